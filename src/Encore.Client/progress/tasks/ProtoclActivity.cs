using Encore;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>The sign-in and activity rewards as the reward popup hears of them (98, 100, 102, 116).</summary>
public static class ProtoclActivity
{
    public static class ClientCallBack
    {
        public static class SendCallback
        {
            private sealed class State
            {
                public Action<MessageID, IMessage>? Activity;
            }

            private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
            private static State S => s_state.Value!;

            public static event Action<MessageID, IMessage>? OnActivityEvent { add => S.Activity += value; remove => S.Activity -= value; }

            /// <summary>The open activities, as the login's player frame listed them.</summary>
            public static Activity[] OpenActivityData => ProtoclLogin.ClientCallBack.SendCallback.ActivityInfoData ?? [];

            /// <summary>The period of the open activity <paramref name="activityId"/>; 0 when it is not open.</summary>
            public static int GetActivityNper(int activityId) => OpenActivityData.FirstOrDefault(a => a.ActivityId == activityId)?.Number ?? 0;

            public static void RegisterSendMessage()
            {
                var events = NetWorkManager.Instance!.MessageEvent;
                events.AddFrameCallBack(MessageID.S2CSignDay, (id, f) => S.Activity?.Invoke(id, f.Parse(S2CSignDay.Parser)), false);
                events.AddFrameCallBack(MessageID.S2CAccSignDay, (id, f) => S.Activity?.Invoke(id, f.Parse(S2CAccSignDay.Parser)), false);
                events.AddFrameCallBack(MessageID.S2CActiveLogin, (id, f) => S.Activity?.Invoke(id, f.Parse(S2CActiveLogin.Parser)), false);
                events.AddFrameCallBack(MessageID.S2CActiveOnline, (id, f) => S.Activity?.Invoke(id, f.Parse(S2CActiveOnline.Parser)), false);
            }
        }
    }
}
