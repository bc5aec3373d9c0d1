using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

public class MaterialWindowTests
{
    [Fact]
    public void TheWindowDrawsUiMaterialsTintPictureMaskAndHole()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-material").FullName;
        try
        {
            var run = RenderingWindowTests.RunScene(dir, "material");
            Assert.True(run.Code == 0, run.Output + run.Error);
            var image = PngImage.Load(Path.Combine(dir, "material.png"));
            var grey = image[50, 50];
            Assert.InRange(grey.R, 120, 135);

            Assert.Equal((255, 0, 0), Rgb(image[200, 200]));          // white × the material's red
            Assert.Equal((0, 255, 0), Rgb(image[500, 200]));          // the material's picture
            Assert.Equal((255, 255, 255), Rgb(image[740, 200]));      // masked: the left half shows
            Assert.Equal(Rgb(grey), Rgb(image[860, 200]));            //   and the right half does not
            Assert.Equal(Rgb(grey), Rgb(image[1100, 200]));           // inside the hole: the backdrop
            Assert.Equal((255, 255, 255), Rgb(image[1020, 120]));     // the corner, outside the hole

            // A bundle picture reaches the device band by band: every band's rows land where they belong.
            const int w = 1000, h = 150;   // the scene's BundledSize and BundledPixel
            foreach (int y in new[] { 0, 1, h / 3, h / 2 + 1, h - 2, h - 1 })
                foreach (int x in new[] { 0, 7, w / 2, w - 1 })
                    Assert.True(((byte)x, (byte)(y * 17 / 10), (byte)(x / 4 + y)) == Rgb8(image[100 + x, 400 + y]),
                        $"the bundle picture's pixel ({x}, {y}) is {Rgb(image[100 + x, 400 + y])}");
        }
        finally { Directory.Delete(dir, true); }
    }

    private static (int R, int G, int B) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);

    private static (byte R, byte G, byte B) Rgb8((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);
}
