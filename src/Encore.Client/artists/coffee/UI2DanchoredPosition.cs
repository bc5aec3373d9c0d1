using System.Numerics;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// The cup that follows the pointer over the coffee shop's stroke area. Each frame, while the primary button is
/// held, a ray from the coffee camera through the pointer arms the stroke when it hits the cup's collider and
/// disarms it when it hits nothing (another collider leaves it as it is); the cup picture shows while the button is
/// held and follows the pointer over the screen canvas.
/// </summary>
public sealed class UI2DanchoredPosition : Behaviour
{
    public const string CupName = "Coffee cup_B(Clone)";
    public const string WrongModeMessage = "请选择正确的相机模式!";

    public Canvas? canvas;
    public RectTransform? rectTransform;
    public Vector2 pos;
    public Engine.Rendering.IUiCamera? _camera;
    public RectTransform? canvasRectTransform;
    private LineRendererHandler? _stroke;
    private Image? _image;

    protected override void Start()
    {
        canvas = UIManager.Instance?.UIRoot?.Parent?.GetComponent<Canvas>() ?? Node.GetComponentInParent<Canvas>();
        rectTransform = Node.GetComponent<RectTransform>();
        _camera = canvas?.Node.GetComponent<Engine.Rendering.Camera>();
        canvasRectTransform = canvas?.Node.GetComponent<RectTransform>();
        _stroke = Node.GetComponent<LineRendererHandler>();
        _image = Node.GetComponent<Image>();
    }

    protected override void Update()
    {
        Rayy();
        FollowMouseMove();
    }

    /// <summary>Arms the stroke while the press lies on the cup.</summary>
    public void Rayy()
    {
        if (!Input.GetMouseButton(0) || _stroke is null) return;
        if (CameraManager.Instance?.CoffeeCamera is not { } camera) return;
        if (!Physics3D.Raycast(camera.ScreenPointToRay(Input.MousePosition), out var hit))
        {
            _stroke.Enabled = false;
            return;
        }
        if (hit.Node.Name != CupName) return;
        _stroke.restore = true;
        _stroke.Enabled = true;
    }

    /// <summary>The picture shows from press to release and stands under the pointer.</summary>
    public void FollowMouseMove()
    {
        if (Input.GetMouseButtonDown(0) && _image is not null) _image.Enabled = true;
        if (Input.GetMouseButtonUp(0) && _image is not null) _image.Enabled = false;
        if (canvas is null || rectTransform is null) return;
        var pointer = Input.MousePosition;
        switch (canvas.RenderMode)
        {
            case CanvasRenderMode.ScreenSpaceOverlay:
            case CanvasRenderMode.ScreenSpaceCamera:
                // Screen canvases are window pixels with +Y up; the pointer counts from the top left.
                var world = new Vector3(pointer.X, Screen.Height - pointer.Y, 0);
                pos = canvasRectTransform is null ? new Vector2(world.X, world.Y) : ToVector2(canvasRectTransform.Node.InverseTransformPoint(world));
                Node.Position = world;
                break;
            default:
                Log.Info(WrongModeMessage);
                break;
        }
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
