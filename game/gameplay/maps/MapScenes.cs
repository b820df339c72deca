using System.Numerics;
using Engine;
using Vandrik.Game.Bodies;

namespace Vandrik.Game.Maps;

/// <summary>
/// A built map scene: its layout, geometry, props, the player's rig, spawn areas and walkable area.
/// It sits on the scene's root object "Map".
/// </summary>
public sealed class MapScene : Component
{
    public MapType mapType;
    public MapLayout? layout;
    public SceneObject? floor;
    public readonly List<SceneObject> obstacles = new();
    public readonly List<ExplosiveBoxInfo> explosiveBoxes = new();
    public readonly List<JumpPadInfo> jumpPads = new();
    public readonly List<TeleportInfo> teleports = new();
    public readonly List<Transform> spawnAreas = new();
    public PlayerRig? player;
    public Transform? playerStart;
    public NavGrid? navGrid;

    /// <summary>The scene's map component, or null outside a map scene.</summary>
    public static MapScene? Current => FindFirst<MapScene>();
}

/// <summary>
/// Registers the twenty map scenes ("map1" … "map20") and builds each from its layout in Resources/maps:
/// floor, border walls, obstacles, explosive boxes, jump pads, paired teleports, the player's rig at its start
/// (its camera at the overview pose of the game config), spawn area markers and the walkable area.
/// </summary>
public static class MapScenes
{
    /// <summary>Raised after a map scene was built, for the level's own objects (level controller, player set-up).</summary>
    public static event Action<MapScene>? Built;

    /// <summary>Cell size of the walkable grid.</summary>
    public const float NavCellSize = 0.5f;

    /// <summary>
    /// Registers every map scene (replacing any registered under the same name); build indexes follow the
    /// loading scene (map1 is index 1).
    /// </summary>
    public static void RegisterAll(SceneSystem? scenes = null)
    {
        scenes ??= Runtime.World.Scenes;
        foreach (MapType m in Enum.GetValues<MapType>())
        {
            var map = m;
            scenes.Register(map.ToString(), _ => Build(map), (int)map + 1);
        }
    }

    /// <summary>Builds a map into the active scene.</summary>
    public static MapScene Build(MapType type)
    {
        GameLayers.Register();
        var layout = MapLayout.Load(type);
        if (layout == null)
        {
            Log.Error($"Map layout '{MapLayout.ResourceNameOf(type)}' missing; building a plain floor.");
            layout = new MapLayout { title = type.ToString(), size = new Vector2(100, 100) };
        }
        var config = GameConfig.LoadDefault();
        var root = new SceneObject("Map");
        var scene = root.AddComponent<MapScene>();
        scene.mapType = type;
        scene.layout = layout;
        root.AddComponent<MapNet>();

        BuildGround(scene, layout, root.transform);
        BuildObstacles(scene, layout, root.transform);
        BuildProps(scene, layout, root.transform);

        var start = new SceneObject("PlayerStart", root.transform);
        start.transform.position = layout.StartPosition;
        start.transform.rotation = MathUtil.FromEuler(new Vector3(0, layout.playerYaw, 0));
        scene.playerStart = start.transform;
        foreach (var a in layout.spawnAreas)
        {
            var marker = new SceneObject("SpawnArea", root.transform);
            marker.transform.position = new Vector3(a.center.X, 0, a.center.Y);
            marker.transform.localScale = new Vector3(a.radius);
            scene.spawnAreas.Add(marker.transform);
        }

        scene.navGrid = BakeNavigation(layout);
        KeepReachableFrom(scene.navGrid, layout.StartPosition);

        var player = TemplateLibrary.Build(BodyTemplates.PlayerRig);
        player.transform.position = layout.StartPosition;
        player.transform.rotation = start.transform.rotation;
        var rig = player.GetComponent<PlayerRig>();
        scene.player = rig;
        if (rig?.camera != null)
        {
            rig.camera.backgroundColor = layout.theme.sky;
            // Before a level starts the camera shows the map from the overview pose.
            rig.camera.transform.position = config.overviewCameraPos;
            rig.camera.transform.rotation = MathUtil.FromEuler(config.overviewCameraRotation);
        }

        try { Built?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e); }
        return scene;
    }

    /// <summary>Builds the walkable area from the floor, obstacles and boxes, at floor level only.</summary>
    public static NavGrid BakeNavigation(MapLayout layout)
    {
        var half = layout.size * 0.5f;
        return Navigation.Bake(new NavBuildSettings
        {
            min = new Vector3(-half.X, -1f, -half.Y),
            // Rays start just above the floor, so obstacle tops never count as floor.
            max = new Vector3(half.X, 0.6f, half.Y),
            cellSize = NavCellSize,
            agentRadius = 0.5f,
            agentHeight = 2f,
            maxClimb = 0.4f,
            layerMask = GameLayers.Walkable,
        });
    }

    /// <summary>How far from the point the floor to keep is looked for.</summary>
    public const float ReachSearchRadius = 3f;

    /// <summary>
    /// Leaves only the walkable cells that can be reached from a point (pockets between obstacles are dropped),
    /// so nothing spawns or wanders where it could never leave. Of the areas near the point, the largest is kept,
    /// so a raised spot under the point (a box top) never stands in for the floor around it.
    /// </summary>
    public static void KeepReachableFrom(NavGrid grid, Vector3 from)
    {
        int w = grid.width, d = grid.depth;
        var area = new int[w * d];
        var sizes = new List<int> { 0 };
        var stack = new Stack<int>();
        for (int i = 0; i < area.Length; i++)
        {
            if (area[i] != 0 || !grid.IsWalkable(i % w, i / w)) continue;
            sizes.Add(Flood(grid, i, sizes.Count, area, stack));
        }
        int keep = 0, walkable = 0;
        float bestDistance = float.MaxValue;
        int reach = (int)MathF.Ceiling(ReachSearchRadius / grid.cellSize);
        grid.CellOf(from, out int fx, out int fz);
        for (int z = Math.Max(0, fz - reach); z <= Math.Min(d - 1, fz + reach); z++)
            for (int x = Math.Max(0, fx - reach); x <= Math.Min(w - 1, fx + reach); x++)
            {
                int a = area[z * w + x];
                if (a == 0) continue;
                var c = grid.CellCenter(x, z);
                float dist = MathF.Sqrt((c.X - from.X) * (c.X - from.X) + (c.Z - from.Z) * (c.Z - from.Z));
                if (dist > ReachSearchRadius + grid.cellSize) continue;
                // The largest area near the point; of equal ones, the nearest.
                if (keep == 0 || sizes[a] > sizes[keep] || (sizes[a] == sizes[keep] && dist < bestDistance)) { keep = a; bestDistance = dist; }
            }
        if (keep == 0) return;
        int dropped = 0;
        for (int i = 0; i < area.Length; i++)
        {
            if (area[i] == 0) continue;
            walkable++;
            if (area[i] == keep) continue;
            grid.SetCell(i % w, i / w, false, grid.HeightAt(i % w, i / w));
            dropped++;
        }
        if (sizes[keep] * 2 < walkable)
            Log.Warning($"Walkable area: only {sizes[keep]} of {walkable} cells can be reached from {from}.");
        if (dropped == 0) return;
        grid.Finish();
        if (ReferenceEquals(Navigation.grid, grid)) Navigation.grid = grid;
    }

    /// <summary>Labels the cells reachable from a start cell (steps within the climb limit); returns their count.</summary>
    private static int Flood(NavGrid grid, int start, int label, int[] area, Stack<int> stack)
    {
        int w = grid.width, count = 1;
        area[start] = label;
        stack.Push(start);
        while (stack.Count > 0)
        {
            int i = stack.Pop();
            int x = i % w, z = i / w;
            float h = grid.HeightAt(x, z);
            Visit(x + 1, z); Visit(x - 1, z); Visit(x, z + 1); Visit(x, z - 1);

            void Visit(int nx, int nz)
            {
                if (!grid.IsWalkable(nx, nz)) return;
                int n = nz * w + nx;
                if (area[n] != 0 || MathF.Abs(grid.HeightAt(nx, nz) - h) > grid.maxClimb) return;
                area[n] = label;
                count++;
                stack.Push(n);
            }
        }
        return count;
    }

    private static void BuildGround(MapScene scene, MapLayout m, Transform root)
    {
        var t = m.theme;
        var half = m.size * 0.5f;
        float bt = m.borderThickness;
        var floor = Solid(root, "Floor", new Vector3(0, -0.5f, 0), new Vector3(m.size.X + 2 * bt, 1f, m.size.Y + 2 * bt), t.floor);
        scene.floor = floor;
        // Grid lines every 10 units help to judge distance.
        var lines = new SceneObject("FloorLines", root);
        for (float x = MathF.Ceiling(-half.X / 10) * 10; x <= half.X; x += 10)
            Decor(lines.transform, new Vector3(x, 0.01f, 0), new Vector3(0.25f, 0.02f, m.size.Y), t.floorLines);
        for (float z = MathF.Ceiling(-half.Y / 10) * 10; z <= half.Y; z += 10)
            Decor(lines.transform, new Vector3(0, 0.01f, z), new Vector3(m.size.X, 0.02f, 0.25f), t.floorLines);
        float h = m.borderHeight;
        Solid(root, "WallN", new Vector3(0, h / 2, half.Y + bt / 2), new Vector3(m.size.X + 2 * bt, h, bt), t.wall);
        Solid(root, "WallS", new Vector3(0, h / 2, -half.Y - bt / 2), new Vector3(m.size.X + 2 * bt, h, bt), t.wall);
        Solid(root, "WallE", new Vector3(half.X + bt / 2, h / 2, 0), new Vector3(bt, h, m.size.Y), t.wall);
        Solid(root, "WallW", new Vector3(-half.X - bt / 2, h / 2, 0), new Vector3(bt, h, m.size.Y), t.wall);
    }

    private static void BuildObstacles(MapScene scene, MapLayout m, Transform root)
    {
        var holder = new SceneObject("Obstacles", root);
        foreach (var b in m.obstacles)
        {
            var color = MinimapPainter.ColorOf(m.theme, b.kind);
            var rot = MathUtil.FromEuler(new Vector3(0, b.yaw, 0));
            SceneObject go;
            if (b.round)
            {
                go = new SceneObject("Column", holder.transform) { layer = GameLayers.Map };
                go.transform.position = new Vector3(b.center.X, b.height / 2, b.center.Y);
                go.transform.localScale = new Vector3(b.size.X, b.height / 2, b.size.X);
                var r = go.AddComponent<ShapeRenderer>();
                r.shape = Primitive.Cylinder; r.color = color; r.isStatic = true;
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = 0.5f; c.height = 2f; c.isStatic = true;
                if (b.kind == ObstacleKind.High)
                    Decor(holder.transform, new Vector3(b.center.X, b.height + 0.15f, b.center.Y), new Vector3(b.size.X * 1.25f, 0.3f, b.size.X * 1.25f), MinimapPainter.Shade(color, 0.75f), Primitive.Cylinder);
            }
            else
            {
                go = Solid(holder.transform, b.kind.ToString(), new Vector3(b.center.X, b.height / 2, b.center.Y), new Vector3(b.size.X, b.height, b.size.Y), color, rot);
                // A rim on top reads as height from the overview.
                Decor(holder.transform, new Vector3(b.center.X, b.height + 0.06f, b.center.Y), new Vector3(b.size.X * 0.9f, 0.12f, b.size.Y * 0.9f),
                    MinimapPainter.Shade(color, b.kind == ObstacleKind.Low ? 1.2f : 0.8f), Primitive.Box, rot);
            }
            scene.obstacles.Add(go);
        }
    }

    private static void BuildProps(MapScene scene, MapLayout m, Transform root)
    {
        var props = new SceneObject("Props", root);
        foreach (var p in m.explosiveBoxes)
        {
            var box = TemplateLibrary.Build(BodyTemplates.ExplosiveBox, props.transform);
            box.transform.position = new Vector3(p.X, 0, p.Y);
            if (box.GetComponent<ExplosiveBoxInfo>() is { } info) scene.explosiveBoxes.Add(info);
        }
        foreach (var p in m.jumpPads)
        {
            var pad = TemplateLibrary.Build(BodyTemplates.JumpPad, props.transform);
            pad.transform.position = new Vector3(p.X, 0, p.Y);
            if (pad.GetComponent<JumpPadInfo>() is { } info) scene.jumpPads.Add(info);
        }
        foreach (var pair in m.teleports)
        {
            var a = Port(props.transform, pair.a);
            var b = Port(props.transform, pair.b);
            if (a == null || b == null) continue;
            a.other = b; b.other = a;
            scene.teleports.Add(a); scene.teleports.Add(b);
        }
    }

    private static TeleportInfo? Port(Transform parent, Vector2 at)
    {
        var go = TemplateLibrary.Build(BodyTemplates.TeleportPort, parent);
        go.transform.position = new Vector3(at.X, 0, at.Y);
        var info = go.GetComponent<TeleportInfo>();
        if (info?.destination != null)
        {
            var arrival = MapLayout.TeleportArrival(at);
            // The port faces its arrival spot.
            go.transform.LookAt(new Vector3(arrival.X, 0, arrival.Y));
            info.destination.position = new Vector3(arrival.X, 0, arrival.Y);
        }
        return info;
    }

    /// <summary>A static box with a collider on the map layer.</summary>
    private static SceneObject Solid(Transform parent, string name, Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var go = new SceneObject(name, parent) { layer = GameLayers.Map };
        go.transform.position = center;
        go.transform.rotation = rotation ?? Quaternion.Identity;
        go.transform.localScale = size;
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = Primitive.Box; r.color = color; r.isStatic = true;
        var c = go.AddComponent<BoxCollider>();
        c.isStatic = true;
        return go;
    }

    /// <summary>A static shape without a collider.</summary>
    private static void Decor(Transform parent, Vector3 center, Vector3 size, Color color, Primitive shape = Primitive.Box, Quaternion? rotation = null)
    {
        var go = new SceneObject("Decor", parent);
        go.transform.position = center;
        go.transform.rotation = rotation ?? Quaternion.Identity;
        go.transform.localScale = shape is Primitive.Cylinder ? new Vector3(size.X, size.Y / 2, size.Z) : size;
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = shape; r.color = color; r.isStatic = true;
    }
}
