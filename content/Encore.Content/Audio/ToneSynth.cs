using System.Buffers.Binary;

namespace Encore.Content.Audio;

/// <summary>Synthesised sound written as 16-bit mono PCM WAV, so content needs no recorded files.</summary>
public static class ToneSynth
{
    public const int Rate = 22050;

    /// <summary>A sequence of notes (frequency in Hz, length in seconds; 0 Hz is a rest), each with a soft attack and release.</summary>
    public static byte[] Notes(params (float Hz, float Seconds)[] notes)
    {
        var samples = new List<short>();
        foreach (var (hz, seconds) in notes)
        {
            int n = (int)(seconds * Rate);
            for (int i = 0; i < n; i++)
            {
                float env = MathF.Min(1f, MathF.Min(i / (0.01f * Rate), (n - i) / (0.03f * Rate)));
                float t = i / (float)Rate;
                float v = hz <= 0 ? 0 : (MathF.Sin(2 * MathF.PI * hz * t) * 0.7f + MathF.Sin(4 * MathF.PI * hz * t) * 0.2f) * env;
                samples.Add((short)(v * 0.6f * short.MaxValue));
            }
        }
        return Wav(samples, Rate);
    }

    /// <summary>Samples (-1..1) as 16-bit mono PCM WAV at <paramref name="rate"/>.</summary>
    public static byte[] Wav(float[] samples, int rate)
    {
        var pcm = new List<short>(samples.Length);
        foreach (var v in samples) pcm.Add((short)(Math.Clamp(v, -1f, 1f) * short.MaxValue));
        return Wav(pcm, rate);
    }

    private static byte[] Wav(List<short> samples, int rate = Rate)
    {
        int dataBytes = samples.Count * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (int i = 0; i < samples.Count; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), samples[i]);
        return b;
    }
}
