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
/// ahead of the sound by its latency, reads with noise either way and stalls now and then, where the seed puts each
/// (during play too). Without, frames are a fixed 1/60 s. The seed alone makes the run: the frames the preparation's
/// loads take draw nothing from it. Prints "judged N of M notes: mean error X ms, worst Y ms" (the offset judged against
/// the one the player meant) and, on a jittered run, how many stalls the sound made and the worst error while one
/// lasted (from a buffer before where the sound stalled to <see cref="StallReachSeconds"/> after it came back) and
/// elsewhere; exits 0 when every note of the map was judged and none missed, else names the notes lost.
/// </summary>
public static class BeatmapCommand
{
    private const string Dance = "dance023";

    /// <summary>How long after the sound comes back from a stall a press still counts as in the stall's reach: the
    /// clock has seen the stall's end within a buffer, and a few readings more place the line again.</summary>
    public const double StallReachSeconds = 0.5;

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
        ClockPlan? plan = null;
        if (jitter is { } seed)
        {
            // With faults, a stall every eight seconds or so of the music, wherever it falls.
            var times = NoteTimes(text);
            plan = ClockPlan.FromSeed(seed, faults: faults, stallEvery: faults ? 8 : 0, length: times.Count > 0 ? times[^1] : 0);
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
            var notes = battle.Battle.OsuBeatMap!.HitObjectQueue
                .Where(o => o.HitType is OSU.Define.HitObjectType.Hit or OSU.Define.HitObjectType.Slider or OSU.Define.HitObjectType.Hold).ToList();
            battle.RunToEnd((int)(battle.Screen.DanceLength * 250) + 600);
            var summary = battle.Summary();
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv, $"judged {summary.Judged} of {notes.Count} notes: mean error {summary.MeanErrorMs:0.0} ms, worst {summary.WorstErrorMs:0.0} ms"));
            if (plan is not null) Console.WriteLine(Stalls(plan, battle));
            Console.WriteLine(string.Create(inv,
                $"perfect {summary.Perfect}, good {summary.Good}, bad {summary.Bad}, miss {summary.Miss}; score {battle.Screen.GameScore}"));
            // Lost: never judged, or judged a miss although the player pressed it on time.
            var judged = battle.Screen.Judged.Where(n => n.Result != E_TouchResult.MISS).Select(n => n.Object).ToHashSet();
            var lost = notes.Where(n => !judged.Contains(n)).ToList();
            foreach (var n in lost.Take(20))
                Console.WriteLine(string.Create(inv, $"lost: the {n.HitType.ToString().ToLowerInvariant()} at {n.StartTime} ms ({(battle.Screen.Judged.Any(j => j.Object == n) ? "judged a miss" : "never judged")})"));
            if (lost.Count > 20) Console.WriteLine($"lost: {lost.Count - 20} more");
            runtime.Shutdown();
            return lost.Count == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { }
        }
    }

    /// <summary>"stalls K: worst X ms while one lasted, Y ms elsewhere": the stalls the sound made during the run (where
    /// the device took the music in to each, before the music ended), and the taps' worst error from a buffer before
    /// where the sound stalled to <see cref="StallReachSeconds"/> after it came back, and outside.</summary>
    private static string Stalls(ClockPlan plan, BattleRehearsal battle)
    {
        double length = battle.Screen.DanceLength, buffer = plan.BufferMs / 1000.0;
        var stalls = (plan.Stalls ?? []).Where(at => at < length).ToList();
        float near = 0f, far = 0f;
        foreach (var n in battle.Screen.Judged)
        {
            if (n.ErrorMs is not { } error) continue;
            // The music second pressed at: the object's, and as late as the player meant.
            double at = n.Object.StartTime / 1000.0 + (battle.Player.Intended(n.Object) ?? 0f) / 1000.0;
            // A stall holds the music at its point: presses from a buffer before it (where in its buffer the device
            // stopped its readings do not tell) to the reach past it.
            bool inReach = stalls.Any(s => at >= s - buffer && at - s <= StallReachSeconds);
            if (inReach) near = MathF.Max(near, MathF.Abs(error));
            else far = MathF.Max(far, MathF.Abs(error));
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"stalls {stalls.Count}: worst {near:0.0} ms while one lasted, {far:0.0} ms elsewhere; the clock followed {battle.Music.Clock.Stalls}");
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
