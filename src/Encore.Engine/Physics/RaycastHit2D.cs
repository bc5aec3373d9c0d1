using System.Numerics;

namespace Encore.Engine.Physics;

/// <summary>Where a 2D query met a collider; <see cref="Collider"/> is null when nothing was met.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector3 Point, Vector2 Normal, float Distance)
{
    public bool Hit => Collider is not null;

    public Nodes.Node? Node => Collider?.Node;
}
