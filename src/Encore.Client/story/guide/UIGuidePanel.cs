using Encore.Config;
using Encore.Engine;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>
/// The tutorial panel: plays the rows of a guide group one at a time and hands each to one of its three children,
/// the tutorial dialogue player ("GuideDialogue"), the tutorial battle ("GuideBattle") and the highlight layer
/// ("GuideTips"). Novice groups 101 to 104 run one after another (105 ends them); function guides (201 and up)
/// introduce one feature each and never run into the next group. Progress goes to the server at save points.
/// </summary>
/// <remarks>
/// Life cycle: created (children found and hidden, the layer attached) → shown (<see cref="Show"/> resumes at the
/// record's group) → hidden by scale 0, the object staying active so its waits go on → destroyed (every wait loop
/// ends: each checks that the panel still exists after it resumes).
/// </remarks>
public sealed partial class UIGuidePanel : UIBasePanel
{
    /// <summary>The kinds of the panel's children.</summary>
    public enum E_Guide
    {
        Dialogue = 0,
        Battle = 1,
        Tips = 2,
    }

    /// <summary>A child of the tutorial panel; every child is also a dialog shown and hidden through it.</summary>
    public interface IGuide
    {
        E_Guide GuideType();
    }

    public const int FirstNoviceGroup = 101, LastNoviceGroup = 104, EndMarkerGroup = 105, NoGuideGroup = 200, FirstFunctionGroup = 201;
    public const float maxAwaitTime = 10f;

    /// <summary>How long a step waits for its screen to show when no wait overlay is up.</summary>
    public const float ScreenWaitSeconds = 3f;

    public override E_UItype UIType => E_UItype.Guide;

    public readonly IGuide?[] m_IGuide = new IGuide?[3];
    public E_Guide GuideChildUI;
    public int m_GuideIndex;
    public int m_GuideGroupIndex;
    public Itemguide.Data[] m_GuideData = [];
    public int[] m_BattleInfo = [];
    public bool m_StepBreak;
    public bool m_IsNextGuideGroup = true;
    public GuideData? guideData;
    public Node? goTip;
    public bool isWaittingForNextPage;
    public float awaitTime;
    public string panelName = "";
    public bool isNetOn = true;
    public bool isEnterLastGuide;

    /// <summary>The screen type of the running step; eNull for the reward row of the story group.</summary>
    public E_UItype StepScreen { get; private set; }

    /// <summary>The tutorial dialogue player.</summary>
    public GuideDialogue? Dialogue => m_IGuide[(int)E_Guide.Dialogue] as GuideDialogue;

    /// <summary>The tutorial battle.</summary>
    public Client.Battle.GuideBattle? Battle => m_IGuide[(int)E_Guide.Battle] as Client.Battle.GuideBattle;

    private GuideTips Tips => GuideTips.Instance;

    private bool Alive => this && Node;

    private Task Delay(int ms) => Node.Runtime?.Delay(ms).AsTask() ?? Task.CompletedTask;

    protected override void InitUIComponent()
    {
        string[] names = ["GuideDialogue", "GuideBattle", "GuideTips"];
        for (int i = 0; i < names.Length; i++)
        {
            var child = Node.Find(names[i]);
            if (child?.GetComponent<UIDialog>() is UIDialog dialog)
            {
                dialog.EnsureCreated();
                m_IGuide[i] = dialog as IGuide;
            }
            child?.SetActive(false);
        }
        goTip = Node.Find("GuideTips");
        guideData = Game.Instance?.GameGuideData;
        ChangeGuide(E_Guide.Tips);
        goTip?.SetActive(false);
    }

    protected override void RegisterUIEvent() => NetWorkManager.Instance?.MessageEvent.AddNetEventCallBack(NetWorkEvent);

    protected override void UnRegisterUIEvent()
    {
        if (NetWorkManager.Instance is { IsLoad: true } net) net.MessageEvent.RmoveNetEventCallBack(NetWorkEvent);
    }

    /// <summary>Shows the child of that kind and hides the other two.</summary>
    public void ChangeGuide(E_Guide kind)
    {
        for (int i = 0; i < m_IGuide.Length; i++)
        {
            if (m_IGuide[i] is not UIDialog child || i == (int)kind) continue;
            if (child.Node.ActiveSelf) child.Hide();
        }
        if (m_IGuide[(int)kind] is UIDialog shown) shown.Show();
        GuideChildUI = kind;
    }

    // ---- showing and hiding ----

    /// <summary>Hiding keeps the object active (scale 0), so the steps waiting for their screens go on.</summary>
    public override void Hide() => Node.LocalScale = System.Numerics.Vector3.Zero;

    public override void Show()
    {
        Node.SetActive(true);
        Node.LocalScale = System.Numerics.Vector3.One;
        _ = Guard(ShowAsync());
    }

    private async Task ShowAsync()
    {
        guideData ??= Game.Instance?.GameGuideData;
        if (guideData is not { } guide || guide.GuideGroupId == NoGuideGroup) return;
        var mask = Node.Parent?.Find("Image_Guide_Mask");
        if (mask is not null && goTip is { ActiveSelf: true }) Node.SetSiblingIndex(Math.Max(0, mask.SiblingIndex - 1));
        else Node.SetAsLastSibling();
        if (guide.FunctionGuide == 1)
        {
            FunctionOpen(guide.GuideLevel);
            return;
        }
        if (guide.FunctionGuide == 2)
        {
            LoadGroup(guide.GuideGroupId);
            Tips.SetGuideData(guide.GuideGroupId);
            Tips.SetFuntionTip(FunctionRow(guide.FunctionOpenLevel));
            goTip?.SetActive(true);
            Tips.SetGuideTipActive(1);
            guide.canEnterNextGuide = false;
            LoadGroup(guide.GuideGroupId);
            m_GuideGroupIndex = guide.GuideGroupId;
            await Delay(1500);
            if (!Alive) return;
            guide.canEnterNextGuide = true;
            guide.FunctionGuide = 0;
            return;
        }
        if (m_GuideGroupIndex == 0 || guide.GuideGroupId > NoGuideGroup) m_GuideGroupIndex = guide.GuideGroupId;
        if (guide.GuideGroupId > LastNoviceGroup) return;
        if (Player.Instance.MainDoll is null && Client.Battle.BattleManager.Instance is { } battles)
        {
            await battles.InitUserMainDoll();
            if (!Alive) return;
            if (Player.Instance.MainDoll is ArtistDoll doll) doll.Show(false);
            else Log.Error("doll 未完成");
        }
        await SetNextGuideAsync();
    }

    /// <summary>The level-up notice of the functions opened at <paramref name="level"/>.</summary>
    public void FunctionOpen(int level)
    {
        if ((guideData ??= Game.Instance?.GameGuideData) is null) return;
        LoadGroup(guideData!.GuideGroupId);
        Tips.SetFuntionTip(FunctionRow(level));
        goTip?.SetActive(true);
        Tips.SetGuideTipActive(0);
        Node.SetActive(true);
        Node.LocalScale = System.Numerics.Vector3.One;
        Node.SetAsLastSibling();
        guideData.FunctionGuide = 0;
    }

    private static ItemfunctionOpen.Data? FunctionRow(int level) =>
        ItemDataManager.InstanceOrNull?.ItemfunctionOpenData.DataList.FirstOrDefault(r => r.needLevel == level);

    /// <summary>The first row of the running group.</summary>
    public Itemguide.Data? GetFunctionOpenData() => m_GuideData.FirstOrDefault();

    /// <summary>Loads a group's rows, by ascending step, at position 0.</summary>
    private void LoadGroup(int group)
    {
        m_GuideData = GuideTips.Rows(group).ToArray();
        m_GuideIndex = 0;
    }

    private void HidePanel() => Hide();

    private void HideTips()
    {
        if (m_IGuide[(int)E_Guide.Tips] is UIDialog tips) tips.Hide();
    }

    private static async Task Guard(Task work)
    {
        try { await work; }
        catch (Exception e) { Log.Error("tutorial: " + e); }
    }

    // ---- a lost connection ----

    private void NetWorkEvent(NetEventType type)
    {
        if (type != NetEventType.Disconnected || !Alive) return;
        Tips.currentPageStepList.Clear();
        UIManager.Instance?.ShowGuideMask(false);
        isNetOn = false;
        var guide = guideData ?? Game.Instance?.GameGuideData;
        if (guide is { IsGuide: true, GuideGroupId: FirstNoviceGroup })
        {
            guide.IsNetOff = true;
            // The dialogue player leaves the tutorial for the login screen; a lost connection in the battle takes the same road at once.
            Dialogue?.ShowNetOff();
        }
        else _ = Guard(SelfExitGame());
    }

    /// <summary>Abandons the tutorial: the panel and the screen taking part go, unless a story battle or its results show.</summary>
    public async Task SelfExitGame()
    {
        var guide = guideData ?? Game.Instance?.GameGuideData;
        if (guide is null || !(guide.IsGuide || guide.IsFunctionGuide)) return;
        isNetOn = false;
        guide.IsGuide = guide.IsFunctionGuide = false;
        Tips.RemoveLayer(false);
        string part = Tips.panelName;
        await Delay(300);
        if (guide.IsPlotBattle) await Delay(1500);
        var ui = UIManager.Instance;
        ui?.RemoveUIPanel(E_UItype.Guide);
        if (ui?.UIRoot?.Find(UIDialog.GuidePanelName) is { } panel) Node.Destroy(panel);
        if (ui is null) return;
        if (ui.LastUI == E_UItype.Plot && ui.UIRoot?.Find("PlotPanel(Clone)/Dialog") is { } dialog
            && ((dialog.ChildCount > 5 && dialog.GetChild(5).ActiveSelf) || (dialog.ChildCount > 6 && dialog.GetChild(6).ActiveSelf))) return;
        if (part.Length > 0 && ui.UIRoot?.Find(part + "Panel(Clone)") is not null && Enum.TryParse<E_UItype>(part, out var type)) ui.RemoveUIPanel(type);
    }
}
