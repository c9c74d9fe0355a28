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

    /// <summary>The enabled <see cref="Light"/>s on active objects of <paramref name="runtime"/>, in the order they were enabled (scene order for a scene as loaded).</summary>
    public static LiveSet<Light> AllEnabled(Runtime runtime) => LiveSet<Light>.For(runtime);

    protected override void OnEnable() => LiveSet<Light>.Join(this);

    protected override void OnDisable() => LiveSet<Light>.Leave(this);
}
