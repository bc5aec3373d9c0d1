using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

/// <summary>The player card and the ranking hall in the window (the "profile" window scene).</summary>
public class ProfileWindowTests
{
    private static readonly string[] Shots = ["profile_other", "profile_tags", "profile_birthday", "profile_achievements", "profile_stage", "profile_stage_week", "profile_ranking"];

    [Fact]
    public void AnothersCardTheOwnCardsDialogsAndTheHallAreDrawn()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-profile").FullName;
        try
        {
            var run = RenderingWindowTests.RunScene(dir, "profile");
            Assert.True(run.Code == 0, run.Output + run.Error);
            Assert.Contains("profile shown", run.Output);
            var shots = Shots.ToDictionary(s => s, s => PngImage.Load(Path.Combine(dir, s + ".png")));
            Assert.All(shots.Values, png => Assert.Equal((1280, 720), (png.Width, png.Height)));
            Assert.All(shots, s => Assert.True(s.Value.DistinctColours() > 500, $"{s.Key} shows {s.Value.DistinctColours()} colours"));
            // The doll stands on the card's left, over its backdrop; the dialogs lie over the card's middle.
            var other = shots["profile_other"];
            Assert.NotEqual(other[358, 380], other[120, 380]);
            Assert.NotEqual(other[640, 300], shots["profile_tags"][640, 300]);
            Assert.NotEqual(shots["profile_stage"][830, 400], shots["profile_ranking"][830, 400]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
