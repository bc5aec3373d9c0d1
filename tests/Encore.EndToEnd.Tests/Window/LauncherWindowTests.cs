/*
 * Runs the "launcher" window scene and checks its download, retry and package pictures by
 * comparing pairs of pixels, along with two lines of its output.
 */
using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

public class LauncherWindowTests
{
    [Fact]
    public void TheLauncherAndTheFullPackageOverlayDrawTheirBarsMidDownloadAndTheRetryBox()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-launcher-window").FullName;
        try
        {
            var run = WindowScene.Start("launcher", dir);
            Assert.True(run.ExitCode == 0, run.Output + run.Error);
            Assert.Contains("downloaded ", run.Output);

            // The picture has to be taken part way through: with the bar empty or full, the two
            // ends compared below would look alike.
            var download = PngImage.Load(Path.Combine(dir, "download.png"));
            Assert.Equal((1280, 720), (download.Width, download.Height));
            // The bar's left end is filled, its right end is still the dark track.
            Assert.NotEqual(download[100, 658], download[1150, 658]);
            var retry = PngImage.Load(Path.Combine(dir, "retry.png"));
            // The box's window stands over the dimmed title.
            Assert.NotEqual(download[640, 360], retry[640, 360]);
            Assert.Contains("package recorded", run.Output);
            var package = PngImage.Load(Path.Combine(dir, "package.png"));
            // The package overlay's bar is probed at the same two points as the launcher's, so
            // moving either bar means changing its own check.
            Assert.NotEqual(package[100, 658], package[1150, 658]);
        }
        finally { Directory.Delete(dir, true); }
    }
}
