/*
 * Each read checks the bytes left before it touches the span, then moves the position on. I32 and
 * F32 reinterpret the bits U32 read, and Str chains I32 and Bytes. The position is a field of a
 * struct, so a reader passed by value advances only the copy.
 */
using System.Buffers.Binary;
using System.Text;

namespace Encore.Engine.Storage;

/// <summary>Little-endian reads from a byte span that fail (return false) instead of reading past the end.</summary>
public ref struct SpanReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> _data = data;
    private int _pos;

    public readonly int Position => _pos;
    public readonly int Remaining => _data.Length - _pos;
    public readonly bool AtEnd => _pos == _data.Length;

    public bool U8(out byte value)
    {
        value = 0;
        if (Remaining < 1) return false;
        value = _data[_pos++];
        return true;
    }

    public bool U16(out ushort value)
    {
        value = 0;
        if (Remaining < 2) return false;
        value = BinaryPrimitives.ReadUInt16LittleEndian(_data.Slice(_pos));
        _pos += 2;
        return true;
    }

    public bool U32(out uint value)
    {
        value = 0;
        if (Remaining < 4) return false;
        value = BinaryPrimitives.ReadUInt32LittleEndian(_data.Slice(_pos));
        _pos += 4;
        return true;
    }

    public bool I32(out int value)
    {
        bool ok = U32(out var u);
        value = (int)u;
        return ok;
    }

    public bool F32(out float value)
    {
        bool ok = U32(out var u);
        value = BitConverter.UInt32BitsToSingle(u);
        return ok;
    }

    public bool Bytes(int length, out ReadOnlySpan<byte> value)
    {
        value = default;
        // A negative length would pass the Remaining test and reach Slice, which throws. Zero
        // succeeds with an empty span.
        if (length < 0 || Remaining < length) return false;
        value = _data.Slice(_pos, length);
        _pos += length;
        return true;
    }

    /// <summary>A UTF-8 string prefixed by its byte length (i32).</summary>
    public bool Str(out string value)
    {
        value = "";
        // A failure in Bytes does not rewind the length: with a length of 10 and 6 bytes after it,
        // the position stays 4 further on.
        if (!I32(out var len) || !Bytes(len, out var bytes)) return false;
        value = Encoding.UTF8.GetString(bytes);
        return true;
    }
}
