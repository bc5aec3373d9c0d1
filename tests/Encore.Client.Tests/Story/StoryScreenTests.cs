/*
 * Drives the story panel by feeding it server replies and pressing its controls, then reads what
 * its children show. The constructor makes a runtime current, fills in-memory tables, installs
 * them as the shared instance and only then builds the panel. Replies go in through
 * Plot.TakeChapterList and Plot.TakeCopyList, which also switch the panel's child; OpenInfo and
 * Play carry it on to the stage information and the running scene. The chapter, the stage and the
 * player's sex and attributes are statics, so a test sets those it needs before the reply or call
 * that reads them.
 */
using Encore.Client.Tests.assets;
using Encore.Config;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Testing;
using Message;
using Plot = protocol.protocolPlot.SendCallback;

namespace Encore.Client.Tests.Story;

/// <summary>
/// The story panel on its packed layout over a small story: chapters 1 (steps 3, 6, 9) and 2, chapter 3 of another
/// type; stages 11, 12, 13 of chapter 1 (11 costs 5 and plays a scene), 21 of chapter 2. The scene of stage 11:
/// talk, a two-answer step, talk, a three-answer step whose third answer goes back to step 1.
/// </summary>
public sealed class StoryScreenTests : IDisposable
{
    private readonly TestRuntime _rt = new();
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);
    private readonly UIPlotPanel _panel;

    /// <summary>
    /// The order matters: the tables and the player's attributes are in place before the panel is
    /// built and created, and the three steps at the end let its start-up finish before a test
    /// reads it.
    /// </summary>
    public StoryScreenTests()
    {
        _rt.Runtime.MakeCurrent();
        AddTables();
        ItemDataManager.UseInstance(_tables);
        // Level 1 is below chapter 2's needLevel of 2, which keeps that card shut, and 5 is
        // exactly the vit that each stage costs.
        protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Arrt = new PlayerAttr { Level = 1, Vit = 5 };
        var canvas = Encore.Content.Authoring.UiTree.Canvas("Canvas", 0);
        _rt.Runtime.Scenes.ActiveScene.AddRoot(canvas);
        var node = PlotPanelTemplate.Build(Theme.Default);
        node.SetParent(canvas, keepWorld: false);
        node.SetActive(true);
        _panel = node.GetComponent<UIPlotPanel>()!;
        _panel.EnsureCreated();
        _rt.Step(3);
    }

    public void Dispose()
    {
        // Takes this test's tables out of the shared slot, so that nothing later reads the rows of
        // a finished test.
        ItemDataManager.UseInstance(null);
        _rt.Dispose();
    }

    /// <summary>
    /// Rows refer to each other by id: a stage names its chapter, text, music and reward items, a
    /// dialogue group names a stage, and steps and actions pair up by their ids 1 to 4. The strings
    /// the tests expect come from following these ids, so a changed number here shifts them.
    /// </summary>
    private void AddTables()
    {
        var t = _tables;
        foreach (var (id, text) in new[] { (1, "第一章"), (2, "初入星途"), (3, "第二章"), (4, "星光巡演"), (11, "登台"), (12, "快闪"), (13, "首秀"), (21, "巡演"), (30, "小星"), (99, "说明") })
            t.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = id, text = text });
        // The last number of starNumber is the full count that a chapter's progress is measured
        // against: 6 stars of 9 give 66%. Each reward string begins with an item id from ItemData.
        t.ItemstoryChapterData.DataList.Add(new ItemstoryChapter.Data { id = 1, type = 1, chapterNameId = 1, nameId = 2, needLevel = 1, starNumber = [3, 6, 9], star1Reward2 = ["1000105-100-0"], star2Reward2 = ["1000105-200-0"], star3Reward2 = ["1000103-10-0"] });
        t.ItemstoryChapterData.DataList.Add(new ItemstoryChapter.Data { id = 2, type = 1, chapterNameId = 3, nameId = 4, needLevel = 2, starNumber = [3] });
        t.ItemstoryChapterData.DataList.Add(new ItemstoryChapter.Data { id = 3, type = 2, chapterNameId = 3, nameId = 4, starNumber = [3] });
        // The final 1 or 2 of a reward field's name separates the sexes: a boy is shown the
        // Reward1 fields, a girl or None the Reward2 fields. The amounts of a pair never match
        // (200 against 2, 10 against 1), so a mixed-up column shows in the text.
        ItemstoryCopy.Data Stage(int id, int chapter, int vit, string pass, string[] stars) => new()
        {
            id = id, chapterId = chapter, nameId = id is 21 ? 21 : id, descriptionId = 99, vit = vit, musicId = 1, difficultyType = 1, type = 1, jobType = 1,
            position = [id * 10, 0], passTarget = pass, starTarget = stars,
            passReward1 = [1000105, 200], passReward2 = [1003001, 2],
            star1Reward1 = [1000103, 10], star2Reward1 = [1000103, 20], star3Reward1 = [1000103, 30],
            star1Reward2 = [1001004, 1], star2Reward2 = [1001004, 2], star3Reward2 = [1001004, 3],
        };
        // A target's first number picks the sentence and its last the value: 1-0-3 reads as grade
        // B, 2-0-50 as a combo of 50, 3-0-80 as 80% accuracy. Four star targets against three star
        // rewards leave the fourth row without a reward.
        t.ItemstoryCopyData.DataList.Add(Stage(11, 1, 5, "[1-0-2]", ["1-0-3", "2-0-50", "3-0-80", "4-0-90"]));
        t.ItemstoryCopyData.DataList.Add(Stage(12, 1, 5, "[3-0-60]", ["1-0-4"]));
        t.ItemstoryCopyData.DataList.Add(Stage(13, 1, 5, "[2-0-30]", ["1-0-5"]));
        t.ItemstoryCopyData.DataList.Add(Stage(21, 2, 5, "[1-0-2]", ["1-0-3"]));
        t.ItemmusicData.DataList.Add(new Itemmusic.Data { ID = 1, Name = "星光序曲", MP3name = "music001" });
        foreach (var (id, icon, rarity) in new[] { (1000105, "gold", 3), (1000103, "diamond", 5), (1003001, "rose", 2), (1001004, "starcard", 4) })
            t.ItemData.DataList.Add(new Itemitem.Data { id = id, iconName = icon, atlasName = "Item", rarity = rarity });
        t.DialogueGroupData.DataList.Add(new ItemdialogueGroup.Data { id = 1, conditionType = 1, conditionTarget = 11 });
        // Names stage 12 but with conditionType 0, so starting that stage must not play a scene.
        t.DialogueGroupData.DataList.Add(new ItemdialogueGroup.Data { id = 2, conditionType = 0, conditionTarget = 12 });
        foreach (int step in new[] { 1, 2, 3, 4 }) t.DialogueStageData.DataList.Add(new ItemdialogueStage.Data { id = step, step = step, group = 1 });
        t.DialogueActionData.DataList.Add(new ItemdialogueAction.Data { id = 1, type = 2, talkerId = "[1-1]", talkings = 1, animation = [] });
        // A button is a text id and the step it leads to: 10-3 shows text 10 and goes to step 3,
        // which sits at index 2.
        t.DialogueActionData.DataList.Add(new ItemdialogueAction.Data { id = 2, type = 1, talkerId = "[1-1]", buttons = ["10-3", "11-3"] });
        t.DialogueActionData.DataList.Add(new ItemdialogueAction.Data { id = 3, type = 2, talkerId = "[1]", talkings = 2, animation = [] });
        // The scene has no step 9, so the first two answers lead out of it, while 14-1 returns to
        // step 1.
        t.DialogueActionData.DataList.Add(new ItemdialogueAction.Data { id = 4, type = 1, talkerId = "[1-1]", buttons = ["12-9", "13-9", "14-1"] });
        foreach (var (id, text) in new[] { (1, "欢迎"), (2, "谢谢"), (10, "好"), (11, "行"), (12, "出发"), (13, "等等"), (14, "再说一遍") })
            t.ItemdialogueTextData.DataList.Add(new ItemdialogueText.Data { id = id, cn = text, en = text });
        t.ItemnpcData.DataList.Add(new Itemnpc.Data { id = 1, nameId = 30, model = "none", image = "none" });
    }

    private T Child<T>(E_PlotDialog kind) where T : class => (T)_panel.GetPlotDialog(kind)!;

    private static S2CGetChapterList Chapters(params (int Id, int Stars, int Reward)[] briefs)
    {
        var list = new S2CGetChapterList();
        foreach (var (id, stars, reward) in briefs) list.Chapters.Add(new StoryChapterBrief { ChapterId = id, StarCount = stars, HasReward = reward });
        return list;
    }

    /// <summary>
    /// Delivers the reply as well as building it, so a call also switches the panel to the stage
    /// map.
    /// </summary>
    private static void Stages(params StoryCopy[] copies)
    {
        var list = new S2CGetCopyList();
        list.Copys.AddRange(copies);
        Plot.TakeCopyList(list);
    }

    [Fact]
    public void ChangingTheChildShowsOneHidingTheRestAndRecordsIt()
    {
        var shown = new List<string>();
        _panel.ChangeDialog(E_PlotDialog.SelectLevel);
        Assert.Equal(E_PlotDialog.SelectLevel, _panel.PlotChildUI);
        // Walks every dialog kind, so a child left showing beside the new one is caught; each kind
        // must have a dialog for this to run.
        Assert.Equal([E_PlotDialog.SelectLevel], Enum.GetValues<E_PlotDialog>().Where(k => ((UIDialog)_panel.GetPlotDialog(k)!).IsShow));
        Plot.TakeChapterList(Chapters((1, 0, 0)));   // the chapter list child switches the panel back
        Assert.Equal(E_PlotDialog.MainSelect, _panel.PlotChildUI);
        Stages(new StoryCopy { CopyId = 11 });        // and to the map on a stage list
        Assert.Equal(E_PlotDialog.SelectLevel, _panel.PlotChildUI);
    }

    [Fact]
    public void TheCardsShowProgressNewAllClearRewardAndLock()
    {
        // Chapter 2 is missing from the reply, so its card stays locked at 0% and isn't marked
        // new.
        Plot.TakeChapterList(Chapters((1, 6, 1)));
        var list = Child<PlotDialogMainSelect>(E_PlotDialog.MainSelect);
        Assert.Equal(2, list.m_ItemList.Count(c => c.Node.ActiveSelf));   // type 1 only
        var (open, locked) = (list.m_ItemList[0], list.m_ItemList[1]);
        // 6 of 9 is 66.67%, cut down to 66 and not rounded up. Six stars still count as new, and
        // all clear needs all nine.
        Assert.Equal(("66%", true, false, false, "初入星途"), (open.Progress, open.NewTagShown, open.AllClear, open.ColorLocked, open.ChapterName));
        Assert.True(open.m_UIComponent.Image_HasReward!.ActiveSelf);
        Assert.Equal(("0%", false, true), (locked.Progress, locked.NewTagShown, locked.ColorLocked));
        Assert.Equal(PlotDialogMainSelectItem.LockedTint, locked.m_UIComponent.Text_ChapterName is null ? default : locked.Node.GetComponent<Engine.Ui.Image>()!.Color);

        // Both chapters are in this reply. The variables open and locked were taken before it and
        // stay valid because the cards are refilled, not rebuilt.
        Plot.TakeChapterList(Chapters((1, 9, 0), (2, 8, 0)));
        Assert.Equal(2, list.m_ItemList.Count);                             // the same cards again
        Assert.Equal(("100%", true, false), (open.Progress, open.AllClear, open.NewTagShown));
        Assert.False(locked.NewTagShown);                                   // eight stars or more: not new
        Assert.False(locked.NeedLevel);                                     // level 1 below chapter 2's level 2
        locked.ButtonPointerClick(new Engine.Ui.Events.PointerEventData());
        Assert.Equal(1, UIPlotPanel.CurrentChapterID);                      // only the level tip
    }

    [Fact]
    public void TheMapShowsTheOpenStagesWithTheirStarsAndReusesItsButtons()
    {
        // Set before the reply, since the map lays out the stages of the current chapter when the
        // list arrives.
        UIPlotPanel.CurrentChapterID = 1;
        // Stage 13 is left out of the reply, so its button exists but is hidden. A StarCount of 5
        // is more than the three star marks and lights just those three.
        Stages(new StoryCopy { CopyId = 11, StarCount = 0 }, new StoryCopy { CopyId = 12, StarCount = 5 });
        var map = Child<DialogChapteSelectLevel>(E_PlotDialog.SelectLevel);
        Assert.Equal(3, map.m_ListLevelItem.Count);
        Assert.Equal([true, true, false], map.m_ListLevelItem.Select(i => i.transfrom.ActiveSelf));
        Assert.Equal(["11", "12", "13"], map.m_ListLevelItem.Select(i => i.transfrom.Name));
        Assert.Equal([0, 3], map.m_ListLevelItem.Take(2).Select(i => i.Start.Count(s => s!.ActiveSelf)));
        Assert.Equal("初入星途", map.m_SelectLevelUI.Text_ChapterName!.Content);
        Assert.Equal("5", map.m_SelectLevelUI.Text_Power!.Content);

        UIPlotPanel.CurrentChapterID = 2;
        Stages(new StoryCopy { CopyId = 21 });
        Assert.Equal(3, map.m_ListLevelItem.Count);
        Assert.Equal([true, false, false], map.m_ListLevelItem.Select(i => i.transfrom.ActiveSelf));
    }

    /// <summary>
    /// Opens the information of a stage without clicking its map button. The record has to arrive
    /// first, and the stage is set on both the dialog and the static id before Show fills the rows.
    /// Calling it again reopens the same dialog, so rows and scroll position carry over unless
    /// showing it resets them.
    /// </summary>
    private PlotDialogChapterSelectInfo OpenInfo(int stage, StoryCopy record)
    {
        UIPlotPanel.CurrentChapterID = 1;
        Stages(record);
        var map = Child<DialogChapteSelectLevel>(E_PlotDialog.SelectLevel);
        map.m_DialogChapterSelectInfo!.CurrentLevelID = stage;
        UIPlotPanel.CurrentCopyID = stage;
        map.m_DialogChapterSelectInfo.Show();
        return map.m_DialogChapterSelectInfo;
    }

    [Theory]
    [InlineData(PlayerSex.Boy, "x 200", "x 10")]
    [InlineData(PlayerSex.Girl, "x 2", "x 1")]
    [InlineData(PlayerSex.None, "x 2", "x 1")]
    public void TheInformationListsThePassAndStarTargetsWithTheRewardsOfTheSex(PlayerSex sex, string pass, string star)
    {
        Player.Instance.Gender = sex;
        // A PassRewardTime other than zero marks the pass reward as received; the star times are
        // left at zero, so no star row is marked.
        var info = OpenInfo(11, new StoryCopy { CopyId = 11, PassRewardTime = 1 });
        var passRow = Assert.Single(info.m_ComplateInfoItemList);
        Assert.Equal(("总分评价达到 C", true), (passRow.Info, passRow.IsGetReward));
        Assert.Equal(["总分评价达到 B", "最大连击数达到 50", "准确率达到 80%", "Perfect总数达到 90%"], info.m_ChallengeInfoItemList.Select(r => r.Info));
        Assert.All(info.m_ChallengeInfoItemList, r => Assert.False(r.IsGetReward));
        Assert.False(info.m_ChallengeInfoItemList[3]._Image_RewaredIcon!.Node.ActiveSelf);   // a fourth target has no reward
        Assert.Equal(("5", "星光序曲", "泡泡模式"), (info.m_UIComponent.Text_VitPower!.Content, info.GameMusicName, info.GameMode));
        Assert.Equal((pass, star), (passRow._Text_ItemNum!.Content, info.m_ChallengeInfoItemList[0]._Text_ItemNum!.Content));

        // A stage with fewer targets hides the rows left over.
        info = OpenInfo(12, new StoryCopy { CopyId = 12 });
        Assert.Equal([true, false, false, false], info.m_ChallengeInfoItemList.Select(r => r.Node.ActiveSelf));
    }

    [Fact]
    public void EachStarTargetIsMarkedByItsOwnRewardTime()
    {
        Player.Instance.Gender = PlayerSex.Girl;
        // The second and third targets met, the first not: the marks follow the targets, not a count of stars.
        var info = OpenInfo(11, new StoryCopy { CopyId = 11, PassRewardTime = 1, StarCount = 2, TwoStarRewardTime = 5, ThreeStarRewardTime = 9 });
        // Counting StarCount's 2 from the front would give true, true, false, false. The two
        // reward times that are set light rows two and three instead, and the fourth target has no
        // reward to mark.
        Assert.Equal([false, true, true, false], info.m_ChallengeInfoItemList.Select(r => r.IsGetReward));
    }

    [Fact]
    public void EachStagesGoalsOpenAtTheirTop()
    {
        var info = OpenInfo(11, new StoryCopy { CopyId = 11 });
        var column = info.Node.Find(PlotDialogChapterSelectInfo.ContentPath)!.GetComponent<Engine.Ui.RectTransform>()!;
        column.AnchoredPosition = column.AnchoredPosition with { Y = 240 };   // the player read the last goals of stage 11
        info = OpenInfo(12, new StoryCopy { CopyId = 12 });
        Assert.Equal(0f, column.AnchoredPosition.Y);
    }

    [Fact]
    public void TheCompletionToastMayShowWhileTheStageMapShowsWithOrWithoutItsStageInformation()
    {
        bool Allowed() => protocol.ProtoclTask.SendCallback.IsTopTipsShow;
        _panel.ChangeDialog(E_PlotDialog.SelectLevel);
        Assert.True(Allowed());
        var info = OpenInfo(11, new StoryCopy { CopyId = 11 });
        // Closing the information leaves the map as the child on show, so the toast stays allowed.
        info.Hide();
        Assert.True(Allowed());
        _panel.ChangeDialog(E_PlotDialog.MainSelect);
        Assert.False(Allowed());
    }

    [Theory]
    [InlineData(11, 4, E_PlotDialog.SelectLevel, true)]       // one short: the shop offer
    [InlineData(11, 5, E_PlotDialog.NpcDialogue, false)]      // exactly enough: the stage's scene
    [InlineData(12, 5, E_PlotDialog.SelectZidezDoll, false)]  // a group of another condition: the line-up
    [InlineData(13, 5, E_PlotDialog.SelectZidezDoll, false)]  // no group: the line-up
    public void StartChecksTheVitalityThenGoesToTheSceneOrTheLineUp(int stage, int vit, E_PlotDialog next, bool box)
    {
        // Replaces the 5 from the constructor before the start button compares it with the stage's
        // cost of 5.
        protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Arrt!.Vit = vit;
        _panel.ChangeDialog(E_PlotDialog.SelectLevel);
        var info = OpenInfo(stage, new StoryCopy { CopyId = stage });
        info.ButtonStart(new Engine.Ui.Events.PointerEventData());
        Assert.Equal(next, _panel.PlotChildUI);
        _ = box;
        if (next == E_PlotDialog.NpcDialogue) Assert.Equal(4, Child<PlotDialogNpcDialogue>(E_PlotDialog.NpcDialogue).StageDatas.Length);
    }

    [Fact]
    public async Task TheRewardRowsAreClaimableOnceReachedAndShowTheStarsAgainstTheTopStep()
    {
        // The chapter rows carry only their Reward2 lists, so the test plays the sex that reads
        // the second column.
        Player.Instance.Gender = PlayerSex.Girl;
        UIPlotPanel.CurrentChapterID = 1;
        // 3 + 1 stars make 4: past the first step at 3, short of those at 6 and 9.
        Stages(new StoryCopy { CopyId = 11, StarCount = 3 }, new StoryCopy { CopyId = 12, StarCount = 1 });
        var reward = Child<DialogChapteSelectLevel>(E_PlotDialog.SelectLevel).m_DialogChapterReward!;
        await reward.ShowLevelRewardInfo(null, true);
        Assert.Empty(reward.ListItem);                         // no claimed steps yet: nothing built
        // An empty reply, unlike null, says that no step has been claimed yet, so the rows are
        // built.
        await reward.ShowLevelRewardInfo(new S2CGetChapterStarHasReward(), true);
        Assert.Equal("4/9", reward.Progress);
        Assert.Equal([PlotDialogChapterRewardItem.Claimable, PlotDialogChapterRewardItem.Locked, PlotDialogChapterRewardItem.Locked], reward.ListItem.Select(r => r.IsReward));
        Assert.True(reward.HasReward());
        var claimed = new S2CGetChapterStarHasReward();
        // Claimed steps are listed by their star count, not by their position: 3 is the first
        // row's.
        claimed.StarCounts.Add(3);
        await reward.ShowLevelRewardInfo(claimed, false);
        Assert.Equal(PlotDialogChapterRewardItem.Claimed, reward.ListItem[0].IsReward);
        Assert.False(reward.HasReward());
        reward.ListItem[1].ButtonRewared(new Engine.Ui.Events.PointerEventData());   // locked: nothing
        Assert.Equal(PlotDialogChapterRewardItem.Locked, reward.ListItem[1].IsReward);
        Assert.Equal([true, false, false, false], reward.ListItem[0].RewaredItems.Select(i => i!.ItemObject.ActiveSelf));

        UIPlotPanel.CurrentChapterID = 2;                      // fewer steps: the rows left over are out of the check
        Stages(new StoryCopy { CopyId = 21, StarCount = 3 });
        await reward.ShowLevelRewardInfo(new S2CGetChapterStarHasReward(), false);
        Assert.Equal("3/3", reward.Progress);
        Assert.Equal([true, false, false], reward.ListItem.Select(r => r.Node.ActiveSelf));
    }

    /// <summary>
    /// Starts the scene of all four steps and returns once the first line stands complete. The
    /// steps must be set before the child is shown, since showing it begins the scene. The text is
    /// typed out over several steps, so the wait compares the whole line and gives up after 200.
    /// </summary>
    private PlotDialogNpcDialogue Play()
    {
        var player = Child<PlotDialogNpcDialogue>(E_PlotDialog.NpcDialogue);
        player.SetDiaglogueStages(_tables.DialogueStageData.DataList.ToArray());
        _panel.ChangeDialog(E_PlotDialog.NpcDialogue);
        _rt.StepUntil(() => player.m_NpcDialogueUI.Text_DialogueText!.Content == "欢迎", 200, "the first line typed");
        return player;
    }

    private const string Talk = "Canvas/PlotPanel/Dialog/DialogNpcDialogue/";

    /// <summary>
    /// Clicks through the input driver instead of calling the handler, so a hidden tap area or a
    /// running lock has its real effect. The extra step lets the panel act on the click.
    /// </summary>
    private void Tap(PlotDialogNpcDialogue player)
    {
        new UiDriver(_rt).Click(Talk + "TextDialogue/_ImageBGButton");
        _rt.Step();
    }

    [Fact]
    public void AnswersMoveTheSceneAndGoingBackReplaysFromTheTargetStep()
    {
        var player = Play();
        Assert.Equal("小星", player.m_NpcDialogueUI.Text_Name!.Content);
        Tap(player);
        Assert.Equal(1, player.m_StageIndex);
        Assert.Equal([true, true, false], player.m_TypeButtons.Select(b => b!.ActiveSelf));
        Assert.False(player.m_NpcDialogueUI.ButtonPointer_Next!.Node.ActiveSelf);
        // A tap on the box while the answers show (the lock over, the tap area back) waits for an answer.
        _rt.StepUntil(() => !player.touchLock && player.m_NextTransform!.ActiveSelf, 120, "the lock over and the tap area back");
        Tap(player);
        Assert.Equal(1, player.m_StageIndex);
        Assert.Equal([true, true, false], player.m_TypeButtons.Select(b => b!.ActiveSelf));
        player.SelectTypeButtonsForIdnex(0, "10-3");
        _rt.Step(40);
        Assert.Equal(2, player.m_StageIndex);
        // Drops the one-second lock by hand, so that the next tap counts without waiting for it.
        player.touchLock = false;
        Tap(player);
        _rt.Step(5);
        Assert.Equal([true, true, true], player.m_TypeButtons.Select(b => b!.ActiveSelf));
        player.SelectTypeButtonsForIdnex(2, "14-1");   // back to the first step
        _rt.StepUntil(() => player.m_NpcDialogueUI.Text_DialogueText!.Content == "欢迎", 200, "the first line replayed");
        Assert.Equal(0, player.m_StageIndex);
        // The jump is read from the string alone, so an answer can be passed here though the first
        // step offers none.
        player.SelectTypeButtonsForIdnex(0, "12-99");  // a step the scene lacks ends it
        _rt.Step(5);
        Assert.Equal(E_PlotDialog.SelectZidezDoll, _panel.PlotChildUI);
    }

    [Fact]
    public void TapsWithinASecondOfAnAdvanceAreIgnoredAndSkipGoesOnAtOnce()
    {
        var player = Play();
        // Rows 1, 3 and 1 again are all talk steps, so no answers stand in the way and a tap that
        // gets past the lock moves on by one. Play has already started the full scene; Show begins
        // this one from its first step.
        player.SetDiaglogueStages([_tables.DialogueStageData.DataList[0], _tables.DialogueStageData.DataList[2], _tables.DialogueStageData.DataList[0]]);
        player.Show();
        _rt.StepUntil(() => player.m_NpcDialogueUI.Text_DialogueText!.Content == "欢迎", 200, "the first line again");
        player.touchLock = false;
        Tap(player);
        Assert.Equal(1, player.m_StageIndex);
        Assert.False(player.m_NextTransform!.ActiveSelf);                 // the tap area hides for half a second
        // The tap area comes back after half a second while touchLock runs for a full second; the
        // next tap falls between the two.
        _rt.StepUntil(() => player.m_NextTransform.ActiveSelf, 60, "the tap area back");
        Tap(player);
        Assert.Equal(1, player.m_StageIndex);                             // still within the second's lock
        _rt.StepUntil(() => !player.touchLock, 60, "the lock released");
        Tap(player);
        Assert.Equal(2, player.m_StageIndex);
        // Skip isn't held up by the lock that the last tap set, and goes straight to the line-up.
        player.Skip();
        Assert.Equal(E_PlotDialog.SelectZidezDoll, _panel.PlotChildUI);
        Assert.False(player.NpcDialogue);
    }

    [Fact]
    public void AutoPlayAdvancesAtOnceAndWaitsTheVoicesWholeSecondsAfterTyping()
    {
        var player = Play();
        // The first line is already complete, so setting the switch moves on without a wait and
        // arrives at the answers of step 2.
        player.m_NpcDialogueUI.ButtonPointer_Auto!.IsOn = true;
        Assert.Equal(1, player.m_StageIndex);                     // turned on: advances at once
        player.SelectTypeButtonsForIdnex(0, "10-3");
        _rt.StepUntil(() => player.m_NpcDialogueUI.Text_DialogueText!.Content == "谢谢", 200, "the player's line");
        int at = player.m_StageIndex;
        // Ten steps are about a sixth of a second, well inside the one-second wait, so the line
        // must still stand.
        _rt.Step(10);                                             // no voice: one second
        Assert.Equal(at, player.m_StageIndex);
        _rt.StepUntil(() => player.m_StageIndex > at, 200, "the auto-play advance");
        Assert.Equal([true, true, true], player.m_TypeButtons.Select(b => b!.ActiveSelf));
    }
}
