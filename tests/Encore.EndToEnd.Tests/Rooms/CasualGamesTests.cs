using Encore.Client.Rooms.Casual;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Message;
using protocol;
using Games = protocol.protocolMiniGame.SendCallback;

namespace Encore.EndToEnd.Tests.Rooms;

/// <summary>Two whole clients in one wait room play the casual games through the menu's panels against the local server.</summary>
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

    private static bool Shown(HeadlessClient c, string path) => c.Read(() => c.Driver.Find(path).ActiveInHierarchy);

    private static List<GameResultLine> Lines(HeadlessClient c) => c.Read(() => GameResultChat.Lines.ToList());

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

        // The hand game: A picks punch and invites B; B answers with bag and wins.
        a.Do(() => { Games.SelectedPlayerId = bId; CasualMiniGameMenu.instance!.ShowApplyPanel(); });
        await a.Press(Menu + "PlayHandRoot/Image_applyHandPanel/ToggleGroup/Toggle_Punch");
        await a.Press(Menu + "PlayHandRoot/Image_applyHandPanel/Button_Ensure");
        await b.StepUntil(() => Shown(b, Menu + "PlayHandRoot/Image_invitedHandPanel"), "b is asked");
        await b.Press(Menu + "PlayHandRoot/Image_invitedHandPanel/ToggleGroup_Invited/Toggle_InvitedBag");
        await b.Press(Menu + "PlayHandRoot/Image_invitedHandPanel/Button_InvitedEnsure");
        foreach (var c in new[] { a, b })
            await c.StepUntil(() => Lines(c).Any(l => l.Type == protocolMiniGame.HandLine), "the hand game's line");
        Assert.Equal("阿乙在猜拳游戏中赢了阿甲!", Lines(b).Single(l => l.Type == protocolMiniGame.HandLine).Content);
        Assert.Equal((true, "阿乙"), a.Read(() => (Games.IsShowResult, Games.WinName)));
        Assert.Equal(1, server.Hall.RunningGames);
        a.Do(protocolMiniGame.ReceiveRequest.C2S_EndHandGame);
        await a.StepUntil(() => server.Hall.RunningGames == 0, "the hand game ends on the server");

        // The die, thrown by A, seen by both.
        a.Do(protocolMiniGame.ReceiveRequest.C2S_BeginPlayDice);
        foreach (var c in new[] { a, b })
            await c.StepUntil(() => Lines(c).Any(l => l.Type == protocolMiniGame.DiceLine && l.Value == 5), "the throw");

        // A waves alone: the screen is masked on A only.
        a.Do(() => CasualMiniGameMenu.instance!.ShowActionMenu(EActionType.E_Single));
        a.Rt.Step(2);
        await a.Press(Menu + "ActionRoot/SingleActionMenu/_ScrollView_Action/_Content/2");
        foreach (var c in new[] { a, b })
            await c.StepUntil(() => Lines(c).Any(l => l.Type == protocolMiniGame.SingleActionLine), "the single action's line");
        Assert.True(a.Read(() => CasualMiniGameMenu.instance!.Mask!.Enabled));
        Assert.False(b.Read(() => CasualMiniGameMenu.instance!.Mask!.Enabled));
        // The end of the doll's action is not reported yet: the mask is lifted as that report would.
        a.Do(() => _ = CasualMiniGameMenu.instance!.SetMask(false));
        await a.StepUntil(() => !a.Read(() => CasualMiniGameMenu.instance!.Mask!.Enabled), "the mask lifts");

        // A asks B to hold hands; B accepts; the cancel button ends it on both.
        a.Do(() => { Games.SelectedPlayerId = bId; CasualMiniGameMenu.instance!.ShowActionMenu(EActionType.E_Couple); });
        a.Rt.Step(2);
        await a.Press(Menu + "ActionRoot/CoupleActionMenu/_ScrollView_Action/_Content/21");
        await b.StepUntil(() => Shown(b, Menu + "InvitedPanel"), "b is asked to hold hands");
        Assert.Equal("是否接受阿甲的牵手邀请?", b.Read(() => b.Driver.Find(Menu + "InvitedPanel/Text_Title").GetComponent<Engine.Ui.Text>()!.Content));
        await b.Press(Menu + "InvitedPanel/Button_OK");
        foreach (var c in new[] { a, b })
            await c.StepUntil(() => c.Read(() => CasualMiniGameMenu.instance!.isCoupleActionState) && Lines(c).Any(l => l.Type == protocolMiniGame.CoupleActionLine), "the couple action starts");
        Assert.Equal((11, 12), a.Read(() => (Games.CoupleActionIdA, Games.CoupleActionIdB)));
        await a.StepUntil(() => Shown(a, Room + "GameCancle/Button_Cancel"), "a's cancel button shows");
        a.Do(() => _ = CasualMiniGameMenu.instance!.SetMask(false));
        await a.StepUntil(() => !a.Read(() => CasualMiniGameMenu.instance!.Mask!.Enabled), "the mask lifts for the cancel button");
        await a.Press(Room + "GameCancle/Button_Cancel");
        foreach (var c in new[] { a, b })
            await c.StepUntil(() => c.Read(() => Games.CancelCoupleId != 0 && Games.CancelCoupleId == Games.CoupleId && Games.ApplyPlayerId == 0), "the couple action ends");
        Assert.Equal((0, 0), (server.Hall.RunningGames, server.Hall.PendingInvitations));
    }
}
