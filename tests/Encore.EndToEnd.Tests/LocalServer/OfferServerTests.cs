/*
 * Runs the recharge offers and the star bible against a live LocalGameServer, with each test on
 * its own server because xUnit builds a new instance per test. Join logs a fresh character in and
 * returns its connection, its ServerPlayer and the state sent at the start of the game. Progress,
 * credits and purchases are applied straight on the server or its world, and their effect is then
 * read back through the peer with Ask and its short forms, or from a pushed frame. Reading drops
 * the frames it passes over, so a test has to read a push before it asks for anything sent later.
 */
using Encore.LocalServer;
using Google.Protobuf;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>
/// The recharge offers and the star bible on the local server over the game's tables: season 1 of 40 levels (level
/// 1's normal reward one star card, its senior one two; tasks 1-3 count shows to 1, 3 and 5 for 20, 40 and 60
/// credits), double rows on every price of period 1, first-recharge tiers at 60, 300, 680 and 1280 diamonds.
/// </summary>
public sealed class OfferServerTests : IDisposable
{
    private readonly LocalGameServer _server = new();
    /// <summary>
    /// Filled by Join, so that Dispose can close the connections a test opened even when it fails
    /// halfway.
    /// </summary>
    private readonly List<ServerPeer> _peers = new();

    public OfferServerTests() => _server.Start();

    public void Dispose()
    {
        foreach (var p in _peers) p.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The name serves as both account and character name, so two players in one test need
    /// different names.
    /// </summary>
    private (ServerPeer Peer, ServerPlayer Player, S2CPlayerFrameInfo State) Join(string name, PlayerSex sex = PlayerSex.Girl)
    {
        var peer = new ServerPeer(_server.Port);
        _peers.Add(peer);
        long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = name }).Body).AccountId;
        peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = name, Sex = sex });
        // Sent without taking the next frame as the answer, since Until passes over whatever
        // arrives before the player's state.
        peer.Send(MessageID.C2SStartGame, new C2SStartGame());
        var state = S2CPlayerFrameInfo.Parser.ParseFrom(Until(peer, MessageID.S2CPlayerFrameInfo).Body);
        return (peer, _server.World.AccountFor(name).Player!, state);
    }

    /// <summary>
    /// Returns the first frame with the wanted id and discards those before it. The loop has no
    /// limit of its own: without a match it ends only if Next throws.
    /// </summary>
    private static ServerFrame Until(ServerPeer peer, MessageID id)
    {
        for (var f = peer.Next(); ; f = peer.Next()) if (f.Id == id) return f;
    }

    /// <summary>
    /// The body is parsed only when the error id is 0; otherwise the answer is null and the error
    /// is returned. Callers that write Answer! therefore also require that the request succeeded.
    /// </summary>
    private static (T? Answer, ushort Error) Ask<T>(ServerPeer peer, MessageID id, IMessage body, MessageID answer, MessageParser<T> parser) where T : class, IMessage<T>
    {
        peer.Send(id, body);
        var frame = Until(peer, answer);
        return frame.ErrorId == 0 ? (parser.ParseFrom(frame.Body), (ushort)0) : (null, frame.ErrorId);
    }

    private static S2CGetBookInfos Book(ServerPeer peer) => Ask(peer, MessageID.C2SGetBookInfos, new C2SGetBookInfos(), MessageID.S2CGetBookInfos, S2CGetBookInfos.Parser).Answer!;

    private static (S2CGetBookTaskRewards? Answer, ushort Error) Claim(ServerPeer peer, int task) =>
        Ask(peer, MessageID.C2SGetBookTaskRewards, new C2SGetBookTaskRewards { BookTaskId = task }, MessageID.S2CGetBookTaskRewards, S2CGetBookTaskRewards.Parser);

    private static (S2CGetBookRewards? Answer, ushort Error) ClaimLevels(ServerPeer peer) =>
        Ask(peer, MessageID.C2SGetBookRewards, new C2SGetBookRewards(), MessageID.S2CGetBookRewards, S2CGetBookRewards.Parser);

    private RechargeProduct Product(string id) => _server.World.Recharges.Product(id)!;

    [Fact]
    public void TheLoginListsTheOffersWithTheirPeriods()
    {
        var (_, _, state) = Join("活动");
        // The second set has to lie within the first, so the login may list other activities
        // besides these four.
        Assert.Subset(state.Activitys.Select(a => (a.ActivityId, a.Number)).ToHashSet(), new HashSet<(int, int)> { (101, 1), (103, 1), (104, 1), (105, 1) });
        // The show times are in seconds, hence 86400 for each day; 102 is left out of the check.
        Assert.All(state.Activitys.Where(a => a.ActivityId is >= 101 and <= 105 and not 102), a => Assert.Equal(ServerHomeState.ActivityDays * 86400L, a.ShowEndTime - a.ShowStartTime));
    }

    [Fact]
    public void TasksAreClaimedOnceWhenDoneAndTheirCreditsRaiseTheLevelOfThatPlayerOnly()
    {
        var (a, pa, _) = Join("宝典甲");
        var (b, _, _) = Join("宝典乙");
        var book = Book(a);
        Assert.Equal((1, 0, 1), (book.BookLevel, book.BookCredits, book.IsGreat));
        Assert.Equal(12, book.BookCreditInfos.Count);
        Assert.All(book.BookCreditInfos, t => Assert.Equal(1, t.State));
        // Level 1 is held from the start, so its normal reward is already listed, in state 2,
        // before any credit is earned.
        Assert.Equal([(1, 2)], book.BookInfos.Single(i => i.BookType == 1).BookBaseInfos.Select(e => (e.BookLevel, e.State)));

        // 20002 answers a claim with nothing ready. Task id 0 claims every finished task at once,
        // and gets the same error while none is finished.
        Assert.Equal(20002, Claim(a, 1).Error);
        Assert.Equal(20002, Claim(a, 0).Error);
        // A count of 3 finishes tasks 1 and 2, which need 1 and 3, but not task 3, which needs 5;
        // the push names just those two.
        _server.BookProgress(pa, targetType: 7, count: 3);
        var pushed = S2CUpdateBookTaskInfos.Parser.ParseFrom(Until(a, MessageID.S2CUpdateBookTaskInfos).Body);
        Assert.Equal([1, 2], pushed.BookTaskIds);

        var one = Claim(a, 1).Answer!;
        Assert.Equal((1, 20, 1), (one.BookTaskId, one.BookCredits, one.BookLevel));
        // A task already claimed gives 20001, not the 20002 of an unfinished one.
        Assert.Equal(20001, Claim(a, 1).Error);
        // Only task 2 is left to pay: 20 + 40 = 60 credits, still below the 100 that level 1
        // takes.
        var all = Claim(a, 0).Answer!;
        Assert.Equal((0, 60, 1), (all.BookTaskId, all.BookCredits, all.BookLevel));

        // Credits earned elsewhere pass level 1's 100 and are pushed with the new level.
        _server.AddBookCredits(pa, 50);
        var moved = S2CBookOrdinaryTaskRewards.Parser.ParseFrom(Until(a, MessageID.S2CBookOrdinaryTaskRewards).Body);
        // 60 + 50 = 110; level 1 uses up 100, leaving 10 credits at level 2.
        Assert.Equal((10, 2), (moved.BookCredits, moved.BookLevel));
        Assert.Equal((1, 0), (Book(b).BookLevel, Book(b).BookCredits));
        Assert.All(Book(b).BookCreditInfos, t => Assert.Equal(1, t.State));
    }

    [Fact]
    public void LevelRewardsPaySeniorOnesOnlyOnceTheTrackIsBoughtThroughTheStore()
    {
        var (peer, player, _) = Join("宝典丙");
        // The senior track can't be opened by request alone; the same request succeeds below once
        // the purchase is credited.
        Assert.Equal(ERROR.ClientParamError, (ERROR)Ask(peer, MessageID.C2SOpenBookGreat, new C2SOpenBookGreat(), MessageID.S2COpenBookGreat, S2COpenBookGreat.Parser).Error);
        var normal = ClaimLevels(peer).Answer!;
        Assert.Equal([(1001004, 1)], normal.Items.Select(i => (i.ItemConfigId, i.ItemCount)));
        Assert.Equal(20002, ClaimLevels(peer).Error);

        int diamonds = _server.World.WalletOf(player).Diamond;
        var outcome = _server.World.CreditRecharge(player, Product("encore.cn.bookpass"));
        Assert.True(outcome.BookOpened);
        // The pass pays out no diamonds, unlike the diamond products.
        Assert.Equal(diamonds, _server.World.WalletOf(player).Diamond);
        Assert.Equal(0, Ask(peer, MessageID.C2SOpenBookGreat, new C2SOpenBookGreat(), MessageID.S2COpenBookGreat, S2COpenBookGreat.Parser).Error);
        // With the track open, a further order for the pass is refused before anything is paid.
        Assert.Equal(ERROR.RechargeRepeated, (ERROR)Ask(peer, MessageID.C2SCreateGoogleRechargeOrder,
            new C2SCreateGoogleRechargeOrder { ProductId = "encore.cn.bookpass", RechargeType = 2 }, MessageID.S2CCreateGoogleRechargeOrder, S2CCreateGoogleRechargeOrder.Parser).Error);
        Assert.Equal(2, Book(peer).IsGreat);

        // Level 1's normal card was claimed earlier, so this claim pays only the senior reward of
        // two.
        var senior = ClaimLevels(peer).Answer!;
        Assert.Equal([(1001004, 2)], senior.Items.Select(i => (i.ItemConfigId, i.ItemCount)));
        Assert.False(_server.World.CreditRecharge(player, Product("encore.cn.bookpass")).BookOpened);
    }

    [Fact]
    public void AtTheTopLevelEveryGainMakesTheTopRewardClaimableAgain()
    {
        var (peer, player, _) = Join("宝典顶");
        _server.AddBookCredits(player, 100_000);
        var book = Book(peer);
        Assert.Equal(40, book.BookLevel);
        // Credits keep being used up at the top level, so what remains of the 100,000 stays under
        // 250.
        Assert.InRange(book.BookCredits, 0, 249);
        // One claim collects the normal rewards of all 40 levels, after which nothing is ready.
        Assert.Equal(40, ClaimLevels(peer).Answer!.Items.Count);
        Assert.Equal(20002, ClaimLevels(peer).Error);
        _server.AddBookCredits(player, 1);
        Assert.Single(ClaimLevels(peer).Answer!.Items);
    }

    [Fact]
    public void APaidOrderGivesTheDoubleBonusOncePerPeriodAndTheFirstRechargeTiersReachedForTheBuyersSex()
    {
        var (peer, player, _) = Join("首充男", PlayerSex.Boy);
        int diamonds = _server.World.WalletOf(player).Diamond;
        var first = _server.World.CreditRecharge(player, Product("encore.cn.diamond4"));
        Assert.Equal(4, first.ActiveId);
        // 1280 diamonds reach all four tiers, 60, 300, 680 and 1280, in a single purchase.
        Assert.Equal([1, 2, 3, 4], first.Tiers.Select(t => t.RechargeId));
        Assert.Contains(first.Tiers[0].Items, i => i.ItemConfigId == 2010506);
        // Amount is the running total of purchased diamonds, without the bonus or the tier gifts.
        Assert.Equal(1280, first.Amount);
        int tierDiamonds = first.Tiers.SelectMany(t => t.Items).Where(i => i.ItemConfigId == 1000103).Sum(i => i.ItemCount);
        // The wallet gains 1280 bought, 1280 as the double bonus, and the diamonds that the tiers
        // give as item 1000103.
        Assert.Equal(diamonds + 1280 + 1280 + tierDiamonds, _server.World.WalletOf(player).Diamond);

        var again = _server.World.CreditRecharge(player, Product("encore.cn.diamond4"));
        // The double row and the tiers are used up, so only the total moves: 1280 + 1280 = 2560.
        Assert.Equal((0, 0, 2560), (again.ActiveId, again.Tiers.Count, again.Amount));
        var used = Ask(peer, MessageID.C2SGetRechargeDouble, new C2SGetRechargeDouble { Number = 1 }, MessageID.S2CGetRechargeDouble, S2CGetRechargeDouble.Parser).Answer!;
        Assert.Equal(1, used.Number);
        Assert.Equal([4], used.ActivityIds);
        // Use of the double rows is kept per period, so period 2 shows none used.
        Assert.Empty(Ask(peer, MessageID.C2SGetRechargeDouble, new C2SGetRechargeDouble { Number = 2 }, MessageID.S2CGetRechargeDouble, S2CGetRechargeDouble.Parser).Answer!.ActivityIds);
        Assert.Equal(2560, Ask(peer, MessageID.C2SGetRechargeFirstInfo, new C2SGetRechargeFirstInfo(), MessageID.S2CGetRechargeFirstInfo, S2CGetRechargeFirstInfo.Parser).Answer!.Rechargecurrencys);

        // Once the activities are over a purchase gives its diamonds only.
        _server.World.Clock = () => DateTimeOffset.UtcNow.AddDays(ServerHomeState.ActivityDays + 1);
        var late = _server.World.CreditRecharge(player, Product("encore.cn.diamond1"));
        // The total stays at 2560, so a purchase after the end doesn't count towards the
        // first-recharge tiers.
        Assert.Equal((0, 0, 2560), (late.ActiveId, late.Tiers.Count, late.Amount));
    }
}
