using System.Globalization;
using System.Text.RegularExpressions;

namespace Soak;

/// <summary>One entry of the program's log: its level and message (continuation lines belong to the entry before).</summary>
public readonly record struct LogLine(string Level, string Message);

/// <summary>Counts the program's log entries: by level and kind, warnings and errors by text, and the driver's progress.</summary>
public sealed partial class LogTally
{
    public const int TextLength = 90;

    /// <summary>Entries by "LEVEL kind".</summary>
    public Dictionary<string, int> ByKind { get; } = new();
    /// <summary>Warnings and errors by "LEVEL text" (digits folded to N).</summary>
    public Dictionary<string, int> ByText { get; } = new();
    /// <summary>Entries by level.</summary>
    public Dictionary<string, int> ByLevel { get; } = new();

    public int Won { get; private set; }
    public int Lost { get; private set; }
    public int HighestLevel { get; private set; }
    public int UpgradesBought { get; private set; }
    /// <summary>"damage 3, speed 3, hp 2" from the last purchase, or "-".</summary>
    public string UpgradeLevels { get; private set; } = "-";
    /// <summary>Managed heap in MB, and after the last collection, from the last memory line; NaN before one.</summary>
    public double HeapMb { get; private set; } = double.NaN;
    public double HeapAfterGcMb { get; private set; } = double.NaN;
    /// <summary>Seconds of game time of the longest level's fight, and which it was ("level 4 on map4"); "-" before one.</summary>
    public double LongestFight { get; private set; }
    public string LongestFightAt { get; private set; } = "-";
    /// <summary>The driver's fight time-out lines: fights that neither side could finish.</summary>
    public List<string> StalledFights { get; } = new();

    /// <summary>Parses one line of the log file: "[   12.345] INFO    message"; null for a continuation line.</summary>
    public static LogLine? Parse(string line)
    {
        var m = EntryPattern().Match(line);
        return m.Success ? new LogLine(m.Groups[1].Value, m.Groups[2].Value) : null;
    }

    /// <summary>The message without markup: colour and bold tags dropped.</summary>
    public static string Plain(string message) => MarkupPattern().Replace(message, "").Trim();

    /// <summary>The kind of a message: its leading "[Tag]", or its first word ("Autoplay:", "LogEventFirebase").</summary>
    public static string KindOf(string message)
    {
        var plain = Plain(message);
        if (plain.StartsWith('['))
        {
            int close = plain.IndexOf(']');
            if (close > 0 && close <= 40) return plain[..(close + 1)];
        }
        int end = plain.IndexOfAny(new[] { ' ', '\t', '(', ',' });
        var word = end < 0 ? plain : plain[..end];
        return word.Length == 0 ? "-" : word.Length > 40 ? word[..40] : word;
    }

    /// <summary>A message's text for counting repeats: markup dropped, runs of digits folded to N, cut to <see cref="TextLength"/>.</summary>
    public static string TextOf(string message)
    {
        var text = DigitsPattern().Replace(Plain(message), "N");
        return text.Length > TextLength ? text[..TextLength] : text;
    }

    public void Add(LogLine entry)
    {
        Bump(ByLevel, entry.Level);
        Bump(ByKind, entry.Level + " " + KindOf(entry.Message));
        if (entry.Level is "WARNING" or "ERROR") Bump(ByText, entry.Level + " " + TextOf(entry.Message));
        Progress(entry.Message);
    }

    private void Progress(string message)
    {
        Match m;
        if ((m = WonPattern().Match(message)).Success)
        {
            Won++;
            HighestLevel = Math.Max(HighestLevel, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        else if (LostPattern().IsMatch(message)) Lost++;
        else if ((m = BoughtPattern().Match(message)).Success)
        {
            UpgradesBought++;
            UpgradeLevels = m.Groups[1].Value;
        }
        else if ((m = FightPattern().Match(message)).Success)
        {
            double seconds = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            if (seconds > LongestFight)
            {
                LongestFight = seconds;
                LongestFightAt = m.Groups[1].Value;
            }
        }
        else if (StalledPattern().IsMatch(message)) StalledFights.Add(Plain(message));
        else if ((m = MemoryPattern().Match(message)).Success)
        {
            HeapMb = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            HeapAfterGcMb = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        }
    }

    private static void Bump(Dictionary<string, int> counts, string key) =>
        counts[key] = counts.GetValueOrDefault(key) + 1;

    [GeneratedRegex(@"^\[\s*-?[0-9.]+\]\s(DEBUG|INFO|WARNING|ERROR)\s+(.*)$")]
    private static partial Regex EntryPattern();
    [GeneratedRegex(@"</?(color|b|i|size)(=[^>]*)?>")]
    private static partial Regex MarkupPattern();
    [GeneratedRegex(@"\d+")]
    private static partial Regex DigitsPattern();
    [GeneratedRegex(@"^Autoplay: level (\d+) won on ")]
    private static partial Regex WonPattern();
    [GeneratedRegex(@"^Autoplay: level \d+ lost on ")]
    private static partial Regex LostPattern();
    [GeneratedRegex(@"^Autoplay: bought .*; upgrades (.*)\.$")]
    private static partial Regex BoughtPattern();
    [GeneratedRegex(@"^Autoplay: the fight of (.+) took ([0-9.]+) s and ended in ")]
    private static partial Regex FightPattern();
    [GeneratedRegex(@"^Autoplay: time-out: the fight on ")]
    private static partial Regex StalledPattern();
    [GeneratedRegex(@"^Memory: managed heap ([0-9.]+) MB \(([0-9.]+) MB after the last collection\)")]
    private static partial Regex MemoryPattern();
}
