using Engine;

namespace Vandrik.Game;

/// <summary>Gives a pooled object back to the pool <see cref="duration"/> game seconds after each time it is enabled.</summary>
public class AutoDespawn : Component
{
    public float duration = 1f;
    // A timer read each frame rather than a routine: effects are spawned many times a second in a fight.
    private double _enabledAt;
    private bool _armed;

    protected override void Enabled()
    {
        _enabledAt = Time.timeAsDouble;
        _armed = true;
    }

    protected override void Disabled() => _armed = false;

    protected override void Frame()
    {
        if (!_armed || Time.timeAsDouble - _enabledAt < duration - 1e-9) return;
        _armed = false;
        if (sceneObject.activeInHierarchy) ObjectPool.Despawn(sceneObject);
    }

    /// <summary>
    /// Gives a pooled effect this timer: an engine timer of the template is replaced by one of the same
    /// duration (it starts a routine at every spawn); without any, as long as its longest particle lives,
    /// or the fallback.
    /// </summary>
    public static void Ensure(SceneObject go, float fallback = 1f)
    {
        if (go.GetComponent<AutoDespawn>() != null) return;
        float duration;
        var engineTimer = go.GetComponent<DespawnAfter>();
        if (engineTimer != null)
        {
            duration = engineTimer.duration;
            DestroyImmediate(engineTimer);
        }
        else
        {
            float longest = 0f;
            foreach (var burst in go.GetComponentsInChildren<ParticleBurst>(includeInactive: true))
                longest = MathF.Max(longest, burst.settings.lifeMax);
            duration = longest > 0f ? longest + 0.1f : fallback;
        }
        var timer = go.AddComponent<AutoDespawn>();
        timer.duration = duration;
    }
}
