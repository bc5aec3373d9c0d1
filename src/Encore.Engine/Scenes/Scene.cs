using Encore.Engine.Nodes;

namespace Encore.Engine.Scenes;

/// <summary>A named set of root nodes. While loaded, its nodes' behaviours run.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = new();

    internal Scene(string name, Runtime runtime)
    {
        Name = name;
        Runtime = runtime;
    }

    public string Name { get; }

    public Runtime Runtime { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>The scene that holds nodes kept across single-mode loads.</summary>
    public bool IsPersistent { get; internal init; }

    public IReadOnlyList<Node> Roots => _roots;

    internal List<Node> RootList => _roots;

    /// <summary>Adds a standalone node (a tree with no parent) as a root of this scene.</summary>
    public Node AddRoot(Node node)
    {
        if (node.Parent is not null) node.SetParent(null, true);
        if (node.Scene is { } old && !ReferenceEquals(old, this)) old.RemoveRootInternal(node);
        if (!_roots.Contains(node)) _roots.Add(node);
        node.AttachToScene(this);
        return node;
    }

    /// <summary>Finds a node by path from the roots: "Root/Child/Leaf".</summary>
    public Node? Find(string path)
    {
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.IsDestroyed || root.Name != first) continue;
            if (slash < 0) return root;
            if (root.Find(path[(slash + 1)..]) is { } found) return found;
        }
        return null;
    }

    internal int RootIndexOf(Node node) => _roots.IndexOf(node);

    internal void AddRootInternal(Node node)
    {
        if (!_roots.Contains(node)) _roots.Add(node);
    }

    internal void RemoveRootInternal(Node node) => _roots.Remove(node);

    public override string ToString() => Name;
}

public enum LoadSceneMode { Single, Additive }
