using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

/// <summary>The login road clicked through in the window (the "login" window scene) at two screen sizes.</summary>
public class LoginRoadWindowTests
{
    private static readonly string[] Shots =
        ["01_account", "02_account_box", "03_agreement", "04_server_list", "05_start", "06_lobby", "07_chosen", "08_name", "09_home"];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void APlayerClicksFromTheAccountScreenThroughTheLobbyToHome(int width, int height)
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-login-road").FullName;
        try
        {
            var (code, output, error) = RenderingWindowTests.RunScene(dir, "login", width.ToString(), height.ToString());
            Assert.True(code == 0, error + output);
            Assert.Contains("reached Home", output);
            foreach (var shot in Shots)
            {
                var image = PngImage.Load(Path.Combine(dir, shot + ".png"));
                Assert.Equal((width, height), (image.Width, image.Height));
                Assert.True(image.DistinctColours() > 20, shot + " is (nearly) one flat colour");
            }
            // The lobby draws its dolls over the stage: the chosen doll's picture differs from the overview.
            Assert.NotEqual(PngImage.Load(Path.Combine(dir, "06_lobby.png"))[width / 2, height / 2], PngImage.Load(Path.Combine(dir, "07_chosen.png"))[width / 2, height / 2]);
        }
        finally { Directory.Delete(dir, true); }
    }
}
