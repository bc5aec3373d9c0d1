/*
 * Packs and unpacks real zip archives in the data folder of a test runtime and checks what
 * ZipHelper returns, writes and logs. Packing and direct unpacking are static calls that answer
 * with a bool. Queued unpacking needs a ZipHelper component on a node, and a job ends only while
 * the runtime is stepped, when its callback receives an UnzipEvent. The constructor makes the
 * runtime current before a test creates nodes, and Dispose releases it afterwards.
 */
using System.IO.Compression;
using Encore.Client.assets.delivery;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Client.Tests.assets.delivery;

public sealed class ZipHelperTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public ZipHelperTests() => _t.Runtime.MakeCurrent();

    public void Dispose() => _t.Dispose();

    private string Dir(string name) => Directory.CreateDirectory(Path.Combine(_t.DataDir, name)).FullName;

    /// <summary>
    /// Inside this class the name File means this helper, which is why the framework's class is
    /// written out as System.IO.File.
    /// </summary>
    private string File(string relative, string text)
    {
        string path = Path.Combine(_t.DataDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Entry names go into the archive exactly as given, so a test can plant names such as
    /// "../evil.txt". The archive is complete only once the method returns, because disposing it
    /// writes the directory of entries.
    /// </summary>
    private string Archive(string name, params string[] entries)
    {
        string path = Path.Combine(_t.DataDir, name);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var entry in entries)
        {
            // Disposed at the end of each pass: an archive in Create mode allows just one open
            // entry at a time.
            using var writer = new StreamWriter(zip.CreateEntry(entry).Open());
            writer.Write("payload of " + entry);
        }
        return path;
    }

    private static string[] Entries(string zip)
    {
        using var archive = ZipFile.OpenRead(zip);
        return archive.Entries.Select(e => e.FullName).ToArray();
    }

    [Fact]
    public void FilesArePackedUnderTheirFolderAndUnpackedBack()
    {
        string json = File("bundles/config/json.asset", "tables");
        string manifest = File("bundles/manifest.dat", "manifest");
        string zip = Path.Combine(_t.DataDir, "out.zip");

        Assert.True(ZipHelper.ZipManyFilesOrDictorys([json, manifest], zip, 9, null));
        // The direct parent folder is kept for json.asset, while manifest.dat, which lies straight
        // in "bundles", gets no folder. The comparison covers the order of the entries too.
        Assert.Equal(["config/json.asset", "manifest.dat"], Entries(zip));
        Assert.True(ZipHelper.IsExistFileInZip(zip, "config/json.asset"));

        string target = Dir("unpacked");
        Assert.True(ZipHelper.UnZip(zip, target));
        Assert.Equal("tables", System.IO.File.ReadAllText(Path.Combine(target, "config", "json.asset")));
    }

    [Fact]
    public void TheFirstRunSetIsPackedFromTheSettingsAndAMissingItemFailsTheWholeCall()
    {
        File("dev/bundles/config/json.asset", "tables");
        File("dev/bundles/ui/startscene.asset", "scene");
        File("dev/bundles/sound/music002.asset", "not first-run");
        File("dev/bundles/manifest.dat", "manifest");
        File("dev/bundles/AssetLoadRecord.txt", "1:config/json\r\n2:ui/startscene\r\n全部文件大小--01m\r\n");
        ZipHelper.rootPath = Path.Combine(_t.DataDir, "dev", "bundles");
        string zip = Path.Combine(_t.DataDir, "bundles.zip");

        // Everything the record lists is on disk and only login.mp4 is missing, so this failure
        // comes from that one file. No partial archive may remain.
        Assert.False(ZipHelper.ZipAssets(zip));
        Assert.False(System.IO.File.Exists(zip));
        Assert.Contains(_t.Errors, e => e.Contains("login.mp4") && e.Contains("不存在"));

        File("dev/bundles/login.mp4", "video");
        Assert.True(ZipHelper.ZipAssets(zip));
        // The record's bundles come first in its order, with ".asset" added to their names, then
        // the manifest and the video. music002.asset is on disk but not in the record, so it must
        // not appear.
        Assert.Equal(["config/json.asset", "ui/startscene.asset", "manifest.dat", "login.mp4"], Entries(zip));
    }

    /// <summary>
    /// The input file exists, so the refusal cannot come from a missing source.
    /// </summary>
    [Fact]
    public void AskingForAPasswordPacksNothing() =>
        Assert.False(ZipHelper.ZipManyFilesOrDictorys([File("bundles/a/b.asset", "x")], Path.Combine(_t.DataDir, "p.zip"), 5, "secret"));

    /// <summary>
    /// The target is a folder directly under the data folder, so "../evil.txt" and
    /// "a/../../evil.txt" would both land at evil.txt beside it, the path checked at the end. The
    /// other cases use a rooted path and backslashes.
    /// </summary>
    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("a/../../evil.txt")]
    [InlineData("/tmp/evil.txt")]
    [InlineData("a\\..\\..\\evil.txt")]
    public async Task AnEntryThatWouldLeaveTheTargetFailsTheWholeArchive(string bad)
    {
        // The harmless entry comes first on purpose: code that wrote entries while still checking
        // names would leave ok/first.txt behind and fail the empty-folder check.
        string zip = Archive("slip.zip", "ok/first.txt", bad);
        string target = Dir("target");

        Assert.False(ZipHelper.UnZip(zip, target));
        Assert.Empty(Directory.GetFiles(target, "*", SearchOption.AllDirectories));

        var outcome = await Queued(zip, target);
        Assert.Equal(UnzipEvent.ERROR, outcome);
        Assert.Empty(Directory.GetFiles(target, "*", SearchOption.AllDirectories));
        Assert.False(System.IO.File.Exists(Path.Combine(_t.DataDir, "evil.txt")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AnEmptyOrMissingArchiveEndsTheJobWithAnError(bool exists)
    {
        // The existing archive holds a single entry whose name ends in a slash, so it names a
        // folder and no file. In the other case the path is never created.
        string zip = exists ? Archive("empty.zip", "only/a/folder/") : Path.Combine(_t.DataDir, "none.zip");
        Assert.Equal(UnzipEvent.ERROR, await Queued(zip, Dir("target")));
    }

    [Fact]
    public async Task QueuedJobsRunOneAfterAnotherAndReportTheirProgress()
    {
        string first = Archive("one.zip", "a/1.txt", "a/2.txt");
        string second = Archive("two.zip", "b/3.txt");
        string target = Dir("target");
        var tool = Node.Create("Tools").AddComponent<ZipHelper>();
        var seen = new List<string>();
        var progress = new List<float>();

        ZipHelper.UnzipFile(first, target, "one", (_, p) => progress.Add(p), e => seen.Add("one " + e));
        ZipHelper.UnzipFile(second, target, "two", null, e => seen.Add("two " + e));
        // The first job does not stay in the waiting list, so only the second is found there. This
        // must be checked before the runtime is stepped.
        Assert.Single(ZipHelper._ListWaitUnzip);
        await _t.StepUntilAsync(() => seen.Count == 2, TimeSpan.FromSeconds(10), "both jobs");

        Assert.Equal(["one SUCCESS", "two SUCCESS"], seen);
        Assert.Equal(1f, progress[^1]);
        Assert.True(System.IO.File.Exists(Path.Combine(target, "b", "3.txt")));
        Assert.NotNull(tool);
    }

    private async Task<UnzipEvent> Queued(string zip, string target)
    {
        // Reuses a live component if there is one, since jobs are queued through static calls.
        if (ZipHelper.Instance is null) Node.Create("Tools").AddComponent<ZipHelper>();
        // Null means the job has not ended yet, which is what the stepping below waits on.
        UnzipEvent? outcome = null;
        ZipHelper.UnzipFile(zip, target, null, null, e => outcome = e);
        await _t.StepUntilAsync(() => outcome is not null, TimeSpan.FromSeconds(10), "the job's end");
        return outcome!.Value;
    }
}
