using Engine;
using Vandrik.Platform;
using Vandrik.UI;

namespace Vandrik.Game.Autoplay;

/// <summary>What is on the screen, as the player of the road sees it.</summary>
public enum RoadScreen
{
    /// <summary>Nothing to act on: a scene is loading or the end of a level is playing.</summary>
    None = 0,
    /// <summary>The loading overlay of the start-up.</summary>
    Loading = 1,
    /// <summary>The upgrade popup, the home screen between levels.</summary>
    Home = 2,
    /// <summary>The team and weapon (or creature) selection.</summary>
    Selection = 3,
    /// <summary>A level running with the player alive.</summary>
    Fight = 4,
    /// <summary>The level has ended (win camera or death view); its popup is still to come.</summary>
    Ending = 5,
    Win = 6,
    Lose = 7,
    NoVideo = 8,
    NoInternet = 9,
    Pause = 10,
    /// <summary>Any other popup on top (lucky spin, gifts, settings, live features).</summary>
    Other = 11,
    /// <summary>A full-screen advertisement over everything, with its close button.</summary>
    Ad = 12,
}

/// <summary>
/// Reads the game's screen without changing it: the loading overlay, the topmost popup, the level's state.
/// Nothing here creates a singleton or builds a window.
/// </summary>
public static class RoadView
{
    /// <summary>The close button of a full-screen advertisement (the ad layer's overlay names it so).</summary>
    public const string AdCloseButton = "AdClose";

    /// <summary>A full-screen advertisement is up: its close button is on the screen (looked for only while an ad overlay exists).</summary>
    public static bool AdShown() => EngineObject.FindFirst<AdOverlay>() != null && UiInput.IsVisible(AdCloseButton);

    /// <summary>The loading overlay is up (it is destroyed once it has faded out).</summary>
    public static bool LoadingShown() => EngineObject.FindFirst<LoadingScreen>() != null;

    /// <summary>The window manager, if it exists (found, never created).</summary>
    public static UIManager? Ui() => EngineObject.FindFirst<UIManager>();

    /// <summary>The popup drawn above the others: the last showing window under the popup layer.</summary>
    public static Window? TopPopup()
    {
        var layer = Ui()?.PopupLayer;
        if (layer == null) return null;
        var t = layer.transform;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var w = t.GetChild(i).sceneObject.GetComponent<Window>();
            if (w != null && w.sceneObject.activeInHierarchy && w.IsShowing) return w;
        }
        return null;
    }

    /// <summary>The current map's level controller, or null between maps.</summary>
    public static LevelController? Level()
    {
        var level = GamePlayManager.instance?.levelController;
        return level != null ? level : null;
    }

    public static RoadScreen Read(out Window? popup)
    {
        popup = null;
        if (AdShown()) return RoadScreen.Ad;
        if (LoadingShown()) return RoadScreen.Loading;
        popup = TopPopup();
        if (popup != null) return Classify(popup);
        var level = Level();
        if (level == null) return RoadScreen.None;
        return level.gamesState switch
        {
            GamesState.inGame when level.player != null && !level.player.isDead => RoadScreen.Fight,
            GamesState.win or GamesState.lose => RoadScreen.Ending,
            _ => RoadScreen.None,
        };
    }

    public static RoadScreen Classify(Window popup) => popup switch
    {
        PopupUpgrade => RoadScreen.Home,
        PopupSelectWeapon => RoadScreen.Selection,
        PopupWinLevel => RoadScreen.Win,
        PopupLose => RoadScreen.Lose,
        PopupNoVideo => RoadScreen.NoVideo,
        PopupCheckInternet => RoadScreen.NoInternet,
        PopupPause => RoadScreen.Pause,
        _ => RoadScreen.Other,
    };

    /// <summary>
    /// Taps the named button through the pointer, as a click would: only when it is on the screen and can be
    /// pressed (a locked or fading button is left alone), and only the named button counts as pressed (not
    /// something lying over it). Returns the pressed object, or null.
    /// </summary>
    public static SceneObject? Press(string buttonName)
    {
        var rt = UiInput.FindVisible(buttonName);
        if (rt == null) return null;
        var selectable = rt.sceneObject.GetComponent<Selectable>();
        if (selectable != null && !selectable.IsInteractable()) return null;
        var took = UiInput.Tap(buttonName);
        return took != null && ReferenceEquals(took, rt.sceneObject) ? took : null;
    }

    /// <summary>"map3", or "-" between maps.</summary>
    public static string MapName() => GamePlayManager.instance?.currentLevelData?.mapType.ToString() ?? "-";

    /// <summary>The stored level counted from 1, as the home screen shows it.</summary>
    public static int LevelNumber() => (GamePlayManager.instance?.playerProfile?.level ?? 0) + 1;

    public static int Coins() => GamePlayManager.instance?.playerProfile?.GetCoin() ?? 0;
}
