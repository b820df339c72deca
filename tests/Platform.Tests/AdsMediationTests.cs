using Engine;
using Vandrik.Platform;

namespace Platform.Tests;

/// <summary>Records what the app sees while an ad covers it.</summary>
public sealed class AppProbe : Component
{
    public readonly List<string> Steps = new();
    public bool SawKey;
    protected override void Paused(bool paused) => Steps.Add("Paused:" + paused);
    protected override void Focused(bool focused) => Steps.Add("Focused:" + focused);
    /// <summary>
    /// SawKey is never reset, so one leaked frame of input during an ad is enough to fail the test.
    /// </summary>
    protected override void Frame() { if (Input.GetKey(Key.W) || Input.GetKeyDown(Key.Escape)) SawKey = true; }
}

public sealed class AdsMediationTests : IDisposable
{
    private readonly PlatformTestHost _t = new();
    private readonly DesktopAdMediation _sdk = new(new DesktopAdSettings { LoadDelaySeconds = 1.0, RewardedSeconds = 5.0 });
    private readonly List<string> _events = new();
    private readonly AppProbe _probe;

    public AdsMediationTests()
    {
        AdMediation.Sdk = _sdk;
        foreach (var f in Enum.GetValues<AdFormat>())
        {
            // Each event becomes a short string such as "Loaded:i1", so comparing the whole list
            // checks order and absence as well as content.
            var e = _sdk.Events(f);
            e.OnAdLoadedEvent += (u, _) => _events.Add("Loaded:" + u);
            e.OnAdLoadFailedEvent += (u, err) => _events.Add("LoadFailed:" + u + ":" + err.Code);
            e.OnAdDisplayedEvent += (u, _) => _events.Add("Displayed:" + u);
            e.OnAdDisplayFailedEvent += (u, err, _) => _events.Add("DisplayFailed:" + u + ":" + err.Code);
            // The invariant culture keeps "0.012" the same on machines that write decimals with a
            // comma.
            e.OnAdRevenuePaidEvent += (u, i) => _events.Add("Revenue:" + u + ":" + i.Revenue.ToString(System.Globalization.CultureInfo.InvariantCulture));
            e.OnAdReceivedRewardEvent += (u, _, _) => _events.Add("Reward:" + u);
            e.OnAdHiddenEvent += (u, _) => _events.Add("Hidden:" + u);
        }
        _probe = new SceneObject("Probe").AddComponent<AppProbe>();
        _t.Host.Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Waits 0.1 s past the load delay, so the answer, success or failure, has arrived on return.
    /// The SDK need not be initialised first.
    /// </summary>
    private void Load(AdFormat f, string unit)
    {
        _sdk.LoadAd(f, unit);
        _t.Host.RunSeconds(1.1);
    }

    [Fact]
    public void Initialisation_and_loads_answer_after_a_short_real_time_delay()
    {
        bool initialised = false;
        _sdk.OnSdkInitializedEvent += c => initialised = c.IsSuccessfullyInitialized && c.CountryCode == "US";
        _sdk.InitializeSdk();
        _sdk.LoadAd(AdFormat.Interstitial, "i1");
        Time.timeScale = 0; // real time: a stopped game clock does not hold the SDK back
        // At 0.9 s initialisation has answered but the 1.0 s load has not; the further 0.2 s
        // crosses it.
        _t.Host.RunSeconds(0.9);
        Assert.True(initialised);
        Assert.False(_sdk.IsAdReady(AdFormat.Interstitial, "i1"));
        _t.Host.RunSeconds(0.2);
        Assert.True(_sdk.IsAdReady(AdFormat.Interstitial, "i1"));
        Assert.Equal(new[] { "Loaded:i1" }, _events);
    }

    [Fact]
    public void Offline_loads_fail()
    {
        Network.OverrideOffline = true;
        Load(AdFormat.Rewarded, "r1");
        Assert.Equal(new[] { "LoadFailed:r1:NoNetwork" }, _events);
        Assert.False(_sdk.IsAdReady(AdFormat.Rewarded, "r1"));
    }

    [Fact]
    public void A_unit_that_is_not_ready_fails_to_display_in_a_later_frame()
    {
        _sdk.ShowAd(AdFormat.Interstitial, "i1");
        // The failure must not be raised inside ShowAd itself, so a caller can finish its own work
        // before the handler runs.
        Assert.Empty(_events);
        _t.Host.Step();
        Assert.Equal(new[] { "DisplayFailed:i1:FullscreenAdNotReady" }, _events);
    }

    [Fact]
    public void An_interstitial_covers_the_app_stops_time_takes_input_and_resumes_on_close()
    {
        Load(AdFormat.Interstitial, "i1");
        _events.Clear();
        _sdk.ShowAd(AdFormat.Interstitial, "i1", "Endlevel");
        // The loaded ad is used up by the ShowAd call itself, before the frame in which it
        // displays.
        Assert.False(_sdk.IsAdReady(AdFormat.Interstitial, "i1"));
        _t.Host.Step();
        // Focus goes before the pause, and the close undoes them in reverse order.
        Assert.Equal(new[] { "Focused:False", "Paused:True" }, _probe.Steps);
        Assert.Equal(new[] { "Displayed:i1" }, _events);
        _t.Host.Step();
        // Revenue follows one frame after Displayed, which was still the only event after the
        // first step.
        Assert.Equal("Revenue:i1:0.012", _events.Last());
        Assert.True(Time.appPaused);
        // The stop comes from appPaused; the time scale keeps its value, so game code that reads
        // or sets it is not disturbed.
        Assert.Equal(1f, Time.timeScale);

        float gameTime = Time.time;
        Input.SetKey(Key.W, true);
        Input.SetKey(Key.Escape, true);
        _t.Host.RunSeconds(2);
        Assert.False(_probe.SawKey);
        Assert.Equal(gameTime, Time.time);
        Assert.True(UiInput.IsVisible("AdClose"));

        Assert.True(UiInput.Click("AdClose"));
        // The app resumes inside the click, with no step in between. Hidden follows in the next
        // frame, so its handlers already run in a resumed app, and the overlay is checked for
        // removal one frame later.
        Assert.False(Time.appPaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(new[] { "Focused:False", "Paused:True", "Paused:False", "Focused:True" }, _probe.Steps);
        Assert.DoesNotContain("Hidden:i1", _events);
        _t.Host.Step();
        Assert.Equal("Hidden:i1", _events.Last());
        _t.Host.Step();
        Assert.False(UiInput.IsVisible("AdClose"));
        Assert.Null(_sdk.Overlay);
    }

    /// <summary>
    /// The second number is a time scale that the game sets while the ad is up, and -1 means it
    /// sets none. In the row 2 and 0.5, the ad opens at 2, the game changes it to 0.5, and 0.5 must
    /// survive the close instead of the earlier 2 being put back.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]     // a popup stopped the game, its watch button sets 1 while the ad is up
    [InlineData(0f, -1f)]    // the game stays stopped
    [InlineData(1f, -1f)]
    [InlineData(0.4f, -1f)]  // the slow win camera
    [InlineData(1f, 0f)]     // a popup opened under the ad
    [InlineData(2f, 0.5f)]
    public void The_overlay_never_writes_the_time_scale_and_game_time_runs_after_it_closes(float before, float setWhileUp)
    {
        Load(AdFormat.Rewarded, "r1");
        Time.timeScale = before;
        _sdk.ShowAd(AdFormat.Rewarded, "r1");
        _t.Host.RunFrames(2);
        Assert.True(Time.appPaused);
        Assert.Equal(before, Time.timeScale);
        if (setWhileUp >= 0) Time.timeScale = setWhileUp;
        double gameTime = Time.timeAsDouble;
        _t.Host.RunSeconds(1);
        // The clock must stand still even where the scale was just set to 1, since the pause and
        // not the scale holds it.
        Assert.Equal(gameTime, Time.timeAsDouble);

        Assert.True(UiInput.Click("AdClose"));
        float expected = setWhileUp >= 0 ? setWhileUp : before;
        Assert.Equal(expected, Time.timeScale);
        Assert.False(Time.appPaused);
        _t.Host.RunSeconds(1);
        Assert.Equal(expected, Time.timeScale);
        // One real second at scale 0.5 must add more than 0.45 s of game time; the factor 0.9
        // leaves room for frame rounding. At scale 0 the clock may not move at all.
        if (expected > 0) Assert.True(Time.timeAsDouble > gameTime + 0.9 * expected, "game time did not run after the ad");
        else Assert.Equal(gameTime, Time.timeAsDouble);
    }

    [Fact]
    public void An_ad_over_a_minimised_window_stays_paused_until_both_have_resumed()
    {
        Load(AdFormat.Interstitial, "i1");
        _sdk.ShowAd(AdFormat.Interstitial, "i1");
        _t.Host.RunFrames(2);
        _t.Host.Pause(true);    // minimised under the ad
        Assert.True(UiInput.Click("AdClose"));
        // The ad and the minimised window are separate reasons to pause. Closing the ad removes
        // one, so the app stays paused until the host's own pause ends too.
        Assert.True(Time.appPaused);
        double gameTime = Time.timeAsDouble;
        _t.Host.RunSeconds(0.5);
        Assert.Equal(gameTime, Time.timeAsDouble);
        _t.Host.Pause(false);   // restored
        Assert.False(Time.appPaused);
        _t.Host.RunSeconds(0.5);
        Assert.True(Time.timeAsDouble > gameTime);
    }

    [Fact]
    public void A_press_on_the_close_button_through_the_pointer_closes_the_ad()
    {
        Load(AdFormat.AppOpen, "ao");
        _sdk.ShowAd(AdFormat.AppOpen, "ao");
        _t.Host.RunFrames(3);
        var close = UiInput.FindVisible("AdClose")!;
        Input.SetMousePosition(close.screenCenter);
        // Press and release fall in different frames, taking the route of a real pointer instead
        // of the UiInput.Click shortcut used elsewhere.
        Input.SetMouseButton(MouseButton.Left, true);
        _t.Host.Step();
        Input.SetMouseButton(MouseButton.Left, false);
        _t.Host.RunFrames(2);
        Assert.Equal("Hidden:ao", _events.Last());
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_second_full_screen_ad_cannot_show_over_the_first()
    {
        Load(AdFormat.Interstitial, "i1");
        Load(AdFormat.Interstitial, "i2");
        _sdk.ShowAd(AdFormat.Interstitial, "i1");
        // Both shows are asked for before any frame runs, so the first must already count as
        // showing when the second arrives.
        _sdk.ShowAd(AdFormat.Interstitial, "i2");
        _t.Host.RunFrames(2);
        Assert.Contains("DisplayFailed:i2:FullscreenAdAlreadyShowing", _events);
        // A refused show does not use up the loaded ad, so i2 can still be shown later.
        Assert.True(_sdk.IsAdReady(AdFormat.Interstitial, "i2"));
    }

    /// <summary>
    /// The rewarded ad lasts 5 s: closing at 3.0 s gives no reward, closing at 5.2 s does.
    /// </summary>
    [Theory]
    [InlineData(3.0, false)]
    [InlineData(5.2, true)]
    public void A_rewarded_ad_pays_only_when_watched_to_its_end(double watched, bool paid)
    {
        Load(AdFormat.Rewarded, "r1");
        _events.Clear();
        _sdk.ShowAd(AdFormat.Rewarded, "r1");
        _t.Host.RunSeconds(watched);
        Assert.True(UiInput.Click("AdClose"));
        _t.Host.RunFrames(2);
        var expected = new List<string> { "Displayed:r1", "Revenue:r1:0.02" };
        if (paid) expected.Add("Reward:r1");
        // Hidden comes last in both cases, so a handler for it can already know whether the reward
        // was earned.
        expected.Add("Hidden:r1");
        Assert.Equal(expected, _events);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    [InlineData(AdFormat.AppOpen)]
    public void Sound_stops_while_a_full_screen_ad_is_up_and_comes_back_when_it_closes(AdFormat format)
    {
        Load(format, "u1");
        _sdk.ShowAd(format, "u1");
        _t.Host.Step();
        Assert.True(Audio.paused);
        _t.Host.RunSeconds(1);
        Assert.True(Audio.paused);
        Assert.True(UiInput.Click("AdClose"));
        // Sound returns inside the click, and the check two frames later catches anything that
        // would silence it again while the ad is being taken down.
        Assert.False(Audio.paused);
        _t.Host.RunFrames(2);
        Assert.False(Audio.paused);
    }

    [Fact]
    public void Banners_and_medium_rectangles_are_drawn_as_placeholders_once_loaded_and_shown()
    {
        // Creating a view also starts its load, as no LoadAd is called here and b1 still reports
        // Loaded. Only b1 is shown, so m1 must stay hidden.
        _sdk.CreateAdView(AdFormat.Banner, "b1", AdViewPosition.BottomCenter);
        _sdk.CreateAdView(AdFormat.Mrec, "m1", AdViewPosition.Centered);
        _sdk.ShowAdView(AdFormat.Banner, "b1");
        _t.Host.RunSeconds(1.2);
        Assert.Contains("Loaded:b1", _events);
        Assert.Contains("Revenue:b1:0.0004", _events);
        Assert.True(UiInput.IsVisible("AdView_b1"));
        Assert.False(UiInput.IsVisible("AdView_m1"));
        var rect = UiInput.FindVisible("AdView_b1")!.screenRect;
        // Screen y grows downwards, so a banner at the bottom has its yMax at the screen height.
        // Precision 0 compares both values after rounding to whole numbers.
        Assert.Equal(Screen.height, rect.yMax, 0);
        Assert.Equal(Screen.width / 2f, rect.center.X, 0);

        _sdk.HideAdView(AdFormat.Banner, "b1");
        _sdk.ShowAdView(AdFormat.Mrec, "m1");
        _t.Host.RunFrames(2);
        Assert.False(UiInput.IsVisible("AdView_b1"));
        Assert.True(UiInput.IsVisible("AdView_m1"));
    }

    [Fact]
    public void Revenue_values_and_delays_come_from_the_data_folder_when_set_there()
    {
        File.WriteAllText(Path.Combine(_t.DataDir, "ad_mediation.json"), "{\"InterstitialRevenue\":0.5,\"LoadDelaySeconds\":0.25,\"CountryCode\":\"VN\"}");
        // The constructor without settings reads the file from the data folder. Keys left out keep
        // their built-in values, which is why rewarded revenue is still 0.02.
        var sdk = new DesktopAdMediation();
        Assert.Equal(0.5, sdk.Revenue[AdFormat.Interstitial]);
        Assert.Equal(0.02, sdk.Revenue[AdFormat.Rewarded]);
        Assert.Equal(0.25, sdk.Settings.LoadDelaySeconds);
        Assert.Equal("VN", sdk.CountryCode);

        File.WriteAllText(Path.Combine(_t.DataDir, "ad_mediation.json"), "{broken");
        // Unreadable text must not throw: the built-in 0.012 applies and the log says why.
        Assert.Equal(0.012, new DesktopAdMediation().Revenue[AdFormat.Interstitial]);
        Assert.True(Log.Contains("ad_mediation.json could not be read"));
    }

    [Fact]
    public void The_scripted_sdk_records_calls_and_answers_from_its_queues()
    {
        var s = new ScriptedAdMediation();
        // One outcome is queued for two loads. The first takes NoFill, and the second finds the
        // queue empty and succeeds.
        s.LoadOutcomes.Enqueue(AdErrorCode.NoFill);
        var seen = new List<string>();
        s.Events(AdFormat.Interstitial).OnAdLoadFailedEvent += (u, e) => seen.Add("fail:" + e.Code);
        s.Events(AdFormat.Interstitial).OnAdLoadedEvent += (u, _) => seen.Add("loaded");
        s.Events(AdFormat.Interstitial).OnAdHiddenEvent += (u, _) => seen.Add("hidden");
        s.LoadAd(AdFormat.Interstitial, "i");
        s.LoadAd(AdFormat.Interstitial, "i");
        _t.Host.Step();
        Assert.Equal(new[] { "fail:NoFill", "loaded" }, seen);
        // StaysOpen keeps the ad up until CloseShowing is called, however many frames pass.
        s.ShowOutcomes.Enqueue(ScriptedShow.StaysOpen);
        s.ShowAd(AdFormat.Interstitial, "i");
        _t.Host.RunFrames(5);
        Assert.True(s.IsShowing);
        s.CloseShowing(watchedToEnd: true);
        _t.Host.Step();
        Assert.Equal("hidden", seen.Last());
        // CloseShowing is the test's own control and does not appear among the recorded calls.
        Assert.Equal(new[] { "Load:Interstitial:i", "Load:Interstitial:i", "Show:Interstitial:i" }, s.Calls);
    }
}

/// <summary>The scripted SDK covers the app as the desktop stand-in does: focus and pause on display, resume and focus on close.</summary>
public sealed class ScriptedAdPauseTests : IDisposable
{
    private readonly PlatformTestHost _t = new();
    private readonly ScriptedAdMediation _sdk = new() { DefaultShow = ScriptedShow.StaysOpen };

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_shown_ad_pauses_the_app_when_it_displays_and_resumes_it_when_it_closes()
    {
        AdMediation.Sdk = _sdk;
        var probe = new SceneObject("Probe").AddComponent<AppProbe>();
        var seen = new List<string>();
        // The handlers note appPaused at the moment of each event, which proves that the pause
        // comes before Displayed and the resume before Hidden.
        _sdk.Events(AdFormat.Rewarded).OnAdDisplayedEvent += (_, _) => seen.Add("Displayed paused:" + Time.appPaused);
        _sdk.Events(AdFormat.Rewarded).OnAdHiddenEvent += (_, _) => seen.Add("Hidden paused:" + Time.appPaused);
        _sdk.LoadAd(AdFormat.Rewarded, "r1");
        _t.Host.RunFrames(2);
        _sdk.ShowAd(AdFormat.Rewarded, "r1");
        _t.Host.RunFrames(3);
        Assert.Equal(new[] { "Focused:False", "Paused:True" }, probe.Steps);
        Assert.Equal(new[] { "Displayed paused:True" }, seen);
        _sdk.CloseShowing(true);
        Assert.Equal(new[] { "Focused:False", "Paused:True", "Paused:False", "Focused:True" }, probe.Steps);
        _t.Host.Step();
        Assert.Equal(new[] { "Displayed paused:True", "Hidden paused:False" }, seen);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_show_that_fails_to_display_never_pauses_the_app()
    {
        AdMediation.Sdk = _sdk;
        var probe = new SceneObject("Probe").AddComponent<AppProbe>();
        // This unit was never loaded, so the show fails although DefaultShow would keep an ad
        // open. The probe must see no change of focus either.
        _sdk.ShowAd(AdFormat.Interstitial, "not-loaded");
        _t.Host.RunFrames(3);
        Assert.Empty(probe.Steps);
        Assert.False(Time.appPaused);
    }
}
