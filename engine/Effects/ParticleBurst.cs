using System.Numerics;

namespace Engine;

/// <summary>How a burst throws its particles.</summary>
public sealed class BurstSettings
{
    public int count = 20;
    public float speedMin = 1f, speedMax = 4f;
    public float lifeMin = 0.3f, lifeMax = 0.6f;
    public float sizeStart = 0.2f, sizeEnd = 0.05f;
    public Color colorStart = Color.white, colorEnd = new(1, 1, 1, 0);
    /// <summary>Downward pull in units per second squared.</summary>
    public float gravity;
    /// <summary>Half angle of the cone around the object's forward axis, degrees (180: every way).</summary>
    public float spread = 180f;
    /// <summary>Speed lost per second, as a fraction.</summary>
    public float drag = 1f;
    /// <summary>Particles start within this radius of the object.</summary>
    public float startRadius;

    public BurstSettings Clone() => (BurstSettings)MemberwiseClone();
}

/// <summary>One particle, in world space.</summary>
public struct Particle
{
    public Vector3 position, velocity;
    public float age, life;
}

/// <summary>A burst of particles thrown at once; plays each time its object is enabled (pooled effects replay on reuse).</summary>
public sealed class ParticleBurst : Component
{
    private static readonly List<ParticleBurst> s_live = new();

    static ParticleBurst() { WorldServices.OnWorldChange(() => s_live.Clear()); }

    /// <summary>Bursts with particles in the air (what the renderer draws).</summary>
    public static IReadOnlyList<ParticleBurst> live => s_live;

    public BurstSettings settings = new();
    public bool playOnEnable = true;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _pending;

    public int particleCount => _count;
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);
    public bool isPlaying => _pending || _count > 0;

    /// <summary>Colour and size of a particle at its age.</summary>
    public void Look(in Particle p, out Color color, out float size)
    {
        float u = p.life > 0 ? Math.Clamp(p.age / p.life, 0f, 1f) : 1f;
        color = Color.Lerp(settings.colorStart, settings.colorEnd, u);
        size = settings.sizeStart + (settings.sizeEnd - settings.sizeStart) * u;
    }

    /// <summary>Throws the particles on the next frame step (so a just-placed object emits from its place).</summary>
    public void Play()
    {
        _pending = true;
        // The particles' room is made here, so a pooled copy filled ahead of the fight has it.
        if (_particles.Length < settings.count) _particles = new Particle[settings.count];
        Track();
    }

    /// <summary>Throws the particles now.</summary>
    public void Emit()
    {
        _pending = false;
        var s = settings;
        if (_particles.Length < s.count) _particles = new Particle[s.count];
        _count = s.count;
        var t = transform;
        var origin = t.position;
        var fwd = t.forward;
        for (int i = 0; i < _count; i++)
        {
            var dir = RandomDirection(fwd, s.spread);
            float sp = EngineRandom.Range(s.speedMin, s.speedMax);
            _particles[i] = new Particle
            {
                position = origin + (s.startRadius > 0 ? EngineRandom.insideUnitSphere * s.startRadius : Vector3.Zero),
                velocity = dir * sp,
                age = 0,
                life = EngineRandom.Range(s.lifeMin, s.lifeMax),
            };
        }
        Track();
    }

    /// <summary>Removes every particle.</summary>
    public void Clear() { _count = 0; _pending = false; s_live.Remove(this); }

    private void Track() { if (!s_live.Contains(this)) s_live.Add(this); }

    private static Vector3 RandomDirection(Vector3 forward, float spread)
    {
        if (spread >= 180f) { var v = EngineRandom.insideUnitSphere; return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitY; }
        float cosMax = MathF.Cos(spread * MathUtil.Deg2Rad);
        float z = EngineRandom.Range(cosMax, 1f);
        float a = EngineRandom.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var local = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        return Vector3.Transform(local, MathUtil.LookRotation(forward, MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY));
    }

    protected internal override void Enabled() { if (playOnEnable) Play(); }

    protected internal override void Disabled() => Clear();

    protected internal override void Frame()
    {
        if (_pending) Emit();
        if (_count == 0) return;
        float dt = Time.deltaTime;
        var s = settings;
        float damp = MathF.Max(0f, 1f - s.drag * dt);
        var g = new Vector3(0, -s.gravity * dt, 0);
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.life) continue;
            p.velocity = p.velocity * damp + g;
            p.position += p.velocity * dt;
            _particles[w++] = p;
        }
        _count = w;
        if (_count == 0) s_live.Remove(this);
    }
}

public enum BurstKind { MuzzleFlash, Hit, Blood, Explosion, Death }

/// <summary>Pooled particle effects for the common kinds of hit and fire.</summary>
public static class Effects
{
    private static readonly Dictionary<BurstKind, ObjectTemplate> s_templates = new();

    /// <summary>The look of each kind; change before first use to restyle.</summary>
    public static BurstSettings Preset(BurstKind kind) => kind switch
    {
        BurstKind.MuzzleFlash => new BurstSettings { count = 8, speedMin = 2, speedMax = 5, lifeMin = 0.05f, lifeMax = 0.1f, sizeStart = 0.15f, sizeEnd = 0.05f, colorStart = new Color(1f, 0.9f, 0.4f), colorEnd = new Color(1f, 0.5f, 0.1f, 0f), spread = 20, drag = 4 },
        BurstKind.Hit => new BurstSettings { count = 12, speedMin = 1.5f, speedMax = 4, lifeMin = 0.15f, lifeMax = 0.3f, sizeStart = 0.1f, sizeEnd = 0.02f, colorStart = new Color(1f, 1f, 0.8f), colorEnd = new Color(0.6f, 0.6f, 0.6f, 0f), spread = 70, gravity = 4, drag = 2 },
        BurstKind.Blood => new BurstSettings { count = 16, speedMin = 1, speedMax = 3.5f, lifeMin = 0.3f, lifeMax = 0.6f, sizeStart = 0.12f, sizeEnd = 0.04f, colorStart = new Color(0.75f, 0.02f, 0.02f), colorEnd = new Color(0.4f, 0f, 0f, 0f), spread = 45, gravity = 9, drag = 1 },
        BurstKind.Explosion => new BurstSettings { count = 48, speedMin = 3, speedMax = 9, lifeMin = 0.4f, lifeMax = 0.9f, sizeStart = 0.6f, sizeEnd = 0.15f, colorStart = new Color(1f, 0.8f, 0.2f), colorEnd = new Color(0.3f, 0.3f, 0.3f, 0f), spread = 180, gravity = 2, drag = 2.5f, startRadius = 0.3f },
        BurstKind.Death => new BurstSettings { count = 24, speedMin = 1, speedMax = 3, lifeMin = 0.5f, lifeMax = 1f, sizeStart = 0.3f, sizeEnd = 0.05f, colorStart = new Color(0.9f, 0.9f, 0.95f, 0.9f), colorEnd = new Color(0.5f, 0.5f, 0.6f, 0f), spread = 180, gravity = -1, drag = 1.5f, startRadius = 0.4f },
        _ => new BurstSettings(),
    };

    /// <summary>Seconds a pooled effect of the kind stays out before it returns to the pool.</summary>
    public static float Lifetime(BurstKind kind) => Preset(kind).lifeMax + 0.1f;

    /// <summary>The pool recipe of a kind (an object with a burst that returns itself to the pool).</summary>
    public static ObjectTemplate Template(BurstKind kind)
    {
        WorldServices.Ensure();
        if (s_templates.TryGetValue(kind, out var t)) return t;
        t = new ObjectTemplate("fx_" + kind, () => Build(kind, Preset(kind), Lifetime(kind)));
        s_templates[kind] = t;
        return t;
    }

    static Effects() { WorldServices.OnWorldChange(() => s_templates.Clear()); }

    /// <summary>Builds an effect object: a burst with its settings and a return-to-pool timer.</summary>
    public static SceneObject Build(string name, BurstSettings settings, float lifetime)
    {
        var go = new SceneObject(name);
        go.AddComponent<ParticleBurst>().settings = settings;
        go.AddComponent<DespawnAfter>().duration = lifetime;
        return go;
    }

    private static SceneObject Build(BurstKind kind, BurstSettings s, float lifetime) => Build("fx_" + kind, s, lifetime);

    /// <summary>Takes an effect of the kind from the pool at a place, facing along rotation's forward.</summary>
    public static ParticleBurst Spawn(BurstKind kind, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectPool.Spawn(Template(kind), position, rotation, parent).GetComponent<ParticleBurst>()!;

    public static ParticleBurst Spawn(BurstKind kind, Vector3 position) => Spawn(kind, position, Quaternion.Identity);
}
