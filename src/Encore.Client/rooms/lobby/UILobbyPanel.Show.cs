using System.Numerics;
using Encore.Client.Battle;
using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Rendering;
using Encore.Engine.Ui.Events;
using Message;
using Cloth = protocol.ProtoclCloth.SendCallback;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;
using Requests = protocol.ProtoclLobbyRoom.ReceiveRequest;
using WaitRoom = protocol.ProtoclLobbyWaitRoom.SendCallback;
using WaitRoomRequests = protocol.ProtoclLobbyWaitRoom.ReceiveRequest;

namespace Encore;

/// <summary>Showing the lobby (header, grid, backdrop, doll), its reactions to the server and the ways out.</summary>
public sealed partial class UILobbyPanel
{
    public const string BackgroundTexture = "image/MainBG";
    public const string InviteText = "{0}邀请您进入大厅跳舞房间";

    /// <summary>The doll stands at this share of the screen's width.</summary>
    public const float DollXFactor = 0.24f;

    /// <summary>How far down the window the doll's feet stand: above the chat strip along the bottom left.</summary>
    public const float DollFootFactor = 0.83f;

    private Camera? m_ModelCamera;
    private Task? m_DollBuild;

    private sealed class Holder { public UILobbyPanel? Value; }

    private static readonly PerRuntime<Holder> s_instance = PerRuntime.Of<Holder>();

    public static UILobbyPanel? Instance { get => s_instance.Value!.Value; private set => s_instance.Value!.Value = value; }

    /// <summary>The running show sequence, for callers (tests) that want to see it end.</summary>
    public Task? Showing { get; private set; }

    public override void Show()
    {
        if (UiLinks.Guide().IsFunctionGuide) UIManager.Instance?.ShowGuideMask(true);
        base.Show();
        UIManager.Instance?.HideBackgrounds();
        SetUserInfo();
        CreateLobbyRoomItems();
        FitBackdrop();
        _ = LoadBgTexture();
        Showing = ShowDoll();
    }

    /// <summary>Stretches the hall picture over the doll camera's whole view, and the clouds over its upper part.</summary>
    private void FitBackdrop()
    {
        if (m_ModelCamera is not { } camera) return;
        var (width, height) = camera.SurfaceSize;
        // The camera sits in the scaled screen tree: its children are sized in its own units.
        float units = camera.Node.LossyScale.Y is > 0 and var s ? s : 1f;
        float h = camera.OrthographicSize * 2 / units, w = h * width / Math.Max(1, height);
        if (camera.Node.Find("Backdrop") is { } hall) hall.LocalScale = new Vector3(w * 1.02f, h * 1.02f, hall.LocalScale.Z);
        if (camera.Node.Find("Sky") is { } sky)
        {
            sky.LocalScale = new Vector3(w * 1.02f, h * 0.62f, sky.LocalScale.Z);
            sky.LocalPosition = sky.LocalPosition with { Y = h * 0.19f };
        }
    }

    public override void Hide()
    {
        Player.Instance.LobbyDoll?.Hide();
        base.Hide();
        if (UiLinks.Guide().IsFunctionGuide) GuideTips.Instance.RemoveLayer(false);
    }

    private async Task ShowDoll()
    {
        try
        {
            if (Player.Instance.LobbyDoll is null) await (m_DollBuild is { IsCompleted: false } running ? running : m_DollBuild = BuildLobbyDoll());
            if (Player.Instance.LobbyDoll is ArtistDoll doll && Node != null)
            {
                // The wait room knows the player's own doll by this name.
                if (doll.CharacterObject is { } body) WaitRoom.LobbyDollName = body.Name;
                doll.DollBodyAnimator?.SetTrigger(Player.Instance.Gender == PlayerSex.Girl ? "Girl_Idl" : "Boy_Idle");
                doll.Show(IsShow);
                if (DragModel is UIModelDrag drag) drag.Target = doll.CharacterObject;
                // Back from a room by another way than its own back button: the doll stays hidden once.
                if (!WaitRoom.IsNormalReturn)
                {
                    doll.Show(false);
                    WaitRoom.IsNormalReturn = true;
                }
            }
            Game.Instance?.EnableArtistDollPhysics(true);
            await Runtime.Current.Delay(1000);
            if (UiLinks.Guide().IsFunctionGuide && IsShow)
            {
                // The hall's guide goes on from its third row, on this screen.
                GuideTips.Instance.panelName = "LobbyRoom";
                GuideTips.Instance.SetFunctionGuide(2);
            }
            await LoadPlayerHeadIcon();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("lobby: " + e.Message);
        }
    }

    /// <summary>The lobby's own doll in the player's outfit, standing left of the grid, filmed by the panel's camera.</summary>
    private async Task BuildLobbyDoll()
    {
        if (CharacterManager.Instance is not { } manager) return;
        var ids = Cloth.GetClothByUUID(Cloth.GetCurrentGroup().ClothIds);
        if (ids.Count == 0 && Cloth.DefultClothList.TryGetValue(Player.Instance.Gender, out var defaults)) ids = defaults;
        var parts = ids.Where(id => protocol.ProtoclBag.SendCallback.FashionRow(id) is not null).Select(Cloth.GetDollAssem).ToArray();
        var doll = await manager.CreatePlayerDollAsync(parts, Player.Instance.Gender, false);
        if (doll?.CharacterObject is not { } root) return;
        if (Node == null)
        {
            doll.Destroy();
            return;
        }
        doll.ArtistID = Player.Instance.MainDoll?.ArtistID ?? 0;
        root.Name = Login.PlayerInfo.PlayerName + "_A";
        await doll.AddBodyRuntimeAnimatorController(AnimationControllerName.HomeUI);
        if (m_ModelCamera is { } camera)
        {
            var (width, height) = camera.SurfaceSize;
            var foot = camera.ScreenToWorldPoint(new Vector3(width * DollXFactor, height * DollFootFactor, UIPreViewPanel.StandDistance));
            root.SetParent(camera.Node, true);
            root.Position = foot;
        }
        doll.EulerAngles = new Vector3(0, 180, 0);
        Player.Instance.LobbyDoll = doll;
    }

    private async Task LoadBgTexture()
    {
        try
        {
            var texture = AssetLoadManager.Instance is { } assets ? await assets.LoadAssetAsync<Texture2D>(BackgroundTexture) : null;
            if (texture is null)
            {
                Log.Info("LoadBgTexture  null");
                return;
            }
            // The shared backgrounds are drawn over every camera and would hide the doll: the hall picture goes on
            // the backdrop the doll's camera films behind it.
            if (Node.Find("_ModelCamera/Backdrop")?.GetComponent<MeshRenderer>()?.Material is { } backdrop)
            {
                backdrop.MainTexture = texture;
                backdrop.Color = Color.White;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("LoadBgTexture: " + e.Message);
        }
    }

    private async Task LoadPlayerHeadIcon()
    {
        if (m_UserInfoUI.Image_HeadIcon is { } image)
            await PublicTools.GetHeadPhoto(Login.PlayerInfo.HeadPhoto, Login.PlayerInfo.PlayerId, image, PlayerSex.None);
    }

    /// <summary>Room list, entry, seat, invitation and (while shown) dance messages.</summary>
    public void OnLobbyEvent(MessageID id, object? message)
    {
        switch (id)
        {
            case MessageID.S2CSyncLeisureRoomAdd or MessageID.S2CSyncLeisureRoomDelete:
                CreateLobbyRoomItems();
                break;
            case MessageID.S2CEnterLeisuerRoom:
                // A room the list does not know of counts as not dancing: the entry was accepted, so go in.
                if (Hall.CurrentRoom is { State: not 0 }) return;
                _ = LobbyWaitRoomRoad.Enter();
                break;
            case MessageID.S2CSyncRoomSexAndLock when message is S2CSyncRoomSexAndLock seats:
                if (ItemOf(seats.RoomId) is { } item)
                {
                    item.RoomFull = LobbyRoomItem.GetLockRoom(seats.Sexs);
                    item.SetPlayerNum(seats.Sexs);
                }
                break;
            case MessageID.S2CSyncDanceMemberAvatar when message is S2CSyncDanceMemberAvatar member && IsShow:
                _ = EnterDanceRoomAsync(member);
                break;
            case MessageID.S2CInviteNotice when message is S2CInviteNotice invite:
                ShowInvitation(invite);
                break;
        }
    }

    private void ShowInvitation(S2CInviteNotice invite)
    {
        if (m_LobbyInvitationDialog is not { } dialog) return;
        int room = invite.RoomId;
        dialog.SetMessage(LocalizationString.GetLocalizationString(InviteText).Replace("{0}", invite.PlayerName));
        dialog.Show(() => WaitRoomRequests.C2S_HandleInvite(new C2SHandleInvite { Accept = 1, RoomId = room }),
            () => WaitRoomRequests.C2S_HandleInvite(new C2SHandleInvite { Accept = 0, RoomId = room }));
    }

    private LobbyRoomItem? ItemOf(int roomId) => m_RoomItemList.FirstOrDefault(i => i.GetDefRoomInfo()?.RoomId == roomId);

    /// <summary>Straight into a dance that already runs: its song and stage, then the dance's loading screen.</summary>
    public async Task EnterDanceRoomAsync(S2CSyncDanceMemberAvatar member)
    {
        try
        {
            var tables = ItemDataManager.InstanceOrNull;
            var song = tables?.ItemmusicData.DataList.FirstOrDefault(r => r.ID == member.MusicId);
            var scene = tables?.ItemsceneData.DataList.FirstOrDefault(r => r.ID == member.SceneId);
            if (song is null || scene is null || BattleManager.Instance is not { } battles)
            {
                Log.Warning($"lobby: no song {member.MusicId} or stage {member.SceneId} for the running dance");
                return;
            }
            var battle = new BattlePaopao
            {
                SceneName = scene.SceneName,
                RoomMusicInfo = new RoomSetMusicInfo { GameLevel = member.MusicDifficulty, GameMode = member.GameMode, MusciID = song.ID, SceneID = scene.ID },
                BattleState = GameState.Stop,
                OsuFileName = song.MP3name,
                Beat = song.BPM > 0 ? 1f / song.BPM : 0,
            };
            if (!await battles.CheckPlotBattleRes(battle)) return;
            // The dance protocol kept the announcement before it told the lobby: the dance is prepared from it.
            await RoomDanceStart.Begin();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("lobby: " + e.Message);
        }
    }

    /// <summary>Name, password and dance-state pushes of the rooms.</summary>
    public void SynLobbyRoomEvent(MessageID id, object? message)
    {
        switch (message)
        {
            case S2CChangeRoomNamePassWord change when id == MessageID.S2CChangeRoomNamePassWord:
                if (ItemOf(change.RoomId) is { } named)
                {
                    named.SetRoomName(change.RoomName);
                    named.SetRoomPasswrod(change.PassWord);
                }
                break;
            case S2CSyncLeisureRoomState state when id == MessageID.S2CSyncLeisureRoomState:
                if (ItemOf(state.RoomId) is { } item)
                {
                    if (item.GetDefRoomInfo() is { } info) info.State = state.State;
                    item.ShowPlay = state.State == 1;
                }
                break;
        }
    }

    /// <summary>Leaves the hall for the screen the lobby was opened from; the lobby doll goes.</summary>
    public void BackScene()
    {
        Requests.C2SLeaveLeisureHall();
        Log.Info("离开大厅");
        var back = UIManager.Instance?.PopOpenUI() ?? E_UItype.Home;
        if (Player.Instance.LobbyDoll is { } doll)
        {
            doll.Destroy();
            Player.Instance.LobbyDoll = null;
        }
        UIManager.Instance?.ShowUIPanel(back, true);
    }

    /// <summary>The settings screen, coming back to the lobby.</summary>
    public void GameSet(PointerEventData? e)
    {
        (Player.Instance.LobbyDoll as ArtistDoll)?.CharacterObject?.SetActive(false);
        UIManager.Instance?.PushOpenUI(E_UItype.LobbyRoom);
        UIManager.Instance?.ShowUIPanel(E_UItype.Setup, true);
    }
}
