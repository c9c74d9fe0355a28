using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// One full-screen pass over the camera image, described by game code and carried out by the backend (the desktop
/// window runs it after the 3D scene and before the user interface; the headless host draws nothing). A pass reads
/// the image so far, samples it with <see cref="Filter"/>, runs <see cref="FragmentShader"/> (or copies) with its
/// parameters, and writes an image of <see cref="Width"/> x <see cref="Height"/> pixels that the next pass reads.
/// When the last pass leaves an image of another size than the window's, it is stretched back with the last pass's
/// filter: a small target with <see cref="PostFilter.Point"/> gives the large square pixels of a low-resolution look.
/// </summary>
/// <remarks>
/// The shader is GLSL 3.30 fragment source. It reads the image as <c>uniform sampler2D texture0;</c> at
/// <c>in vec2 fragTexCoord;</c> and writes <c>out vec4 finalColor;</c>. Each entry of <see cref="Floats"/> and
/// <see cref="Vectors"/> is set on the uniform of that name before the pass runs (a uniform the shader lacks is
/// passed over), and <c>uniform vec2 inputSize;</c> and <c>uniform vec2 outputSize;</c> get the sizes in pixels
/// when the shader has them. A shader that does not compile is reported once in the log and the pass copies instead.
/// Passes and their parameters may change every frame; reading them allocates nothing.
/// </remarks>
public sealed class PostPass
{
    /// <summary>Creates a pass named <paramref name="name"/> (used in log lines).</summary>
    public PostPass(string name) => Name = name;

    /// <summary>The pass's name, for log lines ("low resolution", "brightness").</summary>
    public string Name { get; }

    /// <summary>Whether the pass runs.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Order among the passes; lower runs first (equal orders run in the order they were added).</summary>
    public int Order { get; set; }

    /// <summary>How the pass samples its input (and how the last pass's image is stretched back to the window).</summary>
    public PostFilter Filter { get; set; } = PostFilter.Linear;

    /// <summary>Width of the pass's image in pixels; 0 for the window's width.</summary>
    public int Width { get; set; }

    /// <summary>Height of the pass's image in pixels; 0 for the window's height.</summary>
    public int Height { get; set; }

    /// <summary>
    /// Whether the 3D scene may be drawn straight at this pass's size when it is the first pass that runs: for a
    /// pass that only copies with <see cref="PostFilter.Point"/> that gives the same hard square pixels while drawing
    /// far fewer of them. The finished image is then stretched to the window with this pass's filter.
    /// </summary>
    public bool DrawSceneAtSize { get; set; }

    /// <summary>GLSL 3.30 fragment source (see the remarks), or null to copy the input as it is.</summary>
    public string? FragmentShader { get; set; }

    /// <summary>Float parameters by uniform name.</summary>
    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

    /// <summary>Vector parameters (vec4) by uniform name: colours, lift-gamma-gain triples in xyz.</summary>
    public Dictionary<string, Vector4> Vectors { get; } = new(StringComparer.Ordinal);

    /// <summary>The size of the pass's image for a window of <paramref name="windowWidth"/> x <paramref name="windowHeight"/> pixels (at least 1 x 1).</summary>
    public (int Width, int Height) SizeFor(int windowWidth, int windowHeight) =>
        (Math.Max(1, Width > 0 ? Width : windowWidth), Math.Max(1, Height > 0 ? Height : windowHeight));
}
