/// <summary>
/// Lets a model's animation be exchanged at run time: the clip in the controller's "Clip" slot is replaced while
/// every animator layer carries on from the same state and time.
/// </summary>
public class PlayAnimationSetScript : Behaviour
{
    public string overrideClipName = "Clip";
    public AnimatorOverrideController? overrideController;
    public Animator? anim;

    protected override void OnStart()
    {
        anim = GetComponent<Animator>();
        if (anim is null)
        {
            Runtime.Log.Warning($"PlayAnimationSetScript on '{SceneObject.Name}': no animator on the object");
            return;
        }
        overrideController = new AnimatorOverrideController(anim.controller);
        anim.controller = overrideController;
    }

    /// <summary>Bound in content to buttons and event callbacks.</summary>
    public void ChangeClip(AnimationClip? clip)
    {
        if (anim.Gone() || overrideController is null) return;
        OverrideClipSwap.Swap(anim, overrideController, overrideClipName, clip);
    }
}
