using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

/// <summary>The channel road clicked through in the window (the "channel" window scene): login, notices, a purchase, an advert.</summary>
public class ChannelRoadWindowTests
{
    private static readonly string[] Shots =
        ["01_channel_account", "02_channel_start", "03_channel_home", "04_notice_toast", "05_notice_box", "06_recharged", "07_advert"];

    [Fact]
    public void AChannelPlayerReachesHomeIsCreditedAndWatchesTheAdvertPlaceholder()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-channel-road").FullName;
        try
        {
            var (code, output, error) = RenderingWindowTests.RunScene(dir, "channel");
            Assert.True(code == 0, error + output);
            Assert.Contains("quit asked", output);
            Assert.Contains("reached the advert", output);
            foreach (var shot in Shots)
                Assert.True(PngImage.Load(Path.Combine(dir, shot + ".png")).DistinctColours() > 20, shot + " is (nearly) one flat colour");
            // The placeholder dims the home around its window.
            double home = Brightness(Path.Combine(dir, "06_recharged.png")), advert = Brightness(Path.Combine(dir, "07_advert.png"));
            Assert.True(advert < home * 0.8, $"the advert's surroundings ({advert:F1}) are not darker than home's ({home:F1})");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The mean brightness of the picture's left and right thirds, on a coarse grid.</summary>
    private static double Brightness(string file)
    {
        var image = PngImage.Load(file);
        double sum = 0;
        int n = 0;
        for (int y = 0; y < image.Height; y += 8)
            for (int x = 0; x < image.Width; x += 8)
            {
                if (x > image.Width / 3 && x < image.Width * 2 / 3) continue;
                var (r, g, b, _) = image[x, y];
                sum += r + g + b;
                n++;
            }
        return sum / n;
    }
}
