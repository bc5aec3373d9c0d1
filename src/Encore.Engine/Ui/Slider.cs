/*
 * Turns a pointer position or an assigned number into a bounded value and shows it by moving the
 * anchors of the fill and handle. Pointer input becomes a 0..1 fraction, then a value, and every
 * value change ends in Set, which clamps, stores, redraws and then notifies. The bound, fill,
 * handle and direction settings feed the redraw, but only a bound or value assignment, or
 * enabling, triggers it.
 */
using System.Numerics;
using Encore.Engine.Ui.Events;

namespace Encore.Engine.Ui;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the
/// slider's rectangle. <see cref="FillRect"/> is stretched from the start to the value and <see cref="HandleRect"/>
/// is anchored at it.
/// </summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _value;
    private float _min, _max = 1f;

    public UiEvent<float> OnValueChanged { get; } = new();
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; }
    public bool WholeNumbers { get; set; }

    /// <summary>
    /// Setting the current value again clamps it to the new bound, so moving a bound can raise
    /// OnValueChanged.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }

    public float Value { get => _value; set => Set(value, true); }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so they read as 0. Bounds may run downwards: from 10
        // to 0, a value of 8 gives 0.2.
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * value;
    }

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so the bounds are sorted first.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, since a moved bound shifts its fraction.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect is not null && FillRect)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At 0.3, left to right spans anchors 0 to 0.3, and right to left 0.7 to 1.
            if (Reversed) { if (Axis == 0) min.X = 1 - n; else min.Y = 1 - n; }
            else { if (Axis == 0) max.X = n; else max.Y = n; }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null && HandleRect)
        {
            float at = Reversed ? 1 - n : n;
            // Both anchors meet along the axis, making the handle a point there, and span the
            // parent across it.
            var a = Axis == 0 ? new Vector2(at, 0) : new Vector2(0, at);
            var b = Axis == 0 ? new Vector2(at, 1) : new Vector2(1, at);
            HandleRect.AnchorMin = a;
            HandleRect.AnchorMax = b;
        }
    }

    private void SetFromPointer(PointerEventData e)
    {
        var canvas = Node.GetComponentInParent<Canvas>();
        if (canvas is null || Node.Runtime is not { } rt) return;
        var rect = Node.GetComponent<RectTransform>();
        if (rect is null || !UiSystem.For(rt).ScreenToLocal(canvas.RootCanvas, Node, e.Position, out var local)) return;
        var r = rect.Rect;
        // Local space has the pivot at its origin, so the rectangle's lower edge is subtracted:
        // width 200, centred pivot, local X 50 gives (50 + 100) / 200 = 0.75.
        float t = Axis == 0 ? (r.Width > 0 ? (local.X - r.X) / r.Width : 0) : (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        // Checked on each move, so a slider made non-interactable mid-drag stops following.
        if (IsInteractable()) SetFromPointer(e);
    }
}
