/*
 * Checks that the fight comes out the same in frames of a third of a second as in the host's
 * default steps, and that fighters who leave the map are returned to it. Run records the player's
 * path at the same moments for either step, so two runs can be compared point by point. NetWorld
 * makes a bordered map with navigation and a MapNet for the put-back tests, which move a fighter
 * out by hand, step, and read the net's counter and the captured log.
 */
using System.Numerics;
using Engine;
using Vandrik.Game;
using Vandrik.Game.Bodies;
using Vandrik.Game.Maps;

namespace Game.Tests;

/// <summary>The fight through long frames: a third of a second walks, falls and jumps as twenty sixtieths do, and nothing stays under the map.</summary>
public sealed class LongFrameFightTests
{
    private const double Fine = HeadlessHost.DefaultStep, Long = 1.0 / 3.0;

    /// <summary>The player's feet, walking forward from a fall of the given height and jumping at 2 s, every third of a second.</summary>
    private static List<Vector3> Run(double step, float startHeight)
    {
        using var w = new PlayerWorld();
        w.Player.SelectWeapon(WeaponId.weapon0);
        PlayerMovementTests.Stick(w, new Vector2(0, 1));
        var m = w.Player.playerMovement!;
        m.controller!.enabled = false;
        w.Player.transform.position = new Vector3(0, startHeight, 0);
        m.controller.enabled = true;
        var at = new List<Vector3>();
        // This gives 20 steps a sample at a sixtieth of a second and 1 at a third. Rounding
        // matters because a quotient just under 20 would be cut to 19 by the cast, and the two
        // runs would drift apart.
        int perSample = (int)Math.Round(Long / step);
        for (int s = 0; s < 12; s++)
        {
            for (int i = 0; i < perSample; i++)
            {
                // Six samples of a third of a second have passed, so the jump comes at 2 s in both
                // runs, once, before the step.
                if (s == 6 && i == 0) m.Jump();
                w.Step(step);
            }
            at.Add(w.Player.transform.position);
        }
        return at;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(40f)]
    public void A_third_of_a_second_walks_falls_and_jumps_as_twenty_sixtieths(float startHeight)
    {
        var fine = Run(Fine, startHeight);
        var coarse = Run(Long, startHeight);
        for (int i = 0; i < fine.Count; i++)
        {
            // The lower bound catches a fall through the floor, which two equally wrong runs would
            // hide; the 3 units above the start leave room for the jump.
            Assert.InRange(coarse[i].Y, -0.01f, startHeight + 3f);
            Assert.True(Vector3.Distance(fine[i], coarse[i]) < 0.05f, $"at {(i + 1) / 3.0:0.00} s: {fine[i]} at 1/60, {coarse[i]} at 1/3");
        }
        // Index 7 is sampled at 8/3 s, two thirds of a second after the jump. The last sample, at
        // 4 s, must be back on the floor.
        Assert.True(coarse[7].Y > 1f, "in the air after the jump");
        Assert.InRange(coarse[^1].Y, -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(Fine)]
    [InlineData(Long)]
    public void A_jump_pad_walked_over_within_one_long_frame_launches_the_player(double step)
    {
        using var w = new PlayerWorld();
        w.Player.SelectWeapon(WeaponId.weapon0);
        var padObject = TemplateLibrary.Build(BodyTemplates.JumpPad);
        // Walking at 12 units a second, frames of a third of a second end at z 4 and 8: off the pad, both.
        w.Player.playerMovement!.speed = 12f;
        padObject.transform.position = new Vector3(0, 0, 6f);
        var info = padObject.GetComponent<JumpPadInfo>()!;
        var pad = padObject.AddComponent<JumpBox>();
        pad.boxCollider = info.trigger;
        pad.anim = info.animator;
        PlayerMovementTests.Stick(w, new Vector2(0, 1));
        float highest = 0f;
        // The small margin stops rounding in the summed time from adding a step, so the loop makes
        // 60 fine steps or 3 long ones.
        for (double t = 0; t < 1.0 - 1e-9; t += step)
        {
            w.Step(step);
            highest = MathF.Max(highest, w.Player.transform.position.Y);
        }
        // The trigger being switched off is taken as the sign that the pad fired. The greatest
        // height is checked as well, since the player may already be falling when the second ends.
        Assert.False(pad.boxCollider!.enabled, "the pad was not stepped on");
        Assert.True(highest > 2f, $"the player rose only {highest:0.00}");
    }

    /// <summary>
    /// The caller must dispose the returned world. A size of 100 puts the borders at -50 and 50,
    /// which is why a player found at x = 300 is expected back at 50.
    /// </summary>
    private static (PlayerWorld w, MapNet net) NetWorld()
    {
        var w = new PlayerWorld();
        w.Player.SelectWeapon(WeaponId.weapon0);
        var layout = new MapLayout { size = new Vector2(100, 100), playerStart = new Vector2(5, 5) };
        var map = new SceneObject("Map");
        map.AddComponent<MapScene>().layout = layout;
        // The grid is baked from the layout alone, with no map scene built, and is in place before
        // the net is added and first stepped.
        Navigation.grid = MapScenes.BakeNavigation(layout);
        var net = map.AddComponent<MapNet>();
        w.Step();
        return (w, net);
    }

    /// <summary>
    /// Matches on the text of the net's message, so rewording that message breaks these tests. The
    /// count covers the whole capture, which must hold no such line when a test begins.
    /// </summary>
    private static int PutBackLines() => Log.Captured.Count(l => l.Message.Contains("outside the map"));

    [Theory]
    // where the fighter is found, where the nearest ground is (x, z)
    [InlineData(10f, -50f, 5f, 10f, 5f)]       // under the floor
    [InlineData(10f, -700f, -20f, 10f, -20f)]
    [InlineData(300f, 1f, 0f, 50f, 0f)]        // past the border
    [InlineData(0f, 1f, -90f, 0f, -50f)]
    public void A_player_under_the_floor_or_past_the_border_is_put_back_on_the_nearest_ground_with_one_line(float x, float y, float z, float gx, float gz)
    {
        var (w, _) = NetWorld();
        using (w)
        {
            var m = w.Player.playerMovement!;
            w.Player.transform.position = new Vector3(x, y, z);
            // Stands for a long fall. If this speed outlived the put-back, it would drive the
            // player down again; the check against -3 leaves room for the gravity of one step.
            m.velocity = new Vector3(0, -200f, 0);
            w.Step();
            var p = w.Player.transform.position;
            Assert.InRange(p.Y, -0.1f, 0.1f);
            Assert.InRange(p.X, gx - 1f, gx + 1f);
            Assert.InRange(p.Z, gz - 1f, gz + 1f);
            Assert.True(m.velocity.Y > -3f, "the fall's speed is kept");
            Assert.Equal(1, PutBackLines());
            // A further second with the count still at 1 shows that the player stays on the ground
            // and isn't dropped and fetched back over and over.
            w.RunSeconds(1);
            Assert.Equal(1, PutBackLines());
            Assert.InRange(w.Player.transform.position.Y, -0.1f, 0.1f);
        }
    }

    [Fact]
    public void A_bot_below_the_floor_is_put_back_on_the_walkable_ground()
    {
        var (w, _) = NetWorld();
        using (w)
        {
            var bot = w.AddBot(Team.vandrik, new Vector3(20, 0, 20), VandrikId.vandrik1);
            w.Step();
            bot.transform.position = new Vector3(20, -30, 20);
            w.Step();
            Assert.InRange(bot.transform.position.Y, -0.5f, 0.5f);
            Assert.Equal(1, PutBackLines());
        }
    }

    [Fact]
    public void A_fault_that_repeats_is_caught_every_time_but_logged_only_so_often()
    {
        var (w, net) = NetWorld();
        using (w)
        {
            // Five rounds beyond the limit separate the two counts: putBacks goes on rising, while
            // the log lines stop at MaxLoggedPutBacks.
            for (int i = 0; i < MapNet.MaxLoggedPutBacks + 5; i++)
            {
                w.Player.transform.position = new Vector3(0, -10, 0);
                w.Step();
                Assert.InRange(w.Player.transform.position.Y, -0.1f, 0.1f);
            }
            Assert.Equal(MapNet.MaxLoggedPutBacks + 5, net.putBacks);
            Assert.Equal(MapNet.MaxLoggedPutBacks, PutBackLines());
        }
    }

    [Fact]
    public void Nothing_is_put_back_outside_the_fight_or_while_inside_the_map()
    {
        var (w, net) = NetWorld();
        using (w)
        {
            w.RunSeconds(1);
            Assert.Equal(0, net.putBacks);
            // The position below is one that is put back during the fight, so a count still at 0
            // shows that the game state alone holds the net off.
            w.Level.gamesState = GamesState.win;
            w.Player.transform.position = new Vector3(0, -10, 0);
            w.Step();
            Assert.Equal(0, net.putBacks);
        }
    }
}
