/*
 * Drives the real client through a window with scripted clicks and saves pictures of the wait room
 * as it goes. Run prepares a server and a client, then queues the whole journey as steps on a
 * Road, and nothing is clicked until road.Run starts stepping frames. Each step pairs a condition,
 * polled once per frame while no scripted input is queued, with an action that queues the next
 * input. The exit code is 0 only when the steps finish with at least two members seen.
 */
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;
using Encore.LocalServer;
using Encore.Testing;
using Google.Protobuf;
using Message;

namespace Encore.WindowScenes;

/// <summary>
/// The wait room in the window: the player logs in, goes from home to the lobby, creates an open room and waits (up
/// to 120 s) for a second member; then walks the doll with the stick for 3 s and opens the song settings and the
/// room settings. Saves "waitroom_room.png" (both dolls on their seats), "waitroom_walk.png" (mid-walk),
/// "waitroom_music.png" and "waitroom_settings.png" at 1280×720; the last line is "wait room shown". Without
/// <c>--server</c> it starts the local server and brings in a scripted second member itself.
/// </summary>
public static class WaitRoomScene
{
    private const string Lobby = "Game/CanvasManager/PanelRoot/LobbyRoomPanel(Clone)/";
    private const string Room = "Game/CanvasManager/PanelRoot/LobbyWaitRoomPanel(Clone)/";
    private const string Home = "Game/CanvasManager/PanelRoot/HomePanel(Clone)/";

    /// <summary>The scripted second member: a hall client of the local server that only listens.</summary>
    private sealed class Peer(ServerPlayer player) : IHallClient
    {
        public ServerPlayer? Player { get; } = player;

        /// <summary>
        /// Whatever the hall sends to this member is dropped, so its part is played only by the
        /// messages Run hands to the hall.
        /// </summary>
        public void Send(MessageID id, IMessage? body, ushort errorId = 0) { }
    }

    public static int Run(string outputFolder, string[] options)
    {
        string? serverArg = Option(options, "--server");
        string account = Option(options, "--account") ?? "等待房窗口";
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-waitroom").FullName;
        LocalGameServer? local = null;
        (string Host, int Port) server;
        if (serverArg is null)
        {
            local = new LocalGameServer();
            server = ("127.0.0.1", local.Start());
            // The player is made under the same account name the client is given below, before the
            // client starts.
            local.World.TryCreatePlayer(local.World.AccountFor(account), "晓星", PlayerSex.Girl, 201, out var player);
            player!.Attr = new PlayerAttr { Level = 10, Exp = 420 };
            player.TitleId = 2;
        }
        else
        {
            // Splitting at the last colon keeps a host that itself contains colons whole;
            // "host:7000" gives "host" and 7000. An argument with no colon throws.
            int colon = serverArg.LastIndexOf(':');
            server = (serverArg[..colon], int.Parse(serverArg[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        }
        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore wait room", 1280, 720);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = server, DevelopmentAccount = account, LoginNotice = false });
        var road = new Road(runtime, input, raylib, outputFolder);
        // A panel that exists but is hidden counts as null, so conditions built on this stay false
        // until it is shown.
        UIWaitRoomPanel? Panel() => UIWaitRoomPanel.Instance is { } p && p.IsShow ? p : null;
        int members = 0;

        // Wait comes last because its count starts when it is first called: the 30 frames (half a
        // second at 60 a second) begin once the screen is open and the button is free.
        road.Then("home", () => road.Opened(E_UItype.Home) && road.Free(Home + "MainMenu/_Button_Hall") && road.Wait(30), () => road.Click(Home + "MainMenu/_Button_Hall"));
        road.Then("the lobby", () => road.Opened(E_UItype.LobbyRoom) && road.Free(Lobby + "Button_CreateRoom") && road.Wait(30), () => road.Click(Lobby + "Button_CreateRoom"));
        road.Then("the create dialog", () => road.Wait(30), () => road.Click(Lobby + "Dialog/CreateRoomDialog/_Button_Create"));
        road.Then("the wait room", () => Panel() is { Showing.IsCompleted: true } && road.Wait(30), () =>
        {
            // With an outside server, the second member has to come from elsewhere.
            if (local is null) return;
            local.World.TryCreatePlayer(local.World.AccountFor("舞伴"), "苏雨晴", PlayerSex.Boy, 101, out var peer);
            peer!.TitleId = 1;
            // The room id is read inside the action, after the create click has led to a shown
            // panel, and is simply the first the hall lists.
            var frame = new C2SEnterLeisureRoom { RoomId = local.Hall.RoomIds[0] };
            var member = new Peer(peer!);
            local.Hall.Handle(member, new ServerFrame((ushort)MessageID.C2SEnterLeisureRoom, 0, new byte[8], frame.ToByteArray()));
            // The second member gets ready, so its seat and plate show the ready mark.
            var ready = new C2SChangeReadyState { State = 1 };
            local.Hall.Handle(member, new ServerFrame((ushort)MessageID.C2SChangeReadyState, 0, new byte[8], ready.ToByteArray()));
        });
        // Both waits share one start frame, so the 120 settling frames count from this step's
        // first look, not from the member's arrival. The limit is 120 * 60 = 7200 frames, two
        // minutes of game time.
        road.Then("a second member", () => (members = Panel()?.Dolls.Count ?? 0) >= 2 && Panel()!.PendingRoomEvents == 0 && road.Wait(120)
            || road.Wait(120 * 60) && Fail("no second member came in 120 s"), () =>
        {
            road.Shot("waitroom_room.png");
            var stick = road.ScreenPointOf("LobbyWaitRoom/JoystickCanvas/Joystick");
            input.PressAndMove(stick, stick + new Vector2(60, -50), 10);
            // Idle frames repeat the button state PressAndMove left, so the stick stays held. The
            // next step is not looked at until these frames are used up, which puts its picture
            // mid-walk.
            input.Idle(80);
        });
        road.Then("mid-walk", () => true, () =>
        {
            road.Shot("waitroom_walk.png");
            input.Idle(90);
            // The stick is down for about 1 + 10 + 80 + 2 + 90 = 183 frames, roughly 3 s, the 2
            // being those Shot queues.
            input.Release();
        });
        road.Then("the walk's end", () => road.Wait(30), () => road.Click(Room + "Top/ButtonPointer_MusicSet"));
        // Shot queues two idle frames ahead of the click, so the panel is not closed before the
        // picture is requested and given frames to be taken.
        road.Then("the song settings", () => road.Wait(90), () => road.Shot("waitroom_music.png").Click(Room + "WaitRoomSetting/MusicSet/Button_Close"));
        road.Then("the settings button", () => road.Wait(40), () => road.Click(Room + "Top/ButtonPointer_EditorRoomName"));
        road.Then("the room settings", () => road.Wait(40), () => road.Shot("waitroom_settings.png"));
        // An empty action: the step only keeps frames running after the last screenshot request.
        road.Then("the last shot", () => road.Wait(10), () => { });

        bool done = road.Run(maxFrames: 20000);
        runtime.Shutdown();
        local?.Dispose();
        // Deleted last, after client and server have stopped; a file still in use does not change
        // the result.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done || members < 2) return 1;
        Console.WriteLine("wait room shown");
        return 0;
    }

    private static bool Fail(string why)
    {
        // Returns bool only to fit in a step's condition, since Exit ends the process first.
        Console.Error.WriteLine(why);
        Environment.Exit(1);
        return false;
    }

    private static string? Option(string[] options, string name)
    {
        // A name standing last, with no value after it, gives null just like a missing one.
        int at = Array.IndexOf(options, name);
        return at >= 0 && at + 1 < options.Length ? options[at + 1] : null;
    }
}
