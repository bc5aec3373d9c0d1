/*
 * Computes a 16-byte MD5 digest over data that arrives in pieces. Append cuts the input into
 * 64-byte blocks and passes each to Block, which mixes it into the four state words; bytes that do
 * not fill a block wait in the pending buffer for the next call. Finish pads what is left, mixes
 * it in and writes the state out. The static Hash methods run this sequence for a span or for a
 * stream read to its end. An instance serves one digest, because nothing resets its state.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Encore.Engine.Assets;

/// <summary>
/// MD5 (RFC 1321) in managed code, for the bundle digests: the framework's MD5 is the system's crypto library, whose
/// load and set-up (some 5 MiB of memory) the launcher's update check would otherwise pay for at every start only to
/// compare bundle digests, which are no security measure. Fed in pieces of any length, then finished once.
/// </summary>
internal sealed unsafe class Md5
{
    private const int BlockBytes = 64;

    /// <summary>
    /// Input not yet mixed in. Between calls it holds 0 to 63 bytes, counted by _pendingLength;
    /// bytes past that count are stale.
    /// </summary>
    private readonly byte[] _pending = new byte[BlockBytes];
    private int _pendingLength;
    /// <summary>
    /// Bytes appended so far, pending ones included; Finish needs the total for the padding.
    /// </summary>
    private long _length;
    /// <summary>
    /// The running state, begun at the values RFC 1321 fixes and changed only at the end of Block.
    /// </summary>
    private uint _a = 0x67452301, _b = 0xefcdab89, _c = 0x98badcfe, _d = 0x10325476;

    public Md5()
    {
        if (!BitConverter.IsLittleEndian) throw new PlatformNotSupportedException("the digest reads its words in the machine's byte order, which must be little-endian");
    }

    public static byte[] Hash(ReadOnlySpan<byte> data)
    {
        var md5 = new Md5();
        md5.Append(data);
        return md5.Finish();
    }

    public static byte[] Hash(Stream stream)
    {
        var md5 = new Md5();
        // The pool may hand out a longer array holding old data, so only the part each read filled
        // is appended.
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0) md5.Append(buffer.AsSpan(0, read));
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
        return md5.Finish();
    }

    public void Append(ReadOnlySpan<byte> data)
    {
        _length += data.Length;
        // A block begun by an earlier call must be completed first, to keep the bytes in order.
        // With 60 pending and 10 new bytes, 4 complete the block and the other 6 become the new
        // pending bytes.
        if (_pendingLength > 0)
        {
            int take = Math.Min(BlockBytes - _pendingLength, data.Length);
            data[..take].CopyTo(_pending.AsSpan(_pendingLength));
            _pendingLength += take;
            data = data[take..];
            // Still short of a block: going on would copy the now empty rest over the buffer and
            // set the pending count to 0, losing these bytes.
            if (_pendingLength < BlockBytes) return;
            Block(_pending);
            _pendingLength = 0;
        }
        // Whole blocks are mixed straight from the caller's memory; at most 63 bytes remain for
        // the buffer.
        for (; data.Length >= BlockBytes; data = data[BlockBytes..]) Block(data);
        data.CopyTo(_pending);
        _pendingLength = data.Length;
    }

    /// <summary>The 16-byte digest of everything appended.</summary>
    public byte[] Finish()
    {
        // A one bit, zeros to 8 bytes short of a block's end, then the length in bits.
        Span<byte> tail = stackalloc byte[2 * BlockBytes];
        tail.Clear();
        _pending.AsSpan(0, _pendingLength).CopyTo(tail);
        tail[_pendingLength] = 0x80;
        // The marker byte and the 8-byte length must fit after the pending bytes. With 55 pending,
        // 55 + 1 + 8 = 64 fills one block exactly; with 56 the length moves to the end of a second
        // block.
        int end = _pendingLength < BlockBytes - 8 ? BlockBytes : 2 * BlockBytes;
        BinaryPrimitives.WriteInt64LittleEndian(tail[(end - 8)..], _length * 8);
        // This changes the state itself, so a second Finish, or an Append after it, would not give
        // the digest of the data.
        Block(tail);
        if (end > BlockBytes) Block(tail[BlockBytes..]);
        var hash = new byte[16];
        BinaryPrimitives.WriteUInt32LittleEndian(hash, _a);
        BinaryPrimitives.WriteUInt32LittleEndian(hash.AsSpan(4), _b);
        BinaryPrimitives.WriteUInt32LittleEndian(hash.AsSpan(8), _c);
        BinaryPrimitives.WriteUInt32LittleEndian(hash.AsSpan(12), _d);
        return hash;
    }

    /// <summary>
    /// Round one's step: each bit of b picks the bit from c where it is 1 and from d where it is 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint F(uint a, uint b, uint c, uint d, uint m, int s, uint k) => b + BitOperations.RotateLeft(a + ((b & c) | (~b & d)) + m + k, s);

    /// <summary>
    /// Round two's step: here d picks, taking b where its bit is 1 and c where it is 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint G(uint a, uint b, uint c, uint d, uint m, int s, uint k) => b + BitOperations.RotateLeft(a + ((b & d) | (c & ~d)) + m + k, s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint H(uint a, uint b, uint c, uint d, uint m, int s, uint k) => b + BitOperations.RotateLeft(a + (b ^ c ^ d) + m + k, s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint I(uint a, uint b, uint c, uint d, uint m, int s, uint k) => b + BitOperations.RotateLeft(a + (c ^ (b | ~d)) + m + k, s);

    /// <summary>
    /// Mixes the first 64 bytes of p into the state. The pointer reads below have no bounds check,
    /// so callers must pass at least 64 bytes.
    /// </summary>
    private void Block(ReadOnlySpan<byte> p)
    {
        // The words are read straight from memory: the start-up runs this compiled ahead, where the framework's
        // byte-order helpers are calls, not inlined, and would halve the speed. Every platform this runs on is
        // little-endian, as MD5's words are.
        uint m0, m1, m2, m3, m4, m5, m6, m7, m8, m9, m10, m11, m12, m13, m14, m15;
        fixed (byte* bytes = p)
        {
            uint* w = (uint*)bytes;
            m0 = w[0]; m1 = w[1]; m2 = w[2]; m3 = w[3]; m4 = w[4]; m5 = w[5]; m6 = w[6]; m7 = w[7];
            m8 = w[8]; m9 = w[9]; m10 = w[10]; m11 = w[11]; m12 = w[12]; m13 = w[13]; m14 = w[14]; m15 = w[15];
        }
        uint a = _a, b = _b, c = _c, d = _d;

        // Each step feeds the next and the four variables swap roles, so the order is fixed. Every
        // round uses all sixteen words once: the first in sequence, the later ones stepping
        // through the indexes by 5, 3 and 7 modulo 16 (round two starts 1, 6, 11, 0).
        a = F(a, b, c, d, m0, 7, 0xd76aa478); d = F(d, a, b, c, m1, 12, 0xe8c7b756); c = F(c, d, a, b, m2, 17, 0x242070db); b = F(b, c, d, a, m3, 22, 0xc1bdceee);
        a = F(a, b, c, d, m4, 7, 0xf57c0faf); d = F(d, a, b, c, m5, 12, 0x4787c62a); c = F(c, d, a, b, m6, 17, 0xa8304613); b = F(b, c, d, a, m7, 22, 0xfd469501);
        a = F(a, b, c, d, m8, 7, 0x698098d8); d = F(d, a, b, c, m9, 12, 0x8b44f7af); c = F(c, d, a, b, m10, 17, 0xffff5bb1); b = F(b, c, d, a, m11, 22, 0x895cd7be);
        a = F(a, b, c, d, m12, 7, 0x6b901122); d = F(d, a, b, c, m13, 12, 0xfd987193); c = F(c, d, a, b, m14, 17, 0xa679438e); b = F(b, c, d, a, m15, 22, 0x49b40821);

        a = G(a, b, c, d, m1, 5, 0xf61e2562); d = G(d, a, b, c, m6, 9, 0xc040b340); c = G(c, d, a, b, m11, 14, 0x265e5a51); b = G(b, c, d, a, m0, 20, 0xe9b6c7aa);
        a = G(a, b, c, d, m5, 5, 0xd62f105d); d = G(d, a, b, c, m10, 9, 0x02441453); c = G(c, d, a, b, m15, 14, 0xd8a1e681); b = G(b, c, d, a, m4, 20, 0xe7d3fbc8);
        a = G(a, b, c, d, m9, 5, 0x21e1cde6); d = G(d, a, b, c, m14, 9, 0xc33707d6); c = G(c, d, a, b, m3, 14, 0xf4d50d87); b = G(b, c, d, a, m8, 20, 0x455a14ed);
        a = G(a, b, c, d, m13, 5, 0xa9e3e905); d = G(d, a, b, c, m2, 9, 0xfcefa3f8); c = G(c, d, a, b, m7, 14, 0x676f02d9); b = G(b, c, d, a, m12, 20, 0x8d2a4c8a);

        a = H(a, b, c, d, m5, 4, 0xfffa3942); d = H(d, a, b, c, m8, 11, 0x8771f681); c = H(c, d, a, b, m11, 16, 0x6d9d6122); b = H(b, c, d, a, m14, 23, 0xfde5380c);
        a = H(a, b, c, d, m1, 4, 0xa4beea44); d = H(d, a, b, c, m4, 11, 0x4bdecfa9); c = H(c, d, a, b, m7, 16, 0xf6bb4b60); b = H(b, c, d, a, m10, 23, 0xbebfbc70);
        a = H(a, b, c, d, m13, 4, 0x289b7ec6); d = H(d, a, b, c, m0, 11, 0xeaa127fa); c = H(c, d, a, b, m3, 16, 0xd4ef3085); b = H(b, c, d, a, m6, 23, 0x04881d05);
        a = H(a, b, c, d, m9, 4, 0xd9d4d039); d = H(d, a, b, c, m12, 11, 0xe6db99e5); c = H(c, d, a, b, m15, 16, 0x1fa27cf8); b = H(b, c, d, a, m2, 23, 0xc4ac5665);

        a = I(a, b, c, d, m0, 6, 0xf4292244); d = I(d, a, b, c, m7, 10, 0x432aff97); c = I(c, d, a, b, m14, 15, 0xab9423a7); b = I(b, c, d, a, m5, 21, 0xfc93a039);
        a = I(a, b, c, d, m12, 6, 0x655b59c3); d = I(d, a, b, c, m3, 10, 0x8f0ccc92); c = I(c, d, a, b, m10, 15, 0xffeff47d); b = I(b, c, d, a, m1, 21, 0x85845dd1);
        a = I(a, b, c, d, m8, 6, 0x6fa87e4f); d = I(d, a, b, c, m15, 10, 0xfe2ce6e0); c = I(c, d, a, b, m6, 15, 0xa3014314); b = I(b, c, d, a, m13, 21, 0x4e0811a1);
        a = I(a, b, c, d, m4, 6, 0xf7537e82); d = I(d, a, b, c, m11, 10, 0xbd3af235); c = I(c, d, a, b, m2, 15, 0x2ad7d2bb); b = I(b, c, d, a, m9, 21, 0xeb86d391);

        // The block's result is added to the state from before it, modulo 2^32, which chains the
        // blocks together.
        _a += a;
        _b += b;
        _c += c;
        _d += d;
    }
}
