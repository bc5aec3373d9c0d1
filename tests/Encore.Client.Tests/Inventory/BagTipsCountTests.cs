/*
 * Checks how the bag's dialogs limit what a player presses or types, using the real templates over
 * the fixture's small tables. The bag tips tests add a row, log in a stack, fill the list and
 * click the cell, since the tips take their item from the clicked cell. The flower tests link item
 * rows to flower rows and then show the dialog. The loudspeaker tests set a text limit before
 * showing theirs, and also check the order of friends. Rows must be added before the login, which
 * drops entries it finds no row for.
 */
using Encore.Config;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using static Encore.BagStruct;
using Bag = protocol.ProtoclBag.SendCallback;

namespace Encore.Client.Tests.Inventory;

/// <summary>The bag screen's template over the small item table: how many one use or one sale may take.</summary>
public sealed class BagTipsCountTests : IDisposable
{
    private const int Usable = 3101;
    private readonly BagFixture _f = new();
    /// <summary>
    /// Both stay null until Open has run, so a test that uses them calls it first.
    /// </summary>
    private BagTipsPanel? _tips;
    private BagShowList? _list;

    public void Dispose() => _f.Dispose();

    private void Open(int batchUse, int owned)
    {
        // sellShop pairs a currency id with a unit price: 10 of the fixture's Money for each
        // piece.
        _f.Tables.ItemData.DataList.Add(new Itemitem.Data { id = Usable, type = 3, rarity = 2, batchUse = batchUse, useType = ["1"], sellShop = ["1000105-10"] });
        _f.Login(_f.Entry(Usable, owned));
        var screen = _f.OnCanvas(BagPanelTemplate.Build(Theme.Default));
        _tips = screen.GetComponent<BagTipsPanel>()!;
        _list = screen.GetComponent<BagShowList>()!;
        // The cells exist only once the list is filled, and the click below needs the cell's node.
        // Single also fails the test if the stack were split over several cells.
        _list.CreatBagItems(BagBigType.eProps, (byte)BagPropsType.eAll);
        _tips.ClickBagItemEvent(_list.ShownCells.Single(c => c.m_CurrentitemInfo!.ItemConfigId == Usable).Node);
    }

    [Theory]
    [InlineData(0, 7, 7)]     // no cap on the row: all that is held
    [InlineData(5, 3, 3)]     // fewer held than the cap
    [InlineData(5, 10, 5)]    // the row's cap
    public void OneUseTakesBetweenOneAndTheCapWhateverIsPressedOrTyped(int batchUse, int owned, int cap)
    {
        Open(batchUse, owned);
        Assert.True(_tips!.TipsOpen);
        Assert.Equal(cap, _tips.UseCap);
        Assert.Equal(1, _tips.m_CurrentUseCount);

        // The count opens at 1, so a press on minus must not take it to 0.
        _tips.OnClickUseDelNumber(null);
        Assert.Equal(1, _tips.m_CurrentUseCount);
        // Three presses more than the cap: with a cap of 3, six presses from 1 would reach 7, but
        // the count stops at 3.
        for (int i = 0; i < cap + 3; i++) _tips.OnClickUseAddNumber(null);
        Assert.Equal(cap, _tips.m_CurrentUseCount);

        // The entries are typed one after another into the same field, so order matters: "2" sets
        // the count, and the two that follow can't be read as numbers and must leave it at 2.
        // Numbers out of range are pulled to the nearest end, "99" to the cap and "-4" to 1.
        foreach (var (typed, count) in new[] { ("99", cap), ("0", 1), ("-4", 1), ("2", Math.Min(2, cap)), ("two", Math.Min(2, cap)), ("", Math.Min(2, cap)) })
        {
            _tips.InputCallBack(typed);
            Assert.True(count == _tips.m_CurrentUseCount, $"typed \"{typed}\": {_tips.m_CurrentUseCount}, not {count}");
        }
    }

    /// <summary>A row (type, compose, use, sale) and a count held, then the action buttons its tips show.</summary>
    [Theory]
    [InlineData(4, "1-3", true, false, 3, new[] { "_Button_Composite" })]                        // enough pieces: merge, never use
    [InlineData(4, "1-3", true, false, 2, new string[0])]                                         // too few pieces
    [InlineData(4, "2-3", false, false, 3, new string[0])]                                        // the artist is owned already
    [InlineData(3, "", true, true, 2, new[] { "_Button_Use", "_Button_Sell", "_NumberSet" })]
    [InlineData(5, "", true, false, 1, new[] { "_Button_Use", "_Button_GiftPreview", "_NumberSet" })]
    [InlineData(10, "", true, false, 1, new[] { "_Button_Use" })]                                // a lamp: use, no count
    public void TheTipsShowTheButtonsTheRowAllows(int type, string compose, bool usable, bool sellable, int held, string[] buttons)
    {
        // The compose text is artist and pieces needed, so "1-3" is three pieces for artist 1, and
        // "2-3" is for artist 2, whom the fixture gives to the player.
        _f.Tables.ItemData.DataList.Add(new Itemitem.Data
        {
            id = Usable, type = type, rarity = 2, compose = compose.Length > 0 ? compose.Split('-') : [],
            useType = usable ? ["1"] : [], sellShop = sellable ? ["1000105-10"] : [],
        });
        _f.Login(_f.Entry(Usable, held));
        var screen = _f.OnCanvas(BagPanelTemplate.Build(Theme.Default));
        var list = screen.GetComponent<BagShowList>()!;
        list.CreatBagItems(BagBigType.eProps, (byte)BagPropsType.eAll);
        var tips = screen.GetComponent<BagTipsPanel>()!;
        tips.ClickBagItemEvent(list.ShownCells.Single(c => c.m_CurrentitemInfo!.ItemConfigId == Usable).Node);
        // The comparison covers order as well as names, so the expected arrays list the buttons as
        // the tips report them.
        Assert.Equal(buttons, tips.Buttons);
    }

    [Fact]
    public void ASaleCountsFromOneToTheStackAndPricesEachAtTheRowsUnitPrice()
    {
        Open(0, 3);
        _tips!.OnClickOpenSellUI(null);
        Assert.True(_tips.SellOpen);
        _tips.OnClickSellDelNumber(null);
        Assert.Equal((1, "10"), (_tips.m_CurrentSellCount, _tips.SellPrice));
        // Five presses from 1 would reach 6, but only 3 are held, so the price stops at 3 x 10 =
        // 30.
        for (int i = 0; i < 5; i++) _tips.OnClickSellAddNumber(null);
        Assert.Equal((3, "30"), (_tips.m_CurrentSellCount, _tips.SellPrice));
        // Choosing a count doesn't touch the bag: the stack is still whole until a sale goes
        // through.
        Assert.Equal(3, Bag.ReturnBagItemUUID(Usable).ItemCount);
    }
}

/// <summary>The flower dialog's template over two flowers of the item table: which cell opens chosen and the counts it
/// lets through.</summary>
public sealed class FlowerCountTests : IDisposable
{
    private const int Rose = 3201, Lily = 3202;
    private readonly BagFixture _f = new();

    public void Dispose() => _f.Dispose();

    private UISendFlowerPanel Open(int roses, int lilies)
    {
        // A flower needs two rows: the item row, without which the login drops the entry, and the
        // flower row that points to it by itemId.
        foreach (var (row, item) in new[] { (1, Rose), (2, Lily) })
        {
            _f.Tables.ItemData.DataList.Add(new Itemitem.Data { id = item, type = 3, rarity = 2 });
            _f.Tables.ItemflowerData.DataList.Add(new Itemflower.Data { id = row, itemId = item });
        }
        _f.Login(_f.Entry(Rose, roses), _f.Entry(Lily, lilies));
        var dialog = _f.OnCanvas(RewardPanelTemplates.BuildFlower(Theme.Default));
        var panel = dialog.GetComponent<UISendFlowerPanel>()!;
        // Show comes after the login because the dialog picks its cells and first choice from what
        // the bag holds.
        panel.Show();
        return panel;
    }

    [Fact]
    public void OnlyOwnedFlowersHaveACellTheFirstChosenAndPlusStopsAtTheStock()
    {
        // The lily is logged in with a count of 0, so it is known to the bag but must get no cell.
        var panel = Open(roses: 5, lilies: 0);
        Assert.Equal((Rose, 1), (panel.selectItemId, panel.itemCount));
        Assert.Single(panel.m_ItemFlowerList);
        // Eight presses from 1 would give 9, and the stock of 5 stops them; eight back from 5 stop
        // at 1.
        for (int i = 0; i < 8; i++) panel.OnClick_Btn_Add(null);
        Assert.Equal(5, panel.itemCount);
        for (int i = 0; i < 8; i++) panel.OnClick_Btn_Del(null);
        Assert.Equal(1, panel.itemCount);
    }

    [Theory]
    [InlineData(5, "0", 1)]
    [InlineData(5, "7", 5)]        // above the stock: the stock
    [InlineData(1200, "1500", 1200)]
    [InlineData(1200, "1100", 999)] // within the stock: at most 999 at once
    [InlineData(5, "three", 1)]     // not a number: the count stays
    public void ATypedCountIsKeptWithinOneTheStockAndNineHundredNinetyNine(int roses, string typed, int count)
    {
        var panel = Open(roses, lilies: 0);
        // The stock is compared before the 999 limit: with 1200 roses, 1500 becomes 1200, while
        // 1100 is within the stock and becomes 999.
        panel.OnCountTyped(typed);
        Assert.Equal(count, panel.itemCount);
    }
}

/// <summary>The loudspeaker dialog of the bag screen's template: the text's width limit and the friends' order.</summary>
public sealed class LoudspeakerTextTests : IDisposable
{
    private readonly BagFixture _f = new();
    private readonly BagLampTipPanel _lamp;

    public LoudspeakerTextTests()
    {
        var screen = _f.OnCanvas(BagPanelTemplate.Build(Theme.Default));
        _lamp = screen.Find("_LampTip_Component")!.GetComponent<BagLampTipPanel>()!;
        // The limit counts width, and a Chinese character takes 2, so 20 leaves room for ten of
        // them. It is set before Show so that the counter starts from it.
        _lamp.limit = 20;
        _lamp.Show();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ChineseTextIsKeptUnderTheLimitAndCutAtItWithTheCounterInCharacters()
    {
        Assert.Equal("10", _lamp.Remaining);
        // Nine characters use 18 of the 20, which leaves room for one more. The eleven typed next
        // are cut to the first ten, and the text that fits is kept.
        _lamp.ChangeIndputFile("一二三四五六七八九");
        Assert.Equal(("一二三四五六七八九", "1"), (_lamp.inputfiledContent, _lamp.Remaining));
        _lamp.ChangeIndputFile("一二三四五六七八九十百");
        Assert.Equal("一二三四五六七八九十", _lamp.inputfiledContent);
    }

    [Fact]
    public void FriendsAreListedOnlineFirstThenByHowLongAgoTheyLeft()
    {
        // A LogOutTime of 0 marks a friend who is online. The others follow by rising value, 50
        // before 100, and the input is out of order so that the sort has work to do.
        var friends = new[] { (1L, 100L), (2L, 0L), (3L, 50L) }.Select(f => new Message.FriendBase { PlayerId = f.Item1, LogOutTime = f.Item2 });
        Assert.Equal([2L, 3L, 1L], BagLampTipPanel.SortedFriends(friends).Select(f => f.PlayerId));
    }
}

