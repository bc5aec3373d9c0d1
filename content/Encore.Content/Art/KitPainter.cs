using Encore.Engine.Rendering;
using SkiaSharp;

namespace Encore.Content.Art;

/// <summary>The few Skia strokes every kit picture is made of: soft shadows, gradient rounded shapes, edges and gloss.</summary>
internal static class KitPainter
{
    public static SKColor Sk(Color c, float alpha = 1f) =>
        new(To8(c.R), To8(c.G), To8(c.B), To8(c.A * alpha));

    /// <summary><paramref name="c"/> darkened (factor below 1) or lightened towards white (factor above 1).</summary>
    public static Color Shade(Color c, float factor) => factor <= 1f
        ? new Color(c.R * factor, c.G * factor, c.B * factor, c.A)
        : new Color(c.R + (1 - c.R) * (factor - 1), c.G + (1 - c.G) * (factor - 1), c.B + (1 - c.B) * (factor - 1), c.A);

    public static SKShader Vertical(SKRect r, params SKColor[] colours) =>
        SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom), colours, null, SKShaderTileMode.Clamp);

    public static SKShader Horizontal(SKRect r, params SKColor[] colours) =>
        SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Top), colours, null, SKShaderTileMode.Clamp);

    /// <summary>A blurred dark copy of the shape under it, moved down by <paramref name="dy"/>.</summary>
    public static void Shadow(SKCanvas canvas, SKRoundRect shape, float sigma, float dy, SKColor colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = colour, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma) };
        canvas.Save();
        canvas.Translate(0, dy);
        canvas.DrawRoundRect(shape, paint);
        canvas.Restore();
    }

    public static void Fill(SKCanvas canvas, SKRoundRect shape, SKShader shader)
    {
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawRoundRect(shape, paint);
    }

    public static void Fill(SKCanvas canvas, SKRoundRect shape, SKColor colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = colour };
        canvas.DrawRoundRect(shape, paint);
    }

    /// <summary>An edge drawn inside the shape, so the shape keeps its outer size.</summary>
    public static void Edge(SKCanvas canvas, SKRoundRect shape, float width, SKColor colour)
    {
        if (width <= 0) return;
        using var inner = new SKRoundRect(shape.Rect, shape.Radii[0].X, shape.Radii[0].Y);
        inner.Deflate(width / 2, width / 2);
        using var paint = new SKPaint { IsAntialias = true, Color = colour, Style = SKPaintStyle.Stroke, StrokeWidth = width };
        canvas.DrawRoundRect(inner, paint);
    }

    /// <summary>The light band across the top half that makes a button read as raised.</summary>
    public static void Gloss(SKCanvas canvas, SKRect r, float radius, float alpha)
    {
        var band = new SKRect(r.Left + r.Height * 0.12f, r.Top + r.Height * 0.08f, r.Right - r.Height * 0.12f, r.Top + r.Height * 0.5f);
        using var shape = new SKRoundRect(band, Math.Min(radius, band.Height / 2));
        Fill(canvas, shape, Vertical(band, new SKColor(255, 255, 255, To8(alpha)), new SKColor(255, 255, 255, To8(alpha * 0.35f))));
    }

    /// <summary>A thin light line inside the top edge: the lit rim of a panel.</summary>
    public static void TopRim(SKCanvas canvas, SKRoundRect shape, float inset, float alpha)
    {
        using var rim = new SKRoundRect(shape.Rect, shape.Radii[0].X, shape.Radii[0].Y);
        rim.Deflate(inset, inset);
        using var paint = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f,
            Shader = Vertical(rim.Rect, new SKColor(255, 255, 255, To8(alpha)), new SKColor(255, 255, 255, 0)),
        };
        canvas.DrawRoundRect(rim, paint);
    }

    public static SKRoundRect Round(SKRect r, float radius) => new(r, Math.Min(radius, Math.Min(r.Width, r.Height) / 2));

    private static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
