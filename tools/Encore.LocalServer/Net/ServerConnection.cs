using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;

namespace Encore.LocalServer.Net;

/// <summary>
/// One client, served with async socket I/O on the thread pool: no thread is its own while it waits, so a thousand
/// idle clients hold no thread and wait holding no read buffer. Its reader hands each frame to the road that answers
/// its id (<see cref="ServerRoads"/>), one request after the other in arrival order; its writer sends frames whole from
/// a send queue of its own. The queue is bounded (<see cref="LocalGameServer.SendQueueBytes"/>): a client that lets it
/// fill is disconnected, and nobody else waits for it.
/// </summary>
internal sealed class ServerConnection : IHallClient
{
    /// <summary>Frames waiting together are written in one piece of up to this many bytes.</summary>
    private const int GatherBytes = 64 * 1024;

    private readonly LocalGameServer _server;
    private readonly TcpClient _client;
    private readonly NetworkStream _stream;
    private readonly object _writeGate = new();
    private readonly FrameReader _reader = new();
    private readonly RoadContext _context;
    private readonly RoadTable _table;
    private readonly IServerRoad[] _roads;
    private volatile bool _open = true;
    private readonly ConcurrentQueue<byte[]> _outgoing = new();
    private readonly SemaphoreSlim _pending = new(0);
    private int _woken;
    private long _queuedBytes;
    private int _started;

    // Cancelled as the connection closes: its reader stops, and a request of it waiting its turn is not answered.
    private readonly CancellationTokenSource _closing = new();

    // Cancelled when someone waits for the connection's end inside a request (a login ending the older session of its
    // account): that request holds the admission its closing unit would wait for.
    private readonly CancellationTokenSource _awaited = new();
    private readonly ManualResetEventSlim _finished = new();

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

    /// <summary>The client's address, as the connection limits count it.</summary>
    internal System.Net.IPAddress Address { get; init; } = System.Net.IPAddress.None;

    public ServerPlayer? Player => _context.Player;

    public long AccountId => _context.Account?.AccountId ?? 0;

    /// <summary>Bytes of a frame not yet complete, of frames waiting to be written, and of a read buffer lent for a read in progress.</summary>
    public long BufferedBytes => _reader.Capacity + Interlocked.Read(ref _queuedBytes) + Interlocked.Read(ref _lentBytes);

    public void Start()
    {
        _ = Task.Run(WriteLoop);
        _ = Task.Run(ReadLoop);
    }

    private async Task ReadLoop()
    {
        try
        {
            while (_open)
            {
                // Waits for bytes with no buffer lent, so an idle client holds none.
                await _stream.ReadAsync(Memory<byte>.Empty, _closing.Token).ConfigureAwait(false);
                List<ServerFrame> frames;
                var buffer = ArrayPool<byte>.Shared.Rent(GatherBytes);
                Interlocked.Add(ref _lentBytes, buffer.Length);
                try
                {
                    int n = await _stream.ReadAsync(buffer, _closing.Token).ConfigureAwait(false);
                    if (n <= 0) break;
                    frames = _reader.Append(buffer.AsSpan(0, n));
                }
                finally
                {
                    // Given back before the frames wait for their turn: a thousand connections waiting hold their
                    // frames' own bytes, not a read buffer each.
                    Interlocked.Add(ref _lentBytes, -buffer.Length);
                    ArrayPool<byte>.Shared.Return(buffer);
                }
                if (frames.Count == 0) continue;
                long arrived = Stopwatch.GetTimestamp();
                _answering = true;
                foreach (var frame in frames)
                {
                    if (frame.Id == MessageID.C2SHeartBeat) _heartbeats = true;
                    _server.Record(frame with { AccountId = AccountId });
                    if (_server.Silent) continue;
                    if (!_open || !await Dispatch(frame).ConfigureAwait(false)) break;
                    _server.SlowRequests.Note(frame.Id, Stopwatch.GetElapsedTime(arrived));
                }
                // The client was heard: its quiet is counted from when the server is ready to read it again.
                Volatile.Write(ref _heardAt, Environment.TickCount64);
                _answering = false;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException) { }
        catch (Exception e) { _server.Log($"connection failed: {e}"); }
        Close(abort: false);
        _reader.Release();
        try
        {
            // What the roads write as the connection ends (the log-out time, the online time) is kept like a request's change.
            if (_server.World.Store is { } store) await CloseRoads(store).ConfigureAwait(false);
            else CloseRoads();
        }
        catch (Exception e) { _server.Log($"closing the connection of account {AccountId} failed: {e}"); }
        _server.Closed(this);
        _finished.Set();
    }

    // Read buffers lent to this connection now (a read in progress), for what it holds.
    private long _lentBytes;

    // When the client was last heard (its last frames answered, or the connection accepted); while its frames are
    // being answered it is not quiet, as the server reads nothing more from it meanwhile.
    private long _heardAt = Environment.TickCount64;
    private volatile bool _answering;
    private volatile bool _heartbeats;

    /// <summary>
    /// How long the client has sent no complete frame, counted while the server waits to read from it; zero while
    /// its frames are being answered. A piece of a frame does not count: a client stuck mid-frame is quiet.
    /// </summary>
    internal TimeSpan Quiet(long now) => _answering || !_open ? TimeSpan.Zero : TimeSpan.FromMilliseconds(now - Volatile.Read(ref _heardAt));

    /// <summary>Whether the client has sent a heartbeat: from then on it sends one at its interval until it leaves.</summary>
    internal bool Heartbeats => _heartbeats;

    /// <summary>
    /// The closing unit waits its turn like a request, so a crowd leaving at once does not hold a pool thread each
    /// on the world's gate; but not when a request is waiting for this end, as that request holds the turn.
    /// </summary>
    private async Task CloseRoads(WorldStore store)
    {
        try
        {
            await _server.Turns.Run(() => store.Run(() => _context.Account, CloseRoads), _awaited.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            store.Run(() => _context.Account, CloseRoads);
        }
    }

    /// <summary>Waits until the connection's roads have been told it closed; false when that took longer than <paramref name="timeout"/>.</summary>
    internal bool WaitFinished(TimeSpan timeout)
    {
        // The waiter may be a request holding the world's admission: the closing unit goes without it.
        _ = _awaited.CancelAsync();
        return _finished.Wait(timeout);
    }

    private void CloseRoads()
    {
        foreach (var road in _roads) road.Closed();
    }

    /// <summary>
    /// Answers one request; false when the connection closed while the request waited its turn. With a store, the
    /// request is a unit: its change is written before its answer and pushes go, and a change that could not be written
    /// is undone and the request refused (2, the server's error). Units run one at a time on the world's gate; the
    /// connection waits for its turn without a thread (<see cref="LocalGameServer.Turns"/>), and the world's own
    /// thread runs the units one after another. The unit itself runs on one thread from start to end: what it touches
    /// is kept on that thread (<see cref="WorldUnit"/>).
    /// </summary>
    /// <summary>
    /// The requests whose roads change nothing lasting of their sender, or mark what they change: their commit looks
    /// only at the players marked. A heartbeat and a dance's scores come every few seconds from every player, and
    /// looking at a player (its bag, its parts) costs more than answering them. A room made or entered is the hall's
    /// alone (rooms are never kept), and a crowd that has just logged in makes and enters rooms by the hundred.
    /// </summary>
    private static readonly HashSet<MessageID> ChangesNothingOfItsSender =
    [
        MessageID.C2SHeartBeat, MessageID.C2SPlayerLogin, MessageID.C2SSyncScore, MessageID.C2SLoadProgress, MessageID.C2SGetLeisureRoomList,
        MessageID.C2SChangeReadyState, MessageID.C2SChangeMusic, MessageID.C2SGetPlayerAvatar, MessageID.C2SCreateLeisureRoom,
        MessageID.C2SEnterLeisureRoom,
    ];

    private async ValueTask<bool> Dispatch(ServerFrame frame)
    {
        if (_server.World.Store is not { } store)
        {
            Answer(frame);
            return true;
        }
        bool kept;
        _failedWith = null;
        try
        {
            bool lookAtSender = !ChangesNothingOfItsSender.Contains(frame.Id);
            kept = await _server.Turns.Run(() => store.Run(() => _context.Account, () => Answer(frame), lookAtSender), _closing.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_closing.IsCancellationRequested)
        {
            return false;
        }
        if (!kept) Refuse(frame, _failedWith ?? Message.ERROR.ServerError);
        return true;
    }

    /// <summary>A refusal the road did not make itself, under the answer the request waits for (<see cref="ServerAnswers"/>).</summary>
    private void Refuse(ServerFrame frame, Message.ERROR error)
    {
        if (ServerAnswers.Of(frame.Id, _server.Hall.RoomMembersOf(this) is not null) is { } answer) Send(answer, null, (ushort)error);
        else _server.Log($"{frame.Id} of account {AccountId} was refused ({error}); no answer follows it to say so");
    }

    private void Answer(ServerFrame frame)
    {
        int road = _table.RoadOf(frame.Id);
        bool answered;
        try
        {
            _server.Answering?.Invoke(frame);
            answered = road >= 0 && _roads[road].Handle(frame);
            _server.Answered?.Invoke(frame);
        }
        catch (Google.Protobuf.InvalidProtocolBufferException e)
        {
            _server.Log($"bad body for {frame.Id}: {e.Message}");
            Failed(frame, Message.ERROR.ClientParamError);
            return;
        }
        catch (Exception e) when (e is not (IOException or SocketException or ObjectDisposedException))
        {
            // A request the road could not answer is refused; the connection and the other requests go on.
            _server.Log($"{frame.Id} failed: {e}");
            Failed(frame, Message.ERROR.ServerError);
            return;
        }
        if (!answered) _server.Unanswered(frame);
    }

    /// <summary>The refusal of the request whose road failed in the unit being answered, sent once the unit is undone.</summary>
    private Message.ERROR? _failedWith;

    /// <summary>
    /// A road failed part way: with a store, its unit is undone whole (what the road changed before it failed, held
    /// frames and all) and the refusal goes after (<see cref="Dispatch"/>); without one, the refusal goes now.
    /// </summary>
    private void Failed(ServerFrame frame, Message.ERROR error)
    {
        if (WorldUnit.Fail()) _failedWith = error;
        else Refuse(frame, error);
    }

    /// <summary>
    /// The player has started the game: every road is told, in the table's order, once per connection; a start sent
    /// again is answered but counts nothing twice (online time, logins, the welcome mail).
    /// </summary>
    internal void Started()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        // A start whose change could not be kept has not happened: the next one tells the roads.
        WorldUnit.OnUndo(() => Volatile.Write(ref _started, 0));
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
        // A request's frames wait for its change to be kept; with a store, a frame sent outside any unit goes behind
        // the kept units' frames still on their way (the world's turns send them), so none overtakes another.
        if (WorldUnit.Hold(this, bytes)) return;
        if (_server.World.Store is not null) _server.Turns.Release(new HeldFrame(this, null, bytes));
        else WriteNow(bytes);
    }

    /// <summary>
    /// Sends one frame to each of <paramref name="connections"/> (none twice), as <see cref="Send(OutFrame)"/> to
    /// each but held as one entry: the world's thread hands the whole list on, and the turns' sender queues the bytes
    /// for each connection.
    /// </summary>
    internal static void SendEach(ServerConnection[] connections, OutFrame frame)
    {
        if (connections.Length == 0) return;
        var server = connections[0]._server;
        if (frame.Oversized > 0)
            server.Log($"{frame.Id} for {connections.Length} connections would be {frame.Oversized} bytes, more than a frame holds: sent as a server error");
        if (WorldUnit.Hold(connections, frame.Bytes)) return;
        var held = new HeldFrame(null, connections, frame.Bytes);
        if (server.World.Store is not null) server.Turns.Release(held);
        else held.Write();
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
        Wake();
    }

    /// <summary>Wakes the writer once for whatever was queued since it last looked.</summary>
    private void Wake()
    {
        if (Interlocked.Exchange(ref _woken, 1) == 0) _pending.Release();
    }

    private async Task WriteLoop()
    {
        try
        {
            while (true)
            {
                await _pending.WaitAsync().ConfigureAwait(false);
                Volatile.Write(ref _woken, 0);
                await Drain().ConfigureAwait(false);
                if (!_open)
                {
                    // Closed: nothing is queued any more, so what is left is written and the connection ends.
                    await Drain().ConfigureAwait(false);
                    break;
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        Drop();
        while (_outgoing.TryDequeue(out var left)) Interlocked.Add(ref _queuedBytes, -left.Length);
    }

    /// <summary>Writes every frame queued, small ones waiting together in one piece, and flushes once the queue is empty.</summary>
    private async Task Drain()
    {
        byte[]? gather = null;
        try
        {
            while (_outgoing.TryDequeue(out var bytes))
            {
                Interlocked.Add(ref _queuedBytes, -bytes.Length);
                if (_aborted) continue;
                if (bytes.Length >= GatherBytes / 2 || !_outgoing.TryPeek(out var next) || bytes.Length + next.Length > GatherBytes)
                {
                    await _stream.WriteAsync(bytes).ConfigureAwait(false);
                    continue;
                }
                gather ??= ArrayPool<byte>.Shared.Rent(GatherBytes);
                bytes.CopyTo(gather, 0);
                int length = bytes.Length;
                // The writer is the queue's only reader: the frame peeked at is the one taken.
                while (_outgoing.TryPeek(out next) && length + next.Length <= GatherBytes && _outgoing.TryDequeue(out next))
                {
                    Interlocked.Add(ref _queuedBytes, -next.Length);
                    next.CopyTo(gather, length);
                    length += next.Length;
                }
                await _stream.WriteAsync(gather.AsMemory(0, length)).ConfigureAwait(false);
            }
            if (!_aborted) await _stream.FlushAsync().ConfigureAwait(false);
        }
        finally
        {
            if (gather is not null) ArrayPool<byte>.Shared.Return(gather);
        }
    }

    private volatile bool _aborted;

    /// <summary>
    /// Ends the connection: no frame is queued after it. An orderly close lets the writer send what is queued first
    /// (a notice sent just before it still arrives), then closes; an abort resets at once and drops the queue. True for
    /// the call that closed it, false when it was closed already.
    /// </summary>
    public bool Close(bool abort)
    {
        lock (_writeGate)
        {
            if (!_open) return false;
            _open = false;
        }
        // The reader stops and a request waiting its turn gives it up; their continuations run elsewhere, never
        // inside the caller (which may hold the world's gate).
        _ = _closing.CancelAsync();
        if (abort)
        {
            _aborted = true;
            Drop(abort: true);
        }
        // A client that does not read would keep the writer waiting: it is dropped after a while all the same.
        else _ = Task.Delay(TimeSpan.FromSeconds(5)).ContinueWith(_ => Drop(), TaskScheduler.Default);
        Wake();   // with the queue empty, this ends the writer
        return true;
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
        // Its descriptor is free: an accept that found none left may go on at once.
        _server.DescriptorFreed();
    }
}
