using System.Globalization;
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;
using Requests = protocol.ProtoclLobbyRoom.ReceiveRequest;

namespace Encore;

/// <summary>
/// The room lobby: the open rooms six to a page (three columns, two rows), paged by buttons or a drag, searched by
/// number, joined quickly or one by one, the dialogs to create a room, type a password and answer an invitation,
/// the player's header and the player's lobby doll beside the grid. The list is the hall state's; the lobby only
/// shows it and follows its pushes.
/// </summary>
public sealed partial class UILobbyPanel : UIBasePanel
{
    public const int mPageWith = 916;
    public const int RoomsPerPage = 6;
    public const float PageSlideSeconds = 0.25f;

    /// <summary>Items are named by the slot they were made for: "RoomItem0", "RoomItem1", ...</summary>
    public const string ItemName = "RoomItem";

    /// <summary>How far the experience marker travels along its bar, from empty to full.</summary>
    public const float ExpTravel = 206;

    public record struct UserInfoUI(Image? Image_HeadIcon, Text? Text_Name, Text? Text_Lv, Image? Slider_Lv);

    public record struct RoomInfoUI(ButtonPointer? ButtonPointerSet, ButtonPointer? Button_CreateRoom, ButtonPointer? Button_QuickAddRoom,
        InputField? InputField_RoomSearch, Text? Text_Page, ButtonPointer? Button_PageLeft, ButtonPointer? Button_PageRight,
        ButtonPointer? Button_SearchRoom, Node? RoomParent, Node? RoomRoot);

    private UserInfoUI m_UserInfoUI;
    private RoomInfoUI m_RoomInfoUI;
    private LobbyRoomItem? m_roomItemTemplate;
    private LobbyCreateRoomDialog? m_CreateRoomDialog;
    private LobbySearchRoomDialog? m_SearchRoomDialog;
    private LobbySelectPasswordDialog? m_SelectPasswordDialog;
    private LobbyInvitationDialog? m_LobbyInvitationDialog;
    private ButtonPointer? m_Button_BackScene;
    private List<LobbyRoomItem> m_RoomItemList = new();
    private LobbyScrollRoom? m_LobbyScrollRoom;
    private int mRoomPage = 1;
    private int mPageMoveIndex;

    private sealed class Selected { public int Value = -1; }

    private static readonly PerRuntime<Selected> s_selectRoomID = PerRuntime.Of<Selected>();

    /// <summary>The room of the item last touched; -1 at first.</summary>
    public static int SelectRoomID { get => s_selectRoomID.Value!.Value; set => s_selectRoomID.Value!.Value = value; }

    public override E_UItype UIType => E_UItype.LobbyRoom;

    public IReadOnlyList<LobbyRoomItem> RoomItems => m_RoomItemList;
    public int RoomPage => mRoomPage;
    public int PageMoveIndex => mPageMoveIndex;
    public string PageText => m_RoomInfoUI.Text_Page?.Content ?? "";
    public LobbyCreateRoomDialog? CreateRoomDialog => m_CreateRoomDialog;
    public LobbySelectPasswordDialog? PasswordDialog => m_SelectPasswordDialog;
    public LobbyInvitationDialog? InvitationDialog => m_LobbyInvitationDialog;
    public LobbyScrollRoom? ScrollRoom => m_LobbyScrollRoom;

    /// <summary>The items on show, in slot order.</summary>
    public IEnumerable<LobbyRoomItem> ShownItems => m_RoomItemList.Where(i => i.Node.ActiveSelf);

    protected override void InitUIComponent()
    {
        Instance = this;
        m_UserInfoUI = new UserInfoUI(
            _GetComponent<Image>("HeadInfo/_Button_PlayerAvater/_Button_PlayerAvater/_Image_AvaterImage"),
            _GetComponent<Text>("HeadInfo/PalyerInfo/_Text_PlayerName"),
            _GetComponent<Text>("HeadInfo/PalyerInfo/_Text_PlayerLevel"),
            _GetComponent<Image>("HeadInfo/PalyerInfo/Exp/Image_Bg/Image/_Image_Exp"));
        m_RoomInfoUI = new RoomInfoUI(
            _GetComponent<ButtonPointer>("_ButtonPointer_set"),
            _GetComponent<ButtonPointer>("Button_CreateRoom"),
            _GetComponent<ButtonPointer>("Button_QuickAddRoom"),
            _GetComponent<InputField>("Room/InputField_RoomSearch"),
            _GetComponent<Text>("Room/Text_Page"),
            _GetComponent<ButtonPointer>("Room/Button_PageLeft"),
            _GetComponent<ButtonPointer>("Room/Button_PageRight"),
            _GetComponent<ButtonPointer>("Button_SearchRoom"),
            Node.Find("Room/RoomItemsMask/RoomItems"),
            Node.Find("Room"));
        m_roomItemTemplate = _GetComponent<LobbyRoomItem>("Room/RoomItemTemplate");
        m_roomItemTemplate.Node.SetActive(false);
        m_CreateRoomDialog = _GetComponent<LobbyCreateRoomDialog>("Dialog/CreateRoomDialog");
        m_SearchRoomDialog = _GetComponent<LobbySearchRoomDialog>("Dialog/SearchRoomDialog");
        m_SelectPasswordDialog = _GetComponent<LobbySelectPasswordDialog>("Dialog/SelectPasswordDialog");
        m_LobbyInvitationDialog = _GetComponent<LobbyInvitationDialog>("Dialog/InvitationDialog");
        foreach (var d in new UIDialog?[] { m_CreateRoomDialog, m_SearchRoomDialog, m_SelectPasswordDialog, m_LobbyInvitationDialog }) d?.EnsureCreated();
        m_Button_BackScene = _GetComponent<ButtonPointer>("Button_Back");
        m_LobbyScrollRoom = Node.GetComponentInChildren<LobbyScrollRoom>(includeInactive: true);
        m_ModelCamera = Node.Find("_ModelCamera")?.GetComponent<Camera>();
    }

    protected override void RegisterUIEvent()
    {
        var ui = m_RoomInfoUI;
        Bind(ui.Button_CreateRoom, ButtonCreateRoom);
        Bind(ui.Button_QuickAddRoom, ButtonQuickAddRoom);
        Bind(ui.Button_PageLeft, ButtonPageLeft);
        Bind(ui.Button_PageRight, ButtonPageRight);
        Bind(ui.Button_SearchRoom, ButtonSearchRoom);
        Bind(m_Button_BackScene, BackScene);
        if (m_LobbyScrollRoom is { } strip) strip.OnDragEndEvent += DragEndEvent;
        if (ui.ButtonPointerSet is { } set) set.OnButtonPointerClick += GameSet;
        Hall.LobbyRoomMsgEvent += OnLobbyEvent;
        m_SearchRoomDialog?.SetLobbyPanel(this);
        protocol.ProtoclLobbyWaitRoom.SendCallback.OnInWaitRoomEvent += SynLobbyRoomEvent;
        SetUserInfo();
    }

    private static void Bind(ButtonPointer? button, Action act)
    {
        if (button is not null) button.OnButtonPointerClick += _ => act();
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_LobbyScrollRoom is { } strip) strip.OnDragEndEvent -= DragEndEvent;
        if (m_RoomInfoUI.ButtonPointerSet is { } set) set.OnButtonPointerClick -= GameSet;
        Hall.LobbyRoomMsgEvent -= OnLobbyEvent;
        protocol.ProtoclLobbyWaitRoom.SendCallback.OnInWaitRoomEvent -= SynLobbyRoomEvent;
        protocol.ProtocolPaopaoBatttle.SendCallback.OnBattleEvent -= OnLobbyEvent;
        m_RoomItemList.Clear();
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable() => protocol.ProtocolPaopaoBatttle.SendCallback.OnBattleEvent += OnLobbyEvent;

    protected override void OnDisable() => protocol.ProtocolPaopaoBatttle.SendCallback.OnBattleEvent -= OnLobbyEvent;

    /// <summary>The player's name, level and experience marker.</summary>
    public void SetUserInfo()
    {
        var info = Login.PlayerInfo;
        int level = info.Arrt?.Level ?? 0;
        if (m_UserInfoUI.Text_Name is { } name) name.Content = info.PlayerName;
        if (m_UserInfoUI.Text_Lv is { } lv) lv.Content = "LV" + level.ToString(CultureInfo.InvariantCulture);
        if (m_UserInfoUI.Slider_Lv?.Node.GetComponent<RectTransform>() is { } marker)
        {
            var rows = ItemDataManager.InstanceOrNull?.ItemplayerLevelData.DataList.Select(static r => (r.id, r.exp)).ToList() ?? [];
            marker.AnchoredPosition = marker.AnchoredPosition with { X = ExpMarkerX(info.Arrt?.Exp ?? 0, level, rows) };
        }
    }

    /// <summary>
    /// The row the experience is measured against: by id, the first above the level with experience; past the
    /// top level the third row of the table.
    /// </summary>
    public static (int Id, int Exp)? SearchLevelData(IReadOnlyList<(int Id, int Exp)> rows, int level)
    {
        var sorted = rows.OrderBy(static r => r.Id).ToList();
        foreach (var row in sorted)
            if (row.Exp != 0 && row.Id > level) return row;
        return sorted.Count > 2 ? sorted[2] : null;
    }

    /// <summary>The marker's x on its bar, kept on the bar (0 to <see cref="ExpTravel"/>).</summary>
    public static float ExpMarkerX(int exp, int level, IReadOnlyList<(int Id, int Exp)> rows)
    {
        if (SearchLevelData(rows, level) is not { Exp: > 0 } row) return ExpTravel;
        return Math.Clamp(exp / (float)row.Exp * ExpTravel, 0, ExpTravel);
    }

    /// <summary>Where slot <paramref name="i"/> of the grid sits: page i / 6, three columns, two rows.</summary>
    public static Vector2 SlotPosition(int i) =>
        new(i / RoomsPerPage * mPageWith + i % 3 * 295 - 295, 155 - i % RoomsPerPage / 3 * 330);

    public static int PagesFor(int rooms) => (rooms + RoomsPerPage - 1) / RoomsPerPage;

    /// <summary>Shows the hall's list as it stands, from the first page.</summary>
    public void CreateLobbyRoomItems()
    {
        var rooms = Hall.RoomBriefInfoList.ToArray();
        foreach (var item in m_RoomItemList) item.Node.SetActive(false);
        for (int i = 0; i < rooms.Length; i++)
        {
            var item = ItemAt(i);
            Place(item, i);
            item.SetLobbyPanel(this);
            item.SetDefRoomInfo(rooms[i]);
            item.ShowPlay = rooms[i].State == 1;
        }
        mRoomPage = PagesFor(rooms.Length);
        SetRoomPage(rooms.Length == 0 ? "0/0" : "1/" + mRoomPage.ToString(CultureInfo.InvariantCulture));
        // A hall without rooms says so and points at the create button, rather than showing an empty frame.
        Node.Find("Room/Image_Empty")?.SetActive(rooms.Length == 0);
        if (m_LobbyScrollRoom is { } strip)
        {
            strip.PageIndex = 0;
            strip.SinglePageWith = mPageWith;
            strip.PagehalfWith = mPageWith / 2;
            strip.AllPage = mRoomPage;
        }
        BackToFirstPage();
    }

    private LobbyRoomItem ItemAt(int i)
    {
        if (i < m_RoomItemList.Count) return m_RoomItemList[i];
        var node = Node.Instantiate(m_roomItemTemplate!.Node, m_RoomInfoUI.RoomParent, false);
        node.Name = ItemName + i.ToString(CultureInfo.InvariantCulture);
        var item = node.GetComponent<LobbyRoomItem>()!;
        item.EnsureCreated();
        m_RoomItemList.Add(item);
        return item;
    }

    private static void Place(LobbyRoomItem item, int slot)
    {
        var at = SlotPosition(slot);
        item.Node.LocalPosition = new Vector3(at, 0);
        item.Node.LocalScale = new Vector3(1, 1, item.Node.LocalScale.Z);
        item.Node.SetActive(true);
    }

    // A rebuild or a search starts from the first page, so the counter and the page shown agree.
    private void BackToFirstPage()
    {
        mPageMoveIndex = 0;
        if (m_RoomInfoUI.RoomParent is { } parent)
        {
            Tweens.Kill(parent);
            parent.LocalPosition = parent.LocalPosition with { X = 0 };
        }
    }

    public void SetRoomPage(string text)
    {
        if (m_RoomInfoUI.Text_Page is { } page) page.Content = text;
    }

    public void ButtonCreateRoom() => m_CreateRoomDialog?.Show();

    public void ButtonSearchRoom() => m_SearchRoomDialog?.Show();

    public void ButtonPageRight()
    {
        if (mRoomPage == 0) return;
        mPageMoveIndex = Math.Clamp(mPageMoveIndex + 1, 0, mRoomPage - 1);
        SlideToPage();
    }

    public void ButtonPageLeft()
    {
        if (mRoomPage == 0) return;
        mPageMoveIndex = Math.Clamp(mPageMoveIndex - 1, 0, mRoomPage);
        SlideToPage();
    }

    private void SlideToPage()
    {
        if (m_RoomInfoUI.RoomParent is { } parent)
        {
            Tweens.Kill(parent);
            parent.TweenLocalMoveX(-mPageWith * mPageMoveIndex, PageSlideSeconds);
        }
        SetRoomPage((mPageMoveIndex + 1).ToString(CultureInfo.InvariantCulture) + "/" + mRoomPage.ToString(CultureInfo.InvariantCulture));
    }

    public void DragEndEvent(int direction)
    {
        if (direction == 1) ButtonPageRight();
        else ButtonPageLeft();
    }

    /// <summary>Shows only the rooms numbered <paramref name="roomID"/>; with none, the grid and counter stay as they are.</summary>
    public void UpdateSearchRoomUIList(int roomID)
    {
        var matches = new List<LobbyRoomItem>();
        foreach (var room in Hall.RoomBriefInfoList.Where(r => r.RoomId == roomID))
            if (m_RoomItemList.FirstOrDefault(i => i.GetDefRoomInfo() == room) is { } item) matches.Add(item);
        foreach (var item in m_RoomItemList) item.Node.SetActive(false);
        if (matches.Count == 0) return;
        UpdateSearchRooItemPosition(matches);
    }

    private void UpdateSearchRooItemPosition(List<LobbyRoomItem> matches)
    {
        for (int i = 0; i < matches.Count; i++) Place(matches[i], i);
        mRoomPage = PagesFor(matches.Count);
        SetRoomPage("1/" + mRoomPage.ToString(CultureInfo.InvariantCulture));
        BackToFirstPage();
    }

    public void ShowAllRoom() => CreateLobbyRoomItems();

    /// <summary>Asks the server for the first open room, without password or dance, that has a free dance seat.</summary>
    public void ButtonQuickAddRoom()
    {
        foreach (var room in Hall.RoomBriefInfoList)
        {
            if (room.PassWorld != 0 || room.State == 1) continue;
            if (!room.Sexs.Take(4).Contains(0)) continue;
            Requests.C2S_EnterLeisureRoom(room.RoomId, 0);
            return;
        }
    }

    /// <summary>Opens the password dialog for <paramref name="room"/>.</summary>
    public void ShowBattleRoomInputPasswordDialog(LeisureRoomBriefInfo room, Action<int> ok, Action no)
    {
        if (m_SelectPasswordDialog is not { } dialog) return;
        dialog.Show();
        dialog.SetDefRoomInfo(room, ok, no);
    }
}
