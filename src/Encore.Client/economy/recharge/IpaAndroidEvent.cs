using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.SDK;
using Message;

namespace Encore;

/// <summary>
/// Waits for the server's order id on the game object for the whole run: the order (246) starts the channel's
/// payment; every other recharge message is left to its screens.
/// </summary>
public sealed class IpaAndroidEvent : Behaviour
{
    protected override void Start() => protocol.protocolIOSIPA.SendCallback.PayEvent += NetMsgEvent;

    protected override void OnDestroy() => protocol.protocolIOSIPA.SendCallback.PayEvent -= NetMsgEvent;

    public void NetMsgEvent(MessageID msgID, object msg)
    {
        if (msgID == MessageID.S2CCreateGoogleRechargeOrder && msg is S2CCreateGoogleRechargeOrder order) PayAndroid(order.TransactionId);
    }

    public static void PayAndroid(string orderId)
    {
        if (IpaAndroid.PayParams(orderId) is not { } pay) return;
        U8SDKInterface.Instance.Pay(pay);
        Log.Info("安卓充值 orderId：" + orderId);
        Log.Info("安卓充值 productId：" + pay.productId);
        Log.Info("安卓充值 end");
    }
}
