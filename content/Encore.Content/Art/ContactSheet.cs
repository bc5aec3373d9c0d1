/*
 * Lays the kit's sprites out in a grid under a title and returns the sheet as PNG bytes. For each
 * sprite, Png gets an image from Image and a size from ShownSize, then draws it whole, or through
 * DrawNine when it has a border, with two caption lines below. A zero border is the one test for
 * "not sliced", and Png and ShownSize must agree on it. The kit must hold a sprite named
 * "background", which is stretched over the whole sheet first.
 */
using SkiaSharp;

namespace Encore.Content.Art;

/// <summary>
/// A picture of every kit sprite with its name, on the kit's backdrop, for the docs: sliced sprites are shown
/// stretched past their own size, so a broken border shows at a glance.
/// </summary>
public static class ContactSheet
{
    private const int Columns = 8, CellWidth = 240, CellHeight = 190, Top = 90;

    public static byte[] Png(ArtKit kit, Theme theme)
    {
        var sprites = kit.All.ToList();
        // Rounds up: 17 sprites give 3 rows, so the sheet is 90 + 3 * 190 = 660 high. With no
        // sprites only the title band remains.
        int rows = (sprites.Count + Columns - 1) / Columns;
        var info = new SKImageInfo(Columns * CellWidth, Top + rows * CellHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        using (var backdrop = Image(kit, "background"))
            canvas.DrawImage(backdrop, new SKRect(0, 0, info.Width, info.Height), new SKSamplingOptions(SKFilterMode.Linear));
        using var typeface = Typeface();
        using var title = new SKFont(typeface, 40);
        using var caption = new SKFont(typeface, 17);
        using var textPaint = new SKPaint { IsAntialias = true, Color = KitPainter.Sk(theme.Text) };
        using var mutedPaint = new SKPaint { IsAntialias = true, Color = KitPainter.Sk(theme.TextMuted) };
        canvas.DrawText($"Encore art kit: {sprites.Count} sprites in {ArtKit.AtlasName} ({kit.Texture.Width}×{kit.Texture.Height})", 32, 58, SKTextAlign.Left, title, textPaint);
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var cell = SKRect.Create(i % Columns * CellWidth, Top + i / Columns * CellHeight, CellWidth, CellHeight);
            using var image = Image(kit, s.Name);
            // Leaves 216 by 138 for the picture. The 52 taken from the height is 8 above it and 44
            // below for the captions, and the next line centres the picture in that space.
            var (w, h) = ShownSize(s, cell.Width - 24, cell.Height - 52);
            var dst = SKRect.Create(cell.MidX - w / 2, cell.Top + 8 + (cell.Height - 52 - h) / 2, w, h);
            if (s.Border == System.Numerics.Vector4.Zero)
                canvas.DrawImage(image, dst, new SKSamplingOptions(SKFilterMode.Linear));
            else
            {
                DrawNine(canvas, image, s, dst);
            }
            canvas.DrawText(s.Name, cell.MidX, cell.Bottom - 26, SKTextAlign.Center, caption, textPaint);
            canvas.DrawText(s.Border == System.Numerics.Vector4.Zero ? $"{s.Width}×{s.Height}" : $"{s.Width}×{s.Height} 9-slice",
                cell.MidX, cell.Bottom - 7, SKTextAlign.Center, caption, mutedPaint);
        }
        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        // Copies the bytes out before the encoded data is disposed at the end of the method.
        return data.ToArray();
    }

    /// <summary>The nine parts: corners kept, edges and centre stretched, as the UI draws a sliced image.</summary>
    private static void DrawNine(SKCanvas canvas, SKImage image, KitSprite s, SKRect dst)
    {
        var b = s.Border;
        // The border is read as X left, Y bottom, Z right, W top. Rows run downwards, so W goes
        // with the first row and Y with the last.
        float[] sx = [0, b.X, s.FullWidth - b.Z, s.FullWidth], sy = [0, b.W, s.FullHeight - b.Y, s.FullHeight];
        // Borders keep their source pixel size here, so dst must be at least as wide as X + Z and
        // as high as W + Y for the middle part to have a positive size.
        float[] dx = [dst.Left, dst.Left + b.X, dst.Right - b.Z, dst.Right], dy = [dst.Top, dst.Top + b.W, dst.Bottom - b.Y, dst.Bottom];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var src = new SKRect(sx[col], sy[row], sx[col + 1], sy[row + 1]);
                // A side without a border gives an empty strip, for example column 0 when X is 0,
                // and there is nothing to draw from it.
                if (src.Width <= 0 || src.Height <= 0) continue;
                canvas.DrawImage(image, src, new SKRect(dx[col], dy[row], dx[col + 1], dy[row + 1]), new SKSamplingOptions(SKFilterMode.Linear));
            }
    }

    /// <summary>Sliced sprites stretched to show their borders hold; others at their size, shrunk to fit.</summary>
    private static (float W, float H) ShownSize(KitSprite s, float maxW, float maxH)
    {
        float w = s.FullWidth, h = s.FullHeight;
        // With 216 by 138 available, a sliced 64 by 64 sprite becomes 205.2 by 80. An unsliced 432
        // by 138 one skips this and is halved below to 216 by 69.
        if (s.Border != System.Numerics.Vector4.Zero) { w = Math.Max(w, maxW * 0.95f); h = Math.Max(h, Math.Min(maxH, h * 1.25f)); }
        float scale = Math.Min(1f, Math.Min(maxW / w, maxH / h));
        return (w * scale, h * scale);
    }

    /// <summary>
    /// The pixels are read as RGBA with straight alpha in rows without padding. The caller owns the
    /// returned image and must dispose it.
    /// </summary>
    private static SKImage Image(ArtKit kit, string name)
    {
        var s = kit.Info(name);
        var info = new SKImageInfo(s.FullWidth, s.FullHeight, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var data = SKData.CreateCopy(kit.Pixels(name));
        return SKImage.FromPixels(info, data, info.RowBytes);
    }

    /// <summary>The engine's CJK font, copied beside the binaries; Skia's default where it is not found.</summary>
    internal static SKTypeface Typeface()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Fonts", "wqy-microhei.ttf");
        return File.Exists(path) ? SKTypeface.FromFile(path) : SKTypeface.Default;
    }
}
