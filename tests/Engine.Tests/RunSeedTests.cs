using System.Text.RegularExpressions;
using Engine;

namespace Engine.Tests;

/// <summary>The run's seed: named in the log at start, given or drawn, and a replay from it draws the same numbers.</summary>
public sealed class RunSeedTests
{
    private static (string line, int[] draws) Start(int? seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "engine-seed-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        Log.Capture = true;
        using var host = new HeadlessHost(new RuntimeOptions { DataDir = dir, Seed = seed });
        var line = Log.Captured.Single(e => e.Message.StartsWith("Random seed: ", StringComparison.Ordinal)).Message;
        var draws = Enumerable.Range(0, 8).Select(_ => EngineRandom.Range(0, 1_000_000)).ToArray();
        return (line, draws);
    }

    [Fact]
    public void A_given_seed_is_logged_as_given_and_two_runs_from_it_draw_alike()
    {
        var (line, draws) = Start(72);
        Assert.Equal("Random seed: 72 (given); replay this run with --seed 72", line);
        Assert.Equal(draws, Start(72).draws);
    }

    [Fact]
    public void A_drawn_seed_is_logged_and_replaying_it_draws_the_same_numbers()
    {
        var (line, draws) = Start(null);
        var m = Regex.Match(line, @"^Random seed: (\d+) \(drawn\); replay this run with --seed (\d+)$");
        Assert.True(m.Success, line);
        Assert.Equal(m.Groups[1].Value, m.Groups[2].Value);
        var (replayLine, replayDraws) = Start(int.Parse(m.Groups[1].Value));
        Assert.EndsWith("(given); replay this run with --seed " + m.Groups[1].Value, replayLine);
        Assert.Equal(draws, replayDraws);
        // Two runs without a seed start from different ones.
        Assert.NotEqual(line, Start(null).line);
    }
}
