/*
 * Holds the player's two share counts per runtime and passes the server's share answers on to
 * subscribers. RegisterSendMessage must run before those answers can be handled. The answer to a
 * share report triggers a new count request, whose answer then overwrites the counts.
 */
using Encore;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>The player's share counts (element 0 the reward popup's shares, element 1 the story settlement's) and the share report.</summary>
public static class ProtocolShare
{
    public static class SendCallback
    {
        private sealed class State
        {
            public readonly int[] Counts = new int[2];
            public Action<MessageID, IMessage>? Share, ShareComplete;
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
        private static State S => s_state.Value!;

        /// <summary>
        /// Hands out the live array, not a copy, so a caller's write changes the stored counts.
        /// </summary>
        public static int[] Share_number => S.Counts;

        public static event Action<MessageID, IMessage>? OnShareEvent
        {
            add => S.Share += value;
            remove => S.Share -= value;
        }

        public static event Action<MessageID, IMessage>? OnShareCompleteEvent
        {
            add => S.ShareComplete += value;
            remove => S.ShareComplete -= value;
        }

        /// <summary>
        /// Throws when there is no network manager, whereas the senders below then do nothing.
        /// </summary>
        public static void RegisterSendMessage()
        {
            var events = NetWorkManager.Instance!.MessageEvent;
            events.AddFrameCallBack(MessageID.S2CGetShareInfos, S2C_GetShareInfos, false);
            events.AddFrameCallBack(MessageID.S2CShare, S2C_Share, false);
        }

        public static void S2C_GetShareInfos(MessageID id, NetListener.NetFrame frame)
        {
            var infos = frame.Parse(S2CGetShareInfos.Parser);
            // Id 1 goes to element 0 and id 2 to element 1; other ids would fall outside the
            // array. An id absent from the answer keeps its former count.
            foreach (var reward in infos.ShareRewards)
                if (reward.ShareId is 1 or 2) S.Counts[reward.ShareId - 1] = reward.ShareCnt;
            S.Share?.Invoke(id, infos);
        }

        public static void S2C_Share(MessageID id, NetListener.NetFrame frame)
        {
            var share = frame.Parse(S2CShare.Parser);
            // No count is taken from this answer, so Share_number changes only once
            // S2C_GetShareInfos handles the reply.
            ReceiveRequest.C2S_GetShareInfos();
            S.ShareComplete?.Invoke(id, share);
        }
    }

    public static class ReceiveRequest
    {
        public static void C2S_GetShareInfos() =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SGetShareInfos, new C2SGetShareInfos().ToByteArray());

        public static void C2S_Share(int type) =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SShare, new C2SShare { ShareId = type }.ToByteArray());
    }
}
