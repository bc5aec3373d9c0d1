/*
 * Puts the progress screens together from their templates and checks what a player would see:
 * texts, bar lengths, button states and box positions. Each test prepares the static task,
 * achievement or online state, mostly by sending a message through the listener, and then shows a
 * panel or initialises one item and steps a few frames. Shown does this for whole dialogs; items
 * that live under a template's _Templates node are fetched and initialised by the test itself. The
 * server clock is fixed at Now, so times can be compared exactly.
 */
using Encore.Client.Tests.Net;
using Encore.Config;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Testing;
using Message;
using protocol;
using Achievements = protocol.ProtoclAchievement.SendCallback;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;
using Tasks = protocol.ProtoclTask.SendCallback;

namespace Encore.Client.Tests.Progress;

/// <summary>
/// The progress screens over their templates: the training's time left, bar and boxes, the day boxes' threshold,
/// the toast's pending tips and the online dialog's minutes.
/// </summary>
public sealed class ProgressPanelTests : IDisposable
{
    // 5 December 2026, 10:00 in UTC+8, as Unix seconds.
    private static readonly long Now = new DateTimeOffset(2026, 12, 5, 10, 0, 0, TimeSpan.FromHours(8)).ToUnixTimeSeconds();

    private readonly TestRuntime _t = new();
    private readonly NetWorkManager _manager;
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);
    private readonly Node _root = Node.Create("PanelRoot");

    public ProgressPanelTests()
    {
        _t.Runtime.MakeCurrent();
        NetServices.Reset();
        Login.ResetForTests();
        Client.assets.ClientComponentKinds.RegisterAll();
        // Replaces the server clock with a constant, so the time left depends only on the start
        // time a test sends.
        UiLinks.ServerClock = static () => (Now, 0);
        // The last value, 500, is the full length of the training bar; the other boxes are placed
        // in proportion to it.
        foreach (var (id, value) in new[] { (1, 100), (2, 300), (3, 500) })
            _tables.ItemNoviceTaskActiveData.DataList.Add(new ItemactivityNoviceTaskActive.Data { id = id, conditionValue = value, iconName = "item_4001_box2" });
        _tables.ItemtaskActiveData.DataList.Add(new ItemtaskActive.Data { id = 1, type = 1, conditionValue = 40 });
        _tables.ItemtaskTargetData.DataList.Add(new ItemtaskTarget.Data { id = 1001, groupId = 10, nameId = 9001 });
        _tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = 9001, text = "发言3次" });
        _tables.ItemachievementData.DataList.AddRange([new() { id = 5, type = 1, nameId = 9005 }, new() { id = 9, type = 1 }]);
        _tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = 9005, text = "初来乍到" });
        foreach (var (id, minutes) in new[] { (1, 10), (2, 30), (3, 60) })
            _tables.ItemactivityOnlineData.DataList.Add(new ItemactivityOnline.Data { id = id, conditions = minutes });
        // Two jump rows: path 1 has a function to go to and path 2 has functionId 0, which decides
        // whether a growth row offers its go button.
        _tables.ItemJumpPathData.DataList.AddRange([new ItemjumpPath.Data { id = 1, functionId = 10 }, new ItemjumpPath.Data { id = 2, functionId = 0 }]);
        ItemDataManager.UseInstance(_tables);
        NetWorkManager.Create();
        _manager = NetWorkManager.Instance!;
        _ = _manager.Init();
    }

    /// <summary>
    /// The tables, the guide link, the login state and the services are static, so they are put
    /// back here before the next test builds its own.
    /// </summary>
    public void Dispose()
    {
        _manager.Destroy();
        ItemDataManager.UseInstance(null);
        UiLinks.Guide = () => default;
        Login.ResetForTests();
        NetServices.Reset();
        _t.Dispose();
    }

    private void Receive(MessageID id, Google.Protobuf.IMessage body) => _manager.Listener.Append(Frames.Of(id, body));

    /// <summary>
    /// Attaches the template to the root, then looks for the dialog among inactive nodes too, since
    /// a template may be switched off. EnsureCreated runs before Show, and two frames pass before
    /// the panel is handed back.
    /// </summary>
    private T Shown<T>(Node template) where T : UIDialog
    {
        template.SetParent(_root, false);
        var panel = template.GetComponentInChildren<T>(includeInactive: true)!;
        panel.EnsureCreated();
        panel.Show();
        _t.Step(2);
        return panel;
    }

    /// <summary>
    /// 14 days less 13 days and 22 hours leaves two hours, which the panel reads as one hour and 59
    /// minutes after its frames. At exactly 14 days nothing is left and the text is already the
    /// expired one.
    /// </summary>
    [Theory]
    [InlineData(13 * 86400 + 22 * 3600, "剩余时间:1时59分")]
    [InlineData(14 * 86400, "已过期")]
    [InlineData(20 * 86400, "已过期")]
    public void TheTrainingCountsFourteenDaysFromItsStartAndReadsExpiredWhenShownAfter(long secondsAgo, string text)
    {
        Receive(MessageID.S2CGetAllNoviceInfos, new S2CGetAllNoviceInfos { NoviceStartTime = Now - secondsAgo, CurrentCredit = 650 });
        var panel = Shown<UITrainingPanel>(TrainingPanelTemplate.Build(Theme.Default));
        Assert.Equal(text, panel.TimeText);
        // The boxes stand at their share of the last box's points along the bar; 650 points fill it.
        Assert.Equal([240f, 720f, 1200f], panel.m_ActivityItemList.Select(b => (float)Math.Round(b.Node.LocalPosition.X, 2)));
        var bar = panel.Node.Find("ContenImage/TopImage/ContentTopMidd_Prefab/Image_Progress/_Image_Value")!.GetComponent<RectTransform>()!;
        // 650 exceeds the last box's 500, so the bar must stop at its full length and not grow to
        // 1.3 times it.
        Assert.Equal(UITrainingPanel.BarLength, bar.SizeDelta.X);
    }

    /// <summary>
    /// The threshold is inclusive: 40 points open the box whose condition is 40.
    /// </summary>
    [Theory]
    [InlineData(39, false)]
    [InlineData(40, true)]
    public void ADayBoxOfFortyIsClosedAtThirtyNineAndGlowsToBeClaimedAtForty(int points, bool claimable)
    {
        // Set before InitItem, which judges the box against the current points.
        Tasks.DailyActiveValue = points;
        var template = TaskPanelTemplate.Build(Theme.Default);
        template.SetParent(_root, false);
        var box = template.Find("_Templates/TaskActivityItem")!.GetComponent<TaskActivityItem>()!;
        box.EnsureCreated();
        box.InitItem(_tables.ItemtaskActiveData.DataList[0]);
        _t.Step(2);
        Assert.Equal((claimable, claimable), (box.m_CanReceive, box.Node.Find("_EffectPre")!.ActiveSelf));
        // The sprite name is the same whether the box can be claimed or not; only the effect node
        // tells the two apart.
        Assert.Equal("item_4001_box2", box.ShownSprite);
    }

    [Fact]
    public void TheToastKeepsTheLastTaskTipAndTheFirstAchievementAndDropsATaskTipNoLongerClaimable()
    {
        // The toast is shown before any tip exists, so the tips below arrive at a live panel.
        var toast = Shown<TopTaskTipsPanel>(TopTaskTipsTemplate.Build(Theme.Default));
        Receive(MessageID.S2CGetAllQuest, new S2CGetAllQuest { Quests = { new QuestInfo { QuestId = 1001, State = 2 } } });
        Receive(MessageID.S2CGetAllAchimentInfos, new S2CGetAllAchimentInfos { AchivementTaskInfos = { new BaseAchivementTask { AchivementId = 5, State = 2 } } });
        toast.ShowTaskTips(new QuestInfo { QuestId = 1002 });
        toast.ShowTaskTips(new QuestInfo { QuestId = 1001 });
        toast.ShowAchieveTips([5, 9]);
        // One pending slot per kind: the second task tip replaces 1002 with 1001, while of the
        // achievements 5 and 9 the first is kept.
        Assert.Equal((1001, 5), (toast.m_TipsQuestInfo!.QuestId, toast.m_AchieveID));

        // Claimed meanwhile: the task tip is dropped and the achievement tip comes at once.
        Tasks.Quest(1001)!.State = 3;
        // Called without a quest, it works on the pending tip. Quest 1001 is now in state 3, so
        // there is nothing left to announce and the achievement gets its turn.
        toast.ShowTaskTips();
        _t.Step(60);
        Assert.False(toast.TaskShown);
        Assert.True(toast.AchieveShown);
        Assert.Equal("恭喜完成<color=#FFF799>初来乍到</color>", toast.AchieveTitle);
        // Achievement 5 has type 1 in the table, and the toast leaves that category behind as the
        // one to open.
        Assert.Equal(PublicStruct.AchievementType.eStarWay, Achievements.TipsOpenType);
    }

    /// <summary>
    /// Seconds are divided by 60 and cut, so 599 gives 9 and 3599 gives 59. The steps need 10, 30
    /// and 60 minutes. Step 1 is already signed, so it reads as claimed and stays grey in each row,
    /// while the other two lose their grey only once their minutes are reached.
    /// </summary>
    [Theory]
    [InlineData(599, 9, new[] { "已领取", "领取", "领取" }, new[] { true, true, true })]
    [InlineData(3599, 59, new[] { "已领取", "领取", "领取" }, new[] { true, false, true })]
    [InlineData(3600, 60, new[] { "已领取", "领取", "领取" }, new[] { true, false, false })]
    public void TheOnlineMinutesAreTheServersSecondsOverSixtyAndDecideEachStepsButton(long seconds, int minutes, string[] texts, bool[] grey)
    {
        Receive(MessageID.S2CGetActiveOnlineInfo, new S2CGetActiveOnlineInfo { AccTimes = seconds, AccTimeInfos = { new AccTimeInfo { OnLineID = 1, IsSigned = 1 } } });
        var online = Shown<CumulativeOnlinePanel>(ActivityPanelTemplate.Build(Theme.Default));
        Assert.Equal(minutes, online.Minutes);
        Assert.Equal(minutes + "<size=24>分钟</size>", online.Node.Find("bg/DayLength/_Text_Time")!.GetComponent<Text>()!.Content);
        Assert.Equal(texts, online._OnlineObj.Values.Select(r => r.ButtonText));
        Assert.Equal(grey, online._OnlineObj.Values.Select(r => r.Grey));
        // Step 1 is claimed, so the notice depends on step 2 and starts at 30 minutes.
        Assert.Equal(minutes >= 30, CumulativeOnlinePanel.IsShowRedNotice);
    }

    /// <summary>
    /// The full bar is 550, and the share is rounded to two decimals before it is applied: 1 of 3
    /// gives 0.33 and 181.5, 2 of 3 gives 0.67 and 368.5. The third row uses path 2, whose function
    /// is 0, so a running task shows no button. A progress of 7 is cut to the target of 3.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 1, "0/3", 0f, "go")]
    [InlineData(1, 1, 1, "1/3", 181.5f, "go")]
    [InlineData(1, 2, 2, "2/3", 368.5f, "")]
    [InlineData(2, 7, 1, "3/3", 550f, "claim")]
    [InlineData(3, 3, 1, "3/3", 550f, "done")]
    public void AGrowthRowShowsItsCountCutToTheTargetItsBarAndTheButtonOfItsState(int? state, int progress, int path, string count, float bar, string button)
    {
        // A null state sends no quest at all, which must look like a running task with no
        // progress.
        if (state is { } s) Receive(MessageID.S2CGetAllQuest, new S2CGetAllQuest { Quests = { new QuestInfo { QuestId = 101, State = s, Progress = progress } } });
        var template = TaskPanelTemplate.Build(Theme.Default);
        template.SetParent(_root, false);
        var row = template.Find("_Templates/TaskGrowthItem")!.GetComponent<TaskGrowthItem>()!;
        row.EnsureCreated();
        // The target count is the first entry of targetTypeValue, the text 3.
        var task = new ItemtaskTarget.Data { id = 101, groupId = 1, nameId = 9001, targetType = 20, targetTypeValue = ["3"], getPath = path };
        _ = row.InitItem(task);
        _t.Step(2);
        Assert.Equal(count, row.Node.Find("_Text_Number")!.GetComponent<Text>()!.Content);
        Assert.Equal(bar, row.Node.Find("_Image_Progress/_Image_ProgressValue")!.GetComponent<RectTransform>()!.SizeDelta.X, 1);
        // Names the first active node in the order claim, go, done; an empty string means that
        // none of the three is visible.
        string shown = row.Node.Find("_Button_GetRewaed")!.ActiveSelf ? "claim" : row.Node.Find("_Button_Goto")!.ActiveSelf ? "go" : row.Node.Find("_Complete")!.ActiveSelf ? "done" : "";
        Assert.Equal(button, shown);
        // The cut is also in the stored quest and not just in the label: 7 has become 3 in the
        // shared list.
        if (state is not null) Assert.Equal(Math.Min(progress, 3), Tasks.Quest(101)!.Progress);
    }
}
