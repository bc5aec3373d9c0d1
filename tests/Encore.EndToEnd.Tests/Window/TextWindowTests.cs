using System.Globalization;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

public class TextWindowTests
{
    private static (int X0, int Y0, int X1, int Y1) Box(string output, string name)
    {
        var parts = output.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith(name + " ", StringComparison.Ordinal)).Split(' ');
        return (int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture),
            int.Parse(parts[3], CultureInfo.InvariantCulture), int.Parse(parts[4], CultureInfo.InvariantCulture));
    }

    /// <summary>The bounds of the pixels <paramref name="ink"/> accepts.</summary>
    private static (int Width, int Height) InkSize(PngImage image, Func<(byte R, byte G, byte B, byte A), bool> ink)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (ink(image[x, y])) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y); }
        return x1 < 0 ? (0, 0) : (x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>Part-covered pixels per fully inked one inside a box, for light text on black: a bitmap enlarged
    /// several times smears every stroke's edge over as many pixels.</summary>
    private static double Softness(PngImage image, (int X0, int Y0, int X1, int Y1) box, Func<(byte R, byte G, byte B, byte A), int> level)
    {
        int edge = 0, solid = 0;
        for (int y = box.Y0; y < box.Y1; y++)
            for (int x = box.X0; x < box.X1; x++)
            {
                int v = level(image[x, y]);
                if (v > 215) solid++;
                else if (v > 40) edge++;
            }
        Assert.True(solid > 500, $"only {solid} inked pixels in the box");
        return (double)edge / solid;
    }

    [Fact]
    public void TurnedSquashedAndScaledTextIsDrawnAsPlacedAndLargeTextStaysSharp()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-text").FullName;
        try
        {
            var run = WindowScene.Run("text", dir);
            Assert.True(run.Code == 0, run.Output);
            var image = PngImage.Load(Path.Combine(dir, "text.png"));

            // A quarter turn: the green line runs down the screen, and the magenta stroke "一" stands upright.
            var turned = InkSize(image, p => p.G > 150 && p.R < 150 && p.B < 150);
            var dash = InkSize(image, p => p.R > 150 && p.B > 150 && p.G < 120);
            // Squashed to a third: the yellow line keeps its length and loses two thirds of its height.
            var squashed = InkSize(image, p => p.R > 150 && p.G > 120 && p.B < 100);
            // The 160-pixel title and the line scaled four times are drawn from bitmaps near their size.
            double title = Softness(image, Box(run.Output, "Title"), p => Math.Min(p.R, Math.Min(p.G, p.B)));
            double scaled = Softness(image, Box(run.Output, "Scaled"), p => p.B);
            var seen = $"turned {turned}, stroke {dash}, squashed {squashed}, title softness {title:F2}, scaled softness {scaled:F2}";

            Assert.True(turned.Height > 3 * turned.Width, seen);
            Assert.True(dash.Height > 3 * dash.Width, seen);
            Assert.True(squashed.Width > 300 && squashed.Height < 30, seen);
            Assert.True(title < 0.2, seen);
            Assert.True(scaled < 0.3, seen);
        }
        finally { Directory.Delete(dir, true); }
    }
}
