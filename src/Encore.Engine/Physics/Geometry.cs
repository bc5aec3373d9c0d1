/*
 * Finds where a ray enters a sphere, capsule or box, whether two such shapes overlap, and which
 * way and how far one must move to leave the other. Round shapes are handled as a segment with a
 * radius, so a contact between two of them comes down to the closest points of their segments. Box
 * work is done in the box's own axes, where the faces are axis-aligned, and normals are turned
 * back to world space at the end. Two boxes get only a yes or no from a separating-axis test, with
 * no normal or depth. Nothing is stored between calls, so they can come in any order.
 */
using System.Numerics;
using Encore.Engine.Rendering;

namespace Encore.Engine.Physics;

/// <summary>Ray casts, distances and contacts between the collider shapes.</summary>
internal static class Geometry
{
    /// <summary>First entry of a ray (unit direction) into a shape within [0, maxDistance]; a ray starting inside does not hit.</summary>
    public static bool Raycast(in Shape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        bool hit = s.Kind switch
        {
            ShapeKind.Sphere => RaySphere(origin, dir, s.A, s.Radius, out distance, out normal),
            ShapeKind.Capsule => RayCapsule(origin, dir, s.A, s.B, s.Radius, out distance, out normal),
            _ => RayBox(s, origin, dir, out distance, out normal),
        };
        // The range is checked only here, so when a hit lies too far the out values still hold it
        // although the result is false.
        return hit && distance <= maxDistance;
    }

    /// <summary>
    /// Solves |m + d*t| = r for the nearer root, which needs d to be of unit length. From z = -5
    /// along +Z at a unit sphere on the origin: b = -5, cc = 24, disc = 1, so t = 5 - 1 = 4 and the
    /// normal is -Z.
    /// </summary>
    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t, out Vector3 n)
    {
        t = 0f; n = default;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) return false;          // starts inside
        if (b > 0f) return false;            // points away
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        n = Vector3.Normalize(o + d * t - c);
        return true;
    }

    /// <summary>
    /// Takes the earliest entry among the two end spheres and the side of the cylinder. An end
    /// sphere's surface inside the body can't win, because the side is then met sooner.
    /// </summary>
    private static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t, out Vector3 n)
    {
        t = 0f; n = default;
        if (SegmentPointDistanceSquared(a, b, o) <= r * r) return false;
        float best = float.PositiveInfinity;
        Vector3 bestN = default;
        if (RaySphere(o, d, a, r, out float ta, out var na) && ta < best) { best = ta; bestN = na; }
        if (RaySphere(o, d, b, r, out float tb, out var nb) && tb < best) { best = tb; bestN = nb; }
        var axis = b - a;
        float len = axis.Length();
        if (len > 1e-6f)
        {
            var u = axis / len;
            // The ray and the offset, with the parts along the axis removed: an infinite cylinder test.
            var m = o - a;
            var dp = d - u * Vector3.Dot(d, u);
            var mp = m - u * Vector3.Dot(m, u);
            float qa = Vector3.Dot(dp, dp), qb = Vector3.Dot(mp, dp), qc = Vector3.Dot(mp, mp) - r * r;
            float disc = qb * qb - qa * qc;
            // A ray along the axis has qa near 0 and can only enter through an end sphere, so the
            // division is skipped.
            if (qa > 1e-12f && disc >= 0f)
            {
                float tc = (-qb - MathF.Sqrt(disc)) / qa;
                float along = Vector3.Dot(m + d * tc, u);
                // The cylinder is infinite, so a hit beyond either end of the segment is dropped
                // and left to the end spheres.
                if (tc >= 0f && along >= 0f && along <= len && tc < best)
                {
                    best = tc;
                    var p = o + d * tc;
                    bestN = Vector3.Normalize(p - (a + u * along));
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best; n = bestN;
        return true;
    }

    /// <summary>
    /// Narrows the ray to the stretch between each pair of faces; the last pair entered gives the
    /// distance and the normal. With half extents of 1, a ray from local x = -3 along +X gets t1 =
    /// 2 and t2 = 4, so it hits at 2 with normal -X.
    /// </summary>
    private static bool RayBox(in Shape s, Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        t = 0f; n = default;
        var lo = s.ToLocal(o);
        var ld = Vector3.Transform(d, Quaternion.Conjugate(s.Axes));
        var h = s.HalfExtents;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(lo, i), di = Get(ld, i), hi = Get(h, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                // A ray parallel to this pair of faces never crosses them, so it either misses
                // outright or the pair sets no limit.
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float s1 = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s1 = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = s1; }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        // A start exactly on a face and heading inward has tMin = 0 and counts as a hit, unlike on
        // a sphere or capsule, where a start on the surface is refused.
        if (axis < 0 || tMin < 0f) return false;   // starts inside (or touches nothing in front)
        t = tMin;
        var local = Vector3.Zero;
        Set(ref local, axis, sign);
        n = s.ToWorldDirection(local);
        return true;
    }

    // ---- overlaps and contacts ----

    public static bool Overlaps(in Shape x, in Shape y)
    {
        // Contact refuses two boxes, so they need their own test. Shapes that just touch count as
        // overlapping on both routes.
        if (x.IsBox && y.IsBox) return BoxesOverlap(x, y);
        return Contact(x, y, out _, out float depth) && depth >= 0f;
    }

    /// <summary>
    /// For a sphere or capsule <paramref name="x"/> against any shape: the normal that pushes x out of y and how
    /// deep it is (negative when apart). False when x is a box (boxes are only tested with <see cref="Overlaps"/>).
    /// </summary>
    public static bool Contact(in Shape x, in Shape y, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = float.NegativeInfinity;
        if (x.IsBox)
        {
            if (y.IsBox) return false;
            // Swapped, the round shape comes first and the call goes only one level deep. The
            // depth is the same from either side, but the normal must be flipped to push x, not y.
            if (!Contact(y, x, out var n, out depth)) return false;
            normal = -n;
            return true;
        }
        if (!y.IsBox)
        {
            // Spheres pass through here too, so a sphere must hold the same point in A and B.
            ClosestSegmentSegment(x.A, x.B, y.A, y.B, out var p, out var q);
            var delta = p - q;
            float dist = delta.Length();
            // When the closest points coincide there is no direction between them, so up is used.
            // Radii of 0.5 each at distance 0.8 give depth 0.2; at 1.3 they give -0.3.
            normal = dist > 1e-6f ? delta / dist : Vector3.UnitY;
            depth = x.Radius + y.Radius - dist;
            return true;
        }
        // Segment against box: the segment point nearest the box.
        float t = NearestOnSegmentToBox(x.A, x.B, y);
        var sp = Vector3.Lerp(x.A, x.B, t);
        var local = y.ToLocal(sp);
        var h = y.HalfExtents;
        var clamped = Vector3.Clamp(local, -h, h);
        var gap = local - clamped;
        float d2 = gap.Length();
        if (d2 > 1e-6f)
        {
            normal = y.ToWorldDirection(gap / d2);
            depth = x.Radius - d2;
            return true;
        }
        // The segment runs inside the box: push out through the nearest face.
        float best = float.PositiveInfinity;
        var face = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            float li = Get(local, i), hi = Get(h, i);
            // Distances to the positive and negative face on this axis. On a tie the first one
            // tried wins, so a point at the centre of a cube is pushed along the box's +X.
            float up = hi - li, down = li + hi;
            if (up < best) { best = up; face = Vector3.Zero; Set(ref face, i, 1f); }
            if (down < best) { best = down; face = Vector3.Zero; Set(ref face, i, -1f); }
        }
        normal = y.ToWorldDirection(face);
        // The point must first reach the face and then clear it by the radius: 0.3 inside with
        // radius 0.5 gives 0.8.
        depth = x.Radius + best;
        return true;
    }

    private static float NearestOnSegmentToBox(Vector3 a, Vector3 b, in Shape box)
    {
        if (Vector3.DistanceSquared(a, b) < 1e-12f) return 0f;
        // Distance to a box is convex along a segment, so a ternary search finds its minimum.
        float lo = 0f, hi = 1f;
        // Each round keeps two thirds of the range, so 40 rounds leave about 1e-7 of the segment.
        for (int i = 0; i < 40; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (BoxDistanceSquared(box, Vector3.Lerp(a, b, m1)) <= BoxDistanceSquared(box, Vector3.Lerp(a, b, m2))) hi = m2;
            else lo = m1;
        }
        float t = (lo + hi) / 2f;
        // Where the segment passes through the box, prefer the point deepest inside it.
        if (BoxDistanceSquared(box, Vector3.Lerp(a, b, t)) < 1e-12f)
        {
            // Every point inside the box has distance 0, so the search may settle just under a
            // face. Nine even samples replace its result only where they lie deeper, which makes
            // the depth approximate for a segment passing through.
            float bestT = t, bestDepth = InsideDepth(box, Vector3.Lerp(a, b, t));
            for (int i = 0; i <= 8; i++)
            {
                float ti = i / 8f;
                float di = InsideDepth(box, Vector3.Lerp(a, b, ti));
                if (di > bestDepth) { bestDepth = di; bestT = ti; }
            }
            t = bestT;
        }
        return t;
    }

    /// <summary>
    /// Distance from p to the nearest face, negative outside the box.
    /// </summary>
    private static float InsideDepth(in Shape box, Vector3 p)
    {
        var l = box.ToLocal(p);
        var h = box.HalfExtents;
        return MathF.Min(MathF.Min(h.X - MathF.Abs(l.X), h.Y - MathF.Abs(l.Y)), h.Z - MathF.Abs(l.Z));
    }

    private static float BoxDistanceSquared(in Shape box, Vector3 p)
    {
        var l = box.ToLocal(p);
        var c = Vector3.Clamp(l, -box.HalfExtents, box.HalfExtents);
        return Vector3.DistanceSquared(l, c);
    }

    /// <summary>
    /// Two boxes are apart exactly when some axis separates them, and the candidates are the 3 face
    /// normals of each and the 9 cross products of their edges.
    /// </summary>
    private static bool BoxesOverlap(in Shape x, in Shape y)
    {
        Span<Vector3> ax = [x.ToWorldDirection(Vector3.UnitX), x.ToWorldDirection(Vector3.UnitY), x.ToWorldDirection(Vector3.UnitZ)];
        Span<Vector3> ay = [y.ToWorldDirection(Vector3.UnitX), y.ToWorldDirection(Vector3.UnitY), y.ToWorldDirection(Vector3.UnitZ)];
        var d = y.Center - x.Center;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(ax[i], x, ax, y, ay, d)) return false;
            if (Separated(ay[i], x, ax, y, ay, d)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ax[i], ay[j]);
                // Nearly parallel edges give a cross product close to zero, whose direction is
                // mostly rounding noise; the face normals already cover that case.
                if (axis.LengthSquared() > 1e-10f && Separated(axis, x, ax, y, ay, d)) return false;
            }
        return true;
    }

    /// <summary>
    /// Compares the centre distance along the axis with the sum of both half widths there. The axis
    /// needn't be unit length, as both sides grow with it. Half widths of 0.5 each and centres 1.2
    /// apart give 1.2 &gt; 1, a gap.
    /// </summary>
    private static bool Separated(Vector3 axis, in Shape x, ReadOnlySpan<Vector3> ax, in Shape y, ReadOnlySpan<Vector3> ay, Vector3 d)
    {
        float rx = x.HalfExtents.X * MathF.Abs(Vector3.Dot(ax[0], axis)) + x.HalfExtents.Y * MathF.Abs(Vector3.Dot(ax[1], axis)) + x.HalfExtents.Z * MathF.Abs(Vector3.Dot(ax[2], axis));
        float ry = y.HalfExtents.X * MathF.Abs(Vector3.Dot(ay[0], axis)) + y.HalfExtents.Y * MathF.Abs(Vector3.Dot(ay[1], axis)) + y.HalfExtents.Z * MathF.Abs(Vector3.Dot(ay[2], axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > rx + ry;
    }

    // ---- segments ----

    public static float SegmentPointDistanceSquared(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // The clamp keeps the nearest point on the segment, and a segment of no length uses a. For
        // a segment from x = 0 to 4 and p = (6, 3, 0), t = 1.5 becomes 1 and the result is 4 + 9 =
        // 13.
        float t = len2 < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.DistanceSquared(a + ab * t, p);
    }

    /// <summary>Closest points p on segment p1–q1 and q on segment p2–q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 p, out Vector3 q)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        // Segments shrunk to points are sorted out first, since a and e are divisors below.
        if (a <= 1e-12f && e <= 1e-12f) { p = p1; q = p2; return; }
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // The denominator vanishes for parallel segments, where many pairs are equally
                // close, so s starts at 0 and t follows from it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Pinning t to an end makes the earlier s stale, so s is worked out again for that
                // end point.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        p = p1 + d1 * s;
        q = p2 + d2 * t;
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>
    /// Changes one component and leaves the others, so callers start from a zero vector to get an
    /// axis direction.
    /// </summary>
    private static void Set(ref Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value; else if (i == 1) v.Y = value; else v.Z = value;
    }
}
