using StbImageSharp;
using StbImageWriteSharp;

namespace Encore.Engine.Rendering;

/// <summary>
/// PNG and JPEG to and from RGBA bytes, in managed code so it works the same with and without a window.
/// Only PNG and JPEG signatures are decoded, and pictures larger than <see cref="MaxSide"/> on a side are refused
/// before any pixel is read.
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
        if (!IsPng(data) && !IsJpeg(data)) return false;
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
