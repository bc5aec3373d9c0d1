/*
 * Checks the bundle format from both sides: what the writer produces and what the reader refuses.
 * Damaged files come either from cutting or altering the shared Good bytes or from Raw, which
 * builds a whole file around one index entry. Each must open as null and log one error with the
 * file path. The remaining tests cover output that does not depend on input order, the rules for
 * names, and lookup by name and type, where one undecodable payload must not stop its neighbours
 * from loading.
 */
using System.Buffers.Binary;
using System.Text;
using Encore.Engine.Assets;
using Encore.Engine.Rendering;
using Encore.Engine.Assets.Serialization;
using Encore.Engine.Storage;
using Encore.Testing;

namespace Encore.Engine.Tests.Assets;

public class BundleFileTests
{
    /// <summary>
    /// Shared by several tests, so helpers clone or slice it and must not write into it.
    /// </summary>
    private static readonly byte[] Good = BundleFile.Write([
        ("hello", AssetKinds.Text, Encoding.UTF8.GetBytes("hello world")),
        ("notes", AssetKinds.Text, Encoding.UTF8.GetBytes("second")),
    ]);

    /// <summary>A bundle with a hand-made index and a correct checksum, so only the index is wrong.</summary>
    private static byte[] Raw(string name, uint offset, uint length, byte[]? data = null, int? count = null)
    {
        data ??= new byte[8];
        var index = new ByteWriter();
        // One index entry is name, kind, offset and length; offset and length refer to the data
        // block, not to the file.
        index.Str(name); index.Str(AssetKinds.Text); index.U32(offset); index.U32(length);
        var w = new ByteWriter();
        // The header holds the mark at 0, version at 4, entry count at 8, index length at 12, data
        // length at 16 and checksum at 20. Patched is called with these offsets, so both must
        // change together.
        w.Bytes("ENCB"u8); w.U16(BundleFile.Version); w.U16(0);
        w.U32((uint)(count ?? 1)); w.U32((uint)index.Length); w.U32((uint)data.Length);
        int crc = w.ReserveU32();
        w.Bytes(index.Written); w.Bytes(data);
        // The checksum covers only what follows the header, so it can be filled in only after
        // index and data are written.
        w.PatchU32(crc, Crc32.Compute(w.Written[BundleFile.HeaderSize..]));
        return w.ToArray();
    }

    /// <summary>
    /// Overwrites four header bytes, low byte first. The checksum does not cover the header and
    /// still matches, so the reader has to reject the bad field itself. At offset 4 the value 99
    /// replaces the version and leaves the next two bytes zero.
    /// </summary>
    private static byte[] Patched(int at, uint value)
    {
        var b = (byte[])Good.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(at), value);
        return b;
    }

    /// <summary>
    /// Rows built with Raw have eight data bytes unless told otherwise: offset 4 with length 8 ends
    /// at 12, four bytes past the data.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged() => new()
    {
        { "empty", [] },
        { "cut inside the header", Good[..10] },
        { "header only", Good[..BundleFile.HeaderSize] },
        { "cut inside the index", Good[..(BundleFile.HeaderSize + 6)] },
        { "cut inside the data", Good[..(Good.Length - 3)] },
        { "one byte short", Good[..^1] },
        { "one byte too many", [.. Good, 0] },
        { "not a bundle", Encoding.ASCII.GetBytes("PK\u0003\u0004 this is something else entirely") },
        { "unknown version", Patched(4, 99) },
        { "index length too large", Patched(12, 0x7FFF_FFFF) },
        { "entry count too large", Patched(8, 1000) },
        { "a flipped data byte", Flip(Good.Length - 2) },
        { "entry offset past the data", Raw("a", 4, 8) },
        { "entry length past the data", Raw("a", 0, 0xFFFF_FFFF) },
        { "more entries than the index holds", Raw("a", 0, 4, count: 2) },
        { "parent folder name", Raw("../../evil", 0, 4) },
        { "name with dots inside", Raw("a/../b", 0, 4) },
        { "rooted name", Raw("/etc/passwd", 0, 4) },
        { "backslash name", Raw("a\\b", 0, 4) },
        { "drive name", Raw("C:evil", 0, 4) },
        { "empty name", Raw("", 0, 4) },
    };

    /// <summary>
    /// XOR with a non-zero value is sure to change the byte, and the stored checksum is left as it
    /// was.
    /// </summary>
    private static byte[] Flip(int at)
    {
        var b = (byte[])Good.Clone();
        b[at] ^= 0x5A;
        return b;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedBundleLoadsAsNothingWithOneErrorNamingTheFile(string what, byte[] file)
    {
        using var t = new TestRuntime();
        var bundle = Bundle.Open("test/broken", "/bundles/test/broken.asset", file, t.Runtime.Log);
        Assert.True(bundle is null, what);
        Assert.Single(t.Errors, e => e.Contains("/bundles/test/broken.asset"));
    }

    [Fact]
    public void EveryCutOfAGoodBundleIsRejected()
    {
        for (int n = 0; n < Good.Length; n++)
            Assert.False(BundleFile.TryReadIndex(Good[..n], out _, out _, out _), $"cut at {n}");
        // The uncut file must pass, or a reader that refuses everything would satisfy the loop
        // above.
        Assert.True(BundleFile.TryReadIndex(Good, out var entries, out _, out _));
        Assert.Equal(["hello", "notes"], entries.Select(e => e.Name));
    }

    [Fact]
    public void WritingIsDeterministicWhateverTheInputOrder()
    {
        var a = BundleFile.Write([("b", "text", [1]), ("a", "text", [2]), ("A2", "texture", [3])]);
        var b = BundleFile.Write([("A2", "texture", [3]), ("a", "text", [2]), ("b", "text", [1])]);
        Assert.Equal(a, b);
        // Names of one kind that differ only in case collide, because lookup ignores case. The
        // same name under two kinds is allowed, as the FirstRecharge bundle below shows.
        Assert.Throws<ArgumentException>(() => BundleFile.Write([("x", "text", [1]), ("X", "text", [2])]));
        Assert.Throws<ArgumentException>(() => BundleFile.Write([("../x", "text", [1])]));
    }

    [Fact]
    public void DamagedEntryLoadsAsNothingWhileTheOthersLoad()
    {
        using var t = new TestRuntime();
        var file = BundleFile.Write([("pic", AssetKinds.Texture, Encoding.UTF8.GetBytes("not a png")), ("note", AssetKinds.Text, [65])]);
        var bundle = Bundle.Open("test/mixed", "mixed.asset", file, t.Runtime.Log)!;

        // The payload is decoded on load, not on open, so the bundle itself opens and only this
        // entry gives null.
        Assert.Null(bundle.LoadAsset<Texture2D>("pic"));
        Assert.Equal("A", bundle.LoadAsset<TextAsset>("note")!.Text);
        Assert.Single(t.Errors, e => e.Contains("mixed.asset") && e.Contains("pic"));
    }

    [Theory]
    [InlineData("FirstRecharge", true)]
    [InlineData("firstrecharge", true)]
    [InlineData("FirstRecharge.png", true)]
    [InlineData("FirstRecharge.txt", true)]
    [InlineData("Other", false)]
    public void NamesIgnoreCaseAndExtensionAndPickTheKindAskedFor(string name, bool found)
    {
        // One pixel of four bytes; the sprite check below relies on the width of 1.
        var png = ImageCodec.EncodePng(1, 1, [1, 2, 3, 4]);
        var file = BundleFile.Write([("FirstRecharge", AssetKinds.Texture, png), ("FirstRecharge", AssetKinds.Text, Encoding.UTF8.GetBytes("sheet"))]);
        var bundle = Bundle.Open("uiAtlasInfo/atlasinfo", "atlasinfo.asset", file, Logger.Fallback)!;

        // The requested type picks the entry, not the extension: "FirstRecharge.txt" still finds
        // the texture. A sprite is served from the texture entry.
        Assert.Equal(found, bundle.LoadAsset<Texture2D>(name) is not null);
        Assert.Equal(found ? "sheet" : null, bundle.LoadAsset<TextAsset>(name)?.Text);
        Assert.Equal(found, bundle.LoadAsset<Sprite>(name) is { Rect.Width: 1 });
    }
}
