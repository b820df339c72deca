using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Draws every active <see cref="ShapeRenderer"/> with the lighting shader. Unit sizes, scaled by the
/// transform's lossy scale: box 1 x 1 x 1, sphere 1 across, cylinder 1 across and 2 high, capsule
/// 1 across and 2 high (radius from the larger of x and z, so caps stay round), plane 1 x 1 in XZ facing +Y.
/// Opaque shapes are drawn before translucent ones.
/// </summary>
public sealed unsafe class ShapePass : IDrawPass
{
    private readonly LitShader _shader = new();
    private readonly List<ShapeRenderer> _translucent = new();
    private Mesh _box, _sphere, _cylinder, _plane;
    private Material _material;
    private bool _loaded;

    public int Order => DrawOrder.Shapes;

    /// <summary>When set, shapes marked isStatic are left to the pass that merges static geometry.</summary>
    public bool SkipStatic { get; set; }

    public void Load()
    {
        _box = Raylib.GenMeshCube(1f, 1f, 1f);
        _sphere = Raylib.GenMeshSphere(0.5f, 16, 24);
        _cylinder = Raylib.GenMeshCylinder(0.5f, 2f, 24);
        _plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _shader.Load();
        _material = Raylib.LoadMaterialDefault();
        if (_shader.Compiled) _material.Shader = _shader.Shader;
        _loaded = true;
    }

    public void Unload()
    {
        if (!_loaded) return;
        _loaded = false;
        Raylib.UnloadMesh(_box);
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadMesh(_plane);
        // Frees the material's maps and its shader (the lighting shader, when it compiled).
        Raylib.UnloadMaterial(_material);
    }

    public void Draw3D(DrawContext context)
    {
        if (!_loaded || context.Camera is null) return;
        _shader.Prepare(context.Camera3D.Position, RaylibSpace.Color(context.Camera.backgroundColor));
        _translucent.Clear();
        foreach (var shape in EngineObject.FindAll<ShapeRenderer>())
        {
            if (shape.color.a <= 0f || (SkipStatic && shape.isStatic)) continue;
            if (shape.color.a < 1f) { _translucent.Add(shape); continue; }
            DrawShape(shape, context);
        }
        foreach (var shape in _translucent) DrawShape(shape, context);
        _translucent.Clear();
    }

    private void DrawShape(ShapeRenderer shape, DrawContext context)
    {
        var t = shape.transform;
        var scale = t.lossyScale;
        var pose = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(shape.color);
        switch (shape.shape)
        {
            case Primitive.Box: Draw(_box, Matrix4x4.CreateScale(scale) * pose, context); break;
            case Primitive.Sphere: Draw(_sphere, Matrix4x4.CreateScale(scale) * pose, context); break;
            case Primitive.Plane: Draw(_plane, Matrix4x4.CreateScale(scale) * pose, context); break;
            case Primitive.Cylinder:
                // The generated cylinder stands on y = 0; centre it first.
                Draw(_cylinder, Matrix4x4.CreateTranslation(0, -1f, 0) * Matrix4x4.CreateScale(scale) * pose, context);
                break;
            case Primitive.Capsule: DrawCapsule(scale, pose, context); break;
        }
    }

    private void DrawCapsule(Vector3 scale, Matrix4x4 pose, DrawContext context)
    {
        float radius = 0.5f * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float height = MathF.Max(2f * MathF.Abs(scale.Y), 2f * radius);
        float body = height - 2f * radius;
        float diameter = 2f * radius;
        if (body > 1e-4f)
        {
            var bodyM = Matrix4x4.CreateTranslation(0, -1f, 0) * Matrix4x4.CreateScale(diameter, body / 2f, diameter);
            Draw(_cylinder, bodyM * pose, context);
        }
        var cap = Matrix4x4.CreateScale(diameter);
        Draw(_sphere, cap * Matrix4x4.CreateTranslation(0, body / 2f, 0) * pose, context);
        Draw(_sphere, cap * Matrix4x4.CreateTranslation(0, -body / 2f, 0) * pose, context);
    }

    private void Draw(Mesh mesh, Matrix4x4 engineWorld, DrawContext context)
    {
        Raylib.DrawMesh(mesh, _material, RaylibSpace.Model(engineWorld));
        context.CountDrawCalls();
    }
}
