using Encore;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>
/// The first-recharge offer's state: the amount the player has recharged (251, 252) and the queue of granted tiers
/// still to show, one reward popup each.
/// </summary>
public static class ProtoclFristRecharge
{
    public static class ReceiveRequest
    {
        /// <summary>Asks for the recharged amount (250) with the wait overlay.</summary>
        public static void C2SGetRechargeFirstInfo(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);
    }

    public static class SendCallback
    {
        private sealed class State
        {
            public Action<MessageID, IMessage>? Battle, Jump;
            public readonly List<RechargeFirstReward> Rewards = new();
            public int RechargeCurrencys;
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
        private static State S => s_state.Value!;

        /// <summary>Raised after 251 and 252 have updated the state: the home's opener, the tier cells and the reward popup.</summary>
        public static event Action<MessageID, IMessage>? OnBattleEvent { add => S.Battle += value; remove => S.Battle -= value; }

        /// <summary>Raised after <see cref="OnBattleEvent"/> on 251 only: the jump dispatcher's opener.</summary>
        public static event Action<MessageID, IMessage>? OnJumpEvent { add => S.Jump += value; remove => S.Jump -= value; }

        /// <summary>The player's recharged amount, in the units of the tiers' <c>conditions</c>.</summary>
        public static int RechargeCurrencys { get => S.RechargeCurrencys; set => S.RechargeCurrencys = value; }

        /// <summary>The granted tiers still to show.</summary>
        public static List<RechargeFirstReward> m_RewardList => S.Rewards;

        public static void RegisterSendMessage()
        {
            var events = NetWorkManager.Instance!.MessageEvent;
            events.AddFrameCallBack(MessageID.S2CGetRechargeFirstInfo, (id, f) => S2C_GetRechargeFirstInfo(f.Parse(S2CGetRechargeFirstInfo.Parser)), false);
            events.AddFrameCallBack(MessageID.S2CGetRechargeFirst, (id, f) => Received(f.Parse(S2CGetRechargeFirst.Parser)), false);
        }

        public static void S2C_GetRechargeFirstInfo(S2CGetRechargeFirstInfo answer)
        {
            S.RechargeCurrencys = answer.Rechargecurrencys;
            S.Battle?.Invoke(MessageID.S2CGetRechargeFirstInfo, answer);
            S.Jump?.Invoke(MessageID.S2CGetRechargeFirstInfo, answer);
        }

        /// <summary>
        /// Newly granted tiers (252) join the end of the queue: a tier still waiting for its popup is never dropped by a
        /// later grant.
        /// </summary>
        public static void Received(S2CGetRechargeFirst answer)
        {
            S.RechargeCurrencys = answer.Rechargecurrencys;
            S.Rewards.AddRange(answer.RechargeFirstRewards);
            S.Battle?.Invoke(MessageID.S2CGetRechargeFirst, answer);
        }

        /// <summary>At each end of the popup's queue: the next batch, and when none is left this listener leaves.</summary>
        public static void ShowRewardUIList()
        {
            if (S.Rewards.Count > 0)
            {
                var batch = S.Rewards[0];
                S.Rewards.RemoveAt(0);
                GeneralRewardPanel.Instance?.ShowRewardListUI(batch.Items.ToList());
                return;
            }
            if (GeneralRewardPanel.Instance is { } popup) popup.RewardUIShowEndEvent -= ShowRewardUIList;
        }
    }
}
