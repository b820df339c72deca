using Engine;

namespace Vandrik.Platform;

/// <summary>Hands work to the engine's main thread; it runs in a later frame.</summary>
public static class MainThreadPost
{
    /// <summary>Queues the action on the running world's main thread. Nothing happens when no world runs.</summary>
    public static void Post(Action action)
    {
        if (!Runtime.HasWorld) return;
        Runtime.World.MainThread.Post(static s => ((Action)s!)(), action);
    }

    /// <summary>The main-thread context of the running world, for callers that must capture it now.</summary>
    public static SynchronizationContext? Capture() => Runtime.HasWorld ? Runtime.World.MainThread : null;

    /// <summary>Runs the continuation on the captured main thread once the task has ended, whatever its outcome.</summary>
    public static void ContinueOnMain(Task task, Action<Task> continuation)
    {
        var ctx = Capture();
        if (ctx is null) return;
        task.ContinueWith(t => ctx.Post(static s => { var (c, tt) = ((Action<Task>, Task))s!; c(tt); }, (continuation, t)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public static void ContinueOnMain<T>(Task<T> task, Action<Task<T>> continuation) =>
        ContinueOnMain((Task)task, t => continuation((Task<T>)t));
}
