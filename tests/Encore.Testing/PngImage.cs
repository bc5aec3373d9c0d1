/*
 * Holds a picture as raw RGBA bytes: Load reads a file, Decode unpacks it or throws
 * InvalidDataException, and the indexer and DistinctColours read the result.
 */
using System.Buffers.Binary;
using Encore.Engine.Assets;

namespace Encore.Testing;

/// <summary>A decoded PNG screenshot, so window tests can check pixels.</summary>
public sealed class PngImage
{
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba) { Width = width; Height = height; _rgba = rgba; }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Rows follow one another, four bytes a pixel: at width 10, pixel (3, 2) starts at (2
            // * 10 + 3) * 4 = 92. Keep x below Width, or the index runs into the next row.
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    /// <summary>How many different colours the picture holds (a flat picture has one).</summary>
    public int DistinctColours()
    {
        var set = new HashSet<uint>();
        for (int i = 0; i < _rgba.Length; i += 4) set.Add(BinaryPrimitives.ReadUInt32LittleEndian(_rgba.AsSpan(i)));
        return set.Count;
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        if (!ImageCodec.TryDecode(file, out int width, out int height, out var rgba)) throw new InvalidDataException("not a whole PNG or JPEG picture");
        return new PngImage(width, height, rgba);
    }
}
