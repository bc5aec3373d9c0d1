namespace Encore.Engine.Audio;

/// <summary>One beat found in a track: its kind, its time (seconds) and how far over its threshold it rose.</summary>
public readonly record struct Beat(BeatKind Kind, float Time, float Strength);

/// <summary>
/// The beats of a whole track, found once from its decoded samples: energy beats (the whole sound's energy
/// rising well above its recent level) and frequency-band beats in the kick (below 150 Hz), snare (1 to 4 kHz) and
/// hi-hat (above 7 kHz) bands, and the track's tempo.
/// </summary>
/// <remarks>
/// The samples are mixed to one channel, split into the bands by second-order filters (two in a row for the kick's
/// low pass), and each band's energy is taken over blocks of <see cref="BlockSeconds"/>. A block is an onset when its
/// energy is at least <see cref="RiseRatio"/> times the mean of the blocks just before it, stands above the track's
/// silence floor and a share of the band's loudest level within a second or two (a drum bleeding into another's band stays under
/// it: a tenth for the kick, a quarter for the snare and hi-hat, a fiftieth for the whole sound), and no onset of the band came within its
/// refractory time; its beat lies at the block's middle. The tempo is the lag, between 60 and 200 beats a minute, at
/// which the energy onsets line up best with themselves, leaning towards 120 a minute when a lag and its double
/// fit alike.
/// </remarks>
public sealed class BeatAnalysis
{
    public const double BlockSeconds = 0.005;
    public const float RiseRatio = 2.5f;

    private BeatAnalysis(Beat[] beats, float tempo, float length)
    {
        Beats = beats;
        Tempo = tempo;
        Length = length;
    }

    /// <summary>Every beat in time order.</summary>
    public IReadOnlyList<Beat> Beats { get; }

    /// <summary>Beats per minute; 0 when the track has too few beats to tell.</summary>
    public float Tempo { get; }

    /// <summary>The track's length in seconds.</summary>
    public float Length { get; }

    public int Count(BeatKind kind)
    {
        int n = 0;
        foreach (var b in Beats) if (b.Kind == kind) n++;
        return n;
    }

    public IEnumerable<float> Times(BeatKind kind)
    {
        foreach (var b in Beats) if (b.Kind == kind) yield return b.Time;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AudioClip, Task<BeatAnalysis?>> s_byClip = new();

    /// <summary>The clip's beats, found once per clip on a worker thread; null for a clip without samples.</summary>
    public static Task<BeatAnalysis?> Of(AudioClip clip) =>
        s_byClip.GetValue(clip, static c => Task.Run(() => c.Samples is { Length: > 0 } s ? Analyze(s, c.Channels, c.SampleRate) : null));

    /// <summary>Finds the beats of interleaved samples of <paramref name="channels"/> channels at <paramref name="sampleRate"/> Hz.</summary>
    public static BeatAnalysis Analyze(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        if (channels <= 0 || sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        int frames = samples.Length / channels;
        var mono = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++) sum += samples[i * channels + c];
            mono[i] = sum / channels;
        }
        int block = Math.Max(1, (int)Math.Round(sampleRate * BlockSeconds));
        double blockSeconds = (double)block / sampleRate;
        var beats = new List<Beat>();
        var energy = Blocks(mono, block, null);
        var energyOnsets = Onsets(energy, blockSeconds, BeatKind.Energy, 0.1, 0.02f, beats);
        Onsets(Blocks(mono, block, [Biquad.LowPass(sampleRate, 150), Biquad.LowPass(sampleRate, 150)]), blockSeconds, BeatKind.Kick, 0.1, 0.1f, beats);
        Onsets(Blocks(mono, block, [Biquad.BandPass(sampleRate, 2000, 0.7)]), blockSeconds, BeatKind.Snare, 0.1, 0.25f, beats);
        Onsets(Blocks(mono, block, [Biquad.HighPass(sampleRate, 7000), Biquad.HighPass(sampleRate, 7000)]), blockSeconds, BeatKind.HiHat, 0.05, 0.25f, beats);
        beats.Sort(static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Kind.CompareTo(b.Kind));
        return new BeatAnalysis(beats.ToArray(), TempoOf(energyOnsets, blockSeconds, energy.Length), (float)frames / sampleRate);
    }

    /// <summary>Mean square of each block, after the filters.</summary>
    private static float[] Blocks(float[] mono, int block, Biquad[]? filters)
    {
        var result = new float[mono.Length / block];
        for (int b = 0; b < result.Length; b++)
        {
            double sum = 0;
            for (int i = b * block, end = i + block; i < end; i++)
            {
                float x = mono[i];
                if (filters is not null) foreach (var f in filters) x = f.Next(x);
                sum += (double)x * x;
            }
            result[b] = (float)(sum / block);
        }
        return result;
    }

    /// <summary>The onsets of one band, added to <paramref name="beats"/>; yields each block's onset strength (0 where none).</summary>
    private static float[] Onsets(float[] energy, double blockSeconds, BeatKind kind, double refractory, float share, List<Beat> beats)
    {
        const int Before = 8; // 40 ms of level to rise from
        const float Floor = 1e-6f; // about -60 dB: silence
        int refractoryBlocks = Math.Max(1, (int)Math.Round(refractory / blockSeconds));
        var strength = new float[energy.Length];
        var around = LoudestAround(energy, (int)(1.0 / blockSeconds));
        double window = 0;
        int last = -refractoryBlocks;
        for (int b = 0; b < energy.Length; b++)
        {
            float e = energy[b];
            if (b >= Before)
            {
                float mean = (float)(window / Before) + Floor * 0.01f;
                float rise = e / mean;
                if (rise >= RiseRatio && e > Floor && e > around[b] * share && b - last >= refractoryBlocks && !RisingFurther(energy, b, mean))
                {
                    last = b;
                    strength[b] = rise / RiseRatio;
                    beats.Add(new Beat(kind, (float)((b + 0.5) * blockSeconds), Math.Min(strength[b], 20f)));
                }
                window -= energy[b - Before];
            }
            window += e;
        }
        return strength;
    }

    /// <summary>The loudest block within <paramref name="reach"/> blocks either side of each block (the whole track is
    /// known, so a drum at the very start is weighed against what follows it too).</summary>
    private static float[] LoudestAround(float[] energy, int reach)
    {
        var result = new float[energy.Length];
        // Maxima of fixed blocks of the reach's length, then each block's answer from the three blocks it touches.
        int size = Math.Max(1, reach);
        int count = (energy.Length + size - 1) / size;
        var chunk = new float[count];
        for (int i = 0; i < energy.Length; i++) chunk[i / size] = Math.Max(chunk[i / size], energy[i]);
        for (int i = 0; i < energy.Length; i++)
        {
            int c = i / size;
            float m = chunk[c];
            if (c > 0) m = Math.Max(m, chunk[c - 1]);
            if (c + 1 < count) m = Math.Max(m, chunk[c + 1]);
            result[i] = m;
        }
        return result;
    }

    // An onset spread over two blocks counts at the first of them unless the second alone already rises less;
    // a block whose energy only begins to rise is left for the next one when that rises much more.
    private static bool RisingFurther(float[] energy, int b, float mean) =>
        b + 1 < energy.Length && energy[b] / mean < RiseRatio * 1.5f && energy[b + 1] > energy[b] * 4f;

    /// <summary>Beats a minute from the autocorrelation of the energy onsets, between 60 and 200.</summary>
    private static float TempoOf(float[] onsets, double blockSeconds, int blocks)
    {
        int count = 0;
        foreach (var o in onsets) if (o > 0) count++;
        if (count < 4) return 0f;
        var marks = new float[onsets.Length];
        for (int i = 0; i < onsets.Length; i++) marks[i] = onsets[i] > 0 ? 1f : 0f;
        // Smear each onset over ±2 blocks so a beat a block early or late still lines up.
        var smeared = new float[marks.Length];
        for (int i = 0; i < marks.Length; i++)
            if (marks[i] > 0)
                for (int k = -2; k <= 2; k++)
                    if (i + k >= 0 && i + k < smeared.Length) smeared[i + k] = Math.Max(smeared[i + k], 1f - Math.Abs(k) * 0.3f);
        int minLag = (int)(60.0 / 200 / blockSeconds), maxLag = (int)(60.0 / 60 / blockSeconds);
        double best = -1;
        int bestLag = 0;
        for (int lag = minLag; lag <= maxLag && lag < marks.Length; lag++)
        {
            double sum = 0;
            for (int i = 0; i + lag < marks.Length; i++) if (marks[i] > 0) sum += smeared[i + lag];
            // A gentle preference for tempi near 120 a minute, so a lag and its double are told apart.
            double bpm = 60.0 / (lag * blockSeconds);
            double weight = Math.Exp(-0.5 * Math.Pow(Math.Log2(bpm / 120.0) / 0.9, 2));
            double score = sum / (marks.Length - lag) * weight;
            if (score > best) { best = score; bestLag = lag; }
        }
        if (bestLag == 0) return 0f;
        return (float)(60.0 / (bestLag * blockSeconds));
    }

    /// <summary>A second-order filter (the audio cookbook's forms), keeping its own state.</summary>
    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1, _x2, _y1, _y2;

        public float Next(float x)
        {
            double y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return (float)y;
        }

        private static Biquad Make(double b0, double b1, double b2, double a0, double a1, double a2) =>
            new(b0 / a0, b1 / a0, b2 / a0, a1 / a0, a2 / a0);

        public static Biquad LowPass(int rate, double hz, double q = 0.7071)
        {
            double w = 2 * Math.PI * Math.Min(hz, rate * 0.45) / rate, c = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
            return Make((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + alpha, -2 * c, 1 - alpha);
        }

        public static Biquad HighPass(int rate, double hz, double q = 0.7071)
        {
            double w = 2 * Math.PI * Math.Min(hz, rate * 0.45) / rate, c = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
            return Make((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + alpha, -2 * c, 1 - alpha);
        }

        public static Biquad BandPass(int rate, double hz, double q)
        {
            double w = 2 * Math.PI * Math.Min(hz, rate * 0.45) / rate, c = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
            return Make(alpha, 0, -alpha, 1 + alpha, -2 * c, 1 - alpha);
        }
    }
}
