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
        }
        finally { Directory.Delete(dir, true); }
    }

    private static (int R, int G, int B) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);
}
