using System.Numerics;
using Encore.Engine.Rendering;
using System.Runtime.InteropServices;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;

namespace Encore.Engine.Physics;

/// <summary>
/// The colliders of one runtime: answers raycasts and overlaps, and on each fixed step finds the pairs that
/// touch to report trigger and collision enter / stay / exit through the handler interfaces
/// (<see cref="ITriggerEnterHandler"/>, ...). Created when the first collider is enabled.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    private readonly RegisteredList<Collider> _colliders = new();
    private readonly List<Collider> _active = new();
    private readonly List<(Vector3 Min, Vector3 Max)> _bounds = new();
    private readonly List<Shape> _shapes = new();
    private readonly List<bool> _wantsTouch = new();
    private readonly List<Collider> _lastActive = new();
    internal readonly List<NavArea> NavAreas = new();

    private PhysicsWorld() { }

    public static PhysicsWorld For(Runtime runtime) =>
        RuntimeSystems.GetOrAdd(runtime, FramePhase.FixedStep, static _ => new PhysicsWorld());

    /// <summary>Colliders enabled on active nodes.</summary>
    public int Count => _colliders.Count;

    internal void Add(Collider c) => _colliders.Add(c);

    internal void Remove(Collider c) => _colliders.Remove(c);

    // ---- queries ----

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (!ValidRay(ray, maxDistance)) return false;
        bool found = false;
        var items = _colliders.Begin();
        try
        {
            foreach (var c in items)
            {
                if (!Usable(c, layerMask)) continue;
                if (Geometry.Raycast(c!.WorldShape(), ray.Origin, ray.Direction, maxDistance, out float d, out var n)
                    && (!found || d < hit.Distance))
                {
                    hit = new RaycastHit(ray.GetPoint(d), n, d, c);
                    found = true;
                }
            }
        }
        finally { _colliders.End(); }
        return found;
    }

    /// <summary>Every collider the ray enters within the distance, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask)
    {
        if (!ValidRay(ray, maxDistance)) return [];
        var hits = new List<RaycastHit>();
        var items = _colliders.Begin();
        try
        {
            foreach (var c in items)
                if (Usable(c, layerMask) && Geometry.Raycast(c!.WorldShape(), ray.Origin, ray.Direction, maxDistance, out float d, out var n))
                    hits.Add(new RaycastHit(ray.GetPoint(d), n, d, c));
        }
        finally { _colliders.End(); }
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    /// <summary>Colliders that touch or lie inside the sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius)) return [];
        var probe = Shape.Sphere(center, radius);
        var found = new List<Collider>();
        var items = _colliders.Begin();
        try
        {
            foreach (var c in items)
                if (Usable(c, layerMask) && Geometry.Overlaps(probe, c!.WorldShape())) found.Add(c);
        }
        finally { _colliders.End(); }
        return found.ToArray();
    }

    /// <summary>Solid colliders touching a shape, with the normal pushing the shape out and the depth; triggers, character
    /// controllers and colliders on <paramref name="except"/> or below it are left out.</summary>
    internal void Contacts(in Shape shape, Node? except, int layerMask, List<(Collider collider, Vector3 normal, float depth)> results, float margin = 0f)
    {
        var (min, max) = shape.Bounds();
        var items = _colliders.Begin();
        try
        {
            foreach (var c in items)
            {
                if (!Usable(c, layerMask) || c!.IsTrigger || c is CharacterController || (except is not null && c.Node.IsChildOf(except))) continue;
                var s = c.WorldShape();
                var (cmin, cmax) = c.WorldBounds();
                if (!BoundsTouch(min - new Vector3(margin), max + new Vector3(margin), cmin, cmax)) continue;
                if (Geometry.Contact(shape, s, out var n, out float depth) && depth > -margin) results.Add((c, n, depth));
            }
        }
        finally { _colliders.End(); }
    }

    private static bool ValidRay(Ray ray, float maxDistance) =>
        ray.Direction != Vector3.Zero && maxDistance > 0f && !float.IsNaN(maxDistance)
        && float.IsFinite(ray.Origin.X) && float.IsFinite(ray.Origin.Y) && float.IsFinite(ray.Origin.Z);

    private static bool Usable(Collider? c, int layerMask) =>
        c is not null && c.IsActiveAndEnabled && (layerMask & (1 << c.Node.Layer)) != 0;

    private static bool BoundsTouch(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    // ---- fixed step: triggers and collisions ----

    /// <summary>A collider's place in the sweep: the low end of its bounds on X.</summary>
    private readonly record struct SweepEntry(float MinX, int Index) : IComparable<SweepEntry>
    {
        public int CompareTo(SweepEntry other) => MinX != other.MinX ? MinX.CompareTo(other.MinX) : Index.CompareTo(other.Index);
    }

    /// <summary>A touching pair, ordered by the colliders' ids so events come in the same order every run.</summary>
    private readonly record struct Pair(long Key, Collider A, Collider B) : IComparable<Pair>
    {
        public int CompareTo(Pair other) => Key.CompareTo(other.Key);
    }

    private enum Contact { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    private readonly List<SweepEntry> _sweep = new();
    // The touching pairs of this step and of the last, each sorted by key, so enters and exits come from one
    // walk of the two side by side.
    private List<Pair> _found = new();
    private List<Pair> _touching = new();

    /// <summary>Pairs the broad phase let through to be looked at when it last ran; for tests and benches.</summary>
    internal int PairsExamined { get; private set; }

    /// <summary>Steps on which the pairs were looked for again (for tests and benches).</summary>
    internal int PairSearches { get; private set; }

    public void Run(Runtime runtime)
    {
        _active.Clear();
        // The pairs found last step still stand when the same colliders are active, in the same order, and none
        // moved, changed its shape or gained or lost handlers: a room standing still costs no pair tests.
        bool changed = false;
        var items = _colliders.Begin();
        try
        {
            foreach (var c in items)
            {
                if (c is null || !c.IsActiveAndEnabled) continue;
                changed |= _active.Count >= _lastActive.Count || !ReferenceEquals(_lastActive[_active.Count], c);
                _active.Add(c);
                changed |= HandlersOf(c);
                var stamp = c.ShapeStamp;
                if (stamp != c.SteppedStamp) { c.SteppedStamp = stamp; changed = true; }
            }
        }
        finally { _colliders.End(); }
        changed |= _active.Count != _lastActive.Count;
        _lastActive.Clear();
        _lastActive.AddRange(_active);

        if (changed) FindPairs();
        else
        {
            _found.Clear();
            _found.AddRange(_touching);
        }

        int last = 0;
        foreach (var p in _found)
        {
            while (last < _touching.Count && _touching[last].Key < p.Key) last++;
            bool was = last < _touching.Count && _touching[last].Key == p.Key;
            if (p.A.IsTrigger || p.B.IsTrigger) Deliver(p.A, p.B, was ? Contact.TriggerStay : Contact.TriggerEnter, runtime);
            else
            {
                if (!was) Deliver(p.A, p.B, Contact.CollisionEnter, runtime);
                Deliver(p.A, p.B, Contact.CollisionStay, runtime);
            }
        }
        int now = 0;
        foreach (var p in _touching)
        {
            while (now < _found.Count && _found[now].Key < p.Key) now++;
            if (now < _found.Count && _found[now].Key == p.Key) continue;
            Deliver(p.A, p.B, p.A.IsTrigger || p.B.IsTrigger ? Contact.TriggerExit : Contact.CollisionExit, runtime);
        }

        (_touching, _found) = (_found, _touching);
    }

    // Sweep and prune on X: sorted by the low end of their bounds, each collider is tested only against those
    // that start before it ends, so colliders spread across a room are never compared.
    private void FindPairs()
    {
        _bounds.Clear();
        _shapes.Clear();
        _wantsTouch.Clear();
        _sweep.Clear();
        foreach (var c in _active)
        {
            var bounds = c.WorldBounds();
            _sweep.Add(new SweepEntry(bounds.Min.X, _shapes.Count));
            _shapes.Add(c.WorldShape());
            _bounds.Add(bounds);
            _wantsTouch.Add(c.HearsCollisions);
        }
        _found.Clear();
        PairsExamined = 0;
        PairSearches++;
        var sweep = CollectionsMarshal.AsSpan(_sweep);
        sweep.Sort();
        for (int s = 0; s < sweep.Length; s++)
        {
            int i = sweep[s].Index;
            float maxX = _bounds[i].Max.X;
            for (int t = s + 1; t < sweep.Length && sweep[t].MinX <= maxX; t++)
            {
                int j = sweep[t].Index;
                PairsExamined++;
                var a = _active[i];
                var b = _active[j];
                if (ReferenceEquals(a.Node, b.Node)) continue;
                if (!a.IsTrigger && !b.IsTrigger && !_wantsTouch[i] && !_wantsTouch[j]) continue;
                if (!BoundsTouch(_bounds[i].Min, _bounds[i].Max, _bounds[j].Min, _bounds[j].Max)) continue;
                if (!Geometry.Overlaps(_shapes[i], _shapes[j])) continue;
                if (a.Id > b.Id) (a, b) = (b, a);
                _found.Add(new Pair((long)a.Id << 32 | (uint)b.Id, a, b));
            }
        }
        CollectionsMarshal.AsSpan(_found).Sort();
    }

    // Looked up again when the node's components change, so contacts are delivered only to nodes that listen for
    // them; true when the answer changed.
    private static bool HandlersOf(Collider c)
    {
        int version = c.Node.ComponentsVersion;
        if (c.HandlersSeenAt == version) return false;
        c.HandlersSeenAt = version;
        bool triggers = false, collisions = false;
        var comps = c.Node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ITriggerEnterHandler or ITriggerStayHandler or ITriggerExitHandler) triggers = true;
            if (comps[i] is ICollisionEnterHandler or ICollisionStayHandler or ICollisionExitHandler) collisions = true;
        }
        bool changed = c.HearsTriggers != triggers || c.HearsCollisions != collisions;
        c.HearsTriggers = triggers;
        c.HearsCollisions = collisions;
        return changed;
    }

    private static void Deliver(Collider a, Collider b, Contact contact, Runtime runtime)
    {
        Deliver(a, b, contact, runtime.Log);
        Deliver(b, a, contact, runtime.Log);
    }

    /// <summary>Tells the behaviours on <paramref name="self"/>'s node; one that throws is logged and the rest,
    /// and the step, go on.</summary>
    private static void Deliver(Collider self, Collider other, Contact contact, Logger log)
    {
        if (self.IsDestroyed || self.NodeOrNull is not { IsDestroyed: false } node) return;
        if (contact <= Contact.TriggerExit ? !self.HearsTriggers : !self.HearsCollisions) return;
        var comps = node.ComponentSnapshot;
        for (int i = 0; i < comps.Length; i++)
        {
            if (comps[i] is not Behaviour { IsDestroyed: false } b) continue;
            try
            {
                switch (contact)
                {
                    case Contact.TriggerEnter when b is ITriggerEnterHandler h: h.OnTriggerEnter(other); break;
                    case Contact.TriggerStay when b is ITriggerStayHandler h: h.OnTriggerStay(other); break;
                    case Contact.TriggerExit when b is ITriggerExitHandler h: h.OnTriggerExit(other); break;
                    case Contact.CollisionEnter when b is ICollisionEnterHandler h: h.OnCollisionEnter(other); break;
                    case Contact.CollisionStay when b is ICollisionStayHandler h: h.OnCollisionStay(other); break;
                    case Contact.CollisionExit when b is ICollisionExitHandler h: h.OnCollisionExit(other); break;
                }
            }
            catch (Exception e) { log.Error($"{node.Path} {b.GetType().Name}.On{contact} threw: {e}"); }
        }
    }
}
