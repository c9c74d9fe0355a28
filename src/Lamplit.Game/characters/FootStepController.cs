using System.Numerics;

/// <summary>
/// Plays a footstep whose clip depends on the ground under the foot: the dominant texture layer of the terrain,
/// or the tag of the collider below.
/// </summary>
public class FootStepController : Behaviour
{
    public AudioSource? audioSource;
    public float pitchRange = 0.1f;
    public AudioTag[] audioTags = [];
    public string[] terrainLayerToTag = [];
    public Vector3 position;
    public Vector3 terrainPosition;
    public Terrain? t;
    public TerrainData? tData;

    public void playFootStep()
    {
        if (audioSource.Gone()) audioSource = GetComponent<AudioSource>();
        if (!Physics.Raycast(Runtime, new Ray(Transform.Position, -Vector3.UnitY), 2, Physics.DefaultRaycastLayers, out var hit)) return;
        Log.Info("FootStep_tag:" + hit.Tag + "/" + hit.SceneObject.Name);
        var groundTag = t.Alive() && hit.SceneObject == t.SceneObject ? TerrainTag() : hit.Tag;
        if (groundTag is null) return;
        foreach (var at in audioTags)
        {
            if (at is null || at.tag != groundTag) continue;
            var clip = at.getClip();
            if (clip.Gone()) continue;
            if (audioSource.Gone())
            {
                Log.Warning($"FootStepController on '{SceneObject.Name}': no audio source to play the footstep on");
                return;
            }
            audioSource.Pitch = 1 - Runtime.Random.Range(0, pitchRange);
            audioSource.PlayOneShot(clip);
        }
    }

    // The tag of the terrain layer with the largest weight in the alphamap cell under the foot; null (no sound)
    // when the terrain has no data or the layer has no tag.
    private string? TerrainTag()
    {
        tData = t!.terrainData;
        terrainPosition = t.Transform.Position;
        position = Transform.Position - terrainPosition;
        if (tData.Gone() || tData.size.X == 0 || tData.size.Z == 0) return null;
        int column = (int)(position.X * tData.alphamapWidth / tData.size.X);
        int row = (int)(position.Z * tData.alphamapHeight / tData.size.Z);
        // A foot on the far edge (or a collider wider than the terrain) reads the nearest cell.
        column = Math.Clamp(column, 0, Math.Max(0, tData.alphamapWidth - 1));
        row = Math.Clamp(row, 0, Math.Max(0, tData.alphamapHeight - 1));
        int layer = tData.DominantLayer(column, row);
        return layer >= 0 && layer < terrainLayerToTag.Length ? terrainLayerToTag[layer] : null;
    }
}
