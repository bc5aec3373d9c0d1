/*
 * Plays a scripted walk through the room lobby, with the server and the client in one process. Run
 * seeds a player on the server, starts the client against its port, then queues named steps on a
 * Road, each a condition to wait for and an action to take once it holds. The steps depend on
 * their order, since each action opens the screen the next condition looks for. The Rooms table is
 * turned into messages by Brief and pushed from inside a step, so the lobby fills only once its
 * panel is open.
 */
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;
using Encore.LocalServer;
using Encore.Testing;
using Message;

namespace Encore.WindowScenes;

/// <summary>
/// The room lobby in the window, against a local server: a player of level 10 comes from home through the hall
/// entry, seven rooms arrive (one locked, one dancing, so two pages), and the create, password and invitation
/// dialogs are opened by clicks; then a room is made and its scene shown. Saves "lobby_rooms.png",
/// "lobby_create.png", "lobby_password.png", "lobby_invitation.png" and "lobby_room_scene.png" at 1280×720; the last
/// line is "lobby shown" when every step was reached.
/// </summary>
public static class LobbyScene
{
    /// <summary>
    /// Ends in a slash so that child paths can be appended directly.
    /// </summary>
    private const string Lobby = "Game/CanvasManager/PanelRoot/LobbyRoomPanel(Clone)/";

    /// <summary>The seven rooms: name, password marker, seats, dancing.</summary>
    public static readonly (string Name, int Password, int[] Seats, int State)[] Rooms =
    [
        ("周末舞会", 0, [2, 1, 0, 0, 0, 0, 0, 0], 0),
        ("星光夜场", 1000, [2, 0, 0, 0, 0, 0, 0, 0], 0),
        ("节奏大师", 0, [1, 2, 2, 1, 2, 0, 0, 0], 1),
        ("一起来跳舞吧", 0, [2, 0, 0, 0, 0, 0, 0, 0], 0),
        ("新手练习室", 0, [1, 0, -1, 0, 0, 0, 0, 0], 0),
        ("霓虹派对", 0, [2, 2, 2, 0, 0, 0, 0, 0], 0),
        ("海风小屋", 0, [1, 0, 0, 0, 0, 0, 0, 0], 0),
    ];

    /// <summary>
    /// Valid for 0 to 6, the indexes of Rooms; anything else throws.
    /// </summary>
    public static LeisureRoomBriefInfo Brief(int i)
    {
        var (name, password, seats, state) = Rooms[i];
        // The id, mode and scene come from the index alone: i = 1 gives room 1002, mode 1, scene
        // 2, while i = 2 gives room 1003, mode 2, scene 3.
        var room = new LeisureRoomBriefInfo { RoomId = 1001 + i, RoomName = name, PassWorld = password, GameMode = i % 3 == 2 ? 2 : 1, State = state, SceneId = i % 3 + 1 };
        room.Sexs.AddRange(seats);
        return room;
    }

    /// <summary>
    /// Returns 0 when the whole road was played and 1 when it was not.
    /// </summary>
    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-lobby").FullName;
        using var server = new LocalGameServer();
        // The port is known only once the server has started, so this comes before the client's
        // options are built.
        int port = server.Start();
        var account = server.World.AccountFor("大厅窗口");
        // The player must exist before the client logs in, and the account name must equal
        // DevelopmentAccount below.
        server.World.TryCreatePlayer(account, "晓星", PlayerSex.Girl, 201, out var player);
        player!.Attr = new PlayerAttr { Level = 10, Exp = 420 };
        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore lobby", 1280, 720);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        // The steps call game code between frames; adopting the thread lets their awaits resume in
        // the frames.
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = ("127.0.0.1", port), DevelopmentAccount = "大厅窗口", LoginNotice = false });
        var road = new Road(runtime, input, raylib, outputFolder);
        const string Home = "Game/CanvasManager/PanelRoot/HomePanel(Clone)/";

        // Wait stands last in the condition, so it is reached only once the panel is open and the
        // button free.
        road.Then("home", () => road.Opened(E_UItype.Home) && road.Free(Home + "MainMenu/_Button_Hall") && road.Wait(30), () => road.Click(Home + "MainMenu/_Button_Hall"));
        road.Then("the lobby", () => road.Opened(E_UItype.LobbyRoom) && road.Free(Lobby + "Button_CreateRoom"), () =>
        {
            for (int i = 0; i < Rooms.Length; i++) server.Push(MessageID.S2CSyncLeisureRoomAdd, new S2CSyncLeisureRoomAdd { AllPages = 1, Room = Brief(i) });
        });
        // The text "1/2" shows that the pushed rooms reached the screen; a missing text node makes
        // the condition false instead of throwing.
        road.Then("seven rooms", () => road.Find(Lobby + "Room/Text_Page")?.GetComponent<Engine.Ui.Text>()?.Content == "1/2" && Player.Instance.LobbyDoll is not null && road.Wait(90),
            () => road.Shot("lobby_rooms.png").Click(Lobby + "Button_CreateRoom"));
        road.Then("the create dialog", () => road.Wait(20), () => road.Click(Lobby + "Dialog/CreateRoomDialog/_Button_RandomPsd"));
        road.Then("a drawn password", () => road.Wait(20), () => road.Shot("lobby_create.png").Click(Lobby + "Dialog/CreateRoomDialog/_Button_Close"));
        // RoomItem1 has to show the locked room, Rooms[1], because the next step works in the
        // password dialog.
        road.Then("the locked room", () => road.Wait(20), () => road.Click(Lobby + "Room/RoomItemsMask/RoomItems/RoomItem1"));
        // The click comes before the typing so that the field has the focus. The password is only
        // pictured: the next step closes the dialog.
        road.Then("the password dialog", () => road.Wait(30), () => road.Click(Lobby + "Dialog/SelectPasswordDialog/Image/InputField").Type("2468"));
        road.Then("a typed password", () => road.Wait(20), () => road.Shot("lobby_password.png").Click(Lobby + "Dialog/SelectPasswordDialog/Button_Close"));
        // Id 1004, the name and mode 1 agree with what Brief(3) gives.
        road.Then("an invitation", () => road.Wait(30), () => server.Push(MessageID.S2CInviteNotice,
            new S2CInviteNotice { PlayerId = 77, PlayerName = "苏雨晴", RoomId = 1004, RoomName = "一起来跳舞吧", GameMode = 1 }));
        road.Then("the invitation dialog", () => road.Wait(40), () => road.Shot("lobby_invitation.png").Click(Lobby + "Dialog/InvitationDialog/Button_Cancel"));
        // The pattern also holds when the manager or its mask is null, so only a mask that is
        // showing delays the click on the message box.
        road.Then("the refused answer", () => road.Wait(40) && UIManager.Instance?.WaitUIMask is not { WaitUIShow: true }, () => road.Click("Game/CanvasManager/PanelRoot/MessageBoxPanel(Clone)/Button_OK"));
        road.Then("a new room", () => road.Free(Lobby + "Button_CreateRoom"), () => road.Click(Lobby + "Button_CreateRoom"));
        road.Then("its creation", () => road.Free(Lobby + "Dialog/CreateRoomDialog/_Button_Create"), () => road.Click(Lobby + "Dialog/CreateRoomDialog/_Button_Create"));
        // The wait room's screen covers the room; the room itself is shown with the screens put aside.
        road.Then("the room scene", () => road.Opened(E_UItype.LobbyWaitRoom) && road.Find("LobbyWaitRoom") is not null && road.Wait(30),
            () => road.Find("Game/CanvasManager")!.SetActive(false));
        // The whole canvas is inactive by now, so a step that uses a panel has to come before this
        // one.
        road.Then("the room", () => road.Wait(5), () => road.Shot("lobby_room_scene.png"));

        bool done = road.Run(maxFrames: 8000);
        runtime.Shutdown();
        // A directory that is still in use is left behind without changing the result.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine("lobby shown");
        return 0;
    }
}
