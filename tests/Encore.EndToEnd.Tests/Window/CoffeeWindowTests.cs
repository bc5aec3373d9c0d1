/*
 * Runs the "coffee" window scene and judges it in two ways: by the six pictures it saves and by
 * the node paths and texts it prints. A failed exit code is reported with the scene's own output,
 * before any picture is opened.
 */
using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

public class CoffeeWindowTests
{
    [Fact]
    public void TheCoffeeShopDrawsItsSetTheStrokeOverTheCupAndEachSectionWithItsCounts()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-coffee").FullName;
        try
        {
            var run = RenderingWindowTests.RunScene(dir, "coffee");
            Assert.True(run.Code == 0, run.Output + run.Error);
            string[] shots = ["coffee_front", "coffee_stroke", "coffee_buy", "coffee_exchange", "coffee_details", "coffee_results"];
            // Keeps the order of the names, so index 0 is the front view and index 1 the stroke,
            // which the pixel comparison below relies on.
            var pictures = shots.Select(s => PngImage.Load(Path.Combine(dir, s + ".png"))).ToList();
            Assert.All(pictures, png => Assert.Equal((1280, 720), (png.Width, png.Height)));
            Assert.All(pictures, png => Assert.True(png.DistinctColours() > 500, $"a shot shows {png.DistinctColours()} colours"));
            // The camera has moved in: the cup fills the middle of the draw view, not the front view's counter.
            Assert.NotEqual(pictures[0][640, 470], pictures[1][640, 470]);
            // Node path endings alternate with the text expected there, the text led by a "|".
            // Each string is searched for on its own in the whole output.
            foreach (var line in new[]
            {
                "BottomConter/_Text_DrawCnt", "|今日剩余次数:20", "_UI_Buy_StarCard/UI_BuyStarCard/_Text_ItemMoneyCount", "|20",
                "_Text_Star_Spar", "|690", "Image_Residue_Degree/_Text", "|剩余次数:4/5",
            })
                Assert.Contains(line, run.Output);
            Assert.DoesNotContain("missing ", run.Output);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
