/*
 * Opens the story from home and switches from the first season's tab to another, reading the
 * chapter cards a player can see. One case finds a chapter and follows its card to the stage map;
 * the other finds none, expects the empty text and goes back to the first tab.
 */
using Encore.EndToEnd.Tests.Home;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;

namespace Encore.EndToEnd.Tests.Story;

/// <summary>The story's season tabs through the screens against the local server: each shows its own chapters, the
/// first of a season open to play, and a season without chapters says so.</summary>
public sealed class StorySeasonTabsTests
{
    private const string Chapters = HeadlessClient.PanelRoot + "PlotPanel(Clone)/Dialog/DialogMainSelect/";
    private const string Cards = Chapters + "Scroll View/Viewport/Content";
    private const string Map = HeadlessClient.PanelRoot + "PlotPanel(Clone)/Dialog/DialogChapteSelectLevel/";

    /// <summary>The chapter names of the cards a player sees, left to right.</summary>
    private static List<string> ShownChapters(HeadlessClient c) => c.Read(() =>
    {
        // While the panel is not built, Find throws and the list is empty, so the waits simply go
        // on.
        try
        {
            return c.Driver.Find(Cards).Children.Where(n => n.Name == "ItemChapter(Clone)" && c.Driver.IsVisible(n))
                .Select(n => c.Driver.TextOf(n.Find("_Text_ChapterName")!)).ToList();
        }
        catch (InvalidOperationException) { return []; }
    });

    private static bool EmptySaid(HeadlessClient c) => c.Read(() =>
        c.Driver.IsVisible(Chapters + "_Text_Empty") && c.Driver.TextOf(Chapters + "_Text_Empty") == PlotDialogMainSelect.EmptySeason);

    /// <summary>
    /// A stage of 0 marks the season without chapters and picks the second branch below.
    /// </summary>
    [Theory]
    [InlineData("_Button_Xiari", new[] { "后台故事" }, 10301)]
    [InlineData("_Button_Qiuzhiwu", new string[0], 0)]
    public async Task ASeasonTabShowsItsChaptersOrSaysItHasNone(string tab, string[] names, int firstStage)
    {
        using var server = new LocalGameServer();
        server.Start();
        // The tab's length gives each case its own account: 13 letters for the first, 16 for the
        // second.
        using var c = await HomeLogin.LogIn(server, "季节" + tab.Length);
        c.Do(static () => protocol.ProtoclLogin.ClientCallBack.SendCallback.HasShowAD = true);
        await c.Press(HomeLogin.HomeRoot + "MainMenu/_Button_Plot");
        await c.StepUntil(() => ShownChapters(c).SequenceEqual(["初入星途", "星光巡演"]), "the first season's chapters");
        Assert.False(EmptySaid(c));

        await c.Press(Chapters + "_ToggleGrouo/" + tab);
        await c.StepUntil(() => ShownChapters(c).SequenceEqual(names), "the season's chapters");
        // The text must appear exactly when there are no names.
        Assert.Equal(names.Length == 0, EmptySaid(c));
        Assert.True(c.Read(() => c.Driver.IsVisible(Chapters + "_ToggleGrouo/" + tab + "/Image_Select")
            && !c.Driver.IsVisible(Chapters + "_ToggleGrouo/_Button_Chunzhiwu/Image_Select")));

        if (firstStage != 0)
        {
            // The season's first chapter is open: its card leads to its stage map.
            var card = c.Read(() => c.Driver.Find(Cards).Children.First(n => n.Name == "ItemChapter(Clone)" && c.Driver.IsVisible(n)));
            c.Do(() => c.Driver.ClickAt(c.Driver.CenterOf(card)));
            await c.StepUntil(() => c.Read(() =>
            {
                // The map's nodes do not exist until the card is answered, so a failed lookup
                // means "not yet".
                try { return c.Driver.IsReachable(Map + "Items/" + firstStage); }
                catch (InvalidOperationException) { return false; }
            }), "the season's stage map; the last tip: " + c.LastTip);
        }
        else
        {
            await c.Press(Chapters + "_ToggleGrouo/_Button_Chunzhiwu");
            await c.StepUntil(() => ShownChapters(c).SequenceEqual(["初入星途", "星光巡演"]) && !EmptySaid(c), "the first season again");
        }
    }
}
