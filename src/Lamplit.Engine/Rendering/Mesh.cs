using System.Numerics;

namespace Lamplit.Engine;

/// <summary>Built-in shapes a renderer can draw without a mesh asset. Each is one unit in size, centred on the origin (the plane lies in XZ).</summary>
public enum PrimitiveShape { None, Box, Sphere, Plane, Cylinder, Capsule }

/// <summary>A triangle mesh in the object's local space. Changing the arrays bumps nothing: call <see cref="MarkChanged"/>.</summary>
public sealed class Mesh : DataAsset
{
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    public Vector2[] uvs = [];
    /// <summary>Vertex colours (optional; empty for none).</summary>
    public Color[] colors = [];
    /// <summary>Three indices per triangle, counter-clockwise seen from the front.</summary>
    public int[] triangles = [];

    /// <summary>Changes when <see cref="MarkChanged"/> is called.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}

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
}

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
