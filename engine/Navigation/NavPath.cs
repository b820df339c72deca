using System.Numerics;

namespace Engine;

/// <summary>A walkable route: corner points from start to end. A corner may begin a link (a jump or drop).</summary>
public sealed class NavPath
{
    // Sized for long routes up front, so steady use does not allocate.
    internal readonly List<Vector3> CornerList = new(64);
    internal readonly List<NavLink?> LinkAfter = new(64);   // link from corner i to corner i + 1, if any

    public IReadOnlyList<Vector3> corners => CornerList;
    /// <summary>True when the end is the requested point; false when the route stops at the nearest reachable point.</summary>
    public bool complete { get; internal set; }

    public float length
    {
        get
        {
            float l = 0;
            for (int i = 1; i < CornerList.Count; i++) l += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return l;
        }
    }

    public void Clear() { CornerList.Clear(); LinkAfter.Clear(); complete = false; }

    internal void Add(Vector3 p, NavLink? linkToNext = null) { CornerList.Add(p); LinkAfter.Add(linkToNext); }
}

/// <summary>A* over a grid's cells, with reused buffers (no allocation per query once warm).</summary>
internal sealed class NavSearch
{
    private readonly NavGrid _g;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _seen;      // generation when the cell was reached
    private readonly int[] _closed;    // generation when the cell was expanded
    private int _gen;
    private int[] _heap = new int[4096];
    private float[] _heapF = new float[4096];
    private int _heapCount;
    private readonly List<int> _cells = new(2048);
    private readonly List<int> _turns = new(512);

    public NavSearch(NavGrid g)
    {
        _g = g;
        int n = g.width * g.depth;
        _cost = new float[n]; _parent = new int[n]; _seen = new int[n]; _closed = new int[n];
    }

    private static readonly float Diag = MathF.Sqrt(2f);
    private const float HeuristicWeight = 1.3f;

    private float H(int a, int b)
    {
        int w = _g.width;
        int dx = Math.Abs(a % w - b % w), dz = Math.Abs(a / w - b / w);
        // Weighted a little above the true distance: far fewer cells opened, and smoothing straightens the result.
        return (Math.Max(dx, dz) + (Diag - 1f) * Math.Min(dx, dz)) * _g.cellSize * HeuristicWeight;
    }

    /// <summary>Cells from start to goal (goal must be reachable: same region).</summary>
    public bool Search(int start, int goal, List<int> outCells)
    {
        outCells.Clear();
        if (++_gen == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _gen = 1; }
        int gen = _gen, w = _g.width;
        _heapCount = 0;
        _cost[start] = 0; _parent[start] = -1; _seen[start] = gen;
        Push(start, H(start, goal));
        while (_heapCount > 0)
        {
            int c = Pop();
            if (_closed[c] == gen) continue;
            _closed[c] = gen;
            if (c == goal)
            {
                for (int i = c; i >= 0; i = _parent[i]) outCells.Add(i);
                outCells.Reverse();
                return true;
            }
            int cx = c % w, cz = c / w;
            float cc = _cost[c];
            for (int k = 0; k < 8; k++)
            {
                int n = _g.Neighbor(cx, cz, k);
                if (n < 0 || _closed[n] == gen) continue;
                float nc = cc + (k < 4 ? _g.cellSize : _g.cellSize * Diag);
                if (_seen[n] == gen && nc >= _cost[n]) continue;
                _seen[n] = gen; _cost[n] = nc; _parent[n] = c;
                Push(n, nc + H(n, goal));
            }
            if (_g.CellLinks[c] is { } links)
                foreach (var li in links)
                {
                    var l = _g.Links[li];
                    int n = l.StartCell == c ? l.EndCell : l.StartCell;
                    if (n < 0 || _closed[n] == gen) continue;
                    float nc = cc + Vector3.Distance(l.start, l.end);
                    if (_seen[n] == gen && nc >= _cost[n]) continue;
                    _seen[n] = gen; _cost[n] = nc; _parent[n] = c;
                    Push(n, nc + H(n, goal));
                }
        }
        return false;
    }

    private void Push(int cell, float f)
    {
        if (_heapCount == _heap.Length) { Array.Resize(ref _heap, _heap.Length * 2); Array.Resize(ref _heapF, _heapF.Length * 2); }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapF[p] <= f) break;
            _heap[i] = _heap[p]; _heapF[i] = _heapF[p]; i = p;
        }
        _heap[i] = cell; _heapF[i] = f;
    }

    private int Pop()
    {
        int top = _heap[0];
        int last = _heap[--_heapCount]; float lf = _heapF[_heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int m = r < _heapCount && _heapF[r] < _heapF[l] ? r : l;
            if (_heapF[m] >= lf) break;
            _heap[i] = _heap[m]; _heapF[i] = _heapF[m]; i = m;
        }
        if (_heapCount > 0) { _heap[i] = last; _heapF[i] = lf; }
        return top;
    }

    /// <summary>Finds a smoothed path; when the goal cannot be reached, to the nearest reachable point.</summary>
    public bool FindPath(Vector3 from, Vector3 to, NavPath path, float sampleRadius)
    {
        path.Clear();
        var g = _g;
        if (!g.NearestCell(from, sampleRadius, out int sc)) return false;
        int region = g.RegionAt(sc);
        bool complete = true;
        if (!g.NearestCell(to, sampleRadius, out int gc) || g.RegionAt(gc) != region)
        {
            complete = false;
            if (!g.NearestCell(to, 1e6f, out gc, region)) return false;
        }
        if (!g.Sample(from, sampleRadius, out var start)) return false;
        Vector3 end;
        if (complete) g.Sample(to, sampleRadius, out end);
        else end = g.CellPoint(gc);
        // In plain sight: no search needed.
        if (g.LineWalkable(start, end) && (g.CellLinks[sc] == null || sc == gc))
        {
            path.Add(start);
            if (Vector3.DistanceSquared(start, end) > 1e-8f) path.Add(end);
            path.complete = complete;
            return true;
        }
        if (!Search(sc, gc, _cells)) return false;

        // Smooth each stretch between links by keeping only the corners needed for straight walks.
        path.Add(start);
        var anchor = start;
        int runStart = 0;
        for (int i = 1; i <= _cells.Count; i++)
        {
            bool atEnd = i == _cells.Count;
            NavLink? link = atEnd ? null : g.LinkFrom(_cells[i - 1], _cells[i]);
            if (atEnd || link != null)
            {
                var stretchEnd = atEnd ? end : LinkPoint(link!, _cells[i - 1], true);
                Pull(ref anchor, runStart, i - 1, stretchEnd, path);
                if (Vector3.DistanceSquared(path.CornerList[^1], stretchEnd) > 1e-8f) path.Add(stretchEnd);
                if (link != null)
                {
                    path.LinkAfter[^1] = link;
                    var far = LinkPoint(link, _cells[i - 1], false);
                    path.Add(far);
                    anchor = far;
                    runStart = i;
                }
            }
        }
        path.complete = complete;
        return true;
    }

    private static Vector3 LinkPoint(NavLink l, int fromCell, bool near) =>
        (l.StartCell == fromCell) == near ? l.start : l.end;

    // String pulling: from the anchor, jump to the farthest turn of the cell path still in straight reach.
    // Only cells where the grid path changes direction (and the stretch's last cell) are candidates.
    private void Pull(ref Vector3 anchor, int first, int last, Vector3 end, NavPath path)
    {
        var g = _g;
        if (g.LineWalkable(anchor, end)) return;
        _turns.Clear();
        for (int k = first + 1; k < last; k++)
        {
            int a = _cells[k - 1], b = _cells[k], c = _cells[k + 1];
            if (b - a != c - b) _turns.Add(k);
        }
        _turns.Add(last);
        int t = 0;
        while (t < _turns.Count)
        {
            if (g.LineWalkable(anchor, end)) return;
            int reach = t;
            for (int j = t + 1; j < _turns.Count; j++)
            {
                if (g.LineWalkable(anchor, g.CellPoint(_cells[_turns[j]]))) reach = j; else break;
            }
            var p = g.CellPoint(_cells[_turns[reach]]);
            if (!g.LineWalkable(anchor, p) && reach == t && t > 0)
            {
                // The next turn is out of straight reach (a corner cut by rounding): step through the cells before it.
                int from = _turns[t - 1], to = _turns[t];
                for (int k = from + 1; k <= to; k++)
                {
                    var q = g.CellPoint(_cells[k]);
                    if (!g.LineWalkable(anchor, q)) { var back = g.CellPoint(_cells[k - 1]); path.Add(back); anchor = back; }
                }
            }
            path.Add(p);
            anchor = p;
            t = reach + 1;
        }
    }
}
