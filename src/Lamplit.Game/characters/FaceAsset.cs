/// <summary>The frames of one face sequence (a blink, a mouth movement) in playing order; frame 0 is the face at rest.</summary>
public class FaceAsset : DataAsset
{
    public string description = "";

    /// <summary>Every sequence starts and ends on element 0, and ending the mouth movement shows it.</summary>
    public Texture[] textures = [];

    /// <summary>Whether there is at least one frame and none is missing; only then does a sequence of it play.</summary>
    public bool HasAllFrames => textures is { Length: > 0 } && Array.IndexOf(textures, null) < 0;

    protected override void OnAfterLoad()
    {
        if (textures is null) return;
        int missing = Array.IndexOf(textures, null);
        if (missing >= 0)
            Log.Error($"FaceAsset '{Name}' ({AssetPath}): frame {missing} has no texture; its sequences leave the face as it is");
    }
}
