using StbImageSharp;
using StbImageWriteSharp;

namespace Encore.Engine.Rendering;

/// <summary>
/// PNG and JPEG to and from RGBA bytes, in managed code so it works the same with and without a window.
/// The decoder trusts its input too much (a cut-off JPEG makes it spin for ever), so the file's structure is
/// checked first: PNG chunks must lie inside the file, start with the header and end with IEND; JPEG segments
/// must lie inside the file, reach the scan, and the file must end with the end-of-image marker. Pictures larger
/// than <see cref="MaxSide"/> on a side are refused before any pixel is read.
/// </summary>
public static class ImageCodec
{
    public const int MaxSide = 8192;

    public static bool IsPng(ReadOnlySpan<byte> d) => d.Length >= 8 && d[0] == 0x89 && d[1] == (byte)'P' && d[2] == (byte)'N' && d[3] == (byte)'G';

    public static bool IsJpeg(ReadOnlySpan<byte> d) => d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;

    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = [];
        if (!(IsPng(data) ? PngIsWhole(data) : IsJpeg(data) && JpegIsWhole(data))) return false;
        var bytes = data.ToArray();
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

    private static bool PngIsWhole(ReadOnlySpan<byte> d)
    {
        int pos = 8;
        bool first = true;
        while (pos + 12 <= d.Length)
        {
            uint len = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(d[pos..]);
            if (len > (uint)(d.Length - pos - 12)) return false;
            var type = d.Slice(pos + 4, 4);
            if (first && !type.SequenceEqual("IHDR"u8)) return false;
            if (first && len != 13) return false;
            first = false;
            if (type.SequenceEqual("IEND"u8)) return true;
            pos += 12 + (int)len;
        }
        return false;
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

    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public static byte[] EncodeJpg(int width, int height, byte[] rgba, int quality)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, Math.Clamp(quality, 1, 100));
        return ms.ToArray();
    }
}
