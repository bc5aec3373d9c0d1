using Encore.Engine.Ui;

namespace Encore;

/// <summary>Small helpers for components and numbers.</summary>
public static class ComponentExtensions
{
    /// <summary>The rect transform on <paramref name="cp"/>'s node, or null when it has none.</summary>
    public static RectTransform? rectTransform(this Engine.Nodes.Component cp) => cp.GetComponent<RectTransform>();

    /// <summary>Maps <paramref name="value"/> linearly from [from1, to1] onto [from2, to2].</summary>
    public static float Remap(this float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;
}
