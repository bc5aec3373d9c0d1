using Encore;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>
/// The coffee shop's draws as the reward popup hears of them: a draw that gave one entry of count 1 goes out on
/// <see cref="SendCallback.OnBattleEvent_only"/>, every other on <see cref="SendCallback.OnBattleEvent"/>; the
/// first returned item of the last draw is kept for the popup's back-items view.
/// </summary>
public static class ProtocolCoffee
{
    public static class SendCallback
    {
        private sealed class State
        {
            public Action<MessageID, IMessage>? Only, Battle;
            public int BackItemsNumber, BackItemsID;
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
        private static State S => s_state.Value!;

        public static event Action<MessageID, IMessage>? OnBattleEvent_only { add => S.Only += value; remove => S.Only -= value; }

        public static event Action<MessageID, IMessage>? OnBattleEvent { add => S.Battle += value; remove => S.Battle -= value; }

        public static int BackItemsNumber => S.BackItemsNumber;
        public static int BackItemsID => S.BackItemsID;

        public static void RegisterSendMessage() =>
            NetWorkManager.Instance!.MessageEvent.AddFrameCallBack(MessageID.S2CDrawPrize, (id, f) => Drawn(f.Parse(S2CDrawPrize.Parser)), false);

        public static void Drawn(S2CDrawPrize draw)
        {
            var back = draw.BackItems.FirstOrDefault();
            S.BackItemsNumber = back?.ItemCount ?? 0;
            S.BackItemsID = back?.ItemConfigId ?? 0;
            if (draw.Items.Count == 1 && draw.Items[0].ItemCount == 1) S.Only?.Invoke(MessageID.S2CDrawPrize, draw);
            else S.Battle?.Invoke(MessageID.S2CDrawPrize, draw);
        }
    }
}
