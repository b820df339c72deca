/*
 * Tests the HTTP client and the player registration built on it against a real HTTP server on the
 * loopback address. RestClientTests checks what goes over the wire and what comes back to the
 * callback; GameServicesTests checks how a reply, a failure or a skipped report turns into a
 * stored player identity. Replies arrive asynchronously and are handed over while the host pumps
 * its main thread, so a test must pump or step before it looks at results. Server responses are
 * queued before the request that should receive them, and BackendHost must point at the server
 * before anything is sent.
 */
using System.Text.Json;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;
using VandrikMobileSDK;
using VandrikMobileSDK.Backend;

namespace Sdk.Tests;

/// <summary>
/// Sends requests through RestClient and gathers each callback in _results, while the server keeps
/// what it received in Requests.
/// </summary>
public sealed class RestClientTests : IDisposable
{
    private readonly SdkTestHost _t = new();
    private readonly LoopbackHttpServer _server = new();
    private readonly List<(long Code, string Error, string Body)> _results = new();

    /// <summary>
    /// Field initialisers run before this body, so the server already has its address here.
    /// </summary>
    public RestClientTests() { SdkSettings.BackendHost = _server.BaseAddress; }

    public void Dispose() { _server.Dispose(); _t.Dispose(); }

    private void Record(long code, string error, string body) => _results.Add((code, error, body));

    /// <summary>
    /// Pumps until a callback has come, then returns the one request the server saw. It suits only
    /// the first request of a test: once _results holds an entry the wait ends at once, and a
    /// second request makes Assert.Single fail.
    /// </summary>
    private ReceivedRequest Single()
    {
        Assert.True(_t.PumpUntil(() => _results.Count > 0));
        return Assert.Single(_server.Requests);
    }

    /// <summary>
    /// An ordered dictionary is passed in so that the order of the query can be checked. The value
    /// "a b&amp;c=d" becomes "a+b%26c%3Dd": the space turns into a plus, and the separators are
    /// escaped so that they cannot split the pair.
    /// </summary>
    [Fact]
    public void Get_sends_the_form_encoded_query_in_order_and_the_two_headers()
    {
        RestClient.SendGetRequest("/v4/games/services/remoteconfig", new OrderedDictionary<string, string>
        {
            ["playerId"] = "42", ["trafficSource"] = "a b&c=d", ["appVersion"] = "1.0.0",
        }, Record);
        var r = Single();
        Assert.Equal("GET", r.Method);
        Assert.Equal("/v4/games/services/remoteconfig", r.Path);
        Assert.Equal("playerId=42&trafficSource=a+b%26c%3Dd&appVersion=1.0.0", r.Query);
        Assert.Equal(Application.identifier, r.Header("pn"));
        Assert.Equal("1", r.Header("p"));
        Assert.Null(r.Header("content-type"));
        Assert.Equal((200L, "", "{}"), _results[0]);
    }

    /// <summary>
    /// Null and an empty dictionary must behave alike. Target holds the path with its query, and
    /// the line break that ends the logged url shows that no question mark follows there either.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Get_without_parameters_has_no_question_mark(bool emptyDictionary)
    {
        RestClient.SendGetRequest("/v4/games/players/audiencewelfare", emptyDictionary ? new Dictionary<string, string>() : null, Record);
        var r = Single();
        Assert.Equal("/v4/games/players/audiencewelfare", r.Target);
        Assert.True(Log.Contains("url: " + _server.BaseAddress + "/v4/games/players/audiencewelfare\n"));
    }

    [Fact]
    public void Post_with_an_empty_json_has_no_body_and_no_content_type()
    {
        RestClient.SendPostRequest("/v3/games/players", "", Record);
        var r = Single();
        Assert.Equal("POST", r.Method);
        Assert.Equal("", r.Body);
        Assert.Null(r.Header("content-type"));
        Assert.True(Log.Contains("method: POST\nbody: \nheader pn: "));
    }

    [Fact]
    public void Post_with_json_sends_it_as_application_json()
    {
        RestClient.SendPostRequest("/x", "{\"a\":1}", Record);
        var r = Single();
        Assert.Equal("{\"a\":1}", r.Body);
        Assert.Equal("application/json", r.Header("content-type"));
    }

    /// <summary>
    /// Separates two kinds of failure. A reply with status 500 keeps its code and body and adds an
    /// error text, while a refused connection has no status, so the code is 0 and only the error
    /// text tells what happened.
    /// </summary>
    [Fact]
    public void Error_status_and_refused_connection_give_an_error_text()
    {
        _server.Responses.Enqueue(new ScriptedResponse(500, "oops"));
        RestClient.SendGetRequest("/a", null, Record);
        Assert.True(_t.PumpUntil(() => _results.Count == 1));
        Assert.Equal(500, _results[0].Code);
        Assert.Contains("500", _results[0].Error);
        Assert.Equal("oops", _results[0].Body);

        SdkSettings.BackendHost = "http://127.0.0.1:" + LoopbackHttpServer.ClosedPort();
        RestClient.SendGetRequest("/a", null, Record);
        Assert.True(_t.PumpUntil(() => _results.Count == 2));
        Assert.Equal(0, _results[1].Code);
        Assert.NotEqual("", _results[1].Error);
    }

    /// <summary>
    /// No request can be sent, but the caller still gets its callback, with code 0 as for a refused
    /// connection, so callers need no separate check for a missing host.
    /// </summary>
    [Fact]
    public void No_backend_host_fails_at_once_like_a_connection_failure()
    {
        SdkSettings.BackendHost = "";
        RestClient.SendPostRequest("/v3/games/players", "{}", Record);
        _t.Step();
        Assert.Equal((0L, RestClient.NoHostError, ""), Assert.Single(_results));
    }

    /// <summary>
    /// The wait for the request does not pump the main thread, so the reply cannot be handed over
    /// before the app quits.
    /// </summary>
    [Fact]
    public void Results_do_not_reach_the_callback_once_the_app_stopped_playing()
    {
        RestClient.SendGetRequest("/a", null, Record);
        Assert.True(SpinUntil(() => !_server.Requests.IsEmpty));
        _t.Host.Quit();
        Assert.False(Application.isPlaying);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // Pumps by hand until the response is logged, for at most one second. The log line proves
        // that the reply was processed, so the empty result list means the callback was held back
        // and not that the reply was late.
        while (sw.Elapsed.TotalSeconds < 1 && !Log.Contains("[Rest client] response")) { _t.Host.World.MainThread.Pump(); Thread.Yield(); }
        Assert.True(Log.Contains("[Rest client] response"));
        Assert.Empty(_results);
    }

    private static bool SpinUntil(Func<bool> c) => SpinWait.SpinUntil(c, TimeSpan.FromSeconds(10));

    /// <summary>
    /// Puts identifiers in three places: a query parameter, the request body and the response body,
    /// where playerId is a number and not a string. Each must be cut in the log, for example
    /// "token-secret-1" to "toke***", while a harmless member such as dModel stays readable.
    /// </summary>
    [Fact]
    public void Identifiers_in_request_and_response_logs_are_shortened()
    {
        _server.Responses.Enqueue(ScriptedResponse.Json(200, "{\"playerId\":123456,\"deviceId\":\"device-secret-1\",\"name\":\"Bob\"}"));
        RestClient.SendRequest("POST", "/p", new Dictionary<string, string> { ["loginToken"] = "token-secret-1" },
            "{\"advertisingId\":\"adid-secret-1\",\"dModel\":\"M\"}", Record);
        Single();
        var text = string.Join("\n", Log.Captured.Select(e => e.Message));
        foreach (var secret in new[] { "token-secret-1", "adid-secret-1", "device-secret-1", "123456" })
            Assert.DoesNotContain(secret, text);
        Assert.Contains("loginToken=toke***", text);
        Assert.Contains("\"dModel\":\"M\"", text);
    }
}

/// <summary>
/// Runs the registration from Initialize to its settled state. Besides the server, the outcome
/// depends on the remote configuration, the advertising id, the network state and the stored player
/// id, which the tests vary one at a time.
/// </summary>
public sealed class GameServicesTests : IDisposable
{
    private readonly SdkTestHost _t = new();
    private readonly LoopbackHttpServer _server = new();

    /// <summary>
    /// Loads the defaults before the first step, so a test can override a single entry of Defaults
    /// afterwards. Advertising id requests are off unless a test switches them on, which lets a
    /// report go out without that answer.
    /// </summary>
    public GameServicesTests()
    {
        SdkSettings.BackendHost = _server.BaseAddress;
        RemoteConfigManager.SetDefaultParams();
        _t.P.AdvertisingId.CanRequest = false;
        _t.Step();
    }

    public void Dispose() { _server.Dispose(); _t.Dispose(); }

    private static GameServices Services => GameServices.Instance!;

    /// <summary>
    /// The members are compared as an ordered list, so adding or moving one in BuildBody breaks
    /// this test. The counts must be JSON numbers, and a missing advertising id is written as null
    /// and not left out.
    /// </summary>
    [Fact]
    public void Report_body_has_its_members_in_order_indented()
    {
        _t.P.Attribution.AppsFlyerId = "af-1";
        VandrikPlayerPrefs.PlayerName = "Ann";
        var body = ReportPlayerTask.BuildBody("ad-1");
        Assert.Contains("\n  \"name\": \"Ann\",\n", body);
        using var doc = JsonDocument.Parse(body);
        Assert.Equal(new[] { "advertisingId", "name", "dModel", "dName", "dIdentifier", "dOs", "dCpuCount", "dMemory", "dLanguage", "afid" },
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("ad-1", doc.RootElement.GetProperty("advertisingId").GetString());
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("dCpuCount").ValueKind);
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("dMemory").ValueKind);
        Assert.Equal(DeviceInfo.deviceUniqueIdentifier, doc.RootElement.GetProperty("dIdentifier").GetString());
        Assert.Equal("af-1", doc.RootElement.GetProperty("afid").GetString());
        Assert.Equal(JsonValueKind.Null, JsonDocument.Parse(ReportPlayerTask.BuildBody(null)).RootElement.GetProperty("advertisingId").ValueKind);
    }

    /// <summary>
    /// The region is normally dropped, so "en-US" gives "English", but for Chinese it decides
    /// between the simplified and the traditional name.
    /// </summary>
    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("de", "German")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("", "Unknown")]
    public void Language_is_sent_as_one_word(string culture, string name) =>
        Assert.Equal(name, ReportPlayerTask.SystemLanguageName(new System.Globalization.CultureInfo(culture)));

    /// <summary>
    /// The success path: the identity is taken from the reply, unknown members such as "extra" are
    /// ignored, and the numeric id 42 is passed on as the text "42" to the user property and to the
    /// attribution service.
    /// </summary>
    [Fact]
    public void A_200_with_a_player_id_stores_the_identity_and_sets_the_user_id()
    {
        _server.Responses.Enqueue(ScriptedResponse.Json(200, "{\"playerId\":42,\"deviceId\":\"dev-9\",\"name\":\"Bob\",\"extra\":1}"));
        Services.Initialize();
        Assert.True(_t.PumpUntil(() => GameServices.initialized));
        var r = Assert.Single(_server.Requests);
        Assert.Equal("/v3/games/players", r.Target);
        Assert.Equal(42, VandrikPlayerPrefs.PlayerId);
        Assert.Equal("dev-9", VandrikPlayerPrefs.DeviceId);
        Assert.Equal("Bob", VandrikPlayerPrefs.PlayerName);
        Assert.Equal("42", _t.Delivered.Property("player_id"));
        Assert.Equal("dev-9", _t.Delivered.Property("device_id"));
        Assert.Equal(new[] { "42" }, _t.P.Attribution.CustomerUserIds);
        Assert.True(ServerAnalytics.isGameServicesInitialized);
        Assert.True(Log.Contains("success Truename Bob"));
        Assert.NotEqual(DateTime.MinValue, VandrikPlayerPrefs.FirstOpen);
        Assert.True(Services.isFirstOpen);
    }

    /// <summary>
    /// Four ways to fail: an error status, a body that is not JSON, an object without playerId, and
    /// JSON whose root is an array. Each ends the same way: PlayerId is -1, a GUID serves as local
    /// id, and the device id comes from the device. The services count as initialized although
    /// hasReportToServer is false.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"error\":1}")]
    [InlineData(200, "<html>not json</html>")]
    [InlineData(200, "{\"deviceId\":\"d\",\"name\":\"n\"}")]
    [InlineData(200, "[1,2]")]
    public void A_failed_report_builds_the_local_identity_and_is_ready_after_the_reply(int status, string body)
    {
        _server.Responses.Enqueue(ScriptedResponse.Json(status, body));
        Services.Initialize();
        Assert.True(_t.PumpUntil(() => GameServices.initialized));
        Assert.False(GameServices.hasReportToServer);
        Assert.Equal(-1, VandrikPlayerPrefs.PlayerId);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", VandrikPlayerPrefs.PlayerIDLocal);
        Assert.Equal(DeviceInfo.deviceUniqueIdentifier, VandrikPlayerPrefs.DeviceId);
        Assert.Null(_t.Delivered.Property("player_id"));
        Assert.False(Services.isReportingServer);
        Assert.False(ServerAnalytics.isGameServicesInitialized);
    }

    [Fact]
    public void A_refused_connection_builds_the_local_identity()
    {
        SdkSettings.BackendHost = "http://127.0.0.1:" + LoopbackHttpServer.ClosedPort();
        Services.Initialize();
        Assert.True(_t.PumpUntil(() => GameServices.initialized));
        Assert.Equal(-1, VandrikPlayerPrefs.PlayerId);
        Assert.False(string.IsNullOrEmpty(VandrikPlayerPrefs.PlayerIDLocal));
    }

    /// <summary>
    /// Readiness is tied to game time: at 2.9 s it is still false, and 0.15 s more passes the 3 s
    /// limit. Here isReady and initialized differ: the game may go on, but the identity is not
    /// settled because the request is still open.
    /// </summary>
    [Fact]
    public void A_report_that_never_answers_is_ready_three_seconds_of_game_time_later()
    {
        _server.Responses.Enqueue(ScriptedResponse.NeverAnswer());
        Services.Initialize();
        Assert.True(_t.PumpUntil(() => !_server.Requests.IsEmpty));
        _t.RunSeconds(2.9);
        Assert.False(GameServices.isReady);
        _t.RunSeconds(0.15);
        Assert.True(GameServices.isReady);
        Assert.True(GameServices.hasReportToServer);
        Assert.False(GameServices.initialized);
        Assert.True(Log.Contains("game service has reported"));

        // With the first report still open, a second call only logs that it is loading and sends
        // nothing, so the server still holds one request.
        Services.ReportNewPlayerToServer();
        Assert.True(Log.Contains("ReportNewPlayerToServer >>> loading"));
        Assert.Single(_server.Requests);
    }

    /// <summary>
    /// No pumping is needed before the first check, because without a request the identity is built
    /// within Initialize itself.
    /// </summary>
    [Fact]
    public void With_reporting_switched_off_the_local_identity_is_built_without_a_request()
    {
        RemoteConfigManager.Defaults["rc_report_player"] = false;
        Services.Initialize();
        Assert.True(GameServices.initialized);
        var local = VandrikPlayerPrefs.PlayerIDLocal!;
        Assert.Equal(36, local.Length);
        Assert.Equal("User#" + local, VandrikPlayerPrefs.PlayerName);
        Assert.Equal(DeviceInfo.deviceUniqueIdentifier, _t.Delivered.Property("device_id"));
        Assert.True(ServerAnalytics.isGameServicesInitialized);
        // Gives a wrongly sent request time to reach the server before the list is checked.
        _t.RunSeconds(0.2);
        Assert.Empty(_server.Requests);

        // Clears the two progress flags before reporting again. The local id must be reused and
        // not generated anew, since it is also part of the player name.
        GameServices.initialized = false;
        Services.initializing = false;
        Services.ReportNewPlayerToServer();
        Assert.Equal(local, VandrikPlayerPrefs.PlayerIDLocal);
    }

    /// <summary>
    /// Either condition alone is enough to skip the request. The second Initialize logs its start
    /// line again, hence the count of 2, but the server list was already checked by then.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Settled_at_once_when_a_player_id_is_stored_or_offline(bool storedId, bool offline)
    {
        if (storedId) SafePlayerPrefs.SetInt("vandrik_player_id", 5);
        Network.OverrideOffline = offline;
        Services.Initialize();
        Assert.True(GameServices.initialized);
        Assert.True(Log.Contains("game service ready"));
        _t.RunSeconds(0.2);
        Assert.Empty(_server.Requests);
        Services.Initialize();
        Assert.Equal(2, SdkTestHost.Logs("VyrInit ORV service ").Count);
    }

    /// <summary>
    /// Overrides the constructor's setting before Initialize. The id must appear in the single
    /// request body, which shows that the report waits for the answer and does not go out with null
    /// first.
    /// </summary>
    [Fact]
    public void The_advertising_id_answer_is_stored_and_then_reported()
    {
        _t.P.AdvertisingId.CanRequest = true;
        _t.P.AdvertisingId.Answers.Enqueue(("ad-77", true, ""));
        Services.Initialize();
        Assert.True(_t.PumpUntil(() => GameServices.initialized));
        Assert.Equal("ad-77", VandrikPlayerPrefs.AdvertisingId);
        Assert.Contains("\"advertisingId\": \"ad-77\"", Assert.Single(_server.Requests).Body);
    }

    /// <summary>
    /// The rows are text that is no number, two numbers outside the 64-bit range, and the largest
    /// 64-bit value, which parses but lies far beyond the largest DateTime tick count of
    /// 3155378975999999999. In each case the stored time is replaced by the current unbiased time.
    /// Offline mode lets the services settle without a server.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("99999999999999999999")]
    [InlineData("-99999999999999999999")]
    [InlineData("9223372036854775807")]
    public void An_unreadable_first_open_time_is_set_anew_and_the_services_settle(string stored)
    {
        Prefs.SetString("vandrik_first_open", stored);
        Network.OverrideOffline = true;
        Services.Initialize();
        Assert.True(GameServices.initialized);
        Assert.Equal(_t.P.UnbiasedTime.UtcNow, VandrikPlayerPrefs.FirstOpen);
        Assert.True(Log.Contains("is not readable"));
    }
}
