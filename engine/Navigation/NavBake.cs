using System.Numerics;

namespace Engine;

/// <summary>
/// Works out a walkable grid's floor heights and open cells from a copy of the still, solid colliders (rows
/// side by side), and keeps the last few results by their exact input, so a map loaded again with the same
/// colliders and settings gets its grid back without casting a ray.
/// </summary>
internal static class NavBake
{
    private const float IndexCell = 2f;
    private const int BigCells = 64;
    private const int CacheSize = 24;
    private const int FloatsPerShape = 29;

    private sealed record Entry(int[] Key, float[] Height, bool[] Walk);

    // Most recent first; read and written on the main thread only.
    private static readonly LinkedList<Entry> s_cache = new();

    /// <summary>Grids served from the cache and grids worked out, since start-up.</summary>
    internal static int CacheHits { get; private set; }
    internal static int Built { get; private set; }

    /// <summary>Fills the grid's heights and open cells as casting down at each cell centre would.</summary>
    public static void Fill(NavGrid g, NavBuildSettings s, PhysicsScene scene)
    {
        var shapes = StillSolids(scene, s.layerMask);
        var key = KeyOf(s, shapes);
        for (var n = s_cache.First; n != null; n = n.Next)
        {
            if (!n.Value.Key.AsSpan().SequenceEqual(key)) continue;
            n.Value.Height.CopyTo(g.Height, 0);
            n.Value.Walk.CopyTo(g.Walk, 0);
            s_cache.Remove(n);
            s_cache.AddFirst(n);
            CacheHits++;
            return;
        }
        Cast(g, s, new SolidIndex(shapes, s));
        Built++;
        s_cache.AddFirst(new Entry(key, (float[])g.Height.Clone(), (bool[])g.Walk.Clone()));
        while (s_cache.Count > CacheSize) s_cache.RemoveLast();
    }

    /// <summary>Colliders the walkable area is made of: solid, on the mask, not moving.</summary>
    private static WorldShape[] StillSolids(PhysicsScene scene, int mask)
    {
        var list = new List<WorldShape>();
        foreach (var c in scene.All)
            if (!c.isTrigger && Layers.Contains(mask, c.sceneObject.layer) && !NavGrid.IsMoving(c)) list.Add(c.Shape);
        return list.ToArray();
    }

    private static int[] KeyOf(NavBuildSettings s, WorldShape[] shapes)
    {
        var key = new int[12 + shapes.Length * FloatsPerShape];
        int k = 0;
        void F(float v) => key[k++] = BitConverter.SingleToInt32Bits(v);
        void V(Vector3 v) { F(v.X); F(v.Y); F(v.Z); }
        V(s.min); V(s.max); F(s.cellSize); F(s.agentRadius); F(s.agentHeight); F(s.maxClimb); F(s.maxSlope);
        key[k++] = s.layerMask;
        foreach (var sh in shapes)
        {
            key[k++] = (int)sh.Kind;
            V(sh.Center); V(sh.AxisX); V(sh.AxisY); V(sh.AxisZ); V(sh.Half); V(sh.A); V(sh.B); F(sh.Radius);
            V(sh.Min); V(sh.Max);
        }
        return key;
    }

    private static void Cast(NavGrid g, NavBuildSettings s, SolidIndex index)
    {
        float cosSlope = MathF.Cos(s.maxSlope * MathUtil.Deg2Rad);
        float top = s.max.Y, range = s.max.Y - s.min.Y;
        int w = g.width;
        Parallel.For(0, g.depth, () => new List<(float t, float ny)>(), (z, _, hits) =>
        {
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                var c = g.CellCenter(x, z);
                // The lowest clear floor: walk the hits from the top down, keep the last one with room above it.
                var o = new Vector3(c.X, top, c.Z);
                index.CastDown(o, range, hits);
                bool found = false; float floor = 0;
                for (int h = hits.Count - 1; h >= 0; h--)
                {
                    if (hits[h].ny < cosSlope) continue;
                    float y = (o + -Vector3.UnitY * hits[h].t).Y;
                    if (Clear(index, y, c, s)) { found = true; floor = y; break; }
                }
                if (!found)
                {
                    for (int h = 0; h < hits.Count; h++)
                        if (hits[h].ny >= cosSlope) { floor = (o + -Vector3.UnitY * hits[h].t).Y; break; }
                }
                g.Height[i] = floor;
                g.Walk[i] = found;
            }
            return hits;
        }, _ => { });
    }

    private static bool Clear(SolidIndex index, float floor, Vector3 c, NavBuildSettings s)
    {
        float r = s.agentRadius;
        var a = new Vector3(c.X, floor + s.maxClimb + r, c.Z);
        var b = new Vector3(c.X, floor + MathF.Max(s.maxClimb + r, s.agentHeight - r), c.Z);
        return !index.AnyOverlap(WorldShape.Round(a, b, r));
    }

    /// <summary>The solids in a grid of 2 m squares on the ground plane (large ones apart), for queries from many threads.</summary>
    private sealed class SolidIndex
    {
        private readonly WorldShape[] _shapes;
        private readonly int[] _big;
        private readonly int[] _start, _items;
        private readonly float _ox, _oz;
        private readonly int _w, _d;

        public SolidIndex(WorldShape[] shapes, NavBuildSettings s)
        {
            _shapes = shapes;
            // Every query lies within the area grown by an agent's radius.
            float margin = s.agentRadius + IndexCell;
            _ox = s.min.X - margin; _oz = s.min.Z - margin;
            _w = Math.Max(1, (int)MathF.Ceiling((s.max.X - s.min.X + 2 * margin) / IndexCell));
            _d = Math.Max(1, (int)MathF.Ceiling((s.max.Z - s.min.Z + 2 * margin) / IndexCell));
            var big = new List<int>();
            var count = new int[_w * _d + 1];
            for (int pass = 0; pass < 2; pass++)
            {
                for (int n = 0; n < shapes.Length; n++)
                {
                    if (!Range(shapes[n].Min, shapes[n].Max, out int x0, out int z0, out int x1, out int z1)) continue;
                    if ((x1 - x0 + 1) * (z1 - z0 + 1) > BigCells) { if (pass == 0) big.Add(n); continue; }
                    for (int z = z0; z <= z1; z++)
                        for (int x = x0; x <= x1; x++)
                            if (pass == 0) count[z * _w + x + 1]++;
                            else _items![_start![z * _w + x] + count[z * _w + x]++] = n;
                }
                if (pass == 0)
                {
                    for (int i = 1; i < count.Length; i++) count[i] += count[i - 1];
                    _start = (int[])count.Clone();
                    _items = new int[count[^1]];
                    Array.Clear(count);
                }
            }
            _big = big.ToArray();
            _start ??= new int[1];
            _items ??= Array.Empty<int>();
        }

        private int Col(float v) => Math.Clamp((int)MathF.Floor((v - _ox) / IndexCell), 0, _w - 1);
        private int Row(float v) => Math.Clamp((int)MathF.Floor((v - _oz) / IndexCell), 0, _d - 1);

        // Squares a box covers on the ground plane; false when it lies wholly outside.
        private bool Range(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
        {
            x0 = Col(min.X); x1 = Col(max.X); z0 = Row(min.Z); z1 = Row(max.Z);
            return !(max.X < _ox || max.Z < _oz || min.X > _ox + _w * IndexCell || min.Z > _oz + _d * IndexCell);
        }

        /// <summary>Every hit of a ray cast straight down from o over range: distance and the normal's height, nearest first.</summary>
        public void CastDown(Vector3 o, float range, List<(float t, float ny)> hits)
        {
            hits.Clear();
            if (range <= 0f) return;
            var d = -Vector3.UnitY;
            var end = o + d * MathF.Min(range, 1e6f);
            var segMin = Vector3.Min(o, end);
            var segMax = Vector3.Max(o, end);
            foreach (int n in _big) Cast(n, o, d, range, segMin, segMax, hits);
            int cell = Row(o.Z) * _w + Col(o.X);
            for (int k = _start[cell]; k < _start[cell + 1]; k++) Cast(_items[k], o, d, range, segMin, segMax, hits);
            // Insertion sort: a handful of hits.
            for (int i = 1; i < hits.Count; i++)
            {
                var h = hits[i];
                int j = i - 1;
                while (j >= 0 && hits[j].t > h.t) { hits[j + 1] = hits[j]; j--; }
                hits[j + 1] = h;
            }
        }

        private void Cast(int n, Vector3 o, Vector3 d, float range, Vector3 segMin, Vector3 segMax, List<(float t, float ny)> hits)
        {
            ref readonly var s = ref _shapes[n];
            if (Geometry.AabbOverlap(segMin, segMax, s.Min, s.Max) && Geometry.Ray(s, o, d, range, out var t, out var normal)) hits.Add((t, normal.Y));
        }

        /// <summary>Whether any solid overlaps the shape.</summary>
        public bool AnyOverlap(in WorldShape q)
        {
            foreach (int n in _big)
                if (Geometry.AabbOverlap(q.Min, q.Max, _shapes[n].Min, _shapes[n].Max) && Geometry.Overlap(q, _shapes[n])) return true;
            if (!Range(q.Min, q.Max, out int x0, out int z0, out int x1, out int z1)) return false;
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int cell = z * _w + x;
                    for (int k = _start[cell]; k < _start[cell + 1]; k++)
                    {
                        ref readonly var s = ref _shapes[_items[k]];
                        if (Geometry.AabbOverlap(q.Min, q.Max, s.Min, s.Max) && Geometry.Overlap(q, s)) return true;
                    }
                }
            return false;
        }
    }
}
