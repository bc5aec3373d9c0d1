/*
 * Runs the load mix from the command line against one server or a series of fresh ones, and prints
 * a table of latencies, refusals and server costs. Main turns the arguments into one LoadOptions
 * per player count and runs the counts in turn. With a port given it goes straight to Against;
 * without one, Started launches a server, waits for its port and hands both to Against. Against
 * brackets LoadRun.RunAsync with process samples, whose order matters because the figures are
 * differences between them, and Print lays out the result.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Message;

namespace Encore.LoadDriver;

/// <summary>
/// The load driver, run by hand: starts the standalone server (or takes one already running), logs in N players at
/// once and plays the mix for a while, then prints what it measured and what the server's process used.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Returns 0 after the last run or for help, 2 for a bad argument, and otherwise the first
    /// nonzero code a run gives, leaving the remaining counts unplayed.
    /// </summary>
    private static async Task<int> Main(string[] args)
    {
        var counts = new List<int> { 50 };
        int seconds = 160, heartbeat = 60, port = 0, seed = 1, after = 5;
        string host = "127.0.0.1";
        string? server = null;
        bool inMemory = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Takes the option's value by moving i onto it, so the loop's own step then passes
            // both. When a guard below refuses the value, control falls to default with i already
            // there: "--port 70000" reports 70000, while an option with nothing after it reports
            // itself.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                // The whole list is checked before it is parsed. NumberStyles.None admits digits
                // alone, so "10,50" gives two runs, while "10," and "-5" are refused.
                case "--players" when Next() is { } list && list.Split(',').All(n => int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0):
                    counts = list.Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToList();
                    break;
                case "--seconds" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s > 0:
                    seconds = s;
                    break;
                case "--heartbeat" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int h) && h > 0:
                    heartbeat = h;
                    break;
                case "--host" when Next() is { Length: > 0 } h:
                    host = h;
                    break;
                case "--port" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is > 0 and < 65536:
                    port = p;
                    break;
                case "--server" when Next() is { Length: > 0 } path:
                    server = path;
                    break;
                case "--seed" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int r):
                    seed = r;
                    break;
                case "--in-memory":
                    inMemory = true;
                    break;
                case "--after" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int a):
                    after = a;
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"bad argument: {args[i]}");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        ThreadPool.GetMinThreads(out int workers, out int io);
        // The pool adds threads slowly once its minimum is busy, which could hold up the login
        // burst and show as server latency. The minimum is raised to twice the processor count,
        // but not lowered if it is already higher.
        ThreadPool.SetMinThreads(Math.Max(workers, Environment.ProcessorCount * 2), io);
        foreach (int players in counts)
        {
            var options = new LoadOptions
            {
                Host = host, Port = port, Players = players, Duration = TimeSpan.FromSeconds(seconds),
                Heartbeat = TimeSpan.FromSeconds(heartbeat), Seed = seed, Progress = line => Console.WriteLine($"  {line}"),
            };
            // A given port means a server already running: Against gets no process to sample, and
            // --server and --in-memory have no effect. Otherwise each count starts and stops its
            // own server.
            int code = port != 0 ? await Against(options, null, after) : await Started(options, server, inMemory, after);
            if (code != 0) return code;
        }
        return 0;
    }

    /// <summary>The server's own threads that run the world (its turns, its frames, its store's flush) are named so.</summary>
    private const string WorldThreads = "world";

    private const string Usage = """
        Usage: Encore.LoadDriver [--players N[,N...]] [--seconds S] [--heartbeat S] [--server PATH | --host H --port P] [--in-memory] [--seed R] [--after S]
          --players N     players logged in at once (default 50); a list runs each count against a fresh server
          --seconds S     length of each run from the first connect, join burst included (default 160)
          --heartbeat S   the client's heartbeat interval (default 60, as the game's client)
          --server PATH   the standalone server to start (default: tools/Encore.LocalServer's Release build;
                          build it first with: dotnet build -c Release tools/Encore.LocalServer)
          --host H --port P
                          play against a server already running instead (no process figures then)
          --in-memory     start the server with its world in memory only (--db :memory:) instead of a fresh
                          temporary world file, to tell the store's share of the cost from the rest
          --seed R        the mix's random seed (default 1)
          --after S       seconds to wait after the players left before the server's last figures (default 5)
        """;

    private static async Task<int> Started(LoadOptions options, string? server, bool inMemory, int after)
    {
        server ??= ReleaseServer();
        if (server is null || !File.Exists(server))
        {
            Console.Error.WriteLine($"no server at {server ?? "tools/Encore.LocalServer/bin/Release/net10.0"}: build it with `dotnet build -c Release tools/Encore.LocalServer` or give --server");
            return 1;
        }
        string log = Path.Combine(Path.GetTempPath(), $"encore-load-server-{options.Players}-{DateTime.UtcNow:HHmmss}.log");
        Console.WriteLine($"starting {server} (log: {log})");
        ServerProcess process;
        int port;
        // The exceptions caught stand for a server that exits before it listens, a wait that runs
        // out and an executable that cannot be launched. StartAsync itself disposes a server that
        // launched but gave no port.
        try { (process, port) = await ServerProcess.StartAsync(server, log, inMemory, TimeSpan.FromMinutes(10)); }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine($"the server did not start: {e.Message}");
            return 1;
        }
        // Disposal comes after Against has taken its last sample, which needs the process alive,
        // and waits for the exit, so the next count does not share the machine with this server.
        using (process)
        {
            // A moment for the freshly started server to settle (its JIT, the resource server) before the first figures.
            await Task.Delay(TimeSpan.FromSeconds(2));
            return await Against(options with { Host = "127.0.0.1", Port = port }, process, after);
        }
    }

    /// <summary>
    /// Measures one run. A null server leaves out the process figures. Refusals, drops and failed
    /// logins are printed and do not change the result, which is 0.
    /// </summary>
    private static async Task<int> Against(LoadOptions options, ServerProcess? server, int after)
    {
        Console.WriteLine($"{options.Players} players against {options.Host}:{options.Port} for {options.Duration.TotalSeconds:0} s");
        var before = server is null ? null : ProcessSample.Of(server.Pid);
        // Thread times are totals since each thread began, so this reading is the base to subtract
        // later.
        var worldBefore = server is null ? [] : ProcessSample.ThreadCpu(server.Pid, WorldThreads);
        var watch = server is null ? null : new ProcessWatch(server.Pid);
        var driverCpu = Process.GetCurrentProcess().TotalProcessorTime;
        var report = await LoadRun.RunAsync(options);
        // Stopping makes the watch take a closing sample, so Last below stands for the end of the
        // run, before the wait.
        if (watch is not null) await watch.StopAsync();
        using (var me = Process.GetCurrentProcess())
            Console.WriteLine($"driver process: cpu user+sys {(me.TotalProcessorTime - driverCpu).TotalSeconds:0.0} s over the run ({(me.TotalProcessorTime - driverCpu) / report.Elapsed:0.00} cores), {me.Threads.Count} threads at its end");
        var during = watch?.Last;
        // Read before the wait so that work done after it began is not counted in the run.
        var worldDuring = server is null ? [] : ProcessSample.ThreadCpu(server.Pid, WorldThreads);
        if (after > 0) await Task.Delay(TimeSpan.FromSeconds(after));
        var left = server is null ? null : ProcessSample.Of(server.Pid);
        Console.WriteLine(Print(report, server, before, watch, during, left, after));
        if (worldDuring.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  the world's threads, cpu s during the run: {string.Join(", ", worldDuring.OrderBy(t => t.Key, StringComparer.Ordinal).Select(t => $"{t.Key} {t.Value - worldBefore.GetValueOrDefault(t.Key):0.00}"))}"));
        return 0;
    }

    private static string Print(LoadReport r, ServerProcess? server, ProcessSample? before, ProcessWatch? watch, ProcessSample? end, ProcessSample? left, int after)
    {
        var inv = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        // Taking a FormattableString lets the numbers be written with the invariant culture. A
        // plain string literal does not convert to one, which is why lines without values carry
        // the $ too.
        void Line(FormattableString s) => b.AppendLine(s.ToString(inv));
        Line($"== {r.Players} players, {r.Elapsed.TotalSeconds:0} s ==");
        Line($"logged in {r.LoggedIn}/{r.Players}; connections dropped {r.Dropped}");
        foreach (var (why, n) in r.Failures) Line($"  not in the game: {n} x {why}");
        Line($"{"",-32}{"count",9}{"p50 ms",10}{"p99 ms",10}{"max ms",10}");
        void Row(string name, Spread s) => Line($"{name,-32}{s.Count,9}{s.P50,10:0.0}{s.P99,10:0.0}{s.Max,10:0.0}");
        Row("login (connect to game started)", r.Login);
        Line($"answers (request sent to its answer read)");
        foreach (var (kind, s) in r.Answers) Row("  " + kind, s);
        Line($"relays (sender's send to each receiver's read)");
        foreach (var (kind, s) in r.Relays) Row("  " + kind, s);
        Line($"requests refused (answered with an error): {(r.Refused.Count == 0 ? "none" : r.Refused.Values.Sum())}");
        foreach (var ((kind, error), n) in r.Refused) Line($"  {kind,-30} {(ERROR)error} ({error}): {n}");
        if (r.Unanswered.Count > 0)
        {
            Line($"requests unanswered when the players left:");
            foreach (var (kind, n) in r.Unanswered) Line($"  {kind,-30} {n}");
        }
        if (server is not null && before is { } b0 && end is { } e)
        {
            // Seconds between the two samples, not the report's elapsed time, since the CPU
            // difference covers just this span.
            double seconds = (e.At - b0.At) / (double)Stopwatch.Frequency;
            Line($"server process {server.Pid}: {"before",12}{"during",16}{"after " + after + " s",14}");
            // CPU readings are running totals. With 4.0 before, 84.0 at the run's end and 85.5
            // after the wait, the row shows 4.0, 80.0 and 1.5. A missing last sample shows as 0.
            Line($"  cpu user+sys s          {b0.CpuSeconds,12:0.0}{e.CpuSeconds - b0.CpuSeconds,16:0.0}{(left?.CpuSeconds - e.CpuSeconds) ?? 0,14:0.0}");
            // 80 CPU seconds over a span of 160 seconds give a mean of 0.50. The watch exists
            // whenever a server does, so the ! holds here.
            Line($"  cores used (run mean / peak 1 s) {"",3}{(e.CpuSeconds - b0.CpuSeconds) / seconds,7:0.00} / {watch!.PeakCores,4:0.00}");
            Line($"  threads (peak during)   {b0.Threads,12}{watch.PeakThreads,16}{left?.Threads ?? 0,14}");
            Line($"  rss MB (peak during)    {b0.RssBytes / 1048576.0,12:0}{watch.PeakRss / 1048576.0,16:0}{(left?.RssBytes ?? 0) / 1048576.0,14:0}");
            Line($"  server log: {server.LogLines} lines in {server.LogPath}");
        }
        Line($"load average at the end (1, 5, 15 min): {ProcessSample.LoadAverage()} on {Environment.ProcessorCount} cores");
        return b.ToString();
    }

    /// <summary>The standalone server's Release build in the source tree this driver was built from.</summary>
    private static string? ReleaseServer()
    {
        // Climbs from the driver's own folder to the first one holding Encore.slnx. The path is
        // returned without checking that the build exists; Started does that, and handles the null
        // too.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Encore.slnx")))
                return Path.Combine(dir.FullName, "tools", "Encore.LocalServer", "bin", "Release", "net10.0", "Encore.LocalServer");
        return null;
    }
}
