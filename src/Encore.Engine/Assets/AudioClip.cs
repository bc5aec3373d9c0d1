using System.Buffers.Binary;

namespace Encore.Engine.Assets;

public enum AudioFormat { Wav, Ogg }

/// <summary>
/// Encoded sound (a WAV or an Ogg file) with what the file says of its shape. The backend decodes and plays
/// it; without a sound device the length still drives the clock.
/// </summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, AudioFormat format, byte[] data, int channels, int frequency, long samples)
    {
        Name = name;
        Format = format;
        Data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
    }

    public AudioFormat Format { get; }
    public byte[] Data { get; }
    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>Sample frames per channel (0 when the file does not say, as Ogg headers alone do not).</summary>
    public long Samples { get; }

    public float Length => Frequency > 0 ? (float)Samples / Frequency : 0f;

    /// <summary>A clip from WAV (PCM) or Ogg bytes; null when the bytes are neither.</summary>
    public static AudioClip? FromBytes(string name, byte[] data)
    {
        var s = data.AsSpan();
        if (s.Length >= 4 && s[..4].SequenceEqual("OggS"u8))
            return new AudioClip(name, AudioFormat.Ogg, data, OggChannels(s), OggRate(s), 0);
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s.Slice(8, 4).SequenceEqual("WAVE"u8)) return null;
        int channels = 0, rate = 0, bits = 0;
        long dataBytes = -1;
        int pos = 12;
        while (pos + 8 <= s.Length)
        {
            var id = s.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(s[(pos + 4)..]);
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= s.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(s[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(s[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(s[(body + 14)..]);
            }
            else if (id.SequenceEqual("data"u8)) dataBytes = Math.Min(size, (uint)(s.Length - body));
            if (size > (uint)(s.Length - body)) break;
            pos = body + (int)size + (int)(size & 1);
        }
        if (channels <= 0 || rate <= 0 || bits <= 0 || dataBytes < 0) return null;
        return new AudioClip(name, AudioFormat.Wav, data, channels, rate, dataBytes / (channels * ((bits + 7) / 8)));
    }

    // The first Ogg page of a Vorbis stream carries the identification header: channels at 39, rate at 40.
    private static int OggChannels(ReadOnlySpan<byte> s) => s.Length > 39 ? s[39] : 0;
    private static int OggRate(ReadOnlySpan<byte> s) => s.Length >= 44 ? BinaryPrimitives.ReadInt32LittleEndian(s[40..]) : 0;
}
