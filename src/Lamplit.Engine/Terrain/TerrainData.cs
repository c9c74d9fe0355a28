using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// The data of a terrain: its size in world units and its alphamap, a grid of cells each holding one weight per
/// texture layer. Column 0 lies at the terrain's x origin and row 0 at its z origin. <see cref="weights"/> holds
/// the cells row by row, and in each cell the layers in order.
/// </summary>
public sealed class TerrainData : DataAsset
{
    public Vector3 size = new(10, 1, 10);
    public int alphamapWidth = 1;
    public int alphamapHeight = 1;
    public int alphamapLayers = 1;
    public float[] weights = [1];

    /// <summary>The weight of <paramref name="layer"/> in a cell; 0 outside the grid or for a missing entry.</summary>
    public float GetWeight(int column, int row, int layer)
    {
        if ((uint)column >= (uint)alphamapWidth || (uint)row >= (uint)alphamapHeight || (uint)layer >= (uint)alphamapLayers) return 0;
        long i = ((long)row * alphamapWidth + column) * alphamapLayers + layer;
        return i < weights.Length ? weights[i] : 0;
    }

    /// <summary>Sets the weight of <paramref name="layer"/> in a cell (the weight array grows to fit the grid).</summary>
    public void SetWeight(int column, int row, int layer, float weight)
    {
        if ((uint)column >= (uint)alphamapWidth || (uint)row >= (uint)alphamapHeight || (uint)layer >= (uint)alphamapLayers)
            throw new ArgumentOutOfRangeException(nameof(column), $"cell ({column}, {row}) layer {layer} is outside the {alphamapWidth}x{alphamapHeight}x{alphamapLayers} alphamap");
        int need = alphamapWidth * alphamapHeight * alphamapLayers;
        if (weights.Length < need) Array.Resize(ref weights, need);
        weights[(row * alphamapWidth + column) * alphamapLayers + layer] = weight;
    }

    /// <summary>The layer with the largest weight in a cell (the lowest index on a tie); -1 outside the grid or with no layers.</summary>
    public int DominantLayer(int column, int row)
    {
        if ((uint)column >= (uint)alphamapWidth || (uint)row >= (uint)alphamapHeight || alphamapLayers <= 0) return -1;
        int best = 0;
        float bestWeight = GetWeight(column, row, 0);
        for (int l = 1; l < alphamapLayers; l++)
        {
            float w = GetWeight(column, row, l);
            if (w > bestWeight) { best = l; bestWeight = w; }
        }
        return best;
    }
}
