using Encore.EndToEnd.Tests.Net;
using Message;

namespace Encore.EndToEnd.Tests.App;

/// <summary>The development ways in: a development account that logs in and makes its player by itself, the
/// tutorial switched on for the run, and a screen opened at the end of the login road.</summary>
public sealed class DevelopmentRoadTests
{
    [Theory]
    [InlineData(false, E_UItype.Home)]
    [InlineData(true, E_UItype.Guide)]
    public async Task ANewDevelopmentPlayerReachesHomeOrWithTheTutorialTheGuide(bool tutorial, E_UItype end)
    {
        using var c = new HeadlessClient(options: o => o with { DevelopmentAccount = "devtutor", Tutorial = tutorial });
        // The doll is chosen by a tap on the stage, as a player chooses it: the lobby itself takes it.
        await c.StepUntil(() => c.Read(() => c.Rt.Runtime.Scenes.Find("StartLobby")?.GetComponent<UISceneStatrLobby>() is { isSelectDoll: true }), "the tapped doll");
        Assert.Equal("girl1", c.Read(static () => UISceneStatrLobby.SelectDollName));
        await c.StepUntil(() => c.Opened.Contains(E_UItype.Home) || c.Opened.Contains(E_UItype.Guide), "the end of the login road");
        // The agreement was accepted through its window, so the start screen remembers it.
        Assert.True(c.Read(static () => SaveStore.GetBool(SaveStoreKeys.IsAgreement)));

        Assert.Equal([E_UItype.UserLogin, E_UItype.Login, E_UItype.CreateCharacter, end], c.Opened.Where(static t => t != E_UItype.GameInitLoading));
        Assert.Equal("devtutor", c.Server.World.AccountFor("devtutor").Player!.Name);
        Assert.Equal(!tutorial, c.Game.closeGuide);
    }

    [Fact]
    public async Task ARequestedScreenOpensOnceTheRoadIsHomeAndTheLoginIsNotRepeated()
    {
        using var c = new HeadlessClient(options: o => o with { DevelopmentAccount = "devshot", OpenScreen = E_UItype.UserLogin });
        await c.StepUntil(() => c.Opened.Count(static t => t == E_UItype.UserLogin) == 2, "the requested screen");
        c.Rt.Step(30);

        Assert.Equal(E_UItype.UserLogin, c.Opened[^1]);
        Assert.Equal(E_UItype.Home, c.Opened.Last(static t => t != E_UItype.UserLogin));
        Assert.Single(c.SentSoFar(), static f => f.Id == MessageID.C2SAccountLogin);
    }
}
