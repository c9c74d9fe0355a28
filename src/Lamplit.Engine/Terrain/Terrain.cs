namespace Lamplit.Engine;

/// <summary>
/// A terrain placed in the scene: its object's position is the terrain's corner (the alphamap origin) and
/// <see cref="terrainData"/> holds its size and layer weights. Give the object a collider for rays to hit it.
/// </summary>
public sealed class Terrain : Component
{
    public TerrainData? terrainData;
}
