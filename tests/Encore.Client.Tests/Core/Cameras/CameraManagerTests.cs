using Encore.Client.Tests.Core.GameObject;
using Encore.Engine.Rendering;

namespace Encore.Client.Tests.Core.Cameras;

public sealed class CameraManagerTests
{
    [Fact]
    public async Task TheFixedCamerasAreFoundAndOrderedByDepth()
    {
        using var f = new GameFixture();
        var game = f.Start();
        var cameras = new CameraManager();
        Assert.True(await cameras.Init());

        Assert.Same(game.Node.Find("UICamera")!.GetComponent<Camera>(), cameras.UICamera);
        Assert.Equal((5f, 4f, 1f, 3f), (cameras.UICamera!.Depth, cameras.ModelCamera!.Depth, cameras.UIBGCamera!.Depth, cameras.CoffeeCamera!.Depth));
        // The node starts inactive, so enabling this camera has to switch on the node as well as
        // the component.
        Assert.False(cameras.CoffeeCamera.Node.ActiveSelf);
        Assert.NotNull(cameras.BlurRender);
        Assert.False(cameras.IsLoad);

        cameras.EnableCoffeeCamera(true);
        Assert.True(cameras.CoffeeCamera.Node.ActiveSelf && cameras.CoffeeCamera.Enabled);
    }

    [Theory]
    [InlineData(true, true, -20f)]
    [InlineData(false, false, 0.01f)]
    public async Task TheModelCameraSwitchesProjectionWithItsNearPlane(bool orthographic, bool expected, float near)
    {
        using var f = new GameFixture();
        f.Start();
        var cameras = new CameraManager();
        await cameras.Init();
        // Setting the opposite projection first makes the next call a real change, whichever
        // projection the camera started with.
        cameras.ChangeModelCameraProjection(!orthographic);
        cameras.ChangeModelCameraProjection(orthographic);
        Assert.Equal((expected, near), (cameras.ModelCamera!.Orthographic, cameras.ModelCamera.NearClipPlane));
    }

    /// <summary>
    /// The ratio 1.58 gives 0 although it lies between 1.5 and 1.78, so widths are not interpolated
    /// between ratios.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.62f)]
    [InlineData(1.78f, 0.65f)]
    [InlineData(2.16f, 0.7f)]
    [InlineData(1.58f, 0f)]
    public void TheRankingSpotNarrowsTheViewportByScreenRatio(float ratio, float width) =>
        Assert.Equal(width, PlayerCameraControl.LadderWidth(ratio));
}
