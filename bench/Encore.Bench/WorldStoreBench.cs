using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Encore.LocalServer;
using Google.Protobuf;
using Message;

namespace Encore.Bench;

/// <summary>
/// The world kept in its SQLite file against the same server in memory, in one run: a purchase answered (round trip
/// over loopback, one client buying one star card at a time) on each, with the commit's own time on the file; and
/// the standalone server's start, process launch to listening, on an empty world and on one holding 10,000 accounts.
/// <c>dotnet run -c Release --project bench/Encore.Bench -- --world-store [PURCHASES]</c>.
/// With <c>online [REQUESTS]</c> after it: what one request's commit costs with 1, 100 and 1,000 players online, and
/// how long the flusher holds the request gate at 1,000 online (<see cref="RunOnline"/>).
/// </summary>
internal static class WorldStoreBench
{
    public const string Argument = "--world-store";

    public const string OnlineArgument = "online";

    /// <summary>
    /// One client's heartbeats (nothing changes) and purchases (its wallet and bag change) answered while 0, 99 and 999
    /// other players are online and change nothing, each with the commit's own time; then the flusher's passes at 1,000
    /// online with nothing changed, and a timer's unit moving on the play time of 64 and of 1,000
    /// online players. The other players are made in the file as the game makes a character, and the store is told
    /// they are online as the server tells it of its connections.
    /// </summary>
    public static int RunOnline(int requests)
    {
        string folder = Directory.CreateTempSubdirectory("encore-world-bench-").FullName;
        try
        {
            const int most = 1000;
            var world = new ServerWorld();
            using var store = WorldStore.Open(Path.Combine(folder, "online.db"), world);
            var others = new List<ServerPlayer>();
            for (int i = 0; i < most - 1; i++)
            {
                var account = world.AccountFor($"online{i}");
                store.Run(() => account, () => world.TryCreatePlayer(account, $"o{i}", i % 2 == 0 ? PlayerSex.Girl : PlayerSex.Boy, 0, out _));
                others.Add(account.Player!);
            }
            using var server = new LocalGameServer(world);
            using var client = new LoopbackPeer(server.Start());
            var buyer = LogIn(client, world, "buyer");
            var online = new List<ServerPlayer> { buyer };
            store.WatchOnline(() => online);

            var buy = new C2SBuyGoods { Goods = { new GoodsInfo { GoodsId = 1, ExpireIndex = 1, Count = 1 } } };
            List<double> Requests(int count, MessageID id, IMessage body, MessageID answer, List<double>? commits)
            {
                var times = new List<double>();
                store.RequestCommitMilliseconds = commits;
                for (int i = 0; i < count; i++)
                {
                    var watch = Stopwatch.StartNew();
                    client.Send(id, body);
                    var frame = client.Until(answer);
                    if (frame.ErrorId != 0) throw new InvalidOperationException($"{id} refused: {frame.ErrorId}");
                    times.Add(watch.Elapsed.TotalMilliseconds);
                }
                store.RequestCommitMilliseconds = null;
                return times;
            }
            int warm = WarmUp(requests);
            Requests(warm, MessageID.C2SHeartBeat, new C2SHeartBeat(), MessageID.S2CHeartBeat, null);
            Requests(warm, MessageID.C2SBuyGoods, buy, MessageID.S2CBuyGoods, null);
            Console.WriteLine($"requests: {requests} of each kind per count online, after {warm} of each to warm up; file in {folder}");
            var holds = new List<double>();
            var checkpoints = new List<double>();
            foreach (int count in new[] { 1, 100, most })
            {
                online.Clear();
                online.Add(buyer);
                online.AddRange(others.Take(count - 1));
                // The flusher runs meanwhile, once a second, as on a served world.
                holds.Clear();
                checkpoints.Clear();
                store.FlushHoldMilliseconds = holds;
                store.CheckpointMilliseconds = checkpoints;
                var beatCommits = new List<double>();
                var beats = Requests(requests, MessageID.C2SHeartBeat, new C2SHeartBeat(), MessageID.S2CHeartBeat, beatCommits);
                var buyCommits = new List<double>();
                var buys = Requests(requests, MessageID.C2SBuyGoods, buy, MessageID.S2CBuyGoods, buyCommits);
                store.FlushHoldMilliseconds = null;
                store.CheckpointMilliseconds = null;
                Console.WriteLine($"{count,5} online: heartbeat commit p50 {P(beatCommits, 50):F3} p99 {P(beatCommits, 99):F3} ms, answer p50 {P(beats, 50):F3} p99 {P(beats, 99):F3} ms; " +
                    $"purchase commit p50 {P(buyCommits, 50):F3} p99 {P(buyCommits, 99):F3} ms, answer p50 {P(buys, 50):F3} p99 {P(buys, 99):F3} ms");
                Console.WriteLine($"       the flusher meanwhile: {Holds(holds)}; log copied into the file {Holds(checkpoints)}");
            }

            void Passes(Action? change)
            {
                holds.Clear();
                checkpoints.Clear();
                var passes = new List<double>();
                store.FlushHoldMilliseconds = holds;
                store.CheckpointMilliseconds = checkpoints;
                for (int i = 0; i < 20; i++)
                {
                    change?.Invoke();
                    var watch = Stopwatch.StartNew();
                    store.Flush();
                    passes.Add(watch.Elapsed.TotalMilliseconds);
                }
                store.FlushHoldMilliseconds = null;
                store.CheckpointMilliseconds = null;
                Console.WriteLine($"       pass p50 {P(passes, 50):F3} ms max {passes.Max():F3} ms; gate held to write {Holds(holds)}; log copied {Holds(checkpoints)}");
            }
            Console.WriteLine($"flusher at {most} online, nothing changed:");
            Passes(null);
            // A timer's change is a unit of its own, written whole in its turn (run here as the turn runs it): one
            // over 64 players, then one over every online player.
            foreach (int size in new[] { 64, most })
            {
                var units = new List<double>();
                for (int i = 0; i < 20; i++)
                {
                    var watch = Stopwatch.StartNew();
                    store.Run(static () => null, () =>
                    {
                        foreach (var p in online.Take(size))
                        {
                            WorldUnit.Touch(p.PlayerId, StoreScope.Player);
                            p.OnlineToday += TimeSpan.FromSeconds(1);
                        }
                    }, lookAtSender: false);
                    units.Add(watch.Elapsed.TotalMilliseconds);
                }
                Console.WriteLine($"a timer's unit moving on the play time of {size} online players: p50 {P(units, 50):F3} ms max {units.Max():F3} ms");
            }
            return 0;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static string Holds(List<double> holds) =>
        holds.Count == 0 ? "no hold" : $"p50 {P(holds, 50):F3} p99 {P(holds, 99):F3} max {holds.Max():F3} ms ({holds.Count} holds)";

    /// <summary>Logs in a new account, makes its character with coins and diamonds enough for every purchase, and starts the game.</summary>
    private static ServerPlayer LogIn(LoopbackPeer client, ServerWorld world, string name)
    {
        client.Send(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = name });
        long account = S2CAccountLogin.Parser.ParseFrom(client.Until(MessageID.S2CAccountLogin).Body).AccountId;
        client.Send(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = name, Sex = PlayerSex.Girl });
        client.Until(MessageID.S2CPlayerLoginResponse);
        var player = world.Account(account)!.Player!;
        player.Currency = new PlayerCurrency { Coin = 100_000_000, Diamond = 100_000_000 };
        client.Send(MessageID.C2SStartGame, new C2SStartGame());
        client.Until(MessageID.S2CPlayerFrameInfo);
        return player;
    }

    public static int Run(int purchases)
    {
        string folder = Directory.CreateTempSubdirectory("encore-world-bench-").FullName;
        try
        {
            Console.WriteLine($"purchases: {purchases} per server, after {WarmUp(purchases)} to warm up; file in {folder}");
            var memory = Purchases(null, purchases, out _);
            var kept = Purchases(Path.Combine(folder, "purchases.db"), purchases, out var commits);
            Console.WriteLine($"purchase in memory:   p50 {P(memory, 50):F3} ms  p99 {P(memory, 99):F3} ms  mean {memory.Average():F3} ms");
            Console.WriteLine($"purchase in the file: p50 {P(kept, 50):F3} ms  p99 {P(kept, 99):F3} ms  mean {kept.Average():F3} ms");
            Console.WriteLine($"ratio file / memory:  p50 {P(kept, 50) / P(memory, 50):F2}x  mean {kept.Average() / memory.Average():F2}x");
            Console.WriteLine($"commit (collect and write one transaction): p50 {P(commits, 50):F3} ms  p99 {P(commits, 99):F3} ms  max {commits.Max():F3} ms ({commits.Count} commits)");
            Console.WriteLine($"of which finding what changed: p50 {P(Collects, 50):F3} ms  p99 {P(Collects, 99):F3} ms");
            if (Environment.GetEnvironmentVariable("WORLD_BENCH_PURCHASES_ONLY") is not null) return 0;

            string empty = Path.Combine(folder, "empty.db"), full = Path.Combine(folder, "full.db");
            Fill(full, 10_000);
            Console.WriteLine($"file with 10,000 accounts: {new FileInfo(full).Length / 1024} KiB");
            // One start of each untimed first: the empty world's file is made by its first start, and each file's
            // first start reads it from the disk.
            StartProcess(folder, empty, 0, out _);
            StartProcess(folder, full, 10_000, out _);
            var emptyStarts = new List<double>();
            var fullStarts = new List<double>();
            for (int i = 0; i < 5; i++)
            {
                emptyStarts.Add(StartProcess(folder, empty, 0, out _));
                fullStarts.Add(StartProcess(folder, full, 10_000, out _));
            }
            Console.WriteLine($"start to listening, empty world:  median {P(emptyStarts, 50):F0} ms  ({string.Join(", ", emptyStarts.Select(s => s.ToString("F0", CultureInfo.InvariantCulture)))})");
            Console.WriteLine($"start to listening, 10,000 accounts: median {P(fullStarts, 50):F0} ms  ({string.Join(", ", fullStarts.Select(s => s.ToString("F0", CultureInfo.InvariantCulture)))})");
            Console.WriteLine($"ratio: {P(fullStarts, 50) / P(emptyStarts, 50):F2}x");
            var load = new List<double>();
            var promote = new List<double>();
            for (int i = 0; i < 5; i++)
            {
                var watch = Stopwatch.StartNew();
                using var store = WorldStore.Open(full, new ServerWorld());
                load.Add(watch.Elapsed.TotalMilliseconds);
                // The load runs with no collection: the first one after it moves the world to an older generation.
                watch.Restart();
                GC.Collect(0, GCCollectionMode.Forced, blocking: true);
                promote.Add(watch.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"in-process open and load of the 10,000 accounts (tables already read): median {P(load, 50):F0} ms");
            Console.WriteLine($"the first collection after it (the loaded world promoted): median {P(promote, 50):F0} ms");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static double P(List<double> values, int percent)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * percent / 100.0) - 1)];
    }

    private static readonly List<double> Collects = new();

    /// <summary>
    /// Purchases answered before the timing starts, on each server: the runtime compiles a server's hot code at its top
    /// tier only after some thousands of requests (a few hundred left the commit's code at its first tier, some three
    /// times slower), and a server runs far longer than that.
    /// </summary>
    private static int WarmUp(int purchases) => Math.Max(purchases / 10, 10_000);

    private static List<double> Purchases(string? file, int count, out List<double> commits)
    {
        var world = new ServerWorld();
        using var store = file is null ? null : WorldStore.Open(file, world);
        commits = new List<double>();
        using var server = new LocalGameServer(world);
        using var client = new LoopbackPeer(server.Start());
        LogIn(client, world, "buyer");

        var times = new List<double>();
        var buy = new C2SBuyGoods { Goods = { new GoodsInfo { GoodsId = 1, ExpireIndex = 1, Count = 1 } } };
        for (int i = 0; i < count + WarmUp(count); i++)
        {
            if (i == WarmUp(count) && store is not null)
            {
                store.CommitMilliseconds = commits;
                store.CollectMilliseconds = Collects;
            }
            var watch = Stopwatch.StartNew();
            client.Send(MessageID.C2SBuyGoods, buy);
            var answer = client.Until(MessageID.S2CBuyGoods);
            if (answer.ErrorId != 0) throw new InvalidOperationException($"purchase refused: {answer.ErrorId}");
            if (i >= WarmUp(count)) times.Add(watch.Elapsed.TotalMilliseconds);
        }
        if (store is not null) store.CommitMilliseconds = null;
        return times;
    }

    /// <summary>A file holding <paramref name="accounts"/> accounts, each with a character made as the game makes one.</summary>
    private static void Fill(string file, int accounts)
    {
        var world = new ServerWorld();
        using var store = WorldStore.Open(file, world);
        for (int i = 0; i < accounts; i++)
        {
            var account = world.AccountFor($"stored{i}");
            store.Run(() => account, () => world.TryCreatePlayer(account, $"p{i}", i % 2 == 0 ? PlayerSex.Girl : PlayerSex.Boy, 0, out _));
        }
    }

    /// <summary>Launches the standalone server on the file and times it until it listens (its resident memory then, KiB); then stops it.</summary>
    internal static double StartProcess(string root, string file, int accounts, out long rssKiB)
    {
        rssKiB = 0;
        string dll = Path.Combine(AppContext.BaseDirectory, "Encore.LocalServer.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--root", root, "--db", file }) psi.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var server = Process.Start(psi)!;
        try
        {
            bool counted = false;
            for (string? line = server.StandardOutput.ReadLine(); line is not null; line = server.StandardOutput.ReadLine())
            {
                if (line.StartsWith("game world: ", StringComparison.Ordinal)) counted = line.StartsWith($"game world: {accounts} accounts", StringComparison.Ordinal);
                if (line.StartsWith("game server listening", StringComparison.Ordinal))
                {
                    double ms = watch.Elapsed.TotalMilliseconds;
                    // The runtime host's child is the server itself: "dotnet" runs the program in its own process.
                    foreach (var line2 in File.ReadLines($"/proc/{server.Id}/status"))
                        if (line2.StartsWith("VmRSS:", StringComparison.Ordinal)) rssKiB = long.Parse(line2.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
                    if (!counted) throw new InvalidOperationException($"the server did not hold {accounts} accounts");
                    return ms;
                }
            }
            throw new InvalidOperationException("the server ended: " + server.StandardError.ReadToEnd());
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
        }
    }
}
