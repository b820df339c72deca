using System.Numerics;
using Engine;

namespace Vandrik.Game;

/// <summary>Turns a bot's HP bar to face the player every frame.</summary>
public class HealBar : Component
{
    protected override void LateFrame()
    {
        var level = GamePlayManager.instance?.levelController;
        if (level == null) return;
        var player = level.PlayerViewTransform();
        if (player == null) return;
        // The bar's face is its −z side: point +z away from the player.
        var away = transform.position - player.position;
        if (away.LengthSquared() < 1e-8f) return;
        transform.rotation = MathUtil.LookRotation(Vector3.Normalize(away), Vector3.UnitY);
    }
}
