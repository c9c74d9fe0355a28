using System.Numerics;

namespace Lamplit.Engine.Tests.Animation;

/// <summary>Linear blend skinning and the choice of a vertex's four bones.</summary>
public class SkinningTests
{
    /// <summary>A strip from y = 0 to y = 2 over two bones, the upper one at y = 1; the middle vertex is shared half and half.</summary>
    private static (SkinnedMeshRenderer r, Transform lower, Transform upper) Strip()
    {
        var scene = new Scene("skin");
        var root = scene.CreateObject("Model");
        var lower = scene.CreateObject("Lower", root.Transform).Transform;
        var upper = scene.CreateObject("Upper", lower).Transform;
        upper.LocalPosition = new Vector3(0, 1, 0);
        var mesh = new Mesh
        {
            vertices = [new(0, 0, 0), new(0, 1, 0), new(0, 2, 0)],
            normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            triangles = [0, 1, 2],
            boneWeights = [BoneWeight.Single(0), new BoneWeight(0, 1, 0, 0, new Vector4(0.5f, 0.5f, 0, 0)), BoneWeight.Single(1)],
            bindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        };
        var r = root.AddComponent<SkinnedMeshRenderer>();
        r.mesh = mesh;
        r.bones = [lower, upper];
        return (r, lower, upper);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void AtRest_TheMeshStaysAsBound_AndMovesWithTheSkeleton()
    {
        var (r, lower, _) = Strip();
        Assert.True(r.UpdateSkin());
        Assert.Equal([new(0, 0, 0), new(0, 1, 0), new(0, 2, 0)], r.SkinnedPositions.ToArray());
        lower.Parent!.LocalPosition = new Vector3(3, 0, 0);
        r.UpdateSkin();
        Near(new Vector3(3, 2, 0), r.SkinnedPositions[2]);
    }

    [Fact]
    public void BendingTheUpperBone_SwingsItsVertices_AndBlendsTheSharedOne()
    {
        var (r, _, upper) = Strip();
        upper.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        r.UpdateSkin();
        var p = r.SkinnedPositions;
        Near(new Vector3(0, 0, 0), p[0]);
        Near(new Vector3(-1, 1, 0), p[2]); // a quarter turn about the joint at y = 1
        Near(new Vector3(0, 1, 0), p[1]); // on the joint: both bones agree
        // Normals turn with their bones, and stay unit length where bones blend.
        Near(Vector3.UnitZ, r.SkinnedNormals[2]);
        upper.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        r.UpdateSkin();
        Near(new Vector3(0, 1, 1), r.SkinnedPositions[2]);
        Near(-Vector3.UnitY, r.SkinnedNormals[2]);
        Assert.Equal(1f, r.SkinnedNormals[1].Length(), 4);
    }

    [Fact]
    public void AMissingBone_LeavesItsVerticesWhereTheyWereBound_UnderTheRenderer()
    {
        var (r, _, upper) = Strip();
        r.Transform.LocalPosition = new Vector3(0, 0, 5);
        r.bones = [r.bones[0], null];
        r.UpdateSkin();
        Near(new Vector3(0, 2, 5), r.SkinnedPositions[2]);
        Near(new Vector3(0, 0, 5), r.SkinnedPositions[0]); // the lower bone is under the renderer's object too
    }

    [Fact]
    public void NoMesh_DrawsNothing()
    {
        var (r, _, _) = Strip();
        r.mesh = null;
        Assert.False(r.UpdateSkin());
    }

    public static TheoryData<int[], float[], bool, BoneWeight> Influences => new()
    {
        // the four largest of six, in order of weight, renormalised
        { [1, 2, 3, 4, 5, 6], [0.05f, 0.3f, 0.1f, 0.2f, 0.15f, 0.2f], true, new BoneWeight(2, 4, 6, 5, new Vector4(0.3f, 0.2f, 0.2f, 0.15f) / 0.85f) },
        // fewer than four; weights that do not add up to 1
        { [7, 8], [2f, 2f], true, new BoneWeight(7, 8, 0, 0, new Vector4(0.5f, 0.5f, 0, 0)) },
        // zero and negative weights are no influence
        { [7, 8, 9], [0f, -1f, 0f], false, BoneWeight.Single(0) },
    };

    [Theory]
    [MemberData(nameof(Influences))]
    public void Influences_KeepTheLargestFour(int[] bones, float[] weights, bool any, BoneWeight expected)
    {
        Assert.Equal(any, BoneWeight.FromInfluences(bones, weights, out var w));
        Assert.Equal((expected.Bone0, expected.Bone1, expected.Bone2, expected.Bone3), (w.Bone0, w.Bone1, w.Bone2, w.Bone3));
        Assert.True(Vector4.Distance(expected.Weights, w.Weights) < 1e-5f, $"weights {w.Weights}");
    }
}
