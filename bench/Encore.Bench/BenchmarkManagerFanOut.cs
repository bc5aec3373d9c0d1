/*
 * Measures one frame's update fan-out over the managers of a fully started game against a bare
 * delegate loop. SetUp builds a headless runtime in a temporary folder, packs and loads the start
 * scene, steps until the game has initialised, then captures the managers' updates. Both
 * benchmarks drive the same live managers, so state changed by one run carries into the next.
 */
using BenchmarkDotNet.Attributes;
using Encore.Client.content;
using Encore.Engine;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;

namespace Encore.Bench;

/// <summary>
/// The game object's frame fan-out over every manager, with the whole "Start" scene loaded and started, beside a
/// plain loop over the same managers' update calls as delegates.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkManagerFanOut
{
    private Runtime _runtime = null!;
    private Game _game = null!;
    private Action<float>[] _updates = null!;
    private float _time;
    private string _dir = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _dir = Directory.CreateTempSubdirectory("encore-bench").FullName;
        _runtime = new Runtime(new HeadlessBackend(), new RuntimeOptions { PersistentDataPath = _dir, LogToConsole = false, LogToFile = false });
        Game.Links = StandInBundles.Install(new GameLinks());
        // The scene is packed into the folder it is then registered from, and both must happen
        // before LoadScene asks for it.
        Encore.Content.Scenes.StartScene.PackAlone(Path.Combine(_dir, "bundles"));
        if (!PackedStartScene.Register(_runtime, Path.Combine(_dir, "bundles"))) throw new InvalidOperationException("the packed \"Start\" scene did not read");
        _runtime.Scenes.LoadScene(Game.StartScene);
        // Start-up spreads over frames, so this steps until the game reports init, giving up after
        // 600 steps.
        for (int i = 0; i < 600 && Game.Instance is not { init: true }; i++) _runtime.Step();
        _game = Game.Instance ?? throw new InvalidOperationException("the start-up did not complete");
        // Binding the delegates once here keeps their allocation out of the measured loop.
        _updates = _game.Managers!.UpdateOrder.Select(m => (Action<float>)m.Update).ToArray();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _runtime.Shutdown();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true)]
    public void PlainDelegates()
    {
        var d = _updates;
        for (int i = 0; i < d.Length; i++) d[i](1f / 60f);
        _time += 1f / 60f;
    }

    [Benchmark]
    public void GameFanOut() => _game.FanOut(1f / 60f, 1f / 60f);
}
