using Encore.LocalServer;
using Encore.Testing;
using Message;
using Google.Protobuf;

namespace Encore.EndToEnd.Tests.Net;

/// <summary>The connection against the local server on loopback: refusals, closes, local disconnects, failed writes, reconnects.</summary>
public sealed class NetClientTests : IDisposable
{
    private readonly TestRuntime _rt = new();
    private readonly LocalGameServer _server = new(recordFrames: true);
    private readonly NetListener _listener;
    private readonly NetClient _client;
    private readonly List<string> _seen = new();
    private readonly List<NetEventType> _drained = new();

    public NetClientTests()
    {
        _rt.Runtime.MakeCurrent();
        _listener = new NetListener(new RecordingNetUi(), NoServerErrorTexts.Instance);
        _client = new NetClient(_listener);
        _client.Init();
        _client.Drained += _drained.Add;
        _listener.RegisteredNetEventHandler(t => _seen.Add(t.ToString()));
        _listener.RegisteredDelegation(MessageID.S2CRedNotice, (_, m) => _seen.Add("red " + S2CRedNotice.Parser.ParseFrom(m.bodyData).FunctionId), false);
        _server.Start();
    }

    public void Dispose()
    {
        _client.Disconnect();
        _server.Dispose();
        _rt.Dispose();
    }

    private static byte[] Red(int functionId) =>
        ServerFrame.Encode((ushort)MessageID.S2CRedNotice, 0, new S2CRedNotice { FunctionId = functionId }.ToByteArray(), 1);

    /// <summary>Drains every frame until <paramref name="condition"/> holds, for at most five seconds on an idle machine.</summary>
    private void DrainUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + Waits.Bound(TimeSpan.FromSeconds(5));
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"{what}; seen: {string.Join(", ", _seen)}");
            _client.Execute();
            Thread.Yield();
        }
    }

    /// <summary>Waits, without draining, until the client has queued <paramref name="count"/> events.</summary>
    private void QueuedUntil(int count, string what) =>
        Assert.True(Waits.Until(() => _client.QueuedEvents >= count, TimeSpan.FromSeconds(5)), what);

    /// <summary>Pushes a red notice and drains until it arrives: whatever the connection delivered before it has then been seen.</summary>
    private void Marker(int functionId)
    {
        _server.Push(MessageID.S2CRedNotice, new S2CRedNotice { FunctionId = functionId });
        DrainUntil(() => _seen.Contains("red " + functionId), "the marker frame");
    }

    private void ConnectAndDrain()
    {
        _client.Connect("127.0.0.1", _server.Port);
        DrainUntil(() => _seen.Contains("Connected"), "connected");
        Assert.True(_server.SeesConnection());
        _seen.Clear();
        _drained.Clear();
    }

    [Fact]
    public void AClientThatConnectsBeforeTheServerIsMadeIsServedOnceItIs()
    {
        // The app takes the port first and makes the server (its world) on a worker meanwhile.
        var listening = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listening.Start();
        int port = ((System.Net.IPEndPoint)listening.LocalEndpoint).Port;
        _client.Connect("127.0.0.1", port);
        DrainUntil(() => _seen.Contains("Connected"), "connected to the listen queue");

        using var late = new LocalGameServer();
        Assert.Equal(port, late.Start(listening));
        Assert.True(late.SeesConnection());
        late.Push(MessageID.S2CRedNotice, new S2CRedNotice { FunctionId = 7 });
        DrainUntil(() => _seen.Contains("red 7"), "the frame of the server made late");
        Assert.Throws<InvalidOperationException>(() => late.Start(listening));
    }

    [Fact]
    public void ARefusedConnectionQueuesOneEventAndStaysConnecting()
    {
        int port = _server.Port;
        _server.StopListening();
        _client.Connect("127.0.0.1", port);
        DrainUntil(() => _seen.Count > 0, "refused");
        _client.Execute();
        Assert.Equal(["ConnectionRefused"], _seen);
        Assert.Equal(0, _client.QueuedEvents);
        Assert.Equal(NetState.Connecting, _client.GetState());
        Assert.False(_client.IsConnected());
        _client.SendBytes([1, 2, 3]); // dropped: nothing to write to
        Assert.Equal(NetState.Connecting, _client.GetState());
    }

    [Fact]
    public void ConnectWhileConnectedChangesNothing()
    {
        ConnectAndDrain();
        _client.Connect("127.0.0.1", _server.Port);
        Marker(1);
        Assert.Equal(["red 1"], _seen);
        Assert.Equal(NetState.Connected, _client.GetState());
        Assert.Equal(1, _server.ConnectionCount);
    }

    [Fact]
    public void ChunksCutAcrossFramesThenACloseArriveInOneDrainInReadOrder()
    {
        ConnectAndDrain();
        _server.SendRaw(Frames(Red(1), Red(2), Red(3)), 20, 20, 14); // pieces cut across the frames
        _server.CloseConnections();
        // The receive thread ends once it has queued the close behind every chunk it read.
        Assert.True(Waits.Until(() => !_client.HasReceiveThread, TimeSpan.FromSeconds(5)), "the close");
        _client.Execute();
        Assert.Equal(["red 1", "red 2", "red 3", "Disconnected"], _seen);
        // TCP may join pieces on a busy machine, so there are one to three reads, each its own event, then the close.
        Assert.InRange(_drained.Count, 2, 4);
        Assert.Equal(NetEventType.Disconnected, _drained[^1]);
        Assert.All(_drained.Take(_drained.Count - 1), t => Assert.Equal(NetEventType.DataReceived, t));
        Assert.Equal(NetState.Disconnected, _client.GetState());
    }

    [Fact]
    public void NothingOfALocallyClosedConnectionIsDeliveredAfterwards()
    {
        ConnectAndDrain();
        _client.Disconnect();
        _server.Push(MessageID.S2CRedNotice, new S2CRedNotice { FunctionId = 1 });
        _client.Execute();
        Assert.Empty(_seen);
        Assert.False(_client.HasReceiveThread);
        Assert.Contains(_rt.Log, l => l.Message == "Tcp close");
        // A new connection's first frame comes after anything the old one could still have delivered.
        // The marker must reach the new connection, so wait until the server has let the old one go
        // and taken the new one.
        Assert.True(Waits.Until(() => _server.ConnectionCount == 0, TimeSpan.FromSeconds(5)), "the server saw the close");
        _client.Connect("127.0.0.1", _server.Port);
        DrainUntil(() => _seen.Contains("Connected"), "reconnected");
        Assert.True(_server.SeesConnection());
        Marker(2);
        Assert.Equal(["Connected", "red 2"], _seen);
    }

    [Fact]
    public void AFailedWriteIsOneLostConnection()
    {
        ConnectAndDrain();
        _server.CloseConnections(abort: true);
        var frame = new byte[1024];
        var until = DateTime.UtcNow + Waits.Bound(TimeSpan.FromSeconds(5));
        while (_client.GetState() == NetState.Connected && DateTime.UtcNow < until)
        {
            _client.SendBytes(frame);
            Thread.Yield();
        }
        // The failed write queues one event; the receive thread of the closed connection can queue nothing more.
        QueuedUntil(1, "the lost connection");
        for (int i = 0; i < 3; i++) _client.Execute();
        Assert.Equal(["Disconnected"], _seen);
        Assert.Equal(NetState.Disconnected, _client.GetState());
    }

    [Fact]
    public void AReconnectNeverDeliversTheOldConnectionsData()
    {
        ConnectAndDrain();
        // The old connection's frames are in flight or queued, not drained, when the client reconnects.
        _server.SendRaw(Frames(Enumerable.Range(0, 200).Select(_ => Red(1)).ToArray()), 7, 9);
        QueuedUntil(1, "some of the old connection's data");
        _client.Disconnect();
        _client.Connect("127.0.0.1", _server.Port);
        DrainUntil(() => _seen.Contains("Connected"), "reconnected");
        Assert.True(_server.Sees(_ => _server.ConnectionCount >= 1));
        Marker(2);
        Assert.Equal(["Connected", "red 2"], _seen);
        Assert.True(_client.HasReceiveThread);
    }

    [Fact]
    public void AConnectionsEventQueuedWhileAHandlerReconnectsIsDelivered()
    {
        ConnectAndDrain();
        bool reconnected = false;
        _listener.RegisteredNetEventHandler(t =>
        {
            if (t != NetEventType.Disconnected || reconnected) return;
            reconnected = true;
            // The new connection's first event arrives before this handler returns to the drain.
            _client.Connect("127.0.0.1", _server.Port);
            QueuedUntil(1, "the new connection's event");
        });
        _server.CloseConnections();
        DrainUntil(() => _seen.Contains("Connected"), "the new connection's event");
        Assert.Equal(["Disconnected", "Connected"], _seen);
        Assert.Equal(NetState.Connected, _client.GetState());
    }

    [Fact]
    public void ASecondConnectWhilePendingEndsWithOneReceiveThread()
    {
        _client.Connect("127.0.0.1", _server.Port);
        _client.Connect("127.0.0.1", _server.Port);
        DrainUntil(() => _seen.Contains("Connected"), "connected");
        // A frame from the client shows the server has accepted the connection the client kept.
        _client.SendBytes(ServerFrame.Encode((ushort)MessageID.C2SHeartBeat, 0, [], 1));
        Assert.True(_server.Sees(f => f.Any(x => x.Id == MessageID.C2SHeartBeat)));
        Assert.True(_server.Sees(_ => _server.ConnectionCount == 1));
        Marker(1);
        Assert.Equal(["Connected", "red 1"], _seen);
    }

    private static byte[] Frames(params byte[][] frames) => frames.SelectMany(f => f).ToArray();
}
