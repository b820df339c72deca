namespace Engine;

/// <summary>Runs the engine without a window on a manual clock, frame by frame, as fast as the CPU allows.</summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DefaultStep = 1.0 / 60.0;

    public HeadlessHost(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions { Headless = true };
        options.Headless = true;
        Clock = new ManualClock();
        World = Runtime.Start(Clock, options);
        Input.Reset();
    }

    public ManualClock Clock { get; }
    public World World { get; }

    /// <summary>Advances the clock by dt and runs one frame.</summary>
    public void Step(double dt = DefaultStep)
    {
        Clock.Advance(dt);
        World.Step();
        Input.BeginFrame();
    }

    public void RunFrames(int frames, double dt = DefaultStep) { for (int i = 0; i < frames; i++) Step(dt); }

    /// <summary>Runs frames until the clock has advanced by the given seconds.</summary>
    public void RunSeconds(double seconds, double dt = DefaultStep)
    {
        double end = Clock.Now + seconds - 1e-9;
        while (Clock.Now < end) Step(Math.Min(dt, Math.Max(1e-6, end + 1e-9 - Clock.Now)));
    }

    /// <summary>Runs until the condition holds; false if it did not within maxSeconds.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60, double dt = DefaultStep)
    {
        double end = Clock.Now + maxSeconds;
        while (!condition())
        {
            if (Clock.Now >= end) return false;
            Step(dt);
        }
        return true;
    }

    public void Pause(bool paused) => World.SendPause(paused);
    public void Focus(bool focused) => World.SendFocus(focused);

    /// <summary>Runs every quit and destroy step and saves the store.</summary>
    public void Quit() => World.Quit();

    public void Dispose()
    {
        if (!World.IsQuitting) World.Quit();
        Runtime.Reset();
    }
}
