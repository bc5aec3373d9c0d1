using System.Numerics;

namespace Encore.Engine.Physics;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/> (normalized on creation; zero stays zero).</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float length = direction.Length();
        Direction = length > 1e-12f && float.IsFinite(length) ? direction / length : Vector3.Zero;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>
    /// The ray through a screen point (pixels, origin top left) of a camera with the given view and projection
    /// matrices (row vectors: clip = world × view × projection, depth 0 at the near plane and 1 at the far one).
    /// </summary>
    public static Ray FromScreenPoint(Vector2 screenPoint, Vector2 screenSize, Matrix4x4 view, Matrix4x4 projection)
    {
        if (!Matrix4x4.Invert(view * projection, out var inverse) || screenSize.X <= 0 || screenSize.Y <= 0) return default;
        float x = 2f * screenPoint.X / screenSize.X - 1f;
        float y = 1f - 2f * screenPoint.Y / screenSize.Y;
        var near = Vector4.Transform(new Vector4(x, y, 0f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inverse);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, b - a);
    }
}

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Nodes.Node Node => Collider.Node;
}

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }
