/*
 * Drives the novice training screen: a panel plus the item classes for its day tabs, task rows and
 * point boxes. Show works out the time left, then draws boxes, points and days in that order,
 * because the boxes set the scale the points bar is measured on. Tabs, rows and boxes are cloned
 * from templates on first need, kept in lists, and hidden and refilled on later draws. Claim
 * clicks only send a request; the redraw comes from the static training events, which the panel
 * and each box subscribe to separately. Progress, points and red dots are read from the static
 * task state, not stored here.
 */
using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Tasks = protocol.ProtoclTask.SendCallback;

namespace Encore;

/// <summary>
/// The novice training: the seven days as tabs (a day opens per day), the chosen day's tasks, the points with the
/// bar and its boxes placed along it, and the time left of the fourteen days. Claims of tasks (126) and boxes (128)
/// redraw from the training event.
/// </summary>
public sealed class UITrainingPanel : UIBasePanel
{
    /// <summary>
    /// Fourteen days in seconds: 14 × 86,400 = 1,209,600.
    /// </summary>
    public const long PeriodSeconds = 1_209_600;
    /// <summary>
    /// BarLength scales both the fill in ShowPoints and the box positions in ShowBoxes, so a box
    /// sits exactly where the fill ends when its points are reached. DayHeight is the length the
    /// left strip gains per reached day.
    /// </summary>
    public const float BarLength = 1200, BarHeight = 11, DayHeight = 112;
    public const string LeftText = "剩余时间:", ExpiredText = "已过期";

    public override E_UItype UIType => E_UItype.Training;

    private ButtonPointer? m_Button_Back, m_Button_Close;
    private Text? m_Text_LastTime, m_Text_Value;
    private Image? m_Image_Value, m_LeftImageBG;
    private Node? m_BoxParent, m_DayContent, m_TaskContent, m_Content, m_PreView;
    private TrainingActivityItem? m_ActivityItem;
    private TrainingTaskItem? m_TaskItem;
    private TrainingDayItem? m_DayItem;
    private BagSimpleItem? m_Prefab;
    private readonly UI.DisplayTime m_TimeShow = new();

    /// <summary>
    /// These lists act as pools: entries are added when a draw needs more than exist, and otherwise
    /// only hidden and refilled. An entry being in a list therefore does not mean it is on screen.
    /// In m_DayItemList, index i holds day i + 1.
    /// </summary>
    public List<TrainingDayItem> m_DayItemList { get; } = new();
    public List<TrainingTaskItem> m_TaskItemList { get; } = new();
    public List<TrainingActivityItem> m_ActivityItemList { get; } = new();
    public List<BagSimpleItem> m_PreViewList { get; } = new();
    /// <summary>
    /// The tab whose tasks are listed. It is null until ShowDays finds a reached day, and the event
    /// handler then has no list to redraw.
    /// </summary>
    public TrainingDayItem? m_CurrentSelectItem { get; private set; }
    public double m_cutdownTime { get; private set; }
    /// <summary>
    /// The points at the full end of the bar, taken from the last box row. It stays 0 until
    /// ShowBoxes has seen rows, and ShowPoints then draws an empty bar.
    /// </summary>
    public int maxValue { get; private set; }
    public string TimeText => m_Text_LastTime?.Content ?? "";

    protected override void InitUIComponent()
    {
        m_Button_Back = _GetComponent<ButtonPointer>("Top/_Button_Back");
        m_Text_LastTime = _GetComponent<Text>("ContenImage/TopImage/ContentTopRightTopBg/_Text_LastTime");
        m_Image_Value = _GetComponent<Image>("ContenImage/TopImage/ContentTopMidd_Prefab/Image_Progress/_Image_Value");
        m_BoxParent = Node.Find("ContenImage/TopImage/ContentTopMidd_Prefab/_BoxParent");
        m_Text_Value = _GetComponent<Text>("ContenImage/TopImage/AllScore/_Text_Value");
        m_DayContent = Node.Find("MainUI/ScrollView_Day/Viewport/_Content");
        m_TaskContent = Node.Find("MainUI/ScrollView_Task/Viewport/_Content");
        m_LeftImageBG = _GetComponent<Image>("ContenImage/_LeftImageBG");
        m_PreView = Node.Find("_PreView");
        m_Content = Node.Find("_PreView/MainUI/ScrollView_Pre/Viewport/_Content");
        m_Button_Close = _GetComponent<ButtonPointer>("_PreView/MainUI/_Button_Close");
        // The templates are only cloned through Make, never filled themselves. The paths here must
        // match the node names of the panel, since a missed node leaves its field null.
        m_ActivityItem = Node.Find("_Templates/TrainingActivityItem")?.GetComponent<TrainingActivityItem>();
        m_TaskItem = Node.Find("_Templates/TrainingTaskItem")?.GetComponent<TrainingTaskItem>();
        m_DayItem = Node.Find("_Templates/TrainingDayItem")?.GetComponent<TrainingDayItem>();
        m_Prefab = Node.Find("_Templates/BagSimpleItem")?.GetComponent<BagSimpleItem>();
    }

    protected override void RegisterUIEvent()
    {
        m_Button_Back!.OnButtonPointerClick += OnClickBack;
        m_Button_Close!.OnButtonPointerClick += ClosePreview;
        Tasks.OnTrainingEvent += RefreshNoviceTask;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_Button_Back is not null) m_Button_Back.OnButtonPointerClick -= OnClickBack;
        if (m_Button_Close is not null) m_Button_Close.OnButtonPointerClick -= ClosePreview;
        // The event is static and outlives the panel, so a handler left on it would keep the panel
        // referenced and redraw it after it is gone.
        Tasks.OnTrainingEvent -= RefreshNoviceTask;
    }

    public override void Show()
    {
        base.Show();
        UIManager.Instance?.ShowNormalBg(PublicStruct.ImageBGType.ImageBGBlue, 0);
        (Player.Instance.MainDoll as ArtistDoll)?.Show(false);
        var start = m_TimeShow.ConvertLongToDateTime(Tasks.NoviceStartTimeValue);
        // Time left is the period minus the time since the start: three days in, 1,209,600 −
        // 259,200 = 950,400 seconds. Both times must be on the same clock basis, as the
        // subtraction does not convert between them. A start more than fourteen days back gives a
        // negative value, which WriteTime shows as expired.
        m_cutdownTime = PeriodSeconds - (PublicTools.CurrentTime() - start).TotalSeconds;
        WriteTime();
        Tasks.RefreshTrainingRedNotice();
        // Has to run before ShowPoints, which divides by the maxValue set here.
        ShowBoxes();
        ShowPoints();
        ShowDays();
    }

    /// <summary>The time left counts down while shown; at 0 or below it reads "已过期" and stops.</summary>
    protected override void Update()
    {
        if (m_cutdownTime <= 0) return;
        m_cutdownTime -= Time.DeltaTime;
        // Runs before the clamp below, so the frame that crosses zero writes the expired text
        // once; later frames return at the top.
        WriteTime();
        if (m_cutdownTime <= 0) m_cutdownTime = 0;
    }

    /// <summary>
    /// The cast drops the fraction, so with 0.5 seconds left the text still shows a time of 0
    /// seconds, and the expired text comes only at 0 or below.
    /// </summary>
    private void WriteTime() => m_Text_LastTime!.Content = m_cutdownTime > 0
        ? LocalizationString.GetLocalizationString(LeftText) + m_TimeShow.parseTimeSeconds((long)m_cutdownTime, 0)
        : LocalizationString.GetLocalizationString(ExpiredText);

    public void ShowPoints()
    {
        Log.Info("currValue=" + Tasks.IntegralValue + " value=" + maxValue);
        m_Text_Value!.Content = Tasks.IntegralValue.ToString(CultureInfo.InvariantCulture);
        // The points are capped at maxValue so the fill cannot run past the bar, while the number
        // above shows them uncapped. The share is rounded to two decimals: 37 of 120 gives 0.308,
        // rounded to 0.31, so the fill is 372 wide. The cast to double keeps the division from
        // being an integer one.
        float ratio = maxValue <= 0 ? 0 : (float)Math.Round((double)Math.Min(Tasks.IntegralValue, maxValue) / maxValue, 2, MidpointRounding.ToEven);
        if (m_Image_Value!.Node.GetComponent<RectTransform>() is { } rect) rect.SizeDelta = new Vector2(ratio * BarLength, BarHeight);
    }

    public void ShowBoxes()
    {
        // All boxes are hidden first, so when there are fewer rows than boxes the surplus stays
        // out of sight.
        foreach (var box in m_ActivityItemList) box.Node.SetActive(false);
        var rows = ItemDataManager.InstanceOrNull?.ItemNoviceTaskActiveData.DataList ?? [];
        if (rows.Count == 0) return;
        // The last row sets the full scale, so the rows must be in rising order of conditionValue;
        // a larger value earlier on would place its box beyond the bar's end. The empty check
        // above must come first, since there is no last element to read otherwise.
        maxValue = rows[^1].conditionValue;
        for (int i = 0; i < rows.Count; i++)
        {
            TrainingActivityItem box;
            if (i < m_ActivityItemList.Count) box = m_ActivityItemList[i];
            else
            {
                box = Make(m_ActivityItem!, m_BoxParent);
                m_ActivityItemList.Add(box);
                // Subscribed only when the box is made. Doing it on reuse would add the handler
                // again on every draw, and one click would then claim several times.
                box.m_ButtonPointer!.OnButtonPointerClick += OnClickBox;
            }
            box.InitItem(rows[i]);
            // Uses the same rounding and length as the fill in ShowPoints, which keeps the two
            // aligned: a box at 30 of 120 gets 0.25 and stands at x = 300.
            float r = maxValue == 0 ? 0 : (float)Math.Round((double)rows[i].conditionValue / maxValue, 2, MidpointRounding.ToEven);
            box.Node.SetParent(m_BoxParent, false);
            box.Node.LocalPosition = new Vector3(r * BarLength, 0, 0);
            box.Node.LocalScale = Vector3.One;
            box.Node.SetActive(true);
        }
    }

    private static T Make<T>(T template, Node? parent) where T : UIDialog
    {
        var copy = Node.Instantiate(template.Node, parent);
        var item = copy.GetComponent<T>()!;
        // Callers use the copy's m_ButtonPointer as soon as this returns, so the component lookups
        // must be done before then and not wait for a later frame.
        item.EnsureCreated();
        return item;
    }

    /// <summary>Seven tabs, the days not yet reached locked; the last reached day is chosen and its tasks listed.</summary>
    public void ShowDays()
    {
        var map = Tasks.m_TrainingInfoDic;
        // The highest day present in the dictionary counts as the last reached. Max throws on an
        // empty sequence, so an empty dictionary is mapped to 0, which selects no tab and lists no
        // tasks.
        int last = map.Count == 0 ? 0 : map.Keys.Max();
        // The strip grows with the reached days: on day 3 it is 3 × 112 = 336 high.
        if (m_LeftImageBG?.Node.GetComponent<RectTransform>() is { } rect) rect.SizeDelta = new Vector2(204, DayHeight * last);
        foreach (var tab in m_DayItemList) tab.Node.SetActive(false);
        m_CurrentSelectItem = null;
        for (int day = 1; day <= 7; day++)
        {
            TrainingDayItem tab;
            if (day - 1 < m_DayItemList.Count) tab = m_DayItemList[day - 1];
            else
            {
                tab = Make(m_DayItem!, m_DayContent);
                m_DayItemList.Add(tab);
                tab.m_ButtonPointer!.OnButtonPointerClick += OnClickDay;
            }
            tab.InitItem(day);
            tab.Node.SetParent(m_DayContent, false);
            tab.Node.LocalScale = Vector3.One;
            tab.Node.SetActive(true);
            if (day == last) m_CurrentSelectItem = tab;
        }
        // A second pass, because InitItem puts each tab back to the unselected look. Without a
        // chosen tab the value is 0, which matches none of the days 1 to 7.
        foreach (var tab in m_DayItemList) tab.SetSelected(m_CurrentSelectItem?.m_CurrentDayID ?? 0);
        if (last > 0) ShowTasks(last);
    }

    private void OnClickDay(PointerEventData? e)
    {
        // One handler serves all tabs, so the tab is found from the pressed node, which may be the
        // tab itself or something inside it. Days without an entry in the dictionary are locked,
        // and clicks on them are dropped below.
        var tab = m_DayItemList.FirstOrDefault(t => e?.PointerPress is { } pressed && (pressed == t.Node || pressed.IsChildOf(t.Node)));
        if (tab is null || !Tasks.m_TrainingInfoDic.ContainsKey(tab.m_CurrentDayID)) return;
        m_CurrentSelectItem = tab;
        foreach (var t in m_DayItemList) t.SetSelected(tab.m_CurrentDayID);
        ShowTasks(tab.m_CurrentDayID);
    }

    /// <summary>The day's tasks, claimable first, then running, then claimed, each by id.</summary>
    public void ShowTasks(int day)
    {
        foreach (var row in m_TaskItemList) row.Node.SetActive(false);
        if (!Tasks.m_TrainingInfoDic.TryGetValue(day, out var tasks)) return;
        // Lower weights come first, and the id settles ties so that rows do not swap places
        // between redraws. The list is fixed before the loop because InitItem may change a task's
        // progress.
        var ordered = tasks.OrderBy(t => Tasks.GetTrainingStateWeights(day, t.NoviceId)).ThenBy(t => t.NoviceId).ToList();
        for (int i = 0; i < ordered.Count; i++)
        {
            TrainingTaskItem row;
            if (i < m_TaskItemList.Count) row = m_TaskItemList[i];
            else
            {
                row = Make(m_TaskItem!, m_TaskContent);
                m_TaskItemList.Add(row);
            }
            // Not awaited: texts and buttons are set before InitItem's only await, so the row can
            // be shown at once while its reward icon is still on its way.
            _ = row.InitItem(ordered[i]);
            row.Node.SetParent(m_TaskContent, false);
            row.Node.LocalScale = Vector3.One;
            row.Node.SetActive(true);
        }
    }

    public void RefreshNoviceTask(MessageID id, IMessage message)
    {
        // A task claim changes both the list order and the points, so both are redrawn for the day
        // on view. The boxes are not touched here, since each one listens to the same event and
        // refreshes itself. A progress update redraws the list alone.
        if (id == MessageID.S2CGetNoviceReward)
        {
            if (m_CurrentSelectItem is { } tab) ShowTasks(tab.m_CurrentDayID);
            ShowPoints();
        }
        else if (id == MessageID.S2CUpdateNoviceInfos && m_CurrentSelectItem is { } chosen) ShowTasks(chosen.m_CurrentDayID);
    }

    /// <summary>A reached box is claimed; any other shows its rewards.</summary>
    private void OnClickBox(PointerEventData? e)
    {
        var box = m_ActivityItemList.FirstOrDefault(b => e?.PointerPress is { } pressed && (pressed == b.Node || pressed.IsChildOf(b.Node)));
        if (box?.m_CurrentData is not { } row) return;
        // The flag was set at the box's last Refresh. The request changes nothing on screen; the
        // chest opens when the reply reaches RefreshActivity.
        if (box.m_CanRequsetReward) ProtoclTask.ReceiveRequest.C2SGetNoviceActiveReward(row.id);
        else ShowPreview(row);
    }

    private void ShowPreview(Config.ItemactivityNoviceTaskActive.Data row)
    {
        var entries = Tasks.RewardsFor(row.awardShow1, row.awardShow2) ?? [];
        TaskDailyList.FillPreview(entries, m_Content, m_PreViewList, m_Prefab);
        m_PreView?.SetActive(true);
    }

    private void ClosePreview(PointerEventData? e) => m_PreView?.SetActive(false);

    private void OnClickBack(PointerEventData? e)
    {
        Hide();
        if (UIManager.Instance is { } ui) ui.ShowUIPanel(ui.PopOpenUI(), true);
    }
}

/// <summary>One day tab of the training: its caption, its lock until the day is reached, its dot and the chosen look.</summary>
public sealed class TrainingDayItem : UIDialog
{
    public Color m_Labelcolor = new(1, 0.83f, 0.36f);
    public Color m_Normalcolor = new(0.66f, 0.63f, 0.8f);

    private Text? m_Label;
    private Image? m_Checkmark, m_Image_Red, m_Image_Lock;

    public ButtonPointer? m_ButtonPointer { get; private set; }
    public int m_CurrentDayID { get; private set; }
    /// <summary>
    /// Locked and Selected are read from the nodes' active state, so there is no separate flag to
    /// keep in step; a missing image reads as false.
    /// </summary>
    public bool Locked => m_Image_Lock?.Node.ActiveSelf == true;
    public bool Selected => m_Checkmark?.Node.ActiveSelf == true;
    public string Caption => m_Label?.Content ?? "";

    protected override void InitUIComponent()
    {
        m_Label = _GetComponent<Text>("Content/_Label");
        m_Checkmark = _GetComponent<Image>("_Checkmark");
        m_Image_Red = _GetComponent<Image>("_Image_Red");
        m_Image_Lock = _GetComponent<Image>("Content/_Image_Lock");
        m_ButtonPointer = Node.GetComponent<ButtonPointer>();
    }

    protected override void RegisterUIEvent() => Tasks.RefreshTrainingRedNoticeEvent += RefreshRed;

    protected override void UnRegisterUIEvent() => Tasks.RefreshTrainingRedNoticeEvent -= RefreshRed;

    public void InitItem(int day)
    {
        m_CurrentDayID = day;
        m_Label!.Color = m_Normalcolor;
        m_Checkmark!.Node.SetActive(false);
        // The caption comes from the first task row that needs this day. If there is no such row
        // or no text, the label keeps what it had.
        var first = ItemDataManager.InstanceOrNull?.ItemactiveNoviceTaskData.DataList.FirstOrDefault(t => t.needDays == day);
        if (first is not null && Tasks.Language(first.textId) is { } caption) m_Label.Content = caption;
        bool open = Tasks.m_TrainingInfoDic.ContainsKey(day);
        m_Label.Node.LocalPosition = open ? Vector3.Zero : new Vector3(5, 0, 0);
        m_Image_Lock!.Node.SetActive(!open);
        // Must follow the assignment of m_CurrentDayID, which RefreshRed looks up in the red list.
        RefreshRed();
    }

    /// <summary>
    /// Takes the chosen day, not a yes or no, so the panel can pass the same value to every tab and
    /// each decides for itself.
    /// </summary>
    public void SetSelected(int day)
    {
        bool chosen = day == m_CurrentDayID;
        m_Label!.Color = chosen ? m_Labelcolor : m_Normalcolor;
        m_Checkmark!.Node.SetActive(chosen);
    }

    private void RefreshRed() => m_Image_Red?.Node.SetActive(Tasks.m_TrainingRedList.Contains(m_CurrentDayID));
}

/// <summary>One training task: its reward, description, points, progress and the button of its state.</summary>
public sealed class TrainingTaskItem : UIDialog
{
    private Text? m_TextRewardNum, m_Text_Discription, m_Text_Numer, m_TextScore;
    private Image? m_Image_Quility, m_Image_Icon;
    private ButtonPointer? m_Button_GetReward, m_Button_Goto, m_RewardItem;
    private Node? m_Complete;

    public NoviceBaseInfo? m_NoviceBaseInfo { get; private set; }
    public Config.ItemactiveNoviceTask.Data? m_ConfigData { get; private set; }
    public Config.Itemitem.Data? m_ItemConfigData { get; private set; }

    protected override void InitUIComponent()
    {
        m_Button_GetReward = _GetComponent<ButtonPointer>("_Button_GetReward");
        m_Button_Goto = _GetComponent<ButtonPointer>("_Button_Goto");
        m_RewardItem = _GetComponent<ButtonPointer>("_RewardItem");
        m_TextRewardNum = _GetComponent<Text>("_RewardItem/_TextRewardNum");
        m_TextScore = _GetComponent<Text>("Score/_TextScore");
        m_Text_Discription = _GetComponent<Text>("_Text_Discription");
        m_Text_Numer = _GetComponent<Text>("_Text_Numer");
        m_Image_Icon = _GetComponent<Image>("_RewardItem/_Image_Icon");
        m_Image_Quility = _GetComponent<Image>("_RewardItem/_Image_Quility");
        m_Complete = Node.Find("_Complete");
    }

    protected override void RegisterUIEvent()
    {
        m_Button_GetReward!.OnButtonPointerClick += Claim;
        m_Button_Goto!.OnButtonPointerClick += Goto;
        m_RewardItem!.OnButtonPointerClick += ShowReward;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_Button_GetReward is not null) m_Button_GetReward.OnButtonPointerClick -= Claim;
        if (m_Button_Goto is not null) m_Button_Goto.OnButtonPointerClick -= Goto;
        if (m_RewardItem is not null) m_RewardItem.OnButtonPointerClick -= ShowReward;
    }

    public async Task InitItem(NoviceBaseInfo task)
    {
        m_NoviceBaseInfo = task;
        if (ItemDataManager.InstanceOrNull?.ItemactiveNoviceTaskData.DataList.FirstOrDefault(r => r.id == task.NoviceId) is not { } row) return;
        m_ConfigData = row;
        if (Tasks.Describe(row.descriptionId, row.targetType, row.targetTypeValue) is { } text) m_Text_Discription!.Content = text;
        m_TextScore!.Content = "+" + row.actionVauleShow.ToString(CultureInfo.InvariantCulture);
        int target = Tasks.GetTaskTargetInt(row.targetType, row.targetTypeValue);
        // The cap is written into the task object itself, not just the label, so later readers of
        // it see the capped value too. A progress of 7 with a target of 5 reads 5/5.
        if (task.Process > target) task.Process = target;
        m_Text_Numer!.Content = task.Process.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);
        // State 2 shows the claim button, 1 the go-to button and 3 the completed mark, so at most
        // one is visible. A running task whose path leads to no function shows none of them.
        m_Button_GetReward!.Node.SetActive(task.State == 2);
        m_Button_Goto!.Node.SetActive(task.State == 1 && TaskGrowthItem.JumpFunction(row.getPath) != PublicStruct.FunctionType.eNone);
        m_Complete?.SetActive(task.State == 3);
        // The pattern fails for null as well as for an empty list, so a task without rewards stops
        // here with its texts and buttons already set. Only the first reward is shown.
        if (Tasks.RewardsFor(row.awardShow1, row.awardShow2) is not [var first, ..]) return;
        var parts = first.Split('-');
        // The id is the part before the first dash: "1001-5" gives 1001, while "1001" alone or a
        // non-numeric start ends the method. The whole entry, not just the id, is passed on for
        // the icon and count.
        if (parts.Length < 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out int id)) return;
        m_ItemConfigData = ItemDataManager.InstanceOrNull?.ItemData.DataList.FirstOrDefault(r => r.id == id);
        if (m_ItemConfigData is null) return;
        await PublicTools.InitBaseItemAsync(m_Image_Icon, m_Image_Quility, m_TextRewardNum, first, false);
    }

    private void Claim(PointerEventData? e)
    {
        if (m_NoviceBaseInfo is { } task) ProtoclTask.ReceiveRequest.C2SGetNoviceReward(task.NoviceId);
    }

    private void Goto(PointerEventData? e)
    {
        if (m_ConfigData is { } row) FunctionJumpPanel.JumpToTarget(TaskGrowthItem.JumpFunction(row.getPath), E_UItype.Training);
    }

    private void ShowReward(PointerEventData? e)
    {
        if (m_ItemConfigData is { } item) ItemDetailPanel.Instance?.ShowShopItemTips(item.id, false, false);
    }
}

/// <summary>One training box: the points it needs, its chest (open once claimed) and, reached and unclaimed, its glow and pulse.</summary>
public sealed class TrainingActivityItem : UIDialog
{
    private Text? m_TextScore;
    private Node? m_Effect;
    private Image? m_ImageBox;

    public ButtonPointer? m_ButtonPointer { get; private set; }
    public Config.ItemactivityNoviceTaskActive.Data? m_CurrentData { get; private set; }
    /// <summary>
    /// True only for an unclaimed box whose points are reached; OnClickBox uses it to choose
    /// between claiming and previewing.
    /// </summary>
    public bool m_CanRequsetReward { get; private set; }
    public string? ShownSprite { get; private set; }

    protected override void InitUIComponent()
    {
        m_TextScore = _GetComponent<Text>("_TextScore");
        m_Effect = Node.Find("_Effect");
        m_ImageBox = _GetComponent<Image>("_Image_Icon");
        m_ButtonPointer = Node.GetComponent<ButtonPointer>();
    }

    protected override void RegisterUIEvent() => Tasks.OnTrainingEvent += RefreshActivity;

    protected override void UnRegisterUIEvent() => Tasks.OnTrainingEvent -= RefreshActivity;

    public void InitItem(Config.ItemactivityNoviceTaskActive.Data row)
    {
        m_CurrentData = row;
        m_TextScore!.Content = row.conditionValue.ToString(CultureInfo.InvariantCulture);
        Refresh();
    }

    private void Refresh()
    {
        if (m_CurrentData is not { } row) return;
        // The pulse is stopped before anything is decided, so only the unclaimed and reached case
        // below turns it on again.
        Pulse(false);
        // With no record for this box the method ends here, leaving sprite and flag as they were.
        if (Tasks.m_NoviceAcitveInfoList?.FirstOrDefault(b => b.ActiveId == row.id) is not { } record) return;
        if (record.IsReward != 1)
        {
            ShownSprite = row.iconName;
            _ = PublicTools.LoadSpriteByName(m_ImageBox!, row.atlasName, row.iconName, true);
            // Reaching the value exactly is enough: 30 points open a box that needs 30.
            m_CanRequsetReward = Tasks.IntegralValue >= row.conditionValue;
            Pulse(m_CanRequsetReward);
            return;
        }
        m_CanRequsetReward = false;
        ShownSprite = row.iconName + "_open";
        _ = PublicTools.LoadSpriteByName(m_ImageBox!, row.atlasName, ShownSprite, true);
    }

    private void Pulse(bool on)
    {
        m_Effect?.SetActive(on);
        if (m_ImageBox is not { } box) return;
        // The old tween must go before the scale is reset, or it would go on writing the scale.
        // The reset matters because a tween can be stopped halfway; the next pulse then starts
        // from 1 and swings to 1.12 and back, 0.45 seconds each way.
        Tweens.Kill(box.Node);
        box.Node.LocalScale = Vector3.One;
        if (on) box.Node.TweenScale(1.12f, 0.45f).SetLoops(-1, LoopMode.Yoyo);
    }

    public void RefreshActivity(MessageID id, IMessage message)
    {
        // A box claim concerns only the box with that id. A task claim refreshes every box, since
        // the added points may bring any of them within reach.
        if (id == MessageID.S2CGetNoviceActiveReward && message is S2CGetNoviceActiveReward claimed && claimed.ActiveId == m_CurrentData?.id) Refresh();
        else if (id == MessageID.S2CGetNoviceReward) Refresh();
    }
}
