/*
 * Runs the launch from the splash scene to the map on a clock the tests advance by hand. Launch
 * writes the remote configuration, loads the splash scene and returns a Recorder that listens to
 * the loading events. RunToEnd steps until the overlay reports completion and notes when
 * OpenAdsController first exists, which the tests take as the end of the splash step. Recorded
 * times are then compared with the expected waits, and the log is searched for outcomes. Further
 * tests cover the new-day rule, saving on close, the launch ad and the update prompt.
 */
using Engine;
using Vandrik;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.Game;
using Vandrik.Platform;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Game.Tests;

/// <summary>The start-up chain on the manual clock: its order, its loading-bar targets, the splash step and the new-day check.</summary>
public class StartupTests
{
    /// <summary>Records each loading-bar post and the end of loading with the real time it came at.</summary>
    private sealed class Recorder
    {
        /// <summary>
        /// Scene and view are sampled as a post arrives, because after the run only the final state
        /// could be read.
        /// </summary>
        public readonly List<(double at, float percent, float seconds, string scene, bool viewShown)> Posts = new();
        public readonly List<(double at, int value)> Completed = new();
        /// <summary>
        /// Stays null until RunToEnd sees the app-open controller.
        /// </summary>
        public double? OpenAdsAt;

        public Recorder()
        {
            VandrikEventManager.LoadingProgressChange.AddListener(null, p => Posts.Add((Now, p.percent, p.seconds,
                Scenes.ActiveScene.name, UIManager.Instance?.CurrentView is GamePlayView)));
            VandrikEventManager.LoadingCompletedEvent.AddListener(null, v => Completed.Add((Now, v)));
        }

        /// <summary>
        /// Real time, so a changed time scale shows up as longer or shorter intervals between the
        /// records.
        /// </summary>
        private static double Now => Time.realtimeSinceStartupAsDouble;

        public float[] Percents => Posts.Select(p => p.percent).ToArray();
        /// <summary>
        /// Takes the first post of exactly this percent and throws if there is none.
        /// </summary>
        public double At(float percent) => Posts.First(p => p.percent == percent).at;
    }

    /// <summary>A live feature that keeps the new-day flag it is told.</summary>
    private sealed class DayProbe : FeatureBase
    {
        /// <summary>
        /// Static, so it outlives the host and gathers the flags of several launches; a test has to
        /// clear it first.
        /// </summary>
        public static readonly List<bool> Told = new();
        public override void SaveData() { }
        public override System.Collections.IEnumerator LoadData() { yield break; }
        public override System.Collections.IEnumerator CheckNewDays(bool isNewDay) { Told.Add(isNewDay); yield break; }
        public override System.Collections.IEnumerator StartFeature() { yield break; }
    }

    /// <summary>
    /// The remote file is written before the splash scene loads, so that the launch can find it.
    /// With null no file is written.
    /// </summary>
    private static Recorder Launch(StartupHost t, string? remoteJson = null)
    {
        if (remoteJson != null) File.WriteAllText(Path.Combine(t.DataDir, "remote_config.json"), remoteJson);
        LoadingScene.RegisterScenes(t.Host.World.Scenes);
        t.Host.World.Scenes.Load(SceneName.SPLASH);
        return new Recorder();
    }

    /// <summary>Runs until the overlay has faded out, noting when the app-open controller appears.</summary>
    private static void RunToEnd(StartupHost t, Recorder r, double maxSeconds = 40)
    {
        Assert.True(t.Host.RunUntil(() =>
        {
            // Set from inside the polled condition and only once, so the time is that of the first
            // check at which the controller exists, accurate to about a frame.
            if (r.OpenAdsAt == null && OpenAdsController.Instance != null) r.OpenAdsAt = t.Now;
            return r.Completed.Count > 0;
        }, maxSeconds), "the loading never ended");
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(0.5)]
    public void Offline_the_chain_waits_for_the_splash_deadline_in_real_time_then_enters_the_map(double timeScale)
    {
        using var t = new StartupHost(offline: true);
        var r = Launch(t);
        // At half speed, waits in game time last twice as long in real time while the splash
        // deadline stays at 20 s. Running both scales tells the two kinds of wait apart: the bar
        // reaches 50 at about 22 s at full speed and at about 24 s at half speed.
        Time.timeScale = (float)timeScale;
        RunToEnd(t, r, 60);

        Assert.Equal(new[] { 25f, 50f, 70f, 90f, 100f }, r.Percents);
        Assert.Equal(new[] { 0.2f, 5f, 1.5f, 1f, 0.2f }, r.Posts.Select(p => p.seconds).ToArray());
        Assert.True(r.At(25) < 0.2, "25 % comes at once offline");
        // The splash step ends at the 20 s deadline of real time, whatever the time scale.
        Assert.InRange(r.OpenAdsAt!.Value, 20.0, 20.05);
        // No opening ad during the splash step: the app-open controller's launch check finds the flag clear.
        Assert.True(Log.Contains("CheckShowOpenAdsAtStart 1, False at "));
        // 2 s of game time and a frame later the user's data loads and the bar goes on.
        Assert.InRange(r.At(50), 20 + 2 / timeScale, 20 + 2 / timeScale + 0.1);
        Assert.True(r.At(70) > r.At(50) && r.At(90) > r.At(70) && r.At(100) > r.At(90));

        var map = GamePlayManager.instance!.currentLevelData!.mapType.ToString();
        var at100 = r.Posts.Last();
        Assert.Equal(map, at100.scene);
        Assert.True(at100.viewShown, "the in-match view is shown before the bar reaches 100");
        Assert.True(r.Posts.Take(4).All(p => p.scene == SceneName.SPLASH), "the map is activated only at the end");

        // 100 %: the overlay hides after its 1 s delay (game time) with a 0.25 s fade, then says so once.
        Assert.Single(r.Completed);
        Assert.Equal(0, r.Completed[0].value);
        // Divided by the time scale because the records hold real time: at 0.5 the 1.25 s become
        // 2.5 s.
        Assert.InRange(r.Completed[0].at - r.At(100), (1 + 0.25) / timeScale - 0.01, (1 + 0.25) / timeScale + 0.1);
        var overlay = FindOverlay();
        Assert.False(overlay.sceneObject.activeSelf);
        Assert.Equal(100f, overlay.loadingSlider!.value);

        // The long-lived components made it to the map scene.
        Assert.NotNull(EngineObject.FindFirst<Clock>());
        Assert.NotNull(EngineObject.FindFirst<UserManager>());
        Assert.NotNull(EngineObject.FindFirst<SDKInitializer>());
        Assert.NotNull(EngineObject.FindFirst<AppbackChecker>());
        Assert.NotNull(EngineObject.FindFirst<Vandrik.Audio.AudioManager>());
        Assert.NotNull(VandrikEventManager.instance);
        Assert.NotNull(UserManager.Instance!.User);
    }

    /// <summary>
    /// Searches the persistent scene's roots as well as the active scene's, since the overlay
    /// outlives the change to the map. Throws if neither holds one.
    /// </summary>
    private static LoadingScreen FindOverlay()
    {
        foreach (var root in Scenes.ActiveScene.GetRootObjects().Concat(Runtime.World.Scenes.PersistentScene.GetRootObjects()))
            if (root.GetComponent<LoadingScreen>() is { } s) return s;
        throw new InvalidOperationException("no loading overlay");
    }

    /// <summary>
    /// With the launch ad units blanked by StartupHost, mode 0 waits for the deadline and counts no
    /// ad, while mode 1 waits too but counts one as shown. The other values here, 2, -1 and 7.5,
    /// end the step at once. A fraction is not rounded up: 1.9 acts as 1. The deadline runs from
    /// the launch, so 0.5 s has passed before the step begins, and those rows end at once as well.
    /// </summary>
    [Theory]
    // mode, deadline: when the app-open controller appears (null: at once) and whether an opening ad counts as shown
    [InlineData("2", 20.0, null, false)]
    [InlineData("-1", 20.0, null, false)]
    [InlineData("7.5", 20.0, null, false)]
    [InlineData("0", 6.0, 6.0, false)]
    [InlineData("0", 0.5, null, false)]
    [InlineData("1", 6.0, 6.0, true)]
    [InlineData("1", 0.5, null, true)]
    [InlineData("1.9", 6.0, 6.0, true)]
    public void Online_the_splash_mode_decides_the_wait(string mode, double deadline, double? endsAt, bool shown)
    {
        using var t = new StartupHost();
        // The invariant culture writes 0.5 with a point on any machine; a decimal comma would
        // break the JSON.
        var r = Launch(t, $"{{\"splash_ad_type\": {mode}, \"time_wait_aoa\": {deadline.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}");
        RunToEnd(t, r);

        Assert.Equal(new[] { 25f, 50f, 70f, 90f, 100f }, r.Percents);
        // Online the bar waits for the SDK, then the splash step begins 1 s of game time later.
        double splashStart = r.At(25) + 1;
        // In mode 1 the step may end up to about a second after the deadline, while mode 0 has to
        // end within 0.05 s of it. Rows without an end time are measured from the start of the
        // step instead.
        if (endsAt is double at) Assert.InRange(r.OpenAdsAt!.Value, at, at + (mode.StartsWith('1') ? 1.05 : 0.05));
        else Assert.InRange(r.OpenAdsAt!.Value, splashStart - 0.05, splashStart + 0.1);
        // Whether the splash step counted an opening ad as shown, as the app-open controller's launch check found it.
        Assert.True(Log.Contains("CheckShowOpenAdsAtStart 1, " + (shown ? "True" : "False") + " at "));
        Assert.InRange(r.At(50), r.OpenAdsAt!.Value + 2, r.OpenAdsAt!.Value + 2.1);
        Assert.True(SDKInitializer.isAllSdkInitialized);
    }

    /// <summary>
    /// NaN and Infinity are quoted because JSON has no number literal for them. These two and -3
    /// end the step at once, 1e308 is held to SplashDeadlineLimitSeconds, and the ordinary value 8
    /// is kept as it is.
    /// </summary>
    [Theory]
    // remote "time_wait_aoa" as the remote file holds it: when the offline splash step ends (null: at once)
    [InlineData("\"NaN\"", null)]
    [InlineData("\"Infinity\"", null)]
    [InlineData("-3", null)]
    [InlineData("1e308", GameInitializer.SplashDeadlineLimitSeconds)]
    [InlineData("8", 8.0)]
    public void A_hostile_splash_deadline_still_ends_the_splash_step(string remote, double? endsAt)
    {
        using var t = new StartupHost(offline: true);
        var r = Launch(t, "{\"time_wait_aoa\": " + remote + "}");
        // The 15 s on top of the limit leave room for the steps that follow the splash.
        RunToEnd(t, r, GameInitializer.SplashDeadlineLimitSeconds + 15);
        double splashStart = r.At(25) + 1;
        if (endsAt is double at) Assert.InRange(r.OpenAdsAt!.Value, at, at + 0.05);
        else Assert.InRange(r.OpenAdsAt!.Value, splashStart - 0.05, splashStart + 0.1);
        Assert.Equal(new[] { 25f, 50f, 70f, 90f, 100f }, r.Percents);
    }

    [Fact]
    public void Online_the_bar_waits_for_the_sdk_and_goes_on_without_it_after_the_limit()
    {
        using var t = new StartupHost();
        var r = Launch(t, "{\"splash_ad_type\": 2}");
        // No SDK in this loading scene: it can never be ready.
        EngineObject.DestroyImmediate(EngineObject.FindFirst<SDKInitializer>()!.sceneObject);
        // Stops one second short of the limit, where the bar must not have had a single post; the
        // run below then crosses the limit.
        t.Host.RunSeconds(GameInitializer.SdkWaitLimitSeconds - 1);
        Assert.Empty(r.Posts);
        RunToEnd(t, r, 30);
        // The first post comes as the limit runs out, which shows that the chain gave up waiting
        // instead of finding the SDK ready.
        Assert.InRange(r.At(25), GameInitializer.SdkWaitLimitSeconds, GameInitializer.SdkWaitLimitSeconds + 0.1);
        Assert.True(Log.Contains("the SDK was not ready"));
        Assert.Equal(new[] { 25f, 50f, 70f, 90f, 100f }, r.Percents);
    }

    [Fact]
    public void The_new_day_check_is_true_at_the_first_launch_and_false_at_the_next_the_same_day()
    {
        DayProbe.Told.Clear();
        // Both launches share this folder, so the second one finds the login day the first one
        // stored.
        var dir = Path.Combine(Path.GetTempPath(), "vandrik-boot-" + Guid.NewGuid().ToString("N"));
        for (int launch = 0; launch < 2; launch++)
        {
            // Declared inside the loop, so that the first host is disposed and its store saved
            // before the second opens the same folder.
            using var t = new StartupHost(dir, offline: true);
            var r = Launch(t);
            var features = EngineObject.FindFirst<FeatureManager>()!;
            // Added right after Launch, before further frames run, so the feature is in the list
            // by the time the chain works through it.
            features.activateFeatures.Add(features.sceneObject.AddComponent<DayProbe>());
            RunToEnd(t, r, 60);
        }
        Assert.Equal(new[] { true, false }, DayProbe.Told);
    }

    /// <summary>A live feature whose stored record cannot be loaded.</summary>
    private sealed class BrokenFeature : FeatureBase
    {
        public override void SaveData() { }
        /// <summary>
        /// Yields once before throwing, so the failure comes on a later step of a routine that is
        /// already running and not when it is started.
        /// </summary>
        public override System.Collections.IEnumerator LoadData() { yield return null; throw new InvalidOperationException("record broken"); }
        public override System.Collections.IEnumerator CheckNewDays(bool isNewDay) { yield break; }
        public override System.Collections.IEnumerator StartFeature() { yield break; }
    }

    [Fact]
    public void A_step_that_fails_is_logged_and_the_chain_still_enters_the_game()
    {
        using var t = new StartupHost(offline: true);
        var r = Launch(t);
        var features = EngineObject.FindFirst<FeatureManager>()!;
        features.activateFeatures.Add(features.sceneObject.AddComponent<BrokenFeature>());
        RunToEnd(t, r, 60);
        Assert.True(Log.Contains("record broken"));
        // The same five posts as in a launch without a failure: the broken record costs the chain
        // none of its steps.
        Assert.Equal(new[] { 25f, 50f, 70f, 90f, 100f }, r.Percents);
        Assert.True(r.Posts.Last().viewShown);
    }

    /// <summary>
    /// The stored text is read as day/month/year. A missing, empty or unreadable value counts as a
    /// new day, and so does 31/02/2020, which is no real date. The rule is difference, not
    /// lateness: with today the 10th, a stored 11th is a new day too.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("not a date", true)]
    [InlineData("31/02/2020", true)]
    [InlineData("10/03/2026", false)]
    [InlineData("09/03/2026", true)]
    [InlineData("11/03/2026", true)]
    public void IsNewDay_compares_the_stored_login_day_with_today_and_stores_today(string? stored, bool expected)
    {
        using var t = new StartupHost();
        DeviceClock.SetLocal(() => new DateTime(2026, 3, 10, 12, 0, 0));
        if (stored != null) Prefs.SetString(PlayerPrefsKey.LOGIN_DAY, stored);
        Assert.Equal(expected, GameInitializer.IsNewDay());
        Assert.Equal("10/03/2026", Prefs.GetString(PlayerPrefsKey.LOGIN_DAY));
        // The first call stored today's date, so asking again gives false. A caller therefore gets
        // true once per day and has to keep the answer if it is needed later.
        Assert.False(GameInitializer.IsNewDay());
    }

    [Fact]
    public void A_new_day_begins_at_local_midnight_of_the_devices_time_zone()
    {
        using var t = new StartupHost();
        var utc = new DateTime(2026, 3, 10, 16, 59, 59, DateTimeKind.Utc);
        // At UTC+7, 16:59:59 UTC is 23:59:59 on the 10th. The lambda reads the variable itself, so
        // changing utc below moves the device clock without setting it again.
        DeviceClock.Set(() => utc, TimeZoneInfo.CreateCustomTimeZone("UTC+7", TimeSpan.FromHours(7), "UTC+7", "UTC+7"));
        Assert.True(GameInitializer.IsNewDay());
        Assert.Equal("10/03/2026", Prefs.GetString(PlayerPrefsKey.LOGIN_DAY));
        Assert.False(GameInitializer.IsNewDay());
        utc = utc.AddSeconds(2); // 00:00:01 on the 11th in UTC+7, still the 10th in UTC
        Assert.True(GameInitializer.IsNewDay());
        Assert.Equal("11/03/2026", Prefs.GetString(PlayerPrefsKey.LOGIN_DAY));
    }

    [Fact]
    public void Closing_the_window_runs_the_disable_and_quit_steps_before_the_store_is_saved()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vandrik-boot-" + Guid.NewGuid().ToString("N"));
        using (var t = new StartupHost(dir, offline: true))
        {
            Launch(t);
            t.Host.RunSeconds(1);
            // The test saves neither this setting nor the probe below. Both have to reach the
            // store through the shutdown that disposing the host runs at the end of this block.
            GameService.EnableMusic = false;
            SDKPlayerPrefs.SetString("boot_probe", "kept");
            Assert.False(Prefs.HasKey("boot_probe"));      // only in the SDK's write-behind cache
        }
        using (var t = new StartupHost(dir, offline: true))
        {
            // This is a new host on the same folder, so it can see only what the first one had
            // written to disk.
            Assert.Equal("kept", Prefs.GetString("boot_probe"));
            Assert.Contains("\"EnableMusic\":false", Prefs.GetString(Vandrik.Audio.AudioManager.k_AudioSettings));
        }
    }

    [Fact]
    public void With_the_shipped_units_the_splash_step_ends_once_the_app_open_ad_has_loaded_and_it_shows_over_the_loading_screen()
    {
        // Keeps the shipped ad units, which StartupHost otherwise blanks; with blank units the
        // launch meets no app-open ad.
        using var t = new StartupHost(launchAds: true);
        var r = Launch(t);
        Assert.True(t.Host.RunUntil(() => OpenAdsController.Instance != null, 10), "the splash step never ended");
        double splashEnd = t.Now;
        // Far below the 20 s an offline launch waits, so the step ended because the ad had loaded
        // and not because time ran out.
        Assert.True(splashEnd < 4, $"the splash step ended at {splashEnd:0.00} s");
        Assert.True(AdsController.Instance!.IsOpenAdHasLoaded());

        Assert.True(t.Host.RunUntil(() => EngineObject.FindFirst<AdOverlay>() != null, 1), "no launch app-open ad");
        var overlay = EngineObject.FindFirst<AdOverlay>()!;
        Assert.Equal(AdFormat.AppOpen, overlay.Format);
        Assert.NotNull(EngineObject.FindFirst<LoadingScreen>());
        t.Host.RunSeconds(0.5);
        overlay.Close();

        RunToEnd(t, r);
        Assert.True(r.At(100) < 10, $"the map came at {r.At(100):0.00} s");
        Assert.Equal(1, OpenAdsController.Instance!.OpenAppCount);
    }

    [Fact]
    public void The_started_game_holds_one_ad_cover_that_the_ad_controller_drives_across_the_change_to_the_map()
    {
        using var t = new StartupHost();
        var r = Launch(t);
        RunToEnd(t, r);
        var covers = EngineObject.FindAll<VandrikAdCover>();
        var cover = Assert.Single(covers);
        // The one cover found after the scene change is the very object the controller holds, so
        // its reference survived the change and no second cover was made.
        Assert.Same(cover, AdsController.Instance!._adCover);
        Assert.True(cover.useAdbreakClock);
        Assert.Equal(1f, cover.WaitTime);   // "vandrik_adbreak_ingame" of the default table, read on its first frame
        Assert.Equal(GamePlayManager.instance!.currentLevelData!.mapType.ToString(), Scenes.ActiveScene.name);
        // The template cover of a replacement sequence shows on it.
        AdsController.Instance.ShowAdsTemplate(autoOff: true);
        Assert.True(cover.adCover!.activeSelf);
    }

    /// <summary>
    /// Both flows lead to the same prompt when the player cancels; only the logged step differs,
    /// which is how the test tells that the remote setting chose the flow.
    /// </summary>
    [Theory]
    [InlineData("Flexible", "[AppUpdate] CompleteFlexibleUpdate Error = ErrorUserCanceled")]
    [InlineData("Immediate", "[AppUpdate] StartImmediateUpdate Error = ErrorUserCanceled")]
    public void A_described_update_the_player_does_not_take_opens_the_update_prompt(string flow, string line)
    {
        using var t = new StartupHost();
        // This description is what makes an update available: the test below sets the same
        // latest_version without it and gets no prompt. It is written before Launch so that the
        // start-up check can find it.
        File.WriteAllText(Path.Combine(t.DataDir, "app_update.json"), "{\"availableVersionCode\": 12, \"totalBytes\": 4000}");
        var r = Launch(t, "{\"latest_version\": \"9.0.0\", \"force_update_type\": \"" + flow + "\"}");
        RunToEnd(t, r);
        var cover = EngineObject.FindFirst<VandrikAdCover>()!;
        // The prompt may open some frames after loading has ended, so the test waits up to 2 s for
        // it.
        Assert.True(t.Host.RunUntil(() => cover.updatePopup!.activeSelf, 2), "no update prompt");
        Assert.True(Log.Contains(line));
        Assert.NotNull(EngineObject.FindFirst<AppUpdate.InAppUpdate>());

        // The store page cannot open here: the player goes on with the later button.
        Assert.True(UiInput.Click("UpdateLater"));
        Assert.False(cover.updatePopup!.activeSelf);
    }

    [Fact]
    public void Without_an_update_description_no_prompt_opens()
    {
        using var t = new StartupHost();
        var r = Launch(t, "{\"latest_version\": \"9.0.0\"}");
        RunToEnd(t, r);
        // Gives a late prompt a second to appear. The log line below shows that the update check
        // did run, so the closed prompt is its result and not a reading taken too early.
        t.Host.RunSeconds(1);
        Assert.False(EngineObject.FindFirst<VandrikAdCover>()!.updatePopup!.activeSelf);
        Assert.True(Log.Contains("[AppUpdate] AppUpdateInfo "));
    }
}
