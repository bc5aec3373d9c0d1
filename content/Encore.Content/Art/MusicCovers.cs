using Encore.Content.Audio;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Art;

/// <summary>
/// The songs' covers, atlas "MusicIcon" of "uiAtlasInfo/atlasinfo", one sprite per row of the music table named by
/// its <c>coverName</c>. Each is drawn from the song's own plan: a gradient in its style's colours, a record with
/// grooves, an equaliser whose bars come from the song's seed, its tempo, and the song's first character large.
/// </summary>
public static class MusicCovers
{
    public const string AtlasName = "MusicIcon";
    public const int Size = 192, Columns = 4;

    /// <summary>The cover of each song row: sprite name, song title, music file name.</summary>
    public static (Texture2D Texture, TextAsset Sheet) Build(Theme theme, IReadOnlyList<(string Cover, string Title, string Mp3Name)> songs)
    {
        int rows = (songs.Count + Columns - 1) / Columns;
        var atlas = new AtlasSheet(AtlasName, Columns * Size, Math.Max(1, rows) * Size);
        for (int i = 0; i < songs.Count; i++)
        {
            var (cover, title, mp3) = songs[i];
            var plan = SongPlan.All.FirstOrDefault(p => p.Mp3Name == mp3) ?? SongPlan.All[i % SongPlan.All.Length];
            int x = i % Columns * Size, y = i / Columns * Size;
            atlas.Canvas.Blit(x, y, Size, Size, ArtKit.PicturePixels(cover, Size, Size, (c, r) => Cover(c, r, theme, plan, title)));
            atlas.Sprite(cover, x, y, Size, Size);
        }
        return atlas.Build();
    }

    private static (Color Top, Color Bottom, Color Glow) Colours(Theme t, SongStyle style) => style switch
    {
        SongStyle.Pop => (t.Accent, t.Violet, t.Gold),
        SongStyle.Funk => (t.Accent2, Shade(t.Accent, 0.7f), t.Gold),
        SongStyle.Electro => (t.Cyan, Shade(t.Violet, 0.6f), t.Accent),
        _ => (Shade(t.Violet, 1.1f), t.PanelDark, t.Cyan),
    };

    private static void Cover(SKCanvas c, SKRect r, Theme t, SongPlan plan, string title)
    {
        var (top, bottom, glow) = Colours(t, plan.Style);
        var random = new Random(plan.Seed * 7919 + plan.Bpm);
        using (var back = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom),
                   [Sk(Shade(top, 1.1f)), Sk(bottom)], null, SKShaderTileMode.Clamp) })
            c.DrawRect(r, back);

        // Soft lights scattered by the song's seed.
        for (int i = 0; i < 5; i++)
        {
            float cx = r.Left + (float)random.NextDouble() * r.Width, cy = r.Top + (float)random.NextDouble() * r.Height * 0.7f;
            float radius = r.Width * (0.12f + (float)random.NextDouble() * 0.22f);
            using var light = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), radius,
                [Sk(i % 2 == 0 ? glow : t.Text, 0.28f), Sk(glow, 0f)], null, SKShaderTileMode.Clamp) };
            c.DrawCircle(cx, cy, radius, light);
        }

        // The record, half out of its sleeve at the right.
        float discR = r.Width * 0.36f, dx = r.Right - discR * 0.72f, dy = r.MidY - r.Height * 0.06f;
        using (var disc = new SKPaint { IsAntialias = true, Color = new SKColor(16, 10, 30, 235) }) c.DrawCircle(dx, dy, discR, disc);
        using (var groove = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f, Color = new SKColor(255, 255, 255, 34) })
            for (float g = discR * 0.45f; g < discR - 3; g += 5) c.DrawCircle(dx, dy, g, groove);
        using (var label = new SKPaint { IsAntialias = true, Color = Sk(glow) }) c.DrawCircle(dx, dy, discR * 0.3f, label);
        using (var hole = new SKPaint { IsAntialias = true, Color = new SKColor(16, 10, 30) }) c.DrawCircle(dx, dy, 3.5f, hole);

        // The equaliser along the bottom: bar heights from the seed, taller for faster songs.
        int bars = 14;
        float barW = r.Width / (bars * 1.6f), baseY = r.Bottom - 12;
        using (var bar = new SKPaint { IsAntialias = true, Shader = Vertical(new SKRect(r.Left, r.MidY, r.Right, baseY), Sk(t.Text, 0.95f), Sk(glow, 0.8f)) })
            for (int i = 0; i < bars; i++)
            {
                float h = r.Height * (0.05f + (float)random.NextDouble() * 0.12f * plan.Bpm / 100f);
                float bx = r.Left + 10 + i * barW * 1.6f;
                c.DrawRoundRect(new SKRoundRect(new SKRect(bx, baseY - h, bx + barW, baseY), barW / 2), bar);
            }

        // The title's first character, large, and the tempo under it.
        using var typeface = ContactSheet.Typeface();
        using var big = new SKFont(typeface, r.Height * 0.42f) { Embolden = true };
        using var small = new SKFont(typeface, r.Height * 0.085f) { Embolden = true };
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(10, 4, 24, 150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
        using var ink = new SKPaint { IsAntialias = true, Color = Sk(t.Text) };
        using var muted = new SKPaint { IsAntialias = true, Color = Sk(t.Text, 0.8f) };
        string first = title.Length > 0 ? title[..1] : "♪";
        float gx = r.Left + r.Width * 0.3f, gy = r.Top + r.Height * 0.56f;
        c.DrawText(first, gx + 3, gy + 4, SKTextAlign.Center, big, shadow);
        c.DrawText(first, gx, gy, SKTextAlign.Center, big, ink);
        c.DrawText($"{plan.Bpm} BPM", r.Left + 12, r.Top + 24, SKTextAlign.Left, small, muted);
        KitIcons.Draw(c, "music", new SKRect(r.Right - 34, r.Top + 8, r.Right - 10, r.Top + 32), Sk(t.Text, 0.9f), 2.2f);
    }
}
