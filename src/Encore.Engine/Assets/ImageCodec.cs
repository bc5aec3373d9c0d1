using Encore.Engine.Assets.Serialization;
using StbImageSharp;
using StbImageWriteSharp;

namespace Encore.Engine.Assets;

/// <summary>
/// The one place pictures are encoded and decoded: PNG and JPEG to and from RGBA bytes (rows from the top), in
/// managed code so it works the same with and without a window. PNG goes through our own code, which checks every
/// chunk's bounds and checksum and writes the same bytes for the same pixels (bundles depend on that); the PNG
/// variants it does not decode itself (palette, 16-bit, interlaced) go to StbImageSharp after the same check.
/// JPEG goes to StbImage(Write)Sharp; that decoder trusts its input too much (a cut-off JPEG makes it spin for
/// ever), so the segments must lie inside the file, reach the scan, and the file must end with the end-of-image
/// marker. Pictures larger than <see cref="MaxSide"/> on a side are refused before any pixel is read.
/// </summary>
public static class ImageCodec
{
    public const int MaxSide = 8192;

    public static bool IsPng(ReadOnlySpan<byte> d) => d.Length >= 8 && d[0] == 0x89 && d[1] == (byte)'P' && d[2] == (byte)'N' && d[3] == (byte)'G';

    public static bool IsJpeg(ReadOnlySpan<byte> d) => d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;

    /// <summary>Decodes a PNG or JPEG picture; false (and no pixels) when the bytes are not a whole, readable one.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = [];
        return (IsPng(data) || IsJpeg(data)) && TryDecode(data.ToArray(), out width, out height, out rgba);
    }

    /// <summary>As above, reading the array in place.</summary>
    public static bool TryDecode(byte[] data, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = [];
        if (IsPng(data)) return TryDecodePng(data, out width, out height, out rgba);
        if (!IsJpeg(data) || !JpegIsWhole(data)) return false;
        return TryDecodeStb(data, out width, out height, out rgba);
    }

    /// <summary>
    /// The size of a PNG picture whose chunks all lie inside the file with matching checksums (what a later decode
    /// needs); false when the bytes are not such a picture or it is too large.
    /// </summary>
    public static bool TryCheckPng(byte[] png, out int width, out int height) =>
        PngCodec.TryReadSize(png, out width, out height) && width <= MaxSide && height <= MaxSide && PngCodec.IsWhole(png);

    /// <summary>
    /// Decodes a PNG picture in bands of rows (see <see cref="PngCodec.DecodeInBands"/>) for a caller that passes the
    /// rows on and keeps none; false, with no band handed over, for a variant our reader leaves to the general
    /// decoder or a picture too large, and false part way when its pixel data turns out broken.
    /// </summary>
    internal static bool TryDecodePngInBands(byte[] png, Span<byte> band, int bandRows, RowsReady flush)
    {
        if (!PngCodec.TryReadSize(png, out int w, out int h) || w > MaxSide || h > MaxSide || !PngCodec.ReadsVariant(png)) return false;
        try
        {
            PngCodec.DecodeInBands(png, band, bandRows, flush);
            return true;
        }
        catch (Exception e) when (e is AssetFormatException or InvalidDataException or IOException) { return false; }
    }

    private static bool TryDecodePng(byte[] png, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = [];
        if (!PngCodec.TryReadSize(png, out int w, out int h) || w > MaxSide || h > MaxSide) return false;
        if (!PngCodec.ReadsVariant(png))
            return PngCodec.IsWhole(png) && TryDecodeStb(png, out width, out height, out rgba);
        if (PngCodec.TryDecode(png, out width, out height) is not { } pixels) return false;
        rgba = pixels;
        return true;
    }

    private static bool TryDecodeStb(byte[] bytes, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = [];
        try
        {
            using (var probe = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(probe);
                if (info is not { } i || i.Width <= 0 || i.Height <= 0 || i.Width > MaxSide || i.Height > MaxSide) return false;
            }
            var result = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (result is null || result.Data is null || result.Data.Length != result.Width * result.Height * 4) return false;
            (width, height, rgba) = (result.Width, result.Height, result.Data);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or OverflowException or IOException)
        {
            return false;
        }
    }

    private static bool JpegIsWhole(ReadOnlySpan<byte> d)
    {
        if (d.Length < 4 || d[^2] != 0xFF || d[^1] != 0xD9) return false;
        int pos = 2;
        while (pos + 4 <= d.Length)
        {
            if (d[pos] != 0xFF) return false;
            byte marker = d[pos + 1];
            if (marker == 0xFF) { pos++; continue; }
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) { pos += 2; continue; }
            int len = (d[pos + 2] << 8) | d[pos + 3];
            if (len < 2 || pos + 2 + len > d.Length) return false;
            if (marker == 0xDA) return pos + 2 + len < d.Length - 2;
            pos += 2 + len;
        }
        return false;
    }

    /// <summary>An 8-bit RGBA PNG; the same pixels always give the same bytes.</summary>
    public static byte[] EncodePng(int width, int height, ReadOnlySpan<byte> rgba) => PngCodec.Encode(width, height, rgba);

    /// <summary>JPEG bytes; <paramref name="quality"/> 1..100. Alpha is dropped.</summary>
    public static byte[] EncodeJpg(int width, int height, byte[] rgba, int quality)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width}x{height} RGBA pixels, got {rgba.Length} bytes");
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, Math.Clamp(quality, 1, 100));
        return ms.ToArray();
    }
}

/// <summary>Rows of a picture handed on as they are decoded: the top row, the row count and their RGBA bytes, valid
/// only during the call.</summary>
internal delegate void RowsReady(int top, int rows, ReadOnlySpan<byte> rgba);
