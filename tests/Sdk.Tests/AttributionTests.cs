/*
 * Drives the SDK start-up against scripted attribution and install-referrer services and checks
 * what reaches stored preferences, user properties, events and the log. A typical test places the
 * SDK, steps at least one frame so that the start-up has subscribed, then delivers an answer by
 * hand and reads the results from the host. Preferences, the log and the static SDKInitializer
 * state are shared with the code under test, so every test gets its own SdkTestHost, which is
 * disposed afterwards. The order matters: scripted answers and callback subscribers are put in
 * place before the SDK is placed, conversion data and deep links are delivered after the first
 * step.
 */
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

public sealed class AttributionTests : IDisposable
{
    private readonly SdkTestHost _t = new();

    public AttributionTests()
    {
        // Forces the offline state before any test places the SDK, so the start-up runs without
        // depending on the machine's network. The scripted services still answer, because the
        // tests call them directly.
        Network.OverrideOffline = true;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Returns the init_status of each sdk_init_end event that names APPSFLYER, in delivery order.
    /// Several SDKs can report the same event name, hence the filter on sdk_name. Single throws if
    /// such an event lacks init_status or carries it twice.
    /// </summary>
    private List<string> AfEnd() =>
        _t.Delivered.EventsNamed("sdk_init_end")
            .Where(p => p.Any(x => x.Name == "sdk_name" && x.TextValue == "APPSFLYER"))
            .Select(p => p.Single(x => x.Name == "init_status").TextValue!).ToList();

    /// <summary>
    /// The call list is compared as a whole, so it pins the order too: the debug flag is set before
    /// the service is initialised, and starting comes last. Deep links have no subscriber here
    /// because useDeepLink is not switched on.
    /// </summary>
    [Fact]
    public void The_service_is_started_with_the_settings_key_and_debug_off()
    {
        SdkStart.Place();
        _t.Step();
        var af = _t.P.Attribution;
        Assert.Equal(new[] { "SetIsDebug", "InitSDK", "StartSDK" }, af.Calls);
        Assert.False(af.DebugMode);
        Assert.Equal((SDKDataAssets.Instance!.appsflyerKey, ""), Assert.Single(af.Inits));
        Assert.Equal(1, af.RequestResponseSubscribers);
        Assert.Equal(0, af.DeepLinkSubscribers);
        Assert.True(Log.Contains("VyrInit AF connector "));
    }

    /// <summary>
    /// Each row answers at a given time. At 1.0 s code 200 gives "success", at 2.5 s code 404 gives
    /// "fail", and at 3.5 s the wait is already over, so no status is reported. The second answer
    /// of 500 would add a "fail" if more than the first one counted.
    /// </summary>
    [Theory]
    [InlineData(1.0, 200, "success")]
    [InlineData(2.5, 404, "fail")]
    [InlineData(3.5, 200, null)]
    public void The_first_answer_within_3_s_reports_its_status_and_a_later_one_nothing(double at, int code, string? status)
    {
        SdkStart.Place();
        _t.RunSeconds(at, 0.05);
        // Before the answer, only the 3.5 s row may already be initialised, through the timeout
        // alone.
        Assert.Equal(at > 3, SDKInitializer.isAFinitialized);
        _t.P.Attribution.RespondToRequest(code);
        _t.P.Attribution.RespondToRequest(500);
        Assert.True(SDKInitializer.isAFinitialized);
        Assert.Equal(status is null ? Array.Empty<string>() : new[] { status }, AfEnd());
        if (status != null) Assert.Contains(("AppsFlyerOnRequestResponse", " status code " + code), _t.P.Attribution.ServiceLog);
    }

    /// <summary>
    /// Steps of 0.25 s add up to exactly 3.0 without rounding, so this pins the limit: at 3.0 s the
    /// wait still holds, and the next frame at 3.25 s ends it. A timeout sets the initialised flag
    /// but sends no sdk_init_end event for this service.
    /// </summary>
    [Fact]
    public void Without_an_answer_the_wait_ends_on_the_first_frame_after_3_s()
    {
        SdkStart.Place();
        _t.RunSeconds(3.0, 0.25);
        Assert.False(SDKInitializer.isAFinitialized);
        _t.Step(0.25);
        Assert.True(SDKInitializer.isAFinitialized);
        Assert.Empty(AfEnd());
    }

    [Fact]
    public void Conversion_data_on_the_first_frame_reaches_the_ad_controller_which_reloads_the_pacing()
    {
        SdkStart.Place();
        _t.Step();
        // Read after the first frame, so that reloads done by the start-up itself are not counted
        // and the difference comes from the delivery alone.
        int before = AdsConfigManager.Instance!.reLoadConfigCount;
        _t.P.Attribution.DeliverConversionData("{\"af_status\":\"Organic\",\"media_source\":null}");
        Assert.Equal(before + 1, AdsConfigManager.Instance.reLoadConfigCount);
    }

    /// <summary>
    /// Follows one organic answer through each of its outputs, then delivers a second,
    /// contradicting one to show that the first one wins.
    /// </summary>
    [Fact]
    public void Organic_conversion_data_is_stored_mirrored_logged_and_raises_the_callback_once_per_install()
    {
        var raised = new List<bool>();
        SDKInitializer.OnMMPCallback += raised.Add;
        SdkStart.Place();
        _t.Step();
        _t.P.Attribution.DeliverConversionData("{\"af_status\":\"Organic\",\"media_source\":null,\"is_first_launch\":true,\"cost_cents_USD\":12}");

        Assert.Equal("Organic", VandrikPlayerPrefs.TrafficMedium);
        Assert.Equal("Unknown", VandrikPlayerPrefs.NetworkSource);
        Assert.Equal("Organic", _t.Delivered.Property("traffic_medium"));
        Assert.Equal("12", _t.Delivered.Property("traffic_cost"));
        Assert.Equal("Appsflyer", _t.Delivered.Property("MMP_source"));
        // A null media_source is stored as "Unknown" in the preferences, but the user property
        // stays unset. The two outputs treat a missing source differently.
        Assert.Null(_t.Delivered.Property("traffic_source"));
        Assert.True(Log.Contains("AF_medium Organic"));
        Assert.True(Log.Contains("No AF_SOURCE"));
        Assert.True(Log.Contains("AF conversion [af_status, Organic], [media_source, ], [is_first_launch, True], [cost_cents_USD, 12]"));
        var p = Assert.Single(_t.Delivered.EventsNamed("MMP_conversion_data"));
        // The event leaves out media_source because its value is null, while the log line above
        // keeps it with an empty value. Other values are sent as text, so the JSON true becomes
        // "True".
        Assert.Equal(new[] { "mmp_source=Appsflyer", "af_status=Organic", "is_first_launch=True", "cost_cents_USD=12" },
            ScriptedAnalytics.WithoutSequence(p).Select(x => x.ToString()));
        Assert.Equal(new[] { true }, raised);
        Assert.Equal(1, SafePlayerPrefs.GetInt("has_sent_conversionData", 0));

        // The second delivery is still logged, which gives two "AF conversion" lines, but it
        // changes no stored medium, sends no second event and does not raise the callback again.
        _t.P.Attribution.DeliverConversionData("{\"af_status\":\"Non-organic\",\"media_source\":\"net\"}");
        Assert.Equal("Organic", VandrikPlayerPrefs.TrafficMedium);
        Assert.Single(_t.Delivered.EventsNamed("MMP_conversion_data"));
        Assert.Single(raised);
        Assert.Equal(2, Log.Captured.Count(e => e.Message.StartsWith("AF conversion [", StringComparison.Ordinal)));
    }

    [Fact]
    public void Paid_conversion_data_fills_the_three_stored_sources()
    {
        SdkStart.Place();
        _t.Step();
        _t.P.Attribution.DeliverConversionData("{\"af_status\":\"Non-organic\",\"media_source\":\"net\",\"campaign\":\"c1\",\"af_ad_type\":\"video\",\"adset\":\"s1\"}");
        Assert.Equal(("Non-organic", "net", "c1"), (VandrikPlayerPrefs.TrafficMedium, VandrikPlayerPrefs.NetworkSource, VandrikPlayerPrefs.CampaignSource));
        Assert.Equal(("video", "s1"), (_t.Delivered.Property("traffic_ad_type"), _t.Delivered.Property("traffic_ad_id")));
    }

    /// <summary>
    /// Covers a missing af_status and an empty one. Both count as having no traffic medium, so the
    /// callback stays silent, yet the event goes out and isObtainedDeeplinkAF is set, so code
    /// waiting on that flag is not held up.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"af_status\":\"\"}")]
    public void Without_a_traffic_medium_the_callback_is_not_raised_but_the_event_is_sent(string json)
    {
        var raised = new List<bool>();
        SDKInitializer.OnMMPCallback += raised.Add;
        SdkStart.Place();
        _t.Step();
        _t.P.Attribution.DeliverConversionData(json);
        Assert.Empty(raised);
        Assert.Equal("mmp_source=Appsflyer", Assert.Single(_t.Delivered.EventsNamed("MMP_conversion_data")).First().ToString());
        Assert.True(SDKInitializer.isObtainedDeeplinkAF);
    }

    /// <summary>
    /// After the removal the event has no subscribers, which in C# means a null delegate. The
    /// delivery has a traffic medium, so it gets as far as raising the callback and would throw
    /// there without a null check.
    /// </summary>
    [Fact]
    public void OnMMPCallback_subscribers_can_be_removed_and_raising_an_empty_one_is_safe()
    {
        var raised = new List<bool>();
        Action<bool> h = raised.Add;
        SDKInitializer.OnMMPCallback += h;
        SDKInitializer.OnMMPCallback -= h;
        SdkStart.Place();
        _t.Step();
        _t.P.Attribution.DeliverConversionData("{\"af_status\":\"Organic\"}");
        Assert.Empty(raised);
    }

    [Fact]
    public void Deep_links_when_switched_on_log_attribution_data_with_a_once_stored_install_time()
    {
        SdkStart.Place(s => s.useDeepLink = true);
        _t.Step();
        Assert.Equal(1, _t.P.Attribution.DeepLinkSubscribers);
        // Has sub1 but no sub2, plus a null entry, to show the fallback for the missing network
        // and the handling of null in one delivery.
        var data = new Dictionary<string, object?> { ["deep_link_sub1"] = "camp", ["x"] = "y", ["n"] = null };
        _t.P.Attribution.DeliverDeepLink(new DeepLinkEventArgs(DeepLinkStatus.Found, data, isDeferred: true));
        Assert.True(Log.Contains("<color=red> [OnDeepLink]: Deferred deep link</color>"));
        Assert.True(Log.Contains("[OnDeepLink] Dump data:\n  deep_link_sub1 = camp\n  x = y\n  n = \n"));
        var installTime = Prefs.GetString("UA_InstallTime", "");
        Assert.True(DateTime.TryParse(installTime, null, System.Globalization.DateTimeStyles.RoundtripKind, out var parsed));
        Assert.Equal(DateTimeKind.Utc, parsed.Kind);
        var p = Assert.Single(_t.Delivered.EventsNamed("MMP_attribution_data"));
        // The fixed three parameters come first, then the raw data is appended, which is why
        // deep_link_sub1 appears twice. The null entry "n" is dropped here although the dump in
        // the log shows it.
        Assert.Equal(new[] { "deep_link_sub1=camp", "deep_link_sub2=unknown_network", "install_time=" + installTime, "deep_link_sub1=camp", "x=y" },
            ScriptedAnalytics.WithoutSequence(p).Select(x => x.ToString()));
        // Opens the database file separately to prove that the install time was written to disk
        // and is not only held in memory.
        using (var store = new KeyValueStore(Path.Combine(_t.DataDir, "prefs.db")))
            Assert.Equal(installTime, store.GetString("UA_InstallTime", ""));

        // Time moves on before the second link, whose install_time must equal the first one
        // because it is read back from the store. Index 2 is its place after the two fixed sub
        // parameters.
        _t.RunSeconds(0.5);
        _t.P.Attribution.DeliverDeepLink(new DeepLinkEventArgs(DeepLinkStatus.Found, new Dictionary<string, object?>(), isDeferred: false));
        Assert.True(Log.Contains("[OnDeepLink]: Direct deep link"));
        Assert.Equal("install_time=" + installTime, _t.Delivered.EventsNamed("MMP_attribution_data").Last()[2].ToString());
        Assert.True(Log.Contains("[OnDeepLink] Sent to server: Campaign=unknown_campaign, Network=unknown_network, install_time=" + installTime));

        _t.P.Attribution.DeliverDeepLink(new DeepLinkEventArgs(DeepLinkStatus.NotFound, null, false));
        _t.P.Attribution.DeliverDeepLink(new DeepLinkEventArgs(DeepLinkStatus.Error, null, false, "boom"));
        Assert.True(Log.Contains("[OnDeepLink]: Deep link not found"));
        Assert.True(Log.Contains("[OnDeepLink]: Deep link error"));
    }

    /// <summary>
    /// The rows show the rules: the referrer is decoded before it is split, pieces are split at
    /// "&amp;", and the key must match from the start of a piece with the same case. So
    /// "xutm_source=abc&amp;&amp;utm_source=def" skips the first piece and the empty one and gives
    /// "def". A key followed by "=" and nothing gives an empty string, a key without "=" gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData("utm_source=abc&utm_medium=cpc", "utm_source", "abc")]
    [InlineData("utm_source%3Dabc%26utm_medium%3Dcpc", "utm_medium", "cpc")]
    [InlineData("utm_source=a+b%20c", "utm_source", "a b c")]
    [InlineData("utm_source=&utm_medium=x", "utm_source", "")]
    [InlineData("UTM_SOURCE=abc", "utm_source", null)]
    [InlineData("xutm_source=abc&&utm_source=def", "utm_source", "def")]
    [InlineData("utm_source", "utm_source", null)]
    public void ParseUtmParameter_reads_the_first_matching_piece(string referrer, string key, string? value) =>
        Assert.Equal(value, SDKInitializer.ParseUtmParameter(referrer, key));

    /// <summary>
    /// The raw referrer is stored as utm_string even when no source is found. Encoded and plain
    /// text give the same medium, but utm_string keeps the encoded form as received.
    /// </summary>
    [Theory]
    [InlineData("utm_source=abc&utm_medium=cpc", "cpc", "UTM Source: abc")]
    [InlineData("utm_source%3Dabc%26utm_medium%3Dcpc", "cpc", "UTM Source: abc")]
    [InlineData("utm_source=abc", null, "UTM med not found.")]
    [InlineData("utm_campaign=z", null, "UTM Source not found. Assuming Organic.")]
    public void The_referrer_becomes_user_properties(string referrer, string? medium, string logLine)
    {
        _t.P.InstallReferrer.Answers.Enqueue(new InstallReferrerDetails(referrer));
        SdkStart.Place();
        _t.RunSeconds(1);
        Assert.Equal(referrer, _t.Delivered.Property("utm_string"));
        Assert.Equal(medium, _t.Delivered.Property("utm_medium"));
        Assert.True(Log.Contains("Raw Install Referrer: " + referrer));
        Assert.True(Log.Contains(logLine));
    }

    /// <summary>
    /// Calls the handler directly instead of queueing an answer, so the empty and the failed result
    /// can be tested without waiting for the start-up to ask.
    /// </summary>
    [Theory]
    [InlineData("", null, "Install Referrer is empty. Assuming Organic.")]
    [InlineData(null, "no service", "Error getting Install Referrer: no service")]
    public void An_empty_or_failed_referrer_sets_nothing(string? referrer, string? error, string logLine)
    {
        var sdk = SdkStart.Place();
        sdk.OnReferrerInfoReceived(new InstallReferrerDetails(referrer, error is null ? null : new InstallReferrerError(error)));
        Assert.True(Log.Contains(logLine));
        Assert.Null(_t.Delivered.Property("utm_string"));
    }
}
