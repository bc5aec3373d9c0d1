/*
 * Checks what happens when a second game object arrives with the "Start" scene. In the first test
 * a network error sends a finished game back to login, and the surviving object must keep its
 * managers and run state while player and dolls are dropped. In the second the first object never
 * finishes its start-up, and both objects go.
 */
using Encore.Engine.Nodes;

namespace Encore.Client.Tests.Core.GameObject;

public sealed class GameReturnToLoginTests
{
    /// <summary>
    /// Only Destroyed matters here: it shows that the player's main doll was taken down.
    /// </summary>
    private sealed class Doll : IPlayerDoll
    {
        public long ArtistID { get; set; }
        public bool Destroyed { get; private set; }
        public void Hide() { }
        public void Destroy() => Destroyed = true;
        public Task AddBodyRuntimeAnimatorController(string controller) => Task.CompletedTask;
    }

    [Fact]
    public void NetErrorReturnsToOneGameObjectWithItsChildrenAndTheLoginPanel()
    {
        using var f = new GameFixture();
        var calls = new List<string>();
        // Set after the fixture is built, because its constructor installs a fresh Game.Links and
        // would overwrite these.
        Game.Links.NetDiconnect = () => calls.Add("disconnect");
        Game.Links.ClearAllDolls = () => calls.Add("clear dolls");
        var game = f.Start();
        var doll = new Doll();
        Player.Instance.MainDoll = doll;
        var playerBefore = Player.Instance;
        // Start-up ends in Play, so pausing here lets the later check tell a kept state from a
        // reset one.
        game.Pause();
        // Opened by hand, so that finding it hidden after the error proves something.
        game.Node.Find("CanvasMsg/GeneralRewardPanel(Clone)")!.SetActive(true);
        // Drops the start-up's own init entries; any init or destroy found later must come from
        // the return to login.
        f.Calls.Clear();

        game.NetError(E_UItype.UserLogin);
        // These results are checked before any frame is stepped, so NetError must do this part at
        // once.
        Assert.Equal(["disconnect", "clear dolls"], calls);
        Assert.True(doll.Destroyed);
        Assert.NotSame(playerBefore, Player.Instance);
        Assert.False(game.Node.Find("CanvasMsg/GeneralRewardPanel(Clone)")!.ActiveSelf);

        f.Test.StepUntil(() => f.Runtime.Scenes.GetSceneByName(Game.StartScene) is not null, 10, "Start loaded again");
        f.Test.Step(2);

        var games = f.Runtime.Scenes.FindAll<Game>(includeInactive: true);
        Assert.Same(game, Assert.Single(games));
        Assert.Same(game, Game.Instance);
        foreach (var name in game._ChildName)
            Assert.True(game.Node.Find(name)!.ActiveSelf, name);
        Assert.Equal(E_UItype.UserLogin, f.Ui.Current);
        Assert.False(f.Ui.GuideMask);
        Assert.True(game.init);
        Assert.Equal(GameState.Puase, Game.GameState);     // the road keeps the run state
        Assert.DoesNotContain(f.Calls, c => c.StartsWith("init", StringComparison.Ordinal) || c.StartsWith("destroy", StringComparison.Ordinal));
        Assert.Contains("update Battle", f.Calls);
        Assert.DoesNotContain(Game.InitOnceLine, f.Test.Errors);   // a copy arriving after the start-up is no fault
    }

    [Fact]
    public void ACopyOfTheGameObjectWhoseOriginalNeverFinishedTakesBothAway()
    {
        using var f = new GameFixture();
        // With the camera manager's init pending, init stays false, which is what sets this case
        // apart from the one above.
        f.Managers["Camera"].OnInit = () => new TaskCompletionSource<bool>().Task;   // never finishes
        f.Runtime.Scenes.LoadScene(Game.StartScene);
        f.Test.Step(2);
        // Additive loading keeps the first scene, so the original and its copy are present
        // together.
        f.Runtime.Scenes.LoadScene(Game.StartScene, Engine.Scenes.LoadSceneMode.Additive);
        f.Test.Step(2);
        Assert.Empty(f.Runtime.Scenes.FindAll<Game>(includeInactive: true));
        Assert.Contains(Game.InitOnceLine, f.Test.Errors);
    }
}
