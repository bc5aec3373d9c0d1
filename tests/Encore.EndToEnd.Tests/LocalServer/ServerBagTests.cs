/*
 * Exercises the bag's rules by calling a ServerWorld directly, with no server or connection
 * between. The constructor pins the time, creates one girl and only then listens to BagChanged, so
 * _changes holds just what the test itself causes. Tests call Sell, Use, Merge, Grant and the
 * like, then compare the returned error with the player's entries, coins and reported changes. One
 * test instead sets BagEntries beside a plain list and demands the same answers from both.
 */
using Encore.LocalServer;
using Encore.LocalServer.State;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>The bag's rules on the server's world, on the game's tables: a new girl's starting bag, what each request
/// may do, what it refuses, and the entries each change reports.</summary>
public sealed class ServerBagTests
{
    /// <summary>
    /// These are config ids, the kind of item. Requests take the ItemId of a single entry instead,
    /// which Entry looks up.
    /// </summary>
    private const int Ribbon = 3001001, Rose = 1003001, Lily = 1003002, StarterPack = 5001001, SparkleBox = 5001002, Lamp = 1010001;
    private const int Shard3 = 1002003, Pass = 1004001, Speaker = 1001001, QipaoGirl = 2020506;

    /// <summary>
    /// A fixed time lets the start time of timed entries be compared exactly.
    /// </summary>
    private readonly ServerWorld _world = new() { Now = () => 1_700_000_000 };
    private readonly ServerPlayer _girl;
    private readonly List<(long Player, List<Item> Items)> _changes = new();

    public ServerBagTests()
    {
        Assert.Equal(ERROR.Scuess, _world.TryCreatePlayer(_world.AccountFor("袋子"), "袋子", PlayerSex.Girl, 201, out var girl));
        _girl = girl!;
        // ToList copies the list but not the entries in it. One record is kept per event, so a
        // test can also tell how many reports a change made.
        _world.BagChanged += (p, items) => _changes.Add((p.PlayerId, items.ToList()));
    }

    /// <summary>
    /// Gives the first entry of that kind in bag order and throws if there is none. It is the live
    /// object: setting its ItemCount changes the bag without any report.
    /// </summary>
    private Item Entry(int config) => _girl.Items.First(i => i.ItemConfigId == config);

    /// <summary>
    /// Adds up all stacks of the kind, timed ones included; zero when the bag has none.
    /// </summary>
    private int Count(int config) => _girl.Items.Where(i => i.ItemConfigId == config).Sum(i => i.ItemCount);

    [Fact]
    public void ANewCharacterHasItsWardrobeAndTheStartingEntries()
    {
        // Duration -1 marks an entry that does not run out. A timed one, like the pass below,
        // holds its length in seconds (72 hours) and the time it started.
        Assert.All(_girl.Items.Where(i => _world.Bag.Row(i.ItemConfigId)?.Type == 6), i => Assert.Equal(-1, i.Duration));
        Assert.Equal((20, 9, 3, 2, 30), (Count(Ribbon), Count(Rose), Count(Lily), Count(Lamp), Count(Shard3)));
        var pass = Entry(Pass);
        Assert.Equal((72 * 3600, 1_700_000_000L), (pass.Duration, pass.ValidTime));
        Assert.Equal(1000, _girl.Currency.Coin);
    }

    /// <summary>
    /// Three ribbons at 50 coins give 150, so 1000 coins become 1150 and 20 ribbons become 17.
    /// Selling those 17 removes the entry, which is still reported once with count 0 so that a
    /// listener learns it is gone.
    /// </summary>
    [Fact]
    public void SellingPaysTheUnitPriceAndReportsTheStack()
    {
        long uuid = Entry(Ribbon).ItemId;
        Assert.Equal(ERROR.Scuess, _world.Sell(_girl, uuid, 3, out var gains));
        Assert.Equal((ServerCurrency.Coin, 150), (gains.Single().ItemConfigId, gains.Single().ItemCount));
        Assert.Equal((17, 1150), (Count(Ribbon), _girl.Currency.Coin));
        var reported = Assert.Single(_changes).Items.Single();
        Assert.Equal((uuid, 17), (reported.ItemId, reported.ItemCount));

        Assert.Equal(ERROR.Scuess, _world.Sell(_girl, uuid, 17, out _));
        Assert.DoesNotContain(_girl.Items, i => i.ItemId == uuid);
        Assert.Equal(0, _changes[^1].Items.Single().ItemCount);
    }

    /// <summary>
    /// Each text must match an arm of the switch in ARefusalChangesNothing. The title case has no
    /// arm of its own and falls to the default.
    /// </summary>
    public static TheoryData<string, ERROR> Refusals => new()
    {
        { "sell a uuid not owned", ERROR.ItemNotExist },
        { "sell none", ERROR.ItemNotEnough },
        { "sell more than the stack", ERROR.ItemNotEnough },
        { "sell what has no price", ERROR.ItemNoSell },
        { "use what is not usable", ERROR.ItemParamWrong },
        { "use over the cap", ERROR.ItemNotEnough },
        { "merge what are not pieces", ERROR.ItemNoFragment },
        { "merge too few pieces", ERROR.ItemNotEnough },
        { "a lamp that is not one", ERROR.LampNotItem },
        { "a lamp without text", ERROR.LampNotTextEmpty },
        { "flowers to nobody", ERROR.ClientParamError },
        { "flowers over the stock", ERROR.ItemNotEnough },
        { "a title not owned", ERROR.TitleIsinvalid },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusalChangesNothing(string what, ERROR expected)
    {
        // A new girl has one starter pack already, so the bag now holds six. Using six is
        // therefore refused by the cap on one use and not for lack of packs.
        _world.Grant(_girl, [new SimpleItem { ItemConfigId = StarterPack, ItemCount = 5, Duration = -1 }]);
        Assert.Equal(ERROR.Scuess, _world.TryCreatePlayer(_world.AccountFor("朋友"), "朋友", PlayerSex.Boy, 101, out var friend));
        // Merging takes 30 pieces, so 29 is the nearest count that must fail.
        if (what == "merge too few pieces") Entry(Shard3).ItemCount = 29;
        // Entries are changed in place, so the snapshot needs clones; the messages are later
        // compared by value.
        var before = _girl.Items.Select(i => i.Clone()).ToList();
        int coins = _girl.Currency.Coin;
        // The grant above was reported as well and must not count against the refusal.
        _changes.Clear();
        var error = what switch
        {
            "sell a uuid not owned" => _world.Sell(_girl, friend!.Items.First().ItemId, 1, out _),
            "sell none" => _world.Sell(_girl, Entry(Ribbon).ItemId, 0, out _),
            "sell more than the stack" => _world.Sell(_girl, Entry(Ribbon).ItemId, 21, out _),
            "sell what has no price" => _world.Sell(_girl, Entry(Lamp).ItemId, 1, out _),
            "use what is not usable" => _world.Use(_girl, Entry(Ribbon).ItemId, 1, out _),
            "use over the cap" => _world.Use(_girl, Entry(StarterPack).ItemId, 6, out _),
            "merge what are not pieces" => _world.Merge(_girl, Entry(Rose).ItemId, out _),
            "merge too few pieces" => _world.Merge(_girl, Entry(Shard3).ItemId, out _),
            "a lamp that is not one" => _world.SpendLamp(_girl, Entry(Rose).ItemId, "hi", out _),
            "a lamp without text" => _world.SpendLamp(_girl, Entry(Lamp).ItemId, " || ", out _),
            "flowers to nobody" => _world.GiveFlowers(_girl, 424242, Rose, 1, out _),
            "flowers over the stock" => _world.GiveFlowers(_girl, friend!.PlayerId, Rose, 10, out _),
            _ => _world.WearTitle(_girl, 2),
        };
        Assert.Equal(expected, error);
        Assert.Equal(before, _girl.Items);
        Assert.Equal(coins, _girl.Currency.Coin);
        Assert.Empty(_changes);
    }

    /// <summary>
    /// Two packs give 10 roses, 6 ribbons and 2 timed dresses, so 9 roses become 19 and 20 ribbons
    /// 26. The one pack left over is from the starting bag.
    /// </summary>
    [Fact]
    public void AGiftPackGivesItsContentsForTheSexPerPackUsed()
    {
        _world.Grant(_girl, [new SimpleItem { ItemConfigId = StarterPack, ItemCount = 2, Duration = -1 }]);
        int qipaos = _girl.Items.Count(i => i.ItemConfigId == QipaoGirl);
        Assert.Equal(ERROR.Scuess, _world.Use(_girl, Entry(StarterPack).ItemId, 2, out var gains));
        Assert.Equal([(Rose, 10, -1), (Ribbon, 6, -1), (QipaoGirl, 2, 72 * 3600)], gains.Select(g => (g.ItemConfigId, g.ItemCount, g.Duration)));
        Assert.Equal((19, 26, 1), (Count(Rose), Count(Ribbon), Count(StarterPack)));
        // Skips the dresses owned before. The gain is listed as one line of two, but the bag gets
        // two entries of one, each with its own time.
        var timed = _girl.Items.Where(i => i.ItemConfigId == QipaoGirl).Skip(qipaos).ToList();
        Assert.Equal(2, timed.Count);
        Assert.All(timed, t => Assert.Equal((1, 72 * 3600, 1_700_000_000L), (t.ItemCount, t.Duration, t.ValidTime)));
    }

    /// <summary>
    /// Stacks of 28 and 4 make 32 pieces; merging takes 30 across both and leaves 2, although the
    /// request names the small stack, which would not be enough alone. A second merge has 40 pieces
    /// but is refused because the artist is already owned.
    /// </summary>
    [Fact]
    public void MergingTakesThePiecesAcrossStacksAndAddsTheArtistOnce()
    {
        _world.Grant(_girl, [new SimpleItem { ItemConfigId = Shard3, ItemCount = 5, Duration = -1 }]);
        Entry(Shard3).ItemCount = 28;
        _girl.Items.Add(new Item { ItemId = 77, ItemConfigId = Shard3, ItemCount = 4, Duration = -1 });
        Assert.Equal(ERROR.Scuess, _world.Merge(_girl, 77, out int artist));
        Assert.Equal(3, artist);
        Assert.Equal(2, Count(Shard3));
        var made = _girl.Artists.Single(a => a.ArtistId == 3);
        Assert.Equal((1, 1), (made.ArtistLevel, made.StarLevel));
        _girl.Items.Add(new Item { ItemId = 78, ItemConfigId = Shard3, ItemCount = 40, Duration = -1 });
        Assert.Equal(ERROR.ItemParamWrong, _world.Merge(_girl, 78, out _));
    }

    /// <summary>
    /// A Chinese character is two wide: at width 5 the first two take 4 and a third would need 6,
    /// so two are kept.
    /// </summary>
    [Theory]
    [InlineData("a|b|c", 60, "abc")]
    [InlineData("  hi\n ", 60, "hi")]
    [InlineData("大家好啊", 5, "大家")]
    public void ALampTextLosesTheSeparatorAndIsCutToItsWidth(string text, int width, string kept) =>
        Assert.Equal(kept, ServerWorld.LampText(text, width));

    /// <summary>
    /// The permanent roses join their stack and the timed one gets its own entry, so roses gain one
    /// entry and reach 9 + 2 + 1 = 12. One report covers the whole grant with five entries: two for
    /// roses, two dresses and the speakers. The title goes to Titles and is not among them.
    /// </summary>
    [Fact]
    public void GrantingStacksPropsButKeepsClothingAndTimedEntriesApartAndTitlesOutOfTheBag()
    {
        int roses = _girl.Items.Count(i => i.ItemConfigId == Rose);
        _world.Grant(_girl, [
            new SimpleItem { ItemConfigId = Rose, ItemCount = 2, Duration = -1 },
            new SimpleItem { ItemConfigId = Rose, ItemCount = 1, Duration = 3600 },
            new SimpleItem { ItemConfigId = QipaoGirl, ItemCount = 2, Duration = -1 },
            new SimpleItem { ItemConfigId = 2, ItemCount = 1, Duration = -1 },
            new SimpleItem { ItemConfigId = Speaker, ItemCount = 3 },
        ]);
        Assert.Equal(roses + 1, _girl.Items.Count(i => i.ItemConfigId == Rose));
        Assert.Equal(12, Count(Rose));
        Assert.Contains(2, _girl.Titles.Select(t => t.TitleId));
        Assert.Equal(3, Count(Speaker));
        Assert.Equal(ERROR.Scuess, _world.WearTitle(_girl, 2));
        Assert.Equal(2, _girl.TitleId);
        Assert.Equal(5, _changes.Single().Items.Count);
    }
    /// <summary>
    /// Applies the same random adds and removals to the bag and to a plain list, and compares every
    /// lookup after each step. The fixed seed makes a failure repeatable. Half the steps add, as
    /// does any step on an empty list.
    /// </summary>
    [Fact]
    public void TheBagsLookupsAnswerAsAScanOfItsEntriesWouldThroughAddsAndTakings()
    {
        var bag = new BagEntries();
        var model = new List<Item>();
        var random = new Random(68);
        long next = 1;
        for (int step = 0; step < 2000; step++)
        {
            int kind = random.Next(4);
            if (kind < 2 || model.Count == 0)
            {
                // Few item ids, timed and permanent mixed, so each id has entries of both kinds in any order.
                var entry = new Item { ItemId = next++, ItemConfigId = 1 + random.Next(5), ItemCount = 1 + random.Next(3), Duration = random.Next(2) == 0 ? -1 : 3600 };
                bag.Add(entry);
                model.Add(entry);
            }
            else if (kind == 2)
            {
                var gone = model[random.Next(model.Count)];
                Assert.True(bag.Remove(gone));
                model.Remove(gone);
                Assert.False(bag.Remove(gone));
            }
            else
            {
                int item = 1 + random.Next(5);
                Assert.Equal(model.RemoveAll(e => e.ItemConfigId == item && e.ItemCount == 1), bag.RemoveAll(e => e.ItemConfigId == item && e.ItemCount == 1));
            }
            Assert.Equal(model.Select(e => e.ItemId), bag.Select(e => e.ItemId));
            // Ids 0 and 6 are never added, so the lookups are also tried on items the bag has
            // never held.
            for (int item = 0; item <= 6; item++)
            {
                Assert.Equal(model.Where(e => e.ItemConfigId == item).Select(e => e.ItemId), bag.OfItem(item).Select(e => e.ItemId));
                Assert.Same(model.FirstOrDefault(e => e.ItemConfigId == item), bag.FirstOf(item));
                Assert.Same(model.FirstOrDefault(e => e.ItemConfigId == item && e.Duration == -1), bag.PermanentOf(item));
                Assert.Equal(model.Where(e => e.ItemConfigId == item).Sum(e => e.ItemCount), bag.CountOf(item));
            }
            var some = model.Count > 0 ? model[random.Next(model.Count)] : null;
            if (some is not null) Assert.Same(some, bag.ById(some.ItemId));
            // This id has not been given out yet, so nothing may be found under it.
            Assert.Null(bag.ById(next));
        }
        // The same id twice is refused, and a copy of an entry (same id, another object) is not taken out for it.
        var held = new Item { ItemId = next, ItemConfigId = 1, ItemCount = 1, Duration = -1 };
        bag.Add(held);
        Assert.Throws<ArgumentException>(() => bag.Add(held.Clone()));
        Assert.False(bag.Remove(held.Clone()));
        Assert.Same(held, bag.ById(held.ItemId));
    }

    /// <summary>
    /// The three timed speakers become three entries and come first in the bag, so a grant must
    /// look past them for the permanent stack. The grants of 2 and 4 then share one stack of 6,
    /// which makes four new entries in all.
    /// </summary>
    [Fact]
    public void AStackingGrantAddsToThePermanentStackBehindTimedEntriesOfTheItem()
    {
        int before = _girl.Items.Count(i => i.ItemConfigId == Speaker);
        _world.Grant(_girl, [new SimpleItem { ItemConfigId = Speaker, ItemCount = 3, Duration = 3600 }]);
        _world.Grant(_girl, [new SimpleItem { ItemConfigId = Speaker, ItemCount = 2, Duration = -1 }]);
        _world.Grant(_girl, [new SimpleItem { ItemConfigId = Speaker, ItemCount = 4, Duration = -1 }]);
        var permanent = Assert.Single(_girl.Items, i => i.ItemConfigId == Speaker && i.Duration == -1);
        Assert.Equal(6, permanent.ItemCount);
        Assert.Equal(before + 4, _girl.Items.Count(i => i.ItemConfigId == Speaker));
    }
}
