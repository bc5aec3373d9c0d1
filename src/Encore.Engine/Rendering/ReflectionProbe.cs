namespace Encore.Engine.Rendering;

/// <summary>
/// A stand-in for captured reflections: it keeps its settings so scenes that carry one load and run, and
/// renders nothing (materials here have no reflective shading).
/// </summary>
public sealed class ReflectionProbe : Nodes.Behaviour
{
    public System.Numerics.Vector3 Size { get; set; } = new(10f, 10f, 10f);
    public int Importance { get; set; } = 1;
    public float Intensity { get; set; } = 1f;
    public int Resolution { get; set; } = 128;

    /// <summary>Counts the requests; returns the request number, as a render id.</summary>
    public int RenderProbe() => ++RenderRequests;

    public int RenderRequests { get; private set; }
}
