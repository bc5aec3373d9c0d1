using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore.Engine.Ui.Events;

/// <summary>
/// Routes the one desktop pointer (the mouse) and keyboard focus. Each frame, after layout, it raycasts to the
/// topmost raycast-target graphic (layers by sort order, then hierarchy order; masks clip and canvas groups
/// that do not block let the pointer through) and sends, to the nearest handler on that node or above it:
/// enter and exit as the hovered chain changes; down at a press; up and, if the release is over the node that
/// would take a click and no drag began, click; begin-drag once the pointer has moved
/// <see cref="DragThreshold"/> pixels from the press, then drag on each move and end-drag at the release; and
/// scroll for the wheel. A press gives keyboard focus to the nearest <see cref="IFocusHandler"/>, or takes it away.
/// The primary button's presses and releases of a frame are delivered one by one in the order they happened, each
/// at the place and with the stamp (<see cref="PointerEventData.Time"/>) it had, so a click whose press and release
/// both fell between two frames still clicks.
/// </summary>
public sealed class EventSystem
{
    private readonly UiSystem _ui;
    private readonly Runtime _runtime;
    private readonly PointerEventData _data = new();
    private readonly List<Node> _hovered = new();
    private readonly List<Node> _newHovered = new();
    private readonly List<Component> _scratch = new();
    private Node? _press, _click, _drag;
    private bool _pressed, _dragging;
    private IFocusHandler? _focused;

    internal EventSystem(UiSystem ui, Runtime runtime)
    {
        _ui = ui;
        _runtime = runtime;
    }

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>False stops all pointer events (keyboard focus stays).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The topmost raycast target under the pointer at the last frame.</summary>
    public Graphic? Hovered { get; private set; }

    /// <summary>True when the pointer is over a raycast target of some canvas: screens ask this before
    /// treating a press as meant for the 3D scene.</summary>
    public bool IsPointerOverUi => Hovered is not null;

    /// <summary>The node that got the last click.</summary>
    public Node? LastClicked { get; private set; }

    /// <summary>Clicks delivered so far.</summary>
    public int ClickCount { get; private set; }

    public IFocusHandler? Focused => _focused is Component { IsDestroyed: true } ? null : _focused;

    /// <summary>Gives keyboard focus to a handler (or none).</summary>
    public void SetFocus(IFocusHandler? handler)
    {
        if (ReferenceEquals(handler, _focused)) return;
        var old = _focused;
        _focused = handler;
        if (old is not null and not Component { IsDestroyed: true }) Guard(old, static (h, _) => h.OnFocusLost());
        if (handler is not null) Guard(handler, static (h, _) => h.OnFocus());
    }

    /// <summary>The nearest enabled component implementing <typeparamref name="T"/> on <paramref name="node"/> or an ancestor.</summary>
    public static T? FindHandler<T>(Node? node) where T : class
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && comps[i] is not Behaviour { IsActiveAndEnabled: false } && !comps[i].IsDestroyed) return t;
        }
        return null;
    }

    private static Node? NodeOf<T>(Node? node) where T : class => FindHandler<T>(node) is Component c ? c.Node : null;

    internal void Process()
    {
        var input = _runtime.Input;
        var pos = input.PointerPosition;
        Hovered = Enabled ? _ui.CastPointer(pos) : null;
        if (!Enabled) return;
        var hit = Hovered?.Node;
        _data.Delta = input.PointerDelta;
        _data.Position = pos;
        _data.Hovered = hit;
        _data.Button = 0;
        _data.Used = false;

        _data.Time = input.ReadTime;

        UpdateHover(hit);

        var events = input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.IsKey || e.Code != 0) continue;
            // Where the pointer was at the change, which may differ from where it is now.
            var at = e.Position;
            var there = at == pos ? hit : _ui.CastPointer(at)?.Node;
            _data.Position = at;
            _data.Hovered = there;
            _data.Time = e.Time;
            if (e.IsDown)
            {
                if (_pressed) Release(there);
                Press(there, at);
            }
            else if (_pressed) Release(there);
        }
        _data.Position = pos;
        _data.Hovered = hit;
        _data.Time = input.ReadTime;
        if (_pressed && input.GetPointerButton(0)) Hold(pos);
        if (_pressed && !input.GetPointerButton(0)) Release(hit);

        var wheel = input.ScrollDelta;
        if (wheel != Vector2.Zero && FindHandler<IScrollHandler>(hit) is { } sh)
        {
            _data.ScrollDelta = wheel;
            Guard(sh, static (h, e) => h.OnScroll(e));
            _data.ScrollDelta = Vector2.Zero;
        }
    }

    private void UpdateHover(Node? hit)
    {
        _newHovered.Clear();
        for (var n = hit; n is not null; n = n.Parent) _newHovered.Add(n);
        for (int i = 0; i < _hovered.Count; i++)
        {
            var n = _hovered[i];
            if (_newHovered.Contains(n) || !n) continue;
            Send<IPointerExitHandler>(n, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = _newHovered.Count - 1; i >= 0; i--)
        {
            var n = _newHovered[i];
            if (_hovered.Contains(n)) continue;
            Send<IPointerEnterHandler>(n, static (h, e) => h.OnPointerEnter(e));
        }
        _hovered.Clear();
        _hovered.AddRange(_newHovered);
    }

    /// <summary>Sends to every handler of <typeparamref name="T"/> on exactly this node (a button's sound, scale and
    /// click components all hear the same press), in component order.</summary>
    private void Send<T>(Node node, Action<T, PointerEventData> call) where T : class
    {
        _scratch.Clear();
        _scratch.AddRange(node.Components);
        foreach (var c in _scratch)
            if (c is T h && c is not Behaviour { IsActiveAndEnabled: false } && !c.IsDestroyed) Guard(h, call);
    }

    private void Press(Node? hit, Vector2 pos)
    {
        _pressed = true;
        _dragging = false;
        _data.PressPosition = pos;
        _data.Dragging = false;
        _data.PressCamera = Hovered is { } g && g.Node.GetComponentInParent<Canvas>() is { } c ? c.RootCanvas.Camera : null;

        var focus = FindHandler<IFocusHandler>(hit);
        SetFocus(focus);

        _press = NodeOf<IPointerDownHandler>(hit);
        _click = NodeOf<IPointerClickHandler>(hit);
        _drag = NodeOf<IDragHandler>(hit) ?? NodeOf<IBeginDragHandler>(hit);
        _data.PointerPress = _press ?? _click;
        _data.PointerDrag = _drag;
        if (_press is not null) Send<IPointerDownHandler>(_press, static (h, e) => h.OnPointerDown(e));
        if (FindHandler<IInitializePotentialDragHandler>(_drag) is { } init && _drag is not null) Guard(init, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void Hold(Vector2 pos)
    {
        if (_drag is null || !_drag) return;
        if (!_dragging && Vector2.Distance(pos, _data.PressPosition) >= DragThreshold)
        {
            _dragging = true;
            _data.Dragging = true;
            _click = null; // a drag is not a click
            if (FindHandler<IBeginDragHandler>(_drag) is { } begin) Guard(begin, static (h, e) => h.OnBeginDrag(e));
        }
        if (_dragging && _data.Delta != Vector2.Zero && FindHandler<IDragHandler>(_drag) is { } drag) Guard(drag, static (h, e) => h.OnDrag(e));
    }

    private void Release(Node? hit)
    {
        _pressed = false;
        if (_press is not null && _press && NodeOf<IPointerUpHandler>(_press) is { } up) Send<IPointerUpHandler>(up, static (h, e) => h.OnPointerUp(e));
        if (_click is not null && _click && NodeOf<IPointerClickHandler>(hit) == _click)
        {
            LastClicked = _click;
            ClickCount++;
            Send<IPointerClickHandler>(_click, static (h, e) => h.OnPointerClick(e));
        }
        if (_dragging && _drag is not null && _drag && FindHandler<IEndDragHandler>(_drag) is { } end) Guard(end, static (h, e) => h.OnEndDrag(e));
        _dragging = false;
        _data.Dragging = false;
        _press = _click = _drag = null;
        _data.PointerPress = _data.PointerDrag = null;
    }

    // The handler goes in as an argument to a static callback: a lambda capturing it would make the compiler
    // allocate its closure on every call of the enclosing method, handler or not (that is, every frame).
    private void Guard<T>(T handler, Action<T, PointerEventData> call)
    {
        try { call(handler, _data); }
        catch (Exception e) { _runtime.Log.Error($"a UI event handler failed: {e}"); }
    }
}
