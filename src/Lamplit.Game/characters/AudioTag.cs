/// <summary>The footstep clips of one kind of ground, by its tag.</summary>
[AuthoredRecord]
public class AudioTag
{
    public string tag = "";
    public AudioClip[] clips = [];

    public AudioClip? getClip() => clips.Length == 0 ? null : clips[Runtime.Current.Random.Range(0, clips.Length)];
}
