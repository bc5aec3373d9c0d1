/*
 * Drives two headless clients against one in-process server to check how a locked room looks and
 * behaves from both sides: the host who makes it and the player who enters it by password or by
 * invitation. Each test logs both players in, opens their lobbies, lets one create the room
 * through its dialog, then follows the other in. Screen paths and input helpers come from
 * LobbyScreen, while the helpers here read a client's member list and wait for its room to finish
 * opening. News of one client's action reaches the other later, so a test steps the watching
 * client until the change shows before comparing lists.
 */
using Encore.LocalServer;
using Message;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;
using static Encore.EndToEnd.Tests.Rooms.LobbyScreen;

namespace Encore.EndToEnd.Tests.Rooms;

/// <summary>Two whole clients in one process sharing the local server's hall, each driven through its screens.</summary>
public sealed class RoomHallTests
{
    /// <summary>
    /// Hall is reached by type name though two clients run at once, so the list is read inside the
    /// Read of the client in question. ToList copies the values out there, and list order is kept
    /// because the assertions compare in sequence.
    /// </summary>
    private static List<(long Id, int Pos, bool Owner)> Members(Net.HeadlessClient c) =>
        c.Read(() => Hall.PlayerAvatarInfoList.Select(m => (m.Avatar.PlayerId, m.Pos, m.Owner)).ToList());

    /// <summary>
    /// The panel being opened last is not enough: the scene must also be loaded and the panel's
    /// Showing task completed, or the next press could land on a room still opening.
    /// </summary>
    private static Task InTheRoom(Net.HeadlessClient c) =>
        c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.LobbyWaitRoom
            && c.Read(() => c.Rt.Runtime.Scenes.GetSceneByName(LobbyWaitRoomRoad.SceneName) is not null && UIWaitRoomPanel.Instance is { Showing.IsCompleted: true }),
            "the room scene and the wait room");

    [Fact]
    public async Task OnePlayerMakesALockedRoomTheOtherSeesItLockedIsRefusedAWrongPasswordAndEntersWithTheRightOne()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        var a = await LogIn(server, "房甲", "阿甲");
        var b = await LogIn(server, "房乙", "阿乙");
        long aId, bId;
        using (a.Client)
        using (b.Client)
        {
            // The ids are kept outside the using block because they are compared again after both
            // clients are disposed.
            aId = a.Client.Store.PlayerInfo.PlayerId;
            bId = b.Client.Store.PlayerInfo.PlayerId;
            // b opens its lobby while no room exists, so the card awaited below has to arrive in a
            // lobby that is already open.
            await b.Open();
            Assert.Equal("0/0", b.PageText);

            await a.Open();
            await a.Client.Press(Root + "Button_CreateRoom");
            await a.TypeInto(Create + "_RoomNameInputField", "甲的房间");
            await a.TypeInto(Create + "_RoomPsdInputField", "2468");
            await a.Client.Press(Create + "_Button_Create");
            await InTheRoom(a.Client);
            Assert.True(a.Client.Player.SelfOwner);
            Assert.Equal([(aId, 0, true)], Members(a.Client));

            await b.Client.StepUntil(() => b.Shown.Count == 1, "b sees the room");
            Assert.True(b.Client.Read(() => b.Panel.RoomItems[0].RoomLock));
            // b's copy of the room carries the mask in place of 2468, so the lock is visible but
            // the password is not.
            Assert.Equal(("甲的房间", ServerHall.MaskedPassword), b.Client.Read(() => (Hall.RoomBriefInfoList[0].RoomName, Hall.RoomBriefInfoList[0].PassWorld)));

            await b.Client.Press(Item(0));
            await b.Settled(Password);
            await b.TypeInto(Password + "Image/InputField", "1357");
            await b.Client.Press(Password + "Button_OK");
            await b.Client.StepUntil(() => b.Client.BoxText == "房间密码错误", "the wrong password refused");
            b.Client.PressOk();
            await b.Settled(Password);
            await b.Client.Press(Item(0));
            await b.Settled(Password);
            await b.TypeInto(Password + "Image/InputField", "2468");
            await b.Client.Press(Password + "Button_OK");
            await InTheRoom(b.Client);
            // b being in the room does not mean a has heard of it yet, so a is stepped before the
            // two lists are compared.
            await a.Client.StepUntil(() => Members(a.Client).Count == 2, "a sees b");
            Assert.Equal([(aId, 0, true), (bId, 1, false)], Members(b.Client));
            Assert.Equal([(aId, 0, true), (bId, 1, false)], Members(a.Client));
            Assert.False(b.Client.Player.SelfOwner);
            // Any non-zero sex counts as 1, so the check is about seats taken: positions 0 and 1
            // of eight, whatever the characters' sex.
            Assert.Equal([1, 1, 0, 0, 0, 0, 0, 0], b.Client.Read(() => Hall.RoomBriefInfoList[0].Sexs.Select(s => s == 0 ? 0 : 1).ToArray()));

            await b.Client.Press(Net.HeadlessClient.PanelRoot + "LobbyWaitRoomPanel(Clone)/Button_Back");
            await a.Client.StepUntil(() => Members(a.Client).Count == 1, "a sees b leave");
            await b.Client.StepUntil(() => Members(b.Client).Count == 0 && b.Client.Opened.LastOrDefault() == E_UItype.LobbyRoom, "b back in the lobby");
            // The hall's list is refreshed by its own answer, which may come a few frames after the lobby opens.
            await b.Client.StepUntil(() => b.Client.Read(() => b.Panel.RoomItems[0].SeatShown(0) && !b.Panel.RoomItems[0].SeatShown(1)), "the hall shows b's seat empty");
            foreach (var c in new[] { a.Client, b.Client })
                Assert.DoesNotContain(c.Rt.Log, e => e.Message.Contains("2468") || e.Message.Contains("1357"));
        }

        // Both come back: a's closed connection left its room, which closed with it.
        var back = new List<long>();
        // One client at a time: each is disposed at the end of its pass, before the next account
        // logs in.
        foreach (var (account, name) in new[] { ("房甲", "阿甲"), ("房乙", "阿乙") })
        {
            var lobby = await LogIn(server, account, name);
            using var c = lobby.Client;
            back.Add(c.Store.PlayerInfo.PlayerId);
            await lobby.Open();
            Assert.Equal(("0/0", 0), (lobby.PageText, c.Read(() => Hall.RoomBriefInfoList.Count)));
        }
        // The same accounts get the same player ids back, in login order.
        Assert.Equal([aId, bId], back);
        Assert.Empty(server.Hall.RoomIds);
    }

    [Fact]
    public async Task AnInvitedPlayerAcceptsInItsLobbyAndComesIntoTheLockedRoomWithoutThePassword()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        var a = await LogIn(server, "邀甲", "阿甲");
        var b = await LogIn(server, "邀乙", "阿乙");
        using (a.Client)
        using (b.Client)
        {
            // b has to be in the lobby before the invitation goes out, since it is sent to a free
            // player of the hall.
            await b.Open();
            await a.Open();
            await a.Client.Press(Root + "Button_CreateRoom");
            await a.TypeInto(Create + "_RoomPsdInputField", "8642");
            await a.Client.Press(Create + "_Button_Create");
            await InTheRoom(a.Client);

            // The wait room's invitation list sends this request; the server names b among the hall's free players.
            a.Client.Do(() => protocol.ProtoclLobbyWaitRoom.ReceiveRequest.C2S_InviteToLeisureHall(
                new C2SInviteToLeisureHall { PlayerIds = { b.Client.Store.PlayerInfo.PlayerId } }));
            await b.Client.StepUntil(() => b.Free(Invitation + "Button_Ok"), "the invitation");
            await b.Settled(Invitation);
            Assert.Equal("阿甲邀请您进入大厅跳舞房间", b.Client.Read(() => b.Panel.InvitationDialog!.Message));
            await b.Client.Press(Invitation + "Button_Ok");
            await InTheRoom(b.Client);

            long aId = a.Client.Store.PlayerInfo.PlayerId, bId = b.Client.Store.PlayerInfo.PlayerId;
            await a.Client.StepUntil(() => Members(a.Client).Count == 2, "a sees b");
            Assert.Equal([(aId, 0, true), (bId, 1, false)], Members(b.Client));
            // The server's recorded frames hold no ordinary room entry request from either client,
            // so b came in through the invitation alone.
            Assert.DoesNotContain(server.Received, f => f.Id == MessageID.C2SEnterLeisureRoom);
            // b never typed 8642, so finding it in b's log would mean it had been sent to b.
            Assert.DoesNotContain(b.Client.Rt.Log, e => e.Message.Contains("8642"));
        }
    }
}
