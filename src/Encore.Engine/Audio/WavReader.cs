/*
 * Turns the bytes of a RIFF WAVE file into an AudioClip in two stages. TryRead walks the chunks
 * once, checks the format and gives the clip a callback holding the byte array and the place of
 * its samples. Decode runs when that callback is invoked and converts the samples to interleaved
 * floats. Call IsWav first: TryRead starts past the 12-byte file header without checking it.
 */
using System.Buffers.Binary;

namespace Encore.Engine.Audio;

/// <summary>Reads RIFF WAVE files: PCM of 8, 16, 24 or 32 bits and 32-bit float, plain or extensible. The layout is
/// read at once; the samples when they are asked for.</summary>
internal static class WavReader
{
    public static bool IsWav(ReadOnlySpan<byte> b) => b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b[8..12].SequenceEqual("WAVE"u8);

    /// <summary>Null on success, else what is wrong.</summary>
    public static string? TryRead(string name, byte[] bytes, out AudioClip? clip)
    {
        clip = null;
        ReadOnlySpan<byte> b = bytes;
        int pos = 12;
        int format = -1, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        int dataAt = 0, dataLength = 0;
        bool hasData = false;
        // A chunk header takes 8 bytes, an id and a size, so a shorter tail is ignored.
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b[(pos + 4)..]);
            int body = pos + 8;
            long available = b.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > available) return "its format chunk is cut short";
                format = BinaryPrimitives.ReadUInt16LittleEndian(b[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(b[(body + 4)..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 12)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 14)..]);
                // The extensible format keeps its real code in the first two bytes of the
                // sub-format at offset 24, hence the minimum of 26.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 24)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A writer that never went back to fill in the size leaves it too large: take what is there.
                dataAt = body;
                dataLength = (int)Math.Min(size, available);
                hasData = true;
            }
            // Chunks are padded to an even length: size 5 at body 20 moves on to 26. The sum is a
            // long so that a huge size ends the loop instead of wrapping.
            pos = (int)Math.Min(b.Length, body + (long)size + (size & 1));
        }
        if (format < 0) return "it has no format chunk";
        if (!hasData) return "it has no data chunk";
        if (channels <= 0 || rate <= 0) return $"it claims {channels} channels at {rate} Hz";
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool ieee = format == 3 && bits == 32;
        if (!pcm && !ieee) return $"its sample format {format} with {bits} bits is not supported";
        int bytesPerSample = bits / 8;
        // Decode reads samples packed tightly, so the computed frame size overrides the header's:
        // 24-bit stereo is 6 bytes.
        if (blockAlign != bytesPerSample * channels) blockAlign = bytesPerSample * channels;
        // Integer division drops a partial last frame: 10 bytes at 4 per frame give 2.
        long frames = dataLength / blockAlign;
        clip = new AudioClip(name, AudioFormat.Wav, bytes, channels, rate, frames, () => Decode(bytes.AsSpan(dataAt, dataLength), channels, frames, bits, ieee));
        return null;
    }

    private static float[] Decode(ReadOnlySpan<byte> data, int channels, long frames, int bits, bool ieee)
    {
        int bytesPerSample = bits / 8;
        var samples = new float[frames * channels];
        for (long i = 0; i < samples.Length; i++)
        {
            var s = data.Slice((int)(i * bytesPerSample), bytesPerSample);
            // Integers are divided by half their range, giving -1 up to just below 1; floats pass
            // unscaled. 8-bit samples are unsigned with silence at 128. The 24-bit shifts up and
            // back down extend the sign, so FF FF FF becomes -1.
            samples[i] = ieee ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }
}
