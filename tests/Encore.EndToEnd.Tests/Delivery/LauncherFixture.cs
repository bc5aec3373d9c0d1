using Encore.Client.assets.delivery;
using Encore.Client.content;
using Encore.Engine.Nodes;
using Encore.LocalServer.Resources;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.Delivery;

/// <summary>
/// A headless client on the device road (not the editor) with the launcher scene from its packaged bundles, against
/// a resource server over loopback. "Start" is a marker scene, so a test sees the launcher hand over.
/// </summary>
internal sealed class LauncherFixture : IDisposable
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);
    public const string Box = "LauncherCanvas/MsgUI";

    /// <param name="packaged">The application's packaged folder (holding "bundles"); the v1 set's by default.</param>
    public LauncherFixture(string served, string? packaged = null)
    {
        T = new TestRuntime(editor: false, packagedDir: packaged ?? DeliverySets.Packaged);
        Server = new ResourceServer(served);
        Server.Start();
        Driver = new UiDriver(T);
        T.Runtime.MakeCurrent();
        PackedLauncherScene.Register(T.Runtime);
        T.Runtime.Scenes.Register(Game.StartScene, _ =>
        {
            StartLoads++;
            Node.Create("StartMarker");
        });
        AssetPath.ResUrl = Server.BaseUrl;
        DownloadQueue.Current.ReadTimeout = Waits.Bound(TimeSpan.FromSeconds(2));
        DownloadQueue.Current.HeadTimeout = Waits.Bound(TimeSpan.FromSeconds(2));
    }

    public TestRuntime T { get; }
    public ResourceServer Server { get; }
    public UiDriver Driver { get; }
    public int StartLoads { get; private set; }

    public string Bundles => Path.Combine(T.DataDir, "bundles");

    public byte[] Local(string fullName) => File.ReadAllBytes(Path.Combine(Bundles, fullName + ".asset"));

    public bool Flag(string key)
    {
        T.Runtime.MakeCurrent();
        return SaveStore.GetBool(key);
    }

    public List<string> Events => ((Encore.SDK.SDKInterfaceDefault)Read(() => NetServices.Sdk)).Events.Select(e => e.Name).ToList();

    public IEnumerable<string> BundleGets => Server.Requests.Where(r => r.Method == "GET" && r.Path.EndsWith(".asset", StringComparison.Ordinal)).Select(r => r.Path);

    public T1 Read<T1>(Func<T1> read)
    {
        T.Runtime.MakeCurrent();
        return read();
    }

    /// <summary>Opens the launcher, as the engine does at start and the game does after a logout.</summary>
    public void Open()
    {
        T.Runtime.MakeCurrent();
        T.Runtime.Scenes.LoadScene(Game.LauncherScene);
    }

    /// <summary>Opens the launcher and steps until it has handed over to "Start".</summary>
    public async Task Launch()
    {
        int before = StartLoads;
        Open();
        await Until(() => StartLoads > before, "the launcher hands over to Start");
    }

    public Task Until(Func<bool> condition, string what) => T.StepUntilAsync(condition, Wait, what);

    public bool BoxShown => Read(() => T.Runtime.Scenes.Find("LauncherCanvas")?.Find("MsgUI") is { ActiveInHierarchy: true });

    public void Dispose()
    {
        T.Runtime.MakeCurrent();
        DownloadQueue.Current.Dispose();
        Server.Dispose();
        T.Dispose();
    }
}
