using System.Net.Sockets;

namespace Encore.LocalServer;

/// <summary>
/// One client: reads its frames on a thread of its own, hands each to the road that answers its id
/// (<see cref="ServerRoads"/>), and writes frames whole.
/// </summary>
internal sealed class ServerConnection : IHallClient
{
    private readonly LocalGameServer _server;
    private readonly TcpClient _client;
    private readonly NetworkStream _stream;
    private readonly object _writeGate = new();
    private readonly FrameReader _reader = new();
    private readonly RoadContext _context;
    private readonly RoadTable _table;
    private readonly IServerRoad[] _roads;
    private volatile bool _open = true;

    public ServerConnection(LocalGameServer server, TcpClient client)
    {
        _server = server;
        _client = client;
        _stream = client.GetStream();
        _context = new RoadContext(server, this);
        _table = ServerRoads.Table;
        _roads = _table.Make(_context);
    }

    public bool IsOpen => _open;

    public ServerPlayer? Player => _context.Player;

    public long AccountId => _context.Account?.AccountId ?? 0;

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
                    _server.Record(frame with { AccountId = AccountId });
                    if (!_server.Silent) Dispatch(frame);
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        catch (Exception e) { _server.Log($"connection failed: {e}"); }
        Close(abort: false);
        _reader.Release();
        // What the roads write as the connection ends (the log-out time, the online time) is kept like a request's change.
        if (_server.World.Store is { } store) store.Run(() => _context.Account, CloseRoads);
        else CloseRoads();
        _server.Closed(this);
        _finished.Set();
    }

    private readonly ManualResetEventSlim _finished = new();

    /// <summary>Waits until the connection's roads have been told it closed; false when that took longer than <paramref name="timeout"/>.</summary>
    internal bool WaitFinished(TimeSpan timeout) => _finished.Wait(timeout);

    private void CloseRoads()
    {
        foreach (var road in _roads) road.Closed();
    }

    /// <summary>
    /// Answers one request. With a store, the request is a unit: its change is written before its answer and pushes
    /// go, and a change that could not be written is undone and the request refused (2, the server's error).
    /// </summary>
    private void Dispatch(ServerFrame frame)
    {
        if (_server.World.Store is not { } store)
        {
            Answer(frame);
            return;
        }
        if (!store.Run(() => _context.Account, () => Answer(frame)))
            Send((MessageID)(frame.MessageId + 1), null, (ushort)Message.ERROR.ServerError);
    }

    private void Answer(ServerFrame frame)
    {
        int road = _table.RoadOf(frame.Id);
        bool answered;
        try
        {
            answered = road >= 0 && _roads[road].Handle(frame);
        }
        catch (Google.Protobuf.InvalidProtocolBufferException e)
        {
            _server.Log($"bad body for {frame.Id}: {e.Message}");
            Send((MessageID)(frame.MessageId + 1), null, (ushort)Message.ERROR.ClientParamError);
            return;
        }
        if (!answered) _server.Unanswered(frame);
    }

    /// <summary>The player has started the game: every road is told, in the table's order.</summary>
    internal void Started()
    {
        foreach (var road in _roads) road.Started();
    }

    public void Send(ushort id, ushort errorId, byte[] body) =>
        Write(ServerFrame.Encode(id, errorId, body, DateTime.UtcNow.Ticks));

    public void Send(MessageID id, Google.Protobuf.IMessage? body, ushort errorId = 0) =>
        Send((ushort)id, errorId, body is null ? [] : Google.Protobuf.MessageExtensions.ToByteArray(body));

    /// <summary>Sends a frame at once, even while a request's frames are held.</summary>
    internal void SendNow(MessageID id, Google.Protobuf.IMessage body) =>
        WriteNow(ServerFrame.Encode((ushort)id, 0, Google.Protobuf.MessageExtensions.ToByteArray(body), DateTime.UtcNow.Ticks));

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
        // A request's frames wait for its change to be kept.
        if (!WorldUnit.Hold(this, bytes)) WriteNow(bytes);
    }

    internal void WriteNow(byte[] bytes)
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
