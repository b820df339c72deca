/*
 * Plants files of awkward kinds in a data folder and checks how DataFiles and its callers deal
 * with them. Settings files are treated as missing, writes to identity files are refused, and
 * record files are moved aside and replaced. The remaining tests cover the permissions of files
 * and folders. HostileFile makes each kind and supplies the matching wording, so the theories run
 * over whatever kinds can be made on the machine. The host is built over the folder first, and its
 * captured log is then searched for the expected lines.
 */
using System.Runtime.InteropServices;

namespace Engine.Tests;

/// <summary>
/// Pipes, devices, sockets, hard links and other users' files in the data folder: never opened to block, never
/// read, written or cut; one line each; a record file is moved aside and begun anew.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderHostileFileTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "hostile-tests-" + Guid.NewGuid().ToString("N"));
    private readonly string _dataDir;
    /// <summary>
    /// Lies beside the data folder, so a hard link planted inside shares its content; a write
    /// through the link would show up here.
    /// </summary>
    private readonly string _outside;
    private readonly TestHost _t;

    public DataFolderHostileFileTests()
    {
        _dataDir = Path.Combine(_root, "data");
        _outside = Path.Combine(_root, "outside.txt");
        Directory.CreateDirectory(_dataDir);
        _t = new TestHost(_dataDir);
    }

    public void Dispose()
    {
        _t.Dispose();
        // The log file is closed before its folder is deleted.
        Log.CloseFile();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private string Plant(string name, HostileKind kind)
    {
        var path = Path.Combine(_dataDir, name);
        HostileFile.Make(path, kind, _outside);
        return path;
    }

    /// <summary>Runs the action on a thread of its own and fails when it has not returned within 10 s (a blocking open would never return).</summary>
    private static void Bounded(Action action)
    {
        // A background thread does not keep the test process alive if the open stays blocked. An
        // exception thrown on it would not reach the test, so an action that may throw has to
        // catch it itself.
        var thread = new Thread(() => action()) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)), "the open blocked");
    }

    private static int Lines(string text) => Log.Captured.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(HostileFile.Makeable), MemberType = typeof(HostileFile))]
    public void A_settings_file_of_the_kind_is_read_as_missing_with_one_line_and_left_as_it_is(HostileKind kind)
    {
        var path = Plant("remote_config.json", kind);
        (string?, string?) read = ("unread", null);
        Bounded(() => read = (DataFiles.ReadSmallText(path, out var problem), problem));
        Assert.Equal((null, null), read);
        Assert.Null(DataFiles.ReadSmallText(path, out _));
        Assert.Null(DataFiles.ReadAllText(path));
        // Three reads were made of the same file, yet the log must hold one line, so the refusal
        // is reported once and not per read.
        Assert.Equal(1, Lines("remote_config.json " + HostileFile.Reason(kind) + "; it is not used and is treated as missing"));
        // Left as it is: still the planted kind, its text unread and unchanged.
        Assert.Equal(HostileFile.Reason(kind), "is " + DataFiles.RefusalOf(path));
        if (kind == HostileKind.HardLink) Assert.Equal(HostileFile.OutsideText, File.ReadAllText(_outside));
    }

    [Theory]
    [MemberData(nameof(HostileFile.Makeable), MemberType = typeof(HostileFile))]
    public void Writing_an_identity_file_of_the_kind_is_refused_before_anything_is_cut_or_written(HostileKind kind)
    {
        var path = Plant("device-id", kind);
        // Both ways of writing are tried, since replacing would cut the file and appending would
        // lengthen it.
        Assert.Throws<FileRefusedException>(() => DataFiles.WriteAllText(path, "fresh"));
        Assert.Throws<FileRefusedException>(() => DataFiles.AppendAllText(path, "more"));
        if (kind == HostileKind.HardLink) Assert.Equal(HostileFile.OutsideText, File.ReadAllText(_outside));
        // This kind can be read back through its own path; a hard link is checked through the
        // outside file instead.
        if (kind == HostileKind.OtherUsers) Assert.Equal(HostileFile.OutsideText, File.ReadAllText(path));
        // The run's id is its own and is not kept; the file stays as it is.
        var id = DeviceInfo.deviceUniqueIdentifier;
        Assert.Equal(32, id.Length);
        // Asked for twice: with nothing stored, the id must be held in memory to stay the same
        // during the run, and the second request must not log again.
        Assert.Equal(id, DeviceInfo.deviceUniqueIdentifier);
        Assert.Equal(1, Lines("device-id " + HostileFile.Reason(kind)));
    }

    [Theory]
    [MemberData(nameof(HostileFile.Makeable), MemberType = typeof(HostileFile))]
    public void A_record_file_of_the_kind_is_moved_aside_and_begun_anew_as_a_private_file(HostileKind kind)
    {
        var path = Plant("analytics.jsonl", kind);
        // The stream is usable at once: the odd file has already been renamed and a new one made
        // at the same path, while notice carries the text for the caller to report.
        using (var s = DataFiles.OpenRecord(path, FileShare.Read, out var notice))
        {
            Assert.NotNull(notice);
            Assert.Contains("analytics.jsonl " + HostileFile.Reason(kind) + "; it is not written to: moved to analytics.jsonl" + DataFiles.RefusedSuffix, notice);
            s.Write("{}\n"u8);
        }
        Assert.Equal("{}\n", File.ReadAllText(path));
        Assert.Equal(DataFiles.FileMode, File.GetUnixFileMode(path));
        Assert.Null(DataFiles.RefusalOf(path));
        // Exactly one entry may carry the suffix, so the old file was renamed once and not
        // deleted.
        var aside = Assert.Single(Directory.GetFileSystemEntries(_dataDir, "analytics.jsonl" + DataFiles.RefusedSuffix + "*"));
        if (kind == HostileKind.HardLink) Assert.Equal(HostileFile.OutsideText, File.ReadAllText(_outside));
        // Only these kinds hold ordinary text that can be read back; opening a pipe for reading,
        // for example, could block.
        if (kind is HostileKind.HardLink or HostileKind.OtherUsers) Assert.Equal(HostileFile.OutsideText, File.ReadAllText(aside));
        // The next open finds the fresh file and says nothing.
        using (var again = DataFiles.OpenRecord(path, FileShare.Read, out var none)) Assert.Null(none);
    }

    /// <summary>
    /// Opening a pipe for writing normally waits until some process opens it for reading. None does
    /// here, so a plain open would hang until Bounded gives up.
    /// </summary>
    [Fact]
    public void A_pipe_in_place_of_a_file_opened_for_writing_does_not_wait_for_a_reader()
    {
        var path = Plant("attribution-id", HostileKind.Pipe);
        Exception? thrown = null;
        // Record.Exception catches the refusal on the worker thread and hands it over through
        // thrown; left uncaught there, it would bring down the test process.
        Bounded(() => thrown = Record.Exception(() => DataFiles.EnsurePrivateFile(path)));
        Assert.IsType<FileRefusedException>(thrown);
    }

    [Fact]
    public void A_file_of_the_users_own_that_others_could_read_is_made_private_when_written()
    {
        var path = Path.Combine(_dataDir, "analytics.jsonl");
        File.WriteAllText(path, "{}\n");
        // Adds read access for group and others and write access for others; the append must take
        // all three away and still keep the first line.
        File.SetUnixFileMode(path, DataFiles.FileMode | UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.OtherWrite);
        DataFiles.AppendAllText(path, "{}\n");
        Assert.Equal(DataFiles.FileMode, File.GetUnixFileMode(path));
        Assert.Equal("{}\n{}\n", File.ReadAllText(path));
    }

    /// <summary>
    /// A umask can only remove permission bits. With 0 nothing is removed, so 0700 must be asked
    /// for explicitly; 022 and 077 touch only group and other bits, so the result must be the same.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(0x12)]  // 022
    [InlineData(0x3f)]  // 077
    public void Folders_made_for_the_data_are_0700_with_every_missing_parent_whatever_the_umask(int umask)
    {
        var deep = Path.Combine(_root, "a", "b", "c");
        // The mask belongs to the whole process, so the old one is put back in the finally block
        // even if creating the folder fails.
        int old = Native.Umask(umask);
        try { DataFiles.CreateFolder(deep); }
        finally { Native.Umask(old); }
        foreach (var d in new[] { Path.Combine(_root, "a"), Path.Combine(_root, "a", "b"), deep })
            Assert.Equal(DataFiles.FolderMode, File.GetUnixFileMode(d));
        // A folder that is there is left as it is.
        File.SetUnixFileMode(_dataDir, DataFiles.FolderMode | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        DataFiles.CreateFolder(_dataDir);
        Assert.Equal(DataFiles.FolderMode | UnixFileMode.GroupRead | UnixFileMode.GroupExecute, File.GetUnixFileMode(_dataDir));
    }

    private static class Native
    {
        /// <summary>
        /// The C function sets the new mask and returns the previous one, which is how the caller
        /// knows what to restore.
        /// </summary>
        [DllImport("libc", EntryPoint = "umask")]
        public static extern int Umask(int mask);
    }
}
