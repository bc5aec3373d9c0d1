/*
 * Follows small clothing pieces from getting them to wearing them again after a new login. The
 * first test goes through the shop, cart and bag by presses; the second grants one piece for each
 * smaller slot and calls the clothing code directly, to cover the slots without fourteen
 * purchases. In both, the first client is disposed and a second one logs in to the same running
 * server, so what it wears can only come from the stored outfit. Opening the shop and tapping
 * goods are borrowed from ShopRoadTests.
 */
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Message;
using static Encore.EndToEnd.Tests.Home.HomeLogin;
using BagState = protocol.ProtoclBag.SendCallback;
using Cloth = protocol.ProtoclCloth.SendCallback;
using Mall = protocol.ProtoclShop.SendCallback;

namespace Encore.EndToEnd.Tests.Shop;

/// <summary>
/// A piece of one of the smaller tabs bought in the shop, worn from the bag, saved in the outfit as the bag closes and
/// worn again at the next login, by presses as a player makes them.
/// </summary>
public sealed class ShopPiecesRoadTests : IDisposable
{
    private const string Screen = ShopRoadTests.Screen, Menu = ShopRoadTests.Menu, Bag = HeadlessClient.PanelRoot + "BagPanel(Clone)/";
    // The girl's white ankle socks.
    private const int Socks = 2020901;

    /// <summary>
    /// Belongs to the test and not to a client, so the saved outfit outlives the first client and
    /// is there for the second login.
    /// </summary>
    private readonly LocalGameServer _server = new(recordFrames: true);

    public ShopPiecesRoadTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The indexer throws while the bag has never been opened, so a wait for the opening must test
    /// ContainsKey first.
    /// </summary>
    private static UIBagPanel BagPanel(HeadlessClient c) => c.Read(() => (UIBagPanel)UIManager.Instance!.PanelDic[E_UItype.Bag]);

    [Fact]
    public async Task SocksBoughtOnTheirTabAreWornFromTheBagSavedInTheOutfitAndWornAtTheNextLogin()
    {
        var c = await LogIn(_server, "买袜子", shape: p => p.Currency = new PlayerCurrency { Coin = 5000, Diamond = 300, BindDiamond = 300 });
        await ShopRoadTests.Open(c);
        await c.Press(Menu + "_Button_Cloth");
        await c.Press(Menu + "_Cloth_Submenu/_Button_Sock");
        // The shop sells by goods id and the bag stores by item id, so the row for the socks has
        // to be looked up before its cell can be tapped.
        int goods = c.Read(() => Mall.FashionList.First(g => g.itemId == Socks && g.shopType == 4).id);
        await ShopRoadTests.TapGoods(c, p => p.Normal!.ShownCells, goods);
        // Tried on: the shop's doll wears the socks on its feet.
        await c.StepUntil(() => c.Read(() => Player.Instance.MainDoll is ArtistDoll d && d.SlotParts.TryGetValue(9, out var n) && n.Name.StartsWith("sock_09_2_0001", StringComparison.Ordinal)), "the socks tried on");
        await c.Press(Screen + "_LeftMenu/_Button_Buy");
        // The row's own filling is awaited as well as its presence, so that Buy is pressed on a
        // finished cart.
        await c.StepUntil(() => c.Read(() => ShopRoadTests.Panel(c).Buying!.ShownRows.Count() == 1 && ShopRoadTests.Panel(c).Buying!.ShownRows.All(r => r.Filling.IsCompleted)), "the cart");
        await c.Press(ShopRoadTests.ClothCart + "_Button_Buy");
        await c.StepUntil(() => c.Read(() => BagState.FashionList.Any(i => i.ItemConfigId == Socks)), "the socks in the bag");

        // Back home and into the bag: the socks on their tab, pressed to wear them, and back saves the outfit.
        await c.Press(Screen + "_TopMenu/_Button_Close");
        await c.StepUntil(() => c.Read(() => UIHomePanel.Instance?.Showing is { IsCompleted: true } && !UIManager.Instance!.PanelDic[E_UItype.Shop].IsShow), "home");
        // From here on this one piece is followed by its own ItemId; ItemConfigId only tells which
        // kind of item it is.
        long uuid = c.Read(() => BagState.FashionList.First(i => i.ItemConfigId == Socks).ItemId);
        // Shows that buying and trying on did not already wear the piece; otherwise the later wait
        // for slot 9 would prove nothing about the press in the bag.
        Assert.False(c.Read(() => Cloth.CurrentUUIDDic.ContainsValue(uuid)), "the socks are worn before the bag put them on");
        await c.Press(HomeRoot + "BottomMenu/BaseMenu/_Button_Bag");
        await c.StepUntil(() => c.Read(() => UIManager.Instance!.PanelDic.ContainsKey(E_UItype.Bag) && BagPanel(c).Showing.IsCompleted), "the bag");
        c.Rt.Step(20);   // the tabs slide into place; the bag opens on its clothes
        await c.Press(Bag + "_RightMenu/ExpandMenu/_Cloth_Submenu/_Button_Sock");
        await c.StepUntil(() => c.Read(() => BagPanel(c).List!.ShownCells.Any(cell => cell.m_CurrentitemInfo!.ItemId == uuid)), "the socks' cell");
        // The path is taken from the cell holding this very piece, so the press does not depend on
        // its place in the list.
        await c.Press(c.Read(() => BagPanel(c).List!.ShownCells.First(cell => cell.m_CurrentitemInfo!.ItemId == uuid).Node.Path));
        await c.StepUntil(() => c.Read(() => Cloth.CurrentUUIDDic.TryGetValue(9, out var worn) && worn == uuid), "the socks worn");
        await c.Press(Bag + "_TopMenu/_Button_Return");
        var player = _server.World.AccountFor("买袜子").Player!;
        // Saving reaches the server some time after the return press, so it is polled, under the
        // world's lock because the server may be changing the outfits. The outfit with the newest
        // UpdateTime is the one just saved.
        await c.StepUntil(() => _server.World.Locked(() => player.Outfits.Values.MaxBy(o => o.UpdateTime)!.ClothIds.Contains(uuid)), "the outfit saved with the socks");
        // The first client is gone before the same account logs in again, and only after the
        // server is known to hold the outfit.
        c.Dispose();

        using var again = new HeadlessClient(server: _server);
        await again.LoginUntil("买袜子", E_UItype.Home);
        await again.StepUntil(() => again.Read(() => Cloth.CurrentClothDic.Count > 0 && Player.Instance.MainDoll is not null), "home");
        // CurrentClothDic holds config ids by slot, unlike CurrentUUIDDic above, so the expected
        // value is the kind of item and not the bought piece's own id.
        Assert.Equal(Socks, again.Read(() => Cloth.CurrentClothDic[9]));
        await again.StepUntil(() => again.Read(() => Player.Instance.MainDoll is ArtistDoll d && d.SlotParts.TryGetValue(9, out var n) && n.Name.StartsWith("sock_09_2_0001", StringComparison.Ordinal)),
            "the home doll in the socks");
    }

    /// <summary>One piece of every smaller slot, both rings and both hands' items among them.</summary>
    private static readonly int[] EverySmallerSlot = [6, 7, 8, 9, 13, 14, 15, 16, 17, 18, 19, 26, 27, 28];

    [Fact]
    public async Task AnOutfitWithAPieceInEverySmallerSlotIsStoredAndWornWholeAtTheNextLogin()
    {
        // Item ids follow 2020000 + slot * 100 + 1 for the first model: slot 9 gives 2020901, the
        // socks of the other test, and slot 28 gives 2022801.
        var pieces = EverySmallerSlot.Select(slot => 2020000 + slot * 100 + 1).ToArray();
        var c = await LogIn(_server, "全身小件", shape: p => _server.World.Grant(p, pieces.Select(id => new SimpleItem { ItemConfigId = id, ItemCount = 1, Duration = -1 })));
        await c.StepUntil(() => c.Read(() => Cloth.CurrentClothDic.Count > 0 && CharacterManager.Instance is { IsLoad: true } && Player.Instance.MainDoll is not null), "home");
        foreach (int id in pieces)
        {
            // The change is started on the client's main thread and its task only polled, because
            // loading a piece may need frames that StepUntil has to supply. Each piece is finished
            // before the next begins.
            var worn = c.Rt.OnMain(async () =>
            {
                await Cloth.ChangeCurrClothID(id, Cloth.GetDollAssem(id), BagState.FashionList.First(i => i.ItemConfigId == id).ItemId);
                return true;
            });
            await c.StepUntil(() => worn.IsCompleted, "piece " + id + " worn");
        }
        c.Do(Cloth.SaveClothing);
        // The tip is awaited before the client is disposed, so the save has been answered by then.
        await c.StepUntil(() => c.LastTip == "搭配1保存成功", "the saved tip");
        c.Dispose();

        using var again = new HeadlessClient(server: _server);
        await again.LoginUntil("全身小件", E_UItype.Home);
        await again.StepUntil(() => again.Read(() => Player.Instance.MainDoll is ArtistDoll d && EverySmallerSlot.All(slot => d.SlotParts.ContainsKey((ushort)slot))), "the home doll in every piece");
        // Read in the order of EverySmallerSlot, the same order pieces was built in, so the two
        // lists must match entry by entry.
        Assert.Equal(pieces, again.Read(() => EverySmallerSlot.Select(slot => Cloth.CurrentClothDic[slot]).ToArray()));
        // Slots 1 to 4 are still filled by the clothes the player had before, so 18 slots are
        // expected in all: those four and the fourteen smaller ones, with none lost or added.
        Assert.Equal([1, 2, 3, 4, .. EverySmallerSlot], again.Read(() => Cloth.CurrentClothDic.Keys.Order().ToList()));
    }
}

