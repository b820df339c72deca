using Engine;
using Vandrik;
using Vandrik.Game;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Game.Tests;

/// <summary>The internet watchdog: its level gate, its polling and the check-internet popup.</summary>
public class AudioWatchdogTests
{
    private const float Interval = 2f;

    /// <summary>A watchdog past its start routine, with the remote level gate and the stored player level.</summary>
    private static CheckInternet NewWatchdog(StartupHost t, int playCount, int storedLevel)
    {
        File.WriteAllText(Path.Combine(t.DataDir, "remote_config.json"), $"{{\"play_count_checkinternet\": {playCount}}}");
        RemoteConfigManager.SetDefaultParams();
        RemoteConfigManager.InitializeRemoteConfig();
        Prefs.SetInt(PlayerProfile.KeyLevel, storedLevel);
        t.Add<GamePlayManager>("GamePlayManager");
        t.Add<UIManager>("UIManager");
        var w = t.Add<CheckInternet>("CheckInternet");
        w.timeInterval = Interval;
        Assert.True(t.Host.RunUntil(() => w.waitForSeconds != null, 5), "the watchdog never got its settings");
        Assert.Equal(playCount, w.level);
        Assert.False(w.isActive);
        return w;
    }

    private static PopupCheckInternet? Popup() => EngineObject.FindFirst<PopupCheckInternet>();
    private static bool PopupShowing() => Popup() is { IsShowing: true };

    [Theory]
    // remote level, stored level (shown as one more): whether the network is tested
    [InlineData(3, 1, false)]
    [InlineData(3, 2, true)]
    [InlineData(3, 7, true)]
    [InlineData(1, 0, true)]
    [InlineData(0, 0, true)]
    public void The_watchdog_tests_the_network_only_from_the_remote_level_on(int playCount, int storedLevel, bool tests)
    {
        using var t = new StartupHost();
        var w = NewWatchdog(t, playCount, storedLevel);
        Log.ClearCaptured();
        w.StartCheck();
        Assert.True(w.isActive);
        Assert.True(Log.Contains($"StartCheck 2-{playCount}"));
        t.Host.RunSeconds(5);
        Assert.Equal(tests, Log.Contains($"continue check1 2-{playCount}"));
        Assert.Equal(!tests, Log.Contains($"continue check2 2-{playCount}"));

        Network.OverrideOffline = true;
        t.Host.RunSeconds(Interval + 0.5);
        Assert.Equal(tests, PopupShowing());
        Assert.Equal(!tests, w.isActive);
    }

    [Fact]
    public void Going_offline_opens_the_popup_within_the_interval_and_a_quarter_second_and_only_once()
    {
        using var t = new StartupHost();
        var w = NewWatchdog(t, 1, 0);
        w.StartCheck();
        t.Host.RunSeconds(0.5);
        Assert.True(w.isInternetConnected);
        double offlineAt = t.Now;
        Network.OverrideOffline = true;
        Assert.True(t.Host.RunUntil(PopupShowing, Interval + 0.3));
        Assert.InRange(t.Now - offlineAt, 0.25, Interval + 0.25 + 0.02);
        Assert.False(w.isActive);
        Assert.False(w.internetCO!.IsRunning);
        Assert.Single(UIManager.Instance!.PopupHistory);

        // Closed by hand while still offline: it stays closed until the watchdog starts again.
        GameService.ClosePopup<PopupCheckInternet>(null);
        t.Host.RunSeconds(3 * Interval);
        Assert.False(PopupShowing());

        // The popup's close button while offline closes it and restarts the watchdog, which reopens it 0.25 s later.
        w.StartCheck();
        Assert.True(t.Host.RunUntil(PopupShowing, 1));
        Popup()!.OnClick_Close();
        Assert.False(PopupShowing());
        Assert.True(w.isActive);
        double closedAt = t.Now;
        Assert.True(t.Host.RunUntil(PopupShowing, 1));
        Assert.InRange(t.Now - closedAt, 0.24, 0.3);

        // Online again, the close button only closes it; the watchdog stays stopped.
        Network.OverrideOffline = false;
        Popup()!.OnClick_Close();
        Assert.False(PopupShowing());
        Assert.False(w.isActive);
        Network.OverrideOffline = true;
        t.Host.RunSeconds(3 * Interval);
        Assert.False(PopupShowing());
    }

    [Fact]
    public void Starting_again_restarts_the_routine()
    {
        using var t = new StartupHost();
        var w = NewWatchdog(t, 1, 0);
        w.StartCheck();
        var first = w.internetCO!;
        w.StartCheck();
        Assert.False(first.IsRunning);
        Assert.True(w.internetCO!.IsRunning);
        w.CloseCheck(false);
        Assert.False(w.isActive);
        t.Host.RunSeconds(Interval + 0.1);
        Assert.False(w.internetCO!.IsRunning);
    }
}
