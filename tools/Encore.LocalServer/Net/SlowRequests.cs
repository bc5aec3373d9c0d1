using System.Globalization;
using Message;

namespace Encore.LocalServer.Net;

/// <summary>
/// Says so in the server's log when requests wait long (over <see cref="Threshold"/> from their arrival to their
/// answer), so an overloaded server is not silent. An overloaded server makes many: each kind of request gets at most
/// one line a second, with how many of that kind were slow in that second and the longest wait.
/// </summary>
internal sealed class SlowRequests : IDisposable
{
    public static readonly TimeSpan Threshold = TimeSpan.FromMilliseconds(100);

    public static readonly TimeSpan Window = TimeSpan.FromSeconds(1);

    private readonly Action<string> _log;
    private readonly Func<TimeSpan> _clock;
    private readonly Timer? _timer;
    private readonly Dictionary<MessageID, Tally> _open = new();
    private bool _scheduled;
    private bool _disposed;

    /// <summary>A kind's slow requests since its line's second began.</summary>
    private sealed class Tally(TimeSpan opened)
    {
        public readonly TimeSpan Opened = opened;
        public int Count;
        public TimeSpan Longest;
    }

    /// <summary>
    /// A log of slow requests. <paramref name="clock"/> (the time since some fixed start) is the process's own
    /// by default; with <paramref name="timed"/> false nothing writes the lines but <see cref="Flush"/>.
    /// </summary>
    public SlowRequests(Action<string> log, Func<TimeSpan>? clock = null, bool timed = true)
    {
        _log = log;
        _clock = clock ?? (static () => TimeSpan.FromMilliseconds(Environment.TickCount64));
        if (timed) _timer = new Timer(_ => Flush(), null, Timeout.Infinite, Timeout.Infinite);
    }

    /// <summary>Counts a request that waited <paramref name="waited"/>; its line is written once its kind's second is over.</summary>
    public void Note(MessageID kind, TimeSpan waited)
    {
        if (waited <= Threshold) return;
        string? over = null;
        lock (_open)
        {
            var now = _clock();
            // A second whose line is late (the timer waits for a pool thread like everyone) takes no more counts.
            if (_open.TryGetValue(kind, out var tally) && tally.Opened + Window <= now)
            {
                over = Line(kind, tally);
                tally = null;
            }
            if (tally is null) _open[kind] = tally = new Tally(now);
            tally.Count++;
            if (waited > tally.Longest) tally.Longest = waited;
            if (!_scheduled && _timer is not null && !_disposed)
            {
                _scheduled = true;
                _timer.Change(Window, Timeout.InfiniteTimeSpan);
            }
        }
        if (over is not null) _log(over);
    }

    private static string Line(MessageID kind, Tally tally) => string.Create(CultureInfo.InvariantCulture,
        $"slow requests: {tally.Count} {kind} ({(ushort)kind}) waited over {Threshold.TotalMilliseconds:0} ms from arrival to answer in a second, the longest {tally.Longest.TotalMilliseconds:0} ms");

    /// <summary>Writes the line of every kind whose second is over (every kind, when <paramref name="all"/>), and looks again when the next one's is.</summary>
    public void Flush(bool all = false)
    {
        var lines = new List<string>();
        lock (_open)
        {
            var now = _clock();
            TimeSpan? next = null;
            foreach (var (kind, tally) in _open.ToList())
            {
                var due = tally.Opened + Window;
                if (due > now && !all)
                {
                    if (next is null || due < next) next = due;
                    continue;
                }
                _open.Remove(kind);
                lines.Add(Line(kind, tally));
            }
            _scheduled = next is not null && _timer is not null && !_disposed;
            if (_scheduled) _timer!.Change(next!.Value - now, Timeout.InfiniteTimeSpan);
        }
        foreach (var line in lines) _log(line);
    }

    public void Dispose()
    {
        lock (_open) _disposed = true;
        _timer?.Dispose();
        Flush(all: true);
    }
}
