using Encore.DrumTracks;
using Encore.Engine.Audio;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Engine.Tests.Audio;

/// <summary>
/// The beat detector on tracks whose beats are known: a synthesised drum kit (kick, snare and hi-hat clicks between
/// stretches of silence), the same at two tempi, and the detector component keeping time with the playing track.
/// </summary>
public class BeatAnalysisTests(ITestOutputHelper output)
{
    private const int Rate = 44100;

    /// <summary>A drum kit as clicks: a kick (a falling 110-to-50 Hz thump) on every beat, a snare (soft noise over a
    /// 190 Hz tone) on 2 and 4, a hi-hat (bright noise) on every off-beat eighth.</summary>
    private sealed class Kit(double lead)
    {
        public readonly List<double> Kicks = new(), Snares = new(), Hats = new();
        private readonly List<float> _samples = new();
        private readonly Random _noise = new(3);

        public double End => lead + _span;
        private double _span;

        public Kit Bars(double bpm, int bars)
        {
            double beat = 60 / bpm;
            for (int i = 0; i < bars * 4; i++)
            {
                double t = lead + _span + i * beat;
                Kicks.Add(t);
                if (i % 2 == 1) Snares.Add(t);
                Hats.Add(t + beat / 2);
            }
            _span += bars * 4 * beat;
            return this;
        }

        public float[] Render(double tail)
        {
            var s = new float[(int)((End + tail) * Rate)];
            foreach (var t in Kicks) Add(s, t, 0.25, x => (float)(Math.Sin(2 * Math.PI * (50 * x + 60 * (1 - Math.Exp(-x / 0.03)) * 0.03)) * Math.Exp(-x / 0.08) * 0.8));
            // The snare's rattle is noise softened above a few kHz, as a drum's is; the hi-hat's lies above it.
            float soft = 0, softer = 0;
            foreach (var t in Snares)
                Add(s, t, 0.2, x =>
                {
                    soft += 0.35f * ((float)(_noise.NextDouble() * 2 - 1) - soft);
                    softer += 0.35f * (soft - softer);
                    return (float)((softer * 1.4 + Math.Sin(2 * Math.PI * 190 * x) * 0.3) * Math.Exp(-x / 0.05));
                });
            float previous = 0;
            foreach (var t in Hats)
                Add(s, t, 0.08, x =>
                {
                    // Differenced noise: its energy lies high.
                    float n = (float)(_noise.NextDouble() * 2 - 1), y = (n - previous) * 0.25f;
                    previous = n;
                    return y * (float)Math.Exp(-x / 0.02);
                });
            return s;
        }

        private static void Add(float[] s, double at, double seconds, Func<double, float> f)
        {
            int from = (int)(at * Rate);
            for (int i = 0; i < seconds * Rate && from + i < s.Length; i++) s[from + i] += f(i / (double)Rate);
        }
    }

    private static void EveryOneFoundWithin(IEnumerable<double> expected, IEnumerable<float> found, double seconds)
    {
        var times = found.OrderBy(t => t).ToArray();
        foreach (var t in expected)
        {
            double nearest = times.Length == 0 ? double.MaxValue : times.Min(f => Math.Abs(f - t));
            Assert.True(nearest <= seconds, $"the beat at {t:0.000} s was found {nearest * 1000:0.0} ms off");
        }
    }

    [Fact]
    public void EveryDrumOfAClickTrackIsFoundAtItsTimeAndSilenceHasNoBeats()
    {
        var kit = new Kit(lead: 2.0).Bars(120, 8);
        var track = BeatAnalysis.Analyze(kit.Render(tail: 2.0), 1, Rate);
        string counts = $"{track.Count(BeatKind.Energy)} energy, {track.Count(BeatKind.Kick)} kick, {track.Count(BeatKind.Snare)} snare, {track.Count(BeatKind.HiHat)} hihat, {track.Tempo} bpm";
        output.WriteLine($"click track of {kit.Kicks.Count} kicks, {kit.Snares.Count} snares, {kit.Hats.Count} hi-hats at 120 bpm: {counts}");

        EveryOneFoundWithin(kit.Kicks, track.Times(BeatKind.Kick), 0.010);
        EveryOneFoundWithin(kit.Snares, track.Times(BeatKind.Snare), 0.010);
        EveryOneFoundWithin(kit.Hats, track.Times(BeatKind.HiHat), 0.010);
        // One beat per drum of its kind: a snare is no hi-hat. No beat in the silence before and after (the last drum
        // rings 0.3 s).
        Assert.True(track.Count(BeatKind.Kick) == kit.Kicks.Count, counts);
        Assert.True(track.Count(BeatKind.Snare) == kit.Snares.Count, counts);
        Assert.True(track.Count(BeatKind.HiHat) == kit.Hats.Count, counts);
        Assert.All(track.Beats, b => Assert.InRange(b.Time, 2.0 - 0.01, kit.End + 0.3));
        Assert.InRange(track.Count(BeatKind.Energy), kit.Kicks.Count, kit.Kicks.Count + kit.Hats.Count);
        Assert.InRange(track.Tempo, 118f, 122f);
    }

    /// <summary>A loud bass line (the root on every eighth, as loud as the snare) and noise under the drums: its notes
    /// start in the kick's band but hold where a kick dies away, so every kick is found at its time and no bass note is
    /// one; the snares and hi-hats are found as without it, and the tempo as closely, four on the floor at 84 bpm too.</summary>
    [Theory]
    [InlineData(60, "rock", 0f)]
    [InlineData(84, "rock", 0.02f)]
    [InlineData(84, "four on the floor", 0.02f)]
    [InlineData(100, "funk", 0f)]
    [InlineData(100, "four on the floor", 0.02f)]
    [InlineData(128, "four on the floor", 0f)]
    [InlineData(175, "breakbeat", 0f)]
    [InlineData(200, "four on the floor", 0f)]
    public void DrumCountsOfClickTracksUnderALoudBassLine(double bpm, string pattern, float noise)
    {
        DrumPattern[] patterns = [DrumPattern.Rock, DrumPattern.Funk, DrumPattern.FourOnTheFloor, DrumPattern.Breakbeat];
        var track = DrumTrack.Make(bpm, patterns.Single(p => p.Name == pattern), bars: 16, bass: 0.5f, noise: noise);
        var a = BeatAnalysis.Analyze(track.Samples, 1, track.Rate);
        output.WriteLine($"{bpm} bpm {pattern}: {a.Count(BeatKind.Kick)} kicks of {track.Kicks.Length}, {a.Count(BeatKind.Snare)} snares of {track.Snares.Length}, {a.Count(BeatKind.HiHat)} hi-hats of {track.Hats.Length}, {a.Tempo:0.00} bpm");
        EveryOneFoundWithin(track.Kicks, a.Times(BeatKind.Kick), 0.010);
        EveryOneFoundWithin(track.Snares, a.Times(BeatKind.Snare), 0.010);
        EveryOneFoundWithin(track.Hats, a.Times(BeatKind.HiHat), 0.010);
        Assert.Equal(track.Kicks.Length, a.Count(BeatKind.Kick));
        Assert.Equal(track.Snares.Length, a.Count(BeatKind.Snare));
        // Where the hi-hats leave the snares' beats, a snare gives no hi-hat.
        Assert.Equal(track.Hats.Length, a.Count(BeatKind.HiHat));
        // As close as on a clean track.
        Assert.InRange(a.Tempo, bpm * 0.9998, bpm * 1.0002);
    }

    /// <summary>A snare whose rattle hisses above 7 kHz as loudly as a hi-hat: where the hats play only between the
    /// beats (four on the floor) it gives no hi-hat, and where they play on the beats too the hat struck with each
    /// snare is found; with and without a loud bass line.</summary>
    [Theory]
    [InlineData(60, "rock", 0f)]
    [InlineData(84, "four on the floor", 0.5f)]
    [InlineData(100, "funk", 0.5f)]
    [InlineData(128, "four on the floor", 0f)]
    [InlineData(150, "punk", 0f)]
    [InlineData(175, "breakbeat", 0f)]
    [InlineData(200, "four on the floor", 0.5f)]
    public void ABrightSnaresRattleIsNoHiHatWhileAHatStruckWithItIsOne(double bpm, string pattern, float bass)
    {
        DrumPattern[] patterns = [DrumPattern.Rock, DrumPattern.Funk, DrumPattern.FourOnTheFloor, DrumPattern.Breakbeat, DrumPattern.Punk];
        var track = DrumTrack.Make(bpm, patterns.Single(p => p.Name == pattern), bars: 12, bass: bass, brightSnare: true);
        var a = BeatAnalysis.Analyze(track.Samples, 1, track.Rate);
        int struck = track.Hats.Count(h => track.Snares.Any(s => Math.Abs(s - h) < 1e-6));
        output.WriteLine($"{bpm} bpm {pattern}, bass {bass}: {a.Count(BeatKind.Snare)} snares of {track.Snares.Length}, {a.Count(BeatKind.HiHat)} hi-hats of {track.Hats.Length} ({struck} with a snare), {a.Tempo:0.00} bpm");
        EveryOneFoundWithin(track.Snares, a.Times(BeatKind.Snare), 0.010);
        EveryOneFoundWithin(track.Hats, a.Times(BeatKind.HiHat), 0.010);
        Assert.Equal(track.Snares.Length, a.Count(BeatKind.Snare));
        Assert.Equal(track.Hats.Length, a.Count(BeatKind.HiHat));
    }

    [Fact]
    public void KicksAreFoundThroughAChangeOfTempo()
    {
        var kit = new Kit(lead: 1.0).Bars(100, 4).Bars(150, 6);
        var track = BeatAnalysis.Analyze(kit.Render(tail: 1.0), 1, Rate);
        EveryOneFoundWithin(kit.Kicks, track.Times(BeatKind.Kick), 0.010);
        Assert.Equal(kit.Kicks.Count, track.Count(BeatKind.Kick));
    }

    private sealed class Heard : IBeatEventReceiver
    {
        public readonly List<(BeatKind Kind, float Time, double At)> Beats = new();
        public Func<double>? Now;
        public void OnBeat(BeatKind kind, float time, float strength) => Beats.Add((kind, time, Now!()));
    }

    [Theory]
    [InlineData(BeatDetectionMode.Both)]
    [InlineData(BeatDetectionMode.Energy)]
    [InlineData(BeatDetectionMode.Frequency)]
    public async Task TheDetectorHandsOnEachBeatOfItsModeAsThePlayingTrackReachesIt(BeatDetectionMode mode)
    {
        using var test = new TestRuntime(frameDelta: 1f / 60f);
        var kit = new Kit(lead: 0.5).Bars(120, 2);
        var samples = kit.Render(tail: 0.5);
        var clip = new AudioClip("kit", AudioFormat.Wav, [], 1, Rate, samples.Length, samples);
        var node = Node.Create("speaker");
        var source = node.AddComponent<AudioSource>();
        source.Clip = clip;
        // The detector finds the track's beats on a worker; wait for them here rather than frame by frame.
        Assert.NotNull(await BeatAnalysis.Of(clip));
        var heard = new Heard { Now = () => source.Time };
        var detector = node.AddComponent<BeatDetector>();
        detector.Mode = mode;
        detector.Source = source;
        detector.Callback = heard;
        source.Play();
        test.Step();
        Assert.NotNull(detector.Analysis);
        test.StepUntil(() => !source.IsPlaying, 600, "the track ends");

        var expected = detector.Analysis!.Beats.Where(b => (mode & (b.Kind == BeatKind.Energy ? BeatDetectionMode.Energy : BeatDetectionMode.Frequency)) != 0).ToList();
        Assert.NotEmpty(expected);
        Assert.Equal(expected.Select(b => (b.Kind, b.Time)), heard.Beats.Select(b => (b.Kind, b.Time)));
        // Each on the first frame whose play position has reached it.
        Assert.All(heard.Beats, b => Assert.InRange(b.At - b.Time, 0, 1 / 60.0 + 1e-6));
    }

    /// <summary>One drum or a tone alone, after half a second of silence.</summary>
    public static TheoryData<string, BeatKind[]> Alone => new()
    {
        // A kick's body reaches into the snare's band; it must not count there.
        { "kick", [BeatKind.Energy, BeatKind.Kick] },
        // A 1 kHz click rises in the snare's band; the kick's and hi-hat's bands hear only its edges.
        { "1 kHz click", [BeatKind.Energy, BeatKind.Snare] },
        { "sharp 1 kHz click", [BeatKind.Energy, BeatKind.Snare] },
        // A note of a lead line starts in the snare's band too, but holds where a snare dies away.
        { "held 1 kHz note", [BeatKind.Energy] },
        { "hi-hat", [BeatKind.Energy, BeatKind.HiHat] },
        { "kick and hi-hat", [BeatKind.Energy, BeatKind.Kick, BeatKind.HiHat] },
    };

    [Theory]
    [MemberData(nameof(Alone))]
    public void ASoundGivesBeatsOnlyInTheBandsItSoundsInNotInThoseItLeaksInto(string sound, BeatKind[] expected)
    {
        var samples = new float[Rate];
        var noise = new Random(5);
        switch (sound)
        {
            case "kick": DrumTrack.Kick(samples, Rate, 0.5, 0.8f); break;
            case "1 kHz click": Click(samples, 0.5, attack: 0.002); break;
            case "sharp 1 kHz click": Click(samples, 0.5, attack: 0.0002); break;
            case "held 1 kHz note": DrumTrack.Tone(samples, Rate, 0.5, 0.3, 1000, 0.3f, 0.01); break;
            case "hi-hat": DrumTrack.HiHat(samples, Rate, 0.5, 0.12f, noise); break;
            case "kick and hi-hat": DrumTrack.Kick(samples, Rate, 0.5, 0.8f); DrumTrack.HiHat(samples, Rate, 0.5, 0.12f, noise); break;
        }
        var found = BeatAnalysis.Analyze(samples, 1, Rate);
        output.WriteLine($"{sound}: {string.Join(", ", found.Beats.Select(b => $"{b.Kind} at {b.Time:0.000} s"))}");
        Assert.Equal(expected, found.Beats.Select(b => b.Kind).Distinct().Order());
        Assert.All(found.Beats, b => Assert.InRange(b.Time, 0.49, 0.51));
        Assert.All(expected, kind => Assert.Equal(1, found.Count(kind)));
    }

    /// <summary>A 1 kHz tone of a few milliseconds' rise, fading over tens of milliseconds.</summary>
    private static void Click(float[] samples, double at, double attack)
    {
        int from = (int)(at * Rate);
        for (int i = 0; i < 0.04 * Rate; i++)
        {
            double t = (double)i / Rate;
            samples[from + i] += (float)(Math.Sin(2 * Math.PI * 1000 * t) * Math.Min(1, t / attack) * Math.Exp(-t / 0.008) * 0.5);
        }
    }

    [Fact]
    public void KicksAloneForBarsGiveNoSnareAndAClickTrackAtOneKilohertzNoKickOrHiHat()
    {
        // Kicks with nothing else for twelve seconds: the snare's band has nothing louder to be weighed against.
        var kicks = new float[Rate * 14];
        var clicks = new float[Rate * 14];
        for (double t = 1; t < 13; t += 0.5)
        {
            DrumTrack.Kick(kicks, Rate, t, 0.8f);
            Click(clicks, t, attack: 0.0005);
        }
        var fromKicks = BeatAnalysis.Analyze(kicks, 1, Rate);
        var fromClicks = BeatAnalysis.Analyze(clicks, 1, Rate);
        output.WriteLine($"kicks: {BeatsCommand(fromKicks)}; clicks: {BeatsCommand(fromClicks)}");
        Assert.Equal(24, fromKicks.Count(BeatKind.Kick));
        Assert.Equal(0, fromKicks.Count(BeatKind.Snare));
        Assert.Equal(0, fromKicks.Count(BeatKind.HiHat));
        Assert.Equal(24, fromClicks.Count(BeatKind.Snare));
        Assert.Equal(0, fromClicks.Count(BeatKind.Kick));
        Assert.Equal(0, fromClicks.Count(BeatKind.HiHat));
    }

    private static string BeatsCommand(BeatAnalysis a) =>
        $"{a.Count(BeatKind.Energy)} energy, {a.Count(BeatKind.Kick)} kick, {a.Count(BeatKind.Snare)} snare, {a.Count(BeatKind.HiHat)} hihat, {a.Tempo:0.#} bpm";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ASongJoinedPartWayHasNoBurstOfTheBeatsBeforeWhereItWasJoined(bool analysedBefore)
    {
        using var test = new TestRuntime(frameDelta: 1f / 60f);
        var track = DrumTrack.Make(120, DrumPattern.Rock, bars: 24);
        var clip = AudioClip.Load("joined", DrumTrack.Wav(track.Samples, track.Rate))!;
        if (analysedBefore) Assert.NotNull(await BeatAnalysis.Of(clip));
        var node = Node.Create("speaker");
        var source = node.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Time = 30f;
        var heard = new Heard { Now = () => source.Time };
        var detector = node.AddComponent<BeatDetector>();
        detector.Source = source;
        detector.Callback = heard;
        source.Play();
        // Headless frames outrun the worker: play on a second (two beats) before its analysis is let land.
        test.StepUntil(() => source.Time >= 31f, 600, "a second of the song plays");
        await BeatAnalysis.Of(clip);
        test.StepUntil(() => heard.Beats.Count >= 10, 600, "beats come");

        Assert.All(heard.Beats, b => Assert.True(b.Time >= 30f, $"a beat at {b.Time:0.000} s, before the song was joined at 30 s"));
        // Each at the frame that reached it: none from before the frame the beats landed in.
        Assert.All(heard.Beats, b => Assert.InRange(b.At - b.Time, 0, 1 / 60.0 + 1e-3));
    }

    [Fact]
    public async Task ASeekAheadGoesOnFromWhereItLandsWithoutTheBeatsItSkipped()
    {
        using var test = new TestRuntime(frameDelta: 1f / 60f);
        var track = DrumTrack.Make(120, DrumPattern.Rock, bars: 8);
        var clip = new AudioClip("seek", AudioFormat.Wav, [], 1, track.Rate, track.Samples.Length, track.Samples);
        Assert.NotNull(await BeatAnalysis.Of(clip));
        var node = Node.Create("speaker");
        var source = node.AddComponent<AudioSource>();
        source.Clip = clip;
        var heard = new Heard { Now = () => source.Time };
        var detector = node.AddComponent<BeatDetector>();
        detector.Source = source;
        detector.Callback = heard;
        source.Play();
        test.StepUntil(() => source.Time > 2f, 600, "two seconds play");
        int before = heard.Beats.Count;
        source.Time = 10f;
        test.Step();
        test.StepUntil(() => source.Time > 11f, 600, "a second after the seek");
        Assert.All(heard.Beats.Skip(before), b => Assert.InRange(b.Time, 10f, 11.1f));
        Assert.All(heard.Beats, b => Assert.InRange(b.At - b.Time, 0, 1 / 60.0 + 1e-3));
    }

    /// <summary>A step back of the play position within <see cref="BeatDetector.MaxStepSeconds"/> (the clock finding the
    /// sound again after a stall) hands on no beat twice; a jump back further goes on from where it lands, its beats
    /// heard again.</summary>
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(1.0f, true)]
    public async Task AStepBackWithinTheBoundHandsOnNoBeatTwice(float back, bool heardAgain)
    {
        using var test = new TestRuntime(frameDelta: 1f / 60f);
        var track = DrumTrack.Make(120, DrumPattern.Rock, bars: 8);
        var clip = new AudioClip("back", AudioFormat.Wav, [], 1, track.Rate, track.Samples.Length, track.Samples);
        Assert.NotNull(await BeatAnalysis.Of(clip));
        var node = Node.Create("speaker");
        var source = node.AddComponent<AudioSource>();
        source.Clip = clip;
        var heard = new Heard { Now = () => source.Time };
        var detector = node.AddComponent<BeatDetector>();
        detector.Source = source;
        detector.Callback = heard;
        source.Play();
        test.StepUntil(() => source.Time > 3f, 600, "three seconds play");
        source.Time -= back;
        test.StepUntil(() => source.Time > 4f, 600, "a second more");

        var times = heard.Beats.Select(b => (b.Kind, b.Time)).ToList();
        Assert.Equal(heardAgain, times.Count != times.Distinct().Count());
        // Every beat up to where it stands heard, and in order of time but for the jump.
        Assert.Equal(detector.Analysis!.Beats.Count(b => b.Time <= source.Time), times.Distinct().Count());
    }

    [Fact]
    public async Task TheDecodedSamplesGoOnceTheBeatsAreFoundAndComeBackWhenAskedFor()
    {
        var track = DrumTrack.Make(120, DrumPattern.Rock, bars: 4);
        var clip = AudioClip.Load("released", DrumTrack.Wav(track.Samples, track.Rate))!;
        var analysis = await BeatAnalysis.Of(clip);
        Assert.NotNull(analysis);
        Assert.NotEmpty(analysis!.Beats);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(clip.HoldsSamples, "the clip still holds its decoded samples after the analysis");
        // Asked for again, they decode again, the same as before.
        Assert.Equal(track.Samples.Length, clip.Samples!.Length);
        Assert.Equal(track.Samples[track.Rate + 10], clip.Samples![track.Rate + 10], 3);
    }
}
