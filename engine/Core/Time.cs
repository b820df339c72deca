namespace Engine;

/// <summary>A clock in seconds. The headless host's is set by hand; the desktop's follows the wall clock.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) { if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds)); Now += seconds; }
}

public sealed class WallClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _sw = System.Diagnostics.Stopwatch.StartNew();
    public double Now => _sw.Elapsed.TotalSeconds;
}

public sealed class TimeState
{
    private double _lastNow = double.NaN;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public double timeAsDouble { get; private set; }
    public double unscaledTimeAsDouble { get; private set; }
    public double realtimeSinceStartupAsDouble { get; private set; }
    public float timeScale { get; set; } = 1f;
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    public int frameCount { get; private set; }
    /// <summary>How many bounded simulation steps this frame's game time makes (at least one).</summary>
    public int subSteps { get; private set; } = 1;
    /// <summary>The game time of each of this frame's simulation steps: deltaTime split into subSteps equal parts.</summary>
    public float subStepDeltaTime { get; private set; }

    /// <summary>The longest simulation step: movement, gravity and bodies never advance further in one go.</summary>
    public const float MaxSubStep = 1f / 60f;
    /// <summary>The most simulation steps of one frame: a time scale far above 1 takes longer steps instead.</summary>
    public const int MaxSubSteps = 120;
    /// <summary>A gap between frames longer than this many largest steps is a stall (a stopped process), not a frame.</summary>
    public const float StallSteps = 6f;
    /// <summary>What a stall counts as: one ordinary frame.</summary>
    public const float StallFrame = 1f / 60f;

    private int _pauses;

    /// <summary>
    /// The app is paused (minimised, or a full-screen ad covers it, as on a phone): game time stands
    /// still while the time scale stays what the game set. Pauses nest; each resume ends one.
    /// </summary>
    public bool appPaused => _pauses > 0;

    internal void SetAppPaused(bool paused) => _pauses = paused ? _pauses + 1 : Math.Max(0, _pauses - 1);

    /// <summary>
    /// The time up to now was not played (a pause just ended, a scene was built): the next frame's step
    /// counts only from here, so it is no long step.
    /// </summary>
    internal void Rebase(double now) { if (!double.IsNaN(_lastNow)) _lastNow = Math.Max(_lastNow, now); }

    internal void Advance(double now)
    {
        double dt = double.IsNaN(_lastNow) ? 0 : Math.Max(0, now - _lastNow);
        _lastNow = now;
        realtimeSinceStartupAsDouble = now;
        if (dt > StallSteps * maximumDeltaTime) dt = Math.Min(StallFrame, maximumDeltaTime);
        double clamped = Math.Min(dt, maximumDeltaTime);
        unscaledDeltaTime = (float)clamped;
        unscaledTimeAsDouble += clamped;
        double scale = appPaused ? 0 : timeScale;
        deltaTime = (float)(clamped * scale);
        timeAsDouble += clamped * scale;
        // A hair over a whole number of steps (rounding) is not one more step.
        subSteps = Math.Clamp((int)MathF.Ceiling(deltaTime / MaxSubStep - 1e-3f), 1, MaxSubSteps);
        subStepDeltaTime = deltaTime / subSteps;
        frameCount++;
    }

    internal void Init(double now) { _lastNow = now; realtimeSinceStartupAsDouble = now; }
}

/// <summary>The running world's time.</summary>
public static class Time
{
    private static TimeState S => Runtime.World.Time;
    public static float deltaTime => S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float time => (float)S.timeAsDouble;
    public static double timeAsDouble => S.timeAsDouble;
    public static float unscaledTime => (float)S.unscaledTimeAsDouble;
    public static double unscaledTimeAsDouble => S.unscaledTimeAsDouble;
    /// <summary>Real time since start-up, straight from the host's clock.</summary>
    public static float realtimeSinceStartup => (float)Runtime.World.Clock.Now;
    public static double realtimeSinceStartupAsDouble => Runtime.World.Clock.Now;
    public static float timeScale { get => S.timeScale; set => S.timeScale = value < 0 ? 0 : value; }
    public static int frameCount => S.frameCount;
    /// <summary>This frame's bounded simulation steps: a long frame moves, falls and jumps as that many short ones.</summary>
    public static int subSteps => S.subSteps;
    /// <summary>The game time of one of this frame's simulation steps (at most <see cref="TimeState.MaxSubStep"/>).</summary>
    public static float subStepDeltaTime => S.subStepDeltaTime;
    /// <summary>The app is paused through the host's pause road: game time stands still, the time scale is kept.</summary>
    public static bool appPaused => S.appPaused;
}
