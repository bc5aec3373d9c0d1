/*
 * Logs two clients into one local server at the same time and checks that neither shares game,
 * player, manager or store objects with the other. The first is then disposed while the second
 * keeps running, which must stay logged in, on its home screen and sending its heartbeat.
 */
using Encore.LocalServer;
using Message;

namespace Encore.EndToEnd.Tests.Net;

/// <summary>Two whole clients in one process against one local server, each with its own state.</summary>
public sealed class TwoClientsTests
{
    [Fact]
    public async Task TwoPlayersPlayAtOnceAndOneLeavingKeepsTheOtherLoggedInAndBeating()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        foreach (var (account, name) in new[] { ("甲", "阿甲"), ("乙", "阿乙") })
            Assert.Equal(ERROR.Scuess, server.World.TryCreatePlayer(server.World.AccountFor(account), name, PlayerSex.Girl, 1, out _));
        // Not a using declaration, because a has to be gone before the later checks on b; the
        // finally disposes it even when an assertion fails.
        var a = new HeadlessClient(frameDelta: 0.5f, server);
        using var b = new HeadlessClient(frameDelta: 0.5f, server);
        try
        {
            await a.LoginUntil("甲", E_UItype.Home);
            await b.LoginUntil("乙", E_UItype.Home);

            Assert.NotSame(a.Game, b.Game);
            Assert.NotSame(a.Player, b.Player);
            Assert.NotSame(a.Manager, b.Manager);
            Assert.NotSame(a.Store, b.Store);
            Assert.Equal(("阿甲", "阿乙"), (a.Store.PlayerName, b.Store.PlayerName));
            Assert.Equal((server.World.AccountFor("甲").AccountId, server.World.AccountFor("乙").AccountId), (a.Store.AccountId, b.Store.AccountId));
            Assert.True(a.Manager.IsLogin && b.Manager.IsLogin);
            Assert.Equal(2, server.ConnectionCount);
        }
        finally { a.Dispose(); }

        // The server notices the close in its own time, so this waits for the count to drop from 2
        // to 1.
        Assert.True(server.Sees(_ => server.ConnectionCount == 1), "the closed client's connection stayed open");
        long bAccount = b.Store.AccountId;
        b.Rt.Step(120);
        // Filtering on b's account id keeps a's heartbeats out; 120 steps at a frameDelta of 0.5f
        // must give exactly one.
        Assert.Equal(1, b.SentSoFar().Count(f => f.Id == MessageID.C2SHeartBeat && f.AccountId == bAccount));
        Assert.True(b.Manager.IsLogin);
        Assert.Equal(NetState.Connected, b.Manager.GetState());
        Assert.Equal(E_UItype.Home, b.Ui.LastUI);
        Assert.Equal("阿乙", b.Store.PlayerName);
    }
}
