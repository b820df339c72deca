using System.Diagnostics;
using System.Globalization;
using Engine;
using Vandrik.Game;
using Vandrik.Game.Maps;

namespace Bench;

/// <summary>
/// One simulated frame of the largest level: its map scene with every bot of the level fighting (the player
/// invisible, so the bots fight each other, and the bots too tough to die while it is measured).
/// </summary>
public static class MatchBench
{
    public const double AimMsPerFrame = 1.0;
    public const double AimBytesPerFrame = 0;

    public static bool Run(BenchSettings settings)
    {
        var inv = CultureInfo.InvariantCulture;
        var dir = Path.Combine(Path.GetTempPath(), "vandrik-matchbench-" + Environment.ProcessId);
        Log.ConsoleEnabled = false;
        try
        {
            var resources = FindResources();
            if (resources == null)
            {
                Console.WriteLine("no Resources folder with the game's data found beside or above the program");
                return false;
            }
            using var host = new HeadlessHost(new RuntimeOptions { DataDir = dir, Seed = 11, ResourcesDir = resources });
            var manager = new SceneObject("GamePlayManager").AddComponent<GamePlayManager>();
            host.Step();
            var assets = manager.assetCollection!;
            // The largest level of the table: most bots.
            int index = 0, most = -1;
            foreach (var (k, v) in assets.levelDatas)
                if (v.ally + v.enemy > most) { most = v.ally + v.enemy; index = k; }
            var level = assets.levelDatas[index];
            manager.playerProfile!.level = index;
            manager.currentLevelData = level;

            MapScenes.Build(level.mapType);
            host.Step();
            var controller = manager.levelController;
            if (controller?.player == null)
            {
                Console.WriteLine("the map scene has no level controller with a player; nothing to measure");
                return false;
            }
            var player = controller.player;
            player.team = Team.human;
            controller.SpawnBot();
            player.SelectWeapon(WeaponId.weapon2);
            controller.StartGame();
            player.isInvisable = true;
            foreach (var b in controller.bots) b.maxHp = b.hp = 1e7f;
            Console.WriteLine(string.Format(inv, "level {0} on {1}: {2} allies and {3} enemies spawned ({4} bots)",
                index + 1, level.mapType, controller.bots.Count(b => b.team == Team.human), controller.bots.Count(b => b.team != Team.human), controller.bots.Count));

            // Warm up: the bots meet, the pools fill (they reach their size about a minute in), paths and caches settle.
            double warm = settings.Quick ? 10 : 60;
            host.RunSeconds(warm);

            int frames = settings.Quick ? 600 : 3000;
            long hitsBefore = HpLost(controller);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            int builtBefore = ObjectPool.builtCount;
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            // A timestamp, not a Stopwatch object: nothing the bench itself allocates falls in the count.
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) host.Step();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            double bytes = allocated / (double)frames;
            int built = ObjectPool.builtCount - builtBefore;
            long hits = HpLost(controller) - hitsBefore;
            int attacking = controller.bots.Count(b => b.currentTarget != null);

            Console.WriteLine(string.Format(inv, "state {0}; bots with a target at the end: {1}; damage dealt while measured: {2:N0}",
                controller.gamesState, attacking, hits));
            Console.WriteLine(string.Format(inv, "frame: {0:0.000} ms (aim < {1} ms)", ms, AimMsPerFrame));
            Console.WriteLine(string.Format(inv, "managed bytes per frame: {0:0.0} ({1} bytes in {2} frames; aim {3})", bytes, allocated, frames, AimBytesPerFrame));
            Console.WriteLine(string.Format(inv, "pooled copies built while measured: {0} (a pool still growing allocates)", built));
            return ms < AimMsPerFrame && bytes <= AimBytesPerFrame;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The game's Resources folder: beside the program, else in a folder above it (a source checkout).</summary>
    internal static string? FindResources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var r = Path.Combine(d.FullName, "Resources");
            if (File.Exists(Path.Combine(r, "game", "AssetCollection.json"))) return r;
        }
        var cwd = Path.Combine(Directory.GetCurrentDirectory(), "Resources");
        return File.Exists(Path.Combine(cwd, "game", "AssetCollection.json")) ? cwd : null;
    }

    private static long HpLost(LevelController c)
    {
        double lost = 0;
        foreach (var b in c.bots) lost += b.maxHp - b.hp;
        return (long)lost;
    }
}
