using System.Numerics;
using Raylib_cs;

namespace Lamplit.Raylib;

/// <summary>
/// The scene's shader: texture x material colour x vertex colour, lit by one directional light (Lambert) plus up to
/// four point lights and an ambient term; unlit materials skip the lighting. Light values are in raylib space.
/// </summary>
internal sealed class LitShader
{
    public const int MaxPointLights = 4;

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
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (base.a < 0.004) discard;
            if (unlit == 1) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 light = ambient + lightColor * max(dot(n, lightDir), 0.0);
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

    private int lightDirLoc, lightColorLoc, ambientLoc, unlitLoc, pointCountLoc, pointPosLoc, pointColorLoc, pointRangeLoc;

    public Shader Shader { get; private set; }

    public void Init()
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        lightDirLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightDir");
        lightColorLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightColor");
        ambientLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "ambient");
        unlitLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "unlit");
        pointCountLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "pointCount");
        pointPosLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "pointPos");
        pointColorLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "pointColor");
        pointRangeLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "pointRange");
    }

    /// <summary>Whether the GPU compiled the shader (raylib falls back to its default shader when it did not).</summary>
    public bool Valid => Shader.Id != 0 && lightDirLoc >= 0;

    private readonly Vector3[] pos = new Vector3[MaxPointLights], col = new Vector3[MaxPointLights];
    private readonly float[] range = new float[MaxPointLights];

    public void SetLights(Vector3 towardLight, Vector3 color, Vector3 ambient, ReadOnlySpan<(Vector3 pos, Vector3 color, float range)> points)
    {
        Raylib_cs.Raylib.SetShaderValue(Shader, lightDirLoc, towardLight, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
        int n = Math.Min(points.Length, MaxPointLights);
        Raylib_cs.Raylib.SetShaderValue(Shader, pointCountLoc, n, ShaderUniformDataType.Int);
        if (n == 0) return;
        for (int i = 0; i < n; i++) (pos[i], col[i], range[i]) = points[i];
        Raylib_cs.Raylib.SetShaderValueV(Shader, pointPosLoc, pos, ShaderUniformDataType.Vec3, n);
        Raylib_cs.Raylib.SetShaderValueV(Shader, pointColorLoc, col, ShaderUniformDataType.Vec3, n);
        Raylib_cs.Raylib.SetShaderValueV(Shader, pointRangeLoc, range, ShaderUniformDataType.Float, n);
    }

    public void SetUnlit(bool unlit) => Raylib_cs.Raylib.SetShaderValue(Shader, unlitLoc, unlit ? 1 : 0, ShaderUniformDataType.Int);

    public void Unload()
    {
        if (Shader.Id != 0) Raylib_cs.Raylib.UnloadShader(Shader);
        Shader = default;
    }
}
