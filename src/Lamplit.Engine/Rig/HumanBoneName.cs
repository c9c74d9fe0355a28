namespace Lamplit.Engine;

/// <summary>The scene-object name of one bone of a humanoid rig, where it differs from the bone's own name.</summary>
[AuthoredRecord]
public sealed class HumanBoneName
{
    public HumanBone bone;

    /// <summary>The name of the scene object under the rig that is this bone.</summary>
    public string name = "";
}
