/*
 * Tests points and rays against a turned, scaled rectangle in the world XY plane, ignoring Z. Both
 * tests take the rectangle from WorldBox, worked out anew from the node on each read, and project
 * onto its axes so that it can be treated as an upright box centred on zero.
 */
using System.Numerics;

namespace Encore.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> in the node's own X and Y, turned and scaled with the node.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The rectangle in the world XY plane: centre, unit axes and half sizes.</summary>
    internal (Vector2 Center, Vector2 AxisX, Vector2 AxisY, Vector2 Half) WorldBox
    {
        get
        {
            var c = WorldCenter;
            var s = Node.LossyScale;
            var right = Node.Right;
            var up = Node.Up;
            var ax = new Vector2(right.X, right.Y);
            var ay = new Vector2(up.X, up.Y);
            // An axis pointing along Z leaves almost nothing in XY, and normalizing that would
            // give NaN, so a world axis stands in.
            ax = ax.LengthSquared() > 1e-12f ? Vector2.Normalize(ax) : Vector2.UnitX;
            ay = ay.LengthSquared() > 1e-12f ? Vector2.Normalize(ay) : Vector2.UnitY;
            // Abs keeps the half sizes positive under a mirrored scale: width 2 at scale -3 gives
            // 3.
            return (new Vector2(c.X, c.Y), ax, ay, new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) * 0.5f);
        }
    }

    internal override bool ContainsInPlane(Vector3 world)
    {
        var (c, ax, ay, h) = WorldBox;
        var d = new Vector2(world.X, world.Y) - c;
        return MathF.Abs(Vector2.Dot(d, ax)) <= h.X && MathF.Abs(Vector2.Dot(d, ay)) <= h.Y;
    }

    internal override bool Cast2D(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        var (c, ax, ay, h) = WorldBox;
        var o = origin - c;
        var lo = new Vector2(Vector2.Dot(o, ax), Vector2.Dot(o, ay));
        var ld = new Vector2(Vector2.Dot(direction, ax), Vector2.Dot(direction, ay));
        // Narrows the stretch of the ray that lies inside both pairs of edges. From (-5, 0) along
        // (1, 0) with half sizes of 1, X gives 4 to 6 and Y sets no limit, so the distance is 4.
        // Distances count in lengths of direction.
        float tMin = 0f, tMax = maxDistance;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 2; i++)
        {
            float p = i == 0 ? lo.X : lo.Y, d = i == 0 ? ld.X : ld.Y, e = i == 0 ? h.X : h.Y;
            if (MathF.Abs(d) < 1e-9f)
            {
                // A ray parallel to these edges misses if it starts outside them; otherwise they
                // set no limit, and the division is avoided.
                if (MathF.Abs(p) > e) { distance = 0f; normal = default; return false; }
                continue;
            }
            float t1 = (-e - p) / d, t2 = (e - p) / d;
            float s = -1f;
            // Travelling towards negative, the ray enters by the positive edge, so the normal's
            // sign flips.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) { distance = 0f; normal = default; return false; }
        }
        distance = tMin;
        // No axis was recorded when the ray starts inside, so the distance is 0 and the normal
        // faces back along the ray.
        normal = axis < 0 ? -direction : (axis == 0 ? ax : ay) * sign;
        return true;
    }
}
