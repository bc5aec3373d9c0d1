/*
 * Checks the loader that reads pictures from disk in the background and hands the textures to
 * callbacks during a frame. Tests add work with CreateDownTask, wait on the loader's public task
 * list, and step the runtime to have finished tasks delivered and removed. Start builds the
 * fixture and loader; Picture writes the files to load.
 */
using Encore.Client.assets;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Client.Tests.assets;

public class LoadImageTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it, since Instance and the runtime
    /// live until then.
    /// </summary>
    private static (ClientFixture F, LoadImage Loader) Start()
    {
        var f = new ClientFixture();
        var loader = Node.Create("Game").AddComponent<LoadImage>();
        // The component needs a frame before LoadImage.Instance is relied on.
        f.T.Step();
        Assert.Same(loader, LoadImage.Instance);
        return (f, loader);
    }

    /// <summary>
    /// Writes a blank picture one pixel high, as JPG or PNG by its extension. Only the width
    /// matters: 3, 5 and 7 tell the pictures apart in the callbacks.
    /// </summary>
    private static string Picture(string dir, string name, int width)
    {
        var path = Path.Combine(dir, name);
        var rgba = new byte[width * 4];
        File.WriteAllBytes(path, name.EndsWith(".jpg") ? ImageCodec.EncodeJpg(width, 1, rgba, 90) : ImageCodec.EncodePng(width, 1, rgba));
        return path;
    }

    [Fact]
    public async Task TwoPicturesFinishedTogetherAreDeliveredInOneFrameInListOrder()
    {
        var (f, loader) = Start();
        using var _ = f;
        var got = new List<(object? Target, int Width, int Frame)>();
        var target = new object();
        loader.CreateDownTask("first", Picture(f.T.DataDir, "a.png", 3), (t, tex) => got.Add((t, tex.Width, f.T.Runtime.Clock.FrameCount)));
        loader.CreateDownTask(target, Picture(f.T.DataDir, "b.png", 5), (t, tex) => got.Add((t, tex.Width, f.T.Runtime.Clock.FrameCount)));
        loader.CreateDownTask(target, Picture(f.T.DataDir, "c.jpg", 7), (t, tex) => got.Add((t, tex.Width, f.T.Runtime.Clock.FrameCount)));

        // Waits without stepping a frame, so nothing is delivered yet. Stepping here would hand
        // over each picture as it finished, and the single step below could no longer prove
        // delivery in one frame.
        var deadline = DateTime.UtcNow + Waits.Bound(ClientFixture.Wait);
        while (!loader._DownTaskList.All(t => t.isDone) && DateTime.UtcNow < deadline) await Task.Delay(5, TestContext.Current.CancellationToken);
        f.T.Step();

        Assert.Equal([("first", 3), (target, 5), (target, 7)], got.Select(g => (g.Target, g.Width)));
        Assert.Single(got.Select(g => g.Frame).Distinct());
        Assert.Empty(loader._DownTaskList);
        Assert.Contains(f.T.Log, e => e.Message.StartsWith("DownPath:") && e.Message.EndsWith("a.png"));
    }

    [Theory]
    [InlineData("missing.png", null)]
    [InlineData("notes.png", "this is text, not a picture")]
    public async Task PathWithoutAPictureCallsNothingAndEmptiesTheList(string name, string? content)
    {
        var (f, loader) = Start();
        using var _ = f;
        var path = Path.Combine(f.T.DataDir, name);
        if (content is not null) File.WriteAllText(path, content);
        int calls = 0;

        loader.CreateDownTask(null, path, (_, _) => calls++);
        await f.T.StepUntilAsync(() => loader._DownTaskList.Count == 0, ClientFixture.Wait);
        // Two further frames would expose a callback that comes after the task has left the list.
        f.T.Step(2);

        Assert.Equal(0, calls);
        Assert.Empty(f.T.Errors);
    }
}
