/*
 * Builds a single text glyph into a mesh under different world matrices and checks the axes, size
 * and offset of the quads that come out, then checks the raster size chosen for a given pixel
 * size. Glyphs does the shared set-up: it makes the text, lets the test alter it, and builds it
 * against a window 100 pixels high.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Drawing;
using Encore.Engine.Ui.Fonts;

namespace Encore.Engine.Tests.Ui;

public class GlyphDrawingTests
{
    /// <summary>
    /// The setUp callback runs after the defaults and before the build, so it can replace any of
    /// them or add effects to the node.
    /// </summary>
    private static List<UiQuad> Glyphs(Matrix4x4 world, Action<Text>? setUp = null)
    {
        var text = new Node("T").AddComponent<Text>();
        text.RectTransform.SizeDelta = new Vector2(300, 50);
        text.Content = "中";
        text.FontSize = 20;
        setUp?.Invoke(text);
        var mesh = new UiMeshBuilder();
        mesh.Begin(world, null, 100, 1f, -1);
        text.Build(mesh);
        return mesh.Quads;
    }

    // Window pixels have +Y down, so a local +X turned a quarter anticlockwise points up the screen.
    public static TheoryData<string, Matrix4x4, Vector2, Vector2> Transforms => new()
    {
        { "upright", Matrix4x4.Identity, new(1, 0), new(0, 1) },
        { "turned a quarter", Matrix4x4.CreateRotationZ(MathF.PI / 2), new(0, -1), new(1, 0) },
        { "squashed", Matrix4x4.CreateScale(1f, 0.25f, 1f), new(1, 0), new(0, 0.25f) },
        { "scaled", Matrix4x4.CreateScale(3f), new(3, 0), new(0, 3) },
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f), new(-1, 0), new(0, 1) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void AGlyphCarriesTheNodesAxesToTheWindow(string name, Matrix4x4 world, Vector2 right, Vector2 down)
    {
        var q = Assert.Single(Glyphs(world));
        Assert.True(Vector2.Distance(right, q.Right) < 1e-4f && Vector2.Distance(down, q.Down) < 1e-4f, $"{name}: right {q.Right}, down {q.Down}");
        Assert.Equal(20f, q.GlyphSize);
        // The longer axis decides: squashed text stays at 20 pixels although its height falls to a
        // quarter, and text scaled by 3 needs 60.
        Assert.Equal(20f * MathF.Max(right.Length(), down.Length()), q.GlyphPixels, 3);
    }

    [Fact]
    public void AShadowTurnsWithItsText()
    {
        var quads = Glyphs(Matrix4x4.CreateRotationZ(MathF.PI / 2), t =>
        {
            var shadow = t.Node.AddComponent<Shadow>();
            shadow.EffectColor = Color.Black;
            shadow.EffectDistance = new Vector2(2, 0);
        });
        Assert.Equal(2, quads.Count);
        // Two units along the turned line: up the screen.
        var d = quads[0].P0 - quads[1].P0;
        // The shadow is drawn first, so this is shadow minus glyph. The local offset (2, 0)
        // becomes (0, -2) in the window.
        Assert.True(Vector2.Distance(new Vector2(0, -2), d) < 1e-4f, $"the shadow moved by {d}");
    }

    /// <summary>
    /// In these cases sizes up to 35 keep the base raster, larger ones step up (40 to 48, 160 to
    /// 192), and 900 stops at the maximum.
    /// </summary>
    [Theory]
    [InlineData(8f, GlyphRaster.BaseSize)]
    [InlineData(32f, GlyphRaster.BaseSize)]
    [InlineData(35f, GlyphRaster.BaseSize)]
    [InlineData(40f, 48)]
    [InlineData(60f, 64)]
    [InlineData(160f, 192)]
    [InlineData(900f, GlyphRaster.MaxSize)]
    public void LargeTextIsRasterisedNearItsOwnSize(float pixels, int size) => Assert.Equal(size, GlyphRaster.SizeFor(pixels));
}
