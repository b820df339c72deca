/*
 * Tests how the loading overlay answers progress posts and what VandrikSceneManager posts while it
 * loads a scene. Fixture adds the event manager, builds the overlay, steps a frame and then
 * records completions with their times; the tests post a percent with a duration and advance the
 * headless clock. The last test does without the overlay and listens to the progress event itself.
 */
using Engine;
using Vandrik.Foundation;
using Vandrik.Game;

namespace Game.Tests;

/// <summary>The loading overlay's bar, its fade at 100 % and the general scene loader.</summary>
public class StartupLoadingScreenTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly StartupHost T = new();
        public readonly LoadingScreen Screen;
        public readonly List<(double at, int value)> Completed = new();

        public Fixture()
        {
            T.Add<VandrikEventManager>("VandrikEventManager");
            Screen = LoadingScene.BuildOverlay();
            // Gives the new components a frame to start before a test posts to them.
            T.Host.Step();
            VandrikEventManager.LoadingCompletedEvent.AddListener(null, v => Completed.Add((T.Now, v)));
        }

        public Slider Slider => Screen.loadingSlider!;
        public float Alpha => Screen.canvas!.alpha;
        public void Post(float percent, float seconds) => VandrikEventManager.LoadingProgressChange.Post(null, (percent, seconds));
        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void A_post_of_100_hides_the_overlay_after_the_delay_with_a_quarter_second_fade()
    {
        using var f = new Fixture();
        double start = f.T.Now;
        f.Post(100, 0.2f);
        f.T.Host.RunSeconds(0.25);
        Assert.Equal(100f, f.Slider.value, 3);
        f.T.Host.RunSeconds(0.7);                   // 0.95 s: not yet
        Assert.True(f.Screen.sceneObject.activeSelf);
        Assert.Equal(1f, f.Alpha);
        f.T.Host.RunSeconds(0.17);                  // 1.12 s: fading
        Assert.True(f.Screen.sceneObject.activeSelf);
        Assert.InRange(f.Alpha, 0.01f, 0.99f);
        Assert.Empty(f.Completed);
        Assert.True(f.T.Host.RunUntil(() => f.Completed.Count > 0, 1));
        // The 1 s delay and the 0.25 s fade make 1.25 s from the post. The delay runs alongside
        // the 0.2 s bar animation; waiting for the bar first would give 1.45 s.
        Assert.InRange(f.Completed[0].at - start, 1.25, 1.3);
        Assert.Equal(0, f.Completed[0].value);
        Assert.False(f.Screen.sceneObject.activeSelf);
        // Leaves time for a second completion, which must not come.
        f.T.Host.RunSeconds(2);
        Assert.Single(f.Completed);
    }

    [Theory]
    [InlineData(99.9f)]
    [InlineData(99f)]
    [InlineData(50f)]
    public void A_target_below_100_never_hides_the_overlay(float target)
    {
        // The 99.9 row is the near miss: a target rounded to 100 would hide the overlay.
        using var f = new Fixture();
        f.Post(target, 0.5f);
        f.T.Host.RunSeconds(5);
        Assert.True(f.Screen.sceneObject.activeSelf);
        Assert.Equal(1f, f.Alpha);
        Assert.Equal(target, f.Slider.value, 3);
        Assert.Empty(f.Completed);
    }

    [Fact]
    public void A_later_target_cuts_the_running_animation_short_and_moves_on_from_where_the_bar_stands()
    {
        using var f = new Fixture();
        f.Post(50, 5f);
        f.T.Host.Step();
        f.T.Host.Step();
        float reached = f.Slider.value;
        // Two frames into a 5 s animation the bar has left 0 but is well short of 50, so a jump to
        // either end would fail here.
        Assert.InRange(reached, 0.01f, 49f);
        f.Post(70, 1.5f);
        f.T.Host.Step();
        Assert.True(f.Slider.value >= reached, "the bar moves on from where it stood");
        f.T.Host.RunSeconds(1.6);
        Assert.Equal(70f, f.Slider.value, 3);
        f.T.Host.RunSeconds(5);                     // the first animation is gone, not heading back to 50
        Assert.Equal(70f, f.Slider.value, 3);
    }

    [Fact]
    public void The_animation_takes_at_least_the_default_step()
    {
        using var f = new Fixture();
        // A duration of 0 does not make the bar jump: after 0.1 s it is still on its way, and by
        // 0.25 s it stands at 40.
        f.Post(40, 0f);
        f.T.Host.Step(0.1);
        Assert.InRange(f.Slider.value, 1f, 39.9f);
        f.T.Host.RunSeconds(0.15);
        Assert.Equal(40f, f.Slider.value, 3);
    }

    [Fact]
    public void A_post_after_the_overlay_hid_shows_it_again_with_an_empty_bar()
    {
        using var f = new Fixture();
        f.Post(100, 0.2f);
        Assert.True(f.T.Host.RunUntil(() => f.Completed.Count > 0, 3));
        f.Post(30, 1f);
        // No frame has run since the post, so showing the overlay, restoring its alpha and
        // emptying the bar all happen within the post itself. Otherwise the old full bar could be
        // seen for a frame.
        Assert.True(f.Screen.sceneObject.activeSelf);
        Assert.Equal(1f, f.Alpha);
        Assert.Equal(0f, f.Slider.value);
        f.T.Host.RunSeconds(1.1);
        Assert.Equal(30f, f.Slider.value, 3);
    }

    [Fact]
    public void The_scene_loader_reports_0_its_progress_99_and_after_the_extra_delay_100()
    {
        using var t = new StartupHost();
        t.Add<VandrikEventManager>("VandrikEventManager");
        t.Host.World.Scenes.Register("Next", _ => new SceneObject("next thing"));
        var posts = new List<(double at, float percent)>();
        VandrikEventManager.LoadingProgressChange.AddListener(null, p => posts.Add((t.Now, p.percent)));

        VandrikSceneManager.LoadScene("Next", 2f);
        Assert.True(t.Host.RunUntil(() => posts.Count > 0 && posts[^1].percent == 100f, 10));

        var percents = posts.Select(p => p.percent).ToList();
        Assert.Equal(0f, percents[0]);
        Assert.Equal(100f, percents[^1]);
        Assert.Equal(99f, percents[^2]);
        // Comparing with a sorted copy checks that progress never goes backwards; equal neighbours
        // are allowed.
        Assert.Equal(percents.OrderBy(p => p), percents);
        Assert.Equal("Next", Scenes.ActiveScene.name);
        // The extra delay of 2 s lies between the posts of 99 and 100, when the scene's own
        // progress is done.
        Assert.InRange(posts[^1].at - posts[^2].at, 2.0, 2.1);
        var manager = VandrikSceneManager.Instance!;
        Assert.Equal(2f, manager.currentDelay);
        var wait = manager.wait;
        manager._LoadScene("Next", 2f);
        Assert.Same(wait, manager.wait);            // the same delay keeps its wait object
    }
}
