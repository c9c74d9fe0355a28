/*
 * Builds each eased vector from separate EasingFloat calls for X, Y and Z that share t and
 * totaltime, and s for the back curves. Nothing is kept between calls, so the time and both ends
 * are passed in again for each new position. The float curves scale one share of the move by max -
 * min, so the three components cover the same share and the point stays, rounding aside, on the
 * straight line through min and max. A formula changed in EasingFloat therefore changes the vector
 * curve too, except for the elastic ones, which return max without calling it.
 */
using System.Numerics;

/// <summary>
/// The easing curves of <see cref="EasingFloat"/> over 3-vectors: each component follows the float curve of the same
/// name between its own start and end. The tests on the time (its start, its end, the first half) are the same for
/// every component; the elastic curves give <c>max</c> at once.
/// </summary>
public class EasingVector3
{
    /// <summary>
    /// A component whose start and end are equal stays put: from (0, 10, 4) to (8, 10, 0), a
    /// quarter of the time gives (2, 10, 3). A totaltime of 0 spoils all three components, as each
    /// one divides by it.
    /// </summary>
    public static Vector3 Linear(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.Linear(t, totaltime, min.X, max.X), EasingFloat.Linear(t, totaltime, min.Y, max.Y), EasingFloat.Linear(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// From (0, 0, 0) to (16, 8, 4), half the time gives a quarter of the way, (4, 2, 1).
    /// </summary>
    public static Vector3 QuadIn(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.QuadIn(t, totaltime, min.X, max.X), EasingFloat.QuadIn(t, totaltime, min.Y, max.Y), EasingFloat.QuadIn(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// The same move at half time is already at (12, 6, 3), three quarters of the way.
    /// </summary>
    public static Vector3 QuadOut(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.QuadOut(t, totaltime, min.X, max.X), EasingFloat.QuadOut(t, totaltime, min.Y, max.Y), EasingFloat.QuadOut(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// All components change from speeding up to slowing down at the same moment, halfway along the
    /// line; a quarter of the time covers 1/8 of the way.
    /// </summary>
    public static Vector3 QuadInOut(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.QuadInOut(t, totaltime, min.X, max.X), EasingFloat.QuadInOut(t, totaltime, min.Y, max.Y), EasingFloat.QuadInOut(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// Half the time covers 1/8 of the way, so (16, 8, 4) as the end gives (2, 1, 0.5) from the
    /// origin.
    /// </summary>
    public static Vector3 CubicIn(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.CubicIn(t, totaltime, min.X, max.X), EasingFloat.CubicIn(t, totaltime, min.Y, max.Y), EasingFloat.CubicIn(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// Mirrors CubicIn: half the time covers 7/8 of the way.
    /// </summary>
    public static Vector3 CubicOut(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.CubicOut(t, totaltime, min.X, max.X), EasingFloat.CubicOut(t, totaltime, min.Y, max.Y), EasingFloat.CubicOut(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// A quarter of the time covers 1/16 of the way and three quarters cover 15/16.
    /// </summary>
    public static Vector3 CubicInOut(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.CubicInOut(t, totaltime, min.X, max.X), EasingFloat.CubicInOut(t, totaltime, min.Y, max.Y), EasingFloat.CubicInOut(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// Half the time covers 1/16 of the way.
    /// </summary>
    public static Vector3 QuartIn(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.QuartIn(t, totaltime, min.X, max.X), EasingFloat.QuartIn(t, totaltime, min.Y, max.Y), EasingFloat.QuartIn(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// Half the time covers 15/16 of the way, leaving the last 1/16 for the slow arrival.
    /// </summary>
    public static Vector3 QuartOut(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.QuartOut(t, totaltime, min.X, max.X), EasingFloat.QuartOut(t, totaltime, min.Y, max.Y), EasingFloat.QuartOut(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// A quarter of the time covers 1/32 of the way, half of what CubicInOut covers.
    /// </summary>
    public static Vector3 QuartInOut(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.QuartInOut(t, totaltime, min.X, max.X), EasingFloat.QuartInOut(t, totaltime, min.Y, max.Y), EasingFloat.QuartInOut(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// The slowest start of the power curves: half the time covers 1/32 of the way.
    /// </summary>
    public static Vector3 QuintIn(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.QuintIn(t, totaltime, min.X, max.X), EasingFloat.QuintIn(t, totaltime, min.Y, max.Y), EasingFloat.QuintIn(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// Half the time covers 31/32 of the way.
    /// </summary>
    public static Vector3 QuintOut(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.QuintOut(t, totaltime, min.X, max.X), EasingFloat.QuintOut(t, totaltime, min.Y, max.Y), EasingFloat.QuintOut(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// A quarter of the time covers 1/64 of the way; the halves still meet at the midpoint.
    /// </summary>
    public static Vector3 QuintInOut(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.QuintInOut(t, totaltime, min.X, max.X), EasingFloat.QuintInOut(t, totaltime, min.Y, max.Y), EasingFloat.QuintInOut(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// The end rests on a cosine near 0, so a component may differ from max by rounding; compare
    /// the time, not the position, to detect the end.
    /// </summary>
    public static Vector3 SineIn(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.SineIn(t, totaltime, min.X, max.X), EasingFloat.SineIn(t, totaltime, min.Y, max.Y), EasingFloat.SineIn(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// A third of the time brings the point to the middle of the line.
    /// </summary>
    public static Vector3 SineOut(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.SineOut(t, totaltime, min.X, max.X), EasingFloat.SineOut(t, totaltime, min.Y, max.Y), EasingFloat.SineOut(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// A quarter of the time covers about 0.146 of the way, the rest of the first half following
    /// faster.
    /// </summary>
    public static Vector3 SineInOut(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.SineInOut(t, totaltime, min.X, max.X), EasingFloat.SineInOut(t, totaltime, min.Y, max.Y), EasingFloat.SineInOut(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// At time 0 each component returns its min exactly; just after it the point is about 1/1024 of
    /// the way along.
    /// </summary>
    public static Vector3 ExpIn(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.ExpIn(t, totaltime, min.X, max.X), EasingFloat.ExpIn(t, totaltime, min.Y, max.Y), EasingFloat.ExpIn(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// At totaltime each component is (max - min) + min, which can differ from max by rounding.
    /// </summary>
    public static Vector3 ExpOut(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.ExpOut(t, totaltime, min.X, max.X), EasingFloat.ExpOut(t, totaltime, min.Y, max.Y), EasingFloat.ExpOut(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// Both ends are returned as given, component by component, so time 0 yields min and totaltime
    /// yields max without rounding.
    /// </summary>
    public static Vector3 ExpInOut(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.ExpInOut(t, totaltime, min.X, max.X), EasingFloat.ExpInOut(t, totaltime, min.Y, max.Y), EasingFloat.ExpInOut(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// Past totaltime all three components are NaN, even one whose start equals its end, since 0
    /// times NaN is NaN.
    /// </summary>
    public static Vector3 CircIn(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.CircIn(t, totaltime, min.X, max.X), EasingFloat.CircIn(t, totaltime, min.Y, max.Y), EasingFloat.CircIn(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// Needs a time that is not negative, or all three components become NaN; 0.4 of the time
    /// covers 0.8 of the way.
    /// </summary>
    public static Vector3 CircOut(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.CircOut(t, totaltime, min.X, max.X), EasingFloat.CircOut(t, totaltime, min.Y, max.Y), EasingFloat.CircOut(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// Stays a number a little outside the move, up to half of totaltime before the start or after
    /// the end.
    /// </summary>
    public static Vector3 CircInOut(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.CircInOut(t, totaltime, min.X, max.X), EasingFloat.CircInOut(t, totaltime, min.Y, max.Y), EasingFloat.CircInOut(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// The point returns to min between its growing bounces, all components together.
    /// </summary>
    public static Vector3 BounceIn(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.BounceIn(t, totaltime, min.X, max.X), EasingFloat.BounceIn(t, totaltime, min.Y, max.Y), EasingFloat.BounceIn(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// The point first reaches max after about 4/11 of the time, then falls back along the line
    /// three times, by 1/4, 1/16 and 1/64 of the way.
    /// </summary>
    public static Vector3 BounceOut(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.BounceOut(t, totaltime, min.X, max.X), EasingFloat.BounceOut(t, totaltime, min.Y, max.Y), EasingFloat.BounceOut(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// Bounces off min in the first half and off max in the second, passing the midpoint at half
    /// time.
    /// </summary>
    public static Vector3 BounceInOut(float t, float totaltime, Vector3 min, Vector3 max) =>
        new(EasingFloat.BounceInOut(t, totaltime, min.X, max.X), EasingFloat.BounceInOut(t, totaltime, min.Y, max.Y), EasingFloat.BounceInOut(t, totaltime, min.Z, max.Z));

    /// <summary>
    /// With s above 0 the point first backs away behind min; the distance grows with each
    /// component's own change, so the direction holds.
    /// </summary>
    public static Vector3 BackIn(float t, float totaltime, Vector3 min, Vector3 max, float s) =>
        new(EasingFloat.BackIn(t, totaltime, min.X, max.X, s), EasingFloat.BackIn(t, totaltime, min.Y, max.Y, s), EasingFloat.BackIn(t, totaltime, min.Z, max.Z, s));

    /// <summary>
    /// One s serves all components, so they pass max and return to it together.
    /// </summary>
    public static Vector3 BackOut(float t, float totaltime, Vector3 min, Vector3 max, float s) =>
        new(EasingFloat.BackOut(t, totaltime, min.X, max.X, s), EasingFloat.BackOut(t, totaltime, min.Y, max.Y, s), EasingFloat.BackOut(t, totaltime, min.Z, max.Z, s));

    /// <summary>
    /// Each float call scales its own copy of s, so the factor is applied once per component and
    /// does not build up from X to Z.
    /// </summary>
    public static Vector3 BackInOut(float t, float totaltime, Vector3 min, Vector3 max, float s) =>
        new(EasingFloat.BackInOut(t, totaltime, min.X, max.X, s), EasingFloat.BackInOut(t, totaltime, min.Y, max.Y, s), EasingFloat.BackInOut(t, totaltime, min.Z, max.Z, s));

    /// <summary>No elastic curve is drawn: the value is <paramref name="max"/> at once.</summary>
    public static Vector3 ElasticIn(float t, float totaltime, Vector3 min, Vector3 max) => max;

    /// <summary>No elastic curve is drawn: the value is <paramref name="max"/> at once.</summary>
    public static Vector3 ElasticOut(float t, float totaltime, Vector3 min, Vector3 max) => max;

    /// <summary>No elastic curve is drawn: the value is <paramref name="max"/> at once.</summary>
    public static Vector3 ElasticInOut(float t, float totaltime, Vector3 min, Vector3 max) => max;
}
