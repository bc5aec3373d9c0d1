using System.Numerics;

namespace Encore.Engine.Rendering;

/// <summary>
/// Receives one frame of 3D drawing from <see cref="RenderWorld.Draw"/>: for each camera in depth order a
/// begin, its items (opaque, then transparent from back to front), and an end. The window backend draws them;
/// tests record them.
/// </summary>
public interface IRenderSink
{
    void BeginCamera(in CameraPass pass);

    void DrawMesh(in CameraPass pass, Mesh mesh, in Matrix4x4 world, Material material, Renderer source);

    void DrawLine(in CameraPass pass, LineRenderer line, Material material);

    /// <summary>The live particles of a source the camera sees, as camera-facing quads (after the other items).</summary>
    void DrawParticles(in CameraPass pass, IParticleSource source) { }

    void EndCamera(in CameraPass pass);
}

/// <summary>What a camera's pass needs: its matrices, where it draws, what it clears and the light it sees.</summary>
public readonly struct CameraPass
{
    public Camera Camera { get; init; }
    public Matrix4x4 View { get; init; }
    public Matrix4x4 Projection { get; init; }
    public Vector3 Eye { get; init; }
    public PixelRect Viewport { get; init; }
    public RenderTexture? Target { get; init; }
    public CameraClearFlags Clear { get; init; }
    public Color Background { get; init; }
    /// <summary>The direction light travels in (the light's forward axis); zero when there is no light.</summary>
    public Vector3 LightDirection { get; init; }
    public Color LightColor { get; init; }
    public Color Ambient { get; init; }
    /// <summary>The camera's enabled blur effect, if any.</summary>
    public BackgroundBlur? Blur { get; init; }
}

/// <summary>What the drawing backend offers beyond drawing: reading pictures back.</summary>
public interface IGraphicsDevice
{
    /// <summary>The pixels of a render texture, rows from the top.</summary>
    Texture2D ReadPixels(RenderTexture texture);
}
