/*
 * Builds the whole artist screen from its template and checks what its tabs and dialogs show for
 * given artists, stages, skills and costs. The constructor puts the screen under a canvas and runs
 * two frames; a test then fills the tables, calls a dialog's own method and reads texts, sprites
 * and active flags. Time moves only through _w.T.Step, counted in frames at 60 to the second, so
 * animations and waits are exact. The layout tests at the end compare rectangles instead of
 * contents.
 */
using Encore.Client.Tests.assets;
using Encore.Client.Tests.Ui;
using Encore.Config;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Message;

namespace Encore.Client.Tests.Artists;

/// <summary>The artist screen's template over the small artist tables: what its tabs, dialogs and widgets show.</summary>
public sealed class ArtistScreenTests : IDisposable
{
    private readonly ArtistTables _w = new();
    private readonly UIArtistPanel _panel;

    public ArtistScreenTests()
    {
        // The component kinds are registered before the template is built and its components are
        // looked up on the nodes.
        Client.assets.ClientComponentKinds.RegisterAll();
        var canvas = Node.Create("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var screen = ArtistPanelTemplate.Build(Theme.Default);
        screen.SetParent(canvas, false);
        _panel = screen.GetComponent<UIArtistPanel>()!;
        _w.T.Step(2);
    }

    public void Dispose() => _w.Dispose();

    private ArtistInfomationDialog Info => _panel.InfomationDialog!;
    private ArtistStarroadDialog Road => _panel.StarroadDialog!;

    /// <summary>
    /// A null component counts as off, so the asserts can pass the dialogs' optional fields without
    /// a check of their own.
    /// </summary>
    private static bool On(Engine.Nodes.Component? c) => c is not null && c.Node.ActiveSelf;

    /// <summary>
    /// A tier is three stars: 6 fills the second (blue), 7 = 2 × 3 + 1 starts the third (purple),
    /// 12 fills the fourth (red). Star 16 would start a sixth tier, but yellow is the last colour,
    /// so it shows one yellow star again.
    /// </summary>
    [Theory]
    [InlineData(6, "blue", 3)]
    [InlineData(7, "purple", 1)]
    [InlineData(12, "red", 3)]
    [InlineData(16, "yellow", 1)]
    [InlineData(1, "green", 1)]
    public void StarsShowTheTierColourAndCount(int star, string colour, int lit)
    {
        var stars = Info.Artist_StarLev!;
        stars.ShowStarLevel(star);
        var sprite = colour switch
        {
            "green" => stars.m_SpriteStarGreen, "blue" => stars.m_SpriteStarBlue, "purple" => stars.m_SpriteStarPurpel,
            "red" => stars.m_SpriteStarRed, _ => stars.m_SpriteStarYellow,
        };
        // Every star that is not lit has to carry the blank sprite, so the two counts add up to 3.
        Assert.Equal((lit, 3 - lit), (stars.LitCount(sprite), stars.LitCount(stars.m_SpriteStar)));
    }

    // level, star, level-up + pool shown, up-star shown, cap mark shown
    [Theory]
    [InlineData(1, 1, true, false, false)]
    [InlineData(2, 1, false, true, true)]     // at the first star's cap (2)
    [InlineData(3, 3, false, false, true)]    // at the top star
    public void TheButtonsFollowTheLevelCapAndTheTopStar(int level, int star, bool levelUp, bool upStar, bool capMark)
    {
        _w.Own(1, level, star);
        Info.SetArtistInfomation(ArtistTool.GetArtistInfo(1)!);
        // levelUp stands twice because the level-up button and the experience pool beside it
        // appear and vanish together. At the cap both give way to the star-up button, and at the
        // top star that goes too, leaving the cap mark alone.
        Assert.Equal((levelUp, levelUp, upStar, capMark),
            (On(Info.Button_LevUp), Info.Trans_ExpItem!.ActiveSelf, On(Info.Button_UpStar), Info.Trans_MaxLevel!.ActiveSelf));
    }

    [Fact]
    public void AnotherArtistJumpsTheBarAndTheSameOneAfterALevelUpWithNothingLeftFillsThenEmptiesIt()
    {
        var record = _w.Own(1, 1, 1);
        record.ArtistExp = 40;
        Info.SetArtistInfomation(ArtistTool.GetArtistInfo(1)!);
        // The first artist shown sets the bar at once, with no frame run: 40 of the 100 that level
        // 1 needs is 0.4.
        Assert.Equal(("40/100", 0.4f), (Info.Text_ArtistExp!.Content, Info.Image_ExpBar!.FillAmount));

        // Experience 0 at level 2: the level went up and nothing is left over. Going straight from
        // 0.4 down to 0 would look like a loss, so the bar has to fill first.
        ArtistTool.RefreshArtistExp(1, 0, 2);
        Info.SetArtistInfomation(ArtistTool.GetArtistInfo(1)!);
        _w.T.Step(10);
        Assert.True(Info.Image_ExpBar.FillAmount > 0.4f, "the bar runs up to full first");
        // With the 10 frames before, this is 70 frames, a little over a second, enough for the bar
        // to fill and then drop to 0 of 200.
        _w.T.Step(60);
        Assert.Equal(("0/200", 0f), (Info.Text_ArtistExp.Content, Info.Image_ExpBar.FillAmount));
    }

    [Fact]
    public void ThePoolShowsZeroBelowOneAndAnArtistNotOwnedShowsItsPiecesAgainstTheCount()
    {
        // A negative pool is shown as 0, never as a minus amount.
        protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.ArtistInfos = new ArtistInfo { ArtistExp = -5 };
        _w.Own(1);
        Info.SetArtistInfomation(ArtistTool.GetArtistInfo(1)!);
        Assert.Equal("0", Info.Text_ExpItemCount!.Content);

        _w.Bag(3002, 4);
        Info.SetArtistInfomation(ArtistTool.GetArtistInfo(2)!);
        Assert.Equal(("4/30", false, true), (Info.Text_PiecesCount!.Content, On(Info.Button_Compose), On(Info.Button_GetPieces)));
        // Bag adds a second stack, 4 + 26 = 30. Exactly the needed count is enough, and the
        // compose button then takes the place of the one for getting pieces.
        _w.Bag(3002, 26);
        Info.SetArtistInfomation(ArtistTool.GetArtistInfo(2)!);
        Assert.Equal(("30/30", true, false), (Info.Text_PiecesCount.Content, On(Info.Button_Compose), On(Info.Button_GetPieces)));
    }

    [Fact]
    public void OnlyTheFirstAvailableStageCanBeUpgradedAndALockedOneShowsItsStar()
    {
        // The three records stand for an owned stage, one open for upgrade (IsActived -1,
        // SkinLevel 1) and a locked one (both -1). The owned one offers only putting on; the other
        // two can be tried on, and only the open one can be upgraded.
        var stages = new List<ArtistSkinfo>
        {
            new() { SkinId = 3, IsActived = 1, SkinLevel = 1 }, new() { SkinId = 5, IsActived = -1, SkinLevel = 1 },
            new() { SkinId = 7, IsActived = -1, SkinLevel = -1 },
        };
        Road.ShowSkinList(stages, 1, 2, 3);
        var shown = new List<(bool PutOn, bool TryOn, bool Upgrade, bool Lock)>();
        for (int i = 0; i < 3; i++)
        {
            Road.ShowSkinInfo(i);
            shown.Add((On(Road.Button_PutOn), On(Road.Button_TryPutOn), On(Road.Button_Upgrade), Road.Trans_Unlock!.ActiveSelf));
        }
        Assert.Equal([(true, false, false, false), (false, true, true, false), (false, true, false, true)], shown);

        // a stage the server sent no record of: try-on only
        Road.ShowSkinList([], 1, 1, 0);
        Road.ShowSkinInfo(1);
        Assert.Equal((false, true, false, false), (On(Road.Button_PutOn), On(Road.Button_TryPutOn), On(Road.Button_Upgrade), Road.Trans_Unlock!.ActiveSelf));
    }

    [Fact]
    public void AStagesBonusesShowFlatOrPerCentAndMissingOnesAreHidden()
    {
        var upgrade = _panel.Node.Find("_UpgradeComponent")!.GetComponent<ArtistUpgradeDialog>()!;
        // The test does not open the dialog, so it asks for its creation itself before
        // ShowAttribute fills the fields.
        upgrade.EnsureCreated();
        // The same amount reads differently by attribute: 57 is per mille, so 150 becomes 15%,
        // while 54 is flat and stays 150. Both act on dance, hence the dance icon.
        upgrade.ShowAttribute(["57-150", "54-150"]);
        Assert.Equal(("+15%", "+150"), (upgrade.Text_AddValue!.Content, upgrade.Text_AddValue2!.Content));
        Assert.Same(upgrade.m_SpriteDance, upgrade.Image_JobIcon!.Sprite);
        // One entry fills only the first place, and the second, still showing from the call
        // before, has to be hidden again.
        upgrade.ShowAttribute(["55-30"]);
        Assert.Equal((true, false), (On(upgrade.Text_AddValue), On(upgrade.Text_AddValue2)));
        upgrade.ShowAttribute([]);
        Assert.Equal((false, false, false), (On(upgrade.Text_AddValue), On(upgrade.Image_JobIcon), On(upgrade.Image_JobIcon2)));
    }

    [Fact]
    public void RefusalsNameTheItemBeforeTheCoinsAndEqualAmountsPass()
    {
        foreach (var (id, name) in new[] { (3001, "星石"), (1000105, "金币") })
        {
            // The name ids come from the item ids: 3001 gives 901 and 1000105 gives 905, so the
            // two names do not collide.
            _w.Tables.ItemData.DataList.Add(new Itemitem.Data { id = id, nameId = 900 + id % 100 });
            _w.Tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = 900 + id % 100, text = name });
        }
        var tip = new Itemlanguage.Data { id = 451, text = "{0}数量不足" };
        _w.Tables.ItemlanguageData.DataList.Add(tip);
        // The tip is looked up by its own text, not by its id, so the row has to be in DataDic
        // under that text.
        _w.Tables.ItemlanguageData.DataDic[tip.text] = tip;
        using var rows = LocalizationString.UseRows(new LanguageTableRows(_w.Tables.ItemlanguageData));
        _w.Own(1, 2, 1);
        var upStar = _panel.Node.Find("_UpStarComponent")!.GetComponent<ArtistUpStarDialog>()!;
        // The dialog is set up once, while nothing is held. Refusal looks at the holdings anew on
        // each call, so the later Bag and Coins calls change its answer without another set-up.
        upStar.SetUpStarInfo(ArtistTool.GetArtistInfo(1)!);
        Assert.Equal("星石数量不足", upStar.Refusal());
        // Ten stones are exactly the cost, so the item passes and the coins become the reason;
        // with exactly 1000 coins nothing is left to refuse.
        _w.Bag(3001, 10);
        Assert.Equal("金币数量不足", upStar.Refusal());
        _w.Coins(1000);
        Assert.Null(upStar.Refusal());
    }

    [Fact]
    public void TheArrowsWrapAndTheirDotsPointAtTheNoticeArtistInListOrder()
    {
        foreach (int id in new[] { 3, 4 })
        {
            var row = new Itemartist.Data { id = id, job = 1, attribute = ["1-10", "2-10", "3-10"], decompose = ["3001-1"] };
            _w.Tables.ArtistData.DataList.Add(row);
            _w.Tables.ArtistData.DataDic[id] = row;
        }
        // Four artists, none owned, so the list runs 1 to 4 by id and the indexes go from 0 to 3.
        UIArtistPanel.UpdateArtistInfoList();
        protocol.ProtoclArtist.ClientCallBack.SendCallback.m_CurArtistIndex = 0;
        var steps = new List<int>();
        // One step back from 0 wraps to 3, one forward from 3 wraps to 0, and two more end at
        // index 2, which is artist 3, the current one for the dots below.
        foreach (int step in new[] { -1, 1, 1, 1 })
        {
            Assert.True(_panel.Switch(step).IsCompleted);   // nothing to build: no tab chosen
            steps.Add(protocol.ProtoclArtist.ClientCallBack.SendCallback.m_CurArtistIndex);
        }
        Assert.Equal([3, 0, 1, 2], steps);

        // current index 2; notice artists at index 3 (right), 0 (left, though wrapping right is shorter), itself
        foreach (var (noticeId, noticeIndex, right, left) in new[] { (4, 3, true, false), (1, 0, false, true), (3, 2, false, false) })
        {
            // The dots are cleared first so that one lit for the previous artist does not carry
            // over into this case.
            _panel.SetRedUIFalse();
            _panel.ShowSwitchRedUI(3, noticeId, noticeIndex);
            Assert.Equal((right, left), (On(_panel.Image_Red_SwitchRight), On(_panel.Image_Red_SwitchLeft)));
        }
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void TheStarRoadIsLockedBelowTheLevelOfFunctionSix(int level, bool locked)
    {
        // The level needed is itself allowed: 4 is below 5 and locked, 5 is open.
        _w.Tables.ItemfunctionOpenData.DataList.Add(new ItemfunctionOpen.Data { id = 6, needLevel = 5 });
        _panel.OpenFun(new PlayerData { Arrt = new PlayerAttr { Level = level } });
        Assert.Equal(locked, On(_panel.Button_Starroad_Disable));
    }

    [Fact]
    public void WithoutFunctionSixTheStarRoadIsOpen()
    {
        // The tables hold no row for function 6 here. The tab then stays open even at level 1, and
        // a warning names the gap.
        _panel.OpenFun(new PlayerData { Arrt = new PlayerAttr { Level = 1 } });
        Assert.False(On(_panel.Button_Starroad_Disable));
        Assert.Contains(_w.T.Warnings, w => w.Contains("star road is open"));
    }

    /// <summary>
    /// {0} is the second effect value divided by ten and cut, not rounded: 55 gives 5 and 105 gives
    /// 10. {1} is the second limit number as it stands, 20 or 30. A text without places comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("每次加{0}%", new[] { 55, 55 }, new[] { 1, 0 }, "每次加5%")]
    [InlineData("连击{1}次加{0}%", new[] { 0, 105 }, new[] { 1, 20 }, "连击20次加10%")]
    [InlineData("只有{1}", new[] { 0, 0 }, new[] { 2, 30 }, "只有30")]
    [InlineData("没有数字", new[] { 0, 5 }, new[] { 1, 0 }, "没有数字")]
    public void SkillDescriptionsFillTheirNumbers(string text, int[] effect, int[] limit, string shown)
    {
        _w.Tables.ItemskillData.DataList.Add(new Itemskill.Data { id = 7777, descriptionId = 7778, effectValue = effect, limitNumber = limit });
        _w.Tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = 7778, text = text });
        Assert.Equal(shown, ArtistSkillInfomationDialog.Describe(7777));
    }

    [Fact]
    public void ALockedSkillShowsItsCoverAndUnlockStarAndANegativeLevelBecomesZero()
    {
        var dialog = _panel.Node.Find("_SkillInfo")!.GetComponent<ArtistSkillInfomationDialog>()!;
        dialog.Show();
        // IsLocked 0 means locked and 1 unlocked, the reverse of what the name suggests.
        var skill = new UIArtistSkillInfo { SkillInfo = new ArtistSkill { SkillId = 1002, IsLocked = 0, SkillLevel = -1 }, UnlockStarLevel = 2, SkillName = "连击" };
        Assert.True(dialog.SetSkillInfo(skill).IsCompleted);   // no icons to wait for here
        // The -1 is corrected in the skill's record itself and not only in the text, so later
        // readers of the record see 0 too.
        Assert.Equal(("lv0", 0), (dialog.Text_SkillLevel!.Content, skill.SkillInfo.SkillLevel));
        Assert.True(dialog.Trans_Unlock!.ActiveSelf);
        Assert.Equal((true, false), (On(dialog.SkillItem!.Image_LockCover), On(dialog.SkillItem.Image_SkillLevel)));
    }

    [Fact]
    public void AnUpgradesSkillsAreMarkedWhereTheyBetterTheStageBeforeAtTheSamePlace()
    {
        // Skills 2001 and 2002 differ in level (1 and 2), and 2003 stays the same across the
        // stages. Stages 20, 21 and 22 belong to artist 2 and follow each other by skinLevel,
        // which is how the stage before is found.
        foreach (var (id, level) in new[] { (2001, 1), (2002, 2), (2003, 1) })
            _w.Tables.ItemskillData.DataList.Add(new Itemskill.Data { id = id, level = level, type = 3, effectValue = [0] });
        foreach (var (id, stage, skills) in new[] { (20, 1, new[] { "2001", "2003" }), (21, 2, new[] { "2002", "2003" }), (22, 3, new[] { "2002", "2003", "2001" }) })
            _w.Tables.ArtistSkinData.DataList.Add(new ItemartistSkin.Data { id = id, artistId = 2, skinLevel = stage, skillLevel = skills, cost = ["3002-5", "1000105-300"] });
        var upgrade = _panel.Node.Find("_UpgradeComponent")!.GetComponent<ArtistUpgradeDialog>()!;

        List<bool> Marks(int skin)
        {
            Assert.True(upgrade.SetUpgradeInfo(2, skin).IsCompleted);   // no icons to wait for here
            // Only active cells are read, so cells not in use for the stage shown add no entry to
            // the list.
            return upgrade.Grid_SkillGroup!.Node.Children.Where(c => c.ActiveSelf)
                .Select(c => On(c.GetComponent<ArtistSkillItem>()!.Image_LevUp)).ToList();
        }

        // Skills are compared place by place with the stage before: 2002 against 2001 is level 2
        // over 1, and 2003 against itself is no gain. In stage 22 the third place had nothing
        // before it, which counts as better.
        Assert.Equal([true, false], Marks(21));          // level 2 over 1; the same skill again
        Assert.Equal([false, false, true], Marks(22));   // equal levels; a skill with none before it
    }

    [Fact]
    public void TheStarRoadsChangeVoicePlaysAtMostOnceInFiveSeconds()
    {
        _w.Own(1);
        Road.ShowSkinList([], 1, 1, 0);
        // No voice is packed here: each voice asked for is named in the log as missing.
        int Voices() => _w.T.Errors.Count(e => e.EndsWith("artist1_change", StringComparison.Ordinal));

        Road.CountDown();
        _w.T.Step();
        Assert.Equal(1, Voices());
        _w.T.Step(180);   // 3 s later
        Road.CountDown();
        _w.T.Step();
        Assert.Equal(1, Voices());
        // About 312 frames, or 5.2 s, have passed since the first voice but only some 2.2 s since
        // the refused call, so a refused call does not start the five seconds again.
        _w.T.Step(130);   // 5 s after the first
        Road.CountDown();
        _w.T.Step();
        Assert.Equal(2, Voices());
    }

    [Fact]
    public void EachStarRoadCardReadsItsStageAndTheCardInFrontStaysClearOfItsNeighboursAndTheHeader()
    {
        var stages = new List<ArtistSkinfo>
        {
            new() { SkinId = 3, IsActived = 1, SkinLevel = 1 }, new() { SkinId = 5, IsActived = -1, SkinLevel = 1 },
            new() { SkinId = 7, IsActived = -1, SkinLevel = -1 },
        };
        // The stage label is found by its text as well, so the row is entered in DataDic under
        // "{0}阶" before the cards are made.
        var stage = new Itemlanguage.Data { id = 452, text = "{0}阶" };
        _w.Tables.ItemlanguageData.DataList.Add(stage);
        _w.Tables.ItemlanguageData.DataDic[stage.text] = stage;
        using var rows = LocalizationString.UseRows(new LanguageTableRows(_w.Tables.ItemlanguageData));
        Road.Node.SetActive(true);
        Road.ShowSkinList(stages, 1, 2, 3);
        // The number on a card is its stage counted from 1, whatever the skin id (3, 5, 7).
        Assert.Equal(["1阶", "2阶", "3阶"], Road.Cards.Select(c => c.Text_StarroadLev?.Content));

        var road = Road.Node;
        var view = UiRects.Of(road, "_SkinList");
        var header = UiRects.Of(road, "Window/Image_Header");
        // Each card is brought to the front in turn, since the first and last have a neighbour on
        // one side only and the middle one on both.
        for (int page = 0; page < 3; page++)
        {
            Road.Drag_SkinList!.ShowAssignPage(page);
            _w.T.Step(60);   // the move and the front card's growth run their course
            var cards = Road.Cards.Select(c => UiRects.Of(c.Node)).ToList();
            var front = cards[page];
            // A difference below one unit is allowed, because the position comes from a move in
            // floats.
            Assert.True(Math.Abs(front.Center.X - view.Center.X) < 1, $"page {page}: the front card {UiRects.Show(front)} is centred in {UiRects.Show(view)}");
            Assert.True(UiRects.Inside(front, view), $"page {page}: the front card {UiRects.Show(front)} lies in the view {UiRects.Show(view)}");
            Assert.False(UiRects.Overlap(front, header), $"page {page}: the front card {UiRects.Show(front)} stays under the header {UiRects.Show(header)}");
            for (int other = 0; other < cards.Count; other++)
                if (other != page)
                    Assert.False(UiRects.Overlap(front, cards[other]), $"page {page}: card {other} {UiRects.Show(cards[other])} crosses the front card {UiRects.Show(front)}");
        }
    }

    /// <summary>The dialogs load each cost icon at its item icon's own size: the number beside it starts past it (and
    /// a bonus starts past its job icon).</summary>
    [Theory]
    [InlineData("_UpStarComponent", "AllObject/Background/Image4", "AllObject/_Text_Gold", true)]
    [InlineData("_UpStarComponent", "AllObject/Background/Image5", "AllObject/_Text_StarStone", true)]
    [InlineData("_UpgradeComponent", "AllObject/Background/Image_Cost1/Image6", "AllObject/_Text_NeedItemCount_01", true)]
    [InlineData("_UpgradeComponent", "AllObject/Background/Image_Cost2/Image8", "AllObject/_Text_NeedItemCount_02", true)]
    [InlineData("_UpgradeComponent", "AllObject/_Image_Type", "AllObject/_Text_AddValue", false)]
    [InlineData("_UpgradeComponent", "AllObject/_Image_Type2", "AllObject/_Text_AddValue2", false)]
    public void ACostNumberStaysClearOfItsIconAtTheIconsOwnSize(string dialog, string iconPath, string numberPath, bool ownSize)
    {
        var root = _panel.Node.Find(dialog)!;
        var icon = root.Find(iconPath)!.GetComponent<Image>()!;
        // The same item sprite is put on each icon, so every case measures a known picture. Job
        // icons keep the size the template gives them (ownSize false), while cost icons take the
        // sprite's own size, as the dialogs do when they load one.
        icon.Sprite = Theme.Default.Kit.Sprite("item_starstone");
        if (ownSize) icon.SetNativeSize();
        // One frame lets the new size reach the layout before the rectangles are measured.
        _w.T.Step();
        var (iconRect, number, window) = (UiRects.Of(icon.Node), UiRects.Of(root, numberPath), UiRects.Of(root, "AllObject/Window"));
        Assert.False(UiRects.Overlap(iconRect, number), $"{numberPath} {UiRects.Show(number)} crosses its icon {UiRects.Show(iconRect)}");
        Assert.True(UiRects.Inside(number, window) && UiRects.Inside(iconRect, window), $"the cost {UiRects.Show(iconRect)} {UiRects.Show(number)} lies in the window {UiRects.Show(window)}");
    }
}
