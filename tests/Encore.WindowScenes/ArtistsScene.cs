/*
 * Drives a whole client in a window through the artist screens by scripted clicks, against a
 * server started in the same process. Run first shapes the player directly in the server's world,
 * then starts the client under the same account name, so the login finds the prepared artist. The
 * walk is a list of steps on a Road, each with a name, a condition to wait for and an action; they
 * are set up first and played by the single call to road.Run. The exit code is 0 when that call
 * reports the road done and 1 otherwise.
 */
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;
using Encore.LocalServer;
using Encore.Testing;
using Message;

namespace Encore.WindowScenes;

/// <summary>
/// The artist screen in the window, against its own local server: the first artist at its second star's cap with
/// the stones and coins for the next star, its second stage available. From home the player opens the artist screen
/// and saves "artist_info.png" (the owned artist), "artist_upstar.png" (the star-up dialog), "artist_skill.png" (the
/// skill dialog), "artist_unowned.png" (the next artist, composed from pieces), "artist_starroad.png" (stage 2 in
/// front) and "artist_upgrade.png" (its upgrade dialog), then opens the player card's artists tab and saves "profile_artists.png", at 1280×720; the last line is "artists shown".
/// </summary>
public static class ArtistsScene
{
    /// <summary>
    /// These prefixes end in a slash because node names are appended to them directly. They spell
    /// out the node tree, so renaming or moving a panel makes the steps that use them wait for a
    /// node that is not found.
    /// </summary>
    private const string Home = "Game/CanvasManager/PanelRoot/HomePanel(Clone)/";
    private const string Panel = "Game/CanvasManager/PanelRoot/ArtistPanel(Clone)/";
    private const string Card = "Game/CanvasManager/PanelRoot/InformationPanel(Clone)/";

    public static int Run(string outputFolder)
    {
        const string account = "艺人窗口";
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-artists").FullName;
        // Declared before the runtime, so it is disposed after it: the client goes away before the
        // server it talks to.
        using var local = new LocalGameServer();
        int port = local.Start();
        var world = local.World;
        // The account must be the one given as DevelopmentAccount below, or the client would log
        // in as a different player from the one set up here.
        world.TryCreatePlayer(world.AccountFor(account), "晓星", PlayerSex.Girl, 201, out var me);
        me!.Attr = new PlayerAttr { Level = 12, Exp = 420 };
        // The artist's state is changed inside the callback that WithArtists runs for this player.
        // The callback has to return a value; the 0 is not used here.
        world.WithArtists(me, p =>
        {
            var first = p.Artists[0];
            world.Artists.RaiseStar(first, 2);
            first.ArtistLevel = 15;
            first.ArtistExp = 0;
            p.ArtistPool = 5200;
            p.Currency.Coin = 8800;
            return 0;
        });
        // Twelve stones go into the bag before the client starts, so they are there when the
        // star-up dialog is first opened.
        world.Grant(me, [new SimpleItem { ItemConfigId = 1004011, ItemCount = 12 }]);

        // One input object is shared by the backend and the road: what the road clicks is what the
        // runtime reads as the player's input.
        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore artists", 1280, 720);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = ("127.0.0.1", port), DevelopmentAccount = account, LoginNotice = false });
        var road = new Road(runtime, input, raylib, outputFolder);
        const string info = Panel + "_InfomationComponent/";
        const string star = Panel + "_StarroadComponent/";

        // Wait stands last in the condition on purpose: && asks it once the checks before it hold,
        // so the pause of 30 counts from a ready screen and not from the start of loading.
        road.Then("home", () => road.Opened(E_UItype.Home) && road.Free(Home + "MainMenu/_Button_Actor") && road.Wait(30), () => road.Click(Home + "MainMenu/_Button_Actor"));
        road.Then("the information tab", () => road.Free(info + "_Activate/_Button_UpStar") && road.Wait(60), () => road.Shot("artist_info.png"));
        // Shooting and clicking are separate steps with a short wait between them, because a shot
        // is read back at the end of a later frame; clicking at once could open the dialog into
        // the picture of the information tab.
        road.Then("the star-up button", () => road.Wait(5), () => road.Click(info + "_Activate/_Button_UpStar"));
        road.Then("the star-up dialog", () => road.Free(Panel + "_UpStarComponent/AllObject/_Button_UpStar") && road.Wait(30), () => road.Shot("artist_upstar.png"));
        road.Then("its close button", () => road.Wait(5), () => road.Click(Panel + "_UpStarComponent/AllObject/_Button_Close"));
        road.Then("a skill", () => road.Free(info + "_Activate/_SkillGroup/SkillItem(Clone)/_Image_SkillIcon") && road.Wait(10),
            () => road.Click(info + "_Activate/_SkillGroup/SkillItem(Clone)/_Image_SkillIcon"));
        road.Then("the skill dialog", () => road.Free(Panel + "_SkillInfo/AllObject/_Block") && road.Wait(30), () => road.Shot("artist_skill.png"));
        road.Then("its block", () => road.Wait(5), () => road.Click(Panel + "_SkillInfo/AllObject/_Block"));
        // The arrow has to be free again before it is clicked, which also shows that the skill
        // dialog's block no longer covers it.
        road.Then("the right arrow", () => road.Free(Panel + "_Button_SwitchRight") && road.Wait(10), () => road.Click(Panel + "_Button_SwitchRight"));
        // The compose button sits under _UnActivate, unlike the star-up button under _Activate, so
        // waiting for it proves that the view has switched to an artist the player does not own.
        road.Then("the next artist", () => road.Free(info + "_UnActivate/_Button_Compose") && road.Wait(40), () => road.Shot("artist_unowned.png"));
        road.Then("the left arrow", () => road.Wait(5), () => road.Click(Panel + "_Button_SwitchLeft"));
        road.Then("the star road tab", () => road.Free(Panel + "ToggleGroup/_Toggle_Starroad") && road.Wait(30), () => road.Click(Panel + "ToggleGroup/_Toggle_Starroad"));
        road.Then("the next stage", () => road.Free(star + "_Button_SkinNext") && road.Wait(30), () => road.Click(star + "_Button_SkinNext"));
        road.Then("stage 2", () => road.Free(star + "_Button_Upgrade") && road.Wait(40), () => road.Shot("artist_starroad.png"));
        road.Then("the upgrade button", () => road.Wait(5), () => road.Click(star + "_Button_Upgrade"));
        road.Then("the upgrade dialog", () => road.Free(Panel + "_UpgradeComponent/AllObject/_Button_Upgrade") && road.Wait(40), () => road.Shot("artist_upgrade.png"));
        // The player card's artists tab, opened from its tab bar, which stays within reach above the tab's panel.
        road.Then("the upgrade closed", () => road.Wait(5), () => road.Click(Panel + "_UpgradeComponent/AllObject/_Button_Close"));
        // The card is opened by a call rather than a click, with the player's own id, so it shows
        // the artists prepared above.
        road.Then("the own card", () => road.Wait(20), () => _ = UIInformationPanel.OpenCard(me.PlayerId));
        // The property pattern is false for a missing panel as well as for a hidden one, so the
        // step can be asked before the card exists.
        road.Then("the card's artists tab", () => UIInformationPanel.Instance is { IsShow: true } && road.Free(Card + "ToggleGroup/_Toggle_Artist") && road.Wait(40),
            () => road.Click(Card + "ToggleGroup/_Toggle_Artist"));
        // The tab waited for here is the one clicked two steps later, not the one just pressed.
        road.Then("the card's artists", () => road.Free(Card + "ToggleGroup/_Toggle_IDCard") && road.Wait(90),
            () => road.Shot("profile_artists.png", Card + "Artist_InfomationComponent", Card + "ToggleGroup/_Toggle_IDCard"));
        road.Then("the name card tab again", () => road.Wait(5), () => road.Click(Card + "ToggleGroup/_Toggle_IDCard"));
        // The empty action makes this step a pure check: the road gets past it when the name
        // card's component is active again.
        road.Then("the name card", () => road.Find(Card + "IDCard_InfomationComponent") is { ActiveInHierarchy: true } && road.Wait(10), () => { });
        road.Then("the last shot", () => road.Wait(10), () => { });

        bool done = road.Run(maxFrames: 15000);
        // The runtime is shut down before its data folder is deleted, and a folder that still
        // cannot be removed does not change the result. The outcome is tested after this, so a
        // road that was not finished cleans up too.
        runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine("artists shown");
        return 0;
    }
}
