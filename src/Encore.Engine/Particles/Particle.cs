using System.Numerics;
using Encore.Engine.Rendering;

namespace Encore.Engine.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color StartColor;
    /// <summary>The colour now: the start colour times the colour over lifetime.</summary>
    public Color Color;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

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

/// <summary>The corners of camera-facing quads, for whatever draws particles.</summary>
public static class Billboard
{
    /// <summary>Writes the four corners (bottom left, bottom right, top right, top left) of a square of side
    /// <paramref name="size"/> centred at <paramref name="center"/>, facing a camera with the given right and up axes.</summary>
    public static void Corners(Vector3 center, float size, Vector3 cameraRight, Vector3 cameraUp, Span<Vector3> corners)
    {
        var r = cameraRight * (size / 2f);
        var u = cameraUp * (size / 2f);
        corners[0] = center - r - u;
        corners[1] = center + r - u;
        corners[2] = center + r + u;
        corners[3] = center - r + u;
    }
}
