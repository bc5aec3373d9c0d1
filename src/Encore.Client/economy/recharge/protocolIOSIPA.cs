using Encore;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>
/// The recharge messages of both store roads: on the channel's road the server opens an order (245 → 246), the
/// channel takes the payment and the server pushes the result (247); on the Apple road the client hands the server
/// the store receipt (215 → 216). Each handler raises <see cref="SendCallback.PayEvent"/> after it has parsed its
/// message.
/// </summary>
public static class protocolIOSIPA
{
    public const string Recharged = "充值成功";

    public static class ReceiveRequest
    {
        public static void C2S_GetRechargeDouble(int number) =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SGetRechargeDouble, new C2SGetRechargeDouble { Number = number }.ToByteArray());

        public static void C2S_CreateGoogleRechargeOrder(string productID, int rechargeType) =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SCreateGoogleRechargeOrder,
                new C2SCreateGoogleRechargeOrder { ProductId = productID, RechargeType = rechargeType }.ToByteArray());

        public static void C2S_AppleRecharge(C2SAppleRecharge message) =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SAppleRecharge, message.ToByteArray());
    }

    public static class SendCallback
    {
        private sealed class State
        {
            public Action<MessageID, object>? PayEvent;
            public readonly List<int> ActivateDoubleList = new();
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
        private static State S => s_state.Value!;

        /// <summary>Raised with the message id and the parsed message by each recharge handler.</summary>
        public static event Action<MessageID, object>? PayEvent
        {
            add => S.PayEvent += value;
            remove => S.PayEvent -= value;
        }

        /// <summary>The double-recharge rows whose extra diamonds were already given.</summary>
        public static List<int> ActivateDoubleList => S.ActivateDoubleList;

        public static void RegisterSendMessage()
        {
            var events = NetWorkManager.Instance!.MessageEvent;
            events.AddReceiveCallBack(MessageID.S2CAppleRecharge, S2C_AppleRecharge, false);
            events.AddReceiveCallBack(MessageID.S2CGetRechargeDouble, S2C_GetRechargeDouble, false);
            events.AddReceiveCallBack(MessageID.S2CCreateGoogleRechargeOrder, S2C_CreateGoogleRechargeOrder, false);
            events.AddReceiveCallBack(MessageID.S2CSyncGoogleRechargeInfo, S2C_SyncGoogleRechargeInfo, false);
        }

        public static void S2C_AppleRecharge(MessageID id, NetListener.BaseMsg msg)
        {
            var message = S2CAppleRecharge.Parser.ParseFrom(msg.bodyData);
            Activated(message.ActivityId);
            S.PayEvent?.Invoke(id, message);
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(Recharged));
        }

        public static void S2C_GetRechargeDouble(MessageID id, NetListener.BaseMsg msg)
        {
            var message = S2CGetRechargeDouble.Parser.ParseFrom(msg.bodyData);
            S.ActivateDoubleList.Clear();
            S.ActivateDoubleList.AddRange(message.ActivityIds);
            S.PayEvent?.Invoke(id, message);
        }

        public static void S2C_CreateGoogleRechargeOrder(MessageID id, NetListener.BaseMsg msg) =>
            S.PayEvent?.Invoke(id, S2CCreateGoogleRechargeOrder.Parser.ParseFrom(msg.bodyData));

        public static void S2C_SyncGoogleRechargeInfo(MessageID id, NetListener.BaseMsg msg)
        {
            var message = S2CSyncGoogleRechargeInfo.Parser.ParseFrom(msg.bodyData);
            Activated(message.ActiveId);
            S.PayEvent?.Invoke(id, message);
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(Recharged));
        }

        private static void Activated(int activityId)
        {
            if (!S.ActivateDoubleList.Contains(activityId)) S.ActivateDoubleList.Add(activityId);
        }
    }
}
