/*
 * Feeds sample log lines through LogTally, first its static parsing helpers and then the running
 * totals. Parse turns a line into an entry or null, KindOf and TextOf reduce its message to a
 * group and a normalised text, and Add counts entries and picks the driver's progress out of their
 * wording. The sample lines therefore fix the message formats the tally depends on: rewording a
 * log message in the program can leave these figures unfilled.
 */
namespace Soak.Tests;

/// <summary>The program's log lines as the soak reads them: entries, kinds, texts and the driver's progress.</summary>
public sealed class LogTallyTests
{
    /// <summary>
    /// Each run of digits becomes one N, so texts differing only in numbers fall together: 12 gives
    /// N and 3-4 gives N-N. Colour tags and trailing spaces go, a kind in brackets may hold a
    /// space, and a negative time still parses.
    /// </summary>
    [Theory]
    [InlineData("[   12.345] INFO    Autoplay: screen Home; level 3", "INFO", "Autoplay:", "Autoplay: screen Home; level N")]
    [InlineData("[ 2837.600] INFO    <color=#FFA500>[KestraAdEvent] Flush done (impr=0)</color>", "INFO", "[KestraAdEvent]", "[KestraAdEvent] Flush done (impr=N)")]
    [InlineData("[    0.517] INFO    [Rest client] requesturl: /v3/games/players", "INFO", "[Rest client]", "[Rest client] requesturl: /vN/games/players")]
    [InlineData("[  100.000] ERROR   Max IsInterstitialAvailable ", "ERROR", "Max", "Max IsInterstitialAvailable")]
    [InlineData("[   -0.000] WARNING continue check12 3-4", "WARNING", "continue", "continue checkN N-N")]
    public void An_entry_gives_its_level_kind_and_text(string line, string level, string kind, string text)
    {
        var entry = LogTally.Parse(line);
        Assert.NotNull(entry);
        Assert.Equal(level, entry.Value.Level);
        Assert.Equal(kind, LogTally.KindOf(entry.Value.Message));
        Assert.Equal(text, LogTally.TextOf(entry.Value.Message));
    }

    /// <summary>
    /// The last row starts with a bracket but holds no number in it, so a bracket alone does not
    /// make an entry.
    /// </summary>
    [Theory]
    [InlineData("method: POST")]
    [InlineData("   at Engine.World.Step()")]
    [InlineData("")]
    [InlineData("[abc] INFO x")]
    public void A_continuation_line_is_no_entry(string line) => Assert.Null(LogTally.Parse(line));

    [Fact]
    public void The_tally_counts_levels_kinds_repeated_texts_and_the_drivers_progress()
    {
        var tally = new LogTally();
        foreach (var line in new[]
        {
            "[1.0] INFO    Autoplay: level 1 won on map1; collected 100 coins (100 in all). Won 1 of 9.",
            "[2.0] INFO    Autoplay: level 2 lost on map2; declined the revive (1 lost so far).",
            "[3.0] INFO    Autoplay: bought Speed level 2 for 200 coins (0 left); upgrades damage 1, speed 2, hp 1.",
            "[4.0] INFO    Autoplay: level 2 won on map2; collected 100 coins (100 in all). Won 2 of 9.",
            "[5.0] INFO    Memory: managed heap 41.2 MB (35.0 MB after the last collection), collections 8/4/1, working set 150.3 MB.",
            "[6.0] ERROR   Failed 3 times",
            "[7.0] ERROR   Failed 12 times",
            "[8.0] WARNING " + new string('w', 200),
        })
            tally.Add(LogTally.Parse(line)!.Value);

        // Two wins and one loss, with level 2 the highest reached. The level 2 in the purchase
        // line is the upgrade's, not the map's.
        Assert.Equal((2, 1, 2), (tally.Won, tally.Lost, tally.HighestLevel));
        Assert.Equal((1, "damage 1, speed 2, hp 1"), (tally.UpgradesBought, tally.UpgradeLevels));
        Assert.Equal((41.2, 35.0), (tally.HeapMb, tally.HeapAfterGcMb));
        Assert.Equal(4, tally.ByKind["INFO Autoplay:"]);
        // Failed 3 times and Failed 12 times share one key once their numbers are N.
        Assert.Equal(2, tally.ByText["ERROR Failed N times"]);
        // The 200 letters are cut to TextLength; the level prefix of the key does not count
        // towards it.
        Assert.Equal(LogTally.TextLength, tally.ByText.Keys.Single(k => k.StartsWith("WARNING", StringComparison.Ordinal)).Length - "WARNING ".Length);
        Assert.Equal((5, 2, 1), (tally.ByLevel["INFO"], tally.ByLevel["ERROR"], tally.ByLevel["WARNING"]));
    }

    [Fact]
    public void The_tally_keeps_the_longest_fight_and_every_stalled_one()
    {
        var tally = new LogTally();
        foreach (var line in new[]
        {
            "[10.0] INFO    Autoplay: the fight of level 1 on map1 took 8.4 s and ended in a win.",
            "[40.0] INFO    Autoplay: the fight of level 2 on map2 took 31.5 s and ended in a loss.",
            "[60.0] INFO    Autoplay: the fight of level 2 on map2 took 12.0 s and ended in a win.",
            "[400.0] ERROR   Autoplay: time-out: the fight on map3 has lasted 240 s and neither side can finish it; the run fails (level 3, 2 bots alive; replay with --seed 72).",
        })
            tally.Add(LogTally.Parse(line)!.Value);

        // The longest fight is neither the last one nor a win, so later and shorter fights must
        // not replace it. The 240 s of the time-out go to the stalled list and leave 31.5
        // standing.
        Assert.Equal((31.5, "level 2 on map2"), (tally.LongestFight, tally.LongestFightAt));
        // The whole message is kept, so the seed for a replay can be read from it.
        var stalled = Assert.Single(tally.StalledFights);
        Assert.Contains("--seed 72", stalled, StringComparison.Ordinal);
    }
}
