/*
 * Checks the bodies built by TemplateLibrary together with the default AssetCollection data:
 * attack and reload timing, skins, weapon models, ragdolls, bot templates, pooled effects and item
 * pictures. For the timing tests an EventCounter is added to the object that carries the Animator;
 * animation parameters are set, the host runs for some seconds, and the number of clip events is
 * compared with the rate in the data. The counts are ranges because a run can begin or end in the
 * middle of a swing. The remaining tests build or spawn an object and inspect its parts directly.
 */
using System.Numerics;
using Engine;
using Vandrik.Game;
using Vandrik.Game.Bodies;

namespace Game.Tests.Data;

/// <summary>Counts the clip events a body's animator calls.</summary>
public sealed class EventCounter : Component
{
    public readonly Dictionary<string, int> calls = new();
    /// <summary>
    /// A name not seen before starts from 0, so no entry has to be prepared. The public methods
    /// below carry the names of the clip events; one that no longer matched would leave its count
    /// at 0.
    /// </summary>
    private void Count(string n) => calls[n] = calls.GetValueOrDefault(n) + 1;
    public void Atk() => Count("Atk");
    public void PlaySoundSlash() => Count("PlaySoundSlash");
    public void PlaySoundStep() => Count("PlaySoundStep");
    public void StartReload() => Count("StartReload");
    public void FinishReload() => Count("FinishReload");
    public void PlayFootStepSound() => Count("PlayFootStepSound");
    public void PlayAtkSound() => Count("PlayAtkSound");
    public int Of(string n) => calls.GetValueOrDefault(n);
}

public sealed class BodyTests
{
    [Theory]
    [InlineData(WeaponId.weapon0)]
    [InlineData(WeaponId.weapon1)]
    [InlineData(WeaponId.weapon9)]
    public void AHumanAttackingFiresAtkAtTheWeaponsRate(WeaponId id)
    {
        using var t = new DataTestHost();
        var data = AssetCollection.LoadDefault().GetWeaponData(id)!;
        var body = TemplateLibrary.Build("body_human");
        var anim = body.GetComponent<Animator>()!;
        var counter = body.AddComponent<EventCounter>();
        anim.graph = data.weaponMotionControl;
        // Playback speed is clip length times attacks per second, which makes one pass through the
        // clip last 1 / aspd. A clip of 0.5 s at 1 attack a second plays at half speed and takes a
        // full second.
        anim.SetFloat("atkSpeed", data.atkAnimLength * data.aspd);
        anim.SetBool("isAttacking", true);
        t.Host.RunSeconds(4);
        // aspd attacks a second, give or take the first blend.
        Assert.InRange(counter.Of("Atk"), (int)(4 * data.aspd) - 2, (int)(4 * data.aspd) + 1);
        // The slash sounds before the blow lands, so at the cut-off it may be one ahead of Atk but
        // never behind. Ranged weapons have no slash and are left out.
        if (!data.isRange) Assert.InRange(counter.Of("PlaySoundSlash") - counter.Of("Atk"), 0, 1);
    }

    [Fact]
    public void ReloadRunsOnceAndEndsWithFinishReload()
    {
        using var t = new DataTestHost();
        var data = AssetCollection.LoadDefault().GetWeaponData(WeaponId.weapon2)!;
        var arms = TemplateLibrary.Build("body_human_fps");
        var anim = arms.GetComponent<Animator>()!;
        var counter = arms.AddComponent<EventCounter>();
        anim.graph = data.FpsWeaponMotionControl;
        // One frame before the trigger lets the newly assigned graph settle in its starting state.
        t.Host.Step();
        anim.SetTrigger("reload");
        // The clip's length plus half a second leaves room for the blends in and out. It is also
        // long enough to show that the trigger fires one reload and the graph returns to idle.
        t.Host.RunSeconds(data.reloadAnim!.length + 0.5);
        Assert.Equal(1, counter.Of("StartReload"));
        Assert.Equal(1, counter.Of("FinishReload"));
        Assert.Equal("idle", anim.currentState.name);
    }

    [Theory]
    [InlineData(VandrikId.vandrik0)]
    [InlineData(VandrikId.vandrik3)]
    [InlineData(VandrikId.vandrik6)]
    [InlineData(VandrikId.vandrik8)]
    public void ACreatureSwingsAtItsSpeedAndStepsWhenRunning(VandrikId id)
    {
        using var t = new DataTestHost();
        var data = AssetCollection.LoadDefault().GetVandrikData(id)!;
        // The template name is built from the enum name, as in "creature_vandrik3", so renaming an
        // enum member also changes which template is looked up.
        var body = TemplateLibrary.Build("creature_" + id);
        var anim = body.GetComponent<Animator>()!;
        var counter = body.AddComponent<EventCounter>();
        anim.SetFloat("speed", 10);
        t.Host.RunSeconds(2);
        Assert.True(counter.Of("PlayFootStepSound") >= 2);
        // Creatures take the attack rate as it is, under a parameter with a capital A. Human
        // bodies use "atkSpeed" and need the clip length multiplied in, so the two are not
        // interchangeable.
        anim.SetFloat("AtkSpeed", data.aspd);
        anim.SetBool("isAttacking", true);
        t.Host.RunSeconds(5);
        // The counter is not reset after the running phase; attacks were off until now, so the
        // count covers just these five seconds.
        Assert.InRange(counter.Of("Atk"), (int)(5 * data.aspd) - 1, (int)(5 * data.aspd) + 1);
        Assert.InRange(counter.Of("PlayAtkSound") - counter.Of("Atk"), 0, 1);
    }

    [Fact]
    public void SkinsRecolourTheBodyAndShowOneHairStyle()
    {
        using var t = new DataTestHost();
        var body = TemplateLibrary.Build("body_human");
        var look = body.GetComponent<BodyLook>()!;
        Assert.Equal(8, look.hairs.Count);
        for (int i = 0; i < 8; i++)
        {
            look.SetSkin(i);
            // Lists the positions of the visible hairs. Comparing with the single value i shows
            // both that the right one is on and that the previous one went off.
            Assert.Equal(new[] { i }, Enumerable.Range(0, 8).Where(h => look.hairs[h].activeSelf));
            var shirt = look.shapes.First(s => s.GetComponent<BodyShape>()!.role == BodyRole.Shirt);
            Assert.Equal(HumanSkins.All[i].Shirt, shirt.color);
        }
        var see = new Color(0.6f, 0.8f, 1f, 0.25f);
        look.SetInvisible(true, see);
        Assert.All(look.shapes, s => Assert.Equal(see, s.color));
        // Leaving invisibility has to bring back the colours of the skin set last. The loop ended
        // on 7, so that is the shirt expected below.
        look.SetInvisible(false, see);
        Assert.Equal(HumanSkins.All[7].Shirt, look.shapes.First(s => s.GetComponent<BodyShape>()!.role == BodyRole.Shirt).color);
        // Guards the colour checks above: if two skins shared a shirt colour, a wrong skin could
        // pass them.
        Assert.Equal(8, HumanSkins.All.Select(s => s.Shirt).Distinct().Count());
    }

    [Fact]
    public void ABodyHoldsEveryWeaponModelWithAMuzzle()
    {
        using var t = new DataTestHost();
        foreach (var name in new[] { "body_human", "body_human_fps" })
        {
            var body = TemplateLibrary.Build(name);
            // All models start switched off, so without includeInactive the search would find
            // none.
            var models = body.GetComponentsInChildren<WeaponModel>(includeInactive: true);
            // The sorted ids are compared with the full enum as a sequence, so a missing weapon
            // fails and so does one held twice. A new WeaponId needs a model in both bodies.
            Assert.Equal(Enum.GetValues<WeaponId>(), models.Select(m => m.weaponId).OrderBy(x => x));
            Assert.All(models, m => Assert.False(m.sceneObject.activeSelf));
            Assert.All(models, m => Assert.NotNull(m.muzzle));
            Assert.All(models, m => Assert.NotEmpty(m.meshes));
        }
    }

    [Fact]
    public void ARagdollFallsInPiecesAndThePartNearestTheHitIsPushed()
    {
        using var t = new DataTestHost();
        var floor = new SceneObject("Floor") { layer = GameLayers.Map };
        // With a collider of unit size, the scaled floor reaches from y = -1 to y = 0. The last
        // check uses -1, the underside, so a part may sink in a little but not fall through.
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.transform.localScale = new Vector3(40, 1, 40);
        floor.AddComponent<BoxCollider>().isStatic = true;
        var body = TemplateLibrary.Build("creature_vandrik1");
        var rag = body.GetComponent<Ragdoll>()!;
        Assert.NotEmpty(rag.parts);
        Assert.All(rag.parts, p => Assert.True(p.isKinematic));
        var head = rag.parts.First(p => p.name == "Head");
        float headY = head.transform.position.Y;
        // The push is applied at the head's own position, which makes the head the nearest part.
        // Its height was read beforehand, since the release sets the parts moving.
        rag.Release(new Vector3(0, 0, 30), head.transform.position);
        // The animator has to stop, or it would go on posing parts that now belong to the physics.
        // They also lose their parents, so that each can fall on its own.
        Assert.False(body.GetComponent<Animator>()!.enabled);
        Assert.All(rag.parts, p => Assert.Null(p.transform.parent));
        Assert.True(head.velocity.Z > 0);
        t.Host.RunSeconds(3);
        Assert.True(head.transform.position.Y < headY);
        Assert.All(rag.parts, p => Assert.True(p.transform.position.Y > -1f, "a part fell through the floor"));
    }

    [Fact]
    public void BotTemplatesCarryTheirSideKindAndParts()
    {
        using var t = new DataTestHost();
        var assets = AssetCollection.LoadDefault();
        foreach (var b in assets.vandrikBot.Concat(assets.humanBot))
        {
            // A position away from the origin, so the check further down shows that the template
            // really places the bot where it was told to.
            var go = b.template!.Instantiate(new Vector3(3, 0, 4), Quaternion.Identity);
            var info = go.GetComponent<BotInfo>()!;
            Assert.Equal(b.vandrikId, info.vandrikId);
            // The tag has to agree with the team stored in BotInfo, because the two are separate
            // values that describe the same side.
            Assert.Equal(info.team == Team.human ? GameLayers.HumanTag : GameLayers.VandrikTag, go.tag);
            Assert.NotNull(info.agent);
            Assert.NotNull(info.capsule);
            Assert.False(info.hitBox!.enabled);
            Assert.NotNull(info.body!.GetComponent<Animator>());
            Assert.False(info.hpBarFull!.activeSelf);
            Assert.Equal(new Vector3(3, 0, 4), go.transform.position);
            // Written and read back to show that the bar, whose frame starts hidden, still accepts
            // and keeps a fill value.
            info.hpBar!.fillAmount = 0.25f;
            Assert.Equal(0.25f, info.hpBar.fillAmount);
        }
    }

    [Fact]
    public void PooledTemplatesAreTheSameRecipeForAName()
    {
        using var t = new DataTestHost();
        var a = AssetCollection.LoadDefault();
        ObjectTemplate? blood = a.bloodVfxTemplate;
        // The same object must come back for a name, not merely an equal one, so that the
        // collection and a lookup by name share one template.
        Assert.Same(blood, TemplateLibrary.Get("fx_blood"));
        var go = ObjectPool.Spawn(blood!, Vector3.One);
        Assert.NotNull(go.GetComponent<ParticleBurst>());
        var projectile = ObjectPool.Spawn(a.GetProjectile(BulletType.rpg)!, Vector3.Zero).GetComponent<ProjectileInfo>()!;
        // GetProjectile falls back to the normal bullet for an unregistered type, so the kind
        // shows that the rocket has an entry of its own.
        Assert.Equal(BulletType.rpg, projectile.kind);
        Assert.True(projectile.speed > 0);
    }

    [Fact]
    public void TheItemPicturesAreDrawn()
    {
        using var t = new DataTestHost();
        var a = AssetCollection.LoadDefault();
        // The icon's name is passed as the failure message, so a missing picture is named in the
        // test output.
        foreach (var w in a.weaponInfos.Values) Assert.True(w.icon!.hasTexture, w.icon.name);
        foreach (var v in a.vandrikInfos.Values) Assert.True(v.icon!.hasTexture, v.icon.name);
        foreach (var b in a.boosterInfos.Values) Assert.True(b.icon!.hasTexture, b.icon.name);
    }
}
