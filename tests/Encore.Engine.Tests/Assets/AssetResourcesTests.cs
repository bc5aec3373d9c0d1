/*
 * Exercises asset loading against real bundle files in the test runtime's data folder. Pack writes
 * a small linked set of bundles, AssetResources.Open serves them, and a test starts requests and
 * steps frames until they report done, with Wait as the upper bound. Faults are made by deleting
 * or truncating files after packing and before the load that should meet them. Two tests leave
 * this path: one finishes loads without stepping a frame, and the last reads assets on a worker
 * with no resource system in the runtime.
 */
using System.Drawing;
using System.Numerics;
using System.Text;
using Encore.Engine.Assets;
using Encore.Engine.Rendering;
using Encore.Engine.Nodes;
using Encore.Engine.Scenes;
using Encore.Testing;

namespace Encore.Engine.Tests.Assets;

public class AssetResourcesTests
{
    /// <summary>
    /// Bounds the waits on background reading. Waiting ends as soon as its condition holds, so the
    /// full time is spent only when something fails.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>Packs a small set: a texture bundle, a UI bundle using it, a text bundle and a scene bundle.</summary>
    private static string Pack(string dir)
    {
        var folder = Path.Combine(dir, "bundles");
        var texture = Texture2D.FromPixels("MainBG", 2, 2, new byte[16]);
        var sprite = new Sprite("frame", texture, new RectangleF(0, 0, 2, 2), new Vector2(0.5f), new Vector4(1));
        var packer = new BundlePacker();
        packer.Bundle("image/mainbg").Add("MainBG", texture);
        // The sprite's texture lives in image/mainbg, which makes this bundle depend on that one;
        // the panel uses the sprite from its own bundle. The last argument is the path an asset is
        // loaded by.
        packer.Bundle("ui/UIBundle").Add("frame", sprite, "ui/frame").Add("MessageBoxPanel", StandInWidgets.Screen(sprite), "uiPanel/MessageBoxPanel");
        // With no path given, the asset is found under the bundle's folder and its own name: notes
        // in config/json is loaded as config/notes.
        packer.Bundle("config/json").Add("notes", TextAsset.FromText("notes", "hello"));
        var lobby = new Node("LobbyRoot");
        new Node("Camera").SetParent(lobby, false);
        packer.Bundle("scene/startlobby").Add("startlobby", new SceneAsset("startlobby", [lobby, new Node("Light")]), "scene/startlobby");
        packer.WriteTo(folder);
        return folder;
    }

    [Fact]
    public async Task AssetPathIsFoundIgnoringLetterCase()
    {
        using var t = new TestRuntime();
        var res = AssetResources.Open(t.Runtime, Pack(t.DataDir))!;

        var a = res.LoadAssetAsync<Texture2D>("image/MainBG");
        var b = res.LoadAssetAsync<Texture2D>("image/mainbg");
        var c = res.LoadBundleAsync("UI/uibundle");
        await t.StepUntilAsync(() => a.IsDone && b.IsDone && c.IsDone, Wait);

        Assert.NotNull(a.Result);
        Assert.Same(a.Result, b.Result);
        // The request was spelled UI/uibundle, but the bundle reports the name it was packed
        // under.
        Assert.Equal("ui/UIBundle", c.Result!.Name);
        Assert.Same(a.Result, res.LoadAsset<Sprite>("ui/frame")!.Texture);   // the dependency's texture
        Assert.Empty(t.Errors);
    }

    [Fact]
    public async Task FailedLoadsFinishAsNothingAndCallBackOnce()
    {
        using var t = new TestRuntime();
        var res = AssetResources.Open(t.Runtime, Pack(t.DataDir))!;
        // The files are spoiled after Open, so the bundles are still listed and the failure comes
        // from reading them. The first 40 bytes of the scene bundle remain, which makes it damaged
        // rather than missing.
        File.Delete(Path.Combine(res.Folder, "config/json.asset"));
        var damaged = Path.Combine(res.Folder, "scene/startlobby.asset");
        File.WriteAllBytes(damaged, File.ReadAllBytes(damaged)[..40]);

        var requests = new List<(string What, AssetRequest<TextAsset> Request)>
        {
            ("unlisted path", res.LoadAssetAsync<TextAsset>("config/none")),
            ("missing file", res.LoadAssetAsync<TextAsset>("config/notes")),
            ("wrong kind", res.LoadAssetAsync<TextAsset>("image/MainBG")),
            ("damaged file", res.LoadAssetAsync<TextAsset>("scene/startlobby")),
        };
        var calls = requests.ToDictionary(r => r.What, _ => 0);
        foreach (var (what, r) in requests) r.OnCompleted(_ => calls[what]++);
        // Even the unlisted path, which has no file to read, is not done straight after the call,
        // so callbacks can be attached before any request finishes.
        Assert.All(requests, r => Assert.False(r.Request.IsDone));

        await t.StepUntilAsync(() => requests.All(r => r.Request.IsDone), Wait);
        // Extra frames after completion give a repeated callback the chance to show up in the
        // counts.
        t.Step(3);

        foreach (var (what, r) in requests)
        {
            Assert.True(r.Result is null && r.Error is not null && r.Progress == 1f, what);
            Assert.Equal(1, calls[what]);
            // Awaiting a request that has already failed gives null instead of throwing; the
            // reason stays in Error.
            Assert.Null(await r);
        }
        Assert.Single(t.Errors, e => e.Contains(damaged));
    }

    [Fact]
    public async Task AFailureIsLoggedByItsKindWhateverItsNameSays()
    {
        using var t = new TestRuntime();
        var folder = Path.Combine(t.DataDir, "bundles");
        var packer = new BundlePacker();
        // The names mislead on purpose: the bundle called damaged will be missing, and its asset
        // is called missingnotes although the other bundle is the one to be damaged. Choosing the
        // log level by searching the message for such words would fail here.
        packer.Bundle("damaged/notes").Add("missingnotes", TextAsset.FromText("missingnotes", "x"));
        packer.Bundle("config/broken").Add("brokennotes", TextAsset.FromText("brokennotes", "y"));
        packer.WriteTo(folder);
        var res = AssetResources.Open(t.Runtime, folder)!;
        File.Delete(Path.Combine(folder, "damaged/notes.asset"));
        var broken = Path.Combine(folder, "config/broken.asset");
        File.WriteAllBytes(broken, File.ReadAllBytes(broken)[..40]);

        var missing = res.LoadBundleAsync("damaged/notes");
        var damaged = res.LoadBundleAsync("config/broken");
        await t.StepUntilAsync(() => missing.IsDone && damaged.IsDone, Wait);

        Assert.Single(t.Warnings, w => w.Contains("notes.asset is missing"));   // a bundle name that reads "damaged"
        Assert.Single(t.Errors, e => e.Contains(broken));                        // reported once, where it was opened
        // The damaged bundle already has its error, so the failing request must not report it
        // again as a warning.
        Assert.DoesNotContain(t.Warnings, w => w.Contains("broken"));
    }

    [Fact]
    public async Task ProgressFollowsTheBytesReadAndTheDependenciesDone()
    {
        using var t = new TestRuntime();
        var res = AssetResources.Open(t.Runtime, Pack(t.DataDir))!;
        // Starts at zero, so the gated read blocks its thread until Release. Frames can go on
        // meanwhile only because the reading does not happen on the thread that steps them.
        using var gate = new SemaphoreSlim(0);
        res.OpenRead = path => path.EndsWith("UIBundle.asset", StringComparison.OrdinalIgnoreCase)
            ? new HalfThenWait(File.ReadAllBytes(path), gate) : File.OpenRead(path);

        // Two bundles count equally and loading fills at most 0.95 of the progress. With the
        // texture bundle done and the panel's half read that is 0.95 × 1.5 / 2 = 0.7125; the
        // threshold below asks for 0.4 of the panel instead, 0.665, to leave some slack.
        var request = res.LoadAssetAsync<Node>("uiPanel/MessageBoxPanel");
        // half the panel's bundle read and its texture bundle done
        await t.StepUntilAsync(() => request.Progress >= 0.95f * 1.4f / 2, Wait, $"progress {request.Progress}");
        Assert.False(request.IsDone);
        Assert.True(request.Progress < 0.95f);

        gate.Release();
        await t.StepUntilAsync(() => request.IsDone, Wait);
        Assert.Equal(1f, request.Progress);
        Assert.NotNull(request.Result);
    }

    /// <summary>Serves the first half of a file, then waits for the gate before the rest.</summary>
    private sealed class HalfThenWait(byte[] file, SemaphoreSlim gate) : MemoryStream(file)
    {
        /// <summary>
        /// No read crosses the middle, so progress is sure to stop there. In a file of 100 bytes, a
        /// read of 64 at position 30 returns 20, and the next one, at position 50, waits.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            int half = (int)Length / 2;
            // The gate is released once, so it may be waited for once; without the flag the next
            // read in the second half would block for good.
            if (Position >= half && Position < Length && !_waited) { gate.Wait(); _waited = true; }
            if (Position < half) count = Math.Min(count, (int)(half - Position));
            return base.Read(buffer, offset, count);
        }

        private bool _waited;
    }

    [Fact]
    public async Task BundleArrivingAfterAFailedLoadThenLoads()
    {
        using var t = new TestRuntime();
        var res = AssetResources.Open(t.Runtime, Pack(t.DataDir))!;
        var file = Path.Combine(res.Folder, "config/json.asset");
        var saved = File.ReadAllBytes(file);
        File.Delete(file);

        var first = res.LoadBundleAsync("config/json");
        await t.StepUntilAsync(() => first.IsDone, Wait);
        // The synchronous load meets the same missing file. Neither failure may be remembered, or
        // the load after the file's return would give nothing too.
        Assert.Null(res.LoadBundle("config/json"));
        File.WriteAllBytes(file, saved);
        var second = res.LoadBundleAsync("config/json");
        await t.StepUntilAsync(() => second.IsDone, Wait);

        // The first request keeps its failed outcome although the bundle has been loaded since.
        Assert.Null(first.Result);
        Assert.Equal("hello", second.Result!.LoadAsset<TextAsset>("notes")!.Text);
    }

    [Fact]
    public async Task OverlappingLoadsShareOneBundleAndDisposeLetsItLoadAgain()
    {
        using var t = new TestRuntime();
        var res = AssetResources.Open(t.Runtime, Pack(t.DataDir))!;

        // All three start before any frame is stepped, so the later ones meet a load still under
        // way and must join it rather than read the bundle again.
        var a = res.LoadAssetAsync<Node>("uiPanel/messageboxpanel");
        var b = res.LoadBundleAsync("ui/UIBundle");
        var c = res.LoadAssetAsync<Node>("UIPANEL/MessageBoxPanel");
        await t.StepUntilAsync(() => a.IsDone && b.IsDone && c.IsDone, Wait);

        Assert.Same(a.Result, c.Result);
        Assert.Same(b.Result, res.GetLoadedBundle("ui/uibundle"));
        Assert.NotNull(res.GetLoadedBundle("image/mainbg"));   // loaded as a dependency
        // Disposing takes the bundle out of the loaded set, so the next request builds a new one
        // instead of handing back the disposed object.
        b.Result!.Dispose();
        Assert.Null(res.GetLoadedBundle("ui/UIBundle"));
        var again = res.LoadBundleAsync("ui/UIBundle");
        await t.StepUntilAsync(() => again.IsDone, Wait);
        Assert.NotSame(b.Result, again.Result);
    }

    [Fact]
    public async Task RequestsCanBeAwaitedFromGameCodeAndYieldedByCoroutines()
    {
        using var t = new TestRuntime();
        var res = AssetResources.Open(t.Runtime, Pack(t.DataDir))!;
        string? seen = null;
        async void Load()
        {
            var text = await res.LoadAssetAsync<TextAsset>("config/notes");
            seen = text?.Text + (t.Runtime.IsMainThread ? " on main" : " elsewhere");
        }
        // Posting runs Load inside the runtime's context. The await captures that context and
        // resumes on the main thread; called directly, Load would capture whatever context the
        // test has.
        t.Runtime.Context.Post(_ => Load(), null);

        await t.StepUntilAsync(() => seen is not null, Wait);
        Assert.Equal("hello on main", seen);
    }

    [Fact]
    public void ALoadFinishesInTheFrameWaitAndWhatAwaitsItGoesOnThere()
    {
        using var t = new TestRuntime();
        var res = AssetResources.Open(t.Runtime, Pack(t.DataDir))!;
        t.Step();
        // Nothing steps the runtime after this, so an unchanged count at the end proves that both
        // loads finished between two frames.
        int frame = t.Runtime.Clock.FrameCount;
        var previous = SynchronizationContext.Current;
        // Makes the runtime's context current while its posted work is run by hand, so that awaits
        // resume through it. The finally block restores the old one, because the thread goes on to
        // serve other code.
        SynchronizationContext.SetSynchronizationContext(t.Runtime.Context);
        try
        {
            string? seen = null;
            bool loadedAtOnce = true;
            async void Load()
            {
                var text = await res.LoadAssetAsync<TextAsset>("config/notes");
                var again = res.LoadBundleAsync("config/json");
                loadedAtOnce = again.IsDone;   // a bundle loaded already still finishes after the call
                await again;
                seen = text?.Text + " " + again.Result?.Name;
            }
            t.Runtime.Context.Post(_ => Load(), null);
            // The deadline is in Stopwatch ticks: ticks per second times the seconds allowed.
            var until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(System.Diagnostics.Stopwatch.Frequency * Waits.Bound(Wait).TotalSeconds);
            // Each turn runs posted work for up to a fiftieth of a second, 20 ms, in the way a
            // frame's idle time would, until Load has set seen or the deadline passes.
            while (seen is null && System.Diagnostics.Stopwatch.GetTimestamp() < until)
                t.Runtime.Context.RunPostedUntil(System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 50);
            Assert.Equal("hello config/json", seen);
            Assert.False(loadedAtOnce);
            Assert.Equal(frame, t.Runtime.Clock.FrameCount);
        }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    [Theory]
    [InlineData(LoadSceneMode.Additive, 2)]
    [InlineData(LoadSceneMode.Single, 1)]
    public async Task SceneLoadsFromItsBundle(LoadSceneMode mode, int scenesAfter)
    {
        using var t = new TestRuntime();
        var res = AssetResources.Open(t.Runtime, Pack(t.DataDir))!;
        // Gives the load an existing scene to act on: Additive keeps it beside the new one, which
        // makes two, and Single replaces it, which leaves one.
        t.Runtime.Scenes.Register("Start", s => Node.Create("GameInit"));
        t.Runtime.Scenes.LoadScene("Start");
        t.Step();

        var request = res.LoadSceneAsync("scene/StartLobby", mode);
        var states = new List<SceneLoadState>();
        // The condition also records the state at each check, because ReadyToActivate is a passing
        // stage that is gone once the request is done.
        await t.StepUntilAsync(() => { states.Add(request.State); return request.IsDone; }, Wait);

        Assert.Equal(SceneLoadState.Completed, request.State);
        Assert.Contains(SceneLoadState.ReadyToActivate, states);
        Assert.Equal("startlobby", request.Result!.Name);
        Assert.Equal(["LobbyRoot", "Light"], request.Result.Roots.Select(r => r.Name));
        Assert.NotNull(t.Runtime.Scenes.Find("LobbyRoot/Camera"));
        Assert.Equal(scenesAfter, t.Runtime.Scenes.LoadedScenes.Count);

        // A scene that is not listed ends as Failed with no result, rather than leaving the
        // request waiting.
        var missing = res.LoadSceneAsync("scene/nowhere", mode);
        await t.StepUntilAsync(() => missing.IsDone, Wait);
        Assert.Equal((SceneLoadState.Failed, (Scene?)null), (missing.State, missing.Result));
    }

    [Fact]
    public async Task AssetsReadApartFromTheRuntimeShareTheirBundlesAndReportWhatIsMissing()
    {
        using var t = new TestRuntime();
        string folder = Pack(t.DataDir);
        // Read on a worker, as the start-up does while the window opens.
        var read = await Task.Run(() => AssetResources.ReadAssets<Asset>(folder, ["ui/frame", "image/MainBG", "scene/nothing"], t.Runtime.Log));

        // Results stand in the order of the requested paths, and a path that is not found leaves
        // null in its own place without spoiling the others.
        var sprite = Assert.IsType<Sprite>(read[0]);
        Assert.Same(read[1], sprite.Texture);   // the texture bundle was read once for both
        Assert.Null(read[2]);
        Assert.Null(t.Runtime.GetSystem<AssetResources>());   // nothing of it runs in the frames
        // A folder without a manifest gives null and one logged error, not an exception. That
        // error is counted before the damaged file below adds its own.
        Assert.Null(AssetResources.ReadAsset<SceneAsset>(Path.Combine(t.DataDir, "none"), "scene/startlobby", t.Runtime.Log));
        Assert.Single(t.Errors, e => e.Contains("manifest", StringComparison.Ordinal));

        var damaged = Path.Combine(folder, "scene/startlobby.asset");
        File.WriteAllBytes(damaged, File.ReadAllBytes(damaged)[..40]);
        Assert.Null(AssetResources.ReadAsset<SceneAsset>(folder, "scene/startlobby", t.Runtime.Log));
        Assert.Contains(t.Errors, e => e.Contains("startlobby", StringComparison.Ordinal));
    }
}
