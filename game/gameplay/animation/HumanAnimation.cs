using System.Numerics;
using Engine;
using Vandrik.Audio;
using Vandrik.Game.Bodies;

namespace Vandrik.Game;

/// <summary>
/// A human body: the player's first-person arms or a bot's third-person body. It carries the weapon models,
/// swaps the animation graph per weapon, turns the attack clip's "Atk" mark into the weapon's attack, plays
/// the reload, the ragdoll death, the skins and the invisible look.
/// </summary>
public class HumanAnimation : AnimationControl
{
    /// <summary>True for the player's first-person arms, false for a bot's full body.</summary>
    public bool isFpsAnimation;
    /// <summary>Ragdoll parts; the first is the root.</summary>
    public List<PhysicsBody> rigidbodies = new();
    /// <summary>The weapon models carried on the body.</summary>
    public List<WeaponItem> weaponIDs = new();
    public WeaponItem? currentWeaponItem;
    /// <summary>One hair style per skin.</summary>
    public List<SceneObject> hairs = new();
    /// <summary>The body's shapes with their own colours, skins and the invisible look.</summary>
    public BodyLook? look;
    public Ragdoll? ragdoll;
    public Animator? animator;
    public MeleWeapon? meleWeapon;
    public rangeWeapon? rangeWeapon;
    /// <summary>The weapon in use.</summary>
    public Weapon? weapon;
    /// <summary>The weapon chosen last.</summary>
    public WeaponId selectedWeaponId;

    /// <summary>The body's shapes.</summary>
    public IReadOnlyList<ShapeRenderer> allBodyMesh => look != null ? look.shapes : Array.Empty<ShapeRenderer>();

    protected override void Begin() => SetUpWeapon();

    /// <summary>Editor tool: the rigid bodies of every child, inactive ones included, become the ragdoll parts.</summary>
    public void GetAllPart()
    {
        rigidbodies.Clear();
        rigidbodies.AddRange(GetComponentsInChildren<PhysicsBody>(includeInactive: true));
    }

    /// <summary>Editor tool: the shapes of every child become the body's meshes.</summary>
    public void GetAllBodyMesh()
    {
        look ??= GetComponent<BodyLook>() ?? sceneObject.AddComponent<BodyLook>();
        look.Collect();
    }

    /// <summary>Shows the models of one weapon, hides the others, and sets the body up for it.</summary>
    public void PlayerSelectWeapon(WeaponId id)
    {
        foreach (var item in weaponIDs)
        {
            if (item == null) continue;
            bool mine = item.weaponId == id;
            item.sceneObject.SetActive(mine);
            if (mine) selectedWeaponId = id;
        }
        SetUpWeapon();
    }

    /// <summary>Takes the last shown weapon model: its weapon component, animation graph, speeds, reach and cone.</summary>
    public void SetUpWeapon()
    {
        currentWeaponItem = null;
        for (int i = weaponIDs.Count - 1; i >= 0; i--)
            if (weaponIDs[i] != null && weaponIDs[i].sceneObject.activeSelf) { currentWeaponItem = weaponIDs[i]; break; }
        if (currentWeaponItem == null) return;
        var data = GamePlayManager.instance?.assetCollection?.GetWeaponData(currentWeaponItem.weaponId);
        if (data == null) return;

        if (data.isRange)
        {
            weapon = rangeWeapon;
            rangeWeapon?.SetWeapon(data, currentWeaponItem.spawnBulletPos ?? currentWeaponItem.transform);
        }
        else weapon = meleWeapon;

        if (animator != null)
        {
            var graph = isFpsAnimation ? data.FpsWeaponMotionControl : data.weaponMotionControl;
            if (graph != null) animator.graph = graph;
            animator.SetFloat("atkSpeed", data.atkAnimLength * data.aspd);
            if (!isFpsAnimation)
                animator.SetFloat("animRunSpeed", GamePlayManager.instance?.gameConfig?.botHumanRunAnimSpeed ?? 1f);
        }
        atkDistance = data.attackRange;
        fovAngle = data.fieldOfDamageDegree;
    }

    /// <summary>A bot's skin: the body's colours and hair style of the index.</summary>
    public void SetSkin(int index)
    {
        if (isFpsAnimation) return;
        look?.SetSkin(index);
    }

    public void SetVisible(bool visible) => look?.SetVisible(visible);

    /// <summary>Nothing calls it: shows one weapon drawn at random.</summary>
    public void SelectRandomWeapon()
    {
        var ids = Enum.GetValues<WeaponId>();
        PlayerSelectWeapon(ids[EngineRandom.Range(0, ids.Length)]);
    }

    protected override void Frame()
    {
        if (animator == null) return;
        animator.SetFloat("speed", speed);
        animator.SetBool("isAttacking", isAttacking);
    }

    // ---- clip events

    /// <summary>The attack clip's hit mark: the weapon attacks, unless the body is blending between states.</summary>
    public void Atk()
    {
        if (animator != null && animator.IsInTransition(0)) return;
        weapon?.Atk();
        currentWeaponItem?.PlayAttackEffect();
    }

    public void PlaySoundSlash() => AudioManager.PlaySound(SoundID.MeleeSplash);

    public void PlaySoundStep() => AudioManager.PlaySound(SoundID.Step);

    public void StartReload() => AudioManager.PlaySound(SoundID.Reload);

    public void FinishReload() => owner?.FinishReloading();

    // ---- slots

    public override void Reload() => animator?.SetTrigger("reload");

    public override void Stop()
    {
        if (animator != null) animator.speed = 0f;
    }

    public override float GetAtkRange() => atkDistance;

    public override Transform GetRootRig() => rigidbodies.Count > 0 && rigidbodies[0] != null ? rigidbodies[0].transform : transform;

    /// <summary>Falls as a ragdoll where it stands, without a push.</summary>
    public override void PlayDieAnim(Vector3 start, Vector3 hit)
    {
        if (GamePlayManager.instance?.assetCollection?.humanDead is { } fx)
            GamePlayManager.SpawnPooledEffect(fx, transform.position, Quaternion.Identity);
        if (animator != null) animator.enabled = false;
        if (ragdoll != null) ragdoll.Release();
        else foreach (var b in rigidbodies) if (b != null) b.isKinematic = false;
    }

    public override void SetInvisable(bool flag, Color material)
    {
        look?.SetInvisible(flag, material);
        currentWeaponItem?.SetInvisible(flag, material);
    }
}
