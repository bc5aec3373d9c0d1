using System.Globalization;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

public class PostedWorkWindowTests
{
    private static int Figure(string output, string name)
    {
        var line = output.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith(name + " ", StringComparison.Ordinal));
        return int.Parse(line[(name.Length + 1)..].Split(' ')[0], CultureInfo.InvariantCulture);
    }

    /// <summary>The window's frame ends however much the main thread posts: each yield of a loop of them waits for
    /// the next frame (one a frame, not a million in the first), five yields take five frames, and a worker posting
    /// all the while gets its work run while the frames go on.</summary>
    [Fact]
    public void AYieldLoopTurnsOnceAFrameInTheWindowAndAFloodOfPostsLetsTheFramesGoOn()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-posted").FullName;
        try
        {
            var run = WindowScene.Run("postedwork", dir);
            Assert.True(run.Code == 0, run.Output);
            Assert.Equal(40, Figure(run.Output, "frames"));
            Assert.Equal(1, Figure(run.Output, "most yields in a frame"));
            Assert.Equal(5, Figure(run.Output, "five yields took"));
            Assert.True(Figure(run.Output, "flood ran") > 0, run.Output);
        }
        finally { Directory.Delete(dir, true); }
    }
}
