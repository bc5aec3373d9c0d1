using System.Buffers.Binary;

namespace Encore.Engine.Ui.Fonts;

/// <summary>
/// The metrics of a TrueType font, read from its tables with no rasteriser and no window: which characters it
/// has (cmap), how far each advances (hmtx) and the vertical metrics (hhea). Text is measured and laid out from
/// these numbers, and the window backend places each rasterised glyph at the pen position they give, so what
/// is measured is what is drawn. Sizes are in pixels of line height (ascent minus descent), the way the
/// backend's rasteriser scales the font.
/// </summary>
public sealed class FontFace
{
    private readonly ushort[] _bmp = new ushort[65536];
    private readonly Dictionary<int, ushort> _astral = new();
    private readonly ushort[] _advances;

    private FontFace(byte[] data)
    {
        var tables = ReadTables(data);
        var head = Table(data, tables, "head");
        var hhea = Table(data, tables, "hhea");
        var maxp = Table(data, tables, "maxp");
        var hmtx = Table(data, tables, "hmtx");
        var cmap = Table(data, tables, "cmap");

        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        Ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        Descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        LineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        GlyphCount = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        if (Ascender - Descender <= 0 || metrics == 0) throw new InvalidDataException("the font's vertical metrics are empty");

        _advances = new ushort[Math.Max(GlyphCount, metrics)];
        for (int g = 0; g < _advances.Length; g++)
            _advances[g] = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(Math.Min(g, metrics - 1) * 4)..]);
        ReadCmap(cmap);
    }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }

    /// <summary>Reads a TrueType file; a collection (.ttc) or anything else is refused with a clear message.</summary>
    public static FontFace Parse(byte[] data)
    {
        if (data.Length < 12) throw new InvalidDataException("too short for a font file");
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == 0x74746366) throw new InvalidDataException("a font collection (.ttc): save one face as a .ttf first");
        if (tag != 0x00010000 && tag != 0x74727565) throw new InvalidDataException("not a TrueType font file");
        return new FontFace(data);
    }

    /// <summary>Pixels per font unit at a size (line height in pixels).</summary>
    public float Scale(float size) => size / (Ascender - Descender);

    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < 65536) return _bmp[codepoint];
        return _astral.TryGetValue(codepoint, out var g) ? g : 0;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance in font units (the missing-glyph advance for characters the font lacks).</summary>
    public int AdvanceUnits(int codepoint) => _advances[Math.Min(GlyphIndex(codepoint), _advances.Length - 1)];

    private static Dictionary<string, (int Offset, int Length)> ReadTables(byte[] data)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        var tables = new Dictionary<string, (int, int)>();
        for (int i = 0; i < count; i++)
        {
            int at = 12 + i * 16;
            if (at + 16 > data.Length) throw new InvalidDataException("the font's table directory is cut short");
            string name = System.Text.Encoding.ASCII.GetString(data, at, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 12));
            if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw new InvalidDataException($"the font's {name} table lies outside the file");
            tables[name] = (offset, length);
        }
        return tables;
    }

    private static ReadOnlySpan<byte> Table(byte[] data, Dictionary<string, (int Offset, int Length)> tables, string name) =>
        tables.TryGetValue(name, out var t) ? data.AsSpan(t.Offset, t.Length) : throw new InvalidDataException($"the font has no {name} table");

    private void ReadCmap(ReadOnlySpan<byte> cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < count; i++)
        {
            int at = 4 + i * 8;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(cmap[at..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(cmap[(at + 2)..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(cmap[(at + 4)..]);
            if (platform is not (0 or 3) || (platform == 3 && encoding is not (1 or 10))) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            if (format == 4 && best4 < 0) best4 = offset;
            if (format == 12 && best12 < 0) best12 = offset;
        }
        if (best12 >= 0) ReadFormat12(cmap[best12..]);
        else if (best4 >= 0) ReadFormat4(cmap[best4..]);
        else throw new InvalidDataException("the font has no Unicode character map");
    }

    private void ReadFormat4(ReadOnlySpan<byte> t)
    {
        int segments = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
        int ends = 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(t[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(t[(starts + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(t[(deltas + s * 2)..]);
            int rangeAt = ranges + s * 2;
            int range = BinaryPrimitives.ReadUInt16BigEndian(t[rangeAt..]);
            for (int c = start; c <= end && c < 0xFFFF; c++)
            {
                int g;
                if (range == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    int at = rangeAt + range + (c - start) * 2;
                    if (at + 2 > t.Length) continue;
                    g = BinaryPrimitives.ReadUInt16BigEndian(t[at..]);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                _bmp[c] = (ushort)g;
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> t)
    {
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
        for (int i = 0; i < groups; i++)
        {
            int at = 16 + i * 12;
            int start = (int)BinaryPrimitives.ReadUInt32BigEndian(t[at..]);
            int end = (int)BinaryPrimitives.ReadUInt32BigEndian(t[(at + 4)..]);
            int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(t[(at + 8)..]);
            for (int c = start; c <= end && c <= 0x10FFFF; c++)
            {
                int g = glyph + (c - start);
                if (c < 65536) _bmp[c] = (ushort)g;
                else _astral[c] = (ushort)g;
            }
        }
    }
}
