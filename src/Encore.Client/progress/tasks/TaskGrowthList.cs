/*
 * Runs the growth tab, where a strip of level cards chooses which group's tasks are listed.
 * ShowGrowthPage fills the cards, selects one and lists its tasks; a tap goes through
 * OnClickLevelItem, which does the same for the tapped card and may also ask the server to open
 * its group. Both paths end by setting m_CurrentGroupId, which RefreshTasks uses to rebuild the
 * right rows when a server message arrives. Cards must be filled before one is selected, since
 * selection searches them by their data. While the beginner guide runs, the fills also hand it its
 * targets.
 */
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Tasks = protocol.ProtoclTask.SendCallback;

namespace Encore;

/// <summary>
/// The growth tab: a row of level cards, one per growth group, and the selected group's task rows beside it. A
/// reached group is opened with a tap (103 and, where a game function opens at its level, the function guide);
/// a locked group's tasks are listed under a cover. Cards and rows are reused in order.
/// </summary>
public sealed class TaskGrowthList : UIDialog
{
    /// <summary>
    /// Looked up with HasStep before it is added, so that reopening the page does not queue the
    /// same guide step twice.
    /// </summary>
    private const int GuideCardStep = 1004;

    private Node? m_LevelContent, m_TasksContent, m_Tips;
    private Image? m_Blocking;
    private ScrollToItem? m_ScrollToItem;
    private Text? m_Text_Unlock;
    private ButtonPointer? m_HideBlocking;
    private TaskLevelItem? m_LevelTemplate;
    private TaskGrowthItem? m_RowTemplate;

    public TaskLevelItem? m_CurrentLevelItem { get; private set; }
    public List<TaskLevelItem> m_LevelPreList { get; } = new();
    public List<TaskGrowthItem> m_TaskPreList { get; } = new();
    /// <summary>
    /// Starts at 1, the same group ShowGrowthPage falls back to, so a server message that comes
    /// before the page is first shown still has a group to list.
    /// </summary>
    public int m_CurrentGroupId { get; private set; } = 1;

    protected override void InitUIComponent()
    {
        m_LevelContent = Node.Find("_Growth/_ScrollView_Level/Viewport/_LevelContent");
        m_TasksContent = Node.Find("_Growth/_ScrollView_Tasks/Viewport/_TasksContent");
        m_Blocking = _GetComponent<Image>("_Growth/_Blocking");
        m_ScrollToItem = Node.Find("_Growth/_ScrollView_Level")?.GetComponent<ScrollToItem>();
        m_Tips = Node.Find("_Tips");
        m_Text_Unlock = Node.Find("_Tips/_Text_Unlock")?.GetComponent<Text>();
        m_HideBlocking = Node.Find("_Tips/_HideBlocking")?.GetComponent<ButtonPointer>();
        m_LevelTemplate = Node.Find("_Templates/TaskLevelItem")?.GetComponent<TaskLevelItem>();
        m_RowTemplate = Node.Find("_Templates/TaskGrowthItem")?.GetComponent<TaskGrowthItem>();
    }

    protected override void RegisterUIEvent()
    {
        if (m_HideBlocking is not null) m_HideBlocking.OnButtonPointerClick += HideTips;
        Tasks.OnBattleEvent += RefreshTasks;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_HideBlocking is not null) m_HideBlocking.OnButtonPointerClick -= HideTips;
        Tasks.OnBattleEvent -= RefreshTasks;
    }

    /// <summary>Growth groups of the table, in its order.</summary>
    public static List<Config.ItemtaskGroup.Data> GrowthGroups() =>
        ItemDataManager.InstanceOrNull?.ItemtaskGroupData.DataList.Where(g => g.type == (int)TaskStruct.TaskBigType.eGrowth).ToList() ?? [];

    /// <summary>Selects the highest opened group (group 1 when none is open), scrolls the cards to it and lists its tasks.</summary>
    public void ShowGrowthPage()
    {
        // Max throws on an empty collection of numbers, hence the count test. With groups 1, 2 and
        // 4 open, the page starts on 4.
        int group = Tasks.m_OpenGroupIds.Count == 0 ? 1 : Tasks.m_OpenGroupIds.Max();
        var groups = GrowthGroups();
        // Comes before FirstSelectItem, which finds its card among the active ones by
        // m_CurrentData; in the other order the first opening would have no card to select.
        InitLevelObject(groups);
        FirstSelectItem(group);
        m_ScrollToItem?.OnEventScroll(groups.FindIndex(g => g.id == group));
        InitTaskObject(group);
        m_CurrentGroupId = group;
    }

    public void InitLevelObject(List<Config.ItemtaskGroup.Data> groups)
    {
        foreach (var card in m_LevelPreList) card.Node.SetActive(false);
        for (int i = 0; i < groups.Count; i++)
        {
            var card = i < m_LevelPreList.Count ? m_LevelPreList[i] : MakeCard();
            card.InitItem(groups[i]);
            card.Node.SetParent(m_LevelContent, false);
            card.Node.LocalPosition = Vector3.Zero;
            card.Node.LocalScale = Vector3.One;
            card.Node.SetActive(true);
        }
        // The guide points at the first card, so this runs after the loop and only when the strip
        // has a child. A missing m_LevelContent makes the comparison false, which also protects
        // the GetChild(0) call below.
        if (Game.Instance?.GameGuideData is { IsGuide: true } && !GuideTips.Instance.HasStep(GuideCardStep) && m_LevelContent?.ChildCount > 0)
        {
            GuideTips.Instance.currentPageStepList.Add(new GuideStep { step = GuideCardStep });
            GuideTips.Instance.panelName = "Task";
            GuideTips.Instance.SetGuideIndex(1, true);
            GuideTips.Instance.SetLayer(m_LevelContent.GetChild(0), true);
        }
    }

    private TaskLevelItem MakeCard()
    {
        var copy = Node.Instantiate(m_LevelTemplate!.Node, m_LevelContent);
        var card = copy.GetComponent<TaskLevelItem>()!;
        card.EnsureCreated();
        // Bound once: the card keeps its handler however often it is filled.
        card.m_ButtonPointer!.OnButtonPointerClick -= OnClickLevelItem;
        card.m_ButtonPointer.OnButtonPointerClick += OnClickLevelItem;
        m_LevelPreList.Add(card);
        return card;
    }

    public void FirstSelectItem(int groupId)
    {
        // The old selection loses its mask before the search, so if no active card has the group,
        // none stays marked, while m_CurrentLevelItem and the cover remain as they were.
        m_CurrentLevelItem?.ShowMask(false);
        // Hidden pool cards keep the group they last showed, so ActiveSelf keeps a leftover from
        // being picked.
        var first = m_LevelPreList.FirstOrDefault(c => c.Node.ActiveSelf && c.m_CurrentData?.id == groupId);
        if (first is null) return;
        m_CurrentLevelItem = first;
        SetBlocking(first.m_IsLock);
        foreach (var card in m_LevelPreList.Where(c => c.m_CurrentData?.id == groupId))
        {
            card.ShowMask(true);
            m_CurrentLevelItem = card;
        }
    }

    /// <summary>A tap on a card selects it; a reached, unopened card is opened (at once here, then on the server).</summary>
    public void OnClickLevelItem(PointerEventData? e)
    {
        var card = m_LevelPreList.FirstOrDefault(c => e?.PointerPress is { } pressed && (pressed == c.Node || pressed.IsChildOf(c.Node)));
        if (card?.m_CurrentData is not { } group) return;
        m_CurrentLevelItem?.ShowMask(false);
        m_CurrentLevelItem = card;
        card.ShowMask(true);
        // Three cases: a locked card is only selected and its tasks go under the cover; a reached
        // but unopened one is also added to the local groups and requested from the server; an
        // opened one is only selected. The tasks are listed in all three.
        if (!card.m_IsLock && !card.m_IsOpen)
        {
            Tasks.AddGroupsID(group.id);
            SendOpenMessage(group.id);
            _ = card.CloseOpenImage();
        }
        SetBlocking(card.m_IsLock);
        InitTaskObject(group.id);
        m_CurrentGroupId = group.id;
    }

    /// <summary>
    /// RefreshTasks has no branch for an answer to this request, so nothing in this class waits for
    /// the server to accept the opening.
    /// </summary>
    public void SendOpenMessage(int groupId) => ProtoclTask.ReceiveRequest.C2SUnlockQuestGroup(groupId);

    public void SetBlocking(bool on) => m_Blocking?.Node.SetActive(on);

    public void ShowTips(string text)
    {
        if (m_Text_Unlock is not null) m_Text_Unlock.Content = text;
        m_Tips?.SetActive(true);
    }

    public void HideTips(PointerEventData? e) => m_Tips?.SetActive(false);

    /// <summary>Every task of the group, claimable first, then running, claimed and unrecorded, each by id.</summary>
    public static List<Config.ItemtaskTarget.Data> OrderedTasks(int groupId) =>
        (ItemDataManager.InstanceOrNull?.ItemtaskTargetData.DataList.Where(t => t.groupId == groupId) ?? [])
            .OrderBy(t => Tasks.GetTaskStateWeights(t.id)).ThenBy(t => t.id).ToList();

    public void InitTaskObject(int groupId)
    {
        // All rows are hidden first, so a group with fewer tasks than the one before leaves no old
        // rows behind.
        foreach (var row in m_TaskPreList) row.Node.SetActive(false);
        // Unlike the daily tab, tasks without a server record are kept; their rows show "0/target"
        // and the go-to button.
        var tasks = OrderedTasks(groupId);
        for (int i = 0; i < tasks.Count; i++)
        {
            TaskGrowthItem row;
            if (i < m_TaskPreList.Count) row = m_TaskPreList[i];
            else
            {
                var copy = Node.Instantiate(m_RowTemplate!.Node, m_TasksContent);
                row = copy.GetComponent<TaskGrowthItem>()!;
                row.EnsureCreated();
                m_TaskPreList.Add(row);
            }
            // Not awaited, yet the texts, progress and buttons are already set when the call
            // returns, because InitItem runs straight through to its only await, the first
            // reward's picture. Only that part may finish after the row is shown.
            _ = row.InitItem(tasks[i]);
            row.Node.SetParent(m_TasksContent, false);
            row.Node.LocalPosition = Vector3.Zero;
            row.Node.LocalScale = Vector3.One;
            row.Node.SetActive(true);
        }
        // Set again on each rebuild, so while the guide runs its next target is the first child of
        // the current task list.
        if (Game.Instance?.GameGuideData is { IsGuide: true } && m_TasksContent?.ChildCount > 0) GuideTips.Instance.nextTarget = m_TasksContent.GetChild(0);
    }

    /// <summary>A claim rebuilds the group's rows and its card's complete mark; an update rebuilds the rows.</summary>
    public void RefreshTasks(MessageID id, IMessage message)
    {
        if (id == MessageID.S2CGetQuestReward)
        {
            // Rebuilt from the selected group, not from the message: the claimed task changes its
            // weight and so its place, which means the rows have to be sorted again, not just
            // redrawn.
            InitTaskObject(m_CurrentGroupId);
            RefreshLevelItem(m_CurrentGroupId);
        }
        else if (id == MessageID.S2CUpdateQuest) InitTaskObject(m_CurrentGroupId);
    }

    public void RefreshLevelItem(int groupId)
    {
        foreach (var card in m_LevelPreList.Where(c => c.m_CurrentData?.id == groupId)) card.RefreshComplete();
    }
}
