using System.Globalization;
using System.Text;
using Encore.Client.Battle;
using Encore.Content.Audio;
using Encore.Content.Beatmaps;
using Encore.Content.Packer;
using Encore.Engine.Audio;
using Encore.Engine.Headless;
using Encore.Testing;
using Encore.Testing.Battle;
using OSU.Define;

namespace Encore.Client.Tests.Battle;

/// <summary>
/// Whole battles, headless: at fixed frame times on the silent clock, and on clocks that disagree (frames of
/// uneven length, a sound device that drifts and moves in steps, presses between frames). A press is judged by the
/// moment it was made, so the offset judged equals the one the player meant within a millisecond whatever the
/// frames; the judgement of presses around each note's time; the end of the dance against the end of the music.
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

    private static (TestRuntime Rt, BattleRehearsal Battle) Start(BattlePlan plan, float dt)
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
            Assert.InRange(summary.WorstErrorMs, 0f, 1f);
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
                // Judged at the press, not at the frame that read it: a millisecond from a window's edge is enough.
                Assert.Equal(expected, judged.Result);
                Assert.InRange(MathF.Abs(judged.ErrorMs!.Value), 0f, 1f);
            }
        }
    }

    // The tap's windows on its own clock, which reads 1 at the note's time.
    private static E_TouchResult JudgeAt(float offset) =>
        1f + offset >= 0.95f ? E_TouchResult.PERFECT : 1f + offset >= 0.8f ? E_TouchResult.GOOD : 1f + offset >= 0.5f ? E_TouchResult.BAD : E_TouchResult.MISS;

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void NotesDueTogetherComeOneAFrameYetAreJudgedByTheirPresses(float dt)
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
            // The k-th note's own clock starts k frames late; its press is still judged by the music.
            var errors = battle.Screen.Judged.Where(j => j.Object.StartTime == 2000).Select(j => MathF.Abs(j.ErrorMs!.Value)).ToArray();
            Assert.Equal(4, errors.Length);
            Assert.All(errors, e => Assert.InRange(e, 0f, 1f));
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
            Assert.InRange(MathF.Abs(judged.ErrorMs!.Value), 0f, 1f);
        }
    }

    public static TheoryData<int> JitteredRates => new(ClockPlan.FrameRates);

    [Theory]
    [MemberData(nameof(JitteredRates))]
    public void OnClocksThatDisagreeEveryPressIsJudgedWithinAMillisecond(int frameRate)
    {
        // A song's map with its real length, every tap pressed at its own offset between -450 and +350 ms.
        var song = SongPlan.All.First(p => p.Mp3Name == "music002");
        var music = AudioClip.Load(song.Mp3Name, GameContent.SongFile(song.Mp3Name))!;
        var clocks = ClockPlan.FromSeed(1000 + frameRate, frameRate);
        var battle = BattleHarness.Start(new BattlePlan(SongBeatmaps.Beatmap(song, 2), music), clocks);
        using var runtime = battle.Runtime;
        var offsets = new Random(frameRate);
        var meant = new Dictionary<OsuNodeObject, int>();
        battle.Player.Offset = o => meant.TryGetValue(o, out var m) ? m : meant[o] = offsets.Next(-450, 351);
        int notes = battle.Battle.OsuBeatMap!.HitObjectQueue.Count(o => o.HitType is HitObjectType.Hit or HitObjectType.Slider or HitObjectType.Hold);
        battle.RunToEnd(maxFrames: (int)(music.Length * 250) + 600);

        Assert.Equal(notes, battle.Summary().Judged);
        var taps = battle.Screen.Judged.Where(j => j.ErrorMs is not null).ToList();
        Assert.True(taps.Count > 50, clocks.Describe());
        var bad = taps.Where(j => MathF.Abs(j.ErrorMs!.Value) > 1f).Select(j => $"{j.Object.StartTime}:{meant[j.Object]}:{j.ErrorMs}");
        Assert.True(!bad.Any(), clocks.Describe() + " " + string.Join(" ", bad));
        Assert.All(taps, j =>
        {
            Assert.InRange(MathF.Abs(j.ErrorMs!.Value), 0f, 1f);
            float offset = meant[j.Object] / 1000f;
            // A press within a millisecond of a window's edge may land on either side of it.
            Assert.Contains(j.Result, new[] { -0.001f, 0f, 0.001f }.Select(d => JudgeAt(offset + d)));
        });
        Assert.InRange(battle.Summary().WorstErrorMs, 0f, 1f);
    }

    /// <summary>A device that stalls a second in all during the song: the dance ends when its sound does, not when the
    /// frames have summed to the song's length, and every note is judged.</summary>
    [Fact]
    public void TheDanceEndsWithTheSoundOfASongCutByStalls()
    {
        var song = SongPlan.All.First(p => p.Mp3Name == "music023");
        var music = AudioClip.Load(song.Mp3Name, GameContent.SongFile(song.Mp3Name))!;
        var stalls = Enumerable.Range(1, (int)(music.Length / 4)).Select(i => i * 4.0).ToList();
        var clocks = ClockPlan.FromSeed(5, 60) with { LateEvery = 0, LeadMs = 30, StallMs = 1000.0 / stalls.Count, Stalls = stalls };
        var battle = BattleHarness.Start(new BattlePlan(SongBeatmaps.Beatmap(song, 1), music), clocks);
        using var runtime = battle.Runtime;
        int notes = battle.Battle.OsuBeatMap!.HitObjectQueue.Count(o => o.HitType is HitObjectType.Hit or HitObjectType.Slider or HitObjectType.Hold);
        var voice = battle.Clocks!.Device.Voices[0];
        double soundEnds = double.NaN, started = runtime.Input.ReadTime;
        for (int i = 0; i < music.Length * 250 && !battle.Screen.Ended; i++)
        {
            if (voice.Playing) soundEnds = voice.InputTimeOf(music.Length);
            battle.Step();
        }
        battle.RunToEnd(maxFrames: battle.Frame + 600);

        Assert.True(battle.Screen.Ended);
        double ended = runtime.Input.ReadTime;
        Assert.True(ended - started > music.Length + 0.9, $"ended {ended - started:0.000} s into a {music.Length:0.000} s song");
        Assert.InRange(battle.Screen.GameTime, music.Length - 0.002f, music.Length);
        Assert.Equal(notes, battle.Summary().Judged);
        Assert.DoesNotContain(battle.Screen.Judged, j => j.Result == E_TouchResult.MISS);
        Assert.True(ended >= soundEnds - 0.002, $"ended at {ended:0.000} s, the sound at {soundEnds:0.000} s");
    }

    /// <summary>A device that stalls just after a tap's time: the tap waits for its sound, so a press 300 ms late on
    /// the music, made long after the frames alone would have timed the tap out, is still judged by its offset.</summary>
    [Theory]
    [InlineData(100)]
    [InlineData(400)]
    [InlineData(1500)]
    public void ATapOutlastsAStallOfItsMusicUntilTheLatePress(int stallMs)
    {
        var clocks = ClockPlan.FromSeed(9, 60) with { LateEvery = 0, LeadMs = 30, StallMs = stallMs, Stalls = [2.05] };
        var battle = BattleHarness.Start(new BattlePlan(Taps(2000, 4000)), clocks);
        using var runtime = battle.Runtime;
        battle.Player.Offset = _ => 300;
        battle.RunToEnd(maxFrames: 2000);

        Assert.Equal([E_TouchResult.PERFECT, E_TouchResult.PERFECT], battle.Screen.Judged.OrderBy(j => j.Object.StartTime).Select(j => j.Result));
    }

    /// <summary>A device that stalls a little before each tap's time, for two, three or eight buffers, with late callbacks
    /// and noisy readings: the press comes as the sound goes on again, when the readings at its frame cannot yet tell
    /// the stall from late callbacks; judged once they can, every tap is within a buffer of its offset.</summary>
    [Theory]
    [InlineData(2, 30)]
    [InlineData(3, 30)]
    [InlineData(3, 60)]
    [InlineData(8, 30)]
    public void ATapPressedJustAfterAStallIsJudgedWithinABuffer(int buffers, int frameRate)
    {
        uint[] times = [2000, 3500, 5000, 6500, 8000, 9500, 11000, 12500];
        var clocks = ClockPlan.FromSeed(11, frameRate) with
        {
            BufferMs = 10.667, LeadMs = 30, NoiseMs = 0.8, StallMs = buffers * 10.667, Stalls = times.Select((t, i) => t / 1000.0 - 0.004 - 0.003 * i).ToList(),
        };
        var battle = BattleHarness.Start(new BattlePlan(Taps(times)), clocks);
        using var runtime = battle.Runtime;
        battle.RunToEnd(maxFrames: 3000);

        var judged = battle.Screen.Judged.OrderBy(j => j.Object.StartTime).ToList();
        Assert.Equal(times.Length, judged.Count);
        Assert.All(judged, j => Assert.Equal(E_TouchResult.PERFECT, j.Result));
        Assert.All(judged, j => Assert.InRange(MathF.Abs(j.ErrorMs!.Value), 0f, 10.667f + 0.5f));
    }

    /// <summary>The scripted taps go through the input: with a window polled only every 20 ms, a press is stamped in
    /// the middle of the poll interval it fell in, and the judging sees the stamp, not the moment.</summary>
    [Fact]
    public void TheScriptedTapsAreJudgedByTheStampsTheWindowGaveThem()
    {
        var song = SongPlan.All.First(p => p.Mp3Name == "music023");
        var music = AudioClip.Load(song.Mp3Name, GameContent.SongFile(song.Mp3Name))!;
        var clocks = ClockPlan.FromSeed(77, 60) with { PollMs = 20 };
        var battle = BattleHarness.Start(new BattlePlan(SongBeatmaps.Beatmap(song, 2), music), clocks);
        using var runtime = battle.Runtime;
        battle.RunToEnd(maxFrames: (int)(music.Length * 250) + 600);

        var errors = battle.Screen.Judged.Where(j => j.ErrorMs is not null).Select(j => j.ErrorMs!.Value).ToList();
        Assert.True(errors.Count > 50, clocks.Describe());
        // Off by up to half a poll either way (and the clock's own fraction of a millisecond), and not all near zero.
        Assert.All(errors, e => Assert.InRange(e, -11f, 11f));
        Assert.True(errors.Count(e => MathF.Abs(e) > 3f) > errors.Count / 4, string.Join(" ", errors.Select(e => e.ToString("0.0"))));
        Assert.InRange(errors.Average(), -1.5f, 1.5f);
    }

    // What the game's pause and resume do to the sound and the battle (the game object is not in this runtime).
    private static void Pause(bool pause)
    {
        Game.GameState = pause ? GameState.Puase : GameState.Play;
        if (pause) { SoundMnager.Instance!.Puase(); BattleManager.Instance!.Pause(); }
        else { SoundMnager.Instance!.Play(); BattleManager.Instance!.Play(); }
    }
}
