namespace MyCommands;

/// <summary>One entry of a talk sequence: a line, a game event to raise, a sound effect, or a change of music.</summary>
[AuthoredRecord]
public class TalkObject
{
    public enum TalkType
    {
        /// <summary>Show <see cref="talk"/> in the talk window.</summary>
        TA = 0,
        /// <summary>Raise <see cref="gameEvent"/>.</summary>
        EV = 1,
        /// <summary>Play <see cref="audioClip"/> as a sound effect.</summary>
        SE = 2,
        /// <summary>Play <see cref="audioClip"/> as the music, or stop the music when <see cref="stop"/> is set.</summary>
        BG = 3,
    }

    public TalkType talkType;

    /// <summary>The face to show with a line; unset keeps the face.</summary>
    public FaceControlAsset? type;

    public string talk = "";
    public GameEvent? gameEvent;
    public AudioClip? audioClip;
    public float volume = 1;

    /// <summary>For music: stop it instead of playing <see cref="audioClip"/>.</summary>
    public bool stop;
}
