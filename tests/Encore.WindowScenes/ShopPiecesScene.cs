using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;
using Encore.LocalServer;
using Encore.Testing;
using Message;

namespace Encore.WindowScenes;

/// <summary>
/// The smaller pieces in the window, against the local server, at a chosen size: "pieces_bag.png" (the bag's doll in
/// a saved outfit with gloves, an expression, socks, earrings, a ring, a tail, a held microphone and an arm piece),
/// "pieces_bag_tails.png" (the bag's tail tab), "pieces_shop_gloves.png" (the shop's gloves tab with a pair tried on
/// over an expression), "pieces_shop_tails.png" (the shop's tail tab with a tail tried on) and "pieces_shop_held.png"
/// (the held items' tab with a wand tried on in the right hand); the last line is "pieces shown".
/// </summary>
public static class ShopPiecesScene
{
    private const string Home = "Game/CanvasManager/PanelRoot/HomePanel(Clone)/";
    private const string Shop = "Game/CanvasManager/PanelRoot/ShopPanel(Clone)/";
    private const string Bag = "Game/CanvasManager/PanelRoot/BagPanel(Clone)/";
    private const string Menu = Shop + "_RightMenu/ExpandMenu/";
    private const string BagMenu = Bag + "_RightMenu/ExpandMenu/";

    /// <summary>The girl's pieces the saved outfit wears beside her starting set.</summary>
    public static readonly int[] Worn = [2020603, 2020701, 2020902, 2022605, 2022801, 2021702, 2021401, 2021802];

    public static int Run(string outputFolder, int width, int height)
    {
        const string account = "小件窗口";
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-pieces").FullName;
        using var local = new LocalGameServer();
        var server = ("127.0.0.1", local.Start());
        var world = local.World;
        world.TryCreatePlayer(world.AccountFor(account), "晓星", PlayerSex.Girl, 201, out var me);
        me!.Attr = new PlayerAttr { Level = 10, Exp = 420 };
        me.Currency = new PlayerCurrency { Coin = 12000, Diamond = 360, BindDiamond = 200 };
        // The pieces come as the shop would give them, and the first outfit wears them over the starting set.
        world.Grant(me, Worn.Select(piece => new SimpleItem { ItemConfigId = piece, ItemCount = 1, Duration = ServerWorld.Permanent }));
        world.StoreOutfit(me, 1, me.Outfits[1].ClothIds.Concat(Worn.Select(piece => me.Items.First(i => i.ItemConfigId == piece).ItemId)).ToList());
        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore pieces", width, height);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = server, DevelopmentAccount = account, LoginNotice = false });
        var road = new Road(runtime, input, raylib, outputFolder);
        static UIShopPanel Panel() => (UIShopPanel)UIManager.Instance!.PanelDic[E_UItype.Shop];
        static bool Settled() => Panel().Showing.IsCompleted && Panel().Hot!.Building.IsCompleted && Panel().Normal!.Building.IsCompleted && Panel().Dressing.IsCompleted;
        static bool BagShown() => UIManager.Instance!.PanelDic.TryGetValue(E_UItype.Bag, out var p) && ((UIBagPanel)p).Showing.IsCompleted;
        ShopItem Cell(int fashion) => Panel().Normal!.ShownCells.First(c => c.m_CurrentData!.itemId == fashion);

        road.Then("home", () => road.Opened(E_UItype.Home) && road.Free(Home + "BottomMenu/BaseMenu/_Button_Bag") && road.Wait(30), () => road.Click(Home + "BottomMenu/BaseMenu/_Button_Bag"));
        road.Then("the bag", () => BagShown() && road.Wait(90), () => road.Shot("pieces_bag.png").Click(BagMenu + "_Button_Accessories"));
        road.Then("the bag's accessories", () => road.Free(BagMenu + "_Accessories_Submenu/Viewport/_Content/_Button_Tail") && road.Wait(30), () =>
            road.Click(BagMenu + "_Accessories_Submenu/Viewport/_Content/_Button_Tail"));
        road.Then("the bag's tails", () => road.Wait(60), () => road.Shot("pieces_bag_tails.png").Click(Bag + "_TopMenu/_Button_Return"));
        road.Then("home again", () => road.Free(Home + "MainMenu/_Button_Mall") && road.Wait(30), () => road.Click(Home + "MainMenu/_Button_Mall"));
        road.Then("the shop", () => road.Opened(E_UItype.Shop) && Settled() && road.Free(Menu + "_Button_Cloth") && road.Wait(60), () => road.Click(Menu + "_Button_Cloth"));
        road.Then("the clothes", () => Settled() && road.Free(Menu + "_Cloth_Submenu/_Button_Gloves") && road.Wait(20), () => road.Click(Menu + "_Cloth_Submenu/_Button_Gloves"));
        road.Then("the gloves", () => Settled() && road.Wait(30), () => road.Click(Cell(2020602).Node));
        road.Then("gloves tried on", () => Settled() && road.Wait(60), () =>
            road.Shot("pieces_shop_gloves.png", Shop + "_Normal_Content/_ScrollView_Shop").Click(Menu + "_Button_Accessories"));
        road.Then("the accessories", () => Settled() && road.Free(Menu + "_Accessories_Submenu/Viewport/_Content/_Button_Tail") && road.Wait(20), () =>
            road.Click(Menu + "_Accessories_Submenu/Viewport/_Content/_Button_Tail"));
        road.Then("the tails", () => Settled() && road.Wait(30), () => road.Click(Cell(2021705).Node));
        road.Then("a tail tried on", () => Settled() && road.Wait(60), () =>
        {
            road.Shot("pieces_shop_tails.png", Shop + "_Normal_Content/_ScrollView_Shop");
            // The tab list shows eight of its eleven tabs: scrolled to its end, the held items' tab comes into view.
            road.Find(Menu + "_Accessories_Submenu")!.GetComponent<Encore.Engine.Ui.ScrollRect>()!.VerticalNormalizedPosition = 0;
        });
        road.Then("the held items' tab", () => road.Free(Menu + "_Accessories_Submenu/Viewport/_Content/_Button_Holding") && road.Wait(20), () =>
            road.Click(Menu + "_Accessories_Submenu/Viewport/_Content/_Button_Holding"));
        road.Then("the held items", () => Settled() && road.Wait(30), () => road.Click(Cell(2021402).Node));
        road.Then("a wand tried on", () => Settled() && road.Wait(60), () => road.Shot("pieces_shop_held.png", Shop + "_Normal_Content/_ScrollView_Shop"));
        road.Then("the last shot", () => road.Wait(10), () => { });

        bool done = road.Run(maxFrames: 20000);
        runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine("pieces shown");
        return 0;
    }
}
