/// <summary>One step of an alpha fade, clamped to [0, 1].</summary>
internal static class FadeMath
{
    /// <summary>
    /// <paramref name="alpha"/> moved by <paramref name="change"/> and clamped. A zero duration gives an infinite change
    /// (clamped to the end); a zero frame time with a zero duration gives no number at all, which also ends the fade
    /// rather than leaving the alpha unset for ever.
    /// </summary>
    public static float Step(float alpha, float change, float target)
    {
        if (float.IsNaN(change)) return target;
        float v = alpha + change;
        if (float.IsNaN(v)) return target;
        return Math.Clamp(v, 0f, 1f);
    }
}
