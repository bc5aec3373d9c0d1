using System.Numerics;
using Encore.Engine.Rendering;

namespace Encore.Content.Dolls;

/// <summary>A bone and how strongly a point follows it.</summary>
public readonly record struct Influence(string Bone, float Weight);

/// <summary>
/// One cross-section of a limb or a body: an ellipse around <see cref="Centre"/> (radius X sideways, Z front to
/// back) lying across the path, and the bones the ring follows. Rings are interpolated, weights included, so a
/// joint ring weighted half and half between two bones bends smoothly.
/// </summary>
public readonly record struct Ring(Vector3 Centre, float RadiusX, float RadiusZ, Influence[] Bones)
{
    public Ring Inflate(float by) => this with { RadiusX = RadiusX + by, RadiusZ = RadiusZ + by };

    public Ring Scale(float sx, float sz) => this with { RadiusX = RadiusX * sx, RadiusZ = RadiusZ * sz };

    public Ring Shift(Vector3 by) => this with { Centre = Centre + by };

    public static Ring Lerp(Ring a, Ring b, float t)
    {
        var bones = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var i in a.Bones) bones[i.Bone] = bones.GetValueOrDefault(i.Bone) + i.Weight * (1 - t);
        foreach (var i in b.Bones) bones[i.Bone] = bones.GetValueOrDefault(i.Bone) + i.Weight * t;
        return new Ring(Vector3.Lerp(a.Centre, b.Centre, t), a.RadiusX + (b.RadiusX - a.RadiusX) * t, a.RadiusZ + (b.RadiusZ - a.RadiusZ) * t,
            bones.Where(kv => kv.Value > 1e-4f).Select(kv => new Influence(kv.Key, kv.Value)).ToArray());
    }
}

/// <summary>
/// Builds skinned meshes in the doll's rest space (metres, +Y up, the doll facing +Z, its left at −X). Bones are
/// named; <see cref="ToMesh"/> gives each named bone a bind pose from the skeleton's rest positions and keeps the
/// four strongest influences per vertex.
/// </summary>
public sealed class SkinMeshBuilder(DollSkeleton skeleton)
{
    private readonly List<Vector3> _verts = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _tris = new();
    private readonly List<Influence[]> _weights = new();

    public int VertexCount => _verts.Count;

    private int Add(Vector3 p, Vector3 n, Vector2 uv, Influence[] bones)
    {
        _verts.Add(p);
        _normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
        _uvs.Add(uv);
        _weights.Add(bones);
        return _verts.Count - 1;
    }

    /// <summary>
    /// A tube through <paramref name="rings"/>, each subdivided <paramref name="steps"/> times, with
    /// <paramref name="segments"/> corners around; <paramref name="capStart"/> / <paramref name="capEnd"/> close
    /// the ends. <paramref name="radial"/> reshapes the radius by the angle (0 = front, +Z) for pleats or flat
    /// fronts. u runs around (× <paramref name="uRepeat"/>), v along. <paramref name="weigh"/> may change a corner's
    /// bones by its angle and place along (a skirt's hem follows the thigh on its side).
    /// </summary>
    public SkinMeshBuilder Tube(IReadOnlyList<Ring> rings, int segments = 16, int steps = 3, bool capStart = false, bool capEnd = false,
        Func<float, float, float>? radial = null, float uRepeat = 1f, Func<float, float, Influence[], Influence[]>? weigh = null)
    {
        var samples = new List<Ring>();
        for (int i = 0; i + 1 < rings.Count; i++)
            for (int s = 0; s < steps; s++) samples.Add(Ring.Lerp(rings[i], rings[i + 1], s / (float)steps));
        samples.Add(rings[^1]);
        int start = _verts.Count;
        int cols = segments + 1;
        for (int r = 0; r < samples.Count; r++)
        {
            var ring = samples[r];
            var axis = Axis(samples, r);
            var (side, front) = Frame(axis);
            float v = samples.Count == 1 ? 0 : r / (float)(samples.Count - 1);
            for (int k = 0; k <= segments; k++)
            {
                float a = k / (float)segments * MathF.Tau;
                float f = radial?.Invoke(a, v) ?? 1f;
                var offset = side * (MathF.Sin(a) * ring.RadiusX * f) + front * (MathF.Cos(a) * ring.RadiusZ * f);
                var normal = side * (MathF.Sin(a) / Math.Max(ring.RadiusX, 1e-4f)) + front * (MathF.Cos(a) / Math.Max(ring.RadiusZ, 1e-4f));
                Add(ring.Centre + offset, normal, new Vector2(k / (float)segments * uRepeat, v), weigh?.Invoke(a, v, ring.Bones) ?? ring.Bones);
            }
        }
        for (int r = 0; r + 1 < samples.Count; r++)
            for (int k = 0; k < segments; k++)
            {
                int a = start + r * cols + k, b = a + 1, c = a + cols, d = c + 1;
                _tris.AddRange([a, c, b, b, c, d]);
            }
        if (capStart) Cap(samples[0], -Axis(samples, 0), start, segments);
        if (capEnd) Cap(samples[^1], Axis(samples, samples.Count - 1), start + (samples.Count - 1) * cols, segments);
        return this;
    }

    private void Cap(Ring ring, Vector3 outward, int firstCorner, int segments)
    {
        int centre = Add(ring.Centre, outward, new Vector2(0.5f, 0.5f), ring.Bones);
        for (int k = 0; k < segments; k++) _tris.AddRange([centre, firstCorner + k, firstCorner + k + 1]);
    }

    private static Vector3 Axis(List<Ring> samples, int r)
    {
        if (samples.Count < 2) return Vector3.UnitY;
        var from = samples[Math.Max(0, r - 1)].Centre;
        var to = samples[Math.Min(samples.Count - 1, r + 1)].Centre;
        var d = from - to; // tubes run downwards or outwards; the frame only needs a stable direction
        return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.UnitY;
    }

    /// <summary>Two directions across the axis: "side" near ±X and "front" near +Z.</summary>
    private static (Vector3 Side, Vector3 Front) Frame(Vector3 axis)
    {
        var front = Vector3.UnitZ - axis * Vector3.Dot(Vector3.UnitZ, axis);
        if (front.LengthSquared() < 1e-6f) front = Vector3.UnitY - axis * Vector3.Dot(Vector3.UnitY, axis);
        front = Vector3.Normalize(front);
        var side = Vector3.Normalize(Vector3.Cross(axis, front));
        if (Vector3.Dot(side, Vector3.UnitX) < 0 && MathF.Abs(axis.Y) > 0.5f) side = -side;
        return (side, front);
    }

    /// <summary>
    /// An ellipsoid (or the part of it above a latitude that may vary with the angle, for hair and caps):
    /// <paramref name="lowest"/> gives, for an angle around Y (0 = front), the lowest latitude in radians kept
    /// (−π/2 keeps all). The ellipsoid may be turned by <paramref name="rotation"/>.
    /// </summary>
    public SkinMeshBuilder Ellipsoid(Vector3 centre, Vector3 radii, Influence[] bones, Func<float, float>? lowest = null,
        int rings = 12, int segments = 20, Quaternion? rotation = null, Func<float, float, float>? bump = null)
    {
        var rot = rotation ?? Quaternion.Identity;
        int start = _verts.Count;
        int cols = segments + 1;
        for (int r = 0; r <= rings; r++)
        {
            float t = r / (float)rings;
            for (int k = 0; k <= segments; k++)
            {
                float a = k / (float)segments * MathF.Tau;
                float low = lowest?.Invoke(a) ?? -MathF.PI / 2;
                float lat = MathF.PI / 2 - t * (MathF.PI / 2 - low);
                float f = bump?.Invoke(a, lat) ?? 1f;
                var dir = new Vector3(MathF.Sin(a) * MathF.Cos(lat), MathF.Sin(lat), MathF.Cos(a) * MathF.Cos(lat));
                var p = dir * radii * f;
                var n = dir / radii;
                Add(centre + Vector3.Transform(p, rot), Vector3.Transform(n, rot), new Vector2(k / (float)segments, 1 - t), bones);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int k = 0; k < segments; k++)
            {
                int a = start + r * cols + k, b = a + 1, c = a + cols, d = c + 1;
                _tris.AddRange([a, c, b, b, c, d]);
            }
        return this;
    }

    /// <summary>A box with rounded feel kept simple: six faces, turned by <paramref name="rotation"/>.</summary>
    public SkinMeshBuilder Box(Vector3 centre, Vector3 size, Influence[] bones, Quaternion? rotation = null)
    {
        var rot = rotation ?? Quaternion.Identity;
        var cube = Primitives.Cube();
        int start = _verts.Count;
        for (int i = 0; i < cube.Vertices.Length; i++)
            Add(centre + Vector3.Transform(cube.Vertices[i] * size, rot), Vector3.Transform(cube.Normals[i], rot), cube.Uv[i], bones);
        foreach (var i in cube.Triangles) _tris.Add(start + i);
        return this;
    }

    /// <summary>The mesh, with the bones it names in first-use order (the renderer's bone list) and their bind poses.</summary>
    public (Mesh Mesh, string[] Bones) ToMesh(string name)
    {
        var boneNames = new List<string>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var weights = new BoneWeight[_verts.Count];
        var b = new int[4];
        var w = new float[4];
        for (int v = 0; v < _verts.Count; v++)
        {
            var top = _weights[v].Where(i => i.Weight > 0).OrderByDescending(i => i.Weight).Take(4).ToArray();
            Array.Clear(b);
            Array.Clear(w);
            for (int i = 0; i < top.Length; i++)
            {
                if (!index.TryGetValue(top[i].Bone, out int at))
                {
                    if (!skeleton.Has(top[i].Bone)) throw new ArgumentException($"{name}: the skeleton has no bone \"{top[i].Bone}\"");
                    index[top[i].Bone] = at = boneNames.Count;
                    boneNames.Add(top[i].Bone);
                }
                b[i] = at;
                w[i] = top[i].Weight;
            }
            weights[v] = new BoneWeight(b[0], w[0], b[1], w[1], b[2], w[2], b[3], w[3]);
        }
        var mesh = new Mesh
        {
            Name = name,
            Vertices = _verts.ToArray(),
            Normals = _normals.ToArray(),
            Uv = _uvs.ToArray(),
            Triangles = _tris.ToArray(),
            BoneWeights = weights,
            BindPoses = boneNames.Select(skeleton.BindPose).ToArray(),
        };
        if (mesh.Validate() is { } problem) throw new InvalidOperationException($"{name}: {problem}");
        return (mesh, boneNames.ToArray());
    }
}
