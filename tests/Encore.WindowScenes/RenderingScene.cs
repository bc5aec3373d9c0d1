using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Raylib;
using Encore.Engine.Rendering;
using Encore.Testing;
using Encore.Engine.Assets;

namespace Encore.WindowScenes;

/// <summary>
/// A lit cube and a dressed doll seen by a perspective camera, an orthographic camera (negative near plane) over
/// a corner of the screen, and a small camera drawing into a render texture; the main camera has a camera canvas as
/// its backdrop (magenta bands at the top and bottom of the window). Saves "sharp.png", then switches the
/// blur on and saves "blurred.png", and saves the small camera's picture as "view.png". Prints where the cube's and
/// the corner sphere's centres land on the screen, one "name x y" line each, then how many blurs ran and whether
/// an early blur result is still the one drawn into.
/// </summary>
public static class RenderingScene
{
    public const int OverlayLayer = 8;

    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-scene").FullName;
        var backend = new RaylibBackend("Encore rendering check", 1280, 720);
        using var runtime = new Runtime(backend, new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false });
        runtime.AdoptThread();
        int errors = 0;
        runtime.Log.Written += e => { if (e.Level >= LogLevel.Error) errors++; };
        runtime.Scenes.Register("Rendering", _ => Build());
        runtime.Scenes.LoadScene("Rendering");

        BackgroundBlur? blur = null;
        RenderTexture? firstResult = null;
        for (int frame = 1; frame <= 24; frame++)
        {
            if (frame == 10)
            {
                ScreenCapture.CaptureScreenshot(Path.Combine(outputFolder, "sharp.png"));
                var view = runtime.Scenes.Find("ViewCamera")!.GetComponent<Camera>()!;
                ScreenCapture.CaptureCamera(view, t => t.SaveToFile(Path.Combine(outputFolder, "view.png")));
                var main = runtime.Scenes.Find("MainCamera")!.GetComponent<Camera>()!;
                var overlay = runtime.Scenes.Find("OverlayCamera")!.GetComponent<Camera>()!;
                Report("cube", main.WorldToScreenPoint(runtime.Scenes.Find("Cube")!.Position));
                Report("sphere", overlay.WorldToScreenPoint(runtime.Scenes.Find("Sphere")!.Position));
            }
            if (frame == 12)
            {
                blur = runtime.Scenes.Find("MainCamera")!.AddComponent<BackgroundBlur>();
                blur.Downsample = 1;
                blur.Iterations = 3;
                blur.Spread = 3f;
            }
            if (frame == 14) firstResult = blur!.Result;
            if (frame == 20) ScreenCapture.CaptureScreenshot(Path.Combine(outputFolder, "blurred.png"));
            runtime.Step();
        }
        Console.WriteLine($"blurs {blur?.BlurCount ?? 0}");
        // A steady blur keeps drawing into its first result rather than making a texture per frame.
        Console.WriteLine($"reused {firstResult is { IsReleased: false } && ReferenceEquals(firstResult, blur?.Result)}");
        runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return errors == 0 ? 0 : 1;
    }

    private static void Report(string name, Vector3 screen) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {screen.X:0} {screen.Y:0}"));

    private static void Build()
    {
        RenderSettings.AmbientLight = new Color(0.35f, 0.35f, 0.4f);
        var sun = Node.Create("Sun");
        sun.LocalEulerAngles = new Vector3(40, 30, 0);
        sun.AddComponent<Light>().Intensity = 0.9f;

        var camera = Node.Create("MainCamera");
        camera.Tag = "MainCamera";
        camera.LocalPosition = new Vector3(0, 1.6f, -6f);
        camera.LookAt(new Vector3(0, 1f, 0));
        var main = camera.AddComponent<Camera>();
        main.FieldOfView = 50f;
        main.BackgroundColor = new Color(0.12f, 0.14f, 0.2f);
        main.CullingMask = ~(1 << OverlayLayer);

        // The main camera's backdrop: a camera canvas with a magenta band along the top (seen in the sky) and one
        // along the bottom, which the ground, drawn after it by the same camera, covers.
        var backdrop = Node.Create("Backdrop");
        var canvas = backdrop.AddComponent<Encore.Engine.Ui.Canvas>();
        canvas.RenderMode = Encore.Engine.Ui.CanvasRenderMode.ScreenSpaceCamera;
        canvas.Camera = main;
        foreach (var (name, low, high) in new[] { ("Top", 0.92f, 1f), ("Bottom", 0f, 0.08f) })
        {
            var band = new Node(name);
            band.SetParent(backdrop, false);
            var rt = band.AddComponent<Encore.Engine.Ui.RectTransform>();
            (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta) = (new Vector2(0, low), new Vector2(1, high), Vector2.Zero);
            band.AddComponent<Encore.Engine.Ui.Image>().Color = new Color(1f, 0f, 1f);
        }

        var ground = Primitives.CreateNode(PrimitiveType.Plane, "Ground");
        var checker = new Texture2D(8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) checker.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(0.7f, 0.7f, 0.7f) : new Color(0.4f, 0.4f, 0.45f));
        checker.Bilinear = false;
        ground.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.Lit) { MainTexture = checker, MainTextureScale = new Vector2(4, 4) };
        Place(ground);

        var cube = Primitives.CreateNode(PrimitiveType.Cube, "Cube");
        cube.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.Lit) { Color = new Color(0.9f, 0.12f, 0.1f) };
        cube.LocalPosition = new Vector3(-1.6f, 0.9f, 0);
        cube.LocalEulerAngles = new Vector3(0, 35, 0);
        cube.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        Place(cube);

        var doll = TestDolls.Doll("Doll");
        doll.LocalPosition = new Vector3(1.4f, 0.05f, 0);
        doll.LocalEulerAngles = new Vector3(0, 180, 0);
        Place(doll);
        var avatar = doll.GetComponent<DollAvatar>()!;
        foreach (var part in TestDolls.Outfit(new Color(0.2f, 0.5f, 0.9f), new Color(0.25f, 0.25f, 0.3f))) avatar.Attach(part);
        doll.FindDeep("Bip001 L UpperArm")!.LocalEulerAngles = new Vector3(0, 0, -35);
        doll.FindDeep("Bip001 R UpperArm")!.LocalEulerAngles = new Vector3(0, 0, 60);

        var glass = Primitives.CreateNode(PrimitiveType.Quad, "Glass");
        glass.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.UnlitTransparent) { Color = new Color(0.3f, 1f, 0.6f, 0.35f) };
        glass.LocalPosition = new Vector3(0.2f, 1.2f, -1.5f);
        Place(glass);

        var stroke = Node.Create("Stroke").AddComponent<LineRenderer>();
        stroke.SetPositions([new Vector3(-3, 0.1f, -1), new Vector3(-1, 0.4f, -1.5f), new Vector3(1, 0.1f, -1.5f), new Vector3(3, 0.4f, -1)]);
        stroke.StartWidth = 0.05f;
        stroke.EndWidth = 0.15f;
        stroke.StartColor = new Color(1f, 0.9f, 0.1f);
        stroke.EndColor = new Color(1f, 0.5f, 0f);

        // A fountain of sparks above the doll, drawn as camera-facing quads.
        var sparks = Node.Create("Sparks");
        sparks.LocalPosition = new Vector3(0.2f, 2.6f, 0.5f);
        sparks.LocalEulerAngles = new Vector3(-90, 0, 0);
        var fountain = sparks.AddComponent<Encore.Engine.Particles.ParticleEmitter>();
        fountain.RateOverTime = 80f;
        fountain.StartLifetime = 0.6f;
        fountain.StartSpeed = 1.5f;
        fountain.StartSize = 0.08f;
        fountain.StartColor = new Color(1f, 0.85f, 0.3f);
        fountain.GravityModifier = 0.3f;

        // A corner view over the main one: orthographic, sees only its own layer, and with a negative near plane
        // it also sees the sphere placed behind it.
        var overlayNode = Node.Create("OverlayCamera");
        overlayNode.LocalPosition = new Vector3(100, 0, 2);
        var overlay = overlayNode.AddComponent<Camera>();
        overlay.Orthographic = true;
        overlay.OrthographicSize = 1f;
        overlay.NearClipPlane = -20f;
        overlay.FarClipPlane = 20f;
        overlay.Depth = 5;
        overlay.ClearFlags = CameraClearFlags.SolidColor;
        overlay.BackgroundColor = new Color(0.9f, 0.9f, 0.85f);
        overlay.CullingMask = 1 << OverlayLayer;
        overlay.Rect = new ViewportRect(0.72f, 0.05f, 0.25f, 0.3f);
        var sphere = Primitives.CreateNode(PrimitiveType.Sphere, "Sphere");
        sphere.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.Unlit) { Color = new Color(0.1f, 0.75f, 0.2f) };
        sphere.Layer = OverlayLayer;
        sphere.LocalPosition = new Vector3(100, 0, 0);
        sphere.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        Place(sphere);

        var viewNode = Node.Create("ViewCamera");
        viewNode.LocalPosition = new Vector3(-1.6f, 0.9f, -3f);
        var view = viewNode.AddComponent<Camera>();
        view.Depth = -1;
        view.TargetTexture = new RenderTexture(128, 128) { Name = "View" };
        view.CullingMask = ~(1 << OverlayLayer);
    }

    private static void Place(Node node) => Runtime.Current.Scenes.ActiveScene.AddRoot(node);
}
