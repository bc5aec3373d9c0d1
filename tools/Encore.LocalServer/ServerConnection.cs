using System.Net.Sockets;

namespace Encore.LocalServer;

/// <summary>One client: reads its frames on a thread of its own, answers them through <see cref="LoginRoad"/>, and writes frames whole.</summary>
internal sealed class ServerConnection : IHallClient
{
    private readonly LocalGameServer _server;
    private readonly TcpClient _client;
    private readonly NetworkStream _stream;
    private readonly object _writeGate = new();
    private readonly FrameReader _reader = new();
    private readonly LoginRoad _road;
    private readonly HomeRoad _home;
    private readonly ChatRoad _chat;
    private volatile bool _open = true;

    public ServerConnection(LocalGameServer server, TcpClient client)
    {
        _server = server;
        _client = client;
        _stream = client.GetStream();
        _road = new LoginRoad(server.World, this, server.Log);
        _home = new HomeRoad(() => _road.Player, (id, body, error) => Send(id, body, (ushort)error));
        _chat = new ChatRoad(server.World, this, server.Hall, server.OnlineClients, server.Log);
    }

    public bool IsOpen => _open;

    public ServerPlayer? Player => _road.Player;

    public long AccountId => _road.AccountId;

    /// <summary>Bytes of a frame not yet complete.</summary>
    public int BufferedBytes => _reader.Capacity;

    public void Start() => new Thread(ReadLoop) { IsBackground = true, Name = "local server connection" }.Start();

    private void ReadLoop()
    {
        var buffer = new byte[65536];
        try
        {
            while (_open)
            {
                int n = _stream.Read(buffer, 0, buffer.Length);
                if (n <= 0) break;
                foreach (var frame in _reader.Append(buffer.AsSpan(0, n)))
                {
                    _server.Record(frame with { AccountId = _road.AccountId });
                    if (!_server.Silent && !_server.Hall.Handle(this, frame) && !_home.Handle(frame) && !_chat.Handle(frame)) _road.Handle(frame);
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        catch (Exception e) { _server.Log($"connection failed: {e}"); }
        Close(abort: false);
        _reader.Release();
        _road.Closed();
        _server.Hall.Closed(this);
        _server.Closed(this);
    }

    public void Send(ushort id, ushort errorId, byte[] body) =>
        Write(ServerFrame.Encode(id, errorId, body, DateTime.UtcNow.Ticks));

    public void Send(MessageID id, Google.Protobuf.IMessage? body, ushort errorId = 0) =>
        Send((ushort)id, errorId, body is null ? [] : Google.Protobuf.MessageExtensions.ToByteArray(body));

    public void SendRaw(byte[] bytes, int[] pieces, int pauseMs)
    {
        int offset = 0;
        var sizes = pieces.Length == 0 ? [bytes.Length] : pieces;
        foreach (int size in sizes)
        {
            int n = Math.Min(size, bytes.Length - offset);
            if (n <= 0) break;
            Write(bytes.AsSpan(offset, n).ToArray());
            offset += n;
            if (offset < bytes.Length) Thread.Sleep(pauseMs);
        }
        if (offset < bytes.Length) Write(bytes.AsSpan(offset).ToArray());
    }

    private void Write(byte[] bytes)
    {
        lock (_writeGate)
        {
            if (!_open) return;
            try
            {
                _stream.Write(bytes);
                _stream.Flush();
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                Close(abort: false);
            }
        }
    }

    public void Close(bool abort)
    {
        if (!_open) return;
        _open = false;
        try
        {
            if (abort) _client.Client.LingerState = new LingerOption(true, 0);
            _client.Close();
        }
        catch (Exception) { }
    }
}
