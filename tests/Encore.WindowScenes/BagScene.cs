/*
 * Plays the bag's sale, gift pack and merge by sending the client's own requests, and clicks or
 * calls panels for the rest, with client and server in one process. Requests go out through
 * ProtoclBag, the server answers, and the following step waits for the reward view that the answer
 * opens. Each popup has to be closed before the road moves on, so the order of the steps follows
 * the order in which the views appear. Two local helpers carry most of it: Uuid turns a config id
 * into the id of an owned item, and Open tells when a reward view is ready.
 */
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;
using Encore.LocalServer;
using Encore.Testing;
using Google.Protobuf;
using Message;
using BagState = protocol.ProtoclBag.SendCallback;

namespace Encore.WindowScenes;

/// <summary>
/// The bag and its popups in the window, against the local server: the player logs in and the scene asks the server
/// as the bag's buttons do. Saves "bag_reward_grid.png" (a sale's gold), "bag_reward_cloth.png" (a gift pack's rare
/// piece), "bag_artist.png" (pieces merged into an artist), "bag_item_detail.png", "bag_flowers.png" (the flower
/// dialog), "bag.png" (the bag window) and "bag_tips.png" (a gift pack's tips) at 1280×720; the last line is "bag shown".
/// </summary>
public static class BagScene
{
    /// <summary>
    /// The reward popup lives under CanvasMsg, while the panels below are under
    /// CanvasManager/PanelRoot.
    /// </summary>
    private const string Popup = "Game/CanvasMsg/GeneralRewardPanel(Clone)/";
    private const string Home = "Game/CanvasManager/PanelRoot/HomePanel(Clone)/";
    private const string Bag = "Game/CanvasManager/PanelRoot/BagPanel(Clone)/";
    private const string Flower = "Game/CanvasManager/PanelRoot/UISendFlowerPanel(Clone)/SendFlower/";

    public static int Run(string outputFolder)
    {
        const string account = "背包窗口";
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-bag").FullName;
        using var local = new LocalGameServer();
        // Starting the server here yields the port, which is packed with the address into the pair
        // that ClientOptions takes.
        var server = ("127.0.0.1", local.Start());
        local.World.TryCreatePlayer(local.World.AccountFor(account), "晓星", PlayerSex.Girl, 201, out var player);
        player!.Attr = new PlayerAttr { Level = 10, Exp = 420 };
        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore bag", 1280, 720);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = server, DevelopmentAccount = account, LoginNotice = false });
        var road = new Road(runtime, input, raylib, outputFolder);
        // Requests name an item by its own id, not by its config id. The first match is taken, and
        // an item the bag does not hold makes the index throw, so this is called inside the
        // actions, after login, and not while the road is being set up.
        static long Uuid(int config) => BagState.ReturnBagItemUUID(config).ItemUUidList[0];
        // One panel hosts the different reward views, so its existence is not enough: the wanted
        // view must be among the open ones and the filling task finished, or the shot would catch
        // it half filled.
        static bool Open(string view) => GeneralRewardPanel.Instance is { } p && p.OpenViews.Contains(view) && p.Filling.IsCompleted;

        // The sale starts from home without the bag window ever being opened; five pieces of item
        // 3001001 are sold.
        road.Then("home", () => road.Opened(E_UItype.Home) && road.Free(Home + "MainMenu/_Button_Hall") && road.Wait(30), () =>
            protocol.ProtoclBag.ReceiveRequest.C2SSaleItem(MessageID.C2SSaleItem, new C2SSaleItem { ItemId = Uuid(3001001), ItemCount = 5 }.ToByteArray()));
        // Shot returns the road, which lets the click that closes the grid follow in the same
        // action.
        road.Then("the sale's grid", () => Open("_Normal_GetShow_Component") && road.Wait(40), () => road.Shot("bag_reward_grid.png").Click(Popup + "_Normal_GetShow_Component/_Button_Close"));
        road.Then("a gift pack", () => road.Wait(20), () =>
            protocol.ProtoclBag.ReceiveRequest.C2SUseItem(MessageID.C2SUseItem, new C2SUseItem { ItemId = Uuid(5001002), ItemCount = 1 }.ToByteArray()));
        // The pack's contents come up in two views: the rare piece first, then the remaining
        // rewards in the normal grid, which the next step closes. Leaving either open would upset
        // the steps after it.
        road.Then("the rare piece", () => Open("_Cloth_GetShow_Component") && road.Wait(40), () => road.Shot("bag_reward_cloth.png").Click(Popup + "_Cloth_GetShow_Component/_Button_Close"));
        road.Then("the rest", () => Open("_Normal_GetShow_Component") && road.Wait(30), () => road.Click(Popup + "_Normal_GetShow_Component/_Button_Close"));
        // A merge names just the item and carries no count, unlike the sale and the use above.
        road.Then("pieces merged", () => road.Wait(20), () =>
            protocol.ProtoclBag.ReceiveRequest.C2SMergeItem(MessageID.C2SMergeItem, new C2SMergeItem { ItemId = Uuid(1002003) }.ToByteArray()));
        // The view can be open before its doll has been loaded. A missing panel, doll or character
        // object gives null, which fails the pattern, so the wait of 60 begins when the doll is
        // really active.
        road.Then("the reveal", () => Open("_GetNewArtistShow_Component") && GeneralRewardPanel.Instance!.doll?.CharacterObject is { ActiveInHierarchy: true } && road.Wait(60), () => road.Shot("bag_artist.png").Click(Popup + "_GetNewArtistShow_Component/_Button_Close"));
        road.Then("an item's detail", () => road.Wait(20), () => ItemDetailPanel.Instance!.ShowShopItemTips(1002003, true, true));
        // The shot is taken at the end of the next frame, so the detail closes a step later, not in the same action.
        road.Then("the detail", () => ItemDetailPanel.Instance!.Filling.IsCompleted && road.Wait(40), () => road.Shot("bag_item_detail.png", ItemDetailPanel.Instance!.Node.Path + "/MainUI"));
        road.Then("the detail shot", () => road.Wait(5), () => ItemDetailPanel.Instance!.CloseAccess());
        road.Then("the flower dialog", () => road.Wait(20), () =>
        {
            // The receiver is chosen before Show, so the dialog opens with a player already
            // selected.
            protocol.ProtoclInformation.ClientCallBack.SendCallback.selectPlayerId = 1;
            UISendFlowerPanel.Instance!.Show();
        });
        road.Then("the flowers", () => road.Wait(40), () => road.Shot("bag_flowers.png").Click(Flower + "_Button_Close"));
        road.Then("the bag", () => road.Free(Home + "BottomMenu/BaseMenu/_Button_Bag") && road.Wait(20), () => road.Click(Home + "BottomMenu/BaseMenu/_Button_Bag"));
        // The panel enters the dictionary on its own schedule, so the lookup may fail at first;
        // after that the Showing task tells when the window is fully up.
        road.Then("the bag shown", () => UIManager.Instance!.PanelDic.TryGetValue(E_UItype.Bag, out var p) && ((UIBagPanel)p).Showing.IsCompleted && road.Wait(60),
            () => road.Shot("bag.png").Click(Bag + "_RightMenu/ExpandMenu/_Button_Props"));
        road.Then("the props", () => road.Wait(40), () =>
        {
            // The cell is found by its item rather than by a fixed place in the grid, and its
            // node's path is clicked. First throws when no shown cell holds 5001001, so the props
            // tab must have been chosen in the step before.
            var panel = (UIBagPanel)UIManager.Instance!.PanelDic[E_UItype.Bag];
            road.Click(panel.List!.ShownCells.First(c => c.m_CurrentitemInfo!.ItemConfigId == 5001001).Node.Path);
        });
        road.Then("the tips", () => road.Wait(40), () => road.Shot("bag_tips.png"));
        // Keeps frames running after the last shot has been asked for, so it is written before the
        // road ends.
        road.Then("the last shot", () => road.Wait(10), () => { });

        bool done = road.Run(maxFrames: 20000);
        runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine("bag shown");
        return 0;
    }
}
