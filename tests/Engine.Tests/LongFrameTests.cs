/*
 * Checks how the engine's clock turns real gaps into frame time and simulation steps, and that
 * movement, triggers and falling bodies come out right when a frame is long. The tests drive a
 * TestHost by passing Step the seconds since the last frame, or by advancing its clock directly
 * when time should pass without a frame. They then read the static Time values or the positions of
 * objects built with WorldKit.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>Long frames: a slow machine, a stopped process, a restore from minimised, a scene's build.</summary>
public class LongFrameTests
{
    [Theory]
    // frame's game time, expected simulation steps
    [InlineData(1.0 / 60.0, 1)]
    [InlineData(0.02, 2)]
    [InlineData(0.05, 3)]
    [InlineData(0.25, 15)]
    [InlineData(0.3333333, 20)]
    [InlineData(0.9, 20)]            // clamped to the largest frame first
    public void A_frame_splits_into_steps_no_longer_than_a_sixtieth(double frame, int steps)
    {
        using var t = new TestHost();
        t.Host.Step(frame);
        // The count is the frame divided by a sixtieth, rounded up: 0.02 s is 1.2 sixtieths and
        // takes 2 steps, 0.25 s takes 15. A frame of 0.9 s is first cut to a third of a second,
        // which gives 20.
        Assert.Equal(steps, Time.subSteps);
        Assert.Equal(Time.deltaTime / steps, Time.subStepDeltaTime, 6);
        Assert.True(Time.subStepDeltaTime <= TimeState.MaxSubStep + 1e-6f);
    }

    [Fact]
    public void A_time_scale_far_above_one_takes_longer_steps_not_endless_ones()
    {
        using var t = new TestHost();
        // A third of a second at this scale is about 33 seconds of game time, or some 2,000 steps
        // of a sixtieth. The count stops at MaxSubSteps and each step grows instead.
        Time.timeScale = 100f;
        t.Host.Step(1.0 / 3.0);
        Assert.Equal(TimeState.MaxSubSteps, Time.subSteps);
        Assert.Equal(Time.deltaTime / TimeState.MaxSubSteps, Time.subStepDeltaTime, 5);
    }

    [Fact]
    public void A_paused_frame_is_one_step_of_nothing()
    {
        using var t = new TestHost();
        t.Host.Pause(true);
        t.Host.Step(0.3);
        // The count stays at one rather than zero, so dividing the frame by it remains defined.
        Assert.Equal(1, Time.subSteps);
        Assert.Equal(0f, Time.subStepDeltaTime);
    }

    [Fact]
    public void The_frame_after_a_restore_counts_from_the_restore_not_from_the_minimise()
    {
        using var t = new TestHost();
        t.Host.Step();
        double game = Time.timeAsDouble;
        t.Host.Pause(true);
        // A minimised window runs no frames.
        t.Host.Clock.Advance(6);
        // Resuming moves the point the next frame is measured from. Without that, the six seconds
        // spent minimised would enter its step.
        t.Host.Pause(false);
        t.Host.Step(1.0 / 60.0);
        Assert.Equal(1f / 60f, Time.deltaTime, 5);
        Assert.Equal(game + 1.0 / 60.0, Time.timeAsDouble, 5);
        // Real time saw the whole gap.
        Assert.True(Time.realtimeSinceStartupAsDouble > 6);
    }

    [Theory]
    // gap between two frames, expected step of the frame after it
    [InlineData(0.3, 0.3)]
    [InlineData(0.5, 1.0 / 3.0)]      // a slow frame: clamped
    [InlineData(1.5, 1.0 / 3.0)]
    [InlineData(30.0, 1.0 / 60.0)]    // a stopped process: a stall, one ordinary frame
    public void A_stall_between_frames_is_one_ordinary_frame_and_a_slow_frame_is_clamped(double gap, double expected)
    {
        using var t = new TestHost();
        // Gives the gap an earlier frame to be measured from.
        t.Host.Step();
        t.Host.Step(gap);
        Assert.Equal(expected, Time.deltaTime, 5);
    }

    [Fact]
    public void The_time_a_scene_takes_to_build_is_no_step_of_the_next_frame()
    {
        using var t = new TestHost();
        var scenes = Runtime.World.Scenes;
        // The builder moves the clock on by 0.3 s to play a slow build. That is below the clamp of
        // a third of a second, so if it were counted the next frame would show about 0.317 s.
        scenes.Register("slow", _ => t.Host.Clock.Advance(0.3));
        t.Host.Step();
        scenes.Load("slow");
        t.Host.Step(1.0 / 60.0);
        Assert.Equal(1f / 60f, Time.deltaTime, 5);
    }

    [Theory]
    // floor thickness, height of the fall in one move
    [InlineData(1f, 8.6f)]
    [InlineData(1f, 120f)]
    [InlineData(0.1f, 3f)]
    [InlineData(0.1f, 700f)]
    public void One_long_fall_lands_on_the_floor_it_passes(float thickness, float fall)
    {
        using var t = new TestHost();
        // The centre lies half the thickness below zero, so the top face is at y = 0 for each
        // thickness. The longest fall ends about 700 below it, so checking only the end position
        // would miss the floor.
        WorldKit.Box(new Vector3(0, -thickness / 2, 0), new Vector3(20, thickness, 20), name: "floor");
        var m = WorldKit.Mover(new Vector3(0, 0.5f, 0));
        var c = m.Move(new Vector3(0, -fall, 0));
        Assert.True(m.isGrounded);
        Assert.True((c & MoveContacts.Below) != 0);
        Assert.InRange(m.transform.position.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void A_long_fall_with_nothing_below_goes_the_whole_way()
    {
        using var t = new TestHost();
        // Spans x from 28 to 32, well away from the mover's path at x = 0, so the fall runs from
        // 0.5 to -49.5.
        WorldKit.Box(new Vector3(30, -0.5f, 0), new Vector3(4, 1, 4), name: "aside");
        var m = WorldKit.Mover(new Vector3(0, 0.5f, 0));
        m.Move(new Vector3(0, -50f, 0));
        Assert.False(m.isGrounded);
        Assert.Equal(-49.5f, m.transform.position.Y, 3);
    }

    private sealed class TriggerLog : Component, ITriggerHandler
    {
        public readonly List<string> Events = new();
        public void TriggerEntered(Collider other) => Events.Add("enter");
        public void TriggerLeft(Collider other) => Events.Add("exit");
    }

    [Theory]
    // frame, where the mover ends (z): past the pad, or on it
    [InlineData(1.0 / 3.0, 8f, new[] { "enter", "exit" })]
    [InlineData(1.0 / 3.0, 5f, new[] { "enter" })]
    [InlineData(1.0 / 60.0, 8f, new string[0])]        // a short frame's move is no long frame's: only where it ends counts
    public void A_trigger_passed_within_one_long_frame_is_entered_and_left(double frame, float end, string[] expected)
    {
        using var t = new TestHost();
        WorldKit.Floor();
        // The pad covers z from 4.75 to 5.25, so an end of 8 lies beyond it and an end of 5 lies
        // on it.
        var pad = WorldKit.Box(new Vector3(0, 0.5f, 5), new Vector3(2, 1, 0.5f), name: "pad", trigger: true);
        var log = pad.sceneObject.AddComponent<TriggerLog>();
        var m = WorldKit.Mover(new Vector3(0, 0, 0));
        t.Host.Step();
        // Sets Time.subSteps for the moves below: a third of a second gives 20 moves of 0.4 for an
        // end of 8, a sixtieth gives one move of 8.
        t.Host.Step(frame);
        // The frame's moves, in the frame's own steps.
        for (int i = 0; i < Time.subSteps; i++) m.Move(new Vector3(0, 0, end / Time.subSteps));
        // The moves were made between frames, so this further step is needed before the events are
        // compared.
        t.Host.Step(frame);
        Assert.Equal(expected, log.Events);
    }

    [Fact]
    public void A_body_falls_as_far_in_three_long_frames_as_in_sixty_short_ones()
    {
        // Each call builds its own host, so the two falls start from the same state and share
        // nothing.
        float Fall(double step, int frames)
        {
            using var t = new TestHost();
            var go = new SceneObject("part");
            go.transform.position = new Vector3(0, 100, 0);
            go.AddComponent<SphereCollider>().radius = 0.2f;
            go.AddComponent<PhysicsBody>();
            t.Host.Step();
            t.Host.RunFrames(frames, step);
            return go.transform.position.Y;
        }
        // Both runs last one second, 60 × 1/60 and 3 × 1/3. The heights need to agree to one
        // decimal place only.
        Assert.Equal(Fall(1.0 / 60.0, 60), Fall(1.0 / 3.0, 3), 1);
    }
}
