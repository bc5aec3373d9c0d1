using System.Net;
using System.Net.Sockets;
using Encore.LocalServer;
using Encore.Testing;
using Google.Protobuf;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>A bare client of the local server for server tests: whole frames out, whole frames in, in order.</summary>
internal sealed class ServerPeer : IDisposable
{
    private readonly TcpClient _client = new();
    private readonly NetworkStream _stream;
    private readonly FrameReader _reader = new();
    private readonly Queue<ServerFrame> _arrived = new();

    public ServerPeer(int port)
    {
        _client.Connect(IPAddress.Loopback, port);
        _stream = _client.GetStream();
    }

    public void Send(MessageID id, IMessage body) => _stream.Write(ServerFrame.Encode((ushort)id, 0, body.ToByteArray(), 1));

    /// <summary>Sends a frame whose body is the bytes given, whatever they are.</summary>
    public void SendBody(MessageID id, byte[] body) => _stream.Write(ServerFrame.Encode((ushort)id, 0, body, 1));

    public ServerFrame Ask(MessageID id, IMessage body)
    {
        Send(id, body);
        return Next();
    }

    /// <summary>The frames that came before the answer to a heartbeat sent now: what the server sent unasked.</summary>
    public List<ServerFrame> FramesBeforeMarker()
    {
        Send(MessageID.C2SHeartBeat, new C2SHeartBeat());
        var frames = new List<ServerFrame>();
        for (var frame = Next(); frame.Id != MessageID.S2CHeartBeat; frame = Next()) frames.Add(frame);
        return frames;
    }

    public ServerFrame Next()
    {
        var buffer = new byte[65536];
        while (_arrived.Count == 0)
        {
            int n = SocketReads.Read(_stream, buffer);
            Assert.True(n > 0, "the server closed the connection");
            foreach (var f in _reader.Append(buffer.AsSpan(0, n))) _arrived.Enqueue(f);
        }
        return _arrived.Dequeue();
    }

    public void Dispose() => _client.Dispose();
}
