/*
 * Runs the win-rate tool's Main in process and checks its exit code and console text. The console
 * collection keeps these tests from running beside others in it, since the redirected console
 * streams belong to the whole process.
 */
namespace Tools.Tests;

/// <summary>The win-rate tool's command line: --help lists the options, an unknown one points to it.</summary>
[Collection("console")]
public class WinRateOptionsTests
{
    private static (int code, string output, string error) Run(params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        using var output = new StringWriter();
        using var error = new StringWriter();
        Console.SetOut(output);
        Console.SetError(error);
        // The result tuple, with both texts, is built before the finally block puts the old
        // streams back, which also happens if Main throws.
        try { return (WinRate.Program.Main(args), output.ToString(), error.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_lists_every_option_and_plays_nothing(string flag)
    {
        var (code, output, _) = Run(flag);
        Assert.Equal(0, code);
        foreach (var option in new[] { "--levels", "--seeds", "--first-seed", "--jobs", "--pilot", "--newcomer", "--step", "--help" })
            Assert.Contains(option, output);
        // The word result stands for played output, so its absence shows that help stops before
        // any game.
        Assert.DoesNotContain("result", output);
    }

    [Fact]
    public void An_unknown_argument_is_refused_and_points_to_help()
    {
        var (code, _, error) = Run("--bogus");
        // A refused command line exits with 2, and help with 0.
        Assert.Equal(2, code);
        Assert.Contains("unknown argument --bogus (--help lists the options)", error);
    }
}
