using Encore;
using Encore.Client.Battle;
using Encore.Engine;
using Google.Protobuf;
using Message;
using Member = protocol.ProtoclLobbyRoom.PlayerAvatarInfo;

namespace protocol;

/// <summary>A wait-room seat's or the own ready control's state; a member's <c>State</c> takes 0 and 1 of it.</summary>
public enum EWaitRoomJoinPlayerStatus : byte
{
    eNo_Ready = 0,
    eReady = 1,
    eGameing = 2,
    eCanStart = 4,
    eAllHide = 5,
}

/// <summary>The room the player is in: the members' comings and goings, host, seats, music and walks, and every wait-room request.</summary>
public static class ProtoclLobbyWaitRoom
{
    public delegate void InWaitRoomDelegate(MessageID id, object? msg);

    public delegate void ChangeTitleDelegate(long id, int titleID);

    public delegate void ChangeClothDelegate(long id, List<int> oldCloths);

    public static class SendCallback
    {
        internal sealed class State
        {
            public InWaitRoomDelegate? OnInWaitRoomEvent;
            public ChangeTitleDelegate? ChangeTitleEvent;
            public ChangeClothDelegate? ChangeClothEvent;
            public bool IsNormalReturn = true;
            public S2CGetLeisureHallMusicRecord MusicRecord = new();
            public RoomSetMusicInfo RoomMussicInfo = new();
            public string LobbyDollName = "";
            // Position pushes come several times a second from every walking member: one message read over again.
            public readonly S2CSyncPlayerPoint Point = new() { Point = new PlayerPoint() };
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

        private static State S => s_state.Value!;

        internal static State For(Runtime runtime) => s_state.For(runtime)!;

        public static event InWaitRoomDelegate? OnInWaitRoomEvent { add => S.OnInWaitRoomEvent += value; remove => S.OnInWaitRoomEvent -= value; }

        public static event ChangeTitleDelegate? ChangeTitleEvent { add => S.ChangeTitleEvent += value; remove => S.ChangeTitleEvent -= value; }

        public static event ChangeClothDelegate? ChangeClothEvent { add => S.ChangeClothEvent += value; remove => S.ChangeClothEvent -= value; }

        /// <summary>False after the player was put out of a room rather than leaving it; the lobby then hides its doll once.</summary>
        public static bool IsNormalReturn { get => S.IsNormalReturn; set => S.IsNormalReturn = value; }

        /// <summary>The hall's last song records, replaced whole by each answer.</summary>
        public static S2CGetLeisureHallMusicRecord MusicRecord { get => S.MusicRecord; set => S.MusicRecord = value; }

        /// <summary>The settings of the room's next dance; one object for the runtime's life.</summary>
        public static RoomSetMusicInfo RoomMussicInfo => S.RoomMussicInfo;

        /// <summary>The scene name of the player's own room doll; a member record with this name (or none) is the player's own.</summary>
        public static string LobbyDollName { get => S.LobbyDollName; set => S.LobbyDollName = value ?? ""; }

        /// <summary>The same member list as the hall's.</summary>
        public static List<Member> PlayerAvatarInfoList => ProtoclLobbyRoom.SendCallback.PlayerAvatarInfoList;

        internal static void RaiseInWaitRoom(MessageID id, object? msg) => S.OnInWaitRoomEvent?.Invoke(id, msg);

        private static long SelfId => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId;

        private static Member? Find(long playerId) => PlayerAvatarInfoList.FirstOrDefault(m => m.Avatar.PlayerId == playerId);

        private static LeisureRoomBriefInfo? Room(int roomId) => ProtoclLobbyRoom.SendCallback.RoomBriefInfoList.FirstOrDefault(r => r.RoomId == roomId);

        public static void RegisterSendMessage()
        {
            var events = NetWorkManager.Instance!.MessageEvent;
            events.AddFrameCallBack(MessageID.S2CChangeMusic, S2C_ChangeMusic, false);
            events.AddFrameCallBack(MessageID.S2CChangeGameModeAndScene, S2C_ChangeGameModeAndScene, false);
            events.AddFrameCallBack(MessageID.S2CChangeHost, S2C_ChangeHost, false);
            events.AddFrameCallBack(MessageID.S2CChangeReadyState, S2C_ChangeReadyState, false);
            events.AddFrameCallBack(MessageID.S2CLockPosition, S2C_LockPosition, false);
            events.AddFrameCallBack(MessageID.S2CChangePlayState, S2C_ChangePlayerState, false);
            events.AddFrameCallBack(MessageID.S2CSyncSelfAvatarToOhers, S2C_SyncSelfAvatarToOhers, false);
            events.AddFrameCallBack(MessageID.S2CChangeRoomNamePassWord, S2C_ChangeRoomNamePassWord, false);
            events.AddFrameCallBack(MessageID.S2CSyncPlayerPoint, S2C_SyncPlayerPoint, false);
            events.AddFrameCallBack(MessageID.S2CStartDance, S2C_StartDance, false);
            events.AddFrameCallBack(MessageID.S2CKickOutMember, S2C_KickOutMember, false);
            events.AddFrameCallBack(MessageID.S2CSyncLeisureRoomState, S2C_SyncLeisureRoomState, false);
            events.AddFrameCallBack(MessageID.S2CGetLeisureHallPlayers, S2C_GetLeisureHallPlayers, false);
            events.AddFrameCallBack(MessageID.S2CInviteToLeisureHall, S2C_InviteToLeisureHall, false);
            events.AddFrameCallBack(MessageID.S2CGetLeisureHallMusicRecord, S2C_GetLeisureHallMusicRecord, false);
            events.AddFrameCallBack(MessageID.S2CChangeTitleID, S2C_ChangeTitleID, false);
            events.AddFrameCallBack(MessageID.S2CSyncUpdateClothGroup, S2C_SyncUpdateClothGroup, false);
        }

        /// <summary>35: a member came in. The server sends it once per entry, so it is appended as it is.</summary>
        public static void S2C_SyncSelfAvatarToOhers(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CSyncSelfAvatarToOhers.Parser.ParseFrom(msg.Body);
            answer.Pos -= 1;
            var member = new Member
            {
                Avatar = answer.Avatar ?? new PlayerAvatar(),
                Pos = answer.Pos,
                Point = answer.Point,
                State = answer.State,
            };
            PlayerAvatarInfoList.Add(member);
            RaiseInWaitRoom(id, member);
        }

        /// <summary>38: the room's stage and mode.</summary>
        public static void S2C_ChangeGameModeAndScene(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CChangeGameModeAndScene.Parser.ParseFrom(msg.Body);
            if (Room(answer.RoomId) is { } room)
            {
                room.SceneId = answer.SceneId;
                room.GameMode = answer.GameMode;
            }
            RaiseInWaitRoom(id, answer);
        }

        /// <summary>40: the room has a new host; at most one member is marked afterwards.</summary>
        public static void S2C_ChangeHost(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CChangeHost.Parser.ParseFrom(msg.Body);
            Player.Instance.SelfOwner = answer.HostPlayerId == SelfId;
            foreach (var member in PlayerAvatarInfoList) member.Owner = member.Avatar.PlayerId == answer.HostPlayerId;
            RaiseInWaitRoom(id, answer.HostPlayerId);
        }

        /// <summary>42: the song changed; the wait room loads and plays it.</summary>
        public static void S2C_ChangeMusic(MessageID id, NetListener.NetFrame msg) =>
            RaiseInWaitRoom(id, S2CChangeMusic.Parser.ParseFrom(msg.Body));

        /// <summary>44: a member's ready state.</summary>
        public static void S2C_ChangeReadyState(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CChangeReadyState.Parser.ParseFrom(msg.Body);
            if (Find(answer.PlayerId) is { } member) member.State = answer.State;
            RaiseInWaitRoom(id, answer);
        }

        /// <summary>46: a seat was locked or unlocked; the room's seat values follow with 49.</summary>
        public static void S2C_LockPosition(MessageID id, NetListener.NetFrame msg) =>
            RaiseInWaitRoom(id, S2CLockPosition.Parser.ParseFrom(msg.Body));

        /// <summary>48: a member moved between a dance and a watch seat; a watcher is never ready. The event keeps the wire seat.</summary>
        public static void S2C_ChangePlayerState(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CChangePlayState.Parser.ParseFrom(msg.Body);
            if (Find(answer.PlayerId) is { } member)
            {
                member.Pos = answer.Pos - 1;
                if (member.Pos > 3) member.State = 0;
            }
            RaiseInWaitRoom(id, answer);
        }

        /// <summary>51: a member was put out of the room.</summary>
        public static void S2C_KickOutMember(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CKickOutMember.Parser.ParseFrom(msg.Body);
            int at = PlayerAvatarInfoList.FindIndex(m => m.Avatar.PlayerId == answer.PlayerId);
            if (at >= 0) PlayerAvatarInfoList.RemoveAt(at);
            RaiseInWaitRoom(id, answer);
        }

        /// <summary>53: the room's name and password. The password is kept in the room entry only, never logged.</summary>
        public static void S2C_ChangeRoomNamePassWord(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CChangeRoomNamePassWord.Parser.ParseFrom(msg.Body);
            if (Room(answer.RoomId) is { } room)
            {
                room.PassWorld = answer.PassWord;
                room.RoomName = answer.RoomName;
            }
            RaiseInWaitRoom(id, answer);
        }

        /// <summary>
        /// 55: where another member walked to; the wait room walks its doll there. The message raised is read into
        /// the same object each time, so a subscriber copies what it keeps before the next 55 arrives.
        /// </summary>
        public static void S2C_SyncPlayerPoint(MessageID id, NetListener.NetFrame msg)
        {
            var point = S.Point;
            point.PlayerId = 0;
            var at = point.Point ??= new PlayerPoint();
            at.X = at.Y = at.Z = at.F = 0;
            point.MergeFrom(msg.Body);
            RaiseInWaitRoom(id, point);
        }

        /// <summary>56: a room's dance began (1) or ended (0).</summary>
        public static void S2C_SyncLeisureRoomState(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CSyncLeisureRoomState.Parser.ParseFrom(msg.Body);
            if (Room(answer.RoomId) is { } room) room.State = answer.State;
            RaiseInWaitRoom(id, answer);
        }

        /// <summary>59: the start was accepted; the dance itself begins with the dance members' message.</summary>
        public static void S2C_StartDance(MessageID id, NetListener.NetFrame msg) =>
            RaiseInWaitRoom(id, S2CStartDance.Parser.ParseFrom(msg.Body));

        /// <summary>91: who is in the hall to be invited.</summary>
        public static void S2C_GetLeisureHallPlayers(MessageID id, NetListener.NetFrame msg) =>
            RaiseInWaitRoom(id, S2CGetLeisureHallPlayers.Parser.ParseFrom(msg.Body));

        /// <summary>93: the invitations went out.</summary>
        public static void S2C_InviteToLeisureHall(MessageID id, NetListener.NetFrame msg) =>
            RaiseInWaitRoom(id, S2CInviteToLeisureHall.Parser.ParseFrom(msg.Body));

        /// <summary>235: the hall's song records, replacing the last ones.</summary>
        public static void S2C_GetLeisureHallMusicRecord(MessageID id, NetListener.NetFrame msg) =>
            S.MusicRecord = S2CGetLeisureHallMusicRecord.Parser.ParseFrom(msg.Body);

        /// <summary>306: a worn title changed; the player's own goes to the player record, another's to its member entry.</summary>
        public static void S2C_ChangeTitleID(MessageID id, NetListener.NetFrame msg)
        {
            if (msg.errID != 0) return;
            var answer = S2CChangeTitleID.Parser.ParseFrom(msg.Body);
            if (answer.PlayerID == SelfId) ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.TitleID = answer.TitleID;
            else if (Find(answer.PlayerID) is { Avatar: { } avatar }) avatar.TitleId = answer.TitleID;
            S.ChangeTitleEvent?.Invoke(answer.PlayerID, answer.TitleID);
        }

        /// <summary>14: a member changed clothes; the event carries what it wore before (empty for a stranger).</summary>
        public static void S2C_SyncUpdateClothGroup(MessageID id, NetListener.NetFrame msg)
        {
            if (msg.errID != 0) return;
            var answer = S2CSyncUpdateClothGroup.Parser.ParseFrom(msg.Body);
            var oldCloths = new List<int>();
            if (Find(answer.PlayerId) is { Avatar: { } avatar })
            {
                oldCloths.AddRange(avatar.ClothIds);
                avatar.ClothIds.Clear();
                avatar.ClothIds.AddRange(answer.ClothConfigIds);
            }
            S.ChangeClothEvent?.Invoke(answer.PlayerId, oldCloths);
        }
    }

    /// <summary>The wait room's requests. Seats go 1-based: the callers add one to the seat index.</summary>
    public static class ReceiveRequest
    {
        private static void Send(MessageID id, IMessage request) => NetWorkManager.Instance?.SendMsg(id, request.ToByteArray());

        private static void SendQuiet(MessageID id, IMessage request) => NetWorkManager.Instance?.SendMsg2(id, request.ToByteArray());

        public static void C2S_ChangeRoomHost(C2SChangeHost request, Action? done = null) => Send(MessageID.C2SChangeHost, request);

        public static void C2S_ChangeMusic(C2SChangeMusic request, Action? done = null) => Send(MessageID.C2SChangeMusic, request);

        public static void C2S_ChangeLeisureRoomMode(C2SChangeGameModeAndScene request, Action? done = null) => Send(MessageID.C2SChangeGameModeAndScene, request);

        public static void C2S_ChangeReadyState(C2SChangeReadyState request, Action? done = null) => Send(MessageID.C2SChangeReadyState, request);

        public static void C2S_LockPosition(C2SLockPosition request, Action? done = null) => Send(MessageID.C2SLockPosition, request);

        public static void C2S_ChangePayerState() => Send(MessageID.C2SChangePlayState, new C2SChangePlayState());

        public static void C2S_ChangeRoomNamePassWord(C2SChangeRoomNamePassWord request, Action? done = null) => Send(MessageID.C2SChangeRoomNamePassWord, request);

        public static void C2S_SyncPlayerPoint(C2SSyncPlayerPoint request) => SendQuiet(MessageID.C2SSyncPlayerPoint, request);

        public static void C2S_StartDance() => Send(MessageID.C2SStartDance, new C2SStartDance());

        public static void C2SKickOutMember(C2SKickOutMember request, Action? done = null) => Send(MessageID.C2SKickOutMember, request);

        public static void C2S_GetLeisureHallPlayers(C2SGetLeisureHallPlayers request, Action? done = null) => Send(MessageID.C2SGetLeisureHallPlayers, request);

        public static void C2S_InviteToLeisureHall(C2SInviteToLeisureHall request, Action? done = null) => Send(MessageID.C2SInviteToLeisureHall, request);

        public static void C2S_HandleInvite(C2SHandleInvite request, Action? done = null) => Send(MessageID.C2SHandleInvite, request);

        /// <summary>"Add friend" on a seat: the friends' request with the one id.</summary>
        public static void C2S_FriendOperator(long playerID) => Send(MessageID.C2SAddFriend, new C2SAddFriend { PlayerIds = { playerID } });

        public static void C2S_GetLeisureHallMusicRecord() => Send(MessageID.C2SGetLeisureHallMusicRecord, new C2SGetLeisureHallMusicRecord());

        /// <summary>Which side screen is open over the room (1 bag, 2 tasks, 3 friends), 0 when none.</summary>
        public static void C2S_SyncOpenFunction(int function) =>
            SendQuiet(MessageID.C2SSyncOpenFunction, new C2SSyncOpenFunction { Function = function, IsOpen = function != 0 ? 1 : 0 });
    }
}
