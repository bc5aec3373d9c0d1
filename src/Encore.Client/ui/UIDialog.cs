using Encore.Engine.Nodes;

namespace Encore;

/// <summary>
/// Base of every screen, popup, cell and overlay script. Life cycle: created (<see cref="InitUIComponent"/> finds
/// the controls, then <see cref="DragModel"/> is looked up) → started (<see cref="RegisterUIEvent"/>) → shown and
/// hidden any number of times → destroyed (<see cref="UnRegisterUIEvent"/>, then <see cref="CloseAnimation"/>).
/// </summary>
/// <remarks>
/// The creation step runs when the node first wakes, or earlier when whoever instantiates the screen calls
/// <see cref="EnsureCreated"/>: the UI manager does so at once, so a screen it hands out hidden is ready.
/// </remarks>
public abstract class UIDialog : Behaviour
{
    public const string GuidePanelName = "GuidePanel(Clone)";

    private bool _created;

    /// <summary>The doll drag handler on this screen's node or an active descendant; null when there is none.</summary>
    public IModelDrag? DragModel { get; private set; }

    /// <summary>Whether the screen's own node is active, whatever its parents.</summary>
    public bool IsShow => Node.ActiveSelf;

    /// <summary>Runs the creation step once: find the controls, then the drag handler.</summary>
    public void EnsureCreated()
    {
        if (_created) return;
        _created = true;
        InitUIComponent();
        DragModel = FindDragModel(Node);
    }

    // The screen itself may still be inactive here (created hidden), so "active" means active in its own right.
    private static IModelDrag? FindDragModel(Node node)
    {
        if (node.GetComponent<IModelDrag>() is { } own) return own;
        foreach (var child in node.Children)
            if (child.ActiveSelf && FindDragModel(child) is { } found) return found;
        return null;
    }

    protected override void Awake() => EnsureCreated();

    protected override void Start() => RegisterUIEvent();

    protected override void OnDestroy()
    {
        UnRegisterUIEvent();
        CloseAnimation();
    }

    /// <summary>
    /// Activates the screen. While a tutorial guide runs and the guide panel is loaded, a full-screen panel goes two
    /// places below the guide panel and a dialog under a "Dialog" node moves that node's parent three places below
    /// it, so the guide stays on top (never below the first place).
    /// </summary>
    public virtual void Show()
    {
        var guide = UIManager.Instance?.UIRoot?.Find(GuidePanelName);
        var flags = UiLinks.Guide();
        if ((flags.IsGuide || flags.IsFunctionGuide) && guide is not null && Node.Parent is { } parent)
        {
            if (parent.Name == "PanelRoot") Node.SetSiblingIndex(Math.Max(0, guide.SiblingIndex - 2));
            else if (parent.Name == "Dialog" && parent.Parent is { } holder) holder.SetSiblingIndex(Math.Max(0, guide.SiblingIndex - 3));
        }
        Node.SetActive(true);
    }

    public virtual void Hide() => Node.SetActive(false);

    /// <summary>Finds the child controls by path and keeps them in fields.</summary>
    protected abstract void InitUIComponent();

    /// <summary>Subscribes to the controls' and the feature's events.</summary>
    protected abstract void RegisterUIEvent();

    /// <summary>Removes what <see cref="RegisterUIEvent"/> subscribed.</summary>
    protected abstract void UnRegisterUIEvent();

    public virtual void ShowAnimation() { }

    public virtual void CloseAnimation() { }

    /// <summary>The <typeparamref name="T"/> on the descendant at <paramref name="nodePath"/>; the node and the component must exist.</summary>
    public T _GetComponent<T>(string nodePath) where T : class
    {
        var node = Node.Find(nodePath) ?? throw new InvalidOperationException($"{Node.Path}: no node at \"{nodePath}\"");
        return node.GetComponent<T>() ?? throw new InvalidOperationException($"{node.Path}: no {typeof(T).Name}");
    }
}

/// <summary>A full-screen screen the UI manager opens by its <see cref="UIType"/>.</summary>
public abstract class UIBasePanel : UIDialog
{
    public abstract E_UItype UIType { get; }
}

/// <summary>A screen script with nothing of its own.</summary>
public abstract class BaseUI : UIDialog
{
}
