using System.Globalization;
using Engine;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Vandrik.Game.Autoplay;

/// <summary>
/// Plays the road as a person would, through the same inputs: it looks at what is on the screen, presses the
/// buttons by their names through the pointer, and fights with the keys and the look area. Home: play.
/// Selection: the team offered, then a free weapon or creature. Fight: see <see cref="FightPilot"/>. Win:
/// collect. Lose: decline the revive. A popup for a missing video or connection is closed, any other popup is
/// closed by its close button. Every screen has a time-out with a log line, so the run never hangs silently;
/// a fight that lasts too long is a fault of the game (neither side can finish it): the driver says so with
/// the run's seed and stops, and the run fails. Once it has won the levels it was asked for and the next map
/// is loaded, it stops (and asks the app to quit when told to).
/// </summary>
public sealed partial class PlayThroughDriver : Component
{
    public const string ObjectName = "PlayThroughDriver";
    public const string LogPrefix = "Autoplay: ";

    /// <summary>Levels to win before the driver stops.</summary>
    public int levelsToWin = 3;
    /// <summary>Ask the app to quit once done.</summary>
    public bool quitWhenDone;
    /// <summary>Seconds (real time) the driver looks at a new screen before it acts.</summary>
    public float reactionTime = 0.6f;
    /// <summary>Seconds (real time) between two presses on one screen.</summary>
    public float pressInterval = 0.5f;
    /// <summary>Seconds (real time) a screen with a button to press may stay before the driver says so and presses harder.</summary>
    public float screenTimeout = 20f;
    /// <summary>Seconds (real time) of loading, scene change or end-of-level before the driver says it is waiting.</summary>
    public float waitTimeout = 45f;
    /// <summary>Seconds (real time) a fight may last on the screen before the driver calls it stalled and the run fails.</summary>
    public float fightTimeout = 240f;

    public readonly FightPilot pilot = new();
    public readonly DriverHands hands = new();
    /// <summary>Screens the driver leaves to someone else (a test, a person at the window): it only watches them.</summary>
    public readonly HashSet<RoadScreen> handsOff = new();

    public int levelsWon { get; private set; }
    public int levelsLost { get; private set; }
    /// <summary>A fight lasted past the time-out: the run stopped there and failed.</summary>
    public bool fightTimedOut { get; private set; }
    /// <summary>Seconds of game time the longest level's fight took (revives included), and where it was.</summary>
    public double longestFight { get; private set; }
    public string longestFightAt { get; private set; } = "-";
    public bool completed { get; private set; }
    public RoadScreen screen { get; private set; }
    /// <summary>The screens the driver entered, in order (for tests and the log): every one of a short run, the latest <see cref="HistoryKept"/> or more of a long one.</summary>
    public List<RoadScreen> history { get; } = new();

    /// <summary>Screens the history keeps at least; past twice as many the oldest go, so hours of play stay bounded.</summary>
    public const int HistoryKept = 4096;

    /// <summary>Raised on the first frame of each screen.</summary>
    public event Action<RoadScreen>? ScreenEntered;
    /// <summary>
    /// Raised once per kind of shot ("home", "selection-team", "selection-weapon", "selection-creature", "fight",
    /// "win", "lose"), a moment after it came up and before the driver acts on it: where a window host takes
    /// a screenshot.
    /// </summary>
    public event Action<string>? ShotReady;

    private Window? _popup;
    private string _page = "";
    private double _enteredAt, _pageAt, _pressedAt = double.NegativeInfinity, _nextTimeoutAt, _startedAt;
    private bool _actedOnScreen;
    private double _fightSeconds;
    private bool _handsOffNow;
    private LevelController? _level;
    private int _levelNumber;
    private string _levelMap = "-";
    private bool _fightLogged;
    /// <summary>The level (by its instance id; 0 for none) after which the run is done.</summary>
    private int _doneAfterLevel;

    /// <summary>
    /// A level's instance id, 0 for none. The driver marks levels by id, not by reference, so a level that has
    /// ended, and every object it held, can be collected.
    /// </summary>
    private static int IdOf(LevelController? level) => level is null ? 0 : level.InstanceId;
    private readonly HashSet<string> _shotsTaken = new();

    /// <summary>Creates the driver on an object of its own that survives scene changes.</summary>
    public static PlayThroughDriver Start(int levels, bool quitWhenDone = false)
    {
        var go = new SceneObject(ObjectName);
        DontDestroyOnLoad(go);
        var driver = go.AddComponent<PlayThroughDriver>();
        driver.levelsToWin = Math.Max(1, levels);
        driver.quitWhenDone = quitWhenDone;
        Log.Info($"{LogPrefix}started; playing until {driver.levelsToWin} level(s) are won.");
        return driver;
    }

    protected override void Begin()
    {
        _startedAt = Now;
        GamePlayManager.RewardedAnswered += OnRewardedAnswered;
    }

    protected override void Teardown() => GamePlayManager.RewardedAnswered -= OnRewardedAnswered;

    protected override void Disabled() => hands.ApplyReleaseNow();

    private static double Now => Time.unscaledTimeAsDouble;

    protected override void Frame()
    {
        if (completed) return;
        var seen = RoadView.Read(out var popup);
        WatchLevel();
        AdErrands();
        if (seen != screen || !ReferenceEquals(popup, _popup)) Enter(seen, popup);

        if (handsOff.Contains(screen))
        {
            // Let go once, then leave the input alone for whoever plays this screen.
            if (!_handsOffNow) { pilot.Release(hands); hands.ApplyReleaseNow(); _handsOffNow = true; }
            return;
        }
        _handsOffNow = false;
        if (UpdatePromptErrand()) { hands.Post(); return; }
        switch (screen)
        {
            case RoadScreen.Fight: Fight(); break;
            case RoadScreen.Home: Home(); break;
            case RoadScreen.Selection: Select((PopupSelectWeapon)_popup!); break;
            case RoadScreen.Win: Collect((PopupWinLevel)_popup!); break;
            case RoadScreen.Lose: Decline(); break;
            case RoadScreen.NoVideo: PressWhenReady("OnClick_CLose", null); break;
            case RoadScreen.NoInternet:
                WarnOnce("the selection's play button needs a connection; closing the check-internet popup until it is back.");
                PressWhenReady("OnClick_Close", null);
                break;
            case RoadScreen.Pause: PressWhenReady("OnClick_Resume", null); break;
            case RoadScreen.Other: if (!BoosterPopupErrand() && !FeaturePopupErrands()) CloseOther(); break;
            case RoadScreen.Ad: if (!WatchAd()) CloseAd(); break;
            default: hands.ReleaseAll(); break;
        }
        CheckTimeout();
        if (!completed) hands.Post();
    }

    private void Enter(RoadScreen seen, Window? popup)
    {
        if (screen == RoadScreen.Fight) pilot.Release(hands);
        screen = seen;
        _popup = popup;
        _enteredAt = _pageAt = Now;
        _nextTimeoutAt = _enteredAt + TimeoutOf(seen);
        _pressedAt = double.NegativeInfinity;
        _actedOnScreen = false;
        _page = "";
        history.Add(seen);
        if (history.Count >= 2 * HistoryKept) history.RemoveRange(0, HistoryKept);
        string what = popup != null && seen == RoadScreen.Other ? $" ({popup.GetType().Name})" : "";
        Log.Info($"{LogPrefix}screen {seen}{what}; level {RoadView.LevelNumber()}, {RoadView.MapName()}, coins {RoadView.Coins()}");
        try { ScreenEntered?.Invoke(seen); } catch (Exception e) { Log.Exception(e); }
    }

    private double TimeoutOf(RoadScreen s) => s switch
    {
        RoadScreen.Fight => fightTimeout,
        RoadScreen.None or RoadScreen.Loading or RoadScreen.Ending => waitTimeout,
        _ => screenTimeout,
    };

    /// <summary>A new map's level: the pilot starts afresh; a run that is done stops once the next map is there.</summary>
    private void WatchLevel()
    {
        var level = RoadView.Level();
        if (ReferenceEquals(level, _level)) return;
        _level = level;
        if (level == null) return;
        pilot.Reset();
        _fightLogged = false;
        _fightSeconds = 0;
        if (_doneAfterLevel != 0 && _doneAfterLevel != IdOf(level)) Finish();
    }

    private void Finish()
    {
        completed = true;
        hands.ApplyReleaseNow();
        Log.Info($"{LogPrefix}done: {levelsWon} level(s) won, {levelsLost} lost, in {Now - _startedAt:0.0} s; the longest fight took {longestFight.ToString("0.0", CultureInfo.InvariantCulture)} s ({longestFightAt}).");
        if (quitWhenDone) Application.Quit();
    }

    // ---- Screens ----

    private bool Ready(double since) => Now - since >= reactionTime;

    /// <summary>Asks for the screen's shot once; true when a listener was asked for it now.</summary>
    private bool Shot(string name)
    {
        if (!_shotsTaken.Add(name) || ShotReady is not { } ready) return false;
        try { ready(name); } catch (Exception e) { Log.Exception(e); }
        return true;
    }

    /// <summary>Presses the named button once the screen has been seen for the reaction time; true when a press took.</summary>
    private bool PressWhenReady(string button, string? shot)
    {
        hands.ReleaseAll();
        // The screen is shot as it came up: at a low frame rate the press waits for the frame after its shot.
        if (shot != null && Now - _pageAt >= reactionTime * 0.6 && Shot(shot)) return false;
        if (!Ready(_pageAt) || Now - _pressedAt < pressInterval) return false;
        _pressedAt = Now;
        var took = RoadView.Press(button);
        if (took != null)
        {
            _actedOnScreen = true;
            return true;
        }
        return false;
    }

    /// <summary>The home screen: errands first (each returns true while it is busy), then play.</summary>
    private void Home()
    {
        if (HomeErrands()) return;
        PressWhenReady("OnClick_TapToPlay", "home");
    }

    private void Select(PopupSelectWeapon popup)
    {
        string page = Active(popup.selectWeapon) ? "weapon" : Active(popup.selectVandrik) ? "creature" : "team";
        if (page != _page)
        {
            _page = page;
            _pageAt = Now;
            _pressedAt = double.NegativeInfinity;
        }
        switch (page)
        {
            case "team":
                if (TeamErrand(popup)) break;
                PressWhenReady("OnClick_NoThanks", "selection-team");
                break;
            case "weapon":
                ChooseTile(popup.weaponItems, t => weaponsFought.Contains(t.weaponId), t => t.IsLocked, t => t.weaponId.ToString(),
                    t => $"{t.weaponId} ({t.weaponNameText?.text ?? ""})", "selection-weapon", "human", RewardedPositionType.S_Weapon);
                break;
            default:
                ChooseTile(popup.vandrikItems, t => bodiesFought.Contains(t.vandrikId), t => t.IsLocked, t => t.vandrikId.ToString(),
                    t => $"{t.vandrikId} ({t.vandrikNameText?.text ?? ""})", "selection-creature", "vandrik", RewardedPositionType.S_Vandrik);
                break;
        }
    }

    private readonly HashSet<string> _warned = new();

    private void WarnOnce(string message)
    {
        if (_warned.Add(message)) Log.Warning(LogPrefix + message);
    }

    private static bool Active(SceneObject? o) => o != null && o.activeInHierarchy;

    private void Fight()
    {
        var level = _level;
        var player = level?.player;
        if (level == null || player == null) { hands.ReleaseAll(); return; }
        if (!_fightLogged)
        {
            _fightLogged = true;
            _levelNumber = RoadView.LevelNumber();
            _levelMap = RoadView.MapName();
            string body = player.isMelee && player.Team() == Team.vandrik ? player.currentVandrikId.ToString() : player.currentWeaponId.ToString();
            Log.Info($"{LogPrefix}level {_levelNumber} started on {_levelMap} as {player.Team()} with {body}; {level.bots.Count} bots.");
            NoteFought(player);
        }
        _lossDecided = false;
        _fightSeconds += Time.deltaTime;
        if (Now - _enteredAt >= 3.0) Shot("fight");
        if (BoosterErrand(level)) return;
        // The pilot looks at the frame as it ends (after the late steps: a shot's kick, the animation) and its
        // hand moves at the start of the next, before anything reads the input: the view answers the hand
        // within the same frame at any frame rate, as a player's mouse does, not a whole frame later.
        Runtime.World.MainThread.Post(static s => ((PlayThroughDriver)s!).PilotStep(), this);
    }

    /// <summary>The pilot's step at the start of a frame, just before the hands' state reaches the input.</summary>
    private void PilotStep()
    {
        if (completed || screen != RoadScreen.Fight) return;
        var level = _level;
        var player = level?.player;
        if (level == null || player == null) return;
        pilot.Step(level, player, hands, Time.deltaTime);
    }

    /// <summary>A level's fight has ended for good: its length in game time, and the longest of the run.</summary>
    private void FightEnded(string how)
    {
        string at = $"level {_levelNumber} on {_levelMap}";
        Log.Info($"{LogPrefix}the fight of {at} took {_fightSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s and ended in {how}.");
        if (_fightSeconds > longestFight)
        {
            longestFight = _fightSeconds;
            longestFightAt = at;
        }
        _fightSeconds = 0;
    }

    private void Collect(PopupWinLevel popup)
    {
        if (_actedOnScreen) { hands.ReleaseAll(); return; }
        if (MultiplierErrand(popup)) return;
        if (PressWhenReady("OnClick_ButtonNextLevel", "win")) Collected(popup);
    }

    private void Collected(PopupWinLevel popup)
    {
        _actedOnScreen = true;
        levelsWon++;
        FightEnded("a win");
        Log.Info($"{LogPrefix}level {_levelNumber} won on {_levelMap}; collected {popup.reward.ToString(CultureInfo.InvariantCulture)} coins ({RoadView.Coins()} in all). Won {levelsWon} of {levelsToWin}.");
        if (levelsWon >= levelsToWin) _doneAfterLevel = IdOf(_level);
    }

    private void Decline()
    {
        if (_actedOnScreen) { hands.ReleaseAll(); return; }
        if (ReviveThisLoss() && ReviveErrand()) return;
        if (PressWhenReady("OnClick_ButtonNothanks", "lose")) Declined();
    }

    private void Declined()
    {
        _actedOnScreen = true;
        levelsLost++;
        FightEnded("a loss");
        Log.Info($"{LogPrefix}level {_levelNumber} lost on {_levelMap}; declined the revive ({levelsLost} lost so far).");
    }

    /// <summary>A full-screen ad: looked at for a moment, then closed (a rewarded one the driver never asked for).</summary>
    private void CloseAd()
    {
        if (PressWhenReady(RoadView.AdCloseButton, null)) AdClosed();
    }

    private static readonly string[] CloseButtons =
        { "OnClick_Close", "OnClick_CLose", "OnClick_Nothanks", "OnClick_NoThanks", "OnClick_Claim", "OnClick_Collect" };

    /// <summary>A popup the road does not need: its close button (or the first of the usual ones it has).</summary>
    private void CloseOther()
    {
        hands.ReleaseAll();
        if (!Ready(_enteredAt) || Now - _pressedAt < pressInterval) return;
        _pressedAt = Now;
        foreach (var name in CloseButtons)
        {
            var rt = UiInput.FindVisible(name);
            if (rt == null || !IsUnder(rt.sceneObject, _popup)) continue;
            if (RoadView.Press(name) != null)
            {
                Log.Info($"{LogPrefix}closed {_popup?.GetType().Name} with {name}.");
                _actedOnScreen = true;
            }
            return;
        }
    }

    private static bool IsUnder(SceneObject o, Window? w)
    {
        if (w == null) return false;
        for (var t = o.transform; t != null; t = t.parent)
            if (ReferenceEquals(t.sceneObject, w.sceneObject)) return true;
        return false;
    }

    // ---- Time-outs ----

    private void CheckTimeout()
    {
        if (completed || Now < _nextTimeoutAt) return;
        double waited = Now - _enteredAt;
        _nextTimeoutAt = Now + TimeoutOf(screen);
        var level = RoadView.Level();
        string where = $"scene {Scenes.ActiveScene.name}, level state {(level != null ? level.gamesState.ToString() : "-")}";
        switch (screen)
        {
            case RoadScreen.Fight:
                Log.Error($"{LogPrefix}time-out: the fight on {RoadView.MapName()} has lasted {waited:0} s and neither side can finish it; " +
                    $"the run fails (level {RoadView.LevelNumber()}, {level?.bots.Count(b => b != null && !b.isDead) ?? 0} bots alive; replay with --seed {Runtime.RunSeed}).");
                fightTimedOut = true;
                pilot.Release(hands);
                Finish();
                break;
            case RoadScreen.None or RoadScreen.Loading or RoadScreen.Ending:
                Log.Warning($"{LogPrefix}time-out: waited {waited:0} s on {screen} ({where}).");
                break;
            default:
                Log.Warning($"{LogPrefix}time-out: {screen} has been up for {waited:0} s without a press taking ({where}); pressing directly.");
                PressDirect();
                break;
        }
    }

    /// <summary>The screen's button clicked without the pointer's routing (something may lie over it).</summary>
    private void PressDirect()
    {
        string? name = screen switch
        {
            RoadScreen.Home => "OnClick_TapToPlay",
            RoadScreen.Win => "OnClick_ButtonNextLevel",
            RoadScreen.Lose => "OnClick_ButtonNothanks",
            RoadScreen.NoVideo => "OnClick_CLose",
            RoadScreen.NoInternet => "OnClick_Close",
            RoadScreen.Ad => RoadView.AdCloseButton,
            RoadScreen.Pause => "OnClick_Resume",
            RoadScreen.Selection => _page == "team" ? "OnClick_NoThanks" : null,
            _ => null,
        };
        if (name == null || _actedOnScreen) return;
        if (!UiInput.Click(name))
        {
            Log.Warning($"{LogPrefix}{name} cannot be pressed either.");
            return;
        }
        if (screen == RoadScreen.Win && _popup is PopupWinLevel win) Collected(win);
        else if (screen == RoadScreen.Lose) Declined();
    }
}
