using System.Globalization;
using Engine;

namespace Desktop;

/// <summary>With --memory-log: a "Memory: " log line every interval of the host's clock (managed heap, collections, working set).</summary>
public sealed class MemoryLog
{
    public const string Prefix = "Memory: ";
    private const double Epsilon = 1e-6;
    private const double Megabyte = 1024.0 * 1024.0;

    private readonly double _interval;
    private double _next;

    public MemoryLog(double intervalSeconds)
    {
        _interval = intervalSeconds;
        _next = intervalSeconds;
    }

    /// <summary>Logs a line once the clock has reached the next interval (at most one a call).</summary>
    public void Tick(double now)
    {
        if (now + Epsilon < _next) return;
        Log.Info(Line());
        while (_next <= now + Epsilon) _next += _interval;
    }

    /// <summary>"Memory: managed heap 41.2 MB (35.0 MB after the last collection), collections 812/40/3, working set 150.3 MB."</summary>
    public static string Line()
    {
        var info = GC.GetGCMemoryInfo();
        return string.Format(CultureInfo.InvariantCulture,
            "{0}managed heap {1:0.0} MB ({2:0.0} MB after the last collection), collections {3}/{4}/{5}, working set {6:0.0} MB.",
            Prefix, GC.GetTotalMemory(false) / Megabyte, (info.HeapSizeBytes - info.FragmentedBytes) / Megabyte,
            GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), Environment.WorkingSet / Megabyte);
    }
}
