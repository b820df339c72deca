/*
 * Plants symbolic links in a temporary data folder under the names the engine uses for its own
 * files, then drives the device id, the store, the log and the file helpers over them. The link
 * tests call Link before the code under test touches the path, and finish with AssertLeftAsItIs,
 * which reads the outside file and the link back. The remaining tests look at Unix modes, of a
 * folder the engine makes itself or of one given a chosen mode first. Log is static, so Dispose
 * closes its file and turns the console off before the next test.
 */
using Engine;

namespace Engine.Tests;

/// <summary>Links in the data folder are refused and left as they are; the folder and new files are private.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderLinkTests : IDisposable
{
    private const string Secret = "the user's other file\n";
    private readonly string _root = Path.Combine(Path.GetTempPath(), "link-tests-" + Guid.NewGuid().ToString("N"));
    private readonly string _dataDir;
    private readonly string _target;

    public DataFolderLinkTests()
    {
        _dataDir = Path.Combine(_root, "data");
        Directory.CreateDirectory(_root);
        _target = Path.Combine(_root, "target.txt");
        File.WriteAllText(_target, Secret);
    }

    public void Dispose()
    {
        Log.CloseFile();
        Log.ConsoleEnabled = false;
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private string Link(string name)
    {
        Directory.CreateDirectory(_dataDir);
        var path = Path.Combine(_dataDir, name);
        File.CreateSymbolicLink(path, _target);
        return path;
    }

    private void AssertLeftAsItIs(string link)
    {
        Assert.Equal(Secret, File.ReadAllText(_target));
        // LinkTarget is null for a plain file, so this also fails when the link was replaced by a
        // new file and the target was never touched.
        Assert.Equal(_target, new FileInfo(link).LinkTarget);
    }

    [Fact]
    public void A_linked_device_id_is_refused_and_a_fresh_id_lives_for_the_run()
    {
        var link = Link("device-id");
        using var t = new TestHost(_dataDir);
        var id = DeviceInfo.deviceUniqueIdentifier;
        Assert.DoesNotContain("user's", id);
        // The target's text is 22 characters long, so the length alone shows that the id was not
        // read through the link. The second read must repeat the id although it could not be
        // stored.
        Assert.Equal(32, id.Length);
        Assert.Equal(id, DeviceInfo.deviceUniqueIdentifier);
        AssertLeftAsItIs(link);
        Assert.Single(Log.Captured, e => e.Message.Contains("device-id is a link"));
    }

    [Fact]
    public void A_linked_store_is_refused_the_run_plays_from_memory_and_saves_leave_it()
    {
        var link = Link("prefs.db");
        using var t = new TestHost(_dataDir);
        Assert.True(Stores.CannotSave);
        Prefs.SetString("k", "v");
        Assert.False(Prefs.Save());
        Assert.Equal("v", Prefs.GetString("k"));
        AssertLeftAsItIs(link);
        Assert.Contains(Log.Captured, e => e.Message.Contains("prefs.db is a link"));
    }

    [Fact]
    public void A_linked_log_file_is_refused_and_the_console_says_so()
    {
        var link = Link("player.log");
        var console = new StringWriter();
        Log.ConsoleOut = console;
        Log.ConsoleEnabled = true;
        try
        {
            Log.OpenFile(link);
            Log.Info("a line for the log");
            Log.CloseFile();
        }
        finally { Log.ConsoleOut = null; }
        AssertLeftAsItIs(link);
        // Opening a log moves an existing file to its previous-run name; a refused link must not
        // be moved there either.
        Assert.False(File.Exists(Log.PreviousPathOf(link)));
        Assert.Contains("player.log is a link", console.ToString());
    }

    [Fact]
    public void The_folder_is_made_0700_and_new_files_0600()
    {
        // The folder does not exist yet, so the host has to make it; the lines below then cause
        // one file each to be written.
        using (var t = new TestHost(_dataDir))
        {
            _ = DeviceInfo.deviceUniqueIdentifier;
            Prefs.SetInt("k", 1);
            Assert.True(Prefs.Save());
            Log.OpenFile(Path.Combine(_dataDir, "player.log"));
            Log.Info("x");
            Log.CloseFile();
        }
        Assert.Equal(DataFiles.FolderMode, File.GetUnixFileMode(_dataDir));
        foreach (var name in new[] { "device-id", "prefs.db", "player.log" })
            Assert.Equal(DataFiles.FileMode, File.GetUnixFileMode(Path.Combine(_dataDir, name)));
    }

    [Theory]
    [InlineData(UnixFileMode.GroupWrite, "its group may write to it")]
    [InlineData(UnixFileMode.OtherWrite, "other users may write to it")]
    public void A_folder_others_may_write_to_gets_one_warning_at_start(UnixFileMode extra, string reason)
    {
        Directory.CreateDirectory(_dataDir);
        // The mode is set after creation because the process umask could strip the group or other
        // write bit from a mode passed while creating.
        File.SetUnixFileMode(_dataDir, DataFiles.FolderMode | extra);
        using var t = new TestHost(_dataDir);
        Assert.Single(Log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("is not private") && e.Message.Contains(reason));
    }

    [Fact]
    public void A_private_folder_gets_no_warning()
    {
        Directory.CreateDirectory(_dataDir);
        File.SetUnixFileMode(_dataDir, DataFiles.FolderMode);
        Assert.Null(DataFiles.TrustProblem(_dataDir));
    }

    [Fact]
    public void Appending_refuses_a_link_put_in_place_of_the_file()
    {
        var link = Link("analytics.jsonl");
        Assert.Throws<LinkRefusedException>(() => DataFiles.AppendAllText(link, "{}\n"));
        Assert.Throws<LinkRefusedException>(() => DataFiles.WriteAllText(link, "x"));
        // Reading answers null for a link, where appending and writing throw.
        Assert.Null(DataFiles.ReadAllText(link));
        AssertLeftAsItIs(link);
    }
}
