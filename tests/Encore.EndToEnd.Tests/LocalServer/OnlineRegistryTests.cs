/*
 * Compares the server's Online registry, read in process, with what connected peers do over the
 * port. Where the registry must already be right when a call returns, as after a login answer or
 * CloseConnections, the tests assert at once, and a wait there would hide a late update. When a
 * peer closes its own end the server learns of it only later, so those checks go through WaitFor
 * first.
 */
using Encore.LocalServer;
using Message;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>The online registry over bare peers: it follows a login, a new character and a close at once, however many come together.</summary>
public sealed class OnlineRegistryTests : IDisposable
{
    private readonly LocalGameServer _server = new();

    public OnlineRegistryTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    /// <summary>An account login and a new character; the player's id as its login answer names it.</summary>
    private static long LogIn(ServerPeer peer, string name)
    {
        long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = name }).Body).AccountId;
        var answer = peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = name, Sex = PlayerSex.Girl });
        return S2CPlayerLoginResponse.Parser.ParseFrom(answer.Body).Brief.PlayerId;
    }

    /// <summary>
    /// Polls for up to 15 seconds and fails with the given description if the condition never
    /// holds.
    /// </summary>
    private static void WaitFor(Func<bool> condition, string what)
    {
        Assert.True(Waits.Until(condition, TimeSpan.FromSeconds(15)), $"timed out waiting for {what}");
    }

    [Fact]
    public void APlayerIsOnlineFromItsLoginAnswerAndOfflineFromTheMomentItsConnectionCloses()
    {
        using var peer = new ServerPeer(_server.Port);
        long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = "阿甲" }).Body).AccountId;
        Assert.Empty(_server.Online.Players);   // an account without a character is no player
        var answer = peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = "阿甲", Sex = PlayerSex.Girl });
        long id = S2CPlayerLoginResponse.Parser.ParseFrom(answer.Body).Brief.PlayerId;

        // No wait here: the player has to be registered before its login answer goes out.
        Assert.True(_server.Online.IsOnline(id));
        Assert.Equal([id], _server.Online.Players.Select(p => p.PlayerId));
        // Push reports whether the player was online to receive it; after the close below it
        // returns false.
        Assert.True(_server.Online.Push(id, MessageID.S2CHeartBeat, new S2CHeartBeat { ServerTime = 7 }));
        Assert.Equal(7, S2CHeartBeat.Parser.ParseFrom(peer.Next().Body).ServerTime);

        _server.CloseConnections();
        Assert.False(_server.Online.IsOnline(id));
        Assert.Empty(_server.Online.Players);
        Assert.False(_server.Online.Push(id, MessageID.S2CHeartBeat, new S2CHeartBeat()));
    }

    [Fact]
    public void LoginsAndClosesTogetherLeaveExactlyThePlayersStillConnected()
    {
        const int count = 40;
        var peers = new ServerPeer[count];
        var ids = new long[count];
        // Every other peer leaves as soon as it has its character, while the rest are still logging in.
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i =>
        {
            // Each iteration writes only its own slot of the two arrays, so they need no lock.
            peers[i] = new ServerPeer(_server.Port);
            ids[i] = LogIn(peers[i], $"玩家{i}");
            Assert.True(_server.Online.IsOnline(ids[i]));
            if (i % 2 == 1) peers[i].Dispose();
        });
        // The even indices stay, 20 of the 40 players.
        var staying = ids.Where((_, i) => i % 2 == 0).ToHashSet();
        WaitFor(() => _server.Online.Connections.Length == staying.Count, "the leavers' connections to be forgotten");

        // Both sides are sorted because logins finish in no fixed order.
        Assert.Equal(staying.Order(), _server.Online.Players.Select(p => p.PlayerId).Order());
        Assert.All(ids, id => Assert.Equal(staying.Contains(id), _server.Online.IsOnline(id)));

        // The odd peers are disposed a second time here, so ServerPeer has to accept a repeated
        // Dispose.
        foreach (var peer in peers) peer.Dispose();
        WaitFor(() => _server.Online.Connections.Length == 0, "every connection to be forgotten");
        Assert.Empty(_server.Online.Players);
    }
}
