using System.Net.Sockets;

namespace Encore.LocalServer;

/// <summary>
/// One client: reads its frames on a thread of its own, hands each to the road that answers its id
/// (<see cref="ServerRoads"/>), and writes frames whole from a send queue of its own, so a client that does not read
/// holds up no other connection's thread. The queue is bounded (<see cref="LocalGameServer.SendQueueBytes"/>): a
/// client that lets it fill is disconnected.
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
    private readonly System.Collections.Concurrent.ConcurrentQueue<byte[]> _outgoing = new();
    private readonly SemaphoreSlim _pending = new(0);
    private long _queuedBytes;
    private int _started;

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

    /// <summary>Bytes of a frame not yet complete, and of frames waiting to be written.</summary>
    public long BufferedBytes => _reader.Capacity + Interlocked.Read(ref _queuedBytes);

    public void Start()
    {
        new Thread(ReadLoop) { IsBackground = true, Name = "local server connection" }.Start();
        new Thread(WriteLoop) { IsBackground = true, Name = "local server connection writer" }.Start();
    }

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
        catch (Exception e) when (e is not (IOException or SocketException or ObjectDisposedException))
        {
            // A request the road could not answer is refused; the connection and the other requests go on.
            _server.Log($"{frame.Id} failed: {e}");
            Send((MessageID)(frame.MessageId + 1), null, (ushort)Message.ERROR.ServerError);
            return;
        }
        if (!answered) _server.Unanswered(frame);
    }

    /// <summary>
    /// The player has started the game: every road is told, in the table's order, once per connection; a start sent
    /// again is answered but counts nothing twice (online time, logins, the welcome mail).
    /// </summary>
    internal void Started()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        foreach (var road in _roads) road.Started();
    }

    /// <summary>
    /// Sends one frame. A body too large for a frame is never written (it would cut the client's stream): the frame
    /// goes with the server error and an empty body instead, and the log says which answer did not fit.
    /// </summary>
    public void Send(ushort id, ushort errorId, byte[] body) => Send(OutFrame.Of(id, errorId, body));

    public void Send(MessageID id, Google.Protobuf.IMessage? body, ushort errorId = 0) => Send(OutFrame.Of(id, body, errorId));

    public void Send(OutFrame frame)
    {
        if (frame.Oversized > 0)
            _server.Log($"{frame.Id} for account {AccountId} would be {frame.Oversized} bytes, more than a frame holds: sent as a server error");
        Write(frame.Bytes);
    }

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

    /// <summary>Queues bytes for the writer; a client whose queue passes the bound is disconnected, the queue let go.</summary>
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
            long queued = Interlocked.Add(ref _queuedBytes, bytes.Length);
            if (queued > _server.SendQueueBytes)
            {
                Interlocked.Add(ref _queuedBytes, -bytes.Length);
                _server.Log($"account {AccountId} does not read its answers ({queued} bytes waiting): disconnected");
                Close(abort: true);
                return;
            }
            _outgoing.Enqueue(bytes);
        }
        _pending.Release();
    }

    private void WriteLoop()
    {
        try
        {
            while (true)
            {
                _pending.Wait();
                if (!_outgoing.TryDequeue(out var bytes)) break;   // released by a close with nothing left to write
                Interlocked.Add(ref _queuedBytes, -bytes.Length);
                if (_aborted) continue;
                _stream.Write(bytes);
                if (_outgoing.IsEmpty) _stream.Flush();
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        Drop();
        while (_outgoing.TryDequeue(out var left)) Interlocked.Add(ref _queuedBytes, -left.Length);
    }

    private volatile bool _aborted;

    /// <summary>
    /// Ends the connection: no frame is queued after it. An orderly close lets the writer send what is queued first
    /// (a notice sent just before it still arrives), then closes; an abort resets at once and drops the queue.
    /// </summary>
    public void Close(bool abort)
    {
        lock (_writeGate)
        {
            if (!_open) return;
            _open = false;
        }
        if (abort)
        {
            _aborted = true;
            Drop(abort: true);
        }
        // A client that does not read would keep the writer waiting: it is dropped after a while all the same.
        else _ = Task.Delay(TimeSpan.FromSeconds(5)).ContinueWith(_ => Drop(), TaskScheduler.Default);
        _pending.Release();   // with the queue empty, this ends the writer
    }

    private int _dropped;

    private void Drop(bool abort = false)
    {
        if (Interlocked.Exchange(ref _dropped, 1) != 0) return;
        try
        {
            if (abort) _client.Client.LingerState = new LingerOption(true, 0);
            _client.Close();
        }
        catch (Exception) { }
    }
}
