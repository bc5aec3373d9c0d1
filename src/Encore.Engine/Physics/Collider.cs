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

    /// <summary>The node's <see cref="Node.ComponentsVersion"/> when the handlers were last looked up.</summary>
    internal int HandlersSeenAt = -1;

    private bool _isTrigger;

    public bool IsTrigger { get => _isTrigger; set => Reshape(ref _isTrigger, value); }

    private Vector3 _center;

    /// <summary>Offset of the shape's centre in the node's own axes.</summary>
    public Vector3 Center { get => _center; set => Reshape(ref _center, value); }

    // The world shape is worked out again only when the node has moved (its transform version) or a setting of
    // the shape changed, so colliders standing still cost a comparison per step.
    private Shape _shape;
    private (Vector3 Min, Vector3 Max) _bounds;
    private int _shapeVersion, _shapedAtVersion = -1, _shapedAtTransform;

    /// <summary>Rises when the shape's settings or the node's placement change; the physics step compares it with
    /// the value it saw last, to know whether the pairs found last time still stand.</summary>
    internal (int Shape, int Transform) ShapeStamp => (_shapeVersion, Node.TransformVersion);

    internal (int Shape, int Transform) SteppedStamp = (-1, -1);

    /// <summary>Stores a setting of the shape; a changed value has the world shape worked out again.</summary>
    protected void Reshape<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _shapeVersion++;
    }

    internal Shape WorldShape()
    {
        int transform = Node.TransformVersion;
        if (_shapedAtVersion != _shapeVersion || _shapedAtTransform != transform)
        {
            _shape = ComputeWorldShape();
            _bounds = _shape.Bounds();
            (_shapedAtVersion, _shapedAtTransform) = (_shapeVersion, transform);
        }
        return _shape;
    }

    /// <summary>World-aligned bounds of <see cref="WorldShape"/>.</summary>
    internal (Vector3 Min, Vector3 Max) WorldBounds()
    {
        WorldShape();
        return _bounds;
    }

    private protected abstract Shape ComputeWorldShape();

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
        _shapedAtVersion = -1;
        HandlersSeenAt = -1;
        SteppedStamp = (-1, -1);
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>The largest of the node's world scale components, for radii.</summary>
    protected static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set => Reshape(ref _radius, value); }

    private protected override Shape ComputeWorldShape() => Shape.Sphere(Node.TransformPoint(Center), Radius * MaxScale(Node.LossyScale));
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size { get => _size; set => Reshape(ref _size, value); }

    private protected override Shape ComputeWorldShape()
    {
        var scale = Node.LossyScale;
        return Shape.Box(Node.TransformPoint(Center), Node.Rotation, Vector3.Abs(Size * scale) / 2f);
    }
}

/// <summary>A capsule along one of the node's axes: <see cref="Height"/> end to end, caps included.</summary>
public class CapsuleCollider : Collider
{
    private float _radius = 0.5f, _height = 2f;
    private int _direction = 1;

    public float Radius { get => _radius; set => Reshape(ref _radius, value); }
    public float Height { get => _height; set => Reshape(ref _height, value); }
    /// <summary>0 for the X axis, 1 for Y, 2 for Z.</summary>
    public int Direction { get => _direction; set => Reshape(ref _direction, value); }

    private protected override Shape ComputeWorldShape()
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
