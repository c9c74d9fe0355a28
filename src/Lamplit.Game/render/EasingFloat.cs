/// <summary>
/// Easing curves over one float: each maps the elapsed time <c>t</c> of a move lasting <c>totaltime</c> to a value
/// from <c>min</c> (at 0) to <c>max</c> (at <c>totaltime</c>). The classic Penner curves, in single precision,
/// without clamping (a time outside 0..totaltime extrapolates the same formula). The elastic curves give
/// <c>max</c> at once. The back curves take the overshoot <c>s</c>.
/// </summary>
public class EasingFloat
{
    private const float HalfPi = 1.5707964f;
    private const float Pi = 3.1415927f;

    /// <summary>
    /// The change is multiplied by t before the division, so totaltime must not be 0: float
    /// division then gives NaN or infinity, not an exception. From 10 to 20, t = 1 of 4 gives 10 *
    /// 1 / 4 + 10 = 12.5.
    /// </summary>
    public static float Linear(float t, float totaltime, float min, float max) => (max - min) * t / totaltime + min;

    /// <summary>
    /// Squaring the time fraction makes the start slow: a quarter of the time covers 1/16 of the
    /// change.
    /// </summary>
    public static float QuadIn(float t, float totaltime, float min, float max)
    {
        float c = max - min, u = t / totaltime;
        return c * u * u + min;
    }

    public static float QuadOut(float t, float totaltime, float min, float max)
    {
        float c = max - min, u = t / totaltime;
        // The parabola u * (u - 2) falls from 0 to -1, so the minus sign on c turns it into a
        // rise; at u = 0.5 it gives 0.75 of the change.
        return -c * u * (u - 2) + min;
    }

    public static float QuadInOut(float t, float totaltime, float min, float max)
    {
        // Dividing by half the time makes h run from 0 to 2, with the middle of the move at 1.
        float c = max - min, h = t / (totaltime * 0.5f);
        if (h < 1) return c / 2 * h * h + min;
        // Shifts by 1, not by 2 as the cubic does, because the formula below expects 0 to 1; at
        // the middle it gives c / 2, where the first half ends.
        h -= 1;
        return -c / 2 * (h * (h - 2) - 1) + min;
    }

    public static float CubicIn(float t, float totaltime, float min, float max)
    {
        float c = max - min, u = t / totaltime;
        return c * u * u * u + min;
    }

    public static float CubicOut(float t, float totaltime, float min, float max)
    {
        // v runs from -1 to 0, so the cube flattens out towards the end; at half time v = -0.5 and
        // the result is 0.875 of the change.
        float c = max - min, v = t / totaltime - 1;
        return c * (v * v * v + 1) + min;
    }

    public static float CubicInOut(float t, float totaltime, float min, float max)
    {
        float c = max - min, h = t / (totaltime * 0.5f);
        if (h < 1) return c / 2 * h * h * h + min;
        // h now runs from -1 to 0: h * h * h + 2 goes from 1 to 2, which joins the first half at c
        // / 2 and ends at c.
        h -= 2;
        return c / 2 * (h * h * h + 2) + min;
    }

    public static float QuartIn(float t, float totaltime, float min, float max)
    {
        float c = max - min, u = t / totaltime;
        return c * u * u * u * u + min;
    }

    public static float QuartOut(float t, float totaltime, float min, float max)
    {
        float c = max - min, v = t / totaltime - 1;
        // An even power loses the sign of v, so the bracket runs from 0 to -1 and c is negated,
        // unlike in the cubic and quintic.
        return -c * (v * v * v * v - 1) + min;
    }

    public static float QuartInOut(float t, float totaltime, float min, float max)
    {
        float c = max - min, h = t / (totaltime * 0.5f);
        if (h < 1) return c / 2 * h * h * h * h + min;
        h -= 2;
        // At the middle h = -1 and the bracket is -1, giving c / 2; at the end it is -2, giving c.
        return -c / 2 * (h * h * h * h - 2) + min;
    }

    public static float QuintIn(float t, float totaltime, float min, float max)
    {
        float c = max - min, u = t / totaltime;
        return c * u * u * u * u * u + min;
    }

    public static float QuintOut(float t, float totaltime, float min, float max)
    {
        float c = max - min, v = t / totaltime - 1;
        // The odd power keeps v negative, so no sign change is needed; half time gives 1 - 1/32 of
        // the change.
        return c * (v * v * v * v * v + 1) + min;
    }

    public static float QuintInOut(float t, float totaltime, float min, float max)
    {
        float c = max - min, h = t / (totaltime * 0.5f);
        if (h < 1) return c / 2 * h * h * h * h * h + min;
        h -= 2;
        return c / 2 * (h * h * h * h * h + 2) + min;
    }

    public static float SineIn(float t, float totaltime, float min, float max)
    {
        float c = max - min;
        // The cosine falls from 1 to about 0 over a quarter turn, so the added c makes the value
        // start at min.
        return -c * MathF.Cos(t * HalfPi / totaltime) + c + min;
    }

    public static float SineOut(float t, float totaltime, float min, float max)
    {
        float c = max - min;
        // A quarter turn of the sine: a third of the time (30 degrees) already covers half of the
        // change.
        return c * MathF.Sin(t * HalfPi / totaltime) + min;
    }

    public static float SineInOut(float t, float totaltime, float min, float max)
    {
        float c = max - min;
        // Over half a turn the cosine goes from 1 to -1, so the bracket runs from 0 to -2 and -c /
        // 2 scales it to the full change.
        return -c / 2 * (MathF.Cos(t * Pi / totaltime) - 1) + min;
    }

    public static float ExpIn(float t, float totaltime, float min, float max)
    {
        float c = max - min;
        // The power is still 1/1024 at time 0, so the exact test is what makes the move start at
        // min itself.
        return t == 0 ? min : c * MathF.Pow(2, 10 * (t / totaltime - 1)) + min;
    }

    public static float ExpOut(float t, float totaltime, float min, float max)
    {
        float c = max - min;
        // At the end the formula stops 1/1024 of the change short; only a time exactly equal to
        // totaltime gets the full change.
        return t == totaltime ? c + min : c * (-MathF.Pow(2, -10 * t / totaltime) + 1) + min;
    }

    public static float ExpInOut(float t, float totaltime, float min, float max)
    {
        // Both ends are tested before any division, so a move of no length at time 0 returns min.
        if (t == 0) return min;
        if (t == totaltime) return max;
        float c = max - min, h = t / (totaltime * 0.5f);
        if (h < 1) return c / 2 * MathF.Pow(2, 10 * (h - 1)) + min;
        h -= 1;
        return c / 2 * (-MathF.Pow(2, -10 * h) + 2) + min;
    }

    public static float CircIn(float t, float totaltime, float min, float max)
    {
        float c = max - min, u = t / totaltime;
        // An arc of a circle: u = 0.6 gives 1 - 0.8 = 0.2 of the change. Past totaltime the root's
        // argument is negative and the result is NaN.
        return -c * (MathF.Sqrt(1 - u * u) - 1) + min;
    }

    public static float CircOut(float t, float totaltime, float min, float max)
    {
        float c = max - min, v = t / totaltime - 1;
        // v = -0.6, at 0.4 of the time, gives 0.8 of the change; a negative time makes the root
        // NaN.
        return c * MathF.Sqrt(1 - v * v) + min;
    }

    public static float CircInOut(float t, float totaltime, float min, float max)
    {
        float c = max - min, h = t / (totaltime * 0.5f);
        if (h < 1) return -c / 2 * (MathF.Sqrt(1 - h * h) - 1) + min;
        h -= 2;
        return c / 2 * (MathF.Sqrt(1 - h * h) + 1) + min;
    }

    /// <summary>No elastic curve is drawn: the value is <paramref name="max"/> at once.</summary>
    public static float ElasticIn(float t, float totaltime, float min, float max) => max;

    /// <summary>No elastic curve is drawn: the value is <paramref name="max"/> at once.</summary>
    public static float ElasticOut(float t, float totaltime, float min, float max) => max;

    /// <summary>No elastic curve is drawn: the value is <paramref name="max"/> at once.</summary>
    public static float ElasticInOut(float t, float totaltime, float min, float max) => max;

    public static float BackIn(float t, float totaltime, float min, float max, float s)
    {
        float c = max - min, u = t / totaltime;
        // With s above 0 the bracket is negative until u reaches s / (s + 1), so the value first
        // moves away from max; s = 0 gives CubicIn.
        return c * u * u * ((s + 1) * u - s) + min;
    }

    public static float BackOut(float t, float totaltime, float min, float max, float s)
    {
        float c = max - min, v = t / totaltime - 1;
        // The value passes max once u is above 1 / (s + 1), then comes back: s = 1 at u = 0.75
        // gives 1.03125 of the change.
        return c * (v * v * ((s + 1) * v + s) + 1) + min;
    }

    public static float BackInOut(float t, float totaltime, float min, float max, float s)
    {
        float c = max - min, h = t / (totaltime * 0.5f);
        // Changes only this call's copy of s. Both halves give c / 2 at the middle whatever s is,
        // so the join holds.
        s *= 1.525f;
        if (h < 1) return c / 2 * (h * h * ((s + 1) * h - s)) + min;
        h -= 2;
        return c / 2 * (h * h * ((s + 1) * h + s) + 2) + min;
    }

    public static float BounceIn(float t, float totaltime, float min, float max)
    {
        float c = max - min;
        // BounceOut played backwards and upside down; it runs from 0 to c so that min is added
        // only once.
        return c - BounceOut(totaltime - t, totaltime, 0, c) + min;
    }

    public static float BounceOut(float t, float totaltime, float min, float max)
    {
        float c = max - min, u = t / totaltime;
        return c * Bounce(u) + min;
    }

    public static float BounceInOut(float t, float totaltime, float min, float max)
    {
        float c = max - min;
        // BounceIn at double speed and half height; a quarter of the time gives (1 - 0.765625) / 2
        // of the change.
        if (t < totaltime * 0.5f) return (c - BounceOut(totaltime - t * 2, totaltime, 0, c)) * 0.5f + min;
        // Starts at BounceOut's time 0, raised by half the change, so it takes over where the
        // first half ends.
        return BounceOut(t * 2 - totaltime, totaltime, 0, c) * 0.5f + min + c * 0.5f;
    }

    // The bounce curve from 0 to 1: four parabolas, each lower than the one before.
    private static float Bounce(float u)
    {
        // Reaches 1 at the limit, the first touch of the end value; a negative u also lands here.
        if (u < 0.36363637f) return 7.5625f * u * u;
        if (u < 0.72727275f)
        {
            // Centres u on the arc's lowest point, so the square is 0 there and the added 0.75 is
            // the dip; at both edges the arc is back at 1.
            u -= 0.54545456f;
            return 7.5625f * u * u + 0.75f;
        }
        if (u < 0.90909094f)
        {
            u -= 0.8181818f;
            return 7.5625f * u * u + 0.9375f;
        }
        // Centred so that u = 1 gives 0.015625 + 0.984375 = 1.
        u -= 0.95454544f;
        return 7.5625f * u * u + 0.984375f;
    }
}
