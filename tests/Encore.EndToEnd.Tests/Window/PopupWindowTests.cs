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
            var run = AppProcess.Run(TimeSpan.FromMinutes(4), "--popup-test-scene", which, "--frames", frames.ToString(), "--screenshot", png, "--data", dir);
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
        // OK is the kit's warm primary button, Cancel the violet secondary one.
        var ok = image[747, 507];
        Assert.True(ok.R > 220 && ok.R > ok.G + 60 && ok.B < 190, $"OK on the right: {ok}");
        Assert.True(Near(image[547, 507], 0x3A2F6B, 40), $"Cancel on the left: {image[547, 507]}");
        // The close button (a white cross at (905,205), over the header band) stays hidden beside OK and Cancel.
        int cross = 0;
        for (int y = 190; y < 220; y++)
            for (int x = 890; x < 920; x++)
                if (image[x, y].R > 235 && image[x, y].G > 235 && image[x, y].B > 235) cross++;
        Assert.True(cross == 0, $"the close button shows: {cross} white pixels");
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

        // The tip ends at y 380 of the reference: its 760x88 pill spans (387,88)-(893,147), dark inside.
        Assert.True(Near(image[420, 118], 0x1A1436, 30), $"the tip's pill: {image[420, 118]}");
        int ink = 0;
        for (int y = 95; y < 140; y++)
            for (int x = 400; x < 880; x++)
                if (image[x, y].R > 200 && image[x, y].G > 200 && image[x, y].B > 200) ink++;
        Assert.True(ink > 80, $"the tip text has only {ink} light pixels");
        Assert.True(Near(image[640, 300], 0xFF5FA2), $"the screen behind is not dimmed: {image[640, 300]}");
    }
}
