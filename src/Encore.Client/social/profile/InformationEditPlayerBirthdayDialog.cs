/*
 * Lets the player pick a month and a day and sends them with the matching star sign. ShowPanel is
 * the entry: it stores the given date, builds both columns and selects the matching toggles.
 * Toggle listeners write MonthId and DayId, the state shared by the whole dialog; a month change
 * also rebuilds the day column and selects again. Confirm derives the sign from these two fields,
 * compares the date with the stored birthday and sends only a complete, changed one.
 */
using System.Globalization;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;
using Request = protocol.ProtoclInformation.ClientRequest.ReceiveRequest;

namespace Encore;

/// <summary>
/// The birthday dialog: a column of the twelve months and one of the chosen month's days; confirm works out the
/// star sign of the day and sends "M-D|sign" (203).
/// </summary>
public sealed class InformationEditPlayerBirthdayDialog : UIDialog
{
    public ButtonPointer? m_Button_Close, m_Button_Confirm;
    public Node? m_Trans_MonthContent, m_Trans_DayContent, m_Obj_MonthItem_Prefab, m_Obj_DayItem_Prefab;
    public ScrollRect? scrollMonth, scrollDay;
    /// <summary>
    /// Zero means not chosen; ShowConstellation and OnClickOkBtn both test for it.
    /// </summary>
    public int MonthId, DayId;
    /// <summary>
    /// Filled by ShowConstellation, which has to run before the birthday text is put together.
    /// </summary>
    public string constellation = "";
    public readonly List<Node> dayPrefabList = new(), monthPrefabList = new();
    /// <summary>
    /// Each list runs parallel to its node list above: same order, cleared and filled together.
    /// </summary>
    public readonly List<ItemPrefab> Item_monthPrefabList = new(), Item_dayPrefabList = new();

    /// <summary>One month or day toggle: its label, its number and the toggle.</summary>
    public sealed class ItemPrefab
    {
        /// <summary>
        /// The _Month names serve day items as well; there _Month_Id holds the day number.
        /// </summary>
        public Text? _Month_name;
        public int _Month_Id;
        public Toggle? _MonthToggle;

        public ItemPrefab(Node item, string label, int id, int kind)
        {
            _Month_name = item.Find("Label")?.GetComponent<Text>();
            _Month_Id = id;
            _MonthToggle = item.GetComponent<Toggle>();
            // A UIText label of any kind other than 1 gets its text through RegexText; month items
            // pass kind 1 and so take the plain Content path, as does a label that is a simple
            // Text.
            if (_Month_name is UIText localised && kind != 1) localised.RegexText = label;
            else if (_Month_name is { } text) text.Content = label;
        }
    }

    /// <summary>The star sign of a birthday, from the day each sign begins (on the year 2000's calendar).</summary>
    public sealed class PlayerStar
    {
        private static readonly string[] _starName = ["水瓶座", "双鱼座", "白羊座", "金牛座", "双子座", "巨蟹座", "狮子座", "处女座", "天秤座", "天蝎座", "射手座", "摩羯座"];

        /// <summary>
        /// Start days in calendar order, index for index with _starName; the range search in Born
        /// depends on both.
        /// </summary>
        private static readonly DateTime[] _starDate =
        [
            new(2000, 1, 20), new(2000, 2, 19), new(2000, 3, 21), new(2000, 4, 20), new(2000, 5, 21), new(2000, 6, 22),
            new(2000, 7, 23), new(2000, 8, 23), new(2000, 9, 23), new(2000, 10, 24), new(2000, 11, 23), new(2000, 12, 22),
        ];

        private DateTime _born;

        public string Star { get; private set; } = "";

        public DateTime Born
        {
            get => _born;
            set
            {
                _born = value;
                // Only month and day count, so the date is moved to the table's year. 2000 is a
                // leap year, which keeps 29 February valid.
                var d = new DateTime(2000, value.Month, value.Day);
                // Each range includes its first day and excludes the next sign's: 21 March matches
                // i = 2, while 20 March still matches i = 1.
                for (int i = 0; i < 11; i++)
                    if (d >= _starDate[i] && d < _starDate[i + 1])
                    {
                        Star = _starName[i];
                        return;
                    }
                // The last sign spans the turn of the year, so no single range in the table covers
                // it. 22 December to 31 December and 1 January to 19 January match nothing above
                // and end up here.
                Star = _starName[11];
            }
        }

        public string ShowStar() => string.Format(CultureInfo.InvariantCulture, "生日:{0:yyyy-MM-dd}\t星座:{1}", _born, Star);

        /// <summary>
        /// The year 2020 is only a carrier, and a leap year so that 29 February can be built. A
        /// month or day that does not exist makes the DateTime constructor throw.
        /// </summary>
        public static string Of(int month, int day) => new PlayerStar { Born = new DateTime(2020, month, day) }.Star;
    }

    protected override void InitUIComponent()
    {
        m_Button_Close = Node.Find("_Button_Close")?.GetComponent<ButtonPointer>();
        m_Button_Confirm = Node.Find("_Button_Confirm")?.GetComponent<ButtonPointer>();
        m_Trans_MonthContent = Node.Find("_ScrollView_month/Viewport/Content");
        m_Trans_DayContent = Node.Find("_ScrollView_day/Viewport/Content");
        m_Obj_MonthItem_Prefab = Node.Find("Information_BrithdayItem_Prefab");
        m_Obj_DayItem_Prefab = Node.Find("DayItem_Prefab");
        // The lists scroll through their views' positions (1 the top), as their bars would.
        scrollMonth = Node.Find("_ScrollView_month")?.GetComponent<ScrollRect>();
        scrollDay = Node.Find("_ScrollView_day")?.GetComponent<ScrollRect>();
    }

    protected override void RegisterUIEvent()
    {
        if (m_Button_Close is { } close) close.OnButtonPointerClick += OnClickBackBtn;
        if (m_Button_Confirm is { } ok) ok.OnButtonPointerClick += OnClickOkBtn;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_Button_Close is { } close) close.OnButtonPointerClick -= OnClickBackBtn;
        if (m_Button_Confirm is { } ok) ok.OnButtonPointerClick -= OnClickOkBtn;
    }

    public void ShowPanel(int month, int day)
    {
        // The nodes must be looked up before the lists are built, since the builders return early
        // without their template and content.
        EnsureCreated();
        MonthId = month;
        DayId = day;
        ShowMonthList();
        ShowDayItem(MonthId);
        ShowSelectImageH();
    }

    public void ShowMonthList()
    {
        foreach (var item in monthPrefabList) Node.Destroy(item);
        monthPrefabList.Clear();
        Item_monthPrefabList.Clear();
        if (m_Obj_MonthItem_Prefab is not { } template || m_Trans_MonthContent is not { } content) return;
        template.SetActive(false);
        for (int m = 1; m <= 12; m++)
        {
            var copy = Node.Instantiate(template, content);
            copy.SetActive(true);
            copy.Name = m.ToString(CultureInfo.InvariantCulture);
            var item = new ItemPrefab(copy, m.ToString(CultureInfo.InvariantCulture) + "月", m, 1);
            // The loop variable is shared by all the lambdas and would read 13 by the time a
            // toggle fires; this copy keeps each item's own month.
            int month = m;
            item._MonthToggle?.OnValueChanged.AddListener(on =>
            {
                if (!on) return;
                MonthId = month;
                Log.Info("MonthId:  " + month);
                ShowDayItem(MonthId);
                // The day toggles have just been replaced, so the chosen day must be marked again
                // on the new ones.
                ShowSelectImageH();
            });
            monthPrefabList.Add(copy);
            Item_monthPrefabList.Add(item);
        }
    }

    /// <summary>The days a month shows: 31, 29 for February (a birthday may be the 29th), 30 otherwise.</summary>
    public static int SetDayItem(int month) => month switch { 1 or 3 or 5 or 7 or 8 or 10 or 12 => 31, 2 => 29, _ => 30 };

    /// <summary>
    /// Rebuilds the day column for a month. Month 0, meaning none chosen, falls to the default of
    /// 30 days.
    /// </summary>
    public void ShowDayItem(int month)
    {
        m_Obj_DayItem_Prefab?.SetActive(false);
        foreach (var item in dayPrefabList) Node.Destroy(item);
        dayPrefabList.Clear();
        Item_dayPrefabList.Clear();
        if (m_Obj_DayItem_Prefab is not { } template || m_Trans_DayContent is not { } content) return;
        for (int d = 1; d <= SetDayItem(month); d++)
        {
            var copy = Node.Instantiate(template, content);
            copy.SetActive(true);
            copy.Name = d.ToString(CultureInfo.InvariantCulture);
            var item = new ItemPrefab(copy, d.ToString(CultureInfo.InvariantCulture) + "日", d, 2);
            // A copy per item for the same reason as in the month list: the lambda must keep its
            // own day.
            int day = d;
            item._MonthToggle?.OnValueChanged.AddListener(on =>
            {
                if (!on) return;
                DayId = day;
                Log.Info("DayId:  " + day);
                ShowSelectImageH();
            });
            dayPrefabList.Add(copy);
            Item_dayPrefabList.Add(item);
        }
    }

    public void ShowSelectImageH()
    {
        // Only a toggle that is off gets switched on. Its listener calls this method again, and
        // the IsOn check is what lets that nested call end.
        if (Item_monthPrefabList.FirstOrDefault(i => i._Month_Id == MonthId)?._MonthToggle is { IsOn: false } month) month.IsOn = true;
        // A day the new month lacks falls back to the first item: with day 31 chosen and month 4
        // picked, 30 items exist, 31 is not found, and day 1 is switched on, whose listener then
        // stores DayId.
        var day = Item_dayPrefabList.FirstOrDefault(i => i._Month_Id == DayId) ?? Item_dayPrefabList.FirstOrDefault();
        if (day?._MonthToggle is { IsOn: false } toggle) toggle.IsOn = true;
        RefreshBrithDayPos(MonthId, DayId);
    }

    /// <summary>Where the month list scrolls for a month (1 is the top).</summary>
    public static float MonthPos(int month) => month switch { >= 1 and <= 4 => 0.99f, >= 6 and <= 8 => 0.5f, _ => 0.01f };

    /// <summary>Where the day list scrolls for a day.</summary>
    public static float DayPos(int day) => day switch
    {
        >= 1 and <= 4 => 0.99f, >= 5 and <= 8 => 0.85f, >= 9 and <= 12 => 0.69f, >= 13 and <= 16 => 0.55f,
        >= 17 and <= 20 => 0.4f, >= 21 and <= 24 => 0.24f, >= 25 and <= 28 => 0.1f, _ => 0f,
    };

    public void RefreshBrithDayPos(int month, int day)
    {
        // Not awaited: the method returns at once and both positions are set some frames later.
        _ = SetAfterLayout(scrollMonth, MonthPos(month));
        _ = SetAfterLayout(scrollDay, DayPos(day));
    }

    // The rebuilt items are laid out over the next frames; the bar is set after them.
    private static async Task SetAfterLayout(ScrollRect? bar, float value)
    {
        if (bar is null) return;
        for (int i = 0; i < 3; i++) await Runtime.Current.NextFrame();
        // Tested again because the dialog may have been destroyed during the three frames of
        // waiting.
        if (bar) bar.VerticalNormalizedPosition = value;
    }

    /// <summary>
    /// Sets constellation from the chosen date. With month or day at 0 it returns early and leaves
    /// the earlier value, since no DateTime can be built from them.
    /// </summary>
    public void ShowConstellation()
    {
        if (MonthId == 0 || DayId == 0)
        {
            Log.Info("月或日有一项=0");
            return;
        }
        var star = new PlayerStar { Born = new DateTime(2020, MonthId, DayId) };
        Log.Info(star.ShowStar());
        constellation = star.Star;
        Log.Info(constellation);
    }

    /// <summary>The birthday text sent: month and day without leading zeros, "|" and the sign.</summary>
    public static string BirthdayText(int month, int day, string sign) =>
        month.ToString(CultureInfo.InvariantCulture) + "-" + day.ToString(CultureInfo.InvariantCulture) + "|" + sign;

    private void OnClickOkBtn(PointerEventData e)
    {
        // Runs before the checks below; it tolerates zeros itself, and the tips for a missing
        // month or day return before the sign is used.
        ShowConstellation();
        var (month, day) = InformationIDCardDialog.BirthdayParts(InformationIDCardDialog.CardInfoAvatar?.BirthDay);
        // A failed parse leaves 0, so a missing or unreadable stored birthday never equals a fully
        // chosen date.
        int.TryParse(month, NumberStyles.Integer, CultureInfo.InvariantCulture, out int oldMonth);
        int.TryParse(day, NumberStyles.Integer, CultureInfo.InvariantCulture, out int oldDay);
        string? tip = MonthId == oldMonth && DayId == oldDay ? "修改的与原来一样"
            : MonthId == 0 ? "月份没有选择" : DayId == 0 ? "日期没有选择" : null;
        if (tip is not null)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(tip));
            return;
        }
        // For 21 March the text sent is "3-21|白羊座".
        Request.Send(MessageID.C2SAlterBirthDayAndStar, new C2SAlterBirthDayAndStar { BirthDayAndStar = BirthdayText(MonthId, DayId, constellation) });
        Node.SetActive(false);
    }

    private void OnClickBackBtn(PointerEventData e) => Node.SetActive(false);
}
