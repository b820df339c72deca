using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>Raised when a file of the data folder is a link: it is refused, treated as missing and left as it is.</summary>
public sealed class LinkRefusedException(string path) : IOException($"{path} is a link; it is not followed")
{
    public string LinkPath { get; } = path;
}

/// <summary>
/// Opens the files of the data folder without following links (O_NOFOLLOW where the system has it, so a link
/// put in place between a check and the open is refused too), creates the folder private (0700) and new files
/// private (0600), and says once when the folder is open to other users.
/// </summary>
public static class DataFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const int PrivateFileBits = 0x180; // 0600

    private static readonly object s_lock = new();
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    static DataFiles() { Runtime.OnReset(() => { lock (s_lock) s_reported.Clear(); }); }

    /// <summary>True when the path itself is a symbolic link (its target is not looked at).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Throws <see cref="LinkRefusedException"/> (after one log line per path) when the path is a link.</summary>
    public static void RefuseLink(string path)
    {
        if (IsLink(path)) throw Refused(path);
    }

    /// <summary>The one line a refused link gets, once per path and run.</summary>
    public static LinkRefusedException Refused(string path)
    {
        bool first;
        lock (s_lock) first = s_reported.Add(path);
        if (first) Log.Warning($"{path} is a link; it is not followed and is treated as missing (left as it is).");
        return new LinkRefusedException(path);
    }

    /// <summary>Creates the folder (and its parents) private to the user; a folder that exists is left as it is.</summary>
    public static void CreateFolder(string dir)
    {
        if (Directory.Exists(dir)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else Directory.CreateDirectory(dir, FolderMode);
    }

    /// <summary>Opens an existing file for reading; null when it is missing or a link (refused with one line).</summary>
    public static FileStream? OpenRead(string path)
    {
        if (Directory.Exists(path) && !IsLink(path)) return null;
        try { return Open(path, FileAccess.Read, System.IO.FileMode.Open, FileShare.ReadWrite); }
        catch (LinkRefusedException) { return null; }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
    }

    /// <summary>The largest settings or identity file read (1 MiB); a larger one is refused unread.</summary>
    public const int SmallFileMaxBytes = 1 << 20;

    /// <summary>
    /// A small file's whole text (UTF-8, without a byte order mark), never more than
    /// <see cref="SmallFileMaxBytes"/>, or null: then <paramref name="problem"/> is null when the file is missing
    /// or a link (refused with its own line), else why it could not be used. Never throws for a file problem.
    /// </summary>
    public static string? ReadSmallText(string path, out string? problem)
    {
        problem = null;
        try
        {
            if (Directory.Exists(path) && !IsLink(path))
            {
                problem = "it is a folder, not a file";
                return null;
            }
            using var stream = OpenRead(path);
            if (stream is null) return null;
            // Sized by the reported length, grown up to one byte past the cap when the file is longer.
            long hint = stream.CanSeek ? stream.Length : 0;
            var buffer = new byte[(int)Math.Clamp(hint + 1, 1, SmallFileMaxBytes + 1L)];
            int total = 0, read;
            while ((read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += read;
                if (total < buffer.Length) continue;
                if (buffer.Length > SmallFileMaxBytes) break;
                Array.Resize(ref buffer, (int)Math.Min(SmallFileMaxBytes + 1L, buffer.Length * 2L));
            }
            if (total > SmallFileMaxBytes)
            {
                problem = $"it is larger than {SmallFileMaxBytes / (1 << 20)} MiB";
                return null;
            }
            int start = total >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
            return new System.Text.UTF8Encoding(false).GetString(buffer, start, total - start);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>A file's whole text, however long (the append-only records); null when it is missing or a link.</summary>
    public static string? ReadAllText(string path)
    {
        using var s = OpenRead(path);
        if (s is null) return null;
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>Opens for appending, creating the file 0600; throws <see cref="LinkRefusedException"/> for a link.</summary>
    public static FileStream OpenAppend(string path, FileShare share = FileShare.Read)
    {
        var s = Open(path, FileAccess.Write, System.IO.FileMode.Append, share);
        s.Seek(0, SeekOrigin.End);
        return s;
    }

    /// <summary>Appends text (UTF-8) to a file created 0600; throws <see cref="LinkRefusedException"/> for a link.</summary>
    public static void AppendAllText(string path, string text)
    {
        using var s = OpenAppend(path);
        var bytes = new System.Text.UTF8Encoding(false).GetBytes(text);
        s.Write(bytes);
    }

    /// <summary>Writes a file's whole text, creating it 0600; throws <see cref="LinkRefusedException"/> for a link.</summary>
    public static void WriteAllText(string path, string text)
    {
        using var s = Open(path, FileAccess.Write, System.IO.FileMode.Create, FileShare.None);
        s.Write(new System.Text.UTF8Encoding(false).GetBytes(text));
    }

    /// <summary>Creates an empty private file when none is there; throws <see cref="LinkRefusedException"/> for a link.</summary>
    public static void EnsurePrivateFile(string path)
    {
        using var _ = Open(path, FileAccess.Write, System.IO.FileMode.OpenOrCreate, FileShare.ReadWrite);
    }

    /// <summary>
    /// Opens a file of the data folder without following a link in its place; a file it creates is 0600.
    /// Throws <see cref="LinkRefusedException"/> for a link, and the usual IO exceptions otherwise.
    /// </summary>
    public static FileStream Open(string path, FileAccess access, System.IO.FileMode mode, FileShare share)
    {
        var flags = NoFollowFlags.Current;
        if (flags is null)
        {
            // No known O_NOFOLLOW open on this system: check, then open (a link swapped in between is not caught).
            RefuseLink(path);
            var options = new FileStreamOptions { Access = access, Mode = mode, Share = share };
            if (!OperatingSystem.IsWindows() && mode is not System.IO.FileMode.Open and not System.IO.FileMode.Truncate)
                options.UnixCreateMode = FileMode;
            return new FileStream(path, options);
        }
        if (Directory.Exists(path) && !IsLink(path)) throw new UnauthorizedAccessException($"{path} is a folder, not a file.");
        var f = flags.Value;
        int bits = f.CloseOnExec | f.NoFollow | (access switch
        {
            FileAccess.Read => 0,
            FileAccess.Write => f.WriteOnly,
            _ => f.ReadWrite,
        });
        bits |= mode switch
        {
            System.IO.FileMode.CreateNew => f.Create | f.Exclusive,
            System.IO.FileMode.Create => f.Create | f.Truncate,
            System.IO.FileMode.OpenOrCreate => f.Create,
            System.IO.FileMode.Truncate => f.Truncate,
            System.IO.FileMode.Append => f.Create | f.Append,
            _ => 0,
        };
        int fd = Native.Open(path, bits, PrivateFileBits);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == f.LoopError) throw Refused(path);
            throw ErrorFor(errno, path);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (share == FileShare.None && Native.Flock(fd, LockExclusive | LockNonBlocking) != 0)
                throw new IOException($"{path} is in use by another process.");
            return new FileStream(handle, access);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private const int LockExclusive = 2, LockNonBlocking = 4;

    private static IOException ErrorFor(int errno, string path) => errno switch
    {
        2 => new FileNotFoundException($"{path} does not exist.", path),
        13 or 1 => throw new UnauthorizedAccessException($"Access to {path} is denied."),
        17 => new IOException($"{path} already exists."),
        20 => new DirectoryNotFoundException($"A folder on the way to {path} does not exist."),
        21 => new IOException($"{path} is a folder."),
        _ => new IOException($"{path} cannot be opened (error {errno})."),
    };

    /// <summary>
    /// The warning for a data folder another user could change (not owned by this user, or writable by group or
    /// others); null when it is private enough or cannot be checked.
    /// </summary>
    public static string? TrustProblem(string dir)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            if (!Directory.Exists(dir)) return null;
            var mode = File.GetUnixFileMode(dir);
            var owner = OwnerOf(dir);
            var reasons = new List<string>();
            if (owner is { } uid && uid != Native.GetEffectiveUserId()) reasons.Add($"it belongs to another user (uid {uid})");
            if ((mode & UnixFileMode.GroupWrite) != 0) reasons.Add("its group may write to it");
            if ((mode & UnixFileMode.OtherWrite) != 0) reasons.Add("other users may write to it");
            if (reasons.Count == 0) return null;
            return $"The data folder {dir} is not private: {string.Join(", ", reasons)}. Whoever can write there can change the saved progress and the local service files; use a folder of your own (chmod 700).";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Logs <see cref="TrustProblem"/> as one warning line, if there is one.</summary>
    public static void WarnIfShared(string dir)
    {
        if (TrustProblem(dir) is { } problem) Log.Warning(problem);
    }

    /// <summary>The folder's owner (Linux statx); null elsewhere.</summary>
    private static uint? OwnerOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buf = new byte[StatxSize];
        if (Native.Statx(AtCurrentFolder, path, 0, StatxUid, buf) != 0) return null;
        return BitConverter.ToUInt32(buf, StatxUidOffset);
    }

    private const int AtCurrentFolder = -100, StatxUid = 0x8, StatxSize = 256, StatxUidOffset = 20;

    /// <summary>The open(2) flags of this system; null where no O_NOFOLLOW open is known.</summary>
    private readonly record struct NoFollowFlags(int WriteOnly, int ReadWrite, int Create, int Exclusive, int Truncate,
        int Append, int NoFollow, int CloseOnExec, int LoopError)
    {
        public static readonly NoFollowFlags? Current = Detect();

        private static NoFollowFlags? Detect()
        {
            if (OperatingSystem.IsLinux())
            {
                return RuntimeInformation.ProcessArchitecture switch
                {
                    Architecture.X64 or Architecture.X86 => new NoFollowFlags(1, 2, 0x40, 0x80, 0x200, 0x400, 0x20000, 0x80000, 40),
                    Architecture.Arm64 or Architecture.Arm => new NoFollowFlags(1, 2, 0x40, 0x80, 0x200, 0x400, 0x8000, 0x80000, 40),
                    _ => null,
                };
            }
            return null;
        }
    }

    private static class Native
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
        public static extern int Flock(int fd, int operation);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        public static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

        [DllImport("libc", EntryPoint = "geteuid")]
        public static extern uint GetEffectiveUserId();
    }
}
