using System.Numerics;
using Encore.Engine.Loop;
using Encore.Engine.Rendering;

namespace Encore.Engine.Physics;

/// <summary>
/// The 2D colliders of one runtime, apart from the 3D ones: answers ray and point queries against them.
/// Created when the first 2D collider or body is enabled; its fixed step moves the bodies (Physics2DWorld.Step.cs).
/// </summary>
public sealed partial class Physics2DWorld : IFrameSystem
{
    private readonly RegisteredList<Collider2D> _colliders = new();

    private Physics2DWorld() { }

    public static Physics2DWorld For(Runtime runtime) =>
        RuntimeSystems.GetOrAdd(runtime, FramePhase.FixedStep, static _ => new Physics2DWorld());

    /// <summary>2D colliders enabled on active nodes.</summary>
    public int Count => _colliders.Count;

    internal void Add(Collider2D c) => _colliders.Add(c);

    internal void Remove(Collider2D c) => _colliders.Remove(c);


    /// <summary>The nearest collider whose plane the 3D ray crosses inside its shape within the distance.</summary>
    public RaycastHit2D GetRayIntersection(Ray ray, float maxDistance, int layerMask)
    {
        var best = default(RaycastHit2D);
        if (!Valid(ray.Direction, maxDistance)) return best;
        var items = _colliders.Begin();
        try
        {
            foreach (var c in items)
            {
                if (!Usable(c, layerMask)) continue;
                var normal = c!.Node.Forward;
                float denom = Vector3.Dot(normal, ray.Direction);
                if (MathF.Abs(denom) < 1e-6f) continue;
                float t = Vector3.Dot(c.WorldCenter - ray.Origin, normal) / denom;
                if (t < 0f || t > maxDistance || (best.Hit && t >= best.Distance)) continue;
                var point = ray.GetPoint(t);
                if (c.ContainsInPlane(point)) best = new RaycastHit2D(c, point, new Vector2(-normal.X, -normal.Y), t);
            }
        }
        finally { _colliders.End(); }
        return best;
    }

    /// <summary>The nearest collider a line in the world XY plane meets within the distance (depth ignored).</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float maxDistance, int layerMask)
    {
        var best = default(RaycastHit2D);
        float length = direction.Length();
        if (!Valid(new Vector3(direction, 0f), maxDistance) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return best;
        direction /= length;
        var items = _colliders.Begin();
        try
        {
            foreach (var c in items)
            {
                if (!Usable(c, layerMask)) continue;
                if (c!.Cast2D(origin, direction, maxDistance, out float d, out var n) && (!best.Hit || d < best.Distance))
                {
                    var p = origin + direction * d;
                    best = new RaycastHit2D(c, new Vector3(p, c.WorldCenter.Z), n, d);
                }
            }
        }
        finally { _colliders.End(); }
        return best;
    }

    /// <summary>The first collider (in the order they were enabled) whose shape holds the point, depth ignored.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        var items = _colliders.Begin();
        try
        {
            foreach (var c in items)
            {
                if (!Usable(c, layerMask)) continue;
                if (c!.ContainsInPlane(new Vector3(point, c.WorldCenter.Z))) return c;
            }
        }
        finally { _colliders.End(); }
        return null;
    }

    private static bool Valid(Vector3 direction, float maxDistance) =>
        direction != Vector3.Zero && float.IsFinite(direction.X) && float.IsFinite(direction.Y) && maxDistance > 0f && !float.IsNaN(maxDistance);

    private static bool Usable(Collider2D? c, int layerMask) =>
        c is not null && c.IsActiveAndEnabled && (layerMask & (1 << c.Node.Layer)) != 0;
}
