using System.Numerics;
using Encore.Engine.Assets;

namespace Encore.Engine.Rendering;

/// <summary>
/// Triangles: positions, normals, texture coordinates (0,0 at the bottom left of the picture) and indices,
/// three per triangle. A skinned mesh also has one bind pose per bone (the inverse of the bone's world placement
/// when the mesh was authored) and, per vertex, either one bone index or up to four weighted bones
/// (<see cref="BoneWeights"/>, which win when both are set). Meshes are shared data: clones of a renderer draw
/// the same mesh. After changing the arrays call <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh : Asset
{
    private BoneGroups? _groups;
    private Vector3 _centre;
    private int _centreVersion = -1;

    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] Uv { get; set; } = [];
    public int[] Triangles { get; set; } = [];

    /// <summary>For skinned meshes: the bone each vertex follows (an index into the renderer's bone list).</summary>
    public int[]? BoneIndices { get; set; }

    /// <summary>For meshes that bend at joints: up to four bones per vertex with their weights, blended
    /// linearly (the weights are normalised when posing, so they need not add up to one).</summary>
    public BoneWeight[]? BoneWeights { get; set; }

    public Matrix4x4[]? BindPoses { get; set; }

    /// <summary>Whether the vertices follow bones (by index or by weights).</summary>
    public bool IsSkinned => BoneIndices is not null || BoneWeights is not null;

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    internal IDeviceResource? Native { get; set; }
    internal int NativeVersion { get; set; } = -1;

    /// <summary>Gives the device copy back at once, for a mesh its owner stops drawing for good; made again if drawn.</summary>
    internal void ReleaseDevice()
    {
        Native?.Dispose();
        Native = null;
        NativeVersion = -1;
    }

    public int VertexCount => Vertices.Length;

    public void MarkChanged()
    {
        Version++;
        _groups = null;
    }

    /// <summary>The centre of the axis-aligned box around the vertices, in mesh space.</summary>
    public Vector3 BoundsCenter
    {
        get
        {
            Bound();
            return _centre;
        }
    }

    /// <summary>The distance from <see cref="BoundsCenter"/> to the farthest vertex, in mesh space.</summary>
    public float BoundsRadius
    {
        get
        {
            Bound();
            return _radius;
        }
    }

    private float _radius;

    private void Bound()
    {
        if (_centreVersion == Version) return;
        var centre = Vector3.Zero;
        float radius = 0f;
        if (Vertices.Length > 0)
        {
            Vector3 min = Vertices[0], max = Vertices[0];
            foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            centre = (min + max) * 0.5f;
            float far = 0f;
            foreach (var v in Vertices) far = MathF.Max(far, Vector3.DistanceSquared(v, centre));
            radius = MathF.Sqrt(far);
        }
        (_centre, _radius, _centreVersion) = (centre, radius, Version);
    }

    /// <summary>Smooth normals from the triangles, for meshes built without them.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int t = 0; t + 2 < Triangles.Length; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        MarkChanged();
    }

    /// <summary>Checks that the arrays agree; the message says what is wrong, or null.</summary>
    public string? Validate()
    {
        int count = Vertices.Length;
        if (Normals.Length != 0 && Normals.Length != count) return $"{Normals.Length} normals for {count} vertices";
        if (Uv.Length != 0 && Uv.Length != count) return $"{Uv.Length} texture coordinates for {count} vertices";
        if (Triangles.Length % 3 != 0) return $"{Triangles.Length} indices is not a whole number of triangles";
        foreach (var i in Triangles)
            if ((uint)i >= (uint)count) return $"index {i} is outside the {count} vertices";
        if (BoneIndices is { } bones)
        {
            if (bones.Length != count) return $"{bones.Length} bone indices for {count} vertices";
            int poses = BindPoses?.Length ?? 0;
            foreach (var b in bones)
                if ((uint)b >= (uint)poses) return $"bone index {b} has no bind pose (there are {poses})";
        }
        if (BoneWeights is { } weights)
        {
            if (weights.Length != count) return $"{weights.Length} bone weights for {count} vertices";
            int poses = BindPoses?.Length ?? 0;
            for (int v = 0; v < weights.Length; v++)
                if (weights[v].Problem(poses) is { } problem) return $"vertex {v}: {problem}";
        }
        return null;
    }

    /// <summary>
    /// The mesh split by bone when every triangle's corners follow the same bone, so each part is drawn
    /// rigidly with one matrix per bone; null when some triangle spans two bones or the mesh is weighted.
    /// </summary>
    internal BoneGroups? GetBoneGroups()
    {
        if (_groups is not null) return _groups.Rigid ? _groups : null;
        _groups = BoneGroups.Build(this);
        return _groups.Rigid ? _groups : null;
    }

    internal sealed class BoneGroups
    {
        public bool Rigid;
        public int[] Bones = [];
        public Mesh[] Parts = [];

        public static BoneGroups Build(Mesh mesh)
        {
            var bones = mesh.BoneIndices;
            if (mesh.BoneWeights is not null || bones is null || bones.Length != mesh.Vertices.Length) return new BoneGroups();
            var byBone = new SortedDictionary<int, List<int>>();
            for (int t = 0; t + 2 < mesh.Triangles.Length; t += 3)
            {
                int a = mesh.Triangles[t], b = mesh.Triangles[t + 1], c = mesh.Triangles[t + 2];
                if (bones[a] != bones[b] || bones[a] != bones[c]) return new BoneGroups();
                if (!byBone.TryGetValue(bones[a], out var list)) byBone[bones[a]] = list = new List<int>();
                list.Add(a); list.Add(b); list.Add(c);
            }
            var groups = new BoneGroups { Rigid = true, Bones = new int[byBone.Count], Parts = new Mesh[byBone.Count] };
            int g = 0;
            foreach (var (bone, indices) in byBone)
            {
                var remap = new Dictionary<int, int>();
                var part = new Mesh { Name = $"{mesh.Name}#{bone}" };
                var verts = new List<Vector3>(); var normals = new List<Vector3>(); var uvs = new List<Vector2>();
                var tris = new int[indices.Count];
                for (int i = 0; i < indices.Count; i++)
                {
                    int src = indices[i];
                    if (!remap.TryGetValue(src, out int dst))
                    {
                        dst = verts.Count;
                        remap[src] = dst;
                        verts.Add(mesh.Vertices[src]);
                        if (mesh.Normals.Length == mesh.Vertices.Length) normals.Add(mesh.Normals[src]);
                        if (mesh.Uv.Length == mesh.Vertices.Length) uvs.Add(mesh.Uv[src]);
                    }
                    tris[i] = dst;
                }
                part.Vertices = verts.ToArray();
                part.Normals = normals.ToArray();
                part.Uv = uvs.ToArray();
                part.Triangles = tris;
                groups.Bones[g] = bone;
                groups.Parts[g++] = part;
            }
            return groups;
        }
    }

    public override string ToString() => $"Mesh {Name} ({Vertices.Length} vertices, {Triangles.Length / 3} triangles)";
}

/// <summary>
/// Up to four bones a vertex follows and how strongly. Unused entries have weight 0; a vertex needs some weight
/// above 0, and every bone with weight must have a bind pose.
/// </summary>
public readonly record struct BoneWeight(int Bone0, float Weight0, int Bone1 = 0, float Weight1 = 0, int Bone2 = 0, float Weight2 = 0, int Bone3 = 0, float Weight3 = 0)
{
    /// <summary>One bone with full weight.</summary>
    public static BoneWeight Single(int bone) => new(bone, 1f);

    /// <summary>Entry <paramref name="i"/> (0 to 3) as (bone, weight).</summary>
    public (int Bone, float Weight) this[int i] => i switch
    {
        0 => (Bone0, Weight0),
        1 => (Bone1, Weight1),
        2 => (Bone2, Weight2),
        3 => (Bone3, Weight3),
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };

    public float TotalWeight => Weight0 + Weight1 + Weight2 + Weight3;

    internal string? Problem(int poses)
    {
        for (int i = 0; i < 4; i++)
        {
            var (bone, weight) = this[i];
            if (!(weight >= 0) || float.IsInfinity(weight)) return $"weight {weight} is not a finite number of at least 0";
            if (weight > 0 && (uint)bone >= (uint)poses) return $"bone index {bone} has no bind pose (there are {poses})";
        }
        return TotalWeight > 0 ? null : "no bone has weight";
    }
}
