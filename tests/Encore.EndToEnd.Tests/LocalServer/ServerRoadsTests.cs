/*
 * Checks how requests are shared out among the server's roads. RoadTable is built from kinds, each
 * with a name, the requests it answers and a factory, and must refuse a request named twice. The
 * real table is compared with what the hall answers, and a running server shows what happens to a
 * request that no road names.
 */
using System.Net;
using System.Net.Sockets;
using Encore.LocalServer;
using Encore.Testing;
using Google.Protobuf;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

public class ServerRoadsTests
{
    /// <summary>
    /// Fills the factory argument of a kind; the table is expected to throw on the names alone.
    /// </summary>
    private sealed class Quiet : IServerRoad
    {
        public bool Handle(ServerFrame frame) => true;
    }

    [Fact]
    public void ARequestNamedByTwoRoadsStopsTheTableNamingBoth()
    {
        var kinds = new ServerRoads.Kind[]
        {
            new("BagRoad", [MessageID.C2SSaleItem, MessageID.C2SUseItem], _ => new Quiet()),
            new("ShopRoad", [MessageID.C2SUseItem], _ => new Quiet()),
        };
        var e = Assert.Throws<InvalidOperationException>(() => new RoadTable(kinds));
        Assert.Contains("C2SUseItem", e.Message);
        Assert.Contains("BagRoad", e.Message);
        Assert.Contains("ShopRoad", e.Message);
    }

    [Fact]
    public void TheServersTableHasEachRequestOnceAndTheHallAnswersOnlyWhatItNames()
    {
        var table = ServerRoads.Table;
        Assert.Equal(ServerRoads.Table.Kinds.Count, table.Kinds.Select(k => k.Name).Distinct().Count());
        Assert.Equal("HallRoad", table.Kinds[table.RoadOf(MessageID.C2SCreateLeisureRoom)].Name);
        // A message that no road names gives -1, not an exception.
        Assert.Equal(-1, table.RoadOf(MessageID.S2CSyncCurrency));

        // A request the hall answers but does not name would never reach it through the table.
        var hall = new ServerHall();
        var client = new NoPlayer();
        // Tries each message id the hall does not name; a true from Handle means the hall answers
        // it without saying so.
        var unnamed = Enum.GetValues<MessageID>()
            .Where(id => !ServerHall.Requests.Contains(id) && hall.Handle(client, new ServerFrame((ushort)id, 0, [], [])))
            .ToList();
        Assert.Empty(unnamed);
    }

    /// <summary>
    /// With no player, requests meet the hall as from a client not logged in. Handle's return value
    /// is all that counts, so Send drops everything.
    /// </summary>
    private sealed class NoPlayer : IHallClient
    {
        public ServerPlayer? Player => null;

        public void Send(MessageID id, IMessage? body, ushort errorId = 0) { }
    }

    [Fact]
    public void ARequestNobodyAnswersIsLoggedOnceWithItsName()
    {
        // The server may call the log from another thread than the test's, hence a concurrent
        // queue.
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var server = new LocalGameServer(log: log.Enqueue);
        using var client = new TcpClient();
        client.Connect(IPAddress.Loopback, server.Start());
        var stream = client.GetStream();
        var unknown = ServerFrame.Encode((ushort)MessageID.S2CSyncCurrency, 0, [], 1);
        var beat = ServerFrame.Encode((ushort)MessageID.C2SHeartBeat, 0, new C2SHeartBeat().ToByteArray(), 1);
        // The same unknown request goes twice, since a single one could not show that the second
        // is not logged.
        stream.Write([.. unknown, .. unknown, .. beat]);

        // The heartbeat's answer comes after both unknown frames were dispatched.
        var reader = new FrameReader();
        var buffer = new byte[4096];
        while (reader.Append(buffer.AsSpan(0, SocketReads.Read(stream, buffer))).Count == 0) { }

        Assert.Single(log, l => l.Contains("no answer for S2CSyncCurrency", StringComparison.Ordinal));
    }
}
