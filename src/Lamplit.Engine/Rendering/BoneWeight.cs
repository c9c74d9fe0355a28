using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// The bones that move one vertex of a skinned mesh: four bone indices (into the renderer's bone list and the
/// mesh's bind poses) with their weights, which add up to 1. Unused slots have weight 0.
/// </summary>
public readonly record struct BoneWeight(int Bone0, int Bone1, int Bone2, int Bone3, Vector4 Weights)
{
    /// <summary>A vertex moved by one bone only.</summary>
    public static BoneWeight Single(int bone) => new(bone, 0, 0, 0, new Vector4(1, 0, 0, 0));

    /// <summary>
    /// Keeps the four largest of any number of influences, renormalised to add up to 1. Returns false (and a
    /// vertex on bone 0) when no influence has a positive weight.
    /// </summary>
    public static bool FromInfluences(ReadOnlySpan<int> bones, ReadOnlySpan<float> weights, out BoneWeight result)
    {
        Span<int> b = [0, 0, 0, 0];
        Span<float> w = [0, 0, 0, 0];
        for (int i = 0; i < bones.Length && i < weights.Length; i++)
        {
            float x = weights[i];
            if (!(x > 0)) continue;
            // Insert into the sorted top four.
            int at = 4;
            while (at > 0 && w[at - 1] < x) at--;
            if (at >= 4) continue;
            for (int k = 3; k > at; k--) { w[k] = w[k - 1]; b[k] = b[k - 1]; }
            w[at] = x; b[at] = bones[i];
        }
        float sum = w[0] + w[1] + w[2] + w[3];
        if (sum <= 0) { result = Single(0); return false; }
        result = new BoneWeight(b[0], b[1], b[2], b[3], new Vector4(w[0], w[1], w[2], w[3]) / sum);
        return true;
    }
}
