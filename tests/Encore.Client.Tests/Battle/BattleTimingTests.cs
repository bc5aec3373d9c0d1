using System.Globalization;
using System.Text;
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
/// Whole battles, headless, at fixed frame times on the silent clock: the notes' clocks against the music clock,
/// the judgement of presses around each note's time, and the end of the dance against the end of the music.
/// </summary>
public class BattleTimingTests
{
    public static TheoryData<float> FrameTimes => new() { 1f / 60f, 1f / 30f };

    private static string Taps(params uint[] times)
    {
        var b = new StringBuilder("osu file format v14\n\n[HitObjects]\n");
        foreach (var t in times) b.Append(CultureInfo.InvariantCulture, $"256,192,{t},1,0,0:0:0:0:\n");
        return b.ToString();
    }

    private static (TestRuntime Rt, BattleHarness Battle) Start(BattlePlan plan, float dt)
    {
        var rt = new TestRuntime(frameDelta: dt);
        return (rt, BattleHarness.Start(rt.Runtime, plan, dt));
    }

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void AWholeSongIsPlayedOnTheMusicClock(float dt)
    {
        var plan = SongPlan.All.First(p => p.Mp3Name == "music002");
        var music = AudioClip.Load(plan.Mp3Name, GameContent.SongFile(plan.Mp3Name))!;
        var (rt, battle) = Start(new BattlePlan(SongBeatmaps.Beatmap(plan, 2), music), dt);
        using (rt)
        {
            int notes = battle.Battle.OsuBeatMap!.HitObjectQueue.Count(o => o.HitType is HitObjectType.Hit or HitObjectType.Slider or HitObjectType.Hold);
            battle.RunToEnd(maxFrames: (int)(music.Length / dt) + 120);
            var summary = battle.Summary();
            Assert.Equal(notes, summary.Judged);
            Assert.Equal(notes, summary.Perfect);
            Assert.InRange(summary.WorstErrorMs, 0f, dt * 1000f + 0.5f);
            Assert.InRange(battle.DanceEndFrame - battle.MusicEndFrame, -1, 1);
            Assert.True(battle.Screen.GameScore > 0);
            Assert.Empty(battle.Battle.OsuBeatMap!.HitObjectQueue);
        }
    }

    // Offsets from the note's time (ms) and the judgement they earn on the music clock.
    public static TheoryData<float, int, E_TouchResult> Offsets()
    {
        var data = new TheoryData<float, int, E_TouchResult>();
        foreach (var dt in new[] { 1f / 60f, 1f / 30f })
            foreach (var (offset, expected) in new (int, E_TouchResult)[]
                     {
                         (-501, E_TouchResult.MISS), (-499, E_TouchResult.BAD), (-201, E_TouchResult.BAD), (-199, E_TouchResult.GOOD),
                         (-51, E_TouchResult.GOOD), (-49, E_TouchResult.PERFECT), (0, E_TouchResult.PERFECT),
                         (300, E_TouchResult.PERFECT), (350, E_TouchResult.PERFECT),
                     })
                data.Add(dt, offset, expected);
        return data;
    }

    [Theory]
    [MemberData(nameof(Offsets))]
    public void APressAroundTheNotesTimeIsJudgedByItsOffset(float dt, int offsetMs, E_TouchResult expected)
    {
        var (rt, battle) = Start(new BattlePlan(Taps(3000, 6000)), dt);
        using (rt)
        {
            battle.Player.Offset = _ => offsetMs;
            battle.RunToEnd(maxFrames: 1200);
            Assert.Equal(2, battle.Screen.Judged.Count);
            foreach (var judged in battle.Screen.Judged)
            {
                // At a window's edge the press may fall on either side of it: within one frame.
                var within = new[] { -dt, 0f, dt }.Select(d => JudgeAt(offsetMs / 1000f + d)).ToHashSet();
                Assert.Contains(expected, within);
                Assert.Contains(judged.Result, within);
                Assert.InRange(MathF.Abs(judged.ClockErrorMs), 0f, dt * 1000f + 0.5f);
            }
        }
    }

    // The tap's windows on its own clock, which reads 1 at the note's time.
    private static E_TouchResult JudgeAt(float offset) =>
        1f + offset >= 0.95f ? E_TouchResult.PERFECT : 1f + offset >= 0.8f ? E_TouchResult.GOOD : 1f + offset >= 0.5f ? E_TouchResult.BAD : E_TouchResult.MISS;

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void NotesDueTogetherComeOneAFrameAndLagByAFrameEach(float dt)
    {
        var (rt, battle) = Start(new BattlePlan(Taps(0, 500, 2000, 2000, 2000, 2000)), dt);
        using (rt)
        {
            var created = new List<int>();
            battle.Screen.NoteCreated += (_, _) => created.Add(battle.Frame + 1);
            battle.RunToEnd(maxFrames: 600);
            Assert.Equal([1, 2], created.Take(2));
            var together = created.Skip(2).ToArray();
            Assert.Equal(Enumerable.Range(together[0], 4), together);
            var errors = battle.Screen.Judged.Where(j => j.Object.StartTime == 2000).Select(j => MathF.Abs(j.ClockErrorMs)).ToArray();
            Assert.Equal(4, errors.Length);
            for (int k = 0; k < 4; k++) Assert.InRange(errors[k], 0f, (k + 1) * dt * 1000f + 0.5f);
        }
    }

    [Fact]
    public void AnUntouchedNoteIsMissedAndBreaksTheCombo()
    {
        var (rt, battle) = Start(new BattlePlan(Taps(1000, 2000, 3000, 4000)), 1f / 60f);
        using (rt)
        {
            battle.Player.Offset = o => o.StartTime == 3000 ? 100_000 : 0;
            battle.RunToEnd(maxFrames: 800);
            Assert.Equal([E_TouchResult.PERFECT, E_TouchResult.PERFECT, E_TouchResult.MISS, E_TouchResult.PERFECT],
                battle.Screen.Judged.OrderBy(j => j.Object.StartTime).Select(j => j.Result));
            Assert.Equal(1, battle.Screen.ComboIndex);
        }
    }

    [Fact]
    public void DuringTheGamesPauseTheMusicAndTheNotesStandStill()
    {
        var (rt, battle) = Start(new BattlePlan(Taps(2000)), 1f / 60f);
        using (rt)
        {
            battle.Player.Offset = _ => 100_000;
            while (battle.Screen.Live.Count == 0 && battle.Frame < 200) battle.Step();
            var note = battle.Screen.Live.Keys.Single();
            Pause(true);
            float music = battle.Music.Time, clock = note.DelayTime;
            for (int i = 0; i < 120; i++) battle.Step();
            Assert.Equal(music, battle.Music.Time);
            Assert.Equal(clock, note.DelayTime);
            Assert.Equal(GameState.Puase, battle.Battle.BattleState);
            Pause(false);
            battle.Player.Offset = _ => 0;
            battle.RunToEnd(maxFrames: 400);
            var judged = Assert.Single(battle.Screen.Judged);
            Assert.Equal(E_TouchResult.PERFECT, judged.Result);
            Assert.InRange(MathF.Abs(judged.ClockErrorMs), 0f, 17f);
        }
    }

    // What the game's pause and resume do to the sound and the battle (the game object is not in this runtime).
    private static void Pause(bool pause)
    {
        Game.GameState = pause ? GameState.Puase : GameState.Play;
        if (pause) { SoundMnager.Instance!.Puase(); BattleManager.Instance!.Pause(); }
        else { SoundMnager.Instance!.Play(); BattleManager.Instance!.Play(); }
    }
}
