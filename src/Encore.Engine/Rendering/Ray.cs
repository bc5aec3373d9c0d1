using System.Numerics;

namespace Encore.Engine.Rendering;

/// <summary>
/// A half line from <see cref="Origin"/> along <see cref="Direction"/>, normalized on creation. A zero or
/// non-finite direction stays zero, so a ray cast along it hits nothing.
/// </summary>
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
    /// The ray through a screen point (pixels, origin top left) of a view of <paramref name="screenSize"/> with the
    /// given view and projection matrices (row vectors: clip = world × view × projection). The origin is where the
    /// point unprojects at clip depth −1, which is on the near plane for <see cref="Camera"/>'s matrices, so for a
    /// camera this gives the same ray as <see cref="Camera.ScreenPointToRay"/>; with a 0..1 depth range it is the
    /// same line, starting a little in front of the near plane.
    /// </summary>
    public static Ray FromScreenPoint(Vector2 screenPoint, Vector2 screenSize, Matrix4x4 view, Matrix4x4 projection)
    {
        if (!Matrix4x4.Invert(view * projection, out var inverse) || screenSize.X <= 0 || screenSize.Y <= 0) return default;
        float x = 2f * screenPoint.X / screenSize.X - 1f;
        float y = 1f - 2f * screenPoint.Y / screenSize.Y;
        var near = Vector4.Transform(new Vector4(x, y, -1f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inverse);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, b - a);
    }
}
