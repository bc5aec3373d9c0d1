namespace Encore;

/// <summary>What the network and login code asks of the UI, answered by the UI manager, the message box and the tips.</summary>
public sealed class UiNetLink : INetUi
{
    private static UIManager? Ui => UIManager.Instance;

    public void ShowNetWait(bool value, bool immediately) => Ui?.ShowNetWait(value, immediately);

    public E_UItype LastUI => Ui?.LastUI ?? E_UItype.eNull;

    /// <summary>The story panel's current child dialog.</summary>
    public Task<int> GetPlotChildUIAsync() => Task.FromResult((int)PlotHost.Current.CurrentDialog);

    public void ShowUIPanel(E_UItype type, bool closeLast) => Ui?.ShowUIPanel(type, closeLast);

    public void ShowMessageBox(string text, Action? ok) => MessageBox.Show(text, ok);

    public void ShowTip(string text) => TipsPanel.Instance?.ShowTip(text);

    public void ClearButtonPointerDown() => ButtonPointer.IsDown = false;
}
