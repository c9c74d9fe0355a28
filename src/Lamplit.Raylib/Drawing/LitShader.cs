/*
 * Compiles one GLSL program that draws the scene's meshes and feeds it light, shadow and material
 * state through uniforms. Init must run first, with a graphics context open, since it loads the
 * program and looks up the uniform locations that the setters write to. SetLights and SetShadows
 * supply values shared by many draws, while SetUnlit switches per material; each value stays in
 * the program until it is written again. The two shadow images do not pass through a setter: they
 * arrive as material maps, through the slots Init assigns.
 */
using System.Numerics;
using Raylib_cs;

namespace Lamplit.Raylib;

/// <summary>
/// The scene's shader: texture x material colour x vertex colour, lit by one directional light (Lambert) plus up to
/// four point lights and an ambient term; unlit materials skip the lighting. Light values are in raylib space.
/// With shadows on, the directional light is held back where its shadow map (<see cref="ShadowMap"/>) sees
/// something nearer the light.
/// </summary>
internal sealed class LitShader
{
    /// <summary>
    /// Must equal the array sizes and the loop bound of 4 written out in the fragment source, which
    /// does not read this constant.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>
    /// The attribute and matrix names are raylib's defaults, so raylib finds and fills them itself;
    /// renaming one would break that link. The normal is transformed with w = 0, which leaves out
    /// translation, and fragPosition is in world space, where lights and shadows are worked out.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Alpha below 0.004 is discarded, so 1/255 vanishes and 2/255 is drawn. Back faces flip their
    /// normal, so both sides of a two-sided surface are lit. In sunShare, points outside the shadow
    /// map count as lit; inside, four samples each give a quarter, so one blocked sample leaves
    /// 0.75. Each takes the nearer depth of the two maps. The bias grows from 0.0015 facing the
    /// light to 0.004 edge-on, to keep surfaces from shadowing themselves. Point light falls off
    /// with the square of the remaining range: at distance 5 of range 10 the factor is 0.25.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int unlit;
        uniform int pointCount;
        uniform vec3 pointPos[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        uniform int shadowOn;
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        uniform sampler2D shadowMoving;
        out vec4 finalColor;
        float unpackDepth(vec3 c) { return dot(c, vec3(1.0, 1.0 / 255.0, 1.0 / 65025.0)); }
        float sunShare(vec3 n)
        {
            if (shadowOn == 0) return 1.0;
            vec4 ls = lightVP * vec4(fragPosition, 1.0);
            vec3 p = ls.xyz / ls.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - dot(n, lightDir)), 0.0015);
            vec2 texel = 1.0 / vec2(textureSize(shadowMap, 0));
            float lit = 0.0;
            for (int y = -1; y <= 1; y += 2)
                for (int x = -1; x <= 1; x += 2)
                {
                    vec2 at = p.xy + vec2(x, y) * texel * 0.75;
                    float d = min(unpackDepth(texture(shadowMap, at).rgb), unpackDepth(texture(shadowMoving, at).rgb));
                    lit += p.z - bias > d ? 0.0 : 1.0;
                }
            return lit * 0.25;
        }
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (base.a < 0.004) discard;
            if (unlit == 1) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 light = ambient + lightColor * max(dot(n, lightDir), 0.0) * sunShare(n);
            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
                vec3 d = pointPos[i] - fragPosition;
                float dist = length(d);
                float fall = clamp(1.0 - dist / max(pointRange[i], 0.001), 0.0, 1.0);
                light += pointColor[i] * fall * fall * max(dot(n, d / max(dist, 0.0001)), 0.0);
            }
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    /// <summary>
    /// Uniform locations found once in Init; a name the linked program does not have gives -1,
    /// which Valid relies on.
    /// </summary>
    private int lightDirLoc, lightColorLoc, ambientLoc, unlitLoc, pointCountLoc, pointPosLoc, pointColorLoc, pointRangeLoc, shadowOnLoc, lightVPLoc;

    public Shader Shader { get; private set; }

    public void Init()
    {
        using (StartCosts.Begin(StartCost.ShaderCompile)) Shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        lightDirLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightDir");
        lightColorLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightColor");
        ambientLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "ambient");
        unlitLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "unlit");
        pointCountLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "pointCount");
        pointPosLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "pointPos");
        pointColorLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "pointColor");
        pointRangeLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "pointRange");
        shadowOnLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "shadowOn");
        lightVPLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightVP");
        // The shadow map's two images are bound as the material's normal and roughness maps, so raylib binds them with every draw.
        unsafe
        {
            // raylib fills this table by its own default names, so samplers with other names have
            // to be entered by hand. A draw then points each sampler at the texture in the
            // matching material map, so materials drawn with this shader must carry the shadow
            // images there.
            if (Shader.Locs is not null)
            {
                Shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib_cs.Raylib.GetShaderLocation(Shader, "shadowMap");
                Shader.Locs[(int)ShaderLocationIndex.MapRoughness] = Raylib_cs.Raylib.GetShaderLocation(Shader, "shadowMoving");
            }
        }
    }

    /// <summary>Turns the directional light's shadows on (with the light's view-projection) or off.</summary>
    public void SetShadows(bool on, Matrix4x4 lightViewProjection)
    {
        Raylib_cs.Raylib.SetShaderValue(Shader, shadowOnLoc, on ? 1 : 0, ShaderUniformDataType.Int);
        // When shadows are off the old matrix may stay, because the shader returns before reading
        // it.
        if (on) Raylib_cs.Raylib.SetShaderValueMatrix(Shader, lightVPLoc, lightViewProjection);
    }

    /// <summary>Whether the GPU compiled the shader (raylib falls back to its default shader when it did not).</summary>
    public bool Valid => Shader.Id != 0 && lightDirLoc >= 0;

    /// <summary>
    /// Reused between calls so that setting lights allocates nothing. Entries past the current
    /// count may be left from an earlier call; the shader stops at pointCount and does not read
    /// them.
    /// </summary>
    private readonly Vector3[] pos = new Vector3[MaxPointLights], col = new Vector3[MaxPointLights];
    private readonly float[] range = new float[MaxPointLights];

    /// <summary>
    /// All vectors are in raylib space. towardLight runs from the surface to the light and must
    /// have unit length, since neither this method nor the shader normalizes it.
    /// </summary>
    public void SetLights(Vector3 towardLight, Vector3 color, Vector3 ambient, ReadOnlySpan<(Vector3 pos, Vector3 color, float range)> points)
    {
        Raylib_cs.Raylib.SetShaderValue(Shader, lightDirLoc, towardLight, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
        // Points beyond the fourth are dropped in span order, so with six given the last two are
        // ignored; the caller's order decides which lights count.
        int n = Math.Min(points.Length, MaxPointLights);
        Raylib_cs.Raylib.SetShaderValue(Shader, pointCountLoc, n, ShaderUniformDataType.Int);
        // The zero count is already written by now, so lights from an earlier call no longer
        // shine.
        if (n == 0) return;
        for (int i = 0; i < n; i++) (pos[i], col[i], range[i]) = points[i];
        Raylib_cs.Raylib.SetShaderValueV(Shader, pointPosLoc, pos, ShaderUniformDataType.Vec3, n);
        Raylib_cs.Raylib.SetShaderValueV(Shader, pointColorLoc, col, ShaderUniformDataType.Vec3, n);
        Raylib_cs.Raylib.SetShaderValueV(Shader, pointRangeLoc, range, ShaderUniformDataType.Float, n);
    }

    /// <summary>
    /// Holds for every later draw until changed, so it has to be set whenever the next material
    /// differs.
    /// </summary>
    public void SetUnlit(bool unlit) => Raylib_cs.Raylib.SetShaderValue(Shader, unlitLoc, unlit ? 1 : 0, ShaderUniformDataType.Int);

    public void Unload()
    {
        if (Shader.Id != 0) Raylib_cs.Raylib.UnloadShader(Shader);
        // Clearing the handle makes Valid false and a second Unload harmless.
        Shader = default;
    }
}
