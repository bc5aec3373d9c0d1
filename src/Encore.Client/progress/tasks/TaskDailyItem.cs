/*
 * Builds one row of the daily task list and the small reward cells inside it. InitItem is the way
 * in: it stores the task, fills the reward cells from a pool, writes the texts and, when a server
 * record exists, the progress, then lets the record's state pick the visible button. The rules for
 * texts, progress, bar and buttons are static helpers of TaskGrowthItem, so a change there changes
 * these rows too. The buttons only send a claim or start a jump; the row is redrawn when InitItem
 * is called again.
 */
using System.Globalization;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using protocol;
using Tasks = protocol.ProtoclTask.SendCallback;

namespace Encore;

/// <summary>One daily task row: name, target text, the activity points it gives, progress with a bar, its reward cells and the button of its state.</summary>
public sealed class TaskDailyItem : UIDialog
{
    public const float BarWidth = 440, BarHeight = 11;

    private Text? m_Text_Title, m_Text_Description, m_Text_Number, m_SunText;
    private Image? m_Image_Value;
    private ButtonPointer? m_Button_GetReward, m_Button_Goto;
    private Node? m_Complete, m_RewardContent;
    private TaskDailyRewardItem? m_CellTemplate;

    /// <summary>The task list the strip's vertical drags belong to.</summary>
    public ScrollRect? OtherRect { get; private set; }

    public List<TaskDailyRewardItem> m_RewardPreList { get; } = new();
    public Config.ItemtaskTarget.Data? m_CurrnetData { get; private set; }

    protected override void InitUIComponent()
    {
        m_Text_Title = _GetComponent<Text>("_Text_Title");
        m_Text_Description = _GetComponent<Text>("_Text_Description");
        m_Text_Number = _GetComponent<Text>("_Text_Number");
        m_Image_Value = _GetComponent<Image>("Image_Progress/_Image_Value");
        m_Button_GetReward = _GetComponent<ButtonPointer>("_Button_GetReward");
        m_Button_Goto = _GetComponent<ButtonPointer>("_Button_Goto");
        m_Complete = Node.Find("_Complete");
        m_SunText = _GetComponent<Text>("Sun/_SunText");
        m_RewardContent = Node.Find("_ScrollView_Reward/Viewport/_Content");
        m_CellTemplate = Node.Find("_RewardItem")?.GetComponent<TaskDailyRewardItem>();
    }

    protected override void RegisterUIEvent()
    {
        m_Button_GetReward!.OnButtonPointerClick += RequestGetReward;
        m_Button_Goto!.OnButtonPointerClick += GotoTarget;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_Button_GetReward is not null) m_Button_GetReward.OnButtonPointerClick -= RequestGetReward;
        if (m_Button_Goto is not null) m_Button_Goto.OnButtonPointerClick -= GotoTarget;
    }

    public void SetOtherRect(ScrollRect? outer) => OtherRect = outer;

    public void InitItem(Config.ItemtaskTarget.Data task)
    {
        // Stored first, because RefreshButtonState reads getPath from it below and both click
        // handlers take their task from it.
        m_CurrnetData = task;
        // A null reward list becomes an empty one, which leaves the whole strip of cells hidden.
        InitRewardItem(Tasks.RewardsFor(task.awardShow1, task.awardShow2) ?? []);
        m_SunText!.Content = task.actionVauleShow.ToString(CultureInfo.InvariantCulture);
        TaskGrowthItem.Fill(task, m_Text_Title, m_Text_Description);
        var record = Tasks.Quest(task.id);
        if (record is not null)
        {
            int target = Tasks.GetTaskTargetInt(task.targetType, task.targetTypeValue);
            // The helper caps the record's progress at the target and writes it back: 7 with a
            // target of 5 becomes 5, shown as "5/5" with a full bar.
            TaskGrowthItem.ShowProgress(m_Text_Number, record, target, ShowProgress);
        }
        RefreshButtonState(record);
    }

    public void InitRewardItem(string[] entries)
    {
        // Hidden before the loop shows the ones in use again, so with five pooled cells and three
        // entries, cells 3 and 4 stay hidden.
        foreach (var cell in m_RewardPreList) cell.Node.SetActive(false);
        for (int i = 0; i < entries.Length; i++)
        {
            TaskDailyRewardItem cell;
            if (i < m_RewardPreList.Count) cell = m_RewardPreList[i];
            else
            {
                cell = Node.Instantiate(m_CellTemplate!.Node, m_RewardContent).GetComponent<TaskDailyRewardItem>()!;
                cell.EnsureCreated();
                m_RewardPreList.Add(cell);
            }
            cell.Node.SetParent(m_RewardContent, false);
            cell.Node.SetActive(true);
            _ = cell.InitItem(entries[i]);
        }
    }

    /// <summary>
    /// The ratio is rounded to two decimals: 1 of 3 gives 0.33 and a bar 145.2 wide. SetBar tests
    /// cur &gt;= target before it divides, so 0 of 0 is a full bar.
    /// </summary>
    public void ShowProgress(int cur, int target) => TaskGrowthItem.SetBar(m_Image_Value, cur, target, BarWidth, BarHeight);

    /// <summary>
    /// No record shows the go-to button, state 2 the claim button, state 3 the claimed mark; state
    /// 1 shows go-to only if getPath leads to a function. Another state leaves all three hidden.
    /// </summary>
    public void RefreshButtonState(Message.QuestInfo? record) =>
        TaskGrowthItem.ButtonsFor(record, m_CurrnetData?.getPath ?? 0, m_Button_GetReward, m_Button_Goto, m_Complete);

    public void RequestGetReward(PointerEventData? e)
    {
        if (m_CurrnetData is { } task) ProtoclTask.ReceiveRequest.C2SGetQuestReward(task.id);
    }

    public void GotoTarget(PointerEventData? e)
    {
        if (m_CurrnetData is { } task) _ = TaskGrowthItem.Goto(task.getPath);
    }
}

/// <summary>One reward cell of a daily row: frame, icon and count (days for clothes) from an entry "id-count[-hours]".</summary>
public sealed class TaskDailyRewardItem : UIDialog
{
    private Text? m_Text_ItemNumber;
    private Image? m_Image_Quility, m_Image_Icon;

    protected override void InitUIComponent()
    {
        m_Text_ItemNumber = _GetComponent<Text>("_Text_Value");
        m_Image_Quility = _GetComponent<Image>("_Image_Quility");
        m_Image_Icon = _GetComponent<Image>("_Image_Icon");
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    public Task InitItem(string entry) => PublicTools.InitBaseItemAsync(m_Image_Icon, m_Image_Quility, m_Text_ItemNumber, entry, false);
}
