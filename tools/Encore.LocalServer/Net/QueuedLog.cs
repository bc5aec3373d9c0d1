using System.Globalization;
using System.Text;

namespace Encore.LocalServer.Net;

/// <summary>
/// Log lines taken off the caller's thread: <see cref="Write"/> only queues the line, and one thread of its own writes
/// the queue to the output in order, flushing whenever it has caught up. The server logs from inside request handling,
/// while it holds the world's one request gate, so a slow reader of the output (a pipe read by another process) must
/// never hold the world up. Past <c>bound</c> lines not yet written, lines are dropped and counted, and one line telling
/// how many went missing is written where they would have been. <see cref="Dispose"/> writes what is still queued.
/// </summary>
public sealed class QueuedLog : IDisposable
{
    /// <summary>Characters gathered before they are handed to the output in one write, so a full queue takes few writes.</summary>
    private const int ChunkChars = 32 * 1024;

    private readonly TextWriter _output;
    private readonly int _bound;
    private readonly TimeSpan _drainWait;
    private readonly object _gate = new();
    private readonly Thread _writer;
    private Queue<string> _pending = new();
    private Queue<string> _spare = new();
    // Under _gate: lines taken and not yet written (queued, and the batch being written), lines dropped since the
    // writer last took the queue, and whether the log is closing.
    private int _held;
    private long _dropped;
    private bool _closing;
    private bool _disposed;

    /// <param name="output">Where the lines go; written from the log's own thread only.</param>
    /// <param name="bound">Lines held at most (queued and being written); past it, lines are dropped and counted.</param>
    /// <param name="drainWait">How long <see cref="Dispose"/> waits for the queue to be written (default 5 s).</param>
    public QueuedLog(TextWriter output, int bound = 100_000, TimeSpan? drainWait = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentOutOfRangeException.ThrowIfLessThan(bound, 1);
        _output = output;
        _bound = bound;
        _drainWait = drainWait ?? TimeSpan.FromSeconds(5);
        // A background thread: an output that never takes its lines does not keep the process from ending.
        _writer = new Thread(WriteQueued) { IsBackground = true, Name = "log writer" };
        _writer.Start();
    }

    /// <summary>Queues one line and returns at once; never blocks on the output, never throws. A line past the bound, or after <see cref="Dispose"/>, is dropped.</summary>
    public void Write(string line)
    {
        lock (_gate)
        {
            if (_closing) return;
            if (_held >= _bound)
            {
                _dropped++;
                return;
            }
            _held++;
            _pending.Enqueue(line ?? "");
            // The writer waits only on an empty queue.
            if (_pending.Count == 1) Monitor.Pulse(_gate);
        }
    }

    /// <summary>Writes what is queued (waiting at most the drain wait for a stuck output), then returns; later lines are dropped.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = _closing = true;
            Monitor.Pulse(_gate);
        }
        _writer.Join(_drainWait);
    }

    private void WriteQueued()
    {
        var text = new StringBuilder();
        int written = 0;
        while (true)
        {
            Queue<string> batch;
            long dropped;
            lock (_gate)
            {
                _held -= written;
                // Room is made only here, so every line dropped since the last take came after every line queued now:
                // the count is written right after them.
                while (_pending.Count == 0 && _dropped == 0 && !_closing) Monitor.Wait(_gate);
                if (_pending.Count == 0 && _dropped == 0) return;
                batch = _pending;
                _pending = _spare;
                dropped = _dropped;
                _dropped = 0;
            }
            written = batch.Count;
            foreach (string line in batch)
            {
                text.Append(line).Append(_output.NewLine);
                if (text.Length >= ChunkChars) Put(text);
            }
            batch.Clear();
            if (dropped > 0) text.Append(dropped.ToString(CultureInfo.InvariantCulture)).Append(" log lines dropped: the output did not keep up").Append(_output.NewLine);
            Put(text);
            bool caughtUp;
            lock (_gate)
            {
                _spare = batch;
                caughtUp = _pending.Count == 0;
            }
            if (caughtUp) Try(_output.Flush);
        }
    }

    private void Put(StringBuilder text)
    {
        if (text.Length == 0) return;
        Try(() => _output.Write(text));
        text.Clear();
    }

    // An output that fails (closed, full disk) loses its lines; the log's thread lives on, as the server does.
    private static void Try(Action write)
    {
        try { write(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException) { }
    }
}
