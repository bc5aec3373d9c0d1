using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui.Drawing;

namespace Encore.Engine.Ui;

/// <summary>
/// Something drawn in a canvas: it fills its node's rectangle with quads. Graphics are drawn in hierarchy order
/// (later ones on top) and, when <see cref="RaycastTarget"/> is set, catch the pointer. A disabled graphic is
/// neither drawn nor hit. The engine's images and texts keep their quads from frame to frame and build them again
/// only when they report a change (<see cref="SetVerticesDirty"/>) or something they were built from moved
/// (<see cref="BuiltQuads.Key"/>); other graphics, and any with a material or a mesh effect, are built every frame.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;
    private Color _color = Color.White;
    private Color _tint = Color.White;

    public Color Color { get => _color; set => SetDrawn(ref _color, value); }

    private bool _raycastTarget = true;

    // The pointer's hit is kept until something it was worked out from changes; this is one of those things.
    public bool RaycastTarget { get => _raycastTarget; set => UiSystem.SetListed(this, ref _raycastTarget, value); }

    /// <summary>A colour multiplied over <see cref="Color"/> when drawn: the tint a control puts on its target graphic.</summary>
    public Color Tint { get => _tint; set => SetDrawn(ref _tint, value); }

    /// <summary>How the graphic is shaded (<see cref="UiMaterial"/>); none draws its picture × colour. Set by code, not
    /// stored. A material can change under the graphic, so a graphic with one is built every frame.</summary>
    public Material? Material { get; set; }

    public RectTransform RectTransform => _rect ??= Node.GetOrAddComponent<RectTransform>();

    /// <summary>The alpha of <see cref="Color"/>; fades change it.</summary>
    public float Alpha { get => Color.A; set => Color = Color with { A = value }; }

    protected override void Awake() => _ = RectTransform;

    /// <summary>Adds this graphic's quads in its rectangle's space.</summary>
    protected internal abstract void Populate(UiMeshBuilder mesh);

    /// <summary>Whether a point in this node's local space lands on the graphic. The UI keeps the pointer's hit while
    /// the lists of graphics and their placements stay as they were, so what an override reads beyond the
    /// rectangle must, when it changes, be reported as a lists change.</summary>
    public virtual bool HitTest(Vector2 local) => RectTransform.Rect.Contains(local);

    /// <summary>Its building threw once: the UI draws it no more.</summary>
    internal bool BuildFailed;

    /// <summary>The quads last built for the UI's layers (not for other builders).</summary>
    internal readonly BuiltQuads Kept = new();

    /// <summary>Whether everything this graphic draws from is reported through <see cref="SetVerticesDirty"/> or read
    /// into <see cref="BuiltQuads.Key"/>, so its quads can be kept; off, they are built every frame.</summary>
    private protected virtual bool KeepsQuads => false;

    /// <summary>The texture whose pixels (and so whose size and whether it loaded) the quads were built from.</summary>
    private protected virtual int TextureVersion => 0;

    /// <summary>What this graphic draws changed: its quads are built again when next drawn.</summary>
    protected internal void SetVerticesDirty() => Kept.Valid = false;

    /// <summary>Stores a value the quads are built from; a changed value has them built again.</summary>
    private protected void SetDrawn<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Kept.Valid = false;
    }

    /// <summary>Marks every graphic on <paramref name="node"/> changed (an effect beside them changed).</summary>
    internal static void SetVerticesDirty(Node? node)
    {
        if (node is null) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g) g.Kept.Valid = false;
    }

    /// <summary>What the kept quads must have been built from to be used again, or null when they cannot be kept.</summary>
    internal BuiltQuads.Key? KeyFor(in GraphicEntry e, float screenHeight, bool snap)
    {
        if (!KeepsQuads || Material is not null || HasMeshEffect()) return null;
        var node = Node;
        return new BuiltQuads.Key(node.TransformVersion, node.ComponentStateVersion, TextureVersion, e.Clip, RectTransform.Rect,
            e.Alpha, screenHeight, snap);
    }

    internal void Build(UiMeshBuilder mesh)
    {
        int start = mesh.Count;
        mesh.SetTint(Tint);
        mesh.SetMaterial(Material, RectTransform.Rect);
        Populate(mesh);
        var comps = Node.Components;
        if (this is not Text)
        {
            GlyphMesh? vertices = null;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is MeshEffect { Enabled: true } m && !m.IsDestroyed)
                {
                    if (vertices is null)
                    {
                        vertices = ShapeVertices;
                        vertices.SetOpaque(4 * (mesh.Count - start));
                    }
                    m.ModifyMesh(vertices);
                }
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is TextEffect { Enabled: true } e && !e.IsDestroyed) e.Apply(mesh, start);
    }

    [ThreadStatic] private static GlyphMesh? shapeVertices;

    private static GlyphMesh ShapeVertices => shapeVertices ??= new GlyphMesh();

    /// <summary>Whether an enabled <see cref="MeshEffect"/> sits on this graphic's node.</summary>
    protected bool HasMeshEffect()
    {
        // Asked of every listed graphic each frame a window draws; the answer stands while the node's components do.
        var node = Node;
        var kept = Kept;
        if (kept.EffectsSeen == node.ComponentStateVersion) return kept.HasMeshEffect;
        bool found = false;
        var comps = node.Components;
        for (int i = 0; i < comps.Count && !found; i++)
            found = comps[i] is MeshEffect { Enabled: true } m && !m.IsDestroyed;
        (kept.EffectsSeen, kept.HasMeshEffect) = (node.ComponentStateVersion, found);
        return found;
    }

    /// <summary>Hands <paramref name="mesh"/> to every enabled mesh effect of the node, in component order.</summary>
    protected void RunMeshEffects(GlyphMesh mesh)
    {
        var comps = Node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshEffect { Enabled: true } m && !m.IsDestroyed) m.ModifyMesh(mesh);
    }
}
