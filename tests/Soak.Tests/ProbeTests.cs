namespace Soak.Tests;

/// <summary>What of the data folder the soak judges for growth.</summary>
public sealed class ProbeTests
{
    [Fact]
    public void Files_that_have_rotated_are_left_out_and_the_rest_counts()
    {
        var files = new Dictionary<string, long>
        {
            ["player.log"] = 3_000_000, ["player.log.1"] = 4_194_304,   // rotated: bounded, left out
            ["analytics.jsonl"] = 1_500_000,                             // not rotated yet: counts
            ["attribution.jsonl"] = 700_000, ["attribution.jsonl.1"] = 2_000_000,
            ["prefs.db"] = 40_000,
            ["player.log.2"] = 5_000,                                    // a third part is no rotation the program does: counts
        };
        Assert.Equal(1_500_000 + 40_000 + 5_000, Probe.UnrotatedBytes(files));
    }

    [Fact]
    public void Without_rotation_every_file_counts() =>
        Assert.Equal(30, Probe.UnrotatedBytes(new Dictionary<string, long> { ["a.log"] = 10, ["b.jsonl"] = 20 }));
}
