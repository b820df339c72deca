/*
 * Runs the SDK over a data folder left by an earlier run and checks the first event_sequence
 * number handed out. The theory scripts the two sources, the stored counter and the highest number
 * already sent; the other tests use real files and damage them between two hosts on the same
 * folder. Each follows the same order: prepare the folder or the store, call Ready, post, step,
 * then compare numbers. The stored state has to be in place before Ready, because numbering
 * resumes from it.
 */
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

/// <summary>
/// "event_sequence" after a run that ended without its last flush: the numbers already sent are never
/// handed out again, whatever the store says.
/// </summary>
public sealed class EventSequenceResumeTests : IDisposable
{
    /// <summary>
    /// A fresh folder per test instance keeps counters and records of other tests out, while two
    /// hosts within one test can share it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sdk-seq-" + Guid.NewGuid().ToString("N"));

    public EventSequenceResumeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Clean-up is best effort: a file that is still locked must not turn a passed test into a
        // failure.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static void Post(string name) => GameAnalytics.LogEventFirebase(name, new List<AnalyticsParameter> { AnalyticsParameter.Text("k", name) });

    [Theory]
    [InlineData(41, null, 42)]     // nothing sent before: the stored counter
    [InlineData(41, 100L, 101)]    // sent past the stored counter: after the highest sent
    [InlineData(200, 100L, 201)]   // the stored counter is ahead: it holds
    [InlineData(5, 3_000_000_000L, int.MaxValue)] // beyond the counter's range: its last number, never a wrap
    public void The_first_number_of_a_run_follows_the_stored_counter_and_every_number_already_sent(int stored, long? sent, int first)
    {
        using var t = new SdkTestHost(dataDir: _dir);
        t.P.Analytics.HeldBefore = sent;
        SafePlayerPrefs.SetInt(SDKLogsPrefs.PREF_EVENT_SEQUENCE, stored);
        AnalyticsTestKit.Ready();
        Post("a");
        Post("b");
        t.Step();
        var numbers = t.P.Analytics.Events.Select(e => ScriptedAnalytics.Sequence(e.Parameters)).ToList();
        // The expected value is the larger of stored and sent, plus one: 41 and 100 give 101, 200
        // and 100 give 201.
        Assert.Equal(first, numbers[0]);
        // At the top of the range the second event repeats int.MaxValue, since adding one would
        // wrap to a negative number.
        Assert.Equal(first == int.MaxValue ? int.MaxValue : first + 1, numbers[1]);
    }

    [Fact]
    public void After_a_kill_that_lost_the_stored_counter_the_next_run_goes_on_after_the_numbers_in_the_records_file()
    {
        var store = Path.Combine(_dir, "prefs.db");
        var aside = store + ".before-kill";
        long lastSent;
        using (var t = new SdkTestHost(scripted: false, dataDir: _dir))
        {
            AnalyticsTestKit.Ready();
            for (int i = 0; i < 5; i++) Post("early" + i);
            t.Step();
            SafePlayerPrefs.FlushToPlayerPrefs();
            // What the disk holds when the process is killed now: every later change lives in memory only.
            File.Copy(store, aside);
            // These twenty events reach the records file and the counter in memory, but not the
            // copy of the store, which still holds 5.
            for (int i = 0; i < 20; i++) Post("late" + i);
            t.Step();
            lastSent = Sent().Max();
        }
        // Done after the first host is disposed, so anything its shutdown wrote to the store is
        // overwritten by the older copy.
        File.Copy(aside, store, overwrite: true);

        using (var t = new SdkTestHost(scripted: false, dataDir: _dir))
        {
            // Read before Ready, this is still the stale stored value. The jump past the sent
            // numbers comes afterwards.
            Assert.Equal(5, SDKLogsPrefs.eventSequence);
            AnalyticsTestKit.Ready();
            Post("after");
            t.Step();
            var numbers = Sent();
            // Sent covers both runs, so a number handed out twice would make the distinct count
            // smaller.
            Assert.Equal(numbers.Count, numbers.Distinct().Count());
            Assert.Equal(lastSent + 1, numbers.Max());
            Assert.Single(SdkTestHost.Logs($"event_sequence goes on after {lastSent}, the highest number already sent (the stored counter was 5)."));
        }
    }

    [Fact]
    public void Just_after_a_rotation_the_older_file_gives_the_highest_number()
    {
        long lastSent;
        using (var t = new SdkTestHost(scripted: false, dataDir: _dir))
        {
            AnalyticsTestKit.Ready();
            for (int i = 0; i < 8; i++) Post("e" + i);
            t.Step();
            lastSent = Sent().Max();
        }
        var current = Path.Combine(_dir, DesktopAnalytics.FileName);
        // Imitates a rotation: the numbered events move to the older file and the new one holds a
        // record without a sequence. With the store deleted as well, the older file is the one
        // source left.
        File.Move(current, current + DataFolderRecord.OlderSuffix);
        File.WriteAllText(current, "{\"kind\":\"user_property\",\"name\":\"p\",\"value\":\"1\"}\n");
        File.Delete(Path.Combine(_dir, "prefs.db"));

        using (var t = new SdkTestHost(scripted: false, dataDir: _dir))
        {
            AnalyticsTestKit.Ready();
            Post("after");
            t.Step();
            Assert.Equal(lastSent + 1, SDKLogsPrefs.eventSequence);
        }
    }

    [Fact]
    public void A_records_file_cut_mid_line_or_holding_junk_still_gives_the_highest_whole_number()
    {
        var current = Path.Combine(_dir, DesktopAnalytics.FileName);
        // Whole records give 7 and 9. The junk line is skipped, 999 does not count because it is
        // text and not an integer, and the record for 12 is cut after 30 characters, before its
        // number. The next number is therefore 10.
        File.WriteAllText(current,
            Line(7) + "\n" +
            "not json at all\n" +
            "{\"kind\":\"event\",\"parameters\":[{\"name\":\"event_sequence\",\"kind\":\"Text\",\"value\":\"999\"}]}\n" +
            Line(9) + "\n" +
            Line(12)[..30]);
        using var t = new SdkTestHost(scripted: false, dataDir: _dir);
        AnalyticsTestKit.Ready();
        Post("after");
        t.Step();
        Assert.Equal(10, SDKLogsPrefs.eventSequence);
    }

    /// <summary>
    /// Has the shape of a written event record; the sequence is recognised by its name together
    /// with the Integer kind.
    /// </summary>
    private static string Line(long n) =>
        "{\"time\":\"t\",\"kind\":\"event\",\"name\":\"x\",\"parameters\":[{\"name\":\"event_sequence\",\"kind\":\"Integer\",\"value\":" + n + "}]}";

    /// <summary>Every "event_sequence" in the records file, in file order.</summary>
    private List<long> Sent() =>
        File.ReadAllLines(Path.Combine(_dir, DesktopAnalytics.FileName))
            .Where(l => l.Contains("\"event_sequence\"", StringComparison.Ordinal))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("parameters").EnumerateArray()
                .First(p => p.GetProperty("name").GetString() == "event_sequence").GetProperty("value").GetInt64())
            .ToList();
}
