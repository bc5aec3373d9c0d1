using Encore.Engine.Rendering;

namespace Encore.Engine.Particles;

public enum EmitterShape
{
    /// <summary>From the node's position along its forward axis.</summary>
    Point,
    /// <summary>From inside a sphere of <see cref="ParticleEmitter.ShapeRadius"/>, outwards in every direction.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleEmitter.ShapeRadius"/>, spreading up to <see cref="ParticleEmitter.ConeAngle"/> around the forward axis.</summary>
    Cone,
}

/// <summary><see cref="Count"/> particles at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>A colour at a point of a particle's life (0 born, 1 gone).</summary>
public readonly record struct ColorKey(float Time, Color Color);
