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

    /// <summary>For a skinned mesh: up to four bones and their weights per vertex (empty for a rigid mesh).</summary>
    public BoneWeight[] boneWeights = [];

    /// <summary>For a skinned mesh: per bone, the matrix from the mesh's space into the bone's space at bind time.</summary>
    public System.Numerics.Matrix4x4[] bindPoses = [];

    /// <summary>Changes when <see cref="MarkChanged"/> is called.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}
