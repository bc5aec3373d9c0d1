using Encore.Engine.Nodes;

namespace Encore;

/// <summary>What the game object asks of the UI, answered by the UI manager once the game object has made it.</summary>
public sealed class UiGameLink : IGameUi
{
    public Node? UIRoot => UIManager.Instance?.UIRoot;

    public void ShowUIPanel(E_UItype type, bool closeLastUI) => UIManager.Instance?.ShowUIPanel(type, closeLastUI);

    public void ShowGuideMask(bool show) => UIManager.Instance?.ShowGuideMask(show);

    public void ShowMessageBox(string text) => MessageBox.Show(text);
}
