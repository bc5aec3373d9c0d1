using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore.Engine.Rendering;

/// <summary>
/// Draws a mesh whose vertices follow bones: a vertex at v is drawn at v × bind pose × bone world, or, with
/// <see cref="Mesh.BoneWeights"/>, at v × the weighted sum of its (up to four) bones' bind pose × bone world.
/// <see cref="BoneNames"/> says which bone of a doll each entry of <see cref="Bones"/> stands for, so a part
/// can be bound to another skeleton by name (<see cref="DollAvatar"/>). A missing bone draws with
/// <see cref="RootBone"/> (or the renderer's own node).
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _baked;
    private Matrix4x4[]? _boneMatrices;

    public Mesh? Mesh { get; set; }

    /// <summary>The bone nodes, indexed by the mesh's bone indices.</summary>
    public Node?[] Bones { get; set; } = [];

    /// <summary>The name of each bone (when a bone node is missing, its name still says which bone is meant).</summary>
    public string[] BoneNames { get; set; } = [];

    public Node? RootBone { get; set; }

    /// <summary>The node a bone index draws with: its bone, else the root bone, else this node.</summary>
    public Node BoneNode(int index)
    {
        if ((uint)index < (uint)Bones.Length && Bones[index] is { IsDestroyed: false } bone) return bone;
        return RootBone is { IsDestroyed: false } root ? root : Node;
    }

    /// <summary>The name bone <paramref name="index"/> stands for: its entry in <see cref="BoneNames"/>, else its node's name.</summary>
    public string? BoneName(int index)
    {
        if ((uint)index < (uint)BoneNames.Length && !string.IsNullOrWhiteSpace(BoneNames[index])) return BoneNames[index].Trim();
        return (uint)index < (uint)Bones.Length && Bones[index] is { } b ? b.Name.Trim() : null;
    }

    /// <summary>The matrix that places vertices of bone <paramref name="index"/> in the world.</summary>
    public Matrix4x4 BoneMatrix(int index)
    {
        var bind = Mesh?.BindPoses is { } poses && (uint)index < (uint)poses.Length ? poses[index] : Matrix4x4.Identity;
        return bind * BoneNode(index).WorldMatrix;
    }

    /// <summary>Where vertex <paramref name="vertex"/> is drawn in the world now.</summary>
    public Vector3 GetVertexWorldPosition(int vertex)
    {
        var mesh = Mesh ?? throw new InvalidOperationException($"{this} has no mesh");
        var m = VertexMatrix(mesh, vertex, null);
        return Vector3.Transform(mesh.Vertices[vertex], m);
    }

    /// <summary>The matrix of one vertex: its bone's, the weighted blend of its bones', or the node's.</summary>
    private Matrix4x4 VertexMatrix(Mesh mesh, int vertex, Matrix4x4[]? boneMatrices)
    {
        if (mesh.BoneWeights is { } weights && vertex < weights.Length) return Blend(weights[vertex], boneMatrices);
        if (mesh.BoneIndices is { } bi && vertex < bi.Length) return Bone(bi[vertex], boneMatrices);
        return Node.WorldMatrix;
    }

    // A bone's matrix from those worked out for this bake, or worked out now (for a bone past the bind poses, or
    // a vertex asked for on its own).
    private Matrix4x4 Bone(int b, Matrix4x4[]? boneMatrices) =>
        boneMatrices is not null && (uint)b < (uint)boneMatrices.Length ? boneMatrices[b] : BoneMatrix(b);

    /// <summary>The sum of a vertex's bones' matrices by their share of its weight; the node's when it has none.</summary>
    private Matrix4x4 Blend(in BoneWeight w, Matrix4x4[]? boneMatrices)
    {
        float total = w.TotalWeight;
        if (total <= 0) return Node.WorldMatrix;
        // Most vertices follow one bone: its matrix times a share of 1 is the matrix itself, so the sum is skipped.
        if (w.Weight1 <= 0 && w.Weight2 <= 0 && w.Weight3 <= 0 && w.Weight0 == total) return Bone(w.Bone0, boneMatrices);
        var blended = new Matrix4x4();
        if (w.Weight0 > 0) blended += Bone(w.Bone0, boneMatrices) * (w.Weight0 / total);
        if (w.Weight1 > 0) blended += Bone(w.Bone1, boneMatrices) * (w.Weight1 / total);
        if (w.Weight2 > 0) blended += Bone(w.Bone2, boneMatrices) * (w.Weight2 / total);
        if (w.Weight3 > 0) blended += Bone(w.Bone3, boneMatrices) * (w.Weight3 / total);
        return blended;
    }

    /// <summary>Writes the posed mesh, in world space, into <paramref name="target"/>.</summary>
    public void BakeMesh(Mesh target)
    {
        var mesh = Mesh ?? throw new InvalidOperationException($"{this} has no mesh");
        int count = mesh.Vertices.Length;
        var verts = target.Vertices.Length == count ? target.Vertices : new Vector3[count];
        bool hasNormals = mesh.Normals.Length == count;
        var normals = hasNormals ? (target.Normals.Length == count ? target.Normals : new Vector3[count]) : [];
        // Each bone's matrix once per bake, not once per vertex.
        int boneCount = mesh.BindPoses?.Length ?? 0;
        if (_boneMatrices is null || _boneMatrices.Length != boneCount) _boneMatrices = new Matrix4x4[boneCount];
        for (int b = 0; b < boneCount; b++) _boneMatrices[b] = BoneMatrix(b);
        var source = mesh.Vertices;
        var sourceNormals = mesh.Normals;
        for (int i = 0; i < count; i++)
        {
            var m = VertexMatrix(mesh, i, _boneMatrices);
            verts[i] = Vector3.Transform(source[i], m);
            if (hasNormals)
            {
                var n = Vector3.TransformNormal(sourceNormals[i], m);
                normals[i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : n;
            }
        }
        target.Vertices = verts;
        target.Normals = normals;
        if (!ReferenceEquals(target.Uv, mesh.Uv)) target.Uv = mesh.Uv;
        if (!ReferenceEquals(target.Triangles, mesh.Triangles)) target.Triangles = mesh.Triangles;
        target.MarkChanged();
    }

    internal override void Collect(DrawList list)
    {
        if (Mesh is not { } mesh) return;
        if (!mesh.IsSkinned)
        {
            list.Add(mesh, Node.WorldMatrix, DrawMaterial, this);
            return;
        }
        if (mesh.GetBoneGroups() is { } groups)
        {
            for (int g = 0; g < groups.Parts.Length; g++) list.Add(groups.Parts[g], BoneMatrix(groups.Bones[g]), DrawMaterial, this);
            return;
        }
        // Triangles that span bones, or weighted vertices, bend between bones: pose the vertices on the CPU,
        // once for every camera and only when a bone, the node or the mesh changed since the last pose.
        _baked ??= new Mesh { Name = mesh.Name + " (posed)" };
        if (PoseChanged(mesh)) BakeMesh(_baked);
        list.Add(_baked, Matrix4x4.Identity, DrawMaterial, this);
    }

    private Mesh? _posedFrom;
    private int _posedMeshVersion;
    private Node?[] _posedBones = [];
    private int[] _posedVersions = [];

    /// <summary>Poses baked, for tests and benches.</summary>
    internal int Bakes { get; private set; }

    // Compares each bone (and this node, which unbound vertices follow) with the pose last baked, and records
    // the new pose when anything differs.
    private bool PoseChanged(Mesh mesh)
    {
        int count = (mesh.BindPoses?.Length ?? 0) + 1;
        bool changed = !ReferenceEquals(_posedFrom, mesh) || _posedMeshVersion != mesh.Version || _posedBones.Length != count;
        if (_posedBones.Length != count) { _posedBones = new Node?[count]; _posedVersions = new int[count]; }
        for (int b = 0; b < count; b++)
        {
            var node = b == count - 1 ? Node : BoneNode(b);
            int version = node.TransformVersion;
            if (ReferenceEquals(_posedBones[b], node) && _posedVersions[b] == version) continue;
            _posedBones[b] = node;
            _posedVersions[b] = version;
            changed = true;
        }
        _posedFrom = mesh;
        _posedMeshVersion = mesh.Version;
        if (changed) Bakes++;
        return changed;
    }

    // The posed mesh is this renderer's own: its GPU copy goes with it rather than waiting out the window's idle time.
    protected override void OnDestroy()
    {
        _baked?.ReleaseDevice();
        _baked = null;
    }

    protected override void OnCloned(Component source)
    {
        _baked = null;
        _boneMatrices = null;
        _posedFrom = null;
        _posedBones = [];
        _posedVersions = [];
    }
}
