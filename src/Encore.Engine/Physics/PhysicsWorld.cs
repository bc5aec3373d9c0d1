using System.Collections.Concurrent;
using System.Numerics;
using Encore.Engine.Rendering;
using System.Reflection;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;

namespace Encore.Engine.Physics;

/// <summary>
/// The colliders of one runtime: answers raycasts and overlaps, and on each fixed step finds the pairs that
/// touch to report trigger enter / stay / exit and collision stay. Created when the first collider is enabled.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    private const BindingFlags MethodFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), bool> Receives = new();

    private readonly RegisteredList<Collider> _colliders = new();
    private readonly List<Collider> _active = new();
    private readonly List<(Vector3 min, Vector3 max)> _bounds = new();
    private readonly List<Shape> _shapes = new();
    private readonly List<bool> _wantsTouch = new();
    private Dictionary<(int, int), (Collider a, Collider b)> _touching = new();
    private Dictionary<(int, int), (Collider a, Collider b)> _touchingNext = new();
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
                var (cmin, cmax) = s.Bounds();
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

    public void Run(Runtime runtime)
    {
        _active.Clear();
        _bounds.Clear();
        _shapes.Clear();
        _wantsTouch.Clear();
        var items = _colliders.Begin();
        try
        {
            foreach (var c in items)
            {
                if (c is null || !c.IsActiveAndEnabled) continue;
                var s = c.WorldShape();
                _active.Add(c);
                _shapes.Add(s);
                _bounds.Add(s.Bounds());
                _wantsTouch.Add(NodeReceives(c, "OnCollisionStay"));
            }
        }
        finally { _colliders.End(); }

        _touchingNext.Clear();
        for (int i = 0; i < _active.Count; i++)
            for (int j = i + 1; j < _active.Count; j++)
            {
                var a = _active[i];
                var b = _active[j];
                if (ReferenceEquals(a.Node, b.Node)) continue;
                if (!a.IsTrigger && !b.IsTrigger && !_wantsTouch[i] && !_wantsTouch[j]) continue;
                if (!BoundsTouch(_bounds[i].min, _bounds[i].max, _bounds[j].min, _bounds[j].max)) continue;
                if (!Geometry.Overlaps(_shapes[i], _shapes[j])) continue;
                var key = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
                _touchingNext[key] = (a, b);
            }

        foreach (var (key, (a, b)) in _touchingNext)
        {
            bool trigger = a.IsTrigger || b.IsTrigger;
            if (!trigger) { Deliver(a, b, "OnCollisionStay", runtime); continue; }
            Deliver(a, b, _touching.ContainsKey(key) ? "OnTriggerStay" : "OnTriggerEnter", runtime);
        }
        foreach (var (key, (a, b)) in _touching)
            if (!_touchingNext.ContainsKey(key) && (a.IsTrigger || b.IsTrigger)) Deliver(a, b, "OnTriggerExit", runtime);

        (_touching, _touchingNext) = (_touchingNext, _touching);
    }

    private static void Deliver(Collider a, Collider b, string method, Runtime runtime)
    {
        if (!a.IsDestroyed && a.NodeOrNull is { IsDestroyed: false } na && NodeReceives(a, method)) na.SendMessage(method, b);
        if (!b.IsDestroyed && b.NodeOrNull is { IsDestroyed: false } nb && NodeReceives(b, method)) nb.SendMessage(method, a);
    }

    private static bool NodeReceives(Collider c, string method)
    {
        var node = c.NodeOrNull;
        if (node is null) return false;
        foreach (var comp in node.Components)
            if (comp is Behaviour && Receives.GetOrAdd((comp.GetType(), method), static k => k.Item1.GetMethod(k.Item2, MethodFlags) is not null))
                return true;
        return false;
    }
}
