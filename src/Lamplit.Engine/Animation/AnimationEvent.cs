namespace Lamplit.Engine;

/// <summary>
/// A point in a clip that calls the method named <see cref="functionName"/> on each behaviour of the animated
/// object that has one. The method takes no parameter, or one string, float, int or <see cref="AnimationEvent"/>
/// (it receives the matching parameter field, or the event itself).
/// </summary>
[AuthoredRecord]
public sealed class AnimationEvent
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float time;

    /// <summary>The name of the method to call.</summary>
    public string functionName = "";

    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;
}
