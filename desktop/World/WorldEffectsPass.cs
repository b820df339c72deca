/*
 * Draws camera-facing quads for the live particle bursts and the world bars, after the translucent
 * static geometry. The camera axes are worked out once per call and passed to both drawing
 * methods, which turn their lists into rectangles through Quad. Each method changes rlgl's global
 * state, flushes its own batch and then restores the state, so later drawing is not affected.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Raylib_cs;

namespace Desktop.WorldView;

/// <summary>
/// Draws what is see-through over the world: translucent static geometry, the particle bursts and the
/// world-space bars, as camera-facing quads in one batch each.
/// </summary>
public sealed class WorldEffectsPass : IDrawPass
{
    private readonly StaticGeometryPass? _statics;

    public WorldEffectsPass(StaticGeometryPass? statics) { _statics = statics; }

    public int Order => DrawOrder.Effects;

    /// <summary>Particles drawn in the last frame.</summary>
    public int LastParticles { get; private set; }

    public void Draw3D(DrawContext context)
    {
        _statics?.DrawTranslucent(context);
        DrawParticlesAndBars(context.Camera3D, context);
    }

    /// <summary>The particle bursts and the world-space bars, facing the camera; counts into the context when given one.</summary>
    public void DrawParticlesAndBars(Camera3D cam, DrawContext? context)
    {
        var fwd = Vector3.Normalize(cam.Target - cam.Position);
        // cam.Up must not be parallel to the view direction, or the cross product is zero and the
        // axes become NaN.
        var right = Vector3.Normalize(Vector3.Cross(fwd, cam.Up));
        var up = Vector3.Cross(right, fwd);
        DrawParticles(context, right, up);
        DrawBars(context, right, up, fwd);
    }

    private void DrawParticles(DrawContext? context, Vector3 right, Vector3 up)
    {
        var live = ParticleBurst.live;
        int total = 0;
        for (int i = 0; i < live.Count; i++) total += live[i].particleCount;
        // Set before the early return, so a frame without particles resets it to 0.
        LastParticles = total;
        if (total == 0) return;
        Rlgl.DisableBackfaceCulling();
        // Without depth writes, overlapping particles blend in list order instead of hiding one
        // another.
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        for (int b = 0; b < live.Count; b++)
        {
            var burst = live[b];
            foreach (ref readonly var p in burst.particles)
            {
                burst.Look(p, out var color, out var size);
                if (color.a <= 0.01f || size <= 0f) continue;
                Quad(RaylibSpace.Point(p.position), right * (size * 0.5f), up * (size * 0.5f), RaylibSpace.Color(color));
            }
        }
        Rlgl.End();
        // rlgl only queues vertices, so this flush must come before culling and depth writes are
        // switched back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        context?.CountDrawCalls();
    }

    private static void DrawBars(DrawContext? context, Vector3 right, Vector3 up, Vector3 fwd)
    {
        var bars = WorldBar.all;
        if (bars.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        int drawn = 0;
        for (int i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            if (!bar.isActiveAndEnabled) continue;
            var c = RaylibSpace.Point(bar.worldPosition);
            var hx = right * (bar.width * 0.5f);
            var hy = up * (bar.height * 0.5f);
            if (bar.showBack) Quad(c, hx, hy, RaylibSpace.Color(bar.backColor));
            float f = Math.Clamp(bar.fill, 0f, 1f);
            if (f > 0f)
            {
                // Fill from the left edge, a hair in front of the back.
                var left = c - hx - fwd * 0.01f;
                // Centre and half-width both scale with f, which pins the left edge: with width 1
                // and fill 0.25 the quad runs from 0 to 0.25 along the bar.
                Quad(left + hx * f, hx * f, hy * 0.8f, RaylibSpace.Color(bar.fillColor));
            }
            drawn++;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (drawn > 0) context?.CountDrawCalls();
    }

    /// <summary>
    /// hx and hy are half-extents; the corners go round counter-clockwise as the camera sees them.
    /// Call it only between Begin and End.
    /// </summary>
    private static void Quad(Vector3 c, Vector3 hx, Vector3 hy, Raylib_cs.Color col)
    {
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.Vertex3f(c.X - hx.X - hy.X, c.Y - hx.Y - hy.Y, c.Z - hx.Z - hy.Z);
        Rlgl.Vertex3f(c.X + hx.X - hy.X, c.Y + hx.Y - hy.Y, c.Z + hx.Z - hy.Z);
        Rlgl.Vertex3f(c.X + hx.X + hy.X, c.Y + hx.Y + hy.Y, c.Z + hx.Z + hy.Z);
        Rlgl.Vertex3f(c.X - hx.X + hy.X, c.Y - hx.Y + hy.Y, c.Z - hx.Z + hy.Z);
    }
}
