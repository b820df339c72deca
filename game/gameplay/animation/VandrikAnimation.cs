using System.Numerics;
using Engine;
using Vandrik.Audio;
using Vandrik.Game.Bodies;

namespace Vandrik.Game;

/// <summary>
/// A creature body: a creature bot's, or the player's after choosing a creature. Its swing hits every enemy
/// in its cone; its death is a ragdoll pushed at the part nearest to the hit.
/// </summary>
public class VandrikAnimation : AnimationControl
{
    public VandrikId vandrikId;
    /// <summary>Ragdoll parts.</summary>
    public List<PhysicsBody> rigidbodies = new();
    public Ragdoll? ragdoll;
    public Animator? animator;
    /// <summary>Set when the player takes this body: its cone is 180°.</summary>
    public bool isPlayer;
    /// <summary>The body's shapes with their own colours and the invisible look.</summary>
    public BodyLook? look;

    private readonly List<Character> _enemies = new();

    public IReadOnlyList<ShapeRenderer> skinnedMeshRenderers => look != null ? look.shapes : Array.Empty<ShapeRenderer>();

    /// <summary>The own colour of each mesh, in the order of <see cref="skinnedMeshRenderers"/>.</summary>
    public IReadOnlyList<Color> defautMats => skinnedMeshRenderers.Select(s => s.GetComponent<BodyShape>()?.baseColor ?? s.color).ToList();

    /// <summary>Editor tool: the rigid bodies of every child, inactive ones included, become the ragdoll parts.</summary>
    public void GetAllPart()
    {
        rigidbodies.Clear();
        rigidbodies.AddRange(GetComponentsInChildren<PhysicsBody>(includeInactive: true));
    }

    /// <summary>Editor tool: the shapes of every child become the meshes, each keeping its colour of now as its own.</summary>
    public void GetAllSkinMesh()
    {
        look ??= GetComponent<BodyLook>() ?? sceneObject.AddComponent<BodyLook>();
        look.Collect();
        foreach (var shape in look.shapes)
        {
            var own = shape.GetComponent<BodyShape>() ?? shape.sceneObject.AddComponent<BodyShape>();
            own.baseColor = shape.color;
        }
    }

    protected override void Begin()
    {
        var data = GamePlayManager.instance?.assetCollection?.GetVandrikData(vandrikId);
        if (data == null) return;
        atkDistance = data.attackRange;
        fovAngle = isPlayer ? 180f : data.fieldOfDamageDegree;
        animator?.SetFloat("AtkSpeed", data.aspd);
    }

    protected override void Frame()
    {
        if (animator == null) return;
        animator.SetFloat("speed", speed);
        animator.SetBool("isAttacking", isAttacking);
    }

    // ---- clip events

    /// <summary>The swing's hit mark: every enemy of the owner inside the cone is hit.</summary>
    public void Atk()
    {
        var o = owner;
        var level = GamePlayManager.instance?.levelController;
        if (o == null || level == null) return;
        level.GetEnemies(o.Team(), _enemies);
        for (int i = 0; i < _enemies.Count; i++)
        {
            var enemy = _enemies[i];
            if (enemy != null && IsPointInFOV_XZ(enemy.transform.position)) o.DealDamgae(enemy);
        }
        _enemies.Clear();
    }

    /// <summary>Makes room for every fighter of the level in the list of those a swing can reach.</summary>
    public void PrepareFight(int fighters)
    {
        if (_enemies.Capacity < fighters) _enemies.Capacity = fighters;
    }

    public void PlayFootStepSound() => AudioManager.PlaySound(SoundID.vandrikStep);

    public void PlayAtkSound() => AudioManager.PlaySound(SoundID.VandrikSlash);

    // ---- slots

    public override void Stop()
    {
        if (animator != null) animator.speed = 0f;
    }

    /// <summary>The heaviest part (the first of equal mass), else the body itself.</summary>
    public override Transform GetRootRig()
    {
        PhysicsBody? best = null;
        foreach (var b in rigidbodies)
            if (b != null && (best == null || b.mass > best.mass)) best = b;
        return best != null ? best.transform : transform;
    }

    /// <summary>Falls as a ragdoll, the part nearest to the hit pushed away from the attacker.</summary>
    public override void PlayDieAnim(Vector3 start, Vector3 hit)
    {
        if (GamePlayManager.instance?.assetCollection?.vandrikDead is { } fx)
            GamePlayManager.SpawnPooledEffect(fx, transform.position, Quaternion.Identity);
        if (rigidbodies.Count == 0) return;
        if (animator != null) animator.enabled = false;
        var d = hit - start;
        var dir = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
        float force = GamePlayManager.instance?.gameConfig?.DeadHitForece ?? 0;
        foreach (var b in rigidbodies) if (b != null) b.freezeRotation = false;
        if (ragdoll != null)
        {
            ragdoll.Release(dir * force, hit);
            return;
        }
        PhysicsBody? near = null;
        float best = float.MaxValue;
        foreach (var b in rigidbodies)
        {
            if (b == null) continue;
            b.isKinematic = false;
            float dist = Vector3.Distance(b.transform.position, hit);
            if (dist < best) { best = dist; near = b; }
        }
        near?.AddImpulseAtPoint(dir * force, hit);
    }

    public override void SetInvisable(bool flag, Color material) => look?.SetInvisible(flag, material);
}
