using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui.Drawing;

namespace Encore.Engine.Ui;

/// <summary>
/// Something drawn in a canvas: it fills its node's rectangle with quads each frame. Graphics are drawn in
/// hierarchy order (later ones on top) and, when <see cref="RaycastTarget"/> is set, catch the pointer.
/// A disabled graphic is neither drawn nor hit.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    private bool _raycastTarget = true;

    // The pointer's hit is kept until something it was worked out from changes; this is one of those things.
    public bool RaycastTarget { get => _raycastTarget; set => UiSystem.SetListed(this, ref _raycastTarget, value); }

    /// <summary>A colour multiplied over <see cref="Color"/> when drawn: the tint a control puts on its target graphic.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>How the graphic is shaded (<see cref="UiMaterial"/>); none draws its picture × colour. Set by code, not stored.</summary>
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
        var comps = Node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshEffect { Enabled: true } m && !m.IsDestroyed) return true;
        return false;
    }

    /// <summary>Hands <paramref name="mesh"/> to every enabled mesh effect of the node, in component order.</summary>
    protected void RunMeshEffects(GlyphMesh mesh)
    {
        var comps = Node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshEffect { Enabled: true } m && !m.IsDestroyed) m.ModifyMesh(mesh);
    }
}
