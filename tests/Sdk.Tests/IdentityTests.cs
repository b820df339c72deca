/*
 * Checks the values the SDK keeps about a player and about its own setup: stored preferences with
 * their fallbacks, the data asset with its identifiers, and the settings that yield the backend
 * address. Many tests write through the typed properties and read the raw Prefs or SafePlayerPrefs
 * store, or the other way round, which pins both the stored form and the conversion. The
 * properties under test are static, so each test relies on its own host in _t: xUnit builds a new
 * instance of the class per test and disposes it afterwards.
 */
using Engine;
using Vandrik.Foundation;
using VandrikMobileSDK;

namespace Sdk.Tests;

public sealed class IdentityTests : IDisposable
{
    private readonly SdkTestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// An unassigned id is not cached: the first read gives -1, yet the 42 then written straight to
    /// Prefs is seen. Assigning 7 through the property pins the value, so the later raw 99 is
    /// ignored.
    /// </summary>
    [Fact]
    public void PlayerId_is_cached_once_assigned_and_re_read_while_unassigned()
    {
        Assert.Equal(-1, VandrikPlayerPrefs.PlayerId);
        Prefs.SetInt("vandrik_player_id", 42);
        Assert.Equal(42, VandrikPlayerPrefs.PlayerId);

        VandrikPlayerPrefs.PlayerId = 7;
        // The flush has to come before the raw read, which looks at Prefs and not at the layer the
        // property writes to.
        SafePlayerPrefs.FlushToPlayerPrefs();
        Assert.Equal(7, Prefs.GetInt("vandrik_player_id", 0));
        Prefs.SetInt("vandrik_player_id", 99);
        Assert.Equal(7, VandrikPlayerPrefs.PlayerId);
    }

    [Fact]
    public void Defaults_and_value_forms()
    {
        Assert.Equal("Unknown", VandrikPlayerPrefs.TrafficMedium);
        Assert.Equal("Unknown", VandrikPlayerPrefs.CampaignSource);
        Assert.Equal("Unknown", VandrikPlayerPrefs.NetworkSource);
        Assert.Null(VandrikPlayerPrefs.PlayerIDLocal);
        Assert.Null(VandrikPlayerPrefs.PlayerName);
        Assert.Equal("", VandrikPlayerPrefs.DeviceId);
        Assert.Equal(DateTime.MinValue, VandrikPlayerPrefs.FirstOpen);
        Assert.Equal(0, VandrikPlayerPrefs.HasConsent);

        // A stored 2 reads as false, so the flag is not a test for non-zero. The setter writes 1.
        Prefs.SetInt("vandrik_fb_logged_in", 2);
        Assert.False(VandrikPlayerPrefs.FacebookLoggedIn);
        VandrikPlayerPrefs.FacebookLoggedIn = true;
        Assert.Equal(1, SafePlayerPrefs.GetInt("vandrik_fb_logged_in", 0));

        VandrikPlayerPrefs.PlayerName = "";
        Assert.Equal("", VandrikPlayerPrefs.PlayerName);
    }

    [Fact]
    public void Dates_are_stored_as_the_encoded_date_time_and_a_malformed_one_fails()
    {
        var t = new DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        VandrikPlayerPrefs.FirstOpen = t;
        // The text is DateTime.ToBinary: the ticks 638448912000000000 plus 2^62, the bit that
        // marks UTC. That is why the Kind survives the round trip.
        Assert.Equal("5250134930427387904", SafePlayerPrefs.GetString("vandrik_first_open", ""));
        Assert.Equal(t, VandrikPlayerPrefs.FirstOpen);
        Assert.Equal(DateTimeKind.Utc, VandrikPlayerPrefs.FirstOpen.Kind);

        // Bad text throws, unlike a missing key, which reads as DateTime.MinValue.
        SafePlayerPrefs.SetString("vandrik_first_open", "not a number");
        Assert.Throws<FormatException>(() => VandrikPlayerPrefs.FirstOpen);
    }

    /// <summary>
    /// Twenty digits, one more than long.MaxValue has, so no 64-bit integer can hold it.
    /// </summary>
    private const string Huge = "99999999999999999999";
    /// <summary>
    /// Marks rows whose reader must throw; the catch block in the test turns a FormatException into
    /// this text, so both outcomes compare as strings.
    /// </summary>
    private const string Malformed = "format error";

    /// <summary>Stored numbers outside their type's range, one reader each: its fallback, or a format error.</summary>
    public static TheoryData<string, string, string, Func<object>, string> OutOfRange => new()
    {
        { "first-open date", "vandrik_first_open", Huge, () => VandrikPlayerPrefs.FirstOpen, Malformed },
        { "first-open date, negative", "vandrik_first_open", "-" + Huge, () => VandrikPlayerPrefs.FirstOpen, Malformed },
        { "first-open date, no date-time", "vandrik_first_open", long.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), () => VandrikPlayerPrefs.FirstOpen, Malformed },
        { "analytics first-open time", "first_open_time", Huge, () => SDKLogsPrefs.firstOpenTime, "2024-05-06T07:08:09.0000000Z" },
        { "integer array", "int_array", "1|" + Huge + "|", () => SDKPlayerPrefs.GetIntArray("int_array"), Malformed },
        { "engaged seconds", "kestra_total_engage_seconds", Huge + Huge, () => KestraAdEvent.StoredTotalEngageSeconds(), "0" },
        { "lifetime value", "ltv", "1e400", () => PlayerDataModel.LTV, "0" },
        { "revenue sum", "roas_ad_word_by_threshold", "-1e400", () => GameAnalytics.StoredRevenue(), "0" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_number_outside_its_range_reads_as_malformed(string what, string key, string stored, Func<object> read, string expected)
    {
        // The analytics first-open time falls back to the current time, so the clock is fixed to
        // the instant its row expects.
        _t.P.UnbiasedTime.Now = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        Prefs.SetString(key, stored);
        string got;
        try
        {
            // Dates are brought to UTC and everything is formatted with the invariant culture, so
            // the expected texts hold on a machine with any locale or time zone.
            got = read() switch
            {
                DateTime d => d.ToUniversalTime().ToString("o", System.Globalization.CultureInfo.InvariantCulture),
                var v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)!,
            };
        }
        catch (FormatException) { got = Malformed; }
        Assert.True(expected == got, what + ": " + got);
    }

    /// <summary>
    /// The fallback is worked out on each read and not remembered, so an id that the service gets
    /// later replaces it.
    /// </summary>
    [Fact]
    public void AppsFlyerId_is_default_until_the_service_has_one()
    {
        Assert.Equal("default", VandrikPlayerPrefs.AppsFlyerId);
        _t.P.Attribution.AppsFlyerId = "";
        Assert.Equal("default", VandrikPlayerPrefs.AppsFlyerId);
        _t.P.Attribution.AppsFlyerId = "1700-abc";
        Assert.Equal("1700-abc", VandrikPlayerPrefs.AppsFlyerId);
    }

    [Fact]
    public void Data_asset_loads_with_placeholder_identifiers_and_ParseData_copies_four_fields()
    {
        var asset = SDKDataAssets.Instance!;
        Assert.Equal(22, asset.appsflyerKey.Length);
        Assert.Equal(86, asset.MaxSdkKey.Length);
        Assert.Equal(1, asset.MaxSdkKey.Count(c => c == '_'));
        Assert.Equal(86, asset.maxAdReviewKey.Length);
        Assert.Matches("^[0-9]{19}$", asset.storeID);
        Assert.Equal(VandrikMRECPosition.Bot, asset.MAXMrecDefaultPos);
        Assert.Equal("", asset.backendHost);
        Assert.Equal("docs/privacy-policy.html", asset.policyUrl);
        Assert.Equal("docs/terms-of-use.html", asset.termOfUseUrl);

        // The four values are changed first so that a match can only come from this ParseData
        // call, not from what was copied earlier.
        asset.appsflyerKey = "K"; asset.appleAppId = "A"; asset.policyUrl = "https://p"; asset.termOfUseUrl = "https://t";
        asset.ParseData();
        Assert.Equal(("K", "A", "https://p", "https://t"),
            (GameSDKSettings.appsflyerKey, GameSDKSettings.appleAppId, GameSDKSettings.policyUrl, GameSDKSettings.termOfUseUrl));
    }

    [Fact]
    public void Missing_data_asset_loads_the_config_text_and_logs_its_keys_shortened()
    {
        // A factory that yields null stands for the missing asset and must be registered before
        // Instance is first read, since that read does the loading.
        Assets.RegisterFactory("SDKDataAssets", () => null!);
        var asset = SDKDataAssets.Instance;
        Assert.NotNull(asset);
        var line = SdkTestHost.Logs("Load SDK ID from json ").Single().Message;
        Assert.Contains("PLAC***", line);
        Assert.DoesNotContain("PLACEHOLDERDEVKEY00000", line);
        Assert.DoesNotContain(SDKDataAssets.PlaceholderSdkKey, line);
        Assert.Contains("docs/privacy-policy.html", line);
    }

    [Fact]
    public void Settings_file_in_the_data_folder_names_the_hosts()
    {
        // The settings file has to exist before the host starts, so the shared host is closed and
        // a second one writes the file in prepareDataDir. xUnit disposes _t again afterwards, so
        // its Dispose must bear a second call.
        _t.Dispose();
        using var t = new SdkTestHost(prepareDataDir: d =>
            File.WriteAllText(Path.Combine(d, "sdk_settings.json"), "{\"backendHost\": \"api.example.com\", \"ntpPort\": 1123}"));
        Assert.Equal("api.example.com", SdkSettings.BackendHost);
        Assert.Equal(1123, SdkSettings.NtpPort);
        // A key left out of the file keeps its default.
        Assert.Equal("pool.ntp.org", SdkSettings.NtpHost);
        Assert.Equal("https://api.example.com", VandrikMobileSDK.Backend.RestClient.DOMAIN);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("api.example.com/", "https://api.example.com")]
    [InlineData("https://api.example.com", "https://api.example.com")]
    [InlineData("http://api.example.com", "https://api.example.com")]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080")]
    public void Backend_base_address_is_https_except_for_loopback(string host, string domain)
    {
        // A bare host gains the https scheme and loses a trailing slash, and plain http is raised
        // to https. The loopback address keeps both http and its port.
        SdkSettings.BackendHost = host;
        Assert.Equal(domain, VandrikMobileSDK.Backend.RestClient.DOMAIN);
    }
}
