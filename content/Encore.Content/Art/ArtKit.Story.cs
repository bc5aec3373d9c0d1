/*
 * Supplies the recipes for the story battle's artist heads, job badges, job-coloured backgrounds
 * and skill medallions. The ArtKit constructor renders each picture as StoryRecipes yields it and
 * packs the results into the kit's atlas. Sprite names come from positions in the tables or from
 * the names in them, so reordering or renaming rows changes what can be looked up and what it
 * shows. ArtistHead, being static and given its theme, can also draw a head without a kit.
 */
using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Art;

/// <summary>The story battle's pictures: the artists' heads, the job badges and backgrounds, and the skills' medallions.</summary>
public sealed partial class ArtKit
{
    /// <summary>The artists' colours, by artist id − 1: stage colour and hair colour.</summary>
    public static readonly (uint Stage, uint Hair)[] ArtistColours = [(0xFF5FA2, 0x3B2140), (0x5CE1FF, 0x6B3B1E), (0xFFD45C, 0x1E1A33), (0x7BE08F, 0x22314A), (0xB38CFF, 0x5A2430)];

    /// <summary>The skills' icons: sprite name in the skill atlas and the line icon drawn on its medallion.</summary>
    public static readonly (string Sprite, string Icon)[] SkillIcons =
    [
        ("skill1001", "dancer"), ("skill_combo", "zap"), ("skill_perfect", "crown"), ("skill_good", "check"), ("skill_tap", "star"),
        ("skill_hold", "lock"), ("skill_swipe", "chevron-right"), ("skill_rescue", "heart"), ("skill_recover", "plus"), ("skill_allout", "trophy"),
        ("exp", "sparkles"), ("skill_music", "music"), ("skill_act", "sparkles"), ("skill_dancefix", "zap"), ("skill_musicfix", "bell"),
        ("skill_actfix", "crown"),
    ];

    private IEnumerable<(KitSprite, Action<SKCanvas, SKRect>)> StoryRecipes()
    {
        var t = _theme;
        // Row 0 becomes artist_head_1, so a new artist belongs at the end of the table.
        for (int i = 0; i < ArtistColours.Length; i++)
        {
            // Copied out for each turn because the actions capture them. The loop's i is one
            // variable shared by all turns, so an action that used it would see a later value if
            // it ran after the loop had moved on.
            var (stage, hair) = ArtistColours[i];
            yield return (Plain($"artist_head_{i + 1}", 128, 128, 4), (c, r) => ArtistHead(c, r, Color.FromRgb(stage), Color.FromRgb(hair), t));
        }
        string[] jobIcons = ["zap", "music", "star"];
        // Paired with jobIcons by index, and the loop counts jobIcons, so an icon without a colour
        // here would throw.
        Color[] jobColours = [t.Accent, t.Cyan, t.Gold];
        for (int i = 0; i < jobIcons.Length; i++)
        {
            var icon = jobIcons[i];
            var colour = jobColours[i];
            yield return (Plain($"job_{i + 1}", 64, 64, 4), (c, r) =>
            {
                var shape = Round(r, r.Width / 2);
                Shadow(c, shape, 3, 2, new SKColor(0, 0, 0, 110));
                Fill(c, shape, Vertical(r, Sk(Shade(colour, 1.2f)), Sk(Shade(colour, 0.7f))));
                Edge(c, shape, 3, Sk(t.Text, 0.9f));
                KitIcons.Draw(c, icon, SKRect.Inflate(r, -14, -14), Sk(t.Text), 2.5f);
            });
            // Numbered by job, not by artist: artist_bg_1 shares its colour with job_1. The
            // 20-pixel slice border is wider than the 18-pixel corner radius, so the corners stay
            // unstretched when the background is resized.
            yield return (Sliced($"artist_bg_{i + 1}", 96, 96, 8, 20, 20, 20, 20), (c, r) =>
            {
                var shape = Round(r, 18);
                Shadow(c, shape, 6, 4, new SKColor(4, 2, 14, 130));
                Fill(c, shape, Vertical(r, Sk(Shade(colour, 0.95f)), Sk(Shade(t.Violet, 0.75f)), Sk(t.PanelDark)));
                Edge(c, shape, 3, Sk(Shade(colour, 1.3f), 0.9f));
                TopRim(c, shape, 3, 0.2f);
            });
        }
        // The prefix is part of the kit's name: exp is looked up as skillicon_exp. Sprite names
        // must differ between rows, while icons may repeat, as zap does.
        foreach (var (sprite, icon) in SkillIcons)
            yield return (Plain("skillicon_" + sprite, 96, 96, 4), (c, r) =>
            {
                var shape = Round(r, r.Width / 2);
                Shadow(c, shape, 4, 3, new SKColor(0, 0, 0, 120));
                Fill(c, shape, Vertical(r, Sk(Shade(t.Gold, 1.15f)), Sk(t.Accent2), Sk(Shade(t.Accent, 0.8f))));
                // The 8-pixel inset leaves the outer gradient visible as a ring. The radius, 48,
                // is more than half of the 80-pixel square, but Skia scales oversized radii down
                // to fit, so the shape is still a circle.
                var inner = Round(SKRect.Inflate(r, -8, -8), r.Width / 2);
                Fill(c, inner, Vertical(inner.Rect, Sk(t.Violet), Sk(t.PanelDark)));
                Edge(c, inner, 2, new SKColor(255, 255, 255, 160));
                KitIcons.Draw(c, icon, SKRect.Inflate(r, -24, -24), Sk(t.Gold), 2.5f, Sk(t.Gold, 0.35f));
            });
    }

    /// <summary>An artist's head and shoulders on a round stage light: hair, face and a collar in the artist's colour.</summary>
    public static void ArtistHead(SKCanvas c, SKRect r, Color stage, Color hair, Theme t)
    {
        var disc = Round(SKRect.Inflate(r, -2, -2), r.Width / 2);
        Fill(c, disc, Vertical(r, Sk(Shade(stage, 1.1f)), Sk(Shade(t.Violet, 0.7f))));
        c.Save();
        // The body oval reaches down to 160, past the picture's bottom at 128; the clip trims it
        // to shoulders inside the disc.
        c.ClipRoundRect(disc, antialias: true);
        // Positions are written for a 128-pixel picture and scaled by u: at 64 pixels a half-width
        // of 34 becomes 17. The scale comes from the width alone, so r needs to be square. The
        // disc's inset and rim do not scale.
        float cx = r.MidX, u = r.Width / 128f;
        using var hairPaint = new SKPaint { IsAntialias = true, Color = Sk(hair) };
        c.DrawOval(new SKRect(cx - 34 * u, r.Top + 22 * u, cx + 34 * u, r.Top + 96 * u), hairPaint);
        using var body = new SKPaint { IsAntialias = true, Shader = Vertical(r, Sk(Shade(stage, 1.2f)), Sk(Shade(stage, 0.75f))) };
        c.DrawOval(new SKRect(cx - 46 * u, r.Top + 92 * u, cx + 46 * u, r.Top + 160 * u), body);
        using var skin = new SKPaint { IsAntialias = true, Color = new SKColor(255, 224, 204) };
        // The neck overlaps the face by 10 units and the body by 6, so no gap shows, and it is
        // drawn after the body to lie in front of the collar.
        c.DrawRect(new SKRect(cx - 9 * u, r.Top + 76 * u, cx + 9 * u, r.Top + 98 * u), skin);
        c.DrawOval(new SKRect(cx - 24 * u, r.Top + 34 * u, cx + 24 * u, r.Top + 86 * u), skin);
        using var fringe = new SKPaint { IsAntialias = true, Color = Sk(hair) };
        // Skia's angles start at the right and run clockwise, so this is the oval's upper half.
        // The fringe ends at 48, clear of the eyes at 60, and follows the face in order to lie
        // over it.
        c.DrawArc(new SKRect(cx - 27 * u, r.Top + 26 * u, cx + 27 * u, r.Top + 70 * u), 180, 180, true, fringe);
        using var eye = new SKPaint { IsAntialias = true, Color = new SKColor(40, 24, 60) };
        c.DrawCircle(cx - 9 * u, r.Top + 60 * u, 3 * u, eye);
        c.DrawCircle(cx + 9 * u, r.Top + 60 * u, 3 * u, eye);
        using var smile = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 * u, Color = new SKColor(200, 80, 110) };
        // Sweeping from 20 to 160 degrees passes through the bottom of the oval, which bends the
        // mouth upwards at its ends.
        c.DrawArc(new SKRect(cx - 7 * u, r.Top + 66 * u, cx + 7 * u, r.Top + 76 * u), 20, 140, false, smile);
        // The clip is lifted before the rim is drawn, as it would otherwise cut off whatever part
        // of the rim lies outside the disc.
        c.Restore();
        Edge(c, disc, 3, Sk(t.Text, 0.9f));
    }
}
