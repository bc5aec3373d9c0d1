/*
 * Checks how a stage camera chooses and takes its next viewpoint. The constructor builds a
 * one-scene runtime with a "Dancer" at (0, 1, 0) and a camera that finds it by name, with
 * automatic changes off so that each test decides when a hop may happen. Two tests ask the chooser
 * directly, one lets the timer hop frame by frame, and one places the camera by hand.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Tests.Avatar;

public sealed class CameraSwitcherTests : IDisposable
{
    private readonly TestRuntime _rt = new();
    private readonly CameraSwitcher _camera;

    public CameraSwitcherTests()
    {
        _rt.Runtime.MakeCurrent();
        _rt.Runtime.Scenes.Register("Stage", _ => { });
        _rt.Runtime.Scenes.LoadScene("Stage");
        _rt.Step();
        Node.Create("Dancer").Position = new Vector3(0, 1, 0);
        _camera = Node.Create("StageCamera").AddComponent<CameraSwitcher>();
        _camera.targetName = "Dancer";
        _camera.autoChange = false;
        // A fixed seed makes the choices the same from run to run.
        _camera.Random = new Random(7);
        _rt.Step();
    }

    public void Dispose() => _rt.Dispose();

    private static Node Point(string name, float x)
    {
        var p = Node.Create(name);
        p.Position = new Vector3(x, 1, 0);
        return p;
    }

    [Fact]
    public void HopsNeverRepeatTheViewpointNorComeTooClose()
    {
        // "Near" is 0.2 from the dancer, A and B are 3 away on either side. With A current and
        // "Near" too close, B is the one choice left, so all 50 draws must give it.
        var near = Point("Near", 0.2f);
        var a = Point("A", 3);
        var b = Point("B", -3);
        _camera.points = [a, near, b];
        for (int i = 0; i < 50; i++) Assert.Same(b, _camera.ChooseAnotherPoint(a));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void WithNoOtherQualifyingViewpointTheCameraStaysPut(int count)
    {
        var a = Point("A", 3);
        // The sole candidate is either the current point or one 0.1 from the dancer; the chooser
        // must hand back the point it was given, not null.
        _camera.points = count == 1 ? [a] : [a, Point("Near", 0.1f)];
        Assert.Same(a, _camera.ChooseAnotherPoint(a));
    }

    [Fact]
    public void HoppingAllocatesNothing()
    {
        _camera.points = [Point("A", 3), Point("B", -3), Point("C", 1.5f), Point("Near", 0.2f)];
        _camera.interval = 0.1f;
        _camera.StartAutoChange();
        // These frames run before measuring, so that first-use allocations fall outside the
        // windows.
        _rt.Step(30);
        var seen = new HashSet<Vector3>(8);
        // A steady allocation shows in every window; something the machine does once (a busy test host) in one.
        var windows = new List<long>(3);
        for (int w = 0; w < 3 && !windows.Contains(0); w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                _rt.Step();
                seen.Add(_camera.Node.Position);   // within its capacity
            }
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Without this, a camera that never hopped would pass the allocation check too.
        Assert.True(seen.Count >= 3, $"{seen.Count} viewpoints");
        Assert.True(windows.Contains(0), $"allocated per 60 frames: {string.Join(", ", windows)}");
    }

    [Fact]
    public void FullStabilityAimsExactlyAndADisabledCameraDoesNotHop()
    {
        var a = Point("A", 3);
        _camera.stability = 1;
        // The aim starts far from the dancer, so landing on (0, 1, 0) after one call shows that
        // stability 1 leaves no remainder.
        _camera.followPoint = new Vector3(9, 9, 9);
        _camera.ChangePosition(a, false);
        Assert.Equal((a.Position, new Vector3(0, 1, 0)), (_camera.Node.Position, _camera.followPoint));
        _camera.Enabled = false;
        _camera.ChangePosition(Point("B", -3), true);
        Assert.Equal(a.Position, _camera.Node.Position);
    }
}
