using System.Globalization;

namespace Desktop;

/// <summary>Per-frame figures gathered for --stats.</summary>
public sealed class FrameStats
{
    private readonly List<double> _frameMs = new(4096);
    private readonly List<double> _workMs = new(4096);
    private readonly List<int> _drawCalls = new(4096);

    public int Frames => _workMs.Count;

    /// <param name="frameMs">Time from this frame's start to the next one's (what the player sees).</param>
    /// <param name="workMs">Time spent computing and drawing, without waiting for the frame rate.</param>
    public void Add(double frameMs, double workMs, int drawCalls)
    {
        _frameMs.Add(frameMs);
        _workMs.Add(workMs);
        _drawCalls.Add(drawCalls);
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
            "stats: {0} frames; frame time ms: median {1:0.000}, p95 {2:0.000}; work ms: median {3:0.000}, p95 {4:0.000}; draw calls per frame: mean {5:0.0}, max {6}",
            Frames, Percentile(_frameMs, 50), Percentile(_frameMs, 95), Percentile(_workMs, 50), Percentile(_workMs, 95), meanCalls, maxCalls);
    }
}
