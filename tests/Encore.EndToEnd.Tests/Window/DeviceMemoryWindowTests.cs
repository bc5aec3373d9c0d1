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
}
