using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

public class ShopPiecesWindowTests
{
    /// <summary>
    /// The smaller pieces scene at both window sizes: its five shots come out at the window's size, and each shows a
    /// screen the one before did not (the bag, its tail tab, the shop's gloves tab, its tail tab, its held items' tab).
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheBagAndTheShopShowTheSmallerPiecesWornAndTriedOn(int width, int height)
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-pieces").FullName;
        try
        {
            var run = RenderingWindowTests.RunScene(dir, "pieces", $"{width}x{height}");
            Assert.True(run.Code == 0, run.Output + run.Error);
            Assert.EndsWith("pieces shown", run.Output.TrimEnd());
            PngImage? before = null;
            foreach (var name in new[] { "pieces_bag.png", "pieces_bag_tails.png", "pieces_shop_gloves.png", "pieces_shop_tails.png", "pieces_shop_held.png" })
            {
                var png = PngImage.Load(Path.Combine(dir, name));
                Assert.Equal((width, height), (png.Width, png.Height));
                if (before is not null)
                    Assert.True(Differs(before, png), $"{name} shows the same picture as the shot before it");
                before = png;
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static bool Differs(PngImage a, PngImage b)
    {
        int changed = 0;
        for (int y = 0; y < a.Height; y += 8)
            for (int x = 0; x < a.Width; x += 8)
                if (a[x, y] != b[x, y]) changed++;
        return changed > a.Width * a.Height / 64 / 50;
    }
}
