using Encore;
using Encore.Client.Battle;
using Encore.Engine;
using Message;
using Member = protocol.ProtoclLobbyRoom.PlayerAvatarInfo;

namespace protocol;

/// <summary>The room the player is in: its dance settings, members joining and the host changing.</summary>
public static class ProtoclLobbyWaitRoom
{
    public delegate void InWaitRoomDelegate(MessageID id, object? msg);

    public static class SendCallback
    {
        internal sealed class State
        {
            public InWaitRoomDelegate? OnInWaitRoomEvent;
            public RoomSetMusicInfo RoomMussicInfo = new();
            public string LobbyDollName = "";
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

        private static State S => s_state.Value!;

        internal static State For(Runtime runtime) => s_state.For(runtime)!;

        public static event InWaitRoomDelegate? OnInWaitRoomEvent { add => S.OnInWaitRoomEvent += value; remove => S.OnInWaitRoomEvent -= value; }

        /// <summary>The settings of the room's next dance; one object for the runtime's life.</summary>
        public static RoomSetMusicInfo RoomMussicInfo => S.RoomMussicInfo;

        /// <summary>The scene name of the player's own room doll; a member record with this name (or none) is the player's own.</summary>
        public static string LobbyDollName { get => S.LobbyDollName; set => S.LobbyDollName = value ?? ""; }

        /// <summary>The same member list as the hall's.</summary>
        public static List<Member> PlayerAvatarInfoList => ProtoclLobbyRoom.SendCallback.PlayerAvatarInfoList;

        internal static void RaiseInWaitRoom(MessageID id, object? msg) => S.OnInWaitRoomEvent?.Invoke(id, msg);

        public static void RegisterSendMessage()
        {
            var events = NetWorkManager.Instance!.MessageEvent;
            events.AddReceiveCallBack(MessageID.S2CChangeHost, S2C_ChangeHost, false);
            events.AddReceiveCallBack(MessageID.S2CSyncSelfAvatarToOhers, S2C_SyncSelfAvatarToOhers, false);
        }

        /// <summary>35: a member came in. The server sends it once per entry, so it is appended as it is.</summary>
        public static void S2C_SyncSelfAvatarToOhers(MessageID id, NetListener.BaseMsg msg)
        {
            var answer = S2CSyncSelfAvatarToOhers.Parser.ParseFrom(msg.bodyData);
            PlayerAvatarInfoList.Add(new Member
            {
                Avatar = answer.Avatar ?? new PlayerAvatar(),
                Pos = answer.Pos - 1,
                State = answer.State,
                Point = answer.Point,
            });
            RaiseInWaitRoom(id, answer);
        }

        /// <summary>40: the room has a new host.</summary>
        public static void S2C_ChangeHost(MessageID id, NetListener.BaseMsg msg)
        {
            var answer = S2CChangeHost.Parser.ParseFrom(msg.bodyData);
            Player.Instance.SelfOwner = answer.HostPlayerId == ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId;
            foreach (var member in PlayerAvatarInfoList) member.Owner = member.Avatar.PlayerId == answer.HostPlayerId;
            RaiseInWaitRoom(id, answer);
        }
    }
}
