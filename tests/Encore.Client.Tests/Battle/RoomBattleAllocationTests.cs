using Encore.Testing;
using Encore.Testing.Battle;
using Google.Protobuf;
using Message;
using Dance = protocol.ProtocolPaopaoBatttle.SendCallback;

namespace Encore.Client.Tests.Battle;

public class RoomBattleAllocationTests
{
    [Fact]
    public void ABattleFrameOfFourDancersAndTwentyHeldNotesAllocatesNothing()
    {
        const float frame = 1f / 60f;
        using var rt = new TestRuntime(frameDelta: frame);
        var busy = BattleHarness.Start(rt.Runtime, new BattlePlan(RoomBattleScreen.Holds(20), Dancers: 4, Stage: true), frame);
        while (busy.Screen.Live.Count < 20 || busy.Music.Time < 3f) busy.Step();
        for (int i = 0; i < 120; i++) busy.Step();
        // Each window spans a hop of the stage camera (4 s).
        var windows = new List<long>();
        for (int w = 0; w < 3 && !windows.Contains(0); w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++) busy.Step();
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(20, busy.Screen.Live.Count);
        Assert.True(windows.Contains(0), $"allocated per 300 frames: {string.Join(", ", windows)}");
    }

    [Fact]
    public void UnderScoreRelaysTheColumnSettlesInItsSlotsAndAFrameAllocatesNothing()
    {
        const float frame = 1f / 60f;
        using var rt = new TestRuntime(frameDelta: frame);
        var room = BattleHarness.Start(rt.Runtime, new BattlePlan(RoomBattleScreen.Holds(20), Dancers: 4, Stage: true), frame);
        var panel = RoomBattleScreen.Show(room, 4);
        // The other three dancers' scores rise in their rank order, relayed every third frame (20 a second, faster
        // than an item slides) and read from their bytes as the listener hands them; the own holds move the own item.
        var relays = Enumerable.Range(0, 64)
            .Select(i => new S2CSyncScore { PlayerId = 1001 + i % 3, Score = (3 - i % 3) * 1000 + i * 10 }.ToByteArray()).ToArray();
        int n = 0;
        void Frame()
        {
            RoomDancer.Press(panel);
            if (n % 3 == 0)
                Dance.S2C_SyncScore(MessageID.S2CSyncScore, new NetListener.NetFrame((ushort)MessageID.S2CSyncScore, 0, default, relays[n / 3 % relays.Length]));
            rt.Runtime.Step();
            n++;
        }
        while (panel.m_NodeList.Count < 20 || room.Music.Time < 3f) Frame();
        for (int i = 0; i < 120; i++) Frame();

        // The default font is shared with tests running beside this one, whose new glyphs may cost a frame here;
        // a cost per frame or per relay shows in every window, and each window spans a hop of the stage camera (4 s).
        var windows = new List<long>();
        for (int w = 0; w < 3 && !windows.Contains(0); w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++) Frame();
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(20, panel.m_NodeList.Count);
        var items = panel.m_RhythmPlayerItem.Where(item => item is { Active: true }).Select(item => item!).ToList();
        Assert.Equal(4, items.Count);
        var ranked = items.OrderByDescending(item => panel.m_DicPlayers_Score[item.PlayerID]).ToList();
        Assert.Equal(Enumerable.Range(0, 4).Select(r => panel.ItemPos[r]), ranked.Select(item => item.Node.LocalPosition));
        var last = S2CSyncScore.Parser.ParseFrom(relays[(n - 1) / 3 % relays.Length]);
        Assert.Equal(last.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), items.Single(item => item.PlayerID == last.PlayerId).PlayerScore);
        Assert.True(windows.Contains(0), $"allocated per 300 frames: {string.Join(", ", windows)}");
    }
}
