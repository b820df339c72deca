using System.Numerics;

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

    /// <summary>
    /// A target that fades toward zero and a value that follows it, both tuned at 60 frames a second: each frame
    /// the target loses targetRate/60 of itself, then the value closes followRate/60 of its gap to it. For a
    /// frame of dt seconds this gives what 60 dt such frames give (exactly so at 60 frames a second), so the
    /// value rises and falls alike at any frame rate.
    /// </summary>
    public static void FadeAndFollow(ref Vector2 target, ref Vector2 value, float targetRate, float followRate, float dt)
    {
        if (dt <= 0f) return;
        float p = Math.Clamp(targetRate / TunedFrameRate, 0f, MaxShare);
        float q = Math.Clamp(followRate / TunedFrameRate, 0f, MaxShare);
        float n = dt * TunedFrameRate;
        float keepTarget = MathF.Pow(1f - p, n), keepValue = MathF.Pow(1f - q, n);
        // The value's gain from the target over n frames (its limit where both rates meet).
        float fromTarget = MathF.Abs(q - p) > 1e-4f
            ? q * (1f - p) / (q - p) * (keepTarget - keepValue)
            : q * n * MathF.Pow(1f - p, n);
        value = value * keepValue + target * fromTarget;
        target *= keepTarget;
    }

    /// <summary>Below a whole share a frame, so the powers above stay defined.</summary>
    private const float MaxShare = 0.999f;
}
