using Google.Protobuf;
using Message;

namespace Encore.LocalServer.Roads;

/// <summary>
/// The shop's road: entering the shop (77 → 78 with what the player bought of each limited goods this period), buying
/// (75 → 76 with the items, the bag pushed as 147 and the wallet as 11), giving goods to a friend (281 → 282, the
/// friend's gift mail) and asking a friend for goods (279 → 280, the friend's request mail). Prices are the server's
/// own; a player spends only its own money and gives to or asks only its friends. A refusal changes nothing.
/// </summary>
internal sealed class ShopRoad(RoadContext context) : IServerRoad<ShopRoad>
{
    public static IReadOnlyCollection<MessageID> Requests { get; } =
        [MessageID.C2SEnterMall, MessageID.C2SBuyGoods, MessageID.C2SClaimItems, MessageID.C2SSendItems];

    public static ShopRoad Make(RoadContext context) => new ShopRoad(context);

    private ServerWorld World => context.World;

    public bool Handle(ServerFrame frame)
    {
        var answer = frame.Id + 1;
        if (context.Player is not { } me)
        {
            context.Answer(answer, null, ERROR.ClientParamError);
            return true;
        }
        try
        {
            switch (frame.Id)
            {
                case MessageID.C2SEnterMall:
                    context.Answer(MessageID.S2CSyncMallLimitInfo, new S2CSyncMallLimitInfo { LimitGoods = { World.LimitsOf(me) } });
                    break;
                case MessageID.C2SBuyGoods:
                    Buy(me, C2SBuyGoods.Parser.ParseFrom(frame.Body));
                    break;
                case MessageID.C2SSendItems:
                    var gift = C2SSendItems.Parser.ParseFrom(frame.Body);
                    var given = World.Give(me, gift.FriendId, gift.Goods, gift.Context);
                    context.Answer(MessageID.S2CSendItems, new S2CSendItems(), given);
                    if (given == ERROR.Scuess) Wallet(me);
                    break;
                case MessageID.C2SClaimItems:
                    var ask = C2SClaimItems.Parser.ParseFrom(frame.Body);
                    context.Answer(MessageID.S2CClaimItems, new S2CClaimItems(), World.Ask(me, ask.FriendId, ask.Goods, ask.Context));
                    break;
                default: return false;
            }
        }
        catch (InvalidProtocolBufferException)
        {
            context.Answer(answer, null, ERROR.ClientParamError);
        }
        return true;
    }

    private void Buy(ServerPlayer me, C2SBuyGoods request)
    {
        var error = World.Buy(me, request.Goods, out var items);
        if (error != ERROR.Scuess)
        {
            context.Log($"purchase of {me.PlayerId} refused: {error}");
            context.Answer(MessageID.S2CBuyGoods, null, error);
            return;
        }
        // The counts bought against the limits go first, so the shop's labels follow the purchase at once.
        context.Answer(MessageID.S2CSyncMallLimitInfo, new S2CSyncMallLimitInfo { LimitGoods = { World.LimitsOf(me) } });
        context.Answer(MessageID.S2CBuyGoods, new S2CBuyGoods { Items = { items } });
        Wallet(me);
        World.Progress.Count(me, ServerProgress.Kinds.Shopping, request.Goods.Sum(static g => Math.Max(1, g.Count)));
    }

    private void Wallet(ServerPlayer me) => context.Answer(MessageID.S2CSyncCurrency, new S2CSyncCurrency { Currency = World.WalletOf(me) });
}
