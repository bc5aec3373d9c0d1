/*
 * Runs two login components on a TestRuntime: the indicator's turn is measured between stepped
 * frames, and the video player is woken and then asked to show and hide.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Client.Tests.Net.Login;

/// <summary>The start-up loading screen's indicator and the login video that is never played.</summary>
public sealed class LoadingScreenTests
{
    /// <summary>
    /// The speed must come from the frame time: three frames at 60 a second turn 3 × 8.33 = 25
    /// degrees, at 30 a second 50 degrees.
    /// </summary>
    [Theory]
    [InlineData(60, 500f / 60)]
    [InlineData(30, 500f / 30)]
    public void TheIndicatorTurnsFiveHundredDegreesASecondWhateverTheFrameRate(int fps, float degreesPerFrame)
    {
        using var t = new TestRuntime(frameDelta: 1f / fps);
        var panel = Node.Create("GameInitLoadingPanel");
        var load = Node.Create("Load", panel);
        panel.AddComponent<UIGameInitLoadingPanel>();
        t.Step();
        var before = load.LocalRotation;
        t.Step(3);
        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // needed because q and -q are the same rotation, and the clamp keeps a rounding just above
        // 1 from giving NaN.
        float turned = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, load.LocalRotation)), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(3 * degreesPerFrame, turned, 0.05f);
        var axis = Vector3.Normalize(new Vector3(load.LocalRotation.X, load.LocalRotation.Y, load.LocalRotation.Z));
        Assert.Equal(1f, MathF.Abs(axis.Z), 0.001f);   // about its own forward axis
    }

    [Fact]
    public void TheVideoIsNeverShownAndItsWakingIsLogged()
    {
        using var t = new TestRuntime();
        // Called before an instance exists, so it must do without one.
        _VideoPlayer.Show(true);
        var holder = Node.Create("Video");
        var video = holder.AddComponent<_VideoPlayer>();
        Assert.Same(video, _VideoPlayer._Instance);
        Assert.Contains("_VedioPlayer", t.Errors);
        _VideoPlayer.Show(true);
        _VideoPlayer.Show(false);
        Assert.Null(video._Video);
        Assert.True(holder.ActiveSelf);
    }
}
