using Engine;

namespace Vandrik.Foundation;

/// <summary>Pools of reusable waits on game time and on real time.</summary>
public static class BetterWaitForSeconds
{
    public const int POOL_INITIAL_SIZE = 4;

    private static readonly Stack<WaitForSeconds> waitForSecondsPool = new(POOL_INITIAL_SIZE);
    private static readonly Stack<WaitForSecondsRealtime> waitForSecondsRealtimePool = new(POOL_INITIAL_SIZE);

    static BetterWaitForSeconds()
    {
        Fill();
        Runtime.OnReset(Fill);
    }

    private static void Fill()
    {
        lock (waitForSecondsPool)
        {
            waitForSecondsPool.Clear();
            for (int i = 0; i < POOL_INITIAL_SIZE; i++) waitForSecondsPool.Push(new WaitForSeconds { pooled = true });
        }
        lock (waitForSecondsRealtimePool)
        {
            waitForSecondsRealtimePool.Clear();
            for (int i = 0; i < POOL_INITIAL_SIZE; i++) waitForSecondsRealtimePool.Push(new WaitForSecondsRealtime { pooled = true });
        }
    }

    /// <summary>Idle game-time waits in the pool.</summary>
    public static int PooledCount { get { lock (waitForSecondsPool) return waitForSecondsPool.Count; } }

    /// <summary>Idle real-time waits in the pool.</summary>
    public static int PooledRealtimeCount { get { lock (waitForSecondsRealtimePool) return waitForSecondsRealtimePool.Count; } }

    /// <summary>A wait of the given seconds of game (scaled) time, from the pool when one is idle.</summary>
    public static WaitForSeconds Wait(float seconds)
    {
        WaitForSeconds wait;
        lock (waitForSecondsPool) wait = waitForSecondsPool.Count > 0 ? waitForSecondsPool.Pop() : new WaitForSeconds();
        wait.pooled = false;
        wait.Initialize(seconds);
        return wait;
    }

    /// <summary>A wait of the given seconds of real time, from the pool when one is idle.</summary>
    public static WaitForSecondsRealtime WaitRealtime(float seconds)
    {
        WaitForSecondsRealtime wait;
        lock (waitForSecondsRealtimePool) wait = waitForSecondsRealtimePool.Count > 0 ? waitForSecondsRealtimePool.Pop() : new WaitForSecondsRealtime();
        wait.pooled = false;
        wait.Initialize(seconds);
        return wait;
    }

    /// <summary>Returns a wait to its pool; a wait already there is not added twice.</summary>
    public static void Pool(WaitForSeconds wait)
    {
        lock (waitForSecondsPool)
        {
            if (wait.pooled) return;
            wait.pooled = true;
            waitForSecondsPool.Push(wait);
        }
    }

    public static void Pool(WaitForSecondsRealtime wait)
    {
        lock (waitForSecondsRealtimePool)
        {
            if (wait.pooled) return;
            wait.pooled = true;
            waitForSecondsRealtimePool.Push(wait);
        }
    }

    /// <summary>Waits until the game time reaches <see cref="waitUntil"/>; then returns itself to the pool.</summary>
    public sealed class WaitForSeconds : CustomWait
    {
        public float waitUntil;
        internal bool pooled;

        public void Initialize(float seconds) => waitUntil = Time.time + seconds;

        public override bool KeepWaiting
        {
            get
            {
                if (Time.time < waitUntil) return true;
                Pool(this);
                return false;
            }
        }
    }

    /// <summary>Waits until the real time since start-up reaches <see cref="waitUntil"/>; then returns itself to the pool.</summary>
    public sealed class WaitForSecondsRealtime : CustomWait
    {
        public float waitUntil;
        internal bool pooled;

        public void Initialize(float seconds) => waitUntil = Time.realtimeSinceStartup + seconds;

        public override bool KeepWaiting
        {
            get
            {
                if (Time.realtimeSinceStartup < waitUntil) return true;
                Pool(this);
                return false;
            }
        }
    }
}
