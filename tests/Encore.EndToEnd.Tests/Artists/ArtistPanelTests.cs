using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Ui;
using Encore.LocalServer;
using Message;

namespace Encore.EndToEnd.Tests.Artists;

/// <summary>
/// The artist screen through the real client against the local server: opened from home, the first artist levelled
/// to its cap from the pool, its star raised, a star-road stage bought and worn, the second artist composed from its
/// pieces; a second login finds all of it kept.
/// </summary>
public sealed class ArtistPanelTests : IDisposable
{
    private const string Panel = HeadlessClient.PanelRoot + "ArtistPanel(Clone)/";
    private const string Home = HeadlessClient.PanelRoot + "HomePanel(Clone)/";
    private const string Info = Panel + "_InfomationComponent/";
    private const string Road = Panel + "_StarroadComponent/";

    private readonly LocalGameServer _server = new(recordFrames: true);

    public ArtistPanelTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    private async Task<HeadlessClient> LogIn(string account)
    {
        var c = new HeadlessClient(server: _server);
        await c.LoginUntil(account, E_UItype.Home);
        await c.StepUntil(() => c.Read(() => UIHomePanel.Instance?.Showing is { IsCompleted: true }), "the home screen");
        return c;
    }

    private static UIArtistPanel Screen(HeadlessClient c) => c.Read(() => c.Driver.Find(Panel.TrimEnd('/')).GetComponent<UIArtistPanel>()!);

    private static Task Built(HeadlessClient c, string what) =>
        c.StepUntil(() => c.Read(() => Screen(c).Built is { IsCompleted: true }), what);

    private static bool Shown(HeadlessClient c, string path) => c.Read(() =>
    {
        try { return c.Driver.Find(path.TrimEnd('/')).ActiveInHierarchy; }
        catch (InvalidOperationException) { return false; }
    });

    private static string TextOf(HeadlessClient c, string path) => c.Read(() => c.Driver.Find(path).GetComponent<Text>()!.Content);

    private static UIArtistInfo Artist(HeadlessClient c, int id) => c.Read(() => ArtistTool.GetArtistInfo(id)!);

    [Fact]
    public async Task TheTitlePillNamesTheStageAndATryOnPressedAgainWhileItsModelLoadsIsIgnored()
    {
        var account = _server.World.AccountFor("试穿迷");
        Assert.Equal(ERROR.Scuess, _server.World.TryCreatePlayer(account, "试穿迷", PlayerSex.Girl, 201, out var player));
        player!.Attr = new PlayerAttr { Level = 10 };
        using var c = await LogIn("试穿迷");
        await c.Press(Home + "MainMenu/_Button_Actor");
        await c.StepUntil(() => Shown(c, Panel), "the artist screen");
        await Built(c, "the information tab");
        // The pill above the doll carries the name of the stage the artist has reached.
        await c.StepUntil(() => c.Read(() => c.Driver.IsVisible(Panel + "_Image_Starroad/_Text_Title")) && TextOf(c, Panel + "_Image_Starroad/_Text_Title") == "练习生造型", "the title's name");

        await c.Press(Panel + "ToggleGroup/_Toggle_Starroad");
        await c.StepUntil(() => c.Read(() => Screen(c).StarroadDialog!.Cards.Count == 5 && Screen(c).StarroadDialog!.Node.LocalPosition.X == 960), "the stage cards");
        await c.Press(Road + "_Button_SkinNext");
        await c.StepUntil(() => c.Read(() => c.Driver.IsReachable(Road + "_Button_TryPutOn")), "the try-on button of stage 2");
        // A second press while the model loads: on a window a model takes many frames to load, here a frame or two,
        // so the second press follows the first within the same frame, as the event system hands presses on. The load's
        // wait overlay is gone by then, as any message from the server takes it away.
        c.Do(() =>
        {
            var button = c.Driver.Find(Road + "_Button_TryPutOn").GetComponent<ButtonPointer>()!;
            var press = new Encore.Engine.Ui.Events.PointerEventData();
            button.OnPointerClick(press);
            Assert.False(Screen(c).StarroadDialog!.TryOn.IsCompleted, "the first model still loads");
            UIManager.Instance!.ShowNetWait(false);
            button.OnPointerClick(press);
        });
        await c.StepUntil(() => c.Read(() => Screen(c).StarroadDialog!.TryOn.IsCompleted), "the try-on loaded");
        c.Rt.Step(30);
        Assert.Equal(1, c.Read(() => Screen(c).StarroadDialog!.TryOnLoadsStarted));
    }

    [Fact]
    public async Task AnArtistIsLevelledStarredDressedAndASecondComposedAndAllOfItIsKept()
    {
        var account = _server.World.AccountFor("艺人迷");
        Assert.Equal(ERROR.Scuess, _server.World.TryCreatePlayer(account, "艺人迷", PlayerSex.Girl, 201, out var player));
        player!.Attr = new PlayerAttr { Level = 10 };
        int pool = player.ArtistPool;

        using (var c = await LogIn("艺人迷"))
        {
            Assert.False(c.Read(() => UIHomePanel.Instance!.RedDotShown("_Button_Actor")));
            await c.Press(Home + "MainMenu/_Button_Actor");
            await c.StepUntil(() => Shown(c, Panel), "the artist screen");
            await Built(c, "the information tab");
            Assert.Equal(("林晓星", "1"), (TextOf(c, Info + "_Activate/_Text_ArtistName"), TextOf(c, Info + "_Activate/_Text_Level")));

            // Each press of level-up raises one level, spending what that level costs, up to the first cap.
            for (int level = 2; level <= 10; level++)
            {
                await c.Press(Info + "_Activate/_Button_LevelUp");
                int reached = level;
                await c.StepUntil(() => Artist(c, 1).BaseInfo.ArtistLevel == reached, "level " + reached);
                await Built(c, "the redraw after level " + reached);
            }
            await Built(c, "the redraw after the level-up");
            Assert.False(Shown(c, Info + "_Activate/_Button_LevelUp"));
            Assert.True(Shown(c, Info + "_Activate/_Button_UpStar"));
            Assert.True(Shown(c, Info + "_Activate/_Button_UpStar/Image_Red_Starroad"));
            Assert.True(Shown(c, Panel + "ToggleGroup/_Toggle_Infomation/Image_Red_Infomation"));

            await c.Press(Info + "_Activate/_Button_UpStar");
            await c.Press(Panel + "_UpStarComponent/AllObject/_Button_UpStar");
            await c.StepUntil(() => Artist(c, 1).BaseInfo.StarLevel == 2, "the second star");
            await c.StepUntil(() => Shown(c, Panel + "_UpStarSucceedComponent"), "the star-up result");
            Assert.Equal("15", TextOf(c, Panel + "_UpStarSucceedComponent/AllObject/_Text_NewMaxLev"));
            await c.Press(Panel + "_UpStarSucceedComponent/AllObject/_Block");

            // The star road: stage 2 is now available; it is bought, then worn.
            await c.Press(Panel + "ToggleGroup/_Toggle_Starroad");
            await c.StepUntil(() => c.Read(() => Screen(c).StarroadDialog!.Cards.Count == 5 && Screen(c).StarroadDialog!.Node.LocalPosition.X == 960), "the stage cards");
            await c.Press(Road + "_Button_SkinNext");
            await c.StepUntil(() => Shown(c, Road + "_Button_Upgrade"), "the upgrade button of stage 2");
            await c.Press(Road + "_Button_Upgrade");
            await c.Press(Panel + "_UpgradeComponent/AllObject/_Button_Upgrade");
            await c.StepUntil(() => Artist(c, 1).BaseInfo.ArtistSkinfos.Any(s => s.SkinId == 102 && s.IsActived == 1), "stage 2 owned");
            await c.StepUntil(() => Shown(c, Panel + "_UpgradeSucceedComponent"), "the upgrade result");
            await c.Press(Panel + "_UpgradeSucceedComponent/AllObject/_Block");
            await c.Press(Road + "_Button_SkinNext");
            await c.StepUntil(() => Shown(c, Road + "_Button_PutOn"), "the wear button of stage 2");
            await c.Press(Road + "_Button_PutOn");
            await c.StepUntil(() => Artist(c, 1).BaseInfo.SwearSkinId == 102, "stage 2 worn");

            // The next artist is not owned: its thirty pieces compose it.
            await c.Press(Panel + "ToggleGroup/_Toggle_Infomation");
            await Built(c, "the information tab again");
            await c.StepUntil(() => c.Read(() => Screen(c).InfomationDialog!.Node.LocalPosition.X == 960), "the information tab in place");
            await c.Press(Panel + "_Button_SwitchRight");
            await Built(c, "the second artist");
            Assert.Equal("30/30", TextOf(c, Info + "_UnActivate/_Button_GetPieces/_Text_Pieces"));
            await c.Press(Info + "_UnActivate/_Button_Compose");
            await c.StepUntil(() => Artist(c, 2).IsActivated, "the composed artist");
            await c.StepUntil(() => Shown(c, Info + "_Activate"), "the composed artist's information");
            // The reward popup announces the new artist over the screen; the player closes it.
            await Inventory.Rewards.CloseAll(c);

            await c.Press(Panel + "_Button_Back");
            await c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.Home, "home again");
        }

        using var again = await LogIn("艺人迷");
        var first = Artist(again, 1);
        Assert.Equal((10, 2, 102), (first.BaseInfo.ArtistLevel, first.BaseInfo.StarLevel, first.BaseInfo.SwearSkinId));
        Assert.True(Artist(again, 2).IsActivated);
        Assert.Equal(_server.World.ArtistsOf(player).ArtistExp, again.Read(() => protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.ArtistInfos!.ArtistExp));
        Assert.True(pool > player.ArtistPool);
    }
}
