using Encore.Engine.Nodes;

namespace Encore.Engine.Assets;

/// <summary>A scene kept in a bundle: its root node trees, copied into the scene when it loads.</summary>
public sealed class SceneAsset : Asset
{
    public SceneAsset(string name, IReadOnlyList<Node> roots)
    {
        Name = name;
        Roots = roots;
    }

    public IReadOnlyList<Node> Roots { get; }
}
