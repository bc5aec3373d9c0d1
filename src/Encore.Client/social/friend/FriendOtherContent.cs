/*
 * Draws its pages from the lists held in ProtoclFriend.SendCallback, aliased here as Friends, and
 * keeps no player data of its own beyond pooled rows. A button press sends a request through
 * ProtoclFriend.ReceiveRequest and leaves the lists alone; the reply changes them there and comes
 * back through Friends.OnBattleEvent, where OnBattleEvent redraws the current page. Search results
 * are the exception: they are drawn straight from the message. The row menus work through
 * Friends.m_FriendSelectItemID, which a row click sets before a menu button reads it.
 * InitUIComponent has to run before RegisterUIEvent, which hooks the buttons it found.
 */
using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Friends = protocol.ProtoclFriend.SendCallback;

namespace Encore;

/// <summary>
/// The friend panel's other three pages: recommended players (ten at a time, a refresh and an apply-to-all each with a
/// three-second cooldown) with the search by number or name, the applications received (accept or refuse one or
/// all) and the blacklist with its count against the cap. Query and blacklist rows open a small menu beside them.
/// </summary>
public sealed class FriendOtherContent : UIDialog
{
    /// <summary>
    /// Also the step by which ChangeBatchRecommend rotates the list, so one step replaces exactly
    /// what the page was showing.
    /// </summary>
    public const int RecommendShown = 10;
    /// <summary>
    /// In seconds. Both buttons use this length, but each counts it in its own timer, so a refresh
    /// does not block an apply-to-all.
    /// </summary>
    public const double Cooldown = 3.0;
    public const string RefreshTooFastTip = "刷新太快，请稍后再试", AppliedAllTip = "已全部申请成功，请耐心等待";
    public const string SearchSelfTip = "查询玩家为自己", SearchEmptyTip = "无搜索内容!", MyNumber = "我的编号:";

    private UIItemScroll? m_ScrollView_Apply, m_ScrollView_NewFriend, m_ScrollView_Black;
    private UIItemTable? m_ApplyContent, m_QueryContent, m_BlackContent;
    private ButtonPointer? m_Button_RejectAll, m_Button_AcceptAll, m_Button_Refresh, m_Button_RequestAll, m_Button_Search, m_Button_DelectContent;
    private InputField? m_InputField;
    private Text? m_Text_MyIDNumer, m_BlackList_Count_Conent;
    private Node? m_InfoSelect, m_InfoSelectContent, m_BlackInfoSelect, m_BlackInfoSelectContent;
    private ButtonPointer? m_ViewDetail, m_PrivateChat, m_PullIntoBlackList, m_ManyBlocking, m_SingleViewDetail, m_SingleBlocking;

    private FriendItem? m_FriendItem;
    /// <summary>
    /// One pool per page. Rows are hidden and reused rather than destroyed, so a pool can hold more
    /// rows than the page shows; ActiveSelf tells the live ones apart.
    /// </summary>
    private readonly List<FriendItem> m_RecommendItemList = new(), m_ApplyItemList = new(), m_BlackItemList = new();

    /// <summary>
    /// Seconds left, paired by suffix with the flags below: the plain names belong to refresh,
    /// those ending in 1 to apply-to-all. A handler sets timer and flag together, and Tick releases
    /// them together.
    /// </summary>
    public double m_cutdownTime, m_cutdownTime1;
    public bool m_CanUseButtom = true, m_CanUseButtom1 = true;

    /// <summary>
    /// Evaluated anew at each enumeration, so the result follows the latest redraw. Take a list
    /// from it before calling anything that hides or shows rows.
    /// </summary>
    public IEnumerable<FriendItem> ShownRecommendRows => m_RecommendItemList.Where(r => r.Node.ActiveSelf);
    public IEnumerable<FriendItem> ShownApplyRows => m_ApplyItemList.Where(r => r.Node.ActiveSelf);
    public IEnumerable<FriendItem> ShownBlackRows => m_BlackItemList.Where(r => r.Node.ActiveSelf);

    /// <summary>
    /// Paths are relative to this panel's node. A missing node or component leaves its field null,
    /// and the code that uses the field then skips that widget, so a renamed node silently loses
    /// its function instead of throwing.
    /// </summary>
    protected override void InitUIComponent()
    {
        m_ScrollView_Apply = Node.Find("_FriendApplyContent/_ScrollView_Apply")?.GetComponent<UIItemScroll>();
        m_ApplyContent = Node.Find("_FriendApplyContent/_ScrollView_Apply/_Content")?.GetComponent<UIItemTable>();
        m_Button_RejectAll = Node.Find("_FriendApplyContent/_Button_RejectAll")?.GetComponent<ButtonPointer>();
        m_Button_AcceptAll = Node.Find("_FriendApplyContent/_Button_AcceptAll")?.GetComponent<ButtonPointer>();
        m_ScrollView_NewFriend = Node.Find("_FriendQueryContent/NewFriendRecommend/_ScrollView_NewFriend")?.GetComponent<UIItemScroll>();
        m_QueryContent = Node.Find("_FriendQueryContent/NewFriendRecommend/_ScrollView_NewFriend/_Content")?.GetComponent<UIItemTable>();
        m_Button_Refresh = Node.Find("_FriendQueryContent/NewFriendRecommend/_Button_Refresh")?.GetComponent<ButtonPointer>();
        m_Button_RequestAll = Node.Find("_FriendQueryContent/NewFriendRecommend/_Button_RequestAll")?.GetComponent<ButtonPointer>();
        m_InputField = Node.Find("_FriendQueryContent/SearchFriend/TextField/_InputField")?.GetComponent<InputField>();
        m_Button_Search = Node.Find("_FriendQueryContent/SearchFriend/_Button_Search")?.GetComponent<ButtonPointer>();
        m_Button_DelectContent = Node.Find("_FriendQueryContent/SearchFriend/_Button_DelectContent")?.GetComponent<ButtonPointer>();
        m_Text_MyIDNumer = Node.Find("_FriendQueryContent/_Text_MyIDNumer")?.GetComponent<Text>();
        m_Text_QueryEmpty = Node.Find("_FriendQueryContent/NewFriendRecommend/_Text_Empty")?.GetComponent<Text>();
        m_ScrollView_Black = Node.Find("_BlackListContent/_ScrollView_Black")?.GetComponent<UIItemScroll>();
        m_BlackContent = Node.Find("_BlackListContent/_ScrollView_Black/_Content")?.GetComponent<UIItemTable>();
        m_BlackList_Count_Conent = Node.Find("_BlackListContent/BlackList_Bg_Top/_BlackList_Count_Conent")?.GetComponent<Text>();
        m_InfoSelect = Node.Find("_InfoSelect");
        m_InfoSelectContent = Node.Find("_InfoSelect/_Content");
        m_ViewDetail = Node.Find("_InfoSelect/_Content/selectInfo/_ViewDetail")?.GetComponent<ButtonPointer>();
        m_PrivateChat = Node.Find("_InfoSelect/_Content/selectInfo/_PrivateChat")?.GetComponent<ButtonPointer>();
        m_PullIntoBlackList = Node.Find("_InfoSelect/_Content/selectInfo/_PullIntoBlackList")?.GetComponent<ButtonPointer>();
        m_ManyBlocking = Node.Find("_InfoSelect/_Blocking")?.GetComponent<ButtonPointer>();
        m_BlackInfoSelect = Node.Find("_BlackInfoSelect");
        m_BlackInfoSelectContent = Node.Find("_BlackInfoSelect/_Content");
        m_SingleViewDetail = Node.Find("_BlackInfoSelect/_Content/selectInfo/_ViewDetail")?.GetComponent<ButtonPointer>();
        m_SingleBlocking = Node.Find("_BlackInfoSelect/_Blocking")?.GetComponent<ButtonPointer>();
        m_FriendItem = Node.Find(UIFriendPanel.RowTemplate)?.GetComponent<FriendItem>();
    }

    /// <summary>
    /// One table serves both hooking and unhooking, so a button added here gets both. Each read
    /// builds new delegates, yet the removal still works because delegates compare equal by target
    /// and method.
    /// </summary>
    private IEnumerable<(ButtonPointer? Button, ButtonPointer.ButtonPointerDelegate Handler)> Buttons =>
    [
        (m_Button_Refresh, OnRefreshRecommend), (m_Button_RequestAll, OnRequestAll), (m_Button_Search, OnSearchFriend),
        (m_Button_DelectContent, OnClickDeleteSearch), (m_Button_RejectAll, OnClickRejectAll), (m_Button_AcceptAll, OnClickAcceptAll),
        (m_ManyBlocking, OnClickManyBlocking), (m_SingleBlocking, OnClickSingleBlocking), (m_ViewDetail, OnClickViewDetail),
        (m_PrivateChat, OnClickPrivateChat), (m_PullIntoBlackList, OnClickPullIntoBlack), (m_SingleViewDetail, OnClickSingleViewDetail),
    ];

    protected override void RegisterUIEvent()
    {
        foreach (var (button, handler) in Buttons)
            if (button is not null) button.OnButtonPointerClick += handler;
        // The event lives in static state that outlasts this panel and is kept by
        // Friends.StartAfresh. Without the matching removal in UnRegisterUIEvent the panel would
        // stay referenced and go on redrawing.
        Friends.OnBattleEvent += OnBattleEvent;
    }

    protected override void UnRegisterUIEvent()
    {
        foreach (var (button, handler) in Buttons)
            if (button is not null) button.OnButtonPointerClick -= handler;
        Friends.OnBattleEvent -= OnBattleEvent;
    }

    /// <summary>The cooldowns count down only while the panel is shown.</summary>
    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>
    /// Takes the elapsed seconds as an argument, so time can be advanced without the engine clock.
    /// From 3.0, a step of 2.9 leaves about 0.1 and the button locked; a further step of 0.2 goes
    /// below zero, which is clamped to 0 and unlocks it. With no cooldown running a call changes
    /// nothing.
    /// </summary>
    public void Tick(double seconds)
    {
        if (m_cutdownTime > 0) m_cutdownTime -= seconds;
        if (m_cutdownTime <= 0) (m_cutdownTime, m_CanUseButtom) = (0, true);
        if (m_cutdownTime1 > 0) m_cutdownTime1 -= seconds;
        if (m_cutdownTime1 <= 0) (m_cutdownTime1, m_CanUseButtom1) = (0, true);
    }

    private static void Tip(string text) => TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(text));

    /// <summary>
    /// Read from the login state at each use, and kept as culture-invariant text because it is both
    /// displayed and compared with what the player typed.
    /// </summary>
    private static string OwnId => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId.ToString(CultureInfo.InvariantCulture);

    // ---- the query page ----

    public void ShowRecommendPage()
    {
        // The refresh button is switched on again below because a search hides it, and the page
        // may be reopened while it is still hidden.
        RefreshRecommendPage();
        if (m_Text_MyIDNumer is not null) m_Text_MyIDNumer.Content = LocalizationString.GetLocalizationString(MyNumber) + OwnId;
        m_Button_Refresh?.Node.SetActive(true);
    }

    /// <summary>The first ten recommendations in the server's order, then arranged by time since logout.</summary>
    public void RefreshRecommendPage()
    {
        var list = Friends.m_RecommendFriendList;
        // Take comes before any sorting: with 30 recommendations the page shows the first ten the
        // list holds, and a player online at place eleven does not move up into them.
        CreateRecommendItem(list?.Take(RecommendShown).ToList());
        // Has to follow CreateRecommendItem, which hides the label. A null list means no answer
        // has arrived yet and shows no text; a list that is present but empty shows the notice.
        ShowQueryEmpty(list is { Count: 0 } ? NoRecommendText : null);
    }

    /// <summary>What the query page says in place of an empty batch and of a search that found nobody.</summary>
    public const string NoRecommendText = "当前没有可推荐的好友", NoSearchResultText = "没有找到该玩家";

    private Text? m_Text_QueryEmpty;

    /// <summary>Shows <paramref name="text"/> over the empty query grid; null hides it.</summary>
    private void ShowQueryEmpty(string? text)
    {
        // Without the label there is nothing to show, and callers need not check. The text is
        // emptied as well as hidden, so an old message cannot reappear with the node.
        if (m_Text_QueryEmpty is not { } label) return;
        label.Content = text is null ? "" : LocalizationString.GetLocalizationString(text);
        label.Node.SetActive(text is not null);
    }

    /// <summary>
    /// Draws recommendations and search results alike, into the same pool, so either replaces the
    /// other. Null clears the page and stops before the layout calls; an empty list goes on and
    /// sets the page info to zero rows.
    /// </summary>
    public void CreateRecommendItem(List<FriendBase>? players)
    {
        foreach (var row in m_RecommendItemList) row.Node.SetActive(false);
        ShowQueryEmpty(null);
        if (players is null) return;
        // Online players have key 0 and come first, then the most recently logged out. Keys 3600,
        // 0, 90 are drawn as 0, 90, 3600. OrderBy is stable, so players with equal keys stay in
        // the incoming order.
        var ordered = players.OrderBy(b => Friends.OrderByTime(b.LogOutTime)).ToList();
        for (int i = 0; i < ordered.Count; i++)
        {
            var row = FriendItem.PooledRow(m_FriendItem, m_RecommendItemList, i, m_QueryContent);
            // A null row ends the loop, so the rows already filled stay visible and the layout
            // below still runs.
            if (row is null) break;
            row.InitFriendListItem(ordered[i], FriendSubtype.FriendQuery);
            row.RefreshItemSelect(false);
            row.SetRowClick(OnClickOpenMenu);
        }
        m_QueryContent?.SortItem();
        m_ScrollView_NewFriend?.SetPageInfo(ordered.Count, m_QueryContent?.GetEveryPageCount() ?? 0);
    }

    public void OnRefreshRecommend(PointerEventData? e)
    {
        // The lock is taken before the request goes out and is released by Tick alone, so a quick
        // or failed reply does not shorten the wait.
        if (!m_CanUseButtom)
        {
            Tip(RefreshTooFastTip);
            return;
        }
        (m_cutdownTime, m_CanUseButtom) = (Cooldown, false);
        ProtoclFriend.ReceiveRequest.C2SFindFriendList(MessageID.C2SFindFriendList, new C2SFindFriendList().ToByteArray());
    }

    public void OnRequestAll(PointerEventData? e)
    {
        if (!m_CanUseButtom1)
        {
            Tip(AppliedAllTip);
            return;
        }
        (m_cutdownTime1, m_CanUseButtom1) = (Cooldown, false);
        // AddFriend without ids stands for every recommended player, so it is sent only when there
        // are some. The new list is requested in either case, which brings fresh candidates after
        // the applications.
        if ((Friends.m_RecommendFriendList?.Count ?? 0) > 0) ProtoclFriend.ReceiveRequest.AddFriend();
        ProtoclFriend.ReceiveRequest.C2SFindFriendList(MessageID.C2SFindFriendList, new C2SFindFriendList().ToByteArray());
    }

    /// <summary>Moves the first ten recommendations to the end, then shows the first ten again.</summary>
    public void ChangeBatchRecommend()
    {
        // Rotates the shared list in place, so no player is lost. With 25 entries the page goes
        // from 1-10 to 11-20, then to 21-25 followed by 1-5. Ten or fewer fit on one page and are
        // just redrawn.
        if (Friends.m_RecommendFriendList is { Count: > RecommendShown } list)
        {
            var first = list.Take(RecommendShown).ToList();
            list.RemoveRange(0, RecommendShown);
            list.AddRange(first);
        }
        RefreshRecommendPage();
    }

    // ---- search ----

    /// <summary>The text is sent as typed: the player's own number and an empty field are refused first.</summary>
    public void OnSearchFriend(PointerEventData? e)
    {
        string text = m_InputField?.Content ?? "";
        // An exact text comparison without trimming: the own number with a space before it does
        // not match and is sent as a search.
        if (text == OwnId)
        {
            Tip(SearchSelfTip);
            return;
        }
        if (text.Length == 0)
        {
            Tip(SearchEmptyTip);
            return;
        }
        Log.Debug("text" + text);
        ProtoclFriend.ReceiveRequest.C2SSearchFriends(MessageID.C2SSearchFriends, new C2SSearchFriends { Context = text }.ToByteArray());
        // Results now take the place of the recommendations, so the refresh button goes until the
        // search is cleared, finds nobody, or the page is opened again.
        m_Button_Refresh?.Node.SetActive(false);
    }

    public void OnClickDeleteSearch(PointerEventData? e)
    {
        // Undoes OnSearchFriend without asking the server: the recommendations are still in
        // Friends, because search results are stored separately.
        m_Button_Refresh?.Node.SetActive(true);
        if (m_InputField is not null) m_InputField.Content = "";
        RefreshRecommendPage();
    }

    // ---- row menus ----

    private void OnClickOpenMenu(FriendItem item)
    {
        // The menu buttons carry no player themselves. They read this shared id when pressed, so
        // it has to be set before the menu opens.
        Friends.m_FriendSelectItemID = item.m_FriendPlayerID;
        SetSelectMenuPos(item);
    }

    /// <summary>The page's menu beside the pressed row: 100 to its left and 60 (query) or 30 (blacklist) below it.</summary>
    public void SetSelectMenuPos(FriendItem item)
    {
        Log.Debug("SetSelectMenuPos");
        // Both menus are closed first, so at most one is open afterwards, even if the page changed
        // since the last press. On a page without a case below, both stay closed.
        CloseItemMenu();
        var at = MenuPlace(item);
        switch (Friends.CurrentPageType)
        {
            case FriendSubtype.BlackList:
                m_BlackInfoSelect?.SetActive(true);
                // For a row at (0, -200) in a grid whose parents add up to (300, 400), the place
                // is (300, 200) and this menu goes to (200, 170). The query menu would go to (200,
                // 140).
                if (m_BlackInfoSelectContent is not null) m_BlackInfoSelectContent.LocalPosition = new Vector3(at.X - 100, at.Y - 30, 0);
                break;
            case FriendSubtype.FriendQuery or FriendSubtype.FriendApply:
                m_InfoSelect?.SetActive(true);
                if (m_InfoSelectContent is not null) m_InfoSelectContent.LocalPosition = new Vector3(at.X - 100, at.Y - 60, 0);
                break;
        }
    }

    /// <summary>
    /// The row's place in the menus' frame: its local position in its grid, carried over the grid's own place (the
    /// grids sit inside the pages, the menus at the panel's root).
    /// </summary>
    private Vector2 MenuPlace(FriendItem item)
    {
        var p = item.Node.LocalPosition;
        // Stops before this panel's own node, so the sum is relative to the panel. Positions alone
        // are added, which holds as long as no parent in between is scaled or rotated.
        for (var n = item.Node.Parent; n is not null && n != Node; n = n.Parent) p += n.LocalPosition;
        return new Vector2(p.X, p.Y);
    }

    public void CloseItemMenu()
    {
        m_InfoSelect?.SetActive(false);
        m_BlackInfoSelect?.SetActive(false);
    }

    public void OnClickManyBlocking(PointerEventData? e) => m_InfoSelect?.SetActive(false);

    public void OnClickSingleBlocking(PointerEventData? e) => m_BlackInfoSelect?.SetActive(false);

    public void OnClickViewDetail(PointerEventData? e) => _ = UIFriendPanel.OpenCard(Friends.m_FriendSelectItemID);

    public void OnClickSingleViewDetail(PointerEventData? e) => _ = UIFriendPanel.OpenCard(Friends.m_FriendSelectItemID);

    public void OnClickPrivateChat(PointerEventData? e)
    {
        // Looks among the recommendations and then the last search results, the two sources of
        // query rows. If the player has left both since the menu opened, the press does nothing.
        if (Friends.GetFriendBaseByID() is not { } player) return;
        ProtocolChat.SendCallback.FriendToPrivateChat(player);
        UIManager.Instance?.ShowUIPanel(E_UItype.Chat, true);
    }

    public void OnClickPullIntoBlack(PointerEventData? e)
    {
        // The cap is checked here to answer without a round trip. When the cap is not configured
        // the check is false and the request goes to the server.
        if (Friends.IsMaxBlackList())
        {
            Friends.ShowBlackTips();
            return;
        }
        // The menu stays open here; it closes when S2CLaheyFriend arrives while the query page is
        // current.
        ProtoclFriend.ReceiveRequest.C2SLaheyFriend(MessageID.C2SLaheyFriend, new C2SLaheyFriend { PlayerId = Friends.m_FriendSelectItemID }.ToByteArray());
    }

    // ---- applications ----

    public void ShowApplyListPage()
    {
        foreach (var row in m_ApplyItemList) row.Node.SetActive(false);
        // A copy of the values, so the loop does not depend on the map staying unchanged. An
        // absent map gives an empty page rather than an error.
        var applications = Friends.m_ApplyListDic?.Values.ToList() ?? [];
        for (int i = 0; i < applications.Count; i++)
        {
            var row = FriendItem.PooledRow(m_FriendItem, m_ApplyItemList, i, m_ApplyContent);
            if (row is null) break;
            row.InitFriendListItem(applications[i], FriendSubtype.FriendApply);
            row.RefreshItemSelect(false);
            // Application rows open no menu, so the row click is explicitly cleared.
            row.SetRowClick(null);
        }
        m_ApplyContent?.SortItem();
        m_ScrollView_Apply?.SetPageInfo(applications.Count, m_ApplyContent?.GetEveryPageCount() ?? 0);
    }

    /// <summary>
    /// The body is empty: no ids are listed, here or in the refusal below. The rows disappear when
    /// the reply has changed m_ApplyListDic and OnBattleEvent redraws the page.
    /// </summary>
    public void OnClickAcceptAll(PointerEventData? e) =>
        ProtoclFriend.ReceiveRequest.C2SAgreeFriend(MessageID.C2SAgreeFriend, new C2SAgreeFriend().ToByteArray());

    public void OnClickRejectAll(PointerEventData? e) =>
        ProtoclFriend.ReceiveRequest.C2SDisAgreeFriend(MessageID.C2SDisAgreeFriend, new C2SDisAgreeFriend().ToByteArray());

    // ---- the blacklist ----

    public void ShowBlackListPage()
    {
        var blocked = Friends.m_BlackListDic?.Values.ToList() ?? [];
        // Writes for example "12/100", with the cap taken as text from the row's first entry. An
        // existing row with no entries gives "12/"; without the row the label keeps its previous
        // text.
        if (m_BlackList_Count_Conent is not null
            && ItemDataManager.InstanceOrNull?.ItemglobalVariableData.DataList.FirstOrDefault(r => r.id == ProtoclFriend.BlackCapRow) is { } cap)
            m_BlackList_Count_Conent.Content = blocked.Count.ToString(CultureInfo.InvariantCulture) + "/" + (cap.value is [var first, ..] ? first : "");
        foreach (var row in m_BlackItemList) row.Node.SetActive(false);
        for (int i = 0; i < blocked.Count; i++)
        {
            var row = FriendItem.PooledRow(m_FriendItem, m_BlackItemList, i, m_BlackContent);
            if (row is null) break;
            row.InitFriendListItem(blocked[i], FriendSubtype.BlackList);
            row.RefreshItemSelect(false);
            row.SetRowClick(OnClickOpenMenu);
        }
        m_BlackContent?.SortItem();
        m_ScrollView_Black?.SetPageInfo(blocked.Count, m_BlackContent?.GetEveryPageCount() ?? 0);
    }

    // ---- reactions ----

    public void OnBattleEvent(MessageID id, object message)
    {
        // Guards on the page keep a reply from redrawing a page that is not current; that page
        // draws itself from the lists when it is next shown. These redraws ignore the message,
        // because Friends has already applied it.
        var page = Friends.CurrentPageType;
        switch (id)
        {
            // The redraw goes through KeepingPage together with the scroll, since drawing resets
            // the page info while the player may be further down the list.
            case MessageID.S2CAddFriend or MessageID.S2CAgreeFriendMySelf or MessageID.S2CDisAgreeFriend when page == FriendSubtype.FriendApply:
                FriendListContent.KeepingPage(m_ScrollView_Apply, ShowApplyListPage);
                break;
            case MessageID.S2CAgreeFriend when page == FriendSubtype.FriendApply:
                FriendListContent.KeepingPage(m_ScrollView_Apply, ShowApplyListPage);
                break;
            case MessageID.S2CAgreeFriend when page == FriendSubtype.FriendQuery:
                RefreshRecommendPage();
                break;
            // The menu belongs to a player who may just have left the list, so it is closed along
            // with the redraw.
            case MessageID.S2CLaheyFriend when page == FriendSubtype.FriendQuery:
                RefreshRecommendPage();
                CloseItemMenu();
                break;
            case MessageID.S2CRemoveLahey when page == FriendSubtype.BlackList:
                FriendListContent.KeepingPage(m_ScrollView_Black, ShowBlackListPage);
                break;
            case MessageID.S2CSearchFriends when message is S2CSearchFriends found:
                // Has no page guard and draws from the message. CreateRecommendItem hides the
                // empty notice, so the notice for a search without results has to be set after it.
                CreateRecommendItem(found.FriendBaseInfos.ToList());
                if (found.FriendBaseInfos.Count == 0)
                {
                    // Nobody to show: the page says so, and "换一批" stays, so the player is not left on an empty page.
                    ShowQueryEmpty(NoSearchResultText);
                    m_Button_Refresh?.Node.SetActive(true);
                }
                break;
        }
    }
}
