/*
 * Walks a prepared player through the coffee shop with scripted input, against a server inside
 * this process. Run stocks the player on the server before the client logs in, then queues steps
 * on a Road, each a condition followed by an action. Two local helpers link the steps to the live
 * scene: Shop looks the panel up afresh at each call, and Cup turns the cup's place in the 3D view
 * into a screen point for the stroke. After the draw, the windows are opened one at a time, each
 * shot and closed before the next.
 */
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;
using Encore.LocalServer;
using Encore.Testing;
using Message;

namespace Encore.WindowScenes;

/// <summary>
/// The coffee shop in the window, against its own local server: the player (with star cards, diamonds and star
/// spar, and an advance-draw set waiting) goes from home to the coffee shop, takes the free draw and is shot mid-stroke
/// over the cup, then opens the purchase window, the exchange shop, the prize details and the result list. Saves
/// "coffee_front.png", "coffee_stroke.png", "coffee_buy.png", "coffee_exchange.png", "coffee_details.png" and
/// "coffee_results.png" at 1280×720; the last line is "coffee shown".
/// </summary>
public static class CoffeeScene
{
    private const string Home = "Game/CanvasManager/PanelRoot/HomePanel(Clone)/";
    private const string Panel = "Game/CanvasManager/PanelRoot/CoffeeShopPanel(Clone)/";

    public static int Run(string outputFolder)
    {
        const string account = "咖啡窗口";
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-coffee").FullName;
        // The fixed seed gives the server's draws the same random sequence on each run, which
        // keeps the pictures comparable.
        using var local = new LocalGameServer(new ServerWorld { DrawRandom = new Random(3) });
        int port = local.Start();
        var world = local.World;
        world.TryCreatePlayer(world.AccountFor(account), "晓星", PlayerSex.Girl, 201, out var me);
        me!.Attr = new PlayerAttr { Level = 10, Exp = 420, Spar = 680 };
        me.Currency.Diamond = 880;
        world.Grant(me, [new SimpleItem { ItemConfigId = ServerDrawTables.StarCard, ItemCount = 6 }]);
        // The results are discarded here; the draw is made for what it leaves on the server, ahead
        // of the client's login.
        world.Draw(me, ServerDrawTables.AdvanceDraw, out _, out _, out _);

        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore coffee", 1280, 720);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = ("127.0.0.1", port), DevelopmentAccount = account, LoginNotice = false });
        var road = new Road(runtime, input, raylib, outputFolder);
        // Panel ends in a slash for joining child paths, which has to go before the panel itself
        // can be looked up. The result is null until the panel exists, so the conditions below
        // test for that.
        UICoffeeShopPanel? Shop() => road.Find(Panel.TrimEnd('/'))?.GetComponent<UICoffeeShopPanel>();
        // Aims above the cup's base: the lift plus 0.05 is in the cup's own units, so it is scaled
        // by CupScale before being added to the world height. The answer holds only for the
        // camera's present position, and the panel and its camera must exist.
        Vector2 Cup()
        {
            var at = Shop()!.CoffeeCamera!.WorldToScreenPoint(UICoffeeShopPanel.CupPosition
                + new Vector3(0, (Content.Screens.CoffeeSet.Lift + 0.05f) * UICoffeeShopPanel.CupScale, 0));
            return new Vector2(at.X, at.Y);
        }

        road.Then("home", () => road.Opened(E_UItype.Home) && road.Free(Home + "MainMenu/_Button_CoffeeShop") && road.Wait(30), () => road.Click(Home + "MainMenu/_Button_CoffeeShop"));
        road.Then("the coffee shop", () => Shop()?.CoffeeB is { ActiveSelf: true } && road.Wait(40), () => road.Shot("coffee_front.png",
            Panel + "BG/BottomConter/_Button_StarCard_OneDraw", Panel + "BG/BottomConter/_Text_DrawCnt", Panel + "BG/TopConter/StarCard/_Text_StarCardNumber"));
        road.Then("the front shot", () => road.Wait(5), () => road.Click(Panel + "BG/BottomConter/_Button_StarCard_OneDraw"));
        // The camera must have come to rest, since both ends of the stroke are projected once,
        // when this action runs. The stroke goes from 90 left of the cup to 70 right of it, 160
        // pixels across and 40 along the other axis.
        road.Then("the draw view", () => Shop() is { DrawAreaShown: true, CameraMoving: false } && road.Wait(10), () => input.PressAndMove(Cup() - new Vector2(90, 10), Cup() + new Vector2(70, 30), 30));
        // Waiting just one frame catches the stroke while it is still under way; a longer wait
        // could let the movement finish.
        road.Then("the stroke", () => road.Wait(1), () => road.Shot("coffee_stroke.png", Panel + "Image_UsableArea/Image_Hint"));
        // The press is held until the picture has had its frames, then let go to end the stroke.
        road.Then("the stroke's shot", () => road.Wait(3), () => input.Release());
        // Goes on as soon as the shop's return flag is set, or after 400 frames without it. The
        // wait stands first so that it is consulted at each check, whatever the flag says.
        road.Then("the back to the front", () => road.Wait(400) || Shop() is { isButton_Return: true }, () =>
        {
            // The draw's reveal is the reward popup's; the shop is shot again from its front view.
            GeneralRewardPanel.Instance?.Hide();
            // The reward popup is hidden before this call, so that it does not lie over the front
            // view in the pictures that follow. There may be no popup, but the shop must be there.
            Shop()!.Back();
        });
        // Here the wait comes first: sixty frames are left for the return to the front view, and
        // only then is the button tested for being clickable.
        road.Then("the top bar", () => road.Wait(60) && road.Free(Panel + "BG/TopConter/StarCard/_Button_AddStarCard"), () => road.Click(Panel + "BG/TopConter/StarCard/_Button_AddStarCard"));
        road.Then("the purchase window", () => road.Wait(30), () => road.Shot("coffee_buy.png", Panel + "_UI_Buy_StarCard/UI_BuyStarCard/_Text_Name",
            Panel + "_UI_Buy_StarCard/UI_BuyStarCard/_Text_ItemMoneyCount", Panel + "_UI_Buy_StarCard/UI_BuyStarCard/_InputField"));
        // The few frames between a picture and the closing click keep the window on screen until
        // the picture is taken; the later windows follow the same pattern.
        road.Then("the purchase's shot", () => road.Wait(5), () => road.Click(Panel + "_UI_Buy_StarCard/UI_BuyStarCard/_Button_Close"));
        // Ten frames let the closed window get out of the way before the next button is clicked,
        // as this step does not test whether the button is free.
        road.Then("the exchange shop's button", () => road.Wait(10), () => road.Click(Panel + "BG/BottomConter/_Button_ExchangeShop"));
        road.Then("the exchange shop", () => road.Wait(40), () => road.Shot("coffee_exchange.png", Panel + "_UI_ExchangeShop/Image_BG_Exchange_Shop/_Image_Star_Spar_bg/_Text_Star_Spar"));
        road.Then("the exchange's shot", () => road.Wait(5), () => road.Click(Panel + "_UI_ExchangeShop/Image_BG_Exchange_Shop/_Button_Close"));
        road.Then("the details' button", () => road.Wait(10), () => road.Click(Panel + "BG/BottomConter/_Button_ViewDetails"));
        road.Then("the prize details", () => road.Wait(40), () => road.Shot("coffee_details.png", Panel + "_UI_ViewDetails/Image_BG_ViewDetails/LeftMenu/_Button_RewardPreview"));
        road.Then("the details' shot", () => road.Wait(5), () => road.Click(Panel + "_UI_ViewDetails/Image_BG_ViewDetails/_Button_Close"));
        road.Then("the results' button", () => road.Wait(10), () => road.Click(Panel + "BG/BottomConter/_Button_SearchResult"));
        road.Then("the result list", () => road.Wait(40), () => road.Shot("coffee_results.png", Panel + "_UI_SearchResult/Image_BG/Image_Residue_Degree/_Text",
            Panel + "_UI_SearchResult/Image_BG/_Star_Card/_Text_StarCardNumber"));
        // Does nothing but let ten more frames pass, so the result list's picture is not cut off
        // by the shutdown.
        road.Then("the last shot", () => road.Wait(10), () => { });

        // False means the steps were not completed within 9000 frames; Run then returns 1 and
        // leaves out the closing line, after cleaning up either way.
        bool done = road.Run(maxFrames: 9000);
        runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine("coffee shown");
        return 0;
    }
}
