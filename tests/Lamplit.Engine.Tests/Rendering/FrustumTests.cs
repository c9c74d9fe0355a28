/*
 * Checks the culling test that decides whether a box may be visible, and the box transform that
 * feeds such a test. Hand-placed boxes pin down each plane of a perspective and an orthographic
 * view, with positions worked out from the view's own angles. A seeded random run then compares
 * the perspective frustum with an independent point-in-view calculation. The rule throughout is
 * one-sided: a box with a visible point must be kept, while keeping an invisible one costs only
 * time.
 */
using System.Numerics;

namespace Lamplit.Engine.Tests.Rendering;

public class FrustumTests
{
    // A camera at the origin looking along +Z, 60 degrees high, 16:9, from 0.3 to 100.
    private static readonly Frustum Camera = Frustum.Perspective(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, 16f / 9, 0.3f, 100);
    // Half the width and half the height of the view at depth 5.5, the far face of a box of half size 0.5 at depth 5.
    private static readonly float Side = 5.5f * MathF.Tan(MathF.PI / 6) * 16 / 9;
    /// <summary>
    /// With a 60 degree view the half angle is 30 degrees, so this is 5.5 * 0.577 = 3.18, and Side
    /// is that times 16/9, about 5.65.
    /// </summary>
    private static readonly float Top = 5.5f * MathF.Tan(MathF.PI / 6);

    /// <summary>
    /// The sideways boxes are placed from Side and Top because a box of half size 0.5 at depth 5
    /// reaches furthest into the view at its far face, depth 5.5. A centre at Side + 0.55 leaves
    /// its inner face 0.05 outside the edge, and Side + 0.45 puts it 0.05 inside. Near the eye the
    /// same idea holds: 0.2 + 0.05 stops short of the near plane at 0.3.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> PerspectiveCases => new()
    {
        { "ahead", new(0, 0, 5), new(0.5f, 0.5f, 0.5f), true },
        { "behind the eye", new(0, 0, -5), new(0.5f, 0.5f, 0.5f), false },
        { "beyond the far plane", new(0, 0, 150), new(1, 1, 1), false },
        { "across the far plane", new(0, 0, 100.5f), new(1, 1, 1), true },
        { "between the eye and the near plane", new(0, 0, 0.2f), new(0.05f, 0.05f, 0.05f), false },
        { "across the near plane", new(0, 0, 0.3f), new(0.05f, 0.05f, 0.05f), true },
        { "right of the view", new(Side + 0.55f, 0, 5), new(0.5f, 0.5f, 0.5f), false },
        { "left of the view", new(-Side - 0.6f, 0, 5), new(0.5f, 0.5f, 0.5f), false },
        { "across the right edge", new(Side + 0.45f, 0, 5), new(0.5f, 0.5f, 0.5f), true },
        { "above the view", new(0, Top + 0.55f, 5), new(0.5f, 0.5f, 0.5f), false },
        { "below the view", new(0, -Top - 0.6f, 5), new(0.5f, 0.5f, 0.5f), false },
        { "around the eye", Vector3.Zero, new(10, 10, 10), true },
        { "a flat floor under the view, reaching into it", new(0, -1, 10), new(20, 0, 20), true },
    };

    [Theory]
    [MemberData(nameof(PerspectiveCases))]
    public void Perspective_LeavesOutOnlyBoxesWhollyOutside(string what, Vector3 centre, Vector3 extents, bool expected)
    {
        Assert.True(expected == Camera.MayContain(new Bounds(centre, extents)), what);
    }

    /// <summary>
    /// Each box has half size 0.2, so the limit of 7 is crossed by its near face: 6.9 - 0.2 = 6.7
    /// is inside, 7.5 - 0.2 = 7.3 is outside. Depth is measured down from the eye at height 10, so
    /// y = -30 lies 40 away.
    /// </summary>
    [Theory]
    [InlineData(6.9f, 0, 0, true)]
    [InlineData(7.5f, 0, 0, false)]
    [InlineData(0, 0, -7.5f, false)]
    [InlineData(0, -30, 0, true)]   // 40 from the eye
    [InlineData(0, -40, 0, false)]  // 50 from the eye, beyond 45
    [InlineData(0, 12, 0, false)]   // above the eye
    public void Orthographic_IsASquareColumnDownFromTheEye(float x, float y, float z, bool expected)
    {
        // Looking straight down from 10 m, 7 m to each side (up is +Z on the picture), from 0.1 to 45.
        var light = Frustum.Orthographic(new Vector3(0, 10, 0), -Vector3.UnitY, Vector3.UnitZ, 7, 7, 0.1f, 45);
        Assert.Equal(expected, light.MayContain(new Bounds(new Vector3(x, y, z), new Vector3(0.2f, 0.2f, 0.2f))));
    }

    /// <summary>
    /// The three low bits of i choose the sign on x, y and z, which gives the eight corners once
    /// each: i = 5 is binary 101, so +x, -y, +z.
    /// </summary>
    private static Vector3[] Corners(Bounds b)
    {
        var c = new Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = b.Center + b.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
        return c;
    }

    /// <summary>
    /// The expected box is built the slow way, by carrying the eight corners and bounding them, and
    /// the direct transform must agree within 1e-4. The box is off centre and uneven in size, so
    /// mixed-up axes or a centre left untransformed would show.
    /// </summary>
    [Fact]
    public void Transformed_IsTheBoxAroundTheCarriedCorners()
    {
        var local = new Bounds(new Vector3(0.2f, 1, -0.5f), new Vector3(1, 0.1f, 3));
        // System.Numerics multiplies row vectors, so a product applies its left factor first:
        // scale, then turn, then move.
        Matrix4x4[] carriers =
        [
            Matrix4x4.Identity,
            Matrix4x4.CreateTranslation(4, -2, 7),
            Matrix4x4.CreateScale(2, 0.5f, 3) * Matrix4x4.CreateFromYawPitchRoll(0.5f, 0.3f, -0.2f) * Matrix4x4.CreateTranslation(1, 2, 3),
            // a child under a turned and moved parent
            Matrix4x4.CreateFromYawPitchRoll(1.1f, 0, 0) * Matrix4x4.CreateTranslation(0, 1, 0) * Matrix4x4.CreateFromYawPitchRoll(-0.4f, 0.9f, 0) * Matrix4x4.CreateTranslation(-3, 0, 5),
        ];
        foreach (var m in carriers)
        {
            var expected = Bounds.Of(Corners(local).Select(p => Vector3.Transform(p, m)).ToArray());
            var got = local.Transformed(m);
            Assert.True(Vector3.Distance(expected.Center, got.Center) < 1e-4f && Vector3.Distance(expected.Extents, got.Extents) < 1e-4f,
                $"{got} for {m}, expected {expected}");
        }
    }

    [Fact]
    public void NoBoxWithAPointInTheView_IsLeftOut()
    {
        // The fixed seed makes a failure repeatable. An extra draw anywhere below shifts the later
        // views and boxes, so the numbers in a failure message hold only for this order of draws.
        var random = new Random(7);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        for (int view = 0; view < 40; view++)
        {
            var eye = new Vector3(R(-5, 5), R(-5, 5), R(-5, 5));
            var rotation = Quaternion.CreateFromYawPitchRoll(R(-3, 3), R(-1.5f, 1.5f), R(-1, 1));
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            float fov = R(20, 100), aspect = R(0.5f, 2.5f), near = R(0.05f, 1), far = R(5, 30);
            var frustum = Frustum.Perspective(eye, forward, up, fov, aspect, near, far);
            var right = Vector3.Cross(up, forward);
            // Half the angle in radians: fov / 2 * PI / 180. For 90 degrees the tangent is 1, so
            // the view is as high above its axis as it is deep.
            float ty = MathF.Tan(fov * MathF.PI / 360);
            bool Sees(Vector3 p)
            {
                var d = p - eye;
                float z = Vector3.Dot(d, forward);
                // Works from distances along the view's own axes and uses no frustum planes, so it
                // can't share a mistake with the code under test.
                return z >= near && z <= far && MathF.Abs(Vector3.Dot(d, right)) <= z * ty * aspect && MathF.Abs(Vector3.Dot(d, up)) <= z * ty;
            }
            for (int i = 0; i < 200; i++)
            {
                var box = new Bounds(eye + new Vector3(R(-30, 30), R(-30, 30), R(-30, 30)), new Vector3(R(0, 4), R(0, 4), R(0, 4)));
                // Points spread through the box: its corners, its centre and a grid inside.
                bool seen = false;
                // Steps 0 to 4 become -1, -0.5, 0, 0.5 and 1 half sizes, up to 125 points
                // including faces and corners; the loops stop at the first visible one.
                for (int gx = 0; gx <= 4 && !seen; gx++)
                    for (int gy = 0; gy <= 4 && !seen; gy++)
                        for (int gz = 0; gz <= 4 && !seen; gz++)
                            seen = Sees(box.Center + box.Extents * (new Vector3(gx, gy, gz) / 2 - Vector3.One));
                // Nothing is asserted when no point was seen: the grid can miss a thin overlap,
                // and the frustum may keep a box that is really outside.
                if (seen) Assert.True(frustum.MayContain(box), $"view {view}: {box} has a point in the view but was left out");
            }
        }
    }
}
