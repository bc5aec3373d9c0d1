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
    // Lists are sized from the stored counts, up to this many: a damaged count cannot ask for a large array.
    private const int MaxReservation = 64;
    private readonly List<Node> _nodes = new();
    private readonly List<Component?> _components = new();   // every node's, in node order
    private readonly List<int> _firstComponent = new();       // where each node's components start
    // A tree's few kinds, looked up once each by the string that names them rather than once per component.
    private readonly List<KindInTree> _kinds = new();
    private readonly List<Action> _deferred = new();
    private readonly IAssetResolver? _resolver;
    private Dictionary<(int, int, Type), Asset?>? _assets;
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

    /// <summary>Only once the whole tree is read: a node's components end where the next node's begin.</summary>
    internal Component? ComponentAt(int node, int component)
    {
        NodeAt(node);
        int first = _firstComponent[node];
        int count = (node + 1 < _firstComponent.Count ? _firstComponent[node + 1] : _components.Count) - first;
        return (uint)component < (uint)count ? _components[first + component] : throw new AssetFormatException($"component {node}/{component} is not in the tree");
    }

    private KindInTree? KindNamed(int name)
    {
        foreach (var k in _kinds)
            if (k.Name == name) return k.Kind is null ? null : k;
        var entry = new KindInTree(name, ComponentKinds.Find(String(name)));
        _kinds.Add(entry);
        return entry.Kind is null ? null : entry;
    }

    /// <summary>A component kind as this tree uses it: each field position remembers the string that named the
    /// field there and the field it found, so the components after the first match field names by number.</summary>
    private sealed class KindInTree(int name, ComponentKind? kind)
    {
        private (int Name, StoredField? Field)[] _fields = [];

        public int Name { get; } = name;

        public ComponentKind? Kind { get; } = kind;

        public StoredField? Field(int position, int name, NodeTreeReader reader)
        {
            if ((uint)position < (uint)_fields.Length && _fields[position].Name == name) return _fields[position].Field;
            var found = Kind!.FindField(reader.String(name), position);
            if (position < MaxReservation)
            {
                if (position >= _fields.Length)
                {
                    int old = _fields.Length;
                    Array.Resize(ref _fields, Math.Min(Math.Max(position + 1, old * 2), MaxReservation));
                    for (int i = old; i < _fields.Length; i++) _fields[i].Name = -1;
                }
                _fields[position] = (name, found);
            }
            return found;
        }
    }

    internal void Defer(Action fix) => _deferred.Add(fix);

    /// <summary>The asset named by strings <paramref name="bundle"/> and <paramref name="name"/> of the table, asked of
    /// the resolver once per tree (screens name the same sprites and fonts many times).</summary>
    internal Asset? ResolveAsset(int bundle, int name, Type type)
    {
        string bundleName = String(bundle), assetName = String(name);
        _assets ??= new Dictionary<(int, int, Type), Asset?>();
        if (_assets.TryGetValue((bundle, name, type), out var known)) return known;
        var asset = _resolver?.Resolve(bundleName, assetName, type);
        if (asset is null) Problem($"asset '{assetName}' in '{(bundleName.Length == 0 ? "this bundle" : bundleName)}' was not found");
        _assets[(bundle, name, type)] = asset;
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
        int count = In.ItemCount();
        var node = Node.Restore(name, active, layer, tag, position, rotation, scale, Math.Min(count, MaxReservation));
        _nodes.Add(node);
        _firstComponent.Add(_components.Count);

        for (int i = 0; i < count; i++)
        {
            int kindName = In.Count();
            string kindId = String(kindName);
            int length = (int)Math.Min(In.U32(), int.MaxValue);
            if (length > In.Remaining) throw new AssetFormatException($"component {kindId} passes the end of the data");
            int end = In.Position + length;
            var kind = KindNamed(kindName);
            if (kind is null)
            {
                Problem($"component kind '{kindId}' is not registered");
                In.Skip(length);
                _components.Add(null); // keeps the positions that references use
                continue;
            }
            var component = kind.Kind!.Create();
            bool enabled = In.Bool();
            if (component is Behaviour b) b.Enabled = enabled;
            int fields = In.ItemCount();
            for (int f = 0; f < fields; f++)
            {
                int fieldName = In.Count();
                int len = (int)Math.Min(In.U32(), int.MaxValue);
                if (len > end - In.Position) throw new AssetFormatException($"field {kindId}.{String(fieldName)} passes the end of its component");
                int fieldEnd = In.Position + len;
                var field = kind.Field(f, fieldName, this);
                if (field is null)
                {
                    Problem($"component kind '{kindId}' has no field '{String(fieldName)}'");
                    In.Skip(len);
                    continue;
                }
                field.Read(component, this);
                if (In.Position != fieldEnd) throw new AssetFormatException($"field {kindId}.{field.Name} does not match its stored length");
            }
            if (In.Position != end) throw new AssetFormatException($"component {kindId} does not match its stored length");
            node.RestoreComponent(component);
            _components.Add(component);
        }

        int kids = In.ItemCount();
        node.ReserveChildren(Math.Min(kids, MaxReservation));
        for (int i = 0; i < kids; i++) node.RestoreChild(ReadNode(depth + 1));
        return node;
    }
}
