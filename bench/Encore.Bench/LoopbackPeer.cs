/*
 * Speaks the local server's framing over one loopback socket with no reading thread, so bytes stay
 * in the socket until Until pulls them. Ask is a Send followed by that wait, while Write alone
 * lets a caller pile up requests without taking the replies.
 */
using System.Net;
using System.Net.Sockets;
using Encore.LocalServer;
using Google.Protobuf;
using Message;

namespace Encore.Bench;

/// <summary>A bare client of the local server over loopback: it writes frames and reads only when asked.</summary>
internal sealed class LoopbackPeer : IDisposable
{
    private readonly TcpClient _client = new() { NoDelay = true };
    private readonly NetworkStream _stream;
    private readonly FrameReader _reader = new();
    /// <summary>
    /// One read can complete several frames; those behind the match stay here for the next Until.
    /// </summary>
    private readonly Queue<ServerFrame> _arrived = new();
    private readonly byte[] _buffer = new byte[65536];

    public LoopbackPeer(int port)
    {
        _client.Connect(IPAddress.Loopback, port);
        _stream = _client.GetStream();
    }

    public static byte[] Frame(MessageID id, IMessage body) => ServerFrame.Encode((ushort)id, 0, body.ToByteArray(), 1);

    public void Write(byte[] bytes) => _stream.Write(bytes);

    public void Send(MessageID id, IMessage body) => Write(Frame(id, body));

    public ServerFrame Ask(MessageID id, IMessage body, MessageID answer)
    {
        Send(id, body);
        return Until(answer);
    }

    /// <summary>Reads until a frame of <paramref name="id"/> comes, passing over the others.</summary>
    public ServerFrame Until(MessageID id)
    {
        while (true)
        {
            while (_arrived.Count > 0)
            {
                var f = _arrived.Dequeue();
                if (f.Id == id) return f;
            }
            // Blocks with no time limit, so waiting for a frame that an earlier Until already
            // passed over hangs unless another comes.
            int n = _stream.Read(_buffer);
            if (n <= 0) throw new IOException("the server closed the connection");
            foreach (var f in _reader.Append(_buffer.AsSpan(0, n))) _arrived.Enqueue(f);
        }
    }

    public void Dispose() => _client.Dispose();
}
