using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;
using Encore.LocalServer;
using Encore.Testing;
using Message;

namespace Encore.WindowScenes;

/// <summary>
/// The mail screen in the window, against its own local server: the player's box holds the welcome mail (unread,
/// with attachments), a read notice, a claimed gift and a friend's gift request. The player goes from home to the
/// mail screen, opens the read notice, then the request and its diamond question. Saves "mail_list.png" (a mail
/// selected among unread, read and claimed rows) and "mail_agree.png" (the "3711" request under the question) at
/// 1280×720; the last line is "mail shown".
/// </summary>
public static class MailScene
{
    private const string Home = "Game/CanvasManager/PanelRoot/HomePanel(Clone)/";
    private const string Panel = "Game/CanvasManager/PanelRoot/MailPanel(Clone)/";
    private const string Rows = Panel + "Left/MailList/Scroll View/Viewport/Content";

    public static int Run(string outputFolder)
    {
        const string account = "邮件窗口";
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-mail").FullName;
        using var local = new LocalGameServer();
        int port = local.Start();
        var world = local.World;
        world.TryCreatePlayer(world.AccountFor(account), "晓星", PlayerSex.Girl, 201, out var me);
        me!.Attr = new PlayerAttr { Level = 10, Exp = 420 };
        world.TryCreatePlayer(world.AccountFor("舞伴"), "苏雨晴", PlayerSex.Boy, 101, out var friend);
        world.Friends.MakeFriends(me.PlayerId, friend!.PlayerId);
        world.Mail.Welcome(me);
        var notice = world.Mail.Send(me.PlayerId, new MailInfo { SenderName = "星光大厅", MailTitle = "版本更新公告", MailContent = "新的舞曲与服装已经上线，快去商城看看吧！" });
        world.Mail.Read(me.PlayerId, notice.MailId);
        var gift = world.Mail.Send(me.PlayerId, new MailInfo
        {
            SenderName = "星光大厅", MailTitle = "连续登录奖励", MailContent = "感谢你每天的陪伴，这是今天的奖励。",
            Items = { new SimpleItem { ItemConfigId = ServerCurrency.Diamond, ItemCount = 20, Duration = -1 }, new SimpleItem { ItemConfigId = 1003001, ItemCount = 3, Duration = -1 } },
        });
        world.Mail.Claim(me, [gift.MailId]);
        world.Ask(friend, me.PlayerId, [new GoodsInfo { GoodsId = 1, ExpireIndex = 1, Count = 2 }], "下周的舞会想穿得闪亮一点，拜托啦~");

        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore mail", 1280, 720);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = ("127.0.0.1", port), DevelopmentAccount = account, LoginNotice = false });
        var road = new Road(runtime, input, raylib, outputFolder);
        Engine.Nodes.Node? RowOf(string title) => road.Find(Rows)?.Children.FirstOrDefault(n => n.ActiveSelf && n.GetComponent<MailItem>()?.Mail_Info?.MailTitle == title);

        road.Then("home", () => road.Opened(E_UItype.Home) && road.Free(Home + "BottomMenu/BaseMenu/_Button_Mail") && road.Wait(30), () => road.Click(Home + "BottomMenu/BaseMenu/_Button_Mail"));
        road.Then("the mail list", () => RowOf("版本更新公告") is not null && road.Wait(30), () => road.Click(RowOf("版本更新公告")!));
        road.Then("the notice", () => road.Wait(40), () => road.Shot("mail_list.png"));
        road.Then("the request's row", () => road.Wait(10) && RowOf("3711") is not null, () => road.Click(RowOf("3711")!));
        road.Then("the request", () => road.Free(Panel + "Bottom/_Button_Agree") && road.Wait(30), () => road.Click(Panel + "Bottom/_Button_Agree"));
        road.Then("the question", () => road.Wait(30), () => road.Shot("mail_agree.png"));
        road.Then("the last shot", () => road.Wait(10), () => { });

        bool done = road.Run(maxFrames: 6000);
        runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine("mail shown");
        return 0;
    }
}
