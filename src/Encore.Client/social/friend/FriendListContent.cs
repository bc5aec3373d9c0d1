using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Friends = protocol.ProtoclFriend.SendCallback;

namespace Encore;

/// <summary>
/// The friend-list page: friends online first with the count against the cap, the selected friend's doll (built from
/// the avatar the server sends, filmed by the panel's own camera and turned by a drag), the menu of actions on the
/// selected friend, sending vitality, and the overlay listing the gifts received with the day's collection count.
/// </summary>
public sealed class FriendListContent : UIDialog
{
    public const string DollMissing = "doll 未完成";
    /// <summary>The doll stands at 0.22 of the screen's width, its feet a fifth of the height up, clear of the chat strip below.</summary>
    public const float DollXFactor = 0.22f, DollFootFactor = 0.2f, DollCameraSize = 1.3f;

    /// <summary>The language row of the collection line: {0} the day's cap, {1} what is still collectable.</summary>
    public const int CollectLineRow = 1530;

    private Text? m_Friend_Number;
    private UIItemScroll? m_ScrollView_FriendList;
    private UIItemTable? m_Content;
    private ButtonPointer? m_Button_SendAll, m_Button_GetVit, m_MenuBtn;
    private Node? m_VitRed, m_MenuItems;
    private ButtonPointer? m_Button_ShowDetail, m_Button_PrivateChat, m_Button_BlackList, m_Button_Delete;
    private Node? m_GetVitPanel;
    private Text? m_Text_Tips;
    private UIItemScroll? m_ScrollView_GetVit;
    private UIItemTable? m_VitContent;
    private ButtonPointer? m_Button_GetAll, m_CloseVit, m_BlockingCloseVit;
    private Camera? m_ModelCamera;

    private FriendItem? m_FriendItem;
    private FriendItem? m_SelectItem;
    private readonly List<FriendItem> m_FriendItemList = new();
    private readonly List<FriendItem> m_VitItemList = new();
    private ArtistDoll? m_FriendDoll;

    /// <summary>Counts doll builds: a build that finishes after a newer one started is dropped, so only the latest selection's doll stays.</summary>
    private int _build;

    /// <summary>The doll build under way, for callers (tests) that want to see it end.</summary>
    public Task? Building { get; private set; }

    /// <summary>The selected friend's doll, while one is shown.</summary>
    public ArtistDoll? FriendDoll => m_FriendDoll;

    /// <summary>The rows of the friend list shown now, in order.</summary>
    public IEnumerable<FriendItem> ShownRows => m_FriendItemList.Where(r => r.Node.ActiveSelf);

    /// <summary>The rows of the gift overlay shown now, in order.</summary>
    public IEnumerable<FriendItem> ShownGifts => m_VitItemList.Where(r => r.Node.ActiveSelf);

    protected override void InitUIComponent()
    {
        var root = Node.Parent!;
        m_Friend_Number = Node.Find("Friend_Bg_Top/_Friend_Number")?.GetComponent<Text>();
        m_Text_Empty = Node.Find("_Text_Empty");
        m_ScrollView_FriendList = Node.Find("_ScrollView_FriendList")?.GetComponent<UIItemScroll>();
        m_Content = Node.Find("_ScrollView_FriendList/_Content")?.GetComponent<UIItemTable>();
        m_Button_SendAll = Node.Find("_Button_SendAll")?.GetComponent<ButtonPointer>();
        m_Button_GetVit = Node.Find("_Button_GetVit")?.GetComponent<ButtonPointer>();
        m_VitRed = Node.Find("_Button_GetVit/_RedDot");
        m_MenuBtn = Node.Find("FriendOperateMenu/_MenuBtn")?.GetComponent<ButtonPointer>();
        m_MenuItems = Node.Find("FriendOperateMenu/_MenuItems");
        m_Button_ShowDetail = Node.Find("FriendOperateMenu/_MenuItems/_Button_ShowDetail")?.GetComponent<ButtonPointer>();
        m_Button_PrivateChat = Node.Find("FriendOperateMenu/_MenuItems/_Button_PrivateChat")?.GetComponent<ButtonPointer>();
        m_Button_BlackList = Node.Find("FriendOperateMenu/_MenuItems/_Button_BlackList")?.GetComponent<ButtonPointer>();
        m_Button_Delete = Node.Find("FriendOperateMenu/_MenuItems/_Button_Delete")?.GetComponent<ButtonPointer>();
        m_GetVitPanel = root.Find("_GetVitPanel");
        m_Text_Tips = root.Find("_GetVitPanel/BottomUI/_Text_Tips")?.GetComponent<Text>();
        m_ScrollView_GetVit = root.Find("_GetVitPanel/_ScrollView_GetVit")?.GetComponent<UIItemScroll>();
        m_VitContent = root.Find("_GetVitPanel/_ScrollView_GetVit/_Content")?.GetComponent<UIItemTable>();
        m_Button_GetAll = root.Find("_GetVitPanel/BottomUI/_Button_GetAll")?.GetComponent<ButtonPointer>();
        m_CloseVit = root.Find("_GetVitPanel/_CloseBtn")?.GetComponent<ButtonPointer>();
        m_BlockingCloseVit = root.Find("_GetVitPanel/_HideBlocking")?.GetComponent<ButtonPointer>();
        m_FriendItem = root.Find(UIFriendPanel.RowTemplate)?.GetComponent<FriendItem>();
        m_ModelCamera = root.Find("_ModelCamera")?.GetComponent<Camera>();
    }

    private IEnumerable<(ButtonPointer? Button, ButtonPointer.ButtonPointerDelegate Handler)> Buttons =>
    [
        (m_Button_SendAll, OnClickSendAll), (m_Button_GetVit, OnClickGetVit), (m_MenuBtn, OnClickMenu),
        (m_Button_ShowDetail, OnClickDetail), (m_Button_PrivateChat, OnClickChat), (m_Button_BlackList, OnClickBlack),
        (m_Button_Delete, OnClickDelete), (m_Button_GetAll, OnClickGetAll), (m_CloseVit, OnClickCloseVit), (m_BlockingCloseVit, OnClickCloseVit),
    ];

    protected override void RegisterUIEvent()
    {
        foreach (var (button, handler) in Buttons)
            if (button is not null) button.OnButtonPointerClick += handler;
        Friends.RefreshFriendRedNoticeEvent += RefreshRedNotice;
    }

    protected override void UnRegisterUIEvent()
    {
        foreach (var (button, handler) in Buttons)
            if (button is not null) button.OnButtonPointerClick -= handler;
        Friends.RefreshFriendRedNoticeEvent -= RefreshRedNotice;
    }

    protected override void OnEnable()
    {
        EnsureCreated();
        Friends.OnBattleEvent += OnBattleEvent;
        NetWorkManager.Instance?.MessageEvent.AddNetEventCallBack(FriendNetWorkEvent);
    }

    protected override void OnDisable()
    {
        Friends.OnBattleEvent -= OnBattleEvent;
        NetWorkManager.Instance?.MessageEvent.RmoveNetEventCallBack(FriendNetWorkEvent);
    }

    /// <summary>Shows the page: the list, no menu, the gift dot, the first friend selected with its doll.</summary>
    public void ShowFriendListPage()
    {
        Node.SetActive(true);
        ShowFriendList();
        ShowMenuItens(false);
        RefreshRedNotice();
        SelectShowFristFriend();
    }

    // ---- the list ----

    /// <summary>The friends in the order the page shows them: online first, then by time since logout, shortest first.</summary>
    public static List<FriendVit> Ordered(IEnumerable<FriendVit>? friends) =>
        (friends ?? []).OrderBy(v => ProtoclFriend.SendCallback.OrderByTime(v.FriendBaseInfo?.LogOutTime ?? 0)).ToList();

    /// <summary>What the page says in place of an empty list.</summary>
    public const string NoFriendsText = "还没有好友，去添加好友页认识新朋友吧";

    private Node? m_Text_Empty;

    public void ShowFriendList()
    {
        foreach (var row in m_FriendItemList) row.Node.SetActive(false);
        var friends = Ordered(Friends.m_FriendListDic?.Values);
        m_Text_Empty?.SetActive(friends.Count == 0);
        if (m_Friend_Number is not null)
            m_Friend_Number.Content = friends.Count.ToString(CultureInfo.InvariantCulture) + "/" + (ProtoclFriend.SendCallback.GlobalValue(ProtoclFriend.FriendCapRow) ?? 0).ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < friends.Count; i++)
        {
            var row = FriendItem.PooledRow(m_FriendItem, m_FriendItemList, i, m_Content);
            if (row is null) break;
            row.InitVitListItem(friends[i], FriendSubtype.FriendList);
            row.RefreshItemSelect(false);
            row.SetRowClick(OnClickItemBtn);
        }
        m_Content?.SortItem();
        m_ScrollView_FriendList?.SetPageInfo(friends.Count, m_Content?.GetEveryPageCount() ?? 0);
    }

    public void SelectShowFristFriend()
    {
        if ((Friends.m_FriendListDic?.Count ?? 0) == 0 || m_FriendItemList.Count == 0 || !m_FriendItemList[0].Node.ActiveSelf) return;
        m_SelectItem?.RefreshItemSelect(false);
        m_SelectItem = m_FriendItemList[0];
        m_SelectItem.RefreshItemSelect(true);
        Friends.m_FriendSelectItemID = m_SelectItem.m_FriendPlayerID;
        ChangeFriendModel();
    }

    private void OnClickItemBtn(FriendItem item)
    {
        ShowMenuItens(false);
        if (item.m_FriendPlayerID != 0)
        {
            m_SelectItem?.RefreshItemSelect(false);
            item.RefreshItemSelect(true);
            m_SelectItem = item;
            Friends.m_FriendSelectItemID = item.m_FriendPlayerID;
        }
        ChangeFriendModel();
        ShowMenuItens(false);
    }

    // ---- the doll ----

    /// <summary>The selected friend's doll: from the avatar cache, or asked for (211) and built when 212 arrives.</summary>
    public void ChangeFriendModel()
    {
        long id = Friends.m_FriendSelectItemID;
        if (id == 0) return;
        if (Friends.m_FriendModelDic.TryGetValue(id, out var avatar)) Building = ShowFriendModel(avatar);
        else
        {
            // A newer selection outdates a doll still being built for the last one.
            _build++;
            ProtoclFriend.ReceiveRequest.C2SGetPlayerAvatar(MessageID.C2SGetPlayerAvatar, new C2SGetPlayerAvatar { PlayerId = id }.ToByteArray());
        }
    }

    /// <summary>The parts an avatar wears: each cloth's fashion row's model name, read as its slot and model; a cloth without a row or a well-formed name is left out.</summary>
    public static DollAssembling[] PartsOf(PlayerAvatar avatar)
    {
        var rows = ItemDataManager.InstanceOrNull?.FashionData.DataList;
        var parts = new List<DollAssembling>();
        foreach (int cloth in avatar.ClothIds)
        {
            if (rows?.FirstOrDefault(r => r.id == cloth)?.model is not { } model) continue;
            var pieces = model.Split('_');
            if (pieces.Length >= 4 && ushort.TryParse(pieces[1], NumberStyles.None, CultureInfo.InvariantCulture, out ushort part)
                && ushort.TryParse(pieces[3], NumberStyles.None, CultureInfo.InvariantCulture, out ushort modelId))
                parts.Add(new DollAssembling(modelId, part));
        }
        return parts.ToArray();
    }

    public async Task ShowFriendModel(PlayerAvatar avatar)
    {
        int build = ++_build;
        var ui = UIManager.Instance;
        if (m_ModelCamera is { } camera)
        {
            camera.Orthographic = true;
            camera.OrthographicSize = DollCameraSize;
        }
        ui?.ShowNetWait(true, false);
        try
        {
            DestoryFriendModel();
            var sex = (PlayerSex)avatar.Sex;
            var doll = CharacterManager.Instance is { } manager ? await manager.CreatePlayerDollAsync(PartsOf(avatar), sex, false) : null;
            if (doll?.CharacterObject is not { } body)
            {
                Log.Error(DollMissing);
                return;
            }
            if (build != _build || Node == null || !Node.ActiveInHierarchy)
            {
                // A newer selection (or the page closing) came while this one was built.
                doll.Destroy();
                return;
            }
            m_FriendDoll = doll;
            body.Name = "FriendModel";
            doll.AddPersonCharacterController();
            await doll.AddBodyRuntimeAnimatorController(AnimationControllerName.NatrueGender(sex));
            doll.EnablePersonCharacter(false);
            if (build != _build || m_FriendDoll != doll)
            {
                if (m_FriendDoll == doll) m_FriendDoll = null;
                doll.Destroy();
                return;
            }
            PlaceDoll(body);
            (DragModel as UIModelDrag)?.SetModelTarget(body);
            doll.Show(true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("friend doll: " + e.Message);
        }
        finally
        {
            if (build == _build) ui?.ShowNetWait(false, false);
        }
    }

    private void PlaceDoll(Node body)
    {
        if (m_ModelCamera is not { } camera) return;
        var (width, height) = camera.SurfaceSize;
        var foot = camera.ScreenToWorldPoint(new Vector3(width * DollXFactor, height * (1 - DollFootFactor), UIPreViewPanel.StandDistance));
        body.SetParent(camera.Node, true);
        body.Position = foot;
        body.EulerAngles = new Vector3(0, 180, 0);
    }

    /// <summary>After a friend left the list: the new first friend, or with none no doll, no selection and no menu.</summary>
    public void ResertModelShow()
    {
        if ((Friends.m_FriendListDic?.Count ?? 0) > 0) SelectShowFristFriend();
        else
        {
            DestoryFriendModel();
            Friends.m_FriendSelectItemID = 0;
            ShowMenuItens(false);
        }
    }

    public void DestoryFriendModel()
    {
        m_FriendDoll?.Destroy();
        m_FriendDoll = null;
        m_SelectItem = null;
    }

    /// <summary>Shows or hides the doll; a build under way is dropped when the doll is hidden.</summary>
    public void FriendModelShow(bool show)
    {
        if (!show) _build++;
        m_FriendDoll?.Show(show);
    }

    public void ShowMenuItens(bool show) => m_MenuItems?.SetActive(show);

    public void RefreshRedNotice() => m_VitRed?.SetActive(Friends.m_RedList.Contains((int)FriendRedType.eVitList));

    // ---- the menu ----

    public void OnClickMenu(PointerEventData? e)
    {
        if (Friends.m_FriendSelectItemID == 0 || m_MenuItems is null) return;
        ShowMenuItens(!m_MenuItems.ActiveSelf);
    }

    // A chosen item closes the menu, so the list is back as it was when the card or the chat closes.
    public void OnClickDetail(PointerEventData? e)
    {
        ShowMenuItens(false);
        _ = UIFriendPanel.OpenCard(Friends.m_FriendSelectItemID);
    }

    public void OnClickChat(PointerEventData? e)
    {
        if (Friends.GetFriendVitByID()?.FriendBaseInfo is not { } friend) return;
        ShowMenuItens(false);
        ProtocolChat.SendCallback.FriendToPrivateChat(friend);
        UIManager.Instance?.ShowUIPanel(E_UItype.Chat, true);
    }

    public void OnClickBlack(PointerEventData? e)
    {
        if (Friends.IsMaxBlackList())
        {
            Friends.ShowBlackTips();
            return;
        }
        ProtoclFriend.ReceiveRequest.C2SLaheyFriend(MessageID.C2SLaheyFriend, new C2SLaheyFriend { PlayerId = Friends.m_FriendSelectItemID }.ToByteArray());
    }

    public void OnClickDelete(PointerEventData? e) =>
        ProtoclFriend.ReceiveRequest.C2SDeleteFriend(MessageID.C2SDeleteFriend, new C2SDeleteFriend { PlayerId = Friends.m_FriendSelectItemID }.ToByteArray());

    // ---- vitality ----

    public void OnClickSendAll(PointerEventData? e)
    {
        if (Friends.HasFriendCanSendVit()) ProtoclFriend.ReceiveRequest.C2SVitFriend(MessageID.C2SVitFriend, new C2SVitFriend().ToByteArray());
    }

    public void OnClickGetVit(PointerEventData? e)
    {
        m_GetVitPanel?.SetActive(true);
        Friends.CurrentPageType = FriendSubtype.VitList;
        ShowVitPanel();
    }

    public void ShowVitPanel()
    {
        foreach (var row in m_VitItemList) row.Node.SetActive(false);
        var gifts = Friends.m_VitListList;
        for (int i = 0; i < gifts.Count; i++)
        {
            var row = FriendItem.PooledRow(m_FriendItem, m_VitItemList, i, m_VitContent);
            if (row is null) break;
            row.InitVitListItem(gifts[i], FriendSubtype.VitList);
            row.RefreshItemSelect(false);
            row.SetRowClick(null);
        }
        m_VitContent?.SortItem();
        m_ScrollView_GetVit?.SetPageInfo(gifts.Count, m_VitContent?.GetEveryPageCount() ?? 0);
        ShowVItPanelTips();
    }

    /// <summary>The collection line: the day's cap as written and the gifts still collectable today, never below 0.</summary>
    public void ShowVItPanelTips()
    {
        if (m_Text_Tips is null) return;
        string cap = ItemDataManager.InstanceOrNull?.ItemglobalVariableData.DataList.FirstOrDefault(r => r.id == ProtoclFriend.CollectCapRow)?.value is [var first, ..] ? first : "";
        int c = int.TryParse(cap, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;
        string format = ItemDataManager.InstanceOrNull?.ItemlanguageData.DataList.FirstOrDefault(r => r.id == CollectLineRow)?.text ?? "";
        int left = c - Math.Min(c, Friends.HasGetVitCount);
        m_Text_Tips.Content = LocalizationString.GetLocalizationString(format, [cap, left.ToString(CultureInfo.InvariantCulture)]);
    }

    public void OnClickGetAll(PointerEventData? e)
    {
        if (Friends.m_VitListList.Count > 0) ProtoclFriend.ReceiveRequest.C2SGetVits(MessageID.C2SGetVits, new C2SGetVits().ToByteArray());
    }

    public void OnClickCloseVit(PointerEventData? e)
    {
        Friends.CurrentPageType = FriendSubtype.FriendList;
        m_GetVitPanel?.SetActive(false);
    }

    // ---- reactions ----

    public void OnBattleEvent(MessageID id, object message)
    {
        var page = Friends.CurrentPageType;
        switch (id)
        {
            case MessageID.S2CAgreeFriend when page == FriendSubtype.FriendList:
                KeepingPage(m_ScrollView_FriendList, ShowFriendList);
                break;
            case MessageID.S2CDeleteFriend or MessageID.S2CLaheyFriend when page == FriendSubtype.FriendList:
                KeepingPage(m_ScrollView_FriendList, ShowFriendList);
                ResertModelShow();
                break;
            case MessageID.S2CVitFriend or MessageID.S2CGetVits when page == FriendSubtype.VitList:
                KeepingPage(m_ScrollView_GetVit, ShowVitPanel);
                break;
            case MessageID.S2CGetPlayerAvatar when page == FriendSubtype.FriendList
                && Friends.m_FriendModelDic.TryGetValue(Friends.m_FriendSelectItemID, out var avatar):
                Building = ShowFriendModel(avatar);
                break;
        }
    }

    /// <summary>Redraws a paged list and goes back to the page it showed, clamped to the last.</summary>
    public static void KeepingPage(UIItemScroll? list, Action redraw)
    {
        int page = list?.CurrentPage ?? 0;
        redraw();
        list?.RefreshCurrentPage(page);
    }

    /// <summary>A lost connection: no doll, and the opening data stale, so the next opening asks again.</summary>
    public void FriendNetWorkEvent(NetEventType type)
    {
        if (type != NetEventType.Disconnected || !Node.ActiveInHierarchy) return;
        GameEnd();
    }

    /// <summary>
    /// The message box is left alone: the network manager hears the loss first and has already raised its box, the
    /// player's only way back to the login; hiding the box here would leave the player on a dead connection.
    /// </summary>
    public void GameEnd()
    {
        DestoryFriendModel();
        Friends.m_HasGetFriendBaseInfo = false;
    }
}
