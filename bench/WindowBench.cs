using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Desktop;
using Desktop.Interface;
using Desktop.Rendering;
using Desktop.WorldView;
using Engine;
using Raylib_cs;
using Vandrik;
using Vandrik.Game;
using Vandrik.Game.Maps;
using Vandrik.UI;
using Camera = Engine.Camera;
using Color = Raylib_cs.Color;

namespace Bench;

/// <summary>
/// The window's frame against bare raylib. The largest level's fight (its HUD on, the player unseen by the
/// bots, the bots too tough to die) runs in the window with the frame cap off on a fixed step and seed; after
/// each game frame, the same frame's geometry is drawn again by bare raylib calls: every shape as its unit
/// meshes with the default shader and its colour, the static map as the game's merged meshes, from the same
/// camera, with no UI. Frames alternate, so a change in the machine's load weighs on both alike.
/// </summary>
public static unsafe class WindowBench
{
    public const double AimRatio = 1.2;
    private const string SceneName = "bench-fight";

    public static bool Run(BenchSettings settings)
    {
        var inv = CultureInfo.InvariantCulture;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("skipped: needs a display (run it under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return true;
        }
        var resources = MatchBench.FindResources();
        if (resources == null)
        {
            Console.WriteLine("no Resources folder with the game's data found beside or above the program");
            return false;
        }
        var dir = Path.Combine(Path.GetTempPath(), "vandrik-windowbench-" + Environment.ProcessId);
        Log.ConsoleEnabled = false;
        try
        {
            var clock = new ManualClock();
            using var host = new DesktopHost(new RuntimeOptions { DataDir = dir, Seed = 11, ResourcesDir = resources, Offline = true }, clock)
            {
                Uncapped = true,
                FeedInput = false,
            };
            host.OpenWindow();
            var level = LargestLevel(out int levelIndex);
            host.World.Scenes.Register(SceneName, _ => BuildFight(level), (int)level.mapType + 1);
            host.World.Scenes.Load(SceneName);

            // Until the fight has started, then the player is left out of it and the bots kept alive.
            LevelController? controller = null;
            for (int i = 0; i < 600 && controller == null; i++)
            {
                Step(host, clock, out _);
                var c = GamePlayManager.instance?.levelController;
                if (c?.player != null && c.gamesState == GamesState.inGame) controller = c;
            }
            if (controller == null)
            {
                Console.WriteLine("the fight did not start; nothing to measure");
                return false;
            }
            controller.player!.isInvisable = true;
            foreach (var b in controller.bots) b.maxHp = b.hp = 1e7f;
            Console.WriteLine(string.Format(inv, "level {0} on {1}: {2} bots; window {3}x{4}",
                levelIndex + 1, level.mapType, controller.bots.Count, Screen.width, Screen.height));

            int warm = settings.Quick ? 120 : 300;
            int frames = settings.Quick ? 300 : 900;
            for (int i = 0; i < warm; i++) Step(host, clock, out _);

            using var replay = new BareReplay(host.Renderer.Find<StaticGeometryPass>());
            var game = new double[frames];
            var bare = new double[frames];
            var gameWork = new double[frames];
            var bareWork = new double[frames];
            long calls = 0, meshes = 0, uiBatches = 0;
            var ui = host.Renderer.Find<UiDrawPass>();
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long replayBytes = 0;
            for (int i = 0; i < frames; i++)
            {
                game[i] = Step(host, clock, out gameWork[i]);
                calls += host.Renderer.LastDrawCalls;
                uiBatches += ui?.LastBatches ?? 0;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                replay.Record();
                bare[i] = replay.Draw(out bareWork[i]);
                replayBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                meshes += replay.Meshes;
            }
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore - replayBytes) / (double)frames;

            double gMed = FrameStats.Percentile(game, 50), gP95 = FrameStats.Percentile(game, 95);
            double bMed = FrameStats.Percentile(bare, 50), bP95 = FrameStats.Percentile(bare, 95);
            double ratio = gMed / bMed;
            Console.WriteLine(string.Format(inv, "game frame:  median {0:0.00} ms, p95 {1:0.00} ms ({2} frames, {3:0} draw calls and {4:0} UI batches a frame, {5:0} managed bytes a frame)",
                gMed, gP95, frames, calls / (double)frames, uiBatches / (double)frames, bytes));
            Console.WriteLine(string.Format(inv, "bare raylib: median {0:0.00} ms, p95 {1:0.00} ms ({2:0} meshes a frame)",
                bMed, bP95, meshes / (double)frames));
            Console.WriteLine(string.Format(inv, "before presenting (simulation, HUD and draw calls; bare: draw calls): game median {0:0.00} ms, bare median {1:0.00} ms",
                FrameStats.Percentile(gameWork, 50), FrameStats.Percentile(bareWork, 50)));
            Console.WriteLine(string.Format(inv, "ratio game/bare: median {0:0.00}, p95 {1:0.00} (aim <= {2})", ratio, gP95 / bP95, AimRatio));
            return ratio <= AimRatio;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>One game frame on the fixed step; its wall time in ms, presenting included, and the part before presenting.</summary>
    private static double Step(DesktopHost host, ManualClock clock, out double work)
    {
        clock.Advance(HeadlessHost.DefaultStep);
        long t0 = Stopwatch.GetTimestamp();
        work = host.Frame();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>The level of the table with the most bots.</summary>
    private static LevelData LargestLevel(out int index)
    {
        var assets = AssetCollection.LoadDefault();
        index = 0;
        int most = -1;
        foreach (var (k, v) in assets.levelDatas)
            if (v.ally + v.enemy > most) { most = v.ally + v.enemy; index = k; }
        return assets.levelDatas[index];
    }

    /// <summary>The fight scene as the HUD fight opens it, on the given level and its map.</summary>
    private static void BuildFight(LevelData level)
    {
        GameLayers.Register();
        var manager = new SceneObject("GamePlayManager").AddComponent<GamePlayManager>();
        manager.gameConfig = GameConfig.LoadDefault();
        manager.assetCollection = AssetCollection.LoadDefault();
        manager.playerProfile = PlayerProfile.LoadDefault();
        manager.currentLevelData = level;
        UIManager.Instance?.ToString();
        GameService.ShowView<GamePlayView>(null, null);
        var scene = MapScenes.Build(level.mapType);
        if (scene.player != null) PlayerSetup.Attach(scene.player);
        new SceneObject("HudFightDriver").AddComponent<HudFightDriver>();
    }

    /// <summary>Draws what the world holds this frame through bare raylib: DrawMesh with the default material.</summary>
    private sealed class BareReplay : IDisposable
    {
        private readonly StaticGeometryPass? _statics;
        private readonly Mesh[] _units = new Mesh[4];
        private readonly List<(UnitMesh mesh, Matrix4x4 model, Color color)> _pieces = new(1024);
        private Material _material;
        private Camera3D _camera;
        private Color _background;
        private double _near, _far;

        public BareReplay(StaticGeometryPass? statics)
        {
            _statics = statics;
            for (int i = 0; i < _units.Length; i++) _units[i] = ShapePass.Generate((UnitMesh)i);
            _material = Raylib.LoadMaterialDefault();
        }

        /// <summary>Meshes drawn by the last replay.</summary>
        public int Meshes { get; private set; }

        /// <summary>Takes the frame's camera and every shape the game would draw.</summary>
        public void Record()
        {
            _pieces.Clear();
            var cam = Camera.main;
            if (cam == null) return;
            _camera = RaylibSpace.CameraOf(cam);
            _background = RaylibSpace.Color(cam.backgroundColor.WithAlpha(1f));
            _near = Math.Max(0.001, cam.nearClipPlane);
            _far = Math.Max(cam.nearClipPlane + 0.01, cam.farClipPlane);
            Span<ShapePiece> parts = stackalloc ShapePiece[ShapePieces.Max];
            foreach (var s in EngineObject.FindAll<ShapeRenderer>())
            {
                if (s.isStatic || s.color.a <= 0f) continue;
                int n = ShapePieces.Of(s.shape, s.transform, parts);
                var color = RaylibSpace.Color(s.color);
                for (int i = 0; i < n; i++) _pieces.Add((parts[i].Mesh, RaylibSpace.Model(parts[i].EngineWorld), color));
            }
        }

        /// <summary>Draws the recorded frame and presents it; its wall time in ms, and the part before presenting.</summary>
        public double Draw(out double work)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_background);
            Rlgl.SetClipPlanes(_near, _far);
            Raylib.BeginMode3D(_camera);
            int n = 0;
            if (_statics != null)
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
                foreach (var c in _statics.OpaqueChunks) { Raylib.DrawMesh(c.Mesh, _material, Matrix4x4.Identity); n++; }
            }
            foreach (var (mesh, model, color) in _pieces)
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                Raylib.DrawMesh(_units[(int)mesh], _material, model);
                n++;
            }
            if (_statics != null)
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
                foreach (var c in _statics.TranslucentChunks) { Raylib.DrawMesh(c.Mesh, _material, Matrix4x4.Identity); n++; }
            }
            Raylib.EndMode3D();
            work = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Raylib.EndDrawing();
            Meshes = n;
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        public void Dispose()
        {
            foreach (var m in _units) Raylib.UnloadMesh(m);
            Raylib.UnloadMaterial(_material);
        }
    }
}
