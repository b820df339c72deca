using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Draws every active <see cref="ShapeRenderer"/> with the lighting shader, made of unit meshes as
/// <see cref="ShapePieces"/> says. Opaque shapes are drawn before translucent ones.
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
        _box = Generate(UnitMesh.Box);
        _sphere = Generate(UnitMesh.Sphere);
        _cylinder = Generate(UnitMesh.Cylinder);
        _plane = Generate(UnitMesh.Plane);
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
        Span<ShapePiece> pieces = stackalloc ShapePiece[ShapePieces.Max];
        int n = ShapePieces.Of(shape.shape, shape.transform, pieces);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(shape.color);
        for (int i = 0; i < n; i++) Draw(MeshOf(pieces[i].Mesh), pieces[i].EngineWorld, context);
    }

    private Mesh MeshOf(UnitMesh m) => m switch
    {
        UnitMesh.Box => _box,
        UnitMesh.Sphere => _sphere,
        UnitMesh.Cylinder => _cylinder,
        _ => _plane,
    };

    /// <summary>Generates a unit mesh as this pass draws it (uploaded).</summary>
    public static Mesh Generate(UnitMesh m) => m switch
    {
        UnitMesh.Box => Raylib.GenMeshCube(1f, 1f, 1f),
        UnitMesh.Sphere => Raylib.GenMeshSphere(0.5f, 16, 24),
        UnitMesh.Cylinder => Raylib.GenMeshCylinder(0.5f, 2f, 24),
        _ => Raylib.GenMeshPlane(1f, 1f, 1, 1),
    };

    private void Draw(Mesh mesh, Matrix4x4 engineWorld, DrawContext context)
    {
        Raylib.DrawMesh(mesh, _material, RaylibSpace.Model(engineWorld));
        context.CountDrawCalls();
    }
}
