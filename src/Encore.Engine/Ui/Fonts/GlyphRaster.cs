namespace Encore.Engine.Ui.Fonts;

/// <summary>
/// The pixel sizes a window backend rasterises glyphs at. Text up to <see cref="BaseSize"/> uses the start atlas
/// (shrunk, which keeps it sharp); larger text gets an atlas of the next size up, so a title is drawn from bitmaps
/// about its own size instead of a small one blown up.
/// </summary>
public static class GlyphRaster
{
    public const int BaseSize = 32;

    /// <summary>Above this, bitmaps are enlarged; titles that large are rare and a few per cent soft.</summary>
    public const int MaxSize = 256;

    private static readonly int[] Sizes = [BaseSize, 48, 64, 96, 128, 192, MaxSize];

    /// <summary>The size to rasterise a glyph drawn <paramref name="pixels"/> tall at: the smallest that is at most a
    /// tenth smaller than it.</summary>
    public static int SizeFor(float pixels)
    {
        foreach (int size in Sizes)
            if (pixels <= size * 1.1f) return size;
        return MaxSize;
    }

    /// <summary>The next smaller raster size, or 0 below the base one.</summary>
    public static int Smaller(int size)
    {
        int i = Array.IndexOf(Sizes, size);
        return i > 0 ? Sizes[i - 1] : 0;
    }
}
