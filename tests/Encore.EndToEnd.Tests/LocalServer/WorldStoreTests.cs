/*
 * Runs a local game server over a SQLite file in a temporary folder, drives it through connected
 * peers, then opens the same file again to see what survived. Serve loads the file into a new
 * world before starting the server; Join logs a peer in, and helpers such as Answer, Buy and
 * Befriend send requests and wait for their replies. A typical test copies state out of the
 * running world, ends the server by Dispose or, as if killed, by Store.Abandon, then serves again
 * and compares. WriteFault makes a write fail, while MakeFile and raw byte writes spoil or age a
 * file between openings. Servers and peers are put in _open, which Dispose closes in reverse
 * before deleting the folder.
 */
using Encore.LocalServer;
using Google.Protobuf;
using Message;
using Microsoft.Data.Sqlite;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>The world kept in its SQLite file: what a restart keeps, what a failed write leaves, and which files a start refuses.</summary>
public sealed partial class WorldStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a folder and
    /// world file of its own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("encore-world").FullName;
    /// <summary>
    /// Kept in order of opening. A server that a test has already disposed stays in the list and is
    /// disposed again at the end, so disposing a Served twice has to be harmless.
    /// </summary>
    private readonly List<IDisposable> _open = new();

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the file calls below are
    /// written out in full.
    /// </summary>
    private string File => Path.Combine(_folder, "world.db");

    /// <summary>
    /// Reverse order closes peers before the server they are connected to. The pools are cleared
    /// next because a pooled SQLite connection can keep the file open, and on Windows an open file
    /// stops the folder from being deleted.
    /// </summary>
    public void Dispose()
    {
        for (int i = _open.Count - 1; i >= 0; i--) _open[i].Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, true);
    }

    /// <summary>A server on the file, its store and world.</summary>
    private sealed record Served(LocalGameServer Server, WorldStore Store) : IDisposable
    {
        public ServerWorld World => Server.World;

        /// <summary>
        /// The server stops before its store closes, so a request still being served has a store to
        /// write to.
        /// </summary>
        public void Dispose()
        {
            Server.Dispose();
            Store.Dispose();
        }
    }

    /// <summary>
    /// A second call on the same path after the first server is gone is what these tests mean by a
    /// restart: a new world, filled from the file alone. The store is opened before the server
    /// starts, so no peer can reach a world that is not loaded yet. If Open throws, nothing has
    /// been added to _open.
    /// </summary>
    private Served Serve(string? path = null, Action<string>? log = null)
    {
        var world = new ServerWorld();
        var store = WorldStore.Open(path ?? File, world, log);
        var server = new LocalGameServer(world);
        server.Start();
        var served = new Served(server, store);
        _open.Add(served);
        return served;
    }

    /// <summary>A served world whose room dances wait ten minutes to begin and load, and whose songs last <paramref name="songs"/>.</summary>
    private Served ServeDances(TimeSpan songs)
    {
        // The limits are set after the server starts but before anyone joins, so no dance can have
        // begun under the defaults. With waits of ten minutes, a slow test machine does not have a
        // dance begun or dropped by a timeout.
        var served = Serve();
        served.Server.Hall.DanceBeginTimeout = TimeSpan.FromMinutes(10);
        served.Server.Hall.DanceLoadTimeout = TimeSpan.FromMinutes(10);
        served.Server.Hall.Tracks = ServerTracks.AllOf(songs);
        return served;
    }

    /// <summary>
    /// Player belongs to the world of the server it joined. After a restart only its PlayerId is of
    /// use, to look the player up in the new world.
    /// </summary>
    private sealed record Joined(ServerPeer Peer, ServerPlayer Player);

    /// <summary>Logs a peer in as <paramref name="name"/>, making its character the first time, and starts it.</summary>
    private Joined Join(Served served, string name)
    {
        // Logging in by name yields the account id, and whether that account already has a player
        // picks the branch: create a character, or log in to the kept one. The same call therefore
        // serves both a first visit and a return after a restart.
        var peer = new ServerPeer(served.Server.Port);
        _open.Add(peer);
        long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = name }).Body).AccountId;
        if (served.World.Account(account)!.Player is null)
            Assert.Equal(0, peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = name, Sex = PlayerSex.Girl }).ErrorId);
        else
            peer.Ask(MessageID.C2SPlayerLogin, new C2SPlayerLogin { AccountId = account });
        Assert.Equal(MessageID.S2CPlayerFrameInfo, peer.Ask(MessageID.C2SStartGame, new C2SStartGame()).Id);
        // Reads away what the server pushes at the start of a game, so that a test's later reads
        // begin with frames it caused itself.
        peer.FramesBeforeMarker();
        return new Joined(peer, served.World.Account(account)!.Player!);
    }

    /// <summary>
    /// Frames that arrive ahead of the reply are read and dropped, so a test that cares about them
    /// must not use this. The error id is not looked at here; callers check it. The loop has no
    /// limit of its own and ends only with the reply or when Next throws.
    /// </summary>
    private static ServerFrame Answer(ServerPeer peer, MessageID request, IMessage body, MessageID reply)
    {
        peer.Send(request, body);
        for (var frame = peer.Next(); ; frame = peer.Next())
            if (frame.Id == reply) return frame;
    }

    /// <summary>
    /// Ids of goods in the shop, not of the items they give; the item's id comes from
    /// Shop.Goods(...).ItemId.
    /// </summary>
    private const int StarCard = 1, Shirt = 2;

    /// <summary>
    /// Gives the error back instead of asserting success, since the tests expect refusals as well
    /// as purchases that go through.
    /// </summary>
    private static ERROR Buy(Joined who, int goods, int count = 1) =>
        (ERROR)Answer(who.Peer, MessageID.C2SBuyGoods, new C2SBuyGoods { Goods = { new GoodsInfo { GoodsId = goods, ExpireIndex = 1, Count = count } } }, MessageID.S2CBuyGoods).ErrorId;

    /// <summary>Plays story stage 10101 with artist 1, every note perfect.</summary>
    private static ServerFrame PlayStage(Joined who)
    {
        Assert.Equal(0, Answer(who.Peer, MessageID.C2SStartStoryChallenge, new C2SStartStoryChallenge { ChapterId = 1, CopyId = 10101, ArtistIds = { 1 } }, MessageID.S2CStartStoryChallenge).ErrorId);
        // Waiting for the begin frame keeps the scores from being sent before the dance is
        // running.
        Answer(who.Peer, MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 }, MessageID.S2CDanceBegin);
        var batch = new C2SSyncScore();
        // Grades and Scores are parallel lists, so both get an entry on each turn: 11 notes of
        // grade 5 and 100 points, 1100 points in all.
        for (int i = 0; i < 11; i++)
        {
            batch.Grades.Add(5);
            batch.Scores.Add(100);
        }
        // Sent without waiting for an answer; it goes ahead of the end request on the same
        // connection, so the scores come first.
        who.Peer.Send(MessageID.C2SSyncScore, batch);
        return Answer(who.Peer, MessageID.C2SDanceEnd, new C2SDanceEnd(), MessageID.S2CStoryDanceResult);
    }

    /// <summary>
    /// Takes both sides: a applies, then b agrees. Waiting for a's reply first makes sure the
    /// application exists when b answers it. The error returned is that of b's agreement; a's is
    /// not checked.
    /// </summary>
    private static ERROR Befriend(Joined a, Joined b)
    {
        Answer(a.Peer, MessageID.C2SAddFriend, new C2SAddFriend { PlayerIds = { b.Player.PlayerId } }, MessageID.S2CAddFriend);
        return (ERROR)Answer(b.Peer, MessageID.C2SAgreeFriend, new C2SAgreeFriend { PlayerIds = { a.Player.PlayerId } }, MessageID.S2CAgreeFriendMySelf).ErrorId;
    }

    /// <summary>What a restart must keep, each as text read through the world's own calls.</summary>
    private static readonly (string Feature, Func<ServerWorld, long, string> Read)[] Features =
    [
        ("account and player", (w, id) => w.PlayerOf(id) is { } p ? $"{p.Name} {p.Sex} {p.CreateTime} {p.ClothGroupId} {w.Account(AccountOf(w, id))?.Name}" : "none"),
        ("level, experience, vitality", (w, id) => w.PlayerOf(id)!.Attr.ToString()),
        ("wallet", (w, id) => w.WalletOf(w.PlayerOf(id)!).ToString()),
        ("bag, with counts and durations", (w, id) => string.Join(",", w.BagOf(w.PlayerOf(id)!).Items.OrderBy(i => i.ItemId).Select(i => i.ToString()))),
        ("outfits", (w, id) => string.Join(",", w.BagOf(w.PlayerOf(id)!).Outfits.Select(o => o.ToString()))),
        ("story stages and stars", (w, id) => string.Join(",", w.PlayerOf(id)!.Story.Copies.Select(c => c.Value.ToString())) + string.Join(",", w.PlayerOf(id)!.Story.Chapters)),
        ("artists", (w, id) => string.Join(",", w.PlayerOf(id)!.Artists.Select(a => a.ToString())) + w.PlayerOf(id)!.ArtistPool),
        ("titles", (w, id) => string.Join(",", w.PlayerOf(id)!.Titles.Select(t => t.ToString()))),
        ("task progress", (w, id) => string.Join(",", w.PlayerOf(id)!.Progress.Totals.OrderBy(t => t.Key).Select(t => $"{t.Key}={t.Value}"))),
        ("mail, claimed or not", (w, id) => string.Join(",", w.Mail.MailsOf(id).Select(m => m.ToString()))),
        ("friends", (w, id) => string.Join(",", w.Friends.FriendsOf(id))),
        ("spending kept for the rankings", (w, id) => string.Join(",", w.PlayerOf(id)!.Profile.Spent)),
    ];

    /// <summary>
    /// Finds the account by trying ids 10001 to 10099, and gives 0 when none of them owns the
    /// player. A test that reads Features must keep its accounts within that range, or the
    /// account's name is missing from the text on both sides of the comparison.
    /// </summary>
    private static long AccountOf(ServerWorld w, long playerId)
    {
        for (long a = 10001; a < 10100; a++)
            if (w.Account(a)?.Player?.PlayerId == playerId) return a;
        return 0;
    }

    /// <summary>
    /// Fills the first world through requests that touch many features, takes each feature as text,
    /// and compares it with the text read from a second world opened on the same file.
    /// </summary>
    [Fact]
    public void AWorldWrittenThenOpenedByANewServerHoldsTheSamePlayersAndIds()
    {
        var first = Serve();
        var a = Join(first, "keeper");
        var b = Join(first, "friend");
        Assert.Equal(ERROR.Scuess, Buy(a, Shirt));
        Assert.Equal(ERROR.Scuess, Buy(a, StarCard, 3));
        // Single also states that a new player starts with exactly one mail; a second starting
        // mail would fail here.
        var welcome = first.World.Mail.MailsOf(a.Player.PlayerId).Single();
        Assert.Equal(0, Answer(a.Peer, MessageID.C2SGetMailItem, new C2SGetMailItem { MailIds = { welcome.MailId } }, MessageID.S2CGetMailItem).ErrorId);
        Assert.Equal(0, PlayStage(a).ErrorId);
        Assert.Equal(ERROR.Scuess, Befriend(a, b));
        var ids = new[] { a.Player.PlayerId, b.Player.PlayerId };
        // ToList reads the values now. Left as a lazy query, they would be read only after first
        // is disposed, when the state could already differ from what was running.
        var before = ids.SelectMany(id => Features.Select(f => (f.Feature, id, Value: f.Read(first.World, id)))).ToList();
        var counters = first.World.Counters();
        // Shows that a session is open before the stop; without it, the check below that none is
        // open after the restart would prove nothing.
        Assert.NotEmpty(first.World.Locked(() => a.Player.Progress.OnlineSince.ToList()));
        first.Dispose();

        var second = Serve();
        Assert.Equal(2, second.Store.AccountCount);
        // Collects all differing features before asserting, so one failed run names each of them
        // with its old and new value.
        var differ = before.Where(f => Features.Single(x => x.Feature == f.Feature).Read(second.World, f.id) != f.Value)
            .Select(f => $"{f.Feature} of {f.id}: was {f.Value}, now {Features.Single(x => x.Feature == f.Feature).Read(second.World, f.id)}").ToList();
        Assert.True(differ.Count == 0, string.Join("\n", differ));
        // A session open when the server stopped is not counted on as if it were still going.
        Assert.Empty(second.World.Locked(() => second.World.PlayerOf(ids[0])!.Progress.OnlineSince.ToList()));
        // Compared before anyone new joins, because the lines below use up ids and move the
        // counters on.
        Assert.Equal(counters, second.World.Counters());
        // An id handed out before the restart is never handed out again.
        Assert.Equal(counters["account"], second.World.AccountFor("newcomer").AccountId);
        // The account already has a player, so Join takes its login branch; the equal id below
        // shows that no second character was made.
        var again = Join(second, "keeper");
        Assert.Equal(a.Player.PlayerId, again.Player.PlayerId);
    }

    /// <summary>
    /// Three places for the write to fail: before anything is written, when one player's half is
    /// written and the other's is not, and when all is written but not committed. The middle one
    /// would leave a one-sided friendship if the writes were not undone together.
    /// </summary>
    public static TheoryData<string> FaultSteps => new() { "first write", "between the two players' writes", "just before the commit" };

    [Theory]
    [MemberData(nameof(FaultSteps))]
    public void AFriendAcceptedThatCannotBeWrittenIsRefusedAndLeavesBothPlayersAsBefore(string when)
    {
        var served = Serve();
        var a = Join(served, "asker");
        var b = Join(served, "accepter");
        Answer(a.Peer, MessageID.C2SAddFriend, new C2SAddFriend { PlayerIds = { b.Player.PlayerId } }, MessageID.S2CAddFriend);
        // Steps count from 0, so 1 lets the first write through and stops the second. The commit
        // has its own constant, as it does not depend on how many writes came before it.
        int fault = when switch { "first write" => 0, "between the two players' writes" => 1, _ => WorldStore.CommitStep };
        served.Store.WriteFault = step => { if (step == fault) throw new IOException("injected: disk full"); };
        // Both queues are emptied so that what is read afterwards can only come from the refused
        // request.
        b.Peer.FramesBeforeMarker();
        a.Peer.FramesBeforeMarker();
        // Nothing of the request goes out but its refusal: not the agreement, not the pushes to the asker.
        var answer = b.Peer.Ask(MessageID.C2SAgreeFriend, new C2SAgreeFriend { PlayerIds = { a.Player.PlayerId } });
        // The id is asserted here, where the Answer helper would have passed over an agreement
        // sent ahead of the refusal without a trace.
        Assert.Equal(MessageID.S2CAgreeFriendMySelf, answer.Id);
        Assert.Equal((int)ERROR.ServerError, answer.ErrorId);
        Assert.Empty(a.Peer.FramesBeforeMarker());
        Assert.Empty(answer.Body.ToArray());
        Assert.DoesNotContain(b.Player.PlayerId, served.World.Friends.FriendsOf(a.Player.PlayerId));
        Assert.DoesNotContain(a.Player.PlayerId, served.World.Friends.FriendsOf(b.Player.PlayerId));
        // The application itself must survive the refusal, so that the accepter can agree again
        // later.
        Assert.Contains(a.Player.PlayerId, served.World.Friends.ApplicantsOf(b.Player.PlayerId));
        // Taken away before the server closes, so that writes made while closing do not run into
        // it.
        served.Store.WriteFault = null;
        served.Dispose();

        var reopened = Serve();
        Assert.DoesNotContain(b.Player.PlayerId, reopened.World.Friends.FriendsOf(a.Player.PlayerId));
        Assert.DoesNotContain(a.Player.PlayerId, reopened.World.Friends.FriendsOf(b.Player.PlayerId));
        Assert.Contains(a.Player.PlayerId, reopened.World.Friends.ApplicantsOf(b.Player.PlayerId));
    }

    /// <summary>
    /// The fault lets step 0 through and fails at step 1, so the refusal has to undo a write
    /// already made as well as the change in memory.
    /// </summary>
    [Fact]
    public void APurchaseThatCannotBeWrittenIsRefusedAndChangesNothingInMemoryOrOnDisk()
    {
        var served = Serve();
        var a = Join(served, "buyer");
        // The item counter is part of the text, so an item id used up by a failed purchase shows
        // as a difference even when the bag and wallet look the same. Items are not sorted, so
        // their order has to survive the reopening too.
        string Look() => $"{served.World.WalletOf(a.Player)} {string.Join(",", served.World.BagOf(a.Player).Items.Select(i => i.ToString()))} {served.World.Counters()["item"]}";
        string before = Look();
        served.Store.WriteFault = step => { if (step == 1) throw new SqliteException("injected: the disk is full", 13); };
        Assert.Equal(ERROR.ServerError, Buy(a, Shirt));
        Assert.Equal(before, Look());
        served.Store.WriteFault = null;
        // The next purchase goes through as if the failed one never happened.
        Assert.Equal(ERROR.Scuess, Buy(a, StarCard));
        string after = Look();
        served.Dispose();
        var reopened = Serve();
        var again = reopened.World.PlayerOf(a.Player.PlayerId)!;
        Assert.Equal(after, $"{reopened.World.WalletOf(again)} {string.Join(",", reopened.World.BagOf(again).Items.Select(i => i.ToString()))} {reopened.World.Counters()["item"]}");
        // Looked for by the item's config id, since the shop's goods id is not what the bag holds.
        Assert.DoesNotContain(reopened.World.BagOf(again).Items, i => i.ItemConfigId == reopened.World.Shop.Goods(Shirt)!.ItemId);
    }

    /// <summary>
    /// Profile.Spent grows by an entry with each purchase. The test puts a failed purchase between
    /// good ones, to show that the file neither keeps the dropped entry nor loses or doubles those
    /// after it.
    /// </summary>
    [Fact]
    public void AGrowingRecordKeepsExactlyWhatWasAnsweredAcrossAFailedWrite()
    {
        var served = Serve();
        var a = Join(served, "spender");
        // Copies the list while holding the world's lock, because the server's own threads may
        // change it; the copy then stays as it was for later comparison.
        List<(long, int)> Spent(Served on, long id) => on.World.Locked(() => on.World.PlayerOf(id)!.Profile.Spent.ToList());
        Assert.Equal(ERROR.Scuess, Buy(a, StarCard));
        var kept = Spent(served, a.Player.PlayerId);
        // The refused purchase's entry was looked at and then dropped: the entries after it are the answered ones.
        served.Store.WriteFault = step => { if (step == 1) throw new SqliteException("injected: the disk is full", 13); };
        Assert.Equal(ERROR.ServerError, Buy(a, StarCard, 3));
        Assert.Equal(kept, Spent(served, a.Player.PlayerId));
        served.Store.WriteFault = null;
        Assert.Equal(ERROR.Scuess, Buy(a, StarCard, 2));
        Assert.Equal(ERROR.Scuess, Buy(a, StarCard));
        var answered = Spent(served, a.Player.PlayerId);
        // Two more entries, for the purchases of 2 and of 1 that went through. A purchase is one
        // entry whatever its count, and the refused purchase of 3 adds none.
        Assert.Equal(kept.Count + 2, answered.Count);
        served.Dispose();
        Assert.Equal(answered, Spent(Serve(), a.Player.PlayerId));
    }

    [Fact]
    public void RequestsThatChangeNothingWriteNothing()
    {
        var served = Serve();
        var a = Join(served, "reader");
        // Requests that only look, ending with the remaining frames read away, so that the server
        // is done with them before commits are counted.
        void Read()
        {
            Answer(a.Peer, MessageID.C2SEnterMall, new C2SEnterMall(), MessageID.S2CSyncMallLimitInfo);
            Answer(a.Peer, MessageID.C2SGetChapterList, new C2SGetChapterList(), MessageID.S2CGetChapterList);
            a.Peer.FramesBeforeMarker();
        }
        // The first reading of the chapters opens the first chapter for the player: a change, kept.
        Read();
        // Set after the first reading, so the commits of joining and of opening the first chapter
        // are not in the list.
        var commits = new List<double>();
        served.Store.CommitMilliseconds = commits;
        Read();
        Assert.Empty(commits);
        Assert.Equal(ERROR.Scuess, Buy(a, StarCard));
        // Also proves that the list is really being filled, without which the empty result above
        // would mean little.
        Assert.Single(commits);
    }

    /// <summary>
    /// Requests that change a player other than their sender: what the other player got is in the file as soon as the
    /// answer is out, as a killed server shows (nothing is written after the answer but by the flusher, which writes
    /// only what timers changed).
    /// </summary>
    public static TheoryData<string> ChangesToAnother => new() { "a like on the other's card", "vitality sent to a friend" };

    [Theory]
    [MemberData(nameof(ChangesToAnother))]
    public void ARequestsChangeToAnotherPlayerIsInTheFileWhenItsAnswerIsOut(string change)
    {
        var served = Serve();
        var a = Join(served, "giver");
        var b = Join(served, "getter");
        // The same reader is used on the running world and on the reopened one, so it looks
        // players up by id and holds no object of the first world.
        Func<ServerWorld, string> read;
        if (change == "a like on the other's card")
        {
            Assert.Equal(0, Answer(a.Peer, MessageID.C2SGoods, new C2SGoods { FromPlayerID = a.Player.PlayerId, ToPlayerID = b.Player.PlayerId }, MessageID.S2CGoodsNty).ErrorId);
            read = w => string.Join(",", w.PlayerOf(b.Player.PlayerId)!.Profile.Likes.Select(l => l.From));
        }
        else
        {
            // The two have to be friends before one can send the other vitality as a friend.
            Assert.Equal(ERROR.Scuess, Befriend(a, b));
            Assert.Equal(0, Answer(a.Peer, MessageID.C2SVitFriend, new C2SVitFriend { PlayerIds = { b.Player.PlayerId } }, MessageID.S2CVitFriendMySelf).ErrorId);
            read = w => System.Text.Encoding.UTF8.GetString(w.Friends.ExportGifts(b.Player.PlayerId) ?? []);
        }
        string answered = read(served.World);
        // Makes sure the change is there to be kept; otherwise two empty texts would compare equal
        // at the end.
        Assert.Contains(a.Player.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture), answered);
        // Comes before the server is disposed, so that an orderly shutdown cannot write what
        // should have been in the file already.
        served.Store.Abandon();
        served.Server.Dispose();

        Assert.Equal(answered, read(Serve().World));
    }

    /// <summary>Makes a room of <paramref name="host"/> and <paramref name="guest"/> (both on dance seats) and starts its dance; both load.</summary>
    private static void DanceTogether(Served served, Joined host, Joined guest)
    {
        int room = S2CCreateLeisureRoom.Parser.ParseFrom(Answer(host.Peer, MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = "舞池", GameMode = 1, SceneId = 2 }, MessageID.S2CCreateLeisureRoom).Body).RoomId;
        Assert.Equal(0, Answer(guest.Peer, MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = room }, MessageID.S2CEnterLeisuerRoom).ErrorId);
        Assert.True(served.Server.Hall.StartDance(room));
        // Both loads are sent before either begin is awaited, so neither wait depends on a load
        // that has not been sent yet.
        host.Peer.Send(MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 });
        guest.Peer.Send(MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 });
        foreach (var who in new[] { host, guest })
            for (var frame = who.Peer.Next(); frame.Id != MessageID.S2CDanceBegin; frame = who.Peer.Next()) { }
    }

    /// <summary>
    /// Experience and dance records in one text, so a single comparison covers both things a dance
    /// changes.
    /// </summary>
    private static string Danced(ServerWorld w, long playerId) =>
        $"{w.PlayerOf(playerId)!.Attr.Exp} {string.Join(",", w.PlayerOf(playerId)!.DanceRecords.Select(r => $"{r.Key}={r.Value}"))}";

    [Fact]
    public void ARoomDanceEndedByTheLastDancerKeepsEveryDancersExperienceBeforeTheResultsGoOut()
    {
        // A song of ten minutes keeps the dance's timer out of the test: only the dancers' own
        // requests can end it.
        var served = ServeDances(TimeSpan.FromMinutes(10));
        var a = Join(served, "first");
        var b = Join(served, "last");
        string before = Danced(served.World, a.Player.PlayerId);
        DanceTogether(served, a, b);
        // Not awaited, because the results come only once the other dancer has ended too; waiting
        // here would hang.
        a.Peer.Send(MessageID.C2SDanceEnd, new C2SDanceEnd());
        // The last dancer's end closes the dance: the first dancer's experience is that request's change too.
        Answer(b.Peer, MessageID.C2SDanceEnd, new C2SDanceEnd(), MessageID.S2CLeisureRoomDanceResult);
        string first = Danced(served.World, a.Player.PlayerId), last = Danced(served.World, b.Player.PlayerId);
        // The first dancer must have gained something, or finding the same text after the
        // reopening would prove nothing.
        Assert.NotEqual(before, first);
        served.Store.Abandon();
        served.Server.Dispose();

        var reopened = Serve();
        Assert.Equal(first, Danced(reopened.World, a.Player.PlayerId));
        Assert.Equal(last, Danced(reopened.World, b.Player.PlayerId));
    }

    [Fact]
    public void ARoomDanceEndedByItsTimerReachesTheFileWithNoRequest()
    {
        // Song and grace are fractions of a second so that the timer ends the dance soon, while
        // the waits to begin and load stay at ten minutes.
        var served = ServeDances(TimeSpan.FromMilliseconds(200));
        served.Server.Hall.DanceGrace = TimeSpan.FromMilliseconds(100);
        var a = Join(served, "one");
        var b = Join(served, "two");
        var before = new[] { Danced(served.World, a.Player.PlayerId), Danced(served.World, b.Player.PlayerId) };
        DanceTogether(served, a, b);
        // Neither ends: the song's length runs out and the dance's timer brings the results, outside any request.
        foreach (var who in new[] { a, b })
            for (var frame = who.Peer.Next(); frame.Id != MessageID.S2CLeisureRoomDanceResult; frame = who.Peer.Next()) { }
        // No request's answer marks the moment of writing here, so the test polls for up to 15
        // seconds until both players have changed in memory and the store holds both.
        Assert.True(Waits.Until(() => Danced(served.World, a.Player.PlayerId) != before[0] && Danced(served.World, b.Player.PlayerId) != before[1]
            && served.Store.Holds(a.Player) && served.Store.Holds(b.Player), TimeSpan.FromSeconds(15)));
        var danced = new[] { Danced(served.World, a.Player.PlayerId), Danced(served.World, b.Player.PlayerId) };
        served.Store.Abandon();
        served.Server.Dispose();

        var reopened = Serve();
        Assert.Equal(danced, new[] { Danced(reopened.World, a.Player.PlayerId), Danced(reopened.World, b.Player.PlayerId) });
    }

    /// <summary>
    /// The same notice is given to the server before and after a restart. Both times the answer is
    /// success, but only the first may change the wallet, so the file has to remember that the
    /// order was paid.
    /// </summary>
    [Fact]
    public void APaymentNoticeReplayedAfterARestartCreditsNothing()
    {
        var (first, a, notice) = ServeAnOpenOrder();
        Assert.Equal((200, "SUCCESS"), first.Server.NotifyRecharge(notice));
        var paid = first.World.WalletOf(a.Player);
        first.Dispose();

        // Built by hand because Serve has no way to give the world its channel key, and the notice
        // was signed with that key. The server is never started, as the notice is handed to it by
        // a direct call and no peer connects.
        var world2 = new ServerWorld { ChannelKey = ChannelKey };
        var second = new Served(new LocalGameServer(world2), WorldStore.Open(File, world2));
        _open.Add(second);
        Assert.Equal((200, "SUCCESS"), second.Server.NotifyRecharge(notice));
        Assert.Equal(paid, second.World.WalletOf(second.World.PlayerOf(a.Player.PlayerId)!));
    }

    /// <summary>
    /// The bytes 1 to 32 in order: a fixed key for the tests, shared by the world that checks a
    /// notice and the code here that signs it.
    /// </summary>
    private static readonly byte[] ChannelKey = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();

    /// <summary>A served world under the channel's key, a player who opened an order of the first diamond tier, and the
    /// channel's sealed payment notice for it (not yet sent).</summary>
    private (Served Served, Joined Payer, string Notice) ServeAnOpenOrder()
    {
        var world = new ServerWorld { ChannelKey = ChannelKey };
        var store = WorldStore.Open(File, world);
        var server = new LocalGameServer(world);
        server.Start();
        var served = new Served(server, store);
        _open.Add(served);
        var a = Join(served, "payer");
        string order = S2CCreateGoogleRechargeOrder.Parser.ParseFrom(Answer(a.Peer, MessageID.C2SCreateGoogleRechargeOrder,
            new C2SCreateGoogleRechargeOrder { ProductId = "encore.cn.diamond1", RechargeType = 1 }, MessageID.S2CCreateGoogleRechargeOrder).Body).TransactionId;
        // The signature covers the same extension, product and price that the notice carries, so
        // changing one of them means changing it in both places.
        string notice = Encore.SDK.SdkJson.Write(("extension", order + "|1"), ("productId", "encore.cn.diamond1"), ("price", 600),
            ("sign", ChannelSeal.Sign(ChannelKey, ChannelSeal.PayText(order + "|1", "encore.cn.diamond1", 600))));
        return (served, a, notice);
    }

    /// <summary>
    /// Works on a new file as well as an existing one, since SQLite creates a missing file on
    /// opening. Without pooling the connection is really closed on return, leaving no handle behind
    /// when the file's bytes are read or a store opens it.
    /// </summary>
    private static void MakeFile(string path, Action<SqliteConnection> fill)
    {
        using var db = new SqliteConnection($"Data Source={path};Pooling=False");
        db.Open();
        fill(db);
    }

    /// <summary>
    /// The text may hold several statements separated by semicolons; they are run in order.
    /// </summary>
    private static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Files a start must refuse: how each is made, and the words of its line.</summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "not a database", "it is not a database" },
        { "damaged", "damaged" },
        { "damaged only where a start reads nothing", "damaged" },
        { "a player's core row not JSON", "its contents cannot be read" },
        { "newer schema", "is newer than this server's" },
        { "another program's database", "a database of something else" },
        { "held by a running server", "another server is using it" },
    };

    /// <summary>
    /// Each case prepares the file, then the shared end takes its bytes, tries to open it, and
    /// checks three things: the error's words, that it is one line naming the file, and that no
    /// byte has changed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void AFileThatCannotBeTakenStopsTheStartWithItsLineAndIsLeftByteForByte(string kind, string words)
    {
        Served? holder = null;
        switch (kind)
        {
            case "not a database":
                System.IO.File.WriteAllText(File, "these are a player's notes, not a game world\n" + new string('x', 5000));
                break;
            case "damaged":
            {
                var served = Serve();
                // Forty players make the file long enough to have pages beyond the 8192 bytes the
                // damage leaves alone. From there every seventh byte is overwritten: 8192, 8199,
                // 8206 and so on.
                for (int i = 0; i < 40; i++) Join(served, $"player{i}");
                served.Dispose();
                var bytes = System.IO.File.ReadAllBytes(File);
                // Past the header: the pages of the tables, overwritten as a failing disk would.
                for (int i = 4096 * 2; i < bytes.Length; i += 7) bytes[i] = 0xA5;
                System.IO.File.WriteAllBytes(File, bytes);
                break;
            }
            case "damaged only where a start reads nothing":
            {
                // The bag's table, which a start leaves in the file for every sleeping player: only the file's check
                // meets it. The file is out of the write-ahead log's mode, which a start would write in its header.
                var served = Serve();
                for (int i = 0; i < 40; i++) Join(served, $"player{i}");
                served.Dispose();
                long page = 0, size = 0;
                MakeFile(File, db =>
                {
                    Exec(db, "PRAGMA journal_mode = DELETE;");
                    using var cmd = db.CreateCommand();
                    // rootpage is the number of the page where the table's tree begins, so
                    // spoiling that one page breaks the items table and leaves the others
                    // readable.
                    cmd.CommandText = "SELECT rootpage FROM sqlite_schema WHERE name = 'items'";
                    page = (long)cmd.ExecuteScalar()!;
                    cmd.CommandText = "PRAGMA page_size";
                    size = (long)cmd.ExecuteScalar()!;
                });
                SqliteConnection.ClearAllPools();
                var bytes = System.IO.File.ReadAllBytes(File);
                // SQLite numbers pages from 1, so page n starts at (n - 1) * size. With pages of
                // 4096 bytes, page 5 would be bytes 16384 to 20479.
                bytes.AsSpan((int)((page - 1) * size), (int)size).Fill(0xA5);
                System.IO.File.WriteAllBytes(File, bytes);
                break;
            }
            case "a player's core row not JSON":
            {
                var served = Serve();
                Join(served, "cut");
                served.Dispose();
                // The text stops after a key, with no value and no closing brace, so the row reads
                // well as SQL but does not parse as JSON.
                MakeFile(File, db => Exec(db, "UPDATE players SET state = '{\"Sex\": 1, \"Guide\"'"));
                break;
            }
            case "newer schema":
                // Opening and closing once makes a valid file of the current schema; only its
                // version number is then raised by one.
                Serve().Dispose();
                MakeFile(File, db => Exec(db, $"PRAGMA user_version = {WorldStore.SchemaVersion + 1};"));
                break;
            case "another program's database":
                // A sound SQLite file with a table of its own, so it has to be refused for what it
                // holds and not for damage.
                MakeFile(File, db => Exec(db, "CREATE TABLE notes(text TEXT); INSERT INTO notes VALUES ('mine');"));
                break;
            case "held by a running server":
                holder = Serve();
                Join(holder, "holder").Peer.Dispose();
                // With no player online (whose online time it banks each second) and its log copied into the file now,
                // the running server itself has nothing more to write.
                Assert.True(SpinWait.SpinUntil(() => holder.Server.Online.Connections.Length == 0, TimeSpan.FromSeconds(20 * Encore.Testing.TestRuntime.LoadAllowance)));
                holder.Store.Flush();
                break;
        }
        // Drops idle pooled connections left by the preparation, so that none of them touches the
        // file between the two readings of its bytes.
        SqliteConnection.ClearAllPools();
        var was = System.IO.File.ReadAllBytes(File);
        // Throws accepts exactly this exception type, so a raw SQLite or JSON error that slipped
        // out would fail the test.
        var error = Assert.Throws<WorldStoreException>(() => WorldStore.Open(File, new ServerWorld()));
        Assert.Contains(words, error.Message, StringComparison.Ordinal);
        Assert.Contains(File, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
        Assert.Equal(was, System.IO.File.ReadAllBytes(File));
        if (holder is not null)
        {
            // The holder goes on keeping its world.
            Assert.Equal(ERROR.Scuess, Buy(Join(holder, "holder"), StarCard));
        }
    }

    /// <summary>How a file of each older schema held what later ones keep as rows: lists inside their part's JSON.</summary>
    private static string ListsIntoJson(params string[] lists) => string.Concat(lists.Select(list => $$"""
        INSERT OR REPLACE INTO player_state(player_id, part, state)
        SELECT r.player_id, 'Profile', json_set(COALESCE((SELECT s.state FROM player_state s WHERE s.player_id = r.player_id AND s.part = 'Profile'), '{}'),
            '$.{{list}}', json_group_array(json(r.value)))
        FROM (SELECT * FROM player_rows WHERE part = 'Profile.{{list}}' ORDER BY seq) r GROUP BY r.player_id;
        DELETE FROM player_rows WHERE part = 'Profile.{{list}}';
        """));

    /// <summary>
    /// ListsIntoJson gathers a list's rows, in seq order, into an array inside the player's Profile
    /// JSON, starting from an empty object if there is none, and deletes the rows. It has to run
    /// before player_rows is dropped, because it reads from that table. Setting the version comes
    /// last.
    /// </summary>
    public static TheoryData<int, string> OlderSchemas => new()
    {
        // The first: no world-wide rows, and the diamonds spent and the likes given inside the card's JSON.
        { 1, ListsIntoJson("Spent", "LikesGiven") + "DROP TABLE player_rows; DROP TABLE world_state; PRAGMA user_version = 1;" },
        // The second: the likes given inside the card's JSON.
        { 2, ListsIntoJson("LikesGiven") + "PRAGMA user_version = 2;" },
    };

    /// <summary>
    /// Makes an old file by turning a current one back with the SQL of its case, then checks that
    /// opening it brings the players' lists over and leaves the file in the current form.
    /// </summary>
    [Theory]
    [MemberData(nameof(OlderSchemas))]
    public void AFileOfAnOlderSchemaIsMigratedAndKeepsItsPlayers(int schema, string older)
    {
        var served = Serve();
        var a = Join(served, "oldtimer");
        var b = Join(served, "liked");
        Assert.Equal(ERROR.Scuess, Buy(a, StarCard, 2));
        Assert.Equal(0, Answer(a.Peer, MessageID.C2SGoods, new C2SGoods { FromPlayerID = a.Player.PlayerId, ToPlayerID = b.Player.PlayerId }, MessageID.S2CGoodsNty).ErrorId);
        var wallet = served.World.WalletOf(a.Player);
        var spent = served.World.Locked(() => a.Player.Profile.Spent.ToList());
        var given = served.World.Locked(() => a.Player.Profile.LikesGiven.ToList());
        // Both lists need entries, since a migration that lost them would go unnoticed if they
        // were empty from the start.
        Assert.NotEmpty(spent);
        Assert.NotEmpty(given);
        served.Dispose();
        MakeFile(File, db => Exec(db, older));
        // Confirms that the file now carries the old version number; otherwise the next start
        // would find nothing to migrate and the test would pass for no reason.
        MakeFile(File, db =>
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "PRAGMA user_version;";
            Assert.Equal((long)schema, (long)cmd.ExecuteScalar()!);
        });

        var migrated = Serve();
        var again = migrated.World.PlayerOf(a.Player.PlayerId)!;
        Assert.Equal(wallet, migrated.World.WalletOf(again));
        Assert.Equal(spent, migrated.World.Locked(() => again.Profile.Spent.ToList()));
        Assert.Equal(given, migrated.World.Locked(() => again.Profile.LikesGiven.ToList()));
        // Closed first, so that the checks below read the file as the migration left it, without a
        // server on it.
        migrated.Dispose();
        MakeFile(File, db =>
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "PRAGMA user_version; ";
            Assert.Equal((long)WorldStore.SchemaVersion, (long)cmd.ExecuteScalar()!);
            // The first schema's case dropped this table, so finding it shows that the migration
            // made it again.
            cmd.CommandText = "SELECT count(*) FROM sqlite_schema WHERE name = 'world_state'";
            Assert.Equal(1L, (long)cmd.ExecuteScalar()!);
            // json_type gives NULL when the path is absent, so this counts rows that still carry
            // either list in their JSON. Zero means the lists were moved into rows and not merely
            // copied, which would leave two versions to drift apart.
            cmd.CommandText = "SELECT count(*) FROM player_state WHERE json_type(state, '$.LikesGiven') IS NOT NULL OR json_type(state, '$.Spent') IS NOT NULL";
            Assert.Equal(0L, (long)cmd.ExecuteScalar()!);
        });
    }
}
