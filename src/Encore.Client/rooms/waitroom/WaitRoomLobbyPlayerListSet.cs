/*
 * Shows the hall's players and sends the invitation. The server's answer arrives in
 * OnInWaitRoomPlayerList, which shows the dialog and starts UpdateWaitLobbyPlayer; that method
 * fills rows one at a time, awaiting each head photo. ButtonPointerEvent reads the ticks from the
 * active rows, sends one request with their ids and hides the dialog. Rows are kept between lists
 * and matched to players by index, and _filling tells a running fill that a later one has begun.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Message;
using protocol;

namespace Encore;

/// <summary>
/// The host's list of the hall's players (opened by the answer 91): head photo and name per player, any number
/// ticked, one invitation (92) for all ticked. Hidden by scale 0 and listening from its start to its destruction.
/// A newer list stops a filling still running; ticks are not exclusive.
/// </summary>
public sealed class WaitRoomLobbyPlayerListSet : UIDialog, IWaitRoomDialog
{
    private WaitRoomFriendItem? _template;
    private Node? m_LobbyPlayerItemParent;
    private ButtonPointer? m_ButtonSend;
    private Button? _close;
    private readonly List<long> invPlayerIDList = new();
    private readonly List<WaitRoomFriendItem> mWaitRoomLobbyPlayerItemList = new();
    /// <summary>
    /// Number of the latest filling. Each fill keeps its own copy and stops once the two differ: if
    /// fill 1 awaits a photo when fill 2 starts, the field holds 2 and fill 1 returns without
    /// writing another name.
    /// </summary>
    private int _filling;

    public IReadOnlyList<WaitRoomFriendItem> Items => mWaitRoomLobbyPlayerItemList;

    /// <summary>The last filling, for tests.</summary>
    public Task? Filling { get; private set; }

    public bool IsOpen => Node.LocalScale != Vector3.Zero;

    public EWaitRoomDialogType DialogType => EWaitRoomDialogType.eLobbyPlayerList;

    private LeisureRoomBriefInfo? m_RoomInfo;

    public void SetDefRoom(LeisureRoomBriefInfo? room) => m_RoomInfo = room;

    protected override void InitUIComponent()
    {
        _template = Node.Find("Scroll View/LobbyPlayerItem")?.GetComponent<WaitRoomFriendItem>();
        m_LobbyPlayerItemParent = Node.Find("Scroll View/Viewport/Content");
        m_ButtonSend = Node.Find("Button_Send")?.GetComponent<ButtonPointer>();
        _close = Node.Find("ButtonClose")?.GetComponent<Button>();
    }

    protected override void RegisterUIEvent()
    {
        if (m_ButtonSend is { } send) send.OnButtonPointerClick += ButtonPointerEvent;
        ProtoclLobbyWaitRoom.SendCallback.OnInWaitRoomEvent += OnInWaitRoomPlayerList;
        _close?.OnClick.AddListener(Hide);
        Hide();
    }

    protected override void UnRegisterUIEvent()
    {
        ProtoclLobbyWaitRoom.SendCallback.OnInWaitRoomEvent -= OnInWaitRoomPlayerList;
        if (m_ButtonSend is { } send) send.OnButtonPointerClick -= ButtonPointerEvent;
        _close?.OnClick.RemoveAllListeners();
    }

    public void OnInWaitRoomPlayerList(MessageID id, object? msg)
    {
        // Both the id and the payload type must match, so a null message is ignored.
        if (id != MessageID.S2CGetLeisureHallPlayers || msg is not S2CGetLeisureHallPlayers list) return;
        Show();
        Filling = UpdateWaitLobbyPlayer(list.Players.ToArray());
    }

    public override void Show()
    {
        Node.LocalScale = Vector3.One;
        invPlayerIDList.Clear();
    }

    public override void Hide() => Node.LocalScale = Vector3.Zero;

    public async Task UpdateWaitLobbyPlayer(LeisureHallPlayer[] players)
    {
        int filling = ++_filling;
        // Turning the rows off first keeps surplus ones hidden when the new list is shorter: with
        // 5 rows and 3 players, the rows at index 3 and 4 stay off.
        foreach (var entry in mWaitRoomLobbyPlayerItemList) entry.Node.SetActive(false);
        for (int i = 0; i < players.Length; i++)
        {
            if (filling != _filling || _template is null || m_LobbyPlayerItemParent is null) return;
            WaitRoomFriendItem entry;
            if (i < mWaitRoomLobbyPlayerItemList.Count) entry = mWaitRoomLobbyPlayerItemList[i];
            else
            {
                entry = Node.Instantiate(_template.Node, m_LobbyPlayerItemParent).GetComponent<WaitRoomFriendItem>()!;
                entry.Node.LocalPosition = Vector3.Zero;
                entry.Node.LocalScale = Vector3.One;
                mWaitRoomLobbyPlayerItemList.Add(entry);
            }
            // Comes before the row is used because Select and FriendHeadImage work only once the
            // widgets are looked up; a tick left from an earlier list is then cleared.
            entry.EnsureCreated();
            entry.Select = false;
            entry.Node.SetActive(true);
            var p = players[i];
            if (entry.FriendHeadImage is { } head) await PublicTools.GetHeadPhoto(p.HeadPhoto, p.PlayerId, head, (PlayerSex)p.Sex);
            // Tested again after the await: a later fill may have taken over this row meanwhile,
            // and going on would put an old id and name on it.
            if (filling != _filling) return;
            entry.PlayerID = p.PlayerId;
            entry.FriendName = p.PlayerName;
        }
    }

    public void ButtonPointerEvent(Engine.Ui.Events.PointerEventData press)
    {
        invPlayerIDList.Clear();
        // ActiveSelf leaves out rows the current list does not use, which may still hold a tick
        // and the id of an earlier player.
        foreach (var entry in mWaitRoomLobbyPlayerItemList)
            if (entry.Node.ActiveSelf && entry.Select) invPlayerIDList.Add(entry.PlayerID);
        // With nothing ticked no request is sent, and the dialog closes all the same.
        if (invPlayerIDList.Count > 0)
        {
            var request = new C2SInviteToLeisureHall();
            request.PlayerIds.AddRange(invPlayerIDList);
            ProtoclLobbyWaitRoom.ReceiveRequest.C2S_InviteToLeisureHall(request);
            invPlayerIDList.Clear();
        }
        Hide();
    }

    public void RoomLobbyPlayerItemCallBack(WaitRoomFriendItem item)
    {
        // Looking the id up first keeps it in the list at most once, so repeated calls with the
        // same tick change nothing.
        bool listed = invPlayerIDList.Contains(item.PlayerID);
        if (item.Select && !listed) invPlayerIDList.Add(item.PlayerID);
        else if (!item.Select && listed) invPlayerIDList.Remove(item.PlayerID);
    }
}
