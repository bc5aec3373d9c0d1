/*
 * Plays a two-player chat from end to end: a real client in the window and a second player reduced
 * to a socket, both connected to a server inside this process. Run first prepares the server's
 * world, then connects the Friend, then starts the client, and finally queues steps on a Road.
 * Each step pairs a condition with an action that runs once the condition holds. The friend's
 * lines are sent from inside those actions, so they reach a client that is already on the home
 * screen.
 */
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
/// The chat in the window, against its own local server and a scripted second player (a bare connection) who is the
/// player's friend: the friend says hello on the home channel, sends an emoji and a loudspeaker line in skin 2, and
/// writes privately; a broadcast scrolls. Saves "chat_home.png" (the strip with the loudspeaker bubble and the
/// marquee), "chat_all.png" (All with the friend's text, emoji and loudspeaker lines and the player's own line),
/// "chat_private.png" (the private list) and "chat_skins.png" (the skin list open) at 1280×720; the last line is
/// "chat shown".
/// </summary>
public static class ChatScene
{
    private const string Home = "Game/CanvasManager/PanelRoot/HomePanel(Clone)/";
    private const string Panel = "Game/CanvasManager/PanelRoot/ChatPanel(Clone)/";

    /// <summary>The second player: logs in over a bare connection and says what the scene scripts, reading (and dropping) what comes back.</summary>
    private sealed class Friend : IDisposable
    {
        private readonly TcpClient _client = new();
        private readonly NetworkStream _stream;

        /// <summary>
        /// The account must already have a character in the server's world, because this login goes
        /// straight to starting the game and has no step that creates one.
        /// </summary>
        public Friend(int port, string account, string name)
        {
            _client.Connect(IPAddress.Loopback, port);
            _stream = _client.GetStream();
            // Reading starts before the first message goes out, and as a background thread it
            // cannot keep the process alive.
            new Thread(Drain) { IsBackground = true }.Start();
            Send(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = account });
            // Replies are dropped unread, so a pause stands in for waiting on the login's answer
            // before the game is started.
            Thread.Sleep(100);
            Send(MessageID.C2SStartGame, new C2SStartGame());
            Thread.Sleep(100);
            _ = name;
        }

        /// <summary>
        /// Empties the socket so that the server's writes to this player do not back up behind a
        /// full receive buffer. It ends when a read returns 0 or when Dispose closes the client
        /// under a blocked read, which surfaces as one of the two caught exceptions.
        /// </summary>
        private void Drain()
        {
            var buffer = new byte[65536];
            try { while (_stream.Read(buffer) > 0) { } }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }

        public void Send(MessageID id, IMessage body) => _stream.Write(ServerFrame.Encode((ushort)id, 0, body.ToByteArray(), 1));

        /// <summary>
        /// The content goes out exactly as given, so callers write its leading fields themselves.
        /// The receiver is only filled in for the private line; the other channels leave it at 0.
        /// </summary>
        public void Say(ChatMainChannel channel, string content, long to = 0) =>
            Send(MessageID.C2SChat, new C2SChat { ChannelId = (int)channel, Content = content, PlayerId = to });

        public void Dispose() => _client.Dispose();
    }

    public static int Run(string outputFolder)
    {
        const string account = "聊天窗口";
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-chat").FullName;
        using var local = new LocalGameServer();
        int port = local.Start();
        var world = local.World;
        // The player is given a character up front, so the road can begin by waiting for home
        // instead of going through character creation.
        world.TryCreatePlayer(world.AccountFor(account), "晓星", PlayerSex.Girl, 201, out var me);
        me!.Attr = new PlayerAttr { Level = 10, Exp = 420 };
        world.TryCreatePlayer(world.AccountFor("舞伴"), "苏雨晴", PlayerSex.Boy, 101, out var mate);
        world.Friends.MakeFriends(me.PlayerId, mate!.PlayerId);
        // The friend needs a loudspeaker item in hand for the Trumpet line sent later, and owns
        // skin 2 before it is selected.
        world.Grant(mate, [new SimpleItem { ItemConfigId = ServerChat.LoudspeakerItem, ItemCount = 5 }]);
        local.GrantChatSkin(mate.PlayerId, 2, -1);
        world.Chat.Select(mate, 2);
        // Connects only after the world is prepared. Being declared after the server, it is also
        // disposed before it.
        using var friend = new Friend(port, "舞伴", "苏雨晴");

        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore chat", 1280, 720);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = ("127.0.0.1", port), DevelopmentAccount = account, LoginNotice = false });
        var road = new Road(runtime, input, raylib, outputFolder);

        // The wait stands last in the condition, so it is not consulted until home is open and the
        // chat strip can be clicked.
        road.Then("home", () => road.Opened(E_UItype.Home) && road.Free(Home + "ChatArea/ChatFunctionArea/Image_AllMsg_Obj") && road.Wait(60), () =>
        {
            friend.Say(ChatMainChannel.Home, "1*-1*今晚八点一起去舞池跳舞吗？<b>不见不散</b>");
            friend.Say(ChatMainChannel.Home, "2*-1*<emoji_7>");
            friend.Say(ChatMainChannel.Private, "1*-1*我在大厅等你哦~", me.PlayerId);
        });
        road.Then("the lines", () => road.Wait(40), () =>
        {
            friend.Say(ChatMainChannel.Trumpet, "1*-1*新歌《星光舞步》上线啦，快来一起跳！");
            // The marquee is pushed by the server itself to those online, not sent by the friend,
            // though it carries the friend's id and name.
            local.Online.PushAll(MessageID.S2CSyncLamp, new S2CSyncLamp { LampId = 3, SenderPlayerId = mate.PlayerId, LampParam = "苏雨晴|1001001" });
        });
        road.Then("the loudspeaker and the marquee", () => road.Wait(50), () => road.Shot("chat_home.png"));
        road.Then("the strip", () => road.Wait(45), () => road.Click(Home + "ChatArea/ChatFunctionArea/Image_AllMsg_Obj"));
        // The click puts the focus in the input field, which the typing step depends on; typing
        // and sending are separate steps so that each gets frames to take effect.
        road.Then("the chat", () => road.Free(Panel + "Left/Chat_Input") && road.Wait(20), () => road.Click(Panel + "Left/Chat_Input"));
        road.Then("typing", () => road.Wait(5), () => road.Type("好呀，八点见！"));
        road.Then("sending", () => road.Wait(5), () => road.Click(Panel + "Left/Chat_Send_Btn"));
        // The player's line has to go to the server and come back; nothing checks for it, the
        // forty frames simply allow for the trip.
        road.Then("the own line", () => road.Wait(40), () => road.Shot("chat_all.png"));
        road.Then("the private toggle", () => road.Wait(5), () => road.Click(Panel + "Left/Left_Btn_List/_Toggle_Private"));
        road.Then("the private list", () => road.Wait(40), () => road.Shot("chat_private.png"));
        road.Then("the loudspeaker toggle", () => road.Wait(5), () => road.Click(Panel + "Left/Left_Btn_List/_Toggle_Trumpet"));
        road.Then("the skin tab", () => road.Free(Panel + "Right/Trumpet_Skin_Btn") && road.Wait(10), () => road.Click(Panel + "Right/Trumpet_Skin_Btn"));
        road.Then("the skin list", () => road.Wait(30), () => road.Shot("chat_skins.png"));
        // An empty step that keeps frames running after the last picture is requested, before the
        // runtime is shut down.
        road.Then("the last shot", () => road.Wait(10), () => { });

        bool done = road.Run(maxFrames: 6000);
        runtime.Shutdown();
        // The runtime keeps its data in this folder, so it is shut down first. A folder that still
        // cannot be deleted does not fail the run.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine("chat shown");
        return 0;
    }
}
