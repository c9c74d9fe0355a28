using System.Runtime.CompilerServices;
using Lamplit.Engine;
using RMesh = Raylib_cs.Mesh;
using EngineMesh = Lamplit.Engine.Mesh;

namespace Lamplit.Raylib;

/// <summary>
/// GPU copies of the built-in shapes and of mesh assets, each with its box in the engine's local space (found once,
/// at upload); a mesh asset is uploaded again when its <see cref="EngineMesh.Version"/> changes.
/// </summary>
internal sealed unsafe class GpuMeshes
{
    private readonly Dictionary<PrimitiveShape, (RMesh Mesh, Bounds Bounds)> primitives = new();
    private readonly ConditionalWeakTable<EngineMesh, Entry> assets = new();
    private readonly List<Entry> uploaded = new();

    private sealed class Entry { public RMesh Mesh; public Bounds Bounds; public int Version; public bool Valid; }

    /// <summary>The GPU mesh of a built-in shape and its box in local space.</summary>
    public RMesh Primitive(PrimitiveShape shape, out Bounds bounds)
    {
        if (shape == PrimitiveShape.None) shape = PrimitiveShape.Box;
        if (!primitives.TryGetValue(shape, out var m))
        {
            var data = Primitives.Build(shape);
            primitives[shape] = m = (Upload(data), EngineBounds(data));
        }
        bounds = m.Bounds;
        return m.Mesh;
    }

    /// <summary>The GPU mesh of an asset and its box in local space, or null when it has no triangles.</summary>
    public RMesh? Asset(EngineMesh mesh, out Bounds bounds)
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
            if (e.Valid)
            {
                e.Mesh = Upload(data);
                e.Bounds = EngineBounds(data);
            }
            e.Version = mesh.Version;
        }
        bounds = e.Bounds;
        return e.Valid ? e.Mesh : null;
    }

    // The data is in raylib's space (Z flipped): its box is flipped back into the engine's.
    private static Bounds EngineBounds(MeshData d)
    {
        var b = Bounds.Of(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(d.Positions));
        return b with { Center = Space.Point(b.Center) };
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
        foreach (var m in primitives.Values) Raylib_cs.Raylib.UnloadMesh(m.Mesh);
        primitives.Clear();
        foreach (var e in uploaded) if (e.Valid) { Raylib_cs.Raylib.UnloadMesh(e.Mesh); e.Valid = false; }
        uploaded.Clear();
        assets.Clear();
    }
}
