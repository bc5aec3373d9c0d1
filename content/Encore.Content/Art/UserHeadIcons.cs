/*
 * Draws one round portrait for each distinct head icon name and packs them into a sprite atlas.
 * Build drops duplicate names, counts each name's place among those of its sex, and asks LookOf
 * for the matching colours and hair style. It then hands Face to ArtKit.PicturePixels as the
 * drawing callback, copies the pixels into a grid cell and registers that cell under the name.
 * Face paints from back to front, so the order of its drawing calls decides what covers what.
 */
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Art;

/// <summary>
/// The default head pictures, atlas "UserHeadIcon" of "uiAtlasInfo/atlasinfo": one stylised face per row of the
/// player table, named by its <c>headIconName</c>. Boys and girls differ by hair; each face has its own background,
/// hair and shirt colour so that the seats stay apart at 78 pixels.
/// </summary>
public static class UserHeadIcons
{
    public const string AtlasName = "UserHeadIcon";
    /// <summary>
    /// Cell side in pixels and cells per atlas row, which makes the atlas 384 pixels wide. Face
    /// scales its shapes from the rectangle's width, apart from a fixed 2-pixel inset of the badge.
    /// </summary>
    public const int Size = 128, Columns = 3;

    /// <summary>
    /// Selects the shapes Face draws. Long and Pigtails also have a part behind the head, and they
    /// share one front shape.
    /// </summary>
    private enum Hair { Short, Spiky, Cap, Long, Bun, Pigtails }

    /// <summary>
    /// The colours and hair style of one face. With Hair.Cap the cap takes the Shirt colour, and
    /// HairColour shows only in the highlight stroke.
    /// </summary>
    private sealed record Look(Color Back, Color HairColour, Color Shirt, Color Skin, Hair Hair);

    /// <summary>
    /// Indexed by the face's place modulo the array length, so entries can be added without
    /// touching LookOf.
    /// </summary>
    private static readonly Color[] Skins = [Color.FromRgb(0xFFD9B8), Color.FromRgb(0xF1C09A), Color.FromRgb(0xD9A27A)];

    /// <summary>Face plans by sex (1 boy, 2 girl) and the row's place among the rows of that sex.</summary>
    private static Look LookOf(Theme t, int sex, int index)
    {
        // Skin and look both repeat after three faces, so index 3 gives the same face as index 0
        // of that sex.
        var skin = Skins[index % Skins.Length];
        if (sex == 2)
            return (index % 3) switch
            {
                0 => new Look(t.Accent, Color.FromRgb(0x3B2140), t.Gold, skin, Hair.Long),
                1 => new Look(t.Violet, Color.FromRgb(0xFFB347), t.Cyan, skin, Hair.Bun),
                _ => new Look(t.Success, Color.FromRgb(0x8B3A2E), t.Accent, skin, Hair.Pigtails),
            };
        // Any sex value other than 2 ends here, not only 1.
        return (index % 3) switch
        {
            0 => new Look(t.Cyan, Color.FromRgb(0x2A1E3A), t.Violet, skin, Hair.Short),
            1 => new Look(t.Accent2, Color.FromRgb(0x5A3A1E), t.Success, skin, Hair.Spiky),
            _ => new Look(Shade(t.Gold, 0.9f), Color.FromRgb(0x1E2A5A), t.Warning, skin, Hair.Cap),
        };
    }

    /// <summary>One head picture per player row: sprite name (its head icon name) and sex.</summary>
    public static (Texture2D Texture, TextAsset Sheet) Build(Theme theme, IReadOnlyList<(string HeadIcon, int Sex)> rows)
    {
        // Several players may share a head icon, and each name must give one sprite. The order of
        // first appearance is kept, and it decides both the cell and the look, so reordering the
        // rows changes the faces.
        var names = rows.Select(r => r.HeadIcon).Distinct(StringComparer.Ordinal).ToList();
        // Rounds up to whole rows: 4 names give (4 + 2) / 3 = 2 rows. With no names the count is
        // raised to 1, so the atlas still has a height of 128.
        int count = Math.Max(1, names.Count), lines = (count + Columns - 1) / Columns;
        var atlas = new AtlasSheet(AtlasName, Columns * Size, lines * Size);
        // Number of names already placed for each sex.
        var seen = new Dictionary<int, int>();
        for (int i = 0; i < names.Count; i++)
        {
            // When rows share a name, the first of them decides the sex.
            int sex = rows.First(r => r.HeadIcon == names[i]).Sex;
            // A missing key reads as 0, so the first name of each sex gets place 0. Boys and girls
            // count separately, whatever their order in the table.
            int nth = seen.GetValueOrDefault(sex);
            seen[sex] = nth + 1;
            var look = LookOf(theme, sex, nth);
            // Fills the grid row by row: i = 4 gives column 1, row 1, so x = 128 and y = 128.
            int x = i % Columns * Size, y = i / Columns * Size;
            // The pixels and the sprite entry below must use the same rectangle, or the name would
            // point at another face.
            atlas.Canvas.Blit(x, y, Size, Size, ArtKit.PicturePixels(names[i], Size, Size, (c, r) => Face(c, r, theme, look)));
            atlas.Sprite(names[i], x, y, Size, Size);
        }
        return atlas.Build();
    }

    /// <summary>
    /// Takes the finished path out of the builder, draws it and disposes it. The builder itself
    /// stays the caller's to dispose.
    /// </summary>
    private static void DrawBuilt(SKCanvas c, SKPathBuilder builder, SKPaint paint)
    {
        using var path = builder.Detach();
        c.DrawPath(path, paint);
    }

    /// <summary>
    /// Paints one portrait into the rectangle. Positions are given in head radii from the head's
    /// centre (cx, headY), with y growing downwards, so a negative factor lies above the centre.
    /// </summary>
    private static void Face(SKCanvas c, SKRect r, Theme t, Look look)
    {
        float s = r.Width, cx = r.MidX;
        // Round badge: the face's own colour, a lighter top, a thin light rim.
        var badge = new SKRect(r.Left + 2, r.Top + 2, r.Right - 2, r.Bottom - 2);
        // Everything up to Restore is clipped to the round badge, which cuts off the shoulders and
        // the corners of the background.
        c.Save();
        using (var clip = new SKPathBuilder())
        {
            clip.AddOval(badge);
            using var done = clip.Detach();
            c.ClipPath(done, antialias: true);
        }
        using (var back = new SKPaint { IsAntialias = true, Shader = Vertical(badge, Sk(Shade(look.Back, 1.25f)), Sk(Shade(look.Back, 0.7f))) })
            c.DrawRect(badge, back);
        // The light fades to zero alpha exactly at the circle's radius, so it leaves no visible
        // edge.
        using (var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(cx, r.Top + s * 0.3f), s * 0.45f,
                   [Sk(t.Text, 0.35f), Sk(t.Text, 0f)], null, SKShaderTileMode.Clamp) })
            c.DrawCircle(cx, r.Top + s * 0.3f, s * 0.45f, glow);

        // For a width of 128 the head radius is about 28 pixels and its centre lies about 56
        // pixels below the top.
        float headR = s * 0.22f, headY = r.Top + s * 0.44f;
        using var skin = new SKPaint { IsAntialias = true, Color = Sk(look.Skin) };
        using var skinShade = new SKPaint { IsAntialias = true, Color = Sk(Shade(look.Skin, 0.85f)) };
        using var hair = new SKPaint { IsAntialias = true, Color = Sk(look.HairColour) };
        using var hairLight = new SKPaint { IsAntialias = true, Color = Sk(Shade(look.HairColour, 1.6f), 0.6f), Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.02f, StrokeCap = SKStrokeCap.Round };

        // Hair that falls behind the head and shoulders.
        if (look.Hair == Hair.Long)
            c.DrawRoundRect(new SKRoundRect(new SKRect(cx - headR * 1.25f, headY - headR * 0.6f, cx + headR * 1.25f, headY + headR * 1.9f), headR * 0.6f), hair);
        // Drawn before the head and the ties, which later cover the inner and upper parts of these
        // ovals.
        if (look.Hair == Hair.Pigtails)
        {
            c.DrawOval(cx - headR * 1.35f, headY + headR * 0.5f, headR * 0.38f, headR * 0.75f, hair);
            c.DrawOval(cx + headR * 1.35f, headY + headR * 0.5f, headR * 0.38f, headR * 0.75f, hair);
        }

        // Shoulders in the shirt colour, with a neck.
        using (var shirt = new SKPaint { IsAntialias = true, Shader = Vertical(new SKRect(r.Left, headY + headR, r.Right, r.Bottom), Sk(Shade(look.Shirt, 1.1f)), Sk(Shade(look.Shirt, 0.75f))) })
            c.DrawOval(cx, r.Bottom + s * 0.02f, s * 0.36f, s * 0.26f, shirt);
        // The neck starts at 0.7 radii, above the chin at 1.08, so the head drawn later hides its
        // upper edge.
        c.DrawRect(cx - headR * 0.35f, headY + headR * 0.7f, headR * 0.7f, headR * 0.6f, skinShade);
        using (var collar = new SKPaint { IsAntialias = true, Color = Sk(t.Text, 0.9f), Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.025f, StrokeCap = SKStrokeCap.Round })
        using (var v = new SKPathBuilder())
        {
            v.MoveTo(cx - headR * 0.55f, headY + headR * 1.28f);
            v.LineTo(cx, headY + headR * 1.6f);
            v.LineTo(cx + headR * 0.55f, headY + headR * 1.28f);
            DrawBuilt(c, v, collar);
        }

        // Ears and head.
        c.DrawCircle(cx - headR * 0.98f, headY + headR * 0.1f, headR * 0.2f, skinShade);
        // The ears are centred almost on the head's outline, so the head oval drawn next covers
        // their inner halves.
        c.DrawCircle(cx + headR * 0.98f, headY + headR * 0.1f, headR * 0.2f, skinShade);
        c.DrawOval(cx, headY, headR, headR * 1.08f, skin);

        // Hair over the head.
        switch (look.Hair)
        {
            case Hair.Short:
                using (var p = new SKPathBuilder())
                {
                    // Skia measures angles clockwise from the right, so 180 plus a sweep of 180
                    // runs from the left end over the top to the right end. The other hair shapes
                    // start with the same kind of arc, and the curves after it return to the left
                    // as the hairline.
                    p.AddArc(new SKRect(cx - headR * 1.05f, headY - headR * 1.2f, cx + headR * 1.05f, headY + headR * 0.6f), 180, 180);
                    p.LineTo(cx + headR * 0.7f, headY - headR * 0.35f);
                    p.QuadTo(cx, headY - headR * 0.7f, cx - headR * 0.9f, headY - headR * 0.2f);
                    p.Close();
                    DrawBuilt(c, p, hair);
                }
                break;
            case Hair.Spiky:
                using (var p = new SKPathBuilder())
                {
                    p.MoveTo(cx - headR * 1.05f, headY - headR * 0.1f);
                    // Horizontal places of the five tips, in head radii. Odd tips rise to 1.6
                    // radii and even ones to 1.45, with a valley at 0.85 halfway between
                    // neighbours.
                    float[] tips = [-0.95f, -0.5f, 0f, 0.5f, 0.95f];
                    for (int i = 0; i < tips.Length; i++)
                    {
                        p.LineTo(cx + tips[i] * headR, headY - headR * (1.45f + (i % 2) * 0.15f));
                        // The last tip has no neighbour, so the outline goes from there straight
                        // down to the right temple.
                        if (i < tips.Length - 1) p.LineTo(cx + (tips[i] + tips[i + 1]) / 2 * headR, headY - headR * 0.85f);
                    }
                    p.LineTo(cx + headR * 1.05f, headY - headR * 0.1f);
                    p.QuadTo(cx, headY - headR * 0.75f, cx - headR * 1.05f, headY - headR * 0.1f);
                    DrawBuilt(c, p, hair);
                }
                break;
            case Hair.Cap:
                using (var capPaint = new SKPaint { IsAntialias = true, Color = Sk(look.Shirt) })
                using (var p = new SKPathBuilder())
                {
                    p.AddArc(new SKRect(cx - headR * 1.08f, headY - headR * 1.25f, cx + headR * 1.08f, headY + headR * 0.4f), 180, 180);
                    // Closing the half oval directly gives the cap a straight lower edge, about
                    // 0.43 radii above the head's centre. The brim below overlaps that edge and
                    // reaches past the head on the right only.
                    p.Close();
                    DrawBuilt(c, p, capPaint);
                    c.DrawRoundRect(new SKRoundRect(new SKRect(cx - headR * 0.2f, headY - headR * 0.5f, cx + headR * 1.55f, headY - headR * 0.28f), headR * 0.1f), capPaint);
                }
                break;
            case Hair.Long or Hair.Pigtails:
                using (var p = new SKPathBuilder())
                {
                    p.AddArc(new SKRect(cx - headR * 1.12f, headY - headR * 1.25f, cx + headR * 1.12f, headY + headR * 0.7f), 180, 180);
                    p.LineTo(cx + headR * 1.05f, headY + headR * 0.2f);
                    // Two curves meet at a parting left of the middle, so the fringe is uneven and
                    // locks hang down to both temples.
                    p.QuadTo(cx + headR * 0.5f, headY - headR * 0.75f, cx - headR * 0.2f, headY - headR * 0.5f);
                    p.QuadTo(cx - headR * 0.7f, headY - headR * 0.3f, cx - headR * 1.05f, headY + headR * 0.2f);
                    p.Close();
                    DrawBuilt(c, p, hair);
                }
                if (look.Hair == Hair.Pigtails)
                    using (var tie = new SKPaint { IsAntialias = true, Color = Sk(t.Gold) })
                    {
                        // Drawn after the hair so that the ties lie on top of the pigtails.
                        c.DrawCircle(cx - headR * 1.2f, headY + headR * 0.05f, headR * 0.14f, tie);
                        c.DrawCircle(cx + headR * 1.2f, headY + headR * 0.05f, headR * 0.14f, tie);
                    }
                break;
            case Hair.Bun:
                // The bun reaches down to 0.8 radii above the centre while the hair rises to 1.2,
                // so the two overlap without a gap. The band drawn last covers part of the join.
                c.DrawCircle(cx, headY - headR * 1.25f, headR * 0.45f, hair);
                using (var p = new SKPathBuilder())
                {
                    p.AddArc(new SKRect(cx - headR * 1.08f, headY - headR * 1.2f, cx + headR * 1.08f, headY + headR * 0.6f), 180, 180);
                    p.LineTo(cx + headR * 1.0f, headY);
                    p.QuadTo(cx + headR * 0.2f, headY - headR * 0.8f, cx - headR * 1.0f, headY);
                    p.Close();
                    DrawBuilt(c, p, hair);
                }
                using (var band = new SKPaint { IsAntialias = true, Color = Sk(t.Accent) })
                    c.DrawRoundRect(new SKRoundRect(new SKRect(cx - headR * 0.4f, headY - headR * 0.98f, cx + headR * 0.4f, headY - headR * 0.8f), headR * 0.08f), band);
                break;
        }
        // A short highlight at the upper left, drawn after the switch so that it lies on every
        // hair style, the cap included.
        c.DrawArc(new SKRect(cx - headR * 0.7f, headY - headR * 1.0f, cx + headR * 0.2f, headY - headR * 0.2f), 200, 50, false, hairLight);

        // Eyes, cheeks and a smile.
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(40, 24, 48) };
        using var shine = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // The girls' hair styles get slightly larger eyes. The test is on the hair because the
        // look does not carry the sex.
        float eyeY = headY + headR * 0.12f, eyeX = headR * 0.42f, eyeR = headR * (look.Hair is Hair.Long or Hair.Bun or Hair.Pigtails ? 0.17f : 0.14f);
        foreach (float side in new[] { -1f, 1f })
        {
            c.DrawOval(cx + side * eyeX, eyeY, eyeR, eyeR * 1.2f, ink);
            // The eyes are mirrored by side but the shine is not: it sits at the upper right of
            // both, as from a single light.
            c.DrawCircle(cx + side * eyeX + eyeR * 0.35f, eyeY - eyeR * 0.4f, eyeR * 0.35f, shine);
        }
        using (var cheek = new SKPaint { IsAntialias = true, Color = Sk(t.Accent, 0.35f) })
        {
            c.DrawOval(cx - headR * 0.62f, headY + headR * 0.45f, headR * 0.17f, headR * 0.1f, cheek);
            c.DrawOval(cx + headR * 0.62f, headY + headR * 0.45f, headR * 0.17f, headR * 0.1f, cheek);
        }
        // From 20 degrees through 90, which is the bottom because y grows downwards, to 160: the
        // lower part of the oval, a smile.
        using (var mouth = new SKPaint { IsAntialias = true, Color = new SKColor(120, 40, 60), Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.022f, StrokeCap = SKStrokeCap.Round })
            c.DrawArc(new SKRect(cx - headR * 0.3f, headY + headR * 0.3f, cx + headR * 0.3f, headY + headR * 0.72f), 20, 140, false, mouth);
        // Ends the clip before the rim is drawn, so the badge's clip does not apply to the stroke.
        c.Restore();

        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.035f, Color = Sk(t.Text, 0.9f) };
        // The radius is reduced by about half the stroke width, which keeps the rim's outer edge
        // just within the badge.
        c.DrawOval(badge.MidX, badge.MidY, badge.Width / 2 - s * 0.018f, badge.Height / 2 - s * 0.018f, rim);
    }
}
