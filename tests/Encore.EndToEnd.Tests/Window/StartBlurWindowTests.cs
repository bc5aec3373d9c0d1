using System.Diagnostics;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

public class StartBlurWindowTests
{
    private static (int Code, string Output) RunScene(string outputFolder)
    {
        var dll = new[] { "Debug", "Release" }
            .Select(c => Path.Combine(AppProcess.RepositoryRoot(), "tests", "Encore.WindowScenes", "bin", c, "net10.0", "Encore.WindowScenes.dll"))
            .First(File.Exists);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "startblur", outputFolder }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the start blur scene did not finish within four minutes");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void APopupGetsTheBlurredPictureOfTheUiCameraOnce()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-startblur").FullName;
        try
        {
            var run = RunScene(dir);
            Assert.True(run.Code == 0, run.Output);
            Assert.Contains("blurred 320 180", run.Output);
            Assert.Contains("callback 1", run.Output);

            // Just outside the first block's edge the sharp frame is background; behind the popup the blur spills over it.
            var sharp = PngImage.Load(Path.Combine(dir, "sharp.png"));
            var popup = PngImage.Load(Path.Combine(dir, "popup.png"));
            Assert.Equal((1280, 720), (popup.Width, popup.Height));
            Assert.NotEqual(sharp[130, 196], popup[130, 196]);
        }
        finally { Directory.Delete(dir, true); }
    }
}
