using Encore.Content.Art;
using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Screens;

/// <summary>The lobby's own pictures: the hall backdrop "image/MainBG", the drifting clouds and the stage cards of the create dialog.</summary>
public static class LobbyRoomPictures
{
    private static readonly Dictionary<(Theme, string), Texture2D> s_drawn = new();

    public static Texture2D MainBackground(Theme theme) => Drawn(theme, "MainBG", 960, 540, (c, r) => PaintHall(c, r, theme));

    /// <summary>Soft clouds on a clear ground, seamless from left to right so the sky can scroll.</summary>
    public static Texture2D Clouds(Theme theme) => Drawn(theme, "LobbyClouds", 1024, 512, (c, r) => PaintClouds(c, r, theme));

    public static Texture2D StageCard(Theme theme, int sceneId, Color colour) =>
        Drawn(theme, "LobbyStage" + sceneId, 210, 130, (c, r) => PaintStageCard(c, r, theme, sceneId, colour));

    /// <summary>Each picture drawn once per theme, so the template and its bundle hold the same texture.</summary>
    private static Texture2D Drawn(Theme theme, string name, int width, int height, Action<SKCanvas, SKRect> draw)
    {
        lock (s_drawn)
        {
            if (!s_drawn.TryGetValue((theme, name), out var picture))
                s_drawn[(theme, name)] = picture = ArtKit.Picture(name, width, height, draw);
            return picture;
        }
    }

    private static void PaintHall(SKCanvas c, SKRect r, Theme t)
    {
        using (var ground = new SKPaint { Shader = Vertical(r, Sk(Shade(t.Violet, 0.55f)), Sk(t.BackgroundGlow), Sk(t.Background)) })
            c.DrawRect(r, ground);
        // A dance floor of glowing tiles in perspective across the lower half.
        float horizon = r.Height * 0.58f;
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f };
        for (int i = -12; i <= 12; i++)
        {
            line.Color = Sk(i % 2 == 0 ? t.Accent : t.Cyan, 0.22f);
            c.DrawLine(r.MidX + i * 18, horizon, r.MidX + i * 130, r.Bottom, line);
        }
        for (int k = 0; k < 8; k++)
        {
            float y = horizon + (r.Bottom - horizon) * MathF.Pow(k / 7f, 1.8f);
            line.Color = Sk(t.Violet, 0.18f + k * 0.02f);
            c.DrawLine(r.Left, y, r.Right, y, line);
        }
        // Far windows of the hall: rows of warm lights along the horizon.
        var random = new Random(11);
        using var light = new SKPaint { IsAntialias = true };
        for (int i = 0; i < 60; i++)
        {
            float x = r.Left + (float)random.NextDouble() * r.Width, y = horizon - 14 - (float)random.NextDouble() * 90;
            light.Color = Sk(i % 3 == 0 ? t.Gold : t.Accent2, 0.2f + (float)random.NextDouble() * 0.35f);
            c.DrawRoundRect(new SKRect(x, y, x + 6, y + 10), 2, 2, light);
        }
        // A glow behind the grid's side of the room and sparkles above it.
        using (var glow = new SKPaint
               {
                   Shader = SKShader.CreateRadialGradient(new SKPoint(r.Width * 0.62f, r.Height * 0.45f), r.Width * 0.5f,
                       [Sk(t.Accent, 0.28f), Sk(t.Accent, 0f)], SKShaderTileMode.Clamp),
               })
            c.DrawRect(r, glow);
        for (int i = 0; i < 70; i++)
        {
            float x = r.Left + (float)random.NextDouble() * r.Width, y = (float)random.NextDouble() * horizon * 0.8f;
            light.Color = Sk(i % 4 == 0 ? t.Gold : t.Text, 0.2f + (float)random.NextDouble() * 0.5f);
            c.DrawCircle(x, y, 0.6f + (float)random.NextDouble() * 1.6f, light);
        }
    }

    private static void PaintClouds(SKCanvas c, SKRect r, Theme t)
    {
        var random = new Random(5);
        using var puff = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18) };
        for (int i = 0; i < 14; i++)
        {
            float x = (float)random.NextDouble() * r.Width, y = 40 + (float)random.NextDouble() * r.Height * 0.45f;
            float w = 90 + (float)random.NextDouble() * 160, h = w * 0.32f;
            puff.Color = Sk(i % 3 == 0 ? t.Accent : t.Text, 0.1f + (float)random.NextDouble() * 0.1f);
            // Each cloud drawn three times a width apart, so what leaves one edge comes in at the other.
            foreach (float shift in new[] { -r.Width, 0f, r.Width })
                for (int k = 0; k < 3; k++)
                    c.DrawOval(new SKRect(x + shift + k * w * 0.28f, y - k % 2 * h * 0.3f, x + shift + k * w * 0.28f + w * 0.6f, y + h - k % 2 * h * 0.3f), puff);
        }
    }

    private static void PaintStageCard(SKCanvas c, SKRect r, Theme t, int sceneId, Color colour)
    {
        var shape = Round(r, 10);
        Fill(c, shape, Vertical(r, Sk(Shade(colour, 0.45f)), Sk(Shade(colour, 0.9f))));
        // Spotlights fanning down onto a round stage; the stage's number decides how many.
        using var beam = new SKPaint { IsAntialias = true };
        int beams = sceneId + 2;
        for (int i = 0; i < beams; i++)
        {
            float top = r.Left + r.Width * (i + 0.5f) / beams;
            using var path = new SKPathBuilder();
            path.MoveTo(new SKPoint(top - 3, r.Top));
            path.LineTo(new SKPoint(top + 3, r.Top));
            path.LineTo(new SKPoint(r.MidX + (top - r.MidX) * 0.4f + 22, r.Bottom - 26));
            path.LineTo(new SKPoint(r.MidX + (top - r.MidX) * 0.4f - 22, r.Bottom - 26));
            path.Close();
            using var shapePath = path.Detach();
            beam.Shader = SKShader.CreateLinearGradient(new SKPoint(top, r.Top), new SKPoint(top, r.Bottom), [Sk(t.Text, 0.35f), Sk(t.Text, 0f)], SKShaderTileMode.Clamp);
            c.DrawPath(shapePath, beam);
        }
        using (var floor = new SKPaint { IsAntialias = true, Color = Sk(Shade(colour, 1.35f), 0.9f) })
            c.DrawOval(new SKRect(r.Left + 30, r.Bottom - 38, r.Right - 30, r.Bottom - 12), floor);
        Edge(c, shape, 2, Sk(t.Text, 0.5f));
    }
}
