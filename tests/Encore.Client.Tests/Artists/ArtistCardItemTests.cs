/*
 * Checks how the artists tab of the player card draws its items, on a node tree built from the
 * card's template. The list is static: a test first hands it to GetArtistInfoList, then calls
 * SetArtistInfo on the tab, which takes no list itself and makes one item per entry. The items are
 * then read back through the tab's obj_Item. xUnit builds a new instance for each case, so tables
 * and nodes are made afresh each time.
 */
using Encore.Content;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore.Client.Tests.Artists;

/// <summary>One artist item of the player card's artists tab, from the tab's template over the small artist tables.</summary>
public sealed class ArtistCardItemTests : IDisposable
{
    private readonly ArtistTables _w = new();
    private readonly InformationArtistDialog _tab;

    public ArtistCardItemTests()
    {
        Client.assets.ClientComponentKinds.RegisterAll();
        var canvas = Node.Create("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var card = ArtistPanelTemplate.Card(Theme.Default);
        card.SetParent(canvas, false);
        _tab = card.Find("InformationArtistDialog")!.GetComponent<InformationArtistDialog>()!;
        _w.T.Step(2);
    }

    public void Dispose() => _w.Dispose();

    private List<ArtistInfoDialog> Items => _tab.obj_Item.Select(n => n.GetComponent<ArtistInfoDialog>()!).ToList();

    /// <summary>
    /// Three stars make a tier. Star 5 is 3 + 2, so two stars of the second tier (blue); 6 fills
    /// that tier; 13 is 4 × 3 + 1, one star of the yellow tier. Star 0 shows as a full green tier,
    /// not as three unlit stars.
    /// </summary>
    [Theory]
    [InlineData(5, "blue", 2)]
    [InlineData(6, "blue", 3)]
    [InlineData(13, "yellow", 1)]
    [InlineData(0, "green", 3)]
    public void StarsShowTheTierAndCount(int star, string colour, int lit)
    {
        InformationArtistDialog.GetArtistInfoList([new UIArtistAvatar { ArtistId = 1, Level = 12, Star = star }]);
        _tab.SetArtistInfo();
        var item = Items.Single();
        var sprite = colour switch { "green" => item.m_SpriteStarGreen, "blue" => item.m_SpriteStarBlue, _ => item.m_SpriteStarYellow };
        Assert.Equal((lit, 3 - lit, "Lv:12", "林晓星"), (item.LitCount(sprite), item.LitCount(item.m_SpriteStar), item.ArtistLv!.Content, item.ArtistName!.Content));
    }

    [Fact]
    public void TheHelpMarkMovesWithTheHelpAnswerAndEachButtonCarriesItsArtist()
    {
        InformationArtistDialog.GetArtistInfoList([new UIArtistAvatar { ArtistId = 1, Ishelper = 1 }, new UIArtistAvatar { ArtistId = 2 }]);
        _tab.SetArtistInfo();
        Assert.Equal([true, false], Items.Select(i => i.Image_Help!.Node.ActiveSelf));
        Assert.Equal(["1", "2"], Items.Select(i => i.Button_Artist!.Node.Name));
        // SetArtistInfo is not called again, so HelpArtistSet itself has to switch the marks on
        // the items already drawn and rewrite Ishelper in the stored list, clearing artist 1 as it
        // sets artist 2.
        InformationArtistDialog.HelpArtistSet(2);
        Assert.Equal([false, true], Items.Select(i => i.Image_Help!.Node.ActiveSelf));
        Assert.Equal([0, 1], InformationArtistDialog.m_ArtistInfoList!.Select(s => s.Ishelper));
    }

    [Fact]
    public void AMissingListIsLoggedAndKeptEmpty()
    {
        // A null answer leaves an empty list behind, so code that reads m_ArtistInfoList
        // afterwards needs no null check.
        InformationArtistDialog.GetArtistInfoList(null);
        Assert.Empty(InformationArtistDialog.m_ArtistInfoList!);
        Assert.Contains(_w.T.Log, e => e.Message == "InfomationArtistDialog artistInfos null");
    }
}
