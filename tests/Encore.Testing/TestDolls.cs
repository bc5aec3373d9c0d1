/*
 * Builds dolls and clothing out of primitive shapes, in two halves that meet only through bone
 * names. Doll turns the Skeleton table into a node tree with an avatar on its root, while Part
 * makes a separate tree of skinned pieces whose meshes PieceMesh merges from shapes. Outfit calls
 * Part for a full set of clothes. A bone renamed in Skeleton must be renamed in Outfit too, since
 * nothing here checks one against the other.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.Testing;

/// <summary>Dolls of primitives for tests and benchmarks: a named bone tree and part templates whose skinned meshes name their bones.</summary>
public static class TestDolls
{
    /// <summary>(bone, parent bone, local position).</summary>
    public static readonly (string Bone, string? Parent, Vector3 Position)[] Skeleton =
    [
        ("Bip001", null, Vector3.Zero),
        ("Bip001 Pelvis", "Bip001", new Vector3(0, 1f, 0)),
        ("Bip001 Spine", "Bip001 Pelvis", new Vector3(0, 0.15f, 0)),
        ("Bip001 Spine1", "Bip001 Spine", new Vector3(0, 0.25f, 0)),
        ("Bip001 Neck", "Bip001 Spine1", new Vector3(0, 0.25f, 0)),
        ("Bip001 Head", "Bip001 Neck", new Vector3(0, 0.12f, 0)),
        ("Bip001 L UpperArm", "Bip001 Spine1", new Vector3(-0.25f, 0.2f, 0)),
        ("Bip001 L Forearm", "Bip001 L UpperArm", new Vector3(-0.05f, -0.3f, 0)),
        ("Bip001 L Hand", "Bip001 L Forearm", new Vector3(0, -0.28f, 0)),
        ("Bip001 R UpperArm", "Bip001 Spine1", new Vector3(0.25f, 0.2f, 0)),
        ("Bip001 R Forearm", "Bip001 R UpperArm", new Vector3(0.05f, -0.3f, 0)),
        ("Bip001 R Hand", "Bip001 R Forearm", new Vector3(0, -0.28f, 0)),
        ("Bip001 L Thigh", "Bip001 Pelvis", new Vector3(-0.12f, -0.05f, 0)),
        ("Bip001 L Calf", "Bip001 L Thigh", new Vector3(0, -0.45f, 0)),
        ("Bip001 L Foot", "Bip001 L Calf", new Vector3(0, -0.42f, 0)),
        ("Bip001 R Thigh", "Bip001 Pelvis", new Vector3(0.12f, -0.05f, 0)),
        ("Bip001 R Calf", "Bip001 R Thigh", new Vector3(0, -0.45f, 0)),
        ("Bip001 R Foot", "Bip001 R Calf", new Vector3(0, -0.42f, 0)),
    ];

    /// <summary>A doll root with the bone tree under it and a <see cref="DollAvatar"/>; standalone until placed.</summary>
    public static Node Doll(string name = "Doll")
    {
        var root = new Node(name);
        var bones = new Dictionary<string, Node>();
        foreach (var (bone, parent, position) in Skeleton)
        {
            // Positions are relative to the parent bone, so they add up down the tree: the head
            // stands 1 + 0.15 + 0.25 + 0.25 + 0.12 = 1.77 above the root.
            var node = new Node(bone) { LocalPosition = position };
            // A row's parent must stand earlier in Skeleton, or this lookup throws
            // KeyNotFoundException; a null parent hangs the bone on the doll's root.
            node.SetParent(parent is null ? root : bones[parent], false);
            bones[bone] = node;
        }
        // The pelvis is one level below the top bone, and every bone that Outfit names is the
        // pelvis or lies under it.
        root.AddComponent<DollAvatar>().RootBoneName = "Bip001 Pelvis";
        return root;
    }

    /// <summary>One shape of a piece: a primitive scaled and moved in the space of the bone it follows.</summary>
    public readonly record struct Shape(string Bone, PrimitiveType Type, Vector3 Scale, Vector3 Offset);

    /// <summary>A part template: one child piece per entry, each a skinned mesh over the bones its shapes name.</summary>
    public static Node Part(string name, Color color, params (string Piece, Shape[] Shapes)[] pieces)
    {
        var part = new Node(name);
        // One material serves all pieces of the part, so a change to it shows on each of them.
        var material = new Material(ShaderKind.Lit) { Name = name, Color = color };
        foreach (var (pieceName, shapes) in pieces)
        {
            var piece = new Node(pieceName);
            piece.SetParent(part, false);
            var skin = piece.AddComponent<SkinnedMeshRenderer>();
            // Each bone is listed once, in order of first use, and its place here is the index the
            // mesh's vertices carry. The "legs" piece gives left thigh 0 and right thigh 1.
            var names = shapes.Select(s => s.Bone).Distinct().ToArray();
            skin.BoneNames = names;
            // One empty slot per name, in the same order; no node is put in here, as the template
            // knows its bones only by name.
            skin.Bones = new Node?[names.Length];
            skin.Mesh = PieceMesh(pieceName, shapes, names);
            skin.Material = material;
        }
        return part;
    }

    /// <summary>
    /// Merges the shapes into one mesh in which each vertex follows exactly one bone. Vertices,
    /// normals, texture coordinates and bone indices are parallel lists, so a shape must add
    /// equally many entries to all four.
    /// </summary>
    private static Mesh PieceMesh(string name, Shape[] shapes, string[] boneNames)
    {
        var verts = new List<Vector3>(); var normals = new List<Vector3>(); var uvs = new List<Vector2>();
        var tris = new List<int>(); var bones = new List<int>();
        foreach (var s in shapes)
        {
            var m = Primitives.Create(s.Type);
            // The start is taken before this shape's vertices are added, because its triangles
            // count from its own first vertex. If 24 vertices are already there, its index 5
            // becomes 29. The bone is always found, as boneNames was made from these same shapes.
            int start = verts.Count, bone = Array.IndexOf(boneNames, s.Bone);
            // Scaled first and then moved, so the offset is in bone units and not scaled itself: a
            // face vertex at y 0.5 ends at 0.5 * 0.34 + 0.15 = 0.32 above the head bone.
            foreach (var v in m.Vertices) { verts.Add(v * s.Scale + s.Offset); bones.Add(bone); }
            normals.AddRange(m.Normals);
            uvs.AddRange(m.Uv);
            foreach (var i in m.Triangles) tris.Add(start + i);
        }
        // Bind poses are identity because the vertices are already in their bone's own space.
        // Before skinning, the two thighs of "legs" therefore lie on the same spot, and only their
        // bones move them apart.
        return new Mesh
        {
            Name = name, Vertices = verts.ToArray(), Normals = normals.ToArray(), Uv = uvs.ToArray(), Triangles = tris.ToArray(),
            BoneIndices = bones.ToArray(), BindPoses = Enumerable.Repeat(Matrix4x4.Identity, boneNames.Length).ToArray(),
        };
    }

    /// <summary>The usual outfit: head, coat, trousers, shoes and hands, 25 pieces in all.</summary>
    public static Node[] Outfit(Color coat, Color trousers)
    {
        var skin = new Color(0.95f, 0.8f, 0.7f);
        // The offset runs along the bone's Y axis only; left out, it is 0 and the shape is centred
        // on the bone.
        Shape S(string bone, PrimitiveType t, float sx, float sy, float sz, float oy = 0) => new(bone, t, new Vector3(sx, sy, sz), new Vector3(0, oy, 0));
        // Each call builds new nodes, meshes and materials, so outfits share nothing. The pieces
        // number 4 + 9 + 5 + 4 + 3 = 25, and "legs" alone has two shapes and so two bones.
        return
        [
            Part("Head", skin,
                ("face", [S("Bip001 Head", PrimitiveType.Sphere, 0.3f, 0.34f, 0.3f, 0.15f)]),
                ("neck", [S("Bip001 Neck", PrimitiveType.Cylinder, 0.1f, 0.06f, 0.1f, 0.05f)]),
                ("hair", [S("Bip001 Head", PrimitiveType.Sphere, 0.32f, 0.2f, 0.32f, 0.25f)]),
                ("nose", [S("Bip001 Head", PrimitiveType.Cube, 0.04f, 0.06f, 0.04f, 0.12f)])),
            Part("Coat", coat,
                ("chest", [S("Bip001 Spine1", PrimitiveType.Cube, 0.42f, 0.3f, 0.24f, 0.1f)]),
                ("belly", [S("Bip001 Spine", PrimitiveType.Cube, 0.38f, 0.26f, 0.22f, 0.1f)]),
                ("collar", [S("Bip001 Neck", PrimitiveType.Cylinder, 0.16f, 0.03f, 0.16f)]),
                ("sleeve L", [S("Bip001 L UpperArm", PrimitiveType.Capsule, 0.12f, 0.16f, 0.12f, -0.14f)]),
                ("sleeve R", [S("Bip001 R UpperArm", PrimitiveType.Capsule, 0.12f, 0.16f, 0.12f, -0.14f)]),
                ("cuff L", [S("Bip001 L Forearm", PrimitiveType.Capsule, 0.1f, 0.15f, 0.1f, -0.13f)]),
                ("cuff R", [S("Bip001 R Forearm", PrimitiveType.Capsule, 0.1f, 0.15f, 0.1f, -0.13f)]),
                ("button", [S("Bip001 Spine1", PrimitiveType.Sphere, 0.04f, 0.04f, 0.04f, 0.05f)]),
                ("pocket", [S("Bip001 Spine", PrimitiveType.Cube, 0.1f, 0.08f, 0.26f, 0.05f)])),
            Part("Trousers", trousers,
                ("waist", [S("Bip001 Pelvis", PrimitiveType.Cube, 0.36f, 0.16f, 0.22f)]),
                ("legs", [S("Bip001 L Thigh", PrimitiveType.Capsule, 0.15f, 0.25f, 0.15f, -0.22f), S("Bip001 R Thigh", PrimitiveType.Capsule, 0.15f, 0.25f, 0.15f, -0.22f)]),
                ("shin L", [S("Bip001 L Calf", PrimitiveType.Capsule, 0.12f, 0.22f, 0.12f, -0.2f)]),
                ("shin R", [S("Bip001 R Calf", PrimitiveType.Capsule, 0.12f, 0.22f, 0.12f, -0.2f)]),
                ("belt", [S("Bip001 Pelvis", PrimitiveType.Cylinder, 0.38f, 0.02f, 0.24f, 0.08f)])),
            Part("Shoes", new Color(0.15f, 0.12f, 0.1f),
                ("shoe L", [S("Bip001 L Foot", PrimitiveType.Cube, 0.12f, 0.08f, 0.24f, -0.02f)]),
                ("shoe R", [S("Bip001 R Foot", PrimitiveType.Cube, 0.12f, 0.08f, 0.24f, -0.02f)]),
                ("sole L", [S("Bip001 L Foot", PrimitiveType.Cube, 0.13f, 0.02f, 0.25f, -0.06f)]),
                ("sole R", [S("Bip001 R Foot", PrimitiveType.Cube, 0.13f, 0.02f, 0.25f, -0.06f)])),
            Part("Hands", skin,
                ("hand L", [S("Bip001 L Hand", PrimitiveType.Sphere, 0.09f, 0.11f, 0.09f, -0.04f)]),
                ("hand R", [S("Bip001 R Hand", PrimitiveType.Sphere, 0.09f, 0.11f, 0.09f, -0.04f)]),
                ("ring", [S("Bip001 R Hand", PrimitiveType.Cylinder, 0.03f, 0.01f, 0.03f, -0.06f)])),
        ];
    }
}
