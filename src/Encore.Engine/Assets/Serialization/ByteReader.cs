using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Encore.Engine.Assets.Serialization;

/// <summary>
/// Little-endian reads from a window of a byte array. Every read is bounds-checked: reading past the end of
/// the window throws <see cref="AssetFormatException"/>, never touches bytes outside it.
/// </summary>
public sealed class ByteReader
{
    private readonly byte[] _data;
    private readonly int _end;
    private int _pos;

    public ByteReader(byte[] data) : this(data, 0, data.Length) { }

    public ByteReader(byte[] data, int offset, int length)
    {
        if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw new AssetFormatException("window outside the data");
        _data = data;
        _pos = offset;
        _end = offset + length;
    }

    public int Position => _pos;

    public int Remaining => _end - _pos;

    public bool AtEnd => _pos == _end;

    // Kept small enough to inline into every read: the message is built apart, only when the data is short.
    private int Take(int count)
    {
        if ((uint)count > (uint)(_end - _pos)) PastTheEnd(count);
        int at = _pos;
        _pos += count;
        return at;
    }

    [DoesNotReturn]
    private void PastTheEnd(int count) => throw new AssetFormatException($"read of {count} bytes at {_pos} passes the end ({_end})");

    public byte U8() => _data[Take(1)];

    public bool Bool() => U8() != 0;

    public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(_data.AsSpan(Take(2), 2));

    public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(_data.AsSpan(Take(4), 4));

    public int I32() => BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(Take(4), 4));

    public long I64() => BinaryPrimitives.ReadInt64LittleEndian(_data.AsSpan(Take(8), 8));

    public float F32() => BinaryPrimitives.ReadSingleLittleEndian(_data.AsSpan(Take(4), 4));

    public double F64() => BinaryPrimitives.ReadDoubleLittleEndian(_data.AsSpan(Take(8), 8));

    public int Count()
    {
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = U8();
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (value > int.MaxValue) break;
                return (int)value;
            }
        }
        throw new AssetFormatException($"bad count at {_pos}");
    }

    /// <summary>A count of items that each take at least one byte: it can never exceed what is left to
    /// read, which stops damaged data from asking for huge allocations.</summary>
    public int ItemCount()
    {
        int n = Count();
        if (n > Remaining) throw new AssetFormatException($"count {n} at {_pos} is larger than the data left");
        return n;
    }

    public string Str()
    {
        int n = Count();
        int at = Take(n);
        return Encoding.UTF8.GetString(_data, at, n);
    }

    public ReadOnlySpan<byte> Span(int length) => _data.AsSpan(Take(length), length);

    /// <summary>A reader over the next <paramref name="length"/> bytes; this reader moves past them.</summary>
    public ByteReader Slice(int length) => new(_data, Take(length), length);

    public void Skip(int length) => Take(length);
}
