using System.Numerics;
using Engine;

namespace Engine.Tests;

public class PoolTests
{
    private sealed class Hooks : Component, IPoolHandler
    {
        public int enables, spawns, despawns;
        protected internal override void Enabled() => enables++;
        public void Spawned() => spawns++;
        public void Despawned() => despawns++;
    }

    private static ObjectTemplate Bullet() => new("bullet", () =>
    {
        var go = new SceneObject("bullet");
        go.AddComponent<Hooks>();
        return go;
    });

    [Fact]
    public void Despawned_objects_are_reused_with_their_hooks()
    {
        using var t = new TestHost();
        var tpl = Bullet();
        var parent = new SceneObject("muzzle");
        parent.transform.position = new Vector3(10, 0, 0);
        var a = ObjectPool.Spawn(tpl, new Vector3(1, 2, 3), Quaternion.Identity, parent.transform);
        Assert.Same(parent.transform, a.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), a.transform.position);
        Assert.True(ObjectPool.IsSpawned(a));
        ObjectPool.Despawn(a);
        Assert.False(a.activeSelf);
        Assert.Equal(1, ObjectPool.IdleCount(tpl));

        var b = ObjectPool.Spawn(tpl, new Vector3(4, 5, 6), Quaternion.Identity);
        Assert.Same(a, b);
        Assert.Null(b.transform.parent);
        Assert.Equal(new Vector3(4, 5, 6), b.transform.position);
        var h = b.GetComponent<Hooks>()!;
        Assert.Equal((2, 2, 1), (h.enables, h.spawns, h.despawns));

        var c = ObjectPool.Spawn(tpl, Vector3.Zero);        // the first is in use: a new copy
        Assert.NotSame(b, c);
        Assert.Equal(2, ObjectPool.builtCount);
        ObjectPool.Despawn(c); ObjectPool.Despawn(c);      // twice: kept once
        Assert.Equal(1, ObjectPool.IdleCount(tpl));
    }

    [Fact]
    public void Objects_lost_with_their_scene_are_replaced_and_timers_return_objects()
    {
        using var t = new TestHost();
        var tpl = new ObjectTemplate("fx", () =>
        {
            var go = new SceneObject("fx");
            go.AddComponent<DespawnAfter>().duration = 0.5f;
            return go;
        });
        var a = ObjectPool.Spawn(tpl, Vector3.Zero);
        t.Host.RunSeconds(0.4);
        Assert.True(a.activeSelf);
        t.Host.RunSeconds(0.2);
        Assert.False(a.activeSelf);
        Assert.Same(a, ObjectPool.Spawn(tpl, Vector3.Zero));
        t.Host.RunSeconds(0.6);
        Assert.False(a.activeSelf);

        EngineObject.Destroy(a);   // as when its scene unloads
        t.Host.Step();
        var b = ObjectPool.Spawn(tpl, Vector3.Zero);
        Assert.NotSame(a, b);
        Assert.True(b.activeSelf);
    }

    [Fact]
    public void Particle_bursts_are_pooled_play_on_each_spawn_and_die_out()
    {
        using var t = new TestHost();
        var fx = Effects.Spawn(BurstKind.Blood, new Vector3(0, 1, 0), Quaternion.Identity);
        Assert.True(fx.isPlaying);
        t.Host.Step();
        Assert.Equal(Effects.Preset(BurstKind.Blood).count, fx.particleCount);
        Assert.Contains(fx, ParticleBurst.live);
        foreach (var p in fx.particles) Assert.True(Vector3.Distance(p.position, new Vector3(0, 1, 0)) < 0.5f);
        t.Host.RunSeconds(Effects.Lifetime(BurstKind.Blood) + 0.1);
        Assert.False(fx.sceneObject.activeSelf);
        Assert.DoesNotContain(fx, ParticleBurst.live);
        var again = Effects.Spawn(BurstKind.Blood, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Same(fx, again);
        t.Host.Step();
        Assert.Equal(Effects.Preset(BurstKind.Blood).count, again.particleCount);
        again.Clear();
        Assert.Equal(0, again.particleCount);
    }
}
