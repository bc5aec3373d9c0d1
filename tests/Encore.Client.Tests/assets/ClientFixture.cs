using Encore.Client.assets;
using Encore.Engine.Assets;
using Encore.Engine.Rendering;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Client.Tests.assets;

/// <summary>A headless runtime with a "Start" scene holding "GameInit" and an initialised asset loading manager over a packed folder.</summary>
internal sealed class ClientFixture : IDisposable
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    public ClientFixture(Action<BundlePacker>? pack = null, bool init = true)
    {
        T = new TestRuntime();
        Folder = Path.Combine(T.DataDir, "bundles");
        var packer = new BundlePacker();
        packer.Bundle("image/mainbg").Add("MainBG", Texture2D.FromPixels("MainBG", 2, 2, new byte[16]));
        pack?.Invoke(packer);
        packer.WriteTo(Folder);

        T.Runtime.Scenes.Register("Start", _ => Node.Create("GameInit"));
        T.Runtime.Scenes.LoadScene("Start");
        T.Step();
        AssetLoadManager.Create();
        Manager = AssetLoadManager.Instance!;
        Manager.BundleFolder = Folder;
        Manager.LoadingMask = Mask;
        if (init) Assert.True(Manager.Init().Result);
        SpriteAtlasManager.Reset();
    }

    public TestRuntime T { get; }
    public string Folder { get; }
    public AssetLoadManager Manager { get; }
    public RecordingMask Mask { get; } = new();

    /// <summary>Starts <paramref name="start"/> on the main thread and steps frames until it is done (<see cref="TestRuntime.RunOnMain{TResult}"/>).</summary>
    public Task<TResult> Run<TResult>(Func<Task<TResult>> start) => T.RunOnMain(start, Wait);

    /// <inheritdoc cref="Run{TResult}(Func{Task{TResult}})"/>
    public Task Run(Func<Task> start) => T.RunOnMain(start, Wait);

    public void Dispose()
    {
        AssetLoadManager.Instance = null;
        SpriteAtlasManager.Reset();
        T.Dispose();
    }
}

/// <summary>Records every mask request in order.</summary>
internal sealed class RecordingMask : IAssetLoadingMask
{
    public List<string> Calls { get; } = new();

    public void ShowLoadAssetAsyncMask(bool show) => Calls.Add(show ? "show" : "hide");

    public void ShowNetWait(bool show, bool blockInput) => Calls.Add(show ? "wait on" : "wait off");
}

