using System.Buffers.Binary;

namespace Encore.Engine.Audio;

/// <summary>
/// Reads what an OGG Vorbis file says about itself without decoding it: channels and rate from the
/// identification header, length from the granule position of the stream's last page.
/// </summary>
internal static class OggReader
{
    public static bool IsOgg(ReadOnlySpan<byte> b) => b.Length >= 4 && b[..4].SequenceEqual("OggS"u8);

    public static string? TryRead(string name, byte[] bytes, out AudioClip? clip)
    {
        clip = null;
        ReadOnlySpan<byte> b = bytes;
        int pos = 0;
        int channels = 0, rate = 0;
        uint serial = 0;
        long lastGranule = -1;
        bool first = true;
        while (pos + 27 <= b.Length && b.Slice(pos, 4).SequenceEqual("OggS"u8))
        {
            if (b[pos + 4] != 0) return "its page version is unknown";
            long granule = BinaryPrimitives.ReadInt64LittleEndian(b[(pos + 6)..]);
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(b[(pos + 14)..]);
            int segments = b[pos + 26];
            if (pos + 27 + segments > b.Length) return "a page is cut short";
            int bodyLength = 0;
            for (int i = 0; i < segments; i++) bodyLength += b[pos + 27 + i];
            int body = pos + 27 + segments;
            if (body + bodyLength > b.Length) return "a page is cut short";
            if (first)
            {
                var packet = b.Slice(body, bodyLength);
                if (packet.Length < 30 || packet[0] != 1 || !packet.Slice(1, 6).SequenceEqual("vorbis"u8)) return "its stream is not Vorbis";
                channels = packet[11];
                rate = BinaryPrimitives.ReadInt32LittleEndian(packet[12..]);
                serial = pageSerial;
                first = false;
            }
            else if (pageSerial == serial && granule >= 0) lastGranule = granule;
            pos = body + bodyLength;
        }
        if (first) return "it has no pages";
        if (channels <= 0 || rate <= 0) return $"it claims {channels} channels at {rate} Hz";
        if (lastGranule < 0) return "it has no audio pages";
        clip = new AudioClip(name, AudioFormat.Ogg, bytes, channels, rate, lastGranule, null);
        return null;
    }
}
