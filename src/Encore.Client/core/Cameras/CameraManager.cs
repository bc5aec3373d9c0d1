/*
 * Looks up the game object's cameras by node path once and then forwards screen requests to them.
 * Create publishes the instance and Init fills the camera properties, so until Init has run every
 * setter silently does nothing. A camera that was not found stays null, and its setters skip it in
 * the same way. Blur requests pass to the renderer on the UI camera's node, which makes the
 * picture later and keeps the result.
 */
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// Finds the fixed cameras under the game object at start (the UI camera, the model camera that draws dolls
/// between screen layers, the background camera and the coffee-shop camera) and lets screens switch and place
/// them. Draw order by depth: background 1, coffee shop 3, model 4, UI 5.
/// </summary>
public sealed class CameraManager : BaseManager
{
    public const float OrthographicModelNear = -20f;
    public const float PerspectiveModelNear = 0.01f;

    public static CameraManager? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    private static readonly PerRuntime<CameraManager> s_instance = new();

    public Camera? UICamera { get; private set; }
    public Camera? ModelCamera { get; private set; }
    public Camera? UIBGCamera { get; private set; }
    public Camera? CoffeeCamera { get; private set; }
    public GaussianBlurRenderer? BlurRender { get; private set; }

    /// <summary>Never set: the cameras are found at once.</summary>
    public override bool IsLoad { get => false; set { } }

    public static CameraManager Create() => Instance = new CameraManager();

    public override Task<bool> Init()
    {
        var game = Game.Instance is { } g && g ? g.Node : null;
        UICamera = Find(game, "UICamera", 5);
        ModelCamera = Find(game, "UICamera/ModelCamera", 4);
        UIBGCamera = Find(game, "UICamera/CameraBG", 1);
        CoffeeCamera = Find(game, "CoffeeCamera", 3);
        // The coffee-shop camera starts with its node off, so it draws only after
        // EnableCoffeeCamera(true).
        CoffeeCamera?.Node.SetActive(false);
        BlurRender = UICamera?.GetComponent<GaussianBlurRenderer>();
        return Task.FromResult(true);
    }

    /// <summary>
    /// Returns null after logging an error when the node or its camera is missing, so Init still
    /// completes with the cameras it did find.
    /// </summary>
    private static Camera? Find(Node? game, string path, float depth)
    {
        var camera = game?.Find(path)?.GetComponent<Camera>();
        if (camera is null) Log.Error($"CameraManager: the game object has no camera at \"{path}\"");
        else camera.Depth = depth;
        return camera;
    }

    public override void Destroy()
    {
        // Clears the slot only if it still holds this manager, so destroying an older one leaves a
        // newer instance in place.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void AddBlurRawImage(E_UItype type, RawImage image) => BlurRender?.AddRawImage(type, image);

    /// <summary>
    /// The callback runs once the blur is finished, not inside this call; without a blur renderer
    /// it does not run.
    /// </summary>
    public void EnablePostBlur(E_UItype type, Action? ac) => BlurRender?.EnableBlur(type, ac);

    /// <summary>
    /// Null until the first blur finishes; the next blur releases this texture, so read it afresh
    /// instead of keeping it.
    /// </summary>
    public RenderTexture? BlurTexture => BlurRender?.RenderTex;

    public void SetModelCamereSzie(float size) { if (ModelCamera is { } c) c.OrthographicSize = size; }

    public void SetModelCameraSPosition(Vector3 wPos) { if (ModelCamera is { } c) c.Node.LocalPosition = wPos; }

    public void SetModelCameraRotation(Vector3 angle) { if (ModelCamera is { } c) c.Node.EulerAngles = angle; }

    /// <summary>
    /// Replaces the depth of 4 given in Init; for example, 6 puts the model camera above the UI
    /// camera at 5.
    /// </summary>
    public void SetModelCamereDepth(int depth) { if (ModelCamera is { } c) c.Depth = depth; }

    public void SetModelCameraFieldOfView(int view) { if (ModelCamera is { } c) c.FieldOfView = view; }

    /// <summary>
    /// Leaves the near plane as it is, whereas ChangeModelCameraProjection sets both together.
    /// </summary>
    public void SetModelCameraProjection(bool value) { if (ModelCamera is { } c) c.Orthographic = value; }

    public void SetModelCameraOffsetZ(float z)
    {
        if (ModelCamera is not { } c) return;
        var p = c.Node.LocalPosition;
        c.Node.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    public void ChangeUICameraModeCametaCleatrFlags(CameraClearFlags uiFlag, CameraClearFlags modFlag)
    {
        if (ModelCamera is { } m) m.ClearFlags = modFlag;
        if (UICamera is { } u) u.ClearFlags = uiFlag;
    }

    /// <summary>Orthographic with the near plane at -20 (dolls in front of the camera's plane still show), or
    /// perspective with the near plane at 0.01.</summary>
    public void ChangeModelCameraProjection(bool value)
    {
        if (ModelCamera is not { } c) return;
        c.Orthographic = value;
        c.NearClipPlane = value ? OrthographicModelNear : PerspectiveModelNear;
    }

    public void EnableUIModeCamera(bool v) { if (ModelCamera is { } c) c.Enabled = v; }

    public void EnableCoffeeCamera(bool v)
    {
        if (CoffeeCamera is not { } c) return;
        c.Node.SetActive(v);
        c.Enabled = v;
    }

    /// <summary>
    /// Takes a world position, unlike the model camera's setter, which writes the position relative
    /// to its parent.
    /// </summary>
    public void SetCoffeeCameraPosition(Vector3 wPos) { if (CoffeeCamera is { } c) c.Node.Position = wPos; }

    public void SetCoffeeCameraRotation(Vector3 angle) { if (CoffeeCamera is { } c) c.Node.EulerAngles = angle; }

    internal static void ResetInstance() => Instance = null;
}
