using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

/// <summary>The task window's daily tab, the limited-time logins, the online rewards and the achievements in the window (the "progress" window scene).</summary>
public class ProgressWindowTests
{
    private static readonly string[] Shots = ["progress_daily", "progress_limited", "progress_online", "progress_achievements"];

    [Fact]
    public void TheDailyTabTheActivityDialogsAndTheAchievementsAreDrawn()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-progress-shots").FullName;
        try
        {
            var run = RenderingWindowTests.RunScene(dir, "progress");
            Assert.True(run.Code == 0, run.Output + run.Error);
            Assert.Contains("progress shown", run.Output);
            var shots = Shots.ToDictionary(s => s, s => PngImage.Load(Path.Combine(dir, s + ".png")));
            Assert.All(shots.Values, png => Assert.Equal((1280, 720), (png.Width, png.Height)));
            Assert.All(shots, s => Assert.True(s.Value.DistinctColours() > 500, $"{s.Key} shows {s.Value.DistinctColours()} colours"));
            // Each dialog draws its own rows where the last one stood.
            Assert.NotEqual(shots["progress_limited"][700, 400], shots["progress_online"][700, 400]);
            Assert.NotEqual(shots["progress_daily"][640, 360], shots["progress_achievements"][640, 360]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
