using Encore.Engine;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Ui.Events;

namespace Encore;

/// <summary>
/// The home screen's button: the home sound on every click and a long press reported on release after
/// <see cref="durationThreshold"/> seconds of game time. No interactable switch; ignores input while the wait overlay is up.
/// </summary>
public class ButtonPointer_Home : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public delegate void ButtonPointerDelegate(PointerEventData eventData);

    /// <summary>Set by a click during a guide; the guide reads and clears it.</summary>
    public static bool IsDown { get => s_isDown.Value; set => s_isDown.Value = value; }

    private static readonly PerRuntimeFlag s_isDown = new();

    public event ButtonPointerDelegate? OnButtonPointerClick;
    public event ButtonPointerDelegate? OnButtonPointerPress;

    public float durationThreshold = 1f;
    private bool isPointerDown;
    private bool longPressTriggered;
    private float timePressStarted;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (UISoundName.WaitOverlayUp) return;
        var guide = UiLinks.Guide();
        if (guide.IsFunctionGuide || guide.IsGuide)
        {
            IsDown = true;
            UIManager.Instance?.ShowGuideMask(true);
        }
        OnButtonPointerClick?.Invoke(eventData);
        UISoundName.Play(UISoundName.Sound_button_home);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (UISoundName.WaitOverlayUp) return;
        timePressStarted = Time.TimeSinceStart;
        isPointerDown = true;
        longPressTriggered = false;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (UISoundName.WaitOverlayUp) return;
        isPointerDown = false;
        if (longPressTriggered) OnButtonPointerPress?.Invoke(eventData);
    }

    protected override void Update()
    {
        if (isPointerDown && !longPressTriggered && Time.TimeSinceStart - timePressStarted > durationThreshold)
            longPressTriggered = true;
    }
}
