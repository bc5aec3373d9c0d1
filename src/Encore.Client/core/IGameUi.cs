using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// What the game object asks of the UI manager: open a screen, the tutorial mask, the panel root, and a message
/// box for a start-up that failed. <see cref="StandInGameUi"/> answers until the UI manager plugs in here.
/// </summary>
public interface IGameUi
{
    /// <summary>The node screens are placed under (the UI manager's <c>UIRoot</c>).</summary>
    Node? UIRoot { get; }

    void ShowUIPanel(E_UItype type, bool closeLastUI);

    void ShowGuideMask(bool show);

    /// <summary>Tells the player something went wrong (the shared message box).</summary>
    void ShowMessageBox(string text);
}

/// <summary>
/// Stands in for the UI manager: logs each request and remembers the screen shown last, and puts a plain node
/// named after the screen (type + "Panel") under "CanvasManager/PanelRoot": a plain card with the screen's name,
/// so the screen can be seen in the tree and on the window.
/// </summary>
public sealed class StandInGameUi : IGameUi
{
    private readonly Dictionary<E_UItype, Node> _panels = new();

    public Node? UIRoot => Game.Instance is { } g && g ? g.Node.Find("CanvasManager/PanelRoot") : null;

    /// <summary>The screen shown last (eNull before any).</summary>
    public E_UItype Current { get; private set; }

    public bool GuideMask { get; private set; }

    /// <summary>The texts of the message boxes shown, in order.</summary>
    public List<string> Messages { get; } = new();

    /// <summary>The screen node of a type, when it was shown.</summary>
    public Node? PanelOf(E_UItype type) => _panels.TryGetValue(type, out var n) && n ? n : null;

    public void ShowUIPanel(E_UItype type, bool closeLastUI)
    {
        Log.Info($"UI: show {type}");
        if (closeLastUI && PanelOf(Current) is { } last && Current != type) last.SetActive(false);
        Current = type;
        if (PanelOf(type) is { } known) { known.SetActive(true); return; }
        if (UIRoot is { } root) _panels[type] = Card(type + "Panel", type.ToString(), root);
    }

    private static Node Card(string name, string title, Node root)
    {
        var node = Node.Create(name, root);
        node.Layer = Layers.UI;
        var rect = node.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(720, 420);
        node.AddComponent(new Image { Color = Color.FromRgb(0x2B1055, 0.92f) });
        var label = Node.Create("Text_Title", node);
        label.Layer = Layers.UI;
        label.AddComponent<RectTransform>().Stretch();
        label.AddComponent(new Text { Content = title, FontSize = 48, Alignment = UiAlignment.MiddleCenter, Color = Color.White });
        return node;
    }

    public void ShowGuideMask(bool show) => GuideMask = show;

    public void ShowMessageBox(string text)
    {
        Log.Error($"UI: message box: {text}");
        Messages.Add(text);
    }
}
