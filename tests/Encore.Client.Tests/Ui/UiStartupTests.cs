using Encore.Client.assets;
using Encore.Client.Tests.Core.GameObject;

namespace Encore.Client.Tests.Ui;

[Collection(GameStatics.Name)]
public sealed class UiStartupTests
{
    [Fact]
    public async Task TheGameStartsThroughTheUiManagerToTheLoginPanelWithTheBoxAndTipsReady()
    {
        using var c = new HostedClient();
        var game = c.Started();
        await c.Test.StepUntilAsync(() => UIManager.Instance?.LastUI == E_UItype.UserLogin, TimeSpan.FromSeconds(10), "the login panel shows");

        var ui = UIManager.Instance!;
        Assert.Equal(E_UItype.GameInitLoading, ui.m_LastTwoUI);
        Assert.False(ui.PanelDic[E_UItype.GameInitLoading].IsShow);
        Assert.True(ui.PanelDic[E_UItype.UserLogin].IsShow);
        Assert.Same(game.Node.Find("CanvasManager/PanelRoot/MessageBoxPanel(Clone)")!.GetComponent<MessageBox>(), MessageBox.Instance);
        Assert.NotNull(TipsPanel.Instance);
        Assert.Same(ui, AssetLoadManager.Instance!.LoadingMask);
        Assert.False(ui.WaitUIMask!.WaitUIShow);
        Assert.Equal([Game.InitOnceLine], c.Test.Errors);

        NetServices.Ui.ShowMessageBox("网络异常", null);
        Assert.Equal("网络异常", MessageBox.Instance!.Text_Title!.Content);
    }
}
