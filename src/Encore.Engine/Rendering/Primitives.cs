/*
 * Generates simple meshes in code, from loops over angles or grid cells and from fixed corners.
 * Create picks a shape method, and CreateNode wraps its result in a node that can be drawn. Each
 * shape method fills its own Builder with vertices first, then joins them by index into triangles
 * and ends with ToMesh, so no state is shared between calls. Triangles run anticlockwise seen from
 * the side their normals point to, and every shape has to keep to that order.
 */
using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore.Engine.Rendering;

public enum PrimitiveType { Cube, Sphere, Capsule, Cylinder, Plane, Quad }

/// <summary>
/// Built-in meshes, centred on the origin: a unit cube; a sphere of diameter 1; a capsule and a cylinder of
/// diameter 1 and height 2 along Y; a 10 × 10 plane on XZ facing +Y; a unit quad on XY facing −Z (towards a
/// camera looking along +Z).
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Builds a new mesh on each call, so changing one result leaves the others alone. A value
    /// outside the enum throws.
    /// </summary>
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>A node with a mesh filter and a lit white mesh renderer showing the primitive.</summary>
    public static Node CreateNode(PrimitiveType type, string? name = null, Node? parent = null)
    {
        // Only a null name falls back to the type's name; an empty one is kept.
        var node = new Node(name ?? type.ToString());
        node.AddComponent<MeshFilter>().Mesh = Create(type);
        node.AddComponent<MeshRenderer>().Material = new Material(ShaderKind.Lit);
        if (parent is not null) node.SetParent(parent, false);
        return node;
    }

    public static Mesh Cube()
    {
        var b = new Builder("Cube");
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(b, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(b, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return b.ToMesh();
    }

    // u × v = n, so the corners run anticlockwise about the outward normal.
    private static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v)
    {
        // Flips v when the given axes turn the wrong way. For the +X face, Z × Y = −X, so v
        // becomes −Y and the corners run anticlockwise seen from outside. The texture's V follows
        // the flipped axis.
        if (Vector3.Dot(Vector3.Cross(u, v), n) < 0) v = -v;
        int start = b.Count;
        var c = n * 0.5f;
        b.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
        b.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
        b.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
        b.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
        b.Quad(start, start + 1, start + 2, start + 3);
    }

    public static Mesh Sphere(int rings = 16, int segments = 24) => Rounded("Sphere", rings, segments, 0f);

    public static Mesh Capsule(int rings = 16, int segments = 24) => Rounded("Capsule", rings, segments, 0.5f);

    // A latitude–longitude sphere of radius 0.5; with a half-height the two hemispheres move apart to make a capsule.
    private static Mesh Rounded(string name, int rings, int segments, float halfHeight)
    {
        // An odd count is rounded up (15 becomes 16) so that a ring lies exactly on the equator,
        // where the capsule splits.
        rings += rings % 2;
        var b = new Builder(name);
        // A capsule needs the equator twice, once for each hemisphere. With 16 rings it has 18
        // rows, and rows 8 and 9 both use ring 8, at heights +0.5 and −0.5; the band between them
        // is the straight wall.
        int rows = halfHeight > 0 ? rings + 2 : rings + 1;
        for (int r = 0; r < rows; r++)
        {
            int ring = halfHeight > 0 && r > rings / 2 ? r - 1 : r;
            float theta = MathF.PI * ring / rings;
            float shift = halfHeight > 0 ? (r <= rings / 2 ? halfHeight : -halfHeight) : 0f;
            // The last column repeats the first one's position with u = 1 instead of 0, so the
            // texture doesn't run backwards across the seam.
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Add(n * 0.5f + new Vector3(0, shift, 0), n, new Vector2((float)s / segments, 1f - (float)r / (rows - 1)));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rows - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s;
                // In the rows touching a pole, one triangle of each quad collapses to practically
                // no area, because the pole's vertices coincide.
                b.Quad(a, a + 1, a + stride + 1, a + stride);
            }
        return b.ToMesh();
    }

    public static Mesh Cylinder(int segments = 24)
    {
        var b = new Builder("Cylinder");
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            b.Add(n * 0.5f + Vector3.UnitY, n, new Vector2((float)s / segments, 1));
            b.Add(n * 0.5f - Vector3.UnitY, n, new Vector2((float)s / segments, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            // Vertices were added in top and bottom pairs, so column s starts at 2s and the next
            // column's top is a + 2.
            int a = s * 2;
            b.Quad(a, a + 2, a + 3, a + 1);
        }
        // The caps get their own rim vertices because their normals point along Y, while the
        // wall's point outwards.
        foreach (float y in new[] { 1f, -1f })
        {
            var n = new Vector3(0, y, 0);
            int centre = b.Count;
            // The normal (0, ±1, 0) doubles as the position, as the caps lie at y = ±1.
            b.Add(n, n, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                b.Add(new Vector3(MathF.Cos(phi) * 0.5f, y, MathF.Sin(phi) * 0.5f), n, new Vector2(0.5f + MathF.Cos(phi) * 0.5f, 0.5f + MathF.Sin(phi) * 0.5f));
            }
            for (int s = 0; s < segments; s++)
                if (y > 0) b.Tri(centre, centre + 2 + s, centre + 1 + s);
                else b.Tri(centre, centre + 1 + s, centre + 2 + s);
        }
        return b.ToMesh();
    }

    /// <summary>
    /// The cell count changes only the density, not the size: 10 cells give 121 vertices one unit
    /// apart, 20 give half-unit steps.
    /// </summary>
    public static Mesh Plane(int cells = 10)
    {
        var b = new Builder("Plane");
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                b.Add(new Vector3((u - 0.5f) * 10f, 0, (v - 0.5f) * 10f), Vector3.UnitY, new Vector2(u, v));
            }
        int stride = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * stride + x;
                b.Quad(a, a + stride, a + stride + 1, a + 1);
            }
        return b.ToMesh();
    }

    public static Mesh Quad()
    {
        var b = new Builder("Quad");
        var n = -Vector3.UnitZ;
        b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        // Going up before right makes the front face −Z, matching the normal.
        b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        b.Quad(0, 1, 2, 3);
        return b.ToMesh();
    }

    /// <summary>
    /// Position, normal and uv lists grow together, so one index names the same vertex in all
    /// three. Equal vertices are not merged.
    /// </summary>
    private sealed class Builder(string name)
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        /// <summary>
        /// Also the index the next added vertex will get; read it before adding a group to know
        /// where that starts.
        /// </summary>
        public int Count => _v.Count;

        public void Add(Vector3 p, Vector3 n, Vector2 uv) { _v.Add(p); _n.Add(n); _uv.Add(uv); }

        public void Tri(int a, int b, int c) { _t.Add(a); _t.Add(b); _t.Add(c); }

        /// <summary>
        /// Splits along the a–c diagonal; corners must be given in order around the edge.
        /// </summary>
        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        public Mesh ToMesh() => new() { Name = name, Vertices = _v.ToArray(), Normals = _n.ToArray(), Uv = _uv.ToArray(), Triangles = _t.ToArray() };
    }
}
