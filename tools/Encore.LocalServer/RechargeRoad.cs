using Message;

namespace Encore.LocalServer;

/// <summary>
/// Recharge orders of one connection: 245 opens an order for a product the server's table sells under that kind
/// and answers 246 with its id. The credit comes later, from the channel's payment notice at the resource
/// server's "/u8Recharge" (<see cref="LocalGameServer.NotifyRecharge"/>), pushed as 247 and 11.
/// </summary>
internal sealed class RechargeRoad(ServerWorld world, Func<ServerAccount?> account, Action<MessageID, Google.Protobuf.IMessage?, ERROR> send, Action<string> log)
{
    public bool Handle(ServerFrame frame)
    {
        if (frame.Id != MessageID.C2SCreateGoogleRechargeOrder) return false;
        var request = C2SCreateGoogleRechargeOrder.Parser.ParseFrom(frame.Body);
        if (account() is not { Player: not null } a) { send(MessageID.S2CCreateGoogleRechargeOrder, null, ERROR.ClientParamError); return true; }
        var error = world.Recharges.Open(a.AccountId, request.ProductId, request.RechargeType, out string orderId);
        if (error != ERROR.Scuess) { send(MessageID.S2CCreateGoogleRechargeOrder, null, error); return true; }
        log($"recharge order {orderId} opened for {a.AccountId}: {request.ProductId}");
        send(MessageID.S2CCreateGoogleRechargeOrder, new S2CCreateGoogleRechargeOrder { TransactionId = orderId }, ERROR.Scuess);
        return true;
    }
}
