/*
 * Builds preview scenes in code from the object templates. Register ties scene names to builders;
 * Build lays the bodies out in rows, while FirstPerson hangs a body on the camera of a built map.
 * Both add GalleryCycle to the bodies to be animated, which writes the animator's parameters every
 * frame in place of game logic. The templates are looked up by name, so they have to be registered
 * before a scene is built.
 */
using System.Numerics;
using Engine;

namespace Vandrik.Game.Bodies;

/// <summary>
/// A scene that shows every body side by side for a look: the eight human skins, the nine creatures, the twelve
/// weapon models, the projectiles and the props, the animated ones cycling idle, run and attack.
/// </summary>
public static class BodyGallery
{
    public const string SceneName = "bodies";

    /// <summary>Registers "bodies", "bodies_fps" (rifle), "bodies_fps_melee" (katana) and "bodies_fps_creature" (Brute).</summary>
    public static void Register(SceneSystem? scenes = null)
    {
        scenes ??= Runtime.World.Scenes;
        // Each scene gets a lambda, so registering builds nothing; the work is done when the
        // lambda runs.
        scenes.Register(SceneName, _ => Build());
        scenes.Register(SceneName + "_fps", _ => FirstPerson(WeaponId.weapon2, null));
        scenes.Register(SceneName + "_fps_melee", _ => FirstPerson(WeaponId.weapon1, null));
        scenes.Register(SceneName + "_fps_creature", _ => FirstPerson(WeaponId.weapon0, VandrikId.vandrik1));
    }

    /// <summary>The first map seen through the player's eyes, holding a weapon (or in a creature's body), attacking.</summary>
    public static void FirstPerson(WeaponId weapon, VandrikId? creature)
    {
        // The map comes first because its player supplies the rig, the camera and the arms; all
        // three must exist here.
        var map = Maps.MapScenes.Build(MapType.map1);
        var rig = map.player!;
        var cam = rig.camera!;
        cam.transform.localPosition = rig.cameraDefaultPos;
        cam.transform.localRotation = Quaternion.Identity;
        var arms = rig.body!;
        if (creature is { } id)
        {
            arms.SetActive(false);
            var body = TemplateLibrary.Build("body_" + id);
            // The offset given by the template is read before the parent changes and written back
            // after, so it counts from the camera.
            var local = body.transform.localPosition;
            body.transform.SetParent(cam.transform, false);
            body.transform.localPosition = local;
            body.AddComponent<GalleryCycle>().attackOnly = true;
            return;
        }
        // The player template hides the arms through BodyLook, so they have to be shown again
        // here.
        arms.GetComponent<BodyLook>()!.SetVisible(true);
        foreach (var m in arms.GetComponentsInChildren<WeaponModel>(includeInactive: true))
            m.sceneObject.SetActive(m.weaponId == weapon);
        var anim = arms.GetComponent<Animator>()!;
        anim.graph = HumanAnimations.FirstPerson(weapon);
        anim.SetFloat("atkSpeed", 1);
        arms.AddComponent<GalleryCycle>().attackOnly = true;
    }

    public static void Build()
    {
        GameLayers.Register();
        var floor = new SceneObject("Floor");
        // The floor spans x -30 to 30 and z -12 to 28, which takes in the rows from z = -11 to z =
        // 10.
        floor.transform.position = new Vector3(0, -0.5f, 8);
        floor.transform.localScale = new Vector3(60, 1, 40);
        floor.AddComponent<ShapeRenderer>().color = new Color(0.55f, 0.6f, 0.5f);

        for (int i = 0; i < 8; i++)
        {
            var h = TemplateLibrary.Build("body_human");
            h.transform.position = new Vector3(-14 + i * 4, 0, 0);
            h.transform.rotation = MathUtil.FromEuler(new Vector3(0, 180, 0));
            h.GetComponent<BodyLook>()!.SetSkin(i);
            // The index runs 0, 3, 6, 9 and then repeats, so the eight humans share four weapons.
            ShowWeapon(h, (WeaponId)(i * 3 % 12));
            Cycle(h, i);
        }
        foreach (VandrikId id in Enum.GetValues<VandrikId>())
        {
            var c = TemplateLibrary.Build("creature_" + id);
            c.transform.position = new Vector3(-20 + (int)id * 5, 0, 10);
            c.transform.rotation = MathUtil.FromEuler(new Vector3(0, 200, 0));
            Cycle(c, (int)id);
        }
        foreach (WeaponId id in Enum.GetValues<WeaponId>())
        {
            var w = TemplateLibrary.Build("weapon_" + id);
            w.transform.position = new Vector3(-14 + (int)id * 2.6f, 1.2f, -6);
            w.transform.rotation = MathUtil.FromEuler(new Vector3(0, 90, 0));
            w.transform.localScale = new Vector3(1.4f);
        }
        int k = 0;
        foreach (var name in new[] { "projectile_normal", "projectile_double", "projectile_penta", "projectile_rpg", BodyTemplates.ExplosiveBox, BodyTemplates.JumpPad, BodyTemplates.TeleportPort })
        {
            var p = TemplateLibrary.Build(name);
            // The first four names are projectiles, raised to 1.2 and turned sideways; the props
            // after them stand at height 0. The order of the names therefore matters.
            p.transform.position = new Vector3(-6 + k * 3.5f, k < 4 ? 1.2f : 0, -11);
            if (k < 4) p.transform.rotation = MathUtil.FromEuler(new Vector3(0, 90, 0));
            k++;
        }
        var cam = new SceneObject("Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 10, -26);
        cam.transform.rotation = MathUtil.FromEuler(new Vector3(20, 0, 0));
        cam.AddComponent<Camera>().fieldOfView = 60;
    }

    private static void ShowWeapon(SceneObject body, WeaponId id)
    {
        // Inactive models are searched too, otherwise a weapon that is switched off could not be
        // found and switched on.
        foreach (var m in body.GetComponentsInChildren<WeaponModel>(includeInactive: true))
            m.sceneObject.SetActive(m.weaponId == id);
        var anim = body.GetComponent<Animator>();
        if (anim != null)
        {
            anim.graph = HumanAnimations.ThirdPerson(id);
            anim.SetFloat("atkSpeed", 1);
            anim.SetFloat("animRunSpeed", 1);
        }
    }

    private static void Cycle(SceneObject body, int phase) => body.AddComponent<GalleryCycle>().phase = phase;
}

/// <summary>Drives a gallery body through idle, run and attack.</summary>
internal sealed class GalleryCycle : Component
{
    public int phase;
    public bool attackOnly;

    protected override void Frame()
    {
        var anim = GetComponent<Animator>();
        if (anim == null) return;
        // Each step lasts two seconds and phase shifts the start, so neighbours differ. At 5
        // seconds with phase 2, (2 + 2) % 3 gives 1, the run; attackOnly pins the step to 2, the
        // attack.
        int step = attackOnly ? 2 : ((int)(Time.time / 2f) + phase) % 3;
        anim.SetFloat("speed", step == 1 ? 10 : 0);
        anim.SetBool("isAttacking", step == 2);
        anim.SetFloat("AtkSpeed", 1);
    }
}
