using System.Numerics;
using Engine;

namespace Vandrik.Game.Maps;

/// <summary>The colours of a map.</summary>
public sealed class MapTheme
{
    public Color floor = new(0.55f, 0.6f, 0.5f);
    public Color floorLines = new(0.5f, 0.55f, 0.45f);
    public Color wall = new(0.4f, 0.4f, 0.45f);
    /// <summary>Obstacles by height class: low (climbable by a jump), middle, high.</summary>
    public Color low = new(0.6f, 0.45f, 0.3f);
    public Color middle = new(0.5f, 0.5f, 0.55f);
    public Color high = new(0.35f, 0.38f, 0.45f);
    public Color sky = new(0.45f, 0.62f, 0.85f);
    public Color accent = new(1f, 0.8f, 0.2f);
}

/// <summary>Height classes of obstacles.</summary>
public enum ObstacleKind { Low = 0, Middle = 1, High = 2, Wall = 3 }

/// <summary>A box standing on the floor: centre on the floor plane (x, z), size, turn about the up axis.</summary>
public sealed class MapBlock
{
    public ObstacleKind kind;
    /// <summary>Centre of the footprint on the floor (y is 0).</summary>
    public Vector2 center;
    /// <summary>Footprint width (x) and depth (z) before the turn.</summary>
    public Vector2 size;
    public float height;
    /// <summary>Turn about the up axis in degrees.</summary>
    public float yaw;
    /// <summary>A round column (size.X across) instead of a box.</summary>
    public bool round;
}

/// <summary>Two teleport ports: stepping on one puts the fighter at the other's destination.</summary>
public sealed class TeleportPair
{
    public Vector2 a;
    public Vector2 b;
}

/// <summary>A round area of the floor kept free of obstacles, where bots spawn.</summary>
public sealed class SpawnArea
{
    public Vector2 center;
    public float radius;
}

/// <summary>
/// One map: a rectangular floor centred on the origin with border walls, obstacles of several heights,
/// explosive boxes, jump pads, paired teleports, the player's start, spawn areas, colours and minimap data.
/// Authored in Resources/maps/mapN.json (written by tools/ContentGen).
/// </summary>
public sealed class MapLayout : DataAsset
{
    public string title = "";
    /// <summary>Floor width (x) and depth (z); the floor spans −size/2 … size/2.</summary>
    public Vector2 size = new(100, 100);
    public float borderHeight = 4f;
    public float borderThickness = 1f;
    public MapTheme theme = new();
    public List<MapBlock> obstacles = new();
    public List<Vector2> explosiveBoxes = new();
    public List<Vector2> jumpPads = new();
    public List<TeleportPair> teleports = new();
    /// <summary>The player's start on the floor (x, z) and the direction faced, in degrees about the up axis.</summary>
    public Vector2 playerStart;
    public float playerYaw;
    public List<SpawnArea> spawnAreas = new();
    /// <summary>Resource name of the minimap picture (a PNG beside the layout).</summary>
    public string minimapIcon = "";
    /// <summary>World units to minimap pixels; the picture's centre is the world origin, +z up.</summary>
    public float minimapScale = 1f;
    public int minimapPixels = 256;

    public static string ResourceNameOf(MapType map) => "maps/" + map;

    public static MapLayout? Load(MapType map) => Assets.Load<MapLayout>(ResourceNameOf(map));

    /// <summary>The player's start in the world: on the floor.</summary>
    public Vector3 StartPosition => new(playerStart.X, 0, playerStart.Y);

    /// <summary>Where a teleport puts an arrival: 3 units from the port toward the map's centre.</summary>
    public static Vector2 TeleportArrival(Vector2 port)
    {
        var d = -port;
        return d.LengthSquared() < 1e-4f ? port + new Vector2(0, 3) : port + Vector2.Normalize(d) * 3f;
    }

    /// <summary>The footprint corners of a block, in the world's x and z.</summary>
    public static Vector2[] Corners(MapBlock b)
    {
        float rad = b.yaw * MathUtil.Deg2Rad;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        var hx = b.size.X * 0.5f; var hz = b.size.Y * 0.5f;
        var pts = new[] { new Vector2(-hx, -hz), new Vector2(hx, -hz), new Vector2(hx, hz), new Vector2(-hx, hz) };
        for (int i = 0; i < 4; i++)
        {
            var p = pts[i];
            // A turn of yaw degrees about +Y maps local (x, z) to (x cos + z sin, −x sin + z cos).
            pts[i] = b.center + new Vector2(p.X * c + p.Y * s, -p.X * s + p.Y * c);
        }
        return pts;
    }

    /// <summary>True when the floor point lies inside the block's footprint or within margin of it.</summary>
    public static bool Contains(MapBlock b, Vector2 p, float margin = 0f)
    {
        if (b.round) return Vector2.Distance(p, b.center) <= b.size.X * 0.5f + margin;
        float rad = b.yaw * MathUtil.Deg2Rad;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        var d = p - b.center;
        // Inverse turn: world (x, z) back to the block's local axes.
        float lx = d.X * c - d.Y * s, lz = d.X * s + d.Y * c;
        float dx = MathF.Max(MathF.Abs(lx) - b.size.X * 0.5f, 0), dz = MathF.Max(MathF.Abs(lz) - b.size.Y * 0.5f, 0);
        return dx * dx + dz * dz <= margin * margin;
    }
}
