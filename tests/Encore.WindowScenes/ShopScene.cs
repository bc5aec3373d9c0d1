/*
 * Fills a local server with one player and three friends, starts the client against it, and plays
 * a fixed tour of the shop that saves pictures on the way. The world is written first, then the
 * client starts, then steps are queued on a Road, each pairing a condition with an action, and
 * road.Run plays them. Steps build on what earlier ones left behind, such as the two tried-on
 * pieces that fill the cart, so their order matters. Conditions read the shop panel's own state
 * through Panel and Settled, and the exit code tells whether the tour reached its end.
 */
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;
using Encore.LocalServer;
using Encore.Testing;
using Message;
using Bag = protocol.ProtoclBag.SendCallback;
using Mall = protocol.ProtoclShop.SendCallback;

namespace Encore.WindowScenes;

/// <summary>
/// The shop in the window, against the local server, by clicks as a player makes them: "shop_hot.png" (the hot page
/// and its banners), "shop_cloth.png" (a clothes tab with a top tried on), "shop_giftbox.png" (the gift-box page with
/// its doll), "shop_cart.png" (the clothes cart), "shop_giving.png" (the give-and-ask dialog), "shop_bought.png" (the
/// clothes tab after the cart was bought), "shop_preview.png" (a
/// box's piece alone) and "shop_boy.png" (shopping for the other sex on its own doll) at 1280×720; the
/// last line is "shop shown".
/// </summary>
public static class ShopScene
{
    /// <summary>
    /// These prefixes end in a slash so that a child's path can be appended directly; a renamed
    /// node on the way breaks the steps that go through it.
    /// </summary>
    private const string Home = "Game/CanvasManager/PanelRoot/HomePanel(Clone)/";
    private const string Shop = "Game/CanvasManager/PanelRoot/ShopPanel(Clone)/";
    private const string Menu = Shop + "_RightMenu/ExpandMenu/";

    public static int Run(string outputFolder)
    {
        const string account = "商城窗口";
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-shop").FullName;
        // Declared before the runtime, so it is disposed after it: the client goes down while its
        // server still exists.
        using var local = new LocalGameServer();
        var server = ("127.0.0.1", local.Start());
        var world = local.World;
        // The player is made before the client starts with the same account name, so the tour can
        // begin at the home screen instead of at character creation.
        world.TryCreatePlayer(world.AccountFor(account), "晓星", PlayerSex.Girl, 201, out var me);
        me!.Attr = new PlayerAttr { Level = 10, Exp = 420 };
        me.Currency = new PlayerCurrency { Coin = 12000, Diamond = 360, BindDiamond = 200 };
        // Three friends give the give-and-ask dialog rows to show. The look number follows the
        // sex: 101 for the boy, 201 for the girls.
        foreach (var (name, sex) in new[] { ("舞伴小雨", PlayerSex.Girl), ("星光阿杰", PlayerSex.Boy), ("甜心可可", PlayerSex.Girl) })
        {
            world.TryCreatePlayer(world.AccountFor(name), name, sex, sex == PlayerSex.Boy ? 101 : 201, out var friend);
            friend!.Attr = new PlayerAttr { Level = 12 };
            world.Friends.MakeFriends(me.PlayerId, friend.PlayerId);
        }
        var input = new ScriptedInput();
        // The same backend object goes to the scripted backend, which joins it with the scripted
        // input, and to the Road.
        var raylib = new RaylibBackend("Encore shop", 1280, 720);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = server, DevelopmentAccount = account, LoginNotice = false });
        var road = new Road(runtime, input, raylib, outputFolder);
        // Looks the panel up afresh on each call and throws while the shop has no entry, which is
        // why the first shop step tests road.Opened before it calls Settled.
        static UIShopPanel Panel() => (UIShopPanel)UIManager.Instance!.PanelDic[E_UItype.Shop];
        // The shop is at rest when the panel's opening, both pages' building and the doll's
        // dressing have completed. A click before that could look for cells that are not built
        // yet.
        static bool Settled() => Panel().Showing.IsCompleted && Panel().Hot!.Building.IsCompleted && Panel().Normal!.Building.IsCompleted && Panel().Dressing.IsCompleted;
        // Finds a cell by its item id among those shown now; First throws when the item is not
        // there, so call it after Settled.
        ShopItem Cell(IEnumerable<ShopItem> cells, int fashion) => cells.First(c => c.m_CurrentData!.itemId == fashion);

        // Wait stands last in the condition, so && reaches it on those checks where the screen is
        // already open and the button free.
        road.Then("home", () => road.Opened(E_UItype.Home) && road.Free(Home + "MainMenu/_Button_Mall") && road.Wait(30), () => road.Click(Home + "MainMenu/_Button_Mall"));
        road.Then("the shop", () => road.Opened(E_UItype.Shop) && Settled() && road.Free(Menu + "_Button_Cloth") && road.Wait(90), () =>
            road.Shot("shop_hot.png", Shop + "_Hot_Content/HotPanel/_ScrollView_AD", Shop + "_Hot_Content/HotPanel/_ScrollView_Hot").Click(Menu + "_Button_Cloth"));
        road.Then("the clothes", () => Settled() && road.Free(Menu + "_Cloth_Submenu/_Button_Tops") && road.Wait(20), () => road.Click(Menu + "_Cloth_Submenu/_Button_Tops"));
        road.Then("the tops", () => Settled() && road.Wait(30), () => road.Click(Cell(Panel().Normal!.ShownCells, 2020206).Node));
        road.Then("a top tried on", () => Settled() && road.Free(Menu + "_Cloth_Submenu/_Button_Bottoms") && road.Wait(10), () => road.Click(Menu + "_Cloth_Submenu/_Button_Bottoms"));
        road.Then("the bottoms", () => Settled() && road.Wait(30), () => road.Click(Cell(Panel().Normal!.ShownCells, 2020308).Node));
        // Two selected pieces are expected: 2020206 from the tops and 2020308 from the bottoms.
        // Trying on the skirt must therefore have kept the top.
        road.Then("a skirt tried on", () => Settled() && Mall.SelectClothItemDic.Count == 2 && road.Wait(60), () =>
            road.Shot("shop_cloth.png", Shop + "_LeftMenu/_Image_Number", Shop + "_Normal_Content/_ScrollView_Shop").Click(Shop + "_LeftMenu/_Button_Buy"));
        // The count is tested as well because All is true for an empty list, and a cart without
        // rows would otherwise pass as filled.
        road.Then("the cart", () => Panel().Buying!.ShownRows.Count() == 2 && Panel().Buying!.ShownRows.All(r => r.Filling.IsCompleted) && road.Wait(40), () =>
            road.Shot("shop_cart.png", Shop + "_Shopping_ClothCart/MainUI/Scroll_View", Shop + "_Shopping_ClothCart/MainUI/GlodSum").Click(Shop + "_Shopping_ClothCart/MainUI/_Button_GivingOpen"));
        road.Then("the give mode", () => road.Free(Shop + "_Shopping_ClothCart/MainUI/_Button_Giving") && road.Wait(10), () => road.Click(Shop + "_Shopping_ClothCart/MainUI/_Button_Giving"));
        road.Then("the friends", () => road.Find(Shop + "_GivingAsk_SelectFriend") is { ActiveSelf: true } && road.Wait(60), () =>
            road.Shot("shop_giving.png", Shop + "_GivingAsk_SelectFriend/_RightFriend/_ScrollView_Friends", Shop + "_GivingAsk_SelectFriend/AllCost/_Text_GoldValue")
                .Click(Shop + "_GivingAsk_SelectFriend/_Button_Close"));
        // The cart is closed and opened once more, so the purchase starts from a reopened cart and
        // not from the give mode.
        road.Then("the cart again", () => road.Free(Shop + "_Shopping_ClothCart/MainUI/_Button_Close") && road.Wait(10), () => road.Click(Shop + "_Shopping_ClothCart/MainUI/_Button_Close"));
        road.Then("the cart to buy", () => road.Free(Shop + "_LeftMenu/_Button_Buy") && road.Wait(10), () => road.Click(Shop + "_LeftMenu/_Button_Buy"));
        // The hoodie for seven days, so the bound diamonds pay for the cart.
        string Hoodie() => Shop + "_Shopping_ClothCart/MainUI/Scroll_View/Viewport/_Content/Cart_" + Mall.FashionList.First(g => g.itemId == 2020206 && g.shopType == 4).id + "/_Button_1";
        // The row's node is named after the goods id, not the item id, so Hoodie looks up the
        // goods with item 2020206 and shop type 4. It is evaluated after the row checks, when the
        // goods list has to be filled.
        road.Then("the cart's rows", () => Panel().Buying!.ShownRows.Count() == 2 && Panel().Buying!.ShownRows.All(r => r.Filling.IsCompleted) && road.Free(Hoodie()) && road.Wait(10), () => road.Click(Hoodie()));
        road.Then("seven days", () => road.Free(Shop + "_Shopping_ClothCart/MainUI/_Button_Buy") && road.Wait(10), () => road.Click(Shop + "_Shopping_ClothCart/MainUI/_Button_Buy"));
        // The purchase counts as done when both pieces are in the bag's list, not when the button
        // was pressed. The reported node is the skirt's own cell, again named by its goods id.
        road.Then("the clothes bought", () => Bag.FashionList.Any(i => i.ItemConfigId == 2020206) && Bag.FashionList.Any(i => i.ItemConfigId == 2020308) && Settled() && road.Wait(60), () =>
            road.Shot("shop_bought.png", Shop + "_Normal_Content/_ScrollView_Shop/_Content/Goods_" + Mall.FashionList.First(g => g.itemId == 2020308 && g.shopType == 4).id));
        road.Then("the recommend tab", () => road.Free(Menu + "_Button_Recommend") && road.Wait(10), () => road.Click(Menu + "_Button_Recommend"));
        road.Then("the gift boxes", () => road.Free(Menu + "_Recommend_Submenu/_Button_GiftBox") && road.Wait(20), () => road.Click(Menu + "_Recommend_Submenu/_Button_GiftBox"));
        // Both the contents and the doll wearing the whole box must be ready before another box is
        // picked.
        road.Then("the first box", () => Panel().GiftBox!.Contents.IsCompleted && Panel().GiftBox!.m_AllDoll is not null && road.Wait(20), () =>
            road.Click(Shop + "_GiftBox_Content/_ScrollView_Gift/_Content/Box_13"));
        road.Then("the sweetheart box", () => Panel().GiftBox!.Contents.IsCompleted && Panel().GiftBox!.m_AllDoll is not null && road.Wait(90), () =>
            road.Shot("shop_giftbox.png", Shop + "_GiftBox_Content/_ScrollView_Gift", Shop + "_GiftBox_Content/_ScrollView_GiftContent", Shop + "_GiftBox_Content/_ScrollText_Image"));
        road.Then("a piece previewed", () => road.Free(Shop + "_GiftBox_Content/_ScrollView_GiftContent/_Content/Content_2020205") && road.Wait(10), () =>
            road.Click(Shop + "_GiftBox_Content/_ScrollView_GiftContent/_Content/Content_2020205"));
        // The single piece has its own task and its own doll, so the preview is checked apart from
        // the box's contents.
        road.Then("the preview", () => Panel().GiftBox!.Previewing.IsCompleted && Panel().GiftBox!.m_SingleDoll is not null && road.Wait(60), () =>
            road.Shot("shop_preview.png", Shop + "_PreView/_Button_ALL").Click(Shop + "_PreView/_Button_Close"));
        road.Then("the hot page again", () => road.Free(Menu + "_Recommend_Submenu/_Button_Hot") && road.Wait(10), () => road.Click(Menu + "_Recommend_Submenu/_Button_Hot"));
        road.Then("the boy's side", () => Settled() && road.Free(Shop + "_LeftMenu/_Button_Gender") && road.Wait(20), () => road.Click(Shop + "_LeftMenu/_Button_Gender"));
        road.Then("the boy's doll", () => Settled() && Panel().OtherGenderDoll is not null && road.Wait(60), () => road.Shot("shop_boy.png", Shop + "_Hot_Content/HotPanel/_ScrollView_Hot"));
        // An empty step that keeps the run going a little longer after the last Shot call.
        road.Then("the last shot", () => road.Wait(10), () => { });

        // The frame limit ends a run whose condition never comes true; the result is then false
        // and the exit code 1, without the closing line.
        bool done = road.Run(maxFrames: 20000);
        runtime.Shutdown();
        // Deleted after Shutdown, when the client has finished with the folder. A folder that
        // cannot be removed because of an IOException does not change the exit code.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine("shop shown");
        return 0;
    }
}
