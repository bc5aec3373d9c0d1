/*
 * Passes login requests to the current NetWorkManager and returns nothing, so a caller learns the
 * outcome only from the handlers that SendCallback.RegisterSendMessage registers. While there is
 * no manager, a request is dropped without an error or a retry.
 */
using Encore;
using Google.Protobuf;
using Message;

namespace protocol;

public static partial class ProtoclLogin
{
    public static class ClientRequest
    {
        /// <summary>Senders of the login requests; the caller builds and serialises the message.</summary>
        public static class ReceiveRequest
        {
            public static void C2S_Login(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);

            public static void C2S_PlayerLogin(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);

            public static void C2S_CreatePlayer(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);

            public static void C2S_StartGame(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);

            /// <summary>
            /// Goes out through SendMsg2, like the tutorial report below, while the four requests
            /// above use SendMsg.
            /// </summary>
            public static void C2SUpdateAdvertNotice(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg2(msgID, stream);

            /// <summary>Reports the opening-tutorial step just passed; the message carries <paramref name="guideIndex"/> itself.</summary>
            public static void C2S_UpdatePlayerGuide(MessageID msgID, int guideIndex)
            {
                var message = new C2SUpdatePlayerGuide { GuideId = guideIndex };
                // The id is fixed here to match the message built above. Without a manager, the
                // message is not even serialised.
                NetWorkManager.Instance?.SendMsg2(MessageID.C2SUpdatePlayerGuide, message.ToByteArray());
            }
        }
    }
}
