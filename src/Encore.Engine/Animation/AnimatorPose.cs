using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore.Engine.Animation;

/// <summary>Which bone each curve of one clip drives, for one animator (-1 where the bone is missing).</summary>
internal sealed class ClipBinding(int[] targets)
{
    public readonly int[] Targets = targets;
}

/// <summary>
/// The bones an animator drives, their rest pose (the values they had when first bound, used for channels a
/// clip leaves alone while blending), and two scratch poses for cross-fades.
/// </summary>
internal sealed class AnimatorPose
{
    public const byte PositionBit = 1, RotationBit = 2, ScaleBit = 4;

    private readonly Dictionary<Node, int> _index = new(ReferenceEqualityComparer.Instance);
    public readonly List<Node> Targets = new();
    public Vector3[] RestPosition = [];
    public Quaternion[] RestRotation = [];
    public Vector3[] RestScale = [];
    public Vector3[] PosA = [], PosB = [], ScaleA = [], ScaleB = [];
    public Quaternion[] RotA = [], RotB = [];
    public byte[] Touched = [];

    public int IndexOf(Node node)
    {
        if (_index.TryGetValue(node, out int i)) return i;
        i = Targets.Count;
        Targets.Add(node);
        _index[node] = i;
        if (i >= RestPosition.Length)
        {
            int size = Math.Max(8, RestPosition.Length * 2);
            Array.Resize(ref RestPosition, size); Array.Resize(ref RestRotation, size); Array.Resize(ref RestScale, size);
            Array.Resize(ref PosA, size); Array.Resize(ref PosB, size); Array.Resize(ref ScaleA, size); Array.Resize(ref ScaleB, size);
            Array.Resize(ref RotA, size); Array.Resize(ref RotB, size); Array.Resize(ref Touched, size);
        }
        RestPosition[i] = node.LocalPosition;
        RestRotation[i] = node.LocalRotation;
        RestScale[i] = node.LocalScale;
        return i;
    }

    public void Clear()
    {
        _index.Clear();
        Targets.Clear();
    }
}
