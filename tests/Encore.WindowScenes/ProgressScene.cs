/*
 * Puts a player's progress straight into an in-process server's world, then lets the real client
 * log in and show it. The seeding comes before ClientHost.Start, so the client finds the finished
 * state when it connects. The road steps are only queued by Then, each with a condition to wait
 * for and an action to take, and road.Run plays them in order. The scripted input and the window
 * are shared between the runtime and the road, which is how the road's clicks reach the client and
 * its pictures come from the same window.
 */
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;
using Encore.LocalServer;
using Encore.Testing;
using Message;

namespace Encore.WindowScenes;

/// <summary>
/// The progress screens in the window, against their own local server: a player who has chatted a little and been
/// online for 35 minutes today goes from home to the task window's daily tab, then to the activity centre's
/// limited-time logins and online rewards. Saves "progress_daily.png", "progress_limited.png",
/// "progress_online.png" and "progress_achievements.png" (the star road's cards) at 1280×720; the last line is "progress shown".
/// </summary>
public static class ProgressScene
{
    private const string Root = "Game/CanvasManager/PanelRoot/";
    private const string Home = Root + "HomePanel(Clone)/";
    private const string Tasks = Root + "TaskPanel(Clone)/";
    private const string Centre = Root + "ActivityPanel(Clone)/";
    private const string Achieve = Root + "AchievementPanel(Clone)/";

    public static int Run(string outputFolder)
    {
        // Used both to seed the player and as DevelopmentAccount, so the client logs in as the
        // player prepared here; two different names would show an unseeded one.
        const string account = "进度窗口";
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-progress").FullName;
        using var local = new LocalGameServer();
        int port = local.Start();
        var world = local.World;
        world.TryCreatePlayer(world.AccountFor(account), "晓星", PlayerSex.Girl, 201, out var me);
        me!.Attr = new PlayerAttr { Level = 6, Exp = 420 };
        world.Progress.Count(me, ServerProgress.Kinds.Chat, 2);
        world.Progress.Count(me, ServerProgress.Kinds.Song, 1, ServerProgress.Hall);
        world.Progress.CameOnline(me);
        // Moves the start of the open online stay back before WentOffline closes it: with the
        // clock at 12:00 the start becomes 11:25, giving 35 minutes without waiting for them. The
        // server is already started, so the edit is made under the world's lock.
        world.Locked(() => me.Progress.OnlineSince[0] = world.Clock().AddMinutes(-35));
        world.Progress.WentOffline(me);
        world.Locked(() => me.Progress.OnlineClaimed.Add(1));

        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore progress", 1280, 720);
        // Declared after the server, so it is disposed before it.
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = ("127.0.0.1", port), DevelopmentAccount = account, LoginNotice = false });
        var road = new Road(runtime, input, raylib, outputFolder);
        // Finds a tab by its label's exact text among the active children, and gives null while
        // the centre or the tab is not there, so a step's condition can keep asking.
        Engine.Nodes.Node? TabOf(string name) => road.Find(Centre + "_ScrollView_Label/Viewport/Content")?.Children
            .FirstOrDefault(n => n.ActiveSelf && n.Find("Label")?.GetComponent<Engine.Ui.Text>()?.Content == name);

        // The && order matters: Wait is reached only once the panel is open and the button free.
        road.Then("home", () => road.Opened(E_UItype.Home) && road.Free(Home + "BottomMenu/BaseMenu/_Button_Task") && road.Wait(30), () => road.Click(Home + "BottomMenu/BaseMenu/_Button_Task"));
        road.Then("the task window", () => road.Opened(E_UItype.Task) && road.Free(Tasks + "_RightMenu/_Button_Daily") && road.Wait(20), () => road.Click(Tasks + "_RightMenu/_Button_Daily"));
        road.Then("the daily tab", () => road.Wait(40), () => road.Shot("progress_daily.png"));
        road.Then("back home", () => road.Free(Tasks + "_TopMenu/_Button_Return") && road.Wait(5), () => road.Click(Tasks + "_TopMenu/_Button_Return"));
        road.Then("the centre's entry", () => road.Free(Home + "MainMenu/_Button_ActivityCenter") && road.Wait(30), () => road.Click(Home + "MainMenu/_Button_ActivityCenter"));
        road.Then("the sign-in", () => road.Opened(E_UItype.Activity) && TabOf("限时登录") is not null && road.Wait(30), () => road.Click(TabOf("限时登录")!));
        road.Then("the limited logins", () => road.Wait(40), () => road.Shot("progress_limited.png"));
        road.Then("the online tab", () => TabOf("在线奖励") is not null && road.Wait(5), () => road.Click(TabOf("在线奖励")!));
        road.Then("the online rewards", () => road.Wait(40), () => road.Shot("progress_online.png"));
        road.Then("back home again", () => road.Free(Centre + "_Button_Back") && road.Wait(5), () => road.Click(Centre + "_Button_Back"));
        road.Then("the achievements' entry", () => road.Free(Home + "BottomMenu/BaseMenu/_Button_Achieve") && road.Wait(30), () => road.Click(Home + "BottomMenu/BaseMenu/_Button_Achieve"));
        road.Then("the achievements", () => road.Opened(E_UItype.Achievement) && road.Free(Achieve + "_MainPanel/_Button_eStarWay") && road.Wait(20), () => road.Click(Achieve + "_MainPanel/_Button_eStarWay"));
        road.Then("the star road's cards", () => road.Wait(40), () => road.Shot("progress_achievements.png"));
        // Does nothing itself, but keeps frames running after the last Shot before the shutdown.
        road.Then("the last shot", () => road.Wait(10), () => { });

        // At 1/60 s a frame, 6000 frames are 100 s of game time.
        bool done = road.Run(maxFrames: 6000);
        runtime.Shutdown();
        // Runs before the result is checked, so a failed run cleans up too; a folder still in use
        // does not fail the scene.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine("progress shown");
        return 0;
    }
}
