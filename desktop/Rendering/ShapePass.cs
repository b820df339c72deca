using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Draws every active <see cref="ShapeRenderer"/> the camera can see, made of unit meshes as
/// <see cref="ShapePieces"/> says, with the lighting shader: one instanced call per unit mesh, opaque
/// shapes before translucent ones. Without the shader, each piece is drawn unlit on its own.
/// </summary>
public sealed unsafe class ShapePass : IDrawPass
{
    private const int MeshKinds = 4;
    private readonly LitShader _shader = new(LitShader.Variant.Instanced);
    private readonly InstancedMesh?[] _meshes = new InstancedMesh?[MeshKinds];
    private readonly Mesh[] _plain = new Mesh[MeshKinds];
    private readonly InstanceList[] _opaque = new InstanceList[MeshKinds], _translucent = new InstanceList[MeshKinds];
    private Material _material;
    private bool _loaded;
    private readonly WorldPoses _poses = new();

    public ShapePass()
    {
        for (int i = 0; i < MeshKinds; i++) { _opaque[i] = new InstanceList(); _translucent[i] = new InstanceList(); }
    }

    public int Order => DrawOrder.Shapes;

    /// <summary>When set, shapes marked isStatic are left to the pass that merges static geometry.</summary>
    public bool SkipStatic { get; set; }

    /// <summary>Shapes drawn and shapes left out as unseen in the last frame.</summary>
    public int LastDrawn { get; private set; }
    public int LastCulled { get; private set; }

    public void Load()
    {
        _shader.Load();
        _material = Raylib.LoadMaterialDefault();
        for (int i = 0; i < MeshKinds; i++)
        {
            // The cylinder's side is one band: with light per vertex its stacks changed nothing.
            if (_shader.Compiled) _meshes[i] = InstancedMesh.FromGenerated(Generate((UnitMesh)i), singleBandCylinder: i == (int)UnitMesh.Cylinder);
            else _plain[i] = Generate((UnitMesh)i);
        }
        _loaded = true;
    }

    public void Unload()
    {
        if (!_loaded) return;
        _loaded = false;
        for (int i = 0; i < MeshKinds; i++)
        {
            _meshes[i]?.Dispose();
            _meshes[i] = null;
            if (_plain[i].VaoId != 0) Raylib.UnloadMesh(_plain[i]);
            _plain[i] = default;
        }
        Raylib.UnloadMaterial(_material);
        _shader.Unload();
    }

    /// <summary>
    /// Rings and slices of the unit sphere. A sphere here is a head, a capsule's end or a small prop, tens of
    /// pixels across: with light per vertex, 8 rings of 12 slices (192 triangles) look as round as 16 of 24.
    /// </summary>
    public const int SphereRings = 8, SphereSlices = 12;

    /// <summary>Generates a unit mesh as raylib makes it (uploaded).</summary>
    public static Mesh Generate(UnitMesh m) => m switch
    {
        UnitMesh.Box => Raylib.GenMeshCube(1f, 1f, 1f),
        UnitMesh.Sphere => Raylib.GenMeshSphere(0.5f, SphereRings, SphereSlices),
        UnitMesh.Cylinder => Raylib.GenMeshCylinder(0.5f, 2f, 24),
        _ => Raylib.GenMeshPlane(1f, 1f, 1, 1),
    };

    public void Draw3D(DrawContext context)
    {
        if (!_loaded || context.Camera is null) return;
        Gather(context);
        if (_shader.Compiled)
        {
            Rlgl.DrawRenderBatchActive();
            _shader.Prepare(context.Camera3D.Position, RaylibSpace.Color(context.Camera.backgroundColor));
            Rlgl.EnableShader(_shader.Shader.Id);
            DrawInstanced(_opaque, context);
            DrawInstanced(_translucent, context);
            Rlgl.DisableShader();
        }
        else
        {
            DrawPlain(_opaque, context);
            DrawPlain(_translucent, context);
        }
    }

    private void Gather(DrawContext context)
    {
        for (int i = 0; i < MeshKinds; i++) { _opaque[i].Clear(); _translucent[i].Clear(); }
        _poses.Clear();
        var frustum = ViewFrustum.Of(context.Camera!, context.Width / (float)Math.Max(1, context.Height));
        Span<ShapePiece> pieces = stackalloc ShapePiece[ShapePieces.Max];
        int drawn = 0, culled = 0;
        foreach (var shape in context.Shapes)
        {
            if (shape.color.a <= 0f || (SkipStatic && shape.isStatic)) continue;
            var pose = _poses.Of(shape.transform);
            var position = pose.Position;
            var scale = pose.Scale;
            if (!frustum.Sees(position, ViewFrustum.BoundingRadius(shape.shape, scale))) { culled++; continue; }
            drawn++;
            var lists = shape.color.a < 1f ? _translucent : _opaque;
            var color = RaylibSpace.Color(shape.color);
            int n = ShapePieces.Of(shape.shape, position, pose.Rotation, scale, pieces);
            for (int i = 0; i < n; i++) lists[(int)pieces[i].Mesh].Add(MeshInstance.Of(pieces[i].EngineWorld, color));
        }
        LastDrawn = drawn;
        LastCulled = culled;
    }

    private void DrawInstanced(InstanceList[] lists, DrawContext context)
    {
        for (int i = 0; i < MeshKinds; i++)
        {
            if (lists[i].Count == 0) continue;
            _meshes[i]!.Draw(lists[i].Span);
            context.CountDrawCalls();
        }
    }

    private void DrawPlain(InstanceList[] lists, DrawContext context)
    {
        for (int i = 0; i < MeshKinds; i++)
        {
            foreach (ref readonly var inst in lists[i].Span)
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = inst.Color;
                Raylib.DrawMesh(_plain[i], _material, Matrix4x4.Transpose(inst.Columns));
                context.CountDrawCalls();
            }
        }
    }

    /// <summary>A growing array of instances, kept between frames.</summary>
    private sealed class InstanceList
    {
        private MeshInstance[] _items = new MeshInstance[64];
        public int Count { get; private set; }
        public ReadOnlySpan<MeshInstance> Span => _items.AsSpan(0, Count);
        public void Clear() => Count = 0;
        public void Add(in MeshInstance item)
        {
            if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[Count++] = item;
        }
    }
}
