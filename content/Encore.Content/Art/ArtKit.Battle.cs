/*
 * Supplies the rhythm battle's sprites as pairs of a sprite description and a drawing callback,
 * listed lazily by BattleRecipes. The simple pictures are painted inside their callbacks, while
 * bubbles, rings, bursts and medals share helpers that differ only by colour, width or ray count.
 * The helpers keep no state: they paint back to front into the rectangle they are given and
 * dispose their own paints. The colours come from the theme, apart from fixed whites, shadows and
 * two of the medal metals.
 */
using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Art;

/// <summary>The rhythm battle's pictures: the three bubbles, their rings, the swipe arrow and the hit bursts.</summary>
public sealed partial class ArtKit
{
    /// <summary>
    /// Sprite names are fixed strings except for the medals, whose names are numbered from the
    /// order of their colour table.
    /// </summary>
    private IEnumerable<(KitSprite, Action<SKCanvas, SKRect>)> BattleRecipes()
    {
        var t = _theme;
        yield return (Plain("bubble_tap", 128, 128, 8), (c, r) => Bubble(c, r, t.Accent, t.Violet));
        yield return (Plain("bubble_swipe", 128, 128, 8), (c, r) => Bubble(c, r, t.Cyan, t.Violet));
        yield return (Plain("bubble_hold", 128, 128, 8), (c, r) => Bubble(c, r, t.Gold, t.Accent2));
        yield return (Plain("bubble_ring", 128, 128, 0), (c, r) => Ring(c, r, 5, Sk(t.Text, 0.9f)));
        yield return (Plain("hold_ring", 128, 128, 0), (c, r) => Ring(c, r, 12, Sk(t.Gold)));
        yield return (Plain("hold_dot", 32, 32, 4), (c, r) =>
        {
            // The outer stop is the same gold at zero alpha, so the dot fades out without a
            // visible rim.
            using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.MidY), r.Width / 2, [SKColors.White, Sk(t.Gold, 0f)], null, SKShaderTileMode.Clamp) };
            c.DrawOval(r, glow);
        });
        yield return (Plain("swipe_arrow", 64, 64, 4), (c, r) =>
        {
            // Points along +x, so a rotation by the note's angle turns it onto the swipe.
            using var path = Poly(new SKPoint(r.Left + r.Width * 0.2f, r.Top + r.Height * 0.15f), new SKPoint(r.Right - r.Width * 0.1f, r.MidY),
                new SKPoint(r.Left + r.Width * 0.2f, r.Bottom - r.Height * 0.15f), new SKPoint(r.Left + r.Width * 0.38f, r.MidY));
            using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(10, 4, 30, 120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
            c.DrawPath(path, shadow);
            using var fill = new SKPaint { IsAntialias = true, Shader = Horizontal(r, Sk(t.Text, 0.85f), SKColors.White) };
            c.DrawPath(path, fill);
        });
        // Runs from clear on the left to bright on the right, the same +x direction as the arrow,
        // so one rotation suits both.
        yield return (Plain("swipe_stripe", 256, 32, 0), (c, r) =>
        {
            using var paint = new SKPaint { IsAntialias = true, Shader = Horizontal(r, Sk(t.Cyan, 0f), Sk(t.Cyan, 0.55f), Sk(t.Text, 0.75f)) };
            // Takes 6 units off the top and the bottom only. A rectangle 32 high leaves a bar of
            // 20, which the radius of 10 rounds off completely.
            c.DrawRoundRect(new SKRoundRect(SKRect.Inflate(r, 0, -6), 10), paint);
        });
        yield return (Plain("hit_burst", 160, 160, 0), (c, r) => Burst(c, r, t.Gold, 12));
        yield return (Plain("showtime_burst", 256, 256, 0), (c, r) => Burst(c, r, t.Accent, 18));
        yield return (Plain("battle_star", 64, 64, 4), (c, r) => KitIcons.Draw(c, "star", r, Sk(Shade(t.Gold, 1.2f)), 2f, Sk(t.Gold)));
        Color[] medals = [t.Gold, Color.FromRgb(0xD8DEEA), Color.FromRgb(0xE0965A)];
        for (int i = 0; i < medals.Length; i++)
        {
            // The colour is copied because the callback may run after the loop. The variable i is
            // shared by all passes and would then be 3, past the end of the table.
            var medal = medals[i];
            yield return (Plain($"rank_{i + 1}", 96, 96, 6), (c, r) => Medal(c, r, medal, t));
        }
    }

    /// <summary>
    /// Paints shadow, body, rim and shine in that order. ArtKit has another Bubble that takes a
    /// Theme in place of the two colours; the argument types decide which one is called.
    /// </summary>
    private static void Bubble(SKCanvas c, SKRect r, Color body, Color deep)
    {
        var disc = SKRect.Inflate(r, -4, -4);
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(6, 2, 20, 130), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) };
        c.DrawOval(SKRect.Inflate(disc, -2, -2), shadow);
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(disc.MidX - disc.Width * 0.15f, disc.MidY - disc.Height * 0.2f), disc.Width * 0.75f,
                [Sk(Shade(body, 1.25f)), Sk(body), Sk(Shade(deep, 0.8f))], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawOval(disc, fill);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = new SKColor(255, 255, 255, 210) };
        // Pulled in by half the stroke's width of 4, so the rim's outer side ends exactly on the
        // disc's edge.
        c.DrawOval(SKRect.Inflate(disc, -2, -2), edge);
        var shine = new SKRect(disc.Left + disc.Width * 0.22f, disc.Top + disc.Height * 0.12f, disc.Left + disc.Width * 0.58f, disc.Top + disc.Height * 0.36f);
        using var gloss = new SKPaint { IsAntialias = true, Shader = Vertical(shine, new SKColor(255, 255, 255, 200), new SKColor(255, 255, 255, 20)) };
        c.DrawOval(shine, gloss);
    }

    /// <summary>A place medal: a metal disc with a crown.</summary>
    private static void Medal(SKCanvas c, SKRect r, Color metal, Theme t)
    {
        var shape = Round(r, r.Width / 2);
        Shadow(c, shape, 3, 2, new SKColor(0, 0, 0, 110));
        Fill(c, shape, Vertical(r, Sk(Shade(metal, 1.3f)), Sk(Shade(metal, 0.75f))));
        // The radius is still half of the outer width and so too large for this smaller square;
        // Skia scales such radii down to fit, which gives a circle.
        var inner = Round(SKRect.Inflate(r, -r.Width * 0.12f, -r.Width * 0.12f), r.Width / 2);
        // The gradient runs the other way from the outer disc's, dark above and light below, which
        // makes the centre look sunken.
        Fill(c, inner, Vertical(inner.Rect, Sk(Shade(metal, 0.85f)), Sk(Shade(metal, 1.15f))));
        Edge(c, inner, 2, new SKColor(255, 255, 255, 170));
        KitIcons.Draw(c, "crown", SKRect.Inflate(r, -r.Width * 0.26f, -r.Width * 0.26f), Sk(t.PanelDark), 2.5f, Sk(Shade(metal, 1.5f)));
    }

    private static void Ring(SKCanvas c, SKRect r, float width, SKColor colour)
    {
        using var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width + 6, Color = colour.WithAlpha(60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
        // The inset makes room for the glow, whose stroke is 6 wider than the ring. For a width of
        // 5 the inset is 7.5 and half the glow 5.5, leaving 2 units before the blur spreads.
        var ring = SKRect.Inflate(r, -(width / 2 + 5), -(width / 2 + 5));
        c.DrawOval(ring, glow);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = colour };
        c.DrawOval(ring, paint);
    }

    /// <summary>
    /// Rays alternate between long and short, so the count should be even; an odd one would put two
    /// long rays side by side where the circle closes.
    /// </summary>
    private static void Burst(SKCanvas c, SKRect r, Color colour, int rays)
    {
        var centre = new SKPoint(r.MidX, r.MidY);
        using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(centre, r.Width / 2, [Sk(Shade(colour, 1.3f), 0.9f), Sk(colour, 0.35f), Sk(colour, 0f)], [0f, 0.4f, 1f], SKShaderTileMode.Clamp) };
        c.DrawOval(r, glow);
        using var ray = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 190) };
        for (int i = 0; i < rays; i++)
        {
            // With 12 rays the step is 30 degrees. In a rectangle 160 wide the long rays reach
            // 76.8 and the short ones 54.4, both inside the 80 to the edge.
            float a = i * MathF.Tau / rays, len = r.Width * (i % 2 == 0 ? 0.48f : 0.34f), w = r.Width * 0.025f;
            // A thin triangle: two base points lie at right angles to the ray on either side of
            // the centre, and the third is its tip.
            using var path = Poly(new SKPoint(centre.X + MathF.Cos(a + MathF.PI / 2) * w, centre.Y + MathF.Sin(a + MathF.PI / 2) * w),
                new SKPoint(centre.X + MathF.Cos(a) * len, centre.Y + MathF.Sin(a) * len),
                new SKPoint(centre.X - MathF.Cos(a + MathF.PI / 2) * w, centre.Y - MathF.Sin(a + MathF.PI / 2) * w));
            c.DrawPath(path, ray);
        }
    }
}
