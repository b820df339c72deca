using System.Numerics;
using Engine;
using Vandrik.Game;
using Vandrik.Game.Bodies;

namespace Game.Tests.Data;

/// <summary>Every creature can be shot with the view held level: its body and collider reach the player's eye line.</summary>
public sealed class CreatureAimTests
{
    public static TheoryData<VandrikId> Kinds()
    {
        var d = new TheoryData<VandrikId>();
        foreach (var id in Enum.GetValues<VandrikId>()) d.Add(id);
        return d;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_level_centre_ray_from_the_eye_meets_the_creature_at_fight_distances(VandrikId id)
    {
        using var t = new DataTestHost();
        TemplateLibrary.EnsureBuiltIns();
        var bot = TemplateLibrary.Build("bot_" + id);
        var body = bot.GetComponentInChildren<CreatureBody>()!;
        Assert.True(body.height >= BodyTemplates.EyeHeight + 0.5f, $"{id} stands {body.height} tall");
        t.Host.Step();
        foreach (float distance in new[] { 4f, 15f, 30f })
        {
            var eye = new Vector3(0, BodyTemplates.EyeHeight, -distance);
            Assert.True(Physics.CastRay(eye, Vector3.UnitZ, out var hit, distance + 5f, GameLayers.VandrikMask), $"{id} missed at {distance}");
            Assert.Same(bot, hit.collider.sceneObject);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_creature_swinging_at_its_stop_distance_stays_clear_of_the_first_person_view(VandrikId id)
    {
        using var t = new DataTestHost();
        TemplateLibrary.EnsureBuiltIns();
        var bot = TemplateLibrary.Build("bot_" + id);
        var body = bot.GetComponentInChildren<CreatureBody>()!;
        // Where a bot stops before the player: the tuning's distance from the player's edge plus its body's radius.
        float stop = GameConfig.LoadDefault().botMinDistanceToPlayer + body.radius;
        bot.transform.position = new Vector3(0, 0, stop);
        bot.transform.rotation = MathUtil.FromEuler(new Vector3(0, 180, 0));
        var anim = bot.GetComponentInChildren<Animator>()!;
        anim.SetBool("isAttacking", true);
        anim.SetFloat("AtkSpeed", 1f);
        var eye = new Vector3(0, BodyTemplates.EyeHeight, 0);
        float nearest = float.MaxValue;
        for (int f = 0; f < 120; f++)
        {
            t.Host.Step();
            foreach (var s in bot.GetComponentsInChildren<ShapeRenderer>())
            {
                // Each shape as the ball around its box: a bound from the safe side.
                var sc = s.transform.lossyScale;
                float r = MathF.Max(MathF.Abs(sc.X), MathF.Max(MathF.Abs(sc.Y), MathF.Abs(sc.Z))) * 0.5f;
                nearest = MathF.Min(nearest, Vector3.Distance(s.transform.position, eye) - r);
            }
        }
        Assert.True(nearest >= NearestToEye, $"{id} comes within {nearest:0.00} of the eye");
    }

    /// <summary>Closest a creature's shape may come to the player's eye (the held weapon sits about 1 unit out).</summary>
    private const float NearestToEye = 0.8f;
}
