using BenchmarkDotNet.Attributes;
using Encore.Client.Battle;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Testing.Battle;
using Google.Protobuf;
using Message;
using Dance = protocol.ProtocolPaopaoBatttle.SendCallback;

namespace Encore.Bench;

/// <summary>
/// A room battle frame on the room battle screen: four dancing dolls, 20 live notes (held holds) and, every third
/// frame at 1/60 s (20 a second), another dancer's score relay (65) read from its bytes by the client's handler,
/// stepped and drawn in a window, beside bare Raylib drawing the meshes and quads that frame sent to the GPU
/// (<see cref="WindowFrame"/>); the bare stage (the same stage, no battle, no screen), stepped only, is shown beside
/// them. Targets: at most 1.3 the bare frame, nothing allocated per steady frame. Needs a display (xvfb-run).
/// </summary>
[MemoryDiagnoser]
public class BenchmarkRoomBattleFrame
{
    private const float Frame = 1f / 60f;
    private const int Relays = 64;
    private readonly List<(Runtime Runtime, string Dir)> _runtimes = new();
    private Runtime _bare = null!;
    private BattleRehearsal _room = null!;
    private UIRhythmBattlePanel _panel = null!;
    // Rising scores of dancers 2 to 4 in their rank order, so a relay moves no one's place.
    private readonly byte[][] _relays = new byte[Relays][];
    private int _frame;

    [GlobalSetup]
    public void SetUp()
    {
        _bare = BenchmarkBattleFrame.NewRuntime(_runtimes, Frame);
        _bare.MakeCurrent();
        BattleStage.Build();

        _room = BattleHarness.Start(BenchmarkBattleFrame.NewRuntime(_runtimes, Frame), new BattlePlan(RoomBattleScreen.Holds(20), Dancers: 4, Stage: true), Frame);
        _panel = RoomBattleScreen.Show(_room, 4);
        for (int i = 0; i < Relays; i++)
        {
            var relay = new S2CSyncScore { PlayerId = 1001 + i % 3, Score = (3 - i % 3) * 1000 + i * 10 };
            _relays[i] = relay.ToByteArray();
        }
        while (_panel.m_NodeList.Count < 20 || _room.Music.Time < 3f) RoomFrame();
        for (int i = 0; i < 120; i++) { RoomFrame(); BareFrame(); }
        if (_panel.m_NodeList.Count != 20) throw new InvalidOperationException($"{_panel.m_NodeList.Count} notes are live, not 20");
        // This thread's bytes, which the diagnoser's figure mixes with the other threads' and the relay frames'.
        _room.Runtime.MakeCurrent();
        long frames = Bytes(() => { for (int i = 0; i < 300; i++) _room.Runtime.Step(); }) / 300;
        long relays = Bytes(() => { for (int i = 0; i < 300; i++) Dance.S2C_SyncScore(MessageID.S2CSyncScore, Relay(i % Relays)); }) / 300;
        long parse = Bytes(() => { for (int i = 0; i < 300; i++) S2CSyncScore.Parser.ParseFrom(_relays[i % Relays]); }) / 300;
        long rank = Bytes(() => { for (int i = 0; i < 300; i++) _panel.UpdatePlayerItemRank(); }) / 300;
        Console.WriteLine($"// room battle frame without relays: {frames} B; one 65 relay: {relays} B (parse {parse} B, ranking {rank} B)");
        _window = new WindowFrame(_room.Runtime, "room battle frame");
        for (int i = 0; i < 10; i++) RoomBattleWithRelays();
        _window.Capture();
        Console.WriteLine("// " + _window.Describe());
        Console.WriteLine($"// parity: {_window.Parity("RoomBattleFrame"):P1} of the pixels differ between the engine's frame and the bare one");
    }

    private WindowFrame _window = null!;

    // As the listener hands a relay to its handler: the body in place.
    private NetListener.NetFrame Relay(int i) => new((ushort)MessageID.S2CSyncScore, 0, default, _relays[i]);

    private static long Bytes(Action run)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private void RoomFrame()
    {
        var runtime = _room.Runtime;
        runtime.MakeCurrent();
        RoomDancer.Press(_panel);
        if (_frame % 3 == 0) Dance.S2C_SyncScore(MessageID.S2CSyncScore, Relay(_frame / 3 % Relays));
        runtime.Step();
        _frame++;
    }

    private void BareFrame()
    {
        _bare.MakeCurrent();
        _bare.Step();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _window.Dispose();
        BenchmarkBattleFrame.ShutDown(_runtimes);
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib() => _window.DrawBare();

    [Benchmark]
    public void BareStageStepped() => BareFrame();

    [Benchmark]
    public void RoomBattleWithRelays()
    {
        RoomFrame();
        _window.DrawEngine();
    }
}
