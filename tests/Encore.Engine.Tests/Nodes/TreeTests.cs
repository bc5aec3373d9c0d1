/*
 * Covers the node tree without stepping a loop: path lookup, sibling order, cloning, parenting,
 * transforms and component search. Most trees are built with new Node and need no runtime. The
 * cloning tests put references to nodes, components, collections and plain objects into
 * components, call Node.Instantiate, and check which references now point into the copy and which
 * stay shared. The transform tests compare against values worked out by hand or composed with
 * System.Numerics.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Engine.Tests.Nodes;

public class TreeTests
{
    /// <summary>
    /// Hidden is inactive while Deep beneath it keeps its own active flag, which lets tests tell a
    /// node's own state from the state it inherits.
    /// </summary>
    private static Node Screen()
    {
        var root = new Node("Panel");
        var bg = new Node("BG"); bg.SetParent(root, false);
        var top = new Node("TopConter"); top.SetParent(bg, false);
        new Node("_Button_Return").SetParent(top, false);
        var spaced = new Node("Bip001 L Hand"); spaced.SetParent(root, false);
        var hidden = new Node("Hidden"); hidden.SetParent(root, false); hidden.SetActive(false);
        new Node("Deep").SetParent(hidden, false);
        return root;
    }

    /// <summary>
    /// Matching is case-sensitive, spaces belong to the name, and an empty path or an empty segment
    /// finds nothing.
    /// </summary>
    [Theory]
    [InlineData("BG", "BG")]
    [InlineData("BG/TopConter/_Button_Return", "_Button_Return")]
    [InlineData("Bip001 L Hand", "Bip001 L Hand")]
    [InlineData("Hidden/Deep", "Deep")]
    [InlineData("BG/Missing", null)]
    [InlineData("bg", null)]
    [InlineData("BG//TopConter", null)]
    [InlineData("", null)]
    public void FindFollowsExactPaths(string path, string? expected) =>
        Assert.Equal(expected, Screen().Find(path)?.Name);

    [Fact]
    public void SiblingIndexCanBeMoved()
    {
        var root = new Node("R");
        foreach (var n in new[] { "a", "b", "c" }) new Node(n).SetParent(root, false);
        root.Find("c")!.SetAsFirstSibling();
        root.Find("a")!.SetSiblingIndex(99);
        // a, b, c becomes c, a, b after the first move; index 99 is then clamped to the end, which
        // gives c, b, a.
        Assert.Equal(["c", "b", "a"], root.Children.Select(c => c.Name));
        Assert.Equal(1, root.Find("b")!.SiblingIndex);
    }

    [Fact]
    public void CloneCopiesTheSubtreeNamesTheRootAndKeepsActiveState()
    {
        using var t = new TestRuntime();
        var template = Screen();
        // The target lies inside the subtree being cloned, so the copy's Target must become the
        // copied button and not the template's.
        template.Find("BG")!.AddComponent<Holder>().Target = template.Find("BG/TopConter/_Button_Return");
        template.SetActive(false);

        var copy = Node.Instantiate(template);

        Assert.Equal("Panel(Clone)", copy.Name);
        Assert.False(copy.ActiveSelf);
        Assert.False(copy.Find("Hidden")!.ActiveSelf);
        Assert.True(copy.Find("BG")!.ActiveSelf);
        var holder = copy.Find("BG")!.GetComponent<Holder>()!;
        Assert.Same(copy.Find("BG/TopConter/_Button_Return"), holder.Target);
        // A list shared between the two would let a change in the copy show up in the template.
        Assert.NotSame(template.Find("BG")!.GetComponent<Holder>()!.Items, holder.Items);
        Assert.Equal("Panel", template.Name);
    }

    public class Holder : Behaviour
    {
        public Node? Target;
        public List<int> Items = [1, 2];
    }

    /// <summary>
    /// The value sits in a private readonly field of a base class and there is no parameterless
    /// constructor. A cloner must therefore walk up the base types for fields, and cannot simply
    /// construct a new instance.
    /// </summary>
    public abstract class Based : Behaviour
    {
        private readonly int _hidden;
        protected Based(int hidden) => _hidden = hidden;
        public int Hidden => _hidden;
    }

    public sealed class Wired : Based
    {
        public Wired(int hidden) : base(hidden) { }
        public Matrix4x4 Pose;
        public string Label { get; set; } = "";
        public Node? Inside, Outside, Self;
        public Component? Sibling;
        public Action? Handler;
        public Shared? Kept;
    }

    /// <summary>
    /// Neither a node, a component nor a collection, so a clone keeps the same instance.
    /// </summary>
    public sealed class Shared;

    [Fact]
    public void ACloneCopiesEveryFieldAndRemapsOnlyWhatLiesInTheSubtree()
    {
        var elsewhere = new Node("Elsewhere");
        var template = new Node("Panel");
        var child = new Node("Child"); child.SetParent(template, false);
        var shared = new Shared();
        var wired = new Wired(42)
        {
            Pose = Matrix4x4.CreateTranslation(1, 2, 3), Label = "w", Inside = child, Outside = elsewhere, Self = template,
            Handler = () => { }, Kept = shared, Enabled = false,
        };
        child.AddComponent(wired);
        wired.Sibling = child.AddComponent<Holder>();

        // A type's first copies and those after it is copied often (by a copier made for it) are alike.
        for (int i = 0; i < 40; i++)
        {
            var copy = Node.Instantiate(template);
            var c = copy.Find("Child")!.GetComponent<Wired>()!;

            Assert.NotSame(wired, c);
            // Hidden is 42 only if the base class's private field was copied; Enabled shows that
            // state inherited from the engine's own types is carried over as well.
            Assert.Equal((42, "w", Matrix4x4.CreateTranslation(1, 2, 3), false), (c.Hidden, c.Label, c.Pose, c.Enabled));
            Assert.Same(copy.Find("Child"), c.Inside);
            Assert.Same(copy, c.Self);
            Assert.Same(copy.Find("Child")!.GetComponent<Holder>(), c.Sibling);
            // Elsewhere is outside the cloned subtree, so the reference is kept as it is.
            Assert.Same(elsewhere, c.Outside);
            Assert.Same(shared, c.Kept);
            // The handler is dropped rather than shared, so a copy starts with no delegate from
            // its template.
            Assert.Null(c.Handler);
            // Remapping must write to the copy alone and leave the template's fields as they were.
            Assert.Same(child, wired.Inside);
        }
    }

    private sealed class Registry : Component
    {
        /// <summary>
        /// The comparer ignores case so that a copy rebuilt with the default one fails the "SLOT"
        /// lookup.
        /// </summary>
        public Dictionary<string, Node> ByName = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<string> Seen = new(StringComparer.OrdinalIgnoreCase);
        public Queue<Node> Waiting = new();
        public Stack<int> Undo = new();
        public Node?[] Slots = [];
        public List<Component> Parts = [];
    }

    [Fact]
    public void ACloneGetsItsOwnCollectionsPointingIntoItsOwnTree()
    {
        var template = new Node("Panel");
        var slot = new Node("Slot"); slot.SetParent(template, false);
        var reg = template.AddComponent<Registry>();
        reg.ByName["slot"] = slot;
        reg.Seen.Add("a");
        reg.Waiting.Enqueue(slot);
        reg.Undo.Push(1); reg.Undo.Push(2);
        var outside = new Node("Outside");
        reg.Slots = [slot, null, outside];
        reg.Parts = [reg];

        var copy = Node.Instantiate(template);
        var creg = copy.GetComponent<Registry>()!;
        // Growing the copy's collections shows whether they are its own: the template's counts
        // below must not move.
        creg.ByName["extra"] = copy;
        creg.Seen.Add("b");
        creg.Waiting.Enqueue(copy);
        creg.Undo.Push(3);

        Assert.Equal((1, 1, 1, 2), (reg.ByName.Count, reg.Seen.Count, reg.Waiting.Count, reg.Undo.Count));
        Assert.Same(copy.Find("Slot"), creg.ByName["SLOT"]);          // remapped, comparer kept
        Assert.Same(copy.Find("Slot"), creg.Waiting.Peek());
        Assert.Contains("A", creg.Seen);
        // A stack enumerates from the top, so refilling one from a plain enumeration would reverse
        // it. Pushing 1, 2 and then 3 on the copy must read 3, 2, 1.
        Assert.Equal([3, 2, 1], creg.Undo);
        Assert.NotSame(reg.Slots, creg.Slots);
        // Within one array the inner node is remapped, null stays null and the outside node is
        // kept.
        Assert.Equal([copy.Find("Slot"), null, outside], creg.Slots);
        // The list held its own component, and that self-reference must lead to the clone.
        Assert.Same(creg, Assert.Single(creg.Parts));
    }

    [Fact]
    public void SetParentKeepsWorldPlacementOrLocalValues()
    {
        var a = new Node("A") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 2) };
        var kept = new Node("Kept") { LocalPosition = new Vector3(1, 2, 3) };
        kept.SetParent(a, keepWorld: true);
        AssertNear(new Vector3(1, 2, 3), kept.Position);
        // The world position is brought into the parent's space: (1 - 10) / 2 = -4.5, 2 / 2 = 1
        // and 3 / 2 = 1.5.
        AssertNear(new Vector3(-4.5f, 1, 1.5f), kept.LocalPosition);

        var local = new Node("Local") { LocalPosition = new Vector3(1, 2, 3) };
        local.SetParent(a, keepWorld: false);
        // Here the local values stay and the world position changes: 10 + 2 * 1 = 12, 2 * 2 = 4
        // and 2 * 3 = 6.
        AssertNear(new Vector3(12, 4, 6), local.Position);
    }

    [Fact]
    public void LookAtTurnsForwardTowardsTheTargetAndTranslateUsesOwnAxes()
    {
        var n = new Node("N") { LocalPosition = new Vector3(0, 0, 0) };
        n.LookAt(new Vector3(10, 0, 0));
        AssertNear(Vector3.UnitX, n.Forward);
        AssertNear(Vector3.UnitY, n.Up);

        n.Translate(new Vector3(0, 0, 2));
        // The node's own Z axis now points along world X, so the move of 2 shows up in X.
        AssertNear(new Vector3(2, 0, 0), n.Position);
        n.Translate(new Vector3(0, 0, 2), Space.World);
        AssertNear(new Vector3(2, 0, 2), n.Position);

        n.Rotate(new Vector3(0, 90, 0), Space.World);
        // A quarter turn about world Y takes +X to -Z.
        AssertNear(-Vector3.UnitZ, n.Forward);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(0, 90, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var n = new Node("N") { LocalEulerAngles = new Vector3(x, y, z) };
        var back = Rotations.FromEuler(n.LocalEulerAngles);
        // Different angles can describe one rotation, so rotations are compared and not angles.
        // The absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(back, n.LocalRotation)) > 0.9999f, $"{n.LocalEulerAngles}");
    }

    [Fact]
    public void ComponentsAreFoundOnTheNodeBelowAndAbove()
    {
        var root = Screen();
        root.Find("Hidden/Deep")!.AddComponent<Holder>();
        Assert.Null(root.GetComponentInChildren<Holder>());
        Assert.NotNull(root.GetComponentInChildren<Holder>(includeInactive: true));
        // The upward search includes the node it starts from, which is where the holder sits.
        Assert.NotNull(root.Find("Hidden/Deep")!.GetComponentInParent<Holder>());
        Assert.Single(root.GetComponentsInChildren<Holder>(includeInactive: true));
    }

    /// <summary>
    /// The second case has uneven scale with one negative factor, since a uniform scale of 1 could
    /// not reveal scale and rotation applied in the wrong order.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 0.5f, -1f)]
    public void TheLocalMatrixIsScaleThenRotationThenTranslation(float sx, float sy, float sz)
    {
        var node = new Node("N")
        {
            LocalPosition = new Vector3(3, -2, 7),
            LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, -1.1f, 2.5f),
            LocalScale = new Vector3(sx, sy, sz),
        };
        // System.Numerics treats vectors as rows, so the leftmost factor is applied first.
        var expected = Matrix4x4.CreateScale(node.LocalScale) * Matrix4x4.CreateFromQuaternion(node.LocalRotation)
            * Matrix4x4.CreateTranslation(node.LocalPosition);
        var m = node.LocalMatrix;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++) Assert.Equal(expected[r, c], m[r, c], 5);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
