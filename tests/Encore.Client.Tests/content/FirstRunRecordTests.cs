/*
 * Checks that a recorded list of bundles can replace the first-run set the packer chose. Each test
 * packs three tiny bundles into a full folder, writes a record beside it and passes both to
 * ContentPacker.UseRecord. WritePackaged then copies the resulting set to a second folder, so it
 * has to run after UseRecord. A refused record must leave the load record in the full folder as it
 * was.
 */
using Encore.Content.Packer;
using Encore.Engine.Assets;

namespace Encore.Client.Tests.content;

/// <summary>The packer's first-run set taken from a record a play-through wrote instead of the packer's own choice.</summary>
public sealed class FirstRunRecordTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("encore-first-run-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Full => Path.Combine(_dir, "full");

    private string Record(string text)
    {
        var packer = new BundlePacker();
        packer.Bundle("config/json").Add("json", TextAsset.FromText("json", "tables"));
        packer.Bundle("image/bg").Add("bg", TextAsset.FromText("bg", new string('b', 4_000)));
        // Marked as not first-run, so it can reach the shipped set only through a record that
        // names it.
        packer.Bundle("sound/extra", firstRun: false).Add("extra", TextAsset.FromText("extra", new string('x', 12_000)));
        packer.WriteTo(Full);
        string file = Path.Combine(_dir, "played.txt");
        File.WriteAllText(file, text);
        return file;
    }

    [Fact]
    public void TheRecordedBundlesAreShippedAndNamedByTheServedAndTheShippedRecord()
    {
        // As the app writes it: first-load order, a size line; a name twice counts once.
        var record = Record("1:sound/extra\r\n2:config/json\r\n3:config/json\r\n全部文件大小--99m\r\n");
        // Three lines name bundles, but config/json is there twice, so the count is 2.
        Assert.Equal(2, ContentPacker.UseRecord(Full, record));
        string packaged = Path.Combine(_dir, "packaged");
        Assert.Equal(2, ContentPacker.WritePackaged(Full, packaged));

        var manifest = BundleManifest.Load(Path.Combine(Full, BundleManifest.FileName), Engine.Logger.Fallback)!;
        ManifestEntry Entry(string name) => manifest.FindBundle(name)!;
        Assert.True(File.Exists(Path.Combine(packaged, Entry("sound/extra").FileName)));
        Assert.True(File.Exists(Path.Combine(packaged, Entry("config/json").FileName)));
        // image/bg was not excluded from the first run when packed, yet the record does not name
        // it, so it stays out.
        Assert.False(File.Exists(Path.Combine(packaged, Entry("image/bg").FileName)));
        // The sizes are this content's, not the recording build's.
        string expected = LoadRecordFile.Write([Entry("sound/extra"), Entry("config/json")]);
        Assert.Equal(expected, File.ReadAllText(Path.Combine(Full, LoadRecordFile.FileName)));
        Assert.Equal(expected, File.ReadAllText(Path.Combine(packaged, LoadRecordFile.FileName)));
    }

    /// <summary>
    /// The first record names one known and one unknown bundle, and the message must give the
    /// unknown one. The second has only a size line, so it names nothing to ship.
    /// </summary>
    [Theory]
    [InlineData("1:sound/extra\r\n2:sound/gone\r\n", "sound/gone")]
    [InlineData("全部文件大小--00m\r\n", "names no bundle")]
    public void ARecordTheContentCannotShipIsRefusedAndThePackersOwnSetKept(string text, string said)
    {
        var record = Record(text);
        // Read after Record has packed the content, so this is the packer's own list, to compare
        // with after the refusal.
        string before = File.ReadAllText(Path.Combine(Full, LoadRecordFile.FileName));
        var refused = Assert.Throws<InvalidOperationException>(() => ContentPacker.UseRecord(Full, record));
        Assert.Contains(said, refused.Message);
        Assert.Equal(before, File.ReadAllText(Path.Combine(Full, LoadRecordFile.FileName)));
    }
}
