using Encore;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>
/// The first-recharge offer's gifts as the reward popup shows them: the batches of the last answer (252), shown one
/// pass of the popup each.
/// </summary>
public static class ProtoclFristRecharge
{
    public static class SendCallback
    {
        private sealed class State
        {
            public Action<MessageID, IMessage>? Battle;
            public readonly List<RechargeFirstReward> Rewards = new();
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
        private static State S => s_state.Value!;

        public static event Action<MessageID, IMessage>? OnBattleEvent { add => S.Battle += value; remove => S.Battle -= value; }

        /// <summary>The batches still to show.</summary>
        public static List<RechargeFirstReward> m_RewardList => S.Rewards;

        public static void RegisterSendMessage() =>
            NetWorkManager.Instance!.MessageEvent.AddFrameCallBack(MessageID.S2CGetRechargeFirst, (id, f) => Received(f.Parse(S2CGetRechargeFirst.Parser)), false);

        public static void Received(S2CGetRechargeFirst answer)
        {
            S.Rewards.Clear();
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
