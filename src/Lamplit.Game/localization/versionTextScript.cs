/// <summary>Shows the build's version as "ver" and the version string.</summary>
public class versionTextScript : Behaviour
{
    public TextLabel? versionText;

    protected override void OnStart()
    {
        if (versionText.Alive()) versionText.text = "ver" + Runtime.Version;
    }
}
