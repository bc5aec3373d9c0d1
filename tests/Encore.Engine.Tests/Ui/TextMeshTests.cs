using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Testing;

namespace Encore.Engine.Tests.Ui;

public sealed class TextMeshTests
{
    [Fact]
    public void WorldTextIsDrawnWhereItsCameraSeesIt()
    {
        using var t = new TestRuntime();
        var eye = Node.Create("Eye");
        eye.Position = new Vector3(0, 0, -10);
        var camera = eye.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        var node = Node.Create("Score");
        node.Position = new Vector3(2, 1, 0);
        var text = node.AddComponent<TextMesh>();
        text.Camera = camera;
        text.Text = "Score:12";
        text.CharacterSize = 0.01f;
        t.Step(2);

        var ui = UiSystem.For(t.Runtime);
        ui.BuildQuads();
        var glyphs = ui.Layers.SelectMany(l => l.Quads).Where(q => q.Kind == Engine.Ui.Drawing.UiQuadKind.Glyph).ToList();
        Assert.Equal(8, glyphs.Count);
        // One world unit is 72 pixels (720 / 10); the text's centre lies 2 units right and 1 up of the window's.
        var centre = glyphs.Aggregate(Vector2.Zero, (s, q) => s + q.P0) / glyphs.Count;
        Assert.InRange(centre.X, 640 + 144 - 60, 640 + 144 + 60);
        Assert.InRange(centre.Y, 360 - 72 - 30, 360 - 72 + 30);
        Assert.Equal("Score:12", text.Label!.Content);
    }
}
