using Encore.Client.assets;
using Encore.Client.content;
using Encore.Engine;
using Encore.Testing;

namespace Encore.Client.Tests.Core.GameObject;

/// <summary>A manager that writes each call into a shared record.</summary>
internal sealed class RecordingManager(string name, List<string> calls) : BaseManager
{
    public Func<Task<bool>>? OnInit { get; set; }

    public override async Task<bool> Init()
    {
        calls.Add("init " + name);
        return OnInit is null || await OnInit();
    }

    public override void Update(float time) => calls.Add("update " + name);

    public override void Destroy() => calls.Add("destroy " + name);
}

/// <summary>
/// A headless game over the game's packed bundles: "Start" and the launcher registered from them, the bundle links
/// on the real asset loading manager, and recording managers in every other slot. Disposing resets the statics the
/// game touched.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    public GameFixture(float frameDelta = 1f / 60f, int width = 1280, int height = 720)
    {
        ResetStatics();
        Test = new TestRuntime(frameDelta: frameDelta, width: width, height: height);
        Ui = new StandInGameUi();
        Game.Links = AssetLinks.Install(new GameLinks { Ui = Ui });
        Managers = new Dictionary<string, RecordingManager>();
        foreach (var n in (string[])["Camera", "UI", "ItemData", "Sound", "Network", "Object", "Effect", "Character", "Battle"])
            Managers[n] = new RecordingManager(n, Calls);
        RecordingManager M(string n) => Managers[n];
        GameManagers.Factory = () => new GameManagers
        {
            Camera = M("Camera"), UI = M("UI"), ItemData = M("ItemData"), Sound = M("Sound"), Network = M("Network"),
            Object = M("Object"), Effect = M("Effect"), Character = M("Character"), Battle = M("Battle"),
            AssetLoadInit = RecordedAssetLoad(),
        };
        if (!PackedStartScene.Register(Test.Runtime, PackedBundles.Folder)) throw new InvalidOperationException("the packed \"Start\" scene did not read");
        PackedLauncherScene.Register(Test.Runtime, PackedBundles.Folder);
    }

    public TestRuntime Test { get; }
    public Runtime Runtime => Test.Runtime;
    public StandInGameUi Ui { get; }
    public List<string> Calls { get; } = new();
    public Dictionary<string, RecordingManager> Managers { get; }

    /// <summary>Loads "Start" and steps until the start-up completed. Real managers load on worker threads, so the
    /// bound is time, not a frame count.</summary>
    public Game Start()
    {
        Runtime.Scenes.LoadScene(Game.StartScene);
        Test.StepUntil(() => Game.Instance is { init: true }, TimeSpan.FromSeconds(15), "start-up");
        return Game.Instance!;
    }

    private Func<Task<bool>> RecordedAssetLoad()
    {
        var init = GameManagers.CreateAssetLoad(PackedBundles.Folder);
        return () =>
        {
            Calls.Add("init AssetLoad");
            return init();
        };
    }

    /// <summary>Steps until the start-up completed or stopped at a failing step, bounded by time: the bundles
    /// load on worker threads.</summary>
    public void StepUntilSettled() =>
        Test.StepUntil(() => Game.Instance is { init: true } || Test.Errors.Any(static e => e.StartsWith("Game start-up failed", StringComparison.Ordinal)),
            TimeSpan.FromSeconds(15), "the start-up to complete or stop");

    public static void ResetStatics()
    {
        Game.ResetStatics();
        GameManagers.Factory = GameManagers.CreateDefault;
        Player.ResetInstance();
        Player.Links = new PlayerLinks();
        ObjectManager.ResetInstance();
        CameraManager.ResetInstance();
        SoundMnager.ResetInstance();
    }

    public void Dispose()
    {
        // Outside a runtime the last value set is seen: leave none of this game's behind.
        Runtime.MakeCurrent();
        AssetLoadManager.Instance = null;
        MessageBox.ResetInstance();
        TipsPanel.ResetInstance();
        Test.Dispose();
        ResetStatics();
    }
}
