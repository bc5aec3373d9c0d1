using System.Globalization;
using BenchmarkDotNet.Attributes;
using Encore.Client.Battle;
using Encore.Content.Audio;
using Encore.Content.Beatmaps;
using Encore.Content.Packer;
using Encore.Engine;
using Encore.Engine.Audio;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;
using Encore.Testing.Battle;

namespace Encore.Bench;

/// <summary>
/// A battle frame with four dancing dolls on the stage and 20 live notes (held holds, so the same notes stay on the
/// screen frame after frame) at 1/60 s, stepped and drawn in a window, beside bare Raylib drawing the meshes and
/// quads that frame sent to the GPU (<see cref="WindowFrame"/>); the empty stage with a battle of no notes, stepped
/// only, is shown beside them. The set-up first plays the normal map of "music002" through at 1/60 and 1/30 s frames
/// and prints the judging accuracy against the music clock. Targets: at most 1.3 the bare frame, nothing allocated
/// per steady frame; judging within one frame. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Encore.Bench -- --filter '*BattleFrame*'</c>.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkBattleFrame
{
    private const float Frame = 1f / 60f;
    private readonly List<(Runtime Runtime, string Dir)> _runtimes = new();
    private BattleRehearsal _empty = null!;
    private BattleRehearsal _busy = null!;

    [GlobalSetup]
    public void SetUp()
    {
        foreach (var dt in new[] { 1f / 60f, 1f / 30f })
        {
            var song = SongPlan.All.First(p => p.Mp3Name == "music002");
            var whole = Start(new BattlePlan(SongBeatmaps.Beatmap(song, 2), AudioClip.Load(song.Mp3Name, GameContent.SongFile(song.Mp3Name))), dt);
            whole.RunToEnd();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// judging at {dt * 1000:0.0} ms frames: {whole.Summary()}"));
        }
        _empty = Start(new BattlePlan("[HitObjects]\n", Stage: true), Frame);
        _busy = Start(new BattlePlan(RoomBattleScreen.Holds(20), Dancers: 4, Stage: true), Frame);
        while (_busy.Screen.Live.Count < 20 || _busy.Music.Time < 3f) _busy.Step();
        for (int i = 0; i < 120; i++) { _busy.Step(); _empty.Step(); }
        if (_busy.Screen.Live.Count != 20) throw new InvalidOperationException($"{_busy.Screen.Live.Count} notes are live, not 20");
        _window = new WindowFrame(_busy.Runtime, "battle frame");
        for (int i = 0; i < 10; i++) FourDancersAndTwentyNotes();
        _window.Capture();
        Console.WriteLine("// " + _window.Describe());
        Console.WriteLine($"// parity: {_window.Parity("BattleFrame"):P1} of the pixels differ between the engine's frame and the bare one");
    }

    private WindowFrame _window = null!;

    private BattleRehearsal Start(BattlePlan plan, float dt) => BattleHarness.Start(NewRuntime(_runtimes, dt), plan, dt);

    /// <summary>A headless runtime at frames of <paramref name="dt"/> with a data folder of its own, both kept in <paramref name="runtimes"/>.</summary>
    internal static Runtime NewRuntime(List<(Runtime Runtime, string Dir)> runtimes, float dt)
    {
        var dir = Directory.CreateTempSubdirectory("encore-bench").FullName;
        var runtime = new Runtime(new HeadlessBackend(1280, 720) { FrameDelta = dt }, new RuntimeOptions { PersistentDataPath = dir, LogToConsole = false, LogToFile = false });
        runtimes.Add((runtime, dir));
        return runtime;
    }

    internal static void ShutDown(List<(Runtime Runtime, string Dir)> runtimes)
    {
        foreach (var (runtime, dir) in runtimes)
        {
            runtime.Shutdown();
            Directory.Delete(dir, true);
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _window.Dispose();
        ShutDown(_runtimes);
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib() => _window.DrawBare();

    [Benchmark]
    public void EmptyStageStepped() => _empty.Step();

    [Benchmark]
    public void FourDancersAndTwentyNotes()
    {
        _busy.Step();
        _window.DrawEngine();
    }
}
