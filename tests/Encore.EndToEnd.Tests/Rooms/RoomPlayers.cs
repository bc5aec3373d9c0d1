using Encore.Client;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Message;

namespace Encore.EndToEnd.Tests.Rooms;

/// <summary>Whole clients that reach a wait room as a player does: home, the hall entry, the lobby's buttons.</summary>
internal static class RoomPlayers
{
    public const string Home = HeadlessClient.PanelRoot + "HomePanel(Clone)/";
    public const string Lobby = HeadlessClient.PanelRoot + "LobbyRoomPanel(Clone)/";
    public const string Room = HeadlessClient.PanelRoot + "LobbyWaitRoomPanel(Clone)/";
    public const string Battle = HeadlessClient.PanelRoot + "LobbyRoomInBattlePanel(Clone)";

    /// <summary>The account's character (made when new, level 10 so the hall is open), logged in and at home.</summary>
    public static async Task<(HeadlessClient Client, long Id)> LogIn(LocalGameServer server, string account, string name,
        PlayerSex sex = PlayerSex.Girl, Func<ClientOptions, ClientOptions>? options = null, Engine.Audio.IAudioDevice? audio = null)
    {
        var created = server.World.AccountFor(account);
        if (created.Player is null)
            Assert.Equal(ERROR.Scuess, server.World.TryCreatePlayer(created, name, sex, sex == PlayerSex.Boy ? 101 : 201, out _));
        created.Player!.Attr = new PlayerAttr { Level = 10 };
        var c = new HeadlessClient(frameDelta: 1f / 30f, server, options, audio: audio);
        await c.LoginUntil(account, E_UItype.Home);
        return (c, created.Player.PlayerId);
    }

    public static async Task ToLobby(HeadlessClient c)
    {
        await c.Press(Home + "MainMenu/_Button_Hall");
        await c.StepUntil(() => c.Read(() => UILobbyPanel.Instance is { IsShow: true }), "the lobby");
    }

    /// <summary>From home: the lobby, its create dialog and its create button, until the new room has settled.</summary>
    public static async Task Host(HeadlessClient c)
    {
        await ToLobby(c);
        await c.Press(Lobby + "Button_CreateRoom");
        c.Rt.Step(30); // the dialog grows open
        await c.Press(Lobby + "Dialog/CreateRoomDialog/_Button_Create");
        await InRoom(c);
    }

    /// <summary>From home: the lobby and its first room card.</summary>
    public static async Task Join(HeadlessClient c)
    {
        await ToLobby(c);
        await c.Press(Lobby + "Room/RoomItemsMask/RoomItems/RoomItem0");
        await InRoom(c);
    }

    public static UIWaitRoomPanel? Panel(HeadlessClient c) => c.Read(static () => UIWaitRoomPanel.Instance is { IsShow: true } p ? p : null);

    // The entry ends 2 s after the room shows; a busy machine may need longer in wall time than a step's usual bound.
    public static Task InRoom(HeadlessClient c) =>
        c.Rt.StepUntilAsync(() => c.Read(() => UIWaitRoomPanel.Instance is { IsShow: true, Showing.IsCompleted: true } p && p.PendingRoomEvents == 0),
            TimeSpan.FromSeconds(60), "in the wait room");

    public static bool Active(HeadlessClient c, string path) => c.Read(() => c.Driver.Find(Room + path).ActiveInHierarchy);

    /// <summary>The host presses the start once the room offers it.</summary>
    public static async Task Start(HeadlessClient host)
    {
        await host.StepUntil(() => Active(host, "Bottom/Button_GameStart"), "the start offered");
        await host.Press(Room + "Bottom/Button_Game");
    }

    /// <summary>A dancer presses ready and the host sees the ready mark.</summary>
    public static async Task Ready(HeadlessClient dancer, HeadlessClient host, long dancerId)
    {
        await dancer.Press(Room + "Bottom/Button_Game");
        await host.StepUntil(() => host.Read(() => Enumerable.Range(0, 8).Select(UIWaitRoomPanel.Instance!.Seat)
            .Any(s => s.PlayerID == dancerId && s.IsReady)), "the ready mark");
    }
}
