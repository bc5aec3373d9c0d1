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

    void ISubtreeWatcher.SubtreeChanged()
    {
        _layoutDirty = true;
        NodeOrNull?.Runtime?.GetSystem<UiSystem>()?.ListsChanged();
    }

    /// <summary>Lays the tree out again if anything below changed; a pass that moves rectangles itself (content
    /// sized from children laid out in the same pass) is followed by another, a few at most.</summary>
    internal void LayOutIfDirty()
    {
        for (int pass = 0; pass < 3 && _layoutDirty; pass++)
        {
            _layoutDirty = false;
            LayoutPasses++;
            LayoutPass.Run(Node);
        }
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
