namespace Encore;

/// <summary>
/// What the network and login code asks of the UI framework: the wait overlay, the screens, the message box, the
/// floating tips and the shared pointer buttons. <see cref="UiNetLink"/> is the UI manager's.
/// </summary>
public interface INetUi
{
    /// <summary>The UI manager's <c>ShowNetWait</c>: shows or hides the network wait overlay.</summary>
    void ShowNetWait(bool value, bool immediately);

    /// <summary>The main panel shown last.</summary>
    E_UItype LastUI { get; }

    /// <summary>The story panel's current child dialog (4 is its battle), once the panel is available.</summary>
    Task<int> GetPlotChildUIAsync();

    void ShowUIPanel(E_UItype type, bool closeLast);

    /// <summary>The message box with one OK button; the box translates <paramref name="text"/> itself.</summary>
    void ShowMessageBox(string text, Action? ok);

    void ShowTip(string text);

    /// <summary>Clears the shared "a pointer button is held" switch.</summary>
    void ClearButtonPointerDown();
}
