/*
 * Checks how the launcher works out which bundles are on disk and which are wanted.
 * GetLocalBundlesInfo scans the bundle folder and digests the files, GetFirstBundles picks
 * manifest entries named in a load record, and a JSON list stores names with digests between runs.
 * LoadScene.CheckLocalAssetBundleInfo compares that list with the manifest. The tests write real
 * files under the runtime's data folder, and those that use AssetPath make the runtime current
 * first.
 */
using Encore.Client.assets.delivery;
using Encore.Engine.Assets;
using Encore.Testing;

namespace Encore.Client.Tests.assets.delivery;

public class LocalBundlesToolTests
{
    private static ManifestEntry Entry(string name, string md5 = "00000000", long size = 10) => new(name, "", size, md5, [], []);

    /// <summary>
    /// Creates missing folders on the way and gives back the full path.
    /// </summary>
    private static string Write(string root, string relative, string text)
    {
        string path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void DigestTextIsTheFirstFourBytesOfTheMd5()
    {
        using var t = new TestRuntime();
        string path = Write(t.DataDir, "abc.bin", "abc");
        // The full MD5 of "abc" begins 90 01 50 98; those four bytes as hex make the eight
        // characters that other tests here expect too.
        Assert.Equal("90015098", Utils.Security.MD5EncryptString(path));
    }

    [Fact]
    public async Task InventoryListsLoginThenEachSubfolderFileByKey()
    {
        using var t = new TestRuntime();
        t.Runtime.MakeCurrent();
        string root = AssetPath.BundlesRoot;
        // This file and three of the next four are there to be sorted out: only .asset files
        // exactly one folder below the root count, which leaves config/json and ui/startscene.
        Write(root, "manifest.dat", "not a bundle");
        Write(root, "config/json.asset", "abc");
        Write(root, "config/json.bytes", "other");
        Write(root, "ui/startscene.asset", "s");
        Write(root, "ui/deeper/hidden.asset", "d");

        var map = await LocalBundlesTool.GetLocalBundlesInfo();

        Assert.Equal(["login", "config/json", "ui/startscene"], map.Keys);
        // Login is listed even without a video on disk, with "0" in place of a digest.
        Assert.Equal("0", map["login"].FileMD5);
        Assert.Equal("90015098", map["config/json"].FileMD5);
        // The scan does not fill in sizes, so nothing may compare them with the manifest's.
        Assert.All(map.Values, v => Assert.Equal(0, v.FileSize));
    }

    [Fact]
    public async Task AnEmptyFolderHoldsOnlyLoginAndALoginVideoGetsItsDigest()
    {
        using var t = new TestRuntime();
        t.Runtime.MakeCurrent();
        Assert.Equal(["login"], (await LocalBundlesTool.GetLocalBundlesInfo()).Keys);
        // The login video lies in the root itself, not in a subfolder like the bundles.
        Write(AssetPath.BundlesRoot, "login.mp4", "abc");
        Assert.Equal("90015098", (await LocalBundlesTool.GetLocalBundlesInfo())["login"].FileMD5);
    }

    [Fact]
    public async Task AFileThatCannotBeReadMatchesNothingAndIsLogged()
    {
        using var t = new TestRuntime();
        t.Runtime.MakeCurrent();
        string locked = Write(AssetPath.BundlesRoot, "config/json.asset", "abc");
        Write(AssetPath.BundlesRoot, "ui/startscene.asset", "s");
        // Holding the file open without sharing makes the scan's own read fail.
        using (new FileStream(locked, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var map = await LocalBundlesTool.GetLocalBundlesInfo();
            // An empty digest equals no eight-character one, so the bundle counts as different.
            // The next check shows that one unreadable file does not end the scan.
            Assert.Equal("", map["config/json"].FileMD5);
            Assert.Equal(8, map["ui/startscene"].FileMD5.Length);
        }
        Assert.Contains(t.Errors, e => e.Contains("json.asset") && e.Contains("fetched again"));
    }

    [Fact]
    public void RecordLinesPickManifestEntriesInManifestOrder()
    {
        using var t = new TestRuntime();
        t.Runtime.MakeCurrent();
        var entries = new[] { Entry("ui/startscene"), Entry("config/json"), Entry("sound/music001") };
        // The second line lacks its number and is dropped, and the error names it by its index
        // from zero, [1]. Numbers need not follow on from each other, and sound/music001 is left
        // out because no line names it.
        string[] lines = ["1:config/json", "config/json", "12:ui/startscene", "全部文件大小--02m"];

        var set = LocalBundlesTool.GetFirstBundles(entries, lines);

        // The record puts config/json first, but the result keeps the order of the manifest.
        Assert.Equal(["ui/startscene", "config/json"], set.Keys);
        // The damaged line is told once, not once per manifest entry; the size line that closes every record is no fault.
        Assert.Equal(["AssetLoadRecord[1] error:config/json"], t.Errors);
    }

    [Fact]
    public void RecordTheWriterWritesIsReadBack()
    {
        using var t = new TestRuntime();
        t.Runtime.MakeCurrent();
        var entries = new[] { Entry("config/json", size: 1_500_000), Entry("ui/startscene", size: 1_000_000) };
        // Writer and reader are tied together here, so a change to the line format must be made in
        // both. The sizes add up to 2,500,000, written as 03m.
        var lines = LoadRecordFile.Write(entries).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["1:config/json", "2:ui/startscene", "全部文件大小--03m"], lines);
        Assert.Equal(["config/json", "ui/startscene"], LocalBundlesTool.GetFirstBundles(entries, lines).Keys);
    }

    [Fact]
    public void StoredListReadsBackAndAListThatDoesNotParseIsDeleted()
    {
        using var t = new TestRuntime();
        t.Runtime.MakeCurrent();
        // Without a stored file the answer is null, not an empty list.
        Assert.Null(LocalBundlesTool.GetLocalBundlInfo());
        Directory.CreateDirectory(AssetPath.BundlesRoot);
        LocalBundlesTool.WritelocalBundlInfo([new UpdatteLocalBundleInfo("config/json", 3, "90015098")]);
        // The exact text is pinned because lists already on disk must stay readable: renaming a
        // property would break them.
        Assert.Equal("[{\"FileName\":\"config/json\",\"FileSize\":3,\"FileMD5\":\"90015098\"}]", File.ReadAllText(AssetPath.GetLocalBundleJsonPath));
        Assert.Equal("90015098", Assert.Single(LocalBundlesTool.GetLocalBundlInfo()!).FileMD5);
        // Cut off in the middle, this is not valid JSON. The reader gives null and removes the
        // file, so the next start does not stumble over it again.
        File.WriteAllText(AssetPath.GetLocalBundleJsonPath, "[{");
        Assert.Null(LocalBundlesTool.GetLocalBundlInfo());
        Assert.False(File.Exists(AssetPath.GetLocalBundleJsonPath));
    }

    [Fact]
    public void TheStoredListVouchesForTheManifestOnlyWhenEveryEntryHasItsDigest()
    {
        using var t = new TestRuntime();
        t.Runtime.MakeCurrent();
        ManifestEntry[] entries = [Entry("config/json", "90015098"), Entry("ui/startscene", "0000000a")];
        Assert.False(LoadScene.CheckLocalAssetBundleInfo(entries));   // no list
        Directory.CreateDirectory(AssetPath.BundlesRoot);
        // Records are found by the entry's file name; the first record of a name counts.
        LocalBundlesTool.WritelocalBundlInfo([new("config/json.asset", 0, "90015098"), new("ui/startscene.asset", 0, "0000000a"), new("ui/startscene.asset", 0, "ffffffff")]);
        Assert.True(LoadScene.CheckLocalAssetBundleInfo(entries));
        // The two known entries still match, but one entry without a record is enough to refuse
        // the whole manifest.
        Assert.False(LoadScene.CheckLocalAssetBundleInfo([.. entries, Entry("image/bg")]));   // an entry without a record
        Assert.False(LoadScene.CheckLocalAssetBundleInfo([Entry("config/json", "90015099")]));   // another digest
        // This parses as a list whose only element is null, which must count as no match and not
        // throw.
        File.WriteAllText(AssetPath.GetLocalBundleJsonPath, "[null]");
        Assert.False(LoadScene.CheckLocalAssetBundleInfo(entries));
    }

    /// <summary>
    /// A name passes only as two non-empty parts around a single forward slash. Thus a/b/c and
    /// /etc/passwd fail on their number of parts, config/ on its empty second part, and a part of
    /// .. is refused on either side. A backslash does not count as the separator.
    /// </summary>
    [Theory]
    [InlineData("config/json", true)]
    [InlineData("uiPanel/homepanel", true)]
    [InlineData("json", false)]
    [InlineData("a/b/c", false)]
    [InlineData("../json", false)]
    [InlineData("config/..", false)]
    [InlineData("config\\json", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("config/", false)]
    [InlineData("", false)]
    public void OnlyDirSlashNameMayNameALocalFile(string fullName, bool safe) =>
        Assert.Equal(safe, AssetPath.IsSafeFullName(fullName));
}
