namespace Lamplit.Engine;

/// <summary>Draws a shape or mesh with a material at the object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>The built-in shape drawn when <see cref="mesh"/> is null.</summary>
    public PrimitiveShape shape = PrimitiveShape.Box;

    /// <summary>A mesh asset to draw instead of the shape.</summary>
    public Mesh? mesh;

    /// <summary>The material (a plain grey when null).</summary>
    public Material? material;

    /// <summary>Whether it casts shadows (the options screen can turn shadows off).</summary>
    public bool castShadows = true;

    /// <summary>The enabled <see cref="MeshRenderer"/>s on active objects of <paramref name="runtime"/>, in the order they were enabled (scene order for a scene as loaded).</summary>
    public static LiveSet<MeshRenderer> AllEnabled(Runtime runtime) => LiveSet<MeshRenderer>.For(runtime);

    protected override void OnEnable() => LiveSet<MeshRenderer>.Join(this);

    protected override void OnDisable() => LiveSet<MeshRenderer>.Leave(this);
}
