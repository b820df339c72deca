using System.Numerics;
using Engine;
using Vandrik.Game.Bodies;

namespace Vandrik.Game;

/// <summary>
/// A pooled projectile: flies in a straight line to its target point at constant speed, explodes there
/// when it has an explosion area, and goes back to the pool.
/// </summary>
public class Projectile : Component
{
    /// <summary>World units per second.</summary>
    public float speed = 60f;
    public List<ParticleBurst> particleSystems = new();

    // The flight is a linear move in game time, stepped each frame (no allocation per shot).
    private bool _flying;
    private Vector3 _from, _to;
    private float _duration, _elapsed, _area, _damage;
    private Character? _owner;

    public bool isFlying => _flying;

    /// <summary>Flies to the target point; the direction is not used.</summary>
    public void Fire(Vector3 direction, Vector3 target, float expolosionArea, float damage, Character? owner)
    {
        _from = transform.position;
        _to = target;
        float distance = Vector3.Distance(_from, target);
        _duration = speed > 0f ? distance / speed : 0f;
        _elapsed = 0f;
        _area = expolosionArea;
        _damage = damage;
        _owner = owner;
        _flying = true;
    }

    protected override void Frame()
    {
        if (!_flying) return;
        _elapsed += Time.deltaTime;
        float t = _duration > 0f ? MathUtil.Clamp01(_elapsed / _duration) : 1f;
        transform.position = _from + (_to - _from) * t;
        if (t >= 1f) Arrive();
    }

    private void Arrive()
    {
        _flying = false;
        var owner = _owner;
        _owner = null;
        if (_area > 0f)
        {
            var level = GamePlayManager.instance?.levelController;
            if (level != null) level.CreateExpolosion(_damage, _area, _to, owner);
        }
        ObjectPool.Despawn(sceneObject);
    }

    protected override void Disabled()
    {
        _flying = false;
        _owner = null;
        foreach (var p in particleSystems)
            if (p != null) p.Clear();
    }

    /// <summary>Editor tool: collects the particle systems of its children.</summary>
    public void GetRef()
    {
        particleSystems = GetComponentsInChildren<ParticleBurst>(includeInactive: true);
    }

    /// <summary>Gives a built projectile template its component (speed and trails from the template's info).</summary>
    public static void Decorate(SceneObject go)
    {
        if (go.GetComponent<Projectile>() != null) return;
        var p = go.AddComponent<Projectile>();
        var info = go.GetComponent<ProjectileInfo>();
        if (info != null)
        {
            if (info.speed > 0f) p.speed = info.speed;
            p.particleSystems.AddRange(info.trails);
        }
        else p.GetRef();
    }
}
