/*
 * Builds the field tables by which animators, particle emitters, colliders, navigation components
 * and audio sources are stored in node trees. Each table pairs a stored name with a getter and a
 * setter. Colliders take their common fields from Shape and Capsule, while bursts and colour keys
 * go through write and read helpers that lay out the bytes by hand. NodeTreeWriter writes a
 * component through its table, and NodeTreeReader looks each field up again by its stored name, so
 * names and byte layouts have to agree on both sides.
 */
using Encore.Engine.Animation;
using Encore.Engine.Audio;
using Encore.Engine.Particles;
using Encore.Engine.Physics;

namespace Encore.Engine.Assets.Serialization;

/// <summary>
/// The stored fields of the motion and sound components: animators (controller reference and speed),
/// particle emitters (every setting), colliders and character controllers (shape and trigger; the layer is the
/// node's), navigation settings (not paths) and audio sources (clip reference, volume, pitch, loop; not the
/// play position).
/// </summary>
internal static class MotionComponentKinds
{
    /// <summary>
    /// Reached through EngineComponentKinds.RegisterAll. The id is the class name, so renaming a
    /// class also changes the id: a tree stored under the former name makes the reader skip the
    /// component and report its kind as not registered. Renaming a field string has a similar
    /// effect: the stored value is skipped and the new component keeps the value it was created
    /// with.
    /// </summary>
    internal static void Register()
    {
        ComponentKinds.Register<Animator>(nameof(Animator), f => f
            .Add("controller", c => c.Controller, (c, v) => c.Controller = v)
            .Add("speed", c => c.Speed, (c, v) => c.Speed = v));
        // The two AddData entries bring their own byte layout, and their read half replaces the
        // whole list, so nothing the new emitter held in it before remains.
        ComponentKinds.Register<ParticleEmitter>(nameof(ParticleEmitter), f => f
            .Add("duration", c => c.Duration, (c, v) => c.Duration = v)
            .Add("looping", c => c.Looping, (c, v) => c.Looping = v)
            .Add("playOnAwake", c => c.PlayOnAwake, (c, v) => c.PlayOnAwake = v)
            .Add("rateOverTime", c => c.RateOverTime, (c, v) => c.RateOverTime = v)
            .AddData("bursts", WriteBursts, (c, r) => c.Bursts = ReadBursts(r))
            .Add("maxParticles", c => c.MaxParticles, (c, v) => c.MaxParticles = v)
            .Add("startLifetime", c => c.StartLifetime, (c, v) => c.StartLifetime = v)
            .Add("startSpeed", c => c.StartSpeed, (c, v) => c.StartSpeed = v)
            .Add("startSize", c => c.StartSize, (c, v) => c.StartSize = v)
            .Add("startColor", c => c.StartColor, (c, v) => c.StartColor = v)
            .AddData("colorOverLifetime", WriteColorKeys, (c, r) => c.ColorOverLifetime = ReadColorKeys(r))
            .Add("gravityModifier", c => c.GravityModifier, (c, v) => c.GravityModifier = v)
            .Add("shape", c => c.Shape, (c, v) => c.Shape = v)
            .Add("shapeRadius", c => c.ShapeRadius, (c, v) => c.ShapeRadius = v)
            .Add("coneAngle", c => c.ConeAngle, (c, v) => c.ConeAngle = v)
            .Add("seed", c => c.Seed, (c, v) => c.Seed = v));
        ComponentKinds.Register<BoxCollider>(nameof(BoxCollider), f => Shape(f)
            .Add("size", c => c.Size, (c, v) => c.Size = v));
        ComponentKinds.Register<SphereCollider>(nameof(SphereCollider), f => Shape(f)
            .Add("radius", c => c.Radius, (c, v) => c.Radius = v));
        ComponentKinds.Register<CapsuleCollider>(nameof(CapsuleCollider), f => Capsule(f));
        // Nine fields in all: two from Shape, three from Capsule and the four added here.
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
        ComponentKinds.Register<AudioSource>(nameof(AudioSource), f => f
            .Add("clip", c => c.Clip, (c, v) => c.Clip = v)
            .Add("volume", c => c.Volume, (c, v) => c.Volume = v)
            .Add("pitch", c => c.Pitch, (c, v) => c.Pitch = v)
            .Add("loop", c => c.Loop, (c, v) => c.Loop = v));
    }

    /// <summary>
    /// Generic over the concrete collider, not typed to Collider, so the result is still a
    /// ComponentFields of that type and the caller can chain fields only that type has.
    /// </summary>
    private static ComponentFields<T> Shape<T>(ComponentFields<T> f) where T : Collider => f
        .Add("isTrigger", c => c.IsTrigger, (c, v) => c.IsTrigger = v)
        .Add("center", c => c.Center, (c, v) => c.Center = v);

    /// <summary>
    /// Builds on Shape, so a field added there reaches capsules and character controllers too.
    /// </summary>
    private static ComponentFields<T> Capsule<T>(ComponentFields<T> f) where T : CapsuleCollider => Shape(f)
        .Add("radius", c => c.Radius, (c, v) => c.Radius = v)
        .Add("height", c => c.Height, (c, v) => c.Height = v)
        .Add("direction", c => c.Direction, (c, v) => c.Direction = v);

    /// <summary>
    /// Layout: the count, then time and particle count for each burst. The count is stored as it
    /// is, without the offset by one that the list codec uses to mark null, so an empty list is a
    /// plain 0 and the list must not be null.
    /// </summary>
    private static void WriteBursts(ParticleEmitter e, ByteWriter w)
    {
        w.Count(e.Bursts.Count);
        foreach (var b in e.Bursts) { w.F32(b.Time); w.I32(b.Count); }
    }

    private static List<ParticleBurst> ReadBursts(ByteReader r)
    {
        // Each burst takes 8 bytes, a 4-byte float and a 4-byte integer, so 3 bursts need 24. The
        // check comes before the list is sized, so a damaged count cannot reserve a huge array.
        // The product is taken as a long because an int would overflow from 268,435,456 bursts on.
        int n = r.Count();
        if ((long)n * 8 > r.Remaining) throw new AssetFormatException($"{n} bursts do not fit in the data left");
        var list = new List<ParticleBurst>(n);
        // Arguments are evaluated from left to right, which keeps the reads in the order
        // WriteBursts wrote: time, then count.
        for (int i = 0; i < n; i++) list.Add(new ParticleBurst(r.F32(), r.I32()));
        return list;
    }

    private static void WriteColorKeys(ParticleEmitter e, ByteWriter w)
    {
        w.Count(e.ColorOverLifetime.Count);
        foreach (var k in e.ColorOverLifetime) { w.F32(k.Time); w.F32(k.Color.R); w.F32(k.Color.G); w.F32(k.Color.B); w.F32(k.Color.A); }
    }

    /// <summary>
    /// Mirrors WriteColorKeys: time, red, green, blue, alpha. NodeTreeReader compares the position
    /// afterwards with the field's stored length, so a change to one side alone ends in an
    /// AssetFormatException.
    /// </summary>
    private static List<ColorKey> ReadColorKeys(ByteReader r)
    {
        int n = r.Count();
        // Five floats of 4 bytes make 20 bytes a key, so 2 keys need 40.
        if ((long)n * 20 > r.Remaining) throw new AssetFormatException($"{n} colour keys do not fit in the data left");
        var list = new List<ColorKey>(n);
        for (int i = 0; i < n; i++) list.Add(new ColorKey(r.F32(), new Rendering.Color(r.F32(), r.F32(), r.F32(), r.F32())));
        return list;
    }
}
