using Encore.Engine.Nodes;

namespace Encore;

/// <summary>One skeleton instance: its root object, the "Bip001" joint and every joint under it.</summary>
public class DollBoneModel : IDisposable
{
    public const string BipRootName = "Bip001";

    public Node? Player;
    public Node[]? Bones;
    public Node? BipRoot;
    public bool isDispose;

    public DollBoneModel(Node? bonePlayer) => Player = bonePlayer;

    /// <summary><see cref="BipRoot"/> = the child "Bip001"; <see cref="Bones"/> = it and every joint under it, in hierarchy order.</summary>
    public void InitBone()
    {
        BipRoot = Player?.Find(BipRootName);
        UpdateBone();
    }

    public void UpdateBone()
    {
        var bones = new List<Node>();
        if (BipRoot is { } root) Gather(root, bones);
        Bones = bones.ToArray();
    }

    private static void Gather(Node n, List<Node> into)
    {
        into.Add(n);
        for (int i = 0; i < n.ChildCount; i++) Gather(n.GetChild(i), into);
    }

    /// <summary>A copy of the skeleton in a new scene object, wrapped and with its joints gathered.</summary>
    public DollBoneModel Clone()
    {
        var copy = new DollBoneModel(Node.Instantiate(Player ?? throw new InvalidOperationException("the skeleton template did not load")));
        copy.InitBone();
        return copy;
    }

    public virtual void Dispose()
    {
        if (isDispose) return;
        isDispose = true;
        if (Player is { IsDestroyed: false } p) Node.Destroy(p);
        Bones = null;
        BipRoot = null;
        GC.SuppressFinalize(this);
    }
}
