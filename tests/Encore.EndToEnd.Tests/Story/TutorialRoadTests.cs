/*
 * Runs the tutorial through the screens and checks three things together: the control the guide
 * lifts, the group number the client holds, and the progress the server stores. A stored number
 * names the last group done, so an account with 101 resumes in group 102. The tests either create
 * the player with a chosen progress through LoggedIn, or let a new one pass character creation.
 * Steps go mostly through the Tutorial helper, which waits for the lifted control before pressing
 * it, so the order of the presses is the order of the guide's rows. Function guides start from
 * UnlockNotice instead and leave the stored progress alone.
 */
using Encore.Client.Battle;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Encore.Testing.Battle;
using Message;
using OSU.Define;

namespace Encore.EndToEnd.Tests.Story;

/// <summary>
/// The novice road past its first group, a lost connection in it, and a function guide, each played through the
/// screens against the local server, which keeps each account's tutorial progress.
/// </summary>
public sealed class TutorialRoadTests
{
    private const string Plot = HeadlessClient.PanelRoot + "PlotPanel(Clone)/Dialog/";
    private const string Talk = Plot + "DialogNpcDialogue/";

    /// <summary>
    /// The player is created with its progress and level before the client exists, so the first
    /// login already carries them. The tutorial switch is handed to the client as an option, since
    /// a client made without it runs no guide.
    /// </summary>
    private static async Task<HeadlessClient> LoggedIn(LocalGameServer server, string account, int guide, int level = 1, bool tutorial = true)
    {
        Assert.Equal(ERROR.Scuess, server.World.TryCreatePlayer(server.World.AccountFor(account), account, PlayerSex.Girl, 201, out _));
        server.World.AccountFor(account).Player!.Guide = guide;
        server.World.AccountFor(account).Player!.Attr.Level = level;
        var c = new HeadlessClient(frameDelta: 1f / 30f, server, options: o => o with { Tutorial = tutorial });
        // Either screen ends the login, as the guide's panel can open as well as home.
        await c.LoginUntil(account, E_UItype.Guide, E_UItype.Home);
        return c;
    }

    private static bool Shown(HeadlessClient c, string path) => c.Read(() =>
    {
        try { return c.Driver.Find(path).ActiveInHierarchy; }
        catch (InvalidOperationException) { return false; }
    });

    /// <summary>The stage's own scene, tapped through with the first answers, to the line-up.</summary>
    private static async Task ThroughTheStageScene(HeadlessClient c)
    {
        // The var pattern only names the instance; the loop really ends when the guide's lifted
        // target is slot 1. With nothing lifted the name is null and the loop goes on. Nothing is
        // asserted after it, because the caller's next step waits for the same control.
        for (int i = 0; i < 40 && !(GuideTips.Instance is var t && c.Read(() => t.Target?.Name) == "_ButtonPointer_Team1"); i++)
        {
            await c.StepUntil(() => c.Read(() => UIManager.Instance?.WaitUIMask is not { WaitUIShow: true }), "the step loaded");
            c.Rt.Step(32);
            // Between the stage's start and its scene, and again after the scene, there is no
            // dialogue to tap. Such a turn only lets its frames pass.
            if (!Shown(c, Talk.TrimEnd('/'))) continue;
            // The first answer is taken at each question, so the answer that goes back a step is
            // never chosen here.
            if (Shown(c, Talk + "_ButtonPointer_QueA")) await c.Press(Talk + "_ButtonPointer_QueA");
            else if (Shown(c, Talk + "SceneDialogue")) await c.Press(Talk + "SceneDialogue");
            else if (Shown(c, Talk + "TextDialogue/_ImageBGButton")) await c.Press(Talk + "TextDialogue/_ImageBGButton");
        }
    }

    /// <summary>
    /// The group after the stored one is worked out at login: 101 on the server becomes 102 in the
    /// client. The guide must then wait on home with the coffee shop's button lifted.
    /// </summary>
    [Fact]
    public async Task APlayerPastTheFirstGroupResumesAtTheCoffeeShopsEntryOnHome()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await LoggedIn(server, "接着引导", guide: 101);
        await Tutorial.Lifted(c, "_Button_CoffeeShop");
        Assert.Equal(102, c.Game.GameGuideData!.GuideGroupId);
        Assert.Equal(E_UItype.Home, c.Read(() => UIManager.Instance!.LastUI));
        // A save point of this group is only reached after the draw: nothing is sent on the way in.
        Assert.DoesNotContain(c.SentSoFar(), f => f.Id == MessageID.C2SUpdatePlayerGuide);
    }

    /// <summary>
    /// Follows the draw group from home into the coffee shop, through a stroke drawn with the
    /// pointer, and back. The return stores 102 on the server and starts group 103 with its
    /// dialogue over home.
    /// </summary>
    [Fact]
    public async Task TheCoffeeShopGroupLeadsThroughTheGuidedDrawBackHomeIntoTheStoryGroup()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await LoggedIn(server, "抽卡新手", guide: 101);
        await Tutorial.PressLifted(c, "_Button_CoffeeShop");
        await c.StepUntil(() => c.Opened.Contains(E_UItype.CoffeeShop), "the coffee shop");
        await Tutorial.Lifted(c, "_Button_StarCard_OneDraw");
        Assert.Equal("点击这里，免费抽取一次", Tutorial.TipText(c));
        c.Rt.Step(20);
        // The draw button's own action is off: the press inside it moves the guide on to the guided draw.
        await c.Press(c.Read(() => GuideTips.Instance.Target!.Path));
        var shop = c.Read(() => c.Driver.Find(HeadlessClient.PanelRoot + "CoffeeShopPanel(Clone)").GetComponent<UICoffeeShopPanel>()!);
        // The camera must have come to rest, because the stroke's points are worked out from its
        // view; a point taken while it moves would miss the cup.
        await c.StepUntil(() => c.Read(() => shop.isGuide && shop.DrawAreaShown && !shop.CameraMoving), "the stroke area", seconds: 30);
        var cup = c.Read(() =>
        {
            // A point slightly above the cup's lift is projected to the screen. The height is
            // multiplied by the cup's scale, as it is given in the unscaled cup's measure.
            var at = shop.CoffeeCamera!.WorldToScreenPoint(UICoffeeShopPanel.CupPosition
                + new System.Numerics.Vector3(0, (Content.Screens.CoffeeSet.Lift + 0.05f) * UICoffeeShopPanel.CupScale, 0));
            return new System.Numerics.Vector2(at.X, at.Y);
        });
        // The stroke runs from 60 left of the point to 60 right of it. With 24 steps that is 5
        // across per step, so the pointer passes over the cup in small moves rather than in one
        // jump.
        c.Do(() => c.Driver.Drag(cup - new System.Numerics.Vector2(60, 0), cup + new System.Numerics.Vector2(60, 20), steps: 24));

        // The tutorial's artist shows; the guide goes on with Next or when the reward window closes.
        await c.StepUntil(() => Tutorial.TipText(c) == "恭喜获得你的第一位艺人！", "the guided draw's artist", seconds: 30);
        await c.Press(Tutorial.Pointer + "_Button_Tip_Next");
        await Inventory.Rewards.CloseAll(c);
        await Tutorial.PressLifted(c, "_Button_Return");
        // The draw group is stored as done when its last button is pressed, while the client
        // already moves on to 103.
        Assert.True(server.Sees(_ => server.World.AccountFor("抽卡新手").Player!.Guide == 102), "the draw group's save point");
        await Tutorial.ThroughTheDialogue(c);
        await Tutorial.Lifted(c, "_Button_Plot");
        Assert.Equal(103, c.Game.GameGuideData!.GuideGroupId);
    }

    /// <summary>
    /// The dialogue borrows two things from home: the model camera, which is turned to a picture of
    /// the dialogue's own, and the player's main doll. The test looks at both during the dialogue
    /// and again after its end, when they must be back.
    /// </summary>
    [Fact]
    public async Task ADialogueOverTheHomeFilmsItsFiguresAboveTheHomesRoomAndGivesTheMainDollBackAtItsEnd()
    {
        using var server = new LocalGameServer();
        server.Start();
        using var c = await LoggedIn(server, "对话新手", guide: 101);
        await Tutorial.Lifted(c, "_Button_CoffeeShop");
        // The doll has to stand on home first, or its return at the end would prove nothing.
        await c.StepUntil(() => c.Read(() => Encore.Player.Instance.MainDoll is ArtistDoll { CharacterObject.Parent: not null }), "the home's doll");
        // The coffee shop's guided draw is its own road; its return moves the guide on as this does.
        c.Do(() =>
        {
            GuideTips.Instance.RemoveLayer(false);
            GuideTips.Instance.SetNextGuideGroup();
        });
        // Looks the component up anew at each call, so it can be asked before the panel's dialogue
        // is there to be kept.
        GuideDialogue Player() => c.Driver.Find(Tutorial.Dialogue.TrimEnd('/')).GetComponent<GuideDialogue>()!;
        await c.StepUntil(() => Shown(c, Tutorial.Dialogue + "TextDialogue") && c.Read(() => Player().Presentation.m_NpcDic is { Count: > 0 }), "the first figure", seconds: 30);
        // Both values are taken in one read, so they describe the same moment of the scene.
        var (filmed, head) = c.Read(() =>
        {
            var camera = CameraManager.Instance!.ModelCamera!;
            var view = c.Driver.Find(Tutorial.Dialogue + GuideDialogue.FiguresViewName).GetComponent<Engine.Ui.RawImage>()!;
            var figure = Player().Presentation.m_NpcDic!.Values.First();
            // Three things must hold: the view is on, the camera has a target, and the two are the
            // same picture object. Two different pictures would leave the view without the
            // figures.
            return (view.Enabled && camera.TargetTexture is { } picture && ReferenceEquals(picture, view.Target),
                camera.WorldToViewportPoint(figure.CharacterObject!.Find(ArtistDoll.HeadPath)!.Position));
        });
        // The home's own camera draws its room after the model camera: the figures reach the screen as the dialogue's picture.
        Assert.True(filmed, "the model camera draws into the dialogue's picture");
        // Viewport coordinates run from 0 to 1 across the picture, so a head within both ranges is
        // inside the frame.
        Assert.InRange(head.X, 0f, 1f);
        Assert.InRange(head.Y, 0f, 1f);

        await Tutorial.ThroughTheDialogue(c);
        var (cameraBack, shown, onStand) = c.Read(() =>
        {
            var root = ((ArtistDoll)Encore.Player.Instance.MainDoll!).CharacterObject!;
            var home = c.Driver.Find(HeadlessClient.PanelRoot + "HomePanel(Clone)/_ModelCamera").GetComponent<Engine.Rendering.Camera>()!;
            return (CameraManager.Instance!.ModelCamera!.TargetTexture is null, root.ActiveSelf, home.WorldToViewportPoint(root.Find(ArtistDoll.HeadPath)!.Position));
        });
        Assert.True(cameraBack, "the model camera draws to the window again");
        // The player's own line took the main doll; it stands on the home's backdrop again, in the home camera's view.
        Assert.True(shown);
        // The upper bound of 0.5 asks for the left half of home's view, not merely for somewhere
        // on the screen.
        Assert.InRange(onStand.X, 0f, 0.5f);
        Assert.InRange(onStand.Y, 0f, 1f);
    }

    /// <summary>
    /// Walks the whole of group 103 and then 104, the last novice group. The guide lifts each
    /// control in turn, from the story button to the result's last button, so a row that lifts the
    /// wrong one stops the test at that step.
    /// </summary>
    [Fact]
    public async Task TheStoryGroupLeadsAlongTheStoryRoadThroughTheRewardsIntoTheTaskGroup()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await LoggedIn(server, "剧情新手", guide: 102);
        var lines = await Tutorial.ThroughTheDialogue(c);
        Assert.Equal(3, lines.Count);
        await Tutorial.PressLifted(c, "_Button_Plot");
        Assert.Equal(103, c.Game.GameGuideData!.GuideGroupId);
        await Tutorial.PressLifted(c, "ItemChapter(Clone)");
        await Tutorial.PressLifted(c, "10101");
        await Tutorial.PressLifted(c, "_Button_Start");
        await ThroughTheStageScene(c);
        await Tutorial.PressLifted(c, "_ButtonPointer_Team1");
        await Tutorial.PressLifted(c, "TeamCardItem(Clone)");
        await Tutorial.PressLifted(c, "_ButtonPointer_Team3");
        await Tutorial.PressLifted(c, "HelpCardItem(Clone)");
        await Tutorial.PressLifted(c, "_Button_Help_OK");
        await Tutorial.PressLifted(c, "_Button_Start");

        await c.StepUntil(() => server.ReceivedIds.Contains(MessageID.C2SLoadProgress), "the battle loaded", seconds: 60);
        var battle = c.Read(() => (DialogBattle)PlotHost.Current.GetPlotDialog(E_PlotDialog.Battle)!);
        // One press before each frame, for at most 300 seconds of game time. If the dance has not
        // ended by then, the wait for the result's button fails.
        for (int frame = 0; frame < 9000 && !server.ReceivedIds.Contains(MessageID.C2SDanceEnd); frame++)
        {
            c.Do(() => RoomDancer.Press(battle));
            c.Rt.Step();
        }
        await Tutorial.PressLifted(c, "_Button_Goon", seconds: 60);
        await Tutorial.PressLifted(c, "ButtonBack");
        // The group is stored when the results are left, before the reward popup is closed.
        Assert.Equal(103, server.World.AccountFor("剧情新手").Player!.Guide);
        await Inventory.Rewards.CloseAll(c);

        // Past the rewards the task group begins on the home screen, and the task entry is lifted.
        await Tutorial.Lifted(c, "_Button_Task", seconds: 60);
        // The object is kept, not a copy of its values, so the later reads see the groups change.
        var guide = c.Game.GameGuideData!;
        Assert.Equal(104, guide.GuideGroupId);
        Assert.Equal("去任务里看看你的成长目标", Tutorial.TipText(c));

        // The task screen's growth list, the novice end, and the way home.
        await Tutorial.PressLifted(c, "_Button_Task");
        await c.StepUntil(() => c.Opened.Contains(E_UItype.Task), "the task screen");
        // The button is asked for first: the tip's text is read only when its box is shown, as a
        // lookup without a node would throw.
        await c.StepUntil(() => Shown(c, Tutorial.Pointer + "_Button_Tip_Next") && Tutorial.TipText(c) == "完成成长任务可以获得丰厚奖励", "the growth list's tip", seconds: 30);
        await c.Press(Tutorial.Pointer + "_Button_Tip_Next");
        await c.StepUntil(() => c.Read(() => guide.IsGuideEnd) && Shown(c, Tutorial.Pointer + "_Button_Tip_Next")
            && Tutorial.TipText(c) == "新手引导完成！之后就靠你自己啦", "the novice end", seconds: 30);
        Assert.True(server.Sees(_ => server.World.AccountFor("剧情新手").Player!.Guide == 104), "the server holds the last novice group");
        await c.Press(Tutorial.Pointer + "_Button_Tip_Next");
        await Tutorial.PressLifted(c, "_Button_Return");
        // After the last novice group the client holds 200, the number it also has when the
        // tutorial is switched off. The server keeps 104.
        await c.StepUntil(() => c.Read(() => guide.GuideGroupId) == 200 && c.Read(() => UIManager.Instance!.LastUI) == E_UItype.Home, "home after the tutorial", seconds: 30);
        Assert.False(guide.IsGuide);
    }

    /// <summary>
    /// The first group must not be played twice. Its battle is stored while the song still runs, so
    /// a player who leaves in the middle begins the next login at the draw group.
    /// </summary>
    [Fact]
    public async Task APlayerWhoQuitsInTheTutorialBattleResumesAtTheSecondGroup()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        // The end of this block is the quit: the client is disposed while the song plays, and the
        // server runs on with the account.
        using (var first = new HeadlessClient(frameDelta: 1f / 30f, server, options: static o => o with { Tutorial = true }))
        {
            Assert.Equal(E_UItype.CreateCharacter, await first.LoginUntil("战中退出", E_UItype.CreateCharacter, E_UItype.Home));
            await first.CreateCharacter("girl1", "战中退出");
            await first.StepUntil(() => first.Opened.Contains(E_UItype.Guide), "the tutorial panel");
            await Tutorial.ThroughTheDialogue(first);
            // The chain gives null while the panel or its battle is missing, and null does not
            // match the pattern, so the wait covers the loading as well as the count-in.
            await first.StepUntil(() => first.Read(() => UIManager.Instance?.UIRoot?.Find("GuidePanel(Clone)/GuideBattle")?.GetComponent<GuideBattle>()) is { GamePaopao.BattleState: GameState.Play },
                "the tutorial song", seconds: 60);
            // The battle's row is the group's save point: the server has it while the song plays.
            Assert.True(server.Sees(f => f.Any(x => x.Id == MessageID.C2SUpdatePlayerGuide && C2SUpdatePlayerGuide.Parser.ParseFrom(x.Body).GuideId == UIGuidePanel.BattleGroup)));
        }

        using var again = new HeadlessClient(frameDelta: 1f / 30f, server, options: static o => o with { Tutorial = true });
        await again.LoginUntil("战中退出", E_UItype.Guide, E_UItype.Home);
        await Tutorial.Lifted(again, "_Button_CoffeeShop");
        Assert.Equal(UIGuidePanel.DrawGroup, again.Game.GameGuideData!.GuideGroupId);
    }

    /// <summary>
    /// Here the group is cut off in its dialogue, before the battle could store it. The client
    /// marks the group to be left behind, and the next login sends that to the server and clears
    /// the mark.
    /// </summary>
    [Fact]
    public async Task ALostConnectionInTheFirstGroupGoesBackToLoginAndTheNextLoginSkipsToTheSecond()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = new HeadlessClient(frameDelta: 1f / 30f, server, options: static o => o with { Tutorial = true });
        Assert.Equal(E_UItype.CreateCharacter, await c.LoginUntil("断线新手", E_UItype.CreateCharacter, E_UItype.Home));
        await c.CreateCharacter("girl1", "断线新手");
        await c.StepUntil(() => Shown(c, Tutorial.Dialogue.TrimEnd('/')), "the tutorial dialogue", seconds: 30);

        // Only the connections are closed. The server and its world go on, so the same account can
        // log in again below.
        server.CloseConnections();
        await c.StepUntil(() => c.BoxText is not null, "the network error box");
        Assert.Equal("网络异常", c.BoxText);
        // The first login has opened screens of its own, so only those opened after this point
        // count as the way back.
        int before = c.Opened.Count;
        c.PressOk();
        await c.StepUntil(() => c.Opened.Skip(before).Contains(E_UItype.UserLogin), "the way back to login");
        Assert.True(c.Game.GameGuideData!.IsNextGroup);
        await c.StepUntil(() => c.Read(() => UIManager.Instance!.UIRoot!.Find(UIDialog.GuidePanelName)) is null, "the tutorial panel gone");

        // The next login leaves the first group behind: the server hears 101 and the guide resumes at 102 on home.
        await c.LoginUntil("断线新手", E_UItype.Guide, E_UItype.Home);
        Assert.True(server.Sees(f => f.Any(x => x.Id == MessageID.C2SUpdatePlayerGuide && C2SUpdatePlayerGuide.Parser.ParseFrom(x.Body).GuideId == 101)));
        await Tutorial.Lifted(c, "_Button_CoffeeShop");
        Assert.Equal(102, c.Game.GameGuideData!.GuideGroupId);
        Assert.False(c.Game.GameGuideData.IsNextGroup);
        Assert.Equal(101, server.World.AccountFor("断线新手").Player!.Guide);
    }

    /// <summary>
    /// Names the notice itself, without a closing slash, because it is also asked for as a node;
    /// paths below it add their own.
    /// </summary>
    private const string Notice = Tutorial.Panel + "GuideTips/Guide_Tip_2";

    /// <summary>As a task entry that unlocks a function does: the guide's group, the level, the unlock notice, shown over the home.</summary>
    private static async Task<GuideData> UnlockNotice(HeadlessClient c, int group, int level)
    {
        // The panel over home must exist before its guide can be set, and the caller needs a
        // player who is already there.
        await c.StepUntil(() => c.Read(() => GuideTips.Instance.Exists), "the guide panel over the home");
        var guide = c.Game.GameGuideData!;
        c.Do(() =>
        {
            // The steps run in one call on the client, so no frame passes with the group set but
            // the function flag still off.
            GuideTips.Instance.SetGuideData(group);
            (guide.GuideGroupId, guide.FunctionOpenLevel, guide.FunctionGuide, guide.IsFunctionGuide) = (group, level, 2, true);
            UIManager.Instance!.ShowUIPanel(E_UItype.Guide, false);
        });
        // Being shown is not enough: the callers tap right after this returns, so the wait also
        // asks that the guide can go on.
        await c.StepUntil(() => Shown(c, Notice) && c.Read(() => guide.canEnterNextGuide), "the unlock notice");
        return guide;
    }

    /// <summary>
    /// A function guide runs beside the novice road: IsGuide stays false and IsFunctionGuide tells
    /// that it is active. It lifts one control on home and one on the screen that opens, then puts
    /// everything back.
    /// </summary>
    [Fact]
    public async Task AFunctionGuideLiftsTheHomesArtistEntryThenAControlOfTheArtistScreenAndEnds()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        // The artist screen opens at level 3, the level its function guide is for.
        using var c = await LoggedIn(server, "功能引导", guide: 104, level: 3);
        var guide = await UnlockNotice(c, 203, 3);
        Assert.False(guide.IsGuide);
        Assert.Equal("艺人升级", c.Read(() => c.Driver.TextOf(Notice + "/Image_Bottom_BG/Image_Icon_BG/Image_Label/_Text_Label")));
        c.Tap(new System.Numerics.Vector2(640, 600));

        await Tutorial.PressLifted(c, "_Button_Actor");
        await c.StepUntil(() => c.Opened.Contains(E_UItype.Artist), "the artist screen");
        await Tutorial.Lifted(c, "_Button_LevelUp");
        Assert.Equal("消耗艺人经验，为艺人升级", Tutorial.TipText(c));
        await c.Press(Tutorial.Pointer + "_Button_Tip_Next");
        await c.StepUntil(() => !c.Read(() => guide.IsFunctionGuide), "the end of the function guide");
        Assert.False(guide.IsClickNext);
        // The control is back in the artist screen and the panel is out of the way.
        Assert.True(c.Read(() => c.Driver.Find(HeadlessClient.PanelRoot + "ArtistPanel(Clone)").GetComponentsInChildren<GuideIndex>(includeInactive: true)
            .Any(m => m.Index == GuideMarks.ArtistLevelUp)));
        // The panel is put away by a scale of zero and not removed, so it can still be found by
        // its path.
        Assert.Equal(System.Numerics.Vector3.Zero, c.Read(() => c.Driver.Find(Tutorial.Panel.TrimEnd('/')).LocalScale));
        // The stored novice progress is the 104 the account began with; the function guide has not
        // touched it.
        Assert.Equal(104, server.World.AccountFor("功能引导").Player!.Guide);
    }

    [Theory]
    // Each screen hands its guide on from its third row, which lifts the screen's marked control until Next.
    [InlineData(201, "_Button_Bag", E_UItype.Bag, "_Button_Cloth", "这里存放你的服装和道具")]
    [InlineData(202, "_Button_Hall", E_UItype.LobbyRoom, "Button_QuickAddRoom", "在大厅里和其他玩家一起跳舞")]
    [InlineData(205, "_Button_Mall", E_UItype.Shop, "_Button_Cloth", "在商城里购买服装和道具")]
    public async Task AFunctionGuideLiftsItsHomeEntryThenTheMarkedControlOfTheScreenItOpens(int group, string entry, E_UItype screen, string control, string tip)
    {
        // The recorded frames are not read here; the checks rest on the client's screens and guide
        // data.
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await LoggedIn(server, "功能" + group, guide: 104);
        var guide = await UnlockNotice(c, group, 1);
        c.Tap(new System.Numerics.Vector2(640, 600));
        await Tutorial.PressLifted(c, entry);
        await c.StepUntil(() => c.Opened.Contains(screen), "the screen " + screen);
        await Tutorial.Lifted(c, control);
        Assert.Equal(tip, Tutorial.TipText(c));
        await c.Press(Tutorial.Pointer + "_Button_Tip_Next");
        await c.StepUntil(() => !c.Read(() => guide.IsFunctionGuide), "the end of the function guide");
        // The control is back in its screen, however often the screen handed its guide on.
        Assert.Single(c.Read(() => c.Driver.Find(HeadlessClient.PanelRoot + screen + "Panel(Clone)").GetComponentsInChildren<GuideIndex>(includeInactive: true)
            .Where(m => m.Index is > 500 and < 600)));
    }

    /// <summary>
    /// This guide has one more row on the screen than the others: a tip without a target comes
    /// first, then the category is lifted. The test checks which panel the guide works on and where
    /// the lifted button's place is held.
    /// </summary>
    [Fact]
    public async Task TheAchievementScreenTakesItsFunctionGuideOnFromItsThirdRowLiftsItsFirstCategoryAndEnds()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await LoggedIn(server, "成就引导", guide: 104, level: 4);
        var guide = await UnlockNotice(c, 206, 4);
        c.Tap(new System.Numerics.Vector2(640, 600));

        await Tutorial.PressLifted(c, "_Button_Achieve");
        await c.StepUntil(() => c.Opened.Contains(E_UItype.Achievement), "the achievement screen");
        // Its third row lifts nothing: its tip waits for Next over the screen, which the screen's input mask leaves free.
        await c.StepUntil(() => Shown(c, Tutorial.Pointer + "_Button_Tip_Next") && Tutorial.TipText(c) == "完成成就可以领取奖励", "the screen's tip", seconds: 30);
        Assert.Equal("AchievementPanel(Clone)", c.Read(() => GuideTips.Instance.uiGuidePanel!.panelName));
        await c.Press(Tutorial.Pointer + "_Button_Tip_Next");
        // The fourth lifts the first category, leaving a copy in its place.
        await Tutorial.Lifted(c, "_Button_eStarWay");
        Assert.Equal("完成的成就在这里领取奖励", Tutorial.TipText(c));
        const string Main = HeadlessClient.PanelRoot + "AchievementPanel(Clone)/_MainPanel";
        // The copy holds the button's place among its siblings, so the list does not close up
        // while the button is lifted.
        Assert.Equal(1, c.Read(() => GuideTips.Instance.CloneObj!.SiblingIndex));
        await c.Press(Tutorial.Pointer + "_Button_Tip_Next");
        await c.StepUntil(() => !c.Read(() => guide.IsFunctionGuide), "the end of the function guide");
        Assert.Equal(System.Numerics.Vector3.Zero, c.Read(() => c.Driver.Find(Tutorial.Panel.TrimEnd('/')).LocalScale));
        Assert.Equal(Main, c.Read(() => c.Driver.Find(Main + "/_Button_eStarWay").Parent!.Path));
        // A single mark shows that the button is back and its copy is gone.
        Assert.Equal(1, c.Read(() => c.Driver.Find(Main).GetComponentsInChildren<GuideIndex>(includeInactive: true).Count(m => m.Index == GuideMarks.AchievementFirstCategory)));
    }

    /// <summary>
    /// The client is made without the tutorial option, and the group number goes straight to 200.
    /// </summary>
    [Fact]
    public async Task WithTheTutorialSwitchOffANewPlayerGoesHomeAndNoGuideRuns()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = new HeadlessClient(frameDelta: 1f / 30f, server);
        Assert.Equal(E_UItype.CreateCharacter, await c.LoginUntil("不引导", E_UItype.CreateCharacter, E_UItype.Home));
        await c.CreateCharacter("girl1", "不引导");
        await c.StepUntil(() => c.Opened.Contains(E_UItype.Home), "home");
        // 120 frames are 4 seconds, which gives a guide time to show itself before the checks that
        // none did.
        c.Rt.Step(120);
        Assert.DoesNotContain(E_UItype.Guide, c.Opened);
        Assert.False(c.Read(() => GuideTips.Instance.Exists));
        Assert.Equal(200, c.Game.GameGuideData!.GuideGroupId);
        Assert.DoesNotContain(c.SentSoFar(), f => f.Id == MessageID.C2SUpdatePlayerGuide);
    }
}
