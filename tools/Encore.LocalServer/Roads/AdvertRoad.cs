using Message;

namespace Encore.LocalServer.Roads;

/// <summary>
/// Rewarded adverts of one connection: 240 → 241 (today's views per slot), 242 → 243 with the slot's reward from
/// the server's table, and the wallet pushed (11) when the reward holds currency; the coffee shop's advert (1) also gives a free draw back (244). A slot at its cap for the day,
/// or one not in the table, is refused with its error; the client's own count plays no part.
/// </summary>
internal sealed class AdvertRoad(RoadContext context) : IServerRoad<AdvertRoad>
{
    public static IReadOnlyCollection<MessageID> Requests { get; } =
        [MessageID.C2SGetAdvertisementInfo, MessageID.C2SSyncAdvertisementComplete];

    public static AdvertRoad Make(RoadContext context) => new AdvertRoad(context);

    /// <summary>The advert whose view gives the coffee shop's free draw back (244).</summary>
    public const int CoffeeShopAdvert = 1;

    public bool Handle(ServerFrame frame)
    {
        switch (frame.Id)
        {
            case MessageID.C2SGetAdvertisementInfo: Info(); return true;
            case MessageID.C2SSyncAdvertisementComplete: Complete(C2SSyncAdvertisementComplete.Parser.ParseFrom(frame.Body)); return true;
            default: return false;
        }
    }

    private void Info()
    {
        if (context.Player is not { } p) { context.Answer(MessageID.S2CGetAdvertisementInfo, null, ERROR.ClientParamError); return; }
        var answer = new S2CGetAdvertisementInfo();
        answer.Advertisements.AddRange(context.World.Adverts.InfoOf(p));
        context.Answer(MessageID.S2CGetAdvertisementInfo, answer, ERROR.Scuess);
    }

    private void Complete(C2SSyncAdvertisementComplete request)
    {
        if (context.Player is not { } p) { context.Answer(MessageID.S2CSyncAdvertisementComplete, null, ERROR.ClientParamError); return; }
        var error = context.World.Adverts.Complete(p, request.Id, out var info);
        if (error != ERROR.Scuess) { context.Answer(MessageID.S2CSyncAdvertisementComplete, null, error); return; }
        var reward = context.World.Adverts.Slot(request.Id)!.Reward;
        bool wallet = context.World.Grant(p, reward);
        var answer = new S2CSyncAdvertisementComplete { Advertisement = info };
        answer.Items.AddRange(reward.Select(static i => i.Clone()));
        context.Answer(MessageID.S2CSyncAdvertisementComplete, answer, ERROR.Scuess);
        if (wallet) context.Answer(MessageID.S2CSyncCurrency, new S2CSyncCurrency { Currency = context.World.WalletOf(p) }, ERROR.Scuess);
        if (request.Id != CoffeeShopAdvert) return;
        // The coffee shop's advert gives a free draw back.
        context.World.GiveAdvertFreeDraw(p);
        context.Answer(MessageID.S2CAdResetDrawCntNty, new S2CAdResetDrawCntNty(), ERROR.Scuess);
    }
}
