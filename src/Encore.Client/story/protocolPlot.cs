using Encore;
using Encore.Engine;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>
/// The story's requests and the client's copy of the player's story progress: the chapter list, the stages of the
/// chapter last listed, the claimed star steps and the offered help artists. Every handler raises
/// <see cref="SendCallback.PlotMessageEvent"/> with the state it changed (or, for 111, 113 and 114, the message).
/// </summary>
public static class protocolPlot
{
    public static class ReceiveRequest
    {
        private static void Send(MessageID id, IMessage message) => NetWorkManager.Instance?.SendMsg2(id, message.ToByteArray());

        /// <summary>104, the only story request with the wait overlay.</summary>
        public static void C2S_GetChapterList() => NetWorkManager.Instance?.SendMsg(MessageID.C2SGetChapterList, new C2SGetChapterList().ToByteArray());

        public static void C2S_GetCopyList(int chapterID) => Send(MessageID.C2SGetCopyList, new C2SGetCopyList { ChapterId = chapterID });

        public static void C2S_GetChapterStarHasReward(int chapterID) =>
            Send(MessageID.C2SGetChapterStarHasReward, new C2SGetChapterStarHasReward { ChapterId = chapterID });

        /// <summary>110; the step is remembered so that its answer marks it claimed.</summary>
        public static void C2S_GetChapterStarReward(int chapterID, int star)
        {
            SendCallback.PendingClaim = star;
            Send(MessageID.C2SGetChapterStarReward, new C2SGetChapterStarReward { ChapterId = chapterID, StarCount = star });
        }

        public static void C2S_StartStoryChallenge(C2SStartStoryChallenge request) => Send(MessageID.C2SStartStoryChallenge, request);

        public static void C2S_SyncScore(int score, int hitResult)
        {
            var report = new C2SSyncScore();
            report.Scores.Add(score);
            report.Grades.Add(hitResult);
            Send(MessageID.C2SSyncScore, report);
        }

        public static void C2S_SyncScoreList(C2SSyncScore report) => Send(MessageID.C2SSyncScore, report);

        public static void C2S_LeaveDanceRoom() => Send(MessageID.C2SLeaveDanceRoom, new C2SLeaveDanceRoom());

        public static void C2S_StoryHelpArtist() => Send(MessageID.C2SStoryHelpArtist, new C2SStoryHelpArtist());
    }

    public static class SendCallback
    {
        internal sealed class State
        {
            public Action<MessageID, object>? PlotMessageEvent;
            public Action<MessageID, object>? JumpEvent;
            public S2CGetChapterList? ChapterList;
            public readonly Dictionary<int, StoryCopy> CopyDic = new();
            public readonly List<StoryHelpArtist> HelpArtistList = new();
            public S2CGetChapterStarHasReward? HasReward;
            public int? PendingClaim;
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

        private static State S => s_state.Value!;

        public static event Action<MessageID, object>? PlotMessageEvent { add => S.PlotMessageEvent += value; remove => S.PlotMessageEvent -= value; }

        /// <summary>Raised after a chapter list only, after <see cref="PlotMessageEvent"/>: the jump table's wait.</summary>
        public static event Action<MessageID, object>? JumpEvent { add => S.JumpEvent += value; remove => S.JumpEvent -= value; }

        /// <summary>The last chapter list; none before the first arrives. The result dialogs append a newly opened chapter.</summary>
        public static S2CGetChapterList? ChapterList => S.ChapterList;

        /// <summary>The stages of the chapter last listed, by copy id; refilled in place.</summary>
        public static Dictionary<int, StoryCopy> CopyDic => S.CopyDic;

        /// <summary>The help artists of the last offer, in the server's order; refilled in place.</summary>
        public static List<StoryHelpArtist> HelpArtistList => S.HelpArtistList;

        /// <summary>The claimed star steps of the chapter last asked; none before the first answer.</summary>
        public static S2CGetChapterStarHasReward? HasReward => S.HasReward;

        public static void RegisterSendMessage()
        {
            var events = NetWorkManager.Instance!.MessageEvent;
            events.AddFrameCallBack(MessageID.S2CGetChapterList, S2C_GetChapterList, false);
            events.AddFrameCallBack(MessageID.S2CGetCopyList, S2C_GetCopyList, false);
            events.AddFrameCallBack(MessageID.S2CGetChapterStarHasReward, S2C_GetChapterStarHasReward, false);
            events.AddFrameCallBack(MessageID.S2CGetChapterStarReward, S2C_GetChapterStarReward, false);
            events.AddFrameCallBack(MessageID.S2CStartStoryChallenge, S2C_StartStoryChallenge, false);
            events.AddFrameCallBack(MessageID.S2CStoryDanceResult, S2C_StoryDanceResult, false);
            events.AddFrameCallBack(MessageID.S2CStoryHelpArtist, S2C_StoryHelpArtist, false);
            ProtoclLogin.ClientCallBack.SendCallback.AddPlayerFrameInfoReaction(ForgetProgress);
        }

        /// <summary>Each login starts from an empty story: the progress of the account before never shows.</summary>
        public static void ForgetProgress()
        {
            var s = S;
            s.ChapterList = null;
            s.CopyDic.Clear();
            s.HelpArtistList.Clear();
            s.HasReward = null;
        }

        private static void Raise(MessageID id, object msg) => S.PlotMessageEvent?.Invoke(id, msg);

        public static void S2C_GetChapterList(MessageID id, NetListener.NetFrame frame) => TakeChapterList(frame.Parse(S2CGetChapterList.Parser));

        public static void TakeChapterList(S2CGetChapterList list)
        {
            S.ChapterList = list;
            Raise(MessageID.S2CGetChapterList, list);
            S.JumpEvent?.Invoke(MessageID.S2CGetChapterList, list);
        }

        public static void S2C_GetCopyList(MessageID id, NetListener.NetFrame frame) => TakeCopyList(frame.Parse(S2CGetCopyList.Parser));

        /// <summary>
        /// The chapter's stages replace the stored ones. The list is parsed before anything is cleared, so an
        /// unreadable answer keeps the last stages; a copy id listed twice keeps its last entry.
        /// </summary>
        public static void TakeCopyList(S2CGetCopyList list)
        {
            var copies = S.CopyDic;
            copies.Clear();
            foreach (var copy in list.Copys)
            {
                if (copies.ContainsKey(copy.CopyId)) Log.Warning("stage " + copy.CopyId + " is listed twice; the last entry is kept");
                copies[copy.CopyId] = copy.Clone();
            }
            Raise(MessageID.S2CGetCopyList, copies);
        }

        public static void S2C_GetChapterStarHasReward(MessageID id, NetListener.NetFrame frame)
        {
            S.HasReward = frame.Parse(S2CGetChapterStarHasReward.Parser);
            Raise(MessageID.S2CGetChapterStarHasReward, S.HasReward);
        }

        public static void S2C_GetChapterStarReward(MessageID id, NetListener.NetFrame frame) => TakeStarReward(frame.Parse(S2CGetChapterStarReward.Parser));

        /// <summary>The step of the last claim sent; its answer adds it to the claimed steps.</summary>
        internal static int? PendingClaim { get => S.PendingClaim; set => S.PendingClaim = value; }

        /// <summary>A granted claim: its step counts as claimed from now on, before the next claimed-steps answer.</summary>
        public static void TakeStarReward(S2CGetChapterStarReward reward)
        {
            if (S.PendingClaim is int step && S.HasReward is { } claimed && !claimed.StarCounts.Contains(step)) claimed.StarCounts.Add(step);
            S.PendingClaim = null;
            Raise(MessageID.S2CGetChapterStarReward, reward);
            Encore.Client.Battle.StoryBattleLinks.Current.BagBattleEvent(MessageID.S2CGetChapterStarReward, reward);
            Log.Info("S2C_GetChapterStarReward");
        }

        public static void S2C_StartStoryChallenge(MessageID id, NetListener.NetFrame frame)
        {
            Raise(MessageID.S2CStartStoryChallenge, frame.Parse(S2CStartStoryChallenge.Parser));
            Log.Info("S2C_StartStoryChallenge");
        }

        public static void S2C_StoryDanceResult(MessageID id, NetListener.NetFrame frame) => TakeResult(frame.Parse(S2CStoryDanceResult.Parser));

        /// <summary>The stage's record replaces its listed entry and the next stage opens with an empty record, then the listeners hear it.</summary>
        public static void TakeResult(S2CStoryDanceResult result)
        {
            var copies = S.CopyDic;
            if (result.Copy is { } copy)
            {
                if (copies.ContainsKey(copy.CopyId)) copies[copy.CopyId] = copy;
                if (result.NextCopyId != 0 && !copies.ContainsKey(result.NextCopyId)) copies[result.NextCopyId] = new StoryCopy { CopyId = result.NextCopyId };
            }
            Raise(MessageID.S2CStoryDanceResult, result);
            Log.Info("S2C_StoryDanceResult");
        }

        public static void S2C_StoryHelpArtist(MessageID id, NetListener.NetFrame frame) => TakeHelpArtists(frame.Parse(S2CStoryHelpArtist.Parser));

        public static void TakeHelpArtists(S2CStoryHelpArtist offer)
        {
            var list = S.HelpArtistList;
            list.Clear();
            list.AddRange(offer.Artists);
            Raise(MessageID.S2CStoryHelpArtist, list);
        }

        internal static void ResetForTests() => s_state.Value = null;
    }
}
