using System.Collections;

namespace MyCommands;

/// <summary>
/// Plays its entries in order: each line is shown in the talk window as authored, with the face and the speaking
/// mouth of the scene's first face, and waits for a click (or Tab held) once it has been up a frame and 0.2 s;
/// events, sound effects and music changes take no time. The window is used as it is: this node neither fades it
/// in nor out.
/// </summary>
public class MyTalk : MyCommandBase
{
    /// <summary>How long a line stays up before a click or Tab can move on.</summary>
    public const float LineDelay = 0.2f;

    /// <summary>A label for the authors; the node does not read it.</summary>
    public string message = "";

    public TalkObject[] talkObjects = [];

    public override Color color => new(1f, 0.92156863f, 0.015686275f, 1f);

    public override string title() => "会話";

    public override string customDescription()
    {
        customDescriptonString = "TalkCount:" + (talkObjects is null ? "" : talkObjects.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return customDescriptonString;
    }

    public override IEnumerator Action(SceneObject target)
    {
        var face = Runtime.FindFirstObjectOfType<FaceScript>(includeInactive: true);
        foreach (var entry in talkObjects ?? [])
        {
            if (entry is null) continue;
            switch (entry.talkType)
            {
                case TalkObject.TalkType.TA:
                    var window = TalkUIScript.Instance;
                    if (window.Alive()) window.setText(entry.talk ?? "");
                    if (face.Alive())
                    {
                        if (entry.type.Alive()) face.changeFace(entry.type);
                        face.startChangeMouth();
                    }
                    yield return null;
                    yield return new WaitSeconds(LineDelay);
                    // A click that a control takes (an arrow of the lock open over the talk) does not end the line.
                    while (!UISystem.For(Runtime).PointerDownOutsideControls() && !Input.GetKey(KeyCode.Tab)) yield return null;
                    if (face.Alive()) face.endChangeMouth();
                    break;
                case TalkObject.TalkType.EV:
                    if (entry.gameEvent.Alive()) entry.gameEvent.Raise();
                    break;
                case TalkObject.TalkType.SE:
                    if (entry.audioClip.Alive()) AudioManager.Instance.playSE(entry.audioClip, entry.volume);
                    break;
                case TalkObject.TalkType.BG:
                    Music(entry);
                    break;
            }
        }
        var end = TalkUIScript.Instance;
        if (end.Alive()) end.end();
        yield return null;
    }

    // A music entry with stop set stops the music whether or not a clip is given.
    private void Music(TalkObject entry)
    {
        if (!entry.stop && entry.audioClip.Gone()) return;
        var source = AudioManager.Instance.SourceBGM;
        if (source.Gone())
        {
            Log.Warning($"MyTalk on '{SceneObject.Name}': the sound manager has no music source (it has not been active yet); the music entry is passed over");
            return;
        }
        if (entry.stop)
        {
            source.Stop();
            return;
        }
        source.Volume = entry.volume;
        source.Clip = entry.audioClip;
        source.Play();
    }
}
