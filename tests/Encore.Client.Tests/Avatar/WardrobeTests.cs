/*
 * Checks the wardrobe's rules: which saved outfit is current, how putting on or taking off one
 * piece changes the others, when the outfit counts as changed, and what a save answer does. The
 * wardrobe holds static maps from slot to config id and from slot to bag uuid, each with a last
 * saved counterpart for the uuids. The constructor fills the bag, dresses a main doll, stores one
 * outfit and loads the maps from it; tests then change pieces through Wear and compare maps and
 * doll, which must agree.
 */
using Encore.Testing;
using Google.Protobuf;
using Message;
using Bag = protocol.ProtoclBag.SendCallback;
using Cloth = protocol.ProtoclCloth.SendCallback;

namespace Encore.Tests.Avatar;

/// <summary>The wardrobe's maps, rules and save answer, on the game's tables and a girl's main doll.</summary>
public sealed class WardrobeTests : IDisposable
{
    // The girl's pieces in the game's tables: model 1 of hair, coat, trousers and shoes are her defaults.
    private const int Hair = 2020001, Coat = 2020002, Trousers = 2020003, Shoes = 2020004;
    /// <summary>
    /// The maps are keyed by slot: the defaults above fill 1 to 4, a suit goes in 5 and a hat in
    /// 10.
    /// </summary>
    private const int Coat4 = 2020204, Trousers5 = 2020305, Suit3 = 2020503, Hat1 = 2021001;

    private readonly DollFixture _f = new();
    private readonly ArtistDoll _doll;

    public WardrobeTests()
    {
        // One record is captured and handed out on each read, so the outfits assigned to
        // PlayerInfo further down are still there when the wardrobe reads them.
        var record = new PlayerData();
        Player.Links.PlayerInfo = () => record;
        Player.Instance.Gender = PlayerSex.Girl;
        Cloth.LoadDefultCloth();
        // Uuids count up from 100 in the order below, hair 100 to hat 107, and so can't be
        // mistaken for config ids.
        long uuid = 100;
        foreach (int id in new[] { Hair, Coat, Trousers, Shoes, Coat4, Trousers5, Suit3, Hat1 })
            Bag.FashionList.Add(new Item { ItemId = uuid++, ItemConfigId = id, ItemCount = 1 });
        _doll = _f.Doll(PlayerSex.Girl, (1, 1), (2, 1), (3, 1), (4, 1)).Result!;
        Player.Instance.MainDoll = _doll;
        Player.Instance.PlayerInfo.Cloths = [Outfit(1, 5, Hair, Coat, Trousers, Shoes)];
        // The order matters: the first call picks the current outfit, the second fills the maps
        // from its uuids.
        Cloth.GetCurrentGroup();
        Cloth.GetCurrentClothIDs();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Throws if the bag holds no such piece, so a test can only wear or save what the constructor
    /// put there.
    /// </summary>
    private static long Uuid(int config) => Bag.FashionList.First(i => i.ItemConfigId == config).ItemId;

    private static ClothGroup Outfit(int id, long time, params int[] configs)
    {
        var g = new ClothGroup { GroupId = id, UpdateTime = time };
        g.ClothIds.AddRange(configs.Select(Uuid));
        return g;
    }

    /// <summary>
    /// Puts a piece on as the wardrobe does, with the doll part looked up from its config id. The
    /// task ends once the doll has changed, so await it before looking at the doll.
    /// </summary>
    private Task Wear(int config) => _f.OnMain(() => Cloth.ChangeCurrClothID(config, Cloth.GetDollAssem(config), Uuid(config)));

    /// <summary>
    /// This is the live map, not a copy: clearing it undresses the wardrobe's own state.
    /// </summary>
    private static Dictionary<int, int> Current => Cloth.CurrentClothDic;

    [Fact]
    public void TheLatestOutfitIsCurrentAndTheEarlierWinsATie()
    {
        // Outfits 2 and 3 tie at time 9, and 2 wins because it comes first in the list.
        Player.Instance.PlayerInfo.Cloths = [Outfit(1, 7, Hair), Outfit(2, 9, Coat), Outfit(3, 9, Shoes)];
        Assert.Equal(2, Cloth.GetCurrentGroup().GroupId);
        Assert.Equal((2, 2), (Cloth.ClothGroupID, Cloth.LastGroupID));
        // An outfit with no update time is not picked: the result is an empty group with id 0, and
        // the remembered group stays 2.
        Player.Instance.PlayerInfo.Cloths = [new ClothGroup { GroupId = 5 }];
        Assert.Equal(0, Cloth.GetCurrentGroup().GroupId);
        Assert.Equal(2, Cloth.ClothGroupID);
    }

    [Fact]
    public void TheMapsAreTheSavedOutfitsBagItems()
    {
        Assert.Equal(new Dictionary<int, int> { [1] = Hair, [2] = Coat, [3] = Trousers, [4] = Shoes }, Current);
        Assert.Equal(Uuid(Coat), Cloth.CurrentUUIDDic[2]);
        Assert.False(Cloth.JudgeClothChange());
        Assert.Equal(Coat, Cloth.GetDefultClothByGender(2, PlayerSex.Girl));
        // A hat has no default, which is reported as 0.
        Assert.Equal(0, Cloth.GetDefultClothByGender(10, PlayerSex.Girl));
    }

    [Fact]
    public async Task ASuitTakesTheCoatAndTrousersOff()
    {
        int selects = 0;
        Cloth.RefreshItemSelectEvent += () => selects++;
        await Wear(Suit3);
        Assert.Equal([1, 4, 5], Current.Keys.Order());
        Assert.Equal([1, 4, 5], Cloth.CurrentUUIDDic.Keys.Order());
        Assert.Equal([1, 4, 5], DollFixture.Worn(_doll).Keys.Order());
        // One change of clothes raises the event once, although three slots were altered.
        Assert.Equal(1, selects);
        Assert.True(Cloth.JudgeClothChange());
    }

    [Fact]
    public async Task ACoatOverASuitBringsTheDefaultTrousers()
    {
        await Wear(Suit3);
        await Wear(Coat4);
        // The coat removes the suit from slot 5, which would leave the legs bare, so the default
        // trousers fill slot 3 in both maps and on the doll.
        Assert.Equal(new Dictionary<int, int> { [1] = Hair, [2] = Coat4, [3] = Trousers, [4] = Shoes }, Current);
        Assert.Equal(Uuid(Trousers), Cloth.CurrentUUIDDic[3]);
        Assert.Equal(("coat_02_2_0004", "pant_03_2_0001"), (DollFixture.Worn(_doll)[2], DollFixture.Worn(_doll)[3]));
    }

    [Fact]
    public async Task ASecondCoatChangesOnlyTheCoatAndAHatKeepsTheHair()
    {
        await Wear(Coat4);
        await Wear(Hat1);
        // The hat has a slot of its own, so the hair in slot 1 stays on.
        Assert.Equal(new Dictionary<int, int> { [1] = Hair, [2] = Coat4, [3] = Trousers, [4] = Shoes, [10] = Hat1 }, Current);
        Assert.Equal(Uuid(Coat4), Cloth.CurrentUUIDDic[2]);
    }

    [Fact]
    public async Task TakingOffASuitGivesTheDefaultCoatAndTrousersAndTakingOffAHatEmptiesItsSlot()
    {
        await Wear(Suit3);
        await Wear(Hat1);
        // Taking off slot 5 puts back both pieces that the suit had replaced, while slot 10 is
        // simply emptied.
        await _f.OnMain(() => Cloth.ChangeToDefultCloth(5));
        Cloth.DeletePartsCloth(10);
        Assert.Equal(new Dictionary<int, int> { [1] = Hair, [2] = Coat, [3] = Trousers, [4] = Shoes }, Current);
        Assert.Equal([1, 2, 3, 4], DollFixture.Worn(_doll).Keys.Order());
        // The four slots asked about mark the edges: 1 and 5 have a default to fall back on, 0 and
        // 6 don't.
        Assert.Equal((false, true, true, false), (Cloth.JudgeHasDefultClothPart(0), Cloth.JudgeHasDefultClothPart(1),
            Cloth.JudgeHasDefultClothPart(5), Cloth.JudgeHasDefultClothPart(6)));
    }

    [Fact]
    public async Task APieceWithoutADefaultIsNeverKept()
    {
        await _f.OnMain(() => Cloth.ChangeCurrClothID(0, default, 0));
        // With no default trousers, a coat over a suit has nothing to put in slot 3; the slot must
        // then be absent, not hold 0.
        Cloth.DefultClothList[PlayerSex.Girl].Remove(Trousers);
        await Wear(Suit3);
        await Wear(Coat4);
        Assert.DoesNotContain(0, Current.Values);
        Assert.False(Current.ContainsKey(3));
    }

    /// <summary>
    /// Slots don't matter, only the uuids: 7, 8 against 8, 7 is no change. A 0 in place of 9 is
    /// one, and so is a missing uuid.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 7, 8 }, new long[] { 8, 7 }, false)]
    [InlineData(new long[] { 7, 0 }, new long[] { 7, 9 }, true)]
    [InlineData(new long[] { 7 }, new long[] { 7, 9 }, true)]
    public void AChangeIsADifferentSetOfUuids(long[] current, long[] saved, bool changed)
    {
        // Both maps are filled by hand, which tests the comparison apart from the rules for
        // wearing.
        Cloth.CurrentUUIDDic.Clear();
        Cloth.LastUUIDDic.Clear();
        for (int i = 0; i < current.Length; i++) Cloth.CurrentUUIDDic[i + 1] = current[i];
        for (int i = 0; i < saved.Length; i++) Cloth.LastUUIDDic[i + 1] = saved[i];
        Assert.Equal(changed, Cloth.JudgeClothChange());
    }

    [Fact]
    public async Task CharmSumsTheFirstCharmAttributeOfEachPiece()
    {
        // The tables give each piece its charm as its first attribute ("71-N").
        int Charm(int id) => int.Parse(_f.Tables.FashionData.DataList.First(r => r.id == id).attribute![0].Split('-')[1]);
        Assert.Equal(Charm(Hair) + Charm(Coat) + Charm(Trousers) + Charm(Shoes), Cloth.GetCharmSum());
        await Wear(Suit3);
        // The suit replaces coat and trousers, so three pieces count, not five.
        Assert.Equal(Charm(Hair) + Charm(Suit3) + Charm(Shoes), Cloth.GetCharmSum());
        Current.Clear();
        Assert.Equal(0, Cloth.GetCharmSum());
    }

    /// <summary>
    /// Hands the handler a serialised answer directly, with no connection; an error of 0 means
    /// success.
    /// </summary>
    private static void Answer(ClothGroup outfit, ushort error = 0)
    {
        var body = new S2CUpdateClothGroup { Cloth = outfit }.ToByteArray();
        Cloth.S2C_UpdateClothGroup(MessageID.S2CUpdateClothGroup, new NetListener.NetFrame((ushort)MessageID.S2CUpdateClothGroup, error, default, body));
    }

    [Fact]
    public async Task TheSavedTipShowsOnTheAnswerAndTheStoredOutfitIsReplaced()
    {
        NetServices.Reset();
        var ui = RecordingNetUi.Install();
        await Wear(Coat4);
        Cloth.SaveClothing();
        // Saving only sends the request, so the tip must wait for the answer.
        Assert.Empty(ui.Tips);
        Answer(Outfit(1, 10, Hair, Coat4, Trousers, Shoes), error: 2005);
        Assert.Empty(ui.Tips);
        // A refused save leaves the last saved uuids alone, so the outfit still counts as changed
        // and can be saved again.
        Assert.True(Cloth.JudgeClothChange());
        Answer(Outfit(1, 10, Hair, Coat4, Trousers, Shoes));
        Assert.Equal(["搭配1保存成功"], ui.Tips);
        Assert.False(Cloth.JudgeClothChange());
        // Single shows that the answer replaced stored outfit 1 and did not add a second one
        // beside it.
        Assert.Equal([Uuid(Hair), Uuid(Coat4), Uuid(Trousers), Uuid(Shoes)], Player.Instance.PlayerInfo.Cloths!.Single().ClothIds);
        // An answer for a group not stored yet is added to the list, but what the player is
        // wearing stays: slot 2 still holds the coat, not the suit's outfit.
        Answer(Outfit(2, 11, Hair, Suit3, Shoes));
        Assert.Equal([1, 2], Player.Instance.PlayerInfo.Cloths!.Select(g => g.GroupId));
        Assert.Equal(Coat4, Current[2]);
    }
}
