using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// One layer of what the window draws each frame. The renderer calls every pass's Draw3D inside the
/// main camera's 3D mode, then every pass's Draw2D over it, in ascending Order.
/// Passes are registered in <see cref="Composition.AddDrawPasses"/>.
/// </summary>
public interface IDrawPass
{
    /// <summary>Drawing order: lower first. See <see cref="DrawOrder"/> for the built-in slots.</summary>
    int Order { get; }

    /// <summary>Creates GPU resources; called once after the window has opened.</summary>
    void Load() { }

    /// <summary>Frees GPU resources; called once before the window closes.</summary>
    void Unload() { }

    /// <summary>Draws in world space. Only called when there is a main camera.</summary>
    void Draw3D(DrawContext context) { }

    /// <summary>Draws in screen pixels, origin top-left.</summary>
    void Draw2D(DrawContext context) { }
}

/// <summary>Order slots of the built-in passes; other passes fit around them.</summary>
public static class DrawOrder
{
    public const int World = 100;
    public const int Shapes = 200;
    public const int Effects = 300;
    public const int Ui = 800;
    public const int Overlays = 900;
}

/// <summary>What a pass knows about the frame it draws.</summary>
public sealed class DrawContext
{
    /// <summary>The engine camera the 3D view is drawn from, or null when the scene has none.</summary>
    public Engine.Camera? Camera { get; internal set; }

    /// <summary>The raylib camera built from <see cref="Camera"/> (raylib's coordinates, see <see cref="RaylibSpace"/>).</summary>
    public Camera3D Camera3D { get; internal set; }

    /// <summary>Every active shape renderer of the loaded scenes, gathered once a frame when there is a camera.</summary>
    public List<Engine.ShapeRenderer> Shapes => _shapes;
    private readonly List<Engine.ShapeRenderer> _shapes = new();

    public int Width { get; internal set; }
    public int Height { get; internal set; }

    /// <summary>Draw commands issued so far this frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>A pass counts each mesh, shape, rectangle or text it issues.</summary>
    public void CountDrawCalls(int n = 1) => DrawCalls += n;

    internal void BeginFrame(int width, int height)
    {
        Width = width; Height = height; DrawCalls = 0; Camera = null; Camera3D = default;
        _shapes.Clear();
    }

    internal void GatherShapes() => Engine.Runtime.World.FindAll(_shapes);
}
