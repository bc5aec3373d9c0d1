using System.Diagnostics;
using System.Globalization;
using Encore.LocalServer;
using Google.Protobuf;
using Message;
using Microsoft.Data.Sqlite;

namespace Encore.Bench;

/// <summary>
/// What a request costs the world kept in its file as the world grows, each case beside its small one in the same run:
/// a heartbeat's and a purchase's commit with no order and with 100,000 orders stored; a friend search and a ranking
/// page with 1,000 and with 8,000 players; a purchase and a shop read of a player with its starting bag and with
/// 20,000 bag entries; and the standalone server's start on an empty world and on 10,000 played accounts, with the
/// heap the world keeps as players are read whole and sleep again; and a modified client's requests
/// (WorldCostBench.Requests.cs: <c>requests</c>, or <c>requests:lists</c>, <c>:hall</c>, <c>:records</c> for one part).
/// <c>dotnet run -c Release --project bench/Encore.Bench -- --world-store cost [REQUESTS [orders|players|bag|start|requests]]</c>
/// (with a last word, that case alone).
/// </summary>
internal static partial class WorldCostBench
{
    public const string Argument = "cost";

    public static int Run(int requests, string? only = null)
    {
        string folder = Directory.CreateTempSubdirectory("encore-world-cost-").FullName;
        try
        {
            Console.WriteLine($"requests: {requests} of each kind per case, after {Warm(requests)} to warm up; files in {folder}; one client over loopback, Release");
            if (only is null or "orders") Orders(folder, requests);
            if (only is null or "players") Players(folder, requests);
            if (only is null or "bag") Bag(folder, requests);
            if (only is null or "start") Start(folder);
            if (only is null || only.StartsWith("requests", StringComparison.Ordinal)) Requests(folder, requests, only?.Split(':') is [_, var part] ? part : null);
            return 0;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    private static int Warm(int requests) => Math.Max(requests, 3000);

    private sealed record Case(string Name, List<double> Answers, List<double> Commits);

    private static void Compare(string what, string small, Case a, string large, Case b)
    {
        Console.WriteLine($"{what}:");
        foreach (var (label, c) in new[] { (small, a), (large, b) })
            Console.WriteLine($"  {label,-24} answer p50 {P(c.Answers, 50):F3} p99 {P(c.Answers, 99):F3} ms" +
                (c.Commits.Count > 0 ? $"; commit p50 {P(c.Commits, 50):F3} p99 {P(c.Commits, 99):F3} ms" : ""));
        Console.WriteLine($"  ratio {large} / {small}: answer p50 {P(b.Answers, 50) / P(a.Answers, 50):F2}x" +
            (a.Commits.Count > 0 ? $", commit p50 {P(b.Commits, 50) / P(a.Commits, 50):F2}x" : ""));
    }

    /// <summary>Answers of one kind, timed after a warm-up, with each request's commit.</summary>
    private static Case Ask(string name, WorldStore store, LoopbackPeer client, int count, MessageID id, Func<int, IMessage> body, MessageID answer)
    {
        for (int i = 0; i < Warm(count); i++) client.Ask(id, body(i), answer);
        var commits = new List<double>();
        var times = new List<double>();
        store.RequestCommitMilliseconds = commits;
        for (int i = 0; i < count; i++)
        {
            var watch = Stopwatch.StartNew();
            var frame = client.Ask(id, body(i), answer);
            times.Add(watch.Elapsed.TotalMilliseconds);
            if (frame.ErrorId != 0) throw new InvalidOperationException($"{id} refused: {frame.ErrorId}");
        }
        store.RequestCommitMilliseconds = null;
        return new Case(name, times, commits);
    }

    private static readonly C2SBuyGoods Buy = new() { Goods = { new GoodsInfo { GoodsId = 1, ExpireIndex = 1, Count = 1 } } };

    private static void Orders(string folder, int requests)
    {
        Case[] Run(int orders)
        {
            string file = Path.Combine(folder, $"orders{orders}.db");
            if (orders > 0)
            {
                // The file as 10,000 accounts would leave it after opening ten orders each, half of them paid.
                using (WorldStore.Open(file, new ServerWorld())) { }
                using var db = new SqliteConnection($"Data Source={file};Pooling=False");
                db.Open();
                using var tx = db.BeginTransaction();
                using var cmd = db.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = "INSERT INTO orders(order_id, account_id, product_id, price, product, paid) VALUES ($o, $a, 'encore.cn.diamond1', 600, $j, $p)";
                var product = System.Text.Json.JsonSerializer.Serialize(new RechargeProduct("encore.cn.diamond1", 1, 600, 60));
                var (o, a, j, p) = (cmd.Parameters.Add("$o", SqliteType.Text), cmd.Parameters.Add("$a", SqliteType.Integer), cmd.Parameters.AddWithValue("$j", product), cmd.Parameters.Add("$p", SqliteType.Integer));
                for (int i = 0; i < orders; i++)
                {
                    o.Value = $"E{i:x24}";
                    a.Value = 50_000 + i / 10;
                    p.Value = i % 2;
                    cmd.ExecuteNonQuery();
                }
                tx.Commit();
            }
            var world = new ServerWorld();
            using var store = WorldStore.Open(file, world);
            using var server = new LocalGameServer(world);
            using var client = new LoopbackPeer(server.Start());
            LogIn(client, world, "buyer");
            return
            [
                Ask("heartbeat", store, client, requests, MessageID.C2SHeartBeat, _ => new C2SHeartBeat(), MessageID.S2CHeartBeat),
                Ask("purchase", store, client, requests, MessageID.C2SBuyGoods, _ => Buy, MessageID.S2CBuyGoods),
            ];
        }
        // The small case runs once first, untimed: the runtime compiles the server's code at its top tier only after
        // some thousands of requests, and the first case measured would pay for that.
        Run(0);
        File.Delete(Path.Combine(folder, "orders0.db"));
        var none = Run(0);
        var many = Run(100_000);
        Compare("heartbeat, orders stored", "none", none[0], "100,000", many[0]);
        Compare("purchase, orders stored", "none", none[1], "100,000", many[1]);
    }

    private static void Players(string folder, int requests)
    {
        Case[] Run(int players)
        {
            var world = new ServerWorld();
            using var store = WorldStore.Open(Path.Combine(folder, $"players{players}.db"), world);
            var made = new List<ServerAccount>();
            for (int i = 0; i < players - 1; i++)
            {
                var account = world.AccountFor($"player{i}");
                store.Run(() => account, () => world.TryCreatePlayer(account, $"p{i}", i % 2 == 0 ? PlayerSex.Girl : PlayerSex.Boy, 0, out _));
                made.Add(account);
            }
            // Every player liked by the one before it: each is ranked.
            for (int i = 1; i < made.Count; i++)
            {
                var (giver, to) = (made[i - 1], made[i].Player!);
                store.Run(() => giver, () => world.Like(giver.Player!, to.PlayerId, out _));
            }
            using var server = new LocalGameServer(world);
            using var client = new LoopbackPeer(server.Start());
            LogIn(client, world, "seeker");
            // Names by a piece many share and by one few do, in turn.
            string[] texts = ["p1", "p77", "p123", "nobody"];
            return
            [
                Ask("search", store, client, requests, MessageID.C2SSearchFriends, i => new C2SSearchFriends { Context = texts[i % texts.Length] }, MessageID.S2CSearchFriends),
                Ask("ranking page", store, client, requests, MessageID.C2SGetRankInfo, i => new C2SGetRankInfo { RankTimeType = 1, RankType = 5, Page = 1 + i % 5 }, MessageID.S2CGetRankInfo),
            ];
        }
        Run(1000);
        File.Delete(Path.Combine(folder, "players1000.db"));
        var small = Run(1000);
        var large = Run(8000);
        Compare("friend search (texts p1, p77, p123, nobody in turn)", "1,000 players", small[0], "8,000 players", large[0]);
        Compare("ranking page (likes received, pages 1-5)", "1,000 players", small[1], "8,000 players", large[1]);
    }

    private static void Bag(string folder, int requests)
    {
        Case[] Run(int entries)
        {
            var world = new ServerWorld();
            using var store = WorldStore.Open(Path.Combine(folder, $"bag{entries}.db"), world);
            using var server = new LocalGameServer(world);
            using var client = new LoopbackPeer(server.Start());
            var account = LogIn(client, world, "hoarder");
            var me = account.Player!;
            // Timed entries come one a piece.
            if (entries > 0) store.Run(() => account, () => world.Grant(me, [new SimpleItem { ItemConfigId = 1001001, ItemCount = entries, Duration = 3600 }]));
            return
            [
                Ask("purchase", store, client, requests, MessageID.C2SBuyGoods, _ => Buy, MessageID.S2CBuyGoods),
                Ask("shop read", store, client, requests, MessageID.C2SEnterMall, _ => new C2SEnterMall(), MessageID.S2CSyncMallLimitInfo),
            ];
        }
        Run(0);
        File.Delete(Path.Combine(folder, "bag0.db"));
        var small = Run(0);
        var large = Run(20_000);
        Compare("purchase by a player", "starting bag", small[0], "20,000 more entries", large[0]);
        Compare("shop read by a player", "starting bag", small[1], "20,000 more entries", large[1]);
    }

    /// <summary>The standalone server's start, launch to listening, on an empty world and on 10,000 played accounts.</summary>
    private static void Start(string folder)
    {
        string empty = Path.Combine(folder, "empty.db"), full = Path.Combine(folder, "played.db");
        FillPlayed(full, 10_000);
        Console.WriteLine($"file of 10,000 played accounts: {new FileInfo(full).Length / (1024 * 1024)} MiB (bag of 60 entries, likes, flowers, purchases, a friend, mails each)");
        // One start of each untimed first: the empty world's file is made by its first start (a schema written and
        // synced, which no later start does), and each file's first start reads it from the disk, later ones from its cache.
        WorldStoreBench.StartProcess(folder, empty, 0, out _);
        WorldStoreBench.StartProcess(folder, full, 10_000, out _);
        string loadBefore = LoadAverage();
        var emptyStarts = new List<double>();
        long emptyRss = 0;
        var fullStarts = new List<(double Ms, long RssKiB)>();
        // The two cases take turns, so a change of the machine's load meets both alike.
        for (int i = 0; i < StartRounds; i++)
        {
            emptyStarts.Add(WorldStoreBench.StartProcess(folder, empty, 0, out long rss0));
            emptyRss = Math.Max(emptyRss, rss0);
            fullStarts.Add((WorldStoreBench.StartProcess(folder, full, 10_000, out long rss), rss));
        }
        var ms = fullStarts.Select(f => f.Ms).ToList();
        Console.WriteLine("start to listening:");
        Console.WriteLine($"  empty world               median {P(emptyStarts, 50):F0} ms ({string.Join(", ", emptyStarts.Select(s => s.ToString("F0", CultureInfo.InvariantCulture)))}), resident {emptyRss / 1024} MiB at most");
        Console.WriteLine($"  10,000 played accounts    median {P(ms, 50):F0} ms ({string.Join(", ", ms.Select(s => s.ToString("F0", CultureInfo.InvariantCulture)))}), resident {fullStarts.Max(f => f.RssKiB) / 1024} MiB at most");
        Console.WriteLine($"  ratio: {P(ms, 50) / P(emptyStarts, 50):F2}x");
        Console.WriteLine($"  {StartRounds} rounds after one untimed start of each; load average before: {loadBefore}; after: {LoadAverage()}");
        Heaps(empty, full);
    }

    private const int StartRounds = 7;

    private static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";

    /// <summary>
    /// The managed heap that lives on (after a full collection) once a world is opened in this process: empty; 10,000
    /// played accounts; with 1,000 of them read whole (as 1,000 players online); after those have gone to sleep again.
    /// </summary>
    private static void Heaps(string empty, string full)
    {
        static long Live() => GC.GetTotalMemory(forceFullCollection: true) >> 10;
        long before = Live();
        long emptyKiB, fullKiB, awakeKiB, sleptKiB;
        double wakeMs, rankMs;
        using (var store = WorldStore.Open(empty, new ServerWorld())) emptyKiB = Live() - before;
        var world = new ServerWorld();
        using (var store = WorldStore.Open(full, world))
        {
            fullKiB = Live() - before;
            // Each kind once untimed (the queries' and the counting's first run), then timed, every player asleep.
            foreach (int kind in ServerRankings.AllKinds) world.Rankings.Ranked(kind, weekly: false);
            var counting = Stopwatch.StartNew();
            foreach (int kind in ServerRankings.AllKinds) world.Rankings.Ranked(kind, weekly: false);
            rankMs = counting.Elapsed.TotalMilliseconds / ServerRankings.AllKinds.Length;
            var woken = Stopwatch.StartNew();
            foreach (long id in world.PlayerIds().Take(1_000)) world.PlayerOf(id)!.Wake();
            wakeMs = woken.Elapsed.TotalMilliseconds;
            awakeKiB = Live() - before;
            store.SleepIdle(TimeSpan.Zero);
            sleptKiB = Live() - before;
        }
        Console.WriteLine($"managed heap kept by the world: empty {emptyKiB / 1024.0:F1} MiB; 10,000 played accounts {fullKiB / 1024.0:F1} MiB; " +
            $"with 1,000 of them read whole {awakeKiB / 1024.0:F1} MiB; after they slept again {sleptKiB / 1024.0:F1} MiB");
        Console.WriteLine($"reading a sleeping player whole (its first touch): {wakeMs / 1_000:F3} ms each, 1,000 in {wakeMs:F0} ms");
        Console.WriteLine($"a ranking counted over the 10,000 asleep, from the file (in the background, at most every 10 s a kind): {rankMs:F0} ms a kind on average");
    }

    /// <summary>A file of <paramref name="accounts"/> accounts each played a while: bag entries, likes, flowers, purchases, a friend, mails.</summary>
    private static void FillPlayed(string file, int accounts)
    {
        var world = new ServerWorld();
        using var store = WorldStore.Open(file, world);
        var made = new List<ServerAccount>();
        for (int i = 0; i < accounts; i++)
        {
            var account = world.AccountFor($"played{i}");
            store.Run(() => account, () => world.TryCreatePlayer(account, $"v{i}", i % 2 == 0 ? PlayerSex.Girl : PlayerSex.Boy, 0, out _));
            made.Add(account);
        }
        for (int i = 0; i < accounts; i++)
        {
            var account = made[i];
            var me = account.Player!;
            var other = made[(i + 1) % accounts].Player!;
            store.Run(() => account, () =>
            {
                world.Grant(me, [new SimpleItem { ItemConfigId = 1001001, ItemCount = 40, Duration = 3600 }, new SimpleItem { ItemConfigId = ServerDrawTables.StarCard, ItemCount = 5 }]);
                world.Like(me, other.PlayerId, out _);
                for (int k = 0; k < 10; k++) world.TrySpendDiamonds(me, 1);
                world.Friends.MakeFriends(me.PlayerId, other.PlayerId);
                world.Mail.Deliver(me.PlayerId, new MailInfo { SenderName = "bench", MailTitle = "hello", MailContent = "a mail kept", Items = { new SimpleItem { ItemConfigId = ServerCurrency.Coin, ItemCount = 10, Duration = -1 } } });
            });
        }
    }

    /// <summary>Logs in a new account, makes its character with coins and diamonds enough for every purchase, and starts the game.</summary>
    private static ServerAccount LogIn(LoopbackPeer client, ServerWorld world, string name)
    {
        client.Send(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = name });
        long account = S2CAccountLogin.Parser.ParseFrom(client.Until(MessageID.S2CAccountLogin).Body).AccountId;
        client.Send(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = name, Sex = PlayerSex.Girl });
        client.Until(MessageID.S2CPlayerLoginResponse);
        var player = world.Account(account)!.Player!;
        world.Locked(() => player.Currency = new PlayerCurrency { Coin = 100_000_000, Diamond = 100_000_000 });
        client.Send(MessageID.C2SStartGame, new C2SStartGame());
        client.Until(MessageID.S2CPlayerFrameInfo);
        return world.Account(account)!;
    }

    private static double P(List<double> values, int percent)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * percent / 100.0) - 1)];
    }
}
