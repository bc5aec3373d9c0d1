/*
 * Builds minimal WAV and OGG files in memory from the channels, rate and length a caller asks for.
 * Silence is a thin case of Wav, while Ogg lays down four pages through Page, which appends to one
 * shared stream, so the calls must stay in sequence order. The OGG audio bodies are zero bytes:
 * the result carries headers and positions, not decodable sound.
 */
using System.Buffers.Binary;

namespace Encore.Engine.Tests.Audio;

/// <summary>Builds small WAV and OGG files byte by byte.</summary>
internal static class Sounds
{
    public static byte[] Wav(int channels, int rate, int bits, byte[] data, int format = 1, bool extensible = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int fmtSize = extensible ? 40 : 16;
        w.Write("RIFF"u8); w.Write(4 + 8 + fmtSize + 8 + data.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(fmtSize);
        w.Write((ushort)(extensible ? 0xFFFE : format)); w.Write((ushort)channels); w.Write(rate);
        // Mono 16-bit at 8000 Hz gives 16000 bytes a second and 2 bytes a frame.
        w.Write(rate * channels * bits / 8); w.Write((ushort)(channels * bits / 8)); w.Write((ushort)bits);
        if (extensible)
        {
            // These fields fill the 24 bytes beyond the plain 16; the real format code opens the
            // 16-byte subformat, since the tag above holds only 0xFFFE.
            w.Write((ushort)22); w.Write((ushort)bits); w.Write(0);
            w.Write((ushort)format); w.Write(new byte[14]);
        }
        w.Write("LIST"u8); w.Write(3); w.Write("abc"u8); w.Write((byte)0);   // an odd-sized chunk to skip, padded
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return ms.ToArray();
    }

    /// <summary>A mono 16-bit WAV of <paramref name="seconds"/> of silence at 8 kHz.</summary>
    public static byte[] Silence(float seconds) => Wav(1, 8000, 16, new byte[(int)(seconds * 8000) * 2]);

    /// <summary>An OGG Vorbis stream's pages: identification header, comments, then audio pages ending at <paramref name="frames"/>.</summary>
    public static byte[] Ogg(int channels, int rate, long frames, bool vorbis = true)
    {
        var id = new byte[30];
        id[0] = 1; "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        // Overwrites just four letters, leaving "Opusis", so the Vorbis signature no longer
        // matches.
        if (!vorbis) "Opus"u8.CopyTo(id.AsSpan(1));
        using var ms = new MemoryStream();
        Page(ms, id, 0, 0);
        Page(ms, [3, .. "vorbis"u8], 0, 1);
        // Half the total, so only the last page's position gives the full length: 48000 frames
        // yield 24000, then 48000.
        Page(ms, new byte[50], frames / 2, 2);
        Page(ms, new byte[50], frames, 3);
        return ms.ToArray();
    }

    private static void Page(MemoryStream ms, byte[] body, long granule, int sequence)
    {
        var header = new byte[27 + 1];
        "OggS"u8.CopyTo(header);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(14), 77);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(18), sequence);
        header[26] = 1;
        // One segment holds the whole body, so a body must stay under 255 bytes.
        header[27] = (byte)body.Length;
        ms.Write(header);
        ms.Write(body);
    }
}
