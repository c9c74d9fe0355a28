/// <summary>The frames of one face sequence (a blink, a mouth movement) in playing order; frame 0 is the face at rest.</summary>
public class FaceAsset : DataAsset
{
    public string description = "";

    /// <summary>Every sequence starts and ends on element 0, and ending the mouth movement shows it.</summary>
    public Texture[] textures = [];
}
