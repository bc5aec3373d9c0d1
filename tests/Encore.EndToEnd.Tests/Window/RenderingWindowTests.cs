/*
 * Runs a window scene and judges it by the PNG files it leaves in a temporary folder and the lines
 * it prints. The scene reports where its cube and sphere landed, so the test samples pixels around
 * those points instead of fixed ones for them. RunScene also serves other window tests in this
 * namespace, which pass their own scene name and arguments.
 */
using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

public class RenderingWindowTests
{
    internal static (int Code, string Output, string Error) RunScene(string outputFolder, string scene = "rendering", params string[] extra)
    {
        // The output folder goes first and any extra arguments follow it, so callers must pass
        // only what comes after the folder.
        var run = WindowScene.Start(scene, [outputFolder, .. extra]);
        return (run.ExitCode, run.Output, run.Error);
    }

    private static (int X, int Y) Point(string output, string name)
    {
        // The blank after the name keeps a longer name with the same start from matching. A line
        // "cube 640 360" gives (640, 360); with no such line First throws and the test fails.
        var line = output.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith(name + " "));
        var parts = line.Split(' ');
        return (int.Parse(parts[1]), int.Parse(parts[2]));
    }

    [Fact]
    public void CamerasDrawTheLitCubeTheDollAndTheCornerViewOverTheirBackdropAndTheBlurSoftensTheFrame()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-rendering").FullName;
        try
        {
            var run = RunScene(dir);
            Assert.True(run.Code == 0, run.Output + run.Error);
            var sharp = PngImage.Load(Path.Combine(dir, "sharp.png"));
            var blurred = PngImage.Load(Path.Combine(dir, "blurred.png"));
            var view = PngImage.Load(Path.Combine(dir, "view.png"));

            var cube = Point(run.Output, "cube");
            var (r, g, b, _) = sharp[cube.X, cube.Y];
            // Ratios allow for shading: (150, 40, 40) passes because 150 > 120, while (150, 60,
            // 60) fails against 180.
            Assert.True(r > 60 && r > 3 * g && r > 3 * b, $"the cube's centre is ({r}, {g}, {b}), not red");
            // Lit: the face turned to the light is brighter than the one turned away (both red).
            var lit = sharp[cube.X - 40, cube.Y];
            var shaded = sharp[cube.X + 40, cube.Y];
            Assert.True(lit.R > shaded.R + 60 && shaded.R > 3 * shaded.G, $"faces ({lit.R}, {lit.G}, {lit.B}) and ({shaded.R}, {shaded.G}, {shaded.B}) are not lit differently");
            // The camera canvas lies behind its camera's 3D: seen in the sky, covered by the ground.
            var sky = sharp[sharp.Width / 2, 10];
            Assert.True(sky.R > 200 && sky.B > 200 && sky.G < 60, $"the backdrop's top band is ({sky.R}, {sky.G}, {sky.B})");
            var floor = sharp[40, sharp.Height - 10];
            Assert.False(floor.R > 200 && floor.B > 200 && floor.G < 60, "the backdrop's bottom band is drawn over the ground");
            var (vr, vg, vb, _) = view[64, 64];
            Assert.True(vr > 120 && vr > 3 * vg && vr > 3 * vb, $"the render texture's centre is ({vr}, {vg}, {vb}), not the red cube");

            // The corner camera sees its sphere (behind it, through the negative near plane) over its own background.
            var sphere = Point(run.Output, "sphere");
            var (sr, sg, sb, _) = sharp[sphere.X, sphere.Y];
            Assert.True(sg > 150 && sr < 100 && sb < 100, $"the corner sphere is ({sr}, {sg}, {sb})");
            Assert.True(sharp[sphere.X + 140, sphere.Y].R > 200, "the corner view's background is missing");

            // Every fourth pixel both ways is summed over red and green. A 1280 by 720 frame gives
            // 57,600 samples, so the threshold asks for about 3.5 levels of change per sample.
            long difference = 0;
            for (int y = 0; y < sharp.Height; y += 4)
                for (int x = 0; x < sharp.Width; x += 4)
                    difference += Math.Abs(sharp[x, y].R - blurred[x, y].R) + Math.Abs(sharp[x, y].G - blurred[x, y].G);
            Assert.True(difference > 200_000, $"the blurred frame hardly differs from the sharp one ({difference})");
            // A flat frame would also differ greatly from the sharp one, so the colour count rules
            // that out.
            Assert.True(blurred.DistinctColours() > 1000, "the blurred frame lost its picture");
            // Exact equality: the corner view must come through the blur unchanged.
            Assert.Equal(sharp[sphere.X, sphere.Y], blurred[sphere.X, sphere.Y]);
            Assert.Contains("reused True", run.Output);
        }
        finally { Directory.Delete(dir, true); }
    }
}
