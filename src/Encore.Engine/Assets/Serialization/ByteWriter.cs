/*
 * Builds a byte array from values appended one after another. Every append goes through Take,
 * which makes room, moves the length on and returns the span to fill. A length known only after
 * its data is written can be reserved first and patched afterwards.
 */
using System.Buffers.Binary;
using System.Text;

namespace Encore.Engine.Assets.Serialization;

/// <summary>Little-endian writes into a growing buffer; strings are UTF-8 with a variable-length byte count.</summary>
public sealed class ByteWriter
{
    private byte[] _buffer;
    private int _length;

    public ByteWriter(int capacity = 256) => _buffer = new byte[Math.Max(16, capacity)];

    public int Length => _length;

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

    /// <summary>
    /// Growing at least doubles the buffer: with 10 of 16 bytes used, taking 20 gives max(32, 30) =
    /// 32. Growth replaces the array, so a span obtained earlier, Written included, no longer sees
    /// later writes.
    /// </summary>
    private Span<byte> Take(int count)
    {
        if (_length + count > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    public void U8(byte value) => Take(1)[0] = value;

    public void Bool(bool value) => U8(value ? (byte)1 : (byte)0);

    public void U16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), value);

    public void U32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), value);

    public void I32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

    public void I64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);

    public void F32(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    public void F64(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);

    /// <summary>A non-negative count in 7-bit groups (small counts take one byte).</summary>
    public void Count(int value)
    {
        if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
        uint v = (uint)value;
        // Lowest group first, the high bit meaning more follow: 300 becomes 0xAC, 0x02.
        while (v >= 0x80) { U8((byte)(v | 0x80)); v >>= 7; }
        U8((byte)v);
    }

    /// <summary>
    /// The prefix counts UTF-8 bytes, not characters, so "é" is stored with 2.
    /// </summary>
    public void Str(string value)
    {
        int n = Encoding.UTF8.GetByteCount(value);
        Count(n);
        Encoding.UTF8.GetBytes(value, Take(n));
    }

    public void Bytes(ReadOnlySpan<byte> data) => data.CopyTo(Take(data.Length));

    /// <summary>Reserves 4 bytes for a length written later with <see cref="PatchU32"/>.</summary>
    public int ReserveU32() { int at = _length; Take(4); return at; }

    /// <summary>
    /// Takes the offset ReserveU32 returned, which stays right when the buffer grows; the length
    /// does not change.
    /// </summary>
    public void PatchU32(int at, uint value) => BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(at, 4), value);
}
