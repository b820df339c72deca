/*
 * Ties template names to functions that assemble objects in code. RegisterAll hands
 * TemplateLibrary one builder per name. The builders for bots, the player and projectiles create a
 * root, add an info or rig component and store in it references to the parts they make, so other
 * code need not search the tree. Effects start from a preset that Tint and Scaled adjust before
 * Effect builds the object.
 */
using System.Numerics;
using Engine;

namespace Vandrik.Game.Bodies;

/// <summary>
/// Registers the game's object templates: bodies, bots, weapon models, projectiles, effects, ragdolls, the
/// player's rig and the map props. Names used by the data assets:
/// bodies "body_human", "body_human_heavy", "body_human_fps", "creature_vandrikN" (third person),
/// "body_vandrikN" (a creature body for the first-person player); bots "bot_human", "bot_human_heavy",
/// "bot_vandrikN"; ragdolls "ragdoll_human", "ragdoll_vandrikN"; "weapon_weaponN"; projectiles
/// "projectile_normal", "projectile_double", "projectile_penta", "projectile_rpg"; effects "fx_blood",
/// "fx_melee_hit", "fx_explosion", "fx_human_dead", "fx_vandrik_dead", "fx_hit_vandrikN", "fx_muzzle_small",
/// "fx_muzzle_large", "fx_muzzle_rocket", "fx_coin_fly"; "player_rig"; props "prop_explosive_box",
/// "prop_jump_pad", "prop_teleport".
/// </summary>
public static class BodyTemplates
{
    public const string PlayerRig = "player_rig";
    public const string ExplosiveBox = "prop_explosive_box";
    public const string JumpPad = "prop_jump_pad";
    public const string TeleportPort = "prop_teleport";

    /// <summary>Eye height of the player above the feet.</summary>
    public const float EyeHeight = 2.5f;
    /// <summary>
    /// Human bots take this height and the radius below as well, so changing either resizes their
    /// colliders along with the player's.
    /// </summary>
    public const float PlayerHeight = 2.9f;
    public const float PlayerRadius = 0.5f;

    /// <summary>Flight speeds of the projectile kinds (world units per second).</summary>
    public static float ProjectileSpeed(BulletType t) => t switch
    {
        BulletType.pentaBullet => 110f,
        BulletType.rpg => 45f,
        _ => 150f,
    };

    public static void RegisterAll()
    {
        // Layers are registered before any template, because the builders assign them to the
        // objects they make.
        GameLayers.Register();
        TemplateLibrary.Register("body_human", () => HumanBodies.ThirdPerson());
        TemplateLibrary.Register("body_human_heavy", () => HumanBodies.ThirdPerson(heavy: true));
        TemplateLibrary.Register("body_human_fps", HumanBodies.FirstPerson);
        TemplateLibrary.Register("ragdoll_human", HumanBodies.Dead);
        TemplateLibrary.Register("bot_human", () => HumanBot(heavy: false));
        TemplateLibrary.Register("bot_human_heavy", () => HumanBot(heavy: true));
        foreach (VandrikId id in Enum.GetValues<VandrikId>())
        {
            // Each lambda captures the variable of its own turn, so every name keeps building its
            // own creature however late it is called.
            var v = id;
            TemplateLibrary.Register("creature_" + v, () => CreatureBodies.Build(v));
            TemplateLibrary.Register("body_" + v, () => CreatureBodies.FirstPerson(v));
            TemplateLibrary.Register("ragdoll_" + v, () => CreatureBodies.Dead(v));
            TemplateLibrary.Register("bot_" + v, () => CreatureBot(v));
            TemplateLibrary.Register("fx_hit_" + v, () => Effect("fx_hit_" + v, HitOf(v)));
        }
        foreach (WeaponId id in Enum.GetValues<WeaponId>())
        {
            var w = id;
            TemplateLibrary.Register("weapon_" + w, () => WeaponModels.Build(w));
        }
        foreach (BulletType b in Enum.GetValues<BulletType>())
        {
            var k = b;
            // The name comes from ProjectileName, so registration and lookup by kind agree.
            TemplateLibrary.Register(ProjectileName(k), () => Projectile(k));
        }
        TemplateLibrary.Register("fx_blood", () => Effect("fx_blood", Effects.Preset(BurstKind.Blood)));
        TemplateLibrary.Register("fx_melee_hit", () => Effect("fx_melee_hit", Effects.Preset(BurstKind.Hit)));
        TemplateLibrary.Register("fx_explosion", () => Effect("fx_explosion", Explosion()));
        TemplateLibrary.Register("fx_human_dead", () => Effect("fx_human_dead", Effects.Preset(BurstKind.Death)));
        TemplateLibrary.Register("fx_vandrik_dead", () => Effect("fx_vandrik_dead", Tint(Effects.Preset(BurstKind.Death), new Color(0.55f, 0.9f, 0.4f, 0.9f), new Color(0.3f, 0.1f, 0.4f, 0f))));
        TemplateLibrary.Register("fx_muzzle_small", () => Effect("fx_muzzle_small", Effects.Preset(BurstKind.MuzzleFlash)));
        TemplateLibrary.Register("fx_muzzle_large", () => Effect("fx_muzzle_large", Scaled(Effects.Preset(BurstKind.MuzzleFlash), 1.8f, 14)));
        // Scaled multiplies the sizes by 1.8 but replaces the particle count with 14.
        TemplateLibrary.Register("fx_muzzle_rocket", () => Effect("fx_muzzle_rocket", Tint(Scaled(Effects.Preset(BurstKind.MuzzleFlash), 2.5f, 20), new Color(1f, 0.95f, 0.8f), new Color(0.5f, 0.5f, 0.5f, 0f))));
        TemplateLibrary.Register("fx_coin_fly", CoinFly);
        TemplateLibrary.Register(PlayerRig, Player);
        TemplateLibrary.Register(ExplosiveBox, MapProps.ExplosiveBox);
        TemplateLibrary.Register(JumpPad, MapProps.JumpPad);
        TemplateLibrary.Register(TeleportPort, MapProps.Teleport);
    }

    /// <summary>
    /// A kind without a case falls back to "projectile_normal", so a new BulletType value needs a
    /// case here or it is registered under that same name.
    /// </summary>
    public static string ProjectileName(BulletType t) => t switch
    {
        BulletType.doubleBullet => "projectile_double",
        BulletType.pentaBullet => "projectile_penta",
        BulletType.rpg => "projectile_rpg",
        _ => "projectile_normal",
    };

    // ---- bots

    private static SceneObject HumanBot(bool heavy)
    {
        var root = new SceneObject(heavy ? "Bot_human_heavy" : "Bot_human") { tag = GameLayers.HumanTag, layer = GameLayers.Human };
        var info = root.AddComponent<BotInfo>();
        info.team = Team.human;
        // The heavy bot gets the same colliders as the normal one; heavy changes just the object's
        // name and the body that is built.
        Colliders(root, info, PlayerRadius, PlayerHeight);
        var body = HumanBodies.ThirdPerson(heavy);
        body.transform.SetParent(root.transform, false);
        info.body = body;
        Bars(root, info, PlayerHeight + 0.45f);
        return root;
    }

    private static SceneObject CreatureBot(VandrikId id)
    {
        var root = new SceneObject("Bot_" + id) { tag = GameLayers.VandrikTag, layer = GameLayers.Vandrik };
        var info = root.AddComponent<BotInfo>();
        info.team = Team.vandrik;
        info.vandrikId = id;
        // The body is built before the colliders because its CreatureBody supplies the radius and
        // height they are sized from.
        var body = CreatureBodies.Build(id);
        var cb = body.GetComponent<CreatureBody>()!;
        // The capsule is narrower than the body and stops growing at 1.4: a body radius of 1.6
        // gives 1.2, while 2 would give 1.5 and is cut to 1.4.
        Colliders(root, info, MathF.Min(cb.radius * 0.75f, 1.4f), cb.height);
        body.transform.SetParent(root.transform, false);
        info.body = body;
        Bars(root, info, cb.height + 0.5f);
        return root;
    }

    private static void Colliders(SceneObject root, BotInfo info, float radius, float height)
    {
        var agent = root.AddComponent<NavAgent>();
        agent.speed = 12f;
        // Path finding uses a radius of at most 1, even where the capsule is wider, as it can be
        // for large creatures.
        agent.radius = MathF.Min(radius, 1f);
        agent.height = height;
        agent.acceleration = 40f;
        agent.angularSpeed = 540f;
        info.agent = agent;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        // A capsule cannot be shorter than its two round ends. With radius 1.4 and height 2 it
        // becomes 2.8 high, and the centre at 1.4 keeps its bottom at the root's origin.
        capsule.height = MathF.Max(height, 2 * radius);
        capsule.center = new Vector3(0, capsule.height * 0.5f, 0);
        info.capsule = capsule;
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(radius * 2, height, radius * 2);
        box.center = new Vector3(0, height * 0.5f, 0);
        // The box starts switched off, so a fresh bot has the capsule as its active collider;
        // info.hitBox lets other code reach the box.
        box.enabled = false;
        info.hitBox = box;
    }

    private static void Bars(SceneObject root, BotInfo info, float y)
    {
        // The bar sits in a holder of its own so that it can be hidden as a whole. The team icon
        // hangs from the root instead and stays shown while the holder is off.
        var holder = new SceneObject("HpBarFull", root.transform);
        holder.transform.localPosition = new Vector3(0, y, 0);
        info.hpBar = ShapeBar.Build(holder.transform, "HpBar", Vector3.Zero, 1.3f, Color.green);
        info.hpBarFull = holder;
        holder.SetActive(false);
        info.teamIcon = TeamMarker.Build(root.transform, new Vector3(0, y + 0.4f, 0));
    }

    // ---- player

    private static SceneObject Player()
    {
        var root = new SceneObject("Player") { tag = GameLayers.PlayerTag, layer = GameLayers.Player };
        var rig = root.AddComponent<PlayerRig>();
        var mover = root.AddComponent<CharacterMover>();
        mover.radius = PlayerRadius;
        mover.height = PlayerHeight;
        // Half the height, 1.45, puts the bottom of the mover at the root's origin, so the root's
        // position is that of the feet.
        mover.center = new Vector3(0, PlayerHeight * 0.5f, 0);
        mover.stepHeight = 0.45f;
        mover.collisionMask = Layers.Mask(GameLayers.Map, GameLayers.Prop, GameLayers.Human, GameLayers.Vandrik);
        rig.controller = mover;
        rig.groundCheck = Kit.Bone(root.transform, "GroundCheck", new Vector3(0, 0.05f, 0));
        rig.cameraPivot = Kit.Bone(root.transform, "CameraPivot", new Vector3(0, EyeHeight, 0));
        // The chain is root, CameraPivot, Recoil, Camera, then arms. Recoil has its own pivot, so
        // its turn adds to that of CameraPivot without overwriting it, and the arms follow both.
        rig.recoilPivot = Kit.Bone(rig.cameraPivot, "Recoil", Vector3.Zero);
        var camGo = new SceneObject("Camera", rig.recoilPivot) { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 65f;
        // The arms hang from the camera and come very close to it; a larger near distance could
        // cut into them.
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 600f;
        rig.camera = cam;
        // This must match the camera's rest position under the Recoil pivot, since the rig's users
        // put the camera back to it.
        rig.cameraDefaultPos = Vector3.Zero;
        var arms = HumanBodies.FirstPerson();
        arms.transform.SetParent(camGo.transform, false);
        // The arms start hidden through their shapes while the object stays active; whoever needs
        // them calls SetVisible(true).
        arms.GetComponent<BodyLook>()!.SetVisible(false);
        rig.body = arms;
        return root;
    }

    // ---- projectiles

    private static SceneObject Projectile(BulletType kind)
    {
        var root = new SceneObject("Projectile_" + kind);
        var info = root.AddComponent<ProjectileInfo>();
        info.kind = kind;
        info.speed = ProjectileSpeed(kind);
        // Projectiles are modelled to fly along local z. Pills and tubes stand on their y axis, so
        // they are turned 90 degrees about x to lie along the flight.
        var t = root.transform;
        var tracer = new Color(1f, 0.9f, 0.45f);
        switch (kind)
        {
            case BulletType.doubleBullet:
                foreach (var x in new[] { -0.14f, 0.14f })
                    Kit.Pill(t, new Vector3(x, 0, 0), 0.07f, 0.6f, tracer, BodyRole.Glow, new Vector3(90, 0, 0));
                break;
            case BulletType.pentaBullet:
                for (int i = 0; i < 5; i++)
                {
                    // Five balls stand 72 degrees apart on a circle of radius 0.22 across the
                    // flight direction; ball 1 lands near (0.07, 0.21). A sixth ball fills the
                    // middle.
                    float a = i * MathF.PI * 2 / 5;
                    Kit.Ball(t, new Vector3(MathF.Cos(a) * 0.22f, MathF.Sin(a) * 0.22f, 0), 0.1f, tracer, BodyRole.Glow);
                }
                Kit.Ball(t, Vector3.Zero, 0.1f, tracer, BodyRole.Glow);
                break;
            case BulletType.rpg:
                Kit.Tube(t, Vector3.Zero, 0.16f, 0.55f, Kit.Hex("#556B2F"), BodyRole.Main, new Vector3(90, 0, 0));
                Kit.Ball(t, new Vector3(0, 0, 0.3f), new Vector3(0.16f, 0.16f, 0.22f), Kit.Hex("#B22222"), BodyRole.Accent);
                // The same flat box is built twice, the second turned 90 degrees about z, so the
                // two cross and form four fins at the tail.
                foreach (var a in new[] { 0f, 90f })
                    Kit.Box(t, new Vector3(0, 0, -0.25f), new Vector3(0.36f, 0.02f, 0.14f), Kit.Hex("#3A3A3A"), BodyRole.Dark, new Vector3(0, 0, a));
                Kit.Ball(t, new Vector3(0, 0, -0.38f), 0.18f, new Color(1f, 0.6f, 0.1f, 0.85f), BodyRole.Glow);
                var flame = new SceneObject("Trail", t);
                flame.transform.localPosition = new Vector3(0, 0, -0.4f);
                var burst = flame.AddComponent<ParticleBurst>();
                burst.settings = Tint(Scaled(Effects.Preset(BurstKind.MuzzleFlash), 1.3f, 10), new Color(1f, 0.7f, 0.2f), new Color(0.4f, 0.4f, 0.4f, 0f));
                // Listing the burst in info.trails lets the projectile's users reach it without
                // searching the children; the other kinds leave the list as it was.
                info.trails.Add(burst);
                break;
            default:
                // A single tracer serves the normal bullet and any kind without a case above,
                // matching the fallback in ProjectileName.
                Kit.Pill(t, Vector3.Zero, 0.08f, 0.7f, tracer, BodyRole.Glow, new Vector3(90, 0, 0));
                break;
        }
        return root;
    }

    // ---- effects

    private static SceneObject Effect(string name, BurstSettings s) => Effects.Build(name, s, s.lifeMax + 0.15f);

    private static BurstSettings Explosion()
    {
        var s = Effects.Preset(BurstKind.Explosion);
        // These four values replace those of the preset; everything else, the lifetime included,
        // stays as the preset has it. Effect derives the object's life from lifeMax plus 0.15.
        s.count = 70; s.speedMax = 12; s.sizeStart = 0.9f; s.startRadius = 0.6f;
        return s;
    }

    private static BurstSettings HitOf(VandrikId id)
    {
        var s = Effects.Preset(BurstKind.Hit);
        var c = id switch
        {
            VandrikId.vandrik0 => new Color(0.8f, 1f, 0.3f), VandrikId.vandrik1 => new Color(1f, 0.4f, 0.3f),
            VandrikId.vandrik2 => new Color(0.3f, 1f, 1f), VandrikId.vandrik3 => new Color(0.95f, 0.3f, 0.35f),
            VandrikId.vandrik4 => new Color(1f, 0.85f, 0.3f), VandrikId.vandrik5 => new Color(1f, 0.55f, 0f),
            VandrikId.vandrik6 => new Color(1f, 0.2f, 0.3f), VandrikId.vandrik7 => new Color(0.85f, 0f, 0f),
            _ => new Color(0.5f, 0.85f, 1f),
        };
        // The end colour is the same hue with alpha 0, so the burst fades out without shifting
        // colour.
        return Tint(s, c, c.WithAlpha(0f));
    }

    private static BurstSettings Tint(BurstSettings s, Color start, Color end)
    {
        // The settings passed in are changed and returned so that calls can be nested, as the
        // rocket flash does with Scaled inside Tint. Callers must use the returned value.
        s.colorStart = start; s.colorEnd = end;
        return s;
    }

    private static BurstSettings Scaled(BurstSettings s, float size, int count)
    {
        // Size is a factor on both ends of the particle's life, so its growth or shrinkage keeps
        // its proportion; count is an absolute number.
        s.sizeStart *= size; s.sizeEnd *= size; s.count = count;
        return s;
    }

    /// <summary>A coin picture for the flying-coin effect of the interface.</summary>
    private static SceneObject CoinFly()
    {
        var go = new SceneObject("CoinFly");
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(64, 64);
        var img = go.AddComponent<Image>();
        img.sprite = Sprites.circle;
        img.color = new Color(1f, 0.8f, 0.15f);
        // The picture must not catch pointer input, or a coin flying over a button would block
        // clicks on it.
        img.raycastTarget = false;
        return go;
    }
}
