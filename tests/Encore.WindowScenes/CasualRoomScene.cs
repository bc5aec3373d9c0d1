/*
 * Plays a two-player meeting in a wait room with a single real client: she is driven by clicks in
 * the window, while her partner is just a server-side Peer whose messages the scene hands straight
 * to the hall. Steps alternate between the two: she clicks, the road waits until the hall holds
 * her invitation, then say answers for him. Progress is read from both ends, the hall's counts and
 * the states of the dolls on her screen. RunApart gives the scene its own process, and Run returns
 * 0 when the road is done.
 */
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;
using Encore.Engine.Rendering;
using Encore.LocalServer;
using Encore.Testing;
using Google.Protobuf;
using Message;

namespace Encore.WindowScenes;

/// <summary>
/// The casual games in a real wait room: the player logs in against the local server, creates a room and a scripted
/// second member comes in beside her doll. She taps his doll ("casual_room_entry.png": the game entry over him),
/// challenges him at the hand game with punch and he answers with bag ("casual_room_hands.png": both hands over the
/// two dolls, his doll cheering); then she asks him to hold hands, he accepts, her doll walks over and both play
/// their parts ("casual_room_couple.png", mid-pose). The last line is "casual room shown".
/// </summary>
public static class CasualRoomScene
{
    private const string Lobby = "Game/CanvasManager/PanelRoot/LobbyRoomPanel(Clone)/";
    private const string Room = "Game/CanvasManager/PanelRoot/LobbyWaitRoomPanel(Clone)/";
    private const string Home = "Game/CanvasManager/PanelRoot/HomePanel(Clone)/";
    private const string Menu = Room + "GameRoot/";

    /// <summary>The scripted second member: a hall client of the local server that only listens.</summary>
    private sealed class Peer(ServerPlayer player) : IHallClient
    {
        /// <summary>
        /// Tells the hall which player a message handled for this client comes from.
        /// </summary>
        public ServerPlayer? Player { get; } = player;

        /// <summary>
        /// What the hall sends to the partner is dropped: his moves are scripted, and their effects
        /// are watched on her screen.
        /// </summary>
        public void Send(MessageID id, IMessage? body, ushort errorId = 0) { }
    }

    /// <summary>Runs the scene in a process of its own: a whole client starts once per process.</summary>
    public static int RunApart(string outputFolder)
    {
        var self = typeof(CasualRoomScene).Assembly.Location;
        using var child = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet") { ArgumentList = { self, "casualroom", outputFolder } })!;
        // There is no time limit here; the child ends by its own road, and its exit code becomes
        // the result.
        child.WaitForExit();
        return child.ExitCode;
    }

    public static int Run(string outputFolder)
    {
        const string account = "休闲窗口";
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-casual").FullName;
        using var local = new LocalGameServer();
        var server = ("127.0.0.1", local.Start());
        local.World.TryCreatePlayer(local.World.AccountFor(account), "晓星", PlayerSex.Girl, 201, out var player);
        player!.Attr = new PlayerAttr { Level = 10, Exp = 420 };
        // No client ever logs in to this second account; the player exists so that the Peer has
        // someone to stand for.
        local.World.TryCreatePlayer(local.World.AccountFor("舞伴"), "苏雨晴", PlayerSex.Boy, 101, out var partner);
        var peer = new Peer(partner!);
        // Delivers a message as if the partner had sent it: it is wrapped in a frame and handled
        // directly, without a connection, during the step that calls it.
        void say<T>(MessageID id, T message) where T : IMessage =>
            local.Hall.Handle(peer, new ServerFrame((ushort)id, 0, new byte[8], message.ToByteArray()));

        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore casual room", 1280, 720);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = server, DevelopmentAccount = account, LoginNotice = false });
        var road = new Road(runtime, input, raylib, outputFolder);
        // Gives null while the panel is missing or hidden, so conditions can ask at any time. It
        // is looked up anew on each call, as the panel does not exist until she enters the room.
        UIWaitRoomPanel? Panel() => UIWaitRoomPanel.Instance is { } p && p.IsShow ? p : null;
        long him = partner!.PlayerId, her = player.PlayerId;
        // Clicks a doll, which has no node path in the interface: a point one unit above its
        // position is projected through the room's camera to the screen. The position is read at
        // the moment of the tap, so it holds wherever the doll stands, but the panel and the doll
        // must already be there.
        void tap(long playerId)
        {
            var camera = runtime.Scenes.FindWithTag(CameraTag.LobbyWaitRoomCamera)!.GetComponent<Camera>()!;
            var at = camera.WorldToScreenPoint(Panel()!.Dolls[playerId].CharacterObject!.Position + new Vector3(0, 1f, 0));
            input.Click(new Vector2(at.X, at.Y));
        }
        bool shown(string path) => road.Find(path) is { ActiveInHierarchy: true };
        // A missing panel, doll or animator gives null, which equals no state name, so the
        // conditions below simply stay false.
        string? state(long playerId) => Panel()?.Dolls.GetValueOrDefault(playerId)?.DollBodyAnimator?.CurrentStateName;

        road.Then("home", () => road.Opened(E_UItype.Home) && road.Free(Home + "MainMenu/_Button_Hall") && road.Wait(30), () => road.Click(Home + "MainMenu/_Button_Hall"));
        road.Then("the lobby", () => road.Opened(E_UItype.LobbyRoom) && road.Free(Lobby + "Button_CreateRoom") && road.Wait(30), () => road.Click(Lobby + "Button_CreateRoom"));
        road.Then("the create dialog", () => road.Wait(30), () => road.Click(Lobby + "Dialog/CreateRoomDialog/_Button_Create"));
        // The partner can enter once her room exists on the server, so the room's id is read
        // inside the action and not beforehand.
        road.Then("the wait room", () => Panel() is { Showing.IsCompleted: true } && road.Wait(30),
            () => say(MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = local.Hall.RoomIds[0] }));
        // Both dolls must be present and the queued room events worked off before the tap, which
        // looks his doll up by id and needs it in place.
        road.Then("the partner", () => Panel() is { Dolls.Count: >= 2, PendingRoomEvents: 0 } && road.Wait(90), () => tap(him));
        road.Then("his game entry", () => shown(Room + "HUDRoot/GameHudItemOther(Clone)") && road.Wait(20),
            () => road.Shot("casual_room_entry.png").Click(Room + "HUDRoot/GameHudItemOther(Clone)/_button_GameOne"));
        road.Then("the challenge", () => shown(Menu + "PlayHandRoot/Image_applyHandPanel") && road.Wait(20),
            () => road.Click(Menu + "PlayHandRoot/Image_applyHandPanel/ToggleGroup/Toggle_Punch"));
        // The previous step merely selected punch; this click on the confirm button sends the
        // challenge.
        road.Then("punch", () => road.Wait(15), () => road.Click(Menu + "PlayHandRoot/Image_applyHandPanel/Button_Ensure"));
        // The answer is held back until the hall has an open invitation, since there would be
        // nothing to accept before. Result 1 accepts, and bag beats punch, so it is his doll that
        // wins and cheers.
        road.Then("his answer", () => local.Hall.PendingInvitations > 0 && road.Wait(40),
            () => say(MessageID.C2SHandleApplyPlayHand, new C2SHandleApplyPlayHand { Result = 1, InviteHandType = (int)protocol.EHandType.eBag }));
        bool handShown(long playerId) => Panel()?.Huds?.GetHud<WaitRoomGameStateHud>(playerId, HUDType.MiniGame)?.Picture?.Node is { ActiveInHierarchy: true };
        // The cheer and the two hand pictures must be up together, and the wait is a brief 8
        // because they have to last until the shot.
        road.Then("both hands", () => state(him) == "Win" && handShown(him) && handShown(her) && road.Wait(8), () => road.Shot("casual_room_hands.png"));
        // She taps him again after the hall has ended the hand game, so the second invitation does
        // not run into the first game.
        road.Then("the hand game's end", () => local.Hall.RunningGames == 0 && road.Wait(60), () => tap(him));
        road.Then("his game entry again", () => shown(Room + "HUDRoot/GameHudItemOther(Clone)") && road.Wait(20),
            () => road.Click(Room + "HUDRoot/GameHudItemOther(Clone)/_button_GameTwo"));
        // The entry is found by its node name, 21, the couple action she asks for.
        road.Then("the couple actions", () => shown(Menu + "ActionRoot/CoupleActionMenu") && road.Wait(30),
            () => road.Click(Menu + "ActionRoot/CoupleActionMenu/_ScrollView_Action/_Content/21"));
        road.Then("his acceptance", () => local.Hall.PendingInvitations > 0 && road.Wait(30),
            () => say(MessageID.C2SHandleCoupleActionInvite, new C2SHandleCoupleActionInvite { Result = 1 }));
        // Her doll has to walk over first, which takes no fixed time, so the step waits for the
        // animation state itself and then 40 more to be in mid-pose.
        road.Then("the pose", () => state(her) == "Couple_11b" && road.Wait(40), () => road.Shot("casual_room_couple.png"));
        // An empty step that lets the frames after the shot run, as the capture is completed in a
        // later frame.
        road.Then("the last shot", () => road.Wait(10), () => { });

        bool done = road.Run(maxFrames: 20000);
        runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        // Checked after the shutdown and the removal of the data folder, so both happen for an
        // unfinished road as well.
        if (!done) return 1;
        Console.WriteLine("casual room shown");
        return 0;
    }
}
