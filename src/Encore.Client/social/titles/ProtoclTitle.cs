using Encore;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>The worn title as far as the reward popup wears one: the sender (303) and its answer (304), after which the tip says it is worn.</summary>
public static class ProtoclTitle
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

        public static void RegisterSendMessage() =>
            NetWorkManager.Instance!.MessageEvent.AddFrameCallBack(MessageID.S2CSetTitleID, (id, f) => Worn(f.Parse(S2CSetTitleID.Parser)), false);

        /// <summary>A title worn: the player's record follows, and the tip says so only now that the server agreed.</summary>
        public static void Worn(S2CSetTitleID answer)
        {
            Player.Instance.PlayerInfo.TitleID = answer.TitleID;
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("称号佩戴成功！"));
            S.Battle?.Invoke(MessageID.S2CSetTitleID, answer);
        }
    }

    public static class ReceiveRequest
    {
        public static void C2SSetTitleID(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);
    }
}
