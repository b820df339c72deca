/*
 * Checks the number limits of PlayerProfile at two points: LoadData, which clamps what was stored,
 * and AddCoin, which clamps a sum. Every case runs in a headless host with its own data folder,
 * and the log is captured because the clamping is also judged by the line it writes.
 */
using Engine;
using Vandrik.Game;

namespace Game.Tests;

/// <summary>Stored progress numbers are read within their ranges; coin sums saturate instead of wrapping.</summary>
public sealed class ProgressRangeTests : IDisposable
{
    private readonly HeadlessHost _host = new(new RuntimeOptions
    {
        DataDir = Path.Combine(Path.GetTempPath(), "vandrik-progress-" + Guid.NewGuid().ToString("N")),
        Seed = 1,
    });

    public ProgressRangeTests() { Log.ConsoleEnabled = false; Log.Capture = true; }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(PlayerProfile.KeyLevel, int.MaxValue, PlayerProfile.MaxStoredLevel)]
    [InlineData(PlayerProfile.KeyLevel, -4, 0)]
    [InlineData(PlayerProfile.KeyCoin, -1, 0)]
    [InlineData(PlayerProfile.KeyCoin, int.MaxValue, int.MaxValue)]
    [InlineData(PlayerProfile.KeySpeedLevel, int.MaxValue, PlayerProfile.MaxUpgradeLevel)]
    [InlineData(PlayerProfile.KeyDamageLevel, int.MinValue, 0)]
    [InlineData(PlayerProfile.KeyHpLevel, PlayerProfile.MaxUpgradeLevel, PlayerProfile.MaxUpgradeLevel)]
    [InlineData(PlayerProfile.KeyShieldLevel, 1_000_000, PlayerProfile.MaxUpgradeLevel)]
    public void A_stored_number_outside_its_range_is_clamped_with_a_line(string key, int stored, int read)
    {
        // Written straight to the stored values, past the profile, so that LoadData is what meets
        // the bad number.
        Prefs.SetInt(key, stored);
        var p = PlayerProfile.CreateInstance<PlayerProfile>();
        p.LoadData();
        int value = key switch
        {
            PlayerProfile.KeyLevel => p.level,
            PlayerProfile.KeyCoin => p.playerCoin,
            PlayerProfile.KeySpeedLevel => p.playerSpeedLevel,
            PlayerProfile.KeyDamageLevel => p.playerDamageLevel,
            PlayerProfile.KeyHpLevel => p.playerHpLevel,
            _ => p.playerShieldLevel,
        };
        Assert.Equal(read, value);
        // The line must appear exactly when the value was changed: a stored level of -4 is read as
        // 0 and logged, while a number right at its limit is kept without a line.
        Assert.Equal(stored != read, Log.Contains($"Stored {key} {stored} is outside"));
    }

    [Theory]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData(int.MinValue + 5, -100, int.MinValue)]
    [InlineData(525, -25, 500)]
    public void Coin_sums_saturate_at_the_int_limits(int coins, int add, int total)
    {
        var p = PlayerProfile.CreateInstance<PlayerProfile>();
        // With int.MaxValue - 5 coins, adding 100 would wrap to a negative number in plain int
        // arithmetic; the total has to stop at int.MaxValue.
        p.playerCoin = coins;
        int seen = 0;
        // No expected total is 0, so a seen value still at 0 would mean the event was not raised.
        PlayerProfile.OnPlayerCoinChanged += t => seen = t;
        p.AddCoin(add, default);
        Assert.Equal(total, p.playerCoin);
        Assert.Equal(total, seen);
        Assert.Equal(total, Prefs.GetInt(PlayerProfile.KeyCoin));
    }
}
