/*
 * Draws the achievements screen from the state SendCallback holds and sends a claim when a row's
 * button is pressed. Show picks the main page or one category's page; that page gives each task a
 * pooled AchievementItem, and rows and popup alike fill pooled SimpleRewardItem cells. A claim's
 * answer updates the stored state first, then reaches both the panel, which opens the popup, and
 * the claimed row, which keeps the next task. Closing the popup starts the row's turn, with
 * RoundItemID naming the row. The percentage helpers are static because the player card uses them
 * too.
 */
using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Achievements = protocol.ProtoclAchievement.SendCallback;
using Category = Encore.PublicStruct.AchievementType;

namespace Encore;

/// <summary>
/// The achievements screen: the points total and one button per category with its completion and red dot; a
/// category's page with the current achievement of every chain (claimable first); and the popup of a claim, after
/// which the claimed row turns edge-on, takes the next achievement of its chain and turns back.
/// </summary>
public sealed class UIAchievementPanel : UIBasePanel
{
    public override E_UItype UIType => E_UItype.Achievement;

    /// <summary>
    /// The names build node paths as well as pairing with the types: "StarWay" leads to
    /// "_MainPanel/_Button_eStarWay/_Image_Progress/_Image_StarWayValue". A name changed here
    /// without the matching nodes would no longer find its button, bar, text and dot.
    /// </summary>
    private static readonly (Category Type, string Name)[] Categories =
        [(Category.eStarWay, "StarWay"), (Category.eFashion, "Fashion"), (Category.eSoundDance, "SoundDance"), (Category.eSocial, "Social")];

    private ButtonPointer? m_Button_Return, m_Button_Close, m_HideBlocking;
    private Node? m_MainPanel, m_ContentPanel, m_RewardGetPanel, m_Content, m_RewardContent;
    private Text? m_Text_Value, m_Text_Compelete, m_Text_Name, m_Text_Level;
    private Image? m_Image_Icon, m_Image_IconBG;
    private ScrollRect? m_ScrollView_Achieve;
    /// <summary>
    /// The two templates are only cloned; the clones go into the pools below and are the ones
    /// filled and shown.
    /// </summary>
    private AchievementItem? m_RowTemplate;
    private SimpleRewardItem? m_CellTemplate;
    /// <summary>
    /// Any part of an entry may be null when its node lacks the component, so users of this map
    /// test each part before touching it.
    /// </summary>
    private readonly Dictionary<Category, (ButtonPointer? Button, Image? Bar, Text? Progress, Image? Red)> m_Categories = new();

    public Category m_CurentType { get; private set; } = Category.eStarWay;
    /// <summary>
    /// Both lists are pools indexed by display position: entries are hidden and refilled for the
    /// next list, and new ones are cloned only when a list is longer than its pool.
    /// </summary>
    public List<SimpleRewardItem> m_RewardPreList { get; } = new();
    public List<AchievementItem> m_AchievementItemPreList { get; } = new();

    /// <summary>The percentage shown for a category now.</summary>
    public string ProgressText(Category type) => m_Categories.TryGetValue(type, out var c) ? c.Progress?.Content ?? "" : "";

    /// <summary>
    /// Comparing with true makes a panel node that was not found, or not looked up yet, count as
    /// hidden.
    /// </summary>
    public bool RewardShown => m_RewardGetPanel?.ActiveSelf == true;
    public bool ContentShown => m_ContentPanel?.ActiveSelf == true;

    protected override void InitUIComponent()
    {
        m_Button_Return = _GetComponent<ButtonPointer>("TopMenu/_Button_Return");
        m_MainPanel = Node.Find("_MainPanel");
        m_ContentPanel = Node.Find("_ContentPanel");
        m_RewardGetPanel = Node.Find("_RewardGetPanel");
        m_Text_Value = _GetComponent<Text>("_MainPanel/_Image_TotalValue/_Text_Value");
        foreach (var (type, name) in Categories)
        {
            string button = "_MainPanel/_Button_e" + name;
            m_Categories[type] = (_GetComponent<ButtonPointer>(button), _GetComponent<Image>($"{button}/_Image_Progress/_Image_{name}Value"),
                _GetComponent<Text>($"{button}/_Text_{name}Progress"), _GetComponent<Image>(button + "/_Image_Red"));
        }
        m_Button_Close = _GetComponent<ButtonPointer>("_ContentPanel/TopMenu/_Button_Return");
        m_Content = Node.Find("_ContentPanel/_ScrollView_Achieve/Viewport/_Content");
        m_ScrollView_Achieve = _GetComponent<ScrollRect>("_ContentPanel/_ScrollView_Achieve");
        m_Text_Compelete = _GetComponent<Text>("_ContentPanel/_Image_CompleteValue/_Text_Compelete");
        m_Text_Name = _GetComponent<Text>("_ContentPanel/_Image_CompleteValue/_Text_Name");
        m_HideBlocking = _GetComponent<ButtonPointer>("_RewardGetPanel/_HideBlocking");
        m_RewardContent = Node.Find("_RewardGetPanel/_ScrollView_Reward/Viewport/_Content");
        m_Image_Icon = _GetComponent<Image>("_RewardGetPanel/_Image_IconBG/_Image_Icon");
        m_Image_IconBG = _GetComponent<Image>("_RewardGetPanel/_Image_IconBG");
        m_Text_Level = _GetComponent<Text>("_RewardGetPanel/_Image_Level/_Text_Level");
        m_RowTemplate = Node.Find("_Templates/AchievementItem")?.GetComponent<AchievementItem>();
        m_CellTemplate = Node.Find("_Templates/SimpleRewardItem")?.GetComponent<SimpleRewardItem>();
    }

    protected override void RegisterUIEvent()
    {
        m_Button_Return!.OnButtonPointerClick += OnClickMainUI;
        foreach (var (type, (button, _, _, _)) in m_Categories)
            if (button is not null) button.OnButtonPointerClick += _ => ShowCategory(type);
        m_Button_Close!.OnButtonPointerClick += CloseContentUI;
        m_HideBlocking!.OnButtonPointerClick += CloseRewardUI;
        // These two events are static and belong to the stored state, not to this panel. A logout
        // or login replaces only the data behind them, so the subscriptions survive it and have to
        // be taken back in UnRegisterUIEvent.
        Achievements.OnBattleEvent += ShowRewardUI;
        Achievements.RefreshAchieveRedEvent += RefreshRedList;
    }

    protected override void UnRegisterUIEvent()
    {
        // The null tests let this run even when a button was never found.
        if (m_Button_Return is not null) m_Button_Return.OnButtonPointerClick -= OnClickMainUI;
        if (m_Button_Close is not null) m_Button_Close.OnButtonPointerClick -= CloseContentUI;
        if (m_HideBlocking is not null) m_HideBlocking.OnButtonPointerClick -= CloseRewardUI;
        Achievements.OnBattleEvent -= ShowRewardUI;
        Achievements.RefreshAchieveRedEvent -= RefreshRedList;
    }

    public override void Show()
    {
        if (UiLinks.Guide().IsFunctionGuide) UIManager.Instance?.ShowGuideMask(true);
        base.Show();
        UIManager.Instance?.ShowNormalBg(PublicStruct.ImageBGType.ImageBGBlue, 0);
        (Player.Instance.MainDoll as ArtistDoll)?.Show(false);
        // The screen may have been closed while answers came in, so the totals are read from the
        // store again on each showing.
        ShowMainUIInfo();
        // GetRedDic rebuilds the red list without raising RefreshAchieveRedEvent, so dots changed
        // by a full list reach the buttons only through this call.
        RefreshRedList();
        // A popup left open when the screen was last hidden must not come back with it.
        m_RewardGetPanel?.SetActive(false);
        // The player card sets the type and this flag before it asks for the list. The flag is
        // cleared once used, so the next ordinary opening starts on the main page again.
        if (Achievements.TipsOpenContentByType)
        {
            ShowAchieveItemsUI(Achievements.TipsOpenType);
            Achievements.TipsOpenContentByType = false;
        }
        else
        {
            m_MainPanel?.SetActive(true);
            m_ContentPanel?.SetActive(false);
        }
        if (UiLinks.Guide().IsFunctionGuide) _ = GuideHandOver();
    }

    /// <summary>A function guide goes on from its third row, on this screen.</summary>
    private async Task GuideHandOver()
    {
        await Runtime.Current.Delay(200);
        // The wait gives time for the panel to be hidden, its node to go or the guide to end, so
        // all three are tested again before the guide is moved on.
        if (!Node || !IsShow || !UiLinks.Guide().IsFunctionGuide) return;
        GuideTips.Instance.panelName = "Achievement";
        GuideTips.Instance.SetFunctionGuide(2);
    }

    public override void Hide()
    {
        base.Hide();
        if (UiLinks.Guide().IsFunctionGuide) GuideTips.Instance.RemoveLayer(false);
    }

    public void OnClickMainUI(PointerEventData? e)
    {
        // The screen is hidden before the panel handed back by PopOpenUI is shown in its place.
        Hide();
        if (UIManager.Instance is { } ui) ui.ShowUIPanel(ui.PopOpenUI(), true);
    }

    private void ShowCategory(Category type)
    {
        // Only a press on a category rewinds the list; opening a category straight from Show
        // leaves the scroll position alone.
        if (m_ScrollView_Achieve is not null) m_ScrollView_Achieve.HorizontalNormalizedPosition = 0;
        ShowAchieveItemsUI(type);
    }

    public void CloseContentUI(PointerEventData? e)
    {
        m_MainPanel?.SetActive(true);
        m_ContentPanel?.SetActive(false);
    }

    public void CloseRewardUI(PointerEventData? e)
    {
        // The popup goes first so that the row's turn is not played underneath it.
        m_RewardGetPanel?.SetActive(false);
        PlaywhirlEffect();
    }

    /// <summary>
    /// Reads the player's own counts from m_BaseProgressList, whereas the player card passes its
    /// separate summary list to the same helper.
    /// </summary>
    public void ShowMainUIInfo()
    {
        m_Text_Value!.Content = Achievements.AchivementActiveTotal.ToString(CultureInfo.InvariantCulture);
        foreach (var (type, c) in m_Categories) CalculatedPercentage(type, c.Progress, c.Bar, Achievements.m_BaseProgressList);
    }

    /// <summary>
    /// A category's completion: its finished count over its table rows, rounded to two decimals (halves to even),
    /// shown as a whole percentage ("29%" for 2 of 7); "0%" without a count or rows. The bar takes the exact ratio.
    /// </summary>
    public static void CalculatedPercentage(Category type, Text? number, Image? progressImage, IEnumerable<BaseAchivementInfo> counts)
    {
        // Either target may be null: the category page's header has a text but no bar and passes
        // null for the image.
        var (text, ratio) = Percentage(type, counts);
        if (number is not null) number.Content = text;
        if (progressImage is not null) progressImage.FillAmount = (float)ratio;
    }

    public static (string Text, double Ratio) Percentage(Category type, IEnumerable<BaseAchivementInfo> counts)
    {
        // The denominator is the number of table rows of this type, not the number of tasks
        // received, because the server's list holds only the current task of a chain.
        int rows = ItemDataManager.InstanceOrNull?.ItemachievementData.DataList.Count(r => r.type == (int)type) ?? 0;
        // Testing for zero rows first keeps the division below from running on an empty or
        // unloaded table.
        if (rows == 0 || counts.FirstOrDefault(c => c.AchivementType == (int)type) is not { } entry) return ("0%", 0);
        // The cast forces a fractional division; whole numbers would give 0 for 2 of 7.
        double ratio = (double)entry.AchivementFinshCnt / rows;
        // Rounding 2 of 7 gives 0.29, but 0.29 * 100 is 28.999999999999996 as a double; G15 prints
        // that as "29". Halves go to the even digit, so 1 of 8 (0.125) becomes "12%" while the
        // returned ratio stays 0.125.
        return ((Math.Round(ratio, 2, MidpointRounding.ToEven) * 100).ToString("G15", CultureInfo.InvariantCulture) + "%", ratio);
    }

    public void RefreshRedList()
    {
        // The red list holds the table's type numbers, hence the cast. A category missing from the
        // list has its dot switched off, so one pass both sets and clears.
        foreach (var (type, c) in m_Categories) c.Red?.Node.SetActive(Achievements.m_AchieveRedList.Contains((int)type));
    }

    /// <summary>Claimable first, then running, claimed and none, each by id (a stable sort).</summary>
    public static List<BaseAchivementTask> Ordered(IEnumerable<BaseAchivementTask> tasks) =>
        tasks.OrderBy(t => Achievements.GetStateWeights(t.State)).ThenBy(t => t.AchivementId).ToList();

    /// <summary>
    /// Fills the page from the stored tasks without asking the server. Tasks given as (id, state)
    /// (5, running), (9, claimable), (2, claimed), (4, claimable) appear in the order 4, 9, 5, 2.
    /// </summary>
    public void ShowAchieveItemsUI(Category type)
    {
        m_CurentType = type;
        m_MainPanel?.SetActive(false);
        m_ContentPanel?.SetActive(true);
        CalculatedPercentage(type, m_Text_Compelete, null, Achievements.m_BaseProgressList);
        m_Text_Name!.Content = Achievements.GetAchieveTitle(type);
        // Hiding the whole pool first leaves no rows of the previous category behind when the new
        // one has fewer tasks, or none and the method returns just below.
        foreach (var row in m_AchievementItemPreList) row.Node.SetActive(false);
        if (!Achievements.m_BaseAchivementDic.TryGetValue((int)type, out var list) || list is null) return;
        var tasks = Ordered(list);
        for (int i = 0; i < tasks.Count; i++)
        {
            AchievementItem row;
            if (i < m_AchievementItemPreList.Count) row = m_AchievementItemPreList[i];
            else
            {
                var copy = Node.Instantiate(m_RowTemplate!.Node, m_Content);
                copy.LocalScale = Vector3.One;
                row = copy.GetComponent<AchievementItem>()!;
                // InitItem writes to texts that InitUIComponent looks up, so a fresh clone has to
                // be created before it is filled.
                row.EnsureCreated();
                m_AchievementItemPreList.Add(row);
            }
            row.Node.SetParent(m_Content, false);
            row.Node.SetActive(true);
            // Not awaited: the texts are set before the first await inside, and the sprites arrive
            // later without holding up the other rows.
            _ = row.InitItem(tasks[i]);
        }
    }

    /// <summary>A claim's answer: the totals again, and the popup with the achievement and the items the server credited.</summary>
    public void ShowRewardUI(MessageID id, IMessage message)
    {
        // The same event is raised for the full list and for the card summary; only a claim's
        // answer may open the popup.
        if (id != MessageID.S2CAchivementReward || message is not S2CAchivementReward reward) return;
        // The store has already put the new total and the category's new count in place before
        // raising the event, so reading it here gives the figures after the claim.
        ShowMainUIInfo();
        if (reward.BaseAchivementInfo is { } info)
        {
            var type = (Category)(byte)info.AchivementType;
            if (m_Categories.TryGetValue(type, out var c)) CalculatedPercentage(type, c.Progress, c.Bar, Achievements.m_BaseProgressList);
            CalculatedPercentage(type, m_Text_Compelete, null, Achievements.m_BaseProgressList);
        }
        // Each credited item becomes the "id-count-hours" text the cells take: id 1001, count 2
        // and duration 7200 give "1001-2-2". The third field is written even when the duration is
        // 0.
        _ = ShowRewardUI(reward.AchivementId, reward.Items.Select(i => $"{i.ItemConfigId}-{i.ItemCount}-{i.Duration / 3600}").ToArray());
    }

    /// <summary>
    /// Shows the popup and its item cells before looking up the achievement, so the credited items
    /// appear even when the table has no row for the id; level and icons are then left as they
    /// were.
    /// </summary>
    public async Task ShowRewardUI(int achieveID, string[] items)
    {
        m_RewardGetPanel?.SetActive(true);
        // Cells of an earlier, longer reward would otherwise stay visible after the new ones.
        foreach (var cell in m_RewardPreList) cell.Node.SetActive(false);
        for (int i = 0; i < items.Length; i++)
        {
            SimpleRewardItem cell;
            if (i < m_RewardPreList.Count) cell = m_RewardPreList[i];
            else
            {
                cell = Node.Instantiate(m_CellTemplate!.Node, m_RewardContent).GetComponent<SimpleRewardItem>()!;
                cell.EnsureCreated();
                m_RewardPreList.Add(cell);
            }
            cell.Node.SetParent(m_RewardContent, false);
            cell.Node.SetActive(true);
            _ = cell.InitItem(items[i]);
        }
        if (ItemDataManager.InstanceOrNull?.ItemachievementData.DataList.FirstOrDefault(r => r.id == achieveID) is not { } row) return;
        m_Text_Level!.Content = row.level ?? "";
        await PublicTools.LoadSpriteByName(m_Image_Icon!, row.atlasName, row.iconName, false);
        await PublicTools.LoadSpriteByName(m_Image_IconBG!, "achievement_1", Achievements.GetAchieveQuality(row.iconColor), false);
    }

    /// <summary>After the popup the claimed row turns to its chain's next achievement.</summary>
    public void PlaywhirlEffect()
    {
        // RoundItemID is the claimed id, set only when the answer carried a next task; 0 means
        // there is nothing to turn. The row is still found by that id because RefreshItem stores
        // the next task without replacing the current one. Claiming 101 with 102 next turns the
        // row holding 101, which then shows 102.
        int id = Achievements.RoundItemID;
        if (id == 0 || m_AchievementItemPreList.FirstOrDefault(r => r.m_CurrentInfo?.AchivementId == id) is not { } row) return;
        row.WhirlingItem();
        // Cleared once used, so that closing the popup of a later claim without a next task does
        // not look for this row again.
        Achievements.RoundItemID = 0;
    }
}

/// <summary>One achievement row: icon in its colour's frame, level, title, description, points, rewards, progress and claim or claimed mark.</summary>
public sealed class AchievementItem : UIDialog
{
    private ButtonPointer? m_Button_Comfirm;
    private Image? m_Image_Icon, m_Image_IconBG, m_Image_FashionValue;
    private Node? m_Content, m_Image_Complete, m_Image_Doing;
    private Text? m_Text_Progress, m_Text_numberValue, m_Text_Level, m_Text_Title, m_Text_Content;
    private SimpleRewardItem? m_CellTemplate;

    public List<SimpleRewardItem> m_RewardPreList { get; } = new();
    /// <summary>
    /// The task the row shows, and the id a press on the claim button sends. It stays the claimed
    /// task until the turn is halfway.
    /// </summary>
    public BaseAchivementTask? m_CurrentInfo { get; private set; }
    /// <summary>
    /// Set by a claim's answer and taken over by WhirlingItem; null when the answer had no next
    /// task.
    /// </summary>
    public BaseAchivementTask? m_NextInfo { get; private set; }
    public string Title => m_Text_Title?.Content ?? "";
    public string ProgressText => m_Text_Progress?.Content ?? "";
    public bool Claimable => m_Button_Comfirm?.Node.ActiveSelf == true;
    public bool Claimed => m_Image_Complete?.ActiveSelf == true;
    public Node? ClaimButton => m_Button_Comfirm?.Node;

    protected override void InitUIComponent()
    {
        m_Button_Comfirm = _GetComponent<ButtonPointer>("_Button_Comfirm");
        m_Image_Icon = _GetComponent<Image>("_Image_IconBG/_Image_Icon");
        m_Image_IconBG = _GetComponent<Image>("_Image_IconBG");
        m_Content = Node.Find("_ScrollView_Reward/Viewport/_Content");
        m_Image_Complete = Node.Find("_Image_Complete");
        m_Image_Doing = Node.Find("_Image_Doing");
        m_Text_Progress = _GetComponent<Text>("_Image_Doing/_Text_Progress");
        m_Image_FashionValue = _GetComponent<Image>("_Image_Doing/_Image_FashionValue");
        m_Text_numberValue = _GetComponent<Text>("_Text_numberValue");
        m_Text_Level = _GetComponent<Text>("_Image_Level/_Text_Level");
        m_Text_Title = _GetComponent<Text>("_Details/_Text_Title");
        m_Text_Content = _GetComponent<Text>("_Details/_Text_Content");
        m_CellTemplate = Node.Find("_RewardItem")?.GetComponent<SimpleRewardItem>();
    }

    protected override void RegisterUIEvent()
    {
        m_Button_Comfirm!.OnButtonPointerClick += OnClickComfirm;
        // A static event, so a row must be unsubscribed in UnRegisterUIEvent or the store would go
        // on calling it.
        Achievements.OnBattleEvent += RefreshItem;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_Button_Comfirm is not null) m_Button_Comfirm.OnButtonPointerClick -= OnClickComfirm;
        Achievements.OnBattleEvent -= RefreshItem;
    }

    /// <summary>
    /// Makes the row show a task: marks, texts, progress and rewards at once, then the two sprites
    /// one after the other. A null task changes nothing, not even m_CurrentInfo.
    /// </summary>
    public async Task InitItem(BaseAchivementTask? itemInfo)
    {
        if (itemInfo is null) return;
        m_CurrentInfo = itemInfo;
        // State 1 is running, 2 claimable and 3 claimed, and each shows exactly one of the three
        // marks. No other state touches them.
        switch (itemInfo.State)
        {
            case 1: Look(doing: true, complete: false, claim: false); break;
            case 2: Look(doing: false, complete: false, claim: true); break;
            case 3: Look(doing: false, complete: true, claim: false); break;
        }
        if (ItemDataManager.InstanceOrNull?.ItemachievementData.DataList.FirstOrDefault(r => r.id == itemInfo.AchivementId) is not { } row) return;
        m_Text_numberValue!.Content = LocalizationString.GetLocalizationString("成就点数:+") + row.achievementVaule.ToString(CultureInfo.InvariantCulture);
        m_Text_Level!.Content = row.level ?? "";
        if (ProtoclTask.SendCallback.Language(row.nameId) is { } name) m_Text_Title!.Content = name;
        if (ProtoclTask.SendCallback.Describe(row.descriptionId, row.achievementType, row.achievementTypeValue) is { } text) m_Text_Content!.Content = text;
        // ShowProgress takes the process value from m_CurrentInfo, which is why that is assigned
        // at the top.
        ShowProgress(row);
        // && binds tighter than ||: the doll on stage decides if there is one, and the player's
        // own gender counts only when there is none. A girl gets awardShow2; every other case gets
        // awardShow1.
        InitRewardItem(Player.Instance.MainDoll is ArtistDoll { Sex: PlayerSex.Girl } || Player.Instance.MainDoll is null && Player.Instance.Gender == PlayerSex.Girl ? row.awardShow2 : row.awardShow1);
        await PublicTools.LoadSpriteByName(m_Image_Icon!, row.atlasName, row.iconName, false);
        await PublicTools.LoadSpriteByName(m_Image_IconBG!, "achievement_1", Achievements.GetAchieveQuality(row.iconColor), false);
    }

    private void Look(bool doing, bool complete, bool claim)
    {
        m_Image_Doing?.SetActive(doing);
        m_Image_Complete?.SetActive(complete);
        m_Button_Comfirm?.Node.SetActive(claim);
    }

    public void InitRewardItem(string[]? list)
    {
        // Done before the null test, so a row reused for an achievement without rewards does not
        // keep the old cells.
        foreach (var cell in m_RewardPreList) cell.Node.SetActive(false);
        if (list is null) return;
        for (int i = 0; i < list.Length; i++)
        {
            SimpleRewardItem cell;
            if (i < m_RewardPreList.Count) cell = m_RewardPreList[i];
            else
            {
                cell = Node.Instantiate(m_CellTemplate!.Node, m_Content).GetComponent<SimpleRewardItem>()!;
                cell.EnsureCreated();
                m_RewardPreList.Add(cell);
            }
            cell.Node.SetParent(m_Content, false);
            cell.Node.SetActive(true);
            _ = cell.InitItem(list[i]);
        }
    }

    public void ShowProgress(Config.Itemachievement.Data row)
    {
        if (m_CurrentInfo is null) return;
        int target = ProtoclTask.SendCallback.GetTaskTargetInt(row.achievementType, row.achievementTypeValue);
        // The count is capped at the target: process 14 of 10 reads "10/10" with a full bar, and 4
        // of 10 reads "4/10" with the bar at 0.4. A target of 0 leaves the bar empty rather than
        // dividing by zero.
        int shown = Math.Min(target, m_CurrentInfo.Process);
        m_Text_Progress!.Content = shown.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);
        if (m_Image_FashionValue is not null) m_Image_FashionValue.FillAmount = target == 0 ? 0 : (float)((double)shown / target);
    }

    /// <summary>
    /// Only sends the request. The row changes nothing itself and waits for the server's answer, so
    /// a refused claim leaves it as it was.
    /// </summary>
    public void OnClickComfirm(PointerEventData? e)
    {
        if (m_CurrentInfo is { } task)
            ProtoclAchievement.ReceiveRequest.C2SGetAchivementReward(MessageID.C2SGetAchivementReward, new C2SGetAchivementReward { AchivementId = task.AchivementId }.ToByteArray());
    }

    public void RefreshItem(MessageID id, IMessage message)
    {
        // Every subscribed row hears every claim; only the one showing the claimed id goes on. A
        // row without a current task fails the comparison too, as no id equals null.
        if (id != MessageID.S2CAchivementReward || message is not S2CAchivementReward reward || reward.AchivementId != m_CurrentInfo?.AchivementId) return;
        Log.Info("数据刷新 0 " + reward.AchivementId);
        // Kept for later and not drawn here, because the popup is still to be closed and
        // PlaywhirlEffect has to find the row by its old id.
        m_NextInfo = reward.NextTask;
    }

    /// <summary>Edge-on over half a second, the next achievement drawn, and back.</summary>
    public void WhirlingItem()
    {
        // Both halves of the turn are measured from this one angle, so the row ends exactly where
        // it began: with a start of 0 it runs 0 to 90 and back to 0.
        var start = Node.LocalEulerAngles;
        Tweens.Value(0, 90, 0.5f, y => Node.LocalEulerAngles = start with { Y = start.Y + y }).SetTarget(Node).OnComplete(() =>
        {
            Log.Info("转回");
            // Assigned here as well as in InitItem, which returns early on null: without a next
            // task the row then holds none, and a press on its button sends nothing.
            m_CurrentInfo = m_NextInfo;
            // Redrawn while the row is edge-on, so the change of content is not seen.
            _ = InitItem(m_NextInfo);
            Tweens.Value(90, 0, 0.5f, y => Node.LocalEulerAngles = start with { Y = start.Y + y }).SetTarget(Node);
        });
    }
}

/// <summary>One reward cell of the achievement screens: frame, icon and count (days for clothes) from "id-count[-hours]".</summary>
public sealed class SimpleRewardItem : UIDialog
{
    private Image? m_Image_Quility, m_Image_Icon;
    private Text? m_Text_Value;

    protected override void InitUIComponent()
    {
        m_Image_Quility = _GetComponent<Image>("_Image_Quility");
        m_Image_Icon = _GetComponent<Image>("_Image_Icon");
        m_Text_Value = _GetComponent<Text>("_Text_Value");
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    /// <summary>
    /// Passes the text on unparsed. It serves both the table's award entries in the rows and the
    /// entries built from a claim's answer in the popup.
    /// </summary>
    public Task InitItem(string itemInfo) => PublicTools.InitBaseItemAsync(m_Image_Icon, m_Image_Quility, m_Text_Value, itemInfo, false);
}
