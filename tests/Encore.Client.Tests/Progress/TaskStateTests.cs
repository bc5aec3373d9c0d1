/*
 * Sends quest and training messages through the listener and checks the static task state that
 * results: the merged lists, the points, the red dots and the events. Counters subscribed in the
 * constructor record how often each event is raised, because part of the contract is that a dot
 * event comes only when it is due. The table rows decide which group, day box or training box a
 * message touches. The handlers must be done when Append returns, as no frame is stepped before
 * the asserts.
 */
using Encore.Client.Tests.Net;
using Encore.Config;
using Encore.Testing;
using Message;
using protocol;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;
using Tasks = protocol.ProtoclTask.SendCallback;

namespace Encore.Client.Tests.Progress;

/// <summary>The task and training state fed frames straight into the listener: the merge, the toast, the red dots and the weights.</summary>
public sealed class TaskStateTests : IDisposable
{
    private readonly TestRuntime _rt = new();
    private readonly NetWorkManager _manager;
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);
    private readonly List<MessageID> _events = new();
    private readonly List<int> _tips = new();
    /// <summary>
    /// Running totals over one test, so an expected value includes the events of the earlier
    /// messages.
    /// </summary>
    private int _red, _levelRed, _trainingRed, _loginRed;

    public TaskStateTests()
    {
        _rt.Runtime.MakeCurrent();
        NetServices.Reset();
        Login.ResetForTests();
        // Growth groups 1 and 2, a daily group 10; day boxes at 20 and 40, a week box at 100; training boxes at 100 and 200.
        _tables.ItemtaskGroupData.DataList.AddRange([new() { id = 1, type = 1, needLevel = 1 }, new() { id = 2, type = 1, needLevel = 2 }, new() { id = 10, type = 2 }]);
        _tables.ItemtaskTargetData.DataList.AddRange([Task(101, 1), Task(102, 1), Task(201, 2), Task(1001, 10), Task(1002, 10)]);
        _tables.ItemtaskActiveData.DataList.AddRange([new() { id = 1, type = 1, conditionValue = 20 }, new() { id = 2, type = 1, conditionValue = 40 }, new() { id = 11, type = 2, conditionValue = 100 }]);
        _tables.ItemNoviceTaskActiveData.DataList.AddRange([new() { id = 1, conditionValue = 100 }, new() { id = 2, conditionValue = 200 }]);
        ItemDataManager.UseInstance(_tables);
        NetWorkManager.Create();
        _manager = NetWorkManager.Instance!;
        _ = _manager.Init();
        // Task and training events share one list, which lets a test check the order of message
        // ids across both.
        Tasks.OnBattleEvent += (id, _) => _events.Add(id);
        Tasks.OnTrainingEvent += (id, _) => _events.Add(id);
        Tasks.RefreshTaskTipsEvent += q => _tips.Add(q.QuestId);
        Tasks.RefreshRedNoticeEvent += () => _red++;
        Tasks.RefreshLevelRedNoticeEvent += () => _levelRed++;
        Tasks.RefreshTrainingRedNoticeEvent += () => _trainingRed++;
        Login.RedNoticeEvent += () => _loginRed++;
    }

    private static ItemtaskTarget.Data Task(int id, int group) => new() { id = id, groupId = group, targetType = 20, targetTypeValue = ["3"] };

    public void Dispose()
    {
        _manager.Destroy();
        ItemDataManager.UseInstance(null);
        Login.ResetForTests();
        UiLinks.Guide = () => default;
        NetServices.Reset();
        _rt.Dispose();
    }

    /// <summary>
    /// A null body with an error code builds the frame of a refused request.
    /// </summary>
    private void Receive(MessageID id, Google.Protobuf.IMessage? body = null, ushort error = 0) =>
        _manager.Listener.Append(Frames.Of(id, body, error));

    private static QuestInfo Q(int id, int state, int progress = 0) => new() { QuestId = id, State = state, Progress = progress };

    /// <summary>
    /// Sends the full quest list, which sets the day and week points as well; a growth group id of
    /// 1 goes with it each time.
    /// </summary>
    private void All(int daily = 0, int week = 0, params QuestInfo[] quests) =>
        Receive(MessageID.S2CGetAllQuest, new S2CGetAllQuest { Quests = { quests }, DailyActive = daily, WeekActive = week, GroupIds = { 1 } });

    [Fact]
    public void AnUpdateMovesEachQuestToTheEndAndOnlyItsFirstCompleteOneToastsAndRecomputesTheDotsOnce()
    {
        All(0, 0, Q(101, 1), Q(102, 1), Q(1001, 1));
        Assert.True(Tasks.m_HasTaskData);
        Assert.Equal([MessageID.S2CGetAllQuest], _events);

        Receive(MessageID.S2CUpdateQuest, new S2CUpdateQuest { Quests = { Q(101, 2), Q(1002, 2) } });
        // 101 leaves its place and is appended, and the new 1002 follows it; untouched quests keep
        // their order in front.
        Assert.Equal([102, 1001, 101, 1002], Tasks.m_QuestInfoList.Select(q => q.QuestId));
        // 101 and 1002 are both in state 2, but one message raises one toast, for the first of
        // them.
        Assert.Equal([101], _tips);
        // Entry 0 comes from the growth quest 101 and entry 1 from the daily quest 1002.
        Assert.Equal([0, 1], Tasks.m_RedList);
        Assert.Equal([1], Tasks.m_LevelGroupRedList);
        Assert.Equal((2, 1), (_red, _levelRed));
        Assert.Contains(ProtoclTask.TaskFunction, Login.RedNotice);
        Assert.True(Tasks.IsUnlockedTask(1002));

        // Progress alone changes the list and tells the window, but no dot.
        Receive(MessageID.S2CUpdateQuest, new S2CUpdateQuest { Quests = { Q(102, 1, 2) } });
        // The dot counters stand still, though 102 has moved to the end: a changed progress
        // without a completed quest must not raise them.
        Assert.Equal((2, 1, 102), (_red, _levelRed, Tasks.m_QuestInfoList[^1].QuestId));
        Assert.Equal([MessageID.S2CGetAllQuest, MessageID.S2CUpdateQuest, MessageID.S2CUpdateQuest], _events);

        // During a guide a finished quest raises no toast; the dots still follow.
        UiLinks.Guide = () => new GuideFlags(true, false, false);
        Receive(MessageID.S2CUpdateQuest, new S2CUpdateQuest { Quests = { Q(102, 2) } });
        // The list of tips still holds only the first toast, as the guide flag blocks the second.
        Assert.Equal([101], _tips);
        // The quest passed in has state 0, yet the answer is true: the method goes by the id and
        // reads the stored state.
        Assert.True(Tasks.HasRewardGet(Q(102, 0)));
    }

    /// <summary>
    /// A smaller weight sorts earlier. State 7, which has no weight of its own, falls in with the
    /// claimable ones at 0.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(0, 3)]
    [InlineData(7, 0)]
    public void TheSortWeightsPutClaimableFirstThenRunningClaimedAndNone(int state, int weight)
    {
        All(0, 0, Q(101, state));
        Assert.Equal(weight, Tasks.GetTaskStateWeights(101));
        // A quest that is not held weighs the same as state 0 and sorts last.
        Assert.Equal(3, Tasks.GetTaskStateWeights(999));
    }

    [Fact]
    public void AReachableBoxKeepsTheDailyDotAndTheLastClaimGoneClosesTheHomeDotQuietly()
    {
        // Group 2 has a target in the table but no quest has been received: the level counts as
        // complete and has no reward waiting.
        Assert.True(Tasks.IsGrowthLevelComplete(2));
        Assert.False(Tasks.IsGrowthLevelHasReward(2));

        // 20 points reach the first day box exactly, while the week box needs 100 and stays out of
        // play throughout this test.
        All(20, 20, Q(1001, 2));
        Tasks.RefreshRedNoticeData();
        Assert.Equal([1], Tasks.m_RedList);
        int loginEvents = _loginRed;

        Receive(MessageID.S2CGetQuestReward, new S2CGetQuestReward { Quest = Q(1001, 3), DailyActive = 40, WeekActive = 40 });
        // The quest is claimed, but 40 points now reach both day boxes and neither has been taken,
        // so the daily dot stays.
        Assert.Equal([1], Tasks.m_RedList);
        Assert.Equal((40, 3), (Tasks.DailyActiveValue, Tasks.Quest(1001)!.State));

        Receive(MessageID.S2CGetQuestActiveReward, new S2CGetQuestActiveReward { ActiveId = 1 });
        Receive(MessageID.S2CGetQuestActiveReward, new S2CGetQuestActiveReward { ActiveId = 2 });
        Receive(MessageID.S2CGetQuestActiveReward, new S2CGetQuestActiveReward { ActiveId = 2 });
        // The repeated answer for box 2 is not stored twice.
        Assert.Equal([1, 2], Tasks.m_GetActivityIds);
        Assert.Empty(Tasks.m_RedList);
        Assert.DoesNotContain(ProtoclTask.TaskFunction, Login.RedNotice);
        // Removing the notice raises no login event, so the count taken before the claims is
        // unchanged.
        Assert.Equal(loginEvents, _loginRed);

        // A refused claim reaches nothing.
        Receive(MessageID.S2CGetQuestReward, null, (ushort)ERROR.QuestHasReward);
        // The one event is that of the successful claim above; the refused answer adds none.
        Assert.Equal(1, _events.Count(e => e == MessageID.S2CGetQuestReward));
    }

    [Fact]
    public void ATrainingListReplacesTheDaysItCarriesAndItsDotsFollowTasksAndBoxes()
    {
        // Builds one training day from pairs of task id and state.
        NoviceInfo Day(int day, params (int Id, int State)[] tasks) =>
            new() { DayId = day, NoviceBasesInfos = { tasks.Select(t => new NoviceBaseInfo { NoviceId = t.Id, State = t.State }) } };
        Receive(MessageID.S2CGetAllNoviceInfos, new S2CGetAllNoviceInfos { NoviceInfos = { Day(1, (1, 1)), Day(2, (4, 1)), Day(3, (7, 1)) } });
        Receive(MessageID.S2CGetAllNoviceInfos, new S2CGetAllNoviceInfos
        {
            NoviceInfos = { Day(1, (1, 3), (2, 1)), Day(2, (5, 1)) }, CurrentCredit = 150, NoviceStartTime = 1000,
            NoviceActiveInfos = { new NoviceAcitveInfo { ActiveId = 1 }, new NoviceAcitveInfo { ActiveId = 2 } },
        });
        // Day 2 now holds only 5, so a received day is replaced and not merged, while day 3,
        // absent from the second list, survives. Sorting by key keeps the check free of the
        // dictionary's own order.
        Assert.Equal([[1, 2], [5], [7]], Tasks.m_TrainingInfoDic.OrderBy(d => d.Key).Select(d => d.Value.Select(t => t.NoviceId).ToArray()));
        // Task 99 does not exist on day 1 and gets the weight 3, as a missing quest does.
        Assert.Equal(3, Tasks.GetTrainingStateWeights(1, 99));

        // Progress alone: no dot; a task done: its day, once.
        Receive(MessageID.S2CUpdateNoviceInfos, new S2CUpdateNoviceInfos { NoviceInfos = { Day(2, (5, 1)) } });
        Assert.Equal(0, _trainingRed);
        Receive(MessageID.S2CUpdateNoviceInfos, new S2CUpdateNoviceInfos { NoviceInfos = { Day(2, (5, 2), (6, 1)) } });
        Assert.Equal([2], Tasks.m_TrainingRedList);
        Assert.Equal((1, 0), (_trainingRed, Tasks.GetTrainingStateWeights(2, 5)));
        // An update merges, unlike the full list: 5 is changed in place and 6 is added, which
        // makes two.
        Assert.Equal(2, Tasks.m_TrainingInfoDic[2].Count);

        // The task claimed: the day's dot goes; the 100-point box still lights the home's training dot.
        Receive(MessageID.S2CGetNoviceReward, new S2CGetNoviceReward { NoviceId = 5, Credit = 150 });
        Assert.Empty(Tasks.m_TrainingRedList);
        Assert.Contains(ProtoclTask.TrainingFunction, Login.RedNotice);
        Receive(MessageID.S2CGetNoviceActiveReward, new S2CGetNoviceActiveReward { ActiveId = 1 });
        // With box 1 taken, the next box needs 200 against 150 points, so nothing is left to light
        // the dot.
        Assert.DoesNotContain(ProtoclTask.TrainingFunction, Login.RedNotice);
    }

    [Fact]
    public void ANewLoginStartsTheTasksAfresh()
    {
        // Points, a claimable quest and a lit dot are all set up first, so that StartAfresh has
        // something to clear in each of the checked fields.
        All(20, 30, Q(101, 2));
        Tasks.RefreshRedNoticeData();
        Tasks.StartAfresh();
        Assert.Equal((false, 0, 0, 0), (Tasks.m_HasTaskData, Tasks.m_QuestInfoList.Count, Tasks.m_RedList.Count, Tasks.DailyActiveValue));
    }
}
