using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;
using Encore.LocalServer;
using Encore.LocalServer.Resources;
using Encore.Testing;
using Message;

namespace Encore.WindowScenes;

/// <summary>
/// The channel road in the window against a local server, under channel 1 with the desktop channel: the login
/// button asks the channel, the channel's server list, Start, a new character, home; then a play-time toast and a
/// box, a purchase credited by the server, and a rewarded advert's placeholder. Each step's picture is saved
/// ("01_channel_account.png", ...); the last line is "reached the advert" when the road got there.
/// </summary>
public static class ChannelRoadScene
{
    private const string Panels = "Game/CanvasManager/PanelRoot/";
    private const string Account = Panels + "UserLoginPanel(Clone)/";
    private const string Start = Panels + "LoginPanel(Clone)/";
    private const string Create = Panels + "CreateCharacterPanel(Clone)/";

    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-channel-road").FullName;
        using var server = new LocalGameServer();
        int port = server.Start();
        using var resources = new ResourceServer(dataDir) { RechargeNotified = server.NotifyRecharge };
        resources.Start();
        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore channel road", 1280, 720);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions
        {
            BundleFolder = contentDir, Server = ("127.0.0.1", port),
            Platform = new PlatformSettings { ChannelId = 1, ChannelKey = server.World.ChannelKey, PayNotifyPort = resources.Port, AdvertSeconds = 3 },
        });
        var road = new Road(runtime, input, raylib, outputFolder);
        int diamonds = 0;

        road.Then("the account screen", () => road.Free(Account + "Button_UserLogin"), () => road.Shot("01_channel_account.png").Click(Account + "Button_UserLogin"));
        road.Then("the agreement", () => road.Free(Start + "obj_Agreement/Btn_Ok"), () => road.Click(Start + "obj_Agreement/Btn_Ok"));
        road.Then("the channel's server", () => road.Free(Start + "Btn_StartGame") && road.Wait(20), () => road.Shot("02_channel_start.png").Click(Start + "Btn_StartGame"));
        road.Then("the lobby", () => road.Opened(E_UItype.CreateCharacter) && road.Find("StartLobby") is not null && road.Wait(120), () => road.TapDoll("girl1"));
        road.Then("the chosen doll", () => road.Free(Create + "Obj_Name/Btn_RandomName") && road.Wait(60), () => road.Click(Create + "Obj_Name/Btn_RandomName"));
        road.Then("the random name", () => road.Wait(30), () => road.Click(Create + "_Button_OK"));
        road.Then("home", () => road.Opened(E_UItype.Home) && road.Wait(60), () =>
        {
            road.Shot("03_channel_home.png");
            server.Push(MessageID.S2CAntiNotice, new S2CAntiNotice { Notice = 1 });
        });
        road.Then("the toast", () => road.Wait(20), () =>
        {
            road.Shot("04_notice_toast.png");
            server.Push(MessageID.S2CAntiNotice, new S2CAntiNotice { Notice = 2 });
        });
        bool quitAsked = false;
        road.Then("the notice box", () => road.Free(Panels + "MessageBoxPanel(Clone)/Button_OK") && road.Wait(30), () =>
        {
            road.Shot("05_notice_box.png");
            DeviceFlags.QuitHook = () =>
            {
                quitAsked = true;
                Console.WriteLine("quit asked");
            };
            road.Click(Panels + "MessageBoxPanel(Clone)/Button_OK");
        });
        // The purchase starts only once the box has taken the click: its wait overlay could otherwise cover the button
        // before the queued click reaches it.
        road.Then("the box's answer", () => quitAsked, () =>
        {
            diamonds = Player.Instance.PlayerInfo.Currency!.Diamond;
            IpaManager.Instance.Ipa("encore.cn.diamond1", 1);
        });
        // The first tier's 60, its double-recharge bonus and the first-recharge tier it reaches, 60 each.
        const int credited = 180;
        road.Then("the diamonds credited", () => Player.Instance.PlayerInfo.Currency!.Diamond == diamonds + credited && road.Wait(10), () =>
        {
            road.Shot("06_recharged.png");
            Console.WriteLine($"diamonds {diamonds} → {diamonds + credited}");
        });
        road.Then("the shot taken", () => road.Wait(10), static () => SDK.AdTimingSdk.Instance.ShowRewardedVideo(null));
        road.Then("the advert", () => road.Find(Panels + "AdvertPlaceholder(Clone)") is not null && road.Wait(30), () => road.Shot("07_advert.png"));

        bool done = road.Run(maxFrames: 6000);
        runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine("reached the advert");
        return 0;
    }
}
