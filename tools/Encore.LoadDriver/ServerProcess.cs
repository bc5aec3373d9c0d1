using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Encore.LoadDriver;

/// <summary>
/// The standalone server run as a process of its own for one load run: a fresh world file in the temporary folder (or none),
/// free ports, its output kept in a log file (it logs every connection and chat line, which must be read away).
/// </summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly StreamWriter _log;
    private readonly TaskCompletionSource<int> _port = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly string _db;
    private long _lines;

    private ServerProcess(string server, string logPath, bool inMemory)
    {
        _db = Path.Combine(Path.GetTempPath(), $"encore-load-{Guid.NewGuid():N}.db");
        LogPath = logPath;
        _log = new StreamWriter(logPath) { AutoFlush = false };
        var start = new ProcessStartInfo
        {
            FileName = server.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? "dotnet" : server,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (start.FileName == "dotnet") start.ArgumentList.Add(server);
        foreach (var a in new[] { "--game-port", "0", "--http-port", "0", "--db", inMemory ? ":memory:" : _db }) start.ArgumentList.Add(a);
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Line(e.Data);
        _process.ErrorDataReceived += (_, e) => Line(e.Data);
        _process.Exited += (_, _) => _port.TrySetException(new InvalidOperationException($"the server exited ({_process.ExitCode}); see {LogPath}"));
        _process.EnableRaisingEvents = true;
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Pid => _process.Id;

    public string LogPath { get; }

    public long LogLines => Interlocked.Read(ref _lines);

    /// <summary>Starts the server and waits until it listens (a first start packs the game's content, which takes a while).</summary>
    public static async Task<(ServerProcess Server, int Port)> StartAsync(string server, string logPath, bool inMemory, TimeSpan patience)
    {
        var process = new ServerProcess(server, logPath, inMemory);
        try
        {
            int port = await process._port.Task.WaitAsync(patience);
            return (process, port);
        }
        catch
        {
            process.Dispose();
            throw;
        }
    }

    [GeneratedRegex(@"^game server listening on 127\.0\.0\.1:(\d+)")]
    private static partial Regex Listening();

    private void Line(string? line)
    {
        if (line is null) return;
        Interlocked.Increment(ref _lines);
        lock (_log) _log.WriteLine(line);
        if (Listening().Match(line) is { Success: true } m) _port.TrySetResult(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>Stops the server as a service manager would (SIGTERM), then removes its world file.</summary>
    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                Kill(_process.Id, 15);
                if (!_process.WaitForExit(TimeSpan.FromSeconds(20))) _process.Kill(entireProcessTree: true);
            }
            _process.WaitForExit();
        }
        catch (InvalidOperationException) { }
        lock (_log) _log.Dispose();
        _process.Dispose();
        foreach (var suffix in new[] { "", "-wal", "-shm", "-journal", "-lock" })
            try { File.Delete(_db + suffix); }
            catch (IOException) { }
    }

#pragma warning disable SYSLIB1054 // a plain import: the generated form would need unsafe code in this project
    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
#pragma warning restore SYSLIB1054
}

/// <summary>A process's CPU time (user + system), thread count and resident memory at one moment, read from /proc.</summary>
internal readonly record struct ProcessSample(double CpuSeconds, int Threads, long RssBytes, long At)
{
    // The kernel's clock ticks per second for /proc times (USER_HZ): 100 on every Linux this runs on.
    private const double ClockTicks = 100;

    public static ProcessSample? Of(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            // The command name (field 2) is in parentheses and may hold spaces; the fields after it are split plainly.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            double cpu = (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / ClockTicks;
            int threads = int.Parse(fields[17], CultureInfo.InvariantCulture);
            long rss = long.Parse(fields[21], CultureInfo.InvariantCulture) * Environment.SystemPageSize;
            return new ProcessSample(cpu, threads, rss, Stopwatch.GetTimestamp());
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The CPU time (user + system, seconds) of each of the process's threads whose name starts with
    /// <paramref name="prefix"/>, by name: the world's own threads tell how busy the one that runs every request is.
    /// </summary>
    public static Dictionary<string, double> ThreadCpu(int pid, string prefix)
    {
        var cpu = new Dictionary<string, double>(StringComparer.Ordinal);
        try
        {
            foreach (var task in Directory.GetDirectories($"/proc/{pid}/task"))
            {
                try
                {
                    string name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                    if (!name.StartsWith(prefix, StringComparison.Ordinal)) continue;
                    string stat = File.ReadAllText(Path.Combine(task, "stat"));
                    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    cpu[name] = cpu.GetValueOrDefault(name) + (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / ClockTicks;
                }
                catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return cpu;
    }

    /// <summary>The machine's load average over 1, 5 and 15 minutes.</summary>
    public static string LoadAverage()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}

/// <summary>Samples a process every second while a run plays: its peak threads and memory, and its busiest second in cores.</summary>
internal sealed class ProcessWatch
{
    private readonly int _pid;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _watching;

    public ProcessWatch(int pid)
    {
        _pid = pid;
        First = ProcessSample.Of(pid);
        _watching = Watch();
    }

    public ProcessSample? First { get; }

    public ProcessSample? Last { get; private set; }

    public int PeakThreads { get; private set; }

    public long PeakRss { get; private set; }

    public double PeakCores { get; private set; }

    private async Task Watch()
    {
        var previous = First;
        Note(previous);
        while (!_stop.IsCancellationRequested)
        {
            try { await Task.Delay(1000, _stop.Token); }
            catch (OperationCanceledException) { }
            var now = ProcessSample.Of(_pid);
            if (now is { } n && previous is { } p && n.At > p.At)
                PeakCores = Math.Max(PeakCores, (n.CpuSeconds - p.CpuSeconds) / ((n.At - p.At) / (double)Stopwatch.Frequency));
            Note(now);
            previous = now ?? previous;
        }
    }

    private void Note(ProcessSample? sample)
    {
        if (sample is not { } s) return;
        Last = s;
        PeakThreads = Math.Max(PeakThreads, s.Threads);
        PeakRss = Math.Max(PeakRss, s.RssBytes);
    }

    public async Task StopAsync()
    {
        _stop.Cancel();
        await _watching;
    }
}
