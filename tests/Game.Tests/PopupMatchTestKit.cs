using Engine;
using Vandrik;
using Vandrik.Game;
using Vandrik.Platform;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Game.Tests;

/// <summary>
/// A headless host at 1920x1080 for the match popups: the game manager with the authored data, the
/// window manager, the HUD, and light stand-in map scenes ("map1" … "map20") with "map1" loaded.
/// The network counts as online; the ad controller serves ads from the scripted mediation SDK, where a
/// shown ad is closed early unless <see cref="PayNextAd"/> queued a watched one, or, with desktopAds,
/// from the real desktop stand-in, whose overlay pauses the app until its close button is pressed.
/// </summary>
internal sealed class MatchPopupHost : IDisposable
{
    private readonly int _oldW = Screen.width, _oldH = Screen.height;
    private readonly Action<int, int, int, ResourceChangePos>? _oldLogger = PlayerProfile.ResourceChangeLogger;

    public MatchPopupHost(int seed = 1, int storedLevel = 0, bool desktopAds = false)
    {
        Screen.width = 1920;
        Screen.height = 1080;
        DataDir = Path.Combine(Path.GetTempPath(), "vandrik-match-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new RuntimeOptions { DataDir = DataDir, Seed = seed });
        Log.ConsoleEnabled = false;
        Log.Capture = true;
        Network.OverrideOffline = false;
        Ads = new ScriptedAdMediation { DefaultShow = ScriptedShow.ClosedEarly };
        // Short loads; nobody closes an ad by itself: the test presses its close button.
        if (desktopAds) DesktopAds = new DesktopAdMediation(new DesktopAdSettings { LoadDelaySeconds = 0.25, HeadlessCloseSeconds = 0 });
        AdMediation.Sdk = DesktopAds ?? (IAdMediationSdk)Ads;
        var units = SDKDataAssets.Instance!;
        units.MAXRewardedAdUnitId = "kit-rewarded";
        units.MAXInterstitialAdUnitId = "kit-interstitial";
        AdsController.Instance!.InitAllAdsNetwork();
        // The popups' requests are looked at here, not the in-game ad break before some of them.
        AdsController.Instance!.adsSetting!.ingameInterPosList.Clear();
        AdsController.Instance!.adsSetting!.ingameRewardPosList.Clear();
        if (storedLevel != 0) Prefs.SetInt(PlayerProfile.KeyLevel, storedLevel);
        foreach (MapType m in Enum.GetValues<MapType>())
        {
            var name = m.ToString();
            Scenes.Register(name, _ => { new SceneObject("MapStub_" + name); SceneLoads++; }, (int)m + 1);
        }
        Scenes.Load("map1");
        SceneLoads = 0;
        Game = new SceneObject("GamePlayManager").AddComponent<GamePlayManager>();
        Ui = UIManager.Instance!;
        Host.Step();
        Game.currentLevelData = Game.assetCollection!.GetCurrentPlayerLevel();
        Hud = GameService.ShowView<GamePlayView>()!;
        Host.Step();
        // The mediation SDK initialises and loads in later frames: wait for a ready rewarded ad.
        Host.RunUntil(() => AdsController.Instance!.IsRewardedVideoAvailable(), 5);
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public GamePlayManager Game { get; }
    public UIManager Ui { get; }
    public GamePlayView Hud { get; }
    public PlayerProfile Profile => Game.playerProfile!;
    /// <summary>Map scenes built since the host started.</summary>
    public int SceneLoads { get; private set; }
    public string ActiveScene => Scenes.ActiveScene.name;

    public void Step(double dt = HeadlessHost.DefaultStep) => Host.Step(dt);
    public void RunSeconds(double s) => Host.RunSeconds(s);

    /// <summary>The scripted mediation SDK: a shown ad closes early (no reward) unless <see cref="PayNextAd"/> queued otherwise.</summary>
    public ScriptedAdMediation Ads { get; }

    /// <summary>The real desktop stand-in, when the host was made with it.</summary>
    public DesktopAdMediation? DesktopAds { get; }

    /// <summary>Presses the close button of the desktop stand-in's ad on screen, once its reward has been earned when watched.</summary>
    public void CloseDesktopAd(bool watched = true)
    {
        var overlay = DesktopAds?.Overlay;
        Assert.True(overlay != null, "no ad overlay is up");
        if (watched) Host.RunUntil(() => overlay!.RewardEarned || overlay.Format != AdFormat.Rewarded, 10);
        Assert.True(UiInput.Click("AdClose"));
        Host.Step();
    }

    /// <summary>The next ad shown is watched to its end, so a rewarded one pays.</summary>
    public void PayNextAd()
    {
        Ads.ShowOutcomes.Enqueue(ScriptedShow.Watched);
        // The network loads its next rewarded ad only when asked for one: have it ready now.
        var max = AdsController.Instance!.mediationList[MediationType.MaxApplovin];
        if (max.CanShowRewardsAd()) return;
        max.LoadRewardedVideo(SDKDataAssets.Instance!.MAXRewardedAdUnitId);
        Host.RunUntil(max.CanShowRewardsAd, 1);
    }

    /// <summary>Ad requests that reached the ad controller's show step so far, as "reward:POS" and "inter:POS".</summary>
    public IReadOnlyList<string> AdRequests => Log.Captured.Select(e => AdRequest(e.Message)).OfType<string>().ToList();

    private static string? AdRequest(string message)
    {
        foreach (var (prefix, kind) in new[] { ("Show Inter at ", "inter:"), ("Show reward at ", "reward:") })
        {
            if (!message.StartsWith(prefix, StringComparison.Ordinal)) continue;
            int end = message.IndexOf(" adsList:", StringComparison.Ordinal);
            return end < 0 ? null : kind + message.Substring(prefix.Length, end - prefix.Length);
        }
        return null;
    }

    public bool Showing<T>() where T : Window => Ui.GetPopup<T>() is { IsShowing: true };

    /// <summary>Opens a popup and lets its first frames run.</summary>
    public T Open<T>(object? param = null) where T : Window
    {
        var w = GameService.ShowPopup<T>(null, param);
        Assert.True(w != null, typeof(T).Name + " did not open: " + string.Join(" | ", Log.Captured.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));
        Host.RunFrames(3);
        return w!;
    }

    /// <summary>Presses a button by name; false when no visible, interactable one has that name.</summary>
    public bool Press(string name)
    {
        bool pressed = UiInput.Click(name);
        Host.Step();
        return pressed;
    }

    public void Dispose()
    {
        Host.Dispose();
        DesktopAds?.Dispose();
        PlayerProfile.ResourceChangeLogger = _oldLogger;
        Screen.width = _oldW;
        Screen.height = _oldH;
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
