using Encore.Engine.Nodes;
using Encore.Engine.Scenes;
using Encore.Testing;

namespace Encore.Engine.Tests.Scenes;

public class SceneTests
{
    [Fact]
    public void PersistentNodesSurviveASingleLoadAndOthersAreDestroyed()
    {
        using var t = new TestRuntime();
        var loaded = new List<string>();
        t.Runtime.Scenes.SceneLoaded += (s, m) => loaded.Add($"{s.Name}:{m}");
        t.Runtime.Scenes.Register("One", _ => Node.Create("FromOne"));
        t.Runtime.Scenes.Register("Two", _ => Node.Create("FromTwo"));

        t.Runtime.Scenes.LoadScene("One");
        t.Step();
        var keeper = Node.Create("Game");
        var keeperLife = keeper.AddComponent<Recorder>();
        t.Runtime.Scenes.MarkPersistent(keeper);
        var gone = t.Runtime.Scenes.Find("FromOne")!;

        t.Runtime.Scenes.LoadScene("Two");
        t.Step();

        Assert.Equal(["One:Single", "Two:Single"], loaded);
        Assert.True(gone.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.DoesNotContain("Game:OnDisable", keeperLife.Calls);
        Assert.NotNull(t.Runtime.Scenes.Find("Game"));
        Assert.NotNull(t.Runtime.Scenes.Find("FromTwo"));
        Assert.Equal("Two", t.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void AdditiveLoadKeepsTheOtherScenesAndUnloadRemovesOne()
    {
        using var t = new TestRuntime();
        t.Runtime.Scenes.Register("Base", _ => Node.Create("B"));
        t.Runtime.Scenes.Register("Extra", _ => Node.Create("E").Tag = "Stage");
        t.Runtime.Scenes.LoadScene("Base");
        var extra = t.Runtime.Scenes.LoadScene("Extra", LoadSceneMode.Additive);
        t.Step();

        Assert.True(extra.IsDone);
        Assert.NotNull(t.Runtime.Scenes.Find("B"));
        Assert.Equal("E", t.Runtime.Scenes.FindWithTag("Stage")?.Name);

        Assert.True(t.Runtime.Scenes.UnloadScene("Extra"));
        Assert.Null(t.Runtime.Scenes.Find("E"));
        Assert.NotNull(t.Runtime.Scenes.Find("B"));
    }

    [Fact]
    public void UnknownSceneCompletesAsFailureWithOneLogLine()
    {
        using var t = new TestRuntime();
        var op = t.Runtime.Scenes.LoadScene("Nowhere");
        t.Step();
        Assert.True(op.IsDone);
        Assert.Null(op.Scene);
        Assert.Single(t.Errors, e => e.Contains("Nowhere"));
    }
}
