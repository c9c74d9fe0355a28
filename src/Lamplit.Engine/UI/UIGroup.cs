namespace Lamplit.Engine;

/// <summary>
/// Settings for every element on its object and below: <see cref="alpha"/> multiplies their opacity (nested
/// groups multiply), <see cref="interactable"/> false makes their buttons, toggles and sliders ignore the
/// pointer (any group above that is false counts), and <see cref="blocksPointer"/> false lets the pointer ray
/// pass through them (any group above that is false counts). A disabled group has no effect. Alpha is used
/// clamped to [0, 1]; the field itself keeps what was written.
/// </summary>
public sealed class UIGroup : Behaviour
{
    public float alpha = 1;
    public bool interactable = true;
    public bool blocksPointer = true;

    /// <summary>The opacity of elements on this object: the product of the enabled groups here and above.</summary>
    public static float EffectiveAlpha(Transform t)
    {
        float a = 1;
        for (var x = t; x is not null; x = x.Parent)
            foreach (var c in x.SceneObject.components)
                if (c is UIGroup g && g.Enabled && !g.IsDestroyed) a *= Math.Clamp(g.alpha, 0f, 1f);
        return a;
    }

    /// <summary>False when an enabled group here or above is not interactable.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
            foreach (var c in x.SceneObject.components)
                if (c is UIGroup g && g.Enabled && !g.IsDestroyed && !g.interactable) return false;
        return true;
    }
}
