using Encore.Engine.Audio;

namespace Encore.Content.Audio;

/// <summary>
/// The songs' previews for the room's song list ("sound/soundpreview", "&lt;MP3name&gt;_preview"): a segment cut from
/// each song's own recording, from the start of its first chorus, faded in and out, as mono 16-bit WAV.
/// </summary>
public static class SongPreviews
{
    public const string Bundle = "sound/soundpreview";
    public const string Suffix = "_preview";
    public const float Seconds = 12f, FadeIn = 0.25f, FadeOut = 1.5f;

    public static AudioClip Preview(SongPlan plan, AudioClip song)
    {
        var samples = song.Samples ?? throw new InvalidOperationException($"the song {plan.Mp3Name} has no samples");
        int channels = Math.Max(1, song.Channels), rate = song.SampleRate;
        long frames = song.Frames;
        // The first bar counts in; the first chorus starts a quarter of the way through the bars after it.
        long start = (long)((1 + plan.Bars / 4) * plan.BarMs / 1000 * rate);
        long length = (long)(Seconds * rate);
        if (start + length > frames) start = Math.Max(0, frames - length);
        length = Math.Min(length, frames - start);
        var cut = new float[length];
        for (long i = 0; i < length; i++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++) sum += samples[(start + i) * channels + c];
            float t = i / (float)rate, left = (length - i) / (float)rate;
            cut[i] = sum / channels * MathF.Min(1f, MathF.Min(t / FadeIn, left / FadeOut));
        }
        string name = plan.Mp3Name + Suffix;
        return AudioClip.Load(name, ToneSynth.Wav(cut, rate)) ?? throw new InvalidOperationException($"the preview {name} does not read back");
    }
}
