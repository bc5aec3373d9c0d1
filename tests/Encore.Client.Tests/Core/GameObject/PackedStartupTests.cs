/*
 * Steps a hosted client from start-up to the login panel, checks the nodes, asset manager and
 * error list found there, and then starts the login music to see that it loads and plays.
 */
using Encore.Client.assets;

namespace Encore.Client.Tests.Core.GameObject;

public sealed class PackedStartupTests
{
    [Fact]
    public async Task TheStartUpReachesTheLoginPanelWithThePackedBundles()
    {
        using var c = new HostedClient();
        var game = c.Started();
        await c.Test.StepUntilAsync(() => UIManager.Instance?.LastUI == E_UItype.UserLogin, TimeSpan.FromSeconds(30), "the login panel shows");

        Assert.Same(game.Node.Find("GameInit")!.GetComponent<AssetLoadManager>(), AssetLoadManager.Instance);
        Assert.NotNull(game.Node.Find("CanvasManager/PanelRoot/MessageBoxPanel(Clone)"));
        Assert.NotNull(game.Node.Find("CanvasMsg/TopTaskTipsPanel(Clone)"));
        // The only error is the line the first game object always writes.
        Assert.Empty(c.Test.Errors);

        // The play task is polled while the client is stepped, and the audio source is read only
        // once the task has completed, when its clip can be checked.
        var play = c.Test.OnMain(() => SoundMnager.Instance!.PlayBGM(SoundMnager.LoginMusic, true));
        await c.Test.StepUntilAsync(() => play.IsCompleted, TimeSpan.FromSeconds(10), "the login music loads");
        var music = SoundMnager.Instance!.GetCurrentAudioSource();
        Assert.Equal("bgm_login", music.Clip!.Name);
        Assert.True(music.IsPlaying);
    }
}
