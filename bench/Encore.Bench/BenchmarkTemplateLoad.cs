using System.Numerics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Assets.Serialization;
using Encore.Engine.Nodes;

namespace Encore.Bench;

/// <summary>
/// Reading a 500-node template from bundle bytes and instantiating it, 100 times, beside System.Text.Json
/// deserialising the same tree (as plain objects) 100 times. Target: a ratio of at most 1.0.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkTemplateLoad
{
    private const int Nodes = 500;
    private const int Rounds = 100;
    private byte[] _bundle = null!;
    private string _json = null!;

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

    public sealed record ComponentDto(string Kind, string? Text, int Size, float[]? Pivot, float[]? AnchorMin, float[]? AnchorMax, float[]? Position, float[]? SizeDelta);

    public sealed record NodeDto(string Name, bool Active, int Layer, string Tag, float[] Position, float[] Rotation, float[] Scale, List<ComponentDto> Components, List<NodeDto> Children);

    [GlobalSetup]
    public void SetUp()
    {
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
            n.SetParent(parents[(i - 1) / 4], false);
            n.AddComponent(new BenchRect { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Position = new Vector2(i, i), Size = new Vector2(100, 40) });
            if (i % 2 == 0) n.AddComponent(new BenchLabel { Text = "标签 " + i, Size = 28, Pivot = new Vector2(0.5f) });
            parents.Add(n);
        }
        _bundle = BundleFile.Write([("Screen", AssetKinds.Template, NodeTreeWriter.Write(root))]);
        _json = JsonSerializer.Serialize(ToDto(root));
    }

    private static NodeDto ToDto(Node n) => new(n.Name, n.ActiveSelf, n.Layer, n.Tag,
        [n.LocalPosition.X, n.LocalPosition.Y, n.LocalPosition.Z], [n.LocalRotation.X, n.LocalRotation.Y, n.LocalRotation.Z, n.LocalRotation.W],
        [n.LocalScale.X, n.LocalScale.Y, n.LocalScale.Z],
        n.Components.Select(c => c switch
        {
            BenchLabel l => new ComponentDto("bench.Label", l.Text, l.Size, [l.Pivot.X, l.Pivot.Y], null, null, null, null),
            BenchRect r => new ComponentDto("bench.Rect", null, 0, null, [r.AnchorMin.X, r.AnchorMin.Y], [r.AnchorMax.X, r.AnchorMax.Y], [r.Position.X, r.Position.Y], [r.Size.X, r.Size.Y]),
            _ => throw new InvalidOperationException(),
        }).ToList(),
        n.Children.Select(ToDto).ToList());

    [Benchmark(Baseline = true)]
    public int JsonDeserialise()
    {
        int count = 0;
        for (int i = 0; i < Rounds; i++) count += JsonSerializer.Deserialize<NodeDto>(_json)!.Children.Count;
        return count;
    }

    [Benchmark]
    public int LoadAndInstantiate()
    {
        int count = 0;
        for (int i = 0; i < Rounds; i++)
        {
            var bundle = Bundle.Open("uipanel/screen", "screen.asset", _bundle, Logger.Fallback)!;
            var copy = Node.Instantiate(bundle.LoadAsset<Node>("Screen")!);
            count += copy.ChildCount;
        }
        return count;
    }
}
