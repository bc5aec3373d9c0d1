using Encore.Engine.Nodes;

namespace Encore.Engine.Ui.Layout;

/// <summary>
/// Lays out a canvas's tree from the top down: each rectangle first follows its parent's new size (keeping its
/// anchored position), then its content size fitter sizes it, then its layout group places its children, and
/// only then are the children visited. Inactive subtrees are skipped.
/// </summary>
public static class LayoutPass
{
    /// <summary>Nodes laid out on this thread (for tests and benches).</summary>
    [ThreadStatic] internal static long NodesLaidOut;

    public static void Run(Node node)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed) return;
        NodesLaidOut++;
        var rt = node.GetComponent<RectTransform>();
        if (rt is not null)
        {
            rt.Sync();
            var comps = node.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ContentSizeFitter { Enabled: true } f) f.Apply(rt);
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is LayoutGroup { Enabled: true } g) g.Arrange(rt);
        }
        var kids = node.Children;
        for (int i = 0; i < kids.Count; i++) Run(kids[i]);
    }
}
