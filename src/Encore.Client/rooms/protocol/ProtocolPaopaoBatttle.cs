using Encore;
using Encore.Engine;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>
/// The room dance as the server drives it: who dances to what (60), the common start (63), every dancer's total (65),
/// the results (67), a dancer leaving (69) and the way back from the results (157). Every message is passed on as
/// <see cref="SendCallback.OnBattleEvent"/>; the battle screens act on it and call the senders.
/// </summary>
public static class ProtocolPaopaoBatttle
{
    public delegate void BattleEventDelegate(MessageID id, object msg);

    public const int DanceSeats = 4;

    /// <summary>A 69 with this reason empties the whole member list.</summary>
    public const int ReasonRoomEmptied = 4;

    public const int BackToRoomList = 1, BackToWaitRoom = 2;

    public static class SendCallback
    {
        internal sealed class State
        {
            public BattleEventDelegate? OnBattleEvent;
            public readonly S2CSyncDanceMemberAvatar DanceMemberAvatar = new();
            public readonly S2CSyncScore Score = new();
            public int Announcements;
            public int BegunAnnouncement;
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

        private static State S => s_state.Value!;

        public static event BattleEventDelegate? OnBattleEvent { add => S.OnBattleEvent += value; remove => S.OnBattleEvent -= value; }

        /// <summary>The dancers (seats 1 to 4 only) and settings of the current or last room dance; one object for the runtime's life.</summary>
        public static S2CSyncDanceMemberAvatar DanceMemberAvatar => S.DanceMemberAvatar;

        /// <summary>How many dances have been announced (60) in this runtime, so one announcement starts one dance.</summary>
        public static int Announcements => S.Announcements;

        private static long SelfId => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId;

        /// <summary>Whether the dance last announced has begun (63 heard): a screen still loading then has missed it.</summary>
        public static bool HasBegun => S.Announcements > 0 && S.BegunAnnouncement == S.Announcements;

        /// <summary>Whether the local player is among the announced dancers (else it watches).</summary>
        public static bool SelfDances => S.DanceMemberAvatar.Avatars.Any(a => a.PlayerId == SelfId);

        /// <summary>Passes a message on to the listening screens; also how the room list raises 61.</summary>
        public static void Raise(MessageID id, object msg) => S.OnBattleEvent?.Invoke(id, msg);

        public static void RegisterSendMessage()
        {
            var events = NetWorkManager.Instance!.MessageEvent;
            events.AddFrameCallBack(MessageID.S2CSyncDanceMemberAvatar, S2C_SyncDanceMemberAvatar, false);
            events.AddFrameCallBack(MessageID.S2CDanceBegin, S2C_DanceBegin, false);
            events.AddFrameCallBack(MessageID.S2CSyncScore, S2C_SyncScore, false);
            events.AddFrameCallBack(MessageID.S2CLeisureRoomDanceResult, S2C_DanceResult, false);
            events.AddFrameCallBack(MessageID.S2CLeaveDanceRoom, S2C_LeaveDanceRoom, false);
            events.AddFrameCallBack(MessageID.S2CLeaveCalcDanceRoom, S2C_LeaveCalcDanceRoom, false);
        }

        /// <summary>
        /// 60: keeps the dancers' seats and looks (watchers left out) and the settings; the listeners get the whole
        /// message. An avatar list shorter than the seats keeps only the seats it covers. Nobody is ready any more.
        /// </summary>
        public static void S2C_SyncDanceMemberAvatar(MessageID id, NetListener.NetFrame msg)
        {
            var kept = S.DanceMemberAvatar;
            kept.Avatars.Clear();
            kept.Pos.Clear();
            var answer = S2CSyncDanceMemberAvatar.Parser.ParseFrom(msg.Body);
            if (answer.Avatars.Count < answer.Pos.Count)
                Log.Warning($"dance members: {answer.Pos.Count} seats but {answer.Avatars.Count} avatars; the seats beyond are left out");
            for (int i = 0; i < answer.Pos.Count && i < answer.Avatars.Count; i++)
            {
                if (answer.Pos[i] > DanceSeats) continue;
                kept.Avatars.Add(answer.Avatars[i]);
                kept.Pos.Add(answer.Pos[i]);
            }
            kept.SceneId = answer.SceneId;
            kept.GameMode = answer.GameMode;
            kept.MusicId = answer.MusicId;
            kept.MusicDifficulty = answer.MusicDifficulty;
            S.Announcements++;
            Raise(id, answer);
            foreach (var member in ProtoclLobbyWaitRoom.SendCallback.PlayerAvatarInfoList) member.State = 0;
        }

        /// <summary>63: kept as heard for the dance announced last, so a screen that comes up after it still begins.</summary>
        public static void S2C_DanceBegin(MessageID id, NetListener.NetFrame msg)
        {
            S.BegunAnnouncement = S.Announcements;
            Raise(id, S2CDanceBegin.Parser.ParseFrom(msg.Body));
        }

        /// <summary>
        /// 65: a dancer's running total, several a second per dancer. It is read into the same object each time, so a
        /// listener copies what it keeps before the next 65 arrives.
        /// </summary>
        public static void S2C_SyncScore(MessageID id, NetListener.NetFrame msg)
        {
            var score = S.Score;
            score.PlayerId = 0;
            score.Score = 0;
            score.MergeFrom(msg.Body);
            Raise(id, score);
        }

        public static void S2C_DanceResult(MessageID id, NetListener.NetFrame msg) => Raise(id, S2CLeisureRoomDanceResult.Parser.ParseFrom(msg.Body));

        public static void S2C_LeaveCalcDanceRoom(MessageID id, NetListener.NetFrame msg) => Raise(id, S2CLeaveCalcDanceRoom.Parser.ParseFrom(msg.Body));

        /// <summary>69: the leaver's entry goes; the local player's own leave to the room list, or reason 4, empties the list.</summary>
        public static void S2C_LeaveDanceRoom(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CLeaveDanceRoom.Parser.ParseFrom(msg.Body);
            var members = ProtoclLobbyWaitRoom.SendCallback.PlayerAvatarInfoList;
            var found = members.FirstOrDefault(m => m.Avatar.PlayerId == answer.PlayerId);
            if (answer.Reason == ReasonRoomEmptied || (answer.PlayerId == SelfId && answer.BackTo == BackToRoomList)) members.Clear();
            else if (found is not null) members.Remove(found);
            Raise(id, answer);
        }
    }

    public static class ReceiveRequest
    {
        /// <summary>64 after every judged note: the points it earned and its judgement (1 MISS to 4 PERFECT).</summary>
        public static void C2S_SyncScore(int score, int hitResult) =>
            NetWorkManager.Instance?.SendMsg2(MessageID.C2SSyncScore, new C2SSyncScore { Scores = { score }, Grades = { hitResult } }.ToByteArray());

        /// <summary>66: the player's own play has ended.</summary>
        public static void C2S_DanceEnd() => NetWorkManager.Instance?.SendMsg2(MessageID.C2SDanceEnd, new C2SDanceEnd().ToByteArray());

        /// <summary>68, serialised by the caller; the completion action is not run.</summary>
        public static void C2S_LeaveDanceRoom(byte[] msg, Action? completion = null) => NetWorkManager.Instance?.SendMsg2(MessageID.C2SLeaveDanceRoom, msg);

        /// <summary>156, from the results back to the wait room, with the wait overlay.</summary>
        public static void C2S_LeaveCalcDanceRoom() => NetWorkManager.Instance?.SendMsg(MessageID.C2SLeaveCalcDanceRoom, new C2SLeaveCalcDanceRoom().ToByteArray());

        /// <summary>62: the battle screen is loaded, with the wait overlay (the room's screen) or without (the story's).</summary>
        public static void C2S_LoadProgress(int progress, bool overlay)
        {
            var body = new C2SLoadProgress { Progress = progress }.ToByteArray();
            if (overlay) NetWorkManager.Instance?.SendMsg(MessageID.C2SLoadProgress, body);
            else NetWorkManager.Instance?.SendMsg2(MessageID.C2SLoadProgress, body);
        }
    }
}
