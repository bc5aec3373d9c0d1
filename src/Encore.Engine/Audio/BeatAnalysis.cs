namespace Encore.Engine.Audio;

/// <summary>One beat found in a track: its kind, its time (seconds) and how far over its threshold it rose.</summary>
public readonly record struct Beat(BeatKind Kind, float Time, float Strength);

/// <summary>
/// The beats of a whole track, found once from its decoded samples: energy beats (the whole sound's energy
/// rising well above its recent level) and frequency-band beats in the kick (90 to 180 Hz: the top of a kick's thump,
/// above a bass line's notes), snare (1 to 4 kHz) and hi-hat (above 7 kHz) bands, and the track's tempo.
/// </summary>
/// <remarks>
/// The samples are mixed to one channel, split into the bands by second-order filters (two in a row for each band,
/// so a band hears little of its neighbours), and each band's energy is taken over blocks of <see cref="BlockSeconds"/>.
/// A block is an onset when its energy is at least <see cref="RiseRatio"/> times the mean of the blocks just before
/// it (the band's own recent level), stands above the track's silence floor and a share of the band's loudest level
/// within a second or two (a quarter for the kick and snare, a tenth for the hi-hat, a fiftieth for the whole sound),
/// the band rose by more than the other bands' rises could leak into it (so a kick alone gives no snare and a tone in
/// the middle no kick or hi-hat), a kick's or snare's level dies away within 60 ms as a drum's does (a bass note's,
/// starting in the kick's band, and a lead note's, in the snare's, hold), and no onset of the band came within its
/// refractory time; its beat lies at the block's middle (a kick's where its rise began, less its filters' delay). The
/// level before the first sample is silence. The tempo is told apart from its double and half by the kick and snare
/// pattern (<see cref="TempoOf"/>), and then a hi-hat with a snare stays only where the track's hats keep time around
/// it (<see cref="WithoutSnaresRattle"/>).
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
    /// <remarks>Only the beats are kept: the decoded samples go once analysed (the clip holds them weakly).</remarks>
    public static Task<BeatAnalysis?> Of(AudioClip clip) =>
        s_byClip.GetValue(clip, static c => Task.Run(() => c.Samples is { Length: > 0 } s ? Analyze(s, c.Channels, c.SampleRate) : null));

    /// <summary>Finds the beats of interleaved samples of <paramref name="channels"/> channels at <paramref name="sampleRate"/> Hz.</summary>
    public static BeatAnalysis Analyze(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        if (channels <= 0 || sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        int frames = samples.Length / channels;
        var bands = Bands(samples, channels, sampleRate, out double blockSeconds);
        var beats = new List<Beat>();
        var energyOnsets = Onsets(bands, Whole, blockSeconds, beats);
        Onsets(bands, Kick, blockSeconds, beats);
        var struck = new List<float>();
        var snares = Onsets(bands, Snare, blockSeconds, beats, struck);
        Onsets(bands, HiHat, blockSeconds, beats);
        beats.Sort(static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Kind.CompareTo(b.Kind));
        var drums = new List<float>();
        var everything = new List<float>();
        foreach (var b in beats)
        {
            if (b.Kind is BeatKind.Kick or BeatKind.Snare) drums.Add(b.Time);
            if (everything.Count == 0 || b.Time > everything[^1]) everything.Add(b.Time);
        }
        float tempo = TempoOf(energyOnsets, blockSeconds, drums, Times(snares, blockSeconds), everything);
        float length = (float)frames / sampleRate;
        return new BeatAnalysis(WithoutSnaresRattle(beats, struck.ToArray(), tempo, length), tempo, length);
    }

    /// <summary>The beats less each hi-hat found with a snare where the track's hi-hats keep no time: a bright snare's
    /// rattle rings above 7 kHz as loudly as a hat, and a hat struck with it raises that band by less than one snare's
    /// level there differs from the next one's, so the sound alone does not tell them apart. A hat keeps time, though: a hi-hat with a
    /// snare stays where hi-hats are found on at least half of the places one and two beats either side of it that
    /// hold a kick or a hat and no snare (as on a beat of eighths or of quarters); where they are found on fewer (hats
    /// only between the beats, a snare on the beat), the hi-hat was the snare's rattle. Where no such place is left,
    /// or the tempo is unknown, the hi-hat stays. A hi-hat is taken as with a snare where the snare's band rose as an
    /// onset's does, soft or not and whether or not its level then died away: a soft snare before a loud chorus, or one
    /// over a held lead note, may not pass as a snare, its rattle still does above 7 kHz.</summary>
    private static Beat[] WithoutSnaresRattle(List<Beat> beats, float[] struck, float tempo, float length)
    {
        if (tempo <= 0) return beats.ToArray();
        double beat = 60.0 / tempo, within = beat * 0.08;
        var hats = beats.Where(static b => b.Kind == BeatKind.HiHat).Select(static b => b.Time).ToArray();
        var kicks = beats.Where(static b => b.Kind == BeatKind.Kick).Select(static b => b.Time).ToArray();
        var snares = beats.Where(static b => b.Kind == BeatKind.Snare).Select(static b => b.Time).ToArray();
        bool KeepsTime(double t)
        {
            int places = 0, hatted = 0;
            foreach (int k in (ReadOnlySpan<int>)[-2, -1, 1, 2])
            {
                double at = t + k * beat;
                if (at < 0 || at > length || Nearest(snares, at) <= within) continue;
                bool hat = Nearest(hats, at) <= within;
                if (!hat && Nearest(kicks, at) > within) continue;
                places++;
                if (hat) hatted++;
            }
            return places == 0 || hatted * 2 >= places;
        }
        return beats.Where(b => b.Kind != BeatKind.HiHat || Nearest(struck, b.Time) > WithSnare || KeepsTime(b.Time)).ToArray();
    }

    /// <summary>How far apart (s) a hi-hat and a snare found from one stroke may lie: their bands' filters and blocks
    /// time them a block or two apart.</summary>
    private const double WithSnare = 0.012;

    /// <summary>The distance (s) from <paramref name="t"/> to the nearest of the times in order; infinity if none.</summary>
    private static double Nearest(float[] sorted, double t)
    {
        int i = Array.BinarySearch(sorted, (float)t);
        if (i >= 0) return 0;
        i = ~i;
        double best = double.PositiveInfinity;
        if (i < sorted.Length) best = sorted[i] - t;
        if (i > 0) best = Math.Min(best, t - sorted[i - 1]);
        return best;
    }

    // The bands, by index: the whole sound, then the drums'.
    private const int Whole = 0, Kick = 1, Snare = 2, HiHat = 3, RawKick = 4;

    /// <summary>How much of a rise in another band (by column) may be that band's sound leaking through the filter
    /// of a band (by row), as a share of the other band's rise: a drum's onset only counts when its own band rose
    /// by more than that. A kick puts a fiftieth of its rise into the snare's band and almost nothing above 7 kHz
    /// (a snare with it, a seventh); a snare's body rings below 150 Hz (a third of its rise) and its rattle above 7 kHz
    /// (a twentieth); a hi-hat puts up to a tenth into the snare's band (a bright one, whose noise rises to the top
    /// of the spectrum, through the snare band's upper slope). A kick must also hold a tenth of the whole
    /// sound's rise, so a tone's onset, whose low end reaches the kick's band, is not one.</summary>
    private static readonly float[,] Leak =
    {
        //         whole, kick,  snare, hi-hat
        /* whole */ { 0f, 0f, 0f, 0f },
        /* kick  */ { 0.1f, 0f, 0.6f, 0.01f },
        /* snare */ { 0f, 0.02f, 0f, 0.1f },
        /* hihat */ { 0f, 0.002f, 0.14f, 0f },
    };

    /// <summary>Each band's refractory time (s) and its share of its own loudest level within a second or so.</summary>
    private static readonly (BeatKind Kind, double Refractory, float Share)[] BandRules =
    [
        (BeatKind.Energy, 0.1, 0.02f),
        (BeatKind.Kick, 0.1, 0.25f),
        (BeatKind.Snare, 0.1, 0.25f),
        // A closed hi-hat may ring at a tenth of an open one's or of a snare's rattle beside it.
        (BeatKind.HiHat, 0.05, 0.1f),
    ];

    /// <summary>The mean square of each block of the mono mix, whole and through each drum band's filters (the kick's
    /// over its last 20 ms), and last the kick band's of each block alone.</summary>
    internal static float[][] Bands(ReadOnlySpan<float> samples, int channels, int sampleRate, out double blockSeconds)
    {
        int frames = samples.Length / channels;
        int block = Math.Max(1, (int)Math.Round(sampleRate * BlockSeconds));
        blockSeconds = (double)block / sampleRate;
        Biquad[][] filters =
        [
            [],
            [Biquad.HighPass(sampleRate, 90), Biquad.LowPass(sampleRate, 180), Biquad.LowPass(sampleRate, 180)],
            [Biquad.BandPass(sampleRate, 2000, 0.7), Biquad.HighPass(sampleRate, 700)],
            [Biquad.HighPass(sampleRate, 7000), Biquad.HighPass(sampleRate, 7000)],
        ];
        var result = new float[filters.Length][];
        for (int f = 0; f < filters.Length; f++) result[f] = new float[frames / block];
        var sums = new double[filters.Length];
        for (int b = 0; b < result[0].Length; b++)
        {
            Array.Clear(sums);
            for (int i = b * block, end = i + block; i < end; i++)
            {
                float x = 0;
                for (int c = 0; c < channels; c++) x += samples[i * channels + c];
                x /= channels;
                for (int f = 0; f < filters.Length; f++)
                {
                    float y = x;
                    foreach (var filter in filters[f]) y = filter.Next(y);
                    sums[f] += (double)y * y;
                }
            }
            for (int f = 0; f < filters.Length; f++) result[f][b] = (float)(sums[f] / block);
        }
        // A block is a quarter of a 50 Hz cycle, so the kick band's block energies swing with the phase of its
        // thump and of any bass beating against it: the band's level is taken over the last 20 ms.
        var kick = result[Kick];
        var smooth = new float[kick.Length];
        for (int b = 0; b < kick.Length; b++)
        {
            float sum = 0;
            int n = 0;
            for (int i = Math.Max(0, b - KickSmoothing + 1); i <= b; i++, n++) sum += kick[i];
            smooth[b] = sum / n;
        }
        return [.. result[..Kick], smooth, .. result[(Kick + 1)..], kick];
    }

    private const int Before = 8; // 40 ms of level to rise from
    private const int KickSmoothing = 4;

    /// <summary>The onsets of band <paramref name="band"/>, added to <paramref name="beats"/>; yields each block's onset
    /// strength (0 where none). Each block whose band rose as an onset's does, however soft beside the loudest around
    /// it, however soon after the last and whether or not its level then died away, is added to <paramref name="struck"/>.</summary>
    private static float[] Onsets(float[][] bands, int band, double blockSeconds, List<Beat> beats, List<float>? struck = null)
    {
        const float Floor = 1e-6f; // about -60 dB: silence
        var (kind, refractory, share) = BandRules[band];
        var energy = bands[band];
        int refractoryBlocks = Math.Max(1, (int)Math.Round(refractory / blockSeconds));
        var strength = new float[energy.Length];
        var around = LoudestAround(energy, (int)(1.0 / blockSeconds));
        int last = -refractoryBlocks;
        // The first of the blocks just before that were onsets but for a level that held: a snare over a lead note
        // that starts with it fades enough only some blocks on, and it began at the first.
        int held = -1;
        for (int b = 0; b < energy.Length; b++)
        {
            float e = energy[b];
            float mean = MeanBefore(energy, b) + Floor * 0.01f;
            float rise = e / mean;
            bool rose = rise >= RiseRatio && e > Floor && !Leaked(bands, band, b);
            if (rose) struck?.Add((float)((b + 0.5) * blockSeconds));
            bool onset = rose && e > around[b] * share && b - last >= refractoryBlocks && !RisingFurther(energy, b, mean);
            if (onset && !DiesAway(bands, band, b))
            {
                if (held < 0) held = b;
                continue;
            }
            int first = held >= 0 && b - held <= KickSmoothing ? held : b;
            held = -1;
            if (!onset) continue;
            last = b;
            strength[b] = rise / RiseRatio;
            double time = band == Kick
                ? (KickAttack(bands[RawKick], b) + 0.5) * blockSeconds - KickFilterDelay
                : (first + 0.5) * blockSeconds;
            beats.Add(new Beat(kind, (float)time, Math.Min(strength[b], 20f)));
        }
        return strength;
    }

    /// <summary>True unless band <paramref name="band"/> is a drum's whose level holds after block <paramref name="b"/>
    /// as a note's does: a kick's thump dies away where a bass note's start (in the same band) holds, and a snare's
    /// rattle where a lead note's (its tones lie in the snare's band) holds. A snare fades a little less surely than a
    /// kick, as a note held under it keeps part of its band's level up.</summary>
    private static bool DiesAway(float[][] bands, int band, int b) => band switch
    {
        Kick => Fades(bands[RawKick], b, KickFade),
        Snare => Fades(bands[Snare], b, SnareFade),
        _ => true,
    };

    /// <summary>True when a band's level (by block), from its peak just after block <paramref name="b"/>, has fallen to
    /// less than <paramref name="fade"/> of it <see cref="FadeSeconds"/> later.</summary>
    private static bool Fades(float[] raw, int b, float fade)
    {
        float peak = 0;
        for (int i = b; i < Math.Min(raw.Length, b + KickSmoothing + 1); i++) peak = Math.Max(peak, raw[i]);
        int from = b + (int)Math.Round(FadeSeconds / BlockSeconds), to = Math.Min(raw.Length, from + KickSmoothing);
        if (from >= raw.Length) return true;
        double later = 0;
        for (int i = from; i < to; i++) later += raw[i];
        return later / (to - from) < peak * fade;
    }

    private const double FadeSeconds = 0.06;
    private const float KickFade = 0.5f, SnareFade = 0.7f;

    /// <summary>Where a kick found on the smoothed level began: the first block of the last 30 ms whose level above the
    /// level before it (a bass note's, held beneath the kick) reaches an eighth of the loudest block's around it. A kick
    /// under a held note rises above it only slowly on the smoothed level, so it is found some blocks late.</summary>
    private static int KickAttack(float[] raw, int b)
    {
        int from = Math.Max(0, b - KickAttackBlocks + 1);
        float loudest = 0, floor = MeanBefore(raw, from);
        for (int i = from; i < Math.Min(raw.Length, b + KickSmoothing); i++) loudest = Math.Max(loudest, raw[i]);
        for (int i = from; i <= b; i++)
            if (raw[i] - floor >= (loudest - floor) / 8) return i;
        return b;
    }

    private const int KickAttackBlocks = 6;

    /// <summary>How much later the kick band's filters (a high-pass at 90 Hz, two low-passes at 180 Hz) pass a thump on
    /// than it sounded: their group delay is 4 to 5.5 ms across the band (the other bands' filters, at kilohertz, delay
    /// a fraction of a millisecond).</summary>
    private const double KickFilterDelay = 0.004;

    /// <summary>The mean level of the <see cref="Before"/> blocks before block <paramref name="b"/>, the track's start
    /// taken as silence before it: a drum on its first sample rises from nothing.</summary>
    private static float MeanBefore(float[] energy, int b)
    {
        double sum = 0;
        for (int i = Math.Max(0, b - Before); i < b; i++) sum += energy[i];
        return (float)(sum / Before);
    }

    /// <summary>True when a band's rise at block <paramref name="b"/> (over the 20 ms before it and the block after:
    /// filters delay a sound by a block or so, an onset may straddle two, and the kick's level is smoothed) is no more than another band's rise could
    /// have leaked into it.</summary>
    private static bool Leaked(float[][] bands, int band, int b)
    {
        float own = Rise(bands[band], b);
        for (int other = 0; other < Leak.GetLength(1); other++)
        {
            float leak = Leak[band, other];
            if (leak > 0 && own <= leak * Rise(bands[other], b)) return true;
        }
        return false;
    }

    private static float Rise(float[] energy, int b)
    {
        int from = Math.Max(0, b - KickSmoothing + 1);
        float peak = 0;
        for (int i = from; i <= b + 1 && i < energy.Length; i++) peak = Math.Max(peak, energy[i]);
        return Math.Max(0f, peak - MeanBefore(energy, from));
    }

    private static float[] Times(float[] strength, double blockSeconds)
    {
        var times = new List<float>();
        for (int b = 0; b < strength.Length; b++) if (strength[b] > 0) times.Add((float)((b + 0.5) * blockSeconds));
        return times.ToArray();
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

    public const float MinTempo = 60f, MaxTempo = 200f;

    /// <summary>
    /// Beats a minute, between <see cref="MinTempo"/> and <see cref="MaxTempo"/>. The periods at which the energy
    /// onsets line up with themselves are the candidates, with their doubles and halves; each is sharpened on
    /// the onsets a few bars apart, then the kick and snare pattern chooses between them: on the beat, the kicks and
    /// snares fall on the beats (a period too long leaves some between), nearly every beat carries some onset (a
    /// period too short leaves every other beat empty), and the snare does not come only every fourth or eighth
    /// beat (a backbeat seen at double time). No fixed fold towards a middle tempo.
    /// </summary>
    private static float TempoOf(float[] onsets, double blockSeconds, List<float> drums, float[] snares, List<float> everything)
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
        double Fit(int lag)
        {
            if (lag <= 0 || lag >= marks.Length) return 0;
            double sum = 0;
            for (int i = 0; i + lag < marks.Length; i++) if (marks[i] > 0) sum += smeared[i + lag];
            return sum / (marks.Length - lag);
        }
        int minLag = (int)Math.Floor(60.0 / MaxTempo / blockSeconds), maxLag = (int)Math.Ceiling(60.0 / MinTempo / blockSeconds);
        var fits = new double[maxLag + 2];
        for (int lag = Math.Max(1, minLag - 1); lag <= maxLag + 1; lag++) fits[lag] = Fit(lag);
        double best = 0;
        for (int lag = minLag; lag <= maxLag; lag++) best = Math.Max(best, fits[lag]);
        if (best <= 0) return 0f;
        var candidates = new List<double>();
        for (int lag = minLag; lag <= maxLag; lag++)
            if (fits[lag] >= best * 0.3 && fits[lag] >= fits[lag - 1] && fits[lag] > fits[lag + 1])
                foreach (double period in new[] { lag, lag * 2.0, lag / 2.0 })
                {
                    double bpm = 60.0 / (period * blockSeconds);
                    if (bpm >= MinTempo * 0.99 && bpm <= MaxTempo * 1.01) candidates.Add(period);
                }
        double chosen = 0, chosenScore = double.NegativeInfinity, chosenComb = 0;
        foreach (double rough in candidates)
        {
            double period = Sharpen(rough, marks.Length, Fit);
            double seconds = period * blockSeconds;
            double score = OnTheBeat(drums, seconds) + 2 * Fill(everything, seconds)
                - 0.6 * Math.Max(0, Math.Log2(SnareBeats(snares, seconds) / 2.0));
            // Periods a little apart can both put every drum on a beat within the grid's tolerance (its phase is
            // taken afresh every eight beats); then the one whose onsets line up over the most periods is the tempo.
            double comb = Comb(period, marks.Length, Fit);
            if (score > chosenScore + 1e-9 || (score >= chosenScore - 1e-9 && comb > chosenComb))
            {
                chosenScore = score;
                chosen = seconds;
                chosenComb = comb;
            }
        }
        return chosen > 0 ? (float)(60.0 / chosen) : 0f;
    }

    /// <summary>The period (blocks) near <paramref name="rough"/> at which onsets 2, 4, 8... periods apart line up best,
    /// as far as a quarter of the track: a lag of many periods tells the period to a fraction of a block.</summary>
    private static double Sharpen(double rough, int blocks, Func<int, double> fit)
    {
        double period = rough;
        for (int k = 2; k * period <= blocks / 4.0 && k <= 64; k *= 2)
        {
            int centre = (int)Math.Round(k * period), bestLag = centre;
            double bestFit = -1;
            for (int lag = centre - 2; lag <= centre + 2; lag++)
            {
                double f = fit(lag);
                if (f > bestFit) { bestFit = f; bestLag = lag; }
            }
            // A parabola through the best lag and its neighbours places the peak between blocks.
            double left = fit(bestLag - 1), right = fit(bestLag + 1), curve = left - 2 * bestFit + right;
            double shift = curve < 0 ? Math.Clamp(0.5 * (left - right) / curve, -0.5, 0.5) : 0;
            period = (bestLag + shift) / k;
        }
        return period;
    }

    /// <summary>How well the onsets line up with themselves at each whole number of periods, as far as a quarter of the
    /// track: the mean fit at the nearest lag to each.</summary>
    private static double Comb(double period, int blocks, Func<int, double> fit)
    {
        double sum = 0;
        int n = 0;
        for (int k = 1; k * period <= blocks / 4.0; k++, n++) sum += fit((int)Math.Round(k * period));
        return n > 0 ? sum / n : 0;
    }

    /// <summary>The share of the kick and snare onsets (those within 30 ms taken as one) that fall on a grid of the
    /// period, its phase taken afresh every eight beats so a period a little off does not drift away.</summary>
    private static double OnTheBeat(List<float> drums, double period)
    {
        var hits = new List<float>();
        foreach (var t in drums) if (hits.Count == 0 || t - hits[^1] > 0.03f) hits.Add(t);
        if (hits.Count < 4) return 0;
        int on = 0, from = 0;
        while (from < hits.Count)
        {
            int to = from;
            while (to < hits.Count && hits[to] - hits[from] < period * 8) to++;
            int most = 0;
            for (int i = from; i < to; i++)
            {
                int n = 0;
                for (int j = from; j < to; j++)
                {
                    double beats = (hits[j] - hits[i]) / period;
                    if (Math.Abs(beats - Math.Round(beats)) <= 0.08) n++;
                }
                most = Math.Max(most, n);
            }
            on += most;
            from = to;
        }
        return (double)on / hits.Count;
    }

    /// <summary>The share of the grid's beats, over the span the onsets cover, that some onset falls on (within 8% of
    /// a beat), the grid's phase taken afresh every eight beats.</summary>
    private static double Fill(List<float> onsets, double period)
    {
        if (onsets.Count < 4) return 0;
        double filled = 0, beats = 0;
        int from = 0;
        while (from < onsets.Count)
        {
            int to = from;
            while (to < onsets.Count && onsets[to] - onsets[from] < period * 8) to++;
            // The grid through the window's first onset; each beat of it from there to the last onset.
            double start = onsets[from];
            int n = (int)Math.Floor((onsets[to - 1] - start) / period + 0.08) + 1;
            var hit = new bool[n];
            for (int i = from; i < to; i++)
            {
                double k = (onsets[i] - start) / period;
                int r = (int)Math.Round(k);
                if (Math.Abs(k - r) <= 0.08 && r < n) hit[r] = true;
            }
            foreach (bool h in hit) if (h) filled++;
            beats += n;
            from = to;
        }
        return beats > 0 ? filled / beats : 0;
    }

    /// <summary>The share of the snares followed by another <paramref name="gap"/> seconds later (within 25 ms).</summary>
    private static double Followed(float[] snares, double gap)
    {
        if (snares.Length == 0) return 0;
        int followed = 0;
        foreach (float t in snares)
        {
            int i = Array.BinarySearch(snares, (float)(t + gap - 0.025));
            if (i < 0) i = ~i;
            if (i < snares.Length && snares[i] <= t + gap + 0.025) followed++;
        }
        return (double)followed / snares.Length;
    }

    /// <summary>How many of the period's beats lie between one snare and the next: the fewest of 1, 2, 4 and 8 at
    /// which nearly as many snares are followed by another (within 25 ms) as at the best of them. Where the snares
    /// keep no such time, or are too few, 2, so the snare says nothing.</summary>
    private static int SnareBeats(float[] snares, double period)
    {
        if (snares.Length < 8) return 2;
        Span<double> share = stackalloc double[4];
        double most = 0;
        for (int k = 0; k < 4; k++) most = Math.Max(most, share[k] = Followed(snares, period * (1 << k)));
        if (most < 0.3) return 2;
        for (int k = 0; k < 4; k++)
            if (share[k] >= most * 0.85) return 1 << k;
        return 2;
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
