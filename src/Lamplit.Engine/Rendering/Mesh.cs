using System.Numerics;

namespace Lamplit.Engine;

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
