using Encore;
using Encore.Engine;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>The room hall: the list of rooms, the room the player is in and its members, the handlers and the senders.</summary>
public static class ProtoclLobbyRoom
{
    /// <summary>A member of the room the player is in; <see cref="Pos"/> is the 0-based seat (0-3 dance, 4-7 watch).</summary>
    public sealed class PlayerAvatarInfo
    {
        public PlayerAvatar Avatar = new();
        public int Pos;
        public int State;
        public PlayerPoint? Point;
        public bool Owner;
    }

    public delegate void LobbyRoomDelegate(MessageID id);

    public delegate void LobbyRoomMsgDelegate(MessageID id, object? msg);

    public static class SendCallback
    {
        /// <summary>The hall's state: one per engine runtime, so two clients in one process keep their own rooms.</summary>
        internal sealed class State
        {
            public LobbyRoomDelegate? LobbyRoomCallback;
            public LobbyRoomMsgDelegate? LobbyRoomMsgEvent;
            public List<LeisureRoomBriefInfo> RoomBriefInfoList = new();
            public S2CEnterLeisuerRoom? SelectOutRoomInfo;
            public S2CCreateLeisureRoom? CreateLeisureRoom;
            public int CurrentSelectRoomID;
            public List<PlayerAvatarInfo> PlayerAvatarInfoList = new();
            public List<CoupleAction> CoupleActionList = new();
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

        private static State S => s_state.Value!;

        internal static State For(Runtime runtime) => s_state.For(runtime)!;

        /// <summary>Called once with the next list (25) or creation (27) answer, then cleared.</summary>
        public static LobbyRoomDelegate? LobbyRoomCallback { get => S.LobbyRoomCallback; set => S.LobbyRoomCallback = value; }

        public static event LobbyRoomMsgDelegate? LobbyRoomMsgEvent { add => S.LobbyRoomMsgEvent += value; remove => S.LobbyRoomMsgEvent -= value; }

        public static List<LeisureRoomBriefInfo> RoomBriefInfoList => S.RoomBriefInfoList;
        public static S2CEnterLeisuerRoom? SelectOutRoomInfo => S.SelectOutRoomInfo;
        public static S2CCreateLeisureRoom? CreateLeisureRoom => S.CreateLeisureRoom;
        public static int CurrentSelectRoomID { get => S.CurrentSelectRoomID; set => S.CurrentSelectRoomID = value; }

        /// <summary>The members of the player's room, the player included; the same list the wait room reads.</summary>
        public static List<PlayerAvatarInfo> PlayerAvatarInfoList => S.PlayerAvatarInfoList;
        public static List<CoupleAction> CoupleActionList => S.CoupleActionList;

        /// <summary>The room the player is in, from the list; none when it is not listed.</summary>
        public static LeisureRoomBriefInfo? CurrentRoom => S.RoomBriefInfoList.FirstOrDefault(r => r.RoomId == S.CurrentSelectRoomID);

        private static long SelfId => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId;

        public static void RegisterSendMessage()
        {
            var events = NetWorkManager.Instance!.MessageEvent;
            events.AddFrameCallBack(MessageID.S2CGetLeisureRoomList, S2C_GetLeisureRoomList, false);
            events.AddFrameCallBack(MessageID.S2CCreateLeisureRoom, S2C_CreateLeisureRoom, false);
            events.AddFrameCallBack(MessageID.S2CSyncLeisureRoomAdd, S2C_SyncLeisureRoomAdd, false);
            events.AddFrameCallBack(MessageID.S2CSyncLeisureRoomDelete, S2C_SyncLeisureRoomDelete, false);
            events.AddFrameCallBack(MessageID.S2CLeaveLeisureRoom, S2C_LeaveLeisureRoom, false);
            events.AddFrameCallBack(MessageID.S2CEnterLeisuerRoom, S2C_EnterLeisuerRoom, false);
            events.AddFrameCallBack(MessageID.S2CSyncOtherAvatarToSelf, S2C_SyncOtherAvatarToSelf, false);
            events.AddFrameCallBack(MessageID.S2CSyncRoomSexAndLock, S2C_SyncRoomSexAndLock, false);
            events.AddFrameCallBack(MessageID.S2CInviteNotice, S2C_InviteNotice, false);
            events.AddFrameCallBack(MessageID.S2CHandleInvite, S2C_HandleInvite, false);
            events.AddFrameCallBack(MessageID.S2CAudienceEnter, S2C_AudienceEnter, false);
            events.AddFrameCallBack(MessageID.S2CEnterDanceLeisureRoom, S2C_EnterDanceLeisureRoom, false);
            events.AddFrameCallBack(MessageID.S2CAudienceEnterDanceLeisureRoom, S2C_AudienceEnterDanceLeisureRoom, false);
        }

        private static void Raise(MessageID id, object? msg) => S.LobbyRoomMsgEvent?.Invoke(id, msg);

        private static void Complete(MessageID id)
        {
            var callback = S.LobbyRoomCallback;
            S.LobbyRoomCallback = null;
            callback?.Invoke(id);
        }

        /// <summary>25: the whole list, in the server's order.</summary>
        public static void S2C_GetLeisureRoomList(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CGetLeisureRoomList.Parser.ParseFrom(msg.Body);
            S.RoomBriefInfoList = answer.Rooms.ToList();
            Complete(id);
        }

        /// <summary>27: the player made a room and is its host, alone in it.</summary>
        public static void S2C_CreateLeisureRoom(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CCreateLeisureRoom.Parser.ParseFrom(msg.Body);
            Player.Instance.SelfOwner = true;
            S.PlayerAvatarInfoList.Clear();
            S.CoupleActionList.Clear();
            answer.Pos -= 1;
            S.CreateLeisureRoom = answer;
            S.CurrentSelectRoomID = answer.RoomId;
            var music = ProtoclLobbyWaitRoom.SendCallback.RoomMussicInfo;
            music.MusciID = answer.MusicId;
            music.GameLevel = (byte)answer.MusicDifficulty;
            music.SceneID = LobbySelection.SelectSceneID;
            Complete(id);
            S.PlayerAvatarInfoList.Add(new PlayerAvatarInfo
            {
                Avatar = new PlayerAvatar { PlayerId = SelfId },
                Pos = answer.Pos,
                Point = answer.Point,
                Owner = true,
            });
        }

        /// <summary>28: a new room, at the end of the list.</summary>
        public static void S2C_SyncLeisureRoomAdd(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CSyncLeisureRoomAdd.Parser.ParseFrom(msg.Body);
            if (answer.Room is { } room) S.RoomBriefInfoList.Add(room);
            Raise(id, answer);
        }

        /// <summary>29: a room closed. The list is only rebuilt: no waiting callback is completed.</summary>
        public static void S2C_SyncLeisureRoomDelete(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CSyncLeisureRoomDelete.Parser.ParseFrom(msg.Body);
            int at = S.RoomBriefInfoList.FindIndex(r => r.RoomId == answer.RoomId);
            if (at >= 0) S.RoomBriefInfoList.RemoveAt(at);
            ProtoclLobbyWaitRoom.SendCallback.RaiseInWaitRoom(id, answer.RoomId);
            Raise(id, answer);
        }

        /// <summary>31: a member left; the player's own leave empties the room.</summary>
        public static void S2C_LeaveLeisureRoom(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CLeaveLeisureRoom.Parser.ParseFrom(msg.Body);
            if (answer.PlayerId == SelfId)
            {
                S.PlayerAvatarInfoList.Clear();
                S.CoupleActionList.Clear();
            }
            else
            {
                int at = S.PlayerAvatarInfoList.FindIndex(m => m.Avatar.PlayerId == answer.PlayerId);
                if (at >= 0) S.PlayerAvatarInfoList.RemoveAt(at);
            }
            ProtoclLobbyWaitRoom.SendCallback.RaiseInWaitRoom(id, answer);
        }

        /// <summary>34: the player is in a room; the members came before it (36), so the host can be marked now.</summary>
        public static void S2C_EnterLeisuerRoom(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CEnterLeisuerRoom.Parser.ParseFrom(msg.Body);
            Player.Instance.SelfOwner = false;
            answer.Pos -= 1;
            S.SelectOutRoomInfo = answer;
            if (answer.RoomId == 0) return;
            S.CurrentSelectRoomID = answer.RoomId;
            var music = ProtoclLobbyWaitRoom.SendCallback.RoomMussicInfo;
            music.MusciID = answer.MusicId;
            music.GameLevel = (byte)answer.MusicDifficulty;
            var self = SelfEntry();
            self.Pos = answer.Pos;
            self.Point = answer.Point;
            foreach (var member in S.PlayerAvatarInfoList) member.Owner = member.Avatar.PlayerId == answer.HostPlayerId;
            Raise(id, answer);
        }

        /// <summary>36: the members already in the room; only the player's own entry stays of the earlier list.</summary>
        public static void S2C_SyncOtherAvatarToSelf(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CSyncOtherAvatarToSelf.Parser.ParseFrom(msg.Body);
            S.PlayerAvatarInfoList.RemoveAll(m => m.Avatar.PlayerId != SelfId);
            AddMembers("S2CSyncOtherAvatarToSelf", answer.Pos, answer.State, answer.Point, answer.Avatars, host: null);
            S.CoupleActionList.Clear();
            S.CoupleActionList.AddRange(answer.Actions);
        }

        /// <summary>49: a room's seats changed.</summary>
        public static void S2C_SyncRoomSexAndLock(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CSyncRoomSexAndLock.Parser.ParseFrom(msg.Body);
            if (S.RoomBriefInfoList.FirstOrDefault(r => r.RoomId == answer.RoomId) is { } room)
            {
                if (answer.Sexs.Count != 8) Log.Warning($"S2CSyncRoomSexAndLock: {answer.Sexs.Count} seat values for room {answer.RoomId}");
                for (int i = 0; i < Math.Min(8, answer.Sexs.Count); i++)
                {
                    if (i < room.Sexs.Count) room.Sexs[i] = answer.Sexs[i];
                    else room.Sexs.Add(answer.Sexs[i]);
                }
            }
            ProtoclLobbyWaitRoom.SendCallback.RaiseInWaitRoom(id, answer);
            Raise(id, answer);
        }

        public static void S2C_InviteNotice(MessageID id, NetListener.NetFrame msg) => Raise(id, S2CInviteNotice.Parser.ParseFrom(msg.Body));

        public static void S2C_HandleInvite(MessageID id, NetListener.NetFrame msg) => Raise(id, S2CHandleInvite.Parser.ParseFrom(msg.Body));

        /// <summary>61: a watcher came into the running dance; the dance screen places it.</summary>
        public static void S2C_AudienceEnter(MessageID id, NetListener.NetFrame msg) =>
            ProtocolPaopaoBatttle.SendCallback.Raise(id, S2CAudienceEnter.Parser.ParseFrom(msg.Body));

        /// <summary>159: the player came into a room whose dance runs; the members are the server's list.</summary>
        public static void S2C_EnterDanceLeisureRoom(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CEnterDanceLeisureRoom.Parser.ParseFrom(msg.Body);
            S.PlayerAvatarInfoList.Clear();
            AddMembers("S2CEnterDanceLeisureRoom", answer.MemberPos, answer.MemberState, answer.MemberPoint, answer.MemberAvatars, answer.HostPlayerId);
            var self = SelfEntry();
            self.Pos = answer.Pos - 1;
            self.Point = answer.Point;
            self.Owner = false;
            S.CurrentSelectRoomID = answer.RoomId;
        }

        /// <summary>160: a watcher joined the running dance; every member is back to state 0.</summary>
        public static void S2C_AudienceEnterDanceLeisureRoom(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CAudienceEnterDanceLeisureRoom.Parser.ParseFrom(msg.Body);
            var avatar = answer.Avatar ?? new PlayerAvatar();
            var member = S.PlayerAvatarInfoList.FirstOrDefault(m => m.Avatar.PlayerId == avatar.PlayerId);
            if (member is null)
            {
                member = new PlayerAvatarInfo { Avatar = avatar };
                S.PlayerAvatarInfoList.Add(member);
            }
            member.Pos = answer.Pos - 1;
            member.Owner = false;
            member.Point = answer.Point;
            foreach (var m in S.PlayerAvatarInfoList) m.State = 0;
        }

        /// <summary>
        /// Appends the members of parallel lists (the wire's 1-based seats made 0-based), read to the shortest list
        /// with a warning when they differ; the one whose id is <paramref name="host"/> is marked host.
        /// </summary>
        private static void AddMembers(string what, IList<int> pos, IList<int> state, IList<PlayerPoint> point, IList<PlayerAvatar> avatars, long? host)
        {
            int n = Math.Min(Math.Min(pos.Count, state.Count), Math.Min(point.Count, avatars.Count));
            if (n != pos.Count || n != state.Count || n != point.Count || n != avatars.Count)
                Log.Warning($"{what}: lists of unequal length, {n} members read");
            for (int i = 0; i < n; i++)
                S.PlayerAvatarInfoList.Add(new PlayerAvatarInfo
                {
                    Avatar = avatars[i],
                    Pos = pos[i] - 1,
                    State = state[i],
                    Point = point[i],
                    Owner = avatars[i].PlayerId == host,
                });
        }

        /// <summary>The player's own entry, made (carrying only the player's id) when missing.</summary>
        private static PlayerAvatarInfo SelfEntry()
        {
            var self = S.PlayerAvatarInfoList.FirstOrDefault(m => m.Avatar.PlayerId == SelfId);
            if (self is not null) return self;
            self = new PlayerAvatarInfo { Avatar = new PlayerAvatar { PlayerId = SelfId } };
            S.PlayerAvatarInfoList.Add(self);
            return self;
        }
    }

    public static class ReceiveRequest
    {
        public static void C2S_GetLeisureRoomList() =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SGetLeisureRoomList, new C2SGetLeisureRoomList { Page = 1 }.ToByteArray());

        public static void C2S_CreateLeisureRoom(string name, int password, int gameMode, int sceneId) =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SCreateLeisureRoom,
                new C2SCreateLeisureRoom { RoomName = name, RoomPassWord = password, GameMode = gameMode, SceneId = sceneId }.ToByteArray());

        public static void C2S_LeaveLeisureRoom() =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SLeaveLeisureRoom, new C2SLeaveLeisureRoom().ToByteArray());

        public static void C2SLeaveLeisureHall() =>
            NetWorkManager.Instance?.SendMsg2(MessageID.C2SLeaveLeisureHall, new C2SLeaveLeisureHall().ToByteArray());

        public static void C2S_EnterLeisureRoom(int roomId, int password) =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = roomId, PassWord = password }.ToByteArray());

        public static void C2S_EnterDanceLeisureRoom(int roomId, int password) =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SEnterDanceLeisureRoom, new C2SEnterDanceLeisureRoom { RoomId = roomId, PassWord = password }.ToByteArray());
    }
}

/// <summary>The lobby's scene choice, kept until the create dialog is built.</summary>
public static class LobbySelection
{
    private static readonly PerRuntime<Box> s_scene = PerRuntime.Of<Box>();

    private sealed class Box { public int Value = 1; }

    public static int SelectSceneID { get => s_scene.Value!.Value; set => s_scene.Value!.Value = value; }
}
