using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore.Engine.Rendering;

/// <summary>
/// Camera-facing quads a camera draws after its meshes and lines, blended over them: a particle emitter's live
/// particles. A source adds itself to its runtime's <see cref="RenderWorld"/> while it is enabled.
/// </summary>
public interface IParticleSource
{
    Node Node { get; }

    bool IsActiveAndEnabled { get; }

    ReadOnlySpan<Particle> Particles { get; }
}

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
