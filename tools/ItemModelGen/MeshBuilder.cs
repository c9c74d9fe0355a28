using System.Globalization;
using System.Numerics;
using System.Text;

namespace ItemModelGen;

/// <summary>
/// Collects triangles with smooth normals and writes them as a mesh asset. Every triangle is wound so that its
/// front faces along its normals (the engine's front faces turn clockwise seen from outside).
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new(), normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> triangles = new();

    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<int> Triangles => triangles;

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        vertices.Add(p);
        normals.Add(Vector3.Normalize(n));
        uvs.Add(uv);
        return vertices.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        var outward = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, outward) > 0) (b, c) = (c, b);
        triangles.AddRange([a, b, c]);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// A tube along a path of centre points, round in section, open at its ends. Its sections are carried along
    /// the path without twisting (each one's "up" is the previous one's, turned onto the new section's plane);
    /// <paramref name="up"/> starts them.
    /// </summary>
    public void Tube(IReadOnlyList<Vector3> path, float radius, int sides, bool closed, Vector3? up = null)
    {
        int rings = path.Count;
        int first = vertices.Count;
        Vector3 Along(int i)
        {
            var prev = path[closed ? (i - 1 + rings) % rings : Math.Max(i - 1, 0)];
            var next = path[closed ? (i + 1) % rings : Math.Min(i + 1, rings - 1)];
            return Vector3.Normalize(next - prev);
        }
        var a0 = Along(0);
        var u = up ?? (MathF.Abs(a0.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY);
        for (int i = 0; i < rings; i++)
        {
            var along = Along(i);
            u = Vector3.Normalize(u - along * Vector3.Dot(u, along));
            var side = Vector3.Cross(along, u);
            for (int s = 0; s <= sides; s++)
            {
                float a = 2 * MathF.PI * s / sides;
                var n = side * MathF.Cos(a) + u * MathF.Sin(a);
                Vertex(path[i] + n * radius, n, new Vector2((float)s / sides, (float)i / (rings - 1)));
            }
        }
        int segments = closed ? rings : rings - 1;
        for (int i = 0; i < segments; i++)
        {
            int r0 = first + i * (sides + 1), r1 = first + ((i + 1) % rings) * (sides + 1);
            for (int s = 0; s < sides; s++) Quad(r0 + s, r0 + s + 1, r1 + s + 1, r1 + s);
        }
    }

    /// <summary>A closed ring (a torus) around <paramref name="axis"/> through <paramref name="centre"/>.</summary>
    public void Ring(Vector3 centre, Vector3 axis, float major, float minor, int segments, int sides)
    {
        axis = Vector3.Normalize(axis);
        var u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var v = Vector3.Cross(axis, u);
        var path = new List<Vector3>();
        for (int i = 0; i < segments; i++)
        {
            float a = 2 * MathF.PI * i / segments;
            path.Add(centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * major);
        }
        // The sections' "up" is the ring's axis all the way round, so the closed tube meets itself without a seam.
        Tube(path, minor, sides, closed: true, up: axis);
    }

    /// <summary>A capped cylinder from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Rod(Vector3 from, Vector3 to, float radius, int sides)
    {
        Tube([from, to], radius, sides, closed: false);
        Cap(from, Vector3.Normalize(from - to), radius, sides);
        Cap(to, Vector3.Normalize(to - from), radius, sides);
    }

    private void Cap(Vector3 centre, Vector3 normal, float radius, int sides)
    {
        var u = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var v = Vector3.Cross(normal, u);
        int c = Vertex(centre, normal, new Vector2(0.5f, 0.5f));
        int first = vertices.Count;
        for (int s = 0; s < sides; s++)
        {
            float a = 2 * MathF.PI * s / sides;
            Vertex(centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius, normal, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        for (int s = 0; s < sides; s++) Triangle(c, first + s, first + (s + 1) % sides);
    }

    /// <summary>An axis-aligned box given by its centre and size, flat-shaded.</summary>
    public void Box(Vector3 centre, Vector3 size)
    {
        var h = size / 2;
        Vector3[] axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        foreach (var n in axes)
            foreach (float sign in new[] { 1f, -1f })
            {
                var normal = n * sign;
                var a = axes.First(x => x != n);
                var b = Vector3.Cross(normal, a);
                var faceCentre = centre + normal * MathF.Abs(Vector3.Dot(h, n));
                var ea = a * MathF.Abs(Vector3.Dot(h, a));
                var eb = b * MathF.Abs(Vector3.Dot(h, b));
                int i0 = Vertex(faceCentre - ea - eb, normal, new Vector2(0, 1));
                int i1 = Vertex(faceCentre + ea - eb, normal, new Vector2(1, 1));
                int i2 = Vertex(faceCentre + ea + eb, normal, new Vector2(1, 0));
                int i3 = Vertex(faceCentre - ea + eb, normal, new Vector2(0, 0));
                Quad(i0, i1, i2, i3);
            }
    }

    public string ToYaml(string comment)
    {
        var sb = new StringBuilder();
        sb.Append("# ").Append(comment).Append('\n');
        sb.Append("type: Mesh\n");
        sb.Append("vertices: [").Append(string.Join(", ", vertices.Select(V))).Append("]\n");
        sb.Append("normals: [").Append(string.Join(", ", normals.Select(V))).Append("]\n");
        sb.Append("uvs: [").Append(string.Join(", ", uvs.Select(u => $"[{F(u.X)}, {F(u.Y)}]"))).Append("]\n");
        sb.Append("triangles: [").Append(string.Join(", ", triangles)).Append("]\n");
        return sb.ToString();
    }

    private static string V(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";

    private static string F(float f) => Math.Round(f, 4).ToString(CultureInfo.InvariantCulture);
}
