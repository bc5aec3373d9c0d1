using System.Numerics;
using Encore.Engine.Rendering;

namespace Encore.Engine.Physics;

/// <summary>
/// Queries against the current runtime's colliders. Layer masks have a bit per node layer; by default
/// every layer but "Ignore Raycast" is hit. A zero distance or a zero direction hits nothing.
/// Triggers are hit like solid colliders.
/// </summary>
public static class Physics3D
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << 2);

    private static PhysicsWorld? World => Runtime.CurrentOrNull?.GetSystem<PhysicsWorld>();

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        return World?.Raycast(ray, out hit, maxDistance, layerMask) ?? false;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out _, maxDistance, layerMask);

    /// <summary>The first collider between two points.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(start, end - start), out hit, Vector3.Distance(start, end), layerMask);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World?.RaycastAll(ray, maxDistance, layerMask) ?? [];

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(new Ray(origin, direction), maxDistance, layerMask);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers) =>
        World?.OverlapSphere(center, radius, layerMask) ?? [];
}
