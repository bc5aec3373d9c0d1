using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui.Events;

namespace Encore.Engine.Ui;

/// <summary>The tint a control puts on its target graphic in each state.</summary>
public record struct ColorTint(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorTint Default = new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// Base of controls: interactable or not (a canvas group above that is not interactable counts), and a
/// colour-tint transition on <see cref="TargetGraphic"/> (by default the graphic on its own node) for the
/// normal, highlighted (pointer over), pressed and disabled states.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private bool _over, _down;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    public Graphic? TargetGraphic { get; set; }

    public bool UseColorTint { get; set; } = true;

    public ColorTint Colors { get; set; } = ColorTint.Default;

    /// <summary>Interactable itself and not inside a non-interactable canvas group.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.Resolve(Node).Interactable;

    protected bool IsPressed => _down;

    protected override void Awake() => TargetGraphic ??= Node.GetComponent<Graphic>();

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        _over = _down = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData e) { _over = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData e) { _over = false; ApplyTint(); }
    public virtual void OnPointerDown(PointerEventData e) { _down = true; ApplyTint(); }
    public virtual void OnPointerUp(PointerEventData e) { _down = false; ApplyTint(); }

    protected void ApplyTint()
    {
        if (!UseColorTint || TargetGraphic is null || !TargetGraphic) return;
        var c = Colors;
        TargetGraphic.Tint = NodeOrNull is null || !IsInteractable() ? c.Disabled : _down ? c.Pressed : _over ? c.Highlighted : c.Normal;
    }
}
