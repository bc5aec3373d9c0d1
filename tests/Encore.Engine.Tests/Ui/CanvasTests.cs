/*
 * Checks how canvases place, draw and hit-test their graphics, for screen overlays, camera
 * canvases and plates in the world. A test builds a small node tree with UiBuild, steps a
 * TestRuntime so the layout is current, and then inspects the layers and quads of UiSystem or
 * clicks through a UiDriver, which finds nodes by path. Screen points count pixels from the top
 * left with y downward, while canvas and world positions have y upward, so expected heights are
 * flipped.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Testing;

namespace Encore.Engine.Tests.Ui;

public class CanvasTests
{
    /// <summary>A camera looking down +Z from the origin: one world unit at depth 1 is 100 pixels, centred in 1280x720.</summary>
    private sealed class PinholeCamera : IUiCamera
    {
        /// <summary>
        /// Screen y grows downward, so world y is subtracted. The point (1, 0, 5) lands at x = 640
        /// + 1 / 5 · 100 = 660, and z is passed through as the depth.
        /// </summary>
        public Vector3 WorldToScreenPoint(Vector3 w) => new(640 + w.X / w.Z * 100, 360 - w.Y / w.Z * 100, w.Z);

        /// <summary>
        /// Undoes the projection with a direction whose z is 1: pixel (660, 360) gives (0.2, 0, 1),
        /// and five times that is the point (1, 0, 5) again.
        /// </summary>
        public Ray ScreenPointToRay(Vector2 s) => new(Vector3.Zero, new Vector3((s.X - 640) / 100, (360 - s.Y) / 100, 1));
    }

    [Theory]
    [InlineData(false, 10.4f, 1049.6f)]
    [InlineData(true, 10f, 1050f)]
    public void APixelPerfectCanvasPutsCornersOnWholePixels(bool pixelPerfect, float left, float top)
    {
        using var test = new TestRuntime(width: 1920, height: 1080);   // one canvas unit per pixel
        var root = UiBuild.Canvas(match: 0f);
        root.GetComponent<Canvas>()!.PixelPerfect = pixelPerfect;
        var image = UiBuild.Image("Dot", root, new Vector2(20, 20));
        var rt = image.RectTransform;
        // Anchored at the bottom left, the image has its top edge 1080 - 10.4 - 20 = 1049.6 pixels
        // from the top; snapping moves the corner to 10 and 1050.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(10.4f, 10.4f);
        test.Step();
        var ui = UiSystem.For(test.Runtime);
        ui.BuildQuads();
        var quad = Assert.Single(ui.Layers.Single().Quads);
        Assert.Equal(new Vector2(left, top), quad.P0, new Vector2Comparer(0.01f));
    }

    /// <summary>
    /// Adds a rectangle before it throws, which leaves a partly built mesh for the drawing code to
    /// discard.
    /// </summary>
    private sealed class Faulty : Graphic
    {
        protected internal override void Populate(Encore.Engine.Ui.Drawing.UiMeshBuilder mesh)
        {
            mesh.AddRect(RectTransform.Rect, new UiRect(0, 0, 1, 1), Color.White, null);
            throw new InvalidOperationException("broken");
        }
    }

    [Fact]
    public void AGraphicThatThrowsIsToldOnceAndNoLongerDrawn()
    {
        using var test = new TestRuntime();
        var root = UiBuild.Canvas(match: 0f);
        UiBuild.Image("Before", root, new Vector2(20, 20));
        UiBuild.Rect("Bad", root, new Vector2(20, 20)).AddComponent<Faulty>();
        UiBuild.Image("After", root, new Vector2(20, 20));
        var ui = UiSystem.For(test.Runtime);
        // Building five times would report five errors if the graphic were tried again after its
        // first failure.
        for (int i = 0; i < 5; i++) { test.Step(); ui.BuildQuads(); }
        var error = Assert.Single(test.Errors);
        Assert.Contains("Bad", error);
        Assert.Contains("broken", error);
        Assert.Equal(1, ui.FaultyGraphics);
        Assert.Equal(2, ui.Layers.Single().Quads.Count);   // its half-built quad went with it; the others still draw
    }

    [Fact]
    public void AWorldCanvasIsHitThroughItsCamera()
    {
        using var test = new TestRuntime();
        var plate = Node.Create("HeadPlate");
        var canvas = plate.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Camera = new PinholeCamera();
        plate.GetComponent<RectTransform>()!.SizeDelta = new Vector2(200, 100);
        plate.LocalPosition = new Vector3(1, 0, 5);
        plate.LocalScale = new Vector3(0.01f); // 200 units = 2 world units
        int clicks = 0;
        UiBuild.Button("Name", plate, new Vector2(200, 100)).OnClick.AddListener(() => clicks++);
        test.Step();

        var ui = new UiDriver(test);
        var centre = ui.CenterOf("HeadPlate/Name");
        Assert.Equal(new Vector2(660, 360), centre); // x = 640 + 1/5·100
        ui.Click("HeadPlate/Name");
        Assert.Equal(1, clicks);
        // Pixel (670, 350) meets the plate's plane at world (1.5, 0.5, 5). That is 0.5 right of
        // and above its centre, which at scale 0.01 becomes 50 units on each axis.
        Assert.True(UiSystem.For(test.Runtime).ScreenToLocal(canvas, plate, new Vector2(670, 350), out var local));
        Assert.Equal(new Vector2(50, 50), local, new Vector2Comparer(0.01f));
        Assert.Null(ui.Ui.Raycast(new Vector2(700, 360))); // past the plate's right edge (x 650..670)
    }

    [Fact]
    public void AWorldCanvasFollowsARealCamerasProjection()
    {
        using var test = new TestRuntime(width: 1280, height: 720);
        var camera = Node.Create("Camera").AddComponent<Camera>();
        camera.FieldOfView = 90f; // 360 pixels per unit of x / z in a 720-pixel-high window
        var plate = Node.Create("HeadPlate");
        var canvas = plate.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Camera = camera;
        plate.GetComponent<RectTransform>()!.SizeDelta = new Vector2(200, 100);
        plate.LocalPosition = new Vector3(1, 0, 5);
        plate.LocalScale = new Vector3(0.01f);
        int clicks = 0;
        UiBuild.Button("Name", plate, new Vector2(200, 100)).OnClick.AddListener(() => clicks++);
        test.Step();

        var ui = new UiDriver(test);
        Assert.Equal(new Vector2(712, 360), ui.CenterOf("HeadPlate/Name"), new Vector2Comparer(0.01f)); // 640 + 360 · 1/5
        ui.Click("HeadPlate/Name");
        Assert.Equal(1, clicks);

        // Moving just the camera must shift the hit area too, although nothing on the canvas
        // changed. The plate is now straight ahead, so its centre is at x = 640.
        camera.Node.LocalPosition = new Vector3(1, 0, 0);
        test.Step();
        Assert.Equal(new Vector2(640, 360), ui.CenterOf("HeadPlate/Name"), new Vector2Comparer(0.01f));
        // Before the move this point was on the plate, which then spanned x 640..784.
        Assert.Null(ui.Ui.Raycast(new Vector2(730, 360))); // the plate now spans x 568..712

        Node.Destroy(camera.Node);
        test.Step();
        Assert.Null(canvas.Camera);
    }

    [Fact]
    public void CanvasGroupsFadeAndCanLetThePointerThrough()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var canvas = UiBuild.Canvas();
        int clicks = 0;
        UiBuild.Button("Back", canvas, new Vector2(100, 100)).OnClick.AddListener(() => clicks++);
        var front = UiBuild.Image("Front", canvas, new Vector2(300, 300));
        var group = front.Node.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        test.Step();
        var ui = new UiDriver(test);
        Assert.Equal(0.5f, ui.Ui.Layers[0].Graphics.Single(g => g.Graphic == front).Alpha);
        Assert.False(ui.TryClick("Canvas/Back"));

        // The image is still drawn in front, but the pointer now passes through its group to the
        // button.
        group.BlocksRaycasts = false;
        ui.Click("Canvas/Back");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void OverlaysAreAboveCameraCanvasesWhateverTheirOrder()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var cam = UiBuild.Canvas("CameraCanvas", sortingOrder: 10);
        cam.GetComponent<Canvas>()!.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        UiBuild.Image("Under", cam, new Vector2(100, 100));
        var overlay = UiBuild.Canvas("Overlay", sortingOrder: -10);
        UiBuild.Image("Over", overlay, new Vector2(100, 100));
        test.Step();
        var ui = UiSystem.For(test.Runtime);
        // Layers are listed from back to front, so the overlay comes last even with order -10
        // against 10; the raycast below takes the frontmost.
        Assert.Equal(["CameraCanvas", "Overlay"], ui.Layers.Select(l => l.Canvas.Node.Name));
        Assert.Equal("Over", ui.Raycast(new Vector2(960, 540))!.Node.Name);
    }

    [Fact]
    public void ACopiedScreenHasItsOwnListenersAndLayout()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var canvas = UiBuild.Canvas();
        var template = new Node("Panel");
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 400);
        var img = template.AddComponent<Image>();
        var button = template.AddComponent<Button>();
        int templateClicks = 0;
        button.OnClick.AddListener(() => templateClicks++);
        var label = new Node("Label");
        label.SetParent(template, false);
        label.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 50);
        label.AddComponent<Text>().Content = "原来";

        var copy = Node.Instantiate(template, canvas);
        var copyButton = copy.GetComponent<Button>()!;
        // Listeners added in code stay with the template; a copied one would count the copy's
        // clicks as the template's.
        Assert.Equal(0, copyButton.OnClick.ListenerCount);
        Assert.Equal(1, button.OnClick.ListenerCount);
        // An unset target passes as well; what must not happen is a target that still points at
        // the template's image.
        Assert.Same(copy.GetComponent<Image>(), copyButton.TargetGraphic ?? copy.GetComponent<Image>());

        var copyText = copy.Find("Label")!.GetComponent<Text>()!;
        // Fills the template's glyphs before the copy's text changes, so a glyph list shared by
        // the two would give a wrong count below.
        _ = label.GetComponent<Text>()!.Glyphs.Count;
        copyText.Content = "新的文字";
        Assert.Equal(4, copyText.Glyphs.Count);
        Assert.Equal(2, label.GetComponent<Text>()!.Glyphs.Count);
        test.Step();
        int clicks = 0;
        copyButton.OnClick.AddListener(() => clicks++);
        new UiDriver(test).Click("Canvas/Panel(Clone)");
        Assert.Equal((1, 0), (clicks, templateClicks));
    }

    [Fact]
    public void ASliderFollowsThePointer()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var ui = new UiDriver(test);
        var canvas = UiBuild.Canvas();
        var sliderNode = UiBuild.Image("Slider", canvas, new Vector2(400, 40));
        var slider = sliderNode.Node.AddComponent<Slider>();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var fill = UiBuild.Rect("Fill", sliderNode.Node, Vector2.Zero).GetComponent<RectTransform>()!;
        slider.FillRect = fill;
        // Starts outside the slider's range, so a missing event cannot pass for a value.
        float changed = -1;
        slider.OnValueChanged.AddListener(v => changed = v);
        test.Step();
        var c = ui.CenterOf("Canvas/Slider");
        // The slider is 400 wide, so 100 right of its centre is 300 / 400 of the range 0 to 10, or
        // 7.5 before rounding.
        ui.ClickAt(c + new Vector2(100, 0)); // three quarters along
        Assert.Equal(8f, slider.Value);      // 7.5 rounds to 8
        Assert.Equal(8f, changed);
        Assert.Equal(0.8f, fill.AnchorMax.X, 4);
        // Ends 200 pixels beyond the left edge, where the value must stop at the minimum.
        ui.Drag(c, c - new Vector2(400, 0));
        Assert.Equal(0f, slider.Value);
    }
}

/// <summary>
/// Treats vectors no farther apart than the tolerance as equal, for positions that have passed
/// through scaling or projection. This equality is not transitive, so it suits assertions and not
/// dictionary keys.
/// </summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within tolerance of each other must share a hash, and a constant guarantees that for
    /// every such pair.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
