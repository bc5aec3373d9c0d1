using System.Collections.Concurrent;
using Encore.Engine.Nodes;

namespace Encore.Engine.Loop;

/// <summary>
/// The runtime's synchronization context: continuations posted from any thread run on the main thread in
/// the continuations phase of a frame. Work posted while a pass drains waits for the next frame's pass.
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

    internal MainThreadContext(Runtime runtime) => _runtime = runtime;

    private readonly record struct Work(SendOrPostCallback Callback, object? State, Behaviour? Origin);

    /// <summary>Continuations waiting to run, timers not counted.</summary>
    public int Pending => _queue.Count;

    public override SynchronizationContext CreateCopy() => this;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue(new Work(d, state, OriginHere()));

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
        var behaviours = _runtime.Behaviours;
        for (int i = 0; i < count && _queue.TryDequeue(out var w); i++)
        {
            var previous = behaviours.Enter(w.Origin);
            try { w.Callback(w.State); }
            catch (Exception e)
            {
                string where = w.Origin?.NodeOrNull?.Path ?? "main thread";
                _runtime.Log.Error($"{where}: an awaited task failed: {e}");
            }
            finally { behaviours.Exit(previous); }
        }
    }

    private Behaviour? OriginHere() => _runtime.IsMainThread ? _runtime.Behaviours.Current : null;
}
