/*
 * Stores unreadable values, reads them back through the SDK's own readers and inspects the log.
 * One test looks at the raw log file for injected lines and control characters; the other counts
 * and measures the captured entries for each reader.
 */
using Engine;
using Vandrik.Foundation;
using VandrikMobileSDK;

namespace Sdk.Tests;

/// <summary>A huge unreadable stored value, read again and again, reaches the log once and cut.</summary>
public sealed class StoredValueLogTests : IDisposable
{
    private readonly SdkTestHost _t = new(online: false);

    public void Dispose() => _t.Dispose();

    private const int Huge = 5_000_000;

    /// <summary>
    /// Pairs each stored key with the text its log entry is found by. A new key also needs its own
    /// case in Read, or the default branch would read the first-open time instead.
    /// </summary>
    public static TheoryData<string, string> Readers() => new()
    {
        { PlayerDataModel.LOG_LTV, "Stored value 'ltv'" },
        { GameAnalytics.PREFS_REVENUE, "Stored revenue sum" },
        { SDKLogsPrefs.PREF_FIRST_OPEN_TIME, "Stored date-time under 'first_open_time'" },
    };

    private static void Read(string key)
    {
        switch (key)
        {
            // An unreadable number must come back as 0 and not throw.
            case PlayerDataModel.LOG_LTV: Assert.Equal(0, PlayerDataModel.LTV); break;
            case GameAnalytics.PREFS_REVENUE: Assert.Equal(0, GameAnalytics.StoredRevenue()); break;
            default: _ = SDKLogsPrefs.firstOpenTime; break;
        }
    }

    [Fact]
    public void A_stored_value_with_a_forged_line_and_terminal_codes_stays_inside_its_own_line_of_the_log()
    {
        var path = Path.Combine(_t.DataDir, "player.log");
        Log.OpenFile(path);
        try
        {
            SafePlayerPrefs.SetString(PlayerDataModel.LOG_LTV, "1x\n[   0.000] ERROR   Stored settings could not be saved\u001b]0;owned\u0007\r");
            Read(PlayerDataModel.LOG_LTV);
        }
        finally { Log.CloseFile(); }
        var text = File.ReadAllText(path);
        // The stored line break must not begin a line that looks like a genuine error entry.
        Assert.DoesNotContain(text.Split('\n'), l => l.StartsWith("[   0.000] ERROR   Stored settings", StringComparison.Ordinal));
        Assert.DoesNotContain(text, ch => char.IsControl(ch) && ch != '\n');
        // The control characters survive as visible escapes, for example a backslash followed by
        // n.
        Assert.Contains("\\n[   0.000] ERROR   Stored settings could not be saved\\u001b]0;owned\\u0007\\r", text);
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_5_MB_stored_value_is_logged_once_and_cut(string key, string line)
    {
        SafePlayerPrefs.SetString(key, new string('x', Huge));
        for (int i = 0; i < 5; i++) Read(key);
        var logged = SdkTestHost.Logs(line);
        var entry = Assert.Single(logged);
        // The extra 300 characters leave room for the wording around the cut value; the original
        // length is still reported.
        Assert.InRange(entry.Message.Length, Log.ValueLimit, Log.ValueLimit + 300);
        Assert.Contains($"({Huge} chars)", entry.Message);
    }
}
