namespace Encore;

public sealed partial class NetListener
{
    private uint mnPacketSize;
    private readonly byte[] mPacket;
    private readonly MsgHead _head = new();
    private readonly MsgHead _frameHead = new();
    private int _resets;
    private Encore.Engine.Logger? _splitLog;

    /// <summary>Bytes buffered towards the next frame.</summary>
    public uint BufferedCount => mnPacketSize;

    /// <summary>Append step: adds a drained chunk behind the buffered bytes and splits off every whole frame.</summary>
    public void OnDataReceived(NetEventParams evt)
    {
        var packet = evt.packet;
        if (packet is null || packet.bytesCount <= 0) return;
        Append(packet.bytes.AsSpan(0, Math.Min(packet.bytesCount, packet.bytes.Length)));
    }

    /// <summary>Appends raw stream bytes and splits; the same as a data event carrying them.</summary>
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
        chunk.CopyTo(mPacket.AsSpan((int)mnPacketSize));
        mnPacketSize += (uint)chunk.Length;
        OnDataReceived();
    }

    /// <summary>
    /// Split step: passes every whole frame at the front of the buffer to the frame step, in order. A refused frame
    /// raises Disconnected and stops the split; the bytes behind it stay buffered.
    /// </summary>
    public void OnDataReceived()
    {
        int offset = 0;
        int size = (int)mnPacketSize;
        int resets = _resets;
        // The log is looked up once per split rather than once per frame.
        var outerLog = _splitLog;
        _splitLog = CurrentLog;
        try
        {
            while (size - offset >= ConstDefine.PACKET_HEAD_SIZE)
            {
                var span = mPacket.AsSpan(offset, size - offset);
                _head.Read(span);
                int frameLength = (int)ConstDefine.PACKET_HEAD_SIZE + _head.unTokenLen + _head.unMsgLen;
                if (span.Length < frameLength) break;
                offset += frameLength;
                // The frame leaves the buffer before it is dispatched, as if it had been copied out.
                if (!DispatchFrame(span[..frameLength]))
                {
                    OnClientDisconnect(new NetEventParams { eventType = NetEventType.Disconnected });
                    break;
                }
                // A handler may have reset the buffer (a reconnect): nothing of the old stream is split further.
                if (_resets != resets) return;
            }
        }
        finally
        {
            _splitLog = outerLog;
            // Moves the rest to the front once per split instead of once per frame.
            if (_resets == resets && offset > 0)
            {
                mPacket.AsSpan(offset, size - offset).CopyTo(mPacket);
                mnPacketSize = (uint)(size - offset);
            }
        }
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
        if (frame is null || frame.Length != length) return false;
        return DispatchFrame(frame);
    }

    private bool DispatchFrame(ReadOnlySpan<byte> frame)
    {
        if (frame.Length < ConstDefine.PACKET_HEAD_SIZE) return false;
        var head = _frameHead;
        head.Read(frame);
        if (ConstDefine.PACKET_HEAD_SIZE + head.unTokenLen + head.unMsgLen != frame.Length) return false;
        // A head-only frame carries nothing and is read as a broken stream.
        if (frame.Length <= ConstDefine.PACKET_HEAD_SIZE) return false;
        int tokenStart = (int)ConstDefine.PACKET_HEAD_SIZE;
        var body = head.unMsgLen == 0 ? [] : frame.Slice(tokenStart + head.unTokenLen, head.unMsgLen).ToArray();
        var msg = new BaseMsg(body, frame.Slice(tokenStart, head.unTokenLen))
        {
            msgID = head.unMsgID,
            errID = head.unErrorID,
        };
        OnMessageEvent((MessageID)head.unMsgID, msg);
        return true;
    }
}
