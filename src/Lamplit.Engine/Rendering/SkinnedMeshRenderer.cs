using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// Draws a skinned mesh: each vertex follows up to four bones (linear blend skinning), so one mesh bends at the
/// joints without seams. The vertices are placed in world space from the bones' current placement and the mesh's
/// bind poses; the renderer's own transform does not move them. Deactivating the renderer's object hides the mesh,
/// wherever its bones are.
/// </summary>
public sealed class SkinnedMeshRenderer : Behaviour
{
    private Matrix4x4[] boneMatrices = [];
    private Vector3[] positions = [];
    private Vector3[] normals = [];

    /// <summary>The mesh, with <see cref="Mesh.boneWeights"/> and <see cref="Mesh.bindPoses"/>.</summary>
    public Mesh? mesh;

    /// <summary>The material (a plain grey when null).</summary>
    public Material? material;

    /// <summary>The bones, in the order the mesh's bone indices and bind poses use.</summary>
    public Transform?[] bones = [];

    /// <summary>The top of the skeleton the bones belong to (for finding and checking them; skinning does not use it).</summary>
    public Transform? rootBone;

    /// <summary>Whether it casts shadows (the options screen can turn shadows off).</summary>
    public bool castShadows = true;

    /// <summary>The skinned vertex positions in world space, as of the last <see cref="UpdateSkin"/>.</summary>
    public ReadOnlySpan<Vector3> SkinnedPositions => positions;

    /// <summary>The skinned vertex normals in world space (unit length), as of the last <see cref="UpdateSkin"/>.</summary>
    public ReadOnlySpan<Vector3> SkinnedNormals => normals;

    /// <summary>
    /// Computes, per bone, the matrix that takes a vertex from the mesh's bind space to world space: its bind pose
    /// followed by the bone's current local-to-world matrix. A bone that is missing or destroyed leaves its
    /// vertices where they were bound, under this renderer's object.
    /// </summary>
    public void ComputeBoneMatrices(Span<Matrix4x4> into)
    {
        var m = mesh;
        var binds = m?.bindPoses ?? [];
        Matrix4x4? own = null;
        for (int i = 0; i < into.Length; i++)
        {
            var bone = i < bones.Length ? bones[i] : null;
            if (bone is null || bone.IsDestroyed)
            {
                own ??= Transform.LocalToWorld;
                into[i] = own.Value;
                continue;
            }
            var bind = i < binds.Length ? binds[i] : Matrix4x4.Identity;
            into[i] = bind * bone.LocalToWorld;
        }
    }

    /// <summary>
    /// Skins the mesh with the bones' current placement into <see cref="SkinnedPositions"/> and
    /// <see cref="SkinnedNormals"/>. Returns false when there is nothing to draw (no mesh or no vertices).
    /// Allocates only when the mesh's size changes.
    /// </summary>
    public bool UpdateSkin()
    {
        var m = mesh;
        if (m is null || m.IsDestroyed || m.vertices.Length == 0) return false;
        int n = m.vertices.Length;
        if (positions.Length != n) { positions = new Vector3[n]; normals = new Vector3[n]; }
        int boneCount = Math.Max(m.bindPoses.Length, bones.Length);
        if (boneMatrices.Length != boneCount) boneMatrices = new Matrix4x4[boneCount];
        ComputeBoneMatrices(boneMatrices);
        Skin(m, boneMatrices, positions, normals);
        return true;
    }

    /// <summary>
    /// Linear blend skinning: each output vertex is the weighted sum of its position under each of its bones'
    /// matrices. Vertices without bone weights (or with indices out of range) take bone 0, or stay as they are
    /// when there are no bones.
    /// </summary>
    public static void Skin(Mesh mesh, ReadOnlySpan<Matrix4x4> boneMatrices, Span<Vector3> positions, Span<Vector3> normals)
    {
        var v = mesh.vertices;
        var nor = mesh.normals;
        var bw = mesh.boneWeights;
        bool hasNormals = nor.Length == v.Length;
        int boneCount = boneMatrices.Length;
        for (int i = 0; i < v.Length; i++)
        {
            var n = hasNormals ? nor[i] : Vector3.UnitY;
            if (boneCount == 0)
            {
                positions[i] = v[i];
                normals[i] = n;
                continue;
            }
            Matrix4x4 skin;
            if (i < bw.Length)
            {
                var w = bw[i];
                skin = Weighted(boneMatrices, w.Bone0, w.Weights.X);
                if (w.Weights.Y > 0) skin += Weighted(boneMatrices, w.Bone1, w.Weights.Y);
                if (w.Weights.Z > 0) skin += Weighted(boneMatrices, w.Bone2, w.Weights.Z);
                if (w.Weights.W > 0) skin += Weighted(boneMatrices, w.Bone3, w.Weights.W);
            }
            else skin = boneMatrices[0];
            positions[i] = Vector3.Transform(v[i], skin);
            var sn = Vector3.TransformNormal(n, skin);
            float len = sn.Length();
            normals[i] = len > 1e-12f ? sn / len : n;
        }
    }

    private static Matrix4x4 Weighted(ReadOnlySpan<Matrix4x4> m, int bone, float w) =>
        (uint)bone < (uint)m.Length ? m[bone] * w : m[0] * w;
}
