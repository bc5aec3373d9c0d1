using System.Buffers.Binary;

namespace Encore.Engine.Ui.Fonts;

/// <summary>
/// The metrics of a TrueType font, read from its tables with no rasteriser and no window: which characters it
/// has (cmap), how far each advances (hmtx) and the vertical metrics (hhea). Text is measured and laid out from
/// these numbers, and the window backend places each rasterised glyph at the pen position they give, so what
/// is measured is what is drawn. Sizes are in pixels of line height (ascent minus descent), the way the
/// backend's rasteriser scales the font.
/// </summary>
/// <remarks>
/// The backend's rasteriser trusts the file, so the file is checked here first: every table this class or the
/// rasteriser reads must lie inside the file, the character map is looked up the way the rasteriser looks it up
/// (the last Unicode map, its binary search), and each glyph outline must fit its slot (checked when the glyph is
/// first asked for). A character whose glyph fails the check counts as missing, so it is never handed to the
/// rasteriser; a damaged table refuses the font.
/// </remarks>
public sealed partial class FontFace
{
    private readonly ushort[] _bmp = new ushort[65536];
    private readonly Dictionary<int, ushort> _astral = new();
    private readonly ushort[] _advances;

    private FontFace(ReadOnlyMemory<byte> file)
    {
        var data = file.Span;
        var tables = ReadTables(data);
        var head = Table(data, tables, "head", 54);
        var hhea = Table(data, tables, "hhea", 36);
        var maxp = Table(data, tables, "maxp", 6);
        var hmtx = Table(data, tables, "hmtx", 4);
        var cmap = Table(data, tables, "cmap", 4);
        // Outlines in the CFF form are not read here, so the glyf and loca tables must be there.
        var loca = Table(data, tables, "loca", 2);
        var glyf = Table(data, tables, "glyf", 0);

        UnitsPerEm = head.U16(18);
        if (UnitsPerEm is < 16 or > 16384) throw new InvalidDataException($"the font's units per em ({UnitsPerEm}) are out of range");
        int locaFormat = head.I16(50);
        Ascender = hhea.I16(4);
        Descender = hhea.I16(6);
        LineGap = hhea.I16(8);
        int metrics = hhea.U16(34);
        GlyphCount = maxp.U16(4);
        if (Ascender - Descender <= 0 || metrics == 0) throw new InvalidDataException("the font's vertical metrics are empty");
        if (GlyphCount == 0) throw new InvalidDataException("the font has no glyphs");
        // Long metrics for the first glyphs, then a side bearing for each of the rest.
        if ((long)metrics * 4 + 2L * Math.Max(0, GlyphCount - metrics) > hmtx.Length) throw hmtx.CutShort();

        _advances = new ushort[GlyphCount];
        for (int g = 0; g < _advances.Length; g++) _advances[g] = (ushort)hmtx.U16(Math.Min(g, metrics - 1) * 4);
        _data = file;
        (_glyf, _glyfLength) = tables["glyf"];
        _offsets = GlyphSlots(loca, glyf.Length, locaFormat, GlyphCount);
        _state = new GlyphState[GlyphCount];
        ReadCmap(cmap);
    }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }

    /// <summary>Reads a TrueType file; a collection (.ttc), a damaged file or anything else is refused with an
    /// <see cref="InvalidDataException"/> that says why.</summary>
    public static FontFace Parse(ReadOnlyMemory<byte> file)
    {
        var data = file.Span;
        if (data.Length < 12) throw new InvalidDataException("too short for a font file");
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == 0x74746366) throw new InvalidDataException("a font collection (.ttc): save one face as a .ttf first");
        if (tag != 0x00010000 && tag != 0x74727565) throw new InvalidDataException("not a TrueType font file");
        return new FontFace(file);
    }

    /// <summary>Pixels per font unit at a size (line height in pixels).</summary>
    public float Scale(float size) => size / (Ascender - Descender);

    /// <summary>The glyph the rasteriser draws for the character, or 0 when the font lacks it or its outline is broken.</summary>
    public int GlyphIndex(int codepoint)
    {
        int g = (uint)codepoint < 65536 ? _bmp[codepoint] : _astral.TryGetValue(codepoint, out var a) ? a : 0;
        return g != 0 && Usable(g) ? g : 0;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance in font units (the missing-glyph advance for characters the font lacks).</summary>
    public int AdvanceUnits(int codepoint) => _advances[GlyphIndex(codepoint)];

    /// <summary>The table directory; the first entry of a name counts, as it does for the rasteriser.</summary>
    private static Dictionary<string, (int Offset, int Length)> ReadTables(ReadOnlySpan<byte> data)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (12 + count * 16 > data.Length) throw new InvalidDataException("the font's table directory is cut short");
        var tables = new Dictionary<string, (int, int)>();
        for (int i = 0; i < count; i++)
        {
            int at = 12 + i * 16;
            string name = System.Text.Encoding.ASCII.GetString(data.Slice(at, 4));
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(data[(at + 8)..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[(at + 12)..]);
            if ((ulong)offset + length > (ulong)data.Length) throw new InvalidDataException($"the font's {name.TrimEnd()} table lies outside the file");
            tables.TryAdd(name, ((int)offset, (int)length));
        }
        return tables;
    }

    private static Bytes Table(ReadOnlySpan<byte> data, Dictionary<string, (int Offset, int Length)> tables, string name, int least)
    {
        if (!tables.TryGetValue(name, out var t)) throw new InvalidDataException($"the font has no {name} table");
        var table = new Bytes(data.Slice(t.Offset, t.Length), name);
        if (table.Length < least) throw table.CutShort();
        return table;
    }

    /// <summary>
    /// The rasteriser reads the last Unicode map of the directory (Unicode platform, or Windows BMP or full
    /// repertoire); this reads the same one and finds each character the same way, so both agree on every glyph.
    /// Glyph numbers past the font or of outlines that failed their check read as missing.
    /// </summary>
    private void ReadCmap(Bytes cmap)
    {
        int count = cmap.U16(2);
        long chosen = -1;
        for (int i = 0; i < count; i++)
        {
            int at = 4 + i * 8;
            int platform = cmap.U16(at), encoding = cmap.U16(at + 2);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) chosen = cmap.U32(at + 4);
        }
        if (chosen < 0) throw new InvalidDataException("the font has no Unicode character map");
        var map = cmap.From(chosen);
        int format = map.U16(0);
        switch (format)
        {
            case 4: ReadFormat4(map); break;
            case 12: ReadFormat12(map); break;
            default: throw new InvalidDataException($"the font's character map has format {format}, which is not read here");
        }
    }

    private ushort InFont(long glyph) => glyph > 0 && glyph < GlyphCount ? (ushort)glyph : (ushort)0;

    /// <summary>Segments found by the binary search the map's header describes, as the rasteriser searches.</summary>
    private void ReadFormat4(Bytes t)
    {
        int segments = t.U16(6) >> 1;
        if (segments == 0) throw new InvalidDataException("the font's character map has no segments");
        const int ends = 14;
        int starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        if (ranges + segments * 2 > t.Length) throw t.CutShort();
        int searchRange = t.U16(8) >> 1, entrySelector = t.U16(10), rangeShift = t.U16(12) >> 1;
        if (entrySelector > 16) throw new InvalidDataException("the font's character map has a broken search header");
        for (int c = 0; c < 0xFFFF; c++)
        {
            int search = ends;
            if (c >= t.U16(search + rangeShift * 2)) search += rangeShift * 2;
            search -= 2;
            int range = searchRange;
            for (int step = entrySelector; step > 0; step--)
            {
                range >>= 1;
                if (c > t.U16(search + range * 2)) search += range * 2;
            }
            search += 2;
            int item = (search - ends) >> 1;
            if (item < 0 || item >= segments) throw new InvalidDataException("the font's character map has a broken search header");
            int start = t.U16(starts + item * 2), last = t.U16(ends + item * 2);
            if (c < start || c > last) continue;
            int rangeAt = ranges + item * 2;
            int offset = t.U16(rangeAt);
            int glyph = offset == 0
                ? (c + t.I16(deltas + item * 2)) & 0xFFFF
                : t.U16(rangeAt + offset + (c - start) * 2);
            _bmp[c] = InFont(glyph);
        }
    }

    /// <summary>Groups in order of their first character, none overlapping the one before, so the rasteriser's
    /// binary search finds each character in the group this walk gives it.</summary>
    private void ReadFormat12(Bytes t)
    {
        long groups = t.U32(12);
        if (16 + groups * 12 > t.Length) throw t.CutShort();
        long previous = -1;
        for (int i = 0; i < groups; i++)
        {
            int at = 16 + i * 12;
            long start = t.U32(at), end = t.U32(at + 4), glyph = t.U32(at + 8);
            if (start > end || start <= previous || end > 0x10FFFF)
                throw new InvalidDataException("the font's character map has groups out of order");
            previous = end;
            for (long c = start; c <= end; c++)
            {
                var g = InFont(glyph + (c - start));
                if (c < 65536) _bmp[c] = g;
                else if (g != 0) _astral[(int)c] = g;
            }
        }
    }
}
