using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore.Engine.Physics;

/// <summary>
/// A flat shape on a node, lying in the node's own XY plane and on the node's layer, that the 2D queries of
/// <see cref="Physics2D"/> find while it is enabled on an active node. Shapes follow the node's position,
/// rotation and scale.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private static int _nextId;
    private bool _registered;

    internal int Id = Interlocked.Increment(ref _nextId);

    public bool IsTrigger { get; set; }

    /// <summary>The surface of the shape in contacts; none means <see cref="PhysicsMaterial2D.Default"/>.</summary>
    public PhysicsMaterial2D? SharedMaterial { get; set; }

    /// <summary>The body on the same node that moves the shape; a shape without one stays where its node is.</summary>
    public Rigidbody2D? AttachedRigidbody => Node.GetComponent<Rigidbody2D>() is { IsActiveAndEnabled: true } b ? b : null;

    /// <summary>Offset of the shape's centre in the node's own X and Y.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The shape's centre in world space.</summary>
    public Vector3 WorldCenter => Node.TransformPoint(new Vector3(Offset, 0f));

    /// <summary>Whether a world point that lies in the shape's plane is inside (or on) the shape.</summary>
    internal abstract bool ContainsInPlane(Vector3 world);

    /// <summary>Where a line in the world XY plane first meets the shape: the distance along the unit direction,
    /// and the outward normal there; a start inside the shape meets it at 0.</summary>
    internal abstract bool Cast2D(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal);

    protected override void OnEnable()
    {
        if (_registered) return;
        Physics2DWorld.For(Runtime).Add(this);
        _registered = true;
    }

    protected override void OnDisable()
    {
        if (!_registered) return;
        _registered = false;
        (NodeOrNull?.Runtime ?? Host)?.GetSystem<Physics2DWorld>()?.Remove(this);
    }

    protected override void OnCloned(Component source)
    {
        _registered = false;
        Id = Interlocked.Increment(ref _nextId);
    }
}

/// <summary>A circle of <see cref="Radius"/>, scaled by the larger of the node's X and Y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = Node.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    internal override bool ContainsInPlane(Vector3 world)
    {
        float r = WorldRadius;
        return Vector3.DistanceSquared(world, WorldCenter) <= r * r;
    }

    internal override bool Cast2D(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        var c = WorldCenter;
        var center = new Vector2(c.X, c.Y);
        float r = WorldRadius;
        var m = origin - center;
        float cc = Vector2.Dot(m, m) - r * r;
        distance = 0f;
        normal = default;
        if (cc <= 0f)
        {
            normal = -direction;
            return true;
        }
        float b = Vector2.Dot(m, direction);
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        distance = -b - MathF.Sqrt(disc);
        if (distance > maxDistance) return false;
        normal = Vector2.Normalize(origin + direction * distance - center);
        return true;
    }
}
