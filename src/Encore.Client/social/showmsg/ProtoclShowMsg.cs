/*
 * Carries broadcasts between the network and the interface. RegisterSendMessage ties two message
 * ids to handlers, which parse the frame and raise a delegate that listeners such as the marquee
 * have joined. The delegates live in a per-runtime State object, and the request side hands a
 * ready message body to the network manager.
 */
using Encore.Engine;
using Encore;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>The server's broadcasts (276) and the loudspeaker item's broadcast request (277 → 278).</summary>
public static class ProtoclShowMsg
{
    private sealed class State
    {
        public Action<S2CSyncLamp>? LampDataEvent;
        public Action<MessageID, IMessage>? LampMessageEvent;
    }

    private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

    public static class ClientCallBack
    {
        public static class SendCallback
        {
            public static Action<S2CSyncLamp>? LampDataEvent { get => s_state.Value!.LampDataEvent; set => s_state.Value!.LampDataEvent = value; }

            public static Action<MessageID, IMessage>? LampMessageEvent { get => s_state.Value!.LampMessageEvent; set => s_state.Value!.LampMessageEvent = value; }

            /// <summary>
            /// Needs an existing NetWorkManager, as Instance is used without a null check. Until
            /// this has run, neither message reaches the listeners.
            /// </summary>
            public static void RegisterSendMessage()
            {
                var events = NetWorkManager.Instance!.MessageEvent;
                events.AddFrameCallBack(MessageID.S2CSyncLamp, S2C_SyncLamp, false);
                events.AddFrameCallBack(MessageID.S2CUseItemSendLamp, S2C_UseItemSendLamp, false);
            }

            public static void S2C_SyncLamp(MessageID id, NetListener.NetFrame frame)
            {
                var lamp = frame.Parse(S2CSyncLamp.Parser);
                Encore.Engine.Log.Info($"broadcast {lamp.LampId} from {lamp.SenderPlayerId}: {lamp.LampParam}");
                // With no listener the broadcast is only logged.
                LampDataEvent?.Invoke(lamp);
            }

            public static void S2C_UseItemSendLamp(MessageID id, NetListener.NetFrame frame) =>
                LampMessageEvent?.Invoke(id, frame.Parse(S2CUseItemSendLamp.Parser));
        }
    }

    public static class ClientRequest
    {
        public static class ReceiveRequest
        {
            /// <summary>
            /// The body must already be serialised; without a network manager the request is
            /// dropped silently.
            /// </summary>
            public static void C2S_UseItemSendLamp(MessageID id, byte[] body) => NetWorkManager.Instance?.SendMsg(id, body);
        }
    }
}
