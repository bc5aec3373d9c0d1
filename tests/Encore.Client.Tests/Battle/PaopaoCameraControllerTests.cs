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

    /// <summary>The dancers' places on the two stage layouts (the front pair, then the back pair).</summary>
    private static readonly Vector3[][] Stages =
    [
        [new(-0.55f, 0, 0.2f), new(0.55f, 0, 0.2f), new(-1.6f, 0, -0.5f), new(1.6f, 0, -0.5f)],
        [new(-0.65f, 0, 0.2f), new(0.65f, 0, 0.2f), new(-1.9f, 0, -0.5f), new(1.9f, 0, -0.5f)],
    ];

    /// <summary>
    /// Whichever place the winner dances on, with one or three others on the stage: its head is whole in the picture
    /// the stage camera draws, and no other dancer stands in that picture between the camera and the winner (a
    /// dancer on the camera's side came out bigger than the winner with its head cut by the picture's right edge).
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0, 1280, 720)]
    [InlineData(0, 2, 1, 1280, 720)]
    [InlineData(0, 2, 1, 1920, 1080)]
    [InlineData(1, 2, 1, 1920, 1080)]
    [InlineData(0, 4, 0, 1280, 720)]
    [InlineData(0, 4, 1, 1920, 1080)]
    [InlineData(0, 4, 2, 1280, 720)]
    [InlineData(0, 4, 3, 1280, 720)]
    [InlineData(1, 4, 2, 1920, 1080)]
    [InlineData(1, 4, 3, 1920, 1080)]
    public void TheWinnersShotHasNoOtherDancerBetweenTheCameraAndTheWinner(int stage, int dancers, int winner, int width, int height)
    {
        var node = Node.Create("MainCamera");
        node.Position = new Vector3(0, 1.7f, 6.2f);
        var lens = node.AddComponent<Camera>();
        lens.FieldOfView = 42f;
        lens.TargetTexture = new RenderTexture(width, height);
        var controller = node.AddComponent<PaopaoCameraController>();
        var dolls = Stages[stage].Take(dancers).Select((place, i) => Dancer("Dancer" + i, place)).ToList();
        _rt.Step();

        controller.LobbyBattleResult(dolls[winner], dolls.Where((_, i) => i != winner).ToList());

        var head = dolls[winner].Find(ArtistDoll.HeadPath)!;
        foreach (float up in new[] { -0.1f, 0.28f })
        {
            var at = lens.WorldToViewportPoint(head.Position + new Vector3(0, up, 0));
            Assert.True(at.Z > 0 && at.X is > 0.1f and < 0.9f && at.Y is > 0.1f and < 0.9f, $"the winner's head at {at}");
        }
        float depth = lens.WorldToViewportPoint(head.Position).Z;
        foreach (var other in dolls.Where((_, i) => i != winner))
            foreach (float up in new[] { 0f, 0.95f, 1.43f, 1.71f })
            {
                var at = lens.WorldToViewportPoint(other.Position + new Vector3(0, up, 0));
                bool pictured = at.Z > 0 && at.X is > -0.1f and < 1.1f && at.Y is > -0.1f and < 1.1f;
                Assert.False(pictured && at.Z < depth, $"{other.Name} at {at} stands in front of the winner (at {depth:0.00} m)");
            }
    }

    /// <summary>A doll standing at <paramref name="place"/>: its hips and, under them, its head at 1.43 m.</summary>
    private static Node Dancer(string name, Vector3 place)
    {
        var doll = Node.Create(name);
        doll.Position = place;
        var bip = new Node("Bip001");
        bip.SetParent(doll, false);
        Node parent = bip;
        foreach (var (bone, up) in new[] { ("Bip001 Pelvis", 0.95f), ("Bip001 Spine", 0.1f), ("Bip001 Spine1", 0.15f), ("Bip001 Neck", 0.15f), ("Bip001 Head", 0.08f) })
        {
            var next = new Node(bone) { LocalPosition = new Vector3(0, up, 0) };
            next.SetParent(parent, false);
            parent = next;
        }
        return doll;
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
