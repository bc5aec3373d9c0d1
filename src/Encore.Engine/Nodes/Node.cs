using Encore.Engine.Scenes;

namespace Encore.Engine.Nodes;

/// <summary>
/// A named object in a tree: children in order, components, a transform, an active flag, a layer and a tag.
/// A node built with <c>new Node(name)</c> stands alone (a template) and runs no lifecycle until it is
/// placed under a node of a loaded scene or added to a scene as a root.
/// </summary>
public sealed partial class Node : EngineObject
{
    private readonly List<Node> _children;
    private readonly List<Component> _components;
    private Node? _parent;
    private Scene? _scene;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private string _name;

    public Node(string name) : this(name, 0, 0) { }

    // Copies and trees read from a bundle know how many children and components they will hold.
    private Node(string name, int childCapacity, int componentCapacity)
    {
        _name = name ?? throw new ArgumentNullException(nameof(name));
        _children = new List<Node>(childCapacity);
        _components = new List<Component>(componentCapacity);
    }

    /// <summary>Creates a node under <paramref name="parent"/>, or as a root of the current runtime's active scene.</summary>
    public static Node Create(string name, Node? parent = null)
    {
        var node = new Node(name);
        if (parent is not null) node.SetParent(parent, false);
        else Runtime.Current.Scenes.CreationScene.AddRoot(node);
        return node;
    }

    public string Name
    {
        get => _name;
        set => _name = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Index of a named layer (see <see cref="Layers"/>), 0 to 31.</summary>
    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Node? Parent => _parent;

    /// <summary>The topmost ancestor (this node when it has no parent).</summary>
    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent is not null) n = n._parent;
            return n;
        }
    }

    /// <summary>The scene this node's root belongs to, or null for a standalone tree.</summary>
    public Scene? Scene => _scene;

    /// <summary>The runtime driving this node, when its scene is loaded.</summary>
    public Runtime? Runtime => _scene is { IsLoaded: true } s ? s.Runtime : null;

    /// <summary>True when the node's scene is loaded, so its behaviours run.</summary>
    public bool IsLive => _scene is { IsLoaded: true };

    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    public Node GetChild(int index) => _children[index];

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>"Root/Child/Leaf": the names from the root down, for logs.</summary>
    public string Path => _parent is null ? _name : _parent.Path + "/" + _name;

    public override string ToString() => Path;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshState();
        SubtreeChanged();
    }

    // ---- hierarchy ----

    /// <summary>Moves this node under <paramref name="parent"/> (or makes it a root of its scene when null).
    /// With <paramref name="keepWorld"/> the world placement is kept; otherwise the local values are.</summary>
    public void SetParent(Node? parent, bool keepWorld = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"Cannot put {Path} under its own descendant {parent!.Path}.");

        var world = keepWorld ? WorldMatrix : default;
        var scene = _scene;
        _parent?.SubtreeChanged();
        if (_parent is not null) _parent._children.Remove(this);
        else scene?.RemoveRootInternal(this);

        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            scene = parent._scene;
        }
        else scene?.AddRootInternal(this);

        if (keepWorld) SetWorldMatrix(world);
        else MarkTransformDirty();
        SetSceneRecursive(scene);
        RefreshState();
        SubtreeChanged();
    }

    internal void AttachToScene(Scene? scene)
    {
        if (_parent is not null) throw new InvalidOperationException($"{Path} is not a root node.");
        SetSceneRecursive(scene);
        RefreshState();
    }

    private void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    public int SiblingIndex
    {
        get => _parent is not null ? _parent._children.IndexOf(this) : _scene?.RootIndexOf(this) ?? 0;
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent is not null ? _parent._children : _scene?.RootList;
        if (list is null) return;
        int from = list.IndexOf(this);
        if (from < 0) return;
        int to = Math.Clamp(index, 0, list.Count - 1);
        if (from == to) return;
        list.RemoveAt(from);
        list.Insert(to, this);
        SubtreeChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of names separated by '/', matched exactly, inactive nodes included.</summary>
    public Node? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Node? current = this;
        int start = 0;
        while (current is not null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            current = current.FindChild(path.AsSpan(start, end - start));
            if (slash < 0) return current;
            start = slash + 1;
        }
        return null;
    }

    private Node? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var c in _children)
            if (!c.IsDestroyed && name.SequenceEqual(c._name)) return c;
        return null;
    }

    /// <summary>Depth-first search of the subtree (this node included) for a node with the given name.</summary>
    public Node? FindDeep(string name)
    {
        if (_name == name) return this;
        foreach (var c in _children)
            if (c.FindDeep(name) is { } found) return found;
        return null;
    }

    public bool IsChildOf(Node ancestor)
    {
        for (var p = this; p is not null; p = p._parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    /// <summary>Tells the <see cref="ISubtreeWatcher"/>s on this node and its ancestors (canvases) that the
    /// subtree may need laying out again.</summary>
    internal void SubtreeChanged()
    {
        for (var n = this; n is not null; n = n._parent)
        {
            var comps = n._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ISubtreeWatcher w && !comps[i].IsDestroyed) w.SubtreeChanged(this);
        }
    }

    /// <summary>Tells the <see cref="ISubtreeWatcher"/>s on this node and its ancestors that a size on this node, or
    /// something one is worked out from (a text, a spacing), changed; the tree's shape did not.</summary>
    internal void SizeChanged(bool rect)
    {
        for (var n = this; n is not null; n = n._parent)
        {
            var comps = n._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ISubtreeWatcher w && !comps[i].IsDestroyed) w.SizeChanged(this, rect);
        }
    }

    // ---- activation ----

    private void RefreshState()
    {
        bool parentActive = _parent?._activeInHierarchy ?? true;
        RefreshRecursive(parentActive);
    }

    private void RefreshRecursive(bool parentActive)
    {
        _activeInHierarchy = _activeSelf && parentActive;
        var runtime = Runtime;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is Behaviour b) (runtime ?? b.Host)?.Behaviours.Sync(b);
        if (_children.Count == 0) return;
        // Lifecycle calls may change the tree; walk a copy, a pooled one, since effects are switched on every hit.
        int count = _children.Count;
        var kids = System.Buffers.ArrayPool<Node>.Shared.Rent(count);
        _children.CopyTo(kids);
        try
        {
            for (int i = 0; i < count; i++)
                if (ReferenceEquals(kids[i]._parent, this)) kids[i].RefreshRecursive(_activeInHierarchy);
        }
        finally { Return(kids, count); }
    }
}
