/*
 * Checks the geometry of the built-in shapes and the messages of mesh validation. The theory
 * builds each listed shape and tests its array lengths, size, centre, winding and normals; the
 * fact breaks a cube in two ways and looks for the reason in the text that Validate returns, which
 * is null for a sound mesh.
 */
using System.Numerics;
using Encore.Engine.Rendering;

namespace Encore.Engine.Tests.Rendering;

public class PrimitiveTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f)]
    public void PrimitivesHaveTheirSizeAndOutwardUnitNormals(PrimitiveType type, float width, float height)
    {
        var mesh = Primitives.Create(type);

        Assert.Null(mesh.Validate());
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uv.Length);
        var min = mesh.Vertices.Aggregate(Vector3.Min);
        var max = mesh.Vertices.Aggregate(Vector3.Max);
        Assert.Equal(width, max.X - min.X, 3);
        Assert.Equal(height, max.Y - min.Y, 3);
        Assert.True(Vector3.Distance(Vector3.Zero, mesh.BoundsCenter) < 1e-4f);
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            int a = mesh.Triangles[t], b = mesh.Triangles[t + 1], c = mesh.Triangles[t + 2];
            // The cross product of two edges points to the side the triangle winds towards, so a
            // positive dot with the summed corner normals means both agree.
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            if (face.LengthSquared() < 1e-12f) continue; // the poles of a sphere
            var n = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, n) > 0, $"triangle {t / 3} of the {type} winds against its normals");
        }
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
        // A flat shape through the origin has vertices at right angles to their normals, giving a
        // dot of 0, so the strict test is kept to solid shapes.
        if (type is PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cube)
            for (int i = 0; i < mesh.Vertices.Length; i++)
                Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i]) > 0, $"vertex {i} of the {type} has an inward normal");
    }

    [Fact]
    public void MeshesThatDoNotAddUpSayWhy()
    {
        var mesh = Primitives.Cube();
        mesh.Triangles = [0, 1, 99];
        Assert.Contains("99", mesh.Validate());
        mesh = Primitives.Cube();
        mesh.BoneIndices = new int[mesh.Vertices.Length];
        Assert.Contains("bind pose", mesh.Validate());
    }
}
