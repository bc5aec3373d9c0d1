using Encore.Config;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// The tutorial's highlight layer: it dims the screen, lifts the control the current step points at above the
/// dimming (leaving a copy in its place when asked), shows a tip box and an arrow beside it and decides when the
/// step is complete. Screens register their targets here while a guide runs; the layer's screen object is the
/// guide panel's child "GuideTips" (<see cref="GuideTipsView"/>), and until it exists the layer only keeps what it
/// is told.
/// </summary>
/// <remarks>
/// The layer's state lives per runtime rather than on its screen object, so a screen that registers a target
/// before the guide panel is loaded (or after it was destroyed) reaches the same record the panel will read.
/// </remarks>
public sealed partial class GuideTips
{
    private static readonly PerRuntime<GuideTips> s_instance = PerRuntime.Of<GuideTips>();

    public static GuideTips Instance => s_instance.Value!;

    /// <summary>The targets registered by screens, in registration order; the last names the current target.</summary>
    public List<GuideStep> currentPageStepList { get; } = new();

    /// <summary>The step of the guide row <see cref="SetLayer(Node?, bool)"/> chose.</summary>
    public int currentStep { get; set; }

    /// <summary>The screen type name of the screen that takes part now ("Plot" for the story).</summary>
    public string panelName { get; set; } = "";

    /// <summary>The task screen's first task entry while a guide runs.</summary>
    public Node? nextTarget { get; set; }

    /// <summary>The task screen's top-menu return button.</summary>
    public Node? taskReturn { get; set; }

    /// <summary>The control lifted last, and whether as a copy; none after <see cref="RemoveLayer"/>.</summary>
    public (Node Target, bool IsClone)? Lifted { get; private set; }

    /// <summary>The function guide's step last started.</summary>
    public int FunctionStep { get; private set; }

    /// <summary>How often a reward view handed over to the guide.</summary>
    public int RewardSteps { get; private set; }

    /// <summary>The guide rows of the running group, by ascending step.</summary>
    public List<Itemguide.Data> m_GuideData { get; private set; } = new();

    /// <summary>The row the layer shows now.</summary>
    public Itemguide.Data? m_CurrentGuideData { get; private set; }

    /// <summary>The layer's screen object; null until the guide panel is made, and again once it is destroyed.</summary>
    public GuideTipsView? View { get; private set; }

    /// <summary>Whether the layer's screen object exists (the home opens the guide panel when it does not).</summary>
    public bool Exists => View is { } v && v && v.Node;

    /// <summary>The guide panel the layer belongs to.</summary>
    public UIGuidePanel? uiGuidePanel => Exists ? View!.Node.Parent?.GetComponent<UIGuidePanel>() : null;

    /// <summary>Whether a target with this sequence was registered on the page.</summary>
    public bool HasStep(int sequence) => currentPageStepList.Any(s => s.step == sequence);

    /// <summary>
    /// The registration rule of every taking-part screen: while a guide runs and the target is not registered yet,
    /// record it and lift the control. True when it was registered now.
    /// </summary>
    public static bool Register(int sequence, Node? target, bool isClone, GuideData? record = null)
    {
        if ((record ?? Game.Instance?.GameGuideData) is not { } guide || !(guide.IsGuide || guide.IsFunctionGuide)) return false;
        var tips = Instance;
        if (tips.HasStep(sequence)) return false;
        tips.currentPageStepList.Add(new GuideStep { step = sequence });
        if (target is not null) tips.SetLayer(target, isClone);
        return true;
    }

    /// <summary>Lifts <paramref name="target"/> as the current target (none: re-selects the row only); runs over the next frames.</summary>
    public void SetLayer(Node? target, bool isClone)
    {
        if (target is not null)
        {
            Lifted = (target, isClone);
            Log.Info("tutorial target " + target.Name);
        }
        if (Exists) _ = Guard(SetLayerAsync(target, isClone));
    }

    /// <summary>Ends the current highlight; the lifted control goes back to its place.</summary>
    public void RemoveLayer(bool isClone)
    {
        Lifted = null;
        if (Exists) _ = Guard(RemoveLayerAsync(isClone));
        else if (Game.Instance?.GameGuideData is { } guide) guide.NoGuide = true;
    }

    public void SetGuideIndex(int index, bool isNextStep)
    {
        Log.Info("tutorial step index " + index);
        uiGuidePanel?.SetGuideIndex(index, isNextStep);
    }

    /// <summary>On to the next guide group; without the guide panel only the record's group counts on.</summary>
    public void SetNextGuideGroup()
    {
        if (uiGuidePanel is { } panel)
        {
            panel.SetNextGuideGroup();
            panel.SetNextGuide();
        }
        else if (Game.Instance?.GameGuideData is { } guide) guide.GuideGroupId++;
    }

    public void SetFunctionGuide(int step)
    {
        FunctionStep = step;
        ClearPressed();
        if (Game.Instance?.GameGuideData is { } guide) guide.IsClickNext = true;
        uiGuidePanel?.SetFunctionGuide(step);
    }

    /// <summary>The rows of a guide group, by ascending step.</summary>
    public void SetGuideData(int groupId) => m_GuideData = Rows(groupId);

    /// <summary>The reward window closed: the step ends as if Next had been pressed.</summary>
    public void RewardEnterNextStep()
    {
        RewardSteps++;
        if (!Exists) return;
        m_Button_Tip_Next?.SetActive(false);
        OnClickNextTipBtn();
    }

    /// <summary>The rows of a guide group, by ascending step (stable for equal steps).</summary>
    public static List<Itemguide.Data> Rows(int groupId) =>
        (ItemDataManager.InstanceOrNull?.ItemguideData.DataList ?? []).Where(r => r.group == groupId).OrderBy(r => r.step).ToList();

    private static void ClearPressed()
    {
        ButtonPointer.IsDown = false;
        ButtonPointer_Home.IsDown = false;
        ButtonPointerLong.IsGuideUp = false;
    }

    private static async Task Guard(Task work)
    {
        try { await work; }
        catch (Exception e) { Log.Error("tutorial layer: " + e); }
    }

    // ---- the screen object ----

    private Node? m_Tip1, m_Tip2, m_Tip3;
    private Text? m_Tip1Text, m_Tip2Label, m_Tip3Text;
    private Image? m_Tip2Icon;
    private Node? m_Image_Arrow, m_Image_Tips, m_Button_Tip_Next, m_Image_Mask, m_Guide_Parent;
    private Tween? m_ArrowTween;

    /// <summary>Takes the layer's screen object: its parts are looked up, the mask and Next hidden and every tip closed.</summary>
    internal void Attach(GuideTipsView view)
    {
        View = view;
        var node = view.Node;
        m_Tip1 = node.Find("Guide_Tip_1");
        m_Tip2 = node.Find("Guide_Tip_2");
        m_Tip3 = node.Find("Guide_Tip_3");
        m_Tip1Text = node.Find("Guide_Tip_1/Image_Tips/_Text_Tips")?.GetComponent<Text>();
        m_Tip2Label = node.Find("Guide_Tip_2/Image_Bottom_BG/Image_Icon_BG/Image_Label/_Text_Label")?.GetComponent<Text>();
        m_Tip2Icon = node.Find("Guide_Tip_2/Image_Bottom_BG/Image_Icon_BG/_Image_Icon")?.GetComponent<Image>();
        m_Image_Arrow = m_Tip3?.Find("_Image_Arrow");
        m_Image_Tips = m_Tip3?.Find("_Image_Tips");
        m_Tip3Text = node.Find("Guide_Tip_3/_Image_Tips/_Text_Tips")?.GetComponent<Text>();
        m_Button_Tip_Next = m_Tip3?.Find("_Button_Tip_Next");
        m_Image_Mask = m_Tip3?.Find("_Image_Mask");
        m_Guide_Parent = m_Tip3?.Find("_Guide_Parent");
        m_Image_Mask?.SetActive(false);
        m_Button_Tip_Next?.SetActive(false);
        CloseGuideTips();
        isNetOn = true;
    }

    /// <summary>The screen object is gone: every wait of the layer stops and nothing stays lifted.</summary>
    internal void Detach(GuideTipsView view)
    {
        if (View != view) return;
        View = null;
        m_ArrowTween?.Kill();
        m_ArrowTween = null;
        m_TransformTarget = lastGo = cloneObj = null;
        m_GuideItemOriginParent = null;
    }
}

/// <summary>The screen object of the highlight layer: the guide panel's child of kind Tips.</summary>
public sealed class GuideTipsView : UIDialog, UIGuidePanel.IGuide
{
    public UIGuidePanel.E_Guide GuideType() => UIGuidePanel.E_Guide.Tips;

    protected override void InitUIComponent() => GuideTips.Instance.Attach(this);

    protected override void RegisterUIEvent() => GuideTips.Instance.RegisterEvents();

    protected override void UnRegisterUIEvent()
    {
        GuideTips.Instance.UnregisterEvents();
        GuideTips.Instance.Detach(this);
    }

    public override void Show()
    {
        base.Show();
        if (Game.Instance?.GameGuideData is { IsGuide: true, GuideGroupId: <= 104 }) UIManager.Instance?.ShowGuideMask(true);
    }

    public override void Hide()
    {
        GuideTips.Instance.CloseGuideTips();
        GuideTips.Instance.HideMask();
        base.Hide();
    }

    protected override void Update() => GuideTips.Instance.Tick();
}

/// <summary>A control the function guides find by itself: its sequence number, set in the screen asset.</summary>
public sealed class GuideIndex : Behaviour
{
    public int index;

    public int Index => index;
}
