/*
 * Packs the game's content into a bundle folder and checks that the start scene read back from it
 * has the nodes and components listed here. The read is tried in three ways: directly, ahead of
 * registration through ClientHost, and ahead of a load through PackedStartScene. Each test works
 * in its own TestRuntime, whose error list is checked as well, since a scene that cannot be read
 * is reported there. The failing cases use bundles that lack the scene, or no bundles.
 */
using Encore.Client.content;
using Encore.Content.Packer;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Testing;

namespace Encore.Client.Tests.content;

public class PackedStartSceneTests
{
    [Fact]
    public void ThePackedContentCarriesStartWithTheNodesTheGameFinds()
    {
        using var t = new TestRuntime();
        var folder = Path.Combine(t.DataDir, "bundles");
        ContentPacker.Pack(folder);

        // Read may give null when the scene cannot be read, and the test then stops at the next
        // use of scene.
        var scene = PackedStartScene.Read(t.Runtime, folder)!;

        var root = Assert.Single(scene.Roots);
        Assert.Equal("Game", root.Name);
        Assert.NotNull(root.GetComponent<Game>());
        // The comparison is in order, so the children must stand as _ChildName lists them.
        // GameInit and CanvasMiniGame are taken out first and are looked up by themselves below.
        Assert.Equal(new Game()._ChildName, root.Children.Select(c => c.Name).Where(n => n is not ("GameInit" or "CanvasMiniGame")));
        foreach (var path in (string[])["UICamera/ModelCamera", "UICamera/CameraBG", "CanvasManager/PanelRoot/Image_Mask",
                     "CanvasManager/PanelRoot/Image_Guide_Mask", "CanvasManager/PanelRoot/NetWating/Image", "CanvasManager/PanelRoot/MiniGame",
                     "CanvasBG/Panel/_Raw_ImageBG", "CanvasBG/Panel/_Image/_DollBgPos", "CanvasBG/Panel/_Image1", "CanvasBG/Panel/_Image_Coffee", "GameInit"])
            Assert.True(root.Find(path) is not null, path);
        Assert.NotNull(root.Find("UICamera")!.GetComponent<GaussianBlurRenderer>());
        Assert.All((string[])["UICamera", "UICamera/ModelCamera", "UICamera/CameraBG", "CoffeeCamera"], p => Assert.NotNull(root.Find(p)!.GetComponent<Camera>()));
        // The background camera only clears: drawing the world from the origin would hide the stages filmed before it.
        Assert.Equal(0, root.Find("UICamera/CameraBG")!.GetComponent<Camera>()!.CullingMask);
        Assert.NotNull(root.Find("CanvasManager/PanelRoot/NetWating")!.GetComponent<UINetWait>());
        // Backgrounds under the screens, the message layer over them; all three fit the width until the game object decides.
        var orders = ((string[])["CanvasBG", "CanvasManager", "CanvasMsg"]).Select(n => root.Find(n)!).ToArray();
        // A match of 0 scales by width alone, 1 would scale by height.
        Assert.All(orders, c => Assert.Equal((Layers.UI, 0f), (c.Layer, c.GetComponent<CanvasScaler>()!.MatchWidthOrHeight)));
        // The orders are compared with their own sorted copy, so they may not fall from one canvas
        // to the next: 0, 5, 5 passes and 5, 0, 10 does not.
        Assert.True(orders.Select(c => c.GetComponent<Canvas>()!.SortingOrder).SequenceEqual(orders.Select(c => c.GetComponent<Canvas>()!.SortingOrder).Order()));
        var miniGame = root.Find("CanvasMiniGame")!;
        Assert.False(miniGame.ActiveSelf);
        // The casual game's canvas has to lie over the screens, so an equal sorting order is not
        // enough.
        Assert.True(miniGame.GetComponent<Canvas>()!.SortingOrder > root.Find("CanvasManager")!.GetComponent<Canvas>()!.SortingOrder);
        FruitMergeContentTests.AssertTheGame(miniGame);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public async Task ScenesReadAheadOnAWorkerAreTheOnesTheClientRegisters()
    {
        using var t = new TestRuntime();
        var folder = Path.Combine(t.DataDir, "bundles");
        ContentPacker.Pack(folder);

        var ahead = await ClientHost.ReadScenesAhead(t.Runtime, folder);

        // The read and the registration are two steps: the awaited result only holds what was
        // read, and the runtime learns of the scenes here.
        Assert.True(ahead.Register(t.Runtime));
        Assert.True(t.Runtime.Scenes.IsRegistered(Game.StartScene));
        Assert.True(t.Runtime.Scenes.IsRegistered(Game.LauncherScene));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public async Task TheDownloadedSceneReadAheadIsWhatTheNextLoadPlacesAndAFailedReadStillFailsIt()
    {
        using var t = new TestRuntime(editor: false);
        // This succeeds before the test has written any bundle, so the bundles are read later, by
        // ReadAhead or by the load.
        Assert.True(PackedStartScene.Register(t.Runtime));
        string folder = Encore.Client.assets.AssetLoadManager.BundleFolderFor(t.Runtime);
        var packer = new BundlePacker();
        // The bundle has the name the start scene is looked for under but holds another asset, so
        // it is the scene that is missing and not the bundle.
        packer.Bundle(Game.StartSceneBundle).Add("CanvasMsg", new Node("CanvasMsg"));
        packer.WriteTo(folder);

        // Read ahead from bundles without the scene: the load fails, and the read says so once.
        await PackedStartScene.ReadAhead(t.Runtime)!;
        var failed = t.Runtime.Scenes.LoadScene(Game.StartScene);
        t.StepUntil(() => failed.IsDone);
        Assert.Null(failed.Scene);
        Assert.Single(t.Errors, e => e.Contains("'Start' could not be read", StringComparison.Ordinal));

        // Read ahead, then the bundles gone: the load places what was read.
        ContentPacker.Pack(folder);
        // A second read ahead must start afresh: the failure of the first one may not stick.
        await PackedStartScene.ReadAhead(t.Runtime)!;
        // With the folder gone the load cannot go back to the disk, so a placed scene proves that
        // the read result was used.
        Directory.Delete(folder, recursive: true);
        var placed = t.Runtime.Scenes.LoadScene(Game.StartScene);
        t.StepUntil(() => placed.IsDone);
        Assert.NotNull(placed.Scene);
        Assert.Single(t.Runtime.Scenes.FindAll<Game>(includeInactive: true));
        // The errors are counted over the whole test, so this one is still the failure of the
        // first round and the second round added none.
        Assert.Single(t.Errors, e => e.Contains("could not be read", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public async Task AFolderWithoutTheSceneRegistersNothingAndSaysSo(bool otherBundles, bool readAhead)
    {
        using var t = new TestRuntime();
        var folder = Path.Combine(t.DataDir, "bundles");
        // Without other bundles the folder is not even created; with them it exists and can be
        // read, but has no start scene. Both must end in the same error.
        if (otherBundles)
        {
            var packer = new BundlePacker();
            packer.Bundle(Game.StartSceneBundle).Add("CanvasMsg", new Node("CanvasMsg"));
            packer.WriteTo(folder);
        }

        // Read ahead on a worker, the failure is told when the scenes are registered, as when read then.
        Assert.False(readAhead ? (await ClientHost.ReadScenesAhead(t.Runtime, folder)).Register(t.Runtime) : PackedStartScene.Register(t.Runtime, folder));

        Assert.False(t.Runtime.Scenes.IsRegistered(Game.StartScene));
        Assert.Contains(t.Errors, e => e.Contains("'Start' could not be read", StringComparison.Ordinal));
    }
}
