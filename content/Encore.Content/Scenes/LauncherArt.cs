using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Rendering;

namespace Encore.Content.Scenes;

/// <summary>
/// The launcher's pictures, drawn at pack time: the stage backdrop behind the check and the downloads, a cooler one
/// behind the mini game, a rounded panel, the bar's track and fill, the running marker and the two box buttons.
/// Every stretchable picture is a sliced sprite, so it keeps its corners at any size.
/// </summary>
public static class LauncherArt
{
    public static Sprite Backdrop(string name, Color top, Color bottom, Color light, Theme theme)
    {
        const int w = 480, h = 270;
        var canvas = new PixelCanvas(w, h);
        for (int y = 0; y < h; y++)
        {
            var row = Color.Lerp(top, bottom, y / (float)(h - 1));
            for (int x = 0; x < w; x++) canvas.Set(x, y, row);
        }
        // Three spotlights fanning down onto the stage floor.
        foreach (var (cx, spread) in new[] { (90f, 0.30f), (240f, 0.22f), (390f, 0.30f) })
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float half = 6 + y * spread;
                    float d = MathF.Abs(x - cx) / half;
                    if (d >= 1) continue;
                    float a = (1 - d) * (1 - d) * 0.28f * (1 - y / (float)h * 0.4f);
                    Blend(canvas, x, y, light, a);
                }
        // The stage floor: a band with a bright front edge and scattered sparkles above.
        for (int y = 200; y < h; y++)
            for (int x = 0; x < w; x++) Blend(canvas, x, y, theme.Background, 0.55f + (y - 200) / 140f);
        for (int x = 0; x < w; x++) { Blend(canvas, x, 200, theme.PanelEdge, 0.9f); Blend(canvas, x, 201, theme.Accent, 0.6f); }
        var random = new Random(7);
        for (int i = 0; i < 70; i++)
        {
            int x = random.Next(w), y = random.Next(170);
            Blend(canvas, x, y, theme.Text, 0.35f + (float)random.NextDouble() * 0.5f);
        }
        return Sprite.Whole(canvas.ToTexture(name));
    }

    /// <summary>A rounded panel with an edge; sliced, so the corners keep their size.</summary>
    public static Sprite Panel(string name, Color fill, Color edge, int radius, int edgeWidth)
    {
        int size = radius * 2 + 8;
        var canvas = new PixelCanvas(size, size);
        canvas.Panel(0, 0, size, size, new PanelShape(radius, edgeWidth), fill, edge);
        return Sliced(name, canvas, radius);
    }

    /// <summary>A bar filled with a left-to-right gradient, rounded at both ends.</summary>
    public static Sprite Bar(string name, Color from, Color to, int height)
    {
        int radius = height / 2, width = height * 2;
        var canvas = new PixelCanvas(width, height);
        canvas.Panel(0, 0, width, height, new PanelShape(radius, 0), from, from);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // A lighter top half gives the bar its gloss.
                float gloss = y < height / 2 ? 0.18f : 0f;
                Tint(canvas, x, y, Color.Lerp(Color.Lerp(from, to, x / (float)(width - 1)), Color.White, gloss));
            }
        return Sliced(name, canvas, radius);
    }

    /// <summary>A glowing dot that runs along the bar.</summary>
    public static Sprite Marker(string name, Color core, Color glow)
    {
        const int size = 48;
        var canvas = new PixelCanvas(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                if (d >= 1) continue;
                canvas.Set(x, y, d < 0.35f ? core : glow.WithAlpha((1 - d) * (1 - d)));
            }
        return Sprite.Whole(canvas.ToTexture(name));
    }

    private static Sprite Sliced(string name, PixelCanvas canvas, int border) =>
        new(name, canvas.ToTexture(name), border: new Vector4(border));

    private static void Blend(PixelCanvas canvas, int x, int y, Color c, float a)
    {
        var under = canvas.Get(x, y);
        canvas.Set(x, y, Color.Lerp(under, c with { A = under.A }, Math.Clamp(a, 0, 1)));
    }

    // Recolours a pixel that is already drawn, keeping its coverage.
    private static void Tint(PixelCanvas canvas, int x, int y, Color c)
    {
        var under = canvas.Get(x, y);
        if (under.A > 0) canvas.Set(x, y, c with { A = under.A });
    }
}
