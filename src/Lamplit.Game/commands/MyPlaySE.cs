using System.Collections;

namespace MyCommands;

/// <summary>Plays a sound effect once and goes on after a frame, without waiting for the sound.</summary>
public class MyPlaySE : MyCommandBase
{
    public AudioClip? audioClip;
    public float volume = 1;

    public override string title() => "SE";

    public override string customDescription()
    {
        if (audioClip.Alive()) customDescriptonString = audioClip.Name;
        return "Clip:" + customDescriptonString;
    }

    public override IEnumerator Action(SceneObject target)
    {
        if (audioClip.Alive()) AudioManager.Instance.playSE(audioClip, volume);
        yield return null;
    }
}
