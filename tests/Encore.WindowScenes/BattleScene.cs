using Encore.Client.Battle;
using Encore.Content.Audio;
using Encore.Content.Beatmaps;
using Encore.Content.Packer;
using Encore.Engine;
using Encore.Engine.Audio;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;
using Encore.Engine.Rendering;
using Encore.Testing.Battle;

namespace Encore.WindowScenes;

/// <summary>
/// A whole battle played by a scripted player who presses every note at its time: by default the hard map of
/// "music023" with its music and four dancers on the stage, saving "battle_mid.png" mid-song (notes, tips and the
/// dancing dolls) and "battle_end.png" after the last note. <c>--beatmap FILE</c> plays any beatmap in the game's
/// format (read by the battle's own reader) on the silent clock for the map's length; <c>--headless</c> runs fixed
/// 1/60 s frames as fast as the machine allows and saves no pictures; <c>--jitter SEED</c> (headless) runs frames of
/// random length (5 to 50 ms, seeded) against a sound device whose position drifts and moves in steps. The window
/// runs at the machine's own pace. The player presses each tap at its time, between frames, stamped with that moment;
/// prints "judged N notes: mean error X ms, worst Y ms", the error being the offset judged against the one meant,
/// and exits 0 when every note was judged and the dance ended within one frame of the music.
/// </summary>
public static class BattleScene
{
    private const string Song = "music023";

    public static int Run(string[] args)
    {
        string? output = null, beatmapFile = null;
        bool headless = false;
        int? jitter = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--headless") headless = true;
            else if (args[i] == "--jitter" && i + 1 < args.Length && int.TryParse(args[i + 1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int seed))
            {
                jitter = seed;
                i++;
            }
            else if (args[i] == "--beatmap" && i + 1 < args.Length) beatmapFile = args[++i];
            else output ??= args[i];
        }
        if (!headless && output is null)
        {
            Console.Error.WriteLine("Usage: Encore.WindowScenes battle <output folder> [--beatmap FILE] [--headless [--jitter SEED]]");
            return 2;
        }
        if (jitter is not null && !headless)
        {
            Console.Error.WriteLine("--jitter runs headless: add --headless");
            return 2;
        }
        BattlePlan plan;
        if (beatmapFile is not null)
        {
            if (!File.Exists(beatmapFile))
            {
                Console.Error.WriteLine($"no beatmap at {beatmapFile}");
                return 2;
            }
            plan = new BattlePlan(File.ReadAllText(beatmapFile), Music: null, Dancers: 4, Stage: !headless);
        }
        else
        {
            var song = SongPlan.All.First(p => p.Mp3Name == Song);
            plan = new BattlePlan(SongBeatmaps.Beatmap(song, 3), AudioClip.Load(Song, GameContent.SongFile(Song)), Dancers: 4, Stage: !headless);
        }
        if (output is not null) Directory.CreateDirectory(output);
        var dataDir = Directory.CreateTempSubdirectory("encore-battle").FullName;
        const float frame = 1f / 60f;
        int errors = 0;
        void Count(LogEntry e) { if (e.Level >= LogLevel.Error) { errors++; Console.Error.WriteLine(e.Message); } }
        BattleRehearsal battle;
        Runtime runtime;
        try
        {
            if (jitter is { } seed)
            {
                var clocks = ClockPlan.FromSeed(seed);
                Console.WriteLine($"clocks: {clocks.Describe()}");
                battle = BattleHarness.Start(plan, clocks, dataDir);
                runtime = battle.Runtime;
                runtime.Log.Written += Count;
            }
            else
            {
                // The window keeps its own pace, and the music its time by it: presses are stamped on the same clock.
                IBackend backend = headless ? new HeadlessBackend(1280, 720) { FrameDelta = frame } : new RaylibBackend("Encore battle", 1280, 720);
                runtime = new Runtime(backend, new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false });
                runtime.AdoptThread();
                runtime.Log.Written += Count;
                battle = BattleHarness.Start(runtime, plan, frame);
            }
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using var owned = runtime;
        int notes = battle.Battle.OsuBeatMap!.HitObjectQueue.Count(o => o.HitType is OSU.Define.HitObjectType.Hit or OSU.Define.HitObjectType.Slider or OSU.Define.HitObjectType.Hold);
        float length = battle.Screen.DanceLength;
        bool midShot = false, kickShot = false;
        var kickLights = headless ? [] : runtime.Scenes.ActiveScene.Roots.Where(r => r.Name == "Lights")
            .SelectMany(r => r.GetComponentsInChildren<StageBeatEffect>()).Where(e => e.Listen == BeatKind.Kick).ToList();
        string? reportShot = null;
        while ((battle.DanceEndFrame < 0 || battle.Screen.Live.Count > 0) && battle.Frame < (int)(length * 250) + 600)
        {
            battle.Step();
            Progress.Frame(battle.Frame, "battle");
            if (reportShot is not null)
            {
                // The shot was read back in the frame just drawn: what it shows is what the screen holds now.
                Report(runtime, battle, reportShot);
                reportShot = null;
            }
            if (!kickShot && kickLights.Count > 0 && battle.Music.Time > 8f && kickLights.Max(l => l.Level) > 0.75f)
            {
                kickShot = true;
                ScreenCapture.CaptureScreenshot(Path.Combine(output!, "battle_kick.png"));
            }
            if (!headless && !midShot && battle.Music.Time > length * 0.45f && battle.Screen.Live.Count >= 3 && battle.Screen.Judged.Count > 0)
            {
                midShot = true;
                ScreenCapture.CaptureScreenshot(Path.Combine(output!, "battle_mid.png"));
                reportShot = "battle_mid.png";
            }
        }
        if (!headless)
        {
            for (int i = 0; i < 30; i++) battle.Step();
            ScreenCapture.CaptureScreenshot(Path.Combine(output!, "battle_end.png"));
            battle.Step();
            Report(runtime, battle, "battle_end.png");
            battle.Step();
        }
        var summary = battle.Summary();
        Console.WriteLine(summary.ToString());
        var worst = battle.Screen.Judged.Where(j => j.ErrorMs is not null).MaxBy(j => MathF.Abs(j.ErrorMs!.Value));
        if (worst is not null) Console.WriteLine($"worst at the note of {worst.Object.StartTime} ms ({worst.ErrorMs:+0.00;-0.00} ms)");
        Console.WriteLine($"perfect {summary.Perfect}, good {summary.Good}, bad {summary.Bad}, miss {summary.Miss}; score {battle.Screen.GameScore}; dance ended {battle.DanceEndFrame - battle.MusicEndFrame} frames from the music");
        runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        bool ok = summary.Judged == notes && Math.Abs(battle.DanceEndFrame - battle.MusicEndFrame) <= 1 && errors == 0;
        return ok ? 0 : 1;
    }

    /// <summary>The battle screen's own nodes in a shot: its score bar, score and combo, and the notes then live.</summary>
    private static void Report(Runtime runtime, BattleRehearsal battle, string shot)
    {
        var screen = battle.Screen.Node;
        foreach (var path in new[] { "TopBar", "TopBar/Text_Score", "TopBar/Text_Combo" })
            Console.WriteLine(ShotReport.Shows(runtime, shot, path, screen.Find(path)));
        foreach (var note in battle.Screen.Live.Keys.Take(4))
            Console.WriteLine(ShotReport.Shows(runtime, shot, "note", note.Node));
    }
}
