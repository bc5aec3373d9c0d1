/*
 * Relays the server's book-reward answer: RegisterSendMessage hooks the network message, and each
 * arriving frame is parsed and raised through OnBattleEvent, whose handlers sit in per-runtime
 * state.
 */
using Encore;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>The star bible's rewards as the reward popup hears of them (293).</summary>
public static class ProtoclStarBible
{
    public static class SendCallback
    {
        private sealed class State
        {
            public Action<MessageID, IMessage>? Battle;
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
        private static State S => s_state.Value!;

        public static event Action<MessageID, IMessage>? OnBattleEvent { add => S.Battle += value; remove => S.Battle -= value; }

        /// <summary>
        /// NetWorkManager.Instance must exist by now. Handlers are looked up when a frame arrives,
        /// so later subscribers still hear it; with none, the null-conditional call skips parsing
        /// too.
        /// </summary>
        public static void RegisterSendMessage() =>
            NetWorkManager.Instance!.MessageEvent.AddFrameCallBack(MessageID.S2CGetBookRewards, (id, f) => S.Battle?.Invoke(id, f.Parse(S2CGetBookRewards.Parser)), false);
    }
}
