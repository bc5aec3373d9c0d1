using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.Engine.Ui;

/// <summary>
/// A rectangle laid out inside its parent's rectangle. Anchors (0..1 of the parent's size) pick a reference
/// point or span; the pivot (0..1 of its own size) is the point the node's local position sits on.
/// The node's local position stays the truth, so moving the node directly (a tween, say) just works;
/// when the parent's size, the anchors or the pivot change, the node is shifted so the anchored position
/// (pivot relative to the anchor reference point) is kept. UI space is +X right, +Y up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _appliedReference;
    private bool _hasReference;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { Sync(); _anchorMin = value; Sync(); Changed(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { Sync(); _anchorMax = value; Sync(); Changed(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { Sync(); _pivot = value; Sync(); Changed(); } } }

    // Written and read by templates without shifting the node: a tree is read before its parents are linked,
    // so the reference point the node was placed against is stored with it.
    internal Vector2 StoredAnchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    internal Vector2 StoredAnchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    internal Vector2 StoredPivot { get => _pivot; set { _pivot = value; Changed(); } }
    internal Vector2 StoredReference { get => _appliedReference; set => _appliedReference = value; }
    internal bool StoredHasReference { get => _hasReference; set => _hasReference = value; }

    /// <summary>The size beyond the span of the anchors (the whole size when both anchors are equal).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Changed(); } } }

    /// <summary>The rectangle's size or anchoring changed: the part of its canvas that can follow lays out again.</summary>
    private void Changed() => NodeOrNull?.SizeChanged(rect: true);

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); var p = Node.LocalPosition; return new Vector2(p.X, p.Y) - _appliedReference; }
        set { Sync(); var p = Node.LocalPosition; Node.LocalPosition = new Vector3(value + _appliedReference, p.Z); }
    }

    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a, Node.LocalPosition.Z); }
        set { AnchoredPosition = new Vector2(value.X, value.Y); var p = Node.LocalPosition; Node.LocalPosition = p with { Z = value.Z }; }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta = _sizeDelta - delta;
            AnchoredPosition += delta * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta = _sizeDelta + delta;
            AnchoredPosition += delta * _pivot;
        }
    }

    /// <summary>The rectangle in the node's own space (the pivot at the origin).</summary>
    public UiRect Rect
    {
        get
        {
            var size = Size;
            return new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    // Anchors at one point (most widgets) make the size the size delta, with no walk up the parents.
    public Vector2 Size => _anchorMin == _anchorMax ? _sizeDelta : ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    public RectTransform? ParentRect => Node.Parent?.GetComponent<RectTransform>();

    private Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>Sets the size along one axis (0 = width, 1 = height), keeping the anchors and the pivot's place.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var span = ParentSize * (_anchorMax - _anchorMin);
        SizeDelta = axis == 0 ? _sizeDelta with { X = size - span.X } : _sizeDelta with { Y = size - span.Y };
    }

    public void SetSize(Vector2 size)
    {
        SetSizeWithCurrentAnchors(0, size.X);
        SetSizeWithCurrentAnchors(1, size.Y);
    }

    /// <summary>Stretches over the whole parent with no margins.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        var m = Node.WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    // The pointer is tested against every graphic each frame: the inverse is kept until the node moves.
    private Matrix4x4 _worldInverse;
    private bool _invertible;
    private int _inverseVersion = -1;

    private bool TryWorldInverse(out Matrix4x4 inverse)
    {
        int version = Node.TransformVersion;
        if (version != _inverseVersion)
        {
            _invertible = Matrix4x4.Invert(Node.WorldMatrix, out _worldInverse);
            _inverseVersion = version;
        }
        inverse = _worldInverse;
        return _invertible;
    }

    protected override void OnCloned(Component source) => _inverseVersion = -1;

    /// <summary>
    /// Where a window pixel (origin top left) lands in this rectangle's local space: straight through for
    /// screen-space canvases (<paramref name="camera"/> null), along the camera's ray onto the rectangle's plane
    /// otherwise. False when the ray misses the plane or the node is squashed to nothing.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screen, IUiCamera? camera, out Vector2 local)
    {
        local = default;
        Vector3 world;
        if (camera is not null)
        {
            var ray = camera.ScreenPointToRay(screen);
            var (origin, dir) = (ray.Origin, ray.Direction);
            var normal = Node.Forward;
            float denom = Vector3.Dot(normal, dir);
            if (MathF.Abs(denom) < 1e-6f) return false;
            float t = Vector3.Dot(Node.Position - origin, normal) / denom;
            if (t < 0) return false;
            world = origin + dir * t;
        }
        else
        {
            int height = Node.Runtime?.Backend.ScreenHeight ?? Engine.Runtime.CurrentOrNull?.Backend.ScreenHeight ?? 0;
            world = new Vector3(screen.X, height - screen.Y, 0f);
        }
        if (!TryWorldInverse(out var inv)) return false;
        var p = Vector3.Transform(world, inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Where the anchors put the pivot when the anchored position is zero, in the parent's space.</summary>
    private Vector2 Reference()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        var pr = parent.Rect;
        var min = pr.Min + pr.Size * _anchorMin;
        var max = pr.Min + pr.Size * _anchorMax;
        return min + (max - min) * _pivot;
    }

    /// <summary>Shifts the node when the anchor reference point moved since it was last seen.</summary>
    internal void Sync()
    {
        if (NodeOrNull is null) return;
        var r = Reference();
        if (!_hasReference)
        {
            _appliedReference = r;
            _hasReference = true;
            return;
        }
        if (r == _appliedReference) return;
        var delta = r - _appliedReference;
        _appliedReference = r;
        var p = Node.LocalPosition;
        Node.LocalPosition = new Vector3(p.X + delta.X, p.Y + delta.Y, p.Z);
    }
}
