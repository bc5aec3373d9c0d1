using Encore;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>The task rewards as the reward popup hears of them: growth and daily tasks, activity boxes and the novice training.</summary>
public static class ProtoclTask
{
    public static class SendCallback
    {
        private sealed class State
        {
            public Action<MessageID, IMessage>? Battle, Training;
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
        private static State S => s_state.Value!;

        /// <summary>A task or activity box reward (87, 89).</summary>
        public static event Action<MessageID, IMessage>? OnBattleEvent { add => S.Battle += value; remove => S.Battle -= value; }

        /// <summary>A novice training reward (127, 129).</summary>
        public static event Action<MessageID, IMessage>? OnTrainingEvent { add => S.Training += value; remove => S.Training -= value; }

        public static void RegisterSendMessage()
        {
            var events = NetWorkManager.Instance!.MessageEvent;
            events.AddFrameCallBack(MessageID.S2CGetQuestReward, (id, f) => S.Battle?.Invoke(id, f.Parse(S2CGetQuestReward.Parser)), false);
            events.AddFrameCallBack(MessageID.S2CGetQuestActiveReward, (id, f) => S.Battle?.Invoke(id, f.Parse(S2CGetQuestActiveReward.Parser)), false);
            events.AddFrameCallBack(MessageID.S2CGetNoviceReward, (id, f) => S.Training?.Invoke(id, f.Parse(S2CGetNoviceReward.Parser)), false);
            events.AddFrameCallBack(MessageID.S2CGetNoviceActiveReward, (id, f) => S.Training?.Invoke(id, f.Parse(S2CGetNoviceActiveReward.Parser)), false);
        }
    }
}
