using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Encore.LocalServer;
using Encore.Testing;
using Google.Protobuf;
using Message;
using Microsoft.Data.Sqlite;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>
/// The connection layer under many clients at once: a client that stops reading, requests racing on many
/// connections, requests that wait long for their turn. Each runs on the in-memory world and on a world kept in its
/// file, where every request takes its turn at the one world.
/// </summary>
public sealed partial class ServerConnectionTests : IDisposable
{
    private static readonly TimeSpan Idle = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan Bound = Idle * TestRuntime.LoadAllowance;

    private readonly string _folder = Directory.CreateTempSubdirectory("encore-connections").FullName;
    private readonly ConcurrentQueue<(TimeSpan At, string Line)> _log = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<IDisposable> _open = new();
    private LocalGameServer _server = null!;

    public void Dispose()
    {
        for (int i = _open.Count - 1; i >= 0; i--) _open[i].Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, true);
    }

    private LocalGameServer Serve(bool kept, Func<ServerWorld, Action<string>, LocalGameServer>? make = null)
    {
        var world = new ServerWorld();
        if (kept) _open.Add(WorldStore.Open(Path.Combine(_folder, "world.db"), world));
        Action<string> log = line => _log.Enqueue((_clock.Elapsed, line));
        _server = make?.Invoke(world, log) ?? new LocalGameServer(world, log: log);
        _open.Add(_server);
        _server.Start();
        return _server;
    }

    private RawPeer Connect(int receiveBuffer = 0, string from = "127.0.0.1")
    {
        var peer = new RawPeer(_server.Port, receiveBuffer, IPAddress.Parse(from));
        _open.Add(peer);
        return peer;
    }

    private bool Logged(string text) => _log.Any(l => l.Line.Contains(text, StringComparison.Ordinal));

    private static void Until(Func<bool> condition, string what) => Assert.True(SpinWait.SpinUntil(condition, Bound), what);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClientThatStopsReadingDelaysNobodyAndIsDisconnected(bool kept)
    {
        var server = Serve(kept);
        // The stuck client takes what its small receive buffer holds and then nothing more.
        var stuck = Connect(receiveBuffer: 4096);
        var other = Connect();
        Until(() => server.ConnectionCount == 2, "both clients connected");
        Assert.Equal(MessageID.S2CHeartBeat, other.Ask(MessageID.C2SHeartBeat, new C2SHeartBeat()).Id);

        // Frames pushed to everyone pile up in the stuck client's queue; the other client reads its own, as a
        // player's client does: a heartbeat's answer comes after every push sent before it.
        var body = new byte[8000];
        void PushUntil(Func<bool> done, string what)
        {
            var until = _clock.Elapsed + Bound;
            for (int pushed = 1; !done(); pushed++)
            {
                Assert.True(_clock.Elapsed < until, what);
                server.Push((ushort)MessageID.S2CSyncCurrency, body);
                if (pushed % 16 == 0) Assert.Equal(MessageID.S2CHeartBeat, other.Ask(MessageID.C2SHeartBeat, new C2SHeartBeat()).Id);
            }
        }
        PushUntil(() => server.BytesHeld > 1 << 20, "the stuck client's queue never grew");

        // Stuck, not yet over its bound: the other client is answered all the same, request after request.
        for (int i = 0; i < 20; i++)
            Assert.Equal(MessageID.S2CHeartBeat, other.Ask(MessageID.C2SHeartBeat, new C2SHeartBeat()).Id);
        Assert.Equal(2, server.ConnectionCount);
        Assert.False(Logged("does not read its answers"));

        PushUntil(() => Logged("does not read its answers"), "the stuck client was never disconnected");
        Until(() => server.ConnectionCount == 1, "the stuck client is still connected");
        Assert.True(stuck.Reset(), "the stuck client's connection was not ended");
        Assert.Equal(MessageID.S2CHeartBeat, other.Ask(MessageID.C2SHeartBeat, new C2SHeartBeat()).Id);
        Assert.Single(_log, l => l.Line.Contains("does not read its answers", StringComparison.Ordinal));
    }

    // Three kinds answered before any login, each with an answer of its own, so the answers show the order too.
    private static readonly (MessageID Request, IMessage Body, MessageID Answer)[] Kinds =
    [
        (MessageID.C2SHeartBeat, new C2SHeartBeat(), MessageID.S2CHeartBeat),
        (MessageID.C2SGMRequest, new C2SGMRequest { GMCommand = "help" }, MessageID.S2CGMResponse),
        (MessageID.C2SAccountLogin, new C2SAccountLogin(), MessageID.S2CAccountLogin),
    ];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RequestsOfOneConnectionAreAnsweredInTheirOrderWhileManySendAtOnce(bool kept)
    {
        const int Connections = 40, Requests = 120;
        var server = Serve(kept);
        var answered = Enumerable.Range(0, Connections).Select(_ => new ConcurrentQueue<int>()).ToArray();
        // The token carries the connection and the request's number: the server answers it as it is read.
        server.Answering = frame =>
        {
            long token = BinaryPrimitives.ReadInt64LittleEndian(frame.Token);
            answered[token / Requests].Enqueue((int)(token % Requests));
        };
        var peers = Enumerable.Range(0, Connections).Select(_ => Connect()).ToArray();
        var random = new Random(63);
        var kinds = peers.Select(_ => Enumerable.Range(0, Requests).Select(_ => random.Next(Kinds.Length)).ToArray()).ToArray();

        using var start = new Barrier(Connections);
        var answers = new List<MessageID>[Connections];
        // Threads of their own, not the pool's: the server's continuations run on the pool.
        var clients = Enumerable.Range(0, Connections).Select(c => new Thread(() =>
        {
            start.SignalAndWait(Bound);
            // In runs of a few frames, so the server reads them in pieces of every size.
            foreach (var run in Enumerable.Range(0, Requests).Chunk(1 + c % 7))
                peers[c].SendAll(run.Select(n => (Kinds[kinds[c][n]].Request, Kinds[kinds[c][n]].Body, (long)c * Requests + n)));
            answers[c] = Enumerable.Range(0, Requests).Select(_ => peers[c].Next().Id).ToList();
        })).ToList();
        clients.ForEach(t => t.Start());
        Assert.All(clients, t => Assert.True(t.Join(Bound), "a client's answers never came"));

        for (int c = 0; c < Connections; c++)
        {
            Assert.Equal(Enumerable.Range(0, Requests), answered[c]);
            Assert.Equal(kinds[c].Select(k => Kinds[k].Answer), answers[c]);
        }
    }

    [Fact]
    public void RequestsThatWaitedLongAreLoggedOnceAKindASecond()
    {
        const int Waiting = 10;
        var server = Serve(kept: true);
        // One request holds the world; the others, read meanwhile, wait for their turn.
        using var hold = new WorldHold(server);
        var holder = Connect();
        holder.SendAll([(MessageID.C2SHeartBeat, new C2SHeartBeat(), -1)]);
        Until(() => hold.Received == 1, "the holding request never arrived");
        // A connection's next request is read once its last is answered: each has one of the two kinds waiting.
        var beats = Enumerable.Range(0, Waiting).Select(_ => Connect()).ToArray();
        var commands = Enumerable.Range(0, Waiting).Select(_ => Connect()).ToArray();
        foreach (var peer in beats) peer.SendAll([(MessageID.C2SHeartBeat, new C2SHeartBeat(), 1)]);
        foreach (var peer in commands) peer.SendAll([(MessageID.C2SGMRequest, new C2SGMRequest { GMCommand = "help" }, 1)]);
        Until(() => hold.Received == 1 + 2 * Waiting, "the waiting requests never arrived");
        var read = _clock.Elapsed;
        // Time itself is what makes a request slow here.
        Until(() => _clock.Elapsed - read > TimeSpan.FromMilliseconds(150), "the clock stopped");
        hold.Release();
        foreach (var peer in beats) Assert.Equal(MessageID.S2CHeartBeat, peer.Next().Id);
        foreach (var peer in commands) Assert.Equal(MessageID.S2CGMResponse, peer.Next().Id);

        foreach (var (kind, count) in new[] { (MessageID.C2SHeartBeat, Waiting + 1), (MessageID.C2SGMRequest, Waiting) })
        {
            List<(TimeSpan At, int Count, int Longest)> Lines() => _log
                .Select(l => (l.At, Match: SlowLine().Match(l.Line)))
                .Where(l => l.Match.Success && l.Match.Groups["kind"].Value == kind.ToString())
                .Select(l => (l.At, int.Parse(l.Match.Groups["count"].Value, CultureInfo.InvariantCulture), int.Parse(l.Match.Groups["longest"].Value, CultureInfo.InvariantCulture)))
                .ToList();
            Until(() => Lines().Sum(l => l.Count) == count, $"{kind}: {Lines().Sum(l => l.Count)} slow requests logged, not {count}");
            var lines = Lines();
            Assert.All(lines, l => Assert.InRange(l.Longest, 150, 60_000));
            // However the turns spread, a kind has a line a second at most.
            for (int i = 1; i < lines.Count; i++) Assert.True(lines[i].At - lines[i - 1].At > TimeSpan.FromSeconds(0.9), $"{kind}: two lines within a second");
        }
    }

    [GeneratedRegex(@"slow requests: (?<count>\d+) (?<kind>\w+) \(\d+\) waited over 100 ms from arrival to answer in a second, the longest (?<longest>\d+) ms")]
    private static partial Regex SlowLine();

    [Fact]
    public void TheSlowLogCountsAKindOverItsSecondAndWritesItsLineWhenTheSecondIsOver()
    {
        var now = TimeSpan.Zero;
        var lines = new List<string>();
        using var slow = new SlowRequests(lines.Add, () => now, timed: false);
        TimeSpan Ms(double ms) => TimeSpan.FromMilliseconds(ms);

        slow.Note(MessageID.C2SHeartBeat, Ms(100));   // at the bound: not slow
        slow.Note(MessageID.C2SHeartBeat, Ms(40));
        slow.Flush();
        now = Ms(5000);
        slow.Flush();
        Assert.Empty(lines);

        for (int i = 0; i < 500; i++)
        {
            now = Ms(5000 + i);
            slow.Note(MessageID.C2SHeartBeat, Ms(101 + i));
            if (i % 5 == 0) slow.Note(MessageID.C2SEnterLeisureRoom, Ms(2500));
        }
        now = Ms(5999);
        slow.Flush();
        Assert.Empty(lines);
        slow.Note(MessageID.C2SHeartBeat, Ms(3000));   // still within its kind's second
        now = Ms(6000);
        slow.Flush();
        Assert.Equal(
            [
                "slow requests: 100 C2SEnterLeisureRoom (33) waited over 100 ms from arrival to answer in a second, the longest 2500 ms",
                "slow requests: 501 C2SHeartBeat (193) waited over 100 ms from arrival to answer in a second, the longest 3000 ms",
            ],
            lines.Order());

        // The next slow one opens a second of its own.
        lines.Clear();
        now = Ms(6500);
        slow.Note(MessageID.C2SHeartBeat, Ms(150));
        now = Ms(7499);
        slow.Flush();
        Assert.Empty(lines);
        now = Ms(7500);
        slow.Flush();
        Assert.Equal(["slow requests: 1 C2SHeartBeat (193) waited over 100 ms from arrival to answer in a second, the longest 150 ms"], lines);

        // A second whose line is late takes no more counts: the next slow one writes it and opens its own.
        lines.Clear();
        now = Ms(8000);
        slow.Note(MessageID.C2SHeartBeat, Ms(200));
        now = Ms(9000);
        slow.Note(MessageID.C2SHeartBeat, Ms(300));
        Assert.Equal(["slow requests: 1 C2SHeartBeat (193) waited over 100 ms from arrival to answer in a second, the longest 200 ms"], lines);
        slow.Dispose();
        Assert.Equal("slow requests: 1 C2SHeartBeat (193) waited over 100 ms from arrival to answer in a second, the longest 300 ms", lines[^1]);
    }

    [Fact]
    public void ALoginEndingAnOlderSessionWhoseRequestWaitsItsTurnDoesNotWaitForIt()
    {
        var server = Serve(kept: true);
        using var hold = new WorldHold(server);
        var older = Connect();
        Assert.Equal(0, older.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = "旧会话" }).ErrorId);
        hold.Received = 0;

        var holder = Connect();
        holder.SendAll([(MessageID.C2SHeartBeat, new C2SHeartBeat(), -1)]);
        Until(() => hold.Received == 1, "the holding request never arrived");
        // The new login takes its turn first; the older session's request waits behind it.
        var newer = Connect();
        newer.SendAll([(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = "旧会话" }, 1)]);
        Until(() => hold.Received == 2, "the login never arrived");
        older.SendAll([(MessageID.C2SHeartBeat, new C2SHeartBeat(), 1)]);
        Until(() => hold.Received == 3, "the older session's request never arrived");
        hold.Release();

        var login = newer.Next();
        Assert.Equal((MessageID.S2CAccountLogin, 0), (login.Id, (int)login.ErrorId));
        Assert.Equal(MessageID.S2CDisconnectNotice, older.Next().Id);
        Assert.True(older.Reset(), "the older session was not closed");
        Assert.Equal(MessageID.S2CHeartBeat, holder.Next().Id);
        Assert.False(Logged("took more than 2 s to close"));
    }

    [Fact]
    public void ALineToTheWholeHallAndTheAnswersDecidedAfterItReachEachListenerInThatOrder()
    {
        var server = Serve(kept: true);
        // More listeners than a unit's frames are queued for at once: the line goes through the world's sender.
        var hall = Enumerable.Range(0, WorldTurns.SentHere + 4).Select(i => Enter($"听众{i}").Peer).ToArray();
        using var hold = new WorldHold(server);
        hall[0].SendAll([(MessageID.C2SHeartBeat, new C2SHeartBeat(), -1)]);
        Until(() => hold.Received == 1, "the holding request never arrived");
        hall[1].SendAll([(MessageID.C2SChat, new C2SChat { ChannelId = 2, Content = "1*0*大家好" }, 1)]);
        Until(() => hold.Received == 2, "the line never arrived");
        var listeners = hall[2..];
        foreach (var peer in listeners) peer.SendAll([(MessageID.C2SHeartBeat, new C2SHeartBeat(), 1)]);
        Until(() => hold.Received == 2 + listeners.Length, "the listeners' heartbeats never arrived");
        hold.Release();

        foreach (var peer in listeners)
        {
            var before = new List<MessageID>();
            for (var f = peer.Next(); f.Id != MessageID.S2CHeartBeat; f = peer.Next()) before.Add(f.Id);
            Assert.Contains(MessageID.S2CChat, before);
        }
    }

    // ---- connections that hold nothing they need not, limits, and clients gone quiet ----

    [Fact]
    public void ConnectionsWhoseRequestsWaitTheirTurnHoldTheirFramesAloneNotAReadBufferEach()
    {
        const int Waiting = 200;
        var server = Serve(kept: true);
        using var hold = new WorldHold(server);
        var holder = Connect();
        holder.SendAll([(MessageID.C2SHeartBeat, new C2SHeartBeat(), -1)]);
        Until(() => hold.Received == 1, "the holding request never arrived");
        var peers = Enumerable.Range(0, Waiting).Select(_ => Connect()).ToArray();
        foreach (var peer in peers) peer.SendAll([(MessageID.C2SHeartBeat, new C2SHeartBeat(), 1)]);
        // One more has sent part of a frame: it holds those bytes, in a buffer of about their size.
        var partial = Connect();
        byte[] frame = ServerFrame.Encode((ushort)MessageID.C2SGMRequest, 0, new C2SGMRequest { GMCommand = new string('x', 3000) }.ToByteArray(), 1);
        partial.SendBytes(frame[..1000]);
        Until(() => hold.Received == 1 + Waiting, "the waiting requests never arrived");

        // Each waiting connection read its frame into a pooled buffer of 64 KiB; all of them are given back, and the
        // partial frame's bytes are held in a buffer of about their size (a read under way lends one for a moment).
        Until(() => server.BytesHeld is >= 1000 and <= 4096, "the read buffers given back, the partial frame's bytes alone held");
        hold.Release();
        foreach (var peer in peers) Assert.Equal(MessageID.S2CHeartBeat, peer.Next().Id);
        partial.SendBytes(frame[1000..]);
        Assert.Equal(MessageID.S2CGMResponse, partial.Next().Id);
        Until(() => server.BytesHeld == 0, $"{server.BytesHeld} bytes still held");
    }

    [Fact]
    public void ConnectionsPastTheLimitsAreRefusedWithALineAndAPlaceFreedServesTheNextClient()
    {
        var server = Serve(kept: false, (world, log) => new LocalGameServer(world, log: log) { MaxConnections = 5, MaxConnectionsPerAddress = 3 });
        RawPeer Served(string from)
        {
            var peer = Connect(from: from);
            Assert.Equal(MessageID.S2CHeartBeat, peer.Ask(MessageID.C2SHeartBeat, new C2SHeartBeat()).Id);
            return peer;
        }
        void Refused(string from)
        {
            var peer = Connect(from: from);
            try { peer.SendAll([(MessageID.C2SHeartBeat, new C2SHeartBeat(), 1)]); }
            catch (IOException) { }   // reset already
            Assert.True(peer.Reset(), $"a client from {from} past the limit was not closed");
            Assert.Equal(0, peer.Arrived);
        }

        var first = Enumerable.Range(0, 3).Select(_ => Served("127.0.0.1")).ToArray();
        Refused("127.0.0.1");
        Served("127.0.0.2");
        Served("127.0.0.2");
        Refused("127.0.0.3");
        Assert.True(Logged("connection from 127.0.0.1 refused: 3 connections open from that address, the most it may have"));
        Assert.True(Logged("connection from 127.0.0.3 refused: 5 connections open, the most the server takes"));

        first[0].Dispose();
        Until(() => server.Counted == 4, "the closed connection still counts");
        Served("127.0.0.1");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClientQuietTooLongIsClosedAndItsPlayerTakenOfflineOutOfTheHallAndItsRoom(bool heartbeatFirst)
    {
        // The wait that applies is short, the other far longer than the test: a client that has sent a heartbeat
        // has the first, one that has not yet the second.
        var quick = TimeSpan.FromSeconds(1.5 * Encore.Testing.TestRuntime.LoadAllowance);
        var never = TimeSpan.FromHours(1);
        var server = Serve(kept: false, (world, log) => new LocalGameServer(world, log: log)
        {
            IdleTimeout = heartbeatFirst ? quick : never,
            LoginIdleTimeout = heartbeatFirst ? never : quick,
        });
        var (live, _) = Enter("一直在");
        live.Ask(MessageID.C2SHeartBeat, new C2SHeartBeat(), MessageID.S2CHeartBeat);
        var (host, hostId) = Enter("安静房主");
        var (idler, idlerId) = Enter("安静看客");
        Assert.Equal(0, host.Ask(MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = "安静", GameMode = 1, SceneId = 1 }, MessageID.S2CCreateLeisureRoom).ErrorId);
        long[] InHall() => S2CGetLeisureHallPlayers.Parser.ParseFrom(live.Ask(MessageID.C2SGetLeisureHallPlayers, new C2SGetLeisureHallPlayers(), MessageID.S2CGetLeisureHallPlayers).Body)
            .Players.Select(p => p.PlayerId).ToArray();
        Assert.Contains(idlerId, InHall());
        Assert.Single(server.Hall.RoomIds);

        // Each stops partway through a frame: its head sent, its token not.
        byte[] half = ServerFrame.Encode((ushort)MessageID.C2SHeartBeat, 0, [], 1)[..10];
        foreach (var quiet in new[] { host, idler })
        {
            if (heartbeatFirst) quiet.Ask(MessageID.C2SHeartBeat, new C2SHeartBeat(), MessageID.S2CHeartBeat);
            quiet.SendBytes(half);
        }
        // The live client is heard all along, and is never cut.
        var until = _clock.Elapsed + Bound;
        while (!(host.Ended && idler.Ended))
        {
            Assert.True(_clock.Elapsed < until, "a quiet client was never closed");
            Assert.Equal(0, live.Ask(MessageID.C2SHeartBeat, new C2SHeartBeat(), MessageID.S2CHeartBeat).ErrorId);
            Thread.Sleep(100);
        }
        Assert.False(server.Online.IsOnline(hostId));
        Assert.False(server.Online.IsOnline(idlerId));
        Until(() => server.Hall.RoomIds.Count == 0, "the quiet host's room is still open");
        Until(() => !InHall().Contains(idlerId), "the quiet player is still in the hall");
        Assert.False(live.Ended);
        Assert.Equal(2, _log.Count(l => l.Line.Contains("sent no whole frame for", StringComparison.Ordinal)));
    }

    /// <summary>A new player on a connection of its own, started and in the hall.</summary>
    private (RawPeer Peer, long PlayerId) Enter(string name)
    {
        var peer = Connect();
        long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = name }, MessageID.S2CAccountLogin).Body).AccountId;
        var made = peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = name, Sex = PlayerSex.Girl }, MessageID.S2CPlayerLoginResponse);
        long playerId = S2CPlayerLoginResponse.Parser.ParseFrom(made.Body).Brief.PlayerId;
        peer.Ask(MessageID.C2SStartGame, new C2SStartGame(), MessageID.S2CPlayerFrameInfo);
        peer.Ask(MessageID.C2SGetLeisureRoomList, new C2SGetLeisureRoomList { Page = 1 }, MessageID.S2CGetLeisureRoomList);
        return (peer, playerId);
    }

    /// <summary>A client of raw frames: each with a token of the test's choosing, the frames in read by a thread of its own.</summary>
    /// <summary>A request whose token is -1 holds the world until released; counts the frames the server reads.</summary>
    private sealed class WorldHold : IDisposable
    {
        private readonly ManualResetEventSlim _release = new();
        private int _received;

        public WorldHold(LocalGameServer server)
        {
            server.FrameReceived += _ => Interlocked.Increment(ref _received);
            server.Answering = frame =>
            {
                if (BinaryPrimitives.ReadInt64LittleEndian(frame.Token) == -1) _release.Wait(Bound);
            };
        }

        public int Received
        {
            get => Volatile.Read(ref _received);
            set => Volatile.Write(ref _received, value);
        }

        public void Release() => _release.Set();

        /// <summary>Lets a held request go; the event stays, as the server may still look at it as it closes.</summary>
        public void Dispose() => _release.Set();
    }

    private sealed class RawPeer : IDisposable
    {
        private readonly TcpClient _client = new();
        private readonly NetworkStream _stream;
        private readonly BlockingCollection<ServerFrame> _arrived = new();
        private readonly ManualResetEventSlim _ended = new();
        private readonly Thread? _reading;

        /// <summary>A client; with <paramref name="receiveBuffer"/> set, one with that small a buffer that never reads.</summary>
        public RawPeer(int port, int receiveBuffer = 0, IPAddress? from = null)
        {
            if (from is not null) _client.Client.Bind(new IPEndPoint(from, 0));
            if (receiveBuffer > 0) _client.Client.ReceiveBufferSize = receiveBuffer;
            _client.Connect(IPAddress.Loopback, port);
            _stream = _client.GetStream();
            if (receiveBuffer > 0) return;
            _reading = new Thread(Read) { IsBackground = true };
            _reading.Start();
        }

        private void Read()
        {
            var reader = new FrameReader();
            var buffer = new byte[65536];
            try
            {
                for (int n; (n = _stream.Read(buffer)) > 0;)
                    foreach (var frame in reader.Append(buffer.AsSpan(0, n))) _arrived.Add(frame);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            _ended.Set();
        }

        public void SendAll(IEnumerable<(MessageID Id, IMessage Body, long Token)> frames) =>
            _stream.Write(frames.SelectMany(f => ServerFrame.Encode((ushort)f.Id, 0, f.Body.ToByteArray(), f.Token)).ToArray());

        public ServerFrame Ask(MessageID id, IMessage body)
        {
            SendAll([(id, body, 1)]);
            return NextAnswer();
        }

        /// <summary>Sends <paramref name="id"/> and returns its answer <paramref name="answer"/>, past any push before it.</summary>
        public ServerFrame Ask(MessageID id, IMessage body, MessageID answer)
        {
            SendAll([(id, body, 1)]);
            for (var f = Next(); ; f = Next()) if (f.Id == answer) return f;
        }

        public void SendBytes(byte[] bytes) => _stream.Write(bytes);

        /// <summary>Whether the server has ended the connection (a client that reads sees its end).</summary>
        public bool Ended => _ended.IsSet;

        /// <summary>Frames come and not yet taken.</summary>
        public int Arrived => _arrived.Count;

        /// <summary>The next frame that is not a push of the test's (every client gets those).</summary>
        private ServerFrame NextAnswer()
        {
            for (var f = Next(); ; f = Next()) if (f.Id != MessageID.S2CSyncCurrency) return f;
        }

        public ServerFrame Next()
        {
            Assert.True(_arrived.TryTake(out var frame, Bound), "no frame came");
            return frame!;
        }

        /// <summary>Whether the server ended the connection: a client that reads sees its end, one that does not finds it reset.</summary>
        public bool Reset()
        {
            if (_reading is not null) return _ended.Wait(Bound);
            var buffer = new byte[65536];
            try
            {
                while (SocketReads.Read(_stream, buffer, Idle) > 0) { }
                return true;
            }
            catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionReset })
            {
                return true;
            }
        }

        public void Dispose()
        {
            _client.Dispose();
            _reading?.Join(Bound);
        }
    }
}
