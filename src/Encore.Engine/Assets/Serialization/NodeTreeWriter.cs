/*
 * Turns node trees into one byte array in two passes. The first numbers the nodes in depth-first
 * order, so that the second can store a reference to a node that is written later. The second
 * writes nodes, components and fields into Out, while names collect in a string table. Since that
 * table is complete only at the end, Write puts version and table in a separate head and appends
 * the body. NodeTreeReader rebuilds the same numbering from the order of the data, so both passes
 * must visit the same nodes in the same order.
 */
using Encore.Engine.Nodes;

namespace Encore.Engine.Assets.Serialization;

/// <summary>
/// Writes node trees (a template has one root, a scene several) with their names, order, active flags,
/// layers, tags, local transforms and registered components. References to nodes and components of the
/// same trees are stored as positions in the tree; references to assets by bundle and name.
/// </summary>
public sealed class NodeTreeWriter
{
    /// <summary>
    /// NodeTreeReader refuses any other number, so a change of layout needs a new one.
    /// </summary>
    internal const byte Version = 1;
    /// <summary>
    /// Shared with the reader. Roots are at depth 0, so 255 is the deepest level stored.
    /// </summary>
    internal const int MaxDepth = 256;

    /// <summary>
    /// Maps a string to its position in _stringList; the two grow together in StringIndex. Ordinal
    /// comparison keeps names that differ only in case apart.
    /// </summary>
    private readonly Dictionary<string, int> _strings = new(StringComparer.Ordinal);
    private readonly List<string> _stringList = new();
    /// <summary>
    /// Keyed by identity, so two nodes with equal content still get their own numbers.
    /// </summary>
    private readonly Dictionary<Node, int> _nodes = new(ReferenceEqualityComparer.Instance);
    private readonly IAssetLocator? _locator;

    private NodeTreeWriter(IAssetLocator? locator) => _locator = locator;

    /// <summary>
    /// The body only. Codecs write here too, and their string numbers refer to the table that Write
    /// places in front.
    /// </summary>
    internal ByteWriter Out { get; } = new(1024);

    public static byte[] Write(Node root, IAssetLocator? locator = null) => Write([root], locator);

    public static byte[] Write(IReadOnlyList<Node> roots, IAssetLocator? locator = null)
    {
        var w = new NodeTreeWriter(locator);
        // All roots are numbered before any is written, so a field in the first tree can refer to
        // a node in the last.
        foreach (var root in roots) w.IndexTree(root, 0);
        w.Out.Count(roots.Count);
        foreach (var root in roots) w.WriteNode(root);

        var head = new ByteWriter(64 + w._stringList.Count * 8);
        head.U8(Version);
        head.Count(w._stringList.Count);
        foreach (var s in w._stringList) head.Str(s);
        head.Bytes(w.Out.Written);
        return head.ToArray();
    }

    /// <summary>
    /// Parents get their number before their children: a root with children A and B, where A has a
    /// child C, gives root 0, A 1, C 2, B 3. A node met twice, for instance when it is passed as a
    /// root along with its own parent, throws, as one number could not stand for two places.
    /// </summary>
    private void IndexTree(Node node, int depth)
    {
        if (depth >= MaxDepth) throw new InvalidOperationException($"{node.Path}: trees deeper than {MaxDepth} levels are not stored");
        if (!_nodes.TryAdd(node, _nodes.Count)) throw new InvalidOperationException($"{node.Path} appears twice in the stored trees");
        foreach (var child in node.Children)
            if (!child.IsDestroyed) IndexTree(child, depth + 1);
    }

    internal int StringIndex(string s)
    {
        if (!_strings.TryGetValue(s, out int i))
        {
            i = _stringList.Count;
            _strings[s] = i;
            _stringList.Add(s);
        }
        return i;
    }

    /// <summary>
    /// Null and destroyed nodes both become -1, which the reader takes as no reference.
    /// </summary>
    internal int NodeIndex(Node? node)
    {
        if (node is null || node.IsDestroyed) return -1;
        return _nodes.TryGetValue(node, out int i) ? i
            : throw new InvalidOperationException($"a stored field refers to {node.Path}, which is outside the stored trees");
    }

    /// <summary>
    /// The index counts stored components only. With components A, a destroyed B and C, the
    /// reference to C gets index 1, because B is never written and the reader counts what it finds.
    /// </summary>
    internal (int Node, int Component) ComponentIndex(Component? component)
    {
        if (component is null || component.IsDestroyed) return (-1, -1);
        int node = NodeIndex(component.Node);
        int index = 0;
        foreach (var c in component.Node.Components)
        {
            if (ReferenceEquals(c, component)) return (node, index);
            if (!c.IsDestroyed && ComponentKinds.Find(c.GetType()) is not null) index++;
        }
        throw new InvalidOperationException($"{component} is not stored");
    }

    internal (string Bundle, string Name) Locate(Asset asset) => _locator?.Locate(asset) ?? ("", asset.Name);

    private void WriteNode(Node node)
    {
        Out.Count(StringIndex(node.Name));
        Out.Bool(node.ActiveSelf);
        Out.Count(node.Layer);
        Out.Count(StringIndex(node.Tag));
        var p = node.LocalPosition; var r = node.LocalRotation; var s = node.LocalScale;
        Out.F32(p.X); Out.F32(p.Y); Out.F32(p.Z);
        Out.F32(r.X); Out.F32(r.Y); Out.F32(r.Z); Out.F32(r.W);
        Out.F32(s.X); Out.F32(s.Y); Out.F32(s.Z);

        // The count precedes the components, so they are counted in a pass of their own, which
        // also rejects an unregistered kind before any component of this node is written.
        int stored = 0;
        foreach (var c in node.Components)
        {
            if (c.IsDestroyed) continue;
            if (ComponentKinds.Find(c.GetType()) is null)
                throw new InvalidOperationException($"{node.Path}: component {c.GetType().Name} is not a registered component kind");
            stored++;
        }
        Out.Count(stored);
        foreach (var c in node.Components)
        {
            if (c.IsDestroyed) continue;
            var kind = ComponentKinds.Find(c.GetType())!;
            Out.Count(StringIndex(kind.Id));
            // The length is known only after the fields are written, so its place is reserved and
            // patched. It covers the enabled flag and the fields but not itself, and lets the
            // reader skip a kind it does not know.
            int at = Out.ReserveU32();
            int start = Out.Length;
            // Written for every component, true when it is not a Behaviour, because the reader
            // takes a flag before it looks at the type.
            Out.Bool(c is not Behaviour b || b.Enabled);
            kind.WriteFields(c, this);
            Out.PatchU32(at, (uint)(Out.Length - start));
        }

        // Uses the same filter as IndexTree; a child counted in only one of them would shift the
        // numbers of later nodes.
        int kids = node.Children.Count(k => !k.IsDestroyed);
        Out.Count(kids);
        foreach (var child in node.Children)
            if (!child.IsDestroyed) WriteNode(child);
    }
}
