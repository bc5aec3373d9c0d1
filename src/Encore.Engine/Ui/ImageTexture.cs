namespace Encore.Engine.Ui;

/// <summary>
/// A picture for the UI: its size and, when it was found, its RGBA pixels (rows from the top). A texture
/// without pixels stands for an asset that could not be loaded: it draws nothing and is reported once.
/// The window backend uploads the pixels on first use and keeps its handle in <see cref="BackendHandle"/>.
/// </summary>
public sealed class ImageTexture
{
    public ImageTexture(string name, int width, int height, byte[]? rgba)
    {
        if (rgba is not null && rgba.Length != width * height * 4)
            throw new ArgumentException($"{name}: {width}x{height} needs {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[]? Pixels { get; private set; }
    public bool IsMissing => Pixels is null;

    /// <summary>Bumped when the pixels change, so the backend uploads them again.</summary>
    public int Version { get; private set; }

    public object? BackendHandle { get; set; }

    internal bool MissingReported { get; set; }

    public static ImageTexture Missing(string name) => new(name, 0, 0, null);

    /// <summary>A texture of one colour (handy for tests and plain panels).</summary>
    public static ImageTexture Solid(string name, int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new ImageTexture(name, width, height, px);
    }

    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4) throw new ArgumentException("the pixel count does not match the size", nameof(rgba));
        Pixels = rgba;
        Version++;
    }
}
