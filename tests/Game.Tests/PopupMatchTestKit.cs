using Engine;
using Vandrik;
using Vandrik.Game;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Game.Tests;

/// <summary>
/// A headless host at 1920x1080 for the match popups: the game manager with the authored data, the
/// window manager, the HUD, and light stand-in map scenes ("map1" … "map20") with "map1" loaded.
/// The network counts as online; rewarded ads answer as queued in <see cref="PayNextAd"/>.
/// </summary>
internal sealed class MatchPopupHost : IDisposable
{
    private readonly int _oldW = Screen.width, _oldH = Screen.height;
    private readonly Action<int, int, int, ResourceChangePos>? _oldLogger = PlayerProfile.ResourceChangeLogger;

    public MatchPopupHost(int seed = 1, int storedLevel = 0)
    {
        Screen.width = 1920;
        Screen.height = 1080;
        DataDir = Path.Combine(Path.GetTempPath(), "vandrik-match-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new RuntimeOptions { DataDir = DataDir, Seed = seed });
        Log.ConsoleEnabled = false;
        Log.Capture = true;
        Network.OverrideOffline = false;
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

    /// <summary>The next rewarded ad asked for pays.</summary>
    public void PayNextAd() => AdsController.scriptedRewardResults.Enqueue(true);

    /// <summary>Ad requests so far, as "reward:POS" and "inter:POS".</summary>
    public IReadOnlyList<string> AdRequests => AdsController.requestLog;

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
        PlayerProfile.ResourceChangeLogger = _oldLogger;
        Screen.width = _oldW;
        Screen.height = _oldH;
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
