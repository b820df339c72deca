/*
 * Drives a LogFollower over a real file in a temporary folder that Dispose deletes, checking which
 * lines each read hands out and how many rotations it counts.
 */
namespace Soak.Tests;

/// <summary>Following a log file that grows, gets cut or is replaced by a new one.</summary>
public sealed class LogFollowerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("soak-follow-").FullName;
    private string PathOf => Path.Combine(_dir, "player.log");

    public void Dispose() => Directory.Delete(_dir, true);

    private List<string> Read(LogFollower f)
    {
        var lines = new List<string>();
        f.ReadNew(lines.Add);
        return lines;
    }

    [Fact]
    public void New_complete_lines_are_read_once_and_a_line_being_written_waits_for_its_end()
    {
        var f = new LogFollower(PathOf);
        // The file does not exist yet; reading it gives no lines instead of throwing.
        Assert.Empty(Read(f));

        File.WriteAllText(PathOf, "[0.0] INFO    one\r\n[0.1] INFO    tw");
        Assert.Equal(new[] { "[0.0] INFO    one" }, Read(f));
        // This completes the half line left by the first write. The euro sign takes three bytes in
        // UTF-8, so a position counted in characters would drift from the one in the file.
        File.AppendAllText(PathOf, "o\n[0.2] INFO    thr€e\n");
        Assert.Equal(new[] { "[0.1] INFO    two", "[0.2] INFO    thr€e" }, Read(f));
        Assert.Empty(Read(f));
        Assert.Equal(0, f.Rotations);
    }

    /// <summary>
    /// The second replacement is longer than the old file, so a shrinking length alone cannot
    /// reveal the change.
    /// </summary>
    [Theory]
    [InlineData("[9.0] INFO    new\n")]
    [InlineData("[9.0] INFO    a new file, longer than everything the old one held so far\n")]
    public void A_file_cut_short_or_replaced_is_read_from_its_start(string replacement)
    {
        var f = new LogFollower(PathOf);
        File.WriteAllText(PathOf, "[0.0] INFO    first file\n");
        Read(f);

        File.Move(PathOf, PathOf + ".1");
        File.WriteAllText(PathOf, replacement);
        Assert.Equal(new[] { replacement.TrimEnd('\n') }, Read(f));
        Assert.Equal(1, f.Rotations);
    }
}
