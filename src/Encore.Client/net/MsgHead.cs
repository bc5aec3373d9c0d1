using System.Buffers.Binary;

namespace Encore;

/// <summary>
/// The 8-byte head of a frame: message id, error id, token length and body length, each an unsigned 16-bit
/// little-endian value at offsets 0, 2, 4 and 6. A frame is head + token + body.
/// </summary>
public sealed class MsgHead
{
    public ushort unMsgID;
    public ushort unErrorID;
    public ushort unTokenLen;
    public ushort unMsgLen;

    /// <summary>A new 8-byte array holding the four fields.</summary>
    public byte[] EnCode()
    {
        var bytes = new byte[ConstDefine.PACKET_HEAD_SIZE];
        Write(bytes);
        return bytes;
    }

    /// <summary>Writes the four fields into the first 8 bytes of <paramref name="destination"/>.</summary>
    public void Write(Span<byte> destination)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(destination, unMsgID);
        BinaryPrimitives.WriteUInt16LittleEndian(destination[2..], unErrorID);
        BinaryPrimitives.WriteUInt16LittleEndian(destination[4..], unTokenLen);
        BinaryPrimitives.WriteUInt16LittleEndian(destination[6..], unMsgLen);
    }

    /// <summary>Reads the four fields; false, with the fields unchanged, unless the array is exactly 8 bytes.</summary>
    public bool DeCode(byte[] bytes)
    {
        if (bytes is null || bytes.Length != ConstDefine.PACKET_HEAD_SIZE) return false;
        Read(bytes);
        return true;
    }

    internal void Read(ReadOnlySpan<byte> source)
    {
        unMsgID = BinaryPrimitives.ReadUInt16LittleEndian(source);
        unErrorID = BinaryPrimitives.ReadUInt16LittleEndian(source[2..]);
        unTokenLen = BinaryPrimitives.ReadUInt16LittleEndian(source[4..]);
        unMsgLen = BinaryPrimitives.ReadUInt16LittleEndian(source[6..]);
    }

    /// <summary>The request token: the local clock as 100-ns ticks since 0001-01-01 local time, 8 bytes little-endian.</summary>
    public static void WriteToken(Span<byte> destination, DateTime localNow) =>
        BinaryPrimitives.WriteInt64LittleEndian(destination, localNow.Ticks);
}
