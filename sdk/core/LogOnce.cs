using Engine;

namespace VandrikMobileSDK;

/// <summary>Warnings given once per subject and run, so a value read every frame cannot flood the log.</summary>
internal static class LogOnce
{
    private static readonly HashSet<string> s_given = new(StringComparer.Ordinal);

    static LogOnce() { Runtime.OnReset(() => { lock (s_given) s_given.Clear(); }); }

    /// <summary>Logs the line unless a line about the same subject was logged before in this run.</summary>
    public static void Warning(string subject, string line)
    {
        lock (s_given)
        {
            if (!s_given.Add(subject)) return;
        }
        Log.Warning(line);
    }

    /// <summary>An unreadable stored value: named by its key, the value cut, once per key.</summary>
    public static void StoredValue(string key, string line) => Warning("stored:" + key, line);
}
