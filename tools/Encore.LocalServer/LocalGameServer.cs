using System.Net;
using System.Net.Sockets;
using Google.Protobuf;

namespace Encore.LocalServer;

/// <summary>
/// The stand-in game server on loopback: it accepts clients, reads their frames, answers the requests it knows and
/// keeps accounts and players in memory (<see cref="World"/>). Tests drive it through its controls: push frames,
/// write raw bytes in chosen pieces, close connections, go silent, refuse connections, and read the frames received.
/// The frames received are kept only when asked for (<c>recordFrames</c>), and then only the latest
/// <see cref="RecordBound"/>, so a client that sends without end costs the server no memory.
/// </summary>
public sealed class LocalGameServer : IDisposable
{
    private readonly object _gate = new();
    private readonly Queue<ServerFrame> _received = new();
    private readonly bool _recordFrames;
    private TcpListener? _listener;
    private CancellationTokenSource? _stop;
    private int _port;

    /// <summary>The most frames kept when recording; older ones are dropped first.</summary>
    public const int RecordBound = 10_000;

    /// <summary>
    /// The most bytes a connection may have waiting to be written; a client that does not read its answers fills it
    /// and is disconnected, so it costs the server no more memory than this.
    /// </summary>
    public long SendQueueBytes { get; init; } = 4L << 20;

    private readonly HashSet<MessageID> _unanswered = new();

    /// <summary>A request's turn at the world, with a store: its unit waits in this queue without a thread, and the units run one at a time.</summary>
    internal WorldTurns Turns { get; } = new();

    /// <summary>Requests that waited long, in the log.</summary>
    internal SlowRequests SlowRequests { get; }

    /// <summary>A test's hook, called on the request's thread before its road answers it (inside its unit, with a store).</summary>
    internal Action<ServerFrame>? Answering { get; set; }

    /// <summary>A test's hook, called on the request's thread once its road has answered it (inside its unit, with a
    /// store); what it throws fails the request as a road that throws after its changes does.</summary>
    internal Action<ServerFrame>? Answered { get; set; }

    public LocalGameServer(ServerWorld? world = null, Action<string>? log = null, bool recordFrames = false)
    {
        // Two roads naming one request is a fault of the server itself: it fails here rather than answer one of them.
        _ = ServerRoads.Table;
        _recordFrames = recordFrames;
        Online = new OnlinePlayers();
        World = world ?? new ServerWorld();
        World.BagChanged += PushBag;
        World.Store?.UseTurns(Turns);
        World.Store?.WatchOnline(() => Online.Players, () => Online.Connections.Length > 0);
        Hall.Danced += Danced;
        // A dance's timer changes players (the results' experience and records): it takes its turn like a request.
        Hall.Timed = World.Timed;
        var sink = log ?? (_ => { });
        Log = line => sink(OneLine(line));
        SlowRequests = new SlowRequests(Log);
    }

    public ServerWorld World { get; }

    /// <summary>The players online now, and pushes to them.</summary>
    public OnlinePlayers Online { get; }

    /// <summary>The rooms, shared by every connection.</summary>
    public ServerHall Hall { get; } = new();

    /// <summary>The server's log; names and texts from clients go in it, so each line is made one line.</summary>
    internal Action<string> Log { get; }

    /// <summary>Control characters and line separators written as escapes (<c>\n</c>, <c>\u001b</c>), as the game's log does.</summary>
    internal static string OneLine(string text) => Encore.Engine.LogText.Escape(text);

    /// <summary>The bound port once started.</summary>
    public int Port => _port;

    /// <summary>While true, requests are recorded but not answered.</summary>
    public bool Silent { get; set; }

    /// <summary>Raised (on a server thread) for every frame received, after it is recorded.</summary>
    public event Action<ServerFrame>? FrameReceived;

    /// <summary>Listens on 127.0.0.1 at <paramref name="port"/> (0 picks a free one) and returns the bound port.</summary>
    public int Start(int port = 0)
    {
        lock (_gate)
        {
            if (_listener is not null) return _port;
            var listener = new TcpListener(IPAddress.Loopback, port == 0 && _port != 0 ? _port : port);
            listener.Start();
            return Serve(listener);
        }
    }

    /// <summary>
    /// Serves on a listener already started, and returns its port: a host can take the port before the world is made
    /// (building it takes a while), a client that connects meanwhile waiting in the listen queue.
    /// </summary>
    public int Start(TcpListener listening)
    {
        lock (_gate)
        {
            if (_listener is not null) throw new InvalidOperationException("the server is listening already");
            return Serve(listening);
        }
    }

    private int Serve(TcpListener listener)
    {
        _listener = listener;
        _port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _stop = new CancellationTokenSource();
        // On the pool, whoever starts it: the connections' continuations never go to a caller's context.
        var stop = _stop.Token;
        // The world's runner thread starts now, not under the load of a crowd (a thread not to be had then would
        // fail every request): with a store, every request takes its turn there.
        if (World.Store is not null) _ = Turns.Run(static () => true, CancellationToken.None);
        ConnectionRoom = MaxConnections;
        if (DescriptorsLeft() is { } left && left - DescriptorReserve < MaxConnections)
        {
            ConnectionRoom = Math.Max(1, left - DescriptorReserve);
            Log($"the process may open {left} more descriptors: at most {ConnectionRoom} connections at once");
        }
        StartIdleSweep();
        _ = Task.Run(() => AcceptLoop(listener, stop));
        return _port;
    }

    /// <summary>Stops listening (new connections are refused) and keeps open connections; <see cref="Start"/> listens again on the same port.</summary>
    public void StopListening()
    {
        lock (_gate)
        {
            _stop?.Cancel();
            _listener?.Stop();
            _listener = null;
        }
    }

    /// <summary>Frames received from every client so far, in arrival order (empty unless recording; at most <see cref="RecordBound"/>).</summary>
    public IReadOnlyList<ServerFrame> Received
    {
        get { lock (_received) return _received.ToArray(); }
    }

    public IReadOnlyList<MessageID> ReceivedIds => Received.Select(f => f.Id).ToArray();

    public void ClearReceived()
    {
        lock (_received) _received.Clear();
    }

    public int ConnectionCount => Online.Open.Count();

    /// <summary>Bytes the server holds for its connections' unfinished frames, their frames waiting to be written, and for the record.</summary>
    public long BytesHeld
    {
        get
        {
            long held = Online.Connections.Sum(c => c.BufferedBytes);
            lock (_received) held += _received.Sum(f => (long)ServerFrame.HeadSize + f.Token.Length + f.Body.Length);
            return held;
        }
    }

    /// <summary>Waits until <paramref name="condition"/> holds on the received frames, or the time is up.</summary>
    public bool WaitFor(Func<IReadOnlyList<ServerFrame>, bool> condition, int timeoutMs = 20000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < until)
        {
            if (condition(Received)) return true;
            Thread.Sleep(2);
        }
        return condition(Received);
    }

    /// <summary>Waits for a client connection to be accepted.</summary>
    public bool WaitForConnection(int timeoutMs = 20000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < until)
        {
            if (ConnectionCount > 0) return true;
            Thread.Sleep(2);
        }
        return ConnectionCount > 0;
    }

    /// <summary>Sends a frame to every open connection: any id, any error id, any body.</summary>
    public void Push(MessageID id, IMessage? body = null, ushort errorId = 0) =>
        Push((ushort)id, body?.ToByteArray() ?? [], errorId);

    public void Push(ushort id, byte[] body, ushort errorId = 0)
    {
        var frame = OutFrame.Of(id, errorId, body);
        foreach (var c in Online.Open) c.Send(frame);
    }

    /// <summary>Writes raw bytes to every open connection, one write per piece, pausing between pieces so they arrive apart.</summary>
    public void SendRaw(byte[] bytes, params int[] pieces)
    {
        foreach (var c in Online.Open) c.SendRaw(bytes, pieces, pauseMs: 30);
    }

    /// <summary>
    /// The channel's payment notice, as the resource server's "/u8Recharge" receives it: checked and credited once
    /// by <see cref="ServerRecharges"/> and <see cref="ServerWorld.CreditRecharge"/>, then told to the buyer's
    /// connections: the purchase (247, with the double row used), the wallet (11), and the first-recharge tiers newly
    /// reached (252) or the star bible's track opened (291).
    /// </summary>
    public (int Status, string Text) NotifyRecharge(string body)
    {
        if (World.Store is not { } store) return CreditNotice(body);
        (int Status, string Text) answer = default;
        // The order's credit and the buyer's wallet are kept together, synced to disk, before the channel hears
        // success; a notice whose credit could not be kept is refused, and the channel sends it again. It takes its
        // turn with the requests, so its pushes follow the answers decided before it.
        if (InTurn(() => store.RunDurable(static () => null, () => answer = CreditNotice(body)))) return answer;
        Log("recharge notice refused: the game world could not be written");
        return (500, "FAIL not kept");
    }

    private (int Status, string Text) CreditNotice(string body)
    {
        var (status, text, credit) = World.Recharges.Notify(body, World.ChannelKey);
        Log($"recharge notice: {status} {text}");
        if (credit is null || World.Account(credit.AccountId)?.Player is not { } player) return (status, text);
        WorldUnit.Touch(player.PlayerId, StoreScope.All);
        var outcome = World.CreditRecharge(player, credit.Product);
        Log($"recharge {credit.OrderId} credited to {credit.AccountId}: {credit.Product.ProductId}, double row {outcome.ActiveId}, {outcome.Tiers.Count} tiers");
        // Only an order paid after its hold ran out can come to a track already owned: the payment is due back.
        if (credit.Product.Type == ServerRecharges.TrackType && !outcome.BookOpened)
            Log($"recharge {credit.OrderId} of {credit.AccountId} paid for a track it owns already: its payment is to be refunded");
        foreach (var c in Online.OfAccount(credit.AccountId))
        {
            c.Send(MessageID.S2CSyncGoogleRechargeInfo, new Message.S2CSyncGoogleRechargeInfo
            {
                ProductId = credit.Product.ProductId, RechargeType = credit.Product.Type, ActiveId = outcome.ActiveId,
            });
            c.Send(MessageID.S2CSyncCurrency, new Message.S2CSyncCurrency { Currency = World.WalletOf(player) });
            if (outcome.Tiers.Count > 0)
            {
                var tiers = new Message.S2CGetRechargeFirst { Rechargecurrencys = outcome.Amount };
                tiers.RechargeFirstRewards.AddRange(outcome.Tiers);
                c.Send(MessageID.S2CGetRechargeFirst, tiers);
            }
            if (outcome.BookOpened) c.Send(MessageID.S2COpenBookGreat, new Message.S2COpenBookGreat());
        }
        return (status, text);
    }

    /// <summary>
    /// A room dance ended for <paramref name="player"/>: it counts as a song played in the hall, its experience is
    /// credited and the attributes pushed (10), so a level it reaches shows at once and opens what needs it.
    /// </summary>
    private void Danced(ServerPlayer player, int experience) => World.Timed(() =>
    {
        // The dancer is seldom the sender (the last dancer's end, or a timer, ends the dance): its experience and the
        // best score the hall just kept are written with the request or the timer's unit that ended the dance.
        WorldUnit.Touch(player.PlayerId, StoreScope.Player);
        World.Progress.Count(player, ServerProgress.Kinds.Song, place: ServerProgress.Hall);
        var (attr, levelRose) = World.AddExperience(player, experience);
        Online.Push(player.PlayerId, MessageID.S2CSyncPlayerAttr, new Message.S2CSyncPlayerAttr { Attr = attr });
        if (levelRose) World.Progress.Level(player);
    });

    /// <summary>A test's task progress in the star bible: the tasks of <paramref name="targetType"/> count on, and the
    /// ones that become claimable are pushed (289).</summary>
    public void BookProgress(ServerPlayer player, int targetType, int count = 1) => Kept(() =>
    {
        WorldUnit.Touch(player.PlayerId, StoreScope.Player);
        var done = World.BookProgress(player, targetType, count);
        if (done.Count == 0) return;
        var push = new Message.S2CUpdateBookTaskInfos();
        push.BookTaskIds.AddRange(done);
        Online.Push(player.PlayerId, MessageID.S2CUpdateBookTaskInfos, push);
    });

    /// <summary>A test's star-bible credits earned elsewhere, pushed with the new level (294).</summary>
    public void AddBookCredits(ServerPlayer player, int credits) => Kept(() =>
    {
        WorldUnit.Touch(player.PlayerId, StoreScope.Player);
        var (held, level) = World.AddBookCredits(player, credits);
        Online.Push(player.PlayerId, MessageID.S2CBookOrdinaryTaskRewards, new Message.S2CBookOrdinaryTaskRewards { BookCredits = held, BookLevel = level });
    });

    /// <summary>
    /// Every change to a player's bag goes to the player's connections as item pushes, as many as it takes to keep
    /// each within a frame (a purchase of hundreds of timed pieces changes hundreds of entries).
    /// </summary>
    private void PushBag(ServerPlayer player, IReadOnlyList<Message.Item> changed)
    {
        foreach (var batch in ItemBatches(changed))
        {
            var push = new Message.S2CRefreshItem();
            push.Items.AddRange(batch);
            Online.Push(player.PlayerId, MessageID.S2CRefreshItem, push);
        }
    }

    /// <summary>The most bytes of bag entries one frame is given: the rest of the frame's room is the message's own.</summary>
    internal const int ItemBytesPerFrame = 60_000;

    /// <summary>Entries in runs that each encode within <see cref="ItemBytesPerFrame"/>, in order.</summary>
    internal static IEnumerable<List<Message.Item>> ItemBatches(IEnumerable<Message.Item> items)
    {
        var batch = new List<Message.Item>();
        int bytes = 0;
        foreach (var item in items)
        {
            int size = item.CalculateSize() + 3;
            if (batch.Count > 0 && bytes + size > ItemBytesPerFrame)
            {
                yield return batch;
                batch = new List<Message.Item>();
                bytes = 0;
            }
            batch.Add(item);
            bytes += size;
        }
        if (batch.Count > 0) yield return batch;
    }

    /// <summary>A test's grant: the items given as the game gives them, the bag pushed (147) and the wallet (11) when the player is online.</summary>
    public void Grant(ServerPlayer player, params Message.SimpleItem[] items) => Kept(() =>
    {
        if (World.Grant(player, items)) Online.Push(player.PlayerId, MessageID.S2CSyncCurrency, new Message.S2CSyncCurrency { Currency = World.WalletOf(player) });
    });

    /// <summary>A control's change, kept (with a store) like a request's before its pushes go, in its turn.</summary>
    private void Kept(Action work)
    {
        if (World.Store is { } store) InTurn(() => store.Run(static () => null, work));
        else work();
    }

    /// <summary>Runs <paramref name="work"/> in the world's turns and waits for it (on a thread that is not the turns' own).</summary>
    private bool InTurn(Func<bool> work) =>
        WorldUnit.Current is not null ? work() : Turns.Run(work, CancellationToken.None).GetAwaiter().GetResult();

    /// <summary>Gives a player titles it does not own yet (gained now, marked new); the online player is told by 307.</summary>
    public void GrantTitle(long playerId, params int[] titleIds) => Kept(() =>
    {
        WorldUnit.Touch(playerId, StoreScope.Player);
        if (World.PlayerById(playerId) is { } player) World.GrantTitles(player, titleIds);
    });

    /// <summary>Gives a player a loudspeaker skin (−1 seconds: for ever) and tells its connections (74).</summary>
    public void GrantChatSkin(long playerId, int skinId, long seconds) => Kept(() =>
    {
        if (World.PlayerById(playerId) is not { } player) return;
        Online.Push(player.PlayerId, MessageID.S2CSyncChatSkin, new Message.S2CSyncChatSkin { Skin = World.Chat.Grant(player, skinId, seconds) });
    });

    /// <summary>Closes every connection; <paramref name="abort"/> resets them instead of an orderly close.</summary>
    public void CloseConnections(bool abort = false)
    {
        foreach (var c in Online.Open) c.Close(abort);
    }

    private readonly object _loginGate = new();

    /// <summary>
    /// Logs <paramref name="context"/>'s connection in as <paramref name="account"/>. One account is one session: an
    /// older connection logged in as the same account is told (80, reason 1: the server ends it) and closed.
    /// </summary>
    internal void LogIn(RoadContext context, ServerAccount account)
    {
        List<ServerConnection> older;
        lock (_loginGate)
        {
            var before = context.Account;
            context.Account = account;
            // A login whose change could not be kept (a new account's first write) leaves the connection as it was,
            // not logged in as an account the world has forgotten.
            WorldUnit.OnUndo(() =>
            {
                lock (_loginGate) context.Account = before;
            });
            older = Online.OfAccount(account.AccountId).Where(c => c != context.Connection).ToList();
        }
        foreach (var c in older)
        {
            Log($"account {account.AccountId} logged in on another connection: the older one is closed");
            // Told at once, not held with this request's frames: the connection closes next.
            c.SendNow(MessageID.S2CDisconnectNotice, new Message.S2CDisconnectNotice { Reason = 1 });
            c.Close(abort: false);
            // The older session ends before the new one goes on: its roads write the account's state as they close.
            bool finished = false;
            // Its roads' closing is a unit of its own: this request lets it run meanwhile.
            if (World.Store is { } store) store.Unlocked(() => finished = c.WaitFinished(TimeSpan.FromSeconds(2)));
            else finished = c.WaitFinished(TimeSpan.FromSeconds(2));
            if (!finished) Log($"the older connection of account {account.AccountId} took more than 2 s to close");
        }
    }

    /// <summary>A request no road answers: logged once per id, with its name.</summary>
    internal void Unanswered(ServerFrame frame)
    {
        bool first;
        lock (_unanswered) first = _unanswered.Add(frame.Id);
        if (first) Log($"no answer for {frame.Id} ({frame.MessageId})");
    }

    internal void Record(ServerFrame frame)
    {
        if (_recordFrames)
        {
            lock (_received)
            {
                if (_received.Count == RecordBound) _received.Dequeue();
                _received.Enqueue(frame);
            }
        }
        FrameReceived?.Invoke(frame);
    }

    /// <summary>Forgets a closed connection, with whatever it still held.</summary>
    internal void Closed(ServerConnection connection)
    {
        Online.Closed(connection);
        bool counted;
        lock (_countGate) counted = _counted.Remove(connection);
        if (counted) Uncount(connection.Address);
    }

    // ---- accepting ----

    /// <summary>
    /// The most connections open at once; one past it is refused (accepted and closed at once), with a line. The
    /// process's descriptors bound it too (<see cref="ConnectionRoom"/>): the runtime itself fails hard when it finds
    /// none left (an assembly to load, a file of its own to read), so connections never take the last of them.
    /// </summary>
    public int MaxConnections { get; init; } = 8192;

    /// <summary>Descriptors kept free for the process's own needs besides those open when the server starts.</summary>
    private const int DescriptorReserve = 128;

    /// <summary>The most connections taken at once: <see cref="MaxConnections"/>, or fewer where the descriptors are fewer.</summary>
    public int ConnectionRoom { get; private set; }

    /// <summary>The most connections open at once from one address; one past it is refused, with a line.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 2048;

    /// <summary>
    /// How long a client that has sent its heartbeat may send no complete frame before it is closed and its player
    /// taken offline. The client sends one every minute of play once in the game, so five minutes never cut a
    /// client that runs.
    /// </summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>
    /// The same before the client's first heartbeat: on the login screens, at character creation and in the
    /// tutorial before the home the client sends nothing while the player reads or chooses.
    /// </summary>
    public TimeSpan LoginIdleTimeout { get; init; } = TimeSpan.FromMinutes(30);

    /// <summary>The longest wait before accepting again after an accept failed (out of descriptors, out of memory).</summary>
    private static readonly TimeSpan LongestBackOff = TimeSpan.FromSeconds(1);

    private readonly object _countGate = new();
    private readonly Dictionary<IPAddress, int> _perAddress = new();
    private readonly HashSet<ServerConnection> _counted = new();
    private int _connections;
    private TaskCompletionSource _freed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly RareLine _acceptFailed = new(), _refusedAll = new(), _refusedAddress = new();
    private Timer? _idleSweep;

    /// <summary>
    /// Accepts until stopped, whatever an accept throws: a failure (no descriptor left, no memory) is logged (one line
    /// at most every few seconds, with how many more came), and the loop waits a little before it tries again, longer
    /// each time up to <see cref="LongestBackOff"/>, or until a connection closes and frees its descriptor, so a
    /// descriptor freed serves the next client at once. Nothing here starts a thread of its own.
    /// </summary>
    private async Task AcceptLoop(TcpListener listener, CancellationToken stop)
    {
        var backOff = TimeSpan.Zero;
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            var freed = Volatile.Read(ref _freed).Task;
            try { client = await listener.AcceptTcpClientAsync(stop).ConfigureAwait(false); }
            catch (Exception) when (stop.IsCancellationRequested) { return; }
            catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException) { return; }   // the listener is gone
            catch (Exception e)
            {
                backOff = backOff == TimeSpan.Zero ? TimeSpan.FromMilliseconds(10) : TimeSpan.FromTicks(Math.Min(backOff.Ticks * 2, LongestBackOff.Ticks));
                if (_acceptFailed.Due(out long more))
                    Log($"accepting a connection failed: {e.GetType().Name}: {e.Message}{More(more)}; trying again");
                try { await Task.WhenAny(freed, Task.Delay(backOff, stop)).ConfigureAwait(false); }
                catch (Exception) { }
                continue;
            }
            backOff = TimeSpan.Zero;
            Admit(client);
        }
    }

    private static string More(long more) => more > 0 ? $" ({more} more like it since the last line)" : "";

    /// <summary>Serves a client just accepted, or refuses it past a limit; a client already gone is let go quietly.</summary>
    private void Admit(TcpClient client)
    {
        ServerConnection? connection = null;
        var address = IPAddress.None;
        bool counted = false;
        try
        {
            address = (client.Client.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
            string? refused = null;
            RareLine? line = null;
            lock (_countGate)
            {
                int fromThere = _perAddress.GetValueOrDefault(address);
                if (_connections >= ConnectionRoom) (refused, line) = ($"{_connections} connections open, the most the server takes", _refusedAll);
                else if (fromThere >= MaxConnectionsPerAddress) (refused, line) = ($"{fromThere} connections open from that address, the most it may have", _refusedAddress);
                else
                {
                    _connections++;
                    _perAddress[address] = fromThere + 1;
                    counted = true;
                }
            }
            if (refused is not null)
            {
                if (line!.Due(out long more)) Log($"connection from {address} refused: {refused}{More(more)}");
                client.Client.LingerState = new LingerOption(true, 0);
                client.Dispose();
                return;
            }
            client.NoDelay = true;
            connection = new ServerConnection(this, client) { Address = address };
            lock (_countGate) _counted.Add(connection);
            Online.Opened(connection);
            Log($"client connected from {client.Client.RemoteEndPoint}");
            connection.Start();
        }
        catch (Exception e)
        {
            // Reset before it was served, or no memory to serve it: its place is given back, and the next client goes on.
            if (e is not (SocketException or ObjectDisposedException or IOException or InvalidOperationException) && _acceptFailed.Due(out long more))
                Log($"serving a connection failed: {e.GetType().Name}: {e.Message}{More(more)}");
            if (connection is not null)
            {
                connection.Close(abort: true);
                Closed(connection);
            }
            else if (counted) Uncount(address);
            client.Dispose();
        }
    }

    private void Uncount(IPAddress address)
    {
        lock (_countGate)
        {
            _connections--;
            int n = _perAddress.GetValueOrDefault(address);
            if (n <= 1) _perAddress.Remove(address);
            else _perAddress[address] = n - 1;
        }
    }

    /// <summary>How many more descriptors the process may open (its soft limit less those open), where the system tells (Linux).</summary>
    private static int? DescriptorsLeft()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            foreach (string line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
                var fields = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length == 0 || !long.TryParse(fields[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long soft)) return null;
                long open = Directory.EnumerateFileSystemEntries("/proc/self/fd").LongCount();
                return (int)Math.Clamp(soft - open, 0, int.MaxValue);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>A connection let go of its descriptor: an accept loop waiting after a failure tries again now.</summary>
    internal void DescriptorFreed() => Interlocked.Exchange(ref _freed, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();

    /// <summary>The connections the limits count now: from their accept until their roads have been told they closed.</summary>
    internal int Counted
    {
        get { lock (_countGate) return _connections; }
    }

    /// <summary>
    /// Closes the connections that have been quiet too long (<see cref="IdleTimeout"/>, <see cref="LoginIdleTimeout"/>):
    /// one timer looks at every connection a few times within the shorter time; their roads are told as any close
    /// tells them, so the player goes offline, out of its room and the hall.
    /// </summary>
    private void SweepIdle()
    {
        long now = Environment.TickCount64;
        foreach (var c in Online.Connections)
        {
            var limit = c.Heartbeats ? IdleTimeout : LoginIdleTimeout;
            var quiet = c.Quiet(now);
            // A closed connection stays listed until its roads have been told, and sweeps may overlap on a busy
            // machine: only the one that closes it says so.
            if (quiet <= limit || !c.Close(abort: true)) continue;
            Log($"account {c.AccountId} sent no whole frame for {quiet.TotalSeconds:0} s (the most is {limit.TotalSeconds:0} s): closed");
        }
    }

    private void StartIdleSweep()
    {
        var shorter = IdleTimeout < LoginIdleTimeout ? IdleTimeout : LoginIdleTimeout;
        var every = TimeSpan.FromTicks(Math.Clamp(shorter.Ticks / 4, TimeSpan.FromMilliseconds(20).Ticks, TimeSpan.FromSeconds(15).Ticks));
        _idleSweep ??= new Timer(_ =>
        {
            try { SweepIdle(); }
            catch (Exception e) { Log($"looking for idle connections failed: {e.Message}"); }
        }, null, every, every);
    }

    /// <summary>A line that may be written at most once every <see cref="Every"/>; the times it was not are counted for the next.</summary>
    private sealed class RareLine
    {
        private static readonly long Every = (long)TimeSpan.FromSeconds(5).TotalMilliseconds;
        private readonly object _gate = new();
        private long _last = long.MinValue / 2;
        private long _skipped;

        public bool Due(out long skipped)
        {
            lock (_gate)
            {
                long now = Environment.TickCount64;
                if (now - _last < Every)
                {
                    _skipped++;
                    skipped = 0;
                    return false;
                }
                _last = now;
                skipped = _skipped;
                _skipped = 0;
                return true;
            }
        }
    }

    /// <summary>Raised once the server has stopped, for what its host made beside it (the world's store).</summary>
    public event Action? Disposed;

    /// <summary>How long a stop waits for the closing connections' roads to be told (and their changes kept).</summary>
    internal static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Stops: no new connection and no more requests are taken, the connections close and their closing units (the
    /// log-out times, the online time) run, for at most <see cref="CloseWait"/>; the turns left are run; only then is
    /// what the host made beside the server (the world's store) told to close.
    /// </summary>
    public void Dispose()
    {
        StopListening();
        _idleSweep?.Dispose();
        CloseConnections();
        var until = Environment.TickCount64 + (long)CloseWait.TotalMilliseconds;
        while (Online.Connections.Length > 0 && Environment.TickCount64 < until)
        {
            // One accepted just as the listener stopped is closed too.
            CloseConnections();
            Thread.Sleep(5);
        }
        if (Online.Connections.Length > 0) Log($"{Online.Connections.Length} connections were still closing when the server stopped");
        Turns.Dispose();
        Disposed?.Invoke();
        Disposed = null;
        SlowRequests.Dispose();
    }
}
