using System.Numerics;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;

namespace Encore.Content.Authoring;

/// <summary>
/// Writing templates and scenes as nested calls: <c>Tree.Node("Root").Add(Tree.Node("BG").With(image), ...)</c>.
/// Node names are the contract with the code that finds them, so they are written out in full.
/// </summary>
public static class Tree
{
    public static Node Node(string name) => new(name);

    /// <summary>A scene asset of root trees, loaded from its bundle by name.</summary>
    public static SceneAsset Scene(string name, params Node[] roots) => new(name, roots);

    public static Node Add(this Node parent, params Node[] children)
    {
        foreach (var child in children) child.SetParent(parent, false);
        return parent;
    }

    public static Node With(this Node node, params Component[] components)
    {
        foreach (var c in components) node.AddComponent(c);
        return node;
    }

    public static Node At(this Node node, float x, float y, float z = 0)
    {
        node.LocalPosition = new Vector3(x, y, z);
        return node;
    }

    public static Node Scaled(this Node node, float scale)
    {
        node.LocalScale = new Vector3(scale);
        return node;
    }

    /// <summary>Stored inactive: the code shows it when needed.</summary>
    public static Node Hidden(this Node node)
    {
        node.SetActive(false);
        return node;
    }

    public static Node OnLayer(this Node node, int layer, string? tag = null)
    {
        node.Layer = layer;
        if (tag is not null) node.Tag = tag;
        return node;
    }
}
