using System.Numerics;
using Desktop.Rendering;
using Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Transform = Engine.Transform;

namespace Desktop.WorldView;

/// <summary>
/// Draws the static map geometry (every <see cref="ShapeRenderer"/> marked isStatic) merged into a few
/// uploaded, indexed meshes with per-vertex colours, one for each square of the map that holds shapes:
/// one draw per chunk instead of one per shape, and a chunk the camera cannot see is not drawn. The merge
/// is rebuilt when the set of static shapes changes (a new scene). Opaque chunks draw here, before the
/// moving shapes; translucent ones draw with the effects.
/// </summary>
public sealed unsafe class StaticGeometryPass : IDrawPass
{
    private const int MaxChunkVertices = 60000;
    /// <summary>Side of the squares of the map whose shapes share a chunk, in metres.</summary>
    public const float CellSize = 64f;

    private readonly LitShader _shader = new(LitShader.Variant.MeshVertexColors);
    private readonly List<StaticChunk> _opaque = new(), _translucent = new();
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
    public IReadOnlyList<StaticChunk> OpaqueChunks => _opaque;
    public IReadOnlyList<StaticChunk> TranslucentChunks => _translucent;

    /// <summary>Chunks drawn in the last frame.</summary>
    public int LastDrawn { get; private set; }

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
        foreach (var c in _opaque) Raylib.UnloadMesh(c.Mesh);
        foreach (var c in _translucent) Raylib.UnloadMesh(c.Mesh);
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
        LastDrawn = DrawSeen(_opaque, context);
    }

    private int DrawSeen(List<StaticChunk> chunks, DrawContext context)
    {
        var frustum = ViewFrustum.Of(context.Camera!, context.Width / (float)Math.Max(1, context.Height));
        int drawn = 0;
        foreach (var c in chunks)
        {
            if (!frustum.Sees(c.Centre, c.Radius)) continue;
            Raylib.DrawMesh(c.Mesh, _material, Matrix4x4.Identity);
            context.CountDrawCalls();
            drawn++;
        }
        return drawn;
    }

    /// <summary>Draws the translucent static chunks (after the opaque world).</summary>
    public void DrawTranslucent(DrawContext context)
    {
        if (!_loaded || context.Camera is null || _translucent.Count == 0) return;
        _shader.Prepare(context.Camera3D.Position, RaylibSpace.Color(context.Camera.backgroundColor));
        Rlgl.DisableDepthMask();
        LastDrawn += DrawSeen(_translucent, context);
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
        var cells = new Dictionary<(int x, int z, bool clear), MeshAccumulator>();
        foreach (var s in _statics)
        {
            bool clear = s.color.a < 1f;
            var p = s.transform.position;
            // A shape longer than a square (a line across the map) shares a chunk with the other long ones,
            // so the squares' bounds stay tight and those out of view are left out.
            var key = ViewFrustum.BoundingRadius(s.shape, s.transform.lossyScale) > CellSize / 2
                ? (int.MinValue, int.MinValue, clear)
                : ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize), clear);
            if (!cells.TryGetValue(key, out var acc)) cells[key] = acc = new MeshAccumulator();
            _units!.Append(acc, s.shape, s.transform, RaylibSpace.Color(s.color));
            if (acc.VertexCount >= MaxChunkVertices) (clear ? _translucent : _opaque).Add(acc.Upload());
        }
        foreach (var (key, acc) in cells)
            if (acc.VertexCount > 0) (key.clear ? _translucent : _opaque).Add(acc.Upload());
        _shapeCount = _statics.Count;
        Log.Info($"Static geometry merged: {_shapeCount} shapes into {Chunks} meshes");
    }
}

/// <summary>A merged static mesh and the sphere (in the engine's world) that holds it.</summary>
public readonly record struct StaticChunk(Mesh Mesh, Vector3 Centre, float Radius);

/// <summary>
/// Triangles with normals and colours gathered on the CPU, then uploaded as one indexed mesh: corners
/// alike in place, normal and colour share a vertex.
/// </summary>
internal sealed unsafe class MeshAccumulator
{
    private readonly List<Vector3> _pos = new(), _nrm = new();
    private readonly List<Color> _col = new();
    private readonly List<ushort> _indices = new();
    private readonly Dictionary<(Vector3, Vector3, Color), ushort> _seen = new();

    /// <summary>Distinct vertices gathered so far.</summary>
    public int VertexCount => _pos.Count;

    public void Add(Vector3 p, Vector3 n, Color c)
    {
        var key = (p, n, c);
        if (!_seen.TryGetValue(key, out var i))
        {
            i = (ushort)_pos.Count;
            _seen[key] = i;
            _pos.Add(p); _nrm.Add(n); _col.Add(c);
        }
        _indices.Add(i);
    }

    /// <summary>Uploads what was gathered as a mesh and starts empty again.</summary>
    public StaticChunk Upload()
    {
        int n = _pos.Count;
        var mesh = new Mesh(n, _indices.Count / 3);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocColors(); mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var nr = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<Color>();
        var idx = mesh.IndicesAs<ushort>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            v[i] = _pos[i]; nr[i] = _nrm[i]; c[i] = _col[i];
            min = Vector3.Min(min, _pos[i]); max = Vector3.Max(max, _pos[i]);
        }
        for (int i = 0; i < _indices.Count; i++) idx[i] = _indices[i];
        Raylib.UploadMesh(ref mesh, false);
        _pos.Clear(); _nrm.Clear(); _col.Clear(); _indices.Clear(); _seen.Clear();
        // The vertices are in raylib's space: mirror the centre back into the engine's.
        return new StaticChunk(mesh, RaylibSpace.Point((min + max) * 0.5f), n == 0 ? 0 : Vector3.Distance(min, max) * 0.5f);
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
        _sphere = Read(Raylib.GenMeshSphere(0.5f, ShapePass.SphereRings, ShapePass.SphereSlices));
        _cylinder = SingleBand(Read(Raylib.GenMeshCylinder(0.5f, 2f, 16)));
        _plane = Read(Raylib.GenMeshPlane(1f, 1f, 1, 1));
    }

    /// <summary>The cylinder's side as one band: light is worked out per vertex, so its stacks change nothing.</summary>
    private static (Vector3[] p, Vector3[] n) SingleBand((Vector3[] p, Vector3[] n) cylinder) => InstancedMesh.SingleBandCylinder(cylinder.p, cylinder.n);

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
