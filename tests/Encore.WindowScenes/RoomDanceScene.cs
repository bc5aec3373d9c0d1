using Encore.Client.Battle;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;
using Encore.LocalServer;
using Encore.Testing;
using Encore.Testing.Battle;
using Google.Protobuf;
using Message;
using Dance = protocol.ProtocolPaopaoBatttle.SendCallback;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;

namespace Encore.WindowScenes;

/// <summary>
/// A room dance in the window: the real client makes a room, waits up to 120 s for a second member to be ready,
/// starts, dances with a scripted player pressing each note on its beat, presses back on the results and waits for
/// the wait room. Saves "roomdance_loading.png", "roomdance_dance.png", "roomdance_results.png" and
/// "roomdance_waitroom.png" at 1280×720; the last line is "room dance shown". Without a server it brings its own,
/// with a scripted member who dances beside the player.
/// </summary>
public static class RoomDanceScene
{
    private const string Root = "Game/CanvasManager/PanelRoot/";
    private const string Battle = Root + "LobbyRoomInBattlePanel(Clone)/";
    private const string Box = Root + "MessageBoxPanel(Clone)/";

    public static int Run(string[] args)
    {
        string outputFolder = args[0];
        string? serverArg = Option(args, "--server");
        string account = Option(args, "--account") ?? "舞池窗口";
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-roomdance").FullName;
        LocalGameServer? server = null;
        ScriptedMember? member = null;
        (string Host, int Port) address;
        if (serverArg is null)
        {
            server = new LocalGameServer();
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
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = address, DevelopmentAccount = account });
        var road = new Road(runtime, input, raylib, outputFolder);
        float waitedForMember = 0;

        road.Then("home", () => road.Opened(E_UItype.Home) && road.Wait(30), () =>
        {
            Dance.OnBattleEvent += (id, _) => { if (id == MessageID.S2CSyncDanceMemberAvatar) _ = RoomDanceStart.Begin(); };
            protocol.ProtoclLobbyRoom.ReceiveRequest.C2S_CreateLeisureRoom("星光舞池", 0, 1, 1);
        });
        road.Then("the room", () => Hall.CurrentSelectRoomID != 0, () => member?.Enter(Hall.CurrentSelectRoomID));
        road.Then("a ready member", () =>
        {
            waitedForMember += Engine.Loop.Time.DeltaTime;
            if (waitedForMember > 120f) throw new TimeoutException("no second member was ready within 120 s");
            long self = protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId;
            return Hall.PlayerAvatarInfoList.Any(m => m.Avatar.PlayerId != self && m.State == 1);
        }, protocol.ProtoclLobbyWaitRoom.ReceiveRequest.C2S_StartDance);
        road.Then("the loading cards", () => road.Opened(E_UItype.LobbyLoadBattle) && road.Find(Root + "LobbyLoadBattlePanel(Clone)/PlayerCardItemParent")?.Children
            .Count(c => c.ActiveSelf && c.Find("Text_Slider")?.GetComponent<Engine.Ui.Text>()?.Content == "100") >= 2, () => road.Shot("roomdance_loading.png"));
        road.Then("the dance", () => road.Opened(E_UItype.LobbyRoomInBattle) && Screen()?.GameTime > 32f && Screen()!.m_NodeList.Count > 0, () => road.Shot("roomdance_dance.png"));
        road.Then("the results", () => Screen()?.Settlement is { IsOpen: true } && road.Wait(60), () => road.Shot("roomdance_results.png").Click(Battle + "Right/ButtonBack"));
        road.Then("the leave box", () => road.Free(Box + "Button_OK") && road.Wait(20), () => road.Click(Box + "Button_OK"));
        road.Then("the wait room", () => road.Opened(E_UItype.LobbyWaitRoom) && road.Wait(60), () => road.Shot("roomdance_waitroom.png"));

        road.EachFrame = () =>
        {
            RoomDancer.Press(Screen());
            member?.Step(Engine.Loop.Time.DeltaTime, Screen());
        };
        bool done;
        try { done = road.Run(maxFrames: 30_000); }
        catch (TimeoutException e)
        {
            Console.Error.WriteLine(e.Message);
            done = false;
        }
        runtime.Shutdown();
        server?.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine("room dance shown");
        return 0;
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
    private sealed class ScriptedMember(LocalGameServer server, ServerPlayer player) : IHallClient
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
