using System.Globalization;

namespace Desktop;

/// <summary>Per-frame figures gathered for --stats.</summary>
public sealed class FrameStats
{
    private readonly List<double> _frameMs = new(4096);
    private readonly List<double> _workMs = new(4096);
    private readonly List<int> _drawCalls = new(4096);
    private readonly List<double> _savedFrameMs = new();

    public int Frames => _workMs.Count;

    /// <param name="frameMs">Time from this frame's start to the next one's (what the player sees).</param>
    /// <param name="workMs">Time spent computing and drawing, without waiting for the frame rate.</param>
    /// <param name="saved">Whether a save of the store ran in the frame (see <see cref="Engine.KeyValueStore.SaveRan"/>).</param>
    public void Add(double frameMs, double workMs, int drawCalls, bool saved = false)
    {
        _frameMs.Add(frameMs);
        _workMs.Add(workMs);
        _drawCalls.Add(drawCalls);
        if (saved) _savedFrameMs.Add(frameMs);
    }

    /// <summary>The longest frame, the 99th percentile, and the longest frame with a save in it, as one line's text.</summary>
    public static string Extremes(IReadOnlyList<double> frameMs, IReadOnlyList<double> savedFrameMs)
    {
        var inv = CultureInfo.InvariantCulture;
        string saved = savedFrameMs.Count == 0
            ? "no frame with a save"
            : string.Format(inv, "longest frame with a save {0:0.00} ms ({1} frames with a save)", savedFrameMs.Max(), savedFrameMs.Count);
        return string.Format(inv, "longest {0:0.00} ms, p99 {1:0.00} ms; {2}",
            frameMs.Count == 0 ? 0 : frameMs.Max(), Percentile(frameMs, 99), saved);
    }

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double rank = p / 100.0 * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public string Summary()
    {
        var inv = CultureInfo.InvariantCulture;
        double meanCalls = _drawCalls.Count == 0 ? 0 : _drawCalls.Average();
        int maxCalls = _drawCalls.Count == 0 ? 0 : _drawCalls.Max();
        return string.Format(inv,
            "stats: {0} frames; frame time ms: median {1:0.000}, p95 {2:0.000}; work ms: median {3:0.000}, p95 {4:0.000}; draw calls per frame: mean {5:0.0}, max {6}; frame time: {7}",
            Frames, Percentile(_frameMs, 50), Percentile(_frameMs, 95), Percentile(_workMs, 50), Percentile(_workMs, 95), meanCalls, maxCalls,
            Extremes(_frameMs, _savedFrameMs));
    }
}
