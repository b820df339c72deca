namespace Vandrik.Game;

/// <summary>Frame smoothing tuned at 60 frames a second, made to close the same share per second at any frame rate.</summary>
public static class Smoothing
{
    /// <summary>The frame rate the smoothing rates were tuned at.</summary>
    public const float TunedFrameRate = 60f;

    /// <summary>
    /// The share of the way a frame of dt seconds closes, for a follow that closes rate/60 of the way in each
    /// frame at 60 frames a second: 1 - (1 - rate/60)^(60 dt). Equal to rate * dt at 60 frames a second;
    /// two half frames close what one whole frame does.
    /// </summary>
    public static float Share(float ratePerSecond, float dt)
    {
        if (dt <= 0f || ratePerSecond <= 0f) return 0f;
        float perFrame = ratePerSecond / TunedFrameRate;
        if (perFrame >= 1f) return 1f;
        return 1f - MathF.Pow(1f - perFrame, dt * TunedFrameRate);
    }
}
