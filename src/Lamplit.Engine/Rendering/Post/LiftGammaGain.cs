using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// Colour grading of the finished image, per channel: <c>lift</c> adds (rgb, plus w to all three), <c>gain</c>
/// multiplies (rgb, times w), and <c>gamma</c> brightens the mid-tones: each channel c becomes
/// c^(1 / (gamma.rgb × gamma.w)), so (1, 1, 1, 1) leaves the image as it is, a w above 1 brightens and below 1
/// darkens. Applied by a full-screen pass after the scene's other passes while any value differs from neutral.
/// </summary>
public sealed class LiftGammaGain : VolumeComponent
{
    /// <summary>The neutral value of each of the three settings.</summary>
    public static readonly Vector4 NeutralLift = Vector4.Zero, NeutralGamma = Vector4.One, NeutralGain = Vector4.One;

    public Vector4Parameter lift = new(NeutralLift);
    public Vector4Parameter gamma = new(NeutralGamma);
    public Vector4Parameter gain = new(NeutralGain);

    /// <summary>Name of the pass that applies the grading (in log lines).</summary>
    public const string PassName = "lift gamma gain";

    /// <summary>Order of the pass among the post passes: after the others (it reads what they left).</summary>
    public const int PassOrder = 100;

    private const string Shader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 lift;
        uniform vec4 gamma;
        uniform vec4 gain;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord);
            vec3 rgb = c.rgb * gain.rgb * gain.w + lift.rgb + vec3(lift.w);
            vec3 g = max(gamma.rgb * gamma.w, vec3(0.001));
            rgb = pow(max(rgb, vec3(0.0)), 1.0 / g);
            finalColor = vec4(rgb, c.a);
        }
        """;

    public override bool IsActive() => lift.value != NeutralLift || gamma.value != NeutralGamma || gain.value != NeutralGain;

    public override void OverrideFrom(VolumeComponent other)
    {
        var o = (LiftGammaGain)other;
        if (o.lift.overrideState) lift = o.lift;
        if (o.gamma.overrideState) gamma = o.gamma;
        if (o.gain.overrideState) gain = o.gain;
    }

    public override void ResetToDefaults()
    {
        lift = new(NeutralLift);
        gamma = new(NeutralGamma);
        gain = new(NeutralGain);
    }

    /// <summary>The per-channel gamma factor of a value, as the pass uses it.</summary>
    public static Vector3 Exponent(Vector4 gamma) => Vector3.One / Vector3.Max(new Vector3(gamma.X, gamma.Y, gamma.Z) * gamma.W, new Vector3(0.001f));

    internal static PostPass MakePass() => new(PassName) { Order = PassOrder, Filter = PostFilter.Point, FragmentShader = Shader };

    /// <summary>Sets the pass's parameters from the blended values, and runs it only when they are not neutral.</summary>
    internal void Apply(PostPass pass)
    {
        pass.Enabled = IsActive();
        if (!pass.Enabled) return;
        pass.Vectors["lift"] = lift.value;
        pass.Vectors["gamma"] = gamma.value;
        pass.Vectors["gain"] = gain.value;
    }
}
