using System.Numerics;
using BenchmarkDotNet.Attributes;
using Encore.Engine;
using Encore.LocalServer;
using Encore.Testing;
using Google.Protobuf;
using Message;
using WaitRoom = protocol.ProtoclLobbyWaitRoom.SendCallback;

namespace Encore.Bench;

/// <summary>
/// A full wait room beside the empty one, two whole headless clients of one local server in the same run, at 1/60 s:
/// the full room has eight members, the seven others walking in circles on the positions they send at 10 Hz (each
/// 55 read from its bytes by the client's handler, one member every sixth frame in turn), their dolls walking there
/// with plates and displays following; the empty room holds only its host, stepped only. The full room's frame is
/// stepped and drawn in a window, beside bare Raylib drawing the meshes and quads that frame sent to the GPU
/// (<see cref="WindowFrame"/>). Targets: at most 1.3 the bare frame, nothing allocated per steady frame (the
/// heartbeat, once a minute, aside). Needs a display (xvfb-run).
/// </summary>
[MemoryDiagnoser]
public class BenchmarkWaitRoomFrame
{
    private const float Frame = 1f / 60f;
    private const string Home = "Game/CanvasManager/PanelRoot/HomePanel(Clone)/";
    private const string Lobby = "Game/CanvasManager/PanelRoot/LobbyRoomPanel(Clone)/";
    private const int Others = 7, Points = 64;

    /// <summary>A member that only sits in the room; the server's answers to it go nowhere.</summary>
    private sealed class Peer(ServerPlayer player) : IHallClient
    {
        public ServerPlayer? Player { get; } = player;

        public void Send(MessageID id, IMessage? body, ushort errorId = 0) { }
    }

    private LocalGameServer _server = null!;
    private TestRuntime _empty = null!, _full = null!;
    private readonly long[] _peers = new long[Others];
    // Each member's walk: its 10 Hz points round a circle of its own, read from their bytes as the network would.
    private readonly byte[,][] _points = new byte[Others, Points][];
    private int _frame;

    [GlobalSetup]
    public void SetUp()
    {
        _server = new LocalGameServer();
        _server.Start();
        _empty = EnterOwnRoom("空房间", "独舞");
        _full = EnterOwnRoom("满房间", "主人");
        int room = _server.Hall.RoomIds[^1];
        for (int i = 0; i < Others; i++)
        {
            _server.World.TryCreatePlayer(_server.World.AccountFor("舞者" + i), "舞者" + i, i % 2 == 0 ? PlayerSex.Boy : PlayerSex.Girl, i % 2 == 0 ? 101 : 201, out var peer);
            _peers[i] = peer!.PlayerId;
            var enter = new C2SEnterLeisureRoom { RoomId = room };
            _server.Hall.Handle(new Peer(peer), new ServerFrame((ushort)MessageID.C2SEnterLeisureRoom, 0, new byte[8], enter.ToByteArray()));
        }
        StepUntil(_full, () => UIWaitRoomPanel.Instance is { } p && p.Dolls.Count == Others + 1 && p.PendingRoomEvents == 0, "the seven others' dolls");
        for (int i = 0; i < Others; i++)
            for (int k = 0; k < Points; k++)
            {
                // 64 points round 0.7 m: 7 cm apart at 10 Hz, a walk the other dolls keep up with (1 m/s, less the
                // frames in which they drop a point they have reached).
                float angle = k * MathF.Tau / Points, radius = 0.7f;
                var centre = new Vector2(-2.5f + 0.8f * i, 1.2f);
                var at = centre + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                var body = new S2CSyncPlayerPoint
                {
                    PlayerId = _peers[i],
                    Point = new PlayerPoint { X = (int)(at.X * 1000), Y = 0, Z = (int)(at.Y * 1000), F = (int)((angle * 180 / MathF.PI + 90) % 360 * 1000) },
                }.ToByteArray();
                _points[i, k] = body;
            }
        for (int i = 0; i < 600; i++) { FullFrame(); EmptyFrame(); }

        // This thread's bytes, which the diagnoser's figure mixes with the server's and the receive threads'.
        long full = Bytes(() => { for (int i = 0; i < 600; i++) FullFrame(); }) / 600;
        long empty = Bytes(() => { for (int i = 0; i < 600; i++) EmptyFrame(); }) / 600;
        _full.Runtime.MakeCurrent();
        long walking = UIWaitRoomPanel.Instance!.Dolls.Keys.Count(id => UIWaitRoomPanel.Instance.QueuedPoints(id) > 0);
        Console.WriteLine($"// full wait room frame: {full} B ({walking} dolls walking); empty wait room frame: {empty} B");
        _window = new WindowFrame(_full.Runtime, "wait room frame");
        for (int i = 0; i < 10; i++) FullWaitRoomEightWalking();
        _window.Capture();
        Console.WriteLine("// " + _window.Describe());
        Console.WriteLine($"// parity: {_window.Parity("WaitRoomFrame"):P1} of the pixels differ between the engine's frame and the bare one");
    }

    private WindowFrame _window = null!;

    private TestRuntime EnterOwnRoom(string account, string name)
    {
        _server.World.TryCreatePlayer(_server.World.AccountFor(account), name, PlayerSex.Girl, 201, out var player);
        player!.Attr = new PlayerAttr { Level = 10 };
        var rt = new TestRuntime(frameDelta: Frame);
        ClientHost.Start(rt.Runtime, new ClientOptions
        {
            BundleFolder = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content"),
            Server = ("127.0.0.1", _server.Port),
            DevelopmentAccount = account,
            LoginNotice = false,
        });
        var ui = new UiDriver(rt);
        Press(rt, ui, Home + "MainMenu/_Button_Hall");
        Press(rt, ui, Lobby + "Button_CreateRoom");
        rt.Step(30);
        Press(rt, ui, Lobby + "Dialog/CreateRoomDialog/_Button_Create");
        StepUntil(rt, () => UIWaitRoomPanel.Instance is { IsShow: true, Showing.IsCompleted: true } p && p.PendingRoomEvents == 0, "the room shown");
        return rt;
    }

    private static void Press(TestRuntime rt, UiDriver ui, string path)
    {
        StepUntil(rt, () => UIManager.Instance?.WaitUIMask is not { WaitUIShow: true } && Reachable(ui, path), path);
        rt.Runtime.MakeCurrent();
        ui.Click(path);
    }

    private static bool Reachable(UiDriver ui, string path)
    {
        try { return ui.IsReachable(path); }
        catch (InvalidOperationException) { return false; }
    }

    private static void StepUntil(TestRuntime rt, Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(90);
        while (true)
        {
            rt.Runtime.MakeCurrent();
            if (condition()) return;
            if (DateTime.UtcNow > until) throw new TimeoutException("the bench's set-up did not reach " + what);
            rt.Step();
        }
    }

    private static long Bytes(Action run)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private void FullFrame()
    {
        _full.Runtime.MakeCurrent();
        // Each member sends every sixth frame (10 Hz at 60 frames a second), the seven spread over the six frames.
        int point = _frame / 6 % Points;
        for (int member = _frame % 6; member < Others; member += 6)
            WaitRoom.S2C_SyncPlayerPoint(MessageID.S2CSyncPlayerPoint, new NetListener.NetFrame((ushort)MessageID.S2CSyncPlayerPoint, 0, default, _points[member, point]));
        _full.Runtime.Step();
        _frame++;
    }

    private void EmptyFrame()
    {
        _empty.Runtime.MakeCurrent();
        _empty.Runtime.Step();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _window.Dispose();
        _full.Dispose();
        _empty.Dispose();
        _server.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib() => _window.DrawBare();

    [Benchmark]
    public void EmptyWaitRoomStepped() => EmptyFrame();

    [Benchmark]
    public void FullWaitRoomEightWalking()
    {
        FullFrame();
        _window.DrawEngine();
    }
}

