/*
 * Checks the Physics3D ray, line and sphere queries, and the making of a ray from a screen point.
 * Most tests open a TestRuntime, line up shapes along Z with Row or Place, and query them without
 * stepping a frame. The shapes keep their default sizes, which reach 0.5 from the centre along Z,
 * so each expected distance is the gap between centres less 0.5.
 */
using System.Numerics;
using Encore.Engine.Rendering;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Testing;

namespace Encore.Engine.Tests.Physics;

public class RaycastTests
{
    // Along +Z from the origin: a box (layer 0) at 2, a sphere (layer 8) at 5, an upright capsule (layer 9) at 8,
    // and a box on "Ignore Raycast" (layer 2) at 1.
    private static void Row()
    {
        Place<BoxCollider>("box", 2f, 0);
        Place<SphereCollider>("sphere", 5f, 8);
        Place<CapsuleCollider>("capsule", 8f, 9);
        Place<BoxCollider>("ignored", 1f, 2);
    }

    /// <summary>
    /// Sets position and layer before adding the collider, and returns it so a test can go on to
    /// change its node.
    /// </summary>
    private static T Place<T>(string name, float z, int layer) where T : Collider, new()
    {
        var n = Node.Create(name);
        n.Position = new Vector3(0, 0, z);
        n.Layer = layer;
        return n.AddComponent<T>();
    }

    /// <summary>
    /// "ignored" is nearest to the origin, but the default mask passes over it and the box is hit
    /// at 2 - 0.5 = 1.5. With both layers 8 and 9 in the mask, the nearer sphere wins.
    /// </summary>
    [Theory]
    [InlineData(Physics3D.DefaultRaycastLayers, 100f, "box", 1.5f)]
    [InlineData(1 << 8, 100f, "sphere", 4.5f)]
    [InlineData(1 << 9, 100f, "capsule", 7.5f)]
    [InlineData((1 << 8) | (1 << 9), 100f, "sphere", 4.5f)]
    [InlineData(Physics3D.AllLayers, 100f, "ignored", 0.5f)]
    [InlineData(1 << 8, 4f, null, 0f)]      // the sphere is beyond the distance
    [InlineData(0, 100f, null, 0f)]
    public void RaycastHitsTheNearestColliderOnTheMask(int mask, float distance, string? expected, float at)
    {
        using var t = new TestRuntime();
        Row();
        bool hit = Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, distance, mask);
        Assert.Equal(expected is not null, hit);
        if (!hit) return;
        Assert.Equal(expected, h.Node.Name);
        Assert.Equal(at, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, at), h.Point);
        // The normal points back at the ray's origin, so it is -Z for a ray along +Z.
        Assert.Equal(-1f, h.Normal.Z, 3);
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirst()
    {
        using var t = new TestRuntime();
        Row();
        // From z = 20 looking back, the far sides are met: 20 - 8.5 = 11.5, 20 - 5.5 = 14.5 and 20
        // - 2.5 = 17.5. The box on layer 2 is absent because the default mask applies here too.
        var hits = Physics3D.RaycastAll(new Vector3(0, 0, 20), -Vector3.UnitZ);
        Assert.Equal(["capsule", "sphere", "box"], hits.Select(h => h.Node.Name));
        // Comparing sequences is exact, so the distances are rounded first.
        Assert.Equal([11.5f, 14.5f, 17.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    /// <summary>
    /// Both queries must treat these rays alike: no hit and an empty list, not an exception.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]                 // zero distance
    [InlineData(0f, 0f, 0f, 100f)]               // zero direction
    [InlineData(0f, 0f, 1f, -5f)]                // negative distance
    [InlineData(0f, 0f, -1f, 100f)]              // pointing away
    [InlineData(0f, 1.5f, 1f, 100f)]             // passes above everything
    public void DegenerateOrMissingRaysHitNothing(float ox, float oy, float dz, float distance)
    {
        using var t = new TestRuntime();
        Row();
        Assert.False(Physics3D.Raycast(new Vector3(ox, oy, 0), new Vector3(0, 0, dz), out _, distance));
        Assert.Empty(Physics3D.RaycastAll(new Ray(new Vector3(ox, oy, 0), new Vector3(0, 0, dz)), distance));
    }

    [Fact]
    public void RotatedAndScaledShapesAreHitWhereTheyAre()
    {
        using var t = new TestRuntime();
        var box = Place<BoxCollider>("box", 10f, 0);
        box.Node.Rotation = Rotations.FromEuler(0, 45, 0);
        box.Node.LocalScale = new Vector3(2, 2, 2);
        Assert.True(Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        // Scaled to 2 units and turned by 45 degrees, the box has half its diagonal, √2, pointing
        // at the ray, so the hit is at about 8.586.
        Assert.Equal(10f - MathF.Sqrt(2f), h.Distance, 3);   // a corner of the 2×2 box faces the ray

        box.Node.SetActive(false);
        Assert.False(Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void LinecastStopsAtItsEndAndOverlapSphereFindsWhatItTouches()
    {
        using var t = new TestRuntime();
        Row();
        // The line starts beyond the box, which ends at 2.5. The sphere begins at 4.5, so an end
        // at 4.4 falls short and one at 4.6 reaches it.
        Assert.False(Physics3D.Linecast(new Vector3(0, 0, 3), new Vector3(0, 0, 4.4f), out _));
        Assert.True(Physics3D.Linecast(new Vector3(0, 0, 3), new Vector3(0, 0, 4.6f), out var h));
        Assert.Equal("sphere", h.Node.Name);

        // The query sphere covers z from 2.4 to 4.8 and so just touches the box and the sphere.
        // The names are sorted because the test does not rely on the order of results.
        var found = Physics3D.OverlapSphere(new Vector3(0, 0, 3.6f), 1.2f).Select(c => c.Node.Name).Order();
        Assert.Equal(["box", "sphere"], found);
    }

    [Fact]
    public void ScreenPointRayRunsThroughTheCamera()
    {
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 0, -10), Vector3.Zero, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.1f, 100f);
        var centre = Ray.FromScreenPoint(new Vector2(640, 360), new Vector2(1280, 720), view, projection);
        Assert.Equal(1f, centre.Direction.Z, 3);
        var top = Ray.FromScreenPoint(new Vector2(640, 0), new Vector2(1280, 720), view, projection);
        // Half of the 60 degree field of view is 30 degrees, so a unit direction at the top edge
        // has Y = sin 30° = 0.5. Screen y = 0 is the top.
        Assert.True(top.Direction.Y > 0.4f);   // the top of the screen looks up
    }
}
