using System.Runtime.CompilerServices;
using Lamplit.Engine;
using RMesh = Raylib_cs.Mesh;
using EngineMesh = Lamplit.Engine.Mesh;

namespace Lamplit.Raylib;

/// <summary>GPU copies of the built-in shapes and of mesh assets; a mesh asset is uploaded again when its <see cref="EngineMesh.Version"/> changes.</summary>
internal sealed unsafe class GpuMeshes
{
    private readonly Dictionary<PrimitiveShape, RMesh> primitives = new();
    private readonly ConditionalWeakTable<EngineMesh, Entry> assets = new();
    private readonly List<Entry> uploaded = new();

    private sealed class Entry { public RMesh Mesh; public int Version; public bool Valid; }

    public RMesh Primitive(PrimitiveShape shape)
    {
        if (shape == PrimitiveShape.None) shape = PrimitiveShape.Box;
        if (!primitives.TryGetValue(shape, out var m)) primitives[shape] = m = Upload(Primitives.Build(shape));
        return m;
    }

    /// <summary>The GPU mesh of an asset, or null when it has no triangles.</summary>
    public RMesh? Asset(EngineMesh mesh)
    {
        if (!assets.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = mesh.Version - 1 };
            assets.Add(mesh, e);
            uploaded.Add(e);
        }
        if (e.Version != mesh.Version)
        {
            if (e.Valid) Raylib_cs.Raylib.UnloadMesh(e.Mesh);
            using var cost = StartCosts.Begin(StartCost.MeshUpload);
            var data = MeshData.FromEngine(mesh);
            e.Valid = data.Indices.Count >= 3;
            if (e.Valid) e.Mesh = Upload(data);
            e.Version = mesh.Version;
        }
        return e.Valid ? e.Mesh : null;
    }

    /// <summary>Uploads triangle data; meshes too large for 16-bit indices are sent unindexed. A dynamic mesh's buffers may be rewritten each frame.</summary>
    public static RMesh Upload(MeshData d, bool dynamic = false)
    {
        bool indexed = d.VertexCount <= ushort.MaxValue;
        int vertexCount = indexed ? d.VertexCount : d.Indices.Count;
        var m = new RMesh(vertexCount, d.Indices.Count / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords();
        if (d.Colors is not null) m.AllocColors();
        if (indexed) m.AllocIndices();
        var pos = m.VerticesAs<float>(); var nor = m.NormalsAs<float>(); var uv = m.TexCoordsAs<float>();
        var col = d.Colors is not null ? m.ColorsAs<byte>() : default;
        for (int i = 0; i < vertexCount; i++)
        {
            int src = indexed ? i : d.Indices[i];
            var p = d.Positions[src]; var n = d.Normals[src]; var t = d.Uvs[src];
            pos[3 * i] = p.X; pos[3 * i + 1] = p.Y; pos[3 * i + 2] = p.Z;
            nor[3 * i] = n.X; nor[3 * i + 1] = n.Y; nor[3 * i + 2] = n.Z;
            uv[2 * i] = t.X; uv[2 * i + 1] = t.Y;
            if (d.Colors is not null)
            {
                var c = d.Colors[src];
                col[4 * i] = Byte(c.r); col[4 * i + 1] = Byte(c.g); col[4 * i + 2] = Byte(c.b); col[4 * i + 3] = Byte(c.a);
            }
        }
        if (indexed)
        {
            var idx = m.IndicesAs<ushort>();
            for (int i = 0; i < d.Indices.Count; i++) idx[i] = (ushort)d.Indices[i];
        }
        Raylib_cs.Raylib.UploadMesh(ref m, dynamic);
        return m;
    }

    internal static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Unload()
    {
        foreach (var m in primitives.Values) Raylib_cs.Raylib.UnloadMesh(m);
        primitives.Clear();
        foreach (var e in uploaded) if (e.Valid) { Raylib_cs.Raylib.UnloadMesh(e.Mesh); e.Valid = false; }
        uploaded.Clear();
        assets.Clear();
    }
}
