using System.Collections.Concurrent;
using System.Diagnostics;
using Encore.Engine.Nodes;

namespace Encore.Engine.Loop;

/// <summary>
/// The runtime's synchronization context: continuations posted from any thread run on the main thread in
/// the continuations phase of a frame. Work posted while a pass drains waits for the next frame's pass, or runs
/// sooner when a window backend idles out the rest of a frame through <see cref="RunPostedUntil"/>: a chain of
/// awaits that each finish quickly then takes one frame, not one frame per await. Work deferred to a later
/// frame (<see cref="PostNextFrame"/>, <see cref="PostAt"/>) never runs early.
/// An exception in one continuation is logged (with the node of the behaviour that started the chain)
/// and ends only that chain.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly Runtime _runtime;
    private readonly ConcurrentQueue<Work> _queue = new();
    private readonly List<Work> _nextFrame = new();
    private readonly List<(double Due, int Frame, Work Work)> _timers = new();
    private readonly object _gate = new();
    // Set by every Post, so an idle wait wakes for the work at once; only the idle wait resets it.
    private readonly ManualResetEventSlim _wake = new(false);

    internal MainThreadContext(Runtime runtime) => _runtime = runtime;

    private readonly record struct Work(SendOrPostCallback Callback, object? State, Behaviour? Origin);

    /// <summary>Continuations waiting to run, timers not counted.</summary>
    public int Pending => _queue.Count;

    public override SynchronizationContext CreateCopy() => this;

    public override void Post(SendOrPostCallback d, object? state)
    {
        _queue.Enqueue(new Work(d, state, OriginHere()));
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
        lock (_gate)
        {
            foreach (var w in _nextFrame) _queue.Enqueue(w);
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
                    _queue.Enqueue(_timers[i].Work);
                    _timers.RemoveAt(i--);
                }
            }
        }
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var w); i++) Run(w);
    }

    /// <summary>Below this much time left the idle wait stops sleeping and yields until the deadline: a sleep
    /// of whole milliseconds cannot end closer to it.</summary>
    private static readonly long FinishTicks = Stopwatch.Frequency / 1000;

    /// <summary>
    /// The idle end of a frame: runs posted work on the main thread as it arrives until the Stopwatch timestamp
    /// <paramref name="deadline"/>, sleeping in between, and returns at the deadline (at once when it has passed).
    /// Work is taken one item at a time with the clock read before each, so a chain that posts itself again runs
    /// until the deadline and no further; the rest waits for the next frame's pass. Next-frame work and timers stay
    /// where they are. Returns how many items ran.
    /// </summary>
    /// <summary>Runs the work posted so far without waiting for more; returns how many ran.</summary>
    internal int RunPosted()
    {
        int ran = 0;
        while (_queue.TryDequeue(out var w))
        {
            Run(w);
            ran++;
        }
        return ran;
    }

    internal int RunPostedUntil(long deadline)
    {
        int ran = 0;
        while (true)
        {
            long now = Stopwatch.GetTimestamp();
            if (now >= deadline) return ran;
            if (_queue.TryDequeue(out var w))
            {
                Run(w);
                ran++;
                continue;
            }
            // Reset before looking again: a Post after the look sets the signal and ends the wait below.
            _wake.Reset();
            if (!_queue.IsEmpty) continue;
            long left = deadline - now;
            int sleepMs = (int)((left - FinishTicks) * 1000 / Stopwatch.Frequency);
            if (sleepMs >= 1) _wake.Wait(sleepMs);
            else Thread.Yield();
        }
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
