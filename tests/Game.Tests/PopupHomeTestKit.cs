using Engine;
using Vandrik;
using Vandrik.Foundation;
using Vandrik.Game;
using Vandrik.UI;

namespace Game.Tests;

/// <summary>
/// A headless host at 1920x1080 with the game manager (the authored tuning, or a given one) and the
/// window manager, on a temporary data folder or a given one (to test a restart). The free actions'
/// UTC clock follows the host's clock from a chosen start, so cooldowns run on the manual clock.
/// </summary>
internal sealed class HomeHost : IDisposable
{
    /// <summary>A fixed UTC start for the cooldown clock (2026-01-01 00:00).</summary>
    public static readonly long Epoch = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;

    private readonly int _oldW = Screen.width, _oldH = Screen.height;
    private readonly bool _ownDir;

    public HomeHost(string? dataDir = null, double utcStartSeconds = 0, GameConfig? config = null, int seed = 1)
    {
        Screen.width = 1920;
        Screen.height = 1080;
        _ownDir = dataDir == null;
        DataDir = dataDir ?? NewDataDir();
        Host = new HeadlessHost(new RuntimeOptions { DataDir = DataDir, Seed = seed, Offline = true });
        Log.ConsoleEnabled = false;
        Log.Capture = true;
        UtcStartSeconds = utcStartSeconds;
        ActionCooldown.NowTicks = () => Epoch + (long)((UtcStartSeconds + Host.Clock.Now) * TimeSpan.TicksPerSecond);
        Manager = new SceneObject("GamePlayManager").AddComponent<GamePlayManager>();
        Manager.gameConfig = config ?? GameConfig.LoadDefault();
        _ = UIManager.Instance;
        Host.Step();
        s_current = this;
    }

    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "vandrik-home-" + Guid.NewGuid().ToString("N"));

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public GamePlayManager Manager { get; }
    public PlayerProfile Profile => Manager.playerProfile!;
    /// <summary>UTC seconds since <see cref="Epoch"/> at the host's start.</summary>
    public double UtcStartSeconds { get; }
    /// <summary>UTC seconds since <see cref="Epoch"/> now.</summary>
    public double UtcNowSeconds => UtcStartSeconds + Host.Clock.Now;

    public void Step(double dt = HeadlessHost.DefaultStep) => Host.Step(dt);
    public void RunSeconds(double s) => Host.RunSeconds(s);

    /// <summary>Runs in one-second steps (long waits on the manual clock).</summary>
    public void RunCoarse(double seconds)
    {
        for (double t = 0; t < seconds; t += 1) Host.Step(Math.Min(1, seconds - t));
        Host.Step();
    }

    public T? Popup<T>() where T : Window => UIManager.Instance?.GetPopup<T>();

    public bool Showing<T>() where T : Window => Popup<T>() is { IsShowing: true };

    /// <summary>Clicks the named button, waiting up to a second for it to take input (a popup lets input in once it has popped in).</summary>
    public static void Click(string name)
    {
        for (int i = 0; i < 60; i++)
        {
            if (UiInput.Click(name)) return;
            s_current?.Host.Step();
        }
        Assert.Fail("no clickable " + name);
    }

    private static HomeHost? s_current;

    public static string? Text(string name) => UiInput.TextOf(name);

    /// <summary>A tuning with the given upgrade prices (and the authored rest).</summary>
    public static GameConfig Config(float costBase = 100, float costMultiple = 50.5f)
    {
        var c = GameConfig.LoadDefault();
        c.costUpgradeBase = costBase;
        c.costUpgradeMultiple = costMultiple;
        return c;
    }

    public void Dispose()
    {
        if (ReferenceEquals(s_current, this)) s_current = null;
        Host.Dispose();
        Screen.width = _oldW;
        Screen.height = _oldH;
        if (_ownDir) DeleteDir(DataDir);
    }

    public static void DeleteDir(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
