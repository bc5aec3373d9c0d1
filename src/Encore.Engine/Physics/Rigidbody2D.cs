using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore.Engine.Physics;

public enum RigidbodyType2D
{
    /// <summary>Falls, is pushed and pushes back.</summary>
    Dynamic,
    /// <summary>Moves only by its velocity; nothing pushes it.</summary>
    Kinematic,
    /// <summary>Never moves.</summary>
    Static,
}

/// <summary>
/// Makes the 2D colliders on its node move: on each fixed step gravity and contacts change <see cref="Velocity"/>
/// and the node's position follows it in the world XY plane (its depth stays). Bodies do not turn.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private bool _registered;
    private float _mass = 1f;

    public RigidbodyType2D BodyType { get; set; } = RigidbodyType2D.Dynamic;

    /// <summary>Kilograms; a non-positive or non-finite value is refused and the mass stays.</summary>
    public float Mass
    {
        get => _mass;
        set { if (value > 0f && float.IsFinite(value)) _mass = value; }
    }

    public Vector2 Velocity { get; set; }

    /// <summary>How much of the world's gravity pulls this body.</summary>
    public float GravityScale { get; set; } = 1f;

    internal float InverseMass => BodyType == RigidbodyType2D.Dynamic ? 1f / _mass : 0f;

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

    protected override void OnCloned(Component source) => _registered = false;
}
