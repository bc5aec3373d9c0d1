/*
 * Checks how the battle screen's note field turns released objects into notes or show-time
 * effects, and judgements into tips, combo and score. A rehearsal battle with two dancers is
 * started for each case, and Create releases one object straight to the screen and returns its
 * note. Tests then judge that note by calling the screen, or press it through the UI driver, and
 * step the runtime where something has to fade or finish.
 */
using System.Numerics;
using Encore.Client.Battle;
using Encore.Engine.Ui;
using Encore.Testing;
using Encore.Testing.Battle;
using OSU.Define;

namespace Encore.Client.Tests.Battle;

/// <summary>The battle screen's note field: notes made from released objects, and judged notes turned into tips, combo and score.</summary>
public class UIPaopaoBaseTests : IDisposable
{
    private readonly TestRuntime _rt = new();
    private readonly BattleRehearsal _battle;

    /// <summary>
    /// The beatmap's single note is due at 60000 ms, far later than these tests run, so the notes
    /// in the list are those a test made itself.
    /// </summary>
    public UIPaopaoBaseTests() =>
        _battle = BattleHarness.Start(_rt.Runtime, new BattlePlan("[HitObjects]\n256,192,60000,1,0,0:0:0:0:\n", Dancers: 2), 1f / 60f);

    public void Dispose() => _rt.Dispose();

    private RehearsalBattleScreen Screen => _battle.Screen;

    /// <summary>
    /// Returns the newest note, so the kind must be a tap, swipe or hold; a spinner adds no note to
    /// the list.
    /// </summary>
    private UIPaopaoTouchNodeBase Create(HitObjectType kind, float holdTime = 1f)
    {
        // Made at the music's start, a second before its time, as the battle releases it.
        var obj = new OsuNodeObject { HitType = kind, StartTime = 1000, Pos1 = new Vector2(100, 100), Pos2 = new Vector2(120, 100), HoldTime = holdTime, SpinnerTime = 1.5f };
        Screen.OnCreateNodeTypeEvent(obj, new Vector3(10, 20, 0), 0.5f);
        return Screen.m_NodeList[^1];
    }

    [Fact]
    public void EachKindOfObjectBecomesItsNote()
    {
        var tap = Create(HitObjectType.Hit);
        var swipe = Create(HitObjectType.Slider);
        var hold = Create(HitObjectType.Hold);
        Assert.IsType<UIPaopaoTouchNode>(tap);
        Assert.IsType<UIPaopaoSliderNode>(swipe);
        Assert.IsType<UIPaopaoHoldNode>(hold);
        Assert.Equal(3, Screen.m_NodeList.Count);
        Assert.All(Screen.m_NodeList, n => Assert.True(n.Node.ActiveInHierarchy));
        Assert.Equal(new Vector3(10, 20, 0), tap.Node.LocalPosition);
        Assert.Equal(1f, tap.Node.LocalScale.X);
        Assert.Equal(1f, swipe.Node.LocalScale.X);
        // A hold settles at a scale of 0.8 after some frames, unlike taps and swipes, which are
        // checked at full size straight away.
        _rt.Step(10);
        Assert.Equal(0.8f, hold.Node.LocalScale.X);
        Assert.Equal(1f, ((UIPaopaoHoldNode)hold).m_HoldInterval);
    }

    [Fact]
    public void AnObjectOfNoKindMakesNothing()
    {
        Screen.OnCreateNodeTypeEvent(new OsuNodeObject { HitType = 0 }, Vector3.Zero, 0f);
        Assert.Empty(Screen.m_NodeList);
        Assert.Empty(Screen.m_EffectNodeList);
    }

    /// <summary>
    /// The combo is raised before the score is worked out: from 10 it becomes 11, past the first
    /// tier, so a perfect tap gives 100 * 1.1 = 110. A perfect hold from 50 gives 150 * 1.2 = 180.
    /// A good earns 80% and a bad 50%, and both still add to the combo; a miss resets it and scores
    /// 0.
    /// </summary>
    [Theory]
    // Base 100/150/120 for taps, holds and swipes; tiers past 10 (110 %) and 50 (120 %).
    [InlineData(10, E_TouchResult.PERFECT, HitObjectType.Hit, 11, 110)]
    [InlineData(10, E_TouchResult.MISS, HitObjectType.Hit, 0, 0)]
    [InlineData(3, E_TouchResult.GOOD, HitObjectType.Hit, 4, 80)]
    [InlineData(3, E_TouchResult.BAD, HitObjectType.Slider, 4, 60)]
    [InlineData(50, E_TouchResult.PERFECT, HitObjectType.Hold, 51, 180)]
    [InlineData(50, E_TouchResult.MISS, HitObjectType.Hold, 0, 0)]
    public void AJudgedNoteMovesTheComboAndScoresByItsKind(int comboBefore, E_TouchResult result, HitObjectType kind, int comboAfter, int points)
    {
        var note = Create(kind);
        Screen.ComboIndex = comboBefore;
        Screen.GameScore = 1000;
        Screen.OnToucDownStateEvent(result, note.Node.LocalPosition, note);
        Assert.Equal(comboAfter, Screen.ComboIndex);
        Assert.Equal(points, Screen.SingleScore);
        Assert.Equal(1000 + points, Screen.GameScore);
        Assert.Empty(Screen.m_NodeList);
    }

    /// <summary>
    /// The bad tip sits 50 to the right and 50 up from the note at (10, 20); the others sit on it.
    /// </summary>
    [Theory]
    [InlineData(E_TouchResult.PERFECT, "PERFECT", 10, 20)]
    [InlineData(E_TouchResult.GOOD, "GOOD", 10, 20)]
    [InlineData(E_TouchResult.BAD, "BAD", 60, 70)]
    [InlineData(E_TouchResult.MISS, "MISS", 10, 20)]
    public void TheTipOfTheJudgementShowsAtTheNote(E_TouchResult result, string tip, float x, float y)
    {
        var note = Create(HitObjectType.Hit);
        Screen.OnToucDownStateEvent(result, note.Node.LocalPosition, note);
        var shown = Screen.Node.Children.Single(c => c.Name.StartsWith(tip, StringComparison.Ordinal) && c.ActiveSelf);
        Assert.Equal(new Vector3(x, y, 0), shown.LocalPosition);
        _rt.StepUntil(() => !shown.ActiveSelf, 60, "the tip goes back to its pool");
    }

    [Fact]
    public void OnlyTapsAndSwipesShowAHitEffect()
    {
        // A hold judged perfect adds nothing to the effect list, so three notes leave two effects.
        foreach (var kind in new[] { HitObjectType.Hit, HitObjectType.Slider, HitObjectType.Hold })
        {
            var note = Create(kind);
            Screen.OnToucDownStateEvent(E_TouchResult.PERFECT, note.Node.LocalPosition, note);
        }
        Assert.Equal(2, Screen.m_EffectNodeList.Count);
    }

    [Fact]
    public void AJudgementForANoteAlreadyGoneStillScores()
    {
        var note = Create(HitObjectType.Hit);
        Screen.OnToucDownStateEvent(E_TouchResult.PERFECT, Vector3.Zero, note);
        // The note left the list with the first judgement, yet the second must neither throw nor
        // be dropped: two perfect taps at 100 give 200.
        Screen.OnToucDownStateEvent(E_TouchResult.PERFECT, Vector3.Zero, note);
        Assert.Equal(2, Screen.ComboIndex);
        Assert.Equal(200, Screen.GameScore);
    }

    [Fact]
    public void EachShowTimeStrikesThePoseAndPlaysItsOwnEffect()
    {
        Screen.OnCreateNodeTypeEvent(new OsuNodeObject { HitType = HitObjectType.Spinner, SpinnerTime = 0.5f }, Vector3.Zero, 0f);
        var dancers = _battle.Battle.BattleArtistDollDic!.Values.ToArray();
        Assert.Equal(2, dancers.Length);
        Assert.All(dancers, d => Assert.True(d.DollBodyAnimator!.IsTriggerSet("showtime")));
        _rt.Step(3);
        // The second show time begins while the first still runs. With one shared effect, the end
        // of the 0.5 s one would also hide the 1.5 s one, so both are followed to their own end.
        Screen.OnCreateNodeTypeEvent(new OsuNodeObject { HitType = HitObjectType.Spinner, SpinnerTime = 1.5f }, Vector3.Zero, 0f);
        Assert.Equal(2, Screen.m_EffectNodeList.Count);
        Assert.Empty(Screen.m_NodeList);
        var (first, second) = (Screen.m_EffectNodeList[0], Screen.m_EffectNodeList[1]);
        _rt.StepUntil(() => !first.ActiveSelf, 60, "the first show time ends");
        Assert.True(second.ActiveSelf);
        _rt.StepUntil(() => !second.ActiveSelf, 90, "the second show time ends");
    }

    [Fact]
    public void APointerPressOnATapJudgesIt()
    {
        var note = Create(HitObjectType.Hit);
        // One step puts the new note on the screen before its centre is asked for and pressed.
        _rt.Step();
        var ui = new UiDriver(_rt);
        ui.ClickAt(ui.CenterOf(note.Node));
        var judged = Assert.Single(Screen.Judged);
        // The note is due at 1000 ms and pressed almost a second early, so the press counts but is
        // judged a miss.
        Assert.Equal(E_TouchResult.MISS, judged.Result);
    }
}
