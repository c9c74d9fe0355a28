using System.Numerics;
using Lamplit.Raylib;

namespace Lamplit.Raylib.Tests;

/// <summary>The desktop renderer's built-in shapes and mesh conversion: wrong winding or size shows as missing or misplaced faces in the window.</summary>
public class PrimitiveShapeTests
{
    public static TheoryData<PrimitiveShape, Vector3> Shapes => new()
    {
        { PrimitiveShape.Box, new(0.5f, 0.5f, 0.5f) },
        { PrimitiveShape.Sphere, new(0.5f, 0.5f, 0.5f) },
        { PrimitiveShape.Plane, new(0.5f, 0f, 0.5f) },
        { PrimitiveShape.Cylinder, new(0.5f, 0.5f, 0.5f) },
        { PrimitiveShape.Capsule, new(0.25f, 0.5f, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EachShape_IsUnitSized_CentredAndFacesOutward(PrimitiveShape shape, Vector3 halfExtent)
    {
        var d = Primitives.Build(shape);
        var max = d.Positions.Aggregate(Vector3.Max);
        var min = d.Positions.Aggregate(Vector3.Min);
        Assert.True(Vector3.Distance(halfExtent, max) < 1e-3f, $"{shape} reaches {max}");
        Assert.True(Vector3.Distance(-halfExtent with { Y = shape == PrimitiveShape.Plane ? 0 : -halfExtent.Y }, min) < 1e-3f, $"{shape} reaches {min}");
        Assert.Equal(0, d.Indices.Count % 3);
        for (int i = 0; i < d.Indices.Count; i += 3)
        {
            var (a, b, c) = (d.Positions[d.Indices[i]], d.Positions[d.Indices[i + 1]], d.Positions[d.Indices[i + 2]]);
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-14f) continue;
            var outward = shape == PrimitiveShape.Plane ? Vector3.UnitY : (a + b + c) / 3;
            // Counter-clockwise seen from outside: the front faces away from the centre.
            Assert.True(Vector3.Dot(cross, outward) > 0, $"{shape} triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(cross, d.Normals[d.Indices[i]]) > 0, $"{shape} triangle {i / 3} disagrees with its normal");
        }
    }

    [Fact]
    public void AnEngineMesh_IsMirroredInZ_WithItsTrianglesKept_AndMissingNormalsMade()
    {
        var mesh = new Mesh
        {
            vertices = [new(0, 0, 1), new(1, 0, 1), new(0, 1, 1)],
            uvs = [new(0, 0), new(1, 0), new(0, 1)],
            colors = [Color.White, Color.Black, Color.Grey],
            triangles = [0, 1, 2, 0, 1, 9], // the second triangle names a vertex that does not exist
        };
        var d = MeshData.FromEngine(mesh);

        Assert.Equal([new(0, 0, -1), new(1, 0, -1), new(0, 1, -1)], d.Positions);
        Assert.Equal([0, 1, 2], d.Indices);
        Assert.Equal(Color.Black, d.Colors![1]);
        // The face is made with the cross product of its edges in the mirrored space.
        Assert.All(d.Normals, n => Assert.True(Vector3.Distance(Vector3.UnitZ, n) < 1e-5f));
    }
}
