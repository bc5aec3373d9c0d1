/*
 * Panels are built from their templates without a server, then driven through their own methods
 * and toggles, and the tests read back node positions, toggle states and label codes. The ranking,
 * tag and card tests attach the template to a root node and call EnsureCreated on the panel or
 * card before using it. The tag tests also load the packed tables, which supply the words. The
 * photo test works on files in a temporary folder that is deleted with the fixture.
 */
using Encore.Config;
using Encore.Content;
using Encore.Content.Tables;
using Encore.Content.Authoring;
using Encore.Content.Screens;
using Encore.Engine.Rendering;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Testing;
using Kind = protocol.RankingStruct.RankingType;

namespace Encore.Client.Tests.Social;

/// <summary>The card's tab labels, the hall's list view of each kind over its template, and the head photo's checks before an upload.</summary>
public sealed class ProfileScreenTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("encore-photo-pick-").FullName;

    public ProfileScreenTests()
    {
        _t.Runtime.MakeCurrent();
        Client.assets.ClientComponentKinds.RegisterAll();
    }

    public void Dispose()
    {
        ItemDataManager.UseInstance(null);
        LocalizationString.Rows = LanguageRowTable.Empty;
        _t.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The strings are compared exactly, including the case of the colour: the first label uses
    /// lower-case ffa200 when on, the others upper case.
    /// </summary>
    [Theory]
    [InlineData("名片", true, "<color=#ffa200>名片</color>")]
    [InlineData("艺人", true, "<color=#FFA200>艺人</color>")]
    [InlineData("成就", true, "<color=#FFA200>成就</color>")]
    [InlineData("名片", false, "<color=#FFFFFF>名片</color>")]
    [InlineData("成就", false, "<color=#FFFFFF>成就</color>")]
    public void ATabReadsOrangeWhileOnAndWhiteWhileOff(string word, bool on, string text) =>
        Assert.Equal(text, UIInformationPanel.LabelText(word, on));

    [Fact]
    public void AKindWithAWeeklyListShowsItsMenuAndTheListMovesUpByFiftyOnlyWhenTheMenuGoes()
    {
        Assert.Equal([Kind.eConsumer, Kind.eSpeakers, Kind.ePopularity, Kind.eFlowers], UIRankingPanel.Kinds.Where(k => k.Weekly).Select(k => k.Kind));
        Assert.Equal(["消费榜", "艺人榜", "魅力榜", "喇叭榜", "获赞榜", "收花榜", "成就榜", "CP榜"], UIRankingPanel.Kinds.Select(k => k.Title));

        var root = RankingPanelTemplate.Build(Theme.Default, new PrimitiveShapes("RankingTest"));
        root.SetParent(Node.Create("PanelRoot"), false);
        var panel = root.GetComponent<UIRankingPanel>()!;
        panel.EnsureCreated();
        var view = panel.m_ScrollView!.GetComponent<RectTransform>()!;
        // Starting on a kind without a menu puts the list in its raised, taller state. Taking 50
        // off gives the height expected whenever the menu is shown.
        panel.UI_Manage(false, "艺人榜");
        float height = view.SizeDelta.Y - 50;

        panel.UI_Manage(true, "消费榜");
        Assert.Equal((true, 0f, height, "消费榜"), (panel.m_UI_RankingListMenu!.ActiveSelf, view.AnchoredPosition.Y, view.SizeDelta.Y, panel.m_Text_RankingTypeTitle!.Content));
        Assert.True(UIRankingPanel.m_Mask_ranking!.ActiveSelf);
        // Showing the menu starts on the overall list, not the weekly one.
        Assert.Equal((true, false), (panel.m_AllOrWeekRanking_Toggle_All!.IsOn, panel.m_AllOrWeekRanking_Toggle_Week!.IsOn));

        // Two kinds without a menu follow each other so that a shift added per call would show:
        // the list must stand at 50, not 100. Returning to a kind with a menu must restore
        // position 0 and the shorter height exactly.
        panel.UI_Manage(false, "艺人榜");
        panel.UI_Manage(false, "成就榜");
        Assert.Equal((false, 50f, height + 50), (panel.m_UI_RankingListMenu.ActiveSelf, view.AnchoredPosition.Y, view.SizeDelta.Y));
        panel.UI_Manage(true, "获赞榜");
        Assert.Equal((0f, height), (view.AnchoredPosition.Y, view.SizeDelta.Y));
        // The head rows go first in the list, their top 15 below the content's top.
        var head = panel.m_RankingItem_OTT!;
        Assert.Equal((0, panel.m_Content), (head.SiblingIndex, head.Parent));
        var rect = head.GetComponent<RectTransform>()!;
        // The position refers to the head's centre, so half its height is added to the gap of 15:
        // a head 100 high would stand at -65.
        Assert.Equal(-rect.Rect.Height / 2 - 15, rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void APickedPhotoIsTakenOnlyWhenItDecodesAndIsMadeFiveHundredSquareUnderTheOwnPlayersNames()
    {
        // This local function hides System.IO.File inside the test, which is why the write below
        // uses the full name.
        string File(string name, byte[] bytes)
        {
            var path = Path.Combine(_dir, name);
            System.IO.File.WriteAllBytes(path, bytes);
            return path;
        }
        // A file that is empty, not a picture or one byte over the limit gives null and no
        // exception, so a caller has to handle null before using the photo.
        Assert.Null(InformationEditHeadFrameDialog.Photo(File("empty.png", [])));
        Assert.Null(InformationEditHeadFrameDialog.Photo(File("junk.png", "not a picture"u8.ToArray())));
        Assert.Null(InformationEditHeadFrameDialog.Photo(File("huge.png", new byte[InformationEditHeadFrameDialog.MaxPickedBytes + 1])));
        // The source is 120 by 80, both smaller than the target and not square, so the result
        // shows that size and shape are forced to 500 by 500.
        var photo = InformationEditHeadFrameDialog.Photo(File("pick.png", Texture2D.Solid("p", 120, 80, 200, 10, 10).EncodeToPng()))!;
        Assert.Equal((500, 500), (photo.Width, photo.Height));

        var ask = InformationEditHeadFrameDialog.PhotoRequest(500017, _dir);
        // The crop ratio is 1 to 1 and both the clip and the output are 500 square, matching the
        // size that Photo produces. The player id travels as text.
        Assert.Equal((2, "500017", 1, 1, 500, 500, 500, 500, _dir),
            (ask.type, ask.roleId, ask.aspetRatioX, ask.aspetRatioY, ask.clipwidth, ask.clipheight, ask.bigWidth, ask.bigHeight, ask.savePath));
        // The spelling "Avater" is part of the key, so changing it would make the name differ from
        // keys already in use.
        Assert.Equal(("500017_Avater", "0123456789abcdef0123456789abcdef/500017_Head"),
            (InformationEditHeadFrameDialog.Key(500017), InformationEditHeadFrameDialog.PhotoName("0123456789abcdef0123456789abcdef", 500017)));
    }

    [Fact]
    public void TheTagDialogFillsTheLowestFreeSlotRefusesASixthAndLaysOutItsWordsAndSlots()
    {
        var tables = new ItemDataManager(new MemoryConfigBundle(GameTables.Assets()), ConfigWiring.ToJsonTable);
        var init = _t.OnMain(tables.Init);
        _t.StepUntil(() => init.IsCompleted, 10, "the tables");
        ItemDataManager.UseInstance(tables);
        var root = InformationPanelTemplate.Build(Theme.Default);
        root.SetParent(Node.Create("PanelRoot"), false);
        var card = root.Find("IDCard_InfomationComponent")!.GetComponent<InformationIDCardDialog>()!;
        card.EnsureCreated();
        // The dialog takes its starting codes from the card, so they must be set before Show is
        // called.
        card.Str_LabelData = "2_1,4_0,";
        var tags = root.Find("Obj_EditLabelDialog")!.GetComponent<InformationEditTagDialog>()!;
        tags.Node.SetActive(true);
        tags.Show();
        _t.Step(2);
        // The two codes fill the first slots and the list is padded to five. Null and empty both
        // count as a free slot.
        Assert.Equal(["2_1", "4_0", "", "", ""], tags.severNeedLable.Select(static c => c ?? ""));
        Assert.Equal(TagType.Constellation, tags.tagType);
        // The index is the word's place in the open category. That category has type number 2, so
        // 2_1 switches on word 1, while 4_0 keeps its slot although its word is not listed here.
        Toggle Word(int i) => tags.AllTagPrefabList[i]._Toggle_Label!;
        Assert.Equal([false, true, false], new[] { Word(0).IsOn, Word(1).IsOn, Word(2).IsOn });

        // Word 3 goes to slot 2, the first free one. Switching word 1 off empties slot 0 without
        // moving the others, so word 5 lands there and the order becomes 2_5, 4_0, 2_3.
        Word(3).IsOn = true;
        Word(1).IsOn = false;
        Word(5).IsOn = true;
        Assert.Equal(["2_5", "4_0", "2_3", "", ""], tags.severNeedLable.Select(static c => c ?? ""));
        Word(6).IsOn = true;
        Word(7).IsOn = true;
        // Words 6 and 7 have filled slots 3 and 4, so this would be the sixth tag. The refusal has
        // to switch the toggle back off as well, or the word would look chosen without having a
        // slot.
        Word(8).IsOn = true;
        Assert.False(Word(8).IsOn);
        Assert.Equal("2_5,4_0,2_3,2_6,2_7,", InformationEditTagDialog.TagPart(tags.severNeedLable));

        // The words run from (50, -h), 85 apart; the slots from (25, 0), 50 apart.
        var first = tags.AllTagPrefabList[0]._obj.GetComponent<RectTransform>()!;
        var second = tags.AllTagPrefabList[1]._obj.GetComponent<RectTransform>()!;
        Assert.Equal(new System.Numerics.Vector2(50, -first.SizeDelta.Y), first.AnchoredPosition);
        Assert.Equal(first.AnchoredPosition.X + first.SizeDelta.X + 85, second.AnchoredPosition.X, 2);
        var slot0 = tags.addPrefabList[0].GetComponent<RectTransform>()!;
        var slot1 = tags.addPrefabList[1].GetComponent<RectTransform>()!;
        Assert.Equal(new System.Numerics.Vector2(25, 0), slot0.AnchoredPosition);
        // The 75 is the first slot's start at 25 plus the gap of 50, added to the slot's width.
        Assert.Equal(slot0.SizeDelta.X + 75, slot1.AnchoredPosition.X, 2);
    }

    [Fact]
    public void TheCardShowsOnlyTheTagsItHasAWordForInTheirOrder()
    {
        var tables = new ItemDataManager(new MemoryConfigBundle(GameTables.Assets()), ConfigWiring.ToJsonTable);
        var init = _t.OnMain(tables.Init);
        _t.StepUntil(() => init.IsCompleted, 10, "the tables");
        ItemDataManager.UseInstance(tables);
        var root = InformationPanelTemplate.Build(Theme.Default);
        root.SetParent(Node.Create("PanelRoot"), false);
        var card = root.Find("IDCard_InfomationComponent")!.GetComponent<InformationIDCardDialog>()!;
        card.EnsureCreated();
        // an unknown category, an index past its words, no index, and two known codes
        card.Str_LabelData = "2_1,99_0,2_999,4,4_0,";
        card.RefreshLabelInfo();
        // A tag's node is named after its code, so the names show both which of the five codes
        // survived and their order.
        Assert.Equal(["2_1", "4_0"], card.Obj_label.Select(static n => n.Name));
        // A code without a word must not leave a blank tag behind, so each one shown needs text.
        Assert.All(card.Obj_label, n => Assert.NotEqual("", n.Find("Text_SelectName")!.GetComponent<Text>()!.Content));
    }
}
