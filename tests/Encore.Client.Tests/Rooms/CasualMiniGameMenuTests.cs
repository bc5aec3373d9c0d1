using System.Numerics;
using Encore.Client.Rooms.Casual;
using Encore.Config;
using Encore.Content;
using Encore.Content.Authoring;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Testing;
using Message;
using protocol;
using Games = protocol.protocolMiniGame.SendCallback;

namespace Encore.Client.Tests.Rooms;

/// <summary>
/// The casual games menu from its template on a stand-in wait room, driven through the UI: the player (7) is in a
/// room with 8 "阿杰"; the wait room records what it is asked to show.
/// </summary>
public sealed class CasualMiniGameMenuTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly UiDriver _ui;
    private readonly StandInRoom _room;
    private readonly CasualMiniGameMenu _menu;

    /// <summary>
    /// Writes to the room's own list, so hand displays and room calls share one log and their order
    /// can be compared.
    /// </summary>
    private sealed class Hud(long id, List<string> said) : IGameStateHud
    {
        public void SetHandSprite(EHandType hand, EGameStateType state) => said.Add($"{id} {hand} {state}");
        public void SetDiceSprite(int value) => said.Add($"{id} dice {value}");
    }

    private sealed class StandInRoom : Behaviour, ICasualWaitRoom
    {
        public readonly List<string> Said = new();
        public bool HasRayCamera { get; set; } = true;
        /// <summary>
        /// Players other than 7 and 8 have no display and give null. A new Hud per call does no
        /// harm, since it holds only the id and the shared list.
        /// </summary>
        public IGameStateHud? StateHud(long playerId) => playerId is 7 or 8 ? new Hud(playerId, Said) : null;
        public void PlaySingleActionAnimation(string playerName, int actionId) => Said.Add($"single {playerName} {actionId}");
        public void SetActionObj(Node inviter, Node invited, Vector3 point) => Said.Add($"place {inviter.Name} {invited.Name} {point.X:0.###} {point.Z:0.###}");
        public void SetOtherActionObj(Node inviter, Node invited, Vector3 point) => Said.Add($"other {inviter.Name} {invited.Name}");
        public void RemoveActionPoint(long playerId) => Said.Add($"drop {playerId}");
        public void CoupleActionEnd() => Said.Add("couple end");
        public void ResetPlayerState(bool isLevel) => Said.Add($"reset {isLevel}");
    }

    /// <summary>
    /// Rows chosen to tell the list filters apart for a girl player: 1 and 2 differ only in sex, 4
    /// is row 2 still locked, and 3 and 5 are couple actions for different sexes. The id 99 used
    /// below is deliberately absent.
    /// </summary>
    private sealed class Rows : IMiniGameRows
    {
        public Itemaction.Data? Action(int id) => null;
        public IReadOnlyList<ItemactionInteract.Data> Interacts { get; } =
        [
            new() { id = 1, type = 1, sex = 1, unlock = 1, nameId = 901, showId = 902 },
            new() { id = 2, type = 1, sex = 2, unlock = 1, nameId = 901, showId = 902 },
            new() { id = 3, type = 2, sex = 0, unlock = 1, nameId = 903, showId = 904 },
            new() { id = 4, type = 1, sex = 2, unlock = 0, nameId = 901, showId = 902 },
            new() { id = 5, type = 2, sex = 1, unlock = 1, nameId = 903, showId = 904 },
        ];
        public string? Text(int id) => id switch { 901 => "挥手", 902 => "{0}挥了挥手", 903 => "牵手", _ => null };
    }

    /// <summary>
    /// As a field initializer this runs before the constructor body, so the texts are in place when
    /// the scene is built. Dispose ends the override.
    /// </summary>
    private readonly IDisposable _language = LocalizationString.UseRows(new LanguageRowTable(
    [
        new("是否接受{0}的{1}邀请?", ""), new("{0}挥了挥手", ""), new("猜拳", ""), new("对{0}发出{1}邀请", ""),
    ]));

    public CasualMiniGameMenuTests()
    {
        _t.Runtime.MakeCurrent();
        Games.Rows = new Rows();
        Player.Instance.Gender = PlayerSex.Girl;
        ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId = 7;
        ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerName = "我自己";
        // The player's own entry carries no name, unlike PlayerInfo above. The single action test
        // depends on the difference: the room is given the empty avatar name, the chat line the
        // PlayerInfo name.
        ProtoclLobbyRoom.SendCallback.PlayerAvatarInfoList.Add(new() { Avatar = new PlayerAvatar { PlayerId = 7 } });
        ProtoclLobbyRoom.SendCallback.PlayerAvatarInfoList.Add(new() { Avatar = new PlayerAvatar { PlayerId = 8, PlayerName = "阿杰", Sex = 1 } });
        // Assigned inside the scene callback, so it stays null if the scene never gets built; the
        // assert after the two steps then fails with the runtime's collected errors.
        StandInRoom? room = null;
        _t.Runtime.Scenes.Register("Room", _ =>
        {
            var canvas = Node.Create("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
            var screen = UiTree.Stretch(canvas, "UIWaitRoomPanel");
            room = screen.AddComponent<StandInRoom>();
            CasualGamesTemplate.Build(screen, Theme.Default);
        });
        _t.Runtime.Scenes.LoadScene("Room");
        _t.Step(2);
        Assert.True(room is not null, string.Join("\n", _t.Errors));
        _room = room!;
        _menu = CasualMiniGameMenu.instance!;
        _ui = new UiDriver(_t);
    }

    public void Dispose()
    {
        _language.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// Both paths end in a slash so that child names can be appended; TrimEnd('/') gives the path
    /// of the panel itself.
    /// </summary>
    private const string Apply = "Canvas/UIWaitRoomPanel/GameRoot/PlayHandRoot/Image_applyHandPanel/";
    private const string Invited = "Canvas/UIWaitRoomPanel/GameRoot/PlayHandRoot/Image_invitedHandPanel/";

    private bool Lit(string toggle) => _ui.Find(toggle + "/" + CasualMiniGameMenu.HighlightName).ActiveSelf;

    /// <summary>
    /// The order matters: 0 to 2 are the apply panel and 3 to 5 the invited one, each as scissors,
    /// punch, bag. ClickToggle tells the panels apart by index &lt; 3, and index % 3 == 0 means
    /// scissors.
    /// </summary>
    private static readonly string[] Toggles =
    [
        Apply + "ToggleGroup/Toggle_Scissors", Apply + "ToggleGroup/Toggle_Punch", Apply + "ToggleGroup/Toggle_Bag",
        Invited + "ToggleGroup_Invited/Toggle_InvitedScissors", Invited + "ToggleGroup_Invited/Toggle_InvitedPunch", Invited + "ToggleGroup_Invited/Toggle_InvitedBag",
    ];

    /// <summary>
    /// Only the apply panel is opened through the menu; the invited one is just switched on,
    /// without an invitation.
    /// </summary>
    private void OpenBoth()
    {
        _menu.ShowApplyPanel();
        _ui.Find("Canvas/UIWaitRoomPanel/GameRoot/PlayHandRoot/Image_invitedHandPanel").SetActive(true);
        _t.Step();
    }

    /// <summary>The two panels share the middle of the screen: only the toggle's own is shown while it is clicked.</summary>
    private void ClickToggle(int index)
    {
        var apply = _ui.Find(Apply.TrimEnd('/'));
        var invited = _ui.Find(Invited.TrimEnd('/'));
        // Index 4, for example, hides the apply panel and shows the invited one, and the step lets
        // that take effect before the click.
        apply.SetActive(index < 3);
        invited.SetActive(index >= 3);
        _t.Step();
        _ui.Click(Toggles[index]);
        // Both panels are switched on again so that a following click or check starts from the
        // same state.
        apply.SetActive(true);
        invited.SetActive(true);
    }

    [Theory]
    [InlineData(0, EHandType.eScissors, EHandType.eScissors)]
    [InlineData(1, EHandType.ePunch, EHandType.eScissors)]
    [InlineData(2, EHandType.eBag, EHandType.eScissors)]
    [InlineData(3, EHandType.eScissors, EHandType.eScissors)]
    [InlineData(4, EHandType.eScissors, EHandType.ePunch)]
    [InlineData(5, EHandType.eScissors, EHandType.eBag)]
    public void ChoosingAHandLightsOnlyItsHighlightAcrossBothPanels(int index, EHandType apply, EHandType invited)
    {
        OpenBoth();
        // Before any choice scissors is lit on both panels, at indices 0 and 3.
        Assert.Equal([true, false, false, true, false, false], Toggles.Select(Lit));

        if (index % 3 == 0) ClickToggle(index == 0 ? 1 : 4);   // move off scissors first, so scissors is a change
        ClickToggle(index);

        // One highlight is left over both panels, yet the other panel keeps its chosen hand: index
        // 4 lights only the invited punch while ApplyHand stays eScissors.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i == index), Toggles.Select(Lit));
        Assert.Equal((apply, invited), (_menu.ApplyHand, _menu.InvitedHand));
        Assert.Equal(new Vector3(1.1f), _ui.Find(Toggles[index]).LocalScale);
    }

    [Fact]
    public void ConfirmingWithoutATouchInvitesWithTheLitScissorsAndTheDisplayWaits()
    {
        _menu.ShowApplyPanel();
        _t.Step();
        // Chosen before the click, because confirming takes the invited player from it: 8 becomes
        // InvitedPlayerId.
        Games.SelectedPlayerId = 8;

        _ui.Click(Apply + "Button_Ensure");

        Assert.Equal((int)EHandType.eScissors, Games.ApplyHandType);
        Assert.Equal((8L, true), (Games.InvitedPlayerId, Games.IsNewRequest));
        Assert.Equal(["7 eScissors eApplyWait"], _room.Said);
        Assert.False(_ui.Find("Canvas/UIWaitRoomPanel/GameRoot/PlayHandRoot/Image_applyHandPanel").ActiveSelf);
    }

    [Theory]
    [InlineData("Button_InvitedEnsure", 1)]
    [InlineData("Button_InvitedRefuse", 0)]
    [InlineData("Button_InvitedClose", 0)]
    public void AnsweringAHandInvitationClosesThePanelAndSendsTheAnswer(string button, int result)
    {
        _ui.Find(Invited.TrimEnd('/')).SetActive(true);
        _t.Step();
        // Neither answer is -1, so an expected 0 proves that the button wrote the result.
        Games.Result = -1;

        _ui.Click(Invited + button);

        Assert.Equal(result, Games.Result);
        Assert.Equal((int)EHandType.eScissors, Games.InvitedHandType);
        Assert.False(_ui.Find("Canvas/UIWaitRoomPanel/GameRoot/PlayHandRoot/Image_invitedHandPanel").ActiveSelf);
    }

    [Fact]
    public void HideUiClosesOnlyTheFirstOpenPanelInItsOrder()
    {
        var panels = new[] { Apply.TrimEnd('/'), Invited.TrimEnd('/'), "Canvas/UIWaitRoomPanel/GameRoot/ActionRoot/SingleActionMenu", "Canvas/UIWaitRoomPanel/GameRoot/ActionRoot/CoupleActionMenu" };
        // The apply panel at index 0 stays closed, so the first HideUI passes over it and closes
        // the invited panel, and the second closes the single action menu.
        foreach (var p in panels[1..]) _ui.Find(p).SetActive(true);

        _menu.HideUI();
        Assert.Equal([false, false, true, true], panels.Select(p => _ui.Find(p).ActiveSelf));
        _menu.HideUI();
        Assert.Equal([false, false, false, true], panels.Select(p => _ui.Find(p).ActiveSelf));
    }

    [Fact]
    public void TheMaskComesOnAtOnceOnTopAndGoesTwoSecondsAfterItIsSwitchedOff()
    {
        var mask = _menu.Mask!;
        // The task is discarded because the test moves time itself. With no step before the check,
        // the mask has to come on within the call.
        _ = _menu.SetMask(true);
        Assert.True(mask.Enabled);
        // The last sibling is drawn on top, so the mask has to hold the highest index under its
        // parent.
        Assert.Equal(mask.Node.Parent!.ChildCount - 1, mask.Node.SiblingIndex);

        _ = _menu.SetMask(false);
        // At 60 frames a second this is 1 s, with the mask still on; 70 more frames make about 2.2
        // s, just past the two-second delay.
        _t.Step(60);
        Assert.True(mask.Enabled);
        _t.Step(70);
        Assert.False(mask.Enabled);
    }

    [Fact]
    public void ASingleActionOfThePlayerMasksTheScreenAndOneOfAnotherDoesNot()
    {
        _ui.Find("Canvas/UIWaitRoomPanel/GameRoot/ActionRoot/SingleActionMenu").SetActive(true);
        Games.PlayerId = 0;
        // The other player's action goes first, while the mask is still off; after the own action
        // the mask could no longer show that this one left it alone.
        _menu.NetMessageEvent(MessageID.S2CSyncSingleAction, new S2CSyncSingleAction { PlayerId = 8, ActionId = 1 });
        Assert.False(_menu.Mask!.Enabled);
        _menu.NetMessageEvent(MessageID.S2CSyncSingleAction, new S2CSyncSingleAction { PlayerId = 7, ActionId = 2 });

        Assert.True(_menu.Mask!.Enabled);
        // The two spaces in "single  2" surround the empty name of the player's own avatar entry.
        Assert.Equal(["single 阿杰 1", "single  2"], _room.Said);
        // Actions 1 and 2 share showId 902, whose text "{0}挥了挥手" is filled with each player's
        // name.
        Assert.Equal(["阿杰挥了挥手", "我自己挥了挥手"], (protocol.ProtocolChat.SendCallback.ChatRecord.GetValueOrDefault(ChatMainChannel.Room) ?? []).Select(l => l.Content));
        Assert.False(_ui.Find("Canvas/UIWaitRoomPanel/GameRoot/ActionRoot/SingleActionMenu").ActiveSelf);
    }

    [Fact]
    public void AnAcceptedHandGameShowsTheHandsByRole()
    {
        _menu.NetMessageEvent(MessageID.S2CSyncPlayHandResult, new S2CSyncPlayHandResult { Result = 1, ApplyPlayerId = 7, ApplyHandType = 2, InvitedPlayerId = 8, InviteHandType = 0 });
        _menu.NetMessageEvent(MessageID.S2CSyncPlayHandResult, new S2CSyncPlayHandResult { Result = 1, ApplyPlayerId = 8, ApplyHandType = 1, InvitedPlayerId = 7, InviteHandType = 2 });

        // Each message logs two entries, the other player's with eProcess and then the player's
        // own with eEnd, whoever applied. The numbers 0, 1 and 2 show as punch, scissors and bag:
        // in the first message 8 holds 0 and 7 holds 2.
        Assert.Equal(["8 ePunch eProcess", "7 eBag eEnd", "8 eScissors eProcess", "7 eBag eEnd"], _room.Said);
    }

    [Fact]
    public void ACoupleInvitationAsksWithTheActionsNameAndOneWithoutARowIsNotShown()
    {
        // Stores an invitation for action 99, while the tip below takes its text from
        // ActionItem.actionId. Id 99 has no row, so the panel stays closed; id 3 leads through
        // nameId 903 to 牵手.
        _menu.NetMessageEvent(MessageID.S2CInviteCoupleActionNotice, new S2CInviteCoupleActionNotice { ApplyPlayerId = 8, ConfigId = 99 });
        ActionItem.actionId = 99;
        _menu.ShowActionTips();
        Assert.False(_ui.Find("Canvas/UIWaitRoomPanel/GameRoot/InvitedPanel").ActiveSelf);

        ActionItem.actionId = 3;
        _menu.ShowActionTips();

        Assert.True(_ui.Find("Canvas/UIWaitRoomPanel/GameRoot/InvitedPanel").ActiveSelf);
        Assert.Equal("是否接受阿杰的牵手邀请?", _ui.Find("Canvas/UIWaitRoomPanel/GameRoot/InvitedPanel/Text_Title").GetComponent<Text>()!.Content);
        _ui.Click("Canvas/UIWaitRoomPanel/GameRoot/InvitedPanel/Button_OK");
        Assert.Equal((1, 99), (Games.Result, Games.CoupleActionIdApply));   // the answer names the invitation received
        Assert.False(_ui.Find("Canvas/UIWaitRoomPanel/GameRoot/InvitedPanel").ActiveSelf);
    }

    [Fact]
    public void TheActionListsFollowSexAndUnlockAndANameThatIsNoIdSendsNothing()
    {
        _menu.ShowActionMenu(EActionType.E_Single);
        _menu.ShowActionMenu(EActionType.E_Couple);
        _t.Step();
        var single = _ui.Find("Canvas/UIWaitRoomPanel/GameRoot/ActionRoot/SingleActionMenu").GetComponent<ActionShowList>()!;
        var couple = _ui.Find("Canvas/UIWaitRoomPanel/GameRoot/ActionRoot/CoupleActionMenu").GetComponent<ActionShowList>()!;

        // Of the single rows, 1 is for the other sex and 4 is locked, which leaves 2. The couple
        // list keeps 5 although its sex is 1 like that of row 1, so sex does not filter it.
        Assert.Equal(["2"], single.Items.Select(i => i.Node.Name));
        Assert.Equal(["3", "5"], couple.Items.Select(i => i.Node.Name));
        Assert.Equal("挥手", single.Items[0].Node.Find("_Text_Item_Nmae")!.GetComponent<Text>()!.Content);

        // Starting from 0 shows that both rejected names leave the id alone: "abc" is no number
        // and "42" has no row. "5" has one, so it sets the id and invites the selected player.
        ActionItem.actionId = 0;
        ActionItem.Choose("abc");
        ActionItem.Choose("42");
        Assert.Equal(0, ActionItem.actionId);
        Games.SelectedPlayerId = 8;
        ActionItem.Choose("5");
        Assert.Equal((5, 8L), (ActionItem.actionId, Games.InvitedPlayerId));
    }

    [Fact]
    public void TheCoupleActionWaitForTheCameraEndsWhenTheMenuHides()
    {
        // Without a ray camera PlayCoupleAction keeps waiting, so after 30 frames its task is
        // still open.
        _room.HasRayCamera = false;
        var task = _menu.PlayCoupleAction("a", "b", true);
        _t.Step(30);
        Assert.False(task.IsCompleted);

        _menu.Node.SetActive(false);
        // Hiding the menu has to complete the task within 60 frames, and without placing the pair:
        // no "place" entry may appear in the log.
        _t.StepUntil(() => task.IsCompleted, 60, "the wait ends");
        Assert.DoesNotContain(_room.Said, s => s.StartsWith("place"));
    }

    [Fact]
    public void OnlyThePlayersOwnDollEndingItsActionLiftsTheMaskOrLetsTheCancelButtonThrough()
    {
        // The own doll is known by this name, so it must match the node created next; 阿杰 stands
        // for anyone else's doll.
        ProtoclLobbyWaitRoom.SendCallback.LobbyDollName = "我自己_A";
        var own = Node.Create("我自己_A").AddComponent<PersonCharacter>();
        var other = Node.Create("阿杰").AddComponent<PersonCharacter>();
        _ = _menu.SetMask(true);
        _t.Step();
        var mask = _menu.Mask!;
        // Taken while the mask is on top, as the reference for both sibling checks below.
        var layer = mask.Node.SiblingIndex;
        other.SingleActionEnd();
        other.SetBackButtonEnable();
        // 150 frames are 2.5 s, longer than the two-second switch-off delay, so a mask wrongly
        // lifted by the other doll would be gone by now.
        _t.Step(150);
        Assert.True(mask.Enabled);
        Assert.Equal(layer, mask.Node.SiblingIndex);
        own.SetBackButtonEnable();
        // One place lower, the mask no longer covers the sibling that was just below it, though it
        // stays enabled until the action ends.
        Assert.Equal(layer - 1, mask.Node.SiblingIndex);
        own.SingleActionEnd();
        _t.Step(150);
        Assert.False(mask.Enabled);
    }
}
