using Encore.Engine;
using Encore.LocalServer;
using Encore.LocalServer.Resources;
using Encore.Testing;
using LoginStore = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore.EndToEnd.Tests.Net;

/// <summary>
/// The whole client, headless, put together by <see cref="ClientHost"/> as the app is, over the app's packed
/// bundles, against a local server on a free port. It is driven as a player would drive it: through the screens
/// (the UI driver): the account typed and confirmed, the agreement accepted, Start pressed. Every client has its own runtime, so several run side by side; read a client's state through
/// its properties or <see cref="Read"/>, which make its runtime the current one.
/// </summary>
internal sealed class HeadlessClient : IDisposable
{
    public const string OpenedPrefix = "screen opened: ";
    public const string PanelRoot = "Game/CanvasManager/PanelRoot/";
    public const string AccountScreen = PanelRoot + "UserLoginPanel(Clone)";
    public const string StartScreen = PanelRoot + "LoginPanel(Clone)";
    public const string CreateScreen = PanelRoot + "CreateCharacterPanel(Clone)";
    public const string BoxPath = PanelRoot + "MessageBoxPanel(Clone)";

    private readonly bool _ownsServer;

    public readonly TestRuntime Rt;
    public readonly LocalGameServer Server;
    public readonly UiDriver Driver;

    /// <param name="options">Changes to the options the client is put together with (a development account, the tutorial).</param>
    /// <param name="resources">When given, the client takes the device road instead of the developer's: the launcher
    /// copies the app's packaged bundles and updates them from this resource server before "Start".</param>
    /// <param name="audio">A stand-in sound device for the runtime; without one it runs silent.</param>
    /// <param name="packaged">On the device road, the application's packaged folder (holding "bundles"); the app's by default.</param>
    /// <param name="dataDir">The data folder, for a second start on the first one's; a fresh one by default.</param>
    public HeadlessClient(float frameDelta = 1f / 60f, LocalGameServer? server = null, Func<ClientOptions, ClientOptions>? options = null, ResourceServer? resources = null,
        Engine.Audio.IAudioDevice? audio = null, string? packaged = null, string? dataDir = null)
    {
        Rt = resources is null
            ? new TestRuntime(dataDir, frameDelta: frameDelta, audio: audio)
            : new TestRuntime(dataDir, frameDelta: frameDelta, editor: false, packagedDir: packaged ?? AppFolder("packaged"), audio: audio);
        Rt.Runtime.Clock.MaximumDeltaTime = Math.Max(Rt.Runtime.Clock.MaximumDeltaTime, frameDelta);
        _ownsServer = server is null;
        Server = server ?? new LocalGameServer(recordFrames: true);
        if (_ownsServer) Server.Start();
        var composed = resources is null
            ? new ClientOptions { BundleFolder = AppFolder("content"), Server = ("127.0.0.1", Server.Port), LoginNotice = false }
            : new ClientOptions { ResourceUrl = resources.BaseUrl, Server = ("127.0.0.1", Server.Port), LoginNotice = false };
        ClientHost.Start(Rt.Runtime, options?.Invoke(composed) ?? composed);
        Driver = new UiDriver(Rt);
    }

    /// <summary>A folder beside the built app: "content" (the packer's full output, read directly on the developer
    /// road) or "packaged" (what the app ships).</summary>
    public static string AppFolder(string name) => Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, name);

    // Both run as the main thread between frames: game code they start that awaits resumes in a later frame, never
    // on a worker thread beside the frame that the test steps next.
    public T Read<T>(Func<T> read) => Rt.OnMain(read);

    public void Do(Action act) => Rt.OnMain(act);

    public Game Game => Read(static () => Encore.Game.Instance!);
    public NetWorkManager Manager => Read(static () => NetWorkManager.Instance!);
    public Player Player => Read(static () => Encore.Player.Instance);
    public UIManager Ui => Read(static () => UIManager.Instance!);
    public Encore.SDK.SDKInterfaceDefault Sdk => Read(static () => (Encore.SDK.SDKInterfaceDefault)NetServices.Sdk);
    public LoginStore.State Store => LoginStore.For(Rt.Runtime);

    /// <summary>The screens shown so far, in order, as the client logged them.</summary>
    public List<E_UItype> Opened => Rt.Log
        .Where(static e => e.Message.StartsWith(OpenedPrefix, StringComparison.Ordinal))
        .Select(static e => Enum.Parse<E_UItype>(e.Message[OpenedPrefix.Length..]))
        .ToList();

    /// <summary>The message box's text while it is shown; null while it is hidden.</summary>
    public string? BoxText => Read(static () => MessageBox.Instance is { } box && box.Node.LocalScale.X > 0 ? box.Text_Title!.Content : null);

    /// <summary>Presses the message box's OK as a player would.</summary>
    public void PressOk() => Driver.Click(BoxPath + "/Button_OK");

    /// <summary>The last floating tip's text ("" before any).</summary>
    public string LastTip => Read(static () => TipsPanel.Instance?.InfoMsg ?? "");

    /// <summary>The texts of the floating tips drawn on the screen now (each rises, stays a moment and goes).</summary>
    public List<string> TipsShown => Read(() => TipsPanel.Instance is { } tips
        ? tips.Node.Children.Where(n => n.Name == "Tip(Clone)" && Driver.IsVisible(n) && n.Find("Text_tips") is not null)
            .Select(n => Driver.TextOf(n.Find("Text_tips")!)).ToList()
        : []);

    /// <summary>Steps until a floating tip with <paramref name="text"/> is on the screen.</summary>
    public Task TipShown(string text) => StepUntil(() => TipsShown.Contains(text), "the tip " + text);

    /// <summary>Steps until the start-up has shown the account login screen.</summary>
    public Task Started() => StepUntil(() => Opened.Contains(E_UItype.UserLogin), "the account login screen");

    /// <summary>Types <paramref name="account"/> and presses Start, then steps until the road shows one of <paramref name="screens"/>.</summary>
    public async Task<E_UItype> LoginUntil(string account, params E_UItype[] screens)
    {
        await Started();
        int seen = Opened.Count;
        await TypeAccount(account);
        await PressStart();
        await StepUntil(() => Opened.Skip(seen).Any(screens.Contains), $"one of {string.Join(", ", screens)}");
        return Opened.Skip(seen).First(screens.Contains);
    }

    /// <summary>On the account login screen: the account button, the account typed over the saved one, confirm.</summary>
    public async Task TypeAccount(string account)
    {
        await Press(AccountScreen + "/Button_UserLogin");
        await Press(AccountScreen + "/AccountLoginPanel/Account/InputField_Account");
        // Focusing selects the saved name, so what is typed replaces it.
        if (account.Length == 0) Driver.Press(Engine.Hosting.KeyCode.Backspace);
        else Driver.Type(account);
        await Press(AccountScreen + "/AccountLoginPanel/Button_Confirm");
    }

    /// <summary>On the start screen: the agreement accepted when its window is open, then Start.</summary>
    public async Task PressStart()
    {
        await StepUntil(() => Opened.LastOrDefault() == E_UItype.Login && IsFree(StartScreen + "/Btn_StartGame", ignoreCover: true), "the start screen");
        if (Read(() => Driver.Find(StartScreen + "/obj_Agreement").ActiveSelf)) await Press(StartScreen + "/obj_Agreement/Btn_Ok");
        await Press(StartScreen + "/Btn_StartGame");
    }

    /// <summary>The lobby scene's controller (the scene must be loaded).</summary>
    public UISceneStatrLobby Lobby => Read(() => Driver.Find("StartLobby").GetComponent<UISceneStatrLobby>()!);

    /// <summary>Steps until the creation screen shows over the loaded lobby and takes input.</summary>
    public Task InLobby() => StepUntil(() => Opened.LastOrDefault() == E_UItype.CreateCharacter
        && Read(() => Rt.Runtime.Scenes.GetSceneByName("startlobby") is not null && UIManager.Instance?.WaitUIMask is not { WaitUIShow: true }), "the lobby");

    /// <summary>Where a doll's chest is on the screen, through the lobby camera.</summary>
    public System.Numerics.Vector2 ScreenPointOf(string doll, float height = 1f) => Read(() =>
    {
        var camera = Lobby.cameraModel!;
        var at = camera.WorldToScreenPoint(Driver.Find("StartLobby/Dolls/" + doll).Position + new System.Numerics.Vector3(0, height, 0));
        return new System.Numerics.Vector2(at.X, at.Y);
    });

    /// <summary>A tap (press and release) at a screen point.</summary>
    public void Tap(System.Numerics.Vector2 at) => Do(() => Driver.ClickAt(at));

    /// <summary>Taps a doll in the lobby and steps until it is the chosen one.</summary>
    public async Task ChooseDoll(string doll)
    {
        await InLobby();
        Tap(ScreenPointOf(doll));
        await StepUntil(() => Read(static () => UISceneStatrLobby.SelectDollName) == doll, "the doll " + doll + " chosen");
    }

    /// <summary>Chooses the doll, types the name over the field's text and presses the creation button.</summary>
    public async Task CreateCharacter(string doll, string name)
    {
        await ChooseDoll(doll);
        await TypeName(name);
        await Press(CreateScreen + "/_Button_OK");
    }

    /// <summary>Types into the name field, replacing what it held.</summary>
    public async Task TypeName(string name)
    {
        await Press(CreateScreen + "/Obj_Name/InputField_Name");
        if (name.Length == 0) Driver.Press(Engine.Hosting.KeyCode.Backspace);
        else Driver.Type(name);
        Driver.Press(Engine.Hosting.KeyCode.Enter);
    }

    /// <summary>Clicks the node once a player could: shown, on top at its centre, and no wait overlay up.</summary>
    public async Task Press(string path)
    {
        await StepUntil(() => IsFree(path), path);
        Do(() => Driver.Click(path));
    }

    /// <summary>
    /// Presses <paramref name="path"/> until <paramref name="done"/> holds. A press that lands in the frame the wait
    /// overlay rises is taken by the overlay, so a button that is free again while nothing came of the press is
    /// pressed again; a press whose answer is on its way keeps the overlay up, and is not repeated.
    /// </summary>
    public async Task PressUntil(string path, Func<bool> done, string what, int seconds = 15)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds * TestRuntime.LoadAllowance);
        while (true)
        {
            await StepUntil(() => done() || IsFree(path), path, seconds);
            if (done()) return;
            Do(() => Driver.Click(path));
            var settle = DateTime.UtcNow + Waits.Bound(TimeSpan.FromSeconds(2));
            while (!done() && (DateTime.UtcNow < settle || !IsFree(path)))
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException($"{what} did not hold within {TimeSpan.FromSeconds(seconds * TestRuntime.LoadAllowance)}");
                Rt.Step();
                await Task.Delay(1);
            }
            if (done()) return;
        }
    }

    private bool IsFree(string path, bool ignoreCover = false) => Read(() =>
    {
        var overlay = UIManager.Instance?.WaitUIMask;
        if (overlay is { WaitUIShow: true }) return false;
        try { return ignoreCover ? Driver.Find(path).ActiveInHierarchy : Driver.IsReachable(path); }
        catch (InvalidOperationException) { return false; }
    });

    /// <summary>A frame id no feature uses: sent after the frames a test looks at, it shows they have all arrived.</summary>
    public const MessageID Marker = (MessageID)ushort.MaxValue;

    /// <summary>Everything the client has sent so far: a marker frame goes out and, once it has arrived, the frames
    /// before it are returned (the connection keeps their order), so "nothing was sent" needs no waiting.</summary>
    public IReadOnlyList<ServerFrame> SentSoFar()
    {
        int markers = Server.Received.Count(static f => f.Id == Marker);
        Do(() => NetWorkManager.Instance!.SendMsg2(Marker, []));
        Assert.True(Server.Sees(f => f.Count(static x => x.Id == Marker) > markers), "the marker frame did not arrive");
        var frames = Server.Received;
        int last = frames.Count - 1;
        while (frames[last].Id != Marker) last--;
        return frames.Take(last).Where(static f => f.Id != Marker).ToList();
    }

    /// <summary>Steps until <paramref name="condition"/> holds, failing after <paramref name="seconds"/> times the
    /// runtime's load allowance (a loaded machine needs the longer waits where a step reads bundles and builds a scene).</summary>
    public Task StepUntil(Func<bool> condition, string what, int seconds = 15) =>
        Rt.StepUntilAsync(condition, TimeSpan.FromSeconds(seconds), what);

    public void Dispose()
    {
        Rt.Dispose();
        if (_ownsServer) Server.Dispose();
    }
}
