using System.Numerics;
using Lamplit.Engine;
using Raylib_cs;
using EngineCamera = Lamplit.Engine.Camera;
using RMaterial = Raylib_cs.Material;

namespace Lamplit.Raylib;

/// <summary>
/// Draws the 3D scene of a runtime from its main camera into the scene target: every active, enabled
/// <see cref="MeshRenderer"/> and <see cref="SkinnedMeshRenderer"/> (opaque ones first, then see-through ones from
/// far to near; skinned meshes are skinned on the CPU once a frame and drawn in world space), lit by the first
/// enabled directional <see cref="Light"/>, up to four point lights and the ambient colour. Cameras with a target
/// texture draw the objects of their layers into it when its image is first shown in a frame (see
/// <see cref="CameraTextures"/>), each lit by the point lights nearest to it.
/// </summary>
internal sealed unsafe class SceneRenderer
{
    private readonly GpuMeshes meshes = new();
    private readonly GpuSkins skins = new();
    private readonly GpuTextures textures;
    private readonly LitShader shader = new();
    private readonly ShadowMap shadowMap = new();
    private bool shadowMapReady;
    // A still caster as the shadow map last drew it: the map is drawn again when any of this changes.
    private readonly record struct Caster(MeshRenderer Renderer, Lamplit.Engine.Mesh? Mesh, int MeshVersion, PrimitiveShape Shape, Matrix4x4 World, Raylib_cs.Mesh Gpu);
    private List<Caster> stillCasters = new(), newCasters = new();
    private readonly List<Caster> movingCasters = new();
    private readonly List<SkinnedMeshRenderer> movingSkins = new();
    private sealed class CasterTrack { public Matrix4x4 World; public Raylib_cs.Mesh Mesh; public int StillFrames; }
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<MeshRenderer, CasterTrack> casterTracks = new();
    private const int StillAfterFrames = 30;
    private Matrix4x4 stillView;
    private bool stillValid, movingDirty = true;
    private readonly Logger log;
    private readonly SkinTiming? skinTiming = SkinTiming.FromEnvironment();
    private readonly SceneTiming? timing = SceneTiming.FromEnvironment();
    private int viewDrawn, viewCulled, viewTriangles;
    private Runtime? frameRuntime;
    private RMaterial material;
    private readonly List<(Behaviour r, float dist, Raylib_cs.Mesh mesh, Matrix4x4 world)> seeThrough = new(); // a rigid one's mesh and place as culled
    // Filled anew each frame; kept so that a drawn frame allocates nothing.
    private readonly List<Light> pointLights = new();
    private readonly (Vector3, Vector3, float)[] points = new (Vector3, Vector3, float)[LitShader.MaxPointLights];
    private readonly Comparison<Light> nearerCamera;
    private static readonly Comparison<(Behaviour r, float dist, Raylib_cs.Mesh mesh, Matrix4x4 world)> fartherFirst = static (a, b) => b.dist.CompareTo(a.dist);
    private static readonly Action nothingInside = static () => { };
    private Vector3 lightCamera;

    /// <summary>The targets of the cameras that draw into textures.</summary>
    public CameraTextures CameraTextures { get; } = new();

    public SceneRenderer(Logger log)
    {
        this.log = log;
        textures = new GpuTextures(log);
        CameraTextures.DrawOnDemand = DrawTextureCameras;
        nearerCamera = (a, b) => Vector3.DistanceSquared(a.Transform.Position, lightCamera).CompareTo(Vector3.DistanceSquared(b.Transform.Position, lightCamera));
    }

    public Texture2D White => textures.White;

    public void Init()
    {
        textures.Init();
        shader.Init();
        if (!shader.Valid) log.Warning("the lighting shader did not compile; the scene is drawn unlit");
        material = Raylib_cs.Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        shadowMapReady = shader.Valid && shadowMap.Init();
        if (shader.Valid && !shadowMapReady) log.Warning("the shadow shader did not compile; the scene is drawn without shadows");
    }

    /// <summary>Starts a frame of <paramref name="runtime"/>: the cameras with target textures draw when their images are first asked for.</summary>
    public void BeginFrame(Runtime runtime)
    {
        // The last frame's views are counted here, after its texture cameras (drawn when the UI asked for their images).
        timing?.CountView(viewDrawn, viewCulled, viewTriangles);
        viewDrawn = viewCulled = viewTriangles = 0;
        timing?.EndFrame();
        frameRuntime = runtime;
        CameraTextures.NextFrame();
    }

    // Draws the view of every active camera whose target is the texture, in camera order (the last one's clear wins).
    private void DrawTextureCameras(Lamplit.Engine.RenderTexture target)
    {
        if (frameRuntime is not { } runtime || target.IsDestroyed) return;
        using var cost = StartCosts.Begin(StartCost.TextureCameras);
        timing?.Begin();
        var cameras = EngineCamera.AllEnabled(runtime);
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.IsActiveAndEnabled || cam.targetTexture is not { } texture || texture != target) continue;
            var into = CameraTextures.Target(texture);
            Raylib_cs.Raylib.BeginTextureMode(into);
            try
            {
                Raylib_cs.Raylib.ClearBackground(Space.Color(cam.clearColor));
                DrawView(runtime, cam, into, nothingInside);
            }
            finally { Raylib_cs.Raylib.EndTextureMode(); }
        }
        timing?.End(SceneTiming.Part.TextureCameras);
    }

    /// <summary>Draws the scene into <paramref name="target"/>; returns the camera drawn from, or null when there is none.</summary>
    public EngineCamera? Draw(Runtime runtime, RenderTexture2D target, out Camera3D view, Action inside3D)
    {
        view = default;
        var cam = EngineCamera.GetMain(runtime);
        timing?.Begin();
        DrawShadows(runtime, cam);
        timing?.End(SceneTiming.Part.ShadowMap);
        timing?.Begin();
        Raylib_cs.Raylib.BeginTextureMode(target);
        try
        {
            if (cam is null)
            {
                Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
                return null;
            }
            Raylib_cs.Raylib.ClearBackground(Space.Color(cam.clearColor with { a = 1 }));
            view = DrawView(runtime, cam, target, inside3D);
            return cam;
        }
        finally
        {
            Raylib_cs.Raylib.EndTextureMode();
            timing?.End(SceneTiming.Part.View);
        }
    }

    private Camera3D DrawView(Runtime runtime, EngineCamera cam, RenderTexture2D target, Action inside3D)
    {
        var view = Space.Camera(cam);
        float near = MathF.Max(1e-3f, cam.nearClipPlane), far = MathF.Max(near * 1.001f, cam.farClipPlane);
        Rlgl.SetClipPlanes(near, far);
        // What raylib's projection takes in: the camera's field of view over the target's shape.
        var t = cam.Transform;
        var frustum = Frustum.Perspective(t.Position, t.Forward, t.Up, view.FovY,
            (float)Math.Max(1, target.Texture.Width) / Math.Max(1, target.Texture.Height), near, far);
        Raylib_cs.Raylib.BeginMode3D(view);
        try
        {
            SetLights(runtime, cam);
            DrawRenderers(runtime, cam, frustum);
            inside3D();
        }
        finally { Raylib_cs.Raylib.EndMode3D(); }
        return view;
    }

    private void SetLights(Runtime runtime, EngineCamera cam)
    {
        Light? sun = null, first = null;
        pointLights.Clear();
        foreach (var l in Light.AllEnabled(runtime))
        {
            if (!l.IsActiveAndEnabled) continue;
            first ??= l;
            if (l.kind == Light.LightKind.Directional) sun ??= l;
            else pointLights.Add(l);
        }
        // The point lights nearest the camera matter most.
        lightCamera = cam.Transform.Position;
        pointLights.Sort(nearerCamera);
        int n = Math.Min(pointLights.Count, LitShader.MaxPointLights);
        for (int i = 0; i < n; i++)
        {
            var l = pointLights[i];
            points[i] = (Space.Point(l.Transform.Position), Rgb(l.color) * l.intensity, l.range);
        }
        pointLights.Clear();

        var ambient = first is null ? Vector3.One : Rgb(first.ambient);
        var toward = sun is null ? Vector3.UnitY : -Space.Point(sun.Transform.Forward);
        var color = sun is null ? Vector3.Zero : Rgb(sun.color) * sun.intensity;
        shader.SetLights(Vector3.Normalize(toward), color, ambient, points.AsSpan(0, n));
    }

    private static Vector3 Rgb(Lamplit.Engine.Color c) => new(c.r, c.g, c.b);

    // Meshes wholly outside the view are left out: rigid ones by their mesh's box carried by their transform, skinned
    // ones by the box around this frame's skinned vertices.
    private void DrawRenderers(Runtime runtime, EngineCamera cam, in Frustum frustum)
    {
        seeThrough.Clear();
        var camPos = cam.Transform.Position;
        skinTiming?.RigidBegin();
        foreach (var r in MeshRenderer.AllEnabled(runtime))
        {
            if (!r.IsActiveAndEnabled || !cam.Draws(r.SceneObject.Layer)) continue;
            if (MeshOf(r, out var bounds) is not { } mesh) continue;
            var world = r.Transform.LocalToWorld;
            if (!frustum.MayContain(bounds.Transformed(world))) { viewCulled++; continue; }
            var m = r.material.Alive() ? r.material : null;
            if (m is not null && m.color.a < 0.999f)
            {
                seeThrough.Add((r, Vector3.DistanceSquared(r.Transform.Position, camPos), mesh, world));
                continue;
            }
            Draw(mesh, m, Space.Model(world));
        }
        skinTiming?.RigidEnd();
        skinTiming?.Begin();
        // Last first: a character's clothes come after its body in the scene (and are enabled after it), and drawn
        // before it they hide the body's covered parts from the depth test, so a software rasteriser shades those
        // pixels once.
        foreach (var r in SkinnedMeshRenderer.AllEnabled(runtime).Reversed())
        {
            if (!r.IsActiveAndEnabled || !cam.Draws(r.SceneObject.Layer)) continue;
            // Posed on the CPU first: its box this frame decides whether it is uploaded and drawn.
            if (!skins.Pose(r, r.Runtime.Time.FrameCount, skinTiming, out var box)) continue;
            if (!frustum.MayContain(box)) { viewCulled++; continue; }
            var m = r.material.Alive() ? r.material : null;
            if (m is not null && m.color.a < 0.999f)
            {
                var at = r.rootBone.Alive() ? r.rootBone.Position : r.Transform.Position;
                seeThrough.Add((r, Vector3.DistanceSquared(at, camPos), default, default));
                continue;
            }
            DrawSkinned(r, m);
        }
        skinTiming?.End();
        if (seeThrough.Count == 0) return;
        seeThrough.Sort(fartherFirst);
        foreach (var (r, _, mesh, world) in seeThrough)
        {
            if (r is MeshRenderer mr) Draw(mesh, mr.material, Space.Model(world));
            else if (r is SkinnedMeshRenderer sr) DrawSkinned(sr, sr.material);
        }
        seeThrough.Clear();
    }

    private Raylib_cs.Mesh? MeshOf(MeshRenderer r, out Bounds bounds)
    {
        bounds = default;
        if (r.mesh.Alive()) return meshes.Asset(r.mesh, out bounds);
        if (r.shape == PrimitiveShape.None) return null;
        return meshes.Primitive(r.shape, out bounds);
    }

    // At quality level 1 the main (directional) light casts shadows: the depth the light sees is drawn first, over
    // a square around the point the camera looks at, and the lit shader holds that light back behind it. A rigid
    // caster that has stood still for a while goes into the still image, which is kept while the light's view and
    // every still caster in it (its mesh and where it stands) stay as they were; the others (rigid ones that moved
    // lately, and the skinned ones) go into the moving image, drawn every frame, or cleared once when there are none.
    private void DrawShadows(Runtime runtime, EngineCamera? cam)
    {
        Light? sun = null;
        if (cam is not null && shadowMapReady && QualitySettings.For(runtime).Shadows)
            foreach (var l in Light.AllEnabled(runtime))
                if (l.IsActiveAndEnabled && l.kind == Light.LightKind.Directional) { sun = l; break; }
        if (sun is null || cam is null)
        {
            shader.SetShadows(false, default);
            stillCasters.Clear();
            stillValid = false;
            movingDirty = true;
            return;
        }
        var toward = Vector3.Normalize(-Space.Point(sun.Transform.Forward));
        var centre = Space.Point(cam.Transform.Position + cam.Transform.Forward * 3f);
        if (!shadowMap.SetView(toward, centre)) { shader.SetShadows(false, default); return; }
        var reach = shadowMap.Reach;
        int culled = 0;
        newCasters.Clear();
        foreach (var r in MeshRenderer.AllEnabled(runtime))
        {
            if (!r.IsActiveAndEnabled || !r.castShadows || !cam.Draws(r.SceneObject.Layer)) continue;
            if (r.material.Alive() && (r.material.color.a < 0.999f || r.material.unlit)) continue;
            if (MeshOf(r, out var bounds) is not { } mesh) continue;
            var world = r.Transform.LocalToWorld;
            if (!reach.MayContain(bounds.Transformed(world))) { culled++; continue; }
            var caster = new Caster(r, r.mesh, r.mesh is { } asset ? asset.Version : 0, r.shape, world, mesh);
            if (StandsStill(caster)) newCasters.Add(caster);
            else movingCasters.Add(caster);
        }
        bool drawStill = !stillValid || shadowMap.ViewProjection != stillView || !SameCasters(newCasters, stillCasters);
        int drawn = 0;
        if (drawStill)
        {
            shadowMap.Begin(ShadowMap.Layer.Still);
            try
            {
                foreach (var c in newCasters) shadowMap.Draw(c.Gpu, Space.Model(c.World));
            }
            finally { shadowMap.End(); }
            drawn += newCasters.Count;
            (stillCasters, newCasters) = (newCasters, stillCasters);
            stillView = shadowMap.ViewProjection;
            stillValid = true;
        }
        newCasters.Clear();

        foreach (var r in SkinnedMeshRenderer.AllEnabled(runtime))
        {
            if (!r.IsActiveAndEnabled || !r.castShadows || !cam.Draws(r.SceneObject.Layer)) continue;
            if (!skins.Pose(r, r.Runtime.Time.FrameCount, skinTiming, out var box)) continue;
            if (reach.MayContain(box)) movingSkins.Add(r);
            else culled++;
        }
        bool anyMoving = movingCasters.Count > 0 || movingSkins.Count > 0;
        if (anyMoving || movingDirty)
        {
            shadowMap.Begin(ShadowMap.Layer.Moving);
            try
            {
                foreach (var c in movingCasters) shadowMap.Draw(c.Gpu, Space.Model(c.World));
                drawn += movingCasters.Count;
                foreach (var r in movingSkins)
                    if (skins.Skin(r, r.Runtime.Time.FrameCount, skinTiming) is { } mesh) { shadowMap.Draw(mesh, Matrix4x4.Identity); drawn++; }
            }
            finally { shadowMap.End(); }
            movingDirty = anyMoving;
        }
        movingCasters.Clear();
        movingSkins.Clear();
        timing?.CountShadow(drawn, culled, drawStill);
        material.Maps[(int)MaterialMapIndex.Normal].Texture = shadowMap.StillTexture;
        material.Maps[(int)MaterialMapIndex.Roughness].Texture = shadowMap.MovingTexture;
        shader.SetShadows(true, shadowMap.ViewProjection);
    }

    // Whether a caster has kept its mesh and place over the last frames; one that has not is drawn with the moving
    // ones, so that a clock's hand or a flame does not make the still image be drawn again every frame.
    private bool StandsStill(in Caster c)
    {
        if (!casterTracks.TryGetValue(c.Renderer, out var track))
        {
            casterTracks.Add(c.Renderer, track = new CasterTrack { World = c.World, Mesh = c.Gpu, StillFrames = StillAfterFrames });
            return true;
        }
        if (track.World == c.World && track.Mesh.VaoId == c.Gpu.VaoId && track.Mesh.VboId == c.Gpu.VboId)
        {
            if (track.StillFrames < StillAfterFrames) track.StillFrames++;
        }
        else
        {
            track.World = c.World;
            track.Mesh = c.Gpu;
            track.StillFrames = 0;
        }
        return track.StillFrames >= StillAfterFrames;
    }

    private static bool SameCasters(List<Caster> a, List<Caster> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            var x = a[i];
            var y = b[i];
            if (x.Renderer != y.Renderer || x.Mesh != y.Mesh || x.MeshVersion != y.MeshVersion || x.Shape != y.Shape || x.World != y.World) return false;
        }
        return true;
    }

    private void DrawSkinned(SkinnedMeshRenderer r, Lamplit.Engine.Material? m)
    {
        if (skins.Skin(r, r.Runtime.Time.FrameCount, skinTiming) is not { } mesh) return;
        Draw(mesh, m, Matrix4x4.Identity);
    }

    private void Draw(Raylib_cs.Mesh mesh, Lamplit.Engine.Material? m, Matrix4x4 model)
    {
        viewDrawn++;
        viewTriangles += mesh.TriangleCount;
        var color = m?.color ?? new Lamplit.Engine.Color(0.6f, 0.6f, 0.6f);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(m?.mainTexture);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Space.Color(color);
        shader.SetUnlit(m?.unlit ?? false);
        bool both = m?.doubleSided ?? false;
        if (both) Rlgl.DisableBackfaceCulling(); // the shader turns the normal of a back face toward the viewer
        Raylib_cs.Raylib.DrawMesh(mesh, material, model);
        if (both) Rlgl.EnableBackfaceCulling();
    }

    public void Unload()
    {
        skinTiming?.Report(log);
        timing?.Report(log);
        CameraTextures.Unload();
        frameRuntime = null;
        meshes.Unload();
        skins.Unload();
        textures.Unload();
        shader.Unload();
        shadowMap.Unload();
        if (material.Maps is not null) Raylib_cs.Raylib.MemFree(material.Maps);
        material = default;
    }
}
