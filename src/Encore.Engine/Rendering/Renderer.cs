using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore.Engine.Rendering;

/// <summary>
/// Something a camera draws: enabled renderers on active nodes whose layer the camera sees. Opaque materials
/// draw first, then transparent ones from the farthest to the nearest.
/// </summary>
public abstract class Renderer : Behaviour
{
    private RenderWorld? _world;

    /// <summary>The (shared) material; renderers without one draw in plain white.</summary>
    public Material? Material { get; set; }

    /// <summary>The layer of the renderer's node.</summary>
    public int Layer => Node.Layer;

    /// <summary>Adds what this renderer draws this frame to <paramref name="list"/>.</summary>
    internal abstract void Collect(DrawList list);

    internal static readonly Material DefaultMaterial = new(ShaderKind.Lit) { Name = "Default" };

    protected Material DrawMaterial => Material ?? DefaultMaterial;

    protected override void OnEnable()
    {
        _world = RenderWorld.Of(Runtime);
        _world.Add(this);
    }

    protected override void OnDisable()
    {
        _world?.Remove(this);
        _world = null;
    }
}

/// <summary>One mesh (or line) to draw with a world matrix and a material.</summary>
internal struct DrawItem
{
    public Mesh? Mesh;
    public Matrix4x4 World;
    public Material Material;
    public Renderer Source;
    public float Distance;
}

/// <summary>The items of one camera's pass, reused from frame to frame.</summary>
internal sealed class DrawList
{
    public DrawItem[] Items = new DrawItem[64];
    public int Count;
    private DrawItem[] _spare = new DrawItem[64];

    /// <summary>Moves opaque items before transparent ones, each keeping its order; returns the opaque count.</summary>
    public int PartitionOpaqueFirst()
    {
        if (_spare.Length < Items.Length) _spare = new DrawItem[Items.Length];
        int write = 0;
        for (int i = 0; i < Count; i++)
            if (!Items[i].Material.IsTransparent) _spare[write++] = Items[i];
        int opaque = write;
        for (int i = 0; i < Count; i++)
            if (Items[i].Material.IsTransparent) _spare[write++] = Items[i];
        (Items, _spare) = (_spare, Items);
        Array.Clear(_spare, 0, Count);
        return opaque;
    }

    public void Add(Mesh? mesh, in Matrix4x4 world, Material material, Renderer source)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
        ref var item = ref Items[Count++];
        item.Mesh = mesh;
        item.World = world;
        item.Material = material;
        item.Source = source;
        item.Distance = 0f;
    }

    public void Clear()
    {
        Array.Clear(Items, 0, Count);
        Count = 0;
    }
}
