using Encore.Client.Battle;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;
using Encore.LocalServer;
using Encore.Testing;
using Message;

namespace Encore.WindowScenes;

/// <summary>
/// The screens visited again and again in the window, as a player goes round them: from home into the hall, a room of
/// its own, a dance begun there, back out to the room list and home, where it stays for longer than the window keeps
/// what it does not draw. After each trip it prints "trip N: resident R, bytes B, released X" (the GPU textures and
/// meshes the window holds, about how much device memory they take, and how many it has given back so far, and the
/// managed heap in MiB as "heap H"); the last
/// line is "round trips: first R1, last RN".
/// </summary>
public static class DeviceRoundTripScene
{
    private const string Root = "Game/CanvasManager/PanelRoot/";
    private const string Home = Root + "HomePanel(Clone)/";
    private const string Lobby = Root + "LobbyRoomPanel(Clone)/";
    private const string Room = Root + "LobbyWaitRoomPanel(Clone)/";
    private const string Battle = Root + "LobbyRoomInBattlePanel(Clone)/";
    private const string Box = Root + "MessageBoxPanel(Clone)/";
    private const string Account = "绕圈窗口";

    public static int Run(string[] args)
    {
        int trips = args.Length > 1 && int.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 20;
        var dataDir = Directory.CreateTempSubdirectory("encore-roundtrip").FullName;
        using var server = new LocalGameServer();
        // The server's bounds on a dance run in real time, the scene's frames far slower on a loaded machine: a stage
        // that takes more than the server's half minute to load would have its dance given up before the screen is
        // up, and the screen would wait for a beginning that never comes.
        server.Hall.DanceGrace = TimeSpan.FromHours(2);
        server.Hall.DanceLoadTimeout = TimeSpan.FromHours(2);
        var address = ("127.0.0.1", server.Start());
        server.World.TryCreatePlayer(server.World.AccountFor(Account), "绕圈", PlayerSex.Girl, 201, out var player);
        player!.Attr = new PlayerAttr { Level = 10 };
        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore round trips", 1280, 720);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, LogToConsole = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = address, DevelopmentAccount = Account, LoginNotice = false });
        var road = new Road(runtime, input, raylib, args[0]);
        var resident = new List<int>();
        int homes = 0;
        for (int trip = 1; trip <= trips; trip++)
        {
            int t = trip;
            road.Then("home", () => road.OpenedCount(E_UItype.Home) > homes && road.Free(Home + "MainMenu/_Button_Hall") && road.Wait(30),
                () => road.Click(Home + "MainMenu/_Button_Hall"), 120);
            road.Then("the lobby", () => road.OpenedCount(E_UItype.LobbyRoom) >= 2 * t - 1 && road.Free(Lobby + "Button_CreateRoom") && road.Wait(30),
                () => road.Click(Lobby + "Button_CreateRoom"), 60);
            road.Then("the create dialog", () => road.Free(Lobby + "Dialog/CreateRoomDialog/_Button_Create") && road.Wait(30),
                () => road.Click(Lobby + "Dialog/CreateRoomDialog/_Button_Create"), 30);
            road.Then("the start", () => UIWaitRoomPanel.Instance is { IsShow: true, Showing.IsCompleted: true, PendingRoomEvents: 0 }
                && road.Find(Room + "Bottom/Button_GameStart") is { ActiveInHierarchy: true } && road.Free(Room + "Bottom/Button_Game") && road.Wait(30),
                () => road.Click(Room + "Bottom/Button_Game"), 60);
            road.Then("the dance", () => Screen() is { GamePaopao.BattleState: GameState.Play } && road.Wait(60) && road.Free(Battle + "Right/ButtonBack"),
                () => road.Click(Battle + "Right/ButtonBack"), 180);
            road.Then("the leave box", () => road.Free(Box + "Button_OK") && road.Wait(20), () => road.Click(Box + "Button_OK"), 30);
            road.Then("the room list", () => road.OpenedCount(E_UItype.LobbyRoom) >= 2 * t && road.Free(Lobby + "Button_Back") && road.Wait(30),
                () => road.Click(Lobby + "Button_Back"), 60);
            // Home again, for longer than the window keeps what it has stopped drawing.
            road.Then("home again", () => road.OpenedCount(E_UItype.Home) > homes + 1 && road.Wait(DeviceMemory.IdleFrames + DeviceMemory.IdleFrames / 4), () =>
            {
                homes++;
                resident.Add(DeviceMemory.Resident.Count);
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"trip {t}: resident {DeviceMemory.Resident.Count}, bytes {DeviceMemory.ResidentBytes()}, released {DeviceMemory.Resident.Released}, heap {GC.GetTotalMemory(false) / 1048576.0:F1}"));
            }, 600);
        }
        bool done = road.Run(maxFrames: trips * 20_000);
        runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done || resident.Count == 0) return 1;
        Console.WriteLine($"round trips: first {resident[0]}, last {resident[^1]}");
        return 0;
    }

    private static UIRhythmBattlePanel? Screen() =>
        UIManager.Instance?.PanelDic.GetValueOrDefault(E_UItype.LobbyRoomInBattle) as UIRhythmBattlePanel;
}
