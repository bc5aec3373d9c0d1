/*
 * Exercises the asset loading manager: lookup by path, bundle and scene loads, the callback forms,
 * a missing manifest and the choice of bundle folder. Most tests use ClientFixture, which packs
 * image/mainbg, initialises the manager and installs a mask that records its calls. Loads finish
 * only as frames are stepped, so the tests go through Run or StepUntilAsync. The folder test
 * builds its own Runtime, because the fixture sets BundleFolder by hand.
 */
using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Rendering;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Scenes;

namespace Encore.Client.Tests.assets;

public class AssetLoadManagerTests
{
    [Fact]
    public async Task PathAndBundleNamesIgnoreLetterCase()
    {
        using var f = new ClientFixture();

        var upper = await f.Run(() => f.Manager.LoadAssetAsync<Texture2D>("image/MainBG"));
        var lower = await f.Run(() => f.Manager.LoadAssetAsync<Texture2D>("image/mainbg"));
        var bundle = await f.Run(() => f.Manager.LoadBundleAsync("IMAGE/MainBG"));

        Assert.NotNull(upper);
        Assert.Same(upper, lower);
        // The bundle load and the path loads share one cached texture, so the same object comes
        // back whichever way it is asked for.
        Assert.Same(upper, bundle!.LoadAsset<Texture2D>("MainBG"));
    }

    [Fact]
    public async Task MissingPathFinishesAsNothingAfterAFrameWithTheMaskShownAndHiddenOnce()
    {
        using var f = new ClientFixture();
        int start = f.T.Runtime.Clock.FrameCount;

        var task = f.T.OnMain(() => f.Manager.LoadAssetAsync<Texture2D>("image/NotThere"));
        // Even a path that is not there must not finish inside the call; callers can rely on the
        // result coming on a later frame.
        Assert.False(task.IsCompleted);
        var result = await f.Run(() => task);

        Assert.Null(result);
        Assert.True(f.T.Runtime.Clock.FrameCount > start);
        Assert.Equal(["show", "hide"], f.Mask.Calls);
        Assert.Empty(f.T.Errors);
    }

    [Fact]
    public async Task OverlappingLoadsShowAndHideOnceEach()
    {
        using var f = new ClientFixture();

        // Both loads start in one call on the main thread, so both shows come before either hide.
        // The second names a bundle that was never packed and must still hide what it showed.
        await f.Run(() => Task.WhenAll(f.Manager.LoadAssetAsync<Texture2D>("image/MainBG"), f.Manager.LoadBundleAsync("scene/none")));

        Assert.Equal(["show", "show", "hide", "hide"], f.Mask.Calls);
    }

    [Fact]
    public async Task SceneLoadsAdditivelyFromItsBundle()
    {
        using var f = new ClientFixture(p => p.Bundle("scene/startlobby").Add("startlobby", new SceneAsset("startlobby", [new Node("LobbyCamera")])));

        var scene = await f.Run(() => f.Manager.LoadSceneAsync("scene/startlobby", LoadSceneMode.Additive));

        Assert.Equal("startlobby", scene!.Name);
        // GameInit belongs to the Start scene loaded by the fixture; finding it beside LobbyCamera
        // proves the additive load kept the old scene.
        Assert.NotNull(f.T.Runtime.Scenes.Find("GameInit"));
        Assert.NotNull(f.T.Runtime.Scenes.Find("LobbyCamera"));
        Assert.Equal(["show", "hide"], f.Mask.Calls);
    }

    [Fact]
    public async Task WithoutAManifestInitFailsAndLoadsStillFinishAsNothing()
    {
        // Init is held back so that the manifest can be deleted before the manager reads it.
        using var f = new ClientFixture(init: false);
        File.Delete(Path.Combine(f.Folder, "manifest.dat"));

        Assert.False(await f.Manager.Init());
        Assert.False(f.Manager.IsLoad);
        var result = await f.Run(() => f.Manager.LoadAssetAsync<Texture2D>("image/MainBG"));

        // A failed Init must not leave a later load hanging: it ends as null, gives its mask back
        // and logs the path.
        Assert.Null(result);
        Assert.Equal(["show", "hide"], f.Mask.Calls);
        Assert.Contains(f.T.Errors, e => e.Contains("image/MainBG"));
    }

    [Fact]
    public async Task CallbackFormsCallBackOnSuccessAndLogTheirLineOnFailure()
    {
        using var f = new ClientFixture();
        var got = new List<string>();

        f.Manager.LoadBundleAsync<Texture2D>("image/MainBG", t => got.Add("plain " + t.Name));
        f.Manager.LoadBundleAsync<Texture2D>("image/MainBG", (target, t) => got.Add(target + " " + t.Name), null, "with target");
        f.Manager.LoadBundleAsync<Texture2D>("image/Gone", t => got.Add("never"));
        f.Manager.LoadResourcesAsync("image/Gone", typeof(Texture2D), (_, _) => got.Add("never"), null);
        // Two callbacks and two error lines account for the four requests, so the wait ends only
        // when each has finished.
        await f.T.StepUntilAsync(() => got.Count == 2 && f.T.Errors.Count() == 2, ClientFixture.Wait);

        Assert.Equal(["plain MainBG", "with target MainBG"], got);
        // The two failures may finish in either order, so the lines are sorted before comparing.
        // By ordinal value 本 (U+672C) comes before 资 (U+8D44).
        Assert.Equal(["image/Gone本地资源不存在", "image/Gone资源不存在"], f.T.Errors.Order(StringComparer.Ordinal));
        Assert.Equal("MainBG", f.Manager.LoadResources<Texture2D>("image/mainbg")!.Name);
        // The path exists, but the asset there is a texture, so asking for a TextAsset gives null.
        Assert.Null(f.Manager.LoadResources("image/mainbg", typeof(TextAsset)));
        // Unlike the awaited loads, the callback forms leave the mask alone.
        Assert.Empty(f.Mask.Calls);
    }

    /// <summary>
    /// Desktop reads bundles from the persistent folder, or from the packaged one in the editor;
    /// Android uses the persistent folder as well.
    /// </summary>
    [Theory]
    [InlineData(Platform.Desktop, false, "persistent", 0)]
    [InlineData(Platform.Desktop, true, "packaged", 0)]
    [InlineData(Platform.Android, false, "persistent", 2)]
    public async Task BundleFolderFollowsThePlatform(Platform platform, bool editor, string expected, int pathLines)
    {
        var dir = Directory.CreateTempSubdirectory("encore-alm-").FullName;
        var errors = new List<string>();
        using var rt = new Runtime(new HeadlessBackend(), new RuntimeOptions
        {
            PersistentDataPath = Path.Combine(dir, "persistent"), PackagedDataPath = Path.Combine(dir, "packaged"),
            Platform = platform, IsEditor = editor, LogToConsole = false, LogToFile = false,
            LogObserver = e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); },
        });
        var folder = Path.Combine(dir, expected, "bundles");
        // A packer without bundles still writes a manifest, which is all Init needs to succeed.
        new BundlePacker().WriteTo(folder);
        // BundleFolder is left unset here, so the manager has to choose the folder itself.
        AssetLoadManager.Create();
        var manager = AssetLoadManager.Instance!;

        Assert.True(await manager.Init());

        Assert.Equal(Path.GetFullPath(folder), manager.GetResources()!.Folder);
        // On Android the chosen folder is reported at error level, twice by this point; on desktop
        // it is not reported.
        Assert.Equal(pathLines, errors.Count(e => e == $"Encore 安卓路径:{manager.ChooseBundleFolder()}"));
        // Instance is static and would otherwise carry this manager, with its deleted folder, into
        // the next test.
        AssetLoadManager.Instance = null;
        Directory.Delete(dir, true);
    }
}
