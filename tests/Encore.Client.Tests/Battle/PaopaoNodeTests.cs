/*
 * Checks how tap, swipe and hold notes turn touches and elapsed time into one result. Note<T>
 * builds the node tree, starts the note and subscribes a handler that collects results in
 * _results. The tests then advance the note's clock by calling CustomUpdate themselves, through
 * RunTo or StepUntilJudged, and send presses and releases at chosen moments. The runtime is made
 * current before a node is created, but its own frames are not stepped here.
 */
using System.Numerics;
using Encore.Client.Battle;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Testing;

namespace Encore.Client.Tests.Battle;

/// <summary>The three notes judged on their own clocks, stepped frame by frame as the battle screen steps them.</summary>
public class PaopaoNodeTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly TestRuntime _rt = new();
    /// <summary>
    /// xUnit makes a new instance for each test case, so this list starts empty; StepUntilJudged
    /// relies on that, since it stops at the first entry.
    /// </summary>
    private readonly List<E_TouchResult> _results = [];

    public PaopaoNodeTests() => _rt.Runtime.MakeCurrent();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The order matters: the named children exist before InitUI, and the caller's settings
    /// (direction, hold length) are in place before Restart starts the note. The handler is added
    /// last, so only results from the test's own steps and touches are recorded.
    /// </summary>
    private T Note<T>(Action<T>? set = null) where T : UIPaopaoTouchNodeBase, new()
    {
        var node = Node.Create("note");
        Node.Create(UIPaopaoTouchNodeBase.RingName, node);
        if (typeof(T) == typeof(UIPaopaoHoldNode))
        {
            Node.Create("Image_Slider", node).AddComponent<Image>();
            Node.Create("ImageHold", node).AddComponent<Image>();
            Node.Create("SmallRound", node);
        }
        Node.Create("Image1", node);
        Node.Create("Image2", node);
        var note = node.AddComponent<T>();
        note.InitUI();
        set?.Invoke(note);
        note.Restart();
        note.ToucDownStateEvent += (r, _, _) => _results.Add(r);
        return note;
    }

    /// <summary>Steps the note until its clock has reached <paramref name="delay"/> (or it has judged itself).</summary>
    private static void RunTo(UIPaopaoTouchNodeBase note, float delay)
    {
        while (note.ScaleStart && note.DelayTime + Dt <= delay + 1e-6f) note.CustomUpdate(Dt);
        // Whole frames seldom end on the wanted time, so a shorter last step covers the rest: for
        // 0.9499, 56 frames give 0.9333 and this step adds about 0.0166. Without it the cases just
        // beside a limit would not be told apart.
        if (note.ScaleStart && note.DelayTime < delay) note.CustomUpdate(delay - note.DelayTime);
    }

    /// <summary>Steps the note a frame at a time until it has judged itself; yields the frames it took.</summary>
    private int StepUntilJudged(UIPaopaoTouchNodeBase note, int maxFrames)
    {
        // A note that never judges itself ends the loop at maxFrames with _results still empty, so
        // the caller's check of the result fails instead of the test hanging.
        int frames = 0;
        while (_results.Count == 0 && frames < maxFrames) { note.CustomUpdate(Dt); frames++; }
        return frames;
    }

    /// <summary>
    /// The lower limits 0.95, 0.8 and 0.5 belong to the better grade. There is no late penalty in
    /// these cases: a tap at 1.3 is still PERFECT.
    /// </summary>
    [Theory]
    [InlineData(0.95f, E_TouchResult.PERFECT)]
    [InlineData(0.9499f, E_TouchResult.GOOD)]
    [InlineData(0.8f, E_TouchResult.GOOD)]
    [InlineData(0.7999f, E_TouchResult.BAD)]
    [InlineData(0.5f, E_TouchResult.BAD)]
    [InlineData(0.4999f, E_TouchResult.MISS)]
    [InlineData(0f, E_TouchResult.MISS)]
    [InlineData(1.3f, E_TouchResult.PERFECT)]
    public void ATapIsJudgedByItsClock(float delay, E_TouchResult expected)
    {
        var note = Note<UIPaopaoTouchNode>();
        Assert.Equal(expected, note.JudgeTime(delay));
        RunTo(note, delay);
        note.Press();
        Assert.Equal([expected], _results);
        Assert.False(note.Node.ActiveSelf);
    }

    /// <summary>
    /// The range admits 84 or 85 frames (1.4 s or 1.417 s). The press afterwards must not add a
    /// second result.
    /// </summary>
    [Fact]
    public void AnUntouchedTapIsMissedOnceItHasFadedAway()
    {
        var note = Note<UIPaopaoTouchNode>();
        int frames = StepUntilJudged(note, 200);
        Assert.Equal([E_TouchResult.MISS], _results);
        Assert.InRange(frames * Dt, 1.39f, 1.42f);
        note.Press();
        Assert.Single(_results);
    }

    /// <summary>
    /// A tap's ring starts at scale 1.4 and is at 0.5 when the clock reaches 1 s; a swipe's ring
    /// starts at 1.
    /// </summary>
    [Fact]
    public void TheRingShrinksFromItsStartToHalfAtTheBeat()
    {
        var note = Note<UIPaopaoTouchNode>();
        var ring = note.Node.Find(UIPaopaoTouchNodeBase.RingName)!;
        Assert.Equal(1.4f, ring.LocalScale.X, 4);
        RunTo(note, 1f);
        Assert.Equal(0.5f, ring.LocalScale.X, 2);
        var swipe = Note<UIPaopaoSliderNode>(n => n.SetImage2Dirction(new Vector2(0, 0), new Vector2(10, 0)));
        Assert.Equal(1f, swipe.Node.Find(UIPaopaoTouchNodeBase.RingName)!.LocalScale.X, 4);
    }

    /// <summary>
    /// Here the upper limits are exclusive: exactly 25, 40 or 60 degrees already falls to the next
    /// worse grade.
    /// </summary>
    [Theory]
    [InlineData(24.9f, E_TouchResult.PERFECT)]
    [InlineData(25f, E_TouchResult.GOOD)]
    [InlineData(39.9f, E_TouchResult.GOOD)]
    [InlineData(40f, E_TouchResult.BAD)]
    [InlineData(59.9f, E_TouchResult.BAD)]
    [InlineData(60f, E_TouchResult.MISS)]
    [InlineData(180f, E_TouchResult.MISS)]
    public void ASwipeIsJudgedByItsAngleToTheArrow(float degrees, E_TouchResult expected) =>
        Assert.Equal(expected, UIPaopaoSliderNode.JudgeAngle(degrees));

    [Theory]
    [InlineData(10, E_TouchResult.PERFECT)]
    [InlineData(-30, E_TouchResult.GOOD)]
    [InlineData(50, E_TouchResult.BAD)]
    [InlineData(90, E_TouchResult.MISS)]
    [InlineData(180, E_TouchResult.MISS)]
    public void ASwipeOnTheScreenIsComparedWithTheNotesDirection(float degrees, E_TouchResult expected)
    {
        // The note points up the field (beatmap y runs down); the screen's pixel y runs down too.
        var note = Note<UIPaopaoSliderNode>(n => n.SetImage2Dirction(new Vector2(100, 300), new Vector2(100, 280)));
        // At 0.3 s a tap would be a MISS, so the PERFECT expected for 10 degrees shows that the
        // angle alone decides a swipe.
        RunTo(note, 0.3f);
        // The note's direction is 90 degrees (up), and the offset turns away from it. For 10 the
        // angle is 100, and with y negated for the screen the swipe is about (-26, -148) pixels:
        // up and slightly left.
        float a = (90 + degrees) * MathF.PI / 180f;
        var down = new Vector2(640, 360);
        note.PressAt(down);
        note.ReleaseAt(down + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * 150f);
        Assert.Equal([expected], _results);
        // The stored angle has no sign: a swipe at -30 leaves 30.
        Assert.Equal(Math.Abs(degrees), note.SliderAngle, 2);
    }

    /// <summary>
    /// A swipe of 99 pixels reports nothing and leaves the note running, so the player can try
    /// again; exactly 100 pixels counts.
    /// </summary>
    [Fact]
    public void ASwipeShorterThanAHundredPixelsIsIgnored()
    {
        var note = Note<UIPaopaoSliderNode>(n => n.SetImage2Dirction(new Vector2(0, 0), new Vector2(10, 0)));
        note.PressAt(new Vector2(100, 100));
        note.ReleaseAt(new Vector2(199, 100));
        Assert.Empty(_results);
        Assert.True(note.ScaleStart);
        note.PressAt(new Vector2(100, 100));
        note.ReleaseAt(new Vector2(200, 100));
        Assert.Equal([E_TouchResult.PERFECT], _results);
    }

    /// <summary>
    /// Unlike the tap's limits, 0.9 and 0.7 themselves get the lower grade: the share must exceed
    /// them.
    /// </summary>
    [Theory]
    [InlineData(0.9f, E_TouchResult.GOOD)]
    [InlineData(0.901f, E_TouchResult.PERFECT)]
    [InlineData(0.7f, E_TouchResult.BAD)]
    [InlineData(0.701f, E_TouchResult.GOOD)]
    [InlineData(0.399f, E_TouchResult.MISS)]
    [InlineData(0.401f, E_TouchResult.BAD)]
    public void AHoldIsJudgedByTheShareHeld(float share, E_TouchResult expected) =>
        Assert.Equal(expected, Note<UIPaopaoHoldNode>().JudgeFill(share));

    /// <summary>
    /// Held from 0.9 to 1.45, the note has 0.55 s of its 1 s, a share between 0.4 and 0.7.
    /// </summary>
    [Fact]
    public void AHoldReleasedHalfWayIsABad()
    {
        var note = Note<UIPaopaoHoldNode>(n => n.SetHold(1f));
        RunTo(note, 0.9f);
        note.Press();
        RunTo(note, 1.45f);
        note.Release();
        Assert.Equal([E_TouchResult.BAD], _results);
        Assert.Equal(0.55f, note.m_HoldTime, 2);
    }

    /// <summary>
    /// From the press at 1.05, a hold of 0.5 s fills in about 30 frames of 1/60 s and then judges
    /// itself; the later release finds it finished.
    /// </summary>
    [Fact]
    public void AHoldHeldToTheEndIsPerfectWithoutARelease()
    {
        var note = Note<UIPaopaoHoldNode>(n => n.SetHold(0.5f));
        RunTo(note, 1.05f);
        note.Press();
        Assert.Empty(_results);
        int frames = StepUntilJudged(note, 100);
        Assert.Equal([E_TouchResult.PERFECT], _results);
        Assert.InRange(frames, 29, 31);
        note.Release();
        Assert.Single(_results);
    }

    /// <summary>
    /// At 1.1 the note can still be pressed; the next frame, at about 1.117, takes it past the
    /// limit.
    /// </summary>
    [Fact]
    public void AHoldNeverPressedIsMissedJustAfterItsBeat()
    {
        var note = Note<UIPaopaoHoldNode>(n => n.SetHold(1f));
        RunTo(note, 1.1f);
        Assert.Empty(_results);
        note.CustomUpdate(Dt);
        Assert.Equal([E_TouchResult.MISS], _results);
    }

    /// <summary>
    /// The first report clears the event, so a listener must subscribe again before the note is
    /// used again.
    /// </summary>
    [Fact]
    public void ANoteReportsOnceAndForgetsItsListener()
    {
        var note = Note<UIPaopaoTouchNode>();
        RunTo(note, 1f);
        note.Press();
        note.Press();
        Assert.Single(_results);
        Assert.Null(note.ToucDownStateEvent);
    }
}
