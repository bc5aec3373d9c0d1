using Encore.LocalServer;
using Encore.Testing;
using Message;
using Google.Protobuf;

namespace Encore.EndToEnd.Tests.Net;

/// <summary>The connection against the local server on loopback: refusals, closes, local disconnects, failed writes, reconnects.</summary>
public sealed class NetClientTests : IDisposable
{
    private readonly TestRuntime _rt = new();
    private readonly LocalGameServer _server = new();
    private readonly NetListener _listener;
    private readonly NetClient _client;
    private readonly List<string> _seen = new();
    private readonly List<NetEventType> _drained = new();

    public NetClientTests()
    {
        _rt.Runtime.MakeCurrent();
        _listener = new NetListener(new StandInNetUi(), NoServerErrorTexts.Instance);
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

    /// <summary>Drains every frame until <paramref name="condition"/> holds, for at most five seconds.</summary>
    private void DrainUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"{what}; seen: {string.Join(", ", _seen)}");
            _client.Execute();
            Thread.Sleep(2);
        }
    }

    private void ConnectAndDrain()
    {
        _client.Connect("127.0.0.1", _server.Port);
        DrainUntil(() => _seen.Contains("Connected"), "connected");
        Assert.True(_server.WaitForConnection());
        _seen.Clear();
        _drained.Clear();
    }

    [Fact]
    public void ARefusedConnectionQueuesOneEventAndStaysConnecting()
    {
        int port = _server.Port;
        _server.StopListening();
        _client.Connect("127.0.0.1", port);
        DrainUntil(() => _seen.Count > 0, "refused");
        Thread.Sleep(50);
        _client.Execute();
        Assert.Equal(["ConnectionRefused"], _seen);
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
        Thread.Sleep(50);
        _client.Execute();
        Assert.Empty(_seen);
        Assert.Equal(NetState.Connected, _client.GetState());
        Assert.Equal(1, _server.ConnectionCount);
    }

    [Fact]
    public void ThreeChunksThenACloseArriveInOneDrainInReadOrder()
    {
        ConnectAndDrain();
        _server.SendRaw(Frames(Red(1), Red(2), Red(3)), 20, 20, 14); // pieces cut across the frames
        Thread.Sleep(100);
        _server.CloseConnections();
        Thread.Sleep(200);
        _client.Execute();
        Assert.Equal(["red 1", "red 2", "red 3", "Disconnected"], _seen);
        Assert.Equal([NetEventType.DataReceived, NetEventType.DataReceived, NetEventType.DataReceived, NetEventType.Disconnected], _drained);
        Assert.Equal(NetState.Disconnected, _client.GetState());
    }

    [Fact]
    public void NothingOfALocallyClosedConnectionIsDeliveredAfterwards()
    {
        ConnectAndDrain();
        _client.Disconnect();
        _server.Push(MessageID.S2CRedNotice, new S2CRedNotice { FunctionId = 1 });
        Thread.Sleep(150);
        _client.Execute();
        Assert.Empty(_seen);
        Assert.False(_client.HasReceiveThread);
        Assert.Contains(_rt.Log, l => l.Message == "Tcp close");
    }

    [Fact]
    public void AFailedWriteIsOneLostConnection()
    {
        ConnectAndDrain();
        _server.CloseConnections(abort: true);
        var frame = new byte[1024];
        for (int i = 0; i < 200 && _client.GetState() == NetState.Connected; i++)
        {
            _client.SendBytes(frame);
            Thread.Sleep(5);
        }
        Thread.Sleep(100);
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
        Thread.Sleep(20);
        _client.Disconnect();
        _client.Connect("127.0.0.1", _server.Port);
        DrainUntil(() => _seen.Contains("Connected"), "reconnected");
        Assert.True(_server.WaitFor(_ => _server.ConnectionCount >= 1));
        Thread.Sleep(100);
        _server.Push(MessageID.S2CRedNotice, new S2CRedNotice { FunctionId = 2 });
        DrainUntil(() => _seen.Contains("red 2"), "the new connection's frame");
        Assert.Equal(["Connected", "red 2"], _seen);
        Assert.True(_client.HasReceiveThread);
    }

    [Fact]
    public void ASecondConnectWhilePendingEndsWithOneReceiveThread()
    {
        _client.Connect("127.0.0.1", _server.Port);
        _client.Connect("127.0.0.1", _server.Port);
        DrainUntil(() => _seen.Contains("Connected"), "connected");
        Thread.Sleep(100);
        _client.Execute();
        Assert.Equal(["Connected"], _seen);
        Assert.True(_server.WaitFor(_ => _server.ConnectionCount == 1));
    }

    private static byte[] Frames(params byte[][] frames) => frames.SelectMany(f => f).ToArray();
}
