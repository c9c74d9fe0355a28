using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// The space a view takes in, as six planes facing inward: a camera's perspective view or a light's orthographic
/// one. <see cref="MayContain"/> says whether a box may show in the view; it never leaves out a box that does.
/// </summary>
public readonly struct Frustum
{
    // Inside is where Dot(n, p) + d >= 0 for all six planes (n, d).
    private readonly Vector4 p0, p1, p2, p3, p4, p5;

    private Frustum(Vector4 a, Vector4 b, Vector4 c, Vector4 d, Vector4 e, Vector4 f) { p0 = a; p1 = b; p2 = c; p3 = d; p4 = e; p5 = f; }

    private static Vector4 Plane(Vector3 normal, Vector3 through) => new(normal, -Vector3.Dot(normal, through));

    /// <summary>
    /// A perspective view from <paramref name="eye"/> along <paramref name="forward"/> (with <paramref name="up"/>
    /// at right angles to it), <paramref name="fieldOfView"/> degrees high, <paramref name="aspect"/> times as
    /// wide as high, from <paramref name="near"/> to <paramref name="far"/>.
    /// </summary>
    public static Frustum Perspective(Vector3 eye, Vector3 forward, Vector3 up, float fieldOfView, float aspect, float near, float far)
    {
        var f = Vector3.Normalize(forward);
        var u = Vector3.Normalize(up - f * Vector3.Dot(up, f));
        var r = Vector3.Cross(u, f);
        float ty = MathF.Tan(fieldOfView * MathF.PI / 360f), tx = ty * aspect;
        // A side plane passes through the eye: a point at depth z along f is inside while |x| <= z tx (and |y| <= z ty).
        return new Frustum(
            Plane(f, eye + f * near),
            Plane(-f, eye + f * far),
            Plane(f * tx - r, eye),
            Plane(f * tx + r, eye),
            Plane(f * ty - u, eye),
            Plane(f * ty + u, eye));
    }

    /// <summary>
    /// An orthographic view from <paramref name="eye"/> along <paramref name="forward"/> (with <paramref name="up"/>
    /// at right angles to it): a box <paramref name="halfWidth"/> to each side and <paramref name="halfHeight"/>
    /// up and down, from <paramref name="near"/> to <paramref name="far"/>.
    /// </summary>
    public static Frustum Orthographic(Vector3 eye, Vector3 forward, Vector3 up, float halfWidth, float halfHeight, float near, float far)
    {
        var f = Vector3.Normalize(forward);
        var u = Vector3.Normalize(up - f * Vector3.Dot(up, f));
        var r = Vector3.Cross(u, f);
        return new Frustum(
            Plane(f, eye + f * near),
            Plane(-f, eye + f * far),
            Plane(-r, eye + r * halfWidth),
            Plane(r, eye - r * halfWidth),
            Plane(-u, eye + u * halfHeight),
            Plane(u, eye - u * halfHeight));
    }

    /// <summary>
    /// False when <paramref name="box"/> lies wholly outside one of the planes, so nothing of it can show; true
    /// otherwise (a box near a corner, outside the view but inside every plane, also answers true).
    /// </summary>
    public bool MayContain(in Bounds box) =>
        Inside(p0, box) && Inside(p1, box) && Inside(p2, box) && Inside(p3, box) && Inside(p4, box) && Inside(p5, box);

    // The box's corner furthest along the plane's normal is on the inside, with a little room for rounding.
    private static bool Inside(Vector4 plane, in Bounds box)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        float reach = MathF.Abs(n.X) * box.Extents.X + MathF.Abs(n.Y) * box.Extents.Y + MathF.Abs(n.Z) * box.Extents.Z;
        return Vector3.Dot(n, box.Center) + plane.W + reach >= -1e-4f * (1 + MathF.Abs(plane.W));
    }
}
