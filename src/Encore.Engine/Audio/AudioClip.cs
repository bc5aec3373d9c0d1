using Encore.Engine.Assets;

namespace Encore.Engine.Audio;

public enum AudioFormat { Wav, Ogg }

/// <summary>
/// A sound read from WAV or OGG (Vorbis) bytes: its length and layout, the encoded bytes the sound device plays
/// and the decoded samples (interleaved, -1..1), which exist with or without a sound device. A clip read from a
/// file decodes on a read of <see cref="Samples"/> and holds the result only weakly: a decoded song is 6 to 8 MB,
/// and the device streams from the file's bytes, so once the reader lets go of the samples they go, and the next
/// read decodes again. Bundles store the file's bytes.
/// </summary>
public sealed class AudioClip : Asset
{
    private readonly float[]? _kept;
    private readonly Func<float[]?>? _decode;
    private readonly WeakReference<float[]?> _decoded = new(null);
    private readonly object _decoding = new();

    /// <summary>A clip of samples the caller made: the clip keeps them.</summary>
    public AudioClip(string name, AudioFormat format, byte[] data, int channels, int sampleRate, long frames, float[]? samples)
        : this(name, format, data, channels, sampleRate, frames, (Func<float[]?>?)null) => _kept = samples;

    internal AudioClip(string name, AudioFormat format, byte[] data, int channels, int sampleRate, long frames, Func<float[]?>? decode)
    {
        Name = name;
        Format = format;
        Data = data;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = frames;
        _decode = decode;
    }

    public AudioFormat Format { get; }

    /// <summary>The file's bytes as read.</summary>
    public byte[] Data { get; }

    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public long Frames { get; }

    /// <summary>Interleaved samples, <see cref="Frames"/> × <see cref="Channels"/> of them; null only for a clip made without any.</summary>
    public float[]? Samples
    {
        get
        {
            if (_kept is not null || _decode is null) return _kept;
            lock (_decoding)
            {
                if (_decoded.TryGetTarget(out var held) && held is not null) return held;
                var samples = _decode();
                _decoded.SetTarget(samples);
                return samples;
            }
        }
    }

    /// <summary>True while decoded samples are still in memory (kept, or not yet collected).</summary>
    internal bool HoldsSamples => _kept is not null || (_decoded.TryGetTarget(out var held) && held is not null);

    /// <summary>Seconds.</summary>
    public float Length => SampleRate > 0 ? (float)((double)Frames / SampleRate) : 0f;

    public override string ToString() => $"audio clip {Name} ({Format}, {Length:0.###} s)";

    /// <summary>Reads a WAV or OGG file's bytes; null (and one log line) when they are neither or are damaged.</summary>
    public static AudioClip? Load(string name, byte[]? bytes, Logger? log = null)
    {
        log ??= Runtime.CurrentOrNull?.Log ?? Logger.Fallback;
        string? problem;
        AudioClip? clip = null;
        if (bytes is null || bytes.Length < 12) problem = "it is empty or too short";
        else if (WavReader.IsWav(bytes)) problem = WavReader.TryRead(name, bytes, out clip);
        else if (OggReader.IsOgg(bytes)) problem = OggReader.TryRead(name, bytes, out clip);
        else problem = "it is neither WAV nor OGG";
        if (problem is not null)
        {
            log.Warning($"cannot read the audio clip {name}: {problem}");
            return null;
        }
        return clip;
    }
}
