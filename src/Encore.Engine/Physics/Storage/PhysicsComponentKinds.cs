/*
 * Declares, for each physics component, which properties are stored and under what names. Register
 * makes one ComponentKinds call per component, and each Add pairs a field name with a getter and a
 * setter. Shape and Capsule add the fields that related colliders share, then return the same
 * typed builder so the caller can chain its own.
 */
using Encore.Engine.Assets.Serialization;

namespace Encore.Engine.Physics.Storage;

/// <summary>
/// The stored fields of the physics components: colliders (3D and 2D) and character controllers (shape and trigger; the layer
/// is the node's) and navigation settings (not paths).
/// </summary>
internal sealed class PhysicsComponentKinds : IStoredKinds
{
    public void Register()
    {
        // The kind's name comes from nameof, so renaming the class changes the name it is
        // registered under, while the field names are literals that a property rename leaves
        // alone.
        ComponentKinds.Register<BoxCollider>(nameof(BoxCollider), f => Shape(f)
            .Add("size", c => c.Size, (c, v) => c.Size = v));
        ComponentKinds.Register<SphereCollider>(nameof(SphereCollider), f => Shape(f)
            .Add("radius", c => c.Radius, (c, v) => c.Radius = v));
        // A capsule has nothing beyond the shared fields, so the helper's result is the whole
        // list.
        ComponentKinds.Register<CapsuleCollider>(nameof(CapsuleCollider), f => Capsule(f));
        ComponentKinds.Register<CircleCollider2D>(nameof(CircleCollider2D), f => f
            .Add("isTrigger", c => c.IsTrigger, (c, v) => c.IsTrigger = v)
            .Add("offset", c => c.Offset, (c, v) => c.Offset = v)
            .Add("radius", c => c.Radius, (c, v) => c.Radius = v));
        ComponentKinds.Register<BoxCollider2D>(nameof(BoxCollider2D), f => f
            .Add("isTrigger", c => c.IsTrigger, (c, v) => c.IsTrigger = v)
            .Add("offset", c => c.Offset, (c, v) => c.Offset = v)
            .Add("size", c => c.Size, (c, v) => c.Size = v));
        // Velocity is not listed, so it is not among the stored fields. Mass goes through its
        // checking setter: a value of 0 is ignored and a new body keeps its mass of 1.
        ComponentKinds.Register<Rigidbody2D>(nameof(Rigidbody2D), f => f
            .Add("bodyType", c => c.BodyType, (c, v) => c.BodyType = v)
            .Add("mass", c => c.Mass, (c, v) => c.Mass = v)
            .Add("gravityScale", c => c.GravityScale, (c, v) => c.GravityScale = v));
        // Takes the capsule fields first, which the constraint on Capsule allows because the
        // controller is itself a CapsuleCollider.
        ComponentKinds.Register<CharacterController>(nameof(CharacterController), f => Capsule(f)
            .Add("stepOffset", c => c.StepOffset, (c, v) => c.StepOffset = v)
            .Add("slopeLimit", c => c.SlopeLimit, (c, v) => c.SlopeLimit = v)
            .Add("skinWidth", c => c.SkinWidth, (c, v) => c.SkinWidth = v)
            .Add("collisionMask", c => c.CollisionMask, (c, v) => c.CollisionMask = v));
        ComponentKinds.Register<NavAgent>(nameof(NavAgent), f => f
            .Add("speed", c => c.Speed, (c, v) => c.Speed = v)
            .Add("stoppingDistance", c => c.StoppingDistance, (c, v) => c.StoppingDistance = v)
            .Add("updateRotation", c => c.UpdateRotation, (c, v) => c.UpdateRotation = v));
        ComponentKinds.Register<NavArea>(nameof(NavArea), f => f
            .Add("center", c => c.Center, (c, v) => c.Center = v)
            .Add("size", c => c.Size, (c, v) => c.Size = v)
            .Add("cellSize", c => c.CellSize, (c, v) => c.CellSize = v)
            .Add("agentRadius", c => c.AgentRadius, (c, v) => c.AgentRadius = v)
            .Add("agentHeight", c => c.AgentHeight, (c, v) => c.AgentHeight = v)
            .Add("obstacleMask", c => c.ObstacleMask, (c, v) => c.ObstacleMask = v));
    }

    /// <summary>
    /// Generic in T rather than fixed to Collider, so that callers can go on to add properties of
    /// the concrete type, such as Size.
    /// </summary>
    private static ComponentFields<T> Shape<T>(ComponentFields<T> f) where T : Collider => f
        .Add("isTrigger", c => c.IsTrigger, (c, v) => c.IsTrigger = v)
        .Add("center", c => c.Center, (c, v) => c.Center = v);

    /// <summary>
    /// Builds on Shape, so a field added there reaches box, sphere, capsule and character
    /// controller alike, but not the 2D colliders, which list theirs separately.
    /// </summary>
    private static ComponentFields<T> Capsule<T>(ComponentFields<T> f) where T : CapsuleCollider => Shape(f)
        .Add("radius", c => c.Radius, (c, v) => c.Radius = v)
        .Add("height", c => c.Height, (c, v) => c.Height = v)
        .Add("direction", c => c.Direction, (c, v) => c.Direction = v);
}
