/*
 * Checks four small components by stepping a headless runtime with a fixed frame time. Tests with
 * half-second frames raise MaximumDeltaTime to 1 first, so that the clock passes each frame on at
 * full length and the expected numbers follow from the step count.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Client.Tests.Core.Components;

public sealed class SmallComponentTests
{
    [Fact]
    public void FrameRateIsMeasuredOverOneAndAHalfSeconds()
    {
        using var t = new TestRuntime(frameDelta: 0.5f);
        t.Runtime.Clock.MaximumDeltaTime = 1f;
        var fps = Node.Create("fps").AddComponent<FPS>();
        // Two frames make 1.0 second, too short for a reading. The third reaches 1.5 seconds, and
        // 3 frames / 1.5 gives 2, after which both counters start again from zero.
        t.Step(2);
        Assert.Equal(0f, fps.realtimeFPS);
        t.Step();
        Assert.Equal(2f, fps.realtimeFPS);
        Assert.Equal((0, 0f), (fps.frameCount, fps.passedTime));
        Assert.Equal(30, t.Runtime.TargetFrameRate);
    }

    /// <summary>
    /// 1920 / 1080 is about 1.78 and keeps match 0; 2400 / 1080 is about 2.22 and counts as wide.
    /// </summary>
    [Theory]
    [InlineData(1920, 0f)]
    [InlineData(2400, 1f)]
    public void CanvasSettingTurnsPixelSnappingOffAndMatchesHeightOnWideScreens(int width, float match)
    {
        using var t = new TestRuntime(width: width, height: 1080);
        var node = Node.Create("CanvasManager");
        var canvas = node.AddComponent<Engine.Ui.Canvas>();
        canvas.PixelPerfect = true;
        var scaler = node.AddComponent<Engine.Ui.CanvasScaler>();
        node.AddComponent<CanvasSetting>();
        // Checked without a step, so the component must apply its settings as soon as it is added.
        Assert.Equal((false, match), (canvas.PixelPerfect, scaler.MatchWidthOrHeight));
        canvas.PixelPerfect = true;
        // The static call turns snapping off again but sets match to 0 on both widths, unlike the
        // component.
        CanvasSetting.SetCanvas();
        Assert.Equal((false, 0f), (canvas.PixelPerfect, scaler.MatchWidthOrHeight));
    }

    /// <summary>
    /// Ten frames of 0.5 make exactly 5 seconds and the node stays; the eleventh makes 5.5 and
    /// destroys it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10, false)]     // exactly five seconds: not yet
    [InlineData(0.5f, 11, true)]
    public void AutoDestroyWaitsUntilTheTimeIsPassed(float delta, int frames, bool destroyed)
    {
        using var t = new TestRuntime(frameDelta: delta);
        t.Runtime.Clock.MaximumDeltaTime = 1f;
        var node = Node.Create("spark");
        node.AddComponent<AutoDestroy>();
        t.Step(frames);
        Assert.Equal(destroyed, node.IsDestroyed);
    }

    [Fact]
    public void RotationTurnsClockwiseAboutTheForwardAxis()
    {
        using var t = new TestRuntime(frameDelta: 0.5f);
        t.Runtime.Clock.MaximumDeltaTime = 1f;
        var node = Node.Create("ring");
        node.AddComponent<ObjectRotateAnimation>();
        t.Step();
        // Turning the up vector reveals the direction: X becomes about +0.17, where a
        // counterclockwise turn would give a negative value.
        var up = Vector3.Transform(Vector3.UnitY, node.LocalRotation);
        Assert.Equal(MathF.Sin(10f * MathF.PI / 180f), up.X, 4);     // 10 degrees towards +X: clockwise seen from the front
        Assert.Equal(0f, up.Z, 4);
    }
}
