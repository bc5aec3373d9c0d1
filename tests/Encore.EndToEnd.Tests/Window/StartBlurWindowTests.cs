/*
 * Runs the "startblur" scene and checks its printed lines, then compares one pixel between the
 * frame shot without the popup's blur and the one shot with it.
 */
using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

public class StartBlurWindowTests
{
    private static (int Code, string Output) RunScene(string outputFolder) => WindowScene.Run("startblur", outputFolder);

    [Fact]
    public void APopupGetsTheBlurredPictureOfTheUiCameraOnce()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-startblur").FullName;
        try
        {
            var run = RunScene(dir);
            Assert.True(run.Code == 0, run.Output);
            // The blurred picture is a quarter of the 1280 by 720 window on each side: 1280 / 4 =
            // 320 and 720 / 4 = 180.
            Assert.Contains("blurred 320 180", run.Output);
            Assert.Contains("callback 1", run.Output);

            // Just outside the first block's edge the sharp frame is background; behind the popup the blur spills over it.
            var sharp = PngImage.Load(Path.Combine(dir, "sharp.png"));
            var popup = PngImage.Load(Path.Combine(dir, "popup.png"));
            Assert.Equal((1280, 720), (popup.Width, popup.Height));
            // Both shots are read at the same point, so without blur there the colours would
            // match.
            Assert.NotEqual(sharp[130, 196], popup[130, 196]);
        }
        finally { Directory.Delete(dir, true); }
    }
}
