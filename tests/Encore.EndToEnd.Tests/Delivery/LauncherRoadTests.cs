/*
 * Starts the launcher against a local resource server and checks the bundles in the data folder,
 * the requests, the events and whether Start was loaded. Apart from the editor case, each test
 * uses a LauncherFixture: Launch for a run that should reach Start, Open plus a wait where a retry
 * box or a held download is expected. Update tests launch once on v1 to fill the data folder and
 * set the saved flags, then change the served content or the local files and start again. Altered
 * copies of the shared sets go into _dir, because the sets themselves must stay unchanged.
 */
using Encore.Client.assets.delivery;
using Encore.LocalServer.Resources;

namespace Encore.EndToEnd.Tests.Delivery;

/// <summary>The launcher's road end to end: first-run copy, reachability gate, update check and downloads.</summary>
public sealed class LauncherRoadTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("encore-launcher-").FullName;

    public void Dispose()
    {
        // A file still in use must not turn a finished test into a failure, so an IOException
        // leaves the folder behind. Other exceptions still surface.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task AFirstRunCopiesThePackagedSetChecksItAndEntersTheGame()
    {
        using var f = new LauncherFixture(DeliverySets.V1);

        await f.Launch();

        Assert.Equal(DeliverySets.Bundle(DeliverySets.V1, DeliverySets.Tables), f.Local(DeliverySets.Tables));
        // The extra bundle is outside the first-run set, so it is neither copied nor fetched, and
        // FullZip stays unset below.
        Assert.False(File.Exists(Path.Combine(f.Bundles, DeliverySets.Extra + ".asset")));
        Assert.True(f.Flag(SaveStoreKeys.LocalBundle));
        Assert.True(f.Flag(SaveStoreKeys.First));
        Assert.False(f.Flag(SaveStoreKeys.FullZip));
        Assert.Equal(2, f.Events.Count(e => e == AssetPath.InitSceneToLogin));
        // Only the first eight events are held to an exact order; later ones may change without
        // breaking this check.
        Assert.Equal(["OpenApp", "wifi", "D1", "D2", "E1", "E2", "DownManifest", "DwonAssetLoadRecord"], f.Events.Take(8));
        // BundleGets counts requests ending in .asset only. The manifest and the load record may
        // still be requested, while the bundles themselves come from the package.
        Assert.Empty(f.BundleGets);
        Assert.Contains(f.T.Log, e => e.Message == "res copy complate");
    }

    [Fact]
    public async Task ACopyCutOffBeforeItsEndLeavesTheRightFilesAsTheyAreAndCopiesTheRest()
    {
        using var f = new LauncherFixture(DeliverySets.V1);
        // An earlier first start wrote the tables right, the picture bundle only in part, and ended before its flag.
        string tables = Path.Combine(f.Bundles, DeliverySets.Tables + ".asset"), picture = Path.Combine(f.Bundles, "image/bg.asset");
        Directory.CreateDirectory(Path.GetDirectoryName(tables)!);
        Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
        File.WriteAllBytes(tables, DeliverySets.Bundle(DeliverySets.V1, DeliverySets.Tables));
        // The first 1000 bytes form a true prefix of the bundle, so only a check against the full
        // entry tells that the file is incomplete.
        File.WriteAllBytes(picture, DeliverySets.Bundle(DeliverySets.V1, "image/bg")[..1000]);
        // Rewriting the tables with the same bytes would not show in their content, but it would
        // change the write time. Finding the old time after the launch proves the file was
        // skipped.
        var longAgo = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(tables, longAgo);
        File.SetLastWriteTimeUtc(picture, longAgo);

        await f.Launch();

        Assert.Equal(longAgo, File.GetLastWriteTimeUtc(tables));
        Assert.Equal(DeliverySets.Bundle(DeliverySets.V1, "image/bg"), f.Local("image/bg"));
        Assert.Equal(DeliverySets.Bundle(DeliverySets.V1, DeliverySets.Tables), f.Local(DeliverySets.Tables));
        Assert.True(f.Flag(SaveStoreKeys.LocalBundle));
        Assert.Empty(f.BundleGets);
        Assert.Empty(f.T.Errors);
    }

    [Fact]
    public async Task APackagedBundleThatDoesNotMatchItsEntryIsFetchedBeforeTheFirstPlay()
    {
        string packaged = DeliverySets.CopyOf(DeliverySets.Packaged, Path.Combine(_dir, "packaged"));
        string tables = Path.Combine(packaged, "bundles", DeliverySets.Tables + ".asset");
        // The manifest in the copied package still describes the undamaged tables, so the launcher
        // finds a file that does not match its entry.
        File.WriteAllText(tables, "damaged in the package");
        using var f = new LauncherFixture(DeliverySets.V1, packaged);

        await f.Launch();

        Assert.Contains(f.T.Errors, e => e.StartsWith("the packaged config/json has", StringComparison.Ordinal));
        // One bad bundle does not undo the first-run copy: the flag is set, and the update that
        // follows fetches just that bundle before Start.
        Assert.True(f.Flag(SaveStoreKeys.LocalBundle));
        Assert.False(f.Flag(SaveStoreKeys.FullZip));
        Assert.True(f.Flag(SaveStoreKeys.First));
        Assert.Equal(["/Res/bundles/config/json.asset"], f.BundleGets);
        Assert.Equal(DeliverySets.Bundle(DeliverySets.V1, DeliverySets.Tables), f.Local(DeliverySets.Tables));
        var events = f.Events;
        Assert.True(events.IndexOf("A1") < events.IndexOf("A2"));
        // The event is sent once on a start that had to fetch a bundle, against twice on a first
        // run with nothing to fetch.
        Assert.Single(events, e => e == AssetPath.InitSceneToLogin);
    }

    // how the packaged manifest is damaged, and what its error line says
    public static TheoryData<string, Action<string>, string> DamagedManifests => new()
    {
        { "missing", File.Delete, "cannot be read" },
        { "empty", path => File.WriteAllBytes(path, []), "is empty" },
        { "not a manifest", path => File.WriteAllText(path, "PK\u0003\u0004 a zip where the manifest should be"), "is not a bundle manifest" },
    };

    /// <summary>
    /// Each row damages the manifest in a copied package and names the words its error line must
    /// hold. The damage text itself serves only to label the wait.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedManifests))]
    public async Task ADamagedPackagedManifestAsksToFetchItAndTheRetryFetchesItFromTheServer(string damage, Action<string> spoil, string says)
    {
        string packaged = DeliverySets.CopyOf(DeliverySets.Packaged, Path.Combine(_dir, "packaged"));
        string manifest = Path.Combine(packaged, "bundles", "manifest.dat");
        spoil(manifest);
        using var f = new LauncherFixture(DeliverySets.V1, packaged);

        f.Open();
        await f.Until(() => f.BoxShown, "the retry box");

        // The file is named, and nothing goes on behind the box: no update check, no scene.
        Assert.Contains(f.T.Errors, e => e.Contains(manifest, StringComparison.Ordinal) && e.Contains(says, StringComparison.Ordinal));
        // The box must appear before any contact with the server. The first request comes only
        // after OK is clicked, and it is for the manifest.
        Assert.Empty(f.Server.Requests);
        Assert.Equal(0, f.StartLoads);
        Assert.Equal("下载初始资源包 否则无法进入游戏", f.Driver.TextOf(LauncherFixture.Box + "/Panel/TextInfo"));

        f.Driver.Click(LauncherFixture.Box + "/Panel/Button_OK");
        await f.Until(() => f.StartLoads > 0, $"the start after the retry ({damage})");
        Assert.Equal("/Res/bundles/manifest.dat", f.Server.Requests.First().Path);
        Assert.Equal(File.ReadAllBytes(Path.Combine(DeliverySets.V1, "manifest.dat")), File.ReadAllBytes(Path.Combine(f.Bundles, "manifest.dat")));
        Assert.Empty(f.BundleGets);   // the packaged bundles still match the fetched manifest: nothing else is fetched
        Assert.True(f.Flag(SaveStoreKeys.First));
    }

    [Fact]
    public async Task TheEditorGoesStraightToStartWithOnlyTheOpeningEvents()
    {
        // The runtime is built by hand because LauncherFixture always runs with editor set to
        // false.
        using var t = new Encore.Testing.TestRuntime(editor: true, packagedDir: DeliverySets.Packaged);
        t.Runtime.MakeCurrent();
        Encore.Client.content.PackedLauncherScene.Register(t.Runtime);
        bool started = false;
        t.Runtime.Scenes.Register(Game.StartScene, _ => started = true);
        t.Runtime.Scenes.LoadScene(Game.LauncherScene);
        await t.StepUntilAsync(() => started, LauncherFixture.Wait, "Start");

        // The whole list is compared, so any further event fails the test. The missing bundles
        // folder shows that no copy took place.
        Assert.Equal(["OpenApp", "wifi"], ((Encore.SDK.SDKInterfaceDefault)NetServices.Sdk).Events.Select(e => e.Name));
        Assert.False(Directory.Exists(Path.Combine(t.DataDir, "bundles")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task QuittingDuringADownloadSendsItsEventAndQuittingBeforeOneSendsNothing(bool downloading)
    {
        using var f = new LauncherFixture(DeliverySets.V1);
        await f.Launch();
        f.Server.SwitchContent(DeliverySets.V2);
        // The stall holds a bundle transfer open after B1, while the unreachable manifest stops
        // the launcher at the retry box before any bundle download. The two rows thus quit on
        // either side of the download's start.
        f.Server.Faults.Set(downloading ? ResourceFault.Stall : ResourceFault.Unreachable, downloading ? "config/json" : "manifest.dat");
        f.Open();
        await f.Until(() => downloading ? f.Events.Contains("B1") : f.BoxShown, downloading ? "the download run" : "the retry box");

        f.T.Runtime.MakeCurrent();
        f.T.Runtime.Shutdown();

        Assert.Equal(downloading, f.Events.Contains(AssetPath.DownLoadingExitGame));
    }

    [Fact]
    public async Task ASecondRunSkipsTheCopyAndAnUpdateFetchesExactlyTheChangedBundle()
    {
        using var f = new LauncherFixture(DeliverySets.V1);
        await f.Launch();
        f.Server.SwitchContent(DeliverySets.V2);
        f.Server.ClearRequests();
        // Log, requests and event count are marked off here, so the checks below speak of the
        // second run and not of the first, which did copy the package.
        f.T.ClearLog();
        int events = f.Events.Count;

        await f.Launch();

        Assert.Equal(["/Res/bundles/config/json.asset"], f.BundleGets);
        Assert.Equal(DeliverySets.Bundle(DeliverySets.V2, DeliverySets.Tables), f.Local(DeliverySets.Tables));
        // Skipping the events counted before the launch leaves those of the update run.
        var run = f.Events.Skip(events).ToList();
        Assert.True(run.IndexOf("B1") < run.IndexOf("B2"), string.Join(",", run));
        Assert.Single(run, e => e == "fisrtFile");
        Assert.Contains("DownLoading_90", run);
        Assert.DoesNotContain(f.T.Log, e => e.Message == "res copy complate");
        Assert.False(File.Exists(Path.Combine(f.Bundles, DeliverySets.Extra + ".asset")));
    }

    /// <summary>
    /// A data folder an earlier build filled lacks the bundles added since, and the version has not changed: the
    /// update fetches a missing or cut first-run bundle; one outside that set only once the full package is present.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { "/Res/bundles/image/bg.asset" })]
    [InlineData(true, false, new[] { "/Res/bundles/image/bg.asset" })]
    [InlineData(false, true, new[] { "/Res/bundles/image/bg.asset", "/Res/bundles/sound/extra.asset" })]
    public async Task ALaterStartFetchesTheBundlesItNeedsThatAreMissingLocally(bool cut, bool fullPackage, string[] fetched)
    {
        using var f = new LauncherFixture(DeliverySets.V1);
        await f.Launch();
        string bg = Path.Combine(f.Bundles, "image/bg.asset");
        // A bundle cut to 100 bytes still exists, so the launcher has to compare it with its entry
        // and not merely look for the file.
        if (cut) File.WriteAllBytes(bg, File.ReadAllBytes(bg)[..100]);
        else File.Delete(bg);
        // The flag is set directly, without fetching anything, so the extra bundle now counts as
        // needed while it is absent locally.
        if (fullPackage) f.Read(() => { SaveStore.SetBool(SaveStoreKeys.FullZip, true); return 0; });
        f.Server.ClearRequests();

        await f.Launch();

        // Both sides are sorted, so the test fixes which bundles are fetched but not their order.
        Assert.Equal(fetched.Order(StringComparer.Ordinal), f.BundleGets.Order(StringComparer.Ordinal));
        Assert.Equal(DeliverySets.Bundle(DeliverySets.V1, "image/bg"), f.Local("image/bg"));
        Assert.Equal(fullPackage, File.Exists(Path.Combine(f.Bundles, DeliverySets.Extra + ".asset")));
        Assert.Contains("B2", f.Events);
    }

    [Fact]
    public async Task ABundleThatArrivesWithTheWrongDigestIsNotUsedAndTheOldOneStays()
    {
        string bad = DeliverySets.CopyOf(DeliverySets.V2, Path.Combine(_dir, "bad"));
        string served = Path.Combine(bad, DeliverySets.Tables + ".asset");
        var bytes = File.ReadAllBytes(served);
        // Flipping the bits of the last byte, such as 0x41 to 0xBE, keeps the length unchanged.
        // Only the digest in the copied v2 manifest can reveal the difference.
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(served, bytes);
        using var f = new LauncherFixture(DeliverySets.V1);
        await f.Launch();
        f.Server.SwitchContent(bad);

        // Launch waits for Start, so a rejected bundle must not keep the player out of the game.
        await f.Launch();

        Assert.Equal(DeliverySets.Bundle(DeliverySets.V1, DeliverySets.Tables), f.Local(DeliverySets.Tables));
        Assert.Contains(f.T.Errors, e => e.Contains("config/json") && e.Contains("the old copy stays"));
        Assert.Contains("B2", f.Events);
        // The rejected download must not stay behind under its temporary name either.
        Assert.Empty(Directory.GetFiles(f.Bundles, "*" + BundleRun.TempSuffix, SearchOption.AllDirectories));
    }

    [Fact]
    public async Task AManifestThatCannotBeFetchedKeepsTheOldOneAndRetryRunsTheCheckAgain()
    {
        using var f = new LauncherFixture(DeliverySets.V1);
        await f.Launch();
        var oldManifest = File.ReadAllBytes(Path.Combine(f.Bundles, "manifest.dat"));
        f.Server.SwitchContent(DeliverySets.V2);
        f.Server.Faults.Set(ResourceFault.Unreachable, "manifest.dat");
        // The first launch has already loaded Start, so later checks compare with this count and
        // not with zero.
        int starts = f.StartLoads;

        f.Open();
        await f.Until(() => f.BoxShown, "the retry box");

        // A failed fetch must leave the stored manifest byte for byte as it was, and the launcher
        // must wait at the box without loading Start.
        Assert.Equal(oldManifest, File.ReadAllBytes(Path.Combine(f.Bundles, "manifest.dat")));
        Assert.Equal(starts, f.StartLoads);
        f.Server.Faults.Clear();
        f.Driver.Click(LauncherFixture.Box + "/Panel/Button_OK");
        await f.Until(() => f.StartLoads > starts, "the launcher hands over after the retry");
        Assert.Equal(DeliverySets.Bundle(DeliverySets.V2, DeliverySets.Tables), f.Local(DeliverySets.Tables));
    }

    [Fact]
    public async Task ANetworkLossDuringTheUpdateShowsTheBoxAndItsRetryResumesTheDownload()
    {
        using var f = new LauncherFixture(DeliverySets.V1);
        await f.Launch();
        f.Server.SwitchContent(DeliverySets.V2);
        f.Server.Faults.Set(ResourceFault.Stall, "config/json");
        var net = NetReachability.ViaLocalArea;
        // The lambda captures the local variable, so the assignments to net below take effect in
        // the running launcher without setting the delegate again.
        f.Read(() => DeliveryPlatform.Current.Reachability = () => net);
        int starts = f.StartLoads;
        f.Open();
        await f.Until(() => f.Events.Contains("B1"), "the download run");

        net = NetReachability.NotReachable;
        await f.Until(() => f.BoxShown, "the network-loss box");
        Assert.Equal("网络不通", f.Driver.TextOf(LauncherFixture.Box + "/Panel/TextInfo"));
        f.Server.Faults.Clear();
        // The network returns as carrier data and not as the local area it started with, so the
        // retry has to accept either kind.
        net = NetReachability.ViaCarrierData;
        f.Driver.Click(LauncherFixture.Box + "/Panel/Button_OK");

        await f.Until(() => f.StartLoads > starts, "the launcher hands over after the retry");
        Assert.Equal(DeliverySets.Bundle(DeliverySets.V2, DeliverySets.Tables), f.Local(DeliverySets.Tables));
    }

    [Fact]
    public async Task AnUnreachableServerShowsTheGateBoxUntilItAnswers()
    {
        using var f = new LauncherFixture(DeliverySets.V1);
        // The gate's check depends on this one file, so making it unreachable is enough to bring
        // up the box.
        f.Server.Faults.Set(ResourceFault.Unreachable, "AssetLoadRecord.txt");

        f.Open();
        await f.Until(() => f.BoxShown, "the gate's box");

        // The flag is already set while the box is up, so the packaged copy finishes before the
        // gate and needs no network.
        Assert.True(f.Flag(SaveStoreKeys.LocalBundle));
        Assert.Equal("网络不通", f.Driver.TextOf(LauncherFixture.Box + "/Panel/TextInfo"));
        f.Server.Faults.Clear();
        f.Driver.Click(LauncherFixture.Box + "/Panel/Button_OK");
        await f.Until(() => f.StartLoads == 1, "the launcher hands over");
    }
}
