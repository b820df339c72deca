/*
 * Checks how the program picks its data and cache folders and how it behaves when something in
 * them cannot be used. Most tests prepare a private folder under the temporary path, run the whole
 * program headless on it through App.Run, then judge the exit code, the log or console lines and
 * the files left behind. The lock tests also take a DataFolderLock themselves to play the part of
 * a first running copy. Log's console settings are static and shared, so the constructor turns the
 * console off, helpers switch it on for a capture, and Dispose puts it back.
 */
using Desktop;
using Engine;

namespace EndToEnd;

/// <summary>Where the program keeps its data and caches, and one running copy per data folder.</summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test its own folder, as xUnit builds a new instance per test case. The
    /// folder is not created here: tests that need it beforehand make it themselves.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "datafolder-tests-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() { Log.ConsoleEnabled = false; }

    public void Dispose()
    {
        Log.ConsoleEnabled = true;
        // A test that stops halfway can leave a world behind, which would leak into the next test
        // through the static Runtime.
        if (Runtime.HasWorld) Runtime.Reset();
        // Some tests never create the folder, and a file may still be held; neither should turn a
        // finished test into a failure.
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }

    /// <summary>
    /// Rows give the two XDG variables and HOME, then the expected folders. An XDG value counts
    /// when it is an absolute path; null, empty and relative values fall back to HOME. With a data
    /// folder but no HOME, the cache goes inside it, as in "/xdg/data/VandrikGame/cache". With
    /// nothing set, parsing fails.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/xdg/cache", "/home/u", "/xdg/data/VandrikGame", "/xdg/cache/VandrikGame")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/VandrikGame", "/home/u/.cache/VandrikGame")]
    [InlineData("", "", "/home/u", "/home/u/.local/share/VandrikGame", "/home/u/.cache/VandrikGame")]
    [InlineData("relative/data", "relative/cache", "/home/u", "/home/u/.local/share/VandrikGame", "/home/u/.cache/VandrikGame")]
    [InlineData("/xdg/data", null, null, "/xdg/data/VandrikGame", "/xdg/data/VandrikGame/cache")]
    [InlineData(null, null, null, null, null)]
    public void The_data_and_cache_folders_come_from_the_environment_never_a_temporary_folder(
        string? xdgData, string? xdgCache, string? home, string? data, string? cache)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgData, ["XDG_CACHE_HOME"] = xdgCache, ["HOME"] = home };
        // The lookup is passed in as a function, so the variables of the machine running the tests
        // play no part.
        var o = ProgramOptions.Parse(Array.Empty<string>(), k => env.GetValueOrDefault(k), out var error);
        if (data is null)
        {
            Assert.Null(o);
            // The error has to name the flag that gets the user out of this state.
            Assert.Contains("--data-dir", error);
            // The same empty environment parses once the folder is given, and the cache then falls
            // to its "cache" subfolder.
            var given = ProgramOptions.Parse(new[] { "--data-dir", _dir }, k => env.GetValueOrDefault(k), out _)!;
            Assert.Equal(Path.Combine(_dir, "cache"), given.CacheDir);
            return;
        }
        Assert.Equal(data, o!.DataDir);
        Assert.Equal(cache, o.CacheDir);
        Assert.Equal(cache, o.ToRuntimeOptions().CacheDir);
    }

    /// <summary>The files of the data folder besides the store, each read or written at start-up.</summary>
    private static readonly string[] s_files =
    {
        "sdk_settings.json", "remote_config.json", "ad_mediation.json", "app_update.json", "device-id", "attribution-id",
        "analytics.jsonl", "attribution.jsonl", "player.log", DataFolderLock.FileName,
    };

    /// <summary>Runs the program for 20 s on the folder; the exit status and the console's lines.</summary>
    private (int Code, string[] Lines) RunCapturingConsole()
    {
        var console = new StringWriter();
        // The writer has to be in place before the console is enabled, or early lines would go
        // elsewhere.
        Log.ConsoleOut = console;
        Log.ConsoleEnabled = true;
        int code;
        try { code = App.Run(new[] { "--headless", "--seconds", "20", "--data-dir", _dir, "--seed", "4" }, Composition.CreateEntry()); }
        finally { Log.ConsoleOut = null; Log.ConsoleEnabled = false; }
        return (code, console.ToString().Split('\n'));
    }

    /// <summary>
    /// Each of the s_files paths is first occupied by an entry of the given kind. The program must
    /// report each one once, still reach the home screen and exit normally, which shows that none
    /// of these files is essential to a run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Engine.Tests.HostileFile.Makeable), MemberType = typeof(Engine.Tests.HostileFile))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Every_data_folder_file_of_a_refused_kind_gets_one_line_and_the_program_reaches_home(Engine.Tests.HostileKind kind)
    {
        // A sibling of the data folder, so anything written through a link would show up here.
        // Dispose does not cover it, hence the separate clean-up at the end.
        var outside = _dir + "-outside";
        Directory.CreateDirectory(_dir);
        Directory.CreateDirectory(outside);
        try
        {
            foreach (var f in s_files) Engine.Tests.HostileFile.Make(Path.Combine(_dir, f), kind, Path.Combine(outside, f));
            var (code, lines) = RunCapturingConsole();

            Assert.Equal(App.ExitOk, code);
            Assert.Contains(lines, l => l.Contains("Show AdScreen Home", StringComparison.Ordinal));
            var reason = Engine.Tests.HostileFile.Reason(kind);
            // The separator before the name and the reason with its semicolon after it tie a match
            // to one file's refusal line. Zero matches means a silent refusal, two a repeated one.
            foreach (var f in s_files)
                Assert.True(lines.Count(l => l.Contains(Path.DirectorySeparatorChar + f + " " + reason + ";", StringComparison.Ordinal)) == 1, f + " was not said once");
            // A hard link shares its content with the outside file, so unchanged text there proves
            // that nothing was written through the link.
            if (kind == Engine.Tests.HostileKind.HardLink)
                foreach (var f in s_files) Assert.Equal(Engine.Tests.HostileFile.OutsideText, File.ReadAllText(Path.Combine(outside, f)));
            // The records and the log are begun anew as private files; the read files are left as they are.
            foreach (var f in new[] { "analytics.jsonl", "attribution.jsonl", "player.log" })
                Assert.Null(DataFiles.RefusalOf(Path.Combine(_dir, f)));
            // A replaced file alone could be empty; content shows that the run really recorded
            // into it.
            Assert.NotEmpty(File.ReadAllText(Path.Combine(_dir, "analytics.jsonl")));
            // These are still refused for the same reason after the run, so the program neither
            // replaced nor repaired them. RefusalOf gives the reason without the leading "is "
            // that the log line has.
            foreach (var f in new[] { "sdk_settings.json", "remote_config.json", "device-id", DataFolderLock.FileName })
                Assert.Equal(reason, "is " + DataFiles.RefusalOf(Path.Combine(_dir, f)));
        }
        finally { try { Directory.Delete(outside, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Unlike the files above, a refused store costs the player's progress, so the run goes on but
    /// ends with ExitNotSaved instead of ExitOk.
    /// </summary>
    [Theory]
    [MemberData(nameof(Engine.Tests.HostileFile.Makeable), MemberType = typeof(Engine.Tests.HostileFile))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_store_of_a_refused_kind_is_not_opened_the_program_reaches_home_and_says_at_quit_that_nothing_was_saved(Engine.Tests.HostileKind kind)
    {
        Directory.CreateDirectory(_dir);
        var store = Path.Combine(_dir, "prefs.db");
        Engine.Tests.HostileFile.Make(store, kind, _dir + "-outside.db");
        try
        {
            var (code, lines) = RunCapturingConsole();
            Assert.Equal(App.ExitNotSaved, code);
            Assert.Contains(lines, l => l.Contains("Show AdScreen Home", StringComparison.Ordinal));
            var reason = Engine.Tests.HostileFile.Reason(kind);
            // Single demands exactly one such line, so a repeated attempt to open the store would
            // fail the test.
            Assert.Single(lines, l => l.Contains("prefs.db " + reason + "; it is not opened", StringComparison.Ordinal));
            // The entry is still of the refused kind afterwards, so the program did not put a new
            // store in its place.
            Assert.Equal(reason, "is " + DataFiles.RefusalOf(store));
            if (kind == Engine.Tests.HostileKind.HardLink) Assert.Equal(Engine.Tests.HostileFile.OutsideText, File.ReadAllText(_dir + "-outside.db"));
        }
        finally { File.Delete(_dir + "-outside.db"); }
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_changes_nothing()
    {
        Directory.CreateDirectory(_dir);
        // Held for the whole block, standing in for the first copy; a second acquire gives null
        // even within the same process.
        using (var first = DataFolderLock.TryAcquire(_dir))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(_dir));
            // Taken after the lock is acquired, so the lock file itself is part of the snapshot. A
            // new file, such as a player.log from the second copy, or a changed write time would
            // make the comparison below fail.
            var before = Directory.GetFiles(_dir).Select(f => (f, File.GetLastWriteTimeUtc(f))).ToArray();
            int code = App.Run(new[] { "--headless", "--seconds", "1", "--data-dir", _dir }, Composition.CreateEntry());
            Assert.Equal(App.ExitAlreadyRunning, code);
            Assert.Equal(before, Directory.GetFiles(_dir).Select(f => (f, File.GetLastWriteTimeUtc(f))).ToArray());
        }
        // The lock is released at the end of the block, so the same command now succeeds. The
        // store's existence then shows that this was a full run.
        Assert.Equal(App.ExitOk, App.Run(new[] { "--headless", "--seconds", "1", "--data-dir", _dir }, Composition.CreateEntry()));
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.db")));
    }

    [Fact]
    public void Where_no_lock_file_can_be_made_the_cache_folder_holds_the_lock_and_a_second_copy_stops()
    {
        // A directory under the lock file's name keeps the lock from being created in the data
        // folder, which forces the fallback to the cache folder.
        Directory.CreateDirectory(Path.Combine(_dir, DataFolderLock.FileName));
        // Uses the real environment because App.Run below works out its cache folder from it; both
        // must arrive at the same place for the locks to collide.
        var cache = RuntimeOptions.CacheDirFor(Environment.GetEnvironmentVariable, _dir);
        using (var first = DataFolderLock.TryAcquire(_dir, cache))
        {
            Assert.NotNull(first);
            Assert.StartsWith(Path.Combine(cache, DataFolderLock.CacheLocksFolder), first!.LockPath);
            Assert.Null(DataFolderLock.TryAcquire(_dir, cache));
            // A trailing slash names the same folder, so it must lead to the same lock.
            Assert.Null(DataFolderLock.TryAcquire(_dir + "/", cache));
            Assert.Equal(App.ExitAlreadyRunning, App.Run(new[] { "--headless", "--seconds", "1", "--data-dir", _dir }, Composition.CreateEntry()));
        }
        Assert.Equal(App.ExitOk, App.Run(new[] { "--headless", "--seconds", "1", "--data-dir", _dir }, Composition.CreateEntry()));
    }

    /// <summary>
    /// The data folder lies inside a read-only parent, so it cannot be created. The game runs
    /// without storage, and the player has to be told both while loading and at quit.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_data_folder_that_cannot_be_made_plays_on_from_memory_and_says_at_quit_that_nothing_was_saved()
    {
        Directory.CreateDirectory(_dir);
        var data = Path.Combine(_dir, "data");
        // Messages are read from the console because player.log would live in the very folder that
        // cannot be made.
        var console = new StringWriter();
        Log.ConsoleOut = console;
        Log.ConsoleEnabled = true;
        try
        {
            // The read-only guard covers just the run and is disposed before the checks, so that
            // Dispose can delete the folder later.
            using (new Engine.Tests.ReadOnlyPath(_dir))
                Assert.Equal(App.ExitNotSaved, App.Run(new[] { "--headless", "--seconds", "8", "--data-dir", data }, Composition.CreateEntry()));
        }
        finally { Log.ConsoleOut = null; }
        Assert.False(Directory.Exists(data));
        Assert.Contains("the loading screen says so", console.ToString());
        Assert.Contains("Progress not saved at quit", console.ToString());
        // The line of a successful flush would contradict the warning above.
        Assert.DoesNotContain("PlayerPrefs flushed on quit.", console.ToString());
    }

    [Fact]
    public void A_store_that_cannot_be_opened_stops_the_program_with_its_name()
    {
        // A directory in place of the store makes opening fail. This ends the run with
        // ExitStoreUnavailable, not with the ExitNotSaved that refused kinds give.
        Directory.CreateDirectory(Path.Combine(_dir, "prefs.db"));
        int code = App.Run(new[] { "--headless", "--seconds", "1", "--data-dir", _dir }, Composition.CreateEntry());
        Assert.Equal(App.ExitStoreUnavailable, code);
        Assert.Contains(Path.Combine(_dir, "prefs.db"), File.ReadAllText(Path.Combine(_dir, "player.log")));
        // The obstacle must still be there: the program may not delete what it finds under the
        // store's name.
        Assert.True(Directory.Exists(Path.Combine(_dir, "prefs.db")));
    }
}
