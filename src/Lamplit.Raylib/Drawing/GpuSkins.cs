using System.Numerics;
using System.Runtime.CompilerServices;
using Lamplit.Engine;
using RMesh = Raylib_cs.Mesh;

namespace Lamplit.Raylib;

/// <summary>
/// GPU meshes of skinned renderers: one dynamic mesh per renderer, whose positions and normals are rewritten
/// each frame from the renderer's skinning (done on the CPU, in world space). Triangles, UVs and colours are
/// uploaded once, and again when the mesh asset changes.
/// </summary>
internal sealed unsafe class GpuSkins
{
    // raylib's vertex buffer slots
    private const int PositionBuffer = 0, NormalBuffer = 2;

    private readonly ConditionalWeakTable<SkinnedMeshRenderer, Entry> entries = new();
    private readonly List<Entry> uploaded = new();

    private sealed class Entry
    {
        public RMesh Mesh;
        public Lamplit.Engine.Mesh? Source;
        public int Version;
        public bool Valid;
        // For meshes sent unindexed: the source vertex of each GPU vertex.
        public int[]? Map;
        public long Frame = -1, UploadedFrame = -1;
        public Bounds Bounds;
    }

    /// <summary>
    /// Skins <paramref name="r"/> (once in frame <paramref name="frame"/>, however many views draw it), uploads it
    /// (once in the frame) and returns its GPU mesh, or null when there is nothing to draw.
    /// </summary>
    public RMesh? Skin(SkinnedMeshRenderer r, long frame, SkinTiming? timing = null)
    {
        if (Posed(r, frame, timing) is not { } e) return null;
        if (e.UploadedFrame != frame)
        {
            Upload(e);
            e.UploadedFrame = frame;
        }
        return e.Mesh;
    }

    /// <summary>
    /// Skins <paramref name="r"/> on the CPU (once in frame <paramref name="frame"/>) without uploading it, and gives
    /// the box around its skinned vertices in the engine's world space; false when there is nothing to draw.
    /// </summary>
    public bool Pose(SkinnedMeshRenderer r, long frame, SkinTiming? timing, out Bounds bounds)
    {
        var e = Posed(r, frame, timing);
        bounds = e?.Bounds ?? default;
        return e is not null;
    }

    private Entry? Posed(SkinnedMeshRenderer r, long frame, SkinTiming? timing)
    {
        var mesh = r.mesh;
        if (mesh is null || mesh.IsDestroyed) return null;
        if (!entries.TryGetValue(r, out var e))
        {
            e = new Entry();
            entries.Add(r, e);
            uploaded.Add(e);
        }
        if (!ReferenceEquals(e.Source, mesh) || e.Version != mesh.Version)
        {
            if (e.Valid) Raylib_cs.Raylib.UnloadMesh(e.Mesh);
            using var cost = StartCosts.Begin(StartCost.SkinSetup);
            var data = MeshData.FromEngine(mesh);
            e.Valid = data.Indices.Count >= 3;
            e.Map = data.VertexCount <= ushort.MaxValue ? null : data.Indices.ToArray();
            if (e.Valid) e.Mesh = GpuMeshes.Upload(data, dynamic: true);
            e.Source = mesh;
            e.Version = mesh.Version;
            e.Frame = -1;
        }
        if (!e.Valid) return null;
        if (e.Frame != frame)
        {
            timing?.CpuBegin();
            bool any = r.UpdateSkin();
            if (any)
            {
                Fill(e, r.SkinnedPositions, r.SkinnedNormals);
                e.Bounds = Bounds.Of(r.SkinnedPositions);
            }
            timing?.CpuEnd();
            if (!any) return null;
            e.Frame = frame;
        }
        return e;
    }

    private static void Fill(Entry e, ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nor)
    {
        var m = e.Mesh;
        int n = m.VertexCount;
        var dp = new Span<Vector3>(m.Vertices, n);
        var dn = new Span<Vector3>(m.Normals, n);
        var map = e.Map;
        for (int i = 0; i < n; i++)
        {
            int s = map is null ? i : map[i];
            var p = pos[s];
            var q = nor[s];
            dp[i] = new Vector3(p.X, p.Y, -p.Z);
            dn[i] = new Vector3(q.X, q.Y, -q.Z);
        }
    }

    private static void Upload(Entry e)
    {
        var m = e.Mesh;
        int n = m.VertexCount;
        Raylib_cs.Raylib.UpdateMeshBuffer(m, PositionBuffer, m.Vertices, n * 12, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(m, NormalBuffer, m.Normals, n * 12, 0);
    }

    public void Unload()
    {
        foreach (var e in uploaded) if (e.Valid) { Raylib_cs.Raylib.UnloadMesh(e.Mesh); e.Valid = false; }
        uploaded.Clear();
        entries.Clear();
    }
}
