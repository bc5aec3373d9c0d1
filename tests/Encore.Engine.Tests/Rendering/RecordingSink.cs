/*
 * Stands in for a drawing device in tests by turning each call into text, in call order, so a test
 * can assert which camera drew which node. Meshes, matrices and materials are not recorded.
 */
using System.Numerics;
using Encore.Engine.Rendering;

namespace Encore.Engine.Tests.Rendering;

/// <summary>Writes each call of a frame's 3D drawing as a line: "begin Cam", "mesh Cam Cube", "end Cam".</summary>
public sealed class RecordingSink : IRenderSink
{
    /// <summary>
    /// Nothing here clears the list, so a sink reused for a second draw holds both draws' lines.
    /// </summary>
    public List<string> Calls { get; } = new();

    public void BeginCamera(in CameraPass pass) => Calls.Add($"begin {pass.Camera.Node.Name}");

    public void DrawMesh(in CameraPass pass, Mesh mesh, in Matrix4x4 world, Material material, Renderer source) =>
        Calls.Add($"mesh {pass.Camera.Node.Name} {source.Node.Name}");

    public void DrawLine(in CameraPass pass, LineRenderer line, Material material) => Calls.Add($"line {pass.Camera.Node.Name} {line.Node.Name}");

    public void DrawParticles(in CameraPass pass, IParticleSource source) =>
        Calls.Add($"particles {pass.Camera.Node.Name} {source.Node.Name} {source.Particles.Length}");

    public void EndCamera(in CameraPass pass) => Calls.Add($"end {pass.Camera.Node.Name}");
}
