/*
 * Drives a first login by scripted clicks, from the account screen to home, with the server and
 * the client in one process. Run prepares both, queues steps on a Road and plays them in one call;
 * each step waits for its condition, usually a button that is free, then takes a picture, clicks,
 * or does both. The order is fixed, because every click leads to the screen the next step waits
 * for. No player is seeded on the server, which is why the road passes through character creation.
 */
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Audio;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Raylib;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.LocalServer;
using Encore.Testing;

namespace Encore.WindowScenes;

/// <summary>
/// The login road in the window, as a player clicks through it, against a local server: the account screen, the
/// account box, the agreement, the server list, the start screen, the character lobby with its dolls, a chosen doll
/// with a random name, and home. Each step's picture is saved into the output folder ("01_account.png", ...) and
/// named on a line "shot FILE"; the last line is "reached Home" when the road got there.
/// </summary>
public static class LoginRoadScene
{
    /// <summary>
    /// The four panel paths below build on this one, so a change of the panel root is made here
    /// alone.
    /// </summary>
    private const string Panels = "Game/CanvasManager/PanelRoot/";
    private const string Account = Panels + "UserLoginPanel(Clone)/";
    private const string Start = Panels + "LoginPanel(Clone)/";
    private const string Create = Panels + "CreateCharacterPanel(Clone)/";
    private const string Home = Panels + "HomePanel(Clone)/";

    /// <summary>
    /// The window size is the caller's choice. Returns 0 once home was reached, otherwise 1.
    /// </summary>
    public static int Run(string outputFolder, int width, int height)
    {
        Directory.CreateDirectory(outputFolder);
        // A new, empty directory for each run, so no account or accepted agreement from an earlier
        // run can skip a step.
        var dataDir = Directory.CreateTempSubdirectory("encore-login-road").FullName;
        using var server = new LocalGameServer();
        int port = server.Start();
        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore login road", width, height);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        // DevelopmentAccount is left unset, as the road has to begin at the account screen and
        // type the name itself.
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = ("127.0.0.1", port), LoginNotice = false });
        var road = new Road(runtime, input, raylib, outputFolder);

        // Shot comes before Click in the chain, so the picture belongs to the screen as it was
        // before the button acts.
        road.Then("the account screen", () => road.Free(Account + "Button_UserLogin"), () => road.Shot("01_account.png", Account + "Button_UserLogin").Click(Account + "Button_UserLogin"));
        road.Then("the account box", () => road.Free(Account + "AccountLoginPanel/Button_Confirm"), () => road.Click(Account + "AccountLoginPanel/Account/InputField_Account").Type("窗口玩家"));
        road.Then("the typed account", () => road.Wait(20), () => road.Shot("02_account_box.png", Account + "AccountLoginPanel/Account/InputField_Account", Account + "AccountLoginPanel/Button_Confirm").Click(Account + "AccountLoginPanel/Button_Confirm"));
        road.Then("the agreement", () => road.Free(Start + "obj_Agreement/Btn_Ok"), () => road.Shot("03_agreement.png", Start + "obj_Agreement/Btn_Ok").Click(Start + "obj_Agreement/Btn_Ok"));
        road.Then("the start screen", () => road.Free(Start + "Btn_SelectSever"), () => road.Click(Start + "Btn_SelectSever"));
        // The close button being free only tells that the list is open; the list is left by
        // choosing entry "1" instead.
        road.Then("the server list", () => road.Free(Start + "Image_SelectSeverBg/Image_SelectSeverBg/Btn_Close") && road.Wait(20),
            () => road.Shot("04_server_list.png", Start + "Image_SelectSeverBg/Image_SelectSeverBg/Scroll View/Scroll View/Content/1").Click(Start + "Image_SelectSeverBg/Image_SelectSeverBg/Scroll View/Scroll View/Content/1"));
        road.Then("the chosen server", () => road.Free(Start + "Btn_StartGame") && road.Wait(20), () => road.Shot("05_start.png", Start + "Btn_StartGame", Start + "Btn_SelectSever").Click(Start + "Btn_StartGame"));
        // Both the panel and the StartLobby node must be there before the long wait begins, since
        // the tap is aimed at a doll and not at a panel button.
        road.Then("the lobby", () => road.Opened(E_UItype.CreateCharacter) && road.Find("StartLobby") is not null && road.Wait(120), () => road.Shot("06_lobby.png", Create + "NotSelect").TapDoll("girl2"));
        road.Then("the chosen doll", () => road.Free(Create + "Obj_Name/Btn_RandomName") && road.Wait(80), () => road.Shot("07_chosen.png", Create + "Obj_Name/Btn_RandomName", Create + "_Button_OK").Click(Create + "Obj_Name/Btn_RandomName"));
        // The name drawn in the step before has to be in the field by now, because OK is clicked
        // right after the picture.
        road.Then("the random name", () => road.Wait(30), () => road.Shot("08_name.png", Create + "Obj_Name/InputField_Name").Click(Create + "_Button_OK"));
        // The last step only takes a picture, so the road ends at home.
        road.Then("home", () => road.Opened(E_UItype.Home) && road.Wait(40), () => road.Shot("09_home.png", Home + "TopMenu/topLeft/PalyerInfo/_Text_PlayerName", Home + "MainMenu/_Button_Hall", Home + "BottomMenu/BaseMenu/_Button_Bag"));

        // False when the steps were not all played within the frame limit, which becomes exit code
        // 1 after the clean-up.
        bool done = road.Run(maxFrames: 6000);
        runtime.Shutdown();
        // Comes after the shutdown, as the runtime keeps its data in this directory; an
        // IOException here does not fail the run.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine("reached Home");
        return 0;
    }
}
