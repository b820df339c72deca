using Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Desktop.Rendering;

/// <summary>
/// Draws a frame: clears to the main camera's background, runs every pass's 3D step from that camera,
/// then every pass's 2D step. A pass that throws is logged once and skipped for that frame.
/// </summary>
public sealed class DesktopRenderer
{
    private static readonly Color s_noCamera = new(24, 26, 32, 255);
    private readonly List<IDrawPass> _passes = new();
    private readonly HashSet<IDrawPass> _failedOnce = new();
    private readonly DrawContext _context = new();
    private bool _loaded;

    public DesktopRenderer()
    {
        Add(new ShapePass());
        Add(new OverlayPass());
    }

    public IReadOnlyList<IDrawPass> Passes => _passes;

    /// <summary>Draw commands of the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Adds a pass in order (after passes of the same order). Passes added once the window is open load at once.</summary>
    public void Add(IDrawPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        int i = _passes.Count;
        while (i > 0 && _passes[i - 1].Order > pass.Order) i--;
        _passes.Insert(i, pass);
        if (_loaded) LoadPass(pass);
    }

    public T? Find<T>() where T : class, IDrawPass
    {
        foreach (var p in _passes) if (p is T t) return t;
        return null;
    }

    internal void Load()
    {
        _loaded = true;
        foreach (var p in _passes) LoadPass(p);
    }

    internal void Unload()
    {
        if (!_loaded) return;
        _loaded = false;
        foreach (var p in _passes)
        {
            try { p.Unload(); } catch (Exception e) { Log.Exception(e); }
        }
    }

    private static void LoadPass(IDrawPass p)
    {
        try { p.Load(); } catch (Exception e) { Log.Error($"Draw pass {p.GetType().Name} failed to load: {e.Message}"); }
    }

    /// <summary>Draws everything into the current frame (between BeginDrawing and EndDrawing).</summary>
    internal void Draw(int width, int height)
    {
        _context.BeginFrame(width, height);
        var camera = Runtime.HasWorld ? Engine.Camera.main : null;
        if (camera is not null)
        {
            _context.Camera = camera;
            _context.Camera3D = RaylibSpace.CameraOf(camera);
            _context.GatherShapes();
            Raylib.ClearBackground(RaylibSpace.Color(camera.backgroundColor.WithAlpha(1f)));
            Rlgl.SetClipPlanes(Math.Max(0.001, camera.nearClipPlane), Math.Max(camera.nearClipPlane + 0.01, camera.farClipPlane));
            Raylib.BeginMode3D(_context.Camera3D);
            foreach (var p in _passes) Run(p, static (x, c) => x.Draw3D(c));
            Raylib.EndMode3D();
        }
        else
        {
            Raylib.ClearBackground(s_noCamera);
        }
        foreach (var p in _passes) Run(p, static (x, c) => x.Draw2D(c));
        LastDrawCalls = _context.DrawCalls;
    }

    private void Run(IDrawPass pass, Action<IDrawPass, DrawContext> step)
    {
        try { step(pass, _context); }
        catch (Exception e)
        {
            if (_failedOnce.Add(pass)) Log.Error($"Draw pass {pass.GetType().Name} failed: {e}");
        }
    }
}
