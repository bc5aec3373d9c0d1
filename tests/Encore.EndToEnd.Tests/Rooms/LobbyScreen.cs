using System.Numerics;
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Ui;
using Encore.LocalServer;
using Message;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;

namespace Encore.EndToEnd.Tests.Rooms;

/// <summary>A headless client's way to the room lobby and what a player sees and presses there.</summary>
internal sealed class LobbyScreen(HeadlessClient c)
{
    public const string Root = HeadlessClient.PanelRoot + "LobbyRoomPanel(Clone)/";
    public const string Home = HeadlessClient.PanelRoot + "HomePanel(Clone)/";
    public const string Create = Root + "Dialog/CreateRoomDialog/";
    public const string Password = Root + "Dialog/SelectPasswordDialog/";
    public const string Invitation = Root + "Dialog/InvitationDialog/";
    public const string Search = Root + "Dialog/SearchRoomDialog/SearchRoomDialogBG/";

    public HeadlessClient Client => c;

    /// <summary>Makes the account's girl at <paramref name="level"/>, logs in and waits for home and its doll.</summary>
    public static async Task<LobbyScreen> LogIn(LocalGameServer server, string account, string name, int level = 10)
    {
        var created = server.World.AccountFor(account);
        if (created.Player is null) Assert.Equal(ERROR.Scuess, server.World.TryCreatePlayer(created, name, PlayerSex.Girl, 201, out _));
        created.Player!.Attr = new PlayerAttr { Level = level, Exp = 150 };
        var c = new HeadlessClient(server: server);
        await c.LoginUntil(account, E_UItype.Home);
        await c.StepUntil(() => c.Read(() => UIHomePanel.Instance?.Showing is { IsCompleted: true }), "the home screen");
        return new LobbyScreen(c);
    }

    /// <summary>From home through the hall entry, until the lobby shows and answers touches.</summary>
    public async Task Open()
    {
        await c.Press(Home + "MainMenu/_Button_Hall");
        await c.StepUntil(() => c.Read(() => UILobbyPanel.Instance is { IsShow: true }) && Free(Root + "Button_CreateRoom"), "the lobby");
    }

    public UILobbyPanel Panel => c.Read(static () => UILobbyPanel.Instance!);

    public string PageText => c.Read(() => Panel.PageText);

    public static string Item(int i) => Root + "Room/RoomItemsMask/RoomItems/" + UILobbyPanel.ItemName + i;

    /// <summary>The room numbers shown, in slot order.</summary>
    public List<int> Shown => c.Read(() => Panel.ShownItems.Select(i => i.GetDefRoomInfo()!.RoomId).ToList());

    public float GridX => c.Read(() => c.Driver.Find(Root + "Room/RoomItemsMask/RoomItems").LocalPosition.X);

    public bool Free(string path) => c.Read(() =>
    {
        try { return c.Driver.IsReachable(path) && UIManager.Instance?.WaitUIMask is not { WaitUIShow: true }; }
        catch (InvalidOperationException) { return false; }
    });

    /// <summary>Pushes rooms as the server's room-added frames and waits until the list holds them all.</summary>
    public async Task Push(LocalGameServer server, params LeisureRoomBriefInfo[] rooms)
    {
        int before = c.Read(() => Hall.RoomBriefInfoList.Count);
        foreach (var r in rooms) server.Push(MessageID.S2CSyncLeisureRoomAdd, new S2CSyncLeisureRoomAdd { AllPages = 1, Room = r });
        await c.StepUntil(() => c.Read(() => Hall.RoomBriefInfoList.Count) == before + rooms.Length, "the pushed rooms");
    }

    public static LeisureRoomBriefInfo Room(int id, int password = 0, int state = 0, params int[] seats)
    {
        var room = new LeisureRoomBriefInfo { RoomId = id, RoomName = "房" + id, PassWorld = password, GameMode = 1, State = state, SceneId = 1 };
        room.Sexs.AddRange(seats.Length == 0 ? [2, 0, 0, 0, 0, 0, 0, 0] : seats);
        return room;
    }

    /// <summary>Presses a field and types over what it held.</summary>
    public async Task TypeInto(string field, string text)
    {
        await c.Press(field);
        c.Do(() => c.Driver.Type(text));
    }

    /// <summary>Steps until the node at <paramref name="path"/> has stopped moving, scaling or sliding.</summary>
    public Task Settled(string path) =>
        c.StepUntil(() => c.Read(() => !Engine.Tweening.Tweens.Runner.IsTweening(c.Driver.Find(path.TrimEnd('/')))), path + " settled");

    /// <summary>The requests of <paramref name="id"/> the client has sent so far.</summary>
    public List<T> Sent<T>(MessageID id, Google.Protobuf.MessageParser<T> parser) where T : Google.Protobuf.IMessage<T> =>
        c.SentSoFar().Where(f => f.Id == id).Select(f => parser.ParseFrom(f.Body)).ToList();

    /// <summary>Drags across the room grid by <paramref name="units"/> layout units (negative: to the left).</summary>
    public void DragGrid(float units)
    {
        c.Do(() =>
        {
            var mask = c.Driver.Find(Root + "Room/RoomItemsMask");
            float scale = mask.GetComponentInParent<Canvas>()!.ScaleFactor;
            var from = c.Driver.CenterOf(mask) + new Vector2(units < 0 ? 200 : -200, 0) * scale;
            c.Driver.Drag(from, from + new Vector2(units * scale, 0), steps: 12);
        });
    }
}
