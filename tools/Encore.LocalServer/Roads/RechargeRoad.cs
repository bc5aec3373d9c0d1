using Google.Protobuf;
using Message;

namespace Encore.LocalServer.Roads;

/// <summary>
/// Recharges of one connection: 245 opens an order for a product the server's table sells under that kind (a
/// star-bible track already bought is refused) and answers 246 with its id; 213 → 214 the double rows the player
/// used in the period asked; 250 → 251 the amount recharged towards the first recharge. The credit comes later,
/// from the channel's payment notice at the resource server's "/u8Recharge" (<see cref="LocalGameServer.NotifyRecharge"/>).
/// </summary>
internal sealed class RechargeRoad(RoadContext context) : IServerRoad<RechargeRoad>
{
    public static IReadOnlyCollection<MessageID> Requests { get; } =
        [MessageID.C2SCreateGoogleRechargeOrder, MessageID.C2SGetRechargeDouble, MessageID.C2SGetRechargeFirstInfo];

    public static RechargeRoad Make(RoadContext context) => new RechargeRoad(context);

    public bool Handle(ServerFrame frame)
    {
        var reply = frame.Id switch
        {
            MessageID.C2SCreateGoogleRechargeOrder => MessageID.S2CCreateGoogleRechargeOrder,
            MessageID.C2SGetRechargeDouble => MessageID.S2CGetRechargeDouble,
            MessageID.C2SGetRechargeFirstInfo => MessageID.S2CGetRechargeFirstInfo,
            _ => (MessageID)0,
        };
        if (reply == 0) return false;
        if (context.Player is not { } player)
        {
            context.Answer(reply, null, ERROR.ClientParamError);
            return true;
        }
        (IMessage? body, ERROR error) result;
        try
        {
            result = frame.Id switch
            {
                MessageID.C2SCreateGoogleRechargeOrder => Open(player, C2SCreateGoogleRechargeOrder.Parser.ParseFrom(frame.Body)),
                MessageID.C2SGetRechargeDouble => Doubles(player, C2SGetRechargeDouble.Parser.ParseFrom(frame.Body).Number),
                _ => (new S2CGetRechargeFirstInfo { Rechargecurrencys = context.World.FirstRechargeAmount(player) }, ERROR.Scuess),
            };
        }
        catch (InvalidProtocolBufferException)
        {
            result = (null, ERROR.ClientParamError);
        }
        context.Answer(reply, result.body, result.error);
        return true;
    }

    private (IMessage?, ERROR) Open(ServerPlayer player, C2SCreateGoogleRechargeOrder request)
    {
        if (context.World.Recharges.Product(request.ProductId) is { Type: 2 } && request.RechargeType == 2 && context.World.BookGreat(player))
            return (null, ERROR.RechargeRepeated);
        var error = context.World.Recharges.Open(context.Account!.AccountId, request.ProductId, request.RechargeType, out string orderId);
        if (error != ERROR.Scuess) return (null, error);
        context.Log($"recharge order {orderId} opened for {context.Account.AccountId}: {request.ProductId}");
        return (new S2CCreateGoogleRechargeOrder { TransactionId = orderId }, ERROR.Scuess);
    }

    private (IMessage?, ERROR) Doubles(ServerPlayer player, int period)
    {
        var answer = new S2CGetRechargeDouble { Number = period };
        answer.ActivityIds.AddRange(context.World.UsedDoubleRows(player, period));
        return (answer, ERROR.Scuess);
    }
}
