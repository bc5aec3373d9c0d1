using Encore.Client.Battle;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Encore.Testing.Battle;
using Message;
using Dance = protocol.ProtocolPaopaoBatttle.SendCallback;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;
using HallRequests = protocol.ProtoclLobbyRoom.ReceiveRequest;
using WaitRoom = protocol.ProtoclLobbyWaitRoom.SendCallback;
using WaitRoomRequests = protocol.ProtoclLobbyWaitRoom.ReceiveRequest;

namespace Encore.EndToEnd.Tests.Rooms;

/// <summary>A whole room dance with two real clients in one process, a scripted player on each pressing every note on time.</summary>
public sealed class RoomDanceRoadTests
{
    private const string Battle = HeadlessClient.PanelRoot + "LobbyRoomInBattlePanel(Clone)";
    private const string Loading = HeadlessClient.PanelRoot + "LobbyLoadBattlePanel(Clone)";

    private static UIRhythmBattlePanel? Screen(HeadlessClient c) =>
        c.Read(() => UIManager.Instance?.PanelDic.GetValueOrDefault(E_UItype.LobbyRoomInBattle) as UIRhythmBattlePanel);

    /// <summary>Steps both clients a frame at a time, the scripted players pressing between frames, until the condition holds.</summary>
    private static void StepBoth(HeadlessClient a, HeadlessClient b, Func<bool> condition, string what, int maxFrames = 20_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            foreach (var c in new[] { a, b })
            {
                c.Do(() => RoomDancer.Press(Screen(c)));
                c.Rt.Step();
            }
        }
        Assert.Fail("timed out waiting for " + what);
    }

    [Fact]
    public async Task TwoPlayersDanceTogetherSeeEachOthersScoresTheResultsAndGoBackToTheWaitRoomWithTheirRecord()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Hall.DanceBeginTimeout = TimeSpan.FromSeconds(60);
        server.Start();
        foreach (var (account, name) in new[] { ("舞甲", "阿甲"), ("舞乙", "阿乙") })
            Assert.Equal(ERROR.Scuess, server.World.TryCreatePlayer(server.World.AccountFor(account), name, PlayerSex.Girl, 1, out _));
        using var a = new HeadlessClient(frameDelta: 1f / 30f, server);
        using var b = new HeadlessClient(frameDelta: 1f / 30f, server);
        await a.LoginUntil("舞甲", E_UItype.Home);
        await b.LoginUntil("舞乙", E_UItype.Home);
        long aId = a.Store.PlayerInfo.PlayerId, bId = b.Store.PlayerInfo.PlayerId;

        // A hosts, B joins and is ready, A starts; each client prepares its dance on the announcement.
        var created = new List<MessageID>();
        a.Do(() =>
        {
            Hall.LobbyRoomCallback = created.Add;
            HallRequests.C2S_CreateLeisureRoom("一起跳", 0, 1, 1);
        });
        await a.StepUntil(() => created.Count == 1, "the room made");
        int room = a.Read(() => Hall.CurrentSelectRoomID);
        b.Do(() => HallRequests.C2S_EnterLeisureRoom(room, 0));
        await b.StepUntil(() => b.Read(() => Hall.PlayerAvatarInfoList.Count) == 2, "b in the room");
        foreach (var c in new[] { a, b }) c.Do(() => Dance.OnBattleEvent += (id, _) => { if (id == MessageID.S2CSyncDanceMemberAvatar) _ = RoomDanceStart.Begin(); });
        b.Do(() => WaitRoomRequests.C2S_ChangeReadyState(new C2SChangeReadyState { State = 1 }));
        Assert.True(server.WaitFor(f => f.Any(x => x.Id == MessageID.C2SChangeReadyState)));
        await a.StepUntil(() => a.Read(() => Hall.PlayerAvatarInfoList.Any(m => m.Avatar.PlayerId == bId && m.State == 1)), "a sees b ready");
        a.Do(WaitRoomRequests.C2S_StartDance);

        // Both see the loading cards, then the battle.
        StepBoth(a, b, () => a.Opened.Contains(E_UItype.LobbyLoadBattle) && b.Opened.Contains(E_UItype.LobbyLoadBattle), "the loading screens");
        StepBoth(a, b, () => new[] { a, b }.All(c => c.Read(() => c.Driver.Find(Loading + "/PlayerCardItemParent").Children
            .Count(n => n.ActiveSelf && n.Find("Text_Slider")!.GetComponent<Engine.Ui.Text>()!.Content == "100")) == 2), "two full cards each");
        Assert.Equal(["阿甲", "阿乙"], a.Read(() => a.Driver.Find(Loading + "/PlayerCardItemParent").Children
            .Select(n => n.GetComponent<LobbyBattleLoadingPlayerCardItem>()!.mText_PlayerName!.Content).ToArray()));
        StepBoth(a, b, () => a.Opened.Contains(E_UItype.LobbyRoomInBattle) && b.Opened.Contains(E_UItype.LobbyRoomInBattle), "the battle screens");

        // Each sees the other's score rise.
        StepBoth(a, b, () => OtherScore(a, bId) > 0 && OtherScore(b, aId) > 0, "the other's score");

        // Both play to the end and see two cards in score order.
        StepBoth(a, b, () => new[] { a, b }.All(c => c.Read(() => Screen(c)?.Settlement is { IsOpen: true })), "the results", 10_000);
        foreach (var c in new[] { a, b })
        {
            var cards = c.Read(() => Screen(c)!.Settlement!.mSettlementtItems.Where(i => i.Node.ActiveSelf)
                .Select(i => (Name: i.mText_PlayerName!.Content, Score: int.Parse(i.mText_PlayerScore!.Content), Grade: i.mGrade_star!.Content)).ToList());
            Assert.Equal(2, cards.Count);
            Assert.True(cards[0].Score >= cards[1].Score);
            Assert.All(cards, card => Assert.Contains(card.Grade, new[] { "S", "A", "B", "C", "D" }));
        }
        var records = server.World.AccountFor("舞甲").Player!.DanceRecords;
        Assert.True(records[(23, 1)] > 0);

        // Back: 156, 157, and both are in the wait room again.
        foreach (var c in new[] { a, b })
        {
            await c.Press(Battle + "/Right/ButtonBack");
            await c.Press(HeadlessClient.BoxPath + "/Button_OK");
        }
        StepBoth(a, b, () => a.Opened.LastOrDefault() == E_UItype.LobbyWaitRoom && b.Opened.LastOrDefault() == E_UItype.LobbyWaitRoom, "the wait rooms");
        Assert.Contains(server.Received, f => f.Id == MessageID.C2SLeaveCalcDanceRoom);

        // The record comes back on asking.
        a.Do(WaitRoomRequests.C2S_GetLeisureHallMusicRecord);
        await a.StepUntil(() => a.Read(() => WaitRoom.MusicRecord.Records.Count) == 1, "the song records");
        Assert.Equal((HallMusicRecordKey.Of(23, 1), records[(23, 1)]), a.Read(() => (WaitRoom.MusicRecord.Records[0].MusicId, WaitRoom.MusicRecord.Records[0].ScoreRecored)));
    }

    private static int OtherScore(HeadlessClient c, long other) =>
        c.Read(() => Screen(c)?.m_DicPlayers_Score.GetValueOrDefault(other) ?? 0);
}
