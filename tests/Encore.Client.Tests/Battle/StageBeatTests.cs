using System.Globalization;
using Encore.Client.Battle;
using Encore.Content.Audio;
using Encore.Content.Beatmaps;
using Encore.Content.Packer;
using Encore.Engine.Audio;
using Encore.Testing;
using Encore.Testing.Battle;
using OSU.Define;

namespace Encore.Client.Tests.Battle;

/// <summary>
/// The beat detector on the game's own songs, whose beatmaps put every note on a drum the listener hears, and the
/// stage's relay passing a battle's beats to the stage's lights.
/// </summary>
public class StageBeatTests(ITestOutputHelper output)
{
    [Fact]
    public void TheSongsBeatsAreFoundOnTheirBeatmapsNotesAtTheirOwnTempo()
    {
        int onBeats = 0, all = 0;
        foreach (var plan in SongPlan.All)
        {
            var clip = AudioClip.Load(plan.Mp3Name, GameContent.SongFile(plan.Mp3Name))!;
            var beats = BeatAnalysis.Analyze(clip.Samples!, clip.Channels, clip.SampleRate);
            var found = beats.Beats.Select(b => b.Time).OrderBy(t => t).ToArray();
            var map = BattleManager.Decode(System.Text.Encoding.UTF8.GetBytes(SongBeatmaps.Beatmap(plan, 3)), plan.Mp3Name)!;
            var notes = map.HitObjectQueue.Where(o => o.HitType is HitObjectType.Hit or HitObjectType.Hold or HitObjectType.Slider).Select(o => o.StartTime / 1000f).ToArray();
            int near = notes.Count(t => Nearest(found, t) <= 0.03f);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{plan.Mp3Name}: {plan.Bpm} bpm, found {beats.Tempo:0.#} bpm; {beats.Count(BeatKind.Energy)} energy, {beats.Count(BeatKind.Kick)} kick, {beats.Count(BeatKind.Snare)} snare, {beats.Count(BeatKind.HiHat)} hihat; {near} of {notes.Length} notes within 30 ms of a beat"));
            // The ballad's soft drums leave some of its notes on the lead alone.
            Assert.True(near >= notes.Length * 0.6, $"{plan.Mp3Name}: only {near} of {notes.Length} notes lie on a beat found");
            // The tempo itself, the slow ballad's too (its kick on the "and" of three fits a grid of eighths).
            Assert.InRange(beats.Tempo, plan.Bpm * 0.99f, plan.Bpm * 1.01f);
            onBeats += near;
            all += notes.Length;
        }
        Assert.True(onBeats >= all * 0.85, $"{onBeats} of {all} notes lie on a beat found");
    }

    /// <summary>The songs' drums as their plans play them (the count-in bar's hi-hats on the beats, then the style's
    /// pattern on each eighth), found from the shipped sound: each kick within 10 ms and no kick elsewhere; nearly every
    /// snare and hi-hat within 10 ms, the count-in's first hi-hat, on the first sample, too; a snare on few of the
    /// eighths without one (a lead note, held, is none), and no hi-hat where none plays: the snares' bright rattle rings
    /// above 7 kHz like a hat, music002's snares come without one, and the other songs' hats struck with snares stay.</summary>
    [Fact]
    public void TheSongsDrumsAreFoundWhereTheirPlansPlayThem()
    {
        foreach (var plan in SongPlan.All)
        {
            var clip = AudioClip.Load(plan.Mp3Name, GameContent.SongFile(plan.Mp3Name))!;
            var beats = BeatAnalysis.Analyze(clip.Samples!, clip.Channels, clip.SampleRate);
            var played = Played(plan);
            var found = new Dictionary<BeatKind, (int Near, float[] Extra)>();
            foreach (var (kind, times) in played)
            {
                var at = beats.Times(kind).Order().ToArray();
                found[kind] = (times.Count(t => Nearest(at, t) <= 0.010f), at.Where(f => Nearest(times, f) > 0.025f).ToArray());
            }
            string Counts(BeatKind kind) => $"{found[kind].Near}/{played[kind].Length} (+{found[kind].Extra.Length})";
            output.WriteLine($"{plan.Mp3Name}: kicks {Counts(BeatKind.Kick)}, snares {Counts(BeatKind.Snare)}, hi-hats {Counts(BeatKind.HiHat)} found within 10 ms (and where none plays)");

            Assert.Equal(played[BeatKind.Kick].Length, found[BeatKind.Kick].Near);
            Assert.Empty(found[BeatKind.Kick].Extra);
            Assert.True(found[BeatKind.Snare].Near >= played[BeatKind.Snare].Length * 0.9, $"{plan.Mp3Name}: snares {Counts(BeatKind.Snare)}");
            int eighthsWithoutSnare = plan.Bars * 8 - played[BeatKind.Snare].Length;
            Assert.True(found[BeatKind.Snare].Extra.Length <= eighthsWithoutSnare * 0.03, $"{plan.Mp3Name}: snares {Counts(BeatKind.Snare)}");
            Assert.True(found[BeatKind.HiHat].Near >= played[BeatKind.HiHat].Length * 0.97, $"{plan.Mp3Name}: hi-hats {Counts(BeatKind.HiHat)}");
            Assert.True(Nearest(beats.Times(BeatKind.HiHat).Order().ToArray(), 0f) <= 0.010f, $"{plan.Mp3Name}: the first hi-hat, on the first sample, is not found");
            Assert.All(found[BeatKind.HiHat].Extra, t => Assert.Fail($"{plan.Mp3Name}: a hi-hat at {t:0.000} s, where none plays"));
        }
    }

    /// <summary>The times (s, in order) of each drum the song's plan plays.</summary>
    private static Dictionary<BeatKind, float[]> Played(SongPlan plan)
    {
        var times = new Dictionary<BeatKind, List<float>> { [BeatKind.Kick] = [], [BeatKind.Snare] = [], [BeatKind.HiHat] = [] };
        for (int bar = 0; bar < plan.Bars; bar++)
            for (int e = 0; e < 8; e++)
            {
                var (kick, snare, hat, _) = bar == 0 ? (false, false, e % 2 == 0, false) : MusicSynth.Drums(plan.Style, e, bar);
                float t = (float)((bar * plan.BarMs + e * plan.BeatMs / 2) / 1000);
                if (kick) times[BeatKind.Kick].Add(t);
                if (snare) times[BeatKind.Snare].Add(t);
                if (hat) times[BeatKind.HiHat].Add(t);
            }
        return times.ToDictionary(p => p.Key, p => p.Value.ToArray());
    }

    private static float Nearest(float[] sorted, float t)
    {
        int i = Array.BinarySearch(sorted, t);
        if (i >= 0) return 0f;
        i = ~i;
        float best = float.MaxValue;
        if (i < sorted.Length) best = sorted[i] - t;
        if (i > 0) best = MathF.Min(best, t - sorted[i - 1]);
        return best;
    }

    [Fact]
    public async Task ABattleOnAStageWithARelayLightsItsEffectsOnTheBeatsAndWithoutOneAddsNoDetector()
    {
        var plan = SongPlan.All.First(p => p.Mp3Name == "music023");
        var music = AudioClip.Load(plan.Mp3Name, GameContent.SongFile(plan.Mp3Name))!;
        // The detector finds the song's beats on a worker; headless frames would outrun it.
        Assert.NotNull(await BeatAnalysis.Of(music));
        using (var rt = new TestRuntime())
        {
            var battle = BattleHarness.Start(rt.Runtime, new BattlePlan(SongBeatmaps.Beatmap(plan, 1), music, Stage: true), 1f / 60f);
            battle.Screen.EnableBeatEvent();
            var detector = battle.Screen.Node.GetComponent<BeatDetector>();
            Assert.NotNull(detector);
            Assert.Same(battle.Music, detector.Source);
            Assert.Equal(BeatDetectionMode.Both, detector.Mode);
            var relay = BeatEventRelay.FindLoaded(rt.Runtime)!;
            var columns = rt.Runtime.Scenes.ActiveScene.Roots.First(r => r.Name == "Lights").GetComponentsInChildren<StageBeatEffect>()
                .Where(e => e.Listen == BeatKind.Kick).ToList();
            Assert.NotEmpty(columns);
            float brightest = 0f;
            rt.StepUntil(() =>
            {
                brightest = MathF.Max(brightest, columns.Max(c => c.Level));
                return battle.Music.Time > 12f;
            }, 2000, "twelve seconds of the song");
            Assert.True(relay.Relayed(BeatKind.Kick) > 10 && relay.Relayed(BeatKind.Energy) > 10, "the relay passed the song's beats on");
            Assert.True(brightest > 0.5f, "a kick lit the light columns");
        }
        using (var rt = new TestRuntime())
        {
            var battle = BattleHarness.Start(rt.Runtime, new BattlePlan(SongBeatmaps.Beatmap(plan, 1), music), 1f / 60f);
            battle.Screen.EnableBeatEvent();
            Assert.Null(battle.Screen.Node.GetComponent<BeatDetector>());
        }
    }
}
