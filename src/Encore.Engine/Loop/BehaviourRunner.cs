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

    /// <summary>The behaviour whose code is running now, if any (so continuations it posts can be traced to it).</summary>
    public Behaviour? Current { get; internal set; }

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

    internal void RunUpdate() => Run(_update, static b => b.CallUpdate(), "Update");

    internal void RunLateUpdate() => Run(_lateUpdate, static b => b.CallLateUpdate(), "LateUpdate");

    internal void RunFixedUpdate() => Run(_fixedUpdate, static b => b.CallFixedUpdate(), "FixedUpdate");

    private void Run(SlotList list, Action<Behaviour> call, string what)
    {
        list.BeginIteration();
        int count = list.Count;
        var items = list.Items;
        for (int i = 0; i < count; i++)
        {
            var b = items[i];
            if (b is null || !b.Started) continue;
            Current = b;
            try { call(b); }
            catch (Exception e) { Report(b, what, e); }
        }
        Current = null;
        list.EndIteration();
    }

    internal void Call(Behaviour b, Action<Behaviour> call, string what)
    {
        var previous = Current;
        Current = b;
        try { call(b); }
        catch (Exception e) { Report(b, what, e); }
        finally { Current = previous; }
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
