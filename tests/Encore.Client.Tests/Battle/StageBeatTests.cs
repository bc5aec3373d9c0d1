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
