/*
 * Opens a world on a database file in a temporary folder and measures its commits through the
 * counts the store and the world keep, such as LastLook, LastPartsLook and OrdersHeld. Changes are
 * mostly made inside store.Run, which commits them for one account and returns false when the
 * write fails; the test then reads the counts. To see what the file really kept, a test closes the
 * store and the server and opens the same path into a new world, after which players must be
 * looked up again. The card and ranking tests need no file and use a world alone.
 */
using Encore.LocalServer;
using Message;
using Microsoft.Data.Sqlite;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>
/// What a request costs the world kept in its file, as what it looks at (not as timings): only the players, bag
/// entries and orders it changed, whatever else the world holds; and the bounds that keep what is held from growing
/// without end (orders, likes given, search answers).
/// </summary>
public sealed class WorldCostTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("encore-world-cost").FullName;
    private readonly List<IDisposable> _open = new();
    /// <summary>
    /// Given to the world as its ChannelKey and used by Notice to sign, so the two must stay the
    /// same key.
    /// </summary>
    private static readonly byte[] Key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();

    /// <summary>
    /// One path for the whole test, so a second Open reads what the first one wrote. Inside this
    /// class the name hides System.IO.File.
    /// </summary>
    private string File => Path.Combine(_folder, "world.db");

    public void Dispose()
    {
        // Backwards, because Open adds the store before its server: the server stops first, while
        // the store can still write. What Close has already disposed is disposed again here.
        for (int i = _open.Count - 1; i >= 0; i--) _open[i].Dispose();
        // Pooled connections keep the database file open after they are closed, and on Windows the
        // folder could not be deleted then.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Sets the clock before the store is opened, so that the opening already goes by it. The
    /// server is not started; a test that needs peers starts it.
    /// </summary>
    private (ServerWorld World, WorldStore Store, LocalGameServer Server) Open(Func<DateTimeOffset>? clock = null)
    {
        var world = new ServerWorld { ChannelKey = Key };
        if (clock is not null) world.Clock = clock;
        var store = WorldStore.Open(File, world);
        var server = new LocalGameServer(world);
        _open.Add(store);
        _open.Add(server);
        return (world, store, server);
    }

    /// <summary>
    /// Ends a run before the file is opened again. The server goes first, so that what it writes as
    /// it stops still finds the store open.
    /// </summary>
    private static void Close(WorldStore store, LocalGameServer server)
    {
        server.Dispose();
        store.Dispose();
    }

    /// <summary>
    /// Creates the account and its character in one commit. The outer assertion says that the
    /// commit was written, the inner one that the rules allowed the creation; either can fail
    /// without the other.
    /// </summary>
    private static ServerAccount Make(ServerWorld world, WorldStore store, string name)
    {
        var account = world.AccountFor(name);
        Assert.True(store.Run(() => account, () => Assert.Equal(ERROR.Scuess, world.TryCreatePlayer(account, name, PlayerSex.Girl, 0, out _))));
        return account;
    }

    private const string Diamonds = "encore.cn.diamond1";

    /// <summary>
    /// A payment notice as the channel sends it. The seal covers the same extension, product and
    /// price as the fields beside it, so a change to one must be made in both places.
    /// </summary>
    private static string Notice(string order) => Encore.SDK.SdkJson.Write(("extension", order + "|1"), ("productId", Diamonds), ("price", 600),
        ("sign", ChannelSeal.Sign(Key, ChannelSeal.PayText(order + "|1", Diamonds, 600))));

    /// <summary>
    /// Commits one new order and returns its id. It stays unpaid until a Notice naming it reaches
    /// NotifyRecharge.
    /// </summary>
    private static string OpenOrder(ServerWorld world, WorldStore store, ServerAccount account)
    {
        string order = "";
        Assert.True(store.Run(() => account, () => Assert.Equal(ERROR.Scuess, world.Recharges.Open(account.AccountId, Diamonds, 1, out order))));
        return order;
    }

    /// <summary>Timed entries come one a piece: a bag of <paramref name="count"/> entries.</summary>
    private static SimpleItem Pieces(int count) => new() { ItemConfigId = 1001001, ItemCount = count, Duration = 3600 };

    /// <summary>
    /// LastLook counts, in this order, the players, bag entries and orders the last commit looked
    /// at. The numbers are compared exactly, so a commit that starts to walk the whole bag or all
    /// orders fails here.
    /// </summary>
    [Fact]
    public void ARequestsCommitLooksAtWhatItChangedWhateverTheWorldAndTheBagHold()
    {
        var (world, store, _) = Open();
        var me = Make(world, store, "hoarder");
        for (int i = 0; i < 30; i++)
        {
            var other = Make(world, store, $"buyer{i}");
            for (int k = 0; k < 5; k++) OpenOrder(world, store, other);
        }
        Assert.True(store.Run(() => me, () => world.Grant(me.Player!, [Pieces(2000)])));
        Assert.True(store.Holds(me.Player!));

        // Nothing changed: the sender is looked at, none of its 2,000 entries nor the 150 orders.
        Assert.True(store.Run(() => me, () => { }));
        Assert.Equal((1, 0, 0), store.LastLook);
        // A sale: the entry sold; the coins are the wallet's.
        long sold = world.BagOf(me.Player!).Items.First(i => i.ItemConfigId == 1001001).ItemId;
        Assert.True(store.Run(() => me, () => Assert.Equal(ERROR.Scuess, world.Sell(me.Player!, sold, 1, out _))));
        Assert.Equal((1, 1, 0), store.LastLook);
        // An order opened: that order alone.
        OpenOrder(world, store, me);
        Assert.Equal((1, 0, 1), store.LastLook);
        // A narrow look could miss a change, so the player is checked whole once more after the
        // small commits.
        Assert.True(store.Holds(me.Player!));
    }

    [Fact]
    public void ARequestNamingManyPlayersLooksAtNoMoreOfThemThanOneNamingOne()
    {
        var (world, store, server) = Open();
        server.Start();
        // Three times the number of ids a request may name. The first target is applied to alone,
        // and the rest go in one request that is far over the limit.
        var others = Enumerable.Range(0, 3 * ServerFriends.MostIds).Select(i => Make(world, store, $"target{i}").Player!.PlayerId).ToList();
        using var peer = new ServerPeer(server.Port);
        long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = "asker" }).Body).AccountId;
        peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = "asker", Sex = PlayerSex.Girl });
        Assert.Equal(MessageID.S2CPlayerFrameInfo, peer.Ask(MessageID.C2SStartGame, new C2SStartGame()).Id);

        // Sends one application and passes over other frames until its answer comes, by which time
        // LastLook can be read for it.
        ServerFrame Apply(IEnumerable<long> ids)
        {
            peer.Send(MessageID.C2SAddFriend, new C2SAddFriend { PlayerIds = { ids } });
            for (var f = peer.Next(); ; f = peer.Next()) if (f.Id == MessageID.S2CAddFriend) return f;
        }

        // One application: the asker and its target.
        Assert.Equal(0, Apply(others.Take(1)).ErrorId);
        // The small request sets the measure for the large one, so the test does not depend on the
        // exact number of players an application touches.
        var one = store.LastLook;
        Assert.True(one.Players >= 2, $"looked at {one}");
        // Applications to 300 real players in one request: each would have marked its target's friend rows.
        var many = Apply(others.Skip(1));
        Assert.Equal((ushort)ERROR.ClientParamError, many.ErrorId);
        Assert.InRange(store.LastLook.Players, 0, one.Players);
        // The list is refused as a whole, not cut to the limit: not even its first target has an
        // applicant.
        Assert.All(others.Skip(1), id => Assert.Empty(world.Friends.ApplicantsOf(id)));
    }

    /// <summary>
    /// FlowersLastRead tells how many flower records the last card had to read. Shown must
    /// therefore ask for the card first and the count second, which the left-to-right order of the
    /// tuple ensures.
    /// </summary>
    [Fact]
    public void ACardReadsOnlyTheFlowersReceivedSinceItWasLastShown()
    {
        var world = new ServerWorld();
        ServerPlayer Player(string name)
        {
            Assert.Equal(ERROR.Scuess, world.TryCreatePlayer(world.AccountFor(name), name, PlayerSex.Girl, 0, out var p));
            return p!;
        }
        var (star, fan) = (Player("star"), Player("fan"));
        // The amounts run 1, 2, 3 over and over: 333 rounds of 6 make 1,998, and the thousandth
        // record adds 1, so the card shows 1,999.
        for (int i = 0; i < 1000; i++) world.FlowersReceived(star, fan.PlayerId, 1, 1 + i % 3);
        (int Count, int Read) Shown() => (world.CardOf(star, fan).GiftCnt, star.Profile.FlowersLastRead);

        Assert.Equal((1999, 1000), Shown());
        Assert.Equal((1999, 0), Shown());
        // One new record of 5 takes the total to 2,004 with a single record read.
        world.FlowersReceived(star, fan.PlayerId, 1, 5);
        Assert.Equal((2004, 1), Shown());
        // A record read back shorter (a write undone) is counted again whole.
        world.Locked(() => star.Profile.Flowers.RemoveAt(star.Profile.Flowers.Count - 1));
        // Without its last record the list is shorter than what was already counted, so the kept
        // total cannot be added to: all 1,000 records are read again and give 1,999.
        Assert.Equal((1999, 1000), Shown());
    }

    [Fact]
    public void AnAccountHoldsItsLastTenUnpaidOrdersAndMemoryItsLastTenPaid()
    {
        var (world, store, server) = Open();
        var me = Make(world, store, "payer");
        var paid = new List<string>();
        // Each order is paid before the next is opened, so the limit on unpaid orders plays no
        // part yet. Of the 13 paid, the first three have left memory by the end.
        for (int i = 0; i < ServerRecharges.PaidKept + 3; i++)
        {
            paid.Add(OpenOrder(world, store, me));
            Assert.Equal((200, "SUCCESS"), server.NotifyRecharge(Notice(paid[^1])));
        }
        Assert.Equal(ServerRecharges.PaidKept, world.Recharges.OrdersHeld);
        // Twelve orders for ten places: unpaid[0] and unpaid[1] are given up and unpaid[2] is the
        // oldest left. ToList makes the orders now; without it none would exist when they are
        // counted below.
        var unpaid = Enumerable.Range(0, ServerRecharges.OpenMost + 2).Select(_ => OpenOrder(world, store, me)).ToList();
        Assert.Equal(ServerRecharges.PaidKept + ServerRecharges.OpenMost, world.Recharges.OrdersHeld);
        // Taken after all 13 credits, so that after the restart any notice credited twice would
        // show as a difference.
        var wallet = world.WalletOf(me.Player!);
        Close(store, server);

        (world, store, server) = Open();
        // The file holds 13 paid orders, but the opening brings back the last ten of them beside
        // the ten unpaid.
        Assert.Equal(ServerRecharges.PaidKept + ServerRecharges.OpenMost, world.Recharges.OrdersHeld);
        // The last ten paid are answered again with nothing credited; an older one, and an order given up on when the
        // eleventh and twelfth were opened, find no order.
        foreach (var order in paid.TakeLast(ServerRecharges.PaidKept)) Assert.Equal((200, "SUCCESS"), server.NotifyRecharge(Notice(order)));
        Assert.Equal(404, server.NotifyRecharge(Notice(paid[0])).Status);
        Assert.Equal(404, server.NotifyRecharge(Notice(unpaid[1])).Status);
        Assert.Equal(wallet, world.WalletOf(world.PlayerOf(me.Player!.PlayerId)!));
        // The oldest order still open is paid after the restart and does change the wallet, which
        // shows that the equality above was not just notices being ignored.
        Assert.Equal((200, "SUCCESS"), server.NotifyRecharge(Notice(unpaid[2])));
        Assert.NotEqual(wallet, world.WalletOf(world.PlayerOf(me.Player!.PlayerId)!));
        // The file keeps every paid order; those given up on are gone from it.
        Assert.Equal((ServerRecharges.PaidKept + 4L, ServerRecharges.OpenMost - 1L),
            (store.Query<long>("SELECT count(*) FROM orders WHERE paid = 1"), store.Query<long>("SELECT count(*) FROM orders WHERE paid = 0")));
    }

    [Fact]
    public void PlayersAreFoundByIdAndNameAsTheyAreNowAfterRenamesAndUndoneCreations()
    {
        var (world, store, _) = Open();
        var ids = new Dictionary<string, long>();
        foreach (var name in new[] { "alice", "alicia", "bob", "bobalice", "carol", "12345" }) ids[name] = Make(world, store, name).Player!.PlayerId;
        // From here carol is a free name and dave a taken one, for searches and for new names
        // alike.
        Assert.Equal(ERROR.Scuess, world.Rename(world.PlayerOf(ids["carol"])!, "dave"));
        // A character whose write fails is taken out: its name is free and nobody finds it.
        store.WriteFault = _ => throw new IOException("disk full");
        var lost = world.AccountFor("lost");
        // A failed write makes Run return false; it does not throw the fault on to the caller.
        Assert.False(store.Run(() => lost, () => world.TryCreatePlayer(lost, "ghost", PlayerSex.Boy, 0, out _)));
        store.WriteFault = null;

        // Joins the names in the order of the answer, so each check covers both who is found and
        // in which order.
        string Found(string text) => string.Join(",", world.PlayersNamed(text, ServerFriends.SearchMost).Select(p => p.Name));
        Assert.Equal("alice,alicia,bobalice", Found("ali"));
        Assert.Equal("alice,bobalice", Found("alice"));
        // The text may stand anywhere in a name, and the next checks show that a former name no
        // longer matches.
        Assert.Equal("bobalice", Found("balic"));
        Assert.Equal("", Found("carol"));
        Assert.Equal("dave", Found("dave"));
        Assert.Equal("", Found("ghost"));
        // Digits are matched against names as any other text is. An empty text finds nobody, not
        // everybody.
        Assert.Equal("12345", Found("234"));
        Assert.Equal("", Found(""));
        Assert.Equal("bob", world.PlayerOf(ids["bob"])!.Name);

        var fresh = world.AccountFor("fresh");
        // A taken name is refused in creation and in renaming, each with its own error.
        Assert.Equal(ERROR.PlayerNameExist, world.TryCreatePlayer(fresh, "dave", PlayerSex.Boy, 0, out _));
        Assert.Equal(ERROR.BoardNameUsed, world.Rename(world.PlayerOf(ids["bob"])!, "alice"));
        // The name given up by the rename can be used again, and this character, made later, is
        // the carol found in the crowd below.
        Assert.True(store.Run(() => fresh, () => Assert.Equal(ERROR.Scuess, world.TryCreatePlayer(fresh, "carol", PlayerSex.Boy, 0, out _))));
        // The account went with it: it is made again at its next login.
        lost = world.AccountFor("lost");
        Assert.True(store.Run(() => lost, () => Assert.Equal(ERROR.Scuess, world.TryCreatePlayer(lost, "ghost", PlayerSex.Boy, 0, out _))));
        Assert.Equal("ghost", Found("ghost"));

        // A short text matches most of a crowd: the answer is bounded, oldest first.
        for (int i = 0; i < ServerFriends.SearchMost + 10; i++) Make(world, store, $"crowd{i}");
        var crowd = world.PlayersNamed("c", ServerFriends.SearchMost);
        Assert.Equal(ServerFriends.SearchMost, crowd.Count);
        Assert.Equal(crowd.OrderBy(p => p.PlayerId), crowd);
        // By id, that is by creation: the three older names with a c, the second carol, then the
        // crowd. Here bob, dave and ghost have no c and are passed over.
        Assert.Equal("alice,alicia,bobalice,carol,crowd0", string.Join(",", crowd.Take(5).Select(p => p.Name)));
        Assert.Equal(ServerFriends.SearchMost, world.PlayersNamed("rowd", ServerFriends.SearchMost).Count);
    }

    /// <summary>
    /// Countings tells how often the ranking was really worked out. The clock reads the local now,
    /// so the test decides when the list is stale.
    /// </summary>
    [Fact]
    public void ARankingIsCountedOnceAndCountedAgainOffTheRequestOnceStale()
    {
        var now = DateTimeOffset.Parse("2027-01-06T12:00:00+08:00", System.Globalization.CultureInfo.InvariantCulture);
        var world = new ServerWorld { Clock = () => now };
        var a = world.AccountFor("a");
        var b = world.AccountFor("b");
        world.TryCreatePlayer(a, "a", PlayerSex.Girl, 0, out _);
        world.TryCreatePlayer(b, "b", PlayerSex.Girl, 0, out _);
        Assert.Equal(ERROR.Scuess, world.Like(a.Player!, b.Player!.PlayerId, out _));
        var rankings = world.Rankings;
        rankings.Staleness = TimeSpan.FromMinutes(1);
        // Five questions within the same minute are answered from one counting.
        for (int i = 0; i < 5; i++) Assert.Equal([(b.Player, 1)], rankings.List(5, weekly: false).Rows.Select(r => (r.Player, r.Value)));
        Assert.Equal(1, rankings.Countings);

        Assert.Equal(ERROR.Scuess, world.Like(b.Player, a.Player!.PlayerId, out _));
        // The second like is not seen yet: the kept list is younger than a minute.
        Assert.Single(rankings.List(5, weekly: false).Rows);
        now += TimeSpan.FromMinutes(2);
        // Stale: answered from the list kept while it is counted again on another thread.
        Assert.Single(rankings.List(5, weekly: false).Rows);
        // The new count arrives from another thread, so it is polled for. The polling itself
        // starts no third counting, since the clock stands still and the new list stays fresh.
        Assert.True(SpinWait.SpinUntil(() => rankings.List(5, weekly: false).Rows.Count == 2, TimeSpan.FromSeconds(10 * Encore.Testing.TestRuntime.LoadAllowance)));
        Assert.Equal(2, rankings.Countings);
    }

    /// <summary>Changes made behind the rules' backs, each to what is written by its marks alone.</summary>
    private static readonly Dictionary<string, Action<ServerPlayer>> Unmarked = new()
    {
        ["bag entry"] = p => p.Items.First().ItemCount += 1,
        ["progress"] = p => p.Progress.Points += 1,
        ["story"] = p => p.Story.Copies[1] = new StoryCopy { CopyId = 1, StarCount = 3 },
        ["card's record kept as rows"] = p => p.Profile.Likes.Add((1, 2)),
        ["song records"] = p => p.DanceRecords[(1, 1)] = 5,
    };

    /// <summary>
    /// Hands over the names alone; the test looks the action up by name, so each case is shown
    /// under a readable text.
    /// </summary>
    public static TheoryData<string> UnmarkedChanges => new(Unmarked.Keys);

    /// <summary>
    /// Each case changes a player without marking it, and Run must throw, unlike a failed write,
    /// for which it returns false. The bag case takes the first item, so it relies on a new
    /// character owning one.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnmarkedChanges))]
    public void AChangeThatMarkedNothingFailsTheCommitInADebugBuild(string change)
    {
        // Where marks are not checked there is nothing to see, and the test passes without
        // testing.
        if (!WorldStore.CheckMarks) return;
        var (world, store, _) = Open();
        var me = Make(world, store, "sneaky");
        Assert.Throws<WorldStore.UnmarkedChangeException>(() => store.Run(() => me, () => world.Locked(() => Unmarked[change](me.Player!))));
    }

    [Fact]
    public void AnOldPlayersGrowingPartsAreLookedAtOnlyWhenAChangeMarksThem()
    {
        var (world, store, server) = Open();
        var me = Make(world, store, "veteran");
        var fan = Make(world, store, "fan");
        // A long record of likes, flowers and spendings received, and a long progress.
        Assert.True(store.Run(() => me, () => world.Locked(() =>
        {
            // Written straight into the lists, past the rules that would mark the change. The two
            // TouchPart calls below supply the marks, without which a build that checks them would
            // refuse the commit.
            for (int i = 0; i < 2000; i++) me.Player!.Profile.Likes.Add((i, i));
            for (int i = 0; i < 500; i++) me.Player!.Progress.Totals[(ServerProgress.Kinds.Song, 1000 + i)] = i;
            WorldUnit.TouchPart(me.Player!.PlayerId, nameof(ServerPlayer.Profile));
            WorldUnit.TouchPart(me.Player!.PlayerId, nameof(ServerPlayer.Progress));
        })));
        Assert.True(store.Holds(me.Player!));

        // A request that changes nothing looks at none of them.
        Assert.True(store.Run(() => me, () => { }));
        // The record is long but unmarked, so the count is zero and does not grow with the
        // player's past.
        Assert.Equal(0, store.LastPartsLook);
        // A like given marks the giver's card and the receiver's; a count, the progress; each is written.
        Assert.True(store.Run(() => fan, () => Assert.Equal(ERROR.Scuess, world.Like(fan.Player!, me.Player!.PlayerId, out _))));
        Assert.True(store.LastPartsLook > 0);
        Assert.True(store.Run(() => me, () => world.Progress.Count(me.Player!, ServerProgress.Kinds.Chat)));
        Assert.True(store.LastPartsLook > 0);
        Assert.True(store.Holds(me.Player!));
        Assert.True(store.Holds(fan.Player!));
        // Read from memory before closing, to be compared with what the file gives back.
        var (likes, chats) = world.Locked(() => (me.Player!.Profile.Likes.Count, me.Player!.Progress.Totals[(ServerProgress.Kinds.Chat, 0)]));
        Close(store, server);

        (world, _, _) = Open();
        // The old player object belongs to the closed world, so the player is found again by its
        // account id.
        var again = world.Account(me.AccountId)!.Player!;
        Assert.Equal((likes, chats), world.Locked(() => (again.Profile.Likes.Count, again.Progress.Totals[(ServerProgress.Kinds.Chat, 0)])));
    }

    [Fact]
    public void LikesGivenAreRowsOfTodayAlone()
    {
        // A local that the world's clock reads each time, so adding a day to it moves the world
        // on, and the reopened world goes by the same day.
        var day = DateTimeOffset.Parse("2027-01-06T12:00:00+08:00", System.Globalization.CultureInfo.InvariantCulture);
        var (world, store, server) = Open(() => day);
        var me = Make(world, store, "fan");
        var stars = Enumerable.Range(0, 3).Select(i => Make(world, store, $"star{i}").Player!.PlayerId).ToList();
        // A like the rules refuse is still a commit that succeeds, so Run's result and the error
        // are checked apart. The function uses the current store and me, which is why both are set
        // anew after the reopening.
        ERROR Like(ServerWorld w, long to) { var error = ERROR.Scuess; Assert.True(store.Run(() => me, () => error = w.Like(me.Player!, to, out _))); return error; }
        foreach (long star in stars) Assert.Equal(ERROR.Scuess, Like(world, star));
        Assert.Equal(3L, LikeRows());
        // The first like of the new day clears the three of the day before, so one row is left,
        // not four.
        day += TimeSpan.FromDays(1);
        Assert.Equal(ERROR.Scuess, Like(world, stars[0]));
        Assert.Equal(1L, LikeRows());
        Close(store, server);

        (world, store, server) = Open(() => day);
        me = world.Account(me.AccountId)!;
        // The like to stars[0] was given today and is remembered across the restart. The one to
        // stars[1] was yesterday's, so it may be given again.
        Assert.Equal(ERROR.BoardHasGoodError, Like(world, stars[0]));
        Assert.Equal(ERROR.Scuess, Like(world, stars[1]));

        // Also counts players whose state text still names the likes, so a like kept there as well
        // as in a row would raise the number.
        long LikeRows() => store.Query<long>("SELECT count(*) FROM player_rows WHERE part = 'Profile.LikesGiven'")
            + store.Query<long>("SELECT count(*) FROM player_state WHERE state LIKE '%LikesGiven%'");
    }

    /// <summary>
    /// Holds the background copy of SQLite's write-ahead log open while 20 grants of 5,000 entries
    /// each and a sale are committed. If commits waited for the copy, the test would hang here,
    /// since release is set after them.
    /// </summary>
    [Fact]
    public void RequestsCommitWhileTheLogIsCopiedAndTheLogIsCutBackAfter()
    {
        var (world, store, _) = Open();
        using var copying = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // The flusher's first copy of the log is held as a slow disk would hold it.
        store.WhileCopying = () =>
        {
            // Tells the test that the copy has begun, then keeps the flusher waiting until the
            // commits are made.
            copying.Set();
            release.Wait(TestContext.Current.CancellationToken);
        };
        var me = Make(world, store, "writer");
        Assert.True(copying.Wait(TimeSpan.FromSeconds(10 * Encore.Testing.TestRuntime.LoadAllowance), TestContext.Current.CancellationToken));
        // Meanwhile requests commit: megabytes of them, more than the log is cut back to.
        for (int i = 0; i < 20; i++) Assert.True(store.Run(() => me, () => world.Grant(me.Player!, [Pieces(5000)])));
        long sold = world.BagOf(me.Player!).Items.First(i => i.ItemConfigId == 1001001).ItemId;
        Assert.True(store.Run(() => me, () => Assert.Equal(ERROR.Scuess, world.Sell(me.Player!, sold, 1, out _))));
        Assert.True(store.Holds(me.Player!));
        string log = File + "-wal";
        // Checked before the release: if the log had not outgrown the limit, the last check would
        // pass without any cutting back.
        Assert.True(new FileInfo(log).Length > WorldStore.JournalSizeLimit);
        // Cleared first, because the two events are disposed when the method ends, while the store
        // lives on until Dispose and may copy again.
        store.WhileCopying = null;
        release.Set();

        // Copied whole, the log starts again at its head with the next commit, cut back to the limit.
        store.Flush();
        // One small commit is needed, since it is the next write that starts the log over; the
        // copy alone leaves the file at its size.
        Assert.True(store.Run(() => me, () => world.Grant(me.Player!, [Pieces(1)])));
        Assert.True(new FileInfo(log).Length <= WorldStore.JournalSizeLimit);
    }
}
