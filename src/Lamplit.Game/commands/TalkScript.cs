namespace MyCommands;

/// <summary>A talk sequence kept on a scene object with the sprites of its two speakers; nothing plays it.</summary>
public class TalkScript : Behaviour
{
    public Texture? rightSprite;
    public Texture? leftSprite;
    public TalkObject[] talkObjects = [];

    public void StartTalk() { }
}
