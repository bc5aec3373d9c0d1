using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

public class PopupWindowTests
{
    private static bool Near((byte R, byte G, byte B, byte A) px, int rgb, int tolerance = 30) =>
        Math.Abs(px.R - (rgb >> 16)) <= tolerance && Math.Abs(px.G - ((rgb >> 8) & 0xFF)) <= tolerance && Math.Abs(px.B - (rgb & 0xFF)) <= tolerance;

    private static PngImage Shot(string which, int frames)
    {
        var dir = Directory.CreateTempSubdirectory("encore-popup-window").FullName;
        try
        {
            var png = Path.Combine(dir, which + ".png");
            var run = AppProcess.Run(TimeSpan.FromMinutes(2), "--popup-test-scene", which, "--frames", frames.ToString(), "--screenshot", png, "--data", dir);
            Assert.True(run.ExitCode == 0, run.Error);
            Assert.DoesNotContain("[Error]", run.Output + run.Error);
            return PngImage.Load(png);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheMessageBoxSitsOverTheBlurredScreenWithItsTwoButtons()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var image = Shot("box", 40);

        // 1280x720 shows the 1920x1080 reference at two thirds: the 900x560 frame spans (340,173)-(940,547).
        Assert.True(Near(image[640, 250], 0x2C2350), $"frame: {image[640, 250]}");
        Assert.True(Near(image[747, 507], 0xFF5FA2), $"OK on the right: {image[747, 507]}");
        Assert.True(Near(image[547, 507], 0xA9A1CC), $"Cancel on the left: {image[547, 507]}");
        Assert.False(Near(image[913, 200], 0xFF5FA2), $"the close button shows: {image[913, 200]}");
        // Behind the box lies the blurred, dimmed picture of the UI camera: a soft red block at the upper left.
        var red = image[200, 260];
        Assert.True(red.R > 50 && red.R > red.G + 20 && red.R > red.B + 20, $"blurred red block: {red}");
        for (int x = 60; x < 330; x++)
            Assert.True(Math.Abs(image[x, 260].R - image[x + 1, 260].R) < 24, $"a hard edge at x {x}: the picture behind is not blurred");
        int ink = 0;
        for (int y = 310; y < 345; y++)
            for (int x = 500; x < 780; x++)
                if (image[x, y].R > 200 && image[x, y].G > 200) ink++;
        Assert.True(ink > 200, $"the message text has only {ink} light pixels");
    }

    [Fact]
    public void AFloatingTipShowsAboveTheScreen()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var image = Shot("tip", 50);

        // The tip ends at y 380 of the reference: its 760x96 frame spans (387,75)-(893,139).
        int gold = 0;
        for (int y = 80; y < 135; y++)
            for (int x = 400; x < 880; x++)
                if (image[x, y].R > 200 && image[x, y].G > 170 && image[x, y].B < 140) gold++;
        Assert.True(gold > 80, $"the tip text has only {gold} gold pixels");
        Assert.True(Near(image[640, 300], 0xFF5FA2), $"the screen behind is not dimmed: {image[640, 300]}");
    }
}
