using System.Numerics;
using Lamplit.Engine;

namespace Lamplit.Raylib;

/// <summary>
/// The built-in shapes, one unit in size and centred on the origin: a box of edge 1, a sphere of diameter 1, a plane
/// of 1x1 in XZ facing +Y, a cylinder 1 tall and 1 wide, a capsule 1 tall and 0.5 wide. All are symmetric in Z, so
/// they are the same shape in engine and raylib space.
/// </summary>
internal static class Primitives
{
    public static MeshData Build(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Sphere => Sphere(0.5f, 0f, 24, 16),
        PrimitiveShape.Plane => Plane(),
        PrimitiveShape.Cylinder => Cylinder(32),
        PrimitiveShape.Capsule => Sphere(0.25f, 0.25f, 24, 16),
        _ => Box(),
    };

    private static MeshData Box()
    {
        var d = new MeshData();
        // Each face: outward normal n, and axes u, v with u x v = n.
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        ];
        foreach (var (n, u, v) in faces) Quad(d, n * 0.5f, u, v, n);
        return d;
    }

    private static MeshData Plane()
    {
        var d = new MeshData();
        Quad(d, Vector3.Zero, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        return d;
    }

    // A quad centred on c spanning u and v (unit lengths), uv (0,0) at the top-left as images are stored.
    private static void Quad(MeshData d, Vector3 c, Vector3 u, Vector3 v, Vector3 n)
    {
        int a = d.AddVertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
        int b = d.AddVertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
        int e = d.AddVertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
        int f = d.AddVertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
        d.AddTriangle(a, b, e);
        d.AddTriangle(a, e, f);
    }

    /// <summary>A sphere of <paramref name="radius"/>, or a capsule when <paramref name="stretch"/> moves the two halves apart along Y.</summary>
    private static MeshData Sphere(float radius, float stretch, int segments, int rings)
    {
        var d = new MeshData();
        int half = rings / 2;
        var rowStarts = new List<int>();
        // Rows from the top pole to the bottom; the equator appears twice when stretched, once per half.
        var rows = new List<(float lat, float offset)>();
        for (int r = 0; r <= half; r++) rows.Add((MathF.PI / 2 - MathF.PI * r / rings, stretch));
        for (int r = stretch > 0 ? half : half + 1; r <= rings; r++) rows.Add((MathF.PI / 2 - MathF.PI * r / rings, -stretch));
        float totalHeight = 2 * (radius + stretch);
        foreach (var (lat, offset) in rows)
        {
            rowStarts.Add(d.VertexCount);
            for (int s = 0; s <= segments; s++)
            {
                float lon = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                var p = n * radius + new Vector3(0, offset, 0);
                d.AddVertex(p, n, new Vector2((float)s / segments, 0.5f - p.Y / totalHeight));
            }
        }
        for (int r = 0; r + 1 < rowStarts.Count; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = rowStarts[r] + s, b = a + 1, c = rowStarts[r + 1] + s, e = c + 1;
                if (r > 0) d.AddTriangle(a, b, e);
                if (r + 2 < rowStarts.Count) d.AddTriangle(a, e, c);
            }
        return d;
    }

    private static MeshData Cylinder(int segments)
    {
        var d = new MeshData();
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2 * MathF.PI * s / segments, a1 = 2 * MathF.PI * (s + 1) / segments;
            var n0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var n1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            float u0 = (float)s / segments, u1 = (float)(s + 1) / segments;
            int b0 = d.AddVertex(n0 * 0.5f - Vector3.UnitY * 0.5f, n0, new Vector2(u0, 1));
            int b1 = d.AddVertex(n1 * 0.5f - Vector3.UnitY * 0.5f, n1, new Vector2(u1, 1));
            int t1 = d.AddVertex(n1 * 0.5f + Vector3.UnitY * 0.5f, n1, new Vector2(u1, 0));
            int t0 = d.AddVertex(n0 * 0.5f + Vector3.UnitY * 0.5f, n0, new Vector2(u0, 0));
            d.AddTriangle(b0, b1, t1);
            d.AddTriangle(b0, t1, t0);
            foreach (float y in (ReadOnlySpan<float>)[0.5f, -0.5f])
            {
                var n = new Vector3(0, MathF.Sign(y), 0);
                int c = d.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
                int e0 = d.AddVertex(n0 * 0.5f + new Vector3(0, y, 0), n, new Vector2(0.5f + n0.X * 0.5f, 0.5f + n0.Z * 0.5f));
                int e1 = d.AddVertex(n1 * 0.5f + new Vector3(0, y, 0), n, new Vector2(0.5f + n1.X * 0.5f, 0.5f + n1.Z * 0.5f));
                d.AddTriangle(c, e0, e1);
            }
        }
        return d;
    }
}
