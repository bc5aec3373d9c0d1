using System.Runtime;
using System.Runtime.InteropServices;
using Encore;
using Encore.App;
using Encore.Engine;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;

var steps = new StartupSteps();
// The component kinds register on a worker from the first moment: the start scenes' reading waits for them.
var registering = Task.Run(Encore.Client.assets.ClientComponentKinds.RegisterAll);
var options = AppOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(AppOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}
if (options.Beats is { } track) return BeatsCommand.Run(track);
if (options.Beatmap is { } beatmap)
{
    registering.GetAwaiter().GetResult();
    return BeatmapCommand.Run(beatmap, options.Jitter, options.Faults);
}

if (AppOptions.PrepareDataDir(options.DataDir) is { } dataProblem)
{
    Console.Error.WriteLine(dataProblem);
    return 1;
}

const string NoDisplay = "no display found: run under a virtual screen, e.g. xvfb-run, or pass --headless";
if (!options.Headless && !RaylibBackend.DisplayAvailable())
{
    Console.Error.WriteLine(NoDisplay);
    return 1;
}

steps.Mark("options and data folder");
var (windowWidth, windowHeight) = options.Window;
IBackend backend = options.Headless ? new HeadlessBackend(windowWidth, windowHeight) : new RaylibBackend(width: windowWidth, height: windowHeight);
using var runtime = new Runtime(backend, new RuntimeOptions
{
    PersistentDataPath = options.DataDir,
    IsEditor = options.Editor,
});
steps.Mark("runtime");

// The built-in servers' lines go through a queue that a thread of its own writes to the game's log, as the standalone
// server's do: they log from inside request handling, under the world's one request gate, and the game's log writes
// to the console and its file as it is called. Disposed after the servers (declared before them), it writes what is
// still queued.
using var serverLog = new Encore.LocalServer.Net.QueuedLog(new ServerLogLines(runtime.Log));

// The methods the last start on this road compiled are compiled again on spare cores from here on, ahead of the main
// thread's need for them; this start's list is kept in the data folder once the login screen has settled (below).
ProfileOptimization.SetProfileRoot(runtime.Folders.Persistent);
ProfileOptimization.StartProfile(options.Editor ? "startup-editor.jitprofile" : "startup.jitprofile");

// The servers start on worker threads while the window opens and the component kinds register, so the three
// overlap instead of adding up; the client needs their addresses only when it is put together. The platform
// settings beside the executable are read beside them.
var platformRead = Task.Run(() => PlatformSettings.Load(Path.Combine(AppContext.BaseDirectory, "platform.json"), runtime.Log.Warning));

// The game server: the in-process local one unless --server names another. Its port is taken first (on a worker, as
// the socket layer's start is slow), so the client can be put together before the server has built its world (that
// takes longer than the window takes to open); a client that connects meanwhile waits in the listen queue.
var gameListening = options.Server is null ? Task.Run(static () =>
{
    var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
    listener.Start();
    return listener;
}) : null;
var gameServer = gameListening is null ? null : Task.Run(async () =>
{
    var listener = await gameListening;
    // The player's world is kept in the data folder; a file that cannot be taken stops the built-in server (below),
    // and no fresh world is made over it.
    var world = new Encore.LocalServer.State.ServerWorld();
    var store = Encore.LocalServer.Store.WorldStore.Open(Path.Combine(runtime.Folders.Persistent, "world.db"), world, line => serverLog.Write($"[local server] {line}"));
    serverLog.Write($"[local server] game world: {store.AccountCount} accounts in {store.Path}");
    var made = new Encore.LocalServer.LocalGameServer(world, log: line => serverLog.Write($"[local server] {line}"));
    made.Disposed += store.Dispose;
    made.Start(listener);
    return made;
});
// A server that could not be made is told, and its port closed, so the client's connection is refused instead of waiting.
gameServer?.ContinueWith(t =>
{
    var why = t.Exception!.InnerException;
    string line = why is Encore.LocalServer.Store.WorldStoreException kept ? kept.Message : why?.ToString() ?? "";
    runtime.Log.Error($"the local game server could not start: {line}");
    Console.Error.WriteLine($"the local game server could not start: {line}");
    if (gameListening!.IsCompletedSuccessfully) gameListening.Result.Stop();
}, TaskContinuationOptions.OnlyOnFaulted);
// Disposed when the run ends, once made.
using var localServer = new Later<Encore.LocalServer.LocalGameServer>(gameServer);

// The resource server: the in-process one over the packer's full output unless --resources names another. Its port is
// taken first (on a worker, beside the game server's), which is all the client needs to be put together; the web host
// behind it (slow to start, and its assemblies are large) starts after that on the player's road, without the main
// thread waiting for it, and on the developer's road only when first asked (a head photo, a payment notice), as
// nothing there asks it at start-up. A client that asks meanwhile waits in the listen queue.
string fullContent = Path.Combine(AppContext.BaseDirectory, "content");
var resourceListening = options.Resources is null
    ? Task.Run(() =>
    {
        // Head photos are taken with the in-process game server's upload grants, checked with its world's key (read at
        // the first upload, so no start loads the cryptography); with --server there is no key to check them by.
        var made = new Encore.LocalServer.Resources.ResourceServer(fullContent, line => serverLog.Write(ServerLogLines.Resources + line))
        {
            // Its requests are logged at Debug; a refused or failed one at Info.
            FailureLog = line => serverLog.Write($"[resource server] {line}"),
            PhotoGrantKey = () => gameServer is { IsCompletedSuccessfully: true } game ? game.Result.World.PhotoKey : null,
        };
        try { made.Listen(); }
        catch
        {
            made.Dispose();
            throw;
        }
        return made;
    })
    : null;
var resourceServing = resourceListening is null ? null
    : options.Editor ? resourceListening.ContinueWith(t => t.Result.ServeWhenFirstAsked(), TaskContinuationOptions.OnlyOnRanToCompletion).Unwrap()
    : resourceListening.ContinueWith(t => t.Result.Serve(), TaskContinuationOptions.OnlyOnRanToCompletion);
resourceServing?.ContinueWith(t => runtime.Log.Error($"the local resource server could not start: {t.Exception!.InnerException}"), TaskContinuationOptions.OnlyOnFaulted);

// The launcher's scene and (on the developer road) "Start" are read meanwhile too, the pictures they show decoding
// beside, and the UI font's file is read: the first frames need them.
string? bundleFolder = options.Editor ? fullContent : null;
var scenesRead = ClientHost.ReadScenesAhead(runtime, bundleFolder);
_ = Task.Run(static () =>
{
    _ = Encore.Engine.Ui.Fonts.Font.Default;
    // The log's first line would otherwise set up the console's writer and the local time zone on this thread.
    _ = Console.Out;
    _ = Console.Error;
    _ = DateTime.Now;
});

steps.Mark("workers started");
if (!options.Headless)
{
    try { runtime.OpenBackend(); }
    catch (InvalidOperationException e) when (e.Message.Contains("window could not be opened"))
    {
        Console.Error.WriteLine(NoDisplay);
        return 1;
    }
}

steps.Mark("window");
(string Host, int Port) server;
if (gameListening is not null)
{
    // No port on the loopback to be had (none free, or no loopback at all): there is no game to play.
    try { gameListening.GetAwaiter().GetResult(); }
    catch (System.Net.Sockets.SocketException e)
    {
        runtime.Log.Error($"the local game server could not take a port on 127.0.0.1: {e.Message}");
        Console.Error.WriteLine($"cannot start the local game server: {e.Message} (--server HOST:PORT plays against another)");
        runtime.Shutdown();
        return 1;
    }
    int port = ((System.Net.IPEndPoint)gameListening.Result.LocalEndpoint).Port;
    runtime.Log.Info($"game server listening on 127.0.0.1:{port}");
    server = ("127.0.0.1", port);
}
else
{
    int colon = options.Server!.LastIndexOf(':');
    server = (options.Server[..colon], int.Parse(options.Server[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture));
}

// Waited for by blocking, not awaited: the window belongs to this thread, and an await could go on elsewhere.
steps.Mark("game server's port");
using var resourceServer = resourceListening is null ? null : resourceListening.GetAwaiter().GetResult();
string resourceUrl = options.Resources ?? "";
if (resourceServer is not null)
{
    resourceUrl = resourceServer.BaseUrl;
    runtime.Log.Info($"resource server listening on {resourceUrl}");
}
steps.Mark("resource server's port");
registering.GetAwaiter().GetResult();
steps.Mark("component kinds");

// The in-process servers are the channel's partners: they share its key and take its payment notices at the
// resource server's recharge address.
var platform = platformRead.GetAwaiter().GetResult();
if (options.Channel is { } channel) platform = platform with { ChannelId = channel };
// Only a channel seals with the key (and making it loads the cryptography), so without one it is left unmade.
if (gameServer is not null && platform.ChannelId != 0) platform = platform with { ChannelKey = localServer.Value.World.ChannelKey };
if (resourceServer is not null)
{
    platform = platform with { PayNotifyPort = resourceServer.Port };
    if (gameServer is not null) resourceServer.RechargeNotified = notice => localServer.Value.NotifyRecharge(notice);
}

runtime.Scenes.Register(UiTestScene.Name, _ => UiTestScene.Build());
runtime.Scenes.Register(PopupTestScene.Name, _ => PopupTestScene.Build(options.PopupTestScene ?? "box"));
runtime.Scenes.Register(ListTestScene.Name, _ => ListTestScene.Build());
steps.Mark("platform");
var host = ClientHost.Start(runtime, new ClientOptions
{
    Server = server,
    ResourceUrl = resourceUrl,
    // The developer road reads the packer's output directly: no copy, no update check.
    BundleFolder = bundleFolder,
    Scenes = scenesRead,
    DevelopmentAccount = options.LoginAccount,
    Tutorial = options.Tutorial,
    OpenScreen = options.OpenScreen,
    RecordBundles = options.RecordBundles,
    Platform = platform,
    StartScene = options.UiTestScene ? UiTestScene.Name : options.PopupTestScene is not null ? PopupTestScene.Name
        : options.ListTestScene ? ListTestScene.Name : Game.LauncherScene,
});

steps.Mark("client");

if (options.Screenshot is not null && options.Headless)
    runtime.Log.Warning("--screenshot is ignored with --headless: nothing is drawn");

int frame = 0;
// --until-screen: when its screen opened (frame and clock); with --open-screen the road's own openings do not count.
int reachedFrame = -1;
double reachedTime = 0;
if (options.UntilScreen is { } until)
{
    bool roadEnded = options.OpenScreen is null;
    host.ScreenShown += type =>
    {
        if (ClientHost.EndsTheRoad(type, options.OpenScreen)) roadEnded = true;
        if (reachedFrame < 0 && roadEnded && type == until) (reachedFrame, reachedTime) = (frame, runtime.Clock.UnscaledTime);
    };
}
// A screen that cannot be made (its bundle cannot be had) leaves the player where they are for good: the run ends
// with a failure rather than waiting for a screen that will not come.
string? cannotBeMade = null;
if (options.UntilScreen is not null)
    host.ScreenCannotBeMade += (type, template) => cannotBeMade ??= $"the screen {type} cannot be made: {template} could not be loaded";
bool Settled() => reachedFrame >= 0 && frame - reachedFrame >= AppOptions.SettleFrames
    && runtime.Clock.UnscaledTime - reachedTime >= AppOptions.SettleSeconds;

// The start's compiled methods are kept once the login screen has settled: the runtime would write the list only at
// an orderly exit, so a run killed or crashed later would leave the next start without it.
int loginFrame = -1;
double loginTime = 0;
bool startKept = false;
host.ScreenShown += type =>
{
    if (loginFrame < 0 && type == E_UItype.UserLogin) (loginFrame, loginTime) = (frame, runtime.Clock.UnscaledTime);
};
void KeepTheStartsMethodsOnceSettled()
{
    if (startKept || loginFrame < 0 || frame - loginFrame < AppOptions.SettleFrames || runtime.Clock.UnscaledTime - loginTime < AppOptions.SettleSeconds) return;
    startKept = true;
    ProfileOptimization.StartProfile(null);
    runtime.Log.Info("the start's compiled methods are kept for the next start");
}

// A stop signal (Ctrl+C in a terminal, SIGTERM from a service manager or a test run) ends the loop as closing the
// window does, so the game shuts down the same way instead of the signal going unanswered.
void StopOnSignal(PosixSignalContext signal)
{
    signal.Cancel = true;
    runtime.Quit();
}
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopOnSignal);
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopOnSignal);

int screenshotFrame = options.Screenshot is null ? 0 : options.Frames > 0 ? options.Frames : options.UntilScreen is null ? 60 : 0;
try
{
    while (!runtime.QuitRequested && !backend.CloseRequested && (options.Frames == 0 || frame < options.Frames))
    {
        frame++;
        bool last = options.UntilScreen is not null && Settled();
        if ((frame == screenshotFrame || last && options.Screenshot is not null) && !options.Headless) backend.RequestScreenshot(options.Screenshot!);
        runtime.Step();
        steps.Frame();
        if (loginFrame == frame) steps.Write(runtime.Log);
        KeepTheStartsMethodsOnceSettled();
        if (last || cannotBeMade is not null && reachedFrame < 0) break;
    }
}
catch (InvalidOperationException e) when (e.Message.Contains("window could not be opened"))
{
    Console.Error.WriteLine(NoDisplay);
    return 1;
}
if (options.RecordBundles is { } recordFile)
{
    runtime.MakeCurrent();
    bool written = Encore.Client.assets.delivery.AssetLoadRecord.Instance is { } record && record.停止记录Async().GetAwaiter().GetResult();
    if (written) Console.WriteLine($"bundle record written: {recordFile} ({Encore.Client.assets.delivery.AssetLoadRecord.AssetFullNamePath.Count} bundles)");
    else Console.Error.WriteLine($"--record-bundles {recordFile}: no bundle was loaded through the game, nothing written");
}
runtime.Shutdown();
if (options.UntilScreen is { } wanted && reachedFrame < 0)
{
    Console.Error.WriteLine(cannotBeMade is not null ? $"--until-screen {wanted}: {cannotBeMade}" : $"--until-screen {wanted}: the screen did not open within {frame} frames");
    return 1;
}
return 0;

/// <summary>What a start-up task makes, waited for when first needed; disposed with the run once made.</summary>
sealed class Later<T>(Task<T>? making) : IDisposable where T : class, IDisposable
{
    public T Value => making!.GetAwaiter().GetResult();

    public void Dispose()
    {
        if (making is { IsFaulted: false }) Value.Dispose();
    }
}
