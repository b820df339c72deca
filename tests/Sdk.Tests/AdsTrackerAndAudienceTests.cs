using System.Text.Json.Nodes;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

public sealed class AdsTrackerBridgeTests : IDisposable
{
    private readonly AdsHost _h = new();
    private DateTime _now = new(2024, 5, 1, 10, 0, 0, DateTimeKind.Utc);

    public AdsTrackerBridgeTests() { DeviceClock.Set(() => _now); }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Banner_and_native_checks_share_one_5_second_cooldown()
    {
        ActivityTrackerBridge.CheckCurrentBannerVisibility();
        _now = _now.AddSeconds(3);
        ActivityTrackerBridge.CheckCurrentBannerVisibility();
        Assert.True(Log.Contains("[Cooldown] Skip CheckCurrentBannerVisibility: còn trong thời gian cooldown."));
        _now = _now.AddSeconds(1);
        ActivityTrackerBridge.CheckCurrentNativeVisibility();
        Assert.True(Log.Contains("[Cooldown] Skip CheckCurrentNativeVisibility: còn trong thời gian cooldown."));
        Assert.Equal(new[] { "checkCurrentBannerVisibility()" }, _h.Tracker.Calls);
        _now = _now.AddSeconds(1);
        ActivityTrackerBridge.CheckCurrentNativeVisibility();
        Assert.Equal("checkCurrentNativeAdVisibility()", _h.Tracker.Calls.Last());
    }

    [Fact]
    public void After_a_reset_the_next_check_passes_at_once()
    {
        ActivityTrackerBridge.CheckCurrentBannerVisibility();
        ActivityTrackerBridge.ResetTimeDelay();
        ActivityTrackerBridge.CheckCurrentBannerVisibility();
        Assert.Equal(new[] { "checkCurrentBannerVisibility()", "setLastTime()", "checkCurrentBannerVisibility()" }, _h.Tracker.Calls);
    }

    [Fact]
    public void The_delay_settings_are_clamped_sent_in_order_once_per_process()
    {
        AnalyticsTestKit.FetchRemote(_h.T, new Dictionary<string, string>
        {
            ["allow_interval"] = "4", ["fc_delay_time"] = "7.9", ["rate_bc_fc"] = "-1", ["fc_allow_interval"] = "30",
            ["rc_bc_rate"] = "3", ["handle_key"] = "k1",
        });
        // The activation itself sent the settings once.
        Assert.Equal(new[]
        {
            "saveHandleKeyOnce(k1)",
            "setMinimumCheckDelaySeconds(7, 2, 30, 10, 10, 0.0)",
            "setBanner(3)",
            "setInter(0)",
            "createViewHandle(activity)",
            "setLastTime()",
        }, _h.Tracker.Calls);
        Assert.True(Log.Contains("✅ createViewHandle called successfully"));
        ActivityTrackerBridge.CallJavaToSetDelay();
        Assert.Equal(6, _h.Tracker.Calls.Count);
    }

    [Fact]
    public void Without_an_activity_or_the_factory_nothing_is_sent()
    {
        _h.Tracker.HasFactory = false;
        ActivityTrackerBridge.CallJavaToSetDelay();
        Assert.True(Log.Contains("❌ ViewHandleFactory class not found"));
        Assert.Empty(_h.Tracker.Calls);
    }

    [Fact]
    public void A_posting_failure_is_logged_with_the_operation()
    {
        _h.Tracker.PostFailure = new InvalidOperationException("no looper");
        ActivityTrackerBridge.TrackBannerByPosition("TOP");
        Assert.True(Log.Contains("TrackBannerByPosition Error: no looper"));
        Assert.True(Log.Contains("✅ [Native] Đã thông báo vị trí banner cần theo dõi: TOP"));
    }
}

public sealed class AdsAudienceTests : IDisposable
{
    private readonly AdsHost _h = new(online: false);
    private readonly AudienceAdsManager _a;

    public AdsAudienceTests()
    {
        _a = AudienceAdsManager.Instance!;
    }

    public void Dispose() => _h.Dispose();

    private static JsonArray Entries(string json) => (JsonArray)JsonNode.Parse(json)!;

    private const string Entry = "{\"positionId\":3,\"interval\":10,\"firstDelay\":3,\"firstDelayType\":1,\"rewardVideoInterval\":20,\"mediations\":{\"ironsource\":0,\"mopub\":0,\"maxapplovin\":5}}";

    [Fact]
    public void An_entry_without_an_in_game_interval_sets_60_and_the_last_entry_stands()
    {
        _a.LoadInterstitialData(Entries("[" + Entry + ",{\"positionId\":5,\"interval\":12,\"firstDelay\":4,\"firstDelayType\":2,\"rewardVideoInterval\":9,\"mediations\":{},\"intervalInGame\":30}]"), GettingConfigMethod.SERVER_VANDRIK);
        Assert.Equal(new[] { InterstitialPositionType.Endlevel, InterstitialPositionType.Home }, _a.cacheInterstitialPositons);
        Assert.Equal(30, _a.timeIntervalInGame);
        Assert.Equal(12, _a.timeInterval);
        _a.LoadInterstitialData(Entries("[" + Entry + "]"), GettingConfigMethod.SERVER_VANDRIK);
        Assert.Equal(60, _a.timeIntervalInGame);
        Assert.True(_a.loadInterstialDataDone);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void A_stage_first_delay_passes_once_the_best_stage_exceeds_it(int stageMax, bool allowed)
    {
        PlayerDataModel.StageMax = stageMax;
        _a.LoadInterstitialData(Entries("[" + Entry + "]"), GettingConfigMethod.SERVER_VANDRIK);
        _a.lastTimeWatchReward = -1;
        _h.Advance(11);
        Assert.Equal(allowed, _a.CheckShowInterstitial(InterstitialPositionType.Endlevel));
        Assert.False(_a.CheckShowInterstitial(InterstitialPositionType.Resume));
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(25, true)]
    public void A_recent_rewarded_ad_holds_the_interstitial_back(int secondsAgo, bool allowed)
    {
        PlayerDataModel.StageMax = 10;
        _a.LoadInterstitialData(Entries("[" + Entry + "]"), GettingConfigMethod.SERVER_VANDRIK);
        _h.Advance(30);
        _a.lastTimeWatchReward = _h.P.UnbiasedTime.UtcNow.AddSeconds(-secondsAgo).ToJavaTimeStamp();
        Assert.Equal(allowed, _a.CheckShowInterstitial(InterstitialPositionType.Endlevel));
        Assert.Equal(allowed, _a.lastTimeWatchReward == -1);
    }

    [Theory]
    [InlineData("{\"ironsource\":0,\"mopub\":0,\"maxapplovin\":5}", "maxapplovin")]
    [InlineData("{\"ironsource\":0,\"mopub\":0,\"maxapplovin\":0}", "maxapplovin")]
    [InlineData("{\"ironsource\":7,\"mopub\":0,\"maxapplovin\":0}", "ironsource")]
    public void Mediation_is_picked_by_weights(string weights, string expected)
    {
        _a.defaultMediation = "maxapplovin";
        _a.LoadInterstitialData(Entries("[" + Entry.Replace("{\"ironsource\":0,\"mopub\":0,\"maxapplovin\":5}", weights) + "]"), GettingConfigMethod.SERVER_VANDRIK);
        for (int i = 0; i < 10; i++)
        {
            string? chosen = null;
            _a.InitMediation(r => chosen = r[0]);
            Assert.Equal(expected, chosen);
        }
    }

    [Fact]
    public void The_backend_reply_is_stored_and_a_failure_falls_back_to_the_stored_copy()
    {
        var m = AudienceManager.Instance!;
        Prefs.SetString(SDKLogsPrefs.PREF_INTER_CONFIG, "{\"interstitials\":[" + Entry.Replace("\"positionId\":3", "\"positionId\":6") + "]}");
        m.OnRequestAudienceDataFromServerFinish(500, "err", "");
        Assert.Equal(new[] { InterstitialPositionType.Resume }, _a.cacheInterstitialPositons);
        var body = "{\"interstitials\":[" + Entry + "]}";
        m.OnRequestAudienceDataFromServerFinish(200, "", body);
        Assert.Equal(body, SDKLogsPrefs.InterConfig);
        Assert.Equal(new[] { InterstitialPositionType.Endlevel }, _a.cacheInterstitialPositons);
        m.LoadAudienceData("[1,2]");
        Assert.True(Log.Contains("Audience data is not a JSON object."));
    }
}
