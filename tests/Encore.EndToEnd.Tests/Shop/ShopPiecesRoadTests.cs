using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Message;
using static Encore.EndToEnd.Tests.Home.HomeLogin;
using Bag = protocol.ProtoclBag.SendCallback;
using Cloth = protocol.ProtoclCloth.SendCallback;
using Mall = protocol.ProtoclShop.SendCallback;

namespace Encore.EndToEnd.Tests.Shop;

/// <summary>A piece of one of the smaller tabs bought in the shop, worn, saved in an outfit and worn again at the next login.</summary>
public sealed class ShopPiecesRoadTests : IDisposable
{
    private const string Screen = ShopRoadTests.Screen, Menu = ShopRoadTests.Menu;
    // The girl's white ankle socks and the goods that sell them.
    private const int Socks = 2020901;

    private readonly LocalGameServer _server = new(recordFrames: true);

    public ShopPiecesRoadTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task SocksBoughtOnTheirTabAreWornSavedInAnOutfitAndWornAtTheNextLogin()
    {
        var c = await LogIn(_server, "买袜子", shape: p => p.Currency = new PlayerCurrency { Coin = 5000, Diamond = 300, BindDiamond = 300 });
        await ShopRoadTests.Open(c);
        await c.Press(Menu + "_Button_Cloth");
        await c.Press(Menu + "_Cloth_Submenu/_Button_Sock");
        int goods = c.Read(() => Mall.FashionList.First(g => g.itemId == Socks && g.shopType == 4).id);
        await ShopRoadTests.TapGoods(c, p => p.Normal!.ShownCells, goods);
        // Tried on: the shop's doll wears the socks on its feet.
        await c.StepUntil(() => c.Read(() => Player.Instance.MainDoll is ArtistDoll d && d.SlotParts.TryGetValue(9, out var n) && n.Name.StartsWith("sock_09_2_0001", StringComparison.Ordinal)), "the socks tried on");
        await c.Press(Screen + "_LeftMenu/_Button_Buy");
        await c.StepUntil(() => c.Read(() => ShopRoadTests.Panel(c).Buying!.ShownRows.Count() == 1 && ShopRoadTests.Panel(c).Buying!.ShownRows.All(r => r.Filling.IsCompleted)), "the cart");
        await c.Press(ShopRoadTests.ClothCart + "_Button_Buy");
        await c.StepUntil(() => c.Read(() => Bag.FashionList.Any(i => i.ItemConfigId == Socks)), "the socks in the bag");

        var worn = c.Rt.OnMain(async () =>
        {
            long uuid = Bag.FashionList.First(i => i.ItemConfigId == Socks).ItemId;
            await Cloth.ChangeCurrClothID(Socks, Cloth.GetDollAssem(Socks), uuid);
            return true;
        });
        await c.StepUntil(() => worn.IsCompleted, "the socks worn");
        c.Do(Cloth.SaveClothing);
        await c.StepUntil(() => c.LastTip == "搭配1保存成功", "the saved tip");
        var player = _server.World.AccountFor("买袜子").Player!;
        Assert.Contains(player.Outfits[1].ClothIds, id => player.Items.Any(i => i.ItemId == id && i.ItemConfigId == Socks));
        c.Dispose();

        using var again = new HeadlessClient(server: _server);
        await again.LoginUntil("买袜子", E_UItype.Home);
        await again.StepUntil(() => again.Read(() => Cloth.CurrentClothDic.Count > 0 && Player.Instance.MainDoll is not null), "home");
        Assert.Equal(Socks, again.Read(() => Cloth.CurrentClothDic[9]));
        await again.StepUntil(() => again.Read(() => Player.Instance.MainDoll is ArtistDoll d && d.SlotParts.TryGetValue(9, out var n) && n.Name.StartsWith("sock_09_2_0001", StringComparison.Ordinal)),
            "the home doll in the socks");
    }
}
