using Encore.Engine.Audio;
using System.Globalization;
using Encore.Client.assets;
using Encore.Client.Battle;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Animation;
using Encore.Engine.Assets;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore.App;

/// <summary>
/// <c>--beatmap FILE --headless [--jitter SEED]</c>: plays FILE (a beatmap in the game's format, read by the battle's
/// own reader) on the silent clock for the map's length, with the note templates, dance controller and scoring table
/// of the packed bundles, a scripted player pressing every tap at its time between frames, through the input. With
/// <c>--jitter</c> the frames are of random length (5 to 50 ms, seeded), the sound device drifts and moves in steps,
/// and presses are stamped where the window's millisecond polls see them; <c>--faults</c> adds a device that runs
/// ahead of the sound by its latency, reads with noise either way and stalls now and then between notes. Without,
/// frames are a fixed 1/60 s. Prints "judged N notes: mean error X ms, worst Y ms" (the offset judged against the one the
/// player meant) and exits 0 when every note was judged.
/// </summary>
public static class BeatmapCommand
{
    private const string Dance = "dance023";

    public static int Run(string file, int? jitter, bool faults)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot read {file}: {e.Message}");
            return 1;
        }
        const float frame = 1f / 60f;
        IBackend backend;
        if (jitter is { } seed)
        {
            // With faults, a stall every eight seconds or so, each moved into the widest gap between notes near it:
            // the clock has the gap to find the sound again before the next press.
            var notes = NoteTimes(text);
            var plan = ClockPlan.FromSeed(seed, faults: faults, stallEvery: faults ? 8 : 0, length: notes.Count > 0 ? notes[^1] : 0).StallingBetween(notes);
            Console.WriteLine($"clocks: {plan.Describe()}");
            backend = new ClockPlanBackend(plan);
        }
        else backend = new HeadlessBackend(1280, 720) { FrameDelta = frame };
        var dataDir = Directory.CreateTempSubdirectory("encore-beatmap-").FullName;
        try
        {
            using var runtime = new Runtime(backend, new RuntimeOptions { PersistentDataPath = dataDir, LogToConsole = false, LogToFile = false });
            runtime.AdoptThread();
            runtime.Log.Written += e => { if (e.Level >= LogLevel.Error) Console.Error.WriteLine(e.Message); };
            if (Prepare(runtime, text, jitter is null ? frame : 0f) is not { } battle) return 1;
            int notes = battle.Battle.OsuBeatMap!.HitObjectQueue.Count(o => o.HitType is OSU.Define.HitObjectType.Hit or OSU.Define.HitObjectType.Slider or OSU.Define.HitObjectType.Hold);
            battle.RunToEnd((int)(battle.Screen.DanceLength * 250) + 600);
            var summary = battle.Summary();
            Console.WriteLine(summary.ToString());
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"perfect {summary.Perfect}, good {summary.Good}, bad {summary.Bad}, miss {summary.Miss}; score {battle.Screen.GameScore}"));
            runtime.Shutdown();
            return summary.Judged == notes ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { }
        }
    }

    /// <summary>The times (s) of the map's objects, sorted; none when the map cannot be read.</summary>
    private static List<double> NoteTimes(string beatmap)
    {
        var map = BattleManager.Decode(System.Text.Encoding.UTF8.GetBytes(beatmap), "beatmap");
        var times = map?.HitObjectQueue.Select(o => o.StartTime / 1000.0).ToList() ?? [];
        times.Sort();
        return times;
    }

    /// <summary>The battle over the packed bundles beside the executable; null, told, when they cannot be read.</summary>
    private static BattleRehearsal? Prepare(Runtime runtime, string beatmap, float frameTime)
    {
        runtime.MakeCurrent();
        AssetLoadManager.Create();
        var assets = AssetLoadManager.Instance!;
        assets.BundleFolder = Path.Combine(AppContext.BaseDirectory, "content");
        if (!assets.Init().GetAwaiter().GetResult() || assets.GetResources() is not { } resources)
        {
            Console.Error.WriteLine($"no bundles at {assets.BundleFolder}: build the app first");
            return null;
        }
        if (resources.LoadBundle(ItemDataManager.BundleName)?.LoadAsset<TextAsset>(ItemglobalVariable.ASSET_NAME)?.Text is not { } tableText
            || Utils.ToJsonTable(tableText) is not { } rows)
        {
            Console.Error.WriteLine($"the scoring table is missing from {ItemDataManager.BundleName}");
            return null;
        }
        var table = new ItemglobalVariable();
        table.LoadAll(rows);
        var parts = new RehearsalParts(beatmap, null, Dance,
            path => assets.LoadAssetAsync<AnimatorControllerBase>(path), table.AsScoringRows(),
            path => assets.LoadAssetAsync<Node>(path), BareScreen);
        try { return BattleRehearsal.Start(runtime, parts, frameTime); }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            Console.Error.WriteLine(e.Message);
            return null;
        }
    }

    // Nothing is drawn headless: the screen needs no score bar.
    private static RehearsalBattleScreen BareScreen()
    {
        var root = new Node("RehearsalBattleScreen");
        root.SetParent(BattleRehearsal.ScreenCanvas(), false);
        root.AddComponent<RectTransform>().Stretch();
        var screen = root.AddComponent<RehearsalBattleScreen>();
        screen.EnsureCreated();
        return screen;
    }
}
