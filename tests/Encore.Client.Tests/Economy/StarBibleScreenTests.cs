/*
 * Drives the star-bible screen, its level cells and its task groups over in-memory tables for one
 * season. The constructor installs the tables, the running activity and the player's gender, all
 * of them shared state that the screen reads. Panel first passes a server answer to Book and then
 * shows the screen, because the screen draws from what Book holds. The tests then call Book's
 * handlers or the panel's own click methods and read the nodes again through T and On.
 */
using Encore.Config;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Testing;
using Message;
using Book = protocol.ProtoclStarBible.SendCallback;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore.Client.Tests.Economy;

/// <summary>
/// The star-bible screen and its cells from their template over a small season (period 2 of activity 101, six
/// levels with milestones at 3 and 6, two task groups, one of four tasks), with the period-1 rows left out.
/// </summary>
public sealed class StarBibleScreenTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);

    public StarBibleScreenTests()
    {
        _t.Runtime.MakeCurrent();
        Client.assets.ClientComponentKinds.RegisterAll();
        // Levels 3 and 6 become milestones. The two award columns differ by a factor of ten, so
        // level 3 gives 1000105-3 or 1000105-30, and a cell that read the wrong column would show
        // it.
        for (int level = 1; level <= 6; level++)
            _tables.ItemactivityBookTaskLevelData.DataList.Add(new ItemactivityBookTaskLevel.Data
            {
                level = level, exp = 100, number = 2, isShowReward = level % 3 == 0 ? 1 : 0,
                awardShow1 = [$"1000105-{level}"], awardShow2 = [$"1000105-{level * 10}"], seniorAwardShow1 = ["1000103-5"], seniorAwardShow2 = ["1000103-50"],
            });
        // This row belongs to period 1 and repeats level 1; if it were not filtered out, the
        // screen would show seven levels instead of six.
        _tables.ItemactivityBookTaskLevelData.DataList.Add(new ItemactivityBookTaskLevel.Data { level = 1, exp = 9, number = 1, isShowReward = 1 });
        // Period 2 gets four tasks in group 1 and one in group 2. Task 6 is the only one in group
        // 3 and belongs to period 1, so two groups are expected. The task id doubles as its target
        // and, times ten, as its credits.
        foreach (var (id, group, number) in new[] { (1, 1, 2), (2, 1, 2), (3, 1, 2), (4, 1, 2), (5, 2, 2), (6, 3, 1) })
            _tables.ItemactivityBookTaskData.DataList.Add(new ItemactivityBookTask.Data
            {
                id = id, groupId = group, groupNameId = 900 + group, descriptionId = 910, targetType = 7, targetTypeValue = ["0", id.ToString()], actionVauleShow = id * 10, number = number,
            });
        _tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = 901, text = "每日演出" });
        _tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = 910, text = "完成{0}次演出" });
        _tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = UISatrBiblePanel.PriceRow, text = "解锁价格:" });
        _tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = UISatrBiblePanel.DateRow, text = "活动时间:" });
        // The top level is read from this text value and ends up in Book.MaxLevel.
        _tables.ItemglobalVariableData.DataList.Add(new ItemglobalVariable.Data { id = UISatrBiblePanel.TopLevelRow, value = ["6"] });
        // Each currency has its own pay row, priced in hundredths. The platform id leads on to the
        // product, so row 1 reaches cn.pass through platform 301.
        _tables.ItemactivityBookTaskPayData.DataList.Add(new ItemactivityBookTaskPay.Data { id = 1, currency = 1, conditions = 3000, rechargePlatformId = "301" });
        _tables.ItemactivityBookTaskPayData.DataList.Add(new ItemactivityBookTaskPay.Data { id = 2, currency = 2, conditions = 499, rechargePlatformId = "302" });
        _tables.ItemrechargePlatformData.DataList.Add(new ItemrechargePlatform.Data { id = 301, currency = 1, productId = "cn.pass", type = 2 });
        _tables.ItemfunctionOpenData.DataList.Add(new ItemfunctionOpen.Data { id = UISatrBiblePanel.TaskFunctionRow, needLevel = 8 });
        ItemDataManager.UseInstance(_tables);
        // Number selects the period whose rows are used. The times are Unix seconds fourteen days
        // apart, and the date line shows the day of each.
        Login.ActivityInfoData = [new Activity { ActivityId = 101, Number = 2, ShowStartTime = 1625443200, ShowEndTime = 1626652800 }];
        Player.Instance.Gender = PlayerSex.Boy;
        DeviceFlags.OnDevice = true;
    }

    public void Dispose()
    {
        ItemDataManager.UseInstance(null);
        _t.Dispose();
    }

    /// <summary>
    /// State 1 is not yet claimable, 2 is claimable and 3 is claimed.
    /// </summary>
    private static BookBaseInfo E(int level, int state) => new() { BookLevel = level, State = state };

    private UISatrBiblePanel Panel(int level = 2, int credits = 40, int isGreat = 1)
    {
        var info = new S2CGetBookInfos { BookCredits = credits, BookLevel = level, IsGreat = isGreat };
        // Book type 1 is the normal track and 2 the special one. Level 1 is claimed on the normal
        // track, and level 2 is claimable on both.
        info.BookInfos.Add(new BookInfo { BookType = 1, BookBaseInfos = { E(1, 3), E(2, 2) } });
        info.BookInfos.Add(new BookInfo { BookType = 2, BookBaseInfos = { E(1, 2), E(2, 2) } });
        foreach (var (id, state) in new[] { (1, 1), (2, 2), (3, 3), (4, 2), (5, 1) }) info.BookCreditInfos.Add(new BookTaskInfo { BookTaskId = id, State = state });
        // This must come before Show, since the level, credits and reward states on the screen
        // come from Book.
        Book.S2C_GetBookInfos(info);
        var root = StarBibleTemplate.Build(Theme.Default);
        root.SetParent(Node.Create("PanelRoot"), false);
        var panel = root.GetComponent<UISatrBiblePanel>()!;
        panel.Show();
        _t.Step(2);
        return panel;
    }

    private static Text T(UIDialog d, string path) => d.Node.Find(path)!.GetComponent<Text>()!;

    private static bool On(UIDialog d, string path) => d.Node.Find(path)!.ActiveSelf;

    /// <summary>
    /// The full bar is 588 wide and the ratio is rounded before it is multiplied: 1 of 3 becomes
    /// 0.33 and so 194.04. More credits than needed, such as 150 of 100, still give the full width.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 588f)]
    [InlineData(150, 100, 588f)]
    [InlineData(1, 3, 588f * 0.33f)]
    [InlineData(0, 100, 0f)]
    public void TheBarFillsByTheRatioRoundedToTwoPlaces(int credits, int exp, float width) =>
        Assert.Equal(width, UISatrBiblePanel.ProgressOf(credits, exp));

    [Theory]
    [InlineData(0.5f, 2)]
    [InlineData(0.7f, 2)]
    [InlineData(0.05f, 0)]
    [InlineData(0.2f, 1)]
    [InlineData(0.65f, 2)]
    public void TheMilestoneAtAScrollPlaceIsTheFirstBeyondItAndTheLastAtOrPastTheLargest(float value, int index)
    {
        // Forty levels with milestones at 10, 20 and 30.
        float[] keys = [10 * (1f / 40) - 0.16f, 20 * (1f / 40) - 0.13f, 30 * (1f / 40) - 0.10f];
        Assert.Equal([0.09f, 0.37f, 0.65f], keys.Select(k => MathF.Round(k, 2)));
        Assert.Equal(index, UISatrBiblePanel.FindMaxIndex(keys, value));
    }

    [Fact]
    public void TheScreenShowsTheSeasonLevelCreditsPriceAndDatesAndMasksTheSpecialTrackUntilBought()
    {
        var panel = Panel();
        Assert.Equal(("2", "40/100"), (T(panel, "MainUI/topPart/Image_Level/_Text_Level").Content, T(panel, "MainUI/topPart/_Text_ActivityValue").Content));
        Assert.Equal(588f * 0.4f, panel.Node.Find("MainUI/topPart/_Image_Progress/_Image_ProgressValue")!.GetComponent<RectTransform>()!.SizeDelta.X);
        Assert.Equal(6, panel.ShownLevels.Count());
        Assert.Equal((6, 6), (Book.MaxLevel, Book.MaxLevelData!.level));
        Assert.Equal("解锁价格:30", T(panel, "MainUI/_LevelRewardUI/rightPart/_Text_2").Content);
        Assert.Equal("活动时间:2021.7.5--2021.7.19", T(panel, "MainUI/_LevelRewardUI/rightPart/_Text_Date").Content);
        Assert.Equal(2, panel.MilestoneKeys.Count);

        // Level 2: the normal reward claimable (glow), the special one claimable too but masked and left as it was.
        var level2 = panel.ShownLevels.ElementAt(1);
        Assert.Equal("2", level2.Parts.m_Text_level!.Content);
        Assert.Equal((true, false, true), (On(level2, "Reward_Normal/_Effect_Normal"), On(level2, "Reward_Normal/_Image_IsGet"), On(level2, "_Image_Mask")));
        // The special reward of level 2 is in state 2 as well, yet it has no glow, because isGreat
        // is 1 and the track is not bought.
        Assert.False(On(level2, "Reward_Special/_Effect_Special"));
        Assert.True(On(panel.ShownLevels.First(), "Reward_Normal/_Image_IsGet"));
        Assert.Equal((true, false), (On(panel, "MainUI/_LevelRewardUI/_Button_Unlock"), On(panel, "MainUI/_LevelRewardUI/_Image_HasOpen")));
        // The colour is kept from before the purchase, so the test needs only a difference and not
        // a fixed value.
        var closed = panel.Levels.m_Image_Special!.Color;

        // The panel is neither shown again nor stepped after this, so the changes below come from
        // the handler's own event.
        Book.S2C_OpenBookGreat(new S2COpenBookGreat());
        Assert.Equal((false, true), (On(panel, "MainUI/_LevelRewardUI/_Button_Unlock"), On(panel, "MainUI/_LevelRewardUI/_Image_HasOpen")));
        Assert.False(On(level2, "_Image_Mask"));
        Assert.True(On(level2, "Reward_Special/_Effect_Special"));
        Assert.NotEqual(closed, panel.Levels.m_Image_Special!.Color);
        Assert.False(panel.Levels.m_Image_Unlock!.Node.ActiveSelf);
    }

    [Fact]
    public void ABoyAndAGirlSeeTheirOwnRewards()
    {
        var panel = Panel();
        var cell = panel.ShownLevels.ElementAt(2);
        Assert.Equal(("1000105-3", "1000103-5"), (cell.m_NormalRewardInfo, cell.m_SpecialrewardInfo));
        Player.Instance.Gender = PlayerSex.Girl;
        // Gender is read when a cell is filled, so the cell has to be filled again from its own
        // data to show the change.
        cell.InitItem(cell.m_LevelRewardData);
        Assert.Equal(("1000105-30", "1000103-50"), (cell.m_NormalRewardInfo, cell.m_SpecialrewardInfo));
    }

    [Fact]
    public async Task TheTaskViewShowsTheSeasonGroupsUpToTheirCellsWithTheirStatesAndRedrawsOnAClaim()
    {
        var panel = Panel();
        panel.OnOpenTaskUI(null!);
        _t.Step(3);
        Assert.Equal(StarBibleStruct.StarBibleUIType.eTask, Book.m_CurrentUIType);
        Assert.False(On(panel, "MainUI/_LevelRewardUI"));
        var groups = panel.ShownGroups.ToList();
        Assert.Equal(2, groups.Count);
        var first = groups[0].Cells;
        // Group 1 has four tasks but fewer cells, so its last task is left out. The state check
        // below lists three cells: doing, claimable and claimed.
        Assert.Equal(StarBibleTemplate.TasksPerGroup, first.Count(c => c.Node.ActiveSelf));
        // The detail text is filled in later than the rest of the cell, so the test steps the
        // runtime until it is there or five seconds pass.
        await _t.StepUntilAsync(() => first[0].Parts.m_Text_Detail!.Content.Length > 0, TimeSpan.FromSeconds(5));
        Assert.Equal(("每日演出", "完成1次演出", "10"), (T(groups[0], "Image_top/_Text_Title").Content, first[0].Parts.m_Text_Detail!.Content, first[0].Parts.m_Text_Number!.Content));
        Assert.Equal([(false, false), (true, false), (false, true)], first.Select(c => (c.Parts.m_Image_CanGet!.Node.ActiveSelf, c.Parts.m_Image_HasGet!.Node.ActiveSelf)));

        // Task 2 sits in the second cell and moves from claimable to claimed. The level stays at
        // 2, so the bar still measures against 100.
        Book.S2C_GetBookTaskRewards(new S2CGetBookTaskRewards { BookTaskId = 2, BookCredits = 60, BookLevel = 2 });
        Assert.Equal((false, true), (first[1].Parts.m_Image_CanGet!.Node.ActiveSelf, first[1].Parts.m_Image_HasGet!.Node.ActiveSelf));
        Assert.Equal("60/100", T(panel, "MainUI/topPart/_Text_ActivityValue").Content);

        // The return button leaves the view choice at the level rewards.
        panel.OnClickReturn(null!);
        Assert.Equal(StarBibleStruct.StarBibleUIType.eSample, Book.m_CurrentUIType);
    }

    [Fact]
    public void TheUnlockBuysTheTrackProductOfThePlayersPriceList()
    {
        // No panel is built: the purchase needs only the tables. The product found is of type 2,
        // which is passed on as the recharge type.
        UISatrBiblePanel.BuySpecial();
        Assert.Equal(("cn.pass", 2), (IpaManager.Instance.TempProdutID, IpaManager.Instance.RechargeType));
    }

    [Theory]
    [InlineData(6, 3000, 30.0)]
    [InlineData(10, 499, 4.99)]
    public void TheTrackIsPricedFromThePlayersList(int language, int hundredths, double price)
    {
        // The parameter is not used by the body; it puts the pay row's price beside the expected
        // result, as in 499 and 4.99.
        _ = hundredths;
        using (Game.UseLanguage(language))
        {
            // A bare node is enough because the price is worked out from the tables without
            // touching any template part.
            var panel = new Node("P").AddComponent<UISatrBiblePanel>();
            panel.CalculatePrice();
            Assert.Equal(price, panel.NeedPrice);
        }
    }
}
