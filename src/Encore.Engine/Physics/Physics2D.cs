using System.Numerics;
using Encore.Engine.Rendering;

namespace Encore.Engine.Physics;

/// <summary>
/// Queries against the current runtime's 2D colliders. Layer masks have a bit per node layer; by default every
/// layer but "Ignore Raycast" is met. A zero distance or a zero direction meets nothing. Triggers are met like
/// solid colliders.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << 2);

    private static Physics2DWorld? World => Runtime.CurrentOrNull?.GetSystem<Physics2DWorld>();

    /// <summary>A 3D ray (from a camera, say) against the flat colliders it passes through.</summary>
    public static RaycastHit2D GetRayIntersection(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World?.GetRayIntersection(ray, maxDistance, layerMask) ?? default;

    /// <summary>A line in the XY plane from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World?.Raycast(origin, direction, maxDistance, layerMask) ?? default;

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        World?.OverlapPoint(point, layerMask);
}
