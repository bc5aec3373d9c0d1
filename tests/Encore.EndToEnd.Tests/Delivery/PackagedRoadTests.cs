using Encore.Client.Battle;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Encore.LocalServer.Resources;
using Message;
using static Encore.EndToEnd.Tests.Rooms.RoomPlayers;

namespace Encore.EndToEnd.Tests.Delivery;

/// <summary>
/// The game as an installed copy meets it: the launcher copies the app's packaged set into an empty data folder and
/// checks it against the resource server, then the login road, the tutorial battle and a room run on what it copied.
/// A bundle the road needs but the install lacks shows here, not on the developer road that reads the packer's output.
/// </summary>
public sealed class PackagedRoadTests : IDisposable
{
    private readonly ResourceServer _resources = new(HeadlessClient.AppFolder("content"));
    private readonly LocalGameServer _server = new(recordFrames: true);

    public PackagedRoadTests()
    {
        _resources.Start();
        _server.Start();
    }

    public void Dispose()
    {
        _server.Dispose();
        _resources.Dispose();
    }

    private HeadlessClient Installed(Func<ClientOptions, ClientOptions>? options = null) =>
        new(frameDelta: 1f / 30f, server: _server, options: options, resources: _resources);

    [Fact]
    public async Task ANewPlayerLogsInAndPlaysTheTutorialSongOnTheCopiedBundles()
    {
        using var c = Installed(static o => o with { Tutorial = true });
        await c.StepUntil(() => c.Opened.Contains(E_UItype.UserLogin), "the launcher's copy and check, then the account screen", seconds: 90);
        Assert.Equal(E_UItype.CreateCharacter, await c.LoginUntil("安装包", E_UItype.CreateCharacter, E_UItype.Home));
        await c.CreateCharacter("girl1", "安装包");
        await c.StepUntil(() => c.Opened.Contains(E_UItype.Guide), "the tutorial panel");
        await Story.Tutorial.ThroughTheDialogue(c);
        await c.StepUntil(() => c.Read(() => UIManager.Instance?.UIRoot?.Find("GuidePanel(Clone)/GuideBattle")?.GetComponent<GuideBattle>())
            is { GamePaopao.BattleState: GameState.Play }, "the tutorial song playing", seconds: 30);
        Assert.DoesNotContain(c.Rt.Errors, static e => e.Contains("not in the bundles", StringComparison.Ordinal) || e.Contains("is missing", StringComparison.Ordinal));
        Assert.DoesNotContain(_resources.Requests, static r => r.Method == "GET" && r.Path.EndsWith(".asset", StringComparison.Ordinal));
    }

    [Fact]
    public async Task APlayerOpensARoomOnTheCopiedBundles()
    {
        var account = _server.World.AccountFor("装好房");
        Assert.Equal(ERROR.Scuess, _server.World.TryCreatePlayer(account, "装好房", PlayerSex.Girl, 201, out var player));
        // Level 2: the hall is open, and the full-package offer (above level 2) does not cover the screens.
        player!.Attr = new PlayerAttr { Level = 2 };
        using var c = Installed();
        await c.StepUntil(() => c.Opened.Contains(E_UItype.UserLogin), "the launcher's copy and check, then the account screen", seconds: 90);
        await c.LoginUntil("装好房", E_UItype.Home);
        await Host(c);
        Assert.Contains(E_UItype.LobbyWaitRoom, c.Opened);
        Assert.DoesNotContain(_resources.Requests, static r => r.Method == "GET" && r.Path.EndsWith(".asset", StringComparison.Ordinal));
    }
}
