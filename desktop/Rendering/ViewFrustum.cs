using System.Numerics;
using Engine;

namespace Desktop.Rendering;

/// <summary>
/// What a perspective camera can see, in the engine's world: four side planes through the eye plus the
/// near and far distances. A sphere that reaches inside is seen; the test is conservative near the corners.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector3 _eye, _forward, _top, _bottom, _left, _right;
    private readonly float _near, _far;

    /// <param name="eye">Camera position.</param>
    /// <param name="forward">Unit view direction.</param>
    /// <param name="up">Unit up vector, at right angles to forward.</param>
    /// <param name="fovY">Vertical field of view in degrees.</param>
    /// <param name="aspect">Width over height.</param>
    public ViewFrustum(Vector3 eye, Vector3 forward, Vector3 up, float fovY, float aspect, float near, float far)
    {
        _eye = eye; _forward = forward; _near = near; _far = far;
        var side = Vector3.Normalize(Vector3.Cross(up, forward));
        float a = Math.Clamp(fovY, 1f, 179f) * MathUtil.Deg2Rad * 0.5f;
        float b = MathF.Atan(MathF.Tan(a) * Math.Max(aspect, 1e-3f));
        // Inward normals: ahead is inside every side plane.
        _top = forward * MathF.Sin(a) - up * MathF.Cos(a);
        _bottom = forward * MathF.Sin(a) + up * MathF.Cos(a);
        _left = forward * MathF.Sin(b) + side * MathF.Cos(b);
        _right = forward * MathF.Sin(b) - side * MathF.Cos(b);
    }

    /// <summary>The frustum of an engine camera drawn into a view of the given aspect.</summary>
    public static ViewFrustum Of(Engine.Camera camera, float aspect)
    {
        var t = camera.transform;
        return new ViewFrustum(t.position, Vector3.Normalize(t.forward), Vector3.Normalize(t.up), camera.fieldOfView, aspect,
            camera.nearClipPlane, camera.farClipPlane);
    }

    /// <summary>Whether any part of the sphere can be inside the view.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        float ahead = Vector3.Dot(d, _forward);
        if (ahead < _near - radius || ahead > _far + radius) return false;
        return Vector3.Dot(d, _top) >= -radius && Vector3.Dot(d, _bottom) >= -radius
            && Vector3.Dot(d, _left) >= -radius && Vector3.Dot(d, _right) >= -radius;
    }

    /// <summary>The radius of a sphere around the shape's centre that holds all of it (sizes as <see cref="ShapePieces"/> draws them).</summary>
    public static float BoundingRadius(Primitive shape, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        switch (shape)
        {
            case Primitive.Sphere: return 0.5f * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            case Primitive.Plane: return 0.5f * MathF.Sqrt(s.X * s.X + s.Z * s.Z);
            case Primitive.Cylinder: return new Vector3(0.5f * s.X, s.Y, 0.5f * s.Z).Length();
            case Primitive.Capsule:
                {
                    float r = 0.5f * MathF.Max(s.X, s.Z);
                    return new Vector3(r, MathF.Max(s.Y, r), r).Length();
                }
            default: return 0.5f * s.Length();
        }
    }
}
