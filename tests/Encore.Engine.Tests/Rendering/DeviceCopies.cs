using System.Numerics;
using Encore.Engine.Rendering;

namespace Encore.Engine.Tests.Rendering;

/// <summary>A stand-in GPU copy that notes its disposal.</summary>
public sealed class DeviceCopy : IDeviceResource
{
    public bool Disposed { get; private set; }

    public void Dispose() => Disposed = true;
}

/// <summary>Gives each mesh drawn a stand-in GPU copy, as a window's backend uploads one on first draw.</summary>
public sealed class UploadingSink : IRenderSink
{
    public List<DeviceCopy> Copies { get; } = new();

    public void BeginCamera(in CameraPass pass) { }

    public void DrawMesh(in CameraPass pass, Mesh mesh, in Matrix4x4 world, Material material, Renderer source)
    {
        if (mesh.Native is not null) return;
        var copy = new DeviceCopy();
        mesh.Native = copy;
        Copies.Add(copy);
    }

    public void DrawLine(in CameraPass pass, LineRenderer line, Material material) { }

    public void DrawParticles(in CameraPass pass, IParticleSource source) { }

    public void EndCamera(in CameraPass pass) { }
}
