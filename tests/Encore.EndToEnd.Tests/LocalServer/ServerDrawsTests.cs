/*
 * Checks the coffee shop's draws, exchange and star-card purchase by calling ServerWorld directly,
 * with no connection between. The constructor makes a world with a seeded random source and a
 * clock read from a field, and creates one girl whom the test then works on. Each test follows an
 * action's result code with a look at her items, spar, diamonds or draw info, so a refusal is also
 * shown to have cost nothing where that matters. Prices and limits are mostly read from the
 * world's own tables, while some expected amounts are written out.
 */
using System.Text.Json;
using Encore.LocalServer;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>The coffee shop's rules on the server's world, on the game's tables: the free draw, star cards spent,
/// the day's limits and the day's turn, the advance set and its claim, the exchange and the star-card price.</summary>
public sealed class ServerDrawsTests
{
    /// <summary>
    /// StarCard is an item's config id; the others are rows of the draw table.
    /// </summary>
    private const int StarCard = 1001004, One = 101, Ten = 102, Advance = 103;

    /// <summary>
    /// 11:00 in UTC+8, so the shop's next day begins at 16:00 UTC, which here is also a new year.
    /// </summary>
    private DateTimeOffset _now = new(2026, 12, 31, 3, 0, 0, TimeSpan.Zero);
    private readonly ServerWorld _world;
    private readonly ServerPlayer _girl;

    public ServerDrawsTests()
    {
        // A fixed seed makes every run draw the same prizes.
        _world = new ServerWorld { DrawRandom = new Random(5) };
        // The lambda reads the field at each call, so a test moves time by assigning _now.
        _world.Clock = () => _now;
        Assert.Equal(ERROR.Scuess, _world.TryCreatePlayer(_world.AccountFor("咖啡"), "咖啡", PlayerSex.Girl, 201, out var girl));
        _girl = girl!;
    }

    /// <summary>
    /// Sums over all entries of the item, since it may lie in more than one; 0 when she has none.
    /// </summary>
    private int Count(int config) => _girl.Items.Where(i => i.ItemConfigId == config).Sum(i => i.ItemCount);

    private void Cards(int n) => _world.Grant(_girl, [new SimpleItem { ItemConfigId = StarCard, ItemCount = n }]);

    /// <summary>
    /// Asks the world anew each time, so the counts reflect the draw just made and the clock as it
    /// stands.
    /// </summary>
    private DrawPrizeInfo Info(int row) => _world.DrawInfo(_girl).Single(i => i.DrawPrizeId == row);

    [Fact]
    public void TheFreeDrawComesFirstThenCardsPayAndEveryDrawIsGrantedWithItsBackItem()
    {
        Assert.Equal(1, Info(One).FreeCnt);
        Assert.Equal(ERROR.Scuess, _world.Draw(_girl, One, out var prizes, out var back, out var changes));
        // The first one draw comes from its own drops: the girl's qipao for ever.
        Assert.Equal((2020506, 1, ServerWorld.Permanent), (prizes.Single().ItemConfigId, prizes.Single().ItemCount, prizes.Single().Duration));
        Assert.Equal((ServerCurrency.Spar, 10), (back.Single().ItemConfigId, back.Single().ItemCount));
        // Spar is one of the player's attributes, so the change has to be flagged there.
        Assert.True(changes.Attributes);
        Assert.Equal(10, _girl.Attr.Spar);
        Assert.Equal((1, 0), (Info(One).DrawCnt, Info(One).FreeCnt));

        // The free draw is used and she holds no cards; the ten draw has no free turn to fall back
        // on either.
        Assert.Equal(ERROR.DrawPrizeItemNotEnougn, _world.Draw(_girl, One, out _, out _, out _));
        Assert.Equal(ERROR.DrawPrizeItemNotEnougn, _world.Draw(_girl, Ten, out _, out _, out _));
        Cards(17);
        int before = _girl.Items.Count;
        Assert.Equal(ERROR.Scuess, _world.Draw(_girl, Ten, out var ten, out var tenBack, out _));
        Assert.Equal(10, ten.Count);
        Assert.Equal(100, tenBack.Single().ItemCount);
        // 17 - 8 = 9: a ten draw costs nine cards, while it gives back spar for all ten (10 × 10 =
        // 100).
        Assert.Equal(8, Count(StarCard));
        Assert.Equal(110, _girl.Attr.Spar);
        // Clothes of the boys never come to a girl.
        Assert.All(ten, p => Assert.NotEqual(1, _world.Wardrobe.Piece(p.ItemConfigId)?.Sex ?? 2));
        Assert.True(_girl.Items.Count > before);
        Assert.Equal(ERROR.Scuess, _world.Draw(_girl, One, out _, out _, out _));
        // The last single draw cost one card, 8 - 1 = 7. The count is 3 because a ten draw counts
        // once, on the same counter as the single ones, and refused draws do not count.
        Assert.Equal((7, 3), (Count(StarCard), Info(One).DrawCnt));
    }

    [Fact]
    public void TheDailyTotalCountsEveryDrawAndANewDayUtcPlus8StartsAfresh()
    {
        Cards(120);
        var row = _world.DrawTables.Draws[One];
        // Alternates the two rows to show that they share one daily total. The first single draw
        // is free and the cards granted above cover the rest.
        for (int i = 0; i < row.TotalCount; i++) Assert.Equal(ERROR.Scuess, _world.Draw(_girl, i % 2 == 0 ? One : Ten, out _, out _, out _));
        Assert.Equal(ERROR.DrawPrizeCountLimited, _world.Draw(_girl, One, out _, out _, out _));
        int cards = Count(StarCard);
        Assert.Equal(ERROR.DrawPrizeCountLimited, _world.Draw(_girl, Ten, out _, out _, out _));
        // The limit stops the draw before any card is taken.
        Assert.Equal(cards, Count(StarCard));

        // 15:59 UTC is still the same day in UTC+8; 16:00 starts the next.
        _now = new DateTimeOffset(2026, 12, 31, 15, 59, 0, TimeSpan.Zero);
        Assert.Equal(row.TotalCount, Info(One).DrawCnt);
        _now = _now.AddMinutes(1);
        Assert.Equal((0, 1), (Info(One).DrawCnt, Info(One).FreeCnt));
    }

    [Fact]
    public void AnAdvertGivesAFreeDrawBackEvenAfterTheDaysOwnIsUsed()
    {
        Assert.Equal(ERROR.Scuess, _world.Draw(_girl, One, out _, out _, out _));
        Assert.Equal(0, Info(One).FreeCnt);
        _world.GiveAdvertFreeDraw(_girl);
        Assert.Equal(1, Info(One).FreeCnt);
        // She has no cards, so only the advert's free draw can have paid for this.
        Assert.Equal(ERROR.Scuess, _world.Draw(_girl, One, out _, out _, out _));
        Assert.Equal((0, 0), (Info(One).FreeCnt, Count(StarCard)));
    }

    [Fact]
    public void AnAdvanceDrawKeepsItsSetPendingUntilTenCardsClaimIt()
    {
        Assert.Equal("", Info(Advance).JsonItems.ToStringUtf8());
        Assert.Equal(ERROR.DrawPrizePreNotDatas, _world.ClaimPending(_girl, out _, out _));
        int items = _girl.Items.Count;
        Assert.Equal(ERROR.Scuess, _world.Draw(_girl, Advance, out var set, out var back, out _));
        Assert.Equal(10, set.Count);
        Assert.Empty(back);
        // The set is only shown, not granted: nothing enters her items, and no spar comes back.
        Assert.Equal(items, _girl.Items.Count);
        // An entry is an array of config id, count and hours. Hours become seconds, so 24 would be
        // 86400, and a value of 0 or less means permanent.
        var json = JsonDocument.Parse(Info(Advance).JsonItems.ToStringUtf8()).RootElement.EnumerateArray()
            .Select(e => (e[0].GetInt32(), e[1].GetInt32(), e[2].GetInt32() > 0 ? e[2].GetInt32() * 3600 : ServerWorld.Permanent)).ToList();
        Assert.Equal(set.Select(p => (p.ItemConfigId, p.ItemCount, p.Duration)).ToList(), json);
        Assert.Equal(1, Info(Advance).DrawCnt);

        Cards(9);
        // A refused claim leaves the set pending, so one more card is enough to claim the same
        // prizes.
        Assert.Equal(ERROR.DrawPrizeItemNotEnougn, _world.ClaimPending(_girl, out _, out _));
        Cards(1);
        Assert.Equal(ERROR.Scuess, _world.ClaimPending(_girl, out var claimed, out _));
        Assert.Equal(set.Select(p => p.ItemConfigId), claimed.Select(p => p.ItemConfigId));
        Assert.Equal(0, Count(StarCard));
        Assert.Equal("", Info(Advance).JsonItems.ToStringUtf8());

        int total = _world.DrawTables.Draws[Advance].TotalCount;
        // Starts at 1 because one advance draw was already made today. These draws succeed
        // although the set before them was not claimed.
        for (int i = 1; i < total; i++) Assert.Equal(ERROR.Scuess, _world.Draw(_girl, Advance, out _, out _, out _));
        Assert.Equal(ERROR.DrawPrizeCountLimited, _world.Draw(_girl, Advance, out _, out _, out _));
        Assert.Equal(ERROR.DrawParamsError, _world.Draw(_girl, 104, out _, out _, out _));
    }

    /// <summary>
    /// Label, row of the exchange table, count and expected result. A count of 1000 would also cost
    /// more than she holds, yet it gives the parameter error: the cap is checked before the spar.
    /// </summary>
    public static TheoryData<string, int, int, ERROR> Exchanges => new()
    {
        { "a good of the other sex", 1, 1, ERROR.DrawParamsError },
        { "no count", 2, 0, ERROR.DrawParamsError },
        { "past the cap", 2, 1000, ERROR.DrawParamsError },
        { "more than the spar held", 2, 2, ERROR.DrawShopExchangeNotEnough },
        { "exactly the spar held", 2, 1, ERROR.Scuess },
    };

    [Theory]
    [MemberData(nameof(Exchanges))]
    public void AnExchangeTakesStarSparForAGoodOfThePlayersSex(string why, int goods, int count, ERROR expected)
    {
        // The label only names the case in the test's results.
        _ = why;
        var good = _world.DrawTables.Exchange[goods];
        // She holds exactly the price of one good of row 2, whichever row the case asks for.
        _girl.Attr.Spar = _world.DrawTables.Exchange[2].Price;
        int held = Count(good.ItemId);
        Assert.Equal(expected, _world.Exchange(_girl, goods, count, out _));
        bool done = expected == ERROR.Scuess;
        // A refusal leaves the spar untouched; the successful case spends it to the last.
        Assert.Equal(done ? 0 : _world.DrawTables.Exchange[2].Price, _girl.Attr.Spar);
        Assert.Equal(held + (done ? good.Count : 0), Count(good.ItemId));
    }

    [Fact]
    public void StarCardsCostTheServersPriceInDiamonds()
    {
        int price = _world.DrawTables.StarCardPrice;
        Assert.Equal(20, price);
        // 20 × 3 - 1 = 59 diamonds, one short of three cards. Two cards cost 40 and leave 19,
        // which is the price - 1 checked at the end.
        _girl.Currency.Diamond = price * 3 - 1;
        Assert.Equal(ERROR.DrawDiamondNotEnough, _world.BuyStarCards(_girl, 3, out _));
        Assert.Equal(ERROR.DrawParamsError, _world.BuyStarCards(_girl, 0, out _));
        Assert.Equal(ERROR.Scuess, _world.BuyStarCards(_girl, 2, out var changes));
        Assert.True(changes.Wallet);
        Assert.Equal((price - 1, 2), (_girl.Currency.Diamond, Count(StarCard)));
    }
}
