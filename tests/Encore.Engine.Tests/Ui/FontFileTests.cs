/*
 * Patches copies of the shipped TrueType font and checks how Font.FromBytes, Font.Load and the
 * text component cope with them. The helpers walk the big-endian file structure (table directory,
 * cmap, head, loca, glyf) to find the bytes to overwrite. Damage to tables or to the file length
 * must give a missing font with a reason. Damage inside one outline must cost only that glyph, and
 * shows up when the glyph is asked for. The shipped bytes are shared between tests, so code that
 * writes to them has to take a Copy first.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Drawing;
using Encore.Engine.Ui.Fonts;
using Encore.Testing;

namespace Encore.Engine.Tests.Ui;

/// <summary>Damaged and hostile font files: each is refused with a reason (or loses only the glyphs it broke), and
/// nothing but the reason comes out; texts that name a refused font draw with the default one.</summary>
public class FontFileTests
{
    /// <summary>
    /// Read on first use and then shared. A range such as Shipped.Value[..5000] makes a new array,
    /// but Shipped.Value itself is the shared one and must not be written to.
    /// </summary>
    private static readonly Lazy<byte[]> Shipped = new(() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", Font.DefaultFileName)));

    /// <summary>
    /// A fresh clone for each caller, because the patches are written in place and would otherwise
    /// carry over into later cases.
    /// </summary>
    private static byte[] Copy() => (byte[])Shipped.Value.Clone();

    /// <summary>
    /// Finds a table by its four-letter tag. The record count is the 16-bit number at byte 4, and
    /// 16-byte records start at byte 12, with the table's offset at +8 and its length at +12;
    /// record 2 therefore starts at 44. An absent tag throws, so a test cannot patch byte 0 by
    /// mistake.
    /// </summary>
    private static (int Offset, int Length) Table(byte[] font, string name)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            int at = 12 + i * 16;
            if (Encoding.ASCII.GetString(font, at, 4) == name)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 12)));
        }
        throw new InvalidOperationException($"no {name} table");
    }

    /// <summary>
    /// Gives the position of the directory record rather than of the table, so a case can overwrite
    /// the tag (+0) or the length (+12).
    /// </summary>
    private static int DirectoryEntry(byte[] font, string name)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
            if (Encoding.ASCII.GetString(font, 12 + i * 16, 4) == name) return 12 + i * 16;
        throw new InvalidOperationException($"no {name} table");
    }

    /// <summary>The offset of the character map the rasteriser reads (the last Unicode one), from the file start.</summary>
    private static int UnicodeMap(byte[] font)
    {
        var (cmap, _) = Table(font, "cmap");
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        int chosen = -1;
        for (int i = 0; i < count; i++)
        {
            // Records are 8 bytes and follow the 4-byte cmap header: platform, encoding, then a
            // 32-bit offset counted from the start of cmap.
            int at = cmap + 4 + i * 8;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at)), encoding = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at + 2));
            // Platform 0 is Unicode; platform 3 is Windows, where encodings 1 and 10 are its
            // Unicode maps. A later match overwrites an earlier one, and -1 remains when none
            // matches.
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) chosen = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 4));
        }
        return chosen;
    }

    /// <summary>Where the outline of the glyph for <paramref name="c"/> starts in the file.</summary>
    private static int Outline(byte[] font, char c)
    {
        // The index comes from the undamaged bytes, so the lookup works whatever has been done to
        // the copy.
        int glyph = FontFace.Parse(Shipped.Value).GlyphIndex(c);
        var (head, _) = Table(font, "head");
        var (loca, _) = Table(font, "loca");
        var (glyf, _) = Table(font, "glyf");
        bool wide = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(head + 50)) == 1;
        // Wide entries are 32-bit byte offsets; narrow ones are 16-bit and hold half the offset.
        // For glyph 10 a narrow entry sits at loca + 20, and a stored 300 means byte 600 of glyf.
        int offset = wide ? (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + glyph * 4)) : BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + glyph * 2)) * 2;
        return glyf + offset;
    }

    private static void U16(byte[] font, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), (ushort)value);
    private static void U32(byte[] font, int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(at), value);

    /// <summary>
    /// Pairs a case name in Damaged with a piece of text the font's Problem must contain.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "cut after the header", "too short" },
        { "cut inside the directory", "directory is cut short" },
        { "cut in half", "outside the file" },
        { "glyf longer than the file", "outside the file" },
        { "no loca table", "no loca table" },
        { "loca past glyf", "outside its outlines" },
        { "loca running backwards", "outside its outlines" },
        { "map offset past cmap", "cmap table is cut short" },
        { "groups past the map", "cmap table is cut short" },
        { "groups out of order", "out of order" },
        { "metrics past hmtx", "hmtx table is cut short" },
        { "units per em of zero", "units per em" },
        { "unknown glyph index format", "index format" },
        { "no glyphs", "no glyphs" },
    };

    /// <summary>
    /// Looks up every position while the copy is intact, then makes the one change named. A name
    /// without a case returns the font undamaged, which makes the refusal test fail.
    /// </summary>
    private static byte[] Damaged(string how)
    {
        var font = Copy();
        var (glyf, glyfLength) = Table(font, "glyf");
        var (loca, _) = Table(font, "loca");
        var (head, _) = Table(font, "head");
        var (maxp, _) = Table(font, "maxp");
        var (hhea, _) = Table(font, "hhea");
        var (cmap, _) = Table(font, "cmap");
        int map = UnicodeMap(font);
        switch (how)
        {
            // The header takes 12 bytes, so this is one byte short of it.
            case "cut after the header": return font[..11];
            // 40 bytes hold the header, one whole record and 12 of the 16 bytes of the second.
            case "cut inside the directory": return font[..40];
            case "cut in half": return font[..(font.Length / 2)];
            // Makes the table end at glyf + (font.Length - glyf + 1), exactly one byte past the
            // file, to test the boundary itself.
            case "glyf longer than the file": U32(font, DirectoryEntry(font, "glyf") + 12, (uint)(font.Length - glyf + 1)); break;
            case "no loca table": Encoding.ASCII.GetBytes("xxxx").CopyTo(font, DirectoryEntry(font, "loca")); break;
            // With four-byte entries this is entry 2, now pointing 4 bytes beyond the end of the
            // outlines.
            case "loca past glyf": U32(font, loca + 8, (uint)glyfLength + 4); break;
            case "loca running backwards": U32(font, loca + 40, 0); U32(font, loca + 44, 40); break;
            case "map offset past cmap":
                int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
                // Every record is changed, so the result does not depend on which map the reader
                // picks. The value is near the int limit, and adding the table's own offset to it
                // can overflow 32 bits.
                for (int i = 0; i < count; i++) U32(font, cmap + 4 + i * 8 + 4, 0x7FFFFFF0);
                break;
            // The group count of a format 12 map is at +12. At 12 bytes a group, this count also
            // overflows a 32-bit product.
            case "groups past the map": U32(font, map + 12, 0x7FFFFFFF); break;
            // Groups start at +16 and take 12 bytes each, with the last character at +4. The
            // second group now runs to the end of Unicode, past the start of the third.
            case "groups out of order": U32(font, map + 16 + 12 + 4, 0x10FFFF); break;
            // Claims 65535 full metrics of 4 bytes each, 262140 bytes in all, from hmtx.
            case "metrics past hmtx": U16(font, hhea + 34, 0xFFFF); break;
            case "units per em of zero": U16(font, head + 18, 0); break;
            case "unknown glyph index format": U16(font, head + 50, 7); break;
            case "no glyphs": U16(font, maxp + 4, 0); break;
        }
        return font;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFontIsRefusedWithItsReason(string how, string reason)
    {
        var font = Font.FromBytes("broken.ttf", Damaged(how));
        Assert.True(font.IsMissing, how);
        Assert.Contains(reason, font.Problem);
    }

    /// <summary>A file on disk read through <see cref="Font.Load"/>, mapped when large, read whole when small: the same
    /// face as its bytes give, and the same reasons for refusing it.</summary>
    [Theory]
    [InlineData("whole", 0, null)]
    [InlineData("cut to a small file", 5000, "outside the file")]
    [InlineData("cut in half, still mapped", -2, "outside the file")]
    [InlineData("empty", 1, "too short")]
    public void AFontFileOnDiskLoadsAsItsBytesDo(string how, int keep, string? reason)
    {
        // Apart from a plain prefix length, keep has three codes: 0 is the whole file, -2 its
        // first half and 1 an empty file, not a single byte.
        var bytes = keep switch { 0 => Shipped.Value, -2 => Shipped.Value[..(Shipped.Value.Length / 2)], 1 => [], _ => Shipped.Value[..keep] };
        var folder = Directory.CreateTempSubdirectory("encore-font");
        string path = Path.Combine(folder.FullName, "font.ttf");
        File.WriteAllBytes(path, bytes);
        // The data is compared after the folder has been deleted, so the font has to stay readable
        // without its path.
        var loaded = Font.Load(path);
        // A mapped file stays open on some systems: the folder goes when it can.
        try { folder.Delete(true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        var fromBytes = Font.FromBytes("font.ttf", bytes);
        Assert.Equal(fromBytes.IsMissing, loaded.IsMissing);
        if (reason is not null)
        {
            Assert.Contains(reason, loaded.Problem);
            Assert.True(loaded.Data.IsEmpty, how);
            return;
        }
        Assert.True(loaded.Data.Span.SequenceEqual(bytes), how);
        Assert.Equal(fromBytes.StartCharacters(), loaded.StartCharacters());
        foreach (var r in "A中文é".EnumerateRunes()) Assert.Equal(fromBytes.Advance(r.Value, 32), loaded.Advance(r.Value, 32));
    }

    public static TheoryData<string> BrokenOutlines => new() { "instructions past the slot", "contour ends falling", "a box of a hundred lines", "a part that is itself", "a part placed by points" };

    [Theory]
    [MemberData(nameof(BrokenOutlines))]
    public void AGlyphWithABrokenOutlineIsMissingAndTheRestOfTheFontStays(string how)
    {
        var font = Copy();
        int a = Outline(font, 'A');
        int self = FontFace.Parse(Shipped.Value).GlyphIndex('A');
        switch (how)
        {
            case "instructions past the slot":
                int contours = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(a));
                // The outline header takes 10 bytes and each contour end 2, so the instruction
                // length follows them; with two contours it is at +14.
                U16(font, a + 10 + contours * 2, 0xFFFF);
                break;
            // The first contour ends at point 5 and the second at point 0, though ends have to
            // rise.
            case "contour ends falling": U16(font, a + 12, 0); U16(font, a + 10, 5); break;
            // Sets the box's left edge to -30000 and its right edge to 30000, a width of 60000
            // font units. The constant cast needs unchecked to compile.
            case "a box of a hundred lines": U16(font, a + 6, 30000); U16(font, a + 2, unchecked((ushort)-30000)); break;
            // A contour count of 0xFFFF reads as -1, which marks a glyph made of parts. The flags
            // come at +10 and the part's glyph index at +12; here that is the glyph itself, so
            // following it without a limit would never end.
            case "a part that is itself": U16(font, a, 0xFFFF); U16(font, a + 10, 2); U16(font, a + 12, self); break;
            // With flag 2 clear, a part's arguments are point numbers to match up instead of x and
            // y offsets.
            case "a part placed by points": U16(font, a, 0xFFFF); U16(font, a + 10, 0); U16(font, a + 12, 3); break;
        }
        var face = Font.FromBytes("odd.ttf", font);
        Assert.False(face.IsMissing, face.Problem);
        Assert.False(face.HasGlyph('A'));
        Assert.True(face.HasGlyph('B') && face.HasGlyph('中'));
    }

    [Fact]
    public void RandomDamageToTheTablesNeverEscapesAsAnotherException()
    {
        // The fixed seed repeats the same damage on each run, so a failing round can be run again.
        var random = new Random(18);
        string[] tables = ["head", "hhea", "maxp", "cmap", "loca", "glyf", "hmtx"];
        for (int round = 0; round < 40; round++)
        {
            var font = Copy();
            // Ten bytes of one table, or of the directory, get random values; then the file may be cut.
            string name = tables[round % tables.Length];
            // Rounds 7, 15, 23, 31 and 39 hit the file's start instead of a table: the 12-byte
            // header and room for 20 records, 332 bytes.
            var (at, length) = round % 8 == 7 ? (0, 12 + 16 * 20) : Table(font, name);
            // These tables can be long; staying within their first 4096 bytes keeps the ten
            // changes close together, near the headers and early entries.
            bool nearStart = name is "cmap" or "loca" or "glyf";
            for (int i = 0; i < 10; i++) font[at + random.Next(nearStart ? Math.Min(length, 4096) : length)] = (byte)random.Next(256);
            if (round % 5 == 4) font = font[..random.Next(12, font.Length)];
            var loaded = Font.FromBytes($"round{round}.ttf", font);
            if (loaded.IsMissing) Assert.False(string.IsNullOrEmpty(loaded.Problem));
            // Outlines are checked when first asked for: ask for the start characters and a few others.
            else
            {
                _ = loaded.StartCharacters();
                foreach (var r in "A中文é😀".EnumerateRunes()) _ = loaded.HasGlyph(r.Value);
            }
        }
    }

    [Fact]
    public void AnUnusableFontFallsBackToTheDefaultAndIsReportedOnce()
    {
        using var test = new TestRuntime();
        var errors = new List<string>();
        test.Runtime.Log.Written += e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); };
        var node = Engine.Nodes.Node.Create("Label");
        var text = node.AddComponent<Text>();
        text.RectTransform.SizeDelta = new Vector2(200, 100);
        text.Content = "abc 中文";
        text.Font = Font.FromBytes("cut.ttf", Shipped.Value[..5000]);
        var mesh = new UiMeshBuilder();
        mesh.Begin(Matrix4x4.Identity, null, 720, 1f, -1);
        text.Build(mesh);
        text.Build(mesh);

        Assert.Same(Font.Default, text.UsedFont);
        // Five visible glyphs (the space draws nothing) times two builds into the same mesh, which
        // is begun only once.
        Assert.Equal(10, mesh.Count);
        Assert.All(mesh.Quads, q => Assert.Same(Font.Default, q.Font));
        Assert.True(text.PreferredWidth > 0);
        var error = Assert.Single(errors);
        Assert.Contains("cut.ttf", error);
        Assert.Contains(Font.DefaultFileName, error);
    }
}
