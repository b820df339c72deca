using System.Globalization;
using System.Numerics;
using Engine;

namespace Vandrik.Game.Maps;

/// <summary>
/// A net under the map: a living fighter found under the floor or outside the map's bounds is put back on the
/// nearest walkable ground, with one log line. It catches faults not yet found; it is no cure for a known one.
/// </summary>
public sealed class MapNet : Component
{
    /// <summary>How far under the floor's top (y 0) a fighter's feet may be before it counts as fallen through.</summary>
    public const float BelowFloor = 1.5f;
    /// <summary>How far past the border walls a fighter may stand before it counts as outside.</summary>
    public const float PastBorder = 1f;
    /// <summary>Put-backs logged on one map; later ones are put back without a line, so a repeating fault cannot flood the log.</summary>
    public const int MaxLoggedPutBacks = 10;

    private int _putBacks;

    /// <summary>The put-backs made on this map so far.</summary>
    public int putBacks => _putBacks;

    protected override void LateFrame()
    {
        var level = GamePlayManager.instance?.levelController;
        var layout = GetComponent<MapScene>()?.layout;
        if (level == null || layout == null || level.gamesState != GamesState.inGame) return;
        if (level.player is { isDead: false } player && player.enabled) Check(player, layout);
        var bots = level.bots;
        for (int i = 0; i < bots.Count; i++)
            if (bots[i] is { isDead: false } bot && bot.isActiveAndEnabled) Check(bot, layout);
    }

    /// <summary>Whether a point lies under the floor or outside the map's bounds (a point that is no number counts as outside).</summary>
    public static bool IsOutside(Vector3 p, MapLayout layout)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return true;
        float hx = layout.size.X * 0.5f + layout.borderThickness + PastBorder;
        float hz = layout.size.Y * 0.5f + layout.borderThickness + PastBorder;
        return p.Y < -BelowFloor || MathF.Abs(p.X) > hx || MathF.Abs(p.Z) > hz;
    }

    private void Check(Character fighter, MapLayout layout)
    {
        var t = fighter.transform;
        var from = t.position;
        if (!IsOutside(from, layout)) return;
        var half = layout.size * 0.5f;
        // The nearest ground is looked for at floor level, from the point brought back over the floor.
        var over = float.IsFinite(from.X) && float.IsFinite(from.Z)
            ? new Vector3(Math.Clamp(from.X, -half.X, half.X), 0f, Math.Clamp(from.Z, -half.Y, half.Y))
            : Vector3.Zero;
        if (!Navigation.SamplePosition(over, half.Length() * 2f + 1f, out var ground))
            ground = layout.StartPosition;
        PutBack(fighter, ground);
        _putBacks++;
        if (_putBacks <= MaxLoggedPutBacks)
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "{0} was outside the map at ({1:0.0}, {2:0.0}, {3:0.0}): put back on the ground at ({4:0.0}, {5:0.0}, {6:0.0}){7}.",
                fighter.sceneObject.name, from.X, from.Y, from.Z, ground.X, ground.Y, ground.Z,
                _putBacks == MaxLoggedPutBacks ? "; further put-backs on this map are not logged" : ""));
    }

    private static void PutBack(Character fighter, Vector3 ground)
    {
        if (fighter is PlayerCombat player)
        {
            var movement = player.playerMovement;
            var controller = movement?.controller;
            bool on = controller != null && controller.enabled;
            if (controller != null) controller.enabled = false;
            player.transform.position = ground;
            if (movement != null) movement.velocity = Vector3.Zero;
            if (controller != null && on) controller.enabled = true;
            return;
        }
        if (fighter is BotController { agent: { } agent } && agent.Warp(ground)) return;
        fighter.transform.position = ground;
    }
}
