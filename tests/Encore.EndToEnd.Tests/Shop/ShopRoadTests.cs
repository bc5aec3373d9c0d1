/*
 * Exercises the shop from the home button to the server's books: buying a prop and a cart of
 * clothes, being refused for lack of money, giving and asking a friend, and opening the shop at
 * start. Each test has its own server, seeds players and money on it, acts through presses, and
 * then compares the client's view with the server's world. Open must run before Panel, and
 * TapGoods before any buy button, since the buttons act on the chosen goods. Several helpers and
 * paths are shared with ShopPiecesRoadTests.
 */
using Encore.EndToEnd.Tests.Home;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Google.Protobuf;
using Message;
using static Encore.EndToEnd.Tests.Home.HomeLogin;
using Bag = protocol.ProtoclBag.SendCallback;
using Mall = protocol.ProtoclShop.SendCallback;

namespace Encore.EndToEnd.Tests.Shop;

/// <summary>The shop in a logged-in client against the local server, by presses as a player makes them.</summary>
public sealed class ShopRoadTests : IDisposable
{
    public const string Screen = HeadlessClient.PanelRoot + "ShopPanel(Clone)/";
    public const string Menu = Screen + "_RightMenu/ExpandMenu/";
    public const string Cart = Screen + "_Shopping_Cart/MainUI/";
    public const string ClothCart = Screen + "_Shopping_ClothCart/MainUI/";
    /// <summary>
    /// Each article has two ids: the item id is what the bag counts, the goods id is what the
    /// shop's cells and purchases use.
    /// </summary>
    private const int Lily = 1003002, LilyGoods = 302, StarCard = 1001004, StarCardGoods = 1;

    private readonly LocalGameServer _server = new(recordFrames: true);

    public ShopRoadTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Throws when the shop has not been opened in this client yet, since the panel only enters
    /// PanelDic then.
    /// </summary>
    internal static UIShopPanel Panel(HeadlessClient c) => c.Read(() => (UIShopPanel)UIManager.Instance!.PanelDic[E_UItype.Shop]);

    /// <summary>Opens the shop from the home's button: 77 goes out and the screen opens on 78.</summary>
    internal static async Task Open(HeadlessClient c)
    {
        await c.Press(HomeRoot + "MainMenu/_Button_Mall");
        // TryGetValue lets the wait start before the panel exists.
        await c.StepUntil(() => c.Read(() => UIManager.Instance!.PanelDic.TryGetValue(E_UItype.Shop, out var p) && p.IsShow && ((UIShopPanel)p).Showing.IsCompleted), "the shop");
        // IsCompleted is also true for a task that failed, so the result is fetched to bring out
        // an exception from the opening here and not in a later step.
        c.Do(() => Panel(c).Showing.GetAwaiter().GetResult());
        c.Rt.Step(20);   // the tabs slide into place
    }

    /// <summary>
    /// The caller chooses the list, such as Normal or Hot, through cells, because the shop keeps
    /// them apart; shopId is a goods id, not an item id.
    /// </summary>
    internal static async Task TapGoods(HeadlessClient c, Func<UIShopPanel, IEnumerable<ShopItem>> cells, int shopId)
    {
        // Both lists must have finished building before a cell's path is read, so that the press
        // does not go to a cell that is about to be refilled. Cells without data are passed over
        // by the null check.
        await c.StepUntil(() => c.Read(() => Panel(c).Normal!.Building.IsCompleted && Panel(c).Hot!.Building.IsCompleted && cells(Panel(c)).Any(cell => cell.m_CurrentData?.id == shopId)), "goods " + shopId);
        await c.Press(c.Read(() => cells(Panel(c)).First(cell => cell.m_CurrentData?.id == shopId).Node.Path));
    }

    private static Task Tab(HeadlessClient c, string path) => c.Press(Menu + path);

    [Fact]
    public async Task APlayerBuysAPropAndACartOfClothesWithDurationsAndFindsThemAgainAfterLoggingIn()
    {
        // Not a using declaration, because this client is disposed halfway, before the same
        // account logs in again.
        var c = await LogIn(_server, "购物", shape: p => p.Currency = new PlayerCurrency { Coin = 5000, Diamond = 300, BindDiamond = 300 });
        var player = _server.World.AccountFor("购物").Player!;
        await Open(c);
        Assert.Contains(_server.Received, f => f.Id == MessageID.C2SEnterMall);
        Assert.Equal((ShopStruct.ShopBigType.eRecommend, ShopStruct.ShopRecommendType.eHot), c.Read(() => (Panel(c).BigCurrentType, Panel(c).SmallCurrentType)));
        Assert.True(c.Read(() => Player.Instance.MainDoll is ArtistDoll { CharacterObject.ActiveInHierarchy: true }), "the player's doll stands in the shop");

        // A prop from the props tab: three lilies at 500 gold, in the single view.
        await Tab(c, "_Button_Props");
        await TapGoods(c, p => p.Normal!.ShownCells, LilyGoods);
        await c.Press(Screen + "_LeftMenu/_Button_Buy");
        await c.StepUntil(() => c.Read(() => Panel(c).Buying!.Opening.IsCompleted), "the purchase view");
        await c.Press(Cart + "_Button_Add");
        await c.Press(Cart + "_Button_Add");
        // The view starts with one lily and Add was pressed twice: 3 * 500 = 1500.
        Assert.Equal("1500", c.Read(() => Panel(c).Buying!.Total));
        // Read before buying, so the check afterwards holds whatever number of lilies a new player
        // starts with.
        int lilies = c.Read(() => Bag.ReturnBagItemUUID(Lily).ItemCount);
        await c.Press(Cart + "_Button_Buy");
        await c.StepUntil(() => c.LastTip == "购买成功!", "the purchase confirmed");
        await c.StepUntil(() => c.Read(() => Bag.ReturnBagItemUUID(Lily).ItemCount) == lilies + 3, "the lilies in the bag");
        // 5000 - 1500 = 3500, which is also the starting sum for the clothes below.
        await c.StepUntil(() => c.Read(() => Player.Instance.PlayerInfo.Currency?.Coin) == 3500, "the gold the server took");

        // Two clothes tried on, given durations in the cart, bought together.
        await Tab(c, "_Button_Cloth");
        // These are goods ids found from slot and model: slot 2 model 2 is item 2020202, slot 4
        // model 5 is item 2020405.
        int coat = GirlGoods(c, 2, 2), shoes = GirlGoods(c, 4, 5);
        await TapGoods(c, p => p.Normal!.ShownCells, coat);
        // The shoes lie further down the list than the first page may show, and a press needs a
        // cell that can be reached.
        await PageTo(c, shoes);
        await TapGoods(c, p => p.Normal!.ShownCells, shoes);
        Assert.Equal("2", c.Read(() => Panel(c).BadgeText));
        await c.Press(Screen + "_LeftMenu/_Button_Buy");
        // Rows fill on their own tasks, so the duration buttons are pressed only when both rows
        // are complete.
        await c.StepUntil(() => c.Read(() => Panel(c).Buying!.ShownRows.Count() == 2 && Panel(c).Buying!.ShownRows.All(r => r.Filling.IsCompleted)), "the cart's rows");
        // The coat for seven days (its first duration), the shoes for thirty (the second).
        await c.Press(ClothCart + "Scroll_View/Viewport/_Content/Cart_" + coat + "/_Button_1");
        await c.Press(ClothCart + "Scroll_View/Viewport/_Content/Cart_" + shoes + "/_Button_2");
        // Expected prices and hours are taken from the server's own goods table, so the test
        // follows the data if it changes.
        var (coatRow, shoesRow) = (_server.World.Shop.Goods(coat)!, _server.World.Shop.Goods(shoes)!);
        // The two totals stay separate: the coat's first price counts as gold and the shoes'
        // second price as bound diamonds.
        Assert.Equal((coatRow.Prices[0].ToString(System.Globalization.CultureInfo.InvariantCulture), shoesRow.Prices[1].ToString(System.Globalization.CultureInfo.InvariantCulture)),
            c.Read(() => (Panel(c).Buying!.Totals.Gold, Panel(c).Buying!.Totals.Bind)));
        await c.Press(ClothCart + "_Button_Buy");
        await c.StepUntil(() => c.Read(() => Bag.FashionList.Count(i => i.ItemConfigId == coatRow.ItemId || i.ItemConfigId == shoesRow.ItemId)) == 2, "the clothes in the bag");
        var bought = c.Read(() => Bag.FashionList.Where(i => i.ItemConfigId == coatRow.ItemId || i.ItemConfigId == shoesRow.ItemId).ToDictionary(i => i.ItemConfigId, i => i.Duration));
        // The table counts in hours and the bag in seconds, so seven days are 168 * 3600 = 604800.
        Assert.Equal((coatRow.Hours[0] * 3600, shoesRow.Hours[1] * 3600), (bought[coatRow.ItemId], bought[shoesRow.ItemId]));
        var wallet = _server.World.WalletOf(player);
        // Gold goes on from the 3500 left by the lilies, while bound diamonds are still at their
        // first 300, so each price must have been taken from its own currency.
        Assert.Equal((3500 - coatRow.Prices[0], 300 - shoesRow.Prices[1]), (wallet.Coin, wallet.BindDiamond));
        await c.StepUntil(() => c.Read(() => Player.Instance.PlayerInfo.Currency?.Coin) == wallet.Coin, "the wallet");
        // A finished purchase has to empty the cart, or the same clothes would be offered for
        // buying again.
        Assert.Empty(c.Read(() => Mall.SelectClothItemDic));
        c.Dispose();

        // Logged in again: the bag, the money and the day's count of lilies are as they were left.
        using var again = new HeadlessClient(server: _server);
        await again.LoginUntil("购物", E_UItype.Home);
        await again.StepUntil(() => again.Read(() => UIHomePanel.Instance?.Showing is { IsCompleted: true } && Player.Instance.MainDoll is not null), "home");
        // The new client has no memory of the purchase, so these numbers can only come from the
        // server at login.
        Assert.Equal(lilies + 3, again.Read(() => Bag.ReturnBagItemUUID(Lily).ItemCount));
        Assert.Equal(wallet.Coin, again.Read(() => Player.Instance.PlayerInfo.Currency!.Coin));
        Assert.Equal(2, again.Read(() => Bag.FashionList.Count(i => i.ItemConfigId == coatRow.ItemId || i.ItemConfigId == shoesRow.ItemId)));
        await Open(again);
        // Asked for only after Open, since the day's count belongs to the shop's data; it counts
        // the three lilies as pieces, not as one purchase.
        Assert.Equal(3, again.Read(() => Mall.BoughtCount(LilyGoods)));
    }

    /// <summary>The normal goods of a girl's piece: slot and model.</summary>
    private static int GirlGoods(HeadlessClient c, int slot, int model)
    {
        // The first model of slots 1 to 4 has a short id without the slot's hundreds: slot 2 model
        // 1 is 2020002, while slot 2 model 2 is 2020202.
        int fashion = model == 1 && slot <= 4 ? 2020000 + slot : 2020000 + slot * 100 + model;
        return c.Read(() => Mall.FashionList.First(g => g.itemId == fashion && g.shopType == 4).id);
    }

    internal static async Task PageTo(HeadlessClient c, int shopId)
    {
        // Pages on until the cell can be pressed, at most ten times so that the loop ends. First
        // throws if no shown cell carries the id, so the tab must be built before the call, as it
        // is after a TapGoods on the same tab.
        for (int i = 0; i < 10 && !c.Read(() => c.Driver.IsReachable(Panel(c).Normal!.ShownCells.First(cell => cell.m_CurrentData?.id == shopId).Node.Path)); i++)
        {
            await c.Press(Screen + "_Normal_Content/_ScrollView_Shop_Next");
            // Lets the list scroll on before the cell's place is tested again.
            c.Rt.Step(30);
        }
    }

    [Fact]
    public async Task APurchaseThePlayerCannotPayPromptsAndSendsNothingAndAForgedOneIsRefused()
    {
        // The player has 5 diamonds and one star card costs 20, so the purchase must fail on the
        // price alone.
        using var c = await LogIn(_server, "穷购物", shape: p => p.Currency = new PlayerCurrency { Coin = 100, Diamond = 5, BindDiamond = 0 });
        var player = _server.World.AccountFor("穷购物").Player!;
        await Open(c);
        await TapGoods(c, p => p.Hot!.ShownCells, StarCardGoods);
        await c.Press(Screen + "_LeftMenu/_Button_Buy");
        await c.Press(Cart + "_Button_Buy");
        await c.StepUntil(() => c.BoxText is not null, "the recharge question");
        Assert.Equal("钻石不足,是否前往充值?", c.BoxText);
        // The client has to stop by itself: asking about a recharge while also sending the
        // purchase would fail here.
        Assert.DoesNotContain(c.SentSoFar(), f => f.Id == MessageID.C2SBuyGoods);
        // Closes the question, so that the next wait for a box can only be met by the server's
        // refusal.
        await c.Press(HeadlessClient.BoxPath + "/Button_Cancel");

        // Sent by hand past the screen's checks: the server prices it itself and refuses it whole.
        var before = (_server.World.WalletOf(player), _server.World.BagOf(player).Items.Count);
        int cards = c.Read(() => Bag.ReturnBagItemUUID(StarCard).ItemCount);
        // Calls the request function directly, which skips the price check of the purchase view.
        // The order holds two goods, and neither 5 diamonds nor 100 gold covers its share.
        c.Do(() => protocol.ProtoclShop.ReceiveRequest.C2SBuyGoods(MessageID.C2SBuyGoods, new C2SBuyGoods
        {
            Goods = { new GoodsInfo { GoodsId = StarCardGoods, ExpireIndex = 1, Count = 1 }, new GoodsInfo { GoodsId = LilyGoods, ExpireIndex = 1, Count = 1 } },
        }.ToByteArray()));
        await c.StepUntil(() => c.BoxText is not null, "the server's refusal");
        // Wallet and number of bag items are compared together, so a half-done order, with goods
        // but no charge or the other way round, would show.
        Assert.Equal(before, (_server.World.WalletOf(player), _server.World.BagOf(player).Items.Count));
        Assert.Equal(cards, c.Read(() => Bag.ReturnBagItemUUID(StarCard).ItemCount));
    }

    private const string Picker = Screen + "_GivingAsk_SelectFriend/";

    [Fact]
    public async Task GoodsGivenToAFriendCostDiamondsAndArriveAsAGiftMailAndAnAskReachesTheFriendsMailbox()
    {
        // Keeps the ids by name, because the friend picker names its rows after the player's id
        // and the server's mail is looked up by it.
        var ids = new Dictionary<string, long>();
        foreach (var (name, sex) in new[] { ("赠礼甲", PlayerSex.Girl), ("收礼乙", PlayerSex.Girl), ("男友丙", PlayerSex.Boy) })
        {
            Assert.Equal(ERROR.Scuess, _server.World.TryCreatePlayer(_server.World.AccountFor(name), name, sex, sex == PlayerSex.Boy ? 101 : 201, out var p));
            p!.Attr = new PlayerAttr { Level = 10, Exp = 10 };
            p.Currency = new PlayerCurrency { Coin = 1000, Diamond = 100 };
            ids[name] = p.PlayerId;
        }
        // The friendships are made before anyone logs in, so A's friend list arrives with two
        // entries, which is what the wait below counts.
        _server.World.Friends.MakeFriends(ids["赠礼甲"], ids["收礼乙"]);
        _server.World.Friends.MakeFriends(ids["赠礼甲"], ids["男友丙"]);
        using var a = new HeadlessClient(server: _server);
        await a.LoginUntil("赠礼甲", E_UItype.Home);
        using var b = new HeadlessClient(server: _server);
        await b.LoginUntil("收礼乙", E_UItype.Home);
        await a.StepUntil(() => a.Read(() => UIHomePanel.Instance?.Showing is { IsCompleted: true } && protocol.ProtoclFriend.SendCallback.m_FriendListDic?.Count == 2), "A's home and friends");
        // Clears any mail dot left from the login, so the dot awaited later must have been lit by
        // the gift.
        b.Do(static () => protocol.ProtoclLogin.ClientCallBack.SendCallback.CloseRedNotice(protocol.ProtocolMail.RedNoticeKind));
        await Open(a);
        var giver = _server.World.PlayerOf(ids["赠礼甲"])!;

        // Two star cards from the single view, given: only the friends of the sex shopped for are offered.
        await TapGoods(a, p => p.Hot!.ShownCells, StarCardGoods);
        await a.Press(Screen + "_LeftMenu/_Button_Buy");
        await a.Press(Cart + "_Button_Add");
        Assert.Equal((true, true), a.Read(() => Panel(a).Buying!.SingleButtons));
        await a.Press(Cart + "_Button_Giving");
        // The component is fetched once and used again for the asking further down, where its
        // contents have changed.
        var picker = a.Read(() => Panel(a).Node.Find("_GivingAsk_SelectFriend")!.GetComponent<ShopGivingAskPanel>()!);
        Assert.Equal(["收礼乙"], a.Read(() => picker.ShownFriends.Select(f => f.FriendName).ToList()));
        // Two cards at 20 diamonds each give 40.
        Assert.Equal(("40", "赠送好友"), a.Read(() => (picker.Price, picker.Title)));
        a.Do(() => picker.TypeSearch("乙"));
        await a.Press(Picker + "_RightFriend/SearchFriend/_Button_Search");
        await a.Press(Picker + "_RightFriend/_ScrollView_Friends/Viewport/_Content/" + ids["收礼乙"] + "/_Button_Giving");
        Assert.True(a.Read(() => picker.WordsShown));
        // Once a friend is chosen, the row's own giving and asking buttons are gone; the choice is
        // confirmed on the words page instead.
        Assert.Equal(("收礼乙", false, false), a.Read(() => (picker.ChosenFriend!.FriendName, picker.ChosenFriend.GivingShown, picker.ChosenFriend.AskShown)));
        await a.Press(Picker + "_RightWords/Toggle_Select/_Toggle_Birthday");
        Assert.Equal("生日快乐!这是送给你的生日礼物。", a.Read(() => picker.MessageText));
        a.Do(() => picker.TypeMessage(new string('好', 26)));
        // 26 characters are typed and 25 stay: the text is cut at the limit and the tip tells the
        // player so.
        Assert.Equal((new string('好', 25), "输入字数超过上限"), a.Read(() => (picker.MessageText, a.LastTip)));
        await a.Press(Picker + "_RightWords/_Button_Giving");
        await a.StepUntil(() => a.BoxText is not null, "the confirmation");
        Assert.Equal("确定花费40钻石赠送给好友收礼乙吗?", a.BoxText);
        a.PressOk();
        await a.StepUntil(() => a.LastTip == "发送成功", "the gift sent");
        // 100 - 40 = 60, read on the server because it decides the charge.
        Assert.Equal(60, _server.World.WalletOf(giver).Diamond);
        // Single also fails if the gift had been mailed twice.
        var gift = _server.World.Mail.MailsOf(ids["收礼乙"]).Single(m => m.MailTitle == ServerMail.GiftTitle);
        // The mail must carry the shortened words, the price paid and both cards as one item with
        // count 2.
        Assert.Equal((new string('好', 25), 40, 1001004, 2), (gift.MailContent, gift.MallMailInfo.Price, gift.Items[0].ItemConfigId, gift.Items[0].ItemCount));
        await b.StepUntil(() => b.Read(static () => protocol.ProtoclLogin.ClientCallBack.SendCallback.RedNotice.Contains(protocol.ProtocolMail.RedNoticeKind)), "B's mail dot");

        // Asked for: every friend is offered, and the request lands in the friend's mailbox.
        await a.Press(Cart + "_Button_Close");
        await a.Press(Screen + "_LeftMenu/_Button_Buy");
        await a.Press(Cart + "_Button_AskFor");
        // The boy appears now as well: the filter by sex applies to giving only. Sorting makes the
        // check independent of the order of the rows.
        Assert.Equal(["收礼乙", "男友丙"], a.Read(() => picker.ShownFriends.Select(f => f.FriendName).Order().ToList()));
        await a.Press(Picker + "_RightFriend/_ScrollView_Friends/Viewport/_Content/" + ids["收礼乙"] + "/_Button_AskFor");
        await a.Press(Picker + "_RightWords/_Button_AskFor");
        await a.StepUntil(() => _server.World.Mail.MailsOf(ids["收礼乙"]).Any(m => m.MailTitle == ServerMail.AskTitle), "the request in B's mailbox");
        // Still the 60 left after the gift, so asking costs the asker nothing.
        Assert.Equal(60, _server.World.WalletOf(giver).Diamond);
    }

    [Fact]
    public async Task AShopAskedForAtStartOpensThroughItsFetchOnTheServersAnswer()
    {
        // The options make the client log in and open the shop by itself, so there is no press in
        // this test.
        using var c = new HeadlessClient(server: _server, options: o => o with { DevelopmentAccount = "开店", OpenScreen = E_UItype.Shop });
        await c.StepUntil(() => c.Opened.Contains(E_UItype.Shop), "the shop", 30);
        var sent = c.SentSoFar().Select(f => f.Id).ToList();
        // Exactly one entry request may go out, even though no button was pressed to cause it.
        Assert.Single(sent, MessageID.C2SEnterMall);
        // Opened is in order of opening, so Home must be present and stand before the shop.
        Assert.True(c.Opened.IndexOf(E_UItype.Home) is >= 0 and var home && home < c.Opened.IndexOf(E_UItype.Shop));
        // With nothing chosen yet, the shop has to start on the player's own sex.
        Assert.Equal(c.Read(() => Mall.OwnSex), c.Read(() => Mall.ShopGender));
    }
}
