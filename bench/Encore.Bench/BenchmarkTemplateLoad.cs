/*
 * Builds one tree of nodes in SetUp and stores it twice, as an engine bundle in _bundle and as a
 * bare binary stream in _plain. PlainBinaryWalk rebuilds the tree from _plain through Unpack, and
 * LoadAndInstantiate opens _bundle, loads the template and copies it. Pack and Unpack share an
 * unmarked format, so a change to the order or type of a field in one must be made in the other.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Assets.Serialization;
using Encore.Engine.Nodes;

namespace Encore.Bench;

/// <summary>
/// Reading a 500-node template from bundle bytes and instantiating it, 100 times, beside a plain BinaryReader walk
/// that builds the same nodes and components from a hand-packed copy of the tree (no names of kinds or fields, no
/// checks): the ceiling of reading a tree. Target: a ratio of at most 2 (the engine reads a template and copies it).
/// </summary>
[MemoryDiagnoser]
public class BenchmarkTemplateLoad
{
    private const int Nodes = 500;
    /// <summary>
    /// Both benchmarks loop this often inside one invocation, so a reported time covers 100 loads,
    /// not one.
    /// </summary>
    private const int Rounds = 100;
    private byte[] _bundle = null!;
    private byte[] _plain = null!;

    public sealed class BenchLabel : Engine.Nodes.Component
    {
        public string? Text;
        public int Size;
        public Vector2 Pivot;
    }

    public sealed class BenchRect : Engine.Nodes.Component
    {
        public Vector2 AnchorMin, AnchorMax, Position, Size;
    }

    [GlobalSetup]
    public void SetUp()
    {
        // Both kinds are registered with their field getters and setters before the tree is
        // written to the bundle below.
        ComponentKinds.Register<BenchLabel>("bench.Label", f => f
            .Add("text", c => c.Text, (c, v) => c.Text = v).Add("size", c => c.Size, (c, v) => c.Size = v).Add("pivot", c => c.Pivot, (c, v) => c.Pivot = v));
        ComponentKinds.Register<BenchRect>("bench.Rect", f => f
            .Add("anchorMin", c => c.AnchorMin, (c, v) => c.AnchorMin = v).Add("anchorMax", c => c.AnchorMax, (c, v) => c.AnchorMax = v)
            .Add("pos", c => c.Position, (c, v) => c.Position = v).Add("size", c => c.Size, (c, v) => c.Size = v));

        var root = new Node("Screen");
        var parents = new List<Node> { root };
        for (int i = 1; i < Nodes; i++)
        {
            var n = new Node("Item_" + i) { LocalPosition = new Vector3(i, -i, 0) };
            // parents[i] holds node i, so this makes a tree with four children per node: nodes 1
            // to 4 go under the root, 5 to 8 under node 1, and node 499 under node 124. The index
            // is below i, so the parent is already in the list.
            n.SetParent(parents[(i - 1) / 4], false);
            n.AddComponent(new BenchRect { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Position = new Vector2(i, i), Size = new Vector2(100, 40) });
            if (i % 2 == 0) n.AddComponent(new BenchLabel { Text = "标签 " + i, Size = 28, Pivot = new Vector2(0.5f) });
            parents.Add(n);
        }
        _bundle = BundleFile.Write([("Screen", AssetKinds.Template, NodeTreeWriter.Write(root))]);
        var packed = new MemoryStream();
        // Disposing the writer flushes it before the bytes are copied out.
        using (var w = new BinaryWriter(packed, System.Text.Encoding.UTF8, leaveOpen: true)) Pack(w, root);
        _plain = packed.ToArray();
    }

    /// <summary>
    /// Writes a node, then its children depth first, with counts ahead of the components and the
    /// children. Only BenchLabel and BenchRect may sit on a node: another component would be
    /// counted but write no bytes, and the reader would lose its place.
    /// </summary>
    private static void Pack(BinaryWriter w, Node n)
    {
        w.Write(n.Name);
        w.Write(n.ActiveSelf);
        w.Write(n.Layer);
        w.Write(n.Tag);
        Write(w, n.LocalPosition);
        var q = n.LocalRotation;
        w.Write(q.X); w.Write(q.Y); w.Write(q.Z); w.Write(q.W);
        Write(w, n.LocalScale);
        w.Write(n.Components.Count);
        foreach (var c in n.Components)
            switch (c)
            {
                // BinaryWriter rejects a null string, so a null Text is stored as "" and comes
                // back empty rather than null.
                case BenchLabel l: w.Write((byte)0); w.Write(l.Text ?? ""); w.Write(l.Size); Write(w, l.Pivot); break;
                case BenchRect r: w.Write((byte)1); Write(w, r.AnchorMin); Write(w, r.AnchorMax); Write(w, r.Position); Write(w, r.Size); break;
            }
        w.Write(n.ChildCount);
        foreach (var child in n.Children) Pack(w, child);
    }

    private static void Write(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    private static void Write(BinaryWriter w, Vector2 v) { w.Write(v.X); w.Write(v.Y); }
    /// <summary>
    /// C# evaluates arguments left to right, so the reads follow the X, Y, Z order in which Write
    /// stored them.
    /// </summary>
    private static Vector3 Read3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    private static Vector2 Read2(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());

    private static Node Unpack(BinaryReader r)
    {
        var n = new Node(r.ReadString());
        bool active = r.ReadBoolean();
        n.Layer = r.ReadInt32();
        n.Tag = r.ReadString();
        n.LocalPosition = Read3(r);
        n.LocalRotation = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        n.LocalScale = Read3(r);
        for (int c = r.ReadInt32(); c > 0; c--)
        {
            // Object initialisers run in written order, so the order of the members here is the
            // order in the stream; sorting them differently would misread the data.
            if (r.ReadByte() == 0) n.AddComponent(new BenchLabel { Text = r.ReadString(), Size = r.ReadInt32(), Pivot = Read2(r) });
            else n.AddComponent(new BenchRect { AnchorMin = Read2(r), AnchorMax = Read2(r), Position = Read2(r), Size = Read2(r) });
        }
        // Each child is rebuilt with its whole subtree before it is attached to its parent.
        for (int k = r.ReadInt32(); k > 0; k--) Unpack(r).SetParent(n, false);
        // The flag was read near the start of the record but is applied last, once components and
        // children are in place.
        n.SetActive(active);
        return n;
    }

    [Benchmark(Baseline = true)]
    public int PlainBinaryWalk()
    {
        int count = 0;
        for (int i = 0; i < Rounds; i++)
        {
            using var reader = new BinaryReader(new MemoryStream(_plain, writable: false));
            // The root has four children, so 100 rounds return 400. The sum gives the benchmark a
            // result that depends on the work.
            count += Unpack(reader).ChildCount;
        }
        return count;
    }

    [Benchmark]
    public int LoadAndInstantiate()
    {
        int count = 0;
        for (int i = 0; i < Rounds; i++)
        {
            // The bundle is opened anew in each round, so opening it and loading the template are
            // part of the measured time along with the copy.
            var bundle = Bundle.Open("uipanel/screen", "screen.asset", _bundle, Logger.Fallback)!;
            var copy = Node.Instantiate(bundle.LoadAsset<Node>("Screen")!);
            count += copy.ChildCount;
        }
        return count;
    }
}
