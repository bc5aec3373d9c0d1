using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui.Layout;

namespace Encore.Engine.Ui;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in window pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Fills the window and lies at the far plane of <see cref="Canvas.Camera"/>: drawn by that camera as its
    /// backdrop, after it clears and before its 3D, so cameras of a higher depth draw over it (a doll over a
    /// screen's background). Without a camera that draws to the window, it is drawn like the overlays.</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle placed in the 3D world (head plates), projected through <see cref="Canvas.Camera"/>.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree (or, nested, a part of one with its own draw order). Screen-space canvases take the
/// window's size divided by the scale of their <see cref="CanvasScaler"/>, so their world space is window
/// pixels with +Y up (origin at the lower left). Canvases are drawn after the 3D cameras: camera and world
/// canvases first, then overlays, each group by <see cref="SortingOrder"/>, then by the order they were enabled;
/// a camera canvas whose camera draws to the window is drawn earlier, by that camera.
/// </summary>
public sealed class Canvas : Behaviour, ISubtreeWatcher
{
    private float _scaleFactor = 1f;
    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    private bool _layoutDirty = true;
    private (int Width, int Height, float Scale, CanvasRenderMode Mode)? _fitted;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set { if (_renderMode == value) return; _renderMode = value; _fitted = null; _layoutDirty = true; NodeOrNull?.Runtime?.GetSystem<UiSystem>()?.ListsChanged(); }
    }

    private int _sortingOrder;
    private bool _overrideSorting;

    public int SortingOrder { get => _sortingOrder; set => UiSystem.SetListed(this, ref _sortingOrder, value); }

    /// <summary>A screen-space canvas drawn pixel-perfect puts every corner on a whole window pixel (crisp edges,
    /// but moving and scaled pictures step from pixel to pixel); off, corners stay where the layout puts them.</summary>
    public bool PixelPerfect { get; set; }

    /// <summary>For a nested canvas: draw its subtree as its own layer at <see cref="SortingOrder"/>
    /// instead of in its parent's hierarchy order.</summary>
    public bool OverrideSorting { get => _overrideSorting; set => UiSystem.SetListed(this, ref _overrideSorting, value); }

    private IUiCamera? _camera;

    /// <summary>The camera of a camera-space or world-space canvas (projection and pointer rays), usually a
    /// <see cref="Rendering.Camera"/>; a destroyed camera reads as none.</summary>
    public IUiCamera? Camera
    {
        get => _camera is EngineObject { IsDestroyed: true } ? null : _camera;
        set => UiSystem.SetListed(this, ref _camera, value);
    }

    /// <summary>Window pixels per canvas unit, as last laid out.</summary>
    public float ScaleFactor => RootCanvas._scaleFactor;

    /// <summary>True when no enabled canvas lies above this one, or when it stands in the world (3D text under a
    /// screen canvas stays in the world, seen through its own camera).</summary>
    public bool IsRoot => RenderMode == CanvasRenderMode.WorldSpace || FindParentCanvas() is null;

    /// <summary>True when this canvas is drawn as a layer of its own.</summary>
    public bool IsLayer => IsRoot || OverrideSorting;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.RenderMode != CanvasRenderMode.WorldSpace && c.FindParentCanvas() is { } p) c = p;
            return c;
        }
    }

    internal Canvas? FindParentCanvas()
    {
        for (var n = NodeOrNull?.Parent; n is not null; n = n.Parent)
            if (n.GetComponent<Canvas>() is { Enabled: true } c) return c;
        return null;
    }

    protected override void Awake() => Node.GetOrAddComponent<RectTransform>();

    protected override void OnEnable()
    {
        _layoutDirty = true;
        _fitted = null;
        UiSystem.For(Runtime).Register(this);
    }

    /// <summary>True when a rectangle, a size source or the shape of the tree changed below this canvas since
    /// it was last laid out.</summary>
    internal bool LayoutDirty => _layoutDirty;

    /// <summary>Layout passes run over this canvas's tree (for tests and benches).</summary>
    internal int LayoutPasses { get; private set; }

    // A changed shape lays out the changed node's subtree, or its parent's when a layout group there places its
    // children (a node come, gone, switched or reordered among them), as a changed rectangle would.
    void ISubtreeWatcher.SubtreeChanged(Node from)
    {
        NodeOrNull?.Runtime?.GetSystem<UiSystem>()?.ListsChanged();
        ((ISubtreeWatcher)this).SizeChanged(from, rect: true);
    }

    // The parts of the tree to lay out again when its shape is unchanged: the top of what one changed size can move.
    private readonly List<Node> _parts = new();
    private readonly List<Node> _laying = new();

    // More changed parts than this in one frame lay the whole tree out instead.
    private const int MaxParts = 32;

    void ISubtreeWatcher.SizeChanged(Node from, bool rect)
    {
        var node = NodeOrNull;
        if (node is null) return;
        var ui = node.Runtime?.GetSystem<UiSystem>();
        if (rect && ui is not null) ui.RectEpoch++;
        // Only a root canvas lays out; a nested one hears its subtree's changes too and leaves them to the root.
        if (_layoutDirty || RenderMode != CanvasRenderMode.WorldSpace && FindParentCanvas() is not null) return;
        var part = PartToLayOut(from, node, rect);
        for (int i = 0; i < _parts.Count; i++)
            if (_parts[i] == part) return;
        if (_parts.Count >= MaxParts) { _layoutDirty = true; _parts.Clear(); return; }
        _parts.Add(part);
    }

    // A size or size source on a node moves its own subtree; where its parent's layout group places children by
    // their rectangles (a changed rectangle), the parent arranges its children again. A changed size source is laid
    // out on its own node, and its group arranges again only if the node then asks for other sizes (LayOutPart).
    private static Node PartToLayOut(Node from, Node canvas, bool rect)
    {
        if (!rect || from == canvas || from.Parent is not { } parent || GroupOf(parent) is null) return from;
        return parent;
    }

    private static LayoutGroup? GroupOf(Node node)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup { Enabled: true } g && !g.IsDestroyed) return g;
        return null;
    }

    /// <summary>Lays the tree out again if its shape changed, or else only the parts a changed size can move; a
    /// pass that moves rectangles itself (content sized from children laid out in the same pass) is followed by
    /// another, a few at most.</summary>
    internal void LayOutIfDirty()
    {
        for (int pass = 0; pass < 3 && (_layoutDirty || _parts.Count > 0); pass++)
        {
            LayoutPasses++;
            if (_layoutDirty)
            {
                _layoutDirty = false;
                _parts.Clear();
                LayoutPass.Run(Node);
                continue;
            }
            _laying.Clear();
            _laying.AddRange(_parts);
            _parts.Clear();
            for (int i = 0; i < _laying.Count; i++)
            {
                var part = _laying[i];
                if (part.IsDestroyed || !part.IsChildOf(Node) || InsideAnother(part, i)) continue;
                LayOutPart(part);
            }
        }
        _laying.Clear();
    }

    // Lays out a part, then its parent as long as the part now asks the parent's group for other sizes than the
    // group placed it by (a number whose width stays, or a row whose height stays, moves nothing around it).
    private void LayOutPart(Node part)
    {
        while (true)
        {
            LayoutPass.Run(part);
            if (part == Node || part.Parent is not { } parent || GroupOf(parent) is not { } outer || outer.PlacedAsItIs(part)) return;
            part = parent;
        }
    }

    // A part below another part being laid out is laid out with it.
    private bool InsideAnother(Node part, int index)
    {
        for (int j = 0; j < _laying.Count; j++)
            if (j != index && part.IsChildOf(_laying[j])) return true;
        return false;
    }

    protected override void OnDisable() => NodeOrNull?.Runtime?.GetSystem<UiSystem>()?.Unregister(this);

    /// <summary>Sizes and places a root screen-space canvas over the window, when the window's size, the scale or
    /// the render mode differ from the last fit.</summary>
    internal void FitScreen(int width, int height)
    {
        if (!IsRoot) return;
        var scaler = Node.GetComponent<CanvasScaler>();
        float scale = RenderMode == CanvasRenderMode.WorldSpace ? 1f : scaler?.ComputeScale(width, height) ?? 1f;
        if (_fitted == (width, height, scale, RenderMode)) return;
        _fitted = (width, height, scale, RenderMode);
        _layoutDirty = true;
        _scaleFactor = scale;
        if (RenderMode == CanvasRenderMode.WorldSpace) return;
        var rt = Node.GetOrAddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(width / _scaleFactor, height / _scaleFactor);
        Node.LocalScale = new Vector3(_scaleFactor, _scaleFactor, 1f);
        Node.LocalRotation = Quaternion.Identity;
        Node.LocalPosition = new Vector3(width / 2f, height / 2f, 0f);
    }
}
