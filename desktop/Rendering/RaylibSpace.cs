using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Converts the engine's world to raylib's. The engine's frame is right = +X, up = +Y, forward = +Z
/// (left-handed); raylib's camera is right-handed, so the Z axis is mirrored on the way in.
/// Matrices are also transposed: System.Numerics keeps row vectors, raylib column vectors.
/// </summary>
public static class RaylibSpace
{
    private static readonly Matrix4x4 s_flipZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>An engine world matrix as a raylib model matrix (mirror on both sides keeps the winding).</summary>
    public static Matrix4x4 Model(Matrix4x4 engineWorld) => Matrix4x4.Transpose(s_flipZ * engineWorld * s_flipZ);

    /// <summary>The raylib camera for an engine camera.</summary>
    public static Camera3D CameraOf(Engine.Camera camera)
    {
        var t = camera.transform;
        var pos = t.position;
        return new Camera3D
        {
            Position = Point(pos),
            Target = Point(pos + t.forward),
            Up = Point(t.up),
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    public static Color Color(Engine.Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
