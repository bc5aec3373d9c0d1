using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore.Engine.Physics;

/// <summary>
/// A shape on a node, on the node's layer, that raycasts and overlaps find while it is enabled on an active node.
/// A trigger reports enter / stay / exit to the behaviours of both nodes that implement the trigger handlers
/// (<see cref="ITriggerEnterHandler"/>, ...) on each fixed step; solid colliders that touch report collision
/// enter / stay / exit to nodes with collision handlers.
/// Shapes follow the node's position, rotation and scale.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _nextId;
    private bool _registered;

    internal int Id = Interlocked.Increment(ref _nextId);

    /// <summary>Whether the node had trigger or collision handlers at the last physics step.</summary>
    internal bool HearsTriggers, HearsCollisions;

    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape's centre in the node's own axes.</summary>
    public Vector3 Center { get; set; }

    internal abstract Shape WorldShape();

    protected override void OnEnable()
    {
        if (_registered) return;
        PhysicsWorld.For(Runtime).Add(this);
        _registered = true;
    }

    protected override void OnDisable()
    {
        if (!_registered) return;
        _registered = false;
        (NodeOrNull?.Runtime ?? Host)?.GetSystem<PhysicsWorld>()?.Remove(this);
    }

    protected override void OnCloned(Component source)
    {
        _registered = false;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>The largest of the node's world scale components, for radii.</summary>
    protected static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override Shape WorldShape() => Shape.Sphere(Node.TransformPoint(Center), Radius * MaxScale(Node.LossyScale));
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override Shape WorldShape()
    {
        var scale = Node.LossyScale;
        return Shape.Box(Node.TransformPoint(Center), Node.Rotation, Vector3.Abs(Size * scale) / 2f);
    }
}

/// <summary>A capsule along one of the node's axes: <see cref="Height"/> end to end, caps included.</summary>
public class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    /// <summary>0 for the X axis, 1 for Y, 2 for Z.</summary>
    public int Direction { get; set; } = 1;

    internal override Shape WorldShape()
    {
        var s = Vector3.Abs(Node.LossyScale);
        var axis = Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        float along = Direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = Direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float radius = Radius * across;
        float half = MathF.Max(0f, Height * along / 2f - radius);
        var center = Node.TransformPoint(Center);
        var dir = Vector3.Transform(axis, Node.Rotation);
        return Shape.Capsule(center - dir * half, center + dir * half, radius);
    }
}
