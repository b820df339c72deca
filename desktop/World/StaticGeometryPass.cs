using System.Numerics;
using Desktop.Rendering;
using Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Transform = Engine.Transform;

namespace Desktop.WorldView;

/// <summary>
/// Draws the static map geometry (every <see cref="ShapeRenderer"/> marked isStatic) merged into a few
/// uploaded meshes with per-vertex colours: one draw per chunk instead of one per shape, which the
/// software renderer needs. The merge is rebuilt when the set of static shapes changes (a new scene).
/// Opaque chunks draw here, before the moving shapes; translucent ones draw with the effects.
/// </summary>
public sealed unsafe class StaticGeometryPass : IDrawPass
{
    private const int MaxChunkVertices = 60000;

    private readonly LitShader _shader = new(LitShader.Variant.MeshVertexColors);
    private readonly List<Mesh> _opaque = new(), _translucent = new();
    private Material _material;
    private bool _loaded;
    private long _signature = long.MinValue;
    private int _shapeCount;
    private UnitShapes? _units;

    public int Order => DrawOrder.World;

    /// <summary>Static shapes in the current merge and its chunks (for tests and statistics).</summary>
    public int MergedShapes => _shapeCount;
    public int Chunks => _opaque.Count + _translucent.Count;

    /// <summary>The merged meshes, in raylib's world space, drawn with each vertex's colour.</summary>
    public IReadOnlyList<Mesh> OpaqueChunks => _opaque;
    public IReadOnlyList<Mesh> TranslucentChunks => _translucent;

    public void Load()
    {
        _shader.Load();
        _material = Raylib.LoadMaterialDefault();
        if (_shader.Compiled) _material.Shader = _shader.Shader;
        _units = new UnitShapes();
        _loaded = true;
    }

    public void Unload()
    {
        if (!_loaded) return;
        _loaded = false;
        Free();
        Raylib.UnloadMaterial(_material);
    }

    private void Free()
    {
        foreach (var m in _opaque) Raylib.UnloadMesh(m);
        foreach (var m in _translucent) Raylib.UnloadMesh(m);
        _opaque.Clear(); _translucent.Clear();
        _shapeCount = 0;
    }

    private readonly List<ShapeRenderer> _statics = new();

    public void Draw3D(DrawContext context)
    {
        if (!_loaded || context.Camera is null) return;
        Refresh(context.Shapes);
        if (_opaque.Count == 0) return;
        _shader.Prepare(context.Camera3D.Position, RaylibSpace.Color(context.Camera.backgroundColor));
        foreach (var m in _opaque) { Raylib.DrawMesh(m, _material, Matrix4x4.Identity); context.CountDrawCalls(); }
    }

    /// <summary>Draws the translucent static chunks (after the opaque world).</summary>
    public void DrawTranslucent(DrawContext context)
    {
        if (!_loaded || context.Camera is null || _translucent.Count == 0) return;
        _shader.Prepare(context.Camera3D.Position, RaylibSpace.Color(context.Camera.backgroundColor));
        Rlgl.DisableDepthMask();
        foreach (var m in _translucent) { Raylib.DrawMesh(m, _material, Matrix4x4.Identity); context.CountDrawCalls(); }
        Rlgl.EnableDepthMask();
    }

    private void Refresh(List<ShapeRenderer> shapes)
    {
        _statics.Clear();
        long sig = 17;
        foreach (var s in shapes)
        {
            if (!s.isStatic || s.color.a <= 0f) continue;
            _statics.Add(s);
            sig = sig * 31 + s.InstanceId;
            sig = sig * 31 + s.color.GetHashCode();
        }
        sig = sig * 31 + _statics.Count;
        if (sig == _signature) return;
        _signature = sig;
        Rebuild();
    }

    private void Rebuild()
    {
        Free();
        var opaque = new MeshAccumulator();
        var clear = new MeshAccumulator();
        foreach (var s in _statics)
        {
            var acc = s.color.a < 1f ? clear : opaque;
            var list = s.color.a < 1f ? _translucent : _opaque;
            _units!.Append(acc, s.shape, s.transform, RaylibSpace.Color(s.color));
            if (acc.VertexCount >= MaxChunkVertices) list.Add(acc.Upload());
        }
        if (opaque.VertexCount > 0) _opaque.Add(opaque.Upload());
        if (clear.VertexCount > 0) _translucent.Add(clear.Upload());
        _shapeCount = _statics.Count;
        Log.Info($"Static geometry merged: {_shapeCount} shapes into {Chunks} meshes");
    }
}

/// <summary>Triangles with normals and colours gathered on the CPU, then uploaded as one mesh.</summary>
internal sealed unsafe class MeshAccumulator
{
    private readonly List<Vector3> _pos = new(), _nrm = new();
    private readonly List<Color> _col = new();

    public int VertexCount => _pos.Count;

    public void Add(Vector3 p, Vector3 n, Color c) { _pos.Add(p); _nrm.Add(n); _col.Add(c); }

    /// <summary>Uploads what was gathered as a mesh and starts empty again.</summary>
    public Mesh Upload()
    {
        int n = _pos.Count;
        var mesh = new Mesh(n, n / 3);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocColors();
        var v = mesh.VerticesAs<Vector3>();
        var nr = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<Color>();
        for (int i = 0; i < n; i++) { v[i] = _pos[i]; nr[i] = _nrm[i]; c[i] = _col[i]; }
        Raylib.UploadMesh(ref mesh, false);
        _pos.Clear(); _nrm.Clear(); _col.Clear();
        return mesh;
    }
}

/// <summary>
/// The unit primitives as triangle lists in raylib's local space, and how to place one for a shape
/// (the same sizes as the shape pass: box 1, sphere 1 across, cylinder and capsule 1 across and 2 high, plane 1 x 1).
/// </summary>
internal sealed unsafe class UnitShapes
{
    private readonly (Vector3[] p, Vector3[] n) _box, _sphere, _cylinder, _plane;
    private static readonly Matrix4x4 s_flipZ = Matrix4x4.CreateScale(1, 1, -1);

    public UnitShapes()
    {
        _box = Read(Raylib.GenMeshCube(1f, 1f, 1f));
        _sphere = Read(Raylib.GenMeshSphere(0.5f, 10, 14));
        _cylinder = Read(Raylib.GenMeshCylinder(0.5f, 2f, 16));
        _plane = Read(Raylib.GenMeshPlane(1f, 1f, 1, 1));
    }

    private static (Vector3[] p, Vector3[] n) Read(Mesh m)
    {
        var verts = m.VerticesAs<Vector3>();
        var norms = m.NormalsAs<Vector3>();
        int count = m.Indices != null ? m.TriangleCount * 3 : m.VertexCount;
        var p = new Vector3[count]; var n = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            int k = m.Indices != null ? m.Indices[i] : i;
            p[i] = verts[k]; n[i] = norms[k];
        }
        Raylib.UnloadMesh(m);
        return (p, n);
    }

    public void Append(MeshAccumulator acc, Primitive shape, Transform t, Color color)
    {
        Span<ShapePiece> pieces = stackalloc ShapePiece[ShapePieces.Max];
        int n = ShapePieces.Of(shape, t, pieces);
        for (int i = 0; i < n; i++)
        {
            var unit = pieces[i].Mesh switch { UnitMesh.Box => _box, UnitMesh.Sphere => _sphere, UnitMesh.Cylinder => _cylinder, _ => _plane };
            Put(acc, unit, pieces[i].EngineWorld, color);
        }
    }

    // An engine world matrix moves raylib-local vertices after mirroring into and out of the engine's frame.
    private static void Put(MeshAccumulator acc, (Vector3[] p, Vector3[] n) unit, Matrix4x4 engineWorld, Color color)
    {
        var m = s_flipZ * engineWorld * s_flipZ;
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        for (int i = 0; i < unit.p.Length; i++)
        {
            var n = Vector3.TransformNormal(unit.n[i], nm);
            float len = n.Length();
            acc.Add(Vector3.Transform(unit.p[i], m), len > 1e-8f ? n / len : Vector3.UnitY, color);
        }
    }
}
