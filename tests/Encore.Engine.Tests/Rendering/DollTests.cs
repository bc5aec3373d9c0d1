/*
 * Checks how clothing parts join a doll: the bones of each skinned piece are found by name in the
 * doll's skeleton, detaching removes one instance, and a cloned doll uses its own bones. LiveDoll
 * puts a doll into the runtime's active scene, and the tests then attach parts taken by index from
 * TestDolls.Outfit or built with TestDolls.Part. The runtime's warnings show whether a bone was
 * missing. The last test carries on into the render world and counts the draw calls.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Testing;

namespace Encore.Engine.Tests.Rendering;

public class DollTests
{
    /// <summary>
    /// The runtime must be open first, since the doll becomes a root of its active scene. The doll
    /// already carries its avatar component, so none is added here.
    /// </summary>
    private static (Node Doll, DollAvatar Avatar) LiveDoll(TestRuntime t)
    {
        var doll = TestDolls.Doll();
        t.Runtime.Scenes.ActiveScene.AddRoot(doll);
        return (doll, doll.GetComponent<DollAvatar>()!);
    }

    [Fact]
    public void AttachingAPartBindsEachPieceToTheDollsBoneOfTheSameName()
    {
        using var t = new TestRuntime();
        var (doll, avatar) = LiveDoll(t);
        // Parts are picked by position: 0 is the head, 1 the coat, 2 the legs, 3 the shoes and 4
        // the hands. A change of that order breaks the names expected in this class.
        var coat = TestDolls.Outfit(Color.White, Color.Black)[1];
        Node? reported = null;

        var instance = avatar.Attach(coat, n => reported = n);

        Assert.Equal("Coat(Clone)", instance.Name);
        // The callback has already run when Attach returns, and it got the same instance.
        Assert.Same(instance, reported);
        Assert.Same(doll, instance.Parent);
        foreach (var skin in instance.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            for (int i = 0; i < skin.Bones.Length; i++)
            {
                var bone = skin.Bones[i]!;
                // Both halves matter: a bone inside the attached instance is also below the doll,
                // but it would not move with the doll's skeleton.
                Assert.True(bone.IsChildOf(doll) && !bone.IsChildOf(instance), $"{skin.Node.Name} is bound outside the doll's skeleton");
                Assert.Equal(skin.BoneNames[i], bone.Name);
            }
            Assert.Equal("Bip001 Pelvis", skin.RootBone!.Name);
        }
        Assert.Empty(t.Warnings);
    }

    [Fact]
    public void ABoundPieceFollowsItsBoneWhenTheSkeletonMoves()
    {
        using var t = new TestRuntime();
        var (doll, avatar) = LiveDoll(t);
        var hands = avatar.Attach(TestDolls.Outfit(Color.White, Color.Black)[4]);
        var left = hands.Find("hand L")!.GetComponent<SkinnedMeshRenderer>()!;
        var bone = doll.FindDeep("Bip001 L Hand")!;
        var before = left.GetVertexWorldPosition(0);

        // Neither change touches the hand bone itself, so its new place comes from the nodes above
        // it.
        doll.FindDeep("Bip001 L UpperArm")!.LocalEulerAngles = new Vector3(0, 0, 90);
        doll.LocalPosition = new Vector3(3, 0, 0);

        // The vertex goes straight through the bone's world matrix with no bind pose in between,
        // so these pieces are modelled in the space of their bone.
        var expected = Vector3.Transform(left.Mesh!.Vertices[0], bone.WorldMatrix);
        Assert.True(Vector3.Distance(expected, left.GetVertexWorldPosition(0)) < 1e-4f);
        Assert.True(Vector3.Distance(before, expected) > 0.5f, "the hand did not move with the arm");
        // The bake is compared with the same world position. Vertices left relative to the piece's
        // node would be off, as that node moved 3 units with the doll.
        var baked = new Mesh();
        left.BakeMesh(baked);
        Assert.True(Vector3.Distance(expected, baked.Vertices[0]) < 1e-4f);
    }

    [Fact]
    public void DetachingRemovesExactlyThatInstance()
    {
        using var t = new TestRuntime();
        var (doll, avatar) = LiveDoll(t);
        var outfit = TestDolls.Outfit(Color.White, Color.Black);
        var coat = avatar.Attach(outfit[1]);
        // Two instances of one template have the same name, so Detach has to go by the instance
        // and not by its name.
        var secondCoat = avatar.Attach(outfit[1]);
        var shoes = avatar.Attach(outfit[3]);
        int bones = TestDolls.Skeleton.Length;

        Assert.True(avatar.Detach(secondCoat));

        Assert.True(secondCoat.IsDestroyed);
        Assert.False(coat.IsDestroyed || shoes.IsDestroyed);
        Assert.Equal([coat, shoes], avatar.Attached);
        Assert.Equal(["Bip001", "Coat(Clone)", "Shoes(Clone)"], doll.Children.Select(c => c.Name));
        // The skeleton keeps its node count: detaching a part takes no bones with it.
        Assert.Equal(bones, CountNodes(doll.Find("Bip001")!));
        // An instance already detached gives false, and so does the template, which was only
        // copied and never attached itself.
        Assert.False(avatar.Detach(secondCoat));
        Assert.False(avatar.Detach(outfit[3]));
    }

    /// <summary>
    /// Counts the node itself and everything below it, so a leaf gives 1.
    /// </summary>
    private static int CountNodes(Node n) => 1 + n.Children.Sum(CountNodes);

    [Fact]
    public void APieceWithAnUnknownBoneLandsAtTheRootWithOneLogLine()
    {
        using var t = new TestRuntime();
        var (doll, avatar) = LiveDoll(t);
        var shape = new TestDolls.Shape("Bip001 Tail", PrimitiveType.Cube, Vector3.One * 0.1f, Vector3.Zero);
        // Two pieces name the missing bone and the third names a real one with spaces around it.
        // The first two must fall back to the pelvis, the third must still find its spine.
        var tail = TestDolls.Part("Tail", Color.White,
            ("tail", [shape]), ("tail tip", [shape with { Offset = Vector3.UnitZ }]), ("spine", [shape with { Bone = "  Bip001 Spine " }]));

        var instance = avatar.Attach(tail);

        var root = doll.FindDeep("Bip001 Pelvis");
        Assert.Same(root, instance.Find("tail")!.GetComponent<SkinnedMeshRenderer>()!.Bones[0]);
        Assert.Same(root, instance.Find("tail tip")!.GetComponent<SkinnedMeshRenderer>()!.Bones[0]);
        Assert.Same(doll.FindDeep("Bip001 Spine"), instance.Find("spine")!.GetComponent<SkinnedMeshRenderer>()!.Bones[0]);
        // Two pieces miss the same bone but only one line is logged, and the padded name adds
        // none.
        var warning = Assert.Single(t.Warnings);
        Assert.Contains("Bip001 Tail", warning);
    }

    [Fact]
    public void BonesAreFoundByNameAnywhereInTheSubtreeButNotInsideAttachedParts()
    {
        using var t = new TestRuntime();
        var (doll, avatar) = LiveDoll(t);
        // A part that brings a skeleton copy of its own: its bones must not capture later parts.
        var withSkeleton = TestDolls.Part("Cape", Color.White, ("cape", [new TestDolls.Shape("Bip001 Spine", PrimitiveType.Quad, Vector3.One, Vector3.Zero)]));
        // Gives the doll's subtree a second node with a real bone's name once the cape is
        // attached. The coat comes after it, so its lookup meets both.
        new Node("Bip001 Spine").SetParent(withSkeleton, false);
        var cape = avatar.Attach(withSkeleton);
        var coat = avatar.Attach(TestDolls.Outfit(Color.White, Color.Black)[1]);

        var spine = avatar.FindBone("Bip001 Spine");
        Assert.False(spine!.IsChildOf(cape));
        Assert.Same(spine, cape.Find("cape")!.GetComponent<SkinnedMeshRenderer>()!.Bones[0]);
        Assert.Same(spine, coat.Find("belly")!.GetComponent<SkinnedMeshRenderer>()!.Bones[0]);
        Assert.Same(doll.FindDeep("Bip001 Head"), DollAvatar.FindBone(doll, " Bip001 Head"));
        // A plain lookup answers null for an unknown name; the fall back to the pelvis belongs to
        // attaching.
        Assert.Null(avatar.FindBone("Bip001 Wing"));
    }

    [Fact]
    public void ACloneOfADressedDollDrawsWithItsOwnBones()
    {
        using var t = new TestRuntime();
        var (doll, avatar) = LiveDoll(t);
        avatar.Attach(TestDolls.Outfit(Color.White, Color.Black)[0]);

        var copy = Node.Instantiate(doll);
        var copyAvatar = copy.GetComponent<DollAvatar>()!;
        var face = copy.Find("Head(Clone)/face")!.GetComponent<SkinnedMeshRenderer>()!;

        // A clone that kept the old references would be drawn with the first doll's bones.
        Assert.Same(copy.FindDeep("Bip001 Head"), face.Bones[0]);
        Assert.Same(copy.Find("Head(Clone)"), Assert.Single(copyAvatar.Attached));
        Assert.True(copyAvatar.Detach(copy.Find("Head(Clone)")!));
        // The lists are separate too: detaching from the copy leaves the first doll dressed.
        Assert.Single(avatar.Attached);
    }

    [Fact]
    public void SkinnedPiecesDrawOnePartPerBone()
    {
        using var t = new TestRuntime();
        var (doll, avatar) = LiveDoll(t);
        CameraTests.MakeCamera(false, 0.3f, 60f, new Vector3(0, 1, -4), Vector3.Zero, "Cam");
        avatar.Attach(TestDolls.Outfit(Color.White, Color.Black)[2]);
        t.Step();
        var sink = new RecordingSink();

        RenderWorld.Of(t.Runtime).Draw(sink);

        // "legs" is one mesh over both thighs: one draw for each.
        Assert.Equal(2, sink.Calls.Count(c => c == "mesh Cam legs"));
        // The total is fixed as well, so any extra call in the frame fails here, not only one for
        // the legs.
        Assert.Equal(2 + 6, sink.Calls.Count);
    }
}
