using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

public class UiWindowTests
{
    private static bool Near((byte R, byte G, byte B, byte A) px, int r, int g, int b, int tolerance = 40) =>
        Math.Abs(px.R - r) <= tolerance && Math.Abs(px.G - g) <= tolerance && Math.Abs(px.B - b) <= tolerance;

    [Fact]
    public void TheUiTestPictureIsDrawnWhereTheLayoutPutsIt()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-ui-window").FullName;
        try
        {
            var png = Path.Combine(dir, "ui.png");
            var run = AppProcess.Run(TimeSpan.FromMinutes(4), "--ui-test-scene", "--frames", "10", "--screenshot", png, "--data", dir);
            Assert.True(run.ExitCode == 0, run.Error);
            var image = PngImage.Load(png);

            // The sliced image (40,40)-(340,240): its 8-pixel red rim keeps its width, the middle is green.
            Assert.True(Near(image[190, 140], 0, 200, 0), $"middle of the sliced image: {image[190, 140]}");
            Assert.True(Near(image[43, 140], 255, 0, 0), $"left rim: {image[43, 140]}");
            Assert.True(Near(image[190, 236], 255, 0, 0), $"bottom rim: {image[190, 236]}");
            Assert.True(Near(image[60, 140], 0, 200, 0), "the rim does not stretch with the image");

            // The list (400,40)-(700,240): rows inside the mask are drawn, rows below it are clipped.
            Assert.True(Near(image[550, 90], 0, 0, 255), $"first row: {image[550, 90]}");
            Assert.True(Near(image[550, 290], 0, 0, 0, 10), $"a row below the mask is drawn: {image[550, 290]}");
            Assert.True(Near(image[550, 480], 0, 0, 0, 10), "rows further down are clipped too");

            // The radial fill (800,40)-(1000,240) at a quarter from the top, clockwise: only the upper right quarter.
            Assert.True(Near(image[950, 90], 255, 255, 0), $"upper right quarter: {image[950, 90]}");
            Assert.True(Near(image[850, 90], 0, 0, 0, 10), "upper left quarter is empty");
            Assert.True(Near(image[950, 190], 0, 0, 0, 10), "lower right quarter is empty");

            // The text (40,300)-(1240,380): light pixels inside the box, orange ones for the tagged word, none below it.
            int lit = 0, orange = 0, below = 0;
            for (int y = 300; y < 380; y++)
                for (int x = 40; x < 1240; x++)
                {
                    var p = image[x, y];
                    if (p.R > 128 && p.G > 128 && p.B > 128) lit++;
                    if (p.R > 200 && p.G is > 80 and < 180 && p.B < 60) orange++;
                }
            for (int y = 400; y < 700; y++)
                for (int x = 40; x < 1240; x += 3)
                    if (image[x, y].R > 40) below++;
            Assert.True(lit > 1500, $"only {lit} light pixels in the text box");
            Assert.True(orange > 200, $"only {orange} orange pixels for the coloured word");
            Assert.Equal(0, below);
            Assert.DoesNotContain("could not be rasterised", run.Output + run.Error);

            // Measured here with the same metrics, every character (the rare ones from the late atlas too)
            // has ink inside its own advance box.
            var text = new Engine.Nodes.Node("Text").AddComponent<Engine.Ui.Text>();
            text.RectTransform.SizeDelta = new System.Numerics.Vector2(1200, 80);
            text.FontSize = 48;
            text.Content = "文泉驿微米黑 喆堃珺玥 <color=#ff8000>Encore</color>";
            foreach (var g in text.Glyphs)
            {
                if (g.Codepoint == ' ') continue;
                float adv = text.UsedFont.Advance(g.Codepoint, g.Size);
                int ink = 0;
                for (int y = 300; y < 380; y++)
                    for (int x = 40 + (int)MathF.Ceiling(g.X); x < 40 + (int)(g.X + adv); x++)
                        if (image[x, y].R > 100 || image[x, y].G > 100) ink++;
                Assert.True(ink > 15, $"'{char.ConvertFromUtf32(g.Codepoint)}' at x {40 + g.X:F0} has no ink ({ink} pixels)");
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
