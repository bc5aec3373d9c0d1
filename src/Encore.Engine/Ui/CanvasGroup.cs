using Encore.Engine.Nodes;

namespace Encore.Engine.Ui;

/// <summary>Fades a subtree and switches its input: alpha multiplies every graphic below; a group that is
/// not interactable makes the controls below ignore the pointer; one that does not block raycasts lets the
/// pointer pass through its graphics to what lies beneath.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    // Raycast blocking is baked into the UI's lists of graphics, so a change has them listed again; a new alpha is
    // written into the listed graphics below the group (a fade lists nothing again).
    public float Alpha
    {
        get => _alpha;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_alpha == value) return;
            _alpha = value;
            NodeOrNull?.Runtime?.GetSystem<UiSystem>()?.Faded(this);
        }
    }

    // A group switched on or off changes the alpha and input of what lies below it, which the canvases there do not
    // hear of when the group stands above them (a node hears only of changes below it): list again.
    protected override void OnEnable() => NodeOrNull?.Runtime?.GetSystem<UiSystem>()?.ListsChanged();
    protected override void OnDisable() => NodeOrNull?.Runtime?.GetSystem<UiSystem>()?.ListsChanged();

    /// <summary>Set while the UI holds this group's new alpha to write into its graphics.</summary>
    internal bool FadePending;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get => _blocksRaycasts; set => UiSystem.SetListed(this, ref _blocksRaycasts, value); }

    /// <summary>Groups above this one are not consulted.</summary>
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set => UiSystem.SetListed(this, ref _ignoreParentGroups, value); }

    /// <summary>The combined effect of the enabled groups on <paramref name="node"/> and above it.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Resolve(Node node)
    {
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (var n = node; n is not null; n = n.Parent)
        {
            var comps = n.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
                alpha *= g._alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
                stop |= g.IgnoreParentGroups;
            }
            if (stop || n.GetComponent<Canvas>() is { IsRoot: true }) break;
        }
        return (alpha, interactable, blocks);
    }
}
