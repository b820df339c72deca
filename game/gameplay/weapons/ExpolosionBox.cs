using System.Numerics;
using Engine;

namespace Vandrik.Game;

/// <summary>
/// An explosive box of the map: any hit sets it off; it damages every bot and the player within its radius
/// and is used up (an exploded box takes no more damage).
/// </summary>
public class ExpolosionBox : Character
{
    public float radius = 6f;
    /// <summary>The ring that shows the radius.</summary>
    public Transform? expoloRing;
    public float scaleMultipler = 1f;

    /// <summary>True once it has exploded.</summary>
    public bool exploded { get; private set; }

    protected override void Enabled()
    {
        if (expoloRing == null) return;
        float sx = transform.localScale.X;
        float s = sx != 0f ? scaleMultipler * radius / sx : scaleMultipler * radius;
        expoloRing.localScale = new Vector3(s, s, s);
    }

    public override void TakeDamage(float damage, Character? attacker, Vector3 hitPoint)
    {
        if (exploded) return;
        OnExpolo();
        TrackingEvent.LogUserAction_interact_ultility(interact_ultility.explosion);
    }

    public override string VandrikID() => "Expolosion";

    /// <summary>Damages bots and the player within the radius, shows the explosion and goes away.</summary>
    public void OnExpolo()
    {
        if (exploded) return;
        exploded = true;
        isDead = true;
        var manager = GamePlayManager.instance;
        float boxDamage = manager?.gameConfig?.ExpolosionBoxDamage ?? 0f;
        var level = manager?.levelController;
        var pos = transform.position;
        if (level != null)
        {
            var bots = level.bots;
            for (int i = 0; i < bots.Count; i++)
            {
                var b = bots[i];
                if (b != null && Vector3.Distance(b.transform.position, pos) < radius) b.TakeDamage(boxDamage, this, pos);
            }
            var player = level.player;
            if (player != null && Vector3.Distance(player.transform.position, pos) < radius) player.TakeDamage(boxDamage, this, pos);
        }
        var vfx = manager?.assetCollection?.expolosionVfx;
        if (vfx != null) GamePlayManager.SpawnPooledEffect(vfx, pos, Quaternion.Identity);
        sceneObject.SetActive(false);
    }

    /// <summary>Editor tool: sizes the ring to the radius.</summary>
    public void TestScale() => Enabled();
}
