using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Message;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;
using Requests = protocol.ProtoclLobbyRoom.ReceiveRequest;

namespace Encore.EndToEnd.Tests.Rooms;

/// <summary>Two whole clients in one process sharing the local server's hall.</summary>
public sealed class RoomHallTests
{
    private static List<(long Id, int Pos, bool Owner)> Members(HeadlessClient c) =>
        c.Read(() => Hall.PlayerAvatarInfoList.Select(m => (m.Avatar.PlayerId, m.Pos, m.Owner)).ToList());

    [Fact]
    public async Task OnePlayerMakesALockedRoomTheOtherSeesItMaskedIsRefusedAWrongPasswordAndEntersWithTheRightOne()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        foreach (var (account, name) in new[] { ("房甲", "阿甲"), ("房乙", "阿乙") })
            Assert.Equal(ERROR.Scuess, server.World.TryCreatePlayer(server.World.AccountFor(account), name, PlayerSex.Girl, 1, out _));
        using var a = new HeadlessClient(frameDelta: 0.5f, server);
        using var b = new HeadlessClient(frameDelta: 0.5f, server);
        await a.LoginUntil("房甲", E_UItype.Home);
        await b.LoginUntil("房乙", E_UItype.Home);
        long aId = a.Store.PlayerInfo.PlayerId, bId = b.Store.PlayerInfo.PlayerId;

        var listed = new List<MessageID>();
        b.Do(() =>
        {
            Hall.LobbyRoomCallback = listed.Add;
            Requests.C2S_GetLeisureRoomList();
        });
        await b.StepUntil(() => listed.Count == 1, "b in the hall");
        var created = new List<MessageID>();
        a.Do(() =>
        {
            Hall.LobbyRoomCallback = created.Add;
            Requests.C2S_CreateLeisureRoom("甲的房间", 2468, 1, 1);
        });
        await a.StepUntil(() => created.Count == 1, "the room made");
        Assert.True(a.Player.SelfOwner);
        Assert.Equal([(aId, 0, true)], Members(a));

        await b.StepUntil(() => b.Read(() => Hall.RoomBriefInfoList.Count) == 1, "b sees the room");
        var seen = b.Read(() => Hall.RoomBriefInfoList[0]);
        Assert.Equal(("甲的房间", ServerHall.MaskedPassword), (seen.RoomName, seen.PassWorld));

        b.Do(() => Requests.C2S_EnterLeisureRoom(seen.RoomId, 1357));
        await b.StepUntil(() => server.Received.Any(f => f.Id == MessageID.C2SEnterLeisureRoom), "the wrong password sent");
        b.Do(() => Requests.C2S_EnterLeisureRoom(seen.RoomId, 2468));
        await b.StepUntil(() => Members(b).Count == 2, "b in the room");
        await a.StepUntil(() => Members(a).Count == 2, "a sees b");
        Assert.Equal([(aId, 0, true), (bId, 1, false)], Members(b));
        Assert.Equal([(aId, 0, true), (bId, 1, false)], Members(a));
        Assert.False(b.Player.SelfOwner);
        Assert.Equal([1, 1, 0, 0, 0, 0, 0, 0], b.Read(() => Hall.RoomBriefInfoList[0].Sexs.Select(s => s == 0 ? 0 : 1).ToArray()));

        b.Do(Requests.C2S_LeaveLeisureRoom);
        await a.StepUntil(() => Members(a).Count == 1, "a sees b leave");
        await b.StepUntil(() => Members(b).Count == 0, "b out");
        Assert.DoesNotContain(a.Rt.Log.Concat(b.Rt.Log), e => e.Message.Contains("2468"));
    }
}
