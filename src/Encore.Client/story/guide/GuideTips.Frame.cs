using System.Numerics;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;

namespace Encore;

/// <summary>The layer's per-frame completion checks, its Next button, the function notices and the lost connection.</summary>
public sealed partial class GuideTips
{
    /// <summary>How long the notice's go button waits for the task screen before it gives up.</summary>
    public const float TaskScreenWaitSeconds = 10f;

    private ButtonPointer? _next, _ignore, _enter;

    internal void RegisterEvents()
    {
        if (!Exists) return;
        var node = View!.Node;
        _next = m_Button_Tip_Next?.GetComponent<ButtonPointer>();
        _ignore = node.Find("Guide_Tip_1/Image_Tips/_Button_Igone")?.GetComponent<ButtonPointer>();
        _enter = node.Find("Guide_Tip_1/Image_Tips/_Button_Enter")?.GetComponent<ButtonPointer>();
        if (_next is not null) _next.OnButtonPointerClick += OnNext;
        if (_ignore is not null) _ignore.OnButtonPointerClick += OnIgnore;
        if (_enter is not null) _enter.OnButtonPointerClick += OnEnter;
        NetWorkManager.Instance?.MessageEvent.AddNetEventCallBack(NetWorkEvent);
    }

    internal void UnregisterEvents()
    {
        if (_next is not null) _next.OnButtonPointerClick -= OnNext;
        if (_ignore is not null) _ignore.OnButtonPointerClick -= OnIgnore;
        if (_enter is not null) _enter.OnButtonPointerClick -= OnEnter;
        _next = _ignore = _enter = null;
        if (NetWorkManager.Instance is { IsLoad: true } net) net.MessageEvent.RmoveNetEventCallBack(NetWorkEvent);
    }

    private void OnNext(PointerEventData e) => OnClickNextTipBtn();

    private void OnIgnore(PointerEventData e)
    {
        m_Tip1?.SetActive(false);
        View?.Hide();
    }

    private void OnEnter(PointerEventData e) => _ = Guard(OnClickEnterBtn());

    /// <summary>A lost connection stops every wait of the layer.</summary>
    private void NetWorkEvent(NetEventType type)
    {
        if (type == NetEventType.Disconnected) isNetOn = false;
    }

    // ---- each frame ----

    /// <summary>The completion checks, in order; each branch ends the frame's work.</summary>
    internal void Tick()
    {
        var record = Record;
        if (record is null || !Exists) return;
        bool down = Input.GetMouseButtonDown(0), up = Input.GetMouseButtonUp(0);
        if (m_Tip2 is { ActiveInHierarchy: true } && down && record.canEnterNextGuide)
        {
            isCloseGuideTip2 = true;
            record.canEnterNextGuide = false;
            return;
        }
        if (isCloseGuideTip2 && up)
        {
            isCloseGuideTip2 = false;
            CloseUnlockNotice(record);
            return;
        }
        if (record.IsClickNext && canClick && (ButtonPointer.IsDown || ButtonPointer_Home.IsDown || ButtonPointerLong.IsGuideUp))
        {
            UIManager.Instance?.ShowGuideMask(true);
            canClick = false;
            _ = Guard(UpdateSetNextGuide());
            return;
        }
        if (isNext && m_TransformTarget is { } target)
        {
            if (target != m_Image_Mask) PutBackTarget();
            if (m_Guide_Parent is { ChildCount: 0 } && isNetOn)
            {
                HideGuideTip();
                EnterNextGuide();
                SetButtonsEnabled(target, true);
                isSkip = false;
                m_TransformTarget = null;
                isNext = false;
            }
            return;
        }
        if (isSkip && (isFunctionGuide || record.GuideGroupId <= 199) && !isRandomToNext)
        {
            if (down) isIn = PressInsideTarget();
            else if (up && isIn)
            {
                if (PressInsideTarget() || Is(m_CurrentGuideData, 203, 4)) isNext = true;
                isIn = false;
            }
        }
    }

    /// <summary>The unlock notice closes: the function guide goes on from the task screen's return button, or ends without rows.</summary>
    private void CloseUnlockNotice(GuideData record)
    {
        HideGuideTip();
        if (m_GuideData.Count > 0)
        {
            if (m_GuideData[0].group == 204) SetFunctionGuide(0);
            else if (taskReturn is { } back && back)
            {
                currentPageStepList.Add(new GuideStep { step = TaskReturnSequence });
                SetLayer(back, false);
            }
            // Without the task screen there is no return button to lift: the guide goes on from its next row.
            else SetFunctionGuide(1);
            isFunctionGuide = true;
            SetGuideTipActive(2);
            return;
        }
        Log.Error("引导数据不存在");
        View?.Node.SetActive(false);
        record.IsFunctionGuide = record.IsGuide = record.IsClickNext = false;
        isFunctionGuide = true;
        View?.Hide();
    }

    /// <summary>Whether the pointer is inside the lifted target's rectangle on the screen.</summary>
    private bool PressInsideTarget()
    {
        if (m_TransformTarget?.GetComponent<RectTransform>() is not { } rect) return false;
        return rect.ScreenPointToLocal(Input.MousePosition, null, out var local) && rect.Rect.Contains(local);
    }

    private void EnterNextGuide()
    {
        uiGuidePanel?.SetNextGuideIndex();
        uiGuidePanel?.SetNextGuide();
    }

    /// <summary>A function guide's step ends on its guided press: the target goes back and the next row runs.</summary>
    private async Task UpdateSetNextGuide()
    {
        if (!isFunctionGuide && Record is { GuideGroupId: > 199 })
        {
            ClearPressed();
            return;
        }
        PutBackTarget();
        if (!await WaitUntil(() => m_Guide_Parent is not { ChildCount: > 0 })) return;
        HideGuideTip();
        uiGuidePanel?.SetNextGuideIndex();
        uiGuidePanel?.SetFunctionGuide();
        m_TransformTarget = null;
        ClearPressed();
    }

    /// <summary>Next (or the reward window closing): the target goes back and the guide moves on one row.</summary>
    public void OnClickNextTipBtn() => _ = Guard(NextTip());

    private async Task NextTip()
    {
        if (!Exists) return;
        HideGuideTip();
        ClearPressed();
        UIManager.Instance?.ShowGuideMask(true);
        m_Button_Tip_Next?.SetActive(false);
        await Delay(500);
        if (!Exists) return;
        PutBackTarget(Is(m_CurrentGuideData, 205, 4) ? 1.25f : 1f);
        if (!await WaitUntil(() => m_Guide_Parent is not { ChildCount: > 0 })) return;
        m_TransformTarget = null;
        var panel = uiGuidePanel;
        panel?.SetNextGuideIndex();
        if (Record is { IsFunctionGuide: true }) panel?.SetFunctionGuide();
        else panel?.SetNextGuide();
    }

    // ---- function notices ----

    /// <summary>Fills both notices with the unlocked function: "功能{0}开启了!", its name and its icon.</summary>
    public void SetFuntionTip(ItemfunctionOpen.Data? row)
    {
        if (row is null) return;
        var name = ItemDataManager.InstanceOrNull?.ItemlanguageData.DataList.FirstOrDefault(l => l.id == row.descriptionId)?.text;
        if (m_Tip1Text is not null) m_Tip1Text.Content = LocalizationString.GetLocalizationString("功能{0}开启了!", name ?? "");
        if (m_Tip2Label is not null) m_Tip2Label.Content = LocalizationString.GetLocalizationString(name ?? "");
        if (m_Tip2Icon is { } icon) _ = Guard(PublicTools.LoadSpriteByName(icon, row.iconAtlas, row.iconName, false));
    }

    /// <summary>The level-up notice's go button: leaves the current place and opens the task screen on its growth page.</summary>
    public async Task OnClickEnterBtn()
    {
        var ui = UIManager.Instance;
        ui?.ClearPushPanel();
        switch (ui?.LastUI)
        {
            case E_UItype.LobbyRoomInBattle:
            case E_UItype.LobbyWaitRoom:
            case E_UItype.Plot:
                // Those screens leave their battle or room when they are hidden for the task screen.
                break;
        }
        await Delay(200);
        if (!Exists) return;
        ui?.ShowNormalBg(PublicStruct.ImageBGType.ImageBGBlue);
        ui?.ShowUIPanel(E_UItype.Task, true);
        var root = View!.Node.Parent?.Parent;
        float until = Time.UnscaledTime + TaskScreenWaitSeconds;
        Node? task = null;
        while (Live && (task = root?.Find("TaskPanel(Clone)")) is null && Time.UnscaledTime < until) await Delay(100);
        if (!Exists) return;
        task?.GetComponent<UITaskPanel>()?.OpenGuidePage(TaskStruct.TaskBigType.eGrowth);
        View.Node.Parent?.SetAsLastSibling();
        m_Tip1?.SetActive(false);
        View.Hide();
    }
}
