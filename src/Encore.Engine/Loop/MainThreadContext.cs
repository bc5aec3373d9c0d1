using System.Collections.Concurrent;
using System.Diagnostics;
using Encore.Engine.Nodes;

namespace Encore.Engine.Loop;

/// <summary>
/// The runtime's synchronization context: continuations posted from any thread run on the main thread in
/// the continuations phase of a frame, or sooner when a window backend idles out the rest of a frame through
/// <see cref="RunPostedUntil"/>: a chain of awaits on work that finishes elsewhere then takes one frame, not one
/// frame per await. An <c>await Task.Yield()</c> that the main thread makes while a drain runs waits for the next
/// frame, so a loop of yields turns once a frame and the frame ends. Every drain is bounded by a count and a time
/// (<see cref="MaxPerPass"/>, <see cref="PassMilliseconds"/>; the idle end also by the frame's deadline and its
/// count over all its looks), so a chain of other posts ends the frame too; what a drain leaves waits, in order,
/// for the next one. Work deferred to a later frame (<see cref="PostNextFrame"/>, <see cref="PostAt"/>) never runs
/// early, and never late either: what the frame owes when its pass begins (next-frame work, then the timers that came
/// due) runs first, all of it, whatever the pass's time bound, which only ends the posts that keep arriving; a main
/// thread held up by a busy machine does not move it a frame on.
/// An exception in one continuation is logged (with the node of the behaviour that started the chain)
/// and ends only that chain.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly Runtime _runtime;
    private readonly ConcurrentQueue<Work> _queue = new();
    private readonly List<Work> _nextFrame = new();
    // The work deferred to this frame, taken from _nextFrame at its start and from the timers at its pass.
    private List<Work> _owed = new();
    private List<Work> _running = new();
    private readonly List<(double Due, int Frame, Work Work)> _timers = new();
    private readonly object _gate = new();
    // Set by every Post, so an idle wait wakes for the work at once; only the idle wait resets it.
    private readonly ManualResetEventSlim _wake = new(false);

    internal MainThreadContext(Runtime runtime) => _runtime = runtime;

    /// <summary>The most items one drain runs, and the most the idle end of one frame runs in all.</summary>
    public const int MaxPerPass = 10_000;

    /// <summary>The longest one drain of the continuations pass (or one look of the idle end) runs work for.</summary>
    public const int PassMilliseconds = 8;

    private static readonly long PassTicks = Stopwatch.Frequency * PassMilliseconds / 1000;

    // True while the main thread runs posted work: a yield it makes then is for the next frame.
    private bool _draining;

    /// <summary>The callbacks <c>Task.Yield</c> posts its continuation with (one for an awaiting async method, one
    /// for a plain continuation), learnt once by yielding to a context that only records them; a runtime that posts
    /// yields some other way leaves them to the bounds alone.</summary>
    private static readonly SendOrPostCallback?[] s_yields = YieldCallbacks();

    private sealed class Recording : SynchronizationContext
    {
        public SendOrPostCallback? Seen;
        public object? State;
        public override void Post(SendOrPostCallback d, object? state) => (Seen, State) = (d, state);
    }

    private static async Task YieldOnce() => await Task.Yield();

    private static SendOrPostCallback?[] YieldCallbacks()
    {
        var method = new Recording();
        var plain = new Recording();
        var previous = Current;
        try
        {
            SetSynchronizationContext(method);
            _ = YieldOnce();
            SetSynchronizationContext(plain);
            Task.Yield().GetAwaiter().UnsafeOnCompleted(static () => { });
        }
        finally { SetSynchronizationContext(previous); }
        // The recorded method goes on to its end here, so nothing is left waiting.
        method.Seen?.Invoke(method.State);
        return [method.Seen, plain.Seen];
    }

    private static bool IsYield(SendOrPostCallback d) => ReferenceEquals(d, s_yields[0]) || ReferenceEquals(d, s_yields[1]);

    // Items the idle end of this frame has run (RunPosted and RunPostedUntil), against MaxPerPass.
    private int _idleRan;

    private readonly record struct Work(SendOrPostCallback Callback, object? State, Behaviour? Origin);

    /// <summary>Continuations waiting to run, timers not counted.</summary>
    public int Pending => _queue.Count;

    public override SynchronizationContext CreateCopy() => this;

    public override void Post(SendOrPostCallback d, object? state)
    {
        var work = new Work(d, state, OriginHere());
        // A yield asks to let the frame go on: made while a drain runs, it waits for the next frame, not the drain's
        // next turn (other posts are results arriving, which the idle end takes as they come, within its bounds).
        if (_draining && IsYield(d) && _runtime.IsMainThread)
        {
            lock (_gate) _nextFrame.Add(work);
            return;
        }
        _queue.Enqueue(work);
        _wake.Set();
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (_runtime.IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    /// <summary>Runs <paramref name="action"/> in the next frame's continuations pass, never in the current one.</summary>
    internal void PostNextFrame(Action action)
    {
        var work = new Work(static s => ((Action)s!)(), action, OriginHere());
        lock (_gate) _nextFrame.Add(work);
    }

    /// <summary>Runs <paramref name="action"/> in the first pass of a later frame at which unscaled time reaches <paramref name="due"/>.</summary>
    internal void PostAt(double due, Action action)
    {
        var work = new Work(static s => ((Action)s!)(), action, OriginHere());
        lock (_gate) _timers.Add((due, _runtime.Clock.FrameCount, work));
    }

    /// <summary>Start of a frame: work deferred to "the next frame" becomes due.</summary>
    internal void BeginFrame()
    {
        _idleRan = 0;
        lock (_gate)
        {
            _owed.AddRange(_nextFrame);
            _nextFrame.Clear();
        }
    }

    internal void Drain()
    {
        lock (_gate)
        {
            if (_timers.Count > 0)
            {
                double now = _runtime.Clock.UnscaledTime;
                int frame = _runtime.Clock.FrameCount;
                for (int i = 0; i < _timers.Count; i++)
                {
                    if (_timers[i].Due > now || _timers[i].Frame >= frame) continue;
                    _owed.Add(_timers[i].Work);
                    _timers.RemoveAt(i--);
                }
            }
            (_running, _owed) = (_owed, _running);
        }
        RunOwed();
        RunQueued(Math.Min(_queue.Count, MaxPerPass), Stopwatch.GetTimestamp() + PassTicks);
    }

    /// <summary>Runs the work deferred to this frame, every item: what it defers in turn is for a later frame.</summary>
    private void RunOwed()
    {
        if (_running.Count == 0) return;
        bool outer = _draining;
        _draining = true;
        var previous = Current;
        if (!ReferenceEquals(previous, this)) SetSynchronizationContext(this);
        try
        {
            foreach (var w in _running) Run(w);
        }
        finally
        {
            _running.Clear();
            _draining = outer;
            if (!ReferenceEquals(previous, this)) SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs up to <paramref name="count"/> queued items, stopping once the Stopwatch timestamp
    /// <paramref name="until"/> passes (at least one runs); a yield the main thread makes meanwhile is for the next frame.</summary>
    private int RunQueued(int count, long until)
    {
        if (count <= 0) return 0;
        bool outer = _draining;
        _draining = true;
        // The work's own awaits come back here, whoever called the drain.
        var previous = Current;
        if (!ReferenceEquals(previous, this)) SetSynchronizationContext(this);
        int ran = 0;
        try
        {
            while (ran < count && _queue.TryDequeue(out var w))
            {
                Run(w);
                ran++;
                if (Stopwatch.GetTimestamp() >= until) break;
            }
        }
        finally
        {
            _draining = outer;
            if (!ReferenceEquals(previous, this)) SetSynchronizationContext(previous);
        }
        return ran;
    }

    /// <summary>Below this much time left the idle wait stops sleeping and yields until the deadline: a sleep
    /// of whole milliseconds cannot end closer to it.</summary>
    private static readonly long FinishTicks = Stopwatch.Frequency / 1000;

    /// <summary>
    /// The idle end of a frame: runs posted work on the main thread as it arrives until the Stopwatch timestamp
    /// <paramref name="deadline"/>, sleeping in between, and returns at the deadline (at once when it has passed).
    /// Work is taken one item at a time with the clock read before each, so work that keeps arriving from other
    /// threads runs until the deadline and no further, and no more than <see cref="MaxPerPass"/> items in the frame;
    /// the rest waits for the next frame's pass. Next-frame work and timers stay where they are. Returns how many
    /// items ran.
    /// </summary>
    internal int RunPostedUntil(long deadline)
    {
        int ran = 0;
        while (true)
        {
            long now = Stopwatch.GetTimestamp();
            if (now >= deadline) return ran;
            bool spent = _idleRan >= MaxPerPass;
            if (!spent && !_queue.IsEmpty)
            {
                int one = RunQueued(1, deadline);
                ran += one;
                _idleRan += one;
                continue;
            }
            // Reset before looking again: a Post after the look sets the signal and ends the wait below. Once the
            // frame's count is spent, what is queued waits for the next frame and the wait only sleeps.
            _wake.Reset();
            if (!spent && !_queue.IsEmpty) continue;
            long left = deadline - now;
            int sleepMs = (int)((left - FinishTicks) * 1000 / Stopwatch.Frequency);
            if (sleepMs >= 1) _wake.Wait(sleepMs);
            else Thread.Yield();
        }
    }

    /// <summary>Runs the work posted so far without waiting for more, within the frame's idle count, for
    /// <see cref="PassMilliseconds"/> at most and not past <paramref name="deadline"/>; returns how many ran.</summary>
    internal int RunPosted(long deadline = long.MaxValue)
    {
        long until = Math.Min(deadline, Stopwatch.GetTimestamp() + PassTicks);
        int ran = RunQueued(Math.Min(_queue.Count, MaxPerPass - _idleRan), until);
        _idleRan += ran;
        return ran;
    }

    private void Run(in Work w)
    {
        var behaviours = _runtime.Behaviours;
        var previous = behaviours.Enter(w.Origin);
        try { w.Callback(w.State); }
        catch (Exception e)
        {
            string where = w.Origin?.NodeOrNull?.Path ?? "main thread";
            _runtime.Log.Error($"{where}: an awaited task failed: {e}");
        }
        finally { behaviours.Exit(previous); }
    }

    private Behaviour? OriginHere() => _runtime.IsMainThread ? _runtime.Behaviours.Current : null;
}
