using System.Collections;
using System.Globalization;

namespace MyCommands;

/// <summary>Waits <see cref="waitTime"/> seconds of game time, then a frame.</summary>
public class MyWait : MyCommandBase
{
    public float waitTime;

    public override string customDescription() => "Wait(Sec):" + waitTime.ToString(CultureInfo.InvariantCulture);

    public override IEnumerator Action(SceneObject target)
    {
        Log.Info("wait");
        yield return new WaitSeconds(waitTime);
        yield return null;
    }
}

/// <summary>Waits until its key, or Escape, goes down; a press in the node's first frame is not seen.</summary>
public class MyKeyWait : MyCommandBase
{
    public KeyCode keyCode = KeyCode.None;

    public override string title() => "キー入力";

    public override string customDescription() => "Key:" + keyCode;

    public override IEnumerator Action(SceneObject target)
    {
        yield return null;
        while (!Input.GetKeyDown(keyCode) && !Input.GetKeyDown(KeyCode.Escape)) yield return null;
        yield return null;
    }
}

/// <summary>A note for the authors; the node only takes its frame.</summary>
public class MyComment : MyCommandBase
{
    public string comment = "";

    public override IEnumerator Action(SceneObject target)
    {
        yield return null;
    }
}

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
