/*
 * Holds a picture as one byte array, four bytes per pixel in R, G, B, A order with row 0 at the
 * top, and draws into it. Fill, Panel and Digit write through Set, which drops pixels outside the
 * picture, while Blit clips for itself and copies row pieces directly. Writes replace the old
 * pixel without blending. ToTexture passes on a copy of the array, so drawing may continue
 * afterwards.
 */
using Encore.Engine.Assets;
using Encore.Engine.Rendering;

namespace Encore.Content.Authoring;

/// <summary>An RGBA picture drawn by code (rows top to bottom), turned into a texture without a window.</summary>
public sealed class PixelCanvas(int width, int height)
{
    private readonly byte[] _rgba = new byte[width * height * 4];

    public int Width { get; } = width;
    public int Height { get; } = height;

    public void Set(int x, int y, Color c)
    {
        // The cast turns a negative coordinate into a huge unsigned one, so one comparison rejects
        // both sides.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        _rgba[i] = To8(c.R); _rgba[i + 1] = To8(c.G); _rgba[i + 2] = To8(c.B); _rgba[i + 3] = To8(c.A);
    }

    public Color Get(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        return new Color(_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f, _rgba[i + 3] / 255f);
    }

    public void Fill(int x, int y, int w, int h, Color c)
    {
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++) Set(xx, yy, c);
    }

    /// <summary>Copies straight-alpha RGBA rows (top to bottom) of a <paramref name="w"/> by <paramref name="h"/> picture to (x, y).</summary>
    public void Blit(int x, int y, int w, int h, ReadOnlySpan<byte> rgba)
    {
        for (int row = 0; row < h; row++)
        {
            int yy = y + row;
            if ((uint)yy >= (uint)Height) continue;
            // With Width 10, x = -2 and w = 5, x0 is 0 and x1 is 3: three pixels are copied,
            // starting two into the source row.
            int x0 = Math.Max(0, x), x1 = Math.Min(Width, x + w);
            if (x1 <= x0) continue;
            rgba.Slice((row * w + x0 - x) * 4, (x1 - x0) * 4).CopyTo(_rgba.AsSpan((yy * Width + x0) * 4));
        }
    }

    /// <summary>A filled rectangle with rounded corners and an edge of another colour.</summary>
    public void Panel(int x, int y, int w, int h, PanelShape shape, Color fill, Color edge)
    {
        int r = Math.Min(shape.CornerRadius, Math.Min(w, h) / 2);
        for (int yy = 0; yy < h; yy++)
            for (int xx = 0; xx < w; xx++)
            {
                float d = CornerDistance(xx, yy, w, h, r);
                if (d > r) continue;
                // The last test carries the edge round the corner arc, which the four side tests
                // miss.
                bool onEdge = xx < shape.Edge || yy < shape.Edge || xx >= w - shape.Edge || yy >= h - shape.Edge || d > r - shape.Edge;
                Set(x + xx, y + yy, onEdge && shape.Edge > 0 ? edge : fill);
            }
    }

    private static float CornerDistance(int x, int y, int w, int h, int r)
    {
        // Snaps to the nearest corner centre: with w = 20 and r = 4, x = 1 becomes 4 and x = 18
        // becomes 15. A pixel moved on fewer than two axes is outside the corner squares and
        // counts as distance 0.
        int cx = x < r ? r : x >= w - r ? w - r - 1 : x;
        int cy = y < r ? r : y >= h - r ? h - r - 1 : y;
        if (cx == x || cy == y) return 0;
        return MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
    }

    /// <summary>Draws a digit 0-9 from a 3 by 5 cell font, each cell <paramref name="scale"/> pixels square.</summary>
    public void Digit(int x, int y, int digit, int scale, Color c)
    {
        var rows = DigitFont[digit];
        for (int row = 0; row < 5; row++)
            for (int col = 0; col < 3; col++)
                if ((rows[row] >> (2 - col) & 1) != 0) Fill(x + col * scale, y + row * scale, scale, scale, c);
    }

    /// <summary>
    /// One number per row, the left cell in the highest of three bits: 6 is 110, so left and middle
    /// are filled.
    /// </summary>
    private static readonly int[][] DigitFont =
    [
        [7, 5, 5, 5, 7], [2, 6, 2, 2, 7], [7, 1, 7, 4, 7], [7, 1, 7, 1, 7], [5, 5, 7, 1, 1],
        [7, 4, 7, 1, 7], [7, 4, 7, 5, 7], [7, 1, 1, 1, 1], [7, 5, 7, 5, 7], [7, 5, 7, 1, 7],
    ];

    public Texture2D ToTexture(string name) => Texture2D.FromPixels(name, Width, Height, _rgba.ToArray());

    private static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
