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
}
