/*
 * Drives the story battle screen and its result dialogs with hand-made notes, judgements and
 * server messages, then checks what they show and what they send. The constructor builds the panel
 * from its template, then puts a recording host in PlotHost.Current and fake look-ups in
 * StoryBattleLinks.Current. Both are reached through static members, and since xUnit makes a new
 * instance per test case, they are replaced before a case starts. Battle tests go through Touch,
 * which makes a note and judges it, and UpdateSendScore, which turns pending touches into reports
 * on the host. Result tests fetch a dialog from the host and call it directly, or raise the result
 * message.
 */
using System.Numerics;
using Encore.Client.Battle;
using Encore.Config;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Testing;
using Encore.Testing.Battle;
using Message;
using OSU.Define;

namespace Encore.Client.Tests.Battle;

/// <summary>A story host that records what the screens ask of the story, switching the story panel's children.</summary>
internal sealed class RecordingPlotHost(UIPlotPanel panel) : IPlotHost
{
    public readonly List<C2SSyncScore> Reports = new();
    public readonly List<E_PlotDialog> Changes = new();
    public readonly List<int> CopyListAsks = new();
    public int Leaves;

    /// <summary>
    /// A request for Battle is recorded but not passed on, so the panel keeps its present child;
    /// other kinds really switch the panel, which lets tests check both the request and the node
    /// that became active.
    /// </summary>
    public void ChangeDialog(E_PlotDialog kind)
    {
        Changes.Add(kind);
        if (kind != E_PlotDialog.Battle) panel.ChangeDialog(kind);
    }

    public IPlotDialog? GetPlotDialog(E_PlotDialog kind) => panel.GetPlotDialog(kind);
    public E_PlotDialog CurrentDialog => panel.PlotChildUI;
    public int CurrentChapterID { get; set; } = 1;
    /// <summary>
    /// Copy 101 is the stage the result tests use: their StoryCopy rows carry the same id, so
    /// changing this default would part the current stage from the results given for it.
    /// </summary>
    public int CurrentCopyID { get; set; } = 101;
    public int CurrentLevelScore { get; set; }
    public int ArtistPower { get; set; }
    public IDictionary<int, StoryCopy> CopyDic { get; } = new Dictionary<int, StoryCopy>();
    public S2CGetChapterList ChapterList { get; } = new();
    public event Action<MessageID, object>? PlotMessageEvent;
    /// <summary>
    /// Stores a clone, so a sender that goes on using or clearing its message can't change a report
    /// already recorded.
    /// </summary>
    public void C2S_SyncScoreList(C2SSyncScore msg) => Reports.Add(msg.Clone());
    public void C2S_LeaveDanceRoom() => Leaves++;
    public void C2S_GetCopyList(int chapterId) => CopyListAsks.Add(chapterId);
    public List<GuideStep> CurrentPageStepList { get; } = new();
    public void SetLayer(Node target) { }
    public void RemoveLayer() { }
    public void SetGuideIndex(int index) { }
    public void SetNextGuideGroup() { }
    /// <summary>
    /// Plays the server's part by sending a message to whoever has subscribed; with no subscriber
    /// it does nothing, so a screen that never subscribed shows up as a failed assertion and not as
    /// an exception here.
    /// </summary>
    public void Raise(MessageID id, object msg) => PlotMessageEvent?.Invoke(id, msg);
}

/// <summary>A story doll: an artist of the player's own or a borrowed one.</summary>
internal sealed class StoryDoll(long artist, bool mine) : IBattleDoll
{
    public long EntityID { get; set; } = artist;
    /// <summary>
    /// Mirrors EntityID, so setting that also changes the artist id; a story doll has no separate
    /// entity number.
    /// </summary>
    public long ArtistID => EntityID;
    public bool IsMyArtist => mine;
    public Node? ObjEntity { get; } = Node.Create("artist" + artist);
    /// <summary>
    /// Both animators are null, so what these tests run has to manage without a doll's animation.
    /// </summary>
    public Engine.Animation.Animator? DollBodyAnimator => null;
    public Engine.Animation.Animator? DollFaceAnimator => null;
    public bool Destroyed { get; private set; }
    public void AddPersonCharacterController() { }
    public void EnablePersonCharacter(bool enabled) { }
    public void SetBodyRuntimeAnimatorController(Engine.Animation.AnimatorControllerBase controller) { }
    public void WordPosition(Vector3 position) { }
    public Vector3 EulerAngles { get; set; }
    public void Show(bool visible) { }
    public void Destroy() => Destroyed = true;
}

/// <summary>
/// The story battle screen and its results on the packed layout, without a running stage: the count-in lead, the
/// live letter, the skills, the batched reports, the hand-over, leaving, and the result dialogs' read-outs.
/// </summary>
public sealed class StoryBattleScreenTests : IDisposable
{
    private readonly TestRuntime _rt = new();
    private readonly RecordingPlotHost _host;
    private readonly UIPlotPanel _panel;
    private readonly DialogBattle _screen;
    private readonly BattlePaopao _battle = new(1280, 720);
    /// <summary>
    /// Handed out by reference through GetArtistSkillInfo, so tests change its contents and never
    /// replace the dictionary itself.
    /// </summary>
    private readonly Dictionary<int, Itemskill.Data> _skills = new();
    /// <summary>
    /// The Roll delegate reads this field when called, so a test can set it after construction. It
    /// starts at 1, which is within a random limit such as 50.
    /// </summary>
    private int _roll = 1;

    public StoryBattleScreenTests()
    {
        // The runtime is made current and the pools are set up before any node is built, as the
        // template, the screen and the banners below are created on top of them.
        _rt.Runtime.MakeCurrent();
        BattleHarness.LoadScoring();
        ObjectPoolManager.Init();
        var canvas = Encore.Content.Authoring.UiTree.Canvas("Canvas", 0);
        _rt.Runtime.Scenes.ActiveScene.AddRoot(canvas);
        var panel = PlotPanelTemplate.Build(Theme.Default);
        panel.SetParent(canvas, keepWorld: false);
        panel.SetActive(true);
        _panel = panel.GetComponent<UIPlotPanel>()!;
        // The panel must have created its children before the host is asked for the battle dialog
        // below, since the result is cast and used without a null check.
        _panel.EnsureCreated();
        _host = new RecordingPlotHost(_panel);
        PlotHost.Current = _host;
        _screen = (DialogBattle)_host.GetPlotDialog(E_PlotDialog.Battle)!;
        // The panel's first start shows the chapter list; the battle is shown after it.
        _rt.Step(2);
        _screen.Node.SetActive(true);
        _rt.Step(2);
        var theme = Theme.Default;
        // The templates are built in memory and returned as completed tasks, so the blocking
        // GetResult has no load to wait for. A name outside the list yields null.
        var templates = PaopaoTemplateLoader.Load(path => Task.FromResult<Node?>(path switch
        {
            PaopaoTemplateNames.Tap => PaopaoTemplates.TapNote(theme),
            PaopaoTemplateNames.Hold => PaopaoTemplates.HoldNote(theme),
            PaopaoTemplateNames.Slider => PaopaoTemplates.SliderNote(theme),
            PaopaoTemplateNames.Tips => PaopaoTemplates.Tips(theme),
            PaopaoTemplateNames.Effects => PaopaoTemplates.Effects(theme),
            _ => null,
        })).GetAwaiter().GetResult()!;
        _screen.m_TouchNode = templates.Notes;
        _screen.m_TouchTips = templates.Tips;
        _screen.m_PaopaoEffect = templates.Effects;
        _screen.GamePaopao = _battle;
        _screen.LevelFullScore = 10_000;
        // Artist 1, the player's own, comes first in the list and is the one whose skills are
        // used; emptying the list turns skills off, as a later test shows.
        _battle.BattlePlotArtistDollList!.Add(new StoryDoll(1, mine: true));
        // The skill look-up ignores the artist id, so any artist asked about would have the same
        // skills. Bag events are kept with their message object, so that a test can check for the
        // very same instance.
        StoryBattleLinks.Current = new StoryBattleLinks { GetArtistSkillInfo = _ => _skills, Roll = () => _roll, BagBattleEvent = (id, msg) => Bag.Add((id, msg)) };
    }

    /// <summary>
    /// Declared below the constructor, yet ready for the lambda there, because field initialisers
    /// run before the constructor's body.
    /// </summary>
    private readonly List<(MessageID Id, object Msg)> Bag = new();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The first limit number picks the condition and the second its size: [1, 3] lets the first
    /// three passes through, [1, 0] sets no cap, and [2, 50] compares a roll with 50. A null limit
    /// stays null on the row, which is a case of its own, while a null effect becomes [0].
    /// </summary>
    private static Itemskill.Data Skill(int id, int type, int[]? limit, int[]? effect = null) => new() { id = id, type = type, limitNumber = limit, effectValue = effect ?? [0], nameId = 2800 + id };

    /// <summary>
    /// Clears and refills the shared dictionary in place, so the look-up set in the constructor
    /// sees the new rows. Two rows with one id would leave just the later one.
    /// </summary>
    private void Skills(params Itemskill.Data[] rows)
    {
        _skills.Clear();
        foreach (var r in rows) _skills[r.id] = r;
    }

    /// <summary>A tap (or other) note made by the screen, judged with <paramref name="result"/>.</summary>
    private void Touch(E_TouchResult result, HitObjectType kind = HitObjectType.Hit)
    {
        _screen.OnCreateNodeTypeEvent(new OsuNodeObject { HitType = kind, Pos1 = new Vector2(100, 100), Pos2 = new Vector2(200, 100), HoldTime = 1f }, Vector3.Zero, 0f);
        // Takes the newest note, so the kind must be one that the screen turns into a note; a
        // spinner or kind 0 adds none, and this would pick an older note or throw on an empty
        // list.
        var note = _screen.m_NodeList[^1];
        _screen.OnToucDownStateEvent(result, Vector3.Zero, note);
    }

    private int Banners => BannerNodes.Count();

    /// <summary>
    /// Leaves out the screen's own _p_SkillItem, which has the same component but is the template,
    /// and inactive copies, which are back in the pool. The query is lazy, so a new read gives the
    /// banners active at that moment.
    /// </summary>
    private IEnumerable<Node> BannerNodes => _screen.Node.Children.Where(n => n.ActiveSelf && n.GetComponent<DialogSkillItem>() is not null && n != _screen._p_SkillItem!.Node);

    // The count shows 6 s and ends as the first note comes out, a second before its beat (as the room's does).
    [Theory]
    [InlineData(4000f, 0)]
    [InlineData(5000f, 0)]
    [InlineData(7900f, 0)]
    [InlineData(9900f, 2)]      // 2.9 s of lead waits whole seconds
    [InlineData(10500f, 3)]
    [InlineData(0f, 0)]         // an empty beatmap counts as a first note at 0
    public void TheCountDownComesSevenSecondsBeforeTheFirstNoteInWholeSeconds(float firstNoteMs, int seconds) =>
        Assert.Equal(seconds, DialogBattle.LeadSeconds(firstNoteMs));

    /// <summary>
    /// The lower edge belongs to the better letter: 0.9 is already S and 0.7 already B. The
    /// tutorial changes only the bottom, so 0.3 gives C while 0.75 stays B. A share that is NaN, as
    /// from zero divided by zero, or negative gives null and not a letter.
    /// </summary>
    [Theory]
    [InlineData(0.95, false, "S")]
    [InlineData(0.9, false, "S")]
    [InlineData(0.85, false, "A")]
    [InlineData(0.7, false, "B")]
    [InlineData(0.6, false, "C")]
    [InlineData(0.49, false, "D")]
    [InlineData(0.0, false, "D")]
    [InlineData(0.3, true, "C")]     // the tutorial never shows D
    [InlineData(0.75, true, "B")]
    [InlineData(double.NaN, false, null)]
    [InlineData(-0.1, false, null)]
    public void TheLiveLetterFollowsTheShareOfTheFullScore(double ratio, bool guide, string? letter) =>
        Assert.Equal(letter, DialogBattle.Evaluate(ratio, guide));

    [Fact]
    public void TheIntroSlidesTheMusicThenThePlayerAndTeamStripsInAndOutWhileTheControlsWait()
    {
        Node Part(string path) => _screen.Node.Find(path)!;
        // Starting the intro must place the strips off to the right at x 2000 and shrink the four
        // buttons to nothing at once, before any frame has run; the checks up to the timeline are
        // made without a step.
        _screen.ShowAnimation();
        Assert.Equal(new Vector3(2000, 230, 0), Part("MusicInfo").LocalPosition);
        Assert.Equal(new Vector3(2000, 230, 0), Part("PlayerInfo").LocalPosition);
        Assert.Equal(new Vector3(2000, 0, 0), Part("ArtistInfo").LocalPosition);
        Assert.All(new[] { "Top/_Button_pause", "Top/_Button_Record", "Top/_Button_Effect", "Top/_Button_Scene" }, p => Assert.Equal(Vector3.Zero, Part(p).LocalScale));
        (float At, float Music, float Player, float Artist)[] timeline =
            [(1.0f, 0, 2000, 2000), (4.0f, 2000, 400, 0), (6.5f, 2000, 2000, 2000)];
        // Samples are absolute seconds, but the runtime moves in steps of a sixtieth, so the loop
        // steps by the difference from the last sample: 60, 180, then 150 steps. Rounding keeps a
        // product just under a whole number from losing a frame.
        float now = 0;
        foreach (var (at, music, player, artist) in timeline)
        {
            _rt.Step((int)MathF.Round((at - now) * 60));
            now = at;
            // The positions are compared exactly, so a slide has to be finished, not merely close,
            // when it is sampled; at 4 s the music strip is out again while the player strip rests
            // at 400 and the team strip at 0.
            Assert.Equal((music, player, artist), (Part("MusicInfo").LocalPosition.X, Part("PlayerInfo").LocalPosition.X, Part("ArtistInfo").LocalPosition.X));
        }
    }

    /// <summary>
    /// Reported grades run from 1 for a miss through 2 for bad and 3 for good to 4 for perfect. In
    /// the first row a miss would be 1, but type 9 lifts it to 4 and shows one banner. The rows for
    /// 7 and 8 pair two skills on one note and expect a single banner, so the note's kind decides
    /// which of them fires.
    /// </summary>
    public static TheoryData<string, int[], E_TouchResult, HitObjectType, int, int> SkillCases => new()
    {
        // case, skill types (all [1, 0]), touch, note kind, grade reported, banners
        { "9 rescues a miss", [9], E_TouchResult.MISS, HitObjectType.Hit, 4, 1 },
        { "9 then 4 both show", [9, 4], E_TouchResult.MISS, HitObjectType.Hit, 4, 2 },
        { "10 makes a miss good", [10], E_TouchResult.MISS, HitObjectType.Hit, 3, 1 },
        { "11 lifts a bad", [11], E_TouchResult.BAD, HitObjectType.Hit, 4, 1 },
        { "11 leaves a perfect", [11], E_TouchResult.PERFECT, HitObjectType.Hit, 4, 0 },
        { "5 on a good", [5], E_TouchResult.GOOD, HitObjectType.Hit, 3, 1 },
        { "5 not on a perfect", [5], E_TouchResult.PERFECT, HitObjectType.Hit, 4, 0 },
        { "6 on a tap", [6], E_TouchResult.BAD, HitObjectType.Hit, 2, 1 },
        { "6 not on a missed tap", [6], E_TouchResult.MISS, HitObjectType.Hit, 1, 0 },
        { "7 on a hold only", [7, 6], E_TouchResult.GOOD, HitObjectType.Hold, 3, 1 },
        { "8 on a swipe only", [8, 7], E_TouchResult.GOOD, HitObjectType.Slider, 3, 1 },
        { "an unknown type never", [2], E_TouchResult.PERFECT, HitObjectType.Hit, 4, 0 },
    };

    [Theory]
    [MemberData(nameof(SkillCases))]
    public void TheFirstArtistsSkillsShowBannersAndMayUpgradeTheJudgement(string why, int[] types, E_TouchResult touch, HitObjectType kind, int grade, int banners)
    {
        // Ids count up from 1000, so the rows stay apart in the dictionary and are added in the
        // order the case lists them.
        Skills(types.Select((t, i) => Skill(1000 + i, t, [1, 0])).ToArray());
        Touch(touch, kind);
        // A single touch is too few for a normal batch, so last: true is needed to get it
        // reported.
        _screen.UpdateSendScore(last: true);
        Assert.True(grade == _host.Reports.Single().Grades.Single(), why + " grade " + _host.Reports.Single().Grades.Single());
        Assert.True(banners == Banners, why + " banners " + Banners + " " + string.Join(",", _screen.Node.Children.Select(c => c.Name + c.ActiveSelf)));
        // The combo follows the upgraded judgement and not the touch itself: a miss rescued by
        // type 9 leaves a combo of 1, while a miss that stays grade 1 leaves 0.
        Assert.Equal(grade == 1 ? 0 : 1, _screen.ComboIndex);
    }

    [Fact]
    public void AFrontLimitCountsThePassesOfTheWholeBattleAndAComboBonusShowsButIsNotReported()
    {
        // With [1, 3], five perfect touches use up the three passes and show three banners; the
        // sixth, after those have gone, shows none, since the count isn't reset by time.
        Skills(Skill(1, 4, [1, 3]));
        for (int i = 0; i < 5; i++) Touch(E_TouchResult.PERFECT);
        Assert.Equal(3, Banners);
        // Banners fired together overlap at the top centre of the screen's own plane, reused copies too.
        _rt.Step(70);
        Touch(E_TouchResult.PERFECT);
        Assert.Equal(0, Banners);
        // Putting the pass count back to zero lets the same skill fire again, now with banner
        // nodes that have been through the pool, whose position must be set afresh.
        _screen._UseSkilIndex = 0;
        Touch(E_TouchResult.PERFECT);
        Assert.All(BannerNodes, n => Assert.Equal(DialogBattle.SkillBannerAt, n.LocalPosition));

        // Both counters are reset so that the next skill has its three passes and starts from no
        // combo.
        _screen._UseSkilIndex = 0;
        _screen.ComboIndex = 0;
        // The effect [0, 500, 10] gives 500 points once the combo reaches the 10 in the last
        // place.
        Skills(Skill(2, 3, [1, 3], [0, 500, 10]));
        for (int i = 0; i < 3; i++) Touch(E_TouchResult.PERFECT);    // the combo is below 10: passes spent, no banner
        Assert.Equal(3, _screen._UseSkilIndex);
        // The combo is now high enough, but the three passes were spent while it was too low, so
        // this touch adds its plain score and no 500.
        _screen.ComboIndex = 20;
        int before = _screen.GameScore;
        Touch(E_TouchResult.PERFECT);
        Assert.Equal(before + _screen.SingleScore, _screen.GameScore);

        Skills(Skill(3, 3, [1, 0], [0, 500, 10]));
        // Sends the touches still pending and then forgets the reports, so that the next report
        // holds one touch alone and Single can read it.
        _screen.UpdateSendScore(last: true);
        _host.Reports.Clear();
        // From 1200, the touch adds the 500 bonus and its own points, giving 1700 plus SingleScore
        // on the field and in the text. The report carries SingleScore alone, so the bonus stays
        // on the client.
        _screen.GameScore = 1200;
        Touch(E_TouchResult.PERFECT);
        Assert.Equal(1700 + _screen.SingleScore, _screen.GameScore);
        Assert.Equal((1700 + _screen.SingleScore).ToString(), _screen.m_PlotBattleUI.Text_Grade!.Content);
        _screen.UpdateSendScore(last: true);
        Assert.Equal([_screen.SingleScore], _host.Reports.Single().Scores);
    }

    /// <summary>
    /// Checks visibility through the driver as well as the active flag, because a node taken from
    /// the pool can be active and still not be drawn. The 70 steps give the first banner time to go
    /// back, and Assert.Same proves that the second touch really reused it.
    /// </summary>
    [Fact]
    public void AReusedBannerIsDrawnAgain()
    {
        Skills(Skill(1, 4, [1, 0]));
        var driver = new UiDriver(_rt);
        Touch(E_TouchResult.PERFECT);
        _rt.Step(2);
        var first = BannerNodes.Single();
        Assert.True(driver.IsVisible(first.Path + "/_Text_SkillName") || driver.IsVisible(first.Path));
        _rt.Step(70);
        Assert.Equal(0, Banners);
        Touch(E_TouchResult.PERFECT);
        _rt.Step(2);
        var again = BannerNodes.Single();
        Assert.Same(first, again);
        Assert.True(driver.IsVisible(again.Path), "the reused banner is drawn");
    }

    [Fact]
    public void ASkillWithoutALimitKeepsTheLastConditionEvenFromAnEarlierBattle()
    {
        // A roll of 99 fails the limit of 50. The first skill leaves the condition at Random, and
        // the second, having no limit of its own, is judged by that leftover, so neither shows a
        // banner.
        _roll = 99;
        Skills(Skill(1, 4, [2, 50]), Skill(2, 4, null));
        Touch(E_TouchResult.PERFECT);
        Assert.Equal(0, Banners);
        Assert.Equal(SkillTriggerCondition.Random, _screen._SkillTriggerCondition);

        // The condition is a field that lasts between touches, so it is set by hand here to the
        // value another battle could leave. A skill without a limit shows no banner under Front
        // either.
        _screen._SkillTriggerCondition = SkillTriggerCondition.Front;    // left by a battle before
        Skills(Skill(2, 4, null));
        Touch(E_TouchResult.PERFECT);
        Assert.Equal(0, Banners);

        // A roll equal to the limit passes: 50 against 50 shows the banner.
        _roll = 50;
        Skills(Skill(1, 4, [2, 50]));
        Touch(E_TouchResult.PERFECT);
        Assert.Equal(1, Banners);
    }

    [Fact]
    public void WithNoStoryDollThereAreNoSkills()
    {
        // Removes the doll added by the constructor. Skill type 9 would lift this miss to 4, so a
        // reported grade of 1 shows that no skill was looked at.
        _battle.BattlePlotArtistDollList!.Clear();
        Skills(Skill(1, 9, [1, 0]));
        Touch(E_TouchResult.MISS);
        _screen.UpdateSendScore(last: true);
        Assert.Equal([1], _host.Reports.Single().Grades);
        Assert.Equal(0, Banners);
    }

    [Fact]
    public void TouchesGoOutInBatchesOfElevenAndTheRestAtTheEndInTouchOrder()
    {
        // Ten pending touches are one short of a batch, so a call with last: false sends nothing;
        // the eleventh tips it over and all eleven go out in one report, the miss at its end.
        for (int i = 0; i < 10; i++) Touch(i % 2 == 0 ? E_TouchResult.PERFECT : E_TouchResult.BAD);
        _screen.UpdateSendScore(last: false);
        Assert.Empty(_host.Reports);
        Touch(E_TouchResult.MISS);
        _screen.UpdateSendScore(last: false);
        Assert.Equal(11, _host.Reports.Single().Grades.Count);
        Assert.Equal(1, _host.Reports[0].Grades[^1]);

        // The numbers are cast straight to E_TouchResult, so the same array serves as input and as
        // the expected grades, which also checks that touch order is kept.
        var grades = new[] { 4, 3, 2, 1, 4, 3, 2, 1, 4, 3 };
        foreach (int g in grades) Touch((E_TouchResult)g);
        _screen.UpdateSendScore(last: false);
        Assert.Single(_host.Reports);
        _screen.UpdateSendScore(last: true);
        Assert.Equal(grades, _host.Reports[1].Grades);
        Assert.Equal(10, _host.Reports[1].Scores.Count);
        // Nothing is pending any more, so even a last call sends no empty report and the count
        // stays at two.
        _screen.UpdateSendScore(last: true);
        Assert.Equal(2, _host.Reports.Count);
    }

    /// <summary>
    /// Five objects are released but three counted: taps, swipes and holds. A spinner or an object
    /// of kind 0 would otherwise swell the number that accuracy is divided by.
    /// </summary>
    [Fact]
    public void OnlyHittableNotesCount()
    {
        foreach (var kind in new[] { HitObjectType.Hit, HitObjectType.Slider, HitObjectType.Hold, HitObjectType.Spinner, (HitObjectType)0 })
            _screen.OnCreateNodeTypeEvent(new OsuNodeObject { HitType = kind, HoldTime = 1f, SpinnerTime = 1f }, Vector3.Zero, 0f);
        Assert.Equal(3, _screen.HitCount);
    }

    [Fact]
    public void TheResultEndsPlayFillsBothDialogsShowsTheResultAndDropsTheHelpArtist()
    {
        var help = new StoryDoll(3, mine: false);
        _battle.BattlePlotArtistDollList!.Add(help);
        var reward = (DialogSettlementReward)_host.GetPlotDialog(E_PlotDialog.SettlementReward)!;
        var settlement = (DialogSettlement)_host.GetPlotDialog(E_PlotDialog.Settlement)!;
        long[]? shownIds = null;
        // Records the ids asked for, so the test can show that artist 1 alone is looked up and the
        // borrowed artist 3 gets no experience block.
        StoryBattleLinks.Current.GetArtistInfo = id => { shownIds = [.. shownIds ?? [], id]; return new UIArtistInfo { BaseInfo = new ArtistBaseInfo { ArtistId = (int)id, ArtistLevel = 2 } }; };
        _battle.BattleState = GameState.Play;
        // Four notes are released and left unjudged. They make the hit count 4, so two super
        // perfects and one perfect read as 3 / 4 = 75%, and they also show that the result clears
        // the notes still on the field.
        for (int i = 0; i < 4; i++) _screen.OnCreateNodeTypeEvent(new OsuNodeObject { HitType = HitObjectType.Hit }, Vector3.Zero, 0f);
        var result = new S2CStoryDanceResult { Grade = 3, SPerfect = 2, Perfect = 1, Miss = 1, MaxHitCount = 3, Copy = new StoryCopy { CopyId = 101, Score = 4321 } };
        // The experience item comes twice, 30 and 12, and must be summed to 42 whatever stands
        // between the two entries.
        result.BaseItems.Add(new SimpleItem { ItemConfigId = DialogBattle.ExperienceItem, ItemCount = 30 });
        result.BaseItems.Add(new SimpleItem { ItemConfigId = 1000105, ItemCount = 200 });
        result.BaseItems.Add(new SimpleItem { ItemConfigId = DialogBattle.ExperienceItem, ItemCount = 12 });

        _host.Raise(MessageID.S2CStoryDanceResult, result);
        // The result is handled over some frames, so a few steps are run before anything is read.
        _rt.Step(5);

        Assert.Equal(GameState.Stop, _battle.BattleState);
        Assert.Empty(_screen.m_NodeList);
        Assert.False(_screen.Node.ActiveSelf);
        Assert.True(settlement.Node.ActiveSelf);
        // The reward dialog is already filled with its read-outs but stays hidden until the player
        // continues from the settlement.
        Assert.False(reward.Node.ActiveSelf);
        Assert.True(help.Destroyed);
        Assert.Equal([1L], shownIds!);
        Assert.Equal("42", reward._PlayerInfo.Text_AddExp!.Content);
        Assert.Equal("75%", settlement.m_BattleSettlementUI.Text_precision!.Content);
        Assert.Equal(("B", "4321", "2", "1", "1", "3"), (settlement.m_BattleSettlementUI.Text_Grade!.Content, settlement.m_BattleSettlementUI.Text_GameScore!.Content,
            settlement.m_BattleSettlementUI.Text_perfect!.Content, settlement.m_BattleSettlementUI.Text_excellent!.Content,
            settlement.m_BattleSettlementUI.Text_lose!.Content, settlement.m_BattleSettlementUI.Text_Max_hit!.Content));
        Assert.Equal(1, _host.Reports.Count + 1);   // a result before the end leaves the unsent touches unsent
    }

    [Fact]
    public async Task ALostConnectionLeavesForTheStageListAndTellsTheServer()
    {
        _battle.BattleState = GameState.Play;
        // A Connected event must not start the leaving; checking it first makes sure that the
        // later single leave comes from the disconnect.
        _screen.NetWorkEvent(NetEventType.Connected);
        Assert.Equal(0, _host.Leaves);
        _screen.NetWorkEvent(NetEventType.Disconnected);
        // Leaving takes frames to finish, so the runtime is stepped until the host has recorded
        // it, or the wait fails after five seconds.
        await _rt.StepUntilAsync(() => _host.Leaves == 1, TimeSpan.FromSeconds(5), "the leave");
        Assert.Equal(GameState.Stop, _battle.BattleState);
        Assert.Equal([E_PlotDialog.SelectLevel], _host.Changes);
        Assert.True(_panel.Node.Find(UIPlotPanel.ChildPaths[(int)E_PlotDialog.SelectLevel])!.ActiveSelf);
    }

    // ---- the results ----

    [Theory]
    [InlineData(1, "简单")]
    [InlineData(2, "一般")]
    [InlineData(3, "困难")]
    [InlineData(0, "困难")]
    [InlineData(9, "困难")]
    public void TheDifficultyReadsAsAWord(int difficulty, string word) => Assert.Equal(word, DialogSettlement.GetGameDifficulty(difficulty));

    /// <summary>
    /// Super perfect, perfect and good are added up and divided by the hit count: (1 + 1 + 0) / 3
    /// is 66.7 and reads 66, cut off and not rounded. A hit count of zero gives 0, even with five
    /// super perfects, so nothing is divided by zero.
    /// </summary>
    [Theory]
    [InlineData(30, 10, 5, 50, 90)]
    [InlineData(1, 1, 0, 3, 66)]
    [InlineData(3, 0, 0, 3, 100)]
    [InlineData(0, 0, 0, 0, 0)]     // no hittable note
    [InlineData(5, 0, 0, 0, 0)]
    public void AccuracyIsGoodOrBetterOverHittableNotesTruncated(int sPerfect, int perfect, int good, int hitCount, int percent) =>
        Assert.Equal(percent, DialogSettlement.Accuracy(new S2CStoryDanceResult { SPerfect = sPerfect, Perfect = perfect, Good = good }, hitCount));

    [Theory]
    [InlineData(100, 200, true)]
    [InlineData(200, 200, false)]
    [InlineData(300, 200, false)]
    public void TheNewBestMarkShowsWhenTheStoredRecordBeatsTheEarlierScore(int before, int stored, bool shown)
    {
        var settlement = (DialogSettlement)_host.GetPlotDialog(E_PlotDialog.Settlement)!;
        // CurrentLevelScore holds the score from before the battle, while CopyDic and the result
        // both hold the stored record. The mark needs a strictly higher record: 200 over 100 shows
        // it, 200 over 200 doesn't.
        _host.CurrentLevelScore = before;
        _host.CopyDic[101] = new StoryCopy { CopyId = 101, Score = stored };
        settlement.SetResult(new S2CStoryDanceResult { Grade = 2, Copy = new StoryCopy { CopyId = 101, Score = stored } }, 10);
        Assert.Equal(shown, settlement.m_BattleSettlementUI.New_SelfRank!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 0, false, 1)]     // failed: straight back, the stage list asked for
    [InlineData(1, 2, false, 0)]     // failed, a new chapter: the chapter list
    [InlineData(4, 0, true, 0)]      // passed: the rewards first
    public async Task ContinueGoesToTheRewardsOrLeavesAfterAFailedStage(int grade, int nextChapter, bool rewards, int copyListAsks)
    {
        var settlement = (DialogSettlement)_host.GetPlotDialog(E_PlotDialog.Settlement)!;
        var result = new S2CStoryDanceResult { Grade = grade, NextChapterId = nextChapter, Copy = new StoryCopy { CopyId = 101 } };
        // An extra item is present in all the cases, failed ones too, so having something to give
        // can't be what decides between the rewards and leaving.
        result.ExtraItems.Add(new SimpleItem { ItemConfigId = 1000105, ItemCount = 5 });
        settlement.SetResult(result, 10);
        settlement.Show();
        settlement.ButtonGoon(null!);
        // The routes leave different traces, a dialog change or a request for the stage list, so
        // the wait accepts whichever comes first.
        await _rt.StepUntilAsync(() => _host.Changes.Count > 0 || _host.CopyListAsks.Count > 0, TimeSpan.FromSeconds(5), "continue");
        Assert.Equal(rewards, _host.Changes.Contains(E_PlotDialog.SettlementReward));
        Assert.Equal(copyListAsks, _host.CopyListAsks.Count);
        Assert.Equal(nextChapter > 1, _host.Changes.Contains(E_PlotDialog.MainSelect));
        Assert.Equal(nextChapter > 1 ? [nextChapter] : [], _host.ChapterList.Chapters.Select(c => c.ChapterId));
        // The result goes on to the bag when the stage is left, and it must be the same object. On
        // the way to the rewards it hasn't been sent yet.
        Assert.Equal(rewards ? 0 : 1, Bag.Count(b => b.Id == MessageID.S2CStoryDanceResult && ReferenceEquals(b.Msg, result)));
    }

    [Fact]
    public async Task RewardCellsLeaveOutThePlayersExperienceAndAreReusedByPosition()
    {
        var reward = (DialogSettlementReward)_host.GetPlotDialog(E_PlotDialog.SettlementReward)!;
        SimpleItem Item(int id) => new() { ItemConfigId = id, ItemCount = 1 };
        await reward.SetBaseRewardInfos([Item(1000105), Item(1000103)]);
        Assert.Equal([true, true], reward._RewardItemList.Select(c => c.Node.ActiveSelf));
        await reward.SetBaseRewardInfos([Item(1000105), Item(1000103), Item(1001001)]);
        Assert.Equal(3, reward._RewardItemList.Count);
        // The experience item keeps its place in the list, so cell 0 is reused but hidden and the
        // other two items take cells 1 and 2. Packing the items together would give true, true,
        // false instead.
        await reward.SetBaseRewardInfos([Item(DialogBattle.ExperienceItem), Item(1000105), Item(1000103)]);
        Assert.Equal([false, true, true], reward._RewardItemList.Select(c => c.Node.ActiveSelf));
    }

    [Fact]
    public async Task OneOwnArtistShowsOneArtistBlock()
    {
        var reward = (DialogSettlementReward)_host.GetPlotDialog(E_PlotDialog.SettlementReward)!;
        StoryBattleLinks.Current.GetArtistInfo = id => new UIArtistInfo { BaseInfo = new ArtistBaseInfo { ArtistId = (int)id, ArtistLevel = 4, ArtistExp = 50 }, ArtistJob = 2 };
        await reward.SetArtistInfos(30, [1]);
        Assert.Equal([true, false], reward._ArtistInfos.Select(b => b.self!.ActiveSelf));
        Assert.Equal(("4", "30"), (reward._ArtistInfos[0].Text_Lv!.Content, reward._ArtistInfos[0].Text_AddExp!.Content));
        // Three ids still fill two blocks, as the dialog has no third; with one id the second
        // block has to be hidden.
        await reward.SetArtistInfos(30, [1, 2, 3]);
        Assert.Equal([true, true], reward._ArtistInfos.Select(b => b.self!.ActiveSelf));
    }

    /// <summary>
    /// Level 1 reads 200 from the row with id 2, the one above it. The second case gives its rows
    /// out of order and still gets 100 for level 0, so the table's order doesn't matter. An empty
    /// table gives 0 and doesn't throw.
    /// </summary>
    public static TheoryData<(int, int)[], int, int> NextLevelCases => new()
    {
        { [(1, 100), (2, 200), (3, 400), (4, 0)], 1, 200 },
        { [(3, 400), (1, 100), (2, 200)], 0, 100 },       // sorted by id first
        { [(1, 100), (2, 200), (3, 400), (4, 0)], 3, 400 }, // none above: the third row
        { [(1, 100), (2, 200)], 5, 200 },                 // fewer than three rows: the last
        { [], 1, 0 },
    };

    [Theory]
    [MemberData(nameof(NextLevelCases))]
    public void TheNextArtistLevelsExperienceComesFromTheLevelTable((int, int)[] rows, int level, int exp) =>
        Assert.Equal(exp, DialogSettlementReward.NextLevelExp(rows, level));

    [Fact]
    public void AnAdvertAnswerDisablesTheVideoButtonWhileViewsRemain()
    {
        var reward = (DialogSettlementReward)_host.GetPlotDialog(E_PlotDialog.SettlementReward)!;
        // The payload is a bare object in both calls, so the message id alone makes the
        // difference: the info answer leaves the button usable, the completion answer disables it.
        reward.OnAdComplete(MessageID.S2CGetAdvertisementInfo, new object());
        Assert.True(reward.m_Button_Ad!.InterActable);
        reward.OnAdComplete(MessageID.S2CSyncAdvertisementComplete, new object());
        Assert.False(reward.m_Button_Ad.InterActable);
    }
}
