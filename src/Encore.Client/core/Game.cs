using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Scenes;

namespace Encore;

/// <summary>
/// The one component that lives for the whole run: it sits on the root of the scene "Start", survives every later
/// scene load, makes the managers, initialises them one after another and from then on hands each frame's time
/// to them. Lifecycle: created (children hidden, then shown for the first copy; a later copy that arrives with a
/// reload of "Start" removes itself) → starting (managers made, the start-up sequence runs, frames do nothing)
/// → running (<see cref="init"/> true, every frame fans out) → back to login (<see cref="NetError"/>, managers kept)
/// → destroyed (managers destroyed in their order).
/// </summary>
public partial class Game : Behaviour
{
    public const string StartScene = "Start";
    public const string LauncherScene = "Game";

    /// <summary>The bundle that carries the scene "Start" (beside the canvases it is made of), and the scene's path in it.</summary>
    public const string StartSceneBundle = "ui/startscene";
    public const string StartScenePath = StartSceneBundle + "/" + StartScene;

    /// <summary>The error line written when a second game object arrives while the first has not finished its
    /// start-up: only one may start the game, and neither survives.</summary>
    public const string InitOnceLine = "Game init 只能初始化一次";

    /// <summary>The name of the scene root the game object sits on.</summary>
    public const string RootName = "Game";

    private float _time;
    private bool _isCopy;
    private bool _uiReady;
    private string _step = "";
    // Each start-up step's name, the frame it began in and when (Stopwatch ticks), written to the log once the chain ends.
    private readonly List<(string Step, int Frame, long At)> _stepTimes = new();
    private readonly List<string> _notReady = new();

    private sealed class Statics
    {
        public Game? Instance;
        public GameState GameState = GameState.Stop;
        public GameLinks Links = new();
    }

    private static readonly PerRuntime<Statics> s_statics = PerRuntime.Of<Statics>();

    private static Statics S => s_statics.Value!;

    /// <summary>The surviving game object.</summary>
    public static Game? Instance { get => S.Instance; private set => S.Instance = value; }

    /// <summary>Game-wide run state; <see cref="Encore.GameState.Stop"/> until the start-up completes.</summary>
    public static GameState GameState { get => S.GameState; set => S.GameState = value; }

    /// <summary>How the game object reaches the UI manager and the subsystems around it.</summary>
    public static GameLinks Links { get => S.Links; set => S.Links = value; }

    /// <summary>Configured text language; read by nothing (<see cref="Language"/> decides).</summary>
    public int _TextLanguage { get; set; } = ChineseLanguage;

    public SetupData? AppSetupData { get; set; }

    public GuideData? GameGuideData { get; set; }

    /// <summary>The start-up sequence completed.</summary>
    public bool init { get; private set; }

    /// <summary>While false the login flow may start the tutorial; the login flow sets it when it decides against
    /// it. Stored with the scene (on in the packed game); a development run with the tutorial turns it off at start.</summary>
    public bool closeGuide { get; set; } = true;

    public bool isShowTrumpetMsg { get; set; }

    /// <summary>Seconds the current loudspeaker message has been on show (unscaled).</summary>
    public float trumopentTime { get; set; }

    /// <summary>The server's clock in seconds since 1970, as received at login.</summary>
    public long SeverTime { get; private set; }

    /// <summary>Unscaled seconds counted since <see cref="SeverTime"/> was last set.</summary>
    public float ElapsedSinceServerTime => _time;

    /// <summary>The server's current time: <see cref="SeverTime"/> plus the whole seconds counted since.</summary>
    public long CurrentServerTime => SeverTime + (long)_time;

    public ClothPhysicsManager? clothPhysicsManager { get; private set; }

    /// <summary>The children switched off and on together, in this order.</summary>
    public string[] _ChildName { get; set; } =
        ["UICamera", "CanvasManager", "CanvasBG", "EventSystem", "GameCenterEventListener", "CoffeeCamera", "CanvasMsg"];

    /// <summary>The managers this game object made; none before it starts.</summary>
    public GameManagers? Managers { get; private set; }

    /// <summary>The start-up step running now, or the one that failed ("" before it begins).</summary>
    public string StartupStep => _step;

    protected override void Awake() => MyAwake();

    private void MyAwake()
    {
        HideAllChild();
        var all = Runtime.Scenes.FindAll<Game>(includeInactive: true);
        if (all.Count < 2)
        {
            Runtime.Scenes.MarkPersistent(Node);
            Instance = this;
            FitCanvases();
            ShowAllChild();
            GameState = GameState.Stop;
            return;
        }
        // The copy a reload of "Start" brings removes itself; the survivor has finished its start-up.
        _isCopy = true;
        if (all.Exists(g => g != this && !g.init)) Log.Error(InitOnceLine);
        foreach (var g in all)
            if (!g.init) Node.Destroy(g.Node);
    }

    protected override void Start()
    {
        if (_isCopy) return;
        if (ClientHost.Current?.Options.Tutorial == true) closeGuide = false;
        Managers = GameManagers.Factory();
        RunAsync(InitManager);
        SaveStore.Init(SaveStore.DefaultFileName);
        GameGuideData = GuideData.GetGuideData();
        AppSetupData = SetupData.GetSetupData();
        GameGuideData.IsGuide = false;
        GameGuideData.IsFunctionGuide = false;
        ObjectPoolManager.Init();
        Node.AddComponent<FPS>();
        Links.AddStartComponents?.Invoke(Node);
        clothPhysicsManager = Node.AddComponent<ClothPhysicsManager>();
        TakeEventSystem();
        // Keeping the screen awake is the platform's business; a desktop window does not dim.
        Instance = this;
    }

    private async Task InitManager()
    {
        try { await RunStartup(); }
        catch (Exception e) { StartupFailed(e); }
    }

    private async Task RunStartup()
    {
        var m = Managers!;
        BeginStep("subscribe to scene loads");
        Runtime.Scenes.SceneLoaded += SceneLoaded;
        await InitStep(m.Camera, "CameraManager");
        BeginStep("AssetLoadManager");
        if (m.AssetLoadInit is { } assetInit) await assetInit();
        // The bundles the later steps load are asked for now, so they are read side by side on workers while the UI
        // manager waits out its frame, instead of one after another as each step reaches its own.
        if (Links.ReadAhead is { } readAhead)
            foreach (var bundle in StartupBundles) readAhead(bundle);
        await InitStep(m.UI, "UIManager");
        _uiReady = true;
        TellNotReady();
        BeginStep("show the loading panel");
        Links.Ui.ShowUIPanel(E_UItype.GameInitLoading, true);
        await InitStep(m.ItemData, "ItemDataManager");
        await InitStep(m.Sound, "SoundMnager");
        await InitStep(m.Network, "NetWorkManager");
        await InitStep(m.Object, "ObjectManager");
        await InitStep(m.Effect, "EffectManager");
        await InitStep(m.Character, "CharacterManager");
        await InitStep(m.Battle, "BattleManager");
        if (Application.Platform is Platform.IPhone or Platform.Android || DeviceFlags.OnDevice) Links.InitPurchases?.Invoke();
        BeginStep("load sound/storysoundbundle");
        if (Links.LoadBundle is { } load) await load(StoryVoiceBundle);
        BeginStep("LoadInitUIBundle");
        await LoadInitUIBundle();
        GameState = GameState.Play;
        BeginStep("RegisterNetEvent");
        Links.RegisterNetEvent?.Invoke();
        BeginStep("show the login panel");
        Links.Ui.ShowUIPanel(E_UItype.UserLogin, true);
        init = true;
        BeginStep("");
        LogStepTimes();
    }

    private void BeginStep(string step)
    {
        _step = step;
        _stepTimes.Add((step, Runtime.Clock.FrameCount, System.Diagnostics.Stopwatch.GetTimestamp()));
    }

    /// <summary>One line of what each start-up step took on the main thread's clock (its awaits included) and the
    /// frame it began in: the steps that wait a frame show as the frame count moving on.</summary>
    private void LogStepTimes()
    {
        var line = new System.Text.StringBuilder("game start-up steps (ms, frame):");
        for (int i = 0; i + 1 < _stepTimes.Count; i++)
        {
            var (step, frame, at) = _stepTimes[i];
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(at, _stepTimes[i + 1].At).TotalMilliseconds;
            line.Append(System.Globalization.CultureInfo.InvariantCulture, $" {step} {ms:F0} ({frame}),");
        }
        line.Length--;
        _stepTimes.Clear();
        Log.Info(line.ToString());
    }

    /// <summary>
    /// Runs one manager's init. A manager that answers false does not stop the start-up, but it is not ready, so it
    /// is logged by name and the player is told once the UI manager is up.
    /// </summary>
    private async Task InitStep(BaseManager manager, string slot)
    {
        BeginStep(slot);
        if (await manager.Init()) return;
        Log.Error($"Game start-up: {slot} did not get ready (its Init answered false); the start-up goes on without it");
        _notReady.Add(slot);
        if (_uiReady) TellNotReady();
    }

    private void TellNotReady()
    {
        if (_notReady.Count == 0) return;
        Links.Ui.ShowMessageBox($"启动时未能就绪：{string.Join("、", _notReady)}");
        _notReady.Clear();
    }

    /// <summary>The start-up stops at a failing step; the player is told (once the UI manager is up) instead of
    /// being left on the loading panel.</summary>
    private void StartupFailed(Exception e)
    {
        Log.Error($"Game start-up failed at step '{_step}': {e}");
        if (_uiReady) Links.Ui.ShowMessageBox($"启动失败：{_step}\n{e.Message}");
    }

    private void SceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!init || scene.Name != StartScene) return;
        if (Instance is { } g && g) g.ShowAllChild();
        Links.Ui.ShowUIPanel(E_UItype.UserLogin, true);
    }

    protected override void Update()
    {
        if (init) FanOut(Runtime.Clock.DeltaTime, Runtime.Clock.UnscaledDeltaTime);
    }

    /// <summary>One frame's work once started: every manager in the frame order, the bag's timed items, the clocks.</summary>
    internal void FanOut(float dt, float unscaled)
    {
        var managers = Managers!.UpdateOrder;
        for (int i = 0; i < managers.Length; i++) managers[i].Update(dt);
        Links.CountDownBagItems?.Invoke();
        _time += unscaled;
        if (isShowTrumpetMsg) trumopentTime += unscaled;
    }

    protected override void OnDestroy()
    {
        if (Runtime.CurrentOrNull is { } rt) rt.Scenes.SceneLoaded -= SceneLoaded;
        if (!ReferenceEquals(Instance, this)) return;
        if (Managers is { } m)
            foreach (var manager in m.DestroyOrder) manager.Destroy();
        Instance = null;
    }

    // The save store writes itself to its file when the runtime quits.

    public void Pause()
    {
        GameState = GameState.Puase;
        Links.TogglePauseAllTweens?.Invoke();
        ObjectManager.Instance?.Puase();
        Links.NetworkPuase?.Invoke();
        SoundMnager.Instance?.Puase();
        Links.BattlePause?.Invoke();
    }

    public void Play()
    {
        GameState = GameState.Play;
        Links.TogglePauseAllTweens?.Invoke();
        ObjectManager.Instance?.Play();
        Links.NetworkPlay?.Invoke();
        SoundMnager.Instance?.Play();
        Links.BattlePlay?.Invoke();
    }

    public void Stop()
    {
        GameState = GameState.Stop;
        ObjectManager.Instance?.Stop();
        Links.NetworkStop?.Invoke();
        SoundMnager.Instance?.StopAll();
    }

    /// <summary>Drops the player's main doll and record, and every doll.</summary>
    public void Destroy()
    {
        Player.Instance.Destroy();
        Links.ClearAllDolls?.Invoke();
    }

    /// <summary>
    /// The road back to the login screen: close the connection, drop the dolls and the player record, stop all
    /// sound, show the login panel, hide the reward popup and the tutorial mask, and load the launcher again. The
    /// managers stay as they are; when "Start" loads again the surviving game object shows its children and the
    /// login panel.
    /// </summary>
    public void NetError(E_UItype login)
    {
        Links.NetDiconnect?.Invoke();
        Instance?.Destroy();
        SoundMnager.Instance?.StopAll();
        Links.Ui.ShowUIPanel(login, true);
        HideRewardPopup();
        Links.Ui.ShowGuideMask(false);
        Runtime.Scenes.LoadScene(LauncherScene, LoadSceneMode.Single);
    }

    public void ChangeUser() => NetError(E_UItype.UserLogin);

    public void ResetUser() => NetError(E_UItype.UserLogin);

    /// <summary>Sets the server clock (seconds since 1970) and restarts the count since it.</summary>
    public void SetTime(long time)
    {
        SeverTime = time;
        _time = 0;
    }

    public void HideAllChild() => SwitchChildren(false);

    public void ShowAllChild() => SwitchChildren(true);

    private void SwitchChildren(bool on)
    {
        foreach (var name in _ChildName)
            if (Node.Find(name) is { } child) child.SetActive(on);
    }

    /// <summary>Unloads every loaded scene but "Start".</summary>
    public void UnLoadScene()
    {
        foreach (var scene in Runtime.Scenes.LoadedScenes.ToArray())
            if (scene.Name != StartScene) Runtime.Scenes.UnloadScene(scene.Name);
    }

    public void EnableArtistDollPhysics(bool value) { }

    public void ClearMemory() { }

    public void EnableClothSimulation(bool value)
    {
        if (clothPhysicsManager is { } c && c) c.Enabled = value;
    }

    /// <summary>Hides the shared reward popup: through the reward feature's link once it is wired, else the placed popup itself.</summary>
    public void HideRewardPopup()
    {
        if (Links.HideRewardPopup is { } hide) hide();
        else if (Node.Find("CanvasMsg/GeneralRewardPanel(Clone)") is { } popup) popup.SetActive(false);
    }

    /// <summary>Forgets the surviving game object, the run state and the links (a fresh game, or a test).</summary>
    internal static void ResetStatics() => s_statics.Value = null;
}
