/*
 * Drives the static bag state directly, without a screen: entries go in through Login or a pushed
 * refresh, and the tests read back the lists, totals, countdowns and sorted tabs. xUnit makes a
 * new instance for each case, so each starts with its own fixture, tables and clock. Stored lists
 * keep the order of arrival, while GetListByType returns a sorted view, so many tests feed entries
 * in a scrambled order on purpose. Expected times follow from the fixture's Now, and a test that
 * changes it must do so before the call it checks.
 */
using Google.Protobuf;
using Message;
using static Encore.BagStruct;
using static Encore.Client.Tests.Inventory.BagFixture;
using Bag = protocol.ProtoclBag.SendCallback;
using Cloth = protocol.ProtoclCloth.SendCallback;

namespace Encore.Client.Tests.Inventory;

/// <summary>The bag state: the login split, item pushes, owned totals, the countdown and the time lines.</summary>
public sealed class BagStateTests : IDisposable
{
    /// <summary>
    /// The long frame lets a one-second countdown run out within a few updates.
    /// </summary>
    private readonly BagFixture _f = new(frameDelta: 0.5f);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheLoginKeepsCurrenciesLoudspeakersAndTitlesForTheirCountsButNotItemsWithoutARow()
    {
        _f.Login(_f.Entry(Hair), _f.Entry(Material, 12), _f.Entry(Money, 50), _f.Entry(Speaker, 3), _f.Entry(Title), _f.Entry(Unknown));
        Assert.Equal([Hair], Bag.FashionList.Select(i => i.ItemConfigId));
        // The three kinds without a tab of their own stay in PropsList so that their counts can be
        // looked up, but GetPropsTypeList leaves them out even for eAll.
        Assert.Equal([Material, Money, Speaker, Title], Bag.PropsList.Select(i => i.ItemConfigId));
        Assert.Equal(3, Bag.ReturnBagItemUUID(Speaker).ItemCount);
        Assert.Equal([Material], Bag.GetPropsTypeList(BagPropsType.eAll).Select(i => i.ItemConfigId));
    }

    [Fact]
    public void APushUpdatesInPlaceKeepsClothingAtZeroRemovesEmptyPropsAndMarksNewEntriesOnce()
    {
        var coat = _f.Entry(Coat);
        var stack = _f.Entry(Material, 5);
        _f.Login(coat, stack);
        var events = new List<MessageID>();
        Bag.OnBattleEvent += (id, _) => events.Add(id);

        var a = _f.Entry(Shard, 2);
        var b = _f.Entry(Shard, 1);
        // The copies carry the same ItemId as the entries they were made from, which is what
        // matches them to the stored ones. The entry a comes twice in one push, first with 2 and
        // then with 3, so the later count must win without a second stack or a second new mark.
        Bag.Refresh(Push(new Item(coat) { ItemCount = 0 }, new Item(stack) { ItemCount = 0 }, a, b, new Item(a) { ItemCount = 3 }));
        // Same, not Equal: the stored object itself must survive, because the test reads the new
        // count through its old reference.
        Assert.Same(coat, Bag.FashionList.Single());
        Assert.Equal(0, coat.ItemCount);
        Assert.Equal([a.ItemId, b.ItemId], Bag.PropsList.Select(i => i.ItemId));
        Assert.Equal(3, a.ItemCount);
        // NewList holds entry ids, so both shard stacks appear; NewConfigList holds config ids, so
        // the shared one appears once.
        Assert.Equal([a.ItemId, b.ItemId], Bag.NewList);
        Assert.Equal([Shard], Bag.NewConfigList);
        Assert.True(Bag.IsNewBagItem(Shard));
        Assert.Equal([MessageID.S2CRefreshItem], events);

        // A push that only changes a known stack marks nothing new: IsNewBagItem turns false for
        // the config, while the two entry ids stay in NewList.
        Bag.Refresh(Push(new Item(a) { ItemCount = 4 }));
        Assert.False(Bag.IsNewBagItem(Shard));
        Assert.Equal(2, Bag.NewList.Count);
    }

    [Fact]
    public void OwnedTotalsListEveryStackInOrderAndTheGiftFlagWaitsForItsCheck()
    {
        var stacks = new[] { _f.Entry(Material, 2), _f.Entry(Material, 3), _f.Entry(Material, 4) };
        _f.Login([_f.Entry(Lamp), .. stacks]);
        var total = Bag.ReturnBagItemUUID(Material);
        // The total gathers ids in login order and adds the counts across stacks: 2 + 3 + 4 = 9.
        // An item that isn't held gives a total of 0, not a missing result.
        Assert.Equal(stacks.Select(s => s.ItemId), total.ItemUUidList);
        Assert.Equal(9, total.ItemCount);
        Assert.Equal((0, false), (Bag.ReturnBagItemUUID(Gift).ItemCount, Bag.ReturnBagHasItem(Gift)));

        Bag.Refresh(Push(_f.Entry(Gift)));
        // The push alone leaves HasPackage false; IsObtainedGiftPackage is the call that works it
        // out.
        Assert.False(Bag.HasPackage);
        Bag.IsObtainedGiftPackage();
        Assert.True(Bag.HasPackage);
    }

    [Fact]
    public void TimedEntriesCountDownInServerSecondsAndARunningCountKeepsItsValue()
    {
        _f.Login();
        // Time left is the duration less the seconds since validTime: 100 - 10 = 90 here. The coat
        // started 200 seconds ago, so it gets no countdown yet stays in the bag, and the lamp has
        // 100 - 99 = 1 left, tracked even at count 0.
        var running = _f.Entry(Material, 1, duration: 100, validTime: (long)_f.Now - 10);
        var up = _f.Entry(Coat, 1, duration: 100, validTime: (long)_f.Now - 200);
        var gone = _f.Entry(Lamp, 0, duration: 100, validTime: (long)_f.Now - 99);
        Bag.Refresh(Push(running, up, gone));
        Assert.Equal(90, Bag.CutDownDic[running.ItemId], 3);
        Assert.False(Bag.CutDownDic.ContainsKey(up.ItemId));
        Assert.Equal(1, Bag.CutDownDic[gone.ItemId], 3);
        Assert.Contains(up, Bag.FashionList);

        // Worked out afresh, the time left would now be 40. It stays at 90 because an update to an
        // entry that is already counting doesn't restart its value.
        _f.Now += 50;
        Bag.Refresh(Push(new Item(running) { ItemCount = 2 }));
        Assert.Equal(90, Bag.CutDownDic[running.ItemId], 3);

        // A clock set back before the start still counts the distance.
        _f.Now = running.ValidTime - 30;
        // The clock is 30 seconds before the start, and the distance is taken without its sign:
        // 100 - 30 = 70.
        Assert.Equal(70, Bag.GetCountdownTime(running), 3);
    }

    [Fact]
    public void EntriesThatRunOutInOneFrameAreDeletedTogetherAndTheOthersStillCountDown()
    {
        _f.Login();
        var first = _f.Entry(Material, 1, duration: 10, validTime: (long)_f.Now - 9);
        var second = _f.Entry(Hair, 1, duration: 10, validTime: (long)_f.Now - 9);
        var later = _f.Entry(Lamp, 1, duration: 10, validTime: (long)_f.Now);
        Bag.Refresh(Push(first, second, later));
        // Frames have to pass first so that DeltaTime holds a real step. The countdown moves only
        // with the explicit calls below, as the first check shows by finding exactly one dt gone.
        _f.T.Step(2);
        double dt = Engine.Loop.Time.DeltaTime;
        Bag.ItemCutDownUpdate();
        Assert.Equal(1 - dt, Bag.CutDownDic[first.ItemId], 3);
        // Two entries reach their end in the same update, one in each list, so deleting the first
        // must not disturb the walk over the rest. The lamp has lost three steps by then.
        Bag.ItemCutDownUpdate();
        Bag.ItemCutDownUpdate();
        Assert.Equal([later.ItemId], Bag.CutDownDic.Keys);
        Assert.Equal(10 - 3 * dt, Bag.CutDownDic[later.ItemId], 3);
        Assert.Equal([later], Bag.PropsList);
        Assert.Empty(Bag.FashionList);
    }

    [Fact]
    public void TimeLinesForPermanentTimedAndUnstartedEntries()
    {
        Assert.Equal("拥有:12", Bag.ShowItemTime(_f.Entry(Material, 12)));
        Assert.Equal("永久x1", Bag.ShowItemTime(_f.Entry(Hair)));
        // Whole days only: the 5000 seconds over three days are dropped. With no start time the
        // line also says the item is unused.
        Assert.Equal("3天(未使用)", Bag.ShowItemTime(_f.Entry(Hair, 1, duration: 3 * 86400 + 5000)));
        // 4000 - 300 leaves 3700 seconds, which is 1 hour, 1 minute and 40 seconds; the seconds
        // aren't shown.
        Assert.Equal("1时1分", Bag.ShowItemTime(_f.Entry(Hair, 1, duration: 4000, validTime: (long)_f.Now - 300)));
        Assert.Equal("已过期", Bag.ShowItemTime(_f.Entry(Hair, 1, duration: 10, validTime: (long)_f.Now - 300)));
        Assert.Null(Bag.ShowItemTime((Item?)null));
        // A SimpleItem has no stack behind it, so the permanent line carries no count, and a
        // permanent material gets no line.
        Assert.Equal("永久", Bag.ShowItemTime(new SimpleItem { ItemConfigId = Hair, Duration = -1 }));
        Assert.Null(Bag.ShowItemTime(new SimpleItem { ItemConfigId = Material, Duration = -1 }));
        Assert.Equal("2天", Bag.ShowItemTime(new SimpleItem { ItemConfigId = Hair, Duration = 2 * 86400 + 7200 }));
    }

    [Fact]
    public void AnErrorAnswerChangesNothingAndRaisesNothing()
    {
        _f.Login();
        int raised = 0;
        Bag.OnBattleEvent += (_, _) => raised++;
        // The body is a valid push, so an unchanged bag can only come from the nonzero code in the
        // frame. The last frame, with code 0, shows that the handler does raise the event
        // otherwise.
        var body = Push(_f.Entry(Material)).ToByteArray();
        Bag.S2C_RefreshItem(MessageID.S2CRefreshItem, new NetListener.NetFrame((ushort)MessageID.S2CRefreshItem, 3001, default, body));
        Bag.S2C_SaleItem(MessageID.S2CSaleItem, new NetListener.NetFrame((ushort)MessageID.S2CSaleItem, 3001, default, []));
        Assert.Equal((0, 0), (raised, Bag.PropsList.Count));
        Bag.S2C_UseItem(MessageID.S2CUseItem, new NetListener.NetFrame((ushort)MessageID.S2CUseItem, 0, default, []));
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// Each row gives a main tab, its sub-tab and the config ids in display order. The last three
    /// use values outside the known tabs and must give an empty list, not an exception.
    /// </summary>
    public static TheoryData<BagBigType, byte, int[]> Tabs => new()
    {
        { BagBigType.eCloth, (byte)BagClothType.eAll, [Hair, Coat, Sock] },
        { BagBigType.eCloth, (byte)BagClothType.eSock, [Sock] },
        { BagBigType.eAccessories, (byte)BagAccessoriesType.eAll, [Special8, Hat, Ring] },
        { BagBigType.eAccessories, (byte)BagAccessoriesType.efinger, [Ring] },
        { BagBigType.eAccessories, (byte)BagAccessoriesType.eSpecial, [Special8] },
        { BagBigType.eProps, (byte)BagPropsType.eMaterial, [RareMaterial, Material, Lamp] },
        { BagBigType.eProps, (byte)BagPropsType.eShard, [Shard, DropShard] },
        { BagBigType.eProps, (byte)BagPropsType.eGift, [Gift] },
        { BagBigType.eCloth, 9, [] },
        { BagBigType.eAccessories, 11, [] },
        { (BagBigType)3, 0, [] },
    };

    [Theory]
    [MemberData(nameof(Tabs))]
    public void EachSubTabListsItsSlotsOrKinds(BagBigType tab, byte sub, int[] expected)
    {
        // The login order matches none of the expected orders, so the result has to come from the
        // filter and the sort.
        _f.Login(_f.Entry(Sock), _f.Entry(Ring), _f.Entry(Hat), _f.Entry(Coat), _f.Entry(Special8), _f.Entry(Hair),
            _f.Entry(Lamp), _f.Entry(Material), _f.Entry(Shard), _f.Entry(DropShard), _f.Entry(Gift), _f.Entry(RareMaterial));
        Assert.Equal(expected, Bag.GetListByType(tab, sub).Select(i => i.ItemConfigId));
    }

    [Fact]
    public void ClothingSortsWornThenNewThenTheRestBySlotRarityAndIdKeepingEqualStacksInOrder()
    {
        var hair = _f.Entry(Hair);
        var coatA = _f.Entry(Coat);
        var coatB = _f.Entry(Coat);
        var sock = _f.Entry(Sock);
        _f.Login(sock, coatA, coatB, hair);
        Bag.Refresh(Push(_f.Entry(Hair)));
        var newHair = Bag.FashionList[^1];
        Cloth.CurrentUUIDDic[1] = newHair.ItemId;   // worn and new: with the worn ones
        Cloth.CurrentUUIDDic[9] = sock.ItemId;
        // Entries from a login aren't marked new, so coatB is marked by hand to set it apart from
        // coatA, which has the same config.
        Bag.NewList.Add(coatB.ItemId);
        // Worn first by slot (1, then 9), then the new coat, then the rest by slot.
        Assert.Equal([newHair, sock, coatB, hair, coatA], Bag.GetListByType(BagBigType.eCloth, 0));
    }

    [Fact]
    public void PropsSortReadyPiecesThenGiftsThenPiecesMaterialsAndTheRest()
    {
        var shards = new[] { _f.Entry(Shard), _f.Entry(Shard) };
        var owned = _f.Entry(OwnedShard, 5);   // its artist is the player's already
        var gift = _f.Entry(Gift);
        var lamp = _f.Entry(Lamp);
        var rare = _f.Entry(RareMaterial);
        var plain = _f.Entry(Material);
        _f.Login(lamp, plain, gift, rare, shards[0], owned, shards[1]);
        // Two single pieces fall short of the three that artist 1 needs, so they sort behind the
        // gift.
        Assert.False(Bag.IsCompositeProps(Shard));
        Assert.Equal([gift, owned, shards[0], shards[1], rare, plain, lamp], Bag.GetListByType(BagBigType.eProps, 0));

        var third = _f.Entry(Shard);
        // The third piece brings the total over separate stacks to 3, and all three stacks move to
        // the front together.
        Bag.Refresh(Push(third));
        Assert.True(Bag.IsCompositeProps(Shard));
        Assert.Equal([shards[0], shards[1], third, gift, owned, rare, plain, lamp], Bag.GetListByType(BagBigType.eProps, 0));
        // Sorting must leave the stored list alone: it still has the login order with the pushed
        // piece at the end.
        Assert.Equal([lamp, plain, gift, rare, shards[0], owned, shards[1], third], Bag.PropsList);
    }
}
