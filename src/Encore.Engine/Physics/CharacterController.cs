using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore.Engine.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it stops at solid colliders and slides along them, climbs
/// ledges up to <see cref="StepOffset"/> high while grounded, and reports whether it stands on something.
/// Other character controllers do not block it. Defaults suit a 2 m figure whose node sits at its feet.
/// </summary>
public sealed class CharacterController : CapsuleCollider
{
    private readonly List<(Collider collider, Vector3 normal, float depth)> _contacts = new();

    public CharacterController()
    {
        Center = new Vector3(0f, 1f, 0f);
        Radius = 0.4f;
        Height = 2f;
    }

    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Surfaces tilted up to this many degrees count as ground.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Contact closer than this counts as touching.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>Layers that block the controller.</summary>
    public int CollisionMask { get; set; } = Physics3D.AllLayers;

    /// <summary>True when the last move ended standing on a surface.</summary>
    public bool IsGrounded { get; private set; }

    public CollisionFlags LastFlags { get; private set; }

    /// <summary>How far the last move actually took the node.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Moves by <paramref name="delta"/> (world units), stopping at and sliding along solid colliders.</summary>
    public CollisionFlags Move(Vector3 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y) || !float.IsFinite(delta.Z)) return CollisionFlags.None;
        var start = Node.Position;
        var flags = CollisionFlags.None;
        var horizontal = new Vector3(delta.X, 0f, delta.Z);
        float lift = IsGrounded && horizontal.LengthSquared() > 1e-12f ? StepOffset : 0f;
        var pos = start;
        // Up by a step, across, then down again: a ledge no higher than the step is climbed, a wall is not.
        if (lift > 0f) pos = Sweep(pos, new Vector3(0f, lift, 0f), ref flags, CollisionFlags.Above, Phase.Lift);
        pos = Sweep(pos, horizontal, ref flags, CollisionFlags.Sides | CollisionFlags.Above, Phase.Across);
        pos = Sweep(pos, new Vector3(0f, delta.Y - lift, 0f), ref flags, CollisionFlags.Sides | CollisionFlags.Above | CollisionFlags.Below, Phase.Drop);
        Node.Position = pos;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        LastFlags = flags;
        Velocity = pos - start;
        return flags;
    }

    /// <summary>Moves in small steps, pushing the capsule out of whatever it enters; the push leaves the motion along the surface.</summary>
    private Vector3 Sweep(Vector3 pos, Vector3 motion, ref CollisionFlags flags, CollisionFlags noted, Phase phase)
    {
        float length = motion.Length();
        var world = Node.Runtime?.GetSystem<PhysicsWorld>();
        if (world is null) return pos + motion;
        int steps = Math.Max(1, (int)MathF.Ceiling(length / MathF.Max(0.01f, Radius * 0.25f)));
        var step = motion / steps;
        float groundCos = MathF.Cos(SlopeLimit * MathF.PI / 180f);
        for (int s = 0; s <= steps; s++)
        {
            if (s > 0) pos += step;
            for (int pass = 0; pass < 4; pass++)
            {
                _contacts.Clear();
                world.Contacts(ShapeAt(pos), Node, CollisionMask, _contacts, SkinWidth);   // its own body's colliders do not block it
                bool pushed = false;
                foreach (var (_, normal, depth) in _contacts)
                {
                    // Coming down, anything below (a floor, a ledge's edge) holds the capsule up rather than pushing it
                    // aside, so a stair's rim is stepped onto; lifting, a ceiling stops the lift.
                    bool holdsUp = phase == Phase.Drop && normal.Y > 0.1f;
                    var touched = normal.Y >= groundCos || holdsUp ? CollisionFlags.Below : normal.Y <= -groundCos ? CollisionFlags.Above : CollisionFlags.Sides;
                    flags |= touched & noted;
                    if (depth <= 0f) continue;
                    var push = phase switch
                    {
                        Phase.Lift => new Vector3(0f, MathF.Min(0f, normal.Y) * depth, 0f),
                        _ when holdsUp => new Vector3(0f, MathF.Min(depth / normal.Y, depth * 4f), 0f),
                        _ => normal * depth,
                    };
                    pos += push;
                    pushed = true;
                }
                if (!pushed) break;
            }
        }
        return pos;
    }

    private enum Phase { Lift, Across, Drop }

    private Shape ShapeAt(Vector3 worldPosition)
    {
        var offset = worldPosition - Node.Position;
        var s = WorldShape();
        return Shape.Capsule(s.A + offset, s.B + offset, s.Radius);
    }
}
