/*
 * Runs two window scenes, "dolls" and "preview", each in its own temporary folder, and tells from
 * single pixels and colour counts whether a doll was drawn. No reference pictures are kept: a
 * point where the doll should stand is compared with a point of the same shot where only the
 * backdrop is expected.
 */
using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

public class DollsWindowTests
{
    [Fact]
    public void TheDollsSceneDrawsEachDollDressedIdleAndMidDance()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-dolls").FullName;
        try
        {
            var run = RenderingWindowTests.RunScene(dir, "dolls");
            Assert.True(run.Code == 0, run.Output + run.Error);
            // The pattern takes only names with at least two underscores, so a picture saved by
            // this scene under such a name changes the count of eight.
            var shots = Directory.GetFiles(dir, "*_*_*.png").Order().ToList();
            Assert.Equal(8, shots.Count);
            foreach (var shot in shots)
            {
                var png = PngImage.Load(shot);
                Assert.Equal((1280, 720), (png.Width, png.Height));
                // A dressed doll stands in the middle: far more colours than the stage's few flat ones.
                Assert.True(png.DistinctColours() > 200, $"{Path.GetFileName(shot)} shows {png.DistinctColours()} colours");
                // The top left corner serves as the backdrop colour; the point at (640, 300), in
                // the middle column, must differ from it.
                var background = png[20, 20];
                Assert.NotEqual(background, png[640, 300]);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ThePreviewShowsThePieceOnADollBetweenItsHeaderAndHint()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-preview").FullName;
        try
        {
            var run = RenderingWindowTests.RunScene(dir, "preview");
            Assert.True(run.Code == 0, run.Output + run.Error);
            foreach (var name in new[] { "preview_girl.png", "preview_boy.png" })
            {
                var png = PngImage.Load(Path.Combine(dir, name));
                Assert.Equal((1280, 720), (png.Width, png.Height));
                // Both checks share (100, 360), far left of the doll, as the reference point.
                Assert.NotEqual(png[100, 360], png[640, 360]);   // the doll's body in the open middle
                Assert.NotEqual(png[100, 360], png[640, 45]);    // the header
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
