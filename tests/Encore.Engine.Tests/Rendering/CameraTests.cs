/*
 * Checks how a camera maps world points to screen pixels and back, against its own inverse and
 * against values worked out by hand. Each test opens a TestRuntime of known pixel size first,
 * because a camera without a target texture measures on that screen, and then builds its camera
 * with MakeCamera, which other test classes use too. RoundTrips feeds the same perspective and
 * orthographic set-ups to two theories: one goes to the screen and back, the other compares the
 * camera's ray with one built from its matrices.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Testing;

namespace Encore.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Each point must lie inside a 1280x720 view and between the near plane and 200, or the range
    /// checks fail. In the third row the camera is turned by 180 degrees and looks along -Z, so a
    /// point at z = -6 is in front of it.
    /// </summary>
    public static TheoryData<bool, float, float, Vector3, Vector3, Vector3> RoundTrips => new()
    {
        // orthographic, near, fov or size, camera position, camera euler, world point
        { false, 0.3f, 60f, Vector3.Zero, Vector3.Zero, new Vector3(1f, 0.5f, 5f) },
        { false, 0.01f, 40f, new Vector3(2, 3, -10), new Vector3(15, 30, 0), new Vector3(4f, 1f, 2f) },
        { false, 1f, 90f, new Vector3(0, 1, 0), new Vector3(0, 180, 10), new Vector3(-2f, 0f, -6f) },
        { true, 0.3f, 5f, Vector3.Zero, Vector3.Zero, new Vector3(-3f, 2f, 10f) },
        { true, 0.01f, 1f, new Vector3(1000, 0, 0), new Vector3(0, 90, 0), new Vector3(1010f, 0.4f, -0.5f) },
        // A negative near plane sees things behind the camera's position.
        { true, -20f, 3f, new Vector3(0, 0, 5), Vector3.Zero, new Vector3(1f, -1f, -5f) },
        { true, -20f, 3f, new Vector3(0, 2, 0), new Vector3(30, 0, 0), new Vector3(0.5f, 2f, -1f) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void WorldToScreenAndBackAgreeAndTheRayPassesThroughThePoint(bool ortho, float near, float fovOrSize, Vector3 position, Vector3 euler, Vector3 world)
    {
        using var t = new TestRuntime(width: 1280, height: 720);
        var camera = MakeCamera(ortho, near, fovOrSize, position, euler);

        var screen = camera.WorldToScreenPoint(world);
        Assert.InRange(screen.X, 0f, 1280f);
        Assert.InRange(screen.Y, 0f, 720f);
        // Z is the depth along the view in world units, not a 0 to 1 value. For the camera at z =
        // 5 with near -20, the point at z = -5 has depth -10, which is in range.
        Assert.InRange(screen.Z, near, camera.FarClipPlane);

        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The dot product is the distance along the ray only if its direction has unit length, so
        // a direction of another length also fails the check below.
        float along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(along >= -1e-4f, "the point lies behind the ray's origin");
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, "the ray misses the point");
        // The ray has to start on the near plane, even when that lies behind the camera.
        var origin = camera.WorldToScreenPoint(ray.Origin);
        Assert.Equal(near, origin.Z, 3);
    }

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void TheRayFromTheMatricesIsTheCamerasRay(bool ortho, float near, float fovOrSize, Vector3 position, Vector3 euler, Vector3 world)
    {
        using var t = new TestRuntime(width: 1280, height: 720);
        var camera = MakeCamera(ortho, near, fovOrSize, position, euler);
        // On 1280x720 this is a viewport of 640x576 pixels with its corner at (320, 72).
        camera.Rect = new ViewportRect(0.25f, 0.1f, 0.5f, 0.8f);
        var screen = camera.WorldToScreenPoint(world);
        var r = camera.PixelRect;

        var own = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // WorldToScreenPoint counts from the corner of the whole screen, FromScreenPoint from the
        // corner of the viewport, so the viewport's corner is subtracted.
        var fromMatrices = Ray.FromScreenPoint(new Vector2(screen.X - r.X, screen.Y - r.Y), new Vector2(r.Width, r.Height), camera.ViewMatrix, camera.ProjectionMatrix);
        Assert.True(Vector3.Distance(own.Direction, fromMatrices.Direction) < 1e-3f, $"{own.Direction} vs {fromMatrices.Direction}");
        Assert.True(Vector3.Distance(own.Origin, fromMatrices.Origin) < 1e-2f * MathF.Max(1f, MathF.Abs(near)), $"{own.Origin} vs {fromMatrices.Origin}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenAxesRunRightAndDownFromTheTopLeft(bool ortho)
    {
        using var t = new TestRuntime(width: 800, height: 600);
        var camera = MakeCamera(ortho, 0.3f, ortho ? 5f : 60f, Vector3.Zero, Vector3.Zero);

        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(400f, centre.X, 2);
        Assert.Equal(300f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        var upRight = camera.WorldToScreenPoint(new Vector3(1, 1, 10));
        // Y grows downwards, so a point above the centre has a smaller Y.
        Assert.True(upRight.X > 400f && upRight.Y < 300f, $"up and right landed at {upRight}");
    }

    [Fact]
    public void AViewportRectPlacesTheCameraInPartOfTheScreen()
    {
        using var t = new TestRuntime(width: 1000, height: 500);
        var camera = MakeCamera(false, 0.3f, 60f, Vector3.Zero, Vector3.Zero);
        camera.Rect = new ViewportRect(0.5f, 0f, 0.5f, 1f);

        Assert.Equal(new PixelRect(500, 0, 500, 500), camera.PixelRect);
        Assert.Equal(1f, camera.Aspect, 3);
        // The viewport starts at 500 and is 500 wide, so its centre is at 500 + 250.
        Assert.Equal(750f, camera.WorldToScreenPoint(new Vector3(0, 0, 4)).X, 2);
    }

    [Fact]
    public void ACameraWithATargetTextureMeasuresScreenPointsOnTheTexture()
    {
        using var t = new TestRuntime(width: 1280, height: 720);
        var camera = MakeCamera(true, 0.3f, 2f, Vector3.Zero, Vector3.Zero);
        camera.TargetTexture = new RenderTexture(256, 128);

        Assert.Equal((256, 128), camera.SurfaceSize);
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 1));
        Assert.Equal((128f, 64f), (centre.X, centre.Y));
    }

    /// <summary>
    /// The last number is the orthographic size or the field of view, depending on ortho. The far
    /// plane is fixed at 200, so tests that need another set it afterwards.
    /// </summary>
    internal static Camera MakeCamera(bool ortho, float near, float fovOrSize, Vector3 position, Vector3 euler, string name = "Camera")
    {
        var node = Node.Create(name);
        node.LocalPosition = position;
        node.LocalEulerAngles = euler;
        var camera = node.AddComponent<Camera>();
        camera.Orthographic = ortho;
        camera.NearClipPlane = near;
        camera.FarClipPlane = 200f;
        if (ortho) camera.OrthographicSize = fovOrSize;
        else camera.FieldOfView = fovOrSize;
        return camera;
    }
}
