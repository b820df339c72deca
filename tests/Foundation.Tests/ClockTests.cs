/*
 * Checks when the static Clock.Tick event fires as simulated time passes. Started adds a clock to
 * a TempDataHost, subscribes a Counter and starts the routine returned by Activate; the tests then
 * advance the host and compare tick counts and times. Together they cover pausing, slow motion,
 * long frames, handler order, handlers that throw, destruction and the clearing of subscribers
 * between hosts. As the event is static, subscriptions belong to no single clock.
 */
using Engine;
using Vandrik.Foundation;

namespace Foundation.Tests;

public class ClockTests
{
    /// <summary>
    /// A quarter second is exact in binary floating point, so summed frame times can be compared
    /// for equality.
    /// </summary>
    private const double Frame = 0.25;

    private sealed class Counter
    {
        public int Ticks;
        public readonly List<double> At = new();
        public object? Sender;
        public void OnTick(object? sender, EventArgs e) { Ticks++; At.Add(Time.timeAsDouble); Sender = sender; }
    }

    /// <summary>
    /// Subscribes before the routine starts, so no tick can be missed.
    /// </summary>
    private static (Clock clock, Counter counter) Started(TempDataHost h)
    {
        var clock = h.Add<Clock>("clock");
        var counter = new Counter();
        Clock.Tick += counter.OnTick;
        clock.StartRoutine(clock.Activate());
        return (clock, counter);
    }

    [Fact]
    public void Ticks_once_per_game_second_from_one_second_after_activation()
    {
        using var h = new TempDataHost();
        var (clock, counter) = Started(h);
        h.Host.RunSeconds(1.0, Frame);
        Assert.Equal(0, counter.Ticks);
        h.Host.RunSeconds(3.0, Frame);
        // Each tick lands one frame after the full second, which is why 1.0 seconds gave none. The
        // four seconds run so far reach 3.25 but not 4.25.
        Assert.Equal(new[] { 1.25, 2.25, 3.25 }, counter.At);
        Assert.Same(clock, counter.Sender);
    }

    [Fact]
    public void Nothing_ticks_before_activation()
    {
        using var h = new TempDataHost();
        h.Add<Clock>("clock");
        var counter = new Counter();
        Clock.Tick += counter.OnTick;
        h.Host.RunSeconds(5, Frame);
        Assert.Equal(0, counter.Ticks);
    }

    [Fact]
    public void Time_scale_zero_stops_the_clock_and_nothing_is_caught_up()
    {
        using var h = new TempDataHost();
        var (_, counter) = Started(h);
        h.Host.RunSeconds(1.5, Frame);
        // The tick at 1.25 has passed. Game time then stands at 1.5 during the pause, and one more
        // second takes it past 2.25 for the second tick.
        Assert.Equal(1, counter.Ticks);

        Time.timeScale = 0f;
        h.Host.RunSeconds(10, Frame);
        Assert.Equal(1, counter.Ticks);

        Time.timeScale = 1f;
        h.Host.RunSeconds(1.0, Frame);
        Assert.Equal(2, counter.Ticks);
    }

    [Fact]
    public void Half_time_scale_ticks_every_two_real_seconds()
    {
        using var h = new TempDataHost();
        Time.timeScale = 0.5f;
        var (_, counter) = Started(h);
        h.Host.RunSeconds(8.0, Frame);
        // Eight real seconds are four game seconds, and each frame is worth 0.125, so ticks come
        // at 1.125 and each second after; 4.125 is not reached.
        Assert.Equal(new[] { 1.125, 2.125, 3.125 }, counter.At);
    }

    [Theory]
    [InlineData(5.0)]
    [InlineData(2.0)]
    public void A_long_frame_gives_one_tick(double longFrame)
    {
        using var h = new TempDataHost();
        // Raises the limit on frame length so that the 5 second frame is not cut short.
        h.Host.World.Time.maximumDeltaTime = 10f;
        var (_, counter) = Started(h);
        h.Host.Step(Frame);
        h.Host.Step(longFrame);
        // A frame of 5 seconds spans several due ticks but raises one, and the next long frame
        // again adds just one.
        Assert.Equal(1, counter.Ticks);
        h.Host.Step(longFrame);
        Assert.Equal(2, counter.Ticks);
    }

    [Fact]
    public void Handlers_run_in_the_order_added_and_a_handler_added_twice_runs_twice()
    {
        using var h = new TempDataHost();
        var calls = new List<string>();
        EventHandler a = (_, _) => calls.Add("a");
        EventHandler b = (_, _) => calls.Add("b");
        Clock.Tick += a;
        Clock.Tick += b;
        Clock.Tick += a;
        var clock = h.Add<Clock>("clock");
        clock.StartRoutine(clock.Activate());
        h.Host.RunSeconds(1.5, Frame);
        Assert.Equal(new[] { "a", "b", "a" }, calls);

        // Removing a delegate takes out its last occurrence, so "a" then "b" remain for the second
        // tick.
        Clock.Tick -= a;
        h.Host.RunSeconds(1.0, Frame);
        Assert.Equal(new[] { "a", "b", "a", "a", "b" }, calls);
    }

    [Fact]
    public void A_throwing_handler_ends_that_tick_but_the_clock_keeps_ticking()
    {
        using var h = new TempDataHost();
        var (_, counter) = Started(h);
        int thrown = 0;
        EventHandler faulty = (_, _) => { thrown++; throw new InvalidOperationException("boom"); };
        Clock.Tick += faulty;
        // Subscribed after the faulty handler, so the exception keeps it from being called, while
        // the counter ahead of it gets all three ticks.
        var late = new Counter();
        Clock.Tick += late.OnTick;

        h.Host.RunSeconds(3.5, Frame);
        Assert.Equal(3, counter.Ticks);
        Assert.Equal(3, thrown);
        Assert.Equal(0, late.Ticks);
        Assert.True(Log.Contains("Clock tick handler failed: InvalidOperationException: boom"));
    }

    [Fact]
    public void A_destroyed_clock_stops_ticking()
    {
        using var h = new TempDataHost();
        var (clock, counter) = Started(h);
        h.Host.RunSeconds(1.5, Frame);
        EngineObject.Destroy(clock.sceneObject);
        h.Host.RunSeconds(5, Frame);
        Assert.Equal(1, counter.Ticks);
    }

    [Fact]
    public void Tick_subscribers_are_cleared_between_runs()
    {
        var counter = new Counter();
        // The handler is never removed by hand. The second host runs past the first tick at 1.25,
        // so a count of zero proves the old subscription is gone.
        using (new TempDataHost()) Clock.Tick += counter.OnTick;
        using var h = new TempDataHost();
        var clock = h.Add<Clock>("clock");
        clock.StartRoutine(clock.Activate());
        h.Host.RunSeconds(2, Frame);
        Assert.Equal(0, counter.Ticks);
    }
}
