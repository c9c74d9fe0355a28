/*
 * Passes a chain's authored triggers and layer weights to one animator: triggers first, then
 * weights, each list in its order. The action has no wait on its normal path, so the chain walk
 * itself adds a frame before the next node.
 */
using System.Collections;

namespace MyCommands;

/// <summary>Sets animator triggers and layer weights, and ends in the frame it starts.</summary>
public class MyAnimator : MyCommandBase
{
    /// <summary>One layer weight to set.</summary>
    [AuthoredRecord]
    public class LayerSetting
    {
        public int layerIndex;
        public float weight;
    }

    public Animator? animator;
    public string[] triggers = [];
    public LayerSetting[] layerSettings = [];

    public override string customDescription() => "Animator";

    public override IEnumerator Action(SceneObject target)
    {
        // With no animator the node sets nothing, waits one frame and lets the chain go on.
        if (animator.Gone())
        {
            Log.Error("MyAnimation: don't set target animator.");
            yield return null;
            yield break;
        }
        foreach (var trigger in triggers ?? [])
            if (!string.IsNullOrEmpty(trigger)) animator.SetTrigger(trigger);
        int layers = animator.LayerCount;
        foreach (var setting in layerSettings ?? [])
        {
            if (setting is null) continue;
            // Valid indices run from 0 to layers - 1: with 2 layers, 0 and 1 are set, while 2 is
            // logged and skipped and the entries after it still apply.
            if (setting.layerIndex < 0 || setting.layerIndex >= layers)
            {
                Log.Warning($"MyAnimator on '{SceneObject.Name}': '{animator.SceneObject.Name}' has no layer {setting.layerIndex} (it has {layers}); that weight is not set");
                continue;
            }
            animator.SetLayerWeight(setting.layerIndex, setting.weight);
        }
    }
}
