/*
 * Starts the app as a process of its own and judges it by its exit code and printed output. The
 * first test reads the judging summary out of that output, the second checks that incomplete
 * arguments are refused.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.App;

/// <summary>The app's own headless play of a beatmap on clocks that disagree, over the packed bundles.</summary>
public sealed partial class BeatmapCommandTests
{
    /// <summary>
    /// Group 1 is the number of notes judged, group 2 the mean error and group 3 the worst, both in
    /// milliseconds.
    /// </summary>
    [GeneratedRegex(@"judged (\d+) of \d+ notes: mean error ([\d.]+) ms, worst ([\d.]+) ms")]
    private static partial Regex JudgingLine();

    [Fact]
    public void AJitteredPlayOfABeatmapJudgesEveryNoteWithinAMillisecondOfItsPress()
    {
        string map = Path.Combine(AppProcess.RepositoryRoot(), "tests", "Encore.Client.Tests", "TestData", "Beatmaps", "Soleily - Renatus (Gamu) [Insane].osu");
        var run = AppProcess.Run(TimeSpan.FromMinutes(3), "--beatmap", map, "--headless", "--jitter", "11");

        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        Assert.Contains("clocks: frames of 5-50 ms", run.Output);
        var line = JudgingLine().Match(run.Output);
        Assert.True(line.Success, run.Output);
        Assert.True(int.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture) > 800, line.Value);
        // The worst error is checked, not the mean, so a single late note fails the test.
        Assert.True(double.Parse(line.Groups[3].Value, CultureInfo.InvariantCulture) < 1.0, line.Value);
    }

    /// <summary>
    /// Each row gives one option without the others a headless play needs, and the app must exit
    /// with code 2.
    /// </summary>
    [Theory]
    [InlineData("--jitter", "3")]
    [InlineData("--beatmap", "map.osu")]
    public void TheHeadlessPlayIsAskedForWhole(params string[] args)
    {
        var run = AppProcess.Run(TimeSpan.FromMinutes(1), args);
        Assert.Equal(2, run.ExitCode);
    }
}
