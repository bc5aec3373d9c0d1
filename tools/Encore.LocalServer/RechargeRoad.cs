using Message;

namespace Encore.LocalServer;

/// <summary>
/// Recharge orders of one connection: 245 opens an order for a product the server's table sells under that kind
/// and answers 246 with its id. The credit comes later, from the channel's payment notice at the resource
/// server's "/u8Recharge" (<see cref="LocalGameServer.NotifyRecharge"/>), pushed as 247 and 11.
/// </summary>
internal sealed class RechargeRoad(RoadContext context) : IServerRoad<RechargeRoad>
{
    public static IReadOnlyCollection<MessageID> Requests { get; } = [MessageID.C2SCreateGoogleRechargeOrder];

    public static RechargeRoad Make(RoadContext context) => new RechargeRoad(context);

    public bool Handle(ServerFrame frame)
    {
        C2SCreateGoogleRechargeOrder request;
        try { request = C2SCreateGoogleRechargeOrder.Parser.ParseFrom(frame.Body); }
        catch (Google.Protobuf.InvalidProtocolBufferException) { context.Answer(MessageID.S2CCreateGoogleRechargeOrder, null, ERROR.ClientParamError); return true; }
        if (context.Account is not { Player: not null } a) { context.Answer(MessageID.S2CCreateGoogleRechargeOrder, null, ERROR.ClientParamError); return true; }
        var error = context.World.Recharges.Open(a.AccountId, request.ProductId, request.RechargeType, out string orderId);
        if (error != ERROR.Scuess) { context.Answer(MessageID.S2CCreateGoogleRechargeOrder, null, error); return true; }
        context.Log($"recharge order {orderId} opened for {a.AccountId}: {request.ProductId}");
        context.Answer(MessageID.S2CCreateGoogleRechargeOrder, new S2CCreateGoogleRechargeOrder { TransactionId = orderId }, ERROR.Scuess);
        return true;
    }
}
