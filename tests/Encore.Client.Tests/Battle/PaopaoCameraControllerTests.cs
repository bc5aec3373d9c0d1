using System.Numerics;
using Encore.Client.Battle;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Testing;

namespace Encore.Client.Tests.Battle;

public sealed class PaopaoCameraControllerTests : IDisposable
{
    private readonly TestRuntime _rt = new();

    public PaopaoCameraControllerTests() => _rt.Runtime.MakeCurrent();

    public void Dispose() => _rt.Dispose();

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1.6f, -0.5f)]
    [InlineData(0.55f, 0.2f)]
    [InlineData(1.9f, -0.5f)]
    public void TheWinnersShotIsTakenInFrontOfTheWinnerWhereverItStands(float x, float z)
    {
        var node = Node.Create("MainCamera");
        node.Position = new Vector3(0, 1.7f, 6.2f);
        var lens = node.AddComponent<Camera>();
        lens.FieldOfView = 42f;
        var controller = node.AddComponent<PaopaoCameraController>();
        var doll = Node.Create("Winner");
        doll.Position = new Vector3(x, 0, z);
        _rt.Step();

        controller.LobbyBattleResult(doll);

        Assert.InRange(Vector3.Distance(node.Position, doll.Position), 1.5f, 2.6f);
        // The whole head (chin 1.45 m, crown 1.8 m) and the chest are well inside the picture.
        foreach (float height in new[] { 1.2f, 1.45f, 1.8f })
        {
            var at = lens.WorldToViewportPoint(doll.Position + new Vector3(0, height, 0));
            Assert.InRange(at.X, 0.1f, 0.9f);
            Assert.InRange(at.Y, 0.1f, 0.9f);
            Assert.True(at.Z > 0, "the winner is in front of the camera");
        }
        var toCamera = Vector3.Normalize(new Vector3(node.Position.X - x, 0, node.Position.Z - z));
        Assert.True(Vector3.Dot(doll.Forward, toCamera) > 0.99f, "the winner turns to the camera");
    }

    /// <summary>A dance that ends with the body away from the doll's own place (the hips carry the steps): the shot
    /// follows the head, which stays in the middle of the picture, chin to crown.</summary>
    [Theory]
    [InlineData(0.9f, 0.4f)]
    [InlineData(-0.7f, -0.3f)]
    [InlineData(0.4f, 1.1f)]
    public void TheWinnersShotFramesTheHeadWhereTheDanceLeftTheBody(float x, float z)
    {
        var node = Node.Create("MainCamera");
        node.Position = new Vector3(0, 1.7f, 6.2f);
        var lens = node.AddComponent<Camera>();
        lens.FieldOfView = 42f;
        var controller = node.AddComponent<PaopaoCameraController>();
        var doll = Node.Create("Winner");
        doll.Position = new Vector3(0.5f, 0, -0.5f);
        var hips = new Node("Bip001 Pelvis") { LocalPosition = new Vector3(x, 1f, z) };
        hips.SetParent(doll, false);
        var head = new Node("Bip001 Head") { LocalPosition = new Vector3(0, 0.55f, 0) };
        head.SetParent(hips, false);
        _rt.Step();

        controller.LobbyBattleResult(doll);
        HeadInTheMiddle(lens, head);

        // The celebration carries the body on a step: the shot follows the head.
        hips.LocalPosition += new Vector3(0.6f, 0, 0.3f);
        _rt.Step();
        HeadInTheMiddle(lens, head);
    }

    private static void HeadInTheMiddle(Camera lens, Node head)
    {
        foreach (float up in new[] { -0.1f, 0.25f })
        {
            var at = lens.WorldToViewportPoint(head.Position + new Vector3(0, up, 0));
            Assert.True(at.Z > 0 && at.X is > 0.3f and < 0.7f && at.Y is > 0.2f and < 0.8f, $"the head at {at} in the picture");
        }
    }
}
