/// <summary>Replacing one clip of an override controller while every layer of the animator keeps its state and time.</summary>
internal static class OverrideClipSwap
{
    /// <summary>Sets the clip that replaces <paramref name="clipName"/>, then resumes each layer's recorded state where it was.</summary>
    public static void Swap(Animator anim, AnimatorOverrideController overrideController, string clipName, AnimationClip? clip)
    {
        int layers = anim.LayerCount;
        var recorded = new AnimatorStateInfo[layers];
        for (int i = 0; i < layers; i++) recorded[i] = anim.GetCurrentStateInfo(i);
        overrideController[clipName] = clip;
        anim.Update(0f);
        for (int i = 0; i < layers; i++)
        {
            // A layer without any state has nothing to resume.
            if (recorded[i] == default) continue;
            anim.Play(recorded[i].FullPathHash, i, recorded[i].NormalizedTime);
        }
    }
}
