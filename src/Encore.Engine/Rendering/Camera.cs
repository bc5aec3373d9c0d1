using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore.Engine.Rendering;

/// <summary>
/// Draws the renderers whose layer is in <see cref="CullingMask"/>, seen from its node (looking along +Z, +Y up),
/// into its <see cref="Rect"/> of the screen or of <see cref="TargetTexture"/>. Cameras draw in order of
/// <see cref="Depth"/>, lowest first; cameras of equal depth in the order they were switched on.
/// Screen points are in pixels with the origin at the top left (as pointer positions are), and z is the
/// distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour, IUiCamera
{
    private RenderWorld? _world;

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the viewport's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The near plane; orthographic cameras may take a negative value to see behind their position.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public float Depth { get; set; }

    /// <summary>One bit per layer (<see cref="Nodes.Layers"/>); all layers by default.</summary>
    public int CullingMask { get; set; } = -1;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public ViewportRect Rect { get; set; } = ViewportRect.Full;

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The size of the surface the camera draws on: its target texture, or the screen.</summary>
    public (int Width, int Height) SurfaceSize
    {
        get
        {
            if (TargetTexture is { } t) return (t.Width, t.Height);
            var backend = (NodeOrNull?.Runtime ?? Engine.Runtime.CurrentOrNull)?.Backend;
            return backend is null ? (1280, 720) : (backend.ScreenWidth, backend.ScreenHeight);
        }
    }

    public PixelRect PixelRect
    {
        get
        {
            var (w, h) = SurfaceSize;
            return Rect.ToPixels(w, h);
        }
    }

    public int PixelWidth => PixelRect.Width;
    public int PixelHeight => PixelRect.Height;

    /// <summary>Width over height of the viewport in pixels.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? (float)r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to camera space: the inverse of the node's position and rotation (scale ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var node = Node;
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(node.Rotation) * Matrix4x4.CreateTranslation(node.Position);
            Matrix4x4.Invert(cameraToWorld, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space, depth mapped to -1 (near) .. 1 (far).</summary>
    public Matrix4x4 ProjectionMatrix => Projection(Orthographic, FieldOfView, OrthographicSize, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>A perspective camera cannot see at or behind its eye: its near plane is at least this far.</summary>
    public const float MinPerspectiveNear = 0.001f;

    public static Matrix4x4 Projection(bool orthographic, float fieldOfView, float orthographicSize, float aspect, float near, float far)
    {
        float depth = far - near;
        if (MathF.Abs(depth) < 1e-6f) depth = 1e-6f;
        if (orthographic)
        {
            float h = MathF.Max(orthographicSize, 1e-6f);
            return new Matrix4x4(
                1f / (h * aspect), 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / depth, 0,
                0, 0, -(far + near) / depth, 1);
        }
        near = MathF.Max(near, MinPerspectiveNear);
        depth = MathF.Max(far - near, 1e-6f);
        float f = 1f / MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179.9f) * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / depth, 1,
            0, 0, -2f * far * near / depth, 0);
    }

    // ---- conversions ----

    /// <summary>Viewport point (0..1, origin top left, z = distance in front) of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (1f - clip.Y / w) * 0.5f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + vp.X * r.Width, r.Y + vp.Y * r.Height, vp.Z);
    }

    /// <summary>The world point at viewport point (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = 1f - viewport.Y * 2f;
        Vector3 local;
        if (Orthographic) local = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, viewport.Z);
        else
        {
            float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
            local = new Vector3(nx * t * Aspect * viewport.Z, ny * t * viewport.Z, viewport.Z);
        }
        return Node.Position + Vector3.Transform(local, Node.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        float w = r.Width > 0 ? r.Width : 1, h = r.Height > 0 ? r.Height : 1;
        return ViewportToWorldPoint(new Vector3((screen.X - r.X) / w, (screen.Y - r.Y) / h, screen.Z));
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / Math.Max(1, r.Width), (screen.Y - r.Y) / Math.Max(1, r.Height), screen.Z);
    }

    /// <summary>The ray from the near plane through a viewport point: from the eye for perspective, along forward for orthographic.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport, Orthographic ? NearClipPlane : MathF.Max(NearClipPlane, MinPerspectiveNear)));
        if (Orthographic) return new Ray(origin, Node.Forward);
        var far = ViewportToWorldPoint(new Vector3(viewport, 1f));
        return new Ray(origin, far - Node.Position);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var vp = ScreenToViewportPoint(new Vector3(screen, 0f));
        return ViewportPointToRay(new Vector2(vp.X, vp.Y));
    }

    /// <summary>True when the layer is drawn by this camera.</summary>
    public bool SeesLayer(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;

    // ---- registry ----

    /// <summary>The enabled camera tagged "MainCamera" in the current runtime, or null.</summary>
    public static Camera? Main => Engine.Runtime.CurrentOrNull is { } rt ? RenderWorld.Of(rt).MainCamera : null;

    /// <summary>Enabled cameras of the current runtime, in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras =>
        Engine.Runtime.CurrentOrNull is { } rt ? RenderWorld.Of(rt).CamerasInOrder() : Array.Empty<Camera>();

    protected override void OnEnable()
    {
        _world = RenderWorld.Of(Runtime);
        _world.Add(this);
    }

    protected override void OnDisable()
    {
        _world?.Remove(this);
        _world = null;
    }
}
