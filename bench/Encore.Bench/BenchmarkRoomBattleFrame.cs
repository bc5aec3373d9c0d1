using BenchmarkDotNet.Attributes;
using Encore.Client.Battle;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Testing.Battle;
using Google.Protobuf;
using Message;
using Dance = protocol.ProtocolPaopaoBatttle.SendCallback;

namespace Encore.Bench;

/// <summary>
/// A room battle frame on the room battle screen: four dancing dolls, 20 live notes (held holds) and, every third
/// frame at 1/60 s (20 a second), another dancer's score relay (65) read from its bytes by the client's handler,
/// beside the bare stage (the same stage, no battle, no screen) in the same run. Target: nothing allocated per
/// steady frame.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkRoomBattleFrame
{
    private const float Frame = 1f / 60f;
    private const int Relays = 64;
    private readonly List<(Runtime Runtime, string Dir)> _runtimes = new();
    private Runtime _bare = null!;
    private BattleHarness _room = null!;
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

        _room = BattleHarness.Start(BenchmarkBattleFrame.NewRuntime(_runtimes, Frame), new BattlePlan(BenchmarkBattleFrame.Holds(20), Dancers: 4, Stage: true), Frame);
        ShowRoomPanel();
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
    }

    // As the listener hands a relay to its handler: the body in place.
    private NetListener.NetFrame Relay(int i) => new((ushort)MessageID.S2CSyncScore, 0, default, _relays[i]);

    private static long Bytes(Action run)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // The harness's own screen goes; the room battle screen takes the battle, with the four dancers in its column.
    private void ShowRoomPanel()
    {
        var harness = _room.Screen;
        Node.DestroyImmediate(harness.Node);
        var kept = Dance.DanceMemberAvatar;
        kept.Avatars.Clear();
        kept.Pos.Clear();
        foreach (var m in BattleStage.Members(4))
        {
            kept.Avatars.Add(new PlayerAvatar { PlayerId = m.PlayerId, PlayerName = m.PlayerName });
            kept.Pos.Add(m.Pos);
        }
        var canvas = Node.Create("RoomCanvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>().SortingOrder = 10;
        var root = RoomBattleTemplates.BattlePanel(Theme.Default);
        root.SetParent(canvas, false);
        _panel = root.GetComponent<UIRhythmBattlePanel>()!;
        _panel.EnsureCreated();
        _panel.m_TouchNode = harness.m_TouchNode;
        _panel.m_TouchTips = harness.m_TouchTips;
        _panel.m_PaopaoEffect = harness.m_PaopaoEffect;
        // The harness has started the battle and set the dolls dancing already.
        _panel.Show();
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
    public void CleanUp() => BenchmarkBattleFrame.ShutDown(_runtimes);

    [Benchmark(Baseline = true)]
    public void BareStage() => BareFrame();

    [Benchmark]
    public void RoomBattleWithRelays() => RoomFrame();
}
