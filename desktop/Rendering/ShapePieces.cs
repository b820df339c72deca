using System.Numerics;
using Engine;

namespace Desktop.Rendering;

/// <summary>The unit meshes every shape is drawn from.</summary>
public enum UnitMesh { Box, Sphere, Cylinder, Plane }

/// <summary>One unit mesh placed in the engine's world.</summary>
public readonly record struct ShapePiece(UnitMesh Mesh, Matrix4x4 EngineWorld);

/// <summary>
/// How a shape is made of unit meshes. Unit sizes, scaled by the transform's lossy scale: box 1 x 1 x 1,
/// sphere 1 across, cylinder 1 across and 2 high, capsule 1 across and 2 high (radius from the larger of
/// x and z, so caps stay round), plane 1 x 1 in XZ facing +Y. The generated cylinder stands on y = 0.
/// </summary>
public static class ShapePieces
{
    /// <summary>At most this many pieces make one shape (a capsule: a cylinder and two spheres).</summary>
    public const int Max = 3;

    /// <summary>Writes the shape's pieces and returns how many.</summary>
    public static int Of(Primitive shape, Transform t, Span<ShapePiece> pieces) => Of(shape, t.position, t.rotation, t.lossyScale, pieces);

    /// <summary>Writes the pieces of a shape at the given world position, rotation and scale.</summary>
    public static int Of(Primitive shape, Vector3 position, Quaternion rotation, Vector3 scale, Span<ShapePiece> pieces)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        switch (shape)
        {
            case Primitive.Box: pieces[0] = new(UnitMesh.Box, Matrix4x4.CreateScale(scale) * pose); return 1;
            case Primitive.Sphere: pieces[0] = new(UnitMesh.Sphere, Matrix4x4.CreateScale(scale) * pose); return 1;
            case Primitive.Plane: pieces[0] = new(UnitMesh.Plane, Matrix4x4.CreateScale(scale) * pose); return 1;
            case Primitive.Cylinder:
                pieces[0] = new(UnitMesh.Cylinder, Matrix4x4.CreateTranslation(0, -1f, 0) * Matrix4x4.CreateScale(scale) * pose);
                return 1;
            case Primitive.Capsule:
                {
                    float radius = 0.5f * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                    float height = MathF.Max(2f * MathF.Abs(scale.Y), 2f * radius);
                    float body = height - 2f * radius, d = 2f * radius;
                    int n = 0;
                    if (body > 1e-4f)
                        pieces[n++] = new(UnitMesh.Cylinder, Matrix4x4.CreateTranslation(0, -1f, 0) * Matrix4x4.CreateScale(d, body / 2f, d) * pose);
                    var cap = Matrix4x4.CreateScale(d);
                    pieces[n++] = new(UnitMesh.Sphere, cap * Matrix4x4.CreateTranslation(0, body / 2f, 0) * pose);
                    pieces[n++] = new(UnitMesh.Sphere, cap * Matrix4x4.CreateTranslation(0, -body / 2f, 0) * pose);
                    return n;
                }
            default: return 0;
        }
    }
}
