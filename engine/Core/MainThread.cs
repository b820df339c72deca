namespace Engine;

/// <summary>A synchronisation context pumped once a frame, so awaits continue on the main thread.</summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object _lock = new();
    private List<(SendOrPostCallback cb, object? state)> _queue = new();
    private List<(SendOrPostCallback cb, object? state)> _spare = new();
    private volatile bool _hasWork;
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Makes the calling thread the main thread and installs this context on it.</summary>
    public void Install()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_lock) { _queue.Add((d, state)); _hasWork = true; }
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Post(s => { try { d(s); } finally { done.Set(); } }, state);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs everything posted before this call; posts made meanwhile wait for the next pump.</summary>
    public void Pump()
    {
        if (!_hasWork) return;
        List<(SendOrPostCallback cb, object? state)> batch;
        lock (_lock)
        {
            batch = _queue;
            _queue = _spare;
            _spare = batch;
            _hasWork = false;
        }
        var prev = Current;
        if (prev != this) SetSynchronizationContext(this);
        try
        {
            foreach (var (cb, st) in batch)
            {
                try { cb(st); } catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            batch.Clear();
            if (prev != this) SetSynchronizationContext(prev);
        }
    }
}

/// <summary>Real-time timers whose tasks complete on the main thread during a frame.</summary>
public sealed class TimerQueue
{
    private readonly World _world;
    private readonly List<(double due, TaskCompletionSource tcs, CancellationToken ct)> _timers = new();

    internal TimerQueue(World world) { _world = world; }

    public int Pending => _timers.Count;

    /// <summary>A task that completes on the main thread once the given real milliseconds have passed.</summary>
    public Task Delay(double milliseconds, CancellationToken ct = default)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.None);
        lock (_timers) _timers.Add((_world.Clock.Now + milliseconds / 1000.0, tcs, ct));
        return tcs.Task;
    }

    internal void Pump()
    {
        if (_timers.Count == 0) return;
        double now = _world.Clock.Now;
        List<TaskCompletionSource>? fire = null;
        List<TaskCompletionSource>? cancel = null;
        lock (_timers)
        {
            for (int i = _timers.Count - 1; i >= 0; i--)
            {
                var t = _timers[i];
                if (t.ct.IsCancellationRequested) { (cancel ??= new()).Add(t.tcs); _timers.RemoveAt(i); }
                else if (now >= t.due - 1e-9) { (fire ??= new()).Add(t.tcs); _timers.RemoveAt(i); }
            }
        }
        if (fire != null) { fire.Reverse(); foreach (var t in fire) t.TrySetResult(); }
        // (timers fire in the order they were set when due in the same frame)
        if (cancel != null) foreach (var t in cancel) t.TrySetCanceled();
    }
}
