using System.Collections.Concurrent;
using System.Diagnostics;
using Encore.LocalServer;
using Google.Protobuf;
using Message;
using Microsoft.Data.Sqlite;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>
/// What a write fault, a stop and a kill leave: a change that cannot be written is refused under its answer and
/// undone whole, the server serves on and takes changes again once it can; a stop keeps what the closing connections
/// write; a kill loses at most the last second of online time; timers take their turn with the requests.
/// </summary>
public sealed partial class WorldStoreTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20 * Encore.Testing.TestRuntime.LoadAllowance);

    private static void Until(Func<bool> condition, string what) => Assert.True(SpinWait.SpinUntil(condition, Bound), what);

    /// <summary>Every write of a commit fails, as on a full disk; the copy of the log into the file is left alone.</summary>
    private static Action<int> DiskFull => step =>
    {
        if (step != WorldStore.CheckpointStep) throw new SqliteException("injected: database or disk is full", 13);
    };

    /// <summary>What a player holds, as text: wallet, bag, tutorial step, friends, applicants, task totals, mail.</summary>
    private static string Holding(ServerWorld w, long playerId) => w.PlayerOf(playerId) is { } p
        ? $"{w.WalletOf(p)} {string.Join(",", w.BagOf(p).Items.Select(i => i.ToString()))} guide {p.Guide} friends {string.Join(",", w.Friends.FriendsOf(playerId))}"
          + $" applicants {string.Join(",", w.Friends.ApplicantsOf(playerId))} gifts {System.Text.Encoding.UTF8.GetString(w.Friends.ExportGifts(playerId) ?? [])}"
          + $" tasks {w.Locked(() => string.Join(",", p.Progress.Totals.OrderBy(t => t.Key).Select(t => $"{t.Key}={t.Value}")))} mail {w.Mail.MailsOf(playerId).Count}"
        : "none";

    private long LogInAccount(ServerPeer peer, string name) =>
        S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = name }).Body).AccountId;

    private ServerPeer Peer(Served served)
    {
        var peer = new ServerPeer(served.Server.Port);
        _open.Add(peer);
        return peer;
    }

    /// <summary>Each request with each fault: its change cannot be written, or its road throws once it has made all of it.</summary>
    public static TheoryData<string, string> Refusals
    {
        get
        {
            var cases = new TheoryData<string, string>();
            foreach (var request in new[] { "agree friend", "send vitality", "character creation", "tutorial save", "purchase", "start game" })
                foreach (var fault in new[] { "disk full", "road throws" })
                    cases.Add(request, fault);
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARequestWhoseChangeCannotBeWrittenOrWhoseRoadFailsIsRefusedUnderItsAnswerChangesNothingAndGoesThroughOnceItCan(string request, string fault)
    {
        var served = Serve();
        var a = Join(served, "first");
        var b = Join(served, "second");
        var peer = a.Peer;
        Func<string> look = () => Holding(served.World, a.Player.PlayerId) + " / " + Holding(served.World, b.Player.PlayerId);
        (MessageID Id, IMessage Body, MessageID? Answer) ask;
        switch (request)
        {
            case "agree friend":
                Answer(a.Peer, MessageID.C2SAddFriend, new C2SAddFriend { PlayerIds = { b.Player.PlayerId } }, MessageID.S2CAddFriend);
                peer = b.Peer;
                ask = (MessageID.C2SAgreeFriend, new C2SAgreeFriend { PlayerIds = { a.Player.PlayerId } }, MessageID.S2CAgreeFriendMySelf);
                break;
            case "send vitality":
                Assert.Equal(ERROR.Scuess, Befriend(a, b));
                ask = (MessageID.C2SVitFriend, new C2SVitFriend { PlayerIds = { b.Player.PlayerId } }, MessageID.S2CVitFriendMySelf);
                break;
            case "character creation":
            {
                peer = Peer(served);
                long account = LogInAccount(peer, "newcomer");
                look = () => served.World.Account(account)!.Player?.Name ?? "no character";
                ask = (MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = "newcomer", Sex = PlayerSex.Girl }, MessageID.S2CPlayerLoginResponse);
                break;
            }
            case "tutorial save":
                ask = (MessageID.C2SUpdatePlayerGuide, new C2SUpdatePlayerGuide { GuideId = 7 }, null);
                break;
            case "purchase":
                ask = (MessageID.C2SBuyGoods, new C2SBuyGoods { Goods = { new GoodsInfo { GoodsId = Shirt, ExpireIndex = 1, Count = 1 } } }, MessageID.S2CBuyGoods);
                break;
            default:
            {
                peer = Peer(served);
                long account = LogInAccount(peer, "latecomer");
                Assert.Equal(0, peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = "latecomer", Sex = PlayerSex.Boy }).ErrorId);
                long id = served.World.Account(account)!.Player!.PlayerId;
                look = () => Holding(served.World, id);
                ask = (MessageID.C2SStartGame, new C2SStartGame(), MessageID.S2CPlayerFrameInfo);
                break;
            }
        }
        foreach (var p in new[] { peer, a.Peer, b.Peer }) p.FramesBeforeMarker();
        string before = look();

        if (fault == "disk full") served.Store.WriteFault = DiskFull;
        else served.Server.Answered = f => { if (f.Id == ask.Id) throw new InvalidOperationException("injected: the road failed after its change"); };
        peer.Send(ask.Id, ask.Body);
        var heard = peer.FramesBeforeMarker();
        var others = (peer == a.Peer ? b.Peer : a.Peer).FramesBeforeMarker();
        served.Store.WriteFault = null;
        served.Server.Answered = null;
        // Nothing of the request goes out but its refusal, under the answer the client waits for (none for a request
        // that has none); memory is as before it.
        if (ask.Answer is { } answer)
        {
            var refusal = Assert.Single(heard);
            Assert.Equal((answer, (int)ERROR.ServerError), (refusal.Id, refusal.ErrorId));
            Assert.Empty(refusal.Body.ToArray());
        }
        else Assert.Empty(heard);
        Assert.Empty(others);
        Assert.Equal(before, look());

        // Sent again once the disk has room (or the road is mended), it goes through as if the refused one never happened.
        peer.Send(ask.Id, ask.Body);
        var again = peer.FramesBeforeMarker();
        if (ask.Answer is { } answered) Assert.Contains(again, f => f.Id == answered && f.ErrorId == 0);
        else Assert.Equal(7, a.Player.Guide);
        // A start refused is a start not made: the roads are told again (the friend list comes with it).
        if (request == "start game") Assert.Contains(again, f => f.Id == MessageID.S2CFriendList);
        Assert.NotEqual(before, look());
    }

    [Fact]
    public void WorkThatThrowsPartWayIsUndoneWholeAsAFailedWriteIsAndThrowsOn()
    {
        var served = Serve();
        var a = Join(served, "thrower");
        var account = served.World.AccountFor("thrower");
        string before = Holding(served.World, a.Player.PlayerId);
        bool undone = false;
        Assert.Throws<InvalidOperationException>(() => served.Store.Run(() => account, () =>
        {
            served.World.Grant(a.Player, [new SimpleItem { ItemConfigId = ServerCurrency.Coin, ItemCount = 500 }, new SimpleItem { ItemConfigId = ServerDrawTables.StarCard, ItemCount = 2 }]);
            WorldUnit.OnUndo(() => undone = true);
            throw new InvalidOperationException("injected: a timer's change failed part way");
        }));
        Assert.True(undone);
        Assert.Equal(before, Holding(served.World, a.Player.PlayerId));
        Assert.True(served.Store.Holds(a.Player));
    }

    /// <summary>
    /// The table of answers against the schema (each answer a server message of it) and against the roads: a body that
    /// cannot be read is refused by the road itself, and only ever under the table's answer (by nothing, for a request
    /// without one).
    /// </summary>
    [Fact]
    public void EachRequestsAnswerIsAMessageOfTheSchemaAndTheOneItsRoadRefusesAnUnreadableBodyWith()
    {
        var requests = ServerRoads.Table.Kinds.SelectMany(k => k.Requests).Distinct().Order().ToList();
        foreach (var request in requests)
        {
            Assert.StartsWith("C2S", request.ToString(), StringComparison.Ordinal);
            if (ServerAnswers.Of(request) is { } answer)
            {
                Assert.StartsWith("S2C", answer.ToString(), StringComparison.Ordinal);
                Assert.NotNull(MessageParsers.Get(answer));
            }
            else Assert.Contains(request, ServerAnswers.WithoutAnswer);
        }
        var served = Serve();
        var a = Join(served, "prober");
        var wrong = new List<string>();
        foreach (var request in requests.Where(r => r != MessageID.C2SHeartBeat))
        {
            a.Peer.SendBody(request, [0xFF]);
            var heard = a.Peer.FramesBeforeMarker();
            // Outside a room, as the prober is: a dance's end there is a story stage's.
            var expected = ServerAnswers.Of(request, inRoom: false);
            bool agrees = heard.Where(f => f.ErrorId != 0).All(f => f.Id == expected);
            if (!agrees) wrong.Add($"{request}: the table says {expected?.ToString() ?? "no answer"}, the road sent {string.Join(",", heard.Select(f => $"{f.Id}/{f.ErrorId}"))}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private const string Track = "encore.cn.bookpass";

    private static ERROR OpenOrder(Joined who, string product, int type) => (ERROR)Answer(who.Peer, MessageID.C2SCreateGoogleRechargeOrder,
        new C2SCreateGoogleRechargeOrder { ProductId = product, RechargeType = type }, MessageID.S2CCreateGoogleRechargeOrder).ErrorId;

    [Fact]
    public void ATrackOrderThatCannotBeWrittenHoldsNothingAndAnOpenOneHoldsItsTrackAcrossARestart()
    {
        var served = Serve();
        var a = Join(served, "buyer");
        var b = Join(served, "other");
        served.Store.WriteFault = DiskFull;
        Assert.Equal(ERROR.ServerError, OpenOrder(a, Track, ServerRecharges.TrackType));
        served.Store.WriteFault = null;
        // The refused order holds nothing: the track's next order is taken, the same player's and another's.
        Assert.Equal(ERROR.Scuess, OpenOrder(a, Track, ServerRecharges.TrackType));
        Assert.Equal(ERROR.Scuess, OpenOrder(b, Track, ServerRecharges.TrackType));
        Assert.Equal(ERROR.RechargeRepeated, OpenOrder(a, Track, ServerRecharges.TrackType));
        served.Dispose();

        // The unpaid order still holds the track after a restart, until its hold is over.
        var again = Serve();
        var buyer = Join(again, "buyer");
        Assert.Equal(ERROR.RechargeRepeated, OpenOrder(buyer, Track, ServerRecharges.TrackType));
        again.World.Recharges.Clock = () => DateTimeOffset.UtcNow + ServerRecharges.TrackOrderHold;
        Assert.Equal(ERROR.Scuess, OpenOrder(buyer, Track, ServerRecharges.TrackType));
    }

    [Fact]
    public void ARefusedFirstLoginLeavesTheConnectionLoggedOutAndTheNextNewcomersIdItsOwn()
    {
        var served = Serve();
        var peer = Peer(served);
        long next = served.World.Counters()["account"];
        served.Store.WriteFault = DiskFull;
        var refused = peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = "refused" });
        served.Store.WriteFault = null;
        Assert.Equal((MessageID.S2CAccountLogin, (int)ERROR.ServerError), (refused.Id, refused.ErrorId));
        Assert.Equal(0, served.Store.AccountCount);
        var newcomer = Join(served, "newcomer");
        Assert.Equal(next, served.World.AccountFor("newcomer").AccountId);
        // The refused connection is nobody's: the newcomer's account is not reachable from it.
        Assert.Equal((int)ERROR.ClientParamError, peer.Ask(MessageID.C2SPlayerLogin, new C2SPlayerLogin { AccountId = next }).ErrorId);
        Assert.Equal((int)ERROR.ClientParamError, peer.Ask(MessageID.C2SStartGame, new C2SStartGame()).ErrorId);
    }

    [Fact]
    public void ARoomDanceEndThatCannotBeWrittenIsUndoneAndItsResultsComeToEveryDancerOnceTheyCanBeKept()
    {
        var served = ServeDances(TimeSpan.FromMinutes(10));
        var a = Join(served, "first");
        var b = Join(served, "last");
        var before = new[] { Danced(served.World, a.Player.PlayerId), Danced(served.World, b.Player.PlayerId) };
        DanceTogether(served, a, b);
        a.Peer.Send(MessageID.C2SDanceEnd, new C2SDanceEnd());
        a.Peer.FramesBeforeMarker();

        served.Store.WriteFault = DiskFull;
        var refusal = b.Peer.Ask(MessageID.C2SDanceEnd, new C2SDanceEnd());
        Assert.Equal((MessageID.S2CLeisureRoomDanceResult, (int)ERROR.ServerError), (refusal.Id, refusal.ErrorId));
        Assert.Empty(a.Peer.FramesBeforeMarker());
        Assert.Equal(before, new[] { Danced(served.World, a.Player.PlayerId), Danced(served.World, b.Player.PlayerId) });
        served.Store.WriteFault = null;

        // The dance goes on, and its results come shortly to both dancers, their experience kept.
        foreach (var who in new[] { a, b })
            for (var frame = who.Peer.Next(); frame.Id != MessageID.S2CLeisureRoomDanceResult || frame.ErrorId != 0; frame = who.Peer.Next()) { }
        var danced = new[] { Danced(served.World, a.Player.PlayerId), Danced(served.World, b.Player.PlayerId) };
        Assert.NotEqual(before[0], danced[0]);
        Assert.NotEqual(before[1], danced[1]);
        served.Store.Abandon();
        served.Server.Dispose();
        var reopened = Serve();
        Assert.Equal(danced, new[] { Danced(reopened.World, a.Player.PlayerId), Danced(reopened.World, b.Player.PlayerId) });
    }

    [Fact]
    public void ALogThatCannotBeCopiedIntoTheFileKeepsItsCommitsAndIsCopiedOnceItCan()
    {
        var log = new ConcurrentQueue<string>();
        bool Logged(string words) => log.Any(l => l.Contains(words, StringComparison.Ordinal));
        var served = Serve(log: log.Enqueue);
        var a = Join(served, "buyer");
        served.Store.WriteFault = step =>
        {
            if (step == WorldStore.CheckpointStep) throw new SqliteException("injected: disk I/O error", 10);
        };
        Assert.Equal(ERROR.Scuess, Buy(a, StarCard));
        Until(() => Logged("could not be copied"), "the failed copy logged");
        // The server serves on meanwhile, and its commits are kept in the log.
        Assert.Equal(ERROR.Scuess, Buy(a, Shirt));
        served.Store.WriteFault = null;
        Until(() => Logged("copied into its file again"), "the copy made once it can be");
        string held = Holding(served.World, a.Player.PlayerId);
        served.Store.Abandon();
        served.Server.Dispose();
        Assert.Equal(held, Holding(Serve().World, a.Player.PlayerId));
    }

    /// <summary>A small disk of its own (a tmpfs), unmounted when the test ends.</summary>
    private sealed class SmallDisk(string folder) : IDisposable
    {
        public string Folder => folder;

        public static SmallDisk? Mount(string folder, int megabytes)
        {
            Directory.CreateDirectory(folder);
            return Exec("mount", "-t", "tmpfs", "-o", $"size={megabytes}m", "tmpfs", folder) ? new SmallDisk(folder) : null;
        }

        public void Fill()
        {
            var chunk = new byte[64 * 1024];
            try
            {
                using var filler = new FileStream(Path.Combine(folder, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
                while (true) filler.Write(chunk);
            }
            catch (IOException) { }
            chunk = new byte[512];
            try
            {
                using var rest = new FileStream(Path.Combine(folder, "filler2"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
                while (true) rest.Write(chunk);
            }
            catch (IOException) { }
        }

        public void Free()
        {
            System.IO.File.Delete(Path.Combine(folder, "filler"));
            System.IO.File.Delete(Path.Combine(folder, "filler2"));
        }

        public void Dispose() => Exec("umount", "-l", folder);

        private static bool Exec(string program, params string[] args)
        {
            try
            {
                var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in args) start.ArgumentList.Add(a);
                using var p = Process.Start(start)!;
                p.WaitForExit();
                return p.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception) { return false; }
        }
    }

    [Fact]
    public void AFullDiskRefusesChangesWhileTheServerServesOnAndTakesThemAndLoginsAgainOnceItHasRoom()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") Assert.Skip("a small disk of its own is mounted as root only");
        var disk = SmallDisk.Mount(Path.Combine(_folder, "disk"), 4);
        if (disk is null) Assert.Skip("no tmpfs can be mounted here");
        _open.Add(disk);
        string path = Path.Combine(disk.Folder, "world.db");
        var served = Serve(path);
        var a = Join(served, "keeper");
        disk.Fill();

        // Newcomers until one cannot be written: the file and its log grow with every new player.
        var answered = new List<string>();
        string? refused = null;
        for (int i = 0; i < 2000 && refused is null; i++)
        {
            var peer = Peer(served);
            string name = $"crowd{i}";
            var login = peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = name });
            if (login.ErrorId != 0)
            {
                Assert.Equal((MessageID.S2CAccountLogin, (int)ERROR.ServerError), (login.Id, login.ErrorId));
                refused = name;
                break;
            }
            long account = S2CAccountLogin.Parser.ParseFrom(login.Body).AccountId;
            var made = peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = name, Sex = PlayerSex.Girl });
            if (made.ErrorId != 0)
            {
                Assert.Equal((MessageID.S2CPlayerLoginResponse, (int)ERROR.ServerError), (made.Id, made.ErrorId));
                refused = name;
                break;
            }
            answered.Add(name);
        }
        Assert.NotNull(refused);
        // The server serves on: the players online are answered, what changes nothing goes through.
        a.Peer.FramesBeforeMarker();
        Assert.Equal(MessageID.S2CGetChapterList, Answer(a.Peer, MessageID.C2SGetChapterList, new C2SGetChapterList(), MessageID.S2CGetChapterList).Id);

        disk.Free();
        // Once the disk has room, changes and logins go through again.
        Until(() => Buy(a, StarCard) == ERROR.Scuess, "a purchase taken again");
        var late = Join(served, refused!);
        served.Dispose();
        // Read once stopped: the stop writes the log-out times.
        string held = Holding(served.World, a.Player.PlayerId) + Holding(served.World, late.Player.PlayerId);
        int accounts = served.Store.AccountCount;

        var reopened = Serve(path);
        Assert.Equal(accounts, reopened.Store.AccountCount);
        Assert.Equal(held, Holding(reopened.World, a.Player.PlayerId) + Holding(reopened.World, late.Player.PlayerId));
        foreach (var name in answered) Assert.NotNull(reopened.World.Account(reopened.World.AccountFor(name).AccountId)!.Player);
    }

    public static TheoryData<string> Stops => new() { "the standalone server: the server, then the store", "the app: the store closed by the server's stop" };

    [Theory]
    [MemberData(nameof(Stops))]
    public void AStopKeepsWhatTheClosingConnectionsWrite(string how)
    {
        var world = new ServerWorld();
        var store = WorldStore.Open(File, world);
        var server = new LocalGameServer(world);
        if (how.StartsWith("the app", StringComparison.Ordinal)) server.Disposed += store.Dispose;
        server.Start();
        var served = new Served(server, store);
        _open.Add(served);
        var a = Join(served, "leaver");
        // The log-out time is written by the friends' road as the connection closes, and by nothing else.
        var stoppedAt = DateTimeOffset.FromUnixTimeSeconds(1_900_000_000);
        world.Clock = () => stoppedAt;
        server.Dispose();
        store.Dispose();

        var reopened = Serve();
        Assert.Contains("1900000000", System.Text.Encoding.UTF8.GetString(reopened.World.Friends.ExportGifts(a.Player.PlayerId) ?? []), StringComparison.Ordinal);
    }

    [Fact]
    public void AHardKillLosesAtMostTheLastSecondOfOnlineTime()
    {
        var served = Serve();
        var offset = TimeSpan.Zero;
        served.World.Clock = () => DateTimeOffset.UtcNow + offset;
        var a = Join(served, "stayer");
        offset = TimeSpan.FromSeconds(45);
        long Banked(ServerWorld w, long id) => w.Locked(() => w.PlayerOf(id)!.Progress.OnlineSeconds);
        // The session is in the file from its start; the file is marked alive each second while players are online.
        long late = served.World.Clock().ToUnixTimeMilliseconds();
        Until(() => served.Store.Query<long>($"SELECT coalesce(max(CAST(state AS INTEGER)), 0) FROM world_state WHERE part = '{WorldStore.AlivePart}'") >= late, "the file marked alive");
        served.Store.Abandon();
        served.Server.Dispose();
        var reopened = Serve();
        long banked = Banked(reopened.World, a.Player.PlayerId);
        Assert.True(banked >= 45, $"{banked} s online after the kill");
        Assert.Empty(reopened.World.Locked(() => reopened.World.PlayerOf(a.Player.PlayerId)!.Progress.OnlineSince.ToList()));
        // The session left open is ended once: a second kill, with nobody online since, does not count it again.
        reopened.Store.Abandon();
        reopened.Server.Dispose();
        Assert.Equal(banked, Banked(Serve().World, a.Player.PlayerId));
    }

    /// <summary>
    /// A session a killed server left open counts up to the file's last alive mark, into the mark's day (China time):
    /// the mark is 12:00 there. Rows: the session's start from the mark, the day counted from the mark's, the seconds
    /// counted before, whether there is a mark, the seconds after.
    /// </summary>
    [Theory]
    [InlineData(-100, 0, 50, true, 150)]                // the same day: its 100 s are added
    [InlineData(-12 * 3600 - 100, -1, 500, true, 43200)] // begun the evening before: the mark's day counts from its midnight
    [InlineData(10, 0, 50, true, 50)]                   // begun after the mark (an earlier run's): nothing
    [InlineData(-100, 1, 70, true, 70)]                 // a mark of a day before the one counted: nothing
    [InlineData(-100, 0, 50, false, 50)]                // no mark at all: nothing
    public void ASessionLeftOpenCountsUpToTheLastAliveMarkIntoItsDay(int startFromMark, int dayFromMark, long before, bool marked, long after)
    {
        var world = new ServerWorld();
        var mark = new DateTimeOffset(2027, 1, 1, 4, 0, 0, TimeSpan.Zero);
        var player = new ServerPlayer { PlayerId = 1, Name = "left" };
        player.Progress.OnlineDay = new DateOnly(2027, 1, 1).AddDays(dayFromMark);
        player.Progress.OnlineSeconds = before;
        player.Progress.OnlineSince.Add(mark.AddSeconds(startFromMark));
        Assert.True(ServerProgress.EndLeftSessions(world, player, marked ? mark : null));
        Assert.Equal(after, player.Progress.OnlineSeconds);
        Assert.Empty(player.Progress.OnlineSince);
        Assert.False(ServerProgress.EndLeftSessions(world, player, marked ? mark : null));
    }

    [Fact]
    public void APaymentsCreditIsSyncedToDiskBeforeTheChannelHearsSuccess()
    {
        var (served, a, notice) = ServeAnOpenOrder();
        var levels = new List<long>();
        served.Store.DurableSyncLevels = levels;
        Assert.Equal((200, "SUCCESS"), served.Server.NotifyRecharge(notice));
        // synchronous = FULL (2): the log is synced at that commit, not at the next copy into the file.
        Assert.Equal(new long[] { 2 }, levels);
        Assert.Equal(ERROR.Scuess, Buy(a, StarCard));
        Assert.Equal(new long[] { 2 }, levels);
    }

    [Fact]
    public void ATimersChangeWaitsForTheRequestBeforeItAndItsFramesGoAfterThatRequestsFrames()
    {
        var served = Serve();
        var a = Join(served, "waiter");
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        served.Server.Answering = f =>
        {
            if (f.Id != MessageID.C2SBuyGoods) return;
            entered.Set();
            release.Wait(Bound);
        };
        a.Peer.Send(MessageID.C2SBuyGoods, new C2SBuyGoods { Goods = { new GoodsInfo { GoodsId = StarCard, ExpireIndex = 1, Count = 1 } } });
        Assert.True(entered.Wait(Bound, TestContext.Current.CancellationToken));
        bool ran = false;
        // A timer's change while the purchase is answered (a play-time notice here): it waits its turn.
        served.World.Timed(() =>
        {
            ran = true;
            served.Server.Online.Push(a.Player.PlayerId, MessageID.S2CAntiNotice, new S2CAntiNotice { Notice = 1 });
        });
        Assert.False(ran);
        release.Set();
        var frames = a.Peer.FramesBeforeMarker();
        Assert.True(ran);
        int bought = frames.FindIndex(f => f.Id == MessageID.S2CBuyGoods), told = frames.FindIndex(f => f.Id == MessageID.S2CAntiNotice);
        Assert.True(bought >= 0 && told > bought, string.Join(",", frames.Select(f => f.Id)));
    }
}
