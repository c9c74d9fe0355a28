using System.Numerics;
using System.Runtime.InteropServices;
using Lamplit.Engine;
using Lamplit.Raylib;
using Raylib_cs;
using EngineCamera = Lamplit.Engine.Camera;

/// <summary>Other ways of issuing the floor's draws, each measured against the floor as it is.</summary>
internal enum FloorVariant
{
    /// <summary>Each mesh its own raylib DrawMesh, as the game draws: the yardstick.</summary>
    AsIs,
    /// <summary>The rigid meshes merged, once, into world-space meshes, one per texture, colour and lighting.</summary>
    Merged,
    /// <summary>The same draws with the shader bound once and texture, colour and lighting set only when they change.</summary>
    FewerStates,
    /// <summary>The commands handed to the driver (glFlush) after every <see cref="FloorVariants.FlushEvery"/> draws.</summary>
    Flush,
    /// <summary>The same draws into a 16 x 9 target: what is left when there is next to nothing to rasterise.</summary>
    Tiny,
}

internal static unsafe partial class FloorVariants
{
    public const int FlushEvery = 50;

    private static readonly (string Name, FloorVariant Variant)[] Names =
        [("as-is", FloorVariant.AsIs), ("merged", FloorVariant.Merged), ("fewer-states", FloorVariant.FewerStates), ("flush", FloorVariant.Flush), ("tiny", FloorVariant.Tiny)];

    public static string Name(FloorVariant v) => Array.Find(Names, n => n.Variant == v).Name;

    public static string Known => string.Join(", ", Names.Select(n => n.Name));

    public static FloorVariant? Parse(string text) => Array.FindIndex(Names, n => n.Name == text) is var i and >= 0 ? Names[i].Variant : null;

    /// <summary>
    /// The rigid meshes the floor draws, merged on the CPU into world-space meshes (raylib space) that share a texture,
    /// a colour, lighting and whether they carry vertex colours, each under 65,536 vertices so that it stays indexed.
    /// </summary>
    public static List<Floor.Draw> Merged(Runtime rt, EngineCamera cam, GpuTextures textures)
    {
        var groups = new Dictionary<(uint Texture, Raylib_cs.Color Color, bool Unlit, bool Colors), MeshData>();
        var draws = new List<Floor.Draw>();
        var flip = Matrix4x4.CreateScale(1, 1, -1);
        foreach (var r in MeshRenderer.AllEnabled(rt))
        {
            if (!r.IsActiveAndEnabled || !cam.Draws(r.SceneObject.Layer)) continue;
            var src = r.mesh.Alive() ? MeshData.FromEngine(r.mesh) : r.shape == PrimitiveShape.None ? null : Primitives.Build(r.shape);
            if (src is null || src.Indices.Count < 3) continue;
            var look = Floor.Of(default, default, r.material, textures);
            var key = (look.Texture.Id, look.Color, look.Unlit, src.Colors is not null);
            if (groups.TryGetValue(key, out var g) && g.VertexCount + src.VertexCount > ushort.MaxValue)
            {
                draws.Add(look with { Mesh = GpuMeshes.Upload(g), Model = Matrix4x4.Identity });
                g = null;
            }
            if (g is null) groups[key] = g = new MeshData(withColors: src.Colors is not null);
            // The engine's matrix moved into raylib's space, for row vectors; normals by its inverse transpose.
            var world = flip * r.Transform.LocalToWorld * flip;
            Matrix4x4.Invert(world, out var inverse);
            var normals = Matrix4x4.Transpose(inverse);
            int first = g.VertexCount;
            for (int i = 0; i < src.VertexCount; i++)
            {
                g.Positions.Add(Vector3.Transform(src.Positions[i], world));
                g.Normals.Add(Vector3.Normalize(Vector3.TransformNormal(src.Normals[i], normals)));
                g.Uvs.Add(src.Uvs[i]);
                if (src.Colors is not null) g.Colors!.Add(src.Colors[i]);
            }
            foreach (int ix in src.Indices) g.Indices.Add(first + ix);
        }
        foreach (var (key, g) in groups)
            draws.Add(new Floor.Draw(GpuMeshes.Upload(g), Matrix4x4.Identity, new Texture2D { Id = key.Texture }, key.Color, key.Unlit));
        return draws;
    }

    /// <summary>
    /// The draws as raylib's DrawMesh issues them (the same uniforms, computed by the same raymath calls), but with
    /// the shader bound once and the texture, colour and lighting set only when they change.
    /// </summary>
    public static void DrawWithFewerStates(List<Floor.Draw> list, LitShader lit)
    {
        var shader = lit.Shader;
        int* locs = shader.Locs;
        int unlitLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "unlit");
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var transform = Rlgl.GetMatrixTransform();
        Rlgl.EnableShader(shader.Id);
        int slot = 0, unlit = -1;
        uint texture = 0;
        Raylib_cs.Color color = default;
        bool first = true;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        foreach (var d in list)
        {
            if (first || color.R != d.Color.R || color.G != d.Color.G || color.B != d.Color.B || color.A != d.Color.A)
            {
                first = false;
                var c = new Vector4(d.Color.R / 255f, d.Color.G / 255f, d.Color.B / 255f, d.Color.A / 255f);
                Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &c, (int)ShaderUniformDataType.Vec4, 1);
                color = d.Color;
            }
            int u = d.Unlit ? 1 : 0;
            if (u != unlit) { Rlgl.SetUniform(unlitLoc, &u, (int)ShaderUniformDataType.Int, 1); unlit = u; }
            if (d.Texture.Id != texture) { Rlgl.EnableTexture(d.Texture.Id); texture = d.Texture.Id; }
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], d.Model);
            var model = Raymath.MatrixMultiply(d.Model, transform);
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection));
            Rlgl.EnableVertexArray(d.Mesh.VaoId);
            if (d.Mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, d.Mesh.TriangleCount * 3, null);
            else Rlgl.DrawVertexArray(0, d.Mesh.VertexCount);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public static void Flush() => GlFlush();

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    /// <summary>The CPU time the frame thread and the whole process spent from its start, a frame.</summary>
    public readonly struct CpuClock
    {
        private readonly double thread, process;

        private CpuClock(double thread, double process) => (this.thread, this.process) = (thread, process);

        public static CpuClock Start() => new(ThreadMilliseconds(), System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds);

        public (double Thread, double All) PerFrame(long frames) =>
            ((ThreadMilliseconds() - thread) / frames, (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - process) / frames);
    }

    private struct TimeSpec { public long Seconds, Nanoseconds; }

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [LibraryImport("libc.so.6", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static double ThreadMilliseconds() =>
        OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
}
