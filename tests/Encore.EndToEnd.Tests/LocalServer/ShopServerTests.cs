/*
 * Runs a LocalGameServer on a clock the tests hold and plays the shop over real connections, one
 * ServerPeer a player. Join logs a player in, gives it a wallet and clears the frames of the
 * login. Buy, Limits and the local helpers Give and Ask then send a request and wait for its reply
 * through Answer. Results are checked twice, in the reply and in the server's own world, which the
 * tests read and set directly. Moving the clock with Later makes the daily and weekly limits start
 * again.
 */
using Encore.LocalServer;
using Google.Protobuf;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>The shop's road between bare peers: orders priced and checked by the server alone, limits per period, gifts and requests between friends.</summary>
public sealed class ShopServerTests : IDisposable
{
    // A Wednesday, 16:00 in UTC+8.
    private long _nowTicks = new DateTimeOffset(2026, 12, 30, 8, 0, 0, TimeSpan.Zero).UtcTicks;
    private readonly LocalGameServer _server;
    /// <summary>
    /// Every peer Join opens is kept here, so Dispose can close them all even when a test fails
    /// halfway.
    /// </summary>
    private readonly List<ServerPeer> _peers = new();

    /// <summary>
    /// These are goods ids, which differ from the ids of the items they grant: goods 1 puts item
    /// 1001004 in the bag and goods 2 item 2010002.
    /// </summary>
    private const int StarCard = 1, Shirt = 2, WeekLily = 10, NewPack = 11, StageBox = 14, Rose = 301, Lily = 302, OffSale = 399;

    public ShopServerTests()
    {
        // The clock reads the field at each call, so Later takes effect at once on a running
        // server. Interlocked keeps the 64-bit value whole when it is read on one thread while a
        // test moves it on another.
        var world = new ServerWorld { Clock = () => new DateTimeOffset(Interlocked.Read(ref _nowTicks), TimeSpan.Zero) };
        _server = new LocalGameServer(world);
        _server.Start();
    }

    /// <summary>
    /// The peers are closed first, so the server is stopped with no test connection left open.
    /// </summary>
    public void Dispose()
    {
        foreach (var peer in _peers) peer.Dispose();
        _server.Dispose();
    }

    private ServerWorld World => _server.World;

    private void Later(TimeSpan by) => Interlocked.Add(ref _nowTicks, by.Ticks);

    private sealed record Joined(ServerPeer Peer, ServerPlayer Player);

    /// <summary>
    /// Creates an account and a girl's character and enters the game. The wallet is put straight on
    /// the server's player before C2SStartGame, so the game starts with it; null leaves the
    /// character what the server gave it.
    /// </summary>
    private Joined Join(string name, PlayerCurrency? wallet = null)
    {
        var peer = new ServerPeer(_server.Port);
        _peers.Add(peer);
        long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = name }).Body).AccountId;
        peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = name, Sex = PlayerSex.Girl });
        var player = World.Account(account)!.Player!;
        if (wallet is not null) player.Currency = wallet;
        Assert.Equal(MessageID.S2CPlayerFrameInfo, peer.Ask(MessageID.C2SStartGame, new C2SStartGame()).Id);
        // Takes the frames sent on entering off the connection, so that the next one a test reads
        // comes from its own request.
        peer.FramesBeforeMarker();
        return new Joined(peer, player);
    }

    /// <summary>
    /// Sends a request and reads on until the reply with the given id. Pushes that arrive before it
    /// are put into the list, if one is given, and otherwise dropped; those after it stay on the
    /// connection for the next read.
    /// </summary>
    private static ServerFrame Answer(ServerPeer peer, MessageID request, IMessage body, MessageID reply, List<ServerFrame>? also = null)
    {
        peer.Send(request, body);
        for (var frame = peer.Next(); ; frame = peer.Next())
        {
            if (frame.Id == reply) return frame;
            also?.Add(frame);
        }
    }

    /// <summary>
    /// The index picks one of the durations the goods offers and counts from 1. For the shirt, 1 is
    /// a week and 2 is the choice granted with duration -1, while 0 and 3 are refused.
    /// </summary>
    private static GoodsInfo G(int id, int index, int count) => new() { GoodsId = id, ExpireIndex = index, Count = count };

    private static ERROR Buy(Joined who, params GoodsInfo[] goods) =>
        (ERROR)Answer(who.Peer, MessageID.C2SBuyGoods, new C2SBuyGoods { Goods = { goods } }, MessageID.S2CBuyGoods).ErrorId;

    /// <summary>
    /// The wallet compares by its fields as a protobuf message. The bag is written out as text such
    /// as 1001004x2, so later changes to its items can't alter a snapshot already taken.
    /// </summary>
    private (PlayerCurrency, string) Snapshot(Joined who) =>
        (World.WalletOf(who.Player), string.Join(",", World.BagOf(who.Player).Items.Select(i => $"{i.ItemConfigId}x{i.ItemCount}")));

    /// <summary>
    /// The amounts are set against the wallet of the test below, 1000 gold, 100 diamonds and 50
    /// bound diamonds. Six cards at 20 make 120 diamonds, too many. In the row with gold short, the
    /// card could be paid but the shirt at 2000 could not, and neither may be granted.
    /// </summary>
    public static TheoryData<string, GoodsInfo[], ERROR> Refusals => new()
    {
        { "an unknown goods", [G(9999, 1, 1)], ERROR.MallNotConfig },
        { "a goods off sale", [G(OffSale, 1, 1)], ERROR.MallNoSell },
        { "duration 0", [G(Shirt, 0, 1)], ERROR.MallSelectindexError },
        { "a duration the goods does not offer", [G(Shirt, 3, 1)], ERROR.MallSelectindexError },
        { "count 0", [G(Lily, 1, 0)], ERROR.ClientParamError },
        { "count 1000", [G(Rose, 1, 1000)], ERROR.ClientParamError },
        { "more than the limit in one order", [G(Lily, 1, 3), G(Lily, 1, 3)], ERROR.MallHasLimitCount },
        { "gold short, the rest payable", [G(StarCard, 1, 1), G(Shirt, 2, 1)], ERROR.PlayerNotEnoughCoin },
        { "diamonds short", [G(StarCard, 1, 6)], ERROR.PlayerNotEnoughStone },
        { "bound diamonds short", [G(StageBox, 1, 1)], ERROR.PlayerNotEnoughMoney },
        { "nothing", [], ERROR.ClientParamError },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AnOrderIsRefusedWholeWithNothingChanged(string what, GoodsInfo[] goods, ERROR expected)
    {
        var a = Join("拒单" + what.Length, new PlayerCurrency { Coin = 1000, Diamond = 100, BindDiamond = 50 });
        var before = Snapshot(a);
        // The snapshots on both sides show that a refusal takes no money and grants no item, even
        // when some of the order's lines were good.
        Assert.Equal(expected, Buy(a, goods));
        Assert.Equal(before, Snapshot(a));
    }

    [Fact]
    public void AnOrderIsPricedByTheServerAcrossCurrenciesAndGrantsEachGoodsWithItsDuration()
    {
        var a = Join("下单", new PlayerCurrency { Coin = 4000, Diamond = 100, BindDiamond = 50 });
        var pushes = new List<ServerFrame>();
        // Takes the same shirt twice with different durations, to see that the two are neither
        // merged nor priced alike. The pushes before the reply are collected for the check at the
        // end.
        var answer = Answer(a.Peer, MessageID.C2SBuyGoods, new C2SBuyGoods { Goods = { G(StarCard, 1, 2), G(Shirt, 1, 1), G(Shirt, 2, 1), G(Rose, 1, 4) } }, MessageID.S2CBuyGoods, pushes);
        Assert.Equal(ERROR.Scuess, (ERROR)answer.ErrorId);
        var items = S2CBuyGoods.Parser.ParseFrom(answer.Body).Items.Select(i => (i.ItemConfigId, i.ItemCount, i.Duration)).ToList();
        Assert.Equal([(1001004, 2, -1), (2010002, 1, 168 * 3600), (2010002, 1, -1), (1003001, 4, -1)], items);
        // 2 × 20 diamonds; 500 + 2000 + 4 × 200 gold.
        var wallet = World.WalletOf(a.Player);
        // This leaves 700 gold and 60 diamonds; the bound diamonds stay at 50, since nothing in
        // the order is priced in them.
        Assert.Equal((4000 - 500 - 2000 - 4 * 200, 100 - 40, 50), (wallet.Coin, wallet.Diamond, wallet.BindDiamond));
        var shirts = World.BagOf(a.Player).Items.Where(i => i.ItemConfigId == 2010002).Select(i => i.Duration).Order().ToList();
        Assert.Equal([-1, 168 * 3600], shirts);   // one entry a piece, each with its duration
        // Fixes the order of frames: the changed items come before the reply, and the new balance
        // is the very next frame after it.
        Assert.Contains(pushes, f => f.Id == MessageID.S2CRefreshItem);
        Assert.Equal(MessageID.S2CSyncCurrency, a.Peer.Next().Id);
    }

    /// <summary>
    /// Opening the mall makes the server send how many of each limited goods count against the
    /// player now. Goods with nothing counted are left out, so a fresh player gets an empty table.
    /// </summary>
    private static Dictionary<int, int> Limits(Joined who) =>
        S2CSyncMallLimitInfo.Parser.ParseFrom(Answer(who.Peer, MessageID.C2SEnterMall, new C2SEnterMall(), MessageID.S2CSyncMallLimitInfo).Body)
            .LimitGoods.ToDictionary(l => l.GoodsId, l => l.Count);

    [Fact]
    public void LimitsCountPerDayWeekForeverAndForTheWholeServer()
    {
        var a = Join("限购甲", new PlayerCurrency { Coin = 100000, Diamond = 1000, BindDiamond = 10000 });
        var b = Join("限购乙", new PlayerCurrency { Coin = 100000, Diamond = 1000, BindDiamond = 10000 });
        Assert.Empty(Limits(a));

        Assert.Equal(ERROR.Scuess, Buy(a, G(Rose, 1, 10)));
        Assert.Equal(ERROR.MallHasLimitCount, Buy(a, G(Rose, 1, 1)));
        Assert.Equal(ERROR.Scuess, Buy(a, G(WeekLily, 1, 5)));
        Assert.Equal(ERROR.Scuess, Buy(a, G(NewPack, 1, 1)));
        Assert.Equal(ERROR.Scuess, Buy(a, G(StageBox, 1, 60)));
        // The box is limited to 100 for all players together. After A's 60, B's 41 would make 101
        // and is refused whole, while 40 fills it exactly.
        Assert.Equal(ERROR.MallHasLimitCount, Buy(b, G(StageBox, 1, 41)));
        Assert.Equal(ERROR.Scuess, Buy(b, G(StageBox, 1, 40)));
        // The box shows 100 to A, who bought 60 of them: for a limit of the whole server the count
        // of all buyers is sent.
        Assert.Equal(new Dictionary<int, int> { [Rose] = 10, [WeekLily] = 5, [NewPack] = 1, [StageBox] = 100 }, Limits(a));

        // Thursday: the day's roses again; the week's lilies, the pack and the server's boxes not.
        Later(TimeSpan.FromDays(1));
        Assert.Equal(ERROR.Scuess, Buy(a, G(Rose, 1, 10)));
        Assert.Equal(ERROR.MallHasLimitCount, Buy(a, G(WeekLily, 1, 1)));
        // Monday: a new week.
        Later(TimeSpan.FromDays(4));
        Assert.Equal(ERROR.Scuess, Buy(a, G(WeekLily, 1, 5)));
        Assert.Equal(ERROR.MallHasLimitCount, Buy(a, G(NewPack, 1, 1)));
        Assert.Equal(ERROR.MallHasLimitCount, Buy(b, G(StageBox, 1, 1)));
        // The ten roses of Thursday are gone from the table on Monday, the lilies show only the
        // new week's five, and the two limits that do not renew are unchanged.
        Assert.Equal(new Dictionary<int, int> { [WeekLily] = 5, [NewPack] = 1, [StageBox] = 100 }, Limits(a));
    }

    [Fact]
    public void AGiftGoesOnlyToAFriendPricedInDiamondsRowByRowAndArrivesAsAGiftMail()
    {
        var a = Join("送礼", new PlayerCurrency { Coin = 0, Diamond = 40, BindDiamond = 0 });
        var b = Join("收礼");
        var gift = new C2SSendItems { FriendId = b.Player.PlayerId, Context = "生日快乐", Goods = { G(Shirt, 1, 2), G(StarCard, 1, 1) } };
        ERROR Give(C2SSendItems request) => (ERROR)Answer(a.Peer, MessageID.C2SSendItems, request, MessageID.S2CSendItems).ErrorId;

        // The gift is otherwise in order and is sent again unchanged later, so friendship is all
        // that is missing here.
        Assert.Equal(ERROR.FriendParamsError, Give(gift));
        World.Friends.MakeFriends(a.Player.PlayerId, b.Player.PlayerId);
        var tooLong = gift.Clone();
        // The width counts such a character as two, so half the width plus one is just over the
        // limit. With a width of 100 it would be 51 characters, 102 wide.
        tooLong.Context = new string('好', World.Shop.ContextWidth / 2 + 1);
        Assert.Equal(ERROR.ClientParamError, Give(tooLong));
        var notGivable = gift.Clone();
        // One goods that may not be given spoils the whole gift, although the other two lines are
        // fine.
        notGivable.Goods.Add(G(NewPack, 1, 1));
        Assert.Equal(ERROR.ClientParamError, Give(notGivable));
        // Two shirts of 500 gold at 100 gold a diamond are 10 diamonds, and the card 20: 30.
        a.Player.Currency.Diamond = 29;
        // One diamond short of the price. The sender has no gold at all, so the shirts, sold for
        // gold in the shop, can only be paid in diamonds here.
        Assert.Equal(ERROR.PlayerNotEnoughStone, Give(gift));
        Assert.DoesNotContain(World.Mail.MailsOf(b.Player.PlayerId), m => m.MailTitle == ServerMail.GiftTitle);

        a.Player.Currency.Diamond = 40;
        Assert.Equal(ERROR.Scuess, Give(gift));
        Assert.Equal(10, World.WalletOf(a.Player).Diamond);
        var mail = World.Mail.MailsOf(b.Player.PlayerId).Single(m => m.MailTitle == ServerMail.GiftTitle);
        Assert.Equal((a.Player.PlayerId, ServerMail.Gift, 30, "生日快乐"), (mail.MallMailInfo.SenderId, mail.MallMailInfo.MailType, mail.MallMailInfo.Price, mail.MailContent));
        // A line of the gift stays one entry in the mail with its count of 2. Claiming turns it
        // into two separate shirts in the bag, which the last line counts.
        Assert.Equal([(2010002, 2, 168 * 3600), (1001004, 1, -1)], mail.Items.Select(i => (i.ItemConfigId, i.ItemCount, i.Duration)));
        World.Mail.Claim(b.Player, [mail.MailId]);
        Assert.Equal(2, World.BagOf(b.Player).Items.Count(i => i.ItemConfigId == 2010002 && i.Duration == 168 * 3600));
    }

    [Fact]
    public void AnAskTakesOnlyGoodsThatMayBeAskedForAndPutsARequestInTheFriendsMailbox()
    {
        var a = Join("索要");
        var b = Join("被索要");
        World.Friends.MakeFriends(a.Player.PlayerId, b.Player.PlayerId);
        ERROR Ask(params GoodsInfo[] goods) =>
            (ERROR)Answer(a.Peer, MessageID.C2SClaimItems, new C2SClaimItems { FriendId = b.Player.PlayerId, Goods = { goods } }, MessageID.S2CClaimItems).ErrorId;
        Assert.Equal(ERROR.ClientParamError, Ask(G(Shirt, 1, 1)));   // the shirt may be given, not asked for
        // Asking oneself is refused as not being a friend, although the card is a goods that may
        // be asked for.
        Assert.Equal(ERROR.FriendParamsError, (ERROR)Answer(a.Peer, MessageID.C2SClaimItems, new C2SClaimItems { FriendId = a.Player.PlayerId, Goods = { G(StarCard, 1, 1) } }, MessageID.S2CClaimItems).ErrorId);
        var wallet = World.WalletOf(a.Player);
        Assert.Equal(ERROR.Scuess, Ask(G(StarCard, 1, 3)));
        var request = World.Mail.MailsOf(b.Player.PlayerId).Single(m => m.MailTitle == ServerMail.AskTitle);
        // Three cards at 20 diamonds make 60. The price is noted in the request for the friend to
        // see, and the asker's wallet is compared afterwards to show that asking costs nothing.
        Assert.Equal((ServerMail.Waiting, 60), (request.MallMailInfo.MailType, request.MallMailInfo.Price));
        Assert.Equal(wallet, World.WalletOf(a.Player));
    }

    [Fact]
    public void ANewCharacterOwnsItsStartingClothesAndEntriesOnly()
    {
        var a = Join("新角色");
        // The bag also holds things that are not clothes. Only items the wardrobe knows as a piece
        // are compared.
        var pieces = World.BagOf(a.Player).Items.Where(i => World.Wardrobe.Piece(i.ItemConfigId) is not null).Select(i => i.ItemConfigId).Order().ToList();
        // The expected clothes are two starting sets for a girl plus the pieces among the bag's
        // starting entries. Distinct is needed on both sides, because a piece may come from more
        // than one of these.
        var expected = World.Wardrobe.StartingSet(201, PlayerSex.Girl).Concat(World.Wardrobe.StartingSet(Content.Dolls.WardrobeTables.StartingGroup(2), PlayerSex.Girl))
            .Concat(World.Bag.Starting.Select(s => s.ItemId).Where(id => World.Wardrobe.Piece(id) is not null)).Distinct().Order().ToList();
        Assert.Equal(expected, pieces.Distinct().ToList());
        // Guards against a character that is handed the whole wardrobe: it must own fewer pieces
        // than there are for a girl.
        Assert.True(pieces.Count < World.Wardrobe.PiecesOf(PlayerSex.Girl).Count());
    }
}
