using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Desktop;

/// <summary>
/// One running copy per data folder: an advisory lock on a file in the folder, held for the whole run
/// and let go by the system when the process ends, however it ends. Where no lock file can be made in
/// the folder, the lock is a file in the cache folder named after the data folder's full path.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "vandrik.lock";
    /// <summary>Sub-folder of the cache folder holding the locks of data folders that cannot hold their own.</summary>
    public const string CacheLocksFolder = "locks";

    private readonly FileStream? _stream;

    private readonly string? _path;

    private DataFolderLock(FileStream? stream, string? path = null) { _stream = stream; _path = path; }

    /// <summary>The file that held the lock, or null when the run is unlocked.</summary>
    public string? LockPath => _stream is null ? null : _path;

    /// <summary>
    /// Takes the folder's lock; null when another copy holds it. A folder where no lock file can be made
    /// is locked through the cache folder; only when that fails too is the run unlocked (logged).
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataDir, string? cacheDir = null)
    {
        try { DataFiles.CreateFolder(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var outcome = TryLock(Path.Combine(dataDir, FileName), out var taken);
        if (outcome == Outcome.Taken) return taken;
        if (outcome == Outcome.Held) return null;
        if (cacheDir != null)
        {
            var alternate = Path.Combine(cacheDir, CacheLocksFolder, NameFor(dataDir));
            try { DataFiles.CreateFolder(Path.GetDirectoryName(alternate)!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            outcome = TryLock(alternate, out taken);
            if (outcome == Outcome.Held) return null;
            if (outcome == Outcome.Taken)
            {
                Log.Warning($"No lock file can be made in {dataDir}; the folder is locked through {alternate}.");
                return taken;
            }
        }
        Log.Warning($"No lock file can be made in {dataDir}; a second copy on this folder would not be noticed.");
        return new DataFolderLock(null);
    }

    private enum Outcome { Taken, Held, CannotMake }

    private static Outcome TryLock(string path, out DataFolderLock? taken)
    {
        taken = null;
        if (Directory.Exists(path)) return Outcome.CannotMake;
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                taken = new DataFolderLock(DataFiles.Open(path, access, FileMode.OpenOrCreate, FileShare.None), path);
                return Outcome.Taken;
            }
            catch (FileRefusedException) { return Outcome.CannotMake; }
            catch (UnauthorizedAccessException) { }
            catch (IOException) when (File.Exists(path)) { return Outcome.Held; }
            catch (IOException) { }
        }
        return Outcome.CannotMake;
    }

    /// <summary>The cache lock's file name: a digest of the data folder's full path.</summary>
    private static string NameFor(string dataDir)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(full)))[..32] + ".lock";
    }

    public void Dispose() => _stream?.Dispose();
}
