/// <summary>A face texture set paired with a mouth texture set under a tag ("nomal" is the neutral one).</summary>
public class FaceControlAsset : DataAsset
{
    /// <summary>Also shown in the description of the talk line that uses it.</summary>
    public string description = "";

    public string faceTag = "";

    /// <summary>The blink sequence.</summary>
    public FaceAsset? faceSO;

    /// <summary>The mouth sequence.</summary>
    public FaceAsset? mouthSO;
}
