using System.Buffers.Binary;
using Google.Protobuf;
using Message;

namespace Encore.LocalServer.Net;

/// <summary>A frame received from a client: message id, error id, token and body.</summary>
public sealed record ServerFrame(ushort MessageId, ushort ErrorId, byte[] Token, byte[] Body)
{
    public const int HeadSize = 8;

    /// <summary>The largest body a frame carries (its length is a 16-bit field).</summary>
    public const int MaxBody = ushort.MaxValue;

    /// <summary>The account its connection had logged in as when it arrived; 0 before an account login.</summary>
    public long AccountId { get; init; }

    public MessageID Id => (MessageID)MessageId;

    /// <summary>
    /// A frame as this server writes it: the head, an 8-byte token (the server's clock) even when the body is empty,
    /// because a head-only frame reads as a broken stream to the client, then the body.
    /// </summary>
    public static byte[] Encode(ushort messageId, ushort errorId, ReadOnlySpan<byte> body, long token)
    {
        if (body.Length > ushort.MaxValue) throw new ArgumentException($"a body of {body.Length} bytes does not fit a frame", nameof(body));
        var frame = new byte[HeadSize + 8 + body.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(frame, messageId);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(2), errorId);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(4), 8);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(6), (ushort)body.Length);
        BinaryPrimitives.WriteInt64LittleEndian(frame.AsSpan(HeadSize), token);
        body.CopyTo(frame.AsSpan(HeadSize + 8));
        return frame;
    }
}

/// <summary>
/// A frame to send, encoded once however many receivers it goes to: a broadcast to a hall of a thousand costs one
/// serialisation, its bytes shared. A body too large for a frame is never encoded as it is (it would cut the client's
/// stream): the frame goes with the server error and an empty body, and <see cref="Oversized"/> tells the sender to log it.
/// </summary>
public sealed class OutFrame
{
    private OutFrame(MessageID id, ushort errorId, IMessage? message, byte[] bytes, int oversized)
    {
        Id = id;
        ErrorId = errorId;
        Message = message;
        Bytes = bytes;
        Oversized = oversized;
    }

    public MessageID Id { get; }

    public ushort ErrorId { get; }

    /// <summary>The message the frame was made from (null for an empty body), for receivers that take messages.</summary>
    public IMessage? Message { get; }

    /// <summary>The whole frame as written to a socket; shared, never changed.</summary>
    public byte[] Bytes { get; }

    /// <summary>The body's size when it did not fit a frame and went as an error; 0 when it fitted.</summary>
    public int Oversized { get; }

    public static OutFrame Of(MessageID id, IMessage? body, ushort errorId = 0) =>
        Of((ushort)id, errorId, body is null ? [] : body.ToByteArray(), body);

    public static OutFrame Of(ushort id, ushort errorId, byte[] body, IMessage? message = null)
    {
        int oversized = 0;
        if (body.Length > ServerFrame.MaxBody)
        {
            (oversized, body, errorId, message) = (body.Length, [], (ushort)ERROR.ServerError, null);
        }
        return new OutFrame((MessageID)id, errorId, message, ServerFrame.Encode(id, errorId, body, DateTime.UtcNow.Ticks), oversized);
    }
}

/// <summary>
/// Joins the chunks of a client's byte stream into frames, with no limit on how the stream is cut. It holds only the
/// bytes of a frame still coming: a chunk of whole frames is read in place, and once no frame is left unfinished its
/// buffer goes, so a connection whose frames wait for their turn holds nothing here.
/// </summary>
public sealed class FrameReader
{
    private byte[] _buffer = [];
    private int _count;

    /// <summary>The bytes the reader holds for frames still coming.</summary>
    public int Capacity => _buffer.Length;

    /// <summary>Lets go of the buffer (the connection is gone); a later chunk starts a new one.</summary>
    public void Release()
    {
        _buffer = [];
        _count = 0;
    }

    /// <summary>Appends a chunk and returns every frame it completes, in order.</summary>
    public List<ServerFrame> Append(ReadOnlySpan<byte> chunk)
    {
        var frames = new List<ServerFrame>();
        if (_count == 0)
        {
            // Nothing unfinished: the chunk's whole frames are read where they lie, and only a piece left over is kept.
            int used = Read(chunk, frames);
            Keep(chunk[used..]);
            return frames;
        }
        if (_count + chunk.Length > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(Math.Max(_buffer.Length * 2, 4096), _count + chunk.Length));
        chunk.CopyTo(_buffer.AsSpan(_count));
        _count += chunk.Length;
        int offset = Read(_buffer.AsSpan(0, _count), frames);
        if (offset == _count) Release();
        else if (offset > 0)
        {
            _buffer.AsSpan(offset, _count - offset).CopyTo(_buffer);
            _count -= offset;
        }
        return frames;
    }

    /// <summary>Adds the whole frames at the start of <paramref name="bytes"/> and returns how many bytes they took.</summary>
    private static int Read(ReadOnlySpan<byte> bytes, List<ServerFrame> frames)
    {
        int offset = 0;
        while (bytes.Length - offset >= ServerFrame.HeadSize)
        {
            var span = bytes[offset..];
            ushort id = BinaryPrimitives.ReadUInt16LittleEndian(span);
            ushort error = BinaryPrimitives.ReadUInt16LittleEndian(span[2..]);
            int tokenLength = BinaryPrimitives.ReadUInt16LittleEndian(span[4..]);
            int bodyLength = BinaryPrimitives.ReadUInt16LittleEndian(span[6..]);
            int length = ServerFrame.HeadSize + tokenLength + bodyLength;
            if (span.Length < length) break;
            frames.Add(new ServerFrame(id, error,
                span.Slice(ServerFrame.HeadSize, tokenLength).ToArray(),
                span.Slice(ServerFrame.HeadSize + tokenLength, bodyLength).ToArray()));
            offset += length;
        }
        return offset;
    }

    /// <summary>Holds the start of an unfinished frame, in a buffer of about its size.</summary>
    private void Keep(ReadOnlySpan<byte> rest)
    {
        if (rest.IsEmpty) return;
        if (_buffer.Length < rest.Length) _buffer = new byte[Math.Max(rest.Length, 256)];
        rest.CopyTo(_buffer);
        _count = rest.Length;
    }
}
