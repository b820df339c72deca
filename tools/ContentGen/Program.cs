/*
 * Builds the game's resource files from definitions held in code. Main reads the options, then
 * either hands over to LoadSheets and ends, or generates the maps one by one, writes a JSON file
 * and a picture for each, and passes the finished layouts on to the asset collection. Both paths
 * share one resources folder and one set of JSON options, and both overwrite game/GameConfig.json,
 * so the last run decides its values.
 */
using System.Text.Json;
using Engine;
using Vandrik.Game;
using Vandrik.Game.Maps;

namespace ContentGen;

/// <summary>
/// Writes the game's authored content into Resources/: the catalogue and tuning assets (game/), the twenty
/// map layouts with their minimap pictures (maps/) and the item icons (game/icons/).
/// Usage: dotnet run --project tools/ContentGen -- [--resources DIR]
/// With --load-sheets it instead downloads the tuning spreadsheet named by game/SpreadsheetSource.json into
/// game/GameConfig.json (the next full run writes the values of <see cref="GameContent.Config"/> again).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string resources = Path.Combine(FindRepoRoot(), "Resources");
        bool loadSheets = false;
        for (int i = 0; i < args.Length; i++)
        {
            // The ++i consumes the folder, so the loop does not read it as an option of its own.
            if (args[i] == "--resources" && i + 1 < args.Length) resources = Path.GetFullPath(args[++i]);
            else if (args[i] == "--load-sheets") loadSheets = true;
        }

        // A copy, so the shared Indented options stay unchanged; properties without a setter are
        // left out of the files.
        var options = new JsonSerializerOptions(EngineJson.Indented) { IgnoreReadOnlyProperties = true };
        void Write<T>(string relative, T value)
        {
            var path = Path.Combine(resources, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, JsonSerializer.Serialize(value, options) + "\n");
            Console.WriteLine("wrote " + relative);
        }

        if (loadSheets) return LoadSheets(resources, options);

        var maps = new List<MapLayout>();
        for (int i = 0; i < GameContent.Maps.Length; i++)
        {
            var recipe = GameContent.Maps[i];
            var map = MapGenerator.Generate(recipe, maxEnemySpawn: 45);
            // The index doubles as the MapType, so the order of GameContent.Maps must match the
            // enum's values: a recipe inserted at index 3 would shift the file names of those
            // after it.
            var type = (MapType)i;
            map.name = type.ToString();
            map.minimapIcon = "maps/" + type + "_minimap";
            Write($"maps/{type}.json", map);
            MinimapPainter.Paint(map).SavePng(Path.Combine(resources, "maps", type + "_minimap.png"));
            Console.WriteLine($"  {type} '{map.title}' {map.size.X}x{map.size.Y}: {map.obstacles.Count} obstacles, {map.explosiveBoxes.Count} boxes, " +
                              $"{map.jumpPads.Count} pads, {map.teleports.Count} teleport pairs");
            maps.Add(map);
        }

        Write("game/GameConfig.json", GameContent.Config());
        Write("game/AssetCollection.json", GameContent.Collection(maps));
        Write("game/PlayerProfile.json", new PlayerProfile { name = "PlayerProfile" });
        Write("game/SpreadsheetSource.json", new SpreadsheetSource { name = "SpreadsheetSource" });
        Icons.WriteAll(Path.Combine(resources, "game", "icons"));
        return 0;
    }

    private static int LoadSheets(string resources, JsonSerializerOptions options)
    {
        Assets.ResourcesDir = resources;
        var config = Assets.Load<GameConfig>(GameConfig.ResourceName) ?? GameContent.Config();
        try
        {
            // Blocks until the load ends. On an InvalidOperationException the method returns
            // before the write below, so the existing GameConfig.json stays as it was.
            config.LoadData(SpreadsheetSource.LoadDefault()).GetAwaiter().GetResult();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("Tuning not loaded: " + e.Message);
            return 1;
        }
        File.WriteAllText(Path.Combine(resources, "game", "GameConfig.json"), JsonSerializer.Serialize(config, options) + "\n");
        Console.WriteLine("wrote game/GameConfig.json from the spreadsheet");
        return 0;
    }

    private static string FindRepoRoot()
    {
        // Climbs from the working directory to the nearest folder holding Vandrik.sln, so the tool
        // can be started from a subfolder; if none is found, the working directory itself serves.
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vandrik.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
