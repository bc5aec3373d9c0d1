using System.Numerics;
using Encore.Client.Tests.assets;
using Encore.Config;
using Encore.Content;
using Encore.Content.Authoring;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Testing;

namespace Encore.Client.Tests.Story;

/// <summary>
/// The tutorial panel and its highlight layer on their packed layout, with small guide groups of their own: a screen
/// "HomePanel(Clone)" beside the panel holds the controls the steps lift (a button, a list "Content" of three marked
/// cards), and the record is the game object's.
/// </summary>
public sealed class GuidePanelTests : IDisposable
{
    private readonly TestRuntime _rt = new();
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);
    private readonly Node _root, _home, _button, _list;
    private readonly UIGuidePanel _panel;
    private readonly GuideData _guide = new() { IsGuide = true };
    private GuideTips Tips => GuideTips.Instance;

    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;

    public GuidePanelTests()
    {
        _rt.Runtime.MakeCurrent();
        // The panel's awaited steps resume in the frames this test steps, as in the game's main loop.
        SynchronizationContext.SetSynchronizationContext(_rt.Runtime.Context);
        ItemDataManager.UseInstance(_tables);
        _tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = 1, text = "点这里" });
        _tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = 2, text = "背包" });
        _tables.ItemfunctionOpenData.DataList.Add(new ItemfunctionOpen.Data { id = 1, needLevel = 3, descriptionId = 2, iconAtlas = "FunctionIcon", iconName = "func1" });
        var canvas = UiTree.Canvas("Canvas", 0);
        _rt.Runtime.Scenes.ActiveScene.AddRoot(canvas);
        // The game object's record, without its start-up (which would make the managers afresh).
        var game = canvas.AddComponent<Game>();
        game.Enabled = false;
        _root = UiTree.Stretch(canvas, "PanelRoot");
        _home = UiTree.Stretch(_root, "HomePanel(Clone)");
        _button = UiTree.Rect(_home, "_Button_Go", 200, 100, 300, 100).Picture(Theme.Default.Accent);
        _button.AddComponent<ButtonPointer>();
        _button.AddComponent<GuideIndex>().index = 9001;
        _list = UiTree.Rect(_home, "Content", 600, 200, -300, -200);
        for (int i = 0; i < 3; i++)
        {
            var card = UiTree.Rect(_list, "Card" + i, 180, 180, -200 + i * 200, 0).Picture(Theme.Default.Panel);
            card.AddComponent<GuideIndex>().index = 9002;
        }
        var node = GuidePanelTemplate.Build(Theme.Default);
        node.SetParent(_root, keepWorld: false);
        _panel = node.GetComponent<UIGuidePanel>()!;
        _panel.EnsureCreated();
        node.SetActive(true);
        _rt.Step(2);
        game.GameGuideData = _guide;
        _panel.guideData = _guide;
    }

    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        ItemDataManager.UseInstance(null);
        _rt.Dispose();
    }

    private static Itemguide.Data Row(int group, int step, int stepBreak = 0, int clickNext = 1, int sequence = 0, string panel = "Home",
        int dialogue = 0, int[]? other = null, int[]? text = null, int[]? arrow = null) => new()
        {
            id = group * 100 + step, group = group, step = step, stepBreak = stepBreak, clickNext = clickNext, sequence = sequence,
            panelName = panel, dialogueGroupId = dialogue, other = other ?? [], textFrame = text ?? [], arrow = arrow ?? [],
        };

    private void Rows(params Itemguide.Data[] rows) => _tables.ItemguideData.DataList.AddRange(rows);

    /// <summary>The panel in the middle of a group, as entering it leaves it: its rows loaded, at a position.</summary>
    private void Running(int group, int position, params Itemguide.Data[] rows)
    {
        Rows(rows);
        _guide.GuideGroupId = group;
        _panel.m_GuideGroupIndex = group;
        _panel.m_GuideData = GuideTips.Rows(group).ToArray();
        _panel.m_IsNextGuideGroup = false;
        _panel.m_GuideIndex = position;
        Tips.SetGuideData(group);
    }

    private void RunFrames(int ms) => _rt.Step(ms * 60 / 1000 + 2);

    private Node TipsNode => _panel.Node.Find("GuideTips")!;

    private Node Tip(int i) => _panel.Node.Find("GuideTips/Guide_Tip_" + i)!;

    // ---- the engine ----

    [Fact]
    public void ARecordWithNoGuideOnlyActivatesThePanel()
    {
        Rows(Row(102, 1));
        _guide.GuideGroupId = UIGuidePanel.NoGuideGroup;
        _panel.Show();
        RunFrames(1000);
        Assert.True(_panel.Node.ActiveSelf);
        Assert.Equal(Vector3.One, _panel.Node.LocalScale);
        Assert.False(TipsNode.ActiveSelf);
        Assert.Empty(_panel.m_GuideData);
    }

    [Theory]
    // Save points send once per latch; a re-arming row lets the next one send; groups outside 101 to 104 never send.
    [InlineData(102, new[] { 2, 2, 0, 2 }, 1)]
    [InlineData(102, new[] { 2, 1, 2, 0 }, 2)]
    [InlineData(103, new[] { 0, 0, 1, 0 }, 0)]
    [InlineData(100, new[] { 2, 1, 2, 1 }, 0)]
    public void SavePointsSendOncePerLatch(int group, int[] breaks, int sent)
    {
        Running(group, 0, breaks.Select((b, i) => Row(group, i + 1, stepBreak: b, clickNext: 3, panel: "Home")).ToArray());
        for (int i = 0; i < breaks.Length; i++)
        {
            _panel.m_GuideIndex = i;
            _panel.SetNextGuide();
            RunFrames(300);
        }
        Assert.Equal(sent, _panel.SavePointsSent);
    }

    [Fact]
    public void TheBattleRowIsTheSecondStepOfTheFirstGroupWhereverItStands()
    {
        // The first group here has no step 1: its battle row is its first row.
        Running(101, 0, Row(101, 2, other: [23, 1, 1, 1]), Row(101, 3, panel: "Home", other: [5, 5, 5, 5]));
        _panel.SetNextGuide();
        RunFrames(300);
        Assert.Equal([23, 1, 1, 1], _panel.m_BattleInfo);
        _panel.m_BattleInfo = [];
        _panel.m_GuideIndex = 1;
        _panel.SetNextGuide();
        RunFrames(300);
        Assert.Empty(_panel.m_BattleInfo);
    }

    [Fact]
    public void ADialogueRowHandsItsSceneToTheDialoguePlayer()
    {
        foreach (int step in new[] { 2, 1 }) _tables.DialogueStageData.DataList.Add(new ItemdialogueStage.Data { id = 60 + step, step = step, group = 6 });
        _tables.DialogueStageData.DataList.Add(new ItemdialogueStage.Data { id = 70, step = 1, group = 7 });
        foreach (int id in new[] { 61, 62 }) _tables.DialogueActionData.DataList.Add(new ItemdialogueAction.Data { id = id, type = 2, talkings = 1, animation = [] });
        _tables.ItemdialogueTextData.DataList.Add(new ItemdialogueText.Data { id = 1, cn = "你好", en = "Hi" });
        Running(102, 0, Row(102, 1, dialogue: 6));
        _panel.SetNextGuide();
        RunFrames(300);
        var dialogue = _panel.Dialogue!;
        Assert.True(dialogue.Node.ActiveSelf);
        Assert.Equal(UIGuidePanel.E_Guide.Dialogue, _panel.GuideChildUI);
        Assert.Equal([61, 62], dialogue.StageDatas.Select(s => s!.id));
    }

    [Theory]
    // A tip row on the screen of the row before sets the target directly (the Tips child stays as it was), unless
    // the row before waited for Next or it is the draw group's fifth row.
    [InlineData(102, "Home", 1, 1, false)]
    [InlineData(102, "Plot", 1, 1, true)]
    [InlineData(102, "Home", 3, 1, true)]
    [InlineData(102, "Home", 1, 4, true)]
    [InlineData(103, "Home", 1, 4, false)]
    public void ConsecutiveTipsOnOneScreenDoNotShowTheLayerAgain(int group, string screen, int previousClick, int position, bool shown)
    {
        var rows = Enumerable.Range(1, 5).Select(step => Row(group, step, clickNext: step == position ? previousClick : 1, panel: "Home")).ToArray();
        rows[position] = Row(group, position + 1, panel: screen);
        Running(group, position, rows);
        _guide.IsNextGuide = true;
        TipsNode.SetActive(false);
        _panel.SetNextGuide();
        RunFrames(250);
        Assert.Equal(shown, TipsNode.ActiveSelf);
    }

    [Fact]
    public void AStepWhoseScreenNeverComesStepsBackWithinItsBoundAndTheWaitOverlayNeverHoldsItPastTen()
    {
        Running(104, 1, Row(104, 1, sequence: 9001, panel: "Home"), Row(104, 2, sequence: 1004, panel: "Task"));
        bool overlay = true;
        _panel.WaitOverlayUp = () => overlay;
        _panel.SetNextGuide();
        RunFrames(9000);
        Assert.Equal(1, _panel.m_GuideIndex);
        RunFrames(2500);
        // Ten seconds of an overlay that never went: the step went back to the row before, the mark cleared.
        Assert.Equal(0, _panel.m_GuideIndex);
        Assert.False(_panel.isEnterLastGuide);
        Assert.Equal("HomePanel(Clone)", _panel.panelName);

        // The step back lifted the row before's button; it goes back before the second wait.
        Tips.RemoveLayer(false);
        RunFrames(200);
        overlay = false;
        _panel.m_GuideIndex = 1;
        _panel.SetNextGuide();
        RunFrames(2500);
        Assert.Equal(1, _panel.m_GuideIndex);
        RunFrames(2500);
        Assert.Equal(0, _panel.m_GuideIndex);
    }

    [Fact]
    public void TheTaskGroupsThirdRowEndsTheNoviceGuide()
    {
        Running(104, 2, Row(104, 1), Row(104, 2), Row(104, 3, clickNext: 3));
        _panel.SetNextGuide();
        RunFrames(300);
        Assert.True(_guide.IsGuideEnd);
    }

    [Theory]
    // A step that waits for Next stands the panel directly above its screen; any other stands it on top of all.
    [InlineData(3, true)]
    [InlineData(1, false)]
    public void AStepWaitingForNextStandsThePanelRightAboveItsScreen(int clickNext, bool aboveScreen)
    {
        var plot = UiTree.Stretch(_root, "PlotPanel(Clone)");
        plot.SetAsFirstSibling();
        UiTree.Stretch(_root, "TaskPanel(Clone)");
        Running(102, 0, Row(102, 1, clickNext: clickNext, panel: "Plot"));
        _panel.SetNextGuide();
        RunFrames(1200);
        Assert.Equal(aboveScreen ? plot.SiblingIndex + 1 : _root.ChildCount - 1, _panel.Node.SiblingIndex);
    }

    [Theory]
    // The draw group's fourth step hands the screen to the coffee shop's guided draw (the panel out of the way),
    // and when the shop shows the panel again with the flag set, it goes on with the step.
    [InlineData(false)]
    [InlineData(true)]
    public void TheDrawGroupsFourthStepLeavesForTheGuidedDrawAndGoesOnWhenItComesBack(bool back)
    {
        Running(102, 3, Row(102, 1), Row(102, 2), Row(102, 3), Row(102, 4, clickNext: 2));
        (_guide.IsNextGuide, _guide.NoGuide) = (back, back);
        _panel.SetNextGuide();
        RunFrames(300);
        Assert.Equal(!back, _guide.NoGuide);
        Assert.False(_guide.IsNextGuide);
        Assert.Equal(back, _panel.Node.ActiveSelf && _panel.Node.LocalScale != Vector3.Zero);
    }

    // ---- function guides ----

    [Fact]
    public void TheLevelUpNoticeNamesTheFunctionOpenedAtThatLevel()
    {
        using var rows = LocalizationString.UseRows(new LanguageRowTable([new("功能{0}开启了!", "{0} is now open!")]));
        _guide.FunctionGuide = 1;
        _guide.GuideLevel = 3;
        _guide.GuideGroupId = 201;
        _panel.Show();
        RunFrames(100);
        Assert.True(Tip(1).ActiveSelf);
        Assert.False(Tip(2).ActiveSelf);
        Assert.Equal("功能背包开启了!", _panel.Node.Find("GuideTips/Guide_Tip_1/Image_Tips/_Text_Tips")!.GetComponent<Text>()!.Content);
        Assert.Equal(0, _guide.FunctionGuide);
    }

    [Fact]
    public void TheUnlockNoticeClosesOnATapAfterItsPauseAndTheGuideRunsItsRowsToTheirEnd()
    {
        Rows(Row(201, 1, sequence: 1003, panel: "Task"), Row(201, 2, sequence: 9001, panel: "Home", text: [0, 1, 0, 300]), Row(201, 3, clickNext: 3, panel: "Home"));
        (_guide.FunctionGuide, _guide.FunctionOpenLevel, _guide.GuideGroupId, _guide.IsFunctionGuide, _guide.IsGuide) = (2, 3, 201, true, false);
        _panel.Show();
        RunFrames(200);
        Assert.True(Tip(2).ActiveSelf);
        Assert.Equal("背包", _panel.Node.Find("GuideTips/Guide_Tip_2/Image_Bottom_BG/Image_Icon_BG/Image_Label/_Text_Label")!.GetComponent<Text>()!.Content);
        Assert.False(_guide.canEnterNextGuide);
        var driver = new UiDriver(_rt);
        driver.ClickAt(new Vector2(100, 100));
        Assert.True(Tip(2).ActiveSelf);
        RunFrames(1500);
        driver.ClickAt(new Vector2(100, 100));
        // No task screen here: the guide goes on from its second row and finds the marked button by itself.
        RunFrames(1500);
        Assert.Same(_button, Tips.Target);
        Assert.Equal("_Guide_Parent", _button.Parent!.Name);
        Assert.Equal("点这里", _panel.Node.Find("GuideTips/Guide_Tip_3/_Image_Tips/_Text_Tips")!.GetComponent<Text>()!.Content);

        // The guided press moves on to the last row, whose Next ends the guide.
        ButtonPointer.IsDown = true;
        RunFrames(300);
        Assert.Same(_home, _button.Parent);
        Assert.Equal(2, _panel.m_GuideIndex);
        RunFrames(1200);
        Tips.OnClickNextTipBtn();
        RunFrames(1000);
        Assert.False(_guide.IsFunctionGuide || _guide.IsGuide || _guide.IsClickNext);
        Assert.Equal(Vector3.Zero, _panel.Node.LocalScale);
    }

    [Fact]
    public void AnUnlockNoticeWithoutRowsSwitchesTheGuideOff()
    {
        (_guide.FunctionGuide, _guide.GuideGroupId, _guide.IsFunctionGuide) = (2, 299, true);
        _panel.Show();
        RunFrames(1600);
        new UiDriver(_rt).ClickAt(new Vector2(100, 100));
        Assert.Contains("引导数据不存在", _rt.Errors);
        Assert.False(_guide.IsFunctionGuide);
        Assert.False(TipsNode.ActiveSelf);
    }

    [Theory]
    // The search finds the first active mark of the row's sequence; in a list it takes the other[0]-th (1-based),
    // the last for (205, 4), the first when the match is not the list's first child, and leaves a copy.
    [InlineData(201, 1, 9001, new int[0], "_Button_Go", false)]
    [InlineData(201, 1, 9002, new[] { 2 }, "Card1", true)]
    [InlineData(205, 4, 9002, new int[0], "Card2", true)]
    [InlineData(201, 1, 9002, new int[0], "Card0", true)]
    [InlineData(201, 1, 9003, new int[0], null, false)]
    public void TheFunctionGuidesSearchFollowsTheListRules(int group, int step, int sequence, int[] other, string? found, bool copy)
    {
        var (control, copied) = GuideTips.FindMarked(_home, Row(group, step, sequence: sequence, other: other));
        Assert.Equal(found, control?.Name);
        Assert.Equal(copy, copied);
    }

    [Fact]
    public void AStepWithNoMatchIsSkipped()
    {
        Rows(Row(202, 1, sequence: 7777, panel: "Home"), Row(202, 2, sequence: 9001, panel: "Home"));
        (_guide.GuideGroupId, _guide.IsFunctionGuide) = (202, true);
        _panel.SetFunctionGuide(0);
        RunFrames(4500);
        Assert.Equal(1, _panel.m_GuideIndex);
        Assert.Same(_button, Tips.Target);
    }

    // ---- the layer ----

    [Fact]
    public void WithNothingRegisteredTheLayerChoosesTheTaskReturnsRow()
    {
        Rows(Row(104, 1, sequence: 9001), Row(104, 4, sequence: GuideTips.TaskReturnSequence));
        Tips.SetGuideData(104);
        Assert.Equal(4, Tips.ChooseRow()!.step);
        Tips.currentPageStepList.Add(new GuideStep { step = 9001 });
        Assert.Equal(1, Tips.ChooseRow()!.step);
        Tips.currentPageStepList.Add(new GuideStep { step = 5 });
        Assert.Null(Tips.ChooseRow());
    }

    [Theory]
    [InlineData(102, 1, new[] { 1 }, 1)]
    [InlineData(102, 1, new int[0], 0)]
    [InlineData(206, 4, new int[0], 1)]
    public void ACopyKeepsTheLiftedControlsPlace(int group, int step, int[] other, int copyIndex)
    {
        Rows(Row(group, step, sequence: 9002, other: other));
        Tips.SetGuideData(group);
        var card = _list.GetChild(2);
        Assert.True(GuideTips.Register(9002, card, true, _guide));
        RunFrames(1000);
        Assert.Equal("_Guide_Parent", card.Parent!.Name);
        Assert.Equal(copyIndex, Tips.CloneObj!.SiblingIndex);
        Assert.Same(_list, Tips.CloneObj.Parent);
        Assert.Equal(3, _list.ChildCount);

        Tips.RemoveLayer(true);
        RunFrames(300);
        Assert.Same(_list, card.Parent);
        Assert.Equal(3, _list.ChildCount);
    }

    [Fact]
    public void TheStoryGroupsTwelfthStepPlacesItsTargetFixed()
    {
        Rows(Row(103, 12, sequence: 9001));
        Tips.SetGuideData(103);
        GuideTips.Register(9001, _button, false, _guide);
        RunFrames(1300);
        float length = Math.Max(Engine.Hosting.Screen.Width, Engine.Hosting.Screen.Height);
        Assert.Equal(new Vector3(length * 0.328125f, -413, 0), _button.LocalPosition);
    }

    [Theory]
    // How each mode completes: Next shown (3), the target's own button off (4), nothing more (1); mode 2 waits for
    // the reward window, which is not there, and stops with the connection.
    [InlineData(1, false, true, true)]
    [InlineData(3, true, true, true)]
    [InlineData(4, false, true, false)]
    [InlineData(2, true, false, true)]
    public void TheFourCompletionModes(int clickNext, bool next, bool dimmed, bool buttonOn)
    {
        Rows(Row(102, 1, clickNext: clickNext, sequence: 9001, text: [0, 1, 100, 200], arrow: [1, 0, 0]));
        Tips.SetGuideData(102);
        GuideTips.Register(9001, _button, false, _guide);
        RunFrames(2000);
        var tip3 = "GuideTips/Guide_Tip_3/";
        Assert.Equal(next, _panel.Node.Find(tip3 + "_Button_Tip_Next")!.ActiveSelf);
        Assert.Equal(dimmed, _panel.Node.Find(tip3 + "_Image_Mask")!.ActiveSelf);
        Assert.Equal(buttonOn, _button.GetComponent<ButtonPointer>()!.Enabled);
        Assert.Equal(clickNext != 2, Tips.canClick);
        if (clickNext == 2)
        {
            Assert.Equal(GuideTips.ParkedTip, new Vector2(_panel.Node.Find(tip3 + "_Image_Tips")!.LocalPosition.X, 0));
            Tips.isNetOn = false;
            RunFrames(200);
            Assert.False(Tips.canClick);
        }
        else Assert.Equal(new Vector3(100, 200, 0), _panel.Node.Find(tip3 + "_Image_Tips")!.LocalPosition);
    }

    [Theory]
    // Side 1 stands left of the target pointing right; any other side stands right of it, mirrored; no arrow parks it.
    [InlineData(new[] { 1, 10, 5 }, 300 - 100 - 50 + 10, 100 + 5, 1f)]
    [InlineData(new[] { -1, 0, 0 }, 300 + 100 + 50, 100, -1f)]
    [InlineData(new int[0], -2350, 0, 1f)]
    public void TheArrowStandsBesideTheTargetOrIsParked(int[] arrow, float x, float y, float scale)
    {
        Rows(Row(102, 1, sequence: 9001, text: [0, 1, 0, 300], arrow: arrow));
        Tips.SetGuideData(102);
        GuideTips.Register(9001, _button, false, _guide);
        RunFrames(1000);
        var node = _panel.Node.Find("GuideTips/Guide_Tip_3/_Image_Arrow")!;
        Assert.Equal(y, node.LocalPosition.Y, 1f);
        Assert.Equal(scale, node.LocalScale.X);
        Assert.InRange(node.LocalPosition.X, Math.Min(x, x + 30 * scale) - 1, Math.Max(x, x + 30 * scale) + 1);
    }

    [Theory]
    [InlineData("_ButtonPointer_Team1", true)]
    [InlineData("_Button_Go", false)]
    public void RemovingTheHighlightKeepsTheLayerOnlyForTheFirstLineUpSlot(string name, bool kept)
    {
        Rows(Row(103, 6, sequence: 9001));
        Tips.SetGuideData(103);
        _button.Name = name;
        GuideTips.Register(9001, _button, false, _guide);
        RunFrames(1000);
        Tips.RemoveLayer(false);
        RunFrames(50);
        Assert.Equal(kept, TipsNode.ActiveSelf);
        Assert.Same(_home, _button.Parent);
        Assert.True(_guide.NoGuide);
    }

    [Theory]
    // A press-and-release inside the target completes a mode-4 step; outside it does not, except at (203, 4).
    [InlineData(102, 1, false, false)]
    [InlineData(102, 1, true, true)]
    [InlineData(203, 4, false, true)]
    public void AModeFourStepCompletesOnAClickInsideItsTarget(int group, int step, bool inside, bool done)
    {
        Running(group, 0, Row(group, step, clickNext: 4, sequence: 9001), Row(group, step + 1, clickNext: 3));
        Tips.isFunctionGuide = group > 200;
        GuideTips.Register(9001, _button, false, _guide);
        RunFrames(1200);
        var driver = new UiDriver(_rt);
        var centre = driver.CenterOf(_button);
        _rt.Runtime.Input.SetPointer(centre);
        _rt.Step();
        _rt.Runtime.Input.SetPointerButton(0, true);
        _rt.Step();
        _rt.Runtime.Input.SetPointer(centre + (inside ? new Vector2(10, 5) : new Vector2(-400, 200)));
        _rt.Step();
        _rt.Runtime.Input.SetPointerButton(0, false);
        _rt.Step(3);
        Assert.Equal(done, _button.Parent == _home);
        Assert.Equal(done ? 1 : 0, _panel.m_GuideIndex);
    }

    [Fact]
    public void NextPutsTheTargetBackAndMovesTheGuideOn()
    {
        Running(102, 0, Row(102, 1, clickNext: 3, sequence: 9001), Row(102, 2, clickNext: 3, sequence: 9001));
        GuideTips.Register(9001, _button, false, _guide);
        RunFrames(1300);
        new UiDriver(_rt).Click("Canvas/PanelRoot/GuidePanel/GuideTips/Guide_Tip_3/_Button_Tip_Next");
        RunFrames(800);
        Assert.Same(_home, _button.Parent);
        Assert.Equal(1, _panel.m_GuideIndex);
    }
}
