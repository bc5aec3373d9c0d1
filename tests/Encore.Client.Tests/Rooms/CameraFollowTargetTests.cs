using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Client.Tests.Rooms;

public sealed class CameraFollowTargetTests
{
    [Theory]
    [InlineData(1f / 60f, true, 1f)]      // frames of 10 ms or more: exactly on the offset
    [InlineData(1f / 200f, true, 0.5f)]   // 5 ms at speed 100: half the way each frame
    [InlineData(1f / 60f, false, 0f)]     // no Init: the camera stays
    public void TheCameraKeepsItsOffsetFromTheTarget(float frame, bool init, float share)
    {
        using var rt = new TestRuntime(frameDelta: frame);
        rt.Runtime.MakeCurrent();
        var target = Node.Create("Doll");
        var camera = Node.Create("RoomCamera");
        camera.Position = new Vector3(0, 3, -5);
        var follow = camera.AddComponent<CameraFollowTarget>();
        follow.SetFollowTarget(target);
        if (init) follow.Init();
        rt.Step();

        target.Position = new Vector3(2, 0, 1);
        rt.Step();

        var expected = Vector3.Lerp(new Vector3(0, 3, -5), new Vector3(2, 3, -4), share);
        Assert.True(Vector3.Distance(expected, camera.Position) < 1e-4f, $"{camera.Position} is not {expected}");
    }
}
