using Engine;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

/// <summary>
/// Remote durations of the ad layer that are no number, negative or huge: each wait still ends on the
/// manual clock, at the caller's default or at its cap; a sane value is used as it is.
/// </summary>
public sealed class HostileAdDurationTests : IDisposable
{
    private readonly AdsHost _h = new();
    private AdsController _ads = null!;

    private const string OpenPacing =
        "{\"data\":{\"AdsSet\":{\"0\":{\"adsIntersConfig\":{},\"firstDelay\":0,\"rewardDelay\":0,\"rewardInterDelay\":0,\"firstDelayType\":0}},\"AdsFrom\":0},\"type\":0}";

    public void Dispose()
    {
        Time.timeScale = 1;
        _h.Dispose();
    }

    private void Start(string key, string remote)
    {
        Log.Capture = true;
        var d = SDKDataAssets.Instance!;
        d.MAXInterstitialAdUnitId = "i1";
        d.MAXIntersSecondUnitId = "i2";
        d.MAXIntersSplashId = "";
        d.MAXRewardedAdUnitId = "r1";
        d.MAXRewardSecondUnitId = "r2";
        d.MAXAppOpenAdUnitId = "ao";
        AnalyticsTestKit.FetchRemote(_h.T, new Dictionary<string, string> { [key] = remote });
        _ads = AdsController.Instance!;
        AdsConfigManager.Instance!.LoadAdsConfigData(OpenPacing);
        _ads.InitAllAdsNetwork();
        Assert.True(_h.RunUntil(() => _ads.IsIntersAvailable(), 5));
        // Past the window in which a repeated interstitial load is refused.
        _h.RunSeconds(AdDurations.MaxInterLoadThresholdSeconds + 1);
    }

    private int Shows() => _h.Sdk.Calls.Count(c => c.StartsWith("Show:Interstitial", StringComparison.Ordinal));

    /// <summary>Seconds on the manual clock until the condition holds after the action; fails when it never does.</summary>
    private double Measure(Action act, Func<bool> done, double limit)
    {
        double t0 = _h.Now;
        act();
        Assert.True(_h.RunUntil(done, limit + 5), "the wait did not end");
        return _h.Now - t0;
    }

    public static TheoryData<string, string, double> Cases()
    {
        var rows = new TheoryData<string, string, double>();
        void Key(string key, double callerDefault, double cap, string sane, double saneSeconds)
        {
            foreach (var hostile in new[] { "NaN", "Infinity", "-Infinity", "-5" }) rows.Add(key, hostile, callerDefault);
            rows.Add(key, "1e308", cap);
            rows.Add(key, sane, saneSeconds);
        }
        Key("vandrik_adbreak_ingame", 1, AdDurations.MaxAdBreakSeconds, "2", 2);
        Key("vandrik_template_time", 5, AdDurations.MaxTemplateSeconds, "3", 3);
        Key("inter_reload_backup", 0.2, AdDurations.MaxInterReloadBackupSeconds, "1", 1);
        Key("appopen_interval", 0, AdDurations.MaxAppOpenIntervalSeconds, "30", 30);
        Key("inter_timeload_threshold", 5, AdDurations.MaxInterLoadThresholdSeconds, "8", 8);
        Key("ad_replace_time", 0, AdDurations.MaxAdReplaceSeconds, "60", 60);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_remote_duration_takes_the_default_or_the_cap_and_every_wait_ends(string key, string remote, double expected)
    {
        Start(key, remote);
        const double step = 0.05;
        switch (key)
        {
            case "vandrik_adbreak_ingame":
                // The in-game ad break: the countdown, then the ad.
                Assert.Equal(expected, Measure(() => _ads.ShowInters2(null, "Nothanks"), () => Shows() == 1, expected), step * 2);
                break;
            case "vandrik_template_time":
                _ads.isMrecExtraShowing = false;
                Assert.Equal(expected, Measure(() => _ads.ShowAdsTemplate(true), () => !_ads.isMrecExtraShowing, expected), step * 2);
                break;
            case "inter_reload_backup":
            {
                // Neither unit ready: the primary is loaded and shown late.
                var net = (MaxInstances)_ads.mediationList[MediationType.MaxApplovin];
                _h.Sdk.SetReady(AdFormat.Interstitial, "i1", false);
                _h.Sdk.SetReady(AdFormat.Interstitial, "i2", false);
                Assert.Equal(expected, Measure(() => net.ShowInterstitial(), () => Shows() == 1, expected), step * 2);
                break;
            }
            default:
            {
                // Thresholds rather than waits: the value in force, read as often as the game does.
                Func<double> read = key switch
                {
                    "appopen_interval" => AdDurations.AppOpenIntervalSeconds,
                    "inter_timeload_threshold" => AdDurations.InterLoadThresholdSeconds,
                    _ => AdDurations.AdReplaceSeconds,
                };
                for (int i = 0; i < 3; i++) Assert.Equal(expected, read());
                break;
            }
        }
        // A bad value is logged once, however often it is read.
        bool bad = remote is "NaN" or "Infinity" or "-Infinity" or "-5" or "1e308";
        Assert.Equal(bad ? 1 : 0, SdkTestHost.Logs(key + " = ").Count);
    }
}
