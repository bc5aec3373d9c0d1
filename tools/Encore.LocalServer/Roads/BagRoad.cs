/*
 * Handles one connection's requests to spend or turn in bag items, leaving the rules and the bag
 * changes to ServerWorld. Handle requires a player, parses the body and calls one method per
 * request. That method checks what concerns the connection or the receiver, calls World, and stops
 * with the error if World refuses. On success it answers the player and, where needed, sends the
 * wallet or pushes a message to others through the server's online list.
 */
using Google.Protobuf;
using Message;

namespace Encore.LocalServer.Roads;

/// <summary>
/// The bag's road: sell (148 → 149), use (150 → 151), merge (152 → 153, and 163 for the artist made), a loudspeaker
/// line (277 → 278, and 276 to every online player) and flowers (209 → 210 to the giver, and to the receiver when
/// online; refused as a private line is when either has blacklisted the other). Every bag change goes out as 147 through the server (<see cref="ServerWorld.BagChanged"/>),
/// a wallet change as 11. A refusal carries its error in the head, with no body, and changes nothing.
/// </summary>
internal sealed class BagRoad(RoadContext context) : IServerRoad<BagRoad>
{
    public static IReadOnlyCollection<MessageID> Requests { get; } =
    [
        MessageID.C2SSaleItem, MessageID.C2SUseItem, MessageID.C2SMergeItem, MessageID.C2SUseItemSendLamp, MessageID.C2SSendGifts,
    ];

    public static BagRoad Make(RoadContext context) => new BagRoad(context);

    private ServerWorld World => context.World;

    public bool Handle(ServerFrame frame)
    {
        // Refusals made in Handle take the id after the request's, as with 148 and 149, so a new
        // request here needs its answer at that next id.
        var answer = frame.Id + 1;
        if (context.Player is not { } p)
        {
            context.Answer(answer, null, ERROR.ClientParamError);
            return true;
        }
        try
        {
            switch (frame.Id)
            {
                case MessageID.C2SSaleItem: Sell(p, C2SSaleItem.Parser.ParseFrom(frame.Body)); break;
                case MessageID.C2SUseItem: Use(p, C2SUseItem.Parser.ParseFrom(frame.Body)); break;
                case MessageID.C2SMergeItem: Merge(p, C2SMergeItem.Parser.ParseFrom(frame.Body)); break;
                case MessageID.C2SUseItemSendLamp: Lamp(p, C2SUseItemSendLamp.Parser.ParseFrom(frame.Body)); break;
                case MessageID.C2SSendGifts: Flowers(p, C2SSendGifts.Parser.ParseFrom(frame.Body)); break;
                default: return false;
            }
        }
        catch (InvalidProtocolBufferException)
        {
            context.Answer(answer, null, ERROR.ClientParamError);
        }
        return true;
    }

    private void Wallet(ServerPlayer p) => context.Answer(MessageID.S2CSyncCurrency, new S2CSyncCurrency { Currency = World.WalletOf(p) });

    private void Sell(ServerPlayer p, C2SSaleItem request)
    {
        // Gains is read only after the error check. A successful sale always sends the wallet,
        // after the answer listing the gains.
        var error = World.Sell(p, request.ItemId, request.ItemCount, out var gains);
        if (error != ERROR.Scuess) { context.Answer(MessageID.S2CSaleItem, null, error); return; }
        var answer = new S2CSaleItem();
        answer.Items.AddRange(gains);
        context.Answer(MessageID.S2CSaleItem, answer);
        Wallet(p);
    }

    private void Use(ServerPlayer p, C2SUseItem request)
    {
        var error = World.Use(p, request.ItemId, request.ItemCount, out var gains);
        if (error != ERROR.Scuess) { context.Answer(MessageID.S2CUseItem, null, error); return; }
        var answer = new S2CUseItem();
        answer.Items.AddRange(gains);
        context.Answer(MessageID.S2CUseItem, answer);
        // Using an item may yield bag items alone, so the wallet is sent just when one of the
        // three currencies is among the gains.
        if (gains.Any(g => g.ItemConfigId is ServerCurrency.Coin or ServerCurrency.Diamond or ServerCurrency.BindDiamond)) Wallet(p);
    }

    private void Merge(ServerPlayer p, C2SMergeItem request)
    {
        var error = World.Merge(p, request.ItemId, out int artist);
        if (error != ERROR.Scuess) { context.Answer(MessageID.S2CMergeItem, null, error); return; }
        // The artist made is announced before the merge is answered, and both messages carry the
        // same artist id.
        context.Answer(MessageID.S2CCreateArtist, new S2CCreateArtist { CreateArtistID = artist });
        context.Answer(MessageID.S2CMergeItem, new S2CMergeItem { MergeId = artist });
    }

    private void Lamp(ServerPlayer p, C2SUseItemSendLamp request)
    {
        var receiver = World.PlayerById(request.ReceivePlayerId);
        // The receiver is checked before SpendLamp, so an unknown player or the sender's own id is
        // refused without spending the item.
        if (receiver is null || receiver == p) { context.Answer(MessageID.S2CUseItemSendLamp, null, ERROR.ClientParamError); return; }
        var error = World.SpendLamp(p, request.ItemId, request.LampText, out string line);
        if (error != ERROR.Scuess) { context.Answer(MessageID.S2CUseItemSendLamp, null, error); return; }
        context.Answer(MessageID.S2CUseItemSendLamp, new S2CUseItemSendLamp());
        context.Log($"loudspeaker from {p.PlayerId} to {receiver.PlayerId}: {line}");
        // LampParam joins sender, receiver and line with bars, in that order: names that LampText
        // leaves as Ann and Bob, with the line hi, give Ann|Bob|hi. The line is the one SpendLamp
        // returned, not the raw request text.
        var broadcast = new S2CSyncLamp
        {
            LampId = World.Bag.PlayerLampId, SenderPlayerId = p.PlayerId,
            LampParam = ServerWorld.LampText(p.Name, 32) + "|" + ServerWorld.LampText(receiver.Name, 32) + "|" + line,
        };
        context.Server.Online.PushAll(MessageID.S2CSyncLamp, broadcast);
    }

    /// <summary>
    /// Asks whether owner has listed other, so the order of the arguments matters: (7, 3) looks for
    /// 3 on the list of 7. The chat's own rule decides when one is set; otherwise the friends'
    /// blacklist does.
    /// </summary>
    private bool Blacklisted(long owner, long other) =>
        World.Chat.Blacklisted is { } rule ? rule(owner, other) : World.Friends.BlackListOf(owner).Contains(other);

    private void Flowers(ServerPlayer p, C2SSendGifts request)
    {
        // The giver's id in the body must match the connection's player, so a client cannot send
        // flowers in another player's name.
        if (request.FromPlayerID != p.PlayerId) { context.Answer(MessageID.S2CSendGiftsNty, null, ERROR.ClientParamError); return; }
        // Flowers reach only whom a private line would: neither side may have blacklisted the other.
        if (Blacklisted(request.ToPlayerID, p.PlayerId)) { context.Answer(MessageID.S2CSendGiftsNty, null, ERROR.ChatInAnotherFriendBlack); return; }
        // The receiver's list was checked first, so when both have blacklisted each other the
        // giver gets ChatInAnotherFriendBlack, not this error.
        if (Blacklisted(p.PlayerId, request.ToPlayerID)) { context.Answer(MessageID.S2CSendGiftsNty, null, ERROR.ChatInFriendBlack); return; }
        var error = World.GiveFlowers(p, request.ToPlayerID, request.FlowerId, request.FlowerCnt, out var receiver);
        if (error != ERROR.Scuess) { context.Answer(MessageID.S2CSendGiftsNty, null, error); return; }
        // One notice serves both sides. Context holds the giver's name, a star and the receiver's
        // name, such as Ann*Bob.
        var notice = new S2CSendGiftsNty
        {
            FromPlayerID = p.PlayerId, ToPlayerID = receiver!.PlayerId, FlowerId = request.FlowerId, FlowerCnt = request.FlowerCnt,
            Context = p.Name + "*" + receiver.Name,
        };
        // Reached only once GiveFlowers has succeeded, so a refused gift is never reported as
        // received.
        World.FlowersReceived(receiver, p.PlayerId, request.FlowerId, request.FlowerCnt);
        context.Answer(MessageID.S2CSendGiftsNty, notice);
        context.Server.Online.Push(receiver.PlayerId, MessageID.S2CSendGiftsNty, notice);
    }
}
