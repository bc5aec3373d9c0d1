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
            // The placeholder dims the home behind its window.
            Assert.NotEqual(PngImage.Load(Path.Combine(dir, "06_recharged.png"))[40, 360], PngImage.Load(Path.Combine(dir, "07_advert.png"))[40, 360]);
        }
        finally { Directory.Delete(dir, true); }
    }
}
