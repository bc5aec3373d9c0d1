using Encore;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>
/// The player-information state as far as gifts of flowers go: the target a screen chose (<c>selectPlayerId</c>,
/// <c>selectPlayerName</c>), the flower sender (209) and the gift notice (210), which goes to the giver and the
/// receiver alike and is announced on <see cref="ClientCallBack.SendCallback.OnInfomationEvent"/>.
/// </summary>
public static class ProtoclInformation
{
    public static class ClientCallBack
    {
        public static class SendCallback
        {
            private sealed class State
            {
                public Action<MessageID, IMessage>? Information;
                public long SelectPlayerId;
                public string SelectPlayerName = "";
            }

            private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
            private static State S => s_state.Value!;

            public static event Action<MessageID, IMessage>? OnInfomationEvent { add => S.Information += value; remove => S.Information -= value; }

            public static long selectPlayerId { get => S.SelectPlayerId; set => S.SelectPlayerId = value; }
            public static string selectPlayerName { get => S.SelectPlayerName; set => S.SelectPlayerName = value ?? ""; }

            public static void RegisterSendMessage() =>
                NetWorkManager.Instance!.MessageEvent.AddFrameCallBack(MessageID.S2CSendGiftsNty, (id, f) => Gift(f.Parse(S2CSendGiftsNty.Parser)), false);

            public static void Gift(S2CSendGiftsNty gift)
            {
                if (gift.FromPlayerID == Player.Instance.PlayerInfo.PlayerId) TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("送花成功"));
                S.Information?.Invoke(MessageID.S2CSendGiftsNty, gift);
            }
        }
    }

    public static class ClientRequest
    {
        public static class ReceiveRequest
        {
            public static void C2S_SendFlower(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);
        }
    }
}
