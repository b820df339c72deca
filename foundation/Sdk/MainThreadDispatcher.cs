using Engine;

namespace Vandrik.Foundation;

/// <summary>
/// Queue of actions that any thread may append; the registered dispatcher runs them on the main
/// thread once per frame, from a snapshot taken under the lock and run outside it.
/// </summary>
public class MainThreadDispatcher : Component
{
    private static MainThreadDispatcher? _instance;
    private static readonly List<Action> adEventsQueue = new();
    private static volatile bool adEventsQueueEmpty = true;
    private static readonly Queue<Action> _executionQueue = new();

    static MainThreadDispatcher()
    {
        Runtime.OnReset(() =>
        {
            lock (adEventsQueue)
            {
                adEventsQueue.Clear();
                adEventsQueueEmpty = true;
            }
            _executionQueue.Clear();
            _instance = null;
        });
    }

    /// <summary>Queues an action for the next frame's run. Callable from any thread.</summary>
    public static void ExecuteInUpdate(Action action)
    {
        lock (adEventsQueue)
        {
            adEventsQueue.Add(action);
            adEventsQueueEmpty = false;
        }
    }

    /// <summary>Queues the invocation of an engine event for the next frame's run. Callable from any thread.</summary>
    public static void ExecuteInUpdate(UiEvent engineEvent)
    {
        ArgumentNullException.ThrowIfNull(engineEvent);
        ExecuteInUpdate(engineEvent.Invoke);
    }

    public static bool Exists => _instance != null;

    public static MainThreadDispatcher Instance =>
        Exists ? _instance! : throw new InvalidOperationException(
            "No MainThreadDispatcher object was found. Add one to the scene that loads first.");

    /// <summary>Number of actions waiting for the next run.</summary>
    public static int PendingCount { get { lock (adEventsQueue) return adEventsQueue.Count; } }

    protected override void Init()
    {
        if (_instance == null)
        {
            _instance = this;
            DontDestroyOnLoad(sceneObject);
        }
        else
        {
            Destroy(sceneObject);
        }
    }

    protected override void Disabled()
    {
        // Only the registered dispatcher unregisters; a second copy destroying itself leaves it.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Frame() => RunPending();

    /// <summary>Runs, in order, every action queued before this call (a frame's run; the quit's last run too). Main thread.</summary>
    public static void RunPending()
    {
        if (adEventsQueueEmpty) return;
        var batch = new List<Action>();
        lock (adEventsQueue)
        {
            batch.AddRange(adEventsQueue);
            adEventsQueue.Clear();
            adEventsQueueEmpty = true;
        }
        foreach (var action in batch)
        {
            if (action is null)
            {
                Log.Error("MainThreadDispatcher: a null action was queued.");
                continue;
            }
            try { action(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
