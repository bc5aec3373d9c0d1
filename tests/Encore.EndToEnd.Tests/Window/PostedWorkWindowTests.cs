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
    /// the next frame (one a frame, not a million in the first), five yields take five frames or, when a frame's drain runs
    /// out of its time, a few more, and a worker posting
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
            // One turn a frame at the most, so never fewer than five frames; a frame whose drain runs out of its time
            // on a loaded machine leaves its turn to the next, so a few more may pass.
            Assert.InRange(Figure(run.Output, "five yields took"), 5, 8);
            Assert.True(Figure(run.Output, "flood ran") > 0, run.Output);
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class GlfwSymbolsWindowTests
{
    /// <summary>The window's callbacks are found in Raylib's library by their names, with the file mapped: the look
    /// leaves no copy of the 2.4 MB library (nor a table of all its names) on the managed heap.</summary>
    [Fact]
    public void TheCallbackSettersAreFoundWithoutCopyingTheLibrary()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        if (!OperatingSystem.IsLinux()) Assert.Skip("the symbol table is read on Linux only");
        var dir = Directory.CreateTempSubdirectory("encore-glfw").FullName;
        try
        {
            var run = WindowScene.Run("glfw", dir);
            Assert.True(run.Code == 0, run.Output);
            Assert.Contains("callbacks reached yes", run.Output);
            var line = run.Output.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith("look allocated ", StringComparison.Ordinal));
            Assert.Contains("all found", line);
            long bytes = long.Parse(line.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(bytes < 64 * 1024, line);
        }
        finally { Directory.Delete(dir, true); }
    }
}
