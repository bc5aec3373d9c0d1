using Encore;
using Google.Protobuf;
using Message;
using Requests = protocol.ProtoclActivity.ClientRequest.ReceiveRequest;

namespace protocol;

/// <summary>
/// What the server has said about the running activities: the open list of the login (kept by the login state),
/// the last answers of the activity centre's three dialogs (sign-in 122, limited login 120, online time 118), the
/// claimed lists of the limited-login and online rewards, and the sign-in results as events. The activity centre
/// and its dialogs draw from it; the common reward popup shows the items of 98, 100, 102 and 116.
/// A logout or a lost connection and every login start it afresh, subscribers kept.
/// </summary>
public static class ProtoclActivity
{
    public static class ClientCallBack
    {
        public static class SendCallback
        {
            private sealed class State
            {
                public Action<MessageID, IMessage>? Activity;
                public Action<int, int>? SignDay;
                public Action<int>? AccSignDay;
                public Data Data = new();
            }

            private sealed class Data
            {
                public S2CGetActiveOnlineInfo? Online;
                public S2CGetSignInfo? Sign;
                public S2CGetLimitSignInfo? Limit;
                public LogonLimitInfo[]? LimitClaimed;
                public AccTimeInfo[]? OnlineClaimed;
            }

            private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
            private static State S => s_state.Value!;
            private static Data D => S.Data;

            /// <summary>Raised after each handled activity answer with its id and message.</summary>
            public static event Action<MessageID, IMessage>? OnActivityEvent { add => S.Activity += value; remove => S.Activity -= value; }

            /// <summary>A sign or repair result (98): the day and the repair count sent.</summary>
            public static event Action<int, int>? SignDayDataEvent { add => S.SignDay += value; remove => S.SignDay -= value; }

            /// <summary>A cumulative box claimed (100): its number of days.</summary>
            public static event Action<int>? AccSignDayDataEvent { add => S.AccSignDay += value; remove => S.AccSignDay -= value; }

            public static S2CGetActiveOnlineInfo? ActiveOnlineInfo => D.Online;
            public static S2CGetSignInfo? SignInfo => D.Sign;
            public static S2CGetLimitSignInfo? LimitSignInfo => D.Limit;

            /// <summary>The limited-login rows claimed: replaced by an answer 120 with entries, extended by each 102.</summary>
            public static LogonLimitInfo[]? LimitClaimed { get => D.LimitClaimed; set => D.LimitClaimed = value; }

            /// <summary>The online steps claimed: replaced by an answer 118 with entries, extended by each 116.</summary>
            public static AccTimeInfo[]? OnlineClaimed { get => D.OnlineClaimed; set => D.OnlineClaimed = value; }

            /// <summary>The open activities of the login.</summary>
            public static Activity[]? OpenActivityData => ProtoclLogin.ClientCallBack.SendCallback.ActivityInfoData;

            public static void RegisterSendMessage()
            {
                StartAfresh();
                ProtoclLogin.ClientCallBack.SendCallback.AddPlayerFrameInfoReaction(StartAfresh);
                var events = NetWorkManager.Instance!.MessageEvent;
                events.AddFrameCallBack(MessageID.S2CSignDay, S2C_SignDay, false);
                events.AddFrameCallBack(MessageID.S2CAccSignDay, S2C_AccSignDay, false);
                events.AddFrameCallBack(MessageID.S2CActiveLogin, S2C_ActiveLogin, false);
                events.AddFrameCallBack(MessageID.S2CActiveOnline, S2C_ActiveOnline, false);
                events.AddFrameCallBack(MessageID.S2CGetSignInfo, S2C_GetSignInfo, false);
                events.AddFrameCallBack(MessageID.S2CGetActiveOnlineInfo, S2C_GetActiveOnlineInfo, false);
                events.AddFrameCallBack(MessageID.S2CGetLimitSignInfo, S2C_GetLimitSignInfo, false);
            }

            /// <summary>No answers kept and nothing claimed; subscribers stay.</summary>
            public static void StartAfresh() => S.Data = new Data();

            public static bool IsActivityOpen(int activityID) => OpenActivityData?.Any(a => a is not null && a.ActivityId == activityID) == true;

            /// <summary>The period number of the activity: the last matching entry's; 0 when none matches.</summary>
            public static int GetActivityNper(int activityID) =>
                OpenActivityData?.LastOrDefault(a => a is not null && a.ActivityId == activityID)?.Number ?? 0;

            private static void Raise(MessageID id, IMessage message) => S.Activity?.Invoke(id, message);

            public static void S2C_SignDay(MessageID id, NetListener.NetFrame frame)
            {
                if (frame.errID != 0) return;
                var msg = frame.Parse(S2CSignDay.Parser);
                S.SignDay?.Invoke(msg.DayId, msg.RepairCnt);
                Raise(id, msg);
            }

            public static void S2C_AccSignDay(MessageID id, NetListener.NetFrame frame)
            {
                if (frame.errID != 0) return;
                var msg = frame.Parse(S2CAccSignDay.Parser);
                Encore.Engine.Log.Info("SendCallback - ACCSignDay");
                S.AccSignDay?.Invoke(msg.AccDayId);
                Raise(id, msg);
            }

            public static void S2C_ActiveLogin(MessageID id, NetListener.NetFrame frame)
            {
                if (frame.errID != 0) return;
                var msg = frame.Parse(S2CActiveLogin.Parser);
                Encore.Engine.Log.Info("限时登录--领取完奖励,刷新数据");
                if (msg.LimitInfos.Count > 0) D.LimitClaimed = [.. D.LimitClaimed ?? [], .. msg.LimitInfos];
                Raise(id, msg);
            }

            public static void S2C_ActiveOnline(MessageID id, NetListener.NetFrame frame)
            {
                if (frame.errID != 0) return;
                var msg = frame.Parse(S2CActiveOnline.Parser);
                Encore.Engine.Log.Info("SendCallback - ActiveOnline");
                foreach (var info in msg.AccTimeInfos) Encore.Engine.Log.Info($"AccTimeInfos: {info.OnLineID}----{info.IsSigned}");
                D.OnlineClaimed = [.. D.OnlineClaimed ?? [], .. msg.AccTimeInfos];
                Raise(id, msg);
            }

            public static void S2C_GetSignInfo(MessageID id, NetListener.NetFrame frame)
            {
                if (frame.errID != 0) return;
                D.Sign = frame.Parse(S2CGetSignInfo.Parser);
                Raise(id, D.Sign);
            }

            public static void S2C_GetActiveOnlineInfo(MessageID id, NetListener.NetFrame frame)
            {
                if (frame.errID != 0) return;
                D.Online = frame.Parse(S2CGetActiveOnlineInfo.Parser);
                Raise(id, D.Online);
            }

            public static void S2C_GetLimitSignInfo(MessageID id, NetListener.NetFrame frame)
            {
                if (frame.errID != 0) return;
                D.Limit = frame.Parse(S2CGetLimitSignInfo.Parser);
                Raise(id, D.Limit);
            }
        }
    }

    public static class ClientRequest
    {
        public static class ReceiveRequest
        {
            public static void C2S_SignDay(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);
            public static void C2S_AccSignDay(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);
            public static void C2S_ActiveLogin(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);
            public static void C2S_ActiveOnline(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);
            public static void C2S_GetActiveOnlineInfo(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);
            public static void C2S_GetLimitSignInfo(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);
            public static void C2S_GetSignInfo(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);
        }
    }
}

/// <summary>Asks for an activity dialog's data when its tab is chosen.</summary>
public static class ActivityTool
{
    public static void GetActicityData(int activityId)
    {
        switch (activityId)
        {
            case 201: Requests.C2S_GetSignInfo(MessageID.C2SGetSignInfo, new C2SGetSignInfo().ToByteArray()); break;
            case 202: Requests.C2S_GetLimitSignInfo(MessageID.C2SGetLimitSignInfo, new C2SGetLimitSignInfo().ToByteArray()); break;
            case 203: Requests.C2S_GetActiveOnlineInfo(MessageID.C2SGetActiveOnlineInfo, new C2SGetActiveOnlineInfo().ToByteArray()); break;
        }
    }
}
