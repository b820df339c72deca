using System.Numerics;
using Engine;
using Vandrik.Game;
using Vandrik.Game.Autoplay;

namespace Game.Tests;

/// <summary>The pilot with a person's hand waits its reaction time before turning and turns no faster than the hand.</summary>
public class PersonHandTests
{
    private static float Yaw(PlayerCombat p) => FightPilot.Yaw(p.ownedCamera!.transform.forward);

    /// <summary>Flies the pilot against one enemy standing to the player's right; the yaw at each frame.</summary>
    private static List<(double t, float yaw)> Fly(PersonHand? hand, double seconds)
    {
        using var w = new PlayerWorld(withHud: true);
        w.Player.SelectWeapon(WeaponId.weapon0);
        w.AddBot(Team.vandrik, new Vector3(30, 0, 0));
        w.Level.gamesState = GamesState.inGame;
        w.View!.StartGame();
        w.Step();
        var pilot = new FightPilot { person = hand };
        var hands = new DriverHands();
        var yaws = new List<(double, float)>();
        double start = Time.timeAsDouble;
        while (Time.timeAsDouble - start < seconds)
        {
            pilot.Step(w.Level, w.Player, hands, Time.deltaTime);
            hands.Post();
            w.Step();
            yaws.Add((Time.timeAsDouble - start, Yaw(w.Player)));
        }
        return yaws;
    }

    [Fact]
    public void A_person_holds_still_for_the_reaction_time_then_turns_at_most_at_the_hands_rate()
    {
        var hand = new PersonHand(seed: 5) { aimError = 0f };
        var yaws = Fly(hand, 1.5);
        float start = yaws[0].yaw;
        Assert.All(yaws.Where(y => y.t < hand.reactionDelay - 0.02), y => Assert.Equal(start, y.yaw, 1));
        for (int i = 1; i < yaws.Count; i++)
        {
            double dt = yaws[i].t - yaws[i - 1].t;
            float turned = MathF.Abs(FightPilot.DeltaAngle(yaws[i - 1].yaw, yaws[i].yaw));
            Assert.True(turned <= hand.turnRate * dt * 1.05f + 0.01f, $"turned {turned}° in {dt:0.000} s at {yaws[i].t:0.00} s");
        }
        // It gets there: the enemy stands 90° to the right.
        Assert.True(MathF.Abs(FightPilot.DeltaAngle(yaws[^1].yaw, 90f)) < 5f, $"ends at {yaws[^1].yaw}°");

        // The plain pilot starts at once and turns faster.
        var plain = Fly(null, 0.3);
        Assert.True(MathF.Abs(FightPilot.DeltaAngle(plain[0].yaw, plain[^1].yaw)) > 30f);
    }
}
