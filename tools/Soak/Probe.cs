using System.Globalization;

namespace Soak;

/// <summary>One look at the running program: resident memory, threads and open files from /proc, the data folder's files.</summary>
/// <summary>One look's figures; <see cref="UnrotatedBytes"/> leaves out the files that rotate and have rotated (their size is bounded).</summary>
public sealed record Sample(double Minutes, double RssMb, int Threads, int OpenFiles, double HeapAfterGcMb, long DataBytes, long UnrotatedBytes);

/// <summary>Reads a process's figures from /proc and a folder's file sizes.</summary>
public static class Probe
{
    private const double Megabyte = 1024.0 * 1024.0;

    /// <summary>Resident memory in MB and thread count from /proc/PID/status; null once the process is gone.</summary>
    public static (double rssMb, int threads)? Status(int pid)
    {
        string[] lines;
        try { lines = File.ReadAllLines($"/proc/{pid}/status"); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        double rss = double.NaN;
        int threads = -1;
        foreach (var line in lines)
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = FirstNumber(line) / 1024.0;
            else if (line.StartsWith("Threads:", StringComparison.Ordinal)) threads = (int)FirstNumber(line);
        }
        return (rss, threads);
    }

    /// <summary>Open file descriptors of the process, or -1 when they cannot be listed.</summary>
    public static int OpenFiles(int pid)
    {
        try { return Directory.GetFileSystemEntries($"/proc/{pid}/fd").Length; }
        catch (IOException) { return -1; }
        catch (UnauthorizedAccessException) { return -1; }
    }

    private static double FirstNumber(string line)
    {
        var digits = new string(line.SkipWhile(c => !char.IsDigit(c)).TakeWhile(char.IsDigit).ToArray());
        return digits.Length == 0 ? double.NaN : double.Parse(digits, CultureInfo.InvariantCulture);
    }

    /// <summary>Every file under the folder with its size, by path relative to it (files that vanish while listed are skipped).</summary>
    public static SortedDictionary<string, long> Files(string dir)
    {
        var sizes = new SortedDictionary<string, long>(StringComparer.Ordinal);
        if (!Directory.Exists(dir)) return sizes;
        foreach (var path in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            try { sizes[Path.GetRelativePath(dir, path)] = new FileInfo(path).Length; }
            catch (IOException) { }
        }
        return sizes;
    }

    /// <summary>
    /// The bytes of the files that have not rotated: a file with a ".1" twin (a log or record file that
    /// reached its size limit and started again), and the twin, are left out, since the program keeps them
    /// to two parts; every other file counts.
    /// </summary>
    public static long UnrotatedBytes(IReadOnlyDictionary<string, long> files)
    {
        long sum = 0;
        foreach (var (path, size) in files)
        {
            var family = path.EndsWith(".1", StringComparison.Ordinal) ? path[..^2] : path;
            if (!files.ContainsKey(family + ".1")) sum += size;
        }
        return sum;
    }

    /// <summary>The group a data file belongs to: "store", "logs", "analytics" or "other".</summary>
    public static string GroupOf(string relativePath)
    {
        var name = Path.GetFileName(relativePath);
        if (name.StartsWith("prefs", StringComparison.OrdinalIgnoreCase)) return "store";
        if (name.StartsWith("analytics", StringComparison.OrdinalIgnoreCase)) return "analytics";
        if (name.Contains(".log", StringComparison.OrdinalIgnoreCase)) return "logs";
        return "other";
    }

    public static string Size(long bytes) => bytes >= Megabyte
        ? (bytes / Megabyte).ToString("0.0", CultureInfo.InvariantCulture) + " MB"
        : (bytes / 1024.0).ToString("0", CultureInfo.InvariantCulture) + " KB";
}
