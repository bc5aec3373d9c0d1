/*
 * Tests how scenes are loaded, kept and removed. Each test registers builders by name, asks for a
 * load and calls Step, after which the load is finished and its result can be checked. Covered are
 * single loads with a persistent node, additive loads with an unload, a builder that throws, and a
 * name that was not registered.
 */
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
        // Created after the step, so that the keeper exists while One is loaded and has to outlive
        // its replacement by Two.
        var keeper = Node.Create("Game");
        var keeperLife = keeper.AddComponent<Recorder>();
        t.Runtime.Scenes.MarkPersistent(keeper);
        var gone = t.Runtime.Scenes.Find("FromOne")!;

        t.Runtime.Scenes.LoadScene("Two");
        t.Step();

        Assert.Equal(["One:Single", "Two:Single"], loaded);
        Assert.True(gone.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        // Surviving is not enough: the node must not be disabled along the way either.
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
        // One step completes both pending loads, Base and then Extra on top of it.
        t.Step();

        Assert.True(extra.IsDone);
        Assert.NotNull(t.Runtime.Scenes.Find("B"));
        Assert.Equal("E", t.Runtime.Scenes.FindWithTag("Stage")?.Name);

        Assert.True(t.Runtime.Scenes.UnloadScene("Extra"));
        // Unloading shows at once, with no step in between.
        Assert.Null(t.Runtime.Scenes.Find("E"));
        Assert.NotNull(t.Runtime.Scenes.Find("B"));
    }

    [Theory]
    [InlineData(LoadSceneMode.Single)]
    [InlineData(LoadSceneMode.Additive)]
    public void ABuilderThatThrowsFailsTheLoadAndDestroysWhatItMade(LoadSceneMode mode)
    {
        using var t = new TestRuntime();
        var loaded = new List<string>();
        t.Runtime.Scenes.SceneLoaded += (s, _) => loaded.Add(s.Name);
        Node? half = null;
        t.Runtime.Scenes.Register("Broken", _ =>
        {
            // Stored before the throw, so the test can still reach the node and see that it was
            // destroyed.
            half = Node.Create("Half");
            half.AddComponent<Recorder>();
            throw new InvalidOperationException("no stage data");
        });

        var op = t.Runtime.Scenes.LoadScene("Broken", mode);
        t.Step();

        // A failed load still counts as done; callers tell it apart by the null Scene and the
        // Error text. The loaded event stays silent and the active scene does not become the
        // broken one, in either mode.
        Assert.True(op.IsDone);
        Assert.Null(op.Scene);
        Assert.Contains("no stage data", op.Error);
        Assert.True(half!.IsDestroyed);
        Assert.Empty(loaded);
        Assert.Null(t.Runtime.Scenes.GetSceneByName("Broken"));
        Assert.NotEqual("Broken", t.Runtime.Scenes.ActiveScene.Name);
        Assert.Single(t.Errors, e => e.Contains("no stage data"));
    }

    [Fact]
    public void UnknownSceneCompletesAsFailureWithOneLogLine()
    {
        using var t = new TestRuntime();
        var op = t.Runtime.Scenes.LoadScene("Nowhere");
        t.Step();
        Assert.True(op.IsDone);
        Assert.Null(op.Scene);
        // The error must name the scene, and appear once.
        Assert.Single(t.Errors, e => e.Contains("Nowhere"));
    }
}
