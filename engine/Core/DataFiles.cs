using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// Raised when a file of the data folder is not a plain file of this user's own with one name (a pipe, a device,
/// a socket, a hard link, another user's file): it is not used, is treated as missing and is left as it is.
/// </summary>
public class FileRefusedException(string path, string reason, string message) : IOException(message)
{
    public FileRefusedException(string path, string reason) : this(path, reason, $"{path} is {reason}; it is not used") { }

    public string RefusedPath { get; } = path;
    /// <summary>What the file is, as the log line says it ("a named pipe", "a hard link (2 names)" ...).</summary>
    public string Reason { get; } = reason;
}

/// <summary>Raised when a file of the data folder is a link: it is refused, treated as missing and left as it is.</summary>
public sealed class LinkRefusedException(string path) : FileRefusedException(path, DataFiles.LinkReason, $"{path} is a link; it is not followed");

/// <summary>
/// Opens the files of the data folder as plain files only: without following links (O_NOFOLLOW where the system
/// has it, so a link put in place between a check and the open is refused too), without blocking (a named pipe
/// neither hangs the open nor is read), and never a device, a socket, a file with a second name or another
/// user's file; each refused file gets one log line. Creates the folder private (0700) and new files private
/// (0600), and says once when the folder is open to other users.
/// </summary>
public static class DataFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const string LinkReason = "a link";
    /// <summary>What a refused record file is renamed to, followed by the time (yyyyMMddHHmmss).</summary>
    public const string RefusedSuffix = ".refused-";
    private const int PrivateFileBits = 0x180; // 0600
    private const UnixFileMode OpenToOthers = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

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
        if (FirstReport(path)) Log.Warning($"{path} is a link; it is not followed and is treated as missing (left as it is).");
        return new LinkRefusedException(path);
    }

    /// <summary>The one line a refused file gets, once per path and run.</summary>
    public static FileRefusedException Refused(string path, string reason)
    {
        if (reason == LinkReason) return Refused(path);
        if (FirstReport(path)) Log.Warning($"{path} is {reason}; it is not used and is treated as missing (left as it is).");
        return new FileRefusedException(path, reason);
    }

    private static bool FirstReport(string path)
    {
        lock (s_lock) return s_reported.Add(path);
    }

    /// <summary>
    /// Why the file at the path is not used: "a link", "a named pipe", "a device", "a socket", "a hard link (N names)"
    /// or "another user's file (uid N)"; null when it is missing, a folder (its callers say so themselves), a plain
    /// file of this user's own with one name, or when the system cannot tell.
    /// </summary>
    public static string? RefusalOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return IsLink(path) ? LinkReason : null;
        var buf = new byte[StatxSize];
        if (Native.Statx(AtCurrentFolder, path, AtNoFollow, StatxWanted, buf) != 0) return null;
        return RefusalOf(buf);
    }

    /// <summary>The refusal of an open file; null when it is a plain file of this user's own with one name.</summary>
    private static string? RefusalOf(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buf = new byte[StatxSize];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (Native.Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxWanted, buf) != 0) return null;
        }
        finally { if (added) handle.DangerousRelease(); }
        return RefusalOf(buf);
    }

    private static string? RefusalOf(byte[] stat)
    {
        int type = BitConverter.ToUInt16(stat, StatxModeOffset) & TypeBits;
        switch (type)
        {
            case TypeLink: return LinkReason;
            case TypePipe: return "a named pipe";
            case TypeCharDevice or TypeBlockDevice: return "a device";
            case TypeSocket: return "a socket";
            case TypeFolder: return null;
        }
        uint names = BitConverter.ToUInt32(stat, StatxLinksOffset);
        if (names > 1) return $"a hard link ({names} names)";
        uint uid = BitConverter.ToUInt32(stat, StatxUidOffset);
        if (uid != Native.GetEffectiveUserId()) return $"another user's file (uid {uid})";
        return null;
    }

    /// <summary>
    /// Creates the folder and each missing parent private to the user (0700 whatever the umask); a folder that
    /// exists is left as it is.
    /// </summary>
    public static void CreateFolder(string dir)
    {
        if (Directory.Exists(dir)) return;
        if (OperatingSystem.IsWindows()) { Directory.CreateDirectory(dir); return; }
        var missing = new Stack<string>();
        for (var d = Path.GetFullPath(dir); !string.IsNullOrEmpty(d) && !Directory.Exists(d); d = Path.GetDirectoryName(d)!)
            missing.Push(d);
        foreach (var d in missing)
        {
            Directory.CreateDirectory(d, FolderMode);
            // The umask may have taken bits away (or a 0 umask left them all): set the mode itself.
            File.SetUnixFileMode(d, FolderMode);
        }
    }

    /// <summary>
    /// Opens an existing file for reading; null when it is missing or refused (with one line, unless
    /// <paramref name="report"/> is false: a record file's writer says its own line).
    /// </summary>
    public static FileStream? OpenRead(string path, bool report = true)
    {
        if (Directory.Exists(path) && !IsLink(path)) return null;
        try { return Open(path, FileAccess.Read, System.IO.FileMode.Open, FileShare.ReadWrite, report); }
        catch (FileRefusedException) { return null; }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
    }

    /// <summary>The largest settings or identity file read (1 MiB); a larger one is refused unread.</summary>
    public const int SmallFileMaxBytes = 1 << 20;

    /// <summary>
    /// A small file's whole text (UTF-8, without a byte order mark), never more than
    /// <see cref="SmallFileMaxBytes"/>, or null: then <paramref name="problem"/> is null when the file is missing
    /// or refused (with its own line), else why it could not be used. Never throws for a file problem.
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

    /// <summary>A file's whole text, however long (the append-only records); null when it is missing or refused.</summary>
    public static string? ReadAllText(string path)
    {
        using var s = OpenRead(path);
        if (s is null) return null;
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>Opens for appending, creating the file 0600; throws <see cref="FileRefusedException"/> for a file it may not use.</summary>
    public static FileStream OpenAppend(string path, FileShare share = FileShare.Read)
    {
        var s = Open(path, FileAccess.Write, System.IO.FileMode.Append, share);
        s.Seek(0, SeekOrigin.End);
        return s;
    }

    /// <summary>Appends text (UTF-8) to a file created 0600; throws <see cref="FileRefusedException"/> for a file it may not use.</summary>
    public static void AppendAllText(string path, string text)
    {
        using var s = OpenAppend(path);
        var bytes = new System.Text.UTF8Encoding(false).GetBytes(text);
        s.Write(bytes);
    }

    /// <summary>Writes a file's whole text, creating it 0600; throws <see cref="FileRefusedException"/> for a file it may not use.</summary>
    public static void WriteAllText(string path, string text)
    {
        using var s = Open(path, FileAccess.Write, System.IO.FileMode.Create, FileShare.None);
        s.Write(new System.Text.UTF8Encoding(false).GetBytes(text));
    }

    /// <summary>Creates an empty private file when none is there; throws <see cref="FileRefusedException"/> for a file it may not use.</summary>
    public static void EnsurePrivateFile(string path)
    {
        using var _ = Open(path, FileAccess.Write, System.IO.FileMode.OpenOrCreate, FileShare.ReadWrite);
    }

    /// <summary>
    /// Opens a plain file of the data folder, never blocking and without following a link in its place; a file it
    /// creates is 0600, and one of this user's own that others could read is made 0600 when opened for writing.
    /// Throws <see cref="FileRefusedException"/> (after one log line per path) for a link, pipe, device, socket,
    /// hard link or another user's file, before anything is read, written or cut; the usual IO exceptions otherwise.
    /// </summary>
    public static FileStream Open(string path, FileAccess access, System.IO.FileMode mode, FileShare share) =>
        Open(path, access, mode, share, report: true);

    /// <summary><see cref="Open"/>; with report false a refusal is thrown without a line (the caller says it).</summary>
    private static FileStream Open(string path, FileAccess access, System.IO.FileMode mode, FileShare share, bool report)
    {
        FileRefusedException Refuse(string reason) => report ? Refused(path, reason) : reason == LinkReason ? new LinkRefusedException(path) : new FileRefusedException(path, reason);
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
        // Looked at before the open, so a device is never opened; the open file is looked at again below.
        if (RefusalOf(path) is { } before) throw Refuse(before);
        var f = flags.Value;
        int bits = f.CloseOnExec | f.NoFollow | f.NonBlocking | (access switch
        {
            FileAccess.Read => 0,
            FileAccess.Write => f.WriteOnly,
            _ => f.ReadWrite,
        });
        // Truncation waits until the open file is known to be this user's plain file.
        bits |= mode switch
        {
            System.IO.FileMode.CreateNew => f.Create | f.Exclusive,
            System.IO.FileMode.Create or System.IO.FileMode.OpenOrCreate => f.Create,
            System.IO.FileMode.Append => f.Create | f.Append,
            _ => 0,
        };
        int fd = Native.Open(path, bits, PrivateFileBits);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == f.LoopError) throw Refuse(LinkReason);
            if (errno == NoReaderError) throw Refuse("a named pipe");
            throw ErrorFor(errno, path);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (RefusalOf(handle) is { } after) throw Refuse(after);
            if (share == FileShare.None && Native.Flock(fd, LockExclusive | LockNonBlocking) != 0)
                throw new IOException($"{path} is in use by another process.");
            if (access != FileAccess.Read && !OperatingSystem.IsWindows() && (File.GetUnixFileMode(handle) & OpenToOthers) != 0)
                File.SetUnixFileMode(handle, FileMode);
            var stream = new FileStream(handle, access);
            if (mode is System.IO.FileMode.Create or System.IO.FileMode.Truncate) stream.SetLength(0);
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens a record file (append-only lines) for appending. One that may not be used but is no link (a pipe, a
    /// device, a hard link, another user's file) is renamed aside and a new file is begun in its place;
    /// <paramref name="notice"/> is then the line to log (the caller logs it, once). A link throws
    /// <see cref="LinkRefusedException"/> without a line: the caller says so.
    /// </summary>
    public static FileStream OpenRecord(string path, FileShare share, out string? notice)
    {
        notice = null;
        var refusal = RefusalOf(path);
        if (refusal == LinkReason) throw new LinkRefusedException(path);
        if (refusal is null)
        {
            try { return OpenAppendQuiet(path, share); }
            catch (FileRefusedException e) when (e is not LinkRefusedException) { refusal = e.Reason; } // swapped in meanwhile
        }
        var aside = MoveAside(path);
        notice = $"{path} is {refusal}; it is not written to: moved to {Path.GetFileName(aside)}, and a new file is begun.";
        var s = OpenQuiet(path, FileAccess.Write, System.IO.FileMode.CreateNew, share);
        s.Seek(0, SeekOrigin.End);
        return s;
    }

    /// <summary>Renames the file to its refused twin (the name and the time); the new name.</summary>
    private static string MoveAside(string path)
    {
        var aside = path + RefusedSuffix + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside) || IsLink(aside); n++)
            aside = path + RefusedSuffix + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture) + "-" + n;
        File.Move(path, aside);
        return aside;
    }

    private static FileStream OpenAppendQuiet(string path, FileShare share)
    {
        var s = OpenQuiet(path, FileAccess.Write, System.IO.FileMode.Append, share);
        s.Seek(0, SeekOrigin.End);
        return s;
    }

    private static FileStream OpenQuiet(string path, FileAccess access, System.IO.FileMode mode, FileShare share) =>
        Open(path, access, mode, share, report: false);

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

    private const int AtCurrentFolder = -100, AtNoFollow = 0x100, AtEmptyPath = 0x1000, StatxSize = 256;
    private const uint StatxUid = 0x8, StatxWanted = 0x1 | 0x2 | 0x4 | 0x8; // type, mode, link count, owner
    private const int StatxLinksOffset = 16, StatxUidOffset = 20, StatxModeOffset = 28;
    private const int TypeBits = 0xF000, TypePipe = 0x1000, TypeCharDevice = 0x2000, TypeFolder = 0x4000,
        TypeBlockDevice = 0x6000, TypeLink = 0xA000, TypeSocket = 0xC000;
    /// <summary>ENXIO: a write-only, non-blocking open of a named pipe no one reads.</summary>
    private const int NoReaderError = 6;

    /// <summary>The open(2) flags of this system; null where no O_NOFOLLOW open is known.</summary>
    private readonly record struct NoFollowFlags(int WriteOnly, int ReadWrite, int Create, int Exclusive, int Truncate,
        int Append, int NoFollow, int CloseOnExec, int NonBlocking, int LoopError)
    {
        public static readonly NoFollowFlags? Current = Detect();

        private static NoFollowFlags? Detect()
        {
            if (OperatingSystem.IsLinux())
            {
                return RuntimeInformation.ProcessArchitecture switch
                {
                    Architecture.X64 or Architecture.X86 => new NoFollowFlags(1, 2, 0x40, 0x80, 0x200, 0x400, 0x20000, 0x80000, 0x800, 40),
                    Architecture.Arm64 or Architecture.Arm => new NoFollowFlags(1, 2, 0x40, 0x80, 0x200, 0x400, 0x8000, 0x80000, 0x800, 40),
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
