using Encore.Client.Battle;
using Encore.Client.Rooms.Casual;
using Encore.Engine;
using Message;
using protocol;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;
using Games = protocol.protocolMiniGame.SendCallback;
using Member = protocol.ProtoclLobbyRoom.PlayerAvatarInfo;

namespace Encore;

/// <summary>The room events, applied one after another in arrival order; the own leave, kick and the dance start.</summary>
public sealed partial class UIWaitRoomPanel
{
    public enum RunTaskType
    {
        Wait = 0,
        Run = 1,
        Complater = 2,
    }

    public sealed class RoomOperation
    {
        public object? MsgObject;
        public MessageID MsgID;
        public RunTaskType runTask;
        // A position push travels by value: its message object is read over again by the next one.
        public long PointPlayerId;
        public PlayerPos Point;
    }

    private const int KeptHistory = 64;
    private readonly Queue<RoomOperation> m_RoomOpQue = new();
    // Finished operations are used again, so the several position pushes a second cost no new objects.
    private readonly Stack<RoomOperation> m_FreeOps = new();
    private readonly Queue<MessageID> m_History = new(KeptHistory);

    /// <summary>Queued, not yet finished room events (the one being applied included).</summary>
    public int PendingRoomEvents
    {
        get
        {
            int pending = 0;
            foreach (var op in m_RoomOpQue)
                if (op.runTask != RunTaskType.Complater) pending++;
            return pending;
        }
    }

    /// <summary>How many room events have been applied since the screen was made.</summary>
    public long AppliedRoomEventCount { get; private set; }

    /// <summary>Ids of the latest applied events (at most 64), oldest first; kept for tests and the log.</summary>
    public IReadOnlyCollection<MessageID> AppliedRoomEvents => m_History;

    public void OnInWaitRoomEvent(MessageID msgID, object? msgObj)
    {
        var op = m_FreeOps.Count > 0 ? m_FreeOps.Pop() : new RoomOperation();
        op.MsgID = msgID;
        op.runTask = RunTaskType.Wait;
        if (msgID == MessageID.S2CSyncPlayerPoint && msgObj is S2CSyncPlayerPoint point)
        {
            op.MsgObject = null;
            op.PointPlayerId = point.PlayerId;
            op.Point = PointOf(point);
        }
        else op.MsgObject = msgObj;
        m_RoomOpQue.Enqueue(op);
        _ = UpdateWaitRoomEventAsync();
    }

    /// <summary>One pass: applies waiting events in order; a pass that finds one running leaves it to that pass.</summary>
    public async Task UpdateWaitRoomEventAsync()
    {
        while (m_RoomOpQue.TryPeek(out var op))
        {
            if (op.runTask == RunTaskType.Complater)
            {
                m_RoomOpQue.Dequeue();
                op.MsgObject = null;
                m_FreeOps.Push(op);
                continue;
            }
            if (op.runTask == RunTaskType.Run) return;
            op.runTask = RunTaskType.Run;
            try { await Apply(op); }
            catch (Exception e) { Log.Error($"UIWaitRoomPanel: the room event {op.MsgID} failed: {e}"); }
            finally
            {
                op.runTask = RunTaskType.Complater;
                if (m_History.Count == KeptHistory) m_History.Dequeue();
                m_History.Enqueue(op.MsgID);
                AppliedRoomEventCount++;
            }
        }
    }

    private async Task Apply(RoomOperation op)
    {
        switch (op.MsgID, op.MsgObject)
        {
            case (MessageID.S2CLeaveLeisureRoom, S2CLeaveLeisureRoom m):
                if (m.PlayerId == SelfId || m.PlayerId == 0) OwnLeave();
                else
                {
                    OtherPlayerExit(m);
                    if (InRunningCouple(m.PlayerId))
                    {
                        Menu?.CloseHUD();
                        protocolMiniGame.ReceiveRequest.C2S_EndCoupleAction();
                    }
                }
                break;
            case (MessageID.S2CSyncSelfAvatarToOhers, Member m):
                await RoomInOtherPlayer(m);
                UpdateWatchPlayerCount();
                break;
            case (MessageID.S2CChangeGameModeAndScene, S2CChangeGameModeAndScene m): ChangeLeisureRoomMod(m); break;
            case (MessageID.S2CChangeHost, long id):
                ChangeRoomOwner(id);
                UpdateWatchPlayerCount();
                break;
            case (MessageID.S2CChangeMusic, S2CChangeMusic m): _ = ChangeMusicAndScene(m); break;
            case (MessageID.S2CChangeReadyState, S2CChangeReadyState m): ChangeReadyState(m); break;
            case (MessageID.S2CLockPosition, S2CLockPosition m): LockPosition(m); break;
            case (MessageID.S2CChangePlayState, S2CChangePlayState m):
                ChangePosition(m);
                ChangePlayerWatchAndBattleHudState(m.PlayerId, m.Pos);
                ChangeReadyState(new S2CChangeReadyState { PlayerId = m.PlayerId, State = 0 });
                if (m.PlayerId == SelfId)
                {
                    bool watching = m.Pos > 4;
                    SetRoommCurrentState(watching ? EWaitRoomJoinPlayerStatus.eAllHide : EWaitRoomJoinPlayerStatus.eNo_Ready);
                    ChangeBattleState(!watching);
                }
                UpdateWatchPlayerCount();
                break;
            case (MessageID.S2CKickOutMember, S2CKickOutMember m):
                if (m.PlayerId == SelfId) await OwnKick();
                else
                {
                    if (InRunningCouple(m.PlayerId))
                    {
                        protocolMiniGame.ReceiveRequest.C2S_EndCoupleAction();
                        Menu?.GameStateReset(true);
                    }
                    RoomClearKicPlayer(m.PlayerId);
                    UpdateWatchPlayerCount();
                }
                break;
            case (MessageID.S2CChangeRoomNamePassWord, S2CChangeRoomNamePassWord m): RoomLockAndRoomNameChange(m); break;
            case (MessageID.S2CSyncPlayerPoint, null): SyncPlayerPoint(op.PointPlayerId, op.Point); break;
            case (MessageID.S2CSyncDanceMemberAvatar, S2CSyncDanceMemberAvatar m):
                var music = RoomMussicInfo;
                music.SceneID = m.SceneId;
                music.MusciID = m.MusicId;
                music.GameMode = (byte)m.GameMode;
                music.GameLevel = (byte)m.MusicDifficulty;
                SoundMnager.Instance?.StopSoundBGM();
                Menu?.GameStateReset(true);
                await StartDance();
                break;
        }
    }

    /// <summary>The room's casual games menu, when the screen has one that still lives.</summary>
    private static CasualMiniGameMenu? Menu => CasualMiniGameMenu.instance is { } menu && menu ? menu : null;

    /// <summary>A couple action runs and the member is one of its two.</summary>
    private static bool InRunningCouple(long playerId) =>
        Games.IsPlayAction && playerId != 0 && (playerId == Games.ApplyPlayerId || playerId == Games.InvitedPlayerId);

    public void ChangeLeisureRoomMod(S2CChangeGameModeAndScene msg)
    {
        RoomMussicInfo.GameMode = msg.GameMode;
        RoomMussicInfo.SceneID = msg.SceneId;
        SetRoomGameMode((ERoomDanceMode)RoomMussicInfo.GameMode);
    }

    public void ChangeRoomOwner(long id)
    {
        if (id != SelfId)
        {
            UpdateRoomSetAuthority(false);
            if (m_WaitRoomJoinBattlePlayerItemArr.FirstOrDefault(s => s.Owner) is { } old) old.Owner = false;
            else Log.Error("ChangeRoomOwner -- 旧房主没找到");
            if (m_WaitRoomJoinBattlePlayerItemArr.FirstOrDefault(s => s.PlayerID == id && s.HasPlayer) is { } next) next.Owner = true;
            else Log.Error("ChangeRoomOwner -- 新房主没找到");
        }
        else
        {
            if (m_WaitRoomJoinBattlePlayerItemArr.FirstOrDefault(s => s.Owner && s.PlayerID != id) is { } old) old.Owner = false;
            _ = UpdatePlayerItem(id);
            UpdateRoomSetAuthority(true);
            SetPlateReady(id, false);
            SetRoommCurrentState(EWaitRoomJoinPlayerStatus.eCanStart);
        }
        Log.Info("refreshState player ID==" + id);
        // The former host, still in the room, shows his seat's role again: one room has one host's plate.
        foreach (var (other, plate) in m_Plates.ToList())
            if (other != id && plate.State == EPlayerState.eOwner) SetPlateState(other, SeatRole(other));
        SetPlateState(id, EPlayerState.eOwner);
    }

    /// <summary>The role the seat holding the member stands for: a watch seat watches, any other dances.</summary>
    private EPlayerState SeatRole(long playerId) =>
        Array.FindIndex(m_WaitRoomJoinBattlePlayerItemArr, s => s.PlayerID == playerId && s.HasPlayer) > 3 ? EPlayerState.eWatch : EPlayerState.eJoin;

    public void ChangeReadyState(S2CChangeReadyState msg)
    {
        var seat = m_WaitRoomJoinBattlePlayerItemArr.FirstOrDefault(s => s.PlayerID == msg.PlayerId && s.HasPlayer);
        if (seat is null)
        {
            Log.Error("player Item 没找到");
            return;
        }
        seat.BattleState = (EWaitRoomJoinPlayerStatus)msg.State;
        // A member shown without a doll (its doll could not be made) has no plate, and its marks stay as they are.
        if (!HasPlate(msg.PlayerId))
        {
            Log.Error("player 没找到");
            return;
        }
        bool ready = !seat.Owner && seat.BattleState == EWaitRoomJoinPlayerStatus.eReady;
        if (!seat.Owner) seat.IsReady = ready;
        SetPlateReady(msg.PlayerId, ready);
    }

    public void LockPosition(S2CLockPosition msg)
    {
        if (msg.Pos is < 1 or > 8)
        {
            Log.Error("LockPosition -- Player Item 没找到到");
            return;
        }
        m_WaitRoomJoinBattlePlayerItemArr[msg.Pos - 1].LockItem = msg.Lock == 1;
    }

    public void ChangePosition(S2CChangePlayState msg)
    {
        var old = m_WaitRoomJoinBattlePlayerItemArr.FirstOrDefault(s => s.PlayerID == msg.PlayerId && s.HasPlayer);
        if (old is null) return;
        Log.Info("old pos " + old.Pos);
        if (msg.Pos is < 1 or > 8) return;
        var seat = m_WaitRoomJoinBattlePlayerItemArr[msg.Pos - 1];
        seat.BattleState = EWaitRoomJoinPlayerStatus.eNo_Ready;
        seat.BattleType = msg.Pos > 4 ? EBattleItemType.eWatch : EBattleItemType.eJoin;
        seat.ChangePosition(old);
        seat.IsReady = false;
        old.Clear();
    }

    /// <summary>A member's plate after a seat change: dancer or watcher by the new seat; the host keeps the host's icon.</summary>
    public void ChangePlayerWatchAndBattleHudState(long id, int pos)
    {
        Log.Info("refreshState2 player ID==" + id);
        if (m_Plates.GetValueOrDefault(id) is { State: EPlayerState.eOwner }) return;
        SetPlateState(id, pos < 5 ? EPlayerState.eJoin : EPlayerState.eWatch);
    }

    public void RoomClearKicPlayer(long playerID)
    {
        RemoveMember(playerID);
        if (m_WaitRoomJoinBattlePlayerItemArr.FirstOrDefault(s => s.PlayerID == playerID && s.HasPlayer) is { } seat)
        {
            TipsPanel.Instance?.ShowTip(seat.PlayerName + L(KickedText));
            seat.Clear();
        }
        Menu?.CloseHUD();
    }

    public void OtherPlayerExit(S2CLeaveLeisureRoom msg)
    {
        RemoveMember(msg.PlayerId);
        if (m_WaitRoomJoinBattlePlayerItemArr.FirstOrDefault(s => s.PlayerID == msg.PlayerId && s.HasPlayer) is { } seat) seat.Clear();
        else Log.Info("OtherPlayerExit ---- item 空 ");
    }

    /// <summary>The header's name, and the lock mark from the password: four digits lock, 0 or one digit unlock, other lengths leave it.</summary>
    public void RoomLockAndRoomNameChange(S2CChangeRoomNamePassWord msg)
    {
        SetRoomName(msg.RoomName);
        int digits = msg.PassWord.ToString(System.Globalization.CultureInfo.InvariantCulture).Length;
        if (digits == 4) RoomLock = true;
        else if (msg.PassWord == 0 || digits == 1) RoomLock = false;
    }

    /// <summary>The player left (31 with its own id or 0): the room torn down and the lobby shown again.</summary>
    private void OwnLeave()
    {
        DestroyWaitRoom();
        var guide = NetServices.Game.GameGuideData;
        bool jumping = IsTaskJump || IsBagJump;
        if (!guide.IsFunctionGuide && !jumping) UIManager.Instance?.ShowUIPanel(E_UItype.LobbyRoom);
        UnloadRoomScene();
        SoundMnager.Instance?.StopSoundBGM();
        protocolMiniGame.SendCallback.IsPlayAction = false;
        _ = Menu?.SetMask(false);
        IsLobbyFunction = false;
        IsOpenOtherPanel = false;
        if (jumping) ProtoclLobbyRoom.ReceiveRequest.C2SLeaveLeisureHall();
        Hide();
    }

    /// <summary>The host put the player out: a tip, the room torn down and the lobby shown once the scene is gone.</summary>
    private async Task OwnKick()
    {
        TipsPanel.Instance?.ShowTip(L(KickedText));
        CloseMiniGame();
        DestroyWaitRoom();
        UnloadRoomScene();
        while (Runtime.Current.Scenes.GetSceneByName(RoomSceneName) is not null) await Runtime.Current.NextFrame();
        SoundMnager.Instance?.StopSoundBGM();
        Menu?.CancleAction(true);
        if (IsOpenOtherPanel)
        {
            IsOpenOtherPanel = false;
            IsLobbyFunction = false;
            UIManager.Instance?.ClearPushPanel();
            UIManager.Instance?.HideAllUI(true);
        }
        WaitRoom_IsNormalReturnAfterKick();
        UIManager.Instance?.ShowUIPanel(E_UItype.LobbyRoom);
        UpdateWatchPlayerCount();
    }

    private static void WaitRoom_IsNormalReturnAfterKick() => ProtoclLobbyWaitRoom.SendCallback.IsNormalReturn = true;

    private static void UnloadRoomScene()
    {
        if (Runtime.Current.Scenes.GetSceneByName(RoomSceneName) is not null) Runtime.Current.Scenes.UnloadScene(RoomSceneName);
    }

    /// <summary>
    /// The dance could not start here (the check has told the player why): the player stays in the room as the
    /// announcement left it, every member unready, so the own button and the marks agree with the server's room,
    /// which waits again once the dance is over or no member reached it.
    /// </summary>
    private void StayAfterFailedStart()
    {
        Log.Warning($"UIWaitRoomPanel: the dance of song {RoomMussicInfo.MusciID} did not start here; the player stays in the room");
        foreach (var seat in m_WaitRoomJoinBattlePlayerItemArr)
        {
            if (!seat.HasPlayer) continue;
            seat.IsReady = false;
            seat.BattleState = EWaitRoomJoinPlayerStatus.eNo_Ready;
            if (HasPlate(seat.PlayerID)) SetPlateReady(seat.PlayerID, false);
        }
        if (!IsSelfOwner() && m_RoomState == EWaitRoomJoinPlayerStatus.eReady) SetRoommCurrentState(EWaitRoomJoinPlayerStatus.eNo_Ready);
    }

    /// <summary>
    /// The hand-over to the room dance: the song and stage rows, then the battle's resources; only when they are all
    /// there does the room give way to the loading screen. A missing row or file keeps the player in the room.
    /// </summary>
    public async Task StartDance()
    {
        var music = RoomMussicInfo;
        var tables = ItemDataManager.InstanceOrNull;
        var song = tables?.ItemmusicData.DataList.FirstOrDefault(r => r.ID == music.MusciID);
        var scene = tables?.ItemsceneData.DataList.FirstOrDefault(r => r.ID == music.SceneID);
        if (song is null || scene is null)
        {
            Log.Error($"UIWaitRoomPanel: no song row {music.MusciID} or stage row {music.SceneID}; the dance does not start here");
            StayAfterFailedStart();
            return;
        }
        if (BattleManager.Instance is not { } battles)
        {
            Log.Error("UIWaitRoomPanel: there is no battle manager; the dance does not start here");
            return;
        }
        var battle = new BattlePaopao
        {
            SceneName = scene.SceneName,
            RoomMusicInfo = music,
            BattleState = GameState.Stop,
            OsuFileName = song.MP3name,
            Beat = song.BPM > 0 ? 1f / song.BPM : 0f,
        };
        // A song the first-run set left out comes now; the check below says so when it cannot.
        await SongHere(song.ID);
        if (!await battles.CheckWaitRoomBattleRes(battle) || !await battles.CreateLobbyBattle(battle))
        {
            StayAfterFailedStart();
            return;
        }
        Game.Instance?.EnableArtistDollPhysics(false);
        UIManager.Instance?.HideAllUI(true);
        SetAllDollState(true);
        await Runtime.Current.Delay(100);
        Hide();
        UIManager.Instance?.ShowUIPanel(E_UItype.LobbyLoadBattle);
        UnloadRoomScene();
        while (Runtime.Current.Scenes.GetSceneByName(RoomSceneName) is not null) await Runtime.Current.NextFrame();
        DestroyWaitRoom();
    }
}
