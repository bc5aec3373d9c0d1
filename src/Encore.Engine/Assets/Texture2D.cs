namespace Encore.Engine.Assets;

/// <summary>A picture kept as PNG bytes; backends upload it, code that needs pixels decodes it.</summary>
public sealed class Texture2D : Asset
{
    private byte[]? _pixels;

    public Texture2D(string name, int width, int height, byte[] png)
    {
        Name = name;
        Width = width;
        Height = height;
        Png = png;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The encoded picture.</summary>
    public byte[] Png { get; }

    /// <summary>A texture from PNG bytes, or null when they are not a PNG picture this engine reads.</summary>
    public static Texture2D? FromPng(string name, byte[] png) =>
        ImageCodec.IsPng(png) && PngCodec.TryReadSize(png, out int w, out int h) ? new Texture2D(name, w, h, png) : null;

    /// <summary>A texture from RGBA pixels (rows top to bottom).</summary>
    public static Texture2D FromPixels(string name, int width, int height, byte[] rgba) =>
        new(name, width, height, ImageCodec.EncodePng(width, height, rgba)) { _pixels = rgba };

    /// <summary>RGBA pixels, rows top to bottom, decoded on first use.</summary>
    public byte[] GetPixels() => _pixels ??= ImageCodec.TryDecode(Png, out _, out _, out var rgba) ? rgba : throw new Serialization.AssetFormatException("not a readable PNG picture");
}
