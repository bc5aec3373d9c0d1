/*
 * Builds Image components into a mesh without a running game and compares the quads with positions
 * and texture coordinates worked out by hand. Make places an image with its lower left corner at
 * the local origin, and Build turns it into quads for a window 100 pixels high, so expected
 * heights are flipped: local y becomes 100 - y. The cases cover materials, sliced borders and
 * outsets, radial and linear fills, missing textures and sprite regions.
 */
using System.Drawing;
using System.Numerics;
using Encore.Engine.Assets;
using Encore.Engine.Rendering;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Drawing;

namespace Encore.Engine.Tests.Ui;

public class ImageTests
{
    /// <summary>
    /// Each call starts a new mesh, so a test can change the image and build again without seeing
    /// the earlier quads.
    /// </summary>
    private static List<UiQuad> Build(Image image)
    {
        var mesh = new UiMeshBuilder();
        // Identity world: local (x, y) lands at window (x, 100 - y).
        mesh.Begin(Matrix4x4.Identity, null, 100, 1f, -1);
        image.Build(mesh);
        return mesh.Quads;
    }

    private static Image Make(Vector2 size, Sprite? sprite = null)
    {
        var image = new Node("Image").AddComponent<Image>();
        image.RectTransform.SizeDelta = size;
        // With the pivot at zero the rectangle runs from (0, 0) to size, which keeps the expected
        // numbers free of half-size offsets.
        image.RectTransform.Pivot = Vector2.Zero;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>
    /// A 32 by 32 picture with borders of 8 at the sides and 4 at top and bottom. The side borders
    /// are a quarter of the width, hence the cuts at u 0.25 and 0.75.
    /// </summary>
    private static Sprite Frame() => new("frame", Texture2D.Solid("t", 32, 32, 255, 255, 255), border: new Vector4(8, 4, 8, 4));

    [Fact]
    public void AMaterialLendsItsPictureTintsAndCarriesItsMaskAndHoleInWindowPixels()
    {
        var picture = Texture2D.Solid("card", 2, 2, 255, 255, 255);
        var mask = Texture2D.Solid("mask", 2, 2, 255, 255, 255);
        var material = new Engine.Rendering.Material { MainTexture = picture, Color = new Engine.Rendering.Color(1f, 0.5f, 1f) };
        material.SetTexture("_Mask", mask);
        material.SetFloat(UiMaterial.HoleRadius, 10f);
        // The hole's centre travels in a colour, red as x and green as y, in local units. Local
        // (50, 25) is expected at window (50, 75).
        material.SetColor(UiMaterial.HoleCenter, new Engine.Rendering.Color(50f, 25f, 0f));
        var image = Make(new Vector2(100, 50));
        image.Material = material;

        var q = Assert.Single(Build(image));
        Assert.Same(picture, q.Texture);                      // no picture of its own: the material's
        Assert.Equal(new Engine.Rendering.Color(1f, 0.5f, 1f), q.Color);
        Assert.Same(mask, q.Mask);
        Assert.Equal(new UiRect(0, 50, 100, 50), q.MaskRect); // window pixels, from the top left
        Assert.Equal((new Vector2(50, 75), 10f), (q.HoleCenter, q.HoleRadius));

        image.Sprite = Frame();
        Assert.NotSame(picture, Build(image)[0].Texture);     // its own picture wins
        image.Material = null;
        // Without a material the quad must no longer be marked as shaded, although mask and hole
        // were set a moment ago.
        Assert.False(Build(image)[0].Shaded);
    }

    [Fact]
    public void ASlicedImageKeepsItsBordersAndStretchesTheMiddle()
    {
        var image = Make(new Vector2(200, 100), Frame());
        image.Type = ImageType.Sliced;
        var quads = Build(image);
        Assert.Equal(9, quads.Count);
        // The distinct left and right edges of all quads are the cut lines. The borders stay 8
        // wide, so a width of 200 is cut at 8 and 192 and only the middle stretches.
        var xs = quads.SelectMany(q => new[] { q.P0.X, q.P1.X }).Distinct().Order().ToArray();
        var us = quads.SelectMany(q => new[] { q.Uv0.X, q.Uv1.X }).Distinct().Order().ToArray();
        Assert.Equal([0f, 8f, 192f, 200f], xs);
        Assert.Equal([0f, 0.25f, 0.75f, 1f], us);

        image.FillCenter = false;
        // Only the middle one of the nine pieces goes.
        Assert.Equal(8, Build(image).Count);
    }

    [Fact]
    public void AnOutsetDrawsBeyondTheRectangleWhileThePointerSeesOnlyTheRectangle()
    {
        var image = Make(new Vector2(200, 100), Frame());
        image.Type = ImageType.Sliced;
        // The order is left, bottom, right, top, as the edges below show: x from -10 to 220 and y
        // from -15 to 105. The borders move out with the edges and keep their 8 units, giving cuts
        // at -2 and 212.
        image.Outset = new Vector4(10, 5, 20, 15);
        var quads = Build(image);
        var xs = quads.SelectMany(q => new[] { q.P0.X, q.P1.X }).Distinct().Order().ToArray();
        var ys = quads.SelectMany(q => new[] { q.P0.Y, q.P3.Y }).Distinct().Order().ToArray();
        Assert.Equal([-10f, -2f, 212f, 220f], xs);
        Assert.Equal(-15f, ys[0]); // window y of the top: 100 - (100 + 15)
        Assert.Equal(105f, ys[^1]);
        Assert.True(image.HitTest(new Vector2(1, 1)));
        // This point lies inside the drawn outset, which reaches x = -10, but outside the
        // rectangle.
        Assert.False(image.HitTest(new Vector2(-5, 50)));
    }

    [Fact]
    public void BordersShrinkWhenTheImageIsSmallerThanThem()
    {
        var image = Make(new Vector2(8, 100), Frame());
        image.Type = ImageType.Sliced;
        var xs = Build(image).SelectMany(q => new[] { q.P0.X, q.P1.X }).Distinct().Order().ToArray();
        // Two borders of 8 need 16 units and get 8, so each is halved to 4. They meet at x = 4 and
        // leave the middle no width, hence three cut lines instead of four.
        Assert.Equal([0f, 4f, 8f], xs);
    }

    /// <summary>Sum of the triangle areas of radial-fill quads (a triangle repeats a corner: P1 = P2).</summary>
    private static float Area(List<UiQuad> quads) => quads.Sum(q =>
        MathF.Abs((q.P1.X - q.P0.X) * (q.P3.Y - q.P0.Y) - (q.P3.X - q.P0.X) * (q.P1.Y - q.P0.Y)) / 2f);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 1250f)]
    [InlineData(0.25f, 2500f)]
    [InlineData(0.625f, 6250f)] // fills are by angle, so whole eighths are whole triangles
    [InlineData(1f, 10000f)]
    public void ARadialFillCoversItsShareOfTheSquare(float amount, float area)
    {
        var image = Make(new Vector2(100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;
        // The square covers 10000 units, so 0.125 has to give 1250. Zero decimals allow for
        // rounding in the corner positions.
        Assert.Equal(area, Area(Build(image)), 0);
    }

    [Theory]
    [InlineData(2, true, 75, 25)]   // from the top, clockwise: the upper right quarter
    [InlineData(2, false, 25, 25)]  // counter-clockwise: the upper left
    [InlineData(0, true, 25, 75)]   // from the bottom, clockwise: the lower left
    public void ARadialQuarterLiesOnTheSideTheOriginAndDirectionSay(int origin, bool clockwise, float windowX, float windowY)
    {
        var image = Make(new Vector2(100, 100));
        image.Type = ImageType.Filled;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = 0.25f;
        // Averages the centres of the triangles, whose corners are P0, P1 and P3. The upper right
        // quarter is two triangles centred near (67, 17) and (83, 33), which average to (75, 25).
        var centroid = Build(image).Select(q => (q.P0 + q.P1 + q.P3) / 3f).Aggregate(Vector2.Zero, (a, b) => a + b) / Build(image).Count;
        Assert.True(Vector2.Distance(centroid, new Vector2(windowX, windowY)) < 20, $"centroid {centroid}");
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 40f)]
    [InlineData(FillMethod.Horizontal, 1, 60f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 100f)]
    public void ALinearFillCropsFromItsOrigin(FillMethod method, int origin, float x0, float x1)
    {
        var image = Make(new Vector2(100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.4f;
        var q = Assert.Single(Build(image));
        // Origin 1 fills from the right, so 0.4 of 100 leaves x from 60 to 100. A vertical fill
        // keeps the full width.
        Assert.Equal((x0, x1), (q.P0.X, q.P1.X));
        if (method == FillMethod.Vertical) Assert.Equal(60f, q.P0.Y); // 40 of 100 from the bottom
    }

    [Fact]
    public void AMissingTextureDrawsNothingAndWarnsOnce()
    {
        var tex = Texture2D.Missing("icons/none");
        var image = Make(new Vector2(50, 50), new Sprite("none", tex));
        Assert.Empty(Build(image));
        // A second build must also come out empty, now that the first has already met the missing
        // texture.
        Assert.Empty(Build(image));
        Assert.True(tex.MissingReported);
    }

    [Fact]
    public void SetNativeSizeTakesTheSpritesPixels()
    {
        var image = Make(new Vector2(10, 10), new Sprite("s", Texture2D.Solid("t", 64, 32, 1, 2, 3), new RectangleF(0, 0, 48, 20)));
        image.SetNativeSize();
        // The sprite's region of 48 by 20 counts, not the 64 by 32 texture it is cut from.
        Assert.Equal(new Vector2(48, 20), image.RectTransform.Size);
    }

    [Fact]
    public void ASpriteRegionCountedFromTheBottomLeftDrawsFromTheRightRowsOfTheTexture()
    {
        // The bottom 8 rows of a 64×32 texture, x 16..48: texture rows run from the top, so v spans 0.75..1.
        var image = Make(new Vector2(32, 8), new Sprite("strip", Texture2D.Solid("t", 64, 32, 1, 2, 3), new RectangleF(16, 0, 32, 8)));
        var q = Assert.Single(Build(image));
        // Across, 16 / 64 gives 0.25 and 48 / 64 gives 0.75. Uv0 is the upper left corner and Uv2
        // the lower right.
        Assert.Equal((new Vector2(0.25f, 0.75f), new Vector2(0.75f, 1f)), (q.Uv0, q.Uv2));
    }
}
