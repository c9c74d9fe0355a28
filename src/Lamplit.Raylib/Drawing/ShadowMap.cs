using System.Numerics;
using Frustum = Lamplit.Engine.Frustum;
using Raylib_cs;

namespace Lamplit.Raylib;

/// <summary>
/// The depth of the scene as the main (directional) light sees it, for shadows at quality level 1: an orthographic
/// view from the light over a square of the scene around the camera, its depth packed into the colour of
/// 1024 x 1024 images that the lit shader reads, only while shadows are on. There are two images: one of the
/// still casters, drawn again only when the light's view or one of them changed, and one of the moving casters
/// (the skinned ones), drawn every frame; the shader takes the nearer of the two depths, which is the depth one
/// image of all the casters would hold.
/// </summary>
internal sealed class ShadowMap
{
    public const int Size = 1024;

    /// <summary>Half the side of the square the shadows cover, metres (a room and a little more).</summary>
    public const float HalfExtent = 7f;

    private const float Near = 0.1f, Far = 45f, Back = 20f;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 lightVP;
        void main() { gl_Position = lightVP * matModel * vec4(vertexPosition, 1.0); }
        """;

    private const string Fragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            float d = gl_FragCoord.z;
            vec3 e = fract(d * vec3(1.0, 255.0, 65025.0));
            e.xy -= e.yz / 255.0;
            finalColor = vec4(e, 1.0);
        }
        """;

    /// <summary>Which of the two images is being drawn.</summary>
    public enum Layer { Still, Moving }

    private RenderTexture2D still, moving;
    private Shader shader;
    private Material material;
    private int lightVPLoc;
    private bool ready;

    /// <summary>The light's view-projection of the last view set.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>What the last map's view takes in, in the engine's space: casters wholly outside it leave no mark on the map.</summary>
    public Frustum Reach { get; private set; }

    /// <summary>The image of the still casters.</summary>
    public Texture2D StillTexture => still.Texture;

    /// <summary>The image of the moving casters.</summary>
    public Texture2D MovingTexture => moving.Texture;

    public bool Init()
    {
        using (StartCosts.Begin(StartCost.ShaderCompile)) shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return false;
        lightVPLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "lightVP");
        using (StartCosts.Begin(StartCost.RenderTargets))
        {
            still = Raylib_cs.Raylib.LoadRenderTexture(Size, Size);
            moving = Raylib_cs.Raylib.LoadRenderTexture(Size, Size);
        }
        Raylib_cs.Raylib.SetTextureFilter(still.Texture, TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureFilter(moving.Texture, TextureFilter.Point);
        material = Raylib_cs.Raylib.LoadMaterialDefault();
        material.Shader = shader;
        ready = true;
        return true;
    }

    /// <summary>Sets the light's view: a light shining toward <paramref name="towardLight"/> (raylib space), centred on <paramref name="centre"/>.</summary>
    public bool SetView(Vector3 towardLight, Vector3 centre)
    {
        if (!ready) return false;
        var up = MathF.Abs(towardLight.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var eye = centre + Vector3.Normalize(towardLight) * Back;
        var view = Raymath.MatrixLookAt(eye, centre, up);
        var proj = Raymath.MatrixOrtho(-HalfExtent, HalfExtent, -HalfExtent, HalfExtent, Near, Far);
        Reach = Frustum.Orthographic(Space.Point(eye), Space.Point(-towardLight), Space.Point(up), HalfExtent, HalfExtent, Near, Far);
        ViewProjection = Raymath.MatrixMultiply(view, proj);
        return true;
    }

    /// <summary>Starts drawing one of the images afresh, from the view last set.</summary>
    public void Begin(Layer layer)
    {
        Raylib_cs.Raylib.SetShaderValueMatrix(shader, lightVPLoc, ViewProjection);
        Raylib_cs.Raylib.BeginTextureMode(layer == Layer.Still ? still : moving);
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.EnableDepthTest();
        // Faces turned away from the light are left out: a room's one-sided ceiling and near walls, seen from
        // outside, would otherwise shadow the whole room.
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws one mesh's depth into the map.</summary>
    public void Draw(Raylib_cs.Mesh mesh, Matrix4x4 model) => Raylib_cs.Raylib.DrawMesh(mesh, material, model);

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib_cs.Raylib.EndTextureMode();
    }

    public void Unload()
    {
        if (!ready) return;
        Raylib_cs.Raylib.UnloadRenderTexture(still);
        Raylib_cs.Raylib.UnloadRenderTexture(moving);
        Raylib_cs.Raylib.UnloadShader(shader);
        unsafe { if (material.Maps is not null) Raylib_cs.Raylib.MemFree(material.Maps); }
        material = default;
        ready = false;
    }
}
