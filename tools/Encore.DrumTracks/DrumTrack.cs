namespace Encore.DrumTracks;

/// <summary>Where the drums of one bar of four beats fall, in sixteenths (0 to 15).</summary>
public sealed record DrumPattern(string Name, int[] Kicks, int[] Snares, int[] Hats)
{
    /// <summary>Kick on 1 and 3, snare on 2 and 4, hi-hats on the eighths.</summary>
    public static readonly DrumPattern Rock = new("rock", [0, 8], [4, 12], [0, 2, 4, 6, 8, 10, 12, 14]);

    /// <summary>Kick on 1, the "and" of 2 and 3, snare on 2 and 4, hi-hats on the sixteenths.</summary>
    public static readonly DrumPattern Funk = new("funk", [0, 6, 8], [4, 12], [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15]);

    /// <summary>Kick on every beat, snare on 2 and 4, hi-hats on the off-beat eighths.</summary>
    public static readonly DrumPattern FourOnTheFloor = new("four on the floor", [0, 4, 8, 12], [4, 12], [2, 6, 10, 14]);

    /// <summary>Kick on 1 and the "and" of 3, snare on 2 and 4, hi-hats on the eighths: a broken beat.</summary>
    public static readonly DrumPattern Breakbeat = new("breakbeat", [0, 10], [4, 12], [0, 2, 4, 6, 8, 10, 12, 14]);

    /// <summary>Kick on 1 and 3, snare on 2 and 4, hi-hats on the beats: a fast punk beat.</summary>
    public static readonly DrumPattern Punk = new("punk", [0, 8], [4, 12], [0, 4, 8, 12]);
}

/// <summary>
/// A synthesised drum track with a bass line and chords under it, whose drum times are known: a kick (a thump falling
/// from 150 to 50 Hz), a snare (a 190 Hz body under noise softened above a few kHz), a hi-hat (bright noise), a
/// bass note on each kick and a chord each bar. It starts and ends with a second of silence. A loud bass line
/// (<c>bass</c> above 0) instead plays the root on every eighth, as loud as asked, and <c>noise</c> lays white noise of
/// that level under everything. A <c>brightSnare</c>'s rattle hisses above 7 kHz as loudly as a hi-hat.
/// </summary>
public sealed class DrumTrack
{
    public const double Lead = 1.0;

    private DrumTrack(int rate, double bpm, float[] samples, double[] kicks, double[] snares, double[] hats)
    {
        Rate = rate;
        Bpm = bpm;
        Samples = samples;
        Kicks = kicks;
        Snares = snares;
        Hats = hats;
    }

    public int Rate { get; }
    public double Bpm { get; }

    /// <summary>Mono samples, -1..1.</summary>
    public float[] Samples { get; }

    public double[] Kicks { get; }
    public double[] Snares { get; }
    public double[] Hats { get; }

    public double Seconds => (double)Samples.Length / Rate;

    public static DrumTrack Make(double bpm, DrumPattern pattern, int bars, int rate = 44100, int seed = 1, bool tones = true,
        float bass = 0f, float noise = 0f, bool brightSnare = false)
    {
        double sixteenth = 60.0 / bpm / 4;
        var kicks = new List<double>();
        var snares = new List<double>();
        var hats = new List<double>();
        for (int bar = 0; bar < bars; bar++)
        {
            double start = Lead + bar * 16 * sixteenth;
            foreach (int s in pattern.Kicks) kicks.Add(start + s * sixteenth);
            foreach (int s in pattern.Snares) snares.Add(start + s * sixteenth);
            foreach (int s in pattern.Hats) hats.Add(start + s * sixteenth);
        }
        double end = Lead + bars * 16 * sixteenth;
        var mix = new float[(int)((end + 1.0) * rate)];
        var random = new Random(seed);
        if (tones)
        {
            // Chords change each bar; the bass plays the chord's root on each kick.
            int[] roots = [0, 5, 7, 3];
            for (int bar = 0; bar < bars; bar++)
            {
                double start = Lead + bar * 16 * sixteenth;
                double root = 110 * Math.Pow(2, roots[bar % roots.Length] / 12.0);
                foreach (double ratio in new[] { 2.0, 2.52, 3.0 })
                    Tone(mix, rate, start, 16 * sixteenth, root * ratio, 0.03f, 0.05);
            }
            if (bass > 0)
                for (double t = Lead; t < end - 1e-9; t += 2 * sixteenth)
                {
                    int bar = (int)((t - Lead) / (16 * sixteenth));
                    Tone(mix, rate, t, sixteenth * 1.9, 55 * Math.Pow(2, roots[bar % roots.Length] / 12.0), bass, 0.01);
                }
            else
                foreach (double t in kicks)
                {
                    int bar = (int)((t - Lead) / (16 * sixteenth));
                    Tone(mix, rate, t, sixteenth * 1.5, 55 * Math.Pow(2, roots[bar % roots.Length] / 12.0), 0.12f, 0.01);
                }
        }
        foreach (double t in kicks) Kick(mix, rate, t, 0.8f);
        foreach (double t in snares) Snare(mix, rate, t, 0.45f, random, brightSnare);
        foreach (double t in hats) HiHat(mix, rate, t, 0.12f, random);
        if (noise > 0)
            for (int i = (int)(Lead * rate); i < (int)(end * rate); i++) mix[i] += (float)(random.NextDouble() * 2 - 1) * noise;
        float peak = 0;
        foreach (float x in mix) peak = Math.Max(peak, Math.Abs(x));
        if (peak > 0.95f) for (int i = 0; i < mix.Length; i++) mix[i] *= 0.95f / peak;
        return new DrumTrack(rate, bpm, mix, kicks.ToArray(), snares.ToArray(), hats.ToArray());
    }

    public static void Kick(float[] mix, int rate, double at, float gain)
    {
        int from = (int)(at * rate);
        double phase = 0;
        for (int i = 0; i < 0.3 * rate && from + i < mix.Length; i++)
        {
            double t = (double)i / rate;
            phase += 2 * Math.PI * (50 + 100 * Math.Exp(-t * 35)) / rate;
            mix[from + i] += (float)(Math.Sin(phase) * Math.Exp(-t * 10) * FadeOut(t, 0.3)) * gain;
        }
    }

    /// <summary>A snare: a 190 Hz body under a rattle of noise softened above a few kHz; a <paramref name="bright"/> one's
    /// rattle also hisses (the noise's differences) as loudly above 7 kHz as a hi-hat, and rings longer.</summary>
    public static void Snare(float[] mix, int rate, double at, float gain, Random noise, bool bright = false)
    {
        int from = (int)(at * rate);
        float soft = 0, softer = 0, last = 0;
        for (int i = 0; i < 0.2 * rate && from + i < mix.Length; i++)
        {
            double t = (double)i / rate;
            float white = (float)(noise.NextDouble() * 2 - 1);
            soft += 0.35f * (white - soft);
            softer += 0.35f * (soft - softer);
            double rattle = softer * 1.4 + (bright ? (white - last) * 0.15 : 0);
            last = white;
            mix[from + i] += (float)((rattle + Math.Sin(2 * Math.PI * 190 * t) * 0.3) * Math.Exp(-t * 20) * FadeOut(t, 0.2)) * gain;
        }
    }

    public static void HiHat(float[] mix, int rate, double at, float gain, Random noise)
    {
        int from = (int)(at * rate);
        float previous = 0;
        for (int i = 0; i < 0.08 * rate && from + i < mix.Length; i++)
        {
            double t = (double)i / rate;
            float n = (float)(noise.NextDouble() * 2 - 1);
            mix[from + i] += (n - previous) * 0.5f * (float)(Math.Exp(-t / 0.02) * FadeOut(t, 0.08)) * gain;
            previous = n;
        }
    }

    // The last 20 ms of a sound fade to nothing, so cutting it off makes no click.
    private static double FadeOut(double t, double length) => Math.Clamp((length - t) / 0.02, 0, 1);

    /// <summary>A soft tone (a sine and its octave) with a short rise and fall.</summary>
    public static void Tone(float[] mix, int rate, double at, double seconds, double hz, float gain, double rise)
    {
        int from = (int)(at * rate), n = (int)(seconds * rate);
        for (int i = 0; i < n && from + i < mix.Length; i++)
        {
            double t = (double)i / rate;
            double envelope = Math.Min(1, Math.Min(t / rise, (seconds - t) / 0.02));
            mix[from + i] += (float)((Math.Sin(2 * Math.PI * hz * t) + 0.3 * Math.Sin(4 * Math.PI * hz * t)) * envelope) * gain;
        }
    }

    /// <summary>A mono 16-bit WAV file of the samples.</summary>
    public static byte[] Wav(float[] samples, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((ushort)1); w.Write((ushort)1); w.Write(rate); w.Write(rate * 2);
        w.Write((ushort)2); w.Write((ushort)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (float x in samples) w.Write((short)Math.Clamp(Math.Round(x * 32767), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
