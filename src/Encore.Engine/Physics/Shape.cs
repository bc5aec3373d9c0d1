/*
 * Describes a collider as an immutable world-space value, which the physics queries test in place
 * of the collider itself. Each factory fills the fields its kind does not need with neutral
 * values, so Kind decides which ones carry meaning.
 */
using System.Numerics;

namespace Encore.Engine.Physics;

internal enum ShapeKind { Sphere, Capsule, Box }

/// <summary>
/// A collider in world space. Spheres and capsules are a segment (A to B; a point for spheres) swept by
/// <see cref="Radius"/>; boxes are oriented, with <see cref="Axes"/> mapping box space to world.
/// </summary>
internal readonly struct Shape
{
    public readonly ShapeKind Kind;
    public readonly Vector3 Center;
    public readonly Vector3 A, B;
    public readonly float Radius;
    public readonly Quaternion Axes;
    public readonly Vector3 HalfExtents;

    private Shape(ShapeKind kind, Vector3 center, Vector3 a, Vector3 b, float radius, Quaternion axes, Vector3 half)
    {
        Kind = kind; Center = center; A = a; B = b; Radius = radius; Axes = axes; HalfExtents = half;
    }

    public static Shape Sphere(Vector3 center, float radius) => new(ShapeKind.Sphere, center, center, center, radius, Quaternion.Identity, default);

    public static Shape Capsule(Vector3 a, Vector3 b, float radius) => new(ShapeKind.Capsule, (a + b) / 2f, a, b, radius, Quaternion.Identity, default);

    /// <summary>
    /// A and B collapse to the center and the radius is 0, so only Center, Axes and HalfExtents
    /// describe a box.
    /// </summary>
    public static Shape Box(Vector3 center, Quaternion axes, Vector3 half) => new(ShapeKind.Box, center, center, center, 0f, axes, half);

    public bool IsBox => Kind == ShapeKind.Box;

    /// <summary>World-aligned bounds, for cheap rejection.</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        if (!IsBox)
        {
            // Min and Max are taken per component, so A and B may come in either order.
            var r = new Vector3(Radius);
            return (Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
        }
        // Each row of m is a box axis in world space, so a world half-size adds up the absolute
        // share of all three. Half extents (1, 1, 1) turned 45° about Z give about (1.414, 1.414,
        // 1).
        var m = Matrix4x4.CreateFromQuaternion(Axes);
        var e = new Vector3(
            MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
            MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
            MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
        return (Center - e, Center + e);
    }

    /// <summary>
    /// The conjugate undoes the rotation only while Axes has unit length.
    /// </summary>
    public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Center, Quaternion.Conjugate(Axes));

    /// <summary>
    /// Rotates without adding Center, so it suits normals, not points.
    /// </summary>
    public Vector3 ToWorldDirection(Vector3 local) => Vector3.Transform(local, Axes);
}
