using Encore.LocalServer;
using Message;

namespace Encore.EndToEnd.Tests.Net;

/// <summary>One account is one session: two whole clients log in as the same account, one after the other.</summary>
public sealed class SameAccountTests : IDisposable
{
    private readonly LocalGameServer _server;
    private readonly List<string> _log = [];

    public SameAccountTests()
    {
        _server = new LocalGameServer(recordFrames: true, log: line => { lock (_log) _log.Add(line); });
        _server.Start();
        foreach (var (account, name) in new[] { ("同号", "同号甲"), ("旁人", "旁人乙") })
            Assert.Equal(ERROR.Scuess, _server.World.TryCreatePlayer(_server.World.AccountFor(account), name, PlayerSex.Girl, 201, out _));
    }

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task ASecondLoginOfOneAccountClosesTheFirstAndLeavesOthersAlone()
    {
        using var first = new HeadlessClient(server: _server);
        using var bystander = new HeadlessClient(server: _server);
        await first.LoginUntil("同号", E_UItype.Home);
        await bystander.LoginUntil("旁人", E_UItype.Home);
        int firstOpened = first.Opened.Count;

        using var second = new HeadlessClient(server: _server);
        await second.LoginUntil("同号", E_UItype.Home);

        // The first client is told the server ended its session and goes back to the login screen.
        await first.StepUntil(() => first.Opened.Skip(firstOpened).Contains(E_UItype.UserLogin), "the first client back at the login screen");
        Assert.Equal("重连…", first.LastTip);
        Assert.False(first.Manager.IsLogin);
        var account = _server.World.AccountFor("同号");
        Assert.Single(_server.Online.Players, p => p.PlayerId == account.Player!.PlayerId);
        Assert.True(_server.Online.IsOnline(_server.World.AccountFor("旁人").Player!.PlayerId), "a bystander was closed");
        lock (_log) Assert.Single(_log, l => l.Contains("logged in on another connection", StringComparison.Ordinal));

        // The second session goes on: its requests are answered.
        await second.StepUntil(() => second.Manager.IsLogin, "the second session logged in");
        Assert.Equal(E_UItype.Home, second.Ui.LastUI);
    }
}
