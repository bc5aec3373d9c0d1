/*
 * Draws the cells of the star bible screen: a season level with its two rewards, a group of tasks,
 * and a single task. A level or task cell is first handed a table row by its Init method, which
 * keeps the row, fills texts and icons and then sets the marks; until then its claim marks are
 * left alone. Progress lives in the static lists and flags of Book, shared by the cells, and a
 * server message only tells a cell to read them again. A group finds its task cells among its
 * children, hands them rows and sends the claim request when one is tapped.
 */
using System.Globalization;
using System.Numerics;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using Book = protocol.ProtoclStarBible.SendCallback;
using State = Encore.StarBibleStruct.StarBibleState;

namespace Encore;

/// <summary>
/// One level of the season: its normal and special rewards, each with a claimed mark and a claimable glow, and a
/// mask over the special reward while the special track is not bought. Also the milestone pinned at the list's edge.
/// </summary>
public sealed class StarBibleLevelItem : UIDialog
{
    public struct ItemArea
    {
        public Text? m_Text_level, m_Text_Number_Normal, m_Text_Number_Special;
        public Image? m_Image_Icon_Normal, m_Image_Icon_Special, m_Image_Mask, m_Image_IsGetNormal, m_Image_IsGetSpecial;
        public Node? m_Effect_Normal, m_Effect_Special;
        public ButtonPointer? m_Info_Normal, m_Info_Special;
    }

    /// <summary>
    /// Filled by InitUIComponent. It is a struct, so reading it into a local copies the references
    /// held at that moment.
    /// </summary>
    private ItemArea m_ItemAreaStruct;

    /// <summary>
    /// The row on show. RefreshIsGet matches its level against Book's lists and does nothing while
    /// it is null.
    /// </summary>
    public ItemactivityBookTaskLevel.Data? m_LevelRewardData;
    /// <summary>
    /// Raw reward texts, kept so that a later tap can split the item id out of them; null until
    /// InitItem finds an entry.
    /// </summary>
    public string? m_NormalRewardInfo, m_SpecialrewardInfo;

    public ItemArea Parts => m_ItemAreaStruct;

    protected override void InitUIComponent()
    {
        m_ItemAreaStruct = new ItemArea
        {
            m_Text_level = _GetComponent<Text>("Image_levelBG/_Text_level"),
            m_Text_Number_Normal = _GetComponent<Text>("Reward_Normal/_Text_Number"),
            m_Text_Number_Special = _GetComponent<Text>("Reward_Special/_Text_Number"),
            m_Image_Icon_Normal = _GetComponent<Image>("Reward_Normal/_Image_Icon"),
            m_Image_Icon_Special = _GetComponent<Image>("Reward_Special/_Image_Icon"),
            m_Image_Mask = _GetComponent<Image>("_Image_Mask"),
            m_Image_IsGetNormal = _GetComponent<Image>("Reward_Normal/_Image_IsGet"),
            m_Image_IsGetSpecial = _GetComponent<Image>("Reward_Special/_Image_IsGet"),
            m_Info_Normal = Node.Find("Reward_Normal")?.GetComponent<ButtonPointer>(),
            m_Info_Special = Node.Find("Reward_Special")?.GetComponent<ButtonPointer>(),
            m_Effect_Normal = Node.Find("Reward_Normal/_Effect_Normal"),
            m_Effect_Special = Node.Find("Reward_Special/_Effect_Special"),
        };
    }

    /// <summary>
    /// Book's events are static, so a cell left subscribed would be kept alive and still be called.
    /// Each += here has its -= in UnRegisterUIEvent, and a new one needs the same pair.
    /// </summary>
    protected override void RegisterUIEvent()
    {
        Book.OnBattleEvent += RefreshItem;
        if (m_ItemAreaStruct.m_Info_Normal is { } normal) normal.OnButtonPointerClick += OnClickNormalItem;
        if (m_ItemAreaStruct.m_Info_Special is { } special) special.OnButtonPointerClick += OnClickSpecialItem;
    }

    protected override void UnRegisterUIEvent()
    {
        Book.OnBattleEvent -= RefreshItem;
        if (m_ItemAreaStruct.m_Info_Normal is { } normal) normal.OnButtonPointerClick -= OnClickNormalItem;
        if (m_ItemAreaStruct.m_Info_Special is { } special) special.OnButtonPointerClick -= OnClickSpecialItem;
    }

    /// <summary>The reward texts for a girl or a boy: a girl's main doll, else the player record's gender.</summary>
    public static bool IsGirl() => Player.Instance.MainDoll is ArtistDoll doll ? doll.Sex == PlayerSex.Girl : Player.Instance.Gender == PlayerSex.Girl;

    /// <summary>
    /// May run again on the same cell with another row, as happens to the pinned milestone while
    /// the list scrolls. A null row leaves the cell as it was.
    /// </summary>
    public void InitItem(ItemactivityBookTaskLevel.Data? row)
    {
        if (row is null) return;
        // Comes before the struct is copied into area, because the copy would not see references
        // filled in later.
        EnsureCreated();
        m_LevelRewardData = row;
        var area = m_ItemAreaStruct;
        if (area.m_Text_level is { } level) level.Content = row.level.ToString(CultureInfo.InvariantCulture);
        bool girl = IsGirl();
        // The columns ending in 2 hold the girl's rewards and those ending in 1 the others. A
        // missing list becomes an empty one, so the length checks below are enough.
        var normal = (girl ? row.awardShow2 : row.awardShow1) ?? [];
        var special = (girl ? row.seniorAwardShow2 : row.seniorAwardShow1) ?? [];
        if (normal.Length > 0)
        {
            m_NormalRewardInfo = normal[0];
            PublicTools.InitBaseItem(area.m_Image_Icon_Normal, null, area.m_Text_Number_Normal, RewardText.Counted(m_NormalRewardInfo), false);
            if (special.Length > 0)
            {
                m_SpecialrewardInfo = special[0];
                PublicTools.InitBaseItem(area.m_Image_Icon_Special, null, area.m_Text_Number_Special, RewardText.Counted(m_SpecialrewardInfo), false);
            }
        }
        // The mask depends on the track alone, but the marks also need m_LevelRewardData, so they
        // are drawn after it is set.
        RefreshMask();
        RefreshIsGet();
    }

    /// <summary>
    /// The message's content is not read, only its id. Opening the track affects the mask and the
    /// special marks, while a claim affects the marks alone.
    /// </summary>
    public void RefreshItem(MessageID id, IMessage message)
    {
        switch (id)
        {
            case MessageID.S2COpenBookGreat:
                RefreshMask();
                RefreshIsGet();
                break;
            case MessageID.S2CGetBookRewards:
                RefreshIsGet();
                break;
        }
    }

    /// <summary>
    /// The mask shows only while OpenSpecial is 1; any other value hides it.
    /// </summary>
    public void RefreshMask() => m_ItemAreaStruct.m_Image_Mask?.Node.SetActive(Book.OpenSpecial == 1);

    public void RefreshIsGet()
    {
        if (m_LevelRewardData is not { } row) return;
        var area = m_ItemAreaStruct;
        // A level with no entry in the list gives null, which Apply draws as neither claimed nor
        // claimable.
        Apply(Book.m_NormalLevelList.FirstOrDefault(e => e.BookLevel == row.level), area.m_Image_IsGetNormal, area.m_Effect_Normal);
        // Three cases follow: no entry clears the special marks, an entry with OpenSpecial at 2
        // draws them, and an entry with any other value leaves them as they are.
        var special = Book.m_SpecialLevelList.FirstOrDefault(e => e.BookLevel == row.level);
        // The special marks follow their state only once the track is bought.
        if (special is null || Book.OpenSpecial == 2) Apply(special, area.m_Image_IsGetSpecial, area.m_Effect_Special);
    }

    /// <summary>
    /// Turns a state into the pair claimed mark and glow, of which at most one is on for the three
    /// known states. An unknown state reads back what is active now, so the two SetActive calls
    /// change nothing.
    /// </summary>
    private static void Apply(BookBaseInfo? entry, Image? claimed, Node? glow)
    {
        (bool mark, bool shine) = entry?.State switch
        {
            null or (int)State.eDoing => (false, false),
            (int)State.eCanReceive => (false, true),
            (int)State.eComplete => (true, false),
            _ => (claimed?.Node.ActiveSelf ?? false, glow?.ActiveSelf ?? false),
        };
        claimed?.Node.SetActive(mark);
        glow?.SetActive(shine);
    }

    /// <summary>
    /// The task is discarded, so the tap handler returns without waiting for a panel to load.
    /// </summary>
    public void OnClickNormalItem(PointerEventData e) => _ = ShowItemTipsInfo(m_NormalRewardInfo);

    public void OnClickSpecialItem(PointerEventData e) => _ = ShowItemTipsInfo(m_SpecialrewardInfo);

    /// <summary>Clothes open the try-on; any other item the item details.</summary>
    public static async Task ShowItemTipsInfo(string? reward)
    {
        // The item id stands before the first dash and at least two parts are required: "1203-5"
        // gives id 1203, while "1203" alone, an empty text or null opens nothing.
        var parts = (reward ?? "").Split('-');
        if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) return;
        if (protocol.ProtoclShop.SendCallback.FindItemType(id) == PublicTools.FashionType)
        {
            if (UIManager.Instance is { } ui && await ui.GetUIPanel<UIPreViewPanel>(E_UItype.PreView) is { } preview)
            {
                preview.Show();
                preview.ShowPreView(id);
            }
            return;
        }
        ItemDetailPanel.Instance?.ShowShopItemTips(id, false, false);
    }
}

/// <summary>A task group: its title and a fixed set of task cells, filled from the season's rows of the group.</summary>
public sealed class StarBibleTaskItem : UIDialog
{
    public struct ItemArea
    {
        public Text? m_Text_Title;
        public List<StarBibleSimpleItem> m_ItemList;
    }

    private ItemArea m_ItemAreaStruct;

    public IReadOnlyList<StarBibleSimpleItem> Cells => m_ItemAreaStruct.m_ItemList;

    /// <summary>
    /// Inactive children are included so that cells switched off in the layout are found too. Their
    /// number caps how many tasks a group can show.
    /// </summary>
    protected override void InitUIComponent() => m_ItemAreaStruct = new ItemArea
    {
        m_Text_Title = _GetComponent<Text>("Image_top/_Text_Title"),
        m_ItemList = Node.GetComponentsInChildren<StarBibleSimpleItem>(includeInactive: true).ToList(),
    };

    /// <summary>
    /// Nothing to subscribe here: the task cells listen to Book themselves, and InitTaskItem
    /// attaches the tap handler.
    /// </summary>
    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    public void InitTaskItem(int groupid)
    {
        EnsureCreated();
        var cells = m_ItemAreaStruct.m_ItemList;
        // Every cell is hidden first and only the filled ones are shown again, so a shorter group
        // leaves no cells of an earlier one behind.
        foreach (var cell in cells) cell.Node.SetActive(false);
        int season = protocol.ProtoclActivity.ClientCallBack.SendCallback.GetActivityNper(UISatrBiblePanel.StarBibleActivity);
        var group = ItemDataManager.InstanceOrNull?.ItemactivityBookTaskData.DataList.Where(r => r.groupId == groupid && r.number == season).ToList() ?? [];
        // The smaller count wins: 5 rows with 4 cells show the first 4 rows, and 2 rows with 4
        // cells leave 2 cells hidden.
        int n = Math.Min(group.Count, cells.Count);
        // The count is tested first because group[0] would throw on an empty group. Without a
        // title text the label keeps what it had.
        if (group.Count > 0 && ItemDataManager.InstanceOrNull?.ItemlanguageData.DataList.FirstOrDefault(l => l.id == group[0].groupNameId) is { text: { } title }
            && m_ItemAreaStruct.m_Text_Title is { } label)
            label.Content = LocalizationString.GetLocalizationString(title);
        for (int i = 0; i < n; i++)
        {
            var cell = cells[i];
            // Not awaited, but it runs up to its first await before returning, so the cell's
            // EnsureCreated call has been made and its row set when the button is read next.
            _ = cell.InitSimpleItem(group[i]);
            if (cell.m_ButtonPointer is { } button)
            {
                // This method runs again whenever the task view is shown. Removing the handler
                // before adding it keeps one subscription per button, so one tap sends one
                // request.
                button.OnButtonPointerClick -= OnClickItemBtn;
                button.OnButtonPointerClick += OnClickItemBtn;
            }
            cell.Node.SetActive(true);
        }
    }

    /// <summary>A tap on a task cell claims it when it is claimable.</summary>
    public void OnClickItemBtn(PointerEventData e)
    {
        // One handler serves all cells of the group, so the tapped cell is found by going up from
        // the pressed object. A tap outside a cell, or on a cell without a row, ends here.
        if (e?.PointerPress?.GetComponentInParent<StarBibleSimpleItem>() is not { m_CurrentItemData: { } row }) return;
        // The state is looked up at the moment of the tap, so a task that is missing, unfinished
        // or already claimed sends nothing.
        if (Book.m_StarBibleTaskList.FirstOrDefault(t => t.BookTaskId == row.id) is not { State: (int)State.eCanReceive }) return;
        protocol.ProtoclStarBible.ReceiveRequest.C2SGetBookTaskRewards(MessageID.C2SGetBookTaskRewards, new C2SGetBookTaskRewards { BookTaskId = row.id }.ToByteArray());
    }
}

/// <summary>One task: the credits it gives, its description with its target number, claimable and claimed marks.</summary>
public sealed class StarBibleSimpleItem : UIDialog
{
    public const string TaskIconAtlas = "Item", TaskIcon = "item_taskActive";

    public struct ItemArea
    {
        public Text? m_Text_Number, m_Text_Detail;
        public Image? m_Image_CanGet, m_Image_HasGet, m_Image_Icon;
    }

    private ItemArea m_ItemAreaStruct;

    public ItemactivityBookTask.Data? m_CurrentItemData;

    /// <summary>
    /// Taken from the cell's own node; the owning group attaches its tap handler to it.
    /// </summary>
    public ButtonPointer? m_ButtonPointer;

    public ItemArea Parts => m_ItemAreaStruct;

    protected override void InitUIComponent()
    {
        m_ItemAreaStruct = new ItemArea
        {
            m_Text_Number = _GetComponent<Text>("_Text_Number"),
            m_Text_Detail = _GetComponent<Text>("Image_Detail/_Text_Detail"),
            m_Image_Icon = _GetComponent<Image>("_Image_Icon"),
            m_Image_CanGet = _GetComponent<Image>("_Image_CanGet"),
            m_Image_HasGet = _GetComponent<Image>("_Image_HasGet"),
        };
        m_ButtonPointer = Node.GetComponent<ButtonPointer>();
    }

    protected override void RegisterUIEvent() => Book.OnBattleEvent += RefreshItem;

    protected override void UnRegisterUIEvent() => Book.OnBattleEvent -= RefreshItem;

    /// <summary>
    /// Puts a row into the cell, waiting for the icon before it writes the texts and marks. A null
    /// row changes nothing.
    /// </summary>
    public async Task InitSimpleItem(ItemactivityBookTask.Data? row)
    {
        if (row is null) return;
        EnsureCreated();
        // Set before the await, so that a message arriving during the load already refreshes the
        // marks for the new row.
        m_CurrentItemData = row;
        if (m_ItemAreaStruct.m_Image_Icon is { } icon) await PublicTools.LoadSpriteByName(icon, TaskIconAtlas, TaskIcon, true);
        // While the icon loaded, the cell may have been destroyed or given another row. Going on
        // would write this row's texts over those of the newer one.
        if (!this || m_CurrentItemData != row) return;
        if (m_ItemAreaStruct.m_Text_Number is { } number) number.Content = row.actionVauleShow.ToString(CultureInfo.InvariantCulture);
        // Only the literal {0} is replaced, so other braces in the text stay as they are: "Play
        // {0} songs" with target 3 becomes "Play 3 songs".
        if (ItemDataManager.InstanceOrNull?.ItemlanguageData.DataList.FirstOrDefault(l => l.id == row.descriptionId) is { text: { } text } && m_ItemAreaStruct.m_Text_Detail is { } detail)
            detail.Content = LocalizationString.GetLocalizationString(text).Replace("{0}",
                Book.GetTaskTargetInt(row.targetType, row.targetTypeValue ?? []).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        RefreshItemState();
    }

    /// <summary>A claim redraws the task; so does a task becoming claimable, so an open view never shows it stale.</summary>
    public void RefreshItem(MessageID id, IMessage message)
    {
        if (id is MessageID.S2CGetBookTaskRewards or MessageID.S2CUpdateBookTaskInfos) RefreshItemState();
    }

    public void RefreshItemState()
    {
        if (m_CurrentItemData is not { } row) return;
        // No entry counts as still in progress, with both marks off. An unknown state gives null,
        // and the marks then stay as last drawn.
        var entry = Book.m_StarBibleTaskList.FirstOrDefault(t => t.BookTaskId == row.id);
        (bool can, bool has)? marks = entry?.State switch
        {
            null or (int)State.eDoing => (false, false),
            (int)State.eCanReceive => (true, false),
            (int)State.eComplete => (false, true),
            _ => null,
        };
        if (marks is not { } m) return;
        m_ItemAreaStruct.m_Image_CanGet?.Node.SetActive(m.can);
        m_ItemAreaStruct.m_Image_HasGet?.Node.SetActive(m.has);
    }
}
