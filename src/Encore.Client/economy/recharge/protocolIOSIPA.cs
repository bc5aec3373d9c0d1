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
            events.AddFrameCallBack(MessageID.S2CAppleRecharge, S2C_AppleRecharge, false);
            events.AddFrameCallBack(MessageID.S2CGetRechargeDouble, S2C_GetRechargeDouble, false);
            events.AddFrameCallBack(MessageID.S2CCreateGoogleRechargeOrder, S2C_CreateGoogleRechargeOrder, false);
            events.AddFrameCallBack(MessageID.S2CSyncGoogleRechargeInfo, S2C_SyncGoogleRechargeInfo, false);
        }

        public static void S2C_AppleRecharge(MessageID id, NetListener.NetFrame frame)
        {
            var message = frame.Parse(S2CAppleRecharge.Parser);
            Activated(message.ActivityId);
            S.PayEvent?.Invoke(id, message);
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(Recharged));
        }

        public static void S2C_GetRechargeDouble(MessageID id, NetListener.NetFrame frame)
        {
            var message = frame.Parse(S2CGetRechargeDouble.Parser);
            S.ActivateDoubleList.Clear();
            S.ActivateDoubleList.AddRange(message.ActivityIds);
            S.PayEvent?.Invoke(id, message);
        }

        public static void S2C_CreateGoogleRechargeOrder(MessageID id, NetListener.NetFrame frame) =>
            S.PayEvent?.Invoke(id, frame.Parse(S2CCreateGoogleRechargeOrder.Parser));

        public static void S2C_SyncGoogleRechargeInfo(MessageID id, NetListener.NetFrame frame)
        {
            var message = frame.Parse(S2CSyncGoogleRechargeInfo.Parser);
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
