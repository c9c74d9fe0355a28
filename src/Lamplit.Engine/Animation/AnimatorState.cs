namespace Lamplit.Engine;

/// <summary>A state of an animator layer: a clip played at a speed, with its transitions.</summary>
[AuthoredRecord]
public sealed class AnimatorState
{
    /// <summary>The state's name, unique in its layer.</summary>
    public string name = "";

    /// <summary>The clip played (an override controller may replace it by name). A state without a clip holds the pose.</summary>
    public AnimationClip? clip;

    /// <summary>Playback speed (1 is the clip's own pace).</summary>
    public float speed = 1f;

    /// <summary>Transitions, checked in order.</summary>
    public List<AnimatorTransition> transitions = new();
}
