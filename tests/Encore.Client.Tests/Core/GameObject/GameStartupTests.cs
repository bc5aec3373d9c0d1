/*
 * Runs the packed "Start" scene through a GameFixture and checks the start-up order, its failures,
 * the placed popups, server time, canvas scaling, pausing and the tutorial switch. Recording
 * managers write each init, update and destroy into f.Calls, and tests clear that list to look at
 * one phase alone. Tests that expect success call Start, which waits for init. Those that hold or
 * break a step load the scene themselves, since Start would run into its time limit, and wait with
 * StepUntilSettled.
 */
using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore.Client.Tests.Core.GameObject;

public sealed class GameStartupTests
{
    /// <summary>
    /// AssetLoad is the one real step; the fixture wraps it so that it too writes an init entry.
    /// </summary>
    private static readonly string[] InitOrder =
        ["Camera", "AssetLoad", "UI", "ItemData", "Sound", "Network", "Object", "Effect", "Character", "Battle"];

    /// <summary>
    /// Used for both updates and destroys. AssetLoad is missing because the fixture supplies it as
    /// an init function, not as a recording manager.
    /// </summary>
    private static readonly string[] FrameOrder =
        ["UI", "Sound", "Network", "ItemData", "Object", "Effect", "Character", "Battle", "Camera"];

    [Fact]
    public void ManagersStartInTheirOrderAndFanOutInAnother()
    {
        using var f = new GameFixture();
        // Records which panel is showing at the moment the tables start, to prove that the loading
        // panel is already up by then.
        f.Managers["ItemData"].OnInit = () => { f.Calls.Add("panel " + f.Ui.Current); return Task.FromResult(true); };
        // The later steps' bundles are asked for once the asset manager is up, before the UI manager's wait.
        Game.Links.ReadAhead = bundle => f.Calls.Add("read " + bundle);
        var game = f.Start();

        // Updates are filtered out because frames may already run before Start returns. The
        // expected list is the first two inits, one read per start-up bundle, UI and ItemData, the
        // panel entry, then the remaining six inits.
        Assert.Equal([.. InitOrder.Take(2).Select(n => "init " + n), .. Game.StartupBundles.Select(b => "read " + b), "init UI", "init ItemData", "panel GameInitLoading",
            .. InitOrder.Skip(4).Select(n => "init " + n)], f.Calls.Where(c => !c.StartsWith("update", StringComparison.Ordinal)));
        Assert.Equal(E_UItype.UserLogin, f.Ui.Current);
        Assert.Equal(GameState.Play, Game.GameState);

        // Cleared so that the single step below leaves exactly one frame's updates to compare.
        f.Calls.Clear();
        f.Test.Step();
        Assert.Equal(FrameOrder.Select(n => "update " + n), f.Calls);

        f.Calls.Clear();
        // The step after this carries out the destruction; the managers must be torn down in frame
        // order, not in reverse of their start.
        Node.Destroy(game.Node);
        f.Test.Step();
        Assert.Equal(FrameOrder.Select(n => "destroy " + n), f.Calls.Where(c => c.StartsWith("destroy", StringComparison.Ordinal)));
        Assert.Null(Game.Instance);
    }

    [Fact]
    public void FramesDoNothingUntilTheStartUpCompletes()
    {
        using var f = new GameFixture();
        var gate = new TaskCompletionSource<bool>();
        // Battle is last in the init order, so holding it leaves all the others started and the
        // game still not ready.
        f.Managers["Battle"].OnInit = () => gate.Task;
        f.Runtime.Scenes.LoadScene(Game.StartScene);
        f.Test.Step(10);

        var game = Game.Instance!;
        Assert.False(game.init);
        Assert.DoesNotContain(f.Calls, c => c.StartsWith("update", StringComparison.Ordinal));
        // The server clock must not run either while the start-up is pending.
        Assert.Equal(0f, game.ElapsedSinceServerTime);
        Assert.Equal(E_UItype.GameInitLoading, f.Ui.Current);

        gate.SetResult(true);
        f.StepUntilSettled();
        Assert.True(game.init);
        Assert.Equal(E_UItype.UserLogin, f.Ui.Current);
    }

    [Theory]
    [InlineData("Effect", false, true)]     // a manager that is not ready does not stop the start-up
    [InlineData("Camera", false, true)]     // nor one that answers before the UI manager could tell the player
    [InlineData("Effect", true, false)]     // a manager that throws stops it at its step
    [InlineData("ItemData", true, false)]
    public void AManagerThatFailsItsInit(string failing, bool throws, bool reachesLogin)
    {
        using var f = new GameFixture();
        // The lambda runs inside the recording manager's async Init, so the exception arrives as a
        // failed task, not as a throw at the call.
        f.Managers[failing].OnInit = () => throws ? throw new InvalidOperationException("broken on purpose") : Task.FromResult(false);
        f.Runtime.Scenes.LoadScene(Game.StartScene);
        f.StepUntilSettled();

        var game = Game.Instance!;
        Assert.Equal(reachesLogin, game.init);
        Assert.Equal(reachesLogin ? E_UItype.UserLogin : E_UItype.GameInitLoading, f.Ui.Current);
        if (reachesLogin)
        {
            // A manager answering false is logged once and shown to the player once, and the
            // start-up goes on to login.
            Assert.Single(f.Test.Errors, e => e.Contains($"{failing}Manager did not get ready"));
            Assert.Contains($"{failing}Manager", Assert.Single(f.Ui.Messages));
            return;
        }
        // A throwing manager is logged with its step name and the exception's text, and the
        // loading panel stays up.
        Assert.Contains(f.Test.Errors, e => e.Contains($"step '{failing}Manager'") && e.Contains("broken on purpose"));
        var box = Assert.Single(f.Ui.Messages);
        Assert.Contains(failing, box);
        // Battle comes after both throwing managers in the order, so its absence shows that later
        // steps were not run.
        Assert.DoesNotContain("init Battle", f.Calls);
        // One more frame confirms that a stopped start-up never begins updating the managers.
        f.Test.Step();
        Assert.DoesNotContain(f.Calls, c => c.StartsWith("update", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("bundle")]
    [InlineData("template")]
    [InlineData("tips")]
    public void AMissingStartUpAssetIsShownToThePlayer(string missing)
    {
        using var f = new GameFixture();
        // Only the UI bundle reports failure; the others answer true without being loaded.
        if (missing == "bundle") Game.Links.LoadBundle = b => Task.FromResult(b != Game.UIBundle);
        // The delegate is kept before it is replaced; calling through Game.Links inside the new
        // one would call itself without end.
        var template = Game.Links.BundleTemplate!;
        if (missing == "template") Game.Links.BundleTemplate = (b, n) => n == "LvUpPanel" ? null : template(b, n);
        // The null task result stands for a template that could not be loaded.
        if (missing == "tips") Game.Links.LoadTemplate = _ => Task.FromResult<Node?>(null);
        f.Runtime.Scenes.LoadScene(Game.StartScene);
        f.StepUntilSettled();

        Assert.False(Game.Instance!.init);
        // All three causes belong to the same step, so the one message must name LoadInitUIBundle.
        Assert.Contains("LoadInitUIBundle", Assert.Single(f.Ui.Messages));
        Assert.NotEqual(E_UItype.UserLogin, f.Ui.Current);
    }

    [Fact]
    public void TheSharedPopupsAndTheMessageCameraArePlaced()
    {
        using var f = new GameFixture();
        var game = f.Start();

        var panelRoot = game.Node.Find("CanvasManager/PanelRoot")!;
        // Instantiated popups carry the "(Clone)" suffix, which separates them from children that
        // belong to the scene itself.
        var popups = panelRoot.Children.Where(c => c.Name.EndsWith("(Clone)", StringComparison.Ordinal)).ToList();
        // The message box brings itself to the front every second, so while the start-up's last loads take frames it may
        // already have moved; the others keep the order they were placed in.
        const string box = "MessageBoxPanel(Clone)";
        Assert.Contains(popups, p => p.Name == box);
        Assert.Equal(Game.RootPopups.Select(n => n + "(Clone)").Where(n => n != box), popups.Select(c => c.Name).Where(n => n != box));
        // The level-up popup and the flower dialog hide themselves when they start, until they are wanted.
        Assert.All(popups, p => Assert.Equal(p.Name is not ("LvUpPanel(Clone)" or "UISendFlowerPanel(Clone)"), p.ActiveSelf));
        var canvasMsg = game.Node.Find("CanvasMsg")!;
        // Unlike the popups under PanelRoot, these three are compared with their full order.
        Assert.Equal(["GeneralRewardPanel(Clone)", "SharePanel(Clone)", "TopTaskTipsPanel(Clone)"], canvasMsg.Children.Select(c => c.Name));
        var msgCam = game.Node.Find("msgCam")!;
        Assert.True(msgCam.ActiveSelf);
        Assert.Equal(new Vector3(1000, 0, 0), msgCam.Position);
    }

    [Fact]
    public void ServerTimeCountsWholeUnscaledSecondsSinceItWasSet()
    {
        using var f = new GameFixture(frameDelta: 0.1f);
        var game = f.Start();
        f.Test.Step(30);                       // time before the call does not count
        game.SetTime(1_700_000_000);
        // 906 frames of 0.1 make 90.6 seconds, of which 90 count. Ending well away from a whole
        // second keeps float rounding from changing the result.
        f.Test.Step(906);
        Assert.Equal(1_700_000_090, game.CurrentServerTime);

        // With time scale 0 the server time must go on, because it counts unscaled time.
        f.Runtime.Clock.TimeScale = 0f;
        game.isShowTrumpetMsg = true;
        f.Test.Step(10);
        game.isShowTrumpetMsg = false;
        f.Test.Step(10);
        // Only the ten frames with the flag set count, giving 1 second, compared to three decimals
        // as it is a float sum.
        Assert.Equal(1f, game.trumopentTime, 3);
        // Twenty more frames bring the total to 92.6 seconds, so 92 are added; the earlier 0.6 was
        // carried on, not dropped.
        Assert.Equal(1_700_000_092, game.CurrentServerTime);
    }

    /// <summary>
    /// 1920 / 1080 is about 1.78 and 2340 / 1080 about 2.17; only the second counts as wide, and
    /// both canvases must agree.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f)]
    [InlineData(2340, 1080, 1f)]
    public void WideScreensFitTheCanvasesByHeight(int width, int height, float match)
    {
        using var f = new GameFixture(width: width, height: height);
        var game = f.Start();
        Assert.Same(game.Node.Find("CanvasManager")!.GetComponent<Engine.Ui.CanvasScaler>(), game.CanvasScaler);
        Assert.Equal(match, game.CanvasScaler!.MatchWidthOrHeight);
        Assert.Equal(match, game.Node.Find("CanvasMsg")!.GetComponent<Engine.Ui.CanvasScaler>()!.MatchWidthOrHeight);
    }

    [Fact]
    public void PauseAndPlayEachToggleEveryTween()
    {
        using var f = new GameFixture();
        var game = f.Start();
        var playing = Engine.Tweening.Tweens.Value(0f, 1f, 10f, _ => { });
        var paused = Engine.Tweening.Tweens.Value(0f, 1f, 10f, _ => { });
        // One tween is paused beforehand to show that Pause flips each tween's state: this one
        // starts running when the other stops.
        paused.Pause();

        game.Pause();
        Assert.Equal((GameState.Puase, true, false), (Game.GameState, playing.IsPaused, paused.IsPaused));
        game.Play();
        Assert.Equal((GameState.Play, false, true), (Game.GameState, playing.IsPaused, paused.IsPaused));
        game.Play();                           // without a pause before it, play pauses the playing tweens
        Assert.True(playing.IsPaused);
    }

    [Fact]
    public void TheTutorialIsOffUnlessTheSceneTurnsItOn()
    {
        using var f = new GameFixture();
        var game = f.Start();
        Assert.True(game.closeGuide);
        Assert.False(game.GameGuideData!.IsGuide);
        Assert.NotNull(game.AppSetupData);
        Assert.NotNull(game.Node.GetComponent<FPS>());
        Assert.NotNull(game.clothPhysicsManager);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTutorialSwitchIsStoredWithTheGameObject(bool closeGuide)
    {
        // Registered before the round trip, which sends the Game component through its serialized
        // form.
        Client.assets.ClientComponentKinds.RegisterAll();
        var template = new Node(Game.RootName);
        template.AddComponent<Game>().closeGuide = closeGuide;
        // Both values are tried, so a field that was not stored and fell back to its default would
        // fail one of the cases.
        var copy = Engine.Assets.Serialization.NodeTreeReader.Read(Engine.Assets.Serialization.NodeTreeWriter.Write(template))[0];
        Assert.Equal(closeGuide, copy.GetComponent<Game>()!.closeGuide);
    }
}
