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
            if (i >= bw.Length)
            {
                positions[i] = Vector3.Transform(v[i], boneMatrices[0]);
                normals[i] = Unit(Vector3.TransformNormal(n, boneMatrices[0]), n);
                continue;
            }
            // Blending the positions each bone gives is the same as blending the bones' matrices, and cheaper.
            var w = bw[i];
            ref readonly var m0 = ref Bone(boneMatrices, w.Bone0);
            if (w.Weights.X >= 1f)
            {
                positions[i] = Vector3.Transform(v[i], m0);
                normals[i] = Unit(Vector3.TransformNormal(n, m0), n);
                continue;
            }
            var p = Vector3.Transform(v[i], m0) * w.Weights.X;
            var q = Vector3.TransformNormal(n, m0) * w.Weights.X;
            if (w.Weights.Y > 0)
            {
                ref readonly var m1 = ref Bone(boneMatrices, w.Bone1);
                p += Vector3.Transform(v[i], m1) * w.Weights.Y;
                q += Vector3.TransformNormal(n, m1) * w.Weights.Y;
            }
            if (w.Weights.Z > 0)
            {
                ref readonly var m2 = ref Bone(boneMatrices, w.Bone2);
                p += Vector3.Transform(v[i], m2) * w.Weights.Z;
                q += Vector3.TransformNormal(n, m2) * w.Weights.Z;
            }
            if (w.Weights.W > 0)
            {
                ref readonly var m3 = ref Bone(boneMatrices, w.Bone3);
                p += Vector3.Transform(v[i], m3) * w.Weights.W;
                q += Vector3.TransformNormal(n, m3) * w.Weights.W;
            }
            positions[i] = p;
            normals[i] = Unit(q, n);
        }
    }

    private static Vector3 Unit(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : fallback;
    }

    private static ref readonly Matrix4x4 Bone(ReadOnlySpan<Matrix4x4> m, int bone) => ref m[(uint)bone < (uint)m.Length ? bone : 0];

    /// <summary>The enabled <see cref="SkinnedMeshRenderer"/>s on active objects of <paramref name="runtime"/>, in the order they were enabled (scene order for a scene as loaded).</summary>
    public static LiveSet<SkinnedMeshRenderer> AllEnabled(Runtime runtime) => LiveSet<SkinnedMeshRenderer>.For(runtime);

    protected override void OnEnable() => LiveSet<SkinnedMeshRenderer>.Join(this);

    protected override void OnDisable() => LiveSet<SkinnedMeshRenderer>.Leave(this);
}
