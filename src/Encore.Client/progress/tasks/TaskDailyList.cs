/*
 * Fills the daily tab and answers the taps on its activity boxes. ShowDailyPage draws the points,
 * the task rows and both rows of boxes from the shared task state and the config tables; rows,
 * boxes and preview cells come from pools that grow when more are needed. A tap on a box either
 * sends a claim or opens the preview, depending on the box's own m_CanReceive. Server messages
 * arrive through Tasks.OnBattleEvent: RefreshTasks then redraws the rows and points, while each
 * box listens to the same event and updates itself.
 */
using System.Globalization;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Tasks = protocol.ProtoclTask.SendCallback;

namespace Encore;

/// <summary>
/// The daily tab: the day's and the week's activity points with their rows of boxes, and the daily tasks the server
/// has given the player (claimable first). A reached box is claimed with a tap (88); any other box shows a preview
/// of its rewards. Rows, cells and boxes are reused in order.
/// </summary>
public sealed class TaskDailyList : UIDialog
{
    private Node? m_Content, m_WeekReward, m_DayReward, m_PreView, m_PreContent;
    private Text? m_Text_dayValue, m_Text_weekValue;
    private ScrollRect? m_ScrollView_Tasks;
    private ButtonPointer? m_Button_Close;
    private TaskDailyItem? m_RowTemplate;
    private TaskActivityItem? m_BoxTemplate;
    private BagSimpleItem? m_CellTemplate;

    /// <summary>
    /// In these pools the index is the link to the data: item i shows row i of the latest fill, so
    /// one item may show another task or box after a refill.
    /// </summary>
    public List<TaskDailyItem> m_TaskPreList { get; } = new();
    public List<TaskActivityItem> m_WeekRewardList { get; } = new();
    public List<TaskActivityItem> m_DayRewardList { get; } = new();
    public List<BagSimpleItem> m_PreViewList { get; } = new();

    protected override void InitUIComponent()
    {
        m_Content = Node.Find("_Daily/_ScrollView_Tasks/Viewport/_Content");
        m_WeekReward = Node.Find("_Daily/Activity_Content/Image_BG1/_WeekReward");
        m_DayReward = Node.Find("_Daily/Activity_Content/Image_BG2/_DayReward");
        m_Text_dayValue = _GetComponent<Text>("_Daily/Activity_Content/Image_BG2/Image_Day/_Text_dayValue");
        m_Text_weekValue = _GetComponent<Text>("_Daily/Activity_Content/Image_BG1/Image_Week/_Text_weekValue");
        m_ScrollView_Tasks = _GetComponent<ScrollRect>("_Daily/_ScrollView_Tasks");
        m_Button_Close = _GetComponent<ButtonPointer>("_PreView/MainUI/_Button_Close");
        m_PreContent = Node.Find("_PreView/MainUI/ScrollView_Pre/Viewport/_Content");
        m_PreView = Node.Find("_PreView");
        m_RowTemplate = Node.Find("_Templates/TaskDailyItem")?.GetComponent<TaskDailyItem>();
        m_BoxTemplate = Node.Find("_Templates/TaskActivityItem")?.GetComponent<TaskActivityItem>();
        m_CellTemplate = Node.Find("_Templates/BagSimpleItem")?.GetComponent<BagSimpleItem>();
    }

    protected override void RegisterUIEvent()
    {
        m_Button_Close!.OnButtonPointerClick += OnClosePreView;
        // The event belongs to a type, not to an instance, so it holds on to this dialog until
        // UnRegisterUIEvent removes the handler; every registration needs its matching removal.
        Tasks.OnBattleEvent += RefreshTasks;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_Button_Close is not null) m_Button_Close.OnButtonPointerClick -= OnClosePreView;
        Tasks.OnBattleEvent -= RefreshTasks;
    }

    public void ShowDailyPage()
    {
        ShowActivityValue();
        // 1 is the top of the list, so opening the page starts at the claimable tasks.
        if (m_ScrollView_Tasks is not null) m_ScrollView_Tasks.VerticalNormalizedPosition = 1;
        ShowDailyTask();
        ShowActivityReward();
    }

    public void ShowActivityValue()
    {
        m_Text_dayValue!.Content = Tasks.DailyActiveValue.ToString(CultureInfo.InvariantCulture);
        m_Text_weekValue!.Content = Tasks.WeekActiveValue.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The daily tasks the server has sent, group after group in table order, claimable first, then by id.</summary>
    public static List<Config.ItemtaskTarget.Data> DailyTasks()
    {
        // Without loaded tables the list is empty, and ShowDailyTask then hides all pooled rows.
        var tables = ItemDataManager.InstanceOrNull;
        if (tables is null) return [];
        // The sort runs over the tasks of all daily groups together, so a group's tasks need not
        // stay side by side. The lowest weight comes first: ids 12 (weight 1), 5 (weight 2) and 9
        // (weight 1) end up as 9, 12, 5.
        return tables.ItemtaskGroupData.DataList.Where(g => g.type == (int)TaskStruct.TaskBigType.eDaily)
            .SelectMany(g => tables.ItemtaskTargetData.DataList.Where(t => t.groupId == g.id))
            .Where(t => Tasks.IsUnlockedTask(t.id))
            .OrderBy(t => Tasks.GetTaskStateWeights(t.id)).ThenBy(t => t.id).ToList();
    }

    public void ShowDailyTask()
    {
        var tasks = DailyTasks();
        for (int i = 0; i < tasks.Count; i++)
        {
            TaskDailyItem row;
            if (i < m_TaskPreList.Count) row = m_TaskPreList[i];
            else
            {
                row = Node.Instantiate(m_RowTemplate!.Node, m_Content).GetComponent<TaskDailyItem>()!;
                row.EnsureCreated();
                m_TaskPreList.Add(row);
            }
            row.Node.SetParent(m_Content, false);
            row.Node.SetActive(true);
            row.SetOtherRect(m_ScrollView_Tasks);
            row.InitItem(tasks[i]);
        }
        // Rows beyond the new count still hold old tasks, so they are hidden: with seven pooled
        // rows and five tasks, rows 5 and 6 go.
        for (int i = tasks.Count; i < m_TaskPreList.Count; i++) m_TaskPreList[i].Node.SetActive(false);
    }

    public void ShowActivityReward()
    {
        var boxes = ItemDataManager.InstanceOrNull?.ItemtaskActiveData.DataList ?? [];
        Place(boxes.Where(b => b.type == (int)TaskStruct.TaskActivityType.eWeek).ToList(), m_WeekReward, m_WeekRewardList);
        Place(boxes.Where(b => b.type == (int)TaskStruct.TaskActivityType.eDay).ToList(), m_DayReward, m_DayRewardList);
    }

    private void Place(List<Config.ItemtaskActive.Data> rows, Node? parent, List<TaskActivityItem> pool)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            TaskActivityItem box;
            if (i < pool.Count) box = pool[i];
            else
            {
                box = Node.Instantiate(m_BoxTemplate!.Node, parent).GetComponent<TaskActivityItem>()!;
                box.EnsureCreated();
                pool.Add(box);
            }
            box.Node.SetParent(parent, false);
            box.Node.SetActive(true);
            box.InitItem(rows[i]);
            // Place runs on every page opening with the same pooled boxes. Removing the handler
            // before adding it keeps it bound once; otherwise a second opening would make one tap
            // send two claims.
            box.m_ButtonPointer!.OnButtonPointerClick -= OnPreActivityBtn;
            box.m_ButtonPointer.OnButtonPointerClick += OnPreActivityBtn;
        }
    }

    /// <summary>A claimable box is claimed; any other shows its rewards.</summary>
    public void OnPreActivityBtn(PointerEventData? e)
    {
        // One handler serves all boxes, so the box is found from the pressed node, which may be
        // the box itself or a node inside it. Without event data or a match, box is null and the
        // tap does nothing.
        var box = m_DayRewardList.Concat(m_WeekRewardList)
            .FirstOrDefault(b => e?.PointerPress is { } pressed && (pressed == b.Node || pressed.IsChildOf(b.Node)));
        if (box?.m_CurrentData is not { } row) return;
        if (box.m_CanReceive) RequestActiveReward(row.id);
        else ShowPreView(row.id);
    }

    /// <summary>
    /// Only sends the request. The box changes its look when S2CGetQuestActiveReward comes back and
    /// its RefreshActivity finds its own id in the message.
    /// </summary>
    public void RequestActiveReward(int id) => ProtoclTask.ReceiveRequest.C2SGetQuestActiveReward(id);

    public void ShowPreView(int id)
    {
        var row = ItemDataManager.InstanceOrNull?.ItemtaskActiveData.DataList.FirstOrDefault(b => b.id == id);
        // An unknown id or a row without rewards gives no entries, so the preview still opens,
        // with all its cells hidden.
        var entries = row is null ? [] : Tasks.RewardsFor(row.awardShow1, row.awardShow2) ?? [];
        FillPreview(entries, m_PreContent, m_PreViewList, m_CellTemplate);
        m_PreView?.SetActive(true);
    }

    /// <summary>One cell per entry "id-count[-hours]" (the hours as whole days; none without them), spare cells hidden.</summary>
    internal static void FillPreview(string[] entries, Node? parent, List<BagSimpleItem> pool, BagSimpleItem? template)
    {
        // The only state is in the pool passed in. Its cells are moved under the given parent, so
        // each preview area needs a pool of its own.
        for (int i = 0; i < entries.Length; i++)
        {
            BagSimpleItem cell;
            if (i < pool.Count) cell = pool[i];
            else
            {
                cell = Node.Instantiate(template!.Node, parent).GetComponent<BagSimpleItem>()!;
                cell.EnsureCreated();
                pool.Add(cell);
            }
            cell.Node.SetParent(parent, false);
            cell.Node.SetActive(true);
            var parts = entries[i].Split('-');
            if (parts.Length >= 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out int item) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int count))
            {
                // Integer division drops a started day: "1001-3-48" gives 2 days and "1001-3-36"
                // gives 1. -1 stands for no time part, as in "1001-3", which keeps it apart from
                // 0, the result for fewer than 24 hours.
                int days = parts.Length > 2 && int.TryParse(parts[2], CultureInfo.InvariantCulture, out int hours) ? hours / 24 : -1;
                _ = cell.InitItem(item, count, days);
            }
        }
        for (int i = entries.Length; i < pool.Count; i++) pool[i].Node.SetActive(false);
    }

    public void OnClosePreView(PointerEventData? e) => m_PreView?.SetActive(false);

    public void RefreshTasks(MessageID id, IMessage message)
    {
        // A claimed task changes both its row and the points, an update only the rows. The message
        // body is not read; the new values come from Tasks, which must be up to date before the
        // event is raised. The boxes are left out because they handle this event themselves.
        if (id == MessageID.S2CGetQuestReward)
        {
            ShowDailyTask();
            ShowActivityValue();
        }
        else if (id == MessageID.S2CUpdateQuest) ShowDailyTask();
    }
}
