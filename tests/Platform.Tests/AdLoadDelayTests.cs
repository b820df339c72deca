using Engine;
using Vandrik.Platform;

namespace Platform.Tests;

/// <summary>The desktop mediation stand-in's configured delays, kept within their bounds.</summary>
public sealed class AdLoadDelayTests : IDisposable
{
    private readonly PlatformTestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Each row holds the setting, the configured value and the value that must be used. Infinities
    /// and finite values outside the range go to the nearer bound, while NaN takes the built-in
    /// value. Zero is raised to the minimum for load and rewarded but accepted for init.
    /// </summary>
    public static TheoryData<string, double, double> Delays() => new()
    {
        { "load", 0.0, DesktopAdSettings.MinLoadDelaySeconds },
        { "load", -5.0, DesktopAdSettings.MinLoadDelaySeconds },
        { "load", double.NegativeInfinity, DesktopAdSettings.MinLoadDelaySeconds },
        { "load", double.NaN, DesktopAdSettings.BuiltInLoadDelaySeconds },
        { "load", double.PositiveInfinity, DesktopAdSettings.MaxLoadDelaySeconds },
        { "load", 0.5, 0.5 },
        { "init", -1.0, DesktopAdSettings.MinInitDelaySeconds },
        { "init", double.NaN, DesktopAdSettings.BuiltInInitDelaySeconds },
        { "init", 1e308, DesktopAdSettings.MaxInitDelaySeconds },
        { "init", 0.0, 0.0 },
        { "rewarded", 0.0, DesktopAdSettings.MinRewardedSeconds },
        { "rewarded", double.NaN, DesktopAdSettings.BuiltInRewardedSeconds },
        { "rewarded", double.PositiveInfinity, DesktopAdSettings.MaxRewardedSeconds },
        { "rewarded", 3.0, 3.0 },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void A_delay_out_of_bounds_is_clamped(string which, double configured, double used)
    {
        var s = new DesktopAdSettings();
        switch (which)
        {
            case "load": s.LoadDelaySeconds = configured; break;
            case "init": s.InitDelaySeconds = configured; break;
            default: s.RewardedSeconds = configured; break;
        }
        var sdk = new DesktopAdMediation(s);
        double got = which switch { "load" => sdk.Settings.LoadDelaySeconds, "init" => sdk.Settings.InitDelaySeconds, _ => sdk.Settings.RewardedSeconds };
        Assert.Equal(used, got);
        // The notice is expected exactly when the value had to change: 0.5 used as 0.5 logs
        // nothing, NaN replaced by the built-in value logs.
        Assert.Equal(!configured.Equals(used), Log.Captured.Any(e => e.Message.StartsWith("Ad ", StringComparison.Ordinal) && e.Message.Contains(" is out of bounds; ", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_endless_init_delay_still_starts_the_stand_in_within_its_bound()
    {
        var sdk = new DesktopAdMediation(new DesktopAdSettings { InitDelaySeconds = double.PositiveInfinity });
        bool ready = false;
        AdMediation.Sdk = sdk;
        sdk.OnSdkInitializedEvent += _ => ready = true;
        sdk.InitializeSdk();
        // Stops half a second short of the bound; the next second then crosses it.
        _t.Host.RunSeconds(DesktopAdSettings.MaxInitDelaySeconds - 0.5);
        Assert.False(ready);
        _t.Host.RunSeconds(1);
        Assert.True(ready);
    }

    [Fact]
    public void With_a_zero_delay_a_unit_is_ready_only_after_the_minimum()
    {
        var sdk = new DesktopAdMediation(new DesktopAdSettings { LoadDelaySeconds = 0 });
        AdMediation.Sdk = sdk;
        sdk.InitializeSdk();
        _t.Host.RunSeconds(0.5);
        sdk.LoadAd(AdFormat.AppOpen, "a1");
        // The two checks fall 0.05 s before and 0.05 s after the minimum, counted from LoadAd.
        _t.Host.RunSeconds(DesktopAdSettings.MinLoadDelaySeconds - 0.05);
        Assert.False(sdk.IsAdReady(AdFormat.AppOpen, "a1"));
        _t.Host.RunSeconds(0.1);
        Assert.True(sdk.IsAdReady(AdFormat.AppOpen, "a1"));
    }

    [Fact]
    public void Over_a_long_run_the_stand_in_keeps_only_its_latest_calls_and_the_scripted_one_keeps_all()
    {
        var desktop = new DesktopAdMediation(new DesktopAdSettings());
        var scripted = new ScriptedAdMediation();
        int calls = DesktopAdMediation.DesktopCallsKept * 10;
        for (int i = 0; i < calls; i++)
        {
            desktop.SetUserId("u" + i);
            scripted.SetUserId("u" + i);
        }
        desktop.SetDoNotSell(true);
        // Up to twice the kept number is accepted, so trimming need not happen on each call.
        Assert.InRange(desktop.Calls.Count, DesktopAdMediation.DesktopCallsKept, 2 * DesktopAdMediation.DesktopCallsKept);
        Assert.Equal("SetDoNotSell:True", desktop.Calls[^1]);
        Assert.Equal(calls, scripted.Calls.Count);
    }
}
