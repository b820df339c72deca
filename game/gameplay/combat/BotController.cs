using System.Collections;
using System.Numerics;
using Engine;
using Vandrik.UI;
using Vandrik.Game.Bodies;

namespace Vandrik.Game;

/// <summary>
/// A computer-controlled fighter: picks targets by sight or revenge (one bot at a time hunts the player),
/// chases or wanders on the walkable area, attacks after standing in range, takes damage and dies.
/// </summary>
public class BotController : Character
{
    public const float WanderRadius = 70f;
    public const float WanderReachedDistance = 5f;
    public const float WanderMaxSeconds = 15f;
    public const float ChasePlayerSpeed = 8f;
    public const float EyeHeight = 2.5f;
    public const float TeleportLift = 2f;
    /// <summary>Bots see the player by sight from this stored level on.</summary>
    public const int SeePlayerFromLevel = 2;
    /// <summary>How fast an attacking bot turns toward its target (share of the turn per second, tuned at 60 frames a second).</summary>
    public const float TurnToTargetRate = 8f;

    private static readonly WaitSeconds PlayerDecisionWait = new(0.1f);
    private static readonly WaitSeconds DecisionWait = new(0.5f);

    public NavAgent? agent;
    public float fovAngle = 75f;
    public float detectDistance = 30f;
    public float minDistacneToPlayer;
    /// <summary>Layers that block the line of sight (a hit on a fighter does not).</summary>
    public int vandrikAndMap = GameLayers.VandrikAndMap;
    public Collider? collider;
    public BoxCollider? boxCollider;
    public AnimationControl? animationControl;
    public ShapeBar? hpBar;
    public TeamMarker? teamIcon;
    public SceneObject? hpBarFull;
    public Team team;
    public float customAtkRange;
    public VandrikId vandrikId;
    public WeaponId weaponID;
    public float maxHp;
    public float hp;
    public Character? lastAttacker;
    public LevelController? levelController;
    public Vector3 randomMovePos;
    public float reduceDamageMulplier = 1f;
    public double lastTimeChangePos;
    public float originSpeed;
    public float timeDelayToAtk;
    public float standToAtkTime;

    private readonly List<Character> _enemies = new();

    // ---- Character slots

    public override Team Team() => team;

    public override void Atk(bool isAtking)
    {
        if (animationControl != null) animationControl.isAttacking = isAtking;
    }

    public override float GetDamage() => damage * reduceDamageMulplier;

    public override void Teleport(Vector3 point, Transform? teleporter)
    {
        if (agent != null) agent.Warp(point + new Vector3(0f, TeleportLift, 0f));
    }

    public override string WeaponID()
    {
        if (team != Vandrik.Game.Team.human) return "";
        return GamePlayManager.instance?.assetCollection?.GetWeaponData(weaponID)?.name ?? "";
    }

    public override string VandrikID()
    {
        if (team != Vandrik.Game.Team.vandrik) return "";
        return GamePlayManager.instance?.assetCollection?.GetVandrikData(vandrikId)?.name ?? "";
    }

    /// <summary>Hits only a visible target with nothing in the way; otherwise drops the target.</summary>
    public override void DealDamgae(Character target)
    {
        if (target != null && !target.isInvisable && !HasObjectBlock(target.transform.position))
            base.DealDamgae(target);
        else
            currentTarget = null;
    }

    public override void TakeDamage(float damage, Character? attacker, Vector3 hitPoint)
    {
        lastAttacker = attacker;
        hp -= damage;
        if (hpBar != null) hpBar.fillAmount = maxHp > 0f ? hp / maxHp : 0f;
        // A dead bot keeps its bar hidden when an explosion still reaches it.
        if (hpBarFull != null && !isDead) hpBarFull.SetActive(true);
        if (hp <= 0f) Die(attacker, hitPoint);
        var from = attacker != null ? attacker.transform.position : hitPoint;
        GamePlayManager.instance?.SpawnBloodVfx(from, hitPoint);
    }

    public override void Die(Character? attacker, Vector3 hitPoint)
    {
        if (isDead) return;
        hp = 0f;
        if (hpBar != null) hpBar.fillAmount = 0f;
        if (hpBarFull != null) hpBarFull.SetActive(false);
        if (collider != null) collider.enabled = false;
        if (animationControl != null)
        {
            var start = attacker != null ? attacker.transform.position : hitPoint;
            animationControl.PlayDieAnim(start, hitPoint);
            animationControl.transform.SetParent(null, true);
        }
        if (boxCollider != null) boxCollider.enabled = false;
        if (agent != null) agent.enabled = false;
        isDead = true;
        if (attacker is PlayerCombat) GameService.PlayVibrate();
        if (levelController != null) levelController.CheckWin(this);
        if (teamIcon != null) teamIcon.sceneObject.SetActive(false);
    }

    // ---- Start

    /// <summary>Sets the bot's stats for the level and starts its decisions.</summary>
    public void BotStartGame()
    {
        var manager = GamePlayManager.instance;
        var config = manager?.gameConfig ?? GameConfig.CreateInstance<GameConfig>();
        var assets = manager?.assetCollection;
        var level = manager?.currentLevelData ?? levelController?.levelData ?? LevelData.CreateInstance<LevelData>();

        EnsureBody();
        if (boxCollider != null) boxCollider.enabled = true;
        isDead = false;
        isWin = false;
        levelController = manager?.levelController ?? levelController;
        StartRoutine(IeBotAction());

        randomMovePos = GetRandomNavMeshPosition(transform.position, WanderRadius);
        lastTimeChangePos = Time.timeAsDouble;

        timeDelayToAtk = config.DelayMelee;
        startGame = true;
        // Kept from the body's edge, not its middle: a broad body stops as far out as a slim one, clear of the view.
        minDistacneToPlayer = config.botMinDistanceToPlayer + BodyRadius();

        float speed;
        if (team == Vandrik.Game.Team.human)
        {
            if (hpBar != null) hpBar.color = new Color(0f, 1f, 0f, 1f);
            (animationControl as HumanAnimation)?.PlayerSelectWeapon(weaponID);
            var w = assets?.GetWeaponData(weaponID);
            if (w != null)
            {
                customAtkRange = w.attackRange;
                if (w.isRange) timeDelayToAtk = config.DelayRange;
                damage = w.attack * (1f + level.botGrowAttack);
            }
            maxHp = hp = config.humanHpBase * (1f + level.botGrowHp);
            reduceDamageMulplier = level.ASPDModify;
            speed = originSpeed = config.humanSpeedBase;
            fovAngle = config.humanDetectRadius * (1f + level.detectRadiusIncrease);
            detectDistance = config.humanDetectRange * (1f + level.detectRangeIncrease);
        }
        else
        {
            if (hpBar != null) hpBar.color = new Color(1f, 0f, 0f, 1f);
            var v = assets?.GetVandrikData(vandrikId);
            float baseHp = v?.hp ?? 0f;
            maxHp = hp = baseHp * (1f + level.botGrowHp);
            speed = originSpeed = v?.Speed ?? config.humanSpeedBase;
            reduceDamageMulplier = 1f;
            damage = (v?.attack ?? 0f) * (1f + level.botGrowAttack);
            customAtkRange = v?.attackRange ?? 0f;
            fovAngle = (v?.detectRadius ?? 0f) * (1f + level.detectRadiusIncrease);
            detectDistance = (v?.detectRange ?? 0f) * (1f + level.detectRangeIncrease);
        }
        if (agent != null)
        {
            agent.speed = speed;
            originSpeed = agent.speed;
        }

        var profile = manager?.playerProfile ?? levelController?.playerProfile;
        if (profile != null && profile.playerLoseStreak >= 3) ApplyEasing(config);

        if (hpBarFull != null) hpBarFull.SetActive(false);
        if (teamIcon != null)
            teamIcon.color = GamePlayView.TeamColor(team, PlayerTeam());
    }

    /// <summary>After three losses in a row: weaker sight, slower creatures against a human player, 30 % HP and damage.</summary>
    private void ApplyEasing(GameConfig config)
    {
        fovAngle = 0.8f * config.humanDetectRadius;
        detectDistance = 0.8f * config.humanDetectRange;
        if (PlayerTeam() == Vandrik.Game.Team.human && team == Vandrik.Game.Team.vandrik && agent != null) agent.speed -= 4f;
        maxHp *= 0.3f;
        hp *= 0.3f;
        damage *= 0.3f;
    }

    private Team PlayerTeam()
    {
        var p = levelController != null ? levelController.player : null;
        return p != null ? p.Team() : Vandrik.Game.Team.human;
    }

    /// <summary>How far the bot's body reaches out from its middle: a creature's body radius, else its collider's (0 without one).</summary>
    public float BodyRadius()
    {
        if (animationControl != null && animationControl.GetComponent<CreatureBody>() is { } body) return body.radius;
        return collider is CapsuleCollider c ? c.radius : 0f;
    }

    /// <summary>Passes a skin to the human body.</summary>
    public void SetHumanSkin(int skinId)
    {
        EnsureBody();
        (animationControl as HumanAnimation)?.SetSkin(skinId);
    }

    /// <summary>Finds the body under the bot when it was not wired (a body set up after the bot) and owns it.</summary>
    private void EnsureBody()
    {
        if (animationControl == null)
        {
            var info = GetComponent<BotInfo>();
            if (info?.body != null) animationControl = BodyRigging.Rig(info.body, this);
            else animationControl = GetComponentInChildren<AnimationControl>(includeInactive: true);
        }
        if (animationControl != null && animationControl.owner == null) animationControl.owner = this;
    }

    // ---- Decisions

    /// <summary>The decision loop: every 0.1 s while hunting the player, else every 0.5 s, while the level lasts.</summary>
    public IEnumerator IeBotAction()
    {
        while (true)
        {
            var level = levelController;
            if (isDead || level == null || level.gamesState != GamesState.inGame) yield break;

            // A gone target (dead, or a spent box) is no target: the bot goes back to its normal choice.
            if (currentTarget != null && currentTarget.IsGone) currentTarget = null;
            if (currentTarget == null) currentTarget = FindTargetBySight(level);

            if (lastAttacker != null)
            {
                if (lastAttacker.IsGone) lastAttacker = null;
                else currentTarget = lastAttacker;
            }

            if (currentTarget != null && currentTarget.IsGone) currentTarget = null;
            if (currentTarget != null && ReferenceEquals(currentTarget, level.player) && !level.canBotChasePlayer())
            {
                currentTarget = null;
                lastAttacker = null;
            }

            MoveToTarget();
            yield return currentTarget != null && ReferenceEquals(currentTarget, level.player) ? PlayerDecisionWait : DecisionWait;
        }
    }

    /// <summary>The nearest enemy in sight: not the player below level 2, not invisible, in the cone, nothing in the way.</summary>
    private Character? FindTargetBySight(LevelController level)
    {
        level.GetEnemies(team, _enemies);
        var profile = level.playerProfile ?? GamePlayManager.instance?.playerProfile;
        bool seePlayer = profile == null || profile.level >= SeePlayerFromLevel;
        var pos = transform.position;
        Character? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            if (!seePlayer && ReferenceEquals(e, level.player)) continue;
            if (e.isInvisable) continue;
            var p = e.transform.position;
            if (!IsPointInFOV_XZ(p)) continue;
            if (HasObjectBlock(p)) continue;
            float d = Vector3.Distance(pos, p);
            if (d < bestDistance) { bestDistance = d; best = e; }
        }
        _enemies.Clear();
        return best;
    }

    /// <summary>In the sight cone on the ground plane, within two thirds of the sight distance.</summary>
    public bool IsPointInFOV_XZ(Vector3 point)
    {
        var pos = transform.position;
        var to = new Vector2(point.X - pos.X, point.Z - pos.Z);
        float dist = to.Length();
        if (dist > detectDistance / 1.5f) return false;
        var dir = dist > 0.00001f ? to / dist : Vector2.Zero;
        var f = transform.forward;
        var fwd = new Vector2(f.X, f.Z);
        float fl = fwd.Length();
        fwd = fl > 0.00001f ? fwd / fl : Vector2.Zero;
        return Vector2.Dot(fwd, dir) >= MathF.Cos(fovAngle * 0.5f * MathUtil.Deg2Rad);
    }

    /// <summary>Whether something that is not a fighter stands between the bot and the point, within its reach.</summary>
    public bool HasObjectBlock(Vector3 point)
    {
        var lift = new Vector3(0f, EyeHeight, 0f);
        var from = transform.position + lift;
        var dir = point + lift - from;
        float reach = animationControl != null ? animationControl.atkDistance : 0f;
        if (dir.LengthSquared() < 1e-12f || reach <= 0f) return false;
        if (!Physics.CastRay(from, dir, out var hit, reach, vandrikAndMap)) return false;
        return hit.collider.GetComponentInParent<Character>() == null;
    }

    /// <summary>Chases a visible target within sight, else wanders.</summary>
    public void MoveToTarget()
    {
        if (agent == null || !agent.isOnNavMesh) return;
        agent.isStopped = false;
        var pos = transform.position;
        var target = currentTarget;
        if (target != null && !target.isInvisable && Vector3.Distance(pos, target.transform.position) < detectDistance)
        {
            agent.SetDestination(GetPoint(pos, target.transform.position, minDistacneToPlayer));
            if (team == Vandrik.Game.Team.vandrik)
                agent.speed = levelController != null && ReferenceEquals(target, levelController.player) ? ChasePlayerSpeed : originSpeed;
            return;
        }
        bool goalValid = Vector3.Distance(pos, randomMovePos) >= WanderReachedDistance
            && Time.timeAsDouble - lastTimeChangePos <= WanderMaxSeconds;
        if (!goalValid)
        {
            randomMovePos = GetRandomNavMeshPosition(pos, WanderRadius);
            lastTimeChangePos = Time.timeAsDouble;
            agent.SetDestination(randomMovePos);
        }
        else if (!agent.hasPath || Vector3.DistanceSquared(agent.destination, randomMovePos) > 1f)
            agent.SetDestination(randomMovePos);
    }

    /// <summary>The point at distanceFromB from b toward a; a itself when already nearer.</summary>
    public static Vector3 GetPoint(Vector3 a, Vector3 b, float distanceFromB)
    {
        if (Vector3.Distance(a, b) < distanceFromB) return a;
        var d = a - b;
        if (d.Length() < 0.00001f) return b;
        return b + Vector3.Normalize(d) * distanceFromB;
    }

    /// <summary>Up to 30 tries of a random point in the ball around the centre, sampled on the walkable area; else the centre.</summary>
    public static Vector3 GetRandomNavMeshPosition(Vector3 center, float radius)
    {
        for (int i = 0; i < 30; i++)
        {
            var probe = center + EngineRandom.insideUnitSphere * radius;
            if (Navigation.SamplePosition(probe, 2f, out var hit)) return hit;
        }
        return center;
    }

    // ---- Every frame

    protected override void Frame()
    {
        if (!startGame || isDead) return;
        UpdateAnimation();
        UpdateBotAtk();
    }

    public void UpdateAnimation()
    {
        if (animationControl == null) return;
        animationControl.speed = agent != null && agent.enabled ? agent.velocity.Length() : 0f;
        animationControl.isWin = isWin;
    }

    /// <summary>Stands still and attacks a target in range once it has stood there long enough.</summary>
    public void UpdateBotAtk()
    {
        var target = currentTarget;
        if (target != null && Vector3.Distance(transform.position, target.transform.position) < customAtkRange)
        {
            // The frame that completes the wait attacks: the wait is no frame longer at a low frame rate.
            if (standToAtkTime < timeDelayToAtk) standToAtkTime += Time.deltaTime;
            if (standToAtkTime >= timeDelayToAtk)
            {
                if (agent != null) agent.enabled = false;
                Atk(true);
                LookAtCurrentTarget();
            }
            else
            {
                var level = levelController;
                if (level != null && level.player != null && ReferenceEquals(target, level.player))
                    GamePlayView.Current?.ShowDetectEnemy(level.player.transform, transform.position);
            }
            return;
        }
        Atk(false);
        if (agent != null) agent.enabled = true;
        standToAtkTime = 0f;
    }

    /// <summary>Turns toward the target on the ground plane.</summary>
    public void LookAtCurrentTarget()
    {
        var target = currentTarget;
        if (target == null) return;
        var d = target.transform.position - transform.position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-10f) return;
        var look = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        transform.rotation = Quaternion.Slerp(transform.rotation, look, Smoothing.Share(TurnToTargetRate, Time.deltaTime));
    }

    /// <summary>Clears the target and cheers when alive.</summary>
    public void OnEndGame()
    {
        currentTarget = null;
        if (!isDead) isWin = true;
    }

    /// <summary>The body's root bone.</summary>
    public Transform GetRigTF() => animationControl != null ? animationControl.GetRootRig() : transform;

    /// <summary>A hop in place (nothing calls it).</summary>
    public void BotJumpBox()
    {
        if (agent != null && agent.isActiveAndEnabled) StartRoutine(JumpOffMesh());
    }

    /// <summary>A hop of 0.5 s; then the agent completes its link and walks on.</summary>
    public IEnumerator JumpOffMesh()
    {
        if (agent == null) yield break;
        agent.isStopped = true;
        var start = agent.transform.position;
        float t = 0f;
        while (t < 1f)
        {
            agent.transform.position = start + Vector3.UnitY * (6f * t * (1f - t) * t);
            t += Time.deltaTime / 0.5f;
            yield return null;
        }
        agent.CompleteOffMeshLink();
        agent.isStopped = false;
    }

    // ---- Template set-up

    /// <summary>Gives a built bot template its controller, wired from the template's parts.</summary>
    public static void Decorate(SceneObject go)
    {
        if (go.GetComponent<BotController>() != null) return;
        var info = go.GetComponent<BotInfo>();
        var bot = go.AddComponent<BotController>();
        if (info == null)
        {
            bot.agent = go.GetComponent<NavAgent>();
            bot.collider = go.GetComponent<CapsuleCollider>();
            bot.boxCollider = go.GetComponent<BoxCollider>();
            bot.EnsureBody();
            return;
        }
        bot.team = info.team;
        bot.vandrikId = info.vandrikId;
        bot.agent = info.agent;
        bot.collider = info.capsule;
        bot.boxCollider = info.hitBox;
        bot.hpBar = info.hpBar;
        bot.hpBarFull = info.hpBarFull;
        bot.teamIcon = info.teamIcon;
        if (info.hpBar != null && info.hpBar.GetComponent<HealBar>() == null) info.hpBar.sceneObject.AddComponent<HealBar>();
        bot.EnsureBody();
    }
}
