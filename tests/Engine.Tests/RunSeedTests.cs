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

/// <summary>Reseeds inside a run (a weighted bag reseeds before each draw) come from the run's seed, never from the clock.</summary>
public sealed class RunReseedTests
{
    private static int[] DrawsAfterReseeds(int seed, DateTime at)
    {
        string dir = Path.Combine(Path.GetTempPath(), "engine-reseed-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        DeviceClock.Set(() => at);
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { DataDir = dir, Seed = seed });
            var draws = new int[6];
            for (int i = 0; i < draws.Length; i++)
            {
                EngineRandom.Reseed();
                draws[i] = EngineRandom.Range(0, 1_000_000);
            }
            return draws;
        }
        finally { DeviceClock.Set(null); }
    }

    [Fact]
    public void A_seeded_run_replays_through_its_reseeds_at_any_time_of_day()
    {
        var morning = new DateTime(2026, 1, 5, 8, 0, 0, DateTimeKind.Utc);
        var draws = DrawsAfterReseeds(72, morning);
        Assert.Equal(draws, DrawsAfterReseeds(72, morning.AddHours(9.5)));
        Assert.NotEqual(draws, DrawsAfterReseeds(73, morning));
        // Each reseed starts the generator anew: the draws after them differ.
        Assert.Equal(draws.Length, draws.Distinct().Count());
    }

    [Fact]
    public void Outside_a_run_a_reseed_comes_from_the_clock_again()
    {
        var at = new DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        DrawsAfterReseeds(72, at);
        DeviceClock.Set(() => at);
        try
        {
            EngineRandom.Reseed();
            float drawn = EngineRandom.value;
            EngineRandom.InitState(EngineRandom.SeedFromUtc(at));
            Assert.Equal(EngineRandom.value, drawn);
        }
        finally { DeviceClock.Set(null); }
    }
}
