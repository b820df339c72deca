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
    private static List<(double t, float yaw)> Fly(PersonHand? hand, double seconds, double step = HeadlessHost.DefaultStep) =>
        Fly(hand, seconds, step, new Vector3(30, 0, 0), out _);

    private static List<(double t, float yaw)> Fly(PersonHand? hand, double seconds, double step, Vector3 enemyAt, out List<bool> targets,
        bool freePointer = false)
    {
        using var w = new PlayerWorld(withHud: true);
        w.Player.SelectWeapon(WeaponId.weapon0);
        w.AddBot(Team.vandrik, enemyAt);
        w.Level.gamesState = GamesState.inGame;
        w.View!.StartGame();
        // A free pointer: the view turns by drags on the look area, as on a phone.
        if (freePointer) w.View.controls!.freePointer = true;
        w.Step();
        Assert.Equal(!freePointer, Input.cursorLocked);
        var pilot = new FightPilot { person = hand };
        var hands = new DriverHands();
        var yaws = new List<(double, float)>();
        targets = new List<bool>();
        double start = Time.timeAsDouble;
        while (Time.timeAsDouble - start < seconds)
        {
            pilot.Step(w.Level, w.Player, hands, Time.deltaTime);
            hands.Post();
            w.Step(step);
            yaws.Add((Time.timeAsDouble - start, Yaw(w.Player)));
            targets.Add(pilot.target != null);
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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_view_turns_alike_at_60_and_at_10_frames_a_second(bool person)
    {
        PersonHand? Hand() => person ? new PersonHand(seed: 5) { aimError = 0f } : null;
        var fine = Fly(Hand(), 1.5);
        var coarse = Fly(Hand(), 1.5, 0.1);
        foreach (double at in new[] { 0.5, 1.0, 1.5 })
        {
            float a = fine.Last(y => y.t <= at + 1e-6).yaw, b = coarse.Last(y => y.t <= at + 1e-6).yaw;
            float gap = MathF.Abs(FightPilot.DeltaAngle(a, b));
            // The hand's input reaches the view a frame later: a coarse frame's worth of turn apart at most.
            Assert.True(gap < 30f, $"at {at} s: {a}° at 1/60 against {b}° at 1/10");
        }
        Assert.True(MathF.Abs(FightPilot.DeltaAngle(coarse[^1].yaw, 90f)) < 5f, $"ends at {coarse[^1].yaw}° at 1/10");
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(0.1)]
    [InlineData(0.25)]
    public void Dragging_on_the_look_area_turns_the_view_at_a_long_step_too(double step)
    {
        // A long frame's turn is more than one stroke of the finger: the finger drags to the stroke's end,
        // lifts and goes down again, and the view gets there.
        var yaws = Fly(null, 3.0, step, new Vector3(30, 0, 0), out _, freePointer: true);
        Assert.True(MathF.Abs(FightPilot.DeltaAngle(yaws[^1].yaw, 90f)) < 5f, $"ends at {yaws[^1].yaw}° at a step of {step} s");
    }

    [Fact]
    public void A_newcomer_goes_only_for_an_enemy_the_screen_shows_and_notices_it_late()
    {
        // Straight behind: nothing on the screen shows it, so the newcomer has no target until its search turns
        // it into the view, where the person-like hand (which knows where everyone is) takes it at once.
        Fly(PersonHand.Newcomer(seed: 5), 0.5, HeadlessHost.DefaultStep, new Vector3(0, 0, -30), out var behind);
        Assert.DoesNotContain(true, behind);
        Fly(PersonHand.Newcomer(seed: 5), 3.0, HeadlessHost.DefaultStep, new Vector3(0, 0, -30), out var searched);
        Assert.Contains(true, searched);
        Fly(new PersonHand(seed: 5), 0.2, HeadlessHost.DefaultStep, new Vector3(0, 0, -30), out var known);
        Assert.True(known[^1]);

        // In the view: taken, and turned to after the newcomer's longer reaction.
        var hand = PersonHand.Newcomer(seed: 5);
        hand.aimError = 0f;
        var yaws = Fly(hand, 2.0, HeadlessHost.DefaultStep, new Vector3(12, 0, 30), out var ahead);
        Assert.Contains(true, ahead);
        float start = yaws[0].yaw;
        Assert.All(yaws.Where(y => y.t < hand.reactionDelay - 0.02), y => Assert.Equal(start, y.yaw, 1));
        float want = FightPilot.Yaw(new Vector3(12, 0, 30));
        float nearest = yaws.Min(y => MathF.Abs(FightPilot.DeltaAngle(y.yaw, want)));
        Assert.True(nearest < 5f, $"came within {nearest}° of the enemy at {want}°");
    }
}
