/*
 * Checks the desktop platform services, their scripted counterparts, the registry that hands them
 * out and the masking of secrets in records. DesktopServiceTests calls the services directly,
 * steps the host to deliver delayed callbacks and reads back what was appended to the data folder.
 * RegistryAndScriptedTests installs a ScriptedPlatform and supplies answers through queues or by
 * completing pending requests. Each new PlatformTestHost puts the desktop services back in the
 * registry, so Install has to come after the host is created.
 */
using System.Text.Json;
using Engine;
using Vandrik.Platform;

namespace Platform.Tests;

public sealed class DesktopServiceTests : IDisposable
{
    private readonly PlatformTestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Keeps only the conversion payloads, in order of arrival. One listener serves two attribution
    /// objects in the first test, so index 1 is the payload of the second launch.
    /// </summary>
    private sealed class Listener : IConversionDataListener
    {
        public readonly List<string> Conversions = new();
        public void onConversionDataSuccess(string conversionData) => Conversions.Add(conversionData);
        public void onConversionDataFail(string error) { }
        public void onAppOpenAttribution(string attributionData) { }
        public void onAppOpenAttributionFailure(string error) { }
    }

    [Fact]
    public void Attribution_answers_as_an_organic_install_in_a_later_frame_and_records_what_it_is_sent()
    {
        var af = new DesktopAttribution();
        var listener = new Listener();
        var codes = new List<int>();
        af.RequestResponse += (_, e) => codes.Add(e.statusCode);
        Assert.Null(af.GetAppsFlyerId());
        af.SetIsDebug(false);
        af.InitSDK("DEVKEY-1234567890", "", listener);
        af.StartSDK();
        // StartSDK only schedules its answers; the response code and the conversion data both
        // arrive with the next step.
        Assert.Empty(codes);
        _t.Host.Step();
        Assert.Equal(new[] { 200 }, codes);
        var conversion = af.CallbackStringToDictionary(Assert.Single(listener.Conversions));
        Assert.Equal("Organic", conversion["af_status"]);
        Assert.Equal(true, conversion["is_first_launch"]);

        af.SendEvent("af_login", new Dictionary<string, string> { ["k"] = "v" });
        af.SetCustomerUserId("42");
        af.LogAdRevenue(new AdRevenueData("applovin", "max", "USD", 0.01), null);
        af.UpdateServerUninstallToken("token-abcdefgh");
        var records = DataFolderRecord.ReadAll(DesktopAttribution.FileName);
        // One record is written per call, in call order, including those made before StartSDK.
        Assert.Equal(new[] { "debug", "init", "start", "event", "customer_user_id", "ad_revenue", "uninstall_token" },
            records.Select(r => r.GetProperty("kind").GetString()));
        var all = File.ReadAllText(DataFolderRecord.PathOf(DesktopAttribution.FileName));
        // The key and the token may reach the file only in masked form, with the first four
        // characters left readable.
        Assert.DoesNotContain("DEVKEY-1234567890", all);
        Assert.DoesNotContain("token-abcdefgh", all);
        Assert.Contains("DEVK***", all);

        var id = af.GetAppsFlyerId();
        Assert.False(string.IsNullOrEmpty(id));
        // A second object over the same data folder plays the next launch. It must report the same
        // id and no longer a first launch, so both facts have to outlive the object.
        var again = new DesktopAttribution();
        again.InitSDK("k", "", listener);
        again.StartSDK();
        _t.Host.Step();
        Assert.Equal(id, again.GetAppsFlyerId());
        Assert.Equal(false, again.CallbackStringToDictionary(listener.Conversions[1])["is_first_launch"]);
    }

    [Fact]
    public void Callback_text_converts_to_typed_values_and_bad_text_to_nothing()
    {
        var af = new DesktopAttribution();
        var d = af.CallbackStringToDictionary("{\"s\":\"x\",\"i\":12,\"f\":1.5,\"b\":false,\"n\":null,\"o\":{\"a\":1}}");
        Assert.Equal("x", d["s"]);
        // Whole numbers come back as long and fractions as double, so a caller that casts to int
        // would fail. A nested object stays as its JSON text.
        Assert.Equal(12L, d["i"]);
        Assert.Equal(1.5, d["f"]);
        Assert.Equal(false, d["b"]);
        Assert.Null(d["n"]);
        Assert.Equal("{\"a\":1}", d["o"]);
        Assert.Empty(af.CallbackStringToDictionary("not json"));
        // This is valid JSON, but its root is not an object, so it gives an empty dictionary just
        // as broken text does.
        Assert.Empty(af.CallbackStringToDictionary("[1]"));
    }

    [Fact]
    public async Task Analytics_is_available_and_appends_what_it_is_sent()
    {
        var a = new DesktopAnalytics();
        Assert.Equal(DependencyStatus.Available, await a.CheckAndFixDependenciesAsync());
        a.LogEvent("stage_start", new[] { AnalyticsParameter.Text("t", "x"), AnalyticsParameter.Integer("i", 5), AnalyticsParameter.Double("d", 0.5) });
        a.SetUserProperty("p", "v");
        a.SetConsent(new Dictionary<ConsentType, ConsentStatus> { [ConsentType.AdStorage] = ConsentStatus.Granted });
        var records = DataFolderRecord.ReadAll(DesktopAnalytics.FileName);
        Assert.Equal(new[] { "event", "user_property", "consent" }, records.Select(r => r.GetProperty("kind").GetString()));
        var ps = records[0].GetProperty("parameters").EnumerateArray().ToList();
        Assert.Equal("x", ps[0].GetProperty("value").GetString());
        // Each value keeps its own JSON type, so the integer and the double are read as numbers
        // and not as text.
        Assert.Equal(5, ps[1].GetProperty("value").GetInt64());
        Assert.Equal(0.5, ps[2].GetProperty("value").GetDouble());
    }

    [Fact]
    public void Messaging_hands_a_random_token_in_a_later_frame()
    {
        var m = new DesktopMessaging();
        var tokens = new List<string>();
        // The event waits for a frame, so a handler added after construction still gets the token.
        m.TokenReceived += (_, e) => tokens.Add(e.Token);
        Assert.Empty(tokens);
        _t.Host.Step();
        var token = Assert.Single(tokens);
        Assert.Matches("^[0-9a-f]{64}$", token);
        // Unlike the attribution id, the token is not kept between objects: a second one gets a
        // different value.
        Assert.NotEqual(token, new DesktopMessaging().Token);
    }

    [Fact]
    public void The_unbiased_clock_follows_the_hosts_clock()
    {
        var clock = new DesktopUnbiasedTime();
        var before = clock.UtcNow;
        // These 90 s are simulated and pass much faster in reality, so a clock reading the system
        // time directly would fail the range below.
        _t.Host.RunSeconds(90);
        var after = clock.UtcNow;
        Assert.InRange((after - before).TotalSeconds, 89.9, 90.1);
        Assert.InRange(before, DateTime.UtcNow.AddSeconds(-5), DateTime.UtcNow.AddSeconds(5));
    }

    [Fact]
    public void The_other_desktop_services_answer_as_off_the_phone()
    {
        InstallReferrerDetails? details = null;
        new DesktopInstallReferrer().GetInstallReferrerDetails(d => details = d);
        Assert.Null(details);
        _t.Host.Step();
        Assert.Equal("", details!.InstallReferrer);
        Assert.False(details.IsError);

        // False means that no identifier will come. The callback throws, so calling it during the
        // request would fail the test.
        Assert.False(new DesktopAdvertisingId().RequestAdvertisingIdentifierAsync((_, _, _) => throw new InvalidOperationException()));
        Assert.Null(new DesktopDeviceIdentifier().GetDeviceIdSync());
        Assert.InRange(new DesktopUnbiasedTime().UtcNow, DateTime.UtcNow.AddSeconds(-5), DateTime.UtcNow.AddSeconds(5));
        Assert.Equal(DateTimeKind.Utc, new DesktopUnbiasedTime().UtcNow.Kind);
        Assert.Equal(0, new DesktopSupportLibrary().HasDeviceNotch());
    }

    [Fact]
    public void The_unbiased_clock_advances_by_elapsed_time_only()
    {
        var start = new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var elapsed = TimeSpan.Zero;
        // The lambda reads the local variable at each call, so assigning elapsed moves the clock
        // without any waiting.
        var clock = new DesktopUnbiasedTime(start, () => elapsed);
        Assert.Equal(start, clock.UtcNow);
        elapsed = TimeSpan.FromSeconds(90.5);
        Assert.Equal(start.AddSeconds(90.5), clock.UtcNow);
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
    }
}

public sealed class RegistryAndScriptedTests
{
    [Fact]
    public void The_registry_defaults_to_desktop_and_every_world_start_resets_it()
    {
        // The first host is disposed at the end of this block, before the second is created, so
        // the scripted services must not carry over into the new world.
        using (var t = new PlatformTestHost())
        {
            Assert.IsType<DesktopRemoteConfig>(PlatformServices.RemoteConfig);
            var p = ScriptedPlatform.Install();
            Assert.Same(p.Analytics, PlatformServices.Analytics);
            Assert.Same(p.Attribution, PlatformServices.Attribution);
            Assert.Same(p.SupportLibrary, PlatformServices.SupportLibrary);
        }
        using var t2 = new PlatformTestHost();
        Assert.IsType<DesktopAnalytics>(PlatformServices.Analytics);
        Assert.IsType<DesktopAttribution>(PlatformServices.Attribution);
        Assert.IsType<DesktopAdvertisingId>(PlatformServices.AdvertisingId);
    }

    [Fact]
    public async Task Scripted_answers_arrive_on_the_main_thread_and_pending_ones_when_the_test_says()
    {
        using var t = new PlatformTestHost();
        var p = ScriptedPlatform.Install();

        // A queued null leaves the check pending until AnswerPendingCheck, which completes the
        // task at once without a step.
        p.Analytics.DependencyAnswers.Enqueue(null);
        var check = p.Analytics.CheckAndFixDependenciesAsync();
        Assert.False(check.IsCompleted);
        p.Analytics.AnswerPendingCheck(DependencyStatus.UnavailableOther);
        Assert.True(check.IsCompletedSuccessfully);
        Assert.Equal(DependencyStatus.UnavailableOther, await check);

        string? id = null;
        // With no answer queued the request stays pending, and AnswerPending then calls back
        // immediately. The queued answer below waits for the next step, so id still reads "ad-1"
        // until then.
        Assert.True(p.AdvertisingId.RequestAdvertisingIdentifierAsync((a, _, _) => id = a));
        p.AdvertisingId.AnswerPending("ad-1");
        Assert.Equal("ad-1", id);
        p.AdvertisingId.Answers.Enqueue(("ad-2", true, ""));
        p.AdvertisingId.RequestAdvertisingIdentifierAsync((a, _, _) => id = a);
        Assert.Equal("ad-1", id);
        t.Host.Step();
        Assert.Equal("ad-2", id);

        var codes = new List<int>();
        p.Attribution.RequestResponse += (_, e) => codes.Add(e.statusCode);
        // A queued code replaces the normal answer, which lets a test play a failed start.
        p.Attribution.StartAnswers.Enqueue(404);
        p.Attribution.StartSDK();
        Assert.Empty(codes);
        t.Host.Step();
        Assert.Equal(new[] { 404 }, codes);
    }

    /// <summary>
    /// A value of four characters is still masked completely, because a four-character prefix would
    /// reveal all of it; "abcdefgh" shows "abcd***". Null becomes the word null, while an empty
    /// value stays empty, so the two can be told apart in a record.
    /// </summary>
    [Theory]
    [InlineData(null, "null")]
    [InlineData("", "")]
    [InlineData("abc", "***")]
    [InlineData("abcd", "***")]
    [InlineData("abcdefgh", "abcd***")]
    public void Redact_shows_at_most_a_short_prefix(string? value, string shown) => Assert.Equal(shown, Redact.Prefix(value));
}
