using System.Collections.Concurrent;
using System.Reflection;
using Encore.Engine.Nodes;

namespace Encore.Engine.Loop;

/// <summary>
/// Carries out the behaviour lifecycle for one runtime: wakes, enables and disables behaviours as their
/// nodes change, keeps flat lists of those that update, and calls them in order each frame.
/// A behaviour that throws is logged with its node path; the others still run.
/// </summary>
public sealed class BehaviourRunner
{
    private readonly Runtime _runtime;
    private readonly SlotList _update = new(SlotKind.Update);
    private readonly SlotList _lateUpdate = new(SlotKind.LateUpdate);
    private readonly SlotList _fixedUpdate = new(SlotKind.FixedUpdate);
    private readonly List<Behaviour> _pendingStart = new();
    private static readonly ConcurrentDictionary<Type, Traits> TraitsByType = new();

    internal BehaviourRunner(Runtime runtime) => _runtime = runtime;

    private Behaviour? _current;        // set around single lifecycle calls, continuations and coroutine steps
    private Behaviour?[]? _passItems;   // during an update pass, the running behaviour is _passItems[_passIndex]:
    private int _passIndex = -1;        // an int store per call instead of a reference store (no write barrier)

    /// <summary>The behaviour whose code is running now, if any (so continuations it posts can be traced to it).</summary>
    public Behaviour? Current => _current ?? (_passItems is { } items && _passIndex >= 0 ? items[_passIndex] : null);

    /// <summary>Marks <paramref name="b"/> as running; returns what to hand to <see cref="Exit"/>.</summary>
    internal Behaviour? Enter(Behaviour? b)
    {
        var previous = _current;
        _current = b;
        return previous;
    }

    internal void Exit(Behaviour? previous) => _current = previous;

    public int UpdatingCount => _update.Live;

    /// <summary>Brings a behaviour's state in line with its node: Awake, OnEnable or OnDisable as needed.</summary>
    internal void Sync(Behaviour b)
    {
        var node = b.NodeOrNull;
        if (node is null || b.IsDestroyed) return;
        bool live = node.IsLive && ReferenceEquals(node.Runtime, _runtime);
        bool awake = live && node.ActiveInHierarchy;
        if (awake && !b.Awoken)
        {
            b.Awoken = true;
            b.Host = _runtime;
            Call(b, static x => x.CallAwake(), "Awake");
            if (b.IsDestroyed || !node.ActiveInHierarchy) return; // Awake may deactivate or destroy its node
        }
        bool run = awake && b.Enabled && node.ActiveInHierarchy && !b.IsDestroyed;
        if (run && !b.Running) Enable(b);
        else if (!run && b.Running)
        {
            Disable(b);
            if (!node.ActiveInHierarchy || !live) _runtime.Coroutines.StopAll(b);
        }
    }

    private void Enable(Behaviour b)
    {
        b.Running = true;
        var t = TraitsOf(b.GetType());
        if (t.Update) b.UpdateSlot = _update.Add(b);
        if (t.LateUpdate) b.LateUpdateSlot = _lateUpdate.Add(b);
        if (t.FixedUpdate) b.FixedUpdateSlot = _fixedUpdate.Add(b);
        if (!b.Started) _pendingStart.Add(b);
        Call(b, static x => x.CallOnEnable(), "OnEnable");
    }

    internal void Disable(Behaviour b)
    {
        if (!b.Running) return;
        b.Running = false;
        _update.Remove(ref b.UpdateSlot);
        _lateUpdate.Remove(ref b.LateUpdateSlot);
        _fixedUpdate.Remove(ref b.FixedUpdateSlot);
        Call(b, static x => x.CallOnDisable(), "OnDisable");
    }

    /// <summary>Final step of a destroy: OnDestroy for a behaviour that woke, then its invokes and coroutines end.</summary>
    internal void Destroyed(Behaviour b)
    {
        if (b.Running) Disable(b);
        if (b.Awoken) Call(b, static x => x.CallOnDestroy(), "OnDestroy");
        _runtime.Invoker.Cancel(b, null);
        _runtime.Coroutines.StopAll(b);
    }

    internal void RunStarts()
    {
        // Starts may enable more behaviours; those start in this pass too.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.Started || !b.Running || b.IsDestroyed) continue;
            b.Started = true;
            Call(b, static x => x.CallStart(), "Start");
        }
        _pendingStart.Clear();
    }

    internal void RunUpdate() => Run<UpdateCall>(_update);

    internal void RunLateUpdate() => Run<LateUpdateCall>(_lateUpdate);

    internal void RunFixedUpdate() => Run<FixedUpdateCall>(_fixedUpdate);

    // Struct callers let the JIT compile one specialised loop per pass with the call inlined.
    private interface IPassCall { static abstract void Call(Behaviour b); static abstract string Name { get; } }
    private struct UpdateCall : IPassCall { public static void Call(Behaviour b) => b.CallUpdate(); public static string Name => "Update"; }
    private struct LateUpdateCall : IPassCall { public static void Call(Behaviour b) => b.CallLateUpdate(); public static string Name => "LateUpdate"; }
    private struct FixedUpdateCall : IPassCall { public static void Call(Behaviour b) => b.CallFixedUpdate(); public static string Name => "FixedUpdate"; }

    // The hot loop of every frame: a direct call per behaviour, with the try block outside the loop so a
    // throwing behaviour is reported and the pass resumes after it.
    private void Run<TCall>(SlotList list) where TCall : struct, IPassCall
    {
        list.BeginIteration();
        int count = list.Count;
        var items = list.Items;
        int i = 0;
        Behaviour? running = null;
        var outerItems = _passItems;
        int outerIndex = _passIndex;
        _passItems = items;
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    // An add during the pass may grow the list into a new array, where later removals blank
                    // their slots; read the current one so a behaviour removed mid-pass gets no further call.
                    if (!ReferenceEquals(items, list.Items)) _passItems = items = list.Items;
                    var b = items[i];
                    if (b is null || !b.Started) continue;
                    _passIndex = i;
                    running = b;
                    TCall.Call(b);
                }
            }
            catch (Exception e)
            {
                if (running is not null) Report(running, TCall.Name, e);
                i++;
            }
        }
        _passItems = outerItems;
        _passIndex = outerIndex;
        list.EndIteration();
    }

    internal void Call(Behaviour b, Action<Behaviour> call, string what)
    {
        var previous = Enter(b);
        try { call(b); }
        catch (Exception e) { Report(b, what, e); }
        finally { Exit(previous); }
    }

    /// <summary>As <see cref="Call(Behaviour, Action{Behaviour}, string)"/>, with the state passed in, so a static
    /// callback needs no closure.</summary>
    internal void Call<TState>(Behaviour b, TState state, Action<Behaviour, TState> call, string what)
    {
        var previous = Enter(b);
        try { call(b, state); }
        catch (Exception e) { Report(b, what, e); }
        finally { Exit(previous); }
    }

    private void Report(Behaviour b, string what, Exception e) =>
        _runtime.Log.Error($"{b.NodeOrNull?.Path ?? "(detached)"} {b.GetType().Name}.{what} threw: {e}");

    private static Traits TraitsOf(Type type) => TraitsByType.GetOrAdd(type, static t => new Traits(
        Overrides(t, "Update"), Overrides(t, "LateUpdate"), Overrides(t, "FixedUpdate")));

    private static bool Overrides(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);

    private readonly record struct Traits(bool Update, bool LateUpdate, bool FixedUpdate);

    private enum SlotKind { Update, LateUpdate, FixedUpdate }

    /// <summary>An ordered list whose removals leave holes, closed by one compaction before the next pass.</summary>
    private sealed class SlotList(SlotKind kind)
    {
        public Behaviour?[] Items = new Behaviour?[64];
        public int Count;
        public int Live;
        private int _iterating;

        public int Add(Behaviour b)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count] = b;
            Live++;
            return Count++;
        }

        public void Remove(ref int slot)
        {
            if (slot < 0) return;
            Items[slot] = null;
            slot = -1;
            Live--;
        }

        public void BeginIteration()
        {
            if (_iterating == 0 && Live != Count) Compact();
            _iterating++;
        }

        public void EndIteration() => _iterating--;

        private void Compact()
        {
            int w = 0;
            for (int r = 0; r < Count; r++)
            {
                var b = Items[r];
                if (b is null) continue;
                if (w != r)
                {
                    Items[w] = b;
                    Items[r] = null;
                    switch (kind)
                    {
                        case SlotKind.Update: b.UpdateSlot = w; break;
                        case SlotKind.LateUpdate: b.LateUpdateSlot = w; break;
                        default: b.FixedUpdateSlot = w; break;
                    }
                }
                w++;
            }
            Count = w;
        }
    }
}
