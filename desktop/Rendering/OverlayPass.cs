/*
 * Each frame it searches the world again, passing in two lists kept between frames, and paints
 * rectangles before labels so that text lands on top of any panel.
 */
using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>Draws the engine's immediate overlays: every <see cref="OverlayRect"/>, then every <see cref="OverlayLabel"/>.</summary>
public sealed class OverlayPass : IDrawPass
{
    private readonly List<OverlayRect> _rects = new();
    private readonly List<OverlayLabel> _labels = new();

    public int Order => DrawOrder.Overlays;

    public void Draw2D(DrawContext context)
    {
        if (!Runtime.HasWorld) return;
        foreach (var r in Runtime.World.FindAll(_rects))
        {
            // Skipped entries issue nothing, so they are not counted as draw calls either.
            if (r.width <= 0 || r.height <= 0 || r.color.a <= 0) continue;
            Raylib.DrawRectangleRec(new Rectangle(r.x, r.y, r.width, r.height), RaylibSpace.Color(r.color));
            context.CountDrawCalls();
        }
        var font = Raylib.GetFontDefault();
        foreach (var l in Runtime.World.FindAll(_labels))
        {
            if (string.IsNullOrEmpty(l.text) || l.color.a <= 0) continue;
            float size = Math.Max(1, l.fontSize);
            // One positive dimension is enough to clip; the other then reaches the render edge, so
            // x = 100 with no width in a 1280-pixel render gives 1180.
            bool boxed = l.width > 0 || l.height > 0;
            if (boxed)
                Raylib.BeginScissorMode((int)l.x, (int)l.y,
                    (int)Math.Ceiling(l.width > 0 ? l.width : Raylib.GetRenderWidth() - l.x),
                    (int)Math.Ceiling(l.height > 0 ? l.height : Raylib.GetRenderHeight() - l.y));
            // Letter spacing grows with the text: size 20 puts 2 pixels between glyphs.
            Raylib.DrawTextEx(font, l.text, new Vector2(l.x, l.y), size, size / 10f, RaylibSpace.Color(l.color));
            // Ends the clip here, or it would also cut later labels.
            if (boxed) Raylib.EndScissorMode();
            context.CountDrawCalls();
        }
    }
}
