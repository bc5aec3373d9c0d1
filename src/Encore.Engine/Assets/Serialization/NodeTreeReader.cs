using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore.Engine.Assets.Serialization;

/// <summary>
/// Reads node trees written by <see cref="NodeTreeWriter"/> into standalone trees. Damaged data throws
/// <see cref="AssetFormatException"/>; a component of an unknown kind, or a field its kind no longer has,
/// is skipped and reported once through <see cref="Problems"/>.
/// </summary>
public sealed class NodeTreeReader
{
    private readonly List<Node> _nodes = new();
    private readonly List<List<Component?>> _components = new();
    private readonly List<Action> _deferred = new();
    private readonly IAssetResolver? _resolver;
    private string[] _strings = [];

    private NodeTreeReader(ByteReader input, IAssetResolver? resolver)
    {
        In = input;
        _resolver = resolver;
    }

    internal ByteReader In { get; }

    /// <summary>Component kinds and fields that were skipped, each named once.</summary>
    public List<string> Problems { get; } = new();

    public static IReadOnlyList<Node> Read(byte[] data, IAssetResolver? resolver = null) => Read(data, 0, data.Length, resolver, out _);

    public static IReadOnlyList<Node> Read(byte[] data, int offset, int length, IAssetResolver? resolver, out List<string> problems)
    {
        var r = new NodeTreeReader(new ByteReader(data, offset, length), resolver);
        problems = r.Problems;
        return r.ReadAll();
    }

    private IReadOnlyList<Node> ReadAll()
    {
        byte version = In.U8();
        if (version != NodeTreeWriter.Version) throw new AssetFormatException($"node tree version {version} is not read by this build");
        _strings = new string[In.ItemCount()];
        for (int i = 0; i < _strings.Length; i++) _strings[i] = In.Str();

        var roots = new Node[In.ItemCount()];
        for (int i = 0; i < roots.Length; i++) roots[i] = ReadNode(0);
        if (!In.AtEnd) throw new AssetFormatException("data follows the last node");
        foreach (var fix in _deferred) fix();
        return roots;
    }

    internal string String(int index) =>
        (uint)index < (uint)_strings.Length ? _strings[index] : throw new AssetFormatException($"string {index} is not in the table");

    internal Node NodeAt(int index) =>
        (uint)index < (uint)_nodes.Count ? _nodes[index] : throw new AssetFormatException($"node {index} is not in the tree");

    internal Component? ComponentAt(int node, int component)
    {
        NodeAt(node);
        var list = _components[node];
        return (uint)component < (uint)list.Count ? list[component] : throw new AssetFormatException($"component {node}/{component} is not in the tree");
    }

    internal void Defer(Action fix) => _deferred.Add(fix);

    internal Asset? ResolveAsset(string bundle, string name, Type type)
    {
        var asset = _resolver?.Resolve(bundle, name, type);
        if (asset is null) Problem($"asset '{name}' in '{(bundle.Length == 0 ? "this bundle" : bundle)}' was not found");
        return asset;
    }

    private void Problem(string text)
    {
        if (!Problems.Contains(text)) Problems.Add(text);
    }

    private Node ReadNode(int depth)
    {
        if (depth >= NodeTreeWriter.MaxDepth) throw new AssetFormatException($"tree deeper than {NodeTreeWriter.MaxDepth} levels");
        string name = String(In.Count());
        bool active = In.Bool();
        int layer = In.Count();
        if (layer > 31) throw new AssetFormatException($"layer {layer} is out of range");
        string tag = String(In.Count());
        var position = new Vector3(In.F32(), In.F32(), In.F32());
        var rotation = new Quaternion(In.F32(), In.F32(), In.F32(), In.F32());
        var scale = new Vector3(In.F32(), In.F32(), In.F32());
        var node = Node.Restore(name, active, layer, tag, position, rotation, scale);
        var comps = new List<Component?>();
        _nodes.Add(node);
        _components.Add(comps);

        int count = In.ItemCount();
        for (int i = 0; i < count; i++)
        {
            string kindId = String(In.Count());
            int length = (int)Math.Min(In.U32(), int.MaxValue);
            if (length > In.Remaining) throw new AssetFormatException($"component {kindId} passes the end of the data");
            int end = In.Position + length;
            var kind = ComponentKinds.Find(kindId);
            if (kind is null)
            {
                Problem($"component kind '{kindId}' is not registered");
                In.Skip(length);
                comps.Add(null); // keeps the positions that references use
                continue;
            }
            var component = kind.Create();
            bool enabled = In.Bool();
            if (component is Behaviour b) b.Enabled = enabled;
            int fields = In.ItemCount();
            for (int f = 0; f < fields; f++)
            {
                string field = String(In.Count());
                int len = (int)Math.Min(In.U32(), int.MaxValue);
                if (len > end - In.Position) throw new AssetFormatException($"field {kindId}.{field} passes the end of its component");
                int fieldEnd = In.Position + len;
                if (!kind.ReadField(component, field, f, this))
                {
                    Problem($"component kind '{kindId}' has no field '{field}'");
                    In.Skip(len);
                }
                else if (In.Position != fieldEnd) throw new AssetFormatException($"field {kindId}.{field} does not match its stored length");
            }
            if (In.Position != end) throw new AssetFormatException($"component {kindId} does not match its stored length");
            node.RestoreComponent(component);
            comps.Add(component);
        }

        int kids = In.ItemCount();
        for (int i = 0; i < kids; i++) node.RestoreChild(ReadNode(depth + 1));
        return node;
    }
}
