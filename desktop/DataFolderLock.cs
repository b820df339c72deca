using Engine;

namespace Desktop;

/// <summary>
/// One running copy per data folder: an advisory lock on a file in the folder, held for the whole run
/// and let go by the system when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "vandrik.lock";

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream) => _stream = stream;

    /// <summary>Takes the folder's lock; null when another copy holds it. A folder where no lock file can be made is run unlocked (logged).</summary>
    public static DataFolderLock? TryAcquire(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try { DataFiles.CreateFolder(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                return new DataFolderLock(DataFiles.Open(path, access, FileMode.OpenOrCreate, FileShare.None));
            }
            catch (LinkRefusedException) { break; }
            catch (UnauthorizedAccessException) { }
            catch (IOException) when (File.Exists(path)) { return null; }
            catch (IOException) { }
        }
        Log.Warning($"No lock file can be made in {dataDir}; a second copy on this folder would not be noticed.");
        return new DataFolderLock(null);
    }

    public void Dispose() => _stream?.Dispose();
}
