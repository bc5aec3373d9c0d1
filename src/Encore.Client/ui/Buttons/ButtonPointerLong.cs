using Encore.Engine;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Ui.Events;

namespace Encore;

/// <summary>
/// A button that repeats its event while held: once per tap (the click), and every <see cref="Delay"/> seconds
/// of game time from <see cref="Delay"/> after the press. Ignores input while the wait overlay is up.
/// </summary>
public class ButtonPointerLong : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public delegate void ButtonPointerDelegate(PointerEventData eventData);

    /// <summary>Set on every release; the guide reads and clears it.</summary>
    public static bool IsGuideUp { get => s_isGuideUp.Value; set => s_isGuideUp.Value = value; }

    private static readonly PerRuntimeFlag s_isGuideUp = new();

    public event ButtonPointerDelegate? OnButtonPointerOnLongPress;

    public bool IsDown;
    public float Delay = 0.3f;
    public float LastDownTime;
    private PointerEventData? _PressPointerEventData;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (UISoundName.WaitOverlayUp) return;
        OnButtonPointerOnLongPress?.Invoke(eventData);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (UISoundName.WaitOverlayUp) return;
        IsDown = true;
        LastDownTime = Time.TimeSinceStart;
        _PressPointerEventData = eventData;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (UISoundName.WaitOverlayUp) return;
        IsDown = false;
        IsGuideUp = true;
    }

    protected override void OnDisable()
    {
        IsDown = false;
        _PressPointerEventData = null;
    }

    protected override void Update()
    {
        if (!IsDown || Time.TimeSinceStart - LastDownTime < Delay) return;
        Log.Debug("长按");
        LastDownTime = Time.TimeSinceStart;
        OnButtonPointerOnLongPress?.Invoke(_PressPointerEventData!);
    }
}
