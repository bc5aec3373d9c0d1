/*
 * Synthesises songs from their plans by adding every instrument into one shared sample buffer.
 * Render walks the bars and their eighths, and the instrument methods turn a start time into an
 * index with At and add their samples there, stopping at the buffer's end. Pad, Bass and Lead all
 * play through Tone, while the drums make their own waves. Only after all bars are mixed is the
 * peak known and the level brought down. WriteAll renders each plan, writes a temporary WAV and
 * runs oggenc on it.
 */
using System.Diagnostics;

namespace Encore.Content.Audio;

/// <summary>
/// Renders a <see cref="SongPlan"/> to mono samples: kick, snare and hi-hat by the style's pattern, a bass on the
/// chord roots, a soft chord pad and a lead line drawn from the key's pentatonic scale. The "music" command writes
/// each song as WAV and encodes it with oggenc; the packer only reads the encoded files, so packing needs no encoder.
/// </summary>
public static class MusicSynth
{
    /// <summary>
    /// Samples per second. Both the time-to-index conversions and the WAV header use it, so pitch
    /// and tempo stay right if it changes.
    /// </summary>
    public const int Rate = 22050;

    /// <summary>
    /// Semitones above the chord root, running past the octave at 12. Lead picks from them at
    /// random.
    /// </summary>
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9, 12, 14, 16];

    public static float[] Render(SongPlan plan)
    {
        // The length includes a bar beyond plan.Bars: 44 bars of 2 s give 90 s, or 1,984,500
        // samples.
        var mix = new float[(int)(plan.LengthMs / 1000 * Rate)];
        // Only Lead draws from this, in bar order, so a plan always gives the same melody. One
        // extra draw would change all later notes.
        var random = new Random(plan.Seed);
        double eighth = plan.BeatMs / 2;
        for (int bar = 0; bar < plan.Bars; bar++)
        {
            double barStart = bar * plan.BarMs;
            bool countIn = bar == 0, chorus = plan.IsChorus(bar);
            // For a 220 Hz key and a chord 7 semitones up this is about 329.6 Hz. The bass gets
            // half of it, an octave lower.
            float root = plan.KeyHz * Semitones(plan.ChordRoot(bar));
            if (!countIn)
            {
                Pad(mix, barStart, plan.BarMs, root, plan.Style == SongStyle.Ballad ? 0.12f : 0.07f);
                Bass(mix, plan, barStart, root / 2);
            }
            for (int e = 0; e < 8; e++)
            {
                double t = barStart + e * eighth;
                var (kick, snare, hat, openHat) = Drums(plan.Style, e, bar);
                // The count-in plays a hi-hat on the four beats only and skips the style's
                // pattern.
                if (countIn) { if (e % 2 == 0) HiHat(mix, t, 0.05f, 0.25f); continue; }
                float drive = chorus ? 1f : 0.75f;
                if (kick) Kick(mix, t, 0.9f * drive);
                if (snare) Snare(mix, t, 0.5f * drive);
                // An open hat differs only in its longer decay, and it sounds only where the
                // pattern also sets hat.
                if (hat) HiHat(mix, t, openHat ? 0.22f : 0.045f, 0.22f * drive);
            }
            // Outside the chorus the lead plays in odd bars only, which leaves a bar's rest
            // between phrases.
            if (!countIn && (chorus || bar % 2 == 1)) Lead(mix, plan, barStart, root, random, chorus);
        }
        float peak = 0;
        foreach (var v in mix) peak = MathF.Max(peak, MathF.Abs(v));
        // Scales down only: a peak of 1.9 halves every sample, while a quiet mix stays as it is.
        // Without this, ToneSynth.Wav would clip the loud parts.
        if (peak > 0.95f) for (int i = 0; i < mix.Length; i++) mix[i] *= 0.95f / peak;
        return mix;
    }

    /// <summary>Which drums sound on eighth <paramref name="e"/> of a bar.</summary>
    public static (bool Kick, bool Snare, bool Hat, bool OpenHat) Drums(SongStyle style, int e, int bar) => style switch
    {
        SongStyle.Pop => (e % 2 == 0, e is 2 or 6, true, false),
        SongStyle.Funk => (e is 0 or 3 or 5 || (e == 7 && bar % 2 == 1), e is 2 or 6, true, e == 7),
        SongStyle.Electro => (e % 2 == 0, e is 2 or 6, e % 2 == 1, e % 2 == 1),
        _ => (e is 0 or 5, e == 4, e % 2 == 0, false),
    };

    /// <summary>
    /// Frequency ratio of n semitones: 12 gives 2, and 7 gives about 1.498.
    /// </summary>
    private static float Semitones(int n) => MathF.Pow(2f, n / 12f);

    /// <summary>
    /// Sample index of a time in milliseconds, rounded down: 250 ms gives 5512.
    /// </summary>
    private static int At(double ms) => (int)(ms / 1000 * Rate);

    private static void Kick(float[] mix, double ms, float gain)
    {
        int start = At(ms), n = (int)(0.3f * Rate);
        double phase = 0;
        for (int i = 0; i < n && start + i < mix.Length; i++)
        {
            float t = i / (float)Rate;
            float hz = 45f + 90f * MathF.Exp(-t * 30f);
            // The pitch falls from 135 Hz towards 45 Hz, so the phase is summed step by step;
            // computing it from t and the current pitch would bend the sweep.
            phase += 2 * Math.PI * hz / Rate;
            mix[start + i] += (float)Math.Sin(phase) * MathF.Exp(-t * 9f) * gain;
        }
    }

    private static void Snare(float[] mix, double ms, float gain)
    {
        int start = At(ms), n = (int)(0.2f * Rate);
        // Seeded by position, so the noise is repeatable and takes nothing from the song's own
        // random sequence.
        var noise = new Random(start);
        float last = 0;
        for (int i = 0; i < n && start + i < mix.Length; i++)
        {
            float t = i / (float)Rate;
            float white = (float)noise.NextDouble() * 2 - 1;
            // Subtracting part of the previous sample weakens the low end of the noise.
            float bright = white - last * 0.6f;
            last = white;
            float tone = MathF.Sin(2 * MathF.PI * 190f * t) * MathF.Exp(-t * 25f);
            mix[start + i] += (bright * MathF.Exp(-t * 18f) * 0.8f + tone * 0.5f) * gain;
        }
    }

    /// <summary>
    /// The seconds argument is the decay constant, not the length: the sound runs four times as
    /// long, until it has faded to about 2 percent.
    /// </summary>
    private static void HiHat(float[] mix, double ms, float seconds, float gain)
    {
        int start = At(ms), n = (int)(seconds * 4 * Rate);
        var noise = new Random(start * 7 + 1);
        float a = 0, b = 0;
        for (int i = 0; i < n && start + i < mix.Length; i++)
        {
            float t = i / (float)Rate;
            float white = (float)noise.NextDouble() * 2 - 1;
            float high = white - a;   // two differences leave only the top of the spectrum
            a = white;
            float higher = high - b;
            b = high;
            mix[start + i] += higher * 0.5f * MathF.Exp(-t / seconds) * gain;
        }
    }

    /// <summary>
    /// Adds one note with its second and third harmonics, weighted by bright. Attack and release
    /// are in seconds.
    /// </summary>
    private static void Tone(float[] mix, double ms, double lengthMs, float hz, float gain, float attack, float release, float bright)
    {
        int start = At(ms), n = At(lengthMs);
        // At least one sample each, because the envelope divides by them.
        int a = Math.Max(1, (int)(attack * Rate)), r = Math.Max(1, (int)(release * Rate));
        for (int i = 0; i < n && start + i < mix.Length; i++)
        {
            float t = i / (float)Rate;
            // The lower of the two ramps wins, so a note shorter than attack plus release never
            // reaches full level.
            float env = MathF.Min(1f, MathF.Min(i / (float)a, (n - i) / (float)r));
            float w = MathF.Sin(2 * MathF.PI * hz * t) + bright * MathF.Sin(4 * MathF.PI * hz * t) * 0.5f + bright * MathF.Sin(6 * MathF.PI * hz * t) * 0.25f;
            mix[start + i] += w * env * gain;
        }
    }

    private static void Pad(float[] mix, double ms, double lengthMs, float root, float gain)
    {
        // Root, major third and fifth, each at the full gain given.
        foreach (int step in (int[])[0, 4, 7]) Tone(mix, ms, lengthMs, root * Semitones(step), gain, 0.3f, 0.4f, 0.2f);
    }

    private static void Bass(float[] mix, SongPlan plan, double barStart, float root)
    {
        double eighth = plan.BeatMs / 2;
        for (int e = 0; e < 8; e++)
        {
            bool play = plan.Style switch
            {
                SongStyle.Ballad => e is 0 or 4,
                SongStyle.Funk => e is 0 or 3 or 4 or 6,
                _ => e % 2 == 0,
            };
            if (!play) continue;
            // Funk plays the fifth above the root on eighth 6.
            float hz = plan.Style == SongStyle.Funk && e == 6 ? root * Semitones(7) : root;
            // Ballad notes last 3.5 of the 4 eighths between them; the others last 0.9 of one, so
            // even Funk's neighbouring eighths 3 and 4 stay apart.
            Tone(mix, barStart + e * eighth, eighth * (plan.Style == SongStyle.Ballad ? 3.5 : 0.9), hz, 0.28f, 0.005f, 0.04f, 0.9f);
        }
    }

    private static void Lead(float[] mix, SongPlan plan, double barStart, float root, Random random, bool chorus)
    {
        double step = chorus && plan.Style != SongStyle.Ballad ? plan.BeatMs / 2 : plan.BeatMs;
        // Gives 8 or 4. Rounding guards against a quotient just below the whole number, which a
        // plain cast would cut by one.
        int notes = (int)Math.Round(plan.BarMs / step);
        for (int i = 0; i < notes; i++)
        {
            // About one note in five is a rest. A rest uses one random draw and a note two.
            if (random.NextDouble() < 0.2) continue;
            float hz = root * 2 * Semitones(Pentatonic[random.Next(Pentatonic.Length)]);
            Tone(mix, barStart + i * step, step * 0.85, hz, chorus ? 0.16f : 0.11f, 0.01f, 0.06f, 0.6f);
        }
    }

    /// <summary>Writes "&lt;MP3name&gt;.ogg" for every song into <paramref name="folder"/> through oggenc.</summary>
    public static int WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var plan in SongPlan.All)
        {
            var wav = Path.Combine(folder, plan.Mp3Name + ".wav");
            File.WriteAllBytes(wav, ToneSynth.Wav(Render(plan), Rate));
            var ogg = Path.Combine(folder, plan.Mp3Name + ".ogg");
            // Arguments passed as a list need no quoting, so the folder may contain spaces.
            var start = new ProcessStartInfo("oggenc", ["-Q", "-q", "3", "-o", ogg, wav]);
            using var encoder = Process.Start(start) ?? throw new InvalidOperationException("oggenc did not start");
            encoder.WaitForExit();
            // Deleted only after the encoder has exited, and before the exit code is checked, so a
            // failed encoding leaves no WAV behind either.
            File.Delete(wav);
            // Stops at the first failure; songs encoded before it keep their files.
            if (encoder.ExitCode != 0) { Console.Error.WriteLine($"oggenc failed on {plan.Mp3Name}"); return 1; }
            Console.WriteLine($"{ogg}: {plan.Bpm} beats a minute, {plan.LengthMs / 1000:0.0} s");
        }
        return 0;
    }
}
