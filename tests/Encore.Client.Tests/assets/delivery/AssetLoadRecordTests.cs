/*
 * Checks the recorder that notes bundle names as they load and writes them out as a numbered text
 * file. Notes go through static methods into a static list, while the component holds the file
 * path and the recording switch. The first test follows a record from noting through writing to
 * LocalBundlesTool.GetFirstBundles; the second leaves the switch off and expects no file.
 */
using Encore.Client.assets.delivery;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Client.Tests.assets.delivery;

/// <summary>The development record of the bundles a play-through loads, read back as the launcher reads a first-run record.</summary>
public sealed class AssetLoadRecordTests
{
    private static ManifestEntry Entry(string name, long size, params string[] dependencies) => new(name, "", size, "00000000", dependencies, []);

    [Fact]
    public async Task EachBundleIsNotedOnceInFirstLoadOrderAndTheRecordReadsBackAsTheFirstRunSet()
    {
        using var t = new TestRuntime();
        t.Runtime.MakeCurrent();
        t.Runtime.Scenes.Register("Recorder", _ => { });
        t.Runtime.Scenes.LoadScene("Recorder");
        t.Step();
        string file = Path.Combine(t.DataDir, "record.txt");
        // Stale content that must not show up among the lines read below.
        File.WriteAllText(file, "an old record");
        var record = Node.Create("Recorder").AddComponent<AssetLoadRecord>();
        record.logPath = file;
        record.IsRecordAsset = true;

        var manifest = new BundleManifest([Entry("ui/artkit", 600_000), Entry("scene/game", 900_000, "ui/artkit"), Entry("config/json", 1_100_000)]);
        // Dependencies are noted before the bundle that needs them, so ui/artkit comes ahead of
        // scene/game.
        AssetLoadRecord.NoteWithDependencies(manifest, "scene/game");
        AssetLoadRecord.AssetPathFullName(manifest.FindBundle("config/json")!);
        AssetLoadRecord.AssetPathFullName(manifest.FindBundle("ui/artkit")!);   // loaded again: noted once

        Assert.Equal(["ui/artkit", "scene/game", "config/json"], AssetLoadRecord.AssetFullNamePath);
        Assert.True(await record.停止记录Async());
        var lines = File.ReadAllLines(file);
        // The closing line gives the total in millions of bytes: 600,000 + 900,000 + 1,100,000 =
        // 2,600,000, written as 03m.
        Assert.Equal(["1:ui/artkit", "2:scene/game", "3:config/json", "全部文件大小--03m"], lines);
        // The reader must skip the closing size line and take the three names from the numbered
        // ones.
        Assert.Equal(["ui/artkit", "scene/game", "config/json"], LocalBundlesTool.GetFirstBundles(manifest.Entries, lines).Keys);

        // The list stays: a second write appends it whole again.
        Assert.True(await record.停止记录Async());
        // Each write adds three names and one size line, so two writes make eight lines.
        Assert.Equal(8, File.ReadAllLines(file).Length);
    }

    [Fact]
    public async Task WithoutRecordingNothingIsOpenedOrWritten()
    {
        using var t = new TestRuntime();
        t.Runtime.MakeCurrent();
        t.Runtime.Scenes.Register("Recorder", _ => { });
        t.Runtime.Scenes.LoadScene("Recorder");
        t.Step();
        var record = Node.Create("Recorder").AddComponent<AssetLoadRecord>();
        record.logPath = Path.Combine(t.DataDir, "record.txt");
        AssetLoadRecord.AssetPathFullName(Entry("config/json", 10));
        // With the switch off the note is harmless, and the stop reports false because there was
        // nothing to write.
        Assert.False(await record.停止记录Async());
        Assert.False(File.Exists(record.logPath));
    }
}
