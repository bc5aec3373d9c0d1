using Encore;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>The heartbeat sender. Its answer has no handler: nothing waits for it.</summary>
public static class MessageHeart
{
    public static class ReceiveRequest
    {
        private static readonly byte[] EmptyBody = new C2SHeartBeat().ToByteArray();

        /// <summary>Sends one heartbeat without the wait overlay; <paramref name="time"/> is not used.</summary>
        public static void C2S_HeartBeat(float time) =>
            NetWorkManager.Instance?.SendMsg2(MessageID.C2SHeartBeat, EmptyBody);
    }
}
