using Encore.Engine;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;

namespace Encore;

/// <summary>
/// The screens' button: a click (with its sound), a long press after one second of unscaled time, and an
/// interactable switch that tints every graphic of the button. Input is ignored while the wait overlay is up;
/// during a tutorial a click tells the guide (<see cref="IsDown"/>) and raises the guide mask.
/// </summary>
public class ButtonPointer : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public const float LongPressSeconds = 1f;

    public delegate void ButtonPointerDelegate(PointerEventData eventData);

    /// <summary>Set by a click during a guide; the guide reads and clears it.</summary>
    public static bool IsDown { get => s_isDown.Value; set => s_isDown.Value = value; }

    private static readonly PerRuntimeFlag s_isDown = new();

    public event ButtonPointerDelegate? OnButtonPointerClick;
    public event ButtonPointerDelegate? OnButtonPointerPress;

    public bool interActable = true;
    public Color colorNotInterActable = new(0.78f, 0.78f, 0.78f, 0.5f);
    public E_ButtonSound _E_ButtonSound = E_ButtonSound.Normal;

    private bool isPointerDown;
    private List<Graphic>? graphicButton;
    private readonly List<Color> originColor = new();
    private float timePressStarted;
    private PointerEventData? _PressPointerEventData;

    /// <summary>
    /// Switching off tints each graphic's creation colour by <see cref="colorNotInterActable"/>, so switching off
    /// twice does not darken further; switching on gives the creation colours back.
    /// </summary>
    public bool InterActable
    {
        get => interActable;
        set
        {
            interActable = value;
            if (graphicButton is null || graphicButton.Count == 0) return;
            for (int i = 0; i < graphicButton.Count; i++)
                graphicButton[i].Color = value ? originColor[i] : Tinted(originColor[i]);
        }
    }

    private Color Tinted(Color c) =>
        new(c.R * colorNotInterActable.R, c.G * colorNotInterActable.G, c.B * colorNotInterActable.B, c.A * colorNotInterActable.A);

    protected override void Awake()
    {
        graphicButton = Node.GetComponentsInChildren<Graphic>(includeInactive: true);
        originColor.Clear();
        foreach (var g in graphicButton) originColor.Add(g.Color);
        if (!interActable) InterActable = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (UISoundName.WaitOverlayUp) return;
        var guide = UiLinks.Guide();
        if (guide.IsFunctionGuide || (guide.IsGuide && !guide.NoGuide))
        {
            IsDown = true;
            UIManager.Instance?.ShowGuideMask(true);
        }
        if (!interActable) return;
        OnButtonPointerClick?.Invoke(eventData);
        UISoundName.Play(_E_ButtonSound switch
        {
            E_ButtonSound.Back => UISoundName.Sound_button_return,
            E_ButtonSound.Home => UISoundName.Sound_button_home,
            E_ButtonSound.Close => UISoundName.Sound_button_close,
            _ => UISoundName.Sound_button_common,
        });
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (UISoundName.WaitOverlayUp) return;
        _PressPointerEventData = eventData;
        isPointerDown = true;
        Log.Debug("按下事件");
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (UISoundName.WaitOverlayUp) return;
        timePressStarted = 0;
        isPointerDown = false;
        Log.Debug("抬起事件");
    }

    protected override void Update()
    {
        if (!isPointerDown) return;
        timePressStarted += Time.UnscaledDeltaTime;
        if (timePressStarted <= LongPressSeconds) return;
        timePressStarted = 0;
        isPointerDown = false;
        OnButtonPointerPress?.Invoke(_PressPointerEventData!);
        Log.Debug("长按事件");
    }
}
