using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Nodes;
using Encore.LocalServer;
using Encore.UI;

namespace Encore.EndToEnd.Tests.Story;

/// <summary>
/// The story line-up as a new player sees it: the own-artist cards' "出战中" mark on the artist in battle only and the
/// lock on the artists not owned only; a built-in help artist chosen dances in the battle in its own doll.
/// </summary>
public sealed class LineUpCardTests
{
    private const string Content = StoryBattleTests.LineUp + "ArtisDollList/Scroll View/Viewport/Content";

    private static List<(Node Node, bool Owned, int Artist)> Cards(HeadlessClient c) => c.Read(() =>
        // A card is filled once its name is written, its marks set with it.
        c.Driver.Find(Content).Children.Where(n => n.ActiveSelf && n.GetComponent<PlotSelectTeamAritsCardItem>() is { ArtistInfo: not null, ArtisDolllName.Length: > 0 })
            .Select(n => (n, n.GetComponent<PlotSelectTeamAritsCardItem>()!.ArtistInfo!.IsActivated, n.GetComponent<PlotSelectTeamAritsCardItem>()!.ArtistInfo!.ArtistId)).ToList());

    /// <summary>A card for every artist, each filled.</summary>
    private static bool AllFilled(HeadlessClient c) => c.Read(() =>
    {
        var cards = c.Driver.Find(Content).Children.Where(n => n.ActiveSelf).Select(n => n.GetComponent<PlotSelectTeamAritsCardItem>()).OfType<PlotSelectTeamAritsCardItem>().ToList();
        return cards.Count == StoryArtists.ArtistList.Count && cards.All(x => x.ArtistInfo is not null && x.ArtisDolllName.Length > 0);
    });

    /// <summary>Per card: whether its "出战中" label and its lock are seen.</summary>
    private static List<(int Artist, bool Owned, bool InBattle, bool Locked)> Seen(HeadlessClient c) =>
        Cards(c).Select(card => (card.Artist, card.Owned,
            c.Read(() => c.Driver.IsVisible(card.Node.Find("_Image_BatlleState/Text")!)),
            c.Read(() => c.Driver.IsVisible(card.Node.Find("_Image_Lock")!)))).ToList();

    [Fact]
    public async Task OnlyTheArtistInBattleShowsItsMarkAndOnlyArtistsNotOwnedTheirLock()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await StoryBattleTests.LoggedIn(server, "出战标记");
        await StoryBattleTests.ToTheMap(c);
        await StoryBattleTests.ThroughTheDialogue(c, server);

        await c.Press(StoryBattleTests.LineUp + "_ButtonPointer_Team1");
        await c.StepUntil(() => AllFilled(c) && Cards(c) is { Count: > 1 } cards && cards.Any(x => x.Owned), "the artist list");
        var before = Seen(c);
        Assert.Contains(before, x => !x.Owned);
        Assert.All(before, x => Assert.Equal((false, !x.Owned), (x.InBattle, x.Locked)));

        var own = Cards(c).First(x => x.Owned);
        c.Do(() => c.Driver.ClickAt(c.Driver.CenterOf(own.Node)));
        await c.StepUntil(() => c.Read(() => ((PlotDialogSelectArtisDoll)PlotHost.Current.GetPlotDialog(E_PlotDialog.SelectZidezDoll)!).m_SelectArtistCard[0]!.HasCard), "slot 1 filled");
        await c.Press(StoryBattleTests.LineUp + "_ButtonPointer_Team1");
        await c.StepUntil(() => AllFilled(c) && Cards(c).Count == before.Count && c.Read(() => c.Driver.IsVisible(Content)), "the list again");
        var after = Seen(c);
        Assert.All(after, x => Assert.Equal((x.Artist == own.Artist, !x.Owned), (x.InBattle, x.Locked)));
    }

    [Fact]
    public async Task ABuiltInHelpArtistComesWithItsSkinAndDancesInTheBattle()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await StoryBattleTests.LoggedIn(server, "借内置");
        await StoryBattleTests.ToTheMap(c);
        await StoryBattleTests.ThroughTheDialogue(c, server);
        await StoryBattleTests.PickOwnArtist(c);

        await c.Press(StoryBattleTests.LineUp + "_ButtonPointer_Team3");
        string help = StoryBattleTests.LineUp + "HelpArtisList/Scroll View/Viewport/Content/HelpCardItem(Clone)";
        await c.StepUntil(() => c.Read(() => StoryBattleTests.Reach(c.Driver, help)), "the help list");
        Assert.Equal("星光助手", StoryBattleTests.TextAt(c, help + "/_Text_PlayerName"));
        var offered = c.Read(() => protocol.protocolPlot.SendCallback.HelpArtistList.Single(h => h.PlayerName == "星光助手").Artist!);
        // The skin of its artist at the star it has: one the client's skin table knows, so a doll can be made.
        Assert.Equal((2, 203), (offered.ArtistId, offered.Skin));
        await c.Press(help);
        await c.Press(StoryBattleTests.LineUp + "HelpArtisList/_Button_Help_OK");
        await c.Press(StoryBattleTests.LineUp + "_Button_Start");
        await c.StepUntil(() => server.ReceivedIds.Contains(MessageID.C2SLoadProgress), "the battle loaded", seconds: 60);

        var dolls = c.Read(() => StoryBattleTests.Battle(c).GamePaopao!.BattlePlotArtistDollList!.Select(d => (d.ArtistID, d.IsMyArtist)).ToList());
        Assert.Equal([(1L, true), (2L, false)], dolls);
        Assert.DoesNotContain(c.Rt.Log, e => e.Level == Engine.LogLevel.Error);
    }
}
