/*
 * Tests the remote configuration manager: its table of defaults, the typed getters and the chain
 * that pushes defaults, fetches and activates. The getters have two modes, reading the local table
 * until a fetch has ended with a status and the service's values after that, so many tests differ
 * only in what they do before reading. A scripted service takes its fetch and activation outcomes
 * from queues, which must be filled before InitializeRemoteConfig is called. Results appear only
 * as the host runs frames, and each chain's outcome is also read from the delivered analytics
 * events.
 */
using System.Globalization;
using Engine;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

public sealed class RemoteConfigTests : IDisposable
{
    private readonly SdkTestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Runs one successful chain and returns when activation is over, so getters called afterwards
    /// read the service's values. With no dictionary the fetch succeeds but brings no remote
    /// values, which leaves the pushed defaults.
    /// </summary>
    private void FetchWith(IReadOnlyDictionary<string, string>? remote = null)
    {
        RemoteConfigManager.SetDefaultParams();
        _t.P.RemoteConfig.FetchOutcomes.Enqueue(FetchOutcome.Success(remote));
        RemoteConfigManager.InitializeRemoteConfig();
        Assert.True(_t.RunUntil(() => RemoteConfigManager.IsFetchAndActivateCompleted, 1));
    }

    /// <summary>
    /// Gives the init_status of each delivered end event for one SDK, as other SDKs report under
    /// the same event name. An empty result means that no outcome was reported.
    /// </summary>
    private IEnumerable<string> InitEnd(string sdk) =>
        _t.Delivered.EventsNamed("sdk_init_end")
            .Where(p => p.Any(x => x.Name == "sdk_name" && x.TextValue == sdk))
            .Select(p => p.Single(x => x.Name == "init_status").TextValue!);

    /// <summary>
    /// Position and type both matter here: the keys are pushed in this order, and before a fetch a
    /// getter answers only when the stored type is its own. The first three and the last seven
    /// names are pinned, as 43 and 7 make 50.
    /// </summary>
    [Fact]
    public void Default_table_has_fifty_keys_in_order_with_their_types()
    {
        Application.version = "2.3.4";
        RemoteConfigManager.SetDefaultParams();
        var keys = RemoteConfigManager.Defaults.Keys.ToList();
        Assert.Equal(50, keys.Count);
        Assert.Equal(new[] { "rc_report_player", "check_level_internet_connect", "enable_server_analytics" }, keys.Take(3));
        Assert.Equal(new[] { "ad_replace_config_v100", "ad_screen_config_v100", "inter_config_v100", "kestra_ad_event",
            "config_method_setting", "play_count_checkinternet", "close_popup_checkinternet" }, keys.Skip(43));
        Assert.Equal(17, keys.IndexOf("time_wait_aoa"));
        // latest_version is filled from the application's version when the table is built, so the
        // version is set before SetDefaultParams.
        Assert.Equal("2.3.4", RemoteConfigManager.Defaults["latest_version"]);
        var kpi = Assert.IsType<float>(RemoteConfigManager.Defaults["kpi_threshold"]);
        // The bit pattern of 1e-5 as a float, which pins the stored value exactly.
        Assert.Equal(0x3727C5AC, BitConverter.SingleToInt32Bits(kpi));
        Assert.IsType<double>(RemoteConfigManager.Defaults["close_popup_checkinternet"]);
        Assert.Equal(-1.0, RemoteConfigManager.Defaults["vandrik_inter_config"]);
        Application.version = "1.0.0";
    }

    /// <summary>
    /// The table's 20.0 is what Defaults shows, not the 99.0 written beforehand, and the key is not
    /// added a second time, so the count stays 50.
    /// </summary>
    [Fact]
    public void A_key_added_before_the_table_keeps_its_first_value()
    {
        RemoteConfigManager.RemoteConfigParams["time_wait_aoa"] = 99.0;
        RemoteConfigManager.SetDefaultParams();
        Assert.Equal(20.0, RemoteConfigManager.Defaults["time_wait_aoa"]);
        Assert.Equal(50, RemoteConfigManager.Defaults.Count);
    }

    /// <summary>
    /// No conversion is made before a fetch. time_wait_aoa is stored as a double, so GetDouble
    /// finds 20 while GetFloat and GetLong return the caller's 3 and 9; kpi_threshold is a float,
    /// so GetDouble returns the caller's 0.
    /// </summary>
    [Fact]
    public void Getters_before_the_first_fetch_read_the_table_only_for_the_exact_type()
    {
        RemoteConfigManager.SetDefaultParams();
        Assert.Equal(20.0, RemoteConfigManager.GetDouble("time_wait_aoa", 7));
        Assert.Equal(0.0, RemoteConfigManager.GetDouble("kpi_threshold", 0));
        Assert.Equal(1e-5f, RemoteConfigManager.GetFloat("kpi_threshold", 0));
        Assert.Equal(0, RemoteConfigManager.GetInt("play_count_checkinternet", 0));
        Assert.Equal(3f, RemoteConfigManager.GetFloat("time_wait_aoa", 3f));
        Assert.True(RemoteConfigManager.GetBool("no_such_key", true));
        Assert.True(RemoteConfigManager.GetBool("rc_report_player", false));
        Assert.Equal("Flexible", RemoteConfigManager.GetString("force_update_type", "x"));
        Assert.Equal(9L, RemoteConfigManager.GetLong("time_wait_aoa", 9L));
        Assert.Equal("1.0.0", RemoteConfigManager.LatestVersion);
        Assert.False(RemoteConfigManager.EnableForceUpdate);
    }

    /// <summary>
    /// After a fetch the getters convert between number types, so kpi_threshold can be read as a
    /// double and close_popup_checkinternet as a long. The caller's default still comes back for
    /// appopen_interval and enable_server_analytics, but not for a text, which stays empty, nor for
    /// a key unknown to both table and server, which gives 0 instead of 5.
    /// </summary>
    [Fact]
    public void Getters_after_a_fetch_without_remote_values_apply_the_zero_rule()
    {
        FetchWith();
        Assert.Equal(30.0, RemoteConfigManager.GetDouble("appopen_interval", 30));
        Assert.True(RemoteConfigManager.GetBool("enable_server_analytics", true));
        Assert.Equal("", RemoteConfigManager.GetString("mediation_config", "non-empty"));
        Assert.Equal(0.0, RemoteConfigManager.GetDouble("no_default_no_remote", 5));
        Assert.Equal(20.0, RemoteConfigManager.GetDouble("time_wait_aoa", 7));
        Assert.Equal(1e-5, RemoteConfigManager.GetDouble("kpi_threshold", 0), 10);
        Assert.Equal(1, RemoteConfigManager.GetInt("play_count_checkinternet", 0));
        Assert.Equal(1000L, RemoteConfigManager.GetLong("close_popup_checkinternet", 0));
        Assert.True(RemoteConfigManager.EnableForceUpdate);
        Assert.Equal("Please update the latest version!", RemoteConfigManager.UpdateMessage);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. Text that is no number, or
    /// lies outside the int range such as 5e9, gives the caller's 77, while a remote 0 is kept as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("3.6", 4)]
    [InlineData("2.5", 2)]
    [InlineData("3.5", 4)]
    [InlineData("-2.5", -2)]
    [InlineData("12", 12)]
    [InlineData("abc", 77)]
    [InlineData("5000000000", 77)]
    [InlineData("5e9", 77)]
    [InlineData("2147483647", 2147483647)]
    [InlineData("0", 0)]
    public void GetInt_of_a_remote_text(string remote, int expected)
    {
        var previous = CultureInfo.CurrentCulture;
        // In German the point is a group separator, so a parse in the current culture would not
        // read 3.6 as 3.6.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            FetchWith(new Dictionary<string, string> { ["splash_ad_type"] = remote });
            Assert.Equal(expected, RemoteConfigManager.GetInt("splash_ad_type", 77));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// A zero or false that the server sent is a real answer, unlike one that comes only from the
    /// pushed defaults, and wins over the caller's value.
    /// </summary>
    [Fact]
    public void Remote_zero_and_false_override_the_callers_default()
    {
        FetchWith(new Dictionary<string, string> { ["time_wait_aoa"] = "0", ["rc_report_player"] = "false", ["mediation_config"] = "{\"a\":1}" });
        Assert.Equal(0.0, RemoteConfigManager.GetDouble("time_wait_aoa", 7));
        Assert.False(RemoteConfigManager.GetBool("rc_report_player", true));
        Assert.Equal("{\"a\":1}", RemoteConfigManager.GetString("mediation_config", ""));
    }

    [Fact]
    public void A_successful_chain_pushes_fetches_at_zero_activates_and_reports_success()
    {
        int done = 0;
        RemoteConfigManager.OnRemoteConfigDone += () => done++;
        FetchWith();
        // The order is part of the check: defaults have to be pushed before the fetch, and
        // activation follows a successful fetch.
        Assert.Equal(new[] { "SetDefaults", "Fetch:0", "Activate" }, _t.P.RemoteConfig.Calls);
        Assert.Equal(RemoteConfigManager.Defaults.Keys, _t.P.RemoteConfig.PushedKeys);
        Assert.Equal(1, done);
        Assert.Equal(new[] { "success" }, InitEnd("FB_REMOTECONFIG"));
        Assert.True(Log.Contains("Fetching data..."));
        Assert.True(Log.Contains("RemoteConfigManager: Remote Config Activated Successfully"));
    }

    /// <summary>
    /// Here the fetch task completes but its status is a failure. That is enough to move the
    /// getters to the service's values, as the caller's 30 shows, yet there is no activation, no
    /// done event and no end event.
    /// </summary>
    [Fact]
    public void A_failed_fetch_status_switches_the_getters_but_activates_nothing()
    {
        int done = 0;
        RemoteConfigManager.OnRemoteConfigDone += () => done++;
        RemoteConfigManager.SetDefaultParams();
        _t.P.RemoteConfig.FetchOutcomes.Enqueue(FetchOutcome.Failure());
        RemoteConfigManager.InitializeRemoteConfig();
        Assert.True(_t.RunUntil(() => RemoteConfigManager.IsFBRemoteConfigInitialized, 1));
        _t.RunSeconds(0.2);
        Assert.Equal(0, done);
        Assert.False(RemoteConfigManager.IsFetchAndActivateCompleted);
        Assert.DoesNotContain("Activate", _t.P.RemoteConfig.Calls);
        Assert.Empty(InitEnd("FB_REMOTECONFIG"));
        Assert.Equal(30.0, RemoteConfigManager.GetDouble("appopen_interval", 30));
    }

    /// <summary>
    /// Here the fetch task itself fails. Unlike a failed status, this reports "fail" and leaves the
    /// getters on the local table, so time_wait_aoa is still 20.
    /// </summary>
    [Fact]
    public void A_faulted_fetch_logs_the_status_and_keeps_the_table()
    {
        RemoteConfigManager.SetDefaultParams();
        _t.P.RemoteConfig.FetchOutcomes.Enqueue(FetchOutcome.Fault());
        RemoteConfigManager.InitializeRemoteConfig();
        _t.RunSeconds(0.2);
        Assert.True(Log.Contains("Remote Config fetch was unsuccessful: Failure"));
        Assert.False(RemoteConfigManager.IsFBRemoteConfigInitialized);
        Assert.Equal(new[] { "fail" }, InitEnd("FB_REMOTECONFIG"));
        Assert.Equal(20.0, RemoteConfigManager.GetDouble("time_wait_aoa", 7));
    }

    private static readonly Dictionary<string, string> NewValues = new() { ["time_wait_aoa"] = "12" };

    /// <summary>Chains run one after another: each fetch outcome with the activation outcome at the same place.</summary>
    public static TheoryData<string, FetchOutcome[], ActivateOutcome[], string[], int> Chains => new()
    {
        { "fetch task faulted", new[] { FetchOutcome.Fault() }, Array.Empty<ActivateOutcome>(), new[] { "fail" }, 0 },
        { "fetch status failure", new[] { FetchOutcome.Failure() }, Array.Empty<ActivateOutcome>(), Array.Empty<string>(), 0 },
        { "new values activated", new[] { FetchOutcome.Success(NewValues) }, new[] { ActivateOutcome.Activated() }, new[] { "success" }, 1 },
        { "nothing new activated", new[] { FetchOutcome.Success() }, new[] { ActivateOutcome.NothingActivated() }, new[] { "success" }, 1 },
        { "activation faulted", new[] { FetchOutcome.Success() }, new[] { ActivateOutcome.Fault() }, new[] { "success" }, 1 },
        { "activation could not start", new[] { FetchOutcome.Success() }, new[] { ActivateOutcome.Throws() }, Array.Empty<string>(), 0 },
        { "two chains in a row", new[] { FetchOutcome.Success(NewValues), FetchOutcome.Success() }, Array.Empty<ActivateOutcome>(), new[] { "success", "success" }, 2 },
        { "failed status, then a chain that succeeds", new[] { FetchOutcome.Failure(), FetchOutcome.Success() }, Array.Empty<ActivateOutcome>(), new[] { "success" }, 1 },
        { "faulted fetch, then a chain that succeeds", new[] { FetchOutcome.Fault(), FetchOutcome.Success() }, Array.Empty<ActivateOutcome>(), new[] { "fail", "success" }, 1 },
        { "two faulted fetches", new[] { FetchOutcome.Fault(), FetchOutcome.Fault() }, Array.Empty<ActivateOutcome>(), new[] { "fail", "fail" }, 0 },
    };

    /// <summary>
    /// A faulted activation is logged but still counts as success and raises the done event,
    /// whereas one that throws at its start reports no outcome and raises nothing. Where the row
    /// lists no activations, the scripted service activates normally.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chains))]
    public void Each_chain_reports_its_remote_configuration_outcome_truthfully(string what, FetchOutcome[] fetches, ActivateOutcome[] activations, string[] expected, int doneCount)
    {
        int done = 0;
        RemoteConfigManager.OnRemoteConfigDone += () => done++;
        RemoteConfigManager.SetDefaultParams();
        foreach (var f in fetches) _t.P.RemoteConfig.FetchOutcomes.Enqueue(f);
        foreach (var a in activations) _t.P.RemoteConfig.ActivateOutcomes.Enqueue(a);
        for (int i = 0; i < fetches.Length; i++)
        {
            RemoteConfigManager.InitializeRemoteConfig();
            // Lets the chain finish before the next begins, so that outcomes pair up with chains
            // in order.
            _t.RunSeconds(0.2);
        }
        Assert.True(expected.SequenceEqual(InitEnd("FB_REMOTECONFIG")), what);
        Assert.Equal(doneCount, done);
        // The completed flag is not cleared by later failures; it is set once a chain has got
        // through activation.
        Assert.Equal(doneCount > 0, RemoteConfigManager.IsFetchAndActivateCompleted);
        Assert.False(Log.Contains("nothing was activated"));
        bool faulted = activations.Any(a => a.Faults);
        Assert.Equal(faulted, Log.Contains("<color=#e23d0bff>VandrikError</color> Remote Config activation failed: activation failed"));
        Assert.Equal(activations.Any(a => a.ThrowsAtStart), Log.Contains("Exception during Remote Config activation: "));
    }

    /// <summary>
    /// The second call comes with no frame in between, so the first chain is still under way. It
    /// must neither be dropped nor merged, hence three of each call. Events are put in order by
    /// sequence number, which shows the order in which they were logged.
    /// </summary>
    [Fact]
    public void A_chain_asked_for_while_one_is_under_way_runs_whole_after_one_start_event()
    {
        RemoteConfigManager.SetDefaultParams();
        RemoteConfigManager.InitializeRemoteConfig();
        RemoteConfigManager.InitializeRemoteConfig();
        _t.RunSeconds(0.2);
        RemoteConfigManager.InitializeRemoteConfig();
        _t.RunSeconds(0.2);
        Assert.Equal(3, _t.P.RemoteConfig.Calls.Count(c => c == "SetDefaults"));
        Assert.Equal(3, _t.P.RemoteConfig.Calls.Count(c => c == "Fetch:0"));
        Assert.Equal(3, _t.P.RemoteConfig.Calls.Count(c => c == "Activate"));
        Assert.Equal(new[] { "success", "success", "success" }, InitEnd("FB_REMOTECONFIG"));
        // The start event comes once, before every outcome, though no start-up step asked for it.
        var startup = _t.Delivered.Events.Where(e => e.Name.StartsWith("sdk_init_", StringComparison.Ordinal))
            .OrderBy(e => ScriptedAnalytics.Sequence(e.Parameters)).Select(e => e.Name).ToList();
        Assert.Equal(new[] { "sdk_init_start", "sdk_init_end", "sdk_init_end", "sdk_init_end" }, startup);
        RemoteConfigManager.LogSDKInitStartOnce();
        Assert.Single(_t.Delivered.EventsNamed("sdk_init_start"));
    }

    /// <summary>
    /// The arguments are the key, the fallback 7 and the cap 60. Values that are not finite or are
    /// negative give the fallback, those above the cap give 60, and 0 is allowed. Only a changed
    /// value is logged, so the rows for 30 and 0 expect no line.
    /// </summary>
    [Theory]
    [InlineData("NaN", 7.0)]
    [InlineData("Infinity", 7.0)]
    [InlineData("-Infinity", 7.0)]
    [InlineData("-5", 7.0)]
    [InlineData("1e308", 60.0)]
    [InlineData("60.5", 60.0)]
    [InlineData("30", 30.0)]
    [InlineData("0", 0.0)]
    public void A_remote_duration_is_finite_not_negative_and_capped(string remote, double expected)
    {
        FetchWith(new Dictionary<string, string> { ["time_wait_aoa"] = remote });
        for (int i = 0; i < 3; i++) Assert.Equal(expected, RemoteConfigManager.GetDuration("time_wait_aoa", 7, 60));
        // Read every frame, a bad value is still logged once.
        Assert.Equal(expected == 30 || expected == 0 ? 0 : 1, SdkTestHost.Logs("time_wait_aoa = ").Count);
    }

    [Fact]
    public void Desktop_service_without_a_file_reaches_activation_with_the_pushed_defaults()
    {
        // Takes the place of the scripted service, so it has to be set before the chain starts. No
        // outcome is queued: the desktop service must complete the fetch by itself and hand back
        // the defaults pushed to it.
        PlatformServices.RemoteConfig = new DesktopRemoteConfig();
        RemoteConfigManager.SetDefaultParams();
        RemoteConfigManager.InitializeRemoteConfig();
        Assert.True(_t.RunUntil(() => RemoteConfigManager.IsFetchAndActivateCompleted, 1));
        Assert.Equal(20.0, RemoteConfigManager.GetDouble("time_wait_aoa", 7));
        Assert.Equal(30.0, RemoteConfigManager.GetDouble("appopen_interval", 30));
    }
}
