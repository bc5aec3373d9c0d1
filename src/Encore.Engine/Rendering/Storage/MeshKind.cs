using System.Numerics;
using Encore.Engine.Assets;
using Encore.Engine.Assets.Serialization;

namespace Encore.Engine.Rendering.Storage;

/// <summary>
/// The "mesh" kind: positions, normals, texture coordinates, triangle indices and, for skinned meshes, one
/// bone index per vertex, the bind poses and up to four weighted bones per vertex. The bounds are worked out from the positions when needed, so
/// they are not stored. A mesh whose arrays disagree (an index past the vertices, a bone without a bind pose)
/// is damaged and loads as nothing.
/// </summary>
internal sealed class MeshKind : IStoredKinds
{
    public void Register() => AssetKinds.Register<Mesh>(AssetKinds.Mesh, Encode, Decode);

    public static byte[] Encode(Mesh m, IAssetLocator? locator)
    {
        var w = new ByteWriter(64 + m.Vertices.Length * 36 + m.Triangles.Length * 4);
        KindData.Head(w);
        KindData.Array(w, m.Vertices, KindData.V3);
        KindData.Array(w, m.Normals, KindData.V3);
        KindData.Array(w, m.Uv, KindData.V2);
        KindData.Array(w, m.Triangles, (o, i) => o.I32(i));
        w.Bool(m.BoneIndices is not null);
        if (m.BoneIndices is { } bones) KindData.Array(w, bones, (o, i) => o.I32(i));
        w.Bool(m.BindPoses is not null);
        if (m.BindPoses is { } poses) KindData.Array(w, poses, WriteMatrix);
        w.Bool(m.BoneWeights is not null);
        if (m.BoneWeights is { } weights) KindData.Array(w, weights, WriteWeight);
        return w.ToArray();
    }

    public static Mesh Decode(AssetReadContext c)
    {
        var r = c.Reader();
        KindData.Head(r, "mesh");
        var m = new Mesh
        {
            Name = c.Name,
            Vertices = KindData.Array(r, 12, KindData.V3),
            Normals = KindData.Array(r, 12, KindData.V3),
            Uv = KindData.Array(r, 8, KindData.V2),
            Triangles = KindData.Array(r, 4, o => o.I32()),
        };
        if (r.Bool()) m.BoneIndices = KindData.Array(r, 4, o => o.I32());
        if (r.Bool()) m.BindPoses = KindData.Array(r, 64, ReadMatrix);
        if (r.Bool()) m.BoneWeights = KindData.Array(r, 32, ReadWeight);
        KindData.End(r, "mesh");
        if (m.Validate() is { } problem) throw new AssetFormatException(problem);
        return m;
    }

    private static void WriteWeight(ByteWriter w, BoneWeight b)
    {
        for (int i = 0; i < 4; i++)
        {
            w.I32(b[i].Bone);
            w.F32(b[i].Weight);
        }
    }

    private static BoneWeight ReadWeight(ByteReader r) =>
        new(r.I32(), r.F32(), r.I32(), r.F32(), r.I32(), r.F32(), r.I32(), r.F32());

    private static void WriteMatrix(ByteWriter w, Matrix4x4 m)
    {
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++) w.F32(m[row, col]);
    }

    private static Matrix4x4 ReadMatrix(ByteReader r)
    {
        var m = new Matrix4x4();
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++) m[row, col] = r.F32();
        return m;
    }
}
