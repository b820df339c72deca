using System.Globalization;

namespace Soak;

/// <summary>The soak's verdicts, each a pure function of what was gathered.</summary>
public static class Judge
{
    /// <summary>Samples needed in each third of the judged span before a trend is judged.</summary>
    public const int MinSamplesPerThird = 3;

    /// <summary>
    /// How far the last third's median of the managed heap (after a collection) and of resident memory may
    /// rise over the middle third's: a tenth, or the slack where a tenth is smaller than the figure's noise.
    /// </summary>
    public const double HeapSlackMb = 1, HeapFraction = 0.10;
    public const double RssSlackMb = 4, RssFraction = 0.10;

    /// <summary>
    /// Whether a figure keeps growing: after the warm-up the samples are cut in thirds by time, and the last
    /// third's median is compared with the middle third's. It grew when the rise exceeds both the absolute
    /// slack and the fraction of the middle median. Null when there are too few samples to judge.
    /// </summary>
    public static bool? Grows(IReadOnlyList<(double minutes, double value)> samples, double warmupMinutes,
        double slack, double fraction, out string detail)
    {
        var judged = samples.Where(s => s.minutes >= warmupMinutes && double.IsFinite(s.value)).ToList();
        detail = "too few samples to judge a trend";
        if (judged.Count == 0) return null;
        double from = judged[0].minutes, span = judged[^1].minutes - from;
        var middle = judged.Where(s => s.minutes >= from + span / 3 && s.minutes < from + 2 * span / 3).Select(s => s.value).ToList();
        var last = judged.Where(s => s.minutes >= from + 2 * span / 3).Select(s => s.value).ToList();
        if (middle.Count < MinSamplesPerThird || last.Count < MinSamplesPerThird) return null;
        double m = Median(middle), l = Median(last);
        bool grew = l - m > Math.Max(slack, fraction * Math.Abs(m));
        detail = string.Format(CultureInfo.InvariantCulture, "median {0:0.#} in the middle third, {1:0.#} in the last (allowed rise {2:0.#})",
            m, l, Math.Max(slack, fraction * Math.Abs(m)));
        return grew;
    }

    public static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        int n = sorted.Length;
        return n == 0 ? double.NaN : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>The longest stretch in minutes without a win, counting from the start and up to the end.</summary>
    public static double LongestGap(IEnumerable<double> winMinutes, double endMinutes)
    {
        double previous = 0, longest = 0;
        foreach (var t in winMinutes.OrderBy(t => t))
        {
            longest = Math.Max(longest, t - previous);
            previous = t;
        }
        return Math.Max(longest, endMinutes - previous);
    }

    /// <summary>Error texts seen more than the allowed number of times in one minute, most frequent first.</summary>
    public static List<(string text, int count)> Repeats(IReadOnlyDictionary<string, int> minuteByText, int allowed) =>
        minuteByText.Where(kv => kv.Key.StartsWith("ERROR ", StringComparison.Ordinal) && kv.Value > allowed)
            .OrderByDescending(kv => kv.Value).Select(kv => (kv.Key["ERROR ".Length..], kv.Value)).ToList();
}
