using System.Numerics;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>Lifting a target, the completion modes, and the tip and arrow beside it.</summary>
public sealed partial class GuideTips
{
    public const float arrowOffset = 50f;
    public const int RewardRowStep = 14;

    /// <summary>Where the tip box and the arrow wait while nothing is pointed at.</summary>
    public static readonly Vector2 ParkedTip = new(-2000, 0), ParkedArrow = new(-2350, 0);

    /// <summary>The sequence the task screen's return button carries; the row chosen when nothing is registered.</summary>
    public const int TaskReturnSequence = 1003;

    private Node? m_TransformTarget, m_GuideItemOriginParent, cloneObj, lastGo;
    private int m_GuideItemOriginIndex;
    private bool isGuideClone, lastIsGlone;
    public bool canClick, isSkip, isNetOn = true, isRandomToNext, isIn, isCloseGuideTip2, isFunctionGuide, isNext;

    /// <summary>The control lifted now; none between steps.</summary>
    public Node? Target => m_TransformTarget;

    /// <summary>The copy left in the lifted control's place, while there is one.</summary>
    public Node? CloneObj => cloneObj;

    private static GuideData? Record => Game.Instance?.GameGuideData;

    private bool Live => Exists && isNetOn;

    private Task Delay(int ms) => View!.Node.Runtime?.Delay(ms).AsTask() ?? Task.CompletedTask;

    /// <summary>Waits in 100 ms steps until <paramref name="done"/>, the connection is lost or the layer is gone; true when done.</summary>
    private async Task<bool> WaitUntil(Func<bool> done)
    {
        while (Live && !done()) await Delay(100);
        return Live && done();
    }

    // ---- dimming order ----

    /// <summary>The guide panel goes directly under the input mask, or to the front when there is none.</summary>
    public void SetGuidePanelLayer()
    {
        if (!Exists || View!.Node.Parent is not { } panel) return;
        var mask = UIManager.Instance?.UIRoot?.Find("Image_Guide_Mask");
        if (mask is not null && mask.Parent == panel.Parent)
        {
            mask.SetAsLastSibling();
            panel.SetSiblingIndex(Math.Max(0, mask.SiblingIndex - 1));
        }
        else panel.SetAsLastSibling();
    }

    // ---- lifting ----

    private async Task SetLayerAsync(Node? control, bool isClone)
    {
        HideGuideTip();
        if (m_GuideData.Count == 0 && Record is { } record) SetGuideData(record.GuideGroupId);
        m_CurrentGuideData = ChooseRow() ?? m_CurrentGuideData;
        if (m_CurrentGuideData is { } chosen) currentStep = chosen.step;
        await PutBackLast();
        if (!Exists) return;
        var view = View!.Node;
        if (!view.ActiveSelf) view.SetActive(true);
        if (control is not null)
        {
            m_TransformTarget = control;
            m_GuideItemOriginParent = control.Parent;
            await Delay(800);
            if (!Exists || !control) return;
            SetGuideTipActive(2);
            SetGuidePanelLayer();
            m_Guide_Parent?.SetActive(true);
            m_GuideItemOriginParent = control.Parent;
            var row = m_CurrentGuideData;
            if (isClone && m_GuideItemOriginParent is { } origin)
            {
                cloneObj = Node.Instantiate(control, origin, keepWorld: false);
                cloneObj.LocalPosition = new Vector3(0, -2000, 0);
                cloneObj.LocalScale = Vector3.One;
                cloneObj.SetSiblingIndex(row?.other is { Length: > 0 } other ? other[0] : 0);
            }
            lastIsGlone = isClone;
            isGuideClone = isClone;
            m_GuideItemOriginIndex = control.SiblingIndex;
            if (Is(row, 103, 8)) await Delay(200);
            if (!Exists || !control) return;
            Lift(control);
            if (Is(row, 103, 12))
            {
                float length = Math.Max(Screen.Width, Screen.Height);
                await Delay(300);
                if (control) control.LocalPosition = new Vector3(length * 0.328125f, -413, 0);
            }
            if (Is(row, 206, 4)) cloneObj?.SetSiblingIndex(1);
            lastGo = control;
        }
        UIManager.Instance?.ShowGuideMask(false);
        await SetTarget(m_CurrentGuideData);
    }

    /// <summary>The row of the last registered target; the task return's row when nothing is registered; null when none matches.</summary>
    public Itemguide.Data? ChooseRow()
    {
        int sequence = currentPageStepList.Count > 0 ? currentPageStepList[^1].step : TaskReturnSequence;
        return m_GuideData.FirstOrDefault(r => r.sequence == sequence);
    }

    private static bool Is(Itemguide.Data? row, int group, int step) => row is not null && row.group == group && row.step == step;

    // The lifted control's own placement, given back when it returns (a list's layout placed it by its anchors).
    private (Node Control, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Size, Vector3 Anchored)? _placement;

    /// <summary>
    /// Moves the control above the dimming where it shows on the screen: anchored at the lift parent's centre, at
    /// its own size, its corners where they were.
    /// </summary>
    private void Lift(Node control)
    {
        if (Tweens.IsTweening(control)) Tweens.Complete(control);
        if (m_Guide_Parent is not { } parent) return;
        if (control.GetComponent<RectTransform>() is not { } rect || parent.GetComponent<RectTransform>() is not { } parentRect)
        {
            control.SetParent(parent, keepWorld: true);
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        _placement = (control, rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta, rect.AnchoredPosition3D);
        var size = rect.Rect.Size;
        control.SetParent(parent, keepWorld: false);
        Matrix4x4.Invert(parent.WorldMatrix, out var inverse);
        var low = Vector3.Transform(corners[0], inverse);
        var high = Vector3.Transform(corners[2], inverse);
        float sx = control.LocalScale.X == 0 ? 1 : control.LocalScale.X, sy = control.LocalScale.Y == 0 ? 1 : control.LocalScale.Y;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(Math.Abs(high.X - low.X) / Math.Abs(sx), Math.Abs(high.Y - low.Y) / Math.Abs(sy));
        if (rect.SizeDelta.X <= 0 || rect.SizeDelta.Y <= 0) rect.SizeDelta = size;
        var pivot = new Vector2(Math.Min(low.X, high.X), Math.Min(low.Y, high.Y)) + new Vector2(Math.Abs(high.X - low.X), Math.Abs(high.Y - low.Y)) * rect.Pivot;
        rect.AnchoredPosition = pivot - parentRect.Rect.Center;
    }

    /// <summary>Gives a lifted control back to <paramref name="origin"/> at <paramref name="index"/>, with its own placement.</summary>
    private void Return(Node control, Node origin, int index)
    {
        control.SetParent(origin, keepWorld: false);
        if (_placement is { } p && p.Control == control && control.GetComponent<RectTransform>() is { } rect)
        {
            (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta) = (p.AnchorMin, p.AnchorMax, p.Pivot, p.Size);
            rect.AnchoredPosition3D = p.Anchored;
            _placement = null;
        }
        control.SetSiblingIndex(index);
    }

    /// <summary>Puts the control lifted last back where it came from and waits until its copy is gone.</summary>
    private async Task PutBackLast()
    {
        if (lastGo is { } last && last && m_GuideItemOriginParent is { } origin && origin && last.Parent != origin) Return(last, origin, m_GuideItemOriginIndex);
        if (lastIsGlone && cloneObj is { } copy)
        {
            Node.Destroy(copy);
            cloneObj = null;
            while (Exists && copy) await Delay(100);
        }
    }

    /// <summary>Puts the lifted target back (its copy destroyed) at the given scale.</summary>
    private void PutBackTarget(float scale = 1f)
    {
        if (m_TransformTarget is not { } target || !target) return;
        if (target != m_Image_Mask && m_GuideItemOriginParent is { } origin && origin && target.Parent != origin) Return(target, origin, m_GuideItemOriginIndex);
        if (isGuideClone && cloneObj is { } copy)
        {
            Node.Destroy(copy);
            cloneObj = null;
        }
        target.LocalScale = new Vector3(scale);
        if (lastGo == target) lastGo = null;
    }

    private async Task RemoveLayerAsync(bool isClone)
    {
        HideGuideTip();
        var last = lastGo;
        if (last is not null && last && m_GuideItemOriginParent is { } origin && origin && last.Parent != origin) Return(last, origin, m_GuideItemOriginIndex);
        if (isClone && cloneObj is { } copy)
        {
            Node.Destroy(copy);
            cloneObj = null;
            while (Exists && copy) await Delay(100);
        }
        if (Exists && last is not null && last.Name != "_ButtonPointer_Team1") View!.Node.SetActive(false);
        lastGo = null;
        m_TransformTarget = null;
        if (Record is { } record) record.NoGuide = true;
        UIManager.Instance?.ShowGuideMask(false);
    }

    // ---- completion modes ----

    /// <summary>Applies the row's completion mode (its <c>clickNext</c>), then shows its tip and places tip and arrow.</summary>
    public async Task SetTarget(Itemguide.Data? row = null)
    {
        row ??= uiGuidePanel?.m_GuideData.FirstOrDefault();
        if (row is null || !Exists) return;
        m_CurrentGuideData = row;
        switch (row.clickNext)
        {
            case 1:
                Dim(true);
                m_Button_Tip_Next?.SetActive(false);
                canClick = true;
                isRandomToNext = false;
                break;
            case 2:
                Dim(false);
                isRandomToNext = true;
                if (!View!.Node.ActiveSelf) View.Node.SetActive(true);
                m_Button_Tip_Next?.SetActive(row.step != RewardRowStep);
                await Delay(500);
                if (!await WaitUntil(RewardShowing)) return;
                canClick = true;
                UIManager.Instance?.ShowGuideMask(false);
                break;
            case 3:
                Dim(true);
                SetNextClickable();
                isRandomToNext = true;
                await Delay(300);
                if (!Exists) return;
                SetGuidePanelLayer();
                canClick = true;
                break;
            case 4:
                Dim(true);
                m_Button_Tip_Next?.SetActive(false);
                isSkip = true;
                if (!await WaitUntil(() => m_TransformTarget is { } t && t)) return;
                SetButtonsEnabled(m_TransformTarget, false);
                canClick = true;
                isRandomToNext = false;
                break;
        }
        if (!Exists) return;
        SetGuiTips(row);
        SetGuideTipPosition();
    }

    private void SetNextClickable()
    {
        if (m_Button_Tip_Next is not { } next) return;
        next.SetActive(true);
        if (next.GetComponent<ButtonPointer>() is { } b) b.InterActable = true;
    }

    private void Dim(bool on) => m_Image_Mask?.SetActive(on);

    internal void HideMask() => m_Image_Mask?.SetActive(false);

    /// <summary>Some part of the reward window shows.</summary>
    private static bool RewardShowing() => GeneralRewardPanel.Instance is { } reward && reward && reward.Node.Children.Any(c => c.ActiveSelf);

    private static void SetButtonsEnabled(Node? target, bool on)
    {
        if (target is null) return;
        foreach (var b in target.GetComponentsInChildren<ButtonPointer>(includeInactive: true)) b.Enabled = on;
    }

    // ---- tip and arrow ----

    /// <summary>Makes the row current and writes its tip text (the language row named by <c>textFrame</c> element 1).</summary>
    public void SetGuiTips(Itemguide.Data row)
    {
        SetGuidePanelLayer();
        m_CurrentGuideData = row;
        if (row.textFrame is not { Length: > 1 } frame || m_Tip3Text is null) return;
        var text = ItemDataManager.InstanceOrNull?.ItemlanguageData.DataList.FirstOrDefault(l => l.id == frame[1])?.text;
        if (text is not null) m_Tip3Text.Content = text;
    }

    /// <summary>The tip box at the row's place (parked without one); the arrow beside the lifted target, bouncing.</summary>
    public void SetGuideTipPosition()
    {
        var row = m_CurrentGuideData;
        if (m_Image_Tips is { } box)
            box.LocalPosition = row?.textFrame is { Length: > 3 } f ? new Vector3(f[2], f[3], 0) : new Vector3(ParkedTip, 0);
        if (m_Image_Arrow is not { } arrow) return;
        m_ArrowTween?.Kill();
        m_ArrowTween = null;
        if (row?.arrow is not { Length: > 0 } a)
        {
            arrow.LocalPosition = new Vector3(ParkedArrow, 0);
            return;
        }
        if (m_TransformTarget is not { } target || !target || target.GetComponent<RectTransform>() is not { } rect) return;
        var (left, right, bottom, height) = EdgesIn(rect, arrow.Parent!);
        int side = a[0];
        float x = (side == 1 ? left - arrowOffset : right + arrowOffset) + (a.Length > 1 ? a[1] : 0);
        float y = bottom + height / 2 + (a.Length > 2 ? a[2] : 0);
        arrow.LocalPosition = new Vector3(x, y, 0);
        arrow.LocalScale = new Vector3(side, 1, 1);
        m_ArrowTween = arrow.TweenLocalMoveX(x + side * 30, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopMode.Yoyo);
    }

    /// <summary>The target's left, right and bottom edges and its height in <paramref name="space"/>'s local frame.</summary>
    private static (float Left, float Right, float Bottom, float Height) EdgesIn(RectTransform rect, Node space)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        Matrix4x4.Invert(space.WorldMatrix, out var inverse);
        var low = Vector3.Transform(corners[0], inverse);
        var high = Vector3.Transform(corners[2], inverse);
        return (Math.Min(low.X, high.X), Math.Max(low.X, high.X), Math.Min(low.Y, high.Y), Math.Abs(high.Y - low.Y));
    }

    /// <summary>The tip box and the arrow go out of sight.</summary>
    public void HideGuideTip()
    {
        if (m_Image_Tips is { } box) box.LocalPosition = new Vector3(ParkedTip, 0);
        m_ArrowTween?.Kill();
        m_ArrowTween = null;
        if (m_Image_Arrow is { } arrow) arrow.LocalPosition = new Vector3(ParkedArrow, 0);
    }

    /// <summary>Shows tip <paramref name="index"/> (0-based) alone.</summary>
    public void SetGuideTipActive(int index)
    {
        Node?[] tips = [m_Tip1, m_Tip2, m_Tip3];
        for (int i = 0; i < tips.Length; i++) tips[i]?.SetActive(i == index);
    }

    public void CloseGuideTips()
    {
        foreach (var tip in new[] { m_Tip1, m_Tip2, m_Tip3 })
            if (tip is { ActiveSelf: true }) tip.SetActive(false);
    }

    // ---- function guides: the layer finds its target by itself ----

    /// <summary>How long a function guide's search waits for the step's screen to show before it skips the step.</summary>
    public const int ScreenWaitMs = 3000;

    private enum Search { Lifted, Skipped, Stop }

    // Bumped by every function-guide step: a search still waiting when a newer step starts gives way to it.
    private int _searchRun;

    /// <summary>Applies a function guide's row: searches the step's screen for its control, then the completion mode.</summary>
    public async Task SetFunctionTarget(Itemguide.Data? row = null)
    {
        row ??= uiGuidePanel?.m_GuideData.FirstOrDefault();
        if (row is null || !Exists) return;
        int run = ++_searchRun;
        isNetOn = true;
        // A screen that hands its guide on again starts a new search while the last one's control is still lifted:
        // it goes back to its screen first, or it would stay on the layer, lost to the screen.
        PutBackTarget();
        m_TransformTarget = null;
        View!.Node.SetActive(true);
        m_CurrentGuideData = row;
        switch (row.clickNext)
        {
            case 1:
                Dim(true);
                if (await SearchAndLift(row, run) != Search.Lifted) return;
                m_Button_Tip_Next?.SetActive(false);
                isRandomToNext = false;
                canClick = true;
                break;
            case 2:
                Dim(false);
                isRandomToNext = true;
                m_Button_Tip_Next?.SetActive(true);
                await Delay(500);
                if (row.panelName == "GeneralReward" && !await WaitUntil(() => !RewardShowing())) return;
                canClick = true;
                break;
            case 3:
                Dim(true);
                if (await SearchAndLift(row, run) != Search.Lifted) return;
                SetNextClickable();
                isRandomToNext = true;
                await Delay(300);
                SetGuidePanelLayer();
                canClick = true;
                break;
            case 4:
                Dim(true);
                m_Button_Tip_Next?.SetActive(false);
                if (await SearchAndLift(row, run) != Search.Lifted) return;
                if (!await WaitUntil(() => m_TransformTarget is { } t && t)) return;
                isSkip = true;
                SetButtonsEnabled(m_TransformTarget, false);
                isRandomToNext = false;
                canClick = true;
                break;
        }
        if (!Exists || run != _searchRun) return;
        SetGuideTipPosition();
    }

    /// <summary>
    /// Finds the row's control among the step's screen's <see cref="GuideIndex"/> marks and lifts it. A screen still
    /// opening is waited for (bounded); a step with no active match is skipped; a lost connection or a newer step
    /// stops the search.
    /// </summary>
    private async Task<Search> SearchAndLift(Itemguide.Data row, int run)
    {
        if (row.sequence == 0)
        {
            // Nothing to lift: the step ends with Next, which the input mask the screen raised on showing would cover.
            UIManager.Instance?.ShowGuideMask(false);
            return Search.Lifted;
        }
        SetGuideTipActive(2);
        var root = View!.Node.Parent?.Parent;
        string name = (row.panelName ?? "") + "Panel(Clone)";
        SetGuidePanelLayer();
        m_Guide_Parent?.SetActive(true);
        await Delay(200);
        for (int waited = 0; Live && run == _searchRun && root?.Find(name) is not { ActiveInHierarchy: true } && waited < ScreenWaitMs; waited += 100)
            await Delay(100);
        if (!Live || run != _searchRun) return Search.Stop;
        var (control, copy) = FindMarked(root?.Find(name), row);
        if (control is null)
        {
            Log.Info($"tutorial: no control of sequence {row.sequence} on {row.panelName}; the step is skipped");
            uiGuidePanel?.SetNextGuideIndex();
            uiGuidePanel?.SetFunctionGuide();
            return Search.Skipped;
        }
        await Delay(500);
        if (!Live || run != _searchRun || !control) return Search.Stop;
        m_TransformTarget = control;
        m_GuideItemOriginParent = control.Parent;
        isGuideClone = copy;
        if (copy && control.Parent is { } origin)
        {
            cloneObj = Node.Instantiate(control, origin, keepWorld: false);
            cloneObj.LocalPosition = new Vector3(0, -2000, 0);
            cloneObj.LocalScale = Vector3.One;
            cloneObj.SetSiblingIndex(row.other is { Length: > 0 } o ? o[0] : 0);
        }
        m_GuideItemOriginIndex = control.SiblingIndex;
        Lift(control);
        if (Is(row, 206, 4)) cloneObj?.SetSiblingIndex(1);
        lastGo = control;
        UIManager.Instance?.ShowGuideMask(false);
        return Search.Lifted;
    }

    private static readonly string[] ListParents = ["_LevelContent", "_TasksContent", "_Content"];

    /// <summary>The control a function guide's row points at on a screen, and whether a copy is left in its place.</summary>
    public static (Node? Control, bool Copy) FindMarked(Node? screen, Itemguide.Data row)
    {
        if (screen is null) return (null, false);
        foreach (var mark in screen.GetComponentsInChildren<GuideIndex>(includeInactive: true))
        {
            if (mark.Index != row.sequence || !mark.Node.ActiveInHierarchy) continue;
            var node = mark.Node;
            if (Is(row, 206, 4)) return (node, true);
            if (node.Parent is { } parent && (parent.Name == "Content" || ListParents.Contains(parent.Name)))
            {
                var marked = parent.Children.Where(c => c.GetComponent<GuideIndex>() is not null && c.ActiveInHierarchy).ToList();
                Node? used = row.other is { Length: > 0 } o ? marked.ElementAtOrDefault(o[0] - 1)
                    : Is(row, 205, 4) ? marked.LastOrDefault()
                    : node.SiblingIndex != 0 ? marked.FirstOrDefault() : node;
                if (used is not null) return (used, true);
                continue;
            }
            return (node, false);
        }
        return (null, false);
    }
}
