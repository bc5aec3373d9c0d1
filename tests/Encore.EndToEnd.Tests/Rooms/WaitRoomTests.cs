/*
 * Plays one long visit to a wait room with two headless clients joined to one in-process server.
 * Presses on one client change the room, and StepUntil runs the other until its own screen shows
 * the change. The stages build on each other: the seat locked early stays locked in every later
 * seat string, and the password set by the host is the one the guest needs after being put out.
 * Seats turns the eight seats into one line so that a whole room state is compared at once.
 */
using System.Numerics;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Message;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;

namespace Encore.EndToEnd.Tests.Rooms;

/// <summary>Two whole clients in one wait room, driven through their screens against the local server.</summary>
public sealed class WaitRoomTests
{
    private const string Root = HeadlessClient.PanelRoot;
    private const string Home = Root + "HomePanel(Clone)/";
    private const string Lobby = Root + "LobbyRoomPanel(Clone)/";
    private const string Room = Root + "LobbyWaitRoomPanel(Clone)/";
    private const string Stick = "LobbyWaitRoom/JoystickCanvas/Joystick";

    /// <summary>
    /// Null while the panel is missing or hidden. Instance is static although two clients share the
    /// process, so it has to be read inside the Read of the client that is meant.
    /// </summary>
    private static UIWaitRoomPanel? Panel(HeadlessClient c) => c.Read(static () => UIWaitRoomPanel.Instance is { IsShow: true } p ? p : null);

    private static async Task InRoom(HeadlessClient c)
    {
        // A finished opening is not enough: room events still queued could change seats and dolls
        // after the caller has looked, so the queue must be empty as well.
        await c.StepUntil(() => Panel(c) is { Showing.IsCompleted: true } p && c.Read(() => p.PendingRoomEvents) == 0, "in the wait room");
    }

    private static async Task ToLobby(HeadlessClient c)
    {
        await c.Press(Home + "MainMenu/_Button_Hall");
        // Opened keeps earlier openings, so this wait only proves a first visit. Later returns to
        // the lobby count the openings instead.
        await c.StepUntil(() => c.Opened.Contains(E_UItype.LobbyRoom), "the lobby");
    }

    /// <summary>What a seat shows: "-" empty, "#" locked, else the name with "*" for the crown and "+" for the ready mark.</summary>
    private static string Seats(HeadlessClient c) => c.Read(() =>
    {
        // Seats 0 to 3 are the dance seats and 4 to 7 the watch seats. The lock is tested first,
        // so a locked seat reads "#" whatever else it reports. "阿甲* 阿乙+ # - - - - -" is a host on
        // seat 0, a ready guest on seat 1 and a locked seat 2.
        var p = UIWaitRoomPanel.Instance!;
        return string.Join(" ", Enumerable.Range(0, 8).Select(i => p.Seat(i) is var s && s.LockItem ? "#" : !s.HasPlayer ? "-"
            : s.PlayerName + (s.Owner ? "*" : "") + (s.IsReady ? "+" : "")));
    });

    private static bool Active(HeadlessClient c, string path) => c.Read(() => c.Driver.Find(Room + path).ActiveInHierarchy);

    [Fact]
    public async Task TwoPlayersMeetInARoomTheHostRulesItTheGuestWalksInAgainAfterAKickAndTheRoomPassesToTheGuest()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        // Both players are made before any login, the host first. Their ids are compared in
        // ascending order further down, which relies on this order of creation.
        server.World.TryCreatePlayer(server.World.AccountFor("房甲"), "阿甲", PlayerSex.Girl, 201, out var pa);
        server.World.TryCreatePlayer(server.World.AccountFor("房乙"), "阿乙", PlayerSex.Boy, 101, out var pb);
        pa!.Attr = new PlayerAttr { Level = 10 };
        pb!.Attr = new PlayerAttr { Level = 10 };
        // At 1/30 s a frame, Step(30) is one second and a stick held for 90 frames is a
        // three-second walk; the frame counts below depend on this delta.
        using var a = new HeadlessClient(frameDelta: 1f / 30f, server);
        using var b = new HeadlessClient(frameDelta: 1f / 30f, server);
        await a.LoginUntil("房甲", E_UItype.Home);
        await b.LoginUntil("房乙", E_UItype.Home);
        long aId = pa.PlayerId, bId = pb.PlayerId;

        // A makes an open room from the lobby; B enters it from the lobby's first room card.
        await ToLobby(a);
        await a.Press(Lobby + "Button_CreateRoom");
        a.Rt.Step(30); // the dialog grows open
        await a.Press(Lobby + "Dialog/CreateRoomDialog/_Button_Create");
        await InRoom(a);
        await ToLobby(b);
        await b.Press(Lobby + "Room/RoomItemsMask/RoomItems/RoomItem0");
        await InRoom(b);
        // The host learns of the guest from the server, so its seats and dolls are waited for; the
        // guest has already drained its room events in InRoom and can be checked at once.
        await a.StepUntil(() => Seats(a) == "阿甲* 阿乙 - - - - - -" && Panel(a)!.Dolls.Count == 2, "a sees b seated");
        Assert.Equal("阿甲* 阿乙 - - - - - -", Seats(b));
        foreach (var c in new[] { a, b })
        {
            Assert.Equal([aId, bId], c.Read(() => Panel(c)!.Dolls.Keys.Order().ToArray()));
            Assert.All(c.Read(() => Panel(c)!.Dolls.Values.Select(d => d.CharacterObject!).ToList()), d => Assert.Equal("Player", d.Tag));
            Assert.Equal(("阿乙", EPlayerState.eJoin), c.Read(() => (Panel(c)!.PlateOf(bId)!.Name, Panel(c)!.PlateOf(bId)!.State)));
        }

        // B gets ready: A is offered the start.
        a.Rt.Step(4); // the host's readiness test runs every 0.1 s
        // Four frames are about 0.13 s, so the readiness test has had its turn and a hidden button
        // is its result, not merely its starting state.
        Assert.False(Active(a, "Bottom/Button_GameStart"));
        await b.Press(Room + "Bottom/Button_Game");
        await a.StepUntil(() => Active(a, "Bottom/Button_GameStart"), "a offered the start");
        await b.StepUntil(() => Seats(b) == "阿甲* 阿乙+ - - - - - -", "b's ready mark");

        // A locks the third dance seat and renames the room with a password; B sees both.
        await a.Press(Room + "LeftTop/JoinBattle/LeftPlayItem2/_Image_IconBG");
        a.Rt.Step(10); // the pop-up grows open
        await a.Press(Room + "LeftTop/JoinBattle/LeftPlayItem2/LockItemAction/_Button_Invitation");
        await b.StepUntil(() => Seats(b) == "阿甲* 阿乙+ # - - - - -", "b sees the lock");
        await a.Press(Room + "Top/ButtonPointer_EditorRoomName");
        a.Rt.Step(2);
        // The current name is needed for its length: the field opens filled with it, and one
        // Backspace is pressed for each character before the new name is typed.
        string oldName = a.Read(() => Hall.CurrentRoom!.RoomName);
        await a.Press(Room + "WaitRoomSetting/RoomSet/RoomSetBG/Input_RoomName/InputField");
        a.Do(() => { for (int i = 0; i < oldName.Length; i++) a.Driver.Press(Engine.Hosting.KeyCode.Backspace); a.Driver.Type("甲的舞池"); });
        await a.Press(Room + "WaitRoomSetting/RoomSet/RoomSetBG/Input_RoomPassword/InputField");
        a.Do(() => a.Driver.Type("1357"));
        await a.Press(Room + "WaitRoomSetting/RoomSet/RoomSetBG/Button_OK");
        // Name and lock are awaited together, since both come from the same confirmation and B's
        // screen must show the two of them.
        await b.StepUntil(() => b.Read(() => b.Driver.Find(Room + "Top/_Text_RoomName").GetComponent<Engine.Ui.Text>()!.Content) == "甲的舞池"
            && b.Read(() => Panel(b)!.RoomLock), "b sees the new name and the lock");

        // B goes to watch.
        await b.Press(Room + "Bottom/Toggle_BattleState");
        // B moves from index 1 to index 4, the first watch seat, and the "+" goes with the dance
        // seat.
        await a.StepUntil(() => Seats(a) == "阿甲* - # - 阿乙 - - -", "b on the first watch seat");
        await b.StepUntil(() => !Active(b, "Bottom/Button_GameNoReady") && !Active(b, "Bottom/Button_GameReady"), "b's ready looks hidden");

        // A puts B out; B is back in the lobby with the tip, then enters again with the password.
        await a.Press(Room + "LeftTop/_Button_Watch");
        await a.Press(Room + "LeftTop/WatchBattle/LeftPlayItem0/_Image_IconBG");
        a.Rt.Step(10);
        await a.Press(Room + "LeftTop/WatchBattle/LeftPlayItem0/LockItemAction/_Button_Invitation");
        // The tip and the closed panel are awaited together, so the lobby is not pressed while the
        // room still covers it.
        await b.StepUntil(() => b.LastTip.Contains("您被房主请离了房间") && b.Read(() => UIWaitRoomPanel.Instance is not { IsShow: true }), "b put out");
        // The first opening was B's own way in, so the second one is the return after being put
        // out.
        await b.StepUntil(() => b.Opened.Count(o => o == E_UItype.LobbyRoom) >= 2, "b in the lobby again");
        await a.StepUntil(() => Seats(a) == "阿甲* - # - - - - -", "a sees b gone");
        await b.Press(Lobby + "Room/RoomItemsMask/RoomItems/RoomItem0");
        await b.Press(Lobby + "Dialog/SelectPasswordDialog/Image/InputField");
        b.Do(() => b.Driver.Type("1357"));
        await b.Press(Lobby + "Dialog/SelectPasswordDialog/Button_OK");
        await InRoom(b);
        await a.Press(Room + "LeftTop/_Button_CloseWatch");
        // Index 2 is still locked and index 0 is the host's, so B lands on index 1 again.
        await a.StepUntil(() => Seats(a) == "阿甲* 阿乙 # - - - - -", "b back on a dance seat");

        // A walks by the stick for 3 s; on B's screen A's doll walks there.
        server.ClearReceived();
        var centre = a.Read(() => a.Driver.CenterOf(Stick));
        // Holds the stick off centre for 90 frames, which is 3 s at this client's frame delta.
        a.Do(() => a.Driver.DragAndHold(centre, centre + new Vector2(90, -70), holdFrames: 90));
        var sent = a.SentSoFar().Where(f => f.Id == MessageID.C2SSyncPlayerPoint).Select(f => C2SSyncPlayerPoint.Parser.ParseFrom(f.Body).Point).ToList();
        // Start, end, every 0.5 s of the 3 s and the turn's steps of more than 10 degrees.
        Assert.InRange(sent.Count, 8, 24);
        var last = sent[^1];
        // Points travel as whole thousandths of a world unit, so they are divided by 1000 before
        // being compared with a doll's position; height is left at 0 because only X and Z are
        // compared.
        var target = new Vector3(last.X / 1000f, 0, last.Z / 1000f);
        Assert.True(Vector2.Distance(new Vector2(sent[0].X, sent[0].Z), new Vector2(last.X, last.Z)) > 1000, "a walked more than a metre");
        float maxWalk = 0;
        // The condition also records: it runs between steps and keeps the highest walk value seen,
        // because the animation may already have fallen back to 0 once the doll has arrived.
        await b.StepUntil(() =>
        {
            var doll = Panel(b)!.Dolls[aId];
            maxWalk = Math.Max(maxWalk, doll.DollBodyAnimator?.GetFloat("walk") ?? 0);
            var p = doll.CharacterObject!.Position;
            // An empty queue alone could still leave the doll on its last stretch, so its distance
            // to the last sent point is checked too, with 0.01 of slack for rounding.
            return Panel(b)!.QueuedPoints(aId) == 0 && Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(target.X, target.Z)) <= UIWaitRoomPanel.ArrivalDistance + 0.01f;
        }, "a's doll walked on b's screen");
        // Gives the animator two more frames to leave the walk before its value is expected to be
        // 0.
        b.Rt.Step(2);
        Assert.Equal(1f, maxWalk);
        Assert.Equal(0f, b.Read(() => Panel(b)!.Dolls[aId].DollBodyAnimator?.GetFloat("walk") ?? 0));

        // A leaves: B is the host, with the crown, the edit button and the start.
        await a.Press(Room + "Button_Back");
        // A's first lobby opening came before the room was made, so two openings mean that A has
        // returned.
        await a.StepUntil(() => a.Opened.Count(o => o == E_UItype.LobbyRoom) >= 2, "a back in the lobby");
        // The host role moves but the seat does not: B stays on index 1 and gains the crown, while
        // seat 0 is left empty and seat 2 locked.
        await b.StepUntil(() => Seats(b) == "- 阿乙* # - - - - -" && Active(b, "Top/ButtonPointer_EditorRoomName") && Active(b, "Bottom/Button_GameStart"), "b hosts");
        Assert.True(b.Player.SelfOwner);
        // Searches the logs of both clients, because one typed the password to set it and the
        // other to enter.
        Assert.DoesNotContain(a.Rt.Log.Concat(b.Rt.Log), e => e.Message.Contains("1357"));
    }
}
