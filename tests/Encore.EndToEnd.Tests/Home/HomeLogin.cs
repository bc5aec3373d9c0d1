/*
 * Gives the home tests a shared login: the character is created in the server's world first, then
 * a client logs in and is returned once the home has finished showing. The caller owns that client
 * and must dispose it.
 */
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Message;

namespace Encore.EndToEnd.Tests.Home;

/// <summary>Logs a new character in against the local server and waits for the home screen with its doll.</summary>
internal static class HomeLogin
{
    public const string HomeRoot = HeadlessClient.PanelRoot + "HomePanel(Clone)/";

    public static async Task<HeadlessClient> LogIn(LocalGameServer server, string account, int level = 5, Action<ServerPlayer>? shape = null,
        Func<ClientOptions, ClientOptions>? options = null)
    {
        var created = server.World.AccountFor(account);
        Assert.Equal(ERROR.Scuess, server.World.TryCreatePlayer(created, account, PlayerSex.Girl, 201, out var player));
        player!.Attr = new PlayerAttr { Level = level, Exp = 10 };
        // Runs after the default attributes are set and before the client connects, so a caller
        // can override them and the login already carries the change.
        shape?.Invoke(player);
        var c = new HeadlessClient(server: server, options: options);
        await c.LoginUntil(account, E_UItype.Home);
        await c.StepUntil(() => c.Read(() => UIHomePanel.Instance?.Showing is { IsCompleted: true } && Player.Instance.MainDoll is not null), "the home screen and its doll");
        return c;
    }

    /// <summary>
    /// Leaves out heartbeats, which would disturb checks on exact requests.
    /// </summary>
    public static List<MessageID> Requests(HeadlessClient c) =>
        c.SentSoFar().Select(f => f.Id).Where(id => id is not MessageID.C2SHeartBeat).ToList();
}
