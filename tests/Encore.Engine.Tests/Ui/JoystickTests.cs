/*
 * Drives an on-screen joystick in a headless runtime, by simulated drags and by direct Press and
 * Release calls, and compares the log of start, move and end events it raises with the expected
 * order. The constructor builds the stick, subscribes to its events and steps one frame, so each
 * test begins with a laid-out canvas and a listening log. A second class checks the smoothing of
 * frame times in GameClock with hand-worked values.
 */
using System.Numerics;
using Encore.Engine.Loop;
using Encore.Engine.Ui;
using Encore.Testing;

namespace Encore.Engine.Tests.Ui;

/// <summary>A stick of radius 100 on a 300 × 300 base in the middle of a 1280 × 720 canvas.</summary>
public sealed class JoystickTests : IDisposable
{
    private readonly TestRuntime _test = new(width: 1280, height: 720);
    private readonly UiDriver _ui;
    private readonly Joystick _stick;
    private readonly List<string> _events = new();

    public JoystickTests()
    {
        _ui = new UiDriver(_test);
        var area = UiBuild.Image("Stick", UiBuild.Canvas(), new Vector2(300, 300));
        area.Node.AddComponent<CanvasGroup>();
        _stick = area.Node.AddComponent<Joystick>();
        // The thumb is a child of the base, so its anchored position is its offset from the
        // middle.
        _stick.Thumb = UiBuild.Image("Thumb", area.Node, new Vector2(80, 80)).Node.GetComponent<RectTransform>();
        _stick.OnMoveStart += () => _events.Add("start");
        // Two decimals hide float noise and let the tests compare events as plain text.
        _stick.OnMove += v => _events.Add($"move {v.X:0.00} {v.Y:0.00}");
        _stick.OnMoveEnd += () => _events.Add("end");
        _test.Step();
    }

    public void Dispose() => _test.Dispose();

    private Vector2 Centre => _ui.CenterOf("Canvas/Stick");

    /// <summary>
    /// Window pixels per canvas unit; drags are given in window pixels, while the radius is in
    /// canvas units.
    /// </summary>
    private float Scale => _stick.Node.GetComponentInParent<Canvas>()!.ScaleFactor;

    [Fact]
    public void APressStartsAMoveThatReportsEveryFrameTheThumbFollowsWithinTheRadiusAndTheReleaseEndsIt()
    {
        _ui.DragAndHold(Centre, Centre + new Vector2(300, 0), holdFrames: 3);

        Assert.Equal("start", _events[0]);
        Assert.Equal("end", _events[^1]);
        var moves = _events.Skip(1).SkipLast(1).ToList();
        Assert.All(moves, m => Assert.StartsWith("move", m));
        // The pointer is 300 pixels out, beyond the radius, so each of the three held frames
        // reports the full value 1.
        Assert.Equal(["move 1.00 0.00", "move 1.00 0.00", "move 1.00 0.00"], moves.TakeLast(3));
        Assert.Equal(Vector2.Zero, _stick.Thumb!.AnchoredPosition);
        Assert.Equal(Vector2.Zero, _stick.Value);
        Assert.False(_stick.IsHeld);
    }

    [Theory]
    [InlineData(0, -50, 0, 0.5f)]
    [InlineData(50, 0, 0.5f, 0)]
    [InlineData(5, 5, 0, 0)]
    [InlineData(0, -400, 0, 1)]
    public void TheValueIsTheOffsetOverTheRadiusUpAndRightPositiveWithASmallDeadZone(float dx, float dy, float x, float y)
    {
        // Window y grows downwards, so dy = -50 reads as +0.5. An offset of (5, 5) is about 7
        // units long, 0.07 of the radius, and falls in the dead zone; -400 is held to 1.
        _ui.DragAndHold(Centre, Centre + new Vector2(dx, dy) * Scale, holdFrames: 0);
        var last = _events.Last(e => e.StartsWith("move", StringComparison.Ordinal));
        Assert.Equal($"move {x:0.00} {y:0.00}", last);
    }

    [Fact]
    public void TheBaseFadesInWhileHeldAndOutAfter()
    {
        var group = _stick.Node.GetComponent<CanvasGroup>()!;
        Assert.Equal(0.5f, group.Alpha, 3);
        _stick.Press();
        for (int i = 0; i < 30; i++) _test.Step();
        Assert.Equal(1f, group.Alpha, 3);
        _stick.Release();
        _test.Step();
        // One frame after the release the fade must have begun but not jumped to its end.
        Assert.InRange(group.Alpha, 0.5f, 0.99f);
        for (int i = 0; i < 30; i++) _test.Step();
        Assert.Equal(0.5f, group.Alpha, 3);
        // One move for each of the 30 held frames, at zero because no pointer moved the thumb, and
        // none during the fade out.
        Assert.Equal(["start", .. Enumerable.Repeat("move 0.00 0.00", 30), "end"], _events);
    }

    [Fact]
    public void SwitchingTheStickOffEndsAMoveUnderWay()
    {
        _stick.Press();
        _stick.Node.SetActive(false);
        // The move ended when the node was switched off, so this late release must not add a
        // second end.
        _stick.Release();
        Assert.Equal(["start", "end"], _events);
    }
}

public sealed class SmoothDeltaTimeTests
{
    [Fact]
    public void TheSmoothedFrameTimeStartsAtTheFirstFrameAndMovesAFifthOfTheWayEachFrame()
    {
        var clock = new GameClock();
        clock.BeginFrame(0.1f);
        Assert.Equal(0.1f, clock.SmoothDeltaTime, 5);
        clock.BeginFrame(0.2f);
        // 0.1 + (0.2 - 0.1) / 5 = 0.12.
        Assert.Equal(0.12f, clock.SmoothDeltaTime, 5);
        clock.TimeScale = 0.5f;
        clock.BeginFrame(0.2f);
        // Smoothing works on scaled time: 0.2 at half speed is 0.1, and 0.12 + (0.1 - 0.12) / 5 =
        // 0.116.
        Assert.Equal(0.116f, clock.SmoothDeltaTime, 5);
        for (int i = 0; i < 60; i++) clock.BeginFrame(0.02f);
        // Each frame leaves four fifths of the gap, so after 60 frames almost nothing remains
        // between the value and 0.02 * 0.5.
        Assert.Equal(0.01f, clock.SmoothDeltaTime, 4);
    }
}
