/*
 * Turns a recipe into a finished map layout by drawing random candidate blocks, testing each
 * against the floor built so far, and then fitting props into what is left. Generate fixes the
 * start and the spawn clearings first, because the grid and the placement tests read them. A style
 * method then yields blocks one at a time, and TryAdd keeps or drops each; PlaceProps runs last,
 * since its tests look at the accepted obstacles. One Random is shared by all these steps, so
 * adding, removing or reordering a draw changes everything generated after it.
 */
using System.Numerics;
using Engine;
using Vandrik.Game;
using Vandrik.Game.Maps;

namespace ContentGen;

/// <summary>Layout styles of the generated maps.</summary>
public enum MapStyle { Plaza, Ruins, Yard, Forest, City, Ring }

/// <summary>One map's recipe: title, style, floor size and colours.</summary>
public sealed record MapRecipe(string Title, MapStyle Style, float Width, float Depth, MapTheme Theme, int Seed);

/// <summary>
/// Builds the twenty map layouts from their recipes with a seeded generator. Every obstacle keeps the
/// walkable floor in one piece (checked on a grid by flood fill), stays out of the start and spawn areas,
/// and props stand on free floor.
/// </summary>
public static class MapGenerator
{
    /// <summary>
    /// FreeDisc keeps a fixed 1-unit band off the floor edge, which matches the blocked border ring
    /// only while this is 1.
    /// </summary>
    private const float Cell = 1f;
    /// <summary>Clearance around obstacles in the walkability grid (agent radius plus a margin).</summary>
    private const float Clearance = 0.8f;
    /// <summary>
    /// Stored as the first spawn area, so TryAdd drops any block that comes within 13 units of the
    /// start.
    /// </summary>
    private const float StartClearRadius = 13f;

    /// <summary>
    /// With maxEnemySpawn below 33 the clearing loop never runs, and the layout gets the start area
    /// only.
    /// </summary>
    public static MapLayout Generate(MapRecipe r, float maxEnemySpawn)
    {
        // Seeding from the recipe alone makes the same recipe and maxEnemySpawn repeat the same
        // draws.
        var rng = new Random(r.Seed);
        var m = new MapLayout
        {
            title = r.Title,
            size = new Vector2(r.Width, r.Depth),
            theme = r.Theme,
            borderHeight = 5f,
            borderThickness = 1.5f,
        };
        // Start near the centre, a little off for variety, facing the map's centre line.
        m.playerStart = new Vector2(Round1((float)(rng.NextDouble() - 0.5) * r.Width * 0.12f), Round1((float)(rng.NextDouble() - 0.5) * r.Depth * 0.12f));
        // One of eight headings, 0 to 315 degrees in steps of 45, drawn independently of the start
        // position.
        m.playerYaw = rng.Next(0, 8) * 45f;
        m.spawnAreas.Add(new SpawnArea { center = m.playerStart, radius = StartClearRadius });
        // Clearings for enemy spawns on a ring around the start, inside the floor.
        int clearings = 6;
        // A random turn for the whole ring of clearings; RingStyle later gets this angle plus half
        // a step (30 degrees) to aim its tower between two of them.
        double a0 = rng.NextDouble() * Math.PI * 2;
        for (int i = 0; i < clearings; i++)
        {
            double a = a0 + i * Math.PI * 2 / clearings;
            // Tries the farthest distance first and walks inward by 3 until the clearing fits: 30,
            // 27, 24, 21, 18 when maxEnemySpawn is 45 or more. A direction where none fits gets no
            // clearing, so there can be fewer than six.
            for (float dist = MathF.Min(maxEnemySpawn - 15, 30); dist >= 18; dist -= 3)
            {
                var c = m.playerStart + new Vector2((float)Math.Cos(a), (float)Math.Sin(a)) * dist;
                // The 9-unit margin leaves 2 units between the 7-unit clearing and the floor edge.
                if (InsideFloor(m, c, 9f)) { m.spawnAreas.Add(new SpawnArea { center = Round(c), radius = 7f }); break; }
            }
        }

        // Must come after playerStart is set, because the grid remembers the start cell as the
        // origin of its flood fill.
        var grid = new Grid(m);
        var candidates = r.Style switch
        {
            MapStyle.Plaza => Plaza(m, rng),
            MapStyle.Ruins => Ruins(m, rng),
            MapStyle.Yard => Yard(m, rng),
            MapStyle.Forest => Forest(m, rng),
            MapStyle.City => City(m, rng),
            _ => RingStyle(m, rng, a0 + Math.PI / clearings),
        };
        // The style methods are lazy iterators, so their random draws happen here, between the
        // calls to TryAdd. TryAdd draws nothing itself, so a rejected block does not shift the
        // sequence.
        foreach (var b in candidates) TryAdd(m, grid, b);

        PlaceProps(m, grid, rng);
        m.minimapPixels = 256;
        m.minimapScale = MathF.Round(MinimapPainter.ScaleFor(m, m.minimapPixels), 4);
        return m;
    }

    // ---- styles ----

    private static IEnumerable<MapBlock> Plaza(MapLayout m, Random rng)
    {
        // Counts follow floor area and are upper limits, since rejected candidates are not
        // retried. A 120 by 120 floor gives 14400 / 260 = 55 low crates, 27 middle blocks and 3 +
        // 4 = 7 high ones.
        float area = m.size.X * m.size.Y;
        int crates = (int)(area / 260);
        for (int i = 0; i < crates; i++)
        {
            var s = R(rng, 1.8f, 3.2f);
            // Yaws of 0 to 75 degrees are enough here, because a square looks the same after a
            // quarter turn.
            yield return Block(ObstacleKind.Low, RandomPoint(m, rng, 3), new Vector2(s, s), R(rng, 1.1f, 1.6f), rng.Next(0, 6) * 15);
        }
        for (int i = 0; i < crates / 2; i++)
            yield return Block(ObstacleKind.Middle, RandomPoint(m, rng, 3), new Vector2(1.6f, 1.6f), R(rng, 3f, 4.2f), 0, round: rng.Next(2) == 0);
        for (int i = 0; i < 3 + crates / 12; i++)
        {
            var s = R(rng, 3.5f, 5.5f);
            yield return Block(ObstacleKind.High, RandomPoint(m, rng, 6), new Vector2(s, s), R(rng, 6f, 10f), rng.Next(0, 4) * 22.5f);
        }
    }

    private static IEnumerable<MapBlock> Ruins(MapLayout m, Random rng)
    {
        float area = m.size.X * m.size.Y;
        // A 120 by 120 floor offers 48 walls, 48 low blocks and 2 + 4 = 6 round columns. Walls
        // come first, so they compete for space before the rest.
        int walls = (int)(area / 300);
        for (int i = 0; i < walls; i++)
            yield return Block(ObstacleKind.Wall, RandomPoint(m, rng, 6), new Vector2(R(rng, 6f, 14f), R(rng, 0.8f, 1.3f)), R(rng, 2.6f, 4.2f), rng.Next(0, 12) * 15);
        for (int i = 0; i < walls; i++)
        {
            var s = R(rng, 1.2f, 2.6f);
            yield return Block(ObstacleKind.Low, RandomPoint(m, rng, 3), new Vector2(s, s * R(rng, 0.7f, 1.3f)), R(rng, 0.8f, 1.4f), rng.Next(0, 24) * 15);
        }
        for (int i = 0; i < 2 + walls / 10; i++)
            yield return Block(ObstacleKind.High, RandomPoint(m, rng, 8), new Vector2(2.2f, 2.2f), R(rng, 7f, 11f), 0, round: true);
    }

    private static IEnumerable<MapBlock> Yard(MapLayout m, Random rng)
    {
        // Rows of containers with aisles between them; some stacked two high.
        float rowGap = 9f, colGap = 16f;
        var half = m.size * 0.5f;
        bool alongX = rng.Next(2) == 0;
        // The rows run along one axis picked at random: u steps across the rows and v along them,
        // and the two are swapped back into x and y when the centre is built.
        float across = alongX ? half.Y : half.X, along = alongX ? half.X : half.Y;
        for (float u = -across + 8; u < across - 8; u += rowGap)
            for (float v = -along + 10; v < along - 10; v += colGap)
            {
                if (rng.NextDouble() < 0.25) continue;
                // Two lengths share a 16-unit column step. Two long ones that drift toward each
                // other by 1.5 each still leave 16 - 12.2 - 3 = 0.8 units lengthwise.
                float len = rng.NextDouble() < 0.5 ? 6.1f : 12.2f;
                bool stacked = rng.NextDouble() < 0.3;
                // Shifting by up to 1 across the rows keeps the aisle at 9 - 2.5 - 2 = 4.5 units
                // or more.
                float a = v + R(rng, -1.5f, 1.5f), b = u + R(rng, -1f, 1f);
                var c = alongX ? new Vector2(a, b) : new Vector2(b, a);
                yield return Block(stacked ? ObstacleKind.High : ObstacleKind.Middle, c, new Vector2(len, 2.5f), stacked ? 5.2f : 2.6f, alongX ? 0 : 90);
            }
        int crates = (int)(m.size.X * m.size.Y / 500);
        for (int i = 0; i < crates; i++)
        {
            var s = R(rng, 1.4f, 2.2f);
            yield return Block(ObstacleKind.Low, RandomPoint(m, rng, 3), new Vector2(s, s), R(rng, 1f, 1.5f), rng.Next(0, 6) * 15);
        }
    }

    private static IEnumerable<MapBlock> Forest(MapLayout m, Random rng)
    {
        // On a 120 by 120 floor this asks for 130 trees, then 43 low blocks and 16 middle ones.
        int trees = (int)(m.size.X * m.size.Y / 110);
        for (int i = 0; i < trees; i++)
        {
            float d = R(rng, 1.1f, 2.2f);
            yield return Block(ObstacleKind.High, RandomPoint(m, rng, 3), new Vector2(d, d), R(rng, 7f, 12f), 0, round: true);
        }
        for (int i = 0; i < trees / 3; i++)
        {
            var s = R(rng, 1.5f, 3.5f);
            yield return Block(ObstacleKind.Low, RandomPoint(m, rng, 3), new Vector2(s, s * R(rng, 0.6f, 1f)), R(rng, 0.7f, 1.5f), rng.Next(0, 24) * 15);
        }
        for (int i = 0; i < trees / 8; i++)
        {
            var s = R(rng, 2.5f, 4f);
            yield return Block(ObstacleKind.Middle, RandomPoint(m, rng, 4), new Vector2(s, s), R(rng, 2.4f, 3.6f), rng.Next(0, 24) * 15);
        }
    }

    private static IEnumerable<MapBlock> City(MapLayout m, Random rng)
    {
        float street = 10f, block = R(rng, 14f, 18f);
        var half = m.size * 0.5f;
        // The loop stops when a whole block no longer fits with half a street beyond it, so the
        // far side may keep a wider strip than the near one.
        for (float z = -half.Y + street; z + block < half.Y - street * 0.5f; z += block + street)
            for (float x = -half.X + street; x + block < half.X - street * 0.5f; x += block + street)
            {
                var c = new Vector2(x + block / 2, z + block / 2);
                if (rng.NextDouble() < 0.15) continue;
                // A block holds one to four buildings of different heights.
                int split = rng.Next(1, 3);
                // The upper bound of Next is exclusive, so split is 1 or 2 and a block holds
                // either one building or four in a 2 by 2 grid.
                float sub = block / split;
                for (int i = 0; i < split; i++)
                    for (int j = 0; j < split; j++)
                    {
                        var bc = new Vector2(x + sub * (i + 0.5f), z + sub * (j + 0.5f));
                        // No height falls between 4.5 and 8, so the test against 6 below separates
                        // the two ranges cleanly.
                        var h = rng.NextDouble() < 0.3 ? R(rng, 3f, 4.5f) : R(rng, 8f, 22f);
                        // Taking 1.6 off the side insets each building by 0.8 all round. With a
                        // block of 16 split in two, each plot is 8 and each building 6.4, with 1.6
                        // between neighbours.
                        yield return Block(h > 6 ? ObstacleKind.High : ObstacleKind.Middle, bc, new Vector2(sub - 1.6f, sub - 1.6f), h, 0);
                    }
            }
        int barriers = (int)(m.size.X * m.size.Y / 700);
        for (int i = 0; i < barriers; i++)
            yield return Block(ObstacleKind.Low, RandomPoint(m, rng, 3), new Vector2(R(rng, 2.5f, 4f), 0.8f), 1.1f, rng.Next(0, 2) * 90);
    }

    private static IEnumerable<MapBlock> RingStyle(MapLayout m, Random rng, double towerAngle)
    {
        // A tower near the start between two spawn clearings, a broken ring of walls round the map, pillars.
        var centre = m.playerStart + new Vector2((float)Math.Cos(towerAngle), (float)Math.Sin(towerAngle)) * 20f;
        // The 8 by 8 base reaches at most 5.7 units from its centre, so at 20 units from the start
        // it stays clear of the 13-unit start area.
        yield return Block(ObstacleKind.High, centre, new Vector2(8, 8), R(rng, 14f, 20f), 45);
        float ringR = MathF.Min(m.size.X, m.size.Y) * 0.42f;
        int segs = 14;
        for (int i = 0; i < segs; i++)
        {
            // Leaves out segments 2, 5, 8 and 11 as openings, so ten of the fourteen are offered;
            // 12, 13, 0 and 1 form a run of four.
            if (i % 3 == 2) continue;
            float a = i * 360f / segs;
            var p = new Vector2(MathF.Cos(a * MathUtil.Deg2Rad), MathF.Sin(a * MathUtil.Deg2Rad)) * ringR;
            // Each wall is its share of the circumference less 3 units. With a ring radius of 50.4
            // that is 22.6 - 3 = 19.6. The yaw lays it along the ring: at angle 0 it is turned 90
            // degrees.
            yield return Block(ObstacleKind.Wall, p, new Vector2(2 * MathF.PI * ringR / segs - 3f, 1.2f), R(rng, 3f, 4f), -a + 90);
        }
        int pillars = (int)(m.size.X * m.size.Y / 450);
        for (int i = 0; i < pillars; i++)
        {
            bool high = rng.NextDouble() < 0.4;
            var d = high ? R(rng, 1.6f, 2.4f) : R(rng, 1.4f, 2.8f);
            yield return Block(high ? ObstacleKind.High : ObstacleKind.Low, RandomPoint(m, rng, 3), new Vector2(d, d), high ? R(rng, 6f, 9f) : R(rng, 1f, 1.6f), rng.Next(0, 8) * 11.25f, round: high);
        }
        for (int i = 0; i < pillars / 3; i++)
        {
            var s = R(rng, 2.5f, 4f);
            yield return Block(ObstacleKind.Middle, RandomPoint(m, rng, 4), new Vector2(s, s * 0.6f), R(rng, 2.5f, 3.5f), rng.Next(0, 12) * 15);
        }
    }

    // ---- props ----

    private static void PlaceProps(MapLayout m, Grid grid, Random rng)
    {
        // A floor of 14400 square units gives 8 boxes, 2 jump pads and one teleport pair. These
        // are targets: each search gives up after 4000 tries and leaves the map with fewer.
        float area = m.size.X * m.size.Y;
        int boxes = Math.Clamp((int)(area / 1800), 4, 12);
        int pads = Math.Clamp((int)(area / 5000), 2, 5);
        int pairs = area < 15000 ? 1 : 2;

        // Explosive boxes next to obstacles, out of the start area.
        for (int tries = 0, placed = 0; placed < boxes && tries < 4000; tries++)
        {
            var p = RandomPoint(m, rng, 4);
            if (Vector2.Distance(p, m.playerStart) < 9f) continue;
            if (!NearObstacle(m, p, 1.8f, 4f) || !grid.FreeDisc(p, 1.8f)) continue;
            if (m.explosiveBoxes.Any(b => Vector2.Distance(b, p) < 12f)) continue;
            var block = Block(ObstacleKind.Low, p, new Vector2(1.6f, 1.6f), 1.6f, 0);
            // Kept as the last test because success marks the grid at once; a rejection after it
            // would leave cells blocked with no box there. The block itself is not added to
            // obstacles, so the obstacle tests do not see boxes.
            if (!grid.TryBlock(block, Clearance)) continue;
            m.explosiveBoxes.Add(Round(p));
            placed++;
        }
        // Jump pads beside middle-height obstacles, so a launch reaches their tops.
        for (int tries = 0, placed = 0; placed < pads && tries < 4000; tries++)
        {
            var p = RandomPoint(m, rng, 5);
            if (Vector2.Distance(p, m.playerStart) < 6f) continue;
            // The same obstacle must lie within 3.2 units but not within 1.6; FreeDisc then checks
            // the ground against everything else that blocks.
            if (!m.obstacles.Any(o => o.kind is ObstacleKind.Middle or ObstacleKind.Wall && MapLayout.Contains(o, p, 3.2f) && !MapLayout.Contains(o, p, 1.6f))) continue;
            if (!grid.FreeDisc(p, 1.6f) || m.jumpPads.Any(j => Vector2.Distance(j, p) < 15f)) continue;
            m.jumpPads.Add(Round(p));
            placed++;
        }
        // Teleport pairs far apart, each with room for the arrival spot toward the map's centre.
        for (int pair = 0; pair < pairs; pair++)
        {
            for (int tries = 0; tries < 4000; tries++)
            {
                var a = RandomPoint(m, rng, 6);
                var b = RandomPoint(m, rng, 6);
                // The two ends must be at least half the longer floor side apart, for example 60
                // units on a 120 by 90 map.
                if (Vector2.Distance(a, b) < MathF.Max(m.size.X, m.size.Y) * 0.5f) continue;
                if (Vector2.Distance(a, m.playerStart) < 10f || Vector2.Distance(b, m.playerStart) < 10f) continue;
                if (!PortFree(grid, a) || !PortFree(grid, b)) continue;
                if (m.jumpPads.Any(j => Vector2.Distance(j, a) < 6 || Vector2.Distance(j, b) < 6)) continue;
                // Compares all four pairings of ends, so no new port lies within 10 units of
                // either end of an earlier pair.
                if (m.teleports.Any(t => Vector2.Distance(t.a, a) < 10 || Vector2.Distance(t.b, b) < 10 || Vector2.Distance(t.a, b) < 10 || Vector2.Distance(t.b, a) < 10)) continue;
                m.teleports.Add(new TeleportPair { a = Round(a), b = Round(b) });
                break;
            }
        }
    }

    private static bool PortFree(Grid g, Vector2 p) => g.FreeDisc(p, 2f) && g.FreeDisc(MapLayout.TeleportArrival(p), 1.5f);

    /// <summary>
    /// True in a band around obstacles: within max of at least one, and not within min of any.
    /// </summary>
    private static bool NearObstacle(MapLayout m, Vector2 p, float min, float max) =>
        m.obstacles.Any(o => MapLayout.Contains(o, p, max)) && !m.obstacles.Any(o => MapLayout.Contains(o, p, min));

    // ---- placement ----

    private static void TryAdd(MapLayout m, Grid grid, MapBlock b)
    {
        foreach (var c in MapLayout.Corners(b))
            if (!InsideFloor(m, c, 2.5f)) return;
        foreach (var area in m.spawnAreas)
            if (Overlaps(b, area.center, area.radius)) return;
        // Comes last because it changes the grid when it succeeds, so the block must then be
        // added. It does not refuse overlap with earlier blocks, only a split floor or a covered
        // start cell.
        if (!grid.TryBlock(b, Clearance)) return;
        m.obstacles.Add(b);
    }

    private static bool Overlaps(MapBlock b, Vector2 c, float r)
    {
        // Grows the block by r and asks whether the disc's centre falls inside, which stands in
        // for a block-against-disc test.
        if (MapLayout.Contains(b, c, r)) return true;
        return false;
    }

    /// <summary>
    /// Rounds positions and sizes to 0.1 before any test, so the checks see the values that are
    /// stored. A round block takes its diameter from size.X and ignores size.Y.
    /// </summary>
    private static MapBlock Block(ObstacleKind k, Vector2 c, Vector2 size, float h, float yaw, bool round = false) => new()
    {
        kind = k, center = Round(c), size = round ? new Vector2(Round1(size.X), Round1(size.X)) : new Vector2(Round1(size.X), Round1(size.Y)),
        height = Round1(h), yaw = yaw % 360, round = round,
    };

    /// <summary>
    /// The floor is centred on the origin, so coordinates run from minus half to plus half of each
    /// side, less the margin. Uses two draws, x before y.
    /// </summary>
    private static Vector2 RandomPoint(MapLayout m, Random rng, float margin) =>
        new(R(rng, -m.size.X / 2 + margin, m.size.X / 2 - margin), R(rng, -m.size.Y / 2 + margin, m.size.Y / 2 - margin));

    private static bool InsideFloor(MapLayout m, Vector2 p, float margin) =>
        MathF.Abs(p.X) <= m.size.X / 2 - margin && MathF.Abs(p.Y) <= m.size.Y / 2 - margin;

    private static float R(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);
    private static float Round1(float v) => MathF.Round(v, 1);
    private static Vector2 Round(Vector2 v) => new(Round1(v.X), Round1(v.Y));

    /// <summary>Walkability on a 1-unit grid; blocks are accepted only while the free floor stays connected.</summary>
    private sealed class Grid
    {
        private readonly int _w, _d;
        private readonly bool[] _blocked;
        private readonly Vector2 _min;
        private readonly int _startCell;

        public Grid(MapLayout m)
        {
            // Rounding up covers a fractional floor size with one extra partly filled cell.
            _w = (int)MathF.Ceiling(m.size.X / Cell); _d = (int)MathF.Ceiling(m.size.Y / Cell);
            _min = -m.size * 0.5f;
            _blocked = new bool[_w * _d];
            // The border walls take the outer cell ring.
            for (int x = 0; x < _w; x++) { _blocked[x] = true; _blocked[(_d - 1) * _w + x] = true; }
            for (int z = 0; z < _d; z++) { _blocked[z * _w] = true; _blocked[z * _w + _w - 1] = true; }
            _startCell = Index(m.playerStart);
        }

        private int Index(Vector2 p)
        {
            // Points beyond the floor are clamped into the outer ring, which is blocked from the
            // start, so no lookup leaves the array.
            int x = Math.Clamp((int)((p.X - _min.X) / Cell), 0, _w - 1), z = Math.Clamp((int)((p.Y - _min.Y) / Cell), 0, _d - 1);
            return z * _w + x;
        }

        private Vector2 CenterOf(int i) => _min + new Vector2((i % _w + 0.5f) * Cell, (i / _w + 0.5f) * Cell);

        private List<int> Cells(MapBlock b, float margin)
        {
            var list = new List<int>();
            var corners = MapLayout.Corners(b);
            // One cell more than the margin, so stepping in whole cells from the corner does not
            // miss cells at the rim.
            float r = margin + Cell;
            float x0 = corners.Min(c => c.X) - r, x1 = corners.Max(c => c.X) + r, z0 = corners.Min(c => c.Y) - r, z1 = corners.Max(c => c.Y) + r;
            for (float z = z0; z <= z1; z += Cell)
                for (float x = x0; x <= x1; x += Cell)
                {
                    int i = Index(new Vector2(x, z));
                    // Tests the cell's centre, not the sampled point. The duplicate check is
                    // needed because clamping can send several samples to one cell.
                    if (MapLayout.Contains(b, CenterOf(i), margin) && !list.Contains(i)) list.Add(i);
                }
            return list;
        }

        /// <summary>
        /// Samples the disc every half cell and fails on the first blocked or edge point. It
        /// reserves nothing, so pads and teleports stay walkable in the grid.
        /// </summary>
        public bool FreeDisc(Vector2 c, float r)
        {
            for (float z = -r; z <= r; z += Cell * 0.5f)
                for (float x = -r; x <= r; x += Cell * 0.5f)
                {
                    if (x * x + z * z > r * r) continue;
                    var p = c + new Vector2(x, z);
                    if (p.X <= _min.X + 1 || p.Y <= _min.Y + 1 || p.X >= -_min.X - 1 || p.Y >= -_min.Y - 1) return false;
                    if (_blocked[Index(p)]) return false;
                }
            return true;
        }

        public bool TryBlock(MapBlock b, float margin)
        {
            var cells = Cells(b, margin);
            // Connected floods from the start cell and counts it as reached, so that cell must
            // stay free.
            if (cells.Contains(_startCell)) return false;
            // Only cells this block newly covers are recorded, so undoing it cannot free cells
            // that the border or an earlier block also holds.
            var newly = cells.Where(i => !_blocked[i]).ToList();
            foreach (var i in newly) _blocked[i] = true;
            if (Connected()) return true;
            foreach (var i in newly) _blocked[i] = false;
            return false;
        }

        /// <summary>
        /// Floods from the start through side neighbours and compares the count with all free
        /// cells; a smaller count means some floor is cut off. Cells touching only at a corner do
        /// not count as joined.
        /// </summary>
        private bool Connected()
        {
            int free = 0;
            for (int i = 0; i < _blocked.Length; i++) if (!_blocked[i]) free++;
            var seen = new bool[_blocked.Length];
            var stack = new Stack<int>();
            stack.Push(_startCell); seen[_startCell] = true;
            int reached = 0;
            while (stack.Count > 0)
            {
                int i = stack.Pop(); reached++;
                int x = i % _w, z = i / _w;
                Visit(x - 1, z); Visit(x + 1, z); Visit(x, z - 1); Visit(x, z + 1);
            }
            return reached == free;

            void Visit(int x, int z)
            {
                if (x < 0 || z < 0 || x >= _w || z >= _d) return;
                int j = z * _w + x;
                if (seen[j] || _blocked[j]) return;
                // Marking on push, not on pop, keeps a cell from entering the stack twice and
                // being counted twice.
                seen[j] = true; stack.Push(j);
            }
        }
    }
}
