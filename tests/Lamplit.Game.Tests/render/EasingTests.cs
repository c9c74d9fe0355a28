/*
 * Checks the EasingFloat and EasingVector3 curves against reference formulas held here in double
 * precision. The keys of the reference tables double as method names: the theories take a name,
 * find the method by reflection and compare it with the formula under that key. The two sides
 * order their arguments differently, the references taking elapsed, start, change and duration,
 * the tested methods time, duration, start and end, so each comparison passes max - min as the
 * change. Float curves are compared within a tolerance, and the vector versions are then held to
 * the exact float results. The static tables are only read, so the tests can run in whatever
 * order.
 */
using System.Numerics;

namespace Lamplit.Game.Tests.Render;

public class EasingTests
{
    // The classic equations, written the way they are usually published (time divided in place, double precision),
    // independently of the code under test. t: elapsed, b: start, c: change, d: duration.
    private static readonly Dictionary<string, Func<double, double, double, double, double>> Classic = new()
    {
        ["Linear"] = (t, b, c, d) => c * t / d + b,
        ["QuadIn"] = (t, b, c, d) => { t /= d; return c * t * t + b; },
        ["QuadOut"] = (t, b, c, d) => { t /= d; return -c * t * (t - 2) + b; },
        ["QuadInOut"] = (t, b, c, d) => { t /= d / 2; if (t < 1) return c / 2 * t * t + b; t--; return -c / 2 * (t * (t - 2) - 1) + b; },
        ["CubicIn"] = (t, b, c, d) => { t /= d; return c * t * t * t + b; },
        ["CubicOut"] = (t, b, c, d) => { t = t / d - 1; return c * (t * t * t + 1) + b; },
        ["CubicInOut"] = (t, b, c, d) => { t /= d / 2; if (t < 1) return c / 2 * t * t * t + b; t -= 2; return c / 2 * (t * t * t + 2) + b; },
        ["QuartIn"] = (t, b, c, d) => { t /= d; return c * t * t * t * t + b; },
        ["QuartOut"] = (t, b, c, d) => { t = t / d - 1; return -c * (t * t * t * t - 1) + b; },
        ["QuartInOut"] = (t, b, c, d) => { t /= d / 2; if (t < 1) return c / 2 * t * t * t * t + b; t -= 2; return -c / 2 * (t * t * t * t - 2) + b; },
        ["QuintIn"] = (t, b, c, d) => { t /= d; return c * t * t * t * t * t + b; },
        ["QuintOut"] = (t, b, c, d) => { t = t / d - 1; return c * (t * t * t * t * t + 1) + b; },
        ["QuintInOut"] = (t, b, c, d) => { t /= d / 2; if (t < 1) return c / 2 * t * t * t * t * t + b; t -= 2; return c / 2 * (t * t * t * t * t + 2) + b; },
        ["SineIn"] = (t, b, c, d) => -c * Math.Cos(t / d * (Math.PI / 2)) + c + b,
        ["SineOut"] = (t, b, c, d) => c * Math.Sin(t / d * (Math.PI / 2)) + b,
        ["SineInOut"] = (t, b, c, d) => -c / 2 * (Math.Cos(Math.PI * t / d) - 1) + b,
        ["ExpIn"] = (t, b, c, d) => t == 0 ? b : c * Math.Pow(2, 10 * (t / d - 1)) + b,
        ["ExpOut"] = (t, b, c, d) => t == d ? b + c : c * (-Math.Pow(2, -10 * t / d) + 1) + b,
        ["ExpInOut"] = (t, b, c, d) =>
        {
            // The ends need their own returns because 2^-10 is not zero: at t = 0 the formula
            // below would give b + c / 2048, and at t = d it would stop c / 2048 short of b + c.
            if (t == 0) return b;
            if (t == d) return b + c;
            // From here t runs from 0 to 2 over the duration, so t < 1 is the first half.
            t /= d / 2;
            if (t < 1) return c / 2 * Math.Pow(2, 10 * (t - 1)) + b;
            t--;
            return c / 2 * (-Math.Pow(2, -10 * t) + 2) + b;
        },
        ["CircIn"] = (t, b, c, d) => { t /= d; return -c * (Math.Sqrt(1 - t * t) - 1) + b; },
        ["CircOut"] = (t, b, c, d) => { t = t / d - 1; return c * Math.Sqrt(1 - t * t) + b; },
        ["CircInOut"] = (t, b, c, d) => { t /= d / 2; if (t < 1) return -c / 2 * (Math.Sqrt(1 - t * t) - 1) + b; t -= 2; return c / 2 * (Math.Sqrt(1 - t * t) + 1) + b; },
        ["BounceOut"] = (t, b, c, d) => c * ClassicBounce(t / d) + b,
        ["BounceIn"] = (t, b, c, d) => c - c * ClassicBounce((d - t) / d) + b,
        ["BounceInOut"] = (t, b, c, d) => t < d / 2
            ? (c - c * ClassicBounce((d - t * 2) / d)) * 0.5 + b
            : c * ClassicBounce((t * 2 - d) / d) * 0.5 + c * 0.5 + b,
    };

    private static readonly Dictionary<string, Func<double, double, double, double, double, double>> ClassicBack = new()
    {
        ["BackIn"] = (t, b, c, d, s) => { t /= d; return c * t * t * ((s + 1) * t - s) + b; },
        ["BackOut"] = (t, b, c, d, s) => { t = t / d - 1; return c * (t * t * ((s + 1) * t + s) + 1) + b; },
        ["BackInOut"] = (t, b, c, d, s) =>
        {
            // Both halves use the scaled overshoot, so s = 1 works as 1.525 here. An s of 0 stays
            // 0 and leaves the plain cubic in-out.
            s *= 1.525;
            t /= d / 2;
            if (t < 1) return c / 2 * (t * t * ((s + 1) * t - s)) + b;
            // Now t runs from -1 to 0 over the second half; at 0 the bracket is 2, which gives c +
            // b.
            t -= 2;
            return c / 2 * (t * t * ((s + 1) * t + s) + 2) + b;
        },
    };

    /// <summary>
    /// Takes the time as a fraction of the duration and picks one of four parabolas, each shifted
    /// to its own centre and raised. For u = 0.5 the second applies: 0.5 - 1.5 / 2.75 is about
    /// -0.04545, its square times 7.5625 is 0.015625, and the result is 0.765625. Only upper limits
    /// are tested, so a negative u uses the first parabola and a u above 1 the last.
    /// </summary>
    private static double ClassicBounce(double u)
    {
        if (u < 1 / 2.75) return 7.5625 * u * u;
        if (u < 2 / 2.75) { u -= 1.5 / 2.75; return 7.5625 * u * u + 0.75; }
        if (u < 2.5 / 2.75) { u -= 2.25 / 2.75; return 7.5625 * u * u + 0.9375; }
        u -= 2.625 / 2.75;
        return 7.5625 * u * u + 0.984375;
    }

    /// <summary>
    /// The delegate signatures must match the static methods they are bound to, since
    /// CreateDelegate throws on a mismatch.
    /// </summary>
    private delegate float Ease(float t, float totaltime, float min, float max);
    private delegate float BackEase(float t, float totaltime, float min, float max, float s);
    private delegate Vector3 VectorEase(float t, float totaltime, Vector3 min, Vector3 max);

    /// <summary>
    /// The explicit parameter types select one overload, four floats here and five for the curves
    /// with an overshoot. A name without such a method makes GetMethod return null, so the test
    /// fails with a null reference rather than an assertion message.
    /// </summary>
    private static Ease FloatNamed(string name) => typeof(EasingFloat).GetMethod(name, [typeof(float), typeof(float), typeof(float), typeof(float)])!.CreateDelegate<Ease>();
    private static BackEase BackNamed(string name) => typeof(EasingFloat).GetMethod(name, [typeof(float), typeof(float), typeof(float), typeof(float), typeof(float)])!.CreateDelegate<BackEase>();
    private static VectorEase VectorNamed(string name) => typeof(EasingVector3).GetMethod(name, [typeof(float), typeof(float), typeof(Vector3), typeof(Vector3)])!.CreateDelegate<VectorEase>();

    // Times as fractions of the duration: both ends, both sides of the middle and of each bounce threshold, and a
    // little way outside the range (the curves extrapolate; the circular ones leave their domain there).
    private static readonly float[] Fractions = [0f, 0.05f, 0.2f, 0.3636f, 0.37f, 0.5f, 0.55f, 0.72f, 0.75f, 0.9f, 0.95f, 1f];
    /// <summary>
    /// One rising range, one falling and one wide, each with a different duration. A curve that
    /// mixed up max - min with max, or ignored the duration, would pass the first and fail the
    /// others.
    /// </summary>
    private static readonly (float Min, float Max, float T)[] Ranges = [(0, 1, 1), (2, -3, 0.2f), (-40, 900, 3.5f)];

    /// <summary>
    /// The tolerance grows with the size of the values, as float rounding does: the three ranges
    /// have scales 1, 7 and 980, giving 2e-5, 1.4e-4 and about 0.02. An unexpected NaN fails too,
    /// because a comparison with NaN is false.
    /// </summary>
    private static void AssertNear(double expected, float actual, double scale, string what)
    {
        if (double.IsNaN(expected)) { Assert.True(float.IsNaN(actual), $"{what}: expected NaN, got {actual}"); return; }
        double tolerance = 2e-5 * Math.Max(1, scale);
        Assert.True(Math.Abs(expected - actual) <= tolerance, $"{what}: expected {expected:R}, got {actual:R}");
    }

    /// <summary>
    /// A new entry in Classic becomes a test case by itself, and then needs a method of that name
    /// in both easing classes. The back and elastic curves are not in that table and have their own
    /// theories.
    /// </summary>
    public static TheoryData<string> CurveNames() => new(Classic.Keys);

    [Theory]
    [MemberData(nameof(CurveNames))]
    public void EveryCurve_MatchesTheClassicEquation_AsFloatAndPerComponentAsVector(string name)
    {
        var f = FloatNamed(name);
        var v = VectorNamed(name);
        var classic = Classic[name];
        // Some circular formulas take the root of a negative number out here: CircOut at 1.3 is
        // fine, but at -0.25 it needs the root of 1 - 1.5625.
        var extra = name.StartsWith("Circ") ? [] : new[] { -0.25f, 1.3f, 2f };
        foreach (var (min, max, T) in Ranges)
            foreach (var fraction in Fractions.Concat(extra))
            {
                // A fraction of 1 gives exactly T, so the t == d cases of the exponential
                // references are reached.
                float t = fraction * T;
                // Widening max before the subtraction keeps the change in double precision, like
                // the rest of the reference.
                double expected = classic(t, min, (double)max - min, T);
                double scale = Math.Abs(max - min) + Math.Abs(min);
                AssertNear(expected, f(t, T, min, max), scale, $"{name}({t}, {T}, {min}, {max})");
            }

        // Each component follows its own start and end; the tests on the time hold for all three.
        var vmin = new Vector3(0, 2, -40);
        var vmax = new Vector3(1, -3, 900);
        foreach (var fraction in Fractions)
        {
            float t = fraction * 2;
            var got = v(t, 2, vmin, vmax);
            // No tolerance here: a component must equal the float curve exactly, so the vector
            // version has to round the same way.
            Assert.Equal(f(t, 2, vmin.X, vmax.X), got.X);
            Assert.Equal(f(t, 2, vmin.Y, vmax.Y), got.Y);
            Assert.Equal(f(t, 2, vmin.Z, vmax.Z), got.Z);
        }
    }

    [Theory]
    [InlineData("BackIn")]
    [InlineData("BackOut")]
    [InlineData("BackInOut")]
    public void BackCurves_MatchTheClassicEquation_ForSeveralOvershoots(string name)
    {
        var f = BackNamed(name);
        var classic = ClassicBack[name];
        // An overshoot of 0 reduces the curves to plain cubics; the others pull them past their
        // ends.
        foreach (var s in new[] { 0f, 1f, 1.70158f, 3f })
            foreach (var (min, max, T) in Ranges)
                foreach (var fraction in Fractions)
                {
                    float t = fraction * T;
                    AssertNear(classic(t, min, (double)max - min, T, s), f(t, T, min, max, s), Math.Abs(max - min) + Math.Abs(min), $"{name} s={s} t={t}");
                }
        // Looked up by name alone, which throws if EasingVector3 has more than one public method
        // of that name.
        var v = typeof(EasingVector3).GetMethod(name)!;
        // The components rise from 0 to 4, fall from 1 to -1 and stay at 2, so a swapped component
        // would show.
        var got = (Vector3)v.Invoke(null, [0.3f, 1f, new Vector3(0, 1, 2), new Vector3(4, -1, 2), 1.5f])!;
        Assert.Equal(new Vector3(f(0.3f, 1, 0, 4, 1.5f), f(0.3f, 1, 1, -1, 1.5f), f(0.3f, 1, 2, 2, 1.5f)), got);
    }

    /// <summary>
    /// Pins that these curves return the end value whatever the time, even at 0 and past the
    /// duration. They follow no reference formula, so they must stay out of Classic.
    /// </summary>
    [Theory]
    [InlineData("ElasticIn")]
    [InlineData("ElasticOut")]
    [InlineData("ElasticInOut")]
    public void ElasticCurves_GiveTheEndAtOnce(string name)
    {
        foreach (var t in new[] { 0f, 0.3f, 1f, 5f })
        {
            Assert.Equal(7f, FloatNamed(name)(t, 1, 2, 7));
            Assert.Equal(new Vector3(7, 8, 9), VectorNamed(name)(t, 1, Vector3.One, new Vector3(7, 8, 9)));
        }
    }

    [Fact]
    public void ExactPoints_OfTheExponentialBounceBackAndQuadraticCurves()
    {
        // The exponential in-out returns its ends themselves; the ease-out returns (max - min) + min, which can
        // differ from max in the last bit, and stays at that sum once the factor reaches 1 (from 2.5 durations on).
        Assert.Equal(0.3f, EasingFloat.ExpInOut(0, 1, 0.3f, 0.1f));
        Assert.Equal(0.1f, EasingFloat.ExpInOut(1, 1, 0.3f, 0.1f));
        float sum = (0.1f - 0.3f) + 0.3f;
        // Guards the lines below: if the sum equalled 0.1f, they could not tell the two ways of
        // ending apart.
        Assert.NotEqual(0.1f, sum);
        Assert.Equal(sum, EasingFloat.ExpOut(1, 1, 0.3f, 0.1f));
        // In float, 1 - 2^-25 lies halfway between 1 and its lower neighbour and rounds to 1.
        Assert.Equal(sum, EasingFloat.ExpOut(2.5f, 1, 0.3f, 0.1f));
        Assert.Equal(sum, EasingFloat.ExpOut(40f, 1, 0.3f, 0.1f));
        // The bare formula would give 3 + 6 / 1024 here, so this holds only with a special case
        // for time 0.
        Assert.Equal(3f, EasingFloat.ExpIn(0, 1, 3, 9));

        Assert.Equal(10 * 0.765625f + 1, EasingFloat.BounceOut(0.5f, 1, 1, 11), 5);
        Assert.Equal(11f, EasingFloat.BounceOut(1, 1, 1, 11), 5);

        foreach (var u in Fractions)
        {
            // With s = 0 the back factor (s + 1) * t - s is just t, leaving the cubic.
            Assert.Equal(EasingFloat.CubicIn(u, 1, 2, 5), EasingFloat.BackIn(u, 1, 2, 5, 0), 5);
            Assert.Equal(EasingFloat.CubicOut(u, 1, 2, 5), EasingFloat.BackOut(u, 1, 2, 5, 0), 5);
        }
        // By hand: t = 2/3 - 1 = -1/3, then 1/9 * (2 * -1/3 + 1) + 1 = 1/27 + 1, about 1.037,
        // which is past the end value of 1.
        Assert.Equal(1.037f, EasingFloat.BackOut(2f / 3, 1, 0, 1, 1), 3);

        Assert.Equal(2.5f, EasingFloat.QuadInOut(0.5f, 1, 0, 5));
        // Time is not clamped: at twice the duration the result is 4 * 2 * 2.
        Assert.Equal(16f, EasingFloat.QuadIn(2, 1, 0, 4));
    }

    /// <summary>
    /// Float division by zero does not throw: 0.5 / 0 is infinity and 0 / 0 is NaN, and both carry
    /// through to the result.
    /// </summary>
    [Fact]
    public void AZeroDuration_GivesNotANumberOrInfinity_WithoutThrowing()
    {
        Assert.False(float.IsFinite(EasingFloat.QuadIn(0.5f, 0, 0, 1)));
        Assert.False(float.IsFinite(EasingFloat.Linear(0, 0, 0, 1)));
        Assert.False(float.IsFinite(EasingVector3.CubicOut(0.5f, 0, Vector3.Zero, Vector3.One).X));
    }
}
