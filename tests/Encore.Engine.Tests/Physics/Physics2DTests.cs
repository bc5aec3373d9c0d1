/*
 * Checks the Physics2D queries against circle colliders: a 3D ray crossing their planes, a flat
 * ray that ignores depth, and a point test. Each test opens a TestRuntime, places circles by
 * position, layer and radius, and queries them, mostly without stepping a frame in between. A miss
 * is read as a hit whose Node is null, or as a null collider from OverlapPoint.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Engine.Rendering;
using Encore.Testing;

namespace Encore.Engine.Tests.Physics;

public class Physics2DTests
{
    // Circles of radius 10 in the screen plane: "near" at (0, 0, 5) on layer 8, "far" at (0, 0, 50) on layer 9,
    // "side" at (100, 0, 5) on layer 8 and "ignored" at (0, 0, 1) on "Ignore Raycast".
    private static void Circles()
    {
        Circle("near", new Vector3(0, 0, 5), 8);
        Circle("far", new Vector3(0, 0, 50), 9);
        Circle("side", new Vector3(100, 0, 5), 8);
        Circle("ignored", new Vector3(0, 0, 1), 2);
    }

    /// <summary>
    /// The layer is an index from 0 to 31, while the queries take bit masks, so layer 8 is selected
    /// with 1 &lt;&lt; 8.
    /// </summary>
    private static CircleCollider2D Circle(string name, Vector3 at, int layer, float radius = 10f)
    {
        var n = Node.Create(name);
        n.Position = at;
        n.Layer = layer;
        var c = n.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        return c;
    }

    /// <summary>
    /// The ray runs along +Z, so the distance to a circle equals its z. "ignored" at z = 1 is the
    /// nearest, yet only AllLayers returns it, which shows that the default mask leaves layer 2
    /// out. A mask of 0 selects nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, Physics2D.DefaultRaycastLayers, 200f, "near", 5f)]
    [InlineData(0f, 0f, 1 << 9, 200f, "far", 50f)]
    [InlineData(0f, 0f, 1 << 9, 40f, null, 0f)]              // beyond the distance
    [InlineData(0f, 0f, Physics2D.AllLayers, 200f, "ignored", 1f)]
    [InlineData(9.9f, 0f, 1 << 8, 200f, "near", 5f)]         // just inside the rim
    [InlineData(10.1f, 0f, 1 << 8, 200f, null, 0f)]          // just outside
    [InlineData(100f, 7f, 1 << 8, 200f, "side", 5f)]
    [InlineData(0f, 0f, 0, 200f, null, 0f)]
    public void ARayMeetsTheNearestCircleOnTheMaskWhereItCrossesItsPlane(float x, float y, int mask, float distance, string? expected, float at)
    {
        using var t = new TestRuntime();
        Circles();
        var hit = Physics2D.GetRayIntersection(new Ray(new Vector3(x, y, 0), Vector3.UnitZ), distance, mask);
        Assert.Equal(expected, hit.Node?.Name);
        // For a miss the expected distance is only a filler, so the checks end here.
        if (!hit.Hit) return;
        Assert.Equal(at, hit.Distance, 3);
        Assert.Equal(new Vector3(x, y, at), hit.Point);
    }

    [Fact]
    public void AScaledOffsetCircleIsMetWhereItIsAndADisabledOneNotAtAll()
    {
        using var t = new TestRuntime();
        var c = Circle("note", new Vector3(50, 50, 0), 8, radius: 5f);
        c.Offset = new Vector2(10, 0);
        // The scale applies to the offset as well as to the radius: 50 + 10 * 2 = 70 and 5 * 2 =
        // 10, so the circle spans x from 60 to 80.
        c.Node.LocalScale = new Vector3(2, 2, 1);   // centre at 70, radius 10
        Ray At(float x) => new(new Vector3(x, 50, -100), Vector3.UnitZ);

        // 79 is inside only if both offset and radius are scaled; 59 would hit if the offset were
        // ignored. No frame is stepped after the changes, so the query must see them at once.
        Assert.True(Physics2D.GetRayIntersection(At(79f), 200f, 1 << 8).Hit);
        Assert.False(Physics2D.GetRayIntersection(At(59f), 200f, 1 << 8).Hit);
        c.Enabled = false;
        Assert.False(Physics2D.GetRayIntersection(At(70f), 200f, 1 << 8).Hit);
        c.Enabled = true;
        c.Node.SetActive(false);
        Assert.False(Physics2D.GetRayIntersection(At(70f), 200f, 1 << 8).Hit);
        c.Node.SetActive(true);
        Node.Destroy(c.Node);
        // Destruction is checked only after a frame has run; disabling and deactivating above must
        // work without one.
        t.Step();
        Assert.False(Physics2D.GetRayIntersection(At(70f), 200f, 1 << 8).Hit);
    }

    /// <summary>
    /// The circles lie at depths 5 and 60, which must not matter. From x = -50 the rim at -10 is 40
    /// away, and from 200 the rim at 110 is 90 away. A start inside a circle is a hit at distance
    /// 0, and a zero direction hits nothing.
    /// </summary>
    [Theory]
    [InlineData(-50f, 0f, 1f, 0f, 100f, "near", 40f)]     // along +X into the first circle
    [InlineData(200f, 0f, -1f, 0f, 100f, "side", 90f)]    // back along -X
    [InlineData(0f, 0f, 1f, 0f, 100f, "near", 0f)]        // starting inside
    [InlineData(-50f, 0f, 1f, 0f, 30f, null, 0f)]         // short of it
    [InlineData(-50f, 0f, -1f, 0f, 100f, null, 0f)]       // pointing away
    [InlineData(-50f, 0f, 0f, 0f, 100f, null, 0f)]        // no direction
    public void AFlatRayIgnoresDepth(float ox, float oy, float dx, float dy, float distance, string? expected, float at)
    {
        using var t = new TestRuntime();
        Circle("near", new Vector3(0, 0, 5), 8);
        Circle("side", new Vector3(100, 0, 60), 8);
        var hit = Physics2D.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), distance, 1 << 8);
        Assert.Equal(expected, hit.Node?.Name);
        if (hit.Hit) Assert.Equal(at, hit.Distance, 3);
    }

    [Fact]
    public void APointFindsTheCircleHoldingIt()
    {
        using var t = new TestRuntime();
        Circles();
        // (95, 5) is about 7.1 from the centre of "side", within its radius of 10; (50, 0) lies
        // between the circles.
        Assert.Equal("side", Physics2D.OverlapPoint(new Vector2(95, 5))?.Node.Name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(50, 0)));
    }

    [Fact]
    public void Colliders2DAndColliders3DAreApart()
    {
        using var t = new TestRuntime();
        // Layer 0 is in the default mask of the 3D ray, so a miss there is due to the kind of
        // collider and not to its layer.
        Circle("flat", new Vector3(0, 0, 5), 0);
        Assert.False(Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f));
        Node.Create("ball").AddComponent<SphereCollider>().Node.Position = new Vector3(0, 0, 20);
        Assert.Equal("flat", Physics2D.GetRayIntersection(new Ray(Vector3.Zero, Vector3.UnitZ), 100f).Node?.Name);
    }
}
