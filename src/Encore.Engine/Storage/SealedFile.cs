using System.Buffers.Binary;
using System.Text;

namespace Encore.Engine.Storage;

/// <summary>
/// The frame of the small stores' files: a magic number (u32), a version (u16), the body, then a CRC-32 of
/// everything before it, so a damaged or foreign file is noticed instead of half read.
/// </summary>
public static class SealedFile
{
    public static byte[] Write(uint magic, ushort version, Action<BinaryWriter> writeBody)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(magic);
            w.Write(version);
            writeBody(w);
        }
        ms.Write(stackalloc byte[4]);
        var all = ms.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(all.AsSpan(all.Length - 4), Crc32.Compute(all.AsSpan(0, all.Length - 4)));
        return all;
    }

    /// <summary>The body of a sealed file, or false when the checksum, magic number or version does not match.</summary>
    public static bool TryRead(byte[] data, uint magic, ushort version, out ReadOnlySpan<byte> body)
    {
        body = default;
        if (data.Length < 10) return false;
        var sealedPart = data.AsSpan(0, data.Length - 4);
        if (BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(data.Length - 4)) != Crc32.Compute(sealedPart)) return false;
        if (BinaryPrimitives.ReadUInt32LittleEndian(sealedPart) != magic || BinaryPrimitives.ReadUInt16LittleEndian(sealedPart[4..]) != version) return false;
        body = sealedPart[6..];
        return true;
    }

    /// <summary>
    /// Reads and decodes the store file at <paramref name="path"/> if it exists. An unreadable file is one error line,
    /// a damaged one (<paramref name="tryDecode"/> answers false) one warning; both leave the caller to start empty.
    /// Returns whether the file's content was taken.
    /// </summary>
    public static bool Load(string path, string what, Logger log, Func<byte[], bool> tryDecode)
    {
        if (!File.Exists(path)) return false;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"cannot read the {what} {path}: {e.Message}; starting empty");
            return false;
        }
        if (tryDecode(data)) return true;
        log.Warning($"the {what} {path} is damaged; starting empty");
        return false;
    }

    /// <summary>A string as the stores write it: its UTF-8 length (i32), then the bytes (read back by <see cref="SpanReader.Str"/>).</summary>
    public static void WriteString(BinaryWriter w, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        w.Write(bytes.Length);
        w.Write(bytes);
    }
}
