/*
 * Tests a single battle without its manager: when notes leave the queue, where they land on the
 * screen, how pausing, ending and destroying affect it, and how progress is measured. Timing tests
 * mostly use the nested Run, which starts a battle on a silent clip and logs each released note
 * with its frame; the others build a bare battle and call it directly. A frame is a sixtieth of a
 * second, and the runtime steps before the battle updates, so each update sees a clock that has
 * already moved.
 */
using System.Numerics;
using Encore.Client.Battle;
using Encore.Engine.Audio;
using Encore.Engine.Hosting;
using Encore.Testing;
using OSU;
using OSU.Define;

namespace Encore.Client.Tests.Battle;

public class BattlePaopaoTests
{
    /// <summary>A clip of <paramref name="seconds"/> with no samples: the silent clock runs for its length.</summary>
    internal static AudioClip SilentClip(float seconds) =>
        new("silence", AudioFormat.Wav, [], 1, 1000, (long)(seconds * 1000), (float[]?)null);

    /// <summary>
    /// Notes are queued in the order given and released from the front, so times should be passed
    /// in ascending order. With no arguments the queue is empty, for tests that need only state or
    /// progress.
    /// </summary>
    internal static BeatMap Map(params uint[] startTimes)
    {
        var map = new BeatMap();
        foreach (var t in startTimes)
            map.HitObjectQueue.Enqueue(new OsuNodeObject { StartTime = t, HitType = HitObjectType.Hit, Pos1 = new Vector2(256, 192) });
        return map;
    }

    /// <summary>A started battle on the silent clock; the frame at which each note came out is recorded.</summary>
    private sealed class Run : IDisposable
    {
        public readonly TestRuntime Rt = new();
        public readonly BattlePaopao Battle;
        public readonly List<(int Frame, OsuNodeObject Note, Vector3 Pos)> Released = [];
        /// <summary>
        /// Raised before the battle updates, so notes released in the first step carry frame 1.
        /// </summary>
        public int Frame;

        public Run(BeatMap map, float clipSeconds = 120f)
        {
            Rt.Runtime.MakeCurrent();
            SoundMnager.Create();
            Battle = new BattlePaopao(1280, 720) { OsuBeatMap = map };
            Battle.RoomMusicInfo.SetMusicClip(SilentClip(clipSeconds));
            // Attached before the start, because a note released with no listener is dropped and
            // would be missing from the log.
            Battle.OnNodeTypeEvent += (note, pos, _) => Released.Add((Frame, note, pos));
            Battle.StartGame();
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                Rt.Step();
                Frame++;
                Battle.Update(1f / 60f);
            }
        }

        public void Dispose() => Rt.Dispose();
    }

    [Fact]
    public void NotesInTheFirstSecondComeOutAtOnceAndLaterOnesASecondEarly()
    {
        // The first note is due at once. The second is due at 5000 - 1000 = 4000 ms, which is
        // frame 240: after 1 + 238 = 239 frames it must still be queued, and two more frames bring
        // it out.
        using var run = new Run(Map(0, 5000));
        run.Step();
        Assert.Equal(1, Assert.Single(run.Released).Frame);
        run.Step(60 * 4 - 2);
        Assert.Single(run.Released);
        run.Step(2);
        Assert.Equal(2, run.Released.Count);
        Assert.InRange(run.Released[1].Frame, 239, 241);
        Assert.True(run.Battle.DanceAudioSource!.Time >= 4f);
    }

    [Fact]
    public void NotesDueTogetherLeaveOnePerFrame()
    {
        // With a lead of one second, all four are due at the start (1000 - 1000 = 0), but an
        // update releases at most one, so they take frames 1 to 4.
        using var run = new Run(Map(999, 1000, 1000, 1000));
        run.Step(4);
        Assert.Equal([1, 2, 3, 4], run.Released.Select(r => r.Frame));
    }

    /// <summary>
    /// The margins take 300 off the width and 200 off the height, and the rest is spread over a
    /// field of 500 by 480: (1920 - 300) / 500 = 3.24 and (1080 - 200) / 480 = 1.8333. The offsets
    /// are half of that rest in whole numbers, so a width of 1281 gives 981 / 2 = 490, the fraction
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 3.24f, 1.8333334f, 810, 440)]
    [InlineData(1280, 720, 1.96f, 1.0833334f, 490, 260)]
    [InlineData(1281, 720, 1.962f, 1.0833334f, 490, 260)]
    public void TheFieldIsSpreadOverTheScreenLessItsMargins(int w, int h, float sx, float sy, int ox, int oy)
    {
        var battle = new BattlePaopao(w, h);
        Assert.Equal(sx, battle.scale_x, 5);
        Assert.Equal(sy, battle.scale_y, 6);
        Assert.Equal(ox, battle.offset_x);
        Assert.Equal(oy, battle.offset_y);
    }

    /// <summary>
    /// The point is scaled, centred by the offset and shifted by 30 right and 50 down, with y
    /// turned to point up. At 1920 by 1080, x = 256 gives 256 * 3.24 - 810 + 30 = 49.44, and y =
    /// 192 gives 440 - 352 - 50 = 38.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0, 0, -780, 390)]
    [InlineData(1920, 1080, 500, 480, 840, -490)]
    [InlineData(1920, 1080, 256, 192, 49.44f, 38)]
    [InlineData(1280, 720, 0, 0, -460, 210)]
    [InlineData(1280, 720, 500, 480, 520, -310)]
    [InlineData(1280, 720, 256, 192, 41.76f, 2)]
    public void AFieldPointMapsToTheScreen(int w, int h, float x, float y, float sx, float sy)
    {
        var p = new BattlePaopao(w, h).ToScreen(new Vector2(x, y));
        Assert.Equal(sx, p.X, 3);
        Assert.Equal(sy, p.Y, 3);
        Assert.Equal(0f, p.Z);
    }

    [Fact]
    public void AReleasedNoteCarriesItsScreenPlace()
    {
        using var run = new Run(Map(0));
        run.Step();
        Assert.Equal(new Vector3(41.76f, 2f, 0f), run.Released[0].Pos, new Vector3Comparer(0.001f));
    }

    [Fact]
    public void ANoteNobodyListensForIsDropped()
    {
        // Set up by hand because Run always attaches a listener. Two notes are due and one update
        // runs, so a single note left shows that the other was taken off the queue though nobody
        // received it.
        using var rt = new TestRuntime();
        rt.Runtime.MakeCurrent();
        SoundMnager.Create();
        var battle = new BattlePaopao(1280, 720) { OsuBeatMap = Map(0, 0) };
        battle.StartGame();
        rt.Step();
        battle.Update(1f / 60f);
        Assert.Single(battle.OsuBeatMap!.HitObjectQueue);
    }

    public enum Act { Start, Pause, Play, End, Ready }

    /// <summary>
    /// Each row gives the state left after the calls, in order. Pauses are not counted, so one
    /// resume undoes two of them; the last row also shows that a new battle is in Stop and that a
    /// resume does not start it.
    /// </summary>
    [Theory]
    [InlineData(GameState.Play, Act.Start)]
    [InlineData(GameState.Puase, Act.Start, Act.Pause)]
    [InlineData(GameState.Play, Act.Start, Act.Pause, Act.Play)]
    [InlineData(GameState.Play, Act.Start, Act.Pause, Act.Pause, Act.Play)]
    // A resume touches only a battle this pause stopped: not an ended one, nor one waiting for its start.
    [InlineData(GameState.Stop, Act.Start, Act.End, Act.Play)]
    [InlineData(GameState.Stop, Act.Start, Act.End, Act.Pause, Act.Play)]
    [InlineData(GameState.Stop, Act.Start, Act.Pause, Act.End, Act.Play)]
    [InlineData(GameState.Ready, Act.Ready, Act.Pause, Act.Play)]
    [InlineData(GameState.Stop, Act.Play)]
    public void PauseActsOnlyFromPlayAndResumeOnlyAfterItsOwnPause(GameState expected, params Act[] acts)
    {
        using var rt = new TestRuntime();
        rt.Runtime.MakeCurrent();
        SoundMnager.Create();
        var battle = new BattlePaopao(1280, 720) { OsuBeatMap = Map() };
        foreach (var act in acts)
        {
            switch (act)
            {
                case Act.Start: battle.StartGame(); break;
                case Act.Pause: battle.Pause(); break;
                case Act.Play: battle.Play(); break;
                case Act.End: battle.EndGame(); break;
                // Set directly on the state, where the other acts go through the battle's methods.
                case Act.Ready: battle.BattleState = GameState.Ready; break;
            }
        }
        Assert.Equal(expected, battle.BattleState);
    }

    [Fact]
    public void APausedBattleReleasesNothingAndItsDollsStandStill()
    {
        // The note is due at 1000 ms, or 60 frames. The 120 paused steps would be ample to release
        // it, and the 70 after the resume are enough even if no paused time counts.
        using var run = new Run(Map(2000));
        var doll = new TestBattleDoll();
        run.Battle.BattlePlotArtistDollList!.Add(doll);
        run.Battle.Pause();
        Assert.Equal(0f, doll.DollBodyAnimator!.Speed);
        run.Step(120);
        Assert.Empty(run.Released);
        run.Battle.Play();
        Assert.Equal(1f, doll.DollBodyAnimator!.Speed);
        run.Step(70);
        Assert.Single(run.Released);
    }

    [Fact]
    public void ADestroyedBattleReleasesNothingAndLetsGoOfItsDolls()
    {
        // Due at 2000 ms, or 120 frames, so 200 steps would release it if the battle were still
        // running. Pause and Play come after Destroy to check that they neither fail on the
        // cleared doll dictionary nor bring the battle back.
        using var run = new Run(Map(3000));
        var doll = new TestBattleDoll();
        run.Battle.BattleArtistDollDic![7] = doll;
        run.Battle.Destroy();
        Assert.True(doll.Destroyed);
        Assert.Null(run.Battle.BattleArtistDollDic);
        run.Battle.Pause();
        run.Battle.Play();
        run.Step(200);
        Assert.Empty(run.Released);
    }

    [Fact]
    public void ProgressIsThePlayTimeOverTheClipLength()
    {
        using var run = new Run(Map(), clipSeconds: 120f);
        // The position is set by hand instead of stepping 1800 frames: 30 s of a 120 s clip is
        // 0.25.
        run.Battle.DanceAudioSource!.Time = 30f;
        Assert.Equal(0.25f, run.Battle.GetGameProgress(), 4);
    }
}
