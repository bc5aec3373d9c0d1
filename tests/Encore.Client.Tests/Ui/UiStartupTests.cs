using Encore.Client.assets;
using Encore.Client.Tests.Core.GameObject;
using Encore.Content.Packer;

namespace Encore.Client.Tests.Ui;

[Collection(GameStatics.Name)]
public sealed class UiStartupTests
{
    [Fact]
    public async Task TheGameStartsThroughTheUiManagerToTheLoginPanelWithTheBoxAndTipsReady()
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
        Game.Links = AssetLinks.Install(new GameLinks { Ui = new UiGameLink() });
        try
        {
            var game = f.Start();
            await f.Test.StepUntilAsync(() => UIManager.Instance?.LastUI == E_UItype.UserLogin, TimeSpan.FromSeconds(10), "the login panel shows");

            var ui = UIManager.Instance!;
            Assert.Equal(E_UItype.GameInitLoading, ui.m_LastTwoUI);
            Assert.False(ui.PanelDic[E_UItype.GameInitLoading].IsShow);
            Assert.True(ui.PanelDic[E_UItype.UserLogin].IsShow);
            Assert.Same(game.Node.Find("CanvasManager/PanelRoot/MessageBoxPanel(Clone)")!.GetComponent<MessageBox>(), MessageBox.Instance);
            Assert.NotNull(TipsPanel.Instance);
            Assert.Same(ui, AssetLoadManager.Instance!.LoadingMask);
            Assert.False(ui.WaitUIMask!.WaitUIShow);
            Assert.Equal([Game.InitOnceLine], f.Test.Errors);

            new UiNetLink().ShowMessageBox("网络异常", null);
            Assert.Equal("网络异常", MessageBox.Instance!.Text_Title!.Content);
        }
        finally
        {
            AssetLoadManager.Instance = null;
            UIManager.ResetInstance();
            MessageBox.ResetInstance();
            TipsPanel.ResetInstance();
            ItemDataManager.UseInstance(null);
            LocalizationString.Rows = LanguageRowTable.Empty;
        }
    }
}
