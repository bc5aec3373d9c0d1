using NVorbis;

namespace Encore.Engine.Audio;

/// <summary>
/// Reads OGG Vorbis files through NVorbis: the headers and length when the clip is loaded, the samples when they
/// are first asked for (a song decodes in a fraction of a second, and most clips are only ever streamed).
/// </summary>
internal static class OggReader
{
    public static bool IsOgg(ReadOnlySpan<byte> b) => b.Length >= 4 && b[..4].SequenceEqual("OggS"u8);

    public static string? TryRead(string name, byte[] bytes, out AudioClip? clip)
    {
        clip = null;
        int channels, rate;
        long frames;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            channels = reader.Channels;
            rate = reader.SampleRate;
            frames = reader.TotalSamples;
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or IOException or InvalidOperationException
                                       or IndexOutOfRangeException or NotSupportedException or EndOfStreamException)
        {
            return $"its Vorbis stream cannot be read ({e.Message})";
        }
        if (channels <= 0 || rate <= 0) return $"it claims {channels} channels at {rate} Hz";
        if (frames <= 0) return "it has no audio";
        clip = new AudioClip(name, AudioFormat.Ogg, bytes, channels, rate, frames, () => Decode(bytes, channels, frames));
        return null;
    }

    /// <summary>Every sample, interleaved; a stream that breaks off part way keeps what was decoded and is silent after.</summary>
    private static float[] Decode(byte[] bytes, int channels, long frames)
    {
        var samples = new float[checked((int)(frames * channels))];
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            int done = 0;
            while (done < samples.Length)
            {
                int read = reader.ReadSamples(samples, done, Math.Min(samples.Length - done, 1 << 16));
                if (read <= 0) break;
                done += read;
            }
        }
        catch (Exception e)
        {
            (Runtime.CurrentOrNull?.Log ?? Logger.Fallback).Warning($"the Vorbis stream breaks off while decoding: {e.Message}");
        }
        return samples;
    }
}
