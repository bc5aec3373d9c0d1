using Encore.Engine.Nodes;

namespace Encore.Engine.Rendering;

/// <summary>
/// Sits on a doll's root node, above its bone tree, and dresses it:
/// <see cref="Attach"/> copies a part template (a coat, trousers, hair) under the doll and binds every skinned
/// mesh in the copy to the doll's bones by name; <see cref="Detach"/> removes exactly one attached copy.
/// A bone the doll lacks is logged once per attach and its vertices follow the root bone instead.
/// </summary>
public sealed class DollAvatar : Behaviour
{
    private List<Node> _attached = new();

    /// <summary>The bone given to rebound meshes as their root (and used for bones the doll lacks).
    /// When unset: the bone named <see cref="RootBoneName"/>, else the doll's node.</summary>
    public Node? RootBone { get; set; }

    /// <summary>The name of the bone that stands for the whole skeleton when <see cref="RootBone"/> is unset; the game
    /// names it, since only the game knows its skeletons.</summary>
    public string RootBoneName { get; set; } = "";

    /// <summary>The part copies attached and not yet detached, in attach order.</summary>
    public IReadOnlyList<Node> Attached => _attached;

    /// <summary>Takes the attached copies of a doll read back from a template. The reader fills the list's
    /// node references once the whole tree exists, so it is kept as given.</summary>
    internal void RestoreAttached(List<Node> parts) => _attached = parts;

    /// <summary>The first bone of the doll, depth first, whose trimmed name is <paramref name="name"/> trimmed.
    /// Attached parts are not searched: a part may carry a skeleton copy of its own.</summary>
    public Node? FindBone(string name) => FindBone(name, null);

    /// <summary>The first node of <paramref name="root"/>'s subtree, depth first, whose trimmed name is <paramref name="name"/> trimmed.</summary>
    public static Node? FindBone(Node root, string name) => Search(root, name.AsSpan().Trim(), null, null);

    private Node? FindBone(string name, Node? alsoSkip) => Search(Node, name.AsSpan().Trim(), _attached, alsoSkip);

    private static Node? Search(Node n, ReadOnlySpan<char> wanted, List<Node>? skip, Node? alsoSkip)
    {
        if (wanted.IsEmpty || n.IsDestroyed || ReferenceEquals(n, alsoSkip)) return null;
        if (skip is not null)
            foreach (var s in skip)
                if (ReferenceEquals(s, n)) return null;
        if (n.Name.AsSpan().Trim().SequenceEqual(wanted)) return n;
        for (int i = 0; i < n.ChildCount; i++)
            if (Search(n.GetChild(i), wanted, skip, alsoSkip) is { } found) return found;
        return null;
    }

    public Node ResolvedRootBone =>
        RootBone is { IsDestroyed: false } r ? r : FindBone(RootBoneName) ?? Node;

    /// <summary>
    /// Copies <paramref name="template"/> under the doll (named template + "(Clone)"), binds its skinned meshes
    /// to the doll's bones, reports the copy to <paramref name="attached"/> and returns it.
    /// </summary>
    public Node Attach(Node template, Action<Node>? attached = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var instance = Node.Instantiate(template, Node);
        Bind(instance);
        _attached.Add(instance);
        attached?.Invoke(instance);
        return instance;
    }

    /// <summary>Binds every skinned mesh under <paramref name="part"/> to this doll's bones by name.</summary>
    public void Bind(Node part)
    {
        var root = ResolvedRootBone;
        HashSet<string>? reported = null;
        foreach (var skin in part.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            int count = Math.Max(skin.Bones.Length, skin.BoneNames.Length);
            var bones = new Node?[count];
            var names = new string[count];
            for (int i = 0; i < count; i++)
            {
                var name = skin.BoneName(i) ?? "";
                names[i] = name;
                var bone = name.Length > 0 ? FindBone(name, part) : null;
                if (bone is null)
                {
                    reported ??= new HashSet<string>(StringComparer.Ordinal);
                    if (reported.Add(name))
                        (Node.Runtime?.Log ?? Engine.Runtime.CurrentOrNull?.Log ?? Logger.Fallback)
                            .Warning($"{part.Name}: the doll {Node.Name} has no bone \"{name}\"; {skin.Node.Name} follows {root.Name} instead");
                    bone = root;
                }
                bones[i] = bone;
            }
            skin.Bones = bones;
            skin.BoneNames = names;
            skin.RootBone = root;
        }
    }

    /// <summary>Removes an attached copy (now, with everything under it); false when it is not one of this doll's.</summary>
    public bool Detach(Node instance)
    {
        int index = _attached.FindIndex(n => ReferenceEquals(n, instance));
        if (index < 0) return false;
        _attached.RemoveAt(index);
        Node.DestroyImmediate(instance);
        return true;
    }

    /// <summary>Removes every attached copy.</summary>
    public void DetachAll()
    {
        for (int i = _attached.Count - 1; i >= 0; i--) Node.DestroyImmediate(_attached[i]);
        _attached.Clear();
    }

    protected override void OnCloned(Component source)
    {
        // The copy's attached parts are the copies of the source's, already remapped into the new subtree.
        _attached.RemoveAll(n => n is null || n.IsDestroyed || !n.IsChildOf(Node));
    }
}
