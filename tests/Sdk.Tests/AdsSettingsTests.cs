using Engine;
using VandrikMobileSDK;

namespace Sdk.Tests;

public sealed class AdsSettingsTests : IDisposable
{
    private readonly AdsHost _h = new(online: false);

    public void Dispose() => _h.Dispose();

    private void Remote(string key, string value) => AnalyticsTestKit.FetchRemote(_h.T, new Dictionary<string, string> { [key] = value });

    // Screen layouts

    [Fact]
    public void The_built_in_screen_text_holds_every_screen_and_stage_0_uses_threshold_0()
    {
        var c = AdScreenConfig.Instance!;
        c.LoadAdScreenConfig();
        foreach (var type in Enum.GetValues<AdScreenType>())
        {
            var layout = c.GetCurrentConfig(type);
            Assert.NotNull(layout);
            Assert.Equal(6, layout!.banners.Count);
            Assert.Equal(5, layout.mrecs.Count);
            Assert.Equal(0, c.GetCurrentMScreenInfo(type));
        }
        Assert.Equal(1, c.GetCurrentConfig(AdScreenType.Home)!.banners[(int)VandrikBannerPosition.BotRight]);
    }

    [Fact]
    public void A_remote_screen_text_wins_and_thresholds_follow_the_stage()
    {
        Remote(RemoteConfigManagerI.RC_AD_SCREEN_CONFIG,
            "{\"data\":{\"Default\":{\"screenInfos\":{\"0\":{\"banners\":[1,0,0,0,0,0],\"mrecs\":[0,0,0,0,0]},\"5\":{\"banners\":[0,0,0,0,0,1],\"mrecs\":[0,0,3,0,0]}}}}}");
        var c = AdScreenConfig.Instance!;
        c.LoadAdScreenConfig();
        Assert.Equal(1, c.GetCurrentConfig(AdScreenType.Default)!.banners[0]);
        PlayerDataModel.StageCurrent = 6;
        Assert.Equal(3, c.GetCurrentConfig(AdScreenType.Default)!.mrecs[2]);
        Assert.Equal(1, c.GetCurrentConfig(AdScreenType.Default)!.banners[5]);
    }

    [Fact]
    public void A_screen_missing_from_the_loaded_text_switches_to_the_built_in_configuration()
    {
        Remote(RemoteConfigManagerI.RC_AD_SCREEN_CONFIG, "{\"data\":{\"Home\":{\"screenInfos\":{\"0\":{\"banners\":[1,1,1,1,1,1],\"mrecs\":[0,0,0,0,0]}}}}}");
        var c = AdScreenConfig.Instance!;
        c.LoadAdScreenConfig();
        var popup = c.GetCurrentConfig(AdScreenType.Popup)!;
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0 }, popup.banners);
        // The whole configuration is now the built-in one.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 1 }, c.GetCurrentConfig(AdScreenType.Home)!.banners);
    }

    [Fact]
    public void An_unreadable_screen_text_gives_the_built_in_configuration()
    {
        Remote(RemoteConfigManagerI.RC_AD_SCREEN_CONFIG, "{\"data\":[1,2");
        var c = AdScreenConfig.Instance!;
        c.LoadAdScreenConfig();
        Assert.True(AdScreenConfig.adsConfigLoaded);
        Assert.Equal(new[] { 0, 0, 0, 0, 1 }, c.GetCurrentConfig(AdScreenType.Endlevel)!.mrecs);
    }

    [Fact]
    public void The_first_layout_question_loads_the_configuration()
    {
        Assert.False(AdScreenConfig.adsConfigLoaded);
        Assert.NotNull(AdScreenConfig.Instance!.GetCurrentConfig(AdScreenType.Loading));
        Assert.True(AdScreenConfig.adsConfigLoaded);
    }

    // Replacement draws

    private static AdsReplaceConfig Replace(string json)
    {
        var r = AdsReplaceConfig.Instance!;
        r.LoadAdConfig(json);
        return r;
    }

    [Theory]
    [InlineData("[100]", 1)]
    [InlineData("[0,100]", 2)]
    [InlineData("[]", 0)]
    public void First_ad_rates_decide_the_first_result(string rates, int expected)
    {
        var r = Replace("{\"data\":[{\"position\":\"Endlevel\",\"sureRate\":0,\"L1\":{\"adsRates\":" + rates + "},\"L2\":{\"adsRates\":[]}}],\"interSecond\":7}");
        for (int i = 0; i < 20; i++) Assert.Equal(expected, r.CheckAdReplaceShow("Endlevel").firstResult);
        Assert.Equal(7, r.GetInterSecond());
    }

    /// <summary>Weights out of range: each refused one with one log line, sums that never overflow, no weight left for no ad said once.</summary>
    [Theory]
    [InlineData("[-50,100]", new[] { 2 }, 1, 0)]
    [InlineData("[\"NaN\",100]", new[] { 2 }, 1, 0)]
    [InlineData("[\"Infinity\",-1,100]", new[] { 3 }, 2, 0)]
    [InlineData("[1e999,100]", new[] { 2 }, 1, 0)]
    [InlineData("[null,{},100]", new[] { 3 }, 2, 0)]
    [InlineData("[2147483647,1]", new[] { 1, 2 }, 0, 1)]
    [InlineData("[150]", new[] { 1 }, 0, 1)]
    [InlineData("[12.7,0]", new[] { 0, 1 }, 0, 0)]
    [InlineData("[0,0]", new[] { 0 }, 0, 0)]
    [InlineData("[]", new[] { 0 }, 0, 0)]
    public void Replacement_weights_are_read_within_range(string rates, int[] possible, int refusedLines, int over100Lines)
    {
        Log.Capture = true;
        Log.ClearCaptured();
        var r = Replace("{\"data\":[{\"position\":\"Endlevel\",\"sureRate\":0,\"L1\":{\"adsRates\":" + rates + "},\"L2\":{\"adsRates\":[]}}],\"interSecond\":7}");
        Assert.True(r.adShowMap.ContainsKey("Endlevel"), "the table was not read");
        for (int i = 0; i < 50; i++) Assert.Contains(r.CheckAdReplaceShow("Endlevel").firstResult, possible);
        Assert.Equal(refusedLines, Log.Captured.Count(e => e.Message.StartsWith("Ad replacement weight ", StringComparison.Ordinal) && e.Message.Contains("is refused", StringComparison.Ordinal)));
        Assert.Equal(over100Lines, Log.Captured.Count(e => e.Message.Contains("over 100", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_second_list_weighing_results_past_the_template_draws_the_first_ad_alone_with_one_line()
    {
        Log.Capture = true;
        Log.ClearCaptured();
        var r = Replace("{\"data\":[{\"position\":\"Revive\",\"sureRate\":0,\"L1\":{\"adsRates\":[0,100]},\"L2\":{\"adsRates\":[0,0,0,0,100]}}],\"interSecond\":7}");
        for (int i = 0; i < 20; i++)
        {
            var result = r.CheckAdReplaceShow("Revive");
            Assert.Equal(2, result.firstResult);
            Assert.Equal(0, result.secondResult);
        }
        Assert.Single(Log.Captured, e => e.Message.Contains("which name no second ad", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_start_up_step_that_loads_the_configurations_reads_an_unchanged_text_once_so_a_bad_weight_is_logged_once()
    {
        Remote(RemoteConfigManagerI.RC_AD_REPLACE_CONFIG,
            "{\"data\":[{\"position\":\"Endlevel\",\"sureRate\":0,\"L1\":{\"adsRates\":[-5,60,70]},\"L2\":{\"adsRates\":[]}}],\"interSecond\":7}");
        Log.Capture = true;
        Log.ClearCaptured();
        // The start-up's steps, the attribution data and the remote activation each ask.
        for (int i = 0; i < 4; i++) AdsConfigManager.Instance!.LoadConfigFromFirebase();
        Assert.Equal(1, Log.Captured.Count(e => e.Message.StartsWith("Ad replacement weight ", StringComparison.Ordinal)));
        Assert.Equal(1, Log.Captured.Count(e => e.Message.Contains("over 100", StringComparison.Ordinal)));
        Assert.Equal(1, Log.Captured.Count(e => e.Message.StartsWith("LoadAdScreenConfig v7 ", StringComparison.Ordinal)));
        Assert.True(AdsReplaceConfig.Instance!.adShowMap.ContainsKey("Endlevel"));

        // A new text is read again.
        Remote(RemoteConfigManagerI.RC_AD_REPLACE_CONFIG,
            "{\"data\":[{\"position\":\"Home\",\"sureRate\":0,\"L1\":{\"adsRates\":[-5]},\"L2\":{\"adsRates\":[]}}],\"interSecond\":7}");
        _h.RunSeconds(1);
        AdsConfigManager.Instance!.LoadConfigFromFirebase();
        Assert.True(AdsReplaceConfig.Instance.adShowMap.ContainsKey("Home"));
        Assert.Equal(2, Log.Captured.Count(e => e.Message.StartsWith("Ad replacement weight ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Outside_text_in_a_replacement_log_line_stays_on_one_line()
    {
        Log.Capture = true;
        Log.ClearCaptured();
        Replace("{\"data\":[{\"position\":\"a\\nb\",\"sureRate\":0,\"L1\":{\"adsRates\":[\"x\\ny\",200]},\"L2\":{\"adsRates\":[]}}],\"interSecond\":7}");
        var lines = Log.Captured.Where(e => e.Message.StartsWith("Ad replacement", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, e => Assert.DoesNotContain('\n', e.Message));
    }

    [Fact]
    public void Draws_without_a_second_ad_count_up_to_the_sure_rate_across_positions()
    {
        var saved = EngineRandom.SeedSource;
        EngineRandom.SeedSource = () => 1; // every bag draws the same number: here one of the 90 % without a second ad
        try
        {
            var r = Replace("{\"data\":[" +
                "{\"position\":\"Endlevel\",\"sureRate\":3,\"L1\":{\"adsRates\":[100]},\"L2\":{\"adsRates\":[0,0,0,10]}}," +
                "{\"position\":\"Home\",\"sureRate\":3,\"L1\":{\"adsRates\":[100]},\"L2\":{\"adsRates\":[0,0,0,10]}}],\"interSecond\":25}");
            Assert.Equal(0, r.CheckAdReplaceShow("Endlevel").secondResult);
            Assert.Equal(1, r.firstShowOnlyCount);
            Assert.Equal(0, r.CheckAdReplaceShow("Home").secondResult);
            var third = r.CheckAdReplaceShow("Endlevel");
            Assert.Equal(3, third.secondResult);
            Assert.Equal(3, third.sureRate);
            Assert.Equal(0, r.firstShowOnlyCount);
        }
        finally { EngineRandom.SeedSource = saved; }
    }

    [Fact]
    public void A_drawn_second_ad_resets_the_count()
    {
        var r = Replace("{\"data\":[{\"position\":\"Endlevel\",\"sureRate\":3,\"L1\":{\"adsRates\":[100]},\"L2\":{\"adsRates\":[0,0,0,100]}}],\"interSecond\":25}");
        r.firstShowOnlyCount = 2;
        Assert.Equal(4, r.CheckAdReplaceShow("Endlevel").secondResult);
        Assert.Equal(0, r.firstShowOnlyCount);
    }

    [Fact]
    public void Second_ad_rates_all_zero_never_give_a_second_ad_and_reset_the_count()
    {
        var r = Replace("{\"data\":[{\"position\":\"Endlevel\",\"sureRate\":1,\"L1\":{\"adsRates\":[100]},\"L2\":{\"adsRates\":[0,0,0,0]}}],\"interSecond\":25}");
        for (int i = 0; i < 5; i++)
        {
            r.firstShowOnlyCount = 4;
            Assert.Equal(0, r.CheckAdReplaceShow("Endlevel").secondResult);
            Assert.Equal(0, r.firstShowOnlyCount);
        }
    }

    [Fact]
    public void An_empty_remote_replacement_text_answers_the_plain_ad_everywhere()
    {
        var r = AdsReplaceConfig.Instance!;
        r.LoadAdReplaceConfig();
        Assert.True(Log.Contains("----LoadDefaultConfig AdReplace"));
        Assert.Equal(3, r.adShowInfos.Count);
        Assert.Equal(25, r.GetInterSecond());
        var result = r.CheckAdReplaceShow("Endlevel");
        Assert.Equal(-1, result.firstResult);
        Assert.Equal(0, result.secondResult);
    }

    [Fact]
    public void An_unreadable_replacement_text_keeps_the_loaded_one()
    {
        var r = Replace("{\"data\":[{\"position\":\"Home\",\"sureRate\":0,\"L1\":{\"adsRates\":[100]},\"L2\":{\"adsRates\":[]}}],\"interSecond\":9}");
        r.LoadAdConfig("{\"data\":[{");
        Assert.Equal(1, r.CheckAdReplaceShow("Home").firstResult);
    }

    // Mediation split

    [Fact]
    public void A_remote_split_is_read_when_asked_for_and_mirrored_as_a_user_property()
    {
        var s = AdsSetting.Instance!;
        s.checkInterPercent = true;
        Remote(StringConstants.RC_MEDIATION_CONFIG, "{\"data\":{\"MaxApplovin\":80,\"Ironsource\":0,\"Admob\":20}}");
        s.LoadMediation();
        var p = s.GetMediationPercent();
        Assert.Equal((80, 0, 20), (p.MaxApplovin, p.Ironsource, p.Admob));
        Assert.True(AdsSetting.mediationLoaded);
        _h.T.DeliverAnalytics();
        Assert.Contains(_h.P.Analytics.UserProperties, u => u.Name == "mediation_config" && u.Value == "Mediation: max 80, ironsource 0, admob 20");
    }

    [Fact]
    public void Without_the_remote_switch_the_first_listed_network_takes_everything()
    {
        var s = AdsSetting.Instance!;
        s.checkInterPercent = false;
        s.mediationList = new List<MediationType> { MediationType.Admob, MediationType.MaxApplovin };
        Remote(StringConstants.RC_MEDIATION_CONFIG, "{\"data\":{\"MaxApplovin\":80,\"Ironsource\":0,\"Admob\":20}}");
        s.LoadMediation();
        Assert.Equal((0, 0, 100), (s.mediationPercent.MaxApplovin, s.mediationPercent.Ironsource, s.mediationPercent.Admob));
        Assert.False(AdsSetting.mediationLoaded);
    }

    [Fact]
    public void The_built_in_settings_list_the_mediation_network_with_its_formats()
    {
        var s = AdsSetting.Instance!.Init();
        Assert.Equal(new[] { MediationType.MaxApplovin }, s.mediationList);
        Assert.Contains(AdType.interstitial, s.mediationFormat2.mediationFormats[MediationType.MaxApplovin]);
        Assert.Equal(MediationType.MaxApplovin, s.interMainMed);
        s.useSingleMediation = true;
        Assert.Equal(100, s.GetMediationPercent().MaxApplovin);
    }

    [Fact]
    public void The_extra_remote_defaults_are_added_first()
    {
        RemoteConfigManager.SetDefaultParams();
        Assert.Equal(1.0, RemoteConfigManager.Defaults[RemoteConfigManagerI.RC_PLAY_COUNT_CHECKINTERNET]);
        Assert.Equal(1000.0, RemoteConfigManager.Defaults[RemoteConfigManagerI.RC_CLOSE_POPUP_CHECKINTERNET]);
    }
}
