using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>One drawn copy of a unit mesh: its model matrix, normal scale and colour, as the instanced shader reads them.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct MeshInstance
{
    /// <summary>Byte size of one instance in the vertex buffer.</summary>
    public const int Stride = 80;

    /// <summary>The raylib model matrix in column order (the engine's row-vector matrix of the mirrored world).</summary>
    public Matrix4x4 Columns;
    /// <summary>One over the square of each object axis's scale: turns normals as the inverse transpose would.</summary>
    public Vector3 NormalScale;
    public Color Color;

    private static readonly Matrix4x4 s_flipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>An instance for an engine world matrix (scale, then rotation, then translation).</summary>
    public static MeshInstance Of(in Matrix4x4 engineWorld, Color color)
    {
        var m = s_flipZ * engineWorld * s_flipZ;
        return new MeshInstance
        {
            Columns = m,
            NormalScale = new Vector3(InverseSquare(m.M11, m.M12, m.M13), InverseSquare(m.M21, m.M22, m.M23), InverseSquare(m.M31, m.M32, m.M33)),
            Color = color,
        };
    }

    private static float InverseSquare(float x, float y, float z) => 1f / MathF.Max(x * x + y * y + z * z, 1e-12f);
}

/// <summary>
/// A unit mesh uploaded with indices and a buffer of instances, drawn in one call for any number of copies.
/// </summary>
public sealed unsafe class InstancedMesh : IDisposable
{
    private const int FloatType = 0x1406, UnsignedByteType = 0x1401;
    private const uint ModelLocation = 8, NormalScaleLocation = 12, ColorLocation = 13;

    private Mesh _mesh;
    private uint _instanceBuffer;
    private int _capacity;

    /// <summary>Uploads the triangles (an index per corner) and an instance buffer for a first batch.</summary>
    public InstancedMesh(Vector3[] positions, Vector3[] normals, ushort[] indices, int capacity = 256)
    {
        _mesh = new Mesh(positions.Length, indices.Length / 3);
        _mesh.AllocVertices(); _mesh.AllocNormals(); _mesh.AllocIndices();
        positions.CopyTo(_mesh.VerticesAs<Vector3>());
        normals.CopyTo(_mesh.NormalsAs<Vector3>());
        indices.CopyTo(_mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref _mesh, false);
        IndexCount = indices.Length;
        Grow(capacity);
    }

    public int IndexCount { get; }

    /// <summary>Draws the instances with the shader that is enabled (one call).</summary>
    public void Draw(ReadOnlySpan<MeshInstance> instances)
    {
        if (instances.Length == 0) return;
        if (instances.Length > _capacity) Grow(Math.Max(instances.Length, _capacity * 2));
        fixed (MeshInstance* p = instances)
            Rlgl.UpdateVertexBuffer(_instanceBuffer, p, instances.Length * MeshInstance.Stride, 0);
        Rlgl.EnableVertexArray(_mesh.VaoId);
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, instances.Length);
        Rlgl.DisableVertexArray();
    }

    private void Grow(int capacity)
    {
        Rlgl.EnableVertexArray(_mesh.VaoId);
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _capacity = capacity;
        _instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * MeshInstance.Stride, true);
        for (uint i = 0; i < 4; i++) Attribute(ModelLocation + i, 4, FloatType, false, (int)i * 16);
        Attribute(NormalScaleLocation, 3, FloatType, false, 64);
        Attribute(ColorLocation, 4, UnsignedByteType, true, 76);
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(uint location, int size, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalized, MeshInstance.Stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    public void Dispose()
    {
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceBuffer = 0;
        if (_mesh.VaoId != 0) Raylib.UnloadMesh(_mesh);
        _mesh = default;
    }

    /// <summary>
    /// Corners as triangle lists (three a triangle, or through the given indices) turned into shared vertices
    /// and an index per corner: corners with the same position and normal become one vertex.
    /// </summary>
    public static (Vector3[] positions, Vector3[] normals, ushort[] indices) Index(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<ushort> corners = default)
    {
        int count = corners.IsEmpty ? positions.Length : corners.Length;
        var seen = new Dictionary<(Vector3, Vector3), ushort>();
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new ushort[count];
        for (int i = 0; i < count; i++)
        {
            int k = corners.IsEmpty ? i : corners[i];
            var key = (positions[k], normals[k]);
            if (!seen.TryGetValue(key, out var v))
            {
                if (p.Count > ushort.MaxValue) throw new ArgumentException("More vertices than 16-bit indices reach.", nameof(positions));
                v = (ushort)p.Count;
                seen[key] = v;
                p.Add(key.Item1); n.Add(key.Item2);
            }
            idx[i] = v;
        }
        return (p.ToArray(), n.ToArray(), idx);
    }

    /// <summary>
    /// A cylinder standing on y = 0 with the side ring of the given corners (a raylib cylinder's), one
    /// band high, with flat caps: the same outline, normals and light as one cut into stacks, for fewer
    /// triangles. Corners as triangle lists, each facing outwards (counter-clockwise seen from outside).
    /// </summary>
    public static (Vector3[] positions, Vector3[] normals) SingleBandCylinder(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        float top = 0f;
        var ring = new List<Vector3>();
        for (int i = 0; i < positions.Length; i++)
        {
            var q = positions[i];
            top = MathF.Max(top, q.Y);
            if (MathF.Abs(q.Y) < 1e-5f && MathF.Abs(normals[i].Y) < 0.5f) ring.Add(new Vector3(q.X, 0, q.Z));
        }
        // Distinct corners of the bottom ring, round the axis.
        ring.Sort((a, b) => MathF.Atan2(a.Z, a.X).CompareTo(MathF.Atan2(b.Z, b.X)));
        var corners = new List<Vector3>();
        foreach (var q in ring)
            if (corners.Count == 0 || Vector3.DistanceSquared(corners[^1], q) > 1e-10f) corners.Add(q);
        if (corners.Count > 1 && Vector3.DistanceSquared(corners[0], corners[^1]) <= 1e-10f) corners.RemoveAt(corners.Count - 1);

        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var up = new Vector3(0, top, 0);
        void Triangle(Vector3 a, Vector3 na, Vector3 b, Vector3 nb, Vector3 c, Vector3 nc)
        {
            var facing = na + nb + nc;
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0) { (b, c) = (c, b); (nb, nc) = (nc, nb); }
            p.Add(a); p.Add(b); p.Add(c);
            n.Add(na); n.Add(nb); n.Add(nc);
        }
        for (int k = 0; k < corners.Count; k++)
        {
            var a = corners[k];
            var b = corners[(k + 1) % corners.Count];
            var na = Vector3.Normalize(a);
            var nb = Vector3.Normalize(b);
            Triangle(a, na, b, nb, b + up, nb);
            Triangle(a, na, b + up, nb, a + up, na);
            Triangle(Vector3.Zero, -Vector3.UnitY, b, -Vector3.UnitY, a, -Vector3.UnitY);
            Triangle(up, Vector3.UnitY, a + up, Vector3.UnitY, b + up, Vector3.UnitY);
        }
        return (p.ToArray(), n.ToArray());
    }

    private static (Vector3[], Vector3[], ushort[]) Index((Vector3[] p, Vector3[] n) corners) => Index(corners.p, corners.n);

    /// <summary>A raylib generated mesh's triangles as an instanced mesh; the generated one is freed.</summary>
    public static InstancedMesh FromGenerated(Mesh generated, bool singleBandCylinder = false)
    {
        var pos = generated.VerticesAs<Vector3>();
        var nrm = generated.NormalsAs<Vector3>();
        var corners = generated.Indices != null ? generated.IndicesAs<ushort>()[..(generated.TriangleCount * 3)] : default;
        var (p, n, i) = singleBandCylinder && corners.IsEmpty ? Index(SingleBandCylinder(pos, nrm)) : Index(pos, nrm, corners);
        Raylib.UnloadMesh(generated);
        return new InstancedMesh(p, n, i);
    }
}
