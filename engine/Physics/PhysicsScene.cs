/*
 * Stores the running world's colliders and answers ray and overlap queries against them, and also
 * runs the trigger pass and the fixed-step body simulation. Colliders enter through Add, which
 * files still ones in grid squares (or a separate list when they are large) and the others in a
 * list that is re-read when a query needs it. A query first narrows the colliders by bounds, then
 * runs an exact Geometry test on the survivors. StepBodies and StepTriggers are driven by the
 * world's registered steps, and both end up using the same Candidates search. Stamps and scratch
 * lists are shared between queries without locking, so queries must not run in parallel.
 */
using System.Numerics;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>The colliders of the running world: static ones in a hashed grid on the ground plane, moving ones in a list.</summary>
internal sealed class PhysicsScene
{
    /// <summary>
    /// Null until something asks for Current, and null again after a world change, so colliders of
    /// the old world are not carried over.
    /// </summary>
    private static PhysicsScene? s_current;

    /// <summary>
    /// Runs once, on first use of the class. The steps look up s_current each time they run, so
    /// they follow a replaced scene and do nothing while there is none.
    /// </summary>
    static PhysicsScene()
    {
        WorldServices.OnWorldChange(() => s_current = null);
        WorldServices.AddStep("physics.bodies", WorldServices.OrderBodies, (dt, _) => s_current?.StepBodies(dt));
        WorldServices.AddStep("physics.triggers", WorldServices.OrderTriggers, (_, _) => s_current?.StepTriggers());
    }

    public static PhysicsScene Current
    {
        get
        {
            WorldServices.Ensure();
            if (s_current == null) { s_current = new PhysicsScene(); WorldServices.EnsureDriver(); }
            return s_current;
        }
    }

    /// <summary>
    /// Gives the scene without creating one. PhysicsBody.Disabled uses it so that taking a body out
    /// never builds a new scene just to remove from it.
    /// </summary>
    internal static PhysicsScene? IfAny => s_current;

    public const float CellSize = 4f;
    /// <summary>
    /// A still collider covering more grid squares than this goes to _big instead. An 8 by 8
    /// footprint (64) is still gridded; 9 by 8 (72) is not.
    /// </summary>
    private const int BigCells = 64;

    /// <summary>
    /// A collider's Slot is its index here, and -1 once removed. Order is not kept, because Remove
    /// fills the gap with the last entry.
    /// </summary>
    private readonly List<Collider> _all = new();
    private readonly List<Collider> _dynamic = new();
    // The moving colliders' bounds side by side, in the order of _dynamic, so a query scans them without visiting each collider.
    private Bounds[] _dynamicBounds = new Bounds[64];
    /// <summary>
    /// Still colliders too wide for the grid. Queries go through this whole list, so it should stay
    /// short.
    /// </summary>
    private readonly List<Collider> _big = new();
    private readonly List<Collider> _triggers = new();
    /// <summary>
    /// Squares are added but never taken out: a square whose last collider leaves keeps an empty
    /// list. The count therefore only grows, which lets CellAt detect a new square by comparing
    /// counts.
    /// </summary>
    private readonly Dictionary<long, List<Collider>> _cells = new();
    // The cells' lists again in a flat table over the squares in use, rebuilt when a square is first used.
    private List<Collider>?[] _table = Array.Empty<List<Collider>?>();
    /// <summary>
    /// The table's lowest square, its width and depth, and the number of squares it was built from.
    /// The -1 forces a build at the first lookup; a width of 0 means the table is not in use.
    /// </summary>
    private int _tableX, _tableZ, _tableW, _tableD, _tableCells = -1;
    /// <summary>
    /// About a million entries, for example 1024 by 1024 squares, or 4096 units on a side.
    /// </summary>
    private const int MaxTableCells = 1 << 20;
    /// <summary>
    /// The squares a still collider was filed under. Extract needs this record because the
    /// collider's shape may already have changed by the time it is taken out.
    /// </summary>
    private readonly Dictionary<Collider, (int x0, int z0, int x1, int z1)> _cellRange = new();
    /// <summary>
    /// Bounds around the still colliders inserted so far. They start inside out so the first insert
    /// sets them, and they only grow: removing a collider does not shrink them.
    /// </summary>
    private Vector3 _staticMin = new(float.MaxValue), _staticMax = new(float.MinValue);
    /// <summary>
    /// Raised by one for each query. A collider carrying the current number has been handled
    /// already, which keeps one that spans several squares from being tested or listed twice.
    /// </summary>
    private int _stamp;
    private int _syncedFrame = -1;
    private bool _dynamicDirty = true;

    internal readonly List<PhysicsBody> Bodies = new();
    private bool _bodiesSorted;
    /// <summary>
    /// Frame time not yet simulated, carried over to the next frame.
    /// </summary>
    private float _bodyAccum;

    public int ColliderCount => _all.Count;

    /// <summary>Every registered collider.</summary>
    internal IReadOnlyList<Collider> All => _all;

    /// <summary>
    /// The uint cast stops a negative z from spreading its sign bits over the x half. Key(1, -1) is
    /// 0x00000001FFFFFFFF, which BuildTable splits back into 1 and -1.
    /// </summary>
    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
    /// <summary>
    /// Floor rather than a plain cast, which would round towards zero: -0.5 belongs to square -1,
    /// while a cast would put it in square 0 with the positive side.
    /// </summary>
    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    /// <summary>Counts colliders added and removed, so a cache of some of them knows when to look again.</summary>
    internal int Version { get; private set; }

    public void Add(Collider c)
    {
        // A slot of 0 or more means the collider is already registered, so a second Add changes
        // nothing.
        if (c.Slot >= 0) return;
        Version++;
        c.Slot = _all.Count;
        _all.Add(c);
        if (c.isTrigger) _triggers.Add(c);
        if (c.isStatic) Insert(c); else { AddDynamic(c); _dynamicDirty = true; }
    }

    public void Remove(Collider c)
    {
        if (c.Slot < 0) return;
        Version++;
        int i = c.Slot;
        var last = _all[^1];
        // The last entry moves into the gap, so no other slots need changing. When c is itself the
        // last entry this only writes it over itself, and c.Slot is set to -1 afterwards in either
        // case.
        _all[i] = last; last.Slot = i;
        _all.RemoveAt(_all.Count - 1);
        c.Slot = -1;
        if (c.isTrigger) _triggers.Remove(c);
        // InGrid tells where the collider was really filed, which is what has to be undone.
        if (c.InGrid) Extract(c); else RemoveDynamic(c);
    }

    private void AddDynamic(Collider c)
    {
        int i = _dynamic.Count;
        // The bounds array doubles when full, so it may be longer than _dynamic; entries past
        // _dynamic.Count are meaningless.
        if (i == _dynamicBounds.Length) Array.Resize(ref _dynamicBounds, i * 2);
        _dynamic.Add(c);
        c.Owner = this;
        c.DynamicSlot = i;
        _dynamicBounds[i] = Bounds.Of(c.Shape.Min, c.Shape.Max);
    }

    // Keeps the order of the rest: queries list moving colliders in the order they came.
    private void RemoveDynamic(Collider c)
    {
        int i = c.DynamicSlot;
        // The stored slot is trusted only if it really points at this collider; otherwise the list
        // is searched, and a collider not found is left alone.
        if (i < 0 || i >= _dynamic.Count || !ReferenceEquals(_dynamic[i], c)) { i = _dynamic.IndexOf(c); if (i < 0) return; }
        _dynamic.RemoveAt(i);
        int n = _dynamic.Count;
        // Closes the gap in the bounds to match the list. With 5 colliders and slot 1 removed, n
        // is 4 and the 3 bounds from index 2 move down to index 1; the slots behind the gap are
        // then renumbered.
        Array.Copy(_dynamicBounds, i + 1, _dynamicBounds, i, n - i);
        for (int j = i; j < n; j++) _dynamic[j].DynamicSlot = j;
        c.DynamicSlot = -1;
    }

    /// <summary>
    /// Refreshes the bounds a query scans for one moving collider. Without this, Candidates would
    /// go on testing the old position. The slot must be a DynamicSlot in use, not -1.
    /// </summary>
    internal void DynamicMoved(int slot, Vector3 min, Vector3 max)
    {
        if (slot < _dynamic.Count) _dynamicBounds[slot] = Bounds.Of(min, max);
    }

    /// <summary>A box's corners as 4-wide vectors (the fourth lane 0), compared lane by lane without branches.</summary>
    private readonly struct Bounds
    {
        public readonly Vector128<float> Min, Max;
        private Bounds(Vector128<float> min, Vector128<float> max) { Min = min; Max = max; }
        /// <summary>
        /// The fourth lane is 0 in both corners, so its comparison always holds and Meets can
        /// require all four bits.
        /// </summary>
        public static Bounds Of(Vector3 min, Vector3 max) => new(new Vector4(min, 0f).AsVector128(), new Vector4(max, 0f).AsVector128());

        /// <summary>Closed-interval overlap on every axis, as the scalar test (a NaN meets nothing).</summary>
        public bool Meets(Vector128<float> min, Vector128<float> max) =>
            (Vector128.LessThanOrEqual(min, Max) & Vector128.GreaterThanOrEqual(max, Min)).ExtractMostSignificantBits() == 0xF;
    }

    /// <summary>
    /// Refiles a still collider after its shape changed. Extract works from the recorded squares,
    /// not the new shape, so calling this after the move is fine.
    /// </summary>
    public void Moved(Collider c)
    {
        if (!c.InGrid) return;
        Extract(c);
        Insert(c);
    }

    /// <summary>Moving colliders are read again at the next query.</summary>
    public void MarkDynamicDirty() => _dynamicDirty = true;

    private void Insert(Collider c)
    {
        c.InGrid = true;
        var s = c.Shape;
        _staticMin = Vector3.Min(_staticMin, s.Min);
        _staticMax = Vector3.Max(_staticMax, s.Max);
        int x0 = Cell(s.Min.X), z0 = Cell(s.Min.Z), x1 = Cell(s.Max.X), z1 = Cell(s.Max.Z);
        // Widening to long before multiplying keeps the product of two large spans from
        // overflowing.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > BigCells)
        {
            _big.Add(c);
            // An empty range, with x0 above x1, marks a collider kept in _big. A real range never
            // looks like this, so Extract can tell the two apart.
            _cellRange[c] = (1, 1, 0, 0);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var k = Key(x, z);
                // Adding to a list that exists needs no table rebuild, since the table holds the
                // same list objects. Only a new square changes the count and triggers one.
                if (!_cells.TryGetValue(k, out var list)) _cells[k] = list = new List<Collider>(4);
                list.Add(c);
            }
        _cellRange[c] = (x0, z0, x1, z1);
    }

    private void Extract(Collider c)
    {
        c.InGrid = false;
        if (!_cellRange.Remove(c, out var r)) return;
        if (r.x0 > r.x1) { _big.Remove(c); return; }
        for (int x = r.x0; x <= r.x1; x++)
            for (int z = r.z0; z <= r.z1; z++)
                if (CellAt(x, z) is { } list) list.Remove(c);
    }

    /// <summary>The still colliders listed in a square, or null.</summary>
    private List<Collider>? CellAt(int x, int z)
    {
        if (_tableCells != _cells.Count) BuildTable();
        // With no table, because the squares are spread too widely or there are none, the
        // dictionary is asked directly.
        if (_tableW == 0) return _cells.TryGetValue(Key(x, z), out var far) ? far : null;
        // A square below the table's start wraps to a huge unsigned number, so one comparison
        // covers both ends. With _tableX at -2, x = -3 gives 4294967295, which fails the width
        // test.
        uint ix = (uint)(x - _tableX), iz = (uint)(z - _tableZ);
        return ix < (uint)_tableW && iz < (uint)_tableD ? _table[iz * _tableW + ix] : null;
    }

    private void BuildTable()
    {
        _tableCells = _cells.Count;
        int x0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, z1 = int.MinValue;
        foreach (var k in _cells.Keys)
        {
            int x = (int)(k >> 32), z = (int)k;
            x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); z0 = Math.Min(z0, z); z1 = Math.Max(z1, z);
        }
        // Counts the whole rectangle around the used squares, empty ones included: two squares far
        // apart can exceed the limit by themselves.
        long size = _cells.Count == 0 ? 0 : (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (size == 0 || size > MaxTableCells) { _tableW = _tableD = 0; _table = Array.Empty<List<Collider>?>(); return; }   // the dictionary answers
        (_tableX, _tableZ, _tableW, _tableD) = (x0, z0, x1 - x0 + 1, z1 - z0 + 1);
        _table = new List<Collider>?[size];
        foreach (var (k, list) in _cells) _table[((int)k - z0) * _tableW + ((int)(k >> 32) - x0)] = list;
    }

    /// <summary>Reads the poses of moving colliders once per frame, or again after something moved or was added;
    /// always when forced (objects built and placed within this frame).</summary>
    public void SyncDynamic(bool force = false)
    {
        int frame = Runtime.World.Time.frameCount;
        if (frame == _syncedFrame && !_dynamicDirty && !force) return;
        // The flag is cleared before the loop, so a mark made while poses are being read still
        // counts for the next query.
        _syncedFrame = frame; _dynamicDirty = false;
        for (int i = 0; i < _dynamic.Count; i++) _dynamic[i].SyncIfMoved();
    }

    private static bool Accept(Collider c, int mask, bool triggers) =>
        (triggers || !c.isTrigger) && Layers.Contains(mask, c.sceneObject.layer);

    // ---- Rays

    public bool Raycast(Vector3 o, Vector3 dir, float maxDist, int mask, bool triggers, out RayHit hit, Collider? ignore = null)
    {
        // A direction of almost no length cannot be normalised, so it reports no hit, as does a
        // distance of zero or less.
        hit = default;
        float len = dir.Length();
        if (len < 1e-12f || maxDist <= 0f) return false;
        var d = dir / len;
        SyncDynamic();
        int stamp = ++_stamp;
        // The nearest distance so far, starting at the limit. It shrinks with each hit, so later
        // colliders are tested against a shorter ray.
        float best = maxDist; Collider? bestC = null; Vector3 bestN = default;

        static void Test(Collider c, ref float best, ref Collider? bestC, ref Vector3 bestN, Vector3 o, Vector3 d, int mask, bool triggers, Collider? ignore, int stamp)
        {
            if (c.QueryStamp == stamp) return;
            // Stamped before the filters, so a rejected collider is not filtered again in the next
            // square it spans.
            c.QueryStamp = stamp;
            if (ReferenceEquals(c, ignore) || !Accept(c, mask, triggers)) return;
            if (Geometry.Ray(c.Shape, o, d, best, out var t, out var n) && t <= best) { best = t; bestC = c; bestN = n; }
        }

        // Moving and large colliders go first. A hit among them shortens best, and with it the
        // grid walk below.
        for (int i = 0; i < _dynamic.Count; i++) Test(_dynamic[i], ref best, ref bestC, ref bestN, o, d, mask, triggers, ignore, stamp);
        for (int i = 0; i < _big.Count; i++) Test(_big[i], ref best, ref bestC, ref bestN, o, d, mask, triggers, ignore, stamp);

        // Walk the grid cells along the ray on the ground plane, nearest first.
        if (_cells.Count > 0)
        {
            var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
            // Clips the ray to the bounds of the still colliders, so one starting far outside does
            // not walk empty squares to reach them.
            if (Geometry.RayAabb(o, inv, _staticMin, _staticMax, out var tIn, out var tOut))
            {
                float t0 = MathF.Max(0f, tIn), t1 = MathF.Min(best, tOut);
                if (t0 <= t1)
                {
                    var p = o + d * t0;
                    int cx = Cell(p.X), cz = Cell(p.Z);
                    int stepX = d.X > 0 ? 1 : -1, stepZ = d.Z > 0 ? 1 : -1;
                    // Distance along the ray to the next square border in x. From o.X = 1 in
                    // square 0 with d.X = 0.8 it is (4 - 1) / 0.8 = 3.75, and dX = 4 / 0.8 = 5
                    // puts the following border at 8.75. With d.X = -0.8 the border is at 0,
                    // giving 1.25. A zero component gives infinity, so that axis is never stepped.
                    float nextX = d.X != 0 ? ((cx + (stepX > 0 ? 1 : 0)) * CellSize - o.X) / d.X : float.PositiveInfinity;
                    float nextZ = d.Z != 0 ? ((cz + (stepZ > 0 ? 1 : 0)) * CellSize - o.Z) / d.Z : float.PositiveInfinity;
                    float dX = d.X != 0 ? CellSize / MathF.Abs(d.X) : float.PositiveInfinity;
                    float dZ = d.Z != 0 ? CellSize / MathF.Abs(d.Z) : float.PositiveInfinity;
                    for (int guard = 0; guard < 100000; guard++)
                    {
                        if (CellAt(cx, cz) is { } list)
                            for (int i = 0; i < list.Count; i++) Test(list[i], ref best, ref bestC, ref bestN, o, d, mask, triggers, ignore, stamp);
                        float exit = MathF.Min(nextX, nextZ);
                        // A hit no farther than this square's exit cannot be beaten by a later
                        // square. A hit beyond the exit, on a collider reaching into further
                        // squares, does not end the walk, as the next square may hold something
                        // nearer. A vertical ray has an infinite exit and stops after one square.
                        if (best <= exit || exit > t1) break;
                        if (nextX < nextZ) { cx += stepX; nextX += dX; } else { cz += stepZ; nextZ += dZ; }
                    }
                }
            }
        }
        if (bestC == null) return false;
        hit = new RayHit(o + d * best, bestN, best, bestC);
        return true;
    }

    public int RaycastAll(Vector3 o, Vector3 dir, float maxDist, int mask, bool triggers, List<RayHit> results)
    {
        results.Clear();
        float len = dir.Length();
        if (len < 1e-12f || maxDist <= 0f) return 0;
        var d = dir / len;
        SyncDynamic();
        // The length is capped because an infinite distance times a zero component of d would give
        // NaN corners. The exact ray test below still receives the full maxDist.
        var segMin = Vector3.Min(o, o + d * MathF.Min(maxDist, 1e6f));
        var segMax = Vector3.Max(o, o + d * MathF.Min(maxDist, 1e6f));
        int stamp = ++_stamp;
        ForEachCandidate(segMin, segMax, stamp, c =>
        {
            if (!Accept(c, mask, triggers)) return;
            if (Geometry.Ray(c.Shape, o, d, maxDist, out var t, out var n)) results.Add(new RayHit(o + d * t, n, t, c));
        });
        // Candidates arrive in storage order, so the hits are sorted here. Hits at equal distance
        // come in no fixed order.
        results.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return results.Count;
    }

    /// <summary>
    /// Calls act once for each collider whose bounds meet the box, using the caller's fresh stamp.
    /// The lists are enumerated directly, so act must not add or remove colliders.
    /// </summary>
    private void ForEachCandidate(Vector3 min, Vector3 max, int stamp, Action<Collider> act)
    {
        foreach (var c in _dynamic) if (c.QueryStamp != stamp) { c.QueryStamp = stamp; if (Geometry.AabbOverlap(min, max, c.Shape.Min, c.Shape.Max)) act(c); }
        foreach (var c in _big) if (c.QueryStamp != stamp) { c.QueryStamp = stamp; if (Geometry.AabbOverlap(min, max, c.Shape.Min, c.Shape.Max)) act(c); }
        int x0 = Cell(MathF.Max(min.X, _staticMin.X)), x1 = Cell(MathF.Min(max.X, _staticMax.X));
        int z0 = Cell(MathF.Max(min.Z, _staticMin.Z)), z1 = Cell(MathF.Min(max.Z, _staticMax.Z));
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 1_000_000) return;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (CellAt(x, z) is { } list)
                    foreach (var c in list)
                        if (c.QueryStamp != stamp) { c.QueryStamp = stamp; if (Geometry.AabbOverlap(min, max, c.Shape.Min, c.Shape.Max)) act(c); }
    }

    /// <summary>Colliders whose bounds meet the box, into a reused list (no delegate allocation).</summary>
    public void Candidates(Vector3 min, Vector3 max, List<Collider> into)
    {
        into.Clear();
        // Must come before the bounds are scanned, since reading the poses is what brings moving
        // colliders up to date.
        SyncDynamic();
        int stamp = ++_stamp;
        var bounds = _dynamicBounds;
        var query = Bounds.Of(min, max);
        for (int i = 0, n = _dynamic.Count; i < n; i++)
        {
            if (bounds[i].Meets(query.Min, query.Max))
            {
                var c = _dynamic[i];
                c.QueryStamp = stamp;
                into.Add(c);
            }
        }
        foreach (var c in _big) if (Geometry.AabbOverlap(min, max, c.Shape.Min, c.Shape.Max)) { c.QueryStamp = stamp; into.Add(c); }
        // Before any still collider is inserted, the static bounds hold their extreme starting
        // values, which are no use as square numbers.
        if (_cells.Count == 0) return;
        // Limits the walk to squares that can hold something. If the still colliders span x 0 to
        // 20 and the query 100 to 110, x0 is 25 and x1 is 5, so the loop does not run.
        int x0 = Cell(MathF.Max(min.X, _staticMin.X)), x1 = Cell(MathF.Min(max.X, _staticMax.X));
        int z0 = Cell(MathF.Max(min.Z, _staticMin.Z)), z1 = Cell(MathF.Min(max.Z, _staticMax.Z));
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (CellAt(x, z) is { } list)
                    for (int i = 0; i < list.Count; i++)
                    {
                        var c = list[i];
                        if (c.QueryStamp == stamp) continue;
                        c.QueryStamp = stamp;
                        if (Geometry.AabbOverlap(min, max, c.Shape.Min, c.Shape.Max)) into.Add(c);
                    }
    }

    /// <summary>
    /// Working list of CheckRound and CheckBox, overwritten by each call. Callers must not pass it
    /// as their own result list.
    /// </summary>
    private readonly List<Collider> _scratch = new();

    /// <summary>
    /// Tests a capsule from a to b, or a sphere when the two are equal. Candidates compares bounds
    /// only, so the exact overlap test decides. Without a result list the search stops at the first
    /// match; with one, it is cleared and filled with them all.
    /// </summary>
    public bool CheckRound(Vector3 a, Vector3 b, float r, int mask, bool triggers, List<Collider>? into = null, Collider? ignore = null)
    {
        var shape = WorldShape.Round(a, b, r);
        var list = _scratch;
        Candidates(shape.Min, shape.Max, list);
        bool any = false;
        into?.Clear();
        foreach (var c in list)
        {
            if (ReferenceEquals(c, ignore) || !Accept(c, mask, triggers)) continue;
            if (!Geometry.Overlap(shape, c.Shape)) continue;
            any = true;
            if (into == null) break;
            into.Add(c);
        }
        return any;
    }

    public bool CheckBox(Vector3 center, Vector3 half, Quaternion rot, int mask, bool triggers, List<Collider>? into)
    {
        var shape = WorldShape.Box(center, rot, half);
        var list = _scratch;
        Candidates(shape.Min, shape.Max, list);
        bool any = false;
        into?.Clear();
        foreach (var c in list)
        {
            if (!Accept(c, mask, triggers) || !Geometry.Overlap(shape, c.Shape)) continue;
            any = true;
            if (into == null) break;
            into.Add(c);
        }
        return any;
    }

    // ---- Triggers

    private HashSet<long> _pairs = new(), _nextPairs = new();
    /// <summary>
    /// The two colliders behind each key in _pairs, kept so that a pair's end can be reported with
    /// the colliders and not just their ids.
    /// </summary>
    private readonly Dictionary<long, (Collider trigger, Collider other)> _pairInfo = new();
    private readonly List<Collider> _trigScratch = new();
    /// <summary>
    /// Changes found by the trigger pass, sent only once its loops are finished, so handlers may
    /// add or remove colliders without disturbing them.
    /// </summary>
    private readonly List<(Collider t, Collider o, bool enter)> _events = new();

    // Pairs a moving collider touched in one of this frame's simulation steps, though perhaps no longer at its end.
    private readonly Dictionary<long, (Collider trigger, Collider other)> _touched = new();
    private readonly List<Collider> _touchScratch = new();

    /// <summary>
    /// The trigger's id fills the upper half and the other's the lower, so the order of the
    /// arguments matters.
    /// </summary>
    private static long PairKey(Collider t, Collider o) => ((long)t.InstanceId << 32) | (uint)o.InstanceId;

    /// <summary>
    /// Notes the triggers a moving collider overlaps after one step of a frame made of several, so a trigger
    /// passed within one long frame is entered (and left) as it would be over the short frames.
    /// </summary>
    internal void NoteTriggerTouches(Collider o)
    {
        if (_triggers.Count == 0 || o.isTrigger || o.Slot < 0) return;
        var shape = o.Shape;
        Candidates(shape.Min, shape.Max, _touchScratch);
        for (int i = 0; i < _touchScratch.Count; i++)
        {
            var t = _touchScratch[i];
            if (!t.isTrigger || ReferenceEquals(o.sceneObject, t.sceneObject) || (o.InGrid && t.InGrid)) continue;
            if (!Geometry.Overlap(t.Shape, shape)) continue;
            // Touching the same trigger in several steps of the frame leaves a single note.
            _touched.TryAdd(PairKey(t, o), (t, o));
        }
    }

    internal void StepTriggers()
    {
        // With no triggers left but pairs still recorded, the pass goes on, so that the old pairs
        // are cleared out.
        if (_triggers.Count == 0 && _pairs.Count == 0) { _touched.Clear(); return; }
        SyncDynamic();
        _nextPairs.Clear();
        _events.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            Candidates(t.Shape.Min, t.Shape.Max, _trigScratch);
            foreach (var o in _trigScratch)
            {
                if (o.isTrigger || ReferenceEquals(o.sceneObject, t.sceneObject) || (o.InGrid && t.InGrid)) continue;   // still geometry never enters
                if (!Geometry.Overlap(t.Shape, o.Shape)) continue;
                long k = PairKey(t, o);
                if (!_nextPairs.Add(k)) continue;
                if (!_pairs.Contains(k)) { _pairInfo[k] = (t, o); _events.Add((t, o, true)); }
            }
        }
        // Pairs touched only between the frame's start and end: entered and left in this frame.
        foreach (var (k, info) in _touched)
        {
            // A pair in _nextPairs was reported above or is continuing, and one in _pairs was
            // entered earlier, so its end is left to the loop below. Pairs with an unregistered
            // collider are dropped.
            if (_nextPairs.Contains(k) || _pairs.Contains(k) || info.trigger.Slot < 0 || info.other.Slot < 0) continue;
            _events.Add((info.trigger, info.other, true));
            _events.Add((info.trigger, info.other, false));
        }
        _touched.Clear();
        // Pairs that ended, straight from the last frame's set (no list of them to grow).
        foreach (var k in _pairs)
        {
            if (_nextPairs.Contains(k)) continue;
            // The entry is removed first, whatever the slots say, so a collider that is gone is
            // not kept alive here. The leave event is sent only if both colliders are still
            // registered.
            if (_pairInfo.Remove(k, out var info) && info.trigger.Slot >= 0 && info.other.Slot >= 0)
                _events.Add((info.trigger, info.other, false));
        }
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        for (int i = 0; i < _events.Count; i++)
        {
            var (t, o, enter) = _events[i];
            // Both sides are told, the trigger's object first, each receiving the other's
            // collider.
            Notify(t, o, enter);
            Notify(o, t, enter);
        }
        _events.Clear();
    }

    private static void Notify(Collider self, Collider other, bool enter)
    {
        if (self.sceneObject == null) return;
        var comps = self.sceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerHandler h || !comps[i].isActiveAndEnabled) continue;
            // An exception from one handler is logged, and the remaining handlers still get their
            // call.
            try { if (enter) h.TriggerEntered(other); else h.TriggerLeft(other); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    // ---- Rigid bodies

    public const float BodyStep = TimeState.MaxSubStep;
    /// <summary>Steps one frame may take: the largest frame (a third of a second) plays all of its steps.</summary>
    public const int MaxBodySteps = 21;
    /// <summary>
    /// If the accumulated time is 0.000005 short, the step still runs and leaves -0.000005 behind,
    /// so the borrowed time is paid back by the next frame.
    /// </summary>
    private const float StepSlack = 1e-5f;

    /// <summary>
    /// A body already listed is not added twice. A new one goes at the end, so the order must be
    /// sorted again; removal keeps the order and needs no sort.
    /// </summary>
    internal void AddBody(PhysicsBody b) { if (!Bodies.Contains(b)) { Bodies.Add(b); _bodiesSorted = false; } }
    internal void RemoveBody(PhysicsBody b) { Bodies.Remove(b); }

    /// <summary>
    /// Number of ancestors, 0 for a root.
    /// </summary>
    private static int Depth(Transform t) { int d = 0; for (var p = t.parent; p != null; p = p.parent) d++; return d; }

    internal void StepBodies(float dt)
    {
        if (Bodies.Count == 0 || dt <= 0f) return;
        // Sorting by depth steps parents before their children, so a child's own step starts from
        // where its parent has already moved.
        if (!_bodiesSorted) { Bodies.Sort((a, b) => Depth(a.transform).CompareTo(Depth(b.transform))); _bodiesSorted = true; }
        _bodyAccum += dt;
        int steps = 0;
        // A hair short of a whole step (the frame's rounding) still makes it.
        while (_bodyAccum >= BodyStep - StepSlack && steps < MaxBodySteps)
        {
            _bodyAccum -= BodyStep; steps++;
            // All bodies take one step before any takes the next, so they advance through the
            // frame together.
            for (int i = 0; i < Bodies.Count; i++) Bodies[i].Simulate(BodyStep, this);
        }
        // At the cap, the time left over is dropped, so one very long frame does not leave a
        // backlog for the frames after it.
        if (steps == MaxBodySteps) _bodyAccum = 0;
        // Each body re-synced its own shape and the colliders it carries as it moved.
    }
}
