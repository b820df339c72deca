/*
 * Checks what DataFolderRecord does when the analytics record is a link to a file outside the data
 * folder. Both tests plant the link, append five records, then look at the outside file, the
 * records read back and the captured log. A symbolic link stays in place and nothing is stored,
 * while a hard link is moved aside and the records go into a new file.
 */
using Engine;
using Vandrik.Platform;

namespace Platform.Tests;

/// <summary>A record file linked to another file is refused with one line and the other file stays unchanged.</summary>
public sealed class RecordLinkTests
{
    [Fact]
    public void A_linked_analytics_file_is_refused_once_and_its_target_is_unchanged()
    {
        using var t = new PlatformTestHost();
        var target = Path.Combine(Path.GetTempPath(), "record-target-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(target, "keep me\n");
        try
        {
            var link = DataFolderRecord.PathOf("analytics.jsonl");
            File.CreateSymbolicLink(link, target);
            // Five appends, so the Assert.Single on the log shows one message for the whole run,
            // not one per record.
            for (int i = 0; i < 5; i++) DataFolderRecord.Append("analytics.jsonl", new { n = i });
            Assert.Equal("keep me\n", File.ReadAllText(target));
            // The link itself must survive too; replacing it with a regular file would also leave
            // the target's text unchanged.
            Assert.Equal(target, new FileInfo(link).LinkTarget);
            Assert.Single(Log.Captured, e => e.Message.Contains("analytics.jsonl"));
            Assert.Empty(DataFolderRecord.ReadAll("analytics.jsonl"));
        }
        finally { File.Delete(target); }
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_hard_link_at_the_analytics_file_is_moved_aside_with_one_line_and_not_written_through()
    {
        using var t = new PlatformTestHost();
        var outside = Path.Combine(Path.GetTempPath(), "record-outside-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = DataFolderRecord.PathOf("analytics.jsonl");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Engine.Tests.HostileFile.Make(path, Engine.Tests.HostileKind.HardLink, outside);
            for (int i = 0; i < 5; i++) DataFolderRecord.Append("analytics.jsonl", new { n = i });
            Assert.Equal(Engine.Tests.HostileFile.OutsideText, File.ReadAllText(outside));
            Assert.Equal(new[] { 0, 1, 2, 3, 4 }, DataFolderRecord.ReadAll("analytics.jsonl").Select(r => r.GetProperty("n").GetInt32()));
            Assert.Single(Log.Captured, e => e.Message.Contains("analytics.jsonl is a hard link (2 names)"));
            // The name that was refused stays in the data folder under a suffix; the trailing
            // wildcard allows for anything added after it.
            Assert.Single(Directory.GetFiles(t.DataDir, "analytics.jsonl" + DataFiles.RefusedSuffix + "*"));
        }
        finally { File.Delete(outside); }
    }
}
