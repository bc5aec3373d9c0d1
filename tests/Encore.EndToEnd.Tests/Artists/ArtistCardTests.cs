using Encore.Client.assets;
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.LocalServer;
using Message;

namespace Encore.EndToEnd.Tests.Artists;

/// <summary>
/// The player card's artists tab, hosted here as the card would host it (the profile screen comes later), with two
/// whole clients: the owner's touch moves the help mark through the server, and another player sees the owner's artists.
/// </summary>
public sealed class ArtistCardTests : IDisposable
{
    private const string Tab = HeadlessClient.PanelRoot + "ArtistCard(Clone)/InformationArtistDialog";
    private const string Items = Tab + "/_ArtistList/Viewport/Content";

    private readonly LocalGameServer _server = new(recordFrames: true);

    public ArtistCardTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    private async Task<HeadlessClient> LogIn(string account)
    {
        var c = new HeadlessClient(server: _server);
        await c.LoginUntil(account, E_UItype.Home);
        await c.StepUntil(() => c.Read(() => UIHomePanel.Instance?.Showing is { IsCompleted: true }), "the home screen");
        return c;
    }

    /// <summary>Puts the tab on screen, asks for the card of <paramref name="owner"/> and shows what comes back.</summary>
    private static async Task OpenCard(HeadlessClient c, long owner, bool own)
    {
        Task<Node?>? load = null;
        c.Do(() => load = AssetLoadManager.Instance!.LoadAssetAsync<Node>(Content.Screens.ArtistPanelTemplate.CardPath));
        await c.StepUntil(() => load!.IsCompleted, "the card tab's template");
        c.Do(() =>
        {
            var tab = Node.Instantiate(load!.Result!, c.Driver.Find(HeadlessClient.PanelRoot.TrimEnd('/')));
            tab.SetActive(true);
            InformationArtistDialog.IsOtherPlayer = own;
            InformationArtistDialog.CardEvent += cards =>
            {
                InformationArtistDialog.GetArtistInfoList(cards);
                tab.Find("InformationArtistDialog")!.GetComponent<InformationArtistDialog>()!.Show();
            };
            InformationArtistDialog.AskCard(owner);
        });
        await c.StepUntil(() => c.Read(() => c.Driver.Find(Items).Children.Count(n => n.ActiveSelf) > 0), "the card's artists");
    }

    private static List<(string Name, string Level, bool Help)> Shown(HeadlessClient c) => c.Read(() =>
        c.Driver.Find(Items).Children.Where(n => n.ActiveSelf).Select(n => n.GetComponent<ArtistInfoDialog>()!)
            .Select(i => (i.ArtistName!.Content, i.ArtistLv!.Content, i.Image_Help!.Node.ActiveSelf)).ToList());

    [Fact]
    public async Task TheOwnersTouchMovesTheHelpMarkAndAnotherPlayerSeesTheOwnersArtists()
    {
        var world = _server.World;
        world.TryCreatePlayer(world.AccountFor("卡片主人"), "卡片主人", PlayerSex.Girl, 201, out var owner);
        world.TryCreatePlayer(world.AccountFor("来访者"), "来访者", PlayerSex.Boy, 101, out _);
        world.WithArtists(owner!, p =>
        {
            var second = world.Artists.NewArtist(2);
            second.ArtistLevel = 12;
            p.Artists.Add(second);
            p.HelpArtistId = 1;
            return 0;
        });

        using var a = await LogIn("卡片主人");
        await OpenCard(a, owner!.PlayerId, own: true);
        Assert.Equal([("林晓星", "Lv:1", true), ("苏雨晴", "Lv:12", false)], Shown(a));

        // Both items are copies of one template: the second one's button carries the artist id as its name.
        await a.StepUntil(() => a.Read(() => UIManager.Instance!.WaitUIMask is not { WaitUIShow: true }), "the first doll");
        a.Do(() => a.Driver.ClickAt(a.Driver.CenterOf(a.Driver.Find(Items).Children.Where(n => n.ActiveSelf).ElementAt(1).Find("2")!)));
        await a.StepUntil(() => Shown(a).Count(s => s.Help) == 1 && Shown(a)[1].Help, "the help mark on the second artist");
        Assert.Equal(2, owner.HelpArtistId);

        using var b = await LogIn("来访者");
        await OpenCard(b, owner.PlayerId, own: false);
        Assert.Equal([("林晓星", "Lv:1", false), ("苏雨晴", "Lv:12", true)], Shown(b));
    }
}
