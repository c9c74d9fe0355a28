using System.Numerics;
using Raylib_cs;
using EngineCamera = Lamplit.Engine.Camera;

namespace Lamplit.Raylib;

/// <summary>
/// Conversions from the engine's left-handed space (+Z forward) to raylib's right-handed one: Z is flipped. A model
/// matrix is mirrored on both sides, so shapes keep their on-screen winding.
/// </summary>
internal static class Space
{
    private static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>An engine local-to-world matrix as a raylib model matrix (raylib's column-major layout).</summary>
    public static Matrix4x4 Model(Matrix4x4 engineLocalToWorld) => Matrix4x4.Transpose(Flip * engineLocalToWorld * Flip);

    public static Camera3D Camera(EngineCamera cam)
    {
        var t = cam.Transform;
        var pos = t.Position;
        return new Camera3D
        {
            Position = Point(pos),
            Target = Point(pos + t.Forward),
            Up = Point(t.Up),
            FovY = Math.Clamp(cam.fieldOfView, 0.01f, 179.9f),
            Projection = CameraProjection.Perspective,
        };
    }

    public static Raylib_cs.Color Color(Lamplit.Engine.Color c) =>
        new(GpuMeshes.Byte(c.r), GpuMeshes.Byte(c.g), GpuMeshes.Byte(c.b), GpuMeshes.Byte(c.a));
}
