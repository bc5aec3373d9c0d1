/*
 * Plays a new player's session in a 1280×720 window against a game server and a resource server
 * started in the same process. Run queues named steps on a Road, each a condition to wait for and
 * an action to take, and then road.Run plays them in order. Story, RoomDance, Dress and Say add
 * steps to that same queue, so the order in which they are called is the order of play. Story and
 * RoomDance also chain per-frame work onto road.EachFrame. Entry problems collect in a fault list
 * while the road goes on, and the exit code is 0 when the road finished with that list empty.
 */
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Raylib;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Encore.LocalServer;
using Encore.LocalServer.Resources;
using Encore.Testing;
using Encore.Testing.Battle;
using Encore.Client.Battle;

namespace Encore.WindowScenes;

/// <summary>
/// A new player's road through the packaged game, by clicks: an empty data folder filled by the first-run copy and
/// brought up to date from a resource server, a fresh account typed in, the agreement, the server, a doll chosen and
/// named, then every entry of the home pressed in turn, each screen shot ("np_NN_name.png") and left by its own
/// back or close button, and the bag's clothes taken off and put on again. A screen that gives no way back home
/// prints "no way back from NAME"; the last line is "new player done" when every step came.
/// </summary>
public static class NewPlayerScene
{
    /// <summary>
    /// The node path the panel constants build on. Buttons are found by these literal paths, so
    /// renaming a node anywhere along one leaves the step that waits for it without its button.
    /// </summary>
    private const string Panels = "Game/CanvasManager/PanelRoot/";
    private const string Account = Panels + "UserLoginPanel(Clone)/";
    private const string Start = Panels + "LoginPanel(Clone)/";
    private const string Create = Panels + "CreateCharacterPanel(Clone)/";
    private const string Home = Panels + "HomePanel(Clone)/";
    private const string Notice = Panels + "ADPanel(Clone)/Content/";

    /// <summary>The home's entries: the label of the shot, the button under the home, the screen it opens (none: a tip).</summary>
    private static readonly (string Label, string Path, E_UItype? Screen)[] Entries =
    [
        ("card", "TopMenu/topLeft/_Button_PlayerAvater", E_UItype.Information),
        ("setup", "TopMenu/_Button_Setting", E_UItype.Setup),
        ("activity", "MainMenu/_Button_ActivityCenter", E_UItype.Activity),
        ("story", "MainMenu/_Button_Plot", E_UItype.Plot),
        ("shop", "MainMenu/_Button_Mall", E_UItype.Shop),
        ("coffee", "MainMenu/_Button_CoffeeShop", E_UItype.CoffeeShop),
        ("arena", "MainMenu/_Button_Coliseum", null),
        ("hall", "MainMenu/_Button_Hall", E_UItype.LobbyRoom),
        ("artist", "MainMenu/_Button_Actor", null),
        ("mail", "BottomMenu/BaseMenu/_Button_Mail", E_UItype.Mail),
        ("friends", "BottomMenu/BaseMenu/_Button_Friend", E_UItype.Friend),
        ("tasks", "BottomMenu/BaseMenu/_Button_Task", E_UItype.Task),
        ("action", "BottomMenu/BaseMenu/_Button_Action", null),
        ("bag", "BottomMenu/BaseMenu/_Button_Bag", E_UItype.Bag),
        ("achieve", "BottomMenu/BaseMenu/_Button_Achieve", null),
        ("ranking", "BottomMenu/BaseMenu/_Button_Ranking", null),
        ("training", "RightMenu/Scroll View/Viewport/Content/_Button_Training", E_UItype.Training),
        ("firstpay", "RightMenu/Scroll View/Viewport/Content/_Button_FristRecharge", E_UItype.FristRecharge),
        ("starbible", "RightMenu/Scroll View/Viewport/Content/_Button_StarBible", E_UItype.StarBible),
        ("diamonds", "TopMenu/Currency/Diamond/" + UIHomePanel.AddDiamondName, E_UItype.Recharge),
        ("chat", "ChatArea/ChatFunctionArea/Image_AllMsg_Obj", E_UItype.Chat),
    ];

    /// <summary>
    /// An empty only plays everything; otherwise it holds labels from Entries, or "battle" and
    /// "room" for the two long parts. The login up to the home is queued either way: ["bag"] plays
    /// the login, the bag with its clothes steps, and the closing wait.
    /// </summary>
    public static int Run(string outputFolder, string[] only)
    {
        // Does nothing when the folder is already there, so shots of an earlier run with the same
        // names may still lie in it.
        Directory.CreateDirectory(outputFolder);
        // A fresh folder for each run, so the client meets no data from an earlier one. It is
        // deleted after the shutdown below.
        var dataDir = Directory.CreateTempSubdirectory("encore-new-player").FullName;
        // The "content" and "packaged" folders are looked up beside the app's dll, so both must
        // have been built there before this runs.
        string appFolder = Path.GetDirectoryName(AppProcess.AppDll())!;
        // Using declarations are disposed in reverse order: the runtime goes first, then the
        // resource server, then this one, so the client ends before the servers it talks to.
        using var server = new LocalGameServer();
        int port = server.Start();
        // The app's own road: its packaged first-run set copied into the empty data folder, then checked against the
        // resource server over the packer's full output.
        using var resources = new ResourceServer(Path.Combine(appFolder, "content"));
        resources.Listen();
        resources.Serve();
        // One input object is shared by the backend, where the runtime reads it, and the Road,
        // which drives it. With two separate objects the road's clicks would not reach the game.
        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore new player", 1280, 720);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions
        {
            PersistentDataPath = dataDir,
            PackagedDataPath = Path.Combine(appFolder, "packaged"),
            LogToFile = false,
        });
        runtime.AdoptThread();
        int errors = 0;
        // Subscribed before ClientHost.Start so that errors logged during startup are counted too.
        // The count is printed at the end and does not change the exit code, which depends on the
        // road and the faults.
        runtime.Log.Written += e =>
        {
            if (e.Level < LogLevel.Error) return;
            errors++;
            Console.WriteLine("error logged: " + e.Message);
        };
        // Both servers are already running here, because the client is handed the port that Start
        // returned and the address of the resource server.
        ClientHost.Start(runtime, new ClientOptions { Server = ("127.0.0.1", port), ResourceUrl = resources.BaseUrl });
        var road = new Road(runtime, input, raylib, outputFolder);
        int shot = 0;
        // Raises the captured counter at each call. The actions call it when they are played, so
        // numbers follow the order of play and a skipped shot leaves no gap: the first is
        // np_01_account.png. Calling it while queuing would use up numbers in the wrong order.
        string Name(string label) => $"np_{++shot:00}_{label}.png";
        // Filled by the actions while the road runs and printed after it. Adding a fault does not
        // stop the road, so one run can report several broken entries.
        var faults = new List<string>();

        road.Then("the account screen", () => road.Free(Account + "Button_UserLogin"), () => road.Shot(Name("account")).Click(Account + "Button_UserLogin"), 240);
        // The click comes before Type so that the account field is the one receiving the text.
        road.Then("the account box", () => road.Free(Account + "AccountLoginPanel/Button_Confirm"), () => road.Click(Account + "AccountLoginPanel/Account/InputField_Account").Type("newcomer1"), 30);
        road.Then("the typed account", () => road.Wait(20), () => road.Shot(Name("account_box")).Click(Account + "AccountLoginPanel/Button_Confirm"));
        road.Then("the agreement", () => road.Free(Start + "obj_Agreement/Btn_Ok"), () => road.Shot(Name("agreement")).Click(Start + "obj_Agreement/Btn_Ok"), 30);
        road.Then("the start screen", () => road.Free(Start + "Btn_SelectSever"), () => road.Click(Start + "Btn_SelectSever"), 30);
        // The && asks road.Wait only once the list's close button is free, so the pause belongs to
        // the opened list and not to the time before it. The other steps of the form "Free &&
        // Wait" work the same way.
        road.Then("the server list", () => road.Free(Start + "Image_SelectSeverBg/Image_SelectSeverBg/Btn_Close") && road.Wait(20),
            () => road.Shot(Name("servers")).Click(Start + "Image_SelectSeverBg/Image_SelectSeverBg/Scroll View/Scroll View/Content/1"), 30);
        road.Then("the chosen server", () => road.Free(Start + "Btn_StartGame") && road.Wait(20), () => road.Shot(Name("start")).Click(Start + "Btn_StartGame"), 30);
        // Needs both the create-character screen and the lobby scene's node, since the tap goes to
        // a doll and not to a button of the panel.
        road.Then("the lobby", () => road.Opened(E_UItype.CreateCharacter) && road.Find("StartLobby") is not null && road.Wait(120), () => road.Shot(Name("lobby")).TapDoll("girl2"), 60);
        road.Then("the chosen doll", () => road.Free(Create + "Obj_Name/Btn_RandomName") && road.Wait(80), () => road.Shot(Name("chosen")).Click(Create + "Obj_Name/Btn_RandomName"), 60);
        road.Then("the random name", () => road.Wait(30), () => road.Shot(Name("name")).Click(Create + "_Button_OK"));
        // The login notice comes over the home; a player reads it and closes it.
        road.Then("the login notice", () => road.Opened(E_UItype.Home) && (road.Free(Notice + "_Button_Close") && road.Wait(60) || HomeFree(road) && road.Wait(300)), () =>
        {
            // Reached through the second way, with no notice to close. Returning here takes no
            // shot and uses no number.
            if (!road.Free(Notice + "_Button_Close")) return;
            road.Shot(Name("notice")).Click(Notice + "_Button_Close");
        }, 120);
        road.Then("home", () => HomeFree(road) && road.Wait(60), () => road.Shot(Name("home")), 60);

        foreach (var (label, path, screen) in Entries)
        {
            if (only.Length > 0 && !only.Contains(label)) continue;
            // Declared inside the loop, so each entry's steps capture their own variable. It is
            // written when the entry is clicked and read by the "opened" step that follows.
            int before = 0;
            road.Then("the home for " + label, () => HomeFree(road) && road.Wait(30), () =>
            {
                // The pattern fails for a missing node as well as a hidden one. The entry's later
                // steps are already queued and still play, so one absent button can leave more
                // than one fault.
                if (road.Find(Home + path) is not { ActiveInHierarchy: true })
                {
                    faults.Add($"{label}: the home shows no {path}");
                    return;
                }
                // Counted just before the click, so an opening from earlier in the session is not
                // taken for this one. If the screen had opened twice, the next step looks for a
                // third time.
                before = screen is { } s ? road.OpenedCount(s) : 0;
                road.Click(Home + path);
            }, 60);
            // The condition reads as (opened or shown) and a wait of 90, or else a wait of 900.
            // The last part lets the road go on when the screen never comes, and the action then
            // records the fault.
            if (screen is { } type)
            {
                // A screen opened over the home (the recharge) is shown without a line of its own.
                road.Then(label + " opened", () => (road.OpenedCount(type) > before || Shown(type)) && road.Wait(90) || road.Wait(900), () =>
                {
                    // Asked again because the step may have been passed by the long wait alone.
                    // The shot is taken in both cases, to show what was on screen instead.
                    if (!Shown(type)) faults.Add($"{label}: {type} did not open");
                    road.Shot(Name(label));
                });
                // These calls append steps here, between the opened screen and the way back, so
                // the bag and the chat are still open when they play.
                if (label == "bag") Dress(road, Name);
                if (label == "chat") Say(road, Name);
                road.Then("the way back from " + label, () => road.Wait(10), () =>
                {
                    // Searched when the step is played, because the panel and its buttons need not
                    // exist while the steps are being queued.
                    if (BackButton(road, type) is { } back)
                    {
                        Console.WriteLine($"back from {label}: {back.Path}");
                        road.Click(back);
                    }
                    else faults.Add($"{label}: no back or close button on {type}");
                });
            }
            else road.Then(label + "'s tip", () => road.Wait(20), () => road.Shot(Name(label)));
            // Passes either way in the end. A home that is back at once needs no action; after a
            // wait of 600 without it, the action records the fault.
            road.Then("home after " + label, () => HomeFree(road) || road.Wait(600), () =>
            {
                if (HomeFree(road)) return;
                faults.Add($"no way back from {label}");
                road.Shot(Name(label + "_stuck"));
                // Puts the home up by code, so that a screen without a way out does not keep the
                // remaining entries from being tried.
                UIManager.Instance!.ShowUIPanel(E_UItype.Home, true);
            });
        }
        // Neither part is a row of Entries, so they are chosen here by their own words and queued
        // after the entries.
        if (only.Length == 0 || only.Contains("battle")) Story(road, input, Name);
        if (only.Length == 0 || only.Contains("room")) RoomDance(road, server, Name);
        // An empty action: the step keeps the road running for a short wait after the last real
        // one.
        road.Then("the last shot", () => road.Wait(10), () => { });

        // Plays all that was queued above. A result of false, with 60,000 frames as the limit,
        // means the road did not reach its end.
        bool done = road.Run(maxFrames: 60_000);
        runtime.Shutdown();
        // Comes after the shutdown, since the runtime keeps its data in this folder. A file still
        // in use throws IOException, which is ignored: a leftover temporary folder does not fail
        // the run.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        foreach (var fault in faults) Console.WriteLine("fault: " + fault);
        Console.WriteLine($"errors logged: {errors}");
        if (!done) return 1;
        Console.WriteLine("new player done");
        // The closing line is printed for any finished road, yet the result is still 1 if a fault
        // was recorded, so a caller should go by the exit code.
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>The bag's clothes: the top taken off and put on again, each shot, the outfit kept.</summary>
    private static void Dress(Road road, Func<string, string> name)
    {
        // Indexes the dictionary directly and throws if the bag was never registered, so these
        // steps belong after the one that opens it.
        static UIBagPanel Panel() => (UIBagPanel)UIManager.Instance!.PanelDic[E_UItype.Bag];
        // Picks the first shown cell whose item id has 2 as its hundreds digit: 2010204 / 100 is
        // 20102, and % 10 gives 2, while 2020503 gives 5 and is passed over. Without a match it
        // takes the second shown cell, whatever it holds, and with fewer than two cells it gives
        // null.
        Node? Top() => Panel().List?.ShownCells.FirstOrDefault(c => c.m_CurrentitemInfo?.ItemConfigId is { } id && id / 100 % 10 == 2)?.Node
            ?? Panel().List?.ShownCells.Skip(1).FirstOrDefault()?.Node;
        // Top() is evaluated again for each click and no node is kept, so the click goes to the
        // cell showing the item at that moment, even if the list was rebuilt in between.
        road.Then("a top to take off", () => Panel().Showing.IsCompleted && Top() is not null && road.Wait(20), () => road.Click(Top()!));
        // The same kind of cell is clicked a second time: the first click took the piece off, this
        // one puts it back on.
        road.Then("the top off", () => road.Wait(60), () => road.Shot(name("bag_top_off")).Click(Top()!));
        road.Then("the top on again", () => road.Wait(60), () => road.Shot(name("bag_top_on")));
    }

    /// <summary>A line typed into the chat and sent.</summary>
    private static void Say(Road road, Func<string, string> name)
    {
        const string Chat = Panels + "ChatPanel(Clone)/";
        // The input is clicked before typing so that the text lands in it; sending is a step of
        // its own, after a short wait.
        road.Then("the chat's input", () => road.Free(Chat + "Left/Chat_Input") && road.Wait(10), () => road.Click(Chat + "Left/Chat_Input").Type("大家好"));
        road.Then("the line typed", () => road.Wait(10), () => road.Click(Chat + "Left/Chat_Send_Btn"));
        road.Then("the line sent", () => road.Wait(60), () => road.Shot(name("chat_said")));
    }

    /// <summary>
    /// The story's first stage: the chapter, the stage, its dialogue tapped through, the line-up with the player's
    /// own artist, the battle played on the beat, the results and the way back home.
    /// </summary>
    private static void Story(Road road, ScriptedInput input, Func<string, string> name)
    {
        const string Dialog = Panels + "PlotPanel(Clone)/Dialog/";
        const string Map = Dialog + "DialogChapteSelectLevel/";
        const string Talk = Dialog + "DialogNpcDialogue/";
        const string LineUp = Dialog + "DialogSelectArtisDoll/";
        const string RewardsClose = "Game/CanvasMsg/GeneralRewardPanel(Clone)/_Normal_GetShow_Component/_Button_Close";
        // Looked up afresh at each call and null while the node or its component is missing, so
        // callers must allow for null.
        DialogBattle? Battle() => road.Find(Dialog + "DialogBattle")?.GetComponent<DialogBattle>();
        bool Shown(string path) => road.Find(path) is { ActiveInHierarchy: true };
        // True from the click that starts the stage until the line-up is reached. The per-frame
        // handler below taps through the dialogue while it is set.
        bool talking = false;
        // Counts frames for both kinds of tap in the handler below, which act on multiples of 45.
        int tick = 0;
        road.Then("the story for a battle", () => HomeFree(road) && road.Wait(30), () => road.Click(Home + "MainMenu/_Button_Plot"), 60);
        road.Then("the chapters", () => road.Free(Dialog + "DialogMainSelect/Scroll View/Viewport/Content/ItemChapter(Clone)") && road.Wait(40),
            () => road.Click(Dialog + "DialogMainSelect/Scroll View/Viewport/Content/ItemChapter(Clone)"), 60);
        road.Then("the stage map", () => road.Free(Map + "Items/10101") && road.Wait(60), () => road.Shot(name("story_map")).Click(Map + "Items/10101"), 60);
        road.Then("the stage", () => road.Free(Map + "DialogChapterSelectInfo/Right/_Button_Start") && road.Wait(40),
            () => { road.Shot(name("story_stage")).Click(Map + "DialogChapterSelectInfo/Right/_Button_Start"); talking = true; }, 60);
        // The flag is cleared before the click, so the handler stops tapping at the dialogue once
        // the line-up is being used.
        road.Then("the line-up", () => road.Free(LineUp + "_ButtonPointer_Team1") && road.Wait(60), () => { talking = false; road.Click(LineUp + "_ButtonPointer_Team1"); }, 300);
        road.Then("the artists", () => road.Free(LineUp + "ArtisDollList/Scroll View/Viewport/Content/TeamCardItem(Clone)") && road.Wait(30),
            () => road.Click(LineUp + "ArtisDollList/Scroll View/Viewport/Content/TeamCardItem(Clone)"), 60);
        road.Then("the line-up filled", () => road.Free(LineUp + "_Button_Start") && road.Wait(40), () => road.Shot(name("story_lineup")).Click(LineUp + "_Button_Start"), 60);
        // The property pattern is false for a missing battle, for any state but Play and for a
        // time of 9 or less, so no separate null check is needed.
        road.Then("the battle", () => Battle() is { GamePaopao.BattleState: GameState.Play, GameTime: > 9f }, () => road.Shot(name("story_battle")), 120);
        road.Then("the result", () => road.Free(Dialog + "DialogSettlement/Right/6/_Button_Goon") && road.Wait(60),
            () => road.Shot(name("story_result")).Click(Dialog + "DialogSettlement/Right/6/_Button_Goon"), 400);
        road.Then("the rewards", () => road.Free(Dialog + "DialogSettlementReward/Right/ButtonBack") && road.Wait(60),
            () => road.Shot(name("story_reward")).Click(Dialog + "DialogSettlementReward/Right/ButtonBack"), 120);
        // Waits for 10102, the stage after the 10101 just played, before taking the shot.
        road.Then("the map after", () => road.Free(Map + "Items/10102") && road.Wait(60), () =>
        {
            road.Shot(name("story_after"));
            if (BackButton(road, E_UItype.Plot) is { } back) road.Click(back);
        }, 120);
        // Accepts either place the back click may have led to: the chapter list, or the home
        // itself. The action then clicks back just when the home is not there yet.
        road.Then("the chapters after", () => road.Free(Dialog + "DialogMainSelect/_Button_Back") && road.Wait(30) || HomeFree(road), () =>
        {
            if (!HomeFree(road)) road.Click(Dialog + "DialogMainSelect/_Button_Back");
        }, 60);
        road.Then("home after the story", () => HomeFree(road) && road.Wait(60), () => road.Shot(name("home_after_story")), 60);
        // The earlier handler is kept and called first, so handlers stack up instead of replacing
        // each other. This one is set while queuing, not as a step, so it already runs during the
        // login and stays on after the story; that is why its lookups tolerate a missing manager
        // or battle.
        var before = road.EachFrame;
        road.EachFrame = () =>
        {
            before?.Invoke();
            RoomDancer.Press(Battle());
            // The && stops at the first false part, so tick moves here just on frames with idle
            // input and a reachable close button. That spaces the clicks on the popup instead of
            // sending one each frame.
            if (!input.Busy && road.Free(RewardsClose) && ++tick % 45 == 0)
            {
                road.Click(RewardsClose);
                return;
            }
            // The wait overlay is asked last, after tick has moved on. If it is up on a 45th
            // frame, that tap is dropped and the next chance comes at the next multiple of 45.
            if (!talking || input.Busy || ++tick % 45 != 0 || UIManager.Instance?.WaitUIMask is { WaitUIShow: true }) return;
            // At most one click a turn, with the answer button tried first, then the scene
            // dialogue, then the text dialogue.
            if (Shown(Talk + "_ButtonPointer_QueA")) road.Click(Talk + "_ButtonPointer_QueA");
            else if (Shown(Talk + "SceneDialogue")) road.Click(Talk + "SceneDialogue");
            else if (Shown(Talk + "TextDialogue/_ImageBGButton")) road.Click(Talk + "TextDialogue/_ImageBGButton");
        };
    }

    /// <summary>A room made in the hall, a second player walking in and getting ready, the dance, the results, the way out.</summary>
    private static void RoomDance(Road road, LocalGameServer server, Func<string, string> name)
    {
        const string Lobby = Panels + "LobbyRoomPanel(Clone)/";
        const string Room = Panels + "LobbyWaitRoomPanel(Clone)/";
        const string Dance = Panels + "LobbyRoomInBattlePanel(Clone)/";
        const string Box = Panels + "MessageBoxPanel(Clone)/";
        const string Popup = "Game/CanvasMsg/GeneralRewardPanel(Clone)/";
        // This line and the two after it act at once, while the steps are being queued, so the
        // partner's account exists long before there is a room to enter.
        server.Hall.DanceGrace = TimeSpan.FromHours(2);
        server.World.TryCreatePlayer(server.World.AccountFor("partner1"), "苏雨晴", Message.PlayerSex.Girl, 201, out var partner);
        var member = new RoomDanceScene.ScriptedMember(server, partner!);
        // Null before the manager exists, before the panel is registered, or if the panel is of
        // another type; both the steps and the per-frame handler rely on that.
        static UIRhythmBattlePanel? Screen() => UIManager.Instance?.PanelDic.GetValueOrDefault(E_UItype.LobbyRoomInBattle) as UIRhythmBattlePanel;
        static string? RewardView() => GeneralRewardPanel.Instance is { } p ? p.OpenViews.FirstOrDefault() : null;
        // Looks for a member other than the player whose Pos is below 4 and whose State is 1.
        // Without the id check the player's own entry could satisfy it.
        static bool OtherReady()
        {
            long self = protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId;
            return protocol.ProtoclLobbyRoom.SendCallback.PlayerAvatarInfoList.Any(m => m.Avatar.PlayerId != self && m.Pos < 4 && m.State == 1);
        }
        road.Then("the hall for a room", () => HomeFree(road) && road.Wait(30), () => road.Click(Home + "MainMenu/_Button_Hall"), 60);
        road.Then("the create button", () => road.Free(Lobby + "Button_CreateRoom") && road.Wait(30), () => road.Click(Lobby + "Button_CreateRoom"), 60);
        road.Then("the create dialog", () => road.Free(Lobby + "Dialog/CreateRoomDialog/_Button_Create") && road.Wait(30),
            () => road.Shot(name("room_create")).Click(Lobby + "Dialog/CreateRoomDialog/_Button_Create"), 30);
        // The partner enters once the wait room is fully shown with no room event pending. The
        // room id is read inside the action, because the room is created by the step before.
        road.Then("the wait room", () => UIWaitRoomPanel.Instance is { IsShow: true, Showing.IsCompleted: true, PendingRoomEvents: 0 } && road.Wait(30),
            () => member.Enter(protocol.ProtoclLobbyRoom.SendCallback.CurrentSelectRoomID), 60);
        road.Then("a ready partner", () => road.Find(Room + "Bottom/Button_GameStart") is { ActiveInHierarchy: true } && road.Free(Room + "Bottom/Button_Game") && OtherReady() && road.Wait(40),
            () => road.Shot(name("room_ready")).Click(Room + "Bottom/Button_Game"), 120);
        // Asks for a loaded clip, more than 20 of game time and at least one node in the list, so
        // the shot shows a dance under way and not its opening.
        road.Then("the dance", () => Screen() is { GamePaopao.DanceAudioSource.Clip.Length: > 0 } s && s.GameTime > 20f && s.m_NodeList.Count > 0,
            () => road.Shot(name("room_dance")), 240);
        // The name of the open reward view becomes part of the path to its close button. With no
        // view open the action takes its shot and clicks nothing.
        road.Then("the dance's results", () => Screen()?.Settlement is { IsOpen: true } && road.Wait(60), () =>
        {
            road.Shot(name("room_rewards"));
            if (RewardView() is { } view) road.Click(Popup + view + "/_Button_Close");
        }, 600);
        // Holds until no reward view is open, then uses the back button of the results beneath.
        road.Then("the results uncovered", () => RewardView() is null && road.Free(Dance + "Right/ButtonBack") && road.Wait(40),
            () => road.Shot(name("room_results")).Click(Dance + "Right/ButtonBack"), 60);
        road.Then("the leave box", () => road.Free(Box + "Button_OK") && road.Wait(20), () => road.Click(Box + "Button_OK"), 30);
        // The scripted partner leaves before the player's own click on the way out.
        road.Then("the wait room again", () => road.Free(Room + "Button_Back") && road.Wait(60), () =>
        {
            road.Shot(name("room_again"));
            member.Leave();
            road.Click(Room + "Button_Back");
        }, 120);
        road.Then("the hall again", () => road.Free(Lobby + "Button_Back") && road.Wait(40), () => road.Shot(name("hall_again")).Click(Lobby + "Button_Back"), 60);
        road.Then("home after the room", () => HomeFree(road) && road.Wait(60), () => road.Shot(name("home_after_room")), 60);
        // Wraps whatever handler is set, which is the story's when both parts were queued. The
        // partner is stepped from the road's first frames, well before entering the room, and is
        // then given a null screen.
        var before = road.EachFrame;
        road.EachFrame = () =>
        {
            before?.Invoke();
            RoomDancer.Press(Screen());
            member.Step(Engine.Loop.Time.DeltaTime, Screen());
        };
    }

    /// <summary>The home shown, its hall entry on top and no wait overlay.</summary>
    private static bool HomeFree(Road road) =>
        UIManager.Instance?.PanelDic.GetValueOrDefault(E_UItype.Home) is { IsShow: true } && road.Free(Home + "MainMenu/_Button_Plot");

    /// <summary>
    /// False for a missing manager and an unregistered panel as well as a hidden one, so it can be
    /// asked at any time.
    /// </summary>
    private static bool Shown(E_UItype type) => UIManager.Instance?.PanelDic.GetValueOrDefault(type) is { IsShow: true };

    /// <summary>The screen's own way back: the shallowest shown back or close button a press reaches.</summary>
    private static Node? BackButton(Road road, E_UItype type)
    {
        if (UIManager.Instance?.PanelDic.GetValueOrDefault(type) is not { } panel) return null;
        // Candidates are gathered with their depth, counted from 0 for the panel's direct
        // children, and compared after the walk is over.
        var found = new List<(int Depth, Node Node)>();
        void Walk(Node node, int depth)
        {
            foreach (var child in node.Children)
            {
                // Skips the hidden node along with everything under it.
                if (!child.ActiveInHierarchy) continue;
                string n = child.Name;
                // The name test is broad: "Background" passes it as well as "ButtonBack". The
                // click handler and road.Free in the next test narrow it down to nodes a press can
                // reach.
                bool named = n.Contains("Back", StringComparison.OrdinalIgnoreCase) || n.Contains("Close", StringComparison.OrdinalIgnoreCase) || n.Contains("Return", StringComparison.OrdinalIgnoreCase);
                if (named && child.GetComponent<IPointerClickHandler>() is not null && road.Free(child.Path)) found.Add((depth, child));
                // Goes on below a matching node too; its children rank behind it by their greater
                // depth.
                Walk(child, depth + 1);
            }
        }
        Walk(panel.Node, 0);
        // OrderBy is stable, so of two buttons at the same depth the one met first in the tree
        // wins. An empty list gives null, which the callers treat as no way back.
        return found.OrderBy(f => f.Depth).Select(f => f.Node).FirstOrDefault();
    }
}
