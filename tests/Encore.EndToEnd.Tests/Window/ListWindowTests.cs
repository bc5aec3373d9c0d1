using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

public class ListWindowTests
{
    [Fact]
    public void TheListScaffoldShowsItsPagedCardsAndTheRankingScrolledHalfWay()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-list-window").FullName;
        try
        {
            var png = Path.Combine(dir, "list.png");
            var run = AppProcess.Run(TimeSpan.FromMinutes(4), "--list-test-scene", "--frames", "60", "--screenshot", png, "--data", dir);
            Assert.True(run.ExitCode == 0, run.Error);
            Assert.DoesNotContain("[Error]", run.Output + run.Error);
            var image = PngImage.Load(png);

            // The window's header band, pink towards the right.
            var header = image[1000, 84];
            Assert.True(header.R > 200 && header.B > 100 && header.G < 150, $"header: {header}");
            // The ranking's scores: gold digits in the right-hand column of every visible row.
            int gold = 0;
            for (int y = 170; y < 680; y++)
                for (int x = 1080; x < 1165; x++)
                    if (image[x, y].R > 220 && image[x, y].G > 170 && image[x, y].B < 140) gold++;
            Assert.True(gold > 600, $"only {gold} gold pixels of scores");
            // The third card of the horizontal list: light title text inside its frame.
            int ink = 0;
            for (int y = 230; y < 270; y++)
                for (int x = 250; x < 350; x++)
                    if (image[x, y].R > 220 && image[x, y].G > 220 && image[x, y].B > 220) ink++;
            Assert.True(ink > 100, $"the card's title has only {ink} light pixels");
        }
        finally { Directory.Delete(dir, true); }
    }
}
