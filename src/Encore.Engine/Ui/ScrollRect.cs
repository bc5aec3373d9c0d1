using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Ui.Events;

namespace Encore.Engine.Ui;

public enum ScrollMovement
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its ends and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its ends.</summary>
    Clamped,
}

/// <summary>
/// Lets the pointer drag <see cref="Content"/> inside <see cref="Viewport"/> (by default its own rectangle)
/// along the enabled axes, and the wheel scroll it. Released, the content keeps moving with inertia, slowing by
/// <see cref="DecelerationRate"/> per second, and an elastic one springs back within about
/// <see cref="Elasticity"/> seconds. Normalized position 0 is the left or bottom end, 1 the right or top end.
/// Motion runs on unscaled time, so a paused game still scrolls. <see cref="OnValueChanged"/> is raised for
/// every move, including moves of the content made by other code (at the end of that frame).
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart, _contentStart, _velocity, _prevPosition, _reported;
    private bool _dragging, _hasPrev;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 20f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    private RectTransform View => Viewport ?? Node.GetOrAddComponent<RectTransform>();

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>The content's and the view's bounds in the view's space.</summary>
    private (UiRect Content, UiRect View) Bounds()
    {
        var view = View;
        var vr = view.Rect;
        Span<Vector3> c = stackalloc Vector3[4];
        Content!.GetWorldCorners(c);
        Matrix4x4.Invert(view.Node.WorldMatrix, out var inv);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var w in c)
        {
            var p = Vector3.Transform(w, inv);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view is held at its pivot's side.
        var size = max - min;
        var pivot = Content.Pivot;
        for (int axis = 0; axis < 2; axis++)
        {
            float excess = (axis == 0 ? vr.Width : vr.Height) - (axis == 0 ? size.X : size.Y);
            if (excess <= 0) continue;
            float p = axis == 0 ? pivot.X : pivot.Y;
            if (axis == 0) { min.X -= excess * p; max.X += excess * (1 - p); }
            else { min.Y -= excess * p; max.Y += excess * (1 - p); }
        }
        return (UiRect.FromMinMax(min, max), vr);
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to sit within the view.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        var (content, view) = Bounds();
        var o = Vector2.Zero;
        var min = content.Min + delta;
        var max = content.Max + delta;
        if (Horizontal)
        {
            if (min.X > view.X) o.X = view.X - min.X;
            else if (max.X < view.XMax) o.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < view.YMax) o.Y = view.YMax - max.Y;
            else if (min.Y > view.Y) o.Y = view.Y - min.Y;
        }
        return o;
    }

    private static float Rubber(float over, float viewSize) =>
        (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    private bool PointerLocal(PointerEventData e, out Vector2 local) => ScreenLocal(e.Position, out local);

    private bool ScreenLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = Node.GetComponentInParent<Canvas>();
        if (canvas is null || Node.Runtime is not { } rt) return false;
        return UiSystem.For(rt).ScreenToLocal(canvas.RootCanvas, View.Node, screen, out local);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        // Measured from the press, so the content follows the pointer exactly (the drag threshold is not lost).
        if (Content is null || !IsActiveAndEnabled || !ScreenLocal(e.PressPosition, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content is null || !PointerLocal(e, out var local)) return;
        var delta = local - _pointerStart;
        var pos = _contentStart + delta;
        if (!Horizontal) pos.X = Content.AnchoredPosition.X;
        if (!Vertical) pos.Y = Content.AnchoredPosition.Y;
        var offset = Offset(pos - Content.AnchoredPosition);
        pos += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            var view = View.Rect;
            if (offset.X != 0) pos.X -= offset.X - Rubber(offset.X, view.Width);
            if (offset.Y != 0) pos.Y -= offset.Y - Rubber(offset.Y, view.Height);
        }
        else if (MovementType == ScrollMovement.Unrestricted) pos -= offset;
        SetContent(pos);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        var d = e.ScrollDelta;
        d.Y = -d.Y; // wheel up shows what lies above
        if (Vertical && !Horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) d = new Vector2(0, d.X);
        if (Horizontal && !Vertical && MathF.Abs(d.Y) > MathF.Abs(d.X)) d = new Vector2(d.Y, 0);
        if (!Horizontal) d.X = 0;
        if (!Vertical) d.Y = 0;
        var pos = Content.AnchoredPosition + d * ScrollSensitivity;
        if (MovementType == ScrollMovement.Clamped) pos += Offset(pos - Content.AnchoredPosition);
        SetContent(pos);
    }

    protected override void LateUpdate()
    {
        if (Content is null || !Content) return;
        float dt = Runtime.Clock.UnscaledDeltaTime;
        var pos = Content.AnchoredPosition;
        if (!_dragging && dt > 0)
        {
            var offset = Offset(Vector2.Zero);
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                if (MovementType == ScrollMovement.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref v, MathF.Max(Elasticity, 0.0001f), dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { pos.X = p; _velocity.X = v; } else { pos.Y = p; _velocity.Y = v; }
            }
            if (MovementType == ScrollMovement.Clamped) pos += Offset(pos - Content.AnchoredPosition);
            if (pos != Content.AnchoredPosition) SetContent(pos);
        }
        if (_dragging && Inertia && dt > 0 && _hasPrev)
        {
            var fresh = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        _prevPosition = Content.AnchoredPosition;
        _hasPrev = true;
        // Code that moves the content itself (a jump to an item, a tween) is reported once per frame, so
        // listeners see every position the content takes.
        if (Content.AnchoredPosition != _reported) Report();
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float time, float dt)
    {
        // A critically damped spring.
        float omega = 2f / time;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    private void SetContent(Vector2 pos)
    {
        if (Content is null) return;
        if (!Horizontal) pos.X = Content.AnchoredPosition.X;
        if (!Vertical) pos.Y = Content.AnchoredPosition.Y;
        if (pos == Content.AnchoredPosition) return;
        Content.AnchoredPosition = pos;
        Report();
    }

    private void Report()
    {
        _reported = Content!.AnchoredPosition;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            var (c, v) = Bounds();
            float nx = c.Width > v.Width ? (v.X - c.X) / (c.Width - v.Width) : (v.X > c.X ? 1 : 0);
            float ny = c.Height > v.Height ? (v.Y - c.Y) / (c.Height - v.Height) : (v.Y > c.Y ? 1 : 0);
            return new Vector2(nx, ny);
        }
        set
        {
            if (Content is null) return;
            var (c, v) = Bounds();
            var pos = Content.AnchoredPosition;
            if (c.Width > v.Width) pos.X += (v.X - (c.Width - v.Width) * value.X) - c.X;
            if (c.Height > v.Height) pos.Y += (v.Y - (c.Height - v.Height) * value.Y) - c.Y;
            _velocity = Vector2.Zero;
            SetContent(pos);
        }
    }

    public float HorizontalNormalizedPosition { get => NormalizedPosition.X; set => NormalizedPosition = NormalizedPosition with { X = value }; }
    public float VerticalNormalizedPosition { get => NormalizedPosition.Y; set => NormalizedPosition = NormalizedPosition with { Y = value }; }
}
