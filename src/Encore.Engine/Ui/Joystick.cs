using System.Numerics;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Ui.Events;

namespace Encore.Engine.Ui;

/// <summary>
/// An on-screen stick: a press on the base starts a move, the thumb follows the pointer within <see cref="Radius"/>,
/// and every frame while held <see cref="OnMove"/> reports the thumb's offset as a value of length at most 1 (right
/// and up positive); the release ends the move and the thumb springs home. The base (its <see cref="CanvasGroup"/>)
/// fades to <see cref="ActiveAlpha"/> while held and back to <see cref="IdleAlpha"/> after, over
/// <see cref="FadeSeconds"/> of unscaled time.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private bool _held;
    private Vector2 _value;

    /// <summary>The moving knob; none keeps only the values.</summary>
    public RectTransform? Thumb { get; set; }

    /// <summary>How far, in canvas units, the thumb travels from the centre.</summary>
    public float Radius { get; set; } = 100f;

    /// <summary>Offsets shorter than this share of the radius read as zero, so a resting finger does not creep.</summary>
    public float DeadZone { get; set; } = 0.1f;

    public float IdleAlpha { get; set; } = 0.5f;
    public float ActiveAlpha { get; set; } = 1f;
    public float FadeSeconds { get; set; } = 0.2f;

    public event Action? OnMoveStart;
    public event Action<Vector2>? OnMove;
    public event Action? OnMoveEnd;

    public bool IsHeld => _held;

    /// <summary>The stick's value this frame: zero when released.</summary>
    public Vector2 Value => _value;

    protected override void Start()
    {
        if (Group is { } group) group.Alpha = IdleAlpha;
    }

    private CanvasGroup? Group => Node.GetComponent<CanvasGroup>();

    public void OnPointerDown(PointerEventData e)
    {
        if (_held) return;
        _held = true;
        Follow(e);
        OnMoveStart?.Invoke();
    }

    public void OnDrag(PointerEventData e)
    {
        if (_held) Follow(e);
    }

    public void OnPointerUp(PointerEventData e) => Release();

    protected override void OnDisable() => Release();

    /// <summary>Ends a move that is under way (the pointer went up, or the stick was switched off).</summary>
    public void Release()
    {
        if (!_held) return;
        _held = false;
        _value = Vector2.Zero;
        if (Thumb is not null) Thumb.AnchoredPosition = Vector2.Zero;
        OnMoveEnd?.Invoke();
    }

    /// <summary>Puts the thumb at an offset from the centre in canvas units, as a pointer there would.</summary>
    public void SetOffset(Vector2 offset)
    {
        float length = offset.Length();
        if (length > Radius && length > 0f) offset *= Radius / length;
        if (Thumb is not null) Thumb.AnchoredPosition = offset;
        var value = Radius > 0f ? offset / Radius : Vector2.Zero;
        _value = value.Length() < DeadZone ? Vector2.Zero : value;
    }

    private void Follow(PointerEventData e)
    {
        var rect = Node.GetComponent<RectTransform>();
        if (rect is null || !rect.ScreenPointToLocal(e.Position, e.PressCamera, out var local)) return;
        var centre = rect.Rect.Center;
        SetOffset(local - centre);
    }

    /// <summary>Starts a move by hand (a driver or a script), as a press at the centre would.</summary>
    public void Press()
    {
        if (_held) return;
        _held = true;
        SetOffset(Vector2.Zero);
        OnMoveStart?.Invoke();
    }

    protected override void Update()
    {
        if (Group is { } group && FadeSeconds > 0f)
        {
            float target = _held ? ActiveAlpha : IdleAlpha;
            float step = Time.UnscaledDeltaTime / FadeSeconds * MathF.Abs(ActiveAlpha - IdleAlpha);
            group.Alpha = MathF.Abs(target - group.Alpha) <= step ? target : group.Alpha + MathF.Sign(target - group.Alpha) * step;
        }
        if (_held) OnMove?.Invoke(_value);
    }
}
