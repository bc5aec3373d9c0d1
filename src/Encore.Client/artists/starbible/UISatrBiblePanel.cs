/*
 * Runs the star bible screen, from reading the season's table rows to claiming rewards, buying the
 * special track and leaving for the daily tasks. Show must come first: it loads the rows and the
 * price that the drawing methods read, then opens the view remembered in Book.m_CurrentUIType. The
 * reward view fills a reused list of level cells and pins the milestone that matches the scroll
 * position; the task view fills reused group cells. Clicks only send requests, and redrawing waits
 * for Book's events, with the cells refreshing their own marks.
 */
using System.Globalization;
using System.Numerics;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using Book = protocol.ProtoclStarBible.SendCallback;
using View = Encore.StarBibleStruct.StarBibleUIType;

namespace Encore;

/// <summary>
/// The star bible: level, credits and progress at the top, a go-to the tasks, and two views: the level rewards of
/// the season (a horizontal list of levels, the next milestone pinned at its edge, the special track's block with
/// its price and the season's dates, claim all) and the task groups (claim all).
/// </summary>
public sealed class UISatrBiblePanel : UIBasePanel
{
    /// <summary>
    /// TopLevelRow is looked up in the global variable table, TaskFunctionRow in the function open
    /// table; StarBibleActivity selects the season number and the activity's dates.
    /// </summary>
    public const int StarBibleActivity = 101, TopLevelRow = 310, TaskFunctionRow = 5;
    /// <summary>
    /// Row ids in the language table, read through Language.
    /// </summary>
    public const int UnlockQuestionRow = 1106, PriceRow = 1876, UnlockNoteRow = 5127, DateRow = 1565;
    /// <summary>
    /// Size of the full progress bar; ProgressOf scales the width, and the height stays fixed.
    /// </summary>
    public const float ProgressWidth = 588, ProgressHeight = 11;
    /// <summary>
    /// Passed through LocalizationString first and formatted afterwards, so a translation must keep
    /// the {0} for the needed level.
    /// </summary>
    public const string LevelTip = "需要角色等级达到<color=#eb29a0>{0}</color>级";
    public const string ShowPicture = "StarBible_Show";

    public override E_UItype UIType => E_UItype.StarBible;

    public struct MenuArea
    {
        public ButtonPointer? m_Button_Return, m_Button_Sample, m_Button_Task, m_Button_GOTO;
        public Node? m_LevelRewardUI, m_TaskUI;
        public Text? m_Text_Level, m_Text_ActivityValue;
        public Image? m_Image_ProgressValue, m_SampleRed, m_TaskRed;
        public Toggle? m_Sample_Toggle, m_Task_Toggle;
    }

    public struct LevelRewardArea
    {
        public ButtonPointer? m_Button_GetAll, m_Button_Unlock;
        public Node? m_Content;
        public RawImage? m_Image_Show;
        public Text? m_Text_2, m_Text_3, m_Text_Date, m_Text_Special;
        public StarBibleLevelItem? m_RewardFixed;
        public Image? m_Image_SpecialBG, m_Image_Special, m_Image_Unlock, m_Image_HasOpen;
        public ScrollRect? m_ScrollView_level;
        public ScrollToItem? m_ScrollToItem;
    }

    public struct TaskArea
    {
        public Node? m_Content;
        public ButtonPointer? m_Button_GetAll;
    }

    private MenuArea m_MenuAreaStruct;
    private LevelRewardArea m_LevelRewardStruct;
    private TaskArea m_TaskAreaStruct;

    /// <summary>The cell templates and the closed (0) and open (1) colours of the special block, set in the screen layout.</summary>
    public StarBibleLevelItem? m_LevelItemPre;
    public StarBibleTaskItem? m_TaskGroupItemPre;
    public Color[] m_TitleBGColor = [], m_TitleTextColor = [], m_SuperBGColor = [];

    /// <summary>
    /// Written by CalculatePrice and read by the price label and the purchase question; it stays 0
    /// until a price row is found.
    /// </summary>
    private double m_NeedPrice;
    /// <summary>
    /// Cells are kept and reused: the cell at index i shows row i, and new ones are created only
    /// when the rows outnumber the cells.
    /// </summary>
    private readonly List<StarBibleLevelItem> m_LevelList = new();
    private readonly List<StarBibleTaskItem> m_TaskList = new();
    /// <summary>
    /// Maps a scroll position to a milestone level. keysList holds the same keys for access by
    /// index, and m_CurrentFixedIndex points into keysList.
    /// </summary>
    private readonly Dictionary<float, int> m_ScrollValueLevelDic = new();
    private List<float> keysList = new();
    private int m_CurrentFixedIndex;
    private List<ItemactivityBookTaskLevel.Data> m_CurrentLevelInfoList = new();
    private List<ItemactivityBookTask.Data> m_CurrentTaskInfoList = new();
    private readonly UI.DisplayTime timeShow = new();

    public MenuArea Menu => m_MenuAreaStruct;
    public LevelRewardArea Levels => m_LevelRewardStruct;
    public double NeedPrice => m_NeedPrice;
    public IReadOnlyList<float> MilestoneKeys => keysList;
    public int CurrentFixedIndex => m_CurrentFixedIndex;
    public IEnumerable<StarBibleLevelItem> ShownLevels => m_LevelList.Where(c => c.Node.ActiveSelf);
    public IEnumerable<StarBibleTaskItem> ShownGroups => m_TaskList.Where(c => c.Node.ActiveSelf);

    /// <summary>
    /// Looks up the parts by their path in the layout. Each left menu entry carries both a button
    /// and a toggle on one node, so the same path is read twice.
    /// </summary>
    protected override void InitUIComponent()
    {
        m_MenuAreaStruct = new MenuArea
        {
            m_Button_Return = _GetComponent<ButtonPointer>("TopMenu/_Button_Return"),
            m_Button_Sample = _GetComponent<ButtonPointer>("LeftMenu/_Button_Sample"),
            m_Sample_Toggle = _GetComponent<Toggle>("LeftMenu/_Button_Sample"),
            m_Button_Task = _GetComponent<ButtonPointer>("LeftMenu/_Button_Task"),
            m_Task_Toggle = _GetComponent<Toggle>("LeftMenu/_Button_Task"),
            m_SampleRed = _GetComponent<Image>("LeftMenu/_Button_Sample/_Image_Red"),
            m_TaskRed = _GetComponent<Image>("LeftMenu/_Button_Task/_Image_Red"),
            m_LevelRewardUI = Node.Find("MainUI/_LevelRewardUI"),
            m_TaskUI = Node.Find("MainUI/_TaskUI"),
            m_Text_Level = _GetComponent<Text>("MainUI/topPart/Image_Level/_Text_Level"),
            m_Text_ActivityValue = _GetComponent<Text>("MainUI/topPart/_Text_ActivityValue"),
            m_Image_ProgressValue = _GetComponent<Image>("MainUI/topPart/_Image_Progress/_Image_ProgressValue"),
            m_Button_GOTO = _GetComponent<ButtonPointer>("MainUI/topPart/_Button_GOTO"),
        };
        const string level = "MainUI/_LevelRewardUI/";
        m_LevelRewardStruct = new LevelRewardArea
        {
            m_Button_GetAll = _GetComponent<ButtonPointer>(level + "_Button_GetAll"),
            m_Button_Unlock = _GetComponent<ButtonPointer>(level + "_Button_Unlock"),
            m_Image_HasOpen = _GetComponent<Image>(level + "_Image_HasOpen"),
            m_Content = Node.Find(level + "_ItemArea/_ScrollView_level/Viewport/_Content"),
            m_ScrollView_level = _GetComponent<ScrollRect>(level + "_ItemArea/_ScrollView_level"),
            m_ScrollToItem = _GetComponent<ScrollToItem>(level + "_ItemArea/_ScrollView_level"),
            m_RewardFixed = _GetComponent<StarBibleLevelItem>(level + "_ItemArea/_RewardFixed"),
            m_Image_Show = _GetComponent<RawImage>(level + "rightPart/_Image_Show"),
            m_Text_2 = _GetComponent<Text>(level + "rightPart/_Text_2"),
            m_Text_3 = _GetComponent<Text>(level + "rightPart/_Text_3"),
            m_Text_Date = _GetComponent<Text>(level + "rightPart/_Text_Date"),
            m_Image_SpecialBG = _GetComponent<Image>(level + "leftPart/_Image_SpecialBG"),
            m_Image_Special = _GetComponent<Image>(level + "leftPart/_Image_Special"),
            m_Image_Unlock = _GetComponent<Image>(level + "leftPart/_Image_Unlock"),
            m_Text_Special = _GetComponent<Text>(level + "leftPart/_Text_Special"),
        };
        m_TaskAreaStruct = new TaskArea
        {
            m_Content = Node.Find("MainUI/_TaskUI/_ScrollView_Task/Viewport/_Content"),
            m_Button_GetAll = _GetComponent<ButtonPointer>("MainUI/_TaskUI/_Button_GetAll"),
        };
        // The pinned milestone is part of the layout, not made from the template, and the screen
        // cannot be built without it: a missing one throws here.
        m_LevelRewardStruct.m_RewardFixed!.EnsureCreated();
    }

    /// <summary>
    /// These parts are required, and a missing button or list throws. Book's events are static and
    /// would keep calling a panel that stayed subscribed, so every line here needs its counterpart
    /// in UnRegisterUIEvent.
    /// </summary>
    protected override void RegisterUIEvent()
    {
        m_LevelRewardStruct.m_Button_GetAll!.OnButtonPointerClick += OnClickGetAll;
        m_LevelRewardStruct.m_Button_Unlock!.OnButtonPointerClick += OnClickUnlock;
        m_MenuAreaStruct.m_Button_GOTO!.OnButtonPointerClick += OnClickGOTO;
        m_TaskAreaStruct.m_Button_GetAll!.OnButtonPointerClick += OnClickGetTaskAll;
        m_MenuAreaStruct.m_Button_Return!.OnButtonPointerClick += OnClickReturn;
        m_MenuAreaStruct.m_Button_Sample!.OnButtonPointerClick += OnOpenLevelSample;
        m_MenuAreaStruct.m_Button_Task!.OnButtonPointerClick += OnOpenTaskUI;
        m_LevelRewardStruct.m_ScrollView_level!.OnValueChanged.AddListener(OnLevelScrolled);
        Book.OnBattleEvent += RefreshLevel;
        Book.RefreshRedNoticeEvent += RefreshRedNotice;
    }

    protected override void UnRegisterUIEvent()
    {
        m_LevelRewardStruct.m_Button_GetAll!.OnButtonPointerClick -= OnClickGetAll;
        m_LevelRewardStruct.m_Button_Unlock!.OnButtonPointerClick -= OnClickUnlock;
        m_MenuAreaStruct.m_Button_GOTO!.OnButtonPointerClick -= OnClickGOTO;
        m_TaskAreaStruct.m_Button_GetAll!.OnButtonPointerClick -= OnClickGetTaskAll;
        m_MenuAreaStruct.m_Button_Return!.OnButtonPointerClick -= OnClickReturn;
        m_MenuAreaStruct.m_Button_Sample!.OnButtonPointerClick -= OnOpenLevelSample;
        m_MenuAreaStruct.m_Button_Task!.OnButtonPointerClick -= OnOpenTaskUI;
        m_LevelRewardStruct.m_ScrollView_level!.OnValueChanged.RemoveListener(OnLevelScrolled);
        Book.OnBattleEvent -= RefreshLevel;
        Book.RefreshRedNoticeEvent -= RefreshRedNotice;
    }

    /// <summary>
    /// The season number of the activity as known now; table rows belong to the season when their
    /// number equals it.
    /// </summary>
    private static int Season => protocol.ProtoclActivity.ClientCallBack.SendCallback.GetActivityNper(StarBibleActivity);

    private static ItemDataManager? Tables => ItemDataManager.InstanceOrNull;

    /// <summary>
    /// The order matters: the season's rows and the price are read first, because the level text,
    /// the progress bar and the view opened last are drawn from them.
    /// </summary>
    public override void Show()
    {
        base.Show();
        UIManager.Instance?.ShowNormalBg(PublicStruct.ImageBGType.ImageBGBlue, 0);
        (Player.Instance.MainDoll as ArtistDoll)?.Show(false);
        // Not awaited, so the rest of the screen is drawn while the picture loads.
        if (m_LevelRewardStruct.m_Image_Show is { } show) _ = PublicTools.LoadBgTexture(show, ShowPicture);
        int season = Season;
        m_CurrentLevelInfoList = Tables?.ItemactivityBookTaskLevelData.DataList.Where(r => r.number == season).ToList() ?? [];
        m_CurrentTaskInfoList = Tables?.ItemactivityBookTaskData.DataList.Where(r => r.number == season).ToList() ?? [];
        // If the row is missing or is not a whole number, Book keeps the highest level it had.
        if (GlobalValue(TopLevelRow) is { } top && int.TryParse(top, NumberStyles.Integer, CultureInfo.InvariantCulture, out int max))
        {
            Book.MaxLevel = max;
            Book.MaxLevelData = Tables?.ItemactivityBookTaskLevelData.DataList.FirstOrDefault(r => r.level == max && r.number == season);
        }
        CalculatePrice();
        // The menu toggle is set from the remembered view, so it agrees with what ShowPartUI opens
        // at the end.
        var toggle = Book.m_CurrentUIType == View.eTask ? m_MenuAreaStruct.m_Task_Toggle : m_MenuAreaStruct.m_Sample_Toggle;
        if (toggle is not null) toggle.IsOn = true;
        Book.RefreshRedNoticeData();
        RefreshRedNotice();
        ShowStarBibleLevel();
        ShowProgress();
        ShowPartUI(Book.m_CurrentUIType);
    }

    /// <summary>
    /// Takes the first entry of the row's value. The result is null when the tables are not there,
    /// the row is missing or the value is empty.
    /// </summary>
    private static string? GlobalValue(int id) => Tables?.ItemglobalVariableData.DataList.FirstOrDefault(r => r.id == id)?.value?.FirstOrDefault();

    /// <summary>
    /// Null when the tables, the row or its text are missing; callers then leave the label or the
    /// dialog alone.
    /// </summary>
    private static string? Language(int id) =>
        Tables?.ItemlanguageData.DataList.FirstOrDefault(r => r.id == id) is { text: { } text } ? LocalizationString.GetLocalizationString(text) : null;

    /// <summary>
    /// Both views are switched off before one is switched on, so they never stay up together. Any
    /// type other than eTask opens the rewards, and the opened view is filled anew each time.
    /// </summary>
    public void ShowPartUI(View type)
    {
        m_MenuAreaStruct.m_LevelRewardUI?.SetActive(false);
        m_MenuAreaStruct.m_TaskUI?.SetActive(false);
        if (type == View.eTask)
        {
            m_MenuAreaStruct.m_TaskUI?.SetActive(true);
            ShowTaskUI();
        }
        else
        {
            m_MenuAreaStruct.m_LevelRewardUI?.SetActive(true);
            ShowSampleUI();
        }
    }

    /// <summary>
    /// Null when the player's level has no row this season; the credits text and the bar then keep
    /// what they showed.
    /// </summary>
    private ItemactivityBookTaskLevel.Data? CurrentLevelRow => m_CurrentLevelInfoList.FirstOrDefault(r => r.level == Book.StarBibleLevel);

    public void ShowStarBibleLevel()
    {
        if (m_MenuAreaStruct.m_Text_Level is { } level) level.Content = Book.StarBibleLevel.ToString(CultureInfo.InvariantCulture);
        if (CurrentLevelRow is { } row && m_MenuAreaStruct.m_Text_ActivityValue is { } value)
            value.Content = Book.BookCredits.ToString(CultureInfo.InvariantCulture) + "/" + row.exp.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The bar's width for <paramref name="credits"/> of <paramref name="exp"/>: the ratio rounded to two places, full from the target on.</summary>
    public static float ProgressOf(int credits, int exp)
    {
        // The cast avoids integer division. 100 of 300 gives 0.33 and a width of about 194, while
        // 399 of 400 rounds to 1 and already fills the bar. An exp of 0 does not throw, since the
        // division is done in doubles, and with credits at 0 or more it gives the full width.
        double ratio = Math.Round((double)credits / exp, 2);
        return credits < exp ? ProgressWidth * (float)ratio : ProgressWidth;
    }

    public void ShowProgress()
    {
        if (CurrentLevelRow is not { } row || m_MenuAreaStruct.m_Image_ProgressValue?.Node.GetComponent<RectTransform>() is not { } bar) return;
        bar.SizeDelta = new Vector2(ProgressOf(Book.BookCredits, row.exp), ProgressHeight);
    }

    /// <summary>
    /// GetValueToLevel runs before RefreshFixedReward, which needs its keys, and the cells are
    /// filled before the list is scrolled to one of them.
    /// </summary>
    public void ShowSampleUI()
    {
        GetValueToLevel();
        RefreshFixedReward();
        RefreshOpenGreat();
        RefreshSpuerTitleColor();
        var area = m_LevelRewardStruct;
        // The label joins the language text and the number, for example the text followed by
        // 19.99; without the text it is left as it is.
        if (Language(PriceRow) is { } price && area.m_Text_2 is { } text2) text2.Content = price + m_NeedPrice.ToString(CultureInfo.InvariantCulture);
        if (Language(UnlockNoteRow) is { } note && area.m_Text_3 is { } text3) text3.Content = note;
        if (Language(DateRow) is { } date && area.m_Text_Date is { } dates
            && protocol.ProtoclActivity.ClientCallBack.SendCallback.OpenActivityData?.FirstOrDefault(a => a.ActivityId == StarBibleActivity) is { } activity)
            dates.Content = date + DateText(timeShow.ConvertLongToDateTime(activity.ShowStartTime)) + "--" + DateText(timeShow.ConvertLongToDateTime(activity.ShowEndTime));
        LevelItemInit(m_CurrentLevelInfoList);
        // The position among the rows is also the position of the cell, as LevelItemInit fills
        // cells in row order: with rows starting at level 1, level 5 gives index 4.
        int index = m_CurrentLevelInfoList.FindIndex(r => r.level == Book.StarBibleLevel);
        area.m_ScrollToItem?.OnEventScroll(index);
    }

    /// <summary>A date written year.month.day without leading zeros (2021.7.5).</summary>
    public static string DateText(DateTime date) => string.Create(CultureInfo.InvariantCulture, $"{date.Year}.{date.Month}.{date.Day}");

    /// <summary>
    /// Fills one cell per row, reusing existing cells before copying the template. The template
    /// must be set in the layout once a new cell is needed.
    /// </summary>
    public void LevelItemInit(List<ItemactivityBookTaskLevel.Data> rows)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            StarBibleLevelItem cell;
            if (i < m_LevelList.Count)
            {
                cell = m_LevelList[i];
                cell.Node.SetActive(true);
                cell.Node.SetParent(m_LevelRewardStruct.m_Content, false);
            }
            else
            {
                cell = Node.Instantiate(m_LevelItemPre!.Node, m_LevelRewardStruct.m_Content).GetComponent<StarBibleLevelItem>()!;
                cell.Node.SetActive(true);
                m_LevelList.Add(cell);
            }
            // Needed for reused cells too, since they still hold the row of the previous call.
            cell.InitItem(rows[i]);
        }
    }

    public void ShowTaskUI()
    {
        // One cell per distinct group: rows with group ids 1, 1, 2, 2, 2 give two cells. Only the
        // id is passed on, and InitTaskItem picks the group's rows from the table itself.
        var groups = m_CurrentTaskInfoList.Select(r => r.groupId).Distinct().ToList();
        for (int i = 0; i < groups.Count; i++)
        {
            StarBibleTaskItem cell;
            if (i < m_TaskList.Count)
            {
                cell = m_TaskList[i];
                cell.Node.SetActive(true);
                cell.Node.SetParent(m_TaskAreaStruct.m_Content, false);
            }
            else
            {
                cell = Node.Instantiate(m_TaskGroupItemPre!.Node, m_TaskAreaStruct.m_Content).GetComponent<StarBibleTaskItem>()!;
                cell.Node.SetActive(true);
                m_TaskList.Add(cell);
            }
            cell.InitTaskItem(groups[i]);
        }
    }

    /// <summary>The scroll positions of the season's milestones, once per screen: level × (1/N) − (0.16 − 0.03 × i).</summary>
    public void GetValueToLevel()
    {
        // Filled keys are kept for the life of the panel. An empty dictionary counts as not yet
        // computed, so a run that found no milestones is repeated on the next call.
        if (m_ScrollValueLevelDic.Count > 0) return;
        var milestones = m_CurrentLevelInfoList.Where(r => r.isShowReward == 1).ToList();
        // N is the top level from the global table, or 40 when that row is missing or not a whole
        // number.
        int n = GlobalValue(TopLevelRow) is { } top && int.TryParse(top, NumberStyles.Integer, CultureInfo.InvariantCulture, out int max) ? max : 40;
        float step = 1f / n;
        Log.Info("===progressWidth===" + step.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < milestones.Count; i++)
        {
            // With N at 40 the step is 0.025: level 10 as the first milestone gives 0.25 - 0.16 =
            // 0.09, and level 20 as the second gives 0.5 - 0.13 = 0.37.
            float key = milestones[i].level * step - (0.16f - 0.03f * i);
            // An equal key keeps its first level instead of throwing. The level is later found
            // through the key, so a skipped milestone does not shift the others.
            m_ScrollValueLevelDic.TryAdd(key, milestones[i].level);
        }
        keysList = m_ScrollValueLevelDic.Keys.ToList();
    }

    /// <summary>
    /// The milestone at scroll position <paramref name="value"/>: the first whose key lies beyond it; the last past the
    /// largest key, and also at it (it is the last milestone's own place), the first before the smallest.
    /// </summary>
    public static int FindMaxIndex(IReadOnlyList<float> keys, float value)
    {
        // Max and Min throw on an empty list, so this test comes first; RefreshFixedReward then
        // finds no key at index 0 and draws nothing.
        if (keys.Count == 0) return 0;
        if (value > keys.Max()) return keys.Count - 1;
        if (value < keys.Min()) return 0;
        // Relies on ascending keys. With 0.09, 0.37 and 0.65, a value of 0.2 gives index 1, and so
        // does exactly 0.09, because a key must lie beyond the value; exactly 0.65 finds none and
        // falls through to the last index.
        for (int i = 0; i < keys.Count; i++)
            if (keys[i] > value) return i;
        return keys.Count - 1;
    }

    private void OnLevelScrolled(Vector2 position) => GetNeedShowIndex();

    /// <summary>
    /// Runs on each change of the scroll position, so the pinned cell is refilled only when the
    /// milestone differs from the one on show.
    /// </summary>
    public void GetNeedShowIndex()
    {
        if (m_LevelRewardStruct.m_ScrollView_level is not { } scroll) return;
        int i = FindMaxIndex(keysList, scroll.HorizontalNormalizedPosition);
        if (i == m_CurrentFixedIndex) return;
        m_CurrentFixedIndex = i;
        RefreshFixedReward();
    }

    /// <summary>
    /// Called directly by ShowSampleUI as well, since GetNeedShowIndex would skip the first drawing
    /// while the index is still 0.
    /// </summary>
    public void RefreshFixedReward()
    {
        // The index is checked against the keys because there may be none. Looking up by a float
        // is exact here, as the key was taken from this same dictionary.
        if (m_CurrentFixedIndex >= keysList.Count || !m_ScrollValueLevelDic.TryGetValue(keysList[m_CurrentFixedIndex], out int level)) return;
        if (m_CurrentLevelInfoList.FirstOrDefault(r => r.level == level) is { } row) m_LevelRewardStruct.m_RewardFixed?.InitItem(row);
    }

    /// <summary>
    /// The unlock button and the opened mark exclude each other: OpenSpecial at 1 shows the button,
    /// any other value the mark.
    /// </summary>
    public void RefreshOpenGreat()
    {
        bool closed = Book.OpenSpecial == 1;
        m_LevelRewardStruct.m_Image_HasOpen?.Node.SetActive(!closed);
        m_LevelRewardStruct.m_Button_Unlock?.Node.SetActive(closed);
    }

    public void RefreshSpuerTitleColor()
    {
        bool open = Book.OpenSpecial == 2;
        // Index into the three colour arrays. An array too short for it is skipped, and that part
        // keeps its colour.
        int k = open ? 1 : 0;
        var area = m_LevelRewardStruct;
        area.m_Image_Unlock?.Node.SetActive(!open);
        if (area.m_Image_Special is { } special && k < m_TitleBGColor.Length) special.Color = m_TitleBGColor[k];
        if (area.m_Text_Special is { } text && k < m_TitleTextColor.Length) text.Color = m_TitleTextColor[k];
        if (area.m_Image_SpecialBG is { } bg && k < m_SuperBGColor.Length) bg.Color = m_SuperBGColor[k];
    }

    /// <summary>The first special-track price row of the player's price list.</summary>
    public static ItemactivityBookTaskPay.Data? GetPriceByLanguage()
    {
        // The currency follows the game's language and selects the price row, for the shown price
        // as well as for the purchase.
        int currency = PriceList.CurrencyFor(Game.Language);
        return Tables?.ItemactivityBookTaskPayData.DataList.FirstOrDefault(r => r.currency == currency);
    }

    public void CalculatePrice()
    {
        if (GetPriceByLanguage() is not { } row) return;
        // The table holds hundredths: 1999 becomes 19.99. Rounding as a double removes the float's
        // error, which would otherwise show as a long tail of digits in the price text.
        m_NeedPrice = Math.Round((double)((float)row.conditions / 100), 2);
    }

    /// <summary>
    /// Claiming tasks changes the credits, so level and bar are redrawn. A level reward claim needs
    /// nothing here, because the level cells listen for it themselves.
    /// </summary>
    public void RefreshLevel(MessageID id, IMessage message)
    {
        switch (id)
        {
            case MessageID.S2COpenBookGreat:
                RefreshSpuerTitleColor();
                RefreshOpenGreat();
                break;
            case MessageID.S2CGetBookTaskRewards:
                ShowStarBibleLevel();
                ShowProgress();
                break;
        }
    }

    /// <summary>
    /// m_RedList holds the numbers of the views that need a red dot, so the view types are cast to
    /// int for the lookup.
    /// </summary>
    public void RefreshRedNotice()
    {
        Log.Info("---------RefreshRedNotice--------");
        m_MenuAreaStruct.m_SampleRed?.Node.SetActive(Book.m_RedList.Contains((int)View.eSample));
        m_MenuAreaStruct.m_TaskRed?.Node.SetActive(Book.m_RedList.Contains((int)View.eTask));
    }

    public void OnOpenLevelSample(PointerEventData e) => Switch(View.eSample);

    public void OnOpenTaskUI(PointerEventData e) => Switch(View.eTask);

    /// <summary>
    /// Tapping the view already open does nothing. The choice is stored in Book rather than in the
    /// panel, so the next Show returns to it unless OnClickReturn reset it.
    /// </summary>
    private void Switch(View type)
    {
        if (Book.m_CurrentUIType == type) return;
        Book.m_CurrentUIType = type;
        ShowPartUI(type);
    }

    /// <summary>
    /// Leaving by the return button resets the remembered view to the rewards, then shows the panel
    /// taken from the UI manager's stack of open panels.
    /// </summary>
    public void OnClickReturn(PointerEventData e)
    {
        Hide();
        Book.m_CurrentUIType = View.eSample;
        if (UIManager.Instance is { } ui) ui.ShowUIPanel(ui.PopOpenUI(), true);
    }

    /// <summary>
    /// The request names no level, and nothing is redrawn here: the cells update their marks when
    /// S2CGetBookRewards arrives.
    /// </summary>
    public void OnClickGetAll(PointerEventData e) =>
        protocol.ProtoclStarBible.ReceiveRequest.C2SGetBookRewards(MessageID.C2SGetBookRewards, new C2SGetBookRewards().ToByteArray());

    /// <summary>
    /// A BookTaskId of 0 asks for all claimable tasks, where a single task cell sends its own id.
    /// </summary>
    public void OnClickGetTaskAll(PointerEventData e) =>
        protocol.ProtoclStarBible.ReceiveRequest.C2SGetBookTaskRewards(MessageID.C2SGetBookTaskRewards, new C2SGetBookTaskRewards { BookTaskId = 0 }.ToByteArray());

    /// <summary>Asks whether to buy the special track at its price; yes starts the store purchase of its product.</summary>
    public void OnClickUnlock(PointerEventData e)
    {
        // Without the question text no dialog opens, and so no purchase can start from here.
        if (Language(UnlockQuestionRow) is not { } question) return;
        MessageBox.Show(question.Replace("{0}", m_NeedPrice.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), BuySpecial, static () => { });
    }

    /// <summary>
    /// Reads the price row again instead of using m_NeedPrice, because it needs the row's link to
    /// the store product. A missing price row, platform row or product id ends it before the store
    /// is called.
    /// </summary>
    public static void BuySpecial()
    {
        if (GetPriceByLanguage() is not { } price) return;
        // The price row stores the platform id as text while the platform table has a number, so
        // the number is written out for the comparison.
        var platform = Tables?.ItemrechargePlatformData.DataList.FirstOrDefault(r => r.id.ToString(CultureInfo.InvariantCulture) == price.rechargePlatformId);
        if (platform?.productId is not { } productId) return;
        var manager = IpaManager.Instance;
        // The recharge type is set on the shared manager before the purchase is started.
        manager.RechargeType = platform.type;
        Log.Info("dat.conditions" + price.conditions.ToString(CultureInfo.InvariantCulture));
        Log.Info("pData.type" + platform.type.ToString(CultureInfo.InvariantCulture));
        manager.Ipa(productId, platform.type);
    }

    /// <summary>
    /// To the daily tasks where credits are earned, once the task function is open at the player's level: at once
    /// when the task list is in, else after its answer (84).
    /// </summary>
    public void OnClickGOTO(PointerEventData e)
    {
        // A missing function row means no level is needed, and missing player data counts as level
        // 0. With 10 needed, level 9 gets the tip and level 10 passes.
        int need = Tables?.ItemfunctionOpenData.DataList.FirstOrDefault(r => r.id == TaskFunctionRow)?.needLevel ?? 0;
        int level = Player.Instance.PlayerInfo.Arrt?.Level ?? 0;
        if (level < need)
        {
            TipsPanel.Instance?.ShowTip(string.Format(CultureInfo.InvariantCulture, LocalizationString.GetLocalizationString(LevelTip), need));
            return;
        }
        // Without the task list only the request goes out, and OpenTaskUI does the rest when the
        // answer comes. The task type is set before the screen is shown in both paths.
        if (protocol.ProtoclTask.SendCallback.m_HasTaskData)
        {
            protocol.ProtoclTask.SendCallback.m_CurrentTaskType = TaskStruct.TaskBigType.eDaily;
            UIManager.Instance?.ShowUIPanel(E_UItype.Task, true);
        }
        else protocol.ProtoclTask.ReceiveRequest.C2SGetAllQuest();
    }

    /// <summary>The task list's answer while this screen is up: the daily tasks open.</summary>
    public void OpenTaskUI(MessageID id, IMessage message)
    {
        // The handler receives other task messages too and lets only the list's answer through. It
        // does not check that OnClickGOTO asked for it.
        if (id != MessageID.S2CGetAllQuest) return;
        protocol.ProtoclTask.SendCallback.m_CurrentTaskType = TaskStruct.TaskBigType.eDaily;
        UIManager.Instance?.ShowUIPanel(E_UItype.Task, true);
    }

    // The task list's answer opens the task screen only while this screen is up.
    protected override void OnEnable()
    {
        base.OnEnable();
        // Removing a handler that is not attached does nothing, so this keeps a single
        // subscription even if OnEnable runs twice; two would open the task screen twice.
        protocol.ProtoclTask.SendCallback.OnBattleEvent -= OpenTaskUI;
        protocol.ProtoclTask.SendCallback.OnBattleEvent += OpenTaskUI;
    }

    protected override void OnDisable()
    {
        // Pairs with OnEnable: once the screen is disabled, a late answer no longer opens the task
        // screen over whatever is shown.
        protocol.ProtoclTask.SendCallback.OnBattleEvent -= OpenTaskUI;
        base.OnDisable();
    }
}
