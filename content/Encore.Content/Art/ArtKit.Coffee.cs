/*
 * Paints the shop's medallion and its coffee cup, each offered by CoffeeRecipes as a sprite
 * description with an action to run later. Cup works in layers from back to front, so the order of
 * its draw calls decides what hides what. Its coordinates and line widths are fractions of the
 * rectangle and scale with it; only the blur of the glow is in fixed pixels.
 */
using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Art;

/// <summary>The coffee shop's pictures: the star-spar medallion and the cup that follows the pointer over the stroke area.</summary>
public sealed partial class ArtKit
{
    private IEnumerable<(KitSprite, Action<SKCanvas, SKRect>)> CoffeeRecipes()
    {
        var t = _theme;
        // Medallion also draws the achievement categories in ProgressRecipes, so a change to its
        // look shows in both places.
        yield return (Plain("item_spar", 96, 96, 4), (c, r) => Medallion(c, r, t, Color.FromRgb(0x8FE3FF), "sparkles"));
        yield return (Plain("coffee_cup", 128, 128, 6), (c, r) => Cup(c, r, t));
    }

    /// <summary>A white cup of coffee with a heart of foam, seen from a little above.</summary>
    public static void Cup(SKCanvas c, SKRect r, Theme t)
    {
        float w = r.Width, h = r.Height, x = r.Left, y = r.Top;
        using var glow = new SKPaint { IsAntialias = true, Color = Sk(t.Gold, 0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8) };
        c.DrawOval(new SKRect(x + w * 0.1f, y + h * 0.18f, x + w * 0.9f, y + h * 0.92f), glow);
        // The handle is a full ring drawn before the body. It spans 0.66 to 0.9 of the width and
        // the body reaches 0.74, so the body hides its left side and only a loop stays visible.
        using var handle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w * 0.07f, Color = Sk(Color.FromRgb(0xF6EFE6)) };
        c.DrawOval(new SKRect(x + w * 0.66f, y + h * 0.42f, x + w * 0.9f, y + h * 0.7f), handle);
        using var body = new SKPaint { IsAntialias = true, Shader = Horizontal(r, Sk(Color.FromRgb(0xE8DCCB)), Sk(Color.FromRgb(0xFFFFFF)), Sk(Color.FromRgb(0xD9CBB6))) };
        using var cup = SKPath.ParseSvgPathData($"M {x + w * 0.16f} {y + h * 0.38f} L {x + w * 0.74f} {y + h * 0.38f} "
            + $"C {x + w * 0.72f} {y + h * 0.7f} {x + w * 0.62f} {y + h * 0.84f} {x + w * 0.45f} {y + h * 0.84f} "
            + $"C {x + w * 0.28f} {y + h * 0.84f} {x + w * 0.18f} {y + h * 0.7f} {x + w * 0.16f} {y + h * 0.38f} Z");
        c.DrawPath(cup, body);
        // The rim's centre lies at 0.38 of the height, midway between 0.3 and 0.46, which is where
        // the body has its straight top edge. It is slightly wider than the body and so hides that
        // edge.
        using var rim = new SKPaint { IsAntialias = true, Color = Sk(Color.FromRgb(0xFBF6EE)) };
        c.DrawOval(new SKRect(x + w * 0.14f, y + h * 0.3f, x + w * 0.76f, y + h * 0.46f), rim);
        using var coffee = new SKPaint { IsAntialias = true, Shader = Vertical(r, Sk(Color.FromRgb(0x8A5A36)), Sk(Color.FromRgb(0x5A341E))) };
        c.DrawOval(new SKRect(x + w * 0.19f, y + h * 0.32f, x + w * 0.71f, y + h * 0.44f), coffee);
        using var foam = new SKPaint { IsAntialias = true, Color = Sk(Color.FromRgb(0xF4E2C8)) };
        // The heart starts and ends at its lower tip and mirrors around 0.45, the cup's middle.
        // Its heights, 0.33 to 0.425, stay within the coffee's 0.32 to 0.44.
        using var heart = SKPath.ParseSvgPathData($"M {x + w * 0.45f} {y + h * 0.425f} C {x + w * 0.36f} {y + h * 0.38f} {x + w * 0.38f} {y + h * 0.33f} {x + w * 0.45f} {y + h * 0.355f} C {x + w * 0.52f} {y + h * 0.33f} {x + w * 0.54f} {y + h * 0.38f} {x + w * 0.45f} {y + h * 0.425f} Z");
        c.DrawPath(heart, foam);
        // Drawn after the body, so it covers the cup's foot: the saucer starts at 0.8 and the body
        // ends at 0.84.
        using var saucer = new SKPaint { IsAntialias = true, Shader = Vertical(r, Sk(Color.FromRgb(0xFFFFFF)), Sk(Color.FromRgb(0xCFC2B0))) };
        c.DrawOval(new SKRect(x + w * 0.04f, y + h * 0.8f, x + w * 0.9f, y + h * 0.94f), saucer);
        using var steam = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w * 0.04f, StrokeCap = SKStrokeCap.Round, Color = Sk(t.Text, 0.75f) };
        for (int i = 0; i < 3; i++)
        {
            // The wisps stand at 0.32, 0.45 and 0.58 of the width, evenly around the cup's middle.
            float sx = x + w * (0.32f + i * 0.13f);
            using var wisp = SKPath.ParseSvgPathData($"M {sx} {y + h * 0.27f} C {sx - w * 0.06f} {y + h * 0.2f} {sx + w * 0.06f} {y + h * 0.14f} {sx} {y + h * 0.06f}");
            c.DrawPath(wisp, steam);
        }
    }
}
