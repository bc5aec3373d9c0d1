using Encore.Client.assets;
using Encore.Content.Packer;
using Encore.Testing;

namespace Encore.Client.Tests.Core.GameObject;

/// <summary>
/// The client put together by <see cref="ClientHost"/> exactly as the app does, headless and without a game
/// server, over bundles packed afresh into the test's folder.
/// </summary>
internal sealed class HostedClient : IDisposable
{
    public HostedClient()
    {
        GameFixture.ResetStatics();
        Test = new TestRuntime();
        var folder = Path.Combine(Test.DataDir, "bundles");
        ContentPacker.Pack(folder);
        Host = ClientHost.Start(Test.Runtime, new ClientOptions { BundleFolder = folder });
    }

    public TestRuntime Test { get; }
    public ClientHost Host { get; }

    /// <summary>Steps until the start-up has completed.</summary>
    public Game Started()
    {
        Test.StepUntil(() => Game.Instance is { init: true }, TimeSpan.FromSeconds(15), "start-up");
        return Game.Instance!;
    }

    public void Dispose()
    {
        // Outside a runtime the last value set is seen: leave none of this client's behind.
        Test.Runtime.MakeCurrent();
        AssetLoadManager.Instance = null;
        UIManager.ResetInstance();
        MessageBox.ResetInstance();
        TipsPanel.ResetInstance();
        SoundMnager.ResetInstance();
        ItemDataManager.UseInstance(null);
        LocalizationString.Rows = LanguageRowTable.Empty;
        Test.Dispose();
        GameFixture.ResetStatics();
    }
}
