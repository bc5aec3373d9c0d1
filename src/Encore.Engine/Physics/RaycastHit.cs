/*
 * Holds one ray hit as an immutable value; on a default hit Node throws, because Collider is null.
 */
using System.Numerics;

namespace Encore.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Nodes.Node Node => Collider.Node;
}

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }
