using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

public class DeviceMemoryWindowTests
{
    private const int Pictures = 24;   // the scene's pictures

    [Fact]
    public void WhatAScreenLeftBehindHeldOnTheDeviceIsGivenBackAndMadeAgainWhenShown()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-device-memory").FullName;
        try
        {
            var run = RenderingWindowTests.RunScene(dir, "devicememory");
            Assert.True(run.Code == 0, run.Output + run.Error);
            var line = run.Output.Split('\n').Single(l => l.StartsWith("resident ", StringComparison.Ordinal)).Split(' ');
            int shown = int.Parse(line[1]), hidden = int.Parse(line[2]), again = int.Parse(line[3]);
            // Every picture, the cube's mesh and its texture were held while shown, none once long undrawn.
            Assert.True(shown >= Pictures + 2, $"{shown} held while shown");
            Assert.Equal(0, hidden);
            Assert.Equal(shown, again);

            // Shown again, each picture is made again from its bundle bytes.
            var image = PngImage.Load(Path.Combine(dir, "shown-again.png"));
            foreach (int i in new[] { 0, 5, Pictures - 1 })
            {
                var p = image[20 + 50 * i + 24, 44];
                Assert.True((p.R, p.G, p.B) == ((byte)(i * 8), (byte)40, (byte)200), $"picture {i} shows {p}");
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A window opened after another in the same process holds none of the first one's device copies: between them
    /// the tables are empty, and the second draws the first's picture (the same object, and one of the same bytes) red
    /// beside a blue one uploaded before it, not with a device id the first window gave back.
    /// </summary>
    [Fact]
    public void ASecondWindowIsHandedNoTextureOfTheFirst()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-two-windows").FullName;
        try
        {
            var run = RenderingWindowTests.RunScene(dir, "twowindows");
            Assert.True(run.Code == 0, run.Output + run.Error);
            Assert.Contains("closed 0 0", run.Output);
            var image = PngImage.Load(Path.Combine(dir, "second.png"));
            foreach (var (box, red) in new[] { (0, true), (1, false), (2, true) })
            {
                var p = image[20 + 60 * box + 24, 44];
                var want = red ? ((byte)220, (byte)20, (byte)20) : ((byte)20, (byte)20, (byte)220);
                Assert.True((p.R, p.G, p.B) == want, $"box {box} shows {p}");
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Round the screens in the window twice (home, a room of its own, a dance, the room list, home, staying there
    /// for longer than the window keeps what it does not draw): the second trip ends holding no more GPU textures and
    /// meshes than the first, their memory within 5% of it, and the window gave back what the room and the dance drew.
    /// Two trips keep it near a minute on software GL; the headless <c>ScreenRoundTripTests</c> makes twenty.
    /// </summary>
    [Fact]
    public void TwoTripsRoundTheScreensEndHoldingOnTheDeviceWhatTheFirstHeld()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-device-roundtrip").FullName;
        try
        {
            var run = RenderingWindowTests.RunScene(dir, "roundtrips", "2");
            Assert.True(run.Code == 0, run.Output + run.Error);
            var trips = run.Output.Split('\n').Where(static l => l.StartsWith("trip ", StringComparison.Ordinal))
                .Select(static l => l.Split(' ', ',', ':').Where(static w => w.Length > 0).ToArray())
                .Select(static w => (Resident: int.Parse(w[3]), Bytes: long.Parse(w[5]), Released: long.Parse(w[7]))).ToList();
            TestContext.Current.TestOutputHelper?.WriteLine(run.Output);
            Assert.True(trips.Count == 2, run.Output);
            var (first, last) = (trips[0], trips[^1]);
            Assert.True(last.Resident <= first.Resident && last.Bytes <= first.Bytes * 1.05, run.Output);
            Assert.True(first.Released > 0 && last.Released > first.Released, run.Output);
        }
        finally { Directory.Delete(dir, true); }
    }
}
