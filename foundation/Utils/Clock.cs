using System.Collections;
using Engine;

namespace Vandrik.Foundation;

/// <summary>
/// Raises <see cref="Tick"/> once per second of game time after <see cref="Activate"/>. It stands
/// still at time scale 0, catches nothing up and ticks at most once per frame.
/// </summary>
public class Clock : Component
{
    private WaitSeconds second = null!;

    /// <summary>Raised with the clock as sender; handlers run in the order added.</summary>
    public static event EventHandler? Tick;

    static Clock()
    {
        Runtime.OnReset(() => Tick = null);
    }

    protected override void Init()
    {
        second = new WaitSeconds(1f);
    }

    /// <summary>Waits one frame, then starts the tick loop on this clock.</summary>
    public IEnumerator Activate()
    {
        yield return null;
        StartRoutine(TickCount());
    }

    public IEnumerator TickCount()
    {
        while (true)
        {
            yield return second;
            RaiseTick();
        }
    }

    /// <summary>
    /// A throwing handler ends this tick's remaining handlers; the error is logged and the clock
    /// keeps ticking, so one faulty countdown cannot stop every other one.
    /// </summary>
    private void RaiseTick()
    {
        var handlers = Tick;
        if (handlers == null) return;
        try
        {
            handlers(this, EventArgs.Empty);
        }
        catch (Exception e)
        {
            Log.Error("Clock tick handler failed: " + e.GetType().Name + ": " + e.Message);
            Log.Exception(e);
        }
    }
}
