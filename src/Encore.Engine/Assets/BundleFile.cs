using System.Text;
using Encore.Engine.Assets.Serialization;
using Encore.Engine.Storage;

namespace Encore.Engine.Assets;

/// <summary>One entry of a bundle's index: a named asset of a kind, at a place in the data section.</summary>
public readonly record struct BundleEntry(string Name, string Kind, int Offset, int Length);

/// <summary>A bundle file's index as read: its entries and where their data starts, or why the file is not a bundle.</summary>
internal readonly record struct BundleIndex(BundleEntry[] Entries, int DataStart, string? Error);

/// <summary>
/// The bundle file: a header ("ENCB", format version, entry count, index and data sizes, CRC-32 of
/// everything after the header), the index of entries, then the entries' bytes. Entries are written in
/// name order, so the same assets always give the same bytes.
/// </summary>
public static class BundleFile
{
    public const ushort Version = 1;
    public const int HeaderSize = 24;
    private static readonly byte[] Magic = "ENCB"u8.ToArray();

    /// <summary>Writes entries given as (name, kind id, bytes). Names must be safe and unique per kind.</summary>
    public static byte[] Write(IEnumerable<(string Name, string Kind, byte[] Data)> entries)
    {
        var sorted = entries.OrderBy(e => e.Name, StringComparer.OrdinalIgnoreCase).ThenBy(e => e.Name, StringComparer.Ordinal)
            .ThenBy(e => e.Kind, StringComparer.Ordinal).ToList();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var index = new ByteWriter(sorted.Count * 32 + 16);
        int offset = 0;
        foreach (var (name, kind, data) in sorted)
        {
            if (!IsSafeEntryName(name)) throw new ArgumentException($"'{name}' is not a usable asset name");
            if (!seen.Add(name + "\n" + kind)) throw new ArgumentException($"asset '{name}' ({kind}) is added twice");
            index.Str(name);
            index.Str(kind);
            index.U32((uint)offset);
            index.U32((uint)data.Length);
            offset = checked(offset + data.Length);
        }
        var w = new ByteWriter(HeaderSize + index.Length + offset);
        w.Bytes(Magic);
        w.U16(Version);
        w.U16(0);
        w.U32((uint)sorted.Count);
        w.U32((uint)index.Length);
        w.U32((uint)offset);
        int crcAt = w.ReserveU32();
        w.Bytes(index.Written);
        foreach (var e in sorted) w.Bytes(e.Data);
        w.PatchU32(crcAt, Crc32.Compute(w.Written[HeaderSize..]));
        return w.ToArray();
    }

    /// <summary>
    /// Reads and checks the index. False, with the reason, for a file that is not a bundle of this version,
    /// is cut short or padded, fails its checksum, or has an entry outside the data or with an unsafe name.
    /// </summary>
    public static bool TryReadIndex(byte[] file, out BundleEntry[] entries, out int dataStart, out string error)
    {
        entries = [];
        dataStart = 0;
        try
        {
            if (file.Length < HeaderSize) { error = $"{file.Length} bytes is shorter than a bundle header"; return false; }
            if (!file.AsSpan(0, 4).SequenceEqual(Magic)) { error = "not a bundle file"; return false; }
            var h = new ByteReader(file, 4, HeaderSize - 4);
            ushort version = h.U16();
            h.U16();
            uint count = h.U32(), indexLength = h.U32(), dataLength = h.U32(), crc = h.U32();
            if (version != Version) { error = $"bundle format version {version} is not read by this build"; return false; }
            if ((long)HeaderSize + indexLength + dataLength != file.Length)
            {
                error = $"the header gives {HeaderSize + (long)indexLength + dataLength} bytes but the file has {file.Length}";
                return false;
            }
            if (Crc32.Compute(file.AsSpan(HeaderSize)) != crc) { error = "the checksum does not match: the file is damaged"; return false; }
            if (count > indexLength) { error = $"{count} entries cannot fit an index of {indexLength} bytes"; return false; }

            var r = new ByteReader(file, HeaderSize, (int)indexLength);
            var list = new BundleEntry[count];
            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            for (int i = 0; i < count; i++)
            {
                string name = r.Str(), kind = r.Str();
                uint offset = r.U32(), length = r.U32();
                if (!IsSafeEntryName(name)) { error = $"entry name '{Printable(name)}' is not allowed"; return false; }
                if ((long)offset + length > dataLength) { error = $"entry '{name}' lies outside the data"; return false; }
                if (!seen.Add(name + "\n" + kind)) { error = $"entry '{name}' ({kind}) appears twice"; return false; }
                list[i] = new BundleEntry(name, kind, (int)offset, (int)length);
            }
            if (!r.AtEnd) { error = "the index has bytes after its last entry"; return false; }
            entries = list;
            dataStart = HeaderSize + (int)indexLength;
            error = "";
            return true;
        }
        catch (AssetFormatException e)
        {
            error = "the index is damaged: " + e.Message;
            return false;
        }
    }

    /// <summary>A plain relative name: not empty, not rooted, no "..", no backslash, colon or control character.</summary>
    public static bool IsSafeEntryName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 512 || name[0] == '/' || name.Contains("..") ) return false;
        foreach (char c in name)
            if (c == '\\' || c == ':' || char.IsControl(c)) return false;
        return true;
    }

    private static string Printable(string s)
    {
        var b = new StringBuilder(s.Length);
        foreach (char c in s) b.Append(char.IsControl(c) ? '?' : c);
        return b.ToString();
    }
}
