using Encore.EndToEnd.Tests.Home;
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Ui;
using Encore.LocalServer;
using Message;

namespace Encore.EndToEnd.Tests.Social;

/// <summary>The ranking hall from the home's entry against the local server: the stage of leaders, a kind's list, the own rank and the card of a listed player.</summary>
public sealed class RankingHallTests
{
    private const string Home = HomeLogin.HomeRoot;
    private const string Panel = HeadlessClient.PanelRoot + "RankingPanel(Clone)/";
    private const string Kinds = Panel + "BG/RightConter/RankingListBG/RankingList/Viewport/Content/";
    private const string List = Panel + "BG/RightConter/_RankingListContent/";

    private static string Text(HeadlessClient c, string path) => c.Read(() => c.Driver.Find(path).GetComponent<Text>()!.Content);

    [Fact]
    public async Task TheHallShowsTheLeadersDollsAndTheLikesListWithTheOwnRank()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        var world = server.World;
        world.TryCreatePlayer(world.AccountFor("榜上乙"), "榜上乙", PlayerSex.Boy, 101, out var b);
        b!.Attr = new PlayerAttr { Level = 10 };
        using var a = await HomeLogin.LogIn(server, "看榜甲", level: 10);
        var self = world.AccountFor("看榜甲").Player!;
        Assert.Equal(ERROR.Scuess, world.Like(self, b.PlayerId, out _));

        await a.Press(Home + "BottomMenu/BaseMenu/_Button_Ranking");
        await a.StepUntil(() => a.Read(static () => UIRankingPanel.isOpen && UIRankingPanel.Instance?.StageBuilt is { IsCompleted: true }), "the hall's stage", seconds: 30);
        var places = a.Read(static () => UIRankingPanel.rankingModleManager!.GetComponent<RankingModleManager>()!.target!.Children.Count(n => !n.IsDestroyed && n.ActiveSelf));
        Assert.Equal(7, places);
        // The likes, charm and artists kinds have leaders: their dolls stand first, named by their places.
        var dolls = a.Read(static () => UIRankingPanel.rankingModleManager!.GetComponent<RankingModleManager>()!.target!.Children.Where(n => !n.IsDestroyed).Select(n => n.Name).ToList());
        Assert.Contains("0", dolls);
        Assert.Equal(E_UItype.Ranking, a.Read(static () => UIManager.Instance!.LastUI));

        await a.Press(Kinds + "_Button_PopularityList");
        string first = List + "Scrollbar/ScrollView/Viewport/Content/RankingItem_OTT/RankingItem (1)/";
        await a.StepUntil(() => a.Read(() => a.Driver.Find(first.TrimEnd('/')).ActiveInHierarchy) && Text(a, first + "Image_NameBG/_Text_Name") == "榜上乙", "b first on the likes list");
        Assert.Equal(("1", "1", "未上榜"), (Text(a, first + "_Image_RankingBG/_Text_Ranking"), Text(a, first + "Image_RankingTypeBG/_Text_RankingNumber"), Text(a, List + "Scrollbar/MyRanking/Text")));
        Assert.False(a.Read(() => a.Driver.Find(List + "Scrollbar/ScrollView/Viewport/Content/RankingItem_OTT/RankingItem (2)").ActiveSelf));
        await a.StepUntil(() => Text(a, List + "BackPlane/NameBG/_Text_Name") == "榜上乙", "b's name plate");

        // The name plate opens the listed player's card over the hall; its back button returns to the hall.
        await a.Press(List + "BackPlane/_Button_PlayerInfo");
        await a.StepUntil(() => a.Read(() => UIInformationPanel.Instance is { IsShow: true, Id: var shown } && shown == b.PlayerId), "b's card");
        await a.Press(HeadlessClient.PanelRoot + "InformationPanel(Clone)/_Button_Back");
        await a.StepUntil(() => a.Read(static () => UIInformationPanel.Instance is { IsShow: false } && UIRankingPanel.Instance is { IsShow: true }), "the hall again");

        await a.Press(Panel + "BG/TopConter/_Button_Return");
        await a.StepUntil(() => a.Read(static () => UIManager.Instance!.LastUI == E_UItype.Home && !UIRankingPanel.isOpen), "home again");
    }
}
