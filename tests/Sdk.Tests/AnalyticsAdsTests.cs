/*
 * Checks what one call to GameAnalyticsV2.LogAdsImpression leaves behind: analytics events, user
 * properties, lifetime counters and the revenue handed to attribution. It also covers the dismiss,
 * display, screen and show-request calls. xUnit builds a new instance for each test case, so the
 * constructor prepares analytics afresh and Dispose tears the host down afterwards. Most
 * impression tests go through the Impression helper, which makes the call and then advances the
 * host's clock, because delivery happens while the host runs and not inside the call. Results are
 * then read from the scripted doubles behind _t.P, from PlayerDataModel and from the captured log.
 */
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

public sealed class AnalyticsAdsTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the host already exists when the
    /// constructor touches the SDK's static state.
    /// </summary>
    private readonly SdkTestHost _t = new();

    public AnalyticsAdsTests()
    {
        // Events posted before readiness are held back and released at intervals, which would
        // upset the immediate checks here.
        AnalyticsTestKit.Ready();
        RemoteConfigManager.SetDefaultParams();
        // No milestone rules: these tests look at the impression events alone.
        KestraAdEvent.Instance!.defaultJsonAsset = null;
    }

    public void Dispose() => _t.Dispose();

    private ScriptedAnalytics A => _t.P.Analytics;

    /// <summary>
    /// The fixed arguments surface as ad_unit_name, ad_position, ad_placement, country, ad_phase
    /// and is_collapse. The 0.1 s run afterwards lets the queued work finish, so callers can assert
    /// straight away.
    /// </summary>
    private void Impression(double value, string mediation = "maxapplovin", string network = "AppLovin", AdType format = AdType.interstitial, string currency = "USD")
    {
        GameAnalyticsV2.LogAdsImpression(mediation, network, format, "unit-1", "Endlevel", "pl", "VN", currency, value, "L1", true);
        _t.RunSeconds(0.1);
    }

    /// <summary>
    /// The filter zeroes the amount, not the impression: 0.25 is sent as value 0 while m_value
    /// still says "0.25". The row 0.1 is the boundary case, since 0.1 in single precision widens to
    /// about 0.1000000015, and a double 0.1 still lies below that.
    /// </summary>
    [Theory]
    [InlineData(0.25, 0.0, "0.25")]
    [InlineData(0.1, 0.1, "0.1")]
    [InlineData(0.0, 0.0, "0")]
    [InlineData(0.05, 0.05, "0.05")]
    public void The_revenue_filter_keeps_values_below_the_single_precision_threshold(double value, double kept, string mValue)
    {
        Impression(value);
        var e = A.Last("ads_impression");
        Assert.Equal(kept, e.Real("value"));
        Assert.Equal(mValue, e.Text("m_value"));
        Assert.Equal(kept, PlayerDataModel.LTV);
        Assert.Equal(kept, PlayerDataModel.LTV_AD);
        // The impression is counted even in the row whose revenue was cut to 0.
        Assert.Equal(1, PlayerDataModel.IntersImpressionCount);
        Assert.Equal(1L, e.Int("ad_interstitial_count_param"));
        // Attribution also receives a record for a zeroed revenue, carrying the filtered amount
        // and not the raw one.
        var revenue = Assert.Single(_t.P.Attribution.Revenues);
        Assert.Equal(kept, revenue.EventRevenue);
        // Before the fetch the threshold reads 0: a kept revenue raises the threshold event at once.
        Assert.Equal(kept > 0 ? new[] { kept } : Array.Empty<double>(), A.EventsNamed("ads_impression_taichi").Select(p => p.Real("value")));
    }

    [Fact]
    public void An_impression_carries_its_parameters_in_order_and_is_reported_to_attribution()
    {
        // Set before the call because the event copies the current stage into stage_string.
        PlayerDataModel.StageCurrent = 6;
        Impression(0.02, currency: "EUR");
        var e = A.Last("ads_impression");
        // The last five parameters are the common tail, checked by name below. Everything before
        // it is compared as text, so a change in order fails as surely as a change in value.
        Assert.Equal(new[] { "ad_platform=maxapplovin", "ad_source=AppLovin", "ad_format=interstitial", "ad_unit_name=unit-1", "value=0.02", "m_value=0.02",
                "currency=EUR", "ad_position=Endlevel", "ad_placement=pl", "country=VN", "ad_phase=L1", "is_collapse=True", "stage_string=6", "ad_interstitial_count_param=1" },
            e.SkipLast(5).Select(p => p.ToString()));
        Assert.Equal(AnalyticsTestKit.CommonTail, e.TakeLast(5).Select(p => p.Name));
        Assert.Single(e, p => p.Name == "session_number");
        var ad = A.Last("ad_impression");
        // Both events must list the same parameter names; the comparison leaves out the closing
        // sequence parameter.
        Assert.Equal(e.SkipLast(1).Select(p => p.Name), ad.SkipLast(1).Select(p => p.Name));
        Assert.Single(ad, p => p.Name == "session_number");
        // The smaller sequence number shows that ad_impression is posted ahead of ads_impression.
        Assert.True(ad.Sequence() < e.Sequence());
        Assert.True(Log.Contains("LogVandrikImpression: AppLovin"));

        // The mediation name reaches attribution as a numeric code in text form: maxapplovin gives
        // "3" here, and admob gives "1" in the micro-unit test.
        Assert.Equal(new AdRevenueData("AppLovin", "3", "EUR", 0.02), Assert.Single(_t.P.Attribution.Revenues));
        // The unit, format and placement travel under attribution's own key names too, so the unit
        // id appears twice, as ad_unit_name and as ad_unit.
        Assert.Equal(new[] { "ad_source=AppLovin", "ad_format=interstitial", "ad_unit_name=unit-1", "ad_position=Endlevel", "country=VN", "ad_unit=unit-1",
            "ad_type=interstitial", "placement=pl" }, _t.P.Attribution.RevenueExtras[0].Select(kv => kv.Key + "=" + kv.Value));
        Assert.Equal("0.02", A.Property("ltv"));
        Assert.Equal("1", A.Property("ad_interstitial_count"));
        // The threshold sum always counts in US dollars.
        Assert.Equal("USD", A.Last("ads_impression_taichi").Text("currency"));
    }

    [Fact]
    public void Admob_values_are_micro_units()
    {
        // 2500 / 1,000,000 = 0.0025. The division has to come before the revenue filter, which
        // would otherwise cut 2500 to 0, as it does 0.25.
        Impression(2500, mediation: "admob", network: "Meta");
        var e = A.Last("ads_impression");
        Assert.Equal(0.0025, e.Real("value"), 15);
        Assert.Equal("0.0025", e.Text("m_value"));
        Assert.Equal("1", _t.P.Attribution.Revenues.Single().MediationNetwork);
    }

    /// <summary>
    /// The row -1e-12 shows that there is no tolerance around zero: the slightest negative amount
    /// is refused.
    /// </summary>
    [Theory]
    [InlineData(-0.01)]
    [InlineData(-1e-12)]
    public void A_negative_value_does_nothing(double value)
    {
        Impression(value);
        // Extra running time gives anything still queued a chance to appear before the checks for
        // emptiness.
        _t.RunSeconds(0.1);
        Assert.Empty(A.Events);
        Assert.Empty(A.UserProperties);
        Assert.Empty(_t.P.Attribution.Revenues);
        // The refusal comes before counting, unlike a revenue that is filtered to 0, which still
        // counts as an impression.
        Assert.Equal(0, PlayerDataModel.IntersImpressionCount);
    }

    /// <summary>
    /// Negative infinity belongs here and not with the negative values: it becomes 0 and the
    /// impression is counted. The test for a real number must therefore take effect before the test
    /// for a negative one.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void A_value_that_is_no_number_counts_as_0(double value)
    {
        Impression(value);
        var e = A.Last("ads_impression");
        Assert.Equal(0, e.Real("value"));
        Assert.Equal("0", e.Text("m_value"));
        Assert.Equal(1, PlayerDataModel.IntersImpressionCount);
    }

    [Theory]
    [InlineData("Google AdMob")]
    [InlineData("AdMob")]
    public void A_google_network_under_the_default_link_setting_sends_only_ads_impression(string network)
    {
        // Both spellings have to be recognised as Google. The log line says Google even for plain
        // "AdMob", so that text does not come from the network argument.
        Impression(0.01, network: network);
        Assert.Empty(A.EventsNamed("ad_impression"));
        Assert.Single(A.EventsNamed("ads_impression"));
        Assert.True(Log.Contains("LogVandrikImpression: Google"));
    }

    [Fact]
    public void With_the_link_switched_off_both_events_are_sent_for_any_network()
    {
        // The setting must be fetched before the impression, since it decides whether
        // ad_impression goes out for a Google network.
        AnalyticsTestKit.FetchRemote(_t, new Dictionary<string, string> { ["link_google_firebase"] = "false" });
        Impression(0.01, network: "Google AdMob");
        Assert.Single(A.EventsNamed("ad_impression"));
        Assert.Single(A.EventsNamed("ads_impression"));
    }

    [Theory]
    [InlineData(AdType.app_open, "ad_app_open_count_param")]
    [InlineData(AdType.banner, "ad_banner_count_param")]
    [InlineData(AdType.rewarded_video, "ad_rewarded_count_param")]
    [InlineData(AdType.mrec, "ad_mrec_count_param")]
    [InlineData(AdType.audio_icon, null)]
    public void Each_format_carries_its_own_lifetime_count(AdType format, string? countName)
    {
        // Two impressions make the expected count 2, which tells a running count from a constant
        // 1.
        Impression(0.01, format: format);
        Impression(0.01, format: format);
        var e = A.Last("ads_impression");
        // Collecting by suffix and then demanding a single hit also proves that no other format's
        // count rides along. audio_icon has no count, hence the null row.
        var counts = e.Where(p => p.Name.EndsWith("_count_param", StringComparison.Ordinal)).ToList();
        if (countName is null) Assert.Empty(counts);
        else Assert.Equal((countName, 2L), (Assert.Single(counts).Name, counts[0].IntegerValue));
    }

    [Fact]
    public void An_immersive_impression_is_rejected_after_the_revenue_is_added_and_before_any_event()
    {
        // The revenue is added before the format is examined, so LTV is already 0.01 when the
        // format is refused. The exception ends up in the log and does not reach the caller.
        Impression(0.01, format: AdType.immersive);
        Assert.Equal(0.01, PlayerDataModel.LTV);
        Assert.Empty(A.Events);
        Assert.Empty(_t.P.Attribution.Revenues);
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("ArgumentOutOfRangeException"));
    }

    /// <summary>
    /// 20 - 4.6 = 15.4 logs 15 and overtime, while 20 - 5.5 = 14.5 logs 14 and none. A show time of
    /// -1 is a case of its own: plain subtraction at time 0 would give 1, yet -1 is logged.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.0, "-1", "False")]
    [InlineData(4.6f, 20.0, "15", "True")]
    [InlineData(5.5f, 20.0, "14", "False")]
    public void An_interstitial_dismissal_logs_its_whole_seconds_and_overtime(float timeShown, double now, string seconds, string over)
    {
        _t.RunSeconds(now, 0.5);
        GameAnalyticsV2.LogAdsDismiss("maxapplovin", "AppLovin", "interstitial", "unit-1", "Endlevel", timeShown);
        Assert.True(Log.Contains("LogAdsDismiss: inter unit-1, timeOver " + over + " : " + seconds));
        _t.Step();
        // ads_dismiss is not on the allow-list, so the log line is the visible result of a
        // dismissal.
        Assert.Empty(A.EventsNamed("ads_dismiss"));
        Assert.True(Log.Contains("Event ID not in list: ads_dismiss"));
    }

    [Theory]
    [InlineData("banner")]
    [InlineData("rewarded_video")]
    public void Other_dismissals_log_nothing(string format)
    {
        // Only the interstitial format writes the dismissal line; these formats leave without a
        // trace in the log.
        GameAnalyticsV2.LogAdsDismiss("maxapplovin", "AppLovin", format, "unit-1", "Home", 1f);
        Assert.False(Log.Contains("LogAdsDismiss"));
        Assert.False(Log.Contains("ads_dismiss"));
    }

    [Fact]
    public void Display_of_an_interstitial_keeps_its_time_and_screens_count_although_dropped()
    {
        // Moves the clock to 3 s so that the stored show time differs from a default of 0.
        _t.RunSeconds(3);
        GameAnalyticsV2.LogAdsDisplay("maxapplovin", "unit-9", "Endlevel", "Interstitial", "");
        Assert.Equal(3f, GameAnalyticsV2.interShowTimeDictionary["unit-9"], 2);
        GameAnalyticsV2.LogAdsScreen("Home");
        GameAnalyticsV2.LogAdsScreen("Home");
        // The counter moves inside the call, before the allow-list drops ads_screen. ads_display
        // is on the list and goes out.
        Assert.Equal(2, PlayerDataModel.AdScreenSequence);
        _t.Step();
        Assert.Empty(A.EventsNamed("ads_screen"));
        Assert.Single(A.EventsNamed("ads_display"));
    }

    [Fact]
    public void A_show_request_of_an_interstitial_writes_its_tagged_line_on_the_main_thread()
    {
        // Called off the main thread, the request is queued: its line is missing until the host
        // runs, which proves that the work was moved over and not done in place.
        AnalyticsTestKit.OnOtherThread(() => GameAnalyticsV2.LogAdsShowRequest("maxapplovin", "Endlevel", "interstitial", "L2", false, "u"));
        Assert.False(Log.Contains("LogAdsShowRequest"));
        _t.RunSeconds(0.1);
        Assert.True(Log.Contains("<color=#05f3cbff>VandrikLog</color> LogAdsShowRequest interstitial, ready False"));
        Assert.Equal(new[] { "ad_platform", "ad_format", "ad_position", "ad_phase", "ad_ready", "ad_unit_id" }, A.Last("ads_show_request").SkipLast(5).Select(p => p.Name));
    }
}
