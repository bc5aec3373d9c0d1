/*
 * Tests skinning with per-vertex bone weights, from blending to drawing, storage and validation.
 * Strip builds a two-bone doll that most tests share, each in its own TestRuntime; they then move
 * bones and compare GetVertexWorldPosition and BakeMesh with positions worked out from BoneMatrix.
 * Drawing goes through RenderWorld into a sink, where the Bakes counter shows when the posed mesh
 * is computed again. The last theory needs no scene and reads only the text from Validate.
 */
using System.Numerics;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Testing;

namespace Encore.Engine.Tests.Rendering;

public class WeightedSkinningTests
{
    // Two bones one above the other: "Upper" at y 1, "Lower" at y 0 (its child), and a strip of three vertices
    // at the upper bone, the joint and the lower end, weighted 1/0, 0.5/0.5 and 0/1 (the middle one as 2 + 2,
    // to show that weights are normalised).
    private static (Node Root, Node Lower, SkinnedMeshRenderer Skin) Strip(TestRuntime t)
    {
        var root = new Node("Doll");
        var upper = new Node("Upper") { LocalPosition = new Vector3(0, 1, 0) };
        upper.SetParent(root, false);
        var lower = new Node("Lower") { LocalPosition = new Vector3(0, -1, 0) };
        lower.SetParent(upper, false);
        // Each bind pose is the inverse of its bone's rest matrix: Upper rests at y 1, and Lower
        // at 1 - 1 = 0, hence the identity. The last weight names bone 3, which does not exist,
        // with weight 0, so a reader of the weights must skip empty entries before using their
        // index.
        var mesh = new Mesh
        {
            Name = "strip",
            Vertices = [new Vector3(1, 1, 0), new Vector3(1, 0, 0), new Vector3(1, -1, 0)],
            Triangles = [0, 1, 2],
            BindPoses = [Invert(Matrix4x4.CreateTranslation(0, 1, 0)), Matrix4x4.Identity],
            BoneWeights = [BoneWeight.Single(0), new BoneWeight(0, 2f, 1, 2f), new BoneWeight(1, 1f, 3, 0f)],
        };
        var skinNode = new Node("Skin");
        skinNode.SetParent(root, false);
        var skin = skinNode.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = mesh;
        // The order must match BindPoses and the indices in BoneWeights: 0 is Upper, 1 is Lower.
        skin.Bones = [upper, lower];
        t.Runtime.Scenes.ActiveScene.AddRoot(root);
        return (root, lower, skin);
    }

    private static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : throw new InvalidOperationException();

    [Fact]
    public void AVertexBetweenTwoBonesFollowsTheBlendOfBoth()
    {
        using var t = new TestRuntime();
        var (root, lower, skin) = Strip(t);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), skin.GetVertexWorldPosition(1)) < 1e-5f, "rest pose must match the mesh");

        // Bend the lower bone a quarter turn about Z and move the whole doll.
        lower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        root.LocalPosition = new Vector3(5, 0, 0);

        // Upper's bind pose takes (1, 0, 0) to (1, -1, 0), and its new place at (5, 1, 0) brings
        // that to (6, 0, 0). Lower turns the same vertex to (0, 1, 0) and moves it to (5, 1, 0).
        // Weights 2 and 2 give the midpoint, (5.5, 0.5, 0).
        var byUpper = Vector3.Transform(skin.Mesh!.Vertices[1], skin.BoneMatrix(0));
        var byLower = Vector3.Transform(skin.Mesh.Vertices[1], skin.BoneMatrix(1));
        Assert.True(Vector3.Distance(new Vector3(6, 1, 0) - new Vector3(0, 1, 0), byUpper) < 1e-5f);
        Assert.True(Vector3.Distance((byUpper + byLower) * 0.5f, skin.GetVertexWorldPosition(1)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.Transform(skin.Mesh.Vertices[2], skin.BoneMatrix(1)), skin.GetVertexWorldPosition(2)) < 1e-5f,
            "a weight-0 entry must not pull the vertex");

        // The baked vertices are in world space, so they can be compared directly with the
        // per-vertex results, doll movement included.
        var baked = new Mesh();
        skin.BakeMesh(baked);
        for (int v = 0; v < 3; v++) Assert.True(Vector3.Distance(skin.GetVertexWorldPosition(v), baked.Vertices[v]) < 1e-5f, $"vertex {v}");
    }

    [Fact]
    public void AWeightedMeshIsPosedAsAWholeAndSurvivesABundle()
    {
        using var t = new TestRuntime();
        var (_, _, skin) = Strip(t);
        var sink = new RecordingSink();
        var camera = new Node("Camera") { LocalPosition = new Vector3(0, 0, -5) };
        camera.AddComponent<Camera>();
        t.Runtime.Scenes.ActiveScene.AddRoot(camera);
        RenderWorld.Of(t.Runtime).Draw(sink);
        // The weighted mesh must arrive as one draw call, not one per bone.
        Assert.Single(sink.Calls, c => c == "mesh Camera Skin");

        // The mesh goes through its encoder, a bundle written in memory and the loader; the
        // weights must come back equal, the zero-weight entry for bone 3 included.
        var bytes = AssetKinds.Find(AssetKinds.Mesh)!.Encode(skin.Mesh!, null);
        var bundle = Bundle.Open("test/weights", "weights.asset", BundleFile.Write([("strip", AssetKinds.Mesh, bytes)]), t.Runtime.Log)!;
        var back = (Mesh)bundle.LoadAsset("strip", typeof(Mesh))!;
        Assert.Equal(skin.Mesh!.BoneWeights, back.BoneWeights);
    }

    /// <summary>The posed mesh is the renderer's own: destroyed with its doll, the renderer gives its GPU copy back
    /// at once instead of leaving it to the window's idle release.</summary>
    [Fact]
    public void ADestroyedRendererGivesItsPosedMeshesCopyBack()
    {
        using var t = new TestRuntime();
        var (_, _, skin) = Strip(t);
        var camera = new Node("Camera") { LocalPosition = new Vector3(0, 0, -5) };
        camera.AddComponent<Camera>();
        t.Runtime.Scenes.ActiveScene.AddRoot(camera);
        var sink = new UploadingSink();
        RenderWorld.Of(t.Runtime).Draw(sink);
        // One draw with one camera leaves a single uploaded copy, the posed mesh, whose disposal
        // is checked below.
        var posed = Assert.Single(sink.Copies);

        Node.Destroy(skin.Node);
        // A frame is run after the destruction; the copy must be disposed by its end.
        t.Step();
        Assert.True(posed.Disposed);
    }

    [Fact]
    public void AWeightedMeshIsPosedOnceForAllCamerasAndOnlyWhenABoneMoves()
    {
        using var t = new TestRuntime();
        var (root, lower, skin) = Strip(t);
        for (int i = 0; i < 2; i++)
        {
            var camera = new Node("Camera" + i) { LocalPosition = new Vector3(i, 0, -5) };
            camera.AddComponent<Camera>();
            t.Runtime.Scenes.ActiveScene.AddRoot(camera);
        }
        var world = RenderWorld.Of(t.Runtime);
        var sink = new RecordingSink();
        world.Draw(sink);
        // Two cameras give two mesh lines but share one bake.
        Assert.Equal(2, sink.Calls.Count(c => c.EndsWith(" Skin")));
        Assert.Equal(1, skin.Bakes);

        world.Draw(sink);
        Assert.Equal(1, skin.Bakes);   // nothing moved

        lower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        world.Draw(sink);
        Assert.Equal(2, skin.Bakes);
        // No bone's local transform changes here, yet their world matrices do, so comparing local
        // values alone would miss this move.
        root.LocalPosition = new Vector3(3, 0, 0);   // an ancestor of every bone
        world.Draw(sink);
        Assert.Equal(3, skin.Bakes);
        // Nothing moves this time: the bake must also notice that index 0 now refers to a
        // different node.
        skin.Bones = [lower, lower];   // bound to another bone
        world.Draw(sink);
        Assert.Equal(4, skin.Bakes);
    }

    /// <summary>A bake poses each vertex by its bones' matrices in proportion to their weights, whichever entries
    /// carry them: a lone weight below 1 still follows its bone wholly, and a bone named with no weight pulls nothing.</summary>
    [Theory]
    [InlineData(0, 0.3f, 1, 0f, 0, 0f)]
    [InlineData(0, 0f, 1, 1f, 0, 0f)]
    [InlineData(0, 1f, 1, 3f, 0, 0f)]
    [InlineData(0, 1f, 1, 1f, 2, 1f)]
    [InlineData(2, 2f, 0, 0f, 1, 0f)]
    public void ABakeBlendsTheBonesByTheirShareOfTheWeight(int b0, float w0, int b1, float w1, int b2, float w2)
    {
        using var t = new TestRuntime();
        var (root, lower, skin) = Strip(t);
        // Tip rests at 1 - 1 - 1 = -1, which the third bind pose below inverts.
        var tip = new Node("Tip") { LocalPosition = new Vector3(0, -1, 0) };
        tip.SetParent(lower, false);
        var weight = new BoneWeight(b0, w0, b1, w1, b2, w2);
        var vertex = new Vector3(1, -0.5f, 0.25f);
        // The old mesh's bind poses are read before the new mesh is assigned. The triangle names
        // the one vertex three times, just to give the mesh a valid index list.
        skin.Mesh = new Mesh
        {
            Vertices = [vertex], Normals = [Vector3.UnitX], Triangles = [0, 0, 0],
            BindPoses = [.. skin.Mesh!.BindPoses!, Invert(Matrix4x4.CreateTranslation(0, -1, 0))],
            BoneWeights = [weight],
        };
        skin.Bones = [.. skin.Bones, tip];
        // Turns about different axes keep the bones' matrices apart, so a weight applied to the
        // wrong bone shows up in the result.
        lower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        tip.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f);
        root.LocalPosition = new Vector3(2, 0, 1);

        // Dividing by the total gives each bone its share: weights 1 and 3 become 0.25 and 0.75,
        // and a lone 0.3 becomes 1.
        float total = w0 + w1 + w2;
        var expected = Vector3.Zero;
        foreach (var (bone, w) in new[] { (b0, w0), (b1, w1), (b2, w2) })
            expected += Vector3.Transform(vertex, skin.BoneMatrix(bone)) * (w / total);
        var baked = new Mesh();
        skin.BakeMesh(baked);
        Assert.True(Vector3.Distance(expected, baked.Vertices[0]) < 1e-5f, $"{baked.Vertices[0]} against {expected}");
        Assert.True(Vector3.Distance(expected, skin.GetVertexWorldPosition(0)) < 1e-5f);
    }

    /// <summary>
    /// With two bind poses, index 2 is the first out of range. A total of 0 cannot be normalised,
    /// and a negative weight is reported with the same words as NaN.
    /// </summary>
    [Theory]
    [InlineData(2, 1f, "bone index 2 has no bind pose")]
    [InlineData(0, 0f, "no bone has weight")]
    [InlineData(0, -1f, "not a finite number")]
    [InlineData(0, float.NaN, "not a finite number")]
    public void BadWeightsDamageTheMesh(int bone, float weight, string problem)
    {
        var mesh = new Mesh
        {
            Vertices = [Vector3.Zero], BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity],
            BoneWeights = [new BoneWeight(bone, weight)],
        };
        Assert.Contains(problem, mesh.Validate());
    }
}
