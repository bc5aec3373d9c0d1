using Encore.Engine.Nodes;

namespace Encore.Engine.Ui;

/// <summary>Fades a subtree and switches its input: alpha multiplies every graphic below; a group that is
/// not interactable makes the controls below ignore the pointer; one that does not block raycasts lets the
/// pointer pass through its graphics to what lies beneath.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one are not consulted.</summary>
    public bool IgnoreParentGroups { get; set; }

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
