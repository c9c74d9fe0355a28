using System.Numerics;
using Lamplit.Engine;
using Raylib_cs;

namespace Lamplit.Raylib;

/// <summary>
/// Carries out the runtime's <see cref="PostPasses"/> over the scene image: each enabled pass in order, at its own
/// size and filter, through its shader (compiled once per source text). Passes at the window's size go through
/// <see cref="FrameContext.ApplyPass"/>; passes at other sizes draw into targets of their own, and the last image
/// is stretched back into the scene image with the last pass's filter.
/// </summary>
/// <remarks>
/// The last pass, when it has a shader and the scene image is the window's size, is folded into the draw of the
/// image onto the window (<see cref="FrameContext.ScreenDraw"/>), which saves one full-size image.
/// </remarks>
internal sealed class PostPassLayer : IDrawLayer
{

    private readonly Dictionary<string, Shader?> shaders = new(StringComparer.Ordinal);
    private readonly Dictionary<(uint Shader, string Name), int> locations = new();
    private readonly Dictionary<(int W, int H), (RenderTexture2D A, RenderTexture2D B, bool UseB)> sized = new();
    private Logger? log;
    private PostPass? running;
    private RenderTexture2D input;
    private int outW, outH;
    private Action<RenderTexture2D>? runCurrent;
    private Action<RenderTexture2D, int, int>? drawToScreen;
    private PostPass? screenPass;

    public DrawStage Stage => DrawStage.Post;

    public void Init(Runtime runtime)
    {
        log = runtime.Log;
        runCurrent = _ => Run();
        drawToScreen = DrawToScreen;
    }

    public void Draw(Runtime runtime, FrameContext frame)
    {
        if (runtime.GetService<PostPasses>() is not { } all) return;
        var passes = all.Passes;
        int sceneW = frame.SceneWidth, sceneH = frame.SceneHeight;
        input = frame.SceneTarget;
        bool own = false;
        var last = PostFilter.Linear;
        int lastEnabled = -1;
        for (int i = 0; i < passes.Count; i++) if (passes[i].Enabled) lastEnabled = i;
        for (int i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            if (!pass.Enabled) continue;
            (outW, outH) = pass.SizeFor(sceneW, sceneH);
            // The last pass, at the scene image's size with a shader, runs as the image is drawn to the window when
            // that image is the window's size: one full-screen draw that happens anyway, instead of one more. (A
            // small image, drawn for a low-resolution look, is cheaper to run the pass over before it is stretched.)
            if (i == lastEnabled && !own && outW == sceneW && outH == sceneH && pass.FragmentShader is not null
                && sceneW >= frame.ScreenWidth && sceneH >= frame.ScreenHeight)
            {
                screenPass = pass;
                frame.ScreenDraw = drawToScreen;
                Raylib_cs.Raylib.SetTextureFilter(input.Texture, Filter(pass.Filter));
                break;
            }
            // The scene was drawn at this pass's size already: copying it onto itself would change nothing.
            if (pass.DrawSceneAtSize && pass.FragmentShader is null && !own && outW == sceneW && outH == sceneH)
            {
                last = pass.Filter;
                continue;
            }
            running = pass;
            Raylib_cs.Raylib.SetTextureFilter(input.Texture, Filter(pass.Filter));
            if (outW == sceneW && outH == sceneH)
            {
                frame.ApplyPass(runCurrent!);
                input = frame.SceneTarget;
                own = false;
            }
            else
            {
                var dest = NextTarget(outW, outH);
                Raylib_cs.Raylib.BeginTextureMode(dest);
                Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
                try { Run(); }
                finally { Raylib_cs.Raylib.EndTextureMode(); }
                input = dest;
                own = true;
            }
            last = pass.Filter;
        }
        running = null;
        if (own)
        {
            // Back to the window's size, with the last pass's filter (point: large square pixels).
            Raylib_cs.Raylib.SetTextureFilter(input.Texture, Filter(last));
            (outW, outH) = (sceneW, sceneH);
            frame.ApplyPass(runCurrent!);
        }
        Raylib_cs.Raylib.SetTextureFilter(frame.SceneTarget.Texture, TextureFilter.Bilinear);
    }

    // Draws the finished scene image onto the window through the last pass's shader.
    private void DrawToScreen(RenderTexture2D image, int width, int height)
    {
        var pass = screenPass;
        screenPass = null;
        if (pass is null) { FrameContext.DrawTarget(image, width, height); return; }
        (running, input, outW, outH) = (pass, image, width, height);
        try { Run(); }
        finally { running = null; }
    }

    // Draws the input over the target bound now, through the running pass's shader (none: a copy).
    private void Run()
    {
        var shader = running is { FragmentShader: { } source } ? ShaderFor(running, source) : null;
        if (shader is { } s)
        {
            Raylib_cs.Raylib.BeginShaderMode(s);
            SetVec2(s, "inputSize", new Vector2(input.Texture.Width, input.Texture.Height));
            SetVec2(s, "outputSize", new Vector2(outW, outH));
            foreach (var (name, value) in running!.Floats)
                if (Location(s, name) is var loc and >= 0) Raylib_cs.Raylib.SetShaderValue(s, loc, value, ShaderUniformDataType.Float);
            foreach (var (name, value) in running.Vectors)
                if (Location(s, name) is var loc and >= 0) Raylib_cs.Raylib.SetShaderValue(s, loc, value, ShaderUniformDataType.Vec4);
        }
        try { FrameContext.DrawTarget(input, outW, outH); }
        finally { if (shader is not null) Raylib_cs.Raylib.EndShaderMode(); }
    }

    private void SetVec2(Shader s, string name, Vector2 v)
    {
        int loc = Location(s, name);
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2);
    }

    private int Location(Shader s, string name)
    {
        if (!locations.TryGetValue((s.Id, name), out int loc))
            locations[(s.Id, name)] = loc = Raylib_cs.Raylib.GetShaderLocation(s, name);
        return loc;
    }

    private Shader? ShaderFor(PostPass pass, string source)
    {
        if (shaders.TryGetValue(source, out var known)) return known;
        Shader s;
        using (StartCosts.Begin(StartCost.ShaderCompile)) s = Raylib_cs.Raylib.LoadShaderFromMemory(null!, source);
        Shader? result = s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault() ? s : null;
        if (result is null) log?.Error($"post pass '{pass.Name}': its shader did not compile (the log above has the driver's message); the pass copies its image instead");
        shaders[source] = result;
        return result;
    }

    // Two targets a size, used in turn, so that a pass never reads the image it writes.
    private RenderTexture2D NextTarget(int w, int h)
    {
        if (!sized.TryGetValue((w, h), out var pair))
        {
            using var cost = StartCosts.Begin(StartCost.RenderTargets);
            pair = (Raylib_cs.Raylib.LoadRenderTexture(w, h), Raylib_cs.Raylib.LoadRenderTexture(w, h), false);
        }
        var next = pair.UseB ? pair.B : pair.A;
        sized[(w, h)] = pair with { UseB = !pair.UseB };
        return next;
    }

    private static TextureFilter Filter(PostFilter f) => f == PostFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear;

    public void Unload()
    {

        foreach (var s in shaders.Values) if (s is { } shader) Raylib_cs.Raylib.UnloadShader(shader);
        shaders.Clear();
        locations.Clear();
        foreach (var (a, b, _) in sized.Values)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(a);
            Raylib_cs.Raylib.UnloadRenderTexture(b);
        }
        sized.Clear();
    }
}
