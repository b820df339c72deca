using System.Globalization;
using Engine;

namespace Vandrik.Platform;

/// <summary>
/// The maker's phone libraries that watch ad visibility (the activity tracker and the view-handle
/// factory), reached through the current activity: tasks run on the activity's UI thread, and the
/// libraries' static methods are called by class and method name.
/// </summary>
public interface IActivityTrackerLibrary
{
    public const string TrackerClass = "com.vandrik.activitytracker.ActivityTracker";
    public const string FactoryClass = "com.factory.ViewHandleFactory";

    /// <summary>The app's current activity; null when there is none.</summary>
    object? CurrentActivity { get; }
    /// <summary>Whether the named class can be found.</summary>
    bool HasClass(string className);
    /// <summary>Posts a task to the activity's UI thread.</summary>
    void RunOnUiThread(object activity, Action task);
    /// <summary>Calls a static method of the named class.</summary>
    void CallStatic(string className, string method, params object?[] args);
}

/// <summary>
/// The desktop has no such libraries: the window stands in for the activity, the UI thread is the
/// main thread (a task runs in a later frame), and each call is only recorded in the log.
/// </summary>
public sealed class DesktopActivityTracker : IActivityTrackerLibrary
{
    private static readonly object s_activity = new();

    public object? CurrentActivity => s_activity;
    public bool HasClass(string className) => className is IActivityTrackerLibrary.TrackerClass or IActivityTrackerLibrary.FactoryClass;
    public void RunOnUiThread(object activity, Action task) => MainThreadPost.Post(task);

    public void CallStatic(string className, string method, params object?[] args) =>
        Log.Debug("Activity tracker (desktop): " + className + "." + method + "(" + string.Join(", ", args.Select(Text)) + ")");

    internal static string Text(object? a) => a switch
    {
        null => "null",
        float f => f.ToString("0.0##", CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => a.ToString() ?? "",
    };
}

/// <summary>For tests: records every call as "method(args)"; UI-thread tasks run at once or wait for <see cref="RunPending"/>.</summary>
public sealed class ScriptedActivityTracker : IActivityTrackerLibrary
{
    private readonly List<Action> _pending = new();

    public bool HasActivity { get; set; } = true;
    public bool HasFactory { get; set; } = true;
    /// <summary>When true (the default), a posted task runs inside the post.</summary>
    public bool RunTasksAtOnce { get; set; } = true;
    /// <summary>When set, a post throws this failure.</summary>
    public Exception? PostFailure { get; set; }
    public List<string> Calls { get; } = new();
    public int Posts { get; private set; }

    public object? CurrentActivity => HasActivity ? this : null;

    public bool HasClass(string className) =>
        className == IActivityTrackerLibrary.TrackerClass || (className == IActivityTrackerLibrary.FactoryClass && HasFactory);

    public void RunOnUiThread(object activity, Action task)
    {
        if (PostFailure != null) throw PostFailure;
        Posts++;
        if (RunTasksAtOnce) task(); else _pending.Add(task);
    }

    public void RunPending()
    {
        var tasks = _pending.ToArray();
        _pending.Clear();
        foreach (var t in tasks) t();
    }

    public void CallStatic(string className, string method, params object?[] args) =>
        Calls.Add(method + "(" + string.Join(", ", args.Select(a => a == this ? "activity" : DesktopActivityTracker.Text(a))) + ")");
}

/// <summary>The current activity-tracker libraries; the desktop ones unless a test sets others. Reset with each world.</summary>
public static class ActivityTrackerLibrary
{
    private static IActivityTrackerLibrary? s_current;

    static ActivityTrackerLibrary() { Runtime.OnReset(() => s_current = null); }

    public static IActivityTrackerLibrary Current { get => s_current ??= new DesktopActivityTracker(); set => s_current = value; }
}
