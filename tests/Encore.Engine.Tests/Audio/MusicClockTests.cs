using System.Globalization;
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
        double start = 50.0, buffer = bufferMs / 1000, worst = 0;
        // The device tells the step its position moves in.
        var clock = new MusicClock { Step = buffer };
        var random = new Random(7);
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

    // A quiet stepped device read at frames of 5 to 50 ms, one reading in seven from a late callback: a late reading
    // that lands just inside the readings' reach must not lower the line, or the next one lower still, so the line
    // settles under the sound. Once the rate is known, a press is judged without a lean either way.
    [Theory]
    [InlineData(5.333, -47e-6, 7)]
    [InlineData(5.333, -83e-6, 3)]
    [InlineData(10.667, -101e-6, 1)]
    [InlineData(10.667, 144e-6, 6)]
    public void LateCallbacksDoNotPullAQuietDevicesLineBelowTheSound(double bufferMs, double drift, int seed)
    {
        double start = 3.0, buffer = bufferMs / 1000, sum = 0;
        int presses = 0;
        foreach (var (press, error) in SettledPressesOfALateDevice(new Random(seed), start, 120, buffer, drift))
        {
            if (press - start < 30) continue;
            sum += error;
            presses++;
        }
        double mean = sum / presses * 1000;
        Assert.True(Math.Abs(mean) < 0.035, $"mean error {mean:0.000} ms over {presses} presses");
    }

    // The same device (its drift drawn from the seed, up to 200 ppm either way) from 20 s to 60 s into the song: the
    // rate comes from every block's top, not the first and the last alone, whose lags it would carry whole, so the
    // line carried over its seconds of readings keeps a press within 0.45 ms, the window's stamp leaving the rest.
    [Theory]
    [InlineData(227)]
    [InlineData(295)]
    [InlineData(303)]
    [InlineData(327)]
    public void OnceTheRateIsLearntAPressIsJudgedWithinHalfAMillisecond(int seed)
    {
        var random = new Random(seed);
        double drift = (random.NextDouble() * 2 - 1) * 0.0002, buffer = 0.010667, start = 3.0, worst = 0;
        foreach (var (press, error) in SettledPressesOfALateDevice(random, start, 60, buffer, drift))
            if (press - start >= 20) worst = Math.Max(worst, Math.Abs(error));
        Assert.True(worst * 1000 < 0.45, $"worst {worst * 1000:0.000} ms, drift {drift * 1e6:0} ppm");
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

    /// <summary>A device like the one above that also runs ahead of the sound by its output latency, reads with
    /// noise either way, and stalls: sound and position stop for a while and go on from there, that much behind.</summary>
    [Theory]
    [InlineData(0.030, 3.0, 0.0, 10.667, 0.0275)]
    [InlineData(0.060, 1.0, 0.0, 5.333, 1 / 60.0)]
    [InlineData(0.020, 2.0, 0.040, 10.667, 0.0275)]
    [InlineData(0.045, 2.5, 0.025, 5.333, 1 / 30.0)]
    [InlineData(0.010, 0.0, 0.080, 10.667, 1 / 144.0)]
    public void ALeadingNoisyStallingDeviceIsFollowedWithinTwoMillisecondsAndAStallWithinATenthOfASecond(
        double latency, double noiseMs, double stall, double bufferMs, double frame)
    {
        double start = 50.0, buffer = bufferMs / 1000, drift = 120e-6;
        var clock = new MusicClock { Step = buffer, Latency = latency };
        var random = new Random(11);
        double[] stalls = stall > 0 ? [20.0, 45.0, 70.0] : [];
        // What the device has taken in at an input time, and the sound heard a latency later.
        double Taken(double t)
        {
            double taken = (t - start) * (1 + drift);
            foreach (double at in stalls) if (taken > at) taken = Math.Max(at, taken - stall * (1 + drift));
            return taken;
        }
        double Sound(double t) => Taken(t - latency);
        clock.Start(start, 0, 1.0);
        double worst = 0, worstAfterStall = 0;
        for (double t = start; t < start + 90; )
        {
            double next = t + frame * (0.7 + 0.6 * random.NextDouble());
            double press = t + (next - t) * random.NextDouble();
            double error = Math.Abs(clock.ToMusic(press) - Sound(press));
            // Where the sound stalled shortly before, what counts is being back on it within a tenth of a second.
            double since = stalls.Select((at, k) => press - (start + latency + at / (1 + drift) + (k + 1) * stall)).Where(s => s > -stall).DefaultIfEmpty(double.MaxValue).Min();
            if (since < 0.1) { }
            else if (since < 0.5) worstAfterStall = Math.Max(worstAfterStall, error);
            else worst = Math.Max(worst, error);
            t = next;
            double reading = Math.Floor(Taken(t) / buffer) * buffer;
            if (random.Next(7) == 0) reading -= buffer * (1 + random.Next(2));
            reading += (random.NextDouble() * 2 - 1) * noiseMs / 1000;
            clock.Observe(t, reading, 1.0);
        }
        // Without noise the line is within a millisecond; noise of ±2 to ±3 ms on readings a frame or more apart
        // leaves the mean of a window of them up to two out.
        Assert.True(worst * 1000 < (noiseMs > 0 ? 2.0 : 1.0), $"worst {worst * 1000:0.000} ms away from stalls");
        // Back on the sound within a tenth of a second, to within the few readings since allow.
        Assert.True(worstAfterStall * 1000 < 10.0, $"worst {worstAfterStall * 1000:0.000} ms from 0.1 to 0.5 s after a stall");
        // Every stall is seen (at 144 frames a second the frozen readings of a long one may start the line again on
        // the way too).
        Assert.True(clock.Stalls >= stalls.Length, $"{clock.Stalls} of {stalls.Length} stalls seen");
    }

    /// <summary>Late callbacks several times running are late callbacks: the line is not started again, and stays on
    /// the sound.</summary>
    [Theory]
    [InlineData(10.667, 1 / 60.0)]
    [InlineData(5.333, 0.0275)]
    public void FiveLateCallbacksInARowDoNotRestartTheClock(double bufferMs, double frame)
    {
        double start = 50.0, buffer = bufferMs / 1000, drift = 150e-6, worst = 0;
        var clock = new MusicClock { Step = buffer, Latency = 0.025 };
        var random = new Random(3);
        // What the device has taken in, and the sound heard a latency later.
        double Taken(double t) => (t - start) * (1 + drift);
        double Sound(double t) => Taken(t - 0.025);
        clock.Start(start, 0, 1.0);
        int run = 0;
        for (double t = start, last = start; t < start + 60; )
        {
            t += frame * (0.7 + 0.6 * random.NextDouble());
            double reading = Math.Floor(Taken(t) / buffer) * buffer;
            // Now and then a late one, and five in a row every ten seconds.
            bool late = random.Next(7) == 0 || run > 0;
            if (run == 0 && (int)((t - start) / 10) != (int)((last - start) / 10)) run = 5;
            if (late) reading -= buffer * (1 + random.Next(2));
            if (run > 0) run--;
            clock.Observe(t, reading, 1.0);
            // The frame's presses, placed as the game places them: after its reading.
            double press = last + (t - last) * random.NextDouble();
            if (t - start > 2) worst = Math.Max(worst, Math.Abs(clock.ToMusic(press) - Sound(press)));
            last = t;
        }
        Assert.Equal(0, clock.Stalls);
        Assert.True(worst * 1000 < 1.0, $"worst {worst * 1000:0.000} ms");
    }

    /// <summary>A device whose late callbacks have not come lately stalls for a buffer or more: the sound holds where the
    /// device stopped a latency earlier, and goes on from where it moves again; the line is within a buffer of the sound
    /// from a buffer before the stall to half a second after it, and within a millisecond from a second after.</summary>
    [Theory]
    [InlineData(1, 10.667, 1 / 60.0)]
    [InlineData(1, 5.333, 0.0275)]
    [InlineData(2, 10.667, 1 / 60.0)]
    [InlineData(3, 10.667, 0.0275)]
    [InlineData(8, 10.667, 0.0275)]
    [InlineData(2, 5.333, 1 / 144.0)]
    [InlineData(8, 5.333, 1 / 30.0)]
    public void StallsOfOneTwoThreeAndEightBuffersAreFollowedWithinABuffer(int buffers, double bufferMs, double frame)
    {
        double start = 50.0, buffer = bufferMs / 1000, drift = -120e-6, latency = 0.02, stall = buffers * buffer;
        var clock = new MusicClock { Step = buffer, Latency = latency };
        var random = new Random(buffers * 17 + (int)bufferMs);
        double[] stalls = [40.0, 55.0, 70.0];
        double Taken(double t) => StalledTaken(t - start, drift, stalls, stall);
        double Sound(double t) => Taken(t - latency);
        clock.Start(start, 0, 1.0);
        double near = 0, far = 0, farAt = 0;
        for (double t = start, last = start; t < start + 80; )
        {
            t += frame * (0.7 + 0.6 * random.NextDouble());
            clock.Observe(t, Math.Floor(Taken(t) / buffer) * buffer, 1.0);
            for (int k = 0; k < 3; k++)
            {
                double press = last + (t - last) * random.NextDouble();
                double error = Math.Abs(clock.ToMusic(press) - Sound(press));
                // From a buffer before where the sound stalls (where in its buffer the device stopped is not told) to
                // half a second after it goes on, and everywhere else.
                double music = Sound(press);
                bool reach = stalls.Any(at => music >= at - buffer && music <= at + 0.5);
                bool settling = stalls.Any(at => music >= at - buffer && music <= at + 1.0);
                if (reach) near = Math.Max(near, error);
                else if (settling) { }
                else if (t - start > 35 && error > far) { far = error; farAt = music; }
            }
            last = t;
        }
        // A stall of one buffer leaves readings no further behind than a late callback's: it cannot be told from one,
        // and the line runs on by the stall's length (with its own fraction of a millisecond) until the readings since
        // bring it back; any longer stall is seen and held within the buffer.
        Assert.True(near <= (buffers == 1 ? buffer + 0.5e-3 : buffer), $"worst {near * 1000:0.000} ms while a stall of {stall * 1000:0.0} ms lasts");
        // From a second after the sound goes on, every stall's line is back within a millisecond.
        Assert.True(far * 1000 < 1.0, $"worst {far * 1000:0.000} ms away from stalls, at {farAt:0.000} s");
    }

    /// <summary>A press stamped while the sound stalls, or just after, answered once the clock has settled its stamp:
    /// the readings since tell whether the device had stopped, so a press in the first two buffers of a stall (which
    /// the readings at its frame cannot tell from late callbacks) is placed within a buffer, and the answer waits no
    /// more than the stall and a few frames.</summary>
    [Theory]
    [InlineData(2, 10.667, 0.0275)]
    [InlineData(3, 10.667, 0.0275)]
    [InlineData(8, 10.667, 0.0275)]
    [InlineData(4, 5.333, 1 / 60.0)]
    [InlineData(8, 5.333, 1 / 30.0)]
    public void APressDuringAStallIsAnsweredOnceSettledWithinABuffer(int buffers, double bufferMs, double frame)
    {
        double start = 50.0, buffer = bufferMs / 1000, drift = 90e-6, latency = 0.03, stall = buffers * buffer;
        var clock = new MusicClock { Step = buffer, Latency = latency };
        var random = new Random(buffers * 31 + (int)bufferMs);
        double[] stalls = [40.0, 55.0, 70.0];
        double Taken(double t) => StalledTaken(t - start, drift, stalls, stall);
        double Sound(double t) => Taken(t - latency);
        clock.Start(start, 0, 1.0);
        var waiting = new List<double>();
        double worstEarly = 0, worst = 0, longest = 0;
        int early = 0;
        for (double t = start, last = start; t < start + 80; )
        {
            t += frame * (0.7 + 0.6 * random.NextDouble());
            clock.Observe(t, Math.Floor(Taken(t) / buffer) * buffer, 1.0);
            for (int k = 0; k < 3; k++) waiting.Add(last + (t - last) * random.NextDouble());
            for (int i = waiting.Count - 1; i >= 0; i--)
            {
                double press = waiting[i];
                if (!clock.Settled(press)) continue;
                waiting.RemoveAt(i);
                double music = Sound(press), error = Math.Abs(clock.ToMusic(press) - music);
                longest = Math.Max(longest, t - press);
                // Held at a stall's point for no more than its first two buffers.
                bool firstTwo = stalls.Any(at => Math.Abs(music - at) < 1e-9 && press - latency - StallStart(at) <= 2 * buffer);
                if (firstTwo) { early++; worstEarly = Math.Max(worstEarly, error); }
                if (stalls.Any(at => music >= at - buffer && music <= at + 0.5)) worst = Math.Max(worst, error);
            }
            last = t;
        }
        double StallStart(double at)
        {
            // When the device took the stall's point in: the input time its position reached it.
            double t = start + at / (1 + drift);
            foreach (double s in stalls) if (s < at) t += stall;
            return t;
        }
        Assert.True(early > 0, "no press fell in a stall's first two buffers");
        Assert.True(worstEarly <= buffer, $"worst {worstEarly * 1000:0.000} ms over {early} presses in a stall's first two buffers");
        Assert.True(worst <= buffer, $"worst {worst * 1000:0.000} ms while a stall of {stall * 1000:0.0} ms lasts");
        // The stall's readings tell it within a few frames; the line they start again waits to be sure at most the
        // settling wait (and the frame that sees it out).
        Assert.True(longest <= Math.Max(stall + MusicClock.LateRun * 1.3 * frame + latency, MusicClock.SettleWaitSeconds + 1.3 * frame),
            $"an answer waited {longest * 1000:0} ms");
    }

    /// <summary>A press 0.6 s after the sound comes back from a stall, on a noisy stepped device with late callbacks:
    /// the line then rests on a dozen or two readings, and only those after the press place it within half a
    /// millisecond, so its answer waits for them (no longer than the settling wait), while a press in steady play
    /// is answered as soon as a reading follows it.</summary>
    [Theory]
    [InlineData(10.667, 0.9, 0.021, 126e-6, 4)]
    [InlineData(10.667, 0.7, 0.054, -83e-6, 3)]
    public void APressJustAfterAStallIsAnsweredOnceTheReadingsAfterItPlaceTheLine(double bufferMs, double noiseMs, double stall, double drift, int seed)
    {
        double start = 3.0, buffer = bufferMs / 1000, latency = 0.038, worst = 0, longest = 0, steadyLongest = 0;
        var clock = new MusicClock { Step = buffer, Latency = latency };
        var random = new Random(seed);
        double[] stalls = [20.0, 28.0, 36.0, 44.0, 52.0, 60.0];
        double Taken(double t) => StalledTaken(t - start, drift, stalls, stall);
        double Sound(double t) => Taken(t - latency);
        // When the sound heard goes on from each stall.
        double Back(int k) => start + latency + stalls[k] / (1 + drift) + (k + 1) * stall;
        clock.Start(start, 0, 1.0);
        var waiting = new List<(double Stamp, bool Steady)>();
        int answered = 0, next = 0;
        bool pressed = false;
        for (double t = start, last = start; t < start + 66; last = t)
        {
            t += 0.005 + 0.045 * random.NextDouble();
            double reading = Math.Floor(Taken(t) / buffer) * buffer;
            if (random.Next(7) == 0) reading -= buffer * (1 + random.Next(2));
            clock.Observe(t, reading + (random.NextDouble() * 2 - 1) * noiseMs / 1000, 1.0);
            // A press 0.6 s after each stall, and one in steady play 4 s after it.
            if (next < stalls.Length && !pressed && t >= Back(next) + 0.6) { waiting.Add((Back(next) + 0.6, false)); pressed = true; }
            if (next < stalls.Length && t >= Back(next) + 4.0) { waiting.Add((Back(next) + 4.0, true)); next++; pressed = false; }
            for (int i = waiting.Count - 1; i >= 0; i--)
            {
                var (stamp, steady) = waiting[i];
                if (!clock.Settled(stamp)) continue;
                waiting.RemoveAt(i);
                if (steady) { steadyLongest = Math.Max(steadyLongest, t - stamp); continue; }
                answered++;
                worst = Math.Max(worst, Math.Abs(clock.ToMusic(stamp) - Sound(stamp)));
                longest = Math.Max(longest, t - stamp);
            }
        }
        Assert.Equal(stalls.Length, answered);
        Assert.True(worst * 1000 <= 0.5, $"worst {worst * 1000:0.000} ms 0.6 s after a stall");
        Assert.True(longest <= MusicClock.SettleWaitSeconds + 0.05, $"an answer waited {longest * 1000:0} ms");
        // In steady play a reading after the stamp settles it: within a frame (at most 50 ms here).
        Assert.True(steadyLongest <= 0.05, $"an answer in steady play waited {steadyLongest * 1000:0} ms");
    }

    /// <summary>
    /// Late callbacks about a stall: the readings around it, each at a time from when the device stopped (ms on the
    /// input clock) and as many steps behind as it says after a colon, after half a minute of a device read every 25 to
    /// 45 ms, one reading in seven late. A press stamped before the sound reaches the stall's point, more than a buffer
    /// before it, is made while the device still moves, and is judged within half a millisecond of the sound once the
    /// clock has settled it; one from there to half a second after the sound goes on, within a buffer.
    /// </summary>
    [Theory]
    // The first reading after the device moves again is two steps behind, and the line starts again low: the next two
    // lift it at once.
    [InlineData(5.333, 28, "-29 14 25 31 72:2 100 124")]
    [InlineData(10.667, 60, "-25 15 30 50 95:2 120 145 170")]
    public void APressJustBeforeAStallIsJudgedOnTheSoundWhateverTheCallbacksAboutIt(double bufferMs, double stallMs, string readings)
    {
        double start = 3.0, buffer = bufferMs / 1000, stall = stallMs / 1000, drift = 100e-6, latency = 0.02, point = 30.0;
        var clock = new MusicClock { Step = buffer, Latency = latency };
        var random = new Random(5);
        double Taken(double t) => StalledTaken(t - start, drift, [point], stall);
        double Sound(double t) => Taken(t - latency);
        double stop = start + point / (1 + drift);
        var script = readings.Split(' ').Select(r => r.Split(':'))
            .Select(r => (T: stop + double.Parse(r[0], CultureInfo.InvariantCulture) / 1000, Late: r.Length > 1 ? int.Parse(r[1], CultureInfo.InvariantCulture) : 0)).ToList();
        // Half a minute of readings one in seven late, half a second of on-time ones up to the script, and two seconds
        // of them after it.
        var frames = new List<(double T, int Late)>();
        for (double t = start + 0.03; t < script[0].T - 0.01; t += 0.025 + 0.02 * random.NextDouble())
            frames.Add((t, t < stop - 0.5 && random.Next(7) == 0 ? 1 + random.Next(2) : 0));
        frames.AddRange(script);
        for (double t = script[^1].T + 0.035; t < stop + 2; t += 0.035) frames.Add((t, 0));
        var waiting = new List<double>();
        for (double t = stop + latency - 0.5; t < stop + latency + stall + 0.5; t += 0.001) waiting.Add(t);
        double before = 0, reach = 0;
        clock.Start(start, 0, 1.0);
        foreach (var (t, late) in frames)
        {
            clock.Observe(t, Math.Floor(Taken(t) / buffer) * buffer - late * buffer, 1.0);
            for (int i = waiting.Count - 1; i >= 0; i--)
            {
                double press = waiting[i];
                if (press > t || !clock.Settled(press)) continue;
                waiting.RemoveAt(i);
                double music = Sound(press), error = Math.Abs(clock.ToMusic(press) - music);
                if (music < point - buffer) before = Math.Max(before, error);
                else reach = Math.Max(reach, error);
            }
        }
        Assert.Empty(waiting);
        Assert.True(before * 1000 < 0.5, $"worst {before * 1000:0.000} ms before the stall");
        Assert.True(reach <= buffer, $"worst {reach * 1000:0.000} ms while the stall lasts");
    }

    /// <summary>A noisy device that stalls every eight seconds or so, read every 5 to 50 ms, over a few seeds (drift up
    /// to 200 ppm either way): the line comes back onto the sound from the readings since each stall alone, as close
    /// as they allow, so once a second and a half of them have come (some fifty) a press is within half a millisecond
    /// of the sound but for a few: each reading taken onto its step's grid says in which step the position was, the
    /// readings near both ends of a step's spread tell where it is, and the ones a line placed a little off leaves out
    /// count too.</summary>
    [Theory]
    [InlineData(10.667, 0.9, 0.021)]
    [InlineData(10.667, 0.6, 0.054)]
    [InlineData(5.333, 1.5, 0.027)]
    [InlineData(5.333, 1.1, 0.059)]
    public void AfterAStallTheLineIsBackWithinHalfAMillisecondOnceTheReadingsAllow(double bufferMs, double noiseMs, double stall)
    {
        double buffer = bufferMs / 1000, latency = 0.038, sumSquares = 0;
        int presses = 0, off = 0;
        for (int seed = 1; seed <= 6; seed++)
        {
            double start = 50.0;
            var random = new Random(seed);
            double drift = (random.NextDouble() * 2 - 1) * 0.0002;
            var clock = new MusicClock { Step = buffer, Latency = latency };
            var points = new List<double>();
            for (double at = 4 + 4 * random.NextDouble(); at < 90; at += 6 + 4 * random.NextDouble()) points.Add(at);
            double[] stalls = [.. points];
            double Taken(double t) => StalledTaken(t - start, drift, stalls, stall);
            double Sound(double t) => Taken(t - latency);
            clock.Start(start, 0, 1.0);
            var waiting = new List<double>();
            for (double t = start, last = start; t < start + 90; last = t)
            {
                t += 0.005 + 0.045 * random.NextDouble();
                double reading = Math.Floor(Taken(t) / buffer) * buffer;
                if (random.Next(7) == 0) reading -= buffer * (1 + random.Next(2));
                clock.Observe(t, reading + (random.NextDouble() * 2 - 1) * noiseMs / 1000, 1.0);
                waiting.Add(last + (t - last) * random.NextDouble());
                for (int i = waiting.Count - 1; i >= 0; i--)
                {
                    double press = waiting[i];
                    if (!clock.Settled(press)) continue;
                    waiting.RemoveAt(i);
                    // From a second and a half after the sound came back from a stall to a tenth of a second before
                    // the next.
                    double music = Sound(press);
                    if (!stalls.Any(at => music - at >= 1.5) || stalls.Any(at => music >= at - 0.1 && music - at < 1.5)) continue;
                    double error = clock.ToMusic(press) - music;
                    presses++;
                    sumSquares += error * error;
                    if (Math.Abs(error) > 0.5e-3) off++;
                }
            }
        }
        double rms = Math.Sqrt(sumSquares / presses) * 1000, share = (double)off / presses;
        Assert.True(share < 0.015, $"{off} of {presses} presses beyond 0.5 ms (rms {rms:0.000} ms)");
    }

    /// <summary>
    /// A device with no noise but late callbacks (one reading in seven one or two steps behind), read every 5 to 50 ms
    /// from <paramref name="start"/> for <paramref name="seconds"/>, a press stamped between each reading and the one
    /// before: each press with the clock's error at its stamp, once the clock has settled it.
    /// </summary>
    private static IEnumerable<(double Press, double Error)> SettledPressesOfALateDevice(Random random, double start, double seconds, double buffer, double drift)
    {
        var clock = new MusicClock { Step = buffer };
        double Sound(double t) => (t - start) * (1 + drift);
        clock.Start(start, 0, 1.0);
        var waiting = new List<double>();
        for (double t = start, last = start; t < start + seconds; last = t)
        {
            t += 0.005 + 0.045 * random.NextDouble();
            double reading = Math.Floor(Sound(t) / buffer) * buffer;
            if (random.Next(7) == 0) reading -= buffer * (1 + random.Next(2));
            clock.Observe(t, (float)reading, 1.0);
            waiting.Add(last + (t - last) * random.NextDouble());
            for (int i = waiting.Count - 1; i >= 0; i--)
            {
                double press = waiting[i];
                if (!clock.Settled(press)) continue;
                waiting.RemoveAt(i);
                yield return (press, clock.ToMusic(press) - Sound(press));
            }
        }
    }

    /// <summary>How much of the clip a device drifting by <paramref name="drift"/> has taken <paramref name="since"/> seconds
    /// after it began, standing still for <paramref name="stall"/> seconds at each of <paramref name="stalls"/>.</summary>
    private static double StalledTaken(double since, double drift, double[] stalls, double stall)
    {
        double taken = since * (1 + drift);
        foreach (double at in stalls) if (taken > at) taken = Math.Max(at, taken - stall * (1 + drift));
        return taken;
    }
}
