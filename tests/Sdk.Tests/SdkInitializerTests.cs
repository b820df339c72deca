/*
 * Runs the SDK start-up on a host whose clock moves only by stepped frames, and checks when the
 * steps happen, what they report and how they cope with silent or failing services. A test
 * prepares settings, stored values or scripted answers, calls SdkStart.Place, advances frames
 * through its host, then reads log timestamps, delivered events and static readiness flags. The
 * second class checks the flushing of stored settings on a timer, on pause and on quit. xUnit
 * builds a new instance for each test, so constructor and Dispose bracket every case.
 */
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;
using VandrikMobileSDK;
using VandrikMobileSDK.Backend;

namespace Sdk.Tests;

public sealed class SdkInitializerTests : IDisposable
{
    private readonly SdkTestHost _t = new();

    public SdkInitializerTests()
    {
        _t.P.AdvertisingId.CanRequest = false;
        // Time queries stay on the local machine, so no result depends on a real time server. A
        // test that needs another port must set it before SdkStart.Place.
        SdkSettings.NtpHost = "127.0.0.1";
        SdkSettings.NtpPort = AnalyticsTestKit.ClosedUdpPort();
    }

    /// <summary>Frames until the session step has had its network-time answer and consent is granted.</summary>
    private void ConsentGiven() => Assert.True(_t.PumpUntil(() => _t.P.Analytics.Consents.Count > 0));

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Sorted by sequence number, so the assertion is about the order of sending and not the order
    /// of delivery. Single throws if an event lacks sdk_name or carries it twice.
    /// </summary>
    private IEnumerable<string> StartNames() =>
        _t.Delivered.EventsNamed("sdk_init_start").OrderBy(p => ScriptedAnalytics.Sequence(p))
            .Select(p => p.Single(x => x.Name == "sdk_name").TextValue!);

    /// <summary>
    /// Returns one status per end event, so a comparison checks the count as well as the value: an
    /// empty list means the step never reported an end.
    /// </summary>
    private List<string> InitEnd(string sdk) =>
        _t.Delivered.EventsNamed("sdk_init_end")
            .Where(p => p.Any(x => x.Name == "sdk_name" && x.TextValue == sdk))
            .Select(p => p.Single(x => x.Name == "init_status").TextValue!).ToList();

    /// <summary>
    /// With 0.01 s frames the windows add up to: first step at 0.01, ORV service at 0.51 to 0.52,
    /// Firebase at 0.61 to 0.63, mediation at 0.71 to 0.74 and the ads controller at 1.01 to 1.05.
    /// The 1.5 s run covers them all.
    /// </summary>
    [Fact]
    public void Steps_run_at_0_then_after_half_a_second_and_two_tenths_with_the_ad_networks_0_3_s_later()
    {
        var sdk = SdkStart.Place();
        _t.RunSeconds(1.5, 0.01);
        double t0 = SdkTestHost.TimeOf("AppsFlyer Init");
        double s1 = SdkTestHost.TimeOf("VyrInit ORV service ");
        double s2 = SdkTestHost.TimeOf("Firebase: InitializeFirebase");
        double s3 = SdkTestHost.TimeOf("VyrInit InitMainMediation");
        double ads = SdkTestHost.TimeOf("VyrInit Ads controller");
        Assert.Equal(0.01, t0, 6);
        // A wait can only end on a frame, so each upper bound allows one extra frame of 0.01 s;
        // 1e-6 absorbs floating-point rounding.
        Assert.InRange(s1 - t0, 0.5 - 1e-6, 0.51 + 1e-6);
        Assert.InRange(s2 - s1, 0.1 - 1e-6, 0.11 + 1e-6);
        Assert.InRange(s3 - s2, 0.1 - 1e-6, 0.11 + 1e-6);
        Assert.InRange(ads - s3, 0.3 - 1e-6, 0.31 + 1e-6);
        Assert.True(SdkTestHost.TimeOf("LogSDKInitStart Vandrik_sdk") <= t0);

        Assert.Equal(new[] { "Vandrik_sdk", "APPSFLYER", "FIREBASE", "FB_REMOTECONFIG", "MaxApplovin" }, StartNames());
        // The dictionary and the start events are different records: ORV_SERVICES has an entry
        // here but is not among the names sent above.
        Assert.Equal(new[] { ThirdPartySDK.APPSFLYER, ThirdPartySDK.ORV_SERVICES, ThirdPartySDK.VANDRIK_ADS_SERVICES }, sdk.sdkInitDic.Keys);
        Assert.Equal(Screen.NeverSleep, Screen.sleepTimeout);
        Assert.Equal(GameSDKSettings.appsflyerKey, SDKDataAssets.Instance!.appsflyerKey);
        Assert.Equal("default", _t.Delivered.Property("af_id"));
        Assert.Equal(1, _t.P.InstallReferrer.Requests);
        Assert.True(AdsController.Instance!.hasCallsdkInitialized);
        Assert.True(SDKInitializer.isAllSdkInitialized);
    }

    [Fact]
    public void Session_consent_and_user_id_come_with_analytics_ready_while_the_time_server_is_silent()
    {
        using var silent = new LoopbackNtpServer();
        // Replaces the port chosen in the constructor, and has to precede Place so that the
        // start-up meets this server.
        SdkSettings.NtpPort = silent.Port;
        VandrikPlayerPrefs.PlayerId = 42;
        SdkStart.Place();
        _t.RunSeconds(1.0, 0.01);
        Assert.True(Log.Contains("Firebase init callback Done"));
        Assert.Single(_t.P.Analytics.Consents);
        Assert.Equal(0, SDKLogsPrefs.SessionID);
        Assert.Contains(_t.P.Attribution.Events, e => e.Name == "af_complete_registration");
        Assert.Equal("42", _t.Delivered.Property(AnalyticEventString.USER_ID));
        _t.Host.Quit();
        // Opened after Quit to read what reached the disk. The default of -1 tells a missing
        // session_id from a stored 0.
        using var store = new KeyValueStore(Path.Combine(_t.DataDir, "prefs.db"));
        Assert.Equal(0, store.GetInt("session_id", -1));
    }

    [Fact]
    public void An_immediate_dependency_answer_starts_the_components_right_after_it()
    {
        SdkStart.Place();
        _t.RunSeconds(1.0, 0.01);
        ConsentGiven();
        double s2 = SdkTestHost.TimeOf("Firebase: InitializeFirebase");
        // 0.05 s is five frames here, far below the 10 s wait that applies when no successful
        // answer comes.
        Assert.InRange(SdkTestHost.TimeOf("VyrInit Firebase: Initialize component") - s2, 0, 0.05);
        Assert.True(SdkTestHost.TimeOf("VyrInit Firebase: Initialize Success") <= SdkTestHost.TimeOf("VyrInit Firebase: Initialize component"));
        Assert.Equal(new[] { "success" }, InitEnd("FIREBASE"));
        Assert.True(SDKInitializer.isFirebaseInitialized);
        Assert.True(GameAnalytics.isFirebaseInitialized);
        Assert.True(Log.Contains("Firebase init callback Done"));
        var consent = Assert.Single(_t.P.Analytics.Consents);
        Assert.Equal(4, consent.Count);
        Assert.All(consent.Values, v => Assert.Equal(ConsentStatus.Granted, v));
        Assert.Equal(1, _t.P.Messaging.TokenSubscribers);
        Assert.Equal(1, _t.P.Messaging.MessageSubscribers);
    }

    /// <summary>
    /// A null answer stands for a check that never completes, so no end event is sent; a failed
    /// status is logged and reported as "fail". Both cases then wait for the same time bound.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(DependencyStatus.UnavailableMissing)]
    public void Without_a_successful_check_the_components_start_on_the_first_frame_after_10_s(DependencyStatus? answer)
    {
        _t.P.Analytics.DependencyAnswers.Enqueue(answer);
        SdkStart.Place();
        // Steps of 0.25 are exact in binary, so the clock can be compared with 10.0 without a
        // tolerance.
        _t.RunSeconds(9.75, 0.25);
        // Game services are ready already, which leaves Firebase as the condition still holding
        // back overall readiness.
        Assert.True(GameServices.isReady);
        Assert.False(SDKInitializer.isAllSdkInitialized);
        _t.Step(0.25);
        Assert.Equal(10.0, _t.Host.Clock.Now);
        // The bound is strict: at exactly 10.0 nothing starts, and the next frame, at 10.25, is
        // the first one past it.
        Assert.False(Log.Contains("VyrInit Firebase: Initialize component"));
        Assert.False(SDKInitializer.isFirebaseInitialized);
        _t.Step(0.25);
        Assert.Equal(10.25, SdkTestHost.TimeOf("VyrInit Firebase: Initialize component"));
        Assert.True(SDKInitializer.isAllSdkInitialized);
        if (answer is { } failed)
        {
            Assert.True(Log.Contains("Could not resolve all Firebase dependencies: " + failed));
            Assert.Equal(new[] { "fail" }, InitEnd("FIREBASE"));
        }
        else Assert.Empty(InitEnd("FIREBASE"));
    }

    /// <summary>
    /// Placing happens at 8 s and the run ends near 10.3 s. A bound counted from the analytics
    /// step, which comes about 0.6 s after placing, would fall near 18.6 s and fail the test.
    /// </summary>
    [Fact]
    public void The_10_s_bound_counts_from_launch_not_from_the_analytics_step()
    {
        _t.RunSeconds(8);
        _t.P.Analytics.DependencyAnswers.Enqueue(null);
        SdkStart.Place();
        _t.RunSeconds(2.3, 0.1);
        Assert.True(SDKInitializer.isFirebaseInitialized);
        Assert.InRange(SdkTestHost.TimeOf("VyrInit Firebase: Initialize component"), 10.0, 10.1 + 1e-6);
    }

    [Fact]
    public void Readiness_needs_every_condition()
    {
        using var server = new LoopbackHttpServer();
        // The first two requests are held open; a third would get the server's default 200 answer.
        server.Responses.Enqueue(ScriptedResponse.NeverAnswer());
        server.Responses.Enqueue(ScriptedResponse.NeverAnswer());
        SdkSettings.BackendHost = server.BaseAddress;
        SdkStart.Place();
        _t.RunSeconds(3.5);
        Assert.True(SDKInitializer.isFirebaseInitialized);
        Assert.False(GameServices.isReady);
        Assert.False(SDKInitializer.isAllSdkInitialized);
        _t.RunSeconds(0.3);
        // The backend never answers the pacing request either: its 3 s fallback has loaded the local rules.
        Assert.True(AdsConfigManager.isInitialized);
        Assert.True(GameServices.isReady);
        Assert.True(SDKInitializer.isAllSdkInitialized);

        // Clearing one flag must take overall readiness away again. The last assertion follows
        // with no frame in between, so the result has to be worked out on reading and not latched
        // or refreshed by a frame.
        AdsConfigManager.isInitialized = false;
        _t.RunSeconds(1);
        Assert.False(SDKInitializer.isAllSdkInitialized);
        AdsConfigManager.isInitialized = true;
        Assert.True(SDKInitializer.isAllSdkInitialized);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_user_id_is_set_when_analytics_is_ready_only_if_a_player_id_was_stored(bool stored)
    {
        Network.OverrideOffline = true;
        // Written under the raw key, which also pins the name under which the player id is stored.
        if (stored) Prefs.SetInt("vandrik_player_id", 7);
        SdkStart.Place();
        Assert.True(_t.RunUntil(() => SDKInitializer.isAllSdkInitialized, 2));
        _t.RunSeconds(0.1);
        ConsentGiven();
        Assert.Equal(stored ? "7" : null, _t.Delivered.Property("player_id"));
        Assert.Equal(stored ? new[] { "7" } : Array.Empty<string>(), _t.P.Attribution.CustomerUserIds);
    }

    [Fact]
    public void The_messaging_token_goes_to_the_attribution_service_and_the_log_shows_a_prefix()
    {
        SdkStart.Place();
        _t.RunSeconds(1);
        _t.P.Messaging.DeliverToken("tok-abcdef-123456");
        Assert.Equal(new[] { "tok-abcdef-123456" }, _t.P.Attribution.UninstallTokens);
        // Only the first four characters, "tok-", may appear in the log; the next assertion looks
        // for the whole token to prove it is absent.
        Assert.True(Log.Contains("FirebaseMessaging token: tok-***"));
        Assert.False(Log.Contains("tok-abcdef-123456"));
        Assert.Equal("", SafePlayerPrefs.GetString("vandrik_fcm_token", ""));
    }

    [Fact]
    public void A_malformed_stored_first_open_does_not_stop_the_chain()
    {
        Prefs.SetString("vandrik_first_open", "not a number");
        SdkStart.Place();
        // The 12 s limit lies beyond the 10 s analytics bound, so this checks that the chain
        // finishes, not how fast.
        Assert.True(_t.RunUntil(() => SDKInitializer.isAllSdkInitialized, 12));
        Assert.True(Log.Contains("is not readable"));
    }

    [Fact]
    public void A_step_that_throws_is_logged_and_the_chain_goes_on()
    {
        // Both services are swapped before Place, so the steps meet the throwing versions when
        // they run.
        PlatformServices.InstallReferrer = new ThrowingReferrer();
        PlatformServices.Messaging = new ThrowingMessaging();
        SdkStart.Place();
        Assert.True(_t.RunUntil(() => SDKInitializer.isAllSdkInitialized, 12));
        _t.RunSeconds(1);
        Assert.True(Log.Contains("GetInstallReferrerDetails Error: referrer down"));
        Assert.True(Log.Contains("Messaging Error: messaging down"));
        Assert.True(AdsController.Instance!.hasCallsdkInitialized);
    }

    /// <summary>
    /// Throws inside the call itself and never invokes the callback, so the caller has to catch it.
    /// </summary>
    private sealed class ThrowingReferrer : IInstallReferrerService
    {
        public void GetInstallReferrerDetails(Action<InstallReferrerDetails> callback) => throw new InvalidOperationException("referrer down");
    }

    private sealed class ThrowingMessaging : IMessagingService
    {
        /// <summary>
        /// The failure comes from the add accessor, so merely subscribing throws, before any token
        /// exists.
        /// </summary>
        public event EventHandler<TokenReceivedEventArgs>? TokenReceived { add => throw new InvalidOperationException("messaging down"); remove { } }
        public event EventHandler<MessageReceivedEventArgs>? MessageReceived { add { } remove { } }
    }
}

public sealed class SettingsFlushTests : IDisposable
{
    private readonly SdkTestHost _t = new();

    /// <summary>
    /// Place runs here, so each test begins with the start-up placed and no network; frames are
    /// still up to the test.
    /// </summary>
    public SettingsFlushTests()
    {
        Network.OverrideOffline = true;
        SdkStart.Place();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Counted afresh from the log on each read, so it follows the frames stepped so far.
    /// </summary>
    private static int Flushes => SdkTestHost.Logs("PlayerPrefs auto-flushed.").Count;

    [Fact]
    public void Flushes_at_5_s_of_unscaled_time_and_drops_the_overshoot()
    {
        // With scaled time frozen, only a timer on unscaled time can reach the limit.
        Time.timeScale = 0;
        // 15 frames of 0.3125 make 4.6875 s and the next 0.25 makes 4.9375 s, just short of the
        // limit. The following 0.3125 reaches 5.25 s and flushes, 0.25 s over.
        for (int i = 0; i < 15; i++) _t.Step(0.3125);
        _t.Step(0.25);
        Assert.Equal(0, Flushes);
        SafePlayerPrefs.SetInt("k", 3);
        _t.Step(0.3125);
        Assert.Equal(1, Flushes);
        Assert.Equal(3, Prefs.GetInt("k", 0));
        // 19 frames of 0.25 make 4.75 s. Had the 0.25 s overshoot been carried over, the total
        // would be 5.0 and a second flush would show here; starting from zero, it takes the 20th
        // frame.
        for (int i = 0; i < 19; i++) _t.Step(0.25);
        Assert.Equal(1, Flushes);
        _t.Step(0.25);
        Assert.Equal(2, Flushes);
    }

    [Fact]
    public void Pause_flushes_and_resume_does_not()
    {
        _t.Step();
        SafePlayerPrefs.SetString("k", "v");
        _t.Host.Pause(true);
        Assert.Equal("v", Prefs.GetString("k", ""));
        Assert.Single(SdkTestHost.Logs("PlayerPrefs flushed on pause."));
        _t.Host.Pause(false);
        // Still the single entry from the pause, so resuming added none.
        Assert.Single(SdkTestHost.Logs("PlayerPrefs flushed on pause."));
    }

    [Fact]
    public void Quit_flushes_to_disk()
    {
        _t.Step();
        SafePlayerPrefs.SetInt("k", 9);
        _t.Host.Quit();
        Assert.True(Log.Contains("PlayerPrefs flushed on quit."));
        // A separate store reads the file after Quit, so the value must have reached the disk and
        // not just memory.
        using var store = new KeyValueStore(Path.Combine(_t.DataDir, "prefs.db"));
        Assert.Equal(9, store.GetInt("k", 0));
    }
}
