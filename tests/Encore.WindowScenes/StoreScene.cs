/*
 * Seeds an in-process server with a player, starts the client against it, then drives the store
 * screens by scripted clicks. Run first queues steps on a Road, each pairing a condition to wait
 * for with an action, and nothing is clicked until road.Run plays them. The player's purchases and
 * progress must be in place before ClientHost.Start, so the client finds them when it signs in.
 */
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;
using Encore.LocalServer;
using Encore.Testing;
using Message;

namespace Encore.WindowScenes;

/// <summary>
/// The star bible and the first-recharge offer in the window, for a player part way through both (300 diamonds
/// recharged, the star bible's track bought, level 3, two tasks done): saves "starbible_levels.png",
/// "starbible_tasks.png", "firstrecharge.png", "firstrecharge_tier.png" (the second tier chosen) and
/// "recharge_from_offer.png" at 1280×720; the last line is "store shown".
/// </summary>
public static class StoreScene
{
    /// <summary>
    /// These prefixes end in a slash because child names are appended directly.
    /// </summary>
    private const string Home = "Game/CanvasManager/PanelRoot/HomePanel(Clone)/";
    private const string Menu = Home + "RightMenu/Scroll View/Viewport/Content/";
    private const string Bible = "Game/CanvasManager/PanelRoot/StarBiblePanel(Clone)/";
    private const string Offer = "Game/CanvasManager/PanelRoot/FristRechargePanel(Clone)/MainUI/";

    public static int Run(string outputFolder)
    {
        // The server creates the player under this account and the client signs in with it, so
        // both must use the same name.
        const string account = "宝典窗口";
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-store").FullName;
        using var local = new LocalGameServer();
        var server = ("127.0.0.1", local.Start());
        local.World.TryCreatePlayer(local.World.AccountFor(account), "晓星", PlayerSex.Girl, 201, out var player);
        player!.Attr = new PlayerAttr { Level = 10, Exp = 420 };
        local.World.CreditRecharge(player, local.World.Recharges.Product("encore.cn.diamond2")!);
        local.World.CreditRecharge(player, local.World.Recharges.Product("encore.cn.bookpass")!);
        local.BookProgress(player, targetType: 7, count: 3);
        local.AddBookCredits(player, 250);
        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore store", 1280, 720);
        // The backend and the Road share one input object, which is how the Road's clicks reach
        // the runtime.
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = server, DevelopmentAccount = account, LoginNotice = false });
        var road = new Road(runtime, input, raylib, outputFolder);
        // A panel with no entry in the dictionary yet counts as not shown.
        static bool Shown(E_UItype type) => UIManager.Instance!.PanelDic.TryGetValue(type, out var p) && p.IsShow;

        // The wait comes last in the condition, so it is reached only once the panel is open and
        // the button is free.
        road.Then("home", () => road.Opened(E_UItype.Home) && road.Free(Menu + "_Button_StarBible") && road.Wait(30), () => road.Click(Menu + "_Button_StarBible"));
        // The picture is requested before the click that changes the tab.
        road.Then("the levels", () => Shown(E_UItype.StarBible) && road.Wait(60), () => road.Shot("starbible_levels.png").Click(Bible + "LeftMenu/_Button_Task"));
        road.Then("the tasks", () => road.Wait(60), () => road.Shot("starbible_tasks.png").Click(Bible + "LeftMenu/_Button_Sample"));
        road.Then("back", () => road.Wait(20), () => road.Click(Bible + "TopMenu/_Button_Return"));
        road.Then("the offer", () => road.Free(Menu + "_Button_FristRecharge") && road.Wait(30), () => road.Click(Menu + "_Button_FristRecharge"));
        // Shown is tested first because the indexer would throw for a panel not yet in the
        // dictionary.
        road.Then("the tiers", () => Shown(E_UItype.FristRecharge) && ((UIFristRechargePanel)UIManager.Instance!.PanelDic[E_UItype.FristRecharge]).Showing.IsCompleted && road.Wait(60), () =>
        {
            road.Shot("firstrecharge.png");
            // Index 1 is the second tier, so the offer must show at least two.
            road.Click(((UIFristRechargePanel)UIManager.Instance!.PanelDic[E_UItype.FristRecharge]).ShownTiers.ElementAt(1).Node);
        });
        road.Then("the second tier", () => road.Wait(40), () => road.Shot("firstrecharge_tier.png").Click(Offer + "_Button_GOTO"));
        road.Then("the recharge screen", () => Shown(E_UItype.Recharge) && road.Wait(40), () => road.Shot("recharge_from_offer.png"));
        // The empty action only keeps the run going a little after the last picture is requested,
        // before shutdown.
        road.Then("the last shot", () => road.Wait(10), () => { });

        bool done = road.Run(maxFrames: 20000);
        runtime.Shutdown();
        // A folder that is still in use is left behind without failing the scene.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine("store shown");
        return 0;
    }
}
