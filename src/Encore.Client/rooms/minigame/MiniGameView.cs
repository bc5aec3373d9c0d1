using System.Numerics;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Client.Rooms.MiniGame;

/// <summary>
/// The fruit-merge game's picture on the overlay's game canvas: a raw image, portrait and as tall as the canvas,
/// showing what the game's camera (the sibling "Camera") draws into a render texture of the image's size in
/// window pixels. Screens drawn over 3D would otherwise hide the game; this way it takes its place among them,
/// under the download bar. It also turns window pointer positions into the camera's pixels.
/// </summary>
public sealed class MiniGameView : Behaviour
{
    /// <summary>Width over height of the playfield.</summary>
    public const float Aspect = 9f / 16f;

    private RawImage? _image;
    private Camera? _camera;
    private RenderTexture? _texture;

    public Camera? Camera => _camera;

    public RenderTexture? Texture => _texture;

    protected override void Awake()
    {
        _image = Node.GetOrAddComponent<RawImage>();
        _image.RaycastTarget = false;
        _camera = Node.Parent?.Find("Camera")?.GetComponent<Camera>();
        Fit();
    }

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>Keeps the image portrait in its parent and the texture the image's size in window pixels.</summary>
    private void Fit()
    {
        if (_image is null || Node.Parent?.GetComponent<RectTransform>() is not { } parent) return;
        var rect = _image.RectTransform;
        var box = parent.Rect;
        float height = box.Height, width = height * Aspect;
        if (width > box.Width) (width, height) = (box.Width, box.Width / Aspect);
        var size = new Vector2(width, height);
        if (rect.AnchorMin != new Vector2(0.5f) || rect.AnchorMax != new Vector2(0.5f))
        {
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
            rect.Pivot = new Vector2(0.5f);
            rect.AnchoredPosition = Vector2.Zero;
        }
        if (rect.SizeDelta != size) rect.SizeDelta = size;

        var (min, max) = WindowBox();
        int w = (int)MathF.Round(max.X - min.X), h = (int)MathF.Round(max.Y - min.Y);
        if (w < 1 || h < 1 || _camera is null) return;
        if (_texture is null || _texture.Width != w || _texture.Height != h)
        {
            _texture?.Release();
            _texture = new RenderTexture(w, h) { Name = "MiniGame" };
        }
        _camera.TargetTexture = _texture;
        _camera.Rect = ViewportRect.Full;
        _image.Target = _texture;
    }

    /// <summary>The image's corners in window pixels, origin top left: (left, top) and (right, bottom).</summary>
    private (Vector2 Min, Vector2 Max) WindowBox()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        _image!.RectTransform.GetWorldCorners(corners);
        float screenHeight = Screen.Height;
        float x0 = MathF.Min(corners[0].X, corners[2].X), x1 = MathF.Max(corners[0].X, corners[2].X);
        float y0 = MathF.Min(corners[0].Y, corners[2].Y), y1 = MathF.Max(corners[0].Y, corners[2].Y);
        return (new Vector2(x0, screenHeight - y1), new Vector2(x1, screenHeight - y0));
    }

    /// <summary>A window pixel (origin top left) as a pixel of the camera's picture (origin top left).</summary>
    public Vector2 WindowToCamera(Vector2 window)
    {
        var (min, max) = WindowBox();
        var (w, h) = _camera?.SurfaceSize ?? (1, 1);
        float sx = max.X > min.X ? w / (max.X - min.X) : 1f, sy = max.Y > min.Y ? h / (max.Y - min.Y) : 1f;
        return new Vector2((window.X - min.X) * sx, (window.Y - min.Y) * sy);
    }

    /// <summary>A pixel of the camera's picture as a window pixel; the inverse of <see cref="WindowToCamera"/>.</summary>
    public Vector2 CameraToWindow(Vector2 camera)
    {
        var (min, max) = WindowBox();
        var (w, h) = _camera?.SurfaceSize ?? (1, 1);
        return new Vector2(min.X + camera.X * (max.X - min.X) / w, min.Y + camera.Y * (max.Y - min.Y) / h);
    }

    protected override void OnDestroy()
    {
        if (_camera is { } cam && ReferenceEquals(cam.TargetTexture, _texture)) cam.TargetTexture = null;
        _texture?.Release();
        _texture = null;
    }
}
