/*
 * Runs the "guide" window scene and checks the tutorial from its printed node paths and texts and
 * from six pictures. Which entry is lifted above the dimming is decided by comparing the same two
 * points in the home and story shots.
 */
using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

public class GuideWindowTests
{
    [Fact]
    public void TheTutorialLiftsItsTargetsAboveTheDimmingWithTipAndArrowAndShowsBothNotices()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-guide").FullName;
        try
        {
            var run = Run(dir);
            Assert.True(run.Code == 0, run.Output + run.Error);
            string[] shots = ["guide_home.png", "guide_dialogue.png", "guide_story.png", "guide_lineup.png", "guide_levelup.png", "guide_unlock.png"];
            // Keyed by file name, so a failed colour check can name its shot.
            var pictures = shots.ToDictionary(s => s, s => PngImage.Load(Path.Combine(dir, s)));
            Assert.All(pictures.Values, png => Assert.Equal((1280, 720), (png.Width, png.Height)));
            Assert.All(pictures, p => Assert.True(p.Value.DistinctColours() > 300, $"{p.Key} shows {p.Value.DistinctColours()} colours"));
            Assert.Contains("shows guide_home.png " + Tips + "Guide_Tip_3/_Image_Tips", run.Output);
            Assert.Contains("|去咖啡厅抽取你的第一位艺人吧！", run.Output);
            Assert.Contains("|功能艺人升级开启了!", run.Output);
            Assert.Contains("|艺人升级", run.Output);
            // The lifted entry stands bright above the dimming; the next group's shot dims it with the rest.
            var (home, story) = (pictures["guide_home.png"], pictures["guide_story.png"]);
            // The two checks run in opposite directions, so a story shot that is merely brighter
            // or darker all over fails one of them.
            Assert.True(Brightness(home[1000, 300]) > Brightness(story[1000, 300]) + 40, "the coffee shop's entry is lifted in the first shot only");
            Assert.True(Brightness(story[1000, 180]) > Brightness(home[1000, 180]) + 40, "the story entry is lifted in the second");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Ends in a slash because the tip's own path is appended, and the joined text must match the
    /// printed line exactly.
    /// </summary>
    private const string Tips = "Game/CanvasManager/PanelRoot/GuidePanel(Clone)/GuideTips/";

    /// <summary>
    /// A plain sum from 0 to 765 with alpha left out, so the margin of 40 is about 13 per channel:
    /// (100, 100, 100) gives 300 and beats (80, 80, 80) at 240.
    /// </summary>
    private static int Brightness((byte R, byte G, byte B, byte A) c) => c.R + c.G + c.B;

    private static (int Code, string Output, string Error) Run(string folder)
    {
        var run = WindowScene.Start("guide", folder);
        return (run.ExitCode, run.Output, run.Error);
    }
}
