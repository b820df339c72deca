using System.Numerics;

namespace Engine;

/// <summary>How a walkable grid is built from a map's colliders.</summary>
public sealed class NavBuildSettings
{
    /// <summary>Corners of the area to cover (height is the range searched for floor).</summary>
    public Vector3 min = new(-50, -5, -50), max = new(50, 20, 50);
    public float cellSize = 0.5f;
    /// <summary>Agents keep this far from obstacles.</summary>
    public float agentRadius = 0.5f;
    public float agentHeight = 2f;
    /// <summary>Highest height step between neighbouring cells that an agent walks.</summary>
    public float maxClimb = 0.4f;
    /// <summary>Steepest walkable floor in degrees.</summary>
    public float maxSlope = 45f;
    /// <summary>Layers that make floor and obstacles.</summary>
    public int layerMask = Layers.All;
}

/// <summary>An off-grid link between two walkable points (a jump or a drop) that paths may use.</summary>
public sealed class NavLink
{
    public Vector3 start, end;
    public bool bidirectional = true;
    internal int StartCell = -1, EndCell = -1;
}

/// <summary>
/// The walkable area of a map as a grid of cells on the ground plane: each cell has a floor height and is
/// walkable or not; neighbours connect when their heights differ by at most maxClimb.
/// </summary>
public sealed class NavGrid
{
    public readonly Vector3 origin;
    public readonly float cellSize;
    public readonly int width, depth;
    public readonly float maxClimb;
    public readonly float agentRadius;

    internal readonly float[] Height;
    internal readonly bool[] Walk;
    internal readonly int[] Region;
    internal readonly List<NavLink> Links = new();
    internal readonly List<int>[] CellLinks;   // per cell, indexes into Links (null when none)

    public int walkableCount { get; private set; }
    internal List<List<int>> RegionCells = new();

    public NavGrid(Vector3 origin, float cellSize, int width, int depth, float maxClimb = 0.4f, float agentRadius = 0.5f)
    {
        this.origin = origin; this.cellSize = cellSize; this.width = width; this.depth = depth;
        this.maxClimb = maxClimb; this.agentRadius = agentRadius;
        Height = new float[width * depth];
        Walk = new bool[width * depth];
        Region = new int[width * depth];
        CellLinks = new List<int>[width * depth];
    }

    /// <summary>Builds the grid from the running world's solid colliders (moving characters excluded).</summary>
    public static NavGrid Build(NavBuildSettings s)
    {
        int w = Math.Max(1, (int)MathF.Ceiling((s.max.X - s.min.X) / s.cellSize));
        int d = Math.Max(1, (int)MathF.Ceiling((s.max.Z - s.min.Z) / s.cellSize));
        var g = new NavGrid(new Vector3(s.min.X, 0, s.min.Z), s.cellSize, w, d, s.maxClimb, s.agentRadius);
        var scene = PhysicsScene.Current;
        // Colliders built and placed earlier in this frame (a scene loaded mid-frame) are read where they stand now.
        scene.SyncDynamic(force: true);
        NavBake.Fill(g, s, scene);
        g.Finish();
        return g;
    }

    /// <summary>Characters, falling bodies and agents never make floor or block it.</summary>
    internal static bool IsMoving(Collider c) =>
        c is CharacterMover || c.Body is { isKinematic: false } || c.GetComponentInParent<NavAgent>() != null;

    /// <summary>Marks a cell by hand (tests and generated maps).</summary>
    public void SetCell(int x, int z, bool walkable, float height = 0f)
    {
        int i = z * width + x;
        Walk[i] = walkable; Height[i] = height;
    }

    /// <summary>Counts the walkable cells and labels connected regions; call after SetCell changes.</summary>
    public void Finish()
    {
        Array.Clear(Region);
        int count = 0, region = 0;
        var stack = new Stack<int>();
        RegionCells = new List<List<int>> { new() };
        for (int i = 0; i < Walk.Length; i++)
        {
            if (!Walk[i]) continue;
            count++;
            if (Region[i] != 0) continue;
            region++;
            var cells = new List<int>();
            RegionCells.Add(cells);
            Region[i] = region; stack.Push(i);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                cells.Add(c);
                int cx = c % width, cz = c / width;
                for (int k = 0; k < 8; k++)
                {
                    int n = Neighbor(cx, cz, k);
                    if (n >= 0 && Region[n] == 0) { Region[n] = region; stack.Push(n); }
                }
                if (CellLinks[c] is { } links)
                    foreach (var li in links)
                    {
                        var l = Links[li];
                        int other = l.StartCell == c ? l.EndCell : l.StartCell;
                        if (other >= 0 && Region[other] == 0 && Walk[other]) { Region[other] = region; stack.Push(other); }
                    }
            }
        }
        walkableCount = count;
    }

    // ---- Cells

    public Vector3 CellCenter(int x, int z) => new(origin.X + (x + 0.5f) * cellSize, 0, origin.Z + (z + 0.5f) * cellSize);

    public bool CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - origin.X) / cellSize);
        z = (int)MathF.Floor((p.Z - origin.Z) / cellSize);
        return x >= 0 && z >= 0 && x < width && z < depth;
    }

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < width && z < depth && Walk[z * width + x];

    public float HeightAt(int x, int z) => Height[z * width + x];

    internal Vector3 CellPoint(int i) { var c = CellCenter(i % width, i / width); c.Y = Height[i]; return c; }

    private static readonly int[] s_dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] s_dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    /// <summary>Index of the k-th neighbour that an agent can step to, or -1 (diagonals need both sides open).</summary>
    internal int Neighbor(int x, int z, int k)
    {
        int nx = x + s_dx[k], nz = z + s_dz[k];
        if (nx < 0 || nz < 0 || nx >= width || nz >= depth) return -1;
        int i = z * width + x, n = nz * width + nx;
        if (!Walk[n] || MathF.Abs(Height[n] - Height[i]) > maxClimb) return -1;
        if (k >= 4)
        {
            int a = z * width + nx, b = nz * width + x;
            if (!Walk[a] || !Walk[b] || MathF.Abs(Height[a] - Height[i]) > maxClimb || MathF.Abs(Height[b] - Height[i]) > maxClimb) return -1;
        }
        return n;
    }

    // ---- Links

    /// <summary>Adds a link between two walkable points; false when either end is off the grid.</summary>
    public bool AddLink(NavLink link)
    {
        if (!NearestCell(link.start, cellSize * 2f, out link.StartCell) || !NearestCell(link.end, cellSize * 2f, out link.EndCell)) return false;
        int idx = Links.Count;
        Links.Add(link);
        (CellLinks[link.StartCell] ??= new List<int>()).Add(idx);
        if (link.bidirectional) (CellLinks[link.EndCell] ??= new List<int>()).Add(idx);
        Finish();
        return true;
    }

    internal NavLink? LinkFrom(int fromCell, int toCell)
    {
        if (CellLinks[fromCell] is not { } list) return null;
        foreach (var li in list)
        {
            var l = Links[li];
            if ((l.StartCell == fromCell && l.EndCell == toCell) || (l.bidirectional && l.EndCell == fromCell && l.StartCell == toCell)) return l;
        }
        return null;
    }

    // ---- Sampling

    /// <summary>Nearest walkable cell to p within maxDistance (3D, to the cell's floor point), optionally of one region.</summary>
    public bool NearestCell(Vector3 p, float maxDistance, out int cell, int region = 0)
    {
        cell = -1;
        float best = maxDistance * maxDistance;
        // A small region is searched cell by cell; otherwise rings of cells grow around p.
        if (region > 0 && region < RegionCells.Count && RegionCells[region].Count <= 4096)
        {
            foreach (int i in RegionCells[region])
            {
                float d2 = Vector3.DistanceSquared(ClosestInCell(i % width, i / width, p), p);
                if (d2 <= best) { best = d2; cell = i; }
            }
            return cell >= 0;
        }
        CellOf(p, out int px, out int pz);
        int ring = (int)Math.Min(MathF.Ceiling(maxDistance / cellSize) + 1, Math.Max(width, depth) + Math.Max(Math.Abs(px), Math.Abs(pz)) + 1);
        for (int r = 0; r <= ring; r++)
        {
            // Cells of ring r are at least (r - 1) cells away horizontally.
            float minD = (r - 1) * cellSize;
            if (r > 1 && minD * minD > best) break;
            int side = r == 0 ? 1 : 2 * r;
            for (int e = 0; e < (r == 0 ? 1 : 4); e++)
                for (int s = 0; s < side; s++)
                {
                    int dx, dz;
                    if (r == 0) { dx = 0; dz = 0; }
                    else switch (e)
                    {
                        case 0: dx = -r + s; dz = -r; break;
                        case 1: dx = r; dz = -r + s; break;
                        case 2: dx = r - s; dz = r; break;
                        default: dx = -r; dz = r - s; break;
                    }
                    int x = px + dx, z = pz + dz;
                    if (x < 0 || z < 0 || x >= width || z >= depth) continue;
                    int i = z * width + x;
                    if (!Walk[i] || (region != 0 && Region[i] != region)) continue;
                    var q = ClosestInCell(x, z, p);
                    float d2 = Vector3.DistanceSquared(q, p);
                    if (d2 <= best) { best = d2; cell = i; }
                }
        }
        return cell >= 0;
    }

    private Vector3 ClosestInCell(int x, int z, Vector3 p)
    {
        float x0 = origin.X + x * cellSize, z0 = origin.Z + z * cellSize;
        return new Vector3(Math.Clamp(p.X, x0, x0 + cellSize), Height[z * width + x], Math.Clamp(p.Z, z0, z0 + cellSize));
    }

    /// <summary>Nearest walkable point to p within maxDistance.</summary>
    public bool Sample(Vector3 p, float maxDistance, out Vector3 point)
    {
        point = p;
        if (!NearestCell(p, maxDistance, out int c)) return false;
        point = ClosestInCell(c % width, c / width, p);
        return true;
    }

    /// <summary>Floor point under p when p lies over a walkable cell.</summary>
    public bool OnGrid(Vector3 p, out Vector3 floor)
    {
        floor = p;
        if (!CellOf(p, out int x, out int z) || !Walk[z * width + x]) return false;
        floor = new Vector3(p.X, Height[z * width + x], p.Z);
        return true;
    }

    internal int RegionAt(int cell) => cell >= 0 ? Region[cell] : 0;

    /// <summary>Whether a straight walk from a to b stays on walkable cells within the climb limit.</summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        if (!CellOf(a, out int x, out int z) || !Walk[z * width + x]) return false;
        float ox = (a.X - origin.X) / cellSize, oz = (a.Z - origin.Z) / cellSize;
        float dx = (b.X - a.X) / cellSize, dz = (b.Z - a.Z) / cellSize;
        CellOf(b, out int tx, out int tz);
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float tMaxX = dx != 0 ? ((x + (stepX > 0 ? 1 : 0)) - ox) / dx : float.PositiveInfinity;
        float tMaxZ = dz != 0 ? ((z + (stepZ > 0 ? 1 : 0)) - oz) / dz : float.PositiveInfinity;
        float tdx = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float h = Height[z * width + x];
        int guard = width + depth + 4;
        while ((x != tx || z != tz) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Passing a corner exactly: both side cells must be open.
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ)) return false;
                x += stepX; z += stepZ; tMaxX += tdx; tMaxZ += tdz;
            }
            else if (tMaxX < tMaxZ) { x += stepX; tMaxX += tdx; }
            else { z += stepZ; tMaxZ += tdz; }
            if (!IsWalkable(x, z)) return false;
            float nh = Height[z * width + x];
            if (MathF.Abs(nh - h) > maxClimb) return false;
            h = nh;
        }
        return true;
    }
}
