using System.Buffers.Binary;

namespace Encore;

public sealed partial class NetListener
{
    private static readonly int HeadSize = (int)ConstDefine.PACKET_HEAD_SIZE;

    private uint mnPacketSize;
    // Holds only a frame cut by a chunk's end (at most a head and two 64 KiB parts), so it starts empty and grows
    // to what such a frame needs; MAX_PACKET_LEN stays the limit of what may be buffered.
    private byte[] mPacket = [];
    private readonly MsgHead _frameHead = new();
    private int _resets;
    // The log and the UI are looked up once per split rather than once per frame.
    private Encore.Engine.Logger? _splitLog;
    private INetUi? _splitUi;

    /// <summary>Bytes buffered towards the next frame.</summary>
    public uint BufferedCount => mnPacketSize;

    /// <summary>Append step: adds a drained chunk behind the buffered bytes and splits off every whole frame.</summary>
    public void OnDataReceived(NetEventParams evt)
    {
        var packet = evt.packet;
        if (packet is null || packet.bytesCount <= 0) return;
        Append(packet.bytes.AsSpan(0, Math.Min(packet.bytesCount, packet.bytes.Length)));
    }

    /// <summary>
    /// Appends raw stream bytes and splits; the same as a data event carrying them. Only a frame cut by a chunk's end
    /// is copied into the buffer: a frame begun earlier takes from the chunk just the bytes it lacks, and the whole
    /// frames behind it are dispatched from the chunk where they lie.
    /// </summary>
    public void Append(ReadOnlySpan<byte> chunk)
    {
        if ((long)mnPacketSize + chunk.Length >= ConstDefine.MAX_PACKET_LEN)
        {
            // Dropping part of the stream would misalign every later frame, so the stream is given up instead.
            CurrentLog.Error($"NetListener: a chunk of {chunk.Length} bytes overflows the {ConstDefine.MAX_PACKET_LEN}-byte buffer holding {mnPacketSize}; the stream is dropped");
            ResetBuffer();
            OnClientDisconnect(new NetEventParams { eventType = NetEventType.Disconnected });
            return;
        }
        int resets = _resets;
        bool stopped = false;
        while (mnPacketSize > 0 && !chunk.IsEmpty && !stopped)
        {
            int buffered = (int)mnPacketSize;
            int need = (buffered < HeadSize ? HeadSize : FrameLength(mPacket)) - buffered;
            int take = Math.Min(need, chunk.Length);
            Reserve(buffered + take);
            chunk[..take].CopyTo(mPacket.AsSpan(buffered));
            mnPacketSize += (uint)take;
            chunk = chunk[take..];
            if (mnPacketSize < HeadSize || mnPacketSize < FrameLength(mPacket)) continue;
            stopped = !SplitBuffer();
            if (_resets != resets) return;
        }
        if (!stopped && !chunk.IsEmpty)
        {
            int used = Split(chunk, out stopped);
            if (_resets != resets) return;
            chunk = chunk[used..];
        }
        Reserve((int)mnPacketSize + chunk.Length);
        chunk.CopyTo(mPacket.AsSpan((int)mnPacketSize));
        mnPacketSize += (uint)chunk.Length;
    }

    /// <summary>Grows the buffer (keeping what it holds) to at least <paramref name="size"/> bytes.</summary>
    private void Reserve(int size)
    {
        if (size <= mPacket.Length) return;
        Array.Resize(ref mPacket, Math.Max(size, Math.Min(ConstDefine.MAX_PACKET_LEN, Math.Max(4096, mPacket.Length * 2))));
    }

    private static int FrameLength(ReadOnlySpan<byte> head) =>
        HeadSize + BinaryPrimitives.ReadUInt16LittleEndian(head[4..]) + BinaryPrimitives.ReadUInt16LittleEndian(head[6..]);

    /// <summary>
    /// Split step: passes every whole frame at the front of the buffer to the frame step, in order. A refused frame
    /// raises Disconnected and stops the split; the bytes behind it stay buffered.
    /// </summary>
    public void OnDataReceived() => SplitBuffer();

    // False when the split stopped early: at a refused frame, or after a handler reset the buffer.
    private bool SplitBuffer()
    {
        int size = (int)mnPacketSize;
        int resets = _resets;
        int offset = 0;
        bool stopped = true;
        try { offset = Split(mPacket.AsSpan(0, size), out stopped); }
        finally
        {
            // Moves the rest to the front once per split instead of once per frame.
            if (_resets == resets && offset > 0)
            {
                mPacket.AsSpan(offset, size - offset).CopyTo(mPacket);
                mnPacketSize = (uint)(size - offset);
            }
        }
        return !stopped;
    }

    /// <summary>
    /// Dispatches every whole frame at the front of <paramref name="data"/> and returns the bytes they took. A refused
    /// frame raises Disconnected and stops the split (its bytes counted as taken); so does a handler resetting the
    /// buffer (a reconnect), after which nothing of the old stream is split further.
    /// </summary>
    private int Split(ReadOnlySpan<byte> data, out bool stopped)
    {
        int offset = 0;
        int resets = _resets;
        stopped = false;
        var (outerLog, outerUi) = (_splitLog, _splitUi);
        (_splitLog, _splitUi) = (CurrentLog, Ui);
        try
        {
            while (data.Length - offset >= HeadSize)
            {
                // The head's four u16 in one read: id, error id, token length, body length.
                ulong head = BinaryPrimitives.ReadUInt64LittleEndian(data.Slice(offset, sizeof(ulong)));
                int tokenLength = (ushort)(head >> 32);
                int bodyLength = (ushort)(head >> 48);
                int frameLength = HeadSize + tokenLength + bodyLength;
                if (data.Length - offset < frameLength) break;
                int start = offset;
                offset += frameLength;
                // A head-only frame carries nothing and is read as a broken stream.
                if (frameLength == HeadSize)
                {
                    stopped = true;
                    OnClientDisconnect(new NetEventParams { eventType = NetEventType.Disconnected });
                    break;
                }
                // The frame leaves the stream before it is dispatched, as if it had been copied out; its bytes stay
                // where they are until the split ends, so handlers read them in place.
                ushort id = (ushort)head;
                var frame = new NetFrame(id, (ushort)(head >> 16), data.Slice(start + HeadSize, tokenLength), data.Slice(start + HeadSize + tokenLength, bodyLength));
                Dispatch((MessageID)id, in frame);
                if (_resets != resets)
                {
                    stopped = true;
                    break;
                }
            }
        }
        finally { (_splitLog, _splitUi) = (outerLog, outerUi); }
        return offset;
    }

    /// <summary>Forgets every buffered byte; a split under way stops after the frame it is dispatching.</summary>
    internal void ResetBuffer()
    {
        mnPacketSize = 0;
        _resets++;
    }

    /// <summary>Frame step: checks one whole frame, builds its message and dispatches it. False for a refused frame.</summary>
    public bool OnDataReceived(byte[] frame, int length)
    {
        if (frame is null || frame.Length != length || length < HeadSize) return false;
        var head = _frameHead;
        head.Read(frame);
        if (HeadSize + head.unTokenLen + head.unMsgLen != frame.Length) return false;
        // A head-only frame carries nothing and is read as a broken stream.
        if (frame.Length <= HeadSize) return false;
        var token = frame.AsSpan(HeadSize, head.unTokenLen);
        var body = frame.AsSpan(HeadSize + head.unTokenLen, head.unMsgLen);
        var whole = new NetFrame(head.unMsgID, head.unErrorID, token, body);
        Dispatch((MessageID)head.unMsgID, in whole);
        return true;
    }
}
