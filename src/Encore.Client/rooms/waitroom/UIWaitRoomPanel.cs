/*
 * Drives the wait room screen from entry to teardown. InitUIComponent collects nodes, seats and
 * dialogs; Show then starts ShowSequence, which waits for the scene's camera before it places the
 * own doll, the own seat and the other members. Buttons mostly send requests, and the seats change
 * later, when OnInWaitRoomEvent queues an event and Apply calls the setters here. Seats and
 * members count from 0 to 7, while requests and events number seats 1 to 8, so each crossing adds
 * or subtracts one. IsOpenOtherPanel, shared by several methods, blocks Hide while a side screen
 * covers the room.
 */
using System.Numerics;
using Encore.Client.Battle;
using Encore.Engine;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;
using protocol;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;
using Member = protocol.ProtoclLobbyRoom.PlayerAvatarInfo;
using Requests = protocol.ProtoclLobbyWaitRoom.ReceiveRequest;
using WaitRoom = protocol.ProtoclLobbyWaitRoom.SendCallback;

namespace Encore;

/// <summary>The role a member's plate and seat show.</summary>
public enum EPlayerState : byte
{
    eOwner = 0,
    eJoin = 1,
    eWatch = 2,
}

/// <summary>The wait room's side dialogs, in no fixed order under "WaitRoomSetting".</summary>
public enum EWaitRoomDialogType : byte
{
    eMusicSet = 0,
    eRoomSet = 1,
    eLobbyPlayerList = 2,
    eWatchInvitationSet = 3,
    eInvitationSet = 4,
    /// <summary>
    /// Stands for no dialog: the seat menu passes it to SetRoomDialog to close whichever dialog is
    /// open.
    /// </summary>
    eMax = 5,
}

/// <summary>The side screens a member may open over the room.</summary>
public enum EOpenPanelType : byte
{
    eBag = 0,
    eFriends = 1,
    eMission = 2,
}

/// <summary>A seat's value in a room's <c>Sexs</c>.</summary>
public enum ESex
{
    /// <summary>
    /// A locked seat, not a sex. SetPlayerItem marks a seat as occupied only for eBoy and eGril, so
    /// this value and eNull never seat a member there.
    /// </summary>
    eLock = -1,
    eNull = 0,
    /// <summary>
    /// This number and the next are compared with the sex column of the player table when
    /// SetHeadPicture looks for a default head, and are cast straight from the player's Gender, so
    /// they must keep their values.
    /// </summary>
    eBoy = 1,
    eGril = 2,
}

/// <summary>A side dialog of the wait room: shown and hidden by the room, told of the room it belongs to.</summary>
public interface IWaitRoomDialog
{
    /// <summary>
    /// The key by which SetRoomDialog and GetRoomDialogClass find a dialog; its place in the array
    /// says nothing about its kind.
    /// </summary>
    EWaitRoomDialogType DialogType { get; }

    void Show();

    void Hide();

    /// <summary>
    /// Called while the events are registered, with the first room of the brief list, or null when
    /// that list is empty.
    /// </summary>
    void SetDefRoom(LeisureRoomBriefInfo? room);
}

/// <summary>
/// One dance room before its dance: eight seats (four dance, four watch), the host's rights (music, stage, name and
/// password, seat locks, kicks, the start), readiness and the dance/watch switch, the members' dolls walking in the
/// room scene, and the room events applied one after another in arrival order. The server's room state is the record;
/// the screen only shows it and sends the player's requests.
/// </summary>
public sealed partial class UIWaitRoomPanel : UIBasePanel, IWaitRoomJoinBattlePlayerItemClick
{
    public const string RoomSceneName = LobbyWaitRoomRoad.SceneName;
    public const string RoomScenePath = LobbyWaitRoomRoad.SceneBundle;
    public const string KickedText = "您被房主请离了房间";
    public const float ReadyCheckSeconds = 0.1f;
    public const int CameraPollMs = 100;
    public const int CameraGiveUpMs = 30_000;
    public const string WatchText = "观战";
    public const string JoinText = "参战 ";
    public const string ActionTweenId = "action";

    /// <summary>
    /// The screen's static state sits in one object per runtime, so the static properties below go
    /// through St and hold no fields of their own.
    /// </summary>
    private sealed class Statics
    {
        public bool IsLobbyFunction, IsOpenOtherPanel, IsTaskJump, IsBagJump;
        public UIWaitRoomPanel? Instance;
    }

    private static readonly PerRuntime<Statics> s_statics = PerRuntime.Of<Statics>();

    private static Statics St => s_statics.Value!;

    /// <summary>The player is inside a wait room; the chat, task and bag screens read it.</summary>
    public static bool IsLobbyFunction { get => St.IsLobbyFunction; set => St.IsLobbyFunction = value; }

    /// <summary>A side screen (bag, friends, tasks) is open over the room, which then stays loaded but out of view.</summary>
    public static bool IsOpenOtherPanel { get => St.IsOpenOtherPanel; set => St.IsOpenOtherPanel = value; }

    /// <summary>
    /// While this or IsBagJump is set, OwnLeave does not show the lobby screen and also asks to
    /// leave the hall. ShowSequence clears both at its end.
    /// </summary>
    public static bool IsTaskJump { get => St.IsTaskJump; set => St.IsTaskJump = value; }

    public static bool IsBagJump { get => St.IsBagJump; set => St.IsBagJump = value; }

    /// <summary>The room's dance settings: the one object the rooms, the lobby and the battle share.</summary>
    public static RoomSetMusicInfo RoomMussicInfo => WaitRoom.RoomMussicInfo;

    /// <summary>
    /// Set in InitUIComponent and cleared in OnDestroy, so callers must expect null outside that
    /// span.
    /// </summary>
    public static UIWaitRoomPanel? Instance => St.Instance;

    public struct WaitRoomUI
    {
        public Image[] StarLevel;
        public ButtonPointer Button_Watch;
        public ButtonPointer Button_CloseWatch;
        public Node Obj_GameStart;
        public Node Obj_GameNoReady;
        public Node Obj_GameReady;
        public Text? TextReady_Start;
        public Node JoinBattle;
        public Node WatchBattle;
        public Node Toggle_BattleState;
        public ButtonPointer Button_BattleState;
        public Text Text_RoomNumber;
        public Text Text_RoomName;
        public Text Text_RoomMode;
        public Text Text_RoomMusicName;
        public ButtonPointer Button_Game;
        public Image Image_RoomLock;
        public Node ButtonPointer_EditorRoomName;
        public Node ButtonPointer_MusicSet;
        public ButtonPointer Button_Function;
        public ButtonPointer Button_Bag, Button_Friends, Button_Tasks;
        public Node obj_FunctionParent;
    }

    public struct RedNoticeArea
    {
        public Node? m_Function_Red, m_Task_Red, m_Friend_Red;
    }

    private ButtonPointer? m_Button_Back;
    private ButtonPointer? m_Button_Cancel;
    private WaitRoomUI m_WaitRoomUI;
    /// <summary>
    /// Holds only the dialogs that were found, in node order, so it may be shorter than five.
    /// Search it by DialogType, never by index.
    /// </summary>
    private IWaitRoomDialog[] m_IWaitRoomDialogArray = [];
    private Node? chatAreaContent;
    /// <summary>
    /// Indexes 0 to 3 are the dance seats and 4 to 7 the watch seats. The tests "Pos &gt; 3" and
    /// "Pos &lt; 4" on members rest on this split; events count from 1, so there the same test
    /// reads "Pos &gt; 4".
    /// </summary>
    private readonly WaitRoomBattleAndWatchItem[] m_WaitRoomJoinBattlePlayerItemArr = new WaitRoomBattleAndWatchItem[8];
    private RedNoticeArea m_RedNoticeStruct;
    /// <summary>
    /// Kept from one show to the next; WaitForRoomCamera checks that it still belongs to a scene
    /// before using it again.
    /// </summary>
    private Camera? _cam;
    private bool allReady = true;

    /// <summary>The last readiness test's answer.</summary>
    public bool AllReady => allReady;
    /// <summary>
    /// What the player's own start or ready button offers, which is not the same as a seat's
    /// BattleState. Change it through SetRoommCurrentState, or the three button looks no longer
    /// match it.
    /// </summary>
    private EWaitRoomJoinPlayerStatus m_RoomState = EWaitRoomJoinPlayerStatus.eAllHide;
    /// <summary>
    /// Set by NetWorkEvent and used up by the next ShowSequence, which then resets the casual games
    /// left over from the lost connection.
    /// </summary>
    private bool isDisconnected;
    /// <summary>
    /// Seconds gathered since the last host check, see OwnerCheckAllJoinPlayerIsReady.
    /// </summary>
    private float CheckAllJoinPlayerIsReadTime;

    public override E_UItype UIType => E_UItype.LobbyWaitRoom;

    /// <summary>The running show sequence, for callers (tests) that want to see it end.</summary>
    public Task? Showing { get; private set; }

    /// <summary>
    /// The index counts from 0 to 7; a seat number taken from an event needs one subtracted first.
    /// </summary>
    public WaitRoomBattleAndWatchItem Seat(int index) => m_WaitRoomJoinBattlePlayerItemArr[index];

    public EWaitRoomJoinPlayerStatus RoomState => m_RoomState;

    private static long SelfId => Login.PlayerInfo.PlayerId;

    private static string L(string text) => LocalizationString.GetLocalizationString(text);

    // ---------------------------------------------------------------- creation

    protected override void InitUIComponent()
    {
        St.Instance = this;
        m_Button_Back = Node.Find("Button_Back")?.GetComponent<ButtonPointer>();
        m_Button_Cancel = Node.Find("GameCancle/Button_Cancel")?.GetComponent<ButtonPointer>();
        m_WaitRoomUI = new WaitRoomUI
        {
            StarLevel = [_GetComponent<Image>("Top/_Text_StarLevel/Image"), _GetComponent<Image>("Top/_Text_StarLevel/Image (1)"), _GetComponent<Image>("Top/_Text_StarLevel/Image (2)")],
            Button_Watch = _GetComponent<ButtonPointer>("LeftTop/_Button_Watch"),
            Button_CloseWatch = _GetComponent<ButtonPointer>("LeftTop/_Button_CloseWatch"),
            Obj_GameStart = Node.Find("Bottom/Button_GameStart")!,
            Obj_GameNoReady = Node.Find("Bottom/Button_GameNoReady")!,
            Obj_GameReady = Node.Find("Bottom/Button_GameReady")!,
            TextReady_Start = Node.Find("Bottom/Button_GameReady/Text")?.GetComponent<Text>(),
            JoinBattle = Node.Find("LeftTop/JoinBattle")!,
            WatchBattle = Node.Find("LeftTop/WatchBattle")!,
            Toggle_BattleState = Node.Find("Bottom/Toggle_BattleState")!,
            Button_BattleState = _GetComponent<ButtonPointer>("Bottom/Toggle_BattleState"),
            Text_RoomNumber = _GetComponent<Text>("Top/_Text_RoomNumber"),
            Text_RoomName = _GetComponent<Text>("Top/_Text_RoomName"),
            Text_RoomMode = _GetComponent<Text>("Top/Text_RoomMode"),
            Text_RoomMusicName = _GetComponent<Text>("Top/Text_RoomMusicInfo"),
            Button_Game = _GetComponent<ButtonPointer>("Bottom/Button_Game"),
            Image_RoomLock = _GetComponent<Image>("Top/ImageRoomLock"),
            ButtonPointer_EditorRoomName = Node.Find("Top/ButtonPointer_EditorRoomName")!,
            ButtonPointer_MusicSet = Node.Find("Top/ButtonPointer_MusicSet")!,
            Button_Function = _GetComponent<ButtonPointer>("Right/_Button_Function"),
            Button_Bag = _GetComponent<ButtonPointer>("Right/ImageBG/_Button_Bag"),
            Button_Friends = _GetComponent<ButtonPointer>("Right/ImageBG/_Button_Friends"),
            Button_Tasks = _GetComponent<ButtonPointer>("Right/ImageBG/_Button_Tasks"),
            obj_FunctionParent = Node.Find("Right/ImageBG")!,
        };
        // Both groups name their nodes 0 to 3, so one pass fills two seats: i = 2 gives seat 2
        // from JoinBattle and seat 6 from WatchBattle.
        for (int i = 0; i < 4; i++)
        {
            m_WaitRoomJoinBattlePlayerItemArr[i] = _GetComponent<WaitRoomBattleAndWatchItem>("LeftTop/JoinBattle/LeftPlayItem" + i);
            m_WaitRoomJoinBattlePlayerItemArr[4 + i] = _GetComponent<WaitRoomBattleAndWatchItem>("LeftTop/WatchBattle/LeftPlayItem" + i);
        }
        // Runs only after all eight are found. Each seat gets its index and this panel, whose
        // JoinBattlePlayerItemClick expects that same index back.
        for (int i = 0; i < 8; i++) m_WaitRoomJoinBattlePlayerItemArr[i].Resset(i, this);
        // Looks at the first five children only; a child without a dialog component is skipped and
        // leaves no gap in the array.
        if (Node.Find("WaitRoomSetting") is { } settings)
            m_IWaitRoomDialogArray = settings.Children.Take(5).Select(c => c.GetComponent<IWaitRoomDialog>()).OfType<IWaitRoomDialog>().ToArray();
        foreach (var dialog in m_IWaitRoomDialogArray) (dialog as UIDialog)?.EnsureCreated();
        chatAreaContent = Node.Find("LeftBottom");
        // Optional: without this text a song still downloads, and ShowDownload just shows no
        // progress.
        m_Text_MusicDownload = Node.Find("Top/Text_MusicDownload")?.GetComponent<Text>();
        m_RedNoticeStruct = new RedNoticeArea
        {
            m_Function_Red = Node.Find("Right/_Button_Function/_Image_Red"),
            m_Task_Red = Node.Find("Right/ImageBG/_Button_Tasks/_Image_Red"),
            m_Friend_Red = Node.Find("Right/ImageBG/_Button_Friends/_Image_Red"),
        };
        // Paired with ReleaseCasual in OnDestroy.
        InitCasual();
    }

    protected override void RegisterUIEvent()
    {
        foreach (var b in new[] { m_WaitRoomUI.Button_Watch, m_WaitRoomUI.Button_CloseWatch, m_WaitRoomUI.Button_Game, m_WaitRoomUI.Button_Function,
                     m_WaitRoomUI.Button_Bag, m_WaitRoomUI.Button_Friends, m_WaitRoomUI.Button_Tasks })
            b.OnButtonPointerClick += OButtonPointerEvent;
        foreach (var n in new[] { m_WaitRoomUI.ButtonPointer_EditorRoomName, m_WaitRoomUI.ButtonPointer_MusicSet })
            if (n.GetComponent<ButtonPointer>() is { } b) b.OnButtonPointerClick += OButtonPointerEvent;
        // The dance/watch switch has its own handler, because OButtonPointerEvent picks its action
        // by node name and has no case for it.
        m_WaitRoomUI.Button_BattleState.OnButtonPointerClick += ToggleChangeBattleState;
        if (m_Button_Back is not null) m_Button_Back.OnButtonPointerClick += BackScene;
        // From here on the sources are static and would keep a destroyed panel reachable and
        // called, so each subscription needs its counterpart in UnRegisterUIEvent.
        WaitRoomSet.RoomLockState += ChangeRoomLoackState;
        WaitRoom.ChangeTitleEvent += ChangePlayTitle;
        WaitRoom.ChangeClothEvent += ChangePlayerCloth;
        Login.RedNoticeEvent += ShowRedNotice;
        foreach (var dialog in m_IWaitRoomDialogArray) dialog.SetDefRoom(Hall.RoomBriefInfoList.FirstOrDefault());
    }

    protected override void UnRegisterUIEvent()
    {
        // Undoes the four static subscriptions; the button handlers hang on the panel's own nodes.
        WaitRoomSet.RoomLockState -= ChangeRoomLoackState;
        WaitRoom.ChangeTitleEvent -= ChangePlayTitle;
        WaitRoom.ChangeClothEvent -= ChangePlayerCloth;
        Login.RedNoticeEvent -= ShowRedNotice;
    }

    protected override void OnEnable()
    {
        // Room events and battle events enter the same queue, so Apply handles them in one common
        // order of arrival. The subscription lasts only while the panel is enabled, and OnDisable
        // must remove the same three handlers.
        WaitRoom.OnInWaitRoomEvent += OnInWaitRoomEvent;
        ProtocolPaopaoBatttle.SendCallback.OnBattleEvent += OnInWaitRoomEvent;
        NetWorkManager.Instance?.MessageEvent.AddNetEventCallBack(NetWorkEvent);
    }

    protected override void OnDisable()
    {
        WaitRoom.OnInWaitRoomEvent -= OnInWaitRoomEvent;
        ProtocolPaopaoBatttle.SendCallback.OnBattleEvent -= OnInWaitRoomEvent;
        NetWorkManager.Instance?.MessageEvent.RmoveNetEventCallBack(NetWorkEvent);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // During destruction a seat may be missing or already gone, hence the test that
        // DestroyWaitRoom does without.
        foreach (var seat in m_WaitRoomJoinBattlePlayerItemArr) if (seat) seat.Clear();
        LogicDestory();
        ReleaseCasual();
        // Another panel may have registered itself by now; its entry must not be wiped by the end
        // of this one.
        if (ReferenceEquals(St.Instance, this)) St.Instance = null;
    }

    public override void ShowAnimation() { }

    public override void CloseAnimation() { }

    // ---------------------------------------------------------------- show

    public override void Show()
    {
        base.Show();
        // Not awaited: Show returns while the room is still being filled, and a caller that needs
        // the finished room awaits Showing.
        Showing = ShowSequence();
    }

    private async Task ShowSequence()
    {
        // Comes before all else, since the steps after it work in the room scene. On failure the
        // player asks to leave, and the teardown follows when the leave event reaches OwnLeave.
        if (!await WaitForRoomCamera())
        {
            Log.Error($"UIWaitRoomPanel: the room scene's camera did not appear in {CameraGiveUpMs / 1000} s; leaving the room");
            ProtoclLobbyRoom.ReceiveRequest.C2S_LeaveLeisureRoom();
            return;
        }
        CasualCameraReady();
        foreach (var dialog in m_IWaitRoomDialogArray) dialog.Hide();
        await CreateOwnDoll();
        IsLobbyFunction = true;
        SoundMnager.Instance?.ResmeSoundBGM();
        CasualGameInit();
        m_WaitRoomUI.obj_FunctionParent.SetActive(false);
        Requests.C2S_GetLeisureHallMusicRecord();
        protocol.ProtocolChat.SendCallback.CleanRoomChatRecord();
        SaveModelCamera();
        m_WaitRoomUI.JoinBattle.SetActive(true);
        m_WaitRoomUI.WatchBattle.SetActive(false);
        m_WaitRoomUI.Button_Watch.Node.SetActive(true);
        m_WaitRoomUI.Button_CloseWatch.Node.SetActive(false);
        // Left running on purpose of the flow: the header texts are set before its first wait,
        // while loading the song may include a download that must not hold up the seats.
        _ = UpdateWaitRoomInfo();
        // The own seat and rights are in place before the other members are created.
        await UpdateSelfRoomInfo();
        // The wait sign is taken away in the finally, so a member that fails to load cannot leave
        // it covering the screen.
        NetServices.Ui.ShowNetWait(true, false);
        try { await CreateRoomOtherAvatars(); }
        finally { NetServices.Ui.ShowNetWait(false, false); }
        // Follows the filling of the seats, because SetPlayerItem sets LockItem to false on the
        // seat it fills.
        UpdateRoomSexAndLock();
        UpdateWatchPlayerCount();
        ShowRedNotice();
        if (isDisconnected)
        {
            Menu?.GameStateReset(true);
            isDisconnected = false;
        }
        // Brings the panel back in case OpenOtherPanel had moved it out of view.
        if (Node.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
        IsTaskJump = false;
        IsBagJump = false;
        SetHudRoot(true);
        // Doll physics starts two seconds after the room is shown; StartDance turns it off again.
        await Runtime.Current.Delay(2000);
        Game.Instance?.EnableArtistDollPhysics(true);
    }

    /// <summary>Polls for the room scene's camera every 100 ms; false when it has not come after 30 s.</summary>
    private async Task<bool> WaitForRoomCamera()
    {
        // Looks first and waits afterwards, so a camera already there costs no delay. The last
        // look comes at waited = 30000, after 300 waits of 100 ms.
        for (int waited = 0; ; waited += CameraPollMs)
        {
            // A camera from an earlier visit counts only while its node is in a loaded scene;
            // otherwise it is searched for again by tag.
            if (_cam is { } cam && cam.Node.Scene is not null) return true;
            _cam = Runtime.Current.Scenes.FindWithTag(CameraTag.LobbyWaitRoomCamera)?.GetComponent<Camera>();
            if (_cam is not null) return true;
            if (waited >= CameraGiveUpMs) return false;
            await Runtime.Current.Delay(CameraPollMs);
        }
    }

    private static void CasualGameInit()
    {
        protocolMiniGame.SendCallback.IsCanDice = true;
        protocolMiniGame.SendCallback.IsShowResult = false;
    }

    /// <summary>The room header: the room music, name, number, mode and difficulty stars.</summary>
    private async Task UpdateWaitRoomInfo()
    {
        var music = RoomMussicInfo;
        var room = Hall.CurrentRoom;
        SetRoomName(room?.RoomName ?? "");
        SetRoomID(Hall.CurrentSelectRoomID);
        SetRoomGameMode((ERoomDanceMode)music.GameMode);
        SetRoomGameLevel((ERoomGameLevel)music.GameLevel);
        // On entry each player takes the host's route, so guests also see the song's name and hear
        // it. Later changes are split by role in ChangeMusicAndScene.
        await OnwerChangeRoomMusic(music.MusciID);
    }

    /// <summary>The own seat, plate and rights: host (start look, crown, edit button) or dancer or watcher.</summary>
    private async Task UpdateSelfRoomInfo()
    {
        var self = Hall.PlayerAvatarInfoList.FirstOrDefault(m => m.Avatar.PlayerId == SelfId);
        if (self is null)
        {
            Log.Error("UIWaitRoomPanel: the player is not among the room's members");
            return;
        }
        // The own doll is placed before CreatHeadPart makes the plate and SetPlayerItem fills the
        // seat.
        await PlaceOwnDoll(self);
        RoomLock = IsFourDigits(Hall.CurrentRoom?.PassWorld ?? 0);
        string name = Login.PlayerInfo.PlayerName;
        var sex = (ESex)(int)Player.Instance.Gender;
        if (Player.Instance.SelfOwner)
        {
            SetRoommCurrentState(EWaitRoomJoinPlayerStatus.eCanStart);
            await CreatHeadPart(SelfId, Login.PlayerInfo.TitleID, name, EPlayerState.eOwner);
            await SetPlayerItem(SelfId, sex, self.Pos, name, EPlayerState.eOwner);
            UpdateRoomSetAuthority(true);
            // The host is not offered the dance/watch switch. A player who becomes host later
            // loses it in OwnerCheckAllJoinPlayerIsReady.
            m_WaitRoomUI.Toggle_BattleState.SetActive(false);
            return;
        }
        m_WaitRoomUI.Toggle_BattleState.SetActive(true);
        // Pos counts from 0 here: 3 is the last dance seat and 4 the first watch seat.
        var state = self.Pos < 4 ? EPlayerState.eJoin : EPlayerState.eWatch;
        await CreatHeadPart(SelfId, Login.PlayerInfo.TitleID, name, state);
        await SetPlayerItem(SelfId, sex, self.Pos, name, state);
        // A watcher has no ready button at all; a dancer starts unready.
        SetRoommCurrentState(self.Pos > 3 ? EWaitRoomJoinPlayerStatus.eAllHide : EWaitRoomJoinPlayerStatus.eNo_Ready);
        UpdateRoomSetAuthority(false);
        ChangeBattleState(self.Pos <= 3);
    }

    /// <summary>
    /// The password is a number, so only its written length is tested: 1234 gives true, while 0 (no
    /// password) and 123 give false.
    /// </summary>
    private static bool IsFourDigits(int password) => password.ToString(System.Globalization.CultureInfo.InvariantCulture).Length == 4;

    /// <summary>
    /// Fills the seat <paramref name="pos"/> with a member: kind, occupancy, crown, id and name at once, then the
    /// head picture (the awaited part). A failing picture is logged and leaves the rest of the seat filled.
    /// </summary>
    public async Task SetPlayerItem(long playerID, ESex type, int pos, string name, EPlayerState owner)
    {
        // A position outside 0 to 7 is ignored without a log entry.
        if (pos < 0 || pos >= m_WaitRoomJoinBattlePlayerItemArr.Length || m_WaitRoomJoinBattlePlayerItemArr[pos] is not { } item) return;
        Task picture = Task.CompletedTask;
        // For other values only the id and name below are written and HasPlayer stays as it was.
        // This is why seat searches elsewhere test HasPlayer together with PlayerID.
        if (type is ESex.eBoy or ESex.eGril)
        {
            try
            {
                item.BattleType = pos > 3 ? EBattleItemType.eWatch : EBattleItemType.eJoin;
                item.HasPlayer = true;
                item.LockItem = false;
                // Null when the member is not in the room's list; the seat still counts as
                // occupied.
                item.Avatar = Hall.PlayerAvatarInfoList.FirstOrDefault(m => m.Avatar.PlayerId == playerID)?.Avatar;
                item.Owner = owner == EPlayerState.eOwner;
                picture = SetHeadPicture(item, playerID, type);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("SetPlayerItem: " + e.Message);
            }
        }
        // Written before the picture is awaited, because SetHeadPicture compares this id when a
        // default head arrives and drops the picture if the seat holds someone else by then.
        item.PlayerID = playerID;
        item.PlayerName = name;
        await picture;
    }

    /// <summary>The own seat drawn again as the host's seat, after the player became host.</summary>
    private Task UpdatePlayerItem(long newRoomOwnerID)
    {
        var self = Hall.PlayerAvatarInfoList.FirstOrDefault(m => m.Avatar.PlayerId == newRoomOwnerID);
        // Without a member entry there is no position to draw at, so the seat stays as it is.
        if (self is null) return Task.CompletedTask;
        return SetPlayerItem(newRoomOwnerID, (ESex)(int)Player.Instance.Gender, self.Pos, Login.PlayerInfo.PlayerName, EPlayerState.eOwner);
    }

    // ---------------------------------------------------------------- header

    public bool IsSelfOwner() => Player.Instance.SelfOwner;

    /// <summary>The host's id: the member whose host flag is set (so a host change by 40 shows), else the player when host.</summary>
    public long Owner() =>
        Hall.PlayerAvatarInfoList.FirstOrDefault(m => m.Owner)?.Avatar.PlayerId
        ?? (Player.Instance.SelfOwner ? SelfId : Hall.SelectOutRoomInfo?.HostPlayerId ?? 0);

    /// <summary>
    /// The mark's Enabled flag is the only store of this value. It is set from the password on
    /// entry and on a name or password change, and by the room dialog's event.
    /// </summary>
    public bool RoomLock { get => m_WaitRoomUI.Image_RoomLock.Enabled; set => m_WaitRoomUI.Image_RoomLock.Enabled = value; }

    public void ChangeRoomLoackState(bool v) => RoomLock = v;

    public string GetRoomName() => Hall.CurrentRoom?.RoomName ?? "";

    public void SetRoomID(int id) => m_WaitRoomUI.Text_RoomNumber.Content = id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void SetRoomName(string name) => m_WaitRoomUI.Text_RoomName.Content = name;

    public void SetRoomGameMode(ERoomDanceMode mode)
    {
        // Writes into the shared settings as well as the header, so the lobby and the battle see
        // the new mode too.
        RoomMussicInfo.GameMode = (int)mode;
        m_WaitRoomUI.Text_RoomMode.Content = GetModeNameForRoomGameMode(mode);
    }

    public static string GetModeNameForRoomGameMode(ERoomDanceMode mode) => mode == ERoomDanceMode.ePaopao ? L("泡泡模式") : "";

    public void SetRoomGameLevel(ERoomGameLevel level)
    {
        RoomMussicInfo.GameLevel = (int)level;
        SetRoomStartLevel((int)level);
    }

    public void SetRoomStartLevel(int starCount)
    {
        // A count of 2 lights the first two stars; 0 lights none, and a count above the number of
        // stars lights them all. Only the stars are drawn here, the stored level is left to the
        // caller.
        for (int i = 0; i < m_WaitRoomUI.StarLevel.Length; i++) m_WaitRoomUI.StarLevel[i].Enabled = i < starCount;
    }

    /// <summary>
    /// Only the edit button depends on being host; the music button stays visible for guests, whose
    /// choice is a private preview.
    /// </summary>
    public void UpdateRoomSetAuthority(bool value) => m_WaitRoomUI.ButtonPointer_EditorRoomName.SetActive(value);

    /// <summary>Locks the seats the room record marks -1; it never unlocks one.</summary>
    public void UpdateRoomSexAndLock()
    {
        int id = Hall.CurrentSelectRoomID;
        Log.Info("当前房间号码：" + id);
        if (Hall.RoomBriefInfoList.FirstOrDefault(r => r.RoomId == id) is not { } room) return;
        // The record may list fewer than eight seats; with five entries only seats 0 to 4 are
        // looked at.
        for (int i = 0; i < Math.Min(8, room.Sexs.Count); i++)
            if (room.Sexs[i] == (int)ESex.eLock) m_WaitRoomJoinBattlePlayerItemArr[i].LockItem = true;
    }

    public void UpdateWatchPlayerCount()
    {
        // Counted from the member list, not from the seats, so call this after a change to that
        // list. Both buttons get the number because only one of them is visible at a time.
        string count = Hall.PlayerAvatarInfoList.Count(m => m.Pos > 3).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var button in new[] { m_WaitRoomUI.Button_CloseWatch, m_WaitRoomUI.Button_Watch })
            if (button.Node.Find("_Text_WatchCount")?.GetComponent<Text>() is { } text) text.Content = count;
    }

    /// <summary>True: the player dances and is offered watching; false: the reverse.</summary>
    public void ChangeBattleState(bool value)
    {
        var toggle = m_WaitRoomUI.Toggle_BattleState;
        if (toggle.Find("Label")?.GetComponent<Text>() is { } label) label.Content = value ? L(WatchText) : L("参战") + " ";
        toggle.Find("Checkmark")?.SetActive(value);
        toggle.Find("Background")?.SetActive(!value);
    }

    /// <summary>
    /// Only sends the request. The switch, the seat and the plate turn over when the
    /// S2CChangePlayState event for the own id is applied.
    /// </summary>
    public void ToggleChangeBattleState(PointerEventData e) => Requests.C2S_ChangePayerState();

    // ---------------------------------------------------------------- readiness and the start

    public EWaitRoomJoinPlayerStatus GetRoommCurrentState() => m_RoomState;

    public void SetRoommCurrentState(EWaitRoomJoinPlayerStatus state)
    {
        // Stored even for a state that has no look below; in that case the buttons stay as they
        // were.
        m_RoomState = state;
        (bool start, bool ready, bool noReady)? looks = state switch
        {
            EWaitRoomJoinPlayerStatus.eNo_Ready => (false, false, true),
            EWaitRoomJoinPlayerStatus.eReady => (false, true, false),
            EWaitRoomJoinPlayerStatus.eCanStart => (true, false, false),
            EWaitRoomJoinPlayerStatus.eAllHide => (false, false, false),
            _ => null,
        };
        if (looks is not { } l) return;
        m_WaitRoomUI.Obj_GameStart.SetActive(l.start);
        m_WaitRoomUI.Obj_GameReady.SetActive(l.ready);
        m_WaitRoomUI.Obj_GameNoReady.SetActive(l.noReady);
    }

    public int GetBattlePlayerCount()
    {
        // Counts occupied dance seats on the screen, whereas GetAllJoinPlayerIsReady reads the
        // member list.
        int count = 0;
        for (int i = 0; i < 4; i++)
            if (m_WaitRoomJoinBattlePlayerItemArr[i].HasPlayer) count++;
        return count;
    }

    /// <summary>Every dancer but the host is ready; watchers never count.</summary>
    public bool GetAllJoinPlayerIsReady()
    {
        allReady = true;
        foreach (var m in Hall.PlayerAvatarInfoList)
        {
            // Skips the host, the watchers and those whose State is not 0, that is, the ready
            // ones. With the host at 0, a ready dancer at 1 and an unready one at 2, the third
            // entry makes the answer false.
            if (m.Owner || m.Pos > 3 || m.State != 0) continue;
            allReady = false;
            return false;
        }
        return true;
    }

    public void OwnerCheckAllJoinPlayerIsReady()
    {
        // Called each frame but acts about ten times a second: with frames of 0.04 s the sum reads
        // 0.04, 0.08, 0.12, and the third frame does the check.
        CheckAllJoinPlayerIsReadTime += Time.DeltaTime;
        if (CheckAllJoinPlayerIsReadTime < ReadyCheckSeconds) return;
        if (IsSelfOwner())
        {
            // ChangeRoomOwner does not touch the switch, so it disappears for a new host here, at
            // the next check.
            if (m_WaitRoomUI.Toggle_BattleState.ActiveSelf) m_WaitRoomUI.Toggle_BattleState.SetActive(false);
            // Replaces whatever state the host had, so the eCanStart set on a host change lasts
            // only until this check finds a dancer unready.
            SetRoommCurrentState(MayStart() ? EWaitRoomJoinPlayerStatus.eCanStart : EWaitRoomJoinPlayerStatus.eAllHide);
        }
        // Reset to zero for guests too, and the surplus over 0.1 s is dropped, so the interval is
        // a minimum and not an exact beat.
        CheckAllJoinPlayerIsReadTime = 0;
    }

    /// <summary>
    /// The server's start rule: one dancer alone may always start, more start once every dancer but the host is
    /// ready; with every dance seat empty there is no dance to start.
    /// </summary>
    private bool MayStart()
    {
        int dancers = GetBattlePlayerCount();
        // With one dancer the readiness test is not run at all, so AllReady keeps its earlier
        // answer. Two dancers with one guest unready give false, and so do zero dancers.
        return dancers == 1 || (dancers > 1 && GetAllJoinPlayerIsReady());
    }

    private void GameButton()
    {
        switch (m_RoomState)
        {
            case EWaitRoomJoinPlayerStatus.eCanStart:
                // The start may wait for a download, so StartWhenSongIsHere checks the host right
                // and eCanStart once more before it sends anything.
                _ = StartWhenSongIsHere();
                return;
            case EWaitRoomJoinPlayerStatus.eReady:
                // The button changes at once, ahead of the server. The seat and plate marks follow
                // with the ready event, and ChangeReadyState does not set m_RoomState, so this
                // press is what keeps the button right.
                SetRoommCurrentState(EWaitRoomJoinPlayerStatus.eNo_Ready);
                Requests.C2S_ChangeReadyState(new C2SChangeReadyState { State = 0 });
                return;
            case EWaitRoomJoinPlayerStatus.eNo_Ready:
                SetRoommCurrentState(EWaitRoomJoinPlayerStatus.eReady);
                Requests.C2S_ChangeReadyState(new C2SChangeReadyState { State = 1 });
                return;
        }
    }

    protected override void Update()
    {
        OwnerCheckAllJoinPlayerIsReady();
        UpdateOwnCoupleWalk();
        UpdateDolls();
        UpdateGames();
    }

    // ---------------------------------------------------------------- seat menu

    public void JoinBattlePlayerItemClick(EBattleItemType type, int index)
    {
        if (index is < 0 or > 7) return;
        var seat = m_WaitRoomJoinBattlePlayerItemArr[index];
        // The own seat has no menu.
        if (seat.PlayerID == SelfId && seat.HasPlayer) return;
        var at = seat.Node;
        // The host gets one of three menus: unlock for a locked seat, befriend or kick for an
        // occupied one, invite or lock for an empty one.
        if (IsSelfOwner())
        {
            if (seat.LockItem)
            {
                WaitRoomUnLockItemAction.Show(at, L("解锁"), () =>
                {
                    // Requests number seats from 1, so seat index 4, the first watch seat, is sent
                    // as 5. LockPosition takes the one off again when the event comes back.
                    Requests.C2S_LockPosition(new C2SLockPosition { Pos = seat.Pos + 1, Lock = 0 });
                    Log.Info($"观战{seat.Pos + 1}位置就解锁");
                });
            }
            else if (seat.HasPlayer)
            {
                // Copied now, since the menu's action runs later, when the seat may already hold
                // another member or none.
                long target = seat.PlayerID;
                WaitRoomLockItemAction.Show(at, L("加好友"), L("踢出"), () => Requests.C2S_FriendOperator(target), () =>
                {
                    SetRoomDialog(EWaitRoomDialogType.eMax);
                    Requests.C2SKickOutMember(new C2SKickOutMember { Pos = index + 1 });
                });
            }
            else
            {
                // Inviting starts by asking for the players in the hall; locking sends the seat
                // number and leaves the mark to the S2CLockPosition event.
                WaitRoomLockItemAction.Show(at, L("邀请"), L("锁定"), () => Requests.C2S_GetLeisureHallPlayers(new C2SGetLeisureHallPlayers()), () =>
                {
                    SetRoomDialog(EWaitRoomDialogType.eMax);
                    Requests.C2S_LockPosition(new C2SLockPosition { Pos = index + 1, Lock = 1 });
                });
            }
            return;
        }
        // A guest can only send a friend request, so empty and locked seats do nothing for him.
        if (seat.HasPlayer)
        {
            long target = seat.PlayerID;
            WaitRoomUnLockItemAction.Show(at, L("加好友"), () => Requests.C2S_FriendOperator(target));
        }
    }

    // ---------------------------------------------------------------- buttons and dialogs

    public UIDialog? GetRoomDialogClass(EWaitRoomDialogType type) => m_IWaitRoomDialogArray.FirstOrDefault(d => d.DialogType == type) as UIDialog;

    public void SetRoomDialog(EWaitRoomDialogType type)
    {
        foreach (var dialog in m_IWaitRoomDialogArray)
        {
            if (dialog.DialogType == type) dialog.Show();
            else dialog.Hide();
        }
    }

    public void OButtonPointerEvent(PointerEventData e)
    {
        // Works by the pressed node's name, so renaming a button node in the layout silently
        // disconnects it here. Unknown names and a missing press do nothing.
        switch (e.PointerPress?.Name)
        {
            case "_Button_Watch": ShowWatchers(true); break;
            case "_Button_CloseWatch": ShowWatchers(false); break;
            case "_Button_Function": m_WaitRoomUI.obj_FunctionParent.SetActive(!m_WaitRoomUI.obj_FunctionParent.ActiveSelf); break;
            case "ButtonPointer_MusicSet": SetRoomDialog(EWaitRoomDialogType.eMusicSet); break;
            case "ButtonPointer_EditorRoomName":
                if (GetRoomDialogClass(EWaitRoomDialogType.eRoomSet) is WaitRoomSet set) set.Show(m_WaitRoomUI.Text_RoomName.Content);
                break;
            case "Button_Game": GameButton(); break;
            case "_Button_Bag":
                // A flag left over from an earlier task jump would make OwnLeave skip the lobby
                // screen, so it is cleared before the bag or the tasks open.
                IsTaskJump = false;
                _ = OpenOtherPanel(E_UItype.Bag, 1, savePose: true);
                break;
            case "_Button_Friends":
                _ = OpenOtherPanel(E_UItype.Friend, 3, savePose: false);
                break;
            case "_Button_Tasks":
                IsTaskJump = false;
                // The task window opens over the room once the quest list is here.
                protocol.ProtoclTask.SendCallback.OpenWithTaskData(() => _ = OpenOtherPanel(E_UItype.Task, 2, savePose: true));
                break;
        }
    }

    private void ShowWatchers(bool watchers)
    {
        m_WaitRoomUI.Button_Watch.Node.SetActive(!watchers);
        m_WaitRoomUI.JoinBattle.SetActive(!watchers);
        m_WaitRoomUI.Button_CloseWatch.Node.SetActive(watchers);
        m_WaitRoomUI.WatchBattle.SetActive(watchers);
    }

    /// <summary>
    /// A side screen over the room: the room stays loaded, moved out of view, its cameras off and dolls hidden. Only
    /// a screen that opened takes the room's place (and is told to the others, 57); one that cannot be made leaves
    /// the player in the room as it was.
    /// </summary>
    private async Task OpenOtherPanel(E_UItype type, int function, bool savePose)
    {
        // Must come before the wait below, during which the doll can still move; BackLobbyPanel
        // puts it back from this record.
        if (savePose) SaveOwnPose();
        // Everything that changes the room comes after this test, so a screen that fails to open
        // needs nothing undone.
        if (UIManager.Instance is not { } ui || !await ui.TryShowUIPanel(type, false)) return;
        Requests.C2S_SyncOpenFunction(function);
        // Moved aside and not hidden, because Hide would remove the plates and close the running
        // game. BackLobbyPanel and ShowSequence set the position back to zero.
        if (Node.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(20000, 0);
        EnableRoomCameras(false);
        // From now on Hide returns at once, until BackLobbyPanel or one of the leaving paths
        // clears the flag.
        IsOpenOtherPanel = true;
        SetHudRoot(false);
        SetAllDollState(false);
    }

    private void EnableRoomCameras(bool value)
    {
        if (_cam is null) return;
        _cam.Enabled = value;
        // The list begins with the camera on the node itself, so skipping one leaves the first
        // camera below it.
        if (_cam.Node.GetComponentsInChildren<Camera>().Skip(1).FirstOrDefault() is { } second) second.Enabled = value;
        // The model camera runs opposite to the room's: on while a side screen is open, off in the
        // room.
        if (CameraManager.Instance?.ModelCamera is { } model) model.Enabled = !value;
    }

    /// <summary>Back from the bag, tasks or friends: cameras on, the own doll where it stood, the room in view again.</summary>
    public void BackLobbyPanel(EOpenPanelType type)
    {
        // Undoes OpenOtherPanel step by step; a change added to one of the two needs its
        // counterpart in the other.
        EnableRoomCameras(true);
        UIManager.Instance?.SetUIBG(null);
        RestoreOwnPose(type);
        ShowRedNotice();
        if (Node.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
        SetAllDollState(true);
        IsOpenOtherPanel = false;
        SetHudRoot(true);
    }

    public void ShowRedNotice()
    {
        Log.Info("UITaskPanel ShowRedNotice");
        var news = Login.RedNotice;
        // News 9 lights the friends mark and 10 the task mark. The function button shows either,
        // since both buttons sit in the bar it folds away and their own marks are hidden with it.
        bool friend = news.Contains(9), task = news.Contains(10);
        m_RedNoticeStruct.m_Friend_Red?.SetActive(friend);
        m_RedNoticeStruct.m_Task_Red?.SetActive(task);
        m_RedNoticeStruct.m_Function_Red?.SetActive(friend || task);
    }

    // ---------------------------------------------------------------- leaving

    public void BackScene(PointerEventData e) => OtherReturn(true);

    public void OtherReturn(bool isShow)
    {
        // Stored before the request goes out. Nothing is torn down here; OwnLeave does that when
        // the leave event for the own id is applied.
        WaitRoom.IsNormalReturn = isShow;
        ProtoclLobbyRoom.ReceiveRequest.C2S_LeaveLeisureRoom();
    }

    public void JumpOutWaitPanel() => OtherReturn(true);

    public override void Hide()
    {
        // A side screen over the room must not end it. OwnLeave and OwnKick therefore clear the
        // flag before the panel is hidden.
        if (IsOpenOtherPanel) return;
        base.Hide();
        // Gives back what SaveModelCamera stored in ShowSequence.
        RestoreModelCamera();
        IsLobbyFunction = false;
        IsOpenOtherPanel = false;
        RemoveAllHud();
        CloseMiniGame();
        WaitRoomLockItemAction.HideUI();
        WaitRoomUnLockItemAction.HideUI();
        Game.Instance?.ClearMemory();
    }

    /// <summary>The room's end: every doll and plate gone, every seat empty, the flag cleared, the own room doll destroyed.</summary>
    public void DestroyWaitRoom()
    {
        // Neither hides the panel nor unloads the scene: each caller does that itself, in the
        // order its own way out needs.
        DestroyDolls();
        foreach (var seat in m_WaitRoomJoinBattlePlayerItemArr) seat.Clear();
        IsLobbyFunction = false;
    }

    public void OwnerPlayerExit() => DestroyWaitRoom();

    /// <summary>
    /// Dolls only. OnDestroy uses this and clears the seats itself, testing each one first.
    /// </summary>
    public void LogicDestory() => DestroyDolls();

    /// <summary>A lost connection: the room is torn down and the player sent to log in again.</summary>
    public void NetWorkEvent(NetEventType type)
    {
        if (type != NetEventType.Disconnected) return;
        Game.Instance?.Pause();
        // Outlives this teardown and tells the next ShowSequence to reset the casual games.
        isDisconnected = true;
        // The screens' "action" tweens are played back and forth and stay; every other one ends where it was going.
        Engine.Tweening.Tweens.Runner.KillAllExcept(ActionTweenId, complete: true);
        // The dolls and seats go first, then the screens above them are hidden and the panel stack
        // is emptied.
        DestroyWaitRoom();
        var ui = UIManager.Instance;
        ui?.HideAllUI(true);
        ui?.ClearPushPanel();
        ui?.HideUIPanel(E_UItype.LobbyWaitRoom);
        Log.Error("网络连接断开");
        var guide = NetServices.Game.GameGuideData;
        // In this guide group no message is shown, and so the callback below, which leads to the
        // login screen, does not run either.
        if (guide.IsGuide && guide.GuideGroupId == 101) return;
        MessageBox.Show(L("网络异常"), () =>
        {
            // Runs only when the player answers the message, so until then the login screen is not
            // asked for.
            Game.Instance?.NetError(E_UItype.UserLogin);
            Hide();
        });
    }
}
