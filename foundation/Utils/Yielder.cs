/*
 * Hands out wait objects from two caches, one for scaled and one for real-time waits, creating
 * each on first request and emptying both when the runtime resets.
 */
using Engine;

namespace Vandrik.Foundation;

/// <summary>Shared wait objects, one per exact duration.</summary>
public static class Yielder
{
    /// <summary>
    /// Entries stay until a reset, so durations computed afresh per call grow the cache by one per
    /// distinct value.
    /// </summary>
    private static readonly Dictionary<float, WaitSeconds> yields = new();
    private static readonly Dictionary<float, WaitRealSeconds> realtimeYields = new();

    static Yielder()
    {
        Runtime.OnReset(() => { yields.Clear(); realtimeYields.Clear(); });
    }

    public static WaitSeconds Get(float seconds)
    {
        if (!yields.TryGetValue(seconds, out var wait))
        {
            wait = new WaitSeconds(seconds);
            yields[seconds] = wait;
        }
        return wait;
    }

    public static WaitRealSeconds GetRealTime(float seconds)
    {
        if (!realtimeYields.TryGetValue(seconds, out var wait))
        {
            wait = new WaitRealSeconds(seconds);
            realtimeYields[seconds] = wait;
        }
        return wait;
    }
}
