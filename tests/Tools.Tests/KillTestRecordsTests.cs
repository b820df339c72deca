using KillTest;

namespace Tools.Tests;

/// <summary>The kill test's reading of the records: reuses told from lines read twice, cut lines skipped, the coin ledger.</summary>
public class KillTestRecordsTests
{
    private static string Event(long seq, string name = "x", string extra = "") =>
        "{\"time\":\"t" + seq + "\",\"kind\":\"event\",\"name\":\"" + name + "\",\"parameters\":[" + extra +
        "{\"name\":\"event_sequence\",\"kind\":\"Integer\",\"value\":" + seq + "}]}";

    private static string Coin(long seq, string position, long change, long total) => Event(seq, "resource_change",
        "{\"name\":\"resource_name\",\"kind\":\"Text\",\"value\":\"gold\"},{\"name\":\"position\",\"kind\":\"Text\",\"value\":\"" + position +
        "\"},{\"name\":\"change_amount\",\"kind\":\"Integer\",\"value\":" + change + "},{\"name\":\"last_value\",\"kind\":\"Integer\",\"value\":" + total + "},");

    [Fact]
    public void A_number_on_two_different_records_is_a_reuse_but_the_same_line_read_again_or_a_cut_line_is_not()
    {
        var r = new Records();
        foreach (var line in new[] { Event(1), Event(2), Event(1), Event(3)[..25], Event(2, "other"), "", Event(3) }) r.Add(line);
        Assert.Equal(new long[] { 2 }, r.Reused);
        Assert.Equal(3, r.Numbered);
        Assert.Equal(3, r.Highest);
    }

    [Theory]
    [InlineData(0, 0, "0,100,40,200")]   // no coin record yet: nothing paid, or any later total (saved after the counter)
    [InlineData(10, 1, "100,40,200")]    // the win's total, or a later one
    [InlineData(15, 1, "40,200")]        // past the spend
    [InlineData(30, 2, "200")]
    public void The_ledger_gives_the_wins_and_the_totals_a_store_at_a_counter_may_hold(long counter, int wins, string totals)
    {
        var r = new Records();
        r.Add(Coin(10, "win", 100, 100));
        r.Add(Coin(12, "hp_upgrade", -60, 40));
        r.Add(Coin(20, "win", 160, 200));
        Assert.Equal(2, r.Wins);
        Assert.Equal(wins, r.WinsUpTo(counter));
        Assert.Equal(totals.Split(',').Select(long.Parse).ToHashSet(), r.CoinsFrom(counter));
    }
}
