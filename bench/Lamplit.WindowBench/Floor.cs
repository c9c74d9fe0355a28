using System.Globalization;
using System.Numerics;
using Lamplit.Engine;
using Lamplit.Raylib;
using Raylib_cs;
using EngineCamera = Lamplit.Engine.Camera;

/// <summary>
/// The floor under a drawn frame of a scene: the scene is loaded through the game session and run headless until
/// it is steady, then what its renderers would draw from the main camera (the same meshes, textures, colours and
/// lit shader, skinned meshes skinned once) is drawn each frame into a render target by bare raylib calls, uncapped,
/// and the target to the screen; the target has the size the game draws its scene at (smaller with the
/// low-resolution look). No game frame, no UI, no post passes, no shadow map: what no renderer can beat.
/// A variant other than "as-is" draws the same in another way, to measure what a way of drawing costs the driver
/// (see <see cref="FloorVariant"/>); the figures of the as-is floor are the yardstick.
/// </summary>
internal static unsafe class Floor
{
    internal readonly record struct Draw(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Texture2D Texture, Raylib_cs.Color Color, bool Unlit);

    public static int Run(string content, string scene, int frames, FloorVariant variant = FloorVariant.AsIs)
    {
        var data = Directory.CreateTempSubdirectory("lamplit-floor").FullName;
        try
        {
            var session = GameSession.Open(new GameSessionOptions { ContentDir = content, DataDir = data, Seed = 0 });
            session.LoadScene(scene);
            var rt = session.Runtime;
            rt.Screen.Width = 1280;
            rt.Screen.Height = 720;
            var host = new HeadlessHost(rt);
            host.Run(120);

            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib_cs.Raylib.InitWindow(1280, 720, "floor");
            try { return Draws(rt, frames, variant); }
            finally { Raylib_cs.Raylib.CloseWindow(); host.End(); }
        }
        finally { try { Directory.Delete(data, recursive: true); } catch (IOException) { } }
    }

    private static int Draws(Runtime rt, int frames, FloorVariant variant)
    {
        var cam = EngineCamera.GetMain(rt) ?? throw new InvalidOperationException("the scene has no main camera");
        var meshes = new GpuMeshes();
        var skins = new GpuSkins();
        var textures = new GpuTextures(rt.Log);
        var shader = new LitShader();
        textures.Init();
        shader.Init();
        var material = Raylib_cs.Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;

        var list = new List<Draw>();
        if (variant == FloorVariant.Merged) list.AddRange(FloorVariants.Merged(rt, cam, textures));
        else
            foreach (var r in MeshRenderer.AllEnabled(rt))
            {
                if (!r.IsActiveAndEnabled || !cam.Draws(r.SceneObject.Layer)) continue;
                Raylib_cs.Mesh? mesh = r.mesh.Alive() ? meshes.Asset(r.mesh, out _) : r.shape == PrimitiveShape.None ? null : meshes.Primitive(r.shape, out _);
                if (mesh is { } m) list.Add(Of(m, Space.Model(r.Transform.LocalToWorld), r.material, textures));
            }
        foreach (var r in SkinnedMeshRenderer.AllEnabled(rt).Reversed())
        {
            if (!r.IsActiveAndEnabled || !cam.Draws(r.SceneObject.Layer)) continue;
            if (skins.Skin(r, rt.Time.FrameCount) is { } m) list.Add(Of(m, Matrix4x4.Identity, r.material, textures));
        }
        Light? sun = null;
        foreach (var l in Light.AllEnabled(rt)) if (l.kind == Light.LightKind.Directional) { sun = l; break; }
        var toward = sun is null ? Vector3.UnitY : Vector3.Normalize(-Space.Point(sun.Transform.Forward));
        var colour = sun is null ? Vector3.Zero : new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
        var ambient = sun is null ? Vector3.One : new Vector3(sun.ambient.r, sun.ambient.g, sun.ambient.b);
        shader.SetLights(toward, colour, ambient, []);
        shader.SetShadows(false, default);

        var view = Space.Camera(cam);
        // The size the game draws its scene at (smaller with the low-resolution look), stretched to the window as it does.
        var (sw, sh, _) = rt.GetService<Lamplit.Engine.PostPasses>() is { } passes ? passes.SceneSizeFor(1280, 720) : (1280, 720, default);
        if (variant == FloorVariant.Tiny) (sw, sh) = (16, 9);
        var target = Raylib_cs.Raylib.LoadRenderTexture(sw, sh);
        var times = new FrameTimes();
        var cpu = FloorVariants.CpuClock.Start();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        for (int f = 0; f < frames && !Raylib_cs.Raylib.WindowShouldClose(); f++)
        {
            double now = clock.Elapsed.TotalMilliseconds;
            if (f > 0) times.Add(now - last);
            last = now;
            Raylib_cs.Raylib.BeginTextureMode(target);
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            Rlgl.SetClipPlanes(MathF.Max(1e-3f, cam.nearClipPlane), cam.farClipPlane);
            Raylib_cs.Raylib.BeginMode3D(view);
            if (variant == FloorVariant.FewerStates) FloorVariants.DrawWithFewerStates(list, shader);
            else
                for (int i = 0; i < list.Count; i++)
                {
                    var d = list[i];
                    material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                    shader.SetUnlit(d.Unlit);
                    Raylib_cs.Raylib.DrawMesh(d.Mesh, material, d.Model);
                    if (variant == FloorVariant.Flush && (i + 1) % FloorVariants.FlushEvery == 0) FloorVariants.Flush();
                }
            Raylib_cs.Raylib.EndMode3D();
            Raylib_cs.Raylib.EndTextureMode();
            Raylib_cs.Raylib.BeginDrawing();
            FrameContext.DrawTarget(target, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            if (f == frames - 1 && Environment.GetEnvironmentVariable("FLOOR_SHOT") is { Length: > 0 } shot)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib_cs.Raylib.LoadImageFromScreen();
                Raylib_cs.Raylib.ExportImage(img, shot);
                Raylib_cs.Raylib.UnloadImage(img);
            }
            Raylib_cs.Raylib.EndDrawing();
        }
        var (mainCpu, allCpu) = cpu.PerFrame(Math.Max(1L, times.Count + 1));
        double mean = times.Count > 0 ? last / (times.Count + 1) : 0;
        if (variant != FloorVariant.AsIs) Console.WriteLine($"variant {FloorVariants.Name(variant)}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cpu a frame: frame thread {mainCpu:0.00} ms, all threads {allCpu:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"floor: {times.Count + 1} frames, {list.Count} mesh draws at {sw}x{sh}, {mean:0.00} ms a frame on average; p50 {times.Percentile(0.5):0.00} ms, p99 {times.Percentile(0.99):0.00} ms, worst {times.Worst:0.00} ms"));
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        shader.Unload();
        textures.Unload();
        skins.Unload();
        meshes.Unload();
        return 0;
    }

    internal static Draw Of(Raylib_cs.Mesh mesh, Matrix4x4 model, Lamplit.Engine.Material? m, GpuTextures textures)
    {
        var mat = m.Alive() ? m : null;
        return new Draw(mesh, model, textures.Get(mat?.mainTexture), Space.Color(mat?.color ?? new Lamplit.Engine.Color(0.6f, 0.6f, 0.6f)), mat?.unlit ?? false);
    }
}
