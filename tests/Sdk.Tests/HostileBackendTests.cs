/*
 * Points the backend client at a loopback server and has it answer with redirects, oversized
 * bodies, secrets, forged line breaks and unusable records. A request's outcome reaches a test
 * through Record, which adds it to _results; the tests pump frames until the expected count is
 * there and then inspect three things: the results, the requests the server saw and the captured
 * log. Replies arrive in real time while the game clock is manual, so a test has to wait for
 * replies before it moves the clock on.
 */
using Engine;
using VandrikMobileSDK;
using VandrikMobileSDK.Backend;

namespace Sdk.Tests;

/// <summary>The backend client and its users against a loopback backend that answers badly.</summary>
public sealed class HostileBackendTests : IDisposable
{
    private readonly SdkTestHost _t = new();
    private readonly LoopbackHttpServer _server = new();
    private readonly List<(long Code, string Error, string Body)> _results = new();

    /// <summary>
    /// Runs before each test, so a test that needs another host, such as the refused addresses,
    /// overrides BackendHost afterwards.
    /// </summary>
    public HostileBackendTests()
    {
        SdkSettings.BackendHost = _server.BaseAddress;
        RemoteConfigManager.SetDefaultParams();
        _t.P.AdvertisingId.CanRequest = false;
    }

    public void Dispose() { _server.Dispose(); _t.Dispose(); }

    private void Record(long code, string error, string body) => _results.Add((code, error, body));

    /// <summary>
    /// One joined text, so a secret can be searched for across the whole log and not just in the
    /// line where it is expected.
    /// </summary>
    private static string AllLogs => string.Join("\n", Log.Captured.Select(e => e.Message));

    /// <summary>Frames without clock until every request sent so far has its response logged.</summary>
    private void Settle() =>
        Assert.True(_t.PumpUntil(() => SdkTestHost.Logs("[Rest client] response").Count >= SdkTestHost.Logs("[Rest client] request").Count));

    [Theory]
    [InlineData("user:pass-secret-9@", "", "it carries a user name or password")]
    [InlineData("", "?x=1#zz-frag-7", "it carries a query")]
    [InlineData("", "#zz-frag-7", "it carries a fragment")]
    [InlineData("pass-secret-9@", "/api?k=1", "it carries a user name or password")]
    public void A_host_with_credentials_a_query_or_a_fragment_is_refused_in_one_line_and_sent_nothing(string userInfo, string tail, string why)
    {
        var address = _server.BaseAddress.Insert("http://".Length, userInfo) + tail;
        SdkSettings.BackendHost = address;
        // Three requests must give three callbacks with an error but a single refusal line: the
        // caller hears each time, the log once.
        for (int i = 0; i < 3; i++) RestClient.SendGetRequest(RestAPIConstant.API_ADS_CONFIG, null, Record);
        Assert.True(_t.PumpUntil(() => _results.Count == 3));
        Assert.All(_results, r => Assert.Equal(RestClient.NoHostError, r.Error));
        Assert.Empty(_server.Requests);
        var refusal = Assert.Single(Log.Captured, e => e.Message.Contains("is refused"));
        Assert.Contains(why, refusal.Message);
        Assert.DoesNotContain("secret-9", AllLogs);
        Assert.DoesNotContain("zz-frag-7", AllLogs);
    }

    [Theory]
    [InlineData(302)]
    [InlineData(307)]
    public void A_redirect_is_a_failed_request_and_nothing_goes_to_its_target(int status)
    {
        using var elsewhere = new LoopbackHttpServer();
        _server.Responses.Enqueue(ScriptedResponse.Redirect(status, elsewhere.BaseAddress + "/collect?x=1"));
        // A POST matters here: a client that followed a 307 would send the same body, advertising
        // id included, to the other server.
        RestClient.SendPostRequest(ReportPlayerTask.PATH, ReportPlayerTask.BuildBody("adid-secret-1"), Record);
        Assert.True(_t.PumpUntil(() => _results.Count > 0));

        Assert.Equal((long)status, _results[0].Code);
        Assert.Equal("", _results[0].Body);
        Assert.StartsWith("Redirect not followed: HTTP " + status, _results[0].Error);
        Assert.Single(_server.Requests);
        // The result is ignored on purpose. It gives a stray request 0.3 s to arrive, so the empty
        // list below is not merely checked too early.
        _t.PumpUntil(() => !elsewhere.Requests.IsEmpty, 0.3);
        Assert.Empty(elsewhere.Requests);
        // The log names the host of the target, while its path and query stay out.
        Assert.True(Log.Contains("[Rest client] Redirect not followed: HTTP " + status + " to http://127.0.0.1"));
        Assert.DoesNotContain("collect?x=1", AllLogs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_huge_reply_is_refused_without_reading_it_whole(bool declaresLength)
    {
        // 60 MiB, or 62,914,560 bytes. With a declared length the client can refuse from the
        // header; without one it has to count while reading.
        const long size = 60L << 20;
        _server.Responses.Enqueue(ScriptedResponse.Filler(size, declaresLength));
        // Counts allocations of the whole process, test server included, hence the loose bound of
        // 24 MiB; buffering the body would still exceed it.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        RestClient.SendGetRequest(RestAPIConstant.API_ADS_CONFIG, null, Record);
        Assert.True(_t.PumpUntil(() => _results.Count > 0, 30));
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        // The status stays 200 although the body was refused, so callers have to look at the error
        // and not at the code alone.
        Assert.Equal(200L, _results[0].Code);
        Assert.Equal("", _results[0].Body);
        Assert.Equal("Reply body larger than " + RestClient.MaxResponseBytes + " bytes refused", _results[0].Error);
        Assert.True(allocated < 24L << 20, "allocated " + allocated + " bytes");
        // Measured on the sending side: the client must hang up before 30 MiB have been written.
        Assert.True(_server.FillerWritten < size / 2, "the client read " + _server.FillerWritten + " bytes");
        Assert.True(AllLogs.Length < 64 * 1024, "the log holds " + AllLogs.Length + " characters");
    }

    [Fact]
    public void A_long_reply_under_the_limit_is_logged_cut()
    {
        // 100,004 characters with brackets and quotes. The caller receives them whole; the cut
        // applies to the log line.
        var text = "[\"" + new string('y', 100_000) + "\"]";
        _server.Responses.Enqueue(ScriptedResponse.Json(200, text));
        RestClient.SendGetRequest("/a", null, Record);
        Assert.True(_t.PumpUntil(() => _results.Count > 0));
        Assert.Equal(text, _results[0].Body);
        var line = Assert.Single(SdkTestHost.Logs("[Rest client] response")).Message;
        // The extra 1000 characters leave room for the status and headers that share the line with
        // the body.
        Assert.True(line.Length < RestClient.MaxLoggedChars + 1000);
        Assert.Contains(" ...(+" + (text.Length - RestClient.MaxLoggedChars) + " chars)", line);
    }

    [Fact]
    public void Secrets_in_reply_members_are_masked_and_a_name_with_a_line_break_forges_no_log_line()
    {
        // The \\n is an escape inside the JSON, so the parsed name holds a real line break that
        // would start a fake "[Error]" line if logged as it is.
        _server.Responses.Enqueue(ScriptedResponse.Json(200,
            "{\"playerId\":123456,\"deviceId\":\"dev-secret-1\",\"name\":\"Bob\\n[Error] forged line\",\"accessToken\":\"at-secret-1\","
            + "\"refreshToken\":\"rt-secret-1\",\"apiKey\":\"ak-secret-1\",\"session\":{\"sessionToken\":\"st-secret-1\"},\"sessionId\":\"sid-secret-1\"}"));
        Network.OverrideOffline = false;
        GameServices.Instance!.ReportNewPlayerToServer();
        Assert.True(_t.PumpUntil(() => GameServices.initialized));

        Assert.Equal(123456, VandrikPlayerPrefs.PlayerId);
        // The stored name keeps its real line break; escaping happens on the way to the log.
        Assert.Equal("Bob\n[Error] forged line", VandrikPlayerPrefs.PlayerName);
        var logs = AllLogs;
        foreach (var secret in new[] { "dev-secret-1", "at-secret-1", "rt-secret-1", "ak-secret-1", "st-secret-1", "sid-secret-1" })
            Assert.DoesNotContain(secret, logs);
        // Masking keeps the first four characters and replaces the rest, so "at-secret-1" shows as
        // "at-s***" and can still be told apart from other tokens.
        Assert.Contains("\"accessToken\":\"at-s***\"", logs);
        Assert.DoesNotContain(Log.Captured, e => e.Message.Contains("\n[Error] forged", StringComparison.Ordinal));
        Assert.True(Log.Contains("success Truename Bob\\n[Error] forged line"));
    }

    [Fact]
    public void Secret_reply_headers_and_secret_pairs_of_a_plain_text_body_are_masked()
    {
        // The body is no JSON, so secrets have to be found as name=value pairs. colour and
        // X-Colour are there to show that masking goes by name and leaves harmless values
        // readable.
        _server.Responses.Enqueue(new ScriptedResponse(200, "session=se-secret-3; api_key=ak-secret-3; colour=blue")
        {
            ExtraHeaders = new[] { "X-Api-Key: hk-secret-3", "X-Session-Id: hs-secret-3", "Set-Cookie: sid=ck-secret-3", "X-Colour: green" },
        });
        RestClient.SendGetRequest("/a", null, Record);
        Assert.True(_t.PumpUntil(() => _results.Count > 0));

        var line = Assert.Single(SdkTestHost.Logs("[Rest client] response")).Message;
        foreach (var secret in new[] { "se-secret-3", "ak-secret-3", "hk-secret-3", "hs-secret-3", "ck-secret-3" })
            Assert.DoesNotContain(secret, line);
        Assert.Contains("response header: X-Api-Key: hk-s***", line);
        Assert.Contains("response header: X-Colour: green", line);
        Assert.Contains("session=se-s***; api_key=ak-s***; colour=blue", line);
        // The caller still gets the unmasked body; masking must not alter the data itself.
        Assert.Equal("session=se-secret-3; api_key=ak-secret-3; colour=blue", _results[0].Body);
    }

    [Fact]
    public void The_raw_pacing_reply_line_shows_secrets_masked_and_stays_on_one_line()
    {
        // Here the line breaks are real ones between JSON members, so logging the raw body would
        // spread it over several lines.
        _server.Default = ScriptedResponse.Json(200,
            "{\n\"data\":{\"AdsSet\":{\"0\":{\"adsIntersConfig\":{\"Endlevel\":50},\"firstDelay\":5,\"rewardDelay\":0,\"rewardInterDelay\":0,\"firstDelayType\":2}},\"AdsFrom\":0},"
            + "\n\"type\":0,\"apiKey\":\"ak-secret-2\"}");
        VandrikPlayerPrefs.PlayerId = 42;
        AdsConfigManager.Instance!.LoadAudienceDataFromServer(true);
        Assert.True(_t.PumpUntil(() => AdsConfigManager.isInitialized));
        // Endlevel 50 shows that the reply was really applied, as the fallback in the back-off
        // test below is 30.
        Assert.Equal(50, AdsConfigManager.Instance!.adsIntersConfig!["Endlevel"]);
        var line = Assert.Single(SdkTestHost.Logs("----Load Inter from dashbroad 200")).Message;
        Assert.DoesNotContain("ak-secret-2", line);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain("ak-secret-2", AllLogs);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("{\"type\":-1}")]
    public void A_backend_that_keeps_answering_an_unusable_record_is_asked_on_a_back_off(string answer)
    {
        // Set as the default and not queued, so each retry gets the same unusable answer.
        _server.Default = ScriptedResponse.Json(200, answer);
        VandrikPlayerPrefs.PlayerId = 42;
        var m = AdsConfigManager.Instance!;
        m.LoadAudienceDataFromServer(true);
        // 120 steps of 0.5 s make 60 s of clock. The waits of 3, 6, 12 and 24 s add up to 45 s,
        // which leaves room for an unwanted extra request to show. Settle comes before each step
        // because a retry is timed from the refused answer: moving the clock with a reply still on
        // its way would shift the schedule.
        for (int i = 0; i < 120; i++)
        {
            Settle();
            _t.RunSeconds(0.5);
        }
        Settle();

        // The first request and new loads 3 s, 6 s, 12 s and 24 s after each refused answer.
        Assert.Equal(5, _server.Requests.Count(r => r.Path == RestAPIConstant.API_ADS_CONFIG));
        Assert.All(_server.Requests, r => Assert.Equal(RestAPIConstant.API_ADS_CONFIG, r.Path));
        // Without a usable answer the manager still reports itself initialised and runs on its
        // fallback, Endlevel 30, so start-up does not hang on the backend.
        Assert.True(AdsConfigManager.isInitialized);
        Assert.Equal(30, m.adsIntersConfig!["Endlevel"]);
        // Guards against a retry or an error that logs on each frame.
        Assert.True(Log.Captured.Count < 500, "the log holds " + Log.Captured.Count + " lines");
    }
}
