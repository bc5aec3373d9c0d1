using Encore.Client.assets;
using Encore.Content.Packer;

namespace Encore.Client.Tests.Core.GameObject;

[Collection(GameStatics.Name)]
public sealed class PackedStartupTests
{
    [Fact]
    public async Task TheStartUpReachesTheLoginPanelWithThePackedBundles()
    {
        using var f = new GameFixture();
        var folder = Path.Combine(f.Test.DataDir, "bundles");
        ContentPacker.Pack(folder);
        GameManagers.Factory = () =>
        {
            var managers = GameManagers.CreateDefault();
            AssetLoadManager.Instance!.BundleFolder = folder;
            return managers;
        };
        Game.Links = AssetLinks.Install(new GameLinks { Ui = f.Ui });
        try
        {
            var game = f.Start();

            Assert.Equal(E_UItype.UserLogin, f.Ui.Current);
            Assert.Same(game.Node.Find("GameInit")!.GetComponent<AssetLoadManager>(), AssetLoadManager.Instance);
            Assert.NotNull(game.Node.Find("CanvasManager/PanelRoot/MessageBoxPanel(Clone)"));
            Assert.NotNull(game.Node.Find("CanvasMsg/TopTaskTipsPanel(Clone)"));
            Assert.Equal([Game.InitOnceLine], f.Test.Errors);

            var play = SoundMnager.Instance!.PlayBGM(SoundMnager.LoginMusic, true);
            await f.Test.StepUntilAsync(() => play.IsCompleted, TimeSpan.FromSeconds(10), "the login music loads");
            var music = SoundMnager.Instance.GetCurrentAudioSource();
            Assert.Equal("bgm_login", music.Clip!.Name);
            Assert.True(music.IsPlaying);
        }
        finally
        {
            AssetLoadManager.Instance = null;
            SoundMnager.ResetInstance();
        }
    }
}
