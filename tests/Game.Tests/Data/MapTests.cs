using System.Numerics;
using Engine;
using Vandrik.Game;
using Vandrik.Game.Bodies;
using Vandrik.Game.Maps;

namespace Game.Tests.Data;

/// <summary>Every map scene builds from its data with a walkable area that holds the bots of its levels.</summary>
public sealed class MapTests
{
    public static IEnumerable<object[]> Maps => Enum.GetValues<MapType>().Select(m => new object[] { m });

    /// <summary>The bots' spawn search: random directions and distances around a centre, snapped to the walkable area, kept apart.</summary>
    private static List<Vector3> SpawnPoints(Vector3 center, int count, float min, float max, float spacing = 2f, int triesPerPoint = 30)
    {
        var found = new List<Vector3>();
        for (int i = 0; i < count * triesPerPoint && found.Count < count; i++)
        {
            var c = EngineRandom.insideUnitCircle;
            var dir = c.Length() < 1e-5f ? Vector2.Zero : Vector2.Normalize(c);
            float d = EngineRandom.Range(min, max);
            if (!Navigation.SamplePosition(center + new Vector3(dir.X * d, 0, dir.Y * d), 2f, out var p)) continue;
            if (found.Any(q => Vector3.Distance(q, p) < spacing)) continue;
            found.Add(p);
        }
        return found;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void TheMapBuildsWithRoomForTheBotsOfItsLevels(MapType map)
    {
        using var t = new DataTestHost(seed: 7);
        MapScenes.RegisterAll();
        var assets = AssetCollection.LoadDefault();
        var config = GameConfig.LoadDefault();
        Scenes.Load(map.ToString());
        t.Host.Step();
        var scene = MapScene.Current;
        Assert.NotNull(scene);
        Assert.Equal(map, scene!.mapType);
        Assert.Equal((int)map + 1, Scenes.ActiveScene.buildIndex);
        var layout = scene.layout!;
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);

        // A walkable area around the player's start.
        var start = layout.StartPosition;
        Assert.True(Navigation.SamplePosition(start, 1f, out var onFloor));
        Assert.True(Vector3.Distance(onFloor, start) < 0.6f);
        Assert.NotNull(scene.player);
        Assert.Equal(start, scene.player!.transform.position);

        // Every level that plays this map (and any level past the table) finds room for all its bots.
        var levels = assets.levelDatas.Values.Where(l => l.mapType == map).Append(assets.maxLevelData!).ToList();
        var path = new NavPath();
        foreach (var l in levels)
        {
            var allies = SpawnPoints(start, Math.Max(l.ally, l.enemy), config.humanSpawnDis.X, config.humanSpawnDis.Y);
            var enemies = SpawnPoints(start, Math.Max(l.ally, l.enemy), l.minEnemySpawn, l.maxEnemySpawn);
            Assert.True(allies.Count >= Math.Max(l.ally, l.enemy), $"{map} level {l.level}: {allies.Count} ally points");
            Assert.True(enemies.Count >= Math.Max(l.ally, l.enemy), $"{map} level {l.level}: {enemies.Count} enemy points");
            foreach (var p in allies.Concat(enemies))
            {
                Assert.True(Navigation.FindPath(start, p, path));
                Assert.True(Vector3.Distance(path.corners[^1], p) < 1f, $"{map}: {p} cannot be reached from the start");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void TheMapHoldsItsPropsAndItsMinimapMatchesItsGeometry(MapType map)
    {
        using var t = new DataTestHost();
        var layout = MapLayout.Load(map)!;
        var scene = MapScenes.Build(map);
        Assert.Equal(layout.obstacles.Count, scene.obstacles.Count);
        Assert.Equal(layout.explosiveBoxes.Count, scene.explosiveBoxes.Count);
        Assert.Equal(layout.jumpPads.Count, scene.jumpPads.Count);
        Assert.Equal(layout.teleports.Count * 2, scene.teleports.Count);
        Assert.InRange(layout.explosiveBoxes.Count, 1, 20);
        Assert.NotEmpty(layout.jumpPads);
        Assert.NotEmpty(layout.teleports);
        Assert.Contains(layout.obstacles, b => b.kind == ObstacleKind.Low);
        Assert.Contains(layout.obstacles, b => b.kind is ObstacleKind.Middle or ObstacleKind.Wall);
        Assert.Contains(layout.obstacles, b => b.kind == ObstacleKind.High);
        foreach (var tp in scene.teleports)
        {
            Assert.NotNull(tp.other);
            Assert.Same(tp, tp.other!.other);
            Assert.True(Navigation.SamplePosition(tp.destination!.position, 0.5f, out _), $"{map}: arrival spot off the walkable area");
        }

        var file = Path.Combine(AppContext.BaseDirectory, "Resources", layout.minimapIcon + ".png");
        Assert.True(PngInfo.TryReadSize(file, out int w, out int h));
        Assert.Equal((layout.minimapPixels, layout.minimapPixels), (w, h));
        Assert.InRange(MathF.Abs(MinimapPainter.ScaleFor(layout, layout.minimapPixels) - layout.minimapScale), 0f, 0.001f);
        var data = AssetCollection.LoadDefault().GetMapData(map)!;
        Assert.Equal(layout.minimapScale, data.scaleMapmultuple);
        Assert.Equal(layout.minimapIcon, data.mapIcon!.name);

        // The picture shows the floor at the start and an obstacle where one stands.
        var pic = MinimapPainter.Paint(layout);
        var px = MinimapPainter.ToPixel(layout, layout.playerStart);
        Assert.Equal(layout.theme.floor.ToHtml(), pic.GetPixel((int)px.X, (int)px.Y).ToHtml());
        var block = layout.obstacles.OrderByDescending(b => b.size.X * b.size.Y).First(b => b.kind == ObstacleKind.High);
        var bp = MinimapPainter.ToPixel(layout, block.center);
        Assert.NotEqual(layout.theme.floor.ToHtml(), pic.GetPixel((int)bp.X, (int)bp.Y).ToHtml());
    }

    [Fact]
    public void MapsDifferInSizeAndLayout()
    {
        using var t = new DataTestHost();
        var layouts = Enum.GetValues<MapType>().Select(m => MapLayout.Load(m)!).ToList();
        Assert.True(layouts.Select(l => l.size).Distinct().Count() >= 12);
        Assert.True(layouts.Select(l => l.title).Distinct().Count() == 20);
        Assert.True(layouts.Select(l => l.obstacles.Count).Distinct().Count() >= 15);
        Assert.All(layouts, l => Assert.True(MathF.Min(l.size.X, l.size.Y) >= 90));
    }

    [Fact]
    public void AMissingLayoutStillGivesAFloorToStandOn()
    {
        using var t = new DataTestHost();
        Assets.ResourcesDir = Path.Combine(t.DataDir, "empty");
        var scene = MapScenes.Build(MapType.map3);
        Assert.True(Log.Contains("missing; building a plain floor"));
        Assert.True(Navigation.SamplePosition(Vector3.Zero, 1f, out _));
        Assert.NotNull(scene.player);
    }

    [Fact]
    public void A_map_loaded_again_in_the_middle_of_a_frame_keeps_its_whole_walkable_area()
    {
        using var t = new DataTestHost(seed: 7);
        MapScenes.RegisterAll();
        Scenes.Load(nameof(MapType.map1));
        t.Host.Step();
        int cells = Navigation.grid!.walkableCount;
        // The pause popup's home button reloads the map from a click, after this frame's physics was read;
        // the map's boxes are built at the origin, right by the player's start, before they are put in place.
        Assert.True(Physics.CastRay(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));
        Scenes.Load(nameof(MapType.map1));

        Assert.Equal(cells, Navigation.grid!.walkableCount);
        var start = MapScene.Current!.layout!.StartPosition;
        Assert.True(Navigation.SamplePosition(start, 1f, out var onFloor));
        Assert.Equal(0f, onFloor.Y, 3);
        Assert.DoesNotContain(Log.Captured, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    // Where the point stands (x = z), whether a raised spot fenced by blocked cells lies under the origin,
    // whether the open floor or the corner pocket is kept, and whether the small keep is logged.
    [InlineData(0f, false, true, false)]
    [InlineData(0f, true, true, false)]
    [InlineData(8f, false, false, true)]
    public void The_walkable_area_kept_is_the_largest_one_by_the_point(float at, bool raisedSpot, bool floorKept, bool warned)
    {
        using var t = new DataTestHost();
        // 20 x 20 units of floor at height 0 in cells of 0.5, the corner beyond x, z = 2.5 fenced off as a pocket.
        var grid = new NavGrid(new Vector3(-10, 0, -10), 0.5f, 40, 40);
        for (int z = 0; z < 40; z++)
            for (int x = 0; x < 40; x++)
                grid.SetCell(x, z, !((x == 25 && z >= 25) || (z == 25 && x >= 25)), 0f);
        if (raisedSpot)
            for (int z = 18; z <= 21; z++)
                for (int x = 18; x <= 21; x++)
                    grid.SetCell(x, z, x is 19 or 20 && z is 19 or 20, 0.5f);
        grid.Finish();

        MapScenes.KeepReachableFrom(grid, new Vector3(at, 0, at));

        Assert.Equal(floorKept, grid.OnGrid(new Vector3(-5, 0, -5), out _));
        Assert.Equal(!floorKept, grid.OnGrid(new Vector3(8, 0, 8), out _));
        Assert.False(raisedSpot && grid.OnGrid(new Vector3(0.2f, 0, 0.2f), out _));
        Assert.Equal(warned, Log.Contains("Walkable area: only "));
    }
}
