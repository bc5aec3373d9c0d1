/*
 * Passes two loudspeaker messages from the network manager to subscribers and sends lamp requests
 * the other way. RegisterSendMessage hooks the frame callbacks, which parse the frames and raise
 * the events. The subscriber lists sit in per-runtime state, which the events and callbacks reach
 * through S.
 */
using Encore;
using Encore.Engine;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>
/// The broadcasts as far as the loudspeaker dialog needs them: the lamp sender (277), its answer (278) on
/// <see cref="ClientCallBack.SendCallback.LampMessageEvent"/>, and each broadcast (276) on
/// <see cref="ClientCallBack.SendCallback.LampDataEvent"/> for the marquee.
/// </summary>
public static class ProtoclShowMsg
{
    public static class ClientCallBack
    {
        public static class SendCallback
        {
            private sealed class State
            {
                public Action<MessageID, IMessage>? Lamp;
                public Action<S2CSyncLamp>? Data;
            }

            private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
            private static State S => s_state.Value!;

            public static event Action<MessageID, IMessage>? LampMessageEvent { add => S.Lamp += value; remove => S.Lamp -= value; }

            public static event Action<S2CSyncLamp>? LampDataEvent { add => S.Data += value; remove => S.Data -= value; }

            /// <summary>
            /// Needs NetWorkManager.Instance to exist already. The callbacks look up the
            /// subscribers when a frame arrives, so handlers may be added before or after this
            /// call.
            /// </summary>
            public static void RegisterSendMessage()
            {
                var events = NetWorkManager.Instance!.MessageEvent;
                events.AddFrameCallBack(MessageID.S2CSyncLamp, (id, f) => S2C_SyncLamp(f.Parse(S2CSyncLamp.Parser)), false);
                // With no subscriber, the null-conditional call skips its arguments too, so the
                // frame is not parsed.
                events.AddFrameCallBack(MessageID.S2CUseItemSendLamp, (id, f) => S.Lamp?.Invoke(id, f.Parse(S2CUseItemSendLamp.Parser)), false);
            }

            public static void S2C_SyncLamp(S2CSyncLamp lamp)
            {
                Log.Info($"broadcast {lamp.LampId} from {lamp.SenderPlayerId}");
                S.Data?.Invoke(lamp);
            }
        }
    }

    public static class ClientRequest
    {
        public static class ReceiveRequest
        {
            /// <summary>
            /// The stream is the message already serialized; without a network manager the request
            /// is silently dropped.
            /// </summary>
            public static void C2S_UseItemSendLamp(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);
        }
    }
}
