/*
 * Drives the shop screen of a headless client against a local game server and checks what the
 * cells, carts, dolls and pages then hold. A test logs in under an account name of its own,
 * through Shopper or LogIn, presses buttons by node path, and reads the client's state back
 * through c.Read. Lists, rows and dolls are filled by tasks that finish some steps later, so Built
 * or StepUntil has to come between a press and the reads that depend on it. Goods and Cell turn a
 * piece or a goods id into the thing shown on screen. Purchases that should reach the client late
 * are made straight on _server.World.
 */
using System.Numerics;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Google.Protobuf;
using Message;
using static Encore.EndToEnd.Tests.Home.HomeLogin;
using static Encore.EndToEnd.Tests.Shop.ShopRoadTests;
using static Encore.ShopStruct;
using Cloth = protocol.ProtoclCloth.SendCallback;
using Mall = protocol.ProtoclShop.SendCallback;

namespace Encore.EndToEnd.Tests.Shop;

/// <summary>The shop screen's parts in a logged-in client against the local server: tabs, cells, try-on, carts, counts and the gift-box page.</summary>
public sealed class ShopScreenTests : IDisposable
{
    /// <summary>
    /// These are goods ids, matched against m_CurrentData.id, not item ids. HotRose is looked up on
    /// the hot page and Rose on the props tab, so they are two goods with separate purchase counts.
    /// </summary>
    private const int StarCard = 1, TwinTails = 5, HotRose = 9, NewPack = 11, SweetBox = 13, Princess = 15, Rose = 301;

    /// <summary>
    /// The gift-box purchase test searches _server.Received for the C2SUseItem message, which is
    /// why frames are recorded.
    /// </summary>
    private readonly LocalGameServer _server = new(recordFrames: true);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a test starts with its own server
    /// and no purchases or limits carry over from another.
    /// </summary>
    public ShopScreenTests() => _server.Start();

    /// <summary>
    /// Runs after the test method has returned, by which time the client held in a using variable
    /// is already disposed; the server therefore outlives its client.
    /// </summary>
    public void Dispose() => _server.Dispose();

    /// <summary>
    /// A wallet passed in replaces the default one as a whole, so a test that names only some
    /// currencies leaves the others at zero. The wallet is set before the login finishes, and the
    /// shop is open on return. The caller owns the client and must dispose it.
    /// </summary>
    private async Task<HeadlessClient> Shopper(string account, PlayerCurrency? wallet = null)
    {
        var c = await LogIn(_server, account, shape: p => p.Currency = wallet ?? new PlayerCurrency { Coin = 20000, Diamond = 500, BindDiamond = 500 });
        await Open(c);
        return c;
    }

    /// <summary>
    /// Gender is asked only of goods whose item type is 6; other goods pass. A cell without data
    /// fails, so an empty cell among the shown ones is caught too.
    /// </summary>
    private static bool GirlOrNotClothing(ShopItem cell) =>
        cell.m_CurrentData is { } g && (Mall.FindItemType(g.itemId) != 6 || Mall.FindFashionGender(g.itemId) == (int)PlayerSex.Girl);

    /// <summary>
    /// Finds the cell by goods id and throws when none shows it; cells without data never match.
    /// The cell object itself is returned, so later reads of it see its updates.
    /// </summary>
    private static ShopItem Cell(HeadlessClient c, IEnumerable<ShopItem> cells, int id) => c.Read(() => cells.First(x => x.m_CurrentData?.id == id));

    /// <summary>The normal goods of a girl's or boy's piece: slot and model.</summary>
    private static int Goods(HeadlessClient c, int sex, int slot, int model)
    {
        // The item id packs sex, slot and model: sex 2, slot 2, model 2 gives 2020202. Model 1 of
        // slots 1 to 4 leaves out the slot's hundreds and the model, so sex 2, slot 2, model 1
        // gives 2020002.
        int fashion = model == 1 && slot <= 4 ? 2000000 + sex * 10000 + slot : 2000000 + sex * 10000 + slot * 100 + model;
        // The result is the goods id, which the cells and the selection use; the doll's
        // dictionaries hold the item id instead. First throws if no goods of shop type 4 sells the
        // piece.
        return c.Read(() => Mall.FashionList.First(g => g.itemId == fashion && g.shopType == 4).id);
    }

    /// <summary>
    /// Waits for both lists and the doll's dressing together, whichever page is open. Cells read
    /// earlier could belong to a list that is still being filled.
    /// </summary>
    private static async Task Built(HeadlessClient c) =>
        await c.StepUntil(() => c.Read(() => Panel(c).Normal!.Building.IsCompleted && Panel(c).Hot!.Building.IsCompleted && Panel(c).Dressing.IsCompleted), "the lists");

    /// <summary>
    /// Menu heights are compared as differences from one measured position, so the test does not
    /// depend on the absolute layout.
    /// </summary>
    [Fact]
    public async Task TheTabsFoldRestackAndShowTheirWholeListsForTheSexShoppedFor()
    {
        using var c = await Shopper("逛商城");
        Assert.Equal("_Button_Recommend", c.Read(() => Panel(c).OpenTab!.Name));
        await Built(c);
        Assert.NotEmpty(c.Read(() => Panel(c).Hot!.ShownCells.ToList()));
        Assert.All(c.Read(() => Panel(c).Hot!.ShownCells.ToList()), cell => Assert.True(c.Read(() => GirlOrNotClothing(cell))));
        Assert.Equal(3, c.Read(() => Panel(c).Hot!.ShownBanners.Count()));

        // Measured while the recommend submenu is still open, so the expected positions below add
        // that submenu's height back once it has folded.
        float propsY = c.Read(() => c.Driver.Find(Menu + "_Button_Props").LocalPosition.Y);
        await c.Press(Menu + "_Button_Cloth");
        c.Rt.Step(20);
        Assert.Equal((ShopBigType.eCloth, (byte)0), c.Read(() => (Panel(c).Normal!.m_CurrentBigType, Panel(c).Normal!.m_CurrentSmallType)));
        float subHeight = c.Read(() => c.Driver.Find(Menu + "_Cloth_Submenu").GetComponent<Engine.Ui.RectTransform>()!.SizeDelta.Y);
        float recommendHeight = c.Read(() => c.Driver.Find(Menu + "_Recommend_Submenu").GetComponent<Engine.Ui.RectTransform>()!.SizeDelta.Y);
        // Y falls as the menu grows downwards. With submenus of, say, 300 for clothes and 100 for
        // recommend, the props button ends 200 below where it was. The last argument compares to
        // one decimal place.
        Assert.Equal(propsY - subHeight + recommendHeight, c.Read(() => c.Driver.Find(Menu + "_Button_Props").LocalPosition.Y), 1);
        await Built(c);
        var clothes = c.Read(() => Panel(c).Normal!.ShownCells.Select(x => x.m_CurrentData!.itemId).ToList());
        // Counts the active cells of the whole item list and compares them with the goods left
        // after filtering by gender, so a list cut short would fail even if its visible cells were
        // right.
        Assert.Equal(c.Read(() => ShopGoodsGrid.SelectDataByGender(Mall.ShopClothDic[ShopClothType.eAll]).Count), c.Read(() => Panel(c).Normal!.m_ShopItemList.Count(x => x.Node.ActiveSelf)));
        // 2 is the girl's gender code, the same digit that stands in the item ids; the boy's is 1.
        Assert.All(clothes, id => Assert.Equal(2, c.Read(() => Mall.FindFashionGender(id))));

        // A second click folds the submenu and keeps the page; the tabs under it move up.
        await c.Press(Menu + "_Button_Cloth");
        c.Rt.Step(20);
        Assert.Null(c.Read(() => Panel(c).OpenTab));
        Assert.Equal(ShopBigType.eCloth, c.Read(() => Panel(c).Normal!.m_CurrentBigType));
        // With both submenus folded, only the recommend submenu's height separates this position
        // from the first measurement.
        Assert.Equal(propsY + recommendHeight, c.Read(() => c.Driver.Find(Menu + "_Button_Props").LocalPosition.Y), 1);

        // The small tabs list their places; the VIP page shows the VIP label.
        await c.Press(Menu + "_Button_Cloth");
        await c.Press(Menu + "_Cloth_Submenu/_Button_Tops");
        await Built(c);
        // The place is the slot digit of the item id, 2 for tops, as in Goods.
        Assert.All(c.Read(() => Panel(c).Normal!.ShownCells.Select(x => Mall.FindFashionType(x.m_CurrentData!.itemId)).ToList()), pos => Assert.Equal(2, pos));
        await c.Press(Menu + "_Button_Recommend");
        c.Rt.Step(20);
        await c.Press(Menu + "_Recommend_Submenu/_Button_Exclusive");
        await Built(c);
        Assert.Equal((ShopBigType.eRecommend, (byte)ShopRecommendType.eVip), c.Read(() => (Panel(c).Normal!.m_CurrentBigType, Panel(c).Normal!.m_CurrentSmallType)));
        Assert.True(Cell(c, c.Read(() => Panel(c).Normal!.ShownCells.ToList()), Princess).Labels.Vip);
    }

    /// <summary>
    /// The cells are read from the hot page, which is shown when the shop opens, so no tab is
    /// pressed first.
    /// </summary>
    [Fact]
    public async Task GoodsCellsShowTheirPricesDiscountsLimitsAndLabelsAndFollowTheLimits()
    {
        using var c = await Shopper("看价格");
        await Built(c);
        var hot = c.Read(() => Panel(c).Hot!.ShownCells.ToList());
        var card = Cell(c, hot, StarCard);
        // 20 of 25 is 80 percent, which the Chinese label writes as 8折.
        Assert.Equal(("25", "20", "8折"), c.Read(() => (card.Money, card.MoneyDiscount, card.DiscountText)));
        // The card shows two prices and has its price at x 0 with the icon at -60; the twin tails
        // below have theirs at 26 and -30, on the same height.
        Assert.Equal((new Vector2(0, -104), new Vector2(-60, -104)), c.Read(() => (card.MoneyAt, card.MoneyIconAt)));
        Assert.Equal((true, false, false, false, true, true), c.Read(() => card.Labels));
        var tails = Cell(c, hot, TwinTails);
        Assert.Equal("18", c.Read(() => tails.Money));
        Assert.Equal((new Vector2(26, -104), new Vector2(-30, -104)), c.Read(() => (tails.MoneyAt, tails.MoneyIconAt)));
        Assert.Equal((true, false, false, false, false, false), c.Read(() => tails.Labels));
        var rose = Cell(c, hot, HotRose);
        // The text reads bought/limit, with the limit inside a colour tag; the later wait must
        // match the tag as well.
        Assert.Equal("每日限购:0/<color=#EC6941>10</color>", c.Read(() => rose.LimitText));
        Assert.Equal((false, true, false, true, false, false), c.Read(() => rose.Labels));

        // Four roses bought elsewhere: the shown cell's count follows the next limit message.
        var player = _server.World.AccountFor("看价格").Player!;
        // Buying on the server's world goes round the client, so its count stays at 0 until it
        // asks again.
        Assert.Equal(ERROR.Scuess, _server.World.Buy(player, [new GoodsInfo { GoodsId = HotRose, ExpireIndex = 1, Count = 4 }], out _));
        // Entering the mall again makes the server answer with the current limits, without closing
        // the screen.
        c.Do(() => protocol.ProtoclShop.ReceiveRequest.C2SEnterMall(MessageID.C2SEnterMall, new C2SEnterMall().ToByteArray()));
        // rose is the cell object found before the purchase, so this passes only if that cell is
        // updated in place.
        await c.StepUntil(() => c.Read(() => rose.LimitText) == "每日限购:4/<color=#EC6941>10</color>", "the count followed");
    }

    [Fact]
    public async Task TheDailyLimitFollowsEachPurchaseAndAPieceOwnedForGoodIsMarkedOnItsCell()
    {
        // An item id, unlike TwinTails, which is the id of the goods whose cell must show the
        // owned mark for it.
        const int PinkTails = 2020104;
        var c = await LogIn(_server, "限购跟随", shape: p =>
        {
            p.Currency = new PlayerCurrency { Coin = 20000, Diamond = 500, BindDiamond = 500 };
            // Granted while the account is shaped, so the player owns the piece before the shop is
            // first built. A duration of -1 means for good.
            _server.World.Grant(p, [new SimpleItem { ItemConfigId = PinkTails, ItemCount = 1, Duration = -1 }]);
        });
        using var _ = c;
        await Open(c);
        await Built(c);
        var hot = c.Read(() => Panel(c).Hot!.ShownCells.ToList());
        var rose = Cell(c, hot, HotRose);
        // Reads the text drawn on the node instead of the cell's LimitText, so a value that is
        // right in memory but not put on screen fails. Owned checks the drawn image for the same
        // reason.
        string Label() => c.Read(() => c.Driver.TextOf(rose.Node.Find("_LimitBuy/_Text_LimitBuy")!));
        bool Owned(ShopItem cell) => c.Read(() => c.Driver.IsVisible(cell.Node.Find("_Image_Owned")!));
        Assert.Equal("每日限购:0/<color=#EC6941>10</color>", Label());
        Assert.True(Owned(Cell(c, hot, TwinTails)), "the pink twin tails are the player's for good");
        Assert.False(Owned(rose));

        // Two rounds, because the second shows that the label follows a repeated purchase from 1
        // to 2 and not just the first change from 0. No mall request is sent in between.
        for (int bought = 1; bought <= 2; bought++)
        {
            await TapGoods(c, p => p.Hot!.ShownCells, HotRose);
            await c.Press(Screen + "_LeftMenu/_Button_Buy");
            await c.Press(Cart + "_Button_Buy");
            string expected = $"每日限购:{bought}/<color=#EC6941>10</color>";
            await c.StepUntil(() => Label() == expected, "the label after buy " + bought);
            // The use tips can open after a purchase; they are closed so that the next round's
            // presses are not made with them open.
            if (c.Read(() => Panel(c).Node.Find("_Shopping_UseTips")!.ActiveSelf)) await c.Press(Screen + "_Shopping_UseTips/MainUI/_Button_Close");
        }
    }

    /// <summary>
    /// Two dictionaries are followed here: SelectClothItemDic maps a place to the chosen goods id,
    /// and CurrentClothDic maps a place to the item id the doll wears.
    /// </summary>
    [Fact]
    public async Task TryOnKeepsOnePiecePerPlaceASuitTakesOffWhatItExcludesAndTheOtherSexHasItsOwnDoll()
    {
        using var c = await Shopper("试穿");
        await c.Press(Menu + "_Button_Cloth");
        await c.Press(Menu + "_Cloth_Submenu/_Button_Tops");
        await Built(c);
        int coatA = Goods(c, 2, 2, 2), coatB = Goods(c, 2, 2, 3), suit = Goods(c, 2, 5, 4);
        await TapGoods(c, p => p.Normal!.ShownCells, coatA);
        // The doll is dressed some steps after the tap, so this waits. Place 2 holds 2020202: sex
        // 2, slot 2, model 2.
        await c.StepUntil(() => c.Read(() => Cloth.CurrentClothDic.GetValueOrDefault(2)) == 2020202, "the coat on the doll");
        await TapGoods(c, p => p.Normal!.ShownCells, coatB);
        // The same coat is tapped a second time, and the checks below still expect it to be
        // selected.
        await TapGoods(c, p => p.Normal!.ShownCells, coatB);
        await Built(c);
        // The whole dictionary is compared, so coatA left behind under any key would fail, not
        // only a wrong value for place 2.
        Assert.Equal(new Dictionary<int, int> { [2] = coatB }, c.Read(() => new Dictionary<int, int>(Mall.SelectClothItemDic)));
        Assert.Equal((false, true), c.Read(() => (Cell(c, Panel(c).Normal!.ShownCells, coatA).Selected, Cell(c, Panel(c).Normal!.ShownCells, coatB).Selected)));
        Assert.Equal((true, "1"), c.Read(() => (Panel(c).BadgeShown, Panel(c).BadgeText)));

        await c.Press(Menu + "_Cloth_Submenu/_Button_Outfit");
        await Built(c);
        await TapGoods(c, p => p.Normal!.ShownCells, suit);
        await Built(c);
        // The suit sits in place 5, yet the coat's entry for place 2 must be gone as well, since a
        // suit excludes a separate top.
        Assert.Equal(new Dictionary<int, int> { [5] = suit }, c.Read(() => new Dictionary<int, int>(Mall.SelectClothItemDic)));
        // Both halves are needed: the suit could be on the doll while the coat has not yet been
        // taken off.
        await c.StepUntil(() => c.Read(() => Cloth.CurrentClothDic.GetValueOrDefault(5)) == 2020504 && !Cloth.CurrentClothDic.ContainsKey(2), "the suit on the doll");

        // Holding a goods shows its details.
        var held = c.Read(() => c.Driver.CenterOf(Cell(c, Panel(c).Normal!.ShownCells, suit).Node));
        // Start and end are the same point, which turns the drag into a long press.
        c.Do(() => c.Driver.DragAndHold(held, held, 80));
        await c.StepUntil(() => c.Read(() => ItemDetailPanel.Instance is { Shown: true } d && d.ConfigID == 2020504), "the details");
        c.Do(() => ItemDetailPanel.Instance!.Hide());

        // The boy's side: its own doll in its defaults, the boy's suits, no badge; back again, the player's doll as worn.
        await c.Press(Screen + "_LeftMenu/_Button_Gender");
        // Dressing may still read as completed from the suit put on before, so the existence of
        // the other doll is awaited too.
        await c.StepUntil(() => c.Read(() => Panel(c).Dressing.IsCompleted && Panel(c).OtherGenderDoll is not null), "the other-sex doll");
        await Built(c);
        Assert.Equal(PlayerSex.Boy, c.Read(() => Mall.ShopGender));
        Assert.Equal(UIShopPanel.OtherGenderName, c.Read(() => Panel(c).OtherGenderDoll!.CharacterObject!.Name));
        // The player's own doll is hidden, not discarded; it is expected back after the second
        // press of the gender button.
        Assert.False(c.Read(() => ((ArtistDoll)Player.Instance.MainDoll!).CharacterObject!.ActiveSelf));
        Assert.Empty(c.Read(() => Mall.SelectClothItemDic));
        Assert.All(c.Read(() => Panel(c).Normal!.ShownCells.Select(x => Mall.FindFashionGender(x.m_CurrentData!.itemId)).ToList()), sex => Assert.Equal(1, sex));
        int boySuit = Goods(c, 1, 5, 2);
        await TapGoods(c, p => p.Normal!.ShownCells, boySuit);
        // The boy's clothes are kept in the panel's own CurrentClothDic, while
        // Cloth.CurrentClothDic belongs to the player's doll. 2010502 is sex 1, slot 5, model 2.
        await c.StepUntil(() => c.Read(() => Panel(c).CurrentClothDic.GetValueOrDefault(5)) == 2010502 && !Panel(c).CurrentClothDic.ContainsKey(2), "the suit on the boy");
        // The badge stays hidden even though a suit is now tried on, because it belongs to the
        // other sex.
        Assert.False(c.Read(() => Panel(c).BadgeShown));

        await c.Press(Screen + "_LeftMenu/_Button_Gender");
        await c.StepUntil(() => c.Read(() => Panel(c).Dressing.IsCompleted), "back to the own sex");
        Assert.Equal(PlayerSex.Girl, c.Read(() => Mall.ShopGender));
        Assert.False(c.Read(() => Panel(c).OtherGenderDoll!.CharacterObject!.ActiveSelf));
        Assert.True(c.Read(() => ((ArtistDoll)Player.Instance.MainDoll!).CharacterObject!.ActiveSelf));
        // Coming back undoes the try-on: what the doll wears equals the last clothes worn, without
        // the girl's suit tried on earlier.
        Assert.Equal(c.Read(() => new Dictionary<int, int>(Cloth.LastClothClothDic)), c.Read(() => new Dictionary<int, int>(Cloth.CurrentClothDic)));
        Assert.Empty(c.Read(() => Mall.SelectClothItemDic));
    }

    /// <summary>
    /// The wallet is small on purpose for the numbers: 10000 gold is below the cart's first total
    /// and above its second.
    /// </summary>
    [Fact]
    public async Task TheClothesCartKeepsDurationsAndTicksMasksWhatItsModeCannotTakeAndPricesTheAskInDiamonds()
    {
        using var c = await Shopper("购物车", new PlayerCurrency { Coin = 10000, Diamond = 30, BindDiamond = 0 });
        await c.Press(Menu + "_Button_Cloth");
        await c.Press(Menu + "_Cloth_Submenu/_Button_Tops");
        await Built(c);
        int coat = Goods(c, 2, 2, 2);   // gold 1600 for 7 days or 6000 for ever; may be given and asked for
        await TapGoods(c, p => p.Normal!.ShownCells, coat);
        await c.Press(Menu + "_Cloth_Submenu/_Button_Shoes");
        await Built(c);
        int shoes = Goods(c, 2, 4, 3);  // gold 2400 or 9000; may be given only
        await TapGoods(c, p => p.Normal!.ShownCells, shoes);
        await c.Press(Screen + "_LeftMenu/_Button_Buy");
        await c.StepUntil(() => c.Read(() => Panel(c).Buying!.ShownRows.Count() == 2 && Panel(c).Buying!.ShownRows.All(r => r.Filling.IsCompleted)), "the cart");
        // Looks the row up again on each call, so it still finds the right one after the cart has
        // been closed and reopened.
        ShopClothCartItem Row(int id) => c.Read(() => Panel(c).Buying!.ShownRows.First(r => r.m_CurrentData!.id == id));
        // Each enters at its last duration.
        Assert.Equal((2, "7天|永久", 425f, "6000"), c.Read(() => (Row(coat).PriceType, string.Join("|", Row(coat).Durations), Row(coat).BackgroundWidth, Row(coat).Money)));
        // 6000 for the coat and 9000 for the shoes make 15000, more than the 10000 gold owned, so
        // the total is wrapped in a colour tag.
        Assert.Equal(("<color=#eb29a0>15000</color>", "0", "0"), c.Read(() => (Panel(c).Buying!.Totals.Gold, Panel(c).Buying!.Totals.Diamond, Panel(c).Buying!.Totals.Bind)));
        // The first duration button puts the coat at seven days for 1600, and the next press
        // unticks the shoes. The total then fits the wallet and loses its colour tag.
        await c.Press(ClothCart + "Scroll_View/Viewport/_Content/Cart_" + coat + "/_Button_1");
        await c.Press(ClothCart + "Scroll_View/Viewport/_Content/Cart_" + shoes + "/_Button_Select");
        Assert.Equal(("1600", false), c.Read(() => (Panel(c).Buying!.Totals.Gold, Row(shoes).TickValue)));
        Assert.Equal([coat], c.Read(Mall.GetCartSelectShopList));

        // Closed and opened again: the duration and the tick stay.
        await c.Press(ClothCart + "_Button_Close");
        await c.Press(Screen + "_LeftMenu/_Button_Buy");
        await c.StepUntil(() => c.Read(() => Panel(c).Buying!.ShownRows.Count() == 2 && Panel(c).Buying!.ShownRows.All(r => r.Filling.IsCompleted)), "the cart again");
        Assert.Equal((1, false, "1600"), c.Read(() => (Row(coat).PriceType, Row(shoes).TickValue, Panel(c).Buying!.Totals.Gold)));
        Assert.Equal((true, false, false, true, true), c.Read(() => Panel(c).Buying!.CartButtons));

        // The ask mode masks the shoes, which may not be asked for; the coat's 1600 gold are 16 diamonds.
        await c.Press(ClothCart + "_Button_AskForOpen");
        Assert.Equal(("向好友索要", true, false), c.Read(() => (Panel(c).Buying!.CartTitle, Row(shoes).Masked, Row(coat).Masked)));
        await c.Press(ClothCart + "_Button_AskFor");
        await c.StepUntil(() => c.Read(() => Panel(c).Buying!.Node.Find("_GivingAsk_SelectFriend")!.ActiveSelf), "the friend picker");
        var picker = c.Read(() => Panel(c).Node.Find("_GivingAsk_SelectFriend")!.GetComponent<ShopGivingAskPanel>()!);
        Assert.Equal(("16", "向好友索要", true), c.Read(() => (picker.Price, picker.Title, picker.NoFriendShown)));
        // The request carries the goods id, the first duration and a count of one. The shoes are
        // absent, being both unticked and masked.
        Assert.Equal([(coat, 1, 1)], c.Read(() => picker.m_SelectItems.Select(g => (g.GoodsId, g.ExpireIndex, g.Count)).ToList()));
        // The picker's items are filled after it opens, so their text is awaited instead of read
        // at once.
        await c.StepUntil(() => c.Read(() => picker.ShownItems.Any(i => i.Number == "7天")), "the coat's seven days");
    }

    [Fact]
    public async Task TheSingleViewCountsWithinTheLimitAndAGiftBoxBoughtCanBeOpenedAtOnce()
    {
        using var c = await Shopper("数量", new PlayerCurrency { Coin = 20000, Diamond = 500, BindDiamond = 0 });
        var player = _server.World.AccountFor("数量").Player!;
        // Seven roses already bought leave three, the cap the count is held to below.
        Assert.Equal(ERROR.Scuess, _server.World.Buy(player, [new GoodsInfo { GoodsId = Rose, ExpireIndex = 1, Count = 7 }], out _));
        c.Do(() => protocol.ProtoclShop.ReceiveRequest.C2SEnterMall(MessageID.C2SEnterMall, new C2SEnterMall().ToByteArray()));
        // The client must know the seven before the single view is opened, or the cap would be
        // worked out from an older count.
        await c.StepUntil(() => c.Read(() => Mall.BoughtCount(Rose)) == 7, "the limits");
        await c.Press(Menu + "_Button_Props");
        await Built(c);
        await TapGoods(c, p => p.Normal!.ShownCells, Rose);
        await c.Press(Screen + "_LeftMenu/_Button_Buy");
        // Five presses are more than the cap allows, so the count has to stop at 3.
        for (int i = 0; i < 5; i++) await c.Press(Cart + "_Button_Add");
        Assert.Equal("3", c.Read(() => Panel(c).Buying!.CountText));
        // The cases run in order on one view: 9 is lowered to 3, abc leaves the 3 standing, 2 is
        // taken as typed, and 0 is raised to 1.
        var cases = new (string Typed, string Count)[] { ("9", "3"), ("abc", "3"), ("2", "2"), ("0", "1") };
        foreach (var (typed, count) in cases)
        {
            c.Do(() => Panel(c).Buying!.TypeCount(typed));
            Assert.Equal(count, c.Read(() => Panel(c).Buying!.CountText));
        }
        // The count is already 1 after the last case, so these presses check the lower bound; the
        // total of 200 is then the price of a single one.
        for (int i = 0; i < 3; i++) await c.Press(Cart + "_Button_Del");
        Assert.Equal(("1", "200"), c.Read(() => (Panel(c).Buying!.CountText, Panel(c).Buying!.Total)));
        await c.Press(Cart + "_Button_Close");

        // A goods without a limit stops at 999.
        await c.Press(Menu + "_Props_Submenu/_Button_GiftPackage");
        await Built(c);
        await TapGoods(c, p => p.Normal!.ShownCells, 314);
        await c.Press(Screen + "_LeftMenu/_Button_Buy");
        c.Do(() => Panel(c).Buying!.TypeCount("5000"));
        Assert.Equal("999", c.Read(() => Panel(c).Buying!.CountText));
        await c.Press(Cart + "_Button_Close");

        // The sweetheart box from the gift-box page: bought, its use offered, opened.
        await c.Press(Menu + "_Button_Recommend");
        c.Rt.Step(20);
        await c.Press(Menu + "_Recommend_Submenu/_Button_GiftBox");
        await c.StepUntil(() => c.Read(() => Panel(c).GiftBox!.Contents.IsCompleted), "the first box's contents");
        await c.Press(Screen + "_GiftBox_Content/_ScrollView_Gift/_Content/Box_" + SweetBox);
        // Its doll is dressed behind the wait mask, which takes the presses until it stands.
        await c.StepUntil(() => c.Read(() => Panel(c).GiftBox!.Contents.IsCompleted), "the sweetheart box's contents and doll");
        await c.Press(Screen + "_LeftMenu/_Button_Buy");
        await c.Press(Cart + "_Button_Buy");
        await c.StepUntil(() => c.Read(() => Panel(c).Node.Find("_Shopping_UseTips")!.ActiveSelf), "the use tips");
        await c.Press(Screen + "_Shopping_UseTips/MainUI/_Button_Use");
        // First the request must reach the server; the wait after it checks that the answer has
        // also put the item into the client's bag.
        await c.StepUntil(() => _server.Received.Any(f => f.Id == MessageID.C2SUseItem), "the box opened");
        await c.StepUntil(() => c.Read(() => protocol.ProtoclBag.SendCallback.ReturnBagItemUUID(2020105).ItemCount) == 1, "the box's hair in the bag");
    }

    /// <summary>
    /// The recommend tab is already open on entry, so its gift-box button can be pressed without
    /// opening the submenu first.
    /// </summary>
    [Fact]
    public async Task TheGiftBoxPageShowsTheFirstBoxWithItsDollAndPreviewsAPieceAlone()
    {
        using var c = await Shopper("礼盒");
        await c.Press(Menu + "_Recommend_Submenu/_Button_GiftBox");
        await c.StepUntil(() => c.Read(() => Panel(c).GiftBox!.Contents.IsCompleted && Panel(c).GiftBox!.m_AllDoll is not null), "the first box's doll");
        var list = c.Read(() => Panel(c).GiftBox!);
        // The first box is the current one when the page opens, but its cell is not marked as
        // selected, since nobody has tapped it.
        Assert.Equal((NewPack, false), c.Read(() => (list.m_BoxItem!.m_CurrentData!.id, list.m_BoxItem.Selected)));
        Assert.Equal("打开可获得玫瑰、丝带和一件限时服装。", c.Read(() => list.Notice));
        // The girl's contents: a qipao (a whole outfit) with the default hair and shoes, no default top or bottom.
        Assert.Equal([1003001, 3001001, 2020506], c.Read(() => list.ShownContents.Select(x => x.CurrentConfigID).ToList()));
        // The order counts here: the outfit first, then the girl's defaults for places 1 and 4.
        Assert.Equal([2020506, c.Read(() => Cloth.GetDefultClothByGender(1, PlayerSex.Girl)), c.Read(() => Cloth.GetDefultClothByGender(4, PlayerSex.Girl))], c.Read(() => list.m_ClothList.ToList()));
        Assert.Equal(ShopGiftBoxList.AllModelName, c.Read(() => list.m_AllDoll!.CharacterObject!.Name));
        Assert.False(c.Read(() => ((ArtistDoll)Player.Instance.MainDoll!).CharacterObject!.ActiveSelf));

        // The description scrolls: a pass lasts its width over the speed, and a spent pass starts again from the strip's end.
        var notice = c.Read(() => c.Driver.Find(Screen + "_GiftBox_Content/_ScrollText_Image/_Text").GetComponent<PaomadengText>()!);
        Assert.True(c.Read(() => notice.txetWidth > 0 && Math.Abs(notice.duration - notice.txetWidth / notice.speed) < 0.001f));
        float start = c.Read(() => notice.MaskStartPos.X);
        c.Rt.Step(30);
        Assert.True(c.Read(() => notice.Node.LocalPosition.X) < start);
        // Puts the text just past its own width to the left, which ends the pass at once instead
        // of waiting for it to scroll through.
        c.Do(() => notice.Node.LocalPosition = notice.Node.LocalPosition with { X = -notice.txetWidth - 1 });
        c.Rt.Step(1);
        // The text may already move within the step that resets it, so up to 20 units left of the
        // restart point are accepted.
        Assert.InRange(c.Read(() => notice.Node.LocalPosition.X), c.Read(() => notice.MaskEndPos.X) - 20, c.Read(() => notice.MaskEndPos.X));

        await c.Press(Screen + "_GiftBox_Content/_ScrollView_GiftContent/_Content/Content_2020506");
        await c.StepUntil(() => c.Read(() => list.Previewing.IsCompleted && list.m_SingleDoll is not null), "the single piece");
        Assert.True(c.Read(() => c.Driver.Find(Screen + "_PreView").ActiveSelf && !c.Driver.Find(Screen + "_RightMenu").ActiveSelf));
        await c.Press(Screen + "_PreView/_Button_ALL");
        // Showing the whole set again only switches which doll is active; the single piece's doll
        // is kept.
        Assert.Equal((false, true), c.Read(() => (list.m_SingleDoll!.CharacterObject!.ActiveSelf, list.m_AllDoll!.CharacterObject!.ActiveSelf)));
        await c.Press(Screen + "_PreView/_Button_Close");
        Assert.True(c.Read(() => !c.Driver.Find(Screen + "_PreView").ActiveSelf && c.Driver.Find(Screen + "_RightMenu").ActiveSelf));

        // Leaving the page gives the screen back to the player's doll.
        await c.Press(Menu + "_Recommend_Submenu/_Button_Hot");
        Assert.Equal((false, true), c.Read(() => (list.m_AllDoll!.CharacterObject!.ActiveSelf, ((ArtistDoll)Player.Instance.MainDoll!).CharacterObject!.ActiveSelf)));
    }
    /// <summary>The shop's pictures drawn as plain white squares: shown images without a sprite of their own.</summary>
    private static List<string> BlankPictures(HeadlessClient c) => c.Read(() =>
        Panel(c).Node.GetComponentsInChildren<Engine.Ui.Image>(includeInactive: false)
            .Where(i => i.IsActiveAndEnabled && i.Sprite is null && i.Color is { R: >= 0.99f, G: >= 0.99f, B: >= 0.99f, A: >= 0.99f } && c.Driver.IsVisible(i.Node))
            .Select(i => i.Node.Path).ToList());

    /// <summary>
    /// A picture counts as blank only if it is visible, has no sprite and is nearly pure opaque
    /// white, so tinted or see-through images without a sprite are not reported.
    /// </summary>
    [Fact]
    public async Task NoPictureOfTheShopShowsBlankWhileItLoadsNewCellsARowTheSingleViewOrABoxsContents()
    {
        using var c = await Shopper("空白格");
        await Built(c);
        var blank = new SortedSet<string>();
        // Looks for blanks each time the wait tests its condition, before asking whether it is
        // done, so a picture that is blank only for a moment is still recorded. The set keeps a
        // path once however often it is seen.
        async Task Watch(Func<bool> done, string what) =>
            await c.StepUntil(() => { blank.UnionWith(BlankPictures(c)); return done(); }, what);

        // The clothes tab makes cells the hot page did not need; then a clothing cart row, a prop's single view and the
        // gift boxes with the first one's contents.
        await c.Press(Menu + "_Button_Cloth");
        // Building may read as completed before the new list starts, so more cells than the hot
        // page has are required as well.
        await Watch(() => c.Read(() => Panel(c).Normal!.Building.IsCompleted && Panel(c).Normal!.ShownCells.Count() > Panel(c).Hot!.m_HotItemList.Count), "the clothes' cells");
        await TapGoods(c, p => p.Normal!.ShownCells, c.Read(() => Panel(c).Normal!.ShownCells.First().m_CurrentData!.id));
        await c.Press(Screen + "_LeftMenu/_Button_Buy");
        await Watch(() => c.Read(() => Panel(c).Buying!.ShownRows.Count() == 1 && Panel(c).Buying!.ShownRows.All(r => r.Filling.IsCompleted)), "the cart's row");
        await c.Press(ClothCart + "_Button_Close");
        await c.Press(Menu + "_Button_Props");
        await TapGoods(c, p => p.Normal!.ShownCells, Rose);
        await c.Press(Screen + "_LeftMenu/_Button_Buy");
        await Watch(() => c.Read(() => Panel(c).Buying!.Opening.IsCompleted), "the single view");
        await c.Press(Cart + "_Button_Close");
        await c.Press(Menu + "_Button_Recommend");
        await c.Press(Menu + "_Recommend_Submenu/_Button_GiftBox");
        await Watch(() => c.Read(() => Panel(c).GiftBox!.Contents.IsCompleted && Panel(c).GiftBox!.ShownContents.Any()), "the gift boxes and the first one's contents");
        Assert.True(blank.Count == 0, "drawn blank: " + string.Join(", ", blank));
    }

    [Fact]
    public async Task APurchaseFromTheCartKeepsTheGridShownOnItsPageAndMarksThePieceOwned()
    {
        const int PuffySkirt = 2020308;   // 140 diamonds, for good only
        using var c = await Shopper("买后网格");
        await c.Press(Menu + "_Button_Cloth");
        await Built(c);
        int skirt = c.Read(() => Mall.FashionList.First(g => g.itemId == PuffySkirt && g.shopType == 4).id);
        await PageTo(c, skirt);
        await TapGoods(c, p => p.Normal!.ShownCells, skirt);
        // The ids are kept in their order, so the comparison after the purchase also catches a
        // grid that was re-sorted.
        var shown = c.Read(() => Panel(c).Normal!.ShownCells.Select(x => x.m_CurrentData!.id).ToList());
        int page = c.Read(() => Panel(c).Normal!.Pages!.CurrentPage);
        // On the first page, a grid that jumped back to its start would go unnoticed, so the skirt
        // has to be on a later one.
        Assert.True(page > 0, "the skirt is past the first page");
        await c.Press(Screen + "_LeftMenu/_Button_Buy");
        await c.StepUntil(() => c.Read(() => Panel(c).Buying!.ShownRows.Count() == 1 && Panel(c).Buying!.ShownRows.All(r => r.Filling.IsCompleted)), "the cart");
        await c.Press(ClothCart + "_Button_Buy");

        // From the press until the skirt's cell says it is owned, the grid never stands emptier than it was.
        int fewest = shown.Count;
        var cell = Cell(c, c.Read(() => Panel(c).Normal!.ShownCells.ToList()), skirt);
        await c.StepUntil(() =>
        {
            // Sampled on each test of the condition; starting from the full count, it can only
            // fall, so equality at the end means no sample found fewer cells.
            fewest = Math.Min(fewest, c.Read(() => Panel(c).Normal!.ShownCells.Count()));
            // The 500 diamonds of the default wallet less the price of 140 leave 360. Both the
            // mark and the new balance must have arrived.
            return c.Read(() => cell.OwnedShown && Player.Instance.PlayerInfo.Currency?.Diamond == 360);
        }, "the skirt owned");
        Assert.Equal(shown.Count, fewest);
        Assert.Equal(shown, c.Read(() => Panel(c).Normal!.ShownCells.Select(x => x.m_CurrentData!.id).ToList()));
        Assert.Equal(page, c.Read(() => Panel(c).Normal!.Pages!.CurrentPage));
        Assert.True(c.Read(() => c.Driver.IsReachable(cell.Node.Path)), "the skirt's cell is still on the page shown");
    }
    /// <summary>
    /// Logs in and presses the mall button directly instead of using Shopper, so the first moment
    /// the panel is shown can be caught.
    /// </summary>
    [Fact]
    public async Task TheCurrencyBarShowsTheWalletInTheFrameTheShopShows()
    {
        // Three different amounts, so a number drawn in the wrong field cannot pass.
        using var c = await LogIn(_server, "钱包栏", shape: p => p.Currency = new PlayerCurrency { Coin = 4321, Diamond = 87, BindDiamond = 65 });
        await c.Press(HomeRoot + "MainMenu/_Button_Mall");
        await c.StepUntil(() => c.Read(() => UIManager.Instance!.PanelDic.TryGetValue(E_UItype.Shop, out var p) && p.IsShow), "the shop shown");
        const string Bar = Screen + "_TopMenu/Currency/UITopRecharge/";
        // Read straight after the wait with no further step, so a bar that is filled only a frame
        // later fails.
        Assert.Equal(("4321", "87", "65"), c.Read(() =>
            (c.Driver.TextOf(Bar + "Gold/_Text_GlodNumber"), c.Driver.TextOf(Bar + "Diamond/_Text_DiamondNumber"), c.Driver.TextOf(Bar + "BangZuan/_Text_BangZuanNumber"))));
    }
}
