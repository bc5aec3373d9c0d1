/*
 * Drives the coffee shop's panel by hand: server answers go straight into the Bag and Coffee
 * handlers, the panel's click methods are called directly, and the outcome is read from nodes,
 * properties and recorded tips. The constructor builds a world, the tables and an open panel for
 * each test case, and Dispose takes down what is global. Cards held and draw counters have to be
 * set before a click, since the click decides on them. Much of the state is static (player,
 * purchase window, waiting draw), so a test sets the parts it relies on. Lists and windows load
 * asynchronously, so tests start them inside Main and step the game until their task completes.
 */
using Encore.Testing;
using Encore.Client.Tests.assets;
using Encore.Client.Tests.Ui;
using Encore.Config;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Content.Tables;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Google.Protobuf;
using Message;
using protocol;
using Bag = protocol.ProtoclBag.SendCallback;
using Coffee = protocol.ProtocolCoffee.SendCallback;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore.Client.Tests.Draws;

/// <summary>
/// The coffee shop's screen from its template over the game's tables, without a server: the counts it writes, what
/// each draw button does with the cards held, the effect's gate, the draw that starts after a purchase, the purchase
/// window, the exchange shop, the prize details and the advance-draw result list.
/// </summary>
public sealed class CoffeeShopScreenTests : IDisposable
{
    /// <summary>
    /// These ids must have rows in the game's tables, and their rarities matter: the rare-prize
    /// cases below rely on StarCard being a prop of rarity 4, QipaoGirl clothes of rarity 4 and
    /// PolkaGirl clothes of rarity 3.
    /// </summary>
    private const int StarCard = 1001004, QipaoGirl = 2020506, PolkaGirl = 2020208, JerseyBoy = 2010506;

    /// <summary>
    /// The assets are added for the same theme that the constructor later passes to the panel's
    /// template; change both together.
    /// </summary>
    private readonly ClientFixture _f = new(p => CoffeeSet.Add(p, Theme.Default));
    private readonly RecordingNetUi _ui = new();
    private readonly ItemDataManager _tables;
    private readonly Node _root;
    private readonly UICoffeeShopPanel _panel;

    public CoffeeShopScreenTests()
    {
        _f.T.Runtime.MakeCurrent();
        Client.assets.ClientComponentKinds.RegisterAll();
        NetServices.Ui = _ui;
        // The 150 diamonds are a tested limit as well as a shown number: at 20 a card, seven cards
        // (140) can be paid for and eight (160) cannot.
        Login.PlayerInfo = new PlayerData { Currency = new PlayerCurrency { Diamond = 150 }, Arrt = new PlayerAttr { Level = 5 } };
        Player.Instance.Gender = PlayerSex.Girl;
        _tables = new ItemDataManager(new MemoryConfigBundle(GameTables.Assets()), ConfigWiring.ToJsonTable);
        // Init is started on the main thread and then driven by stepping; blocking on the task
        // instead would stop the steps it may need to finish.
        var init = _f.T.OnMain(_tables.Init);
        _f.T.StepUntil(() => init.IsCompleted, 10, "the tables");
        // Screens reach the tables through this global instance, so it is set before the panel is
        // built and shown.
        ItemDataManager.UseInstance(_tables);
        var canvas = Node.Create("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        _root = CoffeeShopPanelTemplate.Build(Theme.Default);
        _panel = _root.GetComponent<UICoffeeShopPanel>()!;
        // The panel's activation starts the cup's load: on the main thread, as in the game, so it resumes there.
        Main(() =>
        {
            _root.SetParent(canvas, false);
            _f.T.Step(2);
            _panel.Show();
            _f.T.Step();
        });
    }

    /// <summary>Runs on the game's main thread, so the screens' awaited loads resume there.</summary>
    private void Main(Action act) => _f.T.OnMain(act);

    /// <summary>
    /// Statics outlive the test object, so the tables' instance is cleared and a fresh recorder
    /// replaces this test's one. Player data and gender are written anew by the constructor for
    /// each case.
    /// </summary>
    public void Dispose()
    {
        ItemDataManager.UseInstance(null);
        NetServices.Ui = new RecordingNetUi();
        _f.Dispose();
    }

    /// <summary>
    /// Takes the path of a server's bag refresh. Each call uses the same ItemId, 77, and sends an
    /// explicit entry even for a count of 0; the exchange test uses 78 so that its clothes are a
    /// separate item.
    /// </summary>
    private static void Cards(int count) =>
        Bag.Refresh(new S2CRefreshItem { Items = { new Item { ItemId = 77, ItemConfigId = StarCard, ItemCount = count, Duration = -1 } } });

    /// <summary>
    /// Sends both records in one answer: 101 carries the day's draws and the free draw, 103 the
    /// advance draws used and the pending prizes. Arguments left out are sent as 0 or empty text,
    /// so each call replaces all four values; Counters(advance: 2), for example, also removes the
    /// pending set.
    /// </summary>
    private void Counters(int drawCnt = 0, int free = 0, int advance = 0, string json = "")
    {
        Coffee.S2C_GetDrawPirzeInfos(new S2CGetDrawPirzeInfos
        {
            DrawPrizeInfos =
            {
                new DrawPrizeInfo { DrawPrizeId = 101, DrawCnt = drawCnt, FreeCnt = free },
                new DrawPrizeInfo { DrawPrizeId = 103, DrawCnt = advance, JsonItems = ByteString.CopyFromUtf8(json) },
            },
        });
        _f.T.Step();
    }

    /// <summary>
    /// Looks at the node's own flag and not at its parents', so a window inside a closed one can
    /// still count as shown. A wrong path fails here with a null reference.
    /// </summary>
    private bool Shown(string path) => _root.Find(path)!.ActiveSelf;

    private string Text(string path) => _root.Find(path)!.GetComponent<Text>()!.Content;

    private bool PurchaseShown => Shown("_UI_Buy_StarCard");

    // ---- counts ----

    [Theory]
    [InlineData(1, 3, 0, 9, true, "免费次数:1/1", "今日剩余次数:20", "9/9", "剩余次数:5/5")]
    [InlineData(0, 3, 2, 0, false, "每天0点免费1次", "今日剩余次数:17", "0/9", "剩余次数:3/5")]
    [InlineData(0, 20, 5, 4, false, "每天0点免费1次", "今日剩余次数:0", "4/9", "剩余次数:0/5")]
    public void TheCountsFollowTheFreeDrawTheDaysDrawsAndTheCardsHeld(int free, int drawn, int advance, int cards, bool mark, string freeText,
        string drawText, string tenText, string advanceText)
    {
        // With no free draw the day's text is 20 less the draws made: 3 drawn leaves 17, and 20
        // leaves 0. While the free draw is waiting it reads 20, even with 3 drawn. The ten-draw
        // text sets the cards held against its cost of 9, and the advance text is 5 less the draws
        // used.
        Cards(cards);
        Counters(drawn, free, advance);
        Assert.Equal((mark, freeText, drawText, tenText, advanceText), (_panel.FreeMarkShown, _panel.FreeText, _panel.DrawCntText, _panel.TenDrawText, _panel.AdvanceText));
        // The red notice is global and must agree with the panel's own free mark: set while a free
        // draw waits, gone when it is used.
        Assert.Equal(mark, Login.RedNotice.Contains(UICoffeeShopPanel.CoffeeShopFunction));
        Assert.Equal(cards.ToString(), Text("BG/TopConter/StarCard/_Text_StarCardNumber"));
        Assert.Equal("150", Text("BG/TopConter/Diamond/_Text_DiamondNumber"));
    }

    // ---- draw buttons ----

    public static TheoryData<string, int, int, bool, CoffeeStruct.DrawType, int, CoffeeStruct.DrawType> Buttons => new()
    {
        // button, cards, free, moves in, draw kind, cards offered (0: no window), draw after a purchase
        { "one", 0, 1, true, CoffeeStruct.DrawType.eOneDraw, 0, CoffeeStruct.DrawType.enullDraw },
        { "one", 1, 0, true, CoffeeStruct.DrawType.eOneDraw, 0, CoffeeStruct.DrawType.enullDraw },
        { "one", 0, 0, false, CoffeeStruct.DrawType.enullDraw, 1, CoffeeStruct.DrawType.eOneDraw },
        { "ten", 8, 1, false, CoffeeStruct.DrawType.enullDraw, 1, CoffeeStruct.DrawType.eTenDraw },
        { "ten", 0, 0, false, CoffeeStruct.DrawType.enullDraw, 9, CoffeeStruct.DrawType.eTenDraw },
        { "ten", 9, 0, true, CoffeeStruct.DrawType.eTenDraw, 0, CoffeeStruct.DrawType.enullDraw },
        { "top", 30, 1, false, CoffeeStruct.DrawType.enullDraw, 1, CoffeeStruct.DrawType.enullDraw },
    };

    /// <summary>
    /// A ten draw costs 9 cards, so holding 8 offers 1 and holding none offers 9. The free draw
    /// pays for a single draw only, which is why 8 cards and a free draw still open the purchase.
    /// The top button offers 1 card whatever is held and leaves no draw waiting, so buying there
    /// starts nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buttons))]
    public void ADrawButtonMovesInWithEnoughCardsOrOpensThePurchaseForTheMissingOnes(string button, int cards, int free, bool movesIn,
        CoffeeStruct.DrawType kind, int offered, CoffeeStruct.DrawType after)
    {
        Cards(cards);
        Counters(free: free);
        // This field is static, so a kind left waiting by another case would otherwise reach the
        // assertion.
        UICoffeeShopPanel.m_AutoDrawType = CoffeeStruct.DrawType.enullDraw;
        Action press = button switch
        {
            "one" => () => _panel.OnClick_StarCard_OneDraw(null),
            "ten" => () => _panel.OnClick_StarCard_TenDraw(null),
            _ => () => _panel.OnClick_AddStarCard(null),
        };
        Main(press);
        _f.T.Step();
        // A false isButton_Return is how the tests recognise that the panel has moved in for a
        // draw.
        Assert.Equal((movesIn, kind, offered > 0, after), (!_panel.isButton_Return, _panel.m_CurrentType, PurchaseShown, UICoffeeShopPanel.m_AutoDrawType));
        // Number is static and may hold a former window's count, so it is only compared when this
        // press opened the window.
        if (offered > 0) Assert.Equal(offered, Buy_StarCard_UI.Number);
    }

    /// <summary>
    /// The purchase answer starts the remembered draw only if the cards now cover it: 9 start a ten
    /// draw, 8 do not. With no draw remembered, even 30 cards leave the panel where it is.
    /// </summary>
    [Theory]
    [InlineData(CoffeeStruct.DrawType.eTenDraw, 9, true)]
    [InlineData(CoffeeStruct.DrawType.eTenDraw, 8, false)]
    [InlineData(CoffeeStruct.DrawType.eOneDraw, 1, true)]
    [InlineData(CoffeeStruct.DrawType.enullDraw, 30, false)]
    public void APurchaseStartsTheDrawThatLackedCards(CoffeeStruct.DrawType waiting, int cardsAfter, bool movesIn)
    {
        Main(() =>
        {
            // The waiting kind and the cards are both in place before the purchase answer is
            // handled, because that call decides at once from the two of them.
            UICoffeeShopPanel.m_AutoDrawType = waiting;
            Cards(cardsAfter);
            _panel.RefreshFreeDraw(MessageID.S2CBuyStarStone, new S2CBuyStarStone());
            Assert.Equal(movesIn, !_panel.isButton_Return);
            if (movesIn) Assert.Equal(waiting, _panel.m_CurrentType);
        });
    }

    [Fact]
    public void TheAdvanceDrawWarnsOfARarePendingPrizeAndStopsWithNoDrawsLeft()
    {
        Main(() =>
        {
            // Five used draws exhaust the advance limit of 5, so the press gives only a tip and
            // the panel does not move in.
            Counters(advance: 5);
            _panel.OnClick_StarCard_AdvanceDraw(null);
            Assert.Equal("今天已经没有预抽次数了", _ui.Tips[^1]);
            Assert.True(_panel.isButton_Return);

            // One draw used keeps the limit out of the way. QipaoGirl, clothes of rarity 4, is
            // what makes this set rare; PolkaGirl alone at rarity 3 would bring no warning.
            Counters(advance: 1, json: $"[[{PolkaGirl},1,72],[{QipaoGirl},1,168]]");
            _panel.OnClick_StarCard_AdvanceDraw(null);
            Assert.True(Shown("_UI_SearchResult_Hint"));
            Assert.Equal("当前预抽奖励中有稀有道具，是否继续抽奖?\n(继续抽奖将覆盖之前的预抽奖励)", Text("_UI_SearchResult_Hint/_UI_Draw_Select/_Text_Describe"));
            // The warning holds the draw back, so going on has to do both things: close the hint
            // and move in with the advance kind.
            _panel.OnClick_GoOn(null);
            Assert.Equal((false, false, CoffeeStruct.DrawType.eAdvanceDraw), (Shown("_UI_SearchResult_Hint"), _panel.isButton_Return, _panel.m_CurrentType));
        });
    }

    /// <summary>
    /// One rare item is enough for the whole list, wherever it stands: in the last case the common
    /// PolkaGirl comes first and JerseyBoy still makes the result true.
    /// </summary>
    [Theory]
    [InlineData(new[] { QipaoGirl }, true)]          // clothes of rarity 4
    [InlineData(new[] { PolkaGirl }, false)]         // clothes of rarity 3
    [InlineData(new[] { StarCard }, false)]          // a prop of rarity 4
    [InlineData(new[] { 1000103 }, true)]            // a prop of rarity 5
    [InlineData(new[] { 9999999, PolkaGirl }, false)] // an item without a row is skipped
    [InlineData(new[] { PolkaGirl, JerseyBoy }, true)]
    public void ARarePrizeIsClothesAboveRarityThreeOrAnythingElseAboveFour(int[] ids, bool rare) =>
        Assert.Equal(rare, UICoffeeShopPanel.HasRarePrize(ids));

    // ---- the effect ----

    [Theory]
    [InlineData(CoffeeStruct.DrawType.eOneDraw, 1, 0, 0, true)]
    [InlineData(CoffeeStruct.DrawType.eOneDraw, 0, 1, 0, true)]
    [InlineData(CoffeeStruct.DrawType.eOneDraw, 0, 0, 0, false)]
    [InlineData(CoffeeStruct.DrawType.eTenDraw, 8, 1, 0, false)]
    [InlineData(CoffeeStruct.DrawType.eTenDraw, 9, 0, 0, true)]
    [InlineData(CoffeeStruct.DrawType.eAdvanceDraw, 0, 0, 4, true)]
    [InlineData(CoffeeStruct.DrawType.eAdvanceDraw, 0, 0, 5, false)]
    [InlineData(CoffeeStruct.DrawType.enullDraw, 30, 1, 0, false)]
    public void TheEffectPlaysOnlyWhileTheDrawIsStillPossibleElseTheCameraComesBackAndThePurchaseOpens(CoffeeStruct.DrawType kind, int cards, int free,
        int advance, bool plays)
    {
        Cards(cards);
        Counters(free: free, advance: advance);
        // The kind is written directly, past the buttons' own checks, so that PlayTX itself meets
        // draws that can't be paid for, such as a ten draw with 8 cards and a free draw.
        _panel.m_CurrentType = kind;
        Main(() =>
        {
            // Moving in first makes isButton_Return false. Without it, the later check that a
            // refused effect brings the camera back would prove nothing.
            _panel.Move();
            _panel.PlayTX();
        });
        // A played effect schedules CloseTX to end it. A refused one opens the purchase window for
        // each refused kind here, including a spent advance draw and no draw at all.
        Assert.Equal((plays, plays, !plays, !plays), (Shown("BG/ef_coff"), _panel.IsInvoking(nameof(UICoffeeShopPanel.CloseTX)), PurchaseShown, _panel.isButton_Return));
        if (!plays) return;
        // Going back must cancel the scheduled CloseTX, or it would still fire on a panel that has
        // already returned.
        Main(_panel.Back);
        Assert.False(_panel.IsInvoking(nameof(UICoffeeShopPanel.CloseTX)));
    }

    // ---- the purchase window ----

    [Theory]
    [InlineData("5000", 999)]
    [InlineData("abc", 3)]
    [InlineData("0", 1)]
    [InlineData("-4", 1)]
    [InlineData("12", 12)]
    public void TheTypedCountIsKeptBetweenOneAnd999AndTextThatIsNoNumberKeepsTheCount(string typed, int number)
    {
        Main(() =>
        {
            _panel.OnClick_AddStarCard(null);
            _f.T.Step();
            var window = _root.Find("_UI_Buy_StarCard/UI_BuyStarCard")!.GetComponent<Buy_StarCard_UI>()!;
            // Two additions raise the count from 1 to 3, so the "abc" case can tell a kept count
            // from one reset to 1. The other inputs are brought into range: 5000 becomes 999, and
            // 0 and -4 become 1.
            window.OnClickNormalAdd(null);
            window.OnClickNormalAdd(null);
            _root.Find("_UI_Buy_StarCard/UI_BuyStarCard/_InputField")!.GetComponent<InputField>()!.Content = typed;
            window.InputCallBack();
            Assert.Equal((number, number * 20), (Buy_StarCard_UI.Number, Buy_StarCard_UI.MoneyCount));
        });
    }

    [Fact]
    public void ThePriceIsTheGlobalRowsWholeNumberTheTotalTurnsPinkAndTooFewDiamondsOpenTheDiamondWindow()
    {
        Main(() =>
        {
            _panel.OnClick_AddStarCard(null);
            // Starts the window at 7 cards: 7 times 20 is 140, within the 150 diamonds, so the
            // total is written without colour.
            var task = Buy_StarCard_UI.InitItem(_panel.Data1!, 7);
            _f.T.StepUntil(() => task.IsCompleted, 120, "the window");
            var window = _root.Find("_UI_Buy_StarCard/UI_BuyStarCard")!.GetComponent<Buy_StarCard_UI>()!;
            Assert.Equal((20, 140, "140"), (Buy_StarCard_UI.Price, Buy_StarCard_UI.MoneyCount, window.TotalText));
            // The count goes 7, 6, 7, 8. Eight cards cost 160, more than the 150 held, which turns
            // the total pink and makes the buy button open the diamond window instead.
            window.OnClickNormalDel(null);
            window.OnClickNormalAdd(null);
            window.OnClickNormalAdd(null);
            Assert.Equal("<color=#eb29a0>160</color>", window.TotalText);
            window.OnClick_Btn_ToBuy(null);
            Assert.Equal((false, true), (PurchaseShown, Shown("_UI_Buy_Diamond")));

            var global = _tables.ItemglobalVariableData.DataList;
            // Row 308 supplies the price. With "twenty" in it there is no whole number to use, and
            // the price comes from the panel's own goods data. The change stays within this test,
            // as the tables are loaded for each case.
            global[global.FindIndex(r => r.id == 308)] = new ItemglobalVariable.Data { id = 308, value = ["0", "twenty"] };
            // The task is not awaited, so this also requires the price to be set before InitItem
            // first yields: the next line reads it at once.
            _ = Buy_StarCard_UI.InitItem(_panel.Data1!, 1);
            Assert.Equal(_panel.Data1!.price, Buy_StarCard_UI.Price);
            // From a count of 1, three removals must leave 1, the lowest amount that can be
            // bought.
            for (int i = 0; i < 3; i++) window.OnClickNormalDel(null);
            Assert.Equal(1, Buy_StarCard_UI.Number);
        });
    }

    // ---- the exchange shop ----

    [Theory]
    [InlineData(PlayerSex.Girl, 2)]
    [InlineData(PlayerSex.Boy, 1)]
    [InlineData(PlayerSex.None, 2)]
    public void TheExchangeShopListsTheGoodsOfThePlayersSexOnTheirPagesOnce(PlayerSex sex, int rowsSex)
    {
        Main(() =>
        {
            // The sex is set before the shop opens, because the goods are picked when the pages
            // are built. Boys get the rows of sex 1; girls and players with no sex set get those
            // of sex 2.
            Player.Instance.Gender = sex;
            var list = _root.GetComponent<CoffeePropExchangeList>()!;
            // Two rounds are needed to catch a second opening that adds the goods again: the lists
            // compared below would then be twice as long.
            for (int open = 0; open < 2; open++)
            {
                _panel.On_ExchangeShop_UI(null);
                _f.T.StepUntil(() => list.Building.IsCompleted, 3000, "the pages");
                list.On_ExchangeShop_UI(null);
            }
            var rows = _tables.ItemdrawShopData.DataList.Where(r => r.sex == rowsSex).ToList();
            // Type 1 belongs to the coffee page and every other type to the second page. The
            // comparison includes order, so the pages must keep the table's order.
            Assert.Equal(rows.Where(r => r.type == 1).Select(r => r.id), list.Goods(coffee: true));
            Assert.Equal(rows.Where(r => r.type != 1).Select(r => r.id), list.Goods(coffee: false));
        });
    }

    [Fact]
    public void AnExchangeNeedsTheWholeTotalInStarSparAndClothesHeldShowTheOwnedMark()
    {
        Main(() =>
        {
            // The clothes are put in the bag before the shop opens, so that the cells find them
            // held when they are built. Just the one cell for that id may show the mark.
            Bag.Refresh(new S2CRefreshItem { Items = { new Item { ItemId = 78, ItemConfigId = QipaoGirl, ItemCount = 1, Duration = -1 } } });
            var list = _root.GetComponent<CoffeePropExchangeList>()!;
            _panel.On_ExchangeShop_UI(null);
            _f.T.StepUntil(() => list.Building.IsCompleted, 3000, "the pages");
            var cells = _root.Find("_UI_ExchangeShop/Image_BG_Exchange_Shop/UI_Coffee_Exchange/Viewport/Content")!.Children
                .Select(c => c.GetComponent<CoffeePropExchangeItem>()!).ToList();
            Assert.Equal([QipaoGirl], cells.Where(c => c.OwnedMarkShown).Select(c => c.CurrentConfigID));

            // Any good of type 2 for girls will do, matching the gender set in the constructor.
            // The second number of its cost is the price of one piece.
            var good = _tables.ItemdrawShopData.DataList.First(r => r.sex == 2 && r.type == 2);
            int price = good.cost![1];
            // The first cell's click opens the window, and InitItem then fills it with the chosen
            // good, so the cell's own good has no bearing on the totals below.
            cells[0].Exchange_Prop(null);
            var task = Coffee_Exchange_UI.InitItem(good);
            _f.T.StepUntil(() => task.IsCompleted, 120, "the window");
            var window = _root.Find("_UI_ExchangeShop/MainUI_bg/UI_Exchange")!.GetComponent<Coffee_Exchange_UI>()!;
            // The count goes 1, 2, 3, 2, so the total must be twice the price.
            window.OnClickNormalAdd(null);
            window.OnClickNormalAdd(null);
            window.OnClickNormalDel(null);
            Assert.Equal((2, 2 * price, (2 * price).ToString()), (Coffee_Exchange_UI.Number, Coffee_Exchange_UI.MoneyCount, window.TotalText));

            // One short of the total is refused with a tip and the window stays open; the exact
            // total is accepted and closes it. This pins the check to the whole total, not the
            // price of one piece.
            Login.PlayerInfo.Arrt!.Spar = 2 * price - 1;
            window.SendExchaneMessage();
            Assert.Equal("星辉晶 数量不足", _ui.Tips[^1]);
            Assert.True(Shown("_UI_ExchangeShop/MainUI_bg"));
            Login.PlayerInfo.Arrt.Spar = 2 * price;
            window.SendExchaneMessage();
            Assert.False(Shown("_UI_ExchangeShop/MainUI_bg"));
        });
    }

    // ---- prize details ----

    [Theory]
    [InlineData(PlayerSex.Boy)]
    [InlineData(PlayerSex.Girl)]
    public void ThePrizeDetailsShowTheSexsPrizesOnceAndWriteTheOddsOnEachSwitchToTheirPage(PlayerSex sex)
    {
        Main(() =>
        {
            Player.Instance.Gender = sex;
            var details = _root.GetComponent<CoffeePropViewDetailsList>()!;
            var row = _tables.ItemdrawPrizeData.DataList.Single(r => r.id == 101);
            // The second opening would show the prizes twice if the preview were built again. Both
            // openings must also start with "..." because the odds are written only on the switch
            // to their page.
            for (int open = 0; open < 2; open++)
            {
                _panel.On_ViewDetails_UI(null);
                _f.T.StepUntil(() => details.Building.IsCompleted, 300, "the preview");
                Assert.Equal("...", details.OddsText);
                details.On_ViewDetails_UI(null);
            }
            // The row keeps two prize lists, itemShow1 for boys and itemShow2 for girls, whose
            // entries are texts that begin with the item's id.
            var prizes = sex == PlayerSex.Boy ? row.itemShow1! : row.itemShow2!;
            Assert.Equal(prizes.Select(CoffeeCells.EntryId), details.Shown);
            string odds = _tables.ItemlanguageData.DataList.Single(l => l.id == row.descriptionId).text!;
            details.OnClick_ProbabilityThat(null);
            Assert.Equal(odds, details.OddsText);
            // The marker text reveals rewriting. Pressing the odds tab while already on it leaves
            // "changed" in place; going to the preview and back writes the odds again.
            _root.Find("_UI_ViewDetails/Image_BG_ViewDetails/UI_ProbabilityThat/_Text")!.GetComponent<Text>()!.Content = "changed";
            details.OnClick_ProbabilityThat(null);
            Assert.Equal("changed", details.OddsText);
            details.OnClick_RewardPreview(null);
            details.OnClick_ProbabilityThat(null);
            Assert.Equal(odds, details.OddsText);
        });
    }

    /// <summary>
    /// An entry may have no hyphen, one or two. The cut is at the first: "2020208-1-72" gives
    /// 2020208, where a cut at the last would leave "2020208-1", which is no number.
    /// </summary>
    [Theory]
    [InlineData("1001004-10", 1001004)]
    [InlineData("2020506", 2020506)]
    [InlineData("2020208-1-72", 2020208)]
    public void APrizeEntryNamesItsItemBeforeTheFirstHyphen(string entry, int id) => Assert.Equal(id, CoffeeCells.EntryId(entry));

    // ---- the advance-draw result list ----

    [Fact]
    public void TheResultListShowsEachEntryInItsOwnCellLeavesGapsAndGrowsPastTen()
    {
        Main(() =>
        {
            var list = _root.GetComponent<CoffeePropSearchResultList>()!;
            // The pending set must arrive before the press, which reads it. Building is looked up
            // on each step, so the wait follows the build that this press started.
            void Open(string json)
            {
                Counters(advance: 2, json: json);
                _panel.OnClick_StarCard_SearchResult(null);
                _f.T.StepUntil(() => list.Building.IsCompleted, 300, "the cells");
            }
            // The entry with count 0 leaves its cell hidden, and the third entry stays in the
            // third cell rather than moving up. Ids and counts written as strings are read like
            // numbers.
            Open($"[[{PolkaGirl},1],[{StarCard},0],[\"{QipaoGirl}\",\"2\"]]");
            Assert.Equal([(true, PolkaGirl), (false, 0), (true, QipaoGirl)], list.Cells.Take(3));
            // Three entries still give ten cells, the least the list holds; the unused ones are
            // hidden.
            Assert.Equal(10, list.Cells.Count);
            Assert.Equal("剩余次数:3/5", list.LeftText);

            // A shorter set after a longer one must hide the cells filled before, so exactly one
            // remains.
            Open($"[[{StarCard},3]]");
            Assert.Equal([(true, StarCard)], list.Cells.Where(c => c.Shown));

            Open("[" + string.Join(",", Enumerable.Range(0, 12).Select(_ => $"[{StarCard},1]")) + "]");
            Assert.Equal(12, list.Cells.Count(c => c.Shown));

            // Without a json argument the pending set is emptied, and the button answers with a
            // tip.
            Counters(advance: 2);
            _panel.OnClick_StarCard_SearchResult(null);
            Assert.Equal("当前没有预抽奖励", _ui.Tips[^1]);
        });
    }

    [Fact]
    public void BothRowsOfTheFirstTenResultsShowTheirNamesInsideTheList()
    {
        Main(() =>
        {
            var list = _root.GetComponent<CoffeePropSearchResultList>()!;
            Counters(advance: 2, json: "[" + string.Join(",", Enumerable.Range(0, 10).Select(_ => $"[{StarCard},1]")) + "]");
            _panel.OnClick_StarCard_SearchResult(null);
            _f.T.StepUntil(() => list.Building.IsCompleted, 300, "the cells");
            // The further steps give the layout time to place the new cells before their
            // rectangles are measured.
            _f.T.Step(2);
            const string preview = "_UI_SearchResult/Image_BG/UI_RewardPreview/Viewport";
            var viewport = UiRects.Of(_root, preview);
            // Only active cells are measured, since hidden ones take no part in what the player
            // sees.
            var names = _root.Find(preview + "/Content")!.Children.Where(c => c.ActiveSelf).Select(c => UiRects.Of(c, "Image_NameBG")).ToList();
            Assert.Equal(10, names.Count);
            Assert.All(names, name => Assert.True(UiRects.Inside(name, viewport), $"a name {UiRects.Show(name)} lies in the list {UiRects.Show(viewport)}"));
        });
    }

    /// <summary>
    /// A claim costs 10 cards. Holding 9 offers 1 and holding none offers 10, with the held count
    /// in pink; with exactly 10 the count is white and no purchase opens.
    /// </summary>
    [Theory]
    [InlineData(9, "<color=#eb29a0>9</color>/10", 1)]
    [InlineData(0, "<color=#eb29a0>0</color>/10", 10)]
    [InlineData(10, "<color=#FFFFFF>10</color>/10", 0)]
    public void AClaimNeedsTenCardsElseThePurchaseOffersTheMissingOnes(int cards, string text, int offered)
    {
        Main(() =>
        {
            var list = _root.GetComponent<CoffeePropSearchResultList>()!;
            Counters(advance: 1, json: $"[[{StarCard},1]]");
            _panel.OnClick_StarCard_SearchResult(null);
            _f.T.Step(2);
            Cards(cards);
            // The list's handler is called directly with the bag message, because the card text is
            // rewritten there from the cards now held.
            list.Refresh(MessageID.S2CRefreshItem, new S2CRefreshItem());
            Assert.Equal(text, list.CardsText);
            var claim = list.OnClick_Get(null);
            _f.T.StepUntil(() => claim.IsCompleted, 120, "the claim");
            // A paid claim closes the result list, while one that lacks cards leaves it open
            // behind the purchase window.
            Assert.Equal((offered > 0, offered == 0 ? false : true), (PurchaseShown, Shown("_UI_SearchResult")));
            if (offered > 0) Assert.Equal(offered, Buy_StarCard_UI.Number);
            else Assert.DoesNotContain("抽奖物品材料不足", _ui.Tips);
        });
    }
}
