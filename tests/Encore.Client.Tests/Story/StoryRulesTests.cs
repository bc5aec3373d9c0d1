/*
 * Checks story rules by calling them directly with hand-made data. xUnit builds a new instance of
 * the class for each test case, so the constructor first makes a fresh runtime current and
 * installs a small chapter table, and Dispose takes both away afterwards. The message tests hand
 * server answers straight to Plot's Take methods, then read its static state and listen to its
 * events. The text, line-up and slot tests call static functions with plain values, while the card
 * and guide tests build just the nodes those rules look up. As much of the state is reached
 * statically, a case that sets something, such as the player's sex, does so before the call that
 * reads it.
 */
using Encore.Client.Tests.assets;
using Encore.Config;
using Encore.Testing;
using Encore.UI;
using Message;
using Plot = protocol.protocolPlot.SendCallback;

namespace Encore.Client.Tests.Story;

/// <summary>
/// The story's rules without screens: the state its handlers keep, the star rewards by sex, the chapter percentage,
/// the target and bonus texts, the job match, the line-up power, the help order, the star rows, the figures' slots,
/// the tutorial record and the screens' registration rule. Chapter 1 has steps 3, 6, 9 with boy and girl rewards;
/// chapter 4 repeats a step and lists five; chapter 5 has none.
/// </summary>
public sealed class StoryRulesTests : IDisposable
{
    private readonly TestRuntime _rt = new();
    /// <summary>
    /// Starts from an empty in-memory bundle, so the chapters that the constructor adds are the
    /// ones the rules can find.
    /// </summary>
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);

    public StoryRulesTests()
    {
        // Must come before the rest of the setup and the test body, which reach Player, SaveStore
        // and GuideTips through static members.
        _rt.Runtime.MakeCurrent();
        // Rewards are written as three numbers joined by dashes. The second step has two for boys
        // and one for girls, so a test can tell the columns apart by count as well as by id.
        _tables.ItemstoryChapterData.DataList.Add(new ItemstoryChapter.Data
        {
            id = 1, type = 1, starNumber = [3, 6, 9],
            star1Reward1 = ["301-2-0"], star2Reward1 = ["302-1-0", "303-5-7"], star3Reward1 = ["304-1-0"],
            star1Reward2 = ["401-2-0"], star2Reward2 = ["402-1-0"], star3Reward2 = ["404-1-0"],
        });
        // Step 3 stands at positions 1 and 2, so reward columns 1 and 2 both belong to it. The
        // fifth position, step 12, has no column at all. Just the girl columns are filled.
        _tables.ItemstoryChapterData.DataList.Add(new ItemstoryChapter.Data
        {
            id = 4, type = 1, starNumber = [3, 3, 6, 9, 12], star1Reward2 = ["1-1-0"], star2Reward2 = ["2-1-0"], star3Reward2 = ["3-1-0"], star4Reward2 = ["4-1-0"],
        });
        _tables.ItemstoryChapterData.DataList.Add(new ItemstoryChapter.Data { id = 5, type = 1, starNumber = [] });
        // Static lookups such as PlotDataTool read the installed instance, so without this line
        // they would not see the rows above.
        ItemDataManager.UseInstance(_tables);
    }

    public void Dispose()
    {
        // The tables are static and would outlive this case, so they are withdrawn before the
        // runtime goes.
        ItemDataManager.UseInstance(null);
        _rt.Dispose();
    }

    // ---- the state ----

    private static StoryCopy Copy(int id, int stars = 0, int score = 0) => new() { CopyId = id, StarCount = stars, Score = score };

    /// <summary>
    /// Copys is filled through AddRange, and the order and any repeated ids are kept, which the
    /// repeated-id test depends on.
    /// </summary>
    private static S2CGetCopyList List(params StoryCopy[] copies)
    {
        var list = new S2CGetCopyList();
        list.Copys.AddRange(copies);
        return list;
    }

    /// <summary>
    /// Each row starts from one listed stage with 1 star, and a record that arrives carries 3. In
    /// the third row the next stage is the one just updated: it must stay at 3 stars and not be
    /// overwritten by a blank entry. In the last row 109 is ignored, 102 opens and 101 stays at 1.
    /// </summary>
    public static TheoryData<string, bool, int, int, int, int[], int> Results => new()
    {
        // case, copy present, copy id, next copy, listed, expected ids, stars of 101 after
        { "the stage's record replaces its entry and the next opens", true, 101, 102, 101, [101, 102], 3 },
        { "no record: nothing changes, even with a next stage", false, 101, 102, 101, [101], 1 },
        { "a next stage already listed keeps its record", true, 101, 101, 101, [101], 3 },
        { "next 0 adds nothing", true, 101, 0, 101, [101], 3 },
        { "a record of an unlisted stage is not added; the next still opens", true, 109, 102, 101, [101, 102], 1 },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void ABattleResultUpdatesTheListedStages(string what, bool withCopy, int copyId, int next, int listed, int[] expected, int stars)
    {
        Plot.TakeCopyList(List(Copy(listed, 1, 500)));
        var result = new S2CStoryDanceResult { NextCopyId = next };
        if (withCopy) result.Copy = Copy(copyId, 3, 900);
        object? heard = null;
        // Keeps the message itself, so the last assertion can prove that listeners get the same
        // object that came in, even when no stage changed.
        Plot.PlotMessageEvent += (id, msg) => heard = msg;
        Plot.TakeResult(result);
        // Keys are sorted first because the rule is about which stages are listed, not their order
        // in the dictionary. The row's description serves as the failure message.
        Assert.True(expected.SequenceEqual(Plot.CopyDic.Keys.Order()), what);
        Assert.Equal(stars, Plot.CopyDic[101].StarCount);
        Assert.Same(result, heard);
    }

    [Fact]
    public void AStageListReplacesTheStagesInPlaceKeepingTheLastOfARepeatedId()
    {
        // Holds the dictionary from before the first answer. Code that keeps a reference to it
        // must go on seeing the current stages, so a new list has to refill this object, not swap
        // it.
        var kept = Plot.CopyDic;
        var heard = new List<MessageID>();
        Plot.PlotMessageEvent += (id, _) => heard.Add(id);
        Plot.TakeCopyList(List(Copy(101), Copy(102)));
        Plot.TakeCopyList(List(Copy(103, 1), Copy(103, 2)));
        Assert.Same(kept, Plot.CopyDic);
        Assert.Equal([103], Plot.CopyDic.Keys);
        Assert.Equal(2, Plot.CopyDic[103].StarCount);
        Plot.TakeCopyList(List());
        Assert.Empty(Plot.CopyDic);
        // One event for each of the three answers, the empty one included.
        Assert.Equal(3, heard.Count);
    }

    [Fact]
    public void AChapterListReplacesTheLastAndTheJumpHearsItAfterTheScreens()
    {
        var order = new List<string>();
        // Taken before anyone subscribes, so the order list records the second answer alone.
        Plot.TakeChapterList(new S2CGetChapterList());
        Plot.PlotMessageEvent += (_, _) => order.Add("screens");
        Plot.JumpEvent += (_, _) => order.Add("jump");
        var second = new S2CGetChapterList();
        Plot.TakeChapterList(second);
        Assert.Same(second, Plot.ChapterList);
        Assert.Equal(["screens", "jump"], order);
        Plot.ForgetProgress();
        Assert.Null(Plot.ChapterList);
    }

    /// <summary>
    /// The claim answer carries no step here, so the step comes from the request remembered before
    /// it. Step 6 is answered while no claimed list exists and is dropped; step 3 is appended to
    /// the list holding 9, giving 9, 3. The second answer finds nothing pending, so 3 is not added
    /// twice.
    /// </summary>
    [Fact]
    public void AGrantedClaimCountsItsStepAsClaimed()
    {
        protocol.protocolPlot.ReceiveRequest.C2S_GetChapterStarReward(1, 6);   // no network: only remembered
        Plot.TakeStarReward(new S2CGetChapterStarReward());                   // before any claimed-steps answer: nothing to add to
        var claimed = new S2CGetChapterStarHasReward { StarCounts = { 9 } };
        Plot.TakeClaimedSteps(claimed);
        protocol.protocolPlot.ReceiveRequest.C2S_GetChapterStarReward(1, 3);
        Plot.TakeStarReward(new S2CGetChapterStarReward());
        Plot.TakeStarReward(new S2CGetChapterStarReward());   // an answer with no claim pending adds nothing
        Assert.Equal([9, 3], claimed.StarCounts);
    }

    // ---- star rewards and the percentage ----

    [Theory]
    [InlineData(PlayerSex.Boy, new[] { 301 }, new[] { 302, 303 })]
    [InlineData(PlayerSex.Girl, new[] { 401 }, new[] { 402 })]
    [InlineData(PlayerSex.None, new[] { 401 }, new[] { 402 })]
    public void TheStarRewardsFollowTheSexInTheRowsOrder(PlayerSex sex, int[] first, int[] second)
    {
        // The sex picks the reward column when the rewards are read, so it is set first. None
        // takes the girl column.
        Player.Instance.Gender = sex;
        var steps = PlotDataTool.GetChapterRewardConfig(1);
        Assert.Equal([3, 6, 9], steps.Keys);
        Assert.Equal(first, steps[3].Select(r => r.ItemID));
        Assert.Equal(second, steps[6].Select(r => r.ItemID));
    }

    [Fact]
    public void ARepeatedStepGathersBothColumnsAndStepsPastTheFourthHaveNoRewards()
    {
        // Chapter 4 has no boy columns, so the girl's are chosen. Step 3 then gathers items 1 and
        // 2, step 6 gets item 3 and step 9 gets item 4. Step 12 keeps its key with an empty list,
        // and an unknown chapter gives an empty result.
        Player.Instance.Gender = PlayerSex.Girl;
        var steps = PlotDataTool.GetChapterRewardConfig(4);
        Assert.Equal([3, 6, 9, 12], steps.Keys);
        Assert.Equal([1, 2], steps[3].Select(r => r.ItemID));
        Assert.Equal([4], steps[9].Select(r => r.ItemID));
        Assert.Empty(steps[12]);
        Assert.Empty(PlotDataTool.GetChapterRewardConfig(99));
        Assert.Equal(new ChapterReward(303, 5, 7), PlotDataTool.ChapterRewardData("303-5-7"));
    }

    /// <summary>
    /// The top step is the full mark and the share is cut, not rounded: 6 of 9 is 66.67 and reads
    /// 66.
    /// </summary>
    [Theory]
    [InlineData(1, 6, 66)]
    [InlineData(1, 9, 100)]
    [InlineData(1, 0, 0)]
    [InlineData(5, 3, 0)]   // no star steps: nothing to reach
    public void TheChapterPercentageIsOfItsTopStep(int chapter, int stars, int percent) =>
        Assert.Equal(percent, PlotDialogMainSelect.Percent(chapter, stars));

    // ---- texts ----

    [Theory]
    [InlineData("[1-0-5]", "总分评价达到 S")]
    [InlineData("[1-0-6]", "总分评价达到")]
    [InlineData("[2-0-50]", "最大连击数达到50 ")]
    [InlineData("[3-0-90]", "准确率达到90 %")]
    [InlineData("[5-0-1]", "")]
    public void APassTargetReadsAsItsKindsText(string target, string text) =>
        Assert.Equal(text, PlotDialogChapterSelectInfo.GetConditionType1(new ItemstoryCopy.Data { passTarget = target }));

    /// <summary>
    /// Values arrive as text. For kind 1 the value is a grade number shown as a letter, here 3 as
    /// B; the other known kinds print the number itself. An unknown kind gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("1", "3", "总分评价达到 B")]
    [InlineData("2", "80", "最大连击数达到 80")]
    [InlineData("3", "95", "准确率达到 95%")]
    [InlineData("4", "60", "Perfect总数达到 60%")]
    [InlineData("5", "1", "")]
    public void AStarTargetPutsItsBlankBeforeTheValue(string kind, string value, string text) =>
        Assert.Equal(text, PlotDialogChapterSelectInfo.GetConditionType2(kind, value));

    /// <summary>
    /// The value is in tenths of a percent and is cut to whole percents: 150 reads 15 and 5 reads
    /// 0. An unknown kind, a value that is no number or a missing value gives an empty text, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("57-150", "舞蹈+15%")]
    [InlineData("58-5", "音乐+0%")]
    [InlineData("59-1000", "表演+100%")]
    [InlineData("59-abc", "")]
    [InlineData("60-100", "")]
    [InlineData("57", "")]
    public void ABonusEntryReadsAsItsKindsShare(string entry, string text) => Assert.Equal(text, PlotDialogSelectArtisDoll.BonusText(entry));

    // ---- the line-up ----

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 1, 1, 2 }, new[] { true, true, false })]
    [InlineData(new[] { 1, 2, 3 }, new[] { 3, 2, 1 }, new[] { true, true, true })]
    [InlineData(new[] { 2, 2, 0 }, new[] { 2 }, new[] { true, false, true })]   // an icon that asks for nothing is met
    [InlineData(new[] { 1, 2, 3 }, new int[0], new[] { false, false, false })]
    public void EachCardMeetsOneIconOfItsJob(int[] need, int[] jobs, bool[] lit) => Assert.Equal(lit, PlotDialogSelectArtisDoll.MatchJobs(need, jobs));

    /// <summary>
    /// The skin is left at 0 unless given, and the power test shows that 0 counts as no multiplier:
    /// 400 + 300 + 300 stays 1000 and does not become 0.
    /// </summary>
    private static LineUpArtist Artist(int dance, int music, int act, float skin = 0f) => new() { DanceExp = dance, MusicExp = music, ActExp = act, SkinMultiplier = skin };

    /// <summary>
    /// The help power is added after the skin is applied: 1000 times 1.05 is 1050, plus 800 is
    /// 1850. Halves round to the even number, so 2.5 gives 2 and 3.5 gives 4. Without own artists
    /// the help power stands alone.
    /// </summary>
    [Fact]
    public void ThePowerSumsTheValuesTimesTheSkinAndAddsTheHelpArtistsAsSent()
    {
        Assert.Equal(1050, PlotDialogSelectArtisDoll.Power([Artist(400, 300, 300, 1.05f)], 0));
        Assert.Equal(1000, PlotDialogSelectArtisDoll.Power([Artist(400, 300, 300)], 0));
        Assert.Equal(1850, PlotDialogSelectArtisDoll.Power([Artist(400, 300, 300, 1.05f)], 800));
        Assert.Equal(2, PlotDialogSelectArtisDoll.Power([Artist(5, 0, 0, 0.5f)], 0));    // 2.5 to the even 2
        Assert.Equal(4, PlotDialogSelectArtisDoll.Power([Artist(7, 0, 0, 0.5f)], 0));    // 3.5 to the even 4
        Assert.Equal(800, PlotDialogSelectArtisDoll.Power([], 800));
    }

    [Fact]
    public void FriendsLendFirstKeepingTheServersOrderWithinEachGroup()
    {
        var offer = new[] { 10L, 20, 30, 40 }.Select(id => new StoryHelpArtist { PlayerId = id }).ToList();
        Assert.Equal([20, 40, 10, 30], PlotDialogSelectArtisDoll.HelpOrder(offer, id => id is 20 or 40).Select(h => h.PlayerId));
    }

    /// <summary>
    /// Levels run in threes, one colour to each three: stars are (level - 1) % 3 + 1 and the colour
    /// is (level - 1) / 3. Level 9 gives 8 % 3 + 1 = 3 stars and colour 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(3, 3, 0)]
    [InlineData(4, 1, 1)]
    [InlineData(9, 3, 2)]
    [InlineData(15, 3, 4)]
    [InlineData(0, 0, 0)]    // no star level: no star, the first colour
    [InlineData(18, 0, 4)]   // past the colours: no star, the last colour
    public void AStarLevelLightsItsStarsInItsColour(int level, int shown, int colour)
    {
        var node = Engine.Nodes.Node.Create("_ArtistCard1");
        Encore.Content.Authoring.UiTree.Rect(node, "_Text_ArtistName", 10, 10).AddComponent<UIText>();
        for (int i = 1; i <= 3; i++) Encore.Content.Authoring.UiTree.Rect(node, "_Image_star" + i, 10, 10).AddComponent<Engine.Ui.Image>();
        var card = new PlotSelectArtistCard(node);
        card.SetStarCount(level, new PlotDialogSelectArtisColorStar());
        Assert.Equal(shown, card.StarsShown);
        Assert.Equal(PlotSelectArtistCard.NameColours[colour], card.Text_ArtistName!.Color);
    }

    // ---- the figures ----

    [Theory]
    // Screen y runs down from the top: the feet stand half a screen and 300 pixels below the bottom edge.
    [InlineData(2, 1280, 720, 426, 1380)]
    [InlineData(0, 1920, 1080, 0, 1920)]
    [InlineData(5, 1281, 721, 1065, 1381)]   // every division cut toward zero
    public void AFiguresSlotIsASixthOfTheWidthBelowTheScreen(int slot, int w, int h, float x, float y) =>
        Assert.Equal(new System.Numerics.Vector3(x, y, 0), DialoguePresentation.SlotPoint(slot, w, h));

    // ---- the tutorial record and the registration rule ----

    [Fact]
    public void ANewOrEmptyRecordStartsAtTheFirstGroupWithEveryFlagClear()
    {
        // The missing key has to come first, since the later rounds write to the store. "[1]" is
        // valid JSON but not an object, and is treated like unreadable text.
        foreach (var stored in new[] { null, "", "not json", "[1]" })
        {
            if (stored is null) Assert.False(SaveStore.HasKey(SaveStoreKeys.GameGuide));
            else SaveStore.SetString(SaveStoreKeys.GameGuide, stored);
            var record = GuideData.GetGuideData();
            Assert.Equal((101, false, false, ""), (record.GuideGroupId, record.IsGuide, record.Hit, record.CurrentType));
        }
    }

    [Fact]
    public void TheStoredFormListsEveryFieldInOrderAndAPartialTextKeepsTheRestNew()
    {
        var record = new GuideData { GuideGroupId = 103, Hit = true, CurrentType = "Hold" };
        var table = Utils.ToJsonTable(record.ToJson())!;
        Assert.Equal(GuideData.FieldNames, table.Keys);
        Assert.Equal(18, table.Count);
        Assert.Equal(["GuideGroupId", "FunctionGuide", "GuideLevel", "FunctionOpenLevel", "IsGuide"], table.Keys.Take(5));

        // The flag stored as the text "true" must be read as true, just like the real boolean
        // beside it. Fields left out keep a new record's values.
        SaveStore.SetString(SaveStoreKeys.GameGuide, "{\"GuideGroupId\":102,\"Hold\":true,\"IsNextGroup\":\"true\"}");
        var partial = GuideData.GetGuideData();
        Assert.Equal((102, true, true, false, 0), (partial.GuideGroupId, partial.Hold, partial.IsNextGroup, partial.Hit, partial.FunctionGuide));
    }

    /// <summary>
    /// The refused first call must leave nothing behind, neither a lifted target nor a listed step,
    /// or the call after the guide starts would be taken for a repeat.
    /// </summary>
    [Fact]
    public void AScreenRegistersItsTargetOnceAndOnlyWhileAGuideRuns()
    {
        var target = Engine.Nodes.Node.Create("_Button_Start");
        var guide = new GuideData();
        Assert.False(GuideTips.Register(203, target, false, guide));
        Assert.Null(GuideTips.Instance.Lifted);
        guide.IsGuide = true;
        Assert.True(GuideTips.Register(203, target, false, guide));
        Assert.False(GuideTips.Register(203, target, false, guide));
        Assert.Equal([203], GuideTips.Instance.currentPageStepList.Select(s => s.step));
        Assert.Same(target, GuideTips.Instance.Lifted!.Value.Target);
    }

    [Theory]
    [InlineData(103, true, false, 9902)]
    [InlineData(206, false, true, 9907)]
    [InlineData(103, false, false, 0)]   // no guide runs: nothing
    [InlineData(200, true, false, 0)]    // a group without a home target
    public void HomeRegistersTheRunningGroupsEntry(int group, bool novice, bool function, int sequence)
    {
        var home = Engine.Nodes.Node.Create("HomePanel");
        // Builds a node for each home path not there yet. A path a/b/c is split at its last slash:
        // Path makes a/b, then c is added below it. Each path needs a slash, because the slice
        // would throw without one.
        foreach (var (_, _, path) in GuideTargets.Home)
            if (home.Find(path) is null) Encore.Content.Authoring.UiTree.Rect(Path(home, path[..path.LastIndexOf('/')]), path[(path.LastIndexOf('/') + 1)..], 10, 10);
        var guide = new GuideData { GuideGroupId = group, IsGuide = novice, IsFunctionGuide = function };
        Assert.Equal(sequence != 0, GuideTargets.RegisterHome(home, guide));
        // A second call adds nothing: the step is already listed, or there was none to register.
        Assert.False(GuideTargets.RegisterHome(home, guide));
        Assert.Equal(sequence == 0 ? [] : [sequence], GuideTips.Instance.currentPageStepList.Select(s => s.step));
    }

    /// <summary>
    /// Walks down the path, reusing a child that exists and creating one that does not, so targets
    /// with a common parent share its node.
    /// </summary>
    private static Engine.Nodes.Node Path(Engine.Nodes.Node root, string path)
    {
        var node = root;
        foreach (var name in path.Split('/')) node = node.Find(name) ?? Encore.Content.Authoring.UiTree.Rect(node, name, 10, 10);
        return node;
    }
}
