using Encore.Engine.Nodes;

namespace Encore.Engine.Ui.Layout;

/// <summary>Reads a node's minimum, preferred and flexible sizes from its <see cref="ILayoutSource"/> components.</summary>
public static class LayoutUtility
{
    private enum Kind { Min, Preferred, Flexible }

    public static float GetMinSize(Node node, int axis) => Get(node, axis, Kind.Min, 0f);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(Node node, int axis) => GetPreferredSize(node, axis, GetMinSize(node, axis));

    /// <summary>The preferred size when the minimum is already known.</summary>
    internal static float GetPreferredSize(Node node, int axis, float min) => MathF.Max(min, Get(node, axis, Kind.Preferred, 0f));

    public static float GetFlexibleSize(Node node, int axis) => Get(node, axis, Kind.Flexible, 0f);

    private static float Get(Node node, int axis, Kind kind, float fallback)
    {
        float best = fallback;
        int priority = int.MinValue;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutSource src || comps[i].IsDestroyed) continue;
            if (comps[i] is Behaviour { Enabled: false }) continue;
            float v = kind switch
            {
                Kind.Min => src.GetMinSize(axis),
                Kind.Preferred => src.GetPreferredSize(axis),
                _ => src.GetFlexibleSize(axis),
            };
            if (v < 0) continue;
            if (src.LayoutPriority > priority) { priority = src.LayoutPriority; best = v; }
            else if (src.LayoutPriority == priority) best = MathF.Max(best, v);
        }
        return best;
    }

    /// <summary>True when a layout group should place this child: active, with a rectangle, not opted out.</summary>
    public static bool TakesPart(Node child)
    {
        if (!child.ActiveInHierarchy || child.IsDestroyed || child.GetComponent<RectTransform>() is null) return false;
        return child.GetComponent<LayoutElement>() is not { Enabled: true, IgnoreLayout: true };
    }
}
