using Encore.Client.Rooms.Casual;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Message;
using protocol;
using Games = protocol.protocolMiniGame.SendCallback;

namespace Encore.EndToEnd.Tests.Rooms;

/// <summary>Two whole clients in one wait room play the casual games through the menu's panels against the local server;
/// the host then invites a third from the hall, and everyone logs in again.</summary>
public sealed class CasualGamesTests
{
    private const string Root = HeadlessClient.PanelRoot;
    private const string Home = Root + "HomePanel(Clone)/";
    private const string Lobby = Root + "LobbyRoomPanel(Clone)/";
    private const string Room = Root + "LobbyWaitRoomPanel(Clone)/";
    private const string Menu = Room + "GameRoot/";

    private static async Task InRoom(HeadlessClient c) =>
        await c.StepUntil(() => c.Read(() => UIWaitRoomPanel.Instance is { IsShow: true, Showing.IsCompleted: true } p && p.PendingRoomEvents == 0), "in the wait room");

    private static async Task ToLobby(HeadlessClient c)
    {
        await c.Press(Home + "MainMenu/_Button_Hall");
        await c.StepUntil(() => c.Opened.Contains(E_UItype.LobbyRoom), "the lobby");
    }

    /// <summary>Whether the node is shown; one not made yet (a slow frame) is not.</summary>
    internal static bool Shown(HeadlessClient c, string path) => c.Read(() =>
    {
        try { return c.Driver.Find(path).ActiveInHierarchy; }
        catch (InvalidOperationException) { return false; }
    });

    private sealed record GameResultLine(int Channel, int Type, int Value, string Content, long SendPlayerId, long ReceivePlayerId, string SendName, string ReceiveName);

    /// <summary>The room channel's lines as the chat filed them.</summary>
    private static List<GameResultLine> RoomLines() =>
        (protocol.ProtocolChat.SendCallback.ChatRecord.GetValueOrDefault(ChatMainChannel.Room) ?? []).Select(l =>
            new GameResultLine((int)l.ChannelId, l.ShowType, l.TryValue(out int v) ? v : 0, l.Content, l.SendPlayerId, l.ReceivePlayerId, l.SendPlayerName, l.ReceivePlayerName)).ToList();

    private static List<GameResultLine> Lines(HeadlessClient c) => c.Read(RoomLines);

    private static UIWaitRoomPanel Panel(HeadlessClient c) => c.Read(() => UIWaitRoomPanel.Instance!);

    /// <summary>Where a member's doll stands on this client's screen (its chest, seen through the room camera).</summary>
    private static System.Numerics.Vector2 DollPoint(HeadlessClient c, long playerId) => c.Read(() =>
    {
        var camera = c.Rt.Runtime.Scenes.FindWithTag(CameraTag.LobbyWaitRoomCamera)!.GetComponent<Encore.Engine.Rendering.Camera>()!;
        var doll = UIWaitRoomPanel.Instance!.Dolls[playerId].CharacterObject!;
        var at = camera.WorldToScreenPoint(doll.Position + new System.Numerics.Vector3(0, 1f, 0));
        return new System.Numerics.Vector2(at.X, at.Y);
    });

    /// <summary>Taps a member's doll and steps until the game entry of that kind shows over it.</summary>
    internal static async Task TapDoll(HeadlessClient c, long playerId, string entry)
    {
        c.Tap(DollPoint(c, playerId));
        await c.StepUntil(() => Shown(c, Room + "HUDRoot/" + entry + "(Clone)"), "the game entry " + entry);
        c.Rt.Step(6);
    }

    /// <summary>The result bubble over a member's doll on this client.</summary>
    private static WaitRoomGameStateHud Bubble(HeadlessClient c, long playerId) =>
        c.Read(() => Panel(c).Huds!.GetHud<WaitRoomGameStateHud>(playerId, HUDType.MiniGame)!);

    private static bool Showing(HeadlessClient c, long playerId, Func<WaitRoomGameStateHud, Engine.Nodes.Node?> part) =>
        c.Read(() => part(Bubble(c, playerId)) is { ActiveInHierarchy: true });

    private static string? StateOf(HeadlessClient c, long playerId) =>
        c.Read(() => Panel(c).Dolls[playerId].DollBodyAnimator?.CurrentStateName);

    /// <summary>
    /// A taps B's doll and challenges B at the hand game (punch); B answers with bag: both see the shaking hands, then
    /// both hands, B's doll wins, the line is written and the game ends on the server by itself. A taps its own doll
    /// and throws the die (a 5, seen over A by both), then waves alone under the mask, which lifts when the wave ends.
    /// </summary>
    private static async Task PlayHandsThrowAndActAlone(HeadlessClient a, HeadlessClient b, long aId, long bId, LocalGameServer server)
    {
        await TapDoll(a, bId, WaitRoomGameHud.OtherTemplate);
        Assert.Equal(bId, a.Read(() => Games.SelectedPlayerId));
        await a.Press(Room + "HUDRoot/GameHudItemOther(Clone)/_button_GameOne");
        await a.Press(Menu + "PlayHandRoot/Image_applyHandPanel/ToggleGroup/Toggle_Punch");
        await a.Press(Menu + "PlayHandRoot/Image_applyHandPanel/Button_Ensure");
        await b.StepUntil(() => Shown(b, Menu + "PlayHandRoot/Image_invitedHandPanel"), "b is asked");
        await b.Press(Menu + "PlayHandRoot/Image_invitedHandPanel/ToggleGroup_Invited/Toggle_InvitedBag");
        await b.Press(Menu + "PlayHandRoot/Image_invitedHandPanel/Button_InvitedEnsure");
        // Each sees the other's fists shake, then that hand; the own hand shows at once.
        await a.StepUntil(() => Showing(a, bId, h => h.HandAnimation), "a sees b's fists shake");
        await b.StepUntil(() => Showing(b, aId, h => h.HandAnimation), "b sees a's fists shake");
        await a.StepUntil(() => Showing(a, bId, h => h.Picture?.Node) && Showing(a, aId, h => h.Picture?.Node), "a sees both hands");
        await b.StepUntil(() => Showing(b, aId, h => h.Picture?.Node) && Showing(b, bId, h => h.Picture?.Node), "b sees both hands");
        Assert.Same(a.Read(() => Bubble(a, bId).GetHandSprite(EHandType.eBag)), a.Read(() => Bubble(a, bId).Picture!.Sprite));
        Assert.Same(b.Read(() => Bubble(b, aId).GetHandSprite(EHandType.ePunch)), b.Read(() => Bubble(b, aId).Picture!.Sprite));
        foreach (var c in new[] { a, b })
            await c.StepUntil(() => StateOf(c, bId) == "Win" && StateOf(c, aId) == "Lose", "the winner's and the loser's dolls");
        foreach (var c in new[] { a, b })
            await c.StepUntil(() => Lines(c).Any(l => l.Type == protocolMiniGame.HandLine), "the hand game's line");
        Assert.Equal("阿乙在猜拳游戏中赢了阿甲!", Lines(b).Single(l => l.Type == protocolMiniGame.HandLine).Content);
        Assert.Equal("阿乙", a.Read(() => Games.WinName));
        // The shown result sends the game's end (266) by itself.
        await a.StepUntil(() => server.Hall.RunningGames == 0, "the hand game ends on the server");

        // The die, thrown from A's own entry, shows its face over A for both.
        await TapDoll(a, aId, WaitRoomGameHud.SelfTemplate);
        await a.Press(Room + "HUDRoot/GameHudItemSelf(Clone)/_button_GameOne");
        foreach (var c in new[] { a, b })
        {
            await c.StepUntil(() => Lines(c).Any(l => l.Type == protocolMiniGame.DiceLine && l.Value == 5), "the throw");
            await c.StepUntil(() => Showing(c, aId, h => h.Picture?.Node), "the face over a");
            Assert.Same(c.Read(() => Bubble(c, aId).GetDiceSprite(5)), c.Read(() => Bubble(c, aId).Picture!.Sprite));
        }

        // A waves alone: the screen is masked on A only, until the wave has played.
        await TapDoll(a, aId, WaitRoomGameHud.SelfTemplate);
        await a.Press(Room + "HUDRoot/GameHudItemSelf(Clone)/_button_GameTwo");
        a.Rt.Step(2);
        await a.Press(Menu + "ActionRoot/SingleActionMenu/_ScrollView_Action/_Content/2");
        foreach (var c in new[] { a, b })
            await c.StepUntil(() => Lines(c).Any(l => l.Type == protocolMiniGame.SingleActionLine), "the single action's line");
        Assert.True(a.Read(() => CasualMiniGameMenu.instance!.Mask!.Enabled));
        Assert.False(b.Read(() => CasualMiniGameMenu.instance!.Mask!.Enabled));
        foreach (var c in new[] { a, b })
            await c.StepUntil(() => StateOf(c, aId) == "Single_2", "a's doll waves");
        await a.StepUntil(() => !a.Read(() => CasualMiniGameMenu.instance!.Mask!.Enabled), "the mask lifts after the wave");
    }

    /// <summary>
    /// A taps B's doll and asks B to hold hands; B accepts: A's doll walks to the point beside B, both turn to the
    /// camera and play their parts; once the pose is reached the cancel button takes presses, and ends it on both.
    /// </summary>
    private static async Task HoldHandsAndCancel(HeadlessClient a, HeadlessClient b, long aId, long bId, LocalGameServer server)
    {
        await TapDoll(a, bId, WaitRoomGameHud.OtherTemplate);
        await a.Press(Room + "HUDRoot/GameHudItemOther(Clone)/_button_GameTwo");
        a.Rt.Step(2);
        await a.Press(Menu + "ActionRoot/CoupleActionMenu/_ScrollView_Action/_Content/21");
        await b.StepUntil(() => Shown(b, Menu + "InvitedPanel"), "b is asked to hold hands");
        Assert.Equal("是否接受阿甲的牵手邀请?", b.Read(() => b.Driver.Find(Menu + "InvitedPanel/Text_Title").GetComponent<Engine.Ui.Text>()!.Content));
        await b.Press(Menu + "InvitedPanel/Button_OK");
        foreach (var c in new[] { a, b })
            await c.StepUntil(() => c.Read(() => CasualMiniGameMenu.instance!.isCoupleActionState) && Lines(c).Any(l => l.Type == protocolMiniGame.CoupleActionLine), "the couple action starts");
        Assert.Equal((11, 12), a.Read(() => (Games.CoupleActionIdA, Games.CoupleActionIdB)));
        // A's doll walks (it stood 1.4 m from B, the point is 0.6 m beside B), then both play their parts.
        await a.StepUntil(() => a.Read(() => Panel(a).Dolls[aId].DollBodyAnimator?.GetFloat("walk")) > 0.5f, "a's doll walks to the point");
        await a.StepUntil(() => StateOf(a, aId) == "Couple_11" && StateOf(a, bId) == "Couple_12", "both play their parts");
        Assert.True(a.Read(() => System.Numerics.Vector3.Distance(Panel(a).Dolls[aId].CharacterObject!.Position, Panel(a).ActionPoint)) <= UIWaitRoomPanel.OwnArrival);
        await a.StepUntil(() => Shown(a, Room + "GameCancle/Button_Cancel"), "a's cancel button shows");
        await a.Press(Room + "GameCancle/Button_Cancel");
        foreach (var c in new[] { a, b })
            await c.StepUntil(() => c.Read(() => Games.CancelCoupleId != 0 && Games.CancelCoupleId == Games.CoupleId && Games.ApplyPlayerId == 0), "the couple action ends");
        foreach (var c in new[] { a, b })
            await c.StepUntil(() => StateOf(c, aId) is "Idle" && StateOf(c, bId) is "Idle", "both stand again");
        Assert.Equal((0, 0), (server.Hall.RunningGames, server.Hall.PendingInvitations));
    }

    private const string HallList = Room + "WaitRoomSetting/LobbyPlayerList";

    /// <summary>
    /// C waits in the hall; A presses an empty dance seat and its invite action, ticks C in the hall player list and
    /// sends: C's lobby shows the invitation, C accepts and its doll is on both members' screens. A then challenges
    /// B at the hand game and B leaves it unanswered.
    /// </summary>
    private static async Task InviteAThirdPlayerFromTheHall(HeadlessClient a, HeadlessClient b, HeadlessClient c, long bId, long cId, LocalGameServer server)
    {
        await ToLobby(c);
        await a.Press(Room + "LeftTop/JoinBattle/LeftPlayItem2/_Image_IconBG");
        a.Rt.Step(10); // the seat pop-up grows open
        await a.Press(Room + "LeftTop/JoinBattle/LeftPlayItem2/LockItemAction/_Button_Lock");
        var list = a.Read(() => a.Driver.Find(HallList).GetComponent<WaitRoomLobbyPlayerListSet>()!);
        await a.StepUntil(() => a.Read(() => list.IsOpen && list.Filling is { IsCompleted: true }), "the hall player list");
        var entry = a.Read(() => Assert.Single(list.Items, i => i.Node.ActiveSelf));
        Assert.Equal((cId, "阿丙", false), a.Read(() => (entry.PlayerID, entry.FriendName, entry.Select)));
        a.Do(() => a.Driver.ClickAt(a.Driver.CenterOf(entry.Node)));
        a.Rt.Step(2);
        Assert.True(a.Read(() => entry.Select));
        await a.Press(HallList + "/Button_Send");
        Assert.False(a.Read(() => list.IsOpen));

        await c.StepUntil(() => c.Read(() => c.Driver.IsReachable(Lobby + "Dialog/InvitationDialog/Button_Ok")
            && !Engine.Tweening.Tweens.Runner.IsTweening(c.Driver.Find(Lobby + "Dialog/InvitationDialog"))), "c is invited");
        Assert.Equal("阿甲邀请您进入大厅跳舞房间", c.Read(() => UILobbyPanel.Instance!.InvitationDialog!.Message));
        await c.Press(Lobby + "Dialog/InvitationDialog/Button_Ok");
        await InRoom(c);
        foreach (var seen in new[] { a, b })
            await seen.StepUntil(() => seen.Read(() => Panel(seen).Dolls.ContainsKey(cId)), "the newcomer's doll");
        Assert.Equal(3, c.Read(() => Panel(c).Dolls.Count));

        await TapDoll(a, bId, WaitRoomGameHud.OtherTemplate);
        await a.Press(Room + "HUDRoot/GameHudItemOther(Clone)/_button_GameOne");
        await a.Press(Menu + "PlayHandRoot/Image_applyHandPanel/Button_Ensure");
        await b.StepUntil(() => Shown(b, Menu + "PlayHandRoot/Image_invitedHandPanel"), "b is asked and does not answer");
        Assert.Equal(1, server.Hall.PendingInvitations);
    }

    /// <summary>Every player logs in again (the channel's account switch): the server has dropped the unanswered game and the emptied room.</summary>
    private static async Task AllLogInAgain(LocalGameServer server, params (HeadlessClient Client, string Account)[] players)
    {
        foreach (var (client, account) in players)
        {
            client.Do(() => Game.Instance!.ChangeUser());
            await client.LoginUntil(account, E_UItype.Home);
        }
        Assert.Equal((0, 0), (server.Hall.RunningGames, server.Hall.PendingInvitations));
        Assert.Empty(server.Hall.RoomIds);
    }

    [Fact]
    public async Task TwoMembersPlayHandsThrowTheDieActAloneAndTogetherAndTheCancelButtonEndsTheCoupleActionOnBoth()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        server.Hall.Dice = () => 5;
        server.World.TryCreatePlayer(server.World.AccountFor("休闲甲"), "阿甲", PlayerSex.Girl, 201, out var pa);
        server.World.TryCreatePlayer(server.World.AccountFor("休闲乙"), "阿乙", PlayerSex.Boy, 101, out var pb);
        pa!.Attr = new PlayerAttr { Level = 10 };
        pb!.Attr = new PlayerAttr { Level = 10 };
        using var a = new HeadlessClient(frameDelta: 1f / 30f, server);
        using var b = new HeadlessClient(frameDelta: 1f / 30f, server);
        await a.LoginUntil("休闲甲", E_UItype.Home);
        await b.LoginUntil("休闲乙", E_UItype.Home);
        long bId = pb.PlayerId;
        await ToLobby(a);
        await a.Press(Lobby + "Button_CreateRoom");
        a.Rt.Step(30);
        await a.Press(Lobby + "Dialog/CreateRoomDialog/_Button_Create");
        await InRoom(a);
        await ToLobby(b);
        await b.Press(Lobby + "Room/RoomItemsMask/RoomItems/RoomItem0");
        await InRoom(b);
        await a.StepUntil(() => a.Read(() => UIWaitRoomPanel.Instance!.Dolls.Count) == 2, "a sees b");

        long aId = pa.PlayerId;
        await PlayHandsThrowAndActAlone(a, b, aId, bId, server);
        await HoldHandsAndCancel(a, b, aId, bId, server);

        server.World.TryCreatePlayer(server.World.AccountFor("休闲丙"), "阿丙", PlayerSex.Girl, 201, out var pc);
        pc!.Attr = new PlayerAttr { Level = 10 };
        using var c = new HeadlessClient(frameDelta: 1f / 30f, server);
        await c.LoginUntil("休闲丙", E_UItype.Home);
        await InviteAThirdPlayerFromTheHall(a, b, c, bId, pc.PlayerId, server);
        await AllLogInAgain(server, (a, "休闲甲"), (b, "休闲乙"), (c, "休闲丙"));
    }
}
