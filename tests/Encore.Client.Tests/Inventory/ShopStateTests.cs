/*
 * Builds a catalogue of fourteen goods, lets InitShopBaseData sort it into pages and tabs, and
 * checks the shop's static state from there. Limits arrive as serialised network frames, while
 * carts are set up by InitClothCartSelect followed by InitClothCartItems. Because the state is
 * static, the constructor runs InitShopBaseData for each test, and one test runs it again to see
 * what a new login clears. The last tests need none of that state: they check discounts, diamond
 * equivalents and duration texts.
 */
using Encore.Config;
using Encore.Testing;
using Google.Protobuf;
using Message;
using static Encore.ShopStruct;
using Shop = protocol.ProtoclShop.SendCallback;

namespace Encore.Client.Tests.Inventory;

/// <summary>The shop's state over a small catalogue: pages and tabs, limits, carts by give and ask flags and sex, and a login starting afresh.</summary>
public sealed class ShopStateTests : IDisposable
{
    private readonly TestRuntime T = new();
    private readonly ItemDataManager Tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);

    // Items: fashion pieces by position (girl unless said), and props of each kind.
    private const int Hair = 201, Coat = 202, Suit = 205, Glove = 206, Special8 = 208, Sock = 209, Unlisted20 = 220, BoyCoat = 102;
    private const int Material = 3001, Lamp = 10001, Shard = 4001, Box = 5001;

    /// <summary>
    /// InitShopBaseData comes last because it works on the installed tables. Each offered duration
    /// gets a price of 10, and goods without durations get a single price.
    /// </summary>
    public ShopStateTests()
    {
        T.Runtime.MakeCurrent();
        // Sex 2 is a girl's piece and 1 a boy's. Only the suit, position 5, excludes other
        // positions, namely 2 and 3.
        foreach (var (id, pos, sex) in new[] { (Hair, 1, 2), (Coat, 2, 2), (Suit, 5, 2), (Glove, 6, 2), (Special8, 8, 2), (Sock, 9, 2), (Unlisted20, 20, 2), (BoyCoat, 2, 1) })
        {
            Tables.ItemData.DataList.Add(new Itemitem.Data { id = id, type = 6 });
            Tables.FashionData.DataList.Add(new Itemfashion.Data { id = id, pos = pos, sex = sex, model = $"part_{pos:00}_{sex}_0001", mutex = pos == 5 ? ["2", "3"] : [] });
        }
        foreach (var (id, type) in new[] { (Material, 3), (Lamp, 10), (Shard, 4), (Box, 5) }) Tables.ItemData.DataList.Add(new Itemitem.Data { id = id, type = type });
        // Goods: id, page (1 hot, 2 gift box, 3 VIP, 4 normal), item, durations, give and ask flags.
        foreach (var (id, page, item, hours, pay) in new (int, int, int, string[], string[])[]
        {
            (1, 4, Sock, ["168", "-1"], ["1", "0"]), (2, 1, Coat, ["168", "720", "-1"], ["0", "1"]), (3, 4, Hair, ["-1"], ["1", "1"]),
            (4, 4, Material, [], ["0", "0"]), (5, 2, Box, [], ["1", "1"]), (6, 3, Suit, ["-1"], ["1", "1"]), (7, 4, Special8, ["-1"], ["1", "1"]),
            (8, 4, Unlisted20, ["-1"], ["1", "1"]), (9, 1, Shard, [], ["1"]), (10, 4, Lamp, [], ["1", "1"]), (11, 4, Box, [], ["1", "1"]),
            (12, 4, Glove, ["-1"], ["1", "1"]), (13, 4, BoyCoat, ["168", "-1"], ["1", "1"]), (14, 4, Suit, ["168", "-1"], ["1", "1"]),
        })
            Tables.ItemShopData.DataList.Add(new Itemshop.Data { id = id, shopType = page, itemId = item, effectiveTime = hours, payType = pay, realPrice = hours.Length == 0 ? ["10"] : hours.Select(_ => "10").ToArray() });
        ItemDataManager.UseInstance(Tables);
        // The player's sex is what a limit message puts back into ShopGender, and the carts
        // compare against it, so it is fixed here.
        Player.Instance.Gender = PlayerSex.Girl;
        Shop.InitShopBaseData();
    }

    /// <summary>
    /// Takes the static tables out so that they do not outlive the test.
    /// </summary>
    public void Dispose()
    {
        ItemDataManager.UseInstance(null);
        T.Dispose();
    }

    /// <summary>
    /// A missing list counts as empty, so both compare equal to [].
    /// </summary>
    private static int[] Ids(IEnumerable<Itemshop.Data>? goods) => goods?.Select(g => g.id).ToArray() ?? [];

    [Fact]
    public void GoodsGoToTheirPagesAndTabsByPageItemKindAndPosition()
    {
        Assert.Equal([2, 9], Ids(Shop.ShopRecommendDic[ShopRecommendType.eHot]));
        Assert.Equal([5], Ids(Shop.ShopRecommendDic[ShopRecommendType.eGiftBox]));
        Assert.Equal([6], Ids(Shop.ShopRecommendDic[ShopRecommendType.eVip]));
        // Hot goods are normal goods too; gift-box and VIP goods are not.
        Assert.Equal([4, 9, 10, 11], Ids(Shop.ShopPropsDic[ShopPropsType.eAll]));
        // The material tab takes two item types: goods 4 is type 3 and goods 10, the lamp, is type
        // 10.
        Assert.Equal([4, 10], Ids(Shop.ShopPropsDic[ShopPropsType.eMaterial]));
        Assert.Equal([9], Ids(Shop.ShopPropsDic[ShopPropsType.eShard]));
        Assert.Equal([11], Ids(Shop.ShopPropsDic[ShopPropsType.eGift]));
        // The clothes' whole list is grouped by tab; position 8 is a special accessory, position 20 is listed nowhere.
        Assert.Equal([3, 2, 13, 14, 12, 1], Ids(Shop.ShopClothDic[ShopClothType.eAll]));
        Assert.Equal([12], Ids(Shop.ShopClothDic[ShopClothType.eHand]));
        Assert.Equal([1], Ids(Shop.ShopClothDic[ShopClothType.eSock]));
        Assert.Equal([7], Ids(Shop.ShopAccessoriesDic[ShopAccessoriesType.eSpecial]));
        Assert.Equal([7], Ids(Shop.ShopAccessoriesDic[ShopAccessoriesType.eAll]));
        // Gathers the goods found in any clothes or accessories tab and checks that goods 8, at
        // position 20, is not among them.
        Assert.DoesNotContain(8, Shop.FashionList.Where(g => Shop.ShopClothDic.Values.Concat(Shop.ShopAccessoriesDic.Values).Any(l => l.Contains(g))).Select(g => g.id));
        // Bookmarks are tab numbers, and 0 stands for a piece that has no tab.
        Assert.Equal([2, 2, 0], new[] { Shop.GetClothBookmarkType(Coat), Shop.GetPropBookmarkType(Shard), Shop.GetAsBookmarkType(Unlisted20) });
    }

    /// <summary>
    /// Goes through bytes and a frame, so the handler has to parse the body as it would from the
    /// network. Called without entries it sends an empty list.
    /// </summary>
    private static void Limits(params (int Goods, int Count)[] entries)
    {
        var message = new S2CSyncMallLimitInfo();
        message.LimitGoods.AddRange(entries.Select(e => new LimitGoodsInfo { GoodsId = e.Goods, Count = e.Count }));
        var body = message.ToByteArray();
        Shop.S2C_SyncMallLimitInfo(MessageID.S2CSyncMallLimitInfo, new NetListener.NetFrame((ushort)MessageID.S2CSyncMallLimitInfo, 0, default, body));
    }

    [Fact]
    public void ALimitMessageReplacesItsGoodsEntryKeepsTheOthersAndResetsTheSex()
    {
        var raised = new List<string>();
        Action<MessageID, IMessage> battle = (_, _) => raised.Add("battle"), jump = (_, _) => raised.Add("jump");
        Shop.OnBattleEvent += battle;
        Shop.OnJumpEvent += jump;
        Limits((5, 1), (7, 3));
        // The new entry for goods 5 takes the place of the old one and moves to the end, hence (7,
        // 3) before (5, 2).
        Limits((5, 2));
        Assert.Equal([(7, 3), (5, 2)], Shop.LimitGoogdList!.Select(l => (l.GoodsId, l.Count)));
        Shop.ShopGender = PlayerSex.Boy;
        // An empty message removes no limits, but it still sets the shop's sex back to the
        // player's and raises both events.
        Limits();
        Assert.Equal(2, Shop.LimitGoogdList!.Count);
        Assert.Equal(PlayerSex.Girl, Shop.ShopGender);
        // Three messages, each raising the battle event before the jump event.
        Assert.Equal(["battle", "jump", "battle", "jump", "battle", "jump"], raised);
        // Goods without a limit entry count as bought 0 times.
        Assert.Equal((2, 0), (Shop.BoughtCount(5), Shop.BoughtCount(9)));
    }

    [Fact]
    public void CartsFollowTheGiveAndAskFlagsAndTheSexAndKeepTheBuyDurations()
    {
        // Before a cart is set up the selection is null; once it is set up with everything
        // unticked it is an empty list.
        Assert.Null(Shop.GetCartSelectShopList());
        List<int> tried = [1, 2, 3, 4];
        Shop.ShopGender = PlayerSex.Girl;
        Shop.InitClothCartSelect(tried);
        Shop.InitClothCartItems(tried);
        // Each goods enters at its last duration: a goods never names one it does not offer.
        Assert.Equal(new Dictionary<int, int> { [1] = 2, [2] = 3, [3] = 1, [4] = 1 }, Shop.m_AllClothCartItemDic);
        // The first flag is giving, the second asking: goods 1 has only the first, goods 2 only
        // the second, goods 3 both and goods 4 neither.
        Assert.Equal([1, 3], Shop.m_AllClothCartGivingDic!.Keys.Order());
        Assert.Equal([2, 3], Shop.m_AllClothCartAskDic!.Keys.Order());

        // Durations are numbered from 1. Goods 1 moves from its second, -1, to its first, 168
        // hours; goods 3 has just one.
        Shop.RefreshClothCartItemPrice(3, 1);
        Shop.RefreshClothCartItemPrice(1, 1);
        // This list holds the unticked goods, so the selection is the cart without them: 1, 3 and
        // 4 to buy, and 3 alone to ask for.
        Shop.m_NotSelectShopIDList!.Add(2);
        Assert.Equal([1, 3, 4], Shop.GetCartSelectShopList());
        Assert.Equal([3], Shop.GetAskSelectShopList());

        // Opened again while shopping for the other sex, with one goods gone: durations and ticks stay, no ask cart.
        Shop.ShopGender = PlayerSex.Boy;
        List<int> again = [1, 2, 3];
        Shop.InitClothCartSelect(again);
        Shop.InitClothCartItems(again);
        // Goods 1 keeps the chosen duration 1 instead of returning to its last, 2, and goods 4 has
        // left the cart.
        Assert.Equal(new Dictionary<int, int> { [1] = 1, [2] = 3, [3] = 1 }, Shop.m_AllClothCartItemDic);
        Assert.Equal(new Dictionary<int, int> { [1] = 1, [3] = 1 }, Shop.m_AllClothCartGivingDic);
        // The shop is set to boy while the player is a girl, which empties the ask cart and leaves
        // the giving cart filled.
        Assert.Empty(Shop.m_AllClothCartAskDic!);
        Assert.Equal([1, 3], Shop.GetCartSelectShopList());
        // Goods 2 is still unticked from before, so it is skipped to keep the list free of
        // duplicates.
        foreach (int id in again.Where(id => !Shop.m_NotSelectShopIDList.Contains(id))) Shop.m_NotSelectShopIDList.Add(id);
        Assert.Empty(Shop.GetCartSelectShopList()!);
    }

    /// <summary>
    /// Changes the limits, selection, carts and cart type first, so that each check after the
    /// second InitShopBaseData shows a real reset. Limits and carts return to null, while the
    /// clothing selection becomes an empty dictionary.
    /// </summary>
    [Fact]
    public void ALoginStartsTheShopAfreshForTheNextAccount()
    {
        Limits((5, 1));
        Shop.SelectClothItemDic[2] = 2;
        Shop.ShopSelectItem = Tables.ItemShopData.DataList[0];
        Shop.InitClothCartSelect([2]);
        Shop.InitClothCartItems([2]);
        Shop.CurrentCartType = ShopClothCartType.eGiving;
        Shop.InitShopBaseData();
        Assert.Null(Shop.LimitGoogdList);
        Assert.Null(Shop.m_AllClothCartItemDic);
        Assert.Null(Shop.m_NotSelectShopIDList);
        Assert.Empty(Shop.SelectClothItemDic);
        Assert.Null(Shop.ShopSelectItem);
        Assert.Equal((PlayerSex.None, ShopClothCartType.eBuy, true), (Shop.ShopGender, Shop.CurrentCartType, Shop.IsGivingAskOpen));
    }

    /// <summary>
    /// Ten times the real price over the list price, rounded down: 88 of 100 gives 8.8 and so 8,
    /// and 60 of 450 gives 1.33 and so 1.
    /// </summary>
    public static TheoryData<int, string, int> Discounts => new() { { 100, "80", 8 }, { 100, "88", 8 }, { 100, "100", 10 }, { 450, "60", 1 } };

    [Theory]
    [MemberData(nameof(Discounts))]
    public void TheDiscountIsTheTenthsOfTheListPriceRoundedDown(int price, string real, int tenths) =>
        Assert.Equal(tenths, ShopItem.Discount(new Itemshop.Data { price = price, realPrice = [real] }));

    /// <summary>
    /// Kind 1 passes its amount through, kinds 2 and 3 divide by a rate of 100 and drop the rest
    /// (99 gives 0, 250 gives 2), and kind 4 has no equivalent.
    /// </summary>
    [Fact]
    public void DiamondEquivalentsDivideByTheRatesAndDurationsReadAsDays()
    {
        Tables.ItemglobalVariableData.DataList.Add(new ItemglobalVariable.Data { id = 203, value = ["100"] });
        Tables.ItemglobalVariableData.DataList.Add(new ItemglobalVariable.Data { id = 204, value = ["100"] });
        Assert.Equal(((int?)3, (int?)0, (int?)2, (int?)7, (int?)null), (ShowBuyDetails.AsDiamonds(3, 300), ShowBuyDetails.AsDiamonds(2, 99), ShowBuyDetails.AsDiamonds(3, 250),
            ShowBuyDetails.AsDiamonds(1, 7), ShowBuyDetails.AsDiamonds(4, 100)));
        // Durations are hours: 36 is one and a half days and reads as 1, while -1 reads as
        // permanent.
        Assert.Equal(["永久", "7天", "1天", "30天"], new[] { "-1", "168", "36", "720" }.Select(ShopClothCartItem.DurationLabel));
        Assert.Equal(["永久", "30天", "0天"], new[] { -1, 720, 0 }.Select(ShopGivingAskItem.DurationText));
    }
}
