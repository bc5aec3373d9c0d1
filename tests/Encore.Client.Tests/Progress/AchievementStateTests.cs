/*
 * Feeds achievement messages into the network listener and checks the static achievement state
 * they leave behind: the tasks grouped by category, the categories with a red dot, the totals and
 * the raised events. The categories come from the configuration table filled in the constructor,
 * since the messages carry ids and the grouping needs a row's type. Two panel rules, the sort and
 * the percentage, and the colour lookup are tested directly, without a message. The asserts follow
 * Append with no frame stepped between, so the handling has to finish inside that call.
 */
using Encore.Client.Tests.Net;
using Encore.Config;
using Encore.Testing;
using Message;
using protocol;
using Achievements = protocol.ProtoclAchievement.SendCallback;
using Category = Encore.PublicStruct.AchievementType;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore.Client.Tests.Progress;

/// <summary>The achievement state fed frames (309, 311, 312), its sort and the categories' percentages.</summary>
public sealed class AchievementStateTests : IDisposable
{
    private readonly TestRuntime _rt = new();
    private readonly NetWorkManager _manager;
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);
    private readonly List<List<int>> _tips = new();
    private int _red;

    public AchievementStateTests()
    {
        _rt.Runtime.MakeCurrent();
        NetServices.Reset();
        Login.ResetForTests();
        // Category 1: a chain 10 → 11 and a lone 20; category 2 has 7 rows, category 3 8 rows, category 4 2 rows.
        _tables.ItemachievementData.DataList.AddRange([new() { id = 10, type = 1 }, new() { id = 11, type = 1, preAchievementId = 10 }, new() { id = 20, type = 1 }]);
        _tables.ItemachievementData.DataList.AddRange(Enumerable.Range(100, 7).Select(i => new Itemachievement.Data { id = i, type = 2 }));
        _tables.ItemachievementData.DataList.AddRange(Enumerable.Range(200, 8).Select(i => new Itemachievement.Data { id = i, type = 3 }));
        _tables.ItemachievementData.DataList.AddRange(Enumerable.Range(300, 2).Select(i => new Itemachievement.Data { id = i, type = 4 }));
        // Installed before the manager exists, so that every message is handled against these
        // rows; Dispose takes the instance away again.
        ItemDataManager.UseInstance(_tables);
        NetWorkManager.Create();
        _manager = NetWorkManager.Instance!;
        _ = _manager.Init();
        Achievements.RefreshAchieveTipsEvent += ids => _tips.Add(ids);
        Achievements.RefreshAchieveRedEvent += () => _red++;
    }

    public void Dispose()
    {
        _manager.Destroy();
        ItemDataManager.UseInstance(null);
        Login.ResetForTests();
        NetServices.Reset();
        _rt.Dispose();
    }

    private void Receive(MessageID id, Google.Protobuf.IMessage body) => _manager.Listener.Append(Frames.Of(id, body));

    private static BaseAchivementTask T(int id, int state, int process = 0) => new() { AchivementId = id, State = state, Process = process };

    [Fact]
    public void TheListGroupsByCategoryAPushMarksDoneAndAClaimMovesTheChainOn()
    {
        Receive(MessageID.S2CGetAllAchimentInfos, new S2CGetAllAchimentInfos { AchivementTaskInfos = { T(10, 1, 4), T(20, 1), T(999, 2) }, AchivementActiveTotal = 5 });
        // Id 999 has no row and therefore no category. It is dropped, and although its state is 2
        // it lights no red dot either.
        Assert.Equal([1], Achievements.m_BaseAchivementDic.Keys);
        Assert.Empty(Achievements.m_AchieveRedList);

        Receive(MessageID.S2CUpdateAchimentTaskInfos, new S2CUpdateAchimentTaskInfos { AchivementIds = { 10, 300, 404 } });
        // The tips event passes on the pushed ids as they came, even 404, which has no row.
        Assert.Equal([[10, 300, 404]], _tips);
        // The push carries ids alone, so the state becomes 2 while the progress of 4 from the
        // first list is kept.
        Assert.Equal((2, 4), (Achievements.m_BaseAchivementDic[1]!.Single(t => t.AchivementId == 10).State, Achievements.m_BaseAchivementDic[1]!.Single(t => t.AchivementId == 10).Process));
        // Id 300 was not in the first list, yet its row puts category 4 among the red dots.
        Assert.Equal([1, 4], Achievements.m_AchieveRedList);
        Assert.Equal(2, _red);
        Assert.Contains(ProtoclAchievement.AchievementFunction, Login.RedNotice);

        Receive(MessageID.S2CAchivementReward, new S2CAchivementReward
        {
            AchivementId = 10, AchivementActiveTotal = 15, NextTask = T(11, 1), BaseAchivementInfo = new BaseAchivementInfo { AchivementType = 1, AchivementFinshCnt = 1 },
        });
        // The claimed 10 is removed and its successor 11 goes to the end of the category, which
        // gives 20, 11 and not the order of ids.
        Assert.Equal([20, 11], Achievements.m_BaseAchivementDic[1]!.Select(t => t.AchivementId));
        Assert.Equal((15, 10), (Achievements.AchivementActiveTotal, Achievements.RoundItemID));
        // Category 1 has nothing left to claim, while 300 still waits in category 4.
        Assert.Equal([4], Achievements.m_AchieveRedList);

        // The chain's end: the same id is marked claimed, nothing added.
        Receive(MessageID.S2CUpdateAchimentTaskInfos, new S2CUpdateAchimentTaskInfos { AchivementIds = { 300 } });
        Receive(MessageID.S2CAchivementReward, new S2CAchivementReward { AchivementId = 300, NextTask = T(300, 3) });
        // Single also proves that two pushes of 300 and its claim left one entry, not duplicates.
        Assert.Equal(3, Assert.Single(Achievements.m_BaseAchivementDic[4]!).State);
        Assert.DoesNotContain(ProtoclAchievement.AchievementFunction, Login.RedNotice);
    }

    /// <summary>
    /// States 2, 1 and 3 come out in that order. The two entries in state 2 arrive as 20, 10 and
    /// leave as 10, 20, so the id breaks ties.
    /// </summary>
    [Fact]
    public void ClaimableComeFirstThenRunningClaimedAndNoneEachById() =>
        Assert.Equal([10, 20, 30, 40], UIAchievementPanel.Ordered([T(40, 3), T(30, 1), T(20, 2), T(10, 2)]).Select(t => t.AchivementId));

    /// <summary>
    /// The divisor is the number of table rows in the category. 2 of 7 is 0.2857 and gives 29%; 1
    /// of 8 is 0.125, a tie that goes to the even 0.12 and so gives 12%, not 13%.
    /// </summary>
    [Theory]
    [InlineData(2, 2, "29%")]
    [InlineData(3, 1, "12%")]
    [InlineData(4, 1, "50%")]
    [InlineData(1, 0, "0%")]
    public void ACategorysPercentageIsItsFinishedShareRoundedToTwoDecimals(int category, int finished, string text)
    {
        // The zero case passes an empty list, so a category without an entry must count as nothing
        // finished.
        var counts = finished == 0 ? [] : new[] { new BaseAchivementInfo { AchivementType = category, AchivementFinshCnt = finished } };
        Assert.Equal(text, UIAchievementPanel.Percentage((Category)category, counts).Text);
    }

    /// <summary>
    /// Colours 1 and 5 have frames; the neighbours 0 and 6 lie outside the range and answer an
    /// empty name.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "ash")]
    [InlineData(5, "gold")]
    [InlineData(6, "")]
    public void AColourNamesItsFrame(int colour, string frame) => Assert.Equal(frame, Achievements.GetAchieveQuality(colour));
}
