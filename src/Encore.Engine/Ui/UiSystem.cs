using System.Numerics;
using System.Runtime.InteropServices;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui.Drawing;
using Encore.Engine.Ui.Events;
using Encore.Engine.Ui.Layout;

namespace Encore.Engine.Ui;

/// <summary>
/// The UI of one runtime. In the input phase it lays out every enabled canvas for the window's size, lists the
/// graphics of each layer in draw order and lets the <see cref="EventSystem"/> route the pointer and keyboard.
/// In the render phase it lays out again (so changes made during the frame show) and, when a window draws,
/// builds each layer's quads; its render layer then hands them to the backend, which has drawn the 3D cameras
/// before any render layer. The headless backend gets layout, raycasts and events, and no drawing.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    /// <summary>The render-layer order of the UI; layers with lower orders draw under it.</summary>
    public const int RenderOrder = 1000;

    private readonly List<Canvas> _canvases = new();
    private readonly List<CanvasLayer> _layerPool = new();
    private readonly List<CanvasLayer> _layers = new();
    private readonly UiMeshBuilder _mesh = new();
    private readonly Runtime _runtime;
    private readonly List<Node> _maskChain = new();

    private UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        Events = new EventSystem(this, runtime);
        runtime.AddSystem(FramePhase.Input, this);
        runtime.AddSystem(FramePhase.Render, new RenderStep(this));
        RenderLayers.For(runtime).Add(new UiRenderLayer(this));
    }

    public EventSystem Events { get; }

    /// <summary>The layers of the last refresh, in draw order.</summary>
    public IReadOnlyList<CanvasLayer> Layers => _layers;

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>The UI of <paramref name="runtime"/>, created on first use.</summary>
    public static UiSystem For(Runtime runtime) => runtime.GetSystem<UiSystem>() ?? new UiSystem(runtime);

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _listsDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        _listsDirty = true;
    }

    // ---- change tracking of the lists ----

    // The layers' graphics, clips and alphas are listed again only when something they were made from changed:
    // the shape of the tree under a canvas (ListsChanged, from the canvas watching its subtree), a setting baked
    // into them (SetListed), the window's size, or a mask's place or size (each clip's node, transform version and
    // rectangle are kept). A changed text or size alone changes no list.
    private bool _listsDirty = true;
    private int _listedWidth = -1, _listedHeight = -1;
    private readonly List<(RectTransform Rect, int Version, UiRect Local)> _clipNodes = new();

    /// <summary>Counts changes to any rectangle of this UI's canvases (sizes, anchors, pivots).</summary>
    internal int RectEpoch;

    /// <summary>Times the layers' graphics were listed (for tests and benches).</summary>
    internal int Listings { get; private set; }

    internal void ListsChanged() => _listsDirty = true;

    // Where each enabled group's graphics lie in the lists (a run of a layer: a subtree is listed in one piece),
    // so a new alpha is written into them in place; made with every listing.
    private readonly List<(CanvasGroup Group, CanvasLayer Layer, int Start, int End)> _groupRuns = new();
    private readonly List<CanvasGroup> _faded = new();

    /// <summary>A group's alpha changed: its graphics take it at the next refresh, without a new listing.</summary>
    internal void Faded(CanvasGroup group)
    {
        if (group.FadePending) return;
        group.FadePending = true;
        _faded.Add(group);
    }

    /// <summary>Stores a setting that the lists are made from; a changed value has them made again.</summary>
    internal static void SetListed<T>(Component owner, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        owner.NodeOrNull?.Runtime?.GetSystem<UiSystem>()?.ListsChanged();
    }

    private bool ListsStale()
    {
        if (_listsDirty || _listedWidth != ScreenWidth || _listedHeight != ScreenHeight) return true;
        foreach (var (rect, version, local) in _clipNodes)
            if (rect.IsDestroyed || rect.Node.TransformVersion != version || rect.Rect != local) return true;
        // A world canvas's clips follow its camera, which the lists do not watch.
        foreach (var layer in _layers)
            if (layer.Clips.Count > 0 && layer.Root.RenderMode == CanvasRenderMode.WorldSpace) return true;
        return false;
    }

    public void Run(Runtime runtime)
    {
        Refresh();
        Events.Process();
    }

    /// <summary>Lays out every canvas and lists the layers' graphics in draw order.</summary>
    public void Refresh()
    {
        ScreenWidth = _runtime.Backend.ScreenWidth;
        ScreenHeight = _runtime.Backend.ScreenHeight;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            c.FitScreen(ScreenWidth, ScreenHeight);
            c.LayOutIfDirty();
        }
        if (!ListsStale())
        {
            if (_faded.Count > 0) WriteFades();
            return;
        }
        ClearFades();
        _listsDirty = false;
        (_listedWidth, _listedHeight) = (ScreenWidth, ScreenHeight);
        _clipNodes.Clear();
        _groupRuns.Clear();
        Listings++;
        _layers.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsLayer) continue;
            var layer = TakeLayer(_layers.Count);
            layer.Canvas = c;
            layer.Root = c.RootCanvas;
            layer.Discovery = i;
            layer.Graphics.Clear();
            layer.Clips.Clear();
            var (alpha, _, blocks) = c.Node.Parent is { } p ? CanvasGroup.Resolve(p) : (1f, true, true);
            int clip = -1;
            if (!c.IsRoot) clip = InheritedClip(layer, c.Node.Parent);
            Collect(layer, c.Node, alpha, blocks, clip, true);
            // Groups above a canvas drawn as a layer of its own fade all of it, whether it is nested or a root.
            AddRunsAbove(layer, c.Node.Parent);
            _layers.Add(layer);
        }
        // Insertion sort: few layers, stable, no allocation.
        for (int i = 1; i < _layers.Count; i++)
        {
            var item = _layers[i];
            int j = i - 1;
            while (j >= 0 && CanvasLayer.Compare(_layers[j], item) > 0) { _layers[j + 1] = _layers[j]; j--; }
            _layers[j + 1] = item;
        }
    }

    private CanvasLayer TakeLayer(int index)
    {
        while (_layerPool.Count <= index) _layerPool.Add(new CanvasLayer());
        return _layerPool[index];
    }

    private void Collect(CanvasLayer layer, Node node, float alpha, bool blocks, int clip, bool isLayerRoot)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed) return;
        var comps = node.Components;
        bool showGraphics = true;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas { Enabled: true } inner when !isLayerRoot && (inner.OverrideSorting || inner.RenderMode == CanvasRenderMode.WorldSpace):
                    return; // drawn as a layer of its own
                case CanvasGroup { Enabled: true } g:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Mask { Enabled: true } m) continue;
            clip = AddClip(layer, node, clip);
            showGraphics = m.ShowMaskGraphic;
        }
        int start = layer.Graphics.Count;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { Enabled: true } gr && !gr.IsDestroyed)
                layer.Graphics.Add(new GraphicEntry(gr, clip, alpha, blocks, showGraphics));
        var kids = node.Children;
        for (int i = 0; i < kids.Count; i++) Collect(layer, kids[i], alpha, blocks, clip, false);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { Enabled: true } g)
                _groupRuns.Add((g, layer, start, layer.Graphics.Count));
    }

    private void AddRunsAbove(CanvasLayer layer, Node? from)
    {
        for (var n = from; n is not null; n = n.Parent)
        {
            var comps = n.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup { Enabled: true } g || g.IsDestroyed) continue;
                _groupRuns.Add((g, layer, 0, layer.Graphics.Count));
                stop |= g.IgnoreParentGroups;
            }
            if (stop || n.GetComponent<Canvas>() is { IsRoot: true }) break;
        }
    }

    private void ClearFades()
    {
        foreach (var g in _faded) g.FadePending = false;
        _faded.Clear();
    }

    // Writes the faded groups' new alphas into their graphics' entries: each entry's alpha is worked out from its
    // node up to the group's, as the listing would, times what comes into the group's node from above. The quads of
    // the graphics whose alpha changed are built again like any other change.
    private void WriteFades()
    {
        for (int f = 0; f < _faded.Count; f++)
        {
            var group = _faded[f];
            group.FadePending = false;
            if (group.IsDestroyed) continue;
            var top = group.Node;
            float atTop = top.GetComponent<Canvas>() is { IsRoot: true } || top.Parent is not { } above ? 1f : CanvasGroup.Resolve(above).Alpha;
            for (int r = 0; r < _groupRuns.Count; r++)
            {
                var (g, layer, start, end) = _groupRuns[r];
                if (!ReferenceEquals(g, group)) continue;
                var graphics = layer.Graphics;
                for (int i = start; i < end && i < graphics.Count; i++)
                {
                    var e = graphics[i];
                    float alpha = AlphaUpTo(e.Graphic.Node, top, atTop);
                    if (alpha != e.Alpha) graphics[i] = e with { Alpha = alpha };
                }
            }
        }
        _faded.Clear();
    }

    // The listing's alpha of a graphic on `node`, below `top`, into which `atTop` comes from above: each node's
    // groups in their order, a group that ignores its parents' starting afresh.
    private static float AlphaUpTo(Node node, Node top, float atTop)
    {
        float below = 1f;
        for (var n = node; n is not null; n = n.Parent)
        {
            var comps = n.Components;
            float local = 1f;
            bool fresh = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup { Enabled: true } g) continue;
                if (g.IgnoreParentGroups) (local, fresh) = (g.Alpha, true);
                else local *= g.Alpha;
            }
            if (fresh) return below * local;
            below *= local;
            if (ReferenceEquals(n, top)) return below * atTop;
        }
        return below;
    }

    private int InheritedClip(CanvasLayer layer, Node? from)
    {
        int clip = -1;
        // Outer masks first, so the overlap narrows inward.
        var chain = _maskChain;
        chain.Clear();
        for (var n = from; n is not null; n = n.Parent)
            if (n.GetComponent<Mask>() is { Enabled: true } && n.ActiveInHierarchy) chain.Add(n);
        for (int i = chain.Count - 1; i >= 0; i--) clip = AddClip(layer, chain[i], clip);
        return clip;
    }

    private int AddClip(CanvasLayer layer, Node node, int parentClip)
    {
        var rt = node.GetComponent<RectTransform>();
        if (rt is null) return parentClip;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var w in corners)
        {
            var s = ToScreen(layer.Root, w);
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        var r = new UiRect(x0, y0, x1 - x0, y1 - y0);
        _clipNodes.Add((rt, node.TransformVersion, rt.Rect));
        if (parentClip >= 0) r = r.Intersect(layer.Clips[parentClip]);
        layer.Clips.Add(r);
        return layer.Clips.Count - 1;
    }

    /// <summary>A world point of a canvas in window pixels (origin top left).</summary>
    public Vector2 ToScreen(Canvas root, Vector3 world)
    {
        if (root.RenderMode == CanvasRenderMode.WorldSpace && root.Camera is { } cam)
        {
            var s = cam.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }
        return new Vector2(world.X, ScreenHeight - world.Y);
    }

    /// <summary>Where a window pixel lands in <paramref name="node"/>'s local space, through the canvas's camera
    /// for world canvases; false when it misses the node's plane (or the node is squashed to nothing).</summary>
    public bool ScreenToLocal(Canvas root, Node node, Vector2 screen, out Vector2 local)
    {
        var cam = root.RenderMode == CanvasRenderMode.WorldSpace ? root.Camera : null;
        var rt = node.GetComponent<RectTransform>();
        if (rt is not null) return rt.ScreenPointToLocal(screen, cam, out local);
        local = default;
        return false;
    }

    // ---- the pointer's hit, kept while nothing it was worked out from changed ----

    // A still pointer over a still screen hits what it hit before: the answer is kept for the same point, the same
    // listing (graphics, clips, raycast settings, rectangles, the window) and the same placement of every listed
    // graphic. Placements are looked at one by one only when some node moved somewhere since the last look.
    private Vector2 _castPoint;
    private Graphic? _castHit;
    private int _castListing = -1;
    private int _castEpoch;
    private readonly List<int> _castVersions = new();

    /// <summary>Raycasts that tested the listed graphics (for tests and benches).</summary>
    internal int RaycastsRun { get; private set; }

    private int _castRectEpoch;

    private bool CastStillHolds(Vector2 screen)
    {
        bool relisted = _castListing != Listings;
        bool holds = !relisted && screen == _castPoint && _castRectEpoch == RectEpoch;
        _castRectEpoch = RectEpoch;
        if (relisted || _castEpoch != _runtime.PlacementEpoch) holds &= !CastPlacementsMoved(relisted);
        _castListing = Listings;
        _castEpoch = _runtime.PlacementEpoch;
        if (!holds) return false;
        foreach (var layer in _layers)
            if (layer.Root.RenderMode == CanvasRenderMode.WorldSpace) return false; // the camera may have moved
        return true;
    }

    // Brings the kept placements up to date; true when any differs (always, after a new listing).
    private bool CastPlacementsMoved(bool relisted)
    {
        if (relisted) _castVersions.Clear();
        bool moved = relisted;
        int k = 0;
        foreach (var layer in _layers)
        {
            var graphics = layer.Graphics;
            for (int i = 0; i < graphics.Count; i++, k++)
            {
                int version = graphics[i].Graphic.Node.TransformVersion;
                if (relisted) { _castVersions.Add(version); continue; }
                if (_castVersions[k] == version) continue;
                _castVersions[k] = version;
                moved = true;
            }
        }
        return moved;
    }

    /// <summary>The pointer's hit for the event system, right after a refresh: the last answer while it still holds.</summary>
    internal Graphic? CastPointer(Vector2 screen)
    {
        if (CastStillHolds(screen)) return _castHit;
        _castPoint = screen;
        return _castHit = Raycast(screen);
    }

    /// <summary>The topmost raycast target under a window pixel, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        RaycastsRun++;
        for (int l = _layers.Count - 1; l >= 0; l--)
        {
            var layer = _layers[l];
            for (int i = layer.Graphics.Count - 1; i >= 0; i--)
            {
                var e = layer.Graphics[i];
                if (!e.BlocksRaycasts || !e.Graphic.RaycastTarget || !e.Graphic.IsActiveAndEnabled) continue;
                if (e.Clip >= 0 && !layer.Clips[e.Clip].Contains(screen)) continue;
                var cam = layer.Root.RenderMode == CanvasRenderMode.WorldSpace ? layer.Root.Camera : null;
                if (e.Graphic.RectTransform.ScreenPointToLocal(screen, cam, out var local) && e.Graphic.HitTest(local)) return e.Graphic;
            }
        }
        return null;
    }

    /// <summary>Graphics whose quads the last <see cref="BuildQuads"/> built again (for tests and benches).</summary>
    internal int GraphicsRebuilt { get; private set; }

    private int _bufferStamp;
    private readonly List<UiQuad> _patch = new();

    /// <summary>
    /// Brings every layer's quads up to date with the graphics listed at the last refresh. Each graphic's quads are
    /// kept between frames and built again only when it changed or something it was built from did. Over the listing
    /// the drawn list was built for, a graphic built again has its run of the list replaced in place (the quads after
    /// it move only when the count changes), so a changed number costs its own quads and a look at each graphic, not
    /// a copy of the layer. After a new listing the other list is written, each graphic's quads either built into it
    /// or copied from the run they were kept in, and the two swap.
    /// </summary>
    public void BuildQuads()
    {
        GraphicsRebuilt = 0;
        foreach (var layer in _layers)
        {
            var cam = layer.Root.RenderMode == CanvasRenderMode.WorldSpace ? layer.Root.Camera : null;
            bool snap = cam is null && layer.Root.PixelPerfect;
            if (cam is null && layer.BuiltListing == Listings) Patch(layer, snap);
            else Rewrite(layer, cam, snap);
        }
    }

    // Builds again, in the drawn list itself, the graphics whose kept runs no longer hold. The runs lie in draw order
    // one after the other, so each graphic's run starts where the last one's ended.
    private void Patch(CanvasLayer layer, bool snap)
    {
        var front = layer.Front;
        var quads = front.Quads;
        var graphics = layer.Graphics;
        int at = 0;
        for (int i = 0; i < graphics.Count; i++)
        {
            var e = graphics[i];
            var g = e.Graphic;
            var kept = g.Kept;
            bool inFront = kept.Buffer == front && kept.Stamp == front.Stamp;
            if (!e.Drawn || e.Alpha <= 0f || g.BuildFailed)
            {
                // Faded out since it was drawn: its run goes.
                if (inFront) quads.RemoveRange(at, kept.Count);
                if (inFront) kept.Buffer = null;
                continue;
            }
            int old = inFront ? kept.Count : 0;
            var key = g.KeyFor(e, ScreenHeight, snap);
            if (inFront && key is { } k && kept.Holds(k))
            {
                kept.Start = at;
                at += old;
                continue;
            }
            _patch.Clear();
            bool built = Build(e, null, snap, _patch);
            Replace(quads, at, old, CollectionsMarshal.AsSpan(_patch));
            if (!built) { kept.Buffer = null; continue; }
            kept.Valid = key is not null;
            if (key is { } made) kept.Built = made;
            (kept.Buffer, kept.Stamp, kept.Start, kept.Count) = (front, front.Stamp, at, _patch.Count);
            at += _patch.Count;
        }
        if (at < quads.Count) quads.RemoveRange(at, quads.Count - at);
    }

    // Puts the quads of a run of `count` at `start` with `with`, moving what follows only when the counts differ.
    private static void Replace(List<UiQuad> quads, int start, int count, ReadOnlySpan<UiQuad> with)
    {
        int common = Math.Min(count, with.Length);
        with[..common].CopyTo(CollectionsMarshal.AsSpan(quads).Slice(start, common));
        if (count > with.Length) quads.RemoveRange(start + common, count - common);
        else if (with.Length > count) quads.InsertRange(start + common, with[common..]);
    }

    // Writes the layer's other list whole, copying the runs that hold and building the rest, and draws it from then on.
    private void Rewrite(CanvasLayer layer, IUiCamera? cam, bool snap)
    {
        layer.BuiltListing = Listings;
        var into = layer.Back;
        into.Stamp = ++_bufferStamp;
        var quads = into.Quads;
        quads.Clear();
        var graphics = layer.Graphics;
        for (int i = 0; i < graphics.Count; i++)
        {
            var e = graphics[i];
            var g = e.Graphic;
            if (!e.Drawn || e.Alpha <= 0f || g.BuildFailed) continue;
            var kept = g.Kept;
            int start = quads.Count;
            // A world canvas's quads follow its camera, which nothing here watches.
            var key = cam is null ? g.KeyFor(e, ScreenHeight, snap) : null;
            if (key is { } k && kept.Holds(k)) quads.AddRange(CollectionsMarshal.AsSpan(kept.Buffer!.Quads).Slice(kept.Start, kept.Count));
            else if (!Build(e, cam, snap, quads)) continue;
            kept.Valid = key is not null;
            if (key is { } built) kept.Built = built;
            (kept.Buffer, kept.Stamp, kept.Start, kept.Count) = (into, into.Stamp, start, quads.Count - start);
        }
        (layer.Front, layer.Back) = (into, layer.Front);
    }

    // Builds a listed graphic's quads onto the end of the list; false when it threw (and is drawn no more).
    private bool Build(in GraphicEntry e, IUiCamera? cam, bool snap, List<UiQuad> quads)
    {
        var g = e.Graphic;
        GraphicsRebuilt++;
        int start = quads.Count;
        _mesh.Quads = quads;
        _mesh.Begin(g.Node.WorldMatrix, cam, ScreenHeight, e.Alpha, e.Clip, snap);
        try
        {
            g.Build(_mesh);
            return true;
        }
        catch (Exception ex)
        {
            quads.RemoveRange(start, quads.Count - start);
            TakeOutOfDrawing(g, ex);
            return false;
        }
    }

    /// <summary>Graphics whose building threw and that are no longer drawn (for tests).</summary>
    internal int FaultyGraphics { get; private set; }

    // A graphic that throws would throw again every frame: it is told once, with how many have failed so far, what
    // it had added is dropped, and it is not built again while it lives.
    private void TakeOutOfDrawing(Graphic graphic, Exception ex)
    {
        graphic.Kept.Valid = false;
        graphic.BuildFailed = true;
        FaultyGraphics++;
        _runtime.Log.Error($"{graphic.Node.Path}: building the graphic failed, so it is no longer drawn (faulty graphics: {FaultyGraphics}): {ex}");
    }

    private sealed class RenderStep(UiSystem ui) : IFrameSystem
    {
        public void Run(Runtime runtime)
        {
            ui.Refresh();
            if (!runtime.Backend.IsHeadless) ui.BuildQuads();
        }
    }

    private sealed class UiRenderLayer(UiSystem ui) : IRenderLayer
    {
        public int Order => RenderOrder;

        public void Draw(IRenderer renderer)
        {
            if (renderer is IUiRenderer r) r.DrawLayers(ui._layers);
        }
    }
}
