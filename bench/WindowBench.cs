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
/// each game frame, two bare programs draw it again: a raylib program written with raylib's own calls and
/// meshes alone (see <see cref="RaylibProgram"/>), and the game's own drawing with the engine taken out (see
/// <see cref="BareReplay"/>), which measures what the engine adds. Frames alternate, so a change in the
/// machine's load weighs on all alike. Each ratio is printed over the whole frame and before presenting
/// (which all share).
/// </summary>
public static unsafe class WindowBench
{
    public const double AimRatio = 1.1;
    public const double AimWorkRatio = 1.3;
    private const int WarmReplays = 30;
    private const string SceneName = "bench-fight";
    /// <summary>Every this many measured frames the frame changes a stored setting and saves, as the game does at its changes.</summary>
    private const int SaveEveryFrames = 30;
    private const string SaveKey = "bench_saved_frame";
    /// <summary>The longest frame with a save in it may take at most this many median frames.</summary>
    public const double AimSaveFrameOverMedian = 1.5;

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
            using var host = new DesktopHost(new RuntimeOptions { DataDir = dir, Seed = 11, ResourcesDir = resources, Offline = true, BackgroundSaves = true }, clock)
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

            int warm = settings.Quick ? 120 : 1200;
            int frames = settings.Quick ? 300 : 900;
            // The warm-up saves as the measured frames do, so the store's first save has made what it keeps.
            for (int i = 0; i < warm; i++) Step(host, clock, out _, i % SaveEveryFrames == SaveEveryFrames - 1 ? -i : null);

            using var replay = new BareReplay(host.Renderer.Find<StaticGeometryPass>());
            using var program = new RaylibProgram();
            // The bare sides' first frames load their font atlases: warm them up too.
            for (int i = 0; i < WarmReplays; i++) { Step(host, clock, out _); replay.Draw(out _); program.Draw(out _); }
            if (settings.Shots != null) SaveShots(settings.Shots, host, clock, replay, program);
            var game = new double[frames];
            var bare = new double[frames];
            var raylib = new double[frames];
            var gameWork = new double[frames];
            var bareWork = new double[frames];
            var raylibWork = new double[frames];
            long calls = 0, meshes = 0, uiBatches = 0, instancedCalls = 0;
            var ui = host.Renderer.Find<UiDrawPass>();
            long gameBytes = 0, saveAskBytes = 0;
            int saveAsks = 0;
            var savedFrames = new List<double>();
            int builtBefore = ObjectPool.builtCount;
            for (int i = 0; i < frames; i++)
            {
                bool askSave = i % SaveEveryFrames == SaveEveryFrames - 1;
                long saves = Stores.SaveActivity;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                game[i] = Step(host, clock, out gameWork[i], askSave ? i : null);
                long allocated = GC.GetAllocatedBytesForCurrentThread() - b0;
                gameBytes += allocated;
                if (askSave) { saveAsks++; saveAskBytes += allocated; }
                if (KeyValueStore.SaveRan(saves, Stores.SaveActivity)) savedFrames.Add(game[i]);
                calls += host.Renderer.LastDrawCalls;
                uiBatches += ui?.LastBatches ?? 0;
                bare[i] = replay.Draw(out bareWork[i]);
                meshes += replay.Meshes;
                raylib[i] = program.Draw(out raylibWork[i]);
                instancedCalls += program.Meshes;
            }
            double bytes = gameBytes / (double)frames;
            int built = ObjectPool.builtCount - builtBefore;

            double gMed = FrameStats.Percentile(game, 50), gP95 = FrameStats.Percentile(game, 95);
            double bMed = FrameStats.Percentile(bare, 50), bP95 = FrameStats.Percentile(bare, 95);
            double gwMed = FrameStats.Percentile(gameWork, 50), gwP95 = FrameStats.Percentile(gameWork, 95);
            double bwMed = FrameStats.Percentile(bareWork, 50), bwP95 = FrameStats.Percentile(bareWork, 95);
            double rMed = FrameStats.Percentile(raylib, 50), rP95 = FrameStats.Percentile(raylib, 95);
            double rwMed = FrameStats.Percentile(raylibWork, 50), rwP95 = FrameStats.Percentile(raylibWork, 95);
            double ratio = rMed > 0 ? gMed / rMed : double.PositiveInfinity, workRatio = rwMed > 0 ? gwMed / rwMed : double.PositiveInfinity;
            Console.WriteLine(string.Format(inv, "game frame:  median {0:0.00} ms, p95 {1:0.00} ms ({2} frames, {3:0} draw calls and {4:0} UI batches a frame, {5:0.#} managed bytes a frame, {6} in all)",
                gMed, gP95, frames, calls / (double)frames, uiBatches / (double)frames, bytes, gameBytes));
            Console.WriteLine(string.Format(inv, "game frame: {0} (aim: at most {1} median frames)", FrameStats.Extremes(game, savedFrames), AimSaveFrameOverMedian));
            Console.WriteLine(string.Format(inv, "saves: {0} frames changed a setting and saved (written by the store's writer); those frames allocated {1} managed bytes in all; the frames with a save: median {2:0.00} ms, against {3:0.00} ms of all",
                saveAsks, saveAskBytes, FrameStats.Percentile(savedFrames, 50), gMed));
            Console.WriteLine(string.Format(inv, "pooled copies built while measured: {0} (a pool still growing allocates)", built));
            Console.WriteLine(string.Format(inv, "raylib program: median {0:0.00} ms, p95 {1:0.00} ms ({2:0} instanced draws a frame and the HUD); before presenting median {3:0.00} ms, p95 {4:0.00} ms",
                rMed, rP95, instancedCalls / (double)frames, rwMed, rwP95));
            Console.WriteLine(string.Format(inv, "bare raylib: median {0:0.00} ms, p95 {1:0.00} ms ({2:0} draw calls a frame and the HUD)",
                bMed, bP95, meshes / (double)frames));
            Console.WriteLine(string.Format(inv, "before presenting (game: simulation, layout, culling, draw calls; bare: culling, draw calls): game median {0:0.00} ms, p95 {1:0.00} ms; bare median {2:0.00} ms, p95 {3:0.00} ms",
                gwMed, gwP95, bwMed, bwP95));
            Console.WriteLine(string.Format(inv, "ratio game/raylib program, whole frame: median {0:0.00}, p95 {1:0.00} (aim <= {2})", ratio, gP95 / rP95, AimRatio));
            Console.WriteLine(string.Format(inv, "ratio game/raylib program, before presenting: median {0:0.00}, p95 {1:0.00} (aim <= {2})", workRatio, gwP95 / rwP95, AimWorkRatio));
            Console.WriteLine(string.Format(inv, "ratio game/bare, whole frame: median {0:0.00}, p95 {1:0.00} (aim <= {2}; what the engine adds)", gMed / bMed, gP95 / bP95, AimRatio));
            Console.WriteLine(string.Format(inv, "ratio game/bare, before presenting: median {0:0.00}, p95 {1:0.00} (aim <= {2}; what the engine adds)", gwMed / bwMed, gwP95 / bwP95, AimWorkRatio));
            double longestSaved = savedFrames.Count == 0 ? 0 : savedFrames.Max();
            return ratio <= AimRatio && workRatio <= AimWorkRatio && gMed / bMed <= AimRatio && gwMed / bwMed <= AimWorkRatio
                && longestSaved <= AimSaveFrameOverMedian * gMed;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Saves the same frame as the game, the game's drawing without the engine and the raylib program draw it.</summary>
    private static void SaveShots(string dir, DesktopHost host, ManualClock clock, BareReplay replay, RaylibProgram program)
    {
        Directory.CreateDirectory(dir);
        host.RequestScreenshot(Path.Combine(dir, "window-game.png"), 0);
        Step(host, clock, out _);
        replay.Draw(out _, Path.Combine(dir, "window-bare.png"));
        program.Draw(out _, Path.Combine(dir, "window-raylib.png"));
        Console.WriteLine("frames saved in " + dir);
    }

    /// <summary>
    /// One game frame on the fixed step; its wall time in ms, presenting included, and the part before
    /// presenting. With <paramref name="saveValue"/>, the frame first stores it and saves.
    /// </summary>
    private static double Step(DesktopHost host, ManualClock clock, out double work, int? saveValue = null)
    {
        clock.Advance(HeadlessHost.DefaultStep);
        long t0 = Stopwatch.GetTimestamp();
        if (saveValue is int v) { Prefs.SetInt(SaveKey, v); Prefs.Save(); }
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

    /// <summary>
    /// The best plain raylib program for the same frame: it keeps nothing of the engine but the frame's
    /// camera, shapes and HUD list, and draws them as directly as raylib allows: each frame it culls the
    /// shapes with the game's frustum test and gathers their pieces by mesh, draws the static map's chunks
    /// it can see, then one instanced call per unit mesh (the game's indexed meshes, the one-band cylinder)
    /// with the same per-vertex light and per-pixel fog shader, the particles and world-space bars, then the
    /// HUD's recorded list.
    /// </summary>
    private sealed class BareReplay : IDisposable
    {
        private const int MeshKinds = 4;
        private readonly StaticGeometryPass? _statics;
        private readonly UiDrawPass _ui = new();
        private readonly WorldEffectsPass _effects = new(null);
        private readonly LitShader _instanced = new(LitShader.Variant.Instanced);
        private readonly LitShader _chunks = new(LitShader.Variant.MeshVertexColors);
        private readonly InstancedMesh[] _meshes = new InstancedMesh[MeshKinds];
        private readonly MeshInstance[][] _opaque = new MeshInstance[MeshKinds][], _translucent = new MeshInstance[MeshKinds][];
        private readonly int[] _opaqueCount = new int[MeshKinds], _translucentCount = new int[MeshKinds];
        private readonly WorldPoses _poses = new();
        private readonly List<ShapeRenderer> _shapes = new(1024);
        private Material _chunkMaterial;
        private Camera3D _camera;
        private Color _background;
        private double _near, _far;
        private ViewFrustum _frustum;

        public BareReplay(StaticGeometryPass? statics)
        {
            _statics = statics;
            _instanced.Load();
            _chunks.Load();
            if (!_instanced.Compiled || !_chunks.Compiled) throw new InvalidOperationException("the lighting shader did not compile");
            _chunkMaterial = Raylib.LoadMaterialDefault();
            _chunkMaterial.Shader = _chunks.Shader;
            for (int i = 0; i < MeshKinds; i++)
            {
                _meshes[i] = InstancedMesh.FromGenerated(ShapePass.Generate((UnitMesh)i), singleBandCylinder: i == (int)UnitMesh.Cylinder);
                _opaque[i] = new MeshInstance[256];
                _translucent[i] = new MeshInstance[64];
            }
            _ui.Load();
        }

        /// <summary>Draw calls of the last replay (chunks, instanced meshes; the HUD's quads are batched).</summary>
        public int Meshes { get; private set; }

        /// <summary>Culls and gathers the frame, draws it and presents it (saving it first when given a file); its wall time in ms, and the part before presenting.</summary>
        public double Draw(out double work, string? shot = null)
        {
            long t0 = Stopwatch.GetTimestamp();
            Gather();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_background);
            Rlgl.SetClipPlanes(_near, _far);
            Raylib.BeginMode3D(_camera);
            int n = 0;
            var fog = _background;
            if (_statics != null)
            {
                _chunks.Prepare(_camera.Position, fog);
                n += DrawSeen(_statics.OpaqueChunks);
            }
            Rlgl.DrawRenderBatchActive();
            _instanced.Prepare(_camera.Position, fog);
            Rlgl.EnableShader(_instanced.Shader.Id);
            for (int i = 0; i < MeshKinds; i++)
                if (_opaqueCount[i] > 0) { _meshes[i].Draw(_opaque[i].AsSpan(0, _opaqueCount[i])); n++; }
            for (int i = 0; i < MeshKinds; i++)
                if (_translucentCount[i] > 0) { _meshes[i].Draw(_translucent[i].AsSpan(0, _translucentCount[i])); n++; }
            Rlgl.DisableShader();
            if (_statics != null && _statics.TranslucentChunks.Count > 0)
            {
                _chunks.Prepare(_camera.Position, fog);
                Rlgl.DisableDepthMask();
                n += DrawSeen(_statics.TranslucentChunks);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
            _effects.DrawParticlesAndBars(_camera, null);
            Raylib.EndMode3D();
            _ui.DrawItems(UiSystem.DrawItems, null);
            Rlgl.DrawRenderBatchActive();
            work = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (shot != null) RaylibProgram.Save(shot);
            Raylib.EndDrawing();
            Meshes = n;
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        private int DrawSeen(IReadOnlyList<StaticChunk> chunks)
        {
            int n = 0;
            for (int i = 0; i < chunks.Count; i++)
            {
                var c = chunks[i];
                if (_frustum.Sees(c.Centre, c.Radius)) { Raylib.DrawMesh(c.Mesh, _chunkMaterial, Matrix4x4.Identity); n++; }
            }
            return n;
        }

        /// <summary>The frame's camera, and the pieces of every shape it sees, by mesh.</summary>
        private void Gather()
        {
            for (int i = 0; i < MeshKinds; i++) { _opaqueCount[i] = 0; _translucentCount[i] = 0; }
            var cam = Camera.main;
            if (cam == null) return;
            _camera = RaylibSpace.CameraOf(cam);
            _background = RaylibSpace.Color(cam.backgroundColor.WithAlpha(1f));
            _near = Math.Max(0.001, cam.nearClipPlane);
            _far = Math.Max(cam.nearClipPlane + 0.01, cam.farClipPlane);
            _frustum = ViewFrustum.Of(cam, Screen.width / (float)Math.Max(1, Screen.height));
            _poses.Clear();
            Span<ShapePiece> parts = stackalloc ShapePiece[ShapePieces.Max];
            foreach (var s in Runtime.World.FindAll(_shapes))
            {
                if (s.isStatic || s.color.a <= 0f) continue;
                var pose = _poses.Of(s.transform);
                if (!_frustum.Sees(pose.Position, ViewFrustum.BoundingRadius(s.shape, pose.Scale))) continue;
                var color = RaylibSpace.Color(s.color);
                bool translucent = s.color.a < 1f;
                int n = ShapePieces.Of(s.shape, pose.Position, pose.Rotation, pose.Scale, parts);
                for (int i = 0; i < n; i++)
                {
                    int m = (int)parts[i].Mesh;
                    var inst = MeshInstance.Of(parts[i].EngineWorld, color);
                    if (translucent) Add(ref _translucent[m], ref _translucentCount[m], inst);
                    else Add(ref _opaque[m], ref _opaqueCount[m], inst);
                }
            }
        }

        private static void Add(ref MeshInstance[] items, ref int count, in MeshInstance item)
        {
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            items[count++] = item;
        }

        public void Dispose()
        {
            foreach (var m in _meshes) m?.Dispose();
            _chunkMaterial.Shader = default;
            Raylib.UnloadMaterial(_chunkMaterial);
            _instanced.Unload();
            _chunks.Unload();
            _ui.Unload();
        }
    }
}
