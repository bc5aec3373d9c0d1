using System.Globalization;
using System.Text;
using Encore.Client.Battle;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Testing;
using Encore.Testing.Battle;
using Message;

namespace Encore.Client.Tests.Battle;

/// <summary>
/// The story and room battle screens' count-in, played on a whole battle by a scripted player that presses every
/// note at its beat: while the count-down shows, no note is out on the field, so none is judged, missed or counted;
/// the first note comes out as the count ends, on the music's clock, and every note is judged on the beat.
/// </summary>
public sealed class BattleCountInTests
{
    private const float Frame = 1f / 60f;
    private const int Notes = 8;

    /// <summary>Taps from <paramref name="firstMs"/> on, one every 400 ms.</summary>
    private static string Taps(int firstMs)
    {
        var b = new StringBuilder("osu file format v14\n\n[HitObjects]\n");
        for (int i = 0; i < Notes; i++) b.Append(CultureInfo.InvariantCulture, $"{100 + i * 40},{100 + i * 30},{firstMs + i * 400},1,0\n");
        return b.ToString();
    }

    /// <summary>What a run saw: each frame whether the count showed, its number, and how many notes were out, counted and judged; each release's frame and music time.</summary>
    private sealed record Run(List<(bool Counting, string Label, int Out, int Counted)> Frames, List<(int Frame, float MusicMs)> Releases, int Combo, int CountFrames);

    private static Node? Count(Node screen) =>
        screen.Children.FirstOrDefault(n => n.ActiveSelf && n.Name.StartsWith("CountDown", StringComparison.Ordinal));

    private static bool Counting(Node screen) => Count(screen) is not null;

    /// <summary>The number the count-down shows, as drawn: its text.</summary>
    private static string Label(Node screen) => Count(screen)?.Find("Text")?.GetComponent<Engine.Ui.Text>()?.Content ?? "";

    private static Run Play(BattleRehearsal rehearsal, UIPaopaoBase screen, Func<int> counted)
    {
        var battle = rehearsal.Battle;
        var frames = new List<(bool, string, int, int)>();
        var releases = new List<(int, float)>();
        int frame = 0;
        battle.OnNodeTypeEvent += (_, _, _) => releases.Add((frame, (battle.DanceAudioSource?.Time ?? -1f) * 1000f));
        int countFrames = 0;
        for (; frame < 60 * 30 && (releases.Count < Notes || screen.m_NodeList.Count > 0); frame++)
        {
            RoomDancer.Press(screen);
            rehearsal.Runtime.Step();
            bool counting = Counting(screen.Node);
            if (counting) countFrames++;
            frames.Add((counting, Label(screen.Node), screen.m_NodeList.Count, counted()));
        }
        return new Run(frames, releases, screen.ComboIndex, countFrames);
    }

    private static void AssertTheCountComesFirst(Run run, int firstMs)
    {
        Assert.True(run.CountFrames > 0, "the count-down showed");
        // Nothing on the field, judged or counted while the count shows.
        Assert.All(run.Frames.Where(f => f.Counting), f => Assert.Equal((0, 0), (f.Out, f.Counted)));
        int countEnd = run.Frames.FindLastIndex(f => f.Counting);
        var (first, musicMs) = run.Releases[0];
        // The number is the whole seconds left before the first note comes out, rounded up, at every moment it shows
        // (give or take the frame at each step); so it counts down one by one to 1.
        for (int f = 0; f < run.Frames.Count; f++)
        {
            if (!run.Frames[f].Counting) continue;
            float left = (first - f) * Frame;
            int shown = int.Parse(run.Frames[f].Label, CultureInfo.InvariantCulture);
            Assert.True(Math.Abs(shown - MathF.Ceiling(left)) <= (MathF.Abs(left - MathF.Round(left)) < 2 * Frame ? 1 : 0),
                $"frame {f}: {left:F3} s before the first note the count read {shown}");
        }
        var numbers = run.Frames.Where(f => f.Counting).Select(f => f.Label).Distinct().ToList();
        Assert.Equal("1", numbers[^1]);
        Assert.Equal(Enumerable.Range(1, numbers.Count).Reverse().Select(n => n.ToString(CultureInfo.InvariantCulture)), numbers);
        Assert.True(first > countEnd, $"the first note came out in frame {first}, the count showed until frame {countEnd}");
        // A map with room for the whole count ends it up to a second early (whole seconds); one without starts the music after it.
        int lateBy = firstMs >= 7000 ? 62 : 3;
        Assert.True(first - countEnd <= lateBy, $"the first note came {first - countEnd} frames after the count");
        // On the music's clock: released a second before its beat (at the start for a note due sooner), within a frame.
        float due = MathF.Max(0f, firstMs - 1000f);
        Assert.InRange(musicMs, due, due + Frame * 1000f + 1f);
        // Every note out and judged on the beat, none missed.
        Assert.Equal((Notes, Notes), (run.Releases.Count, run.Combo));
    }

    public static TheoryData<int> FirstNotes => new() { 300, 2500, 6500, 12400 };

    [Theory]
    [MemberData(nameof(FirstNotes))]
    public void TheRoomBattlesCountEndsBeforeAnyNoteIsOut(int firstMs)
    {
        using var rt = new TestRuntime(frameDelta: Frame);
        var room = BattleHarness.Start(rt.Runtime, new BattlePlan(Taps(firstMs), Dancers: 1, StartsBattle: false), Frame);
        var panel = RoomBattleScreen.Show(room, 1);
        rt.Runtime.Step();
        panel.StartGame();
        var run = Play(room, panel, () => 0);
        AssertTheCountComesFirst(run, firstMs);
    }

    [Theory]
    [MemberData(nameof(FirstNotes))]
    public void AWatcherSeesTheDancersCountAtTheSameMoments(int firstMs)
    {
        List<(bool Counting, string Label)> Seen(bool dancer)
        {
            using var rt = new TestRuntime(frameDelta: Frame);
            var room = BattleHarness.Start(rt.Runtime, new BattlePlan(Taps(firstMs), Dancers: 1, StartsBattle: false), Frame);
            var panel = RoomBattleScreen.Show(room, 1);
            rt.Runtime.Step();
            if (dancer) panel.StartGame();
            else _ = panel.WatchGame();
            var seen = new List<(bool, string)>();
            for (int f = 0; f < 60 * 13; f++)
            {
                rt.Runtime.Step();
                seen.Add((Counting(panel.Node), Label(panel.Node)));
            }
            return seen;
        }
        var watched = Seen(dancer: false);
        Assert.Contains(watched, f => f.Counting && f.Label == "1");
        Assert.Equal(Seen(dancer: true), watched);
    }

    [Theory]
    [MemberData(nameof(FirstNotes))]
    public void TheStoryBattlesCountEndsBeforeAnyNoteIsOutJudgedOrCounted(int firstMs)
    {
        using var rt = new TestRuntime(frameDelta: Frame);
        var rehearsal = BattleHarness.Start(rt.Runtime, new BattlePlan(Taps(firstMs), StartsBattle: false), Frame);
        var templates = rehearsal.Screen;
        var canvas = Encore.Content.Authoring.UiTree.Canvas("Canvas", 0);
        rt.Runtime.Scenes.ActiveScene.AddRoot(canvas);
        var plot = PlotPanelTemplate.Build(Theme.Default);
        plot.SetParent(canvas, keepWorld: false);
        plot.SetActive(true);
        var panel = plot.GetComponent<UIPlotPanel>()!;
        panel.EnsureCreated();
        var host = new RecordingPlotHost(panel);
        PlotHost.Current = host;
        var screen = (DialogBattle)host.GetPlotDialog(E_PlotDialog.Battle)!;
        rt.Step(2);
        screen.Node.SetActive(true);
        rt.Step(2);
        screen.m_TouchNode = templates.m_TouchNode;
        screen.m_TouchTips = templates.m_TouchTips;
        screen.m_PaopaoEffect = templates.m_PaopaoEffect;
        // The story screen takes the battle's notes and frames in place of the rehearsal's own screen.
        Node.DestroyImmediate(templates.Node);
        var battle = rehearsal.Battle;
        screen.GamePaopao = battle;
        battle.OnNodeTypeEvent += screen.OnCreateNodeTypeEvent;
        BattleManager.Instance!.NoteField = screen;
        screen.LevelFullScore = 10_000;
        battle.BattlePlotArtistDollList!.Add(new StoryDoll(1, mine: true));
        StoryBattleLinks.Current = new StoryBattleLinks { GetArtistSkillInfo = _ => new Dictionary<int, Encore.Config.Itemskill.Data>(), Roll = () => 100 };

        screen.OnPlotBattleMsgEvent(MessageID.S2CDanceBegin, new S2CDanceBegin());
        var run = Play(rehearsal, screen, () => screen.HitCount);
        AssertTheCountComesFirst(run, firstMs);
        Assert.Equal(Notes, screen.HitCount);
    }

    [Theory]
    [InlineData(5.0f, "5")]
    [InlineData(4.999f, "5")]
    [InlineData(4.2f, "5")]
    [InlineData(1.0f, "1")]
    [InlineData(0.01f, "1")]
    [InlineData(0f, "1")]        // the last frame of the count: never 0
    public void TheNumberIsTheWholeSecondsLeftRoundedUp(float left, string shown) => Assert.Equal(shown, CountInLabel.Label(left));

    [Fact]
    public void TheSecondsLeftFollowThePreRollThenTheMusic()
    {
        var late = BattleCountIn.For(12400f);        // out at 11.4 s of music, the count at 5 s
        Assert.Equal(6.4f, late.SecondsLeft(5f, 0f), 3);
        Assert.Equal(0.4f, late.SecondsLeft(11f, 0f), 3);
        var early = BattleCountIn.For(2500f);        // out at 1.5 s of music, the music after a pre-roll of 4.5 s
        Assert.Equal(6f, early.SecondsLeft(null, 4.5f), 3);
        Assert.Equal(3.5f, early.SecondsLeft(null, 2f), 3);
        Assert.Equal(1f, early.SecondsLeft(0.5f, 0f), 3);
    }

    [Theory]
    [InlineData(300f, 0, 6f)]         // out as the music starts
    [InlineData(2500f, 0, 4.5f)]
    [InlineData(6999f, 0, 0.001f)]
    [InlineData(7000f, 0, 0f)]
    [InlineData(12400f, 5, 0f)]
    public void TheCountEndsAsTheFirstNoteComesOutAndTheMusicWaitsWhenItCannot(float firstMs, int lead, float preRoll)
    {
        var count = BattleCountIn.For(firstMs);
        Assert.Equal(lead, count.Lead);
        Assert.Equal(preRoll, count.PreRoll, 3);
        Assert.Equal((0, 0f), (BattleCountIn.For(null).Lead, BattleCountIn.For(null).PreRoll));
    }
}
