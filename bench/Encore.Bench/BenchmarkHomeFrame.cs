using BenchmarkDotNet.Attributes;
using Encore.Engine;
using Encore.LocalServer;
using Encore.Testing;
using Message;

namespace Encore.Bench;

/// <summary>
/// The home screen as a player sees it after login: the main doll standing idle on the home backdrop, the menu of
/// entries, the player's summary and the chat strip, a whole headless client of a local server at 1/60 s, stepped and
/// drawn in a window, beside bare Raylib drawing what that frame sent to the GPU (<see cref="WindowFrame"/>: the
/// doll's skins posed again, the glyphs from the atlas pages, the clips). Targets: at most 1.3 the bare frame,
/// nothing allocated per steady frame. Needs a display (xvfb-run).
/// </summary>
[MemoryDiagnoser]
public class BenchmarkHomeFrame
{
    private const float Frame = 1f / 60f;
    private LocalGameServer _server = null!;
    private TestRuntime _home = null!;
    private WindowFrame _window = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _server = new LocalGameServer();
        _server.Start();
        const string account = "主页";
        _server.World.TryCreatePlayer(_server.World.AccountFor(account), "主页舞者", PlayerSex.Girl, 201, out var player);
        player!.Attr = new PlayerAttr { Level = 10 };
        _home = new TestRuntime(frameDelta: Frame);
        ClientHost.Start(_home.Runtime, new ClientOptions
        {
            BundleFolder = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content"),
            Server = ("127.0.0.1", _server.Port),
            DevelopmentAccount = account,
            LoginNotice = false,
        });
        StepUntil(() => UIHomePanel.Instance is { IsShow: true } home && home.DollBuild.IsCompleted
            && UIManager.Instance?.WaitUIMask is not { WaitUIShow: true }, "the home screen with its doll");
        for (int i = 0; i < 600; i++) Step();
        _home.Runtime.MakeCurrent();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) _home.Runtime.Step();
        Console.WriteLine($"// home frame: {(GC.GetAllocatedBytesForCurrentThread() - bytes) / 600} B on the main thread");
        _window = new WindowFrame(_home.Runtime, "home frame");
        for (int i = 0; i < 10; i++) HomeScreen();
        _window.Capture();
        Console.WriteLine("// " + _window.Describe());
        Console.WriteLine($"// parity: {_window.Parity("HomeFrame"):P1} of the pixels differ between the engine's frame and the bare one");
    }

    private void Step()
    {
        _home.Runtime.MakeCurrent();
        _home.Runtime.Step();
    }

    private void StepUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(90);
        while (true)
        {
            _home.Runtime.MakeCurrent();
            if (condition()) return;
            if (DateTime.UtcNow > until) throw new TimeoutException("the bench's set-up did not reach " + what);
            _home.Runtime.Step();
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _window.Dispose();
        _home.Dispose();
        _server.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib() => _window.DrawBare();

    [Benchmark]
    public void HomeScreen()
    {
        Step();
        _window.DrawEngine();
    }
}
