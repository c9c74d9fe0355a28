namespace Lamplit.Engine;

/// <summary>A light for the scene. The desktop backend uses the first enabled directional light and ambient colour.</summary>
public sealed class Light : Behaviour
{
    public enum LightKind { Directional, Point }

    public LightKind kind = LightKind.Directional;
    public Color color = Color.White;
    public float intensity = 1f;
    /// <summary>Range of a point light, in units.</summary>
    public float range = 10f;
    /// <summary>The ambient colour added everywhere (read from the first light).</summary>
    public Color ambient = new(0.35f, 0.35f, 0.4f);
}
