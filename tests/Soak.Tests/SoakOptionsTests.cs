/*
 * Checks that SoakOptions.Parse returns options and a null error for a good command line, and null
 * with a message for a bad one.
 */
namespace Soak.Tests;

/// <summary>The soak's command line.</summary>
public sealed class SoakOptionsTests
{
    [Fact]
    public void Flags_are_read_and_the_rest_keep_their_defaults()
    {
        var o = SoakOptions.Parse(new[] { "--minutes", "2.5", "--seed", "7", "--stall-minutes", "1.5", "--keep", "--data-dir", "soakdata" }, out var error);
        Assert.Null(error);
        // A relative data folder comes back as a full path.
        Assert.Equal((2.5, 7, 1.5, true, Path.GetFullPath("soakdata")), (o!.Minutes, o.Seed, o.StallMinutes, o.Keep, o.DataDir));
        Assert.Equal((5.0, 1.0, 5, 1024.0, 256.0), (o.SampleSeconds, o.WarmupMinutes, o.MaxErrorRepeats, o.MaxRssMb, o.MaxDataMb));
        Assert.Null(o.Program);
    }

    /// <summary>
    /// NaN parses as a number but compares false with every bound, so it needs refusing in its own
    /// right. A flag lacking its value is refused too.
    /// </summary>
    [Theory]
    [InlineData("--minutes", "0")]
    [InlineData("--minutes", "NaN")]
    [InlineData("--minutes")]
    [InlineData("--seed", "x")]
    [InlineData("--sample-seconds", "0.1")]
    [InlineData("--max-error-repeats", "-1")]
    [InlineData("--data-dir")]
    [InlineData("--bogus")]
    public void Bad_command_lines_are_refused_with_a_message(params string[] args)
    {
        Assert.Null(SoakOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
