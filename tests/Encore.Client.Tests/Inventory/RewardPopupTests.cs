/*
 * Feeds rewards into the reward popup and checks which views open, in what order, and what closing
 * them sets off. Rewards come in by direct calls, through the bag's battle event, or through the
 * recharge and draw-prize callbacks; a test then closes views by hand and reads the open ones
 * through Views. The constructor installs the item tables statically and builds the popup, and
 * Dispose takes the tables out again. The draw tests also swap in a recording screen, so that the
 * calls following a draw can be compared in order.
 */
using Encore.Client.Tests.assets;
using Encore.Config;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Google.Protobuf;
using Message;
using Bag = protocol.ProtoclBag.SendCallback;

namespace Encore.Client.Tests.Inventory;

/// <summary>
/// The common reward popup from its template over a small table: artist 30, title 40, a rare piece of clothing
/// (rarity 4), an orange one (5), a plain one, a prop and the star card. Steps follow the views as they open.
/// </summary>
public sealed class RewardPopupTests : IDisposable
{
    private const int Artist = 30, Title = 40, RareCoat = 2101, OrangeCoat = 2102, PlainCoat = 2103, Prop = 3101, Prop2 = 3102, StarCard = 1001004;

    private readonly ClientFixture _f = new();
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);
    private readonly GeneralRewardPanel _popup;
    /// <summary>
    /// One entry per show-end event: the views open at that moment joined by commas, so an empty
    /// string means that nothing was left open.
    /// </summary>
    private readonly List<string> _ends = new();

    /// <summary>
    /// The tables are filled and installed before the popup's template is built, and the runtime is
    /// stepped before Instance is read.
    /// </summary>
    public RewardPopupTests()
    {
        _f.T.Runtime.MakeCurrent();
        Client.assets.ClientComponentKinds.RegisterAll();
        UIManager.Create();
        // Type and rarity together choose the view: type 6 with rarity 4 or 5 gets a clothing view
        // of its own, while Prop2, rarity 5 but type 3, goes into the grid.
        foreach (var (id, type, rarity) in new[] { (RareCoat, 6, 4), (OrangeCoat, 6, 5), (PlainCoat, 6, 2), (Prop, 3, 2), (Prop2, 3, 5), (StarCard, 3, 4) })
            _tables.ItemData.DataList.Add(new Itemitem.Data { id = id, type = type, rarity = rarity });
        _tables.ArtistData.DataList.Add(new Itemartist.Data { id = Artist, nameId = 0, remarks = "测试艺人" });
        _tables.ItemTitleData.DataList.Add(new Itemtitle.Data { id = Title, effect = "none" });
        ItemDataManager.UseInstance(_tables);
        var canvas = Node.Create("CanvasMsg");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var root = RewardPanelTemplates.BuildReward(Theme.Default);
        root.SetParent(canvas, false);
        _f.T.Step(2);
        _popup = GeneralRewardPanel.Instance!;
        _popup.RewardUIShowEndEvent += () => _ends.Add(string.Join(",", _popup.OpenViews));
    }

    /// <summary>
    /// The tables sit in a static slot, so they are cleared here or they would outlive this test.
    /// </summary>
    public void Dispose()
    {
        ItemDataManager.UseInstance(null);
        _f.Dispose();
    }

    private static SimpleItem E(int id, int count = 1, int duration = -1) => new() { ItemConfigId = id, ItemCount = count, Duration = duration };

    /// <summary>
    /// The longer suffix must go first: "_Normal_GetShow_Component_Coffee" becomes "Normal_Coffee",
    /// whereas removing "_Component" first would leave "GetShow" in the name.
    /// </summary>
    private List<string> Views => _popup.OpenViews.Select(v => v.Replace("_GetShow_Component", "").Replace("_Component", "").Trim('_')).ToList();

    /// <summary>
    /// Takes the shortened names from Views. A name without a case closes nothing, so a new view
    /// that Walk should pass needs its own case here.
    /// </summary>
    private void Close(string view) => _f.T.OnMain(() =>
    {
        switch (view)
        {
            case "Cloth": _popup.CloseClothReward(null); break;
            case "Normal": _popup.CloseNormalReward(null); break;
            case "GetNewArtistShow": _popup.CloseCompositeReward(null); break;
            case "TitleReward": _popup.CloseTitleReward(null); break;
        }
    });

    /// <summary>The views one after the other, closing each: the first open view each time, until none is.</summary>
    private List<string> Walk()
    {
        var seen = new List<string>();
        // The guard turns a view that refuses to close into a failed comparison with 20 entries
        // instead of an endless loop.
        for (int guard = 0; guard < 20 && Views.Count > 0; guard++)
        {
            var now = string.Join("+", Views);
            seen.Add(now);
            // Closes the last view in the list: from "Normal+TitleReward" the title goes first,
            // which leaves "Normal" as the next step.
            Close(Views[^1]);
        }
        return seen;
    }

    /// <summary>
    /// Ids 999 and 998 have no table row and open nothing. In the clothing row each rare piece
    /// takes a view, while both props and the plain coat share one grid.
    /// </summary>
    public static TheoryData<string, int[], string[]> Arrivals => new()
    {
        { "nothing known", [999, 998], [] },
        { "two rare clothes and three props", [RareCoat, Prop, OrangeCoat, Prop, PlainCoat], ["Cloth", "Cloth", "Normal"] },
        { "an artist, a rare piece and a prop", [Prop, RareCoat, Artist], ["GetNewArtistShow", "Cloth", "Normal"] },
        { "a title beside the next view", [Title, Prop], ["Normal+TitleReward", "Normal"] },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void AnArrivalIsShownTitleArtistClothingThenOneGrid(string what, int[] ids, string[] views)
    {
        _ = what;
        _f.T.OnMain(() => _popup.ShowRewardListUI(ids.Select(id => E(id)).ToList()));
        Assert.Equal(views, Walk());
        // Even an arrival that opens no view must raise the end event, and the last one must find
        // nothing open.
        Assert.NotEmpty(_ends);
        Assert.Equal("", _ends[^1]);
    }

    /// <summary>
    /// A title does not hold up the queue: with nothing else to show, the end event fires while the
    /// title is still open, then once more on closing, which gives two snapshots.
    /// </summary>
    [Fact]
    public void ATitleAloneEndsTheQueueWhenItsViewOpensAndAgainWhenItCloses()
    {
        _f.T.OnMain(() => _popup.ShowRewardListUI([E(Title)]));
        Assert.Equal(["_TitleReward_Component"], _ends);
        _f.T.OnMain(() => _popup.CloseTitleReward(null));
        Assert.Equal(["_TitleReward_Component", ""], _ends);
    }

    [Fact]
    public async Task RewardsArrivingWhileTheGridIsOpenRefillItWithTheNewOnesAndCellsForgetTheirGlow()
    {
        // Prop2's rarity 5 lights "haung". The coat's 216000 seconds are 2.5 days, shown rounded
        // down as 2.
        _f.T.OnMain(() => _popup.ShowRewardListUI([E(Prop2), E(PlainCoat, 1, 216000)]));
        await _f.Run(() => _popup.Filling);
        var first = _popup.ShownCells.First();
        Assert.True(first.Node.Find("ef_tishi/haung")!.ActiveSelf);
        Assert.Equal("2天", _popup.ShownCells.ElementAt(1).Node.Find("_Text_Day")!.GetComponent<Text>()!.Content);

        // The grid was not closed, so this list replaces the old cells. The variable first still
        // holds a cell of the earlier filling, which shows whether its glow was switched off.
        _f.T.OnMain(() => _popup.ShowRewardListUI([E(Prop)]));
        await _f.Run(() => _popup.Filling);
        Assert.Single(_popup.ShownCells);
        Assert.False(first.Node.Find("ef_tishi/haung")!.ActiveSelf);
        Assert.False(first.Node.Find("ef_tishi/zi")!.ActiveSelf);
    }

    /// <summary>
    /// The messages all carry the same prop, so only the kind of message decides: a bag refresh and
    /// a quest reward hold items too, yet open no grid through this event.
    /// </summary>
    public static TheoryData<MessageID, IMessage, bool> Routes => new()
    {
        { MessageID.S2CRefreshItem, new S2CRefreshItem { Items = { new Item { ItemConfigId = Prop, ItemCount = 1 } } }, false },
        { MessageID.S2CSaleItem, new S2CSaleItem { Items = { E(Prop) } }, true },
        { MessageID.S2CStoryDanceResult, new S2CStoryDanceResult { ExtraItems = { E(Prop) } }, true },
        { MessageID.S2CLeisureRoomDanceResult, new S2CLeisureRoomDanceResult { Items = { E(Prop) } }, true },
        { MessageID.S2CGetQuestReward, new S2CGetQuestReward { Items = { E(Prop) } }, false },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void TheBagEventShowsTheRewardsOfTheAnswersItKnows(MessageID id, IMessage message, bool shown)
    {
        Bag.RaiseBattleEvent(id, message);
        Assert.Equal(shown, Views.Contains("Normal"));
    }

    /// <summary>
    /// The grid is closed before the merge, so the second check sees only the artist's view.
    /// MergeId has to be an id in the artist table for that view to open.
    /// </summary>
    [Fact]
    public void AFlowerNoticeShowsItsReturnedItemsAndAMergeRevealsItsArtist()
    {
        _f.T.OnMain(() => _popup.ShowRewardUI(MessageID.S2CSendGiftsNty, new S2CSendGiftsNty { BackItems = { E(Prop) } }));
        Assert.Equal(["Normal"], Views);
        _f.T.OnMain(() => _popup.CloseNormalReward(null));
        Bag.RaiseBattleEvent(MessageID.S2CMergeItem, new S2CMergeItem { MergeId = Artist });
        Assert.Equal(["GetNewArtistShow"], Views);
        Assert.Equal(Artist, _popup.ShownArtist);
        Assert.Empty(_popup.artistItemList);
    }

    [Fact]
    public void EachFirstRechargeBatchGetsItsOwnPassAndTheChainLeavesAfterwards()
    {
        var answer = new S2CGetRechargeFirst();
        foreach (int id in new[] { Prop, Prop2, StarCard }) answer.RechargeFirstRewards.Add(new RechargeFirstReward { Items = { E(id) } });
        protocol.ProtoclFristRecharge.SendCallback.Received(answer);
        int passes = 0;
        // One pass is one closed grid. The bound of 5 lies above the expected 3, so a batch shown
        // twice gives a wrong count rather than a hang.
        for (; passes < 5 && Views.Contains("Normal"); passes++) _f.T.OnMain(() => _popup.CloseNormalReward(null));
        Assert.Equal(3, passes);
        Assert.Empty(protocol.ProtoclFristRecharge.SendCallback.m_RewardList);
        // Found by method name among the end listeners: if it stayed subscribed, it would run
        // again at the end of later, unrelated rewards.
        Assert.DoesNotContain(_popup.ShowEndListeners, d => d.Method.Name == nameof(protocol.ProtoclFristRecharge.SendCallback.ShowRewardUIList));
    }

    private sealed class FakeCoffee : ICoffeeDrawScreen
    {
        public readonly List<string> Calls = new();
        public void OnClick_StarCard_OneDraw_Ensure() => Calls.Add("one");
        public void OnClick_StarCard_TenDraw() => Calls.Add("ten");
        public void OnClick_AddStarCard() => Calls.Add("buy");
        public void ClaimAdvanceDraw(Engine.Ui.Events.PointerEventData? eventData) => Calls.Add("claim");
    }

    /// <summary>
    /// The back action and the screen's calls write to one list, so their order can be checked, as
    /// in "back,buy". The bag refresh sets the number of star cards that the popup reads.
    /// </summary>
    private FakeCoffee Coffee(int starCards)
    {
        var coffee = new FakeCoffee();
        _popup.CoffeeScreen = () => Task.FromResult<ICoffeeDrawScreen?>(coffee);
        GeneralRewardPanel.Action_back += () => coffee.Calls.Add("back");
        Bag.Refresh(new S2CRefreshItem { Items = { new Item { ItemId = 1, ItemConfigId = StarCard, ItemCount = starCards, Duration = -1 } } });
        return coffee;
    }

    /// <summary>
    /// The first item is the rare coat and the rest are props, so a draw of one has only a clothing
    /// view and a draw of ten has a grid after it.
    /// </summary>
    private static S2CDrawPrize Draw(int items, bool backItems) =>
        new() { Items = { Enumerable.Range(0, items).Select(i => E(i == 0 ? RareCoat : Prop)) }, BackItems = { backItems ? [E(Prop2, 3)] : [] } };

    /// <summary>
    /// One card is needed. With 0 the popup goes back and then opens the purchase; with 2 it draws
    /// at once.
    /// </summary>
    [Theory]
    [InlineData(0, "<color=#eb29a0>0</color>/1", "back,buy")]
    [InlineData(2, "<color=#FFFFFF>2</color>/1", "one")]
    public async Task ASingleDrawShowsItsPieceThenTheReturnedItemsAndAgainDrawsOnlyWithACardLeft(int cards, string count, string calls)
    {
        var coffee = Coffee(cards);
        protocol.ProtocolCoffee.SendCallback.S2C_DrawPrize(Draw(1, backItems: true));
        Assert.Equal(["Cloth_Coffee"], Views);
        Assert.Equal(count, _popup.StarCardText);
        // Asking for another draw first shows the returned items; the calls are compared after
        // that view has closed and the filling has finished.
        _f.T.OnMain(() => _popup.OneDraw_Again_Coffee(null));
        Assert.Equal(["BackItems_Coffee"], Views);
        _f.T.OnMain(() => _popup.CloseBackItemsReward_Coffee(null));
        await _f.Run(() => _popup.Filling);
        Assert.Equal(calls, string.Join(",", coffee.Calls));
        Assert.False(_popup.source);
    }

    /// <summary>
    /// The limit lies between 8 and 9 cards. Below it the popup only goes back, without the
    /// purchase call that follows a single draw.
    /// </summary>
    [Theory]
    [InlineData(8, "back")]
    [InlineData(9, "ten")]
    public async Task AgainAfterATenDrawNeedsNineCards(int cards, string calls)
    {
        var coffee = Coffee(cards);
        protocol.ProtocolCoffee.SendCallback.S2C_DrawPrize(Draw(10, backItems: true));
        Assert.Equal(["Cloth_Coffee"], Views);
        _f.T.OnMain(() => _popup.CloseClothReward_Coffee(null));
        Assert.Equal(["Normal_Coffee"], Views);
        Assert.Equal("恭喜获得(十连)", _popup.DrawTitle);
        _f.T.OnMain(() => _popup.OneDraw_Again_Coffee(null));
        _f.T.OnMain(() => _popup.CloseBackItemsReward_Coffee(null));
        await _f.Run(() => _popup.Filling);
        Assert.Equal(calls, string.Join(",", coffee.Calls));
    }

    /// <summary>
    /// Neither item is clothing, so the grid opens directly. Closing it must record only "back":
    /// the claim belongs to the button and is not made by closing.
    /// </summary>
    [Fact]
    public void AnAdvanceDrawsGridOffersTheClaimAndItsCloseGoesBackToTheShopWithTheTip()
    {
        var coffee = Coffee(3);
        Bag.Refresh(new S2CRefreshItem());
        protocol.ProtocolCoffee.SendCallback.S2C_DrawPrize(new S2CDrawPrize { Items = { E(Prop), E(Prop2) } });
        Assert.Equal(["Normal_Coffee"], Views);
        Assert.Equal("恭喜获得(预抽)", _popup.DrawTitle);
        Assert.True(_popup.Node.Find("_Normal_GetShow_Component_Coffee/_Button_Get")!.ActiveSelf);
        _f.T.OnMain(() => _popup.CloseNormalReward_Coffee(null));
        Assert.Empty(Views);
        Assert.Equal(["back"], coffee.Calls);
        Assert.False(_popup.source);
    }

    [Fact]
    public void DuringTheTutorialClosingTheGridHandsOverToTheGuide()
    {
        var game = _f.T.Runtime.Scenes.AllLoaded().First().Roots.First().AddComponent<Game>();
        game.GameGuideData = new GuideData { IsGuide = true };
        _f.T.OnMain(() => _popup.ShowRewardListUI([E(Prop)]));
        // Counted after the grid has opened, so the comparison covers the close alone: it adds a
        // guide step and raises no end event.
        int ends = _ends.Count;
        _f.T.OnMain(() => _popup.CloseNormalReward(null));
        Assert.Equal(1, GuideTips.Instance.RewardSteps);
        Assert.Equal(ends, _ends.Count);
    }
}
