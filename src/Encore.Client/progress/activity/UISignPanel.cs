/*
 * Draws the monthly sign-in from the answer that ProtoclActivity keeps, and turns clicks into
 * sign, repair and claim requests. Show takes the date, ShowSignInfoData flattens the stored
 * periods into lists, and Redraw rebuilds a SignItem per day and a SignAddItem per box, loading
 * the reward icons last. A click only sends a request: the cells change when a result event
 * reaches RefreshSignInfo or RefreshAccSignInfo, which patch the lists and call Redraw again.
 * Days, cells and rewards are tied together by list position, so the order of the lists matters.
 * The red flag is static and Redraw can only raise it, so its callers set it first.
 */
using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Activities = protocol.ProtoclActivity.ClientCallBack.SendCallback;

namespace Encore;

/// <summary>
/// The monthly sign-in: the period's days as cells with their rewards, the month in digit pictures, the cumulative
/// boxes opened by signed days, the sign button for today and the repair button that fills a missed day for bound
/// diamonds. It draws the last answer 122, sends 97 and 99, and patches its copy of the days from the results.
/// "Today" is the server's day (UTC+8) for the month digits and the repairable days.
/// </summary>
public sealed class UISignPanel : UIDialog, ActivityDialog
{
    public const string TodayMark = "今日签到", RepairMark = "当前补签", NoRepairTip = "已经没有补签次数了";
    public const string RepairQuestion = "是否花费<color=#eb29a0>{0}</color>绑钻进行补签?";
    /// <summary>
    /// The two caps are independent: from the 7th repair on the price stays at row 7, while the
    /// count sent still climbs until the 10th.
    /// </summary>
    public const int DiamondOfferRow = 1016, MaxPriceRow = 7, MaxRepairCount = 10;

    public E_ActivityDialogPanel DialogType => E_ActivityDialogPanel.Sign;

    private Image? _Image_Month01, _Image_Month02;
    private Text? _Text_Retroactive;
    private ButtonPointer? _Button_Sign, _Button_RepairSign;
    private Node? _Tran_SignAddContent, _Tran_SignContent;
    private SignAddItem? _Item_SignAddPrefab;
    private SignItem? _Item_Prefab;
    /// <summary>
    /// Number of the newest Redraw. A redraw that resumes after an icon load compares its own
    /// number with this one and stops when they differ.
    /// </summary>
    private int _generation;

    public List<DaySignBaseInfo> m_CurSignData { get; } = new();
    public List<DaySignBaseInfo> m_CurAddSignData { get; } = new();
    /// <summary>
    /// Unsigned days up to _nowDay in list order; the first entry is the day that a repair fills.
    /// </summary>
    public List<DaySignBaseInfo> m_CanbeSignData { get; } = new();
    /// <summary>
    /// Reward lists by position: entry i belongs to cell i of SignItemObj, and m_AddSignAward is
    /// matched to SignAddItemObj in the same way.
    /// </summary>
    public List<string[]?> m_SignAward { get; } = new();
    public List<string[]?> m_AddSignAward { get; } = new();
    public List<SignItem> SignItemObj { get; } = new();
    public List<SignAddItem> SignAddItemObj { get; } = new();
    public int _nowMonth { get; private set; }
    public int _nowDay { get; private set; }
    public bool IsSignNowDay { get; private set; }
    public int _signIsure { get; private set; }
    /// <summary>
    /// Despite the name, this counts each day that is signed in either way, repaired ones included;
    /// it is the total the boxes are measured against. RepairDay counts only the repaired ones.
    /// </summary>
    public int repairSign { get; private set; }
    public int RepairDay { get; private set; }
    public int price { get; private set; }
    /// <summary>
    /// The first unsigned day in list order, which need not be today's date; -1 when no day is
    /// unsigned. A sign result does not recompute it; Redraw stops using it once IsSignNowDay is
    /// true.
    /// </summary>
    public int currentSignInDay { get; private set; } = -1;

    /// <summary>The sign-in red flag: today unsigned or a box reached and not claimed.</summary>
    public static bool IsShowRedNotice { get => s_flag.Value!.On; set => s_flag.Value!.On = value; }

    /// <summary>
    /// A class, so that the static property can change On in place on the object that s_flag hands
    /// out.
    /// </summary>
    private sealed class Flag
    {
        public bool On;
    }

    private static readonly PerRuntime<Flag> s_flag = PerRuntime.Of<Flag>();

    /// <summary>The last redraw's work, for tests and screenshots.</summary>
    public Task? Drawing { get; private set; }

    protected override void InitUIComponent()
    {
        _Image_Month01 = _GetComponent<Image>("bg-02/_Image_Month01");
        _Image_Month02 = _GetComponent<Image>("bg-02/_Image_Month02");
        _Text_Retroactive = _GetComponent<Text>("bg-02/Retroactive/Text_Retroactive");
        _Button_Sign = _GetComponent<ButtonPointer>("bg-02/_Button_Sign");
        _Button_RepairSign = _GetComponent<ButtonPointer>("bg-02/_Button_RepairSign");
        _Tran_SignAddContent = Node.Find("Right_Obj/_SignAddContent");
        _Tran_SignContent = Node.Find("bg-02/ScrollView_Item/Viewport/Content");
        // The templates sit under their own node, apart from the two content nodes, so clearing
        // the cells in Redraw leaves them intact for the next copies.
        _Item_SignAddPrefab = Node.Find("_Templates/SignAddItem")?.GetComponent<SignAddItem>();
        _Item_Prefab = Node.Find("_Templates/SignItem")?.GetComponent<SignItem>();
    }

    protected override void RegisterUIEvent()
    {
        _Button_Sign!.OnButtonPointerClick += OnClickSignBtn;
        _Button_RepairSign!.OnButtonPointerClick += OnClickRepairBtn;
        // These events are static and outlive the panel, and StartAfresh keeps their subscribers,
        // so each subscription here needs its removal in UnRegisterUIEvent; otherwise a closed
        // panel would still be called and redrawn.
        Activities.SignDayDataEvent += RefreshSignInfo;
        Activities.AccSignDayDataEvent += RefreshAccSignInfo;
    }

    protected override void UnRegisterUIEvent()
    {
        if (_Button_Sign is not null) _Button_Sign.OnButtonPointerClick -= OnClickSignBtn;
        if (_Button_RepairSign is not null) _Button_RepairSign.OnButtonPointerClick -= OnClickRepairBtn;
        Activities.SignDayDataEvent -= RefreshSignInfo;
        Activities.AccSignDayDataEvent -= RefreshAccSignInfo;
    }

    public override void Show()
    {
        base.Show();
        // The date must be stored before ShowSignInfoData runs, because Redraw compares each DayId
        // with _nowDay to find the repairable days.
        var today = PublicTools.CurrentTime();
        (_nowMonth, _nowDay) = (today.Month, today.Day);
        // Not awaited, so the digit pictures may arrive after the cells are drawn.
        _ = ShowMonth(_nowMonth);
        ShowSignInfoData();
    }

    /// <summary>The month as digit pictures "bg_{d}_Ign" of "lgn_0": one digit for 1 to 9, two for 10 to 12.</summary>
    public async Task ShowMonth(int month)
    {
        if (month is >= 1 and <= 9)
        {
            await PublicTools.LoadSpriteByName(_Image_Month02!, "lgn_0", Digit(month), true);
            _Image_Month01!.Node.SetActive(false);
            _Image_Month02!.Node.SetActive(true);
            return;
        }
        // Months 10 to 12 use both pictures: 10 gives digits 1 and 0, 12 gives 1 and 2. The nodes
        // are switched on only after both loads. A single digit uses the second picture alone and
        // hides the first.
        await PublicTools.LoadSpriteByName(_Image_Month01!, "lgn_0", Digit(1), true);
        await PublicTools.LoadSpriteByName(_Image_Month02!, "lgn_0", Digit(month - 10), true);
        _Image_Month01!.Node.SetActive(true);
        _Image_Month02!.Node.SetActive(true);
    }

    public static string Digit(int d) => "bg_" + d.ToString(CultureInfo.InvariantCulture) + "_Ign";

    public void ShowSignInfoData()
    {
        // There is no stored answer before the first 122 or after StartAfresh; the panel then
        // keeps what it shows.
        if (Activities.SignInfo is not { } info) return;
        IsSignNowDay = info.SignedTime > 0;
        // An answer without periods updates IsSignNowDay only; the lists, the cells and the red
        // flag stay as they were.
        if (info.DaySignInfos.Count == 0) return;
        IsShowRedNotice = !IsSignNowDay;
        m_CurSignData.Clear();
        m_CanbeSignData.Clear();
        m_CurAddSignData.Clear();
        foreach (var period in info.DaySignInfos)
        {
            foreach (var day in period.DayInfo)
            {
                // The list takes the message's own day objects, not clones, so a mark written
                // later by RefreshSignInfo also shows in Activities.SignInfo until the next answer
                // replaces it.
                m_CurSignData.Add(day);
                // Set per day, so a period without days does not count and the last period that
                // has some decides which reward rows are used.
                _signIsure = period.SignIssue;
            }
            m_CurAddSignData.AddRange(period.AccDayInfos);
        }
        // Without the item tables the row list is empty; the cells are still built, only without
        // icons and amounts.
        var rows = (ItemDataManager.InstanceOrNull?.ItemactivitySignData.DataList ?? []).Where(r => r.number == _signIsure).ToList();
        // The lists of the main doll's sex, as every progress row shows them.
        bool girl = ProtoclTask.SendCallback.MainDollSex() == PlayerSex.Girl;
        m_SignAward.Clear();
        m_AddSignAward.Clear();
        // Type 1 rows are the rewards of the days and type 2 those of the boxes. Table order is
        // kept, since Redraw pairs them by index.
        m_SignAward.AddRange(rows.Where(r => r.type == 1).Select(r => girl ? r.rewardShow2 : r.rewardShow1));
        m_AddSignAward.AddRange(rows.Where(r => r.type == 2).Select(r => girl ? r.rewardShow2 : r.rewardShow1));
        currentSignInDay = m_CurSignData.FirstOrDefault(d => d.IsSigned == 0)?.DayId ?? -1;
        // Redraw runs synchronously up to its first icon load, so a reached box has already raised
        // the flag when the next line publishes it.
        Drawing = Redraw();
        ShowRedNotice();
    }

    /// <summary>
    /// Rebuilds the cells and boxes, counts the signed, repaired and repairable days, marks the day to sign or
    /// repair and sets the buttons. A newer redraw supersedes one still waiting for icons.
    /// </summary>
    private async Task Redraw()
    {
        int generation = ++_generation;
        foreach (var cell in SignItemObj) Node.Destroy(cell.Node);
        foreach (var box in SignAddItemObj) Node.Destroy(box.Node);
        SignItemObj.Clear();
        SignAddItemObj.Clear();
        // Cleared here as well, because the result handlers call Redraw without passing through
        // ShowSignInfoData.
        m_CanbeSignData.Clear();
        repairSign = 0;
        RepairDay = 0;
        for (int i = 0; i < m_CurSignData.Count; i++)
        {
            var cell = Make(_Item_Prefab!, _Tran_SignContent);
            SignItemObj.Add(cell);
            cell.ShowInfo(m_CurSignData[i]);
        }
        foreach (var day in m_CurSignData)
        {
            // IsSigned is 0 for unsigned, 1 for signed and 2 for repaired. On the 5th, the values
            // 1, 1, 2, 0, 0 give repairSign 3, RepairDay 1 and the repairable days 4 and 5.
            if (day.IsSigned != 0) repairSign++;
            if (day.IsSigned == 2) RepairDay++;
            if (day.IsSigned == 0 && day.DayId <= _nowDay) m_CanbeSignData.Add(day);
        }
        // The boxes need the finished repairSign, so this loop has to follow the counting loop.
        for (int i = 0; i < m_CurAddSignData.Count; i++)
        {
            var box = Make(_Item_SignAddPrefab!, _Tran_SignAddContent);
            SignAddItemObj.Add(box);
            box.ShowSignAddInfo(m_CurAddSignData[i], repairSign);
            if (repairSign >= m_CurAddSignData[i].DayId && m_CurAddSignData[i].IsSigned == 0) IsShowRedNotice = true;
        }
        int mark = currentSignInDay;
        bool today = true;
        // On the 5th with days 1 and 2 signed, day 3 first gets the today text. Once that sign is
        // confirmed IsSignNowDay is true, and the mark moves to day 4 with the repair text.
        if (mark == -1 || IsSignNowDay)
        {
            mark = m_CanbeSignData.FirstOrDefault()?.DayId ?? -1;
            today = false;
        }
        // The cell is found by position, day 1 at index 0, which relies on the days being listed
        // from 1 without gaps. The range check also covers -1, when there is nothing to mark.
        if (mark >= 1 && mark - 1 < SignItemObj.Count) SignItemObj[mark - 1].ShowRecevieText(today);
        _Text_Retroactive!.Content = m_CanbeSignData.Count.ToString(CultureInfo.InvariantCulture);
        _Button_Sign!.Node.SetActive(!IsSignNowDay);
        _Button_RepairSign!.Node.SetActive(IsSignNowDay);
        ShowRedNotice();
        // The rewards' icons come last, each cell's after the one before; a newer redraw takes over.
        for (int i = 0; i < SignItemObj.Count && generation == _generation; i++)
            await SignItemObj[i].ShowInfo(i < m_SignAward.Count ? m_SignAward[i] : null);
        // The generation is tested before each box because a newer redraw refills this same list,
        // and the index would then point at its boxes. A box without a reward row gets null, which
        // ShowItemInfo ignores.
        for (int i = 0; i < SignAddItemObj.Count && generation == _generation; i++)
            await SignAddItemObj[i].ShowItemInfo(i < m_AddSignAward.Count ? m_AddSignAward[i] : null);
    }

    private static T Make<T>(T template, Node? parent) where T : UIDialog
    {
        var copy = Node.Instantiate(template.Node, parent);
        copy.LocalScale = Vector3.One;
        copy.SetActive(true);
        var item = copy.GetComponent<T>()!;
        // Called before the copy is handed out, since the callers go straight on to methods that
        // use its component fields without null checks.
        item.EnsureCreated();
        return item;
    }

    /// <summary>Publishes the flag as the home's sign-in notice (16) and refreshes the centre's dots.</summary>
    public static void ShowRedNotice()
    {
        Log.Info("是否显示红点------------------" + IsShowRedNotice);
        if (IsShowRedNotice) ProtoclLogin.ClientCallBack.SendCallback.AddRedNotice((int)PublicStruct.FunctionType.eSignin);
        else ProtoclLogin.ClientCallBack.SendCallback.CloseRedNotice((int)PublicStruct.FunctionType.eSignin);
        UIActivityPanel.GetActivityRed();
    }

    public void OnClickSignBtn(PointerEventData? e)
    {
        Log.Info("OnClickSignBtn:" + currentSignInDay);
        Send(currentSignInDay, 0);
    }

    /// <summary>The n-th repair of the period: priced by row min(n, 7), asked, checked for bound diamonds, sent with the count min(n, 10).</summary>
    public void OnClickRepairBtn(PointerEventData? e)
    {
        // RepairDay is a count, so n is at least 1 and a repair never sends 0, the value of a
        // plain sign. With 8 repairs done n is 9: price row 7, count 9. With 11 done n is 12: row
        // 7, count 10.
        int n = RepairDay + 1;
        if (m_CanbeSignData.Count == 0)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(NoRepairTip));
            return;
        }
        // Without a price row the click ends here, with no question and no request.
        if (RepairPrice(n) is not { } cost) return;
        price = cost;
        // The day, the cost and n are fixed before the question opens, so a redraw while it is
        // open cannot change what the player agreed to.
        int day = m_CanbeSignData[0].DayId;
        string question = ProtoclTask.SendCallback.Fill(LocalizationString.GetLocalizationString(RepairQuestion), [cost.ToString(CultureInfo.InvariantCulture)]);
        MessageBox.Show(question, () =>
        {
            void Repair() => Send(day, RepairCount(n));
            if (PublicTools.IsBindDiamondEnough(cost, Repair, E_UItype.Activity, DiamondOfferRow)) Repair();
        }, static () => { });
    }

    /// <summary>The bound-diamond price of the period's n-th repair (row min(n, 7)); none without the row.</summary>
    public static int? RepairPrice(int n) =>
        ItemDataManager.InstanceOrNull?.ItemactivitySignRepairData.DataList.FirstOrDefault(r => r.id == Math.Min(n, MaxPriceRow))?.price;

    /// <summary>The count a repair sends: n, capped at 10.</summary>
    public static int RepairCount(int n) => Math.Min(n, MaxRepairCount);

    private static void Send(int dayId, int repairCount) =>
        ProtoclActivity.ClientRequest.ReceiveRequest.C2S_SignDay(MessageID.C2SSignDay, new C2SSignDay { DayId = dayId, RepairCnt = repairCount }.ToByteArray());

    /// <summary>A sign (count 0) or repair result: the day signed (1) or repaired (2); today is signed now.</summary>
    public void RefreshSignInfo(int id, int repairCnt)
    {
        // The days are patched before Redraw because all its counts come from this list. The
        // answer's repair count tells the cases apart: 0 marks a sign, 1 or more a repair.
        foreach (var day in m_CurSignData.Where(d => d.DayId == id)) day.IsSigned = repairCnt < 1 ? 1 : 2;
        // Lowered first; Redraw raises it again if the new total reaches a box that is not yet
        // claimed.
        IsShowRedNotice = false;
        IsSignNowDay = true;
        Drawing = Redraw();
    }

    public void RefreshAccSignInfo(int id)
    {
        // With IsSigned at 1 the box no longer raises the flag in Redraw, and its new cell shows
        // the claimed mark.
        foreach (var box in m_CurAddSignData.Where(d => d.DayId == id)) box.IsSigned = 1;
        IsShowRedNotice = false;
        Drawing = Redraw();
    }
}

/// <summary>One day cell of the sign-in: its day, its reward, the signed mark and the mark of the day to sign or repair.</summary>
public sealed class SignItem : UIDialog
{
    private Image? _Image_Icon;
    private UIText? _Text_Day;
    private Text? _Text_Num;
    private Node? _Text_CanRecevie, _Image_Ishave, _Image_Double;
    private ButtonPointer? _Button_ShowItemInfo;

    public DaySignBaseInfo? Day { get; private set; }

    protected override void InitUIComponent()
    {
        _Image_Icon = _GetComponent<Image>("_Image_Item");
        _Text_Day = _GetComponent<UIText>("Text_Day");
        _Text_Num = _GetComponent<Text>("Text_Num");
        _Text_CanRecevie = Node.Find("Image_CanReceive");
        _Image_Ishave = Node.Find("Image_IsHave");
        _Image_Double = Node.Find("Image_Double");
        _Button_ShowItemInfo = _GetComponent<ButtonPointer>("_Button_ShowItemInfo");
    }

    protected override void RegisterUIEvent() => _Button_ShowItemInfo!.OnButtonPointerClick += ShowItem;

    protected override void UnRegisterUIEvent()
    {
        if (_Button_ShowItemInfo is not null) _Button_ShowItemInfo.OnButtonPointerClick -= ShowItem;
    }

    /// <summary>The receive marker's text when shown, "" when hidden.</summary>
    public string Marker => _Text_CanRecevie is { ActiveSelf: true } m ? m.Find("Text")?.GetComponent<Text>()?.Content ?? "" : "";

    public bool Signed => _Image_Ishave?.ActiveSelf == true;

    /// <summary>
    /// Hides the marker, so ShowRecevieText has to come after it, as it does in Redraw.
    /// </summary>
    public void ShowInfo(DaySignBaseInfo? day)
    {
        if (day is null) return;
        Day = day;
        _Text_Day!.Content = ProtoclTask.SendCallback.Fill(LocalizationString.GetLocalizationString("第{0}天"), [day.DayId.ToString(CultureInfo.InvariantCulture)]);
        _Text_CanRecevie?.SetActive(false);
        _Image_Ishave?.SetActive(day.IsSigned != 0);
    }

    public async Task ShowInfo(string[]? reward)
    {
        // Only the first entry is drawn. It has the form id-amount: "1001-5" gives item 1001 and
        // the text 5. A null or empty list, or an entry without a dash, leaves the cell unchanged.
        if (reward is not [var first, ..]) return;
        var parts = first.Split('-');
        if (parts.Length < 2) return;
        if (int.TryParse(parts[0], CultureInfo.InvariantCulture, out int id) && ItemDataManager.InstanceOrNull?.ItemData.DataList.FirstOrDefault(r => r.id == id) is { } item)
            await PublicTools.LoadSpriteByName(_Image_Icon!, item.atlasName, item.iconName, false);
        _Text_Num!.Content = parts[1];
        // The button's node name carries the item id to ShowItem. Until it is set, the name is not
        // a number and a click does nothing.
        _Button_ShowItemInfo!.Node.Name = parts[0];
    }

    /// <summary>
    /// The marker is shown for either value; isShow only picks the text, true for today and false
    /// for repair.
    /// </summary>
    public void ShowRecevieText(bool isShow)
    {
        _Text_CanRecevie?.SetActive(true);
        if (_Text_CanRecevie?.Find("Text")?.GetComponent<Text>() is { } text)
            text.Content = LocalizationString.GetLocalizationString(isShow ? UISignPanel.TodayMark : UISignPanel.RepairMark);
    }

    private void ShowItem(PointerEventData? e)
    {
        if (int.TryParse(_Button_ShowItemInfo!.Node.Name, CultureInfo.InvariantCulture, out int id)) ItemDetailPanel.Instance?.ShowShopItemTips(id, false, false);
    }
}

/// <summary>One cumulative box: the days it needs, its reward, the glow once reached and the claimed mark.</summary>
public sealed class SignAddItem : UIDialog
{
    public const string NeedDaysTip = "需要累积签到<color=#eb29a0>{0}</color>天才可以领取该奖励";

    private Image? _Image_ItemIcon, _Image_Mask;
    private ButtonPointer? _Button_ItemIcon;
    private Node? _IsHave, Ef_task;
    private UIText? Text_SignAdd, Text_Num;

    public int haveSignedDay { get; private set; }
    public DaySignBaseInfo? Box { get; private set; }
    public bool Glowing => Ef_task?.ActiveSelf == true;
    public bool Claimed => _IsHave?.ActiveSelf == true;

    protected override void InitUIComponent()
    {
        _Image_ItemIcon = _GetComponent<Image>("_Image_ItemIcon");
        // The button sits on the icon's own node, which ShowSignAddInfo later renames; this lookup
        // by path works because it comes before that.
        _Button_ItemIcon = _GetComponent<ButtonPointer>("_Image_ItemIcon");
        _IsHave = Node.Find("Image_IsHave");
        Text_SignAdd = _GetComponent<UIText>("Text_SignAdd");
        _Image_Mask = _GetComponent<Image>("Mask");
        Text_Num = _GetComponent<UIText>("Image_bg/Text_Num");
        Ef_task = Node.Find("ef_task_baoxiang");
    }

    protected override void RegisterUIEvent() => _Button_ItemIcon!.OnButtonPointerClick += OnClick;

    protected override void UnRegisterUIEvent()
    {
        if (_Button_ItemIcon is not null) _Button_ItemIcon.OnButtonPointerClick -= OnClick;
    }

    public void ShowSignAddInfo(DaySignBaseInfo box, int signedDays)
    {
        Box = box;
        haveSignedDay = signedDays;
        string days = box.DayId.ToString(CultureInfo.InvariantCulture);
        Node.Name = days;
        // OnClick reads the needed days back from this name, both for its comparison and as the id
        // of the claim.
        _Button_ItemIcon!.Node.Name = days;
        Text_SignAdd!.Content = days;
        if (signedDays < box.DayId) Ef_task?.SetActive(false);
        else
        {
            _IsHave?.SetActive(false);
            _Image_Mask?.Node.SetActive(false);
            Ef_task?.SetActive(true);
        }
        // Decided last so that a claim overrides the glow. For a 7-day box, 5 signed days give no
        // glow, 7 give the glow, and once claimed the mask and mark replace it.
        bool claimed = box.IsSigned == 1;
        _IsHave?.SetActive(claimed);
        _Image_Mask?.Node.SetActive(claimed);
        if (claimed) Ef_task?.SetActive(false);
    }

    public async Task ShowItemInfo(string[]? reward)
    {
        if (reward is not [var first, ..]) return;
        var parts = first.Split('-');
        if (parts.Length < 2) return;
        if (int.TryParse(parts[0], CultureInfo.InvariantCulture, out int id) && ItemDataManager.InstanceOrNull?.ItemData.DataList.FirstOrDefault(r => r.id == id) is { } item)
            await PublicTools.LoadSpriteByName(_Image_ItemIcon!, item.atlasName, item.iconName, false);
        // Unlike the day cell, the item id is not written to the button's name, which already
        // holds the days.
        Text_Num!.Content = parts[1];
    }

    /// <summary>Below its days a tip says how many are needed; otherwise the claim goes (also for a box already claimed: the server answers).</summary>
    private void OnClick(PointerEventData? e)
    {
        string name = _Button_ItemIcon!.Node.Name;
        if (!int.TryParse(name, CultureInfo.InvariantCulture, out int id)) return;
        // Compares with the total from the last ShowSignAddInfo. A claim changes nothing here; the
        // box is redrawn when the result reaches RefreshAccSignInfo.
        if (haveSignedDay < id)
            TipsPanel.Instance?.ShowTip(ProtoclTask.SendCallback.Fill(LocalizationString.GetLocalizationString(NeedDaysTip), [name]));
        else ProtoclActivity.ClientRequest.ReceiveRequest.C2S_AccSignDay(MessageID.C2SAccSignDay, new C2SAccSignDay { AccDayId = id }.ToByteArray());
        Log.Info("OnClickAddSignBtn:" + id);
    }
}
