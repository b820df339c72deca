using Engine;
using Vandrik.Game;
using Vandrik.Game.Autoplay;
using Vandrik.UI;

namespace PlayThrough;

/// <summary>Steps of the road played by hand, each through the buttons a player presses.</summary>
public static class RoadSteps
{
    /// <summary>Home → play: the selection's team page.</summary>
    public static PopupSelectWeapon PlayToSelection(this RoadHost road)
    {
        if (road.Screen != RoadScreen.Home) road.ToHome();
        road.Press("OnClick_TapToPlay");
        road.UntilScreen(RoadScreen.Selection, 5);
        return road.Popup<PopupSelectWeapon>();
    }

    /// <summary>The play button of the team page ("no thanks!"): the team offered; its weapon or creature page opens.</summary>
    public static PopupSelectWeapon TakeOfferedTeam(this RoadHost road)
    {
        var popup = road.Popup<PopupSelectWeapon>();
        road.Press("OnClick_NoThanks");
        road.Until(() => IsActive(popup.selectWeapon) || IsActive(popup.selectVandrik), 3, "the weapon or creature page");
        return popup;
    }

    /// <summary>The first free tile of the page shown: the level starts. Returns the tile's object name.</summary>
    public static string PickFreeItem(this RoadHost road)
    {
        var popup = road.Popup<PopupSelectWeapon>();
        string name;
        if (IsActive(popup.selectWeapon))
        {
            var free = popup.weaponItems.Where(t => t.sceneObject.activeInHierarchy && !t.IsLocked).ToList();
            if (free.Count == 0) throw new InvalidOperationException("No free weapon on the selection.");
            name = free[0].sceneObject.name;
        }
        else
        {
            var free = popup.vandrikItems.Where(t => t.sceneObject.activeInHierarchy && !t.IsLocked).ToList();
            if (free.Count == 0) throw new InvalidOperationException("No free creature on the selection.");
            name = free[0].sceneObject.name;
        }
        road.Press(name);
        road.UntilScreen(RoadScreen.Fight, 3);
        return name;
    }

    /// <summary>Home → a running level with the team offered and a free weapon or creature.</summary>
    public static LevelController StartLevel(this RoadHost road)
    {
        road.PlayToSelection();
        road.TakeOfferedTeam();
        road.PickFreeItem();
        return road.Level!;
    }

    /// <summary>
    /// Lets the built-in driver fight from wherever the road is until the level's popup (win or lose) is up; the
    /// driver leaves the given screens to the test.
    /// </summary>
    public static RoadScreen FightToPopup(this RoadHost road, double maxSeconds = 240, bool toLose = false)
    {
        var driver = road.Driver ?? road.Drive(99);
        driver.handsOff.Add(RoadScreen.Win);
        driver.handsOff.Add(RoadScreen.Lose);
        driver.pilot.throwFight = toLose;
        road.Until(() => road.Screen is RoadScreen.Win or RoadScreen.Lose, maxSeconds, toLose ? "the lose popup" : "the level's end popup");
        return road.Screen;
    }

    /// <summary>Presses a key for one frame, as a key press on the keyboard would.</summary>
    public static void Key(this RoadHost road, Key key)
    {
        Input.SetKey(key, true);
        road.Frames(1);
        Input.SetKey(key, false);
        road.Frames(1);
    }

    public static bool IsActive(SceneObject? o) => o != null && o.activeInHierarchy;
}
