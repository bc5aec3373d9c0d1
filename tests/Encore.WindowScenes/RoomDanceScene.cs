using Encore.Client.Battle;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;
using Encore.LocalServer;
using Encore.Testing;
using Encore.Testing.Battle;
using Google.Protobuf;
using Message;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;

namespace Encore.WindowScenes;

/// <summary>
/// A room dance in the window, driven through the screens as a player does. By default the real client makes a room
/// from the lobby, waits up to 120 s for a second member to be ready, presses the start, dances with a scripted
/// player pressing each note on its beat, presses back on the results and waits for the wait room: it saves
/// "roomdance_loading.png", "roomdance_dance.png", "roomdance_results.png" (the rewards' popup closed first),
/// "roomdance_waitroom.png" and, with its own server, "roomdance_lobby.png" (the hall once both have left) at 1280×720.
/// With "--join" it walks into the lobby's first room instead and presses ready (the same pictures, named
/// "roomdance_join_…"); with "--hall" it waits in the lobby until a room has danced and waits again, and saves
/// "roomdance_hall.png". The last line is "room dance shown"; a step that does not come in time ends the run with a
/// line naming it. Without a server it brings its own, with a scripted member who dances beside the player.
/// </summary>
public static class RoomDanceScene
{
    private const string Root = "Game/CanvasManager/PanelRoot/";
    private const string Home = Root + "HomePanel(Clone)/";
    private const string Lobby = Root + "LobbyRoomPanel(Clone)/";
    private const string Room = Root + "LobbyWaitRoomPanel(Clone)/";
    private const string Battle = Root + "LobbyRoomInBattlePanel(Clone)/";
    private const string Box = Root + "MessageBoxPanel(Clone)/";
    private const string Popup = "Game/CanvasMsg/GeneralRewardPanel(Clone)/";

    public static int Run(string[] args)
    {
        string outputFolder = args[0];
        string? serverArg = Option(args, "--server");
        bool join = args.Contains("--join"), hall = args.Contains("--hall");
        string account = Option(args, "--account") ?? (join ? "舞池舞伴" : hall ? "舞池看客" : "舞池窗口");
        string prefix = join ? "roomdance_join_" : "roomdance_";
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-roomdance").FullName;
        LocalGameServer? server = null;
        ScriptedMember? member = null;
        (string Host, int Port) address;
        if (serverArg is null)
        {
            // The scene's frames step the game by 1/60 s however long they take to draw; the server's bound on the
            // dance runs in real time, so it is given room enough for a window far slower than real time (on a machine
            // under full load a few frames a second: a song's third takes many minutes, and the scene's own progress
            // bounds are what end a scene that is stuck).
            server = new LocalGameServer();
            server.Hall.DanceGrace = TimeSpan.FromHours(2);
            address = ("127.0.0.1", server.Start());
            server.World.TryCreatePlayer(server.World.AccountFor(account), "晓星", PlayerSex.Girl, 201, out _);
            server.World.TryCreatePlayer(server.World.AccountFor("舞伴"), "苏雨晴", PlayerSex.Girl, 201, out var partner);
            member = new ScriptedMember(server, partner!);
        }
        else
        {
            int colon = serverArg.LastIndexOf(':');
            address = (serverArg[..colon], int.Parse(serverArg[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        }
        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore room dance", 1280, 720);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = address, DevelopmentAccount = account, LoginNotice = false });
        var road = new Road(runtime, input, raylib, outputFolder);

        road.Then("home", () => road.Opened(E_UItype.Home) && road.Free(Home + "MainMenu/_Button_Hall") && road.Wait(30),
            () => road.Click(Home + "MainMenu/_Button_Hall"), 120);
        if (hall) WatchTheHall(road);
        else
        {
            if (join)
                road.Then("a room in the lobby", () => road.Opened(E_UItype.LobbyRoom) && road.Free(Lobby + "Room/RoomItemsMask/RoomItems/RoomItem0") && road.Wait(30),
                    () => road.Click(Lobby + "Room/RoomItemsMask/RoomItems/RoomItem0"), 120);
            else
            {
                road.Then("the lobby", () => road.Opened(E_UItype.LobbyRoom) && road.Free(Lobby + "Button_CreateRoom") && road.Wait(30),
                    () => road.Click(Lobby + "Button_CreateRoom"), 60);
                road.Then("the create dialog", () => road.Free(Lobby + "Dialog/CreateRoomDialog/_Button_Create") && road.Wait(30),
                    () => road.Click(Lobby + "Dialog/CreateRoomDialog/_Button_Create"), 30);
            }
            road.Then("the wait room", () => WaitRoom() is { Showing.IsCompleted: true, PendingRoomEvents: 0 } && road.Wait(30), () =>
            {
                member?.Enter(Hall.CurrentSelectRoomID);
                if (join) road.Click(Room + "Bottom/Button_Game");
            }, 60);
            if (!join)
                road.Then("a ready member and the start", () => road.Find(Room + "Bottom/Button_GameStart") is { ActiveInHierarchy: true } && road.Free(Room + "Bottom/Button_Game") && OtherReady(),
                    () => road.Click(Room + "Bottom/Button_Game"), 120);
            road.Then("the loading cards", () => road.Opened(E_UItype.LobbyLoadBattle) && road.Find(Root + "LobbyLoadBattlePanel(Clone)/PlayerCardItemParent")?.Children
                .Count(c => c.ActiveSelf && c.Find("Text_Slider")?.GetComponent<Engine.Ui.Text>()?.Content == "100") >= 2, () => road.Shot(prefix + "loading.png"), 60);
            // A third of the song in, whatever its length.
            road.Then("the dance", () => road.Opened(E_UItype.LobbyRoomInBattle) && SongShare() >= 0.35f && Screen()!.m_NodeList.Count > 0,
                () => road.Shot(prefix + "dance.png"), 180);
            // The dance's rewards come in a popup over the results: it is closed first, as a player would, so the
            // results are seen whole and the back press reaches the results' own button.
            road.Then("the results", () => Screen()?.Settlement is { IsOpen: true } && road.Wait(60), () =>
            {
                if (RewardView() is { } view) road.Click(Popup + view + "/_Button_Close");
            }, 240);
            road.Then("the results uncovered", () => RewardView() is null && road.Free(Battle + "Right/ButtonBack") && road.Wait(40),
                () => road.Shot(prefix + "results.png").Click(Battle + "Right/ButtonBack"), 60);
            road.Then("the leave box", () => road.Free(Box + "Button_OK") && road.Wait(20), () => road.Click(Box + "Button_OK"), 30);
            road.Then("the wait room again", () => road.Opened(E_UItype.LobbyWaitRoom) && WaitRoom() is { Showing.IsCompleted: true } && road.Wait(60),
                () => road.Shot(prefix + "waitroom.png"), 60);
            // The other member goes back too; the room is left for the hall to see it waiting.
            road.Then("the others back", () => road.Wait(join ? 240 : 120), () =>
            {
                member?.Leave();
                road.Click(Room + "Button_Back");
            }, 30);
            road.Then("the lobby again", () => Opened(road, E_UItype.LobbyRoom, 2) && road.Wait(60), () =>
            {
                // With the scene's own member gone too, the hall it left is empty.
                if (member is not null) road.Shot("roomdance_lobby.png");
            }, 60);
            road.Then("the last shot", () => road.Wait(10), () => { });
        }

        road.EachFrame = () =>
        {
            RoomDancer.Press(Screen());
            member?.Step(Engine.Loop.Time.DeltaTime, Screen());
        };
        bool done = road.Run(maxFrames: 60_000);
        runtime.Shutdown();
        server?.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine("room dance shown");
        return 0;
    }

    /// <summary>The hall: a room comes, dances and waits again (its dancing sign off), and the lobby shows it so.</summary>
    private static void WatchTheHall(Road road)
    {
        bool sawDancing = false;
        road.Then("a dancing room", () => road.Opened(E_UItype.LobbyRoom) && (sawDancing = Hall.RoomBriefInfoList.Any(r => r.State == 1)), () => { }, 300);
        road.Then("the room waiting again", () => sawDancing && Hall.RoomBriefInfoList.Count > 0 && Hall.RoomBriefInfoList.All(r => r.State == 0) && road.Wait(60),
            () => road.Shot("roomdance_hall.png"), 400);
    }

    /// <summary>The reward popup's open view, or null while none is up.</summary>
    private static string? RewardView() => GeneralRewardPanel.Instance is { } p ? p.OpenViews.FirstOrDefault() : null;

    private static bool Opened(Road road, E_UItype type, int times) => road.OpenedCount(type) >= times;

    /// <summary>How far the dance screen is through its song, 0 to 1.</summary>
    private static float SongShare() =>
        Screen() is { GamePaopao.DanceAudioSource.Clip.Length: > 0 } screen ? screen.GameTime / screen.GamePaopao!.DanceAudioSource!.Clip!.Length : 0f;

    private static UIWaitRoomPanel? WaitRoom() => UIWaitRoomPanel.Instance is { IsShow: true } p ? p : null;

    private static bool OtherReady()
    {
        long self = protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId;
        return Hall.PlayerAvatarInfoList.Any(m => m.Avatar.PlayerId != self && m.Pos < 4 && m.State == 1);
    }

    private static UIRhythmBattlePanel? Screen() =>
        UIManager.Instance?.PanelDic.GetValueOrDefault(E_UItype.LobbyRoomInBattle) as UIRhythmBattlePanel;

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// A second room member played by the scene itself, straight on the server's hall: it joins, gets ready, loads,
    /// scores a steady run of notes while the player dances, ends with the player and goes back to the wait room.
    /// </summary>
    internal sealed class ScriptedMember(LocalGameServer server, ServerPlayer player) : IHallClient
    {
        private readonly Queue<MessageID> _inbox = new();
        private bool _dancing, _ended;
        private float _sinceNote;
        private int _notes;

        public ServerPlayer? Player => player;

        public void Send(MessageID id, IMessage? body, ushort errorId = 0)
        {
            lock (_inbox) _inbox.Enqueue(id);
        }

        private void Request(MessageID id, IMessage body) =>
            server.Hall.Handle(this, new ServerFrame((ushort)id, 0, new byte[8], body.ToByteArray()));

        public void Enter(int room)
        {
            Request(MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = room });
            Request(MessageID.C2SChangeReadyState, new C2SChangeReadyState { State = 1 });
        }

        public void Leave() => Request(MessageID.C2SLeaveLeisureRoom, new C2SLeaveLeisureRoom());

        public void Step(float dt, UIRhythmBattlePanel? screen)
        {
            while (true)
            {
                MessageID id;
                lock (_inbox)
                {
                    if (_inbox.Count == 0) break;
                    id = _inbox.Dequeue();
                }
                switch (id)
                {
                    case MessageID.S2CSyncDanceMemberAvatar: Request(MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 }); break;
                    case MessageID.S2CDanceBegin: _dancing = true; break;
                    case MessageID.S2CLeisureRoomDanceResult: Request(MessageID.C2SLeaveCalcDanceRoom, new C2SLeaveCalcDanceRoom()); break;
                }
            }
            if (!_dancing || _ended) return;
            _sinceNote += dt;
            if (_sinceNote >= 0.55f)
            {
                _sinceNote = 0;
                _notes++;
                Request(MessageID.C2SSyncScore, new C2SSyncScore { Scores = { _notes % 7 == 0 ? 96 : 150 }, Grades = { _notes % 7 == 0 ? 3 : 4 } });
            }
            // It ends with the player, whose screen ends the dance at the music's end.
            if (screen?.GamePaopao is { BattleState: GameState.Stop or GameState.Sttlement } && screen.GameTime > 10f)
            {
                _ended = true;
                Request(MessageID.C2SDanceEnd, new C2SDanceEnd());
            }
        }
    }
}
