using Encore.Engine.Audio;

namespace Encore.Engine.Tests.Audio;

/// <summary>
/// The conversion from the input clock to a source's music time: exact for a clock that is its own truth, within a
/// fraction of a millisecond of the sound for a device read once a frame in steps of its buffer while its rate
/// drifts, held while paused, and started afresh when the position leaps.
/// </summary>
public class MusicClockTests
{
    [Fact]
    public void TheSilentClockIsExactBetweenFramesAndAHeldClockDoesNotMove()
    {
        var clock = new MusicClock();
        clock.Exact(10.0, 2.5, 1.0);
        Assert.Equal(2.5 - 0.004, clock.ToMusic(9.996), 9);
        clock.Exact(10.0, 2.5, 1.5);
        Assert.Equal(2.5 + 0.006 * 1.5, clock.ToMusic(10.006), 9);
        clock.Hold(2.5);
        Assert.False(clock.Running);
        Assert.Equal(2.5, clock.ToMusic(123.0));
    }

    // A device whose sound runs (1 + drift) against the input clock, reported at its last buffer boundary, one
    // reading in seven from a late callback a buffer or two behind, read at frames of the given length.
    [Theory]
    [InlineData(1 / 60.0, 10.667, 400e-6)]
    [InlineData(1 / 20.0, 5.333, -500e-6)]
    [InlineData(1 / 144.0, 10.667, 150e-6)]
    [InlineData(0.0275, 10.667, 180e-6, 0.82)]
    [InlineData(0.0275, 10.667, -180e-6, 0.82)]
    public void ADriftingSteppedDeviceIsFollowedWithinAMillisecond(double frame, double bufferMs, double drift, double jitter = 0.3)
    {
        var clock = new MusicClock();
        var random = new Random(7);
        double start = 50.0, buffer = bufferMs / 1000, worst = 0;
        double Sound(double t) => (t - start) * (1 + drift);
        clock.Start(start, 0, 1.0);
        for (double t = start; t < start + 120; )
        {
            double next = t + frame * (1 - jitter + 2 * jitter * random.NextDouble());
            // Presses between this reading and the next are placed by the line as this reading left it.
            for (int k = 0; k < 3; k++)
            {
                double press = t + (next - t) * random.NextDouble();
                worst = Math.Max(worst, Math.Abs(clock.ToMusic(press) - Sound(press)));
            }
            t = next;
            double reading = Math.Floor(Sound(t) / buffer) * buffer;
            if (random.Next(7) == 0) reading -= buffer * (1 + random.Next(2));
            clock.Observe(t, reading, 1.0);
        }
        Assert.True(worst * 1000 < 1.0, $"worst {worst * 1000:0.000} ms");
        Assert.InRange(clock.Rate, 1 + drift - 20e-6, 1 + drift + 20e-6);
    }

    [Fact]
    public void AReadingFarFromTheLineStartsItAfresh()
    {
        var clock = new MusicClock();
        clock.Start(0, 0, 1.0);
        for (int i = 1; i <= 60; i++) clock.Observe(i / 60.0, i / 60.0, 1.0);
        // A seek to 30 s: the next reading is believed at once.
        clock.Observe(61 / 60.0, 30.0, 1.0);
        Assert.Equal(30.0 + 0.01, clock.ToMusic(61 / 60.0 + 0.01), 9);
    }
}
