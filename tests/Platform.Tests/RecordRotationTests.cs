using Engine;
using Vandrik.Platform;

namespace Platform.Tests;

/// <summary>The record files of the stand-ins rotate at their size limit, one older file kept.</summary>
public sealed class RecordRotationTests : IDisposable
{
    private readonly PlatformTestHost _t = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the limit as it was before
    /// the constructor lowers it.
    /// </summary>
    private readonly long _limit = DataFolderRecord.RotateAtBytes;

    public RecordRotationTests() => DataFolderRecord.RotateAtBytes = 4096;

    public void Dispose()
    {
        DataFolderRecord.RotateAtBytes = _limit;
        _t.Dispose();
    }

    [Fact]
    public void A_record_cut_short_is_closed_so_the_next_one_starts_on_its_own_line()
    {
        var attribution = new DesktopAttribution();
        attribution.SendEvent("first", new Dictionary<string, string>());
        var path = DataFolderRecord.PathOf(DesktopAttribution.FileName);
        // Imitates a write that stopped midway: half a record with no line end.
        File.AppendAllText(path, "{\"name\":\"cut sho");
        attribution.SendEvent("after", new Dictionary<string, string>());
        var lines = File.ReadAllLines(path);
        // The whole record, the fragment and the new record. Without a line end added after the
        // fragment there would be two lines, and the new record would be unreadable.
        Assert.Equal(3, lines.Length);
        Assert.Equal("{\"name\":\"cut sho", lines[1]);
        Assert.Contains("\"after\"", lines[2]);
        Assert.Equal("after", System.Text.Json.JsonDocument.Parse(lines[2]).RootElement.GetProperty("name").GetString());
    }

    [Theory]
    [InlineData(DesktopAnalytics.FileName)]
    [InlineData(DesktopAttribution.FileName)]
    public void A_record_file_rotates_at_the_limit_and_keeps_one_older_file(string file)
    {
        var analytics = new DesktopAnalytics();
        var attribution = new DesktopAttribution();
        for (int i = 0; i < 400; i++)
        {
            if (file == DesktopAnalytics.FileName) analytics.SetUserProperty("p", "value " + i);
            else attribution.SendEvent("e", new Dictionary<string, string> { ["n"] = "value " + i });
        }
        var current = new FileInfo(DataFolderRecord.PathOf(file));
        var older = new FileInfo(DataFolderRecord.OlderPathOf(file));
        Assert.InRange(current.Length, 1, 4096);
        // The lower bound shows that the file was nearly full when it was moved, not rotated
        // early.
        Assert.InRange(older.Length, 3000, 4096);
        // The wildcard would also match a third file, so this proves that just one older file is
        // kept.
        Assert.Equal(2, Directory.GetFiles(_t.DataDir, file + "*").Length);
        // Nothing is lost at the seam: the newest older line and the oldest current line are neighbours.
        var records = DataFolderRecord.ReadAll(file);
        Assert.Contains("value 399", File.ReadAllText(current.FullName));
        Assert.NotEmpty(records);
        // If the older file ends with "value 250", the current one must begin with "value 251".
        int lastOlder = Number(File.ReadAllLines(older.FullName)[^1]);
        int firstCurrent = Number(File.ReadAllLines(current.FullName)[0]);
        Assert.Equal(lastOlder + 1, firstCurrent);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("folder")]
    public void A_rotation_blocked_by_a_link_or_folder_at_the_older_name_says_so_once_and_drops_no_record(string planted)
    {
        var analytics = new DesktopAnalytics();
        var older = DataFolderRecord.OlderPathOf(DesktopAnalytics.FileName);
        var outside = Path.Combine(Path.GetTempPath(), "rotation-target-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "keep me\n");
        try
        {
            Directory.CreateDirectory(_t.DataDir);
            if (planted == "link") File.CreateSymbolicLink(older, outside);
            else Directory.CreateDirectory(older);
            for (int i = 0; i < 400; i++) analytics.SetUserProperty("p", "value " + i);

            var lines = File.ReadAllLines(DataFolderRecord.PathOf(DesktopAnalytics.FileName));
            // With the older name blocked, the file grows past its limit and still holds records 0
            // to 399 in order.
            Assert.Equal(Enumerable.Range(0, 400).ToArray(), lines.Select(Number).ToArray());
            Assert.Single(Log.Captured, e => e.Message.Contains("cannot be rotated") && e.Message.Contains(DesktopAnalytics.FileName + DataFolderRecord.OlderSuffix));
            // Writing went on throughout the blocked rotation, so no line may claim that it
            // resumed.
            Assert.DoesNotContain(Log.Captured, e => e.Message.Contains("written to " + DesktopAnalytics.FileName + " again"));
            Assert.Equal("keep me\n", File.ReadAllText(outside));

            // Once the older name is free the file rotates at its next full size, and says so.
            if (planted == "link") File.Delete(older); else Directory.Delete(older);
            for (int i = 400; i < 800; i++) analytics.SetUserProperty("p", "value " + i);
            Assert.True(File.Exists(older));
            Assert.Single(Log.Captured, e => e.Message.Contains(DesktopAnalytics.FileName + " is rotated again"));
            var all = File.ReadAllLines(older).Concat(File.ReadAllLines(DataFolderRecord.PathOf(DesktopAnalytics.FileName))).Select(Number).ToArray();
            // Later rotations may have dropped the earliest records, so only an unbroken run
            // ending at 799 is required: with 150 lines left, 650 to 799.
            Assert.Equal(Enumerable.Range(800 - all.Length, all.Length).ToArray(), all);
        }
        finally { File.Delete(outside); }
    }

    /// <summary>
    /// Reads the digits after "value ", which is 6 characters long, so "value 42" followed by a
    /// quote gives 42. The line must contain that text: otherwise IndexOf gives -1 and reading
    /// starts at index 5.
    /// </summary>
    private static int Number(string line)
    {
        int at = line.IndexOf("value ", StringComparison.Ordinal) + 6;
        int end = at;
        while (end < line.Length && char.IsDigit(line[end])) end++;
        return int.Parse(line[at..end]);
    }
}
