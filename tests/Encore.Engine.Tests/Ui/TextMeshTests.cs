/*
 * Checks what world text and raw images hand to the renderer. Each test builds a small scene,
 * steps the runtime, calls BuildQuads and inspects the quads in the UI system's layers, so no
 * pixels are compared. Quads describe the moment they were built, so a later change needs another
 * step and another build.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Testing;

namespace Encore.Engine.Tests.Ui;

public sealed class TextMeshTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WorldTextIsDrawnWhereItsCameraSeesItAlsoUnderAScreenCanvas(bool underScreenCanvas)
    {
        using var t = new TestRuntime();
        Node? screen = null;
        if (underScreenCanvas)
        {
            // A screen canvas scaled to its reference, holding a plain node: the text stays in the world.
            screen = Node.Create("Screen");
            screen.AddComponent<RectTransform>();
            screen.AddComponent<Canvas>();
            screen.AddComponent<CanvasScaler>();
        }
        // The camera and the text share the same parent, either none or the scaled canvas, so both
        // cases can expect the same place in the window.
        var eye = Node.Create("Eye", screen);
        eye.Position = new Vector3(0, 0, -10);
        var camera = eye.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        var node = Node.Create("Score", screen);
        // Taken from the camera's own position, which keeps the text 2 right, 1 up and 10 in front
        // of it whatever the parent does.
        node.Position = eye.Position with { Z = 0 } + new Vector3(2, 1, 0);
        var text = node.AddComponent<TextMesh>();
        text.Camera = camera;
        text.Text = "Score:12";
        text.CharacterSize = 0.01f;
        t.Step(2);

        var ui = UiSystem.For(t.Runtime);
        ui.BuildQuads();
        var glyphs = ui.Layers.SelectMany(l => l.Quads).Where(q => q.Kind == Engine.Ui.Drawing.UiQuadKind.Glyph).ToList();
        // One quad for each character of "Score:12", which has no spaces.
        Assert.Equal(8, glyphs.Count);
        // One world unit is 72 pixels (720 / 10); the text's centre lies 2 units right and 1 up of the window's.
        var centre = glyphs.Aggregate(Vector2.Zero, (s, q) => s + q.P0) / glyphs.Count;
        // The average is taken over one corner of each quad and not over true centres, hence the
        // tolerance around 784 and 288. Y grows downward here, so one unit up is subtracted.
        Assert.InRange(centre.X, 640 + 144 - 60, 640 + 144 + 60);
        Assert.InRange(centre.Y, 360 - 72 - 30, 360 - 72 + 30);
        Assert.Equal("Score:12", text.Label!.Content);
        // The text is drawn by a child node with its own canvas, which must count as a root even
        // below another canvas and get exactly one layer.
        var canvas = node.Find(TextMesh.ChildName)!.GetComponent<Canvas>()!;
        Assert.True(canvas.IsRoot);
        Assert.Same(canvas, canvas.RootCanvas);
        Assert.Single(ui.Layers, l => l.Root == canvas);
    }

    [Fact]
    public void ARawImageOverARenderTextureShowsItInPlaceOfItsTextureUntilTheTextureIsReleased()
    {
        using var t = new TestRuntime();
        var screen = Node.Create("Screen");
        screen.AddComponent<RectTransform>();
        screen.AddComponent<Canvas>();
        var view = Node.Create("View", screen);
        view.AddComponent<RectTransform>().SizeDelta = new Vector2(90, 160);
        var image = view.AddComponent<RawImage>();
        var picture = new Texture2D(2, 2, Color.White);
        image.Texture = picture;
        var target = new RenderTexture(90, 160);
        // Both sources are set at once, so the quad shows which one wins.
        image.Target = target;
        t.Step();

        var ui = UiSystem.For(t.Runtime);
        ui.BuildQuads();
        var quad = Assert.Single(ui.Layers.SelectMany(l => l.Quads));
        Assert.Same(target, quad.Target);
        Assert.Null(quad.Texture);
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 1)), (quad.Uv0, quad.Uv2));

        // The image still refers to the target, so going back to the picture depends on the
        // released state alone.
        target.Release();
        t.Step();
        ui.BuildQuads();
        quad = Assert.Single(ui.Layers.SelectMany(l => l.Quads));
        Assert.Null(quad.Target);
        Assert.Same(picture, quad.Texture);
    }
}
