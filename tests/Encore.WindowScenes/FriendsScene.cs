using System.Net;
using System.Net.Sockets;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;
using Encore.LocalServer;
using Encore.Testing;
using Google.Protobuf;
using Message;

namespace Encore.WindowScenes;

/// <summary>
/// The friend screen in the window, against its own local server: the player has six friends (one online over a
/// bare connection, who sends vitality and applies nothing; the others logged in and out a moment ago, some sending
/// vitality too), a stranger's application and a hall of other players to recommend. The player goes from home to
/// the friend screen, opens the action menu, the recommendations and the gift overlay. Saves "friends_list.png" (the
/// list with the first friend's doll and the menu open), "friends_card.png" (that friend's card, opened from the
/// menu), "friends_query.png", "friends_vitality.png" and
/// "friends_apply.png"; then the title screen with five owned titles (three counting down, one worn, one new):
/// "titles_list.png", "titles_showcase.png" and "titles_friends.png" (the online friends to share with), all at
/// 1280×720; the last line is "friends shown".
/// </summary>
public static class FriendsScene
{
    private const string Home = "Game/CanvasManager/PanelRoot/HomePanel(Clone)/";
    private const string Panel = "Game/CanvasManager/PanelRoot/FriendPanel(Clone)/";
    private const string Card = "Game/CanvasManager/PanelRoot/InformationPanel(Clone)/";
    private const string Titles = "Game/CanvasManager/PanelRoot/TitlePanel(Clone)/";

    /// <summary>Another player over a bare connection: logs in, sends what the scene scripts, drops what comes back.</summary>
    internal sealed class Peer : IDisposable
    {
        private readonly TcpClient _client = new();
        private readonly NetworkStream _stream;

        public Peer(int port, string account)
        {
            _client.Connect(IPAddress.Loopback, port);
            _stream = _client.GetStream();
            new Thread(Drain) { IsBackground = true }.Start();
            Send(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = account });
            Thread.Sleep(100);
            Send(MessageID.C2SStartGame, new C2SStartGame());
            Thread.Sleep(150);
        }

        private void Drain()
        {
            var buffer = new byte[65536];
            try { while (_stream.Read(buffer) > 0) { } }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }

        public void Send(MessageID id, IMessage body) => _stream.Write(ServerFrame.Encode((ushort)id, 0, body.ToByteArray(), 1));

        public void Dispose() => _client.Dispose();
    }

    public static int Run(string outputFolder)
    {
        const string account = "好友窗口";
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-friends").FullName;
        using var local = new LocalGameServer();
        int port = local.Start();
        var world = local.World;
        world.TryCreatePlayer(world.AccountFor(account), "晓星", PlayerSex.Girl, 201, out var me);
        me!.Attr = new PlayerAttr { Level = 12, Exp = 420 };
        (string Account, string Name, PlayerSex Sex, int Level)[] friends =
        [
            ("友一", "苏雨晴", PlayerSex.Boy, 18), ("友二", "林小鹿", PlayerSex.Girl, 9), ("友三", "陈星野", PlayerSex.Boy, 23),
            ("友四", "夏沫沫", PlayerSex.Girl, 15), ("友五", "顾北辰", PlayerSex.Boy, 6), ("友六", "白糖糕", PlayerSex.Girl, 31),
        ];
        var peers = new List<Peer>();
        foreach (var (acc, name, sex, level) in friends)
        {
            world.TryCreatePlayer(world.AccountFor(acc), name, sex, sex == PlayerSex.Boy ? 102 : 202, out var p);
            p!.Attr = new PlayerAttr { Level = level };
            world.Friends.MakeFriends(me.PlayerId, p.PlayerId);
        }
        foreach (var (acc, name, sex, level) in new[] { ("路一", "米粒儿", PlayerSex.Girl, 7), ("路二", "江枫", PlayerSex.Boy, 14), ("路三", "糖果派", PlayerSex.Girl, 20),
                     ("路四", "南风知意", PlayerSex.Girl, 11), ("路五", "程一诺", PlayerSex.Boy, 26), ("路六", "小樱桃", PlayerSex.Girl, 5), ("路七", "韩冬", PlayerSex.Boy, 17) })
        {
            world.TryCreatePlayer(world.AccountFor(acc), name, sex, sex == PlayerSex.Boy ? 103 : 203, out var p);
            p!.Attr = new PlayerAttr { Level = level };
        }
        // Friends two to six come and go (so they show when they left); three of them and the online one send vitality.
        for (int i = 1; i < friends.Length; i++)
        {
            using var visit = new Peer(port, friends[i].Account);
            if (i % 2 == 1) visit.Send(MessageID.C2SVitFriend, new C2SVitFriend { PlayerIds = { me.PlayerId } });
            Thread.Sleep(100);
        }
        var online = new Peer(port, friends[0].Account);
        peers.Add(online);
        online.Send(MessageID.C2SVitFriend, new C2SVitFriend { PlayerIds = { me.PlayerId } });
        var stranger = new Peer(port, "路二");
        peers.Add(stranger);
        stranger.Send(MessageID.C2SAddFriend, new C2SAddFriend { PlayerIds = { me.PlayerId } });
        Thread.Sleep(200);
        // Titles: two for ever and three timed ones gained a while ago, the queen's worn; one is new.
        var clock = world.Now;
        long now = clock();
        foreach (var (title, hoursAgo) in new[] { (2, 200), (3, 1), (5, 20), (7, 47) })
        {
            world.Now = () => now - hoursAgo * 3600L;
            world.GrantTitles(me, [title]);
        }
        world.Now = clock;
        foreach (int seen in new[] { ServerWorld.StartingTitle, 2, 3, 5 }) world.SeeTitle(me, seen);
        world.WearTitle(me, 2);

        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore friends", 1280, 720);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = ("127.0.0.1", port), DevelopmentAccount = account, LoginNotice = false });
        var road = new Road(runtime, input, raylib, outputFolder);
        UIFriendPanel? Screen() => UIManager.Instance?.PanelDic.GetValueOrDefault(E_UItype.Friend) as UIFriendPanel;
        Engine.Nodes.Node? TitleRow(int id) => (UIManager.Instance?.PanelDic.GetValueOrDefault(E_UItype.Title) as UITitlePanel)?.Rows.FirstOrDefault(r => r.m_CurrentInfo?.id == id)?.Node;

        road.Then("home", () => road.Opened(E_UItype.Home) && road.Free(Home + "BottomMenu/BaseMenu/_Button_Friend") && road.Wait(60),
            () => road.Click(Home + "BottomMenu/BaseMenu/_Button_Friend"));
        road.Then("the friend list and its doll", () => Screen()?.ListPage?.FriendDoll is not null && road.Free(Panel + "_FriendListContent/FriendOperateMenu/_MenuBtn") && road.Wait(60),
            () => road.Click(Panel + "_FriendListContent/FriendOperateMenu/_MenuBtn"));
        road.Then("the menu", () => road.Wait(20), () => road.Shot("friends_list.png", Panel + "_FriendListContent/Friend_Bg_Top/_Friend_Number",
            Panel + "_FriendListContent/FriendOperateMenu/_MenuItems/_Button_BlackList"));
        road.Then("the card asked for", () => road.Wait(5), () => road.Click(Panel + "_FriendListContent/FriendOperateMenu/_MenuItems/_Button_ShowDetail"));
        road.Then("the friend's card", () => UIInformationPanel.m_AllDoll?.CharacterObject is { ActiveInHierarchy: true } && road.Wait(40), () => road.Shot("friends_card.png"));
        road.Then("the card closed", () => road.Wait(5), () => road.Click(Card + "_Button_Back"));
        road.Then("the list again", () => road.Free(Panel + "_FriendListContent/FriendOperateMenu/_MenuBtn") && road.Wait(20), () => { });
        road.Then("the gift button", () => road.Free(Panel + "_FriendListContent/_Button_GetVit") && road.Wait(10), () => road.Click(Panel + "_FriendListContent/_Button_GetVit"));
        road.Then("the gifts", () => road.Wait(30), () => road.Shot("friends_vitality.png", Panel + "_GetVitPanel/BottomUI/_Text_Tips"));
        road.Then("the overlay closed", () => road.Wait(5), () => road.Click(Panel + "_GetVitPanel/_CloseBtn"));
        road.Then("the query tab", () => road.Free(Panel + "Right/SubTag/_Button_Query") && road.Wait(10), () => road.Click(Panel + "Right/SubTag/_Button_Query"));
        road.Then("the recommendations", () => (Screen()?.OtherPages?.ShownRecommendRows.Any() ?? false) && road.Wait(30),
            () => road.Shot("friends_query.png", Panel + "_FriendQueryContent/_Text_MyIDNumer"));
        road.Then("the application tab", () => road.Wait(5), () => road.Click(Panel + "Right/SubTag/_Button_Apply"));
        road.Then("the applications", () => (Screen()?.OtherPages?.ShownApplyRows.Any() ?? false) && road.Wait(30), () => road.Shot("friends_apply.png"));
        road.Then("back home", () => road.Wait(5), () => road.Click(Panel + "Top/_Top_Back_Btn"));
        road.Then("the titles asked for", () => road.Opened(E_UItype.Home) && road.Wait(30), UITitlePanel.AskAndOpen);
        road.Then("the title screen", () => road.Opened(E_UItype.Title) && road.Wait(60),
            () => road.Shot("titles_list.png", Titles + "RightUI/Image_BG/_Text_Value"));
        road.Then("the queen's show button", () => road.Wait(5), () => road.Click(TitleRow(2)!.Find("_Button_Show")!));
        road.Then("the showcase", () => road.Wait(40), () => road.Shot("titles_showcase.png"));
        road.Then("the friend share", () => road.Wait(5), () => road.Click(Titles + "_Show_Content/_Button_Part/_Button_chat"));
        road.Then("the online friends", () => road.Wait(50), () => road.Shot("titles_friends.png"));
        road.Then("the last shot", () => road.Wait(10), () => { });

        bool done = road.Run(maxFrames: 6000);
        runtime.Shutdown();
        foreach (var p in peers) p.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine("friends shown");
        return 0;
    }
}
