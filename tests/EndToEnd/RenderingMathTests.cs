/*
 * Checks the drawing arithmetic against values worked out independently: hand-placed spheres for
 * the frustum, sampled surface points for bounding radii, small triangle lists for the mesh
 * helpers, live transforms for cached poses and a true inverse transpose for normals. Most of it
 * is pure calculation; only the pose test starts a headless host, because it needs scene objects,
 * and it removes its data folder afterwards.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine;

namespace EndToEnd;

/// <summary>The window's drawing arithmetic that needs no window: view culling, shape bounds, indexing and instance normals.</summary>
public sealed class RenderingMathTests
{
    // A camera at the origin looking along +Z: 60 degrees high, 16:9, from 0.1 to 100.
    private static readonly ViewFrustum s_ahead = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.1f, 100f);

    /// <summary>
    /// At 10 ahead the half height is 10 * tan 30° = 5.77 and the half width 5.77 * 16 / 9 = 10.26.
    /// The distance that counts is measured square to the side plane: a centre at x = 12 is 1.74
    /// too far right but only about 1.21 from the plane, so radius 2 reaches in and 0.5 does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0.1, true)]      // straight ahead
    [InlineData(0, 0, -5, 1, false)]       // behind
    [InlineData(0, 0, -0.5, 1, true)]      // behind, but reaching past the eye
    [InlineData(0, 0, 150, 1, false)]      // past the far plane
    [InlineData(0, 0, 100.5, 1, true)]     // touching the far plane
    [InlineData(12, 0, 10, 0.5, false)]    // right of the view (half width 10.26 at 10 ahead)
    [InlineData(-12, 0, 10, 0.5, false)]   // left of it
    [InlineData(12, 0, 10, 2, true)]       // big enough to reach in
    [InlineData(0, 7, 10, 0.5, false)]     // above (half height 5.77)
    [InlineData(0, -7, 10, 0.5, false)]    // below
    [InlineData(0, 6, 10, 1, true)]
    [InlineData(10, 5.5, 10, 0.1, true)]   // near a corner, inside
    public void The_frustum_sees_spheres_that_reach_into_the_view(float x, float y, float z, float radius, bool seen)
    {
        Assert.Equal(seen, s_ahead.Sees(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void The_frustum_turns_with_the_camera()
    {
        // Looking along +X.
        var f = new ViewFrustum(new Vector3(1, 2, 3), Vector3.UnitX, Vector3.UnitY, 60f, 1.5f, 0.1f, 50f);
        Assert.True(f.Sees(new Vector3(11, 2, 3), 0.1f));
        // This point is 10 along +Z, which the camera at the origin would see; here it lies square
        // to the view direction.
        Assert.False(f.Sees(new Vector3(1, 2, 13), 0.5f));
        Assert.False(f.Sees(new Vector3(-9, 2, 3), 0.5f));
    }

    public static IEnumerable<object[]> Shapes()
    {
        var turns = new[] { Quaternion.Identity, Quaternion.CreateFromYawPitchRoll(0.7f, -0.4f, 1.1f) };
        // The uneven scales make a different axis the longest each time, and the negative one
        // mirrors the shape, so a radius must not come out of a signed scale.
        var scales = new[] { new Vector3(1, 1, 1), new Vector3(0.2f, 3f, 0.5f), new Vector3(4f, 0.3f, 1f), new Vector3(-1f, 2f, 1f) };
        foreach (var shape in Enum.GetValues<Primitive>())
            foreach (var s in scales)
                foreach (var q in turns)
                    yield return new object[] { shape, s, q };
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_piece_of_a_shape_lies_inside_its_bounding_radius(Primitive shape, Vector3 scale, Quaternion rotation)
    {
        var centre = new Vector3(3, -1, 7);
        float radius = ViewFrustum.BoundingRadius(shape, scale);
        Span<ShapePiece> pieces = stackalloc ShapePiece[ShapePieces.Max];
        int n = ShapePieces.Of(shape, centre, rotation, scale, pieces);
        // At least one piece is required, or the loop below would pass without checking a point.
        Assert.InRange(n, 1, ShapePieces.Max);
        // Each sampled point goes through its piece's own matrix and is measured from the shape's
        // centre. The small relative and absolute slack absorbs float rounding for points that lie
        // exactly on the radius.
        for (int i = 0; i < n; i++)
            foreach (var p in UnitSurface(pieces[i].Mesh))
                Assert.True(Vector3.Distance(Vector3.Transform(p, pieces[i].EngineWorld), centre) <= radius * 1.0001f + 1e-5f,
                    $"{shape} {scale}: a point of its {pieces[i].Mesh} lies outside radius {radius}");
    }

    /// <summary>Extreme points of each unit mesh as generated: box 1, sphere 1 across, cylinder 1 across from y 0 to 2, plane 1 x 1.</summary>
    private static IEnumerable<Vector3> UnitSurface(UnitMesh mesh)
    {
        // The 27 combinations of -1, 0 and 1 serve as directions; each mesh turns them into points
        // on its own surface, and some points repeat.
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                for (int z = -1; z <= 1; z++)
                {
                    var d = new Vector3(x, y, z);
                    switch (mesh)
                    {
                        case UnitMesh.Box: yield return d * 0.5f; break;
                        // The zero direction is skipped because normalizing it would give NaN.
                        case UnitMesh.Sphere: if (d != Vector3.Zero) yield return Vector3.Normalize(d) * 0.5f; break;
                        case UnitMesh.Plane: yield return new Vector3(x, 0, z) * 0.5f; break;
                        case UnitMesh.Cylinder:
                            // On the axis there is no direction to the rim; this break leaves the
                            // switch, not the loops.
                            if (x == 0 && z == 0) break;
                            var rim = Vector3.Normalize(new Vector3(x, 0, z)) * 0.5f;
                            // Adding 1 maps y from -1, 0, 1 to the heights 0, 1 and 2.
                            yield return rim + new Vector3(0, y + 1, 0);
                            break;
                    }
                }
    }

    [Fact]
    public void Indexing_shares_corners_with_the_same_position_and_normal()
    {
        var up = Vector3.UnitY;
        Vector3 a = new(0, 0, 0), b = new(1, 0, 0), c = new(0, 0, 1), d = new(1, 0, 1);
        // Two triangles share the edge from b to c, and the third repeats the first with its
        // normals turned down.
        var pos = new[] { a, b, c, c, b, d, a, b, c };
        var nrm = new[] { up, up, up, up, up, up, -up, -up, -up };
        var (p, n, idx) = InstancedMesh.Index(pos, nrm);
        // Nine corners become seven: the second uses of c and b are merged, while the downward a,
        // b and c stay separate because their normals differ.
        Assert.Equal(new Vector3[] { a, b, c, d, a, b, c }, p);
        Assert.Equal(new ushort[] { 0, 1, 2, 2, 1, 3, 4, 5, 6 }, idx);
        Assert.Equal(-up, n[4]);

        // Through given corners: only the corners used are kept.
        var (p2, _, idx2) = InstancedMesh.Index(new[] { a, b, c, d }, new[] { up, up, up, up }, new ushort[] { 3, 1, 2 });
        // Corners are renumbered in order of first use, so 3, 1, 2 becomes 0, 1, 2 and the unused
        // a is dropped.
        Assert.Equal(new[] { d, b, c }, p2);
        Assert.Equal(new ushort[] { 0, 1, 2 }, idx2);
    }

    [Fact]
    public void World_poses_match_what_the_transforms_say()
    {
        var dir = Path.Combine(Path.GetTempPath(), "poses-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        try
        {
            // Declared inside the try, the host is disposed before the finally block deletes its
            // folder.
            using var host = new HeadlessHost(new RuntimeOptions { DataDir = dir });
            // A chain of turned, moved and unevenly scaled parents, with a sibling sharing them.
            Transform? parent = null;
            var chain = new List<Transform>();
            for (int i = 0; i < 4; i++)
            {
                var t = new SceneObject("part" + i).transform;
                if (parent != null) t.SetParent(parent, false);
                t.localPosition = new Vector3(i + 1, -0.5f * i, 2f - i);
                t.localRotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, -0.2f, 0.1f * i);
                t.localScale = new Vector3(1f + 0.1f * i, 0.8f, 1.2f);
                chain.Add(t);
                parent = t;
            }
            var sibling = new SceneObject("sibling").transform;
            sibling.SetParent(chain[2], false);
            sibling.localPosition = new Vector3(0, 1, 0);
            chain.Add(sibling);

            var poses = new WorldPoses();
            foreach (var t in chain)
            {
                // All transforms go through the same WorldPoses, so a child's result may build on
                // poses kept from its parents.
                var pose = poses.Of(t);
                Assert.True(Vector3.Distance(t.position, pose.Position) < 1e-4f, $"{t.name}: {pose.Position} != {t.position}");
                // A quaternion and its negative are the same rotation, hence the absolute value of
                // the dot product.
                Assert.True(MathF.Abs(Quaternion.Dot(t.rotation, pose.Rotation)) > 1 - 1e-5f, $"{t.name}: rotation");
                Assert.True(Vector3.Distance(t.lossyScale, pose.Scale) < 1e-5f, $"{t.name}: scale");
            }

            // Kept until cleared: a moved parent shows only after Clear.
            chain[0].localPosition += new Vector3(10, 0, 0);
            // The root has no parent, so its move shifts the sibling by 10 in the world; the kept
            // pose must still be that far behind.
            Assert.True(Vector3.Distance(poses.Of(sibling).Position, sibling.position) > 5f);
            poses.Clear();
            Assert.True(Vector3.Distance(poses.Of(sibling).Position, sibling.position) < 1e-4f);
        }
        finally
        {
            Log.ConsoleEnabled = true;
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Theory]
    [InlineData(6, 1)]
    [InlineData(24, 8)]
    public void A_cylinder_of_one_band_keeps_the_ring_and_faces_out(int slices, int stacks)
    {
        // A cylinder as generated: the side cut into stacks (normals outwards), and two flat caps.
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        Vector3 At(int k, float y) => new(0.5f * MathF.Cos(k * MathF.Tau / slices), y, 0.5f * MathF.Sin(k * MathF.Tau / slices));
        void Corner(Vector3 p, Vector3 n) { pos.Add(p); nrm.Add(n); }
        for (int k = 0; k < slices; k++)
            for (int j = 0; j < stacks; j++)
            {
                float y0 = 2f * j / stacks, y1 = 2f * (j + 1) / stacks;
                var a = At(k, y0); var b = At(k + 1, y0); var c = At(k + 1, y1);
                // The order a, c, b makes the cross product of the edges point outwards, which the
                // facing check below relies on.
                Corner(a, Vector3.Normalize(a with { Y = 0 })); Corner(c, Vector3.Normalize(c with { Y = 0 })); Corner(b, Vector3.Normalize(b with { Y = 0 }));
            }
        for (int k = 0; k < slices; k++)
        {
            Corner(Vector3.Zero, -Vector3.UnitY); Corner(At(k, 0), -Vector3.UnitY); Corner(At(k + 1, 0), -Vector3.UnitY);
        }

        var (p, n) = InstancedMesh.SingleBandCylinder(pos.ToArray(), nrm.ToArray());
        // Four triangles per slice whatever the stack count: 72 corners for 6 slices and 288 for
        // 24.
        Assert.Equal(4 * slices * 3, p.Length);
        var outline = new HashSet<(float, float)>();
        for (int i = 0; i < p.Length; i += 3)
        {
            // Corner normals differ along the curved side, so their sum stands for the triangle's
            // outward direction.
            var facing = n[i] + n[i + 1] + n[i + 2];
            Assert.True(Vector3.Dot(Vector3.Cross(p[i + 1] - p[i], p[i + 2] - p[i]), facing) > 0, $"triangle {i / 3} faces in");
            for (int k = 0; k < 3; k++)
            {
                Assert.InRange(p[i + k].Y, 0f, 2f);
                Assert.Equal(1f, n[i + k].Length(), 4);
                // A level normal marks a side corner; rounding to four decimals lets corners that
                // differ only by float error count once.
                if (MathF.Abs(n[i + k].Y) < 1e-6f) outline.Add((MathF.Round(p[i + k].X, 4), MathF.Round(p[i + k].Z, 4)));
            }
        }
        // The side stands on the generated ring's corners, and no others.
        Assert.Equal(slices, outline.Count);
        for (int k = 0; k < slices; k++) Assert.Contains((MathF.Round(At(k, 0).X, 4), MathF.Round(At(k, 0).Z, 4)), outline);
    }

    [Theory]
    [InlineData(2f, 1f, 1f)]
    [InlineData(0.25f, 3f, 1.5f)]
    [InlineData(1f, 1f, 1f)]
    public void Instance_normals_turn_as_the_inverse_transpose(float sx, float sy, float sz)
    {
        var world = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromYawPitchRoll(0.5f, 0.3f, -0.8f) * Matrix4x4.CreateTranslation(4, 5, 6);
        var inst = MeshInstance.Of(world, default);
        var m = inst.Columns;
        Matrix4x4.Invert(m, out var inverse);
        // Row vectors are used here, and TransformNormal ignores translation, so only scale and
        // rotation matter.
        var reference = Matrix4x4.Transpose(inverse);
        // An axis normal keeps its direction under any positive axis scaling, so the slanted one
        // is what exposes wrong factors.
        foreach (var normal in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.Normalize(new Vector3(1, 2, -3)) })
        {
            // The matrix applies the scale once more, so the factors must be proportional to 1 /
            // s²: for s = 2, 1/4 * 2 = 1/2. Both results are normalized, so a common factor does
            // not matter.
            var got = Vector3.Normalize(Vector3.TransformNormal(normal * inst.NormalScale, m));
            var want = Vector3.Normalize(Vector3.TransformNormal(normal, reference));
            Assert.True(Vector3.Distance(got, want) < 1e-4f, $"normal {normal}: {got} != {want}");
        }
    }
}
