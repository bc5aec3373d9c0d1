/*
 * Paints two sprite atlases in code and returns each as a texture with its sheet: the emoji faces
 * from Build and the bell badges from SkinIcons. Both loops pick a look from the index, paint one
 * cell through ArtKit.PicturePixels, blit it into the atlas canvas, then register a sprite under
 * the same name and rectangle. Face paints an emoji in layers, from the shadow up to the extra,
 * and calls Heart and Star for those shapes. Nothing is random and the colour table is only read,
 * so an index gives the same look each time.
 */
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Art;

/// <summary>
/// The chat's emoji, atlas "ChatEmoji" of "uiAtlasInfo/atlasinfo": 31 round faces named "chat_emoji_01" to
/// "chat_emoji_31", each a mix of face colour, eyes, mouth and an extra (a blush, a tear, a heart, a star).
/// </summary>
public static class ChatEmoji
{
    public const string AtlasName = "ChatEmoji";
    /// <summary>
    /// Size sets the cell, but Face places eyes, mouth and extras at fixed pixel offsets, so a new
    /// Size needs those offsets changed too.
    /// </summary>
    public const int Count = 31, Size = 96, Columns = 8;

    /// <summary>
    /// Build casts numbers to these three enums, so the order of the values decides which face gets
    /// which look. A value added at the end is not picked until the matching modulus in Build grows
    /// with it.
    /// </summary>
    private enum Eyes { Dots, Happy, Wink, Hearts, Closed, Wide, Stars, Sleepy }

    private enum Mouth { Smile, Grin, Open, Flat, Sad, Tongue, Kiss, Wow }

    private enum Extra { None, Blush, Tear, Sweat, Heart, Anger }

    public static (Texture2D Texture, TextAsset Sheet) Build(Theme theme)
    {
        // Rounds up so that a part-filled last row still gets space: (31 + 7) / 8 = 4 rows, a 768
        // by 384 atlas whose last cell stays empty.
        int lines = (Count + Columns - 1) / Columns;
        var atlas = new AtlasSheet(AtlasName, Columns * Size, lines * Size);
        for (int n = 1; n <= Count; n++)
        {
            // Cells fill left to right, then down. For n = 31, i is 30, so x = 6 * 96 = 576 and y
            // = 3 * 96 = 288.
            int i = n - 1, x = i % Columns * Size, y = i / Columns * Size;
            string name = "chat_emoji_" + n.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            // A step of 3 shares no factor with the 7 colours, so neighbours differ and seven
            // faces in a row use the whole table.
            var face = Faces[(i * 3) % Faces.Length];
            var eyes = (Eyes)(i % 8);
            // Eyes and mouth both repeat every 8, so each eye shape keeps one mouth: Dots comes
            // with Grin (i = 0), Hearts with Smile (i = 3, 16 % 8 = 0). Variety beyond those eight
            // pairs comes from the colour, which repeats every 7, and the extra, every 6. The full
            // mix would first repeat after 168 faces, so these 31 all differ.
            var mouth = (Mouth)((i * 5 + 1) % 8);
            var extra = (Extra)((i * 7 + 2) % 6);
            atlas.Canvas.Blit(x, y, Size, Size, ArtKit.PicturePixels(name, Size, Size, (c, r) => Face(c, r, face, eyes, mouth, extra)));
            atlas.Sprite(name, x, y, Size, Size);
        }
        return atlas.Build();
    }

    /// <summary>The loudspeaker skins' icons, atlas "Chat": "speaker_1" to "speaker_5", a bell in each skin's colours.</summary>
    public static (Texture2D Texture, TextAsset Sheet) SkinIcons()
    {
        const int size = 96;
        int count = ArtKit.SkinColours.Length;
        var atlas = new AtlasSheet("Chat", count * size, size);
        for (int s = 1; s <= count; s++)
        {
            // Names count from 1 and the colour array from 0, hence s - 1 here and in the cell's
            // x.
            var colour = Color.FromRgb(ArtKit.SkinColours[s - 1]);
            string name = "speaker_" + s;
            atlas.Canvas.Blit((s - 1) * size, 0, size, size, ArtKit.PicturePixels(name, size, size, (c, r) =>
            {
                var disc = SKRect.Inflate(r, -6, -6);
                using var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(disc.MidX, disc.Top), new SKPoint(disc.MidX, disc.Bottom), [Sk(Shade(colour, 1.05f)), Sk(Shade(colour, 0.6f))], SKShaderTileMode.Clamp) };
                c.DrawOval(disc, fill);
                using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(255, 255, 255, 200) };
                c.DrawOval(disc, rim);
                // KitIcons scales its 24-unit grid to the box, so the 2.5 line width is in grid
                // units and grows with the box.
                KitIcons.Draw(c, "bell", SKRect.Inflate(disc, -18, -18), new SKColor(40, 24, 70), 2.5f);
            }));
            atlas.Sprite(name, (s - 1) * size, 0, size, size);
        }
        return atlas.Build();
    }

    private static readonly Color[] Faces =
    [
        Color.FromRgb(0xFFD45C), Color.FromRgb(0xFFC24B), Color.FromRgb(0xFFB8D9), Color.FromRgb(0xA8E6FF),
        Color.FromRgb(0xC9B8FF), Color.FromRgb(0xB8F5A8), Color.FromRgb(0xFFE08A),
    ];

    private static void Face(SKCanvas c, SKRect r, Color face, Eyes eyes, Mouth mouth, Extra extra)
    {
        // The 6 pixel margin leaves room for the shadow, which is blurred and moved 3 down and
        // would otherwise be cut at the cell's edge.
        var disc = SKRect.Inflate(r, -6, -6);
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(4, 2, 14, 110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
        c.DrawOval(new SKRect(disc.Left, disc.Top + 3, disc.Right, disc.Bottom + 3), shadow);
        using var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(disc.MidX - 10, disc.MidY - 14), disc.Width * 0.7f, [Sk(Shade(face, 1.12f)), Sk(Shade(face, 0.82f))], SKShaderTileMode.Clamp) };
        c.DrawOval(disc, fill);
        // The same dark colour is needed twice: ink strokes lines and arcs, solid fills dots and
        // open mouths.
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(58, 30, 40), Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round };
        using var solid = new SKPaint { IsAntialias = true, Color = new SKColor(58, 30, 40) };
        float cx = disc.MidX, cy = disc.MidY, ex = 15, ey = cy - 8;
        // Runs once per eye, with side -1 for the left of the picture and 1 for the right; only
        // Wink treats the two differently.
        foreach (float side in new[] { -1f, 1f })
        {
            float x = cx + side * ex;
            switch (eyes)
            {
                case Eyes.Dots: c.DrawCircle(x, ey, 5, solid); break;
                // Skia measures arc angles clockwise from the right, so 200 plus a sweep of 140
                // passes over the top and gives an arch. Starting at 20 passes the bottom and
                // gives a cup, as in Closed and Smile.
                case Eyes.Happy: c.DrawArc(new SKRect(x - 7, ey - 4, x + 7, ey + 8), 200, 140, false, ink); break;
                case Eyes.Wink:
                    if (side < 0) c.DrawLine(x - 7, ey, x + 7, ey, ink);
                    else c.DrawCircle(x, ey, 5, solid);
                    break;
                case Eyes.Hearts: Heart(c, x, ey, 8, new SKColor(255, 77, 106)); break;
                case Eyes.Closed: c.DrawArc(new SKRect(x - 7, ey - 8, x + 7, ey + 4), 20, 140, false, ink); break;
                case Eyes.Wide:
                    using (var white = new SKPaint { IsAntialias = true, Color = SKColors.White }) c.DrawCircle(x, ey, 8, white);
                    c.DrawCircle(x, ey + 1, 4, solid);
                    break;
                case Eyes.Stars: Star(c, x, ey, 8, new SKColor(255, 250, 220)); break;
                // Takes Sleepy, the one value without its own case.
                default: c.DrawLine(x - 7, ey + 2, x + 7, ey - 1, ink); break;
            }
        }
        float my = cy + 16;
        switch (mouth)
        {
            case Mouth.Smile: c.DrawArc(new SKRect(cx - 16, my - 14, cx + 16, my + 6), 20, 140, false, ink); break;
            case Mouth.Grin:
                using (var builder = new SKPathBuilder())
                {
                    builder.MoveTo(new SKPoint(cx - 18, my - 6));
                    // The control point pulls the curve only half way: its lowest point is my + 6,
                    // not my + 18. Close then draws the straight upper lip.
                    builder.QuadTo(new SKPoint(cx, my + 18), new SKPoint(cx + 18, my - 6));
                    builder.Close();
                    using var path = builder.Detach();
                    c.DrawPath(path, solid);
                }
                break;
            case Mouth.Open: c.DrawOval(new SKRect(cx - 8, my - 8, cx + 8, my + 8), solid); break;
            case Mouth.Flat: c.DrawLine(cx - 12, my, cx + 12, my, ink); break;
            case Mouth.Sad: c.DrawArc(new SKRect(cx - 14, my - 2, cx + 14, my + 16), 200, 140, false, ink); break;
            case Mouth.Tongue:
                c.DrawArc(new SKRect(cx - 14, my - 12, cx + 14, my + 4), 20, 140, false, ink);
                // Drawn after the mouth line, whose lowest point is my + 4, so the tongue covers
                // it and seems to hang out.
                using (var tongue = new SKPaint { IsAntialias = true, Color = new SKColor(255, 110, 140) }) c.DrawOval(new SKRect(cx - 6, my, cx + 6, my + 12), tongue);
                break;
            case Mouth.Kiss: Heart(c, cx + 2, my, 7, new SKColor(255, 77, 106)); break;
            default: c.DrawOval(new SKRect(cx - 6, my - 10, cx + 6, my + 10), solid); break;
        }
        // None has no case, so nothing is added. These shapes come last and lie over the finished
        // face.
        switch (extra)
        {
            case Extra.Blush:
                using (var blush = new SKPaint { IsAntialias = true, Color = new SKColor(255, 110, 150, 120) })
                {
                    c.DrawOval(new SKRect(cx - 34, cy + 2, cx - 20, cy + 10), blush);
                    c.DrawOval(new SKRect(cx + 20, cy + 2, cx + 34, cy + 10), blush);
                }
                break;
            case Extra.Tear:
                using (var tear = new SKPaint { IsAntialias = true, Color = new SKColor(92, 180, 255) }) c.DrawOval(new SKRect(cx - 26, ey + 6, cx - 18, ey + 18), tear);
                break;
            case Extra.Sweat:
                using (var drop = new SKPaint { IsAntialias = true, Color = new SKColor(120, 200, 255) }) c.DrawOval(new SKRect(disc.Right - 18, disc.Top + 10, disc.Right - 8, disc.Top + 24), drop);
                break;
            // On an 84 pixel disc this centre is 30 right of and 30 above the middle, about 42
            // away, so the heart straddles the rim.
            case Extra.Heart: Heart(c, disc.Right - 12, disc.Top + 12, 9, new SKColor(255, 77, 106)); break;
            case Extra.Anger:
                using (var vein = new SKPaint { IsAntialias = true, Color = new SKColor(230, 40, 60), Style = SKPaintStyle.Stroke, StrokeWidth = 3 })
                {
                    float ax = disc.Left + 14, ay = disc.Top + 14;
                    c.DrawLine(ax - 6, ay, ax + 6, ay, vein);
                    c.DrawLine(ax, ay - 6, ax, ay + 6, vein);
                }
                break;
        }
    }

    /// <summary>
    /// Two mirrored curves run from the bottom point at y + s to the notch at y - 0.4 s and back.
    /// The size s is not a half width: each lobe reaches about 0.86 s sideways, so s = 8 gives a
    /// heart about 14 wide.
    /// </summary>
    private static void Heart(SKCanvas c, float x, float y, float s, SKColor colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = colour };
        using var builder = new SKPathBuilder();
        builder.MoveTo(new SKPoint(x, y + s));
        builder.CubicTo(new SKPoint(x - s * 1.6f, y - s * 0.2f), new SKPoint(x - s * 0.6f, y - s * 1.4f), new SKPoint(x, y - s * 0.4f));
        builder.CubicTo(new SKPoint(x + s * 0.6f, y - s * 1.4f), new SKPoint(x + s * 1.6f, y - s * 0.2f), new SKPoint(x, y + s));
        builder.Close();
        using var path = builder.Detach();
        c.DrawPath(path, paint);
    }

    private static void Star(SKCanvas c, float x, float y, float s, SKColor colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = colour };
        var points = new SKPoint[10];
        for (int k = 0; k < 10; k++)
        {
            // Even points lie on the outer radius and odd ones at 0.45 of it, 36 degrees apart.
            // Subtracting a quarter turn puts point 0 straight up, at (x, y - s), because y grows
            // downwards.
            float radius = k % 2 == 0 ? s : s * 0.45f, a = MathF.PI / 5 * k - MathF.PI / 2;
            points[k] = new SKPoint(x + radius * MathF.Cos(a), y + radius * MathF.Sin(a));
        }
        using var path = ArtKit.Poly(points);
        c.DrawPath(path, paint);
    }
}
