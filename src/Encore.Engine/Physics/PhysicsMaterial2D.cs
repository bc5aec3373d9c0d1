using Encore.Engine.Assets.Serialization;

namespace Encore.Engine.Physics;

/// <summary>How a 2D collider's surface answers a contact: friction (0 slides, 1 grips) and bounciness (0 to 1).</summary>
public sealed class PhysicsMaterial2D : IStoredValue<PhysicsMaterial2D>
{
    public PhysicsMaterial2D(string name = "", float friction = 0.4f, float bounciness = 0f)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    public PhysicsMaterial2D(PhysicsMaterial2D source) : this(source.Name, source.Friction, source.Bounciness) { }

    public string Name { get; set; }
    public float Friction { get; set; }
    public float Bounciness { get; set; }

    /// <summary>What a collider without a material uses.</summary>
    public static readonly PhysicsMaterial2D Default = new("Default");

    static void IStoredValue<PhysicsMaterial2D>.Write(ByteWriter w, PhysicsMaterial2D m)
    {
        w.Str(m.Name);
        w.F32(m.Friction);
        w.F32(m.Bounciness);
    }

    static PhysicsMaterial2D IStoredValue<PhysicsMaterial2D>.Read(ByteReader r) => new(r.Str(), r.F32(), r.F32());
}
