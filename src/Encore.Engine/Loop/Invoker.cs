/*
 * Keeps a list of timed calls on behaviours and fires those that are due when Run is called. Add
 * looks the method up once and stores its receiver with a due time; Run checks that against the
 * scaled clock and calls through BehaviourRunner, which logs a throw so the pass goes on.
 * Destroying a behaviour cancels its entries.
 */
using Encore.Engine.Nodes;

namespace Encore.Engine.Loop;

/// <summary>Calls behaviour methods by name once, or repeatedly, on the scaled game clock.</summary>
public sealed class Invoker
{
    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = new();
    /// <summary>
    /// True during a pass, when Cancel only marks entries: removing them would shift the indexes
    /// Run is using.
    /// </summary>
    private bool _running;

    internal Invoker(Runtime runtime) => _runtime = runtime;

    private sealed class Entry
    {
        public required Behaviour Target;
        public required string Method;
        public required MethodCache.Receiver Receiver;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    internal void Add(Behaviour target, string method, float seconds, float repeat)
    {
        if (MethodCache.Parameterless(target.GetType(), method) is not { } receiver)
        {
            _runtime.Log.Error($"{target.Node.Path}: cannot invoke {target.GetType().Name}.{method}: no such parameterless method.");
            return;
        }
        _entries.Add(new Entry { Target = target, Method = method, Receiver = receiver, Due = _runtime.Clock.Time + Math.Max(0f, seconds), Repeat = repeat });
    }

    internal void Cancel(Behaviour target, string? method)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Target, target) && (method is null || e.Method == method)) e.Cancelled = true;
        if (!_running) _entries.RemoveAll(static e => e.Cancelled);
    }

    internal bool IsInvoking(Behaviour target, string? method)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (method is null || e.Method == method)) return true;
        return false;
    }

    internal void Run()
    {
        if (_entries.Count == 0) return;
        _running = true;
        double now = _runtime.Clock.Time;
        // Taken before the loop, so an entry added by a called method waits for the next Run, even
        // with zero delay.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            // A repeating invoke may be due several times after a long frame; each due time fires once.
            while (!e.Cancelled && e.Due <= now)
            {
                if (e.Target.IsDestroyed) { e.Cancelled = true; break; }
                // Settled before the call, so IsInvoking no longer counts a one-shot inside its
                // own method. With Due 1.0, Repeat 0.5 and now 2.1, it fires three times and
                // leaves Due at 2.5.
                if (e.Repeat > 0f) e.Due += e.Repeat; else e.Cancelled = true;
                _runtime.Behaviours.Call(e.Target, e.Receiver, static (b, r) => r.Call(b, null), e.Method);
            }
        }
        _running = false;
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
