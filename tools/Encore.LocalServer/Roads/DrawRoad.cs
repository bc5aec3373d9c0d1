/*
 * Serves one connection's requests to draw, claim, exchange and buy. Handle chooses the answer id,
 * requires a player and parses the body where the request carries anything, then calls the
 * handler. Draw, Claim, Exchange and Buy leave the work to ServerWorld, which returns an error
 * and, on success, a DrawChanges. A refused request is answered with its error alone; an accepted
 * one sends the changed wallet and attributes through Push first, then its own answer.
 */
using Google.Protobuf;
using Message;

namespace Encore.LocalServer.Roads;

/// <summary>
/// The coffee shop's road: the counters (225 → 226), a draw (227 → 228, an advance draw's set in 228 with no back
/// items), the claim of the pending set (230 → 231), an exchange for star spar (232 → 233) and star cards bought
/// with diamonds (236 → 237). Every bag change goes out as 147, the wallet as 11 and the star spar with the
/// attributes as 10. A refusal carries its error in the head, with no body, and changes nothing.
/// </summary>
internal sealed class DrawRoad(RoadContext context) : IServerRoad<DrawRoad>
{
    public static IReadOnlyCollection<MessageID> Requests { get; } =
        [MessageID.C2SGetDrawPrizeInfos, MessageID.C2SDrawPrize, MessageID.C2SGetPreDraw, MessageID.C2SExChange, MessageID.C2SBuyStarStone];

    public static DrawRoad Make(RoadContext context) => new DrawRoad(context);

    private ServerWorld World => context.World;

    /// <summary>
    /// Handle needs the answer id before it looks at the body, so that a missing player or a
    /// malformed body can be refused under it. The last arm stands for C2SBuyStarStone: a request
    /// added to Requests needs its own arm here as well as a case in Handle.
    /// </summary>
    private static MessageID AnswerOf(MessageID request) => request switch
    {
        MessageID.C2SGetDrawPrizeInfos => MessageID.S2CGetDrawPirzeInfos,
        MessageID.C2SDrawPrize => MessageID.S2CDrawPrize,
        MessageID.C2SGetPreDraw => MessageID.S2CGetPreDraw,
        MessageID.C2SExChange => MessageID.S2CExchange,
        _ => MessageID.S2CBuyStarStone,
    };

    public bool Handle(ServerFrame frame)
    {
        var answer = AnswerOf(frame.Id);
        if (context.Player is not { } p)
        {
            context.Answer(answer, null, ERROR.ClientParamError);
            return true;
        }
        try
        {
            switch (frame.Id)
            {
                // Neither this request nor C2SGetPreDraw has its body parsed, since the player
                // alone decides the result.
                case MessageID.C2SGetDrawPrizeInfos:
                    var info = new S2CGetDrawPirzeInfos();
                    info.DrawPrizeInfos.AddRange(World.DrawInfo(p));
                    context.Answer(answer, info);
                    break;
                case MessageID.C2SDrawPrize: Draw(p, C2SDrawPrize.Parser.ParseFrom(frame.Body)); break;
                case MessageID.C2SGetPreDraw: Claim(p); break;
                case MessageID.C2SExChange: Exchange(p, C2SExChange.Parser.ParseFrom(frame.Body)); break;
                case MessageID.C2SBuyStarStone: Buy(p, C2SBuyStarStone.Parser.ParseFrom(frame.Body)); break;
                default: return false;
            }
        }
        catch (InvalidProtocolBufferException)
        {
            // Each body is parsed as an argument, before its handler starts, so a malformed one
            // lands here with the world untouched.
            context.Answer(answer, null, ERROR.ClientParamError);
        }
        return true;
    }

    private void Draw(ServerPlayer p, C2SDrawPrize request)
    {
        var error = World.Draw(p, request.DrawConfId, out var items, out var back, out var changes);
        if (error != ERROR.Scuess) { context.Answer(MessageID.S2CDrawPrize, null, error); return; }
        Push(p, changes);
        var answer = new S2CDrawPrize();
        answer.Items.AddRange(items);
        answer.BackItems.AddRange(back);
        context.Answer(MessageID.S2CDrawPrize, answer);
        // Reached only after a successful draw, so refusals count nothing: the TenDraw id adds 10
        // to the lottery progress, any other id adds 1.
        int draws = request.DrawConfId == ServerDrawTables.TenDraw ? 10 : 1;
        World.Progress.Count(p, ServerProgress.Kinds.Lottery, draws, place: ServerProgress.Coffee);
    }

    /// <summary>
    /// Adds nothing to the lottery progress, because Draw counts at the time of drawing.
    /// </summary>
    private void Claim(ServerPlayer p)
    {
        var error = World.ClaimPending(p, out var items, out var changes);
        if (error != ERROR.Scuess) { context.Answer(MessageID.S2CGetPreDraw, null, error); return; }
        Push(p, changes);
        var answer = new S2CGetPreDraw();
        answer.Items.AddRange(items);
        context.Answer(MessageID.S2CGetPreDraw, answer);
    }

    private void Exchange(ServerPlayer p, C2SExChange request)
    {
        var error = World.Exchange(p, request.DrawShopId, request.DrawCnt, out var changes);
        if (error != ERROR.Scuess) { context.Answer(MessageID.S2CExchange, null, error); return; }
        Push(p, changes);
        // The body is empty: the new balances have already gone out through Push.
        context.Answer(MessageID.S2CExchange, new S2CExchange());
    }

    private void Buy(ServerPlayer p, C2SBuyStarStone request)
    {
        var error = World.BuyStarCards(p, request.StarStoneCnt, out var changes);
        if (error != ERROR.Scuess) { context.Answer(MessageID.S2CBuyStarStone, null, error); return; }
        Push(p, changes);
        context.Answer(MessageID.S2CBuyStarStone, new S2CBuyStarStone());
    }

    /// <summary>The wallet and the attributes as they now stand, before the answer, so the screens redraw from them.</summary>
    private void Push(ServerPlayer p, DrawChanges changes)
    {
        // The two flags are independent, so a change may send both messages, one or none.
        if (changes.Wallet) context.Answer(MessageID.S2CSyncCurrency, new S2CSyncCurrency { Currency = World.WalletOf(p) });
        // The attributes are cloned under the world's lock, so the message is built from a copy
        // that other roads cannot alter halfway.
        if (changes.Attributes)
            context.Answer(MessageID.S2CSyncPlayerAttr, new S2CSyncPlayerAttr { Attr = World.Locked(() => p.Attr.Clone()) });
    }
}
