using System.Collections;
using System.Numerics;
using Engine;
using Vandrik.Audio;
using Vandrik.Game.Bodies;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Vandrik.Game;

/// <summary>
/// The first-person player: stats from the chosen weapon or creature and the upgrade levels, the automatic
/// attack (ray under the crosshair, or the first enemy in front for melee), recoil and accuracy, magazine and
/// reload, damage, death view, regeneration, revive, teleport and the win camera.
/// </summary>
public class PlayerCombat : Character
{
    /// <summary>Layers of the human team and of the creature team; a human player's rays use <see cref="vandrikMask"/>.</summary>
    public int humanMask = GameLayers.HumanMask;
    public int vandrikMask = GameLayers.VandrikMask;

    public PlayerMovement? playerMovement;
    public PlayerRotationController? playerRotationController;
    /// <summary>The human body (first-person arms).</summary>
    public HumanAnimation? playerAnimation;
    /// <summary>The creature body, when one was chosen.</summary>
    public VandrikAnimation? vandrikAnimation;
    /// <summary>The body in use.</summary>
    public AnimationControl? animationControl;
    /// <summary>The body shown after death; a child of the camera until then.</summary>
    public SceneObject? deadModel;
    public Camera? ownedCamera;
    /// <summary>The camera's local rest position.</summary>
    public Vector3 cameraDefaultPos;

    public float curHp, maxHp;
    public WeaponId currentWeaponId;
    public WeaponData? currentWeaponData;
    public VandrikId currentVandrikId;
    public VandrikData? vandrikData;
    public bool isMelee;
    public Team team = Vandrik.Game.Team.human;

    /// <summary>Turned by the recoil.</summary>
    public Transform? recoilQuaternion;
    public float recoilUp = 2f, recoilSide = 1f, recoilReturnSpeed = 20f, recoilSnap = 10f;
    /// <summary>Accuracy at long range; recoil lowers it and it recovers toward 1.</summary>
    public float acuracyRecoil;
    public float acuracyRecoilMultiple = 0.1f;

    public int bulletInMagazine = 30, maxCap = 30, bulletPerShoot;

    public float timeNodamageToRecoverHp, timeNodamageCounter, recoverHpRate;

    /// <summary>Where the aim ray last hit a fighter (the shoot point).</summary>
    public Vector3 raycastHitPos;
    /// <summary>Recoil angles in degrees: x up, y to the side.</summary>
    public Vector2 currentRecoil, targetRecoil;

    public PlayerProfile? playerProfile;
    public GamePlayView? gamePlayView;
    /// <summary>Position of the one that killed the player.</summary>
    public Vector3 killerPos;

    private Routine? _regeneration;
    private Tween? _cameraMove, _cameraTurn;

    private static GamePlayManager? Manager => GamePlayManager.instance;
    private static GameConfig? Config => Manager?.gameConfig;
    private static AssetCollection? Catalogue => Manager?.assetCollection;
    private static LevelController? Level => Manager?.levelController;

    /// <summary>The HUD, once the window manager has built it.</summary>
    public GamePlayView? View
    {
        get
        {
            if (gamePlayView == null) gamePlayView = GamePlayView.Current;
            return gamePlayView;
        }
    }

    protected override void Begin()
    {
        playerProfile = Manager?.playerProfile;
        isDead = false;
        if (Config is { } c)
        {
            timeNodamageToRecoverHp = c.timeNoDamageToRecoverHp;
            recoverHpRate = c.recoverHpRate;
        }
        if (playerAnimation != null) playerAnimation.SetVisible(false);
    }

    // ---- choosing a role

    public void SelectWeapon(WeaponId weaponId)
    {
        var data = Catalogue?.GetWeaponData(weaponId);
        animationControl = playerAnimation;
        playerAnimation?.PlayerSelectWeapon(weaponId);
        currentWeaponId = weaponId;
        currentWeaponData = data;
        if (data != null)
        {
            recoilUp = data.recoilForce;
            recoilSide = data.recoilForce * 0.5f;
            recoilReturnSpeed = data.recoilBackSpeed;
            damage = data.attack;
        }

        if (playerMovement != null && Config is { } c)
            playerMovement.speed = c.humanSpeedBase * (1f + c.updateSpeedPercent * UpgradeLevel(PlayerUpgradeStat.speed)) - (data?.movementSpeedDown ?? 0f);

        if (data is { isRange: true })
        {
            bulletInMagazine = maxCap = data.maxAmmo;
            bulletPerShoot = data.ammoPerShot;
            View?.UpdateBullet(bulletInMagazine, maxCap);
            isMelee = false;
        }
        else
        {
            View?.HideButtonReload();
            isMelee = true;
            if (playerAnimation != null) playerAnimation.transform.localPosition += new Vector3(0f, 0.2f, 0f);
        }

        ReplaceDeadModel(Catalogue?.humanRagdollTemplate);
        if (Config is { } cfg) SetMaxHp(cfg.humanHpBase * (1f + cfg.updateHpPercent * UpgradeLevel(PlayerUpgradeStat.hp)));
        BeginFight();
        playerAnimation?.SetVisible(true);
    }

    public void SelectVandrik(VandrikId vandrikId)
    {
        var data = Catalogue?.GetVandrikData(vandrikId);
        Transform? bodyParent = ownedCamera != null ? ownedCamera.transform : transform;
        if (playerAnimation != null)
        {
            bodyParent = playerAnimation.transform.parent ?? bodyParent;
            EngineObject.Destroy(playerAnimation.sceneObject);
            playerAnimation = null;
        }
        if (deadModel != null) EngineObject.Destroy(deadModel);
        deadModel = null;
        currentVandrikId = vandrikId;
        vandrikData = data;

        if (data?.animaterTemplate is { } tpl)
        {
            var body = tpl.Instantiate(bodyParent);
            var va = BodyRigging.Creature(body, vandrikId, this, isPlayer: true);
            va.atkDistance *= 1.25f;
            vandrikAnimation = va;
            animationControl = va;
            if (playerMovement != null) playerMovement.playerAnimation = va;
        }

        ReplaceDeadModel(data?.vandrikRagdollTemplate);
        if (playerMovement != null && Config is { } c && data != null)
            playerMovement.speed = data.Speed * (1f + c.updateSpeedPercent * UpgradeLevel(PlayerUpgradeStat.speed));
        if (data != null)
        {
            damage = data.attack;
            if (Config is { } cfg) SetMaxHp(data.hp * (1f + cfg.updateHpPercent * UpgradeLevel(PlayerUpgradeStat.hp)));
        }
        View?.HideButtonReload();
        BeginFight();
        isMelee = true;
        AudioManager.PlaySound(SoundID.VandrikRoar);
    }

    private int UpgradeLevel(PlayerUpgradeStat stat) => playerProfile?.GetPlayerUpgradeLevel(stat) ?? 0;

    private void BeginFight()
    {
        startGame = true;
        if (_regeneration != null) StopRoutine(_regeneration);
        _regeneration = StartRoutine(IeRegeneration());
    }

    /// <summary>A fresh body for after death under the camera, hidden, standing on the player's feet.</summary>
    private void ReplaceDeadModel(TemplateRef? template)
    {
        if (deadModel != null) EngineObject.Destroy(deadModel);
        deadModel = null;
        if (template is null) return;
        var parent = ownedCamera != null ? ownedCamera.transform : transform;
        deadModel = template.Instantiate(parent);
        deadModel.transform.localRotation = Quaternion.Identity;
        deadModel.transform.position = transform.position;
        deadModel.SetActive(false);
    }

    public void SetMaxHp(float hp)
    {
        curHp = maxHp = hp;
        View?.UpdateHp(curHp, maxHp, false);
    }

    public float CurrentHp() => MathF.Max(curHp, 0f);

    /// <summary>Nothing calls it: sets the side.</summary>
    public void SetPlayerTeam(Team t) => team = t;

    /// <summary>Nothing calls it: marks the fight as started.</summary>
    public void StartGamePlay() => startGame = true;

    // ---- every frame

    protected override void Frame()
    {
        if (isDead || !startGame) return;
        var level = Level;
        // The view of this frame first (the captured mouse's turn, the recoil's kick and return), then the aim
        // along it: the ray never looks along the last frame's view.
        View?.controls?.ReadNow();
        RecoverFromRecoil(Time.deltaTime);
        if (isMelee) MeleeAim(level);
        else RangedAim();

        View?.minimap?.UpdateMinimap(transform.position, transform.forward);
    }

    /// <summary>The recoil's kick fades, the view follows it, the view's kick comes back and the accuracy recovers, over dt seconds.</summary>
    private void RecoverFromRecoil(float dt)
    {
        if (recoilQuaternion == null) return;
        acuracyRecoil += (1f - acuracyRecoil) * Smoothing.Share(recoilReturnSpeed / 10f, dt);
        Smoothing.FadeAndFollow(ref targetRecoil, ref currentRecoil, recoilReturnSpeed, recoilSnap, dt);
        recoilQuaternion.localEulerAngles = new Vector3(-currentRecoil.X, currentRecoil.Y, 0f);
        // The view's kick comes back as the recoil's target does.
        playerRotationController?.ReturnRecoil(Smoothing.Share(recoilReturnSpeed, dt));
    }

    /// <summary>After everything that turns the view this frame (look, recoil, tweens): the view's roll is held at 0.</summary>
    protected override void LateFrame()
    {
        if (isDead || !startGame || ownedCamera == null) return;
        HoldRollAtZero(ownedCamera.transform);
    }

    /// <summary>Levels the view's horizon: keeps where it looks, drops any turn about that line.</summary>
    public static void HoldRollAtZero(Transform view)
    {
        var f = view.forward;
        // Looking straight up or down has no horizon to keep level.
        if (MathF.Abs(f.Y) > MaxLevelledPitchSine) return;
        if (MathF.Abs(view.right.Y) < RollTolerance && view.up.Y >= 0f) return;
        view.rotation = MathUtil.LookRotation(Vector3.Normalize(f), Vector3.UnitY);
    }

    private const float MaxLevelledPitchSine = 0.999f;
    private const float RollTolerance = 1e-4f;

    /// <summary>The first live enemy bot in the body's cone becomes the target (no list is built).</summary>
    private void MeleeAim(LevelController? level)
    {
        var body = animationControl;
        Character? found = null;
        if (level != null && body != null)
        {
            var myTeam = Team();
            var bots = level.bots;
            for (int i = 0; i < bots.Count; i++)
            {
                var b = bots[i];
                if (b == null || b.isDead || b.Team() == myTeam) continue;
                if (body.IsPointInFOV_XZ(b.transform.position)) { found = b; break; }
            }
        }
        if (found != null)
        {
            currentTarget = found;
            Atk(true);
        }
        else Atk(false);
    }

    private void RangedAim()
    {
        if (ownedCamera == null || animationControl == null) { Atk(false); return; }
        var (origin, dir) = ownedCamera.ViewportRay(0.5f, 0.5f);
        if (Physics.CastRay(origin, dir, out var hit, animationControl.atkDistance, EnemyMask) &&
            hit.collider.GetComponent<Character>() is { } target)
        {
            raycastHitPos = hit.point;
            Atk(true);
            currentTarget = target;
        }
        else Atk(false);
    }

    /// <summary>The layers of the other team (with the map's walls and boxes).</summary>
    public int EnemyMask => Team() == Vandrik.Game.Team.vandrik ? humanMask : vandrikMask;

    // ---- Character slots

    public override Team Team() => team;

    public override void Atk(bool isAtking)
    {
        if (animationControl != null) animationControl.isAttacking = isAtking;
        View?.ShowCrosshairEffect(isAtking);
    }

    public override float GetDamage()
    {
        float level = UpgradeLevel(PlayerUpgradeStat.damage);
        float percent = Config?.updateAtkPercent ?? 0f;
        return damage * (1f + percent * level) * bulletPerShoot;
    }

    public override float GetAcuracyRate()
    {
        var t = currentTarget;
        if (t == null) return 0f;
        return Vector3.Distance(t.transform.position, transform.position) < 20f ? 1f : acuracyRecoil;
    }

    public override float SpawnBulletRate()
    {
        bulletInMagazine -= bulletPerShoot;
        View?.UpdateBullet(bulletInMagazine, maxCap);
        if (currentWeaponData != null) AudioManager.PlaySound(currentWeaponData.ShootSound);
        if (bulletInMagazine <= 0) Reload();
        return 1f;
    }

    /// <summary>The body's reload animation and the HUD's countdown over the weapon's reload clip.</summary>
    public void Reload()
    {
        animationControl?.Reload();
        View?.ShowReloading(currentWeaponData?.reloadAnim?.length ?? 0f);
    }

    public override void FinishReloading()
    {
        bulletInMagazine = maxCap;
        View?.UpdateBullet(bulletInMagazine, maxCap);
    }

    public override void GunRecoil(float recoil)
    {
        targetRecoil += new Vector2(recoilUp * recoil, EngineRandom.Range(-recoilSide * recoil, recoilSide * recoil));
        acuracyRecoil -= 0.5f * acuracyRecoilMultiple * recoil;
        playerRotationController?.CameraRecoil(recoil);
        // A shot inside a long frame has recovered for the rest of that frame by its end.
        if ((animationControl as HumanAnimation)?.animator is { } body) RecoverFromRecoil(body.eventLateness);
    }

    public override Vector3 GetShootPoint() => raycastHitPos;

    public override void DealDamgae(Character target)
    {
        if (target == null) return;
        if (isMelee && ownedCamera != null)
        {
            var from = ownedCamera.transform.position;
            var to = target.transform.position + new Vector3(0f, 2.5f, 0f);
            var d = to - from;
            // The blow lands where the swing's ray meets the body (or at the body's chest when it meets nothing),
            // not where the last shot went.
            raycastHitPos = to;
            float reach = animationControl?.atkDistance ?? 0f;
            if (d.LengthSquared() > 1e-10f && Physics.CastRay(from, Vector3.Normalize(d), out var hit, reach, EnemyMask))
            {
                if (hit.collider.GetComponent<Character>() == null) return; // a wall stands between
                raycastHitPos = hit.point;
                if (vandrikAnimation != null && animationControl == vandrikAnimation)
                    Manager?.SpawnMeleeAtkFxVandrik(hit.point, currentVandrikId);
                else
                    Manager?.SpawnMeleeAtkFx(hit.point);
            }
        }
        base.DealDamgae(target);
    }

    public override void TakeDamage(float damage, Character? attacker, Vector3 hitPoint)
    {
        curHp -= damage;
        View?.UpdateHp(curHp, maxHp, false);
        if (attacker != null) View?.ShowDetectEnemy(transform, attacker.transform.position);
        if (curHp < 1f)
        {
            Die(attacker, hitPoint);
            if (attacker != null) killerPos = attacker.transform.position;
        }
        timeNodamageCounter = 0f;
    }

    public override void Die(Character? attacker, Vector3 hitPoint)
    {
        if (isDead) return;
        // After the level has ended a death changes nothing: the win camera and the end road keep running.
        if (Level is { } ended && (ended.gamesState == GamesState.win || ended.gamesState == GamesState.lose)) return;
        isDead = true;
        Atk(false);
        ShowBody(false);
        if (ownedCamera != null)
        {
            KillCameraTweens();
            var cam = ownedCamera.transform;
            _cameraMove = Tweens.MoveLocal(cam, new Vector3(0f, 17.5f, -7f), 1f);
            _cameraTurn = Tweens.Rotate(cam, new Vector3(90f, 0f, 0f), 1f);
        }
        if (deadModel != null)
        {
            deadModel.transform.SetParent(null, true);
            deadModel.transform.position = transform.position;
            deadModel.transform.rotation = MathUtil.FromEuler(new Vector3(0f, transform.eulerAngles.Y, 0f));
            deadModel.SetActive(true);
        }
        Level?.Lose();
        AudioManager.PlaySound(SoundID.Die);
        string ending = attacker != null ? attacker.VandrikID() + attacker.WeaponID() : "";
        TrackingEvent.LogStageEnd(ResultState.lose, ending);
    }

    public override void Teleport(Vector3 point, Transform? teleporter) => StartRoutine(IeTeleport(point, teleporter));

    private IEnumerator IeTeleport(Vector3 point, Transform? teleporter)
    {
        var controller = playerMovement?.controller;
        if (controller != null) controller.enabled = false;
        View?.PlayFlashEffect();
        AudioManager.PlaySound(SoundID.teleport);
        yield return new WaitSeconds(0.05f);
        transform.position = point;
        yield return new WaitSeconds(0.05f);
        if (teleporter != null) playerRotationController?.SetCameraLookAt(teleporter.position);
        if (controller != null) controller.enabled = true;
        TrackingEvent.LogUserAction_interact_ultility(interact_ultility.teleport);
    }

    public override void Win() => animationControl?.Stop();

    public override string WeaponID() =>
        animationControl != null && animationControl == playerAnimation && currentWeaponData != null ? currentWeaponData.name : "";

    public override string VandrikID() =>
        animationControl != null && animationControl == vandrikAnimation && vandrikData != null ? vandrikData.name : "";

    // ---- regeneration, revive, invisibility

    private IEnumerator IeRegeneration()
    {
        var second = new WaitSeconds(1f); // one wait object for the whole fight
        while (true)
        {
            yield return second;
            timeNodamageCounter += 1f;
            if (!isDead && timeNodamageCounter >= timeNodamageToRecoverHp)
            {
                curHp = MathF.Max(0f, MathF.Min(curHp + maxHp * recoverHpRate, maxHp));
                View?.UpdateHp(curHp, maxHp, true);
            }
        }
    }

    public void Revive()
    {
        curHp = maxHp;
        View?.UpdateHp(curHp, maxHp, false);
        if (ownedCamera != null)
        {
            KillCameraTweens();
            var cam = ownedCamera.transform;
            // Level with the view again (the death view turned it to look down).
            _cameraTurn = Tweens.RotateLocal(cam, Vector3.Zero, 0.6f);
            _cameraMove = Tweens.MoveLocal(cam, cameraDefaultPos, 0.6f);
        }
        ShowBody(true);
        if (deadModel != null) EngineObject.Destroy(deadModel);
        deadModel = null;
        ReplaceDeadModel(vandrikAnimation != null && animationControl == vandrikAnimation
            ? vandrikData?.vandrikRagdollTemplate
            : Catalogue?.humanRagdollTemplate);
        if (View is { } view && Manager is { } manager) view.StartInvisibility(manager, 5f);
        isDead = false;
        Level?.UpdatePlayerRemain();
    }

    public void SetPlayerInvi(bool flag)
    {
        isInvisable = flag;
        var look = Catalogue?.invisableMaterial ?? new Color(0.62f, 0.85f, 1f, 0.25f);
        animationControl?.SetInvisable(flag, look);
    }

    // ---- cameras

    public void PlayWinTweenCamera(BotController lastBot)
    {
        if (ownedCamera == null || lastBot == null) return;
        var cam = ownedCamera.transform;
        var p = BotController.GetPoint(cam.position, lastBot.transform.position, 2f);
        enabled = false;
        var rig = lastBot.GetRigTF();
        KillCameraTweens();
        var move = Tweens.Move(cam, p + new Vector3(0f, 5f, 0f), 1f);
        move.OnStep(() => { if (rig != null) cam.LookAt(rig.position); });
        _cameraMove = move;
        ShowBody(false);
    }

    public void MoveCameraToDefaultPos()
    {
        if (ownedCamera == null) return;
        KillCameraTweens();
        var cam = ownedCamera.transform;
        _cameraMove = Tweens.MoveLocal(cam, cameraDefaultPos, 1f);
        _cameraTurn = Tweens.RotateLocal(cam, Vector3.Zero, 1f);
    }

    private void KillCameraTweens()
    {
        _cameraMove?.Kill();
        _cameraTurn?.Kill();
        _cameraMove = _cameraTurn = null;
    }

    /// <summary>Shows or hides the body in use.</summary>
    private void ShowBody(bool visible)
    {
        if (animationControl is HumanAnimation h) h.SetVisible(visible);
        else if (animationControl != null && animationControl.GetComponent<BodyLook>() is { } look) look.SetVisible(visible);
    }
}
