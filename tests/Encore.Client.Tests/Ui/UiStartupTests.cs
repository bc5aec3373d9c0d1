/*
 * Starts the whole client in a HostedClient and steps frames until the UI manager reports the
 * login panel as its last UI. One test then checks what startup leaves behind: which panels show,
 * that the message box and tips exist, and that no error was logged. The other test measures
 * allocation over windows of frames once the login panel stands, and passes as soon as one window
 * costs nothing.
 */
using Encore.Client.assets;
using Encore.Client.Tests.Core.GameObject;
using Encore.Testing;

namespace Encore.Client.Tests.Ui;

public sealed class UiStartupTests
{
    [Fact]
    public async Task TheGameStartsThroughTheUiManagerToTheLoginPanelWithTheBoxAndTipsReady()
    {
        using var c = new HostedClient();
        var game = c.Started();
        await c.Test.StepUntilAsync(() => UIManager.Instance?.LastUI == E_UItype.UserLogin, TimeSpan.FromSeconds(30), "the login panel shows");

        var ui = UIManager.Instance!;
        // LastUI is already the login panel here, so this holds the panel before it.
        Assert.Equal(E_UItype.GameInitLoading, ui.m_LastTwoUI);
        Assert.False(ui.PanelDic[E_UItype.GameInitLoading].IsShow);
        Assert.True(ui.PanelDic[E_UItype.UserLogin].IsShow);
        Assert.Same(game.Node.Find("CanvasManager/PanelRoot/MessageBoxPanel(Clone)")!.GetComponent<MessageBox>(), MessageBox.Instance);
        Assert.NotNull(TipsPanel.Instance);
        // The UI manager is itself the mask that asset loads show and hide.
        Assert.Same(ui, AssetLoadManager.Instance!.LoadingMask);
        Assert.False(ui.WaitUIMask!.WaitUIShow);
        Assert.Empty(c.Test.Errors);

        NetServices.Ui.ShowMessageBox("网络异常", null);
        Assert.Equal("网络异常", MessageBox.Instance!.Text_Title!.Content);
    }

    [Fact]
    public async Task TheLoginScreenAllocatesNothingPerFrameOnceItStands()
    {
        using var c = new HostedClient();
        c.Started();
        await c.Test.StepUntilAsync(() => UIManager.Instance?.LastUI == E_UItype.UserLogin, TimeSpan.FromSeconds(30), "the login panel shows");
        c.Test.Step(120);   // its tweens end and its pictures arrive

        // Loads finishing on other threads may still hand a frame some work, and a busy machine slows them down; a cost
        // per frame shows in every window, however long the test waits.
        var windows = new List<long>();
        var until = DateTime.UtcNow + Waits.Bound(TimeSpan.FromSeconds(10));
        while (!windows.Contains(0) && DateTime.UtcNow < until)
        {
            await Task.Delay(1, TestContext.Current.CancellationToken);
            // The counter belongs to the current thread, and an await may resume on another one,
            // so both readings come after the delay with no await between them.
            long before = GC.GetAllocatedBytesForCurrentThread();
            c.Test.Step(60);
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(windows.Contains(0), $"allocated per 60 frames: {string.Join(", ", windows.TakeLast(5))}");
    }
}
