using Encore.Engine.Assets;

namespace Encore.Engine.Rendering;

/// <summary>
/// An RGBA picture of 8 bits per channel kept in memory, the one texture type of bundles, UI images, 3D materials
/// and captures. Pixel (0, 0) is the top left one, rows run downwards, as in image files. Bundles store it as PNG
/// bytes; loading the entry checks the file's chunks, so a damaged picture fails with its bundle entry, and keeps
/// the PNG bytes: the pixels are decoded when first needed (drawn or read). The drawing backend uploads the pixels
/// when first drawn and again after <see cref="Apply"/>. A bundle texture that no code has read or written on the
/// CPU side is uploaded in bands of rows decoded from its PNG (<see cref="TryDecodeInBands"/>), or drops its decoded
/// pixels once they are uploaded (they come back from the PNG bytes if code asks for them), and the backend gives
/// textures with the same PNG bytes one device texture.
/// A <see cref="Missing"/> texture stands for a picture that could not be loaded: it has no pixels, draws nothing
/// and is reported once.
/// </summary>
public sealed class Texture2D : Asset
{
    private byte[]? _pixels;

    // The PNG a bundle texture came from while no code has taken its pixels (Pixels, GetPixel, SetPixel, ...).
    private byte[]? _encoded;

    // The PNG or JPEG file a picture of DecodeKeepingFile came from, while no code has taken its pixels.
    private byte[]? _file;

    private IDeviceResource? _native;

    public Texture2D(int width, int height) : this(width, height, Color.Clear) { }

    public Texture2D(int width, int height, Color fill)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
        if (fill != Color.Clear) Fill(fill);
    }

    /// <summary>Wraps RGBA bytes (rows from the top) without copying them.</summary>
    public Texture2D(int width, int height, byte[] rgba)
    {
        CheckSize(width, height);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{width}×{height} RGBA pixels take {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        _pixels = rgba;
    }

    private Texture2D(string name)
    {
        Name = name;
        _pixels = [];
        IsMissing = true;
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width}×{height}");
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>A stand-in for a picture that could not be loaded: 0×0, no pixels.</summary>
    public bool IsMissing { get; private set; }

    /// <summary>Smooth (bilinear) or blocky (nearest) sampling when drawn.</summary>
    public bool Bilinear { get; set; } = true;

    /// <summary>Bumped by <see cref="Apply"/>, <see cref="SetPixels(byte[])"/> and decoding; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    internal IDeviceResource? Native
    {
        get => _native;
        set
        {
            _native = value;
            if (value is not null) IsReleased = false;
        }
    }

    internal int NativeVersion { get; set; } = -1;

    /// <summary>True from <see cref="Release"/> until the picture is drawn or its pixels are read again.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>
    /// Gives back what a picture no longer shown holds: its device copy and, when it can decode them again (a bundle
    /// texture or one of <see cref="DecodeKeepingFile"/>, whose pixels no code has taken), its pixels. Drawn or read
    /// later, it is made again from those bytes; a texture whose pixels are its own keeps them. A device copy that
    /// textures with the same PNG bytes share stays for them. Main thread only.
    /// </summary>
    public void Release()
    {
        _native?.Dispose();
        _native = null;
        NativeVersion = -1;
        if (_encoded is not null || _file is not null)
        {
            _pixels = null;
            TakeDecodedAhead()?.Dispose();
        }
        IsReleased = true;
    }
    internal bool MissingReported { get; set; }

    /// <summary>The RGBA bytes, rows from the top (empty for a missing texture). Changes show once <see cref="Apply"/> is called.</summary>
    public Span<byte> Pixels => Owned();

    /// <summary>The pixels, kept from now on: code that reads or writes them may rely on them staying.</summary>
    private byte[] Owned()
    {
        var pixels = Decoded();
        _encoded = null;
        _file = null;
        return pixels;
    }

    private byte[] Decoded()
    {
        if (_pixels is not null) return _pixels;
        IsReleased = false;
        if (TakeDecodedAhead() is { } ahead)
            using (ahead) return _pixels = ahead.ToArray();
        if ((_encoded ?? _file) is { } bytes && ImageCodec.TryDecode(bytes, out int w, out int h, out var rgba) && w == Width && h == Height)
            return _pixels = rgba;
        // Checked when loaded, so only a picture whose compressed data is broken inside intact chunks gets here.
        Log.Warning($"the picture {Name} could not be decoded; it shows as transparent");
        return _pixels = new byte[Width * Height * 4];
    }

    // The PNG bytes of pictures decoded ahead once (held weakly, by the bytes' identity).
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<byte[], object> s_decodedAhead = new();

    // A decode started on a worker thread, and the PNG it decodes: the first use of the pixels takes its result.
    private (byte[] Source, Task<DecodedPixels?> Pixels)? _decoding;

    /// <summary>The result of the decode ahead, if one ran for the current PNG and gave the picture; cleared.</summary>
    private DecodedPixels? TakeDecodedAhead()
    {
        if (_decoding is not { } decoding) return null;
        _decoding = null;
        var ahead = decoding.Pixels.GetAwaiter().GetResult();
        if (decoding.Source == _encoded) return ahead;
        ahead?.Dispose();
        return null;
    }

    /// <summary>
    /// Starts decoding a bundle texture's PNG on a worker thread, so start-up work can spare the main thread the
    /// decode of a picture about to be shown: the first draw or read takes the result, waiting for it if need be
    /// (a failed decode is retried there and reported as before). The worker only reads the PNG bytes. The pixels
    /// lie outside the managed heap, so once an upload has taken them their memory goes back at once instead of
    /// waiting for a full collection. Nothing happens for a texture that holds its pixels, nor for a picture decoded
    /// ahead before.
    /// </summary>
    public void StartDecoding()
    {
        if (_pixels is not null || _encoded is not { } png || _decoding is not null) return;
        // Textures of one picture share its PNG bytes and are drawn from one device texture, so only the first is
        // decoded ahead: a second one (the atlas read again from another bundle) would hold its pixels unused.
        if (!s_decodedAhead.TryAdd(png, s_decodedAhead)) return;
        int width = Width, height = Height;
        _decoding = (png, Task.Run(() => DecodedPixels.Decode(png, width, height)));
    }

    /// <summary>A whole picture's RGBA rows decoded outside the managed heap; freed when disposed (or collected).</summary>
    private sealed class DecodedPixels : IDisposable
    {
        private const int BandBytes = 64 * 1024;

        private nint _rows;

        private DecodedPixels(int length)
        {
            _rows = System.Runtime.InteropServices.Marshal.AllocHGlobal(length);
            Length = length;
        }

        /// <summary>Where the rows lie, <see cref="Length"/> bytes of them.</summary>
        public nint Rows => _rows;

        public int Length { get; }

        public byte[] ToArray()
        {
            var copy = new byte[Length];
            System.Runtime.InteropServices.Marshal.Copy(_rows, copy, 0, Length);
            return copy;
        }

        /// <summary>The picture, or null when the PNG is not one our reader decodes this way or its data is broken.</summary>
        public static DecodedPixels? Decode(byte[] png, int width, int height)
        {
            int rowBytes = width * 4;
            var pixels = new DecodedPixels(rowBytes * height);
            // Decoded a band at a time through a small managed buffer, so the managed heap sees no picture-sized array.
            int bandRows = Math.Clamp(BandBytes / rowBytes, 1, height);
            var band = new byte[bandRows * rowBytes];
            if (ImageCodec.TryDecodePngInBands(png, band, bandRows, (top, _, rgba) =>
                    System.Runtime.InteropServices.Marshal.Copy(band, 0, pixels._rows + top * rowBytes, rgba.Length)))
                return pixels;
            pixels.Dispose();
            return null;
        }

        public void Dispose()
        {
            if (_rows == 0) return;
            System.Runtime.InteropServices.Marshal.FreeHGlobal(_rows);
            _rows = 0;
            GC.SuppressFinalize(this);
        }

        ~DecodedPixels() => Dispose();
    }

    /// <summary>The PNG bytes of a bundle texture whose pixels no code has taken; null otherwise.</summary>
    internal byte[]? Encoded => _encoded;

    /// <summary>The pixels for an upload, decoded if dropped; not taken, so <see cref="DropUploadedPixels"/> may drop them again.</summary>
    internal ReadOnlySpan<byte> PixelsForUpload => Decoded();

    /// <summary>
    /// For a bundle texture whose pixels are not decoded: hands them to <paramref name="flush"/> in bands of rows
    /// decoded from its PNG into <paramref name="band"/>, keeping none, so an upload makes no copy
    /// of the whole picture. False when the caller must take <see cref="PixelsForUpload"/> instead: the pixels are
    /// decoded already or being decoded ahead (<see cref="StartDecoding"/>), the PNG is a variant not read this
    /// way, or its data broke part way (bands handed over until then are to be overwritten).
    /// </summary>
    internal bool TryDecodeInBands(Span<byte> band, int bandRows, RowsReady flush) =>
        _pixels is null && _decoding is null && _encoded is { } png && PngCodec.TryReadSize(png, out int w, out int h) && w == Width && h == Height
        && ImageCodec.TryDecodePngInBands(png, band, bandRows, flush);

    /// <summary>
    /// For a bundle texture whose pixels are not kept on the CPU side: hands them to the upload without keeping them,
    /// either the picture decoded ahead (<see cref="StartDecoding"/>) to <paramref name="whole"/> (the address of its
    /// rows, freed once it returns) or bands of rows decoded now from its PNG into <paramref name="band"/> to
    /// <paramref name="bands"/> (<see cref="TryDecodeInBands"/>). False when the caller must take
    /// <see cref="PixelsForUpload"/> instead (rows handed over until then are to be overwritten).
    /// </summary>
    internal bool TryHandOver(Span<byte> band, int bandRows, RowsReady bands, Action<nint> whole)
    {
        if (_pixels is not null || _encoded is null) return false;
        if (TakeDecodedAhead() is { } ahead)
        {
            using (ahead) whole(ahead.Rows);
            return true;
        }
        return TryDecodeInBands(band, bandRows, bands);
    }

    /// <summary>Drops the decoded pixels of a bundle texture no code has taken, once the device holds them.</summary>
    internal void DropUploadedPixels()
    {
        if (_encoded is not null || _file is not null) _pixels = null;
    }

    /// <summary>A bundle texture over PNG bytes whose chunks were checked; decoded when first needed.</summary>
    internal static Texture2D FromPng(string name, int width, int height, byte[] png) =>
        new(width, height, png, encoded: true) { Name = name };

    private Texture2D(int width, int height, byte[] png, bool encoded)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        _encoded = png;
    }

    /// <summary>A texture that could not be loaded; images showing it draw nothing and warn once.</summary>
    public static Texture2D Missing(string name) => new(name);

    /// <summary>A named texture over RGBA pixels (rows top to bottom), not copied.</summary>
    public static Texture2D FromPixels(string name, int width, int height, byte[] rgba) => new(width, height, rgba) { Name = name };

    /// <summary>A texture of one colour (handy for tests and plain panels).</summary>
    public static Texture2D Solid(string name, int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return FromPixels(name, width, height, px);
    }

    public Color GetPixel(int x, int y)
    {
        if (IsMissing) return Color.Clear;
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        var px = Owned();
        return new Color(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, px[i + 3] / 255f);
    }

    /// <summary>Sets one pixel; outside the picture nothing happens.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        var px = Owned();
        px[i] = ToByte(c.R);
        px[i + 1] = ToByte(c.G);
        px[i + 2] = ToByte(c.B);
        px[i + 3] = ToByte(c.A);
    }

    public Color[] GetPixels()
    {
        var result = new Color[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) result[y * Width + x] = GetPixel(x, y);
        return result;
    }

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height) throw new ArgumentException($"{Width}×{Height} pixels expected, got {colors.Length}", nameof(colors));
        for (int i = 0; i < colors.Length; i++) SetPixel(i % Width, i / Width, colors[i]);
    }

    /// <summary>Replaces all pixels with RGBA bytes of the same size (not copied) and shows them at once.</summary>
    public void SetPixels(byte[] rgba)
    {
        if (IsMissing || rgba.Length != Width * Height * 4) throw new ArgumentException("the pixel count does not match the size", nameof(rgba));
        _pixels = rgba;
        _encoded = null;
        _file = null;
        _decoding = null;
        Version++;
    }

    public void Fill(Color c)
    {
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        var px = Owned();
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
        }
    }

    /// <summary>Makes pixel changes visible to the drawing backend.</summary>
    public void Apply() => Version++;

    // ---- files ----

    public byte[] EncodeToPng() => _encoded is { } png ? (byte[])png.Clone() : ImageCodec.EncodePng(Width, Height, Decoded());

    /// <summary>JPEG bytes; <paramref name="quality"/> 1..100. Alpha is dropped.</summary>
    public byte[] EncodeToJpg(int quality = 75) => ImageCodec.EncodeJpg(Width, Height, Decoded(), quality);

    /// <summary>Replaces size and pixels with a decoded PNG or JPEG; false (the texture unchanged) when the bytes are not one.</summary>
    public bool LoadImage(ReadOnlySpan<byte> data)
    {
        if (!ImageCodec.TryDecode(data, out int w, out int h, out var rgba)) return false;
        Width = w;
        Height = h;
        _pixels = rgba;
        _encoded = null;
        _file = null;
        _decoding = null;
        IsMissing = false;
        Version++;
        return true;
    }

    /// <summary>A texture from PNG or JPEG bytes, or null when they are not one.</summary>
    public static Texture2D? Decode(ReadOnlySpan<byte> data) =>
        ImageCodec.TryDecode(data, out int w, out int h, out var rgba) ? new Texture2D(w, h, rgba) : null;

    /// <summary>
    /// A texture from the bytes of a PNG or JPEG file (a downloaded photo), or null when they are not one. It keeps
    /// the file, not copied, rather than its pixels: they go once the device holds them and on <see cref="Release"/>,
    /// and are decoded again from the file when drawn or read, so a picture shown now and then holds little more
    /// than its file between.
    /// </summary>
    public static Texture2D? DecodeKeepingFile(string name, byte[] file)
    {
        if (Decode(file) is not { } texture) return null;
        texture.Name = name;
        texture._file = file;
        return texture;
    }

    /// <summary>A texture from a local PNG or JPEG file (a "file://" address is accepted), or null with a warning.</summary>
    public static Texture2D? LoadFromFile(string path)
    {
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) path = new Uri(path).LocalPath;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"cannot read the picture {path}: {e.Message}");
            return null;
        }
        var texture = Decode(data);
        if (texture is null) Log.Warning($"{path} is not a PNG or JPEG picture");
        else texture.Name = Path.GetFileNameWithoutExtension(path);
        return texture;
    }

    /// <summary>Writes PNG (or JPEG when the path ends in .jpg or .jpeg) to a file, atomically.</summary>
    public void SaveToFile(string path, int jpegQuality = 90)
    {
        string ext = Path.GetExtension(path).ToLowerInvariant();
        var bytes = ext is ".jpg" or ".jpeg" ? EncodeToJpg(jpegQuality) : EncodeToPng();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Engine.Storage.AtomicFile.WriteAllBytes(full, bytes);
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    public override string ToString() => $"Texture2D {Name} {Width}×{Height}";
}
