using System.Numerics;
using EngineColor = Lamplit.Engine.Color;
using EngineMesh = Lamplit.Engine.Mesh;

namespace Lamplit.Raylib;

/// <summary>
/// Triangle data in raylib's right-handed space (counter-clockwise front faces), ready to upload. Engine meshes are
/// converted by flipping Z of positions and normals; the triangle order stays, because the mirror keeps the
/// on-screen winding the engine's triangles were authored with.
/// </summary>
internal sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<EngineColor>? Colors;
    public readonly List<int> Indices = new();

    public MeshData(bool withColors = false) => Colors = withColors ? new List<EngineColor>() : null;

    public int VertexCount => Positions.Count;

    public int AddVertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p); Normals.Add(n); Uvs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle, turning it so that its front faces the way its vertex normals point.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var cross = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        var n = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(cross, n) < 0) (b, c) = (c, b);
        Indices.Add(a); Indices.Add(b); Indices.Add(c);
    }

    /// <summary>Converts an engine mesh (left-handed) into raylib space. Missing normals are computed per face.</summary>
    public static MeshData FromEngine(EngineMesh mesh)
    {
        bool hasColors = mesh.colors.Length == mesh.vertices.Length && mesh.vertices.Length > 0;
        var d = new MeshData(hasColors);
        var flip = new Vector3(1, 1, -1);
        bool hasNormals = mesh.normals.Length == mesh.vertices.Length;
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            d.Positions.Add(mesh.vertices[i] * flip);
            d.Normals.Add(hasNormals ? mesh.normals[i] * flip : Vector3.Zero);
            d.Uvs.Add(i < mesh.uvs.Length ? mesh.uvs[i] : Vector2.Zero);
            if (hasColors) d.Colors!.Add(mesh.colors[i]);
        }
        int triCount = mesh.triangles.Length / 3;
        for (int t = 0; t < triCount; t++)
        {
            int a = mesh.triangles[3 * t], b = mesh.triangles[3 * t + 1], c = mesh.triangles[3 * t + 2];
            if ((uint)a >= (uint)d.VertexCount || (uint)b >= (uint)d.VertexCount || (uint)c >= (uint)d.VertexCount) continue;
            d.Indices.Add(a); d.Indices.Add(b); d.Indices.Add(c);
            if (!hasNormals)
            {
                var n = Vector3.Cross(d.Positions[b] - d.Positions[a], d.Positions[c] - d.Positions[a]);
                d.Normals[a] += n; d.Normals[b] += n; d.Normals[c] += n;
            }
        }
        if (!hasNormals)
            for (int i = 0; i < d.Normals.Count; i++)
                d.Normals[i] = d.Normals[i].LengthSquared() > 0 ? Vector3.Normalize(d.Normals[i]) : Vector3.UnitY;
        return d;
    }
}
