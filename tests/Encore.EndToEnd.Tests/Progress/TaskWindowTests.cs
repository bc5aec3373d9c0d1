/*
 * Plays the task window as a player would and compares three views of the outcome: the nodes on
 * screen, the client's own task data and the server's records. Each test starts its own
 * LocalGameServer, logs in through HomeLogin and calls OpenTasks, which needs the home screen to
 * be showing. From there it acts by path press, by Tap on a looked-up node or by a direct request,
 * and then steps frames until the reply has changed what the client holds. Quest states run 1
 * while in progress, 2 when done and claimable, and 3 once claimed.
 */
using Encore.EndToEnd.Tests.Home;
using Encore.EndToEnd.Tests.Inventory;
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.LocalServer;
using Google.Protobuf;
using Message;
using protocol;
using Tasks = protocol.ProtoclTask.SendCallback;

namespace Encore.EndToEnd.Tests.Progress;

/// <summary>
/// The task window through the screens against the local server: the day's login task claimed once with its popup,
/// three chat lines finishing "发言3次" with the toast on the home, the 20-point box claimed once, a friend accepted
/// on another client finishing "添加好友", a growth group opened, and all of it kept across a new login.
/// </summary>
public sealed class TaskWindowTests
{
    private const string Home = HomeLogin.HomeRoot;
    /// <summary>
    /// Ends in a slash so child paths can be appended; code that looks up the panel node itself
    /// trims the slash first.
    /// </summary>
    public const string Panel = HeadlessClient.PanelRoot + "TaskPanel(Clone)/";
    private const string DailyRows = Panel + "_Daily/_ScrollView_Tasks/Viewport/_Content";
    private const int DailyLogin = 1001, ThreeLines = 1002, AddFriend = 1003;

    internal static async Task OpenTasks(HeadlessClient c)
    {
        // Opened keeps earlier openings too, so the count is taken before the press and must grow.
        // A plain check that Task was opened would pass at once on a second visit.
        int opened = c.Opened.Count(o => o == E_UItype.Task);
        await c.Press(Home + "BottomMenu/BaseMenu/_Button_Task");
        await c.StepUntil(() => c.Opened.Count(o => o == E_UItype.Task) > opened && c.Read(() => c.Driver.Find(Panel.TrimEnd('/')).ActiveSelf), "the task window");
    }

    /// <summary>
    /// The client's copy of the purse, which moves only when the client is told; the server's own
    /// figure has to be compared separately through WalletOf.
    /// </summary>
    private static int Coins(HeadlessClient c) => c.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Currency!.Coin);

    /// <summary>
    /// Finds the row by the task it holds, not by position, because claimable tasks sort to the
    /// front. Inactive rows are skipped, and Single throws if the task has no row or two.
    /// </summary>
    private static TaskDailyItem Row(HeadlessClient c, int task) => c.Read(() =>
        c.Driver.Find(DailyRows).Children.Where(n => n.ActiveSelf).Select(n => n.GetComponent<TaskDailyItem>()!).Single(r => r.m_CurrnetData?.id == task));

    private static void Tap(HeadlessClient c, Node node) => c.Do(() => c.Driver.ClickAt(c.Driver.CenterOf(node)));

    /// <summary>
    /// Null when the client holds no such quest, so a missing task fails a comparison with a number
    /// instead of passing as 0.
    /// </summary>
    private static int? State(HeadlessClient c, int task) => c.Read(() => Tasks.Quest(task)?.State);

    [Fact]
    public async Task TheDailyLoginIsClaimedOnceChatFinishesATaskWithItsToastAndABoxIsClaimedOnce()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        // Not a using declaration, because c is replaced by a second client near the end; the
        // finally block disposes whichever one is current.
        var c = await HomeLogin.LogIn(server, "任务新人");
        try
        {
            var player = server.World.AccountFor("任务新人").Player!;
            await OpenTasks(c);
            // The window opens on the growth tab, so the daily rows can be read only after the
            // daily tab is pressed.
            Assert.True(c.Read(() => c.Driver.Find(Panel + "_Growth").ActiveSelf && !c.Driver.Find(Panel + "_Daily").ActiveSelf));
            Assert.True(c.Read(() => c.Driver.Find(Panel + "_RightMenu/_Button_Daily/_Image_Red").ActiveSelf), "the daily tab's dot: the login task is done");
            await c.Press(Panel + "_RightMenu/_Button_Daily");
            await c.StepUntil(() => c.Read(() => c.Driver.Find(DailyRows).Children.Count(n => n.ActiveSelf)) == 4, "the four daily rows");
            // Claimable first, then running tasks by id.
            Assert.Equal([DailyLogin, ThreeLines, AddFriend, 1004],
                c.Read(() => c.Driver.Find(DailyRows).Children.Where(n => n.ActiveSelf).Select(n => n.GetComponent<TaskDailyItem>()!.m_CurrnetData!.id).ToList()));
            var login = Row(c, DailyLogin);
            Assert.True(c.Read(() => login.Node.Find("_Button_GetReward")!.ActiveSelf && !login.Node.Find("_Button_Goto")!.ActiveSelf));
            Assert.Equal(("每日登录", "登录游戏1次", "1/1"), c.Read(() => (Text(login, "_Text_Title"), Text(login, "_Text_Description"), Text(login, "_Text_Number"))));

            // The baseline for both money checks: the claim must bring it to coins + 100, and the
            // refused second claim must leave it there.
            int coins = Coins(c);
            Tap(c, c.Read(() => login.Node.Find("_Button_GetReward")!));
            await c.StepUntil(() => c.Read(() => GeneralRewardPanel.Instance?.OpenViews.Contains("_Normal_GetShow_Component") == true), "the reward popup");
            await c.StepUntil(() => Coins(c) == coins + 100, "the gold credited");
            await Rewards.CloseGrid(c);
            Assert.Equal(3, State(c, DailyLogin));
            // The login task gives 20 points, and the chat task later brings the total to 40, so
            // the 20-point box is already within reach here.
            Assert.Equal(20, c.Read(static () => Tasks.DailyActiveValue));
            await c.StepUntil(() => c.Read(() => Row(c, DailyLogin).Node.Find("_Complete")!.ActiveSelf), "the claimed mark");

            // A second claim by hand is refused and credits nothing.
            c.Do(static () => ProtoclTask.ReceiveRequest.C2SGetQuestReward(DailyLogin));
            await c.StepUntil(() => c.BoxText == "奖励已领取", "the refusal");
            c.PressOk();
            // A credit that must not come cannot be waited for, so a few frames run first to let a
            // wrong one arrive before the coins are compared.
            c.Rt.Step(5);
            Assert.Equal(coins + 100, Coins(c));
            Assert.Equal(coins + 100, server.World.WalletOf(player).Coin);

            // Three public lines finish "发言3次"; the toast tells of it when the home shows again.
            for (int i = 0; i < 3; i++) c.Do(() => ProtocolChat.ReceiveRequest.C2S_Chat(new C2SChat { ChannelId = 1, Content = ChatMessageInfo.Compose(ResultType.IsText, -1, "你好" + i) }));
            await c.StepUntil(() => State(c, ThreeLines) == 2, "发言3次 done");
            // The toast panel already holds the finished task while the window is open; TaskShown
            // is awaited only after the return button is pressed.
            Assert.Equal(ThreeLines, c.Read(static () => TopTaskTipsPanel.Instance!.m_TipsQuestInfo?.QuestId));
            await c.Press(Panel + "_TopMenu/_Button_Return");
            await c.StepUntil(() => c.Read(static () => TopTaskTipsPanel.Instance!.TaskShown), "the toast");
            Assert.Equal("恭喜完成<color=#FFF799>发言3次</color>", c.Read(static () => TopTaskTipsPanel.Instance!.TaskTitle));

            // The toast's button opens the window at once; the claim lifts the day's points to 40.
            await c.Press("Game/CanvasMsg/TopTaskTipsPanel(Clone)/_TaskTips/_Goto_Button");
            await c.StepUntil(() => c.Read(() => c.Driver.Find(Panel.TrimEnd('/')).ActiveInHierarchy), "the task window from the toast");
            await c.Press(Panel + "_RightMenu/_Button_Daily");
            await c.StepUntil(() => c.Read(() => Row(c, ThreeLines).Node.Find("_Button_GetReward")!.ActiveSelf), "发言3次 claimable");
            Tap(c, c.Read(() => Row(c, ThreeLines).Node.Find("_Button_GetReward")!));
            await Rewards.CloseGrid(c);
            await c.StepUntil(() => c.Read(static () => Tasks.DailyActiveValue) == 40, "40 points");

            // The 20-point box: claimable, claimed once, then only previewed.
            var box = c.Read(() => c.Driver.Find(Panel + "_Daily/Activity_Content/Image_BG2/_DayReward").Children.Select(n => n.GetComponent<TaskActivityItem>()!).First(b => b.m_CurrentData!.conditionValue == 20));
            // With 40 points the threshold of 20 is passed and the box is unclaimed, so this tap
            // claims it. The same tap after the claim opens the preview.
            Assert.True(c.Read(() => box.m_CanReceive));
            Tap(c, c.Read(() => box.Node));
            await Rewards.CloseGrid(c);
            await c.StepUntil(() => c.Read(() => box.ShownSprite) == "item_4001_box2_open" && !c.Read(() => box.m_CanReceive), "the open box");
            Tap(c, c.Read(() => box.Node));
            await c.StepUntil(() => c.Read(() => c.Driver.Find(Panel + "_PreView").ActiveSelf), "the box's preview");
            Assert.Equal(1, c.Read(() => c.Driver.Find(Panel + "_PreView/MainUI/ScrollView_Pre/Viewport/_Content").Children.Count(n => n.ActiveSelf)));
            // The opened box now only previews, so the repeat claim is sent directly to reach the
            // server's refusal. The 1 is the box's id, as listed in ClaimedBoxes and
            // m_GetActivityIds, not its point threshold.
            c.Do(static () => ProtoclTask.ReceiveRequest.C2SGetQuestActiveReward(1));
            await c.StepUntil(() => c.BoxText == "活跃奖励已领取", "a second box claim refused");
            Assert.Contains(1, server.World.Locked(() => player.Progress.ClaimedBoxes.ToList()));

            // A new login keeps it all.
            c.Dispose();
            // The server object is kept, so the states 3 and 3, the 40 points and the claimed box
            // must come from what it stored for the account.
            c = new HeadlessClient(server: server);
            await c.LoginUntil("任务新人", E_UItype.Home);
            await OpenTasks(c);
            Assert.Equal((3, 3, 40), (State(c, DailyLogin), State(c, ThreeLines), c.Read(static () => Tasks.DailyActiveValue)));
            Assert.Contains(1, c.Read(static () => Tasks.m_GetActivityIds.ToList()));
        }
        finally { c.Dispose(); }
    }

    [Fact]
    public async Task AFriendAcceptedOnAnotherClientFinishesAddFriendAndAGrowthGroupOpensOnItsCard()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var a = await HomeLogin.LogIn(server, "申请者");
        using var b = await HomeLogin.LogIn(server, "接受者");
        long bId = b.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId);
        await OpenTasks(a);
        // Fixes the starting point: the task is still running before the application, so the later
        // 2 comes from the friendship.
        Assert.Equal(1, State(a, AddFriend));

        a.Do(() => ProtoclLobbyWaitRoom.ReceiveRequest.C2S_FriendOperator(bId));
        await b.StepUntil(() => b.Read(static () => ProtoclFriend.SendCallback.m_ApplyListDic?.Count) == 1, "the application");
        // The request lists no player ids; the test relies on this accepting the one application
        // that the step above waited for.
        b.Do(static () => ProtoclFriend.ReceiveRequest.C2SAgreeFriend(MessageID.C2SAgreeFriend, new C2SAgreeFriend().ToByteArray()));
        await a.StepUntil(() => State(a, AddFriend) == 2, "添加好友 done on the applicant (85)");
        await b.StepUntil(() => State(b, AddFriend) == 2, "and on the one who accepted");

        // Group 1 is reached and not open: a tap on its card opens it (103), its tasks come with their counts.
        var card = a.Read(() => a.Driver.Find(Panel + "_Growth/_ScrollView_Level/Viewport/_LevelContent").Children.Select(n => n.GetComponent<TaskLevelItem>()!).First());
        Assert.Equal((false, false), a.Read(() => (card.m_IsLock, card.m_IsOpen)));
        Assert.True(a.Read(() => card.Node.Find("_Image_Open")!.ActiveSelf));
        Tap(a, a.Read(() => card.Node));
        // The friendship was made before the group was opened, so its task reaches 2 with no new
        // event: opening brings in progress already earned.
        await a.StepUntil(() => State(a, 102) == 2 && State(a, 104) == 2, "group 1's friend and level tasks done");
        Assert.Equal(1, State(a, 101));
        Assert.Single(a.SentSoFar(), f => f.Id == MessageID.C2SUnlockQuestGroup);
        Tap(a, a.Read(() => card.Node));
        // Ten frames give a wrong second unlock request time to go out before the sent frames are
        // counted again.
        a.Rt.Step(10);
        Assert.Single(a.SentSoFar(), f => f.Id == MessageID.C2SUnlockQuestGroup);
        await a.StepUntil(() => a.Read(() => a.Driver.Find(Panel + "_RightMenu/_Button_Growth/_Image_Red").ActiveSelf), "the growth tab's dot");
    }

    [Fact]
    public async Task BelowItsLevelTheDailyTabIsCoveredAndTheCoverTellsTheLevel()
    {
        using var server = new LocalGameServer();
        server.Start();
        using var c = await HomeLogin.LogIn(server, "一级", level: 1);
        await OpenTasks(c);
        Assert.True(c.Read(() => c.Driver.Find(Panel + "_RightMenu/_Button_Daily/_Button_Lock").ActiveSelf));
        // While covered, the tab's own image is switched off as well, so the lock node is not the
        // only sign of the locked state.
        Assert.False(c.Read(() => c.Driver.Find(Panel + "_RightMenu/_Button_Daily").GetComponent<Image>()!.Enabled));
        await c.Press(Panel + "_RightMenu/_Button_Daily/_Button_Lock");
        await c.StepUntil(() => c.LastTip == "需要角色等级达到<color=#eb29a0>2</color>级", "the level tip");
        // The press on the cover gave only the tip; the window stays on the growth tab.
        Assert.True(c.Read(() => c.Driver.Find(Panel + "_Growth").ActiveSelf));

        // Reaching the level while the window is open takes the cover away.
        server.Online.Push(server.World.AccountFor("一级").Player!.PlayerId, MessageID.S2CSyncPlayerAttr, new S2CSyncPlayerAttr { Attr = new PlayerAttr { Level = 2 } });
        await c.StepUntil(() => !c.Read(() => c.Driver.Find(Panel + "_RightMenu/_Button_Daily/_Button_Lock").ActiveSelf), "the cover gone");
    }

    [Fact]
    public async Task ALockedDailyTabShowsNoDotAndItsPressTellsTheLevelOnScreen()
    {
        using var server = new LocalGameServer();
        server.Start();
        using var c = await HomeLogin.LogIn(server, "一级红点", level: 1);
        const string Daily = Panel + "_RightMenu/_Button_Daily";
        await OpenTasks(c);
        // The day's login task is done, so the daily list has something to claim: still no dot while the tab is locked.
        await c.StepUntil(() => c.Read(static () => Tasks.m_RedList.Contains((int)TaskStruct.TaskRedType.eDailyRed)), "the daily red entry");
        // The red entry is already in the client's data, so two more frames give the dot its
        // chance to appear before its absence is checked.
        c.Rt.Step(2);
        Assert.False(c.Read(() => c.Driver.IsVisible(Daily + "/_Image_Red")));

        // Clicks the screen point at the tab's centre instead of naming the lock node, so whatever
        // lies on top there must answer with the tip.
        c.Do(() => c.Driver.ClickAt(c.Driver.CenterOf(Daily)));
        await c.TipShown("需要角色等级达到<color=#eb29a0>2</color>级");
        Assert.True(c.Read(() => c.Driver.IsVisible(Panel + "_Growth") && !c.Driver.IsVisible(Panel + "_Daily")));

        server.Online.Push(server.World.AccountFor("一级红点").Player!.PlayerId, MessageID.S2CSyncPlayerAttr, new S2CSyncPlayerAttr { Attr = new PlayerAttr { Level = 2 } });
        // The claimable entry was there all along; only the level changes, from 1 to 2, and that
        // must both remove the lock and reveal the dot.
        await c.StepUntil(() => c.Read(() => c.Driver.IsVisible(Daily + "/_Image_Red") && !c.Driver.IsVisible(Daily + "/_Button_Lock")), "the dot once the tab is open");
    }

    /// <summary>
    /// The path is relative to the row's node, and a missing node or Text component throws, so a
    /// renamed child fails the test.
    /// </summary>
    private static string Text(UIDialog row, string path) => row.Node.Find(path)!.GetComponent<Text>()!.Content;
}
